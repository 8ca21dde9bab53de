using Engine;
using Utilities;

/// <summary>
/// A pole and its stack of rings. A press on the pole lifts its top ring (when a ring may be lifted), the same
/// pointer drags it and lets it go. A press whose release never reaches the pole (the pointer left the window, the
/// relay missed it) lets the ring go as soon as that pointer is no longer down, so no ring stays in the air for ever.
/// </summary>
public sealed class PolesController : PlayerInputBase
{
    public const string SelectedTrigger = "Selected";
    public const string FinishJumpTrigger = "FinishJump";
    public const string FinishDanceTrigger = "FinishDance";

    /// <summary>The dragged ring hangs this far above the finger (pixels of a 1920-pixel-high screen), so the finger does not hide it.</summary>
    public const float DragLiftPixels = 180f;
    public const float ReferenceScreenHeight = 1920f;

    internal List<Transform> _transforms = new();
    internal Transform _controlTransform = null!;
    internal Animator _polesAnimator = null!;
    internal List<RingController> _ringsOnPole = new();
    [NonSerialized] private readonly Stack<RingController> _ringStack = new();
    internal Material? _ghostRed, _ghostYellow, _ghostGreen, _ghostOrange, _ghostPink;
    internal MeshRenderer _ghostRing = null!;
    public int maxCapacity = 4;
    [NonSerialized] public int currentCapacity;
    [NonSerialized] public bool isFull;
    [NonSerialized] public RingColors topRingColor;
    [NonSerialized] private RingController? _topRing;
    [NonSerialized] public Transform? possibleTransform;
    [NonSerialized] private bool _selected;
    [NonSerialized] private bool _cleaned;
    [NonSerialized] private int _pointerId;

    /// <summary>Every ring on the pole has the top ring's colour (an empty pole counts).</summary>
    public bool IsCleaned => _cleaned;

    /// <summary>This pole's top ring is lifted.</summary>
    public bool IsSelected => _selected;

    public RingController? TopRing => _topRing;

    /// <summary>The point above the pole where a lifted ring hangs.</summary>
    public Transform ControlTransform => _controlTransform;

    /// <summary>The rings on the pole, top first.</summary>
    public IReadOnlyCollection<RingController> Rings => _ringStack;

    public int RingCount => _ringStack.Count;

    public MeshRenderer GhostRing => _ghostRing;

    private static RingStackMiniGameManager Manager => RingStackMiniGameManager._instance!;

    public override void InitOnActivate() { }

    /// <summary>Stacks the starting rings (the last on top) and takes the pole's values.</summary>
    public void Initialize()
    {
        _ringStack.Clear();
        foreach (RingController ring in _ringsOnPole)
        {
            ring.Place(this);
            _ringStack.Push(ring);
        }
        _selected = false;
        _cleaned = false;
        _ghostRing.gameObject.SetActive(false);
        UpdateValues();
    }

    public void UpdateValues()
    {
        currentCapacity = _ringStack.Count;
        isFull = currentCapacity == maxCapacity;
        if (_ringStack.Count > 0)
        {
            _topRing = _ringStack.Peek();
            topRingColor = _topRing.ringColor;
        }
        if (!isFull) possibleTransform = _transforms[currentCapacity];
        CheckIfCompleted();
    }

    public void CheckIfCompleted()
    {
        _cleaned = true;
        foreach (RingController ring in _ringStack)
            if (ring.ringColor != topRingColor) _cleaned = false;
    }

    public void RemoveTheRing()
    {
        _ringStack.Pop();
        UpdateValues();
    }

    public void AddTheRing(RingController ring)
    {
        _ringStack.Push(ring);
        UpdateValues();
    }

    /// <summary>Shows (or hides) the ghost ring on the slot the next ring would take, in the colour's ghost; nothing on a full pole.</summary>
    public void SetGhostRing(bool on, RingColors color)
    {
        if (isFull) return;
        if (possibleTransform != null) _ghostRing.transform.position = possibleTransform.position;
        Material? ghost = color switch
        {
            RingColors.Red => _ghostRed,
            RingColors.Yellow => _ghostYellow,
            RingColors.Green => _ghostGreen,
            RingColors.Orange => _ghostOrange,
            RingColors.Pink => _ghostPink,
            _ => null,
        };
        if (ghost != null) _ghostRing.sharedMaterial = ghost;
        _ghostRing.gameObject.SetActive(on);
    }

    public void PlayCompleteAnimation() => _polesAnimator.SetTrigger(_ringStack.Count > 0 ? FinishJumpTrigger : FinishDanceTrigger);

    public void PlayInteractionAnimation() => _polesAnimator.SetTrigger(SelectedTrigger);

    public override void OnObjectSelected(PointerEventData pointerEventData)
    {
        Manager.FinishTutorial();
        if (_ringStack.Count == 0 || !Manager.MoveEnabled || Manager.IsWon) return;
        _selected = true;
        _pointerId = pointerEventData.pointerId;
        _topRing!.Raise(_controlTransform, this);
    }

    /// <summary>The lifting pointer moves the ring: the point under the finger, a little higher on the screen, at the drag height.</summary>
    public override void OnObjectDragged(PointerEventData pointerEventData)
    {
        if (_ringStack.Count == 0 || !_selected || pointerEventData.pointerId != _pointerId) return;
        Camera camera = Manager.MiniGameCamera;
        var screen = new Vector3(pointerEventData.position.X, pointerEventData.position.Y + DragLiftPixels * Screen.height / ReferenceScreenHeight, 0f);
        // Only a ray that meets the drag plane in front of the camera gives a point (a ray near the horizon does not).
        if (camera.ScreenPointToRay(screen).direction.Y > -0.05f) return;
        _topRing!.SetTarget(InputPositionUtil.ScreenToWorldPosition(screen, camera, _controlTransform.position.Y));
    }

    public override void OnObjectReleased(PointerEventData pointerEventData)
    {
        if (pointerEventData.pointerId != _pointerId) return;
        ReleaseRing();
    }

    private void ReleaseRing()
    {
        if (_ringStack.Count == 0 || !_selected) return;
        _selected = false;
        _topRing!.Release();
    }

    /// <summary>Lets the ring go when the pointer that lifted it is up and its release never came.</summary>
    protected override void Update()
    {
        if (_selected && !IsPointerDown(_pointerId)) ReleaseRing();
    }

    private static bool IsPointerDown(int pointerId)
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.fingerId == pointerId) return t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        return pointerId == 0 && Input.GetMouseButton(0);
    }
}
