using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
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
    private sealed record Shot(Png Image, Dictionary<string, (int X, int Y)> Probes, (int X0, int Y0, int X1, int Y1) Text,
        (int X0, int Y0, int X1, int Y1) UiText);

    private static readonly Lazy<Shot> Rendered = new(() => Render(1f));
    private static readonly Lazy<Shot> RenderedAtHalf = new(() => Render(0.5f));

    private static Shot Render(float renderScale)
    {
        string dir = Path.Combine(Path.GetTempPath(), "visual-check-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "check.png"), json = Path.Combine(dir, "check.json");
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "VisualCheck.dll"), png, json, "--render-scale", renderScale.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start (install xvfb)");
        Task<string> err = p.StandardError.ReadToEndAsync(), output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the visual check did not finish in 120 s");
        }
        if (p.ExitCode != 0 || !File.Exists(png))
            throw new InvalidOperationException($"the visual check failed (exit {p.ExitCode}):\n{output.Result}\n{err.Result}");

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(json));
        var probes = new Dictionary<string, (int, int)>();
        foreach (JsonElement e in doc.RootElement.GetProperty("probes").EnumerateArray())
            probes[e.GetProperty("name").GetString()!] = ((int)MathF.Round(e.GetProperty("x").GetSingle()), (int)MathF.Round(e.GetProperty("y").GetSingle()));
        (int, int, int, int) Box(string name)
        {
            JsonElement t = doc.RootElement.GetProperty(name);
            int I(string n) => (int)MathF.Round(t.GetProperty(n).GetSingle());
            return (I("x0"), I("y0"), I("x1"), I("y1"));
        }
        return new Shot(Png.Read(png), probes, Box("text"), Box("uiText"));
    }

    private static (float R, float G, float B) At(string probe, bool half = false)
    {
        Shot s = half ? RenderedAtHalf.Value : Rendered.Value;
        (int x, int y) = s.Probes[probe];
        return s.Image[x, y];
    }

    private static string Show((float R, float G, float B) c) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", c.R, c.G, c.B);

    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Cylinder", "Cone", "Capsule", "Torus", "Plane", "Quad" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_primitive_shows_in_its_colour(string shape)
    {
        var c = At(shape);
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
        Assert.True(ok, $"{shape} at {Rendered.Value.Probes[shape]} is {Show(c)}");
    }

    [Fact]
    public void At_half_render_scale_the_scene_is_scaled_up_to_the_window_with_translucency_intact()
    {
        Shot half = RenderedAtHalf.Value;
        Assert.Equal(Rendered.Value.Image.Width, half.Image.Width);
        var cube = At("Cube", half: true);
        Assert.True(cube.R > cube.G + 0.25f && cube.R > cube.B + 0.25f, $"the cube is {Show(cube)}");
        var through = At("Through", half: true);
        Assert.True(through.R > 0.3f && through.B > 0.3f && through.G < 0.35f, $"sheet over the box is {Show(through)}");
        var sheet = At("SheetOnly", half: true);
        var full = At("SheetOnly");
        Assert.True(MathF.Abs(sheet.B - full.B) < 0.08f && MathF.Abs(sheet.R - full.R) < 0.08f, $"the sheet is {Show(sheet)} scaled, {Show(full)} at full size");
    }

    [Fact]
    public void The_lit_box_shows_two_faces_in_different_light()
    {
        var left = At("LitLeft");
        var right = At("LitRight");
        float l = (left.R + left.G + left.B) / 3, r = (right.R + right.G + right.B) / 3;
        Assert.True(Math.Abs(l - r) > 0.15f, $"faces {Show(left)} and {Show(right)}");
        Assert.True(Math.Max(l, r) > 0.7f, $"the sunny face is {Show(l > r ? left : right)}");
    }

    [Fact]
    public void The_translucent_sheet_is_drawn_over_what_is_behind_it()
    {
        var through = At("Through");
        var sheet = At("SheetOnly");
        var behind = At("BehindOnly");
        Assert.True(behind.R > 0.7f && behind.B < 0.25f, $"the opaque box is {Show(behind)}");
        Assert.True(sheet.B > sheet.R + 0.2f, $"the sheet over the ground is {Show(sheet)}");
        Assert.True(through.R > 0.3f && through.B > 0.3f && through.G < 0.35f, $"sheet over the box is {Show(through)}");
    }

    [Fact]
    public void The_sky_is_a_blue_gradient_over_a_pale_horizon()
    {
        var top = At("Sky");
        Assert.True(top.B > 0.6f && top.B > top.R + 0.15f, $"the sky is {Show(top)}");
        Png img = Rendered.Value.Image;
        var horizon = img[img.Width - 4, img.Height / 2];
        Assert.True(horizon.R + horizon.G + horizon.B > top.R + top.G + top.B, $"horizon {Show(horizon)} is not paler than the top {Show(top)}");
    }

    [Fact]
    public void An_inset_camera_draws_its_own_layer_in_its_viewport_over_the_main_view()
    {
        var marker = At("InsetMarker");
        var background = At("InsetBackground");
        Assert.True(marker.R > 0.8f && marker.G > 0.75f && marker.B < 0.3f, $"the inset's object is {Show(marker)}");
        Assert.True(background.G > background.R + 0.15f && background.G < 0.5f, $"the inset's background is {Show(background)}");
        // The main camera does not draw the inset's layer: its black sphere in front of the sky stays unseen.
        var sky = At("Sky");
        Assert.True(sky.B > 0.6f, $"the sky behind the hidden sphere is {Show(sky)}");
    }

    [Fact]
    public void A_camera_rendered_once_into_a_texture_shows_on_a_quad()
    {
        var centre = At("SnapCentre");
        var edge = At("SnapEdge");
        Assert.True(centre.G > 0.7f && centre.R < 0.3f && centre.B < 0.4f, $"the snapshot's box is {Show(centre)}");
        Assert.True(edge.R > 0.7f && edge.B > 0.6f && edge.G < 0.3f, $"the snapshot's background is {Show(edge)}");
    }

    [Fact]
    public void A_line_renderer_draws_a_ribbon_of_its_width()
    {
        var on = At("Line");
        var beside = At("BesideLine");
        Assert.True(on.R > 0.7f && on.B > 0.7f && on.G < 0.3f, $"the line is {Show(on)}");
        Assert.False(beside.R > 0.7f && beside.B > 0.7f && beside.G < 0.3f, $"beside the line is {Show(beside)}");
    }

    [Fact]
    public void World_text_is_drawn_in_its_colour_over_the_sky()
    {
        Shot s = Rendered.Value;
        (int x0, int y0, int x1, int y1) = s.Text;
        Assert.True(x1 - x0 > 100 && y1 - y0 > 20, $"text box {s.Text}");
        int ink = 0, sky = 0, total = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var c = s.Image[x, y];
                total++;
                if (c.R < 0.3f && c.G < 0.35f && c.B < 0.55f && c.B > c.R) ink++;
                else if (c.B > c.R + 0.15f && c.B > 0.6f) sky++;
            }
        Assert.True(ink > total * 0.04, $"{ink} of {total} pixels carry the text colour");
        Assert.True(sky > total * 0.3, $"{sky} of {total} pixels show the sky between the letters");
        // The sun symbol and the arrows need glyphs of their own: the right third of the text holds ink too.
        int right = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0 + (x1 - x0) * 2 / 3; x <= x1; x++)
            {
                var c = s.Image[x, y];
                if (c.R < 0.3f && c.G < 0.35f && c.B < 0.55f && c.B > c.R) right++;
            }
        Assert.True(right > 50, $"only {right} ink pixels where the arrows are");
    }

    private static bool Near((float R, float G, float B) c, float r, float g, float b, float tolerance = 0.08f)
        => MathF.Abs(c.R - r) < tolerance && MathF.Abs(c.G - g) < tolerance && MathF.Abs(c.B - b) < tolerance;

    [Fact]
    public void The_ui_canvas_shows_its_bar_and_button_over_the_scene()
    {
        var bar = At("UiBar");
        var button = At("UiButton");
        Assert.True(Near(bar, 0.05f, 0.45f, 0.55f), $"the bar is {Show(bar)}");
        Assert.True(Near(button, 1f, 0.55f, 0.1f), $"the button is {Show(button)}");
    }

    [Fact]
    public void The_ui_text_is_drawn_in_white_on_its_bar()
    {
        Shot s = Rendered.Value;
        (int x0, int y0, int x1, int y1) = s.UiText;
        int ink = 0, bar = 0, total = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var c = s.Image[x, y];
                total++;
                if (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) ink++;
                else if (Near(c, 0.05f, 0.45f, 0.55f)) bar++;
            }
        Assert.True(ink > 150, $"{ink} of {total} pixels are white text");
        Assert.True(bar > total / 2, $"{bar} of {total} pixels show the bar between the letters");
    }

    [Fact]
    public void The_immediate_mode_window_is_drawn_with_its_button_on_top()
    {
        var window = At("GuiWindow");
        var button = At("GuiButton");
        Assert.True(window.R < 0.3f && window.G < 0.3f && window.B < 0.3f && window.B >= window.R, $"the window is {Show(window)}");
        Assert.True(Near(button, 0.85f, 0.15f, 0.55f), $"the window's button is {Show(button)}");
    }
}
