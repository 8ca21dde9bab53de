namespace Engine;

/// <summary>The 2D physics of one world; stepped in the fixed phase.</summary>
internal sealed class PhysicsWorld2D
{
    internal void Step(float dt) { }
    internal void DispatchCallbacks() { }
}

/// <summary>Base of the 2D colliders.</summary>
public abstract class Collider2D : Behaviour
{
    public bool isTrigger;
}

/// <summary>A 2D contact with another collider.</summary>
public sealed class Collision2D
{
    public Collider2D collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
}
