/*
 * Delivers a physics event to the MonoBehaviours of a game object. SendTrigger and SendCollision
 * map a 3D event's kind to one flag, then visit the collider's own object and, if it is a
 * different one, the object of the attached rigidbody; Send2D visits just the object it is given.
 * The loops ask Of whether a behaviour's type overrides the callback, and Of answers from a
 * per-type cache that Has fills by reflection. That cache is the state kept between calls.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Delivers physics callbacks to the behaviours of a collider's object and of its body's object (each object
/// once). As in the engine the game was written for, the callbacks also reach disabled behaviours; objects
/// that are inactive get none. A failing callback is logged and the others still run.
/// </summary>
internal static class PhysicsCallbacks
{
    /// <summary>
    /// One bit per callback, so a type's overrides fit in one value and testing for a callback is a
    /// single AND. A type that overrides OnTriggerEnter and OnCollisionEnter gets 1 | 8 = 9: 9
    /// &amp; 8 is non-zero, while 9 &amp; 2 is zero and the type is skipped for TriggerStay.
    /// </summary>
    [Flags]
    internal enum Kind
    {
        None = 0,
        TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4,
        CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
        TriggerEnter2D = 64, TriggerExit2D = 128, CollisionEnter2D = 256, CollisionExit2D = 512,
    }

    [NoStaticReset("a reflection cache per type; types are the same in every world")]
    private static readonly ConcurrentDictionary<Type, Kind> Overrides = new();

    /// <summary>
    /// Reflection runs when a type is first seen; later calls read the stored mask. Concurrent
    /// first calls may run the factory twice, but the mask depends on the type alone, so both get
    /// the same value.
    /// </summary>
    private static Kind Of(Type t) => Overrides.GetOrAdd(t, static type =>
    {
        Kind k = Kind.None;
        if (Has(type, "OnTriggerEnter", typeof(Collider))) k |= Kind.TriggerEnter;
        if (Has(type, "OnTriggerStay", typeof(Collider))) k |= Kind.TriggerStay;
        if (Has(type, "OnTriggerExit", typeof(Collider))) k |= Kind.TriggerExit;
        if (Has(type, "OnCollisionEnter", typeof(Collision))) k |= Kind.CollisionEnter;
        if (Has(type, "OnCollisionStay", typeof(Collision))) k |= Kind.CollisionStay;
        if (Has(type, "OnCollisionExit", typeof(Collision))) k |= Kind.CollisionExit;
        if (Has(type, "OnTriggerEnter2D", typeof(Collider2D))) k |= Kind.TriggerEnter2D;
        if (Has(type, "OnTriggerExit2D", typeof(Collider2D))) k |= Kind.TriggerExit2D;
        if (Has(type, "OnCollisionEnter2D", typeof(Collision2D))) k |= Kind.CollisionEnter2D;
        if (Has(type, "OnCollisionExit2D", typeof(Collision2D))) k |= Kind.CollisionExit2D;
        return k;
    });

    private static bool Has(Type t, string name, Type arg)
    {
        // Counts a method when it overrides MonoBehaviour's virtual one. The DeclaringType test
        // drops types that merely inherit the base version; the GetBaseDefinition test drops a
        // method that hides it with "new", which a call through MonoBehaviour would not reach.
        MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { arg }, null);
        return m != null && m.DeclaringType != typeof(MonoBehaviour) && m.GetBaseDefinition().DeclaringType == typeof(MonoBehaviour);
    }

    /// <summary>
    /// The discard arm stands for CollisionExit, so a new EventKind needs an arm of its own.
    /// </summary>
    private static Kind ToKind(PhysicsWorld3D.EventKind k) => k switch
    {
        PhysicsWorld3D.EventKind.TriggerEnter => Kind.TriggerEnter,
        PhysicsWorld3D.EventKind.TriggerStay => Kind.TriggerStay,
        PhysicsWorld3D.EventKind.TriggerExit => Kind.TriggerExit,
        PhysicsWorld3D.EventKind.CollisionEnter => Kind.CollisionEnter,
        PhysicsWorld3D.EventKind.CollisionStay => Kind.CollisionStay,
        _ => Kind.CollisionExit,
    };

    public static void SendTrigger(Collider self, Collider other, PhysicsWorld3D.EventKind kind)
    {
        Kind k = ToKind(kind);
        GameObject go = self.gameObject;
        SendTrigger(go, other, k);
        // A collider on a child of the body reports to both objects. When it sits on the body's
        // own object the second send is skipped, or its behaviours would be called twice.
        GameObject? bodyObject = self.attachedRigidbody?.gameObject;
        if (bodyObject != null && bodyObject != go) SendTrigger(bodyObject, other, k);
    }

    public static void SendCollision(Collider self, Collision collision, PhysicsWorld3D.EventKind kind)
    {
        Kind k = ToKind(kind);
        GameObject go = self.gameObject;
        SendCollision(go, collision, k);
        GameObject? bodyObject = self.attachedRigidbody?.gameObject;
        if (bodyObject != null && bodyObject != go) SendCollision(bodyObject, collision, k);
    }

    private static void SendTrigger(GameObject go, Collider other, Kind k)
    {
        // Count and component are read again on each pass, because a callback may add or remove
        // components.
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (!go._activeInHierarchy) return;
            if (go.ComponentAt(i) is not MonoBehaviour mb || mb._destroyed || (Of(mb.GetType()) & k) == 0) continue;
            try
            {
                if (k == Kind.TriggerEnter) mb.OnTriggerEnter(other);
                else if (k == Kind.TriggerStay) mb.OnTriggerStay(other);
                else mb.OnTriggerExit(other);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private static void SendCollision(GameObject go, Collision c, Kind k)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            // Tested inside the loop, so a callback that deactivates the object ends delivery to
            // the behaviours after it.
            if (!go._activeInHierarchy) return;
            if (go.ComponentAt(i) is not MonoBehaviour mb || mb._destroyed || (Of(mb.GetType()) & k) == 0) continue;
            try
            {
                if (k == Kind.CollisionEnter) mb.OnCollisionEnter(c);
                else if (k == Kind.CollisionStay) mb.OnCollisionStay(c);
                else mb.OnCollisionExit(c);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>2D callbacks (enter and exit of triggers and contacts).</summary>
    public static void Send2D(GameObject go, Kind k, Collider2D other, Collision2D? collision)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (!go._activeInHierarchy) return;
            if (go.ComponentAt(i) is not MonoBehaviour mb || mb._destroyed || (Of(mb.GetType()) & k) == 0) continue;
            try
            {
                // The contact kinds need a non-null collision, since "!" checks nothing at run
                // time; the trigger kinds do not read it.
                switch (k)
                {
                    case Kind.TriggerEnter2D: mb.OnTriggerEnter2D(other); break;
                    case Kind.TriggerExit2D: mb.OnTriggerExit2D(other); break;
                    case Kind.CollisionEnter2D: mb.OnCollisionEnter2D(collision!); break;
                    default: mb.OnCollisionExit2D(collision!); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
