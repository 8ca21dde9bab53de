namespace Engine;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

/// <summary>Discrete steps, or continuous collision against other dynamic bodies too (static geometry is always continuous).</summary>
public enum CollisionDetectionMode2D { Discrete = 0, Continuous = 1 }

/// <summary>A 2D contact with another collider, as the collision callbacks receive it (reused after the callbacks).</summary>
public sealed class Collision2D
{
    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; } = null!;
    /// <summary>This side's collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>Velocity of this side relative to the other when the contact began.</summary>
    public Vector2 relativeVelocity { get; internal set; }
}

/// <summary>Settings of the 2D physics world of the running world.</summary>
public static class Physics2D
{
    private static PhysicsWorld2D W => World.Current.Physics2D;

    /// <summary>Global 2D gravity (default (0, -9.81)); whoever changes it restores it.</summary>
    public static Vector2 gravity
    {
        get => W.Gravity;
        set
        {
            if (!float.IsFinite(value.X + value.Y)) throw new ArgumentException("gravity must be finite", nameof(value));
            W.Gravity = value;
        }
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
