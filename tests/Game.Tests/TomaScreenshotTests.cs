using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.Toma;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A Toma level drawn in a real window (the first crowd, alone): the sea, the wooden pier, the pools' rims and
/// water, a person of the crowd and the coral cannon, each in its colour where the headless replay puts it, and
/// the pools' points written in white.
/// </summary>
public sealed class TomaScreenshotTests
{
    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.Toma, 0, 60, (manager, probes) =>
    {
        var game = (TomaMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        TomaTemplate.PoolSpec far = TomaTemplate.Pools[2];
        Transform pool = game.transform.Find("Pool2")!;
        Game.Art.FigureRig rig = game.People[1].GetComponentInChildren<Game.Art.FigureRig>()!;
        probes.Point("Sea", cam, new Vector3(-6f, TomaTemplate.Layout.WaterY, 14f))
            .Point("Deck", cam, new Vector3(-1.6f, 0f, 2.4f))
            .Point("Rim", cam, pool.TransformPoint(new Vector3(far.HalfWidth - 0.2f, 0.5f, 0.6f)))
            .Point("PoolWater", cam, pool.TransformPoint(new Vector3(-far.HalfWidth + 1f, 0.35f, 1.2f)))
            .Point("Person", cam, rig.Torso.TransformPoint(new Vector3(0f, 0.3f, 0f)))
            .Point("Cannon", cam, game.GetComponentInChildren<WaterJetCannon>()!.transform.Find("Yaw/CheekL")!.position);
        Transform label = pool.Find("Points")!;
        Vector3 a = cam.WorldToScreenPoint(label.TransformPoint(new Vector3(-0.9f, 0.55f, 0f)));
        Vector3 b = cam.WorldToScreenPoint(label.TransformPoint(new Vector3(0.9f, -0.55f, 0f)));
        probes.Box("Points", new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }));

    public static TheoryData<string> Probes => new() { "Sea", "Deck", "Rim", "PoolWater", "Person", "Cannon" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_pier_shows_each_part_in_its_colour(string probe)
    {
        Rgb c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Sea" => c.B > c.R + 0.4f && c.G > c.R + 0.2f,
            "Deck" => c.R > c.G && c.G > c.B && c.R > 0.45f && c.R < 0.85f,
            "Rim" => c.B > c.G + 0.3f && c.R > c.G + 0.1f,                 // purple
            "PoolWater" => c.B > 0.7f && c.G > 0.6f && c.R < 0.6f,
            "Person" => c.R + c.G + c.B > 0.4f && !(c.B > c.R + 0.4f && c.G > c.R + 0.2f), // someone in front of the sea
            "Cannon" => c.R > c.G + 0.25f && c.R > c.B + 0.25f,           // coral
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }

    [Fact]
    public void The_far_pool_shows_its_points_in_white()
    {
        PixelCount white = Rendered.Value.Count("Points", c => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f);
        Assert.True(white.Total > 100, $"points box {Rendered.Value.Probes.Boxes["Points"]}");
        Assert.InRange(white.Fraction, 0.05f, 0.7f);
    }
}
