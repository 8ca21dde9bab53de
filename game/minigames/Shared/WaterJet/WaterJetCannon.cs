using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// The water-jet cannon: while the finger is down it sprays, dragging turns it sideways (<see cref="_XObject"/>,
/// yaw) and up or down (<see cref="_YObject"/>, pitch) relative to where it pointed when the finger was last
/// lifted (1 degree per 15 pixels), lifting the finger stops the jet ("Water_Jet_Exit" plays, then the jet
/// hides). The jet object carries the trigger volume (physics layer 15) that the mini-game's targets react to.
/// The two mini-games that use it differ in the upper pitch limit and in what they are told.
/// </summary>
public abstract class WaterJetCannon : MonoBehaviour
{
    public const string EnterState = "Water_Jet_Enter";
    public const string ExitState = "Water_Jet_Exit";
    /// <summary>Physics layer of the jet's trigger volume.</summary>
    public const int JetLayer = 15;
    /// <summary>Pixels of drag per unit of input distance.</summary>
    public const float PixelsPerInputUnit = 6f;

    internal UIInputEventHandler? _uIInputEventHandler;
    internal Transform _YObject = null!;
    internal Transform _XObject = null!;
    internal GameObject _waterJet = null!;
    internal GameObject? _particle1, _particle2;
    [NonSerialized] internal Animator? waterJetAnimator;
    internal float _clampValueX = 35f;
    internal float _clampValueYMin = -20f;
    internal float _clampValueYMax;
    [NonSerialized] internal float _initialValueY, _wakeUpValueY, _initialValueX;
    [NonSerialized] internal float _targetValueX, _targetValueY;
    [NonSerialized] internal float _inputDistanceX, _inputDistanceY;
    [NonSerialized] internal Vector3 _initialClickPosition, _currentClickPosition;
    [NonSerialized] internal Vector3 _targetYObjectAngleVector, _targetXObjectAngleVector;
    [NonSerialized] internal bool _notMoving = true;
    /// <summary>The first press has happened.</summary>
    [NonSerialized] public bool firstTime;
    internal float _distanceToAngleFactor = 0.4f;
    [NonSerialized] internal Coroutine? _waterAnim;
    [NonSerialized] internal Vector3 _lastClickEulerY, _lastClickEulerX;

    [NonSerialized] private Action<Vector3>? _onClicked, _onDragged, _onReleased;

    protected WaterJetCannon(float clampValueYMax) => _clampValueYMax = clampValueYMax;

    /// <summary>The finger is on the screen and the cannon follows it.</summary>
    public bool Spraying => !_notMoving;
    public float TargetYaw => _targetValueX;
    public float TargetPitch => _targetValueY;
    public GameObject WaterJet => _waterJet;
    /// <summary>The pitch pivot and the yaw pivot.</summary>
    public Transform PitchPivot => _YObject;
    public Transform YawPivot => _XObject;

    /// <summary>The first press of the level: the mini-game's tutorial hand is finished.</summary>
    protected abstract void OnFirstPress();

    /// <summary>The finger is lifted, before the jet stops.</summary>
    protected virtual void OnBeforeRelease() { }

    protected override void Start()
    {
        if (_uIInputEventHandler != null)
        {
            _uIInputEventHandler.PointerDowned += _onClicked ??= OnClicked;
            _uIInputEventHandler.PointerDragged += _onDragged ??= OnDragged;
            _uIInputEventHandler.PointerUpped += _onReleased ??= OnReleased;
        }
        else Debug.LogError($"{name}: the water-jet cannon has no input handler");
        Initialize();
        waterJetAnimator = _waterJet.GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        if (_uIInputEventHandler == null || !_uIInputEventHandler.IsAlive) return;
        _uIInputEventHandler.PointerDowned -= _onClicked;
        _uIInputEventHandler.PointerDragged -= _onDragged;
        _uIInputEventHandler.PointerUpped -= _onReleased;
    }

    /// <summary>Hides the jet and the spray and takes the aim from the pivots' current angles.</summary>
    public void Initialize()
    {
        _waterJet.SetActive(false);
        SetShown(_particle1, false);
        SetShown(_particle2, false);
        _notMoving = true;
        _initialValueX = _initialValueY = _wakeUpValueY = _inputDistanceX = _inputDistanceY = 0f;
        Vector3 y = _YObject.localEulerAngles, x = _XObject.localEulerAngles;
        _targetValueY = y.Y;
        _targetValueX = x.Y;
        _lastClickEulerY = y;
        _lastClickEulerX = x;
        _targetXObjectAngleVector = new Vector3(x.X, _initialValueX, x.Z);
        _targetYObjectAngleVector = new Vector3(y.X, _initialValueY, y.Z);
    }

    /// <summary>Pointer down: the jet starts.</summary>
    public void OnClicked(Vector3 inputValue)
    {
        if (!firstTime)
        {
            OnFirstPress();
            firstTime = true;
        }
        _initialClickPosition = _currentClickPosition = inputValue;
        // A press while the jet is still leaving finds it shown: hide it for a moment so its trigger volume enters
        // again whatever it overlaps (a target under the jet is hit again instead of staying idle).
        if (_waterJet.activeSelf) _waterJet.SetActive(false);
        _waterJet.SetActive(true);
        SetShown(_particle1, true);
        SetShown(_particle2, true);
        _notMoving = false;
        CancelJetAnimation();
        if (waterJetAnimator != null) _waterAnim = PlayAnimationNamed(EnterState, waterJetAnimator, null, 1f);
    }

    /// <summary>Pointer drag: the new aim, from the angles at the last release.</summary>
    public void OnDragged(Vector3 inputValue)
    {
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        _currentClickPosition = inputValue;
        _inputDistanceX = (inputValue.X - _initialClickPosition.X) / PixelsPerInputUnit;
        _inputDistanceY = (inputValue.Y - _initialClickPosition.Y) / PixelsPerInputUnit;
        if (_lastClickEulerX.Y > 180f) _lastClickEulerX.Y -= 360f;
        if (_lastClickEulerY.Y > 180f) _lastClickEulerY.Y -= 360f;
        _targetValueX = Mathf.Clamp(_lastClickEulerX.Y + _distanceToAngleFactor * _inputDistanceX, -_clampValueX, _clampValueX);
        // Dragging up lowers the angle.
        _targetValueY = Mathf.Clamp(_lastClickEulerY.Y - _inputDistanceY * _distanceToAngleFactor, _clampValueYMin, _clampValueYMax);
    }

    /// <summary>Pointer up: the jet leaves and hides at the end of "Water_Jet_Exit".</summary>
    public void OnReleased(Vector3 inputValue)
    {
        OnBeforeRelease();
        CancelJetAnimation();
        if (waterJetAnimator != null) _waterAnim = PlayAnimationNamed(ExitState, waterJetAnimator, HideJet, 1f);
        else HideJet();
        SetShown(_particle1, false);
        SetShown(_particle2, false);
        _notMoving = true;
        _lastClickEulerY = _YObject.localEulerAngles;
        _lastClickEulerX = _XObject.localEulerAngles;
        _currentClickPosition = inputValue;
        _inputDistanceX = _inputDistanceY = 0f;
    }

    protected override void Update()
    {
        if (_notMoving) return;
        _targetYObjectAngleVector.Y = _targetValueY;
        _targetXObjectAngleVector.Y = _targetValueX;
        _YObject.localEulerAngles = _targetYObjectAngleVector;
        _XObject.localEulerAngles = _targetXObjectAngleVector;
    }

    /// <summary>Plays <paramref name="name"/> on <paramref name="stateMachine"/> and calls back at its end; the wait runs on this cannon.</summary>
    public Coroutine? PlayAnimationNamed(string name, Animator stateMachine, Action? action, float speed)
        => AnimationWait.PlayAnimationNamed(this, name, stateMachine, action, speed);

    private void HideJet() => _waterJet.SetActive(false);

    private void CancelJetAnimation()
    {
        if (_waterAnim != null) StopCoroutine(_waterAnim);
        _waterAnim = null;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }

    /// <summary>
    /// The mini-game this cannon belongs to: the manager above it, else the running one (a mini-game played alone
    /// is no current mini-game, and a cannon never speaks to a later level's).
    /// </summary>
    protected MiniGameManager? OwnMiniGame
    {
        get
        {
            MiniGameManager? own = GetComponentInParent<MiniGameManager>(true) ?? MiniGameSystemManager.CurrentMiniGameManager;
            return own != null && own.IsAlive ? own : null;
        }
    }

    /// <summary>The tutorial hand of the cannon's mini-game (on its manager's own object), if it has one.</summary>
    protected void FinishCurrentTutorial() => OwnMiniGame?.GetComponent<GameMechBehaviours.Tutorial.EasyTutorialHandler>()?.Finish();
}
