using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_FindThePearl;

/// <summary>
/// A shell: a press on it is the player's pick. Its own state machine opens and closes it: "Open" (opens, shows
/// what it holds, closes again), "Choosen" (the pick: opens and stays open), "Empty" (opens to show it is empty)
/// and "Idle" (closed).
/// </summary>
public sealed class ObjectToClick : MonoBehaviour, IPointerDownHandler
{
    /// <summary>This shell holds the pearl.</summary>
    internal bool isTrueChoice;
    internal Animator _animator = null!;

    public bool IsTrueChoice => isTrueChoice;
    public Animator Animator => _animator;

    public void OnPointerDown(PointerEventData eventData) => FindThePearlController.Instance?.OnObjectClick(this);
}
