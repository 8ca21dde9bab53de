using Engine;
using Game.Tests.Play;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// The first CleanTheMess level drawn in a real window, alone: the rake's orange head at the near end, a sand castle,
/// a blue bottle, a purple flip-flop and a green can lying about, a patch of wet mess, the sand and the sea.
/// </summary>
public sealed class CleanTheMessScreenshotTests
{
    private const int Frames = 60;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.CleanTheMess, 0, Frames, (manager, probes) =>
    {
        var game = (CleanTheMessMiniGameManager)manager;
        Camera cam = manager.MiniGameCamera;
        Transform level = game.CurrentLevel!.transform;
        probes.Point("Rake", cam, game.Rack.transform.Find("Head/Bar")!.position + new Vector3(1f, 0.1f, -0.1f))
            .Point("Castle", cam, level.Find("Castle3/SandCastle/Base")!.position + new Vector3(0.6f, 0.1f, -0.9f))
            .Point("Bottle", cam, level.Find("Bottle0/Model/Body")!.position + new Vector3(0f, 0.2f, 0f))
            .Point("FlipFlop", cam, level.Find("FlipFlop2/Model/Sole")!.TransformPoint(new Vector3(0f, 0.5f, -0.3f)))
            .Point("Can", cam, level.Find("Can1/Model/Body")!.TransformPoint(new Vector3(0f, 0.6f, 0f)) + new Vector3(0f, 0.25f, 0f))
            .Point("Mess", cam, level.Find("Mess0")!.position + new Vector3(0f, 0.03f, -2.2f))
            .Point("Sand", cam, new Vector3(0f, 0f, -18f))
            .Point("Sea", cam, new Vector3(0f, 0f, CleanTheMessTemplate.Layout.Waterline + 12f));
    }));

    public static TheoryData<string> Parts => new() { "Rake", "Castle", "Bottle", "FlipFlop", "Can", "Mess", "Sand", "Sea" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_beach_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Rake" => c.R > 0.85f && c.G > 0.45f && c.G < 0.75f && c.B < 0.3f,       // tangerine
            "Castle" => c.R > 0.7f && c.G > 0.55f && c.B < 0.65f && c.R > c.B + 0.2f, // sand
            "Bottle" => c.B > 0.75f && c.G > 0.6f && c.R < 0.6f,                      // light blue
            "FlipFlop" => c.B > 0.6f && c.R > 0.4f && c.G < 0.45f,                    // purple
            "Can" => c.G > 0.7f && c.R > 0.4f && c.B < 0.45f,                        // lime
            "Mess" => c.R < 0.75f && c.R > c.B + 0.1f && c.G < 0.65f,                 // dark wet sand
            "Sand" => c.R > 0.75f && c.G > 0.65f && c.B < 0.7f && c.R > c.B + 0.15f,
            "Sea" => c.B > 0.8f && c.G > 0.5f && c.R < 0.3f,
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
