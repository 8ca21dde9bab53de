using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_FindThePearl;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A FindThePearl level drawn in a real window while the shells stand open (the first shuffle, alone): the pearl
/// in its shell, the pink shells and their insides of the shells, the towel's stripes and the sea, each in its colour
/// where the headless replay puts it.
/// </summary>
public sealed class FindThePearlScreenshotTests
{
    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.FindThePearl, 0, 80, (manager, probes) =>
    {
        var game = (FindThePearlMinigameManager)manager;
        Camera cam = game.MiniGameCamera;
        Transform pearl = game.Controller.Shells[FindThePearlTemplate.Layout.PearlShell].transform;
        Transform empty = game.Controller.Shells[1].transform;
        probes.Point("Pearl", cam, pearl.Find("Model/Pearl")!.position + new Vector3(0f, 0.1f, 0f))
            .Point("Inside", cam, empty.TransformPoint(new Vector3(0.25f, 0.34f, -0.2f)))
            .Point("Shell", cam, empty.TransformPoint(new Vector3(0.2f, 0.22f, -0.4f)))
            .Point("Stripe", cam, new Vector3(0.9f, 0f, -1.35f))
            .Point("Sea", cam, new Vector3(-1f, 0f, 15f));
    }));

    public static TheoryData<string> Probes => new() { "Pearl", "Inside", "Shell", "Stripe", "Sea" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_open_shells_show_each_part_in_its_colour(string probe)
    {
        Rgb c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Pearl" => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f,                    // white
            "Inside" => c.R > c.G + 0.3f && c.B > c.G + 0.1f,                     // deep rose
            "Shell" => c.R > 0.85f && c.B > c.G && c.G > 0.35f,                   // flamingo pink
            "Stripe" => c.R > c.G + 0.3f && c.R > c.B + 0.3f,                     // coral
            "Sea" => c.B > c.R + 0.4f && c.G > c.R + 0.2f,
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
