/*
 * Starts the visual-check program, takes a picture of its window and judges the colours at named
 * probe points. The picture is made at most once per render scale and shared by the tests, so they
 * only read it and may run in any order. Lit objects are judged by comparing colour channels with
 * generous margins, because light and shading move the absolute values, while flat interface
 * colours are compared with fixed ones. Text has no single dependable pixel, so it is judged by
 * counting matching pixels inside a box.
 */
using System.Globalization;
using TestSupport;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// Renders the visual-check scene in a real window under a virtual X server (its own xvfb-run child) and
/// checks what landed on known pixels: every primitive in its colour, the two lit faces of a box in
/// different light, a translucent sheet mixing with what is behind it, the sky, the world text, an inset
/// camera (viewport, depth order, clear colour, culling mask), a render texture shown on a quad, and over
/// them a UI canvas (a bar image with a text and a button) and an immediate-mode window.
/// </summary>
public sealed class VisualCheckTests
{
    /// <summary>
    /// Rendered on first use and then kept. A failed render is kept as well: the lazy value throws
    /// the same exception again for each test that asks, without starting the program a second
    /// time.
    /// </summary>
    private static readonly Lazy<Shot> Rendered = new(() => Render(1f));
    private static readonly Lazy<Shot> RenderedAtHalf = new(() => Render(0.5f));

    /// <summary>
    /// The invariant culture writes 0.5 with a point; under a culture with a decimal comma the
    /// program would be handed "0,5".
    /// </summary>
    private static Shot Render(float renderScale)
        => Screenshot.OfProgram("VisualCheck", ["--render-scale", renderScale.ToString(CultureInfo.InvariantCulture)]);

    private static Rgb At(string probe, bool half = false) => (half ? RenderedAtHalf.Value : Rendered.Value).At(probe);

    /// <summary>
    /// Each name is both a probe in the picture and a case in the test below. A shape added here
    /// without its own case falls to the default and fails.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Cylinder", "Cone", "Capsule", "Torus", "Plane", "Quad" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_primitive_shows_in_its_colour(string shape)
    {
        var c = At(shape);
        // The margins are between channels: for the cube, (0.7, 0.3, 0.3) passes as 0.7 is above
        // 0.55, while (0.5, 0.3, 0.3) fails. A darker shade of the right colour can pass, but a
        // grey one can't.
        bool ok = shape switch
        {
            "Cube" => c.R > c.G + 0.25f && c.R > c.B + 0.25f,
            "Sphere" => c.R > 0.5f && c.G > 0.2f && c.G < c.R * 0.85f && c.B < 0.3f,
            "Cylinder" => c.G > c.R + 0.2f && c.G > c.B + 0.2f,
            "Cone" => c.R > 0.5f && c.G > 0.45f && c.B < c.G - 0.3f,
            "Capsule" => c.B > c.G + 0.2f && c.R > c.G + 0.1f,
            "Torus" => c.R > 0.6f && c.B > 0.35f && c.G < c.R - 0.2f,
            "Plane" => c.R > 0.6f && c.G > 0.5f && c.B < c.G - 0.05f && c.B > 0.3f,
            "Quad" => c.G > 0.45f && c.B > 0.45f && c.R < 0.35f,
            _ => false,
        };
        Assert.True(ok, Rendered.Value.Describe(shape));
    }

    [Fact]
    public void At_half_render_scale_the_scene_is_scaled_up_to_the_window_with_translucency_intact()
    {
        Shot half = RenderedAtHalf.Value;
        // The picture keeps the window's size even though the scene was rendered at half of it, so
        // the same probe positions stay valid.
        Assert.Equal(Rendered.Value.Image.Width, half.Image.Width);
        var cube = At("Cube", half: true);
        Assert.True(cube.R > cube.G + 0.25f && cube.R > cube.B + 0.25f, $"the cube is {cube}");
        var through = At("Through", half: true);
        Assert.True(through.R > 0.3f && through.B > 0.3f && through.G < 0.35f, $"sheet over the box is {through}");
        var sheet = At("SheetOnly", half: true);
        var full = At("SheetOnly");
        // Red and blue may differ by less than 0.08 between the two scales. If scaling up applied
        // the sheet's transparency a second time, its colour would move away from the full-size
        // one.
        Assert.True(MathF.Abs(sheet.B - full.B) < 0.08f && MathF.Abs(sheet.R - full.R) < 0.08f, $"the sheet is {sheet} scaled, {full} at full size");
    }

    [Fact]
    public void The_lit_box_shows_two_faces_in_different_light()
    {
        var left = At("LitLeft");
        var right = At("LitRight");
        float l = left.Brightness, r = right.Brightness;
        // The absolute difference and the maximum leave open which of the two faces is towards the
        // light; one of them must be bright and the other clearly unlike it.
        Assert.True(Math.Abs(l - r) > 0.15f, $"faces {left} and {right}");
        Assert.True(Math.Max(l, r) > 0.7f, $"the sunny face is {(l > r ? left : right)}");
    }

    [Fact]
    public void The_translucent_sheet_is_drawn_over_what_is_behind_it()
    {
        var through = At("Through");
        var sheet = At("SheetOnly");
        var behind = At("BehindOnly");
        Assert.True(behind.R > 0.7f && behind.B < 0.25f, $"the opaque box is {behind}");
        Assert.True(sheet.B > sheet.R + 0.2f, $"the sheet over the ground is {sheet}");
        // The box alone is strongly red with little blue, and the sheet alone leans to blue. Only
        // a mix has both above 0.3: an opaque sheet would hide the red, and a missing one would
        // leave the blue too low.
        Assert.True(through.R > 0.3f && through.B > 0.3f && through.G < 0.35f, $"sheet over the box is {through}");
    }

    [Fact]
    public void The_sky_is_a_blue_gradient_over_a_pale_horizon()
    {
        var top = At("Sky");
        Assert.True(top.B > 0.6f && top.B > top.R + 0.15f, $"the sky is {top}");
        Png img = Rendered.Value.Image;
        // Taken 4 pixels in from the right edge at half the height. Paler means a larger sum of
        // channels: against a top of (0.3, 0.5, 0.9), which adds up to 1.7, the horizon has to
        // exceed 1.7.
        var horizon = img[img.Width - 4, img.Height / 2];
        Assert.True(horizon.R + horizon.G + horizon.B > top.R + top.G + top.B, $"horizon {horizon} is not paler than the top {top}");
    }

    [Fact]
    public void An_inset_camera_draws_its_own_layer_in_its_viewport_over_the_main_view()
    {
        var marker = At("InsetMarker");
        var background = At("InsetBackground");
        // The object and the background are probed separately: the first shows that the inset
        // draws its layer, the second that it clears its viewport to a colour of its own.
        Assert.True(marker.R > 0.8f && marker.G > 0.75f && marker.B < 0.3f, $"the inset's object is {marker}");
        Assert.True(background.G > background.R + 0.15f && background.G < 0.5f, $"the inset's background is {background}");
        // The main camera does not draw the inset's layer: its black sphere in front of the sky stays unseen.
        var sky = At("Sky");
        Assert.True(sky.B > 0.6f, $"the sky behind the hidden sphere is {sky}");
    }

    [Fact]
    public void A_camera_rendered_once_into_a_texture_shows_on_a_quad()
    {
        var centre = At("SnapCentre");
        var edge = At("SnapEdge");
        // The centre must be green and the edge magenta, so a quad filled with a single colour
        // fails one of the two checks.
        Assert.True(centre.G > 0.7f && centre.R < 0.3f && centre.B < 0.4f, $"the snapshot's box is {centre}");
        Assert.True(edge.R > 0.7f && edge.B > 0.6f && edge.G < 0.3f, $"the snapshot's background is {edge}");
    }

    [Fact]
    public void A_line_renderer_draws_a_ribbon_of_its_width()
    {
        var on = At("Line");
        var beside = At("BesideLine");
        Assert.True(on.R > 0.7f && on.B > 0.7f && on.G < 0.3f, $"the line is {on}");
        // The same colour test as on the line, negated: a ribbon drawn too wide would reach this
        // probe and fail.
        Assert.False(beside.R > 0.7f && beside.B > 0.7f && beside.G < 0.3f, $"beside the line is {beside}");
    }

    [Fact]
    public void World_text_is_drawn_in_its_colour_over_the_sky()
    {
        Shot s = Rendered.Value;
        PixelBox box = s.Probes.Boxes["Text"];
        Assert.True(box.Width > 100 && box.Height > 20, $"text box {box}");
        // Ink is dark with a slight lean to blue, which sets it apart from the bright blue of the
        // sky. Blended pixels at the edges of letters may count as neither, so the two shares
        // needn't add up to one.
        static bool Ink(Rgb c) => c.R < 0.3f && c.G < 0.35f && c.B < 0.55f && c.B > c.R;
        PixelCount ink = s.Count("Text", Ink);
        PixelCount sky = s.Count("Text", c => !Ink(c) && c.B > c.R + 0.15f && c.B > 0.6f);
        Assert.True(ink.Fraction > 0.04f, $"{ink} carry the text colour");
        Assert.True(sky.Fraction > 0.3f, $"{sky} show the sky between the letters");
        // The sun symbol and the arrows need glyphs of their own: the right third of the text holds ink too.
        PixelCount right = s.Image.Count(box with { X0 = box.X0 + (box.X1 - box.X0) * 2 / 3 }, Ink);
        // For a box from X0 = 90 to X1 = 390 the counted part starts at 90 + 300 * 2 / 3 = 290.
        // Missing glyphs there could go unnoticed in the share taken over the whole box.
        Assert.True(right.Matching > 50, $"only {right} with ink where the arrows are");
    }

    [Fact]
    public void The_ui_canvas_shows_its_bar_and_button_over_the_scene()
    {
        var bar = At("UiBar");
        var button = At("UiButton");
        // Fixed colours are expected even though the scene lies behind the canvas, so neither the
        // light nor the objects below may tint them.
        Assert.True(bar.Near(0.05f, 0.45f, 0.55f), $"the bar is {bar}");
        Assert.True(button.Near(1f, 0.55f, 0.1f), $"the button is {button}");
    }

    [Fact]
    public void The_ui_text_is_drawn_in_white_on_its_bar()
    {
        Shot s = Rendered.Value;
        PixelCount ink = s.Count("UiText", c => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f);
        PixelCount bar = s.Count("UiText", c => c.Near(0.05f, 0.45f, 0.55f));
        // White pixels are counted in absolute numbers, as thin letters fill little of the box,
        // while the bar must still show in more than half of it.
        Assert.True(ink.Matching > 150, $"{ink} are white text");
        Assert.True(bar.Fraction > 0.5f, $"{bar} show the bar between the letters");
    }

    [Fact]
    public void The_immediate_mode_window_is_drawn_with_its_button_on_top()
    {
        var window = At("GuiWindow");
        var button = At("GuiButton");
        // The window only has to be dark and not reddish, which leaves room for what lies behind
        // it, whereas its button must come close to one exact colour.
        Assert.True(window.R < 0.3f && window.G < 0.3f && window.B < 0.3f && window.B >= window.R, $"the window is {window}");
        Assert.True(button.Near(0.85f, 0.15f, 0.55f), $"the window's button is {button}");
    }
}
