/*
 * Plays FitInTheSuitcase through a headless game world and checks what the player would see, feel
 * and earn. Most tests start with Play, which builds a world whose level order holds a single
 * variant, then wait until the things taken out have come to rest, drag them with the scripted
 * player and read the controller's state, the recorded haptics and the gains. World, player and
 * recordings are instance fields, so Play has to run before the helpers that reach the game
 * through them. The second class skips the level flow and builds the mini-game straight from a
 * level index.
 */
using Engine;
using Game.Scene;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_Suitcase;
using Managers;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// FitInTheSuitcase as a level of the game, played by the scripted player: the things taken out dragged back
/// into their spots or onto wrong ones, where the player sees them, and the money, the stored progress and the
/// level's end that follow.
/// </summary>
public sealed class FitInTheSuitcaseTests : IDisposable
{
    /// <summary>
    /// Empty until a test builds its world, by Play or by GameWorld.Playing; the accessors below go
    /// through the player and fail before that.
    /// </summary>
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;
    /// <summary>
    /// One entry for each scoring, in order, so a test can tell five gains of 10 from a single gain
    /// of 50.
    /// </summary>
    private readonly List<int> _gains = new();

    /// <summary>
    /// xunit makes a new instance for each test and disposes it afterwards; the null check covers a
    /// test that failed before its world existed.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    private void Play(int variant)
    {
        // The remote value is the id inside its own pair of quotes. GameWorld fills the remote
        // values before it builds the scene, so the level order is already in place when the first
        // level is chosen.
        string id = LevelVariants.IdOf(MiniGameTypes.FitInTheSuitcase, variant).ToString();
        _world = new GameWorld([FitInTheSuitcaseTemplate.Entry], remote: r => r["LevelOrder"] = $"\"{id}\"");
        _player = new ScriptedPlayer(_world);
        LevelManager.Scored += _gains.Add;
        Platform.Haptics = Haptics;
    }

    private RecordingHaptics Haptics { get; } = new();
    private FitInTheSuitcaseMiniGameManager Game => _player.GameAs<FitInTheSuitcaseMiniGameManager>();
    private FitInTheSuitcaseController Controller => Game.Controller;
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    private static bool Shown(TutorialHandOverlayUI hand) => hand.Hand.gameObject.activeInHierarchy;
    /// <summary>
    /// Read as Euler degrees, so a roll just under zero can come back as almost 360; compare it
    /// through Mathf.DeltaAngle.
    /// </summary>
    private float CameraRoll => Controller.miniGameCamera.transform.localEulerAngles.Z;

    private void WaitForThings() => WaitForThings(_player);

    /// <summary>Waits until the things taken out lie beside the suitcase, shown.</summary>
    private static void WaitForThings(ScriptedPlayer player)
    {
        FitInTheSuitcaseController c = player.GameAs<FitInTheSuitcaseMiniGameManager>().Controller;
        // The count check matters because All is true for an empty list: without it the wait would
        // end before anything had been taken out. A thing still snapping counts as not yet lying
        // there.
        player.WaitUntil(() => c.Removed.Count > 0 && c.Removed.All(i => i.gameObject.activeInHierarchy && !i.IsSnapping), 3f, "the things beside the suitcase");
    }

    /// <summary>Drags a thing from where it lies onto spot <paramref name="spot"/> (the lining's middle there) and lets go.</summary>
    private void DragOnto(ObjectToFit item, int spot, float seconds = 0.3f) => _player.Drag(item, FitInTheSuitcaseTemplate.SpotPosition(spot), seconds);

    /// <summary>The winning play: every thing taken out dragged onto its own spot.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        WaitForThings(player);
        // A thing's TriggerId doubles as the index of its own spot, so this loop wins any variant
        // without knowing its row.
        foreach (ObjectToFit item in player.GameAs<FitInTheSuitcaseMiniGameManager>().Controller.Removed.ToList())
        {
            player.WaitUntilReached(item); // a key balloon floating over it takes the press
            player.Drag(item, FitInTheSuitcaseTemplate.SpotPosition(item.TriggerId));
        }
    }

    /// <summary>
    /// Variant, then the trigger ids it takes out, in the order the controller lists them: variant
    /// 0 has 8 before 7, and the test compares the sequence, not just the set.
    /// </summary>
    public static TheoryData<int, int[]> Rows => new()
    {
        { 0, [0, 3, 6, 8, 7] },
        { 1, [0, 1, 2, 4, 5, 6, 8] },
        { 2, [0, 1, 2, 3, 4, 5, 6, 7, 8] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_thing_taken_out_dragged_home_pays_ten_and_the_last_wins_a_second_and_a_tenth_later(int variant, int[] removed)
    {
        Play(variant);
        FitInTheSuitcaseController controller = Controller;
        Assert.Equal(removed, controller.Removed.Select(i => i.TriggerId));
        // The ids outside the row must start as placed: for variant 0 those are 1, 2, 4 and 5.
        Assert.All(controller.Items, i => Assert.Equal(!removed.Contains(i.TriggerId), i.Placed));
        Assert.True(_world.Scene.Hud._refreshLevelButton!.gameObject.activeInHierarchy); // the restart button stays
        WaitForThings();
        float? finished = null;
        // Subscribed before the first drag, so the end cannot be missed; if it never came, reading
        // the null time below would fail the test.
        Game.Finished += _ => finished = Time.time;
        float lastPlaced = 0f;
        foreach (ObjectToFit item in controller.Removed)
        {
            DragOnto(item, item.TriggerId);
            // Overwritten on each pass, so after the loop it holds the moment the last thing was
            // let go, from which the 1.1 s are measured.
            lastPlaced = Time.time - HeadlessHost.DefaultDelta; // let go in the frame before
            Assert.True(item.Placed, $"{item.name} was not taken in");
        }
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(1.1f, finished!.Value - lastPlaced, 0.05f);
        Assert.All(controller.Items, i => Near(i.PlacedLocation.position, i.transform.position));
        Assert.Equal(Enumerable.Repeat(10, removed.Length), _gains);
        Assert.Equal(removed.Length, Haptics.Count(HapticTypes.Success));
        // Variant 0 takes out five things, so 50 is stored along with level 1; the level number
        // shown next is one higher, 2.
        Assert.Equal((removed.Length * 10, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, removed.Length * 10), (_player.LevelNumber, _player.HudMoney));
        Assert.Empty(_player.Host.Errors);
    }

    [Fact]
    public void A_thing_dropped_on_another_things_spot_slides_back_with_a_failure_haptic_and_a_camera_shake()
    {
        Play(0);
        WaitForThings();
        ObjectToFit glasses = Controller.Removed[0];
        // Drops whatever was recorded while the level started, so the exact list below holds only
        // this drag: Selection, then Failure on the drop.
        Haptics.Clear();
        DragOnto(glasses, 3); // the towel's spot, free too
        Assert.False(glasses.Placed);
        Assert.Equal(new[] { HapticTypes.Selection, HapticTypes.Failure }, Haptics.Played.Select(h => h.Type));
        Assert.True(Controller.IsCameraShaking);
        // Longer than the 0.3 s shake, so both the slide back and the camera's return must be
        // over.
        _player.Wait(0.35f);
        Near(glasses.UnplacedLocation.position, glasses.transform.position);
        Assert.False(Controller.IsCameraShaking);
        Assert.Equal(Controller.defCameraRot, Controller.miniGameCamera.transform.rotation);
        Assert.Empty(_gains);
    }

    [Fact]
    public void A_second_wrong_drop_during_a_shake_gets_its_failure_haptic_but_no_second_shake()
    {
        Play(1);
        WaitForThings();
        // Variant 1 lists ids 0 and 1 first. Both are dropped beside the suitcase, away from any
        // spot, which counts as a wrong drop too.
        ObjectToFit a = Controller.Removed[0], b = Controller.Removed[1];
        Haptics.Clear();
        // Each drop a little more than the haptics' lock after its press, the second within the first one's shake.
        _player.Host.Drag(_player.ScreenPointOf(a), _player.ScreenPointOf(b), 12);
        float first = Time.time;
        _player.Host.Drag(_player.ScreenPointOf(b), _player.ScreenPointOf(a.UnplacedLocation.position + new Vector3(0.4f, 0f, 0f)), 12);
        // Guards the test's own premise: with the drops further apart the first shake would be
        // over, and a second one would prove nothing.
        Assert.True(Time.time - first < FitInTheSuitcaseController.ShakeSeconds);
        Assert.Equal(2, Haptics.Count(HapticTypes.Failure));
        // One shake only: the camera is back as it was 0.3 s after the first drop, and stays so.
        _player.Host.StepUntil(() => Time.time - first >= FitInTheSuitcaseController.ShakeSeconds + 2f * HeadlessHost.DefaultDelta, 60);
        Assert.False(Controller.IsCameraShaking);
        for (int i = 0; i < 12; i++)
        {
            // DeltaAngle takes the short way round, so a roll read as 359.9999 differs from 0 by
            // 0.0001 and passes at three decimals.
            Assert.Equal(0f, MathF.Abs(Mathf.DeltaAngle(CameraRoll, 0f)), 3);
            _player.Host.Step();
        }
        Assert.Empty(_gains);
    }

    [Fact]
    public void A_thing_picked_up_stays_where_it_is_under_the_finger_and_keeps_that_offset_on_the_drag_plane()
    {
        // Variant 2 takes out all nine things, so item 6 is free to drag.
        Play(2);
        WaitForThings();
        ObjectToFit book = Controller.Items[6];
        DragObject drag = book.GetComponent<DragObject>()!;
        Camera cam = Controller.miniGameCamera;
        Vector2 at = _player.ScreenPointOf(book) + new Vector2(18f, 9f); // off its middle
        Vector3 before = cam.WorldToScreenPoint(book.transform.position);
        float lying = book.transform.position.Y;
        _player.Press(at);
        // Just past the drag threshold: the thing has not jumped on screen, it only rose along the line of sight.
        Vector2 finger = at + new Vector2(0f, 12f);
        _player.Host.Input.PointerMove(finger);
        _player.Host.Step();
        Vector3 now = cam.WorldToScreenPoint(book.transform.position);
        Assert.Equal(before.X, now.X, 1f);
        Assert.Equal(before.Y + 12f, now.Y, 1f);
        Assert.Equal(lying + DragObject.Lift, book.transform.position.Y, 3);
        // Measured only after the thing has risen, since the lift changes its position. The moves
        // below add up, from (0, 12) to (30, 52), (-30, 142) and (-25, 262) pixels off the press,
        // and the same offset must hold at each stop.
        Vector3 offset = book.transform.position - drag.GetMouseAsWorldPoint(finger);
        foreach (Vector2 step in new[] { new Vector2(30f, 40f), new Vector2(-60f, 90f), new Vector2(5f, 120f) })
        {
            finger += step;
            _player.Host.Input.PointerMove(finger);
            _player.Host.Step();
            Near(offset, book.transform.position - drag.GetMouseAsWorldPoint(finger));
        }
        Assert.True(book.Ghost.activeSelf);
        _player.Release();
        Assert.False(book.Ghost.activeSelf);
    }

    [Fact]
    public void Things_in_the_suitcase_ignore_the_pointer()
    {
        Play(0);
        WaitForThings();
        ObjectToFit hat = Controller.Items[4]; // row 0 leaves it in
        Assert.True(hat.Placed);
        Vector3 was = hat.transform.position;
        Haptics.Clear();
        _player.Drag(hat, FitInTheSuitcaseTemplate.OutsidePosition(4));
        // Exact equality, without Near's tolerance: the thing must not move at all, and the
        // missing haptics and shake show that the drag did not count as a wrong drop either.
        Assert.Equal(was, hat.transform.position);
        Assert.Empty(Haptics.Played);
        Assert.False(Controller.IsCameraShaking);
    }

    [Fact]
    public void A_press_before_the_tutorial_hand_shows_keeps_it_away()
    {
        Play(0);
        var hand = UIManager.Instance!.GetOverlayUI<TutorialHandOverlayUI>(OverlayTypes.TutorialHandOverlayUI)!;
        WaitForThings(); // a second in: the hand is due a second later
        // Spot 5 is not in variant 0's row, so its own thing still fills it and the drop is wrong;
        // even a failed attempt finishes the tutorial.
        _player.Drag(Controller.Removed[0], FitInTheSuitcaseTemplate.SpotPosition(5));
        // Runs well past the moment the hand was due, so its absence means it was cancelled and
        // not merely late.
        _player.Wait(2f);
        Assert.False(Shown(hand));
        Assert.True(Controller._tutorialFinished);
    }

    [Fact]
    public void The_tutorial_hand_drags_from_where_the_sunglasses_lie_to_their_spot()
    {
        Play(1);
        var hand = UIManager.Instance!.GetOverlayUI<TutorialHandOverlayUI>(OverlayTypes.TutorialHandOverlayUI)!;
        _player.WaitUntil(() => Shown(hand), 3f, "the tutorial hand");
        ObjectToFit glasses = Controller.Items[0];
        var phase = Game.GetComponent<GameMechBehaviours.Tutorial.EasyTutorialHandler>()!.TutorialPhases[0];
        // The phase must point at the glasses' own two locations, not at copies with equal
        // positions.
        Assert.Equal((glasses.UnplacedLocation, glasses.PlacedLocation), (phase.FromObject, phase.ToObject));
        DragOnto(glasses, 0);
        Assert.False(Shown(hand));
        Assert.True(glasses.Placed);
    }

    [Fact]
    public void A_suitcase_without_the_things_its_row_takes_out_ends_its_level_at_once_with_an_error()
    {
        // Empties the list on the still inactive template, before the controller starts, so none
        // of the ids in variant 0's row finds a thing.
        _world = GameWorld.Playing(FitInTheSuitcaseTemplate.Entry, 0, root => root.GetComponent<FitInTheSuitcaseController>()!.objectToFits = []);
        _player = new ScriptedPlayer(_world);
        _player.WaitUntil(() => _player.Results.Count > 0, 2f, "the level's end");
        Assert.False(_player.Results[0]);
        Assert.Contains(_player.Host.Errors, e => e.Message.Contains("nothing to win", StringComparison.Ordinal));
        // The result is false, yet the stored level moves on, so such a level does not hold the
        // player up.
        Assert.True(_player.StoredLevel >= 1);
    }

    [Fact]
    public void The_key_balloon_takes_its_tap_and_gives_the_key()
    {
        Play(0);
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        WaitForThings();
        // The tap must go to the balloon alone and leave the things taken out where they lie.
        Assert.All(Controller.Removed, i => Assert.False(i.Placed));
    }
}

/// <summary>FitInTheSuitcase alone (as <c>--minigame</c> runs it): level indices beyond the table.</summary>
public sealed class FitInTheSuitcaseAloneTests : IDisposable
{
    private HeadlessHost _host = null!;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// The table has three rows and the index wraps by remainder: 3 gives row 0, 4 gives row 1, 8
    /// gives row 2.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    public void An_index_beyond_the_table_takes_out_the_row_it_wraps_to(int index, int row)
    {
        _host = HeadlessHost.Create(new HostOptions { BuildScene = () => ManipulatorSceneBuilder.Build(MiniGameTypes.FitInTheSuitcase, index) });
        // The things come out about a second in, so 1.2 s leaves a little room before their state
        // is read.
        _host.StepSeconds(1.2f);
        FitInTheSuitcaseController controller = SceneObject.FindObjectOfType<FitInTheSuitcaseController>()!;
        Assert.Equal(FitInTheSuitcaseController.RemovedItems[row], controller.Removed.Select(i => i.TriggerId));
        // The target is one more than the number of things taken out: five in row 0 make it 6.
        Assert.Equal(FitInTheSuitcaseController.RemovedItems[row].Length + 1, controller.TargetPoint);
        Assert.All(controller.Removed, i => Assert.True(i.gameObject.activeInHierarchy));
        Assert.Empty(_host.Errors);
    }
}
