using Engine;
using GameMechBehaviours.MiniGames.HitTheBalloon;
using Managers;
using Xunit;

namespace Game.Tests;

/// <summary>
/// HitTheBalloon played on its own (as the manipulator runs it): a copy of the template, activated and tapped on its
/// tap surface with the pointer, each tap timed on how far the ring has closed in. Without the screens a failure
/// ends the level at once (no second-chance popup).
/// </summary>
public sealed class HitTheBalloonTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private readonly List<string> _events = new();
    private HitTheWaterBalloonMiniGameManager _game = null!;
    private static readonly Vector2 Spot = new(270f, 480f);

    public HitTheBalloonTests()
    {
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Builds the template, lets <paramref name="edit"/> change it (a fixture), and activates a copy of it.</summary>
    private void Start(Action<HitTheWaterBalloonMiniGameManager>? edit = null)
    {
        GameObject template = HitTheBalloonTemplate.Build();
        edit?.Invoke(template.GetComponent<HitTheWaterBalloonMiniGameManager>()!);
        _game = SceneObject.Instantiate(template).GetComponent<HitTheWaterBalloonMiniGameManager>()!;
        _game.Scored += s => _events.Add($"scored {s}");
        _game.Finished += ok => _events.Add($"finished {ok}");
        _game.ActivateMiniGame(0);
    }

    private HitTheWaterBalloonBar Bar => _game.Bar;
    private string WalkerState => _game.Character.Animator.GetCurrentAnimatorStateInfo(0).name;

    /// <summary>How far the ring has closed in (below 1 while closing, 1 once it waits on the balloon), -1 while it is not closing.</summary>
    private float Closed
    {
        get
        {
            AnimatorStateInfo s = Bar.Animator.GetCurrentAnimatorStateInfo(0);
            if (!Bar.gameObject.activeInHierarchy) return -1f;
            if (s.IsName(HitTheWaterBalloonBar.IdleState)) return 1f;
            return s.IsName(HitTheWaterBalloonBar.ScaleDownState) ? MathF.Min(s.normalizedTime, 0.999f) : -1f;
        }
    }

    private void WaitUntil(Func<bool> condition, string what, float seconds = 10f)
        => Assert.True(_host.StepUntil(condition, (int)(seconds * 60)), $"waited {seconds} s for {what}");

    /// <summary>The level's first tap: it starts the first ring closing.</summary>
    private void Begin()
    {
        WaitUntil(() => Bar.gameObject.activeInHierarchy, "the first ring");
        _host.Tap(Spot);
    }

    /// <summary>Presses, and releases (the judged click) once the ring has closed in past <paramref name="from"/>.</summary>
    private void ReleaseWhenClosed(float from)
    {
        WaitUntil(() => _game.WaitingForInput && Closed >= 0f, "a ring closing in");
        _host.Input.PointerDown(Spot);
        _host.Step();
        WaitUntil(() => Closed > from, $"the ring closed in past {from}");
        _host.Input.PointerUp();
        _host.Step();
    }

    private void HitNext() => ReleaseWhenClosed(0.6f);

    // the second tap is released on the first frame past this much of the shrink -> whether it hits
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.47f, false)] // released at 29/60 of the shrink: still in its first half
    [InlineData(0.501f, true)] // released at 31/60: the first frame past the middle
    [InlineData(0.9f, true)]
    public void A_tap_is_good_only_past_the_middle_of_the_shrink(float closedPast, bool hit)
    {
        Start();
        Begin();
        Assert.Empty(_events); // the first tap neither scores nor fails
        ReleaseWhenClosed(closedPast);
        if (hit)
        {
            Assert.Equal(new[] { "scored 25" }, _events);
            _host.StepSeconds(0.1f);
            Assert.True(_game.Balloons[0].Popped);
            Assert.Equal(1, _game.Counter);
        }
        else
        {
            Assert.Equal(_game.Character.FallState, WalkerState);
            Assert.Equal(1, _haptics.Count(HapticTypes.Warning));
            Assert.True(_host.StepUntil(() => _events.Count > 0, 180));
            Assert.Equal(new[] { "finished False" }, _events); // alone: no popup, the level ends as failed
            Assert.False(_game.Balloons[0].Popped);
        }
    }

    [Fact]
    public void Without_a_tap_the_window_after_the_shrink_runs_out_and_the_walker_falls()
    {
        Start();
        Begin();
        WaitUntil(() => Closed == 1f, "the ring closed");
        double closed = Time.timeAsDouble;
        WaitUntil(() => WalkerState == _game.Character.FallState, "the fall");
        Assert.InRange(Time.timeAsDouble - closed, HitTheBalloonTemplate.Windows[0] - 0.02, HitTheBalloonTemplate.Windows[0] + 0.02);
        Assert.Equal(2, _haptics.Count(HapticTypes.LightImpact)); // from the middle of the shrink for 0.2 s: at its start and its end
        Assert.Equal(1, _haptics.Count(HapticTypes.Warning));
    }

    [Fact]
    public void A_window_list_shorter_than_the_row_gives_its_last_window_to_the_balloons_beyond_it()
    {
        Start(m => m._percentages = [0.9f, 0.25f]);
        Begin();
        for (int k = 0; k < 3; k++) HitNext();
        WaitUntil(() => _game.Counter == 3 && Closed == 1f, "the fourth ring closed");
        Assert.Equal(0.25f, Bar.WaitTime);
        double closed = Time.timeAsDouble;
        WaitUntil(() => WalkerState == _game.Character.FallState, "the fall");
        Assert.InRange(Time.timeAsDouble - closed, 0.23, 0.27);
        Assert.Equal(new[] { "scored 25", "scored 25", "scored 25" }, _events.Take(3));
    }

    [Fact]
    public void A_balloon_hit_at_the_start_of_a_long_window_never_fails_a_later_one()
    {
        // The first ring's window would end while the second ring closes in.
        Start(m => m._percentages = [1.5f, 0.4f]);
        Begin();
        ReleaseWhenClosed(0.999f); // in the window after the shrink: its 1.5 s have begun
        ReleaseWhenClosed(0.95f); // late in the second shrink, after the first window's end
        for (int k = 2; k < HitTheBalloonTemplate.Layout.BalloonCount; k++) HitNext();
        Assert.True(_host.StepUntil(() => _events.Contains("finished True"), 600));
        Assert.Equal(5, _events.Count(e => e == "scored 25"));
        Assert.DoesNotContain("finished False", _events);
        Assert.Equal(0, _haptics.Count(HapticTypes.Warning));
    }

    [Fact]
    public void With_one_balloon_the_first_good_tap_is_a_jump_hit_that_bursts_it_at_its_top_and_wins()
    {
        Start(m =>
        {
            for (int k = m._balloons.Count - 1; k > 0; k--) m._balloons.RemoveAt(k);
        });
        Begin();
        HitNext();
        Assert.Equal(_game.Character.JumpHitState, WalkerState);
        double jumped = Time.timeAsDouble;
        WaitUntil(() => _game.Balloons[0].Popped, "the burst");
        Assert.InRange(Time.timeAsDouble - jumped, HitTheWaterBalloonMiniGameManager.JumpHitPopDelay - 0.02, HitTheWaterBalloonMiniGameManager.JumpHitPopDelay + 0.03);
        WaitUntil(() => _events.Contains("finished True"), "the win");
        Assert.InRange(Time.timeAsDouble - jumped, HitTheBalloonTemplate.JumpHitSeconds + HitTheWaterBalloonMiniGameManager.WinDelay - 0.03,
            HitTheBalloonTemplate.JumpHitSeconds + HitTheWaterBalloonMiniGameManager.WinDelay + 0.05);
        Assert.Equal(1, _haptics.Count(HapticTypes.Success));
    }

    [Fact]
    public void A_ring_shown_again_before_its_exit_has_played_out_stays_shown_and_closes_in()
    {
        // A hit that plays out at once brings the next ring in while the last one is still leaving.
        Start(m => m._character._hitAnim = "no such state");
        Begin();
        HitNext();
        Assert.True(Bar.gameObject.activeSelf);
        _host.StepSeconds(HitTheBalloonTemplate.ExitSeconds + 0.1f);
        Assert.True(Bar.gameObject.activeSelf, "the old exit hid the new ring");
        WaitUntil(() => _game.WaitingForInput && Closed > 0f, "the second ring closing in", 3f);
        HitNext();
        Assert.Equal(2, _game.Counter);
    }
}
