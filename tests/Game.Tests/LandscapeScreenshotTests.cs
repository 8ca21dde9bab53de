using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.WaterBall;
using Managers;
using TestSupport;
using UI.Overlays;
using UI.Overlays.Enums;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The game in a landscape window (800 x 700) drawn for real: the program runs a WaterBall level under its own
/// virtual X server and saves a frame while the tutorial hand shows; known pixels are checked: the level badge,
/// the money pill, the three key slots under it with the sky between them, and the hand on the timing bar's green zone. Where they are
/// comes from the same scene headless at the same size (the HUD and the slots do not move; the hand rests on
/// its target).
/// </summary>
public sealed class LandscapeScreenshotTests
{
    private const int Width = 800, Height = 700, Frames = 420;

    private static readonly Lazy<Shot> Rendered = new(Render);

    private static Shot Render()
    {
        // A returning player on a machine whose network counts as there (no popup waits for it).
        string data = MiniGameShot.ReturningPlayer("landscape");
        try
        {
            File.WriteAllText(Path.Combine(data, com.movarta.sdk.Backends.BackendSettings.FileName),
                """{ "Device": { "Reachability": "ReachableViaLocalAreaNetwork" }, "Country": { "Url": "" } }""");
            // The earlier launch fetched a level order of WaterBall alone, so this launch plays it.
            File.WriteAllText(Path.Combine(data, com.movarta.sdk.Backends.DesktopRemoteConfig.CacheFileName), """{ "LevelOrder": "Ka" }""");
            Png image = Screenshot.OfApp(["--size", $"{Width}x{Height}"], Frames, data);
            return new Shot(image, Probe());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static Probes Probe()
    {
        using var w = new GameWorld([WaterBallTemplate.Entry], screenWidth: Width, screenHeight: Height);
        Assert.True(w.WaitForLoadingScreen());
        Assert.True(w.Host.StepUntil(() => TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy, 400), "no tutorial hand");
        w.Step(30);
        RectTransform Part(Component root, string name) => root.GetComponentsInChildren<RectTransform>(true).First(r => r.name == name);
        var probes = new Probes()
            .Point("LevelBadge", Part(w.Scene.Hud, "Level"), new Vector2(0.1f, 0.5f))
            .Point("MoneyPill", Part(w.Scene.Hud, "Money"), new Vector2(0.92f, 0.5f))
            .Point("Hand", Part(TutorialManager.Overlay!, "Finger"), new Vector2(0.5f, 0.5f));
        Camera overlay = Floating3DItemOverlayUIsHandler.OverlayCamera!;
        var slots = UIManager.Instance!.GetOverlayUI<KeySlotsRect3DOverlayUI>(OverlayTypes.KeySlotsRect3DOverlayUI)!.Slots;
        for (int i = 0; i < slots.Count; i++) probes.Point("KeySlot" + i, overlay, slots[i].transform.position);
        // Between the pill's lower edge and the middle slot's upper edge: the scene shows through.
        var corners = new Vector3[4];
        Part(w.Scene.Hud, "Money").GetWorldCorners(corners);
        Transform middle = slots[1].transform;
        Vector3 slotTop = overlay.WorldToScreenPoint(middle.position + overlay.transform.up * (slots[1].Rect.height / 2f));
        probes.Point("Gap", new Vector2(slotTop.X, (corners[0].Y + slotTop.Y) / 2f));
        return probes;
    }

    public static TheoryData<string> Points => new() { "LevelBadge", "MoneyPill", "KeySlot0", "KeySlot1", "KeySlot2", "Gap", "Hand" };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_hud_the_key_slots_and_the_tutorial_hand_show_where_they_belong(string point)
    {
        Rgb c = Rendered.Value.At(point);
        bool ok = point switch
        {
            "LevelBadge" or "Hand" => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f,      // the foam-white badge, the white glove
            "MoneyPill" => c.B > c.R + 0.1f && c.Brightness < 0.5f,                    // dark sea-blue pill over the sky
            "Gap" => c.B > 0.8f && c.Brightness > 0.5f,                                // the bright sky between pill and slots
            _ => c.B > c.R + 0.05f && c.Brightness < 0.45f,                            // an empty slot's dark disc
        };
        Assert.True(ok, Rendered.Value.Describe(point));
    }
}
