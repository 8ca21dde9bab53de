using com.Movarta.InGameConsole;
using com.Movarta.InGameConsole.ViewElements;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using com.movarta.sdk.Internal;
using Engine;
using Xunit;

namespace DevTools.Tests;

/// <summary>
/// The SDK's services and the developer console started as in the program (their start-up hooks), with the SDK's
/// tools on the commands panel, the outside services faked (the simulated ad network: every load fills, no show
/// fails, ads close by themselves) and consent given. The device is admitted, the mediation network is up and the
/// commands panel is built and shown when the constructor returns.
/// </summary>
internal sealed class ToolsWorld : IDisposable
{
    public const string Version = "1.2.3";

    public ConsoleWorld Console { get; }
    public PanelDriver Panel { get; }
    public HeadlessHost Host => Console.Host;
    public SimulatedAdNetwork Ads { get; } = new(new AdNetworkSettings
    {
        InterstitialFillRate = 1, RewardedFillRate = 1, BannerFillRate = 1,
        InterstitialShowFailureChance = 0, RewardedShowFailureChance = 0,
    }, closesByItself: true, seed: 7);
    public FakeFirebaseApp FirebaseApp { get; } = new();
    public FakeFirebaseAnalytics Firebase { get; } = new();

    /// <summary>Every analytic event the router sent to all platforms: (name, parameters).</summary>
    public List<(string Name, Dictionary<string, object> Parameters)> Routed { get; } = new();

    public ToolsWorld(string? dataDirectory = null)
    {
        Console = new ConsoleWorld(dataDirectory: dataDirectory,
            hookAssemblies: [typeof(MovartaSDK).Assembly, typeof(MovartaAnalytics).Assembly, typeof(InGameConsole).Assembly, typeof(Debugging).Assembly],
            commandModules: [typeof(InGameConsole).Assembly, typeof(Debugging).Assembly],
            beforeStart: _ =>
            {
                Application.SetProduct("Tools Test", "Movarta", "com.movarta.toolstest", Version);
                BackendRegistry.Mediation = Ads;
                BackendRegistry.FirebaseApp = FirebaseApp;
                BackendRegistry.FirebaseAnalytics = Firebase;
                BackendRegistry.GameAnalytics = new FakeGameAnalytics();
                BackendRegistry.RemoteConfig = new FakeRemoteConfig();
                BackendRegistry.NativeDialog = new DesktopNativeDialog();
                BackendRegistry.Settings.Country.Url = "";
                MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccuredForAllPlatforms,
                    (object d) => Routed.Add(((string, Dictionary<string, object>))d));
            });
        // Consent-gated steps run at once.
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Privacy.ConsentCheckAction, (Action<object?>)(a => ((Action)a!)()));
        Panel = new PanelDriver(Console);
        Assert.True(Console.Decide());
        InGameConsoleCommandsPanel.WaitForDiscovery();
        Assert.True(Host.StepUntil(() => InGameConsoleCommandsPanel.Built && MovartaSDK.IsEventEmitted(MovartaEvent.Advertisement.OnMediationSdkInitializedEvent), 1200));
        Console.TapSwitch();
        Console.TapSwitch();
        Assert.Equal(ActivePanelTypes.Commands, Console.View.ActivePanel);
    }

    /// <summary>A GUI point (from the top-left, y down) as a screen point (from the bottom-left).</summary>
    public static Vector2 ScreenPoint(Vector2 gui) => new(gui.X, Screen.height - gui.Y);

    /// <summary>Presses and releases the pointer on the centre of a rectangle of the immediate-mode GUI.</summary>
    public void TapGui(Rect r) => Host.Tap(ScreenPoint(r.center));

    public IEnumerable<string> Messages => Host.Logs.Select(l => l.Message);

    public void Dispose() => Console.Dispose();
}
