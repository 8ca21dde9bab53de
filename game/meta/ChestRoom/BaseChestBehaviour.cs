using com.movarta.sdk;
using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MetaMiniGames.ChestOpening;

/// <summary>
/// A chest of the chest room. Its money is set when it starts opening and reported through
/// <see cref="ChestOpened"/> when the opening animation reaches its "Opened" event. A payout that was set is
/// always reported, once: when the room hides (or the room ends) before the animation got there, it is
/// reported then.
/// </summary>
public abstract class BaseChestBehaviour : MonoBehaviour, IPointerClickHandler
{
    public const string OpenTrigger = "Open";
    public const string OpenedEvent = "Opened";

    /// <summary>A chest finished opening with this money; true for a chest paid by a rewarded ad.</summary>
    public static event Action<int, bool>? ChestOpened;

    internal TextMesh? _moneyAmountText;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    [NonSerialized] internal int _containingMoney;
    [NonSerialized] private bool _payoutPending;
    [NonSerialized] private readonly Action<string> _onAnimEvent;

    protected BaseChestBehaviour() => _onAnimEvent = OnAnimEvent;

    /// <summary>The money this chest holds (set when it starts opening).</summary>
    public int ContainingMoney => _containingMoney;

    /// <summary>The chest started opening and its money has not been reported yet.</summary>
    public bool IsPayoutPending => _payoutPending;

    public abstract bool IsRewarded { get; }

    protected override void Awake()
    {
        if (_animEventTriggerDetector != null) _animEventTriggerDetector.AnimEventOccured += _onAnimEvent;
    }

    protected override void OnDestroy()
    {
        if (_animEventTriggerDetector != null) _animEventTriggerDetector.AnimEventOccured -= _onAnimEvent;
    }

    /// <summary>The room hid while the chest was still opening: its shown payout is reported now.</summary>
    protected override void OnDisable() => SettlePayout();

    public virtual void OnPointerClick(PointerEventData eventData) => OnClicked();

    public abstract void OnClicked();

    /// <summary>Clears the chest's state for a new visit (its look is reset by its animator when the room shows again).</summary>
    public abstract void ResetChest();

    public void SetMoneyAmount(int amount)
    {
        _containingMoney = amount;
        if (_moneyAmountText != null) _moneyAmountText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", amount);
    }

    public void PlayOpenAnimation()
    {
        VibrationManager.Vibrate(HapticTypes.Success);
        _payoutPending = true;
        if (_animator != null && _animator.isActiveAndEnabled) _animator.SetTrigger(OpenTrigger);
        // A chest that is not shown (the room closed while its ad played) has no animation to wait for.
        if (!isActiveAndEnabled) SettlePayout();
    }

    /// <summary>Reports the payout that is still pending; nothing when there is none.</summary>
    internal void SettlePayout()
    {
        if (!_payoutPending) return;
        _payoutPending = false;
        ChestOpened?.Invoke(_containingMoney, IsRewarded);
    }

    private void OnAnimEvent(string tag)
    {
        if (tag == OpenedEvent) SettlePayout();
    }

    [StaticReset]
    internal static void ResetStatics() => ChestOpened = null;
}

/// <summary>A normal chest: a tap spends a key and opens it with a random amount.</summary>
public sealed class ChestBehaviour : BaseChestBehaviour
{
    /// <summary>A closed normal chest was tapped; the room decides whether a key opens it.</summary>
    public static event Action<ChestBehaviour>? ChestClicked;

    [NonSerialized] internal bool _isOpened;

    public bool IsOpened => _isOpened;

    public override bool IsRewarded => false;

    public override void OnClicked()
    {
        if (_isOpened) return;
        ChestClicked?.Invoke(this);
    }

    public override void ResetChest() => _isOpened = false;

    /// <summary>Opens the chest with an amount between the configured bounds, both included.</summary>
    public void Open()
    {
        _isOpened = true;
        SetMoneyAmount(Random.Range(GameConfig.NormalChestMinScore, GameConfig.NormalChestMaxScore + 1));
        PlayOpenAnimation();
    }

    [StaticReset]
    internal static new void ResetStatics() => ChestClicked = null;
}

/// <summary>The mega chest: opened only by a rewarded ad, once per visit, with a larger amount.</summary>
public sealed class RewardedChestBehaviour : BaseChestBehaviour
{
    public const string Placement = "RewardedChest";
    public const string ButtonEvent = "UI_Button_Rewarded_Chest";
    public const string NoVideoText = "No video available!";

    [NonSerialized] internal bool _clickBlock;
    [NonSerialized] private bool _waitingForResult;
    [NonSerialized] private readonly Action<object> _onRewardedResult;

    public RewardedChestBehaviour() => _onRewardedResult = OnRewardedResult;

    public override bool IsRewarded => true;

    /// <summary>A rewarded ad for this chest was asked for and has not answered yet.</summary>
    public bool IsWaitingForAd => _waitingForResult;

    public override void OnClicked()
    {
        if (_clickBlock) return;
        _clickBlock = true;
        MovartaSDK.SendAnalyticEvent(ButtonEvent, LevelAnalytics.Parameters("LevelIndex"));
        if (!GameSdk.IsRewardedAdReady())
        {
            UIManager.Instance?.ShowFeedBackText(NoVideoText);
            _clickBlock = false;
            return;
        }
        if (!_waitingForResult)
        {
            _waitingForResult = true;
            MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
        }
        MovartaSDK.ShowRewardedAd(Placement);
    }

    public override void ResetChest() => _clickBlock = false;

    private void OnRewardedResult(object data)
    {
        if (data is not ValueTuple<string, bool> result || result.Item1 != Placement) return;
        _waitingForResult = false;
        MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
        if (!result.Item2)
        {
            _clickBlock = false;
            return;
        }
        SetMoneyAmount(Random.Range(GameConfig.MegaChestMinScore, GameConfig.MegaChestMaxScore + 1));
        PlayOpenAnimation();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_waitingForResult) MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
    }
}
