using Engine;
using Utilities;

namespace GameMechBehaviours.MiniGames.CrossRoad;

/// <summary>
/// A shark patrolling its lane from x = -3 to +3 and back, turning at each end; it bites a swimmer (layer 25) that
/// enters its trigger while still crossing: the patrol pauses for "Shark_Attack" and goes on after it.
/// </summary>
public sealed class CrossySharkShark : MonoBehaviour
{
    public const float LaneEnd = 3f;
    public const string AttackState = "Shark_Attack";

    internal Animator? _animator;
    /// <summary>The first direction.</summary>
    internal bool _goingLeft;
    /// <summary>Seconds per patrol leg.</summary>
    internal float _animTime = 4f;
    [NonSerialized] internal TweenWrapper? _tweener;
    [NonSerialized] private CrossySharkMiniGameManager? _manager;
    [NonSerialized] private Action? _onFirstLeg, _onLeg, _resume;

    public bool GoingLeft => _goingLeft;
    public float LegSeconds => _animTime;

    /// <summary>The mini-game this shark bites for (its own, never a later level's).</summary>
    public void Initialize(CrossySharkMiniGameManager manager) => _manager = manager;

    protected override void Awake()
    {
        Face();
        _tweener.CancelIfAny();
        float x = transform.position.X, target = Target;
        _tweener = Tween.MoveX(gameObject, target, _animTime * MathF.Abs(target - x) / (2f * LaneEnd))
            .OnComplete(_onFirstLeg ??= OnFirstLeg).GetWrapped(gameObject);
    }

    private float Target => _goingLeft ? -LaneEnd : LaneEnd;

    private void OnFirstLeg()
    {
        _goingLeft = !_goingLeft;
        Move();
    }

    /// <summary>The endless patrol from where it is to the lane's other end and back, turning at each end.</summary>
    public void Move()
    {
        Face();
        _tweener.CancelIfAny();
        _tweener = Tween.MoveX(gameObject, Target, _animTime).SetLoops(-1, LoopType.PingPong).SetOnCompleteOnRepeat()
            .OnComplete(_onLeg ??= OnLeg).GetWrapped(gameObject);
    }

    private void OnLeg()
    {
        _goingLeft = !_goingLeft;
        Face();
    }

    private void Face() => transform.rotation = Quaternion.Euler(0f, _goingLeft ? 0f : 180f, -15f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != CrossySharkSwimmer.SwimmerLayer) return;
        CrossySharkSwimmer? swimmer = other.GetComponentInParent<CrossySharkSwimmer>();
        if (swimmer == null || swimmer.Dead || swimmer.Saved) return;
        CrossySharkMiniGameManager? manager = _manager ?? Managers.MiniGameSystemManager.CurrentMiniGameManager as CrossySharkMiniGameManager;
        if (manager == null || !manager.HitCar(swimmer)) return; // nothing to bite once the game is over
        if (_tweener == null)
        {
            PlayEatingAnim(null);
            return;
        }
        _tweener.Pause();
        PlayEatingAnim(_resume ??= Resume);
    }

    private void Resume() => _tweener?.Resume();

    public void PlayEatingAnim(Action? action)
    {
        if (_animator != null) this.PlayAnimationNamed(AttackState, _animator, action, 1f);
        else action?.Invoke();
    }

    protected override void OnDestroy() => _tweener.CancelIfAny();
}
