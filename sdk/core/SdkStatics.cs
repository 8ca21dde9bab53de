using Engine;

namespace com.movarta.sdk;

/// <summary>The SDK's static state, returned to its start state whenever a world is created.</summary>
internal static class SdkStatics
{
    [StaticReset]
    internal static void ResetStatics()
    {
        UserData.Reset();
        MovartaSDK.ResetEvents();
        MovartaSDK.FunctionBinder.Reset();
        MovartaSDK.Pipeline.Reset();
        MovartaRuntime.Reset();
        MovartaCoroutineRunner.Reset();
        TouchTrackingUtility.Reset();
        RatingSystem.Reset();
        SDKConfig.Reset();
        UserSessionData.Reset();
        GlobalData.Reset();
        Timer.ClearCache();
    }
}
