using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Engine.Raylib;
using Game.Scene;

namespace App;

/// <summary>The composition root: which scene the program starts with and which services it binds.</summary>
internal static class Composition
{
    [NoStaticReset("a table nobody writes")]
    private static readonly System.Reflection.Assembly[] SdkAssemblies =
        [typeof(MovartaSDK).Assembly, typeof(MovartaAnalytics).Assembly, typeof(BackendRegistry).Assembly,
         typeof(com.Movarta.InGameConsole.InGameConsole).Assembly, // the developer console starts by its own hook
         typeof(com.movarta.sdk.Internal.Debugging).Assembly]; // the SDK's tools on the console's panel

    /// <summary>Names the product: the window's title, the identifier the SDK mixes into the install's id, the
    /// version the analytics report. Runs right after the world exists (its creation forgets the names).</summary>
    public static void NameProduct() => Application.SetProduct("Beach Mini Games", "Movarta", "com.movarta.beachminigames", "1.0.0");

    /// <summary>The desktop implementations of the platform and the outside services (tests bind fakes
    /// instead). Runs after the world exists (its creation resets every static) and the window is open, and
    /// before the start-up hooks; <paramref name="window"/> is null in a headless run.</summary>
    public static void BindDesktopServices(WindowHost? window)
    {
        // The SDK assemblies are reached only through their start-up hooks: naming them here makes the
        // program reference (and so load) them. A discarded typeof alone compiles to nothing.
        GC.KeepAlive(SdkAssemblies);
        // The analytics platforms, the dependency check, the remote configuration and the attribution are
        // the registry's desktop defaults, configured by "backend-settings.json" in the data directory.
        // The ad network, the alert dialog and the ANR watchdog are the registry's desktop defaults too;
        // without a window nobody clicks an ad's close button, so full-screen ads close by themselves.
        if (window == null) BackendRegistry.Mediation = new SimulatedAdNetwork(BackendRegistry.Settings.AdNetwork, closesByItself: true);
        else ReviewServices.Current = new DesktopReviewService();

        // The platform: reachability by looking a name up (or as the device setting says, in every mode), the
        // desktop's URL opener, and the window's clipboard and haptics. Without a window there is no desktop
        // clipboard (the process keeps its own) and nothing shows haptics.
        DeviceSettings device = BackendRegistry.Settings.Device;
        var reachability = new SystemReachability(device.ReachabilityHost) { Override = device.ReachabilityOverride() };
        if (reachability.Override == null) reachability.LookUpNow();
        Platform.Reachability = reachability;
        Platform.UrlOpener = new DesktopUrlOpener();
        Platform.Clipboard = window?.Clipboard ?? new MemoryClipboard();
        Platform.Haptics = window?.Haptics ?? (IHaptics)new NoHaptics();
    }

    /// <summary>
    /// The first scene, in parts (<see cref="Boot.StartInParts"/>): the game, whose loading screen shows first while
    /// the rest is built, or one mini-game alone when the command line names one.
    /// </summary>
    public static Func<System.Collections.IEnumerator> FirstScene(AppOptions options) => () =>
        options.ChestRoom ? Boot.InOnePart(() => GameMechBehaviours.MetaMiniGames.ChestOpening.ChestRoomSceneBuilder.Build())
        : options.MiniGame is { } kind ? Boot.InOnePart(() => ManipulatorSceneBuilder.Build(kind, options.MiniGameIndex))
        : GameSceneBuilder.BuildInParts();
}
