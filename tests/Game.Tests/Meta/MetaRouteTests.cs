/*
 * Checks how levels of the letter Y reach the merge board and the wheel: through a remote level
 * order, under the default order, and when a level record pairs a kind with the wrong letter.
 * Tests that start a game build a GameWorld from a list of entries and read back its levels,
 * session or logged errors, and one plays its levels through with a scripted player. The last
 * theory reads the registry alone.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.Level.Enums;
using GameMechBehaviours.MetaMiniGames.MergeGems;
using GameMechBehaviours.MetaMiniGames.WheelOfFortune;
using GameMechBehaviours.MiniGames.WaterBall;
using Managers;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Meta;

/// <summary>How a level reaches a meta game: level ids of the letter Y, played under the meta games' own kinds.</summary>
public sealed class MetaRouteTests
{
    [Fact]
    public void A_remote_order_places_the_merge_board_and_the_wheel_as_levels_between_the_others()
    {
        using var world = new GameWorld(MiniGameRegistry.Entries, remote: r => r["LevelOrder"] = "\"Ya\",\"Yq\",\"Ka\"");
        var player = new ScriptedPlayer(world);
        Assert.Equal(new[] { (LevelIDs.Ya, MetaGameKinds.MergeGems), (LevelIDs.Yq, MetaGameKinds.Wheel), (LevelIDs.Ka, MiniGameTypes.WaterBall) },
            world.Scene.LevelManager.Levels.Select(l => (l.LevelID, l.MiniGameType)));

        Assert.IsType<MergeGemsMiniGameManager>(player.Game);
        Assert.Equal(("Y", 1), (world.Session.GameType, player.LevelNumber));
        player.Tap(player.GameAs<MergeGemsMiniGameManager>().SkipButton!);
        Assert.True(player.WaitForLevelEnd());
        player.WaitForNextLevel();

        WheelOfFortuneManager wheel = player.GameAs<WheelOfFortuneManager>();
        Assert.Equal((LevelIDs.Yq, 2), (world.Session.CurrentLevelID, player.LevelNumber));
        player.WaitUntil(() => !wheel.IsLocked, 5f, "the wheel to grow");
        // A spin locks the wheel, so the next tap waits for the unlock; the No Thanks button is
        // tapped only after the free spins are used up.
        for (int spin = 0; spin < wheel.FreeSpins; spin++)
        {
            player.Tap(wheel.TurnButton!);
            player.WaitUntil(() => !wheel.IsLocked, 10f, "the spin to end");
        }
        player.Tap(wheel.NoThanksButton!);
        Assert.True(player.WaitForLevelEnd());
        player.WaitForNextLevel();

        Assert.IsType<WaterBallMiniGameManager>(player.Game);
        Assert.Equal([true, true], player.Results);
        // Both Ya and Yq have been played by now, yet the key, which is kept per letter, reads 1:
        // it is no count of levels.
        Assert.Equal(1, PlayerPrefs.GetInt(LevelManager.MiniGamePlayedKeyPrefix + "Y"));
        Assert.Contains(world.Analytics, a => a.Name == "GD_LevelComplete" && (string)a.Data!["LevelTag"] == "Yq");
    }

    [Fact]
    public void The_default_order_plays_no_meta_game_and_meta_templates_play_no_other_level()
    {
        using (var all = new GameWorld(MiniGameRegistry.Entries))
            Assert.DoesNotContain(all.Scene.LevelManager.Levels, l => MetaGameKinds.IsMeta(l.MiniGameType) || MetaGameKinds.IsMetaId(l.LevelID));
        // The default order names no Y level, so registering only meta entries leaves nothing to
        // play: an error is logged and there is no current manager.
        using var metaOnly = new GameWorld([MergeGemsTemplate.Entry, WheelTemplate.Entry]);
        Assert.Contains(metaOnly.Host.Errors, e => e.Message == LevelManager.NoLevelsError);
        Assert.Null(CurrentMiniGameManager);
    }

    [Theory]
    [InlineData(LevelIDs.Ka, 25)] // the wheel on an ordinary kind's id
    [InlineData(LevelIDs.Yn, 10)] // WaterBall on a meta game's id
    public void A_record_that_pairs_a_meta_kind_and_an_ordinary_letter_either_way_is_left_out_with_an_error(LevelIDs id, int kind)
    {
        // A copy of the WaterBall entry with one mismatched record stands first in the list, ahead
        // of the proper entries, so a plain first match on the id would pick the wrong kind.
        MiniGameEntry misdeclared = WaterBallTemplate.Entry with { Levels = [new LevelData(id, (MiniGameTypes)kind, 0)] };
        using var world = new GameWorld([misdeclared, WheelTemplate.Entry, WaterBallTemplate.Entry], remote: r => r["LevelOrder"] = $"\"{id}\"");
        Assert.Contains(world.Host.Errors, e => e.Message.Contains($"the level record {id} names", StringComparison.Ordinal));
        // The level is played by its own letter's kind: the real record of that id.
        Assert.Equal(MetaGameKinds.IsMetaId(id) ? MetaGameKinds.Wheel : MiniGameTypes.WaterBall, world.Session.MiniGameType);
    }

    [Theory]
    [InlineData(LevelIDs.Ya, 24)]
    [InlineData(LevelIDs.Ym, 24)]
    [InlineData(LevelIDs.Yn, 25)]
    [InlineData(LevelIDs.Yz, 25)]
    public void Each_id_of_the_letter_y_is_a_level_of_one_meta_game(LevelIDs id, int kind)
    {
        // Single throws unless exactly one entry declares the id. The cases are both ends of each
        // half: Ya to Ym and Yn to Yz are 13 letters each, which matches the level count.
        MiniGameEntry entry = MiniGameRegistry.Entries.Single(e => e.Levels.Any(l => l.LevelID == id));
        Assert.Equal(kind, (int)entry.Type);
        Assert.Equal(13, entry.Levels.Count);
    }
}
