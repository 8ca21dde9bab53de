using TestSupport;
using Xunit;

namespace DevTools.Tests;

/// <summary>
/// The console open over a WaterBall level in a real 540 x 960 window (tests/ConsoleShot under its own virtual X
/// server): the dark log panel over the level with the level still seen below it, a warning's row in its colour,
/// and the tapped warning's details; the commands panel's first block; and the SDK's analytic-event window over the
/// level, opened from the panel.
/// </summary>
public sealed class ConsoleScreenshotTests
{
    private static readonly Lazy<Shot> Logs = new(() => Screenshot.OfProgram("ConsoleShot"));
    private static readonly Lazy<Shot> Commands = new(() => Screenshot.OfProgram("ConsoleShot", ["--commands"]));

    private static readonly Lazy<Shot> Events = new(() => Screenshot.OfProgram("ConsoleShot", ["--events"]));

    private static bool Orange(Rgb c) => c.R > 0.8f && c.G > 0.3f && c.G < 0.7f && c.B < 0.5f;

    [Fact]
    public void The_log_panel_darkens_the_level_and_shows_the_warning_and_its_details_in_orange()
    {
        Shot s = Logs.Value;
        Assert.True(s.At("Scene").Brightness > 0.5f, s.Describe("Scene")); // the sand below the panel
        Assert.True(s.At("PanelBack").Brightness < 0.25f, s.Describe("PanelBack"));
        Assert.True(s.Probes.Flag("detailsShown"));
        PixelCount row = s.Count("WarningRow", Orange), details = s.Count("Details", Orange);
        Assert.True(row.Matching > 60, $"the warning's row has {row} in orange");
        Assert.True(details.Matching > 1500, $"the details have {details} in orange");
        // The rows' text is at least 13 pixels high in the smallest window the game supports.
        Assert.True(s.Probes.Number("fontPixels") >= 13, $"row text is {s.Probes.Number("fontPixels")} pixels");
    }

    [Fact]
    public void The_commands_panel_shows_its_first_block_in_its_colour_with_a_white_label()
    {
        Shot s = Commands.Value;
        Assert.True(s.At("BlockBack").Near(0.4f, 0.4f, 0.7f), s.Describe("BlockBack"));
        PixelCount label = s.Count("FirstLabel", c => c.Brightness > 0.9f);
        Assert.True(label.Matching > 150, $"the first label has {label} in white");
    }

    [Fact]
    public void The_analytic_event_window_lists_the_newest_event_first_in_readable_text_over_the_dimmed_level()
    {
        Shot s = Events.Value;
        Assert.Equal("GD_LevelComplete", s.Probes.Text("firstEvent"));
        Assert.True(s.At("Scene").Brightness < 0.3f, s.Describe("Scene")); // the sand, dimmed by the window
        PixelCount green = s.Count("ListTop", c => c.G > 0.7f && c.R < 0.3f && c.B < 0.3f);
        PixelCount cyan = s.Count("ListTop", c => c.G > 0.7f && c.B > 0.7f && c.R < 0.3f);
        Assert.True(green.Matching > 150, $"the first event's line has {green} in green");
        Assert.True(cyan.Matching > 80, $"its parameters have {cyan} in cyan");
        PixelCount hide = s.Count("HideButton", c => c.Brightness > 0.8f);
        Assert.True(hide.Matching > 80, $"\"Hide\" has {hide} in white");
        Assert.True(s.Count("SideButton", c => c.Brightness > 0.8f).Matching > 40, "the \"T\" button shows its letter");
        // Event lines at least 16 pixels, parameter values at least 12, in the default window.
        Assert.True(s.Probes.Number("eventFontPixels") >= 16 && s.Probes.Number("valueFontPixels") >= 12);
    }
}
