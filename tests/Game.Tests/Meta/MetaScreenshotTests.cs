/*
 * Renders the merge board and the wheel once each and judges the pictures by the colours found at
 * named spots. Each picture is a lazy static Shot: its callback runs while the game's objects
 * exist and turns world positions into named probes, and the tests afterwards read those probes by
 * name only. A probe's name and index must therefore agree between the callback and the test, and
 * for the board also with the cells that TwelveTiers stores. Checks use colour differences and
 * pixel shares instead of exact values, so shading may vary.
 */
using Engine;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MetaMiniGames.MergeGems;
using GameMechBehaviours.MetaMiniGames.WheelOfFortune;
using TestSupport;
using Xunit;
using static GameMechBehaviours.MetaMiniGames.MergeGems.TileState;

namespace Game.Tests.Meta;

/// <summary>
/// The meta games drawn alone in a real window at 540 x 960, with known pixels checked: the merge board with a
/// gem of every tier, the parcels and the counter; the wheel with its slices, pointer, spin button and plate.
/// </summary>
public sealed class MetaScreenshotTests
{
    /// <summary>The twelve tiers in a block of 4 x 3 cells, an open cell, both parcels (the rewarded one with the top tier).</summary>
    private static void TwelveTiers()
    {
        var cells = new Dictionary<(int, int), (TileState, MergebleTierTypes)>();
        // Fills columns 3 to 6 from row 6 downwards: tier 7 gives 3 + 7 % 4 = 6 and 6 - 7 / 4 = 5,
        // so cell (6, 5). The Board callback repeats this formula to find each gem again, so the
        // two must change together.
        for (int tier = 0; tier < 12; tier++) cells[(3 + tier % 4, 6 - tier / 4)] = (Occupied, (MergebleTierTypes)tier);
        // Left without a gem so that the Sand probe meets the bare tile.
        cells[(7, 5)] = (Opened, MergebleTierTypes.None);
        cells[(2, 5)] = (Locked, MergebleTierTypes.None);
        cells[(7, 6)] = (LockedWRewarded, MergebleTierTypes.Tier12);
        PlayerPrefs.SetString(MergebleGemsDataManager.GridDataKey, MergeBoardPlay.Stored(cells));
        // Tiers count from 0, so 11 is the last of the twelve.
        PlayerPrefs.SetInt(MergebleGemsDataManager.MaximumOpenedTierKey, 11);
        PlayerPrefs.SetInt(MergebleGemsDataManager.FirstTimeMergingGemsKey, 1);
    }

    /// <summary>Where each tier's body is, above its cell (the middle of its main part, past glints and rims).</summary>
    private static readonly Vector3[] GemCentre =
    [
        new(0f, 0.55f, 0.1f), new(0.12f, 0.45f, 0f), new(0f, 0.45f, 0f), new(0f, 0.5f, 0f), new(0f, 0.9f, -0.05f), new(0f, 0.7f, 0f),
        new(0f, 0.55f, 0f), new(0.22f, 0.6f, 0f), new(0f, 0.42f, -0.1f), new(0f, 0.68f, 0f), new(0f, 0.6f, -0.05f), new(-0.3f, 0.8f, 0f),
    ];

    /// <summary>
    /// Both board tests share this one rendering. Lazy also keeps an exception thrown by the
    /// callback, so a missing tile or gem fails both tests with the same error.
    /// </summary>
    private static readonly Lazy<Shot> Board = new(() => MiniGameShot.Take(MetaGameKinds.MergeGems, 0, 60, (manager, probes) =>
    {
        var game = (MergeGemsMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        MergeGemsGrid grid = game.MergeGemsGrid!;
        for (int tier = 0; tier < 12; tier++)
        {
            Transform gem = grid.Tile(3 + tier % 4, 6 - tier / 4).MergebleObject!.transform;
            // GemCentre is indexed by tier and its offsets are in world axes, so a changed model
            // or a new tier needs its entry adjusted here too.
            probes.Point("Gem" + tier, cam, gem.position + GemCentre[tier]);
        }
        // The offset moves the probe from the middle of the empty cell towards one corner. The
        // lagoon is probed at (8, 8), where TwelveTiers stores nothing, half a unit below the
        // tile's position.
        probes.Point("Sand", cam, grid.Tile(7, 5).transform.position + new Vector3(0.45f, 0f, -0.45f))
            .Point("Lagoon", cam, grid.Tile(8, 8).transform.position + new Vector3(0f, -0.5f, 0f))
            .Box("Moves", (RectTransform)game.MoveCountText!.transform);
        Transform price = grid.Tile(2, 5)._moneySignboardText!.transform;
        // The half extents follow the text's own axes, so the box stays on the sign however it is
        // turned: 0.6 units wide and 0.36 high.
        ScreenBox(probes, "Price", cam, price.position, price.right * 0.3f, price.up * 0.18f);
    }, TwelveTiers));

    [Fact]
    public void Every_tier_of_gem_shows_in_a_colour_of_its_own()
    {
        Shot shot = Board.Value;
        Rgb[] colours = Enumerable.Range(0, 12).Select(t => shot.At("Gem" + t)).ToArray();
        for (int a = 0; a < 12; a++)
            for (int b = a + 1; b < 12; b++)
            {
                // Distance between two colours in RGB space. A difference of 0.07 in every channel
                // gives about 0.121 and just passes; 0.06 in every channel gives about 0.104 and
                // fails.
                float d = MathF.Sqrt(Sq(colours[a].R - colours[b].R) + Sq(colours[a].G - colours[b].G) + Sq(colours[a].B - colours[b].B));
                Assert.True(d > 0.12f, $"{MergeGemsArt.TierNames[a]} and {MergeGemsArt.TierNames[b]} look alike: {shot.Describe("Gem" + a)} / {shot.Describe("Gem" + b)}");
            }
        // The first tiers in their colours: ruby red, amber orange, citrine yellow, emerald green, sapphire blue.
        Assert.True(colours[0].R > colours[0].G + 0.4f, shot.Describe("Gem0"));
        Assert.True(colours[1].R > colours[1].G && colours[1].G > colours[1].B + 0.2f, shot.Describe("Gem1"));
        Assert.True(colours[2].R > 0.7f && colours[2].G > 0.6f && colours[2].B < 0.4f, shot.Describe("Gem2"));
        Assert.True(colours[3].G > colours[3].R + 0.3f, shot.Describe("Gem3"));
        // Indices 4 and 6 to 11 have no hue check; only the pairwise distances above cover them.
        Assert.True(colours[5].B > colours[5].R + 0.3f, shot.Describe("Gem5"));
    }

    private static float Sq(float v) => v * v;

    /// <summary>A box of the picture around a world point, spanning <paramref name="right"/> and <paramref name="up"/> each way.</summary>
    private static void ScreenBox(Probes probes, string name, Camera cam, Vector3 at, Vector3 right, Vector3 up)
    {
        // Only two opposite corners are projected and their depth is dropped, so the box is
        // upright on the screen even if the given axes are tilted.
        Vector3 a = cam.WorldToScreenPoint(at - right - up), b = cam.WorldToScreenPoint(at + right + up);
        probes.Box(name, new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    [Fact]
    public void The_board_shows_sand_tiles_in_the_lagoon_the_price_and_the_move_counter()
    {
        Shot shot = Board.Value;
        Rgb sand = shot.At("Sand"), lagoon = shot.At("Lagoon");
        Assert.True(sand.R > sand.G && sand.G > sand.B + 0.15f && sand.R > 0.7f, shot.Describe("Sand"));
        Assert.True(lagoon.B > lagoon.R + 0.3f && lagoon.G > lagoon.R, shot.Describe("Lagoon"));
        // The lower bound proves that dark lettering is there, the upper one that the box isn't
        // simply filled with a dark surface. The counter below is checked the same way for
        // near-white digits.
        Assert.InRange(shot.Count("Price", c => c.R < 0.35f && c.G < 0.35f && c.B < 0.5f).Fraction, 0.05f, 0.6f);
        Assert.InRange(shot.Count("Moves", c => c.R > 0.9f && c.G > 0.9f && c.B > 0.85f).Fraction, 0.05f, 0.5f);
    }

    private static readonly Lazy<Shot> WheelShot = new(() => MiniGameShot.Take(MetaGameKinds.Wheel, 0, 60, (manager, probes) =>
    {
        var game = (WheelOfFortuneManager)manager;
        Camera cam = game.MiniGameCamera;
        Wheel wheel = game.SoftWheel!;
        Vector3 centre = wheel.WheelObject!.position;
        for (int k = 0; k < Wheel.SliceCount; k++)
        {
            // On the slice's face, outside its money and coin.
            Vector3 mid = wheel.SliceList[k].transform.position, outward = Vector3.Normalize(mid - centre);
            // The cross product gives the sideways direction within the wheel's plane, so the
            // shift turns with the slice: outward (0, 1, 0) shifts along +X, outward (1, 0, 0)
            // along -Y. The last term lifts the point just off the face.
            probes.Point("Slice" + k, cam, mid + outward * 0.95f + Vector3.Cross(outward, Vector3.UnitZ) * 0.3f - Vector3.UnitZ * 0.01f);
        }
        probes.Point("Pointer", cam, wheel.transform.Find("Pointer/Arrow")!.position + new Vector3(0f, 0.05f, -0.12f))
            .Point("SpinButton", cam, game.TurnButton!.transform.position + new Vector3(-1.5f, -0.2f, -0.25f))
            .Point("Sky", new Vector2(Screen.width * 0.5f, Screen.height - 20f));
        ScreenBox(probes, "Plate", cam, ((SoftWheel)wheel).RemainingText!.transform.position, new Vector3(0.5f, 0f, 0f), new Vector3(0f, 0.25f, 0f));
        // This box reaches 0.9 units to each side of the button's middle, while the SpinButton
        // probe lies 1.5 units to the left, so that probe reads the button's face and not its
        // lettering.
        ScreenBox(probes, "SpinLabel", cam, game.TurnButton.transform.position + new Vector3(0f, 0f, -0.25f), new Vector3(0.9f, 0f, 0f), new Vector3(0f, 0.3f, 0f));
    }));

    [Fact]
    public void The_wheel_shows_its_six_slices_in_their_colours_the_pointer_and_the_spin_button()
    {
        Shot shot = WheelShot.Value;
        for (int k = 0; k < Wheel.SliceCount; k++)
        {
            Color want = WheelTemplate.SoftColors[k];
            Rgb got = shot.At("Slice" + k);
            // Lit, the face is brighter or darker, but its hue stays: compare the shares of the three channels.
            float sw = want.r + want.g + want.b, sg = got.R + got.G + got.B;
            // Brightness cancels out: (0.8, 0.4, 0.2) wanted and (0.4, 0.2, 0.1) drawn have equal
            // shares, so the difference is 0. A fully black pixel divides 0 by 0, and the
            // resulting NaN fails the comparison below.
            float off = MathF.Abs(want.r / sw - got.R / sg) + MathF.Abs(want.g / sw - got.G / sg) + MathF.Abs(want.b / sw - got.B / sg);
            Assert.True(off < 0.12f, $"slice {k}: {shot.Describe("Slice" + k)}, wanted {want}");
        }
        Rgb pointer = shot.At("Pointer"), button = shot.At("SpinButton"), sky = shot.At("Sky");
        Assert.True(pointer.R > pointer.G + 0.4f && pointer.R > pointer.B + 0.4f, shot.Describe("Pointer"));
        Assert.True(button.G > button.R + 0.25f && button.G > button.B + 0.2f, shot.Describe("SpinButton"));
        Assert.True(sky.B > sky.R + 0.2f, shot.Describe("Sky"));
    }

    [Fact]
    public void The_spins_left_and_the_spin_label_are_written_legibly()
    {
        Shot shot = WheelShot.Value;
        Assert.InRange(shot.Count("Plate", c => c.R < 0.3f && c.G < 0.35f && c.B < 0.5f).Fraction, 0.05f, 0.6f);
        Assert.InRange(shot.Count("SpinLabel", c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f).Fraction, 0.05f, 0.6f);
    }
}
