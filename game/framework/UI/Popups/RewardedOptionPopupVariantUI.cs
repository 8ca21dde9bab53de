/*
 * Turns button clicks and animation events into a single accept or decline signal for
 * RewardedOptionPopupUI. Build assembles an inactive template; the popup instantiates it, switches
 * the copy on and then subscribes to its two events. Awake connects the buttons and the animation
 * event detector to the handlers, so from then on the animator sets the pace: its event keys
 * unlock the buttons and end the countdown. A handler locks the buttons, starts the closing
 * animation and raises its event, on which the popup informs its own listeners and asks UIManager
 * to close.
 */
using Engine;
using Utilities;

namespace UI.Popups;

/// <summary>
/// The exchangeable content of the second-chance popup: a watch-ad button and a decline button, both off
/// until the opening animation ends ("OnEnableFinished"), and a countdown whose end ("CountdownEnded") declines.
/// </summary>
public sealed class RewardedOptionPopupVariantUI : MonoBehaviour
{
    public const string CloseTrigger = "Close";
    /// <summary>
    /// Both keys are compared exactly with the strings the detector reports, so they must match the
    /// events in the animation clips; an unmatched key is ignored.
    /// </summary>
    public const string OpeningEndedEvent = "OnEnableFinished";
    public const string CountdownEndedEvent = "CountdownEnded";
    /// <summary>
    /// There is no timer in this class: the value goes to the clip builder, and the countdown takes
    /// effect only when its end event arrives.
    /// </summary>
    public const float CountdownSeconds = 5f;

    /// <summary>Accept, with an ad available.</summary>
    public event Action? RetryButtonClicked;

    /// <summary>Decline.</summary>
    public event Action? NoThanksButtonClicked;

    internal Animator? _animator;
    internal Button? _retryButton;
    internal Button? _noThanksButton;
    internal AnimEventTriggerDetector? _animEventTriggerDetector;

    public Button? RetryButton => _retryButton;
    public Button? NoThanksButton => _noThanksButton;

    protected override void Awake()
    {
        _retryButton?.onClick.AddListener(OnRetryButtonClicked);
        _noThanksButton?.onClick.AddListener(OnNoThanksClicked);
        if (_animEventTriggerDetector != null) _animEventTriggerDetector.AnimEventOccured += OnAnimEventOccured;
        SetButtons(false, false);
    }

    /// <summary>Accept: without an ad ready the watch button just goes off (decline or the countdown still decide).</summary>
    public void OnRetryButtonClicked()
    {
        // Goes off before the ad check, so a failed attempt can't be repeated. In that case the
        // method returns with the decline button untouched, no closing animation and no event.
        if (_retryButton != null) _retryButton.interactable = false;
        if (!GameSdk.IsRewardedAdReady()) return;
        if (_noThanksButton != null) _noThanksButton.interactable = false;
        if (_animator != null) _animator.SetTrigger(CloseTrigger);
        // The popup checks ad readiness again when it hears this; if the ad is gone by then, it
        // treats the accept as a decline.
        RetryButtonClicked?.Invoke();
    }

    /// <summary>
    /// Reached from the decline button and from the end of the countdown, so both take the same
    /// path through the popup.
    /// </summary>
    public void OnNoThanksClicked()
    {
        SetButtons(false, false);
        if (_animator != null) _animator.SetTrigger(CloseTrigger);
        NoThanksButtonClicked?.Invoke();
    }

    public void OnAnimEventOccured(string key)
    {
        if (key == OpeningEndedEvent) SetButtons(true, true);
        else if (key == CountdownEndedEvent) OnNoThanksClicked();
    }

    private void SetButtons(bool retry, bool noThanks)
    {
        if (_retryButton != null) _retryButton.interactable = retry;
        if (_noThanksButton != null) _noThanksButton.interactable = noThanks;
    }

    /// <summary>
    /// The default content (inactive, under <paramref name="parent"/>): a card with the two buttons and a countdown
    /// bar; a kind's own content changes its words.
    /// </summary>
    internal static RewardedOptionPopupVariantUI Build(Transform parent, string name = "SecondChanceContent", string title = "Second Chance!",
        string message = "Watch a short video\nand try this level again", string watchLabel = "Watch")
    {
        RectTransform root = RectTransform.CreateFilling(parent, name);
        root.gameObject.SetActive(false);
        RectTransform window = UiBuild.At(root, "Window", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(430f, 470f));
        window.gameObject.AddComponent<CanvasGroup>();
        UiBuild.RoundedImage(UiBuild.At(window, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, window.sizeDelta), UiColors.Foam, 40);
        RectTransform ribbon = UiBuild.At(window, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(460f, 92f));
        UiBuild.RoundedImage(ribbon, UiColors.Coral, 46);
        UiBuild.Caption(ribbon, "Title", title, 40, UiColors.Foam);
        UiBuild.Label(UiBuild.At(window, "Message", new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(380f, 80f)),
            message, 26, UiColors.DeepSea, FontStyle.Normal);

        Button retryButton = UiBuild.WatchButton(window, "RetryButton", new Vector2(0.5f, 0.43f), new Vector2(300f, 92f), watchLabel);
        Button noThanksButton = UiBuild.TextButton(window, "NoThanksButton", new Vector2(0.5f, 0.22f), new Vector2(220f, 60f), "No, thanks", 26, UiColors.DeepSea);

        RectTransform track = UiBuild.At(window, "Countdown", new Vector2(0.5f, 0.07f), Vector2.Zero, new Vector2(320f, 16f));
        UiBuild.RoundedImage(track, new Color(0.75f, 0.88f, 0.94f), 8);
        RectTransform bar = RectTransform.Create(track, "Bar", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // With the pivot on the left edge, a horizontal scale of the bar keeps that edge fixed;
        // the fill is its child and scales with it.
        bar.pivot = new Vector2(0f, 0.5f);
        bar.anchoredPosition = new Vector2(0f, 0f);
        UiBuild.RoundedImage(UiBuild.At(bar, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 16f)), UiColors.Sun, 8);

        var content = root.gameObject.AddComponent<RewardedOptionPopupVariantUI>();
        Animator animator = root.gameObject.AddComponent<Animator>();
        // The paths are relative to the root and must match the object names given above, so
        // rename them together.
        animator.runtimeAnimatorController = UiClips.SecondChance("Window", "Window/Countdown/Bar", CountdownSeconds);
        content._animator = animator;
        content._retryButton = retryButton;
        content._noThanksButton = noThanksButton;
        content._animEventTriggerDetector = root.gameObject.AddComponent<AnimEventTriggerDetector>();
        return content;
    }
}
