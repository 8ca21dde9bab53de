using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine;

public interface IReachability { NetworkReachability Current { get; } }
public interface IClipboard { string Text { get; set; } }
public interface IUrlOpener { void Open(Uri url); }

/// <summary>Reachability from a setting, falling back to what the OS says about network interfaces.</summary>
public sealed class SystemReachability : IReachability
{
    public NetworkReachability? Override { get; set; }

    public NetworkReachability Current
    {
        get
        {
            if (Override is { } o) return o;
            try { return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable; }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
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

/// <summary>The platform services behind interfaces, replaced by the window host or by tests.</summary>
public static class Platform
{
    public static IReachability Reachability { get; set; } = new FakeReachability();
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();
    public static IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();
    /// <summary>The haptics facility: a recording by default, the window's desktop haptics when it opens.</summary>
    public static IHaptics Haptics { get; set; } = new RecordingHaptics();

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
        Reachability = new FakeReachability();
        Clipboard = new MemoryClipboard();
        UrlOpener = new RecordingUrlOpener();
        Haptics = new RecordingHaptics();
    }
}
