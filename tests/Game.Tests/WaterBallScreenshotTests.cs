using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.WaterBall;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A WaterBall level drawn in a real window: the program runs the mini-game alone under its own virtual X
/// server, saves a frame, and known pixels are checked: the sea and sky, the pool water, the deck, the timing
/// bar's green and red zones, the tries counter, the purple thrower and the green target. Where the moving
/// things are in that frame comes from playing the same frames headless.
/// </summary>
public sealed class WaterBallScreenshotTests
{
    private const int Frames = 100;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.WaterBall, 0, Frames, (manager, probes) =>
    {
        var game = (WaterBallMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        WaterBallMatchBar bar = game.MatchBar;
        float away = bar.IndicatorX > 0 ? -1f : 1f; // zone probes on the side away from the indicator
        Transform barT = bar.transform;
        probes.Point("Top", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Water", cam, WaterBallTemplate.Layout.PoolCentre + new Vector3(1.4f, -0.13f, -0.9f))
            .Point("Deck", cam, new Vector3(-1.3f, 0f, -1.0f))
            .Point("GreenZone", cam, barT.TransformPoint(new Vector3(3f * away, 0f, 0f)))
            .Point("RedZone", cam, barT.TransformPoint(new Vector3(7.5f * away, 0f, 0f)))
            .Point("Thrower", cam, game.Thrower.GetComponentInChildren<Game.Art.FigureRig>()!.Torso.TransformPoint(new Vector3(0f, 0.3f, 0f)))
            .Point("Target", cam, game.Target.GetComponentInChildren<Game.Art.FigureRig>()!.Torso.TransformPoint(new Vector3(0f, 0.3f, 0f)));
        Vector3 c = game.MoveCounter.transform.position;
        Vector3 a = cam.WorldToScreenPoint(c + cam.transform.right * -0.3f + cam.transform.up * 0.2f);
        Vector3 b = cam.WorldToScreenPoint(c + cam.transform.right * 0.3f - cam.transform.up * 0.2f);
        probes.Box("Counter", new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }));

    public static TheoryData<string> Probes => new() { "Top", "Water", "Deck", "GreenZone", "RedZone", "Thrower", "Target" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_pool_scene_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Top" => c.B > c.R + 0.2f && c.B > 0.6f,                                   // sea and sky
            "Water" => c.B > 0.7f && c.G > 0.6f && c.R < 0.5f,                         // bright translucent pool water
            "Deck" => c.R > c.G && c.G > c.B + 0.1f && c.R > 0.7f,                    // warm wooden deck
            "GreenZone" => c.G > c.R + 0.3f && c.G > c.B + 0.2f,
            "RedZone" => c.R > c.G + 0.4f && c.R > c.B + 0.4f,
            "Thrower" => c.R > c.G + 0.15f && c.B > c.G + 0.25f,                       // purple top
            "Target" => c.G > c.R + 0.2f && c.G > c.B + 0.2f,                          // green tee
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }

    [Fact]
    public void The_tries_counter_is_written_in_white_over_the_scene()
    {
        PixelCount white = Rendered.Value.Count("Counter", c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);
        Assert.True(white.Total > 200, $"counter box {Rendered.Value.Probes.Boxes["Counter"]}");
        Assert.InRange(white.Fraction, 0.08f, 0.7f);
    }
}
