using Managers;

/// <summary>The level parameters that the game's analytic events carry.</summary>
public static class LevelAnalytics
{
    /// <summary>
    /// A new parameter table holding the 1-based level number under <paramref name="levelKey"/> ("Level" or
    /// "LevelIndex") and the level id's name under "LevelTag", in that order; empty while no level is loaded.
    /// </summary>
    public static Dictionary<string, object> Parameters(string levelKey)
    {
        var data = new Dictionary<string, object>(4, StringComparer.Ordinal);
        LevelManager.SessionData? s = LevelManager.Session;
        if (s == null || LevelManager.Instance?.CurrentLevelData == null) return data;
        data[levelKey] = s.CurrentLevelIndex + 1;
        data["LevelTag"] = s.CurrentLevelID.ToString();
        return data;
    }
}
