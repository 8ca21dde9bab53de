using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_JumpPillow;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A JumpPillow level drawn in a real window, waiting for the first press: the program runs the mini-game alone
/// under its own virtual X server and saves a frame; known pixels are checked: the sea, the jumper's pink swimsuit
/// on the yellow springboard, the pillow, the waving tourist on its far end and a coin of the fall.
/// </summary>
public sealed class JumpPillowScreenshotTests
{
    private const int Frames = 90;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.JumpPillow, 0, Frames, (manager, probes) =>
    {
        WaterFallingController c = ((JumpPillowMinigameManager)manager).Controller;
        Camera cam = manager.MiniGameCamera;
        Transform torso = c.Jumper.GetComponentInChildren<Game.Art.FigureRig>()!.Torso;
        Transform tourist = c.Thrown.GetComponentInChildren<Game.Art.FigureRig>()!.Torso;
        Transform coin = manager.transform.Find("FallMarkers/Coin2/Spin/Face")!;
        probes.Point("Sea", cam, new Vector3(4f, 0f, -12f))
            .Point("Swimsuit", cam, torso.TransformPoint(new Vector3(0f, 0.25f, 0f)))
            .Point("Board", cam, JumpPillowTemplate.Layout.FallCurve[0] + new Vector3(0f, -0.05f, 2.2f))
            .Point("Pillow", cam, JumpPillowTemplate.Layout.PillowCentre + new Vector3(0.7f, 0.55f, 2.2f))
            .Point("Tourist", cam, tourist.TransformPoint(new Vector3(0f, 0.2f, 0f)))
            .Point("Coin", cam, coin.position);
    }));

    public static TheoryData<string> Probes => new() { "Sea", "Swimsuit", "Board", "Pillow", "Tourist", "Coin" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_tower_view_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Sea" => c.B > 0.75f && c.G > 0.5f && c.R < 0.3f,                     // the bright sea below
            "Swimsuit" => c.R > 0.75f && c.B > c.G + 0.1f && c.R > c.G + 0.25f,   // flamingo pink
            "Board" => c.R > 0.8f && c.G > 0.75f && c.B < 0.45f,                   // the lemon springboard
            "Pillow" => c.B > 0.8f && c.G > 0.6f && c.R < 0.7f && c.B > c.R + 0.2f, // sky-blue pillow
            "Tourist" => c.R > 0.8f && c.G > 0.4f && c.G < 0.75f && c.B < 0.35f,   // tangerine shirt
            "Coin" => c.R > 0.6f && c.G > 0.45f && c.B < 0.3f && c.R > c.B + 0.4f, // gold
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
