using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>
/// The slingshot aim: while a press on the play area is open, pulling back from where the finger went down moves
/// the path's middle and end point (further back throws further and higher, sideways throws sideways) with the
/// guide dots shown; lifting the finger throws the ball along the path. It runs before the ball's follower, so the
/// guide is placed on this frame's aim (never a frame of the previous path).
/// </summary>
[DefaultExecutionOrder(-10)]
public sealed class RouteControl : MonoBehaviour
{
    internal ParabolaController parabolaController = null!;
    internal BallThrowed ballThrowed = null!;
    /// <summary>Input is ignored: no press is open on the play area.</summary>
    public bool closeAllInputs = true;
    /// <summary>A throw may start: no ball is on its way and throws are left.</summary>
    public bool inputAllowed = true;
    /// <summary>A touch began while the input was open.</summary>
    public bool inputBegan;
    internal Transform midPoint = null!, endPoint = null!;
    public Vector3 pointMid, pointEnd;
    public float verticalThrowPower = 13f;
    public float horizontalThrowPower = 5f;
    public float pointEndMinZ = 2f, pointEndMaxZ = 8f;
    public float pointEndMinX = -2.5f, pointEndMaxX = 2.5f;
    public float pointEndY = -1f;
    public float pointMidMinY = 0.5f, pointMidMaxY = 2f;
    [NonSerialized] public float _pointEndZ, _pointEndX, _pointMidX, _pointMidY;
    [NonSerialized] public Vector2 touchPositionStart, touchPositionMove, touchPositionDiff;
    [NonSerialized] private ThrowBeachBallController? _controller;

    /// <summary>Seconds of the ball's turn from its idle to its thrown rotation.</summary>
    public const float SpinSeconds = 0.3f;

    protected override void Awake() => _controller = GetComponentInParent<ThrowBeachBallController>();

    protected override void Update() => InputControl();

    /// <summary>One frame of aiming and throwing.</summary>
    public void InputControl()
    {
        if (closeAllInputs) return;
        InputManager.Read();
        if (!inputAllowed) return;
        if (InputManager._began)
        {
            touchPositionStart = InputManager.TouchPosition();
            inputBegan = true;
            VibrationManager.PlayDirect(HapticTypes.Selection);
        }
        if (InputManager._handling && inputBegan)
        {
            parabolaController.ActivateGuideObjects(true);
            touchPositionMove = InputManager.TouchPosition();
            touchPositionDiff = touchPositionStart - touchPositionMove;
            PointControl(touchPositionDiff.X, touchPositionDiff.Y);
        }
        if (InputManager._ended && inputBegan) Throw();
    }

    private void Throw()
    {
        inputBegan = false;
        parabolaController.ActivateGuideObjects(false);
        // The limit is checked as the ball leaves: no throw once they are used up or the level is decided.
        if (_controller != null && !_controller.HasThrowsLeft) return;
        inputAllowed = false;
        parabolaController.FollowParabola();
        ballThrowed.StartIdleAnim();
        ballThrowed.Thrown();
        Transform model = ballThrowed.ballModel.transform;
        model.rotation = ballThrowed.idleRotation.rotation;
        Tween.Rotate(ballThrowed.ballModel, ballThrowed.throwedRotation.eulerAngles, SpinSeconds);
        ballThrowed.ballModel.SetActive(true);
        _controller?.ballPosController.MoveBalls();
        VibrationManager.PlayDirect(HapticTypes.LightImpact);
    }

    /// <summary>
    /// The aim from the pull (start − now, as fractions of the screen: x positive when the finger went left, y
    /// positive when it went down): the end point's x and z and the middle point's x and height, each clamped.
    /// </summary>
    public void PointControl(float x, float y)
    {
        _pointEndX = Math.Clamp(horizontalThrowPower * (pointEndMaxX - pointEndMinX) * x, pointEndMinX, pointEndMaxX);
        _pointMidX = _pointEndX * 0.7f;
        VerticalControl(y);
        pointEnd = new Vector3(_pointEndX, pointEndY, _pointEndZ);
        pointMid = new Vector3(_pointMidX, _pointMidY, _pointEndZ * 0.5f);
        endPoint.localPosition = pointEnd;
        midPoint.localPosition = pointMid;
    }

    /// <summary>How far and how high from the pull back.</summary>
    public void VerticalControl(float inputValue)
    {
        _pointEndZ = Math.Clamp(verticalThrowPower * (pointEndMaxZ - pointEndMinZ) * inputValue, pointEndMinZ, pointEndMaxZ);
        _pointMidY = Math.Clamp(verticalThrowPower * (pointMidMaxY - pointMidMinY) * inputValue, pointMidMinY, pointMidMaxY);
    }
}
