using Engine;
using Managers;
using Utilities;

/// <summary>
/// One shell of the pile. It takes pointer input from the first frame on which it was enabled (it is enabled when
/// it becomes the shell to sort): a press lifts it under the finger at drag height, a drag moves it and picks the
/// stack nearest to it (raising that stack), a release sends it to what was picked: back to its start, or into a
/// stack, which counts it as sorted at once (a second release while it flies does nothing).
/// </summary>
public sealed class SortableMoneyBehaviour : PlayerInputBase
{
    /// <summary>A drag picked a place for the shell (Default: its start).</summary>
    public static event Action<StackLocation>? MoneyRaisedAStack;

    /// <summary>The first drag of any shell (it hides the tutorial hand).</summary>
    public static event Action? FirstInput;

    public const float _POSITION_Y_OFFSET = 1.8f;
    public const float SmoothDampTime = 0.1f, FlySmoothDampTime = 0.15f;
    /// <summary>The shell runs its arrival once it is this close to its target point.</summary>
    public const float ArriveDistance = 0.1f;
    /// <summary>Each stack's drop point lies this far along world +z from the stack object.</summary>
    public const float DropPointOffset = 4f;

    [NonSerialized] private Vector3 _targetMovementPosition;
    [NonSerialized] private Vector3 _initialMoneyPosition;
    [NonSerialized] private Vector3 _initialMoneyRotation;
    [NonSerialized] private float _positionY;
    [NonSerialized] private float _smoothDampTime = SmoothDampTime;
    [NonSerialized] private Action? _dropAction;
    [NonSerialized] private Action? _moveCallback;
    [NonSerialized] private Vector3 _leftMoneyStackPosition, _midMoneyStackPosition, _rightMoneyStackPosition;
    [NonSerialized] public float distanceToLeft, distanceToMid, distanceToRight, distanceToDefault;
    [NonSerialized] private bool _isSorted;
    [NonSerialized] private Action? _toDefault, _toLeft, _toMid, _toRight, _arrived;

    internal GameObject _greenShellSkin = null!;
    internal GameObject _pinkShellSkin = null!;
    internal GameObject _blueShellSkin = null!;
    internal GameObject _purpleShellSkin = null!;
    internal GameObject _yellowShellSkin = null!;
    /// <summary>The shell's touch area: on only while the shell is the one to sort and not yet sorted, so nothing else takes its press.</summary>
    internal Collider? _touchArea;

    [field: NonSerialized] public ShellTypes PriceType { get; private set; }

    /// <summary>The shell was let go over a stack: it is counted and flies there, out of the player's hands.</summary>
    public bool IsSorted => _isSorted;

    public Vector3 InitialPosition => _initialMoneyPosition;
    public Vector3 TargetPosition => _targetMovementPosition;

    [StaticReset]
    internal static void ResetStatics()
    {
        MoneyRaisedAStack = null;
        FirstInput = null;
    }

    protected override void Start()
    {
        base.Start();
        Initialize();
    }

    protected override void OnEnable()
    {
        if (_touchArea != null) _touchArea.enabled = true;
    }

    protected override void OnDisable()
    {
        if (_touchArea != null) _touchArea.enabled = false;
    }

    public override void InitOnActivate() { }

    /// <summary>Takes its start (where it lies now) and the three stacks' drop points; it rests until pressed.</summary>
    public void Initialize()
    {
        _dropAction = _toDefault ??= OnDroppedToDefault;
        _smoothDampTime = SmoothDampTime;
        Transform t = transform;
        _initialMoneyPosition = _targetMovementPosition = t.position;
        _positionY = t.position.Y + _POSITION_Y_OFFSET;
        _initialMoneyRotation = t.localEulerAngles;
        var forward = new Vector3(0f, 0f, DropPointOffset);
        _leftMoneyStackPosition = SortingSeaShellsMiniGameManager.LeftStack.transform.position + forward;
        _midMoneyStackPosition = SortingSeaShellsMiniGameManager.MidStack.transform.position + forward;
        _rightMoneyStackPosition = SortingSeaShellsMiniGameManager.RightStack.transform.position + forward;
        t.localPosition = Vector3.Zero;
        t.localEulerAngles = _initialMoneyRotation;
    }

    /// <summary>Shows the shell as <paramref name="type"/>, resting and not yet taking input; none hides it.</summary>
    public void SetData(ShellTypes? type)
    {
        if (type is not ShellTypes kind)
        {
            gameObject.SetActive(false);
            return;
        }
        enabled = false;
        _isSorted = false;
        _moveCallback = null;
        _targetMovementPosition = _initialMoneyPosition;
        PriceType = kind;
        _greenShellSkin.SetActive(kind == ShellTypes.Green);
        _pinkShellSkin.SetActive(kind == ShellTypes.Pink);
        _blueShellSkin.SetActive(kind == ShellTypes.Blue);
        _purpleShellSkin.SetActive(kind == ShellTypes.Purple);
        _yellowShellSkin.SetActive(kind == ShellTypes.Turquois);
        transform.localPosition = Vector3.Zero;
        transform.localEulerAngles = _initialMoneyRotation;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        SmoothFollow.Step(transform, _targetMovementPosition, ref velocity, _smoothDampTime, ArriveDistance, ref _moveCallback);
    }

    public override void OnObjectSelected(PointerEventData pointerEventData)
    {
        if (_isSorted) return;
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        _targetMovementPosition = PointerPoint(pointerEventData);
    }

    public override void OnObjectDragged(PointerEventData pointerEventData)
    {
        if (_isSorted) return;
        FirstInput?.Invoke();
        CheckWhichStackIsClosestOne();
        _targetMovementPosition = PointerPoint(pointerEventData);
    }

    /// <summary>
    /// Lands the stacks and runs the picked drop. The pick is made once more from where the shell is now: a pointer
    /// held still over a stack sends no drag events (a mouse at rest), while the shell goes on gliding under it.
    /// </summary>
    public override void OnObjectReleased(PointerEventData pointerEventData)
    {
        if (_isSorted) return;
        Decide(raise: false);
        MoneyRaisedAStack?.Invoke(StackLocation.Default);
        _dropAction?.Invoke();
    }

    private Vector3 PointerPoint(PointerEventData data)
        => InputPositionUtil.ScreenToWorldPosition(data.position, SortingSeaShellsMiniGameManager.PointerCamera, _positionY);

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X, z = a.Z - b.Z;
        return x * x + z * z;
    }

    /// <summary>
    /// Picks where a release would send the shell: the first place that is strictly nearer (in the ground plane)
    /// than all the others, its start tested first, then the left, right and middle stacks; a tie for nearest keeps
    /// the last pick.
    /// </summary>
    public void CheckWhichStackIsClosestOne() => Decide(raise: true);

    private void Decide(bool raise)
    {
        Vector3 p = transform.position;
        distanceToLeft = FlatDistanceSquared(p, _leftMoneyStackPosition);
        distanceToMid = FlatDistanceSquared(p, _midMoneyStackPosition);
        distanceToRight = FlatDistanceSquared(p, _rightMoneyStackPosition);
        distanceToDefault = FlatDistanceSquared(p, _initialMoneyPosition);
        if (distanceToDefault < distanceToLeft && distanceToDefault < distanceToMid && distanceToDefault < distanceToRight)
            Pick(StackLocation.Default, _toDefault ??= OnDroppedToDefault, raise);
        else if (distanceToLeft < distanceToDefault && distanceToLeft < distanceToMid && distanceToLeft < distanceToRight)
            Pick(StackLocation.Left, _toLeft ??= OnDroppedToLeftStack, raise);
        else if (distanceToRight < distanceToDefault && distanceToRight < distanceToMid && distanceToRight < distanceToLeft)
            Pick(StackLocation.Right, _toRight ??= OnDroppedToRightStack, raise);
        else if (distanceToMid < distanceToDefault && distanceToMid < distanceToLeft && distanceToMid < distanceToRight)
            Pick(StackLocation.Mid, _toMid ??= OnDroppedToMidStack, raise);
    }

    private void Pick(StackLocation location, Action drop, bool raise)
    {
        if (raise) MoneyRaisedAStack?.Invoke(location);
        _dropAction = drop;
    }

    /// <summary>Slides back to the start and stays the shell to sort.</summary>
    public void OnDroppedToDefault()
    {
        _moveCallback = null;
        _targetMovementPosition = _initialMoneyPosition;
    }

    public void OnDroppedToLeftStack() => StartMoveToDecidedDeck(SortingSeaShellsMiniGameManager.LeftStack);

    public void OnDroppedToMidStack() => StartMoveToDecidedDeck(SortingSeaShellsMiniGameManager.MidStack);

    public void OnDroppedToRightStack() => StartMoveToDecidedDeck(SortingSeaShellsMiniGameManager.RightStack);

    /// <summary>Counts the shell into <paramref name="stack"/> (it is sorted from now on) and flies it there; on arrival it goes.</summary>
    public void StartMoveToDecidedDeck(SortingMoneyStackBehaviour stack)
    {
        _isSorted = true;
        if (_touchArea != null) _touchArea.enabled = false;
        stack.AddMoney(PriceType);
        _smoothDampTime = FlySmoothDampTime;
        _targetMovementPosition = stack.AnimationStartPoint.position;
        _moveCallback = _arrived ??= OnArrivedAtStack;
    }

    private void OnArrivedAtStack()
    {
        enabled = false;
        _smoothDampTime = SmoothDampTime;
        gameObject.SetActive(false);
    }
}
