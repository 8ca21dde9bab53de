using com.movarta.sdk;
using Engine;
using Managers;
using UI.Overlays.Enums;
using Utilities;

namespace UI.Overlays.Floating3DItemOverlayUIElements;

/// <summary>
/// The key balloon: a balloon with a golden key inside. A tap pops it and gives the key (the key side flies it
/// to the key slots); a successful finish pops it too when it was not tapped.
/// </summary>
public sealed class Floating3DRewardedKeyBubbleUIElement : Floating3DItemOverlayUIElement
{
    public const string PopEvent = "GD_KeyBalloon_Pop";
    public const string ResetTrigger = "Reset", PopTrigger = "Pop", HitTrigger = "Hit";

    /// <summary>A key balloon popped and gives its key.</summary>
    public static event Action<Floating3DRewardedKeyBubbleUIElement>? Popped;

    internal GameObject? _keyObject;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    internal List<Collider> _colliders = new();
    [NonSerialized] private bool _blocked;
    [NonSerialized] private bool _isInGamePopped;

    /// <summary>The player tapped the balloon during this level.</summary>
    public bool IsInGamePopped => _isInGamePopped;

    /// <summary>The key shown in the balloon (the flying key starts where it is).</summary>
    public GameObject? KeyObject => _keyObject;

    protected override void OnEnable() => ResetBubble();

    public void ResetBubble()
    {
        StartFloating();
        if (_keyObject != null) _keyObject.SetActive(true);
        _blocked = false;
        _isInGamePopped = false;
        if (_animator != null && _animator.isActiveAndEnabled) _animator.SetTrigger(ResetTrigger);
        foreach (Collider c in _colliders) c.enabled = true;
    }

    public override void OnTappedOnTheItem()
    {
        if (_blocked) return;
        _blocked = true;
        Pop(true);
    }

    /// <summary>Pops the balloon: tapped during the level, or at a successful finish.</summary>
    public void Pop(bool isInGamePop)
    {
        _isInGamePopped = isInGamePop;
        Dictionary<string, object> data = LevelAnalytics.Parameters("Level");
        data["DuringLevel"] = isInGamePop;
        MovartaSDK.SendAnalyticEvent(PopEvent, data);
        StopFloating();
        foreach (Collider c in _colliders) c.enabled = false;
        if (_animator != null && _animator.isActiveAndEnabled) _animator.SetTrigger(PopTrigger);
        Popped?.Invoke(this);
    }

    public override void OnHitToBorder()
    {
        if (_animator != null && _animator.isActiveAndEnabled) _animator.SetTrigger(HitTrigger);
    }

    [StaticReset]
    internal static void ResetStatics() => Popped = null;
}

/// <summary>
/// The money balloon: a tap offers a rewarded ad that pays <see cref="Reward"/>. A reward watched while the
/// level ends (the balloon already gone) is still paid: the balloon keeps listening for its answer.
/// </summary>
public sealed class Floating3DRewardedMoneyBubbleUIElement : Floating3DItemOverlayUIElement
{
    public const string Placement = "MoneyBubble";
    public const string PopEvent = "GD_Rewarded_PrizeBalloon_Pop";
    public const string NoVideoText = "No video available!";
    public const string PopTrigger = "Pop", HitTrigger = "Hit";
    public const int Reward = 500;

    /// <summary>The rewarded ad of the money balloon paid out this much.</summary>
    public static event Action<int>? RewardedWatched;

    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;
    [NonSerialized] private bool _blocked;
    [NonSerialized] private bool _listening;
    [NonSerialized] private bool _waitingForResult;
    [NonSerialized] private readonly Action<object> _onRewardedResult;
    [NonSerialized] private readonly Action _onPopEnded;

    public Floating3DRewardedMoneyBubbleUIElement()
    {
        _onRewardedResult = OnRewardedResult;
        _onPopEnded = OnPopEnded;
    }

    /// <summary>A rewarded ad was asked for and has not answered yet.</summary>
    public bool IsWaitingForAd => _waitingForResult;

    public bool IsBlocked => _blocked;

    protected override void Awake()
    {
        if (_animEventTriggerDetector != null) _animEventTriggerDetector.AnimEventOccuredNonParam += _onPopEnded;
    }

    protected override void OnEnable()
    {
        _blocked = false;
        Listen(true);
    }

    protected override void OnDisable()
    {
        if (!_waitingForResult) Listen(false);
    }

    protected override void OnDestroy()
    {
        Listen(false);
        if (_animEventTriggerDetector != null) _animEventTriggerDetector.AnimEventOccuredNonParam -= _onPopEnded;
    }

    public override void OnTappedOnTheItem()
    {
        if (_blocked) return;
        _blocked = true;
        MovartaSDK.SendAnalyticEvent(PopEvent, LevelAnalytics.Parameters("Level"));
        if (!GameSdk.IsRewardedAdReady())
        {
            _blocked = false;
            UIManager.Instance?.ShowFeedBackText(NoVideoText);
        }
        _waitingForResult = true;
        Listen(true);
        MovartaSDK.ShowRewardedAd(Placement);
    }

    private void OnRewardedResult(object data)
    {
        if (data is not ValueTuple<string, bool> result) return;
        if (result.Item1 != Placement || !result.Item2)
        {
            if (result.Item1 == Placement) _waitingForResult = false;
            _blocked = false;
            if (!isActiveAndEnabled && !_waitingForResult) Listen(false);
            return;
        }
        _waitingForResult = false;
        if (_animator != null && _animator.isActiveAndEnabled) _animator.SetTrigger(PopTrigger);
        if (!isActiveAndEnabled) Listen(false);
        RewardedWatched?.Invoke(Reward);
    }

    private void OnPopEnded() => UIManager.Instance?.CloseOverlay(OverlayTypes.Floating3DRewardedMoneyOverlayUI);

    public override void OnHitToBorder()
    {
        if (_animator != null && _animator.isActiveAndEnabled) _animator.SetTrigger(HitTrigger);
    }

    private void Listen(bool on)
    {
        if (on == _listening) return;
        _listening = on;
        if (on) MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
        else MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
    }

    [StaticReset]
    internal static void ResetStatics() => RewardedWatched = null;
}
