using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.HitTheBalloon;

/// <summary>
/// The tap bar in front of the current balloon: a ring that comes in ("Tap_Enter"), closes in on the balloon
/// ("ScaleDown", green from its middle on), waits there ("Tap_Idle") for the balloon's window and goes
/// ("Tap_Exit"). A tap is good from the middle of the shrink until the window after it has passed; no tap by
/// then fails the level. The shrink's end and the late-tap timer belong to the try that started them: once the
/// bar is disabled they never act, also not after a later <see cref="StartScale"/>.
/// </summary>
public sealed class HitTheWaterBalloonBar : MonoBehaviour
{
    public const string EnterState = "Tap_Enter";
    public const string ScaleDownState = "ScaleDown";
    public const string IdleState = "Tap_Idle";
    public const string ExitState = "Tap_Exit";

    [NoStaticReset("a table nobody writes")]
    private static readonly HapticTypes[] HalfwayHaptic = [HapticTypes.LightImpact];

    [NonSerialized] private HitTheWaterBalloonMiniGameManager? _hitTheWaterBalloonMiniGameManager;
    internal Animator _animator = null!;
    [NonSerialized] private TweenWrapper? _waitTween;
    [NonSerialized] private bool _dontCompleteScale;
    /// <summary>The shrink animation has finished.</summary>
    [NonSerialized] public bool scaleCompleted;
    [NonSerialized] private float _waitTime;
    /// <summary>Counts the tries and disables: a callback acts only while the count it was started with is current.</summary>
    [NonSerialized] private int _try;
    [NonSerialized] private Coroutine? _hideWait;

    private HitTheWaterBalloonMiniGameManager Owner => _hitTheWaterBalloonMiniGameManager!;

    public Animator Animator => _animator;

    /// <summary>The current balloon's window after the shrink, in seconds.</summary>
    public float WaitTime => _waitTime;

    public void Initialize(HitTheWaterBalloonMiniGameManager manager)
    {
        gameObject.SetActive(false);
        _hitTheWaterBalloonMiniGameManager = manager;
    }

    /// <summary>
    /// Shows the bar for a balloon whose window after the shrink is <paramref name="value"/> seconds and plays its
    /// entry; <paramref name="action"/> (if any) when the entry ends. An exit still playing no longer hides the bar.
    /// </summary>
    public void Enable(float value, Action? action)
    {
        StopHideWait();
        _waitTime = value;
        gameObject.SetActive(true);
        Owner.PlayAnimationNamed(EnterState, _animator, action, 1f);
    }

    /// <summary>Starts the shrink of a new try.</summary>
    public void StartScale()
    {
        _dontCompleteScale = false;
        scaleCompleted = false;
        int attempt = ++_try;
        Owner.PlayAnimationNamed(ScaleDownState, _animator, 0.5f, () => ScaleFinished(attempt), () => Halfway(attempt), 1f);
    }

    private bool Current(int attempt) => attempt == _try && !_dontCompleteScale;

    private void Halfway(int attempt)
    {
        if (Current(attempt)) VibrationManager.TriggerVibration(HalfwayHaptic, 0.2f, false, 1f, false);
    }

    private void ScaleFinished(int attempt)
    {
        if (!Current(attempt)) return;
        scaleCompleted = true;
        _animator.Play(IdleState, 0, 0f);
        _waitTween = Tween.DelayedCall(gameObject, _waitTime, () => LateTapTimeUp(attempt)).GetWrapped(gameObject);
    }

    private void LateTapTimeUp(int attempt)
    {
        if (!Current(attempt)) return;
        Owner.Fail();
        Disable();
    }

    /// <summary>A tap now is good: the shrink has finished, or it is past its middle.</summary>
    public bool IsIndicatorInGreen()
        => scaleCompleted || _animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.5f;

    /// <summary>Ends the try (its pending callbacks do nothing), plays the exit and hides the bar when it ends.</summary>
    public void Disable()
    {
        _dontCompleteScale = true;
        _try++;
        _waitTween.CancelIfAny();
        StopHideWait();
        _hideWait = Owner.PlayAnimationNamed(ExitState, _animator, Hide, 1f);
    }

    private void StopHideWait()
    {
        if (_hideWait != null) Owner.StopCoroutine(_hideWait);
        _hideWait = null;
    }

    private void Hide()
    {
        _hideWait = null;
        gameObject.SetActive(false);
    }
}
