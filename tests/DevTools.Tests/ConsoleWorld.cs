using System.Reflection;
using com.Movarta.InGameConsole;
using com.Movarta.InGameConsole.ViewElements;
using com.movarta.sdk.Backends;
using Engine;

namespace DevTools.Tests;

/// <summary>
/// A headless world in which the developer console starts as in the program (its start-up hooks after the first
/// scene), with the attribution's advertising id set by the test and the allow-list given as a fixture resource
/// (by default one that admits the test device). Nothing is stepped: the gate decides on the first frames.
/// </summary>
internal sealed class ConsoleWorld : IDisposable
{
    public const string DeviceId = "6f1c2a9e-0d4b-4c55-9a3e-7b2f0c1d8e40";

    public HeadlessHost Host { get; }
    public FakeAttribution Attribution { get; } = new() { GoogleAdId = DeviceId };

    /// <summary>The allow-list resource's text admitting exactly these ids.</summary>
    public static string AllowList(params string[] ids)
        => "{ \"_hashedIDFAs\": [" + string.Join(", ", ids.Select(i => "\"" + i.Sha256() + "\"")) + "] }";

    /// <param name="allowList">The resource's text; null ships the program's own (empty) one.</param>
    /// <param name="commandModules">The code the commands panel scans (default: the console's own).</param>
    /// <param name="dataDirectory">Where the stores live (a fresh folder when not given).</param>
    public ConsoleWorld(string? allowList = "", Action? buildScene = null, IReadOnlyList<Assembly>? hookAssemblies = null,
        IReadOnlyList<Assembly>? commandModules = null, Action<ConsoleWorld>? beforeStart = null, string? dataDirectory = null)
    {
        // The attribution module is found by name, as in the program, where the composition root loads it.
        GC.KeepAlive(typeof(com.movarta.sdk.MovartaAdjust));
        Host = HeadlessHost.Create(new HostOptions { DataDirectory = dataDirectory });
        BackendRegistry.Attribution = Attribution;
        if (allowList == "") allowList = AllowList(DeviceId);
        if (allowList != null) Resources.RegisterText(InGameConsoleConfig.ConfigResourcePath, allowList);
        IReadOnlyList<Assembly> scanned = commandModules ?? [typeof(InGameConsole).Assembly];
        InGameConsoleCommandsPanel.ModulesOverride = () => scanned;
        beforeStart?.Invoke(this);
        Boot.Start(Host.World, hookAssemblies ?? [typeof(InGameConsole).Assembly], null, buildScene);
    }

    /// <summary>Steps until the gate has decided; true when the view was built.</summary>
    public bool Decide()
    {
        Host.StepUntil(() => InGameConsole.Admitted == false || InGameConsoleViewManager.Canvas != null, 120);
        if (InGameConsoleViewManager.Canvas == null && Environment.GetEnvironmentVariable("CONSOLE_DEBUG") != null) // shows why when debugging a test
            throw new InvalidOperationException($"admitted={InGameConsole.Admitted} view={InGameConsoleViewManager.View} logs:\n" + string.Join("\n", Host.Logs.Select(l => l.Type + " " + l.Message)));
        return InGameConsoleViewManager.Canvas != null;
    }

    public InGameConsoleView View => InGameConsoleViewManager.View ?? throw new InvalidOperationException("no console object");

    /// <summary>Logs messages, waits until the console has them, and lets the main thread take its notices.</summary>
    public void Log(params string[] messages)
    {
        foreach (string m in messages) Debug.Log(m);
        Settle();
    }

    /// <summary>Waits for the capture thread, then steps two frames (the drain runs in the first).</summary>
    public void Settle()
    {
        InGameConsole.WaitForCapture();
        Host.StepFrames(2);
    }

    public void TapSwitch() => Tap(View.SwitchingButton!);

    /// <summary>Presses and releases the pointer on the centre of a UI element.</summary>
    public void Tap(Component element) => Host.Tap(Centre(element));

    public static Vector2 Centre(Component element)
    {
        Rect r = ScreenRect((RectTransform)element.transform);
        return r.center;
    }

    public static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    public IEnumerable<string> ErrorMessages => Host.Errors.Select(e => e.Message);

    public void Dispose()
    {
        InGameConsole.WaitForCapture();
        Host.Dispose();
    }
}
