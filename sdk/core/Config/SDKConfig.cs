using Engine;

namespace com.movarta.sdk;

/// <summary>
/// The SDK's build-time configuration: keys and tokens of the outside services, interstitial pacing,
/// the ad request retry schedule, banner settings and the app's names, keyed by <see cref="SDKConfigKeys"/>.
/// Built from compiled defaults on first use; remote configuration overwrites the two interstitial gaps.
/// Secret rows (the analytics secret keys and the social client token) are not compiled in: they come
/// from the environment variable "MOVARTA_" + the key's name and are empty when it is not set.
/// </summary>
public static class SDKConfig
{
    /// <summary>The rows; the name prefix gives the value's type.</summary>
    public enum SDKConfigKeys
    {
        STR_IRON_SRC_APP_KEY_IOS = 0,
        STR_IRON_SRC_APP_KEY_ANDROID = 1,
        STR_IRON_SRC_URL_PRIVACY_POLICY = 2,
        STR_IRON_SRC_URL_TERMS_OF_SERVICE = 3,
        STR_IRON_SRC_ATT_DESCR_EN = 4,
        STR_IRON_SRC_ATT_DESCR_DE = 5,
        STR_IRON_SRC_ATT_DESCR_ES = 6,
        STR_IRON_SRC_ATT_DESCR_FR = 7,
        STR_IRON_SRC_ATT_DESCR_JA = 8,
        STR_IRON_SRC_ATT_DESCR_KO = 9,
        STR_IRON_SRC_ATT_DESCR_CH_SIMP = 10,
        STR_IRON_SRC_ATT_DESCR_CH_TRAD = 11,
        INT_INTERSTITIAL_SHOW_GAP = 12,
        INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED = 13,
        STR_ADJUST_APP_TOKEN = 14,
        ARRAY_INT_AD_REQUEST_GAPS = 15,
        STR_ADJUST_INTERSTITIAL_EVENT_ID = 16,
        STR_ADJUST_INTERSTITIAL_OPP_EVENT_ID = 17,
        STR_ADJUST_BANNER_EVENT_ID = 18,
        STR_ADJUST_REWARDED_EVENT_ID = 19,
        STR_ADJUST_REWARDED_OPP_EVENT_ID = 20,
        STR_ADJUST_UCS_ID = 21,
        STR_ADJUST_REMOTE_CONFIG_ID = 22,
        STR_ADJUST_FACEBOOK_ILRD_EVENT_ID = 23,
        STR_APPLE_APP_ID = 24,
        STR_FACEBOOK_APP_ID = 25,
        STR_FACEBOOK_APP_NAME = 26,
        STR_FACEBOOK_CLIENT_TOKEN = 27,
        STR_GAMEANALYTICS_GAME_KEY_ANDROID = 28,
        STR_GAMEANALYTICS_SECRET_KEY_ANDROID = 29,
        STR_GAMEANALYTICS_GAME_KEY_IOS = 30,
        STR_GAMEANALYTICS_SECRET_KEY_IOS = 31,
        STR_ADMOB_APP_ID_ANDROID = 32,
        STR_ADMOB_APP_ID_IOS = 33,
        BOOL_RESET_INTERSTITIAL_GAP_AFTER_REWARDED = 34,
        BOOL_SHOW_BANNER_AUTOMATICALLY = 35,
        COLOR_BANNER_BACKGROUND_COLOR = 36,
        STR_BANNER_CUSTOM_POSITION = 37,
        STR_APP_NAME_EN = 38,
        STR_APP_NAME_CH = 39,
        STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS = 40,
        STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS = 41,
    }

    /// <summary>Prefix of the environment variables that hold the secret rows.</summary>
    public const string SecretVariablePrefix = "MOVARTA_";

    private static readonly SDKConfigKeys[] SecretKeys =
    [
        SDKConfigKeys.STR_FACEBOOK_CLIENT_TOKEN,
        SDKConfigKeys.STR_GAMEANALYTICS_SECRET_KEY_ANDROID,
        SDKConfigKeys.STR_GAMEANALYTICS_SECRET_KEY_IOS,
    ];

    private static Dictionary<SDKConfigKeys, object?> _configurations = Build();
    private static Dictionary<SDKConfigKeys, object?> _configs = _configurations;

    private static Dictionary<SDKConfigKeys, object?> Build()
    {
        var t = new Dictionary<SDKConfigKeys, object?>
        {
            [SDKConfigKeys.STR_IRON_SRC_APP_KEY_IOS] = "1c7e5a9d",
            [SDKConfigKeys.STR_IRON_SRC_APP_KEY_ANDROID] = "1c7e4f02",
            [SDKConfigKeys.STR_IRON_SRC_URL_PRIVACY_POLICY] = "https://movarta.com/privacy-policy",
            [SDKConfigKeys.STR_IRON_SRC_URL_TERMS_OF_SERVICE] = "",
            [SDKConfigKeys.STR_IRON_SRC_ATT_DESCR_EN] = "Please allow for personalized advertisement and game experience",
            [SDKConfigKeys.STR_IRON_SRC_ATT_DESCR_DE] = "Bitte erlauben Sie personalisierte Werbung und ein personalisiertes Spielerlebnis",
            [SDKConfigKeys.STR_IRON_SRC_ATT_DESCR_ES] = "Permita publicidad personalizada y experiencia de juego",
            [SDKConfigKeys.STR_IRON_SRC_ATT_DESCR_FR] = "Veuillez permettre une publicité personnalisée et une expérience de jeu",
            [SDKConfigKeys.STR_IRON_SRC_ATT_DESCR_JA] = "パーソナライズされた広告とゲーム体験を考慮してください",
            [SDKConfigKeys.STR_IRON_SRC_ATT_DESCR_KO] = "개인화된 광고 및 게임 경험을 허용해주세요.",
            [SDKConfigKeys.STR_IRON_SRC_ATT_DESCR_CH_SIMP] = "请允许个性化广告和游戏体验",
            [SDKConfigKeys.STR_IRON_SRC_ATT_DESCR_CH_TRAD] = "請允許個性化廣告和遊戲體驗",
            [SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP] = 30,
            [SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED] = 30,
            [SDKConfigKeys.STR_ADJUST_APP_TOKEN] = "b7x2k9q4m1zt",
            [SDKConfigKeys.ARRAY_INT_AD_REQUEST_GAPS] = new[] { 1, 2, 4, 8, 16, 32, 64 },
            [SDKConfigKeys.STR_ADJUST_INTERSTITIAL_EVENT_ID] = "k3d8pa",
            [SDKConfigKeys.STR_ADJUST_INTERSTITIAL_OPP_EVENT_ID] = "w1n5ce",
            [SDKConfigKeys.STR_ADJUST_BANNER_EVENT_ID] = "r7m2ub",
            [SDKConfigKeys.STR_ADJUST_REWARDED_EVENT_ID] = "h4t9qe",
            [SDKConfigKeys.STR_ADJUST_REWARDED_OPP_EVENT_ID] = "z6y0lv",
            [SDKConfigKeys.STR_ADJUST_UCS_ID] = "f2j8sn",
            [SDKConfigKeys.STR_ADJUST_REMOTE_CONFIG_ID] = "c9g3ox",
            [SDKConfigKeys.STR_APPLE_APP_ID] = "1604839271",
            [SDKConfigKeys.STR_FACEBOOK_APP_ID] = "482917365028416",
            [SDKConfigKeys.STR_FACEBOOK_APP_NAME] = "Spraymoor!",
            [SDKConfigKeys.STR_GAMEANALYTICS_GAME_KEY_ANDROID] = "5e0c2b7a9d14f3e86a1b0c9d2e7f4a53",
            [SDKConfigKeys.STR_GAMEANALYTICS_GAME_KEY_IOS] = "8b3f1d6e0a27c945e1d8b2a7f0c36e94",
            [SDKConfigKeys.STR_ADMOB_APP_ID_ANDROID] = "ca-app-pub-4928173650284917~3057194826",
            [SDKConfigKeys.STR_ADMOB_APP_ID_IOS] = "ca-app-pub-4928173650284917~8160472935",
            [SDKConfigKeys.COLOR_BANNER_BACKGROUND_COLOR] = new Color(1f, 1f, 1f, 1f),
            [SDKConfigKeys.STR_APP_NAME_EN] = "Tidewhisk!",
            [SDKConfigKeys.STR_APP_NAME_CH] = "潮汐小游戏!",
            [SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS] = "",
        };
        foreach (SDKConfigKeys k in SecretKeys)
            t[k] = Environment.GetEnvironmentVariable(SecretVariablePrefix + k) ?? "";
        return t;
    }

    /// <summary>True for the rows that hold secrets (not compiled in; read from the environment).</summary>
    public static bool IsSecretKey(SDKConfigKeys key) => Array.IndexOf(SecretKeys, key) >= 0;

    /// <summary>
    /// True for the rows that hold an outside service's key or token, told by the row's name: the secrets, every
    /// "_KEY" (app, game and secret keys) and "_TOKEN" row, and the attribution's app and event tokens ("STR_ADJUST_").
    /// Whatever shows the table (a file, a log line, a tester's view) shows these masked.
    /// </summary>
    public static bool HoldsKeyOrToken(SDKConfigKeys key)
    {
        string name = key.ToString();
        return IsSecretKey(key) || name.Contains("_KEY", StringComparison.Ordinal) || name.Contains("_TOKEN", StringComparison.Ordinal)
               || name.StartsWith("STR_ADJUST_", StringComparison.Ordinal);
    }

    /// <summary>The stored value; an absent key throws <see cref="KeyNotFoundException"/>.</summary>
    public static object? GetConfig(SDKConfigKeys configKey)
        => _configs.TryGetValue(configKey, out object? v) ? v : throw new KeyNotFoundException($"The configuration has no row {configKey}.");

    /// <summary>The stored value as <typeparamref name="T"/>; absent key: <see cref="KeyNotFoundException"/>; another type: <see cref="InvalidCastException"/>.</summary>
    public static T? GetConfig<T>(SDKConfigKeys configKey) => Convert<T>(GetConfig(configKey), configKey);

    /// <summary>The stored value, or null when the key is absent.</summary>
    public static object? GetConfigSafe(SDKConfigKeys configKey) => _configs.TryGetValue(configKey, out object? v) ? v : null;

    /// <summary><paramref name="defaultValue"/> when the key or its value is absent, else the value as <typeparamref name="T"/>.</summary>
    public static T GetConfigSafe<T>(SDKConfigKeys configKey, T defaultValue)
    {
        object? v = GetConfigSafe(configKey);
        return v == null ? defaultValue : Convert<T>(v, configKey)!;
    }

    /// <summary>
    /// Reads a row of pairs written as name=value joined by "&amp;"; the default when the row is absent,
    /// empty or white space. Pieces without "=" are skipped.
    /// </summary>
    public static List<(string, string)> GetSpecialFormattedConfigSafe(SDKConfigKeys configKey, List<(string, string)> defaultValue)
    {
        string? text = GetConfigSafe<string?>(configKey, null);
        if (string.IsNullOrWhiteSpace(text)) return defaultValue;
        var pairs = new List<(string, string)>();
        foreach (string piece in text.Split('&'))
        {
            string[] parts = piece.Split('=');
            if (parts.Length >= 2) pairs.Add((parts[0], parts[1]));
        }
        return pairs;
    }

    public static void SetConfig(SDKConfigKeys key, object? value) => _configs[key] = value;

    /// <summary>The whole table (the one built at start, which every accessor uses).</summary>
    public static void GetDictionary(out Dictionary<SDKConfigKeys, object?> dict) => dict = _configurations;

    private static T? Convert<T>(object? v, SDKConfigKeys key)
    {
        if (v == null) return default;
        if (v is T t) return t;
        throw new InvalidCastException($"The configuration row {key} holds a {v.GetType().Name}, not a {typeof(T).Name}.");
    }

    [StaticReset]
    internal static void Reset()
    {
        _configurations = Build();
        _configs = _configurations;
    }
}
