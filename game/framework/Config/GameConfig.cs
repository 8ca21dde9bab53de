/*
 * Keeps the game's settings in static members, read through copying list getters, plain properties
 * and the CanGame checks. RCClientSetup writes them through the Set methods, which store what they
 * are given without checking it; that class drops empty strings and negative counts before it
 * calls. Static initialisers run in textual order, so the default tables must stay above the lists
 * built from them. ResetStatics puts every setting back, which also discards applied remote values
 * until they are applied again.
 */
using GameMechBehaviours.Level.Enums;

/// <summary>
/// The game's tunables with compiled defaults; the remote settings overwrite some of them at start-up.
/// Lists are replaced whole by their setters and handed out as copies. In memory only.
/// </summary>
public class GameConfig
{
    /// <summary>
    /// Keys are compared ordinally, so the letter must match in case: "K" finds its text, "k" does
    /// not.
    /// </summary>
    [Engine.NoStaticReset("a table nobody writes")]
    private static readonly Dictionary<string, string> _levelDescriptions = new(StringComparer.Ordinal)
    {
        ["A"] = "Swim Across!",
        ["B"] = "Hit the Target and Tap Quick!",
        ["C"] = "Tap on Green and Slide!",
        ["D"] = "Avoid Obstacles and Reach the Finish",
        ["E"] = "Push Everyone to the Sea!",
        ["F"] = "Tap and Beat the Enemy",
        ["G"] = "Drag Objects to Right Places",
        ["H"] = "Hit the Red Button!",
        ["I"] = "Throw Ball to Bucket",
        ["J"] = "Find the Pearl",
        ["K"] = "Throw the Water Ball",
        ["L"] = "Ride Banana and Collect Golds",
        ["M"] = "Take Waterdrops to Shower by Digging the Sand.",
        ["N"] = "Save The Girl by Using Boat",
        ["O"] = "Aim and Hit Ducks",
        ["P"] = "Shoot All The Balloons!",
        ["Q"] = "Group by Same Colors",
        ["R"] = "Sort the Seashells by Color",
        ["S"] = "Destroy the Castles!",
        ["T"] = "Slide Around to Clean",
        ["U"] = "Flatten & Clean the Beach",
        ["V"] = "Tap to Let Passengers in, Watch Out for Overload",
        ["W"] = "Sort Life-Savers by Color",
        ["X"] = "Hit the Ballons!",
    };

    /// <summary>The compiled level order: three rounds of 26 and three more, 81 ids.</summary>
    public static IReadOnlyList<LevelIDs> DefaultLevelOrder { get; } = Array.AsReadOnly(new[]
    {
        LevelIDs.Ea, LevelIDs.Ka, LevelIDs.Ja, LevelIDs.Na, LevelIDs.Ta, LevelIDs.Sa, LevelIDs.Ma, LevelIDs.Qa, LevelIDs.Ia,
        LevelIDs.Ha, LevelIDs.Ka, LevelIDs.Ga, LevelIDs.Ec, LevelIDs.Ba, LevelIDs.Ua, LevelIDs.Va, LevelIDs.Wa, LevelIDs.Pe,
        LevelIDs.Ca, LevelIDs.Oa, LevelIDs.Da, LevelIDs.Ra, LevelIDs.Xa, LevelIDs.Fa, LevelIDs.La, LevelIDs.Aa,

        LevelIDs.Ea, LevelIDs.Ka, LevelIDs.Jb, LevelIDs.Nb, LevelIDs.Tb, LevelIDs.Sb, LevelIDs.Mb, LevelIDs.Qb, LevelIDs.Ib,
        LevelIDs.Hb, LevelIDs.Ka, LevelIDs.Gb, LevelIDs.Ec, LevelIDs.Ba, LevelIDs.Ub, LevelIDs.Vb, LevelIDs.Wb, LevelIDs.Pa,
        LevelIDs.Ca, LevelIDs.Oa, LevelIDs.Db, LevelIDs.Ra, LevelIDs.Xa, LevelIDs.Fb, LevelIDs.Lb, LevelIDs.Aa,

        LevelIDs.Ea, LevelIDs.Ka, LevelIDs.Jc, LevelIDs.Nc, LevelIDs.Tc, LevelIDs.Sc, LevelIDs.Mc, LevelIDs.Qc, LevelIDs.Ic,
        LevelIDs.Hc, LevelIDs.Ka, LevelIDs.Gc, LevelIDs.Ec, LevelIDs.Ba, LevelIDs.Uc, LevelIDs.Vc, LevelIDs.Wc, LevelIDs.Pc,
        LevelIDs.Ca, LevelIDs.Oa, LevelIDs.Dc, LevelIDs.Ra, LevelIDs.Xa, LevelIDs.Fc, LevelIDs.Lc, LevelIDs.Aa,

        LevelIDs.Ba, LevelIDs.Ra, LevelIDs.Fa,
    });

    /// <summary>
    /// Twelve of the 24 letters; A, E and L, for example, are left out. The live list is a copy of
    /// this array, so replacing it leaves the defaults intact for the next reset.
    /// </summary>
    private static readonly string[] DefaultKeyBubbleGames = ["K", "J", "T", "M", "I", "H", "G", "B", "C", "D", "R", "F"];

    private static List<LevelIDs> _levelOrder = new(DefaultLevelOrder);
    /// <summary>
    /// Empty until SetMoneyBubbleGames runs, so by default CanGameShowMoneyBubble answers false for
    /// every game.
    /// </summary>
    private static List<string> _gamesHavingMoneyBubble = new();
    private static List<string> _gamesHavingKeyBubble = new(DefaultKeyBubbleGames);
    private static List<string> _gamesHavingTutorialHand = AllLetters();

    /// <summary>
    /// Each read copies the whole list, so a loop should take it once into a local. Editing the
    /// result does not change the configuration; only SetLevelOrder does.
    /// </summary>
    public static List<LevelIDs> LevelOrder => new(_levelOrder);
    public static List<string> GamesHavingMoneyBubble => new(_gamesHavingMoneyBubble);
    public static List<string> GamesHavingKeyBubble => new(_gamesHavingKeyBubble);
    public static List<string> GamesHavingTutorialHand => new(_gamesHavingTutorialHand);

    /// <summary>
    /// The four chest scores have private setters and no Set method, so after start-up only
    /// ResetStatics writes them and the remote settings leave them alone.
    /// </summary>
    public static int NormalChestMinScore { get; private set; } = 50;
    public static int NormalChestMaxScore { get; private set; } = 500;
    public static int MegaChestMinScore { get; private set; } = 750;
    public static int MegaChestMaxScore { get; private set; } = 1500;
    /// <summary>Set from the remote configuration; nothing depends on it.</summary>
    public static float AdShowWithADelayAmount { get; private set; }
    /// <summary>
    /// Written by SetWheelTurnCount despite the different name. RCClientSetup skips negative values
    /// but passes 0 on, so readers must accept 0.
    /// </summary>
    public static int WheelTurnChance { get; private set; } = 3;
    /// <summary>
    /// RCClientSetup passes false as this flag's default, but the popup flag's present value as its
    /// own, so a missing remote key turns descriptions off and leaves the popup as it was.
    /// </summary>
    public static bool IsDescriptionsActive { get; private set; }
    public static bool IsNoConnectionPopupActive { get; private set; } = true;
    /// <summary>
    /// Can become 0 from the remote settings, so a reader that divides by it has to handle 0 first.
    /// </summary>
    public static int RateUsShowInEachXCall { get; private set; } = 3;
    public static int ShowRateUsAfterLevel { get; private set; } = 8;

    /// <summary>The description of a game letter ("K"); defined for A to X, empty for any other.</summary>
    public static string GetMiniGameDescription(string miniGameLabel)
        => _levelDescriptions.TryGetValue(miniGameLabel ?? "", out string? d) ? d : "";

    /// <summary>
    /// These checks search the live lists directly, without the copy the public getters make. The
    /// match is case-sensitive, and a letter not in the list gives false.
    /// </summary>
    public static bool CanGameShowMoneyBubble(string gameType) => _gamesHavingMoneyBubble.Contains(gameType);
    public static bool CanGameShowKeyBubble(string gameType) => _gamesHavingKeyBubble.Contains(gameType);
    public static bool CanGameTutorialHand(string gameType) => _gamesHavingTutorialHand.Contains(gameType);

    /// <summary>
    /// The new list is filled before the field is assigned, so a null or failing sequence throws
    /// and leaves the old order in force. Duplicates are kept, as the order relies on them: Ka
    /// stands six times in the default one.
    /// </summary>
    public static void SetLevelOrder(IEnumerable<LevelIDs> levelOrder) => _levelOrder = new List<LevelIDs>(levelOrder);
    public static void SetMoneyBubbleGames(IEnumerable<string> games) => _gamesHavingMoneyBubble = new List<string>(games);
    public static void SetKeyBubbleGames(IEnumerable<string> games) => _gamesHavingKeyBubble = new List<string>(games);
    public static void SetTutorialHandGames(IEnumerable<string> games) => _gamesHavingTutorialHand = new List<string>(games);

    public static void SetConnectionPopupActive(bool isActive) => IsNoConnectionPopupActive = isActive;
    public static void SetAdShowDelay(float delay) => AdShowWithADelayAmount = delay;
    public static void SetWheelTurnCount(int count) => WheelTurnChance = count;
    public static void SetDescriptionStatus(bool state) => IsDescriptionsActive = state;
    public static void SetRateUsShowInEachXCall(int x) => RateUsShowInEachXCall = x;
    public static void SetShowRateUsAfterLevel(int x) => ShowRateUsAfterLevel = x;

    private static List<string> AllLetters()
    {
        var r = new List<string>(24);
        // Both ends are included, so 'A' to 'X' gives 24 entries, matching the capacity above and
        // the keys of the description table. A new game letter means extending all three.
        for (char c = 'A'; c <= 'X'; c++) r.Add(c.ToString());
        return r;
    }

    /// <summary>Back to the compiled defaults (a new world).</summary>
    [Engine.StaticReset]
    internal static void ResetStatics()
    {
        _levelOrder = new List<LevelIDs>(DefaultLevelOrder);
        _gamesHavingMoneyBubble = new List<string>();
        _gamesHavingKeyBubble = new List<string>(DefaultKeyBubbleGames);
        _gamesHavingTutorialHand = AllLetters();
        // From here on the literals repeat the property initialisers, so a changed default must be
        // changed in both places, or a reset world will differ from the first one.
        NormalChestMinScore = 50;
        NormalChestMaxScore = 500;
        MegaChestMinScore = 750;
        MegaChestMaxScore = 1500;
        AdShowWithADelayAmount = 0f;
        WheelTurnChance = 3;
        IsDescriptionsActive = false;
        IsNoConnectionPopupActive = true;
        RateUsShowInEachXCall = 3;
        ShowRateUsAfterLevel = 8;
    }
}
