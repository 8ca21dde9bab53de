using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_Suitcase;

/// <summary>The trigger volume of one spot in the suitcase; the thing whose <see cref="ObjectToFit.triggerId"/> matches belongs there.</summary>
public sealed class SuitcaseTrigger : MonoBehaviour
{
    internal int triggerId;

    public int TriggerId => triggerId;
}
