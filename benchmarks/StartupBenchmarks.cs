using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks;

/// <summary>
/// Process start to the first presented frame: the published program (ReadyToRun, as it ships; published
/// once into a temporary folder) against a bare Raylib window of the same size that draws one frame and exits,
/// started one after the other in each round (pairs in the same run, so a busy machine slows both). Each
/// round starts the bare window, then the game and WaterBall alone twice each (a first launch: fresh data and no
/// start-up compilation profile in the cache folder; and a later launch: fresh data, the profile the launch
/// before wrote). Every child shares one cache folder, warmed in the set-up (it also holds the GL driver's
/// shader cache, which the bare window uses as well); the time is taken when the child prints that its first frame is presented (the
/// splash screen), and when its first scene frame is (the game's loading screen). When the benchmark ends it
/// prints the medians, the medians of the per-round ratios and the game's median start-up profile, stage by
/// stage, for both launches. Needs a display: run under xvfb-run.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 15, invocationCount: 1)]
public class StartupBenchmarks
{
    private string _dir = "", _app = "", _bare = "", _cache = "";
    private readonly StageProfile _firstProfile = new(), _laterProfile = new(), _aloneProfile = new();
    private readonly List<Round> _rounds = new();

    /// <summary>One round's times (ms after the process started) of each first presented frame and first scene frame.</summary>
    private readonly record struct Round(double Bare, Launch Game, Launch GameFirst, Launch Alone, Launch AloneFirst);

    private readonly record struct Launch(double First, double Scene);

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bench-start-" + Guid.NewGuid().ToString("N"));
        string repo = RepositoryRoot();
        string published = Path.Combine(_dir, "app");
        Run("dotnet", ["publish", Path.Combine(repo, "app", "App.csproj"), "-c", "Release", "-o", published, "--nologo", "-v", "q"]);
        _app = Path.Combine(published, "App.dll");
        _bare = Path.Combine(AppContext.BaseDirectory, "BareWindow.dll");
        if (!File.Exists(_bare)) _bare = Path.Combine(repo, "benchmarks", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
        if (!File.Exists(_bare)) throw new FileNotFoundException("the bare window was not built", _bare);
        // The earlier launches whose compilation profiles and shaders the later launches find.
        _cache = Path.Combine(_dir, "cache");
        Start("bare window", _bare, []);
        Start("game", _app, ["--frames", "10"]);
        Start("WaterBall alone", _app, ["--frames", "10", "--minigame", "WaterBall"]);
    }

    /// <summary>One round: the bare window, the game's first and later launch, then WaterBall alone's.</summary>
    [Benchmark]
    public void PairedStarts()
    {
        (double bare, _, _) = Start("bare window", _bare, []);
        string jitProfile = Path.Combine(_cache, "beach-mini-games", "game.jitprofile");
        File.Delete(jitProfile);
        (double gameFirst, double gameFirstScene, string? firstProfile) = Start("game", _app, ["--frames", "10", "--profile-startup"]);
        (double game, double scene, string? profile) = Start("game", _app, ["--frames", "10", "--profile-startup"]);
        File.Delete(jitProfile);
        (double aloneFirst, double aloneFirstScene, _) = Start("WaterBall alone", _app, ["--frames", "10", "--minigame", "WaterBall"]);
        (double alone, double aloneScene, string? aloneProfile) = Start("WaterBall alone", _app, ["--frames", "10", "--minigame", "WaterBall", "--profile-startup"]);
        _rounds.Add(new Round(bare, new Launch(game, scene), new Launch(gameFirst, gameFirstScene), new Launch(alone, aloneScene), new Launch(aloneFirst, aloneFirstScene)));
        if (firstProfile != null) _firstProfile.Add(firstProfile);
        if (profile != null) _laterProfile.Add(profile);
        if (aloneProfile != null) _aloneProfile.Add(aloneProfile);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_rounds.Count > 0)
        {
            Console.WriteLine($"// start to first presented frame, medians of {_rounds.Count} rounds (ms):");
            Console.WriteLine($"//   bare window {Median(_rounds.Select(r => r.Bare)):F0}");
            Print("game, first launch", r => r.GameFirst);
            Print("game, later launch", r => r.Game);
            Print("WaterBall alone, first launch", r => r.AloneFirst);
            Print("WaterBall alone, later launch", r => r.Alone);
            Console.WriteLine("// the game's start-up profile, median ms per stage, first launch: " + _firstProfile.Medians());
            Console.WriteLine("//   later launch: " + _laterProfile.Medians());
            Console.WriteLine("// WaterBall alone's, later launch: " + _aloneProfile.Medians());
        }
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private void Print(string what, Func<Round, Launch> launch)
        => Console.WriteLine($"//   {what}: first frame (splash) {Median(_rounds.Select(r => launch(r).First)):F0}, x{Median(_rounds.Select(r => launch(r).First / r.Bare)):F2} the bare window;"
                             + $" first scene frame {Median(_rounds.Select(r => launch(r).Scene)):F0}, x{Median(_rounds.Select(r => launch(r).Scene / r.Bare)):F2}");

    /// <summary>Starts one process; the times (ms after starting it) of its first frame and first scene frame, and its start-up profile.</summary>
    private (double First, double Scene, string? Profile) Start(string what, string dll, string[] args)
    {
        string data = Path.Combine(_dir, "data-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_CACHE_HOME"] = _cache;
        if (args.Length > 0)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(data);
        }
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        _ = p.StandardError.ReadToEndAsync();
        double first = double.NaN, scene = double.NaN;
        string? profile = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(first) && line.Contains("first frame presented", StringComparison.Ordinal)) first = clock.Elapsed.TotalMilliseconds;
            if (double.IsNaN(scene) && line.Contains("first scene frame presented", StringComparison.Ordinal)) scene = clock.Elapsed.TotalMilliseconds;
            const string Marker = "start-up profile (ms): ";
            int at = line.IndexOf(Marker, StringComparison.Ordinal);
            if (at >= 0) profile = line[(at + Marker.Length)..];
        }
        p.WaitForExit();
        if (double.IsNaN(first)) throw new InvalidOperationException($"the {what} presented no frame (is there a display?)");
        if (double.IsNaN(scene)) scene = first;
        try { Directory.Delete(data, true); }
        catch (IOException) { }
        return (first, scene, profile);
    }

    /// <summary>The stages of several start-up profiles ("stage ms; stage ms"), in their order.</summary>
    private sealed class StageProfile
    {
        private readonly Dictionary<string, List<double>> _stages = new();
        private readonly List<string> _order = new();

        public void Add(string profile)
        {
            foreach (string part in profile.Split("; "))
            {
                int sp = part.LastIndexOf(' ');
                if (sp <= 0 || !double.TryParse(part[(sp + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)) continue;
                string stage = part[..sp];
                if (!_stages.TryGetValue(stage, out List<double>? list))
                {
                    _stages[stage] = list = new List<double>();
                    _order.Add(stage);
                }
                list.Add(ms);
            }
        }

        public string Medians() => string.Join("; ", _order.Select(s => $"{s} {Median(_stages[s]):F0}"));
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] v = values.Where(double.IsFinite).Order().ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static void Run(string file, string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start");
        Task<string> output = p.StandardOutput.ReadToEndAsync(), error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed:\n{output.Result}{error.Result}");
    }

    /// <summary>The repository's root: the nearest folder above the benchmark that holds the solution.</summary>
    internal static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "BeachMiniGames.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository (BeachMiniGames.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
