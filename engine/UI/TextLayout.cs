/*
 * Turns a string and its settings into positioned glyphs in three passes over shared buffers.
 * Parse resolves the tags into styled characters, BreakLines cuts those into ranges, and Place
 * drops the lines that do not fit and writes the glyphs, sizes and caret. Each pass reads what the
 * one before left behind, so their order in Layout is fixed. BestFitSize runs the whole of Layout
 * once per size it tries, and FindLink searches the glyphs of the latest run. A new layout
 * overwrites the previous result in place.
 */
using System.Globalization;

namespace Engine;

/// <summary>How a text block is laid out (sizes in pixels of the element's own space).</summary>
public struct TextSettings
{
    /// <summary>
    /// Used where no size tag is open; it also gives the height of a line without characters.
    /// </summary>
    public float fontSize;
    /// <summary>
    /// Bold and italic tags add to this style; an end tag cannot take away what is set here.
    /// </summary>
    public FontStyle fontStyle;
    public Color color;
    public bool richText;
    /// <summary>The rectangle's size: lines align within its width and wrap at it when <see cref="wrap"/> is on.</summary>
    public Vector2 extents;
    public TextAnchor alignment;
    public bool wrap;
    /// <summary>Drops whole lines that do not fit in the height (the first line always stays).</summary>
    public bool truncate;
    /// <summary>
    /// Multiplier on each line's height; zero or less counts as 1.
    /// </summary>
    public float lineSpacing;
}

/// <summary>A laid-out glyph; x and top measured from the rectangle's top-left, y growing downwards.</summary>
public struct TextGlyph
{
    /// <summary>
    /// Never a space, tab or line break: those move the pen or end a line but produce no glyph.
    /// </summary>
    public int codepoint;
    public float x, top, size, advance;
    public Color color;
    public FontStyle style;
    /// <summary>Index into <see cref="TextLayout.Links"/>, or -1.</summary>
    public int link;
    /// <summary>The colour comes from a colour tag (otherwise it is the settings' colour).</summary>
    public bool tagged;
}

/// <summary>
/// Lays text out: simple rich text (<c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> or a colour name,
/// <c>&lt;size=N&gt;</c>, <c>&lt;link="id"&gt;</c>, each closed by its end tag; anything else is shown as written;
/// between <c>&lt;noparse&gt;</c> and <c>&lt;/noparse&gt;</c> tags are shown as written, see <see cref="RichText.Escape"/>),
/// line breaks, word wrap, alignment and truncation, measured with <see cref="TextMetrics.Current"/>. The result's
/// buffers are kept and reused, so laying out again allocates nothing once they are large enough.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// A range of _chars. The newline or the space a line was broken at lies outside it, while
    /// other trailing spaces are counted in it but not in its width.
    /// </summary>
    private struct Line { public int start, count; public float width, height, top; }
    private struct Styled { public int codepoint; public float size; public Color color; public FontStyle style; public int link; public bool tagged; }

    /// <summary>
    /// Entries from _charCount on are leftovers of earlier texts; the same goes for the glyph and
    /// line buffers and their counts.
    /// </summary>
    private Styled[] _chars = new Styled[64];
    private int _charCount;
    private TextGlyph[] _glyphs = new TextGlyph[64];
    private int _glyphCount;
    private Line[] _lines = new Line[8];
    private int _lineCount;
    private readonly List<string> _links = new();

    /// <summary>
    /// A view of the reused buffer, not a copy, so read it before the next Layout or BestFitSize
    /// call.
    /// </summary>
    public ReadOnlySpan<TextGlyph> Glyphs => new(_glyphs, 0, _glyphCount);
    public int LineCount => _lineCount;
    /// <summary>The widest line, in pixels.</summary>
    public float Width { get; private set; }
    /// <summary>The height of the lines kept, in pixels.</summary>
    public float Height { get; private set; }
    /// <summary>The link ids of <c>&lt;link&gt;</c> tags, in order.</summary>
    public IReadOnlyList<string> Links => _links;
    /// <summary>Where a caret after the last character goes: x and top from the rectangle's top-left, and its height.</summary>
    public Vector3 EndCaret { get; private set; }

    /// <summary>Lays <paramref name="text"/> out with <paramref name="s"/>; the result replaces the previous one.</summary>
    public void Layout(string? text, in TextSettings s)
    {
        _glyphCount = _lineCount = 0;
        Width = Height = 0f;
        Parse(text ?? "", s);
        BreakLines(s);
        Place(s);
    }

    /// <summary>The largest whole font size in [min, max] at which the text fits the extents (at least min).</summary>
    public int BestFitSize(string? text, TextSettings s, int min, int max)
    {
        // A negative min becomes 0 and a max below min is raised to it, so at least one size is
        // tried.
        min = Math.Max(0, min);
        max = Math.Max(min, max);
        int lo = min, hi = max, best = min;
        // Binary search. For 10 to 20 where 16 is the largest that fits, it tries 15, 18, 16 and
        // 17, then returns 16. The buffers are then left with size 17, so call Layout with the
        // returned size before reading the result.
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            // The settings are a by-value copy, so the caller's stay as they were.
            s.fontSize = mid;
            // With truncation on, Height would count the kept lines alone, and a size that is too
            // large could pass as fitting.
            s.truncate = false;
            Layout(text, s);
            // With wrapping on, the width test gives way to asking whether a word had to be cut;
            // the height test applies in both cases.
            bool fits = Height <= s.extents.Y + 0.01f && (s.wrap ? !WrappedInsideWord : Width <= s.extents.X + 0.01f);
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    /// <summary>
    /// Set by BreakLines when it cuts a line that has no space to break at, and cleared at the
    /// start of each run.
    /// </summary>
    private bool WrappedInsideWord { get; set; }

    // ----- rich text -----

    private void Parse(string text, in TextSettings s)
    {
        _charCount = 0;
        _links.Clear();
        // Depths rather than flags, so in nested bold tags the inner end tag leaves the rest bold.
        // Stray end tags stop at zero.
        int boldDepth = 0, italicDepth = 0;
        // Stacks of the open colours and sizes: the top entry applies, and an end tag returns to
        // the one below. The length checks at the pushes keep deeper nesting from writing past 16
        // entries.
        Span<Color> colors = stackalloc Color[16];
        Span<float> sizes = stackalloc float[16];
        int colorDepth = 0, sizeDepth = 0, link = -1;
        bool literal = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // Tested before TryTag, since inside a literal stretch this end tag alone has meaning.
            // Without it the rest of the text stays literal.
            if (literal && ch == '<' && string.CompareOrdinal(text, i, RichText.NoParseEnd, 0, RichText.NoParseEnd.Length) == 0)
            {
                literal = false;
                // Stops on the tag's last character; the loop's own increment steps past it.
                i += RichText.NoParseEnd.Length - 1;
                continue;
            }
            // When TryTag refuses, control falls through and the '<' is added like any other
            // character.
            if (ch == '<' && s.richText && !literal && TryTag(text, i, out int end, out Tag tag, out Color c, out float size, out string? id))
            {
                switch (tag)
                {
                    case Tag.NoParse: literal = true; break;
                    case Tag.Bold: boldDepth++; break;
                    case Tag.BoldEnd: boldDepth = Math.Max(0, boldDepth - 1); break;
                    case Tag.Italic: italicDepth++; break;
                    case Tag.ItalicEnd: italicDepth = Math.Max(0, italicDepth - 1); break;
                    case Tag.Color: if (colorDepth < colors.Length) colors[colorDepth++] = c; break;
                    case Tag.ColorEnd: colorDepth = Math.Max(0, colorDepth - 1); break;
                    case Tag.Size: if (sizeDepth < sizes.Length) sizes[sizeDepth++] = size; break;
                    case Tag.SizeEnd: sizeDepth = Math.Max(0, sizeDepth - 1); break;
                    // The count is read before the add, so it is the index the new id gets. Links
                    // do not nest: a second one replaces the first, and one end tag closes the
                    // link.
                    case Tag.Link: link = _links.Count; _links.Add(id!); break;
                    case Tag.LinkEnd: link = -1; break;
                }
                i = end;
                continue;
            }
            int cp = ch;
            // A surrogate pair becomes one codepoint, and the extra increment skips its second
            // half.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            // Dropped so that a Windows line ending makes one break, not two.
            if (cp == '\r') continue;
            FontStyle style = s.fontStyle;
            if (boldDepth > 0) style |= FontStyle.Bold;
            if (italicDepth > 0) style |= FontStyle.Italic;
            if (_charCount == _chars.Length) Array.Resize(ref _chars, _chars.Length * 2);
            // The style is resolved here, so later passes need no tags. A tab is stored as a
            // space, which gives it a space's width and lets a line break there.
            _chars[_charCount++] = new Styled
            {
                codepoint = cp == '\t' ? ' ' : cp,
                size = sizeDepth > 0 ? sizes[sizeDepth - 1] : s.fontSize,
                color = colorDepth > 0 ? colors[colorDepth - 1] : s.color,
                tagged = colorDepth > 0,
                style = style,
                link = link,
            };
        }
    }

    /// <summary>
    /// NoParse has no end member because Parse matches that end tag itself.
    /// </summary>
    private enum Tag { Bold, BoldEnd, Italic, ItalicEnd, Color, ColorEnd, Size, SizeEnd, Link, LinkEnd, NoParse }

    /// <summary>
    /// Reads the tag whose '&lt;' is at the given index; on success end is the index of its '&gt;'.
    /// Tag names are matched exactly, so an upper-case B is not a tag. False makes the caller show
    /// the text as written.
    /// </summary>
    private static bool TryTag(string text, int at, out int end, out Tag tag, out Color color, out float size, out string? id)
    {
        tag = default; color = default; size = 0f; id = null;
        end = text.IndexOf('>', at + 1);
        // A '>' more than 128 characters on does not close a tag, so the body has at most 127
        // characters.
        if (end < 0 || end - at > 128) return false;
        ReadOnlySpan<char> body = text.AsSpan(at + 1, end - at - 1);
        if (body.Equals("b", StringComparison.Ordinal)) { tag = Tag.Bold; return true; }
        if (body.Equals("/b", StringComparison.Ordinal)) { tag = Tag.BoldEnd; return true; }
        if (body.Equals("i", StringComparison.Ordinal)) { tag = Tag.Italic; return true; }
        if (body.Equals("/i", StringComparison.Ordinal)) { tag = Tag.ItalicEnd; return true; }
        if (body.Equals("/color", StringComparison.Ordinal)) { tag = Tag.ColorEnd; return true; }
        if (body.Equals("/size", StringComparison.Ordinal)) { tag = Tag.SizeEnd; return true; }
        if (body.Equals("/link", StringComparison.Ordinal)) { tag = Tag.LinkEnd; return true; }
        if (body.Equals("noparse", StringComparison.Ordinal)) { tag = Tag.NoParse; return true; }
        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            tag = Tag.Color;
            return TryColor(Unquote(body[6..]), out color);
        }
        if (body.StartsWith("size=", StringComparison.Ordinal))
        {
            tag = Tag.Size;
            // Invariant culture keeps the point as decimal separator on any system. A negative
            // number or a value such as 150% is refused, and the tag then shows as text.
            return float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size >= 0f;
        }
        if (body.StartsWith("link=", StringComparison.Ordinal))
        {
            tag = Tag.Link;
            id = Unquote(body[5..]).ToString();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays. The length test keeps
    /// a single quote from counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
        => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = default;
        if (v.Length > 0 && v[0] == '#')
        {
            ReadOnlySpan<char> hex = v[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
            // Six digits get an opaque alpha appended: FF8000 becomes FF8000FF, read below as 255,
            // 128, 0, 255.
            if (hex.Length == 6) x = (x << 8) | 0xFF;
            c = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        // Names ignore case, unlike the tags themselves. Table values are packed as RRGGBB without
        // alpha.
        foreach ((string name, uint rgb) in NamedColors)
            if (v.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                c = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
                return true;
            }
        return false;
    }

    [NoStaticReset("a table nobody writes")]
    private static readonly (string, uint)[] NamedColors =
    {
        ("aqua", 0x00FFFF), ("black", 0x000000), ("blue", 0x0000FF), ("brown", 0xA52A2A), ("cyan", 0x00FFFF),
        ("darkblue", 0x0000A0), ("fuchsia", 0xFF00FF), ("green", 0x008000), ("grey", 0x808080), ("gray", 0x808080),
        ("lightblue", 0xADD8E6), ("lime", 0x00FF00), ("magenta", 0xFF00FF), ("maroon", 0x800000), ("navy", 0x000080),
        ("olive", 0x808000), ("orange", 0xFFA500), ("purple", 0x800080), ("red", 0xFF0000), ("silver", 0xC0C0C0),
        ("teal", 0x008080), ("white", 0xFFFFFF), ("yellow", 0xFFFF00),
    };

    // ----- lines -----

    private void BreakLines(in TextSettings s)
    {
        ITextMeasurer m = TextMetrics.Current;
        // Without wrapping the limit is infinite, so newlines alone break lines. A negative width
        // counts as 0.
        float limit = s.wrap ? MathF.Max(0f, s.extents.X) : float.PositiveInfinity;
        WrappedInsideWord = false;
        int lineStart = 0;
        float x = 0f;
        int lastSpace = -1;
        for (int i = 0; i < _charCount; i++)
        {
            ref Styled c = ref _chars[i];
            if (c.codepoint == '\n')
            {
                // The newline belongs to neither line. A text ending in one gets a last empty line
                // from the call after the loop.
                EndLine(lineStart, i - lineStart, s, m);
                lineStart = i + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            float adv = m.Advance(c.codepoint, c.size, (c.style & FontStyle.Bold) != 0);
            // A space never starts a new line, even past the limit; its advance still counts, so
            // the next visible character wraps.
            if (c.codepoint == ' ')
            {
                lastSpace = i;
                x += adv;
                continue;
            }
            // The small tolerance absorbs float rounding. Requiring a character already on the
            // line lets one wider than the limit stay, instead of leaving an empty line before it.
            if (x + adv > limit + 0.01f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space; the space itself ends the line unseen.
                    EndLine(lineStart, lastSpace - lineStart, s, m);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    WrappedInsideWord = true;
                    EndLine(lineStart, i - lineStart, s, m);
                    lineStart = i;
                }
                lastSpace = -1;
                x = 0f;
                // Measures again the part of the word carried to the new line. With "aa bb" at
                // size 10 in the rough measurer and a limit of 25, the second b would reach 27.2,
                // so the line ends after "aa" and x restarts at 6 for the first b. After a cut
                // inside a word there is nothing to carry.
                for (int k = lineStart; k < i; k++) x += m.Advance(_chars[k].codepoint, _chars[k].size, (_chars[k].style & FontStyle.Bold) != 0);
            }
            x += adv;
        }
        // Runs for an empty text too, so there is at least one line to place the caret on.
        EndLine(lineStart, _charCount - lineStart, s, m);
    }

    private void EndLine(int start, int count, in TextSettings s, ITextMeasurer m)
    {
        // Trailing spaces of a wrapped line take no room.
        int visible = count;
        while (visible > 0 && _chars[start + visible - 1].codepoint == ' ') visible--;
        float width = 0f, lineHeight = 0f;
        // Trailing spaces add no width but do count for the height, so a space in a large size
        // makes its line taller.
        for (int k = 0; k < count; k++)
        {
            ref Styled c = ref _chars[start + k];
            if (k < visible) width += m.Advance(c.codepoint, c.size, (c.style & FontStyle.Bold) != 0);
            lineHeight = MathF.Max(lineHeight, m.LineHeight(c.size));
        }
        // An empty line takes the height of the settings' font size.
        if (lineHeight == 0f) lineHeight = m.LineHeight(s.fontSize);
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { start = start, count = count, width = width, height = lineHeight * (s.lineSpacing > 0f ? s.lineSpacing : 1f) };
    }

    private void Place(in TextSettings s)
    {
        ITextMeasurer m = TextMetrics.Current;
        float total = 0f;
        int kept = 0;
        for (int l = 0; l < _lineCount; l++)
        {
            // Stops at the first line that does not fit, so a shorter one after it is dropped as
            // well.
            if (s.truncate && l > 0 && total + _lines[l].height > s.extents.Y + 0.01f) break;
            total += _lines[l].height;
            kept++;
        }
        _lineCount = kept;
        // Reads the anchor as a row and a column of a three by three grid: 5 gives row 1 and
        // column 2, so 0.5 down and 1 across.
        float vAlign = ((int)s.alignment / 3) * 0.5f, hAlign = ((int)s.alignment % 3) * 0.5f;
        // Negative when the text is taller than the rectangle and not anchored to the top: height
        // 20 and total 30 at 0.5 start at -5.
        float top = (s.extents.Y - total) * vAlign;
        float widest = 0f;
        EndCaret = new Vector3(s.extents.X * hAlign, top, m.LineHeight(s.fontSize));
        for (int l = 0; l < _lineCount; l++)
        {
            ref Line line = ref _lines[l];
            line.top = top;
            widest = MathF.Max(widest, line.width);
            float x = (s.extents.X - line.width) * hAlign;
            // Undoes the spacing factor EndLine applied, so extra spacing falls below the glyphs
            // instead of pushing them down.
            float baseHeight = line.height / (s.lineSpacing > 0f ? s.lineSpacing : 1f);
            for (int k = 0; k < line.count; k++)
            {
                ref Styled c = ref _chars[line.start + k];
                float adv = m.Advance(c.codepoint, c.size, (c.style & FontStyle.Bold) != 0);
                // Spaces move x on without a glyph, so FindLink finds nothing over a space inside
                // a link.
                if (c.codepoint != ' ')
                {
                    if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
                    // Line boxes of different sizes share their bottom edge: with sizes 10 and 20
                    // in the rough measurer, the small glyph starts 11.6 below the line's top.
                    _glyphs[_glyphCount++] = new TextGlyph
                    {
                        codepoint = c.codepoint, x = x, top = top + baseHeight - m.LineHeight(c.size), size = c.size,
                        advance = adv, color = c.color, style = c.style, link = c.link, tagged = c.tagged,
                    };
                }
                x += adv;
            }
            // Overwritten per line, so the last kept line decides. Here x includes trailing
            // spaces, so the caret moves as they are typed.
            EndCaret = new Vector3(x, top, baseHeight);
            top += line.height;
        }
        Width = widest;
        Height = total;
    }

    /// <summary>The link under a point given from the rectangle's top-left (y down), or null.</summary>
    public string? FindLink(Vector2 fromTopLeft)
    {
        for (int i = 0; i < _glyphCount; i++)
        {
            ref TextGlyph g = ref _glyphs[i];
            if (g.link < 0) continue;
            float h = TextMetrics.Current.LineHeight(g.size);
            // Left and top edges are inside, right and bottom ones outside, so a point between two
            // adjoining glyphs belongs to the right-hand one.
            if (fromTopLeft.X >= g.x && fromTopLeft.X < g.x + g.advance && fromTopLeft.Y >= g.top && fromTopLeft.Y < g.top + h)
                return _links[g.link];
        }
        return null;
    }
}
