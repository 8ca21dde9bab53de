using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_GarbageBag;

/// <summary>The root of a GarbageBag level: the items not yet collected, and how many of them win.</summary>
public sealed class Level : MonoBehaviour
{
    internal List<CollectibleTrigger> itemsRemaining = new();
    internal int itemCount;

    public IReadOnlyList<CollectibleTrigger> ItemsRemaining => itemsRemaining;
    public int ItemCount => itemCount;

    /// <summary>Why the level could never be won, or none: its item count must lie between 1 and the items it holds.</summary>
    public string? Problem()
    {
        foreach (CollectibleTrigger? item in itemsRemaining)
            if (item == null || !item.IsAlive) return "has a missing item";
        if (itemCount < 1) return $"asks for {itemCount} items, which is never reached";
        if (itemCount > itemsRemaining.Count) return $"asks for {itemCount} items but holds {itemsRemaining.Count}";
        return null;
    }
}

/// <summary>A piece of rubbish: a trigger the walker collects once; it blinks when asked (one of the last two).</summary>
public sealed class CollectibleTrigger : MonoBehaviour
{
    public static readonly int IndicateTrigger = Animator.StringToHash("Indicate");

    [NonSerialized] internal bool isCollected;
    internal Animator animator = null!;

    public bool IsCollected => isCollected;

    public void Indicate() => animator.SetTrigger(IndicateTrigger);
}
