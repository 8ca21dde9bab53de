using BenchmarkDotNet.Attributes;
using com.movarta.sdk;
using Engine;
using Game.Scene;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Managers;

namespace Benchmarks;

/// <summary>
/// The chest room in the game scene, headless, in the middle of a level of the stand-in mini-game: the whole
/// visit's opening and closing as the key side runs them (the time stopped, the key transition, the room
/// shown instead of the mini-game, then the way back, 0.5 s each, stepped as frames); the room's own showing
/// and hiding (keys and chests reset and reshuffled, the room's objects switched on and off); and one frame with
/// the room on screen.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class ChestRoomBenchmarks
{
    private HeadlessHost _host = null!;
    private ChestOpeningMetaMiniGameManager _room = null!;

    [GlobalSetup]
    public void Setup()
    {
        Debug.EchoToConsole = false;
        _host = HeadlessHost.Create(new HostOptions
        {
            RunStartupHooks = true,
            HookAssemblies = [typeof(MovartaSDK).Assembly, typeof(GameManager).Assembly],
            BuildScene = () =>
            {
                MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
                GameSceneBuilder.Build([BenchMiniGame.Entry]);
            },
        });
        _host.StepSeconds(3f);
        _room = RewardedKeysManager.ChestOpeningMetaMiniGameManager!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _allocations.Report();
        _host.Dispose();
    }

    /// <summary>The key side opens the room and, when the visit ends, closes it: 31 frames each way.</summary>
    [Benchmark]
    public void OpenAndCloseTheVisit()
    {
        RewardedKeysManager.Instance!.OpenChestGame();
        _host.StepFrames(31);
        _room.OnNoThanksClicked();
        _host.StepFrames(31);
    }

    /// <summary>The room's own part: a new visit shown (reset, reshuffle, switched on) and hidden again.</summary>
    [Benchmark]
    public void ShowAndHideTheRoom()
    {
        _room.Open();
        _room.Close();
    }

    [IterationSetup(Target = nameof(FrameWithTheRoomShown))]
    public void ShowRoom()
    {
        if (_room.IsShown) return;
        RewardedKeysManager.Instance!.OpenChestGame();
        _host.StepFrames(60);
    }

    public const int Frames = 10_000;

    /// <summary>
    /// One frame of the visit: keys, chests, sparkles and the transform sync running in unscaled time, counted
    /// over 10,000 frames an invocation. Target: 0 B.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameWithTheRoomShown() => _allocations.Run(Frames, _step ??= () => _host.Step());

    private readonly FrameAllocations _allocations = new("chest room frame");
    private Action? _step;
}
