using System.Collections;
using Engine;

/// <summary>
/// Delayed and interpolating routines. The routines are handed back for the caller to start on its own
/// object (<c>StartCoroutine(CoroutineManager.Instance.RunDelayedCoroutine(...))</c>), so they end when that
/// object is switched off or destroyed. Times are scaled game time.
/// </summary>
public sealed class CoroutineManager : MonoBehaviour
{
    private const float Tolerance = 1e-5f;
    private static CoroutineManager? instance;

    /// <summary>The scene's one instance, made on first use on an object named "CoroutineManager".</summary>
    public static CoroutineManager Instance
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            return new GameObject("CoroutineManager").AddComponent<CoroutineManager>();
        }
    }

    protected override void Awake()
    {
        if (instance != null && instance.IsAlive && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    [StaticReset]
    internal static void ResetStatics() => instance = null;

    /// <summary>Waits <paramref name="delayInSeconds"/> (or until the interrupt answers true), then calls <paramref name="action"/>.</summary>
    public IEnumerator RunDelayedCoroutine(float delayInSeconds, Action? action, Func<bool>? interruptCondition = null)
    {
        yield return WaitForSecondsCoroutine(delayInSeconds, interruptCondition);
        action?.Invoke();
    }

    /// <summary>Waits <paramref name="delayInFrames"/> frames, then calls <paramref name="action"/>.</summary>
    public IEnumerator RunDelayedInFramesCoroutine(Action? action, int delayInFrames)
    {
        for (int i = 0; i < delayInFrames; i++) yield return null;
        action?.Invoke();
    }

    /// <summary>
    /// Calls <paramref name="lerpAction"/> with a fraction from 0 towards 1 every frame (or physics step) for
    /// <paramref name="durationInSeconds"/>, ending with 1 and <paramref name="completedAction"/>. An interrupt
    /// ends it at once with the completion but without the final 1.
    /// </summary>
    public IEnumerator LerpCoroutine(Action<float>? lerpAction, Action? completedAction, Func<bool>? interruptCondition, float durationInSeconds, bool useFixedUpdate)
    {
        if (lerpAction == null)
        {
            Debug.LogError("LerpCoroutine --> lerpAction cannot be null!");
            yield break;
        }
        object? step = useFixedUpdate ? new WaitForFixedUpdate() : null;
        float t = 0f;
        if (durationInSeconds <= 0f)
        {
            lerpAction(1f);
            completedAction?.Invoke();
            yield break;
        }
        while (true)
        {
            if (interruptCondition != null && interruptCondition())
            {
                completedAction?.Invoke();
                yield break;
            }
            lerpAction(t);
            t += (useFixedUpdate ? Time.fixedDeltaTime : Time.deltaTime) / durationInSeconds;
            yield return step;
            if (t >= 1f - Tolerance)
            {
                lerpAction(1f);
                completedAction?.Invoke();
                yield break;
            }
        }
    }

    /// <summary>
    /// Adds each frame's scaled time, from the frame it starts in, until <paramref name="duration"/> has been
    /// reached; an interrupt that answers true ends the wait early.
    /// </summary>
    public IEnumerator WaitForSecondsCoroutine(float duration, Func<bool>? interruptCondition = null)
    {
        float elapsed = 0f;
        while (true)
        {
            elapsed += Time.deltaTime;
            if (interruptCondition != null && interruptCondition()) yield break;
            yield return null;
            if (elapsed >= duration - Tolerance) yield break;
        }
    }

    public IEnumerator WaitForFramesCoroutine(int delayInFrames)
    {
        for (int i = 0; i < delayInFrames; i++) yield return null;
    }
}
