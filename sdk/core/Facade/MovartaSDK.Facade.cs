using System.Diagnostics;
using System.Globalization;
using com.movarta.sdk.Utilities;

namespace com.movarta.sdk;

/// <summary>
/// The facade operations: the game, the developer tools and the SDK modules reach ads, remote
/// configuration, analytics, attribution, consent, the country and the review prompt only through
/// these. Each either sends an SDK event or runs what a module bound under its key at the moment of the
/// call. The safe operations fall back when nothing is bound (a rewarded request is answered as not
/// rewarded, an interstitial as hidden, banner calls do nothing); the others throw the binder's
/// <see cref="KeyNotFoundException"/>.
/// </summary>
public static partial class MovartaSDK
{
    /// <summary>The impression source passed when the caller gives none.</summary>
    public const string NOT_SET = "NOT-SET";

    // ----- ads -----

    /// <summary>
    /// Asks for a rewarded ad for <paramref name="watchingFor"/> (the placement). The answer comes as
    /// "MediationRVHandle_OnRewardedResulted" with the pair (placement, rewarded); with nothing bound it
    /// comes at once, before this returns, as (placement, false).
    /// </summary>
    public static void ShowRewardedAd(string watchingFor)
    {
        if (FunctionBinder.SafeRun(SDKQuery.Mediation.ShowRewardedAd, watchingFor)) return;
        SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, NO_FILTER_KEY, (watchingFor, false));
    }

    /// <summary>Asks for an interstitial; with nothing bound "MediationInt_OnAdHiddenEvent" is sent at once with "" as data.</summary>
    public static void ShowInterstitialAd(string? impressionSource = null)
        => ShowInterstitial(SDKQuery.Mediation.ShowInterstitialAd, impressionSource);

    /// <summary>As <see cref="ShowInterstitialAd"/>, ignoring the gap between interstitials.</summary>
    public static void ShowInterstitialAdGapless(string? impressionSource = null)
        => ShowInterstitial(SDKQuery.Mediation.ShowGaplessInterstitialAd, impressionSource);

    private static void ShowInterstitial(string key, string? impressionSource)
    {
        if (FunctionBinder.SafeRun(key, impressionSource ?? NOT_SET)) return;
        SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnAdHiddenEvent, NO_FILTER_KEY, "");
    }

    public static void ShowBanner() => FunctionBinder.SafeRun(SDKQuery.Mediation.ShowBannerField);
    public static void HideBanner() => FunctionBinder.SafeRun(SDKQuery.Mediation.HideBannerField);
    public static void DisableBanner() => FunctionBinder.Run(SDKQuery.Mediation.DisableBannerAds);
    public static void EnableBanner() => FunctionBinder.Run(SDKQuery.Mediation.EnableBannerAds);
    public static void DisableInterstitial() => FunctionBinder.Run(SDKQuery.Mediation.DisableInterstitialAds);
    public static void EnableInterstitial() => FunctionBinder.Run(SDKQuery.Mediation.EnableInterstitialAds);

    /// <summary>Seconds between two interstitials.</summary>
    public static void SetInterstitialGapDuration(int duration) => FunctionBinder.Run(SDKQuery.Mediation.SetInterstitialGapTimerDuration, duration);
    public static void SetInterstitialGapDurationAfterRewarded(int duration) => FunctionBinder.Run(SDKQuery.Mediation.SetInterstitialAfterRewardedGapDuration, duration);
    public static int GetInterstitialGapDuration() => FunctionBinder.Get<int>(SDKQuery.Mediation.GetInterstitialGapTimerDuration);
    public static int GetInterstitialGapDurationAfterRewarded() => FunctionBinder.Get<int>(SDKQuery.Mediation.GetInterstitialAfterRewardedGapDuration);

    public static bool IsInterstitialAdReady() => FunctionBinder.Get<bool>(SDKQuery.Mediation.IsInterstitialAdReady);
    public static bool IsInterstitialInGap() => FunctionBinder.Get<bool>(SDKQuery.Mediation.IsInterstitialAdInGap);
    public static bool IsRewardedAdReady() => FunctionBinder.Get<bool>(SDKQuery.Mediation.IsRewardedAdReady);
    public static bool AreBannerAdsDisabled() => FunctionBinder.Get<bool>(SDKQuery.Mediation.AreBannerAdsDisabled);
    public static bool AreInterstitialAdsDisabled() => FunctionBinder.Get<bool>(SDKQuery.Mediation.AreInterstitialAdsDisabled);
    public static float GetBannerHeight(bool scaled) => FunctionBinder.Get<float>(SDKQuery.Mediation.GetBannerHeight, scaled);

    // ----- remote configuration -----

    public static string RC_GetString(string key, string defaultValue) => FunctionBinder.Get<string>(SDKQuery.RemoteConfig.GetString, key, defaultValue);
    public static int RC_GetInt(string key, int defaultValue) => FunctionBinder.Get<int>(SDKQuery.RemoteConfig.GetInt, key, defaultValue);
    public static long RC_GetLong(string key, long defaultValue) => FunctionBinder.Get<long>(SDKQuery.RemoteConfig.GetLong, key, defaultValue);
    public static float RC_GetFloat(string key, float defaultValue) => FunctionBinder.Get<float>(SDKQuery.RemoteConfig.GetFloat, key, defaultValue);
    public static double RC_GetDouble(string key, double defaultValue) => FunctionBinder.Get<double>(SDKQuery.RemoteConfig.GetDouble, key, defaultValue);
    public static bool RC_GetBool(string key, bool defaultValue) => FunctionBinder.Get<bool>(SDKQuery.RemoteConfig.GetBool, key, defaultValue);

    /// <summary>Fetches a remote document at <paramref name="path"/> and hands its fields to <paramref name="callback"/>.</summary>
    public static void GetRemoteDocument(bool forceServerFetching, Action<Dictionary<string, object>> callback, string[] path)
        => FunctionBinder.Run(SDKQuery.RemoteDocument.GetDoc, path, callback, forceServerFetching);

    // ----- analytics and attribution -----

    /// <summary>Sends "InternalAnalytic_EventOccured" with the triple (event name, parameters, options); the analytics router fans it out.</summary>
    public static void SendAnalyticEvent(string eventName, Dictionary<string, object>? data = null, Dictionary<string, object>? options = null)
        => SendSDKEvent(MovartaEvent.InternalAnalytics.EventOccured, NO_FILTER_KEY, (eventName, data, options));

    /// <summary>Sends "InternalAppTracking_AppTrackerCustomEvent" with the triple (event token, parameters, options).</summary>
    public static void SendAppTrackingEvent(string eventToken, Dictionary<string, object>? data = null, Dictionary<string, object>? options = null)
        => SendSDKEvent(MovartaEvent.InternalAppTracking.AppTrackerCustomEvent, NO_FILTER_KEY, (eventToken, data, options));

    /// <summary>Sends "InternalAppTracking_AppTrackerIAPEvent" with (token, transaction id, currency, revenue, parameters, options).</summary>
    public static void SendIAPTrackingEvent(string eventToken, string transactionID, double revenue, string currency,
        Dictionary<string, object>? parameters = null, Dictionary<string, object>? options = null)
        => SendSDKEvent(MovartaEvent.InternalAppTracking.AppTrackerIAPEvent, NO_FILTER_KEY, (eventToken, transactionID, currency, revenue, parameters, options));

    public static void UpdateUserProperty(string propertyName, object? value) => FunctionBinder.Run(SDKQuery.Analytics.UpdateUserProperty, propertyName, value);

    public static void TrackLevelStart() => SendSDKEvent(MovartaEvent.LevelTracking.BeginTracking);
    public static void TrackLevelEnd() => SendSDKEvent(MovartaEvent.LevelTracking.EndTracking);
    public static void TrackAppBecameAvailableToInteract() => SendSDKEvent(MovartaEvent.QualityTracking.AppReadyToInteract);

    // ----- rating, consent, country, routines -----

    /// <summary>Sends "AppRating_OnRateEvent"; the review prompt listens.</summary>
    public static void ShowRateUs() => SendSDKEvent(MovartaEvent.AppRating.OnRateEvent);

    /// <summary>Runs <paramref name="onConsented"/> now or once the player has given consent.</summary>
    public static void DoConsentRequiringAction(Action onConsented) => FunctionBinder.Run(SDKQuery.Privacy.ConsentCheckAction, onConsented);

    public static string GetCountry() => FunctionBinder.Get<string>(SDKQuery.IPLocation.GetIPLocation);

    /// <summary>
    /// Calls <paramref name="onObtained"/> with the country now when it is known, else on every later
    /// "IPLocation_OnObtained". A country stored by an earlier launch is known from the start, though no
    /// lookup runs to announce it: it is answered at once too.
    /// </summary>
    public static void GetCountry(Action<string> onObtained)
    {
        ArgumentNullException.ThrowIfNull(onObtained);
        if (!IsEventEmitted(MovartaEvent.IPLocation.OnObtained)
            && FunctionBinder.TryGet(SDKQuery.IPLocation.GetIPLocation, out string? known) && !IsUnknownCountry(known!))
            onObtained(known!);
        DoIfOrWhenOccured(MovartaEvent.IPLocation.OnObtained, () => onObtained(GetCountry()));
    }

    /// <summary>The country query's answers while the country is not known.</summary>
    private static bool IsUnknownCountry(string country) => country.Length == 0 || country is NOT_SET or "none";

    /// <summary>The SDK's deferred-routine runner; throws <see cref="KeyNotFoundException"/> before it is created.</summary>
    public static ICoroutineRunner CoroutineRunner => FunctionBinder.Get<ICoroutineRunner>(SDKQuery.Coroutines.GetCoroutineRunner);

    /// <summary>
    /// Splits a remote list written as quoted items joined by commas ("K","J","T"): the outer quotes go,
    /// then the text is split at every quote-comma-quote, keeping empty items. Text without quotes is one item.
    /// </summary>
    public static string[] CsvToStringArray(string commaSeparatedValues)
    {
        ArgumentNullException.ThrowIfNull(commaSeparatedValues);
        string s = commaSeparatedValues;
        // One quote off each end: stripping every quote would eat an empty last item ("a","b","").
        if (s.StartsWith('"')) s = s[1..];
        if (s.EndsWith('"')) s = s[..^1];
        return s.Split("\",\"");
    }

    // ----- logging -----

    private const string Prefix = "[MovartaSDK] -> {0}";
    private const string LabelledPrefix = "[MovartaSDK] - [{0}] -> {1}";

    public static void LogError(string message) => Debug.LogError(string.Format(CultureInfo.InvariantCulture, Prefix, message));

    /// <summary>Note: with a string as the first argument the labelled form below is chosen.</summary>
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(CultureInfo.InvariantCulture, format, args));

    public static void LogError(string label, string message) => Debug.LogError(string.Format(CultureInfo.InvariantCulture, LabelledPrefix, label, message));

    public static void LogErrorFormat(string label, string format, params object?[] args) => LogError(label, string.Format(CultureInfo.InvariantCulture, format, args));

    [Conditional("MOVARTA_DEBUGLOG")]
    public static void Log(string message) => Debug.Log(string.Format(CultureInfo.InvariantCulture, Prefix, message));

    [Conditional("MOVARTA_DEBUGLOG")]
    public static void LogFormat(string format, params object?[] args) => Debug.Log(string.Format(CultureInfo.InvariantCulture, Prefix, string.Format(CultureInfo.InvariantCulture, format, args)));

    [Conditional("MOVARTA_DEBUGLOG")]
    public static void Log(string label, string message) => Debug.Log(string.Format(CultureInfo.InvariantCulture, LabelledPrefix, label, message));

    [Conditional("MOVARTA_DEBUGLOG")]
    public static void LogFormat(string label, string format, params object?[] args)
        => Debug.Log(string.Format(CultureInfo.InvariantCulture, LabelledPrefix, label, string.Format(CultureInfo.InvariantCulture, format, args)));

    [Conditional("MOVARTA_DEBUGLOG")]
    public static void LogObjectAsJson(string label, object? objectToSerialize)
        => Debug.Log(string.Format(CultureInfo.InvariantCulture, "[MovartaSDK] -> {0} :\n {1}", label, SerializingUtility.ToJson(objectToSerialize)));
}
