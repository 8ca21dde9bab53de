using System.Globalization;
using Engine;
using static com.movarta.sdk.SDKConfig;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// One attribution event for each configured revenue goal the user's lifetime value passes: goals are
/// written "token=threshold" joined by "&amp;"; each fires at most once per install, when the stored total
/// rises strictly above its threshold. Goals already passed at launch are dropped; a goal equal to the
/// stored total is kept, since it has not fired yet.
/// </summary>
public static class MovartaRoasGoalTracking
{
    public const string LogLabel = "MovartaRoasGoalTracking";

    private static Queue<(double Threshold, string Token)> _remainingGoals = new();
    private static readonly Action<object?> _handleLTV = HandleLTV;

    /// <summary>Start-up hook (before the first scene).</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Initialize()
    {
        string text = GetConfigSafe(SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, "");
        if (string.IsNullOrWhiteSpace(text)) return;
        List<(double Threshold, string Token)> goals;
        try { goals = Parse(text); }
        catch (FormatException e)
        {
            MovartaSDK.LogError(LogLabel, "the revenue goals are malformed, none is tracked: " + e.Message);
            return;
        }
        double stored = UserData.Load(UserDataKeys.UserProperties.TL_estLTV_ALL, 0.0);
        List<(double Threshold, string Token)> open = goals.Where(g => g.Threshold >= stored).OrderBy(g => g.Threshold).ToList();
        if (open.Count == 0) return;
        _remainingGoals = new Queue<(double, string)>(open);
        UserData.AddAlteringCallback(UserDataKeys.UserProperties.TL_estLTV_ALL, _handleLTV);
    }

    private static List<(double, string)> Parse(string text)
    {
        var goals = new List<(double, string)>();
        foreach (string item in text.Split('&'))
        {
            string[] parts = item.Split('=');
            if (parts.Length != 2) throw new FormatException($"\"{item}\" is not token=threshold");
            if (!double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double threshold) || !double.IsFinite(threshold))
                throw new FormatException($"the threshold of \"{item}\" is not a number");
            goals.Add((threshold, parts[0]));
        }
        return goals;
    }

    private static void HandleLTV(object? value)
    {
        double ltv;
        try { ltv = Convert.ToDouble(value, CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { return; }
        while (_remainingGoals.Count > 0 && ltv > _remainingGoals.Peek().Threshold)
            MovartaSDK.SendAppTrackingEvent(_remainingGoals.Dequeue().Token);
    }

    /// <summary>The goals not reached yet, lowest first.</summary>
    internal static IReadOnlyCollection<(double Threshold, string Token)> RemainingGoals => _remainingGoals;

    [StaticReset]
    internal static void Reset() => _remainingGoals = new();
}
