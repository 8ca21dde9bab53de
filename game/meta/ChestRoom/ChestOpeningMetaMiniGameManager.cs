using com.movarta.sdk;
using Engine;
using GameMechBehaviours.Interfaces;
using Managers;
using UI.Overlays.Enums;
using Utilities;

namespace GameMechBehaviours.MetaMiniGames.ChestOpening;

/// <summary>
/// The chest room: a row of keys and a set of chests. Each key opens one normal chest; when the keys run out
/// the player may watch a rewarded ad once per visit for three fresh keys, or leave. The mega chest opens only
/// through a rewarded ad. The room lives hidden in the game scene; the key side opens it in the middle of a
/// level with the time scale at 0, so everything here waits in unscaled time. It carries its own lighting set.
/// </summary>
public sealed class ChestOpeningMetaMiniGameManager : MonoBehaviour, ILightAndShadowSettingsOverridable
{
    public const string MoreKeysPlacement = "3MoreKeys";
    public const string MoreKeysEvent = "UI_Button_Rewarded_MoreKeys";
    public const float FinishDelayAfterExtraKeys = 1f;

    /// <summary>The room ended (no thanks, or the extra keys are spent); the key side closes it.</summary>
    public event Action? ChestGameFinished;

    internal List<BaseChestBehaviour> _chests = new();
    internal Transform[] _chestParents = [];
    internal KeyBehaviour[] _keyBehaviours = [];
    internal Button? _watchRewardedButton;
    internal Button? _noThanksButton;
    internal Material? _customSkyBox;
    internal bool _useSkyBoxAsEnvironmentLightingSource = true;
    internal Color _ambientColor = Color.white;
    internal bool _useCustomShadowDistance;
    internal float _customShadowDistance = 30f;
    internal Light? _customSun;
    /// <summary>The room's camera (the builder's; the room shows through it).</summary>
    internal Camera? _camera;
    /// <summary>What lets taps reach the chests and the buttons; off from the moment the room begins to close.</summary>
    internal PhysicsRaycaster? _chestCaster;
    internal GraphicRaycaster? _buttonCaster;

    [NonSerialized] internal bool _x3KeysAreUsed;
    [NonSerialized] private bool _waitingForMoreKeys;
    [NonSerialized] private bool _finishWhenAnswered;
    [NonSerialized] private bool _closing;
    [NonSerialized] private readonly List<BaseChestBehaviour> _fillList = new();
    [NonSerialized] private readonly Action<ChestBehaviour> _onChestClicked;
    [NonSerialized] private readonly Action<object> _onMoreKeysResult;
    [NonSerialized] private readonly Action _onWatch;
    [NonSerialized] private readonly Action _onNoThanks;

    public ChestOpeningMetaMiniGameManager()
    {
        _onChestClicked = OnChestClicked;
        _onMoreKeysResult = OnMoreKeysResult;
        _onWatch = OnWatchRewardedClicked;
        _onNoThanks = OnNoThanksClicked;
    }

    public Material? CustomSkyBox => _customSkyBox;
    public Light? CustomSun => _customSun;
    public bool UseSkyBoxAsEnvironmentLightingSource => _useSkyBoxAsEnvironmentLightingSource;
    public Color AmbientColor => _ambientColor;
    public bool UseCustomShadowDistance => _useCustomShadowDistance;
    public float CustomShadowDistance => _customShadowDistance;

    public IReadOnlyList<BaseChestBehaviour> Chests => _chests;
    public IReadOnlyList<KeyBehaviour> Keys => _keyBehaviours;
    public Button? WatchRewardedButton => _watchRewardedButton;
    public Button? NoThanksButton => _noThanksButton;
    public Camera? RoomCamera => _camera;
    public bool IsShown => gameObject.activeSelf;

    /// <summary>The visit is ending (no thanks, or the extra keys spent): nothing in the room takes a tap.</summary>
    public bool IsClosing => _closing;

    /// <summary>The three extra keys were granted in this visit.</summary>
    public bool ExtraKeysUsed => _x3KeysAreUsed;

    protected override void Awake()
    {
        if (_watchRewardedButton != null) _watchRewardedButton.onClick.AddListener(_onWatch);
        if (_noThanksButton != null) _noThanksButton.onClick.AddListener(_onNoThanks);
        ChestBehaviour.ChestClicked += _onChestClicked;
    }

    /// <summary>A new visit: fresh keys, buttons hidden, the chests shuffled onto their slots, the room shown.</summary>
    public void Open()
    {
        ResetGame();
        FillRandom();
        gameObject.SetActive(true);
        UIManager.Instance?.CloseOverlay(OverlayTypes.KeySlotsRect3DOverlayUI);
    }

    /// <summary>Hides the room and brings the key slots back.</summary>
    public void Close()
    {
        gameObject.SetActive(false);
        UIManager.Instance?.OpenOverlay(OverlayTypes.KeySlotsRect3DOverlayUI);
    }

    private void ResetGame()
    {
        _x3KeysAreUsed = false;
        _finishWhenAnswered = false;
        SetTakesTaps(true);
        SetButtons(false, false);
        foreach (KeyBehaviour key in _keyBehaviours) key.ResetKey();
        foreach (BaseChestBehaviour chest in _chests) chest.ResetChest();
    }

    private void FillRandom()
    {
        _fillList.Clear();
        _fillList.AddRange(_chests);
        foreach (Transform slot in _chestParents)
        {
            if (_fillList.Count == 0) break;
            BaseChestBehaviour chest = _fillList.PickRandom(shouldItemBeRemoved: true);
            chest.transform.SetParent(slot, false);
            chest.transform.localPosition = Vector3.Zero;
        }
        _fillList.Clear();
    }

    /// <summary>The first key of the row that is not used yet; none when all are used.</summary>
    public KeyBehaviour? GetUsableKey()
    {
        foreach (KeyBehaviour key in _keyBehaviours)
            if (!key.IsUsed) return key;
        return null;
    }

    private void OnChestClicked(ChestBehaviour chest)
    {
        // The event is class-wide: only this room's chests, and only while the room is shown.
        if (!gameObject.activeInHierarchy || _closing || !_chests.Contains(chest)) return;
        KeyBehaviour? key = GetUsableKey();
        if (key == null) return;
        key.UseKey();
        chest.Open();
        if (GetUsableKey() != null) return;
        if (_x3KeysAreUsed) Tween.DelayedCall(gameObject, FinishDelayAfterExtraKeys, _onNoThanks).SetIgnoreTimeScale();
        else SetButtons(true, true);
    }

    /// <summary>The watch button: three fresh keys for a rewarded ad, once per visit.</summary>
    public void OnWatchRewardedClicked()
    {
        if (_closing) return;
        Dictionary<string, object> data = LevelAnalytics.Parameters("LevelIndex");
        data["MoneyEarned"] = RewardedKeysManager.SessionScoreOnlyNonRewarded;
        MovartaSDK.SendAnalyticEvent(MoreKeysEvent, data);
        if (!GameSdk.IsRewardedAdReady())
        {
            UIManager.Instance?.ShowFeedBackText(RewardedChestBehaviour.NoVideoText);
            return;
        }
        if (_watchRewardedButton != null) _watchRewardedButton.gameObject.SetActive(false);
        if (!_waitingForMoreKeys)
        {
            _waitingForMoreKeys = true;
            MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onMoreKeysResult);
        }
        MovartaSDK.ShowRewardedAd(MoreKeysPlacement);
    }

    private void OnMoreKeysResult(object data)
    {
        if (data is not ValueTuple<string, bool> result || result.Item1 != MoreKeysPlacement) return;
        _waitingForMoreKeys = false;
        MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onMoreKeysResult);
        if (!result.Item2) return;
        SetButtons(false, false);
        _x3KeysAreUsed = true;
        foreach (KeyBehaviour key in _keyBehaviours) key.ResetKey();
    }

    /// <summary>A rewarded ad of the room (extra keys or a mega chest) was asked for and has not answered yet.</summary>
    public bool IsWaitingForAnAd
    {
        get
        {
            if (_waitingForMoreKeys) return true;
            foreach (BaseChestBehaviour chest in _chests)
                if (chest is RewardedChestBehaviour { IsWaitingForAd: true }) return true;
            return false;
        }
    }

    protected override void Update()
    {
        if (_finishWhenAnswered && !IsWaitingForAnAd)
        {
            _finishWhenAnswered = false;
            OnNoThanksClicked();
        }
    }

    /// <summary>
    /// Ends the visit (the no-thanks button, or a second after the extra keys are spent). While one of the room's
    /// ads is still to answer, the visit ends when it has: the ad holds the time stopped until it closes, and
    /// its reward belongs to this visit.
    /// </summary>
    public void OnNoThanksClicked()
    {
        SetTakesTaps(false);
        if (IsWaitingForAnAd)
        {
            _finishWhenAnswered = true;
            return;
        }
        // Chests still in their opening animation pay now, so the visit's money is complete when it ends.
        foreach (BaseChestBehaviour chest in _chests) chest.SettlePayout();
        ChestGameFinished?.Invoke();
    }

    /// <summary>Lets taps reach the room's chests and buttons, or (while the room closes) nothing of it.</summary>
    private void SetTakesTaps(bool on)
    {
        _closing = !on;
        if (_chestCaster != null) _chestCaster.enabled = on;
        if (_buttonCaster != null) _buttonCaster.enabled = on;
    }

    private void SetButtons(bool watch, bool noThanks)
    {
        if (_watchRewardedButton != null) _watchRewardedButton.gameObject.SetActive(watch);
        if (_noThanksButton != null) _noThanksButton.gameObject.SetActive(noThanks);
    }

    protected override void OnDestroy()
    {
        ChestBehaviour.ChestClicked -= _onChestClicked;
        if (_waitingForMoreKeys) MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onMoreKeysResult);
    }
}
