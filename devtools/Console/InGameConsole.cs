using System.Collections;
using com.Movarta.InGameConsole.ViewElements;
using Engine;

namespace com.Movarta.InGameConsole;

/// <summary>
/// The developer console's core. It starts on every device after the first scene has loaded, records every log
/// message (from any thread) into a bounded list, oldest first, and asks the device gate whether this device may use
/// the console: a refused device stops recording and drops the list; an admitted one gets the console's view, and
/// from then on the work handed to the main thread (<see cref="RunOnMainThread"/>) runs once a frame.
/// </summary>
/// <remarks>
/// Capture never blocks the logging thread on the list: the message goes into an intake queue, and one consumer at a
/// time (a pool thread) moves the intake into the list in the order the messages came, trimming the list to its bound.
/// The list's change events are raised on the main thread; while undecided the notices are coalesced (at most one of
/// each waits), so the main-thread queue stays small however much is logged. Lock order: the list's lock, then the
/// main-thread queue's lock; never the other way round.
/// </remarks>
public sealed partial class InGameConsole
{
    public const string LogLabel = "[InGameConsole] ";
    public const int DefaultMaxTrackedLogCount = 200;

    [NoStaticReset("a set nobody writes")]
    private static readonly IReadOnlySet<LogType> AllLogTypes =
        new HashSet<LogType> { LogType.Exception, LogType.Assert, LogType.Log, LogType.Warning, LogType.Error };

    /// <summary>Raised on the logging thread for every Exception or Assert message received while attached.</summary>
    public static event Action? ExceptionOccured;
    /// <summary>Raised on the main thread after records were appended and none dropped.</summary>
    public static event Action? LogCountChanged;
    /// <summary>Raised on the main thread after the oldest records were dropped to keep the bound.</summary>
    public static event Action? LogsShifted;

    private static InGameConsole? _instance;
    private static readonly Queue<Action> _mainThreadActions = new();
    [NoStaticReset("a lock")]
    private static readonly object _mainThreadActionsMutex = new();

    private volatile bool _stopAfterAnyException = true;
    private volatile int _maxTrackedLogCount = DefaultMaxTrackedLogCount;
    private volatile IReadOnlySet<LogType> _allowedLogs = AllLogTypes;
    private List<LogRecord>? _logs = new();
    private readonly object _queueMutex = new();
    private bool _isActivelyTracking = true;

    // Messages waiting for the consumer, in the order they were logged; guarded by itself.
    private readonly Queue<LogRecord> _intake = new();
    private bool _consuming;
    private bool _intakeClosed;
    private readonly List<LogRecord> _batch = new();

    private int _countChangedPosted, _shiftedPosted;
    private readonly Action _raiseCountChanged, _raiseShifted;
    private readonly LogCallback _onLog;
    private readonly Action<IReadOnlySet<LogType>> _onTypes;
    private readonly Action<int> _onMaxCount;
    private readonly Action<bool> _onStopFlag;
    private int _attached;

    private InGameConsole()
    {
        _onLog = OnLogMessageReceived;
        _onTypes = OnLogTypeHandlingIsChanged;
        _onMaxCount = OnMaxTrackedLogCountIsChanged;
        _onStopFlag = OnStopAfterAnyExceptionFlagIsChanged;
        _raiseCountChanged = () =>
        {
            Volatile.Write(ref _countChangedPosted, 0);
            if (ReferenceEquals(_instance, this)) LogCountChanged?.Invoke();
        };
        _raiseShifted = () =>
        {
            Volatile.Write(ref _shiftedPosted, 0);
            if (ReferenceEquals(_instance, this)) LogsShifted?.Invoke();
        };
    }

    // ----- start-up -----

    /// <summary>Start-up hook, once, after the first scene has loaded: attach to the log and ask the device gate.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void InGameConsoleInit()
    {
        if (_instance != null) return;
        _instance = new InGameConsole();
        _instance.AttachConsole();
        DoAfterIDGotten(OnIdGotten);
    }

    private void AttachConsole()
    {
        if (Interlocked.Exchange(ref _attached, 1) != 0) return;
        InGameConsoleConfig.LogTypeHandlingIsChanged += _onTypes;
        InGameConsoleConfig.MaxTrackedLogCountIsChanged += _onMaxCount;
        InGameConsoleConfig.StopAfterAnyExceptionFlagIsChanged += _onStopFlag;
        Application.logMessageReceivedThreaded += _onLog;
    }

    /// <summary>Removes the console's four subscriptions; nothing attaches again.</summary>
    internal void DeAttachConsole()
    {
        if (Interlocked.Exchange(ref _attached, 2) != 1) return;
        InGameConsoleConfig.LogTypeHandlingIsChanged -= _onTypes;
        InGameConsoleConfig.MaxTrackedLogCountIsChanged -= _onMaxCount;
        InGameConsoleConfig.StopAfterAnyExceptionFlagIsChanged -= _onStopFlag;
        Application.logMessageReceivedThreaded -= _onLog;
    }

    // ----- the list -----

    /// <summary>A copy of the captured records, oldest first (empty once the list was dropped).</summary>
    public static IReadOnlyList<LogRecord> Logs
    {
        get
        {
            InGameConsole? c = _instance;
            if (c == null) return Array.Empty<LogRecord>();
            lock (c._queueMutex) return c._logs?.ToArray() ?? Array.Empty<LogRecord>();
        }
    }

    /// <summary>How many records the list holds now.</summary>
    public static int LogCount
    {
        get
        {
            InGameConsole? c = _instance;
            if (c == null) return 0;
            lock (c._queueMutex) return c._logs?.Count ?? 0;
        }
    }

    public static bool StopAfterAnyException => _instance?._stopAfterAnyException ?? true;

    /// <summary>The record at <paramref name="index"/>; false when there is none there.</summary>
    public static bool TryGetLogItem(int index, out LogRecord? log)
    {
        log = null;
        InGameConsole? c = _instance;
        if (c == null || index < 0) return false;
        lock (c._queueMutex)
        {
            if (c._logs == null || index >= c._logs.Count) return false;
            log = c._logs[index];
            return true;
        }
    }

    // ----- capture (any thread) -----

    private void OnLogMessageReceived(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Exception or LogType.Assert)
        {
            ExceptionOccured?.Invoke();
            if (_stopAfterAnyException)
            {
                // Recorded whatever types are tracked; nothing logged after it is.
                if (AddLogThreaded(new LogRecord(type, message, stackTrace), last: true)) DeAttachConsole();
                return;
            }
        }
        if (_allowedLogs.Contains(type)) AddLogThreaded(new LogRecord(type, message, stackTrace), last: false);
    }

    /// <summary>Hands a record to the consumer; false when the intake is closed. <paramref name="last"/> closes it.</summary>
    private bool AddLogThreaded(LogRecord record, bool last)
    {
        bool start;
        lock (_intake)
        {
            if (_intakeClosed) return false;
            _intake.Enqueue(record);
            if (last) _intakeClosed = true;
            // More waiting than the list can hold: the oldest would be dropped on append anyway.
            int bound = _maxTrackedLogCount;
            while (_intake.Count > bound) _intake.Dequeue();
            start = !_consuming;
            _consuming = true;
        }
        if (start) ThreadPool.UnsafeQueueUserWorkItem(static c => c.Consume(), this, preferLocal: false);
        return true;
    }

    /// <summary>The one consumer: moves the intake into the list, in order, until the intake is empty.</summary>
    private void Consume()
    {
        while (true)
        {
            lock (_intake)
            {
                if (_intake.Count == 0)
                {
                    _consuming = false;
                    Monitor.PulseAll(_intake);
                    return;
                }
                while (_intake.Count > 0) _batch.Add(_intake.Dequeue());
            }
            lock (_queueMutex)
            {
                if (_isActivelyTracking && _logs != null)
                {
                    int before = _logs.Count;
                    foreach (LogRecord r in _batch) _logs.EnqueueToList(r);
                    int over = _logs.Count - _maxTrackedLogCount;
                    if (over > 0) _logs.RemoveRange(0, over);
                    if (_logs.Count > before) PostOnce(ref _countChangedPosted, _raiseCountChanged);
                    if (over > 0) PostOnce(ref _shiftedPosted, _raiseShifted);
                }
            }
            _batch.Clear();
        }
    }

    private static void PostOnce(ref int posted, Action raise)
    {
        if (Interlocked.Exchange(ref posted, 1) == 0) RunOnMainThread(raise);
    }

    /// <summary>Blocks until every message handed over so far is in the list (tests and benchmarks).</summary>
    internal static void WaitForCapture()
    {
        InGameConsole? c = _instance;
        if (c == null) return;
        lock (c._intake)
            while (c._consuming) Monitor.Wait(c._intake);
    }

    // ----- settings -----

    private void OnLogTypeHandlingIsChanged(IReadOnlySet<LogType> types) => _allowedLogs = types ?? AllLogTypes;

    private void OnMaxTrackedLogCountIsChanged(int count) => _maxTrackedLogCount = Math.Max(1, count);

    private void OnStopAfterAnyExceptionFlagIsChanged(bool stop) => _stopAfterAnyException = stop;

    /// <summary>The gate refused the device: the list is dropped and nothing is recorded any more.</summary>
    private void StopTracking()
    {
        lock (_intake)
        {
            _intakeClosed = true;
            _intake.Clear();
        }
        lock (_queueMutex)
        {
            _logs = null;
            _isActivelyTracking = false;
        }
    }

    // ----- the main thread -----

    /// <summary>Hands work to the main thread (from any thread). It runs once the device has been admitted.</summary>
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_mainThreadActionsMutex) _mainThreadActions.Enqueue(action);
    }

    /// <summary>Starts a routine on the console's object on the main thread (from any thread).</summary>
    public static void RunCoroutineOnMainThread(Func<IEnumerator> routineFactory) => InGameConsoleViewManager.StartCoroutineOnMain(routineFactory);

    internal static bool HasMainThreadActions()
    {
        lock (_mainThreadActionsMutex) return _mainThreadActions.Count > 0;
    }

    /// <summary>
    /// Runs the actions waiting now, in order, then waits a frame. One that throws is logged and the drain goes on;
    /// actions posted meanwhile run at the next drain, so work that posts more work cannot hold up a frame.
    /// </summary>
    public static IEnumerator ExecuteOnMainThread()
    {
        int waiting;
        lock (_mainThreadActionsMutex) waiting = _mainThreadActions.Count;
        for (int i = 0; i < waiting; i++)
        {
            Action action;
            lock (_mainThreadActionsMutex)
            {
                if (_mainThreadActions.Count == 0) break;
                action = _mainThreadActions.Dequeue();
            }
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        yield return null;
    }

    internal static int PendingMainThreadActions
    {
        get { lock (_mainThreadActionsMutex) return _mainThreadActions.Count; }
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        InGameConsole? old = _instance;
        _instance = null;
        old?.DeAttachConsole();
        old?.StopTracking();
        ExceptionOccured = null;
        LogCountChanged = null;
        LogsShifted = null;
        lock (_mainThreadActionsMutex) _mainThreadActions.Clear();
        _decided = false;
    }
}
