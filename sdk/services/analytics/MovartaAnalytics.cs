using com.movarta.sdk.Utilities;
using Engine;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// The analytics router. Every analytic event enters as "InternalAnalytic_EventOccured" with the triple
/// (event name, parameters, options); the router applies the options, stamps the event with the session
/// number and the launch's sequence number, and fans it out to the sinks: "InternalAnalytic_EventOccuredForAllPlatforms",
/// or "InternalAnalytic_EventOccuredForPlatform_" + name for each selected platform, each with the pair
/// (event name, parameters) as a <c>(string, Dictionary&lt;string, object&gt;)</c> tuple. It also keeps every
/// user property a sink sets in the user data. Main thread only.
/// </summary>
public static class MovartaAnalytics
{
    public const string LogLabel = "MovartaAnalytics";
    public const string SessionNumberParameter = "session_num";
    public const string SequenceIdParameter = "sequence_id";

    /// <summary>What the options of one event change before it is sent on.</summary>
    private sealed class ProcessingRecord(Dictionary<string, object> parameters)
    {
        public Dictionary<string, object> Parameters { get; } = parameters;
        public string[] Platforms { get; set; } = [AnalyticPlatforms.All];
    }

    /// <summary>The options the router understands, applied in this order; other option keys are ignored.</summary>
    [NoStaticReset("a table nobody writes")]
    private static readonly (string Option, Action<ProcessingRecord, object?> Handler)[] _optionalExecutions =
    [
        (AnalyticOptions.WithGameProgress, static (record, value) =>
        {
            if (value is true)
                DictionaryUtilities.AddRange(record.Parameters, InGameAnalyticsProvider.GetGameProgressTracingParameters(), DictionaryUtilities.ConflictMode.SKIP);
        }),
        (AnalyticOptions.SelectedPlatforms, static (record, value) => record.Platforms = PlatformList(value)),
    ];

    private static readonly Action<object> _onEventOccured = OnEventOccured;
    private static readonly Action<object> _onUserPropertyUpdated = UserPropertyUpdateCallback;

    /// <summary>Start-up hook (after assemblies load): answers the first sink's readiness with "Analytics_ANALYTICS_INITIALIZED".</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void InitOnAssemblyLoad()
        => MovartaSDK.DoIfOrWhenOccured(MovartaEvent.ThirdParties.Firebase.AnalyticsInitialized,
            static () => MovartaSDK.SendSDKEvent(MovartaEvent.Analytics.ANALYTICS_INITIALIZED));

    /// <summary>Start-up hook (before the first scene): starts routing.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Init()
    {
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.UserPropertyUpdated, _onUserPropertyUpdated);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccured, _onEventOccured);
    }

    /// <summary>Data: the pair (property name, value); the value is kept in the user data under the name.</summary>
    public static void UserPropertyUpdateCallback(object data)
    {
        if (data is not ValueTuple<string, object?> (string name, var value))
            throw new ArgumentException($"a user property update carries a (string, object) pair, not {data.GetType().Name}", nameof(data));
        UserData.Save(name, value);
    }

    /// <summary>Routes one analytic event message.</summary>
    public static void OnEventOccured(object data)
    {
        if (data is not ValueTuple<string, Dictionary<string, object>, Dictionary<string, object>> message)
            throw new ArgumentException($"an analytic event carries (name, parameters, options), not {data.GetType().Name}", nameof(data));
        (string eventName, Dictionary<string, object>? given, Dictionary<string, object>? options) = message;

        // A copy: the sinks add to it, and a caller may send the same dictionary again.
        var record = new ProcessingRecord(given == null ? new Dictionary<string, object>(StringComparer.Ordinal) : new Dictionary<string, object>(given, StringComparer.Ordinal));
        if (options != null)
            foreach ((string option, Action<ProcessingRecord, object?> handler) in _optionalExecutions)
                if (options.TryGetValue(option, out object? value)) handler(record, value);

        int sequence = UserSessionData.GetUserSessionValue(UserSessionDataKeys.USER_SESSION_EVENT_COUNT, 0);
        int session = UserData.Load<int>(UserDataKeys.SDK_USER_SESSION_COUNT, 0);
        Stamp(eventName, record.Parameters, SessionNumberParameter, session);
        Stamp(eventName, record.Parameters, SequenceIdParameter, sequence);
        UserSessionData.SetUserSessionValue(UserSessionDataKeys.USER_SESSION_EVENT_COUNT, sequence + 1);

        (string, Dictionary<string, object>) pair = (eventName, record.Parameters);
        string[] platforms = record.Platforms;
        if (platforms.Length == 1 && platforms[0] == AnalyticPlatforms.All)
        {
            MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.EventOccuredForAllPlatforms, data: pair);
            return;
        }
        foreach (string platform in platforms)
            MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.EventOccuredForPlatform + platform, data: pair);
    }

    /// <summary>The router's numbering wins over a caller's own value of the same name, which is reported.</summary>
    private static void Stamp(string eventName, Dictionary<string, object> parameters, string name, int value)
    {
        if (parameters.TryGetValue(name, out object? own))
            MovartaSDK.LogError(LogLabel, $"the event \"{eventName}\" brought its own \"{name}\" ({own}); the router's value {value} replaces it");
        parameters[name] = value;
    }

    private static string[] PlatformList(object? value) => value switch
    {
        string[] names => names,
        IEnumerable<string> names => names.ToArray(),
        _ => throw new ArgumentException($"the option \"{AnalyticOptions.SelectedPlatforms}\" must be an array of platform names, not {value?.GetType().Name ?? "null"}"),
    };
}
