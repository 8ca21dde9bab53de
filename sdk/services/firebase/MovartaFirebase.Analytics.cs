using System.Globalization;
using com.movarta.sdk.Backends;
using Engine;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// The first analytics platform and the remote configuration. This half is the analytics sink: events
/// and user properties are queued from the start and replayed, in order, once the platform has started;
/// after that they go straight through. A parameter reaches the platform as a number only when its name
/// begins with "m_".
/// </summary>
public static partial class MovartaFirebase
{
    public const string LogLabel = "MovartaFirebase";
    public const string NumberPrefix = "m_";

    private static Queue<(string Property, object? Value)>? _propertyUpdateQueue = new();
    private static Queue<(string EventName, Dictionary<string, object>? Parameters)>? _eventQueue = new();
    private static IFirebaseAnalytics? _analytics;

    private static readonly Action<object> _queueEvent = QueueEvent;
    private static readonly Action<object> _sendEvent = OnAnalyticEventReceivedForSending;
    private static readonly Action<object> _onRoas = OnROASTracking;

    private static IFirebaseAnalytics Analytics => _analytics ??= BackendRegistry.FirebaseAnalytics;

    /// <summary>Start-up hook (after assemblies load): queue routed events and user properties until the platform is up.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void BindAnalyticsEarly()
    {
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccuredForAllPlatforms, _queueEvent);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccuredForPlatform + AnalyticPlatforms.FIREBASE, _queueEvent);
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Analytics.UpdateUserProperty, (Action<object?, object?>)QueueUserProperty);
    }

    /// <summary>Start-up hook (after assemblies load): the remote document query, which answers nothing.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void BindFireStoreEarly()
        => MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteDocument.GetDoc, (Action<object?, object?, object?>)GetFirestoreDocument);

    public static void GetFirestoreDocument(object? path, object? callback, object? forceServer) { }

    /// <summary>Start-up hook (before the first scene): the dependency check, answered on a later frame.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void InitializeApp() => BackendRegistry.FirebaseApp.CheckAndFixDependencies(OnDependencyStatus);

    private static void OnDependencyStatus(DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
        {
            MovartaSDK.LogError(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            MovartaSDK.SendSDKEvent(MovartaEvent.ThirdParties.Firebase.InitializationError);
            return;
        }
        MovartaSDK.SendSDKEvent(MovartaEvent.ThirdParties.Firebase.Initialized);
        InitializeAuth();
        InitializeAnalytics();
        InitializeRemoteConfig();
    }

    public static void InitializeAuth() { }

    private static void InitializeAnalytics()
    {
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Analytics.UpdateUserProperty, (Action<object?, object?>)UpdateUserProperty);
        // The queued values are in the user data already; only the platform still needs them.
        if (_propertyUpdateQueue != null)
            foreach ((string property, object? value) in _propertyUpdateQueue) Analytics.SetUserProperty(property, TextOf(value));
        _propertyUpdateQueue = null;

        try
        {
            MovartaSDK.DoConsentRequiringAction(static () =>
            {
                Analytics.SetUserProperty(FirebaseAnalyticsNames.UserPropertyAllowAdPersonalizationSignals, "true");
                Analytics.SetAnalyticsCollectionEnabled(true);
            });
        }
        catch (KeyNotFoundException)
        {
            MovartaSDK.LogError(LogLabel, "no consent module is bound: ad personalisation stays off");
        }

        MovartaSDK.RemoveListener(MovartaEvent.InternalAnalytics.EventOccuredForAllPlatforms, _queueEvent);
        MovartaSDK.RemoveListener(MovartaEvent.InternalAnalytics.EventOccuredForPlatform + AnalyticPlatforms.FIREBASE, _queueEvent);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccuredForAllPlatforms, _sendEvent);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccuredForPlatform + AnalyticPlatforms.FIREBASE, _sendEvent);
        if (_eventQueue != null)
            foreach ((string name, Dictionary<string, object>? parameters) in _eventQueue) LogEvent(name, parameters);
        _eventQueue = null;

        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnROASUpdateEvent, _onRoas);
        MovartaSDK.SendSDKEvent(MovartaEvent.ThirdParties.Firebase.AnalyticsInitialized);
    }

    /// <summary>Data: the pair (event name, parameters), kept until the platform is up.</summary>
    public static void QueueEvent(object data)
    {
        if (data is ValueTuple<string, Dictionary<string, object>> pair) _eventQueue?.Enqueue(pair);
        else MovartaSDK.LogError("[MovartaFirebase] NULL event received!");
    }

    /// <summary>
    /// A user property before the platform is up: it is kept in the user data at once (other modules read
    /// it from there) and queued only for the platform.
    /// </summary>
    private static void QueueUserProperty(object? property, object? value)
    {
        string name = PropertyName(property);
        _propertyUpdateQueue?.Enqueue((name, value));
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.UserPropertyUpdated, data: (name, value));
    }

    /// <summary>Sets the platform's user property to the value's text, then has the value kept in the user data.</summary>
    public static void UpdateUserProperty(object? property, object? value)
    {
        string name = PropertyName(property);
        Analytics.SetUserProperty(name, TextOf(value));
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.UserPropertyUpdated, data: (name, value));
    }

    private static string PropertyName(object? property)
        => property as string ?? throw new ArgumentException($"a user property name is a text, not {property?.GetType().Name ?? "null"}", nameof(property));

    /// <summary>Data: the pair (event name, parameters), sent to the platform now.</summary>
    public static void OnAnalyticEventReceivedForSending(object data)
    {
        if (data is not ValueTuple<string, Dictionary<string, object>> (string name, var parameters))
        {
            MovartaSDK.LogError("[MovartaFirebase] NULL event received!");
            return;
        }
        LogEvent(name, parameters);
    }

    private static void LogEvent(string name, Dictionary<string, object>? parameters)
    {
        var list = new List<AnalyticsParameter>(parameters?.Count ?? 0);
        if (parameters != null)
            foreach (KeyValuePair<string, object> kv in parameters)
            {
                if (kv.Value == null)
                {
                    MovartaSDK.LogError($"Value of \"{kv.Key}\" is Null! Skipping...");
                    continue;
                }
                list.Add(ToParameter(kv.Key, kv.Value));
            }
        Analytics.LogEvent(name, list);
    }

    /// <summary>The typing of event parameters: numbers only under an "m_" name, everything else as text.</summary>
    public static AnalyticsParameter ToParameter(string name, object value)
    {
        if (name.StartsWith(NumberPrefix, StringComparison.Ordinal))
            switch (value)
            {
                case double d: return AnalyticsParameter.OfFloat(name, d);
                case long l: return AnalyticsParameter.OfInteger(name, l);
                case float f: return AnalyticsParameter.OfFloat(name, f);
                case int i: return AnalyticsParameter.OfInteger(name, i);
            }
        return AnalyticsParameter.OfText(name, TextOf(value) ?? "");
    }

    private static string? TextOf(object? value) => value == null ? null : Convert.ToString(value, CultureInfo.InvariantCulture);

    /// <summary>Data: an ad record with revenue; logged as "ad_impression" and "custom_ad_impression".</summary>
    public static void OnROASTracking(object data)
    {
        if (data is not MovartaAdInfo { Revenue: double revenue } record)
        {
            MovartaSDK.LogError(LogLabel, $"an ad revenue update needs a record with revenue, not {data.GetType().Name}");
            return;
        }
        AnalyticsParameter[] impression =
        [
            AnalyticsParameter.OfText(FirebaseAnalyticsNames.ParameterAdPlatform, "ironsource"),
            AnalyticsParameter.OfText(FirebaseAnalyticsNames.ParameterAdSource, record.AdNetwork),
            AnalyticsParameter.OfText(FirebaseAnalyticsNames.ParameterAdUnitName, record.AdUnit),
            AnalyticsParameter.OfText(FirebaseAnalyticsNames.ParameterAdFormat, record.AdType.ToString()),
            AnalyticsParameter.OfFloat(FirebaseAnalyticsNames.ParameterValue, revenue),
            AnalyticsParameter.OfText(FirebaseAnalyticsNames.ParameterCurrency, "USD"),
        ];
        Analytics.LogEvent("ad_impression", impression);
        Analytics.LogEvent("custom_ad_impression", impression);
    }

    [StaticReset]
    internal static void Reset()
    {
        _propertyUpdateQueue = new();
        _eventQueue = new();
        _analytics = null;
        ResetRemoteConfig();
    }
}
