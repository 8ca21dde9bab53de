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
