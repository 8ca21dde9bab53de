/*
 * Covers what start-up leaves running: the persistent objects, the engine events, the readiness
 * signal, deferred routines and touch tracking. Tests act on a started host, step frames and
 * compare the shared _calls list, which records what ran and in which order. Readiness is decided
 * by a pipeline that is built on the first frame and, frame by frame, checks whether four module
 * events have been sent. Events sent before that frame therefore still count.
 */
using com.movarta.sdk;
using Engine;
using Xunit;

namespace Sdk.Core.Tests;

public sealed class RuntimeTests : IDisposable
{
    private HeadlessHost _host = SdkHost.Started();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The mediation event must stay first: the test without mediation leaves it out by skipping
    /// one entry.
    /// </summary>
    private static readonly string[] Readiness =
    [
        MovartaEvent.Advertisement.OnMediationSdkInitializedEvent,
        MovartaEvent.RemoteConfig.FetchingCompleted,
        MovartaEvent.InternalAppTracking.AppTrackerInitialized,
        MovartaEvent.Analytics.ANALYTICS_INITIALIZED,
    ];

    [Fact]
    public void Start_up_creates_the_persistent_objects_and_marks_the_frame_events_emitted_before_any_frame()
    {
        // No frame has run yet, so these marks come from start-up itself. OnStart is the exception
        // and waits for the first step.
        Assert.Equal(0, Time.frameCount);
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.Engine.OnUpdate, MovartaEvent.Engine.OnLateUpdate,
            MovartaEvent.Engine.OnApplicationFocusTrue, MovartaEvent.Engine.OnApplicationFocusFalse, MovartaEvent.Engine.OnApplicationPauseTrue));
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.Engine.OnApplicationPauseFalse, MovartaEvent.Engine.OnAwake, MovartaEvent.Engine.CoroutineRunner.OnReady));
        Assert.False(MovartaSDK.IsEventEmitted(MovartaEvent.Engine.OnStart));
        Assert.NotNull(GameObject.Find(MovartaRuntime.ObjectName));
        Assert.NotNull(GameObject.Find(MovartaCoroutineRunner.ObjectName));
        Assert.NotNull(GameObject.Find(TouchTrackingUtility.ObjectName));
        Assert.Same(MovartaCoroutineRunner.GetRunnerInstance(), MovartaSDK.CoroutineRunner);

        _host.Step();
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.Engine.OnStart));
        // Loading another scene must not remove the SDK object, or later frames would send no
        // engine events.
        _host.World.LoadScene("Other", () => { });
        Assert.NotNull(GameObject.Find(MovartaRuntime.ObjectName));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Ready_is_sent_once_on_the_first_frame_on_which_all_four_modules_reported()
    {
        int ready = 0;
        MovartaSDK.AddListener(MovartaEvent.ON_SDK_READY, () => { ready++; _calls.Add($"ready@{Time.frameCount}"); });
        for (int i = 0; i < Readiness.Length; i++)
        {
            _host.StepFrames(3);
            Assert.Equal(0, ready);
            MovartaSDK.SendSDKEvent(Readiness[i]);
        }
        // Four rounds of three frames make this 12, so ready is expected on frame 13. The
        // remaining steps prove that it is not sent again, and the pipeline has unbound itself.
        int lastSent = Time.frameCount;
        _host.StepFrames(5);
        Assert.Equal([$"ready@{lastSent + 1}"], _calls);
        Assert.Equal(0, MovartaSDK.Pipeline.BoundCount);
    }

    [Fact]
    public void With_the_four_events_sent_before_the_first_frame_ready_follows_start_on_that_frame()
    {
        foreach (string e in Readiness) MovartaSDK.SendSDKEvent(e);
        MovartaSDK.AddListener(MovartaEvent.Engine.OnStart, () => _calls.Add("start"));
        MovartaSDK.AddListener(MovartaEvent.Engine.OnUpdate, () => _calls.Add("update"));
        MovartaSDK.AddListener(MovartaEvent.ON_SDK_READY, () => _calls.Add($"ready@{Time.frameCount}"));
        _host.Step();
        // The pipeline is bound during the first frame's start and still evaluates in that same
        // frame, after the update listener added beforehand.
        Assert.Equal(["start", "update", "ready@1"], _calls);
    }

    [Fact]
    public void Without_mediation_ready_never_comes_and_the_pipeline_keeps_testing()
    {
        foreach (string e in Readiness.Skip(1)) MovartaSDK.SendSDKEvent(e);
        _host.StepFrames(120);
        Assert.False(MovartaSDK.IsEventEmitted(MovartaEvent.ON_SDK_READY));
        // The start-up pipeline has no time limit: after 120 frames it is still bound.
        Assert.Equal(1, MovartaSDK.Pipeline.BoundCount);
    }

    [Fact]
    public void Lifecycle_callbacks_arrive_as_events_and_late_update_comes_after_all_late_work()
    {
        foreach (string e in new[] { MovartaEvent.Engine.OnApplicationFocusTrue, MovartaEvent.Engine.OnApplicationFocusFalse,
                     MovartaEvent.Engine.OnApplicationPauseTrue, MovartaEvent.Engine.OnApplicationPauseFalse, MovartaEvent.Engine.OnApplicationQuit })
            MovartaSDK.AddListener(e, () => _calls.Add(e["Engine_OnApplication".Length..]));
        MovartaSDK.AddListener(MovartaEvent.Engine.OnLateUpdate, () => _calls.Add("sdk-late"));
        new GameObject("late").AddComponent<LateProbe>().calls = _calls;

        _host.Step();
        Assert.Equal(["component-late", "sdk-late"], _calls);
        _calls.Clear();
        // The new lambda is a different delegate from the one added, so nothing is removed and
        // "sdk-late" still appears below.
        MovartaSDK.RemoveListener(MovartaEvent.Engine.OnLateUpdate, () => { }); // nothing registered like that: no failure
        _host.World.PostFocus(false);
        _host.World.PostPause(true);
        _host.World.PostPause(false);
        _host.World.PostFocus(true);
        // A frame of zero length still delivers the posted changes, in posting order and ahead of
        // its late work.
        _host.World.Step(0f);
        _host.Quit();
        Assert.Equal(["FocusFalse", "PauseTrue", "PauseFalse", "FocusTrue", "component-late", "sdk-late", "Quit"], _calls);
    }

    [Fact]
    public void A_failing_frame_listener_is_logged_by_the_engine_and_the_next_frame_dispatches_again()
    {
        int n = 0;
        // Throws on the first call only. That ends the dispatch for frame 1, so the second
        // listener misses it, and both run on frame 2.
        MovartaSDK.AddListener(MovartaEvent.Engine.OnUpdate, () => { if (n++ == 0) throw new InvalidOperationException("frame listener"); });
        MovartaSDK.AddListener(MovartaEvent.Engine.OnUpdate, () => _calls.Add($"after@{Time.frameCount}"));
        _host.StepFrames(2);
        Assert.Equal(["after@2"], _calls);
        Assert.Contains(_host.Errors, e => e.Type == LogType.Exception && e.Message.Contains("frame listener"));
    }

    [Fact]
    public void Deferred_routines_wait_in_scaled_time_real_time_or_on_a_condition_and_stopped_ones_never_call_back()
    {
        ICoroutineRunner runner = MovartaSDK.CoroutineRunner;
        bool flag = false;
        // Stops scaled time, so one second of stepping completes the real-time wait but does not
        // move the scaled one. With the scale back at 1, the half second stepped below is enough
        // to finish it.
        Time.timeScale = 0f;
        runner.DoAfterSeconds(0.5f, () => _calls.Add("scaled"));
        runner.DoAfterSecondsRealtime(0.5f, () => _calls.Add("real"));
        runner.DoAfterCondition(() => flag, () => _calls.Add("cond"));
        Coroutine stopped = runner.DoAfterSecondsRealtime(0.1f, () => _calls.Add("stopped"));
        // Stopped before its 0.1 seconds are over, so its callback must not appear although a full
        // second is stepped.
        runner.StopCoroutine(stopped);
        _host.StepSeconds(1f);
        Assert.Equal(["real"], _calls);
        flag = true;
        _host.Step();
        Assert.Equal(["real", "cond"], _calls);
        Time.timeScale = 1f;
        _host.StepSeconds(0.5f);
        Assert.Equal(["real", "cond", "scaled"], _calls);
    }

    [Fact]
    public void Before_the_runner_exists_the_facade_property_fails_with_not_found()
    {
        _host.Dispose();
        _host = SdkHost.Bare();
        // The property looks the runner up through the binder on access, and a missing binding
        // throws instead of giving null.
        Assert.Throws<KeyNotFoundException>(() => MovartaSDK.CoroutineRunner);
    }

    [Fact]
    public void Touch_tracking_reports_only_the_most_recent_touch_beginning_or_ending()
    {
        // The number is not a finger id: finger 3 is reported as "down2". It matches the count of
        // touches in that frame, with an ending touch still included, which is why finger 2
        // lifting gives "up2".
        TouchTrackingUtility.TouchDownTracked += c => _calls.Add($"down{c}");
        TouchTrackingUtility.TouchUpTracked += c => _calls.Add($"up{c}");
        _host.Input.TouchDown(1, new Vector2(10, 10));
        _host.Step();
        _host.Input.TouchDown(2, new Vector2(50, 50));
        _host.Step();
        Assert.Equal(["down1", "down2"], _calls);
        _calls.Clear();

        _host.Input.TouchUp(2);
        _host.Step();                    // finger 2 ended while it is the last touch
        _host.Input.TouchDown(3, new Vector2(70, 70));
        _host.Input.TouchMove(1, new Vector2(20, 20));
        _host.Step();
        // Two touches are present, but the last in order, finger 3, is neither beginning nor
        // ending, so no event is raised.
        _host.Input.TouchUp(1);          // the first finger ends, the most recent one only stays: not reported
        _host.Step();
        Assert.Equal(["up2", "down2"], _calls);
    }
}

/// <summary>
/// Marks when a component's own late update runs, so that its place relative to the SDK's late
/// event can be compared. The list must be assigned before the first frame, as LateUpdate uses it
/// unchecked.
/// </summary>
public sealed class LateProbe : MonoBehaviour
{
    public List<string> calls = null!;
    protected override void LateUpdate() => calls.Add("component-late");
}
