/*
 * Checks how LevelManager turns an order of level ids into the list of playable levels, and how
 * the stored level number picks one from it. The compiled order in GameConfig applies unless a
 * remote LevelOrder parses completely and names at least one level that has a record. The list is
 * built once at scene start, so a remote order counts only if it is in force before that. Most
 * tests run a GameWorld with chosen entries; the one about several launches boots the real SDK
 * through LaunchWithSdk and StepUntilFetched, and a few ask the variants, the parser or the
 * registry directly.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Game.Scene;
using GameMechBehaviours.Level;
using GameMechBehaviours.Level.Enums;
using Managers;
using Managers.Data;
using MGS_Side;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Flow;

/// <summary>The ordered level list: records mapped onto the level order, cycling, and the remote order's rules.</summary>
public sealed class LevelListTests : IDisposable
{
    private GameWorld? _w;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// Validated entries have one record per variant: this one holds Ka and Kb, the next Ea, Eb and
    /// Ec. The expected counts and orders in the tests that use both rest on these five ids.
    /// </summary>
    private static readonly MiniGameEntry Two = TestMiniGames.Entry(MiniGameTypes.WaterBall, variants: LevelVariants.Validate(2));
    private static readonly MiniGameEntry Eggs = TestMiniGames.Entry(MiniGameTypes.Toma, variants: LevelVariants.Validate(3));

    [Fact]
    public void The_default_order_keeps_ids_with_records_in_order_duplicates_included_and_skips_the_rest()
    {
        _w = new GameWorld([Two, Eggs]);
        IReadOnlyList<LevelData> levels = _w.Scene.LevelManager.Levels;
        // The 81 ids hold "Ea" 3 times, "Ec" 3 times, "Ka" 6 times and no "Kb".
        Assert.Equal(12, levels.Count);
        // The two kinds alternate here, which shows that the list follows the order of ids and is
        // not grouped by entry.
        Assert.Equal(new[] { LevelIDs.Ea, LevelIDs.Ka, LevelIDs.Ka, LevelIDs.Ec, LevelIDs.Ea, LevelIDs.Ka },
            levels.Take(6).Select(l => l.LevelID));
        Assert.Equal(LevelIDs.Ea, _w.Session.CurrentLevelID);
        Assert.Equal(MiniGameTypes.Toma, _w.Session.MiniGameType);
        Assert.Equal("E", _w.Session.GameType);
        Assert.Equal("Push Everyone to the Sea!", _w.Session.GameDescription);
    }

    [Theory]
    [InlineData(0, 0, 1)]     // the first id of the order
    [InlineData(2, 2, 3)]
    [InlineData(12, 0, 13)]   // the list length plays the first record again, shown as level 13
    [InlineData(29, 5, 30)]
    [InlineData(-7, 0, 1)]    // an edited file's negative number starts from the beginning
    public void The_stored_level_number_picks_the_record_modulo_the_list_length(int stored, int recordIndex, int shownLevel)
    {
        // Only the record wraps, the shown number keeps counting: 29 % 12 = 5 picks the sixth
        // record while the HUD says Level 30. A negative number is not wrapped but set to 0, so -7
        // gives the first record and Level 1.
        _w = new GameWorld([Two, Eggs], prefs: () => PlayerPrefs.SetInt(GameData.LEVELKEY, stored));
        Assert.Same(_w.Scene.LevelManager.Levels[recordIndex], _w.Scene.LevelManager.CurrentLevelData);
        Assert.Equal(shownLevel, _w.Session.CurrentLevelIndex + 1);
        Assert.Equal($"Level {shownLevel}", _w.Scene.Hud._levelText!.text);
    }

    [Fact]
    public void A_remote_order_in_force_at_scene_start_replaces_the_default()
    {
        _w = new GameWorld([Two, Eggs], remote: r => r["LevelOrder"] = "\"Kb\",\"Ec\",\"Kb\"");
        Assert.Equal(new[] { LevelIDs.Kb, LevelIDs.Ec, LevelIDs.Kb }, _w.Scene.LevelManager.Levels.Select(l => l.LevelID));
        // The variant counts from 0, so the first level, Kb, has index 1.
        Assert.Equal(1, _w.Session.MiniGameLevelIndex);
    }

    [Theory]
    [InlineData(VariantPolicy.Wrap, LevelIDs.Ka, 0)]
    [InlineData(VariantPolicy.Wrap, LevelIDs.Kc, 2)]
    [InlineData(VariantPolicy.Wrap, LevelIDs.Kd, 0)]    // beyond the three: round again
    [InlineData(VariantPolicy.Wrap, LevelIDs.Kz, 1)]
    [InlineData(VariantPolicy.Validate, LevelIDs.Kc, 2)]
    [InlineData(VariantPolicy.Validate, LevelIDs.Kd, null)] // beyond the three: no level
    public void The_small_letter_is_the_variant_and_an_id_beyond_the_variants_follows_the_kinds_policy(VariantPolicy policy, LevelIDs id, int? variant)
    {
        // The small letter counts from a = 0. Kd is 3, which wraps to 3 % 3 = 0 or is refused with
        // null by Validate; Kz is 25, and 25 % 3 = 1.
        LevelVariants variants = policy == VariantPolicy.Wrap ? LevelVariants.Wrap(3) : LevelVariants.Validate(3);
        Assert.Equal(variant, variants.VariantOf(id));
        var entry = new MiniGameEntry(MiniGameTypes.WaterBall, () => new GameObject(), variants);
        // SingleOrDefault also guards against two records for one id, as it would throw. A missing
        // record gives null, which the next check compares with the null variant of a refused id.
        LevelData? record = entry.Levels.SingleOrDefault(l => l.LevelID == id);
        Assert.Equal(variant, record?.MiniGameLevel);
        Assert.All(entry.Levels, l => Assert.Equal(MiniGameTypes.WaterBall, l.MiniGameType));
        // Wrapping yields a record for each of the 26 small letters, validating only one per
        // variant.
        Assert.Equal(policy == VariantPolicy.Wrap ? 26 : 3, entry.Levels.Count);
    }

    [Theory]
    [InlineData(VariantPolicy.Wrap)]
    [InlineData(VariantPolicy.Validate)]
    public void A_remote_id_beyond_the_variants_plays_round_or_is_skipped_with_a_warning(VariantPolicy policy)
    {
        LevelVariants variants = policy == VariantPolicy.Wrap ? LevelVariants.Wrap(2) : LevelVariants.Validate(2);
        // With two variants, Kd (3) either wraps to 3 % 2 = 1 or is left out. Ea has no entry in
        // this world, so it is dropped under both policies.
        _w = new GameWorld([TestMiniGames.Entry(variants: variants)], remote: r => r["LevelOrder"] = "\"Kb\",\"Kd\",\"Ea\",\"Ka\"");
        var levels = _w.Scene.LevelManager.Levels.Select(l => (l.LevelID, l.MiniGameLevel)).ToList();
        if (policy == VariantPolicy.Wrap) Assert.Equal(new[] { (LevelIDs.Kb, 1), (LevelIDs.Kd, 1), (LevelIDs.Ka, 0) }, levels);
        else
        {
            Assert.Equal(new[] { (LevelIDs.Kb, 1), (LevelIDs.Ka, 0) }, levels);
            Assert.Contains(_w.Host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("Kd is beyond the level variants of WaterBall", StringComparison.Ordinal));
        }
        // The id of a kind that is not playable is skipped with a warning too.
        Assert.Contains(_w.Host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("no playable kind", StringComparison.Ordinal) && l.Message.EndsWith(": Ea", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("\"Ka\",\"Zz\"")]     // one name that is no level id
    [InlineData("\"Ka\",\"ka\"")]     // names are case-sensitive
    [InlineData("\"Ka\",\"99999\"")]  // a number that is no id's value
    [InlineData("Ka,Ec")]             // without the quotes: one piece, no id
    public void A_remote_order_with_one_bad_piece_is_rejected_whole(string remote)
    {
        // The valid Ka does not survive beside a bad piece. Numbers are accepted as ids, as the
        // next test shows, so 99999 must be refused because no LevelIDs member has that value.
        _w = new GameWorld([Two, Eggs], remote: r => r["LevelOrder"] = remote);
        Assert.Equal(GameConfig.DefaultLevelOrder, GameConfig.LevelOrder);
        Assert.Contains(_w.Host.Errors, e => e.Message == RCClientSetup.LevelOrderMismatchError);
        Assert.Equal(12, _w.Scene.LevelManager.Levels.Count);
    }

    [Fact]
    public void A_remote_number_is_taken_as_the_id_with_that_value()
    {
        // The parser takes pieces that are already split and without quotes. An id's value is its
        // letter's position times 100 plus its variant: K is 10 and b is 1, hence 1001 for Kb.
        Assert.True(RCClientSetup.TryParseLevelOrder(["1001", "Ea", "1000"], out List<LevelIDs> ids));
        Assert.Equal(new[] { LevelIDs.Kb, LevelIDs.Ea, LevelIDs.Ka }, ids);
    }

    [Fact]
    public void A_remote_order_of_valid_ids_without_records_falls_back_to_the_compiled_order()
    {
        _w = new GameWorld([Two, Eggs], remote: r => r["LevelOrder"] = "\"Ya\",\"Hb\"");
        // The names are valid, so the order is accepted and stays in GameConfig. Only the level
        // list, finding no record for Ya or Hb, goes back to the compiled order with its 12
        // levels.
        Assert.Equal(new[] { LevelIDs.Ya, LevelIDs.Hb }, GameConfig.LevelOrder);
        Assert.Equal(12, _w.Scene.LevelManager.Levels.Count);
        Assert.NotNull(CurrentMiniGameManager);
        Assert.DoesNotContain(_w.Host.Errors, e => e.Message == LevelManager.NoLevelsError);
    }

    /// <summary>
    /// The real SDK on one data directory, launched three times: the remote configuration comes from a file
    /// and is cached by the service; each launch's level list is built from what the earlier launch fetched.
    /// </summary>
    [Fact]
    public void A_remote_order_fetched_in_one_launch_plays_from_the_next_launch_on()
    {
        string dir = Path.Combine(Path.GetTempPath(), "level-order-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Makes the SDK fetch its remote configuration from remote.json in the same directory, so
        // rewriting that file between launches decides what the next fetch brings.
        File.WriteAllText(Path.Combine(dir, BackendSettings.FileName), """{"RemoteConfig": {"File": "remote.json"}, "Country": {"Url": ""}}""");
        // The order contains quotes, which must be escaped to sit inside a JSON string. The two
        // dollar signs make double braces the placeholders, so that single braces stay plain JSON.
        void Remote(string order) => File.WriteAllText(Path.Combine(dir, "remote.json"), $$"""{"LevelOrder": "{{order.Replace("\"", "\\\"")}}"}""");
        try
        {
            Remote("\"Kb\",\"Ec\"");
            // The using block disposes this host before the next launch begins.
            // LevelManager.Instance is static, so launches must not overlap.
            using (HeadlessHost first = LaunchWithSdk(dir))
            {
                Assert.Equal(12, LevelManager.Instance!.Levels.Count); // nothing fetched before: the compiled order
                StepUntilFetched(first);
                Assert.Equal(new[] { LevelIDs.Kb, LevelIDs.Ec }, GameConfig.LevelOrder); // in force, but the list is built
                Assert.Equal(12, LevelManager.Instance!.Levels.Count);
                first.Quit();
            }
            Remote("\"Ya\",\"Hb\""); // valid ids, but no level of this game
            using (HeadlessHost second = LaunchWithSdk(dir))
            {
                // Plays what the first launch fetched, although remote.json already holds the
                // other order; that one is fetched below and is used by the third launch.
                Assert.Equal(new[] { LevelIDs.Kb, LevelIDs.Ec }, LevelManager.Instance!.Levels.Select(l => l.LevelID));
                Assert.Equal(LevelIDs.Kb, LevelManager.Session!.CurrentLevelID);
                StepUntilFetched(second);
                second.Quit();
            }
            using HeadlessHost third = LaunchWithSdk(dir);
            // The order cached by the second launch has no playable level, so this launch logs the
            // error and builds the 12 levels of the compiled order.
            Assert.Contains(third.Errors, e => e.Message.Contains("names no level this game can play"));
            Assert.Equal(12, LevelManager.Instance!.Levels.Count);
            Assert.NotNull(CurrentMiniGameManager);
        }
        finally
        {
            // A temporary directory that cannot be removed must not fail the test or hide the
            // failure that led here.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Starts one game on the given directory with the real SDK assemblies and the same two entries
    /// as the other tests, so the compiled order again gives 12 levels. The simulated ad network is
    /// set before Boot.Start, and its ads close by themselves because nothing in these launches
    /// would close them. The caller disposes the host.
    /// </summary>
    private static HeadlessHost LaunchWithSdk(string dir)
    {
        var host = HeadlessHost.Create(new HostOptions { DataDirectory = dir });
        BackendRegistry.Mediation = new SimulatedAdNetwork(BackendRegistry.Settings.AdNetwork, closesByItself: true);
        Boot.Start(host.World,
            [typeof(MovartaSDK).Assembly, typeof(MovartaAnalytics).Assembly, typeof(BackendRegistry).Assembly, typeof(GameManager).Assembly],
            shuffleSeed: 5, () => GameSceneBuilder.Build([Two, Eggs]));
        return host;
    }

    /// <summary>Steps frames of no duration while the service reads its file on a worker, until the fetch completed.</summary>
    private static void StepUntilFetched(HeadlessHost host)
    {
        // Real time, because frames of 0 s never advance the game's clock and could not limit the
        // wait for a worker thread.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!MovartaSDK.IsEventEmitted(MovartaEvent.RemoteConfig.FetchingCompleted))
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "the remote configuration never completed");
            host.Step(0f);
            Thread.Yield();
        }
    }

    [Fact]
    public void With_no_record_for_any_id_there_is_no_level_and_nothing_breaks()
    {
        _w = new GameWorld([]);
        Assert.Contains(_w.Host.Errors, e => e.Message == LevelManager.NoLevelsError);
        Assert.Null(CurrentMiniGameManager);
        // Refreshing without a current level must do nothing harmful; an exception would show up
        // in the last check. The loading screen must still go away.
        _w.Scene.Hud.OnRefreshButtonClicked();
        _w.StepSeconds(3f);
        Assert.False(_w.Scene.LoadingScreen.IsAlive);
        Assert.DoesNotContain(_w.Host.Errors, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void The_compiled_order_is_three_rounds_and_three_levels_with_e_and_k_twice_a_round()
    {
        IReadOnlyList<LevelIDs> order = GameConfig.DefaultLevelOrder;
        Assert.Equal(81, order.Count);
        for (int round = 0; round < 3; round++)
        {
            var letters = order.Skip(round * 26).Take(26).Select(id => id.ToString()[0]).ToList();
            // The letters A to X once each, with E and K twice, make 24 + 2 = 26. That fills the
            // round, so Y and Z cannot be in it.
            for (char c = 'A'; c <= 'X'; c++) Assert.Equal(c is 'E' or 'K' ? 2 : 1, letters.Count(l => l == c));
        }
        // Three rounds of 26 take the first 78 places; these three ids bring the order to 81.
        Assert.Equal(new[] { LevelIDs.Ba, LevelIDs.Ra, LevelIDs.Fa }, order.Skip(78));
        // K comes twice in each of three rounds, so a count of 6 means that each K in the order is
        // Ka.
        Assert.Equal(6, order.Count(id => id == LevelIDs.Ka));
        // Pins the numbering that remote numbers rely on: P is 15 and e is 4, giving 1504; Y is 24
        // and z is 25, giving 2425.
        Assert.Equal(1504, (int)LevelIDs.Pe);
        Assert.Equal(2425, (int)LevelIDs.Yz);
    }

    [Fact]
    public void Every_registered_mini_game_has_a_record_for_each_id_of_its_letter_in_the_default_order()
    {
        foreach (MiniGameEntry entry in MiniGameRegistry.Entries)
        {
            // The numeric value of a kind is its letter's place in the alphabet, so 10 gives K. A
            // kind whose letter is absent from the order has no ids to check and passes.
            string letter = ((char)('A' + (int)entry.Type)).ToString();
            var ids = GameConfig.DefaultLevelOrder.Where(id => id.ToString().StartsWith(letter, StringComparison.Ordinal)).Distinct();
            foreach (LevelIDs id in ids) Assert.Contains(entry.Levels, l => l.LevelID == id && l.MiniGameType == entry.Type);
        }
    }
}
