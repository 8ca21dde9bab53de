using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using com.movarta.sdk;
using Engine;
using Game.Scene;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using Managers;
using static Managers.MiniGameSystemManager;

namespace Benchmarks;

/// <summary>
/// A steady frame of the game scene playing each registered kind (its first variant), headless: the HUD, the
/// balloons, the side managers and the mini-game in play, waiting for the player. One operation is 10,000 frames,
/// so the Allocated column counts every byte over them (a rare allocation is not averaged away) and "Median/frame"
/// is the median logic time of one frame. The target for every kind: under 1 ms and 0 bytes. A level that ends
/// during the run is not a steady frame: the benchmark fails then. A new kind is measured by its registry line.
/// </summary>
[MemoryDiagnoser, MedianColumn]
[Config(typeof(PerFrame))]
public class MiniGameFrameBenchmarks
{
    public const int Frames = 10_000;

    /// <summary>Play before the measure: past the loading screen, the level's start and its opening moves.</summary>
    public const float WarmUpSeconds = 12f;

    private HeadlessHost _host = null!;
    private MiniGameManager _game = null!;

    [ParamsSource(nameof(Kinds))]
    public string Kind { get; set; } = "";

    /// <summary>Every registered kind but those measured on their own; <c>BENCH_KINDS=WaterBall,DuckShoot</c> picks some.</summary>
    public static IEnumerable<string> Kinds() => KindRenderBenchmarks.Picked(MiniGameRegistry.Entries.Where(e => !OwnBenchmark.Contains(e.Type)).Select(e => e.Name));

    /// <summary>Kinds whose level ends by itself, measured by a benchmark of their own (<see cref="CannonShotFrameBenchmarks"/>).</summary>
    private static readonly MiniGameTypes[] OwnBenchmark = [MiniGameTypes.CannonShot];

    /// <summary>Plays haptics nowhere, keeping nothing (a recording would grow for ever).</summary>
    private sealed class SilentHaptics : HapticsDevice
    {
        protected override void OnPlayed(in HapticEvent e) { }
    }

    /// <summary>The game scene, headless and silent, whose level order is the first level of <paramref name="entry"/>.</summary>
    internal static HeadlessHost GameScene(MiniGameEntry entry) => HeadlessHost.Create(new HostOptions
    {
        RunStartupHooks = true,
        HookAssemblies = [typeof(MovartaSDK).Assembly, typeof(GameManager).Assembly],
        BuildScene = () =>
        {
            Platform.Haptics = new SilentHaptics();
            MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
            GameConfig.SetLevelOrder([entry.IdOf(0)]);
            GameSceneBuilder.Build(MiniGameRegistry.Entries);
        },
    });

    [GlobalSetup]
    public void Setup()
    {
        Debug.EchoToConsole = false;
        MiniGameEntry entry = MiniGameRegistry.Find(MiniGameRegistry.Entries, Kind) ?? throw new InvalidOperationException($"{Kind} is not registered");
        MiniGameTypes kind = entry.Type;
        _host = GameScene(entry);
        _host.StepSeconds(WarmUpSeconds);
        _game = CurrentMiniGameManager ?? throw new InvalidOperationException($"{Kind} is not running after {WarmUpSeconds} s");
        if (_game.GameType != kind) throw new InvalidOperationException($"{_game.GameType} runs instead of {Kind}");
        _host.ClearLogs();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "10k frames")]
    public void TenThousandFrames()
    {
        for (int i = 0; i < Frames; i++) _host.Step();
        if (CurrentMiniGameManager != _game) throw new InvalidOperationException($"the {Kind} level ended during the run: not a steady frame");
    }

    /// <summary>Adds the median of one frame (the operation's median over <see cref="Frames"/>).</summary>
    private sealed class PerFrame : ManualConfig
    {
        public PerFrame() => AddColumn(new MedianPerFrameColumn());
    }

    private sealed class MedianPerFrameColumn : IColumn
    {
        public string Id => nameof(MedianPerFrameColumn);
        public string ColumnName => "Median/frame";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => $"Median logic time of one frame (the operation's median / {Frames})";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            double? ns = summary[benchmarkCase]?.ResultStatistics?.Median;
            return ns is double median ? $"{median / Frames / 1000.0:F2} us" : "-";
        }
    }
}
