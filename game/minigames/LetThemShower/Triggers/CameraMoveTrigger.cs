using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Triggers;

/// <summary>A band across the level: a coloured drop entering it brings the camera's target down to its height.</summary>
public sealed class CameraMoveTrigger : MonoBehaviour
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GetComponent<Ball>() is not { Collected: true }) return;
        LetThemShowerController.Instance?.Camera.LowerTarget(transform.position.Y);
    }
}
