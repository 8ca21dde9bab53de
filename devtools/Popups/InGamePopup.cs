using Engine;

namespace com.movarta.ingamepopups;

/// <summary>
/// A modal message window: title, rich-text body, extra buttons and a close button, over a full-screen blocker that
/// keeps touches from the game. Each shown popup is a copy of the template, survives scene changes and is
/// independent of the others; a closing button hides and destroys its own popup.
/// </summary>
public class InGamePopup : MonoBehaviour
{
    /// <summary>A text and a callback run on its text component before the text is set (fonts, colours, sizes).</summary>
    public readonly record struct TitleInfo(string Text, Action<Text>? Styling = null);

    public readonly record struct ContentInfo(string Text, Action<Text>? Styling = null);

    /// <summary>A button: caption, tap action, caption styling, and whether the tap also closes the popup.</summary>
    public readonly struct ButtonInfo
    {
        public readonly string Text;
        public readonly Action? ClickAction;
        public readonly Action<Text>? Styling;
        private readonly bool _notDefault;
        public readonly bool __ClosesPopup;

        public ButtonInfo(string text, Action? clickAction = null, Action<Text>? styling = null, bool closesPopup = false)
        {
            Text = text;
            ClickAction = clickAction;
            Styling = styling;
            _notDefault = true;
            __ClosesPopup = closesPopup;
        }

        /// <summary>A record made without its constructor (all empty).</summary>
        public bool IsDefault() => !_notDefault;
    }

    internal Canvas? _canvas;
    internal Image? _bgBlocker;
    internal RectTransform? _popupWindowRT;
    internal Image? _popupWindowBG;
    internal Text? _titleText;
    internal Text? _contentText;
    internal RectTransform? _buttonsField;
    internal GameObject? _exampleButtonObject;

    protected override void Awake() => OnAwake();
    protected override void Start() => OnStart();

    protected virtual void OnAwake() { }
    protected virtual void OnStart() { }

    public Text? TitleText => _titleText;
    public Text? ContentText => _contentText;

    /// <summary>Fills this window: styling first, then the texts; the extra buttons in order; the close button last.</summary>
    public void ShowPopup(TitleInfo title, ContentInfo content, ButtonInfo closeButton, ButtonInfo[]? buttons)
    {
        title.Styling?.Invoke(_titleText!);
        content.Styling?.Invoke(_contentText!);
        _titleText!.text = title.Text ?? "";
        _contentText!.text = content.Text ?? "";
        if (buttons != null)
            foreach (ButtonInfo b in buttons) AddButton(b, b.__ClosesPopup);
        if (closeButton.IsDefault()) closeButton = new ButtonInfo("OK");
        AddButton(closeButton, closes: true);
    }

    private void AddButton(ButtonInfo info, bool closes)
    {
        GameObject copy = Instantiate(_exampleButtonObject!, _buttonsField!, false);
        copy.name = "~popupButton " + info.Text;
        Button button = copy.GetComponent<Button>()!;
        if (info.ClickAction != null) button.onClick.AddListener(info.ClickAction.Invoke);
        if (closes) button.onClick.AddListener(Close);
        Text caption = copy.GetComponentInChildren<Text>(true)!;
        info.Styling?.Invoke(caption);
        caption.text = info.Text ?? "";
        copy.SetActive(true);
    }

    /// <summary>Hides and destroys this popup.</summary>
    public void Close()
    {
        if (!IsAlive) return;
        gameObject.SetActive(false);
        Destroy(gameObject);
    }
}
