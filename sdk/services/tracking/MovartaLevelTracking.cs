using System.Globalization;
using com.movarta.sdk.Backends;
using Engine;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// Measures each level between the facade's level-start and level-end calls: its duration and the delay
/// to the first touch (both without background time), and the frame rate; and sends an attribution event
/// when the level index first reaches a configured goal. Each move to the background also reports the
/// frame-rate summary. All its analytic events carry the game progress.
/// </summary>
public static class MovartaLevelTracking
{
    private static Queue<(string Token, int Level)> _remainingGoals = new();
    [NoStaticReset("analytic options, only read by the router")]
    private static readonly Dictionary<string, object> _options = new() { [AnalyticOptions.WithGameProgress] = true };
    private static DateTime _levelBegin;
    private static TimeSpan _levelFirstTouchDuration;
    private static DateTime _backgroundTimerBegin;
    private static TimeSpan _timeSpentInBackground;
    private static FPSTracker _fpsTracker = new();

    private static bool _goalsSetUp;
    private static bool _waitingForFirstTouch;
    private static readonly Action _onBeginTracking = OnBeginTracking;
    private static readonly Action _onLevelEnd = OnLevelEnd;
    private static readonly Action _onBackground = StartBackgroundTimer;
    private static readonly Action _onForeground = EndBackgroundTimer;
    private static readonly Action<int> _onLevelFirstTouch = OnLevelFirstTouch;
    private static readonly Action<GlobalData.GlobalDataObject> _onLevelIndex = OnLevelIndexChanged;

    /// <summary>Start-up hook (after assemblies load).</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void InitializeOnStart()
    {
        MovartaSDK.AddListener(MovartaEvent.LevelTracking.BeginTracking, _onBeginTracking);
        MovartaSDK.AddListener(MovartaEvent.LevelTracking.EndTracking, _onLevelEnd);
        MovartaSDK.AddListener(MovartaEvent.BackgroundHandling.OnBackground, _onBackground);
        MovartaSDK.AddListener(MovartaEvent.BackgroundHandling.OnForeground, _onForeground);
    }

    private static void OnBeginTracking()
    {
        if (!_goalsSetUp)
        {
            _goalsSetUp = true;
            SetUpGoals();
        }
        OnLevelBegin();
    }

    // ----- level goals -----

    /// <summary>The configured goals ("token=level" joined by "&amp;") above the current level, lowest first.</summary>
    private static void SetUpGoals()
    {
        List<(string, string)> pairs = SDKConfig.GetSpecialFormattedConfigSafe(SDKConfig.SDKConfigKeys.STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS, []);
        if (pairs.Count == 0) return;
        var goals = new List<(string Token, int Level)>();
        foreach ((string token, string level) in pairs)
        {
            if (int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int l)) goals.Add((token, l));
            else MovartaSDK.LogError("MovartaLevelTracking", $"the level goal \"{token}={level}\" has no whole level number; it is left out");
        }
        int current = CurrentLevelIndex(GlobalData.Get(GlobalDataKeys.LevelTracking.LevelIndex)) ?? -1;
        _remainingGoals = new Queue<(string, int)>(goals.OrderBy(g => g.Level).Where(g => g.Level > current));
        GlobalData.Get(GlobalDataKeys.LevelTracking.LevelIndex).SetListener(_onLevelIndex);
    }

    private static int? CurrentLevelIndex(GlobalData.GlobalDataObject entry)
        => entry.CurrentState is GlobalData.GlobalDataState.Created or GlobalData.GlobalDataState.Updated ? entry.GetData<int>() : null;

    /// <summary>At most one goal per update: the lowest, once the level index has reached it.</summary>
    private static void OnLevelIndexChanged(GlobalData.GlobalDataObject entry)
    {
        if (_remainingGoals.Count == 0 || CurrentLevelIndex(entry) is not int index) return;
        if (index < _remainingGoals.Peek().Level) return;
        MovartaSDK.SendAppTrackingEvent(_remainingGoals.Dequeue().Token);
    }

    // ----- level timing -----

    public static void OnLevelBegin()
    {
        _fpsTracker.StartFPSTracking();
        MovartaSDK.SendAnalyticEvent("SDK_LevelStart", null, _options);
        _levelBegin = BackendClock.UtcNow;
        _levelFirstTouchDuration = TimeSpan.Zero;
        _timeSpentInBackground = TimeSpan.Zero;
        StopWaitingForFirstTouch();
        TouchTrackingUtility.TouchDownTracked += _onLevelFirstTouch;
        _waitingForFirstTouch = true;
    }

    private static void OnLevelFirstTouch(int touchCount)
    {
        StopWaitingForFirstTouch();
        _levelFirstTouchDuration = BackendClock.UtcNow - _levelBegin - _timeSpentInBackground;
        MovartaSDK.SendAnalyticEvent("SDK_LevelFirstTouch", null, _options);
        MovartaSDK.SendSDKEvent(MovartaEvent.LevelTracking.FirstTouch);
    }

    private static void StopWaitingForFirstTouch()
    {
        if (!_waitingForFirstTouch) return;
        TouchTrackingUtility.TouchDownTracked -= _onLevelFirstTouch;
        _waitingForFirstTouch = false;
    }

    public static void OnLevelEnd()
    {
        _fpsTracker.FinishFPSTracking();
        // A touch after the level's end belongs to no level.
        StopWaitingForFirstTouch();
        TimeSpan duration = BackendClock.UtcNow - _levelBegin - _timeSpentInBackground;
        MovartaSDK.SendAnalyticEvent("SDK_LevelComplete", new Dictionary<string, object>
        {
            ["m_LevelDurationInSeconds"] = WholeSeconds(duration),
            ["m_LevelFirstTouchDelayInSeconds"] = WholeSeconds(_levelFirstTouchDuration),
            ["m_LevelDurationFromFirstTouch"] = WholeSeconds(duration - _levelFirstTouchDuration),
        }, _options);
        MovartaSDK.SendAnalyticEvent("SDK_Health_FPS", _fpsTracker.ToParameters(), _options);
    }

    /// <summary>Seconds rounded to a whole number, halves to even, as a double.</summary>
    public static double WholeSeconds(TimeSpan t) => Math.Round(t.TotalSeconds, MidpointRounding.ToEven);

    public static void StartBackgroundTimer()
    {
        _backgroundTimerBegin = BackendClock.UtcNow;
        MovartaSDK.SendAnalyticEvent("SDK_Health_FPS_BG", _fpsTracker.ToParameters(), _options);
    }

    public static void EndBackgroundTimer() => _timeSpentInBackground += BackendClock.UtcNow - _backgroundTimerBegin;

    [StaticReset]
    internal static void Reset()
    {
        _remainingGoals = new Queue<(string, int)>();
        _levelBegin = default;
        _levelFirstTouchDuration = TimeSpan.Zero;
        _backgroundTimerBegin = default;
        _timeSpentInBackground = TimeSpan.Zero;
        _fpsTracker = new FPSTracker();
        _goalsSetUp = false;
        _waitingForFirstTouch = false;
    }

    /// <summary>
    /// The frame rate of one level: the mean of each one-second window (rounded, halves to even) is one
    /// sample; the summary gives the mean, median, quartiles and extremes of the samples.
    /// </summary>
    public sealed class FPSTracker
    {
        private float _fps;
        private float _avgFPS;
        private int _counter;
        private bool _isSampleReady;
        // Room for ten minutes of samples, so a level adds them without growing the list.
        private readonly List<int> _fpsSamples = new(600);
        private readonly Timer _timer;
        private DateTime? _startTime;
        private DateTime? _endTime;
        private bool _running;
        private readonly Action _onFrame;

        public FPSTracker()
        {
            _timer = new Timer().SetDuration(1f).SetOnComplete(() => { _isSampleReady = true; });
            _onFrame = OnFrame;
        }

        public IReadOnlyList<int> Samples => _fpsSamples;

        public void StartFPSTracking()
        {
            bool wasRunning = _running;
            if (wasRunning) MovartaSDK.LogError("FPS_TRACK_ALREADY_RUNNING!");
            _running = true;
            _fpsSamples.Clear();
            Reset();
            _startTime = BackendClock.UtcNow;
            // Listening twice would count every frame twice.
            if (!wasRunning) MovartaSDK.AddListener(MovartaEvent.Engine.OnUpdate, _onFrame);
        }

        public void FinishFPSTracking()
        {
            if (_running) MovartaSDK.RemoveListener(MovartaEvent.Engine.OnUpdate, _onFrame);
            _running = false;
            _endTime = BackendClock.UtcNow;
        }

        /// <summary>One frame: the rate from the real frame time, so a paused game (time scale 0) still measures.</summary>
        private void OnFrame()
        {
            float dt = Time.unscaledDeltaTime;
            if (dt <= 0f) return;
            _fps = 1f / dt;
            _avgFPS = _fps / (_counter + 1) + _avgFPS * _counter / (_counter + 1);
            _counter++;
            if (!_isSampleReady) return;
            _fpsSamples.Add((int)Math.Round(_avgFPS, MidpointRounding.ToEven));
            Reset();
        }

        private void Reset()
        {
            _fps = 0f;
            _avgFPS = 0f;
            _counter = 0;
            _isSampleReady = false;
            _endTime = null;
            _timer.Restart();
        }

        /// <summary>The summary of the samples (a single -1 when there are none) and the interval as Unix seconds.</summary>
        public Dictionary<string, object> ToParameters()
        {
            int[] s = _fpsSamples.Count == 0 ? [-1] : _fpsSamples.ToArray();
            Array.Sort(s);
            int n = s.Length;
            long sum = 0;
            foreach (int v in s) sum += v;
            DateTime now = BackendClock.UtcNow;
            return new Dictionary<string, object>(StringComparer.Ordinal)
            {
                ["average_fps"] = (int)(sum / n),
                ["median_fps"] = n % 2 == 1 ? s[n / 2] : (s[n / 2 - 1] + s[n / 2]) / 2,
                ["min_fps"] = s[0],
                ["max_fps"] = s[n - 1],
                ["first_quartile_fps"] = s[(int)Math.Ceiling(n * 0.25) - 1],
                ["third_quartile_fps"] = s[(int)Math.Ceiling(n * 0.75) - 1],
                ["interval_start_ts"] = new DateTimeOffset(_startTime ?? now).ToUnixTimeSeconds(),
                ["interval_end_ts"] = new DateTimeOffset(_endTime ?? now).ToUnixTimeSeconds(),
            };
        }
    }
}
