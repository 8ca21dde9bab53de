/*
 * Checks the text layout engine: rich text tags, escaping, wrapping, alignment, truncation, best
 * fit and links. Most tests fill a TextSettings through S, run TextLayout.Layout and inspect the
 * glyphs, whose x and top are measured from the top-left of the extents with top growing
 * downwards. Expected distances come from TextMetrics.Current, so they follow the font in use
 * instead of fixed pixel numbers. Spaces and line breaks make no glyph, which matters whenever a
 * test picks a glyph by index. The last two tests also go through a Text component on a canvas.
 */
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class TextLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default extents are far larger than the short samples, so wrapping and truncation come
    /// into play only in tests that pass smaller ones.
    /// </summary>
    private static TextSettings S(float width = 1000, float height = 1000, bool wrap = true, TextAnchor align = TextAnchor.UpperLeft, float size = 10)
        => new()
        {
            fontSize = size, color = Color.white, richText = true, extents = new Vector2(width, height),
            alignment = align, wrap = wrap, truncate = true, lineSpacing = 1,
        };

    /// <summary>
    /// Goes through UTF-32 because a glyph holds a whole code point, which may need two chars in a
    /// string.
    /// </summary>
    private static string Chars(TextLayout l) => string.Concat(l.Glyphs.ToArray().Select(g => char.ConvertFromUtf32(g.codepoint)));

    [Fact]
    public void Rich_text_sets_bold_italic_colour_and_size_and_leaves_unknown_tags_as_written()
    {
        var l = new TextLayout();
        l.Layout("<b>B</b><i>I</i><color=red>R</color><color=#00FF0080>G</color><size=32>S</size><bogus>x</b>", S());
        // The unknown tag yields one glyph per character, while the closing b with nothing left to
        // close is swallowed.
        Assert.Equal("BIRGS<bogus>x", Chars(l));
        TextGlyph[] g = l.Glyphs.ToArray();
        Assert.Equal(FontStyle.Bold, g[0].style);
        Assert.Equal(FontStyle.Italic, g[1].style);
        Assert.Equal(Color.red, g[2].color);
        Assert.True(g[2].tagged);
        // The eight-digit form carries alpha last: hex 80 is 128, hence 128/255.
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), g[3].color);
        Assert.Equal(32, g[4].size);
        // Glyph 5 is the opening bracket of the unknown tag. It comes after the closing size tag,
        // so it must be back at the base size of 10.
        Assert.Equal(10, g[5].size);
        Assert.False(g[5].tagged);
        // The big glyph sets the line's height; smaller ones share its baseline.
        float lh = TextMetrics.Current.LineHeight(32);
        Assert.Equal(lh, l.Height, 3);
        Assert.Equal(g[4].top + lh, g[0].top + TextMetrics.Current.LineHeight(10), 3);
    }

    /// <summary>
    /// The values cover known tags, a link, a closing noparse tag followed by a live tag, and an
    /// unfinished bracket. None of them may end the escaping early.
    /// </summary>
    [Theory]
    [InlineData("<b>bold</b>")]
    [InlineData("<color=red>x</color><size=80>y</size>")]
    [InlineData("<link=\"file:///etc/passwd\">tap</link>")]
    [InlineData("a </noparse><b>b</b> c")]
    [InlineData("<noparse><")]
    public void An_escaped_value_shows_exactly_as_written_with_no_tag_applied(string value)
    {
        var l = new TextLayout();
        // The surrounding italic tag shows that markup outside the value still works: each glyph
        // must be italic, and the closing tag must not show up as text.
        l.Layout("<i>" + RichText.Escape(value) + "</i>", S());
        Assert.Equal(value.Replace(" ", ""), Chars(l)); // spaces make no glyph
        Assert.Empty(l.Links);
        foreach (TextGlyph g in l.Glyphs.ToArray())
        {
            Assert.Equal(FontStyle.Italic, g.style);
            Assert.False(g.tagged);
            Assert.Equal(10, g.size);
        }
    }

    [Fact]
    public void Wraps_at_spaces_breaks_long_words_and_keeps_line_breaks()
    {
        var l = new TextLayout();
        float space = TextMetrics.Current.Advance(' ', 10, false), a = TextMetrics.Current.Advance('a', 10, false);
        // Room for "aaa aaa" but not "aaa aaa aaa".
        float width = 7 * a + space * 1.5f;
        l.Layout("aaa aaa aaa\naaaaaaaaaa", S(width));
        Assert.Equal(4, l.LineCount);
        TextGlyph[] g = l.Glyphs.ToArray();
        float lh = TextMetrics.Current.LineHeight(10);
        // "aaa aaa" | "aaa" | then the long word broken where it no longer fits.
        Assert.Equal(0, g[5].top, 3);
        Assert.Equal(lh, g[6].top, 3);
        // The space at which the line wrapped leaves no indent on the next line.
        Assert.Equal(0, g[6].x, 3);
        Assert.Equal(2 * lh, g[9].top, 3);
        Assert.Equal(3 * lh, g[^1].top, 3);
    }

    [Fact]
    public void Aligns_lines_and_truncates_whole_lines_that_do_not_fit()
    {
        var l = new TextLayout();
        float lh = TextMetrics.Current.LineHeight(10);
        l.Layout("one\ntwo\nthree", S(200, lh * 2.5f, align: TextAnchor.LowerRight));
        // Two and a half line heights hold two lines, and the third is dropped whole instead of
        // being cut through.
        Assert.Equal(2, l.LineCount);
        TextGlyph[] g = l.Glyphs.ToArray();
        TextGlyph last = g[^1];
        Assert.Equal(200, last.x + last.advance, 3);
        // Only the lines that were kept are aligned: the last one starts at 1.5 line heights and
        // ends exactly at the bottom.
        Assert.Equal(lh * 2.5f - lh, last.top, 3);

        // Reuses the same layout object, so a second call must replace the earlier glyphs, not add
        // to them.
        l.Layout("centred", S(200, 100, align: TextAnchor.MiddleCenter));
        Assert.Equal((200 - l.Width) / 2, l.Glyphs[0].x, 3);
        Assert.Equal((100 - lh) / 2, l.Glyphs[0].top, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var l = new TextLayout();
        TextSettings s = S(100, 30, wrap: true);
        // With truncation on, lines that do not fit would be dropped, and a size that is too large
        // could pass for one that fits.
        s.truncate = false;
        int size = l.BestFitSize("two words", s, 0, 300);
        s.fontSize = size;
        l.Layout("two words", s);
        Assert.True(l.Height <= 30 && l.Width <= 100);
        // One size larger must break at least one limit, which shows that the chosen size is the
        // largest and not merely one that fits.
        s.fontSize = size + 1;
        l.Layout("two words", s);
        Assert.True(l.Height > 30 || l.LineCount > 2 || l.Width > 100);

        // As a Text component: the shown size follows the rect.
        Canvas c = UiKit.Canvas();
        Text t = UiKit.Add<Text>(UiKit.Box(c, "t", Vector2.Zero, new(100, 30)));
        t.text = "two words";
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 0;
        t.resizeTextMaxSize = 300;
        // The rect and the size bounds repeat the direct call above, so the component must arrive
        // at the same number.
        Assert.Equal(size, t.shownFontSize);
        t.rectTransform.sizeDelta = new Vector2(400, 120);
        // No step comes between the resize and this read, so the shown size has to follow the rect
        // without waiting for a frame.
        Assert.True(t.shownFontSize > size);
    }

    [Fact]
    public void Links_are_found_under_a_point()
    {
        Canvas c = UiKit.Canvas();
        Text t = UiKit.Add<Text>(UiKit.Rect(c, "t", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 40)));
        t.fontSize = 20;
        t.text = "see <link=\"https://example.com\">here</link> now";
        // The width of the text before the link, so 3 pixels further on falls inside its first
        // letter. The rect starts at the screen's bottom-left and is 40 high, so y = 30 is 10
        // below its top, on the only line.
        float see = TextMetrics.Current.Advance('s', 20, false) + 2 * TextMetrics.Current.Advance('e', 20, false) + TextMetrics.Current.Advance(' ', 20, false);
        Assert.Equal("https://example.com", t.FindLinkAt(new Vector2(see + 3, 30)));
        Assert.Null(t.FindLinkAt(new Vector2(3, 30)));
        Assert.Equal(new[] { "https://example.com" }, t.layout.Links);
    }
}
