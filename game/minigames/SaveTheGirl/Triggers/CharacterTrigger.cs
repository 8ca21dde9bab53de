using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Triggers;

/// <summary>The boy's sensor: the girl's circle first (it opens the finish), then the finish circle; each counts once.</summary>
public sealed class CharacterTrigger : MonoBehaviour
{
    [NonSerialized] internal bool _finishEnabled;

    public bool FinishEnabled => _finishEnabled;

    protected override void OnTriggerEnter(Collider other)
    {
        if (SaveTheGirlGameController.Instance is not { } controller) return;
        if (other.GetComponent<FinishTrigger>() is { reached: false } finish && _finishEnabled)
        {
            finish.reached = true;
            controller.Win();
        }
        else if (other.GetComponent<TargetTrigger>() is { reached: false } target)
        {
            _finishEnabled = true;
            target.reached = true;
            controller.TargetReached();
        }
    }
}

/// <summary>The glowing circle where the girl waits.</summary>
public sealed class TargetTrigger : MonoBehaviour
{
    [NonSerialized] public bool reached;
}

/// <summary>The circle the two must reach together.</summary>
public sealed class FinishTrigger : MonoBehaviour
{
    [NonSerialized] public bool reached;
}
