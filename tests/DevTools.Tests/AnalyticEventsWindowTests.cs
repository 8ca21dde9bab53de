/*
 * Tests the analytic-event window from opening to reopening, driving it as a tester would. The
 * constructor opens it through the commands panel and steps one frame, so each test starts with a
 * window whose control rectangles can be tapped. Events go in through
 * MovartaSDK.SendAnalyticEvent, and the tests read the window's state back through two lists:
 * _shown, which holds the kept events, and _filtered, which holds those the filter lets through.
 */
using com.movarta.sdk;
using com.movarta.sdk.Internal;
using Engine;
using Xunit;

namespace DevTools.Tests;

/// <summary>The analytic-event window, opened from the commands panel and used with the scripted pointer.</summary>
public sealed class AnalyticEventsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own world and
    /// a freshly opened window.
    /// </summary>
    private readonly ToolsWorld _w = new();

    public AnalyticEventsWindowTests()
    {
        _w.Panel.Call("Show Analytic Events");
        _w.Host.Step(); // the window's first pass places its controls
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the static field at each use, so it follows a window that was closed and opened again.
    /// It throws when none is open, which is why the closing test checks the field itself for null.
    /// </summary>
    private static Debugging.AnalyticEventsWindow Window => Debugging._analyticsWindow ?? throw new InvalidOperationException("the window is not open");

    private static IEnumerable<string> Listed => Window._filtered.Select(e => e.Name);

    [Fact]
    public void Events_are_listed_as_they_are_sent_newest_first_with_their_parameters_and_the_oldest_go_past_the_bound()
    {
        MovartaSDK.SendAnalyticEvent("GD_LevelStart", new Dictionary<string, object> { ["LevelIndex"] = 3, ["LevelTag"] = "Ka" });
        MovartaSDK.SendAnalyticEvent("GD_LevelComplete");
        // No frame is stepped after sending, so the entries must be in the list as soon as the
        // call returns. Only the two newest are compared, so earlier events do not matter.
        Assert.Equal(["GD_LevelComplete", "GD_LevelStart"], Listed.Take(2));
        Debugging.AnalyticEventsWindow.Entry start = Window._shown[1];
        // The prefix ends before the seconds, so the check holds for anything sent within the
        // first minute.
        Assert.StartsWith("GD_LevelStart [00:00:", start.Header, StringComparison.Ordinal);
        // The parameters as the platforms get them: the router's stamps too.
        Assert.Equal(["LevelIndex :", "LevelTag :", "session_num :", "sequence_id :"], start.ParameterNames);
        // Only the values the test sent are compared; the two stamps the router adds are checked
        // by name alone.
        Assert.Equal(["3", "Ka"], start.ParameterValues[..2]);

        // Pressing the command again while the window is open does nothing.
        Debugging.AnalyticEventsWindow window = Window;
        _w.Panel.Call("Show Analytic Events");
        Assert.Same(window, Window);

        // With a bound of 200 this sends 250 events, GD_Spam0 to GD_Spam249. The first 50 and the
        // two level events are pushed out, which leaves 249 at the front and 50 at the end.
        for (int i = 0; i < Debugging.AnalyticEventsWindow.MaxEvents + 50; i++) MovartaSDK.SendAnalyticEvent("GD_Spam" + i);
        Assert.Equal(Debugging.AnalyticEventsWindow.MaxEvents, Window._shown.Count);
        Assert.Equal("GD_Spam249", Window._shown[0].Name);
        Assert.Equal("GD_Spam50", Window._shown[^1].Name);
        // A frame is drawn with the full list, so an error raised while drawing it would show up
        // in the host's errors.
        _w.Host.Step();
        Assert.Empty(_w.Host.Errors);
    }

    /// <summary>
    /// Fractions are cut, not rounded (59.99 gives 59), and hours run on past a day: 90061.5 is 25
    /// hours, 1 minute and 1.5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.0, "00:00:00")]
    [InlineData(59.99, "00:00:59")]
    [InlineData(3725.0, "01:02:05")]
    [InlineData(90061.5, "25:01:01")]
    public void An_events_stamp_is_the_time_since_start(double seconds, string stamp)
        => Assert.Equal(stamp, Debugging.AnalyticEventsWindow.Stamp(seconds));

    [Fact]
    public void The_filter_lists_the_events_whose_name_holds_it_and_keeps_up_with_new_ones()
    {
        MovartaSDK.SendAnalyticEvent("AD_INT_REQ_ERROR");
        MovartaSDK.SendAnalyticEvent("GD_LevelStart");
        // The tap gives the filter field the focus; without it the typed text would not reach the
        // field.
        _w.TapGui(Window.FilterField);
        _w.Host.Input.Type("AD_");
        _w.Host.StepFrames(2);
        Assert.Equal("AD_", Window._filter);
        Assert.All(Listed, n => Assert.Contains("AD_", n, StringComparison.Ordinal));
        Assert.Contains("AD_INT_REQ_ERROR", Listed);

        MovartaSDK.SendAnalyticEvent("AD_INT_LOADED");
        MovartaSDK.SendAnalyticEvent("GD_LevelComplete");
        // Checked without a step: the filter is applied to an event as it arrives. The event it
        // rejects is still kept in _shown, so it can be listed later.
        Assert.Equal("AD_INT_LOADED", Listed.First());
        Assert.DoesNotContain("GD_LevelComplete", Listed);
        Assert.Equal("GD_LevelComplete", Window._shown[0].Name);

        // Emptied, the filter lists everything again.
        for (int i = 0; i < 3; i++) _w.Panel.Press(KeyCode.Backspace);
        _w.Host.Step();
        // With no filter the window uses the full list itself, not a copy, hence the check for the
        // same instance.
        Assert.Same(Window._shown, Window._filtered);
    }

    [Fact]
    public void The_window_keeps_touches_from_the_game_until_it_is_hidden_and_closes_for_good()
    {
        // A button of the game in the strip below the console's panel, where the window draws no control.
        var canvasObject = new GameObject("GameCanvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        // The strip spans the screen's width and its bottom 8 percent, so a tap at 4 percent of
        // the height lands in its middle.
        RectTransform strip = RectTransform.Create(canvasObject.transform, "Strip", Vector2.Zero, new Vector2(1f, 0.08f), Vector2.Zero, Vector2.Zero);
        strip.gameObject.AddComponent<Image>();
        int gameTaps = 0;
        strip.gameObject.AddComponent<Button>().onClick.AddListener(() => gameTaps++);
        var inStrip = new Vector2(Screen.width * 0.4f, Screen.height * 0.04f);

        _w.Host.Tap(inStrip);
        Assert.Equal(0, gameTaps);
        _w.TapGui(Window.HideButton);
        Assert.True(Window._hidden);
        _w.Host.Tap(inStrip);
        Assert.Equal(1, gameTaps);
        _w.TapGui(Window.ShowButton);
        Assert.False(Window._hidden);
        _w.Host.Tap(inStrip);
        Assert.Equal(1, gameTaps);

        _w.TapGui(Window.CloseButton);
        Assert.Null(Debugging._analyticsWindow);
        // The window reference is gone right after the tap; the blocker object and the drawer are
        // checked once a frame has passed.
        _w.Host.Step();
        Assert.Null(GameObject.Find(Debugging.AnalyticEventsWindow.BlockerName));
        Assert.DoesNotContain(Debugging.AnalyticEventsWindow.DrawerId, Debugging.ScreenDrawer.Registered);
        _w.Host.Tap(inStrip);
        Assert.Equal(2, gameTaps);

        // It opens again, empty, and lists what comes from then on.
        MovartaSDK.SendAnalyticEvent("GD_WhileClosed");
        _w.Panel.Call("Show Analytic Events");
        MovartaSDK.SendAnalyticEvent("GD_Reopened");
        Assert.Contains("GD_Reopened", Listed);
        Assert.DoesNotContain("GD_WhileClosed", Listed);
        Assert.Empty(_w.Host.Errors);
    }

    [Fact]
    public void The_side_buttons_change_the_opacity_and_the_text_size_which_never_goes_below_a_readable_size()
    {
        _w.TapGui(Window.SideButtons[0]); // ☀
        // The first press reaches full opacity and the next wraps round to 0.25.
        Assert.Equal(1f, Window.BackgroundAlpha, 3);
        _w.TapGui(Window.SideButtons[0]);
        Assert.Equal(0.25f, Window.BackgroundAlpha, 3);

        (int title, int name, int value) = Window.FontSizes!.Value;
        Assert.True(value < title && name < title);
        Hold(Window.SideButtons[2], frames: 60); // T↓, held for a second
        // All three sizes stop at the same floor, so the difference between title, name and value
        // is lost there.
        Assert.Equal((Debugging.MinReadableFontSize, Debugging.MinReadableFontSize, Debugging.MinReadableFontSize), Window.FontSizes);
        Hold(Window.SideButtons[3], frames: 6); // T↑
        (title, name, value) = Window.FontSizes!.Value;
        Assert.True(title > Debugging.MinReadableFontSize);
        // Growing from the shared floor raises the three sizes by the same amount, so they stay
        // equal.
        Assert.Equal((title, title), (name, value));
    }

    /// <summary>
    /// Keeps the pointer down on a button for the given number of frames, so that it repeats. The
    /// last step lets the release be handled before the next press.
    /// </summary>
    private void Hold(Rect button, int frames)
    {
        _w.Host.Input.PointerDown(ToolsWorld.ScreenPoint(button.center));
        _w.Host.StepFrames(frames);
        _w.Host.Input.PointerUp();
        _w.Host.Step();
    }
}
