/*
 * Plays the FlyBoardRiver ride without a window, at two levels. The first class runs it as a level
 * in a whole GameWorld, where a ScriptedPlayer presses, drags and answers popups; a test opens its
 * world before it touches the player. Its autopilot reads the ring positions and turns them into
 * finger moves, so a win goes through the real input path. The second class runs a bare copy of
 * the template on a HeadlessHost: a test calls Play, then Start, then carries a course volume onto
 * the rider with Meet rather than flying to it. xunit makes a new instance for each test case, so
 * worlds, hosts and score counters are not shared.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.Level.Enums;
using GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver;
using Managers;
using Managers.Data;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// FlyBoardRiver as a level of the game, played by the scripted player: a press to start, then drags that fly the
/// rider through the gold rings ahead as a player aims for them (the course is laid out so the rings lead past
/// every rock, bridge and log); what the HUD, the store, the popups and the tutorial hand show.
/// </summary>
public sealed class FlyBoardRiverLevelTests : IDisposable
{
    /// <summary>
    /// Null until a test opens a world, which is why Dispose uses a null check.
    /// </summary>
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;

    /// <summary>
    /// Builds a world whose level order holds just the id of the chosen variant. The 40 stored as
    /// money beforehand is the base of the sums the tests expect, as in 40 + paid.
    /// </summary>
    private void Open(int variant)
    {
        // A second Open in one test closes the earlier world before the new one starts.
        _world?.Dispose();
        string id = FlyBoardRiverTemplate.Entry.IdOf(variant).ToString();
        _world = new GameWorld([FlyBoardRiverTemplate.Entry], prefs: () => PlayerPrefs.SetInt(GameData.SCOREKEY, 40),
            remote: r => r["LevelOrder"] = $"\"{id}\"");
        _player = new ScriptedPlayer(_world);
    }

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Looked up again at each use, so a test that must prove the same copy is still playing keeps
    /// its own reference.
    /// </summary>
    private FlyboardMiniGameManager Game => _player.GameAs<FlyboardMiniGameManager>();

    /// <summary>
    /// Reads activeInHierarchy, so the hand also counts as hidden when a parent is switched off.
    /// </summary>
    private static bool HandShown() => TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy;

    /// <summary>
    /// The seconds are a limit, not a duration: the flight ends sooner when the rider stops or the
    /// game finishes.
    /// </summary>
    private void Fly(float seconds = 45f) => Fly(_player, seconds);

    /// <summary>
    /// Presses and flies until the ride stops or ends: each frame the finger moves so the rider's feet head for the
    /// next ring (its middle is the body's) until the rider is a little past it, as far as a finger moves in a frame.
    /// </summary>
    private static void Fly(ScriptedPlayer player, float seconds = 45f)
    {
        FlyboardMiniGameManager game = player.GameAs<FlyboardMiniGameManager>();
        FlyboardGameController c = game.Controller;
        PlayerCharacter rider = c.Player;
        // Collected once for the whole flight. Rings already flown through stay in the array and
        // are ruled out by their position in the loop below.
        BoxCollider[] rings = game.GetComponentsInChildren<ScoreTrigger>().Select(s => s.GetComponent<BoxCollider>()!).ToArray();
        Vector2 finger = player.OpenSpot();
        player.Press(finger);
        // Moving 12 pixels out and 12 back starts the drag yet leaves the finger where it was
        // pressed. Each move gets its own step so that both are seen as separate moves.
        foreach (float dx in new[] { 12f, -12f }) // past the drag threshold
        {
            finger.X += dx;
            player.Host.Input.PointerMove(finger);
            player.Host.Step();
        }
        int frames = (int)(seconds / HeadlessHost.DefaultDelta);
        for (int f = 0; f < frames && !c.IsStopped && !game.IsFinished; f++)
        {
            Vector3? next = null;
            foreach (BoxCollider ring in rings)
            {
                // In the rider's own space Z is the distance ahead and X and Y are the sideways
                // and upward distances, so the aim holds through the river's bends.
                Vector3 local = rider.transform.InverseTransformPoint(ring.transform.TransformPoint(ring.center));
                // A ring is aimed for until the rider is past it and what stands beside it.
                if (local.Z > -2.5f && (next == null || local.Z < next.Value.Z)) next = local;
            }
            // With no ring left ahead the finger rests, and the ride goes on stepping towards the
            // finish.
            if (next is Vector3 n)
            {
                // The ring's middle should meet the middle of the body, so the feet aim half a
                // rider's height lower.
                Vector2 want = new(n.X, n.Y - FlyBoardRiverTemplate.Layout.RiderHeight * 0.5f);
                // Steering changes Offset and not the rider's transform, so the target less Offset
                // is the distance still to go. Dividing by UnitsPerPixel turns it into finger
                // pixels.
                Vector2 move = (want - new Vector2(rider.Offset.X, rider.Offset.Y)) / PlayerCharacter.UnitsPerPixel;
                // At most 10 pixels per axis in a frame. At 20 pixels to the unit, a ring one unit
                // to the side takes two frames to reach.
                move = new Vector2(Math.Clamp(move.X, -10f, 10f), Math.Clamp(move.Y, -10f, 10f));
                // A squared length of 0.25 is half a pixel; smaller corrections are dropped so the
                // finger does not jitter on target.
                if (move.LengthSquared() > 0.25f)
                {
                    finger += move;
                    player.Host.Input.PointerMove(finger);
                }
            }
            player.Host.Step();
        }
        // Lifts the finger however the flight ended, so no press is still held when a popup opens.
        player.Release();
    }

    /// <summary>The winning play: the ride flown through every ring to the finish.</summary>
    internal static void Win(ScriptedPlayer player) => Fly(player);

    /// <summary>
    /// Each variant is also the index of its speed in Layout.Speeds.
    /// </summary>
    public static TheoryData<int> Variants => new() { 0, 1, 2 };

    /// <summary>
    /// The sum of the Scored events must equal the ring count times ScoreAmount, so one missed ring
    /// fails the test even if the rider finishes. The same sum is then checked in the stored money
    /// and, once the next level is up, in the HUD.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void Flown_through_every_ring_the_rider_reaches_the_finish_and_wins_at_its_speed(int variant)
    {
        Open(variant);
        FlyboardMiniGameManager game = Game;
        int paid = 0;
        game.Scored += s => paid += s;
        bool? result = null;
        float? finishedAt = null;
        game.Finished += ok => (result, finishedAt) = (ok, Time.time);
        Fly();
        Assert.True(game.IsFinished, $"the ride did not reach the finish: stopped {game.Controller.IsStopped} at {game.Controller.Player.splineFollower.percent:F3}, offset {game.Controller.Player.Offset}, model {game.Controller.Player.realCharacterModel.localPosition}");
        int rings = FlyBoardRiverTemplate.Layout.Pieces.Count(p => p.Piece == FlyBoardRiverTemplate.Piece.Ring);
        Assert.Equal(rings * FlyboardGameController.ScoreAmount, paid);
        Assert.Equal(FlyBoardRiverTemplate.Layout.Speeds[variant], game.Controller.Speed);
        Assert.True(game.Controller.finishParticle.activeSelf, "the finish's confetti shows");
        Assert.Equal(0f, game.Controller.Player.splineFollower.followSpeed); // stopped at the line
        Assert.True(((RecordingHaptics)Platform.Haptics).Count(HapticTypes.Success) > 0);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        Assert.Equal((40 + paid, 1), (_player.StoredMoney, _player.StoredLevel));
        Assert.Equal(0, InputContainer.ListenerCount);
        _player.WaitForNextLevel();
        Assert.Equal(40 + paid, _player.HudMoney);
    }

    /// <summary>
    /// A tap starts the ride without a drag, so the steering point stays in the middle and the
    /// rider flies straight into the first bridge.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void Never_steered_the_rider_hits_the_first_bridge_the_offer_opens_and_a_decline_loses_at_once(int variant)
    {
        Open(variant);
        FlyboardMiniGameManager game = Game;
        FlyboardGameController c = game.Controller;
        _player.TapMiniGame();
        _player.WaitUntil(() => c.IsStopped, 20f, "the first bridge");
        // Read on the step where the stop is first seen; the delay to the offer is measured from
        // here, with 0.05 s allowed for whole frames.
        float hit = Time.time;
        Assert.True(c.IsShaking);
        Assert.Equal(1, ((RecordingHaptics)Platform.Haptics).Count(HapticTypes.Failure));
        Assert.Equal(0f, c.Player.splineFollower.followSpeed);
        // Gives the animator time to reach the fail state before its name is read.
        _player.Wait(0.2f);
        Assert.Equal("Rider_Fail", c.Player.characterAnimator.GetCurrentAnimatorStateInfo(0).name);
        _player.WaitUntil(() => game.IsOfferingSecondChance, 3f, "the second chance");
        Assert.Equal(FlyboardGameController.FailToPopup, Time.time - hit, 0.05f);
        float? finished = null;
        game.Finished += _ => finished = Time.time;
        _player.DeclineSecondChance();
        // The finish must carry the same time as the decline, which rules out a delayed ending.
        Assert.Equal(Time.time, finished!.Value, 0.001f);
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        // The first ring, straight ahead of the start, and nothing more.
        Assert.Equal((40 + FlyboardGameController.ScoreAmount, 1), (_player.StoredMoney, _player.StoredLevel));
        Assert.Empty(_world.RewardedRequests);
        Assert.Equal(0, InputContainer.ListenerCount);
    }

    /// <summary>
    /// Compares the distance between rider and camera before the start with the one after the
    /// retry, since the two follow splines separately and must both be put back.
    /// </summary>
    [Fact]
    public void An_ad_watched_to_the_end_rides_again_from_the_start_with_the_camera_behind_and_the_ride_can_still_be_won()
    {
        Open(1);
        FlyboardMiniGameManager game = Game;
        PlayerCharacter rider = game.Controller.Player;
        float gap = Vector3.Distance(rider.transform.position, game.MiniGameCamera.transform.position);
        _player.TapMiniGame();
        _player.WaitUntil(() => game.IsOfferingSecondChance, 20f, "the second chance");
        // Set before the offer is accepted, because it decides how the ad request is answered.
        _world.AnswerRewarded = true;
        _player.AcceptSecondChance();
        Assert.Equal(new[] { FlyboardMiniGameManager.RewardedPlacement }, _world.RewardedRequests);
        Assert.Same(game, CurrentMiniGameManager); // in place: no reload
        Assert.False(game.Controller.IsStopped || game.Controller.IsShaking, $"stopped {game.Controller.IsStopped} shaking {game.Controller.IsShaking} at {rider.splineFollower.percent}");
        // The retry percents are the upper ends of these ranges: a rider who has already moved on
        // has a lower percent, and the room below allows for that.
        Assert.InRange(rider.splineFollower.percent, 0.97, FlyboardGameController.RetryRiderPercent);
        Assert.InRange(rider.cameraSplineFollower.percent, 0.95, FlyboardGameController.RetryCameraPercent);
        Assert.Equal(gap, Vector3.Distance(rider.transform.position, game.MiniGameCamera.transform.position), 1.5f);
        Assert.Equal(Quaternion.Euler(FlyBoardRiverTemplate.Layout.CameraPitch, 0f, 0f), game.MiniGameCamera.transform.localRotation);
        _player.Wait(0.2f);
        Assert.Equal("Rider_Fly", rider.characterAnimator.GetCurrentAnimatorStateInfo(0).name);
        Fly();
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(1, _player.StoredLevel);
    }

    /// <summary>
    /// Covers both an empty speed list and a list whose entry is zero. Each must end the level as
    /// lost and log an error, not leave a ride that stands still.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    public void A_ride_without_a_speed_ends_its_level_at_once_with_an_error(int[] speeds)
    {
        // Open is not used here because the speeds have to be replaced on the template's root.
        _world = GameWorld.Playing(FlyBoardRiverTemplate.Entry, 0, root => root.GetComponent<FlyboardGameController>()!.levelSpeeds = speeds);
        _player = new ScriptedPlayer(_world);
        _player.WaitUntil(() => _player.Results.Count > 0, 2f, "the level's end");
        Assert.False(_player.Results[0]);
        Assert.Contains(_player.Host.Errors, e => e.Message.Contains("no speed", StringComparison.Ordinal));
        // A lower bound, so the check holds however many levels have passed by the time it is
        // read.
        Assert.True(_player.StoredLevel >= 1);
        Assert.Equal(0, InputContainer.ListenerCount);
    }

    /// <summary>
    /// Accepting the offer is not enough: without the reward the level is lost, as with a decline,
    /// while the first ring's money is kept.
    /// </summary>
    [Fact]
    public void An_unrewarded_answer_ends_the_level_as_failed()
    {
        Open(0);
        _player.TapMiniGame();
        _player.WaitUntil(() => Game.IsOfferingSecondChance, 20f, "the second chance");
        _world.AnswerRewarded = false;
        _player.AcceptSecondChance();
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal((40 + FlyboardGameController.ScoreAmount, 1), (_player.StoredMoney, _player.StoredLevel));
    }

    [Fact]
    public void The_tutorial_shows_both_phases_every_4_s_and_a_press_stops_the_rounds_after_the_one_running()
    {
        Open(0);
        // The loading screen has gone; the first round started with the level.
        FlyboardGameController c = Game.Controller;
        // Holds one entry for each change of the hand, with the time of the step that showed it.
        var shown = new List<(float At, bool Shown)>();
        bool last = HandShown();
        // Steps frame by frame and compares with the last state seen. That state lives outside the
        // function, so it has to be set again before a later watch starts with a cleared list.
        void Watch(float seconds)
        {
            for (int i = 0; i < (int)(seconds / HeadlessHost.DefaultDelta); i++)
            {
                _player.Host.Step();
                if (HandShown() != last) shown.Add((Time.time, last = HandShown()));
            }
        }
        // Just over two rounds of 4 s, which leaves room for five changes after a leading hide is
        // dropped.
        Watch(8.5f);
        // Two rounds from the first phase seen whole: on, off, on, off each, 4 s apart.
        shown.RemoveRange(0, shown.FindIndex(e => e.Shown));
        // Checked first so that a short list prints its entries instead of failing on the index 4
        // below.
        Assert.True(shown.Count >= 5, string.Join(" ", shown));
        Assert.Equal(new[] { true, false, true, false, true }, shown.Take(5).Select(e => e.Shown));
        // Entries 0 and 1 are the first phase on and off, 2 and 3 the second phase, and 4 the
        // start of the next round. So 4 less 0 is the repeat, 1 less 0 the time shown and 2 less 1
        // the gap between phases.
        Assert.Equal(FlyboardGameController.TutorialRepeat, shown[4].At - shown[0].At, 0.05f);
        Assert.Equal(FlyboardGameController.PhaseShown, shown[1].At - shown[0].At, 0.05f);
        Assert.Equal(FlyboardGameController.PhaseDelay, shown[2].At - shown[1].At, 0.05f);
        // A press while a round's first phase shows starts the ride; the round's second phase still comes, then no more.
        float hidden = 0f;
        // Adds up the time the hand has been hidden and returns to zero whenever it shows. The 0.3
        // s must stay longer than PhaseDelay, or the gap inside a round would pass for the pause
        // between rounds.
        _player.WaitUntil(() => (hidden = HandShown() ? 0f : hidden + HeadlessHost.DefaultDelta) > 0.3f, 5f, "the pause between two rounds");
        _player.WaitUntil(HandShown, 5f, "the next round");
        _player.TapMiniGame();
        Assert.True(c.IsStarted);
        shown.Clear();
        // The hand is showing now, so the expected changes begin with a hide. The 6 s watched are
        // longer than one repeat, so a further round would add entries and fail the comparison.
        last = HandShown();
        Watch(6f);
        Assert.Equal(new[] { false, true, false }, shown.Select(s => s.Shown));
    }

    /// <summary>
    /// The balloon's tap must not also count as the ride's first press; the half second of waiting
    /// would reveal a late start.
    /// </summary>
    [Fact]
    public void The_key_balloon_takes_its_tap_and_gives_the_key_without_starting_the_ride()
    {
        Open(0);
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        _player.Wait(0.5f);
        Assert.False(Game.Controller.IsStarted);
    }
}

/// <summary>FlyBoardRiver's rules on a copy of the template played alone: speeds, the window, the course's volumes, the shake and the listeners.</summary>
public sealed class FlyBoardRiverTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private FlyboardMiniGameManager _game = null!;
    /// <summary>
    /// Sum of the payments since Play, which attaches the handler before it activates the game.
    /// </summary>
    private int _scored;

    public void Dispose() => _host.Dispose();

    private FlyboardGameController Controller => _game.Controller;

    /// <summary>
    /// Sets up the assets manager before the template is built, then activates the copy with the
    /// level index and steps once. The ride still waits for its first press afterwards.
    /// </summary>
    private FlyboardMiniGameManager Play(int index = 0)
    {
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
        _game = SceneObject.Instantiate(FlyBoardRiverTemplate.Build()).GetComponent<FlyboardMiniGameManager>()!;
        _game.Scored += s => _scored += s;
        _game.ActivateMiniGame(index);
        _host.Step();
        return _game;
    }

    /// <summary>
    /// Needs Play first. The tap begins the ride and the 0.3 s let it get under way.
    /// </summary>
    private void Start()
    {
        _host.Tap(new Vector2(270f, 480f));
        _host.StepSeconds(0.3f);
    }

    /// <summary>Brings a course volume to where the visible rider is.</summary>
    private void Meet(Component volume)
    {
        Transform model = Controller.Player.realCharacterModel;
        var box = volume.GetComponent<BoxCollider>()!;
        // Puts the centre of the box, not the volume's origin, 0.9 above the rider's feet. With no
        // turn or scale, a box centred 1 above its origin leaves that origin 0.1 below the feet.
        volume.transform.position = model.position + model.up * 0.9f - volume.transform.TransformVector(box.center);
        _host.StepFrames(3);
    }

    /// <summary>
    /// Takes the first match in the hierarchy and throws if the course has none.
    /// </summary>
    private T First<T>() where T : Component => _game.GetComponentsInChildren<T>()[0];

    /// <summary>
    /// With three speeds, index 5 leaves 2 and gives 14, and 25 leaves 1 and gives 12. The camera's
    /// follower must have the same speed, or it would drift from the rider.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 12)]
    [InlineData(2, 14)]
    [InlineData(3, 10)]
    [InlineData(5, 14)]
    [InlineData(25, 12)]
    public void The_level_index_picks_the_rides_speed_modulo_the_speeds(int index, int speed)
    {
        Play(index);
        Start();
        Assert.Equal(speed, Controller.Player.splineFollower.followSpeed);
        Assert.Equal(speed, Controller.Player.cameraSplineFollower.followSpeed);
    }

    /// <summary>
    /// The fourth and fifth ids wrap round to variants 0 and 1.
    /// </summary>
    [Fact]
    public void Every_id_of_D_is_a_level_the_first_three_one_speed_each()
    {
        LevelVariants v = FlyBoardRiverTemplate.Entry.Variants;
        Assert.Equal(new int?[] { 0, 1, 2, 0, 1 }, new[] { LevelIDs.Da, LevelIDs.Db, LevelIDs.Dc, LevelIDs.Dd, LevelIDs.De }.Select(v.VariantOf));
    }

    // finger moves (dx, dy) in pixels, one a frame -> the steering point's offset
    [Theory]
    [InlineData(new[] { 40f, 0f, 40f, 20f }, 4f, 1f)]
    [InlineData(new[] { 150f, 150f }, 5f, 5f)]          // past the window's right and top
    [InlineData(new[] { -150f, -100f }, -5f, -3f)]      // past its left and bottom
    [InlineData(new[] { 150f, 0f, -60f, 0f }, 2f, 0f)] // held at the border, then back from it
    public void Drags_accumulate_in_the_steering_point_within_the_window(float[] moves, float x, float y)
    {
        Play();
        Start();
        var finger = new Vector2(270f, 480f);
        _host.Input.PointerDown(finger);
        _host.Step();
        // The two moves cancel out, so the rows' own moves count in full.
        finger.Y -= 12f; // past the drag threshold, then back
        _host.Input.PointerMove(finger);
        _host.Step();
        finger.Y += 12f;
        _host.Input.PointerMove(finger);
        _host.Step();
        for (int i = 0; i < moves.Length; i += 2)
        {
            finger += new Vector2(moves[i], moves[i + 1]);
            _host.Input.PointerMove(finger);
            _host.Step();
        }
        // 80 pixels right and 20 up give (4, 1), so 20 pixels make a unit. In the last row 150
        // pixels would be 7.5 but are held at 5, and 60 back leave 2; had the excess been kept,
        // the result would be 4.5.
        Assert.Equal(new Vector3(x, y, 0f), Controller.Player.Offset);
        Assert.Equal(new Vector3(x, y, 0f), Controller.Player.characterModel.localPosition);
        // characterModel takes the offset at once, while the visible model trails it and needs
        // time to arrive.
        _host.StepSeconds(2f);
        Assert.Equal(x, Controller.Player.realCharacterModel.localPosition.X, 0.05f); // the visible rider has caught up
    }

    /// <summary>
    /// The three ways a running shake can end, each a case of the test below.
    /// </summary>
    public enum ShakeEnd { FadeOut, Retry, Destroy }

    [Theory]
    [InlineData(ShakeEnd.FadeOut)]
    [InlineData(ShakeEnd.Retry)]
    [InlineData(ShakeEnd.Destroy)]
    public void The_camera_shake_ends_with_its_fade_a_retry_or_the_copy_and_never_stacks(ShakeEnd end)
    {
        Play();
        Start();
        Camera cam = _game.MiniGameCamera;
        Quaternion rest = cam.transform.localRotation;
        Meet(First<ObstacleTrigger>());
        Assert.True(Controller.IsStopped && Controller.IsShaking && Tween.IsTweening(cam.gameObject));
        _host.StepSeconds(0.5f);
        Assert.NotEqual(rest, cam.transform.localRotation);
        switch (end)
        {
            case ShakeEnd.FadeOut:
                _host.StepSeconds(FlyboardGameController.ShakeFade);
                break;
            case ShakeEnd.Retry:
                // No step comes between the retry and the checks after it, so the tween and the
                // camera's turn must be undone within the call.
                Controller.Retry();
                Assert.False(Tween.IsTweening(cam.gameObject));
                Assert.Equal(rest, cam.transform.localRotation);
                // A second obstacle after the retry shakes from the camera's rest, once.
                _host.StepSeconds(0.2f);
                // Uses another obstacle, as the first has already been moved onto the rider. If
                // the new shake took a tilted camera as its rest, the last comparison would fail.
                Meet(_game.GetComponentsInChildren<ObstacleTrigger>()[1]);
                _host.StepSeconds(FlyboardGameController.ShakeFade + 0.1f);
                break;
            case ShakeEnd.Destroy:
                SceneObject.Destroy(_game.gameObject);
                // Lets the destruction take effect before the counts are read.
                _host.StepFrames(2);
                Assert.Equal(0, Tween.RunningCount);
                Assert.Equal(0, InputContainer.ListenerCount);
                // Leaves early because the checks after the switch read the camera, which went
                // with the copy.
                return;
        }
        Assert.False(Controller.IsShaking);
        Assert.False(Tween.IsTweening(cam.gameObject));
        Assert.Equal(rest, cam.transform.localRotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_switched_off_leaves_no_listener_on_the_touch_surface_whether_or_not_the_ride_began(bool started)
    {
        Play();
        Assert.Equal(1, InputContainer.ListenerCount); // waiting for the first press
        if (started) Start();
        Assert.Equal(1, InputContainer.ListenerCount); // steering in place of the first press once started
        _game.DeActivateMiniGame();
        Assert.Equal(0, InputContainer.ListenerCount);
        // No delayed call may be left to fire on a copy that is switched off.
        Assert.False(_game.Controller.IsInvoking());
    }

    [Fact]
    public void A_ring_pays_20_with_a_success_haptic_and_a_volume_both_obstacle_and_ring_counts_only_as_an_obstacle()
    {
        var haptics = (RecordingHaptics)Platform.Haptics;
        Play();
        Start();
        Meet(First<ScoreTrigger>());
        Assert.Equal(FlyboardGameController.ScoreAmount, _scored);
        Assert.Equal(1, haptics.Count(HapticTypes.Success));
        // An obstacle given a ScoreTrigger as well. The score must stay at the one ring paid
        // before, which shows the obstacle is judged first.
        ObstacleTrigger both = First<ObstacleTrigger>();
        both.gameObject.AddComponent<ScoreTrigger>();
        _host.StepSeconds(0.3f);
        Meet(both);
        Assert.True(Controller.IsStopped);
        Assert.Equal(FlyboardGameController.ScoreAmount, _scored);
        Assert.Equal(1, haptics.Count(HapticTypes.Failure));
    }

    [Fact]
    public void The_confetti_shows_before_the_finish_line_and_the_line_wins_at_once()
    {
        Play();
        Start();
        bool? result = null;
        _game.Finished += ok => result = ok;
        Meet(First<GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver.Triggers.FinishParticleTrigger>());
        Assert.True(Controller.finishParticle.activeSelf);
        Assert.Null(result);
        Meet(First<FinishLineTrigger>());
        // A null result fails here too, so the finish must have been reported by now.
        Assert.True(result);
        Assert.Equal(0f, Controller.Player.splineFollower.followSpeed);
    }

    [Fact]
    public void A_decoration_plays_as_the_rider_passes_not_again_while_it_plays_and_not_for_other_layers()
    {
        Play();
        Start();
        CollideAnimationScript deco = First<CollideAnimationScript>();
        Animator animator = deco.GetComponent<Animator>()!;
        Assert.Equal(FlyboardGameController.RiderLayer, deco.CollisionLayerIndex);
        Meet(deco);
        Assert.Equal(deco.AnimationName, animator.GetCurrentAnimatorStateInfo(0).name);
        _host.StepSeconds(0.4f);
        float into = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // Lifts the decoration clear of the rider so that bringing it back counts as a new
        // contact.
        deco.transform.position += new Vector3(0f, 50f, 0f);
        _host.StepFrames(2);
        Meet(deco);
        // A restart would put the animation's time back near zero, below the value read earlier.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > into, "the running play goes on");
        // Lets the running play end; otherwise the final check would find it still going.
        _host.StepSeconds(2f);
        // A body on another layer passing through it stirs nothing.
        var other = new GameObject("Other") { layer = 0 };
        // Kinematic, so the body stays where it is placed and does not fall out of the volume.
        other.AddComponent<Rigidbody>().isKinematic = true;
        other.AddComponent<SphereCollider>().radius = 0.5f;
        other.transform.position = deco.transform.TransformPoint(deco.GetComponent<BoxCollider>()!.center);
        _host.StepFrames(3);
        Assert.NotEqual(deco.AnimationName, animator.GetCurrentAnimatorStateInfo(0).name);
    }
}
