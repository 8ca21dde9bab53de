using Engine;
using Game.Art;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// The second SaveTheGirl level drawn in a real window, alone: the lifeguard's red top, the girl's pink swimsuit in
/// her glowing circle, the finish circle's green rim, a windbreak's coral stripe, a beach hut, the sand and the sea.
/// </summary>
public sealed class SaveTheGirlScreenshotTests
{
    private const int Frames = 60;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.SaveTheGirl, 1, Frames, (manager, probes) =>
    {
        SaveTheGirlGameController c = ((SaveTheGirlMiniGameManager)manager).Controller;
        Camera cam = manager.MiniGameCamera;
        Transform boy = c.boy.GetComponentInChildren<FigureRig>()!.Torso, girl = c.girl.GetComponentInChildren<FigureRig>()!.Torso;
        Vector3 circle = SaveTheGirlTemplate.Layout.GirlCircle, finish = SaveTheGirlTemplate.Layout.FinishCircle;
        float rim = SaveTheGirlTemplate.Layout.CircleRadius;
        probes.Point("Boy", cam, boy.TransformPoint(new Vector3(0f, 0.2f, -0.1f)))
            .Point("Girl", cam, girl.TransformPoint(new Vector3(0f, 0.1f, 0.1f)))
            .Point("GirlCircle", cam, circle + new Vector3(-rim * 0.8f, 0.03f, 0f))
            .Point("FinishRim", cam, finish + new Vector3(rim * 0.98f, 0.04f, 0f))
            .Point("Windbreak", cam, c.CurrentLevel!.transform.Find("Windbreak0/Panel0")!.position + new Vector3(0f, 0.1f, -0.03f))
            .Point("Hut", cam, new Vector3(-1.3f - 0.6f, 1.2f, SaveTheGirlTemplate.Layout.Far + 0.55f))
            .Point("Sand", cam, new Vector3(1.5f, 0f, -4.5f))
            .Point("Sea", cam, new Vector3(0f, 0f, 19f));
    }));

    public static TheoryData<string> Parts => new() { "Boy", "Girl", "GirlCircle", "FinishRim", "Windbreak", "Hut", "Sand", "Sea" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_beach_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Boy" => c.R > 0.7f && c.G < 0.35f && c.B < 0.35f,                      // the lifeguard's red top
            "Girl" => c.R > 0.75f && c.B > c.G + 0.1f,                             // flamingo pink
            "GirlCircle" => c.R > 0.85f && c.B > c.G + 0.1f,                       // the pink glow
            "FinishRim" => c.G > 0.6f && c.G > c.R + 0.15f && c.G > c.B + 0.1f,    // green, dim while off
            "Windbreak" => c.R > 0.75f && c.G < 0.6f && c.B < 0.55f,               // coral stripe
            "Hut" => c.B > 0.6f && c.B > c.R + 0.2f,                               // the sky-blue hut
            "Sand" => c.R > 0.75f && c.G > 0.65f && c.B < 0.7f && c.R > c.B + 0.15f,
            "Sea" => c.B > 0.8f && c.G > 0.5f && c.R < 0.3f,
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
