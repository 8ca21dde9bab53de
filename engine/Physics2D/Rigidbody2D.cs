namespace Engine;

/// <summary>
/// A simulated 2D body in the world's XY plane; the 2D colliders on its object and children make its shape.
/// The transform follows the body after each step; a transform moved by game code moves the body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private CollisionDetectionMode2D _collisionDetectionMode;

    [NonSerialized] internal PhysicsBody2D? _body;
    [NonSerialized] internal Vector2 _pendingDv;
    [NonSerialized] internal bool _hasMovePosition;
    [NonSerialized] internal Vector2 _movePosition;
    [NonSerialized] private Vector2 _velocity;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            _body?.World.OnBodySettingsChanged(this);
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            _body?.World.OnBodySettingsChanged(this);
        }
    }

    /// <summary>Multiplies the world's 2D gravity for this body.</summary>
    public float gravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; _body?.World.Wake(this); }
    }

    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); _body?.World.OnBodySettingsChanged(this); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); _body?.World.OnBodySettingsChanged(this); }
    }

    public bool freezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; _body?.World.OnBodySettingsChanged(this); }
    }

    /// <summary>Continuous also sweeps against other dynamic bodies (static geometry is always swept).</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set { _collisionDetectionMode = value; _body?.World.OnBodySettingsChanged(this); }
    }

    public Vector2 velocity
    {
        get => _body != null ? _body.World.GetVelocity(_body) : _velocity;
        set
        {
            _velocity = value;
            _body?.World.SetVelocity(this, value);
        }
    }

    internal Vector2 StoredVelocity => _velocity;

    public Vector2 position
    {
        get { Vector3 p = transform.position; return new Vector2(p.X, p.Y); }
        set => transform.position = new Vector3(value.X, value.Y, transform.position.Z);
    }

    /// <summary>Queues a velocity change for the next fixed step: a force over the step or an impulse.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic || !float.IsFinite(force.X + force.Y)) return;
        _pendingDv += mode == ForceMode2D.Impulse ? force / _mass : force * (Time.fixedDeltaTime / _mass);
        _body?.World.Wake(this);
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next fixed step.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X + position.Y)) return;
        _movePosition = position;
        _hasMovePosition = true;
        _body?.World.Wake(this);
    }

    public bool IsAwake() => _body != null && _body.J.Awake;
    public bool IsSleeping() => !IsAwake();
    public void WakeUp() => _body?.World.Wake(this);
    public void Sleep() { if (_body != null) _body.J.Awake = false; }

    protected override void OnEnable() => World.Current.Physics2D.AddRigidbody(this);
    protected override void OnDisable() => World.Current.Physics2D.RemoveRigidbody(this);
}
