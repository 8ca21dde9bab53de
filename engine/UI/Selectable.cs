/*
 * Tracks whether an element is hovered, pressed and allowed to react, and derives a tint from
 * that. Pointer handlers only set flags; Link registers the element as its graphic's tint source,
 * and StateTint computes the colour from the current flags when called. Button and Toggle build on
 * this by handling clicks, each checking IsInteractable first. Overrides of OnEnable and
 * AfterClone must call the base, or the link to the graphic is not made.
 */
namespace Engine;

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    /// <summary>
    /// Multiplies all four channels, alpha included. In a block left at its zero default it turns
    /// every tint into transparent black, so start from defaultColorBlock.
    /// </summary>
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = Color.white,
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the elements a player operates (buttons, toggles, input fields, dropdowns): they can be switched
/// off (<see cref="interactable"/>, also through a <see cref="CanvasGroup"/> above), and tint their target
/// graphic while hovered, pressed or disabled.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    private bool _interactable = true;
    private Graphic? _targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    [NonSerialized] private bool _hovered, _pressed;
    /// <summary>
    /// The counter values at which the cached group answer was worked out; a difference in either
    /// one makes IsInteractable walk the parents again.
    /// </summary>
    [NonSerialized] private int _groupsVersion = -1, _hierarchyVersion = -1;
    [NonSerialized] private bool _groupsAllow = true;

    /// <summary>Off: the element ignores the pointer and shows its disabled tint.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            // Drops a press in progress, so the pressed tint does not return if the element is
            // switched on again before the pointer is released. Hovering is kept.
            if (!value) _pressed = false;
            Link();
        }
    }

    /// <summary>The graphic tinted by state (the graphic on the same object when none is set).</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            // The old graphic is released only while this element is still its source; another
            // selectable may have taken it over since. White clears the last state tint, which
            // would otherwise stay on it.
            if (_targetGraphic != null && _targetGraphic._tintSource == this)
            {
                _targetGraphic._tintSource = null;
                _targetGraphic._tint = Color.white;
            }
            _targetGraphic = value;
            Link();
        }
    }

    public bool IsInteractable()
    {
        // The own switch is tested outside the cache, so changing it takes effect at once without
        // touching the counters.
        if (!_interactable) return false;
        if (_groupsVersion != CanvasGroup.Version || _hierarchyVersion != UiSystem.HierarchyVersion)
        {
            _groupsVersion = CanvasGroup.Version;
            _hierarchyVersion = UiSystem.HierarchyVersion;
            _groupsAllow = true;
            for (Transform? t = transform; t != null; t = t._parent)
            {
                CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
                // One live group that is switched off blocks the element, wherever it sits above
                // or on the same object; a nearer group that is on does not override it.
                if (g != null && g._live && !g.interactable) { _groupsAllow = false; break; }
            }
        }
        return _groupsAllow;
    }

    /// <summary>Hovered or pressed, as the tint shows it.</summary>
    protected bool IsPressed() => _pressed;
    protected bool IsHighlighted() => _hovered;

    internal Color StateTint()
    {
        if (transition != Transition.ColorTint) return Color.white;
        // The order sets the priority: disabled beats pressed, and pressed beats hovered, so a
        // button held under the pointer shows its pressed colour.
        Color c = !IsInteractable() ? colors.disabledColor : _pressed ? colors.pressedColor : _hovered ? colors.highlightedColor : colors.normalColor;
        float k = colors.colorMultiplier;
        // Clamping caps a multiplier above 1: at 2, a channel of 0.78 gives 1 and an alpha of 0.5
        // gives 1.
        return new Color(Mathf.Clamp01(c.r * k), Mathf.Clamp01(c.g * k), Mathf.Clamp01(c.b * k), Mathf.Clamp01(c.a * k));
    }

    private void Link()
    {
        if (_targetGraphic != null) _targetGraphic._tintSource = this;
    }

    protected override void Awake()
    {
        // Fills in the field only; the link itself is made in OnEnable.
        if (_targetGraphic == null) _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => Link();

    protected override void OnDisable()
    {
        // The matching exit or release may not arrive while the element is disabled, so both flags
        // are cleared here.
        _hovered = _pressed = false;
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>
    /// Makes the copy, not its source, the tint source of the copy's graphic.
    /// </summary>
    internal override void AfterClone(Component source) => Link();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // A press on a disabled element neither tints nor selects it. Entering and leaving are
        // recorded regardless, so the hover tint is right as soon as the element is enabled.
        if (!IsInteractable()) return;
        _pressed = true;
        EventSystem.current.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;
    public virtual void OnSelect(PointerEventData? eventData) { }
    public virtual void OnDeselect(PointerEventData? eventData) { }
}

/// <summary>Calls its listeners when it is clicked (pressed and released on it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // Checked at the click itself, since the element may have been switched off between press
        // and release.
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch: a click flips it; its check-mark graphic shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public sealed class ToggleEvent : UIEvent<bool> { }

    private bool _isOn = true;
    private Graphic? _graphic;

    public ToggleEvent onValueChanged { get; set; } = new();

    /// <summary>The check mark, visible while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            // Gives the old check mark its full alpha back, since it may have been hidden while
            // the toggle was off.
            if (_graphic != null) _graphic._hiddenAlpha = 1f;
            _graphic = value;
            ShowGraphic();
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        // Setting the current value does nothing, which also ends the recursion when a listener
        // writes the same value back.
        if (_isOn == value) return;
        _isOn = value;
        // State and check mark are updated before the event, so listeners that read isOn see the
        // new value.
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        // Hides through a separate alpha factor, leaving the graphic's own colour and its enabled
        // state alone.
        if (_graphic != null) _graphic._hiddenAlpha = _isOn ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    internal override void AfterClone(Component source)
    {
        base.AfterClone(source);
        ShowGraphic();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable()) return;
        // Goes through the property, so a click notifies listeners just as setting it from code
        // does.
        isOn = !isOn;
    }
}
