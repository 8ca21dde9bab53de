/*
 * Drives the ready-made controls with simulated input, the way a user would. The constructor makes
 * one canvas, and Place puts a control from DefaultControls on it. At finds the pixel to press,
 * and _host.Tap, Drag or Step run the frames that deliver the input. Results are read from the
 * control's state, from lists filled by its listeners, or from the vertices that Draw collects.
 * Coordinates assume the 540 x 960 screen, whose centre is (270, 480).
 */
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly Canvas _canvas;

    public WidgetTests()
    {
        _canvas = UiKit.Canvas();
        // Parks the pointer in the corner, away from the controls placed around the centre, so
        // that a test starts with nothing under it.
        _host.Input.PointerMove(new Vector2(1, 1));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private T Place<T>(GameObject control, Vector2 position) where T : Component
    {
        var rt = (RectTransform)control.transform;
        // Keeps the local values instead of the world pose, so the control's own anchors apply on
        // the canvas and position is an offset from them.
        rt.SetParent(_canvas.transform, false);
        rt.anchoredPosition = position;
        return control.GetComponent<T>()!;
    }

    private static Vector2 At(Component c)
    {
        Rect r = UiKit.ScreenRect((RectTransform)c.transform);
        return r.center;
    }

    /// <summary>
    /// Builds a new list from the current UI state without stepping, so a test must step first if
    /// its input has not been handled yet.
    /// </summary>
    private UiDrawList Draw()
    {
        var list = new UiDrawList();
        UiWalk.BuildScreen(_host.World.Ui, list);
        return list;
    }

    [Fact]
    public void Button_clicks_only_while_interactable_and_tints_its_graphic_by_state()
    {
        Button b = Place<Button>(DefaultControls.CreateButton("OK"), Vector2.Zero);
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        _host.Tap(At(b));
        Assert.Equal(1, clicks);

        b.interactable = false;
        _host.Tap(At(b));
        Assert.Equal(1, clicks);
        // The tint is multiplied into the graphic's own colour, alpha included. Vertex 0 belongs
        // to the button's background, which is drawn first.
        Assert.Equal(ColorBlock.defaultColorBlock.disabledColor.a * DefaultControls.BackgroundColor.a, Draw().Vertices[0].color.a, 3);

        b.interactable = true;
        // A group on the canvas blocks the button although its own flag is true again, so both
        // must allow a click.
        CanvasGroup group = _canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        _host.Tap(At(b));
        Assert.Equal(1, clicks);
        group.interactable = true;
        // Press and release are sent separately so that the pressed colour can be read between
        // them. The release over the same button then completes the second click.
        _host.Input.PointerDown(At(b));
        _host.Step();
        // Pressed: darker than its own colour.
        Assert.Equal(DefaultControls.BackgroundColor.r * ColorBlock.defaultColorBlock.pressedColor.r, Draw().Vertices[0].color.r, 3);
        _host.Input.PointerUp();
        _host.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Toggle_flips_on_click_reports_the_value_and_shows_its_check_mark_only_when_on()
    {
        Toggle t = Place<Toggle>(DefaultControls.CreateToggle("Sound"), Vector2.Zero);
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        Assert.True(t.isOn);
        int onQuads = Draw().VertexCount;
        _host.Tap(At(t.targetGraphic!));
        Assert.False(t.isOn);
        // The check mark is one quad, drawn as two triangles of three vertices, so hiding it
        // removes 6.
        Assert.Equal(onQuads - 6, Draw().VertexCount);
        _host.Tap(At(t.targetGraphic!));
        Assert.Equal(new[] { false, true }, seen);
        // The second tap left the toggle on, so this is a real change of value, and still no third
        // entry may appear.
        t.SetIsOnWithoutNotify(false);
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// The integer field drops the letter, the second minus and the point. The decimal field takes
    /// the comma as its separator, so the later point is dropped along with the x. The standard
    /// field loses only the control character and keeps the space.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a-3.4", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "-2,5.1x", "-2,51")]
    [InlineData(InputField.ContentType.Standard, "a b\u0001c", "a bc")]
    public void Input_field_keeps_what_its_content_type_accepts(InputField.ContentType type, string typed, string kept)
    {
        InputField f = Place<InputField>(DefaultControls.CreateInputField(), Vector2.Zero);
        f.contentType = type;
        // Typed text goes to the focused field, so the tap has to come first.
        _host.Tap(At(f));
        Assert.True(f.isFocused);
        _host.Input.Type(typed);
        _host.Step();
        Assert.Equal(kept, f.text);
        Assert.Equal(kept, f.textComponent!.text);
    }

    [Fact]
    public void Input_field_edits_until_return_or_a_press_elsewhere_and_escape_restores()
    {
        InputField f = Place<InputField>(DefaultControls.CreateInputField(), new(0, 100));
        Button other = Place<Button>(DefaultControls.CreateButton(), new(0, -100));
        var ended = new List<string>();
        f.onEndEdit.AddListener(ended.Add);
        // The placeholder shows while the field is empty and must stay hidden once "hell" has been
        // entered, even after focus is lost.
        Assert.True(f.placeholder!.enabled);

        _host.Tap(At(f));
        _host.Input.Type("hello");
        _host.Step();
        // PressKey releases the key without another step, so the release is only handled in the
        // frame of the next key press.
        UiKit.PressKey(_host, KeyCode.Backspace);
        UiKit.PressKey(_host, KeyCode.Return);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "hell" }, ended);
        Assert.False(f.placeholder.enabled);

        _host.Tap(At(f));
        Platform.Clipboard.Text = " there";
        // Control is held across the whole key press, so the V pastes instead of typing a letter.
        // The result "hell there" also shows that the paste goes in at the end of the text.
        _host.Input.KeyDown(KeyCode.LeftControl);
        UiKit.PressKey(_host, KeyCode.V);
        _host.Input.KeyUp(KeyCode.LeftControl);
        _host.Tap(At(other));
        Assert.False(f.isFocused);
        Assert.Equal("hell there", ended[^1]);

        _host.Tap(At(f));
        _host.Input.Type("!!");
        _host.Step();
        _host.Input.KeyDown(KeyCode.Escape);
        _host.Step();
        // Escape goes back to the text as it was when this edit began, not to an empty field, so
        // the two exclamation marks are lost.
        Assert.Equal("hell there", f.text);
        Assert.False(f.isFocused);
    }

    [Fact]
    public void Dropdown_opens_its_list_above_everything_and_picking_an_item_sets_the_value()
    {
        Dropdown d = Place<Dropdown>(DefaultControls.CreateDropdown(), new(0, 200));
        d.AddOptions(new List<string> { "Verbose", "Debug", "Info" });
        Canvas front = UiKit.Canvas("front", sortingOrder: 100);
        UiKit.Image(front, "cover", new(0, -300), new(540, 200));
        var picked = new List<int>();
        d.onValueChanged.AddListener(picked.Add);
        _host.Step();
        Assert.Equal("Verbose", d.captionText!.text);

        _host.Tap(At(d));
        Assert.True(d.IsExpanded);
        // The list is looked up by object name while it is open, so renaming that object breaks
        // this test.
        GameObject list = GameObject.Find("Dropdown List")!;
        Text[] labels = list.GetComponentsInChildren<Text>();
        // Exactly one label per option is expected, in option order, so an extra active item in
        // the list would fail here.
        Assert.Equal(new[] { "Verbose", "Debug", "Info" }, labels.Select(l => l.text));
        // Items hang below the dropdown, one item height apart.
        Vector2 first = At(labels[0]), third = At(labels[2]);
        Assert.True(first.Y < At(d).Y && third.Y < first.Y);

        // The third label has index 2, which becomes the value, the caption "Info" and the single
        // reported change.
        _host.Tap(third);
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.value);
        Assert.Equal("Info", d.captionText.text);
        Assert.Equal(new[] { 2 }, picked);

        // A press outside the open list closes it without a change.
        _host.Tap(At(d));
        Assert.True(d.IsExpanded);
        // This point is above and to the right of the dropdown, whose centre is at y = 680, while
        // its items hang below it.
        _host.Tap(new Vector2(500, 900));
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
    }

    [Fact]
    public void Scroll_view_drags_its_content_within_bounds_reports_changes_and_hits_only_visible_items()
    {
        ScrollRect sr = Place<ScrollRect>(DefaultControls.CreateScrollView(new Vector2(200, 200)), Vector2.Zero);
        // Clamping without inertia makes the content follow the pointer exactly and stop at its
        // ends, so positions can be checked as exact numbers.
        sr.movementType = ScrollRect.MovementType.Clamped;
        sr.inertia = false;
        RectTransform content = sr.content!;
        content.sizeDelta = new Vector2(0, 600);
        var rows = new Button[6];
        for (int i = 0; i < 6; i++)
        {
            GameObject b = DefaultControls.CreateButton("row " + i, new Vector2(180, 90));
            var rt = (RectTransform)b.transform;
            rt.SetParent(content, false);
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1);
            // Rows are 90 high at a spacing of 100, with row i centred 50 + 100 * i below the
            // content's top. Six of them fill the 600 units.
            rt.anchoredPosition = new Vector2(0, -50 - i * 100);
            rows[i] = b.GetComponent<Button>()!;
        }
        var clicked = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // A for loop has one variable for all its rounds, so without this copy each listener
            // would add 6.
            int k = i;
            rows[i].onClick.AddListener(() => clicked.Add(k));
        }
        var positions = new List<Vector2>();
        sr.onValueChanged.AddListener(positions.Add);
        _host.Step();
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);

        // Row 3 is below the viewport: pressing there hits nothing of it.
        Vector2 centre = new(270, 480);
        // The viewport covers y 380 to 580. Row 3 is centred 350 below its top, at y = 230, which
        // is exactly where this tap lands, so only the viewport's clipping keeps it from being
        // clicked.
        _host.Tap(centre + new Vector2(0, -250));
        Assert.Empty(clicked);

        // Dragging up by 150 moves the content up by 150; the press on row 1 is cancelled by the drag.
        _host.Drag(centre, centre + new Vector2(0, 150), frames: 5);
        Assert.Equal(150, content.anchoredPosition.Y, 2);
        Assert.Empty(clicked);
        Assert.True(positions.Count >= 1);
        // Content of 600 in a view of 200 can travel 400, and the normalized position runs from 1
        // at the top to 0 at the bottom: 1 - 150/400 = 0.625.
        Assert.Equal(1f - 150f / 400f, positions[^1].Y, 3);

        // Row 2 now sits at the viewport's centre.
        _host.Tap(centre);
        Assert.Equal(new[] { 2 }, clicked);

        // Clamped at the bottom end, and the wheel scrolls back up.
        _host.Drag(centre, centre + new Vector2(0, 900), frames: 5);
        // The drag asks for 150 + 900 = 1050, but the travel ends at 400.
        Assert.Equal(400, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, sr.verticalNormalizedPosition, 3);
        // The drag left the pointer far above the view, and it has to be over the view for the
        // wheel to reach it.
        _host.Input.PointerMove(centre);
        _host.Input.Scroll(new Vector2(0, 2));
        _host.Step();
        Assert.Equal(400 - 2 * sr.scrollSensitivity, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void Elastic_scroll_view_springs_back_after_being_dragged_past_its_end()
    {
        ScrollRect sr = Place<ScrollRect>(DefaultControls.CreateScrollView(new Vector2(200, 200)), Vector2.Zero);
        sr.content!.sizeDelta = new Vector2(0, 600);
        _host.Step();
        Vector2 centre = new(270, 480);
        _host.Input.PointerDown(centre);
        _host.Step();
        // Pulling down from the top end moves the content past its limit, towards negative y.
        _host.Input.PointerMove(centre - new Vector2(0, 100));
        _host.Step();
        float pulled = sr.content.anchoredPosition.Y;
        // The range leaves room for the elastic resistance: the content must give way, but by no
        // more than the pointer moved.
        Assert.InRange(pulled, -100f, -1f);
        _host.Input.PointerUp();
        // The spring works over many frames after the release, so a whole second is run before
        // checking that the content is back at its end.
        _host.StepSeconds(1f);
        Assert.Equal(0f, sr.content.anchoredPosition.Y, 1);
    }
}
