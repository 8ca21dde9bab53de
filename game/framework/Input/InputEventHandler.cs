using Engine;

/// <summary>
/// Relays the pointer-event system's down, drag and up on its object (a UI graphic, or a collider seen by a
/// camera with a pointer ray caster) as events carrying the whole pointer data. Disabled, it hears nothing.
/// </summary>
public sealed class InputEventHandler : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public event Action<PointerEventData>? PointerDowned;
    public event Action<PointerEventData>? PointerDragged;
    public event Action<PointerEventData>? PointerUpped;

    public void OnPointerDown(PointerEventData eventData) => PointerDowned?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => PointerUpped?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => PointerDragged?.Invoke(eventData);
}

/// <summary>Relays down, drag and up on its object as the pointer's screen position (x, y, 0) in pixels.</summary>
public class UIInputEventHandler : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public event Action<Vector3>? PointerDowned;
    public event Action<Vector3>? PointerDragged;
    public event Action<Vector3>? PointerUpped;

    private static Vector3 At(PointerEventData d) => new(d.position.X, d.position.Y, 0f);

    public void OnPointerDown(PointerEventData eventData) => PointerDowned?.Invoke(At(eventData));

    public void OnPointerUp(PointerEventData eventData) => PointerUpped?.Invoke(At(eventData));

    public void OnDrag(PointerEventData eventData) => PointerDragged?.Invoke(At(eventData));
}

/// <summary>
/// Base of the game's tappable and draggable objects: wires itself to the <see cref="InputEventHandler"/> on
/// its own object before its first frame and turns its three events into the three virtual operations.
/// <see cref="DeactivateController"/> switches the relay off so no pointer event reaches the object.
/// Subclasses that override <see cref="Awake"/> or <see cref="Start"/> call the base as well.
/// </summary>
public abstract class PlayerInputBase : MonoBehaviour
{
    [NonSerialized] protected InputEventHandler? inputEventHandler;
    protected Vector3 velocity;

    private Action<PointerEventData>? _down, _drag, _up;

    protected override void Awake() => inputEventHandler = GetComponent<InputEventHandler>();

    protected override void Start()
    {
        if (inputEventHandler == null) return;
        inputEventHandler.PointerDowned += _down ??= OnObjectSelected;
        inputEventHandler.PointerDragged += _drag ??= OnObjectDragged;
        inputEventHandler.PointerUpped += _up ??= OnObjectReleased;
    }

    protected override void OnDestroy()
    {
        if (inputEventHandler == null || !inputEventHandler.IsAlive) return;
        inputEventHandler.PointerDowned -= _down;
        inputEventHandler.PointerDragged -= _drag;
        inputEventHandler.PointerUpped -= _up;
    }

    /// <summary>Switches the relay on, then runs the subclass's per-activation set-up.</summary>
    public virtual void ActivateController()
    {
        if (inputEventHandler != null) inputEventHandler.enabled = true;
        InitOnActivate();
    }

    /// <summary>Switches the relay off: none of the three operations is called until <see cref="ActivateController"/>.</summary>
    public virtual void DeactivateController()
    {
        if (inputEventHandler != null) inputEventHandler.enabled = false;
    }

    public abstract void OnObjectDragged(PointerEventData pointerEventData);

    /// <summary>The pointer went down on the object.</summary>
    public abstract void OnObjectSelected(PointerEventData pointerEventData);

    /// <summary>The pointer went up.</summary>
    public abstract void OnObjectReleased(PointerEventData pointerEventData);

    /// <summary>Per-activation set-up of the subclass.</summary>
    public abstract void InitOnActivate();
}
