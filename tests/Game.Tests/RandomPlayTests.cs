using Game.Tests.Flow;
using Game.Tests.Play;
using com.movarta.sdk.Backends;
using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using Xunit;
using Xunit.Abstractions;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// Random input on every registered kind and variant, in the game scene with every registered kind: a short seeded
/// run each (two levels), which fails on a soft lock, an error or exception, a double finish or two live copies.
/// A kind is covered by its registry line alone.
/// </summary>
public sealed class RandomPlayTests(ITestOutputHelper output)
{
    public static TheoryData<string, int> KindsAndVariants()
    {
        var data = new TheoryData<string, int>();
        foreach (MiniGameEntry entry in MiniGameRegistry.Entries)
            for (int v = 0; v < entry.Variants.Count; v++) data.Add(entry.Name, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndVariants))]
    public void Random_taps_and_drags_end_each_level_without_a_fault(string kind, int variant)
    {
        MiniGameEntry entry = MiniGameRegistry.Find(MiniGameRegistry.Entries, kind)!;
        string id = entry.IdOf(variant).ToString();
        using var world = new GameWorld(MiniGameRegistry.Entries, remote: r => r["LevelOrder"] = $"\"{id}\"");
        var player = new RandomPlayer(world, seed: 1 + (int)entry.Type * 100 + variant) { Help = RandomPlayHelp.For(entry.Type, world) };
        player.Play(levels: 2);
        Assert.Equal(2, player.Results.Count);
        Assert.Equal(2, world.Session.CurrentLevelIndex);
        output.WriteLine($"{kind} variant {variant}: results {string.Join(", ", player.Results)} after {player.Actions} actions");
    }

    public enum Fault { NeverEnds, FinishesTwice, Throws, SecondCopy }

    /// <summary>A mini-game that plays one fault a second after it started.</summary>
    public sealed class FaultyMiniGame : MiniGameManager
    {
        internal Camera? _camera;
        internal Fault _fault;
        [NonSerialized] private float _started;

        public override Camera MiniGameCamera => _camera!;
        public override Canvas? MiniGameCanvas => null;
        public override bool HideRestartButton => true;
        public override bool HasOwnRestartSystem => false;
        protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) { }
        protected override void OnJustAfterMiniGameActivated()
        {
            _started = Time.time;
            StartMiniGame();
        }
        protected override void OnJustBeforeMiniGameDeActivated() { }
        protected override void OnJustAfterMiniGameDeActivated() { }

        protected override void Update()
        {
            if (Time.time - _started < 1f || _fault == Fault.NeverEnds) return;
            Fault fault = _fault;
            _fault = Fault.NeverEnds;
            switch (fault)
            {
                case Fault.FinishesTwice: FinishMiniGame(false); FinishMiniGame(false); break;
                case Fault.Throws: throw new InvalidOperationException("a fault of the test mini-game");
                case Fault.SecondCopy: Instantiate(gameObject); break;
            }
        }

        public static MiniGameEntry Entry(Fault fault) => new(MiniGameTypes.WaterBall, () =>
        {
            var root = new GameObject("Faulty");
            root.SetActive(false);
            FaultyMiniGame m = root.AddComponent<FaultyMiniGame>();
            m._gameType = MiniGameTypes.WaterBall;
            m._camera = new GameObject("Camera").AddComponent<Camera>();
            m._camera.transform.SetParent(root.transform, false);
            m._fault = fault;
            return root;
        }, LevelVariants.Wrap(1));
    }

    [Theory]
    [InlineData(Fault.NeverEnds, "soft lock")]
    [InlineData(Fault.FinishesTwice, "finished 2 times")]
    [InlineData(Fault.Throws, "a fault of the test mini-game")]
    [InlineData(Fault.SecondCopy, "2 mini-game copies are alive")]
    public void The_random_player_reports_each_fault_it_looks_for(Fault fault, string report)
    {
        using var world = new GameWorld([FaultyMiniGame.Entry(fault)]);
        var player = new RandomPlayer(world, seed: 7) { TimeLimitSeconds = 5f };
        var failure = Assert.Throws<RandomPlayFailure>(() => player.Play(levels: 3));
        Assert.Contains(report, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The soak: the whole game (the default level order over every registered kind) played by the random player
    /// for <c>SOAK_LEVELS</c> levels, with the managed memory after a full collection noted every 100 levels. It
    /// fails on any fault the random player finds, and when memory grows from the first sample to the last by more
    /// than 256 KiB or a fiftieth, whichever is more (the test world's own recordings are cleared at each sample).
    /// Not run by default: <c>SOAK_LEVELS=1000 dotnet test tests/Game.Tests --filter Soak</c>.
    /// </summary>
    [SoakFact]
    public void Soak()
    {
        int levels = SoakFactAttribute.Levels;
        using var world = new GameWorld(MiniGameRegistry.Entries);
        Platform.Haptics = new NoHaptics(); // the test world's default records every haptic
        var reviews = (ScriptedReviewService)ReviewServices.Current;
        var player = new RandomPlayer(world, seed: 20240601);
        var samples = new List<(int Level, long Bytes)>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int done = 0; done < levels; done += 100)
        {
            player.Play(Math.Min(100, levels - done));
            // The test world's own records of what the game sent and asked for, not the game's memory.
            world.Analytics.Clear();
            world.RewardedRequests.Clear();
            reviews.Launches.Clear();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long bytes = GC.GetTotalMemory(forceFullCollection: true);
            samples.Add((player.Results.Count, bytes));
            output.WriteLine($"{player.Results.Count} levels ({player.Results.Count(r => r)} won), {bytes / 1024} KiB managed, {clock.Elapsed.TotalSeconds:F0} s");
        }
        Assert.Equal(levels, player.Results.Count);
        long first = samples[0].Bytes, last = samples[^1].Bytes;
        Assert.True(last <= first + Math.Max(256 * 1024, first / 50), $"memory grew from {first / 1024} KiB to {last / 1024} KiB");
    }
}

/// <summary>A test that runs only when <c>SOAK_LEVELS</c> names the number of levels to play.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public static int Levels => int.TryParse(Environment.GetEnvironmentVariable("SOAK_LEVELS"), out int n) && n > 0 ? n : 0;

    public SoakFactAttribute()
    {
        if (Levels == 0) Skip = "a soak: set SOAK_LEVELS=N to play N levels";
    }
}
