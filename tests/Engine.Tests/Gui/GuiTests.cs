/*
 * Drives the immediate-mode GUI through a headless host and checks what it draws and which presses
 * it takes. A test assigns the probe's draw callback, queues pointer, wheel or key events on the
 * host, steps frames, then reads the locals the callback captured or the world's GUI draw list.
 * xUnit builds a new GuiTests, and so a new host and probe, for each test. GUI rects count y down
 * from the top of a 960-pixel screen, while pointer events and draw-list vertices count up from
 * the bottom.
 */
using Engine;
using Engine.Tests.UI;
using Xunit;

namespace Engine.Tests.Gui;

/// <summary>Runs a callback as its OnGUI.</summary>
public sealed class GuiProbe : MonoBehaviour
{
    /// <summary>
    /// While null, OnGUI does nothing; a test may swap it between frames.
    /// </summary>
    public Action? draw;
    protected override void OnGUI() => draw?.Invoke();
}

/// <summary>Reads the pointer the way game code does, in Update.</summary>
public sealed class GamePointerReader : MonoBehaviour
{
    /// <summary>
    /// One tap raises all three, since the pointer shows up both as mouse button 0 and as a touch.
    /// </summary>
    public int downs, ups, touchesBegan;
    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) downs++;
        if (Input.GetMouseButtonUp(0)) ups++;
        for (int i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) touchesBegan++;
    }
}

public sealed class GuiTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly GuiProbe _gui;

    public GuiTests()
    {
        _gui = new GameObject("gui").AddComponent<GuiProbe>();
        _host.Input.PointerMove(new Vector2(1, 1));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A GUI point (from the top-left) as a screen point (from the bottom-left).</summary>
    private static Vector2 S(float x, float y) => new(x, 960 - y);

    [Fact]
    public void A_press_on_a_gui_button_is_taken_from_the_event_system_and_from_game_code()
    {
        Canvas canvas = UiKit.Canvas();
        // Covers the points tapped below, so a zero in uiClicks means the GUI kept the press, not
        // that the tap missed.
        Button uiButton = UiKit.Image(canvas, "under", Vector2.Zero, new(540, 960)).gameObject.AddComponent<Button>();
        int uiClicks = 0;
        uiButton.onClick.AddListener(() => uiClicks++);
        GamePointerReader game = new GameObject("game").AddComponent<GamePointerReader>();
        int guiClicks = 0;
        _gui.draw = () => { if (GUI.Button(new Rect(10, 10, 100, 40), "Debug")) guiClicks++; };

        // GUI (50, 30) is screen (50, 930), inside the button's 10 to 110 by 10 to 50.
        _host.Tap(S(50, 30));
        Assert.Equal(1, guiClicks);
        Assert.Equal(0, uiClicks);
        Assert.Equal((0, 0, 0), (game.downs, game.ups, game.touchesBegan));

        // A drag that starts on the GUI stays the GUI's to its end, wherever it goes.
        _host.Drag(S(50, 30), S(300, 500), frames: 3);
        Assert.Equal(0, uiClicks);
        Assert.Equal((0, 0, 0), (game.downs, game.ups, game.touchesBegan));

        // Elsewhere the press is the game's again.
        _host.Tap(S(300, 500));
        Assert.Equal(1, uiClicks);
        Assert.Equal((1, 1, 1), (game.downs, game.ups, game.touchesBegan));
        // Still 1: the drag left the GUI button before its release, so it did not count as a click
        // there either.
        Assert.Equal(1, guiClicks);
    }

    [Fact]
    public void Boxes_and_labels_draw_without_taking_presses()
    {
        GamePointerReader game = new GameObject("game").AddComponent<GamePointerReader>();
        GUIStyle style = new(GUI.skin.box) { normal = { backgroundColor = new Color(0, 0, 0, 0.75f), textColor = Color.yellow } };
        _gui.draw = () =>
        {
            // Lies under the tapped point, so the game's one counted down shows that a box lets
            // presses through.
            GUI.Box(new Rect(0, 0, 540, 960), "", style);
            GUI.Label(new Rect(20, 20, 200, 30), "FPS 60.0");
        };
        _host.Tap(S(100, 100));
        Assert.Equal(1, game.downs);
        UiDrawList list = _host.World.Gui.DrawList;
        Assert.Equal(new Color(0, 0, 0, 0.75f), list.Vertices[0].color);
        Assert.Equal(0, list.Vertices[0].position.Y);
        // Seven glyphs for eight characters: the space adds none.
        Assert.Equal("FPS60.0".Length, list.GlyphCount);
        // Text starts 2 pixels in from the label's corner at (20, 20), on both axes.
        Assert.Equal(22, list.Glyphs[0].position.X);
        Assert.Equal(960 - 22, list.Glyphs[0].position.Y);
    }

    [Fact]
    public void Repeat_button_is_true_while_held_and_toggle_flips_on_release()
    {
        int held = 0;
        bool on = false;
        _gui.draw = () =>
        {
            // Over the four held frames this adds 0 + 1 + 1 + 1, and the release frame adds
            // nothing.
            if (GUI.RepeatButton(new Rect(0, 0, 100, 100), "T↓")) held++;
            // The caller keeps the state: Toggle takes the current value and returns the next, so
            // dropping the result would lose the flip.
            on = GUI.Toggle(new Rect(0, 200, 200, 30), on, "Sound");
        };
        _host.Input.PointerDown(S(50, 50));
        _host.StepFrames(4);
        _host.Input.PointerUp();
        _host.Step();
        // The press frame decides who holds the pointer; from the next frame on it repeats.
        Assert.Equal(3, held);
        _host.Tap(S(20, 215));
        Assert.True(on);
        _host.Tap(S(20, 215));
        Assert.False(on);
    }

    [Fact]
    public void Windows_draw_over_other_gui_take_presses_in_front_first_and_move_by_their_title()
    {
        // Fed back into GUI.Window on the next frame; a drag lasts only because the returned rect
        // is stored here.
        Rect rect = new(50, 50, 200, 150);
        int behind = 0, inside = 0;
        _gui.draw = () =>
        {
            if (GUI.Button(new Rect(60, 100, 100, 40), "behind")) behind++;
            rect = GUI.Window(1, rect, id =>
            {
                // Rects in here count from the window's corner, so with the window at (50, 50)
                // this button covers (60, 110) to (140, 140), wholly over the one behind.
                if (GUI.Button(new Rect(10, 60, 80, 30), "inside")) inside++;
                GUI.DragWindow();
            }, "Events");
        };
        _host.Step();
        // (150, 105) is on the window's background, over the button behind it.
        _host.Tap(S(150, 105));
        Assert.Equal((0, 0), (behind, inside));
        // The window's button, at (10, 60) inside it.
        _host.Tap(S(50 + 40, 50 + 75));
        Assert.Equal((0, 1), (behind, inside));

        // Starts at (50, 10) inside the window, above its button, so DragWindow gets it; the move
        // of (100, 200) takes the corner from (50, 50) to (150, 250).
        _host.Drag(S(100, 60), S(200, 260), frames: 4);
        _host.Step();
        Assert.Equal(new Vector2(150, 250), rect.position);
        // The window's last draw is on top: its background comes after the button behind it.
        UiDrawList list = _host.World.Gui.DrawList;
        // 18 is three quads of six vertices: the button behind, the window's background and the
        // button inside.
        Assert.True(list.VertexCount >= 18);
    }

    [Fact]
    public void Text_field_edits_after_a_press_until_return()
    {
        string text = "AD_";
        _gui.draw = () => text = GUI.TextField(new Rect(0, 0, 300, 30), text);
        _host.Tap(S(10, 10));
        _host.Input.Type("INT");
        _host.Step();
        // Backspace turns AD_INT into AD_IN, Return ends the editing, and the x typed afterwards
        // is ignored.
        UiKit.PressKey(_host, KeyCode.Backspace);
        UiKit.PressKey(_host, KeyCode.Return);
        _host.Input.Type("x");
        _host.Step();
        Assert.Equal("AD_IN", text);
    }

    [Fact]
    public void Layout_stacks_controls_and_shares_a_row_between_expanding_buttons()
    {
        var rects = new List<Rect>();
        Vector2 scroll = Vector2.Zero;
        _gui.draw = () =>
        {
            rects.Clear();
            GUILayout.BeginArea(new Rect(10, 10, 300, 500));
            // An empty label takes up its 50 pixels but adds no quad, which is why quads 0 and 1
            // below are the two buttons.
            GUILayout.Label("", GUILayout.Height(50));
            GUILayout.BeginHorizontal();
            bool hide = GUILayout.Button("Hide");
            bool close = GUILayout.Button("Close");
            GUILayout.EndHorizontal();
            scroll = GUILayout.BeginScrollView(scroll, GUILayout.Width(200), GUILayout.Height(100));
            for (int i = 0; i < 20; i++) GUILayout.Label("event " + i);
            GUILayout.EndScrollView();
            GUILayout.EndArea();
        };
        _host.StepFrames(2);
        UiDrawList list = _host.World.Gui.DrawList;
        // Two buttons of equal width side by side, 4 px apart, below the 50 px spacer.
        (Rect hide, Rect close) = (QuadAt(list, 0), QuadAt(list, 1));
        Assert.Equal(hide.width, close.width, 1);
        // The area is 300 wide, so with a gap of 4 the buttons get 148 each.
        Assert.Equal(300, hide.width + close.width + GuiSystem.Spacing, 1);
        Assert.Equal(960 - 10 - 50 - GuiSystem.Spacing, hide.yMax, 1);

        // The wheel over the scroll view scrolls it.
        _host.Input.PointerMove(S(60, 150));
        // A negative wheel step moves the view down the list, so the offset grows.
        _host.Input.Scroll(new Vector2(0, -1));
        _host.Step();
        Assert.True(scroll.Y > 0);
    }

    [Fact]
    public void The_last_rect_is_where_layout_put_the_last_control()
    {
        Rect spacer = default, close = default;
        _gui.draw = () =>
        {
            GUILayout.Label("", GUILayout.Height(50));
            // Has to be read right after its control, since the next control replaces the last
            // rect.
            spacer = GUILayoutUtility.GetLastRect();
            GUILayout.BeginHorizontal();
            GUILayout.Button("Hide");
            GUILayout.Button("Close");
            close = GUILayoutUtility.GetLastRect();
            GUILayout.EndHorizontal();
        };
        _host.StepFrames(2);
        Assert.Equal(50, spacer.height);
        Rect drawn = QuadAt(_host.World.Gui.DrawList, 1); // the second button's background, in screen pixels from the bottom
        Assert.Equal(drawn.x, close.x, 2);
        Assert.Equal(960 - drawn.yMax, close.y, 2);
        Assert.Equal(drawn.width, close.width, 2);
        Assert.Equal(drawn.height, close.height, 2);
    }

    /// <summary>
    /// Returns the bounds of one background quad in screen pixels from the bottom, so yMax is its
    /// upper edge. Quad 1 starts at vertex 6, and vertices 6 and 8 are opposite corners; Min and
    /// Max put them in order whichever comes first. The caller must know the draw order.
    /// </summary>
    private static Rect QuadAt(UiDrawList l, int quad)
    {
        int v = quad * 6;
        Vector2 min = Vector2.Min(l.Vertices[v].position, l.Vertices[v + 2].position);
        Vector2 max = Vector2.Max(l.Vertices[v].position, l.Vertices[v + 2].position);
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    [Fact]
    public void A_throwing_on_gui_is_logged_and_leaves_the_gui_usable()
    {
        int clicks = 0;
        _gui.draw = () =>
        {
            // Left open by the throw, so the click counted later also shows that the unclosed
            // group does not spoil the next frame.
            GUILayout.BeginVertical();
            if (GUILayout.Button("ok")) clicks++;
            throw new InvalidOperationException("broken drawer");
        };
        _host.Step();
        Assert.Contains(_host.Errors, e => e.Message.Contains("broken drawer"));
        _gui.draw = () => { if (GUI.Button(new Rect(0, 0, 50, 50), "ok")) clicks++; };
        _host.Tap(S(10, 10));
        Assert.Equal(1, clicks);
    }
}
