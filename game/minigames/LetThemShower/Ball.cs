using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower;

/// <summary>
/// A water drop (a 2D body): coloured ("collected") or plain. A plain drop that touches a coloured one turns
/// coloured for good: its drop and its trail take the coloured material, with a light haptic.
/// </summary>
public sealed class Ball : MonoBehaviour
{
    internal bool collected;
    internal MeshRenderer renderer = null!;
    internal TrailRenderer? trailRenderer;
    internal Material collectedDropMat = null!;
    /// <summary>The drop has reached the collect area once; it counts no more.</summary>
    [NonSerialized] internal bool _counted;

    public bool Collected => collected;
    public bool Counted => _counted;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collected || collision.gameObject.GetComponent<Ball>() is not { collected: true }) return;
        Collect();
    }

    /// <summary>Turns the drop coloured.</summary>
    public void Collect()
    {
        if (collected) return;
        collected = true;
        renderer.sharedMaterial = collectedDropMat;
        if (trailRenderer != null) trailRenderer.sharedMaterial = collectedDropMat;
        VibrationManager.Vibrate(HapticTypes.LightImpact);
    }
}
