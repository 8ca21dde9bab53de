using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string? Title { get; set; }
    /// <summary>Quit after this many frames (test tooling).</summary>
    public int? Frames { get; set; }
    /// <summary>Save the last frame as a PNG here before quitting (with <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Step the world by a fixed 1/60 s instead of the real frame time (deterministic screenshots).</summary>
    public bool FixedStep { get; set; }
    public bool Vsync { get; set; }
    /// <summary>4x multisampling (smooth edges); costly on software GL.</summary>
    public bool Msaa { get; set; } = true;
}

/// <summary>
/// The desktop window around a world: opens a resizable window, loads the fonts, draws every frame at the
/// world's render point, feeds mouse and keyboard in, relays focus, minimise and close (closing runs
/// <see cref="World.Quit"/>), and installs the desktop clipboard and URL opener.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private World? _world;
    private readonly WindowOptions _options;
    private bool _focused = true, _minimised, _disposed;
    private bool _fullScreen;
    private int _targetFps;

    public FontLibrary Fonts { get; }
    public SceneRenderer Renderer { get; }
    /// <summary>The haptics of the window: recorded and shown in the top-right corner (once bound as <see cref="Platform.Haptics"/>).</summary>
    public DesktopHaptics Haptics { get; }

    /// <summary>The desktop's clipboard, reached through the window.</summary>
    public IClipboard Clipboard { get; }

    /// <summary>The UI layers the renderer draws (world canvases, overlays, immediate-mode GUI).</summary>
    public IUiLayer? Ui { get => Renderer.Ui; set => Renderer.Ui = value; }

    /// <summary>Whether the window smooths edges with 4x multisampling (never under a software rasteriser).</summary>
    public bool Multisampled { get; }

    /// <summary>The GL renderer's name as the driver gives it.</summary>
    public string RendererName { get; }

    /// <summary>Milliseconds from process start to the first presented frame, the splash screen's (set after it).</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>Milliseconds from process start to the first presented frame of the scene (set after it).</summary>
    public double? FirstSceneFrameMs { get; private set; }

    /// <summary>Opens the window for <paramref name="world"/>; the world should sample a <see cref="RaylibInput"/>.</summary>
    public WindowHost(World world, WindowOptions options) : this(options) => Attach(world);

    /// <summary>
    /// Opens the window, uploads the fonts (<paramref name="fonts"/>: faces already being rasterised, see
    /// <see cref="FontLibrary.Prepare"/>) and compiles the renderer's shaders, before any world exists: a
    /// program opens it while its world is still being made, then <see cref="Attach"/>es the world.
    /// </summary>
    public WindowHost(WindowOptions options, PreparedFonts? fonts = null)
    {
        _options = options;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.Msaa && !SoftwareGl.CertainlySoftware()) flags |= ConfigFlags.Msaa4xHint;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title ?? Application.productName);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        RendererName = SoftwareGl.RendererName();
        if ((flags & ConfigFlags.Msaa4xHint) != 0 && SoftwareGl.IsSoftware(RendererName))
        {
            // A software rasteriser pays for every sample on the CPU: open the window again without
            // multisampling, keeping the frame rate rather than the smoothing.
            RL.CloseWindow();
            RL.SetConfigFlags(flags & ~ConfigFlags.Msaa4xHint);
            RL.InitWindow(options.Width, options.Height, options.Title ?? Application.productName);
            if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened again without multisampling");
            Debug.Log($"software rendering ({RendererName}): multisampling off");
        }
        StartupProfile.Mark("initwindow");
        Multisampled = (flags & ConfigFlags.Msaa4xHint) != 0 && !SoftwareGl.IsSoftware(RendererName);
        RL.SetWindowMinSize(180, 320);
        RL.SetExitKey(KeyboardKey.Null);
        Fonts = FontLibrary.Load(fonts ?? FontLibrary.Prepare());
        StartupProfile.Mark("fonts");
        Renderer = new SceneRenderer(Fonts);
        StartupProfile.Mark("shaders");
        Clipboard = new RaylibClipboard();
        Haptics = new DesktopHaptics(Fonts);
        Renderer.AfterCameras += Haptics.Draw;
        Ui = new UiRenderer(Fonts);
    }

    /// <summary>
    /// Draws <paramref name="world"/> from now on: its screen takes the window's size, its text is measured with
    /// the window's fonts and its render point draws the frame. Call after <see cref="World.Create"/> (which
    /// resets the statics this sets).
    /// </summary>
    public void Attach(World world)
    {
        if (_world != null) throw new InvalidOperationException("the window already draws a world");
        _world = world;
        _targetFps = Application.targetFrameRate;
        RL.SetTargetFPS(Math.Max(0, _targetFps));
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        TextMetrics.Current = Fonts;
        Renderer.Attach();
        world.RenderHook = Present;
        world.SplashHook = PresentSplash;
    }

    /// <summary>The world's render point: draws and presents the frame (the time of the first is noted at once,
    /// before the rest of the frame, which may build the next part of a scene).</summary>
    private void Present()
    {
        Renderer.DrawFrame();
        if (FirstSceneFrameMs != null) return;
        FirstSceneFrameMs = SinceProcessStart();
        FirstFrameMs ??= FirstSceneFrameMs;
        Debug.Log($"first scene frame presented {FirstSceneFrameMs:F0} ms after the process started");
    }

    /// <summary>The splash screen: one frame of <see cref="SplashScreen.backgroundColor"/>, before the first scene is built.</summary>
    private void PresentSplash()
    {
        if (FirstFrameMs != null || _options.Frames == 0) return;
        Color c = SplashScreen.backgroundColor;
        RL.BeginDrawing();
        RL.ClearBackground(new RlColor(Byte(c.r), Byte(c.g), Byte(c.b), (byte)255));
        RL.EndDrawing();
        FirstFrameMs = SinceProcessStart();
        Debug.Log($"first frame presented {FirstFrameMs:F0} ms after the process started");
    }

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private World World => _world ?? throw new InvalidOperationException("the window has no world: Attach one first");

    /// <summary>Runs frames until the window closes, the game quits or the frame budget is spent; then quits the world.</summary>
    public void Run()
    {
        // Start-up hooks may have named the game after the window opened.
        if (_options.Title == null) RL.SetWindowTitle(Application.productName);
        int frame = 0;
        while (_options.Frames != 0)
        {
            if (RL.WindowShouldClose()) break;
            RelayWindowState();
            bool last = _options.Frames is int n && frame + 1 >= n;
            if (last && _options.ScreenshotPath != null) Renderer.ScreenshotPath = _options.ScreenshotPath;
            float dt = _options.FixedStep || frame == 0 ? 1f / 60f : RL.GetFrameTime();
            World.Step(dt);
            frame++;
            if (World.QuitRequested || last) break;
        }
        World.Quit();
    }

    private void RelayWindowState()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w != Screen.width || h != Screen.height) Screen.SetSize(w, h);
        bool focused = RL.IsWindowFocused();
        if (focused != _focused) { _focused = focused; World.PostFocus(focused); }
        bool minimised = RL.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; World.PostPause(minimised); }
        if (Screen.fullScreen != _fullScreen)
        {
            _fullScreen = Screen.fullScreen;
            RL.ToggleBorderlessWindowed();
        }
        if (Application.targetFrameRate != _targetFps)
        {
            _targetFps = Application.targetFrameRate;
            RL.SetTargetFPS(Math.Max(0, _targetFps));
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_world != null && _world.RenderHook == Present) _world.RenderHook = null;
        if (_world != null && _world.SplashHook == PresentSplash) _world.SplashHook = null;
        TextMetrics.Current = new RoughTextMeasurer();
        Renderer.Dispose();
        Fonts.Dispose();
        RL.CloseWindow();
    }
}
