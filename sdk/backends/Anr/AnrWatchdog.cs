using System.Diagnostics;
using System.Globalization;
using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>The app's detector of a main loop that stopped answering: made once, then started.</summary>
public interface IAnrDetector
{
    void Create();
    void Start();
}

/// <summary>
/// The desktop's detector: a component beats once a frame on the main thread, and a watchdog thread logs
/// an error when, while the app is in the foreground, no beat has come for <see cref="StallSeconds"/>; once
/// beats come again it logs how long the stall lasted. The thread never lets an exception escape and stops
/// when the program quits (or a new world starts).
/// </summary>
public sealed class AnrWatchdog : IAnrDetector, IDisposable
{
    public const string HeartbeatObjectName = "~AnrHeartbeat";
    public const double DefaultStallSeconds = 5;

    private readonly Func<long> _clock;
    private readonly long _ticksPerSecond;
    private readonly ManualResetEventSlim _stop = new(false);
    private Thread? _thread;
    private long _lastBeat;
    private volatile bool _foreground = true;
    private volatile bool _stalled;
    private long _stallStart;
    private bool _created;

    /// <param name="stallSeconds">Silence that counts as a stall.</param>
    /// <param name="checkSeconds">How often the thread looks.</param>
    /// <param name="clock">Ticks of a monotonic clock (tests pass their own); <paramref name="ticksPerSecond"/> its rate.</param>
    public AnrWatchdog(double stallSeconds = DefaultStallSeconds, double checkSeconds = 0.5, Func<long>? clock = null, long ticksPerSecond = 0)
    {
        if (!(stallSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(stallSeconds));
        if (!(checkSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(checkSeconds));
        StallSeconds = stallSeconds;
        CheckInterval = TimeSpan.FromSeconds(checkSeconds);
        _clock = clock ?? Stopwatch.GetTimestamp;
        _ticksPerSecond = clock == null ? Stopwatch.Frequency : Math.Max(1, ticksPerSecond);
        _lastBeat = _clock();
    }

    public double StallSeconds { get; }
    public TimeSpan CheckInterval { get; }
    public bool IsRunning => _thread != null && !_stop.IsSet;
    /// <summary>Set by the thread when it reports a stall; tests wait on it.</summary>
    public ManualResetEventSlim StallReported { get; } = new(false);

    /// <summary>Puts the heartbeat on its own persistent object (main thread).</summary>
    public void Create()
    {
        if (_created) return;
        _created = true;
        var go = new GameObject(HeartbeatObjectName);
        SceneObject.DontDestroyOnLoad(go);
        go.AddComponent<AnrHeartbeat>().Watchdog = this;
        Application.quitting += Dispose;
    }

    /// <summary>Starts the watchdog thread (once).</summary>
    public void Start()
    {
        if (_thread != null) return;
        Beat();
        _thread = new Thread(Run) { IsBackground = true, Name = "ANR watchdog" };
        _thread.Start();
    }

    /// <summary>Main thread, once a frame.</summary>
    public void Beat() => Interlocked.Exchange(ref _lastBeat, _clock());

    /// <summary>The app went to the background (no stall is counted there) or came back (counting starts afresh).</summary>
    public void SetForeground(bool foreground)
    {
        if (foreground) Beat();
        _foreground = foreground;
    }

    private void Run()
    {
        while (!_stop.Wait(CheckInterval))
        {
            try { Check(); }
            catch (Exception e)
            {
                // Nothing may leave this thread; the log is the one place to tell.
                try { Debug.LogError("ANR watchdog: " + e); }
                catch (Exception) { }
            }
        }
    }

    /// <summary>One look at the heartbeat: reports the start and the end of a stall once each.</summary>
    internal void Check()
    {
        long now = _clock();
        long last = Interlocked.Read(ref _lastBeat);
        double silent = (now - last) / (double)_ticksPerSecond;
        if (!_stalled)
        {
            if (!_foreground || silent < StallSeconds) return;
            _stalled = true;
            _stallStart = last;
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "ANR: the main loop has not answered for {0:F1} s while the app is in the foreground", silent));
            StallReported.Set();
            return;
        }
        if (silent >= StallSeconds && _foreground) return;
        _stalled = false;
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "ANR: the main loop answered again after {0:F1} s", (last - _stallStart) / (double)_ticksPerSecond));
    }

    public void Dispose()
    {
        Application.quitting -= Dispose;
        _stop.Set();
        Thread? t = _thread;
        if (t != null && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(2));
    }
}

/// <summary>Beats the watchdog once a frame and tells it when the app goes to the background.</summary>
[DefaultExecutionOrder(int.MinValue)]
internal sealed class AnrHeartbeat : MonoBehaviour
{
    [NonSerialized] public AnrWatchdog? Watchdog;

    protected override void Update() => Watchdog?.Beat();

    protected override void OnApplicationPause(bool pauseStatus) => Watchdog?.SetForeground(!pauseStatus);
}
