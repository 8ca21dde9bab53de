/*
 * Drives the tutorial hand through its static entry points and through an EasyTutorialHandler,
 * then checks where the hand stands, which animator state it plays and whether it shows. The
 * constructor builds a canvas with a panel and the hand overlay, initializes the UI and tutorial
 * managers, and places a camera and two world points. Tests start a movement, advance the clock by
 * hand through the shared host, and compare the hand's anchored position with the projected world
 * points. Time moves only when the host is stepped, so the step lengths add up to a position on
 * the movement's timeline.
 */
using Engine;
using GameMechBehaviours.Tutorial;
using Managers;
using UI.Overlays;
using UI.Panels;
using Xunit;
using static Managers.TutorialManager;
using static Managers.TutorialManager.HandMovementData;

namespace Game.Tests;

/// <summary>
/// A PanelUI whose four open and close hooks do nothing, so the test canvas can hold a panel that
/// adds no behaviour of its own.
/// </summary>
public sealed class EmptyPanel : PanelUI
{
    protected override void OnBeforeOpen(object? parameters) { }
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() { }
    protected override void OnAfterClose() { }
}

/// <summary>The tutorial hand's timelines on a real overlay, seen through an orthographic camera over the ground.</summary>
public sealed class TutorialHandTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly TutorialHandOverlayUI _overlay;
    private readonly Camera _camera;
    private readonly Transform _a, _b;

    public TutorialHandTests()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        UIManager ui = canvasGo.AddComponent<UIManager>();
        new GameObject("Panel", typeof(RectTransform)).AddComponent<EmptyPanel>().transform.SetParent(canvasGo.transform, false);
        _overlay = TutorialHandOverlayUI.Build(canvasGo.transform);
        // The panel and the overlay are already children of the canvas at this point, and the
        // tutorial manager is initialized only after the UI manager.
        ui.Initialize();
        new GameObject("Tutorial").AddComponent<TutorialManager>().Initialize();

        // An orthographic camera 10 units tall looking down the z axis: world (x, y) maps straight to the screen.
        _camera = new GameObject("Cam").AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = 5f;
        _camera.transform.position = new Vector3(0, 0, -10);
        _a = new GameObject("A").transform;
        _a.position = new Vector3(-2, -2, 0);
        _b = new GameObject("B").transform;
        _b.position = new Vector3(2, 3, 0);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Where a world point lands on the 540 x 960 overlay.</summary>
    private Vector2 OnOverlay(Vector3 world)
    {
        // Viewport coordinates run from 0 to 1 from the bottom left. With 10 units over 960
        // pixels, one unit is 96 pixels: point A at (-2, -2) lands at (78, 288) and B at (2, 3) at
        // (462, 768).
        Vector3 v = _camera.WorldToViewportPoint(world);
        return new Vector2(v.X * 540f, v.Y * 960f);
    }

    private Vector2 HandAt => _overlay.Hand.anchoredPosition;
    private bool HandShown => _overlay.Hand.gameObject.activeInHierarchy;
    private string HandState => _overlay.Hand.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>Within a frame's travel of a one-second movement between the two points (about 10 pixels).</summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 12f, $"hand at {actual}, expected {expected}");

    /// <summary>
    /// Makes a handler with a single phase, so 0 is its only valid index. The phase holds the
    /// transforms and not their positions, which lets a test move a point after the handler is
    /// built.
    /// </summary>
    private EasyTutorialHandler Handler(HandActionTypes action, LoopTypes loop, float time = 1f)
    {
        var h = new GameObject("MiniGame").AddComponent<EasyTutorialHandler>();
        h._tutorialPhases.Add(new EasyTutorialHandler.HandMovementDataWithTransforms
        {
            RenderingCamera = _camera, HandActionType = action, FromObject = _a, ToObject = _b, LoopType = loop, Time = time,
        });
        return h;
    }

    [Fact]
    public void A_show_still_waiting_is_dropped_by_finish_and_a_show_takes_the_points_where_they_are_when_it_fires()
    {
        EasyTutorialHandler h = Handler(HandActionTypes.Click, LoopTypes.Normal);
        h.ShowTutorial(0, 2f);
        _host.StepSeconds(1.5f);
        // Finish comes 1.5 s into a 2 s delay; the next second passes the moment when the hand
        // would have appeared.
        h.Finish();
        _host.StepSeconds(1f);
        Assert.False(HandShown);

        h.ShowTutorial(0, 1f);
        _a.position = new Vector3(1, 1, 0); // moved during the delay: the hand goes where it is at the end
        _host.StepSeconds(1.05f);
        Assert.True(HandShown);
        Assert.Equal("Click", HandState);

        h.ShowWithCustomCamera(0, _camera, 0.5f); // the points are read now
        _a.position = new Vector3(-4, -4, 0);
        // Thirty frames are the 0.5 s delay, so the hand has only just appeared and still stands
        // at its start point, (1, 1), and not at the point's later place.
        _host.StepFrames(30);
        AssertNear(OnOverlay(new Vector3(1, 1, 0)), HandAt);

        // The handler has one phase, so index 3 is out of range and the call throws at once,
        // without waiting for a step.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.ShowWithCustomCamera(3, _camera, 0f));
    }

    [Fact]
    public void A_new_movement_replaces_the_running_one()
    {
        TutorialManager.ShowHand(new HandMovementData(_camera, HandActionTypes.Free, _a.position, _b.position, LoopTypes.None, 1f));
        _host.StepSeconds(0.5f);
        Vector2 middle = HandAt;
        AssertNear((OnOverlay(_a.position) + OnOverlay(_b.position)) * 0.5f, middle);
        // Runs the opposite way from the same two points, so its end at A is the full distance
        // from the first movement's end at B.
        TutorialManager.ShowHand(new HandMovementData(_camera, HandActionTypes.Free, _b.position, _a.position, LoopTypes.None, 1f));
        _host.StepSeconds(1.1f);
        AssertNear(OnOverlay(_a.position), HandAt); // only the second one ran to its end
    }

    [Theory]
    [InlineData(LoopTypes.Normal)]
    [InlineData(LoopTypes.PingPong)]
    public void A_looping_drag_rests_a_second_at_each_end_with_its_triggers(LoopTypes loop)
    {
        // One round lasts 3 s: a rest at the start from 0 to 1, the travel from 1 to 2, a rest at
        // the end from 2 to 3. The checks fall at about 0.9, 1.5, 2.1, 2.9, 3.1 and 4.5 s.
        Vector2 a = OnOverlay(_a.position), b = OnOverlay(_b.position);
        TutorialManager.ShowHand(new HandMovementData(_camera, HandActionTypes.Drag, _a.position, _b.position, loop, 1f));
        _host.Step();
        AssertNear(a, HandAt);
        Assert.Equal("Drag", HandState);
        _host.StepSeconds(0.9f);
        AssertNear(a, HandAt); // resting
        _host.StepSeconds(0.6f);
        AssertNear((a + b) * 0.5f, HandAt); // half way at 1.5 s
        _host.StepSeconds(0.6f);
        AssertNear(b, HandAt);
        Assert.Equal(TutorialHandOverlayUI.DragEndTrigger, HandState);
        _host.StepSeconds(0.8f); // 2.9 s: resting at the end
        AssertNear(b, HandAt);
        _host.StepSeconds(0.2f); // 3.1 s: the next round has begun
        Assert.Equal("Drag", HandState);
        // PingPong starts the second round where the first ended and travels back; Normal jumps to
        // A and repeats the same way.
        Vector2 nextStart = loop == LoopTypes.PingPong ? b : a, nextEnd = loop == LoopTypes.PingPong ? a : b;
        AssertNear(nextStart, HandAt);
        _host.StepSeconds(1.4f); // 4.5 s: half way through the second round
        AssertNear((nextStart + nextEnd) * 0.5f, HandAt);
    }

    [Fact]
    public void A_drag_played_once_gets_only_its_start_trigger()
    {
        TutorialManager.ShowHand(new HandMovementData(_camera, HandActionTypes.Drag, _a.position, _b.position, LoopTypes.None, 1f));
        _host.StepSeconds(3f);
        AssertNear(OnOverlay(_b.position), HandAt);
        // Three seconds are well past the end of the travel, yet the state is still the one set at
        // the start: without a loop the end trigger is not fired.
        Assert.Equal("Drag", HandState);
    }

    [Fact]
    public void The_chest_room_hides_the_looping_hand_and_gives_it_back_and_hiding_stops_it()
    {
        TutorialManager.ShowHand(new HandMovementData(_camera, HandActionTypes.Click, _a.position, _b.position, LoopTypes.PingPong, 1f));
        _host.StepSeconds(0.5f);
        RewardedKeysManager.RaiseRewardedGameOpening();
        // Only the graphics are switched off. The hand's object stays active, so the movement goes
        // on and the hand reappears further along.
        Assert.All(_overlay._handGraphics, g => Assert.False(g.enabled));
        Vector2 before = HandAt;
        _host.StepSeconds(0.3f);
        Assert.NotEqual(before, HandAt); // still moving unseen
        RewardedKeysManager.RaiseRewardedGameClosed();
        Assert.All(_overlay._handGraphics, g => Assert.True(g.enabled));
        Assert.True(_overlay.IsMoving);

        TutorialManager.HideHand();
        Assert.False(HandShown);
        // The position is taken after hiding and compared a second later, which shows that the
        // movement was stopped and not just made invisible.
        Vector2 hidden = HandAt;
        _host.StepSeconds(1f);
        Assert.Equal(hidden, HandAt);
    }

    [Fact]
    public void Without_a_running_level_the_tutorial_list_is_not_consulted()
    {
        GameConfig.SetTutorialHandGames(new[] { "A" });
        // No level is running here, so the list is not consulted: the hand shows.
        TutorialManager.ShowHand(new HandMovementData(_camera, HandActionTypes.Free, _a.position, _b.position, LoopTypes.None, 1f));
        // No step lies between the calls and the checks, so showing and hiding must both take
        // effect immediately.
        Assert.True(HandShown);
        TutorialManager.HideHand();
        Assert.False(HandShown);
    }
}
