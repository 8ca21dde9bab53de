namespace Engine;

/// <summary>How a GUI control looks in one state: its text colour and background (a texture, or a plain colour).</summary>
[Serializable]
public sealed class GUIStyleState
{
    public Color textColor = Color.white;
    /// <summary>Drawn stretched over the control, tinted by <see cref="GUI.backgroundColor"/>.</summary>
    public Texture2D? background;
    /// <summary>A plain background colour, used when there is no texture (clear: none).</summary>
    public Color backgroundColor = Color.clear;

    public GUIStyleState() { }

    public GUIStyleState(GUIStyleState other)
    {
        textColor = other.textColor;
        background = other.background;
        backgroundColor = other.backgroundColor;
    }
}

/// <summary>
/// The look of a GUI control: text size, style, alignment and wrapping, colours and backgrounds per state
/// (normal, hovered, pressed, and "on" for a toggle that is on or a focused field), padding, and fixed sizes.
/// </summary>
public sealed class GUIStyle
{
    public string name = "";
    public GUIStyleState normal = new(), hover = new(), active = new(), onNormal = new(), focused = new();
    /// <summary>Pixels; 0 takes <see cref="DefaultFontSize"/>.</summary>
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;
    public bool richText = true;
    public RectOffset padding = new(2, 2, 2, 2);
    public RectOffset margin = new(2, 2, 2, 2);
    /// <summary>When above 0, the control's width in automatic layout (and a scroll bar's thickness).</summary>
    public float fixedWidth;
    public float fixedHeight;
    /// <summary>Takes the width (height) its layout group offers instead of its content's.</summary>
    public bool stretchWidth = true;
    public bool stretchHeight;

    public const int DefaultFontSize = 14;

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        normal = new GUIStyleState(other.normal);
        hover = new GUIStyleState(other.hover);
        active = new GUIStyleState(other.active);
        onNormal = new GUIStyleState(other.onNormal);
        focused = new GUIStyleState(other.focused);
        fontSize = other.fontSize;
        fontStyle = other.fontStyle;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        richText = other.richText;
        padding = new RectOffset(other.padding.left, other.padding.right, other.padding.top, other.padding.bottom);
        margin = new RectOffset(other.margin.left, other.margin.right, other.margin.top, other.margin.bottom);
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
    }

    /// <summary>A (new) style that draws nothing around its text.</summary>
    public static GUIStyle none => new() { padding = new RectOffset(), margin = new RectOffset() };

    [NoStaticReset("the style of unstyled controls, never changed")]
    internal static readonly GUIStyle Plain = none;

    internal int Size => fontSize > 0 ? fontSize : DefaultFontSize;

    /// <summary>The size of the text with padding, on one line per line break (no wrapping).</summary>
    public Vector2 CalcSize(string? text)
    {
        TextLayout l = GuiSystem.Measure(text, this, float.PositiveInfinity, false);
        return new Vector2(l.Width + padding.horizontal, MathF.Max(l.Height, TextMetrics.Current.LineHeight(Size)) + padding.vertical);
    }

    /// <summary>The height of the text with padding at a width (wrapped when <see cref="wordWrap"/> is on).</summary>
    public float CalcHeight(string? text, float width)
    {
        TextLayout l = GuiSystem.Measure(text, this, MathF.Max(0f, width - padding.horizontal), wordWrap);
        return MathF.Max(l.Height, TextMetrics.Current.LineHeight(Size)) + padding.vertical;
    }

    public override string ToString() => $"GUIStyle '{name}'";
}

/// <summary>The styles every GUI control uses by default.</summary>
public sealed class GUISkin
{
    public GUIStyle box, label, button, textField, toggle, window, scrollView;
    public GUIStyle verticalScrollbar, verticalScrollbarThumb, horizontalScrollbar, horizontalScrollbarThumb;

    public GUISkin()
    {
        var white = new Color(0.92f, 0.92f, 0.92f);
        box = new GUIStyle
        {
            name = "box", fontSize = GUIStyle.DefaultFontSize, alignment = TextAnchor.UpperCenter, wordWrap = true,
            padding = new RectOffset(4, 4, 4, 4), margin = new RectOffset(4, 4, 4, 4),
            normal = { textColor = white, backgroundColor = new Color(0.1f, 0.1f, 0.1f, 0.75f) },
        };
        label = new GUIStyle
        {
            name = "label", fontSize = GUIStyle.DefaultFontSize, wordWrap = true,
            padding = new RectOffset(2, 2, 2, 2), margin = new RectOffset(4, 4, 2, 2),
            normal = { textColor = white },
        };
        button = new GUIStyle
        {
            name = "button", fontSize = GUIStyle.DefaultFontSize, alignment = TextAnchor.MiddleCenter,
            padding = new RectOffset(8, 8, 4, 4), margin = new RectOffset(4, 4, 3, 3),
            normal = { textColor = white, backgroundColor = new Color(0.27f, 0.27f, 0.3f, 0.95f) },
            hover = { textColor = Color.white, backgroundColor = new Color(0.35f, 0.35f, 0.4f, 0.95f) },
            active = { textColor = Color.white, backgroundColor = new Color(0.16f, 0.16f, 0.2f, 0.95f) },
            onNormal = { textColor = Color.white, backgroundColor = new Color(0.3f, 0.4f, 0.6f, 0.95f) },
        };
        textField = new GUIStyle
        {
            name = "textfield", fontSize = GUIStyle.DefaultFontSize, alignment = TextAnchor.MiddleLeft, stretchWidth = true,
            padding = new RectOffset(4, 4, 3, 3), margin = new RectOffset(4, 4, 2, 2),
            normal = { textColor = white, backgroundColor = new Color(0.08f, 0.08f, 0.1f, 0.95f) },
            hover = { textColor = white, backgroundColor = new Color(0.12f, 0.12f, 0.14f, 0.95f) },
            focused = { textColor = Color.white, backgroundColor = new Color(0.14f, 0.16f, 0.22f, 1f) },
        };
        toggle = new GUIStyle
        {
            name = "toggle", fontSize = GUIStyle.DefaultFontSize, alignment = TextAnchor.MiddleLeft,
            padding = new RectOffset(20, 2, 2, 2), margin = new RectOffset(4, 4, 2, 2),
            normal = { textColor = white, backgroundColor = new Color(0.08f, 0.08f, 0.1f, 0.95f) },
            onNormal = { textColor = white, backgroundColor = new Color(0.55f, 0.75f, 1f, 1f) },
        };
        window = new GUIStyle
        {
            name = "window", fontSize = GUIStyle.DefaultFontSize, fontStyle = FontStyle.Bold, alignment = TextAnchor.UpperCenter,
            padding = new RectOffset(8, 8, 24, 8), margin = new RectOffset(),
            normal = { textColor = white, backgroundColor = new Color(0.16f, 0.16f, 0.19f, 0.96f) },
        };
        scrollView = new GUIStyle { name = "scrollview", padding = new RectOffset(), margin = new RectOffset(2, 2, 2, 2) };
        verticalScrollbar = new GUIStyle
        {
            name = "verticalscrollbar", fixedWidth = 12, margin = new RectOffset(), padding = new RectOffset(),
            normal = { backgroundColor = new Color(0.05f, 0.05f, 0.05f, 0.6f) },
        };
        verticalScrollbarThumb = new GUIStyle
        {
            name = "verticalscrollbarthumb", fixedWidth = 12, margin = new RectOffset(), padding = new RectOffset(),
            normal = { backgroundColor = new Color(0.5f, 0.5f, 0.55f, 0.9f) },
            active = { backgroundColor = new Color(0.7f, 0.7f, 0.75f, 0.95f) },
        };
        horizontalScrollbar = new GUIStyle(verticalScrollbar) { name = "horizontalscrollbar", fixedWidth = 0, fixedHeight = 12 };
        horizontalScrollbarThumb = new GUIStyle(verticalScrollbarThumb) { name = "horizontalscrollbarthumb", fixedWidth = 0, fixedHeight = 12 };
    }
}

/// <summary>A size rule for one control in automatic layout (width, height, their bounds, expansion).</summary>
public readonly struct GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MaxWidth, MinHeight, MaxHeight, ExpandWidth, ExpandHeight }

    internal readonly Kind kind;
    internal readonly float value;

    internal GUILayoutOption(Kind kind, float value)
    {
        this.kind = kind;
        this.value = value;
    }
}
