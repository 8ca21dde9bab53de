using System.Collections;
using com.movarta.sdk;
using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.Level.Enums;
using UI.Panels;
using static Managers.MiniGameSystemManager;

namespace Managers;

/// <summary>
/// Builds the ordered level list once, loads a level by its running number (the list is cycled by the
/// number modulo its length), keeps the running level's session and raises the level events the rest of
/// the game listens to.
/// </summary>
public sealed class LevelManager : MonoBehaviour
{
    public const string NoLevelsError = "No Levels Found!";
    public const string MiniGamePlayedKeyPrefix = "MiniGamePlayed_";

    /// <summary>A level's data and session were set up; the host creates its mini-game.</summary>
    public static event Action? LevelDataLoaded;

    /// <summary>The level's mini-game reported its start (once per load).</summary>
    public static event Action? LevelSessionStarted;

    /// <summary>The level's mini-game finished and was disposed (once per load).</summary>
    public static event Action<bool>? LevelSessionCompleted;

    /// <summary>A restart was asked for, by the mini-game or by the HUD's restart button.</summary>
    public static event Action? LevelRestarted;

    /// <summary>The mini-game scored this amount.</summary>
    public static event Action<int>? Scored;

    /// <summary>Money was gained (or spent) outside the mini-game.</summary>
    public static event Action<int>? NonMiniGameRelatedScoreUpdated;

    /// <summary>The read-only view of the running level; set by <see cref="Initialize"/>.</summary>
    public static SessionData? Session { get; private set; }

    private static LevelManager? _instance;

    /// <summary>The level records (set by the scene builder); replaced at initialisation by the ordered list.</summary>
    internal List<LevelData> _levels = new();
    [NonSerialized] private LevelData? _currentLevelData;
    [NonSerialized] private PrivateSessionData? _currentSession;
    [NonSerialized] private Coroutine? _loading;
    [NonSerialized] private readonly Action<MiniGameTypes> _startedOnce;
    [NonSerialized] private readonly Action<MiniGameTypes, bool> _finishedOnce;

    public LevelManager()
    {
        _startedOnce = OnMiniGameStartedOnce;
        _finishedOnce = OnMiniGameFinishedOnce;
    }

    /// <summary>The ordered level list in force (after initialisation).</summary>
    public IReadOnlyList<LevelData> Levels => _levels;

    /// <summary>The record of the running level.</summary>
    public LevelData? CurrentLevelData => _currentLevelData;

    /// <summary>
    /// Builds the level list from the configured order and loads the stored next level. An order that leaves
    /// no level (its ids have no records) gives way to the compiled order; with no level at all the scene
    /// stays empty.
    /// </summary>
    public void Initialize()
    {
        _instance = this;
        List<LevelIDs> order = GameConfig.LevelOrder;
        List<LevelData> ordered = Ordered(order, _levels);
        if (ordered.Count == 0 && !order.SequenceEqual(GameConfig.DefaultLevelOrder))
        {
            Debug.LogError("the level order in force names no level this game can play; the compiled order is played instead");
            ordered = Ordered(GameConfig.DefaultLevelOrder, _levels);
        }
        _levels = ordered;
        if (_levels.Count == 0)
        {
            Debug.LogError(NoLevelsError);
            return;
        }
        LevelSessionCompleted += OnLevelSessionCompleted;
        GamePanelUI.RestartLevelClicked += OnRestartLevelClicked;
        MiniGameScored += OnMiniGameScored;
        MiniGameRestartedWithoutOwnRestartOption += OnMiniGameRestartedWithoutOwnRestartOption;
        MiniGameRestartedWithHasOwnRestartOption += OnMiniGameRestartedWithHasOwnRestartOption;
        GameDataManager.RealScoreUpdated += OnRealScoreUpdated;
        Session = new SessionData(this);
        StartLoad(GameDataManager.CurrentLevel);
    }

    /// <summary>
    /// For each id of the order, the first record with that id. Ids without a record are skipped, each with a
    /// warning: an id beyond the variants of a playable kind by name, the ids with no playable kind in one line.
    /// </summary>
    public static List<LevelData> Ordered(IReadOnlyList<LevelIDs> order, IReadOnlyList<LevelData> records)
    {
        var list = new List<LevelData>(order.Count);
        var skipped = new List<LevelIDs>();
        foreach (LevelIDs id in order)
        {
            LevelData? found = null;
            foreach (LevelData record in records)
                if (record.LevelID == id)
                {
                    found = record;
                    break;
                }
            if (found != null) list.Add(found);
            else if (!skipped.Contains(id)) skipped.Add(id);
        }
        if (skipped.Count > 0) WarnSkipped(skipped, records);
        return list;
    }

    private static void WarnSkipped(List<LevelIDs> skipped, IReadOnlyList<LevelData> records)
    {
        var notPlayable = new List<string>();
        foreach (LevelIDs id in skipped)
        {
            var kind = (MiniGameTypes)((int)id / 100);
            bool playable = false;
            foreach (LevelData record in records)
                if (record.MiniGameType == kind && PrivateSessionData.GameLetterOf(record.LevelID) == PrivateSessionData.GameLetterOf(id))
                {
                    playable = true;
                    break;
                }
            if (playable) Debug.LogWarning($"the level id {id} is beyond the level variants of {kind}; it is skipped");
            else notPlayable.Add(id.ToString());
        }
        if (notPlayable.Count > 0)
            Debug.LogWarning($"the level order names {notPlayable.Count} ids with no playable kind; they are skipped: {string.Join(", ", notPlayable)}");
    }

    /// <summary>Loads the level after the running one.</summary>
    public void LoadNextLevel()
    {
        if (_currentSession == null) return;
        int index = _currentSession.CurrentLevelIndex;
        StartLoad(index == int.MaxValue ? index : index + 1);
    }

    private void StartLoad(int levelIndex)
    {
        if (_loading != null) StopCoroutine(_loading);
        _loading = StartCoroutine(LoadLevel(levelIndex));
    }

    /// <summary>
    /// Loads level number <paramref name="levelIndex"/>: session, mini-game, then (when the option is on) a wait
    /// for the connection behind the no-connection popup, then an interstitial request.
    /// </summary>
    public IEnumerator LoadLevel(int levelIndex)
    {
        int n = _levels.Count;
        LevelData record = _levels[((levelIndex % n) + n) % n];
        _currentLevelData = record;
        _currentSession = new PrivateSessionData(levelIndex, record);
        MiniGameStarted -= _startedOnce;
        MiniGameFinished -= _finishedOnce;
        MiniGameStarted += _startedOnce;
        MiniGameFinished += _finishedOnce;
        LevelDataLoaded?.Invoke();
        if (GameConfig.IsNoConnectionPopupActive)
        {
            if (!ConnectionCheckerManager.CheckIsConnectionValid()) ConnectionCheckerManager.OpenPopup();
            while (!ConnectionCheckerManager.CheckIsConnectionValid()) yield return null;
            ConnectionCheckerManager.ClosePopup();
        }
        _loading = null;
        MovartaSDK.ShowInterstitialAd();
    }

    private void OnMiniGameStartedOnce(MiniGameTypes type)
    {
        MiniGameStarted -= _startedOnce;
        LevelSessionStarted?.Invoke();
    }

    private void OnMiniGameFinishedOnce(MiniGameTypes type, bool isSuccessful)
    {
        MiniGameFinished -= _finishedOnce;
        LevelSessionCompleted?.Invoke(isSuccessful);
    }

    /// <summary>A mini-game's gain or penalty; a penalty takes at most what the player has.</summary>
    private void OnMiniGameScored(int score)
    {
        score = GameDataManager.Payable(score);
        if (_currentSession != null) _currentSession.Score += score;
        Scored?.Invoke(score);
    }

    private void OnRealScoreUpdated(int changeAmount)
    {
        if (_currentSession != null) _currentSession.Score += changeAmount;
        NonMiniGameRelatedScoreUpdated?.Invoke(changeAmount);
    }

    private void OnMiniGameRestartedWithoutOwnRestartOption() => RestartLevel();

    /// <summary>
    /// The HUD's restart button. Between levels, or while a finished mini-game shows its last frame, there is
    /// nothing to restart: the level is already over and its end is on its way, so the press is ignored.
    /// </summary>
    private void OnRestartLevelClicked()
    {
        if (!HasRestartableMiniGame) return;
        RestartLevel();
    }

    private void RestartLevel()
    {
        if (_currentSession == null) return;
        LevelRestarted?.Invoke();
        StartLoad(_currentSession.CurrentLevelIndex);
    }

    private void OnMiniGameRestartedWithHasOwnRestartOption() => LevelRestarted?.Invoke();

    private void OnLevelSessionCompleted(bool isSuccessful)
    {
        TutorialManager.HideHand();
        if (Session is { HasPlayedThisMiniGameBefore: false } s) PlayerPrefs.SetInt(MiniGamePlayedKeyPrefix + s.GameType, 1);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        LevelDataLoaded = null;
        LevelSessionStarted = null;
        LevelSessionCompleted = null;
        LevelRestarted = null;
        Scored = null;
        NonMiniGameRelatedScoreUpdated = null;
        Session = null;
        _instance = null;
    }

    /// <summary>The level manager, once initialised.</summary>
    public static LevelManager? Instance => _instance;

    /// <summary>The session of one level load, built from the running level number and the level record.</summary>
    public sealed class PrivateSessionData
    {
        public PrivateSessionData(int levelIndex, LevelData record)
        {
            MiniGameType = record.MiniGameType;
            CurrentLevelId = record.LevelID;
            CurrentLevelIndex = levelIndex;
            MiniGameLevelIndex = record.MiniGameLevel;
            Score = GameDataManager.Score;
            GameType = GameLetterOf(record.LevelID);
            IsMoneyBubbledLevel = GameConfig.CanGameShowMoneyBubble(GameType);
            IsKeyBubbledLevel = GameConfig.CanGameShowKeyBubble(GameType);
            HasPlayedThisMiniGameBefore = PlayerPrefs.GetInt(MiniGamePlayedKeyPrefix + GameType, 0) > 0;
            GameDescription = GameConfig.GetMiniGameDescription(GameType);
        }

        public MiniGameTypes MiniGameType { get; }
        public LevelIDs CurrentLevelId { get; }
        public int CurrentLevelIndex { get; }
        public int MiniGameLevelIndex { get; }
        public int Score { get; set; }
        public bool IsMoneyBubbledLevel { get; }
        public bool IsKeyBubbledLevel { get; }
        public bool HasPlayedThisMiniGameBefore { get; }
        public string GameDescription { get; }
        public string GameType { get; }

        /// <summary>The level id's name up to and including its last capital letter ("Ka" gives "K").</summary>
        public static string GameLetterOf(LevelIDs id)
        {
            string name = id.ToString();
            for (int i = name.Length - 1; i >= 0; i--)
                if (char.IsUpper(name[i])) return name[..(i + 1)];
            return name;
        }
    }

    /// <summary>The read-only view of the running level that all other code uses; it reads the current load's session.</summary>
    public sealed class SessionData
    {
        private readonly LevelManager _owner;

        internal SessionData(LevelManager owner) => _owner = owner;

        private PrivateSessionData Current => _owner._currentSession ?? throw new InvalidOperationException("no level has been loaded yet");

        public int CurrentLevelIndex => Current.CurrentLevelIndex;
        public LevelIDs CurrentLevelID => Current.CurrentLevelId;
        public MiniGameTypes MiniGameType => Current.MiniGameType;
        public int Score => Current.Score;
        public int MiniGameLevelIndex => Current.MiniGameLevelIndex;
        public bool IsMoneyBubbledLevel => Current.IsMoneyBubbledLevel;
        public bool IsKeyBubbledLevel => Current.IsKeyBubbledLevel;
        public bool HasPlayedThisMiniGameBefore => Current.HasPlayedThisMiniGameBefore;
        public string GameDescription => Current.GameDescription;
        public string GameType => Current.GameType;
    }
}
