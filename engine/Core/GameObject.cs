/*
 * Ties a name, tag, layer and activation state to a list of components whose slot 0 is kept for
 * the transform. SetActive changes the object's own flag and, when the parent chain is active,
 * hands over to Lifecycle, which updates the subtree and runs the callbacks. AddComponent attaches
 * required types first, then the component, and has Lifecycle wake it if the object is active in
 * the hierarchy. Component queries scan the list in order and skip destroyed entries; wider ones
 * climb the parent links or go through Hierarchy. Construction, SetActive and AddComponent demand
 * the main thread.
 */
namespace Engine;

/// <summary>A scene object: name, tag, layer, active state, a transform and components.</summary>
public sealed class GameObject : SceneObject
{
    private string _name;
    [NonSerialized] internal Transform _transform;
    [NonSerialized] internal readonly List<Component> _components = new(4);
    [NonSerialized] internal bool _activeSelf = true;
    /// <summary>
    /// True when this object and its whole parent chain are switched on; Lifecycle writes it for
    /// entire subtrees, so below an inactive object nothing is active.
    /// </summary>
    [NonSerialized] internal bool _activeInHierarchy;
    [NonSerialized] internal bool _persistent;
    [NonSerialized] internal Scene? _scene;
    private int _layer;

    public string tag = "Untagged";

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, null, true) { }

    public GameObject(string name, params Type[] components) : this(name, components, true) { }

    /// <summary>
    /// With register false the object joins no scene and stays inactive in the hierarchy, so the
    /// components added here get no Awake yet.
    /// </summary>
    internal GameObject(string name, Type[]? components, bool register, bool active = true)
    {
        World.RequireMainThread();
        _name = name;
        _activeSelf = active;
        Type? transformType = null;
        // The transform has to exist before any other component, so the list is scanned for its
        // type first. If several transform types are listed, the last one wins.
        if (components != null)
            foreach (Type t in components)
                if (typeof(Transform).IsAssignableFrom(t)) transformType = t;
        _transform = transformType != null ? (Transform)Activator.CreateInstance(transformType)! : new Transform();
        _transform._gameObject = this;
        _components.Add(_transform);
        if (register)
        {
            World w = World.Current;
            w.Scene.AddRoot(this);
            // Set before the components are added, because AddComponent reads it to decide whether
            // to run Awake at once.
            _activeInHierarchy = _activeSelf;
        }
        if (components != null)
            foreach (Type t in components)
                if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    public override string name { get => _name; set => _name = value ?? ""; }

    public Transform transform => _transform;
    public GameObject gameObject => this;

    /// <summary>Layer number 0..31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            // The cast folds both bounds into one test: -1 becomes 4294967295 and fails just as 32
            // does.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public bool isPersistent => _persistent;
    /// <summary>
    /// Asks the root, because AddRoot sets _scene on the object it adds to the root list and
    /// RemoveRoot clears it.
    /// </summary>
    public Scene? scene => _transform.root.gameObject._scene;

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        World.RequireMainThread();
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        Transform? p = _transform._parent;
        // A root has no parent to ask, so being in a scene counts as an active parent. Under an
        // inactive parent only the flag changes; Activate reads it later, when the ancestor is
        // switched on.
        bool parentActive = p == null ? _scene != null : p.gameObject._activeInHierarchy;
        if (parentActive)
        {
            if (value) Lifecycle.Activate(this);
            else Lifecycle.Deactivate(this);
        }
        // Runs even if the parent is inactive, and goes to the parent read before the callbacks,
        // which may have moved this object.
        p?.OnChildrenChanged();
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        World.RequireMainThread();
        if (_destroyed) throw new InvalidOperationException($"AddComponent on destroyed object '{_name}'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type", nameof(type));
        // An object has one transform, so a transform type is never appended: the present one is
        // returned if it already fits, otherwise it is replaced.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(_transform)) return _transform;
            var nt = (Transform)Activator.CreateInstance(type)!;
            ReplaceTransform(nt);
            return nt;
        }
        // Requirements are added recursively and first, so on an active object their Awake has run
        // before this component's. GetComponent matches by type compatibility, so a subclass of
        // the required type is enough.
        foreach (Type req in ComponentTypeInfo.Get(type).Required)
            if (GetComponent(req) == null) AddComponent(req);
        var c = (Component)Activator.CreateInstance(type)!;
        c._gameObject = this;
        _components.Add(c);
        // Comes after the component is linked and listed, since its Awake may already look up
        // siblings. On an inactive object Awake waits for Activate.
        if (_activeInHierarchy) Lifecycle.OnAddedToActive(c);
        return c;
    }

    /// <summary>Attaches without any lifecycle callback (used while cloning).</summary>
    internal void AttachRaw(Component c)
    {
        c._gameObject = this;
        // A transform takes over slot 0 from the one the constructor made, so the object never
        // lists two.
        if (c is Transform t) { _transform = t; _components[0] = t; }
        else _components.Add(c);
    }

    /// <summary>
    /// Swaps in another transform that inherits the pose, parent, children and sibling position.
    /// The root list holds GameObjects, so a root needs no change there.
    /// </summary>
    internal void ReplaceTransform(Transform nt)
    {
        Transform old = _transform;
        nt._gameObject = this;
        nt.CopyPoseFrom(old);
        nt._parent = old._parent;
        nt._children.AddRange(old._children);
        foreach (Transform ch in nt._children) ch._parent = nt;
        if (old._parent != null)
        {
            int i = old._parent._children.IndexOf(old);
            // Written into the same slot, so the order of siblings stays as it was.
            old._parent._children[i] = nt;
        }
        // Cuts the old transform off, so a reference still held to it no longer reaches the live
        // hierarchy and IsAlive reports false.
        old._children.Clear();
        old._parent = null;
        old._destroyed = true;
        _transform = nt;
        _components[0] = nt;
        nt.MarkDirty();
        nt.OnParentChanged(true);
    }

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Hierarchy.FindInChildren<T>(this, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        Hierarchy.CollectInChildren(this, r, includeInactive);
        return r.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        Hierarchy.CollectInChildren(this, results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = _transform; t != null; t = t._parent)
        {
            GameObject go = t.gameObject;
            // Skips this object but keeps climbing. The walk starts at the object itself, so its
            // own components are found before any ancestor's.
            if (!includeInactive && !go._activeInHierarchy) continue;
            T? c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        for (Transform? t = _transform; t != null; t = t._parent)
        {
            GameObject go = t.gameObject;
            if (!includeInactive && !go._activeInHierarchy) continue;
            foreach (Component c in go._components)
                if (c is T x && !c._destroyed) r.Add(x);
        }
        return r.ToArray();
    }

    internal int ComponentCount => _components.Count;
    internal Component ComponentAt(int i) => _components[i];

    /// <summary>The first active object with this name; a name with '/' is a path from a root.</summary>
    public static GameObject? Find(string name) => World.Current.Scene.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.Scene.FindByTag(tag);
}
