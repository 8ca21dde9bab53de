/*
 * Checks how rect transforms turn anchors, pivots, offsets, scale and rotation into screen pixels.
 * A test builds a canvas with UiKit, steps the headless host so the canvas takes up the screen
 * size and scale, then compares UiKit.ScreenRect with numbers worked out by hand. Expected values
 * are in pixels, with y growing upwards from the bottom-left corner, while anchored positions and
 * sizes are in canvas units. Tests that set no screen size first count on the host starting at 540
 * x 960.
 */
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class RectLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own host,
    /// created before the test body makes any scene object and disposed after it.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares position and size one by one, because the scaled values carry rounding error. The
    /// comparison is strict, and a NaN in either rect fails it, since a comparison with NaN is
    /// false.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.xMin - actual.xMin) < tolerance && MathF.Abs(expected.yMin - actual.yMin) < tolerance
            && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The last number is the expected scale. For 1080 x 1080, sw = 1080/1080 = 1 and sh =
    /// 1080/1920 = 0.5625, so matching on width gives 1, on height 0.5625, and halfway sqrt(1 *
    /// 0.5625) = 0.75. At 540 x 960 both ratios are 0.5, so the match value makes no difference.
    /// </summary>
    [Theory]
    // A phone-shaped reference of 1080 x 1920 matched on width: a 540-wide window halves everything.
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    // Matched half and half in log space: sqrt(sw * sh).
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    // Matched on height.
    [InlineData(1080, 1080, 1f, 0.5625f)]
    public void Scaler_and_anchors_place_rects_in_screen_pixels(int width, int height, float match, float scale)
    {
        Screen.SetSize(width, height);
        Canvas canvas = UiKit.Canvas();
        CanvasScaler scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        // The scale is read only after a step, once the new screen size and the scaler's settings
        // have been through a frame.
        _host.Step();

        Assert.Equal(scale, canvas.scaleFactor, 3);
        AssertRect(new Rect(0, 0, width, height), UiKit.ScreenRect(canvas.rectTransform));
        // The canvas covers the whole screen in pixels, but its own rect is in units: at scale
        // 0.5625 a 1080-pixel width is 1920 units.
        Assert.Equal(width / scale, canvas.rectTransform.rect.width, 2);

        // Top-right corner, pivot at its own top-right, 20 x 30 units in from the corner.
        RectTransform badge = UiKit.Rect(canvas, "badge", Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(200, 100));
        // The left edge lies 20 + 200 = 220 units in from the right and the bottom edge 30 + 100 =
        // 130 units down from the top, both multiplied by the scale.
        AssertRect(new Rect(width - 220 * scale, height - 130 * scale, 200 * scale, 100 * scale), UiKit.ScreenRect(badge));

        // Stretched over the whole canvas with a 10-unit margin.
        RectTransform panel = UiKit.Rect(canvas, "panel", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // With stretched anchors the offsets are measured from the matching anchor corner, so the
        // upper one must be negative to pull the edge inwards.
        panel.offsetMin = new Vector2(10, 10);
        panel.offsetMax = new Vector2(-10, -10);
        AssertRect(new Rect(10 * scale, 10 * scale, width - 20 * scale, height - 20 * scale), UiKit.ScreenRect(panel));

        // Bottom half of the panel, pivot at the bottom-left, nudged right by 5 units.
        RectTransform lower = UiKit.Rect(panel, "lower", Vector2.Zero, new(1, 0.5f), Vector2.Zero, new(5, 0), Vector2.Zero);
        Rect p = UiKit.ScreenRect(panel);
        // A zero size delta makes the rect as large as its anchor area. The nudge therefore shifts
        // it without shrinking it, and its right edge runs 5 units past the panel's.
        AssertRect(new Rect(p.xMin + 5 * scale, p.yMin, p.width, p.height / 2), UiKit.ScreenRect(lower));
    }

    [Fact]
    public void Window_resize_reflows_stretched_and_anchored_rects_keeping_anchored_positions()
    {
        Canvas canvas = UiKit.Canvas();
        CanvasScaler scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540, 960);
        // The negative width is relative to the stretched anchors: 540 - 40 = 500 wide, centred,
        // so x starts at 20. The top sits 10 below the canvas top and the height is 80, which puts
        // the bottom at 960 - 90.
        RectTransform bar = UiKit.Rect(canvas, "bar", new(0, 1), Vector2.One, new(0.5f, 1), new(0, -10), new(-40, 80));
        RectTransform icon = UiKit.Rect(bar, "icon", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(8, 0), new(64, 64));
        _host.Step();
        AssertRect(new Rect(20, 960 - 90, 500, 80), UiKit.ScreenRect(bar));
        // The icon hangs from the middle of the bar's left edge: x = 20 + 8, and the bar's middle
        // is 10 + 40 = 50 below the top, less half the icon's 64.
        AssertRect(new Rect(28, 960 - 50 - 32, 64, 64), UiKit.ScreenRect(icon));

        Screen.SetSize(1080, 1920);
        _host.Step();
        // Twice the reference size gives scale 2, so the canvas is still 540 x 960 units. Each
        // pixel figure doubles while the anchored positions below stay as they were set.
        Assert.Equal(2f, canvas.scaleFactor, 3);
        AssertRect(new Rect(40, 1920 - 180, 1000, 160), UiKit.ScreenRect(bar));
        AssertRect(new Rect(56, 1920 - 100 - 64, 128, 128), UiKit.ScreenRect(icon));
        Assert.Equal(new Vector2(8, 0), icon.anchoredPosition);
        Assert.Equal(new Vector2(0, -10), bar.anchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_reparenting_keeps_what_it_says()
    {
        Canvas canvas = UiKit.Canvas();
        _host.Step();
        RectTransform a = UiKit.Rect(canvas, "a", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(50, 50));
        AssertRect(new Rect(100, 200, 50, 50), UiKit.ScreenRect(a));
        // Anchors and pivot are at the bottom-left and the scale is 1, so the world position and
        // the anchored position are the same numbers.
        a.position = new Vector3(300, 400, 0);
        Assert.Equal(new Vector2(300, 400), a.anchoredPosition);

        // Instantiated under another parent: the copy keeps anchors and anchored position, placed in the new parent.
        RectTransform holder = UiKit.Rect(canvas, "holder", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(200, 200));
        // The anchored position is carried over rather than the world pose, so the copy lands 300
        // and 400 from the holder's bottom-left corner, away from where its source stands.
        RectTransform copy = SceneObject.Instantiate(a, holder);
        Assert.Equal(new Vector2(300, 400), copy.anchoredPosition);
        Rect h = UiKit.ScreenRect(holder);
        AssertRect(new Rect(h.xMin + 300, h.yMin + 400, 50, 50), UiKit.ScreenRect(copy));

        // SetParent keeping the world pose: the anchored position is recomputed in the new parent.
        a.SetParent(holder, true);
        AssertRect(new Rect(300, 400, 50, 50), UiKit.ScreenRect(a));
        // The holder's corner is at 540 - 210 = 330 and 960 - 210 = 750, so the anchored position
        // becomes (-30, -350) while the rect stays where it was on screen.
        Assert.Equal(new Vector2(300 - h.xMin, 400 - h.yMin), a.anchoredPosition);

        // A plain object gets a rect transform in place of its transform and keeps its pose.
        var plain = new GameObject("plain");
        plain.transform.SetParent(canvas.transform, false);
        plain.transform.localPosition = new Vector3(5, 6, 0);
        RectTransform rt = plain.AddComponent<RectTransform>();
        // The component takes over as the object's transform, so a reference to the earlier
        // transform must not be kept across this call.
        Assert.Same(rt, plain.transform);
        Assert.Equal(new Vector3(5, 6, 0), rt.localPosition);
    }

    [Fact]
    public void Local_scale_and_rotation_apply_to_the_rect_corners()
    {
        Canvas canvas = UiKit.Canvas();
        _host.Step();
        RectTransform r = UiKit.Box(canvas, "r", Vector2.Zero, new(100, 40));
        r.localScale = new Vector3(2, 2, 1);
        // Scaling works about the centred pivot at (270, 480): 100 x 40 doubles to 200 x 80,
        // growing equally on both sides.
        AssertRect(new Rect(270 - 100, 480 - 40, 200, 80), UiKit.ScreenRect(r));
        r.localRotation = Quaternion.Euler(0, 0, 90);
        // ScreenRect takes corner 0 as the minimum and corner 2 as the maximum without sorting
        // them, which no longer holds after a quarter turn, so the corner is read directly.
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        // Bottom-left corner (-50, -20) turned a quarter counter-clockwise and doubled.
        Assert.Equal(270 + 40, c[0].X, 2);
        Assert.Equal(480 - 100, c[0].Y, 2);
    }
}
