using Engine;
using GameMechBehaviours.MetaMiniGames.MergeGems;
using Managers;
using Utilities;

/// <summary>
/// A gem of the merge board. The player drags it from its cell onto an empty one (a move); anywhere else it
/// goes back. When three equal gems touch, the others fly into the one that moved and it becomes one gem of
/// the next tier, which may merge again. While its collider is off the gem is on its way somewhere: it glides
/// towards its target each frame and, arriving, runs what was to follow.
/// </summary>
public sealed class MergebleObject : PlayerInputBase
{
    public const string MergeState = "MergeAnimation";
    public const string UpgradeEvent = "ObjectUpgrade";
    public const float MergeDestroyAt = 0.75f, ArrivalDistance = 0.01f;
    public const float _POSITION_Y_OFFSET = 2f;

    internal MergebleTierTypes MergebleTierType;

    [NonSerialized] private AnimEventTriggerDetector? _animEventTriggerDetector;
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private BoxCollider? _collider;
    [NonSerialized] private MergeGemGridTile? _tile;
    [NonSerialized] private MergeGemGridTile? _targetTile;
    [NonSerialized] private Vector3 _targetMovementPosition;
    [NonSerialized] private float _smoothDampTime = 0.1f;
    [NonSerialized] private float _positionY;
    [NonSerialized] private bool _moveLocal;
    [NonSerialized] private int _mergeFinishedCounter;
    [NonSerialized] public bool MovingToRest;
    [NonSerialized] private Action? _moveCallback;
    [NonSerialized] private Action? _dropAction;
    [NonSerialized] private MergeGemsMiniGameManager? _mergeGemsMiniGameManager;
    [NonSerialized] private readonly List<MergeGemGridTile> _group = new(3);
    [NonSerialized] private readonly Action _returnAction, _moveAction, _returned, _arrivedAfterMove, _arrivedAtMerge, _afterMerge;
    [NonSerialized] private readonly Action<string> _onAnimEvent;
    [NonSerialized] private MergebleObject? _mergeTarget;

    public MergebleObject()
    {
        _returnAction = ReturnAction;
        _moveAction = MoveAction;
        _returned = Returned;
        _arrivedAfterMove = ArrivedAfterMove;
        _arrivedAtMerge = ArrivedAtMerge;
        _afterMerge = AfterMergeAnimation;
        _onAnimEvent = OnAnimEvent;
    }

    public MergeGemGridTile? Tile => _tile;
    /// <summary>The gem is on its way somewhere and something is to follow its arrival.</summary>
    public bool IsOnItsWay => _moveCallback != null;
    public bool InputEnabled => inputEventHandler != null && inputEventHandler.enabled;

    protected override void Awake()
    {
        base.Awake();
        _animEventTriggerDetector = GetComponentInChildren<AnimEventTriggerDetector>(true);
        _animator = GetComponentInChildren<Animator>(true);
        _collider = GetComponent<BoxCollider>();
        if (_animEventTriggerDetector != null) _animEventTriggerDetector.AnimEventOccured += _onAnimEvent;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_animEventTriggerDetector != null) _animEventTriggerDetector.AnimEventOccured -= _onAnimEvent;
    }

    /// <summary>Takes the gem into play on <paramref name="tile"/>, its input and collider on or off.</summary>
    public void Initialize(MergeGemsMiniGameManager manager, MergeGemGridTile tile, bool enabled)
    {
        _mergeGemsMiniGameManager = manager;
        _tile = tile;
        SetInput(enabled);
        _targetMovementPosition = transform.position;
        _moveLocal = false;
        _smoothDampTime = 0.1f;
        _positionY = transform.position.Y + _POSITION_Y_OFFSET;
    }

    /// <summary>Switches the gem's input and collider together.</summary>
    public void SetInput(bool enabled)
    {
        if (inputEventHandler != null) inputEventHandler.enabled = enabled;
        if (_collider != null) _collider.enabled = enabled;
    }

    public override void InitOnActivate() { }

    // ----- dragging -----

    public override void OnObjectSelected(PointerEventData pointerEventData)
    {
        MergeGemsMiniGameManager? m = _mergeGemsMiniGameManager;
        if (m == null || !InputEnabled || !m.CanPickUp) return;
        _collider!.enabled = false;
        _moveCallback = null;
        _moveLocal = false;
        _dropAction = _returnAction;
        m.SelectedMergebleObject = this;
        _tile!.Highlight();
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        _targetMovementPosition = Project(pointerEventData.position);
    }

    public override void OnObjectDragged(PointerEventData pointerEventData)
    {
        if (!IsDragged) return;
        _targetMovementPosition = Project(pointerEventData.position);
    }

    public override void OnObjectReleased(PointerEventData pointerEventData)
    {
        if (!IsDragged) return;
        _dropAction?.Invoke();
    }

    private bool IsDragged => _mergeGemsMiniGameManager is { } m && m.SelectedMergebleObject == this && !MovingToRest && InputEnabled;

    private Vector3 Project(Vector2 screen) => InputPositionUtil.ScreenToWorldPosition(screen, _mergeGemsMiniGameManager!.MiniGameCamera, _positionY);

    protected override void Update()
    {
        // On its way while the collider is off: following the pointer, or going somewhere to run what follows.
        if (_collider == null || _collider.enabled || (_moveCallback == null && !IsDragged)) return;
        Vector3 at = _moveLocal ? transform.localPosition : transform.position;
        Vector3 next = Vector3.SmoothDamp(at, _targetMovementPosition, ref velocity, _smoothDampTime);
        if (Vector3.Distance(next, _targetMovementPosition) <= ArrivalDistance)
        {
            next = _targetMovementPosition;
            velocity = Vector3.Zero;
        }
        if (_moveLocal) transform.localPosition = next;
        else transform.position = next;
        if (next != _targetMovementPosition || _moveCallback == null) return;
        Action callback = _moveCallback;
        _moveCallback = null;
        callback();
    }

    private void MoveTo(Vector3 localTarget, Action arrival)
    {
        _moveLocal = true;
        _targetMovementPosition = localTarget;
        velocity = Vector3.Zero;
        _moveCallback = arrival;
        if (_collider != null) _collider.enabled = false;
    }

    // ----- dropping -----

    /// <summary>What a release does over <paramref name="tile"/>: a move onto an open cell, else back home.</summary>
    public void SetDropAction(MergeGemGridTile tile)
    {
        _targetTile = tile;
        _dropAction = tile.TileData.TileState == TileState.Opened ? _moveAction : _returnAction;
    }

    private void ReturnAction()
    {
        MergeGemsMiniGameManager m = _mergeGemsMiniGameManager!;
        MovingToRest = true;
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        m.SelectedMergebleObject = null;
        m.SelectedTile?.Dehighlight();
        MoveTo(Vector3.Zero, _returned);
    }

    private void Returned()
    {
        if (_collider != null) _collider.enabled = true;
        MovingToRest = false;
    }

    private void MoveAction()
    {
        MergeGemsMiniGameManager m = _mergeGemsMiniGameManager!;
        MergeGemGridTile target = _targetTile!;
        MovingToRest = true;
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        m.BeginChain();
        _tile!.TakeAwayMergebleObject();
        target.SetMergebleObject(this, true, false);
        MoveTo(Vector3.Zero, _arrivedAfterMove);
        m.UseMove();
        m.MergeGemsGrid!.AmIMergebleWNeighbours(target.Position, MergebleTierType, _group);
    }

    /// <summary>Arrived on its cell after a move or a merge check: merges when a group was found, else the turn is over.</summary>
    private void ArrivedAfterMove()
    {
        MovingToRest = false;
        if (_group.Count == 0)
        {
            if (_collider != null) _collider.enabled = true;
            _mergeGemsMiniGameManager?.AfterMerge();
            return;
        }
        MergeInto();
    }

    /// <summary>The merge check of a gem that has come to sit on its cell (after a merge or a purchase).</summary>
    public void CheckIfMergeble()
    {
        MergeGemsMiniGameManager m = _mergeGemsMiniGameManager!;
        Initialize(m, _tile!, true);
        MovingToRest = true;
        MoveTo(Vector3.Zero, _arrivedAfterMove);
        m.MergeGemsGrid!.AmIMergebleWNeighbours(_tile!.Position, MergebleTierType, _group);
    }

    // ----- merging -----

    /// <summary>
    /// The other gems of the group fly into this one. Their cells are empty at once, so the stored board already
    /// holds the gem of the next tier on this cell: a visit that ends before the merge has played out keeps it.
    /// </summary>
    private void MergeInto()
    {
        _mergeFinishedCounter = 0;
        foreach (MergeGemGridTile cell in _group)
        {
            if (cell.MergebleObject == this || cell.MergebleObject == null) continue;
            MergebleObject other = cell.TakeAwayMergebleObject()!;
            other.MoveToMerge(this);
        }
        _group.Clear();
        int next = (int)MergebleTierType + 1;
        if (_tile == null || _mergeGemsMiniGameManager?.MergeGemsGrid is not { } grid || next > MergebleGemsDataManager.TopTier) return;
        if (next > MergebleGemsDataManager.MaximumOpenedTier) MergebleGemsDataManager.MaximumOpenedTier = next;
        grid.StoreAhead(_tile.Position, new TileData(TileState.Occupied, (MergebleTierTypes)next));
    }

    private void MoveToMerge(MergebleObject target)
    {
        _mergeTarget = target;
        SetInput(false);
        transform.SetParent(target.transform, true);
        MoveTo(Vector3.Zero, _arrivedAtMerge);
    }

    private void ArrivedAtMerge()
    {
        MergebleObject? target = _mergeTarget;
        _mergeTarget = null;
        Destroy(gameObject);
        if (target != null && target.IsAlive) target.Merge();
    }

    /// <summary>One gem has arrived; at the second the merge animation plays.</summary>
    public void Merge()
    {
        _mergeFinishedCounter++;
        if (_mergeFinishedCounter != 2) return;
        _mergeFinishedCounter = 0;
        VibrationManager.Vibrate(HapticTypes.Success);
        if (_animator == null) return;
        this.PlayAnimationNamed(MergeState, _animator, MergeDestroyAt, _afterMerge);
    }

    /// <summary>The merge animation's "ObjectUpgrade": the cell gets the gem of the next tier, which waits for its merge check.</summary>
    private void OnAnimEvent(string tag)
    {
        if (tag != UpgradeEvent || _tile == null || _mergeGemsMiniGameManager == null) return;
        int next = (int)MergebleTierType + 1;
        if (next > MergebleGemsDataManager.TopTier) return;
        MergeGemsGrid grid = _mergeGemsMiniGameManager.MergeGemsGrid!;
        MergebleObject upgraded = _tile.OccupyWithGivenObject(grid.TierPrefabs[next]);
        upgraded.SetInput(false);
        grid.AfterMergingComplete();
    }

    /// <summary>Three quarters into the merge animation: this gem goes and the cell's new gem is checked.</summary>
    private void AfterMergeAnimation()
    {
        MergeGemGridTile? tile = _tile;
        Destroy(gameObject);
        if (tile?.MergebleObject is { } upgraded && upgraded != this) upgraded.CheckIfMergeble();
        else _mergeGemsMiniGameManager?.AfterMerge();
    }
}
