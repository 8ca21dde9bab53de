using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using GameMechBehaviours.MetaMiniGames.MergeGems;

/// <summary>The tier of a gem (stored as its number, which is also its index in the board's gem templates).</summary>
public enum MergebleTierTypes
{
    None = -1,
    Tier1 = 0,
    Tier2 = 1,
    Tier3 = 2,
    Tier4 = 3,
    Tier5 = 4,
    Tier6 = 5,
    Tier7 = 6,
    Tier8 = 7,
    Tier9 = 8,
    Tier10 = 9,
    Tier11 = 10,
    Tier12 = 11,
}

/// <summary>
/// The merge board's storage: the 100 cells in the preference key "GridData" (one compact JSON array, loaded
/// once and rewritten whole at every change) and the board's five counters, each read and written straight
/// through its preference key. A stored board that cannot be used (not JSON, not 100 distinct cells of the
/// board, a state or tier that does not exist) is moved aside under "GridData.corrupt-TIME" with an error, and the
/// default board starts; nothing of it is lost.
/// </summary>
public sealed class MergebleGemsDataManager : MonoBehaviour
{
    public const string GridDataKey = "GridData";
    public const string MaximumOpenedTierKey = "MaximumOpenedTier";
    public const string TotalBoughtTilesCountKey = "TotalBoughtTilesCount";
    public const string TotalRewardedBoughtTilesCountKey = "TotalRewardedBoughtTilesCount";
    public const string FirstTimeMergingGemsKey = "FirstTimeMergingGems";
    public const string LastMoveCountKey = "LastMoveCountMergeGems";
    public const int Size = 10;

    /// <summary>The highest tier number a gem can have.</summary>
    public const int TopTier = (int)MergebleTierTypes.Tier12;

    [NonSerialized] private Dictionary<SerializableVector2Int, TileData>? _gridData;
    [NonSerialized] private readonly StringBuilder _json = new(6000);
    [NonSerialized] private SerializableVector2Int? _aheadAt;
    [NonSerialized] private TileData? _ahead;

    /// <summary>Highest tier number ever placed on the board, 1 to <see cref="TopTier"/> (a stored value outside reads as the nearest).</summary>
    public static int MaximumOpenedTier
    {
        get => Math.Clamp(PlayerPrefs.GetInt(MaximumOpenedTierKey, 1), 1, TopTier);
        set => PlayerPrefs.SetInt(MaximumOpenedTierKey, value);
    }

    public static int TotalBoughtTilesCount
    {
        get => PlayerPrefs.GetInt(TotalBoughtTilesCountKey, 0);
        set => PlayerPrefs.SetInt(TotalBoughtTilesCountKey, value);
    }

    public static int TotalRewardedBoughtTilesCount
    {
        get => PlayerPrefs.GetInt(TotalRewardedBoughtTilesCountKey, 0);
        set => PlayerPrefs.SetInt(TotalRewardedBoughtTilesCountKey, value);
    }

    public static int FirstTimeMergingGems
    {
        get => PlayerPrefs.GetInt(FirstTimeMergingGemsKey, 0);
        set => PlayerPrefs.SetInt(FirstTimeMergingGemsKey, value);
    }

    /// <summary>The move budget of the latest visit.</summary>
    public static int LastMoveCount
    {
        get => PlayerPrefs.GetInt(LastMoveCountKey, 2);
        set => PlayerPrefs.SetInt(LastMoveCountKey, value);
    }

    /// <summary>The board (loaded on the first call: the stored one, or the default board, which is written at its first change).</summary>
    public Dictionary<SerializableVector2Int, TileData> GetDictionary()
    {
        if (_gridData != null) return _gridData;
        int stored = PlayerPrefs.GetInt(MaximumOpenedTierKey, 1);
        if (stored is < 1 or > TopTier)
            Debug.LogError($"the stored \"{MaximumOpenedTierKey}\" {stored} is no tier of the board; it counts as {MaximumOpenedTier}");
        _gridData = Load() ?? DefaultBoard();
        return _gridData;
    }

    /// <summary>Puts <paramref name="data"/> at <paramref name="pos"/> and writes the whole board to "GridData" at once.</summary>
    public void SetData(SerializableVector2Int pos, TileData data)
    {
        Dictionary<SerializableVector2Int, TileData> grid = GetDictionary();
        grid[pos] = data;
        if (pos.Equals(_aheadAt)) (_aheadAt, _ahead) = (null, null);
        Save();
    }

    /// <summary>Writes the board as it is now (after changes made through the cells' shared records).</summary>
    public void Save() => PlayerPrefs.SetString(GridDataKey, Write(GetDictionary(), _json, _aheadAt, _ahead));

    /// <summary>
    /// Stores what a merge under way makes before it has played out: until <paramref name="pos"/> is set again, the
    /// stored board holds <paramref name="outcome"/> there. The gems that fly into the merge leave their cells at
    /// once, so a visit that ends mid-merge (the program killed, the skip pressed) keeps the merged gem rather than
    /// losing the gems that went into it.
    /// </summary>
    public void StoreAhead(SerializableVector2Int pos, TileData outcome)
    {
        (_aheadAt, _ahead) = (pos, outcome);
        Save();
    }

    private static Dictionary<SerializableVector2Int, TileData>? Load()
    {
        if (!PlayerPrefs.HasKey(GridDataKey)) return null;
        const string notText = "\u0000";
        string text = PlayerPrefs.GetString(GridDataKey, notText);
        if (text == notText)
        {
            // A number stored under the key: kept aside as the text it reads as.
            string number = PlayerPrefs.GetInt(GridDataKey, int.MinValue) is int i and not int.MinValue
                ? i.ToString(CultureInfo.InvariantCulture)
                : PlayerPrefs.GetFloat(GridDataKey, 0f).ToString(CultureInfo.InvariantCulture);
            MoveAside(number, "it is a number, not a board");
            return null;
        }
        if (text.Length == 0) return null;
        if (TryParse(text, out Dictionary<SerializableVector2Int, TileData>? grid, out string? why)) return grid;
        MoveAside(text, why!);
        return null;
    }

    private static void MoveAside(string text, string why)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{GridDataKey}.corrupt-{stamp}";
        for (int n = 1; PlayerPrefs.HasKey(aside); n++) aside = $"{GridDataKey}.corrupt-{stamp}-{n}";
        PlayerPrefs.SetString(aside, text);
        PlayerPrefs.DeleteKey(GridDataKey);
        Debug.LogError($"the stored merge board \"{GridDataKey}\" cannot be used ({why}); kept as \"{aside}\", the board starts anew");
    }

    /// <summary>The board a first visit starts from: three Tier1 gems and two open cells around the centre.</summary>
    public static Dictionary<SerializableVector2Int, TileData> DefaultBoard()
    {
        var grid = new Dictionary<SerializableVector2Int, TileData>(Size * Size);
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
                grid[new SerializableVector2Int(x, y)] = new TileData(TileState.None, MergebleTierTypes.None);
        foreach ((int x, int y) in new[] { (4, 5), (5, 4), (6, 5) })
            grid[new SerializableVector2Int(x, y)] = new TileData(TileState.Occupied, MergebleTierTypes.Tier1);
        foreach ((int x, int y) in new[] { (5, 5), (5, 6) })
            grid[new SerializableVector2Int(x, y)] = new TileData(TileState.Opened, MergebleTierTypes.None);
        return grid;
    }

    /// <summary>
    /// The stored form: one compact JSON array of the entries in dictionary order (with <paramref name="instead"/> in
    /// place of the entry at <paramref name="at"/>, when given).
    /// </summary>
    public static string Write(Dictionary<SerializableVector2Int, TileData> grid, StringBuilder? into = null,
        SerializableVector2Int? at = null, TileData? instead = null)
    {
        StringBuilder b = into ?? new StringBuilder(6000);
        b.Clear().Append('[');
        bool first = true;
        foreach (KeyValuePair<SerializableVector2Int, TileData> e in grid)
        {
            if (!first) b.Append(',');
            first = false;
            TileData v = instead != null && e.Key.Equals(at) ? instead : e.Value;
            b.Append("{\"Key\":{\"X\":").Append(e.Key.X).Append(",\"Y\":").Append(e.Key.Y)
                .Append("},\"Value\":{\"TileState\":").Append((int)v.TileState)
                .Append(",\"TierType\":").Append((int)v.TierType).Append("}}");
        }
        return b.Append(']').ToString();
    }

    /// <summary>
    /// Reads a stored board: exactly the 100 cells of the board, each once, with a known state and tier, and a
    /// gem's tier on every cell that shows a gem; false with the reason otherwise.
    /// </summary>
    public static bool TryParse(string text, out Dictionary<SerializableVector2Int, TileData>? grid, out string? why)
    {
        grid = null;
        why = null;
        var read = new Dictionary<SerializableVector2Int, TileData>(Size * Size);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array) { why = "not a JSON array"; return false; }
            int count = root.GetArrayLength();
            if (count != Size * Size) { why = $"{count} cells, not {Size * Size}"; return false; }
            foreach (JsonElement entry in root.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("Key", out JsonElement key) || key.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("Value", out JsonElement value) || value.ValueKind != JsonValueKind.Object)
                {
                    why = "an entry without its \"Key\" and \"Value\" objects";
                    return false;
                }
                int x = Int(key, "X"), y = Int(key, "Y"), state = Int(value, "TileState"), tier = Int(value, "TierType");
                if (x is < 0 or >= Size || y is < 0 or >= Size) { why = $"the cell ({x}, {y}) is off the board"; return false; }
                if (state is < (int)TileState.None or > (int)TileState.Occupied) { why = $"the cell ({x}, {y}) has the unknown state {state}"; return false; }
                if (tier is < (int)MergebleTierTypes.None or > TopTier) { why = $"the cell ({x}, {y}) has the unknown tier {tier}"; return false; }
                var s = (TileState)state;
                if (tier < 0 && s is TileState.Occupied or TileState.LockedWRewarded) { why = $"the cell ({x}, {y}) shows a gem without a tier"; return false; }
                if (!read.TryAdd(new SerializableVector2Int(x, y), new TileData(s, (MergebleTierTypes)tier))) { why = $"the cell ({x}, {y}) is there twice"; return false; }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            why = e.Message;
            return false;
        }
        grid = read;
        return true;
    }

    private static int Int(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out JsonElement v)) throw new KeyNotFoundException($"no \"{name}\"");
        return v.GetInt32();
    }
}

namespace GameMechBehaviours.MetaMiniGames.MergeGems
{
    /// <summary>The state of a cell (stored as its number).</summary>
    public enum TileState
    {
        /// <summary>Not in use: hidden.</summary>
        None = 0,
        /// <summary>The rewarded parcel.</summary>
        LockedWRewarded = 1,
        /// <summary>The money parcel.</summary>
        Locked = 2,
        /// <summary>In use, empty.</summary>
        Opened = 3,
        /// <summary>In use, holding a gem.</summary>
        Occupied = 4,
    }

    /// <summary>
    /// A cell's record: its state and its gem's tier (or the parcel gem's, else none). The cell and the board's
    /// dictionary hold the same object, so a change made through the cell is in the dictionary at once.
    /// </summary>
    [Serializable]
    public sealed class TileData
    {
        public TileState TileState;
        public MergebleTierTypes TierType;

        public TileData() => TierType = MergebleTierTypes.None;

        public TileData(TileState state, MergebleTierTypes tier)
        {
            TileState = state;
            TierType = tier;
        }

        public override string ToString() => $"{TileState} {TierType}";
    }

    /// <summary>A cell's column and row (0 to 9); equal when both are; the hash is the column.</summary>
    [Serializable]
    public sealed class SerializableVector2Int : IEquatable<SerializableVector2Int>
    {
        public int X;
        public int Y;

        public SerializableVector2Int() { }

        public SerializableVector2Int(int x, int y)
        {
            X = x;
            Y = y;
        }

        public bool Equals(SerializableVector2Int? other) => other is not null && other.X == X && other.Y == Y;
        public override bool Equals(object? obj) => Equals(obj as SerializableVector2Int);
        public override int GetHashCode() => X;
        public override string ToString() => $"({X}, {Y})";
    }

    /// <summary>One row of the board's cells.</summary>
    [Serializable]
    public sealed class MergeGemRow
    {
        public MergeGemGridTile[] row = [];
    }

    /// <summary>The 10 x 10 cells; the first index is the column (X).</summary>
    [Serializable]
    public sealed class MergeGemDoubleArray
    {
        public MergeGemRow[] Rows = [];

        public MergeGemGridTile Get(int i, int j) => Rows[i].row[j];

        public void Set(int i, int j, MergeGemGridTile tile) => Rows[i].row[j] = tile;
    }
}
