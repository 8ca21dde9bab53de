using System.Globalization;
using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// One of CannonShot's cannons: it loads a bag at its muzzle, draws a random arc towards the player, turns towards
/// it for a second and fires the bag along it. Its forward axis points away from where it shoots (the barrel is
/// modelled along its -z).
/// </summary>
public sealed class CannonController : MonoBehaviour
{
    public const string ShotState = "Cannon_Shot";
    /// <summary>Seconds between loading a bag and firing it.</summary>
    public const float AimSeconds = 1f;
    /// <summary>Smooth time of the turn towards the new arc.</summary>
    public const float TurnSmoothTime = 2f;

    [NonSerialized] internal CannonMiniGameManager? _cannonMiniGameController;
    internal GameObject parabolaRoot = null!;
    internal Vector3 instantiatePos;
    internal Transform midPoint = null!, endPoint = null!, startPoint = null!;
    [NonSerialized] internal Vector3 endPos, midPos;
    [NonSerialized] internal Animator? _animator;
    [NonSerialized] internal WaterBagTrajectory? currentParabolaController;
    [NonSerialized] internal bool _gointToPos;
    [NonSerialized] internal Vector3 _velocity;
    [NonSerialized] internal TweenWrapper? _tween;
    [NonSerialized] private Action? _fire;

    /// <summary>The bag loaded last (flying, burst or gone by now).</summary>
    public WaterBagTrajectory? Loaded => currentParabolaController;
    public bool Turning => _gointToPos;
    public Vector3 EndPos => endPos;
    public Vector3 MidPos => midPos;

    public void Initialize(CannonMiniGameManager owner)
    {
        _cannonMiniGameController = owner;
        _animator = GetComponent<Animator>();
    }

    /// <summary>Loads <paramref name="bag"/> at the muzzle, draws its arc and fires it <see cref="AimSeconds"/> later.</summary>
    public void GetReadyForShoot(ParticleSystem ps, WaterBagTrajectory bag)
    {
        currentParabolaController = bag;
        GameObject go = bag.gameObject;
        go.SetActive(true);
        go.transform.SetParent(transform, false);
        go.transform.localPosition = instantiatePos;
        bag.Initialize(parabolaRoot);
        if (go.TryGetComponent(out WaterBag waterBag)) waterBag.Initialize(ps, _cannonMiniGameController!);
        PointControl();
        _gointToPos = true;
        _fire ??= Fire;
        _tween.CancelIfAny();
        TweenHandle shot = Tween.DelayedCall(gameObject, AimSeconds, _fire);
        if (_tween == null) _tween = shot.GetWrapped(gameObject);
        else _tween.Wrap(shot, gameObject);
    }

    private void Fire()
    {
        _gointToPos = false;
        Shoot();
    }

    /// <summary>A random arc: the end at chest height in front of the player, the middle high above a third of the way back.</summary>
    public void PointControl()
    {
        float r1 = Random.Range(-3f, 3f), r2 = Random.Range(1f, 1.6f), r3 = Random.Range(-3f, 1f);
        endPos = new Vector3(r1, r2, r3);
        midPos = new Vector3(0.7f * r1, Mathf.Clamp(3f * r2, 1f, 5f), r3 + (transform.position.Z - r3) / 3f);
        if (currentParabolaController != null) startPoint.position = currentParabolaController.transform.position;
        midPoint.position = midPos;
        endPoint.position = endPos;
    }

    protected override void Update()
    {
        if (!_gointToPos) return;
        Vector3 away = transform.position - midPos;
        Vector3 turned = Vector3.SmoothDamp(transform.forward, away, ref _velocity, TurnSmoothTime);
        if (turned.LengthSquared() > 1e-8f) transform.forward = turned;
    }

    /// <summary>
    /// Fires the loaded bag along its arc (it flies the arc and then falls). A bag that burst in the muzzle or is
    /// gone is not fired: it only counts off the bags to come.
    /// </summary>
    public void Shoot()
    {
        CannonMiniGameManager? owner = _cannonMiniGameController;
        owner?._cannonUIBar.ChangeRemainingText();
        WaterBagTrajectory? bag = currentParabolaController;
        if (bag == null || !bag.IsAlive || bag.TryGetComponent(out WaterBag wb) && wb.Popped) return;
        _animator?.Play(ShotState, 0, 0f);
        bag.transform.SetParent(transform, true);
        bag.FollowParabola();
        VibrationManager.PlayDirect(HapticTypes.HeavyImpact);
    }

    /// <summary>Drops the pending shot (the mini-game is going away).</summary>
    public void CancelShot()
    {
        _tween.CancelIfAny();
        _gointToPos = false;
    }
}

/// <summary>A water bag: the water stream (layer 23) bursts it where it is; one that reaches the ground or the sea (layer 19) whole is gone.</summary>
public sealed class WaterBag : MonoBehaviour
{
    public const string ExplosionState = "Water_Bag_Explosion";
    public const int StreamLayer = 23, GroundLayer = 19;

    [NonSerialized] internal CannonMiniGameManager? _cannonMiniGameManager;
    [NonSerialized] internal Animator? _animator;
    [NonSerialized] internal bool _popped;

    public bool Popped => _popped;

    /// <summary>Keeps the owner (the particle system is not used) and takes the bag's state machine.</summary>
    public void Initialize(ParticleSystem ps, CannonMiniGameManager owner)
    {
        _cannonMiniGameManager = owner;
        _animator = GetComponent<Animator>();
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (_popped || other.layer != StreamLayer) return;
        _popped = true;
        _animator?.Play(ExplosionState, 0, 0f);
        if (TryGetComponent(out WaterBagTrajectory trajectory))
        {
            trajectory.StopFollow();
            trajectory.ActivateGuideObjects(false);
        }
        _cannonMiniGameManager?.Pop();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_popped || other.gameObject.layer != GroundLayer) return;
        Destroy(gameObject);
    }
}

/// <summary>CannonShot's HUD: bursts out of the number to win with a bar, and the bags still to come.</summary>
public sealed class CannonUIBar : MonoBehaviour
{
    public const float FillSeconds = 0.1f;

    internal Text _poppedText = null!;
    internal Text remainingText = null!;
    internal RectTransform _filling = null!;
    [NonSerialized] internal int _maxCount;
    [NonSerialized] internal int myCount;
    [NonSerialized] internal TweenWrapper? _scaleTween;

    public string PoppedText => _poppedText.text;
    public string RemainingText => remainingText.text;
    public float Filling => _filling.localScale.X;

    /// <summary><paramref name="maxCount"/> bags to come, <paramref name="collectCount"/> bursts to win.</summary>
    public void Initialize(int maxCount, int collectCount)
    {
        myCount = maxCount;
        _maxCount = collectCount;
        remainingText.text = myCount.ToString(CultureInfo.InvariantCulture);
        ChangePoppedText(0);
    }

    /// <summary>One bag fewer to come.</summary>
    public void ChangeRemainingText()
    {
        myCount -= 1;
        remainingText.text = myCount.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangePoppedText(int count)
    {
        _poppedText.text = count.ToString(CultureInfo.InvariantCulture) + "/" + _maxCount.ToString(CultureInfo.InvariantCulture);
        SetFilling(count);
    }

    public void SetFilling(int count)
    {
        _scaleTween.CancelIfAny();
        float share = _maxCount > 0 ? Math.Min(1f, count / (float)_maxCount) : 0f;
        _scaleTween = Tween.Scale(_filling.gameObject, new Vector3(share, 1f, 1f), FillSeconds).GetWrapped(_filling.gameObject);
    }
}

/// <summary>The press relay over CannonShot's play area: pointer down, drag and up as the pointer's screen position.</summary>
public sealed class NerfUIInput : UIInputEventHandler { }

/// <summary>
/// The player's water gun: pressing starts its stream, dragging turns it from where the previous drag left it
/// (0.1 degree per pixel: right turns it right, up aims it higher), releasing stops the stream.
/// </summary>
public sealed class NerfController : MonoBehaviour
{
    internal NerfUIInput? _uIInputEventHandler;
    internal ParticleSystem _particles = null!;
    [NonSerialized] internal CannonMiniGameManager? _cannonMiniGameManager;
    internal float _clampValueX = 35f;
    internal float _clampValueYMin = -20f, _clampValueYMax = 10f;
    [NonSerialized] internal float _targetValueX, _targetValueY;
    [NonSerialized] internal float _inputDistanceX, _inputDistanceY;
    [NonSerialized] internal float _lastClickEulerY, _lastClickEulerX;
    [NonSerialized] internal Vector3 _initialClickPosition, _currentClickPosition;
    [NonSerialized] internal bool _notMoving = true;
    [NonSerialized] public bool firstTime;
    internal float _distanceToAngleFactor = 0.4f;
    [NonSerialized] private Action<Vector3>? _onClicked, _onDragged, _onReleased;

    public bool Spraying => !_notMoving;
    /// <summary>The yaw and pitch the gun is turned to while pressed.</summary>
    public float TargetYaw => _targetValueY;
    public float TargetPitch => _targetValueX;
    public ParticleSystem Stream => _particles;

    public void Initialize(CannonMiniGameManager owner)
    {
        _cannonMiniGameManager = owner;
        _notMoving = true;
        _inputDistanceX = _inputDistanceY = 0f;
        Vector3 e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, 0f, e.Z);
        _lastClickEulerY = 0f;
        _lastClickEulerX = e.X > _clampValueX ? e.X - 360f : e.X;
        _targetValueY = _lastClickEulerY;
        _targetValueX = _lastClickEulerX;
        Apply();
        _particles.emission.enabled = false;
    }

    protected override void Start()
    {
        if (_uIInputEventHandler == null)
        {
            Debug.LogError($"{name}: the water gun has no input relay");
            return;
        }
        _uIInputEventHandler.PointerDowned += _onClicked ??= OnClicked;
        _uIInputEventHandler.PointerDragged += _onDragged ??= OnDragged;
        _uIInputEventHandler.PointerUpped += _onReleased ??= OnReleased;
    }

    protected override void OnDestroy()
    {
        if (_uIInputEventHandler == null || !_uIInputEventHandler.IsAlive) return;
        _uIInputEventHandler.PointerDowned -= _onClicked;
        _uIInputEventHandler.PointerDragged -= _onDragged;
        _uIInputEventHandler.PointerUpped -= _onReleased;
    }

    /// <summary>Press: the stream starts (the first press of the play finishes the tutorial hand).</summary>
    public void OnClicked(Vector3 p)
    {
        if (!firstTime)
        {
            firstTime = true;
            _cannonMiniGameManager?.FinishTutorial();
        }
        _particles.emission.enabled = true;
        if (!_particles.isPlaying) _particles.Play(false);
        _initialClickPosition = _currentClickPosition = p;
        _notMoving = false;
    }

    /// <summary>Drag: the turn from the angles at the last release.</summary>
    public void OnDragged(Vector3 p)
    {
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        _currentClickPosition = p;
        _inputDistanceX = (p.X - _initialClickPosition.X) * 0.25f;
        _inputDistanceY = (p.Y - _initialClickPosition.Y) * 0.25f;
        if (_lastClickEulerX > 180f) _lastClickEulerX -= 360f;
        if (_lastClickEulerY > 180f) _lastClickEulerY -= 360f;
        _targetValueY = Mathf.Clamp(_lastClickEulerY + _distanceToAngleFactor * _inputDistanceX, -_clampValueX, _clampValueX);
        _targetValueX = Mathf.Clamp(_lastClickEulerX - _inputDistanceY * _distanceToAngleFactor, _clampValueYMin, _clampValueYMax);
    }

    /// <summary>Release: the stream stops; the next drag turns from here.</summary>
    public void OnReleased(Vector3 p)
    {
        _particles.emission.enabled = false;
        _notMoving = true;
        Vector3 e = transform.localEulerAngles;
        _lastClickEulerY = e.Y;
        _lastClickEulerX = e.X;
        _currentClickPosition = p;
        _inputDistanceX = _inputDistanceY = 0f;
    }

    protected override void Update()
    {
        if (!_notMoving) Apply();
    }

    private void Apply() => transform.localEulerAngles = new Vector3(_targetValueX, _targetValueY, transform.localEulerAngles.Z);
}
