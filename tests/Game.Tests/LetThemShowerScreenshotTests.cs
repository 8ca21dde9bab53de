using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A LetThemShower level drawn in a real window (the third, alone) as it starts: the blue drops at the bottom of a
/// pocket in the sand with the dug-out wall showing above them, the plain drops on the rock slab under the dip on
/// top, the sand's face, the slab across the middle and a cliff, each in its colour where the headless replay puts it.
/// </summary>
public sealed class LetThemShowerScreenshotTests
{
    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.LetThemShower, 2, 90, (manager, probes) =>
    {
        var game = (LetThemShowerMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        Level level = game.Controller.CurrentLevel!;
        Ball[] drops = level.GetComponentsInChildren<Ball>();
        Ball Lowest(bool collected) => drops.Where(d => d.Collected == collected).OrderBy(d => d.transform.position.Y).First();
        Vector3 At(float x, float y) => level.transform.TransformPoint(new Vector3(x, y, 0f));
        probes.Point("BlueDrop", cam, Lowest(true).transform.position)
            .Point("PlainDrop", cam, Lowest(false).transform.position)
            .Point("Pocket", cam, At(-2f, 5.1f))
            .Point("Sand", cam, At(0.4f, 2.2f))
            .Point("Slab", cam, At(0.9f, -1.2f))
            .Point("Cliff", cam, At(-3.85f, 2f));
    }));

    public static TheoryData<string> Probes => new() { "BlueDrop", "PlainDrop", "Pocket", "Sand", "Slab", "Cliff" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_drops_the_sand_and_the_rock_show_in_their_colours(string probe)
    {
        Rgb c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "BlueDrop" => c.B > c.R + 0.4f && c.B > 0.6f,                          // blue water
            "PlainDrop" => c.R > 0.6f && c.G > 0.65f && c.B > 0.65f && c.B - c.R < 0.2f, // pale plain water
            "Pocket" => c.R > c.B + 0.15f && c.R < 0.75f,                          // the dark dug-out wall
            "Sand" => c.R > 0.85f && c.G > 0.7f && c.B < c.G - 0.15f,              // bright sand
            "Slab" or "Cliff" => MathF.Abs(c.R - c.G) < 0.2f && c.R is > 0.45f and < 0.85f && c.B > 0.35f, // grey rock
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
