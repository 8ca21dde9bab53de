using System.Text.Json;
using Engine;
using GameMechBehaviours.MetaMiniGames.MergeGems;
using Managers.Data;
using Xunit;
using static GameMechBehaviours.MetaMiniGames.MergeGems.TileState;
using static MergebleTierTypes;

namespace Game.Tests.Meta;

/// <summary>
/// The merge board's stored grid and its rules: the stored form, a board across two launches on one data
/// directory, stored boards that cannot be used, the merge search, the random gems and the parcels.
/// </summary>
public sealed class MergeBoardStoreTests
{
    private const MergebleTierTypes NoGem = MergebleTierTypes.None;

    [Fact]
    public void The_stored_board_is_one_compact_array_of_the_hundred_cells_in_column_order()
    {
        string text = MergebleGemsDataManager.Write(MergebleGemsDataManager.DefaultBoard());
        using JsonDocument doc = JsonDocument.Parse(text);
        Assert.Equal(100, doc.RootElement.GetArrayLength());
        Assert.StartsWith("[{\"Key\":{\"X\":0,\"Y\":0},\"Value\":{\"TileState\":0,\"TierType\":-1}},{\"Key\":{\"X\":0,\"Y\":1},", text);
        Assert.Contains(",{\"Key\":{\"X\":4,\"Y\":5},\"Value\":{\"TileState\":4,\"TierType\":0}},", text);
        Assert.DoesNotContain(" ", text);
        Assert.True(MergebleGemsDataManager.TryParse(text, out var back, out _));
        Assert.Equal(text, MergebleGemsDataManager.Write(back!));
    }

    [Fact]
    public void The_board_outlives_the_launch_byte_for_byte_on_one_data_directory()
    {
        string data = Path.Combine(Path.GetTempPath(), "merge-two-launches-" + Guid.NewGuid().ToString("N"));
        try
        {
            string stored;
            using (var first = new MergeBoardPlay(dataDirectory: data))
            {
                first.Move((4, 5), (5, 5));
                first.Player.Tap(first.Game.SkipButton!);
                Assert.True(first.Player.WaitForLevelEnd());
                stored = PlayerPrefs.GetString(MergebleGemsDataManager.GridDataKey);
            }
            // What the first launch left in the file is the board as it last was, to the byte.
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(stored), System.Text.Encoding.UTF8.GetBytes(StoredOnDisk(data)));

            using var second = new MergeBoardPlay(order: "\"Ya\"", dataDirectory: data);
            Assert.True(MergebleGemsDataManager.TryParse(stored, out var before, out _));
            // The second visit starts from it: every cell as it was, but for the visit's three new gems on open cells.
            int newGems = 0;
            foreach ((SerializableVector2Int p, TileData was) in before!)
            {
                TileData now = second.At(p.X, p.Y);
                if (was.TileState == Opened && now.TileState == Occupied) newGems++;
                else Assert.Equal((was.TileState, was.TierType), (now.TileState, now.TierType));
            }
            Assert.InRange(newGems, 1, 3);
            Assert.Equal(6, second.Game.MoveCount);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_launch_that_ends_while_three_gems_merge_leaves_the_merged_gem_on_the_board()
    {
        string data = Path.Combine(Path.GetTempPath(), "merge-cut-short-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new MergeBoardPlay(dataDirectory: data))
            {
                first.Move((4, 5), (5, 5), settle: false);
                // The two other gems have left their cells and fly into the moved one: the program ends here.
                first.Player.WaitUntil(() => first.At(6, 5).TileState == Opened && first.At(5, 4).TileState == Opened, 5f, "the gems flying together");
                Assert.Equal(Tier1, first.Cell(5, 5).MergebleObject!.MergebleTierType);
                first.World.Step(1);
                World.Current.Prefs.WaitForWrites(); // what the file holds once the frame's write is done
                Assert.True(MergebleGemsDataManager.TryParse(StoredOnDisk(data), out var onDisk, out _));
                Assert.Equal((Occupied, Tier2), (onDisk![new SerializableVector2Int(5, 5)].TileState, onDisk[new SerializableVector2Int(5, 5)].TierType));
            }
            using var second = new MergeBoardPlay(order: "\"Ya\"", dataDirectory: data);
            Assert.Equal(Tier2, second.Gems()[(5, 5)]);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static string StoredOnDisk(string data)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName)));
        return prefs.RootElement.GetProperty("strings").GetProperty(MergebleGemsDataManager.GridDataKey).GetString()!;
    }

    public static TheoryData<string, string> UnusableBoards()
    {
        string good = MergebleGemsDataManager.Write(MergebleGemsDataManager.DefaultBoard());
        return new TheoryData<string, string>
        {
            { "{not json", "" },
            { "{\"Key\":1}", "not a JSON array" },
            { good.Replace(",{\"Key\":{\"X\":9,\"Y\":9},\"Value\":{\"TileState\":0,\"TierType\":-1}}", ""), "99 cells" },
            { good.Replace("{\"Key\":{\"X\":9,\"Y\":9}", "{\"Key\":{\"X\":9,\"Y\":8}"), "(9, 8) is there twice" },
            { good.Replace("{\"Key\":{\"X\":9,\"Y\":9}", "{\"Key\":{\"X\":10,\"Y\":9}"), "off the board" },
            { good.Replace("\"Y\":5},\"Value\":{\"TileState\":4", "\"Y\":5},\"Value\":{\"TileState\":7"), "unknown state 7" },
            { good.Replace("\"Y\":5},\"Value\":{\"TileState\":4,\"TierType\":0", "\"Y\":5},\"Value\":{\"TileState\":4,\"TierType\":12"), "unknown tier 12" },
            { good.Replace("\"Y\":5},\"Value\":{\"TileState\":4,\"TierType\":0", "\"Y\":5},\"Value\":{\"TileState\":4,\"TierType\":-1"), "a gem without a tier" },
            { good.Replace("\"TileState\":4,\"TierType\":0}", "\"TileState\":\"4\",\"TierType\":0}"), "" },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableBoards))]
    public void A_stored_board_that_cannot_be_used_is_kept_aside_with_an_error_and_the_default_board_starts(string text, string why)
    {
        using var m = new MergeBoardPlay(prefs: () => PlayerPrefs.SetString(MergebleGemsDataManager.GridDataKey, text));
        LogEntry error = Assert.Single(m.World.Host.Errors, e => e.Message.Contains(MergebleGemsDataManager.GridDataKey, StringComparison.Ordinal));
        Assert.Contains(why, error.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { (4, 5), (5, 4), (6, 5) }, m.Grid.OccupiedTiles.Select(t => (t.X, t.Y)).Order());
        string aside = AsideKey(error);
        Assert.StartsWith(MergebleGemsDataManager.GridDataKey + ".corrupt-", aside);
        Assert.Equal(text, PlayerPrefs.GetString(aside));
        Assert.True(MergebleGemsDataManager.TryParse(PlayerPrefs.GetString(MergebleGemsDataManager.GridDataKey), out _, out _));
    }

    [Fact]
    public void A_number_stored_as_the_board_is_kept_aside_too()
    {
        using var m = new MergeBoardPlay(prefs: () => PlayerPrefs.SetInt(MergebleGemsDataManager.GridDataKey, 42));
        LogEntry error = Assert.Single(m.World.Host.Errors, e => e.Message.Contains("is a number", StringComparison.Ordinal));
        Assert.Equal("42", PlayerPrefs.GetString(AsideKey(error)));
        Assert.Equal(3, m.Grid.OccupiedTiles.Count);
    }

    private static string AsideKey(LogEntry error)
        => System.Text.RegularExpressions.Regex.Match(error.Message, MergebleGemsDataManager.GridDataKey + @"\.corrupt-[0-9-]+").Value;

    [Theory]
    [InlineData(0, 280)]
    [InlineData(500, 280)]
    [InlineData(1000, 570)]
    [InlineData(10000, 5710)]
    public void The_parcel_price_follows_the_money(int money, int price) => Assert.Equal(price, MergeGemsGrid.PriceFor(money));

    /// <summary>
    /// The search for a group of three around a cell: two equal neighbours, or a chain of single equal
    /// neighbours up to a gem with two. (Boards read as rows from the top: letters are tiers, "." open, "#" none.)
    /// </summary>
    [Theory]
    [InlineData(new[] { "aXa" }, 1, 0, 0, true)]              // two equal neighbours of an open cell
    [InlineData(new[] { "aa." }, 2, 0, 0, false)]             // a line of two beside an open cell: no gem with two
    [InlineData(new[] { "aa.", "b##" }, 2, 0, 0, false)]
    [InlineData(new[] { "aaa." }, 3, 0, 0, true)]             // the chain: the middle gem has two
    [InlineData(new[] { "ab.", "a##" }, 2, 0, 0, false)]             // another tier does not count
    [InlineData(new[] { "LXL" }, 1, 0, 11, false)]            // the top tier makes no group
    public void The_merge_search_finds_a_group_through_a_chain_of_single_neighbours(string[] rows, int x, int y, int tier, bool group)
    {
        var cells = new Dictionary<(int, int), (TileState, MergebleTierTypes)>();
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                char ch = rows[r][c];
                var at = (c, 9 - r);
                if (ch == '.' || ch == 'X') cells[at] = (Opened, NoGem);
                else if (ch != '#') cells[at] = (Occupied, ch == 'L' ? Tier12 : (MergebleTierTypes)(ch - 'a'));
            }
        using var m = new MergeBoardPlay(board: cells);
        var found = new List<MergeGemGridTile>();
        Assert.Equal(group, m.Grid.AmIMergebleWNeighbours(new SerializableVector2Int(x, 9 - y), (MergebleTierTypes)tier, found));
        Assert.Equal(group ? 3 : 0, found.Count);
    }

    [Fact]
    public void Random_gems_go_only_where_they_form_no_group_and_none_at_all_when_no_cell_will_do()
    {
        // Both open cells sit between two Tier1 gems: a Tier1 (the only tier yet) would merge on either.
        using (var m = new MergeBoardPlay(firstVisit: false, board: MergeBoardPlay.Board(
            (1, 1, Occupied, Tier1), (3, 1, Occupied, Tier1), (2, 1, Opened, NoGem),
            (6, 6, Occupied, Tier1), (8, 6, Occupied, Tier1), (7, 6, Opened, NoGem))))
        {
            Assert.Equal(4, m.Gems().Count);
            Assert.Equal(2, m.Grid.OpenedTiles.Count);
            m.Grid.OccupyRandomTile();
            Assert.Equal(4, m.Gems().Count);
        }
        // Only one of them will do: the first gem goes there, then one open cell is too few.
        using (var m = new MergeBoardPlay(firstVisit: false, board: MergeBoardPlay.Board(
            (1, 1, Occupied, Tier1), (3, 1, Occupied, Tier1), (2, 1, Opened, NoGem), (7, 6, Opened, NoGem))))
        {
            Assert.Equal(Tier1, m.Gems()[(7, 6)]);
            Assert.Equal(new[] { (2, 1) }, m.Grid.OpenedTiles.Select(t => (t.X, t.Y)));
        }
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    [InlineData(61, true)]
    [InlineData(62, false)]
    public void With_sixty_or_sixty_one_cells_in_use_the_parcels_are_the_first_free_cells_in_scan_order(int inUse, bool scan)
    {
        var cells = new Dictionary<(int, int), (TileState, MergebleTierTypes)>();
        for (int i = 0; i < inUse; i++) cells[(9 - i / 10, i % 10)] = (Opened, NoGem);
        using var m = new MergeBoardPlay(board: cells);
        MergeGemGridTile? money = m.Grid.LockedTile, rewarded = m.Grid.LockedWithRewardedTile;
        if (inUse > 61)
        {
            Assert.Null(money);
            Assert.Null(rewarded);
            return;
        }
        Assert.NotNull(money);
        Assert.NotNull(rewarded);
        if (scan) Assert.Equal(((0, 0), (0, 1)), ((money!.X, money.Y), (rewarded!.X, rewarded.Y)));
        else Assert.All(new[] { money!, rewarded! }, p => Assert.True(p.X >= 3, $"{p.X}, {p.Y} is no neighbour of the cells in use"));
    }
}
