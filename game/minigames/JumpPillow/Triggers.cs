using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_JumpPillow.Triggers;

/// <summary>A marker volume the jumper passes: the camera flies to the flight view.</summary>
public sealed class CameraChangeTrigger : MonoBehaviour { }

/// <summary>A marker volume the jumper passes: the camera stops following him.</summary>
public sealed class AfterPoolTrigger : MonoBehaviour { }

/// <summary>The pillow: the jumper's impact catapults the other character with <see cref="throwPower"/> and adds <see cref="score"/>.</summary>
public sealed class HitTrigger : MonoBehaviour
{
    internal float throwPower;
    internal int score;

    public float ThrowPower => throwPower;
    public int Score => score;
}

/// <summary>A pick-up on the way down (+10): collected once, with its "Collect" animation.</summary>
public sealed class ObjectPickTrigger : MonoBehaviour
{
    public static readonly int Collect = Animator.StringToHash("Collect");

    internal Animator animator = null!;

    /// <summary>Plays "Collect" and switches the volume off, so it counts once.</summary>
    public void StartCollectAnim()
    {
        animator.SetTrigger(Collect);
        if (GetComponent<BoxCollider>() is { } box) box.enabled = false;
    }
}

/// <summary>The gauge's finish line on the catapulted character's way: the gauge closes and grades.</summary>
public sealed class ThrowPowerFinishTrigger : MonoBehaviour { }

/// <summary>The water: the catapulted character stops in it with a splash.</summary>
public sealed class PoolTrigger : MonoBehaviour { }

/// <summary>A scoring raft: the catapulted character coming down on it adds <see cref="score"/> and finishes the jump.</summary>
public sealed class PointPlaneTrigger : MonoBehaviour
{
    internal Animator pointAnimator = null!;
    internal int score;

    public int Score => score;
}

/// <summary>The end line beyond the rafts: the catapulted character sticks to it, adds <see cref="score"/> and finishes the jump.</summary>
public sealed class ThrowedEndLineTrigger : MonoBehaviour
{
    public static readonly int Hit = Animator.StringToHash("Hit");

    internal Animator endLineAnimator = null!;
    internal int score;

    public int Score => score;

    public void PlayHitAnimation() => endLineAnimator.SetTrigger(Hit);
}

/// <summary>
/// The catapulted character's sensor: what it comes down on ends its jump (the first raft or the end line only; the
/// water, or no landing in time, ends it with nothing more), and the gauge's finish line closes the gauge.
/// </summary>
public sealed class CharacterThrownTrigger : MonoBehaviour
{
    internal CharacterThrown character = null!;
    [NonSerialized] private bool _pointPlaneReached;

    /// <summary>A raft, the end line, the water or the landing limit has ended the jump.</summary>
    public bool Landed => _pointPlaneReached;

    private static WaterFallingController Controller => WaterFallingController.Instance!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<PoolTrigger>() != null)
        {
            Rigidbody body = character.mainRigidbody;
            body.velocity = Vector3.Zero;
            body.isKinematic = true;
            Controller.SplashParticle(transform.position);
            LandWithoutScore();
            return;
        }
        if (other.GetComponent<PointPlaneTrigger>() is { } plane)
        {
            if (_pointPlaneReached) return;
            _pointPlaneReached = true;
            Controller.cameraController.CameraFollow = null;
            plane.pointAnimator.SetTrigger(WaterFallingController.Hit);
            Controller.GetScore(plane.score);
            Controller.Finish();
            return;
        }
        if (other.GetComponent<ThrowPowerFinishTrigger>() != null)
        {
            Controller.throwPowerController.CloseThrowPower();
            return;
        }
        if (other.GetComponent<ThrowedEndLineTrigger>() is { } line)
        {
            if (_pointPlaneReached) return;
            character.mainRigidbody.isKinematic = true;
            _pointPlaneReached = true;
            Controller.cameraController.CameraFollow = null;
            line.PlayHitAnimation();
            Controller.GetScore(line.score);
            Controller.Finish();
        }
    }

    /// <summary>Ends a jump that came down on no raft and no end line (the water, or still nothing at the landing limit): no score, finished.</summary>
    public void LandWithoutScore()
    {
        if (_pointPlaneReached) return;
        _pointPlaneReached = true;
        Controller.cameraController.CameraFollow = null;
        Controller.Finish();
    }
}
