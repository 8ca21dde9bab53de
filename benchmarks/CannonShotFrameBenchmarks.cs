using BenchmarkDotNet.Attributes;
using Engine;
using GameMechBehaviours.MiniGames;
using Managers;
using static Managers.MiniGameSystemManager;

namespace Benchmarks;

/// <summary>
/// CannonShot's frame in the game scene, headless, while the bags come: its level ends by itself (a bag every 2 s,
/// the second chance once too few are left, its countdown after), so it has no steady state that waits for the
/// player and the kinds' frame benchmark leaves it out. One operation is the shooting phase of a fresh level from
/// 2 s in: 1,000 frames (eight bags loaded, shot and landed) with the finger down and the stream on; a dozen
/// operations make the 10,000 frames. The median of an operation over 1,000 is one frame's logic time; the printed line counts
/// the bytes exactly (each bag allocates when it is loaded, shown for the first time with its guide dots and path,
/// and when a missed one is destroyed).
/// </summary>
[MemoryDiagnoser, MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 12, invocationCount: 1)]
public class CannonShotFrameBenchmarks
{
    public const int Frames = 1_000;

    private HeadlessHost _host = null!;
    private readonly FrameAllocations _allocations = new("CannonShot shooting phase");
    private readonly Action _step;

    public CannonShotFrameBenchmarks() => _step = () => _host.Step();

    [IterationSetup]
    public void Setup()
    {
        Debug.EchoToConsole = false;
        _host = MiniGameFrameBenchmarks.GameScene(CannonShotTemplate.Entry);
        while (CurrentMiniGameManager is not CannonMiniGameManager) _host.Step();
        _host.StepSeconds(CannonMiniGameManager.FirstStep + 1f);
        _host.Input.PointerDown(new Vector2(270f, 420f));
        _host.Step();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        if (CurrentMiniGameManager is not CannonMiniGameManager { IsFinished: false })
            throw new InvalidOperationException("the CannonShot level ended during the shooting phase");
        _host.Dispose();
    }

    [GlobalCleanup]
    public void Report() => _allocations.Report();

    [Benchmark(Description = "1,000 frames of shooting")]
    public void ShootingPhase() => _allocations.Run(Frames, _step);
}
