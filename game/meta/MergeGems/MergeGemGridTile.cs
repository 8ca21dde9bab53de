using com.movarta.sdk;
using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MetaMiniGames.MergeGems;

/// <summary>
/// One cell of the merge board. It shows its state (hidden when not in use, a sand tile when open, a parcel
/// with its signboard for sale), holds its gem, takes the press that buys a parcel, and lights up (rises) under
/// a dragged gem so the gem knows where it would drop.
/// </summary>
public sealed class MergeGemGridTile : PlayerInputBase, IPointerEnterHandler, IPointerExitHandler
{
    public const string IdleOnState = "Land_idle_on";
    public const string IdleOffState = "Land_idle_off";
    public const string IdleOffRewardedState = "Land_idle_off_rewarded";
    public const string BuyState = "Land_buy";
    public const string BuyRewardedState = "Land_buy_rewarded";
    public const string RewardedPlacement = "BuyTileWithRewarded";
    public const string BuyParcelEvent = "GD_Merge_BuyParcel";
    public const string GetRewardedParcelEvent = "GD_Rewarded_Merge_GetParcel";
    public const float HighlightedY = -2.7f, HighlightSeconds = 0.1f, AfterPurchaseAt = 0.25f;

    internal Transform? MergebleObjectParent;
    internal GameObject? _rewardedSignboard;
    internal GameObject? _moneySignboard;
    internal TextMesh? _moneySignboardText;

    [NonSerialized] public TileData TileData = new();
    [NonSerialized] public MergebleObject? MergebleObject;
    [NonSerialized] private Animator? _animator;
    [NonSerialized] public int X;
    [NonSerialized] public int Y;
    [NonSerialized] private MergeGemsMiniGameManager? _mergeGemsMiniGameManager;
    [NonSerialized] private Vector3 _startPosition;
    [NonSerialized] private Vector3 _highlightedPosition;
    [NonSerialized] private TweenHandle _tween;
    [NonSerialized] private int _price;
    [NonSerialized] private SerializableVector2Int? _position;
    [NonSerialized] private bool _listening;
    [NonSerialized] private bool _waitingForAd;
    [NonSerialized] private readonly Action<object> _onRewardedResult;
    [NonSerialized] private readonly Action _afterPurchase;

    public MergeGemGridTile()
    {
        _onRewardedResult = OnRewardedResult;
        _afterPurchase = AfterPurchase;
    }

    /// <summary>The cell's column and row.</summary>
    public SerializableVector2Int Position => _position ??= new SerializableVector2Int(X, Y);

    public int PriceShown => _price;

    /// <summary>The cell has asked for its rewarded ad and waits for the answer.</summary>
    public bool IsWaitingForAd => _waitingForAd;

    /// <summary>The cell listens to rewarded results (it is a rewarded parcel).</summary>
    public bool IsListening => _listening;

    public bool IsHighlighted => transform.localPosition == _highlightedPosition;

    protected override void Awake()
    {
        base.Awake();
        _startPosition = transform.localPosition;
        _highlightedPosition = new Vector3(_startPosition.X, HighlightedY, _startPosition.Z);
    }

    public override void OnObjectDragged(PointerEventData pointerEventData) { }

    public override void OnObjectSelected(PointerEventData pointerEventData) => BuyTile();

    public override void OnObjectReleased(PointerEventData pointerEventData) { }

    public override void InitOnActivate() { }

    private MergeGemsGrid Grid => _mergeGemsMiniGameManager!.MergeGemsGrid!;

    /// <summary>Sets the cell up for the visit from its stored record.</summary>
    public void Initialize(MergeGemsMiniGameManager manager, int x, int y, TileData tileData, int price)
    {
        _mergeGemsMiniGameManager = manager;
        X = x;
        Y = y;
        _position = null;
        TileData = tileData;
        _price = price;
        _animator ??= GetComponentInChildren<Animator>(true);
        switch (tileData.TileState)
        {
            case TileState.None:
                gameObject.SetActive(false);
                break;
            case TileState.LockedWRewarded:
                OpenUpTile(true, 0);
                break;
            case TileState.Locked:
                OpenUpTile(false, price);
                break;
            case TileState.Opened:
                gameObject.SetActive(true);
                Grid.AddToOpenedTiles(this);
                Play(IdleOnState);
                break;
            case TileState.Occupied:
                gameObject.SetActive(true);
                Grid.AddToOccupiedTiles(this);
                SetMergebleObject(NewGem((int)tileData.TierType), true, false);
                Play(IdleOnState);
                break;
        }
    }

    /// <summary>
    /// Makes the cell a parcel: for money (its price on the signboard), or rewarded (holding a gem of the highest
    /// tier reached, waiting for its ad's answer). Either is stored at once.
    /// </summary>
    public void OpenUpTile(bool withRewarded, int price)
    {
        gameObject.SetActive(true);
        _price = price;
        if (!withRewarded)
        {
            _rewardedSignboard?.SetActive(false);
            _moneySignboard?.SetActive(true);
            if (_moneySignboardText != null) _moneySignboardText.text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Play(IdleOffState);
            TileData.TileState = TileState.Locked;
            Grid.SetData(Position, TileData);
            return;
        }
        _rewardedSignboard?.SetActive(true);
        _moneySignboard?.SetActive(false);
        int top = MergebleGemsDataManager.MaximumOpenedTier;
        if (MergebleObject == null || (int)MergebleObject.MergebleTierType != top)
        {
            if (MergebleObject != null) Destroy(MergebleObject.gameObject);
            SetMergebleObject(NewGem(top), false, true);
        }
        Play(IdleOffRewardedState);
        if (!_listening)
        {
            _listening = true;
            MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
        }
    }

    /// <summary>A new gem of tier number <paramref name="tier"/> under the cell.</summary>
    private MergebleObject NewGem(int tier)
    {
        MergebleObject template = Grid.TierPrefabs[tier];
        GameObject copy = Instantiate(template.gameObject, MergebleObjectParent ?? transform, false);
        copy.transform.localPosition = Vector3.Zero;
        copy.SetActive(true);
        return copy.GetComponent<MergebleObject>()!;
    }

    /// <summary>
    /// Puts <paramref name="gem"/> on the cell: usable (the cell is occupied and counts the gem's tier towards the
    /// highest reached) or not (a parcel's gem); the record is stored.
    /// </summary>
    public void SetMergebleObject(MergebleObject gem, bool enabled, bool lockedWRewarded)
    {
        MergebleObject = gem;
        gem.transform.SetParent(MergebleObjectParent ?? transform, true);
        gem.Initialize(_mergeGemsMiniGameManager!, this, enabled);
        Dehighlight();
        TileData.TierType = gem.MergebleTierType;
        if (!enabled)
        {
            TileData.TileState = lockedWRewarded ? TileState.LockedWRewarded : TileState.Locked;
            Grid.SetData(Position, TileData);
            return;
        }
        TileData.TileState = TileState.Occupied;
        Grid.SetData(Position, TileData);
        Grid.AddToOccupiedTiles(this);
        Grid.RemoveFromOpenedTiles(this);
        if ((int)gem.MergebleTierType > MergebleGemsDataManager.MaximumOpenedTier) MergebleGemsDataManager.MaximumOpenedTier = (int)gem.MergebleTierType;
    }

    /// <summary>Puts a new gem from <paramref name="template"/> on the cell, usable.</summary>
    public MergebleObject OccupyWithGivenObject(MergebleObject template)
    {
        GameObject copy = Instantiate(template.gameObject, MergebleObjectParent ?? transform, false);
        copy.transform.localPosition = Vector3.Zero;
        copy.SetActive(true);
        MergebleObject gem = copy.GetComponent<MergebleObject>()!;
        SetMergebleObject(gem, true, false);
        return gem;
    }

    /// <summary>Takes the gem off: the cell is open and empty again (stored).</summary>
    public MergebleObject? TakeAwayMergebleObject()
    {
        MergebleObject? gem = MergebleObject;
        MergebleObject = null;
        TileData.TileState = TileState.Opened;
        TileData.TierType = MergebleTierTypes.None;
        Grid.SetData(Position, TileData);
        Grid.AddToOpenedTiles(this);
        Grid.RemoveFromOccupiedTiles(this);
        return gem;
    }

    // ----- buying -----

    /// <summary>A press on the cell: buys it when it is a parcel (for money, or asks for the rewarded parcel's ad).</summary>
    public void BuyTile()
    {
        MergeGemsMiniGameManager? m = _mergeGemsMiniGameManager;
        if (m == null || !m.TakesInput) return;
        if (this == Grid.LockedWithRewardedTile)
        {
            // One request at a time: the parcel waits for its answer before it takes another press.
            if (_waitingForAd) return;
            MovartaSDK.SendAnalyticEvent(GetRewardedParcelEvent, ParcelParameters());
            _waitingForAd = true;
            MovartaSDK.ShowRewardedAd(RewardedPlacement);
            return;
        }
        if (this != Grid.LockedTile) return;
        if (m.SpendableMoney < _price) return;
        MovartaSDK.SendAnalyticEvent(BuyParcelEvent, ParcelParameters());
        MergebleGemsDataManager.TotalBoughtTilesCount += 1;
        m.BeginChain();
        m.PlayAnimationNamed(BuyState, _animator!, AfterPurchaseAt, _afterPurchase);
        MergebleObject gem = OccupyWithGivenObject(Grid.TierPrefabs[Random.Range(0, MergebleGemsDataManager.MaximumOpenedTier + 1)]);
        gem.SetInput(false);
        GameDataManager.OnMergeGemsMoneyChanged(-_price);
        Grid.Locked(null);
        Grid.OpenUpRandomTile(false);
    }

    private static Dictionary<string, object> ParcelParameters()
    {
        var data = new Dictionary<string, object>(3, StringComparer.Ordinal);
        if (MergeGemsMiniGameManager.LevelNumber is int level) data["LevelIndex"] = level;
        data["TotalParcelsBought"] = MergebleGemsDataManager.TotalBoughtTilesCount;
        data["TotalRewardedParcels"] = MergebleGemsDataManager.TotalRewardedBoughtTilesCount;
        return data;
    }

    private void OnRewardedResult(object data)
    {
        if (data is not ValueTuple<string, bool>(var placement, var rewarded) || placement != RewardedPlacement) return;
        bool asked = _waitingForAd;
        _waitingForAd = false;
        MergeGemsMiniGameManager? m = _mergeGemsMiniGameManager;
        if (!asked || !rewarded || m == null || !m.TakesInput || this != Grid.LockedWithRewardedTile || MergebleObject == null) return;
        MergebleGemsDataManager.TotalRewardedBoughtTilesCount += 1;
        m.BeginChain();
        m.PlayAnimationNamed(BuyRewardedState, _animator!, AfterPurchaseAt, _afterPurchase);
        MergebleObject gem = MergebleObject;
        SetMergebleObject(gem, true, false);
        gem.SetInput(false);
        Grid.LockedWithRewarded(null);
        StopListening();
        Grid.OpenUpRandomTile(true);
    }

    /// <summary>After a purchase (a quarter into its animation): the zoom follows, and the new gem may merge.</summary>
    private void AfterPurchase()
    {
        Grid.SetCameraPosition();
        if (MergebleObject != null) MergebleObject.CheckIfMergeble();
        else _mergeGemsMiniGameManager?.AfterMerge();
    }

    /// <summary>Stops listening to rewarded results (bought, or the board closes).</summary>
    public void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        _waitingForAd = false;
        MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
    }

    // ----- highlighting under a dragged gem -----

    /// <summary>Rises to show a dragged gem would drop here; the dragged gem's drop action follows.</summary>
    public void Highlight()
    {
        MergeGemsMiniGameManager m = _mergeGemsMiniGameManager!;
        _tween.Cancel(false);
        _tween = Tween.MoveLocal(gameObject, _highlightedPosition, HighlightSeconds);
        m.SelectedTile = this;
        m.SelectedMergebleObject?.SetDropAction(this);
    }

    /// <summary>Back down; only the highlighted (selected) cell does anything.</summary>
    public void Dehighlight()
    {
        MergeGemsMiniGameManager? m = _mergeGemsMiniGameManager;
        if (m == null || m.SelectedTile != this) return;
        _tween.Cancel(false);
        _tween = Tween.MoveLocal(gameObject, _startPosition, HighlightSeconds);
        m.SelectedTile = null;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        MergeGemsMiniGameManager? m = _mergeGemsMiniGameManager;
        if (m == null || transform.localPosition == _highlightedPosition) return;
        if (m.SelectedMergebleObject is { MovingToRest: false }) Highlight();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (_mergeGemsMiniGameManager == null || transform.localPosition == _startPosition) return;
        Dehighlight();
    }

    private void Play(string state)
    {
        if (_animator != null && _animator.isActiveAndEnabled) _animator.Play(state, 0, 0f);
    }
}
