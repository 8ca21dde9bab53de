using Engine;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.SlipNSlide;
using TestSupport;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A SlipNSlide level drawn in a real window: known pixels of the sky, the pool water, the deck, the chute, the
/// character at the top, the timing bar's green and red zones and the hearts. Where the arrow is in that frame
/// comes from playing the same frames headless, so the zone probes keep clear of it.
/// </summary>
public sealed class SlipNSlideScreenshotTests
{
    private const int Frames = 100;

    private static readonly Lazy<Shot> Rendered = new(() => MiniGameShot.Take(MiniGameTypes.SlipNSlide, 0, Frames, (manager, probes) =>
    {
        var game = (SlipNSlideMiniGameManager)manager;
        Camera cam = game.MiniGameCamera;
        TimingBarController bar = game.TimingBar;
        float away = bar.ArrowX > 0 ? -1f : 1f; // zone probes on the side away from the arrow
        probes.Point("Top", new Vector2(Screen.width * 0.5f, Screen.height - 6f))
            .Point("Water", cam, SlipNSlideTemplate.Layout.PoolCentre + new Vector3(0.6f, -0.2f, 0.3f))
            .Point("Deck", cam, SlipNSlideTemplate.Layout.PoolCentre + new Vector3(-2.6f, 0f, 1.8f))
            .Point("Chute", cam, SlipNSlideTemplate.Layout.Chute(0.6f))
            .Point("Character", cam, game.Animations.Character.GetComponentInChildren<Game.Art.FigureRig>()!.Torso.TransformPoint(new Vector3(0f, 0.3f, 0.2f)))
            .Point("GreenZone", bar.GreenBar, new Vector2(0.5f + 0.3f * away, 0.5f))
            .Point("RedZone", (RectTransform)bar.transform.Find("Red")!, new Vector2(0.5f + 0.42f * away, 0.5f))
            .Point("Heart", (RectTransform)bar.Hearts[0].transform, new Vector2(0.5f, 0.4f));
    }));

    public static TheoryData<string> Probes => new() { "Top", "Water", "Deck", "Chute", "Character", "GreenZone", "RedZone", "Heart" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_slide_scene_shows_each_part_in_its_colour(string probe)
    {
        var c = Rendered.Value.At(probe);
        bool ok = probe switch
        {
            "Top" => c.B > c.R + 0.2f && c.B > 0.6f,                       // sea and sky
            "Water" => c.B > 0.7f && c.G > 0.6f && c.R < 0.5f,             // bright pool water
            "Deck" => c.R > c.G && c.G > c.B + 0.1f && c.R > 0.7f,         // warm wooden deck
            "Chute" => c.B > 0.7f && c.B > c.R + 0.3f,                     // the blue chute under its film of water
            "Character" => c.R > 0.8f && c.R > c.G + 0.2f && c.B > c.G,    // flamingo swimsuit
            "GreenZone" => c.G > c.R + 0.3f && c.G > c.B + 0.2f,
            "RedZone" => c.R > c.G + 0.4f && c.R > c.B + 0.4f,
            "Heart" => c.R > c.G + 0.4f && c.R > c.B + 0.4f,
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(probe));
    }
}
