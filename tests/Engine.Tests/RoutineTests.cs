/*
 * Tests on which frame coroutines and timed calls resume, and what ends them early. Runner writes
 * each event to its log as text@frame, and Steps is a routine that marks its start and then each
 * resumption, so a whole run can be compared as a list of strings. The host moves time on by 1/60
 * s per frame when stepped. xUnit makes a new instance of the class per test, so each log starts
 * empty at frame 0.
 */
using System.Collections;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class Runner : MonoBehaviour
{
    public readonly List<string> log = new();
    public void Mark(string s) => log.Add($"{s}@{Time.frameCount}");
    public void Ping() => Mark("ping");
}

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly Runner _r;

    /// <summary>
    /// Field initializers run before this body, so the host is up when the object is created.
    /// </summary>
    public RoutineTests() => _r = new GameObject("r").AddComponent<Runner>();
    public void Dispose() => _host.Dispose();

    private IEnumerator Steps(IEnumerable<object?> yields, string tag)
    {
        _r.Mark(tag + ":start");
        int i = 0;
        foreach (object? y in yields)
        {
            yield return y;
            // The index counts resumptions: one yield with tag a logs a:start, then a:0 when its
            // wait is over.
            _r.Mark($"{tag}:{i++}");
        }
    }

    public static IEnumerable<object[]> YieldKinds()
    {
        // frames stepped at 1/60 s; expected frame on which the routine resumes (it starts at frame 0)
        yield return new object[] { "null", 1 };
        yield return new object[] { "seconds 0.5", 30 };
        yield return new object[] { "realtime 0.25", 15 };
        // One frame brings 0.0167 s, short of the step; two bring 0.0333 s.
        yield return new object[] { "fixed", 2 }; // the first 0.02 s fixed step falls in frame 2
        yield return new object[] { "end of frame", 1 };
        yield return new object[] { "until frame 4", 4 };
        yield return new object[] { "while frame < 6", 6 };
    }

    private static object? Make(string kind) => kind switch
    {
        "null" => null,
        "seconds 0.5" => new WaitForSeconds(0.5f),
        "realtime 0.25" => new WaitForSecondsRealtime(0.25f),
        "fixed" => new WaitForFixedUpdate(),
        "end of frame" => new WaitForEndOfFrame(),
        "until frame 4" => new WaitUntil(() => Time.frameCount >= 4),
        "while frame < 6" => new WaitWhile(() => Time.frameCount < 6),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(YieldKinds))]
    public void Each_yield_kind_resumes_on_the_expected_frame(string kind, int frame)
    {
        _r.StartCoroutine(Steps(new[] { Make(kind) }, "a"));
        // The body runs up to its first yield inside StartCoroutine, before a frame is stepped.
        Assert.Equal(new[] { "a:start@0" }, _r.log);
        _host.StepFrames(40);
        Assert.Equal(new[] { "a:start@0", $"a:0@{frame}" }, _r.log);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_time_ones()
    {
        Time.timeScale = 0f;
        _r.StartCoroutine(Steps(new object?[] { new WaitForSeconds(0.1f) }, "scaled"));
        _r.StartCoroutine(Steps(new object?[] { new WaitForSecondsRealtime(0.1f) }, "real"));
        _r.Invoke(nameof(Runner.Ping), 0.1f);
        _host.StepFrames(30);
        Assert.Contains("real:0@6", _r.log);
        Assert.DoesNotContain(_r.log, l => l.StartsWith("scaled:0") || l.StartsWith("ping"));
        Time.timeScale = 1f;
        _host.StepFrames(6);
        // Frame count and real time went on while scaled time stood still. The 0.1 s wait begins
        // to run only after frame 30 and needs 6 frames, so it ends at 36.
        Assert.Contains("scaled:0@36", _r.log);
        Assert.Contains("ping@36", _r.log);
    }

    [Fact]
    public void Waiting_on_another_routine_and_on_a_nested_enumerator()
    {
        Coroutine inner = _r.StartCoroutine(Steps(new object?[] { new WaitForSeconds(0.1f) }, "inner"));
        _r.StartCoroutine(Steps(new object?[] { inner, Steps(new object?[] { null, null }, "nested") }, "outer"));
        _host.StepFrames(20);
        // outer resumes in the frame in which inner ends and starts the nested enumerator at once.
        // Two null yields then take frames 7 and 8, and outer goes on in frame 8 with no extra
        // frame lost.
        Assert.Equal(new[] { "inner:start@0", "outer:start@0", "inner:0@6", "outer:0@6", "nested:start@6", "nested:0@7", "nested:1@8", "outer:1@8" }, _r.log);
    }

    [Fact]
    public void Stop_by_handle_and_owner_deactivated_or_destroyed_mid_wait()
    {
        Coroutine a = _r.StartCoroutine(Steps(new object?[] { new WaitForSeconds(0.1f) }, "a"));
        _r.StartCoroutine(Steps(new object?[] { new WaitForSeconds(0.1f) }, "b"));
        _r.StopCoroutine(a);
        Assert.False(a.IsRunning);
        _host.StepFrames(10);
        Assert.Equal(new[] { "a:start@0", "b:start@0", "b:0@6" }, _r.log);

        _r.log.Clear();
        _r.StartCoroutine(Steps(new object?[] { null, null }, "c"));
        _host.Step();
        // Deactivation ends c for good after its first null; turning the object back on doesn't
        // revive it, so c:1 is never logged.
        _r.gameObject.SetActive(false);
        _r.gameObject.SetActive(true);
        _host.StepFrames(5);
        Assert.Equal(new[] { "c:start@10", "c:0@11" }, _r.log);

        _r.log.Clear();
        _r.StartCoroutine(Steps(new object?[] { null, null }, "d"));
        _r.InvokeRepeating(nameof(Runner.Ping), 0f, 1f / 60f);
        // Destroyed at once, before a step, so neither d's next stage nor the ping due at zero
        // delay may run.
        SceneObject.DestroyImmediate(_r.gameObject);
        _host.StepFrames(5);
        Assert.Equal(new[] { "d:start@16" }, _r.log);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_and_inactive_owner_refuses_to_start()
    {
        IEnumerator Boom()
        {
            // Yielding first moves the throw into a later frame step, outside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        Coroutine c = _r.StartCoroutine(Boom());
        _host.StepFrames(3);
        Assert.False(c.IsRunning);
        Assert.Contains(_host.Errors, e => e.Type == LogType.Exception && e.Message.Contains("routine failed"));

        _r.gameObject.SetActive(false);
        // A handle still comes back, but it isn't running and the body never starts, so not even
        // x:start is logged.
        Coroutine refused = _r.StartCoroutine(Steps(new object?[] { null }, "x"));
        Assert.False(refused.IsRunning);
        Assert.DoesNotContain("x:start@3", _r.log);
        Assert.Contains(_host.Errors, e => e.Type == LogType.Error && e.Message.Contains("inactive"));
    }

    [Fact]
    public void Repeating_timed_call_fires_by_name_until_cancelled()
    {
        _r.InvokeRepeating(nameof(Runner.Ping), 0.05f, 0.1f);
        _host.StepFrames(30);
        // 0.05 s is 3 frames and 0.1 s is 6, hence 3, 9, 15, 21 and 27; the next call, at 33, lies
        // past the 30 frames.
        Assert.Equal(new[] { "ping@3", "ping@9", "ping@15", "ping@21", "ping@27" }, _r.log);
        Assert.True(_r.IsInvoking(nameof(Runner.Ping)));
        _r.CancelInvoke(nameof(Runner.Ping));
        Assert.False(_r.IsInvoking());
        // An unknown name is logged as an error by the call itself, with no step needed and no
        // exception.
        _r.Invoke("NoSuchMethod", 0f);
        Assert.Contains(_host.Errors, e => e.Message.Contains("NoSuchMethod"));
    }
}
