using Engine;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.Level.Enums;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Managers;
using Xunit;
using Xunit.Abstractions;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Flow;

/// <summary>
/// The whole compiled level order played in one game from a fresh data directory: every level won in turn by its
/// kind's scripted play, through the level-end popups, the keys the won levels give and the chest room each third
/// key opens, until the first level of the next cycle plays.
/// </summary>
public sealed class LevelOrderWalkTests(ITestOutputHelper output)
{
    private static MiniGameTypes KindOf(LevelIDs id) => (MiniGameTypes)((int)id / 100);

    [Fact]
    public void Winning_every_level_of_the_order_in_turn_ends_on_its_first_level_with_the_money_keys_and_chest_visits_earned()
    {
        // The levels the game can play: every id of the order whose kind is registered (each must have its record).
        var walk = new List<LevelIDs>();
        var notRegistered = new SortedSet<string>(StringComparer.Ordinal);
        foreach (LevelIDs id in GameConfig.DefaultLevelOrder)
        {
            MiniGameEntry? entry = MiniGameRegistry.Find(MiniGameRegistry.Entries, KindOf(id));
            if (entry == null)
            {
                notRegistered.Add(KindOf(id).ToString());
                continue;
            }
            Assert.True(entry.Levels.Any(l => l.LevelID == id), $"{entry.Name} has no level record for {id}");
            walk.Add(id);
        }
        if (notRegistered.Count > 0)
            output.WriteLine($"not playable yet, their levels are left out of the walk: {string.Join(", ", notRegistered)}");
        string[] noWin = walk.Select(KindOf).Distinct().Where(k => ScriptedWins.For(k) == null).Select(k => k.ToString()).ToArray();
        Assert.True(noWin.Length == 0, $"no scripted win for {string.Join(", ", noWin)}: add its winning play to {nameof(ScriptedWins)}.{nameof(ScriptedWins.For)}");

        int levelMoney = 0, chestMoney = 0, chestsPaid = 0, roomsOpened = 0, started = 0;
        using var world = new GameWorld(MiniGameRegistry.Entries, prefs: () =>
        {
            LevelManager.Scored += s => levelMoney += s;
            LevelManager.LevelSessionStarted += () => started++;
            BaseChestBehaviour.ChestOpened += (money, _) =>
            {
                chestMoney += money;
                chestsPaid++;
            };
            RewardedKeysManager.RewardedGameOpened += () => roomsOpened++;
        });
        Platform.Haptics = new NoHaptics(); // the test world's default records every haptic
        var player = new ScriptedPlayer(world);

        int keys = 0, visits = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int n = 0; n < walk.Count; n++)
        {
            LevelIDs id = walk[n];
            MiniGameTypes kind = KindOf(id);
            string level = $"level {n + 1} ({id}, {kind})";
            Assert.Equal((n, id), (world.Session.CurrentLevelIndex, world.Session.CurrentLevelID));
            player.WaitUntil(() => started > n, 10f, $"{level} to start");
            player.Wait(0.1f); // the key balloon floats in a step after the start
            bool keyBalloon = player.KeyBalloon.IsOpen;

            int ended = player.Results.Count;
            try
            {
                ScriptedWins.For(kind)!(player);
                // A won key level's key may be the third: the chest room opens before the level's end.
                player.WaitUntil(() => player.Results.Count > ended || player.ChestRoom.IsShown, 60f, "the level's end");
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"{level}: its scripted win did not play out: {e.Message}", e);
            }
            bool room = player.Results.Count == ended;
            if (room)
            {
                player.PlayChestRoom();
                visits++;
            }
            player.WaitUntil(() => player.Results.Count > ended, 10f, $"the end of {level}");
            Assert.True(player.Results[^1], $"{level} was lost");
            if (keyBalloon) keys++;
            Assert.True(room == (keyBalloon && keys % 3 == 0), $"{level}: {(room ? "a chest room opened" : "no chest room opened")} with the key {keys} earned");

            player.WaitForNextLevel();
            player.WaitUntil(() => player.Popup == null, 10f, "the level-end popup to close");
            Assert.Equal(levelMoney + chestMoney, player.StoredMoney);
            player.WaitUntil(() => player.HudMoney == levelMoney + chestMoney, 3f, $"the HUD showing {levelMoney + chestMoney} after {level}");
        }

        output.WriteLine($"{walk.Count} levels won in {clock.Elapsed.TotalSeconds:F0} s: {levelMoney} from the levels, {chestMoney} from {chestsPaid} chests "
            + $"in {visits} chest room visits, {keys} keys earned, {player.StoredKeys} kept");
        Assert.Equal(LevelIDs.Ea, world.Session.CurrentLevelID);
        Assert.Equal((walk.Count, walk.Count), (world.Session.CurrentLevelIndex, player.StoredLevel));
        Assert.Equal(levelMoney + chestMoney, player.StoredMoney);
        Assert.Equal((keys / 3, keys / 3, 3 * (keys / 3)), (visits, roomsOpened, chestsPaid));
        Assert.Equal(keys % 3, player.StoredKeys);
        Assert.Empty(player.Host.Errors);
    }
}
