using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Engine;

public interface IReachability { NetworkReachability Current { get; } }
public interface IClipboard { string Text { get; set; } }
public interface IUrlOpener { void Open(Uri url); }

/// <summary>
/// Internet reachability on the desktop: reachable while a name resolves (a network interface that is up but
/// has no name server counts as offline), unless <see cref="Override"/> gives the answer. The name is looked
/// up off the main thread: <see cref="Current"/> answers at once from the last result (reachable until the
/// first one comes) and starts a new look-up when there is none yet or the last is older than the refresh
/// period (shorter while offline, so the game notices soon when the network comes back). A look-up that
/// takes longer than <see cref="TimeoutSeconds"/> counts as offline.
/// </summary>
public sealed class SystemReachability : IReachability
{
    public const string DefaultHost = "example.com";
    public const double RefreshSeconds = 5, OfflineRefreshSeconds = 1, TimeoutSeconds = 5;

    private readonly string _host;
    private readonly Func<string, Task<IPAddress[]>> _resolve;
    private readonly Func<double> _clock;
    private volatile int _answer = (int)NetworkReachability.ReachableViaLocalAreaNetwork;
    private volatile int _generation;
    private volatile bool _checking;
    private double _checkedAt = double.NegativeInfinity;

    /// <param name="host">The name to resolve.</param>
    /// <param name="resolve">Looks a name up (the system's resolver on the thread pool by default); tests give their own.</param>
    /// <param name="clock">Seconds of real time (the engine's by default).</param>
    public SystemReachability(string? host = null, Func<string, Task<IPAddress[]>>? resolve = null, Func<double>? clock = null)
    {
        _host = string.IsNullOrWhiteSpace(host) ? DefaultHost : host.Trim();
        _resolve = resolve ?? (static h => Task.Run(() => Dns.GetHostAddressesAsync(h)));
        _clock = clock ?? (static () => Time.realtimeSinceStartupAsDouble);
    }

    /// <summary>The name this looks up.</summary>
    public string Host => _host;

    /// <summary>An answer given by a setting, in place of the look-up.</summary>
    public NetworkReachability? Override { get; set; }

    public NetworkReachability Current
    {
        get
        {
            if (Override is { } o) return o;
            double age = _clock() - _checkedAt;
            if (_checking)
            {
                if (age >= TimeoutSeconds || age < 0) Finish(_generation, false);
            }
            else if (age >= ((NetworkReachability)_answer == NetworkReachability.NotReachable ? OfflineRefreshSeconds : RefreshSeconds) || age < 0)
                LookUpNow();
            return (NetworkReachability)_answer;
        }
    }

    /// <summary>Starts a look-up now, unless one is running (the app starts the first one at start-up).</summary>
    public void LookUpNow()
    {
        if (_checking) return;
        _checking = true;
        _checkedAt = _clock();
        int generation = ++_generation;
        Task<IPAddress[]> lookUp;
        try { lookUp = _resolve(_host); }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Debug.LogWarning($"reachability: the name {_host} cannot be looked up: {e.Message}");
            Finish(generation, false);
            return;
        }
        lookUp.ContinueWith(t => Finish(generation, t.IsCompletedSuccessfully && t.Result.Length > 0), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Takes a look-up's result, unless a newer one has started since (a timed-out one finishing late).</summary>
    private void Finish(int generation, bool resolved)
    {
        if (generation != _generation) return;
        _answer = (int)(resolved ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);
        _generation = generation + 1;
        _checking = false;
    }
}

/// <summary>Reachability a test sets by hand.</summary>
public sealed class FakeReachability : IReachability
{
    public NetworkReachability Current { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>Remembers the opened addresses (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri url) => Opened.Add(url);
}

/// <summary>Hands the address to the desktop's opener (xdg-open) as one argument; no shell is involved.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url.AbsoluteUri);
            using Process? p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"could not open {url.AbsoluteUri}: {e.Message}");
        }
    }
}

/// <summary>
/// The platform services behind interfaces. A new world starts with the desktop's own: reachability by name
/// resolution, the desktop's URL opener, a clipboard of the process and no haptics (there is no window yet);
/// the app's composition root binds the window's clipboard and haptics and the reachability setting, and
/// tests bind fakes (<see cref="BindFakes"/>; the headless host does).
/// </summary>
public static class Platform
{
    public static IReachability Reachability { get; set; } = new SystemReachability();
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public static IUrlOpener UrlOpener { get; set; } = new DesktopUrlOpener();
    public static IHaptics Haptics { get; set; } = new NoHaptics();

    /// <summary>Fakes for tests: reachability set by hand (reachable), a clipboard in memory, an opener that
    /// records the addresses, haptics that record what played. Nothing reaches the desktop.</summary>
    public static void BindFakes()
    {
        Reachability = new FakeReachability();
        Clipboard = new MemoryClipboard();
        UrlOpener = new RecordingUrlOpener();
        Haptics = new RecordingHaptics();
    }

    /// <summary>True for absolute http and https addresses only.</summary>
    public static bool IsWebUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        uri = u;
        return true;
    }

    public static void OpenUrl(string url)
    {
        if (!IsWebUrl(url, out Uri? u))
        {
            Debug.LogError($"refusing to open '{url}': only http and https addresses are opened");
            return;
        }
        UrlOpener.Open(u!);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        Reachability = new SystemReachability();
        Clipboard = new MemoryClipboard();
        UrlOpener = new DesktopUrlOpener();
        Haptics = new NoHaptics();
    }
}
