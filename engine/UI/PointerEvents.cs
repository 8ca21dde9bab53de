namespace Engine;

/// <summary>
/// Routes pointer presses, drags and releases to UI and 3D targets once a frame. Each finger is a pointer
/// (the mouse is finger 0, and hovers without a press too). At a press the pointer hit-tests the screen
/// overlay canvases front to back, then the camera-space and world-space canvases and the 3D colliders seen
/// by cameras with a <see cref="PhysicsRaycaster"/> (by camera depth; see <see cref="Raycast"/>). The hit
/// object, or its nearest ancestor with an enabled handler, takes the press; release and drags go to what
/// took the press; a click is a press and release on the same handler; enter and exit follow the pointer as
/// it moves, pressed or not.
/// </summary>
internal sealed class PointerEvents
{
    private readonly UiSystem _ui;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<int> _ids = new();
    private readonly EventSystem _facade;
    private GameObject? _selected;

    public PointerEvents(UiSystem ui)
    {
        _ui = ui;
        _facade = new EventSystem(this);
    }

    internal EventSystem Facade => _facade;

    /// <summary>Pixels a pressed pointer must travel before a drag begins.</summary>
    internal int DragThreshold = 10;

    internal GameObject? Selected => _selected != null && _selected.IsAlive ? _selected : null;

    internal void Process()
    {
        InputState input = Input.State;
        bool mouseSeen = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            ref Touch t = ref input.Touches[i];
            if (t.fingerId == 0) mouseSeen = true;
            PointerEventData d = Get(t.fingerId);
            bool began = t.phase == TouchPhase.Began;
            bool ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            Step(d, t.position, began, ended, t.phase == TouchPhase.Canceled, t.fingerId != 0);
        }
        // The mouse hovers when no press of it is under way (and it is not the GUI's).
        if (!mouseSeen && !input.PointerCaptured)
        {
            PointerEventData d = Get(0);
            if (d.pressed) Step(d, d.position, false, true, true, false);
            else Step(d, input.Mouse, false, false, false, false);
            if (input.Scroll != Vector2.Zero && d.pointerEnter != null)
            {
                d.scrollDelta = input.Scroll;
                ExecuteEvents.ExecuteHierarchy(d.pointerEnter, d, ExecuteEvents.Scroll);
                d.scrollDelta = Vector2.Zero;
            }
        }
        // Fingers that vanished without an end phase (a new world's input, a reset) release their press.
        for (int i = _ids.Count - 1; i >= 0; i--)
        {
            PointerEventData d = _pointers[_ids[i]];
            if (d.pointerId == 0 || !d.pressed || HasTouch(input, d.pointerId)) continue;
            Step(d, d.position, false, true, true, true);
        }
    }

    private static bool HasTouch(InputState input, int id)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (input.Touches[i].fingerId == id) return true;
        return false;
    }

    private PointerEventData Get(int id)
    {
        if (_pointers.TryGetValue(id, out PointerEventData? d)) return d;
        d = new PointerEventData { pointerId = id };
        _pointers[id] = d;
        _ids.Add(id);
        return d;
    }

    internal bool TryGetPointer(int id, out PointerEventData? data) => _pointers.TryGetValue(id, out data);

    private void Step(PointerEventData d, Vector2 position, bool pressedNow, bool releasedNow, bool canceled, bool isFinger)
    {
        d.Reset();
        d.delta = pressedNow ? Vector2.Zero : position - d.position;
        d.position = position;
        Raycast(position, out RaycastResult hit);
        d.pointerCurrentRaycast = hit;
        GameObject? over = hit.gameObject;

        if (pressedNow) Press(d, over);
        else HandleEnterExit(d, over);

        if (d.pressed && !releasedNow) ProcessDrag(d);
        if (releasedNow && d.pressed) Release(d, over, canceled);
        if (releasedNow && isFinger) HandleEnterExit(d, null);
    }

    private void Press(PointerEventData d, GameObject? over)
    {
        d.pressed = true;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = d.pointerCurrentRaycast;
        d.button = PointerEventData.InputButton.Left;

        // Pressing elsewhere ends the selection (an input field being edited, for one).
        GameObject? selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != Selected) SetSelected(null, d);

        HandleEnterExit(d, over);
        GameObject? pressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.unscaledTime;
        if (pressed != null && pressed == d.lastPress && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = over;
        if (pressed != null) d.lastPress = pressed;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.InitializePotentialDrag);
    }

    private void ProcessDrag(PointerEventData d)
    {
        if (d.pointerDrag == null || !d.pointerDrag.IsAlive) return;
        if (!d.dragging && d.IsPointerMoving() && (!d.useDragThreshold
            || (d.position - d.pressPosition).LengthSquared() >= (float)DragThreshold * DragThreshold))
        {
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.BeginDrag);
            d.dragging = true;
        }
        if (!d.dragging || !d.IsPointerMoving()) return;
        // A drag handed to something other than the pressed object cancels the press (a list scrolled
        // under a button does not click it).
        if (d.pointerPress != null && d.pointerPress != d.pointerDrag)
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.PointerUp);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.Drag);
    }

    private static void Release(PointerEventData d, GameObject? over, bool canceled)
    {
        d.pressed = false;
        GameObject? press = d.pointerPress;
        if (press != null && press.IsAlive) ExecuteEvents.Execute(press, d, ExecuteEvents.PointerUp);
        GameObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (!canceled && press != null && press == clickHandler && d.eligibleForClick)
            ExecuteEvents.Execute(press, d, ExecuteEvents.PointerClick);
        if (d.dragging && d.pointerDrag != null && d.pointerDrag.IsAlive)
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.EndDrag);
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.dragging = false;
        d.pointerDrag = null;
    }

    /// <summary>Exit for the objects left (from the old target up to the shared ancestor), enter for the new ones.</summary>
    private static void HandleEnterExit(PointerEventData d, GameObject? target)
    {
        if (target != null && !target.IsAlive) target = null;
        if (target == null || d.pointerEnter == null || !d.pointerEnter.IsAlive)
        {
            // Everything hovered exits, innermost first.
            if (d.pointerEnter != null)
                for (Transform? t = d.pointerEnter.transform; t != null; t = t._parent)
                    if (d.hovered.Remove(t.gameObject) && t.gameObject.IsAlive) ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.PointerExit);
            for (int i = 0; i < d.hovered.Count; i++)
                if (d.hovered[i].IsAlive) ExecuteEvents.Execute(d.hovered[i], d, ExecuteEvents.PointerExit);
            d.hovered.Clear();
            d.pointerEnter = null;
            if (target == null) return;
        }
        if (d.pointerEnter == target) return;
        Transform? common = CommonRoot(d.pointerEnter, target);
        if (d.pointerEnter != null)
        {
            for (Transform? t = d.pointerEnter.transform; t != null && t != common; t = t._parent)
            {
                ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.PointerExit);
                d.hovered.Remove(t.gameObject);
            }
        }
        d.pointerEnter = target;
        for (Transform? t = target.transform; t != null && t != common; t = t._parent)
        {
            ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.PointerEnter);
            d.hovered.Add(t.gameObject);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? x = a.transform; x != null; x = x._parent)
            for (Transform? y = b.transform; y != null; y = y._parent)
                if (x == y) return x;
        return null;
    }

    // ----- hit tests -----

    /// <summary>
    /// Screen-space overlay canvases front to back, over everything; then what the cameras see (world-space and
    /// camera-space canvases and the 3D colliders of cameras with a <see cref="PhysicsRaycaster"/>), the highest
    /// camera depth first, then the nearest.
    /// </summary>
    internal bool Raycast(Vector2 screenPoint, out RaycastResult hit)
    {
        if (UiWalk.RaycastScreen(_ui, screenPoint, out hit)) return true;
        var best = new CameraHit();
        UiWalk.RaycastCameraCanvases(_ui, screenPoint, ref best);
        PhysicsRaycaster.Raycast(screenPoint, ref best);
        hit = best.Result;
        return best.Found;
    }

    // ----- selection -----

    internal void SetSelected(GameObject? go, PointerEventData? data)
    {
        if (go == Selected) return;
        GameObject? old = Selected;
        _selected = go;
        if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.Deselect);
        if (go != null) ExecuteEvents.Execute(go, data, ExecuteEvents.Select);
    }
}

/// <summary>
/// The best target so far among those seen through cameras: the highest camera depth, then the nearest, then
/// the canvas of the highest sorting order.
/// </summary>
internal struct CameraHit
{
    public RaycastResult Result;
    public float Depth;
    public int Order;
    public bool Found;

    public void Offer(in RaycastResult result, float cameraDepth, int sortingOrder)
    {
        if (Found)
        {
            if (cameraDepth < Depth) return;
            if (cameraDepth == Depth)
            {
                if (result.distance > Result.distance) return;
                if (result.distance == Result.distance && sortingOrder <= Order) return;
            }
        }
        Result = result;
        Depth = cameraDepth;
        Order = sortingOrder;
        Found = true;
    }
}

/// <summary>The event system of the running world: pointers, the selected object, the drag threshold.</summary>
public sealed class EventSystem
{
    private readonly PointerEvents _events;

    internal EventSystem(PointerEvents events) => _events = events;

    /// <summary>The running world's event system.</summary>
    public static EventSystem current => World.Current.Pointer.Facade;

    /// <summary>Pixels a pressed pointer travels before a drag begins (10 by default).</summary>
    public int pixelDragThreshold
    {
        get => _events.DragThreshold;
        set => _events.DragThreshold = Math.Max(0, value);
    }

    /// <summary>The object being edited or last pressed among those that can be selected (an input field).</summary>
    public GameObject? currentSelectedGameObject => _events.Selected;

    public void SetSelectedGameObject(GameObject? selected) => _events.SetSelected(selected, null);

    /// <summary>Whether the pointer (finger id; the mouse is 0) is over a UI graphic that takes pointers.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
        => _events.TryGetPointer(pointerId, out PointerEventData? d) && d!.pointerCurrentRaycast.isUI && d.pointerCurrentRaycast.gameObject != null;

    /// <summary>The last pointer data of a finger (the mouse is 0), or null when it never touched; nothing is pressed or released by asking.</summary>
    public PointerEventData? GetLastPointerEventData(int pointerId)
        => pointerId >= 0 && _events.TryGetPointer(pointerId, out PointerEventData? d) ? d : null;

    /// <summary>What the UI, then the 3D scene, has under a screen point, as the pointers see it.</summary>
    public bool Raycast(Vector2 screenPoint, out RaycastResult hit) => _events.Raycast(screenPoint, out hit);
}
