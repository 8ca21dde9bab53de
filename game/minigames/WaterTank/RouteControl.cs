using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.WaterTank;

/// <summary>
/// The aim of WaterTank's ball gun: a drag moves the shared path's middle and end point (left and right with the
/// finger's sideways travel, farther with its upward travel, a higher middle point with its downward travel), the
/// gun turns to face the middle point and the next ball's guide shows the path; the release throws that ball along
/// it. The next ball may be aimed once the ball in flight has touched something, or has flown out without touching
/// anything for <see cref="MissTimeout"/> seconds after its flight ended (a miss); a finger pressed before that is
/// not an aim (it is lifted and pressed again).
/// </summary>
public sealed class RouteControl : MonoBehaviour
{
    /// <summary>Seconds a thrown ball may fall after its flight without touching anything before its throw counts as a miss.</summary>
    public const float MissTimeout = 2f;
    /// <summary>The share of the way to their aimed place the points move per drag event.</summary>
    public const float Follow = 0.2f;

    internal ParabolaController[] parabolaControllers = Array.Empty<ParabolaController>();
    internal WaterTankMiniGameController _waterTankMiniGameController = null!;
    internal GameObject _ballgun = null!;
    /// <summary>A press, drag or release is handled.</summary>
    [NonSerialized] public bool inputAllowed = true;
    internal Transform midPoint = null!, endPoint = null!, startPoint = null!;
    [NonSerialized] internal Vector3 pointMid, pointEnd;
    internal float verticalThrowPower = 8f;
    internal float horizontalThrowPower = 5f;
    internal float pointEndMinZ = 2f, pointEndMaxZ = 8f;
    internal float pointEndMinX = -2.5f, pointEndMaxX = 2.5f;
    internal float pointEndY;
    internal float pointMidMinY = 0.5f, pointMidMaxY = 2f;
    [NonSerialized] internal float _pointEndZ, _pointEndX, _pointMidX, _pointMidY;
    [NonSerialized] internal Vector2 touchPositionStart, touchPositionMove, touchPositionDiff;
    [NonSerialized] internal Vector3 _lastDiff;
    internal Material normalMaterial = null!, greenMaterial = null!;

    /// <summary>The thrown ball whose first contact is awaited, and how long it has fallen since its flight ended.</summary>
    [NonSerialized] private ParabolaController? _inFlight;
    [NonSerialized] private float _fallingFor;
    /// <summary>The finger now down was taken by <see cref="OnSelected"/>: only its drag and release aim and throw.</summary>
    [NonSerialized] private bool _pressTaken;
    /// <summary>Guide dots of the current ball inside the target: the guide is green while there is one.</summary>
    [NonSerialized] private int _guideHits;

    private WaterTankMiniGameController Game => _waterTankMiniGameController;

    /// <summary>The ball thrown last, while its first contact is awaited.</summary>
    public ParabolaController? InFlight => _inFlight;
    public Transform MidPoint => midPoint;
    public Transform EndPoint => endPoint;
    public Transform StartPoint => startPoint;
    public IReadOnlyList<ParabolaController> Balls => parabolaControllers;
    /// <summary>The guide touches the target.</summary>
    public bool GuideOnTarget => _guideHits > 0;

    protected override void OnEnable() => PointGun();

    private bool Blocked(int lastBall) => !inputAllowed || Game.GameFinished || Game.Counter > lastBall;

    /// <summary>Whether the pressed finger's drag and release count: a press made while input was off does not start an aim.</summary>
    public bool PressTaken => _pressTaken;

    /// <summary>Press: the tutorial hand goes, the aim starts from here.</summary>
    public void OnSelected(PointerEventData pointer)
    {
        _pressTaken = false;
        if (Blocked(WaterTankMiniGameController.BallCount - 1)) return;
        _pressTaken = true;
        Game.OnClicked();
        touchPositionStart = pointer.position;
        VibrationManager.PlayDirect(HapticTypes.Selection);
    }

    /// <summary>Drag: the next ball's guide shows the path for the finger's travel (added to the previous throw's).</summary>
    public void OnDrag(PointerEventData pointer)
    {
        if (!_pressTaken || Blocked(WaterTankMiniGameController.BallCount - 1)) return;
        parabolaControllers[Game.Counter].ActivateGuideObjects(true);
        touchPositionMove = pointer.position;
        touchPositionDiff = touchPositionStart - touchPositionMove;
        PointControl((touchPositionDiff.X + _lastDiff.X) / Screen.width, (_lastDiff.Y + touchPositionDiff.Y) / Screen.height);
        PointGun();
    }

    /// <summary>Release: the next ball flies along the path shown.</summary>
    public void OnReleased(PointerEventData pointer)
    {
        VibrationManager.ReleaseVibration();
        bool taken = _pressTaken;
        _pressTaken = false;
        if (!taken || Blocked(WaterTankMiniGameController.BallCount - 1)) return;
        inputAllowed = false;
        ParabolaController ball = parabolaControllers[Game.Counter];
        ball.transform.SetParent(transform, true);
        ball.ActivateGuideObjects(false);
        _guideHits = 0;
        ball.FollowParabola();
        _inFlight = ball;
        _fallingFor = 0f;
        Game.AfterThrown();
        VibrationManager.Vibrate(HapticTypes.HeavyImpact);
        touchPositionMove = pointer.position;
        _lastDiff = new Vector3(touchPositionStart - pointer.position, 0f);
    }

    /// <summary>
    /// Maps the finger's travel (fractions of the screen: positive x when it moved left of where it pressed, positive
    /// y when it moved down) to the path: the end point sideways and farther, the middle point higher; both move
    /// <see cref="Follow"/> of the remaining way there.
    /// </summary>
    public void PointControl(float x, float y)
    {
        _pointEndX = Mathf.Clamp(horizontalThrowPower * (x / -6f) * (pointEndMaxX - pointEndMinX), pointEndMinX, pointEndMaxX);
        _pointMidX = 0.7f * _pointEndX;
        VerticalControl(0.5f * y);
        if (Game.Counter < parabolaControllers.Length) startPoint.position = parabolaControllers[Game.Counter].transform.position;
        pointEnd = new Vector3(_pointEndX, pointEndY, _pointEndZ);
        pointMid = new Vector3(_pointMidX, _pointMidY, 0.5f * _pointEndZ);
        endPoint.localPosition = Vector3.LerpClamped(endPoint.localPosition, pointEnd, Follow);
        midPoint.localPosition = Vector3.LerpClamped(midPoint.localPosition, pointMid, Follow);
    }

    /// <summary>Upward travel (negative) throws farther with the middle point at its lowest; downward keeps the end near and raises the middle.</summary>
    public void VerticalControl(float inputValue)
    {
        _pointEndZ = Mathf.Clamp(-(verticalThrowPower * (pointEndMaxZ - pointEndMinZ) * inputValue), pointEndMinZ, pointEndMaxZ);
        _pointMidY = Mathf.Clamp(verticalThrowPower * (pointMidMaxY - pointMidMinY) * inputValue, pointMidMinY, pointMidMaxY);
    }

    /// <summary>The guide turns green over the target (with a light haptic) or back; nothing once every ball is thrown.</summary>
    public void ChangeMaterial(bool turnToGreen)
    {
        if (Game.Counter >= parabolaControllers.Length) return;
        if (turnToGreen)
        {
            if (!Game.GameFinished) VibrationManager.Vibrate(HapticTypes.LightImpact);
            parabolaControllers[Game.Counter].ChangeMaterial(greenMaterial);
        }
        else
        {
            VibrationManager.ReleaseVibration();
            parabolaControllers[Game.Counter].ChangeMaterial(normalMaterial);
        }
    }

    /// <summary>A guide dot entered the target: the guide turns green with the first.</summary>
    internal void GuideEnteredTarget()
    {
        if (++_guideHits == 1) ChangeMaterial(true);
    }

    /// <summary>A guide dot left the target: the guide turns back with the last.</summary>
    internal void GuideLeftTarget()
    {
        if (_guideHits == 0) return;
        if (--_guideHits == 0) ChangeMaterial(false);
    }

    /// <summary>Ends the wait for <paramref name="ball"/>'s first contact: true (and the next ball may be aimed) when it is the ball in flight.</summary>
    internal bool EndFlight(Ball ball)
    {
        if (_inFlight == null || _inFlight.gameObject != ball.gameObject) return false;
        _inFlight.StopFollow();
        _inFlight = null;
        inputAllowed = true;
        return true;
    }

    protected override void Update()
    {
        if (_inFlight == null || _inFlight.Animation) return;
        _fallingFor += Time.deltaTime;
        if (_fallingFor < MissTimeout) return;
        ParabolaController missed = _inFlight;
        _inFlight = null;
        inputAllowed = true;
        if (missed.TryGetComponent(out Ball ball)) Game.OnBallMissed(ball);
    }

    private void PointGun()
    {
        if (_ballgun == null || midPoint == null) return;
        Vector3 to = midPoint.position - _ballgun.transform.position;
        if (to.LengthSquared() > 1e-8f) _ballgun.transform.rotation = Quaternion.LookRotation(to);
    }
}
