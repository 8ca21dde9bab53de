/*
 * Shows popups over a running WaterBall level and checks their buttons, stacking, styling and
 * links by tapping at screen points. The constructor builds the level, swaps in a recorder for
 * opened addresses and waits until the level accepts a throw; that waiting state later tells
 * whether a tap got through to the level. The helpers read the popups from the scene and not from
 * a list of their own, so a closed popup drops out of the results by itself.
 */
using com.Movarta.InGameConsole;
using com.movarta.ingamepopups;
using Engine;
using Game.Scene;
using GameMechBehaviours.MiniGames.WaterBall;
using Xunit;
using static com.movarta.ingamepopups.InGamePopup;
using static Managers.MiniGameSystemManager;

namespace DevTools.Tests;

/// <summary>Popups over a WaterBall level: their buttons, several at once, the blocker, and the links of their texts.</summary>
public sealed class PopupTests : IDisposable
{
    private readonly ConsoleWorld _w = new(buildScene: () => ManipulatorSceneBuilder.Build(MiniGameTypes.WaterBall, 0));
    private readonly RecordingUrlOpener _urls = new();
    private readonly WaterBallMiniGameManager _game;

    public PopupTests()
    {
        Platform.UrlOpener = _urls;
        _game = SceneObject.FindObjectOfType<WaterBallMiniGameManager>()!;
        // Up to 600 frames are allowed for the level to get ready. Without this wait, a level that
        // isn't waiting yet would look the same as one that has taken a touch.
        Assert.True(_w.Host.StepUntil(() => _game.MatchBar.WaitingForInput, 600), "the level never waited for a throw");
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Only popups active in the hierarchy count as open, so one that is merely hidden is treated
    /// as closed.
    /// </summary>
    private static InGamePopup[] Open => SceneObject.FindObjectsOfType<InGamePopup>().Where(p => p.gameObject.activeInHierarchy).ToArray();

    private static Button[] ButtonsOf(InGamePopup popup)
        => popup._buttonsField!.GetComponentsInChildren<Button>().ToArray();

    private static string[] Captions(InGamePopup popup) => ButtonsOf(popup).Select(b => b.GetComponentInChildren<Text>()!.text).ToArray();

    /// <summary>
    /// The tap goes through the pointer at the button's place on screen, so whatever lies on top
    /// receives it. An unknown caption gives index -1 and the test fails with an exception.
    /// </summary>
    private void Press(InGamePopup popup, string caption) => _w.Tap(ButtonsOf(popup)[Array.IndexOf(Captions(popup), caption)]);

    [Fact]
    public void A_popup_with_a_default_close_button_shows_one_OK_that_closes_it_and_keeps_the_level_from_touches_meanwhile()
    {
        // The default button info has no caption and no action, yet the popup must still get a
        // button that closes it.
        InGamePopup popup = InGamePopups.ShowPopup(new TitleInfo("Title"), new ContentInfo("Body"), default)!;
        _w.Host.Step();
        Assert.Equal(["OK"], Captions(popup));
        Assert.Equal(["Title"], Open.Select(p => p.TitleText!.text));
        // A tap on the level around the window lands on the popup's blocker.
        _w.Host.Tap(new Vector2(100f, 100f));
        Assert.True(_game.MatchBar.WaitingForInput);
        Press(popup, "OK");
        Assert.Empty(Open);
        // The same point as before, now with no popup open: the level takes the tap and stops
        // waiting. This shows that the earlier tap was held back by the popup and didn't just
        // miss.
        _w.Host.Tap(new Vector2(100f, 100f));
        Assert.False(_game.MatchBar.WaitingForInput);
    }

    [Fact]
    public void Extra_buttons_come_in_order_before_the_close_button_and_close_only_when_they_say_so()
    {
        var ran = new List<string>();
        InGamePopup popup = InGamePopups.ShowPopup(new TitleInfo("Pages"), new ContentInfo("page 1"), new ButtonInfo("Close", () => ran.Add("close")),
            [new ButtonInfo("Next", () => ran.Add("next"), closesPopup: true), new ButtonInfo("Stay", () => ran.Add("stay"))])!;
        _w.Host.Step();
        Assert.Equal(["Next", "Stay", "Close"], Captions(popup));
        Press(popup, "Stay");
        Assert.Single(Open);
        Press(popup, "Next");
        Assert.Empty(Open);
        // "Next" closes the popup without running the close button's action, so "close" must not
        // appear in the list.
        Assert.Equal(["stay", "next"], ran);
    }

    [Fact]
    public void Several_popups_stay_open_at_once_and_each_closes_on_its_own()
    {
        InGamePopup first = InGamePopups.ShowPopup(new TitleInfo("first"), new ContentInfo(""), default)!;
        InGamePopup second = InGamePopups.ShowPopup(new TitleInfo("second"), new ContentInfo(""), default)!;
        _w.Host.Step();
        Assert.Equal(2, Open.Length);
        // The newer one is on top: a tap on the shared spot of their OK buttons closes it alone.
        _w.Tap(ButtonsOf(first)[0]);
        // The tap was aimed at the first popup's button, but the second one covers it, so the
        // first is the one left open.
        Assert.Equal([first], Open);
        Press(first, "OK");
        Assert.Empty(Open);
    }

    [Fact]
    public void Styling_runs_before_the_text_is_set_so_it_changes_looks_but_not_words()
    {
        InGamePopup popup = InGamePopups.ShowPopup(
            new TitleInfo("Real title", t => { t.text = "styled"; t.color = Color.red; t.fontSize = 80; }),
            new ContentInfo("Body"), new ButtonInfo("Done", styling: t => t.color = Color.green))!;
        // The styling callback wrote "styled" into the text. Since the real title is set
        // afterwards, the words are replaced, while the colour and the size from the callback
        // remain.
        Assert.Equal("Real title", popup.TitleText!.text);
        Assert.Equal(Color.red, popup.TitleText.color);
        Assert.Equal(80, popup.TitleText.fontSize);
        Assert.Equal(Color.green, ButtonsOf(popup)[0].GetComponentInChildren<Text>()!.color);
        Assert.Equal(Font.Default, popup.TitleText.font);
    }

    [Fact]
    public void Only_http_and_https_links_open_and_inserted_values_show_as_written()
    {
        // Escaping turns the tags of an inserted value into plain characters, so this third
        // address must not become a link.
        string inserted = RichText.Escape("<link=\"https://inserted.example\">not a link</link>");
        InGamePopup popup = InGamePopups.ShowPopup(new TitleInfo("Links"),
            new ContentInfo("<link=\"https://example.com/help\">help</link>\n\n<link=\"file:///etc/passwd\">file</link>\n\nplain text\n\n" + inserted), default)!;
        _w.Host.Step();
        Text body = popup.ContentText!;
        // The layout lists both real links, the file address included. The scheme is judged when a
        // link is tapped, not when the text is laid out.
        Assert.Equal(["https://example.com/help", "file:///etc/passwd"], body.layout.Links);

        _w.Host.Tap(PointOf(body, "https://example.com/help"));
        _w.Host.Tap(PointOf(body, "file:///etc/passwd"));
        // Both links were tapped but only the https one reached the recorder; the file link leaves
        // a warning that names it.
        Assert.Equal([new Uri("https://example.com/help")], _urls.Opened);
        Assert.Contains(_w.Host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("file:///etc/passwd", StringComparison.Ordinal));
        // A tap on text outside any link does nothing, and the popup stays.
        Rect r = ConsoleWorld.ScreenRect(body.rectTransform);
        // Four pixels in from the right and bottom edges of the text's rectangle, away from the
        // links near the top.
        _w.Host.Tap(new Vector2(r.xMax - 4f, r.yMin + 4f));
        Assert.Single(_urls.Opened);
        Assert.Single(Open);
    }

    [Fact]
    public void Without_its_template_no_popup_is_shown_and_the_log_says_why()
    {
        // The template has to go before the popup is requested. The call then returns null and
        // logs an error instead of throwing.
        Resources.Unregister(InGamePopups.TemplatePath);
        Assert.Null(InGamePopups.ShowPopup(new TitleInfo("t"), new ContentInfo("c"), default));
        Assert.Contains("Popup Template is NULL!", _w.ErrorMessages);
        Assert.Empty(Open);
    }

    /// <summary>A screen point over the link with that id (searched over the text's rectangle).</summary>
    private static Vector2 PointOf(Text text, string id)
    {
        // Scans from the top left in steps of 3 pixels, starting 2 pixels inside the edges, and
        // returns the first point that hits the link. Searching avoids assuming where the layout
        // puts the words; if no point hits, it throws, so a test can't go on with a wrong
        // position.
        Rect r = ConsoleWorld.ScreenRect(text.rectTransform);
        for (float y = r.yMax - 2f; y > r.yMin; y -= 3f)
            for (float x = r.xMin + 2f; x < r.xMax; x += 3f)
                if (text.FindLinkAt(new Vector2(x, y)) == id) return new Vector2(x, y);
        throw new InvalidOperationException($"no point of the text shows the link {id}");
    }
}
