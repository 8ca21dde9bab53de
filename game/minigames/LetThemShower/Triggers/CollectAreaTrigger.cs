using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Triggers;

/// <summary>
/// The collect area over the shower: whatever enters it sends the camera to the end; a drop entering it for the
/// first time pays (coloured) or costs (plain) and starts the finish countdown anew. A drop that leaves it and
/// comes back counts no more.
/// </summary>
public sealed class CollectAreaTrigger : MonoBehaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        LetThemShowerController? controller = LetThemShowerController.Instance;
        if (controller == null) return;
        controller.Camera.StopCamera();
        if (other.GetComponent<Ball>() is not { } drop || drop._counted) return;
        drop._counted = true;
        if (drop.Collected) controller.OnObjectCollect();
        else controller.OnObjectCollectFail();
    }
}
