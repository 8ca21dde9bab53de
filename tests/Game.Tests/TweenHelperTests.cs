/*
 * Checks the timing and random-pick helpers against a clock that advances only when the host is
 * stepped. Tweens and coroutines are started on one runner object, their callbacks write into
 * local variables, and the tests step past the expected moment before comparing. The host runs 60
 * frames a second, so 30 frames are half a second and timed results are allowed a little over one
 * frame of error. Failures that the helpers log instead of throwing are read from the host's error
 * list.
 */
using Engine;
using Utilities;
using Xunit;

namespace Game.Tests;

/// <summary>A component that only hosts routines and waits.</summary>
public sealed class RoutineHost : MonoBehaviour { }

/// <summary>The shared timing helpers: tween holders, delayed and interpolating routines, random picks, animation waits.</summary>
public sealed class TweenHelperTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RoutineHost _runner = new GameObject("Runner").AddComponent<RoutineHost>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_wrapped_tween_stays_active_after_it_ends_and_cancels_at_most_once_with_its_completion()
    {
        int completions = 0;
        TweenWrapper w = Tween.Value(_runner.gameObject, 0f, 1f, 0.5f).OnComplete(() => completions++).GetWrapped(_runner.gameObject);
        _host.StepSeconds(0.6f);
        Assert.Equal(1, completions);
        Assert.True(w.HasActiveTween);
        // HasActiveTween stays true past the tween's end and turns false only with Cancel. Asking
        // for completion here must not raise the count, as the tween has already completed by
        // itself.
        w.Cancel(true); // finished: nothing runs again
        Assert.False(w.HasActiveTween);
        Assert.Equal(1, completions);

        var live = Tween.Value(_runner.gameObject, 0f, 1f, 5f).OnComplete(() => completions++).GetWrapped(_runner.gameObject);
        // Cancelled long before its 5 s are over, so the completion runs from Cancel itself. The
        // second call finds nothing to cancel, which leaves the count at 2: one for each tween.
        live.Cancel(true);
        live.Cancel(true);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Changing_the_timer_keeps_the_fraction_travelled()
    {
        float value = 0f;
        TweenWrapper w = Tween.Value(_runner.gameObject, 0f, 10f, 1f, v => value = v).GetWrapped(_runner.gameObject);
        _host.StepFrames(30); // half way
        Assert.Equal(5f, value, 2);
        // Half the way is done, so the value stays 5 and the new 2 s timer counts as half used.
        // The next 0.5 s is a quarter of 2 s and adds 2.5, giving 7.5.
        w.SetTimer(2f);
        _host.StepFrames(30); // the same half of the new 2 s leg, then a quarter of it more
        Assert.Equal(7.5f, value, 2);
        w.Pause();
        _host.StepFrames(30);
        Assert.Equal(7.5f, value, 2);
        w.Resume();
        // At three quarters of a 2 s timer 0.5 s remain, so 1.6 s is ample for reaching 10.
        _host.StepSeconds(1.6f);
        Assert.Equal(10f, value, 3);
    }

    [Theory]
    [InlineData(2f, false, 2f)]
    [InlineData(2f, true, 0.1f)] // an interrupt after 0.1 s ends the wait early; the action still runs
    public void A_delayed_routine_runs_its_action_after_the_delay_or_the_interrupt(float delay, bool interrupt, float expected)
    {
        float? ranAt = null;
        float start = Time.time;
        // The small tolerance keeps float rounding from delaying the interrupt by a frame. Null
        // means that the wait has no interrupt.
        Func<bool>? stop = interrupt ? () => Time.time - start >= 0.1f - 1e-4f : null;
        _runner.StartCoroutine(CoroutineManager.Instance.RunDelayedCoroutine(delay, () => ranAt = Time.time - start, stop));
        _host.StepSeconds(3f);
        Assert.NotNull(ranAt);
        Assert.InRange(ranAt!.Value, expected - 0.02f, expected + 0.02f);
    }

    [Fact]
    public void Delays_follow_the_scaled_clock_and_frames_count_frames()
    {
        // At half speed a delay of 1 scaled second takes 2 unscaled ones.
        Time.timeScale = 0.5f;
        float? ranAt = null;
        int framesDone = -1;
        // Stores the unscaled clock itself and not a difference, so the range checked below holds
        // only if that clock is near zero when the routine starts.
        _runner.StartCoroutine(CoroutineManager.Instance.RunDelayedCoroutine(1f, () => ranAt = Time.unscaledTime));
        _runner.StartCoroutine(CoroutineManager.Instance.RunDelayedInFramesCoroutine(() => framesDone = Time.frameCount, 3));
        // Read after both routines were started but before any step, so it is still the frame in
        // which they began.
        int started = Time.frameCount;
        _host.StepSeconds(2.5f);
        Assert.InRange(ranAt!.Value, 1.98f, 2.03f);
        Assert.Equal(started + 3, framesDone);
    }

    [Fact]
    public void A_lerp_reports_rising_fractions_and_ends_with_one_unless_interrupted()
    {
        var seen = new List<float>();
        bool done = false;
        // The arguments are the action that receives the fraction, the end action, the interrupt
        // condition and the duration. Stepping 0.6 s passes the end of the 0.5 s run.
        _runner.StartCoroutine(CoroutineManager.Instance.LerpCoroutine(seen.Add, () => done = true, null, 0.5f, false));
        _host.StepSeconds(0.6f);
        Assert.True(done);
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);

        // A zero duration reports a single 1 and finishes inside StartCoroutine, with no 0 before
        // it; no step is taken before the checks.
        seen.Clear();
        done = false;
        _runner.StartCoroutine(CoroutineManager.Instance.LerpCoroutine(seen.Add, () => done = true, null, 0f, false));
        Assert.Equal(new[] { 1f }, seen); // at once, in the starting frame
        Assert.True(done);

        seen.Clear();
        done = false;
        bool stop = false;
        // Interrupted after 10 of 60 frames. The end action still runs, but the fraction is not
        // pushed to 1, so callers can't take the end action as proof of a full run.
        _runner.StartCoroutine(CoroutineManager.Instance.LerpCoroutine(seen.Add, () => done = true, () => stop, 1f, false));
        _host.StepFrames(10);
        stop = true;
        _host.StepFrames(2);
        Assert.True(done);
        Assert.True(seen[^1] < 1f);

        // A missing lerp action is reported as a logged error; the starting call doesn't throw.
        _runner.StartCoroutine(CoroutineManager.Instance.LerpCoroutine(null, null, null, 1f, false));
        Assert.Contains(_host.Errors, e => e.Message == "LerpCoroutine --> lerpAction cannot be null!");
    }

    [Fact]
    public void The_coroutine_manager_exists_once()
    {
        // Reading Instance is enough to get a manager, since the test adds none before this.
        CoroutineManager a = CoroutineManager.Instance;
        Assert.Same(a, CoroutineManager.Instance);
        Assert.Equal("CoroutineManager", a.gameObject.name);
        var second = new GameObject("Another").AddComponent<CoroutineManager>();
        // The check comes a step after the duplicate was added. It looks at the duplicate's
        // GameObject, so the whole object goes and not just the component.
        _host.Step();
        Assert.False(second.gameObject.IsAlive);
        Assert.Same(a, CoroutineManager.Instance);
    }

    [Fact]
    public void Picks_without_repeat_give_every_item_once_before_any_again()
    {
        var original = new List<string> { "a", "b", "c" };
        var temp = new List<string>();
        // The temp list holds the items still to be drawn. It starts empty, is filled from the
        // original at the first pick and is empty again after the third. The order is random,
        // hence the sorting before comparison.
        var firstRound = new[] { original.PickRandomNoRepeat(temp), original.PickRandomNoRepeat(temp), original.PickRandomNoRepeat(temp) };
        Assert.Equal(new[] { "a", "b", "c" }, firstRound.OrderBy(s => s));
        Assert.Empty(temp);
        for (int i = 0; i < 20; i++)
        {
            // An empty temp list forces a refill, which is when the exclusion applies. If it were
            // ignored, 20 even picks from three items would avoid "a" with a chance of only about
            // 0.0003.
            temp.Clear();
            Assert.NotEqual("a", original.PickRandomNoRepeat(temp, new[] { "a" })); // excluded items do not come first after a refill
        }
    }

    [Fact]
    public void Random_picks_follow_the_weights_and_an_empty_list_gives_the_default()
    {
        var items = new List<int> { 10, 20, 30 };
        // Returns an index, not the item: with all the weight on 20 it must be 1.
        for (int i = 0; i < 30; i++) Assert.Equal(1, items.PickRandomIndexWithProbability(v => v == 20 ? 1f : 0f));
        var seen = new HashSet<int>();
        // With even picks, 60 draws from three items miss one of them less than once in a billion
        // runs.
        for (int i = 0; i < 60; i++) seen.Add(items.PickRandomIndexWithProbability(_ => 0f)); // all zero: uniform
        Assert.Equal(3, seen.Count);

        Assert.Equal(20, items.PickRandom(shouldItemBeRemoved: true, v => v == 20 ? 1f : 0f));
        Assert.Equal(new[] { 10, 30 }, items);
        // An empty list gives the type's default, 0 for int and null for string, and logs an error
        // for each of the two calls.
        Assert.Equal(0, new List<int>().PickRandom());
        Assert.Null(new List<string>().PickRandom());
        Assert.Equal(2, _host.Errors.Count(e => e.Message == "PickRandom() --> There is no item in the list!"));

        var q = new Queue<int>();
        // Queue has no AddRange of its own; this extension must enqueue in the given order.
        q.AddRange(new[] { 1, 2, 3 });
        Assert.Equal(new[] { 1, 2, 3 }, q.ToArray());
    }

    /// <summary>
    /// Builds an animator with a looping Idle, in which it starts, and a 1 s Walk that moves the
    /// child from x 0 to 10 and sends the tag "Step" at 0.9 s. The clip finds the child by its
    /// name, "Body", so the two must match.
    /// </summary>
    private Animator Animated(out GameObject body)
    {
        var go = new GameObject("Animated");
        body = new GameObject("Body");
        body.transform.SetParent(go.transform);
        var c = new AnimatorController("test").AddFloat(AnimationWait.DirectionParameter, 1f);
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        AnimatorState walk = c.AddState("Walk", new AnimationClip("Walk", 1f)
            .Position("Body", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)))
            .AddTag(0.9f, "Step"));
        // The parameter multiplies Walk's speed, so its initial value of 1 plays the clip forwards
        // at normal pace.
        walk.speedParameter = AnimationWait.DirectionParameter;
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        go.AddComponent<AnimEventTriggerDetector>();
        return a;
    }

    [Fact]
    public void Playing_a_named_state_calls_back_at_its_end_and_at_a_fraction()
    {
        Animator a = Animated(out GameObject body);
        var heard = new List<string>();
        a.GetComponent<AnimEventTriggerDetector>()!.AnimEventOccured += heard.Add;
        float start = Time.time;
        float? half = null, end = null;
        // The first callback belongs to the end and the second to the fraction, here 0.5 of the 1
        // s clip.
        _runner.PlayAnimationNamed("Walk", a, 0.5f, () => end = Time.time - start, () => half = Time.time - start);
        Assert.Equal("Walk", a.GetCurrentAnimatorStateInfo(0).name);
        _host.StepSeconds(1.2f);
        Assert.InRange(half!.Value, 0.49f, 0.52f);
        Assert.InRange(end!.Value, 0.99f, 1.02f);
        Assert.Equal(new[] { "Step" }, heard);
        Assert.Equal(10f, body.transform.localPosition.X, 3);

        // Backwards: the "Direction" parameter is the speed; the wait lasts the same length.
        end = null;
        start = Time.time;
        _runner.PlayAnimationNamed("Walk", a, () => end = Time.time - start, -1f);
        Assert.Equal(-1f, a.GetFloat(AnimationWait.DirectionParameter));
        _host.StepSeconds(1.2f);
        Assert.InRange(end!.Value, 0.99f, 1.02f);
    }

    [Fact]
    public void A_missing_state_calls_back_at_once_without_playing_and_a_stopped_wait_never_does()
    {
        Animator a = Animated(out _);
        bool called = false, finished = false, reached = false;
        // With no such state there is nothing to wait for: the result is null and the callback
        // runs inside the call.
        Assert.Null(_runner.PlayAnimationNamed("Jump", a, () => called = true));
        Assert.True(called);
        // The overload with a fraction runs both callbacks at once here, and the animator stays in
        // Idle.
        _runner.PlayAnimationNamed("", a, 0.3f, () => finished = true, () => reached = true);
        Assert.True(finished && reached);
        Assert.Equal("Idle", a.GetCurrentAnimatorStateInfo(0).name);

        called = false;
        Coroutine? wait = _runner.PlayAnimationNamed("Walk", a, () => called = true);
        _host.StepSeconds(0.5f);
        // Stopped half way through the 1 s clip, on the same component that started it. The second
        // stepped afterwards passes the moment when the callback would have come.
        _runner.StopCoroutine(wait);
        _host.StepSeconds(1f);
        Assert.False(called);
    }
}
