using com.movarta.sdk;
using Engine;
using Managers;
using UI.Popups.Enums;
using UI.Transition.Enums;
using Utilities;

namespace UI.Popups;

/// <summary>
/// The level-end popup: sends "GD_LevelComplete" when it opens, and one second after its opening animation
/// moves on to the next level by itself; the next level is created while its closing animation plays.
/// </summary>
public sealed class LevelEndPopupUI : PopupUI
{
    public const string LevelCompleteEvent = "GD_LevelComplete";
    public const string EndTrigger = "End";

    /// <summary>The next level should load.</summary>
    public static event Action? NextLevelClicked;

    /// <summary>The popup opens (the HUD hides its menu).</summary>
    public static event Action? OnLevelEndPopUpOpen;

    /// <summary>The popup closed (the HUD shows its menu again).</summary>
    public static event Action? OnLevelEndPopUpClose;

    /// <summary>Kept for the layout; the popup advances by itself and does not wire it.</summary>
    internal GameObject? _nextLevelButton;
    internal Animator? _levelEndAnimator;
    internal Text? _levelText;
    /// <summary>"Complete!" or "Failed" under the level number.</summary>
    internal Text? _resultText;
    internal AnimEventTriggerDetector? _eventTriggerDetector;
    [NonSerialized] private bool _clickEnabled = true;
    [NonSerialized] private readonly Action<string> _onAnimEvent;

    public LevelEndPopupUI() => _onAnimEvent = OnAnimEventOccured;

    protected override void Awake()
    {
        if (_eventTriggerDetector != null) _eventTriggerDetector.AnimEventOccured += _onAnimEvent;
    }

    protected override void OnBeforeOpen(object? parameters)
    {
        SendAnalyticEvent();
        if (_levelText != null && LevelManager.Session is { } s) _levelText.text = $"Level {s.CurrentLevelIndex + 1}";
        if (_resultText != null)
        {
            bool won = parameters is true;
            _resultText.text = won ? "Complete!" : "Failed";
            _resultText.color = won ? UiColors.Palm : UiColors.Coral;
        }
        OnLevelEndPopUpOpen?.Invoke();
    }

    protected override void OnAfterOpen(object? parameters)
    {
        if (parameters is true) UIManager.Instance?.ShowTransition((TransitionParticleTypes)(-1));
        _clickEnabled = true;
    }

    protected override void OnBeforeClose() { }

    protected override void OnAfterClose() => OnLevelEndPopUpClose?.Invoke();

    /// <summary>"GD_LevelComplete" with the 1-based level number and the level id's name, after success and failure alike.</summary>
    public void SendAnalyticEvent()
    {
        LevelManager.SessionData? s = LevelManager.Session;
        if (s == null || LevelManager.Instance?.CurrentLevelData == null) return;
        MovartaSDK.SendAnalyticEvent(LevelCompleteEvent, new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["LevelNumber"] = s.CurrentLevelIndex + 1,
            ["LevelTag"] = s.CurrentLevelID.ToString(),
        });
    }

    public void OnAnimEventOccured(string key)
    {
        switch (key)
        {
            case "OpeningFinished":
                Tween.DelayedCall(gameObject, 1f, OnNextLevelClicked);
                break;
            case "ClosingFinished":
                if (UIManager.ActivePopupType == PopupTypes.LevelEndPopup) UIManager.Instance?.CloseCurrentPopup();
                break;
        }
    }

    /// <summary>Moves on, at most once per opening.</summary>
    public void OnNextLevelClicked()
    {
        if (!_clickEnabled) return;
        _clickEnabled = false;
        if (_levelEndAnimator != null) _levelEndAnimator.SetTrigger(EndTrigger);
        NextLevelClicked?.Invoke();
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        NextLevelClicked = null;
        OnLevelEndPopUpOpen = null;
        OnLevelEndPopUpClose = null;
    }

    /// <summary>The popup under <paramref name="parent"/> (inactive): a dimmed screen with a card that pops in and out.</summary>
    internal static LevelEndPopupUI Build(RectTransform parent)
    {
        RectTransform root = RectTransform.CreateFilling(parent, "LevelEndPopup");
        root.gameObject.SetActive(false);
        Image blocker = UiBuild.Image(RectTransform.CreateFilling(root, "Blocker"), new Color(0.03f, 0.12f, 0.2f, 0.35f), raycastTarget: true);

        RectTransform window = UiBuild.At(root, "Window", new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(400f, 260f));
        window.gameObject.AddComponent<CanvasGroup>();
        UiBuild.RoundedImage(UiBuild.At(window, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, window.sizeDelta), UiColors.Foam, 36);
        RectTransform ribbon = UiBuild.At(window, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(440f, 92f));
        UiBuild.RoundedImage(ribbon, UiColors.Sea, 46);
        Text level = UiBuild.Caption(ribbon, "LevelText", "Level 1", 46, UiColors.Foam);
        Text result = UiBuild.Label(UiBuild.At(window, "ResultText", new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(360f, 70f)),
            "Complete!", 44, UiColors.Coral);
        UiBuild.RoundedImage(UiBuild.At(window, "Wave", new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(250f, 16f)), UiColors.Sky, 8);

        var popup = root.gameObject.AddComponent<LevelEndPopupUI>();
        popup._type = PopupTypes.LevelEndPopup;
        popup._backGroundInputBlocker = blocker;
        popup._levelText = level;
        popup._resultText = result;
        Animator animator = root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = UiClips.PopupWindow("Window");
        popup._levelEndAnimator = animator;
        popup._eventTriggerDetector = root.gameObject.AddComponent<AnimEventTriggerDetector>();
        return popup;
    }
}
