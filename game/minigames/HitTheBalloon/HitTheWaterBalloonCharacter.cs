using System.Collections;
using Engine;
using Utilities;

namespace GameMechBehaviours.MiniGames.HitTheBalloon;

/// <summary>
/// The walker: walks three units on to the next balloon (the camera moves along with it), hits a balloon (a
/// hit judged during a walk waits until the walk has played out), jump-hits the last one, or falls. Its
/// animation waits run on the manager; the pending hit sequence runs on the walker.
/// </summary>
public sealed class HitTheWaterBalloonCharacter : MonoBehaviour
{
    public const float WalkDistance = 3f;
    public const float WalkSeconds = 1.2666667f;

    [NonSerialized] private HitTheWaterBalloonMiniGameManager? _hitTheWaterBalloonMiniGameManager;
    internal string _walkAnim = "";
    internal string _hitAnim = "";
    internal string _fallAnim = "";
    internal string _jumpHit = "";
    internal Animator _animator = null!;
    [NonSerialized] private TweenWrapper? _walkTween;
    [NonSerialized] private TweenWrapper? _cameraTween;
    /// <summary>Where the next walk starts.</summary>
    [NonSerialized] public Vector3 lastPos;
    /// <summary>Where the camera's next move starts.</summary>
    [NonSerialized] public Vector3 cameraLastPos;
    [NonSerialized] private Coroutine? _coroutine;
    [NonSerialized] private bool _walking;
    [NonSerialized] private GameObject? _camera;
    [NonSerialized] private Action? _walked, _cameraMoved;

    private HitTheWaterBalloonMiniGameManager Owner => _hitTheWaterBalloonMiniGameManager!;

    /// <summary>A walk animation is playing.</summary>
    public bool Walking => _walking;

    public Animator Animator => _animator;
    public string WalkState => _walkAnim;
    public string HitState => _hitAnim;
    public string FallState => _fallAnim;
    public string JumpHitState => _jumpHit;

    public void Initialize(HitTheWaterBalloonMiniGameManager manager)
    {
        _hitTheWaterBalloonMiniGameManager = manager;
        lastPos = transform.position;
        _camera = manager.MiniGameCamera.gameObject;
        cameraLastPos = _camera.transform.position;
    }

    /// <summary>Walks <see cref="WalkDistance"/> forward with the camera; <paramref name="action"/> (if any) when the walk animation ends.</summary>
    public void Walk(Action? action)
    {
        if (_walking) return;
        StopHitSequence();
        _walkTween.CancelIfAny();
        _cameraTween.CancelIfAny();
        _walking = true;
        _walkTween = Tween.MoveZ(gameObject, lastPos.Z + WalkDistance, WalkSeconds)
            .OnComplete(_walked ??= () => lastPos = transform.position).GetWrapped(gameObject);
        GameObject cam = _camera!;
        _cameraTween = Tween.MoveZ(cam, cameraLastPos.Z + WalkDistance, WalkSeconds)
            .OnComplete(_cameraMoved ??= () => cameraLastPos = _camera!.transform.position).GetWrapped(cam);
        Owner.PlayAnimationNamed(_walkAnim, _animator, () =>
        {
            action?.Invoke();
            _walking = false;
        }, 1f);
    }

    /// <summary>Once no walk is playing: <paramref name="action1"/>, then the hit; <paramref name="action2"/> when the hit ends.</summary>
    public void Hit(Action? action1, Action? action2) => StartHitSequence(_hitAnim, action1, action2);

    /// <summary>The same with the jump-hit of the last balloon.</summary>
    public void HitJump(Action? action1, Action? action2) => StartHitSequence(_jumpHit, action1, action2);

    private void StartHitSequence(string state, Action? action1, Action? action2)
    {
        StopHitSequence();
        _coroutine = StartCoroutine(WaitUntilWalkFinished(state, action1, action2));
    }

    private IEnumerator WaitUntilWalkFinished(string state, Action? action1, Action? action2)
    {
        while (_walking) yield return null;
        _coroutine = null;
        action1?.Invoke();
        Owner.PlayAnimationNamed(state, _animator, action2, 1f);
    }

    /// <summary>Drops the pending hit, stops where it is and falls; <paramref name="action"/> when the fall ends.</summary>
    public void Fall(Action? action)
    {
        StopHitSequence();
        _walkTween.CancelIfAny();
        _cameraTween.CancelIfAny();
        Owner.PlayAnimationNamed(_fallAnim, _animator, action, 1f);
    }

    private void StopHitSequence()
    {
        if (_coroutine != null) StopCoroutine(_coroutine);
        _coroutine = null;
    }
}
