/*
 * Drives the in-game console's log panel through scripted pointer and wheel input and checks which
 * rows exist, what they show and where they sit. Each test gets a fresh console world from the
 * constructor, usually fills the log, opens the panel with the corner button and then scrolls,
 * logs or taps. The rows that ought to exist are worked out separately from the content's scroll
 * position and compared with the panel's own row list. The bound on tracked logs must be set
 * before the records are written, because the tests rely on a log that is exactly full.
 */
using com.Movarta.InGameConsole;
using com.Movarta.InGameConsole.ViewElements;
using Engine;
using Xunit;

namespace DevTools.Tests;

/// <summary>The corner button and the log panel, as the tester uses them: taps, the wheel, the rows and the details.</summary>
public sealed class LogPanelTests : IDisposable
{
    private readonly ConsoleWorld _w = new();

    public LogPanelTests()
    {
        // The console must be admitted before a view exists; the helpers below dereference that
        // view without a null check.
        Assert.True(_w.Decide());
        InGameConsoleConfig.StopAfterAnyException = false;
    }

    public void Dispose() => _w.Dispose();

    private static InGameConsoleLogsPanel Panel => InGameConsoleViewManager.View!.LogsPanel!;

    /// <summary>
    /// A snapshot in list order, taken anew at each read, so it has to be read again after a scroll
    /// or a new record.
    /// </summary>
    private static int[] RowIndexes => Panel._visibleLogs.Select(r => r.CurrentLogIndex).ToArray();

    /// <summary>The record indexes the list keeps rows for at the content's position (the view plus a margin).</summary>
    private static int[] ExpectedRows(int count)
    {
        // Rows are 42 high and the margin is 64 on both sides. At y = 0 the first index comes out
        // as -1 and the range cuts it to 0. At y = 42 it is ceil(-22 / 42) = 0, so row 0 is still
        // kept; at y = 252 it is ceil(188 / 42) = 5. The last index is cut to the record count in
        // the same way.
        float y = Panel._logsContentRT!.anchoredPosition.Y, h = Panel._heightOfLogsView;
        int first = (int)MathF.Ceiling((y - 64f) / 42f), last = (int)MathF.Ceiling((y + h + 64f) / 42f);
        return Enumerable.Range(0, count).Where(i => i >= first && i <= last).ToArray();
    }

    private void Fill(int records)
    {
        // With the bound equal to the number of records, these messages push out whatever was
        // logged earlier. Record i is then exactly "message i", and the next record logged
        // displaces the oldest one.
        InGameConsoleConfig.SetMaxTrackedLogCount(records);
        _w.Log(Enumerable.Range(0, records).Select(i => "message " + i).ToArray());
        Assert.Equal(records, InGameConsole.LogCount);
    }

    /// <summary>Turns the mouse wheel over the list by whole rows (one notch = one row here).</summary>
    private void Wheel(int rowsDown)
    {
        // Clamped movement stops the content at its ends, so a large turn can't run past the last
        // record. The pointer is moved and a frame stepped first, so that the list is under the
        // pointer when the wheel turns. A negative wheel value moves the content up and shows
        // later records.
        ScrollRect list = Panel._scrollRectLogItemsField!;
        list.scrollSensitivity = InGameConsoleLogItem.LOG_ITEM_HEIGHT;
        list.movementType = ScrollRect.MovementType.Clamped;
        _w.Host.Input.PointerMove(ConsoleWorld.Centre(list));
        _w.Host.Step();
        _w.Host.Input.Scroll(new Vector2(0f, -rowsDown));
        _w.Host.Step();
    }

    [Fact]
    public void The_corner_button_cycles_through_no_panel_the_log_panel_and_the_commands_panel()
    {
        InGameConsoleView view = InGameConsoleViewManager.View!;
        GameObject logs = view.LogsPanel!.gameObject, commands = view.CommandsPanel!.gameObject;
        RectTransform button = (RectTransform)view.SwitchingButton!.transform;
        Rect r = ConsoleWorld.ScreenRect(button);
        // The button touches the left and the top edge of the screen, as screen points have y
        // growing upwards; its width is an eighth of the screen's width times the canvas scale.
        Assert.Equal(0f, r.xMin, 1);
        Assert.Equal(Screen.height, r.yMax, 1);
        Assert.Equal(0.125f * Screen.width * view.Canvas!.scaleFactor, r.width, 1);
        var seen = new List<(bool, bool)>();
        for (int i = 0; i < 4; i++)
        {
            _w.TapSwitch();
            seen.Add((logs.activeSelf, commands.activeSelf));
        }
        // The cycle has three states and starts with no panel shown, so the fourth tap must repeat
        // the result of the first.
        Assert.Equal([(true, false), (false, true), (false, false), (true, false)], seen);
        Assert.Equal(ActivePanelTypes.Logs, view.ActivePanel);
    }

    [Fact]
    public void The_list_has_rows_only_near_the_visible_part_and_recycles_the_ones_that_leave_it()
    {
        Fill(200);
        _w.TapSwitch();
        RectTransform content = Panel._logsContentRT!;
        // 200 records of 42 each: the content has the height of the full list although rows exist
        // for only a part of it.
        Assert.Equal(8400f, content.rect.height, 1);
        Assert.Equal(ExpectedRows(200), RowIndexes);
        // Row 0 dark grey, row 1 black, row 2 dark grey; each shows its record's message.
        InGameConsoleLogItem[] rows = Panel._visibleLogs.ToArray();
        Assert.Equal([new Color(0.1f, 0.1f, 0.1f, 1f), Color.black, new Color(0.1f, 0.1f, 0.1f, 1f)], rows[..3].Select(r => r._behaviour.BackgroundImage!.color));
        Assert.Equal(["message 0", "message 1"], rows[..2].Select(r => r._behaviour.LogText!.text));

        // Inactive objects are counted too, so a row that was put aside for reuse doesn't look
        // like one that was destroyed.
        int RowObjects() => content.GetComponentsInChildren<InGameConsoleLogItemBehaviour>(true).Length;
        int made = RowObjects();
        // One row down gives y = 42, where row 0 is still within the margin. Nothing is free for
        // reuse yet, so the row entering at the bottom has to be a new object.
        Wheel(1);
        Assert.Equal(42f, content.anchoredPosition.Y, 1);
        Assert.Equal(ExpectedRows(200), RowIndexes);
        Assert.Equal(made + 1, RowObjects()); // the one row that entered at the bottom
        made = RowObjects();
        Wheel(5);
        Assert.Equal(ExpectedRows(200), RowIndexes);
        // y is now 42 + 5 * 42 = 252, so rows 0 to 4 have left the margin and row 5 is the first
        // one kept.
        Assert.Equal(0, RowIndexes[0] - 5);
        Assert.Equal(made, RowObjects()); // the rows that left at the top came back at the bottom
        Assert.All(Panel._visibleLogs, r => Assert.Equal($"message {r.CurrentLogIndex}", r._behaviour.LogText!.text));
    }

    [Fact]
    public void Once_the_bound_is_reached_the_rows_stay_and_their_texts_move_up()
    {
        Fill(200);
        _w.TapSwitch();
        string[] before = Panel._visibleLogs.Select(r => r._behaviour.LogText!.text).ToArray();
        _w.Log("newest");
        string[] after = Panel._visibleLogs.Select(r => r._behaviour.LogText!.text).ToArray();
        Assert.Equal(ExpectedRows(200), RowIndexes);
        // Logging one more record drops "message 0", so the row that showed it now shows "message
        // 1", and so on down. The last row shows a record that had no row before, hence the two
        // shifted slices.
        Assert.Equal(before[1..], after[..^1]);
    }

    [Fact]
    public void A_lowered_bound_takes_the_rows_past_the_new_end_off_the_screen()
    {
        Fill(200);
        _w.TapSwitch();
        Wheel(150);
        Assert.All(RowIndexes, i => Assert.True(i > 100));
        // The view is now far beyond index 49, the last one that will remain, so none of the rows
        // on screen keeps a valid index.
        InGameConsoleConfig.SetMaxTrackedLogCount(50);
        _w.Log("after the bound was lowered");
        Assert.Equal(50, InGameConsole.LogCount);
        Assert.Equal(50 * 42f, Panel._logsContentRT!.rect.height, 1);
        // The clamped list settles at its new end, showing the newest records.
        _w.Host.StepFrames(3);
        Assert.NotEmpty(RowIndexes);
        Assert.Equal(ExpectedRows(50), RowIndexes);
        Assert.All(Panel._visibleLogs, r =>
        {
            Assert.True(r.gameObject.activeSelf);
            Assert.Equal(InGameConsole.Logs[r.CurrentLogIndex].Message, r._behaviour.LogText!.text);
        });
        Assert.Equal("after the bound was lowered", Panel._visibleLogs[^1]._behaviour.LogText!.text);
        // Only active row objects are searched here. One that still holds a record but is missing
        // from the panel's list would be a leftover drawn over the valid rows.
        Assert.DoesNotContain(Panel._logsContentRT.GetComponentsInChildren<InGameConsoleLogItemBehaviour>(), b => b._log != null
            && !Panel._visibleLogs.Exists(r => r._behaviour == b));
    }

    [Fact]
    public void A_tapped_row_shows_its_message_in_bold_and_its_stack_trace_below_as_written()
    {
        const string message = "price <color=#00FF00>9</color> <size=200>big</size> <link=\"file:///etc\">x</link>";
        Debug.LogWarning(message);
        _w.Log("a plain line");
        _w.TapSwitch();
        // The row is looked up by its message and not by position, since other records may stand
        // before it.
        InGameConsoleLogItem row = Panel._visibleLogs.First(r => r._behaviour.Log!.Message == message);
        Assert.Equal(InGameConsoleLogsPanel.ColorOf(LogType.Warning), row._behaviour.LogText!.color);
        _w.Tap(row._behaviour.BackgroundImage!);

        Text details = Panel._detailsText!;
        Assert.Equal(InGameConsoleLogsPanel.ColorOf(LogType.Warning), details.color);
        string shown = string.Concat(details.layout.Glyphs.ToArray().Select(g => char.ConvertFromUtf32(g.codepoint)));
        LogRecord record = row._behaviour.Log!;
        // Glyphs carry no spaces or line breaks, so both are removed from the expected text.
        // Without its three spaces the message has 77 characters, tags included; had the tags been
        // read as markup, the glyphs would lack them and the comparison would fail.
        Assert.StartsWith((message + record.StackTrace).Replace(" ", "").Replace("\n", "")[..60], shown);
        Assert.Empty(details.layout.Links);
        TextGlyph[] glyphs = details.layout.Glyphs.ToArray();
        Assert.True(glyphs[0].style.HasFlag(FontStyle.Bold));
        // The size must hold for the tag characters as well, so the message's own size tag of 200
        // has no effect. The last glyph belongs to the stack trace and has the smaller size.
        Assert.All(glyphs[..message.Replace(" ", "").Length], g => Assert.Equal(75f, g.size));
        Assert.Equal(32f, glyphs[^1].size);
        // The details content takes the text's height in the same frame.
        Assert.True(((RectTransform)details.transform.parent!).rect.height >= details.preferredHeight);
    }
}
