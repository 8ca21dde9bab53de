using com.movarta.sdk;
using Engine;
using Managers;
using UI.Popups;
using UI.Popups.Enums;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// The rewarded second chance after a failed level, played the same way by every kind that offers one: the
/// second-chance popup opens; an accept asks the SDK for a rewarded ad with the kind's placement; a rewarded
/// result for that placement continues the level, and anything else (the decline button, the countdown, a
/// result that is not rewarded, the popup closed by something else) ends it as failed.
/// <para>
/// Every offer gets exactly one answer. The helper listens only while its offer is open: to the popup's two
/// events from the offer on, to the rewarded results from the accept on (subscribed just before the request,
/// so an answer given at once is heard), and stops at the answer. A mini-game switched off meanwhile withdraws
/// the offer (<see cref="MiniGameManager.DeActivateMiniGame"/> does it): no answer follows, and a late result
/// for the placement reaches no later copy. Results of other placements belong to their own callers.
/// </para>
/// A kind calls <see cref="MiniGameManager.OfferSecondChance"/>; this class is what runs behind it.
/// </summary>
public sealed class SecondChance
{
    private const string ResultEvent = MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted;

    private readonly Action _onWatch;
    private readonly Action _onNoThanks;
    private readonly Action _onPopupClosed;
    private readonly Action<object> _onResult;
    private string _placement = "";
    private Action? _onContinue;
    private Action? _onEndAsFailed;
    private Action? _onDeclined;
    private Action? _onAccept;
    private RewardedOptionPopupUI? _popup;
    private bool _waitingForResult;

    public SecondChance()
    {
        _onWatch = OnWatch;
        _onNoThanks = OnNoThanks;
        _onPopupClosed = OnPopupClosed;
        _onResult = OnResult;
    }

    /// <summary>An offer is open: its answer has not come yet.</summary>
    public bool IsOpen => _onContinue != null;

    /// <summary>The accept was made and the rewarded ad's result is awaited.</summary>
    public bool IsWaitingForResult => _waitingForResult;

    /// <summary>The placement of the open offer (empty when none is open).</summary>
    public string Placement => IsOpen ? _placement : "";

    /// <summary>
    /// Opens the second-chance popup (with <paramref name="content"/> as its content template, or its own) and
    /// answers once: <paramref name="onContinue"/> after a rewarded ad for <paramref name="placement"/> was
    /// watched to the end, else <paramref name="onEndAsFailed"/>; a decline (the button or the countdown) calls
    /// <paramref name="onDeclined"/> in its place when one is given. Without the screens (a kind played alone)
    /// there is no popup: the answer is an end as failed at once. An offer made while one is open is ignored.
    /// <paramref name="onAccept"/> runs at the accept, just before the ad is asked for.
    /// </summary>
    public void Offer(string placement, Action onContinue, Action onEndAsFailed, GameObject? content = null, Action? onDeclined = null,
        Action? onAccept = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(placement);
        ArgumentNullException.ThrowIfNull(onContinue);
        ArgumentNullException.ThrowIfNull(onEndAsFailed);
        if (IsOpen)
        {
            Debug.LogWarning($"a second chance for {_placement} is already offered; the offer for {placement} is ignored");
            return;
        }
        _placement = placement;
        _onContinue = onContinue;
        _onEndAsFailed = onEndAsFailed;
        _onDeclined = onDeclined;
        _onAccept = onAccept;
        RewardedOptionPopupUI? popup = UIManager.Instance?.GetPopupUI<RewardedOptionPopupUI>(PopupTypes.RewardedOptionPopup);
        if (popup == null)
        {
            Debug.LogWarning($"{placement}: there is no second-chance popup without the screens; the level ends as failed");
            Answer(false);
            return;
        }
        _popup = popup;
        RewardedOptionPopupUI.WatchRewardedButtonClicked += _onWatch;
        RewardedOptionPopupUI.NoThanksClicked += _onNoThanks;
        UIManager.Instance!.ChangeToPopup(PopupTypes.RewardedOptionPopup, content);
        popup.Closed += _onPopupClosed;
    }

    /// <summary>Stops listening without an answer (the mini-game is going away).</summary>
    public void Withdraw()
    {
        StopListeningToPopup();
        if (_waitingForResult)
        {
            _waitingForResult = false;
            MovartaSDK.RemoveListener(ResultEvent, _onResult);
        }
        _onContinue = null;
        _onEndAsFailed = null;
        _onDeclined = null;
        _onAccept = null;
    }

    private void OnWatch()
    {
        StopListeningToPopup();
        _waitingForResult = true;
        MovartaSDK.AddListener(ResultEvent, _onResult);
        _onAccept?.Invoke();
        MovartaSDK.ShowRewardedAd(_placement);
    }

    private void OnNoThanks()
    {
        Action? declined = _onDeclined;
        if (declined == null)
        {
            Answer(false);
            return;
        }
        Withdraw();
        declined();
    }

    /// <summary>The popup closed before either button answered (another popup took its place): the level is lost.</summary>
    private void OnPopupClosed()
    {
        Debug.LogWarning($"{_placement}: the second-chance popup closed without an answer; the level ends as failed");
        Answer(false);
    }

    private void OnResult(object data)
    {
        if (data is not ValueTuple<string, bool>(var placement, var rewarded) || placement != _placement) return;
        Answer(rewarded);
    }

    private void Answer(bool carryOn)
    {
        Action? answer = carryOn ? _onContinue : _onEndAsFailed;
        Withdraw();
        answer?.Invoke();
    }

    private void StopListeningToPopup()
    {
        if (_popup == null) return;
        RewardedOptionPopupUI.WatchRewardedButtonClicked -= _onWatch;
        RewardedOptionPopupUI.NoThanksClicked -= _onNoThanks;
        _popup.Closed -= _onPopupClosed;
        _popup = null;
    }
}
