/*
 * Checks the vertices, clip commands and glyphs that the UI produces for drawing, without
 * rendering anything. A test builds graphics on a canvas, and Draw walks the world's UI into a
 * fresh list, so a changed property shows up on the next call. Bounds and Area reduce the vertices
 * to a rectangle or a surface that can be compared with numbers worked out by hand. Positions are
 * in pixels from the bottom left of a 540 by 960 view, whose centre is (270, 480).
 */
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly Canvas _canvas;

    public DrawListTests()
    {
        _canvas = UiKit.Canvas();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private UiDrawList Draw()
    {
        var list = new UiDrawList();
        UiWalk.BuildScreen(_host.World.Ui, list);
        return list;
    }

    private static Rect Bounds(UiDrawList l, int first, int count)
    {
        // Starting from the opposite extremes lets the first vertex set both corners.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            min = Vector2.Min(min, l.Vertices[i].position);
            max = Vector2.Max(max, l.Vertices[i].position);
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Reads the vertices as separate triangles, three at a time, and adds half the cross product
    /// of two edges. The absolute value makes the winding irrelevant; overlapping triangles would
    /// count twice.
    /// </summary>
    private static float Area(UiDrawList l)
    {
        float a = 0;
        for (int i = 0; i + 2 < l.VertexCount; i += 3)
        {
            Vector2 p = l.Vertices[i].position, q = l.Vertices[i + 1].position, r = l.Vertices[i + 2].position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    [Fact]
    public void Image_is_a_quad_over_its_rect_in_its_colour_faded_by_groups()
    {
        // The offset runs from the canvas centre: (270 - 170, 480 - 380) puts the image centre at
        // (100, 100), and half of 100 by 50 taken off gives the corner (50, 75).
        Image img = UiKit.Image(_canvas, "img", new(-170, -380), new(100, 50));
        img.color = new Color(1, 0.5f, 0, 1);
        UiDrawList l = Draw();
        Assert.Equal(6, l.VertexCount);
        Assert.Equal(new Rect(50, 75, 100, 50), Bounds(l, 0, 6));
        Assert.Equal(img.color, l.Vertices[0].color);

        _canvas.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The image's own alpha is 1, so the group's 0.5 comes through unchanged.
        Assert.Equal(0.5f, Draw().Vertices[0].color.a, 4);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 25f, 50f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 25f, 50f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 100f, 25f)]
    public void Filled_image_shows_the_filled_part(Image.FillMethod method, int origin, float amount, float w, float h)
    {
        Image img = UiKit.Image(_canvas, "bar", Vector2.Zero, new(100, 50));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        Rect b = Bounds(Draw(), 0, 6);
        Assert.Equal(w, b.width, 3);
        Assert.Equal(h, b.height, 3);
        // The full bar runs from x 220 to 320. Filled a quarter from the right it starts at 320 -
        // 25 = 295; the other cases keep the left edge at 220.
        float expectedX = origin == 1 && method == Image.FillMethod.Horizontal ? 270 + 50 - w : 270 - 50;
        Assert.Equal(expectedX, b.xMin, 3);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void Radial_fill_covers_its_share_of_the_rect(float amount)
    {
        Image img = UiKit.Image(_canvas, "dial", Vector2.Zero, new(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillAmount = amount;
        // The tolerance is 4% of the full square, 400 square pixels: a quarter fill may lie
        // between 2100 and 2900.
        float area = Area(Draw());
        // Equal angles sweep equal areas of a square only at whole eighths; these amounts are close enough.
        Assert.Equal(10000 * amount, area, 10000 * 0.04f);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_masks_clip_what_is_below_them()
    {
        Canvas top = UiKit.Canvas("top", sortingOrder: 5);
        UiKit.Image(top, "over", Vector2.Zero, new(10, 10)).color = Color.red;
        Image view = UiKit.Image(_canvas, "view", Vector2.Zero, new(100, 100));
        // The hidden mask graphic adds no command of its own but still clips, which leaves one
        // command per canvas.
        view.gameObject.AddComponent<Mask>().showMaskGraphic = false;
        // Three times as wide as the mask, so it needs clipping. The clip is the mask's rectangle:
        // 270 - 50 = 220 and 480 - 50 = 430, 100 each way.
        UiKit.Image(view, "inside", Vector2.Zero, new(300, 20)).color = Color.green;
        UiDrawList l = Draw();
        Assert.Equal(2, l.CommandCount);
        Assert.True(l.Commands[0].clipped);
        Assert.Equal(new Rect(220, 430, 100, 100), l.Commands[0].clip);
        Assert.Equal(Color.green, l.Vertices[l.Commands[0].start].color);
        Assert.False(l.Commands[1].clipped);
        Assert.Equal(Color.red, l.Vertices[l.Commands[1].start].color);
    }

    [Fact]
    public void Text_glyphs_start_at_the_rect_top_left_scaled_with_the_canvas()
    {
        // One canvas unit is now two pixels, so font size 20 becomes 40 and the offset (10, -10)
        // becomes 20 pixels right of and 20 below the top left corner at y 960.
        _canvas.scaleFactor = 2;
        _host.Step();
        Text t = UiKit.Add<Text>(UiKit.Rect(_canvas, "t", new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(200, 40)));
        t.text = "Hi <color=#0000FFFF>there</color>";
        t.fontSize = 20;
        t.color = Color.white;
        UiDrawList l = Draw();
        // Neither the space nor the colour tags produce a glyph, so index 2 is the t of "there",
        // the first blue one.
        Assert.Equal("Hithere".Length, l.GlyphCount);
        UiGlyph h = l.Glyphs[0];
        Assert.Equal('H', h.codepoint);
        Assert.Equal(40, h.size, 3);
        Assert.Equal(20, h.position.X, 3);
        Assert.Equal(960 - 20, h.position.Y, 3);
        Assert.Equal(Color.white, h.color);
        Assert.Equal(Color.blue, l.Glyphs[2].color);
    }
}
