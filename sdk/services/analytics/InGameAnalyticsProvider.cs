using System.Reflection;
using com.Movarta.CustomTests.Runtime;
using com.movarta.sdk.Scripts.CustomTests;
using com.movarta.sdk.Utilities;
using Engine;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// The SDK half of the game context of analytic events. The game's half is a static class of the same
/// full name, "com.movarta.sdk.InGameAnalyticsProvider", in the game's own code, with three static functions
/// found by name: "GetCurrentLevelIndex" (int, -1 when unknown), "GetCurrentLevelTag" (text) and
/// "GetAdditionalAnalytics" (dictionary or null). This half adds what the player last touched on screen and
/// the level of the previous ad opportunity, and builds the game-progress parameters. Main thread only.
/// </summary>
[CustomTestClass]
internal static class InGameAnalyticsProvider
{
    public const string GameHalfTypeName = "com.movarta.sdk.InGameAnalyticsProvider";
    public const string NoClicksYet = "[NO_CLICKS_YET]";
    public const string TriggerAction = "TriggerAction";
    public const string LevelIndex = "LevelIndex";
    public const string PrevOppLevelIndex = "PrevOppLevelIndex";
    public const string LevelTag = "LevelTag";

    private static Func<int>? _levelIndexGetter;
    private static Func<string>? _levelTagGetter;
    private static Func<Dictionary<string, object>?>? _additionalAnalyticsGetter;
    private static GlobalData.GlobalDataObject? _levelIndexObject;
    private static GlobalData.GlobalDataObject? _levelTagObject;
    private static Func<int, PointerEventData?>? _lastPointerDataGetter;
    private static string _manuallyTrackedName = NoClicksYet;
    private static int _lastLevelIndex = -1;
    private static int _lastLevelIndexCache = -1;

    private static bool _bound;
    private static Action? _onFirstLevelBegin;
    private static readonly Action _onOpportunity = static () => UpdateLastLevelIndexLocal(GetCurrentLevelIndex());
    private static readonly Action<int> _onTouchDown = OnTouchDownTracked;
    private static readonly Action<int> _onTouchUp = OnTouchUpTracked;

    private static GlobalData.GlobalDataObject LevelIndexObject => _levelIndexObject ??= GlobalData.Get(GlobalDataKeys.LevelTracking.LevelIndex);
    private static GlobalData.GlobalDataObject LevelTagObject => _levelTagObject ??= GlobalData.Get(GlobalDataKeys.LevelTracking.LevelTag);

    /// <summary>Start-up hook (after assemblies load): level and opportunity listeners, touch tracking, the UI query.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void Initialize()
    {
        _onFirstLevelBegin = static () =>
        {
            MovartaSDK.RemoveListener(MovartaEvent.LevelTracking.BeginTracking, _onFirstLevelBegin!);
            GetCurrentLevelIndex();
            GetCurrentLevelTag();
            UpdateLastLevelIndexLocal(GetCurrentLevelIndex());
        };
        MovartaSDK.AddListener(MovartaEvent.LevelTracking.BeginTracking, _onFirstLevelBegin, 0u);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdIntOpp, _onOpportunity);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdRewOPP, _onOpportunity);
        TouchTrackingUtility.TouchDownTracked += _onTouchDown;
        TouchTrackingUtility.TouchUpTracked += _onTouchUp;
        _lastPointerDataGetter = static id => World.Exists ? EventSystem.current.GetLastPointerEventData(id) : null;
    }

    // ----- the game's half -----

    /// <summary>Finds the game's three functions, once, the first time they are needed.</summary>
    private static void BindGameHalf()
    {
        if (_bound) return;
        _bound = true;
        Assembly own = typeof(InGameAnalyticsProvider).Assembly;
        foreach (Assembly a in StartupHooks.ProgramAssemblies())
        {
            if (a == own) continue;
            Type? t = a.GetType(GameHalfTypeName, throwOnError: false);
            if (t == null) continue;
            _levelIndexGetter = Function<Func<int>>(t, "GetCurrentLevelIndex");
            _levelTagGetter = Function<Func<string>>(t, "GetCurrentLevelTag");
            _additionalAnalyticsGetter = Function<Func<Dictionary<string, object>?>>(t, "GetAdditionalAnalytics");
            return;
        }
        MovartaSDK.LogError(MovartaAnalytics.LogLabel, $"the game has no {GameHalfTypeName}; level index, tag and extra parameters are unknown");
    }

    private static TDelegate? Function<TDelegate>(Type t, string name) where TDelegate : Delegate
    {
        MethodInfo? m = t.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes);
        if (m != null && Delegate.CreateDelegate(typeof(TDelegate), m, throwOnBindFailure: false) is TDelegate d) return d;
        MovartaSDK.LogError(MovartaAnalytics.LogLabel, $"{GameHalfTypeName}.{name} is missing or has another signature");
        return null;
    }

    /// <summary>The game's level index, also kept in the global data; -1 when the game's function fails.</summary>
    [InGameAnalyticsImplementationTests.LevelIndexGettingTest("Level index")]
    public static int GetCurrentLevelIndex()
    {
        BindGameHalf();
        if (_levelIndexGetter == null) return -1;
        int index;
        try { index = _levelIndexGetter(); }
        catch (Exception) { return -1; }
        LevelIndexObject.Set(index);
        return index;
    }

    /// <summary>The game's level tag (asked twice: the first answer is kept in the global data); "-1" when it fails.</summary>
    [InGameAnalyticsImplementationTests.LevelTagGettingTest("Level tag")]
    public static string GetCurrentLevelTag()
    {
        BindGameHalf();
        if (_levelTagGetter == null) return "-1";
        try
        {
            LevelTagObject.Set(_levelTagGetter());
            return _levelTagGetter() ?? "-1";
        }
        catch (Exception) { return "-1"; }
    }

    [InGameAnalyticsImplementationTests.AdditionalAnalyticsGettingTest("Additional analytics")]
    public static Dictionary<string, object>? GetAdditionalAnalytics()
    {
        BindGameHalf();
        try { return _additionalAnalyticsGetter?.Invoke(); }
        catch (Exception) { return null; }
    }

    // ----- game progress -----

    /// <summary>"TriggerAction", "LevelIndex", "PrevOppLevelIndex", "LevelTag" and the game's extras (which win).</summary>
    public static Dictionary<string, object> GetGameProgressTracingParameters()
    {
        string trigger = FindTrigger(onTouchDown: false);
        if (trigger.Length == 0) trigger = _manuallyTrackedName;
        var p = new Dictionary<string, object>(StringComparer.Ordinal);
        if (trigger.Length > 0) p[TriggerAction] = trigger;
        int index = GetCurrentLevelIndex();
        if (index >= 0) p[LevelIndex] = index;
        p[PrevOppLevelIndex] = _lastLevelIndex;
        string tag = GetCurrentLevelTag();
        if (tag.Length > 0) p[LevelTag] = tag;
        Dictionary<string, object>? extras = GetAdditionalAnalytics();
        if (extras != null) DictionaryUtilities.AddRange(p, extras, DictionaryUtilities.ConflictMode.OVERWRITE);
        return p;
    }

    /// <summary>An ad opportunity at <paramref name="levelIndex"/>: the one before it becomes the previous one.</summary>
    public static void UpdateLastLevelIndexLocal(int levelIndex)
    {
        _lastLevelIndex = _lastLevelIndexCache;
        _lastLevelIndexCache = levelIndex;
    }

    // ----- touches -----

    public static void OnTouchDownTracked(int touchCount)
    {
        _manuallyTrackedName = "";
        string found = FindTrigger(onTouchDown: true);
        if (found.Length > 0) _manuallyTrackedName = "[CachedTrack(Down)]" + found;
    }

    public static void OnTouchUpTracked(int touchCount)
    {
        string found = FindTrigger(onTouchDown: false);
        if (found.Length > 0) _manuallyTrackedName = "[CachedTrack(Up)]" + found;
    }

    /// <summary>The pointer data of a finger, asked without pressing or releasing anything; null for a negative id or without a UI.</summary>
    public static PointerEventData? GetLastPointerEventDataForPointer(int pointerOrTouchId)
        => pointerOrTouchId < 0 || _lastPointerDataGetter == null ? null : _lastPointerDataGetter(pointerOrTouchId);

    /// <summary>
    /// The UI element under the touches, newest touch first, as "parent/name": on a touch-down the object
    /// under the touch now, else the object of its press, else the pressed or last pressed object; otherwise
    /// the pressed, else the last pressed object. The element is the nearest button up the parents, else
    /// the nearest object that takes clicks, else presses, else releases. "" when nothing is found.
    /// </summary>
    private static string FindTrigger(bool onTouchDown)
    {
        for (int i = Input.touchCount - 1; i >= 0; i--)
        {
            PointerEventData? d = GetLastPointerEventDataForPointer(Input.GetTouch(i).fingerId);
            if (d == null) return "";
            GameObject? pressed = onTouchDown
                ? d.pointerCurrentRaycast.gameObject ?? d.pointerPressRaycast.gameObject ?? d.pointerPress ?? d.lastPress
                : d.pointerPress ?? d.lastPress;
            if (pressed == null || !pressed.IsAlive) continue;
            GameObject? element = pressed.GetComponentInParent<Button>()?.gameObject
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(pressed)
                ?? ExecuteEvents.GetEventHandler<IPointerDownHandler>(pressed)
                ?? ExecuteEvents.GetEventHandler<IPointerUpHandler>(pressed);
            if (element == null) continue;
            Transform? parent = element.transform.parent;
            return parent != null ? parent.gameObject.name + "/" + element.name : element.name;
        }
        return "";
    }

    [StaticReset]
    internal static void Reset()
    {
        TouchTrackingUtility.TouchDownTracked -= _onTouchDown;
        TouchTrackingUtility.TouchUpTracked -= _onTouchUp;
        _levelIndexGetter = null;
        _levelTagGetter = null;
        _additionalAnalyticsGetter = null;
        _levelIndexObject = null;
        _levelTagObject = null;
        _lastPointerDataGetter = null;
        _manuallyTrackedName = NoClicksYet;
        _lastLevelIndex = -1;
        _lastLevelIndexCache = -1;
        _bound = false;
        _onFirstLevelBegin = null;
    }
}
