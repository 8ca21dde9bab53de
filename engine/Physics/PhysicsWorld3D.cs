namespace Engine;

/// <summary>The 3D physics of one world (bodies, colliders, contacts); stepped in the fixed phase.</summary>
internal sealed class PhysicsWorld3D
{
    internal void Step(float dt) { }
    internal void DispatchCallbacks() { }
}

/// <summary>Base of the 3D colliders.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}

/// <summary>A contact with another collider, as collision callbacks receive it.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.transform;
}

/// <summary>Queries and settings of the 3D physics world.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        return false;
    }
}
