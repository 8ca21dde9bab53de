using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.CleanTheBeach;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A CleanTheBeach level drawn in a real window (the third layout, alone): the sky and sea, the sand, a castle, its
/// green timer bar and the blue cannon, each in its colour at the place the headless replay puts it.
/// </summary>
public sealed class CleanTheBeachScreenshotTests
{
    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.CleanTheBeach, 2, 60, (manager, probes) =>
    {
        var game = (CleanTheBeachMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        CastleCollider castle = game.CurrentLevel!.Castles[2];
        Transform keep = castle.transform.Find("Model/Shape/Keep")!;
        probes.Point("Sky", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Sea", cam, new Vector3(-1f, CleanTheBeachTemplate.Layout.SeaY, CleanTheBeachTemplate.Layout.Shore + 8f))
            .Point("Sand", cam, new Vector3(0.4f, 0f, 1.9f))
            .Point("Castle", cam, keep.position)
            .Point("Bar", cam, castle.Bar.Fill.TransformPoint(new Vector3(0f, 0.2f, 0f)))
            .Point("Cannon", cam, game.GetComponentInChildren<WaterJetCannon>()!.transform.Find("Yaw/CheekL")!.position);
    }));

    public static TheoryData<string> Probes => new() { "Sky", "Sea", "Sand", "Castle", "Bar", "Cannon" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_beach_shows_each_part_in_its_colour(string probe)
    {
        Rgb c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Sky" => c.B > c.R + 0.2f && c.B > 0.6f,
            "Sea" => c.B > c.R + 0.4f && c.G > c.R + 0.2f,
            "Sand" or "Castle" => c.R > c.G && c.G > c.B + 0.1f && c.R > 0.6f,
            "Bar" => c.G > c.R + 0.3f && c.G > c.B + 0.2f,
            "Cannon" => c.B > c.R + 0.2f && c.B > 0.5f,
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
