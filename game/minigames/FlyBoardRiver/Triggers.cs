using Engine;
using GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver;

/// <summary>Marks a volume of the river's course that stops the ride.</summary>
public sealed class ObstacleTrigger : MonoBehaviour { }

/// <summary>Marks a volume of the river's course that pays when the rider flies through it.</summary>
public sealed class ScoreTrigger : MonoBehaviour { }

/// <summary>Marks the volume of the course's finish line.</summary>
public sealed class FinishLineTrigger : MonoBehaviour { }

namespace GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver.Triggers
{
    /// <summary>Marks the volume before the finish line where the finish's confetti is let off.</summary>
    public sealed class FinishParticleTrigger : MonoBehaviour { }

    /// <summary>
    /// The rider's sensor: each course volume it enters counts once for the first marker it carries, in this order:
    /// an obstacle, a score volume, the finish line, the finish's confetti.
    /// </summary>
    public sealed class PlayerTrigger : MonoBehaviour
    {
        internal FlyboardGameController controller = null!;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.GetComponent<ObstacleTrigger>() != null) controller.OnObstacle();
            else if (other.GetComponent<ScoreTrigger>() != null) controller.OnScore();
            else if (other.GetComponent<FinishLineTrigger>() != null) controller.OnFinishLine();
            else if (other.GetComponent<FinishParticleTrigger>() != null) controller.OnFinishParticle();
        }
    }
}
