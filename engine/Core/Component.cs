namespace Engine;

/// <summary>Something attached to a <see cref="GameObject"/>. Lifecycle methods are virtual and called by the frame loop.</summary>
public abstract class Component : SceneObject
{
    [NonSerialized] internal GameObject _gameObject = null!;
    [NonSerialized] internal bool _awoken;
    [NonSerialized] internal bool _live;       // OnEnable ran and OnDisable has not
    [NonSerialized] internal bool _started;
    [NonSerialized] internal bool _startQueued;
    [NonSerialized] internal int _fixedIndex = -1, _updateIndex = -1, _lateIndex = -1;
    [NonSerialized] internal int _sequence;
    [NonSerialized] private ComponentTypeInfo? _info;

    internal ComponentTypeInfo Info => _info ??= ComponentTypeInfo.Get(GetType());

    public GameObject gameObject => _gameObject;
    public Transform transform => _gameObject._transform;

    public override string name { get => _gameObject.name; set => _gameObject.name = value; }
    public string tag { get => _gameObject.tag; set => _gameObject.tag = value; }
    public bool CompareTag(string t) => _gameObject.tag == t;

    /// <summary>Whether the component counts as enabled (only behaviours can be switched off).</summary>
    internal virtual bool EnabledFlag => true;

    /// <summary>True while the component is enabled on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _live;

    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => _gameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInParent<T>(includeInactive);

    // ----- lifecycle (override what you need) -----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Engine components can refine what Instantiate copies; the default copies every serialisable field.</summary>
    internal virtual void AfterClone(Component source) { }
}

/// <summary>A component that can be enabled and disabled.</summary>
public abstract class Behaviour : Component
{
    [NonSerialized] private bool _enabled = true;

    internal override bool EnabledFlag => _enabled;

    public bool enabled
    {
        get => _enabled;
        set
        {
            World.RequireMainThread();
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed) return;
            Lifecycle.Refresh(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;
}

/// <summary>Execution order of a component type: lower runs first (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DefaultExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}

/// <summary>Adding this component first adds the listed ones when they are missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;
}
