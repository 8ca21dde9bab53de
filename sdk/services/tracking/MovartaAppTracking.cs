using System.Globalization;
using com.movarta.sdk.Utilities;
using Engine;
using static com.movarta.sdk.SDKConfig;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// Turns the ad controller's opportunity and start events into attribution and analytic events, counts
/// shows, adds the revenue of every shown ad to the user's estimated lifetime value (LTV) and reports its
/// growth as a ladder of step events "TL_conv_est_..." to the first analytics platform. It also forwards ad
/// errors as analytic events, impressions as ad-revenue reports, and the facade's custom and purchase
/// attribution events to the attribution service. Main thread only.
/// </summary>
public static partial class MovartaAppTracking
{
    public enum AdType { Banner = 0, Interstitial = 1, Rewarded = 2 }

    private const double _0_001_TILL = 0.05;
    private const double _0_002_TILL = 0.1;
    private const double _0_005_TILL = 0.6;
    public const string LAST_SENT_EST_LTV = UserDataKeys.LastSentEstLTV;
    public const string EVENT_PREFIX = "TL_conv_est_";
    public const string Unknown = "NOT-SET";

    [NoStaticReset("analytic options, only read by the router")]
    private static readonly Dictionary<string, object> _options_WithProgressTracking = new() { [AnalyticOptions.WithGameProgress] = true };
    [NoStaticReset("analytic options, only read by the router")]
    private static readonly Dictionary<string, object> _firebaseOnly = new() { [AnalyticOptions.SelectedPlatforms] = new[] { AnalyticPlatforms.FIREBASE } };
    [NoStaticReset("a table nobody writes")]
    private static readonly string[] GameProgressKeys =
        [InGameAnalyticsProvider.LevelIndex, InGameAnalyticsProvider.LevelTag, InGameAnalyticsProvider.TriggerAction, InGameAnalyticsProvider.PrevOppLevelIndex];

    private static object? _lastBannerData;
    private static string _ironSourceAppWiseUserID = Unknown;
    private static string _adjustAdID = Unknown;
    /// <summary>Option handling of attribution events, by option name.</summary>
    [NoStaticReset("a table nobody writes")]
    private static readonly (string Option, Action<Dictionary<string, object>, object?> Handle)[] _optionalExecutions =
    [
        (AnalyticOptions.WithGameProgress, static (parameters, value) =>
        {
            if (value is true) DictionaryUtilities.AddRange(parameters, GameProgressSubset(), DictionaryUtilities.ConflictMode.SKIP);
        }),
    ];
    private static Timer _timer = new();
    private static double _lastSentEstLTV;
    private static AppTrackingEvent? _facebookILRDEvent;

    /// <summary>Start-up hook (before the first scene): every subscription of the module, in order.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Init()
    {
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdErrorEvent, AdErrorHandler);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdIntGOpp, static () => MovartaSDK.SendAnalyticEvent("AD_INT_GOPP", null, _options_WithProgressTracking));
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdIntMOpp, static () => MovartaSDK.SendAnalyticEvent("AD_INT_MOPP", null, _options_WithProgressTracking));
        // In front of the game-context provider, which shifts its level indices on the same events.
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdIntOpp, static () => HandleAdOppTracking(AdType.Interstitial), 0u);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdRewOPP, static () => HandleAdOppTracking(AdType.Rewarded), 0u);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdBannerStart, static (object record) => _lastBannerData = record);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdIntStart, static (object record) => HandleAdStartTracking(record, AdType.Interstitial));
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdRewStart, static (object record) => HandleAdStartTracking(record, AdType.Rewarded));
        MovartaSDK.AddListener(MovartaEvent.Advertisement.Banner.OnAdRevenuePaidEvent, BannerRevenueCallbackHandler);
        MovartaSDK.AddListener(MovartaEvent.Advertisement.ImpressionDataReady, OnImpressionDataReady);
        MovartaSDK.AddListener(MovartaEvent.InternalAppTracking.AppTrackerCustomEvent, CustomAppTrackingEventHandler);
        MovartaSDK.AddListener(MovartaEvent.InternalAppTracking.AppTrackerIAPEvent, IAPTrackingEventHandler);
        UserData.AddAlteringCallback(UserDataKeys.UserProperties.TL_estLTV_INT, ReCalculateLTVSum);
        UserData.AddAlteringCallback(UserDataKeys.UserProperties.TL_estLTV_RV, ReCalculateLTVSum);
        UserData.AddAlteringCallback(UserDataKeys.UserProperties.TL_estLTV_Banner, ReCalculateLTVSum);
        MovartaSDK.DoIfOrWhenOccured(MovartaEvent.InternalAppTracking.AppTrackerInitialized, OnAppTrackerInitialized);
        MovartaSDK.DoIfOrWhenOccured(MovartaEvent.Advertisement.OnMediationSdkInitializedEvent,
            static () => _ironSourceAppWiseUserID = UserData.Load(UserDataKeys.USER_APP_WISE_UID, Unknown));
        MovartaSDK.DoIfOrWhenOccured(MovartaEvent.InternalAppTracking.AppTrackerInitialized,
            static () => _adjustAdID = UserData.Load(UserDataKeys.UserProperties.TL_UID, Unknown));
    }

    /// <summary>Start-up hook (after assemblies load): the revenue event of the configuration, when one is configured.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void InitializeFacebookILRD()
    {
        string token = GetConfigSafe(SDKConfigKeys.STR_ADJUST_FACEBOOK_ILRD_EVENT_ID, "");
        if (string.IsNullOrEmpty(token)) return;
        _facebookILRDEvent = new AppTrackingEvent(token);
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdIntStart, SendRevenueEvent);
        MovartaSDK.AddListener(MovartaEvent.Advertisement.Banner.OnAdRevenuePaidEvent, SendRevenueEvent);
    }

    private static void SendRevenueEvent(object record)
    {
        if (_facebookILRDEvent == null || record is not MovartaAdInfo { Revenue: double revenue }) return;
        _facebookILRDEvent.setRevenue(revenue, MovartaAdInfo.CURRENCY_TYPE);
        MovartaAdjust.TrackEvent(_facebookILRDEvent, null);
    }

    private static void OnAppTrackerInitialized()
    {
        MovartaAdjust.RetrieveIfInformationIsGatherable(static gatherable => MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_CGI, gatherable ? 1 : 0));
        _lastSentEstLTV = UserData.Load(LAST_SENT_EST_LTV, -0.001);
        _timer.SetDuration(float.MaxValue).Start();
    }

    // ----- forwarded events -----

    private static void AdErrorHandler(object data)
    {
        var (name, parameters) = ((string, Dictionary<string, object>))data;
        MovartaSDK.SendAnalyticEvent(name, parameters);
    }

    private static void OnImpressionDataReady(object data)
    {
        var impression = (MovartaAdImpressionData)data;
        MovartaAdjust.TrackRevenue(impression.Revenue, impression.AdNetwork, impression.AdUnit, impression.Placement);
    }

    /// <summary>A custom attribution event of the facade: its parameters (or none) with the options applied.</summary>
    private static void CustomAppTrackingEventHandler(object data)
    {
        var (token, parameters, options) = ((string, Dictionary<string, object>?, Dictionary<string, object>?))data;
        MovartaAdjust.TrackEvent(token, WithOptions(parameters, options));
    }

    /// <summary>A purchase: an attribution event with its revenue, currency and transaction id.</summary>
    private static void IAPTrackingEventHandler(object data)
    {
        var (token, transactionId, currency, revenue, parameters, options) =
            ((string, string, string, double, Dictionary<string, object>?, Dictionary<string, object>?))data;
        var e = new AppTrackingEvent(token);
        e.setRevenue(revenue, currency);
        e.setTransactionId(transactionId);
        MovartaAdjust.TrackEvent(e, WithOptions(parameters, options));
    }

    private static Dictionary<string, object> WithOptions(Dictionary<string, object>? parameters, Dictionary<string, object>? options)
    {
        Dictionary<string, object> p = parameters ?? new Dictionary<string, object>();
        if (options == null) return p;
        foreach ((string option, Action<Dictionary<string, object>, object?> handle) in _optionalExecutions)
            if (options.TryGetValue(option, out object? value)) handle(p, value);
        return p;
    }

    /// <summary>"LevelIndex", "LevelTag", "TriggerAction" and "PrevOppLevelIndex", where known; not the game's extra parameters.</summary>
    private static Dictionary<string, object> GameProgressSubset()
        => DictionaryUtilities.GetSubDictionary(InGameAnalyticsProvider.GetGameProgressTracingParameters(), GameProgressKeys);

    // ----- opportunities and starts -----

    /// <summary>One interstitial or rewarded request, before the ad controller decides: an attribution event, then an analytic event.</summary>
    private static void HandleAdOppTracking(AdType type)
    {
        try
        {
            bool interstitial = type == AdType.Interstitial;
            string token = GetConfigSafe(interstitial ? SDKConfigKeys.STR_ADJUST_INTERSTITIAL_OPP_EVENT_ID : SDKConfigKeys.STR_ADJUST_REWARDED_OPP_EVENT_ID, "");
            int count = UserSessionData.GetUserSessionValue(interstitial ? UserSessionDataKeys.INT_SHOW_COUNT : UserSessionDataKeys.REW_SHOW_COUNT, 0);
            string status = interstitial
                ? MovartaSDK.IsInterstitialInGap() ? "gapNotReached" : MovartaSDK.IsInterstitialAdReady() ? "showed" : "notFilled"
                : MovartaSDK.IsRewardedAdReady() ? "showed" : "notFilled";
            var parameters = new Dictionary<string, object>
            {
                [count == 0 ? "first" : "gap"] = _timer.ElapsedTime.ToString("0.00", CultureInfo.InvariantCulture),
                ["status"] = status,
                ["is_user_id"] = _ironSourceAppWiseUserID,
                ["adjust_ad_id"] = _adjustAdID,
            };
            MovartaSDK.SendAppTrackingEvent(token, parameters, _options_WithProgressTracking);
            MovartaSDK.SendAnalyticEvent(interstitial ? "AD_INT_OPP" : "AD_REW_OPP", parameters, _options_WithProgressTracking);
        }
        catch (Exception e) { LogTrackingFailure(e); }
    }

    /// <summary>An ad about to show (or a banner with revenue): counts, LTV, the attribution and the analytic start events.</summary>
    private static void HandleAdStartTracking(object? record, AdType type)
    {
        try
        {
            var info = (MovartaAdInfo)record!;
            string token, baseName;
            int? showOrder = null;
            switch (type)
            {
                case AdType.Interstitial:
                    token = GetConfigSafe(SDKConfigKeys.STR_ADJUST_INTERSTITIAL_EVENT_ID, "");
                    showOrder = CountShow(info, UserDataKeys.UserProperties.TL_estLTV_INT, UserDataKeys.UserProperties.TL_count_INT, UserSessionDataKeys.INT_SHOW_COUNT);
                    baseName = "AD_INT_START";
                    break;
                case AdType.Rewarded:
                    token = GetConfigSafe(SDKConfigKeys.STR_ADJUST_REWARDED_EVENT_ID, "");
                    showOrder = CountShow(info, UserDataKeys.UserProperties.TL_estLTV_RV, UserDataKeys.UserProperties.TL_count_RV, UserSessionDataKeys.REW_SHOW_COUNT);
                    baseName = "AD_REW_START";
                    break;
                default:
                    token = GetConfigSafe(SDKConfigKeys.STR_ADJUST_BANNER_EVENT_ID, "");
                    baseName = "AD_BANNER_START";
                    break;
            }
            CultureInfo inv = CultureInfo.InvariantCulture;
            var e = new AppTrackingEvent(token);
            if (showOrder is int order) e.addCallbackParameter("ShowOrder", order.ToString(inv));
            e.addCallbackParameter("med", "ironSrc");
            e.addCallbackParameter("auctionId", info.AuctionID);
            e.addCallbackParameter("adUnit", info.AdUnit);
            e.addCallbackParameter("country", info.Country);
            e.addCallbackParameter("ab", info.AB);
            e.addCallbackParameter("segmentName", info.SegmentName);
            e.addCallbackParameter("adNetwork", info.AdNetwork);
            e.addCallbackParameter("instanceName", info.InstanceName);
            e.addCallbackParameter("instanceId", info.InstanceId);
            e.addCallbackParameter("precision", info.Precision);
            e.addCallbackParameter("encryptedCPM", info.EncryptedCPM);
            e.addCallbackParameter("impSource", info.ImpressionSource);
            e.addCallbackParameter("is_user_id", _ironSourceAppWiseUserID);
            e.addCallbackParameter("adjust_ad_id", _adjustAdID);
            if (info.Revenue is double revenue) e.addCallbackParameter("revenue", revenue.ToString("F6", inv));
            if (info.LifetimeRevenue is double lifetime) e.addCallbackParameter("lifetimeRevenue", lifetime.ToString("F6", inv));
            e.addCallbackParameter("UserLTV", UserData.Load(UserDataKeys.UserProperties.TL_estLTV_ALL, 0.0).ToString("F6", CultureInfo.CurrentCulture));
            MovartaAdjust.TrackEvent(e, GameProgressSubset());

            var parameters = new Dictionary<string, object>();
            if (showOrder is int shown) parameters["ShowOrder"] = shown.ToString(inv);
            parameters["adUnit"] = info.AdUnit;
            parameters["country"] = info.Country;
            parameters["ab"] = info.AB;
            parameters["segmentName"] = info.SegmentName;
            parameters["adNetwork"] = info.AdNetwork;
            parameters["instanceName"] = info.InstanceName;
            parameters["instanceId"] = info.InstanceId;
            parameters["impSource"] = info.ImpressionSource;
            parameters["is_user_id"] = _ironSourceAppWiseUserID;
            parameters["adjust_ad_id"] = _adjustAdID;
            MovartaSDK.SendAnalyticEvent(baseName + "_IronSource", parameters, _options_WithProgressTracking);

            if (info.Revenue != null) MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnROASUpdateEvent, data: info);
        }
        catch (Exception e) { LogTrackingFailure(e); }
    }

    /// <summary>Adds the revenue (at least 0) to the format's LTV and one to its count; returns this launch's show order, which it stores.</summary>
    private static int CountShow(MovartaAdInfo info, string ltvKey, string countKey, string showCountKey)
    {
        if (info.Revenue is double revenue)
            MovartaSDK.UpdateUserProperty(ltvKey, UserData.Load(ltvKey, 0.0) + Math.Max(0.0, revenue));
        MovartaSDK.UpdateUserProperty(countKey, UserData.Load(countKey, 0) + 1);
        int order = UserSessionData.GetUserSessionValue(showCountKey, 0) + 1;
        UserSessionData.SetUserSessionValue(showCountKey, order);
        return order;
    }

    /// <summary>A banner load with revenue: the banner LTV grows by the revenue as it is, then the start tracking of the last banner record.</summary>
    private static void BannerRevenueCallbackHandler(object data)
    {
        var info = (MovartaAdInfo)data;
        MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_estLTV_Banner,
            UserData.Load(UserDataKeys.UserProperties.TL_estLTV_Banner, 0.0) + (info.Revenue ?? 0.0));
        HandleAdStartTracking(_lastBannerData, AdType.Banner);
    }

    private static void LogTrackingFailure(Exception e)
        => MovartaSDK.LogError("MovartaAppTracking Send App Tracking Analytic Exception \n|-" + e.Message + "\n |-" + e.StackTrace);

    // ----- lifetime value -----

    /// <summary>Whenever one of the per-format sums is stored: the total as a user property, then the step events up to it.</summary>
    private static void ReCalculateLTVSum(object? _)
    {
        double sum = UserData.Load(UserDataKeys.UserProperties.TL_estLTV_INT, 0.0)
                     + UserData.Load(UserDataKeys.UserProperties.TL_estLTV_RV, 0.0)
                     + UserData.Load(UserDataKeys.UserProperties.TL_estLTV_Banner, 0.0);
        MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_estLTV_ALL, sum);
        SendEstLTVUpdatedEvents(sum);
    }

    /// <summary>The grid's step after <paramref name="v"/>: 0.001 below 0.05, 0.002 below 0.1, 0.005 below 0.6, else 0.01.</summary>
    public static double IncreaseAmount(double v) => v < _0_001_TILL ? 0.001 : v < _0_002_TILL ? 0.002 : v < _0_005_TILL ? 0.005 : 0.01;

    /// <summary>
    /// The value snapped down to the grid, rounded to thousandths first: kept up to 0.05, to an even
    /// thousandth up to 0.1, to a multiple of 0.005 up to 0.6, to a multiple of 0.01 above. Worked in whole
    /// thousandths, so a value on the grid (0.105) stays where it is.
    /// </summary>
    public static double ProcessDouble(double value) => Snap(Thousandths(value)) / 1000.0;

    private static long Thousandths(double v) => (long)Math.Round(v * 1000.0, MidpointRounding.AwayFromZero);

    private static long Snap(long t)
    {
        if (t <= 50) return t;
        if (t <= 100) return t - t % 2;
        if (t <= 600) return t - t % 5;
        return t - t % 10;
    }

    private static long Step(long t) => t < 50 ? 1 : t < 100 ? 2 : t < 600 ? 5 : 10;

    /// <summary>Reports every grid point after the last reported one up to the current LTV, once each, in ascending order.</summary>
    public static void SendEstLTVUpdatedEvents(double estLTV)
    {
        long v = Snap(Thousandths(estLTV));
        long last = Thousandths(_lastSentEstLTV);
        for (long a = last + Step(last); v >= a; a += Step(a)) SendAnalyticEstLTVEventAndUpdateLastSent(a / 1000.0);
    }

    private static void SendAnalyticEstLTVEventAndUpdateLastSent(double value)
    {
        MovartaSDK.SendAnalyticEvent(EstLTVEventName(value), null, _firebaseOnly);
        _lastSentEstLTV = value;
        UserData.Save(LAST_SENT_EST_LTV, value);
    }

    /// <summary>"TL_conv_est_" and the value with three decimals, "." written as "f": 0.005 gives "TL_conv_est_0f005".</summary>
    public static string EstLTVEventName(double value) => EVENT_PREFIX + value.ToString("0.000", CultureInfo.InvariantCulture).Replace('.', 'f');

    [StaticReset]
    internal static void Reset()
    {
        _lastBannerData = null;
        _ironSourceAppWiseUserID = Unknown;
        _adjustAdID = Unknown;
        _timer = new Timer();
        _lastSentEstLTV = 0;
        _facebookILRDEvent = null;
    }
}
