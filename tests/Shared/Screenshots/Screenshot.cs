using System.Diagnostics;

namespace TestSupport;

/// <summary>A saved frame with the places of what to check in it.</summary>
internal sealed record Shot(Png Image, Probes Probes)
{
    /// <summary>The pixel at a named point.</summary>
    public Rgb At(string point) => Image[Probes.Points[point]];

    /// <summary>The pixels of a named box that <paramref name="pixel"/> accepts (the text-pixel counter).</summary>
    public PixelCount Count(string box, Func<Rgb, bool> pixel) => Image.Count(Probes.Boxes[box], pixel);

    /// <summary>"name at (x, y) is (r, g, b)": the message of a failed colour check.</summary>
    public string Describe(string point) => $"{point} at {Probes.Points[point]} is {At(point)}";
}

/// <summary>
/// One way for a test to look at the real window: the program runs under its own virtual X server
/// (<c>xvfb-run -a</c>, so parallel runs never share a display), steps a fixed number of frames of a fixed
/// 1/60 s, saves the last one as a PNG and quits; the test then checks known pixels of it. Two kinds of program:
/// <list type="bullet">
/// <item>a shot program (tests/VisualCheck, tests/ChestRoomShot, tests/AdScreenshot) that takes
/// <c>OUT.png PROBES.json</c> and writes the <see cref="Probes"/> of its frame: <see cref="OfProgram"/>;</item>
/// <item>the game program itself (<c>App --frames N --screenshot PNG</c>), whose probes the test makes by playing the
/// same frames headless: <see cref="OfApp"/>.</item>
/// </list>
/// The programs are built next to the test (a project reference), so their dlls sit in its output directory.
/// </summary>
internal static class Screenshot
{
    public const string XvfbScreen = "-screen 0 1280x1024x24";
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Runs a shot program with <c>OUT.png PROBES.json</c> and <paramref name="args"/>, and reads what it saved.</summary>
    public static Shot OfProgram(string program, IEnumerable<string>? args = null, TimeSpan? timeout = null)
    {
        string dir = TempDirectory(program);
        try
        {
            string png = Path.Combine(dir, "shot.png"), probes = Path.Combine(dir, "shot.json");
            Run(program, [png, probes, .. args ?? []], timeout ?? DefaultTimeout, png, probes);
            return new Shot(Png.Read(png), Probes.Load(probes));
        }
        finally { DeleteQuietly(dir); }
    }

    /// <summary>
    /// Runs the game program (App.dll) with <paramref name="args"/> for <paramref name="frames"/> fixed frames and
    /// reads the last one. <paramref name="dataDirectory"/> is passed as <c>--data-dir</c> when given.
    /// </summary>
    public static Png OfApp(IEnumerable<string> args, int frames, string? dataDirectory = null, TimeSpan? timeout = null)
    {
        string dir = TempDirectory("App");
        try
        {
            string png = Path.Combine(dir, "shot.png");
            var all = new List<string>();
            if (dataDirectory != null) all.AddRange(["--data-dir", dataDirectory]);
            all.AddRange(args);
            all.AddRange(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png]);
            Run("App", all, timeout ?? DefaultTimeout, png);
            return Png.Read(png);
        }
        finally { DeleteQuietly(dir); }
    }

    /// <summary>
    /// Runs <c>dotnet PROGRAM.dll ARGS</c> under its own xvfb-run and waits; a non-zero exit, a timeout or a missing
    /// output file fails with the program's output.
    /// </summary>
    public static void Run(string program, IEnumerable<string> args, TimeSpan timeout, params string[] outputs)
    {
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-a", "-s", XvfbScreen, "dotnet", Path.Combine(AppContext.BaseDirectory, program + ".dll") }) psi.ArgumentList.Add(a);
        foreach (string a in args) psi.ArgumentList.Add(a);
        // The game program asks the network at each level: say it is there, so a shot never depends on this machine's.
        psi.Environment["MOVARTA_BACKEND_DEVICE_REACHABILITY"] = nameof(Engine.NetworkReachability.ReachableViaLocalAreaNetwork);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start (install xvfb)");
        Task<string> err = p.StandardError.ReadToEndAsync(), output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish in {timeout.TotalSeconds:F0} s");
        }
        p.WaitForExit(); // the output readers finish
        string missing = string.Join(", ", outputs.Where(f => !File.Exists(f)));
        if (p.ExitCode != 0 || missing.Length > 0)
            throw new InvalidOperationException($"{program} failed (exit {p.ExitCode}{(missing.Length > 0 ? ", nothing saved at " + missing : "")}):\n{output.Result}\n{err.Result}");
    }

    private static string TempDirectory(string program)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"shot-{program.ToLowerInvariant()}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void DeleteQuietly(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
