namespace Engine;

/// <summary>The clocks of the running world. Scaled time follows <see cref="timeScale"/>; unscaled and real time do not.</summary>
public static class Time
{
    internal static float _deltaTime, _unscaledDeltaTime;
    internal static double _time, _unscaledTime, _fixedTime, _realtime;
    internal static float _timeScale = 1f;
    internal static int _frameCount;
    internal static bool _inFixedStep;
    internal static float _fixedDeltaTime = 0.02f;
    internal static double _levelLoadTime;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => _inFixedStep ? _fixedDeltaTime : _deltaTime;
    public static float unscaledDeltaTime => _unscaledDeltaTime;
    public static float smoothDeltaTime => deltaTime;

    public static float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    public static float fixedUnscaledDeltaTime => _fixedDeltaTime;

    /// <summary>Scaled seconds since start (the fixed-step time inside FixedUpdate).</summary>
    public static float time => (float)(_inFixedStep ? _fixedTime : _time);
    public static double timeAsDouble => _inFixedStep ? _fixedTime : _time;
    public static float fixedTime => (float)_fixedTime;
    public static float unscaledTime => (float)_unscaledTime;
    public static double unscaledTimeAsDouble => _unscaledTime;
    public static float realtimeSinceStartup => (float)_realtime;
    public static double realtimeSinceStartupAsDouble => _realtime;
    public static float timeSinceLevelLoad => (float)(_time - _levelLoadTime);
    public static int frameCount => _frameCount;
    public static bool inFixedTimeStep => _inFixedStep;

    /// <summary>Multiplier of scaled time; 0 freezes it. Negative or non-finite values are refused.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f || float.IsInfinity(value))
            {
                Debug.LogError($"Time.timeScale must be a finite value of 0 or more, not {value}");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Upper bound of one frame's delta (a long stall does not become one giant step).</summary>
    public static float maximumDeltaTime { get; set; } = 0.3333333f;

    [StaticReset]
    internal static void ResetStatics()
    {
        _deltaTime = _unscaledDeltaTime = 0f;
        _time = _unscaledTime = _fixedTime = _realtime = _levelLoadTime = 0;
        _timeScale = 1f;
        _frameCount = 0;
        _inFixedStep = false;
        _fixedDeltaTime = 0.02f;
        maximumDeltaTime = 0.3333333f;
    }
}
