using Engine;
using Utilities;

namespace GameMechBehaviours.MiniGames.WaterBall;

/// <summary>
/// The target: walks back and forth along the plank (the walk state played forwards, then backwards through
/// its "Direction" parameter), takes the hit at the centre and falls into the pool (its "Fall" event shows the
/// splash), or dodges at the centre and starts a fresh walk. A superseded wait never calls back.
/// </summary>
public sealed class GreenGuy : MonoBehaviour
{
    public const string WalkState = "GreenChar_2_LeftRight";
    public const string HitState = "GreenChar_2_GettingHit";
    public const string DodgeState = "GreenChar_2_Dodge";
    public const string BurstState = "Balloon_Particle";
    public const string FallEvent = "Fall";

    [NonSerialized] private WaterBallMiniGameManager? _waterBallMiniGameManager;
    internal Vector3 _loopPos;
    internal Vector3 _centerPos;
    internal Animator _greenAnimator = null!;
    internal Animator _balloonHitAnimator = null!;
    internal GameObject _splashObject = null!;
    internal AnimEventTriggerDetector _animEventTriggerDetector = null!;
    [NonSerialized] private Coroutine? _greenCoroutine;
    [NonSerialized] private MonoBehaviour? _greenCoroutineHost;
    [NonSerialized] public bool keepLooping = true;

    public Animator Animator => _greenAnimator;
    public Vector3 LoopPos => _loopPos;
    public Vector3 CenterPos => _centerPos;
    public GameObject SplashObject => _splashObject;

    public void Initialize(WaterBallMiniGameManager manager)
    {
        _waterBallMiniGameManager = manager;
        _animEventTriggerDetector.AnimEventOccured += OnAnimEventOccured;
    }

    protected override void OnDestroy()
    {
        if (_animEventTriggerDetector != null && _animEventTriggerDetector.IsAlive) _animEventTriggerDetector.AnimEventOccured -= OnAnimEventOccured;
    }

    /// <summary>Walks from the start of the loop across and back, then again, while looping is allowed.</summary>
    public void LoopGreenGuy()
    {
        if (!keepLooping) return;
        CancelWait();
        Keep(this, StartCoroutine(Walk()));
    }

    /// <summary>
    /// The walk cycles: from the start of the loop across (the walk state from its start), then back (the same
    /// state played backwards), each leg waited out on the game clock. One routine walks every cycle, so the
    /// walking allocates nothing once it runs.
    /// </summary>
    private System.Collections.IEnumerator Walk()
    {
        while (keepLooping)
        {
            transform.position = _loopPos;
            if (!AnimationWait.Play(WalkState, _greenAnimator, 1f)) yield break;
            for (int leg = 0; leg < 2; leg++)
            {
                while (!_greenAnimator.GetCurrentAnimatorStateInfo(0).IsName(WalkState)) yield return null;
                double end = Time.timeAsDouble + _greenAnimator.GetCurrentAnimatorStateInfo(0).length;
                while (Time.timeAsDouble < end - 1e-6) yield return null;
                if (!keepLooping) yield break;
                // The walk across ended: walk back.
                if (leg == 0) _greenAnimator.SetFloat(AnimationWait.DirectionParameter, -1f);
            }
        }
    }

    /// <summary>The balloon bursts on the target at the centre; it falls into the pool and does not walk again.</summary>
    public void PlayGettingHitAnim(Action? action)
    {
        keepLooping = false;
        CancelWait();
        _balloonHitAnimator.Play(BurstState, 0, 0f);
        transform.position = _centerPos;
        Keep(_waterBallMiniGameManager!, _waterBallMiniGameManager!.PlayAnimationNamed(HitState, _greenAnimator, action, 1f));
    }

    /// <summary>Dodges at the centre, then starts a fresh walk from the start of the loop.</summary>
    public void PlayDodgeAnim()
    {
        keepLooping = false;
        CancelWait();
        transform.position = _centerPos;
        Keep(_waterBallMiniGameManager!, _waterBallMiniGameManager!.PlayAnimationNamed(DodgeState, _greenAnimator, () =>
        {
            keepLooping = true;
            LoopGreenGuy();
        }, 1f));
    }

    public void OnAnimEventOccured(string name)
    {
        if (name == FallEvent) _splashObject.SetActive(true);
    }

    /// <summary>Waits until the walk is the current state, then for one length of it, then calls back.</summary>
    public System.Collections.IEnumerator WaitUntilAnimFinish(Action action) => AnimationWait.WaitUntilAnimFinish(WalkState, _greenAnimator, action);

    /// <summary>Keeps the handle of a wait just started (none when it called back at once: a wait its callback started stays kept).</summary>
    private void Keep(MonoBehaviour host, Coroutine? wait)
    {
        if (wait == null) return;
        _greenCoroutineHost = host;
        _greenCoroutine = wait;
    }

    private void CancelWait()
    {
        if (_greenCoroutine != null && _greenCoroutineHost != null && _greenCoroutineHost.IsAlive) _greenCoroutineHost.StopCoroutine(_greenCoroutine);
        _greenCoroutine = null;
        _greenCoroutineHost = null;
    }
}

/// <summary>The thrower: picks up a balloon and throws it (into the pool on either side, or at the target), and dances.</summary>
public sealed class PurpleGuy : MonoBehaviour
{
    public const string PickUpState = "PurpleChar_pickup";
    public const string ThrowLeftState = "PurpleChar_throw_to_pool_left";
    public const string ThrowRightState = "PurpleChar_throw_to_pool_right";
    public const string ThrowHitState = "PurpleChar_throw_to_CharGreen";
    public const string VictoryState = "PurpleChar_victory";

    [NonSerialized] internal WaterBallMiniGameManager? _waterBallMiniGameManager;
    internal Animator _purpleAnimator = null!;
    [NonSerialized] private Coroutine? _purpleCoroutine;

    public Animator Animator => _purpleAnimator;

    private WaterBallMiniGameManager Manager => _waterBallMiniGameManager!;

    public void PlayPickUpAnim(Action? action)
    {
        CancelWait();
        Keep(Manager.PlayAnimationNamed(PickUpState, _purpleAnimator, action, 1f));
    }

    public void ThrowToLeftAnim(Action? onFinish, Action? onPercentage)
    {
        CancelWait();
        Keep(Manager.PlayAnimationNamed(ThrowLeftState, _purpleAnimator, 0.3f, onFinish, onPercentage, 1f));
    }

    public void ThrowToRightAnim(Action? onFinish, Action? onPercentage)
    {
        CancelWait();
        Keep(Manager.PlayAnimationNamed(ThrowRightState, _purpleAnimator, 0.3f, onFinish, onPercentage, 1f));
    }

    public void ThrowSuccessAnim(Action? action)
    {
        CancelWait();
        Keep(Manager.PlayAnimationNamed(ThrowHitState, _purpleAnimator, 0.5f, action, 1f));
    }

    public void VictoryDanceAnim(Action? action)
    {
        CancelWait();
        Keep(Manager.PlayAnimationNamed(VictoryState, _purpleAnimator, 0.7f, action, 1f));
    }

    /// <summary>Drops the pending wait (the waits run on the manager).</summary>
    private void CancelWait()
    {
        Manager.StopCoroutine(_purpleCoroutine);
        _purpleCoroutine = null;
    }

    /// <summary>Keeps a wait just started (none when it called back at once).</summary>
    private void Keep(Coroutine? wait)
    {
        if (wait != null) _purpleCoroutine = wait;
    }
}
