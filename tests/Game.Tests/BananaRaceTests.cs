using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using Managers;
using Managers.Data;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// BananaRace as a level of the game, played by the scripted player: a press to start, then drags that steer the
/// boat as a player steers it, looking ahead at the walls, rocks and boats on the course and at the coins that lead
/// into each gap; what the HUD, the store and the popups show afterwards.
/// </summary>
public sealed class BananaRaceLevelTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;

    private void Open(int variant, int money = 30)
    {
        _world?.Dispose();
        string id = LevelVariantsId(variant);
        _world = new GameWorld([BananaRaceTemplate.Entry], prefs: () => PlayerPrefs.SetInt(GameData.SCOREKEY, money),
            remote: r => r["LevelOrder"] = $"\"{id}\"");
        _player = new ScriptedPlayer(_world);
    }

    private static string LevelVariantsId(int variant) => BananaRaceTemplate.Entry.IdOf(variant).ToString();

    public void Dispose() => _world?.Dispose();

    private BananaRacersMiniGameManager Game => _player.GameAs<BananaRacersMiniGameManager>();

    private int CoinsCollected() => _player.FindAll<GoldBehaviour>().Count(c => c._goldAnimator.GetCurrentAnimatorStateInfo(0).IsName("Coin_Collected"));

    private void Steer(float seconds = 40f) => Steer(_player, seconds);

    /// <summary>
    /// Presses the course and steers until the race ends: each frame it picks where to be (the nearest coin ahead,
    /// moved aside to the nearest clear place when an obstacle lies within the next 1.5 s) and moves the finger so the
    /// boat heads there; near the screen's edge it lifts the finger and presses again in the middle.
    /// </summary>
    private static void Steer(ScriptedPlayer player, float seconds = 40f)
    {
        BananaRacersMiniGameManager game = player.GameAs<BananaRacersMiniGameManager>();
        Transform boat = game.Player.transform;
        var obstacles = game.Level!.GetComponentsInChildren<BoxCollider>().Where(b => b.CompareTag(PlayerInteractionController.EnemyTag)).ToArray();
        GoldBehaviour[] coins = game.Level.GetComponentsInChildren<GoldBehaviour>();
        Vector2 home = player.OpenSpot(), finger = home;
        player.Press(home);
        // Past the drag threshold, so every move after it is a drag.
        foreach (float dx in new[] { 12f, -12f })
        {
            finger.X += dx;
            player.Host.Input.PointerMove(finger);
            player.Host.Step();
        }
        int frames = (int)(seconds / HeadlessHost.DefaultDelta);
        for (int f = 0; f < frames && !game.IsLevelEnded; f++)
        {
            Vector3 at = boat.position;
            float want = ClearPlace(Preferred(coins, at), at.X, at.Z, obstacles);
            float px = Math.Clamp((want - at.X) * 0.5f * Screen.dpi / game.Player._translationSpeed, -12f, 12f);
            if (MathF.Abs(px) >= 0.5f)
            {
                if (finger.X + px is < 30f or > 510f)
                {
                    player.Release();
                    player.Press(finger = home);
                    foreach (float dx in new[] { 12f, -12f })
                    {
                        finger.X += dx;
                        player.Host.Input.PointerMove(finger);
                        player.Host.Step();
                    }
                }
                finger.X += px;
                player.Host.Input.PointerMove(finger);
            }
            player.Host.Step();
        }
        player.Release();
        Assert.True(game.IsLevelEnded, "the race did not end");
        Assert.True(game.CameraRig.GameEnds && !game.IsOfferingSecondChance && game.Player.ForwardSpeed > 1f,
            $"the boat hit something at {boat.position} (course {game.Level.name})");
    }

    /// <summary>The winning play: the course steered to the finish.</summary>
    internal static void Win(ScriptedPlayer player) => Steer(player);

    private static float Preferred(GoldBehaviour[] coins, Vector3 at)
    {
        float best = float.MaxValue, x = at.X;
        foreach (GoldBehaviour c in coins)
        {
            Vector3 p = c.transform.position;
            if (p.Z > at.Z + 1f && p.Z < at.Z + 60f && p.Z < best && !c._goldAnimator.GetCurrentAnimatorStateInfo(0).IsName("Coin_Collected"))
            {
                best = p.Z;
                x = p.X;
            }
        }
        return x;
    }

    /// <summary>
    /// Where to head for <paramref name="x"/> past the next row of obstacles (the nearest one not yet passed and those
    /// level with it) once it is within 30 units, with room for the boat: a boat clear of the row keeps to its side of
    /// each obstacle; one in an obstacle's way takes the clear place that is the shortest way round, from where it is
    /// (<paramref name="now"/>) to there and on to <paramref name="x"/>.
    /// </summary>
    private static float ClearPlace(float x, float now, float z, BoxCollider[] obstacles)
    {
        const float margin = 1.9f, border = 21.5f;
        float row = float.MaxValue;
        foreach (BoxCollider b in obstacles)
            if (b.bounds.max.Z > z - 2.5f) row = MathF.Min(row, b.bounds.min.Z);
        if (row > z + 30f) return x;
        var blocked = new List<(float From, float To)>();
        foreach (BoxCollider b in obstacles)
        {
            Bounds w = b.bounds;
            if (w.max.Z > z - 2.5f && w.min.Z < row + 4f) blocked.Add((w.min.X - margin, w.max.X + margin));
        }
        bool Free(float c) => c >= -border && c <= border && blocked.All(i => c < i.From || c > i.To);
        // Clear of the row now: the place nearest x within reach without crossing an obstacle's side.
        if (Free(now))
        {
            float low = -border, high = border;
            foreach ((float from, float to) in blocked)
            {
                if (to < now) low = MathF.Max(low, to + 0.1f);
                if (from > now) high = MathF.Min(high, from - 0.1f);
            }
            return Math.Clamp(x, low, high);
        }
        var candidates = blocked.SelectMany(i => new[] { i.From - 0.1f, i.To + 0.1f }).Where(Free).ToList();
        return candidates.Count == 0 ? x : candidates.OrderBy(c => MathF.Abs(c - now) + MathF.Abs(c - x)).First();
    }

    public static TheoryData<int> Variants => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Steered_through_every_gap_the_boat_crosses_the_finish_and_wins_its_coins(int variant)
    {
        Open(variant);
        Assert.False(Game.Player.IsGameStarted);
        _player.Wait(2.1f);
        Assert.True(TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy, "the tutorial hand shows 2 s in");
        var haptics = (RecordingHaptics)Platform.Haptics;
        int paid = 0;
        Game.Scored += s => paid += s;
        Steer();
        Assert.False(TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy);
        Assert.Equal(BananaRacersMiniGameManager.CompletedState, Game.Animators.Children[0].GetCurrentAnimatorStateInfo(0).name);
        Assert.True(Game.CameraRig.GameEnds);
        // Ten for every coin met (a coin met again on a zigzag pays again).
        int coins = CoinsCollected();
        Assert.True(coins >= BananaRaceTemplate.Layout.Courses[variant].Gates.Count, $"only {coins} coins on the way");
        Assert.True(paid >= coins * BananaRacersMiniGameManager.CoinScore && paid % BananaRacersMiniGameManager.CoinScore == 0, $"{paid} paid for {coins} coins");
        Assert.True(haptics.Count(HapticTypes.LightImpact) > 0 && haptics.Count(HapticTypes.MediumImpact) > 0);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        Assert.Equal((30 + paid, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal(30 + paid, _player.HudMoney);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Never_steered_the_boat_runs_into_the_first_wall_the_offer_opens_and_a_decline_loses_a_tenth_later(int variant)
    {
        Open(variant);
        BananaRacersMiniGameManager game = Game;
        _player.TapMiniGame();
        _player.WaitUntil(() => game.IsLevelEnded, 10f, "the first wall");
        float hit = Time.time;
        Assert.Equal(0f, game.Player.transform.position.X, 0.01f);
        Assert.Equal(BananaRacersMiniGameManager.FailSpeed, game.Player.ForwardSpeed);
        Assert.Equal(1, ((RecordingHaptics)Platform.Haptics).Count(HapticTypes.Warning));
        // The race is over: a drag no longer steers the boat along the wall.
        _player.Drag(_player.OpenSpot(), _player.OpenSpot() + new Vector2(-60f, 0f), 0.2f);
        Assert.Equal(0f, game.Player.transform.position.X, 0.01f);
        Assert.Equal("Banana_Fail", game.Animators.Banana.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal("Duck_Fail", game.Animators.Duck.GetCurrentAnimatorStateInfo(0).name);
        Assert.All(game.Animators.Children, a => Assert.Equal(BananaRacersMiniGameManager.FailState, a.GetCurrentAnimatorStateInfo(0).name));
        _player.WaitUntil(() => game.IsOfferingSecondChance, 3f, "the second chance");
        Assert.Equal(BananaRacersMiniGameManager.FailToPopup, Time.time - hit, 0.05f);
        float? finished = null;
        game.Finished += _ => finished = Time.time;
        _player.DeclineSecondChance();
        float declined = Time.time;
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal(BananaRacersMiniGameManager.DeclineDelay, finished!.Value - declined, 0.03f);
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        // The five coins straight ahead of the start, and nothing more.
        Assert.Equal((30 + BananaRaceTemplate.Layout.StartCoins * BananaRacersMiniGameManager.CoinScore, 1), (_player.StoredMoney, _player.StoredLevel));
        Assert.Empty(_world.RewardedRequests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_watched_to_the_end_loads_the_course_again_and_an_unrewarded_one_loses_it(bool rewarded)
    {
        Open(1);
        BananaRacersMiniGameManager first = Game;
        _player.TapMiniGame();
        _player.WaitUntil(() => first.IsOfferingSecondChance, 10f, "the second chance");
        _world.AnswerRewarded = rewarded;
        bool finished = false;
        first.Finished += _ => finished = true;
        _player.AcceptSecondChance();
        Assert.Equal(new[] { BananaRacersMiniGameManager.RewardedPlacement }, _world.RewardedRequests);
        if (!rewarded)
        {
            Assert.True(finished, "an unrewarded answer ends the level at once");
            Assert.False(_player.WaitForLevelEnd());
            Assert.Equal((30 + 50, 1), (_player.StoredMoney, _player.StoredLevel));
            return;
        }
        _player.WaitUntil(() => CurrentMiniGameManager is BananaRacersMiniGameManager now && now != first && now.isActiveAndEnabled, 2f, "the course loaded again");
        Assert.False(Game.Player.IsGameStarted);
        Assert.Equal(Vector3.Zero, Game.Player.transform.position);
        Assert.Equal(0, CoinsCollected());
        Assert.Equal(0, _player.StoredLevel);
    }
}

/// <summary>BananaRace's rules on a copy of the template played alone: steering, the courses by index, hills and what the end leaves to chance.</summary>
public sealed class BananaRaceTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private BananaRacersMiniGameManager _game = null!;

    public void Dispose() => _host.Dispose();

    private BananaRacersMiniGameManager Play(int index)
    {
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
        _game = SceneObject.Instantiate(BananaRaceTemplate.Build()).GetComponent<BananaRacersMiniGameManager>()!;
        _game.ActivateMiniGame(index);
        _host.Step();
        return _game;
    }

    private int _scored;

    private void Start()
    {
        _game.Scored += s => _scored += s;
        _host.Tap(new Vector2(270f, 480f));
    }

    /// <summary>Brings a piece of the course to where the boat's riders are.</summary>
    private void Meet(Transform piece)
    {
        Vector3 boat = _game.Player.transform.position;
        piece.position = new Vector3(boat.X, piece.position.Y, boat.Z + 0.5f);
        _host.StepFrames(3);
    }

    private Transform Volume(string tag) => _game.Level!.GetComponentsInChildren<BoxCollider>().First(b => b.CompareTag(tag)).transform;

    [Theory]
    [InlineData(0, 0f, 22f, 0f)]          // no drag: the target stays where the boat is
    [InlineData(10f, 0f, 22f, 5.5f)]      // 10 px at 200 dpi: 2.75 units, twice over
    [InlineData(-10f, 3f, 22f, -2.5f)]
    [InlineData(60f, 10f, 22f, 22f)]      // past the border: on it exactly
    [InlineData(-60f, -10f, 22f, -22f)]
    [InlineData(60f, 21f, 22f, 22f)]
    public void A_drag_moves_the_steering_target_twice_its_converted_length_and_never_past_the_border(float pixels, float x, float border, float target)
        => Assert.Equal(target, BananaPlayerController.SteeringTarget(x, BananaPlayerController.DragDistance(pixels, 200f, 55f), border), 3);

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(float.PositiveInfinity)]
    public void A_screen_without_a_density_steers_as_one_of_the_nominal_density(float dpi)
    {
        float d = BananaPlayerController.DragDistance(16f, dpi, 55f);
        Assert.True(float.IsFinite(d));
        Assert.Equal(55f * 16f / Utilities.ScreenDpi.Nominal, d, 4);
    }

    [Fact]
    public void A_real_drag_steers_the_boat_there_turned_towards_it_and_a_release_straightens_it()
    {
        Play(0);
        Start();
        BananaPlayerController boat = _game.Player;
        var finger = new Vector2(270f, 480f);
        _host.Input.PointerDown(finger);
        _host.Step();
        finger.X += 20f; // past the drag threshold
        _host.Input.PointerMove(finger);
        _host.Step();
        finger.X += 8f;
        _host.Input.PointerMove(finger);
        _host.Step();
        float expected = boat.transform.position.X + 2f * 55f * 8f / Screen.dpi;
        Assert.Equal(expected, boat.TargetPosition.X, 0.35f); // the boat moved a little in the same frame
        for (int i = 0; i < 15; i++)
        {
            finger.X += 2f;
            _host.Input.PointerMove(finger);
            _host.Step();
        }
        Assert.Equal(boat._rotateValue, boat.TargetYaw);
        Assert.True(boat.Yaw > 5f, $"the boat turns right while it steers (yaw {boat.Yaw})");
        _host.Input.PointerUp();
        _host.StepSeconds(1f);
        Assert.Equal(0f, boat.TargetYaw);
        Assert.InRange(boat.Yaw, -1f, 1f);
        Assert.True(boat.transform.position.X > 1f);
        Assert.True(boat.transform.position.Z > 15f, "the boat runs on at its speed");
    }

    [Fact]
    public void Before_the_first_press_the_boat_stays_at_the_origin_even_when_a_drag_reaches_it()
    {
        Play(0);
        BananaInputArea area = _game.Player._uIInputEventHandler;
        area.OnDrag(new PointerEventData { position = new Vector2(300f, 480f), delta = new Vector2(30f, 0f) });
        _host.StepSeconds(1f);
        Assert.False(_game.Player.IsGameStarted);
        Assert.Equal(Vector3.Zero, _game.Player.transform.position);
        Assert.False(_game.IsRunStarted);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    [InlineData(8, 2)]
    public void The_level_index_picks_its_course_modulo_three(int index, int course)
    {
        Play(index);
        Transform finish = Volume(PlayerInteractionController.FinishLineTag);
        Assert.Equal(BananaRaceTemplate.Layout.Courses[course].FinishZ, finish.position.Z);
    }

    public enum Ending { Finish, Fail }

    [Theory]
    [InlineData(Ending.Finish, "Coin")]
    [InlineData(Ending.Finish, PlayerInteractionController.EnemyTag)]
    [InlineData(Ending.Fail, "Coin")]
    [InlineData(Ending.Fail, PlayerInteractionController.FinishLineTag)]
    public void After_the_finish_or_a_failure_nothing_the_boat_meets_changes_the_result(Ending ending, string then)
    {
        Play(2);
        Start();
        _host.StepSeconds(0.3f);
        bool? result = null;
        _game.Finished += ok => result = ok;
        Meet(Volume(ending == Ending.Finish ? PlayerInteractionController.FinishLineTag : PlayerInteractionController.EnemyTag));
        Assert.True(_game.IsLevelEnded);
        int scored = _scored;
        Meet(then == "Coin" ? _game.Level!.GetComponentsInChildren<GoldBehaviour>()[10].transform : Volume(then));
        Assert.Equal(scored, _scored);
        _host.StepSeconds(2f);
        // Played alone there is no popup: a failure ends as failed once the offer is made.
        Assert.Equal(ending == Ending.Finish, result);
        string state = _game.Animators.Children[0].GetCurrentAnimatorStateInfo(0).name;
        Assert.Equal(ending == Ending.Finish ? BananaRacersMiniGameManager.CompletedState : BananaRacersMiniGameManager.FailState, state);
    }

    [Fact]
    public void A_hill_makes_the_duck_and_the_banana_jump_and_a_hill_met_during_the_jump_does_not_start_it_again()
    {
        Play(0);
        Start();
        _host.StepSeconds(0.3f);
        Transform hill = Volume(PlayerInteractionController.HillTag);
        Meet(hill);
        Assert.True(_game.IsPlayerJumping);
        Animator duck = _game.Animators.Duck;
        Assert.Equal("Duck_Jump", duck.GetCurrentAnimatorStateInfo(0).name);
        _host.StepSeconds(0.5f);
        float into = duck.GetCurrentAnimatorStateInfo(0).normalizedTime;
        Meet(Volume(PlayerInteractionController.HillLongTag));
        Assert.True(duck.GetCurrentAnimatorStateInfo(0).normalizedTime > into, "the running jump goes on");
        _host.StepSeconds(1.6f);
        Assert.False(_game.IsPlayerJumping);
        Meet(hill);
        Assert.Equal("Duck_Jump", duck.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal("Banana_Jump", _game.Animators.Banana.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void Each_coin_pays_ten_and_plays_its_collect_state_and_the_first_gives_a_light_haptic()
    {
        var haptics = (RecordingHaptics)Platform.Haptics;
        Play(0);
        Start();
        // The hull (3 ahead of the boat's centre) has met the coins at 12 and 16, not yet the one at 20.
        Assert.True(_host.StepUntil(() => _game.Player.transform.position.Z > 14f, 120));
        Assert.Equal(2 * BananaRacersMiniGameManager.CoinScore, _scored);
        Assert.Equal(1, haptics.Count(HapticTypes.LightImpact)); // the second, 0.2 s later, falls within the first one's lock
        GoldBehaviour[] coins = _game.Level!.GetComponentsInChildren<GoldBehaviour>();
        Assert.Equal("Coin_Collected", coins[0]._goldAnimator.GetCurrentAnimatorStateInfo(0).name);
        Assert.Same(coins[1], _game.Player.GetComponent<MeshesInteractionController>()!.LastCoin);
    }
}
