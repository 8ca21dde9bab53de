using com.movarta.sdk;
using Engine;
using UI;
using UI.Popups;

namespace MiniGameSystem.UI.Scripts.Popups.PopupTypes.LevelEndingPopups;

/// <summary>
/// The popup that covers a level load while the device is offline. The connection checker opens and closes it
/// directly, outside the popup slot; it scales in and out, and reports both only once it had fully shown.
/// </summary>
public sealed class NoConnectionPopupUI : PopupUI
{
    public const string OpenEvent = "NoConnectionPopUp_Open";
    public const string CloseEvent = "NoConnectionPopUp_Close";

    internal GameObject? _popupParent;
    [NonSerialized] private bool _isOpen;
    [NonSerialized] private Vector3 _initScale = Vector3.One;

    /// <summary>The scale-in has completed.</summary>
    public bool IsFullyShown => _isOpen;

    protected override void OnInitialize()
    {
        if (_popupParent == null) return;
        _popupParent.SetActive(true);
        _initScale = _popupParent.transform.localScale;
        _popupParent.transform.localScale = Vector3.Zero;
        _isOpen = false;
    }

    protected override void OnBeforeOpen(object? parameters)
    {
        if (_isOpen || _popupParent == null) return;
        MovartaSDK.SendAnalyticEvent(OpenEvent);
        Tween.CancelAll(_popupParent);
        Tween.Scale(_popupParent, _initScale, 0.2f).SetEase(Ease.OutBack).SetIgnoreTimeScale().OnComplete(() => _isOpen = true);
    }

    protected override void OnAfterOpen(object? parameters) { }

    protected override void OnBeforeClose()
    {
        if (!_isOpen || _popupParent == null) return;
        MovartaSDK.SendAnalyticEvent(CloseEvent);
        Tween.CancelAll(_popupParent);
        Tween.Scale(_popupParent, Vector3.Zero, 0.2f).SetEase(Ease.InBack).SetIgnoreTimeScale().OnComplete(() => _isOpen = false);
    }

    protected override void OnAfterClose() { }

    /// <summary>The popup under <paramref name="parent"/> (inactive): a dimmed screen with a card saying the game waits for the internet.</summary>
    internal static NoConnectionPopupUI Build(RectTransform parent)
    {
        RectTransform root = RectTransform.CreateFilling(parent, "NoConnectionPopup");
        root.gameObject.SetActive(false);
        Image blocker = UiBuild.Image(RectTransform.CreateFilling(root, "Blocker"), UiColors.Shade, raycastTarget: true);
        RectTransform card = UiBuild.At(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 300f));
        UiBuild.RoundedImage(card, UiColors.Foam, 36);
        UiBuild.RoundedImage(UiBuild.At(card, "Icon", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(84f, 84f)), UiColors.Coral, 42);
        UiBuild.Caption((RectTransform)card.Find("Icon")!, "Mark", "!", 56, UiColors.Foam);
        UiBuild.Label(UiBuild.At(card, "Title", new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(380f, 50f)), "No Internet", 36, UiColors.Ink);
        UiBuild.Label(UiBuild.At(card, "Message", new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(390f, 70f)),
            "Please check your connection.\nThe game goes on once you are online.", 21, UiColors.DeepSea, FontStyle.Normal);

        var popup = root.gameObject.AddComponent<NoConnectionPopupUI>();
        popup._type = global::UI.Popups.Enums.PopupTypes.NoConnectionPopup;
        popup._backGroundInputBlocker = blocker;
        popup._popupParent = card.gameObject;
        return popup;
    }
}
