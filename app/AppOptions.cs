using System.Globalization;

namespace App;

/// <summary>The command line of the program.</summary>
public sealed class AppOptions
{
    public string DataDirectory { get; set; } = DefaultDataDirectory();
    public bool Headless { get; set; }
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public List<string> Rest { get; } = new();

    public const string Usage =
        "usage: App [--data-dir DIR] [--headless] [--frames N] [--screenshot PATH]\n" +
        "  --data-dir DIR  where progress and settings are stored (default: $XDG_DATA_HOME/beach-mini-games)\n" +
        "  --headless      run without a window (the default opens a 540 x 960 window)\n" +
        "  --frames N      quit cleanly after N frames\n" +
        "  --screenshot P  save the last frame as a PNG at P (with --frames; frames step a fixed 1/60 s)";

    public static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "beach-mini-games");
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--data-dir":
                    o.DataDirectory = Path.GetFullPath(Value(args, ref i, a));
                    break;
                case "--headless":
                    o.Headless = true;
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
                case "-h":
                case "--help":
                    throw new ArgumentException(Usage);
                default:
                    o.Rest.Add(a);
                    break;
            }
        }
        if (o.ScreenshotPath != null && (o.Headless || o.Frames == null))
            throw new ArgumentException("--screenshot needs a window and --frames N");
        return o;
    }

    internal static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{name} needs a value");
        return args[++i];
    }
}
