namespace Engine;

public enum RuntimePlatform { LinuxPlayer = 13, Android = 11, WindowsPlayer = 2, OSXPlayer = 1 }

public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

/// <summary>Facts about the running program and its lifecycle events.</summary>
public static class Application
{
    internal static LogCallback? LogThreaded;
    private static readonly object LogLock = new();

    /// <summary>The product's name (the window's title); the program sets it (<see cref="SetProduct"/>).</summary>
    public static string productName { get; private set; } = "";
    public static string companyName { get; private set; } = "";
    /// <summary>The product's identifier (its bundle id).</summary>
    public static string identifier { get; private set; } = "";
    public static string version { get; private set; } = "";

    /// <summary>Names the product: the program calls this once its world exists (a new world forgets the names).</summary>
    public static void SetProduct(string productName, string companyName, string identifier, string version)
    {
        Application.productName = productName ?? throw new ArgumentNullException(nameof(productName));
        Application.companyName = companyName ?? throw new ArgumentNullException(nameof(companyName));
        Application.identifier = identifier ?? throw new ArgumentNullException(nameof(identifier));
        Application.version = version ?? throw new ArgumentNullException(nameof(version));
    }
    public static RuntimePlatform platform => RuntimePlatform.LinuxPlayer;
    public static bool isEditor => false;
    public static bool isMobilePlatform => false;
    public static bool isPlaying => true;

    /// <summary>Folder where every store of this install lives.</summary>
    public static string persistentDataPath { get; internal set; } = "";

    /// <summary>Folder of the shipped program (text resources live under it).</summary>
    public static string dataPath => AppContext.BaseDirectory;

    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }

    private static int _targetFrameRate = 60;
    public static int targetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? -1 : value;
    }

    public static NetworkReachability internetReachability => Platform.Reachability.Current;

    /// <summary>Every log message with its stack trace and type, on the thread that logged it.</summary>
    public static event LogCallback? logMessageReceivedThreaded
    {
        add { lock (LogLock) LogThreaded += value; }
        remove { lock (LogLock) LogThreaded -= value; }
    }

    public static event Action<bool>? focusChanged;
    public static event Action? quitting;

    internal static void RaiseFocus(bool f) => Guard.Run(() => focusChanged?.Invoke(f));
    internal static void RaiseQuitting() => Guard.Run(() => quitting?.Invoke());

    /// <summary>Asks the program to quit after this frame (stores are saved first).</summary>
    public static void Quit() => World.Current.RequestQuit();

    /// <summary>Opens an http or https address in the user's browser; anything else is refused and logged.</summary>
    public static void OpenURL(string url) => Platform.OpenUrl(url);

    [StaticReset]
    internal static void ResetStatics()
    {
        LogThreaded = null;
        focusChanged = null;
        quitting = null;
        isFocused = true;
        isPaused = false;
        _targetFrameRate = 60;
        productName = companyName = identifier = version = "";
        persistentDataPath = "";
    }
}

/// <summary>The window (or the headless stand-in): size in pixels with the origin at the bottom-left.</summary>
public static partial class Screen
{
    internal static int _width = 540, _height = 960;

    public static int width => _width;
    public static int height => _height;

    /// <summary>
    /// The window reported as a phone 2.7 inches across its shorter side (held upright or sideways), so a size
    /// in dp is the same share of a landscape window's height as of a portrait one's width; never 0.
    /// </summary>
    public static float dpi => MathF.Max(1f, Math.Min(_width, _height) / 2.7f);

    public static bool fullScreen { get; set; }

    /// <summary>Area not covered by notches; the whole window here.</summary>
    public static Rect safeArea => new(0, 0, _width, _height);

    internal static void SetSize(int w, int h)
    {
        _width = Math.Max(1, w);
        _height = Math.Max(1, h);
    }

    /// <summary>A new world sets its own size from its options.</summary>
    [StaticReset]
    internal static void ResetStatics() => SetSize(540, 960);
}
