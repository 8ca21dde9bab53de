using com.movarta.sdk.Backends;
using Engine;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// The stored session number the router stamps on every event: one more each launch (the first launch
/// has 0) and one more after every return from more than 120 seconds in the background, which also
/// restarts the launch's event numbering.
/// </summary>
public static class MovartaSessionTracking
{
    public const double NewSessionAfterSeconds = 120;

    private static DateTime _userLeftAppDT;
    private static readonly Action _onWentBG = OnWentBG;
    private static readonly Action _onCameFG = OnCameFG;

    private static int _userSessionNumber
    {
        get => UserData.Load<int>(UserDataKeys.SDK_USER_SESSION_COUNT, -1);
        set => UserData.Save(UserDataKeys.SDK_USER_SESSION_COUNT, value);
    }

    /// <summary>Start-up hook (after assemblies load).</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void RegisterSessionHandling()
    {
        _userSessionNumber += 1;
        MovartaSDK.AddListener(MovartaEvent.BackgroundHandling.OnBackground, _onWentBG);
        MovartaSDK.AddListener(MovartaEvent.BackgroundHandling.OnForeground, _onCameFG);
    }

    public static void OnWentBG() => _userLeftAppDT = BackendClock.UtcNow;

    public static void OnCameFG()
    {
        if ((BackendClock.UtcNow - _userLeftAppDT).TotalSeconds <= NewSessionAfterSeconds) return;
        _userSessionNumber += 1;
        UserSessionData.SetUserSessionValue(UserSessionDataKeys.USER_SESSION_EVENT_COUNT, 0);
        MovartaSDK.SendAnalyticEvent("SDK_NEW_SESSION_AFTER_BG");
    }

    [StaticReset]
    internal static void Reset() => _userLeftAppDT = default;
}
