using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// Which implementation of each outside service the SDK's modules talk to. Unless somebody sets one,
/// the desktop implementation is made on first use from <see cref="Settings"/> and the data directory.
/// Tests set fakes after the world is created and before the start-up hooks run; every new world
/// starts over with the desktop defaults.
/// </summary>
public static class BackendRegistry
{
    private static BackendSettings? _settings;
    private static IFirebaseApp? _firebaseApp;
    private static IFirebaseAnalytics? _firebaseAnalytics;
    private static IGameAnalytics? _gameAnalytics;
    private static IRemoteConfigBackend? _remoteConfig;
    private static IAttributionBackend? _attribution;
    private static IMediationNetwork? _mediation;
    private static INativeDialog? _nativeDialog;
    private static IAnrDetector? _anrDetector;

    private static string DataDirectory => Application.persistentDataPath;

    /// <summary>The settings of the data directory's "backend-settings.json", read on first use.</summary>
    public static BackendSettings Settings
    {
        get => _settings ??= BackendSettings.Load(DataDirectory);
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IFirebaseApp FirebaseApp
    {
        get => _firebaseApp ??= new DesktopFirebaseApp(Settings.FirebaseApp);
        set => _firebaseApp = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IFirebaseAnalytics FirebaseAnalytics
    {
        get => _firebaseAnalytics ??= new DesktopFirebaseAnalytics(DataDirectory, Settings.Analytics);
        set => _firebaseAnalytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IGameAnalytics GameAnalytics
    {
        get => _gameAnalytics ??= new DesktopGameAnalytics(DataDirectory, Settings.Analytics);
        set => _gameAnalytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IRemoteConfigBackend RemoteConfig
    {
        get => _remoteConfig ??= new DesktopRemoteConfig(DataDirectory, Settings.RemoteConfig);
        set => _remoteConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAttributionBackend Attribution
    {
        get => _attribution ??= new DesktopAttribution(DataDirectory, Settings.Attribution, Settings.Device);
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The ad mediation network: the simulated one, waiting for the player to close its ads.</summary>
    public static IMediationNetwork Mediation
    {
        get => _mediation ??= new SimulatedAdNetwork(Settings.AdNetwork, closesByItself: false);
        set => _mediation = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The platform's two-button alert: drawn in the window.</summary>
    public static INativeDialog NativeDialog
    {
        get => _nativeDialog ??= new DesktopNativeDialog();
        set => _nativeDialog = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The app's ANR detector: a watchdog thread.</summary>
    public static IAnrDetector AnrDetector
    {
        get => _anrDetector ??= new AnrWatchdog();
        set => _anrDetector = value ?? throw new ArgumentNullException(nameof(value));
    }

    [StaticReset]
    internal static void Reset()
    {
        (_anrDetector as IDisposable)?.Dispose();
        _settings = null;
        _firebaseApp = null;
        _firebaseAnalytics = null;
        _gameAnalytics = null;
        _remoteConfig = null;
        _attribution = null;
        _mediation = null;
        _nativeDialog = null;
        _anrDetector = null;
    }
}

/// <summary>The scene component an outside SDK keeps on its own persistent object ("GameAnalytics", "Adjust").</summary>
public sealed class OutsideSdkBehaviour : MonoBehaviour { }
