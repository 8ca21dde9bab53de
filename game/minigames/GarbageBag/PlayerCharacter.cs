using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_GarbageBag;

/// <summary>
/// The walker's sensor and bag: an item it touches is collected (once), flies shrinking into the bag's mouth, and
/// then the bag swells by the share of the level's count collected; when two items are left, they blink.
/// </summary>
public sealed class PlayerCharacter : MonoBehaviour
{
    public static readonly int CollectId = Animator.StringToHash("Collect");
    public const float FlySeconds = 0.2f, SwellSeconds = 0.15f;

    internal Transform collectPosition = null!;
    internal Animator collectAnimator = null!;
    internal GameObject[] bagBones = [];

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<CollectibleTrigger>() is not { isCollected: false } item || GarbageBagController.Instance is not { } controller) return;
        item.isCollected = true;
        controller.OnCollect();
        Collect(item.gameObject);
    }

    public void Collect(GameObject item)
    {
        collectAnimator.SetTrigger(CollectId);
        Tween.Scale(item, new Vector3(0.5f, 0.5f, 0.5f), FlySeconds).SetEase(Ease.InCirc);
        Tween.Move(item, collectPosition.position, FlySeconds).SetEase(Ease.InCirc).OnComplete(() => OnCollectComplete(item));
    }

    public void OnCollectComplete(GameObject item)
    {
        item.SetActive(false);
        if (GarbageBagController.Instance is not { CurrentLevel: { } level } controller) return;
        float s = 1f + controller.CollectingPercent;
        foreach (GameObject bone in bagBones) Tween.Scale(bone, new Vector3(s, s, s), SwellSeconds);
        level.itemsRemaining.Remove(item.GetComponent<CollectibleTrigger>()!);
        if (level.itemsRemaining.Count == 2)
            foreach (CollectibleTrigger last in level.itemsRemaining) last.Indicate();
    }
}
