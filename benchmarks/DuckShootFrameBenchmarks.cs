using BenchmarkDotNet.Attributes;
using Engine;
using GameMechBehaviours.MiniGames.DuckShoot;
using static Managers.MiniGameSystemManager;

namespace Benchmarks;

/// <summary>
/// DuckShoot's frame in the game scene, headless, while the player shoots: from 12 s into the level a tap every
/// 36 frames (each fires a bag of the pool at the crosshair; the cooldown is half a second). At rest the cannon aims
/// below the ducks, so every bag bursts on the caravan wall and the level goes on: shots, bursts, hides and the ducks
/// swimming by, over and over. One operation is 10,000 frames (about 280 shots); the median of an operation over
/// 10,000 is one frame's logic time, and the printed line counts the bytes exactly. The target: 0 bytes.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 6, invocationCount: 1)]
public class DuckShootFrameBenchmarks
{
    public const int Frames = 10_000, TapEvery = 36;

    private static readonly Vector2 TapPoint = new(270f, 420f);

    private HeadlessHost _host = null!;
    private readonly FrameAllocations _allocations = new("DuckShoot shooting");
    private readonly Action _step;
    private int _frame;

    public DuckShootFrameBenchmarks() => _step = Step;

    [GlobalSetup]
    public void Setup()
    {
        Debug.EchoToConsole = false;
        _host = MiniGameFrameBenchmarks.GameScene(DuckShootTemplate.Entry);
        _host.StepSeconds(MiniGameFrameBenchmarks.WarmUpSeconds);
        if (CurrentMiniGameManager is not DuckShootMiniGameManager) throw new InvalidOperationException("DuckShoot is not running");
        _host.ClearLogs();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _allocations.Report();
        if (CurrentMiniGameManager is not DuckShootMiniGameManager { IsFinished: false, CurrentDuckHit: 0 })
            throw new InvalidOperationException("a shot hit a duck or the level ended: not the shooting at the wall the benchmark measures");
        _host.Dispose();
    }

    private void Step()
    {
        int phase = _frame++ % TapEvery;
        if (phase == 0) _host.Input.PointerDown(TapPoint);
        else if (phase == 1) _host.Input.PointerUp();
        _host.Step();
    }

    [Benchmark(Description = "10k frames of shooting")]
    public void Shooting() => _allocations.Run(Frames, _step);
}
