using Engine;
using Managers;
using Utilities;

/// <summary>The root of a CleanTheMess level template: every object to clear, and the flat mess surfaces.</summary>
public sealed class CleanTheMessLevelData : MonoBehaviour
{
    internal List<CleanTheMessObjectCollider> CollectableObjects = new();
    internal List<GameObject> Planes = new();

    /// <summary>Why the level could never be won, or none: it needs an object to clear, and none missing.</summary>
    public string? Problem()
    {
        if (CollectableObjects.Count == 0) return "has no object to clear, so it would never end";
        foreach (CleanTheMessObjectCollider? o in CollectableObjects)
            if (o == null || !o.IsAlive) return "has a missing object to clear";
        return null;
    }
}

/// <summary>
/// A piece of junk or a sand castle, cleared by the rake (its collider on layer <see cref="RackLayer"/>): a castle by
/// three strokes from any side, shrinking by a third at each; junk by one stroke that pushes it forward, which throws
/// it off into the sea. Nothing counts once it is cleared or once the game is over.
/// </summary>
public sealed class CleanTheMessObjectCollider : MonoBehaviour
{
    public const int RackLayer = 27;
    public const int CastleStrokes = 3;
    /// <summary>The throw into the sea, in the default force mode, once.</summary>
    public static readonly Vector3 Throw = new(0f, 400f, 4000f);

    [NonSerialized] internal CleanTheMessMiniGameManager? _cleanTheMessMiniGameManager;
    [NonSerialized] internal int _hitCount;
    internal bool _IsCastle;
    [NonSerialized] internal int _count;
    [NonSerialized] public bool Dead;
    [NonSerialized] internal Vector3 startScale;
    [NonSerialized] internal TweenWrapper? _tween;

    public bool IsCastle => _IsCastle;
    public int Strokes => _count;

    public void Initialize(CleanTheMessMiniGameManager manager)
    {
        _cleanTheMessMiniGameManager = manager;
        startScale = transform.localScale;
        _hitCount = _IsCastle ? CastleStrokes : 1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        CleanTheMessMiniGameManager? manager = _cleanTheMessMiniGameManager;
        if (Dead || manager == null || manager.GameFinished || other.gameObject.layer != RackLayer) return;
        if (_IsCastle)
        {
            _count++;
            _tween.CancelIfAny();
            _tween = Tween.Scale(gameObject, startScale * ((_hitCount - _count) / (float)_hitCount), 0.3f).GetWrapped(gameObject);
        }
        else if (manager.RackIsHittingFromBelow(transform.position)) _count++;
        if (_count < _hitCount) return;

        if (_IsCastle)
        {
            _tween.CancelIfAny();
            _tween = Tween.Scale(gameObject, Vector3.Zero, 0.05f).GetWrapped(gameObject);
        }
        else if (GetComponentInChildren<Rigidbody>() is { isKinematic: true } body)
        {
            // The body found (on the junk itself or a child) is the one thrown.
            body.isKinematic = false;
            body.AddForce(Throw);
        }
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        Dead = true;
        manager.ObjectHitSea();
    }
}

/// <summary>The sea beyond the beach, where the thrown junk flies off to.</summary>
public sealed class CleanTheMessSeaCollider : MonoBehaviour
{
    [NonSerialized] internal CleanTheMessMiniGameManager? _cleanTheMessMiniGameManager;

    public void Initialize(CleanTheMessMiniGameManager manager) => _cleanTheMessMiniGameManager = manager;
}

/// <summary>
/// The rake: a press takes the finger's point and the rake's place, a drag sets the target from the finger's
/// travel across the screen (20 units of x per screen width, 75 of z per screen height, held within x -10..10 and
/// z -30..15; y never changes), and while the finger is down the rake glides there (critically damped, 0.1 s).
/// </summary>
public sealed class CleanTheMessRack : MonoBehaviour
{
    public const float XRange = 20f, ZRange = 75f, MinX = -10f, MaxX = 10f, MinZ = -30f, MaxZ = 15f;

    [NonSerialized] internal CleanTheMessMiniGameManager? _cleanTheMessMiniGameManager;
    [NonSerialized] public bool GoingForward;
    [NonSerialized] internal Vector3 lastPoint;
    [NonSerialized] internal Vector3 lastPointer;
    [NonSerialized] internal Vector3 velocity;
    [NonSerialized] internal Vector3 _targetMovementPosition;
    internal float _smoothDampTime = 0.1f;
    [NonSerialized] internal bool moving;

    public Vector3 Target => _targetMovementPosition;
    public bool IsMoving => moving;

    public void Initialize(CleanTheMessMiniGameManager manager) => _cleanTheMessMiniGameManager = manager;

    public void OnObjectSelected(PointerEventData pointer)
    {
        if (!enabled) return;
        lastPointer = new Vector3(pointer.position.X, pointer.position.Y, 0f);
        lastPoint = _targetMovementPosition = transform.position;
        moving = true;
        _cleanTheMessMiniGameManager?.FinishTutorial();
    }

    public void OnObjectDragged(PointerEventData pointer)
    {
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        float x = Math.Clamp(lastPoint.X + XRange * (pointer.position.X - lastPointer.X) / Screen.width, MinX, MaxX);
        float z = Math.Clamp(lastPoint.Z + ZRange * (pointer.position.Y - lastPointer.Y) / Screen.height, MinZ, MaxZ);
        _targetMovementPosition = new Vector3(x, lastPoint.Y, z);
        GoingForward = z > transform.position.Z;
    }

    public void OnObjectReleased(PointerEventData pointer) => moving = false;

    protected override void Update()
    {
        if (!moving) return;
        transform.position = Vector3.SmoothDamp(transform.position, _targetMovementPosition, ref velocity, _smoothDampTime);
    }
}

/// <summary>The full-screen input of CleanTheMess: presses and drags reach the rake while this is enabled, releases always.</summary>
public sealed class CleanTheMessInput : PlayerInputBase
{
    [NonSerialized] internal CleanTheMessMiniGameManager? _cleanTheMessMiniGameManager;
    internal CleanTheMessRack _rack = null!;

    public void Initialize(CleanTheMessMiniGameManager manager) => _cleanTheMessMiniGameManager = manager;

    public override void OnObjectSelected(PointerEventData pointerEventData)
    {
        if (enabled) _rack.OnObjectSelected(pointerEventData);
    }

    public override void OnObjectDragged(PointerEventData pointerEventData)
    {
        if (enabled) _rack.OnObjectDragged(pointerEventData);
    }

    public override void OnObjectReleased(PointerEventData pointerEventData) => _rack.OnObjectReleased(pointerEventData);

    public override void InitOnActivate() { }
}
