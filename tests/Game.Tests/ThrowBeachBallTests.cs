/*
 * Plays whole levels through pointer input and simulated time, then checks counters, popups, money
 * and stored progress. Open builds a fresh GameWorld and its ScriptedPlayer, and a test that needs
 * other prefs calls it again before playing. Hit and Miss wait for a ready ball, turn a landing
 * point into a pull with PullFor and let go; WaitForLanding must follow before the result is read,
 * as a throw counts only when it lands. The static overloads take the player as an argument, so
 * that Win can also be run on a player from elsewhere in the assembly.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;
using Managers;
using Managers.Data;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// ThrowBeachBall in the game scene, played by the scripted player: it pulls back on the play area as far and as
/// much to the side as the bucket's place asks, lets go, and waits for the ball to land and the bucket to stand
/// still, as a player does. What it sees: the balls counter, the rack, the money, the popups and the stored progress.
/// </summary>
public sealed class ThrowBeachBallTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;
    /// <summary>
    /// The level events in the order heard. Tests compare the whole list, so an extra restart or a
    /// second completion fails them.
    /// </summary>
    private readonly List<string> _road = new();
    private float _startedAt;

    public ThrowBeachBallTests() => Open();

    private void Open(int keys = 0, bool vibration = true)
    {
        // Null only on the call from the constructor. The old world goes first and the list is
        // cleared after it, so nothing raised during disposal is counted for the new world.
        _world?.Dispose();
        _road.Clear();
        _world = new GameWorld([ThrowBeachBallTemplate.Entry], prefs: () =>
        {
            PlayerPrefs.SetInt(GameData.REWARDEDKEYKEY, keys);
            PlayerPrefs.SetInt(GameData.VIBRATIONKEY, vibration ? 1 : 0);
            LevelManager.LevelRestarted += () => _road.Add("restarted");
            // The tutorial test measures play time from this moment, so the subscription has to be
            // in place before the first session starts.
            LevelManager.LevelSessionStarted += () => _startedAt = Time.time;
            LevelManager.LevelSessionCompleted += ok => _road.Add($"completed {ok}");
        });
        _player = new ScriptedPlayer(_world);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// This and the lookups below are evaluated on each read, not kept, so they follow the level
    /// that is loaded now. A test that must hold on to one copy stores it in a local.
    /// </summary>
    private ThrowBeachBallMiniGameManager Game => _player.GameAs<ThrowBeachBallMiniGameManager>();
    private ThrowBeachBallController Controller => Game.Controller;
    private BallThrowed Ball => _player.Find<BallThrowed>();
    private Transform Bucket => _player.Find("Bucket").transform;
    private RecordingHaptics Haptics => (RecordingHaptics)Platform.Haptics;
    private int RackShown => _player.Find<BallPositionController>().balls.Count(b => b.activeSelf);

    /// <summary>The pull (screen pixels, from the press) that lands a ball at a world point of the sand.</summary>
    private static Vector2 PullFor(Vector3 landing)
    {
        Vector3 start = ThrowBeachBallTemplate.Layout.Start;
        // Backwards and mirrored: a landing 2.5 to the right of the start gives -2.5 / 25 = -0.1
        // of the width, a pull to the left, and one 7.8 ahead gives -0.1 of the height. Height
        // above the sand is ignored. Nothing is clamped here, but the game limits the path's end,
        // so a point out of reach isn't hit.
        return new Vector2(-(landing.X - start.X) / 25f * Screen.width, -(landing.Z - start.Z) / 78f * Screen.height);
    }

    private void Aim(Vector2 pull) => Aim(_player, pull);

    /// <summary>Presses on the play area and pulls by <paramref name="pull"/> pixels (held until <see cref="ScriptedPlayer.Release"/>).</summary>
    private static void Aim(ScriptedPlayer player, Vector2 pull)
    {
        Vector2 from = player.OpenSpot();
        player.Press(from);
        // Eight moves with a frame after each, so the game sees a drag and not a jump; the last
        // one, 8 / 8, ends exactly on the full pull.
        for (int i = 1; i <= 8; i++)
        {
            player.Host.Input.PointerMove(from + pull * (i / 8f));
            player.Host.Step();
        }
    }

    private void Throw(Vector2 pull) => Throw(_player, pull);

    private static void Throw(ScriptedPlayer player, Vector2 pull)
    {
        Aim(player, pull);
        player.Release();
    }

    private void Hit() => Hit(_player);

    /// <summary>Waits until the bucket stands still and a ball is ready, then throws it into the bucket.</summary>
    private static void Hit(ScriptedPlayer player)
    {
        WaitForNextBall(player);
        // The bucket's position is read once, at the start of the pull, which is why the wait
        // above also requires the bucket to stand still.
        Throw(player, PullFor(player.Find("Bucket").transform.position));
    }

    /// <summary>Throws onto the open sand, well away from the bucket.</summary>
    private void Miss()
    {
        WaitForNextBall();
        // Aims at the side opposite the bucket; a bucket at exactly X = 0 sends the ball to the
        // right.
        Throw(PullFor(new Vector3(Bucket.position.X > 0f ? -2.3f : 2.3f, 0f, 2.3f)));
    }

    private void WaitForNextBall() => WaitForNextBall(_player);

    private static void WaitForNextBall(ScriptedPlayer player)
    {
        ThrowBeachBallController controller = player.GameAs<ThrowBeachBallMiniGameManager>().Controller;
        GameObject bucket = player.Find("Bucket");
        // Input must be open, the ball neither triggered nor in flight, and the bucket's tween
        // over. Dropping the last condition would let Hit aim at a place the bucket is leaving.
        player.WaitUntil(() => controller.routeControl.inputAllowed && player.Find<BallThrowed>() is { triggered: false, AwaitingLanding: false } && !Tween.IsTweening(bucket),
            10f, "the next ball");
    }

    private void WaitForLanding(int throws) => WaitForLanding(_player, throws);

    private static void WaitForLanding(ScriptedPlayer player, int throws)
    {
        ThrowBeachBallController controller = player.GameAs<ThrowBeachBallMiniGameManager>().Controller;
        // Waits for equality, so the number is the count within the present set of balls: after a
        // rewarded second chance it starts again from 1.
        player.WaitUntil(() => controller.ThrowCounter == throws, 5f, $"throw {throws} to land");
    }

    /// <summary>The winning play: three balls into the bucket, each thrown once the last has landed.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        // Needs a fresh level, because the landings are awaited as counts 1, 2 and 3.
        for (int i = 1; i <= 3; i++)
        {
            Hit(player);
            WaitForLanding(player, i);
        }
    }

    [Fact]
    public void Three_balls_in_the_bucket_win_150_and_the_win_comes_two_and_a_half_seconds_after_the_third()
    {
        Assert.True(Game.HideRestartButton && Game.HasOwnRestartSystem);
        for (int i = 1; i <= 3; i++)
        {
            Hit();
            WaitForLanding(i);
            Assert.Equal($"{i}/3", Controller.textRemain.text);
        }
        float third = Time.time;
        Assert.False(Controller.HasThrowsLeft); // no throw after the third
        // A full pull and release are still played, to show that the input is refused and not
        // merely that the flag is down.
        Aim(PullFor(Bucket.position));
        _player.Release();
        Assert.False(Ball.AwaitingLanding);
        _player.WaitUntil(() => Game.IsFinished, 4f, "the win");
        // The moment is seen only at a frame's end, hence the 0.15 s of slack above 2.5.
        Assert.InRange(Time.time - third, 2.5f, 2.65f);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        Assert.Equal((150, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal((2, 150), (_player.LevelNumber, _player.HudMoney));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Five_misses_offer_the_second_chance_and_a_decline_or_an_unrewarded_ad_loses_the_level(bool decline)
    {
        for (int i = 1; i <= 5; i++)
        {
            Miss();
            WaitForLanding(i);
        }
        _player.WaitUntil(() => Game.IsOfferingSecondChance, 2f, "the second chance");
        Assert.Equal("0/3", Controller.textRemain.text);
        _world.AnswerRewarded = false;
        if (decline) _player.DeclineSecondChance();
        else _player.AcceptSecondChance();
        Assert.False(_player.WaitForLevelEnd());
        // Declining asks for no ad. Accepting asks for one, but the answer set above is
        // unrewarded, so both rows end in the same loss.
        Assert.Equal(decline ? 0 : 1, _world.RewardedRequests.Count);
        // A lost level pays nothing yet still counts as played: the stored level is 1, as after a
        // win, and the next one is number 2.
        Assert.Equal((0, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal(2, _player.LevelNumber);
    }

    [Fact]
    public void A_rewarded_second_chance_gives_three_more_balls_in_the_same_copy_and_keeps_the_score()
    {
        Hit();
        WaitForLanding(1);
        for (int i = 2; i <= 5; i++)
        {
            Miss();
            WaitForLanding(i);
        }
        ThrowBeachBallMiniGameManager copy = Game;
        _world.AnswerRewarded = true;
        _player.AcceptSecondChance();
        Assert.Equal(new[] { ThrowBeachBallMiniGameManager.RewardedPlacement }, _world.RewardedRequests);
        _player.Wait(0.3f);
        Assert.Same(copy, Game); // played on in place, nothing reloaded
        Assert.Single(SceneObject.FindObjectsOfType<ThrowBeachBallMiniGameManager>());
        Assert.Empty(_road);
        // The throws start again from 0 with a limit of 3, while the score of 1 is kept, so two
        // more hits reach 3 and win with one ball unused.
        Assert.Equal((0, 3, 3), (Controller.ThrowCounter, Controller.ThrowLimit, RackShown));
        Assert.Equal("1/3", Controller.textRemain.text);

        Hit();
        WaitForLanding(1);
        Hit();
        WaitForLanding(2);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(new[] { "completed True" }, _road);
        Assert.Equal(150, _player.StoredMoney);
    }

    [Fact]
    public void Throws_stop_at_the_limit_a_fifth_throw_in_the_bucket_opens_the_popup_once_two_seconds_later()
    {
        Hit();
        WaitForLanding(1);
        for (int i = 2; i <= 4; i++)
        {
            Miss();
            WaitForLanding(i);
        }
        Hit();
        WaitForLanding(5);
        float fifth = Time.time;
        Assert.Equal("2/3", Controller.textRemain.text);

        // Between the landing and the decision the player tries a sixth throw: no ball leaves.
        _player.Wait(1f);
        Throw(PullFor(new Vector3(0f, 0f, 5f)));
        Assert.False(Ball.AwaitingLanding);
        Assert.Equal(5, Controller.ThrowCounter);

        _player.WaitUntil(() => Game.IsOfferingSecondChance, 3f, "the second chance");
        // Measured from the fifth landing, so the second of waiting and the refused throw above
        // fall inside this time and must not delay the popup.
        Assert.InRange(Time.time - fifth, 2.15f, 2.3f);
        _player.DeclineSecondChance();
        Assert.False(_player.WaitForLevelEnd());
        _player.WaitForNextLevel();
        Assert.Equal(new[] { "completed False" }, _road);
    }

    [Fact]
    public void Two_balls_in_the_bucket_within_the_decision_time_finish_once_also_when_the_chest_room_opens_first()
    {
        Open(keys: 2);
        ThrowBeachBallMiniGameManager copy = Game;
        int finishes = 0;
        // Subscribed on the copy held above, so that a second finish of the same level would be
        // counted.
        copy.Finished += _ => finishes++;
        Hit();
        WaitForLanding(1);
        Hit();
        WaitForLanding(2);
        float second = Time.time;

        // The third thrown at the bucket on its way to its next place, leading it, to land 1.2 s after the second.
        _player.WaitUntil(() => Controller.routeControl.inputAllowed, 2f, "the next ball");
        BucketPositionController places = _player.Find<BucketPositionController>();
        int n = places.bucketPositions.Length;
        // The counter already points at the place the bucket is heading for, so the one before it
        // is where it left. Adding n keeps the index from going negative: with 4 places and
        // counter 0, (0 + 4 - 1) % 4 = 3.
        Vector3 from = places.bucketPositions[(places.counter + n - 1) % n].position, to = places.bucketPositions[places.counter].position;
        float landAt = second + 1.2f, u = (landAt - second) / BucketPositionController.MoveSeconds;
        // Gives the share of the way covered at the landing: u = 0.25 gives 0.0625, and both
        // halves meet at 0.5. It holds only for u up to 1, so the 1.2 s must not exceed
        // MoveSeconds.
        float eased = u < 0.5f ? 4f * u * u * u : 1f - MathF.Pow(2f - 2f * u, 3f) / 2f; // the bucket's in-out cubic
        Aim(PullFor(from + (to - from) * eased));
        // Read after Aim, since the pull shapes the path and with it the flight time. The ball is
        // then held until landAt - flight; if that moment had already passed, it would leave at
        // once and land late.
        float flight = Controller.routeControl.parabolaController.Path!.GetDuration();
        _player.WaitUntil(() => Time.time >= landAt - flight, 3f, "the moment to let go");
        _player.Release();
        WaitForLanding(3);
        Assert.Equal(3, Controller.ScoreCounter);

        // The win pops the level's key, the third: the chest room opens before the level ends.
        _player.WaitUntil(() => RewardedKeysManager.ChestOpeningMetaMiniGameManager is { IsShown: true }, 6f, "the chest room");
        Assert.Empty(_road);
        RewardedKeysManager.ChestOpeningMetaMiniGameManager!.OnNoThanksClicked();
        Assert.True(_player.WaitForLevelEnd());
        _player.WaitForNextLevel();
        Assert.Equal(new[] { "completed True" }, _road);
        Assert.Equal(1, finishes);
    }

    [Fact]
    public void A_ball_that_comes_to_rest_outside_every_trigger_is_a_miss()
    {
        _player.Find("MissContainer").GetComponent<BoxCollider>()!.enabled = false; // a layout with a gap
        Miss();
        // With the collider off, the landing has to be counted without that trigger, or this wait
        // runs out after 5 s.
        WaitForLanding(1);
        Assert.Equal(0, Controller.ScoreCounter);
        WaitForNextBall(); // and play goes on
        Hit();
        WaitForLanding(2);
        Assert.Equal(1, Controller.ScoreCounter);
    }

    /// <summary>
    /// In each row the middle point follows from the end: 0.7 of its X, a quarter of its Z as
    /// height and half its Z as depth. For the second row that is 0.7 * 1.25 = 0.875, 2 / 4 = 0.5
    /// and 2 / 2 = 1. The end's X stops at 2.5 to a side, and its Z stays between 2 and 8: the last
    /// row would otherwise reach -12.5 and 39.
    /// </summary>
    public static TheoryData<float, float, Vector3, Vector3> Pulls => new()
    {
        // a pull of a tenth of the height straight back: far and high
        { 0f, -0.1f, new Vector3(0f, -1f, 7.8f), new Vector3(0f, 1.95f, 3.9f) },
        // a twentieth of the width to the left: to the right, short and low
        { -0.05f, 0f, new Vector3(1.25f, -1f, 2f), new Vector3(0.875f, 0.5f, 1f) },
        // far beyond the limits
        { 0.5f, -0.5f, new Vector3(-2.5f, -1f, 8f), new Vector3(-1.75f, 2f, 4f) },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void The_pull_sets_the_paths_end_and_middle_point(float dx, float dy, Vector3 end, Vector3 mid)
    {
        RouteControl route = Controller.routeControl;
        Aim(new Vector2(dx * Screen.width, dy * Screen.height));
        Assert.True(Vector3.Distance(end, route.endPoint.localPosition) < 1e-3f, $"end at {route.endPoint.localPosition}");
        Assert.True(Vector3.Distance(mid, route.midPoint.localPosition) < 1e-3f, $"middle at {route.midPoint.localPosition}");
        // The guides show only while the pull is held, so they are checked on both sides of the
        // release.
        Assert.All(route.parabolaController.Guides, d => Assert.True(d.gameObject.activeSelf));
        _player.Release();
        Assert.All(route.parabolaController.Guides, d => Assert.False(d.gameObject.activeSelf));
    }

    [Fact]
    public void The_guide_turns_green_while_it_passes_through_the_bucket_with_one_light_haptic()
    {
        ParabolaController follower = Controller.routeControl.parabolaController;
        bool Green() => follower.Guides.All(d => d._meshRenderer!.sharedMaterial == d._greenMat);
        bool Plain() => follower.Guides.All(d => d._meshRenderer!.sharedMaterial == d._defaultMat);
        Vector2 from = _player.OpenSpot();
        Vector2 off = PullFor(new Vector3(-2.3f, 0f, 2.3f)), on = PullFor(Bucket.position);
        _player.Press(from);
        _world.Host.Input.PointerMove(from + off);
        _world.StepSeconds(0.2f);
        Assert.True(Plain());
        // Counted after the press and the first move, so the difference below comes from the guide
        // entering the bucket alone. It is also compared before the release, which plays a light
        // haptic of its own.
        int light = Haptics.Count(HapticTypes.LightImpact);
        _world.Host.Input.PointerMove(from + on);
        _world.StepSeconds(0.2f);
        Assert.True(Green());
        Assert.Equal(light + 1, Haptics.Count(HapticTypes.LightImpact));
        _world.Host.Input.PointerMove(from + off);
        _world.StepSeconds(0.2f);
        Assert.True(Plain());
        _player.Release();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_press_and_the_release_play_their_haptics_only_while_the_switch_is_on(bool on)
    {
        Open(vibration: on);
        WaitForNextBall();
        // Drops whatever was recorded while the level started, so the counts below can be exact.
        Haptics.Clear();
        Vector2 from = _player.OpenSpot();
        _player.Press(from);
        Assert.Equal(on ? 1 : 0, Haptics.Count(HapticTypes.Selection));
        // Pulls towards open sand: a guide passing through the bucket would add its own light
        // haptic to the one expected from the release.
        _world.Host.Input.PointerMove(from + PullFor(new Vector3(-2.3f, 0f, 2.3f)));
        _world.Step();
        _player.Release();
        Assert.Equal(on ? 1 : 0, Haptics.Count(HapticTypes.LightImpact));
        // Holds in both rows: the switch silences the haptics but doesn't stop the throw.
        Assert.True(Ball.AwaitingLanding);
    }

    [Fact]
    public void The_key_balloon_takes_its_tap_and_gives_the_key_and_no_ball_is_thrown()
    {
        var balloon = UIManager.Instance!.GetOverlayUI<Floating3DRewardedKeyBubbleOverlayUI>(OverlayTypes.Floating3DRewardedKeyOverlayUI)!;
        Assert.True(balloon.IsOpen);
        // The balloon is placed through the overlay's own camera, so the level's camera would give
        // the wrong pixel to tap.
        Vector3 at = Floating3DItemOverlayUIsHandler.OverlayCamera!.WorldToScreenPoint(balloon.Element!.transform.position);
        _player.Tap(new Vector2(at.X, at.Y));
        Assert.Equal(1, GameDataManager.KeyCount);
        Assert.False(Ball.AwaitingLanding);
        // A full rack shows that the tap was not also taken as a throw.
        Assert.Equal(ThrowBeachBallTemplate.Layout.Balls, RackShown);
    }

    [Fact]
    public void The_tutorial_hand_stays_until_a_touch_after_four_seconds_of_play()
    {
        static bool HandShown() => TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy;
        _player.WaitUntil(HandShown, 2f, "the tutorial hand");
        // Makes sure that the throw below starts early; without it a slow start could turn that
        // touch into a late one.
        Assert.True(Time.time - _startedAt < 4f);
        Miss(); // a touch before four seconds
        Assert.True(HandShown());
        // Goes 0.2 s past the limit, so the next press is clearly on the late side.
        _player.WaitUntil(() => Time.time - _startedAt > 4.2f, 6f, "four seconds of play");
        Vector2 spot = _player.OpenSpot();
        _player.Press(spot);
        // The hand is checked after one more frame, with the pointer still down, so it is the
        // press that hides it and not the release.
        _world.Step();
        Assert.False(HandShown());
        _player.Release();
    }
}
