using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// The second SunBedSorting level drawn in a real window, alone: a red, a blue and a green ring on their beds, the
/// ghost of a free place on a pale cushion, the sand and the sea beyond.
/// </summary>
public sealed class SunBedSortingScreenshotTests
{
    private const int Frames = 60;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.SunBedSorting, 1, Frames, (manager, probes) =>
    {
        SunBedSortingController c = ((SunBedSortingMiniGameManager)manager).Controller;
        Camera cam = manager.MiniGameCamera;
        // On the ring's tube, on the side facing the camera.
        Vector3 Tube(int place) => c.Places[place].Occupant!.transform.TransformPoint(new Vector3(0f, 0.26f, -0.4f));
        probes.Point("Red", cam, Tube(0))
            .Point("Green", cam, Tube(1))
            .Point("Blue", cam, Tube(2))
            .Point("Ghost", cam, c.Places[5].Pivot.position + new Vector3(0.4f, 0.05f, 0f))
            .Point("Cushion", cam, c.Places[5].Pivot.position + new Vector3(-0.55f, -0.04f, 0.7f))
            .Point("Sand", cam, new Vector3(0f, 0f, -3.9f))
            .Point("Sea", cam, new Vector3(2f, 0f, 16f));
    }));

    public static TheoryData<string> Parts => new() { "Red", "Green", "Blue", "Ghost", "Cushion", "Sand", "Sea" };

    [Theory]
    [MemberData(nameof(Parts))]
    public void The_beds_show_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Red" => c.R > 0.7f && c.G < 0.4f && c.B < 0.4f,
            "Green" => c.G > 0.6f && c.R < 0.45f && c.B < 0.5f,
            "Blue" => c.B > 0.7f && c.R < 0.4f && c.G < 0.6f,
            "Ghost" => c.R > 0.85f && c.G > 0.9f && c.B > 0.9f,                         // the white ghost ring over the cushion
            "Cushion" => c.B > 0.85f && c.G > 0.7f && c.R < 0.8f && c.B > c.R + 0.15f,   // pale blue
            "Sand" => c.R > 0.75f && c.G > 0.65f && c.B < 0.7f && c.R > c.B + 0.15f,
            "Sea" => c.B > 0.8f && c.G > 0.5f && c.R < 0.3f,
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
