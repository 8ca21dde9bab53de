using System.Diagnostics;

namespace Engine;

/// <summary>
/// Marks the stages of the program's start-up (runtime start, window, world, start-up hooks, first scene,
/// first frame) with their times since the process started, so a start-up benchmark can say where the time
/// goes. Off by default: <see cref="Mark"/> does nothing until <see cref="Enabled"/> is set. One per process:
/// worlds made later do not reset it.
/// </summary>
public static class StartupProfile
{
    [NoStaticReset("the process's one start-up, kept across worlds")]
    private static readonly List<(string Stage, long Ticks)> Marks = new();
    [NoStaticReset("the process's one start-up, kept across worlds")]
    private static long _baseTicks;
    [NoStaticReset("the process's one start-up, kept across worlds")]
    private static double _baseMs;
    [NoStaticReset("the process's one start-up, kept across worlds")]
    private static bool _enabled;

    /// <summary>Starts marking (the clock is read against the process's start time when it is first set).</summary>
    public static bool Enabled
    {
        get => _enabled;
        set
        {
            if (value && _baseTicks == 0)
            {
                _baseTicks = Stopwatch.GetTimestamp();
                _baseMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            _enabled = value;
        }
    }

    /// <summary>Records that <paramref name="stage"/> ended now.</summary>
    public static void Mark(string stage)
    {
        if (_enabled) Marks.Add((stage, Stopwatch.GetTimestamp()));
    }

    /// <summary>One line: each stage with the milliseconds it took since the one before, e.g. "runtime 52; window 140".</summary>
    public static string Summary()
    {
        var sb = new System.Text.StringBuilder();
        double last = 0;
        foreach ((string stage, long ticks) in Marks)
        {
            double at = _baseMs + Stopwatch.GetElapsedTime(_baseTicks, ticks).TotalMilliseconds;
            if (sb.Length > 0) sb.Append("; ");
            sb.Append(stage).Append(' ').Append((at - last).ToString("F0", System.Globalization.CultureInfo.InvariantCulture));
            last = at;
        }
        return sb.ToString();
    }
}
