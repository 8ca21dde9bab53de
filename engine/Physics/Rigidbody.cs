namespace Engine;

/// <summary>
/// A simulated body: the colliders on its object and children (down to the next body) make its shape.
/// Gravity, drag, forces and moves are applied at the next fixed step; the transform follows the body after
/// each step, and a transform moved by game code moves the body (a teleport).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetectionMode;

    [NonSerialized] internal PhysicsBody3D? _body;
    [NonSerialized] internal Vector3 _pendingDv;
    [NonSerialized] internal Vector3 _pendingDw;
    [NonSerialized] internal bool _hasMovePosition, _hasMoveRotation;
    [NonSerialized] internal Vector3 _movePosition;
    [NonSerialized] internal Quaternion _moveRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 _velocity, _angularVelocity;

    /// <summary>Mass in kilograms (at least 1e-7).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(value, 1e-7f) : 1f;
            _body?.World.OnMassChanged(this);
        }
    }

    /// <summary>Linear drag: each fixed step multiplies the velocity by 1 - min(1, drag × dt).</summary>
    public float drag { get => _drag; set => _drag = MathF.Max(0f, value); }

    /// <summary>Angular drag, applied like <see cref="drag"/> to the angular velocity.</summary>
    public float angularDrag { get => _angularDrag; set => _angularDrag = MathF.Max(0f, value); }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (value) _body?.World.Wake(this);
        }
    }

    /// <summary>A kinematic body is moved only by its transform or <see cref="MovePosition"/>; it pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _body?.World.OnMotionTypeChanged(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            _body?.World.OnConstraintsChanged(this);
        }
    }

    /// <summary>Continuous modes sweep the body between steps so that it does not pass through thin geometry.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => _collisionDetectionMode;
        set
        {
            _collisionDetectionMode = value;
            _body?.World.OnCcdChanged(this);
        }
    }

    /// <summary>Linear velocity of the centre of mass (m/s). Setting it wakes the body; a kinematic body ignores it.</summary>
    public Vector3 velocity
    {
        get => _body != null ? _body.World.GetVelocity(_body) : _velocity;
        set
        {
            _velocity = value;
            _body?.World.SetVelocity(this, value);
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => _body != null ? _body.World.GetAngularVelocity(_body) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            _body?.World.SetAngularVelocity(this, value);
        }
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>The body's position (its transform's position).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Queues a velocity change for the next fixed step (see <see cref="ForceMode"/>).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        float dt = Time.fixedDeltaTime;
        _pendingDv += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Impulse => force / _mass,
            ForceMode.Acceleration => force * dt,
            _ => force,
        };
        if (_pendingDv != Vector3.Zero) _body?.World.Wake(this);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(force, transform.rotation), mode);

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next fixed step: a kinematic body travels there
    /// (pushing what is in the way), a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        _movePosition = position;
        _hasMovePosition = true;
        _body?.World.Wake(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        _body?.World.Wake(this);
    }

    public bool IsSleeping() => _body != null && _body.World.IsSleeping(_body);
    public void WakeUp() => _body?.World.Wake(this);
    public void Sleep() => _body?.World.Sleep(this);

    protected override void OnEnable() => World.Current.Physics3D.AddRigidbody(this);
    protected override void OnDisable() => World.Current.Physics3D.RemoveRigidbody(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
