using Engine;

namespace com.movarta.sdk;

/// <summary>
/// Relays the engine's frame, late-frame, focus, pause and quit callbacks as SDK events, so no other SDK
/// class needs to be a scene component, and sends "OnSDKReady" on the first frame on which mediation,
/// remote configuration, attribution and analytics have all reported ready. It runs after every other
/// component, so "Engine_OnLateUpdate" comes after all of a frame's per-frame work.
/// </summary>
[DefaultExecutionOrder(int.MaxValue)]
public sealed class MovartaRuntime : MonoBehaviour
{
    public const string ObjectName = "MovartaRuntime";

    private static Action? _onUpdateEventInvoker;
    private static Action? _onLateUpdateEventInvoker;
    private static Action? _onApplicationFocusTrueEventInvoker;
    private static Action? _onApplicationFocusFalseEventInvoker;
    private static Action? _onApplicationPauseTrueEventInvoker;
    private static Action? _onApplicationPauseFalseEventInvoker;
    private static MovartaRuntime? _instance;

    /// <summary>Start-up hook (before the first scene): binds the invokers, sends "Engine_OnAwake" and creates the relay object.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Initialize()
    {
        if (SceneObject.Alive(_instance)) return;
        MovartaSDK.BindSDKEventInvoker(MovartaEvent.Engine.OnUpdate, out _onUpdateEventInvoker);
        MovartaSDK.BindSDKEventInvoker(MovartaEvent.Engine.OnLateUpdate, out _onLateUpdateEventInvoker);
        MovartaSDK.BindSDKEventInvoker(MovartaEvent.Engine.OnApplicationFocusTrue, out _onApplicationFocusTrueEventInvoker);
        MovartaSDK.BindSDKEventInvoker(MovartaEvent.Engine.OnApplicationFocusFalse, out _onApplicationFocusFalseEventInvoker);
        MovartaSDK.BindSDKEventInvoker(MovartaEvent.Engine.OnApplicationPauseTrue, out _onApplicationPauseTrueEventInvoker);
        MovartaSDK.BindSDKEventInvoker(MovartaEvent.Engine.OnApplicationPauseFalse, out _onApplicationPauseFalseEventInvoker);
        MovartaSDK.SendSDKEvent(MovartaEvent.Engine.OnAwake);
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<MovartaRuntime>();
    }

    protected override void Start()
    {
        MovartaSDK.SendSDKEvent(MovartaEvent.Engine.OnStart);
        MovartaSDK.Pipeline readiness = MovartaSDK.Pipeline.Create()
            .AddSuccessCondition(static () => MovartaSDK.IsEventEmitted(MovartaEvent.Advertisement.OnMediationSdkInitializedEvent))
            .AddSuccessCondition(static () => MovartaSDK.IsEventEmitted(MovartaEvent.RemoteConfig.FetchingCompleted))
            .AddSuccessCondition(static () => MovartaSDK.IsEventEmitted(MovartaEvent.InternalAppTracking.AppTrackerInitialized))
            .AddSuccessCondition(static () => MovartaSDK.IsEventEmitted(MovartaEvent.Analytics.ANALYTICS_INITIALIZED));
        readiness.AddSuccessCallback(() =>
            {
                MovartaSDK.SendSDKEvent(MovartaEvent.ON_SDK_READY);
                readiness.UnbindEvaluationFromEngineUpdate();
            })
            .SetRunRepeatedly()
            .BindEvaluationToEngineUpdate();
    }

    protected override void Update() => _onUpdateEventInvoker?.Invoke();

    protected override void LateUpdate() => _onLateUpdateEventInvoker?.Invoke();

    protected override void OnApplicationFocus(bool hasFocus)
        => (hasFocus ? _onApplicationFocusTrueEventInvoker : _onApplicationFocusFalseEventInvoker)?.Invoke();

    protected override void OnApplicationPause(bool pauseStatus)
        => (pauseStatus ? _onApplicationPauseTrueEventInvoker : _onApplicationPauseFalseEventInvoker)?.Invoke();

    protected override void OnApplicationQuit() => MovartaSDK.SendSDKEvent(MovartaEvent.Engine.OnApplicationQuit);

    [StaticReset]
    internal static void Reset()
    {
        _onUpdateEventInvoker = _onLateUpdateEventInvoker = null;
        _onApplicationFocusTrueEventInvoker = _onApplicationFocusFalseEventInvoker = null;
        _onApplicationPauseTrueEventInvoker = _onApplicationPauseFalseEventInvoker = null;
        _instance = null;
    }
}
