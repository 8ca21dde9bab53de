using System.Collections;
using Engine;

namespace com.movarta.sdk;

/// <summary>Delayed work for plain SDK classes, hosted on a persistent scene object. Reach it through <see cref="MovartaSDK.CoroutineRunner"/>.</summary>
public interface ICoroutineRunner
{
    /// <summary>Calls <paramref name="onComplete"/> after <paramref name="time"/> seconds of real time.</summary>
    Coroutine DoAfterSecondsRealtime(float time, Action? onComplete);

    /// <summary>Calls <paramref name="onComplete"/> after <paramref name="time"/> seconds of scaled game time.</summary>
    Coroutine DoAfterSeconds(float time, Action? onComplete);

    /// <summary>Calls <paramref name="onComplete"/> on the first frame on which <paramref name="condition"/> is true.</summary>
    Coroutine DoAfterCondition(Func<bool> condition, Action? onComplete);

    Coroutine StartCoroutine(IEnumerator routine);

    /// <summary>Stops a routine; its callback never runs.</summary>
    void StopCoroutine(Coroutine routine);
}

/// <summary>The SDK's deferred-routine runner on the persistent object "MovartaCoroutineRunner".</summary>
public sealed class MovartaCoroutineRunner : ICoroutineRunner
{
    public const string ObjectName = "MovartaCoroutineRunner";

    /// <summary>The empty component that hosts every routine of the runner.</summary>
    public sealed class MovartaCoroutineRunnerBehaviour : MonoBehaviour { }

    private static ICoroutineRunner? _runnerInterfaceInstance;
    private readonly MovartaCoroutineRunnerBehaviour _runnerInstance;

    private MovartaCoroutineRunner()
    {
        var go = new GameObject(ObjectName);
        SceneObject.DontDestroyOnLoad(go);
        _runnerInstance = go.AddComponent<MovartaCoroutineRunnerBehaviour>();
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Coroutines.GetCoroutineRunner, () => GetRunnerInstance());
    }

    /// <summary>Start-up hook (before the first scene): creates the runner, binds it and sends "Engine_CoroutineRunner_OnReady".</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Init()
    {
        if (_runnerInterfaceInstance != null) return;
        _runnerInterfaceInstance = new MovartaCoroutineRunner();
        MovartaSDK.SendSDKEvent(MovartaEvent.Engine.CoroutineRunner.OnReady);
    }

    public static ICoroutineRunner? GetRunnerInstance() => _runnerInterfaceInstance;

    public Coroutine DoAfterSecondsRealtime(float time, Action? onComplete) => CoroutineUtilities.DoAfterSecondsRealtime(_runnerInstance, time, onComplete);
    public Coroutine DoAfterSeconds(float time, Action? onComplete) => CoroutineUtilities.DoAfterSeconds(_runnerInstance, time, onComplete);
    public Coroutine DoAfterCondition(Func<bool> condition, Action? onComplete) => CoroutineUtilities.DoAfterCondition(_runnerInstance, condition, onComplete);
    public Coroutine StartCoroutine(IEnumerator routine) => _runnerInstance.StartCoroutine(routine);
    public void StopCoroutine(Coroutine routine) => CoroutineUtilities.StopCoroutine(_runnerInstance, routine);

    [StaticReset]
    internal static void Reset() => _runnerInterfaceInstance = null;
}

/// <summary>The delayed-action routines, started on a given host component.</summary>
public static class CoroutineUtilities
{
    public static Coroutine DoAfterSecondsRealtime(MonoBehaviour host, float time, Action? onComplete)
        => host.StartCoroutine(AfterRealtime(time, onComplete));

    public static Coroutine DoAfterSeconds(MonoBehaviour host, float time, Action? onComplete)
        => host.StartCoroutine(AfterSeconds(time, onComplete));

    public static Coroutine DoAfterCondition(MonoBehaviour host, Func<bool> condition, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return host.StartCoroutine(AfterCondition(condition, onComplete));
    }

    public static void StopCoroutine(MonoBehaviour host, Coroutine routine) => host.StopCoroutine(routine);

    private static IEnumerator AfterRealtime(float time, Action? onComplete)
    {
        yield return new WaitForSecondsRealtime(time);
        onComplete?.Invoke();
    }

    private static IEnumerator AfterSeconds(float time, Action? onComplete)
    {
        yield return new WaitForSeconds(time);
        onComplete?.Invoke();
    }

    private static IEnumerator AfterCondition(Func<bool> condition, Action? onComplete)
    {
        yield return new WaitUntil(condition);
        onComplete?.Invoke();
    }
}
