using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// Base of the 3D colliders. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or an
/// ancestor (several colliders make one compound body); without one it is a static collider that follows
/// its transform wherever game code moves it.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    [NonSerialized] internal ColliderShape? _shape;
    [NonSerialized] internal PhysicsBody3D? _body;
    [NonSerialized] internal int _id;
    [NonSerialized] internal int _syncedVersion = -1;
    [NonSerialized] internal Vector3 _shapeScale;
    [NonSerialized] internal int _triggerSlot = -1;

    /// <summary>A trigger reports overlaps (enter, stay, exit) and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _body?.World.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The body this collider moves with (null for a static collider).</summary>
    public Rigidbody? attachedRigidbody => _body?.Owner;

    /// <summary>The world-space box around the collider as its transform stands now (zero size while disabled).</summary>
    public Bounds bounds
    {
        get
        {
            if (!isActiveAndEnabled) return new Bounds(transform.position, Vector3.Zero);
            return ComputeBounds(transform.TransformPoint(_center), transform.rotation, transform.lossyScale);
        }
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (_body == null || _shape == null) return false;
        return _body.World.RaycastOne(this, ray, maxDistance, out hitInfo);
    }

    protected override void OnEnable() => World.Current.Physics3D.AddCollider(this);
    protected override void OnDisable() => World.Current.Physics3D.RemoveCollider(this);

    /// <summary>Called by subclasses when a size parameter changes.</summary>
    internal void ShapeChanged() => _body?.World.OnShapeChanged(this);

    /// <summary>The Jitter shape for the given world scale, centred at the origin, axis along local Y.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 lossyScale);

    /// <summary>Rotation from the shape's own frame (axis along Y) to the collider's local frame.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal abstract Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 lossyScale);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal const float MinExtent = 1e-4f;
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal Vector3 ScaledSize(Vector3 scale) => Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MinExtent));

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        Vector3 s = ScaledSize(lossyScale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 lossyScale)
    {
        Vector3 h = ScaledSize(lossyScale) * 0.5f;
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Bounds(worldCenter, e * 2f);
    }
}

/// <summary>A sphere of <see cref="radius"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal float ScaledRadius(Vector3 scale) => MathF.Max(MathF.Abs(_radius) * MaxAbs(scale), MinExtent);

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new SphereShape(ScaledRadius(lossyScale));

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 lossyScale)
        => new(worldCenter, new Vector3(2f * ScaledRadius(lossyScale)));
}

/// <summary>A capsule of total <see cref="height"/> (caps included) along the local axis <see cref="direction"/> (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "direction is 0 (x), 1 (y) or 2 (z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Scaled radius and the length of the straight part between the caps.</summary>
    internal (float radius, float length) Scaled(Vector3 scale)
    {
        float axis = _direction switch { 0 => MathF.Abs(scale.X), 2 => MathF.Abs(scale.Z), _ => MathF.Abs(scale.Y) };
        float radial = _direction switch
        {
            0 => MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)),
            2 => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            _ => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
        };
        float r = MathF.Max(MathF.Abs(_radius) * radial, MinExtent);
        float h = MathF.Max(MathF.Abs(_height) * axis, 2f * r);
        return (r, h - 2f * r);
    }

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        (float r, float len) = Scaled(lossyScale);
        return new CapsuleShape(r, len);
    }

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 lossyScale)
    {
        (float r, float len) = Scaled(lossyScale);
        Vector3 axis = Vector3.Transform(Vector3.UnitY, rotation * AxisRotation) * (len * 0.5f);
        var b = new Bounds(worldCenter + axis, new Vector3(2f * r));
        b.Encapsulate(new Bounds(worldCenter - axis, new Vector3(2f * r)));
        return b;
    }
}
