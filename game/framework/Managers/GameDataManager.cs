using Engine;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Managers.Data;
using UI.Overlays.Floating3DItemOverlayUIElements;
using UI.Panels;

namespace Managers;

/// <summary>
/// Owns the stored progress: adds up the money the running level's mini-game scores and books it when the
/// level ends (after a failure too), advances the stored level, and books money from outside the mini-game
/// (chests, the money balloon, the merge board) at once.
/// </summary>
public sealed class GameDataManager : MonoBehaviour
{
    /// <summary>The stored balance changed by this amount outside a running mini-game's scoring.</summary>
    public static event Action<int>? RealScoreUpdated;

    /// <summary>The stored key count changed.</summary>
    public static event Action? KeyCountUpdated;

    private static GameDataManager? _instance;

    [NonSerialized] private readonly GameData _gameData = new();
    [NonSerialized] private int _currentSessionScore;

    public static int CurrentLevel => _instance?._gameData.CurrentLevel ?? 0;
    public static int Score => _instance?._gameData.Score ?? 0;
    public static int KeyCount => _instance?._gameData.CurrentKeyCount ?? 0;

    /// <summary>The haptics switch; on until the stored data says otherwise.</summary>
    public static bool IsVibrateEnabled => _instance?._gameData.Vibration ?? true;

    /// <summary>Money scored by the running level and not yet booked.</summary>
    public static int PendingSessionScore => _instance?._currentSessionScore ?? 0;

    /// <summary>
    /// The part of a mini-game's score that the player's money can take: a gain whole, a penalty at most what
    /// the player has (the stored balance with the level's unbooked money), so the booked balance never goes
    /// below 0. Every mini-game's score goes through here before the HUD and the booking hear of it.
    /// </summary>
    public static int Payable(int amount) => AtMost(amount, (long)Score + PendingSessionScore);

    /// <summary>A gain whole, a loss of no more than <paramref name="has"/> (nothing when it is below 0).</summary>
    private static int AtMost(int amount, long has) => amount >= 0 ? amount : (int)Math.Max(amount, -Math.Max(0L, has));

    /// <summary>Called by the game manager right after the assets manager.</summary>
    public void Initialize()
    {
        _instance = this;
        _gameData.LoadFromStorage();
        LevelManager.LevelSessionCompleted += OnLevelSessionCompleted;
        LevelManager.LevelRestarted += OnLevelRestarted;
        LevelManager.Scored += OnLevelSessionScored;
        RewardedKeysManager.BubblePopped += OnRewardedKeyBubblePopped;
        RewardedKeysManager.RewardedGameOpening += OnRewardedGameOpening;
        BaseChestBehaviour.ChestOpened += OnChestOpened;
        GamePanelUI.VibrationButtonClicked += OnVibrationButtonClicked;
        Floating3DRewardedMoneyBubbleUIElement.RewardedWatched += OnMoneyBubbleRewardedWatched;
    }

    /// <summary>The merge board gained (or, below zero, spent) money; booked at once.</summary>
    public static void OnMergeGemsMoneyChanged(int gainedMoneyAmount) => _instance?.BookNow(gainedMoneyAmount);

    private void OnLevelSessionScored(int score) => _currentSessionScore += score;

    private void OnLevelRestarted() => _currentSessionScore = 0;

    private void OnLevelSessionCompleted(bool isSuccessful)
    {
        _gameData.Score += _currentSessionScore;
        _currentSessionScore = 0;
        int index = LevelManager.Session?.CurrentLevelIndex ?? _gameData.CurrentLevel;
        _gameData.CurrentLevel = index == int.MaxValue ? index : index + 1;
    }

    private void OnRewardedKeyBubblePopped()
    {
        _gameData.CurrentKeyCount += 1;
        KeyCountUpdated?.Invoke();
    }

    private void OnRewardedGameOpening()
    {
        _gameData.CurrentKeyCount = 0;
        KeyCountUpdated?.Invoke();
    }

    /// <summary>A chest of the chest room opened, rewarded or not.</summary>
    public void OnChestOpened(int gainedMoneyAmount, bool isRewarded) => BookNow(gainedMoneyAmount);

    /// <summary>The money balloon's rewarded ad paid out.</summary>
    public void OnMoneyBubbleRewardedWatched(int gainedMoneyAmount) => BookNow(gainedMoneyAmount);

    private void OnVibrationButtonClicked() => _gameData.Vibration = !_gameData.Vibration;

    /// <summary>
    /// Books a change at once. A spending takes at most the stored balance, and no more than the level's
    /// unbooked money leaves of it once that is booked too.
    /// </summary>
    private void BookNow(int amount)
    {
        amount = AtMost(amount, (long)_gameData.Score + Math.Min(0, _currentSessionScore));
        _gameData.Score += amount;
        RealScoreUpdated?.Invoke(amount);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        RealScoreUpdated = null;
        KeyCountUpdated = null;
        _instance = null;
    }
}
