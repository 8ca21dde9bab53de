/*
 * Checks the two scenes by colour ranges at named places, not against a stored picture. Each scene
 * is taken once through MiniGameShot.Take, inside a static Lazy shared by the tests of its kind,
 * and the callback registers the named points and boxes on the running game. The theories look up
 * one name per row and compare its colour channels, while the fact counts pixels inside a box. The
 * names tie these places together: a new colour probe needs its registration in the callback, its
 * entry in the TheoryData and its arm in the switch.
 */
using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.WaterTank;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// Levels of WaterTank and CannonShot drawn in a real window (each kind alone under its own virtual X server), with
/// known pixels checked: the sky and the sand, the dunk tank's water, the target's red ring and gold bull, the loaded
/// ball and the man's top; the cannons, the water gun and the HUD's text.
/// </summary>
public sealed class TankAndCannonScreenshotTests
{
    private const int Frames = 90;

    /// <summary>
    /// Runs on the first read of Value, and later rows reuse the same shot. A Lazy built from a
    /// factory also keeps the factory's exception, so a failed shot fails every test that reads it.
    /// </summary>
    private static readonly Lazy<Shot> Tank = new(() => MiniGameShot.Take(MiniGameTypes.WaterTank, 0, Frames, (manager, probes) =>
    {
        var game = (WaterTankMiniGameController)manager;
        Camera cam = game.MiniGameCamera;
        Transform level = game.TankLevel!.transform;
        Transform disc = level.Find("Target/Disc")!;
        // The radius in world units: the ring is probed at 0.85 of it, close to the rim, and the
        // bull at the centre.
        float r = WaterTankTemplate.Layout.TargetDiameter * 0.5f;
        probes.Point("Top", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Sand", cam, new Vector3(-0.6f, 0f, 3.2f))
            .Point("TankWater", cam, level.Find("Tank")!.TransformPoint(new Vector3(0.45f, 0.6f, 0f)))
            .Point("TargetRing", cam, disc.position + new Vector3(r * 0.85f, 0f, -0.05f))
            .Point("TargetBull", cam, disc.position + new Vector3(0f, 0f, -0.05f))
            .Point("LoadedBall", cam, game.RouteControl.Balls[0].transform.position + new Vector3(0f, 0.06f, 0f))
            .Point("ManTop", cam, level.GetComponentInChildren<Game.Art.FigureRig>()!.Torso.TransformPoint(new Vector3(0.1f, 0.3f, 0.2f)));
    }));

    private static readonly Lazy<Shot> Cannons = new(() => MiniGameShot.Take(MiniGameTypes.CannonShot, 0, Frames, (manager, probes) =>
    {
        var game = (CannonMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        Transform cannon = game.Cannons[1].transform;
        probes.Point("Top", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Sand", cam, new Vector3(-1.2f, 0f, 0f))
            .Point("Barrel", cam, cannon.TransformPoint(new Vector3(0f, 0f, -1.26f)))
            .Point("Gun", cam, game.Gun.transform.TransformPoint(new Vector3(0f, -0.02f, -0.2f)));
        // The array must hold four corners, which are filled in order round the rectangle, so 0
        // and 2 are diagonal opposites and enough to span the box. Their X and Y are used as
        // pixels directly, with no camera in between.
        var corners = new Vector3[4];
        ((RectTransform)game.Bar.transform.Find("Bar")!).GetWorldCorners(corners);
        probes.Box("Bar", new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }));

    public static TheoryData<string> TankProbes => new() { "Top", "Sand", "TankWater", "TargetRing", "TargetBull", "LoadedBall", "ManTop" };

    [Theory]
    [MemberData(nameof(TankProbes))]
    public void The_dunk_tank_scene_shows_each_part_in_its_colour(string probe)
    {
        Rgb c = Tank.Value.At(probe);
        // Limits between channels leave room for shading. As sand, (0.9, 0.8, 0.5) passes, because
        // 0.5 is below 0.8 - 0.15 = 0.65. A name without an arm gives false and fails.
        bool ok = probe switch
        {
            "Top" => c.B > c.R + 0.2f && c.B > 0.6f,
            "Sand" => c.R > 0.75f && c.G > 0.65f && c.B < c.G - 0.15f,
            "TankWater" => c.B > 0.7f && c.G > 0.6f && c.R < 0.65f,
            "TargetRing" => c.R > c.G + 0.4f && c.R > c.B + 0.4f,
            "TargetBull" => c.R > 0.8f && c.G > 0.6f && c.B < 0.4f,
            "LoadedBall" => c.R > c.G + 0.3f && c.R > 0.7f,               // the coral ball in the gun
            "ManTop" => c.R > c.G + 0.35f && c.R > c.B + 0.35f,          // the lifeguard's red top
            _ => false,
        };
        Assert.True(ok, Tank.Value.Describe(probe));
    }

    public static TheoryData<string> CannonProbes => new() { "Top", "Sand", "Barrel", "Gun" };

    [Theory]
    [MemberData(nameof(CannonProbes))]
    public void The_cannon_beach_shows_each_part_in_its_colour(string probe)
    {
        Rgb c = Cannons.Value.At(probe);
        bool ok = probe switch
        {
            "Top" => c.B > c.R + 0.2f && c.B > 0.6f,
            "Sand" => c.R > 0.75f && c.G > 0.65f && c.B < c.G - 0.15f,
            "Barrel" => c.Brightness < 0.35f && c.B > c.R,                 // the dark muzzle, end on
            "Gun" => c.R > 0.65f && c.G < c.R - 0.2f && c.B > c.G,         // the flamingo water gun
            _ => false,
        };
        Assert.True(ok, Cannons.Value.Describe(probe));
    }

    [Fact]
    public void The_bursts_bar_is_written_in_white_over_its_dark_pill()
    {
        PixelCount white = Cannons.Value.Count("Bar", c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);
        PixelCount dark = Cannons.Value.Count("Bar", c => c.Brightness < 0.45f);
        // The total is checked before the share, with the box in the message, so a collapsed box
        // is reported as such.
        Assert.True(white.Total > 2000, $"bar box {Cannons.Value.Probes.Boxes["Bar"]}");
        // Bounded on both sides: too little white means the text is missing, too much means that
        // something other than lettering fills the box.
        Assert.InRange(white.Fraction, 0.02f, 0.4f);
        Assert.True(dark.Fraction > 0.1f, $"dark: {dark}");
    }
}
