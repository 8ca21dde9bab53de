/*
 * Runs a Jitter2 world beside the engine's transforms and turns its contacts and overlaps into
 * events and query results. AddCollider and AddRigidbody register components, either as shapes of
 * a shared PhysicsBody3D or as a static body per collider. Step pushes transforms in, applies
 * gravity, drag and queued moves, lets Jitter step, writes poses back and queues events;
 * DispatchCallbacks then passes these to PhysicsCallbacks and empties the queue. Queries sync
 * transforms first and share scratch lists and filter fields with one another, so calls must not
 * overlap on several threads.
 */
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>A collider's Jitter shape: the collider's own shape placed in its body's frame.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape inner) : TransformedShape(inner, JVector.Zero)
{
    /// <summary>
    /// Leads from a shape that Jitter returns in a tree query back to the engine's collider.
    /// </summary>
    public readonly Collider Owner = owner;
}

/// <summary>
/// One Jitter body: a <see cref="Rigidbody"/> with its colliders, or a static holder for one collider that
/// has no body. The Jitter body sits at the centre of mass; <see cref="Com"/> is its offset from the owner's
/// transform origin, in the owner's rotated frame.
/// </summary>
internal sealed class PhysicsBody3D(PhysicsWorld3D world, RigidBody j, Rigidbody? owner, int depth)
{
    public readonly PhysicsWorld3D World = world;
    public readonly RigidBody J = j;
    public readonly Rigidbody? Owner = owner;
    /// <summary>
    /// A static holder has one collider; a rigid body may have none or several.
    /// </summary>
    public readonly List<Collider> Colliders = new(1);
    /// <summary>
    /// Number of ancestors of the transform at registration; the world's body list is sorted by it.
    /// </summary>
    public readonly int Depth = depth;
    public Vector3 Com;
    /// <summary>
    /// Version of the frame's transform when body and transform last agreed. A different version
    /// makes SyncTransforms teleport the body; -1 marks a body not placed yet, which RebuildBody
    /// therefore does not shift.
    /// </summary>
    public int SyncedVersion = -1;
    /// <summary>
    /// Set by RebuildBody when a solid collider measures less than 0.25 along some axis; ApplyCcd
    /// then turns on continuous collision even in Discrete mode.
    /// </summary>
    public bool SmallBody;

    /// <summary>
    /// A static holder reads Colliders[0], so its collider must be attached before the frame is
    /// used.
    /// </summary>
    public Transform Frame => Owner != null ? Owner.transform : Colliders[0].transform;
}

/// <summary>
/// The 3D physics of one world on Jitter2. Colliders and bodies join and leave as they are enabled and
/// disabled; before each step (and before each query) transforms moved by game code are pushed to the
/// bodies; after each step the bodies' poses are written back to their transforms, overlaps of triggers
/// are found, and contact and trigger events are queued for <see cref="DispatchCallbacks"/>.
/// Gravity, drag and queued forces are applied here rather than by Jitter, so that they take effect in
/// the very step they are asked for.
/// </summary>
internal sealed class PhysicsWorld3D : ITriggerSink<Collider>
{
    /// <summary>
    /// Created by J at the first registration; while it is null, syncs, steps and queries return
    /// early.
    /// </summary>
    private JWorld? _j;
    /// <summary>
    /// Sorted by Depth, shallowest first, so PostStep writes an outer body's pose before that of a
    /// body nested in it. In the reverse order the parent's write would carry the finished child
    /// along.
    /// </summary>
    private readonly List<PhysicsBody3D> _bodies = new();
    /// <summary>
    /// Unordered; a collider keeps its index here in _triggerSlot, so removal needs no search.
    /// </summary>
    private readonly List<Collider> _triggers = new();
    /// <summary>
    /// Resolves the shape ids in an ArbiterKey to colliders. It has to change together with the
    /// shapes on the bodies.
    /// </summary>
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    /// <summary>
    /// Contacts whose enter event was queued and whose exit was not, keyed by their two shape ids.
    /// </summary>
    private readonly Dictionary<ArbiterKey, ContactPair> _contacts = new();
    private readonly TriggerPairs<Collider> _triggerPairs;
    private readonly List<BeginRecord> _begins = new();
    private readonly HashSet<ArbiterKey> _beginKeys = new();
    private readonly List<ContactPoint> _beginPoints = new();
    private readonly List<Event3D> _events = new();
    private readonly List<ContactPoint> _eventPoints = new();
    /// <summary>
    /// Scratch list shared by the trigger pass, RaycastAll and OverlapSphere, which clear it before
    /// filling it.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Collision> _collisionPool = new();
    /// <summary>
    /// Holds both orders of a pair, so one lookup answers whichever collider comes first.
    /// </summary>
    private readonly HashSet<(Collider, Collider)> _ignoredPairs = new();
    private readonly LayerMatrix _layers = new();
    private readonly Action<Arbiter> _onBeginCollide;
    /// <summary>
    /// Cached so that a cast creates no delegates. Their signatures have no room for the layer mask
    /// and trigger choice, which reach PassesQuery through _rayMask and _rayTriggers instead.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _nextColliderId;
    /// <summary>
    /// Number of the current step; tells contacts that began in this step from older ones.
    /// </summary>
    private int _stamp;
    private bool _dispatching;
    private int _rayMask;
    private bool _rayTriggers;

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers = true;

    public PhysicsWorld3D()
    {
        _onBeginCollide = OnBeginCollide;
        _triggerPairs = new TriggerPairs<Collider>(this);
        _rayPre = RayPre;
        // Drops hits at distance zero, the rule that RaycastAll and RaycastOne apply with lambda
        // <= 0.
        _rayPost = static r => r.Lambda > 0f;
    }

    private struct ContactPair { public Collider A, B; public int EnterStamp; }


    /// <summary>
    /// One contact begin seen during Jitter's step. PointStart and PointCount select its slice of
    /// _beginPoints, and both lists are cleared before the next step.
    /// </summary>
    private struct BeginRecord
    {
        public ArbiterKey Key;
        public Vector3 RelativeVelocity; // body 1 relative to body 2
        public int PointStart, PointCount;
    }

    internal enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// An event waiting for dispatch. Its slice refers to _eventPoints, which outlives the step;
    /// trigger, stay and exit events leave the slice empty and the velocity zero.
    /// </summary>
    private struct Event3D
    {
        public EventKind Kind;
        public Collider A, B;
        public Vector3 RelativeVelocity; // A relative to B
        public int PointStart, PointCount; // normals point from B towards A
    }

    internal int BodyCount => _bodies.Count;

    private JWorld J
    {
        get
        {
            if (_j != null) return _j;
            // Jitter's own gravity is zero because PreStep adds gravity to the velocities; with
            // both on it would count twice.
            _j = new JWorld
            {
                Gravity = JVector.Zero,
                BroadPhaseFilter = new LayerFilter(this),
                NarrowPhaseFilter = null,
            };
            return _j;
        }
    }

    // ----- conversions -----

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(in JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ----- layers and ignored pairs -----

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        _layers.SetIgnored(a, b, ignore);
        // Wakes the rigid bodies so that sleeping ones take part in the next step under the new
        // rule.
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int a, int b) => _layers.IsIgnored(a, b);

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ignore) { _ignoredPairs.Add((a, b)); _ignoredPairs.Add((b, a)); }
        else { _ignoredPairs.Remove((a, b)); _ignoredPairs.Remove((b, a)); }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains((a, b));

    internal bool ShouldInteract(Collider a, Collider b)
    {
        if (!_layers.Interact(a.gameObject.layer, b.gameObject.layer)) return false;
        // One order is enough because IgnoreCollision stores both. The count test saves the hash
        // lookup while no pair is ignored.
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains((a, b));
    }

    private sealed class LayerFilter(PhysicsWorld3D world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
            // Triggers get no Jitter contacts and so push nothing; CollectTriggers finds their
            // overlaps separately.
            if (a.Owner.isTrigger || b.Owner.isTrigger) return false;
            return world.ShouldInteract(a.Owner, b.Owner);
        }
    }

    // ----- registration -----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb._body != null) return;
        JWorld j = J;
        RigidBody body = j.CreateRigidBody();
        body.Damping = (0f, 0f);
        var pb = new PhysicsBody3D(this, body, rb, DepthOf(rb.transform));
        body.Tag = pb;
        body.BeginCollide += _onBeginCollide;
        // Must be set before colliders are claimed, because FindOwner accepts just those
        // rigidbodies that have a _body.
        rb._body = pb;
        InsertByDepth(pb);
        ApplyMotionType(pb);
        ApplyConstraints(pb);

        // Take over the colliders below that now belong to this body (including ones enabled before it).
        rb.gameObject.GetComponentsInChildren(false, _scratchColliders);
        // First frees the colliders that an outer body or a static holder has; the next loop can
        // then attach them, as it takes only colliders without a body.
        foreach (Collider c in _scratchColliders)
            if (c._body != null && c._body != pb && FindOwner(c) == rb) Detach(c, keepPairs: true);
        foreach (Collider c in _scratchColliders)
            if (c.isActiveAndEnabled && c._body == null && FindOwner(c) == rb) AttachShape(c, pb);
        _scratchColliders.Clear();
        // RebuildBody goes first, since it finds the centre of mass that Teleport adds to the
        // transform's position.
        RebuildBody(pb);
        Teleport(pb);
        // Starts the body with the velocities stored on the component, frozen axes zeroed; a
        // kinematic body is given none.
        Vector3 v = rb.StoredVelocity, w = rb.StoredAngularVelocity;
        if (!rb.isKinematic && (v != Vector3.Zero || w != Vector3.Zero))
        {
            body.Velocity = ToJ(Restrict(v, rb.constraints, angular: false));
            body.AngularVelocity = ToJ(Restrict(w, rb.constraints, angular: true));
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        PhysicsBody3D? pb = rb._body;
        if (pb == null) return;
        // Works on a copy, because Detach removes entries from pb.Colliders.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(pb.Colliders);
        foreach (Collider c in _scratchColliders) Detach(c, keepPairs: true);
        pb.J.BeginCollide -= _onBeginCollide;
        _j!.Remove(pb.J);
        _bodies.Remove(pb);
        // Cleared before the colliders are attached again; otherwise FindOwner would find this
        // rigidbody and put them back on the removed body.
        rb._body = null;
        // Colliders that stay enabled fall back to an outer body or become static.
        foreach (Collider c in _scratchColliders)
            if (c.isActiveAndEnabled) Attach(c);
        _scratchColliders.Clear();
    }

    internal void AddCollider(Collider c)
    {
        if (c._body != null) return;
        // A new id at each registration, counting from 1. CollectTriggers compares ids to choose
        // which of two triggers tests their pair.
        c._id = ++_nextColliderId;
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c._body == null) return;
        PurgePairs(c);
        Detach(c, keepPairs: false);
    }

    /// <summary>
    /// Joins the nearest registered rigidbody at or above the collider, or makes a static body for
    /// it when there is none. Joining changes the body's centre of mass and mass, hence the
    /// rebuild.
    /// </summary>
    private void Attach(Collider c)
    {
        Rigidbody? owner = FindOwner(c);
        if (owner?._body != null)
        {
            AttachShape(c, owner._body);
            RebuildBody(owner._body);
            RefreshBounds(owner._body);
            return;
        }
        RigidBody body = J.CreateRigidBody();
        var pb = new PhysicsBody3D(this, body, null, DepthOf(c.transform));
        body.Tag = pb;
        body.MotionType = MotionType.Static;
        body.BeginCollide += _onBeginCollide;
        InsertByDepth(pb);
        // Attached before RebuildBody and Teleport, which read the holder's frame from its first
        // collider.
        AttachShape(c, pb);
        RebuildBody(pb);
        Teleport(pb);
    }

    private void AttachShape(Collider c, PhysicsBody3D pb)
    {
        // The scale is built into the shape's geometry; the copy in _shapeScale lets
        // SyncTransforms notice a later change.
        Vector3 scale = c.transform.lossyScale;
        var shape = new ColliderShape(c, c.CreateShape(scale));
        c._shape = shape;
        c._shapeScale = scale;
        c._body = pb;
        pb.Colliders.Add(c);
        _shapesById[shape.ShapeId] = shape;
        // Preserve keeps Jitter from recomputing the mass as shapes come and go; RebuildBody sets
        // it once the shapes are in place.
        pb.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (c.isTrigger) AddTrigger(c);
    }

    /// <summary>
    /// With keepPairs the tracked contacts and trigger pairs survive a change of body, and the next
    /// collection decides whether they go on or exit. Without it they are dropped silently, as for
    /// a collider that leaves.
    /// </summary>
    private void Detach(Collider c, bool keepPairs)
    {
        PhysicsBody3D? pb = c._body;
        ColliderShape? shape = c._shape;
        if (pb == null || shape == null) return;
        if (!keepPairs) PurgePairs(c);
        RemoveTrigger(c);
        _shapesById.Remove(shape.ShapeId);
        pb.Colliders.Remove(c);
        c._body = null;
        c._shape = null;
        c._syncedVersion = -1;
        // A static holder exists for its one collider and leaves the world with it. A rigid body
        // stays and is rebuilt from its remaining shapes.
        if (pb.Owner == null)
        {
            pb.J.BeginCollide -= _onBeginCollide;
            _j!.Remove(pb.J);
            _bodies.Remove(pb);
            return;
        }
        pb.J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        RebuildBody(pb);
        RefreshBounds(pb);
    }

    /// <summary>
    /// Walks from the collider's own object up to the root. A rigidbody that is not registered is
    /// passed over, so the collider falls to the next one further out.
    /// </summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb._body != null) return rb;
        }
        return null;
    }

    /// <summary>
    /// A root has depth 0, its grandchild depth 2.
    /// </summary>
    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (Transform? p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    /// <summary>
    /// Searches from the end and inserts after bodies of equal depth. With depths 0, 1, 1, 3 a new
    /// body of depth 1 steps past the 3 and lands at index 3, giving 0, 1, 1, 1, 3.
    /// </summary>
    private void InsertByDepth(PhysicsBody3D pb)
    {
        int i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > pb.Depth) i--;
        _bodies.Insert(i, pb);
    }

    private void AddTrigger(Collider c)
    {
        // A slot below zero means not listed, which makes repeated calls harmless to the list.
        if (c._triggerSlot >= 0) return;
        c._triggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int slot = c._triggerSlot;
        if (slot < 0) return;
        int last = _triggers.Count - 1;
        // Fills the gap with the last entry: removing slot 1 of four moves the entry at 3 into 1.
        // If c is itself the last, it is briefly given its own slot again, so the reset to -1 has
        // to come at the end.
        Collider moved = _triggers[last];
        _triggers[slot] = moved;
        moved._triggerSlot = slot;
        _triggers.RemoveAt(last);
        c._triggerSlot = -1;
    }

    /// <summary>Forgets every pair of a collider that leaves (no exit is reported for it).</summary>
    private void PurgePairs(Collider c)
    {
        // Removing entries while enumerating is allowed for Dictionary in modern .NET; adding
        // would not be.
        foreach (KeyValuePair<ArbiterKey, ContactPair> kv in _contacts)
            if (kv.Value.A == c || kv.Value.B == c) _contacts.Remove(kv.Key);
        _triggerPairs.Forget(c, raiseExit: false);
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.isTrigger) AddTrigger(c);
        else RemoveTrigger(c);
        // Triggers count for neither centre of mass nor mass, so a rigid body is rebuilt when the
        // flag changes. A static holder has no mass to update.
        if (c._body?.Owner != null) { RebuildBody(c._body); RefreshBounds(c._body); }
        if (c._body?.Owner != null) c._body.J.SetActivationState(true);
    }

    internal void OnShapeChanged(Collider c)
    {
        PhysicsBody3D? pb = c._body;
        if (pb == null) return;
        ReplaceShape(c, c.transform.lossyScale);
        RebuildBody(pb);
        // A static holder is placed from its transform again. A rigid body keeps its simulated
        // pose and just has its bounds refreshed.
        if (pb.Owner == null) Teleport(pb);
        else RefreshBounds(pb);
    }

    /// <summary>
    /// Needs an attached collider. The new shape comes without a placement in the body;
    /// OnShapeChanged follows up with RebuildBody, which sets translation and rotation.
    /// </summary>
    private void ReplaceShape(Collider c, Vector3 scale)
    {
        PhysicsBody3D pb = c._body!;
        ColliderShape old = c._shape!;
        pb.J.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        _shapesById.Remove(old.ShapeId);
        var shape = new ColliderShape(c, c.CreateShape(scale));
        c._shape = shape;
        c._shapeScale = scale;
        _shapesById[shape.ShapeId] = shape;
        pb.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        // The pairs of the old shape are keyed by its id; drop them so the new shape starts fresh.
        foreach (KeyValuePair<ArbiterKey, ContactPair> kv in _contacts)
            if (kv.Key.Key1 == old.ShapeId || kv.Key.Key2 == old.ShapeId) _contacts.Remove(kv.Key);
    }

    // ----- body state -----

    /// <summary>Places every shape in its body's frame and, for a rigid body, sets centre of mass, mass and inertia.</summary>
    private void RebuildBody(PhysicsBody3D pb)
    {
        Transform frame = pb.Frame;
        Vector3 origin = frame.position;
        Quaternion inv = Quaternion.Inverse(frame.rotation);
        Vector3 comSum = Vector3.Zero;
        float weight = 0f;
        float smallest = float.PositiveInfinity;
        foreach (Collider c in pb.Colliders)
        {
            Transform t = c.transform;
            // The collider's centre in the frame's axes, relative to the frame's origin.
            // TransformPoint has already applied the scale, so the result is in world units.
            Vector3 local = Vector3.Transform(t.TransformPoint(c.center) - origin, inv);
            // Read from right to left: the shape's axis rotation, then the collider's world
            // rotation, then out of the frame's rotation.
            Quaternion rot = Quaternion.Normalize(inv * t.rotation * c.AxisRotation);
            ColliderShape s = c._shape!;
            s.Translation = ToJ(local);
            s.Transformation = JMatrix.CreateFromQuaternion(ToJ(rot));
            c._syncedVersion = t.version;
            if (pb.Owner != null && !c.isTrigger)
            {
                // The shape's own mass serves as a weight for the average; the body's real mass
                // comes from the Rigidbody in ApplyMass.
                s.OriginalShape.CalculateMassInertia(out _, out _, out float m);
                comSum += local * m;
                weight += m;
                Vector3 size = c.ComputeBounds(Vector3.Zero, Quaternion.Identity, c._shapeScale).size;
                smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            }
        }
        if (pb.Owner == null) return;
        // Weighted mean of the solid colliders' centres. Weights 1 at x = 0 and 3 at x = 4 give 12
        // / 4 = 3, and the loop below then moves those shapes to x = -3 and x = 1. With no solid
        // collider it stays at the transform's origin.
        Vector3 com = weight > 0f ? comSum / weight : Vector3.Zero;
        if (com != Vector3.Zero)
            foreach (Collider c in pb.Colliders)
            {
                ColliderShape s = c._shape!;
                s.Translation = ToJ(ToV(s.Translation) - com);
            }
        // Jitter's position is the centre of mass, so when that moves within the body the position
        // must move too, or the transform would jump at the next write-back. With no rotation, a
        // change from 0 to 3 along x takes a body at x = 10 to x = 13.
        Vector3 shift = Vector3.Transform(com - pb.Com, frame.rotation);
        pb.Com = com;
        pb.SmallBody = smallest < 0.25f;
        if (shift != Vector3.Zero && pb.SyncedVersion >= 0)
            pb.J.Position = ToJ(ToV(pb.J.Position) + shift);
        // Comes after the shapes are placed, because Jitter derives the inertia from them;
        // ApplyCcd likewise needs the SmallBody value set above.
        ApplyMass(pb);
        ApplyCcd(pb);
    }

    private static void ApplyMass(PhysicsBody3D pb)
    {
        if (pb.Owner == null) return;
        pb.J.SetMassInertia(pb.Owner.mass);
    }

    /// <summary>
    /// Not a no-op: assigning Position makes Jitter update the bounding boxes of shapes that were
    /// moved within the body.
    /// </summary>
    private static void RefreshBounds(PhysicsBody3D pb) => pb.J.Position = pb.J.Position;

    /// <summary>Moves the Jitter body to where its transform stands.</summary>
    private static void Teleport(PhysicsBody3D pb)
    {
        // Leaves the velocities alone. The centre-of-mass offset is in the body's frame, so it is
        // rotated before it is added to the transform's position.
        Transform frame = pb.Frame;
        Quaternion r = frame.rotation;
        pb.J.Orientation = ToJ(r);
        pb.J.Position = ToJ(frame.position + Vector3.Transform(pb.Com, r));
        pb.SyncedVersion = frame.version;
    }

    private void ApplyMotionType(PhysicsBody3D pb)
    {
        Rigidbody rb = pb.Owner!;
        MotionType want = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Setting the same type again keeps the velocities. A real change clears them together
        // with the queued velocity changes, so nothing meant for the old type acts on the new one.
        if (pb.J.MotionType == want) return;
        pb.J.MotionType = want;
        pb.J.Velocity = JVector.Zero;
        pb.J.AngularVelocity = JVector.Zero;
        rb._pendingDv = rb._pendingDw = Vector3.Zero;
        ApplyMass(pb);
    }

    private static void ApplyConstraints(PhysicsBody3D pb)
    {
        RigidbodyConstraints c = pb.Owner!.constraints;
        // Starts with every axis free and removes the frozen ones.
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        pb.J.AllowedMotion = axes;
    }

    private static void ApplyCcd(PhysicsBody3D pb)
    {
        if (pb.Owner == null) return;
        pb.J.EnableCcd = pb.Owner.collisionDetectionMode != CollisionDetectionMode.Discrete || pb.SmallBody;
    }

    /// <summary>
    /// This handler and the other change handlers use rb._body unchecked, so they may be called
    /// only while the rigidbody is registered.
    /// </summary>
    internal void OnMassChanged(Rigidbody rb) => ApplyMass(rb._body!);

    internal void OnMotionTypeChanged(Rigidbody rb)
    {
        ApplyMotionType(rb._body!);
        rb._body!.J.SetActivationState(true);
    }

    internal void OnConstraintsChanged(Rigidbody rb)
    {
        ApplyConstraints(rb._body!);
        ApplyMass(rb._body!);
    }

    internal void OnCcdChanged(Rigidbody rb) => ApplyCcd(rb._body!);

    /// <summary>
    /// Zeroes the frozen components. The position flags are 1, 2 and 4 shifted by 1 (2, 4, 8) and
    /// the rotation flags the same shifted by 4 (16, 32, 64), so one body of code serves both.
    /// </summary>
    internal static Vector3 Restrict(Vector3 v, RigidbodyConstraints c, bool angular)
    {
        int shift = angular ? 4 : 1;
        if (((int)c & (1 << shift)) != 0) v.X = 0f;
        if (((int)c & (2 << shift)) != 0) v.Y = 0f;
        if (((int)c & (4 << shift)) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 GetVelocity(PhysicsBody3D pb) => ToV(pb.J.Velocity);
    internal Vector3 GetAngularVelocity(PhysicsBody3D pb) => ToV(pb.J.AngularVelocity);

    internal void SetVelocity(Rigidbody rb, Vector3 v)
    {
        PhysicsBody3D pb = rb._body!;
        // Kinematic bodies get their velocity from PreStep, so a value set here is ignored. A NaN
        // or infinite component makes the sum non-finite, which rejects the whole vector.
        if (rb.isKinematic || !float.IsFinite(v.X + v.Y + v.Z)) return;
        pb.J.SetActivationState(true);
        pb.J.Data.Velocity = ToJ(Restrict(v, rb.constraints, angular: false));
    }

    internal void SetAngularVelocity(Rigidbody rb, Vector3 w)
    {
        PhysicsBody3D pb = rb._body!;
        if (rb.isKinematic || !float.IsFinite(w.X + w.Y + w.Z)) return;
        pb.J.SetActivationState(true);
        pb.J.Data.AngularVelocity = ToJ(Restrict(w, rb.constraints, angular: true));
    }

    /// <summary>
    /// Wake and Sleep do nothing for a rigidbody that is not registered.
    /// </summary>
    internal void Wake(Rigidbody rb) => rb._body?.J.SetActivationState(true);
    internal void Sleep(Rigidbody rb) => rb._body?.J.SetActivationState(false);
    internal bool IsSleeping(PhysicsBody3D pb) => !pb.J.IsActive;

    private void WakeAll()
    {
        foreach (PhysicsBody3D pb in _bodies)
            if (pb.Owner != null) pb.J.SetActivationState(true);
    }

    // ----- transforms -----

    /// <summary>Pushes every pose that game code changed since the last sync to its body.</summary>
    internal void SyncTransforms()
    {
        if (_j == null) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody3D pb = _bodies[i];
            Transform frame = pb.Frame;
            // Covers moves made by game code: WriteBack stores the new version after the engine's
            // own writes, so those do not count as moves.
            bool moved = frame.version != pb.SyncedVersion;
            bool rebuild = false;
            List<Collider> cs = pb.Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                Collider c = cs[k];
                Transform t = c.transform;
                if (t.version == c._syncedVersion) continue;
                if (t.lossyScale != c._shapeScale) ReplaceShape(c, t.lossyScale);
                // A collider on the frame itself keeps its place in the body when only the frame moved.
                if (t != frame || pb.Owner == null) rebuild = true;
                c._syncedVersion = t.version;
            }
            if (rebuild) RebuildBody(pb);
            // Teleport follows RebuildBody because it uses the centre of mass found there.
            if (moved || rebuild) Teleport(pb);
        }
    }

    // ----- stepping -----

    internal void Step(float dt)
    {
        // With no bodies nothing is simulated or collected. Otherwise dt must be above zero, since
        // PreStep divides by it.
        if (_j == null || _bodies.Count == 0) return;
        SyncTransforms();
        PreStep(dt);
        // Advanced before contacts are collected, which compare their EnterStamp with it. The
        // begin lists are emptied here because OnBeginCollide fills them during Jitter's step.
        _stamp++;
        _begins.Clear();
        _beginKeys.Clear();
        _beginPoints.Clear();
        // A single-threaded step keeps OnBeginCollide, which writes to plain lists without a lock,
        // on this thread.
        _j.Step(dt, multiThread: false);
        PostStep();
        CollectContacts();
        CollectTriggers();
    }

    private void PreStep(float dt)
    {
        // The velocity gained in one step: -9.81 at dt = 0.02 gives -0.1962.
        Vector3 g = Gravity * dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody3D pb = _bodies[i];
            Rigidbody? rb = pb.Owner;
            if (rb == null) continue;
            RigidBody j = pb.J;
            if (rb.isKinematic)
            {
                Vector3 lin = Vector3.Zero, ang = Vector3.Zero;
                // A kinematic move becomes the velocity that covers the distance in this step, so
                // Jitter sees a moving body. From x = 1 to x = 1.5 in 0.02 s that is 25 units per
                // second. The move flags stay set for PostStep, which finishes the move.
                if (rb._hasMovePosition) lin = (rb._movePosition + Vector3.Transform(pb.Com, CurrentRotation(rb)) - ToV(j.Position)) / dt;
                if (rb._hasMoveRotation) ang = AngularVelocityTo(ToQ(j.Orientation), rb._moveRotation, dt);
                j.Data.Velocity = ToJ(lin);
                j.Data.AngularVelocity = ToJ(ang);
                if (lin != Vector3.Zero || ang != Vector3.Zero) j.SetActivationState(true);
                continue;
            }
            if (rb._hasMovePosition || rb._hasMoveRotation)
            {
                Quaternion r = rb._hasMoveRotation ? rb._moveRotation : ToQ(j.Orientation);
                // For a dynamic body the move is a jump before the step. The transform's origin is
                // worked out with the old orientation, before that is overwritten, so a turn
                // without a move pivots on the origin and not on the centre of mass.
                Vector3 p = rb._hasMovePosition ? rb._movePosition : ToV(j.Position) - Vector3.Transform(pb.Com, ToQ(j.Orientation));
                j.Orientation = ToJ(r);
                j.Position = ToJ(p + Vector3.Transform(pb.Com, r));
                rb._hasMovePosition = rb._hasMoveRotation = false;
            }
            bool pending = rb._pendingDv != Vector3.Zero || rb._pendingDw != Vector3.Zero;
            // A queued change wakes the body. One that sleeps with nothing queued is skipped, so
            // gravity does not build up in it.
            if (pending) j.SetActivationState(true);
            else if (!j.IsActive) continue;
            ref RigidBodyData d = ref j.Data;
            // Drag 2 at dt = 0.02 keeps 0.96 of the velocity. The inner Min caps the loss at 100
            // %, so drag 100 stops the body where 1 - 2 would reverse it.
            Vector3 v = ToV(d.Velocity) * (1f - MathF.Min(1f, rb.drag * dt));
            Vector3 w = ToV(d.AngularVelocity) * (1f - MathF.Min(1f, rb.angularDrag * dt));
            if (rb.useGravity) v += g;
            // Gravity and queued changes are added after drag, so they act undamped in this step.
            v += rb._pendingDv;
            w += rb._pendingDw;
            rb._pendingDv = rb._pendingDw = Vector3.Zero;
            // Restricted once more, so that neither gravity nor a queued change gets through on a
            // frozen axis.
            d.Velocity = ToJ(Restrict(v, rb.constraints, angular: false));
            d.AngularVelocity = ToJ(Restrict(w, rb.constraints, angular: true));
        }
    }

    private static Quaternion CurrentRotation(Rigidbody rb) => rb._hasMoveRotation ? rb._moveRotation : rb.transform.rotation;

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        // The rotation that leads from "from" to "to" in world axes.
        Quaternion delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way.
        // A 270 degree turn becomes 90 degrees the other way.
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // For almost no rotation the axis is undefined, and dividing by sinHalf would blow up.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        // For a 90 degree turn sinHalf and W are both about 0.7071, so the angle is 2 * 0.7854 =
        // 1.5708; over 0.02 s that is 78.54 radians per second about the axis.
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    /// <summary>Writes the bodies' poses to their transforms, parents before children.</summary>
    private void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody3D pb = _bodies[i];
            Rigidbody? rb = pb.Owner;
            if (rb == null) continue;
            RigidBody j = pb.J;
            if (rb.isKinematic && (rb._hasMovePosition || rb._hasMoveRotation))
            {
                // Sets the requested pose exactly instead of keeping the rounding of the
                // integrated one, then clears the velocity so the body does not drift on.
                Quaternion r = rb._hasMoveRotation ? rb._moveRotation : ToQ(j.Orientation);
                Vector3 p = rb._hasMovePosition ? rb._movePosition : ToV(j.Position) - Vector3.Transform(pb.Com, r);
                rb._hasMovePosition = rb._hasMoveRotation = false;
                j.Orientation = ToJ(r);
                j.Position = ToJ(p + Vector3.Transform(pb.Com, r));
                j.Data.Velocity = JVector.Zero;
                j.Data.AngularVelocity = JVector.Zero;
                WriteBack(pb, p, r);
                continue;
            }
            // A sleeping body has not moved, and for a kinematic one without a request the
            // transform is in charge; writing either back would just raise versions.
            if (!j.IsActive || rb.isKinematic) continue;
            Quaternion q = Quaternion.Normalize(ToQ(j.Orientation));
            WriteBack(pb, ToV(j.Position) - Vector3.Transform(pb.Com, q), q);
        }
    }

    private static void WriteBack(PhysicsBody3D pb, Vector3 position, Quaternion rotation)
    {
        Transform t = pb.Owner!.transform;
        t.SetPositionAndRotation(position, rotation);
        // Versions are taken after the write, for the colliders on child objects too. Otherwise
        // the next sync would mistake this write for a move by game code.
        pb.SyncedVersion = t.version;
        List<Collider> cs = pb.Colliders;
        for (int k = 0; k < cs.Count; k++) cs[k]._syncedVersion = cs[k].transform.version;
    }

    // ----- contacts -----

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        if (!_beginKeys.Add(cd.Key)) return; // raised once for each body of the pair
        RigidBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        // Velocities are captured at the begin event; by the time CollectContacts runs, the step
        // may have changed them.
        var rec = new BeginRecord
        {
            Key = cd.Key,
            RelativeVelocity = ToV(b1.Velocity) - ToV(b2.Velocity),
            PointStart = _beginPoints.Count,
        };
        Vector3 p1 = ToV(b1.Position);
        // A contact has four point slots; the mask tells which of them are in use.
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(in cd.Contact0, p1);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(in cd.Contact1, p1);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(in cd.Contact2, p1);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(in cd.Contact3, p1);
        rec.PointCount = _beginPoints.Count - rec.PointStart;
        _begins.Add(rec);
    }

    /// <summary>
    /// The contact stores its point relative to body 1's position, hence the sum. The two collider
    /// fields stay unset until DispatchCallbacks fills them for each side.
    /// </summary>
    private void AddPoint(in ContactData.Contact c, Vector3 body1Position)
        => _beginPoints.Add(new ContactPoint { point = body1Position + ToV(c.RelativePosition1), normal = ToV(c.Normal) });

    private void CollectContacts()
    {
        for (int i = 0; i < _begins.Count; i++)
        {
            BeginRecord r = _begins[i];
            // A pair that is already tracked gets no second enter event. The lookup after it skips
            // a pair when one of its shapes is no longer registered.
            if (_contacts.ContainsKey(r.Key)) continue;
            if (!_shapesById.TryGetValue(r.Key.Key1, out ColliderShape? s1) || !_shapesById.TryGetValue(r.Key.Key2, out ColliderShape? s2)) continue;
            _contacts.Add(r.Key, new ContactPair { A = s1.Owner, B = s2.Owner, EnterStamp = _stamp });
            // Jitter's normal pushes body 2 away from body 1; A (body 1) is pushed against it.
            int start = _eventPoints.Count;
            // Points are copied because _beginPoints is cleared at the next step, while events
            // wait for dispatch.
            for (int k = 0; k < r.PointCount; k++)
            {
                ContactPoint p = _beginPoints[r.PointStart + k];
                p.normal = -p.normal;
                _eventPoints.Add(p);
            }
            _events.Add(new Event3D
            {
                Kind = EventKind.CollisionEnter, A = s1.Owner, B = s2.Owner,
                RelativeVelocity = r.RelativeVelocity, PointStart = start, PointCount = r.PointCount,
            });
        }
        foreach (KeyValuePair<ArbiterKey, ContactPair> kv in _contacts)
        {
            // Jitter's arbiter decides the pair's state: gone means exit and removal, present
            // means stay. A pair entered in this step gets no stay, but it does get an exit at
            // once if its arbiter is already gone.
            bool touching = _j!.GetArbiter(kv.Key.Key1, kv.Key.Key2, out _);
            if (!touching) _contacts.Remove(kv.Key);
            else if (kv.Value.EnterStamp == _stamp) continue;
            _events.Add(new Event3D { Kind = touching ? EventKind.CollisionStay : EventKind.CollisionExit, A = kv.Value.A, B = kv.Value.B });
        }
    }

    // ----- triggers -----

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void CollectTriggers()
    {
        // With no trigger left the pass still runs while pairs remain, so that their end can be
        // handled.
        if (_triggers.Count == 0 && _triggerPairs.Count == 0) return;
        _triggerPairs.BeginStep();
        DynamicTree tree = _j!.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider t = _triggers[i];
            ColliderShape ts = t._shape!;
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            // The box query is a coarse search; Overlaps makes the exact test further down.
            JBoundingBox box = ts.WorldBoundingBox;
            tree.Query(ref sink, in box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape ps || ps == ts) continue;
                Collider o = ps.Owner;
                // With ids 3 and 7 the pair is tested when t is 3 and skipped when t is 7, so it
                // is touched once.
                if (o.isTrigger && o._id < t._id) continue; // that trigger tests this pair itself
                // Colliders of the same body do not trigger each other.
                if (o._body == t._body || (o._body!.Owner != null && o._body.Owner == t._body!.Owner)) continue;
                bool tBody = t._body!.Owner != null, oBody = o._body.Owner != null;
                // The exact shape test comes last, after the cheaper ones have thrown out what
                // they can.
                if (!TriggerPairs<Collider>.CanPair(tBody, oBody) || !ShouldInteract(t, o) || !Overlaps(ts, ps)) continue;
                _triggerPairs.Touch(t, t._id, tBody, o, o._id, oBody);
            }
        }
        _triggerPairs.EndStep();
        _candidates.Clear();
    }

    /// <summary>
    /// Receives what _triggerPairs reports. It just queues the event, so no game code runs while
    /// triggers are being collected.
    /// </summary>
    void ITriggerSink<Collider>.RaiseTrigger(TriggerPhase phase, Collider a, Collider b)
    {
        EventKind kind = phase switch { TriggerPhase.Enter => EventKind.TriggerEnter, TriggerPhase.Stay => EventKind.TriggerStay, _ => EventKind.TriggerExit };
        _events.Add(new Event3D { Kind = kind, A = a, B = b });
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        // A shape already holds its placement within the body, so the bodies' poses are what the
        // test still needs.
        ref RigidBodyData da = ref a.RigidBody.Data;
        ref RigidBodyData db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(in a, in b, in da.Orientation, in db.Orientation, in da.Position, in db.Position);
    }

    // ----- callbacks -----

    internal void DispatchCallbacks()
    {
        // A callback that asks for a dispatch returns here; a nested run would deliver events
        // again and clear the lists under the outer loop.
        if (_events.Count == 0 || _dispatching) return;
        _dispatching = true;
        int used = 0;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                Event3D e = _events[i];
                // Checked at delivery, since an earlier callback may have destroyed or deactivated
                // either side. The same check comes before the second side is told.
                if (!Alive(e.A) || !Alive(e.B)) continue;
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerStay:
                    case EventKind.TriggerExit:
                        PhysicsCallbacks.SendTrigger(e.A, e.B, e.Kind);
                        if (Alive(e.A) && Alive(e.B)) PhysicsCallbacks.SendTrigger(e.B, e.A, e.Kind);
                        break;
                    default:
                        // Both sides get their own object with mirrored data. If A falls at (0,
                        // -5, 0) onto a resting B, forA holds that velocity and forB (0, 5, 0);
                        // normals are negated likewise.
                        Collision forA = RentCollision(ref used), forB = RentCollision(ref used);
                        forA.Reset(e.B, e.RelativeVelocity);
                        forB.Reset(e.A, -e.RelativeVelocity);
                        for (int k = 0; k < e.PointCount; k++)
                        {
                            ContactPoint p = _eventPoints[e.PointStart + k];
                            forA.AddContact(new ContactPoint { point = p.point, normal = p.normal, thisCollider = e.A, otherCollider = e.B });
                            forB.AddContact(new ContactPoint { point = p.point, normal = -p.normal, thisCollider = e.B, otherCollider = e.A });
                        }
                        PhysicsCallbacks.SendCollision(e.A, forA, e.Kind);
                        if (Alive(e.A) && Alive(e.B)) PhysicsCallbacks.SendCollision(e.B, forB, e.Kind);
                        break;
                }
            }
        }
        finally
        {
            // Both lists are cleared together, since events index into the points, and in a
            // finally block so that an exception cannot cause a second delivery.
            _events.Clear();
            _eventPoints.Clear();
            _dispatching = false;
        }
    }

    /// <summary>
    /// Looks at the object and not at the collider's enabled state, so a collider disabled after
    /// its event was queued still passes.
    /// </summary>
    private static bool Alive(Collider c) => !c._destroyed && c._gameObject._activeInHierarchy;

    private Collision RentCollision(ref int used)
    {
        // The pool grows to the largest number needed in one dispatch. "used" restarts at zero in
        // the next one, which then overwrites the same objects.
        if (used == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[used++];
    }

    // ----- queries -----

    private bool PassesQuery(Collider c)
    {
        // One bit per layer: a mask of ~(1 << 2) turns away layer 2 and lets the others through.
        // The calling query must have set both filter fields.
        if ((_rayMask & (1 << c.gameObject.layer)) == 0) return false;
        return _rayTriggers || !c.isTrigger;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape s && PassesQuery(s.Owner);

    private bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        // An infinite maxDistance is allowed; a NaN one, zero or a negative one is not.
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        float len = direction.Length();
        // Written as a negated comparison so that a NaN length fails as well.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        // With a unit direction, Jitter's lambda is the distance in world units: (0, 0, 5) becomes
        // (0, 0, 1).
        dir = direction / len;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (_j == null || !ValidRay(origin, direction, maxDistance, out Vector3 dir)) return false;
        // Lets the query see transforms moved since the last step.
        SyncTransforms();
        _rayMask = layerMask;
        _rayTriggers = HitsTriggers(q);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_j.DynamicTree.RayCast(ToJ(origin), ToJ(dir), max, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector n, out float lambda))
            return false;
        // The cast holds because RayPre lets through nothing but ColliderShape proxies.
        hit = MakeHit(((ColliderShape)proxy!).Owner, origin, dir, lambda, n);
        return true;
    }

    internal bool RaycastOne(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_j == null || !ValidRay(ray.origin, ray.direction, maxDistance, out Vector3 dir)) return false;
        SyncTransforms();
        // Read after the sync, which may have replaced the shape. It is null while the collider is
        // not registered. No layer or trigger filter applies to this cast.
        ColliderShape? s = c._shape;
        if (s == null) return false;
        JVector o = ToJ(ray.origin), d = ToJ(dir);
        if (!s.RayCast(in o, in d, out JVector n, out float lambda) || lambda <= 0f || lambda > maxDistance) return false;
        hit = MakeHit(c, ray.origin, dir, lambda, n);
        return true;
    }

    private static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 dir, float distance, in JVector normal)
    {
        Vector3 n = ToV(normal);
        float len = n.Length();
        // The point is exact only for a unit direction, which ValidRay supplies. A zero normal is
        // replaced by one that faces back along the ray.
        return new RaycastHit { collider = c, distance = distance, point = origin + dir * distance, normal = len > 0f ? n / len : -dir };
    }

    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, List<RaycastHit> results)
    {
        // Cleared before validation, so an invalid ray leaves an empty list and not old hits.
        results.Clear();
        if (_j == null || !ValidRay(origin, direction, maxDistance, out Vector3 dir)) return 0;
        SyncTransforms();
        _rayMask = layerMask;
        _rayTriggers = HitsTriggers(q);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        JVector o = ToJ(origin), d = ToJ(dir);
        // Finds candidates along the ray without a length limit; the loop below applies
        // maxDistance to the exact hit.
        _j.DynamicTree.Query(ref sink, in o, in d);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s || !PassesQuery(s.Owner)) continue;
            if (!s.RayCast(in o, in d, out JVector n, out float lambda) || lambda <= 0f || lambda > maxDistance) continue;
            results.Add(MakeHit(s.Owner, origin, dir, lambda, n));
        }
        _candidates.Clear();
        // List.Sort is not stable, so hits at equal distance come in no set order.
        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return results.Count;
    }

    internal int OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q, List<Collider> results)
    {
        results.Clear();
        // The negated test rejects a NaN radius as well as a negative one; zero is allowed.
        if (_j == null || !(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z + radius)) return 0;
        SyncTransforms();
        _rayMask = layerMask;
        _rayTriggers = HitsTriggers(q);
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        // The cube around the sphere, for the coarse search: centre x = 1 with radius 2 spans -1
        // to 3. Its corners reach beyond the sphere, hence the exact test below.
        var box = new JBoundingBox(ToJ(center - new Vector3(radius)), ToJ(center + new Vector3(radius)));
        _j.DynamicTree.Query(ref sink, in box);
        // A zero radius becomes a tiny sphere, so the call works as a point test.
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        JQuaternion identity = JQuaternion.Identity;
        JVector c = ToJ(center);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape s || !PassesQuery(s.Owner)) continue;
            ref RigidBodyData d = ref s.RigidBody.Data;
            if (NarrowPhase.Overlap(in sphere, in s, in identity, in d.Orientation, in c, in d.Position)) results.Add(s.Owner);
        }
        _candidates.Clear();
        return results.Count;
    }
}
