using System.Reflection;

namespace Engine;

/// <summary>Options of a new world.</summary>
public sealed class WorldOptions
{
    /// <summary>Where every store lives; required.</summary>
    public string DataDirectory { get; set; } = "";
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public int RandomSeed { get; set; } = 1;
    public IInputSource? Input { get; set; }
    /// <summary>Real time between frames comes from the caller's dt (headless) unless a clock is given.</summary>
    public Func<double>? RealtimeClock { get; set; }
    /// <summary>Caps one frame's real delta (the window uses 0.1 s; the headless host steps exactly).</summary>
    public float MaxFrameDelta { get; set; } = float.PositiveInfinity;
    /// <summary>Hears every log message from the world's creation on (its stores log while they load).</summary>
    public LogCallback? LogListener { get; set; }
}

/// <summary>
/// The running world: the scene, the clocks, the frame loop and the per-frame systems. There is one at a
/// time; <see cref="Create"/> resets the static state of every program assembly first.
/// </summary>
public sealed class World
{
    [NoStaticReset("set by Create itself, around the resets")]
    private static World? _current;
    [NoStaticReset("set by Create itself, before the resets")]
    internal static int MainThreadId = -1;

    public static World Current => _current ?? throw new InvalidOperationException("no world is running; create one first");
    public static bool Exists => _current != null;

    public Scene Scene { get; private set; } = new();
    public PreferenceStore Prefs { get; }
    public WorldOptions Options { get; }

    internal readonly Scheduler Scheduler = new();
    internal readonly UpdateList FixedList = new(UpdateList.Kind.Fixed);
    internal readonly UpdateList UpdateListMain = new(UpdateList.Kind.Update);
    internal readonly UpdateList LateList = new(UpdateList.Kind.Late);
    private readonly List<Component> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<MonoBehaviour> _appReceivers = new();
    private readonly Queue<(int kind, bool value)> _platformEvents = new();
    private double _fixedAccumulator;
    private int _sequence;
    private bool _quitRequested;
    private bool _quitDone;
    private System.Collections.IEnumerator? _sceneParts;
    private Action? _sceneLoaded;
    private bool _buildingPart;

    // Per-frame systems of the engine; each lives in its own folder.
    internal readonly PhysicsWorld3D Physics3D;
    internal readonly PhysicsWorld2D Physics2D;
    internal readonly PointerEvents Pointer;
    internal readonly UiSystem Ui;
    internal readonly GuiSystem Gui;
    internal readonly TweenRunner Tweens;
    internal readonly AnimationRunner Animators;

    /// <summary>Called at the render point of the frame (after LateUpdate, before end-of-frame work); window only.</summary>
    public Action? RenderHook { get; set; }

    /// <summary>Presents the splash screen (window only): <see cref="Boot.Start"/> calls it after the splash stage's hooks.</summary>
    public Action? SplashHook { get; set; }

    /// <summary>Extra stage-5 work the window host adds (after the immediate-mode GUI, before pointer events).</summary>
    public Action? BeforePointerEvents { get; set; }

    public bool QuitRequested => _quitRequested;
    public bool HasQuit => _quitDone;

    private World(WorldOptions options)
    {
        Options = options;
        Directory.CreateDirectory(options.DataDirectory);
        Application.persistentDataPath = options.DataDirectory;
        Prefs = new PreferenceStore(Path.Combine(options.DataDirectory, PreferenceStore.FileName));
        Physics3D = new PhysicsWorld3D();
        Physics2D = new PhysicsWorld2D();
        Ui = new UiSystem();
        Gui = new GuiSystem();
        Pointer = new PointerEvents(Ui);
        Tweens = new TweenRunner();
        Animators = new AnimationRunner();
    }

    /// <summary>Resets every static of every program assembly and makes a new, empty world current.</summary>
    public static World Create(WorldOptions options)
    {
        if (string.IsNullOrEmpty(options.DataDirectory)) throw new ArgumentException("a data directory is required", nameof(options));
        MainThreadId = Environment.CurrentManagedThreadId;
        _current = null;
        foreach (MethodInfo m in StartupHooks.FindResets(StartupHooks.ProgramAssemblies()))
        {
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { Console.Error.WriteLine($"static reset {m.DeclaringType}.{m.Name} failed: {e.InnerException}"); }
        }
        Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Random.InitState(options.RandomSeed);
        if (options.LogListener != null) Application.logMessageReceivedThreaded += options.LogListener;
        _current = new World(options);
        return _current;
    }

    /// <summary>Throws when called off the main thread (scene objects belong to the main thread).</summary>
    public static void RequireMainThread()
    {
        if (MainThreadId != -1 && Environment.CurrentManagedThreadId != MainThreadId)
            throw new InvalidOperationException("scene objects may only be created or changed on the main thread; post the work with MainThread.Post");
    }

    // ----- registration -----

    internal void OnLive(Component c)
    {
        if (c._sequence == 0) c._sequence = ++_sequence;
        if (c is MonoBehaviour mb)
        {
            ComponentTypeInfo info = c.Info;
            if ((info.HasAppFocus || info.HasAppPause || info.HasAppQuit) && mb._appReceiverIndex < 0)
            {
                mb._appReceiverIndex = 1;
                _appReceivers.Add(mb);
            }
            if (info.HasOnGUI) Gui.Add(mb);
        }
        if (!c._started)
        {
            if (!c._startQueued) { c._startQueued = true; _startQueue.Add(c); }
        }
        else AddToLists(c);
    }

    internal void OnNotLive(Component c)
    {
        FixedList.Remove(c);
        UpdateListMain.Remove(c);
        LateList.Remove(c);
        if (c is MonoBehaviour { _appReceiverIndex: >= 0 } mb)
        {
            mb._appReceiverIndex = -1;
            _appReceivers.Remove(mb);
        }
        if (c is MonoBehaviour g && g.Info.HasOnGUI) Gui.Remove(g);
    }

    private void AddToLists(Component c)
    {
        ComponentTypeInfo info = c.Info;
        if (info.HasFixedUpdate) FixedList.Add(c);
        if (info.HasUpdate) UpdateListMain.Add(c);
        if (info.HasLateUpdate) LateList.Add(c);
    }

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Component c = _startQueue[i];
            c._startQueued = false;
            if (!c._live || c._started) continue;
            c._started = true;
            if (c.Info.HasStart)
            {
                try { c.CallStart(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            if (c._live) AddToLists(c);
        }
        _startQueue.Clear();
    }

    // ----- platform lifecycle -----

    /// <summary>Queues a focus change; it is relayed at the start of the next frame.</summary>
    public void PostFocus(bool focused) { lock (_platformEvents) _platformEvents.Enqueue((0, focused)); }

    /// <summary>Queues a pause (minimise) or resume; relayed at the start of the next frame.</summary>
    public void PostPause(bool paused) { lock (_platformEvents) _platformEvents.Enqueue((1, paused)); }

    internal void RequestQuit() => _quitRequested = true;

    private void RelayPlatformEvents()
    {
        while (true)
        {
            (int kind, bool value) e;
            lock (_platformEvents)
            {
                if (_platformEvents.Count == 0) return;
                e = _platformEvents.Dequeue();
            }
            if (e.kind == 0) RelayFocus(e.value);
            else RelayPause(e.value);
        }
    }

    private void RelayFocus(bool focused)
    {
        if (Application.isFocused == focused) return;
        Application.isFocused = focused;
        foreach (MonoBehaviour mb in _appReceivers.ToArray())
            if (mb._live && mb.Info.HasAppFocus) Guard.Run(mb, x => x.CallAppFocus(focused));
        Application.RaiseFocus(focused);
        if (!focused) Prefs.Save();
    }

    private void RelayPause(bool paused)
    {
        if (Application.isPaused == paused) return;
        Application.isPaused = paused;
        foreach (MonoBehaviour mb in _appReceivers.ToArray())
            if (mb._live && mb.Info.HasAppPause) Guard.Run(mb, x => x.CallAppPause(paused));
        if (paused) Prefs.Save();
    }

    /// <summary>Runs the quit sequence once: stores saved, quit callbacks, then a final save.</summary>
    public void Quit()
    {
        if (_quitDone) return;
        _quitDone = true;
        _quitRequested = true;
        Prefs.Save();
        foreach (MonoBehaviour mb in _appReceivers.ToArray())
            if (mb._live && mb.Info.HasAppQuit) Guard.Run(mb, static x => x.CallAppQuit());
        Application.RaiseQuitting();
        Prefs.Save();
        Prefs.WaitForWrites();
    }

    // ----- the frame -----

    /// <summary>One frame of <paramref name="unscaledDelta"/> real seconds, in the engine's fixed phase order.</summary>
    public void Step(float unscaledDelta)
    {
        RequireMainThread();
        if (_quitDone) return;
        // 1. clocks and platform lifecycle
        if (!(unscaledDelta >= 0f)) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, Options.MaxFrameDelta);
        Time._frameCount++;
        Time._unscaledDeltaTime = unscaledDelta;
        float scaled = MathF.Min(unscaledDelta, Time.maximumDeltaTime) * Time._timeScale;
        Time._deltaTime = scaled;
        Time._time += scaled;
        Time._unscaledTime += unscaledDelta;
        Time._realtime = Options.RealtimeClock != null ? Options.RealtimeClock() : Time._realtime + unscaledDelta;
        RelayPlatformEvents();

        // 2. input
        Input.State.Sample(Options.Input, unscaledDelta);

        // 3. work posted by other threads
        MainThread.Drain();

        // 4. fixed steps
        RunStarts();
        _fixedAccumulator += scaled;
        float fdt = Time._fixedDeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= fdt - 1e-7 && steps < 10)
        {
            _fixedAccumulator -= fdt;
            steps++;
            Time._fixedTime += fdt;
            Time._inFixedStep = true;
            try
            {
                FixedList.Run();
                Physics3D.Step(fdt);
                Physics2D.Step(fdt);
                Physics3D.DispatchCallbacks();
                Physics2D.DispatchCallbacks();
                Scheduler.AfterFixedStep();
            }
            finally { Time._inFixedStep = false; }
        }
        if (steps == 10) _fixedAccumulator = 0;

        // 5. pointer events: UI layout brought up to date, the immediate-mode GUI (it takes the pointer
        //    first), then UI and 3D targets
        Ui.Update();
        Gui.Run();
        BeforePointerEvents?.Invoke();
        Pointer.Process();

        // 6. Start, then Update
        RunStarts();
        UpdateListMain.Run();

        // 7. deferred routines and timed calls
        Scheduler.Update();

        // 8. tweens, then animators
        Tweens.Update();
        Animators.Update();

        // 9. LateUpdate, then UI layout of what changed this frame
        LateList.Run();
        Ui.Update();

        if (Time._frameCount == 1) StartupProfile.Mark("frame logic");
        // 10. render
        RenderHook?.Invoke();
        if (Time._frameCount == 1) StartupProfile.Mark("frame draw");

        // 11. end of frame; last, the next part of a scene that is built over several frames
        Scheduler.EndOfFrame();
        ProcessDestroys();
        Prefs.EndOfFrame();
        BuildNextScenePart();
    }

    // ----- destruction -----

    internal void QueueDestroy(SceneObject obj)
    {
        if (obj._destroyQueued || obj._destroyed) return;
        if (obj is Transform) { Debug.LogError("a Transform cannot be destroyed; destroy its GameObject"); return; }
        obj._destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    private void ProcessDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            SceneObject o = _destroyQueue[i];
            if (!o._destroyed) DestroyNow(o);
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj._destroyed) return;
        if (obj is GameObject go)
        {
            var list = new List<GameObject>();
            Hierarchy.PreOrder(go, list);
            foreach (GameObject g in list) g._activeInHierarchy = false;
            foreach (GameObject g in list)
                foreach (Component c in g._components.ToArray()) DisableForDestroy(c);
            foreach (GameObject g in list)
                foreach (Component c in g._components.ToArray()) FinishDestroy(c);
            Transform t = go._transform;
            Transform? parent = t._parent;
            if (parent != null) parent._children.Remove(t);
            else go._scene?.RemoveRoot(go);
            t._parent = null;
            foreach (GameObject g in list)
            {
                g._destroyed = true;
                g._transform._children.Clear();
            }
            parent?.OnChildrenChanged();
        }
        else if (obj is Component comp)
        {
            if (comp is Transform) return;
            DisableForDestroy(comp);
            FinishDestroy(comp);
            comp._gameObject._components.Remove(comp);
        }
    }

    private void DisableForDestroy(Component c)
    {
        if (c is MonoBehaviour mb)
        {
            Scheduler.StopAll(mb);
            Scheduler.CancelInvoke(mb, null);
        }
        if (c._live)
        {
            c._live = false;
            OnNotLive(c);
            Guard.Run(c, static x => x.CallOnDisable());
        }
    }

    private static void FinishDestroy(Component c)
    {
        if (c._destroyed) return;
        if (c._awoken) Guard.Run(c, static x => x.CallOnDestroy());
        c._destroyed = true;
    }

    // ----- scenes -----

    /// <summary>Destroys every non-persistent root now and runs <paramref name="build"/> to fill the new scene.</summary>
    public void LoadScene(string name, Action build)
    {
        BeginScene(name);
        build();
    }

    /// <summary>A scene is still being built part by part (<see cref="LoadScene(string, System.Collections.IEnumerator, Action?)"/>).</summary>
    public bool SceneLoading => _sceneParts != null;

    /// <summary>
    /// Destroys every non-persistent root now and builds the new scene in parts, a frame presented between two:
    /// <paramref name="parts"/> runs now up to its first <c>yield return</c>, then on by one more part at the end of
    /// each following frame (after it is presented and its end-of-frame work is done), so a first part that is a
    /// loading screen shows while the rest is made. <paramref name="loaded"/> runs once the sequence has ended, in the frame of its last part
    /// (at once when it has no <c>yield</c>). A part that throws ends the load (the exception goes to the caller
    /// of that step); a scene loaded meanwhile replaces this one, whose remaining parts are not built.
    /// </summary>
    public void LoadScene(string name, System.Collections.IEnumerator parts, Action? loaded = null)
    {
        BeginScene(name);
        _sceneParts = parts;
        _sceneLoaded = loaded;
        BuildNextScenePart();
    }

    private void BeginScene(string name)
    {
        // The parts of a scene still loading are given up (its sequence's finally blocks run), unless one of them loads this one.
        if (!_buildingPart && _sceneParts is IDisposable abandoned) abandoned.Dispose();
        _sceneParts = null;
        _sceneLoaded = null;
        foreach (GameObject r in Scene.GetRootGameObjects())
            if (!r._persistent) DestroyNow(r);
        Scene.name = name;
        Time._levelLoadTime = Time._time;
    }

    private void BuildNextScenePart()
    {
        if (_sceneParts is not { } parts) return;
        bool more;
        _buildingPart = true;
        try { more = parts.MoveNext(); }
        catch
        {
            if (ReferenceEquals(_sceneParts, parts)) { _sceneParts = null; _sceneLoaded = null; }
            throw;
        }
        finally { _buildingPart = false; }
        if (more || !ReferenceEquals(_sceneParts, parts)) return;
        Action? loaded = _sceneLoaded;
        _sceneParts = null;
        _sceneLoaded = null;
        loaded?.Invoke();
    }
}

