using com.Movarta.InGameConsole;
using Engine;
using Xunit;

namespace DevTools.Tests;

/// <summary>What the console keeps of the log: the bound, the order, the types tracked, the stop after an exception.</summary>
public sealed class CaptureTests
{
    private static string[] Messages(int count, string prefix = "m") => Enumerable.Range(0, count).Select(i => prefix + i).ToArray();

    private static string[] Kept() => InGameConsole.Logs.Select(l => l.Message).Where(m => !m.StartsWith(InGameConsole.LogLabel, StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(null, 201, 200)] // the default bound drops the oldest
    [InlineData(0, 5, 1)]        // a bound below 1 is 1: each record replaces the one before
    [InlineData(-7, 5, 1)]
    [InlineData(50, 120, 50)]
    public void The_list_keeps_the_newest_records_in_the_order_they_were_logged(int? bound, int logged, int kept)
    {
        using var w = new ConsoleWorld();
        Assert.True(w.Decide());
        // The list holds a record before the bound changes, so the records below shift it however the capture
        // thread batches them (a batch trimmed to the bound would otherwise land in an empty list unshifted).
        w.Log(InGameConsole.LogLabel + "before");
        if (bound is int b) InGameConsoleConfig.SetMaxTrackedLogCount(b);
        int shifts = 0, counts = 0;
        InGameConsole.LogsShifted += () => shifts++;
        InGameConsole.LogCountChanged += () => counts++;
        w.Log(Messages(logged));
        Assert.Equal(Messages(logged)[^kept..], Kept());
        Assert.Equal(kept, InGameConsole.LogCount);
        Assert.True(shifts >= 1);
        Assert.False(InGameConsole.TryGetLogItem(-1, out _));
        Assert.False(InGameConsole.TryGetLogItem(kept, out _));
    }

    [Fact]
    public void A_lowered_bound_takes_effect_at_the_next_record()
    {
        using var w = new ConsoleWorld();
        Assert.True(w.Decide());
        w.Log(Messages(200));
        InGameConsoleConfig.SetMaxTrackedLogCount(50);
        w.Settle();
        Assert.Equal(200, InGameConsole.LogCount);
        w.Log("next");
        Assert.Equal(Messages(200)[^49..].Append("next"), Kept());
    }

    [Fact]
    public void Messages_from_several_threads_keep_each_threads_order_and_the_bound_while_the_gate_is_undecided()
    {
        using var w = new ConsoleWorld();
        // Not a frame stepped yet: the gate has not had its answer, the main-thread queue is not drained.
        Assert.Null(InGameConsole.Admitted);
        const int threads = 4, each = 2000;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < each; i++) Debug.Log($"t{t}:{i}");
        })).ToArray();
        foreach (Thread t in workers) t.Start();
        foreach (Thread t in workers) t.Join();
        InGameConsole.WaitForCapture();

        string[] kept = Kept();
        Assert.Equal(InGameConsole.DefaultMaxTrackedLogCount, kept.Length);
        for (int t = 0; t < threads; t++)
        {
            int[] seq = kept.Where(m => m.StartsWith($"t{t}:", StringComparison.Ordinal)).Select(m => int.Parse(m[(m.IndexOf(':') + 1)..])).ToArray();
            Assert.Equal(seq.Order(), seq);
        }
        // Eight thousand records, and the main thread has no more than one notice of each kind waiting.
        Assert.InRange(InGameConsole.PendingMainThreadActions, 1, 2);

        int counts = 0, shifts = 0;
        InGameConsole.LogCountChanged += () => counts++;
        InGameConsole.LogsShifted += () => shifts++;
        Assert.True(w.Decide());
        // The notices posted before the drain existed run at its first drain.
        Assert.Equal(1, shifts);
        Assert.True(counts <= 1);
    }

    [Theory]
    [InlineData(LogType.Exception)]
    [InlineData(LogType.Assert)]
    public void With_the_stop_switch_on_the_first_exception_is_recorded_whatever_is_tracked_and_nothing_after_it(LogType type)
    {
        using var w = new ConsoleWorld();
        Assert.True(w.Decide());
        int raised = 0;
        InGameConsole.ExceptionOccured += () => Interlocked.Increment(ref raised);
        InGameConsoleConfig.SetTrackingLogTypes(true, false, true, true, trackException: false);
        w.Log("before");
        string failure = Write(type, "the failure");
        w.Log("after");
        Debug.LogError("an error after");
        Write(type, "a second failure");
        // Detached: the settings can no longer change anything.
        InGameConsoleConfig.SetMaxTrackedLogCount(1);
        w.Log("later");
        Assert.Equal(["before", failure], Kept());
        Assert.Equal(1, raised);
    }

    [Fact]
    public void With_the_stop_switch_off_exceptions_are_counted_and_recorded_only_while_tracked()
    {
        using var w = new ConsoleWorld();
        Assert.True(w.Decide());
        int raised = 0, flagEvents = 0;
        InGameConsole.ExceptionOccured += () => Interlocked.Increment(ref raised);
        InGameConsoleConfig.StopAfterAnyExceptionFlagIsChanged += _ => flagEvents++;
        InGameConsoleConfig.StopAfterAnyException = true; // the value it has: no event
        Assert.Equal(0, flagEvents);
        InGameConsoleConfig.StopAfterAnyException = false;
        Assert.Equal(1, flagEvents);
        Assert.False(InGameConsole.StopAfterAnyException);

        // All switches off but the exception's, whose default is on.
        InGameConsoleConfig.SetTrackingLogTypes(false, false, false, false);
        Write(LogType.Assert, "assert");
        string kept = Write(LogType.Exception, "exception 1");
        Debug.LogWarning("warning");
        Debug.LogError("error");
        w.Log("log");
        InGameConsoleConfig.SetTrackingLogTypes(false, false, false, false, trackException: false);
        Write(LogType.Exception, "exception 2");
        w.Settle();
        Assert.Equal([kept], Kept());
        Assert.Equal(3, raised);
    }

    [Fact]
    public void A_posted_action_that_throws_is_logged_and_the_drain_goes_on_in_order()
    {
        using var w = new ConsoleWorld();
        Assert.True(w.Decide());
        InGameConsoleConfig.StopAfterAnyException = false;
        var ran = new List<int>();
        InGameConsole.RunOnMainThread(() => ran.Add(1));
        InGameConsole.RunOnMainThread(() => throw new InvalidOperationException("posted work failed"));
        InGameConsole.RunOnMainThread(() => ran.Add(3));
        w.Host.StepFrames(2);
        Assert.Equal([1, 3], ran);
        Assert.Contains(w.Host.Logs, l => l.Type == LogType.Exception && l.Message.Contains("posted work failed"));
        w.Settle();
        Assert.Contains(InGameConsole.Logs, l => l.Type == LogType.Exception && l.Message.Contains("posted work failed"));
    }

    [Fact]
    public void Work_that_posts_more_work_runs_at_the_next_drain_and_never_holds_up_a_frame()
    {
        using var w = new ConsoleWorld();
        Assert.True(w.Decide());
        int runs = 0;
        void Again()
        {
            runs++;
            InGameConsole.RunOnMainThread(Again);
        }
        InGameConsole.RunOnMainThread(Again);
        w.Host.StepFrames(3);
        Assert.InRange(runs, 1, 3);
    }

    /// <summary>Logs an Assert or an Exception; returns the message the log shows.</summary>
    private static string Write(LogType type, string message)
    {
        if (type == LogType.Assert)
        {
            Debug.LogAssertion(message);
            return message;
        }
        Debug.LogException(new InvalidOperationException(message));
        return "InvalidOperationException: " + message;
    }
}
