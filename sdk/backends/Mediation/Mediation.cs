namespace com.movarta.sdk.Backends;

/// <summary>The ad units the mediation network is initialised with.</summary>
public enum MediationAdUnit { RewardedVideo = 0, Interstitial = 1, Banner = 2 }

/// <summary>Where a banner sits.</summary>
public enum BannerPosition { Bottom = 0, Top = 1 }

/// <summary>A banner's size in density-independent pixels; <see cref="Adaptive"/> lets the network fit it to the screen.</summary>
public sealed class BannerSize
{
    public static BannerSize Banner => new(320, 50);

    public BannerSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public bool Adaptive { get; private set; }

    public void SetAdaptive(bool adaptive) => Adaptive = adaptive;
}

/// <summary>What the network knows about one ad. Texts it has nothing for are null; revenue in US dollars, when known.</summary>
public sealed class MediationAdInfo
{
    public string? AuctionId { get; init; }
    public string? AdUnit { get; init; }
    public string? Country { get; init; }
    public string? Ab { get; init; }
    public string? SegmentName { get; init; }
    public string? AdNetwork { get; init; }
    public string? InstanceName { get; init; }
    public string? InstanceId { get; init; }
    public double? Revenue { get; init; }
    public string? Precision { get; init; }
    public double? LifetimeRevenue { get; init; }
    public string? EncryptedCpm { get; init; }
}

/// <summary>The placement a rewarded ad was shown for, with the reward it pays.</summary>
public sealed record MediationPlacement(string? PlacementName, string RewardName, int RewardAmount);

/// <summary>A failed load or show: the network's error code and its text.</summary>
public sealed record MediationError(int Code, string Description);

/// <summary>Revenue data of one impression.</summary>
public sealed class MediationImpressionData
{
    public string? AuctionId { get; init; }
    public string? AdUnit { get; init; }
    public string? Country { get; init; }
    public string? Ab { get; init; }
    public string? SegmentName { get; init; }
    public string? Placement { get; init; }
    public string? AdNetwork { get; init; }
    public string? InstanceName { get; init; }
    public string? InstanceId { get; init; }
    public double? Revenue { get; init; }
    public string? Precision { get; init; }
    public double? LifetimeRevenue { get; init; }
    public string? EncryptedCpm { get; init; }
    public int? ConversionValue { get; init; }
    /// <summary>The whole impression as one JSON object.</summary>
    public string? AllData { get; init; }
}

/// <summary>
/// The ad mediation network: initialisation with consent and network metadata, loading and showing
/// interstitials, rewarded videos and banners, and impression data. Every callback arrives on the main
/// thread, after the call that caused it has returned.
/// </summary>
public interface IMediationNetwork
{
    // ----- set-up -----
    void SetMetaData(string key, string value);
    void SetConsent(bool consent);
    /// <summary>Rewarded videos are loaded only when <see cref="LoadRewardedVideo"/> asks.</summary>
    void SetManualLoadRewardedVideo(bool manual);
    /// <summary>Freezes the game's time while a full-screen ad is on screen.</summary>
    void SetPauseGame(bool pause);
    void SetUserId(string userId);
    /// <summary>The ad-quality add-on: started with the application key and the user id, logging errors only when asked.</summary>
    void InitAdQuality(string appKey, string userId, bool errorsOnly);
    void SetAdQualityUserConsent(bool consent);
    void Init(string appKey, params MediationAdUnit[] adUnits);
    void OnApplicationPause(bool paused);

    // ----- integration checks -----
    /// <summary>Writes to the log whether the integration is complete: initialisation, consent, user id and every network's adapter.</summary>
    void ValidateIntegration();
    /// <summary>
    /// Opens the network's test suite, a screen of its own over the app that loads and shows each ad kind; only after
    /// the initialisation, and only when the metadata "is_test_suite" was "enable" when <see cref="Init"/> was called.
    /// </summary>
    void LaunchTestSuite();

    // ----- interstitials -----
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(string placementName);

    // ----- rewarded videos -----
    void LoadRewardedVideo();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string? placementName);

    // ----- banners -----
    void LoadBanner(BannerSize size, BannerPosition position);
    void DisplayBanner();
    void HideBanner();
    void DestroyBanner();

    // ----- callbacks -----
    event Action InitializationCompleted;
    event Action<MediationImpressionData> ImpressionDataReady;

    event Action<MediationAdInfo> RewardedOpened;
    event Action<MediationPlacement, MediationAdInfo> RewardedClicked;
    event Action<MediationAdInfo> RewardedClosed;
    event Action<MediationPlacement, MediationAdInfo> RewardedGranted;
    event Action<MediationError> RewardedLoadFailed;
    event Action<MediationAdInfo> RewardedReady;
    event Action<MediationAdInfo> RewardedAvailable;
    event Action<MediationError, MediationAdInfo> RewardedShowFailed;
    event Action RewardedUnavailable;

    event Action<MediationAdInfo> InterstitialOpened;
    event Action<MediationAdInfo> InterstitialClicked;
    event Action<MediationAdInfo> InterstitialClosed;
    event Action<MediationAdInfo> InterstitialShowSucceeded;
    event Action<MediationError> InterstitialLoadFailed;
    event Action<MediationAdInfo> InterstitialReady;
    event Action<MediationError, MediationAdInfo> InterstitialShowFailed;

    event Action<MediationAdInfo> BannerClicked;
    event Action<MediationAdInfo> BannerLoaded;
    event Action<MediationError> BannerLoadFailed;
}

/// <summary>The network's error codes the SDK tells apart.</summary>
public static class MediationErrorCodes
{
    /// <summary>No ad to show.</summary>
    public const int NoAdsToShow = 509;
    /// <summary>The ad servers answered without an ad.</summary>
    public const int NoFill = 510;
    /// <summary>No internet connection.</summary>
    public const int NoConnection = 520;
    /// <summary>A show failed for another reason (the ad could not be displayed).</summary>
    public const int ShowFailed = 1022;
}
