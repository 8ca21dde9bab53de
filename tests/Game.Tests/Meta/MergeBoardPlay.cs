using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MetaMiniGames.MergeGems;
using Managers.Data;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>
/// The merge board in the game scene, played through the scripted player: a level of the board ("Ya"), its
/// cells and gems found where the player sees them, drags from cell to cell, taps on parcels and buttons, and
/// the stored board read back as the game stored it.
/// </summary>
public sealed class MergeBoardPlay : IDisposable
{
    public GameWorld World { get; }
    public ScriptedPlayer Player { get; }

    /// <summary>
    /// The game with the merge board as its level order's first level (then WaterBall). <paramref name="board"/>
    /// is a stored board to start from (cells not named stay unused), <paramref name="money"/> the stored money.
    /// </summary>
    public MergeBoardPlay(string order = "\"Ya\",\"Ka\"", int money = 0, IReadOnlyDictionary<(int, int), (TileState, MergebleTierTypes)>? board = null,
        Action? prefs = null, string? dataDirectory = null, bool firstVisit = true)
    {
        World = new GameWorld(MiniGameRegistry.Entries, () =>
        {
            PlayerPrefs.SetInt(GameData.SCOREKEY, money);
            if (board != null) PlayerPrefs.SetString(MergebleGemsDataManager.GridDataKey, Stored(board));
            if (!firstVisit) PlayerPrefs.SetInt(MergebleGemsDataManager.FirstTimeMergingGemsKey, 1);
            prefs?.Invoke();
        }, remote: r => r["LevelOrder"] = order, dataDirectory: dataDirectory);
        Player = new ScriptedPlayer(World);
    }

    public void Dispose() => World.Dispose();

    public MergeGemsMiniGameManager Game => Player.GameAs<MergeGemsMiniGameManager>();
    public MergeGemsGrid Grid => Game.MergeGemsGrid!;
    public MergeGemGridTile Cell(int x, int y) => Grid.Tile(x, y);
    public TileData At(int x, int y) => Cell(x, y).TileData;

    /// <summary>A stored board in the game's form: the named cells, every other one unused.</summary>
    public static string Stored(IReadOnlyDictionary<(int, int), (TileState State, MergebleTierTypes Tier)> cells)
    {
        var grid = MergebleGemsDataManager.DefaultBoard();
        foreach (KeyValuePair<SerializableVector2Int, TileData> e in grid)
        {
            (TileState state, MergebleTierTypes tier) = cells.TryGetValue((e.Key.X, e.Key.Y), out var c) ? c : (TileState.None, MergebleTierTypes.None);
            e.Value.TileState = state;
            e.Value.TierType = tier;
        }
        return MergebleGemsDataManager.Write(grid);
    }

    /// <summary>The stored board as (state, tier) by cell.</summary>
    public static Dictionary<(int, int), (TileState, MergebleTierTypes)> StoredCells()
    {
        Assert.True(MergebleGemsDataManager.TryParse(PlayerPrefs.GetString(MergebleGemsDataManager.GridDataKey), out var grid, out string? why), why);
        return grid!.ToDictionary(e => (e.Key.X, e.Key.Y), e => (e.Value.TileState, e.Value.TierType));
    }

    /// <summary>Drags the gem of one cell onto another and (unless told not to) waits until the board is still again.</summary>
    public void Move((int X, int Y) from, (int X, int Y) to, bool settle = true)
    {
        MergebleObject gem = Cell(from.X, from.Y).MergebleObject ?? throw new InvalidOperationException($"no gem at {from}");
        Player.Drag(Player.ScreenPointOf(gem.transform.position + new Vector3(0f, 0.5f, 0f)), Player.ScreenPointOf(Cell(to.X, to.Y).transform.position), 0.3f);
        if (settle) Settle();
    }

    /// <summary>Waits until no gem moves or merges.</summary>
    public void Settle() => Player.WaitUntil(() => !Game.IsBusy && Game.SelectedMergebleObject == null && !AnyGemMoving(), 10f, "the board to come to rest");

    private bool AnyGemMoving()
    {
        foreach (MergebleObject g in Game.GetComponentsInChildren<MergebleObject>())
            if (g.IsOnItsWay) return true;
        return false;
    }

    /// <summary>Taps a cell (a parcel to buy) where the player sees it.</summary>
    public void TapCell(MergeGemGridTile cell)
    {
        Player.Tap(Player.ScreenPointOf(cell.transform.position + new Vector3(0f, -0.1f, 0.45f)));
        Player.Wait(0.1f);
    }

    /// <summary>The tier of the gem on every occupied cell.</summary>
    public Dictionary<(int, int), MergebleTierTypes> Gems()
    {
        var gems = new Dictionary<(int, int), MergebleTierTypes>();
        foreach (MergeGemGridTile t in Grid.OccupiedTiles) gems[(t.X, t.Y)] = t.TileData.TierType;
        return gems;
    }

    /// <summary>A stored board from its used cells: (x, y, state, tier).</summary>
    public static Dictionary<(int, int), (TileState, MergebleTierTypes)> Board(params (int X, int Y, TileState State, MergebleTierTypes Tier)[] cells)
        => cells.ToDictionary(c => (c.X, c.Y), c => (c.State, c.Tier));

    /// <summary>How many data listeners the rewarded results have (the SDK's own table, read as a peer would count subscriptions).</summary>
    public static int RewardedListeners()
    {
        var table = (System.Collections.IDictionary)typeof(com.movarta.sdk.MovartaSDK)
            .GetField("EventListeners", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        if (table[com.movarta.sdk.MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted] is not System.Collections.IDictionary byFilter) return 0;
        int n = 0;
        foreach (object e in byFilter.Values)
            n += (int)e.GetType().GetProperty("DataCallbackCount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(e)!;
        return n;
    }

    public void Answer(string placement, bool rewarded)
        => com.movarta.sdk.MovartaSDK.SendSDKEvent(com.movarta.sdk.MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (placement, rewarded));
}
