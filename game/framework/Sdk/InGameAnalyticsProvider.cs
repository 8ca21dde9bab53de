using Engine;
using Managers;

namespace com.movarta.sdk;

/// <summary>
/// The game's answers to the SDK's questions about the running level. The SDK finds this class and its
/// three functions by name at run time: keep the names and signatures.
/// </summary>
public static class InGameAnalyticsProvider
{
    /// <summary>The 1-based level number; fails before the first level has loaded.</summary>
    public static int GetCurrentLevelIndex() => RequireSession().CurrentLevelIndex + 1;

    /// <summary>The level id's name, for example "Ka"; fails before the first level has loaded.</summary>
    public static string GetCurrentLevelTag() => RequireSession().CurrentLevelID.ToString();

    /// <summary>No additional parameters.</summary>
    public static Dictionary<string, object>? GetAdditionalAnalytics()
    {
        Debug.LogWarning("GetAdditionalAnalytics is NOT IMPLEMENTED!");
        return null;
    }

    private static LevelManager.SessionData RequireSession()
    {
        LevelManager.SessionData? s = LevelManager.Session;
        if (s == null || LevelManager.Instance?.CurrentLevelData == null) throw new InvalidOperationException("no level is running yet");
        return s;
    }
}
