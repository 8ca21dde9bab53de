namespace com.movarta.sdk;

/// <summary>Values that live for one launch only; never persisted. Main thread only.</summary>
public static class UserSessionData
{
    private static readonly Dictionary<string, object?> _userSessionDataDictionary = new(StringComparer.Ordinal);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is not set.</summary>
    public static T GetUserSessionValue<T>(string key, T defaultValue)
        => _userSessionDataDictionary.TryGetValue(key, out object? v) ? (T)v! : defaultValue;

    public static void SetUserSessionValue(string key, object? value) => _userSessionDataDictionary[key] = value;

    [Engine.StaticReset]
    internal static void Reset() => _userSessionDataDictionary.Clear();
}
