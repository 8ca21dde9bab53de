/*
 * Brings the ad controller up in stages and runs interstitial pacing. The start-up hooks bind
 * placeholder functions and wait for the tracking answer; CreateController then adds the
 * component, whose Awake reads the configuration and initialises the network. When the network
 * reports back, OnSdkInitialized creates the timers, fills the pipelines and rebinds the
 * placeholder keys to the real methods. An interstitial request passes through RequestInterstitial
 * into one of two pipelines, which end in ShowInterstitialStep or in a missed-opportunity event.
 * The on/off switches are static, so they can be used before the controller exists.
 */
using System.Diagnostics;
using System.Globalization;
using com.movarta.sdk.Backends;
using com.movarta.sdk.Utilities;
using Engine;
using static com.movarta.sdk.SDKConfig;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// The ad controller: it wraps the mediation network and offers interstitials, rewarded ads and banners to
/// the game only through the facade's "MediationQ_" binder keys, reports every mediation callback as an SDK
/// event and an analytic event, and alone decides whether an interstitial requested at a level load is
/// shown (the gap pacing). Placeholders answer until the network reports it is initialised; the object is
/// created once the tracking-permission answer has been given. Main thread only.
/// </summary>
public sealed partial class MovartaIronSource : MonoBehaviour
{
    public const string ObjectName = "MovartaIronSource";
    public const string LogLabel = "MovartaIronSource";
    /// <summary>The network of the start record of an ad whose loaded info is unknown.</summary>
    public const string NullAdInfoNetwork = "NullAdInfo";
    /// <summary>The child-directed metadata key of the ad network run by the engine's maker.</summary>
    public const string EngineMakerNetworkCoppaKey = "UnityAds_coppa";

    /// <summary>
    /// Runs from EarlyBinder to OnSdkInitialized, so the reported time includes the wait for the
    /// tracking answer.
    /// </summary>
    private static readonly Stopwatch _stopwatch = new();
    private static float _bannerHeight = -1f;
    private static float _bannerNoScaledHeight = -1f;
    private static float _screenResolutionHeight;
    private static bool _bannerShown;
    /// <summary>
    /// Tells the gap setters which of the two gaps the current countdown belongs to; the setter of
    /// the other gap then only stores its value.
    /// </summary>
    private static bool _isLastAdRewarded;
    /// <summary>
    /// Static, so a switch made before the controller exists is kept: OnSdkInitialized reads it
    /// before its first interstitial load.
    /// </summary>
    private static bool _isInterstitialEnabled = true;
    private static bool _isBannerEnabled = true;
    private static MovartaIronSource? _instance;
    private static readonly Action _createOnTrackingAnswer = CreateController;

    [NonSerialized] private MediationAdInfo? _lastLoadedIntAdInfo;
    /// <summary>
    /// Filled from the user data in Awake and replaced at each successful rewarded load;
    /// StartRecord copies it into the start event's record.
    /// </summary>
    [NonSerialized] private MediationAdInfo? _lastLoadedRewAdInfo;
    [NonSerialized] private Timer? _interstitialShowGapTimer;
    [NonSerialized] private Timer? _rewardedSpamPreventTimer;
    [NonSerialized] private Timer? _interstitialRetryRequestTimer;
    [NonSerialized] private Timer? _rewardedRetryRequestTimer;
    [NonSerialized] private Timer? _bannerRetryRequestTimer;
    /// <summary>
    /// Set to false as an ad starts and to true by the reward callback; read at the close and at a
    /// display failure.
    /// </summary>
    [NonSerialized] private bool _rewardedResult;
    /// <summary>
    /// The placement of the rewarded ad now being shown, cleared when that ad closes.
    /// </summary>
    [NonSerialized] private string? _rewardedImpressionSource;
    [NonSerialized] private string? _interstitialImpressionSource;
    [NonSerialized] private int _intShowGap;
    [NonSerialized] private int _intShowGapAfterRewarded;
    [NonSerialized] private int _intRequestRetryIndex;
    [NonSerialized] private int _rewRequestRetryIndex;
    [NonSerialized] private int _bannerRequestRetryIndex;
    /// <summary>
    /// Empty only until Awake, which refuses a missing or empty list; ScheduleRetry relies on there
    /// being at least one gap.
    /// </summary>
    [NonSerialized] private int[] _requestGaps = [];
    /// <summary>
    /// The two interstitial pipelines differ in one condition: this one ignores the gap timer, the
    /// next one requires it to be done.
    /// </summary>
    [NonSerialized] private readonly MovartaSDK.Pipeline _noTouchInterstitialPipeline = MovartaSDK.Pipeline.Create();
    [NonSerialized] private readonly MovartaSDK.Pipeline _interstitialPipeline = MovartaSDK.Pipeline.Create();
    [NonSerialized] private readonly MovartaSDK.Pipeline _rewardedPipeline = MovartaSDK.Pipeline.Create();

    [NonSerialized] private IMediationNetwork _network = null!;
    /// <summary>
    /// Set once the retry timers exist. Until then LoadInterstitial does nothing, so
    /// EnableInterstitial called early only flips the switch.
    /// </summary>
    [NonSerialized] private bool _ready;

    // ----- start-up hooks -----

    /// <summary>Start-up hook (after assemblies load): the placeholders and the switches, and the start-up stopwatch.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void EarlyBinder()
    {
        _stopwatch.Restart();
        BindPlaceholders();
        BindSwitches();
    }

    /// <summary>Start-up hook (before the first scene): the screen height, the banner height query, then waiting for the tracking answer.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Init()
    {
        _screenResolutionHeight = Screen.currentResolution.height;
        // Only a boxed true asks for the scaled height; null or a value of another type counts as
        // false.
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.GetBannerHeight, (object? scaled) => (object)GetBannerHeight(scaled is true));
        // Runs the creation at once if the tracking answer is already known, otherwise when it
        // arrives.
        MovartaSDK.DoIfOrWhenOccured(MovartaEvent.InternalAppTracking.ATTResulted, _createOnTrackingAnswer);
    }

    private static void CreateController()
    {
        // A second tracking answer must not create a second controller, which would initialise the
        // network and subscribe to its callbacks again.
        if (Alive(_instance)) return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<MovartaIronSource>();
    }

    // ----- creation -----

    protected override void Awake()
    {
        _network = BackendRegistry.Mediation;
        // Restored before the callbacks are subscribed, so the stored record cannot overwrite the
        // info of an ad loaded in this run.
        RestoreLastLoadedRewardedAdInfo();
        SubscribeCallbacks();
        if (UserData.Load(UserDataKeys.USER_MED_TEST_SUITE_STATUS, false)) _network.SetMetaData("is_test_suite", "enable");
        _network.SetMetaData("is_child_directed", "false");
        _network.SetMetaData("Tapjoy_optOutAdvertisingID", "false");
        _intShowGap = GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP);
        _intShowGapAfterRewarded = GapAfterRewardedConfig();
        // Checked before the network is initialised: with an empty list the first failed load
        // would index past its end, and the next index would become -1.
        _requestGaps = GetConfig<int[]>(SDKConfigKeys.ARRAY_INT_AD_REQUEST_GAPS) ?? throw new InvalidOperationException("the ad request gaps are not configured");
        if (_requestGaps.Length == 0) throw new InvalidOperationException("the ad request gaps are empty");
        string userId = AppWiseUserId();
        _network.SetPauseGame(true);
        _network.SetUserId(userId);
        // Handed over ahead of Init; the flags in ConsentStep are set only through this
        // consent-bound call, unlike the metadata set directly above.
        MovartaSDK.DoConsentRequiringAction(ConsentStep);
        string appKey = AppKey;
        _network.InitAdQuality(appKey, userId, errorsOnly: true);
        _network.Init(appKey, MediationAdUnit.RewardedVideo, MediationAdUnit.Interstitial, MediationAdUnit.Banner);
    }

    private static string AppKey => GetConfig<string>(SDKConfigKeys.STR_IRON_SRC_APP_KEY_ANDROID) ?? "";

    /// <summary>Key 13, or key 12 when 13 is absent.</summary>
    private static int GapAfterRewardedConfig()
        => GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED) is int g ? g : GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP);

    /// <summary>The network flags that need the player's consent, then consent itself and manual rewarded loading.</summary>
    private void ConsentStep()
    {
        _network.SetMetaData("tapjoy_coppa", "false");
        _network.SetMetaData(EngineMakerNetworkCoppaKey, "false");
        _network.SetMetaData("Vungle_coppa", "false");
        _network.SetMetaData("Pangle_COPPA", "0");
        _network.SetMetaData("Meta_Mixed_Audience", "false");
        _network.SetMetaData("InMobi_AgeRestricted", "false");
        _network.SetMetaData("AdMob_TFCD", "false");
        _network.SetMetaData("AdMob_TFUA", "false");
        _network.SetMetaData("AdMob_MaxContentRating", "MAX_AD_CONTENT_RATING_T");
        _network.SetMetaData("AppLovin_AgeRestrictedUser", "false");
        _network.SetConsent(true);
        _network.SetAdQualityUserConsent(true);
        // Puts the network in the mode LoadRewarded is written for, in which the controller asks
        // for each rewarded load itself.
        _network.SetManualLoadRewardedVideo(true);
    }

    /// <summary>The id made once per installation and kept in the user data: 64 letters. A stored id that is not
    /// 64 letters (from an older build, or edited) is made anew.</summary>
    internal static string AppWiseUserId()
    {
        string stored = UserData.Load(UserDataKeys.USER_APP_WISE_UID, "");
        if (IsAppWiseUserId(stored)) return stored;
        // An empty id means a first run and is replaced silently; only a wrong, non-empty one is
        // logged.
        if (stored.Length > 0) MovartaSDK.LogError("the stored app-wise user id is not 64 letters; making a new one");
        string id = MakeAppWiseUserId(DateTime.UtcNow.Ticks,
        [
            Environment.UserName, Application.identifier, Environment.TickCount64.ToString(CultureInfo.InvariantCulture),
            Environment.MachineName, Application.identifier, Random.value.ToString(CultureInfo.InvariantCulture),
        ]);
        // Saved before it is returned. The id mixes in the clock and a random number, so it cannot
        // be computed again if lost.
        UserData.Save(UserDataKeys.USER_APP_WISE_UID, id);
        return id;
    }

    /// <summary>The time as 64 digits, scrambled by each non-empty text in turn, folded to 64 characters, with the
    /// six characters between "Z" and "a" (the scrambler's only non-letters) replaced by "A" to "F".</summary>
    internal static string MakeAppWiseUserId(long utcTicks, ReadOnlySpan<string> scramblers)
    {
        // Present-day tick counts have 18 digits, so the text starts with 46 zeros; the scrambling
        // is what spreads variation over all positions.
        string id = utcTicks.ToString("D64", CultureInfo.InvariantCulture);
        bool scrambled = false;
        foreach (string scrambler in scramblers)
            if (!string.IsNullOrEmpty(scrambler))
            {
                // Each round works on the result of the one before, so the order of the texts is
                // part of what determines the id.
                id = StringUtilities.ScrambleBy(id, scrambler);
                scrambled = true;
            }
        // Digits are no letters: with nothing to scramble by, the time scrambles itself.
        if (!scrambled) id = StringUtilities.ScrambleBy(id, id);
        id = StringUtilities.ShrinkWithBlending(id, AppWiseUserIdLength);
        // "[" is one past "Z" and gives 'A' + 0, that is "A"; the backquote is six past and gives
        // "F". The formula needs both ends of the range left out, since "Z" itself would become
        // "@" and fail IsAppWiseUserId.
        return StringUtilities.DoForAllCharsInRange(id, 'Z', 'a', static c => (char)('A' + (c - 'Z' - 1)));
    }

    /// <summary>
    /// Changing this makes every id of the old length fail IsAppWiseUserId, so existing
    /// installations would get a new id at their next start. The "D64" format above is a separate
    /// number.
    /// </summary>
    private const int AppWiseUserIdLength = 64;

    /// <summary>
    /// The test that decides whether a stored id is kept. The length check also turns away the
    /// empty text, and digits or accented letters fail the loop.
    /// </summary>
    internal static bool IsAppWiseUserId(string id)
    {
        if (id.Length != AppWiseUserIdLength) return false;
        foreach (char c in id)
            if (!char.IsAsciiLetter(c)) return false;
        return true;
    }

    // ----- mediation-ready -----

    private void OnSdkInitialized()
    {
        // The order below matters: retry timers before the first loads, pipelines and gap timers
        // before the real functions are bound, and the initialised event last. A second run on the
        // same controller would add the pipeline steps and listeners again.
        _stopwatch.Stop();
        MovartaSDK.SendAnalyticEvent("AD_MED_SDK_INITIALIZED", new Dictionary<string, object> { ["elapsedMilliseconds"] = _stopwatch.ElapsedMilliseconds });
        // Created before any load is requested, because a failed load restarts its timer without a
        // null check.
        _bannerRetryRequestTimer = new Timer().SetOnComplete(LoadBanner);
        _interstitialRetryRequestTimer = new Timer().SetOnComplete(LoadInterstitial);
        _rewardedRetryRequestTimer = new Timer().SetOnComplete(LoadRewarded);
        // Must come before the LoadInterstitial call below, which returns while this is false.
        _ready = true;
        LoadRewarded();
        HideBanner();
        if (_isInterstitialEnabled) LoadInterstitial();
        if (_isBannerEnabled)
        {
            LoadBanner();
            if (ShowBannerAutomatically) ShowBanner();
        }
        // The countdown starts now, so the first paced interstitial has to wait a full gap after
        // initialisation. Each time it runs out, an event reports that a new opportunity has
        // opened.
        _interstitialShowGapTimer = new Timer().SetDuration(_intShowGap)
            .SetOnComplete(static () => MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdIntMOpp)).Start();
        _interstitialPipeline
            .AddSuccessCondition(() => _interstitialShowGapTimer!.IsDone)
            .AddSuccessCondition(IsInterstitialReady)
            .AddFailCallback(SendGapOpportunityIfReady)
            .AddSuccessCallback(ShowInterstitialStep)
            .SetRunRepeatedly();
        _noTouchInterstitialPipeline
            .AddSuccessCondition(IsInterstitialReady)
            .AddFailCallback(SendGapOpportunityIfReady)
            .AddSuccessCallback(ShowInterstitialStep)
            .SetRunRepeatedly();
        // The gap counts from the close of an ad, not from its start. The lambda reads the field
        // when the ad closes, so a gap changed meanwhile is used.
        MovartaSDK.AddListener(MovartaEvent.Advertisement.Interstitial.OnAdHiddenEvent, (object _) => RestartGap(_intShowGap));
        // On when the key is absent. When it is configured off, closing a rewarded ad leaves the
        // interstitial countdown as it was.
        if (GetConfigSafe(SDKConfigKeys.BOOL_RESET_INTERSTITIAL_GAP_AFTER_REWARDED, true))
            MovartaSDK.AddListener(MovartaEvent.Advertisement.Rewarded.OnAdHiddenEvent, (object _) => RestartGap(_intShowGapAfterRewarded));
        // Started here too, so a rewarded request within the first second after initialisation is
        // refused with a false answer.
        _rewardedSpamPreventTimer = new Timer().SetDuration(RewardedSpamInterval).Start();
        BuildRewardedPipeline();
        BindFinalFunctions();
        // Kept after the gap timer's creation, because the handler uses that timer and may run at
        // once if the fetch has already completed.
        MovartaSDK.DoIfOrWhenOccured(MovartaEvent.RemoteConfig.FetchingCompleted, OnRCFetchCompleted);
        // Sent last, so a listener that asks for an ad straight away reaches the real functions
        // instead of the placeholders.
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.OnMediationSdkInitializedEvent);
    }

    /// <summary>
    /// Starts a full new countdown, whatever was left of the old one; the gap setters alter the
    /// timer without restarting it.
    /// </summary>
    private void RestartGap(int seconds) => _interstitialShowGapTimer!.SetDuration(seconds).Restart();

    protected override void OnApplicationPause(bool pauseStatus) => _network.OnApplicationPause(pauseStatus);

    // ----- binder -----

    private static void BindPlaceholders()
    {
        // Commands only log here and queries log and return a harmless value, so calling too early
        // does not throw. The rewarded request is the exception, as it also sends an answer.
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowInterstitialAd, (object? _) => { Placeholder("ShowInterstitialAd"); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowGaplessInterstitialAd, (object? _) => { Placeholder("ShowInterstitialAdGapless"); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowRewardedAd, (object? placement) =>
        {
            MovartaSDK.LogError(string.Format(CultureInfo.InvariantCulture, "Called Before SDK Initialization : {0} : {1}", "ShowRewardedAd", placement));
            // Every rewarded request is answered: a caller waiting for its result must never wait forever.
            SendRewardedResult(placement as string, false);
        });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowBannerField, () => { Placeholder("ShowBanner"); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.HideBannerField, () => { Placeholder("HideBanner"); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.SetInterstitialGapTimerDuration, (object? _) => { Placeholder("SetInterstitialGapDuration"); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.SetInterstitialAfterRewardedGapDuration, (object? _) => { Placeholder("SetInterstitialGapDurationAfterRewarded"); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.GetInterstitialGapTimerDuration, () =>
        {
            Placeholder("GetInterstitialGapDuration");
            return GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 0);
        });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.GetInterstitialAfterRewardedGapDuration, () =>
        {
            Placeholder("GetInterstitialGapDurationAfterRewarded");
            // Falls back from the after-rewarded gap to the plain gap and then to 0: with only a
            // plain gap of 30 configured, the result is 30.
            return GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, GetConfigSafe(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 0));
        });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsInterstitialAdInGap, () => { Placeholder("IsInterstitialInGap"); return false; });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsInterstitialAdReady, () => { Placeholder("IsInterstitialAdReady"); return false; });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsRewardedAdReady, () => { Placeholder("IsRewardedAdReady"); return false; });
    }

    private static void Placeholder(string operation) => MovartaSDK.LogError("Called Before SDK Initialization : " + operation);

    /// <summary>The switches: final from the start.</summary>
    private static void BindSwitches()
    {
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.DisableBannerAds, () => { DisableBanner(); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.EnableBannerAds, () => { EnableBanner(); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.DisableInterstitialAds, () => { DisableInterstitial(); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.EnableInterstitialAds, () => { EnableInterstitial(); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.AreInterstitialAdsDisabled, static () => !_isInterstitialEnabled);
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.AreBannerAdsDisabled, static () => !_isBannerEnabled);
    }

    /// <summary>
    /// Rebinds every key that BindPlaceholders bound. A key added there needs its real function
    /// here too, or it goes on reporting that the SDK is not initialised. An argument that is not a
    /// string arrives as a null placement.
    /// </summary>
    private void BindFinalFunctions()
    {
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowInterstitialAd, (object? p) => { ShowInterstitial(p as string); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowGaplessInterstitialAd, (object? p) => { ShowGaplessInterstitial(p as string); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowRewardedAd, (object? p) => { ShowRewarded(p as string); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowBannerField, () => { ShowBanner(); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.HideBannerField, () => { HideBanner(); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.SetInterstitialGapTimerDuration, (object? d) => { SetInterstitialGapDuration(d); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.SetInterstitialAfterRewardedGapDuration, (object? d) => { SetInterstitialGapDurationAfterRewarded(d); });
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.GetInterstitialGapTimerDuration, () => _intShowGap);
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.GetInterstitialAfterRewardedGapDuration, () => _intShowGapAfterRewarded);
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsInterstitialAdInGap, () => IsInterstitialInGap());
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsInterstitialAdReady, () => IsInterstitialReady());
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsRewardedAdReady, () => IsRewardedReady());
    }

    // ----- interstitials -----

    /// <summary>The paced request of every level load: shown only when the gap has run out and an interstitial is ready.</summary>
    public void ShowInterstitial(string? placement) => RequestInterstitial(placement, _interstitialPipeline);

    /// <summary>The request of the idle-time interstitial: needs only a ready interstitial.</summary>
    public void ShowGaplessInterstitial(string? placement) => RequestInterstitial(placement, _noTouchInterstitialPipeline);

    /// <summary>
    /// The common entry of both interstitial requests. While interstitials are switched off it
    /// records the placement but sends no opportunity event and evaluates nothing. The caller gets
    /// no answer either way, unlike with a rewarded request.
    /// </summary>
    private void RequestInterstitial(string? placement, MovartaSDK.Pipeline pipeline)
    {
        _interstitialImpressionSource = placement ?? MovartaSDK.NOT_SET;
        if (!_isInterstitialEnabled) return;
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdIntOpp);
        pipeline.Evaluate();
    }

    /// <summary>
    /// Runs after a refused request. If an interstitial is ready, the gap was what held it back,
    /// and that missed chance is reported; with none ready, nothing is sent.
    /// </summary>
    private void SendGapOpportunityIfReady()
    {
        if (IsInterstitialReady()) MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdIntGOpp);
    }

    private void ShowInterstitialStep()
    {
        string placement = _interstitialImpressionSource ?? MovartaSDK.NOT_SET;
        MovartaAdInfo record = StartRecord(MovartaAdType.INTERSTITIAL, _lastLoadedIntAdInfo, placement);
        // Both events go out before the network is called, so listeners can prepare before the ad
        // covers the game.
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdIntStart, data: record);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnJustBeforeAdStartEvent);
        _fullScreenAdOnScreen = true;
        _network.ShowInterstitial(placement);
    }

    /// <summary>
    /// The record of an ad about to show: filled from the last loaded ad's info, or, when none is known,
    /// the country, revenue 0 and network "NullAdInfo".
    /// </summary>
    private static MovartaAdInfo StartRecord(MovartaAdType type, MediationAdInfo? lastLoaded, string? placement)
    {
        MovartaAdInfo record = MovartaAdInfo.New(type);
        // The adapter may fill any part of the record, so the impression source is set after it.
        // That source is the requested placement, or the undefined value when it is null, which
        // only a rewarded request can pass.
        if (lastLoaded != null) MovartaIronSourceAdapter.Set(record, lastLoaded);
        else
        {
            record.Country = OptionalModules.Country();
            record.Revenue = 0;
            record.AdNetwork = NullAdInfoNetwork;
        }
        record.ImpressionSource = placement ?? MovartaAdInfo.UNDEFINED_VALUE;
        return record;
    }

    public void LoadInterstitial()
    {
        // The retry timer also calls this, so a retry that fires while interstitials are off loads
        // nothing, and loading resumes through EnableInterstitial.
        if (!_isInterstitialEnabled || !_ready) return;
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnAdLoadRequested, data: MovartaAdInfo.New(MovartaAdType.INTERSTITIAL));
        _network.LoadInterstitial();
        MovartaSDK.SendAnalyticEvent("AD_INT_LOAD_REQUESTED");
    }

    public static void EnableInterstitial()
    {
        // Repeated calls must not request another load. Without a controller only the flag
        // changes, and OnSdkInitialized does the loading.
        if (_isInterstitialEnabled) return;
        _isInterstitialEnabled = true;
        _instance?.LoadInterstitial();
    }

    /// <summary>Stops interstitials; an interstitial already loaded stays loaded.</summary>
    public static void DisableInterstitial() => _isInterstitialEnabled = false;

    public bool IsInterstitialReady() => _network.IsInterstitialReady();

    /// <summary>
    /// False while the timer does not exist yet, as well as once it has run out.
    /// </summary>
    public bool IsInterstitialInGap() => _interstitialShowGapTimer is { IsDone: false };

    /// <summary>
    /// Stores the gap for later countdowns, and alters the current one only when the last ad was
    /// not a rewarded one. After a rewarded close, a new value of 45 therefore first applies when
    /// an interstitial next closes.
    /// </summary>
    public void SetInterstitialGapDuration(object? seconds)
    {
        _intShowGap = Seconds(seconds);
        if (!_isLastAdRewarded) _interstitialShowGapTimer?.AlterDuration(_intShowGap);
    }

    /// <summary>
    /// The mirror of SetInterstitialGapDuration: the current countdown changes only if a rewarded
    /// ad closed last.
    /// </summary>
    public void SetInterstitialGapDurationAfterRewarded(object? seconds)
    {
        _intShowGapAfterRewarded = Seconds(seconds);
        if (_isLastAdRewarded) _interstitialShowGapTimer?.AlterDuration(_intShowGapAfterRewarded);
    }

    /// <summary>
    /// Takes a boxed int and nothing else: 30 passes, while 30f, 30L, "30" and null throw. Both
    /// setters call it before touching any state, so a bad value leaves the old gap in force.
    /// </summary>
    private static int Seconds(object? boxed) => boxed as int? ?? throw new ArgumentException($"a gap duration is a whole number of seconds, not {boxed ?? "nothing"}");

    /// <summary>The remote gaps: the plain gap's new length applies to a running countdown; a gap that had run out starts over.</summary>
    public void OnRCFetchCompleted()
    {
        // The remote-configuration module has copied (and checked) the same values into the configuration.
        _intShowGap = MovartaRemoteConfig.RemoteGap(MovartaRemoteConfig.InterstitialShowGap, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP), report: false);
        _interstitialShowGapTimer!.SetDuration(_intShowGap);
        // Only stored; it reaches the timer when a rewarded ad next closes, or through
        // SetInterstitialGapDurationAfterRewarded.
        _intShowGapAfterRewarded = MovartaRemoteConfig.RemoteGap(MovartaRemoteConfig.AftRewIntShowGap, GapAfterRewardedConfig(), report: false);
        // Example: a gap of 30 has run out and the remote value is 60, so a new countdown of 60
        // begins and a paced request is refused until it ends.
        if (_interstitialShowGapTimer.IsDone) _interstitialShowGapTimer.Restart();
    }

    // ----- errors -----

    /// <summary>"InternalAnalytic_OnAdErrorEvent" with the analytic event's name and the error's parameters (the tracking module sends it).</summary>
    public static void SendErrorEvent(string analyticEventName, MediationError error, Dictionary<string, object>? extra = null)
    {
        var parameters = new Dictionary<string, object>
        {
            ["code"] = error.Code,
            ["description"] = error.Description,
            ["error_code"] = error.Code,
        };
        // On a clash the caller's extra value wins over the error's own. A rewarded display
        // failure uses this to add the "adNetwork" entry.
        if (extra != null) DictionaryUtilities.AddRange(parameters, extra, DictionaryUtilities.ConflictMode.OVERWRITE);
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdErrorEvent, data: (analyticEventName, parameters));
    }

    /// <summary>Sends the named analytic event when the error means no fill (509 or 510).</summary>
    public static void CheckForNoFillError(MediationError error, string analyticEventName)
    {
        if (error.Code is MediationErrorCodes.NoAdsToShow or MediationErrorCodes.NoFill) MovartaSDK.SendAnalyticEvent(analyticEventName);
    }

    /// <summary>
    /// The no-fill pair is the same as in CheckForNoFillError, so the two need to change together.
    /// Any code not listed becomes Custom.
    /// </summary>
    public static MovartaAdErrorType GetMovartaAdErrorType(MediationError error) => error.Code switch
    {
        MediationErrorCodes.NoAdsToShow or MediationErrorCodes.NoFill => MovartaAdErrorType.NoFill,
        MediationErrorCodes.NoConnection => MovartaAdErrorType.NoConnection,
        _ => MovartaAdErrorType.Custom,
    };

    /// <summary>
    /// Returns the mutable static state to the values of its initialisers; a new mutable static
    /// field in this class needs a line here. Clearing _instance only drops the reference, after
    /// which CreateController would build a new controller.
    /// </summary>
    [StaticReset]
    internal static void Reset()
    {
        _stopwatch.Reset();
        _bannerHeight = _bannerNoScaledHeight = -1f;
        _screenResolutionHeight = 0f;
        _bannerShown = false;
        _isLastAdRewarded = false;
        _isInterstitialEnabled = true;
        _isBannerEnabled = true;
        _instance = null;
        ResetBannerStyle();
    }
}
