/*
 * Each engine start-up hook and fetch event writes the current time into the global data under its
 * own key, and every duration is computed later from those stamps, so the class holds no mutable
 * state of its own. The fetch and ready handlers are attached in the assemblies-loaded hook. The
 * ready signal sends its event and arms a one-time touch handler, which sends the second event.
 * Both events share the same four stage durations and add two measured up to their own moment.
 */
using com.movarta.sdk.Backends;
using Engine;
using static com.movarta.sdk.SDKConstants.GlobalDataKeys.MovartaQualityTracking;

namespace com.movarta.sdk;

/// <summary>
/// Time-stamps the five start-up stages and the remote-configuration fetch in the global data, reports
/// the fetch's response time, and, once the game reports it can be played, the time to that moment
/// ("AppIsReadyToInteract") and to the first touch after it ("FirstUserInteraction").
/// </summary>
public static class MovartaQualityTracking
{
    private static readonly Action _onFetchingStarted = OnFetchingStarted;
    private static readonly Action<object> _onFetchingCompleted = OnFetchingCompleted;
    private static readonly Action _onReadyToInteract = OnReadyToInteract;
    private static readonly Action<int> _onFirstTouch = OnFirstTouch;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.SubsystemRegistration)]
    public static void OnSubSystemRegistration() => Stamp(SubsystemRegistrationDateTime);

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void OnAfterAssembliesLoaded()
    {
        Stamp(AssemblyLoadDateTime);
        MovartaSDK.AddListener(MovartaEvent.RemoteConfig.FetchingStarted, _onFetchingStarted, 0u);
        MovartaSDK.AddListener(MovartaEvent.RemoteConfig.FetchingCompleted, _onFetchingCompleted, 0u);
        MovartaSDK.AddListener(MovartaEvent.QualityTracking.AppReadyToInteract, _onReadyToInteract, 0u);
    }

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSplashScreen)]
    public static void OnBeforeSplashScreen() => Stamp(BeforeSplashScreenLoadDateTime);

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void OnBeforeSceneLoad() => Stamp(BeforeSceneLoadDateTime);

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    public static void OnAfterSceneLoad() => Stamp(AfterSceneLoadDateTime);

    public static void OnFetchingStarted() => Stamp(RC_FetchingStartDateTime);

    /// <summary>Data: the fetch's success flag; the response time is reported only for a fresh answer.</summary>
    public static void OnFetchingCompleted(object successful)
    {
        // The completion is stamped before the check below, so it is recorded even when no start
        // stamp exists.
        DateTime now = Stamp(RC_FetchingCompletedDateTime);
        // Without a fetch (the platform did not start) there is no start stamp and no duration.
        if (Stamped(RC_FetchingStartDateTime) is not DateTime start) return;
        double seconds = (now - start).TotalSeconds;
        // The duration is stored for a failed fetch too; only the event needs a flag that is a
        // boxed true, so null or any other type sends nothing. A start at 10:00:00.0 and an end at
        // 10:00:01.5 store 1.5.
        GlobalData.Set(RC_FetchingDuration, seconds);
        if (successful is true) MovartaSDK.SendAnalyticEvent("RC_ResponseTime", new Dictionary<string, object> { ["rsp_time"] = seconds });
    }

    public static void OnReadyToInteract()
    {
        // Removing before adding keeps a single subscription when readiness is reported again;
        // otherwise one touch could send the interaction event twice.
        TouchTrackingUtility.TouchDownTracked -= _onFirstTouch;
        TouchTrackingUtility.TouchDownTracked += _onFirstTouch;
        // This moment goes only into the event's durations; unlike the first touch, it is not
        // stored.
        DateTime now = BackendClock.UtcNow;
        Dictionary<string, object> p = StageDurations();
        Add(p, "m_duration_SceneLoadToInteractable", AfterSceneLoadDateTime, now);
        Add(p, "m_duration_AppOpenToInteractable", SubsystemRegistrationDateTime, now);
        MovartaSDK.SendAnalyticEvent("AppIsReadyToInteract", p);
    }

    public static void OnFirstTouch(int touchCount)
    {
        // Detaching first makes this one-shot: later touches are ignored until readiness is
        // reported again.
        TouchTrackingUtility.TouchDownTracked -= _onFirstTouch;
        DateTime touch = Stamp(UserFirstTouchTime);
        Dictionary<string, object> p = StageDurations();
        Add(p, "m_duration_SceneLoadToTouch", AfterSceneLoadDateTime, touch);
        Add(p, "m_duration_AppOpenToTouch", SubsystemRegistrationDateTime, touch);
        MovartaSDK.SendAnalyticEvent("FirstUserInteraction", p);
    }

    /// <summary>
    /// Each stage starts at the stamp that ended the one before. Stamps at 0, 0.5, 0.8, 1.0 and 3.0
    /// seconds give 0.5, 0.3, 0.2 and 2.0. The dictionary is new on each call, so callers can add
    /// their own entries.
    /// </summary>
    private static Dictionary<string, object> StageDurations()
    {
        var p = new Dictionary<string, object>(StringComparer.Ordinal);
        Add(p, "m_duration_AssemblyLoad", SubsystemRegistrationDateTime, Stamped(AssemblyLoadDateTime));
        Add(p, "m_duration_AssemblyToSplash", AssemblyLoadDateTime, Stamped(BeforeSplashScreenLoadDateTime));
        Add(p, "m_duration_SplashToSceneLoadStart", BeforeSplashScreenLoadDateTime, Stamped(BeforeSceneLoadDateTime));
        Add(p, "m_duration_FirstSceneLoad", BeforeSceneLoadDateTime, Stamped(AfterSceneLoadDateTime));
        return p;
    }

    /// <summary>Seconds from the stamp <paramref name="fromKey"/> to <paramref name="to"/>, left out when either is missing.</summary>
    private static void Add(Dictionary<string, object> p, string name, string fromKey, DateTime? to)
    {
        if (Stamped(fromKey) is DateTime from && to is DateTime end) p[name] = (end - from).TotalSeconds;
    }

    /// <summary>
    /// Returns the very value it stored, so a caller's durations agree with the stamp; stamping a
    /// key again replaces its time.
    /// </summary>
    private static DateTime Stamp(string key)
    {
        DateTime now = BackendClock.UtcNow;
        GlobalData.Set(key, now);
        return now;
    }

    private static DateTime? Stamped(string key)
    {
        // The entry is read only in the two states accepted here; any other yields null, which
        // makes callers omit the duration instead of measuring from a default date.
        GlobalData.GlobalDataObject entry = GlobalData.Get(key);
        return entry.CurrentState is GlobalData.GlobalDataState.Created or GlobalData.GlobalDataState.Updated ? entry.GetData<DateTime>() : null;
    }
}
