using System.Globalization;
using GameMechBehaviours.Level;
using static Managers.MiniGameSystemManager;

namespace App;

/// <summary>The command line of the program.</summary>
public sealed class AppOptions
{
    public string DataDirectory { get; set; } = DefaultDataDirectory();
    /// <summary>Where the program keeps what it can make again (the start-up's compilation profile): $XDG_CACHE_HOME/beach-mini-games.</summary>
    public string CacheDirectory { get; set; } = DefaultCacheDirectory();
    /// <summary>
    /// No --data-dir was given to a run of one mini-game or the chest room alone: its stores go to a fresh
    /// temporary folder that is deleted when the program ends, so it leaves nothing behind.
    /// </summary>
    public bool ThrowawayDataDirectory { get; set; }
    public bool Headless { get; set; }
    /// <summary>Print how long each stage of the start-up took (the start-up benchmark reads it).</summary>
    public bool ProfileStartup { get; set; }
    /// <summary>The window's (or, headless, the screen's) size in pixels.</summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Run this mini-game alone (no level flow, HUD or stored progress).</summary>
    public MiniGameTypes? MiniGame { get; set; }
    /// <summary>Run the chest room alone ("--minigame ChestRoom"): it opens at once and again after each visit.</summary>
    public bool ChestRoom { get; set; }
    /// <summary>The mini-game level index (variant) of <see cref="MiniGame"/>.</summary>
    public int MiniGameIndex { get; set; }
    public List<string> Rest { get; } = new();

    public const string ChestRoomName = "ChestRoom";

    public const string Usage =
        "usage: App [--data-dir DIR] [--headless] [--size WxH] [--frames N] [--screenshot PATH] [--minigame NAME [--index N]]\n" +
        "  --data-dir DIR  where progress and settings are stored (default: $XDG_DATA_HOME/beach-mini-games;\n" +
        "                  with --minigame: a temporary folder deleted at the end)\n" +
        "  --headless      run without a window (the default opens a 540 x 960 window)\n" +
        "  --size WxH      the window's size in pixels, e.g. 800x700 (default 540x960)\n" +
        "  --frames N      quit cleanly after N frames\n" +
        "  --screenshot P  save the last frame as a PNG at P (with --frames; frames step a fixed 1/60 s)\n" +
        "  --minigame NAME run one mini-game alone, without levels, HUD or stored progress (e.g. WaterBall),\n" +
        "                  a meta game (MergeGems, Wheel) or the chest room (ChestRoom)\n" +
        "  --index N       with --minigame: its level variant (default 0)\n" +
        "  --profile-startup  print how long each stage of the start-up took";

    public static string DefaultDataDirectory() => UserFolder("XDG_DATA_HOME", ".local", "share");

    public static string DefaultCacheDirectory() => UserFolder("XDG_CACHE_HOME", ".cache");

    /// <summary>The program's folder under the base directory the variable names (when absolute), else under the home folder.</summary>
    private static string UserFolder(string variable, params string[] underHome)
    {
        string? xdg = Environment.GetEnvironmentVariable(variable);
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine([Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), .. underHome]);
        return Path.Combine(root, "beach-mini-games");
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        bool indexGiven = false, dataDirGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--data-dir":
                    o.DataDirectory = Path.GetFullPath(Value(args, ref i, a));
                    dataDirGiven = true;
                    break;
                case "--size":
                    (o.Width, o.Height) = Size(Value(args, ref i, a));
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--profile-startup":
                    o.ProfileStartup = true;
                    break;
                case "--frames":
                    string v = Value(args, ref i, a);
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 0)
                        throw new ArgumentException($"--frames needs a whole number of 0 or more, not '{v}'");
                    o.Frames = n;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Path.GetFullPath(Value(args, ref i, a));
                    break;
                case "--minigame":
                    string name = Value(args, ref i, a);
                    if (name == ChestRoomName) o.ChestRoom = true;
                    else o.MiniGame = PlayableKind(name);
                    break;
                case "--index":
                    string iv = Value(args, ref i, a);
                    if (!int.TryParse(iv, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                        throw new ArgumentException($"--index needs a whole number of 0 or more, not '{iv}'");
                    o.MiniGameIndex = index;
                    indexGiven = true;
                    break;
                case "-h":
                case "--help":
                    throw new ArgumentException(Usage);
                default:
                    o.Rest.Add(a);
                    break;
            }
        }
        CheckDataDirectory(o.DataDirectory);
        if (indexGiven && o.ChestRoom) throw new ArgumentException("--index is a mini-game's variant; the chest room has none");
        if (indexGiven && o.MiniGame == null) throw new ArgumentException("--index needs --minigame NAME");
        if (o.ScreenshotPath != null && (o.Headless || o.Frames == null))
            throw new ArgumentException("--screenshot needs a window and --frames N");
        if (!dataDirGiven && (o.MiniGame != null || o.ChestRoom))
        {
            o.DataDirectory = Path.Combine(Path.GetTempPath(), "beach-mini-games-alone-" + Guid.NewGuid().ToString("N"));
            o.ThrowawayDataDirectory = true;
        }
        return o;
    }

    /// <summary>"WIDTHxHEIGHT" in whole pixels, at least the window's smallest size (180 x 320).</summary>
    private static (int, int) Size(string v)
    {
        string[] parts = v.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 180 and <= 16384 && h is >= 320 and <= 16384)
            return (w, h);
        throw new ArgumentException($"--size needs WIDTHxHEIGHT in pixels from 180x320 up, e.g. 800x700, not '{v}'");
    }

    /// <summary>The data directory, or the first folder on its way that does not exist yet, must not be a file.</summary>
    private static void CheckDataDirectory(string directory)
    {
        for (string? d = Path.GetFullPath(directory); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) return;
            if (File.Exists(d))
                throw new ArgumentException(d == Path.GetFullPath(directory)
                    ? $"--data-dir: {d} is a file, not a directory"
                    : $"--data-dir: {directory} cannot be made: {d} is a file, not a directory");
        }
    }

    /// <summary>A mini-game kind (or meta game) by its exact name that has a template in the game.</summary>
    private static MiniGameTypes PlayableKind(string name)
    {
        string playable = string.Join(", ", MiniGameRegistry.Entries.Select(e => e.Name));
        if (playable.Length == 0) playable = "none yet";
        if (MiniGameRegistry.Find(MiniGameRegistry.Entries, name) is { } entry) return entry.Type;
        if (!Enum.TryParse(name, false, out MiniGameTypes kind) || !Enum.IsDefined(kind) || name != kind.ToString())
            throw new ArgumentException($"--minigame: '{name}' is not a mini-game; playable: {playable}");
        throw new ArgumentException($"--minigame: {kind} is not playable yet; playable: {playable}");
    }

    internal static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{name} needs a value");
        return args[++i];
    }
}
