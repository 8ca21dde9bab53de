using Engine;

namespace GameMechBehaviours.MetaMiniGames.ChestOpening;

/// <summary>One key of the chest room's row: used on a chest, and fresh again at the next visit or after the extra keys.</summary>
public sealed class KeyBehaviour : MonoBehaviour
{
    public const string UseTrigger = "Use";
    public const string ResetTrigger = "Reset";

    internal Animator? _animator;

    public bool IsUsed { get; private set; }

    public void UseKey()
    {
        IsUsed = true;
        if (_animator != null && _animator.isActiveAndEnabled) _animator.SetTrigger(UseTrigger);
    }

    public void ResetKey()
    {
        IsUsed = false;
        if (_animator != null && _animator.isActiveAndEnabled) _animator.SetTrigger(ResetTrigger);
    }
}
