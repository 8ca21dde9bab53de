using System.Text.Json.Serialization;

namespace com.movarta.sdk.Backends;

/// <summary>
/// The simulated ad network: per format how often a load fills, how long it takes, the error code of a
/// failed load, how often a show fails and what an impression earns; how long full-screen ads last.
/// Rates and chances lie in 0 to 1, times in 0 to 3600 seconds, revenues in 0 to 1000 dollars.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Seed of the network's dice; 0 picks a new one every launch.</summary>
    public int Seed { get; set; }

    /// <summary>Names the network's ads are served under, separated by commas; each ad picks one.</summary>
    public string NetworkNames { get; set; } = "SunnyAds,WaveMedia,PalmNet";

    /// <summary>Seconds of real time until the initialisation completes.</summary>
    [SettingRange(0, 3600)]
    public double InitSeconds { get; set; } = 0.5;

    [SettingRange(0, 1)]
    public double InterstitialFillRate { get; set; } = 0.9;
    [SettingRange(0, 3600)]
    public double InterstitialLoadSeconds { get; set; } = 1.5;
    /// <summary>The error code of a failed load: 509 and 510 mean no fill, 520 no connection.</summary>
    public int InterstitialErrorCode { get; set; } = MediationErrorCodes.NoAdsToShow;
    [SettingRange(0, 1)]
    public double InterstitialShowFailureChance { get; set; } = 0.02;
    /// <summary>US dollars per impression.</summary>
    [SettingRange(0, 1000)]
    public double InterstitialRevenue { get; set; } = 0.012;
    /// <summary>Seconds the countdown of an interstitial runs.</summary>
    [SettingRange(0, 3600)]
    public double InterstitialLengthSeconds { get; set; } = 5;
    /// <summary>Seconds until the close button appears.</summary>
    [SettingRange(0, 3600)]
    public double InterstitialCloseAfterSeconds { get; set; } = 3;

    [SettingRange(0, 1)]
    public double RewardedFillRate { get; set; } = 0.9;
    [SettingRange(0, 3600)]
    public double RewardedLoadSeconds { get; set; } = 2;
    public int RewardedErrorCode { get; set; } = MediationErrorCodes.NoAdsToShow;
    [SettingRange(0, 1)]
    public double RewardedShowFailureChance { get; set; } = 0.02;
    [SettingRange(0, 1000)]
    public double RewardedRevenue { get; set; } = 0.025;
    /// <summary>Seconds the countdown runs; the reward comes when it completes.</summary>
    [SettingRange(0, 3600)]
    public double RewardedLengthSeconds { get; set; } = 10;
    /// <summary>Seconds until the close button appears (closing before the countdown ends forfeits the reward).</summary>
    [SettingRange(0, 3600)]
    public double RewardedCloseAfterSeconds { get; set; } = 5;

    [SettingRange(0, 1)]
    public double BannerFillRate { get; set; } = 0.95;
    [SettingRange(0, 3600)]
    public double BannerLoadSeconds { get; set; } = 1;
    public int BannerErrorCode { get; set; } = MediationErrorCodes.NoFill;
    [SettingRange(0, 1000)]
    public double BannerRevenue { get; set; } = 0.0006;

    /// <summary>Where nobody clicks (headless runs): seconds after the countdown until a full-screen ad closes by itself.</summary>
    [SettingRange(0, 3600)]
    public double AutoCloseAfterCountdownSeconds { get; set; } = 0.5;

    /// <summary>
    /// What a rewarded video of each placement gives, as the network's placements are set up for this app; a
    /// rewarded video says it on screen. The settings file adds or replaces entries; a placement not named here
    /// gives <see cref="DefaultReward"/>.
    /// </summary>
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public Dictionary<string, string> RewardedPlacements { get; } = new(StringComparer.Ordinal)
    {
        ["WaterTank"] = SecondChance, ["Cannon"] = SecondChance, ["WaterBall"] = SecondChance,
        ["HitTheWaterBalloon"] = SecondChance, ["SlipNSlideRewarded"] = SecondChance, ["ChickenFightRewarded"] = SecondChance,
        ["CrossRoadRewarded"] = SecondChance, ["HolidayCommuters"] = SecondChance, ["BananaRewarded"] = SecondChance,
        ["ThrowBulkToShredder"] = "More balls", ["FindThePearl"] = "Another pick", ["FlyboardRiver"] = "Another ride",
        ["MergeGemsMoreMoves"] = "More moves", ["MergeGemsMoreObjects"] = "More gems", ["BuyTileWithRewarded"] = "A new tile",
        ["WheelRewarded"] = "A spin of the mega wheel", ["MoneyBubble"] = "500 coins", ["3MoreKeys"] = "3 more keys",
        ["RewardedChest"] = "The mega chest",
    };

    public const string DefaultReward = "A reward";
    private const string SecondChance = "A second chance";

    /// <summary>What a rewarded video of <paramref name="placement"/> gives.</summary>
    public string RewardOf(string? placement)
        => placement != null && RewardedPlacements.TryGetValue(placement, out string? r) && !string.IsNullOrWhiteSpace(r) ? r : DefaultReward;
}
