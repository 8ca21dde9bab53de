using System.Globalization;
using com.movarta.sdk;
using Engine;
using GameMechBehaviours.Level.Enums;

namespace MGS_Side;

/// <summary>Applies the remote settings to <see cref="GameConfig"/> once the SDK reports that fetching completed.</summary>
public static class RCClientSetup
{
    public const string LevelOrderMismatchError = "Remote LevelIDs are mismatched! Please Try Updating The Application";

    private static readonly Action Apply = ApplySettingsOnApplicationStart;
    private static readonly Action OnFetched = ApplyOnceTheSceneStarted;

    [NoStaticReset("a table nobody writes")]
    private static readonly Dictionary<string, LevelIDs> LevelIdsByName = BuildNames();

    /// <summary>
    /// Start-up hook: applies at once when the fetch already completed, else first thing when it does. The
    /// values an earlier launch fetched, when the SDK serves them, are applied now, before the game scene
    /// starts: the level list is built once, at its start, so a remote level order plays from the next launch on.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void OnInit()
    {
        if (MovartaSDK.IsEventEmitted(MovartaEvent.RemoteConfig.CachedValuesActivated)) ApplySettingsOnApplicationStart();
        if (MovartaSDK.IsEventEmitted(MovartaEvent.RemoteConfig.FetchingCompleted)) ApplySettingsOnApplicationStart();
        else MovartaSDK.AddListener(MovartaEvent.RemoteConfig.FetchingCompleted, OnFetched, 0u);
    }

    /// <summary>
    /// Values fetched while the game scene is still being built (a part a frame) apply once its managers have
    /// started, as if they had come right after: the level list and the other settings the managers read at
    /// their start come from the values in force when the scene began, whenever the fetch ends.
    /// </summary>
    private static void ApplyOnceTheSceneStarted()
    {
        if (Game.Scene.GameSceneBuilder.IsBuilding) Game.Scene.GameSceneBuilder.Built += Apply;
        else ApplySettingsOnApplicationStart();
    }

    /// <summary>Reads the remote keys and applies them in the fixed order.</summary>
    public static void ApplySettingsOnApplicationStart()
    {
        // A failing getter must not end the event's dispatch: the loading screen listens to the same event.
        try { ApplyAll(); }
        catch (Exception e) { Debug.LogError($"remote settings could not be applied: {e.Message}"); }
    }

    private static void ApplyAll()
    {
        string order = MovartaSDK.RC_GetString("LevelOrder", "");
        if (!string.IsNullOrEmpty(order))
        {
            if (TryParseLevelOrder(MovartaSDK.CsvToStringArray(order), out List<LevelIDs> ids)) GameConfig.SetLevelOrder(ids);
            else Debug.LogError(LevelOrderMismatchError);
        }
        string money = MovartaSDK.RC_GetString("MoneyBubbleGames", "");
        if (!string.IsNullOrEmpty(money)) GameConfig.SetMoneyBubbleGames(MovartaSDK.CsvToStringArray(money));
        string keys = MovartaSDK.RC_GetString("KeyBubbleGames", "");
        if (!string.IsNullOrEmpty(keys)) GameConfig.SetKeyBubbleGames(MovartaSDK.CsvToStringArray(keys));
        string hands = MovartaSDK.RC_GetString("TutorialHandGames", "");
        if (!string.IsNullOrEmpty(hands)) GameConfig.SetTutorialHandGames(MovartaSDK.CsvToStringArray(hands));
        int wheel = MovartaSDK.RC_GetInt("WheelTurnCount", -1);
        if (wheel >= 0) GameConfig.SetWheelTurnCount(wheel);
        int eachX = MovartaSDK.RC_GetInt("RateUsShowInEachXCall", -1);
        if (eachX >= 0) GameConfig.SetRateUsShowInEachXCall(eachX);
        int after = MovartaSDK.RC_GetInt("ShowRateUsAfterLevel", -1);
        if (after >= 0) GameConfig.SetShowRateUsAfterLevel(after);
        GameConfig.SetDescriptionStatus(MovartaSDK.RC_GetBool("GameDescriptions", false));
        GameConfig.SetAdShowDelay(MovartaSDK.RC_GetFloat("AdShowDelay", 0f));
        GameConfig.SetConnectionPopupActive(MovartaSDK.RC_GetBool("IsNoConnectionPopupActive", GameConfig.IsNoConnectionPopupActive));
    }

    /// <summary>
    /// All or nothing: every piece must be a level id's exact name ("Ka") or the decimal value of one ("1000").
    /// </summary>
    public static bool TryParseLevelOrder(IReadOnlyList<string> pieces, out List<LevelIDs> ids)
    {
        ids = new List<LevelIDs>(pieces.Count);
        foreach (string piece in pieces)
        {
            if (LevelIdsByName.TryGetValue(piece, out LevelIDs byName)) { ids.Add(byName); continue; }
            if (int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                && Enum.IsDefined(typeof(LevelIDs), value))
            {
                ids.Add((LevelIDs)value);
                continue;
            }
            ids.Clear();
            return false;
        }
        return true;
    }

    private static Dictionary<string, LevelIDs> BuildNames()
    {
        var d = new Dictionary<string, LevelIDs>(StringComparer.Ordinal);
        foreach (LevelIDs id in Enum.GetValues<LevelIDs>()) d[id.ToString()] = id;
        return d;
    }
}
