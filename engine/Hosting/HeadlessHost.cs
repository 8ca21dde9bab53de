using System.Reflection;

namespace Engine;

/// <summary>How a host starts the program: data directory, start-up hooks, the first scene.</summary>
public sealed class HostOptions
{
    /// <summary>Where every store lives; a fresh temporary folder (deleted on dispose) when not given.</summary>
    public string? DataDirectory { get; set; }
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public int RandomSeed { get; set; } = 1;
    /// <summary>Run the start-up hooks of the program's assemblies (off for engine-only tests).</summary>
    public bool RunStartupHooks { get; set; }
    /// <summary>Limits the hooks to these assemblies (default: every program assembly).</summary>
    public IReadOnlyList<Assembly>? HookAssemblies { get; set; }
    /// <summary>Shuffles the hooks inside each stage with this seed.</summary>
    public int? HookShuffleSeed { get; set; }
    /// <summary>Builds the first scene, between the before-scene and after-scene stages.</summary>
    public Action? BuildScene { get; set; }
    /// <summary>Builds the first scene in parts over the first frames, in place of <see cref="BuildScene"/>; the
    /// after-scene stage runs once the last part is built (<see cref="Boot.StartInParts"/>).</summary>
    public Func<System.Collections.IEnumerator>? BuildSceneInParts { get; set; }
    /// <summary>Echo log messages to the console (tests keep them in <see cref="HeadlessHost.Logs"/> only).</summary>
    public bool EchoLogs { get; set; }
}

public sealed record LogEntry(LogType Type, string Message, string StackTrace);

/// <summary>
/// A world without a window: the frame loop stepped by hand with a given dt, a scripted pointer and
/// fingers, and faked focus, pause and quit. Every test runs through one.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private readonly bool _ownsDataDir;
    private readonly List<LogEntry> _logs = new();

    public World World { get; }
    public ScriptedInput Input { get; } = new();
    public string DataDirectory { get; }

    /// <summary>Every message logged since the host started (from any thread).</summary>
    public IReadOnlyList<LogEntry> Logs { get { lock (_logs) return _logs.ToArray(); } }

    private HeadlessHost(HostOptions o)
    {
        _ownsDataDir = o.DataDirectory == null;
        DataDirectory = o.DataDirectory ?? Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
        Debug.EchoToConsole = o.EchoLogs;
        World = World.Create(new WorldOptions
        {
            DataDirectory = DataDirectory,
            ScreenWidth = o.ScreenWidth,
            ScreenHeight = o.ScreenHeight,
            RandomSeed = o.RandomSeed,
            Input = Input,
            LogListener = OnLog,
        });
        // Tests never reach the desktop: no address opens, the clipboard is the host's, the network is "reachable".
        Platform.BindFakes();
        IReadOnlyList<Assembly>? hooks = o.RunStartupHooks ? (o.HookAssemblies ?? StartupHooks.ProgramAssemblies()) : null;
        if (o.BuildSceneInParts != null) Boot.StartInParts(World, hooks, o.HookShuffleSeed, o.BuildSceneInParts);
        else Boot.Start(World, hooks, o.HookShuffleSeed, o.BuildScene);
    }

    public static HeadlessHost Create(HostOptions? options = null) => new(options ?? new HostOptions());

    private void OnLog(string message, string stack, LogType type)
    {
        lock (_logs) _logs.Add(new LogEntry(type, message, stack));
    }

    /// <summary>Messages of the error kinds (Error, Assert, Exception).</summary>
    public IReadOnlyList<LogEntry> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Assert or LogType.Exception).ToArray();

    public void ClearLogs() { lock (_logs) _logs.Clear(); }

    public void Step(float dt = DefaultDelta) => World.Step(dt);

    public void StepFrames(int frames, float dt = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultDelta)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-4);
        StepFrames(frames, dt);
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000, float dt = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(dt);
        }
        return condition();
    }

    /// <summary>Presses and releases the pointer at one point, one frame apart.</summary>
    public void Tap(Vector2 screenPos)
    {
        Input.PointerDown(screenPos);
        Step();
        Input.PointerUp();
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over the given frames, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.PointerMove(Vector2.LerpClamped(from, to, i / (float)frames));
            Step();
        }
        Input.PointerUp();
        Step();
    }

    /// <summary>The window resized to <paramref name="width"/> x <paramref name="height"/> pixels, as a desktop window is; then one frame.</summary>
    public void Resize(int width, int height)
    {
        Screen.SetSize(width, height);
        Step();
    }

    public void SetFocus(bool focused) { World.PostFocus(focused); Step(); }
    public void SetPaused(bool paused) { World.PostPause(paused); Step(); }

    /// <summary>Runs the quit sequence (saves, quit callbacks).</summary>
    public void Quit() => World.Quit();

    public void Dispose()
    {
        Application.logMessageReceivedThreaded -= OnLog;
        World.Prefs.WaitForWrites();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDirectory, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>The start of the program: start-up stages around the building of the first scene.</summary>
public static class Boot
{
    public static void Start(World world, IReadOnlyList<Assembly>? hookAssemblies, int? shuffleSeed, Action? buildScene)
        => StartInParts(world, hookAssemblies, shuffleSeed, buildScene == null ? null : () => InOnePart(buildScene));

    /// <summary>
    /// As <see cref="Start"/>, with a first scene built in parts over the first frames
    /// (<see cref="World.LoadScene(string, System.Collections.IEnumerator, Action?)"/>): the after-scene stage
    /// runs once its last part is built.
    /// </summary>
    public static void StartInParts(World world, IReadOnlyList<Assembly>? hookAssemblies, int? shuffleSeed, Func<System.Collections.IEnumerator>? buildSceneInParts)
    {
        if (hookAssemblies != null)
        {
            StartupHooks.RunStage(hookAssemblies, RuntimeInitializeLoadType.SubsystemRegistration, shuffleSeed);
            StartupHooks.RunStage(hookAssemblies, RuntimeInitializeLoadType.AfterAssembliesLoaded, shuffleSeed);
            StartupHooks.RunStage(hookAssemblies, RuntimeInitializeLoadType.BeforeSplashScreen, shuffleSeed);
            StartupProfile.Mark("hooks 1-3");
        }
        world.SplashHook?.Invoke();
        StartupProfile.Mark("splash");
        if (hookAssemblies != null)
        {
            StartupHooks.RunStage(hookAssemblies, RuntimeInitializeLoadType.BeforeSceneLoad, shuffleSeed);
            StartupProfile.Mark("hooks 4");
        }
        void AfterSceneLoad()
        {
            StartupProfile.Mark("scene");
            if (hookAssemblies == null) return;
            StartupHooks.RunStage(hookAssemblies, RuntimeInitializeLoadType.AfterSceneLoad, shuffleSeed);
            StartupProfile.Mark("hooks 5");
        }
        if (buildSceneInParts != null) world.LoadScene("Game", buildSceneInParts(), AfterSceneLoad);
        else AfterSceneLoad();
    }

    /// <summary>A scene built whole, as one part (for <see cref="StartInParts"/>).</summary>
    public static System.Collections.IEnumerator InOnePart(Action build)
    {
        build();
        yield break;
    }
}
