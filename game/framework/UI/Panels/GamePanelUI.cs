/*
 * Drives the HUD: it turns static events of the level, mini-game, chest room and level-end code
 * into texts, animator triggers and shown or hidden objects, and raises its own static events for
 * the restart and haptics buttons. Build creates the inactive hierarchy and fills the fields;
 * opening the panel then hooks up the handlers. Scores take two paths, both ending in a money
 * animation and a delayed total, but only mini-game scores add a feedback word. The full-screen
 * pointer relay is switched on by reading InputDetector and off when level data loads or the chest
 * room opens.
 */
using Engine;
using Managers;
using UI.Panels.Enums;
using UI.Popups;
using Utilities;

namespace UI.Panels;

/// <summary>
/// The HUD, open for the whole game: the level number, the money total with its gain and loss animations,
/// feedback words on every mini-game score, the restart button and the haptics switch.
/// </summary>
public sealed class GamePanelUI : PanelUI
{
    /// <summary>
    /// The key a feedback word's animation sends when it finishes; OnFeedbackAnimEvent ignores
    /// other keys.
    /// </summary>
    public const string FeedbackEndEvent = "FeedBackAnimEnd";

    /// <summary>The haptics switch was pressed.</summary>
    public static event Action? VibrationButtonClicked;

    /// <summary>The restart button was pressed.</summary>
    public static event Action? RestartLevelClicked;

    /// <summary>The full-screen pointer relay behind the HUD's elements.</summary>
    internal InputEventHandler? _inputEventHandler;
    internal Text? _levelText;
    internal Button? _refreshLevelButton;
    internal Button? _vibrateButton;
    internal GameObject? _vibrateOff;
    internal GameObject? _vibrateOn;
    /// <summary>HUD elements hidden under the level-end popup.</summary>
    internal List<GameObject> menuObjects = new();
    internal Text? _positiveFeedbackText;
    internal Text? _negativeFeedbackText;
    internal Animator? _positiveFeedbackAnimator;
    internal Animator? _negativeFeedbackAnimator;
    /// <summary>
    /// One animator plays both money animations, chosen by the triggers "Gain" and "Loss".
    /// </summary>
    internal Animator? _scoreAnimator;
    internal AnimEventTriggerDetector? _positiveFeedBackAnimEventTrigger;
    internal AnimEventTriggerDetector? _negativeFeedBackAnimEventTrigger;
    internal Text? _currentScoreText;
    internal Text? _gainedScoreText;
    internal Text? _lostScoreText;
    /// <summary>
    /// ShowFeedback picks a random entry from these lists for each word it shows.
    /// </summary>
    internal string[] _positiveFeedbacks = [];
    internal string[] _negativeFeedbacks = [];

    /// <summary>
    /// The delegates are created once and kept because some of them are lambdas: the same lambda
    /// written again at an unsubscribe would be a different delegate and would remove nothing.
    /// </summary>
    [NonSerialized] private readonly Action _onLevelSessionStarted;
    [NonSerialized] private readonly Action _onLevelDataLoaded;
    [NonSerialized] private readonly Action<int> _onScored;
    [NonSerialized] private readonly Action<int> _onNonMiniGameScore;
    [NonSerialized] private readonly Action _onLevelRestarted;
    [NonSerialized] private readonly Action _onHideRestart;
    [NonSerialized] private readonly Action _onShowRestart;
    [NonSerialized] private readonly Action _onRewardedGameOpened;
    [NonSerialized] private readonly Action _onMenuHide;
    [NonSerialized] private readonly Action _onMenuShow;
    [NonSerialized] private readonly Action<string> _onPositiveAnimEvent;
    [NonSerialized] private readonly Action<string> _onNegativeAnimEvent;
    [NonSerialized] private readonly Action _onRefresh;
    [NonSerialized] private readonly Action _onVibrate;

    public GamePanelUI()
    {
        _onLevelSessionStarted = OnLevelSessionStarted;
        // Ends the previous mini-game's claim on the relay. A mini-game therefore has to read
        // InputDetector after this event, as an earlier request would be switched off again here.
        _onLevelDataLoaded = () => SetRelayListening(false);
        _onScored = OnLevelSessionScored;
        _onNonMiniGameScore = OnNonMiniGameRelatedScoreUpdated;
        // An empty handler: the restart event itself changes nothing on the HUD, which updates
        // through the session and data events instead.
        _onLevelRestarted = static () => { };
        _onHideRestart = OnMiniGameStartedWithHideRestartOption;
        _onShowRestart = OnMiniGameFinishedWithHideRestartOption;
        _onRewardedGameOpened = OnRewardedGameOpened;
        _onMenuHide = HideMenuOnLevelComplete;
        _onMenuShow = ShowMenuOnLevelCompleteClosed;
        // The animator field is still null in the constructor; the lambda reads it only when the
        // event fires, after Build has filled it.
        _onPositiveAnimEvent = key => OnFeedbackAnimEvent(key, _positiveFeedbackAnimator);
        _onNegativeAnimEvent = key => OnFeedbackAnimEvent(key, _negativeFeedbackAnimator);
        _onRefresh = OnRefreshButtonClicked;
        _onVibrate = OnVibrateButtonPressed;
    }

    /// <summary>
    /// The full-screen pointer relay, for mini-games that take taps anywhere on the screen. It takes presses
    /// only from the moment a mini-game asks for it until the next level loads: a surface over the whole
    /// screen would otherwise keep every press from the mini-games' own buttons and 3D objects.
    /// </summary>
    public InputEventHandler? InputDetector
    {
        get
        {
            // Reading the property has this side effect, so do not read it merely to check for the
            // relay: from then on the surface takes presses across the screen. IsRelayListening
            // looks at the state without changing it.
            SetRelayListening(true);
            return _inputEventHandler;
        }
    }

    /// <summary>
    /// The surface's raycastTarget is the only record of whether the relay listens; without a relay
    /// or an Image the answer is false.
    /// </summary>
    private bool IsRelayListening => _inputEventHandler != null && _inputEventHandler.GetComponent<Image>() is { raycastTarget: true };

    private void SetRelayListening(bool on)
    {
        if (_inputEventHandler != null && _inputEventHandler.GetComponent<Image>() is { } surface) surface.raycastTarget = on;
    }

    /// <summary>Whether the restart button is shown.</summary>
    public bool IsRestartButtonShown => _refreshLevelButton != null && _refreshLevelButton.gameObject.activeSelf;

    protected override void OnBeforeOpen(object? parameters)
    {
        if (_refreshLevelButton != null)
        {
            // Removing before adding keeps one registration however often the panel opens, since
            // closing leaves the button listeners in place. Without it a second opening would make
            // one press raise the event twice.
            _refreshLevelButton.onClick.RemoveListener(_onRefresh);
            _refreshLevelButton.onClick.AddListener(_onRefresh);
        }
        if (_vibrateButton != null)
        {
            _vibrateButton.onClick.RemoveListener(_onVibrate);
            _vibrateButton.onClick.AddListener(_onVibrate);
        }
        LevelManager.Scored += _onScored;
        LevelManager.NonMiniGameRelatedScoreUpdated += _onNonMiniGameScore;
        LevelManager.LevelRestarted += _onLevelRestarted;
        LevelManager.LevelSessionStarted += _onLevelSessionStarted;
        LevelManager.LevelDataLoaded += _onLevelDataLoaded;
        MiniGameSystemManager.MiniGameStartedWithHideRestartOption += _onHideRestart;
        MiniGameSystemManager.MiniGameFinishedWithHideRestartOption += _onShowRestart;
        RewardedKeysManager.RewardedGameOpened += _onRewardedGameOpened;
        LevelEndPopupUI.OnLevelEndPopUpOpen += _onMenuHide;
        LevelEndPopupUI.OnLevelEndPopUpClose += _onMenuShow;
        if (_positiveFeedBackAnimEventTrigger != null) _positiveFeedBackAnimEventTrigger.AnimEventOccured += _onPositiveAnimEvent;
        if (_negativeFeedBackAnimEventTrigger != null) _negativeFeedBackAnimEventTrigger.AnimEventOccured += _onNegativeAnimEvent;
        // The setting may have changed while the panel was closed, so the icons are matched to it
        // on every opening.
        HandleVibrateButtonState();
    }

    protected override void OnAfterOpen(object? parameters) { }

    protected override void OnBeforeClose()
    {
        LevelManager.Scored -= _onScored;
        LevelManager.NonMiniGameRelatedScoreUpdated -= _onNonMiniGameScore;
        LevelManager.LevelRestarted -= _onLevelRestarted;
        LevelManager.LevelSessionStarted -= _onLevelSessionStarted;
        LevelManager.LevelDataLoaded -= _onLevelDataLoaded;
        MiniGameSystemManager.MiniGameStartedWithHideRestartOption -= _onHideRestart;
        MiniGameSystemManager.MiniGameFinishedWithHideRestartOption -= _onShowRestart;
        LevelEndPopupUI.OnLevelEndPopUpOpen -= _onMenuHide;
        LevelEndPopupUI.OnLevelEndPopUpClose -= _onMenuShow;
    }

    protected override void OnAfterClose() { }

    public void OnLevelSessionStarted()
    {
        if (LevelManager.Session is not { } s) return;
        // The index counts from zero, so index 0 reads "Level 1". The money below is written at
        // once, without the delay a score change has.
        if (_levelText != null) _levelText.text = $"Level {s.CurrentLevelIndex + 1}";
        if (_currentScoreText != null) _currentScoreText.text = s.Score.ToString();
    }

    /// <summary>A mini-game score: feedback word and money animation (0 counts as a loss).</summary>
    public void OnLevelSessionScored(int score)
    {
        if (score <= 0)
        {
            // A score of 0 lands here and shows a failure word with "0" as the lost amount.
            ShowNegativeFeedBack();
            NegativeScoreAnimation(score);
        }
        else
        {
            ShowPositiveFeedBack();
            PositiveScoreAnimation(score);
        }
    }

    /// <summary>Money from outside the mini-game: the animation only (0 counts as a gain).</summary>
    public void OnNonMiniGameRelatedScoreUpdated(int changeAmount)
    {
        // Here 0 goes the other way and shows "+0" with the gain animation; no feedback word
        // appears for either sign.
        if (changeAmount < 0) NegativeScoreAnimation(changeAmount);
        else PositiveScoreAnimation(changeAmount);
    }

    public void OnMiniGameStartedWithHideRestartOption() => SetRestartShown(false);

    public void OnMiniGameFinishedWithHideRestartOption() => SetRestartShown(true);

    /// <summary>
    /// The chest room opened: the restart button hides until it closes, then comes back as it was; the
    /// full-screen relay takes no presses meanwhile, so the room's chests can be tapped.
    /// </summary>
    public void OnRewardedGameOpened()
    {
        // Both states must be read before the two calls below overwrite them. The button's own
        // active flag is read, so a menu hidden above it does not count as a hidden button.
        bool wasShown = IsRestartButtonShown;
        bool relayWasListening = IsRelayListening;
        SetRestartShown(false);
        SetRelayListening(false);
        // Declared before it is assigned so that the lambda can refer to itself and unsubscribe,
        // which makes it run once per opening of the chest room.
        Action? restore = null;
        restore = () =>
        {
            RewardedKeysManager.RewardedGameClosed -= restore;
            SetRestartShown(wasShown);
            // A relay that was off is left alone rather than switched off, so a request made while
            // the room was open survives its closing.
            if (relayWasListening) SetRelayListening(true);
        };
        RewardedKeysManager.RewardedGameClosed += restore;
    }

    public void HideMenuOnLevelComplete()
    {
        // Build lists just the menu node here. The relay and the feedback words are siblings of
        // the menu, so hiding it does not affect them.
        foreach (GameObject o in menuObjects) o.SetActive(false);
    }

    public void ShowMenuOnLevelCompleteClosed()
    {
        foreach (GameObject o in menuObjects) o.SetActive(true);
    }

    public void OnVibrateButtonPressed()
    {
        // The HUD does not change the setting itself. Listeners run inside this call, so the
        // refresh after it reads the value they leave; in the opposite order the icon would show
        // the state before the press.
        VibrationButtonClicked?.Invoke();
        HandleVibrateButtonState();
    }

    public void OnRefreshButtonClicked() => RestartLevelClicked?.Invoke();

    public void HandleVibrateButtonState()
    {
        bool on = GameDataManager.IsVibrateEnabled;
        if (_vibrateOn != null) _vibrateOn.SetActive(on);
        if (_vibrateOff != null) _vibrateOff.SetActive(!on);
    }

    /// <summary>
    /// The trigger names here and in the next method must equal the ones Build gives to
    /// FeedbackWord, as each word's animator gets a controller made for its own trigger.
    /// </summary>
    public void ShowPositiveFeedBack() => ShowFeedback(_positiveFeedbackText, _positiveFeedbackAnimator, _positiveFeedbacks, "Success");

    public void ShowNegativeFeedBack() => ShowFeedback(_negativeFeedbackText, _negativeFeedbackAnimator, _negativeFeedbacks, "Fail");

    private void ShowFeedback(Text? text, Animator? animator, string[] words, string trigger)
    {
        // Both words go off first because they occupy the same place on the screen: a miss right
        // after a success must replace the success word, not overlap it.
        if (_positiveFeedbackAnimator != null) _positiveFeedbackAnimator.gameObject.SetActive(false);
        if (_negativeFeedbackAnimator != null) _negativeFeedbackAnimator.gameObject.SetActive(false);
        if (text != null) text.text = words.PickRandom();
        if (animator == null) return;
        // The word's object is inactive between showings, so it has to be activated before its
        // animator is given the trigger.
        animator.gameObject.SetActive(true);
        animator.SetTrigger(trigger);
    }

    private static void OnFeedbackAnimEvent(string key, Animator? animator)
    {
        // Deactivates the finished word; the next ShowFeedback activates it again.
        if (key == FeedbackEndEvent && animator != null) animator.gameObject.SetActive(false);
    }

    /// <summary>"+n" floats up; the money shows the new total 0.85 s later (unscaled).</summary>
    public void PositiveScoreAnimation(int score)
    {
        // The total is read now, not when it is displayed, so the score must already include the
        // change when the event fires. With 350 in the session after a gain of 50, "+50" floats up
        // and 350 appears later. Without a session the stored money is used.
        int total = LevelManager.Session?.Score ?? GameDataManager.Score;
        if (_gainedScoreText != null) _gainedScoreText.text = $"+{score}";
        if (_scoreAnimator != null) _scoreAnimator.SetTrigger("Gain");
        ShowTotalLater(total);
    }

    /// <summary>"-n" (a negative number keeps its sign) floats up; the money shows the new total 0.85 s later.</summary>
    public void NegativeScoreAnimation(int score)
    {
        int total = LevelManager.Session?.Score ?? GameDataManager.Score;
        // No sign is added: -30 reads "-30" and 0 reads "0".
        if (_lostScoreText != null) _lostScoreText.text = score.ToString();
        if (_scoreAnimator != null) _scoreAnimator.SetTrigger("Loss");
        ShowTotalLater(total);
    }

    /// <summary>
    /// Each call carries its own total, so calls close together do not mix: with scores 0.3 s
    /// apart, the first total appears at 0.85 s and the second at 1.15 s. Unscaled time lets the
    /// number change even while the game's time scale is zero.
    /// </summary>
    private void ShowTotalLater(int total)
        => Tween.DelayedCall(gameObject, 0.85f, () => { if (_currentScoreText != null) _currentScoreText.text = total.ToString(); })
            .SetIgnoreTimeScale();

    private void SetRestartShown(bool shown)
    {
        // Sets the button's own flag only; inside a hidden menu the button stays invisible until
        // the menu returns.
        if (_refreshLevelButton != null) _refreshLevelButton.gameObject.SetActive(shown);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        VibrationButtonClicked = null;
        RestartLevelClicked = null;
    }

    // ----- the HUD's look -----

    [NoStaticReset("a table nobody writes")]
    private static readonly string[] PositiveWords = ["Great!", "Awesome!", "Splash!", "Perfect!", "Nice!", "Cool!"];
    [NoStaticReset("a table nobody writes")]
    private static readonly string[] NegativeWords = ["Oops!", "Missed!", "Almost!", "Too bad!"];

    /// <summary>The HUD under <paramref name="parent"/> (inactive).</summary>
    internal static GamePanelUI Build(RectTransform parent)
    {
        RectTransform root = RectTransform.CreateFilling(parent, "GamePanel");
        // Inactive from the start, so the panel component added near the end is not enabled before
        // its fields are filled.
        root.gameObject.SetActive(false);
        // Anchors run from 0 to 1 with y up, so the negative y offsets below move elements down
        // from the top edge.
        Vector2 topLeft = new(0f, 1f), top = new(0.5f, 1f), topRight = new(1f, 1f);
        // Created first so that it lies behind its later siblings; otherwise, while listening, it
        // would take the presses meant for the HUD's buttons.
        RectTransform relay = RectTransform.CreateFilling(root, "InputDetector");
        // Fully transparent: it serves as the surface for pointer hits, and SetRelayListening
        // needs this Image to exist.
        UiBuild.Image(relay, new Color(1f, 1f, 1f, 0f));
        InputEventHandler input = relay.gameObject.AddComponent<InputEventHandler>();

        // Restart and haptics buttons, top left.
        // The menu is one node, so hiding it under the level-end popup also covers a restart button that a
        // finished mini-game shows again.
        RectTransform menu = RectTransform.CreateFilling(root, "Menu");
        RectTransform restart = UiBuild.At(menu, "RestartButton", topLeft, new Vector2(62f, -64f), new Vector2(84f, 84f));
        Button restartButton = RoundButton(restart, UiColors.Sea);
        UiBuild.Image(UiBuild.At(restart, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f)), UiColors.Foam).texture = UiIcons.Restart;

        RectTransform vibrate = UiBuild.At(menu, "VibrateButton", topLeft, new Vector2(62f, -160f), new Vector2(72f, 72f));
        Button vibrateButton = RoundButton(vibrate, UiColors.Palm);
        GameObject on = PhoneIcon(vibrate, "VibrateOn", true);
        GameObject off = PhoneIcon(vibrate, "VibrateOff", false);

        // Level pill, top centre.
        RectTransform level = UiBuild.At(menu, "Level", top, new Vector2(0f, -64f), new Vector2(180f, 64f));
        // The radius of 32 is half the height of 64, which rounds the ends completely. The money
        // pill uses the same pair, and the coin's 24 of 48 makes a circle.
        UiBuild.RoundedImage(level, UiColors.Foam, 32);
        Text levelText = UiBuild.Caption(level, "LevelText", "Level 1", 32, UiColors.DeepSea);

        // Money pill with a coin, top right; gained and lost amounts under it.
        RectTransform money = UiBuild.At(menu, "Money", topRight, new Vector2(-92f, -64f), new Vector2(160f, 64f));
        UiBuild.RoundedImage(money, new Color(0.03f, 0.2f, 0.3f, 0.55f), 32);
        RectTransform coin = UiBuild.At(money, "Coin", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(48f, 48f));
        UiBuild.RoundedImage(coin, UiColors.Sun, 24);
        UiBuild.Caption(coin, "Mark", "$", 30, Color.FromBytes(196, 120, 0));
        Text moneyText = UiBuild.Label(UiBuild.At(money, "Amount", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 60f)),
            "0", 32, UiColors.Foam, FontStyle.Bold, TextAnchor.MiddleCenter);
        RectTransform score = UiBuild.At(menu, "Score", topRight, new Vector2(-92f, -126f), new Vector2(160f, 50f));
        RectTransform gainedRect = RectTransform.CreateFilling(score, "Gained");
        // The floating amounts must not catch presses.
        gainedRect.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Text gained = UiBuild.ShadowedLabel(gainedRect, "Text", "+0", 34, UiColors.Sun);
        RectTransform lostRect = RectTransform.CreateFilling(score, "Lost");
        lostRect.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Text lost = UiBuild.ShadowedLabel(lostRect, "Text", "0", 34, UiColors.Coral);
        RectTransform scoreRoot = RectTransform.CreateFilling(menu, "ScoreAnimator");
        // Score and Money move under the animator's node because the clips below address them by
        // paths relative to it. Keeping the world position leaves them where they were laid out.
        score.SetParent(scoreRoot, true);
        money.SetParent(scoreRoot, true);
        Animator scoreAnimator = scoreRoot.gameObject.AddComponent<Animator>();
        // Unscaled like the delay in ShowTotalLater, so the animation and the new total stay in
        // step whatever the time scale.
        scoreAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        // These paths must match the node names given above; renaming "Gained", "Lost", "Score" or
        // "Money" alone would leave the clips without a target.
        scoreAnimator.runtimeAnimatorController = UiClips.ScoreCounter("Score/Gained", "Score/Lost", "Money");

        // Feedback words, centre.
        (Text positive, Animator positiveAnimator, AnimEventTriggerDetector positiveRelay) = FeedbackWord(root, "PositiveFeedback", UiColors.Sun, "Success");
        (Text negative, Animator negativeAnimator, AnimEventTriggerDetector negativeRelay) = FeedbackWord(root, "NegativeFeedback", UiColors.Coral, "Fail");

        var hud = root.gameObject.AddComponent<GamePanelUI>();
        hud._type = PanelTypes.GamePanel;
        hud._inputEventHandler = input;
        hud._levelText = levelText;
        hud._refreshLevelButton = restartButton;
        hud._vibrateButton = vibrateButton;
        hud._vibrateOn = on;
        hud._vibrateOff = off;
        // Anything placed outside the menu node has to be added here if it should also hide under
        // the level-end popup.
        hud.menuObjects = [menu.gameObject];
        hud._positiveFeedbackText = positive;
        hud._negativeFeedbackText = negative;
        hud._positiveFeedbackAnimator = positiveAnimator;
        hud._negativeFeedbackAnimator = negativeAnimator;
        hud._positiveFeedBackAnimEventTrigger = positiveRelay;
        hud._negativeFeedBackAnimEventTrigger = negativeRelay;
        hud._scoreAnimator = scoreAnimator;
        hud._currentScoreText = moneyText;
        hud._gainedScoreText = gained;
        hud._lostScoreText = lost;
        // The static tables themselves are handed over, not copies, so writing into these fields'
        // arrays would change the words for later builds as well.
        hud._positiveFeedbacks = PositiveWords;
        hud._negativeFeedbacks = NegativeWords;
        return hud;
    }

    private static Button RoundButton(RectTransform rt, Color color)
    {
        // Half the width as radius makes a circle only of a square rectangle: 84 gives 42 and 72
        // gives 36. The image must accept raycasts, or the button would get no presses.
        Image img = UiBuild.RoundedImage(rt, color, (int)(rt.sizeDelta.X / 2f), raycastTarget: true);
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        return b;
    }

    /// <summary>A little phone: with its buzz marks when on, crossed out when off.</summary>
    private static GameObject PhoneIcon(RectTransform parent, string name, bool on)
    {
        RectTransform icon = RectTransform.CreateFilling(parent, name);
        UiBuild.RoundedImage(UiBuild.At(icon, "Phone", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 36f)), UiColors.Foam, 5);
        if (on)
        {
            UiBuild.Label(UiBuild.At(icon, "Left", new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f), new Vector2(16f, 40f)), "(", 26, UiColors.Foam);
            UiBuild.Label(UiBuild.At(icon, "Right", new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(16f, 40f)), ")", 26, UiColors.Foam);
        }
        else
        {
            RectTransform bar = UiBuild.At(icon, "Cross", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6f, 50f));
            UiBuild.Image(bar, UiColors.Coral);
            // Tilts the thin upright bar into a diagonal stroke across the phone.
            bar.localRotation = Quaternion.Euler(0f, 0f, 45f);
        }
        // The "on" icon starts visible and the "off" icon hidden; opening the panel then sets both
        // from the stored setting.
        icon.gameObject.SetActive(on);
        return icon.gameObject;
    }

    private static (Text, Animator, AnimEventTriggerDetector) FeedbackWord(RectTransform root, string name, Color color, string trigger)
    {
        // Both words are built at this same spot, which works because ShowFeedback leaves at most
        // one of them active.
        RectTransform rt = UiBuild.At(root, name, new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(460f, 90f));
        Text text = UiBuild.ShadowedLabel(rt, "Word", "", 64, color);
        rt.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Animator animator = rt.gameObject.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = UiClips.FeedbackWord(trigger);
        // Sits on the same object as the animator, where the clip's events arrive; OnBeforeOpen
        // subscribes to it to learn when the word has finished.
        var relay = rt.gameObject.AddComponent<AnimEventTriggerDetector>();
        // Hidden until ShowFeedback needs it, so no empty word is animated when the HUD opens.
        rt.gameObject.SetActive(false);
        return (text, animator, relay);
    }
}
