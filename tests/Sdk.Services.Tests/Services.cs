using System.Reflection;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;

namespace Sdk.Services.Tests;

/// <summary>
/// A headless world with the SDK core and the service modules started through their start-up hooks
/// (shuffled inside each stage), talking to fakes of the outside services unless a test picks the
/// desktop ones. The fakes are bound after the world is created and before the hooks run, as the app does.
/// </summary>
internal sealed class Services : IDisposable
{
    private static readonly IReadOnlyList<Assembly> Modules = [typeof(MovartaSDK).Assembly, typeof(MovartaAnalytics).Assembly];

    public HeadlessHost Host { get; }
    public FakeFirebaseApp App { get; } = new();
    public FakeFirebaseAnalytics Firebase { get; } = new();
    public FakeGameAnalytics GameAnalytics { get; } = new();
    public FakeRemoteConfig RemoteConfig { get; } = new();
    public FakeAttribution Attribution { get; } = new();
    /// <summary>The simulated ad network with its dice seeded: every load fills, no show fails, ads close by themselves.</summary>
    public SimulatedAdNetwork Ads { get; }
    /// <summary>The alert dialog, answered by the tests.</summary>
    public DesktopNativeDialog Dialog { get; } = new();

    /// <summary>Every send of "RConf_FetchingCompleted": the flag, or null for the send without data.</summary>
    public List<bool?> FetchingCompleted { get; } = new();

    /// <summary>Every attribution request of the facade: (token, parameters).</summary>
    public List<(string Token, Dictionary<string, object>? Parameters)> AppTrackingEvents { get; } = new();

    private Services(HeadlessHost host, int seed)
    {
        Host = host;
        Ads = new SimulatedAdNetwork(new AdNetworkSettings
        {
            InterstitialFillRate = 1, RewardedFillRate = 1, BannerFillRate = 1,
            InterstitialShowFailureChance = 0, RewardedShowFailureChance = 0,
        }, closesByItself: true, seed);
    }

    public static Services Start(string? dataDirectory = null, int seed = 7, Action<Services>? beforeHooks = null,
        bool desktopRemoteConfig = false, bool desktopAnalytics = false, bool desktopAttribution = false, bool consentGiven = true)
    {
        TestGame.Reset();
        var host = HeadlessHost.Create(new HostOptions { DataDirectory = dataDirectory });
        var s = new Services(host, seed);
        if (!desktopRemoteConfig) BackendRegistry.RemoteConfig = s.RemoteConfig;
        if (!desktopAnalytics)
        {
            BackendRegistry.FirebaseAnalytics = s.Firebase;
            BackendRegistry.GameAnalytics = s.GameAnalytics;
        }
        if (!desktopAttribution) BackendRegistry.Attribution = s.Attribution;
        BackendRegistry.FirebaseApp = s.App;
        BackendRegistry.Mediation = s.Ads;
        BackendRegistry.NativeDialog = s.Dialog;
        // No country service: tests that look the country up start their own.
        BackendRegistry.Settings.Country.Url = "";
        MovartaSDK.AddListener(MovartaEvent.RemoteConfig.FetchingCompleted, (object d) => s.FetchingCompleted.Add((bool)d));
        MovartaSDK.AddListener(MovartaEvent.RemoteConfig.FetchingCompleted, () => s.FetchingCompleted.Add(null));
        MovartaSDK.AddListener(MovartaEvent.InternalAppTracking.AppTrackerCustomEvent, (object d) =>
        {
            var (token, parameters, _) = ((string, Dictionary<string, object>?, Dictionary<string, object>?))d;
            s.AppTrackingEvents.Add((token, parameters));
        });
        beforeHooks?.Invoke(s);
        Boot.Start(host.World, Modules, seed, buildScene: null);
        // Unless a test asks the player (the consent module's alert), consent-gated steps run at once,
        // while "USER_CONSENT" stays as the store has it.
        if (consentGiven)
            MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Privacy.ConsentCheckAction, (Action<object?>)(a => ((Action)a!)()));
        return s;
    }

    /// <summary>Steps until the remote configuration is through (answering the fetch when <paramref name="values"/> are given).</summary>
    public void CompleteRemoteConfig(IReadOnlyDictionary<string, string>? values = null, float dt = HeadlessHost.DefaultDelta)
    {
        Host.StepFrames(2, dt);
        if (values != null) RemoteConfig.AnswerFetch(values);
        if (!Host.StepUntil(() => FetchingCompleted.Count > 0, 1200, dt)) throw new InvalidOperationException("the remote configuration never completed");
    }

    /// <summary>
    /// Steps frames of no duration (so no timeout moves) until <paramref name="condition"/> holds, while a
    /// worker thread or a socket does its part; false after <paramref name="seconds"/> of real time.
    /// </summary>
    public bool WaitFor(Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step(0f);
            Thread.Yield();
        }
        return true;
    }

    /// <summary>The Firebase events of that name, each as its parameters (name to value).</summary>
    public List<Dictionary<string, object>> FirebaseEvents(string name)
        => Firebase.Events.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Name, p => p.Value)).ToList();

    public List<Dictionary<string, object?>> DesignEvents(string name)
        => GameAnalytics.DesignEvents.Where(e => e.EventId == name).Select(e => e.Fields).ToList();

    public IEnumerable<string> ErrorMessages => Host.Errors.Select(e => e.Message);

    /// <summary>The sequence number the next routed event gets.</summary>
    public static int NextSequence => UserSessionData.GetUserSessionValue(SDKConstants.UserSessionDataKeys.USER_SESSION_EVENT_COUNT, 0);

    /// <summary>Ends the launch as the app does when it quits (stores are written).</summary>
    public void Quit() => Host.Quit();

    public void Dispose() => Host.Dispose();
}

/// <summary>A data directory that outlives several launches and is deleted at the end.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "services-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
