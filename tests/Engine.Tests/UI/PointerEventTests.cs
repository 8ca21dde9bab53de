/*
 * Checks how raw mouse and touch input becomes pointer events, and which object receives them.
 * Small recorder components write the events they get to a static log, and the tests move, press
 * and release through the host's input, stepping the host so that the input is processed, then
 * compare the log as a sequence. Hit testing picks the front graphic and the event goes to the
 * nearest enabled handler at or above it. PointerRecorder also serves other UI tests, and its
 * lists must be cleared before a test starts.
 */
using Engine;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>The pointer data as a handler saw it (the event system reuses one object per pointer).</summary>
public sealed record PointerSeen(int Id, Vector2 Position, Vector2 Delta, Vector2 PressPosition, GameObject? Press, GameObject? RawPress);

/// <summary>Records every pointer event it gets as "object:Event".</summary>
public class PointerRecorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Shared by every recorder, so the order of events across objects can be compared. Entry i
    /// belongs to entry i of Data as long as both were cleared together and no DragRecorder has
    /// written.
    /// </summary>
    public static readonly List<string> Log = new();
    public static readonly List<PointerSeen> Data = new();

    /// <summary>
    /// Adds to both lists in one go to keep their indices in step, and copies the values because
    /// the event object changes later.
    /// </summary>
    protected void Add(string what, PointerEventData d)
    {
        Log.Add($"{name}:{what}");
        Data.Add(new PointerSeen(d.pointerId, d.position, d.delta, d.pressPosition, d.pointerPress, d.rawPointerPress));
    }

    public void OnPointerDown(PointerEventData d) => Add("Down", d);
    public void OnPointerUp(PointerEventData d) => Add("Up", d);
    public void OnPointerClick(PointerEventData d) => Add("Click", d);
    public void OnBeginDrag(PointerEventData d) => Add("BeginDrag", d);
    public void OnDrag(PointerEventData d) => Add("Drag", d);
    public void OnEndDrag(PointerEventData d) => Add("EndDrag", d);
    public void OnPointerEnter(PointerEventData d) => Add("Enter", d);
    public void OnPointerExit(PointerEventData d) => Add("Exit", d);
}

/// <summary>Only drags (as a scrolling list does).</summary>
public sealed class DragRecorder : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Writes to the shared log but adds nothing to Data, so indices of the two lists no longer
    /// match once this has run.
    /// </summary>
    public void OnBeginDrag(PointerEventData d) => PointerRecorder.Log.Add($"{name}:BeginDrag");
    public void OnDrag(PointerEventData d) => PointerRecorder.Log.Add($"{name}:Drag");
    public void OnEndDrag(PointerEventData d) => PointerRecorder.Log.Add($"{name}:EndDrag");
}

/// <summary>Only takes clicks (so the press goes to the click handler).</summary>
public sealed class ClickOnly : MonoBehaviour, IPointerClickHandler
{
    /// <summary>
    /// Counted apart from the log, which leaves the log of a drag test to the dragging object.
    /// </summary>
    public int clicks;
    public void OnPointerClick(PointerEventData d) => clicks++;
}

public sealed class PointerEventTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly Canvas _canvas;

    public PointerEventTests()
    {
        PointerRecorder.Log.Clear();
        PointerRecorder.Data.Clear();
        _canvas = UiKit.Canvas();
        // Keep the hovering mouse away from everything until a test moves it.
        _host.Input.PointerMove(new Vector2(1, 1));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Empties the log but leaves Data alone, so the data of events already taken can still be
    /// read.
    /// </summary>
    private static List<string> Take()
    {
        var r = PointerRecorder.Log.ToList();
        PointerRecorder.Log.Clear();
        return r;
    }

    /// <summary>The events other than enter and exit.</summary>
    private static List<string> TakePresses() => Take().Where(e => !e.EndsWith(":Enter") && !e.EndsWith(":Exit")).ToList();

    /// <summary>
    /// Takes a centre in screen pixels and turns it into an offset from the view centre. For a
    /// nested target this holds only if the parent is itself centred at (270, 480), as the parents
    /// used here are.
    /// </summary>
    private PointerRecorder Target(Component parent, string name, Vector2 centre, Vector2 size)
    {
        Image img = UiKit.Image(parent, name, centre - new Vector2(270, 480), size);
        return img.gameObject.AddComponent<PointerRecorder>();
    }

    [Fact]
    public void Tap_is_down_up_click_on_the_pressed_object()
    {
        Target(_canvas, "button", new(270, 480), new(100, 50));
        _host.Tap(new Vector2(270, 480));
        Assert.Equal(new[] { "button:Enter", "button:Down", "button:Up", "button:Click" }, Take());
        // Index 0 is the Enter event, so this is the Down.
        PointerSeen d = PointerRecorder.Data[1];
        Assert.Equal(0, d.Id);
        Assert.Equal(new Vector2(270, 480), d.PressPosition);
    }

    [Fact]
    public void Release_goes_to_the_pressed_object_wherever_the_pointer_is_and_clicks_only_there()
    {
        Target(_canvas, "a", new(100, 480), new(100, 100));
        Target(_canvas, "b", new(400, 480), new(100, 100));
        _host.Input.PointerDown(new Vector2(100, 480));
        _host.Step();
        // One jump of 300 pixels passes the drag threshold at once, so BeginDrag and the first
        // Drag arrive in the same step.
        _host.Input.PointerMove(new Vector2(400, 480));
        _host.Step();
        // The release lies over b while a holds the press: a gets Up and then EndDrag, but neither
        // object gets a click.
        _host.Input.PointerUp();
        _host.Step();
        // The press (and drag) stay with a; the pointer still enters and leaves as it moves.
        Assert.Equal(new[]
        {
            "a:Enter", "a:Down",
            "a:Exit", "b:Enter", "a:BeginDrag", "a:Drag",
            "a:Up", "a:EndDrag",
        }, Take());
    }

    [Theory]
    // Under the threshold (10 px) there is no drag, and the release still clicks.
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void Drag_begins_only_past_the_threshold(float distance, bool drags)
    {
        Target(_canvas, "knob", new(270, 480), new(200, 200));
        _host.Input.PointerDown(new Vector2(270, 480));
        _host.Step();
        // Half the way, 4.5 or 5 pixels, stays under the threshold in both cases. The second move
        // reaches 9 or 10 in total, measured from the press, and exactly 10 is enough to start a
        // drag.
        _host.Input.PointerMove(new Vector2(270 + distance * 0.5f, 480));
        _host.Step();
        _host.Input.PointerMove(new Vector2(270 + distance, 480));
        _host.Step();
        _host.Input.PointerUp();
        _host.Step();
        List<PointerSeen> seen = PointerRecorder.Data.ToList();
        List<string> log = Take();
        Assert.Equal(drags, log.Contains("knob:BeginDrag"));
        // The first move was too short to count, so a single Drag comes from the second.
        Assert.Equal(drags ? 1 : 0, log.Count(e => e == "knob:Drag"));
        Assert.Equal(drags, log.Contains("knob:EndDrag"));
        // The pressed object is also the drag handler, so the release on it clicks in both cases.
        Assert.Contains("knob:Click", log);
        if (drags)
        {
            // Position in the log finds the matching data: both lists were cleared in the
            // constructor and have grown together since.
            PointerSeen drag = seen[log.IndexOf("knob:Drag")];
            Assert.Equal(new Vector2(270 + distance, 480), drag.Position);
            // Delta covers the last step alone, 5 pixels, and not the 10 since the press.
            Assert.Equal(new Vector2(distance * 0.5f, 0), drag.Delta);
            Assert.Equal(new Vector2(270, 480), drag.PressPosition);
        }
    }

    [Fact]
    public void Drag_taken_by_an_ancestor_cancels_the_press_on_the_child()
    {
        // A list that scrolls by dragging, with a click-only button inside it.
        Image list = UiKit.Image(_canvas, "list", Vector2.Zero, new(300, 300));
        list.gameObject.AddComponent<DragRecorder>();
        Image button = UiKit.Image(list, "item", Vector2.Zero, new(100, 40));
        ClickOnly click = button.gameObject.AddComponent<ClickOnly>();
        // Four frames give four Drag entries, so the first frame's movement already starts the
        // drag. The list takes it, and the button below the pointer loses its press.
        _host.Drag(new Vector2(270, 480), new Vector2(270, 560), frames: 4);
        Assert.Equal(0, click.clicks);
        Assert.Equal(new[] { "list:BeginDrag", "list:Drag", "list:Drag", "list:Drag", "list:Drag", "list:EndDrag" }, Take());

        // The cancelled press must leave nothing behind that would stop a later click.
        _host.Tap(new Vector2(270, 480));
        Assert.Equal(1, click.clicks);
    }

    [Fact]
    public void Handler_is_the_nearest_enabled_one_up_the_hierarchy()
    {
        PointerRecorder outer = Target(_canvas, "outer", new(270, 480), new(300, 300));
        PointerRecorder inner = Target(outer, "inner", new(270, 480), new(100, 100));
        // Has no handler of its own, so a press on it climbs to inner. The event stops there and
        // outer hears nothing.
        Image leaf = UiKit.Image(inner.transform, "leaf", Vector2.Zero, new(20, 20));

        _host.Tap(new Vector2(270, 480));
        Assert.Equal(new[] { "inner:Down", "inner:Up", "inner:Click" }, TakePresses());

        inner.enabled = false;
        PointerRecorder.Data.Clear();
        _host.Input.PointerDown(new Vector2(270, 480));
        _host.Step();
        // Read while the pointer is still held down, between press and release.
        PointerEventData pointer = EventSystem.current.GetLastPointerEventData(0)!;
        // One field names the object that handled the press, the other the graphic that was
        // actually hit. With inner disabled they are two levels apart.
        Assert.Same(outer.gameObject, pointer.pointerPress);
        Assert.Same(leaf.gameObject, pointer.rawPointerPress);
        _host.Input.PointerUp();
        _host.Step();
        Assert.Equal(new[] { "outer:Down", "outer:Up", "outer:Click" }, TakePresses());
    }

    [Fact]
    public void Enter_and_exit_follow_the_hovering_mouse_up_to_the_shared_ancestor()
    {
        PointerRecorder panel = Target(_canvas, "panel", new(270, 480), new(400, 200));
        PointerRecorder left = Target(panel, "left", new(170, 480), new(100, 100));
        PointerRecorder right = Target(panel, "right", new(370, 480), new(100, 100));
        _host.Input.PointerMove(new Vector2(170, 480));
        _host.Step();
        // The hovered child is told first, then its ancestors.
        Assert.Equal(new[] { "left:Enter", "panel:Enter" }, Take());
        _host.Input.PointerMove(new Vector2(370, 480));
        _host.Step();
        // The panel contains both children, so moving between them neither leaves nor enters it.
        Assert.Equal(new[] { "left:Exit", "right:Enter" }, Take());
        // The panel ends at y 580, so this point lies outside it and the whole chain is left,
        // child first.
        _host.Input.PointerMove(new Vector2(270, 900));
        _host.Step();
        Assert.Equal(new[] { "right:Exit", "panel:Exit" }, Take());
    }

    [Fact]
    public void Fingers_are_pointers_of_their_own_and_leave_when_lifted()
    {
        Target(_canvas, "a", new(100, 480), new(100, 100));
        Target(_canvas, "b", new(400, 480), new(100, 100));
        // The touch id becomes the pointer id of the events, which keeps the two fingers apart.
        _host.Input.TouchDown(3, new Vector2(100, 480));
        _host.Input.TouchDown(4, new Vector2(400, 480));
        _host.Step();
        _host.Input.TouchUp(3);
        // A cancelled touch still sends Up and Exit but no Click, unlike the lifted one.
        _host.Input.TouchCancel(4);
        _host.Step();
        List<string> log = Take();
        Assert.Equal(new[] { "a:Enter", "a:Down", "b:Enter", "b:Down", "a:Up", "a:Click", "a:Exit", "b:Up", "b:Exit" }, log);
        Assert.Equal(new[] { 3, 3, 4, 4, 3, 3, 3, 4, 4 }, PointerRecorder.Data.Select(d => d.Id));
    }

    [Fact]
    public void Front_most_canvas_then_last_sibling_is_hit_and_blockers_without_handlers_stop_the_press()
    {
        Target(_canvas, "back", new(270, 480), new(200, 200));
        PointerRecorder front = Target(_canvas, "front", new(270, 480), new(200, 200));
        // Both cover the same square; front was added later and so lies on top.
        _host.Tap(new Vector2(270, 480));
        Assert.Contains("front:Click", Take());

        Canvas popup = UiKit.Canvas("popup", sortingOrder: 10);
        Image blocker = UiKit.Image(popup, "blocker", Vector2.Zero, new(540, 960));
        _host.Tap(new Vector2(270, 480));
        // The blocker handles nothing itself but still stops the press from reaching the canvas
        // below. Hover events are left out of the comparison.
        Assert.Empty(TakePresses());

        // Hit tests pass through graphics that are not raycast targets, disabled, under a non-blocking
        // group, or on a canvas without a raycaster.
        blocker.raycastTarget = false;
        _host.Tap(new Vector2(270, 480));
        Assert.Contains("front:Click", Take());
        // Each way of letting the press through is undone before the next is tried, so that one
        // alone has to do it.
        blocker.raycastTarget = true;
        blocker.enabled = false;
        _host.Tap(new Vector2(270, 480));
        Assert.Contains("front:Click", Take());
        blocker.enabled = true;
        popup.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        _host.Tap(new Vector2(270, 480));
        Assert.Contains("front:Click", Take());
        // Removed at once, so that the disabled ray caster is the sole reason for the next tap to
        // pass.
        SceneObject.DestroyImmediate(popup.GetComponent<CanvasGroup>());
        popup.GetComponent<GraphicRaycaster>()!.enabled = false;
        _host.Tap(new Vector2(270, 480));
        Assert.Contains("front:Click", Take());

        // Sibling order decides within a canvas.
        front.transform.SetAsFirstSibling();
        _host.Tap(new Vector2(270, 480));
        Assert.Contains("back:Click", Take());
    }

    [Fact]
    public void Masked_children_are_hit_only_inside_the_mask()
    {
        Image viewport = UiKit.Image(_canvas, "viewport", Vector2.Zero, new(100, 100));
        viewport.gameObject.AddComponent<Mask>();
        // The viewport takes no hits itself but goes on masking its children.
        viewport.raycastTarget = false;
        // The content spans y 230 to 530 and the viewport 430 to 530. A tap at 460 is inside both;
        // one at 380 is on the content but outside the mask.
        Image content = UiKit.Image(viewport, "content", new(0, -100), new(100, 300));
        content.gameObject.AddComponent<PointerRecorder>();
        _host.Tap(new Vector2(270, 460));
        Assert.Contains("content:Click", Take());
        _host.Tap(new Vector2(270, 380));
        Assert.Empty(TakePresses());
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_events_still_arrive()
    {
        PointerRecorder r = Target(_canvas, "r", new(270, 480), new(100, 100));
        // Sits on the same object as the recorder, so both handle the same Down. The exception has
        // to be reported without costing the recorder its later Click.
        r.gameObject.AddComponent<Thrower>();
        _host.Tap(new Vector2(270, 480));
        Assert.Contains("r:Click", Take());
        Assert.Contains(_host.Errors, e => e.Message.Contains("boom"));
    }

    private sealed class Thrower : MonoBehaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData d) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Event_system_answers_whether_the_pointer_is_over_ui()
    {
        Target(_canvas, "r", new(270, 480), new(100, 100));
        _host.Input.PointerMove(new Vector2(270, 480));
        _host.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        // Hovering alone fills pointerEnter; no press is needed.
        Assert.Equal("r", EventSystem.current.GetLastPointerEventData(0)!.pointerEnter!.name);
        _host.Input.PointerMove(new Vector2(10, 10));
        _host.Step();
        Assert.False(EventSystem.current.IsPointerOverGameObject());
        // No pointer with this id has appeared, and the answer is null rather than an exception.
        Assert.Null(EventSystem.current.GetLastPointerEventData(7));
    }
}
