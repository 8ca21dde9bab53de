/*
 * Provides the shared tools of the physics tests: a component that logs the callbacks it receives,
 * and builders for 3D boxes, spheres and bodies. The probes all append to one static list in the
 * order the callbacks arrive, and Folded picks out one object's entries by name. Objects in a
 * scene therefore need distinct names, and a test that reads the log should clear it before it
 * starts.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Records every physics callback of its object as "object:Callback(other)".</summary>
public sealed class PhysicsProbe : MonoBehaviour
{
    public static readonly List<string> Log = new();
    /// <summary>
    /// Optional hooks that let a test act inside the callback. They run after the entry is logged,
    /// so anything they cause is logged later.
    /// </summary>
    public Action<Collision>? onCollisionEnter;
    public Action<Collider>? onTriggerEnter;

    private void Add(string what, string other) => Log.Add($"{name}:{what}({other})");

    protected internal override void OnTriggerEnter(Collider other) { Add("TriggerEnter", other.name); onTriggerEnter?.Invoke(other); }
    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other.name);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other.name);
    protected internal override void OnCollisionEnter(Collision c) { Add("CollisionEnter", c.collider.name); onCollisionEnter?.Invoke(c); }
    protected internal override void OnCollisionStay(Collision c) => Add("CollisionStay", c.collider.name);
    protected internal override void OnCollisionExit(Collision c) => Add("CollisionExit", c.collider.name);
    /// <summary>
    /// The 2D callbacks recorded are enter and exit only, so a lasting 2D contact adds nothing
    /// between them.
    /// </summary>
    protected internal override void OnTriggerEnter2D(Collider2D other) => Add("TriggerEnter2D", other.name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Add("TriggerExit2D", other.name);
    protected internal override void OnCollisionEnter2D(Collision2D c) => Add("CollisionEnter2D", c.collider.name);
    protected internal override void OnCollisionExit2D(Collision2D c) => Add("CollisionExit2D", c.collider.name);

    /// <summary>The log of one object with runs of the same entry folded into one, then cleared.</summary>
    public static List<string> Folded(string objectName)
    {
        var r = new List<string>();
        foreach (string e in Log)
        {
            // The colon belongs to the prefix, so asking for "ball" does not also match entries of
            // "ball(Clone)".
            if (!e.StartsWith(objectName + ":", StringComparison.Ordinal)) continue;
            string s = e[(objectName.Length + 1)..];
            // Only neighbours among this object's own entries are folded, as other objects'
            // entries were skipped above. Enter, Stay, Stay, Exit becomes Enter, Stay, Exit, while
            // Enter, Exit, Enter keeps all three.
            if (r.Count == 0 || r[^1] != s) r.Add(s);
        }
        return r;
    }
}

/// <summary>Small builders for physics scenes.</summary>
public static class Scene3D
{
    /// <summary>
    /// The size is the full edge length, so Vector3.One reaches 0.5 from the centre on each side.
    /// No body is added; pass the result to Body for one that should move.
    /// </summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool probe = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        if (probe) go.AddComponent<PhysicsProbe>();
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false, bool probe = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (probe) go.AddComponent<PhysicsProbe>();
        return go;
    }

    /// <summary>
    /// Adds a new Rigidbody on each call, so call it once per object, after the collider has been
    /// built.
    /// </summary>
    public static Rigidbody Body(GameObject go, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        rb.isKinematic = kinematic;
        return rb;
    }
}
