using com.movarta.sdk;

/// <summary>The few SDK questions the game asks that have no answer while no ad module is bound.</summary>
public static class GameSdk
{
    /// <summary>Whether a rewarded ad can be shown now; false while no ad module has bound its query.</summary>
    public static bool IsRewardedAdReady()
    {
        try { return MovartaSDK.IsRewardedAdReady(); }
        catch (KeyNotFoundException) { return false; }
    }
}
