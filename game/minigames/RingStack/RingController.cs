using Engine;
using Managers;
using Utilities;

/// <summary>
/// A ring. Lifted, it follows its target point (the pole's hanging point, then the pointer) and picks the pole it
/// would drop onto: the nearest one when that pole takes it, else its own. Let go, it glides to the top of that pole
/// and drops into the pole's next slot (or back into its own).
/// </summary>
public sealed class RingController : MonoBehaviour
{
    public const float SmoothDampTime = 0.06f;
    /// <summary>The ring runs its arrival once this close to its target point.</summary>
    public const float ArriveDistance = 0.01f;
    public const float DropSeconds = 0.6f, DropHapticDelay = 0.18f;
    public const float CelebrateHeight = 4f, CelebrateUp = 0.1f, CelebrateDown = 0.6f;

    public RingColors ringColor;
    [NonSerialized] private bool _isSelected;
    [NonSerialized] private bool _isReleased = true;
    [NonSerialized] private Vector3 _initialPosition;
    [NonSerialized] private Vector3 _targetMovementPosition;
    [NonSerialized] private Vector3 _targetLastPosition;
    [NonSerialized] private Action? _moveCallback;
    [NonSerialized] private Vector3 velocity;
    [NonSerialized] private float _smoothDampTime = SmoothDampTime;
    [NonSerialized] private float _minDistance;
    [NonSerialized] private PolesController? _targetPole;
    [NonSerialized] private PolesController? _currentPole;
    [NonSerialized] private TweenWrapper? _tween;
    [NonSerialized] private TweenWrapper? _levelCompletedTween;
    [NonSerialized] private Action? _drop, _dropped, _successHaptic;

    private static RingStackMiniGameManager Manager => RingStackMiniGameManager._instance!;

    private static List<PolesController> _polesList => Manager._currentLevel!.levelPoles;

    private static bool MoveEnabled
    {
        get => Manager.MoveEnabled;
        set => Manager.MoveEnabled = value;
    }

    public bool IsSelected => _isSelected;
    public bool IsReleased => _isReleased;
    public PolesController? TargetPole => _targetPole;
    public PolesController? CurrentPole => _currentPole;

    /// <summary>The ring rests on <paramref name="pole"/> (set-up).</summary>
    internal void Place(PolesController pole)
    {
        _currentPole = _targetPole = pole;
        _isSelected = false;
        _isReleased = true;
    }

    /// <summary>Lifts the ring from <paramref name="currentPole"/> to the hanging point above it.</summary>
    public void Raise(Transform raiseTransform, PolesController currentPole)
    {
        if (!MoveEnabled || Manager.IsWon) return;
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        MoveEnabled = false;
        _currentPole = _targetPole = currentPole;
        _initialPosition = transform.position;
        _isSelected = true;
        _isReleased = false;
        currentPole.PlayInteractionAnimation();
        _targetMovementPosition = raiseTransform.position;
    }

    /// <summary>The point the lifted ring follows.</summary>
    public void SetTarget(Vector3 point) => _targetMovementPosition = point;

    /// <summary>Let go: the ring glides to the top of the pole it picked, then drops.</summary>
    public void Release()
    {
        _isReleased = true;
        _targetPole!.SetGhostRing(false, RingColors.None);
        _currentPole!.SetGhostRing(false, RingColors.None);
        _targetMovementPosition = _targetPole.ControlTransform.position;
        _moveCallback = _drop ??= MoveRingToInitPosition;
    }

    protected override void Update()
    {
        if (!_isSelected) return;
        SmoothFollow.Step(transform, _targetMovementPosition, ref velocity, _smoothDampTime, ArriveDistance, ref _moveCallback);
        if (_isSelected && !_isReleased) CheckWhichStackIsClosestOne();
    }

    /// <summary>
    /// Picks the pole the ring would drop onto: the nearest hanging point (the first of equally near ones); that pole
    /// when it takes the ring (empty, or not full and topped by the ring's colour), otherwise the ring's own pole.
    /// </summary>
    public void CheckWhichStackIsClosestOne()
    {
        _minDistance = int.MaxValue + 1f;
        Vector3 p = transform.position;
        foreach (PolesController pole in _polesList)
        {
            float d = Vector3.Distance(p, pole.ControlTransform.position);
            if (!(d < _minDistance)) continue;
            _minDistance = d;
            if ((!pole.isFull && pole.topRingColor == ringColor) || pole.currentCapacity == 0)
            {
                _targetPole!.SetGhostRing(false, RingColors.None);
                _targetPole = pole;
                if (pole != _currentPole) pole.SetGhostRing(true, ringColor);
            }
            else
            {
                _targetPole!.SetGhostRing(false, RingColors.None);
                _currentPole!.SetGhostRing(false, RingColors.None);
                _targetPole = _currentPole;
            }
        }
    }

    /// <summary>The drop: into the picked pole's next slot (or back where it was lifted from) in 0.6 s.</summary>
    public void MoveRingToInitPosition()
    {
        if (_targetPole != _currentPole)
        {
            _targetLastPosition = _targetPole!.possibleTransform!.position;
            _targetPole.PlayInteractionAnimation();
        }
        else _targetLastPosition = _initialPosition;
        _isSelected = false;
        Tween.DelayedCall(gameObject, DropHapticDelay, _successHaptic ??= static () => VibrationManager.Vibrate(HapticTypes.Success));
        _tween.CancelIfAny();
        TweenHandle drop = Tween.Move(gameObject, _targetLastPosition, DropSeconds).SetEase(Ease.OutBounce).OnComplete(_dropped ??= OnDropped);
        if (_tween == null) _tween = drop.GetWrapped(gameObject);
        else _tween.Wrap(drop, gameObject);
    }

    private void OnDropped()
    {
        MoveEnabled = true;
        transform.position = _targetLastPosition;
        if (_targetPole == _currentPole) return;
        _currentPole!.RemoveTheRing();
        _targetPole!.AddTheRing(this);
        _currentPole = _targetPole;
        Manager.EvaluateConditions();
    }

    /// <summary>The win: a jump of 4 up in 0.1 s and a bouncing fall back in 0.6 s.</summary>
    public void LevelCompletedMovement()
    {
        Vector3 at = transform.position;
        _levelCompletedTween.CancelIfAny();
        _levelCompletedTween = Tween.Move(gameObject, at + new Vector3(0f, CelebrateHeight, 0f), CelebrateUp)
            .OnComplete(() => _levelCompletedTween = Tween.Move(gameObject, at, CelebrateDown).SetEase(Ease.OutBounce).GetWrapped(gameObject))
            .GetWrapped(gameObject);
    }
}
