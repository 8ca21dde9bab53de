/*
 * Drives the merge board inside a running game scene and checks outcomes on the live grid, in the
 * board kept in PlayerPrefs, and in the texts, money and analytics around it. A test builds a
 * MergeBoardPlay, whose optional stored values, board and money are in place when the visit
 * begins, then acts through Move, TapCell or taps by the scripted player. Ads go through
 * World.AnswerRewarded: true or false answers a request, while null leaves it pending until Answer
 * is called.
 */
using Engine;
using GameMechBehaviours.MetaMiniGames.MergeGems;
using Managers;
using Managers.Data;
using Xunit;
using static GameMechBehaviours.MetaMiniGames.MergeGems.TileState;
using static MergebleTierTypes;

namespace Game.Tests.Meta;

/// <summary>
/// The merge board played through the game scene: a visit from nothing, moves and merges, purchases for money
/// and for ads, the ad buttons, and the ways a visit ends.
/// </summary>
public sealed class MergeBoardPlayTests
{
    private const MergebleTierTypes NoGem = MergebleTierTypes.None;

    /// <summary>
    /// Gives the whole expected board, since comparing dictionaries fails on a surplus gem as well
    /// as on a missing one, in whatever order they were added. Naming one cell twice throws in
    /// ToDictionary.
    /// </summary>
    private static Dictionary<(int, int), MergebleTierTypes> Gems(params (int X, int Y, MergebleTierTypes Tier)[] gems)
        => gems.ToDictionary(g => (g.X, g.Y), g => g.Tier);

    [Fact]
    public void A_first_visit_starts_from_the_default_board_with_four_moves_and_both_parcels_stored_at_once()
    {
        using var m = new MergeBoardPlay();
        Assert.Equal("MOVE\n4/4", m.Game.MoveCountText!.text);
        Assert.Equal(Gems((4, 5, Tier1), (5, 4, Tier1), (6, 5, Tier1)), m.Gems());
        Assert.Equal(new[] { (5, 5), (5, 6) }, m.Grid.OpenedTiles.Select(t => (t.X, t.Y)).Order());
        MergeGemGridTile money = m.Grid.LockedTile!, rewarded = m.Grid.LockedWithRewardedTile!;
        Assert.Equal("280", money._moneySignboardText!.text);
        Assert.True(money._moneySignboard!.activeInHierarchy);
        Assert.True(rewarded._rewardedSignboard!.activeInHierarchy);
        // Both parcels touch the cells in use and are in the stored board already.
        var stored = MergeBoardPlay.StoredCells();
        Assert.Equal((Locked, NoGem), stored[(money.X, money.Y)]);
        Assert.Equal((LockedWRewarded, Tier2), stored[(rewarded.X, rewarded.Y)]);
        // A distance of 1 in |dx| + |dy| means sharing an edge: (5, 6) and (5, 7) touch, while (5,
        // 6) and (6, 7) give 2 and do not.
        Assert.All(new[] { money, rewarded }, p => Assert.Contains(m.Grid.OpenedTiles.Concat(m.Grid.OccupiedTiles), t => Math.Abs(t.X - p.X) + Math.Abs(t.Y - p.Y) == 1));
        Assert.Equal(1, PlayerPrefs.GetInt(MergebleGemsDataManager.FirstTimeMergingGemsKey));
        Assert.True(m.Game.MoreObjectButton!.interactable);
        Assert.Equal(MergeGemsMiniGameManager.MoreItemsCaption, m.Game.NoMoreObjectsText!.text);
        Assert.False(m.World.Scene.Hud.IsRestartButtonShown);
    }

    /// <summary>
    /// The total is the stored one plus two, capped at ten: 8 gives 10, and 10 stays 10 rather than
    /// 12. The new total is written back, so the next visit grows from it.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(4, 6)]
    [InlineData(8, 10)]
    [InlineData(10, 10)]
    public void Each_visit_gives_two_moves_more_up_to_ten(int stored, int moves)
    {
        using var m = new MergeBoardPlay(prefs: () => PlayerPrefs.SetInt(MergebleGemsDataManager.LastMoveCountKey, stored));
        Assert.Equal($"MOVE\n{moves}/{moves}", m.Game.MoveCountText!.text);
        Assert.Equal(moves, PlayerPrefs.GetInt(MergebleGemsDataManager.LastMoveCountKey));
    }

    [Fact]
    public void Three_equal_gems_that_touch_merge_into_one_of_the_next_tier_for_one_move()
    {
        using var m = new MergeBoardPlay();
        // The moved gem lands beside (5, 4) and (6, 5), which makes a group of three Tier1. The
        // result stays on the cell moved to and the others become open, so the stored board is
        // checked for both kinds of cell.
        m.Move((4, 5), (5, 5));
        Assert.Equal(Gems((5, 5, Tier2)), m.Gems());
        Assert.Equal("MOVE\n3/4", m.Game.MoveCountText!.text);
        var stored = MergeBoardPlay.StoredCells();
        Assert.Equal((Occupied, Tier2), stored[(5, 5)]);
        Assert.Equal((Opened, NoGem), stored[(4, 5)]);
        Assert.Empty(m.World.Host.Errors);
    }

    [Fact]
    public void A_merged_gem_that_touches_two_of_its_new_tier_merges_again_with_no_rewarded_parcel_to_refresh()
    {
        using var m = new MergeBoardPlay(firstVisit: false, board: MergeBoardPlay.Board(
            (4, 5, Occupied, Tier1), (6, 5, Occupied, Tier1), (2, 2, Occupied, Tier1),
            (5, 4, Occupied, Tier2), (5, 6, Occupied, Tier2), (5, 5, Opened, NoGem), (2, 3, Opened, NoGem)));
        Assert.Null(m.Grid.LockedWithRewardedTile);
        // The visit's gem could go only where it forms no group: beside the lone gem at (2, 2).
        Assert.Equal(Gems((4, 5, Tier1), (6, 5, Tier1), (2, 2, Tier1), (2, 3, Tier1), (5, 4, Tier2), (5, 6, Tier2)), m.Gems());
        // Tier1 arriving at (5, 5) joins (4, 5) and (6, 5) into Tier2, which then joins (5, 4) and
        // (5, 6) into Tier3. Both merges cost the one move, and the highest tier is kept as a
        // number counted from zero, so Tier3 reads 2.
        m.Move((2, 2), (5, 5));
        Assert.Equal(Gems((5, 5, Tier3), (2, 3, Tier1)), m.Gems());
        Assert.Equal(2, MergebleGemsDataManager.MaximumOpenedTier);
        Assert.Equal("MOVE\n3/4", m.Game.MoveCountText!.text);
        Assert.Empty(m.World.Host.Errors);
    }

    [Fact]
    public void Three_gems_of_the_top_tier_do_not_merge()
    {
        using var m = new MergeBoardPlay(board: MergeBoardPlay.Board(
            (4, 5, Occupied, Tier12), (6, 5, Occupied, Tier12), (5, 7, Occupied, Tier12), (5, 5, Opened, NoGem), (5, 6, Opened, NoGem)));
        int gems = m.Gems().Count;
        // The gem lands between (4, 5) and (6, 5), a placing that merges lower tiers such as
        // Tier1; Tier12 has no next tier to become.
        m.Move((5, 7), (5, 5));
        Assert.Equal(Tier12, m.Gems()[(5, 5)]);
        Assert.Equal(Tier12, m.Gems()[(4, 5)]);
        Assert.Equal(gems, m.Gems().Count);
        Assert.Empty(m.World.Host.Errors);
    }

    [Theory]
    [InlineData("own cell")]
    [InlineData("a gem")]
    [InlineData("the money parcel")]
    public void A_gem_dropped_anywhere_but_an_open_cell_goes_back_without_using_a_move(string onto)
    {
        using var m = new MergeBoardPlay();
        string grid = PlayerPrefs.GetString(MergebleGemsDataManager.GridDataKey);
        (int, int) target = onto switch
        {
            "own cell" => (4, 5),
            "a gem" => (6, 5),
            _ => (m.Grid.LockedTile!.X, m.Grid.LockedTile!.Y),
        };
        m.Move((4, 5), target);
        Assert.Equal(Tier1, m.Gems()[(4, 5)]);
        // The gem is placed relative to its cell, so a local position of zero means it is back at
        // the cell's own spot and not left where it was dropped.
        Assert.Equal(Vector3.Zero, m.Cell(4, 5).MergebleObject!.transform.localPosition);
        Assert.Equal(4, m.Game.MoveCount);
        Assert.Equal(grid, PlayerPrefs.GetString(MergebleGemsDataManager.GridDataKey));
    }

    [Fact]
    public void Moving_a_gem_away_and_back_stores_the_same_board()
    {
        // A later visit adds gems to open cells, so the board text and the free cell are read
        // after the start. An equal string at the end shows that the stored form depends on where
        // the gems are, not on their path.
        using var m = new MergeBoardPlay(firstVisit: false, board: MergeBoardPlay.Board((5, 5, Occupied, Tier2), (5, 6, Opened, NoGem), (6, 6, Opened, NoGem)));
        string grid = PlayerPrefs.GetString(MergebleGemsDataManager.GridDataKey);
        (int, int)[] open = m.Grid.OpenedTiles.Select(t => (t.X, t.Y)).ToArray();
        m.Move((5, 5), open[0]);
        Assert.NotEqual(grid, PlayerPrefs.GetString(MergebleGemsDataManager.GridDataKey));
        m.Move(open[0], (5, 5));
        Assert.Equal(grid, PlayerPrefs.GetString(MergebleGemsDataManager.GridDataKey));
    }

    /// <summary>
    /// The price follows the money held: 1000 gives a price of 570 and leaves 430, while 280
    /// exactly covers a price of 280 and leaves 0. With 279 the price is still 280, so the parcel
    /// stays for sale.
    /// </summary>
    [Theory]
    [InlineData(279, false, 279)]
    [InlineData(280, true, 0)]
    [InlineData(1000, true, 430)]
    public void The_money_parcel_sells_for_its_price_at_once_and_never_below_nothing(int money, bool bought, int left)
    {
        using var m = new MergeBoardPlay(money: money);
        MergeGemGridTile parcel = m.Grid.LockedTile!;
        Assert.Equal(MergeGemsGrid.PriceFor(money), parcel.PriceShown);
        m.TapCell(parcel);
        m.Settle();
        Assert.Equal(left, m.Player.StoredMoney);
        m.Player.Wait(1f); // the HUD counts the money down
        Assert.Equal(left, m.Player.HudMoney);
        Assert.Equal(bought ? 1 : 0, PlayerPrefs.GetInt(MergebleGemsDataManager.TotalBoughtTilesCountKey));
        Assert.Equal(bought ? 1 : 0, m.World.Count(MergeGemGridTile.BuyParcelEvent));
        var stored = MergeBoardPlay.StoredCells();
        if (!bought)
        {
            Assert.Same(parcel, m.Grid.LockedTile);
            Assert.Equal((Locked, NoGem), stored[(parcel.X, parcel.Y)]);
            return;
        }
        // The parcel holds a gem of a tier up to the highest reached, and a new money parcel is for sale, stored at once.
        Assert.Equal(Occupied, stored[(parcel.X, parcel.Y)].Item1);
        // As numbers Tier1 is 0 and Tier2 is 1, so the range also rules out an occupied cell
        // without a tier, which would read -1.
        Assert.InRange((int)stored[(parcel.X, parcel.Y)].Item2, 0, 1);
        Assert.NotNull(parcel.MergebleObject);
        MergeGemGridTile next = m.Grid.LockedTile!;
        Assert.NotSame(parcel, next);
        Assert.Equal((Locked, NoGem), stored[(next.X, next.Y)]);
        var data = m.World.Analytics.Single(a => a.Name == MergeGemGridTile.BuyParcelEvent).Data!;
        // The event carries the number of parcels bought before this one: it says 0 while the
        // stored count is already 1.
        Assert.Equal(new object[] { 1, 0, 0 }, new[] { data["LevelIndex"], data["TotalParcelsBought"], data["TotalRewardedParcels"] });
    }

    [Fact]
    public void The_rewarded_parcel_asks_once_until_its_answer_and_a_watched_ad_buys_it()
    {
        using var m = new MergeBoardPlay();
        // Without an answer the first request stays open, so the second tap meets a parcel that is
        // still waiting; it must add neither a request nor an event.
        m.World.AnswerRewarded = null;
        MergeGemGridTile parcel = m.Grid.LockedWithRewardedTile!;
        m.TapCell(parcel);
        m.TapCell(parcel);
        Assert.Equal([MergeGemGridTile.RewardedPlacement], m.World.RewardedRequests);
        Assert.Equal(1, m.World.Count(MergeGemGridTile.GetRewardedParcelEvent));

        m.Answer(MergeGemGridTile.RewardedPlacement, false);
        Assert.Same(parcel, m.Grid.LockedWithRewardedTile);
        Assert.Equal(LockedWRewarded, MergeBoardPlay.StoredCells()[(parcel.X, parcel.Y)].Item1);
        m.TapCell(parcel);
        Assert.Equal(2, m.World.RewardedRequests.Count);

        m.Answer(MergeGemGridTile.RewardedPlacement, true);
        m.Settle();
        Assert.Equal((Occupied, Tier2), MergeBoardPlay.StoredCells()[(parcel.X, parcel.Y)]);
        // A bought parcel has to become an ordinary cell: its gem can be picked up, and it no
        // longer listens for ad answers, since an answer meant for its successor would otherwise
        // reach it too.
        Assert.True(parcel.MergebleObject!.InputEnabled);
        Assert.False(parcel.IsListening);
        Assert.Equal(1, PlayerPrefs.GetInt(MergebleGemsDataManager.TotalRewardedBoughtTilesCountKey));
        Assert.NotNull(m.Grid.LockedWithRewardedTile);
        Assert.NotSame(parcel, m.Grid.LockedWithRewardedTile);
        // An answer nobody asked for buys nothing.
        MergeGemGridTile next = m.Grid.LockedWithRewardedTile!;
        m.Answer(MergeGemGridTile.RewardedPlacement, true);
        Assert.Same(next, m.Grid.LockedWithRewardedTile);
        Assert.Equal(1, PlayerPrefs.GetInt(MergebleGemsDataManager.TotalRewardedBoughtTilesCountKey));
    }

    [Fact]
    public void The_rewarded_parcel_listens_once_however_often_merges_refresh_it()
    {
        using var m = new MergeBoardPlay(board: MergeBoardPlay.Board(
            (4, 5, Occupied, Tier1), (6, 5, Occupied, Tier1), (5, 4, Occupied, Tier1), (5, 6, Occupied, Tier1), (3, 3, Occupied, Tier1),
            (5, 5, Opened, NoGem), (3, 4, Opened, NoGem), (3, 5, Opened, NoGem)));
        // The baseline is taken once the rewarded parcel already listens, so a refresh that
        // subscribed again without letting go of the first subscription would raise the number.
        int listening = MergeBoardPlay.RewardedListeners();
        m.Move((4, 5), (5, 5));
        m.Move((5, 5), (3, 4));
        Assert.True(m.Grid.LockedWithRewardedTile!.IsListening);
        Assert.Equal(listening, MergeBoardPlay.RewardedListeners());
    }

    /// <summary>A board with one gem and room to move it, two moves a visit: two moves spend them.</summary>
    private static MergeBoardPlay OutOfMoves()
    {
        // A stored total of 0 gives this visit 0 + 2 = 2 moves. The returned play belongs to the
        // caller, which must dispose it.
        var m = new MergeBoardPlay(firstVisit: false, prefs: () => PlayerPrefs.SetInt(MergebleGemsDataManager.LastMoveCountKey, 0),
            board: MergeBoardPlay.Board((5, 5, Occupied, Tier3), (5, 6, Opened, NoGem), (5, 4, Opened, NoGem)));
        // The visit's three gems went onto open cells; clear a path for the first gem.
        (int, int) free = m.Grid.OpenedTiles.Select(t => (t.X, t.Y)).First();
        m.Move((5, 5), free);
        m.Move(free, (5, 5));
        return m;
    }

    [Theory]
    [InlineData("watched")]
    [InlineData("not rewarded")]
    [InlineData("declined")]
    public void Out_of_moves_the_popup_offers_four_more_for_an_ad_and_anything_else_ends_the_visit_as_a_success(string answer)
    {
        using MergeBoardPlay m = OutOfMoves();
        Assert.True(m.Game.IsOfferingSecondChance);
        Assert.False(m.Game.CanPickUp);
        if (answer == "declined") m.Player.DeclineSecondChance();
        else
        {
            m.World.AnswerRewarded = answer == "watched";
            m.Player.AcceptSecondChance();
            Assert.Equal([MergeGemsMiniGameManager.MoreMovesPlacement], m.World.RewardedRequests);
            var data = m.World.Analytics.Single(a => a.Name == MergeGemsMiniGameManager.MoreMovesEvent).Data!;
            Assert.Equal(new object[] { 1, 2, "0" }, new[] { data["LevelIndex"], data["TotalMoves"], data["MovesLeft"] });
        }
        if (answer == "watched")
        {
            // The four extra moves go to the moves left only, so the text shows 4 of a total of 2.
            // The stored total stays 2 as well, so the bonus does not raise the next visit's
            // moves.
            Assert.Equal("MOVE\n4/2", m.Game.MoveCountText!.text);
            Assert.Equal(2, PlayerPrefs.GetInt(MergebleGemsDataManager.LastMoveCountKey));
            Assert.True(m.Game.CanPickUp);
            return;
        }
        Assert.True(m.Player.WaitForLevelEnd());
        Assert.Equal(1, m.Player.StoredLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void More_items_asks_once_until_its_answer_three_gems_when_watched_and_the_visit_ends_when_not(bool rewarded)
    {
        // No two of the ten open cells share an edge, and none touches the gem at (5, 5), so a
        // random gem cannot complete a group here. That leaves room both for the visit's own gems
        // and for the ad's three.
        using var m = new MergeBoardPlay(firstVisit: false, board: MergeBoardPlay.Board(
            (5, 5, Occupied, Tier3), (1, 1, Opened, NoGem), (1, 3, Opened, NoGem), (1, 5, Opened, NoGem), (1, 7, Opened, NoGem), (3, 1, Opened, NoGem),
            (3, 3, Opened, NoGem), (3, 5, Opened, NoGem), (3, 7, Opened, NoGem), (7, 1, Opened, NoGem), (7, 3, Opened, NoGem)));
        int gems = m.Gems().Count;
        m.World.AnswerRewarded = null;
        m.Player.Tap(m.Game.MoreObjectButton!);
        m.Player.Tap(m.Game.MoreObjectButton!);
        Assert.Equal([MergeGemsMiniGameManager.MoreObjectsPlacement], m.World.RewardedRequests);
        // The button is off while the answer is pending, so the second tap asks for nothing; a
        // watched ad turns it on once more.
        Assert.False(m.Game.MoreObjectButton!.interactable);
        m.Answer(MergeGemsMiniGameManager.MoreObjectsPlacement, rewarded);
        if (!rewarded)
        {
            Assert.True(m.Player.WaitForLevelEnd());
            return;
        }
        Assert.Equal(gems + 3, m.Gems().Count);
        Assert.True(m.Game.MoreObjectButton.interactable);
    }

    [Fact]
    public void The_skip_button_ends_the_visit_as_a_success_and_the_next_level_follows()
    {
        using var m = new MergeBoardPlay(money: 900);
        m.Player.Tap(m.Game.SkipButton!);
        m.Player.Tap(m.Game.SkipButton!);
        var data = m.World.Analytics.Single(a => a.Name == MergeGemsMiniGameManager.SkipEvent).Data!;
        // MovesLeft is sent as text and TotalMoves as a number, so the expected values mix "4" and
        // 4; comparing them as objects does not convert between the two.
        Assert.Equal(new object[] { 1, 4, "4" }, new[] { data["LevelIndex"], data["TotalMoves"], data["MovesLeft"] });
        Assert.True(m.Player.WaitForLevelEnd());
        Assert.Equal((900, 1), (m.Player.StoredMoney, m.Player.StoredLevel));
        m.Player.WaitForNextLevel();
        Assert.Equal(MiniGameSystemManager.MiniGameTypes.WaterBall, m.World.Session.MiniGameType);
        Assert.Equal([true], m.Player.Results);
    }
}
