/*
 * Tests the commands panel by tapping, typing and picking in its widgets, then checking what
 * reached the static members of FixtureCommands. The constructor brings the console to the open
 * commands panel, and each test finds its block by the command's name and reads the block's texts
 * in display order. FixtureCommands is static and shared by the tests, so it is reset before each
 * one. The switch button cycles from no panel to the logs, to the commands and back to none, which
 * explains the numbers of taps.
 */
using com.Movarta.InGameConsole;
using com.Movarta.InGameConsole.ViewElements;
using DevTools.Tests.Bindings;
using Engine;
using Xunit;
using static DevTools.Tests.PanelDriver;

namespace DevTools.Tests;

/// <summary>The commands panel through its widgets: typed parameters, properties, live values, fields and the console's own settings.</summary>
public sealed class CommandsPanelTests : IDisposable
{
    // The console's own commands and this module's fixtures (whose unreadable one logs an error while scanned).
    private readonly ConsoleWorld _w = new(commandModules: [typeof(InGameConsole).Assembly, typeof(FixtureCommands).Assembly]);
    private readonly PanelDriver _p;

    /// <summary>
    /// The order matters: the fixtures are reset before any getter can be read, the gate must admit
    /// the machine, and discovery must end before the panel can be built, for which up to 600
    /// frames are allowed. The first tap shows the logs, the second the commands.
    /// </summary>
    public CommandsPanelTests()
    {
        _p = new PanelDriver(_w);
        FixtureCommands.Reset();
        Assert.True(_w.Decide());
        InGameConsoleCommandsPanel.WaitForDiscovery();
        Assert.True(_w.Host.StepUntil(() => InGameConsoleCommandsPanel.Built, 600));
        _w.TapSwitch();
        _w.TapSwitch();
        Assert.Equal(ActivePanelTypes.Commands, InGameConsoleViewManager.View!.ActivePanel);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_method_is_called_with_the_typed_parameters_taking_a_comma_as_the_decimal_mark()
    {
        Transform scale = _p.Block("Scale");
        Assert.Equal("Scale <i><b>[METHOD]</b></i>", Label(scale));
        // The slice drops the label at the start and the Call caption at the end. Parameters start
        // at their type's default, except amount, which shows its declared default of 1.5.
        Assert.Equal(["factor:", "0", "times:", "0", "twice:", "False", "shade:", "Light", "note:", "", "amount:", "1.5"], Texts(scale)[1..^1]);
        // Only numbers and strings have input fields; the bool is a button and the enum a
        // dropdown. The indices are therefore 0 factor, 1 times, 2 note and 3 amount.
        InputField[] fields = All<InputField>(scale);
        _p.Type(fields[0], "2,5");
        _p.Type(fields[1], "3");
        _w.Tap(ButtonCaptioned(scale, "False"));
        _p.Pick(All<Dropdown>(scale)[0], "Dark");
        _p.Type(fields[2], "hi <b>");
        _w.Tap(ButtonCaptioned(scale, "Call"));
        // The amount was not touched, so its default is passed, and the markup in the note arrives
        // as plain characters.
        Assert.Equal(["Scale(2.5, 3, True, Dark, hi <b>, 1.5)"], FixtureCommands.Calls);
    }

    [Fact]
    public void Input_that_does_not_parse_calls_nothing_and_is_logged_as_an_exception()
    {
        // With the switch on, capture would end at the first exception.
        InGameConsoleConfig.StopAfterAnyException = false;
        Transform scale = _p.Block("Scale");
        InputField times = All<InputField>(scale)[1];
        _p.Type(times, "");
        _w.Tap(ButtonCaptioned(scale, "Call"));
        Assert.Empty(FixtureCommands.Calls);
        // Records are captured on another thread, so the log is read only after it has settled.
        _w.Settle();
        Assert.Contains(InGameConsole.Logs, l => l.Type == LogType.Exception && l.Message.StartsWith("FormatException", StringComparison.Ordinal));
        // The panel goes on working.
        _p.Type(times, "4");
        _w.Tap(ButtonCaptioned(scale, "Call"));
        // Exactly one call: the failed attempt left nothing behind.
        Assert.Single(FixtureCommands.Calls);
    }

    [Fact]
    public void Properties_show_getter_and_setter_rows_and_live_values_refresh_when_shown_or_every_frame()
    {
        Transform volume = _p.Block("Volume");
        Assert.Equal("Volume <i><b>[PROPERTY]</b></i>", Label(volume));
        // The getter is not run when the block is built; a placeholder stands in its row until
        // Call Getter is pressed.
        Assert.Contains(InGameConsoleCommandsPanel.NotCalledYet, Texts(volume));
        _w.Tap(ButtonCaptioned(volume, "Call Getter"));
        Assert.Contains("get result: 0.5", Texts(volume));
        Assert.Contains("value:", Texts(volume));
        _p.Type(All<InputField>(volume)[0], "0,25");
        _w.Tap(ButtonCaptioned(volume, "Call Setter"));
        Assert.Equal(0.25, FixtureCommands.Volume);

        Transform enabled = _p.Block("Enabled");
        _w.Tap(ButtonCaptioned(enabled, "False"));
        _w.Tap(ButtonCaptioned(enabled, "Call Setter"));
        Assert.True(FixtureCommands.Enabled);
        Transform nothing = _p.Block("Nothing");
        // A property without a setter gets no setter row.
        Assert.DoesNotContain("Call Setter", Texts(nothing));
        _w.Tap(ButtonCaptioned(nothing, "Call Getter"));
        Assert.Contains("get result: null", Texts(nothing));

        // Live values: no suffix, no buttons.
        Transform onShow = _p.Block("On show"), everyFrame = _p.Block("Every frame"), plain = _p.Block("Plain");
        // The getter counts its own reads, so "shown 1" proves a single read since the reset, made
        // when the constructor opened the panel.
        Assert.Equal(["On show", "shown 1"], Texts(onShow));
        Assert.Empty(All<Button>(onShow));
        int frames = FixtureCommands.Frames;
        _w.Host.StepFrames(3);
        // EveryFrame adds one at each read, so three frames must add exactly three.
        Assert.Equal(frames + 3, FixtureCommands.Frames);
        Assert.Equal(["Every frame", FixtureCommands.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)], Texts(everyFrame));
        // A binding with both flags false is not refreshed by itself and keeps its getter button.
        Assert.Contains("Call Getter", Texts(plain));
        _w.TapSwitch();
        frames = FixtureCommands.Frames;
        _w.Host.StepFrames(5);
        Assert.Equal(frames, FixtureCommands.Frames); // not while hidden
        // Two taps are needed to come back, since the logs come first; passing them does not
        // refresh the value, so the count is 2.
        _w.TapSwitch();
        _w.TapSwitch();
        Assert.Equal(["On show", "shown 2"], Texts(_p.Block("On show")));
    }

    [Fact]
    public void Fields_are_fetched_and_set_through_their_editors()
    {
        Transform speed = _p.Block("Speed");
        Assert.Equal("Speed <i><b>[FIELD]</b></i>", Label(speed));
        InputField input = All<InputField>(speed)[0];
        Assert.Equal("1", input.text);
        _p.Type(input, "2,5");
        _w.Tap(ButtonCaptioned(speed, "Set"));
        Assert.Equal(2.5f, FixtureCommands.Speed);
        // Writing the field directly does not change the editor; the new value appears there only
        // after Fetch.
        FixtureCommands.Speed = 7f;
        _w.Tap(ButtonCaptioned(speed, "Fetch"));
        Assert.Equal("7", input.text);

        Transform mode = _p.Block("Mode");
        Dropdown shades = All<Dropdown>(mode)[0];
        // The dropdown starts at the field's current value, not at the first name of the enum.
        Assert.Equal("Medium", shades.captionText!.text);
        _p.Pick(shades, "Light");
        _w.Tap(ButtonCaptioned(mode, "Set"));
        Assert.Equal(Shade.Light, FixtureCommands.Mode);

        // A type the console cannot edit gets its label and nothing else.
        Assert.Equal(["Position <i><b>[FIELD]</b></i>"], Texts(_p.Block("Position")));
    }

    [Fact]
    public void The_consoles_own_settings_filter_what_the_log_panel_shows()
    {
        Transform types = _p.Block("Set Tracking Log Types");
        // Only exceptions are tracked by default; the slice again leaves out the label and the
        // Call caption.
        Assert.Equal(["trackError:", "False", "trackAssert:", "False", "trackWarning:", "False", "trackLog:", "False", "trackException:", "True"],
            Texts(types)[1..^1]);
        // Blocks alternate their colours across groups, counted from 0 (even).
        Image[] backs = Blocks().Select(b => b.GetComponent<Image>()!).ToArray();
        Assert.Equal(InGameConsoleCommandsPanel._containerEvenBGColor, backs[0].color);
        Assert.Equal(InGameConsoleCommandsPanel._containerOddBGColor, backs[1].color);
        Assert.Equal(InGameConsoleCommandsPanel._containerEvenBGColor, backs[4].color);

        // Keeping only the buttons captioned True or False leaves out Call, so the indices follow
        // the parameters: 0 error, 1 assert, 2 warning, 3 log, 4 exception.
        Button[] toggles = All<Button>(types).Where(b => b.GetComponentInChildren<Text>()!.text is "True" or "False").ToArray();
        _w.Tap(toggles[3]); // trackLog
        _w.Tap(ButtonCaptioned(types, "Call"));
        // Logged before the tracked line, so once that line has been captured the warning has had
        // its turn too, and its absence is not a matter of timing.
        Debug.LogWarning("a warning nobody tracks");
        _w.Log("a tracked line");
        // Three taps close the panel, show the logs and return to the commands; the rows read
        // below are those the log panel filled on the way.
        _w.TapSwitch();
        _w.TapSwitch();
        _w.TapSwitch();
        string[] rows = InGameConsoleViewManager.View!.LogsPanel!._visibleLogs.Select(r => r._behaviour.LogText!.text).ToArray();
        Assert.Contains("a tracked line", rows);
        Assert.DoesNotContain("a warning nobody tracks", rows);
    }
}
