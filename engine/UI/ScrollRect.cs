/*
 * Turns pointer drags, wheel steps and leftover speed into changes of the content's anchored
 * position. Bounds measures view and content in one space, and CalculateOffset derives from it the
 * correction that brings the content back over the view. Dragging places the content directly
 * while LateUpdate samples its speed; after release LateUpdate coasts on that speed or springs
 * back. Moves go through SetContentPosition, which drops the axes switched off and raises the
 * event.
 */
namespace Engine;

/// <summary>
/// A scroll view: dragging (or the mouse wheel) moves its <see cref="content"/> inside its
/// <see cref="viewport"/>, within the content's bounds (elastic at the ends, or clamped), with inertia after
/// a flick. Put a <see cref="Mask"/> on the viewport to clip the content to it. <see cref="onValueChanged"/>
/// reports the normalized position whenever the content moves.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public sealed class ScrollRectEvent : UIEvent<Vector2> { }

    public RectTransform? content;
    /// <summary>The visible area (this object's rectangle when none).</summary>
    public RectTransform? viewport;
    public bool horizontal;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>How quickly content dragged past an end springs back (seconds, roughly).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 30f;

    /// <summary>
    /// Content speed in anchored units per second: sampled while dragging, spent while coasting,
    /// and also the running speed that SmoothDamp needs between frames when springing back.
    /// </summary>
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    /// <summary>
    /// The two start values are taken together when a drag begins, the pointer in the view's space
    /// and the content as an anchored position; the previous position is last frame's, for
    /// measuring speed.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStart, _contentStart, _prevPosition;
    [NonSerialized] private bool _hasPrev;

    public ScrollRectEvent onValueChanged { get; set; } = new();

    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    private RectTransform View => viewport != null ? viewport : rectTransform;

    /// <summary>0..1 along each axis: 0 shows the content's left or bottom end, 1 its right or top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        // The axes are set one after the other, so listeners can be called twice, the first time
        // with the old vertical value.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>Stops the coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ----- bounds -----

    /// <summary>The content's rectangle in the viewport's space, padded to the view where it is smaller.</summary>
    private void Bounds(out Rect view, out Rect contentBounds)
    {
        RectTransform v = View;
        view = v.rect;
        contentBounds = default;
        if (content == null) return;
        Matrix4x4 toView = content.localToWorldMatrix * v.worldToLocalMatrix;
        Rect r = content.rect;
        Vector2 a = UiGeometry.Xy(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), toView));
        Vector2 b = UiGeometry.Xy(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), toView));
        // Min and max are sorted again because a negative scale swaps the two corners.
        Vector2 min = Vector2.Min(a, b), max = Vector2.Max(a, b);
        Vector2 size = max - min, centre = (min + max) * 0.5f;
        Vector2 excess = view.size - size;
        Vector2 pivot = content.pivot;
        // Padding grows away from the pivot, so small content has one resting place. With a view
        // 100 high, content 40 high and pivot Y 1, the excess is 60, the centre drops by 30 and
        // the top edge stays where it was.
        if (excess.X > 0f) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = view.width; }
        if (excess.Y > 0f) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = view.height; }
        contentBounds = new Rect(centre - size * 0.5f, size);
    }

    /// <summary>How far the content must move so that, moved by <paramref name="delta"/>, it covers the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Zero means that no correction is needed, which is also the answer for unrestricted
        // movement; callers can add the result without checking the mode.
        if (movementType == MovementType.Unrestricted || content == null) return Vector2.Zero;
        Bounds(out Rect view, out Rect b);
        Vector2 offset = Vector2.Zero;
        if (horizontal)
        {
            float min = b.xMin + delta.X, max = b.xMax + delta.X;
            // Bounds makes the box at least as large as the view, so a gap opens at one end at
            // most. The 0.001 tolerance keeps rounding errors from counting as a gap and
            // restarting the spring.
            if (min > view.xMin + 0.001f) offset.X = view.xMin - min;
            else if (max < view.xMax - 0.001f) offset.X = view.xMax - max;
        }
        if (vertical)
        {
            float min = b.yMin + delta.Y, max = b.yMax + delta.Y;
            if (max < view.yMax - 0.001f) offset.Y = view.yMax - max;
            else if (min > view.yMin + 0.001f) offset.Y = view.yMin - min;
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        Bounds(out Rect view, out Rect b);
        float bMin = axis == 0 ? b.xMin : b.yMin, vMin = axis == 0 ? view.xMin : view.yMin;
        float span = (axis == 0 ? b.width - view.width : b.height - view.height);
        // Nothing to scroll: the division is avoided and the answer is one of the two ends.
        // Otherwise, with a view 100 high from 0 and content 300 high from -200, the result is 200
        // / 200 = 1, the top.
        if (span <= 0f) return vMin > bMin ? 1f : 0f;
        return (vMin - bMin) / span;
    }

    private void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        Bounds(out Rect view, out Rect b);
        float span = axis == 0 ? b.width - view.width : b.height - view.height;
        float bMin = axis == 0 ? b.xMin : b.yMin, vMin = axis == 0 ? view.xMin : view.yMin;
        // Solves GetNormalized for the content's lower edge. The value is not clamped here, so one
        // outside 0..1 places the content past its end; in the elastic and clamped modes
        // LateUpdate then brings it back.
        float target = vMin - value * span;
        float move = target - bMin;
        if (MathF.Abs(move) < 0.001f) return;
        Vector2 ap = content.anchoredPosition;
        if (axis == 0) ap.X += move;
        else ap.Y += move;
        SetContentPosition(ap);
    }

    private void SetContentPosition(Vector2 p)
    {
        if (content == null) return;
        if (!horizontal) p.X = content.anchoredPosition.X;
        if (!vertical) p.Y = content.anchoredPosition.Y;
        // Listeners hear only of real changes, so a resting view stays silent although LateUpdate
        // runs each frame.
        if (p == content.anchoredPosition) return;
        content.anchoredPosition = p;
        onValueChanged.Invoke(normalizedPosition);
    }

    // ----- pointer -----

    private bool LocalPointer(Vector2 screen, out Vector2 local)
        => UiGeometry.ToLocal(View, UiGeometry.PointerRay(View, screen), false, out local, out _);

    /// <summary>
    /// A press halts coasting before any drag has begun. Content past an end still springs back,
    /// since LateUpdate also acts on the offset alone.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        // Measured from the press, so the content stays under the finger (the drag threshold is not lost).
        if (!IsActive() || content == null || !LocalPointer(eventData.pressPosition, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content == null || !LocalPointer(eventData.position, out Vector2 local)) return;
        // Worked out from the start of the drag rather than from the last event, so corrections at
        // the ends do not add up and the content meets the pointer again on the way back.
        Vector2 position = _contentStart + (local - _pointerStart);
        Vector2 offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content exactly at its end, which is final for clamped movement. Elastic
        // movement then gives back part of the overshoot.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            Vector2 viewSize = View.rect.size;
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The speed is kept, and LateUpdate carries on from it.
    /// </summary>
    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || content == null) return;
        Vector2 delta = eventData.scrollDelta;
        // Anchored Y grows upwards, so a positive wheel step has to lower the content, which shows
        // what lies above.
        delta.Y *= -1f;
        if (vertical && !horizontal)
        {
            // With one axis on, the stronger wheel direction drives it: a delta of (3, 1) on a
            // vertical view moves the content by 3 notches, or 90 units at the default
            // sensitivity.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        Vector2 position = content.anchoredPosition + delta * scrollSensitivity;
        // The full correction applies in elastic mode too, so the wheel stops at the end without
        // stretching past it.
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.anchoredPosition);
        _velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    /// <summary>
    /// Resistance that grows with the pull: the result keeps the sign of the overshoot and stays
    /// below the view size. Pulled 100 past the end of a view of 200, the content shows about 43
    /// past it.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    // ----- coasting and springing back -----

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.unscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        // Neither branch runs for a zero time step, which would divide by zero in the speed
        // measurement below.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            Vector2 position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    // The target is the nearest valid position on this axis. The speed is passed
                    // by reference, so a flick that runs past the end flows into the spring
                    // without a jump.
                    p = Mathf.SmoothDamp(p, p + o, ref v, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // The power makes the decay independent of frame rate: at the default rate,
                    // 1000 units per second becomes 135 after one second, however many frames that
                    // took. Speeds below 1 are cut to zero so that coasting ends.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { _velocity.X = v; position.X = p; }
                else { _velocity.Y = v; position.Y = p; }
            }
            if (movementType == MovementType.Clamped)
            {
                // Checked again because the coasting step may have crossed an end. Only the axis
                // that hit loses its speed, so the other coasts on.
                Vector2 fix = CalculateOffset(position - content.anchoredPosition);
                position += fix;
                if (fix.X != 0f) _velocity.X = 0f;
                if (fix.Y != 0f) _velocity.Y = 0f;
            }
            SetContentPosition(position);
        }
        if (_dragging && inertia && dt > 0f && _hasPrev)
        {
            Vector2 newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            // Blending smooths uneven pointer steps: at 0.02 s per frame the speed moves 20%
            // towards the newest sample. Holding still before release therefore lets the speed
            // fade.
            _velocity = Vector2.LerpClamped(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Recorded on frames without a drag as well, so the first sample of a new drag covers one
        // frame and not the time since the last drag.
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }

    protected override void OnDisable()
    {
        // A drag cut off by disabling must not resume, nor old speed coast on, when the object is
        // enabled again.
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
