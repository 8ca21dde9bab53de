using BenchmarkDotNet.Attributes;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;

namespace Benchmarks;

/// <summary>An attribution service that knows the attribution at once and keeps no event (a recording fake would grow).</summary>
internal sealed class DiscardingAttribution : IAttributionBackend
{
    private static readonly AttributionInfo Organic = new("organic", "Organic", "Organic", null, "adid");
    public void RequestTrackingAuthorization(Action<int> onAnswer) => MainThread.Post(() => onAnswer(DesktopAttribution.Authorized));
    public void Start(AttributionConfig config) { }
    public AttributionInfo? GetAttribution() => Organic;
    public void TrackEvent(AttributionEvent e) { }
    public void TrackAdRevenue(AdRevenueReport report) { }
    public void GetGoogleAdId(Action<string> onAnswer) => MainThread.Post(() => onAnswer("38400000-8cf0-11bd-b23e-10b96e40000d"));
}

/// <summary>
/// Ads on the simulated network, with every service module running. A level-load request inside the gap
/// (the usual case: opportunity tracking, attribution and analytic events, no show); a paced interstitial
/// end to end (request, show, close, reload: a handful of frames with a zero-length ad and instant loads);
/// a rewarded ad end to end (request, show, reward, close, result, reload). Time and bytes per request.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AdsBenchmarks
{
    private const float Frame = 1f / 60f;
    private World _world = null!;
    private SimulatedAdNetwork _network = null!;
    private bool _answered;

    private static AdNetworkSettings Instant => new()
    {
        InterstitialFillRate = 1, RewardedFillRate = 1, BannerFillRate = 1,
        InterstitialShowFailureChance = 0, RewardedShowFailureChance = 0,
        InitSeconds = 0, InterstitialLoadSeconds = 0, RewardedLoadSeconds = 0, BannerLoadSeconds = 0,
        InterstitialLengthSeconds = 0, InterstitialCloseAfterSeconds = 0, RewardedLengthSeconds = 0, RewardedCloseAfterSeconds = 0,
        AutoCloseAfterCountdownSeconds = 0,
    };

    private void Start(string name, int interstitialGap)
    {
        _world = ServicesWorld.Start(name, () =>
        {
            _network = new SimulatedAdNetwork(Instant, closesByItself: true, seed: 7);
            BackendRegistry.Mediation = _network;
            BackendRegistry.Attribution = new DiscardingAttribution();
            SDKConfig.SetConfig(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, interstitialGap);
            SDKConfig.SetConfig(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, interstitialGap);
        });
        MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, (object _) => _answered = true);
        for (int i = 0; i < 10; i++) _world.Step(Frame);
    }

    [GlobalSetup(Target = nameof(PacedRequestInsideTheGap))]
    public void SetupGap() => Start("ads-gap", interstitialGap: 1_000_000);

    [Benchmark(Baseline = true)]
    public void PacedRequestInsideTheGap() => MovartaSDK.ShowInterstitialAd("Level");

    [GlobalSetup(Target = nameof(PacedInterstitialEndToEnd))]
    public void SetupInterstitial() => Start("ads-interstitial", interstitialGap: 0);

    [Benchmark]
    public int PacedInterstitialEndToEnd()
    {
        MovartaSDK.ShowInterstitialAd("Level");
        int frames = 0;
        do
        {
            _world.Step(Frame);
            frames++;
        } while ((_network.Showing != null || !_network.IsInterstitialReady() || MovartaSDK.IsInterstitialInGap()) && frames < 100);
        return frames;
    }

    [GlobalSetup(Target = nameof(RewardedEndToEnd))]
    public void SetupRewarded() => Start("ads-rewarded", interstitialGap: 0);

    [Benchmark]
    public int RewardedEndToEnd()
    {
        // Past the one-second interval between two rewarded ads.
        _world.Step(1.01f);
        _answered = false;
        MovartaSDK.ShowRewardedAd("WaterBall");
        int frames = 0;
        do
        {
            _world.Step(Frame);
            frames++;
        } while ((!_answered || !_network.IsRewardedVideoAvailable()) && frames < 100);
        return frames;
    }
}
