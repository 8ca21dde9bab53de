namespace Engine;

/// <summary>
/// Base of what a canvas draws: a colour, and whether pointer hit tests stop at it (<see cref="raycastTarget"/>).
/// Graphics are drawn in hierarchy order, so later siblings and children are on top and are hit first.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.white;
    /// <summary>Pointer hit tests stop at this graphic (it "catches" touches even without a handler).</summary>
    public bool raycastTarget = true;
    [NonSerialized] internal Color _tint = Color.white;
    [NonSerialized] internal Selectable? _tintSource;
    [NonSerialized] internal float _hiddenAlpha = 1f;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The nearest enabled canvas above (or on) this graphic's object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t._parent)
            {
                Canvas? c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c._live) return c;
            }
            return null;
        }
    }

    /// <summary>Queues the layout this graphic takes part in (its preferred size changed).</summary>
    public void SetLayoutDirty()
    {
        if (IsActive()) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>The colour it is drawn with: its colour, the state tint of a selectable, and the alpha of the groups above.</summary>
    internal Color DrawColor(float alpha)
    {
        if (_tintSource != null) _tint = _tintSource._live ? _tintSource.StateTint() : Color.white;
        Color c = _color * _tint;
        c.a *= alpha * _hiddenAlpha;
        return c;
    }

    /// <summary>Adds its triangles and glyphs; <paramref name="space"/> takes world positions to the list's space.</summary>
    internal abstract void Emit(UiDrawList list, in Matrix4x4 space, float alpha);

    /// <summary>Whether a world ray meets this graphic (in its rectangle, facing the ray unless reversed ones count); how far along.</summary>
    internal virtual bool Contains(in Ray ray, bool ignoreReversed, out float distance)
    {
        if (!UiGeometry.ToLocal(rectTransform, ray, ignoreReversed, out Vector2 local, out distance)) return false;
        return rectTransform.rect.Contains(local);
    }

    protected override void OnEnable() => SetLayoutDirty();
    protected override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    protected internal override void OnTransformParentChanged() => SetLayoutDirty();
}

/// <summary>Clips the graphics below it to its rectangle (scroll views use one on their viewport).</summary>
public sealed class Mask : UIBehaviour
{
    /// <summary>Off: the graphic on the mask's own object is not drawn (it still clips, and still catches pointers).</summary>
    public bool showMaskGraphic = true;
}

/// <summary>Points and rectangles between screen and element space.</summary>
internal static class UiGeometry
{
    /// <summary>The ray a screen canvas is hit with: straight into the screen at a pixel.</summary>
    public static Ray ScreenRay(Vector2 point) => new(new Vector3(point, -1000f), new Vector3(0f, 0f, 1f));

    /// <summary>The ray a pointer at a pixel meets the element with: the screen ray, or its canvas's event camera's ray.</summary>
    public static Ray PointerRay(Transform element, Vector2 point)
    {
        Canvas? canvas = element.gameObject.GetComponentInParent<Canvas>();
        if (canvas == null || canvas.IsOverlay) return ScreenRay(point);
        Camera? cam = canvas.EventCamera;
        return cam != null ? cam.ScreenPointToRay(point) : ScreenRay(point);
    }

    /// <summary>
    /// Where a world ray meets the element's plane, in the element's local space, and how far along the ray;
    /// false when it misses the plane, meets it behind the origin, or (with <paramref name="ignoreReversed"/>)
    /// the element faces away from the ray.
    /// </summary>
    public static bool ToLocal(Transform t, in Ray ray, bool ignoreReversed, out Vector2 local, out float distance)
    {
        local = default;
        distance = 0f;
        Matrix4x4 toWorld = t.localToWorldMatrix;
        Vector3 n = Vector3.TransformNormal(new Vector3(0f, 0f, 1f), toWorld);
        if (ignoreReversed && Vector3.Dot(n, ray.direction) < 0f) return false;
        Matrix4x4 inv = t.worldToLocalMatrix;
        Vector3 o = Vector3.Transform(ray.origin, inv);
        Vector3 d = Vector3.TransformNormal(ray.direction, inv);
        if (MathF.Abs(d.Z) < 1E-9f) return false;
        float k = -o.Z / d.Z;
        if (k < 0f) return false;
        Vector3 p = o + d * k;
        local = new Vector2(p.X, p.Y);
        distance = (Vector3.Transform(p, toWorld) - ray.origin).Length();
        return true;
    }

    /// <summary>The axis-aligned bounds of a rectangle in the list's space.</summary>
    public static Rect Bounds(RectTransform rt, in Matrix4x4 space)
    {
        Rect r = rt.rect;
        Matrix4x4 m = rt.localToWorldMatrix * space;
        Vector2 a = Xy(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m));
        Vector2 b = Xy(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m));
        Vector2 c = Xy(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m));
        Vector2 d = Xy(Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m));
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    public static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
