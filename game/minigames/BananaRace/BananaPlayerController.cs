using Engine;
using Utilities;

/// <summary>
/// The banana boat. It waits at the world origin until the first press, then runs ahead at its forward speed on
/// every physics step. Each drag move sets a steering target beside it (55 units per inch of drag, twice over,
/// within the border) that the boat slides to, turned towards the way it steers; a release straightens it. Once
/// the race has ended (the finish or an obstacle) drags no longer steer it.
/// </summary>
public sealed class BananaPlayerController : MonoBehaviour
{
    /// <summary>Below this (pixels, units) a drag or a remaining distance counts as none.</summary>
    public const float InputDeadZone = 0.0001f, ArrivedDistance = 0.001f;

    internal BananaInputArea _uIInputEventHandler = null!;
    internal Rigidbody _playerBody = null!;
    internal ParticleSystem _bananaIdleWaterEffect = null!;
    internal ParticleSystem _duckIdleWaterEffect = null!;
    [NonSerialized] private float _clampBorderX;
    [NonSerialized] private float _forwardSpeed;
    [NonSerialized] private float _deltaPosition;
    [NonSerialized] private Vector3 _refVelocityP;
    [NonSerialized] private float _refVelocityR;
    internal float _smoothTime = 0.3f;
    internal float _rotateValue = 20f;
    internal float _translationSpeed = 55f;
    [NonSerialized] private float _deltaInput;
    [NonSerialized] private Vector3 _defaultRotation;
    [NonSerialized] private Vector3 _targetRotation;
    [NonSerialized] private Vector3 _currentRotation;
    [NonSerialized] private Vector3 _targetPosition;
    [NonSerialized] private Vector3 _currentPosition;
    [NonSerialized] private BananaRacersMiniGameManager? _manager;
    [NonSerialized] private bool _isGameStarted;

    [NonSerialized] private Action<PointerEventData>? _clicked, _dragged, _released;

    public bool IsGameStarted => _isGameStarted;
    public float ForwardSpeed => _forwardSpeed;
    public float ClampBorder => _clampBorderX;
    public Vector3 TargetPosition => _targetPosition;
    /// <summary>The boat's yaw now, in degrees (negative to the left).</summary>
    public float Yaw => _currentRotation.Y;
    public float TargetYaw => _targetRotation.Y;

    /// <summary>Takes the input area's press, drag and release, and the race's speed and border; the boat waits.</summary>
    public void InitializeController(BananaRacersMiniGameManager manager, float speed, float clampBorder)
    {
        RemoveInput();
        _uIInputEventHandler.Clicked += _clicked ??= OnClicked;
        _uIInputEventHandler.DragInput += _dragged ??= OnDragged;
        _uIInputEventHandler.Released += _released ??= OnReleased;
        _manager = manager;
        _clampBorderX = clampBorder;
        _forwardSpeed = speed;
        _isGameStarted = false;
        _defaultRotation = _targetRotation = _currentRotation = EulerOf(transform.localEulerAngles);
    }

    /// <summary>No more input reaches the boat (the level is going away).</summary>
    public void RemoveInput()
    {
        if (_clicked != null) _uIInputEventHandler.Clicked -= _clicked;
        if (_dragged != null) _uIInputEventHandler.DragInput -= _dragged;
        if (_released != null) _uIInputEventHandler.Released -= _released;
    }

    public void SetForwardSpeed(float speed) => _forwardSpeed = speed;

    /// <summary>
    /// How far the boat's steering target moves for a drag of <paramref name="deltaPixels"/> on a screen of
    /// <paramref name="reportedDpi"/> dots per inch: <paramref name="translationSpeed"/> units per inch. A screen that
    /// reports no density (0, not a number) counts as one of the nominal density.
    /// </summary>
    public static float DragDistance(float deltaPixels, float reportedDpi, float translationSpeed)
        => translationSpeed * deltaPixels / ScreenDpi.Or(reportedDpi);

    /// <summary>
    /// Where a drag of <paramref name="distance"/> (in units) puts the steering target of a boat at <paramref name="x"/>:
    /// exactly on the border when it would go past it, else twice the distance away.
    /// </summary>
    public static float SteeringTarget(float x, float distance, float border)
    {
        if (x + distance < -border) return -border;
        if (x + distance > border) return border;
        return x + distance + distance;
    }

    private void OnClicked(PointerEventData e)
    {
        if (_isGameStarted) return;
        _isGameStarted = true;
        _manager?.StartRace();
        _bananaIdleWaterEffect.Play();
        _duckIdleWaterEffect.Play();
    }

    private void OnDragged(PointerEventData e)
    {
        if (_manager != null && _manager.IsLevelEnded) return; // the race is over: the boat no longer answers the finger
        _deltaInput = e.delta.X;
        Vector3 p = transform.position;
        _targetPosition = p;
        float d = DragDistance(e.delta.X, Screen.dpi, _translationSpeed);
        _deltaPosition = d;
        _targetPosition.X = SteeringTarget(p.X, d, _clampBorderX);
    }

    private void OnReleased(PointerEventData e)
    {
        _currentPosition = _targetPosition = transform.position;
        _targetRotation.Y = _defaultRotation.Y;
    }

    protected override void FixedUpdate()
    {
        if (!_isGameStarted)
        {
            transform.position = Vector3.Zero;
            _playerBody.velocity = Vector3.Zero;
            return;
        }
        _playerBody.velocity = Vector3.UnitZ * _forwardSpeed;
        Vector3 p = transform.position;
        if (_deltaInput > InputDeadZone) _targetRotation.Y = _rotateValue;
        else if (_deltaInput < -InputDeadZone) _targetRotation.Y = -_rotateValue;
        // No new target since the last step (the finger rests, or let go): straight ahead.
        if (MathF.Abs(_currentPosition.X - _targetPosition.X) < ArrivedDistance) _targetRotation.Y = _defaultRotation.Y;
        _currentRotation.Y = Mathf.SmoothDamp(_currentRotation.Y, _targetRotation.Y, ref _refVelocityR, _smoothTime);
        transform.localEulerAngles = new Vector3(0f, _currentRotation.Y, 0f);
        if (p.Y < 0f) p.Y = 0f;
        _currentPosition = new Vector3(_targetPosition.X, p.Y, p.Z);
        transform.position = Vector3.SmoothDamp(p, _currentPosition, ref _refVelocityP, _smoothTime);
    }

    /// <summary>Euler angles read back in [0, 360) as signed angles (a yaw of 340 is -20).</summary>
    private static Vector3 EulerOf(Vector3 e) => new(Mathf.DeltaAngle(0f, e.X), Mathf.DeltaAngle(0f, e.Y), Mathf.DeltaAngle(0f, e.Z));
}

/// <summary>The full-screen touch surface of the race: a press, every drag move and the release, each with its pointer data.</summary>
public sealed class BananaInputArea : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public event Action<PointerEventData>? DragInput;
    public event Action<PointerEventData>? Clicked;
    public event Action<PointerEventData>? Released;

    public void OnPointerDown(PointerEventData eventData) => Clicked?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => DragInput?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => Released?.Invoke(eventData);
}
