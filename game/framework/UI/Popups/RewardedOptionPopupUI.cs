using com.movarta.sdk;
using Engine;
using Managers;

namespace UI.Popups;

/// <summary>
/// The second-chance popup: shows a content template (its own default, or one the caller passes) with a
/// watch-ad button and a decline button. Its two static events are heard by the failed mini-game, which
/// asks for a rewarded ad on <see cref="WatchRewardedButtonClicked"/> and ends as failed on <see cref="NoThanksClicked"/>.
/// </summary>
public sealed class RewardedOptionPopupUI : PopupUI
{
    public const string NoVideoMessage = "No video available!";
    public const string SecondChanceEvent = "UI_Button_SecondChance";

    /// <summary>The player declined (the button, or the countdown ran out).</summary>
    public static event Action? NoThanksClicked;

    /// <summary>The player accepted and a rewarded ad is available.</summary>
    public static event Action? WatchRewardedButtonClicked;

    /// <summary>The content shown when the popup opens without parameters (a template with the content component on its root).</summary>
    internal GameObject? _defaultPrefab;
    [NonSerialized] private RewardedOptionPopupVariantUI? _currentPopupObject;
    [NonSerialized] private readonly Action _onRetry;
    [NonSerialized] private readonly Action _onNoThanks;

    public RewardedOptionPopupUI()
    {
        _onRetry = OnCurrentPopupRetryButtonClicked;
        _onNoThanks = OnCurrentPopupNoThanksButtonClicked;
    }

    /// <summary>The content copy while the popup is open.</summary>
    public RewardedOptionPopupVariantUI? CurrentContent => _currentPopupObject;

    protected override void OnBeforeOpen(object? parameters)
    {
        GameObject? template = parameters switch
        {
            GameObject go => go,
            Component c => c.gameObject,
            _ => _defaultPrefab,
        };
        if (template == null)
        {
            Debug.LogError("the second-chance popup has no content to show");
            return;
        }
        GameObject copy = Instantiate(template, transform, false);
        RewardedOptionPopupVariantUI? content = copy.GetComponent<RewardedOptionPopupVariantUI>();
        if (content == null)
        {
            Debug.LogError($"the second-chance content {template.name} has no content component on its root");
            Destroy(copy);
            return;
        }
        if (copy.transform is RectTransform rt)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
            rt.localPosition = Vector3.Zero;
        }
        copy.SetActive(true);
        _currentPopupObject = content;
        content.RetryButtonClicked += _onRetry;
        content.NoThanksButtonClicked += _onNoThanks;
    }

    protected override void OnAfterOpen(object? parameters) { }

    /// <summary>
    /// An accept. Without an ad to show, a request could never be answered and the failed mini-game would
    /// wait for ever: the accept then counts as a decline, after the "No video available!" message.
    /// </summary>
    private void OnCurrentPopupRetryButtonClicked()
    {
        SendSecondChanceEvent();
        if (GameSdk.IsRewardedAdReady()) WatchRewardedButtonClicked?.Invoke();
        else
        {
            UIManager.Instance?.ShowFeedBackText(NoVideoMessage);
            NoThanksClicked?.Invoke();
        }
        UIManager.Instance?.CloseCurrentPopup();
    }

    private void OnCurrentPopupNoThanksButtonClicked()
    {
        NoThanksClicked?.Invoke();
        UIManager.Instance?.CloseCurrentPopup();
    }

    private static void SendSecondChanceEvent()
    {
        LevelManager.SessionData? s = LevelManager.Session;
        var data = new Dictionary<string, object>(StringComparer.Ordinal);
        if (s != null && LevelManager.Instance?.CurrentLevelData != null)
        {
            data["LevelIndex"] = s.CurrentLevelIndex + 1;
            data["LevelTag"] = s.CurrentLevelID.ToString();
        }
        MovartaSDK.SendAnalyticEvent(SecondChanceEvent, data);
    }

    protected override void OnBeforeClose()
    {
        if (_currentPopupObject == null) return;
        _currentPopupObject.RetryButtonClicked -= _onRetry;
        _currentPopupObject.NoThanksButtonClicked -= _onNoThanks;
    }

    protected override void OnAfterClose()
    {
        if (_currentPopupObject != null) Destroy(_currentPopupObject.gameObject);
        _currentPopupObject = null;
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        NoThanksClicked = null;
        WatchRewardedButtonClicked = null;
    }

    /// <summary>The popup under <paramref name="parent"/> (inactive), with its default content as a template inside it.</summary>
    internal static RewardedOptionPopupUI Build(RectTransform parent)
    {
        RectTransform root = RectTransform.CreateFilling(parent, "RewardedOptionPopup");
        root.gameObject.SetActive(false);
        Image blocker = UiBuild.Image(RectTransform.CreateFilling(root, "Blocker"), UiColors.Shade, raycastTarget: true);
        RewardedOptionPopupVariantUI content = RewardedOptionPopupVariantUI.Build(root);
        var popup = root.gameObject.AddComponent<RewardedOptionPopupUI>();
        popup._type = Enums.PopupTypes.RewardedOptionPopup;
        popup._backGroundInputBlocker = blocker;
        popup._defaultPrefab = content.gameObject;
        return popup;
    }
}
