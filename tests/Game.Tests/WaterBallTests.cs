/*
 * Plays the mini-game from a copy of its template under a headless host, outside the game scene.
 * Each test calls Start, which hooks the manager's events and then activates it, and steps frames
 * until the match bar takes input. TapScreen can first put the indicator at a chosen x, so a test
 * decides a hit or a miss without timing the sweep. Outcomes are read from the animator states,
 * the tries text, the recorded haptics and the ordered list of events.
 */
using Engine;
using GameMechBehaviours.MiniGames.WaterBall;
using Managers;
using Xunit;

namespace Game.Tests;

/// <summary>WaterBall played on its own (as the manipulator runs it): a copy of the template, activated, tapped with the pointer.</summary>
public sealed class WaterBallTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private WaterBallMiniGameManager _game = null!;
    private readonly List<string> _events = new();

    public WaterBallTests()
    {
        // The field initialisers have already run, so the host exists here. The recorder goes in
        // before any game object is made, so the haptics of the whole run are counted.
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    private void Start(int levelIndex = 0)
    {
        GameObject copy = SceneObject.Instantiate(WaterBallTemplate.Build());
        _game = copy.GetComponent<WaterBallMiniGameManager>()!;
        // The handlers go on before ActivateMiniGame, so that a Started raised during activation
        // is recorded too. Tests compare the whole list, so order and repeats both matter.
        _game.Started += () => _events.Add("started");
        _game.Scored += s => _events.Add($"scored {s}");
        _game.Finished += ok => _events.Add($"finished {ok}");
        _game.RestartedInternally += () => _events.Add("restarted");
        _game.ActivateMiniGame(levelIndex);
    }

    private WaterBallMatchBar Bar => _game.MatchBar;
    private float Dt => HeadlessHost.DefaultDelta;
    private string ThrowerState => _game.Thrower.Animator.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>
    /// The limit of 600 frames turns a bar that stays closed into a failed assertion instead of an
    /// endless loop.
    /// </summary>
    private void WaitForBar() => Assert.True(_host.StepUntil(() => Bar.WaitingForInput, 600), "the bar never opened");

    /// <summary>A press anywhere on the screen, with the indicator put at <paramref name="x"/> just before (when given).</summary>
    private void TapScreen(float? x = null)
    {
        if (x is float at)
        {
            // Only x is replaced, so the indicator keeps its height and depth. Without a value,
            // the press is judged wherever the sweep has brought the indicator.
            Transform t = Bar._indicator.transform;
            t.localPosition = new Vector3(at, t.localPosition.Y, t.localPosition.Z);
        }
        _host.Tap(new Vector2(100f, 300f));
    }

    /// <summary>
    /// Both edges belong to the green zone: -5 and 5 are hits, while -5.01 and 5.01 are misses that
    /// pick the left or right throw by their side. The tap must also close the bar and stop the
    /// sweep, so that one opening gives one throw.
    /// </summary>
    [Theory]
    [InlineData(-5f, PurpleGuy.ThrowHitState)]
    [InlineData(5f, PurpleGuy.ThrowHitState)]
    [InlineData(0f, PurpleGuy.ThrowHitState)]
    [InlineData(-5.01f, PurpleGuy.ThrowLeftState)]
    [InlineData(-10f, PurpleGuy.ThrowLeftState)]
    [InlineData(5.01f, PurpleGuy.ThrowRightState)]
    [InlineData(9.5f, PurpleGuy.ThrowRightState)]
    public void A_tap_is_judged_by_the_green_zone_bounds(float x, string throwState)
    {
        Start();
        WaitForBar();
        TapScreen(x);
        Assert.Equal(throwState, ThrowerState);
        Assert.False(Bar.WaitingForInput);
        Assert.False(Bar.Sweep!.HasActiveTween);
    }

    [Fact]
    public void Taps_outside_the_waiting_window_only_release_the_haptic()
    {
        Start();
        TapScreen(); // during the pick-up: no bar yet
        Assert.Equal(PurpleGuy.PickUpState, ThrowerState);
        int stops = _haptics.Count(HapticKind.Stop);
        Assert.Equal(1, stops);
        WaitForBar();
        TapScreen(8f);
        _host.StepSeconds(0.2f);
        // At x = 0 this press would be a hit if it were judged, so the unchanged right-hand throw
        // proves it was ignored.
        TapScreen(0f); // the throw is on its way: nothing more happens
        Assert.Equal(PurpleGuy.ThrowRightState, ThrowerState);
        Assert.Equal(new[] { "started" }, _events);
    }

    /// <summary>Seconds the indicator takes from the left end to the right end, starting from the left end.</summary>
    private float MeasureLeg()
    {
        // Counting starts at the left end with the tween running, so a whole leg is measured. The
        // 0.001 margin allows for rounding at the ends, and a leg that never arrives stops at 600
        // frames and fails the caller's range check.
        Assert.True(_host.StepUntil(() => Bar.IndicatorX <= -9.999f && Bar.Sweep is { HasActiveTween: true }, 600));
        int frames = 0;
        while (Bar.IndicatorX < 9.999f && frames < 600) { _host.Step(); frames++; }
        return frames * Dt;
    }

    [Fact]
    public void Each_try_sweeps_faster_slower_or_the_same_inside_the_green_zone()
    {
        Start();
        // Try 1: 1.0 s legs inside the zone, 1.5 s outside: a quarter of the way at each speed at each end.
        float[] expected = { 0.375f + 0.5f + 0.375f, 1.5f, 0.375f + 1.0f + 0.375f };
        // Seconds for a full leg at the speed used inside the zone. The zone covers half the
        // travel, so a leg takes half of 1.5 s plus half of this value: 0.75 + 0.5 = 1.25 s, then
        // 0.75 + 0.75 = 1.5 s, then 0.75 + 1.0 = 1.75 s.
        float[] green = { 1f, 1.5f, 2f };
        for (int attempt = 0; attempt < 3; attempt++)
        {
            WaitForBar();
            Assert.Equal(attempt * 0.5f, Bar.extratime);
            // The leg is counted in whole frames, so the comparison needs a slack of a few frames.
            Assert.InRange(MeasureLeg(), expected[attempt] - 2.5f * Dt, expected[attempt] + 2.5f * Dt);
            Assert.True(_host.StepUntil(() => Bar.slowed, 300));
            Assert.Equal(green[attempt], Bar.Sweep!.Descriptor.Duration, 4);
            Assert.True(_host.StepUntil(() => !Bar.slowed, 300));
            Assert.Equal(WaterBallMatchBar.LegDuration, Bar.Sweep!.Descriptor.Duration, 4);
            // The third try is only measured, because a third miss would end the game.
            if (attempt < 2) TapScreen(-9f); // a miss to the left: the next try
        }
    }

    [Fact]
    public void Entering_the_green_zone_gives_one_light_haptic_and_leaving_it_one_release()
    {
        Start();
        WaitForBar();
        // Stops recorded before the sweep is watched are subtracted later, so only the releases on
        // leaving the zone are counted.
        int stopsBefore = _haptics.Count(HapticKind.Stop);
        for (int leg = 0; leg < 4; leg++)
        {
            // Even legs run to the right and odd ones to the left. Each leg crosses the zone once,
            // so four legs give four entries and four exits.
            float end = leg % 2 == 0 ? 9.999f : -9.999f;
            Assert.True(_host.StepUntil(() => leg % 2 == 0 ? Bar.IndicatorX >= end : Bar.IndicatorX <= end, 600));
        }
        Assert.Equal(4, _haptics.Count(HapticTypes.LightImpact)); // one entry per leg
        Assert.Equal(4, _haptics.Count(HapticKind.Stop) - stopsBefore); // one release per exit
        Assert.Equal(Bar._indicatorRed, Bar._indicatorRenderer.color);
    }

    [Fact]
    public void Three_misses_count_down_and_with_no_screens_the_level_is_lost()
    {
        Start();
        var counts = new List<string> { _game.MoveCounter.text };
        for (int i = 0; i < 3; i++)
        {
            WaitForBar();
            TapScreen(i % 2 == 0 ? -8f : 8f);
            // A miss is counted some frames after its tap, so wait for the text to differ from the
            // last one stored. The finish also ends the wait.
            Assert.True(_host.StepUntil(() => _game.MoveCounter.text != counts[^1] || _events.Contains("finished False"), 300));
            counts.Add(_game.MoveCounter.text);
        }
        Assert.Equal(new[] { "3/3", "2/3", "1/3", "0/3" }, counts);
        Assert.Equal(3, _game.CurrentMatchCount);
        // No frame is stepped after the last wait, so the loss must already have been raised by
        // the time the loop ends.
        Assert.Equal(new[] { "started", "finished False" }, _events);
        Assert.Equal(3, _haptics.Count(HapticTypes.Warning));
        _host.StepSeconds(2f);
        Assert.False(Bar.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_hit_scores_fifty_drops_the_target_in_the_pool_and_wins_after_the_dance(int levelIndex)
    {
        Start(levelIndex);
        WaitForBar();
        TapScreen(1f);
        float tapped = Time.time;
        Assert.True(_host.StepUntil(() => _events.Contains("scored 50"), 120));
        Assert.InRange(Time.time - tapped, 0.45f, 0.55f); // half the throw
        Assert.Equal(GreenGuy.HitState, _game.Target.Animator.GetCurrentAnimatorStateInfo(0).name);
        // The hit puts the target on its centre position, wherever its walk had taken it.
        Assert.Equal(_game.Target.CenterPos, _game.Target.transform.position);
        Assert.True(_host.StepUntil(() => _game.Target.SplashObject.activeSelf, 180)); // the "Fall" event
        Assert.True(_host.StepUntil(() => _events.Contains("finished True"), 300));
        Assert.Equal(PurpleGuy.VictoryState, ThrowerState);
        Assert.Equal(1, _haptics.Count(HapticTypes.Success));
        Assert.Equal(new[] { "started", "scored 50", "finished True" }, _events);
    }

    [Fact]
    public void A_dodge_cancels_the_walk_and_starts_a_fresh_one_from_the_loop_start()
    {
        Start();
        GreenGuy target = _game.Target;
        Animator a = target.Animator;
        WaitForBar();
        _host.StepSeconds(0.5f);
        float walkedFor = Time.time;
        TapScreen(-9f);
        Assert.True(_host.StepUntil(() => a.GetCurrentAnimatorStateInfo(0).IsName(GreenGuy.DodgeState), 120));
        Assert.Equal(target.CenterPos, target.transform.position);
        Assert.True(_host.StepUntil(() => a.GetCurrentAnimatorStateInfo(0).IsName(GreenGuy.WalkState), 120));
        Assert.Equal(target.LoopPos, target.transform.position);
        float freshWalk = Time.time;
        // Past where the interrupted walk would have turned back, the fresh walk still goes forwards.
        _host.StepSeconds(WaterBallTemplate.Layout.WalkSeconds - 0.2f);
        Assert.Equal(1f, a.GetFloat("Direction"));
        Assert.True(Time.time - walkedFor > WaterBallTemplate.Layout.WalkSeconds);
        // This brings the fresh walk to about 0.2 s past its full length, so its own turn is due
        // by now.
        _host.StepSeconds(0.4f);
        Assert.Equal(-1f, a.GetFloat("Direction")); // its own end turns it back
        Assert.True(Time.time - freshWalk > WaterBallTemplate.Layout.WalkSeconds);
    }
}
