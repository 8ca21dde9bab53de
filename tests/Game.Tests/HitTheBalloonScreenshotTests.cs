using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.HitTheBalloon;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A HitTheBalloon level drawn in a real window: the program runs the mini-game alone under its own virtual X
/// server and saves a frame while the first ring waits for the player's first tap; known pixels are checked: the
/// sky, the boardwalk, the sand, the walker's red vest, the first balloon and the orange ring around it.
/// </summary>
public sealed class HitTheBalloonScreenshotTests
{
    private const int Frames = 100;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.HitTheBalloon, 0, Frames, (manager, probes) =>
    {
        var game = (HitTheWaterBalloonMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        Transform ring = game.Bar.transform.Find("Closer")!;
        // Halfway across the ring's band (the ring texture's band lies between 0.66 and 1 of its radius).
        Vector3 onRing = ring.position + cam.transform.right * (ring.lossyScale.X * 0.5f * 0.83f);
        Transform balloon = game.Balloons[0].transform.Find("Shell/Skin")!;
        probes.Point("Top", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Ring", cam, onRing)
            .Point("Balloon", cam, balloon.position + new Vector3(0.08f, -0.05f, 0f))
            .Point("Vest", cam, game.Character.GetComponentInChildren<Game.Art.FigureRig>()!.Torso.TransformPoint(new Vector3(0f, 0.25f, -0.05f)))
            .Point("Boardwalk", cam, new Vector3(-0.3f, 0.08f, 4.2f))
            .Point("Sand", cam, new Vector3(1.6f, 0f, 0.2f));
    }));

    public static TheoryData<string> Probes => new() { "Top", "Ring", "Balloon", "Vest", "Boardwalk", "Sand" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_boardwalk_scene_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Top" => c.B > c.R + 0.2f && c.B > 0.6f,                              // the sky
            "Ring" => c.R > 0.85f && c.G > 0.4f && c.G < 0.75f && c.B < 0.35f,     // tangerine: not closed in yet
            "Balloon" => c.R > 0.7f && c.G > 0.6f && c.B < c.G - 0.3f,             // the first balloon is lemon (seen through the ring's glow)
            "Vest" => c.R > c.G + 0.4f && c.R > c.B + 0.4f,                        // the lifeguard's red vest
            "Boardwalk" => c.R > c.G && c.G > c.B + 0.1f && c.R > 0.55f,           // warm planks
            "Sand" => c.R > 0.75f && c.G > 0.6f && c.B > 0.35f && c.R > c.B + 0.2f, // pale sand
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
