using com.Movarta.InGameConsole;
using com.Movarta.InGameConsole.ViewElements;
using DevTools.Tests.Bindings;
using Engine;
using Xunit;

namespace DevTools.Tests;

/// <summary>The commands panel through its widgets: typed parameters, properties, live values, fields and the console's own settings.</summary>
public sealed class CommandsPanelTests : IDisposable
{
    // The console's own commands and this module's fixtures (whose unreadable one logs an error while scanned).
    private readonly ConsoleWorld _w = new(commandModules: [typeof(InGameConsole).Assembly, typeof(FixtureCommands).Assembly]);

    public CommandsPanelTests()
    {
        FixtureCommands.Reset();
        Assert.True(_w.Decide());
        InGameConsoleCommandsPanel.WaitForDiscovery();
        Assert.True(_w.Host.StepUntil(() => InGameConsoleCommandsPanel.Built, 600));
        _w.TapSwitch();
        _w.TapSwitch();
        Assert.Equal(ActivePanelTypes.Commands, InGameConsoleViewManager.View!.ActivePanel);
    }

    public void Dispose() => _w.Dispose();

    private static InGameConsoleCommandsPanel Panel => InGameConsoleViewManager.View!.CommandsPanel!;

    private static IEnumerable<Transform> Blocks()
        => Panel._commandsContentRT!.Cast<Transform>().Where(c => c.name == "~commandPanelVContainer");

    /// <summary>The block whose label is <paramref name="label"/> (before any kind suffix), brought into view with the wheel.</summary>
    private Transform Block(string label)
    {
        Transform block = Blocks().First(b => Label(b) == label || Label(b).StartsWith(label + " <", StringComparison.Ordinal));
        Reveal((RectTransform)block);
        return block;
    }

    private static string Label(Transform block) => block.GetChild(0).GetComponent<Text>()!.text;

    private void Reveal(RectTransform block)
    {
        ScrollRect scroll = Panel._scrollCommandItemsField!;
        Rect view = ConsoleWorld.ScreenRect((RectTransform)scroll.transform), r = ConsoleWorld.ScreenRect(block);
        if (r.yMin >= view.yMin && r.yMax <= view.yMax) return;
        // One wheel notch moves the content by exactly what brings the block's top just below the view's top.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.scrollSensitivity = (view.yMax - 200f - r.yMax) / scroll.GetComponentInParent<Canvas>()!.scaleFactor;
        _w.Host.Input.PointerMove(view.center);
        _w.Host.Step();
        _w.Host.Input.Scroll(new Vector2(0f, -1f));
        _w.Host.StepFrames(2);
    }

    private static T[] All<T>(Transform block) where T : Component => block.GetComponentsInChildren<T>().ToArray();

    private static Button ButtonCaptioned(Transform block, string caption)
        => All<Button>(block).First(b => b.GetComponentInChildren<Text>()!.text == caption);

    private static string[] Texts(Transform block) => All<Text>(block).Select(t => t.text).ToArray();

    private void Type(InputField field, string text)
    {
        _w.Tap(field);
        Assert.True(field.isFocused);
        for (int i = field.text.Length; i > 0; i--) Press(KeyCode.Backspace);
        _w.Host.Input.Type(text);
        _w.Host.Step();
        Press(KeyCode.Return);
        Assert.False(field.isFocused);
    }

    private void Press(KeyCode key)
    {
        _w.Host.Input.KeyDown(key);
        _w.Host.Step();
        _w.Host.Input.KeyUp(key);
        _w.Host.Step();
    }

    private void Pick(Dropdown dropdown, string option)
    {
        _w.Tap(dropdown);
        Assert.True(dropdown.IsExpanded);
        Toggle item = SceneObject.FindObjectsOfType<Toggle>().First(t => t.name.EndsWith(": " + option, StringComparison.Ordinal));
        _w.Tap(item);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_method_is_called_with_the_typed_parameters_taking_a_comma_as_the_decimal_mark()
    {
        Transform scale = Block("Scale");
        Assert.Equal("Scale <i><b>[METHOD]</b></i>", Label(scale));
        Assert.Equal(["factor:", "0", "times:", "0", "twice:", "False", "shade:", "Light", "note:", "", "amount:", "1.5"], Texts(scale)[1..^1]);
        InputField[] fields = All<InputField>(scale);
        Type(fields[0], "2,5");
        Type(fields[1], "3");
        _w.Tap(ButtonCaptioned(scale, "False"));
        Pick(All<Dropdown>(scale)[0], "Dark");
        Type(fields[2], "hi <b>");
        _w.Tap(ButtonCaptioned(scale, "Call"));
        Assert.Equal(["Scale(2.5, 3, True, Dark, hi <b>, 1.5)"], FixtureCommands.Calls);
    }

    [Fact]
    public void Input_that_does_not_parse_calls_nothing_and_is_logged_as_an_exception()
    {
        InGameConsoleConfig.StopAfterAnyException = false;
        Transform scale = Block("Scale");
        InputField times = All<InputField>(scale)[1];
        Type(times, "");
        _w.Tap(ButtonCaptioned(scale, "Call"));
        Assert.Empty(FixtureCommands.Calls);
        _w.Settle();
        Assert.Contains(InGameConsole.Logs, l => l.Type == LogType.Exception && l.Message.StartsWith("FormatException", StringComparison.Ordinal));
        // The panel goes on working.
        Type(times, "4");
        _w.Tap(ButtonCaptioned(scale, "Call"));
        Assert.Single(FixtureCommands.Calls);
    }

    [Fact]
    public void Properties_show_getter_and_setter_rows_and_live_values_refresh_when_shown_or_every_frame()
    {
        Transform volume = Block("Volume");
        Assert.Equal("Volume <i><b>[PROPERTY]</b></i>", Label(volume));
        Assert.Contains(InGameConsoleCommandsPanel.NotCalledYet, Texts(volume));
        _w.Tap(ButtonCaptioned(volume, "Call Getter"));
        Assert.Contains("get result: 0.5", Texts(volume));
        Assert.Contains("value:", Texts(volume));
        Type(All<InputField>(volume)[0], "0,25");
        _w.Tap(ButtonCaptioned(volume, "Call Setter"));
        Assert.Equal(0.25, FixtureCommands.Volume);

        Transform enabled = Block("Enabled");
        _w.Tap(ButtonCaptioned(enabled, "False"));
        _w.Tap(ButtonCaptioned(enabled, "Call Setter"));
        Assert.True(FixtureCommands.Enabled);
        Transform nothing = Block("Nothing");
        Assert.DoesNotContain("Call Setter", Texts(nothing));
        _w.Tap(ButtonCaptioned(nothing, "Call Getter"));
        Assert.Contains("get result: null", Texts(nothing));

        // Live values: no suffix, no buttons.
        Transform onShow = Block("On show"), everyFrame = Block("Every frame"), plain = Block("Plain");
        Assert.Equal(["On show", "shown 1"], Texts(onShow));
        Assert.Empty(All<Button>(onShow));
        int frames = FixtureCommands.Frames;
        _w.Host.StepFrames(3);
        Assert.Equal(frames + 3, FixtureCommands.Frames);
        Assert.Equal(["Every frame", FixtureCommands.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture)], Texts(everyFrame));
        Assert.Contains("Call Getter", Texts(plain));
        _w.TapSwitch();
        frames = FixtureCommands.Frames;
        _w.Host.StepFrames(5);
        Assert.Equal(frames, FixtureCommands.Frames); // not while hidden
        _w.TapSwitch();
        _w.TapSwitch();
        Assert.Equal(["On show", "shown 2"], Texts(Block("On show")));
    }

    [Fact]
    public void Fields_are_fetched_and_set_through_their_editors()
    {
        Transform speed = Block("Speed");
        Assert.Equal("Speed <i><b>[FIELD]</b></i>", Label(speed));
        InputField input = All<InputField>(speed)[0];
        Assert.Equal("1", input.text);
        Type(input, "2,5");
        _w.Tap(ButtonCaptioned(speed, "Set"));
        Assert.Equal(2.5f, FixtureCommands.Speed);
        FixtureCommands.Speed = 7f;
        _w.Tap(ButtonCaptioned(speed, "Fetch"));
        Assert.Equal("7", input.text);

        Transform mode = Block("Mode");
        Dropdown shades = All<Dropdown>(mode)[0];
        Assert.Equal("Medium", shades.captionText!.text);
        Pick(shades, "Light");
        _w.Tap(ButtonCaptioned(mode, "Set"));
        Assert.Equal(Shade.Light, FixtureCommands.Mode);

        // A type the console cannot edit gets its label and nothing else.
        Assert.Equal(["Position <i><b>[FIELD]</b></i>"], Texts(Block("Position")));
    }

    [Fact]
    public void The_consoles_own_settings_filter_what_the_log_panel_shows()
    {
        Transform types = Block("Set Tracking Log Types");
        Assert.Equal(["trackError:", "False", "trackAssert:", "False", "trackWarning:", "False", "trackLog:", "False", "trackException:", "True"],
            Texts(types)[1..^1]);
        // Blocks alternate their colours across groups, counted from 0 (even).
        Image[] backs = Blocks().Select(b => b.GetComponent<Image>()!).ToArray();
        Assert.Equal(InGameConsoleCommandsPanel._containerEvenBGColor, backs[0].color);
        Assert.Equal(InGameConsoleCommandsPanel._containerOddBGColor, backs[1].color);
        Assert.Equal(InGameConsoleCommandsPanel._containerEvenBGColor, backs[4].color);

        Button[] toggles = All<Button>(types).Where(b => b.GetComponentInChildren<Text>()!.text is "True" or "False").ToArray();
        _w.Tap(toggles[3]); // trackLog
        _w.Tap(ButtonCaptioned(types, "Call"));
        Debug.LogWarning("a warning nobody tracks");
        _w.Log("a tracked line");
        _w.TapSwitch();
        _w.TapSwitch();
        _w.TapSwitch();
        string[] rows = InGameConsoleViewManager.View!.LogsPanel!._visibleLogs.Select(r => r._behaviour.LogText!.text).ToArray();
        Assert.Contains("a tracked line", rows);
        Assert.DoesNotContain("a warning nobody tracks", rows);
    }
}
