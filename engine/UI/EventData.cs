namespace Engine;

/// <summary>What a pointer hit: the object, where, and how far along the ray (0 for screen canvases).</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public float distance;
    public Vector2 screenPosition;
    /// <summary>True for UI graphics, false for 3D colliders.</summary>
    public bool isUI;

    public readonly bool isValid => gameObject != null;
}

/// <summary>
/// One pointer (the mouse or a finger) as the event system tracks it: where it is, where it was pressed, how
/// it moved since the last event, and what it pressed, drags and is over. Handlers receive it.
/// </summary>
public sealed class PointerEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    /// <summary>The finger id (the mouse is 0).</summary>
    public int pointerId { get; internal set; }
    /// <summary>Current position in screen pixels (bottom-left origin).</summary>
    public Vector2 position { get; set; }
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 delta { get; set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public InputButton button { get; set; }

    /// <summary>The object that took the press (its down handler, else its click handler), until release.</summary>
    public GameObject? pointerPress { get; set; }
    /// <summary>The object hit at the press, handler or not.</summary>
    public GameObject? rawPointerPress { get; set; }
    /// <summary>The last object that took a press (kept after release).</summary>
    public GameObject? lastPress { get; internal set; }
    /// <summary>The object receiving drag events.</summary>
    public GameObject? pointerDrag { get; set; }
    /// <summary>The object the pointer is over (the hit object).</summary>
    public GameObject? pointerEnter { get; set; }
    /// <summary>The hit object and its ancestors that got an enter event and no exit yet.</summary>
    public List<GameObject> hovered { get; } = new();

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    /// <summary>Drag starts only past the event system's threshold (a handler's initialize-drag may clear it).</summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }

    /// <summary>The pointer is held down.</summary>
    public bool pressed { get; internal set; }
    /// <summary>Set by a handler to mark the event as taken care of.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;
    internal void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {pointerId} at {position} press {pointerPress?.name ?? "-"} over {pointerEnter?.name ?? "-"}";
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(PointerEventData? eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(PointerEventData? eventData); }

/// <summary>Sends an event to the handlers of an object, or of the nearest ancestor that has one.</summary>
public static class ExecuteEvents
{
    [NoStaticReset("a scratch pool, emptied after each use")]
    [ThreadStatic] private static Stack<List<Component>>? _pool;

    /// <summary>True when the object has an enabled component implementing <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class
    {
        if (go == null || go._destroyed || !go._activeInHierarchy) return false;
        List<Component> comps = go._components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is T && comps[i]._live) return true;
        return false;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled <typeparamref name="T"/> handler.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.transform; t != null; t = t._parent)
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Calls every enabled <typeparamref name="T"/> handler of the object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        if (go == null || !CanHandle<T>(go)) return false;
        _pool ??= new Stack<List<Component>>();
        List<Component> handlers = _pool.Count > 0 ? _pool.Pop() : new List<Component>(4);
        List<Component> comps = go._components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is T && comps[i]._live) handlers.Add(comps[i]);
        try
        {
            for (int i = 0; i < handlers.Count; i++)
            {
                // A handler may switch off the ones after it.
                if (!handlers[i]._live) continue;
                try { call((T)(object)handlers[i], data); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            handlers.Clear();
            _pool.Push(handlers);
        }
        return true;
    }

    /// <summary>Sends to the nearest object, starting at <paramref name="go"/>, that handles <typeparamref name="T"/>; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        GameObject? target = GetEventHandler<T>(go);
        if (target != null) Execute(target, data, call);
        return target;
    }

    internal static readonly Action<IPointerDownHandler, PointerEventData?> PointerDown = static (h, d) => h.OnPointerDown(d!);
    internal static readonly Action<IPointerUpHandler, PointerEventData?> PointerUp = static (h, d) => h.OnPointerUp(d!);
    internal static readonly Action<IPointerClickHandler, PointerEventData?> PointerClick = static (h, d) => h.OnPointerClick(d!);
    internal static readonly Action<IPointerEnterHandler, PointerEventData?> PointerEnter = static (h, d) => h.OnPointerEnter(d!);
    internal static readonly Action<IPointerExitHandler, PointerEventData?> PointerExit = static (h, d) => h.OnPointerExit(d!);
    internal static readonly Action<IInitializePotentialDragHandler, PointerEventData?> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d!);
    internal static readonly Action<IBeginDragHandler, PointerEventData?> BeginDrag = static (h, d) => h.OnBeginDrag(d!);
    internal static readonly Action<IDragHandler, PointerEventData?> Drag = static (h, d) => h.OnDrag(d!);
    internal static readonly Action<IEndDragHandler, PointerEventData?> EndDrag = static (h, d) => h.OnEndDrag(d!);
    internal static readonly Action<IScrollHandler, PointerEventData?> Scroll = static (h, d) => h.OnScroll(d!);
    internal static readonly Action<ISelectHandler, PointerEventData?> Select = static (h, d) => h.OnSelect(d);
    internal static readonly Action<IDeselectHandler, PointerEventData?> Deselect = static (h, d) => h.OnDeselect(d);
}
