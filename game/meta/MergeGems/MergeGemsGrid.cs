using Engine;

namespace GameMechBehaviours.MetaMiniGames.MergeGems;

/// <summary>
/// The merge board's rules: starting a visit from the stored cells, opening parcels (one for money, one for a
/// rewarded ad), placing random gems where they form no group, the merge search and the camera zoom. The cells
/// and the gem templates are the template's; the lists and parcels live for one visit.
/// </summary>
public sealed class MergeGemsGrid : MonoBehaviour
{
    public const int Size = MergebleGemsDataManager.Size;
    public const int MinimumPrice = 500;
    /// <summary>With this many cells in use or more (up to <see cref="MaximumCellsInUse"/>) a parcel is the first free cell in scan order.</summary>
    public const int CellsInUseForScanParcel = 60;
    public const int MaximumCellsInUse = 61;
    public const int ParcelDraws = 20;
    public const int RandomGemsPerGift = 3;

    internal MergeGemDoubleArray _grid = new();
    internal CameraMovement? _cameraMover;
    /// <summary>The gem template of each tier number (12).</summary>
    internal List<MergebleObject> TierPrefabs = new();

    [NonSerialized] public List<MergeGemGridTile> OpenedTiles = new(Size * Size);
    [NonSerialized] public List<MergeGemGridTile> OccupiedTiles = new(Size * Size);
    [NonSerialized] private MergeGemsMiniGameManager? _mergeGemsMiniGameManager;
    [NonSerialized] private MergebleGemsDataManager? _dataManager;
    [NonSerialized] private MergeGemGridTile? _lockedWRearded;
    [NonSerialized] private MergeGemGridTile? _locked;
    [NonSerialized] private int _price;
    // Scratch lists of the parcel draw, the random placement and the merge search (reused, never kept).
    [NonSerialized] private readonly List<MergeGemGridTile> _candidates = new(ParcelDraws);
    [NonSerialized] private readonly List<(MergeGemGridTile Tile, int Tier)> _placements = new(Size * Size * 12);
    [NonSerialized] private readonly List<MergeGemGridTile> _looked = new(Size * Size);
    [NonSerialized] private readonly List<MergeGemGridTile> _found = new(3);

    public MergeGemDoubleArray Grid => _grid;
    public MergeGemGridTile? LockedWithRewardedTile => _lockedWRearded;
    public MergeGemGridTile? LockedTile => _locked;
    public int Price => _price;
    public MergeGemsMiniGameManager? Manager => _mergeGemsMiniGameManager;

    public MergeGemGridTile Tile(int x, int y) => _grid.Get(x, y);

    public MergeGemGridTile Tile(SerializableVector2Int p) => _grid.Get(p.X, p.Y);

    /// <summary>The money price of a parcel: the player's money (at least 500) / 1.75, rounded down to tens.</summary>
    public static int PriceFor(int money) => (int)(MathF.Max(MinimumPrice, money) / 1.75f / 10f) * 10;

    /// <summary>Starts the visit: the cells from the stored board, then three gems (or, at the very first visit, the two parcels), then the zoom.</summary>
    public void Initialize(MergeGemsMiniGameManager manager, MergebleGemsDataManager dataManager, Dictionary<SerializableVector2Int, TileData> data)
    {
        _mergeGemsMiniGameManager = manager;
        _dataManager = dataManager;
        OpenedTiles.Clear();
        OccupiedTiles.Clear();
        _lockedWRearded = null;
        _locked = null;
        _price = PriceFor(Managers.LevelManager.Session is { } s && Managers.LevelManager.Instance?.CurrentLevelData != null ? s.Score : Managers.GameDataManager.Score);
        for (int x = 0; x < Size; x++)
            for (int y = 0; y < Size; y++)
            {
                MergeGemGridTile tile = _grid.Get(x, y);
                TileData tileData = data[new SerializableVector2Int(x, y)];
                tile.Initialize(manager, x, y, tileData, _price);
                if (tileData.TileState == TileState.LockedWRewarded) _lockedWRearded = tile;
                else if (tileData.TileState == TileState.Locked) _locked = tile;
            }
        if (MergebleGemsDataManager.FirstTimeMergingGems != 0) GenerateRandomObjects();
        else
        {
            MergebleGemsDataManager.FirstTimeMergingGems = 1;
            OpenUpRandomTile(false);
            OpenUpRandomTile(true);
        }
        SetCameraPosition();
    }

    /// <summary>Puts <paramref name="data"/> at <paramref name="pos"/> in the stored board and writes it.</summary>
    public void SetData(SerializableVector2Int pos, TileData data) => _dataManager?.SetData(pos, data);

    /// <summary>Stores a merge's outcome at <paramref name="pos"/> before it has played out (<see cref="MergebleGemsDataManager.StoreAhead"/>).</summary>
    public void StoreAhead(SerializableVector2Int pos, TileData outcome) => _dataManager?.StoreAhead(pos, outcome);

    public void LockedWithRewarded(MergeGemGridTile? tile) => _lockedWRearded = tile;

    public void Locked(MergeGemGridTile? tile) => _locked = tile;

    public void AddToOpenedTiles(MergeGemGridTile tile)
    {
        if (!OpenedTiles.Contains(tile)) OpenedTiles.Add(tile);
    }

    public void AddToOccupiedTiles(MergeGemGridTile tile)
    {
        if (!OccupiedTiles.Contains(tile)) OccupiedTiles.Add(tile);
    }

    public void RemoveFromOpenedTiles(MergeGemGridTile tile) => OpenedTiles.Remove(tile);

    public void RemoveFromOccupiedTiles(MergeGemGridTile tile) => OccupiedTiles.Remove(tile);

    // ----- parcels -----

    /// <summary>
    /// Opens a parcel (rewarded or for money) next to the cells in use, the candidate nearest the board's centre
    /// of up to twenty draws; with 60 or 61 cells in use the first free cell in scan order; with none in use or
    /// more than 61 nothing.
    /// </summary>
    public void OpenUpRandomTile(bool withRewarded)
    {
        int n = OpenedTiles.Count + OccupiedTiles.Count;
        if (n == 0 || n > MaximumCellsInUse) return;
        MergeGemGridTile? chosen = null;
        if (n >= CellsInUseForScanParcel)
        {
            for (int x = 0; x < Size && chosen == null; x++)
                for (int y = 0; y < Size; y++)
                {
                    MergeGemGridTile t = _grid.Get(x, y);
                    if (t.TileData.TileState == TileState.None && t != _locked && t != _lockedWRearded)
                    {
                        chosen = t;
                        break;
                    }
                }
        }
        else
        {
            _candidates.Clear();
            int draws = Math.Min(ParcelDraws, n);
            for (int i = 0; i < draws; i++)
            {
                int pick = Random.Range(0, n);
                MergeGemGridTile from = pick < OpenedTiles.Count ? OpenedTiles[pick] : OccupiedTiles[pick - OpenedTiles.Count];
                MergeGemGridTile? free = FirstFreeNeighbour(from.X, from.Y);
                if (free != null && !_candidates.Contains(free)) _candidates.Add(free);
            }
            float best = float.MaxValue;
            foreach (MergeGemGridTile c in _candidates)
            {
                float d = Distance(c.X, c.Y, 5, 5);
                if (d < best)
                {
                    best = d;
                    chosen = c;
                }
            }
            _candidates.Clear();
        }
        if (chosen == null) return;
        chosen.OpenUpTile(withRewarded, withRewarded ? 0 : _price);
        if (withRewarded) _lockedWRearded = chosen;
        else _locked = chosen;
    }

    /// <summary>The first neighbour in state None: left, right, down, up, within the board.</summary>
    private MergeGemGridTile? FirstFreeNeighbour(int x, int y)
    {
        if (x > 0 && _grid.Get(x - 1, y).TileData.TileState == TileState.None) return _grid.Get(x - 1, y);
        if (x < Size - 1 && _grid.Get(x + 1, y).TileData.TileState == TileState.None) return _grid.Get(x + 1, y);
        if (y > 0 && _grid.Get(x, y - 1).TileData.TileState == TileState.None) return _grid.Get(x, y - 1);
        if (y < Size - 1 && _grid.Get(x, y + 1).TileData.TileState == TileState.None) return _grid.Get(x, y + 1);
        return null;
    }

    /// <summary>The world distance between the cells at the two positions.</summary>
    public float Distance(int x1, int y1, int x2, int y2)
        => Vector3.Distance(_grid.Get(x1, y1).transform.position, _grid.Get(x2, y2).transform.position);

    // ----- random gems -----

    /// <summary>
    /// Places one random gem on an open cell that is no parcel, of a tier below "MaximumOpenedTier", where it
    /// forms no group. The cell and tier are drawn among the pairs that qualify, so a board where none does gets
    /// nothing; nothing either with fewer than two open cells.
    /// </summary>
    public void OccupyRandomTile()
    {
        if (OpenedTiles.Count < 2) return;
        int tiers = MergebleGemsDataManager.MaximumOpenedTier;
        _placements.Clear();
        foreach (MergeGemGridTile tile in OpenedTiles)
        {
            if (tile == _locked || tile == _lockedWRearded) continue;
            for (int tier = 0; tier < tiers; tier++)
                if (!AmIMergebleWNeighbours(tile.Position, (MergebleTierTypes)tier)) _placements.Add((tile, tier));
        }
        if (_placements.Count == 0) return;
        (MergeGemGridTile at, int chosenTier) = _placements[Random.Range(0, _placements.Count)];
        _placements.Clear();
        at.OccupyWithGivenObject(TierPrefabs[chosenTier]);
    }

    /// <summary>Three random gems.</summary>
    public void GenerateRandomObjects()
    {
        for (int i = 0; i < RandomGemsPerGift; i++) OccupyRandomTile();
    }

    /// <summary>More gems can be placed: more than one cell is open.</summary>
    public bool CanCreateMoreObjects() => OpenedTiles.Count > 1;

    // ----- the merge search -----

    /// <summary>
    /// Whether a gem of <paramref name="tier"/> at <paramref name="pos"/> forms a group of three: itself and two
    /// equal neighbours, or a chain of single equal neighbours that leads to a gem with two. <paramref name="found"/>
    /// (when given) receives the group: the two neighbours in test order, then the centre. The top tier forms no
    /// group: it has no tier to merge into.
    /// </summary>
    public bool AmIMergebleWNeighbours(SerializableVector2Int pos, MergebleTierTypes tier, List<MergeGemGridTile>? found = null)
    {
        found?.Clear();
        if (tier is MergebleTierTypes.None or MergebleTierTypes.Tier12) return false;
        _looked.Clear();
        int result = FindNeighbourWithCondition(pos.X, pos.Y, tier);
        _looked.Clear();
        found?.AddRange(_found);
        _found.Clear();
        return result > 1;
    }

    /// <summary>
    /// The search from one cell. Each call starts the found list afresh (a call made for the single equal
    /// neighbour replaces what its caller found), so only the last cell's finds are left.
    /// </summary>
    private int FindNeighbourWithCondition(int x, int y, MergebleTierTypes tier)
    {
        _found.Clear();
        MergeGemGridTile here = _grid.Get(x, y);
        if (_looked.Contains(here)) return -1;
        _looked.Add(here);
        if (x > 0) Consider(x - 1, y, tier);
        if (_found.Count < 2 && x <= Size - 2) Consider(x + 1, y, tier);
        if (_found.Count < 2 && y > 0) Consider(x, y - 1, tier);
        if (_found.Count < 2 && y <= Size - 2) Consider(x, y + 1, tier);
        if (_found.Count == 2)
        {
            _found.Add(here);
            return 3;
        }
        if (_found.Count == 0) return 0;
        MergeGemGridTile next = _found[0];
        int r = FindNeighbourWithCondition(next.X, next.Y, next.TileData.TierType);
        return r > 1 ? _looked.Count : _found.Count;
    }

    private void Consider(int x, int y, MergebleTierTypes tier)
    {
        MergeGemGridTile t = _grid.Get(x, y);
        if (t.TileData.TileState == TileState.Occupied && t.TileData.TierType == tier) _found.Add(t);
    }

    // ----- after a merge -----

    /// <summary>Refreshes the rewarded parcel (its gem follows the highest tier); nothing when there is none.</summary>
    public void AfterMergingComplete()
    {
        if (_lockedWRearded != null) _lockedWRearded.OpenUpTile(true, 0);
    }

    // ----- the camera -----

    /// <summary>Zooms the board camera to the spread of the cells in use and the parcels.</summary>
    public void SetCameraPosition()
    {
        float smallest = float.MaxValue, largest = float.MinValue;
        foreach (MergeGemGridTile t in OpenedTiles) Spread(t, ref smallest, ref largest);
        foreach (MergeGemGridTile t in OccupiedTiles) Spread(t, ref smallest, ref largest);
        if (_lockedWRearded != null) Spread(_lockedWRearded, ref smallest, ref largest);
        if (_locked != null) Spread(_locked, ref smallest, ref largest);
        if (smallest > largest) smallest = largest = 0f;
        _cameraMover?.ChangeSize(largest - smallest + 2f);
    }

    private static void Spread(MergeGemGridTile t, ref float smallest, ref float largest)
    {
        float dx = t.X - 5, dy = t.Y - 5;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d < smallest) smallest = d;
        if (d > largest) largest = d;
    }
}

/// <summary>The board camera's zoom: its orthographic size follows the spread of the board in use.</summary>
public sealed class CameraMovement : MonoBehaviour
{
    public const float ZoomSeconds = 0.2f, SmallestSize = 7f, LargestSize = 15f;

    [NonSerialized] private Camera? _camera;
    [NonSerialized] private TweenHandle _tween;

    public Camera? Camera => _camera ??= GetComponent<Camera>();

    protected override void Awake() => _camera = GetComponent<Camera>();

    /// <summary>The size for a spread of <paramref name="w"/> board units on the current screen.</summary>
    public static float SizeFor(float w)
        => Mathf.Lerp(SmallestSize, LargestSize, Mathf.Clamp01((float)Screen.width / Math.Max(1, Screen.height) * w / 5f));

    /// <summary>Tweens the orthographic size to the one for <paramref name="w"/> in 0.2 s.</summary>
    public void ChangeSize(float w)
    {
        Camera? cam = Camera;
        if (cam == null) return;
        _tween.Cancel(false);
        _tween = Tween.OrthographicSize(cam, SizeFor(w), ZoomSeconds);
    }
}
