using Engine;

namespace UI.Popups;

/// <summary>
/// The exchangeable content of the second-chance popup: a watch-ad button and a decline button, both off
/// until the opening animation ends, and a countdown whose end declines.
/// </summary>
public sealed class RewardedOptionPopupVariantUI : MonoBehaviour
{
    public const string CloseTrigger = "Close";
    public const string OpeningEndedEvent = "OnEnableFinished";
    public const string CountdownEndedEvent = "CountdownEnded";

    /// <summary>Accept, with an ad available.</summary>
    public event Action? RetryButtonClicked;

    /// <summary>Decline.</summary>
    public event Action? NoThanksButtonClicked;

    internal Animator? _animator;

    /// <summary>The watch-ad button: the player may accept only while it is on.</summary>
    public bool RetryEnabled { get; private set; }

    /// <summary>The decline button.</summary>
    public bool NoThanksEnabled { get; private set; }

    public void OnRetryButtonClicked()
    {
        if (!RetryEnabled) return;
        RetryEnabled = false;
        if (!GameSdk.IsRewardedAdReady()) return;
        NoThanksEnabled = false;
        if (_animator != null) _animator.SetTrigger(CloseTrigger);
        RetryButtonClicked?.Invoke();
    }

    public void OnNoThanksClicked()
    {
        RetryEnabled = false;
        NoThanksEnabled = false;
        if (_animator != null) _animator.SetTrigger(CloseTrigger);
        NoThanksButtonClicked?.Invoke();
    }

    public void OnAnimEventOccured(string key)
    {
        if (key == OpeningEndedEvent)
        {
            RetryEnabled = true;
            NoThanksEnabled = true;
        }
        else if (key == CountdownEndedEvent) OnNoThanksClicked();
    }
}
