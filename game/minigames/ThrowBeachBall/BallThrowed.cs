using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>
/// The thrown beach ball. Its landing is the first trigger it enters on its way: the bucket scores (the ball drops
/// into it and the bucket bounces), the miss container loses it (it pops in a puff of sand). A ball that comes to
/// rest outside every trigger is lost the same way. A landing is handled once, and only for a ball that was thrown:
/// a ball at rest that a moving bucket passes over is not a throw.
/// </summary>
public sealed class BallThrowed : MonoBehaviour
{
    public static readonly int Disappear = Animator.StringToHash("Disappear");
    public static readonly int Idle = Animator.StringToHash("Idle");

    /// <summary>Seconds of the pop after a miss.</summary>
    public const float DisappearSeconds = 0.445f;
    /// <summary>Seconds of the drop into the bucket, and the pause after it before the next throw.</summary>
    public const float DropSeconds = 0.3f, AfterDropSeconds = 0.2f;
    /// <summary>Seconds a ball may lie still after its flight before it counts as lost (its trigger comes in the next physics step).</summary>
    public const float RestSeconds = 0.1f;

    internal GameObject ballModel = null!;
    internal Animator ballAnimator = null!;
    internal ParabolaController parabolaController = null!;
    internal Transform idleRotation = null!, throwedRotation = null!;
    [NonSerialized] public bool animPlaying;
    /// <summary>A landing is being handled; triggers entered meanwhile are ignored.</summary>
    [NonSerialized] public bool triggered;
    internal Transform beachballTransform = null!;
    internal GameObject disappearParticle = null!;
    [NonSerialized] private Vector3 _beachballStartScale;
    [NonSerialized] private ThrowBeachBallController? _controller;
    [NonSerialized] private bool _awaitingLanding;
    [NonSerialized] private float _restedFor;

    /// <summary>The ball was thrown and has not landed yet.</summary>
    public bool AwaitingLanding => _awaitingLanding;

    protected override void Awake()
    {
        _beachballStartScale = beachballTransform.localScale;
        _controller = GetComponentInParent<ThrowBeachBallController>();
    }

    /// <summary>"Idle" on the ball's state machine when it plays, and the ball back at its full size.</summary>
    public void StartIdleAnim()
    {
        if (ballAnimator.isActiveAndEnabled) ballAnimator.SetTrigger(Idle);
        beachballTransform.localScale = _beachballStartScale;
    }

    /// <summary>The throw began: the next landing counts.</summary>
    public void Thrown()
    {
        _awaitingLanding = true;
        _restedFor = 0f;
    }

    protected override void Update()
    {
        if (!_awaitingLanding || triggered || parabolaController.Animation) return;
        _restedFor += Time.deltaTime;
        if (_restedFor >= RestSeconds) Miss();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggered || !_awaitingLanding) return;
        if (other.GetComponent<BallContainer>() != null)
        {
            if (!animPlaying) Miss();
        }
        else if (other.GetComponent<BucketTrigger>() is { } bucket) InBucket(bucket);
        else
        {
            // Something else on the way: the ball is gone and the throw is not counted.
            _awaitingLanding = false;
            parabolaController.StopFollow();
            ballModel.SetActive(false);
            if (_controller != null) _controller.routeControl.inputAllowed = _controller.HasThrowsLeft;
        }
    }

    /// <summary>Lost: the ball pops where it is.</summary>
    private void Miss()
    {
        triggered = true;
        _awaitingLanding = false;
        animPlaying = true;
        VibrationManager.Vibrate(HapticTypes.Failure);
        parabolaController.StopFollow();
        _controller?.SetFail();
        disappearParticle.transform.position = ballModel.transform.position;
        disappearParticle.SetActive(true);
        ballAnimator.SetTrigger(Disappear);
        Tween.DelayedCall(gameObject, DisappearSeconds, () =>
        {
            animPlaying = false;
            ballModel.SetActive(false);
            if (_controller != null) _controller.routeControl.inputAllowed = _controller.HasThrowsLeft;
            triggered = false;
            disappearParticle.SetActive(false);
        });
    }

    /// <summary>In the bucket: the ball drops to the bottom and the bucket bounces.</summary>
    private void InBucket(BucketTrigger bucket)
    {
        triggered = true;
        _awaitingLanding = false;
        VibrationManager.Vibrate(HapticTypes.Success);
        parabolaController.StopFollow();
        _controller?.SetScore();
        bool next = _controller?.HasThrowsLeft ?? true;
        Tween.Move(gameObject, bucket.ballBasketPos.position, DropSeconds);
        Tween.Rotate(gameObject, bucket.ballBasketPos.rotation, DropSeconds);
        Tween.DelayedCall(gameObject, DropSeconds, () =>
        {
            ballModel.SetActive(false);
            bucket.BasketAnim();
            Tween.DelayedCall(gameObject, AfterDropSeconds, () =>
            {
                if (_controller != null) _controller.routeControl.inputAllowed = next && _controller.HasThrowsLeft;
                triggered = false;
            });
        });
    }
}
