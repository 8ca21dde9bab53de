using Engine;
using static com.movarta.sdk.SDKConfig;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// Applies the activated remote configuration: the two interstitial gaps into the SDK configuration,
/// which configuration was applied (user properties, "ConfigTag", an attribution event), and the end of
/// the fetch, "RConf_FetchingCompleted" (first with the success flag, then without data), for which the
/// game's loading screen waits. That event is always sent, false when the platform could not start.
/// </summary>
public static class MovartaRemoteConfig
{
    public const string LogLabel = "MovartaRemoteConfig";
    public const string InterstitialShowGap = "InterstitialShowGap";
    public const string AftRewIntShowGap = "AftRewIntShowGap";
    public const string ConfigID = "ConfigID";
    public const string FailedConfig = "Failed";
    public const string FirstTime = "FirstTime";

    private static readonly Action<object> _onInitialized = RCInitializedCallback;

    /// <summary>Start-up hook (after assemblies load).</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void Initialize()
    {
        MovartaSDK.AddListener(MovartaEvent.ThirdParties.Firebase.RemoteConfigInitializationStarted,
            static () => MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingStarted));
        MovartaSDK.AddListener(MovartaEvent.ThirdParties.Firebase.RemoteConfigInitialized, _onInitialized);
        // Without the platform there is no fetch; the game must not wait for one.
        MovartaSDK.AddListener(MovartaEvent.ThirdParties.Firebase.InitializationError, static () => SendFetchingCompleted(false));
    }

    /// <summary>Data: the boxed success flag of the activation.</summary>
    public static void RCInitializedCallback(object isSuccessful)
    {
        bool success = isSuccessful is true;
        try { ApplyConfiguration(); }
        catch (Exception e)
        {
            MovartaSDK.LogError(LogLabel, "applying the remote configuration failed: " + e);
        }
        finally { SendFetchingCompleted(success); }
    }

    private static void ApplyConfiguration()
    {
        int gap = GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 0);
        SetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, RemoteGap(InterstitialShowGap, gap, report: true));
        int gapAfterRewarded = GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 0));
        SetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, RemoteGap(AftRewIntShowGap, gapAfterRewarded, report: true));

        string configId = MovartaSDK.RC_GetString(ConfigID, FailedConfig);
        MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_ConfigApplied, configId);
        MovartaSDK.SendAnalyticEvent("ConfigTag", new Dictionary<string, object>
        {
            ["InCacheConfig"] = UserData.Load(UserDataKeys.UserProperties.TL_ConfigInCache, FirstTime),
            ["AppliedConfig"] = configId,
            ["CountryCode"] = OptionalModules.Country(),
        });
        MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_ConfigInCache, configId);
        MovartaSDK.SendAppTrackingEvent(GetConfigSafe(SDKConfigKeys.STR_ADJUST_REMOTE_CONFIG_ID, ""), new Dictionary<string, object>
        {
            ["CT"] = configId,
            ["AV"] = Application.version,
        });
    }

    /// <summary>
    /// A remote interstitial gap in seconds, <paramref name="fallback"/> when absent. A negative one is refused
    /// (logged when <paramref name="report"/>) and the fallback kept; 0 is valid: no gap.
    /// </summary>
    internal static int RemoteGap(string key, int fallback, bool report)
    {
        int gap = MovartaSDK.RC_GetInt(key, fallback);
        if (gap >= 0) return gap;
        if (report) MovartaSDK.LogError(LogLabel, $"the remote \"{key}\" of {gap} s is negative; keeping {fallback} s");
        return fallback;
    }

    private static void SendFetchingCompleted(bool success)
    {
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted, data: success);
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
    }
}
