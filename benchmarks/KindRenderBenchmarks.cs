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
/// Before the frames are timed, the set-up plays 600 frames paced at 60 fps and measures the process's CPU,
/// and before the scene is built the same for the window alone (a bare window in the same process); it
/// prints both with the draw calls and triangles of a frame when the benchmark ends.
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
    private (double Fps, double Cpu) _bare, _play;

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
        _bare = Paced(600);
        Boot.StartInParts(_world, StartupHooks.ProgramAssemblies(), null, Composition.FirstScene(options));
        for (int i = 0; i < 180; i++) _world.Step(1f / 60f);
        _play = Paced(600);
        Raylib_cs.Raylib.SetTargetFPS(0);
    }

    /// <summary>Frames at the window's 60 fps cap: the rate reached and the process's CPU (cores busy).</summary>
    private (double Fps, double Cpu) Paced(int frames)
    {
        Raylib_cs.Raylib.SetTargetFPS(60);
        for (int i = 0; i < 30; i++) _world.Step(1f / 60f);
        using Process self = Process.GetCurrentProcess();
        TimeSpan cpu0 = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) _world.Step(1f / 60f);
        double seconds = clock.Elapsed.TotalSeconds;
        self.Refresh();
        return (frames / seconds, (self.TotalProcessorTime - cpu0).TotalSeconds / seconds);
    }

    [Benchmark]
    public void PresentFrame() => _world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default";
        Console.WriteLine($"// {Kind} ({_window.RendererName}, LP_NUM_THREADS={threads}): {_window.Renderer.LastFrame} a frame");
        Console.WriteLine($"// {Kind} paced at 60 fps: {_play.Fps:F1} fps at {_play.Cpu * 100:F0}% CPU; the window alone {_bare.Fps:F1} fps at {_bare.Cpu * 100:F0}% CPU (x{_play.Cpu / _bare.Cpu:F1})");
        _window.Dispose();
        _world.Quit();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
