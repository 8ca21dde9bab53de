/*
 * Shows a short banner text by setting it and firing an animator trigger. Initializing registers
 * the overlay as the single static instance and opens it when descriptions are on; opening
 * subscribes it to level session starts, and each start passes the session's description to the
 * static ShowDescription. Other code can call that method too, and it does nothing before an
 * instance is registered. While a rewarded game runs, the banner's graphics are switched off
 * without closing the overlay.
 */
using Engine;
using Managers;
using UI.Overlays.Enums;

namespace UI.Overlays;

/// <summary>
/// Shows the running mini-game's one-line description when a level starts, when descriptions are switched
/// on (remotely) at the moment the game scene starts.
/// </summary>
public sealed class MiniGameDescriptionOverlayUI : OverlayUI
{
    public const string ShowTrigger = "Show";

    private static MiniGameDescriptionOverlayUI? _instance;

    internal Text? _descriptionText;
    internal Animator? _animator;
    internal List<Graphic> _maskableGraphics = new();
    /// <summary>
    /// Kept in fields so that subscribing and unsubscribing use the same delegate without creating
    /// a new one each time.
    /// </summary>
    [NonSerialized] private readonly Action _onLevelSessionStarted;
    [NonSerialized] private readonly Action _onRewardedGameOpening;
    [NonSerialized] private readonly Action _onRewardedGameClosed;

    public MiniGameDescriptionOverlayUI()
    {
        _onLevelSessionStarted = OnLevelSessionStarted;
        _onRewardedGameOpening = OnRewardedGameOpening;
        _onRewardedGameClosed = OnRewardedGameClosed;
    }

    protected override void OnInitialize()
    {
        _instance = this;
        RewardedKeysManager.RewardedGameOpening += _onRewardedGameOpening;
        RewardedKeysManager.RewardedGameClosed += _onRewardedGameClosed;
        // Read once here, so switching descriptions on later does not open the overlay from this
        // method; ShowDescription reads the setting again, so switching them off silences it at
        // once.
        if (GameConfig.IsDescriptionsActive) UIManager.Instance?.OpenOverlay(OverlayTypes.MiniGameDescriptionOverlayUI);
    }

    protected override void OnBeforeOpen(object? parameters) => LevelManager.LevelSessionStarted += _onLevelSessionStarted;
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() => LevelManager.LevelSessionStarted -= _onLevelSessionStarted;
    protected override void OnAfterClose() { }

    public void OnLevelSessionStarted()
    {
        if (LevelManager.Session is { } s) ShowDescription(s.GameDescription);
    }

    /// <summary>Shows <paramref name="text"/> for a moment, only while descriptions are switched on.</summary>
    public static void ShowDescription(string text)
    {
        MiniGameDescriptionOverlayUI? o = _instance;
        if (o == null || !GameConfig.IsDescriptionsActive) return;
        // The text is set before the trigger, so the animation starts with the new words.
        if (o._descriptionText != null) o._descriptionText.text = text;
        if (o._animator != null) o._animator.SetTrigger(ShowTrigger);
    }

    public void OnRewardedGameOpening()
    {
        // Only drawing stops: the object stays active, so the animator and the level subscription
        // keep working.
        foreach (Graphic g in _maskableGraphics) g.enabled = false;
    }

    public void OnRewardedGameClosed()
    {
        foreach (Graphic g in _maskableGraphics) g.enabled = true;
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;

    /// <summary>The overlay under <paramref name="parent"/> (inactive): a banner under the HUD's top bar.</summary>
    internal static MiniGameDescriptionOverlayUI Build(RectTransform parent)
    {
        RectTransform root = RectTransform.CreateFilling(parent, "MiniGameDescriptionOverlay");
        root.gameObject.SetActive(false);
        RectTransform banner = UiBuild.At(root, "Banner", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(480f, 84f));
        // Presses pass through the banner to whatever lies behind it.
        banner.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Image back = UiBuild.RoundedImage(UiBuild.At(banner, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, banner.sizeDelta),
            new Color(1f, 0.99f, 0.96f, 0.92f), 42);
        Text text = UiBuild.Label(UiBuild.At(banner, "Description", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 76f)),
            "", 28, UiColors.DeepSea);
        Animator animator = banner.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = UiClips.Toast(2.2f);

        var overlay = root.gameObject.AddComponent<MiniGameDescriptionOverlayUI>();
        overlay._type = OverlayTypes.MiniGameDescriptionOverlayUI;
        overlay._descriptionText = text;
        overlay._animator = animator;
        // Both the background and the text must be listed, or one of them would stay visible
        // during a rewarded game.
        overlay._maskableGraphics = new List<Graphic> { back, text };
        return overlay;
    }
}
