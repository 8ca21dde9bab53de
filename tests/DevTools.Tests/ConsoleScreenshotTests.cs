using TestSupport;
using Xunit;

namespace DevTools.Tests;

/// <summary>
/// The console open over a WaterBall level in a real 540 x 960 window (tests/ConsoleShot under its own virtual X
/// server): the dark log panel over the level with the level still seen below it, a warning's row in its colour,
/// and the tapped warning's details; and the commands panel's first block.
/// </summary>
public sealed class ConsoleScreenshotTests
{
    private static readonly Lazy<Shot> Logs = new(() => Screenshot.OfProgram("ConsoleShot"));
    private static readonly Lazy<Shot> Commands = new(() => Screenshot.OfProgram("ConsoleShot", ["--commands"]));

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
}
