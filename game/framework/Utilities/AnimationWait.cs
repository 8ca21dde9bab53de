using System.Collections;
using Engine;

namespace Utilities;

/// <summary>
/// Plays a named state of an animator and calls back when it ends or when a fraction of its length has
/// passed. The waits are routines of the calling component (the host), so they stop with it; the host may
/// stop one early with the handle it gets back. A state the animator lacks is not played: its callbacks run
/// at once. The float parameter "Direction", when the animator has it, is set to the speed (states use it as
/// their speed multiplier; -1 plays backwards).
/// </summary>
public static class AnimationWait
{
    public const string DirectionParameter = "Direction";

    /// <summary>Plays <paramref name="name"/> from its start and calls <paramref name="action"/> when it ends.</summary>
    public static Coroutine? PlayAnimationNamed(this MonoBehaviour host, string name, Animator animator, Action? action, float speed = 1f)
    {
        if (!Play(name, animator, speed))
        {
            action?.Invoke();
            return null;
        }
        return host.StartCoroutine(WaitUntilAnimFinish(name, animator, action));
    }

    /// <summary>
    /// Plays <paramref name="animationName"/>, calls <paramref name="onPercentageReached"/> at
    /// <paramref name="animationPercentage"/> of its length and <paramref name="onAnimationFinished"/> at its
    /// end; hands back the end wait.
    /// </summary>
    public static Coroutine? PlayAnimationNamed(this MonoBehaviour host, string animationName, Animator animator, float animationPercentage,
        Action? onAnimationFinished, Action? onPercentageReached, float animationSpeed = 1f)
    {
        if (!Play(animationName, animator, animationSpeed))
        {
            onAnimationFinished?.Invoke();
            onPercentageReached?.Invoke();
            return null;
        }
        host.StartCoroutine(WaitUntilPercentageReached(animationName, animator, animationPercentage, onPercentageReached));
        return host.StartCoroutine(WaitUntilAnimFinish(animationName, animator, onAnimationFinished));
    }

    /// <summary>Plays <paramref name="animationName"/> and calls <paramref name="onPercentageReached"/> at <paramref name="animationPercentage"/> of its length.</summary>
    public static Coroutine? PlayAnimationNamed(this MonoBehaviour host, string animationName, Animator animator, float animationPercentage,
        Action? onPercentageReached, float animationSpeed = 1f)
    {
        if (!Play(animationName, animator, animationSpeed))
        {
            onPercentageReached?.Invoke();
            return null;
        }
        return host.StartCoroutine(WaitUntilPercentageReached(animationName, animator, animationPercentage, onPercentageReached));
    }

    /// <summary>Waits until <paramref name="name"/> is the current state, then for its length as the animator reports it, then calls back.</summary>
    public static IEnumerator WaitUntilAnimFinish(string name, Animator animator, Action? action)
        => WaitUntilPercentageReached(name, animator, 1f, action);

    /// <summary>Waits until <paramref name="name"/> is the current state, then for <paramref name="percentage"/> of its length, then calls back.</summary>
    public static IEnumerator WaitUntilPercentageReached(string name, Animator animator, float percentage, Action? action)
    {
        while (!animator.GetCurrentAnimatorStateInfo(0).IsName(name)) yield return null;
        // Counted frame by frame on the game clock (as the animator advances), without a wait object.
        double end = Time.timeAsDouble + animator.GetCurrentAnimatorStateInfo(0).length * percentage;
        while (Time.timeAsDouble < end - 1e-6) yield return null;
        action?.Invoke();
    }

    /// <summary>Plays the state from its start with the "Direction" parameters set; false when there is no such state.</summary>
    internal static bool Play(string name, Animator animator, float speed)
    {
        if (string.IsNullOrEmpty(name) || !animator.HasState(name)) return false;
        IReadOnlyList<AnimatorControllerParameter> ps = animator.parameters;
        for (int i = 0; i < ps.Count; i++)
            if (ps[i].type == AnimatorControllerParameterType.Float && ps[i].name == DirectionParameter)
                animator.SetFloat(ps[i].nameHash, speed);
        animator.Play(name, 0, 0f);
        return true;
    }
}
