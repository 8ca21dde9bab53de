using Engine;

namespace Game.Art;

/// <summary>
/// Lets a figure's state machine know whether the body that carries it is on the move: the animator's bool
/// "Moving" follows the body's speed over the ground (above <see cref="Threshold"/>), so its states can switch
/// between standing and running (see <see cref="ClipLibrary"/>'s idle and run clips).
/// </summary>
public sealed class MovingFigure : MonoBehaviour
{
    public const string MovingParameter = "Moving";
    public static readonly int Moving = Animator.StringToHash(MovingParameter);

    internal Rigidbody body = null!;
    internal Animator animator = null!;
    internal float Threshold = 0.25f;

    /// <summary>Watches <paramref name="carrier"/> from now on (a figure that changes hands).</summary>
    public void Follow(Rigidbody carrier) => body = carrier;

    protected override void Update()
    {
        Vector3 v = body.isKinematic ? Vector3.Zero : body.velocity;
        animator.SetBool(Moving, v.X * v.X + v.Z * v.Z > Threshold * Threshold);
    }

    /// <summary>Adds the bool to <paramref name="controller"/> and switches <paramref name="still"/> and <paramref name="run"/> by it.</summary>
    public static void Wire(AnimatorController controller, string still, string run)
    {
        controller.AddBool(MovingParameter, false);
        AnimatorState a = controller.FindState(still) ?? throw new ArgumentException($"no state '{still}' in '{controller.name}'", nameof(still));
        AnimatorState b = controller.FindState(run) ?? throw new ArgumentException($"no state '{run}' in '{controller.name}'", nameof(run));
        a.AddTransition(b).When(MovingParameter);
        b.AddTransition(a).WhenNot(MovingParameter);
    }
}
