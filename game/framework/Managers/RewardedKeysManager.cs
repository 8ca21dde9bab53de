using com.movarta.sdk;
using Engine;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using GameMechBehaviours.MiniGames;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Overlays.Floating3DItemOverlayUIElements;
using UI.Transition.Enums;
using Utilities;

namespace Managers;

/// <summary>
/// The key economy: a key balloon floats on the levels whose letter the configuration lists; its key (tapped,
/// or given at a successful finish) goes to the three key slots, and the third key opens the chest room in the
/// middle of the level with the time stopped. When the room ends it closes again and the level goes on (a
/// successful finish that gave the third key is reported a second after the room has closed).
/// </summary>
public sealed class RewardedKeysManager : MonoBehaviour
{
    public const string LASTKEYCOLLECTEDLEVELKEY = "__LASTKEYCOLLECTEDLEVEL__";
    public const string ChestRoomCloseEvent = "UI_Screen_ChestRoom_Close";
    public const int KeysForChestRoom = 3;
    /// <summary>Seconds of the key transition before the room shows, and of the closing one before the level shows.</summary>
    public const float TransitionDelay = 0.5f;
    /// <summary>Seconds after the room has closed before a pending successful finish is reported.</summary>
    public const float FinishDelayAfterChestRoom = 1f;

    /// <summary>The chest room is about to open (the stored data sets the key count to 0).</summary>
    public static event Action? RewardedGameOpening;

    /// <summary>The chest room is shown.</summary>
    public static event Action? RewardedGameOpened;

    /// <summary>The chest room has closed and the mini-game is shown again.</summary>
    public static event Action? RewardedGameClosed;

    /// <summary>A key balloon gave its key (the stored data adds it).</summary>
    public static event Action? BubblePopped;

    /// <summary>Sum of the chest payouts not paid by an ad since the app started; never reset.</summary>
    public static int SessionScoreOnlyNonRewarded { get; private set; }

    private static RewardedKeysManager? _instance;

    internal ChestOpeningMetaMiniGameManager? _chestOpeningMetaMiniGameManager;

    [NonSerialized] private TweenWrapper? _transformSyncWrapper;
    [NonSerialized] private ChestRoomState _state;
    [NonSerialized] private float _timeScaleBefore = 1f;
    [NonSerialized] private GameObject? _hiddenCamera;
    [NonSerialized] private Canvas? _hiddenCanvas;
    [NonSerialized] private readonly Action<Floating3DRewardedKeyBubbleUIElement> _onBubblePopped;
    [NonSerialized] private readonly Action _onKeyCountUpdated;
    [NonSerialized] private readonly Action _onLevelSessionStarted;
    [NonSerialized] private readonly Action<int, bool> _onChestOpened;
    [NonSerialized] private readonly Action _onChestGameFinished;
    [NonSerialized] private readonly Action _showKeyBubble;
    [NonSerialized] private readonly Action _showChestRoom;
    [NonSerialized] private readonly Action _hideChestRoom;
    [NonSerialized] private readonly Action _syncTransforms;

    private enum ChestRoomState { Closed, Opening, Open, Closing }

    public RewardedKeysManager()
    {
        _onBubblePopped = OnRewardedKeyBubblePopped;
        _onKeyCountUpdated = OnKeyCountUpdated;
        _onLevelSessionStarted = OnLevelSessionStarted;
        _onChestOpened = OnChestOpened;
        _onChestGameFinished = OnChestGameFinished;
        _showKeyBubble = ShowKeyBubble;
        _showChestRoom = ShowChestRoom;
        _hideChestRoom = HideChestRoom;
        _syncTransforms = Physics.SyncTransforms;
    }

    public static RewardedKeysManager? Instance => _instance;

    /// <summary>The chest room (its lighting set is applied while it is shown).</summary>
    public static ChestOpeningMetaMiniGameManager? ChestOpeningMetaMiniGameManager => _instance?._chestOpeningMetaMiniGameManager;

    /// <summary>From the moment the third key opens the chest room until it has closed again.</summary>
    public static bool IsChestGameOn => _instance is { _state: not ChestRoomState.Closed };

    /// <summary>Called by the game manager after the mini-game host.</summary>
    public void Initialize()
    {
        _instance = this;
        Floating3DRewardedKeyBubbleUIElement.Popped += _onBubblePopped;
        GameDataManager.KeyCountUpdated += _onKeyCountUpdated;
        LevelManager.LevelSessionStarted += _onLevelSessionStarted;
        BaseChestBehaviour.ChestOpened += _onChestOpened;
        if (_chestOpeningMetaMiniGameManager != null) _chestOpeningMetaMiniGameManager.ChestGameFinished += _onChestGameFinished;
    }

    protected override void Start() => UIManager.Instance?.OpenOverlay(OverlayTypes.KeySlotsRect3DOverlayUI);

    private static Floating3DRewardedKeyBubbleOverlayUI? KeyOverlay
        => UIManager.Instance?.GetOverlayUI<Floating3DRewardedKeyBubbleOverlayUI>(OverlayTypes.Floating3DRewardedKeyOverlayUI);

    /// <summary>This level's number already gave (or took) a key: its balloon is not shown again.</summary>
    public static bool IsThisLevelCollected()
    {
        LevelManager.SessionData? s = LevelManager.Session;
        if (s == null || LevelManager.Instance?.CurrentLevelData == null) return false;
        return PlayerPrefs.GetInt(LASTKEYCOLLECTEDLEVELKEY, -1) >= s.CurrentLevelIndex;
    }

    private static bool IsKeyBubbledLevel()
        => LevelManager.Session is { } s && LevelManager.Instance?.CurrentLevelData != null && s.IsKeyBubbledLevel;

    // ----- the key balloon of a level -----

    private void OnLevelSessionStarted()
    {
        if (!IsKeyBubbledLevel() || IsThisLevelCollected())
        {
            UIManager.Instance?.CloseOverlay(OverlayTypes.Floating3DRewardedKeyOverlayUI);
            return;
        }
        Tween.DelayedCall(gameObject, Time.fixedDeltaTime, _showKeyBubble);
    }

    private void ShowKeyBubble()
    {
        KeyOverlay?.ResetBubble();
        UIManager.Instance?.OpenOverlay(OverlayTypes.Floating3DRewardedKeyOverlayUI);
    }

    /// <summary>A balloon gave its key: it flies to the next free slot, and the count goes up.</summary>
    public void OnRewardedKeyBubblePopped(Floating3DRewardedKeyBubbleUIElement element)
    {
        GameObject? key = element.KeyObject;
        KeySlotsRect3DOverlayUI? slots = UIManager.Instance?.GetOverlayUI<KeySlotsRect3DOverlayUI>(OverlayTypes.KeySlotsRect3DOverlayUI);
        if (key != null && slots != null) slots.PlaceKey(GameDataManager.KeyCount, key.transform, null);
        if (key != null) key.SetActive(false);
        BubblePopped?.Invoke();
    }

    /// <summary>After every change of the stored count: the level is marked, and the third key opens the chest room.</summary>
    public void OnKeyCountUpdated()
    {
        if (LevelManager.Session is { } s && LevelManager.Instance?.CurrentLevelData != null)
            PlayerPrefs.SetInt(LASTKEYCOLLECTEDLEVELKEY, s.CurrentLevelIndex);
        if (GameDataManager.KeyCount >= KeysForChestRoom) OpenChestGame();
    }

    /// <summary>
    /// A successful finish: a key-balloon level whose key is still to be had gives it now. When that is the
    /// third key, <paramref name="onChecked"/> runs a second after the chest room has closed; otherwise at once.
    /// </summary>
    public static void CheckKeysAndDo(Action onChecked)
    {
        ArgumentNullException.ThrowIfNull(onChecked);
        if (_instance == null || !IsKeyBubbledLevel() || IsThisLevelCollected())
        {
            onChecked();
            return;
        }
        Floating3DRewardedKeyBubbleOverlayUI? overlay = KeyOverlay;
        if (GameDataManager.KeyCount == KeysForChestRoom - 1)
        {
            Action? afterRoom = null;
            afterRoom = () =>
            {
                RewardedGameClosed -= afterRoom;
                Tween.DelayedCall(_instance != null ? _instance.gameObject : null, FinishDelayAfterChestRoom, onChecked);
            };
            RewardedGameClosed += afterRoom;
            if (overlay != null && overlay.PopIfNotPopped()) return;
            RewardedGameClosed -= afterRoom;
            onChecked();
            return;
        }
        overlay?.PopIfNotPopped();
        onChecked();
    }

    // ----- the chest room -----

    /// <summary>Stops the time, plays the key transition and half a second later shows the chest room instead of the mini-game.</summary>
    public void OpenChestGame()
    {
        if (_state != ChestRoomState.Closed) return;
        _state = ChestRoomState.Opening;
        RewardedGameOpening?.Invoke();
        _timeScaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;
        // Taps in the room must hit what is shown while the time stands still: keep the physics poses current.
        _transformSyncWrapper.CancelIfAny();
        _transformSyncWrapper = Tween.Value(gameObject, 0f, 1f, Time.fixedDeltaTime)
            .SetLoops(-1).SetOnCompleteOnRepeat().SetIgnoreTimeScale().OnComplete(_syncTransforms)
            .GetWrapped(gameObject);
        UIManager.Instance?.ShowTransition(TransitionParticleTypes.GoldenKeyParticles);
        Tween.DelayedCall(gameObject, TransitionDelay, _showChestRoom).SetIgnoreTimeScale();
    }

    private void ShowChestRoom()
    {
        MiniGameManager? current = MiniGameSystemManager.CurrentMiniGameManager;
        _hiddenCamera = null;
        _hiddenCanvas = null;
        if (current != null && current.IsAlive)
        {
            Camera? camera = current.MiniGameCamera;
            if (camera != null && camera.IsAlive && camera.gameObject.activeSelf)
            {
                _hiddenCamera = camera.gameObject;
                _hiddenCamera.SetActive(false);
            }
            Canvas? canvas = current.MiniGameCanvas;
            if (canvas != null && canvas.IsAlive && canvas.enabled)
            {
                _hiddenCanvas = canvas;
                canvas.enabled = false;
            }
        }
        _state = ChestRoomState.Open;
        if (_chestOpeningMetaMiniGameManager == null)
        {
            // Without a room there is nothing to wait for: the level goes on at once.
            Debug.LogError("the chest room is missing from the scene; the keys are used up without it");
            RewardedGameOpened?.Invoke();
            CloseChestGame();
            return;
        }
        _chestOpeningMetaMiniGameManager.Open();
        RewardedGameOpened?.Invoke();
    }

    private void OnChestGameFinished() => CloseChestGame();

    /// <summary>Lets the time run again, plays a transition and half a second later shows the mini-game again.</summary>
    public void CloseChestGame()
    {
        if (_state != ChestRoomState.Open) return;
        _state = ChestRoomState.Closing;
        TweenWrapper? sync = _transformSyncWrapper;
        _transformSyncWrapper = null;
        sync.CancelIfAny();
        Time.timeScale = _timeScaleBefore;
        Dictionary<string, object> data = LevelAnalytics.Parameters("LevelIndex");
        data["TotalMoney"] = SessionScoreOnlyNonRewarded;
        MovartaSDK.SendAnalyticEvent(ChestRoomCloseEvent, data);
        UIManager.Instance?.ShowTransition((TransitionParticleTypes)(-1));
        Tween.DelayedCall(gameObject, TransitionDelay, _hideChestRoom);
    }

    private void HideChestRoom()
    {
        if (_hiddenCamera != null && _hiddenCamera.IsAlive) _hiddenCamera.SetActive(true);
        if (_hiddenCanvas != null && _hiddenCanvas.IsAlive) _hiddenCanvas.enabled = true;
        _hiddenCamera = null;
        _hiddenCanvas = null;
        _chestOpeningMetaMiniGameManager?.Close();
        _state = ChestRoomState.Closed;
        RewardedGameClosed?.Invoke();
    }

    public void OnChestOpened(int amount, bool isRewarded)
    {
        if (!isRewarded) SessionScoreOnlyNonRewarded += amount;
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        Floating3DRewardedKeyBubbleUIElement.Popped -= _onBubblePopped;
        GameDataManager.KeyCountUpdated -= _onKeyCountUpdated;
        LevelManager.LevelSessionStarted -= _onLevelSessionStarted;
        BaseChestBehaviour.ChestOpened -= _onChestOpened;
        if (_chestOpeningMetaMiniGameManager != null) _chestOpeningMetaMiniGameManager.ChestGameFinished -= _onChestGameFinished;
    }

    internal static void RaiseRewardedGameOpening() => RewardedGameOpening?.Invoke();
    internal static void RaiseRewardedGameOpened() => RewardedGameOpened?.Invoke();
    internal static void RaiseRewardedGameClosed() => RewardedGameClosed?.Invoke();
    internal static void RaiseBubblePopped() => BubblePopped?.Invoke();

    [StaticReset]
    internal static void ResetStatics()
    {
        RewardedGameOpening = null;
        RewardedGameOpened = null;
        RewardedGameClosed = null;
        BubblePopped = null;
        SessionScoreOnlyNonRewarded = 0;
        _instance = null;
    }
}
