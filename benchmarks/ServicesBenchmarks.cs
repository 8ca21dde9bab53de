using BenchmarkDotNet.Attributes;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;

namespace Benchmarks;

/// <summary>Analytics platforms that take every call and keep nothing (the cost measured is the SDK's own).</summary>
internal sealed class DiscardingPlatforms : IFirebaseAnalytics, IGameAnalytics
{
    public int Calls;
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Calls++;
    public void SetUserProperty(string name, string? value) => Calls++;
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void Initialize(string gameKey, string secretKey) { }
    public void SetEnabledEventSubmission(bool enabled) { }
    public void SubscribeMediationImpressions() { }
    public void NewDesignEvent(string eventId, IReadOnlyDictionary<string, object?> customFields, bool mergeFields) => Calls++;
    public void NewAdEvent(GAAdAction action, GAAdType adType, string adSdkName, string adPlacement, GAAdError noAdReason = GAAdError.Undefined) => Calls++;
}

/// <summary>A world with the SDK core and the service modules started, the remote configuration applied.</summary>
internal static class ServicesWorld
{
    public static World Start(string name, Action? beforeHooks = null)
    {
        Debug.EchoToConsole = false;
        World world = World.Create(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), $"bench-{name}-{Environment.ProcessId}") });
        var platforms = new DiscardingPlatforms();
        BackendRegistry.FirebaseAnalytics = platforms;
        BackendRegistry.GameAnalytics = platforms;
        BackendRegistry.Attribution = new FakeAttribution { Attribution = new AttributionInfo("organic", "Organic", "Organic", null, "adid") };
        BackendRegistry.RemoteConfig = new FakeRemoteConfig();
        BackendRegistry.Mediation = new SimulatedAdNetwork(new AdNetworkSettings(), closesByItself: true, seed: 7);
        BackendRegistry.Settings.Country.Url = "";
        beforeHooks?.Invoke();
        Boot.Start(world, [typeof(MovartaSDK).Assembly, typeof(MovartaAnalytics).Assembly], null, null);
        // A player who has consented: consent-gated steps run at once.
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Privacy.ConsentCheckAction, (Action<object?>)(a => ((Action)a!)()));
        // No fetch answer: the 12 s fallback applies the (empty) cache.
        for (int i = 0; i < 60 * 13; i++) world.Step(1f / 60f);
        return world;
    }
}

/// <summary>One analytic event from the facade through the router to both platforms: time and bytes per event.</summary>
[MemoryDiagnoser, MedianColumn]
public class AnalyticsRoutingBenchmarks
{
    private Dictionary<string, object> _parameters = null!;
    private readonly Dictionary<string, object> _withProgress = new() { ["WithGameProgress"] = true };

    [GlobalSetup]
    public void Setup()
    {
        ServicesWorld.Start("analytics");
        _parameters = new Dictionary<string, object> { ["m_LevelIndex"] = 12, ["LevelTag"] = "Ka", ["m_Score"] = 350.5 };
    }

    [Benchmark(Baseline = true)]
    public void EventToBothPlatforms() => MovartaSDK.SendAnalyticEvent("GD_LevelComplete", _parameters);

    [Benchmark]
    public void EventWithGameProgress() => MovartaSDK.SendAnalyticEvent("SDK_LevelStart", null, _withProgress);
}

/// <summary>
/// One frame of steady play with every service module running, without and with a level being timed
/// (the frame-rate tracker samples every frame, a sample a second), counted over 10,000 frames an
/// invocation. Target: no bytes allocated per frame.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ServicesFrameBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup() => _world = ServicesWorld.Start("services-frame");

    public const int Frames = 10_000;
    private readonly FrameAllocations _allocations = new("services frame");
    private Action? _step;

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void FrameWithoutLevel() => Step();

    private void Step() => _allocations.Run(Frames, _step ??= () => _world.Step(1f / 60f));

    [GlobalCleanup]
    public void Cleanup() => _allocations.Report();

    [GlobalSetup(Target = nameof(FrameDuringLevel))]
    public void SetupLevel()
    {
        _world = ServicesWorld.Start("services-level");
        MovartaSDK.TrackLevelStart();
    }

    /// <summary>Each iteration times a level of its own, as a player's levels are (its samples are kept for its summary).</summary>
    [IterationSetup(Target = nameof(FrameDuringLevel))]
    public void NextLevel()
    {
        MovartaSDK.TrackLevelEnd();
        MovartaSDK.TrackLevelStart();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameDuringLevel() => Step();
}
