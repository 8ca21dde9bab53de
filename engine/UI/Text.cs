namespace Engine;

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

/// <summary>
/// A text in its rectangle: size, style, colour, alignment, word wrap, best fit and simple rich text
/// (see <see cref="TextLayout"/>). Its preferred width is the widest line unwrapped, its preferred height the
/// height of the lines at its current width, so layout groups and fitters can size it.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string _text = "";
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _richText = true;
    private bool _bestFit;
    private int _bestFitMin = 10, _bestFitMax = 40;
    private float _lineSpacing = 1f;

    [NonSerialized] private TextLayout? _layout;
    [NonSerialized] private TextLayout? _measure;
    [NonSerialized] private bool _dirty = true;
    [NonSerialized] private Vector2 _laidOutSize;
    [NonSerialized] private ITextMeasurer? _laidOutWith;
    [NonSerialized] private int _shownSize;
    [NonSerialized] private float _preferredWidth = -1f, _preferredHeight = -1f, _preferredHeightAt = float.NaN;

    public Text() => color = new Color(50f / 255f, 50f / 255f, 50f / 255f);

    /// <summary>The font the text names (drawn in the system's family whatever it is; see <see cref="Font"/>).</summary>
    public Font? font = Font.Default;

    public string text { get => _text; set => Set(ref _text, value ?? ""); }
    public int fontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(0, value)); }
    public FontStyle fontStyle { get => _fontStyle; set => Set(ref _fontStyle, value); }
    public TextAnchor alignment { get => _alignment; set => Set(ref _alignment, value); }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set => Set(ref _horizontalOverflow, value); }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set => Set(ref _verticalOverflow, value); }
    public bool supportRichText { get => _richText; set => Set(ref _richText, value); }
    /// <summary>Picks the largest size between the best-fit bounds at which the text fits its rectangle.</summary>
    public bool resizeTextForBestFit { get => _bestFit; set => Set(ref _bestFit, value); }
    public int resizeTextMinSize { get => _bestFitMin; set => Set(ref _bestFitMin, Math.Max(0, value)); }
    public int resizeTextMaxSize { get => _bestFitMax; set => Set(ref _bestFitMax, Math.Max(0, value)); }
    public float lineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>The size the text is drawn at (the best-fit size when best fit is on).</summary>
    public int shownFontSize { get { EnsureLayout(); return _shownSize; } }

    /// <summary>The laid-out lines as they are drawn.</summary>
    public TextLayout layout { get { EnsureLayout(); return _layout!; } }

    private void Set<T>(ref T field, T value)
    {
        if (!Change(ref field, value)) return;
        _dirty = true;
        _preferredWidth = -1f;
        _preferredHeightAt = float.NaN;
        SetLayoutDirty();
    }

    private TextSettings Settings(Vector2 extents, bool wrap) => new()
    {
        fontSize = _fontSize, fontStyle = _fontStyle, color = Color.white, richText = _richText, extents = extents,
        alignment = _alignment, wrap = wrap, truncate = _verticalOverflow == VerticalWrapMode.Truncate, lineSpacing = _lineSpacing,
    };

    private void EnsureLayout()
    {
        Vector2 size = rectTransform.rect.size;
        ITextMeasurer measurer = TextMetrics.Current;
        if (!_dirty && size == _laidOutSize && ReferenceEquals(measurer, _laidOutWith) && _layout != null) return;
        _layout ??= new TextLayout();
        TextSettings s = Settings(size, _horizontalOverflow == HorizontalWrapMode.Wrap);
        _shownSize = _fontSize;
        if (_bestFit)
        {
            _shownSize = _layout.BestFitSize(_text, s, _bestFitMin, _bestFitMax);
            s.fontSize = _shownSize;
        }
        _layout.Layout(_text, s);
        _dirty = false;
        _laidOutSize = size;
        _laidOutWith = measurer;
    }

    // ----- layout sizes -----

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    public float minHeight => 0f;
    public float flexibleWidth => -1f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    public float preferredWidth
    {
        get
        {
            if (_preferredWidth < 0f)
            {
                TextLayout m = _measure ??= new TextLayout();
                m.Layout(_text, Settings(Vector2.Zero, false));
                _preferredWidth = m.Width;
            }
            return _preferredWidth;
        }
    }

    public float preferredHeight
    {
        get
        {
            float width = rectTransform.rect.width;
            if (width != _preferredHeightAt)
            {
                TextLayout m = _measure ??= new TextLayout();
                TextSettings s = Settings(new Vector2(width, 0f), _horizontalOverflow == HorizontalWrapMode.Wrap);
                s.truncate = false;
                m.Layout(_text, s);
                _preferredHeight = m.Height;
                _preferredHeightAt = width;
            }
            return _preferredHeight;
        }
    }

    /// <summary>The id of the <c>&lt;link&gt;</c> under a screen point of a screen-space canvas, or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        if (!UiGeometry.ToLocal(rectTransform, UiGeometry.PointerRay(rectTransform, screenPoint), false, out Vector2 local, out _)) return null;
        Rect r = rectTransform.rect;
        return layout.FindLink(new Vector2(local.X - r.xMin, r.yMax - local.Y));
    }

    protected internal override void OnRectTransformDimensionsChange() => _preferredHeightAt = float.NaN;

    internal override void Emit(UiDrawList list, in Matrix4x4 space, float alpha)
    {
        if (_text.Length == 0 || DrawColor(alpha).a <= 0f) return;
        EnsureLayout();
        Rect r = rectTransform.rect;
        Matrix4x4 m = rectTransform.localToWorldMatrix * space;
        Color tint = _tint;
        tint.a *= alpha * _hiddenAlpha;
        EmitGlyphs(list, _layout!, m, new Vector2(r.xMin, r.yMax), color, tint);
    }

    /// <summary>
    /// Adds laid-out glyphs, placed from <paramref name="topLeft"/> in the element's space: coloured by their
    /// colour tag, or else <paramref name="baseColor"/>, and multiplied by <paramref name="tint"/>.
    /// </summary>
    internal static void EmitGlyphs(UiDrawList list, TextLayout layout, in Matrix4x4 m, Vector2 topLeft, Color baseColor, Color tint)
    {
        Vector3 xAxis = Vector3.TransformNormal(new Vector3(1f, 0f, 0f), m);
        float scale = xAxis.Length();
        float rotation = MathF.Abs(xAxis.Y) < 1E-6f && xAxis.X > 0f ? 0f : MathF.Atan2(xAxis.Y, xAxis.X) * (180f / MathF.PI);
        ReadOnlySpan<TextGlyph> glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly TextGlyph g = ref glyphs[i];
            Vector3 p = Vector3.Transform(new Vector3(topLeft.X + g.x, topLeft.Y - g.top, 0f), m);
            Color c = (g.tagged ? g.color : baseColor) * tint;
            list.AddGlyph(new UiGlyph
            {
                codepoint = g.codepoint, position = new Vector2(p.X, p.Y), size = g.size * scale,
                color = c, style = g.style, rotation = rotation,
            });
        }
    }
}
