using System.Globalization;
using com.movarta.sdk.Backends;
using Engine;

namespace com.movarta.sdk;

/// <summary>
/// The remote-configuration half: one fetch per launch with a 12-second timeout (foreground time only),
/// then the activation of the fresh values or, after the timeout, of the values cached by an earlier
/// launch; then the six typed getters are bound under the "RC_" keys. Until then the values cached by an
/// earlier launch answer (sent as "RConf_CachedValuesActivated" at start-up), or, without a cache,
/// placeholders that answer every query with the caller's default. One configuration per launch: a fetch that answers after the timeout
/// is left to the service's cache for the next launch.
/// </summary>
public static partial class MovartaFirebase
{
    public const float FetchTimeoutSeconds = 12f;
    /// <summary>The longest remote text a getter hands out; a longer one is refused (the caller's default).</summary>
    public const int MaxRemoteTextLength = 1024;
    private const string BeforeCallback = "Called Before RC Callback : {0}:{1}";

    private static Timer? _rcFetchTimeOutTimer = new();
    private static Dictionary<string, RemoteConfigValue> _activeConfig = new(StringComparer.Ordinal);
    private static IRemoteConfigBackend? _remoteConfig;
    private static bool _timedOut;
    private static bool _activationAnswered;
    private static readonly HashSet<string> _refusedTexts = new(StringComparer.Ordinal);

    private static IRemoteConfigBackend RemoteConfig => _remoteConfig ??= BackendRegistry.RemoteConfig;

    /// <summary>
    /// Start-up hook (after assemblies load): the placeholders, which answer with the caller's default; or,
    /// when an earlier launch left values in the service's cache, the final getters over those values.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void BindRemoteConfigEarly()
    {
        BindGetters(
            (k, d) => Placeholder(MovartaSDK.SDKQuery.RemoteConfig.GetString, k, d, AsString),
            (k, d) => Placeholder(MovartaSDK.SDKQuery.RemoteConfig.GetDouble, k, d, AsDouble),
            (k, d) => Placeholder(MovartaSDK.SDKQuery.RemoteConfig.GetLong, k, d, AsLong),
            (k, d) => Placeholder(MovartaSDK.SDKQuery.RemoteConfig.GetBool, k, d, AsBool),
            (k, d) => Placeholder(MovartaSDK.SDKQuery.RemoteConfig.GetInt, k, d, AsInt),
            (k, d) => Placeholder(MovartaSDK.SDKQuery.RemoteConfig.GetFloat, k, d, AsFloat));
        ServeCachedValues();
    }

    /// <summary>
    /// The values an earlier launch fetched serve from the start, as the platform keeps its last values across
    /// launches: what is read before this launch's fetch completes (the game's level list, built once when its
    /// scene starts) sees them. This launch's activation replaces them; without a cache the placeholders stay.
    /// </summary>
    private static void ServeCachedValues()
    {
        IReadOnlyDictionary<string, RemoteConfigValue> cached = RemoteConfig.AllValues;
        if (cached.Count == 0) return;
        _activeConfig = new Dictionary<string, RemoteConfigValue>(cached, StringComparer.Ordinal);
        BindRemoteConfigFunctionsToSDK();
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.CachedValuesActivated);
    }

    private static object? Placeholder<T>(string query, object? key, object? defaultValue, Func<object?, T> convert)
    {
        MovartaSDK.LogError(string.Format(CultureInfo.InvariantCulture, BeforeCallback, query, key));
        return convert(defaultValue);
    }

    /// <summary>Binds the six final getters over the activated values.</summary>
    public static void BindRemoteConfigFunctionsToSDK()
        => BindGetters(GetStringValue, GetDoubleValue, GetLongValue, GetBooleanValue, GetIntValue, GetFloatValue);

    private static void BindGetters(Func<object?, object?, object?> s, Func<object?, object?, object?> d, Func<object?, object?, object?> l,
        Func<object?, object?, object?> b, Func<object?, object?, object?> i, Func<object?, object?, object?> f)
    {
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetString, s);
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetDouble, d);
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetLong, l);
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetBool, b);
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetInt, i);
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetFloat, f);
    }

    // ----- fetch and activation -----

    /// <summary>Starts the fetch (the cache is never asked) and, once the engine is awake, its timeout.</summary>
    public static void InitializeRemoteConfig()
    {
        MovartaSDK.SendSDKEvent(MovartaEvent.ThirdParties.Firebase.RemoteConfigInitializationStarted);
        RemoteConfig.Fetch(TimeSpan.Zero, OnFetchComplete);
        MovartaSDK.DoIfOrWhenOccured(MovartaEvent.Engine.OnAwake, static () =>
        {
            if (_rcFetchTimeOutTimer == null || _timedOut) return;
            _rcFetchTimeOutTimer.SetDuration(FetchTimeoutSeconds).SetOnComplete(OnFetchTimeout).Start();
        });
    }

    /// <summary>The fetch answered (whatever its outcome): activate, unless the timeout already applied the cache.</summary>
    public static void OnFetchComplete(FetchResult result)
    {
        if (!result.Succeeded) MovartaSDK.LogError(LogLabel, "the remote configuration fetch failed: " + result.Error);
        _rcFetchTimeOutTimer?.PauseTimer();
        _rcFetchTimeOutTimer = null;
        if (_timedOut)
        {
            MovartaSDK.LogError(LogLabel, "the remote configuration answered after the timeout; its values apply from the next launch");
            return;
        }
        RemoteConfig.Activate(RemoteConfigFetchingAndActivationComplete);
    }

    private static void OnFetchTimeout()
    {
        if (_rcFetchTimeOutTimer == null || _timedOut) return;
        _timedOut = true;
        RemoteConfig.Activate(RemoteConfigFetchingAndActivationComplete);
    }

    /// <summary>
    /// The activation answered: after the timeout, or when it completed without fault, the getters serve the
    /// active values (success only for fresh values before the timeout); after a fault the getters stay as
    /// they were (the placeholders, or the values of the earlier launch).
    /// Either way "FBase_RemoteConfigInitialized" is sent, once a launch.
    /// </summary>
    public static void RemoteConfigFetchingAndActivationComplete(ActivationResult activation)
    {
        if (_activationAnswered) return;
        _activationAnswered = true;
        bool success = false;
        if (_timedOut || !activation.Faulted)
        {
            BindRemoteConfigFunctionsToSDK();
            _activeConfig = new Dictionary<string, RemoteConfigValue>(RemoteConfig.AllValues, StringComparer.Ordinal);
            success = !_timedOut && activation.Activated;
        }
        else MovartaSDK.LogError(LogLabel, "the remote configuration could not be activated: " + activation.Error);
        MovartaSDK.SendSDKEvent(MovartaEvent.ThirdParties.Firebase.RemoteConfigInitialized, data: success);
    }

    // ----- the final getters -----

    public static object? GetStringValue(object? key, object? defaultValue)
    {
        if (!TryActive(key, out RemoteConfigValue v)) return AsString(defaultValue);
        if (v.StringValue.Length <= MaxRemoteTextLength) return v.StringValue;
        // A text this long is no setting: copied on, it would swell the user data and every analytics record.
        if (_refusedTexts.Add((string)key!))
            MovartaSDK.LogError(LogLabel, $"RC_GetString: the remote value of \"{key}\" is {v.StringValue.Length} characters long, more than {MaxRemoteTextLength}; using the default {AsString(defaultValue)}");
        return AsString(defaultValue);
    }

    public static object? GetDoubleValue(object? key, object? defaultValue)
        => TryActive(key, out RemoteConfigValue v) && v.TryGetDouble(out double d) ? d : Unreadable(key, v, "RC_GetDouble", AsDouble(defaultValue));

    public static object? GetLongValue(object? key, object? defaultValue)
        => TryActive(key, out RemoteConfigValue v) && v.TryGetLong(out long l) ? l : Unreadable(key, v, "RC_GetLong", AsLong(defaultValue));

    public static object? GetBooleanValue(object? key, object? defaultValue)
        => TryActive(key, out RemoteConfigValue v) && v.TryGetBoolean(out bool b) ? b : Unreadable(key, v, "RC_GetBool", AsBool(defaultValue));

    public static object? GetIntValue(object? key, object? defaultValue)
        => TryActive(key, out RemoteConfigValue v) && v.TryGetLong(out long l) && l is >= int.MinValue and <= int.MaxValue
            ? (int)l : Unreadable(key, v, "RC_GetInt", AsInt(defaultValue));

    public static object? GetFloatValue(object? key, object? defaultValue)
        => TryActive(key, out RemoteConfigValue v) && v.TryGetDouble(out double d) && float.IsFinite((float)d)
            ? (float)d : Unreadable(key, v, "RC_GetFloat", AsFloat(defaultValue));

    private static bool TryActive(object? key, out RemoteConfigValue value)
    {
        value = default;
        return key is string k && _activeConfig.TryGetValue(k, out value);
    }

    /// <summary>An absent key gives the default silently; a value that is not of the type gives it with an error.</summary>
    private static object? Unreadable<T>(object? key, RemoteConfigValue value, string query, T defaultValue)
    {
        if (key is string k && _activeConfig.ContainsKey(k))
        {
            string text = value.StringValue ?? "";
            string shown = text.Length > 64 ? text[..64] + $"… ({text.Length} chars)" : text;
            MovartaSDK.LogError(LogLabel, $"{query}: the remote value of \"{k}\" is not a {typeof(T).Name} (\"{shown}\"); using the default {defaultValue}");
        }
        return defaultValue;
    }

    // The defaults arrive untyped; each getter answers with exactly its own type.
    private static string? AsString(object? v) => v == null ? null : Convert.ToString(v, CultureInfo.InvariantCulture);
    private static double AsDouble(object? v) => ConvertOr(v, static x => Convert.ToDouble(x, CultureInfo.InvariantCulture), 0d);
    private static long AsLong(object? v) => ConvertOr(v, static x => Convert.ToInt64(x, CultureInfo.InvariantCulture), 0L);
    private static bool AsBool(object? v) => ConvertOr(v, static x => Convert.ToBoolean(x, CultureInfo.InvariantCulture), false);
    private static int AsInt(object? v) => ConvertOr(v, static x => Convert.ToInt32(x, CultureInfo.InvariantCulture), 0);
    private static float AsFloat(object? v) => ConvertOr(v, static x => Convert.ToSingle(x, CultureInfo.InvariantCulture), 0f);

    private static T ConvertOr<T>(object? v, Func<object, T> convert, T fallback) where T : struct
    {
        if (v is T t) return t;
        if (v == null) return fallback;
        try { return convert(v); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            MovartaSDK.LogError(LogLabel, $"the default {v} is not a {typeof(T).Name}; using {fallback}");
            return fallback;
        }
    }

    private static void ResetRemoteConfig()
    {
        _rcFetchTimeOutTimer = new Timer();
        _activeConfig = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
        _remoteConfig = null;
        _timedOut = false;
        _activationAnswered = false;
        _refusedTexts.Clear();
    }
}
