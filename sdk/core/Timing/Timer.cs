using Engine;

namespace com.movarta.sdk;

/// <summary>
/// A countdown in real (unscaled) seconds that leaves out the time the app spends in the background,
/// driven by "Engine_OnUpdate", with an optional retry schedule. Main thread only.
/// </summary>
public sealed class Timer
{
    /// <summary>Keeps the timers made by <see cref="Create"/> alive.</summary>
    private static readonly List<Timer> timerCache = new();

    private float _duration;
    private float _pausedElapsed;
    private float _stopTimestamp;
    private bool _stopRecorded;
    private float _totalStopDuration;
    private float _startTime;
    private int[]? _retryIntervals;
    private int _retryCount;
    private bool _isDone;
    private bool _retryOnFail;
    private bool _isPaused;
    private Action? _onComplete;
    private Func<bool>? _onCompleteBool;

    private bool _registered;
    private readonly Action _update, _onStop, _onResume;

    public Timer()
    {
        _update = Update;
        _onStop = OnStop;
        _onResume = OnResume;
    }

    /// <summary>A new timer, kept alive for the process and already started.</summary>
    public static Timer Create()
    {
        var t = new Timer();
        timerCache.Add(t);
        return t.Start();
    }

    private static float Now => Time.unscaledTime;

    /// <summary>Seconds counted so far: real time since the start minus background time.</summary>
    /// <summary>Seconds counted so far; time in the background does not count, also while the background lasts
    /// (the desktop keeps running frames while minimised, so a timer must not complete in the background).</summary>
    public float ElapsedTime => Now - _startTime - _totalStopDuration - (_stopRecorded ? Now - _stopTimestamp : 0f);
    public float Elapsed => ElapsedTime;
    public float Duration => _duration;
    public bool IsDone => _isDone;

    public Timer Start()
    {
        _startTime = Now;
        Register();
        return this;
    }

    public Timer Restart()
    {
        Reset3();
        return Start();
    }

    public Timer Reset()
    {
        Reset3();
        return this;
    }

    private void Reset3()
    {
        _stopTimestamp = 0f;
        _stopRecorded = false;
        _totalStopDuration = 0f;
        _isDone = false;
    }

    public Timer SetDuration(float duration) { _duration = duration; return this; }

    /// <summary>Sets a new length; a timer that had completed counts on to the new end when it is later than now.</summary>
    public Timer AlterDuration(float newDuration)
    {
        _duration = newDuration;
        if (newDuration > ElapsedTime)
        {
            _isDone = false;
            if (!_isPaused && !_registered) Register();
        }
        return this;
    }

    public Timer SetOnComplete(Action? callback) { _onComplete = callback; return this; }

    /// <summary>A completion callback that reports success; false retries when retrying is on.</summary>
    public Timer SetOnComplete(Func<bool>? callback) { _onCompleteBool = callback; return this; }

    public Timer RetryOnFail() { _retryOnFail = true; return this; }

    /// <summary>Retries on failure with these durations in turn (the first retry uses the second entry, then it wraps).</summary>
    public Timer SetRetryDurationsOnFail(int[] timeIntervals)
    {
        ArgumentNullException.ThrowIfNull(timeIntervals);
        if (timeIntervals.Length == 0) throw new ArgumentException("a retry schedule needs at least one interval", nameof(timeIntervals));
        _retryOnFail = true;
        _retryIntervals = timeIntervals;
        return this;
    }

    public Timer PauseTimer()
    {
        if (_isPaused) return this;
        _pausedElapsed = ElapsedTime;
        _totalStopDuration = 0f;
        _isPaused = true;
        Unregister();
        return this;
    }

    public Timer ResumeTimer()
    {
        if (!_isPaused) return this;
        _isPaused = false;
        _startTime = Now - _pausedElapsed;
        Register();
        return this;
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        MovartaSDK.AddListener(MovartaEvent.Engine.OnUpdate, _update);
        MovartaSDK.AddListener(MovartaEvent.BackgroundHandling.OnBackground, _onStop);
        MovartaSDK.AddListener(MovartaEvent.BackgroundHandling.OnForeground, _onResume);
    }

    private void Unregister()
    {
        if (!_registered) return;
        _registered = false;
        MovartaSDK.RemoveListener(MovartaEvent.Engine.OnUpdate, _update);
        MovartaSDK.RemoveListener(MovartaEvent.BackgroundHandling.OnBackground, _onStop);
        MovartaSDK.RemoveListener(MovartaEvent.BackgroundHandling.OnForeground, _onResume);
    }

    private void Update()
    {
        // A completed timer stops listening one frame later, unless it was started again by then: a timer
        // restarted every period (the frame-rate sampler's) keeps its place and allocates nothing.
        if (_isDone)
        {
            Unregister();
            return;
        }
        if (ElapsedTime < _duration) return;
        _isDone = true;
        _onComplete?.Invoke();
        if (_retryOnFail && _onCompleteBool != null && !_onCompleteBool())
        {
            if (_retryIntervals != null)
            {
                _retryCount = (_retryCount + 1) % _retryIntervals.Length;
                _duration = _retryIntervals[_retryCount];
            }
            Restart();
        }
    }

    private void OnStop()
    {
        _stopTimestamp = Now;
        _stopRecorded = true;
    }

    private void OnResume()
    {
        // Only a background period that began while this timer counted is left out.
        if (!_stopRecorded) return;
        _totalStopDuration += Now - _stopTimestamp;
        _stopRecorded = false;
    }

    [StaticReset]
    internal static void ClearCache() => timerCache.Clear();
}
