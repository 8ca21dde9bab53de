using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower;

/// <summary>
/// A level layout: where the camera starts and where it ends (over the shower), the shower scene's animators and
/// the trigger that starts them, and the shower's spray. The layout also holds the drops, the sand, the
/// camera-move triggers and the collect area.
/// </summary>
public sealed class Level : MonoBehaviour
{
    internal GameObject cameraStartTransform = null!;
    internal GameObject cameraEndTransform = null!;
    internal Animator[] finishAnimators = Array.Empty<Animator>();
    internal string finishAnimatorKey = "";
    internal ParticleSystem? finishParticle;

    public Vector3 CameraStart => cameraStartTransform.transform.position;
    public Vector3 CameraEnd => cameraEndTransform.transform.position;
    public IReadOnlyList<Animator> FinishAnimators => finishAnimators;
    public string FinishAnimatorKey => finishAnimatorKey;
    public ParticleSystem? FinishParticle => finishParticle;
}
