using System.Globalization;
using System.Text.Json;
using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>How the next full-screen ad goes, when a test or a trial scripts it.</summary>
public enum ShowOutcome
{
    /// <summary>As the settings' dice decide.</summary>
    Normal = 0,
    /// <summary>The show fails.</summary>
    ShowFailure = 1,
    /// <summary>The viewer closes the ad as soon as the close button appears, before the reward.</summary>
    SkipReward = 2,
    /// <summary>The network reports the reward only after the close (<see cref="SimulatedAdNetwork.RewardAfterCloseSeconds"/> later).</summary>
    RewardAfterClose = 3,
}

/// <summary>
/// A mediation network of our own for the desktop: loads fill by the configured rate after the configured
/// latency or fail with the configured error code; full-screen ads are drawn over the game (network name,
/// countdown, a close button after a few seconds; a rewarded ad pays when its countdown completes) and
/// freeze the game's time while they are open; the banner is a strip at the bottom of the screen. Time is
/// real (unscaled) time, since the game is paused while an ad is open. Where nobody clicks (headless runs,
/// tests) full-screen ads close by themselves. Tests can force no fill, a show failure or a skipped
/// reward, and read every call the SDK made.
/// </summary>
public sealed class SimulatedAdNetwork : IMediationNetwork
{
    public const string ObjectName = "~SimulatedAdNetwork";
    public const string DefaultRewardedPlacement = "DefaultRewardedVideo";
    public const string RewardName = "Virtual Item";
    /// <summary>The metadata that, set to "enable" before <see cref="Init"/>, makes the test suite available.</summary>
    public const string TestSuiteMetaDataKey = "is_test_suite";
    public const string TestSuitePlacement = "TestSuite";

    private readonly System.Random _dice;
    private readonly string[] _networkNames;
    private readonly List<(string Key, string Value)> _metaData = new();
    private readonly Queue<ShowOutcome> _outcomes = new();
    private readonly List<(double DueAt, FullScreenAd Ad)> _lateRewards = new();
    private List<Action> _callbacks = new();
    private List<Action> _running = new();
    private readonly Format _interstitial, _rewarded, _banner;
    private GameObject? _driver;
    private SimulatedBannerView? _bannerView;
    private SimulatedTestSuiteView? _testSuite;
    private double _initDueAt = double.NaN;
    private bool _pauseGame;
    private bool _appPaused;
    private float _savedTimeScale = 1f;
    private double _lifetimeRevenue;
    private int _serial;

    public SimulatedAdNetwork(AdNetworkSettings settings, bool closesByItself, int? seed = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        ClosesByItself = closesByItself;
        int s = seed ?? settings.Seed;
        _dice = s != 0 ? new System.Random(s) : new System.Random();
        _networkNames = settings.NetworkNames.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (_networkNames.Length == 0) _networkNames = ["SimulatedNetwork"];
        _interstitial = new Format(MediationAdUnit.Interstitial, "interstitial");
        _rewarded = new Format(MediationAdUnit.RewardedVideo, "rewarded_video");
        _banner = new Format(MediationAdUnit.Banner, "banner");
    }

    public AdNetworkSettings Settings { get; }

    /// <summary>Full-screen ads close by themselves after their countdown (or, with a skipped reward, when the close button appears).</summary>
    public bool ClosesByItself { get; set; }

    /// <summary>How long after its close an ad scripted with <see cref="ShowOutcome.RewardAfterClose"/> reports the reward (seconds of unscaled time).</summary>
    public double RewardAfterCloseSeconds { get; set; }

    /// <summary>Every load fails with the format's error code while set.</summary>
    public bool ForceNoFill { get; set; }

    // ----- what the SDK asked for -----

    /// <summary>Every metadata pair, in the order set.</summary>
    public IReadOnlyList<(string Key, string Value)> MetaData => _metaData;
    public bool? Consent { get; private set; }
    public bool? AdQualityConsent { get; private set; }
    public bool ManualRewardedLoading { get; private set; }
    public bool PausesGame => _pauseGame;
    public string? UserId { get; private set; }
    public string? AppKey { get; private set; }
    public (string AppKey, string UserId, bool ErrorsOnly)? AdQuality { get; private set; }
    public IReadOnlyList<MediationAdUnit> AdUnits { get; private set; } = [];
    public bool Initialized { get; private set; }
    /// <summary>The metadata "is_test_suite" was "enable" when <see cref="Init"/> was called.</summary>
    public bool TestSuiteEnabled { get; private set; }
    /// <summary>The test suite's screen is open.</summary>
    public bool TestSuiteOpen => SceneObject.Alive(_testSuite);
    public int BannerLoads => _banner.Loads;
    /// <summary>Placements of every show call, in order (interstitial and rewarded).</summary>
    public List<string?> ShowCalls { get; } = new();

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>The banner is loaded and displayed (drawn while no full-screen ad covers it).</summary>
    public bool BannerVisible => _banner.Ready != null && BannerDisplayed && !BannerDestroyed;
    public bool BannerDisplayed { get; private set; }
    public bool BannerDestroyed { get; private set; }
    public BannerSize? BannerSize { get; private set; }

    /// <summary>Makes the next full-screen ads go as scripted, one outcome per show.</summary>
    public void EnqueueShowOutcome(ShowOutcome outcome) => _outcomes.Enqueue(outcome);

    /// <summary>An ad kept from an earlier launch: ready now, without a load callback.</summary>
    public void MakeAvailableWithoutCallback(MediationAdUnit unit)
    {
        Format f = unit switch { MediationAdUnit.Interstitial => _interstitial, MediationAdUnit.RewardedVideo => _rewarded, _ => _banner };
        f.Ready = NewAdInfo(f, f == _interstitial ? Settings.InterstitialRevenue : f == _rewarded ? Settings.RewardedRevenue : Settings.BannerRevenue);
    }

    /// <summary>The network says no rewarded video is available any more.</summary>
    public void ReportRewardedUnavailable()
    {
        _rewarded.Ready = null;
        Post(() => RewardedUnavailable?.Invoke());
    }

    // ----- set-up -----

    public void SetMetaData(string key, string value) => _metaData.Add((key, value));
    public void SetConsent(bool consent) => Consent = consent;
    public void SetManualLoadRewardedVideo(bool manual) => ManualRewardedLoading = manual;
    public void SetPauseGame(bool pause) => _pauseGame = pause;
    public void SetUserId(string userId) => UserId = userId;
    public void InitAdQuality(string appKey, string userId, bool errorsOnly) => AdQuality = (appKey, userId, errorsOnly);
    public void SetAdQualityUserConsent(bool consent) => AdQualityConsent = consent;

    public void Init(string appKey, params MediationAdUnit[] adUnits)
    {
        EnsureDriver();
        if (AppKey != null) return;
        AppKey = appKey;
        AdUnits = adUnits.ToArray();
        TestSuiteEnabled = _metaData.Exists(m => m.Key == TestSuiteMetaDataKey && string.Equals(m.Value, "enable", StringComparison.OrdinalIgnoreCase));
        _initDueAt = Now + Math.Max(0, Settings.InitSeconds);
    }

    public void OnApplicationPause(bool paused) => _appPaused = paused;

    // ----- integration checks -----

    /// <summary>The network's names, each with an adapter of its own.</summary>
    public IReadOnlyList<string> NetworkNames => _networkNames;

    public void ValidateIntegration()
    {
        const string Label = "[SimulatedAds] ";
        Debug.Log(Label + "--- integration check ---");
        if (AppKey == null) Debug.LogWarning(Label + "Init: not called");
        else
        {
            string units = string.Join(", ", AdUnits);
            Debug.Log(Label + $"Init: {(Initialized ? "done" : "waiting for the network")} (app key {Secrets.Mask(AppKey)}; ad units {units})");
        }
        if (Consent is bool consent) Debug.Log(Label + "Consent: " + (consent ? "given" : "refused"));
        else Debug.LogWarning(Label + "Consent: not set");
        if (string.IsNullOrEmpty(UserId)) Debug.LogWarning(Label + "User id: not set");
        else Debug.Log(Label + "User id: set");
        foreach (string network in _networkNames) Debug.Log(Label + $"Adapter {network} - VERIFIED");
        Debug.Log(Label + "Test suite: " + (TestSuiteEnabled ? "enabled" : $"off (the metadata \"{TestSuiteMetaDataKey}\" = \"enable\" before Init turns it on)"));
        Debug.Log(Label + "--- end of the integration check ---");
    }

    public void LaunchTestSuite()
    {
        if (!Initialized)
        {
            Debug.LogError("[SimulatedAds] the test suite opens only once the network is initialised");
            return;
        }
        if (!TestSuiteEnabled)
        {
            Debug.LogError($"[SimulatedAds] the test suite is not enabled: set the metadata \"{TestSuiteMetaDataKey}\" to \"enable\" before Init");
            return;
        }
        if (TestSuiteOpen) return;
        _testSuite = SimulatedTestSuiteView.Build(this);
    }

    /// <summary>Full-screen ads draw over the test suite while it is open (as everything of the network does over the app).</summary>
    private int AdSortingOrder => TestSuiteOpen ? SimulatedTestSuiteView.SortingOrder + 1 : SimulatedAdView.SortingOrder;

    /// <summary>What the test suite shows of a format: the ready ad (if any) and whether a load is on its way.</summary>
    internal (MediationAdInfo? Ready, bool Loading) StateOf(MediationAdUnit unit)
    {
        Format f = unit switch { MediationAdUnit.Interstitial => _interstitial, MediationAdUnit.RewardedVideo => _rewarded, _ => _banner };
        return (f.Ready, !double.IsNaN(f.DueAt));
    }

    // ----- interstitials -----

    public void LoadInterstitial() => Load(_interstitial, Settings.InterstitialLoadSeconds);
    public bool IsInterstitialReady() => _interstitial.Ready != null;

    public void ShowInterstitial(string placementName)
    {
        ShowCalls.Add(placementName);
        Show(_interstitial, placementName, Settings.InterstitialShowFailureChance, Settings.InterstitialLengthSeconds, Settings.InterstitialCloseAfterSeconds);
    }

    // ----- rewarded videos -----

    public void LoadRewardedVideo() => Load(_rewarded, Settings.RewardedLoadSeconds);
    public bool IsRewardedVideoAvailable() => _rewarded.Ready != null;

    public void ShowRewardedVideo(string? placementName)
    {
        ShowCalls.Add(placementName);
        Show(_rewarded, placementName, Settings.RewardedShowFailureChance, Settings.RewardedLengthSeconds, Settings.RewardedCloseAfterSeconds);
    }

    // ----- banners -----

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        BannerSize = size;
        BannerDestroyed = false;
        _banner.Ready = null;
        Load(_banner, Settings.BannerLoadSeconds);
    }

    /// <summary>The loaded banner's info, while there is one.</summary>
    public MediationAdInfo? BannerInfo => _banner.Ready;

    public void DisplayBanner()
    {
        BannerDisplayed = true;
        // Enabled again at every display, the strip draws after whatever the SDK drew under it.
        if (!SceneObject.Alive(_bannerView))
        {
            var go = new GameObject(SimulatedBannerView.ObjectName);
            SceneObject.DontDestroyOnLoad(go);
            _bannerView = go.AddComponent<SimulatedBannerView>();
            _bannerView.Network = this;
        }
        _bannerView!.enabled = false;
        _bannerView.enabled = true;
    }
    public void HideBanner() => BannerDisplayed = false;

    public void DestroyBanner()
    {
        BannerDisplayed = false;
        BannerDestroyed = true;
        _banner.Ready = null;
        _banner.DueAt = double.NaN;
    }

    /// <summary>A click on the banner strip.</summary>
    public void ClickBanner()
    {
        if (!BannerVisible) return;
        MediationAdInfo info = _banner.Ready!;
        Post(() => BannerClicked?.Invoke(info));
    }

    // ----- callbacks -----

    public event Action? InitializationCompleted;
    public event Action<MediationImpressionData>? ImpressionDataReady;
    public event Action<MediationAdInfo>? RewardedOpened;
    public event Action<MediationPlacement, MediationAdInfo>? RewardedClicked;
    public event Action<MediationAdInfo>? RewardedClosed;
    public event Action<MediationPlacement, MediationAdInfo>? RewardedGranted;
    public event Action<MediationError>? RewardedLoadFailed;
    public event Action<MediationAdInfo>? RewardedReady;
    public event Action<MediationAdInfo>? RewardedAvailable;
    public event Action<MediationError, MediationAdInfo>? RewardedShowFailed;
    public event Action? RewardedUnavailable;
    public event Action<MediationAdInfo>? InterstitialOpened;
    public event Action<MediationAdInfo>? InterstitialClicked;
    public event Action<MediationAdInfo>? InterstitialClosed;
    public event Action<MediationAdInfo>? InterstitialShowSucceeded;
    public event Action<MediationError>? InterstitialLoadFailed;
    public event Action<MediationAdInfo>? InterstitialReady;
    public event Action<MediationError, MediationAdInfo>? InterstitialShowFailed;
    public event Action<MediationAdInfo>? BannerClicked;
    public event Action<MediationAdInfo>? BannerLoaded;
    public event Action<MediationError>? BannerLoadFailed;

    // ----- inside -----

    private sealed class Format(MediationAdUnit unit, string adUnit)
    {
        public readonly MediationAdUnit Unit = unit;
        public readonly string AdUnit = adUnit;
        public MediationAdInfo? Ready;
        public double DueAt = double.NaN;
        public int Loads;
    }

    private static double Now => Time.unscaledTimeAsDouble;

    private void Post(Action callback) => _callbacks.Add(callback);

    private void Load(Format f, double latency)
    {
        EnsureDriver();
        f.Loads++;
        // A load while one is on its way, or while an ad is ready, changes nothing.
        if (!double.IsNaN(f.DueAt) || f.Ready != null) return;
        f.DueAt = Now + Math.Max(0, latency);
    }

    private void CompleteLoad(Format f)
    {
        f.DueAt = double.NaN;
        (double fill, int code, double revenue) = f.Unit switch
        {
            MediationAdUnit.Interstitial => (Settings.InterstitialFillRate, Settings.InterstitialErrorCode, Settings.InterstitialRevenue),
            MediationAdUnit.RewardedVideo => (Settings.RewardedFillRate, Settings.RewardedErrorCode, Settings.RewardedRevenue),
            _ => (Settings.BannerFillRate, Settings.BannerErrorCode, Settings.BannerRevenue),
        };
        if (ForceNoFill || _dice.NextDouble() >= fill)
        {
            var error = new MediationError(code, Describe(code));
            switch (f.Unit)
            {
                case MediationAdUnit.Interstitial: InterstitialLoadFailed?.Invoke(error); break;
                case MediationAdUnit.RewardedVideo: RewardedLoadFailed?.Invoke(error); break;
                default: BannerLoadFailed?.Invoke(error); break;
            }
            return;
        }
        MediationAdInfo info = NewAdInfo(f, revenue);
        f.Ready = info;
        switch (f.Unit)
        {
            case MediationAdUnit.Interstitial: InterstitialReady?.Invoke(info); break;
            case MediationAdUnit.RewardedVideo:
                // Without manual loading the network announces availability instead of a finished load.
                if (ManualRewardedLoading) RewardedReady?.Invoke(info);
                else RewardedAvailable?.Invoke(info);
                break;
            default:
                BannerLoaded?.Invoke(info);
                ImpressionDataReady?.Invoke(Impression(info, null));
                break;
        }
    }

    private static string Describe(int code) => code switch
    {
        MediationErrorCodes.NoAdsToShow => "No ads to show",
        MediationErrorCodes.NoFill => "No fill: the ad servers answered without an ad",
        MediationErrorCodes.NoConnection => "No internet connection",
        MediationErrorCodes.ShowFailed => "The ad could not be displayed",
        _ => "Error " + code.ToString(CultureInfo.InvariantCulture),
    };

    private MediationAdInfo NewAdInfo(Format f, double revenue)
    {
        string network = _networkNames[_dice.Next(_networkNames.Length)];
        _serial++;
        return new MediationAdInfo
        {
            AuctionId = _dice.NextInt64().ToString("x16", CultureInfo.InvariantCulture),
            AdUnit = f.AdUnit,
            Country = "US",
            Ab = "A",
            SegmentName = "",
            AdNetwork = network,
            InstanceName = network + " Bidding",
            InstanceId = (1000 + _serial).ToString(CultureInfo.InvariantCulture),
            Revenue = revenue,
            Precision = "BID",
            LifetimeRevenue = _lifetimeRevenue + revenue,
            EncryptedCpm = "",
        };
    }

    private MediationImpressionData Impression(MediationAdInfo info, string? placement)
    {
        _lifetimeRevenue += info.Revenue ?? 0;
        var all = new Dictionary<string, object?>
        {
            ["auctionId"] = info.AuctionId, ["adUnit"] = info.AdUnit, ["country"] = info.Country, ["ab"] = info.Ab,
            ["segmentName"] = info.SegmentName, ["placement"] = placement, ["adNetwork"] = info.AdNetwork,
            ["instanceName"] = info.InstanceName, ["instanceId"] = info.InstanceId, ["revenue"] = info.Revenue,
            ["precision"] = info.Precision, ["lifetimeRevenue"] = _lifetimeRevenue, ["encryptedCPM"] = info.EncryptedCpm,
        };
        return new MediationImpressionData
        {
            AuctionId = info.AuctionId, AdUnit = info.AdUnit, Country = info.Country, Ab = info.Ab, SegmentName = info.SegmentName,
            Placement = placement, AdNetwork = info.AdNetwork, InstanceName = info.InstanceName, InstanceId = info.InstanceId,
            Revenue = info.Revenue, Precision = info.Precision, LifetimeRevenue = _lifetimeRevenue, EncryptedCpm = info.EncryptedCpm,
            AllData = JsonSerializer.Serialize(all),
        };
    }

    private void Show(Format f, string? placement, double failureChance, double length, double closeAfter)
    {
        EnsureDriver();
        ShowOutcome outcome = _outcomes.Count > 0 ? _outcomes.Dequeue() : ShowOutcome.Normal;
        MediationAdInfo? info = f.Ready;
        MediationError? error = null;
        if (Showing != null) error = new MediationError(MediationErrorCodes.ShowFailed, "Another ad is on screen");
        else if (info == null) error = new MediationError(MediationErrorCodes.NoAdsToShow, Describe(MediationErrorCodes.NoAdsToShow));
        else if (outcome == ShowOutcome.ShowFailure || (outcome == ShowOutcome.Normal && _dice.NextDouble() < failureChance))
        {
            f.Ready = null;
            error = new MediationError(MediationErrorCodes.ShowFailed, Describe(MediationErrorCodes.ShowFailed));
        }
        if (error != null)
        {
            MediationAdInfo failed = info ?? new MediationAdInfo();
            if (f.Unit == MediationAdUnit.Interstitial) Post(() => InterstitialShowFailed?.Invoke(error, failed));
            else Post(() => RewardedShowFailed?.Invoke(error, failed));
            return;
        }
        f.Ready = null;
        var ad = new FullScreenAd(this, f.Unit, placement, info!, outcome, Math.Max(0, length), Math.Max(0, closeAfter));
        Showing = ad;
        if (_pauseGame)
        {
            _savedTimeScale = Time.timeScale;
            Time.timeScale = 0f;
        }
        ad.View = SimulatedAdView.Build(ad, AdSortingOrder).GetComponent<SimulatedAdView>();
        MediationImpressionData impression = Impression(info!, placement);
        if (f.Unit == MediationAdUnit.Interstitial)
        {
            Post(() =>
            {
                InterstitialOpened?.Invoke(info!);
                InterstitialShowSucceeded?.Invoke(info!);
                ImpressionDataReady?.Invoke(impression);
            });
        }
        else
        {
            Post(() =>
            {
                RewardedOpened?.Invoke(info!);
                ImpressionDataReady?.Invoke(impression);
            });
        }
    }

    internal MediationPlacement PlacementOf(FullScreenAd ad) => new(ad.Placement ?? DefaultRewardedPlacement, RewardName, 1);

    internal void Grant(FullScreenAd ad)
    {
        MediationPlacement p = PlacementOf(ad);
        Post(() => RewardedGranted?.Invoke(p, ad.Info));
    }

    internal void Clicked(FullScreenAd ad)
    {
        if (ad.Format == MediationAdUnit.Interstitial) Post(() => InterstitialClicked?.Invoke(ad.Info));
        else
        {
            MediationPlacement p = PlacementOf(ad);
            Post(() => RewardedClicked?.Invoke(p, ad.Info));
        }
    }

    internal void Closed(FullScreenAd ad)
    {
        if (Showing != ad) return;
        Showing = null;
        if (ad.View != null) SceneObject.Destroy(ad.View.gameObject);
        ad.View = null;
        if (_pauseGame) Time.timeScale = _savedTimeScale;
        if (ad.Format == MediationAdUnit.Interstitial) Post(() => InterstitialClosed?.Invoke(ad.Info));
        else
        {
            Post(() => RewardedClosed?.Invoke(ad.Info));
            if (ad.Outcome == ShowOutcome.RewardAfterClose) _lateRewards.Add((Now + Math.Max(0, RewardAfterCloseSeconds), ad));
        }
    }

    /// <summary>Once a frame, on the main thread: due loads, the open ad's clock, then the callbacks in the order they arose.</summary>
    internal void Tick(float unscaledDelta)
    {
        double now = Now;
        if (!double.IsNaN(_initDueAt) && now >= _initDueAt - 1e-6)
        {
            _initDueAt = double.NaN;
            Initialized = true;
            Post(() => InitializationCompleted?.Invoke());
        }
        foreach (Format f in (ReadOnlySpan<Format>)[_interstitial, _rewarded, _banner])
            if (!double.IsNaN(f.DueAt) && now >= f.DueAt - 1e-6)
            {
                Format due = f;
                Post(() => CompleteLoad(due));
            }
        if (Showing != null && !_appPaused) Showing.Advance(unscaledDelta);
        for (int i = _lateRewards.Count - 1; i >= 0; i--)
            if (now >= _lateRewards[i].DueAt - 1e-6)
            {
                Grant(_lateRewards[i].Ad);
                _lateRewards.RemoveAt(i);
            }
        while (_callbacks.Count > 0)
        {
            (_running, _callbacks) = (_callbacks, _running);
            foreach (Action a in _running)
            {
                try { a(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            _running.Clear();
        }
    }

    private void EnsureDriver()
    {
        if (SceneObject.Alive(_driver)) return;
        _driver = new GameObject(ObjectName);
        SceneObject.DontDestroyOnLoad(_driver);
        _driver.AddComponent<SimulatedAdNetworkDriver>().Network = this;
    }
}

/// <summary>The network's clock: runs before the game's own per-frame work.</summary>
[DefaultExecutionOrder(int.MinValue + 1)]
internal sealed class SimulatedAdNetworkDriver : MonoBehaviour
{
    [NonSerialized] public SimulatedAdNetwork? Network;

    protected override void Update() => Network?.Tick(Time.unscaledDeltaTime);
}

/// <summary>A full-screen ad on screen: what it shows and how far its countdown is.</summary>
public sealed class FullScreenAd
{
    private readonly SimulatedAdNetwork _network;

    internal FullScreenAd(SimulatedAdNetwork network, MediationAdUnit format, string? placement, MediationAdInfo info, ShowOutcome outcome, double length, double closeAfter)
    {
        _network = network;
        Format = format;
        Placement = placement;
        Info = info;
        Outcome = outcome;
        LengthSeconds = length;
        CloseAfterSeconds = closeAfter;
    }

    public MediationAdUnit Format { get; }
    public string? Placement { get; }
    public MediationAdInfo Info { get; }
    public string NetworkName => Info.AdNetwork ?? "";
    internal ShowOutcome Outcome { get; }
    public double LengthSeconds { get; }
    public double CloseAfterSeconds { get; }
    /// <summary>Seconds on screen (real time, not counting time the app spent paused).</summary>
    public double Elapsed { get; private set; }
    public bool IsRewarded => Format == MediationAdUnit.RewardedVideo;
    /// <summary>What a rewarded video gives (from the network's placement settings); none for an interstitial.</summary>
    public string? Reward => IsRewarded ? _network.Settings.RewardOf(Placement) : null;
    public bool CountdownComplete => Elapsed >= LengthSeconds - 1e-6;
    public bool CloseVisible => Elapsed >= CloseAfterSeconds - 1e-6;
    /// <summary>Whole seconds left on the countdown.</summary>
    public int SecondsLeft => Math.Max(0, (int)Math.Ceiling(LengthSeconds - Elapsed - 1e-6));
    public bool RewardGranted { get; private set; }
    public bool IsOpen { get; private set; } = true;
    internal SimulatedAdView? View { get; set; }

    /// <summary>The close button; ignored until it has appeared.</summary>
    public void Close()
    {
        if (!IsOpen || !CloseVisible) return;
        IsOpen = false;
        _network.Closed(this);
    }

    /// <summary>A click on the ad itself.</summary>
    public void Click()
    {
        if (IsOpen) _network.Clicked(this);
    }

    internal void Advance(double dt)
    {
        if (!IsOpen) return;
        Elapsed += dt;
        if (IsRewarded && !RewardGranted && CountdownComplete && Outcome is not (ShowOutcome.SkipReward or ShowOutcome.RewardAfterClose))
        {
            RewardGranted = true;
            _network.Grant(this);
        }
        View?.Refresh();
        if (!_network.ClosesByItself) return;
        bool closeNow = Outcome == ShowOutcome.SkipReward
            ? CloseVisible
            : Elapsed >= LengthSeconds + _network.Settings.AutoCloseAfterCountdownSeconds - 1e-6 && CloseVisible;
        if (closeNow) Close();
    }
}
