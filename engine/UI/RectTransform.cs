namespace Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent's rectangle), a pivot
/// (a fraction of its own), an anchored position (of the pivot, from the anchors' reference point) and a size
/// delta (its size minus the anchors' span). Its local position is the real one, so moving the transform by
/// any means moves the anchored position with it; when the parent's rectangle changes, the local position
/// follows so that the anchored position is kept. Under a screen-space canvas, world units are screen pixels.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    // The anchors' reference point (in the parent's rectangle space) that the local position is measured from.
    private Vector2 _refPoint;
    [NonSerialized] private Rect _rect = new(-50f, -50f, 100f, 100f);
    [NonSerialized] internal bool _layoutQueued;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect => _rect;

    /// <summary>
    /// A new object named <paramref name="name"/> with a rectangle, under <paramref name="parent"/> (on its layer;
    /// none: at the top of the scene), placed by its anchors, anchored position and size delta, with its pivot at
    /// its centre unless <paramref name="pivot"/> says otherwise. Anchors 0 and 1 with a size delta of 0 fill the parent.
    /// </summary>
    public static RectTransform Create(Transform? parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition,
        Vector2 sizeDelta, Vector2? pivot = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        if (parent != null)
        {
            rt.SetParent(parent, false);
            go.layer = parent.gameObject.layer;
        }
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
        return rt;
    }

    /// <summary>A new rectangle that fills <paramref name="parent"/>.</summary>
    public static RectTransform CreateFilling(Transform? parent, string name)
        => Create(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; World.RequireMainThread(); _anchorMin = value; Recalculate(true); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; World.RequireMainThread(); _anchorMax = value; Recalculate(true); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; World.RequireMainThread(); _pivot = value; Recalculate(true); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; World.RequireMainThread(); _sizeDelta = value; Recalculate(true); }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => new(_localPosition.X - _refPoint.X, _localPosition.Y - _refPoint.Y);
        set => localPosition = new Vector3(_refPoint.X + value.X, _refPoint.Y + value.Y, _localPosition.Z);
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, _localPosition.Z);
        set => localPosition = new Vector3(_refPoint.X + value.X, _refPoint.Y + value.Y, value.Z);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Vector2 offset = value - (anchoredPosition - _sizeDelta * _pivot);
            sizeDelta = _sizeDelta - offset;
            anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - (anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            sizeDelta = _sizeDelta + offset;
            anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parentSize = ParentRect.size;
        Vector2 sd = _sizeDelta;
        Set(ref sd, i, size - Get(parentSize, i) * (Get(_anchorMax, i) - Get(_anchorMin, i)));
        sizeDelta = sd;
    }

    /// <summary>Anchors to one edge of the parent, <paramref name="inset"/> away from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        Vector2 aMin = _anchorMin, aMax = _anchorMax, sd = _sizeDelta;
        Set(ref aMin, axis, anchor);
        Set(ref aMax, axis, anchor);
        Set(ref sd, axis, size);
        SetLayout(aMin, aMax, sd);
        Vector2 ap = anchoredPosition;
        float p = Get(_pivot, axis);
        Set(ref ap, axis, end ? -inset - size * (1f - p) : inset + size * p);
        anchoredPosition = ap;
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) throw new ArgumentException("needs an array of four", nameof(corners));
        Rect r = _rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners in world space (screen pixels under a screen-space canvas), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Sets anchors and size delta together, recalculating once (layout groups place children with it).</summary>
    internal void SetLayout(Vector2 aMin, Vector2 aMax, Vector2 sizeDelta)
    {
        if (aMin == _anchorMin && aMax == _anchorMax && sizeDelta == _sizeDelta) return;
        _anchorMin = aMin;
        _anchorMax = aMax;
        _sizeDelta = sizeDelta;
        Recalculate(true);
    }

    /// <summary>Places a root canvas: its centre, its size in canvas units and its scale.</summary>
    internal void SetCanvasRect(Vector2 center, Vector2 size, float scale)
        => SetCanvasPose(new Vector3(center, 0f), Quaternion.Identity, size, scale);

    /// <summary>Places a root canvas in the world: its centre, its rotation, its size in canvas units and its scale.</summary>
    internal void SetCanvasPose(Vector3 center, Quaternion rot, Vector2 size, float scale)
    {
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        Vector3 s = new(scale, scale, scale);
        if (_parent == null)
        {
            _localPosition = center;
            _localRotation = rot;
            _localScale = s;
            MarkDirty();
        }
        else
        {
            Vector3 ps = _parent.lossyScale;
            _localScale = new Vector3(Div(scale, ps.X), Div(scale, ps.Y), Div(scale, ps.Z));
            rotation = rot;
            position = center;
        }
        Recalculate(false);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1E-12f ? a : a / b;

    internal Rect ParentRect => _parent is RectTransform p ? p._rect : default;

    /// <summary>
    /// Brings the rectangle in line with the anchors, size and the parent's rectangle. With
    /// <paramref name="keepAnchored"/> the local position moves with the reference point, so the anchored
    /// position stays; without it, the anchored position is whatever the local position now says.
    /// </summary>
    internal void Recalculate(bool keepAnchored, bool wholeTree = false)
    {
        Rect pr = ParentRect;
        Vector2 aMin = pr.min + _anchorMin * pr.size;
        Vector2 aMax = pr.min + _anchorMax * pr.size;
        Vector2 size = aMax - aMin + _sizeDelta;
        Vector2 refPoint = aMin + (aMax - aMin) * _pivot;
        if (keepAnchored && refPoint != _refPoint)
        {
            _localPosition.X += refPoint.X - _refPoint.X;
            _localPosition.Y += refPoint.Y - _refPoint.Y;
            MarkDirty();
        }
        _refPoint = refPoint;
        var r = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        bool changed = r != _rect;
        if (!changed && !wholeTree) return;
        _rect = r;
        if (changed) NotifyComponents(Notice.Dimensions);
        List<Transform> children = _children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) c.Recalculate(true, wholeTree);
    }

    internal override void OnParentChanged(bool worldPositionStays)
    {
        UiSystem.HierarchyVersion++;
        Recalculate(!worldPositionStays, wholeTree: true);
        NotifyComponents(Notice.Parent);
    }

    internal override void OnChildrenChanged()
    {
        UiSystem.HierarchyVersion++;
        NotifyComponents(Notice.Children);
    }

    private enum Notice { Dimensions, Parent, Children }

    private void NotifyComponents(Notice notice)
    {
        GameObject go = _gameObject;
        if (go == null) return;
        List<Component> comps = go._components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is not UIBehaviour b || !b._live) continue;
            try
            {
                switch (notice)
                {
                    case Notice.Dimensions: b.OnRectTransformDimensionsChange(); break;
                    case Notice.Parent: b.OnTransformParentChanged(); break;
                    default: b.OnTransformChildrenChanged(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
