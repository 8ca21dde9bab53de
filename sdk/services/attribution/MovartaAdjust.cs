using System.Globalization;
using com.movarta.sdk.Backends;
using Engine;
using static com.movarta.sdk.SDKConfig;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// The attribution module. On the first frame it answers the tracking-permission question
/// ("InternalAppTracking_ATTResulted") and starts the attribution service in production; it polls the
/// attribution until the service knows it, keeps it as user properties and then sends
/// "InternalAppTracking_AppTrackerInitialized". It reports the consent state, sends the SDK's attribution
/// events and ad revenue, and turns failed events into the analytic event "MovartaAdjust.OnEventFailure".
/// </summary>
public static class MovartaAdjust
{
    public const string LogLabel = "MovartaAdjust";
    public const string ObjectName = "Adjust";
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";
    public const string RevenueSource = "ironsource_sdk";

    private static string _adjustUCSID = "";
    private static GameObject? _adjustObject;
    private static IAttributionBackend? _backend;
    private static readonly Action _onFirstFrame = OnFirstFrame;

    private static IAttributionBackend Backend => _backend ??= BackendRegistry.Attribution;

    /// <summary>The persistent object "Adjust" carrying the service's component, made on first use.</summary>
    private static GameObject _adjust
    {
        get
        {
            if (SceneObject.Alive(_adjustObject)) return _adjustObject!;
            _adjustObject = new GameObject(ObjectName);
            SceneObject.DontDestroyOnLoad(_adjustObject);
            _adjustObject.AddComponent<OutsideSdkBehaviour>();
            return _adjustObject;
        }
    }

    /// <summary>Start-up hook (before the first scene): waits for the first frame.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Initialize() => MovartaSDK.AddListener(MovartaEvent.Engine.OnUpdate, _onFirstFrame);

    private static void OnFirstFrame()
    {
        MovartaSDK.RemoveListener(MovartaEvent.Engine.OnUpdate, _onFirstFrame);
        Backend.RequestTrackingAuthorization(static _ => { });
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAppTracking.ATTResulted);
        try { InitializeAdjust(); }
        catch (Exception e) { MovartaSDK.LogError(LogLabel, "starting the attribution failed: " + e); }
    }

    public static void InitializeAdjust()
    {
        var config = new AttributionConfig(GetConfigSafe(SDKConfigKeys.STR_ADJUST_APP_TOKEN, ""), AttributionConfig.EnvironmentProduction)
        {
            AttributionChanged = OnAttributionChanged,
            ErrorsOnlyLogging = true,
            EventFailed = OnEventFailure,
            SceneName = ObjectName,
        };
        _adjustUCSID = GetConfigSafe(SDKConfigKeys.STR_ADJUST_UCS_ID, "");
        _ = _adjust;
        Backend.Start(config);
        MovartaSDK.DoIfOrWhenOccured(MovartaEvent.Engine.CoroutineRunner.OnReady, static () =>
        {
            if (!UserData.Load(UserDataKeys.USER_CONSENT, false))
            {
                if (!UserData.HasKey(UserDataKeys.USER_CONSENT))
                {
                    UserData.Save(UserDataKeys.USER_CONSENT, false);
                    TrackUCS(false);
                }
                MovartaSDK.DoIfOrWhenOccured(MovartaEvent.Consent.ACCEPTED, static () => TrackUCS(true));
            }
            AttributionInfo? attribution = null;
            MovartaSDK.CoroutineRunner.DoAfterCondition(() => (attribution = Backend.GetAttribution()) != null, () =>
            {
                OnAttributionChanged(attribution!);
                MovartaSDK.SendSDKEvent(MovartaEvent.InternalAppTracking.AppTrackerInitialized);
            });
        });
    }

    /// <summary>Keeps the attribution as user properties; what the service does not know reads "NULL_...".</summary>
    public static void OnAttributionChanged(AttributionInfo attribution)
    {
        MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_Tracker, Or(attribution.TrackerToken, "NULL_TOKEN"));
        MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_TrackerName, Or(attribution.TrackerName, "NULL_NAME"));
        MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_UID, Or(attribution.Adid, "NULL_UID"));
        MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_Campaign, Or(attribution.Campaign, "NULL_CAMPAIGN"));
    }

    private static string Or(string? value, string missing) => string.IsNullOrEmpty(value) ? missing : value;

    /// <summary>
    /// Calls back once with the device's advertising id (on the main thread). The developer console finds this by
    /// name at run time, so it does not depend on this module when it is built.
    /// </summary>
    public static void GetGoogleAdId(Action<string> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        Backend.GetGoogleAdId(onAnswer);
    }

    /// <summary>Calls back true when the device has a real advertising id (neither empty nor all zeros).</summary>
    public static void RetrieveIfInformationIsGatherable(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Backend.GetGoogleAdId(id => callback(!string.IsNullOrEmpty(id) && id != ZeroAdvertisingId));
    }

    /// <summary>Reports the consent state ("consent_status" "1" or "0") when a consent token is configured.</summary>
    public static void TrackUCS(bool status)
    {
        if (string.IsNullOrEmpty(_adjustUCSID)) return;
        var e = new AppTrackingEvent(_adjustUCSID);
        e.addCallbackParameter("consent_status", status ? "1" : "0");
        TrackEvent(e, null);
    }

    /// <summary>Hands one attribution event to the service, with <paramref name="additional"/> appended as callback parameters.</summary>
    public static void TrackEvent(AppTrackingEvent appTrackingEvent, Dictionary<string, object>? additional)
    {
        ArgumentNullException.ThrowIfNull(appTrackingEvent);
        var e = new AttributionEvent(appTrackingEvent.EventToken);
        if (additional != null)
            foreach (KeyValuePair<string, object> kv in additional)
                appTrackingEvent.addCallbackParameter(kv.Key, Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "");
        if (!string.IsNullOrEmpty(appTrackingEvent.Currency) && appTrackingEvent.Revenue is double revenue)
            e.SetRevenue(revenue, appTrackingEvent.Currency);
        AddPairs(appTrackingEvent.CallbackList, e.AddCallbackParameter);
        AddPairs(appTrackingEvent.PartnerList, e.AddPartnerParameter);
        if (!string.IsNullOrEmpty(appTrackingEvent.TransactionId)) e.TransactionId = appTrackingEvent.TransactionId;
        if (!string.IsNullOrEmpty(appTrackingEvent.CallbackId)) e.CallbackId = appTrackingEvent.CallbackId;
        Backend.TrackEvent(e);
    }

    private static void AddPairs(List<string>? flat, Action<string, string> add)
    {
        if (flat == null) return;
        for (int i = 0; i + 1 < flat.Count; i += 2) add(flat[i], flat[i + 1]);
    }

    /// <summary>A custom attribution event: one callback parameter per entry (its text); failures are logged.</summary>
    public static void TrackEvent(string eventToken, Dictionary<string, object>? parameters)
    {
        try
        {
            var e = new AppTrackingEvent(eventToken);
            if (parameters != null)
                foreach (KeyValuePair<string, object> kv in parameters)
                    e.addCallbackParameter(kv.Key, Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "");
            TrackEvent(e, null);
        }
        catch (Exception ex)
        {
            MovartaSDK.LogError("Exception in MovartaAdjust.TrackEvent -> " + ex.Message + " " + ex.StackTrace);
        }
    }

    /// <summary>An ad-revenue report of one impression (revenue in US dollars when known).</summary>
    public static void TrackRevenue(double? revenue, string? adNetwork, string? adUnit, string? placement)
        => Backend.TrackAdRevenue(new AdRevenueReport(RevenueSource, revenue, revenue != null ? "USD" : null, adNetwork, adUnit, placement));

    private static void OnEventFailure(AttributionEventFailure failure)
    {
        MovartaSDK.LogError("[MovartaAdjust] OnEventFailure: AdID" + failure.Adid + " " + failure.Timestamp);
        MovartaSDK.SendAnalyticEvent("MovartaAdjust.OnEventFailure", new Dictionary<string, object>
        {
            ["AdID"] = failure.Adid!,
            ["Timestamp"] = failure.Timestamp!,
            ["Message"] = failure.Message!,
            ["CallbackId"] = failure.CallbackId!,
            ["EventToken"] = failure.EventToken!,
        }, new Dictionary<string, object> { [AnalyticOptions.WithGameProgress] = true });
    }

    [StaticReset]
    internal static void Reset()
    {
        _adjustUCSID = "";
        _adjustObject = null;
        _backend = null;
    }
}

/// <summary>The social platform's start-up hook; the desktop has nothing to start.</summary>
public static class MovartaFacebook
{
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void InitializeApp() { }
}
