using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.DuckShoot;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A DuckShoot level drawn in a real window, alone: known pixels of the sky, the striped caravan wall, a water
/// channel, the first duck swimming along it, the cannon's breech, the red crosshair at rest, and the progress
/// bar's count written in white.
/// </summary>
public sealed class DuckShootScreenshotTests
{
    private const int Frames = 100;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.DuckShoot, 0, Frames, (manager, probes) =>
    {
        var game = (DuckShootMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        float z = DuckShootTemplate.Layout.DuckZ;
        DuckBehaviour duck = game.Spawner.LastSpawnedDuck!;
        Transform breech = game.transform.Find("Cannon/Yaw/Rolled/Pitch/Breech")!;
        float lane = DuckShootTemplate.Layout.Lanes[1];
        probes.Point("Top", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Wall", cam, new Vector3(-1.1f, lane + 0.7f, DuckShootTemplate.Layout.BackdropZ - 0.25f))
            .Point("Channel", cam, new Vector3(2.5f, lane - 0.5f, z - 0.46f))
            .Point("Duck", cam, duck.transform.TransformPoint(new Vector3(0.1f, 0f, -0.3f)))
            .Point("Breech", cam, breech.position + new Vector3(0.08f, 0.05f, 0f))
            .Point("Crosshair", cam, game.Cannon.Crosshair.transform.position + new Vector3(0.38f, 0f, 0f));
        // The bar is on a canvas laid over the camera's view: its corners come through the camera.
        var corners = new Vector3[4];
        ((RectTransform)game.Hud._duckLeftText.transform).GetWorldCorners(corners);
        Vector3 a = cam.WorldToScreenPoint(corners[0]), b = cam.WorldToScreenPoint(corners[2]);
        probes.Box("Count", new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }));

    public static TheoryData<string> Parts => new() { "Top", "Wall", "Channel", "Duck", "Breech", "Crosshair" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_stall_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Top" => c.B > c.R + 0.2f && c.B > 0.6f,                      // sky
            "Wall" => c.R > 0.75f && c.B > c.G + 0.05f,                  // the pink caravan wall
            "Channel" => c.B > 0.55f && c.B > c.R + 0.35f,               // water
            "Duck" => c.R > 0.6f && c.G > 0.5f && c.R > c.B + 0.4f,      // a yellow or golden duck
            "Breech" => c.B > c.R + 0.3f,                                // the cannon's deep blue breech
            "Crosshair" => c.R > c.G + 0.4f && c.R > c.B + 0.4f,         // red: no duck under it
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }

    [Fact]
    public void The_progress_bar_counts_in_white_from_nothing()
    {
        PixelCount white = Rendered.Value.Count("Count", c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);
        Assert.True(white.Total > 300, $"count box {Rendered.Value.Probes.Boxes["Count"]}");
        Assert.InRange(white.Fraction, 0.02f, 0.4f);
    }
}
