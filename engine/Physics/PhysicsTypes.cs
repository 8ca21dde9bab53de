namespace Engine;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> turns its vector into a velocity change.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over one fixed step: dv = F dt / m.</summary>
    Force = 0,
    /// <summary>An impulse in newton-seconds: dv = F / m.</summary>
    Impulse = 1,
    /// <summary>A velocity change, whatever the mass: dv = F.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration over one fixed step, whatever the mass: dv = F dt.</summary>
    Acceleration = 5,
}

/// <summary>Axes along or around which a body may not move (world axes).</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}

/// <summary>Discrete steps, or swept (continuous) collision for fast bodies.</summary>
public enum CollisionDetectionMode { Discrete = 0, Continuous = 1, ContinuousDynamic = 2, ContinuousSpeculative = 3 }

/// <summary>Whether a query sees trigger colliders: the global setting, never, or always.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.transform;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>One point of a contact; the normal points from the other collider towards this one.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public Collider thisCollider;
    public Collider otherCollider;
}

/// <summary>
/// A contact with another collider, as the collision callbacks receive it. The engine reuses these objects
/// after the callbacks of a step have run: copy what you need instead of keeping the object.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>Velocity of this collider's body relative to the other's, when the contact began.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public int contactCount => _contacts.Count;
    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>Copies the contact points into <paramref name="results"/>; returns their number.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        results.AddRange(_contacts);
        return _contacts.Count;
    }

    /// <summary>A new array of the contact points (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] contacts => _contacts.ToArray();

    internal void Reset(Collider other, Vector3 relVel)
    {
        collider = other;
        relativeVelocity = relVel;
        _contacts.Clear();
    }

    internal void AddContact(in ContactPoint p) => _contacts.Add(p);
}
