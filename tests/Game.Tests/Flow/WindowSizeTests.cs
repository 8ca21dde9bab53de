using Engine;
using GameMechBehaviours.MiniGames.WaterBall;
using Managers;
using UI.Overlays;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Flow;

/// <summary>
/// A WaterBall level in portrait and landscape windows, opened at a size or resized to it from the default
/// 540 x 960 while the level plays: the tutorial hand stays on its target, the key slots stay on screen under
/// the money pill, and the snapshot between levels is taken at the window's size.
/// </summary>
public sealed class WindowSizeTests : IDisposable
{
    private GameWorld _w = null!;

    public void Dispose() => _w.Dispose();

    public static TheoryData<int, int, bool> Sizes => new()
    {
        { 540, 960, false }, { 360, 640, false }, { 800, 700, false }, { 1080, 1920, false },
        { 360, 640, true }, { 800, 700, true }, { 1080, 1920, true },
    };

    private void Open(int width, int height, bool resized)
    {
        _w = new GameWorld([WaterBallTemplate.Entry], screenWidth: resized ? 540 : width, screenHeight: resized ? 960 : height);
        Assert.True(_w.WaitForLoadingScreen());
        Assert.True(_w.Host.StepUntil(() => TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy, 400), "no tutorial hand");
        if (resized) _w.Host.Resize(width, height);
        _w.Step(2);
        Assert.Equal((width, height), (Screen.width, Screen.height));
    }

    private static Rect PixelRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    private RectTransform HudPart(string name)
        => _w.Scene.Hud.GetComponentsInChildren<RectTransform>(true).First(r => r.name == name);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_tutorial_hand_points_at_its_target_and_the_key_slots_sit_on_screen_under_the_money_pill(int width, int height, bool resized)
    {
        Open(width, height, resized);
        var game = (WaterBallMiniGameManager)CurrentMiniGameManager!;
        Vector3 target = game.MiniGameCamera.WorldToScreenPoint(game.MatchBar.transform.Find("Green")!.position);
        Vector3 hand = TutorialManager.Overlay!.Hand.position; // screen pixels: the fingertip
        Assert.True(Vector2.Distance(new Vector2(hand.X, hand.Y), new Vector2(target.X, target.Y)) < 3f, $"the hand is at {hand}, its target at {target}");

        Rect pill = PixelRect(HudPart("Money")), level = PixelRect(HudPart("Level"));
        Camera overlay = Floating3DItemOverlayUIsHandler.OverlayCamera!;
        KeySlotsRect3DOverlayUI slots = UIManager.Instance!.GetOverlayUI<KeySlotsRect3DOverlayUI>(UI.Overlays.Enums.OverlayTypes.KeySlotsRect3DOverlayUI)!;
        Assert.True(slots.IsOpen);
        foreach (var slot in slots.Slots)
        {
            Vector3 c = overlay.WorldToScreenPoint(slot.transform.position);
            float r = overlay.WorldToScreenPoint(slot.transform.position + overlay.transform.right * (slot.Rect.width / 2f)).X - c.X;
            var disc = new Rect(c.X - r, c.Y - r, 2f * r, 2f * r);
            Assert.True(disc.xMin >= 0f && disc.xMax <= width && disc.yMin >= 0f && disc.yMax <= height, $"slot {disc} is off the {width} x {height} window");
            Assert.False(disc.Overlaps(pill), $"slot {disc} overlaps the money pill {pill}");
            Assert.False(disc.Overlaps(level), $"slot {disc} overlaps the level badge {level}");
            Assert.True(disc.yMax <= pill.yMin && disc.xMax > pill.xMin, $"slot {disc} is not under the money pill {pill}");
            // The slots keep their size next to the HUD: a disc is about two thirds of the pill's height.
            Assert.InRange(2f * r / pill.height, 0.55f, 0.85f);
        }
    }

    [Theory]
    [InlineData(800, 700)]
    [InlineData(360, 640)]
    public void The_snapshot_between_levels_is_taken_at_the_windows_size_after_a_resize(int width, int height)
    {
        Open(width, height, resized: true);
        CurrentMiniGameManager!.FinishMiniGame(false);
        _w.Step();
        RenderTexture snapshot = MiniGameSystemManager.Instance!.SnapshotTexture!;
        Assert.Equal((width, height), (snapshot.width, snapshot.height));
        Assert.True(_w.StepUntilNextLevel(0));
    }
}
