using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver;

/// <summary>
/// A decoration of the course that plays <see cref="AnimationName"/> from its start when a collider on the physics
/// layer <see cref="CollisionLayerIndex"/> enters its trigger, unless it is playing one of <see cref="NotInterruptibleAnimations"/>.
/// </summary>
public sealed class CollideAnimationScript : MonoBehaviour
{
    public string AnimationName = "";
    public string[] NotInterruptibleAnimations = [];
    public int CollisionLayerIndex;
    [NonSerialized] private Animator? _animator;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_animator == null || other.gameObject.layer != CollisionLayerIndex) return;
        AnimatorStateInfo state = _animator.GetCurrentAnimatorStateInfo(0);
        foreach (string name in NotInterruptibleAnimations)
            if (state.IsName(name)) return;
        _animator.Play(AnimationName, 0, 0f);
    }
}

/// <summary>On a path: when enabled, has the path on its object sample itself again, unless the path never updates.</summary>
public sealed class SplineFixer : MonoBehaviour
{
    protected override void OnEnable()
    {
        Spline? spline = GetComponent<Spline>();
        if (spline != null && !spline.neverUpdate) spline.Rebuild();
    }
}
