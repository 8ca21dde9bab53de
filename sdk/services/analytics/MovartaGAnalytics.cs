using System.Globalization;
using com.movarta.sdk.Backends;
using Engine;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// The second analytics sink: every routed event becomes a design event of the platform, with the game
/// progress, the event's name, the applied configuration and the country added as context fields.
/// </summary>
public static class MovartaGAnalytics
{
    public const string LogLabel = "MovartaGAnalytics";
    public const string ObjectName = "GameAnalytics";
    public const string NotSetYet = "NOT-SET-YET";

    /// <summary>Value types passed to the platform as they are; any other value goes as its text.</summary>
    [NoStaticReset("a table nobody writes")]
    private static readonly HashSet<Type> _allowedTypes =
    [
        typeof(byte), typeof(sbyte), typeof(ushort), typeof(uint), typeof(ulong), typeof(short), typeof(int), typeof(long),
        typeof(decimal), typeof(double), typeof(float), typeof(string),
    ];

    private static IGameAnalytics? _gameAnalytics;
    private static readonly Action<object> _onEvent = OnAnalyticEventReceivedForSending;

    /// <summary>Start-up hook (before the first scene): the platform's object, its start, and the two routed events.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Initialize()
    {
        if (_gameAnalytics != null) return;
        CreateGameAnalyticsObject();
        _gameAnalytics = BackendRegistry.GameAnalytics;
        _gameAnalytics.Initialize(
            SDKConfig.GetConfigSafe(SDKConfig.SDKConfigKeys.STR_GAMEANALYTICS_GAME_KEY_ANDROID, ""),
            SDKConfig.GetConfigSafe(SDKConfig.SDKConfigKeys.STR_GAMEANALYTICS_SECRET_KEY_ANDROID, ""));
        _gameAnalytics.SetEnabledEventSubmission(true);
        _gameAnalytics.SubscribeMediationImpressions();
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccuredForAllPlatforms, _onEvent);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccuredForPlatform + AnalyticPlatforms.GAME_ANALYTICS, _onEvent);
    }

    /// <summary>The persistent object "GameAnalytics" that carries the platform's component.</summary>
    public static GameObject CreateGameAnalyticsObject()
    {
        var go = new GameObject(ObjectName);
        SceneObject.DontDestroyOnLoad(go);
        go.AddComponent<OutsideSdkBehaviour>();
        return go;
    }

    /// <summary>Data: the pair (event name, parameters). A failure of the platform is logged and loses the event for this sink only.</summary>
    public static void OnAnalyticEventReceivedForSending(object data)
    {
        if (data is not ValueTuple<string, Dictionary<string, object>> (string eventName, var parameters))
        {
            MovartaSDK.LogError("[MovartaGAnalytics] NULL event received!");
            return;
        }
        try { SendEvent(eventName, parameters); }
        catch (Exception e)
        {
            MovartaSDK.LogError(string.Format(CultureInfo.InvariantCulture, "[{0}] Exception Occured While Sending the Event: {1} \n{2}", LogLabel, eventName, e));
        }
    }

    /// <summary>Sends one design event: the event's own parameters, then the context fields it does not have yet.</summary>
    public static void SendEvent(string eventName, Dictionary<string, object>? parameters)
    {
        // A copy: the other sink gets the same dictionary and must not see this sink's context fields.
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (parameters != null)
            foreach (KeyValuePair<string, object> kv in parameters) fields[kv.Key] = kv.Value;
        foreach (KeyValuePair<string, object> kv in InGameAnalyticsProvider.GetGameProgressTracingParameters()) fields.TryAdd(kv.Key, kv.Value);
        fields.TryAdd("event_name", eventName);
        fields.TryAdd("AppliedConfig", UserData.Load(UserDataKeys.UserProperties.TL_ConfigApplied, NotSetYet));
        fields.TryAdd("Country", OptionalModules.Country());

        foreach (string key in fields.Keys.ToArray())
        {
            object? v = fields[key];
            if (v == null) MovartaSDK.LogError($"[MovartaGAnalytics] Value for parameter \"{key}\"is NULL!");
            else if (!_allowedTypes.Contains(v.GetType())) fields[key] = Convert.ToString(v, CultureInfo.InvariantCulture);
        }
        (_gameAnalytics ?? BackendRegistry.GameAnalytics).NewDesignEvent(eventName, fields, mergeFields: false);
    }

    [StaticReset]
    internal static void Reset() => _gameAnalytics = null;
}
