using Engine;
using Game.Tests.Play;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A BananaRace course drawn in a real window, the boat waiting at the start: known pixels of the sky, the sea, the
/// banana, the duck, the back rider's vest, the first coin ahead and a coral tube of the first wall.
/// </summary>
public sealed class BananaRaceScreenshotTests
{
    private const int Frames = 100;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.BananaRace, 0, Frames, (manager, probes) =>
    {
        var game = (BananaRacersMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        Transform boat = game.Player.transform;
        Transform vest = boat.Find("Model/Rider1")!.GetComponentInChildren<Game.Art.FigureRig>()!.Torso.Find("Vest")!;
        Transform coin = game.Level!.transform.Find("Coins/Coin0/Spin/Face")!;
        // The first wall's gap lies left of the middle; its third tube to the right is coral.
        BananaRaceTemplate.Gate gate = BananaRaceTemplate.Layout.Courses[0].Gates[0];
        float from = gate.GapX + gate.Width * 0.5f, length = (BananaRaceTemplate.Layout.WallReach - from) / MathF.Round((BananaRaceTemplate.Layout.WallReach - from) / 3f);
        probes.Point("Sky", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Sea", cam, new Vector3(6f, 0f, 8f))
            .Point("Banana", cam, boat.TransformPoint(new Vector3(0.25f, 0.6f, -2f)))
            .Point("Duck", cam, boat.Find("Model/Duck/DuckModel/Head/Skull")!.position + new Vector3(0f, 0.25f, 0f))
            .Point("Vest", cam, vest.position)
            .Point("Coin", cam, coin.position)
            .Point("Tube", cam, new Vector3(from + length * 2.5f, 0.4f, gate.Z));
    }));

    public static TheoryData<string> Probes => new() { "Sky", "Sea", "Banana", "Duck", "Vest", "Coin", "Tube" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_start_of_the_course_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Sky" => c.B > c.R + 0.2f && c.B > 0.6f,
            "Sea" => c.B > 0.75f && c.G > 0.5f && c.R < 0.3f,                     // the bright sea
            "Banana" => c.R > 0.75f && c.G > 0.7f && c.B < 0.4f,                  // lemon yellow
            "Duck" => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f,                     // white
            "Vest" => c.R > 0.8f && c.G > 0.3f && c.G < 0.65f && c.B < 0.55f,     // coral
            "Coin" => c.R > 0.65f && c.G > 0.4f && c.B < 0.3f && c.R > c.B + 0.4f, // gold
            "Tube" => c.R > 0.8f && c.G > 0.3f && c.G < 0.65f && c.B < 0.55f,     // coral
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
