/*
 * Tests AnrWatchdog in two ways: with a hand-moved clock and direct Beat and Check calls, and with
 * its real thread, started through ANRDetector. Both read the outcome from the host's log, where
 * Reports picks the lines by their ANR prefix.
 */
using com.movarta.anrdetector;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;

namespace Sdk.Services.Tests;

/// <summary>The ANR watchdog: a stall of the main loop in the foreground is reported once, and the thread stops with the program.</summary>
public sealed class AnrTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    private IEnumerable<LogEntry> Reports(string text) => _host.Logs.Where(l => l.Message.StartsWith("ANR: " + text, StringComparison.Ordinal));

    [Fact]
    public void A_stall_in_the_foreground_is_reported_once_and_its_end_once_and_the_background_does_not_count()
    {
        // At 1000 ticks per second, now counts milliseconds and the limit is 5000. The check at
        // 4900 stays silent, 5100 reports, and 9000 belongs to the same stall.
        long now = 0;
        var watchdog = new AnrWatchdog(stallSeconds: 5, clock: () => now, ticksPerSecond: 1000);
        watchdog.Beat();
        now = 4900;
        watchdog.Check();
        Assert.Empty(Reports("the main loop has not answered"));
        now = 5100;
        watchdog.Check();
        now = 9000;
        watchdog.Check();
        LogEntry stall = Assert.Single(Reports("the main loop has not answered"));
        Assert.Equal(LogType.Error, stall.Type);
        Assert.Contains("5.1 s", stall.Message);

        watchdog.Beat();
        watchdog.Check();
        // The 9.0 s run from the beat at 0 to the beat at 9000.
        Assert.Single(Reports("the main loop answered again after 9.0 s"));

        watchdog.SetForeground(false);
        now = 60000;
        watchdog.Check();
        Assert.Single(Reports("the main loop has not answered"));
        // Back in the foreground, the silence counts from there.
        watchdog.SetForeground(true);
        // Only 4 s after the return at 60000, so still under the limit.
        now = 64000;
        watchdog.Check();
        Assert.Single(Reports("the main loop has not answered"));
    }

    [Fact]
    public void The_detector_starts_with_the_first_scene_beats_every_frame_and_its_thread_stops_when_the_program_quits()
    {
        // The real clock runs here, hence the short limit; the 10 s wait below is just an upper
        // bound.
        var watchdog = new AnrWatchdog(stallSeconds: 0.3, checkSeconds: 0.05);
        BackendRegistry.AnrDetector = watchdog;
        ANRDetector.Init();
        _host.StepFrames(2);
        Assert.True(watchdog.IsRunning);
        Assert.Contains(_host.Logs, l => l.Message == "ANRDetector created!" && l.Type == LogType.Log);

        // The main loop stops beating (no frames are stepped): the thread reports it.
        Assert.True(watchdog.StallReported.Wait(TimeSpan.FromSeconds(10)));
        Assert.Single(Reports("the main loop has not answered"));

        _host.Quit();
        Assert.False(watchdog.IsRunning);
    }
}
