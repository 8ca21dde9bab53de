using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.CrossRoad;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A CrossySharks level drawn in a real window (the first layout, alone): the sea, the dock's boards and a towel, a
/// shark in its lane and the swimmer on the start, each in its colour where the headless replay puts it, and the
/// dock's count written dark on its white board.
/// </summary>
public sealed class CrossySharksScreenshotTests
{
    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.CrossySharks, 0, 60, (manager, probes) =>
    {
        var game = (CrossySharkMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        Transform dock = game.Dock.transform;
        CrossySharkShark shark = game.Level!.Sharks.OrderBy(s => MathF.Abs(s.transform.position.X)).First();
        Game.Art.FigureRig rig = game.CurrentSwimmer!.GetComponentInChildren<Game.Art.FigureRig>()!;
        probes.Point("Sea", cam, new Vector3(0.9f, 0f, 2.5f))
            .Point("Boards", cam, new Vector3(1.95f, CrossySharksTemplate.Layout.DockTop, CrossySharksTemplate.Layout.FinishZ + 0.5f))
            .Point("Towel", cam, dock.Find("Deck/Towel1")!.position)
            .Point("Shark", cam, shark.transform.Find("Model/Hull/Body")!.position + new Vector3(0f, 0.1f, 0f))
            .Point("Swimmer", cam, rig.Head.TransformPoint(new Vector3(0f, 0.45f, 0f)));
        Transform count = dock.Find("Count")!;
        Vector3 a = cam.WorldToScreenPoint(count.TransformPoint(new Vector3(-0.6f, 0.35f, 0f)));
        Vector3 b = cam.WorldToScreenPoint(count.TransformPoint(new Vector3(0.6f, -0.35f, 0f)));
        probes.Box("Count", new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }));

    public static TheoryData<string> Probes => new() { "Sea", "Boards", "Towel", "Shark", "Swimmer" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_crossing_shows_each_part_in_its_colour(string probe)
    {
        Rgb c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Sea" => c.B > c.R + 0.4f && c.G > c.R + 0.2f,
            "Boards" => c.R > c.G && c.G > c.B && c.R > 0.45f && c.R < 0.85f,          // wood
            "Towel" => c.R > 0.8f && c.G > 0.8f && c.B < 0.5f,                          // the lemon towel
            "Shark" => c.B > c.R + 0.1f && MathF.Abs(c.R - c.G) < 0.2f && c.B < 0.95f,  // blue-grey, not the sea's cyan
            "Swimmer" => !(c.B > c.R + 0.4f && c.G > c.R + 0.2f),                       // someone, not the sea
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }

    [Fact]
    public void The_dock_shows_the_count_dark_on_white()
    {
        PixelCount ink = Rendered.Value.Count("Count", c => c.R < 0.3f && c.G < 0.3f && c.B < 0.5f);
        PixelCount white = Rendered.Value.Count("Count", c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f);
        Assert.True(ink.Total > 200, $"count box {Rendered.Value.Probes.Boxes["Count"]}");
        Assert.InRange(ink.Fraction, 0.05f, 0.6f);
        Assert.True(white.Fraction > 0.2f, $"{white} white");
    }
}
