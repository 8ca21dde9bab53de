namespace com.movarta.sdk.Backends;

/// <summary>
/// The simulated ad network: per format how often a load fills, how long it takes, the error code of a
/// failed load, how often a show fails and what an impression earns; how long full-screen ads last.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Seed of the network's dice; 0 picks a new one every launch.</summary>
    public int Seed { get; set; }

    /// <summary>Names the network's ads are served under, separated by commas; each ad picks one.</summary>
    public string NetworkNames { get; set; } = "SunnyAds,WaveMedia,PalmNet";

    /// <summary>Seconds of real time until the initialisation completes.</summary>
    public double InitSeconds { get; set; } = 0.5;

    public double InterstitialFillRate { get; set; } = 0.9;
    public double InterstitialLoadSeconds { get; set; } = 1.5;
    /// <summary>The error code of a failed load: 509 and 510 mean no fill, 520 no connection.</summary>
    public int InterstitialErrorCode { get; set; } = MediationErrorCodes.NoAdsToShow;
    public double InterstitialShowFailureChance { get; set; } = 0.02;
    /// <summary>US dollars per impression.</summary>
    public double InterstitialRevenue { get; set; } = 0.012;
    /// <summary>Seconds the countdown of an interstitial runs.</summary>
    public double InterstitialLengthSeconds { get; set; } = 5;
    /// <summary>Seconds until the close button appears.</summary>
    public double InterstitialCloseAfterSeconds { get; set; } = 3;

    public double RewardedFillRate { get; set; } = 0.9;
    public double RewardedLoadSeconds { get; set; } = 2;
    public int RewardedErrorCode { get; set; } = MediationErrorCodes.NoAdsToShow;
    public double RewardedShowFailureChance { get; set; } = 0.02;
    public double RewardedRevenue { get; set; } = 0.025;
    /// <summary>Seconds the countdown runs; the reward comes when it completes.</summary>
    public double RewardedLengthSeconds { get; set; } = 10;
    /// <summary>Seconds until the close button appears (closing before the countdown ends forfeits the reward).</summary>
    public double RewardedCloseAfterSeconds { get; set; } = 5;

    public double BannerFillRate { get; set; } = 0.95;
    public double BannerLoadSeconds { get; set; } = 1;
    public int BannerErrorCode { get; set; } = MediationErrorCodes.NoFill;
    public double BannerRevenue { get; set; } = 0.0006;

    /// <summary>Where nobody clicks (headless runs): seconds after the countdown until a full-screen ad closes by itself.</summary>
    public double AutoCloseAfterCountdownSeconds { get; set; } = 0.5;
}
