using System.Diagnostics;
using App;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;
using GameMechBehaviours.Level;

namespace Benchmarks;

/// <summary>
/// A presented frame of each registered mini-game's level played alone (as <c>App --minigame Kind</c> runs it,
/// with every SDK module, a returning player's consent given) and of the chest room, in a 540 x 960 window,
/// frame cap off. The kinds come from the registry, so a kind joins by its registry line. Needs a display:
/// run under xvfb-run; the figures asked for are with <c>LP_NUM_THREADS=2</c> (two rasteriser threads).
/// Before the frames are timed, the set-up plays the level paced at 60 fps in 20 blocks of 60 frames, each after
/// a block of 60 frames of a bare window in the same window and process (the frame of benchmarks/BareWindow:
/// clear and present; the world waits meanwhile), and measures the process's CPU in each block; it prints the
/// medians and the median of the per-pair ratios with the draw calls and triangles of a frame when the
/// benchmark ends (pairs side by side, so a busy machine slows both).
/// </summary>
public class KindRenderBenchmarks
{
    /// <summary>Every registered kind and the chest room; <c>BENCH_KINDS=WaterBall,ChestRoom</c> picks some.</summary>
    public static IEnumerable<string> Kinds()
        => Picked(MiniGameRegistry.Entries.Select(e => e.Name).Append(AppOptions.ChestRoomName));

    /// <summary>The kinds <c>BENCH_KINDS</c> names among <paramref name="all"/>, or all of them when it names none.</summary>
    internal static IEnumerable<string> Picked(IEnumerable<string> all)
    {
        string[] picked = (Environment.GetEnvironmentVariable("BENCH_KINDS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return picked.Length == 0 ? all : all.Where(k => picked.Contains(k, StringComparer.OrdinalIgnoreCase));
    }

    [ParamsSource(nameof(Kinds))]
    public string Kind { get; set; } = "";

    private World _world = null!;
    private WindowHost _window = null!;
    private string _dir = "";
    private readonly List<(double Fps, double Cpu)> _bare = new(), _play = new();

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bench-kind-" + Guid.NewGuid().ToString("N"));
        Debug.EchoToConsole = false;
        // A returning player: privacy consent given in an earlier launch, so no alert covers the level.
        using (HeadlessHost earlier = HeadlessHost.Create(new HostOptions { DataDirectory = _dir }))
        {
            com.movarta.sdk.UserData.Save("USER_CONSENT", true);
            com.movarta.sdk.UserData.ForceSyncSaveData();
        }
        AppOptions options = AppOptions.Parse(["--minigame", Kind, "--data-dir", _dir]);
        _world = World.Create(new WorldOptions { DataDirectory = _dir, Input = new RaylibInput(), MaxFrameDelta = 0.1f });
        _window = new WindowHost(_world, new WindowOptions { Title = "render benchmark: " + Kind });
        Composition.NameProduct();
        Composition.BindDesktopServices(_window);
        Boot.StartInParts(_world, StartupHooks.ProgramAssemblies(), null, Composition.FirstScene(options));
        for (int i = 0; i < 180; i++) _world.Step(1f / 60f);
        for (int b = 0; b < 20; b++)
        {
            _bare.Add(Paced(60, bare: true));
            _play.Add(Paced(60, bare: false));
        }
        Raylib_cs.Raylib.SetTargetFPS(0);
    }

    /// <summary>Frames at the window's 60 fps cap (the world's, or a bare window's): the rate reached and the process's CPU (cores busy).</summary>
    private (double Fps, double Cpu) Paced(int frames, bool bare)
    {
        Raylib_cs.Raylib.SetTargetFPS(60);
        for (int i = 0; i < 10; i++) Frame(bare);
        using Process self = Process.GetCurrentProcess();
        TimeSpan cpu0 = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(bare);
        double seconds = clock.Elapsed.TotalSeconds;
        self.Refresh();
        return (frames / seconds, (self.TotalProcessorTime - cpu0).TotalSeconds / seconds);
    }

    private void Frame(bool bare)
    {
        if (!bare)
        {
            _world.Step(1f / 60f);
            return;
        }
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(135, 206, 235, 255));
        Raylib_cs.Raylib.EndDrawing();
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    [Benchmark]
    public void PresentFrame() => _world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default";
        Console.WriteLine($"// {Kind} ({_window.RendererName}, LP_NUM_THREADS={threads}): {_window.Renderer.LastFrame} a frame");
        double fps = Median(_play.Select(p => p.Fps)), cpu = Median(_play.Select(p => p.Cpu));
        Console.WriteLine($"// {Kind} paced at 60 fps (medians of {_play.Count} blocks): {fps:F1} fps at {cpu * 100:F0}% CPU ({cpu * 1000 / fps:F1} ms CPU a frame);"
                          + $" a bare window {Median(_bare.Select(p => p.Fps)):F1} fps at {Median(_bare.Select(p => p.Cpu)) * 100:F0}% CPU;"
                          + $" x{Median(_play.Zip(_bare, (p, b) => p.Cpu / b.Cpu)):F1} the bare window's CPU; slowest block {_play.Min(p => p.Fps):F1} fps");
        _window.Dispose();
        _world.Quit();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
