/*
 * Decides from counters in PlayerPrefs whether a call to Enable opens a rating card, and runs that
 * card until it closes. Enable opens it through the UI manager, whose open and close reach the
 * hooks here that connect the buttons and start the opening animation. Both buttons end in
 * Disable, which plays the ending animation and then closes through the UI manager; the rate
 * button also stores a state that stops later showings. Build creates the card inactive, with the
 * animator and buttons those hooks use.
 */
using com.movarta.sdk;
using Engine;
using Managers;
using UI;
using UI.Overlays;
using UI.Overlays.Enums;
using Utilities;

/// <summary>
/// The game's own rate-us overlay with stored counters: shown on the first call and then every
/// <see cref="GameConfig.RateUsShowInEachXCall"/>-th, until the player chose to rate or it was shown its maximum
/// number of times. (The game asks for reviews through <see cref="RateUsManager"/>; nothing calls this one.)
/// </summary>
public sealed class AndroidRateUs : OverlayUI
{
    /// <summary>
    /// Stored state: 0 keeps asking, 1 means the player tapped rate, 2 means the show limit was
    /// reached. Enable stops at any value but 0.
    /// </summary>
    public const string StateKey = "__RATEUSANDROID__";
    public const string AttemptCountKey = "__RATEUSANDROIDATTEMPTCOUNT__";
    public const string ShowCountKey = "__RATEUSANDROIDSHOWCOUNT__";
    public const string OpeningState = "Rate_Us_Opening";
    public const string EndingState = "Rate_Us_Ending";

    internal Animator? _animator;
    internal Button? _noThanksButton;
    internal Button? _rateButton;
    internal int _maxShowCount = int.MaxValue;
    /// <summary>
    /// True from the start of the ending until the overlay has closed, so a second tap during the
    /// animation does not start another close.
    /// </summary>
    [NonSerialized] private bool _closing;
    /// <summary>
    /// The delegates are made once in the constructor, so opening and closing add and remove the
    /// same instances.
    /// </summary>
    [NonSerialized] private readonly Action _onRate;
    [NonSerialized] private readonly Action _onNoThanks;
    [NonSerialized] private readonly Action _close;

    public AndroidRateUs()
    {
        _onRate = OnRateUsClicked;
        _onNoThanks = OnNoThanksClicked;
        _close = () => UIManager.Instance?.CloseOverlay(OverlayTypes.AndroidRateUsOverlayUI);
    }

    private static int _showAttempts { get => PlayerPrefs.GetInt(AttemptCountKey, 0); set => PlayerPrefs.SetInt(AttemptCountKey, value); }
    private static int _showCount { get => PlayerPrefs.GetInt(ShowCountKey, 0); set => PlayerPrefs.SetInt(ShowCountKey, value); }

    public Button? RateButton => _rateButton;
    public Button? NoThanksButton => _noThanksButton;

    public void Enable()
    {
        if (PlayerPrefs.GetInt(StateKey, 0) != 0) return;
        // The attempt is stored before the modulo test, so calls that show nothing still advance
        // the cycle. With an interval of 3, stored attempts 0, 3 and 6 pass, which are calls 1, 4
        // and 7.
        int a = _showAttempts;
        _showAttempts = a + 1;
        // At least 1, since a configured 0 would make the modulo below divide by zero.
        int every = Math.Max(1, GameConfig.RateUsShowInEachXCall);
        if (a % every != 0) return;
        UIManager.Instance?.OpenOverlay(OverlayTypes.AndroidRateUsOverlayUI);
        int s = _showCount + 1;
        _showCount = s;
        // With a maximum of 2, the second showing stores state 2 and later calls return at the
        // first check.
        if (s >= _maxShowCount) PlayerPrefs.SetInt(StateKey, 2);
    }

    public void Disable()
    {
        // Ignored when the overlay is not open, so the flag cannot be set without a close to clear
        // it.
        if (_closing || !IsOpen) return;
        _closing = true;
        if (_animator != null) this.PlayAnimationNamed(EndingState, _animator, _close, 1f);
        else _close();
    }

    public void OnRateUsClicked()
    {
        MovartaSDK.ShowRateUs();
        // Replaces a 2 that Enable may have stored for this same showing; either value blocks
        // later ones.
        PlayerPrefs.SetInt(StateKey, 1);
        Disable();
    }

    /// <summary>
    /// The state stays as it is, so after a refusal the card can come back on a later call.
    /// </summary>
    public void OnNoThanksClicked() => Disable();

    protected override void OnBeforeOpen(object? parameters)
    {
        // Listeners are added here and removed in OnBeforeClose, so reopening does not stack them
        // and one tap runs its handler once.
        _closing = false;
        _noThanksButton?.onClick.AddListener(_onNoThanks);
        _rateButton?.onClick.AddListener(_onRate);
    }

    protected override void OnAfterOpen(object? parameters)
    {
        // Runs once the object is active and restarts from time 0, because the last ending left
        // the window shrunk and transparent.
        if (_animator != null) _animator.Play(OpeningState, 0, 0f);
    }

    protected override void OnBeforeClose()
    {
        _noThanksButton?.onClick.RemoveListener(_onNoThanks);
        _rateButton?.onClick.RemoveListener(_onRate);
    }

    protected override void OnAfterClose() => _closing = false;

    /// <summary>The overlay (inactive, under the screens' canvas): a card asking for a rating with its two buttons.</summary>
    internal static AndroidRateUs Build(Transform parent)
    {
        RectTransform root = RectTransform.CreateFilling(parent, "AndroidRateUs");
        // Starts inactive to match BaseUI's closed state; Open is what activates it.
        root.gameObject.SetActive(false);
        UiBuild.Image(RectTransform.CreateFilling(root, "Shade"), UiColors.Shade, raycastTarget: true);
        RectTransform window = UiBuild.At(root, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(430f, 400f));
        // Lets the clips fade the card, ribbon and buttons together through one alpha.
        window.gameObject.AddComponent<CanvasGroup>();
        UiBuild.RoundedImage(UiBuild.At(window, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, window.sizeDelta), UiColors.Foam, 40);
        RectTransform ribbon = UiBuild.At(window, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(460f, 92f));
        UiBuild.RoundedImage(ribbon, UiColors.Sun, 46);
        UiBuild.Caption(ribbon, "Title", "Enjoying the game?", 36, UiColors.Foam);
        UiBuild.Label(UiBuild.At(window, "Message", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(380f, 80f)),
            "Tell us what you think\nwith a rating!", 26, UiColors.DeepSea, FontStyle.Normal);
        Button rateButton = UiBuild.TextButton(window, "RateButton", new Vector2(0.5f, 0.36f), new Vector2(300f, 88f), "Rate us", 38, UiColors.Foam, UiColors.Palm);
        Button noThanksButton = UiBuild.TextButton(window, "NoThanksButton", new Vector2(0.5f, 0.13f), new Vector2(220f, 60f), "No, thanks", 26, UiColors.DeepSea);

        AndroidRateUs overlay = root.gameObject.AddComponent<AndroidRateUs>();
        overlay._type = OverlayTypes.AndroidRateUsOverlayUI;
        overlay._animator = root.gameObject.AddComponent<Animator>();
        // The name passed here must match the child created above, as the clips find their target
        // by it.
        overlay._animator.runtimeAnimatorController = Clips("Window");
        overlay._rateButton = rateButton;
        overlay._noThanksButton = noThanksButton;
        return overlay;
    }

    private static AnimatorController Clips(string window)
    {
        Vector3 one = Vector3.One;
        var c = new AnimatorController("RateUs");
        // The window grows from 0.55 to 1.06, then settles at 1; it is fully opaque by 0.22 s,
        // before the overshoot peaks.
        var opening = new AnimationClip(OpeningState, 0.45f)
            .Scale(window, (0f, new Vector3(0.55f)), (0.32f, new Vector3(1.06f)), (0.45f, one))
            .Alpha(window, (0f, 0f), (0.22f, 1f), (0.45f, 1f));
        var ending = new AnimationClip(EndingState, 0.3f)
            .Scale(window, (0f, one), (0.3f, new Vector3(0.7f)))
            .Alpha(window, (0f, 1f), (0.3f, 0f));
        // The states are registered under the same constants that OnAfterOpen and Disable play, so
        // names and clips must change together.
        c.AddState(OpeningState, opening);
        c.AddState(EndingState, ending);
        return c;
    }
}
