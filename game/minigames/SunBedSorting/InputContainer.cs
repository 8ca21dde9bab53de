using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;

/// <summary>
/// The touch surface over the play area: a press casts a ray from the camera and picks up the ring it hits
/// (when the ring may be moved), drags move it under the finger as <see cref="positionSetType"/> says, and the
/// release lets it go. One ring is held at a time, by the finger that picked it up: other fingers change nothing
/// meanwhile. A held ring is let go when the surface is switched off, so no ring stays lifted without a finger.
/// </summary>
public sealed class InputContainer : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    internal Camera cam = null!;
    internal PositionSetType positionSetType = PositionSetType.StaticY;
    [NonSerialized] private Plane _objPlane;
    [NonSerialized] private Vector3 _firstTouchPoint;
    [NonSerialized] private GameObject? _touchObj;
    [NonSerialized] private IInteractable? _touched;
    [NonSerialized] private int _pointerId;

    /// <summary>Below this sine of the ray's angle to the plane a ray counts as parallel to it and moves nothing.</summary>
    public const float ParallelSine = 1e-4f;

    /// <summary>The ring being dragged, or none.</summary>
    public GameObject? Held => _touchObj;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_touchObj != null) return;
        Ray ray = PointerRay(eventData.position);
        if (!Physics.Raycast(ray, out RaycastHit hit)) return;
        GameObject obj = hit.collider.gameObject;
        if (obj.GetComponent<IInteractable>() is not { } interactable || !interactable.AllowInteract()) return;
        _touchObj = obj;
        _touched = interactable;
        _pointerId = eventData.pointerId;
        Vector3 p = obj.transform.position;
        _objPlane = Plane.FromNormalAndPoint(-cam.transform.forward, p);
        _firstTouchPoint = _objPlane.Raycast(ray, out float enter) ? p - ray.GetPoint(enter) : Vector3.Zero;
        interactable.OnPointerDown();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_touchObj == null || eventData.pointerId != _pointerId) return;
        Ray ray = PointerRay(eventData.position);
        if (!_objPlane.Raycast(ray, out float enter)) return;
        Transform t = _touchObj.transform;
        if (Target(ray, enter, t.position) is { } to) t.position = to;
        _touched!.OnDrag();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.pointerId != _pointerId) return;
        Release();
    }

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (_touchObj == null) return;
        IInteractable touched = _touched!;
        _touchObj = null;
        _touched = null;
        touched.OnPointerUp();
    }

    /// <summary>The ray from the camera's near plane towards its far plane under a screen point.</summary>
    private Ray PointerRay(Vector2 screen)
    {
        Vector3 near = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, cam.nearClipPlane));
        Vector3 far = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, cam.farClipPlane));
        return new Ray(near, far - near);
    }

    /// <summary>
    /// Where the dragged object goes for a pointer ray: on the object's plane with the grab offset (free), or where
    /// the ray crosses the object's own height (static y) or depth (static z). A ray parallel to that height or
    /// depth, or one that crosses it behind the camera, never gets there: the object stays where it is.
    /// </summary>
    private Vector3? Target(Ray ray, float enter, Vector3 current)
    {
        Vector3 o = ray.origin, d = Vector3.Normalize(ray.direction);
        switch (positionSetType)
        {
            case PositionSetType.Free:
                return ray.GetPoint(enter) + _firstTouchPoint;
            case PositionSetType.StaticY:
            {
                // sin of the angle to the horizontal plane: -d.y for a ray going down.
                float sin = -d.Y;
                float t = (o.Y - current.Y) / sin;
                return MathF.Abs(sin) < ParallelSine || t < 0f || !float.IsFinite(t) ? null : o + d * t;
            }
            default:
            {
                // sin of the angle to the XY plane: d.z for a ray going forward.
                float sin = d.Z;
                float t = (o.Z - current.Z) / -sin;
                return MathF.Abs(sin) < ParallelSine || t < 0f || !float.IsFinite(t) ? null : o + d * t;
            }
        }
    }
}
