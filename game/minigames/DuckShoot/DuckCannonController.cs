using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.DuckShoot;

/// <summary>
/// The player's water-bag cannon: a drag turns it from where the previous drag left it (yaw −40..40, pitch 0..35
/// degrees, about 72 degrees per inch of finger travel), and letting go fires a bag at the crosshair. Shots are
/// half a second apart at least; the bags come from a pool in turn.
/// </summary>
public sealed class DuckCannonController : MonoBehaviour
{
    /// <summary>The first press: the tutorial hand goes.</summary>
    public static event Action? FinishTutorial;

    /// <summary>How far beyond the crosshair (in z) a shot is aimed: the ducks' lane.</summary>
    public static readonly Vector3 AimBeyondCrosshair = new(0f, 0f, 1.5f);

    internal UIInputEventHandler _inputEventHandler = null!;
    /// <summary>The pitch part (turns about its local x).</summary>
    internal GameObject _yObject = null!;
    /// <summary>The yaw part (turns about its local y).</summary>
    internal GameObject _xObject = null!;
    internal IndicatorTargetController _crosshair = null!;
    internal Transform _bagSpawnPoint = null!;
    [NonSerialized] private TweenWrapper? fireEnablerTween;
    [NonSerialized] private Vector3 _onClickPosition, _currentDragPosition;
    [NonSerialized] private Vector3 _targetYObjectAngleVector, _targetXObjectAngleVector;
    [NonSerialized] private Vector3 _lastClickEulerY, _lastClickEulerX;
    [NonSerialized] private float _targetValueXObject, _targetValueYObject;
    [NonSerialized] private float _inputDistanceX, _inputDistanceY;
    internal float _clampValueXMin = -40f, _clampValueXMax = 40f;
    internal float _clampValueYMin = 0f, _clampValueYMax = 35f;
    internal float _distanceToAngleFactor = 430f;
    [NonSerialized] private bool _isMoving;
    internal ParticleSystem _fireParticle = null!;
    [NonSerialized] private Vector3 _fireDirection;
    internal List<WaterBagBehaviour> _waterBags = new();
    [NonSerialized] private readonly Queue<WaterBagBehaviour> _waterBagsList = new();
    [NonSerialized] private WaterBagBehaviour? _bag;
    [NonSerialized] private bool _fireEnable;
    internal float _fireCoolDown = 0.5f;
    [NonSerialized] private Action<Vector3>? _onClick, _onDrag, _onRelease;
    [NonSerialized] private Action? _enableFire;
    [NonSerialized] private bool _subscribed;

    public bool FireEnabled => _fireEnable;
    public bool IsAiming => _isMoving;
    /// <summary>The yaw and pitch the drag asks for (degrees).</summary>
    public float TargetYaw => _targetValueXObject;
    public float TargetPitch => _targetValueYObject;
    public IndicatorTargetController Crosshair => _crosshair;
    public IReadOnlyList<WaterBagBehaviour> Bags => _waterBags;

    [StaticReset]
    internal static void ResetStatics() => FinishTutorial = null;

    /// <summary>Listens to the play area, readies the crosshair and the bag pool.</summary>
    public void Initialize()
    {
        if (!_subscribed)
        {
            _inputEventHandler.PointerDowned += _onClick ??= OnClick;
            _inputEventHandler.PointerDragged += _onDrag ??= OnDrag;
            _inputEventHandler.PointerUpped += _onRelease ??= OnRelease;
            _subscribed = true;
        }
        _crosshair.Initialize();
        _fireEnable = true;
        _waterBagsList.Clear();
        foreach (WaterBagBehaviour bag in _waterBags) _waterBagsList.Enqueue(bag);
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _inputEventHandler.PointerDowned -= _onClick;
        _inputEventHandler.PointerDragged -= _onDrag;
        _inputEventHandler.PointerUpped -= _onRelease;
    }

    public void OnClick(Vector3 position)
    {
        FinishTutorial?.Invoke();
        _onClickPosition = _currentDragPosition = position;
        _isMoving = true;
    }

    public void OnDrag(Vector3 position)
    {
        _currentDragPosition = position;
        _inputDistanceX = (position.X - _onClickPosition.X) / 6f;
        _inputDistanceY = (position.Y - _onClickPosition.Y) / 6f;
        float yaw = _lastClickEulerX.Y > 180f ? _lastClickEulerX.Y - 360f : _lastClickEulerX.Y;
        float pitch = _lastClickEulerY.X > 180f ? _lastClickEulerY.X - 360f : _lastClickEulerY.X;
        float dpi = ScreenDpi.Current;
        _targetValueXObject = Math.Clamp(yaw + _distanceToAngleFactor * _inputDistanceX / dpi, _clampValueXMin, _clampValueXMax);
        _targetValueYObject = Math.Clamp(pitch + _inputDistanceY * _distanceToAngleFactor / dpi, _clampValueYMin, _clampValueYMax);
    }

    protected override void Update()
    {
        if (!_isMoving) return;
        _targetYObjectAngleVector = new Vector3(_targetValueYObject, 0f, 0f);
        _targetXObjectAngleVector = new Vector3(0f, _targetValueXObject, 0f);
        _yObject.transform.localEulerAngles = _targetYObjectAngleVector;
        _xObject.transform.localEulerAngles = _targetXObjectAngleVector;
    }

    public void OnRelease(Vector3 position)
    {
        _isMoving = false;
        _lastClickEulerY = _yObject.transform.localEulerAngles;
        _lastClickEulerX = _xObject.transform.localEulerAngles;
        _currentDragPosition = position;
        _inputDistanceX = _inputDistanceY = 0f;
        FireBall(_crosshair.transform.position + AimBeyondCrosshair);
    }

    /// <summary>Fires the next bag of the pool at <paramref name="destination"/>, unless the last shot was under half a second ago.</summary>
    public void FireBall(Vector3 destination)
    {
        if (!_fireEnable || _waterBagsList.Count == 0) return;
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        _fireEnable = false;
        fireEnablerTween.CancelIfAny();
        TweenHandle cooldown = Tween.DelayedCall(gameObject, _fireCoolDown, _enableFire ??= () => _fireEnable = true);
        if (fireEnablerTween == null) fireEnablerTween = cooldown.GetWrapped(gameObject);
        else fireEnablerTween.Wrap(cooldown, gameObject);
        _bag = _waterBagsList.Dequeue();
        Vector3 from = _bagSpawnPoint.position;
        _bag.transform.position = from;
        _fireDirection = Vector3.Normalize(destination - from);
        _bag.Show();
        _fireParticle.Play();
        _bag.Fire(_fireDirection);
        _waterBagsList.Enqueue(_bag);
    }

    /// <summary>The level is won: the pending end of the cooldown is dropped (a cannon in cooldown stays unable to fire).</summary>
    public void CancelCooldown() => fireEnablerTween.CancelIfAny();
}
