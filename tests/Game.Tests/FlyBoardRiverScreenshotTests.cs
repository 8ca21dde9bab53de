using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A FlyBoardRiver ride drawn in a real window, the rider hovering at the start: known pixels of the sky, the river,
/// a grassy bank, the rider's red top and dark board, the first gold ring and the first rock stack.
/// </summary>
public sealed class FlyBoardRiverScreenshotTests
{
    private const int Frames = 80;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.FlyBoardRiver, 0, Frames, (manager, probes) =>
    {
        var game = (FlyboardMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        Transform model = game.Controller.Player.realCharacterModel;
        Transform torso = model.GetComponentInChildren<Game.Art.FigureRig>()!.Torso;
        Transform ring = game.transform.Find("Course/Stretch0/Ring0/Hoop")!;
        Transform pillar = game.transform.Find("Course/Stretch0/Pillar2/Base")!;
        Transform start = game.Controller.Player.transform;
        probes.Point("Sky", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("River", cam, start.TransformPoint(new Vector3(-2.5f, -FlyBoardRiverTemplate.Layout.PathHeight, 6f)))
            .Point("Bank", cam, new Vector3(-26f, 0.5f, 100f)) // the left bank's grass where the river bends right
            .Point("Top", cam, torso.TransformPoint(new Vector3(0f, 0.3f, 0f)))
            .Point("Board", cam, model.Find("Pose/Board/Deck")!.position + new Vector3(0.25f, 0f, 0f))
            .Point("Ring", cam, ring.TransformPoint(new Vector3(0.42f, 0f, 0f)))
            .Point("Pillar", cam, pillar.position + new Vector3(0f, 1f, 0f));
    }));

    public static TheoryData<string> Probes => new() { "Sky", "River", "Bank", "Top", "Board", "Ring", "Pillar" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_start_of_the_ride_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Sky" => c.B > c.R + 0.2f && c.B > 0.6f,
            "River" => c.B > 0.75f && c.G > 0.5f && c.R < 0.3f,                        // bright water
            "Bank" => c.G > c.R + 0.25f && c.G > c.B + 0.25f,                           // grass
            "Top" => c.R > 0.7f && c.G < 0.4f && c.B < 0.4f,                            // the lifeguard's red top
            "Board" => c.R < 0.3f && c.G < 0.3f && c.B < 0.45f,                         // dark board
            "Ring" => c.R > 0.65f && c.G > 0.45f && c.B < 0.35f && c.R > c.B + 0.4f,    // gold
            "Pillar" => MathF.Abs(c.R - c.G) < 0.08f && MathF.Abs(c.G - c.B) < 0.1f && c.R > 0.35f && c.R < 0.85f, // grey rock
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
