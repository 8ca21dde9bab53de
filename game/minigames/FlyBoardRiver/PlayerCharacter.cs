using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver;

/// <summary>
/// The rider. Its follower carries it along the river's path and the camera's follower keeps behind it; a drag moves
/// the steering point (<see cref="characterModel"/>) inside the window around the path (x from -5 to 5, y from -3 to
/// 5, in the follower's space) and the visible rider trails it, half the way every 1/<see cref="controlLerpSensitivity"/> s.
/// </summary>
public sealed class PlayerCharacter : MonoBehaviour
{
    /// <summary>The window around the path and how far a pixel of drag moves the steering point.</summary>
    public const float MinX = -5f, MaxX = 5f, MinY = -3f, MaxY = 5f, UnitsPerPixel = 0.05f;

    public static readonly int Idle = Animator.StringToHash("Idle");
    public static readonly int Fail = Animator.StringToHash("Fail");

    internal SplineFollower splineFollower = null!;
    internal SplineFollower cameraSplineFollower = null!;
    internal Transform characterModel = null!;
    [NonSerialized] internal float characterMoveSpeed;
    internal float controlLerpSensitivity = 6f;
    internal Animator characterAnimator = null!;
    [NonSerialized] private Vector3 _newCharModelPos;
    internal Transform realCharacterModel = null!;

    /// <summary>Raised every frame.</summary>
    public event Action? OnUpdate;

    [NonSerialized] private Action<PointerEventData>? _control;
    [NonSerialized] private Action? _follow;

    /// <summary>The steering point's offset from the path.</summary>
    public Vector3 Offset => _newCharModelPos;

    /// <summary>The ride goes on: both followers at the ride's speed, drags steer, the visible rider trails the steering point.</summary>
    public void Move()
    {
        characterAnimator.SetTrigger(Idle);
        splineFollower.followSpeed = characterMoveSpeed;
        cameraSplineFollower.followSpeed = characterMoveSpeed;
        InputContainer.OnDragInput -= _control ??= ControlCharacter;
        InputContainer.OnDragInput += _control;
        OnUpdate -= _follow ??= FollowModel;
        OnUpdate += _follow;
    }

    /// <summary>The ride stops where it is: no following, no steering.</summary>
    public void Stop()
    {
        splineFollower.followSpeed = 0f;
        cameraSplineFollower.followSpeed = 0f;
        if (_control != null) InputContainer.OnDragInput -= _control;
        if (_follow != null) OnUpdate -= _follow;
    }

    /// <summary>A drag of (dx, dy) pixels moves the steering point by a twentieth of a unit a pixel, within the window.</summary>
    public void ControlCharacter(PointerEventData e)
    {
        _newCharModelPos.X = Math.Clamp(_newCharModelPos.X + e.delta.X * UnitsPerPixel, MinX, MaxX);
        _newCharModelPos.Y = Math.Clamp(_newCharModelPos.Y + e.delta.Y * UnitsPerPixel, MinY, MaxY);
        characterModel.localPosition = _newCharModelPos;
    }

    private void FollowModel()
    {
        float t = Mathf.Clamp01(1f - MathF.Pow(0.5f, Time.deltaTime * controlLerpSensitivity));
        Vector3 real = realCharacterModel.position;
        realCharacterModel.position = real + (characterModel.position - real) * t;
    }

    protected override void Update() => OnUpdate?.Invoke();
}
