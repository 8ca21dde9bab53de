using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_Suitcase;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A FitInTheSuitcase level drawn in a real window (the first row, alone) once the things taken out lie on the
/// towel: a thing left in the suitcase and one beside it, an empty spot's lining, the suitcase's shell and lid
/// and the towel, each in its colour where the headless replay puts it.
/// </summary>
public sealed class FitInTheSuitcaseScreenshotTests
{
    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.FitInTheSuitcase, 0, 90, (manager, probes) =>
    {
        var game = (FitInTheSuitcaseMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        IReadOnlyList<ObjectToFit> items = game.Controller.Items;
        probes.Point("HatInside", cam, items[4].transform.TransformPoint(new Vector3(0.38f, 0.04f, 0f)))
            .Point("BookOutside", cam, items[6].transform.TransformPoint(new Vector3(-0.3f, 0.16f, -0.2f)))
            .Point("EmptySpot", cam, FitInTheSuitcaseTemplate.SpotPosition(0) + new Vector3(0.3f, 0f, 0.2f))
            .Point("Shell", cam, FitInTheSuitcaseTemplate.Layout.Suitcase + new Vector3(-1f, 0.4f, -FitInTheSuitcaseTemplate.Layout.Depth * 0.5f))
            .Point("LidLining", cam, game.transform.Find("Suitcase/Hinge/Lid")!.TransformPoint(new Vector3(1.6f, 0.05f, 1.2f)))
            .Point("Towel", cam, new Vector3(-2.45f, 0f, -3.6f));
    }));

    public static TheoryData<string> Probes => new() { "HatInside", "BookOutside", "EmptySpot", "Shell", "LidLining", "Towel" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_suitcase_and_the_things_show_in_their_colours(string probe)
    {
        Rgb c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "HatInside" => c.R > 0.85f && c.G > 0.75f && c.B < 0.45f,              // lemon straw
            "BookOutside" => c.B > c.G + 0.3f && c.R > c.G + 0.15f,                // purple
            "EmptySpot" or "LidLining" => c.B > 0.85f && c.G > 0.7f && c.R < 0.7f, // pale blue lining
            "Shell" => c.R > c.G + 0.3f && c.R > c.B + 0.3f,                       // coral
            "Towel" => c.G > c.R + 0.3f && c.G > 0.7f,                             // mint
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
