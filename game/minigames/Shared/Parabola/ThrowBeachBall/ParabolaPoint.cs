using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>A guide dot of the ThrowBeachBall path that can turn green.</summary>
public sealed class ParabolaPoint : MonoBehaviour
{
    internal Material? _defaultMat;
    internal Material? _greenMat;
    internal MeshRenderer? _meshRenderer;

    /// <summary>Green, with one light haptic, or back to the default material.</summary>
    public void ChangeMaterial(bool isGreen)
    {
        if (isGreen) VibrationManager.Vibrate(HapticTypes.LightImpact);
        if (_meshRenderer != null) _meshRenderer.sharedMaterial = isGreen ? _greenMat : _defaultMat;
    }
}
