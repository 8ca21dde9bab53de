using Engine;
using GameMechBehaviours.MiniGames.MiniGame_JumpPillow.Triggers;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_JumpPillow;

/// <summary>
/// The jumper: follows the fall curve (its spline follower), steered sideways by drags while steering is on (the
/// steering target moves at once within the border, the visible jumper catches up half the distance every third
/// of a second), and meets the level's marker volumes on the way down.
/// </summary>
public sealed class CharacterJumper : MonoBehaviour
{
    public static readonly int Jump = Animator.StringToHash("Jump");
    public static readonly int Hit = Animator.StringToHash("Hit");

    /// <summary>What a pick-up gives.</summary>
    public const int PickUpScore = 10;

    internal Animator characterAnimator = null!;
    internal Transform charNewPosXTransform = null!;
    internal Transform charModelTransform = null!;
    internal Transform cameraFollowTransform = null!;
    internal float directionSpeed;
    internal float xClampBorder;
    [NonSerialized] private float _xTranslation;
    internal float _lerpSpeed = 3f;
    [NonSerialized] private bool _allowMoveCharacter;
    [NonSerialized] private bool _characterHit;
    internal float fallingTime = 6f;
    internal SplineFollower follower = null!;
    [NonSerialized] private Action<PointerEventData>? _move;

    /// <summary>Steering is on.</summary>
    public bool Steering => _allowMoveCharacter;

    /// <summary>The pillow has been hit.</summary>
    public bool HasHitPillow => _characterHit;

    public Transform Model => charModelTransform;
    public Transform SteeringTarget => charNewPosXTransform;
    public float Border => xClampBorder;

    private static WaterFallingController Controller => WaterFallingController.Instance!;

    /// <summary>Steering on: drags on the play area move the jumper sideways.</summary>
    public void EnableInput()
    {
        InputContainer.OnDragInput -= _move ??= MoveCharacter;
        InputContainer.OnDragInput += _move;
        _allowMoveCharacter = true;
    }

    public void DisableInput()
    {
        if (_move != null) InputContainer.OnDragInput -= _move;
        _allowMoveCharacter = false;
    }

    /// <summary>A drag: the steering target moves sideways by the drag's x times the frame time and the speed, within the border.</summary>
    public void MoveCharacter(PointerEventData e)
    {
        _xTranslation = e.delta.X * Time.deltaTime * directionSpeed;
        Vector3 p = charNewPosXTransform.position;
        charNewPosXTransform.position = new Vector3(Math.Clamp(p.X + _xTranslation, -xClampBorder, xClampBorder), p.Y, p.Z);
    }

    protected override void Update()
    {
        if (!_allowMoveCharacter) return;
        float t = Mathf.Clamp01(1f - MathF.Pow(0.5f, Time.deltaTime * _lerpSpeed));
        charModelTransform.position = Vector3.LerpClamped(charModelTransform.position, charNewPosXTransform.position, t);
    }

    public void StartJumpAnimation() => characterAnimator.SetTrigger(Jump);

    public void StartHitAnimation() => characterAnimator.SetTrigger(Hit);

    /// <summary>The first matching marker only: the camera's cues, the pillow (once), a pick-up.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<AfterPoolTrigger>() != null)
        {
            Controller.cameraController.CameraFollow = null;
            return;
        }
        if (other.GetComponent<CameraChangeTrigger>() != null)
        {
            Controller.cameraController.CameraFollowThrowCharacter();
            return;
        }
        if (other.GetComponent<HitTrigger>() is { } hit)
        {
            if (_characterHit) return;
            _characterHit = true;
            Controller.JumperCharacterHitSequence(hit.throwPower);
            VibrationManager.Vibrate(HapticTypes.HeavyImpact);
            Controller.GetScore(hit.score);
            return;
        }
        if (other.GetComponent<ObjectPickTrigger>() is { } pick)
        {
            VibrationManager.Vibrate(HapticTypes.MediumImpact);
            pick.StartCollectAnim();
            Controller.GetScore(PickUpScore);
        }
    }
}
