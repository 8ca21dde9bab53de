using BenchmarkDotNet.Attributes;
using Engine;
using GameMechBehaviours.MiniGames.WaterBall;
using Managers;

namespace Benchmarks;

/// <summary>
/// A frame of WaterBall play in steady state: the bar open and sweeping (with its green-zone haptics and
/// releases), the target walking back and forth, the thrower idling, waiting for the tap. One headless frame
/// of the whole loop per operation, counted over 10,000 frames an invocation (many walk cycles), so the
/// allocated column shows whether any frame allocates. Target: 0 B.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WaterBallBenchmarks
{
    private World _world = null!;

    /// <summary>Plays haptics nowhere, keeping nothing (a recording would grow for ever).</summary>
    private sealed class SilentHaptics : HapticsDevice
    {
        protected override void OnPlayed(in HapticEvent e) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bench-waterball-" + Environment.ProcessId);
        Debug.EchoToConsole = false;
        _world = World.Create(new WorldOptions { DataDirectory = dir });
        Platform.Haptics = new SilentHaptics();
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
        GameObject copy = SceneObject.Instantiate(WaterBallTemplate.Build());
        var game = copy.GetComponent<WaterBallMiniGameManager>()!;
        game.ActivateMiniGame(0);
        // Past the pick-up and the bar's opening, and through a few walks and sweeps.
        for (int i = 0; i < 600; i++) _world.Step(1f / 60f);
        if (!game.MatchBar.WaitingForInput) throw new InvalidOperationException("the bar should be open and waiting");
        _step = () => _world.Step(1f / 60f);
    }

    public const int Frames = 10_000;
    private readonly FrameAllocations _allocations = new("WaterBall play");
    private Action _step = null!;

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PlayFrame() => _allocations.Run(Frames, _step);

    [GlobalCleanup]
    public void Cleanup() => _allocations.Report();
}
