/*
 * Stores each object's pose relative to its parent and works out the world pose only when it is
 * read. Setters of world values convert them into the parent's frame, store the local result and
 * mark the whole subtree stale. The next world getter climbs to the nearest ancestor with a valid
 * cache and rebuilds matrix, rotation and scale from there down. SetParent changes both ends of a
 * parent link together, keeps the scene's root list in step, runs the hooks and then switches the
 * object on or off through Lifecycle.
 */
namespace Engine;

public enum Space { World = 0, Self = 1 }

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// The three local values are the source of truth, and the world values are derived from them
    /// and the parent chain. A direct write must be followed by MarkDirty once a world value has
    /// been cached, or getters keep returning the old one.
    /// </summary>
    [NonSerialized] internal Vector3 _localPosition;
    [NonSerialized] internal Quaternion _localRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 _localScale = Vector3.One;
    [NonSerialized] internal Transform? _parent;
    /// <summary>
    /// List order is sibling order, and each entry's _parent points back to this transform.
    /// </summary>
    [NonSerialized] internal readonly List<Transform> _children = new();

    /// <summary>
    /// A transform with a valid cache has only ancestors with valid caches: marking goes down the
    /// tree, rebuilding goes up first. That is why EnsureWorld can stop at the first clean one.
    /// </summary>
    [NonSerialized] private bool _dirty = true;
    /// <summary>
    /// Tracked apart from _dirty so that the matrix inversion is paid for only when a
    /// world-to-local conversion is asked for.
    /// </summary>
    [NonSerialized] private bool _inverseDirty = true;
    [NonSerialized] private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    [NonSerialized] private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    [NonSerialized] private Quaternion _worldRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _lossyScale = Vector3.One;
    [NonSerialized] private int _version;

    /// <summary>Set whenever the pose changes; game code may reset it.</summary>
    [NonSerialized] public bool hasChanged = true;

    /// <summary>Increases whenever the world pose of this transform changes (also through a parent).</summary>
    public int version => _version;

    // ----- local pose -----

    public Vector3 localPosition
    {
        get => _localPosition;
        set { World.RequireMainThread(); _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { World.RequireMainThread(); _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { World.RequireMainThread(); _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // ----- world pose -----

    public Vector3 position
    {
        get { EnsureWorld(); return _localToWorld.Translation; }
        set
        {
            World.RequireMainThread();
            // Under a parent at (10,0,0) with scale 2 and no rotation, setting (14,0,0) stores
            // (2,0,0).
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            World.RequireMainThread();
            Quaternion v = Quaternion.Normalize(value);
            // Undoes the product in EnsureWorld, where world = parent * local, so local =
            // inverse(parent) * world.
            _localRotation = _parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * v);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 lossyScale { get { EnsureWorld(); return _lossyScale; } }

    /// <summary>
    /// Each setter marks the subtree once, so a call raises version by two. Position does not
    /// depend on this transform's own rotation, so the order does not affect the result.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.rotation = rotation;
        this.position = position;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        World.RequireMainThread();
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        MarkDirty();
    }

    public Vector3 forward
    {
        get => Vector3.Transform(new Vector3(0, 0, 1), rotation);
        // The new rotation is built from the given direction alone; any roll the transform had
        // around it is lost.
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(new Vector3(1, 0, 0), rotation);
        set => rotation = Quaternion.FromToRotation(new Vector3(1, 0, 0), value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(new Vector3(0, 1, 0), rotation);
        set => rotation = Quaternion.FromToRotation(new Vector3(0, 1, 0), value);
    }

    public Matrix4x4 localToWorldMatrix { get { EnsureWorld(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (_inverseDirty)
            {
                // Inversion fails for a singular matrix, for instance when one scale axis is 0.
                // Identity then stands in, so the inverse point and vector conversions return
                // their input unchanged.
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>
    /// Points take scale, rotation and translation; directions take rotation only; vectors take
    /// scale and rotation. For a root at (5,0,0) with scale 2 and no rotation, (1,0,0) becomes
    /// (7,0,0) as a point, (1,0,0) as a direction and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>
    /// Self turns the offset by the world rotation but does not scale it, so one unit is one world
    /// unit even on a scaled object.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulers);
        // Multiplying on the right applies q before the existing rotation, hence around the
        // object's own axes; multiplying on the left applies it afterwards, around world axes.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        Vector3 pos = position;
        // Turns the offset from the pivot, then adds the pivot back. A half turn about y around
        // (1,0,0) takes (3,0,0) to (-1,0,0): offset (2,0,0) becomes (-2,0,0).
        position = point + Vector3.Transform(pos - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, new Vector3(0, 1, 0));

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        // A target closer than about 1E-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (d.LengthSquared() < 1E-12f) return;
        rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, new Vector3(0, 1, 0));
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ----- hierarchy -----

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        return gameObject._scene?.RootIndex(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        World.RequireMainThread();
        // Roots have no parent list; their order is kept by the scene, and without a scene the
        // call does nothing.
        if (_parent == null) { gameObject._scene?.MoveRoot(gameObject, index); return; }
        List<Transform> list = _parent._children;
        list.Remove(this);
        // The clamp uses the count after removal, so int.MaxValue on the first of four siblings
        // gives index 3, the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform parent)
    {
        // The walk starts at this transform, so it counts as a child of itself. SetParent relies
        // on that to refuse parenting an object to itself.
        for (Transform? t = this; t != null; t = t._parent)
            if (t == parent) return true;
        return false;
    }

    /// <summary>A child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walked segment by segment over the string itself: a lookup allocates nothing (animators look their
        // curves' nodes up again each time they are switched on).
        Transform current = this;
        ReadOnlySpan<char> rest = path;
        // "Arm/Hand" yields "Arm", then "Hand". Empty segments are skipped, so "Arm//Hand" works
        // alike and an empty path returns this transform.
        while (!rest.IsEmpty)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.IsEmpty) continue;
            Transform? next = null;
            // The first sibling with the name wins and there is no backtracking: if it lacks the
            // rest of the path, the result is null even when a later namesake has it.
            foreach (Transform c in current._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        World.RequireMainThread();
        // An unchanged parent needs no work, except for an object with neither parent nor scene:
        // SetParent(null) must go on to register it as a root.
        if (newParent == _parent && (newParent != null || gameObject._scene != null)) return;
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{name}' under its own descendant '{newParent.name}'");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose has to be read before relinking, because the getters go through _parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        GameObject go = gameObject;
        bool wasActive = go._activeInHierarchy;

        Transform? oldParent = _parent;
        if (_parent != null) _parent._children.Remove(this);
        else go._scene?.RemoveRoot(go);
        _parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else World.Current.Scene.AddRoot(go);

        if (worldPositionStays)
        {
            if (newParent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                // Only the new parent's cached world values are used here; this transform's own
                // are still those of the old place until MarkDirty below.
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
                _localPosition = newParent.InverseTransformPoint(wp);
            }
        }
        MarkDirty();
        OnParentChanged(worldPositionStays);
        oldParent?.OnChildrenChanged();
        newParent?.OnChildrenChanged();

        // An object is active only if its own switch is on and its parent is active, or, for a
        // root, if it belongs to a scene. Comparing with the state saved before the move calls
        // Lifecycle only on a real change.
        bool nowActive = go._activeSelf && (newParent == null ? go._scene != null : newParent.gameObject._activeInHierarchy);
        if (nowActive && !wasActive) Lifecycle.Activate(go);
        else if (!nowActive && wasActive) Lifecycle.Deactivate(go);
    }

    public void DetachChildren()
    {
        // SetParent removes the child from this list, so going backwards keeps the indexes still
        // to be visited valid.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    /// <summary>
    /// Enumerates a copy, so a loop body may reparent or destroy children without breaking the
    /// enumeration.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => _children.ToList().GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Hook for transforms that care about their parent (UI rects); the local pose is already set.</summary>
    internal virtual void OnParentChanged(bool worldPositionStays) { }
    /// <summary>
    /// Hook for transforms that care about their children (UI layouts): a child was added, removed, destroyed,
    /// moved among its siblings or switched on or off.
    /// </summary>
    internal virtual void OnChildrenChanged() { }

    // ----- internals -----

    private static float Div(float a, float b) => MathF.Abs(b) < 1E-12f ? a : a / b;

    /// <summary>
    /// Copies the local values only: no stale marking, version step or hooks. A transform whose
    /// world pose was never read still starts out dirty and computes it from the copied values.
    /// </summary>
    internal void CopyPoseFrom(Transform o)
    {
        _localPosition = o._localPosition;
        _localRotation = o._localRotation;
        _localScale = o._localScale;
    }

    internal void MarkDirty() => MarkDirtyRecursive(this);

    private static void MarkDirtyRecursive(Transform t)
    {
        t._dirty = true;
        t._inverseDirty = true;
        t._version++;
        t.hasChanged = true;
        List<Transform> ch = t._children;
        // Descends even into children already marked, since version and hasChanged must register
        // every change, not just the first since the last read. The cost grows with the subtree.
        for (int i = 0; i < ch.Count; i++) MarkDirtyRecursive(ch[i]);
    }

    private void EnsureWorld()
    {
        if (!_dirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        // Vectors multiply from the left, so scale acts first, then rotation, then this
        // translation, and the parent's matrix comes last in the product below.
        local.Translation = _localPosition;
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            Vector3 ps = _parent._lossyScale;
            // Multiplied axis by axis without regard to rotation, so under a rotated, unevenly
            // scaled parent it only approximates the matrix's real scale.
            _lossyScale = new Vector3(ps.X * _localScale.X, ps.Y * _localScale.Y, ps.Z * _localScale.Z);
        }
        _dirty = false;
        _inverseDirty = true;
    }
}
