/*
 * Drives timers frame by frame and compares the clock times at which they complete. The
 * constructor runs one frame, so a timer started at once begins at 0.1 s, which is why the
 * expected times end in .1. Run advances the clock, Background and Foreground send the SDK events
 * that tell timers to leave time out, and the callbacks made by Make append the completion time to
 * _done.
 */
using com.movarta.sdk;
using Engine;
using Xunit;
using Timer = com.movarta.sdk.Timer;

namespace Sdk.Core.Tests;

/// <summary>Timers on the headless clock: each frame is exactly 0.1 s of real time.</summary>
public sealed class TimerTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly HeadlessHost _host = SdkHost.Started();
    private readonly List<float> _done = new();

    public TimerTests() => _host.Step(Dt);
    public void Dispose() => _host.Dispose();

    private Timer Make(float duration) => new Timer().SetDuration(duration).SetOnComplete(() => _done.Add(Round(Time.unscaledTime)));
    /// <summary>
    /// Many steps of 0.1 add up with float error; rounding to tenths lets the lists be compared
    /// exactly.
    /// </summary>
    private static float Round(float t) => MathF.Round(t * 10f) / 10f;
    private void Run(float seconds) => _host.StepSeconds(seconds, Dt);
    private static void Background() => MovartaSDK.SendSDKEvent(MovartaEvent.BackgroundHandling.OnBackground);
    private static void Foreground() => MovartaSDK.SendSDKEvent(MovartaEvent.BackgroundHandling.OnForeground);

    /// <summary>
    /// Of the 30 s, 5 pass before the background and 25 after it. The foreground returns at 15.1,
    /// so the end falls at 40.1.
    /// </summary>
    [Fact]
    public void Counts_real_time_and_leaves_out_time_in_the_background()
    {
        Time.timeScale = 0f; // slow motion or a paused game does not stretch it
        Make(30f).Start();
        Run(5f);
        Background();
        Run(10f);
        Foreground();
        Run(30f);
        Assert.Equal([40.1f], _done);
    }

    /// <summary>
    /// Five seconds count before the background, which lasts until 35.1. Another 6.5 make 11.5,
    /// still short of 12, and the end comes at 35.1 + 7 = 42.1.
    /// </summary>
    [Fact]
    public void Frames_that_run_in_the_background_do_not_complete_it()
    {
        Make(12f).Start();
        Run(5f);
        Background();
        Run(30f);
        Assert.Empty(_done);
        Foreground();
        Run(6.5f);
        Assert.Empty(_done);
        Run(1f);
        Assert.Equal([42.1f], _done);
    }

    [Fact]
    public void A_foreground_without_a_recorded_background_adds_nothing()
    {
        Run(20f);
        Timer t = Make(10f).Start();
        Foreground();
        Run(5f);
        Assert.Equal(5f, t.ElapsedTime, 3);
        Run(5f);
        Assert.Equal([30.1f], _done);
    }

    [Fact]
    public void Restart_while_running_completes_once_and_a_shorter_duration_completes_next_frame()
    {
        Timer t = Make(3f).Start();
        Run(2f);
        // The restart at 2.1 discards the 2 s already counted; otherwise the timer would complete
        // at 3.1, inside the next run.
        t.Restart();
        Run(2f);
        Assert.Empty(_done);
        t.SetDuration(1f);
        _host.Step(Dt);
        Assert.Equal([4.2f], _done);
        Run(10f);
        Assert.Single(_done);
        Assert.True(t.IsDone);
    }

    [Fact]
    public void Pause_and_resume_move_the_completion_later_by_the_paused_time()
    {
        Timer t = Make(10f).Start();
        Run(4f);
        t.PauseTimer();
        Run(5f);
        t.ResumeTimer();
        Run(10f);
        Assert.Equal([15.1f], _done);
    }

    [Fact]
    public void A_longer_duration_after_completion_runs_the_timer_on_to_the_new_end()
    {
        Timer t = Make(2f).Start();
        Run(3f);
        // The new end counts from the first start, 0.1 + 5 = 5.1, not from this call at 3.1, and
        // the callback runs a second time.
        t.AlterDuration(5f);
        Run(5f);
        Assert.Equal([2.1f, 5.1f], _done);
    }

    [Fact]
    public void A_failing_boolean_callback_retries_on_the_schedule_wrapping_around()
    {
        var durations = new List<float>();
        Timer? timer = null;
        // Returning false starts another run with the next duration. One round of 1, 2 and 4 takes
        // 7 s, so the nine runs compared below need 21 of the 30 s.
        timer = new Timer().SetDuration(1f).SetRetryDurationsOnFail([1, 2, 4]).SetOnComplete(() =>
        {
            durations.Add(timer!.Duration);
            return false;
        });
        timer.Start();
        Run(30f);
        Assert.Equal([1f, 2f, 4f, 1f, 2f, 4f, 1f, 2f, 4f], durations.Take(9));
        Assert.Throws<ArgumentException>(() => new Timer().SetRetryDurationsOnFail([]));
    }

    [Fact]
    public void Create_starts_a_kept_timer_and_a_failing_completion_leaves_it_done()
    {
        // Create needs no Start call. The cast picks the Action overload, since a lambda that only
        // throws would also fit the one returning bool.
        Timer t = Timer.Create().SetDuration(1f).SetOnComplete((Action)(() => throw new InvalidOperationException("done broke")));
        Run(2f);
        Assert.True(t.IsDone);
        Assert.Single(_host.Errors);
    }
}
