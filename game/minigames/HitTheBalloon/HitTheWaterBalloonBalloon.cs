using Engine;

namespace GameMechBehaviours.MiniGames.HitTheBalloon;

/// <summary>One water balloon of the row: it bursts once.</summary>
public sealed class HitTheWaterBalloonBalloon : MonoBehaviour
{
    [NonSerialized] private HitTheWaterBalloonMiniGameManager? _hitTheWaterBalloonMiniGameManager;
    internal string _popAnim = "";
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private bool _popped;

    public bool Popped => _popped;

    public void Initialize(HitTheWaterBalloonMiniGameManager manager)
    {
        _hitTheWaterBalloonMiniGameManager = manager;
        _animator = GetComponent<Animator>();
    }

    /// <summary>Bursts the balloon; a burst balloon stays burst.</summary>
    public void Pop()
    {
        if (_popped) return;
        _popped = true;
        _animator?.Play(_popAnim, 0, 0f);
    }
}
