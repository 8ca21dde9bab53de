using Engine;

namespace com.movarta.sdk;

/// <summary>
/// Turns the engine's pause callbacks into the SDK's background events "BGHANDLE_OnBackground" and
/// "BGHANDLE_OnForeground" (every timer leaves background time out by them), each once per change.
/// </summary>
public static class MovartaBackgroundTracking
{
    private static bool _paused;
    private static readonly Action _onPauseTrue = OnPauseTrue;
    private static readonly Action _onPauseFalse = OnPauseFalse;

    /// <summary>Start-up hook (before the first scene).</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Initialize()
    {
        MovartaSDK.AddListener(MovartaEvent.Engine.OnApplicationPauseTrue, _onPauseTrue);
        MovartaSDK.AddListener(MovartaEvent.Engine.OnApplicationPauseFalse, _onPauseFalse);
    }

    public static void OnPauseTrue()
    {
        if (_paused) return;
        _paused = true;
        MovartaSDK.SendSDKEvent(MovartaEvent.BackgroundHandling.OnBackground);
        MovartaSDK.SendAnalyticEvent("SDK_APP_WENT_BG");
    }

    public static void OnPauseFalse()
    {
        if (!_paused) return;
        _paused = false;
        MovartaSDK.SendSDKEvent(MovartaEvent.BackgroundHandling.OnForeground);
        MovartaSDK.SendAnalyticEvent("SDK_APP_CAME_FG");
    }

    [StaticReset]
    internal static void Reset() => _paused = false;
}
