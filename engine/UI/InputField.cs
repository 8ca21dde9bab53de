namespace Engine;

/// <summary>
/// A single-line text the player edits: pressing it starts editing (a caret shows), typed characters are
/// appended when the content type allows them, Backspace deletes, Ctrl+V pastes, Return or a press elsewhere
/// ends the edit (<see cref="onEndEdit"/>), Escape ends it and restores the text it began with.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, IntegerNumber = 2, DecimalNumber = 3 }
    public enum CharacterValidation { None = 0, Integer = 1, Decimal = 2 }

    public sealed class OnChangeEvent : UIEvent<string> { }
    public sealed class SubmitEvent : UIEvent<string> { }

    private string _text = "";
    private Text? _textComponent;
    private ContentType _contentType;
    public CharacterValidation characterValidation;
    /// <summary>The graphic shown instead of the text while it is empty (a hint).</summary>
    public Graphic? placeholder;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;
    public bool readOnly;
    [NonSerialized] private bool _focused;
    [NonSerialized] private string _textAtStart = "";
    [NonSerialized] private float _focusTime;
    [NonSerialized] private InputCaret? _caret;

    public OnChangeEvent onValueChanged { get; set; } = new();
    public SubmitEvent onEndEdit { get; set; } = new();

    public Text? textComponent
    {
        get => _textComponent;
        set { _textComponent = value; UpdateLabel(); }
    }

    /// <summary>Integer and decimal content accept only numbers (with a leading minus; one '.' or ',' for decimals).</summary>
    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            characterValidation = value switch
            {
                ContentType.IntegerNumber => CharacterValidation.Integer,
                ContentType.DecimalNumber => CharacterValidation.Decimal,
                _ => CharacterValidation.None,
            };
        }
    }

    /// <summary>The text; what the validation refuses is left out. Setting it calls <see cref="onValueChanged"/> when it changes.</summary>
    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => _focused;

    private void SetText(string? value, bool notify)
    {
        string v = Filter("", value ?? "");
        if (v == _text) return;
        _text = v;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(_text);
    }

    /// <summary>Appends what of <paramref name="typed"/> the validation and the limit accept to <paramref name="current"/>.</summary>
    private string Filter(string current, string typed)
    {
        if (typed.Length == 0) return current;
        var sb = new System.Text.StringBuilder(current, current.Length + typed.Length);
        foreach (char ch in typed)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (Accepts(sb, ch)) sb.Append(ch);
        }
        return sb.ToString();
    }

    private bool Accepts(System.Text.StringBuilder sofar, char ch)
    {
        if (!TextEditing.Printable(ch)) return false;
        switch (characterValidation)
        {
            case CharacterValidation.Integer:
                return char.IsAsciiDigit(ch) || (ch == '-' && sofar.Length == 0);
            case CharacterValidation.Decimal:
                if (char.IsAsciiDigit(ch)) return true;
                if (ch == '-') return sofar.Length == 0;
                if (ch is '.' or ',')
                {
                    for (int i = 0; i < sofar.Length; i++)
                        if (sofar[i] is '.' or ',') return false;
                    return true;
                }
                return false;
            default:
                return true;
        }
    }

    private void UpdateLabel()
    {
        if (_textComponent != null) _textComponent.text = _text;
        if (placeholder != null) placeholder.enabled = _text.Length == 0 && !_focused;
    }

    // ----- editing -----

    public void ActivateInputField()
    {
        if (_focused || readOnly || !IsActive() || !IsInteractable()) return;
        _focused = true;
        _textAtStart = _text;
        _focusTime = Time.unscaledTime;
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
        if (_textComponent != null && _caret == null)
        {
            _caret = _textComponent.gameObject.AddComponent<InputCaret>();
            _caret.raycastTarget = false;
        }
        if (_caret != null)
        {
            _caret.field = this;
            _caret.color = _textComponent!.color;
        }
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        UpdateLabel();
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        onEndEdit.Invoke(_text);
    }

    public override void OnSelect(PointerEventData? eventData) => ActivateInputField();
    public override void OnDeselect(PointerEventData? eventData) => DeactivateInputField();

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void Update()
    {
        if (!_focused) return;
        if (TextEditing.Cancel)
        {
            SetText(_textAtStart, true);
            DeactivateInputField();
            return;
        }
        string next = Filter(_text, TextEditing.Typed());
        if (TextEditing.Backspace && next.Length > 0) next = next[..^1];
        if (next != _text)
        {
            _text = next;
            _focusTime = Time.unscaledTime;
            UpdateLabel();
            onValueChanged.Invoke(_text);
        }
        if (TextEditing.Submit) DeactivateInputField();
    }

    /// <summary>Whether the caret shows now (it blinks while editing).</summary>
    internal bool CaretVisible => _focused && ((Time.unscaledTime - _focusTime) % 1.06f) < 0.53f;
}

/// <summary>The caret of an input field being edited, drawn after the end of its text.</summary>
internal sealed class InputCaret : Graphic
{
    public InputField? field;

    internal override void Emit(UiDrawList list, in Matrix4x4 space, float alpha)
    {
        if (field == null || !field.CaretVisible || GetComponent<Text>() is not Text text) return;
        Color c = DrawColor(alpha);
        Vector3 caret = text.layout.EndCaret;
        Rect r = rectTransform.rect;
        Matrix4x4 m = rectTransform.localToWorldMatrix * space;
        float x = r.xMin + caret.X + 1f, top = r.yMax - caret.Y, bottom = top - caret.Z;
        list.AddQuad(Image.P(m, x, bottom), Image.P(m, x, top), Image.P(m, x + 2f, top), Image.P(m, x + 2f, bottom), c);
    }
}
