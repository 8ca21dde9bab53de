using com.Movarta.InGameConsole;
using com.movarta.sdk.Backends;
using com.movarta.sdk.Utilities;
using Engine;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk.Internal;

/// <summary>
/// The SDK's tools for testers, on the developer console's commands panel: the render resolution, the SDK
/// configuration, the user id, the mediation network's integration check and test suite, the ad switches, a live
/// window of the analytic events, the analytics platform's log level, a test failure for crash reporting, the time
/// scale and a frame-rate counter on screen, deleting the SDK's stored data, and the app's version. On-screen
/// windows are drawn in the immediate-mode pass through a small registry of drawers (<see cref="ScreenDrawer"/>).
/// Main thread only.
/// </summary>
/// <remarks>
/// The bound methods are declared in the order their groups appear on the panel; the console's own commands come
/// first because discovery lists the console's module before every other one.
/// </remarks>
public static partial class Debugging
{
    public const string LogLabel = "Debugging";
    public const string RestartNoticeId = "__PleaseRestartApp";
    public const string RestartNotice = "Please Re-Open The App";
    public const string TimeScaleDrawerId = "TimeScaleDrawer";
    public const string FpsDrawerId = "FPS Counter";
    public const string FakeCrashMessage = "[IGNORE] CRASHLYTICS FAKE EXCEPTION";

    private static bool _mediationDebugSession;
    private static bool _isAnalyticsOpen;
    private static bool _timeScaleToggle;
    private static ScreenDrawer? _timeScaleDrawer;
    private static bool _fpsToggle;
    private static Action? _fpsToggleOnUpdate;
    private static ScreenDrawer? _fpsDrawer;

    /// <summary>The analytic-event window while it is open.</summary>
    internal static AnalyticEventsWindow? _analyticsWindow;
    /// <summary>What the time-scale display and the frame-rate counter show.</summary>
    internal static ValueBox? _timeScaleBox, _fpsBox;

    /// <summary>Start-up hook (after assemblies load): this launch runs the mediation test-suite session when the last one asked for it.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void HandleMediationDebug()
    {
        if (UserData.Load(UserDataKeys.USER_MED_TEST_SUITE_STATUS, false)) _mediationDebugSession = true;
    }

    // ----- RESOLUTION -----

    /// <summary>The scene drawn at 1.25 times the current resolution (at most the window's).</summary>
    [InGameConsoleBindMethod("Incr Res", "RESOLUTION")]
    public static void IncrResolution() => ScaleResolution(1.25f);

    /// <summary>The scene drawn at 0.75 times the current resolution.</summary>
    [InGameConsoleBindMethod("Decr Res", "RESOLUTION")]
    public static void DecrResolution() => ScaleResolution(0.75f);

    [InGameConsoleBindProperty("CurrentResolution", "RESOLUTION")]
    public static string Resolution => Screen.currentResolution.ToString();

    private static void ScaleResolution(float factor)
    {
        Engine.Resolution r = Screen.currentResolution;
        Screen.SetResolution((int)(r.width * factor), (int)(r.height * factor), fullscreen: true);
    }

    // ----- SDK CONFIG -----

    /// <summary>The configuration table in pages of four rows, keys and tokens masked.</summary>
    [InGameConsoleBindMethod("Show Config Values", "SDK CONFIG")]
    public static void ShowConfigValues() => ShowConfigPage(ConfigPages(), 0);

    // ----- MEDIATION DEBUGGING -----

    /// <summary>Copies the stored user id (empty when there is none) to the clipboard and returns it.</summary>
    [InGameConsoleBindMethod("Copy User Id", "MEDIATION DEBUGGING")]
    public static string CopyUserId()
    {
        string id = UserData.Load(UserDataKeys.USER_APP_WISE_UID, "");
        Platform.Clipboard.Text = id;
        return id;
    }

    [InGameConsoleBindMethod("IronSource Validator", "MEDIATION DEBUGGING")]
    public static void ValidateIronSource() => BackendRegistry.Mediation.ValidateIntegration();

    /// <summary>
    /// The mediation network's test suite. Outside a test-suite session: the next launch runs one (stored at once)
    /// and a notice asks to open the app again; pressed again, the notice stays as it is. In a session: the suite
    /// opens as soon as the network is initialised, and the launch after this one is an ordinary one again.
    /// </summary>
    [InGameConsoleBindMethod("Show IronSrc Debugger", "MEDIATION DEBUGGING")]
    public static void ShowMediationDebugger()
    {
        if (_mediationDebugSession)
        {
            MovartaSDK.DoIfOrWhenOccured(MovartaEvent.Advertisement.OnMediationSdkInitializedEvent, LaunchTestSuite);
            return;
        }
        UserData.Save(UserDataKeys.USER_MED_TEST_SUITE_STATUS, true);
        UserData.ForceSyncSaveData();
        // The notice is up until the app closes: another press shows the same one.
        if (ScreenDrawer.IsRegistered(RestartNoticeId)) return;
        new ScreenDrawer(RestartNoticeId).SetDrawAction(DrawRestartNotice);
    }

    [InGameConsoleBindProperty("AreBannerAdsEnabled", "MEDIATION DEBUGGING")]
    public static bool AreBannerAdsEnabled
    {
        get => !MovartaSDK.AreBannerAdsDisabled();
        set
        {
            if (value) MovartaSDK.EnableBanner();
            else MovartaSDK.DisableBanner();
        }
    }

    [InGameConsoleBindProperty("AreInterstitialAdsEnabled", "MEDIATION DEBUGGING")]
    public static bool AreInterstitialAdsEnabled
    {
        get => !MovartaSDK.AreInterstitialAdsDisabled();
        set
        {
            if (value) MovartaSDK.EnableInterstitial();
            else MovartaSDK.DisableInterstitial();
        }
    }

    // ----- ANALYTICS DEBUGGING -----

    /// <summary>A window over the game listing every analytic event sent to all platforms, newest first; nothing when it is open.</summary>
    [InGameConsoleBindMethod("Show Analytic Events", "ANALYTICS DEBUGGING")]
    public static void ShowAnalyticEvents()
    {
        if (_isAnalyticsOpen) return;
        _isAnalyticsOpen = true;
        _analyticsWindow = new AnalyticEventsWindow(OnAnalyticsWindowClosed);
    }

    // ----- TIMING DEBUGGING -----

    /// <summary>Shows the time scale on screen, or removes it.</summary>
    [InGameConsoleBindMethod("Toggle TimeScale Display", "TIMING DEBUGGING")]
    public static void TimeScale()
    {
        if (_timeScaleToggle)
        {
            _timeScaleDrawer?.Destroy();
            _timeScaleDrawer = null;
            _timeScaleBox = null;
            _timeScaleToggle = false;
            return;
        }
        _timeScaleToggle = true;
        ValueBox box = _timeScaleBox = new ValueBox(row: 1);
        _timeScaleDrawer = new ScreenDrawer(TimeScaleDrawerId);
        _timeScaleDrawer.SetDrawAction(() => box.Draw(Time.timeScale));
    }

    // ----- PERFORMANCE DEBUGGING -----

    /// <summary>Shows the frame rate (the average of every ten frames) on screen, or removes it.</summary>
    [InGameConsoleBindMethod("Toggle FPS Counter", "PERFORMANCE DEBUGGING")]
    public static void ToggleFPSCounter()
    {
        if (_fpsToggle)
        {
            if (_fpsToggleOnUpdate != null) MovartaSDK.RemoveListener(MovartaEvent.Engine.OnUpdate, _fpsToggleOnUpdate);
            _fpsToggleOnUpdate = null;
            _fpsDrawer?.Destroy();
            _fpsDrawer = null;
            _fpsBox = null;
            _fpsToggle = false;
            return;
        }
        _fpsToggle = true;
        var sampler = new FrameRateSampler();
        _fpsToggleOnUpdate = sampler.Sample;
        MovartaSDK.AddListener(MovartaEvent.Engine.OnUpdate, _fpsToggleOnUpdate);
        ValueBox box = _fpsBox = new ValueBox(row: 0);
        _fpsDrawer = new ScreenDrawer(FpsDrawerId);
        _fpsDrawer.SetDrawAction(() => box.Draw(sampler.Average));
    }

    // ----- ANALYTICS DEBUGGING (continued) -----

    /// <summary>Sets how much the analytics platform writes to the log.</summary>
    [InGameConsoleBindMethod("Firebase Log Level", "ANALYTICS DEBUGGING")]
    public static void SetFirebaseLogLevel(LogLevel logLevel) => BackendRegistry.FirebaseApp.LogLevel = logLevel;

    /// <summary>Fails on purpose, unhandled: the failure reaches the engine's handling of failing callbacks, and the app goes on.</summary>
    [InGameConsoleBindMethod("Crashlytics-FakeCrash", "ANALYTICS DEBUGGING")]
    public static void FakeCrash() => throw new InvalidOperationException(FakeCrashMessage);

    // ----- USER DATA -----

    /// <summary>Deletes the SDK's user data (every copy of its file) and the preference store, then quits the app.</summary>
    [InGameConsoleBindMethod("Delete User Data", "USER DATA")]
    public static void DeleteUserData() => UserData.DeleteUserData();

    // ----- App Info -----

    [InGameConsoleBindAutoCallProperty("Version", "App Info", false, true)]
    public static string AppVersion => NativeUtilities.AppVersion + "(" + NativeUtilities.BuildNumber + ")";

    // ----- inside -----

    /// <summary>Opens the test suite and makes the next launch an ordinary one.</summary>
    private static void LaunchTestSuite()
    {
        BackendRegistry.Mediation.LaunchTestSuite();
        UserData.Save(UserDataKeys.USER_MED_TEST_SUITE_STATUS, false);
        UserData.ForceSyncSaveData();
    }

    private static void OnAnalyticsWindowClosed()
    {
        _isAnalyticsOpen = false;
        _analyticsWindow = null;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _mediationDebugSession = false;
        _isAnalyticsOpen = false;
        _timeScaleToggle = false;
        _timeScaleDrawer = null;
        _fpsToggle = false;
        _fpsToggleOnUpdate = null;
        _fpsDrawer = null;
        _analyticsWindow = null;
        _timeScaleBox = _fpsBox = null;
        _restartNoticeStyle = null;
    }
}
