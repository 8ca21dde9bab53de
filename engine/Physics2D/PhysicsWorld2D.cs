/*
 * Runs one Aether world behind the engine's 2D colliders and rigidbodies. Every Aether body is
 * wrapped in a PhysicsBody2D, and an attached collider is linked to its wrapper through _body and
 * to its fixture through _fixture and Tag. Step pushes moved transforms in, sets velocities,
 * advances Aether, writes poses back and then looks for trigger overlaps. Contacts and triggers
 * only append to _events; game objects hear of them when DispatchCallbacks is called afterwards.
 * The lists _scratch, _woken and _found are shared work buffers, so a method filling one must not
 * call another that refills it while it is still being read.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AOverlap = nkast.Aether.Physics2D.Collision.Collision;

namespace Engine;

/// <summary>One Aether body: a <see cref="Rigidbody2D"/> with its colliders, or a static holder for one collider.</summary>
internal sealed class PhysicsBody2D(PhysicsWorld2D world, Body j, Rigidbody2D? owner)
{
    public readonly PhysicsWorld2D World = world;
    public readonly Body J = j;
    public readonly Rigidbody2D? Owner = owner;
    public readonly List<Collider2D> Colliders = new(1);
    public int SyncedVersion = -1;

    /// <summary>
    /// A static holder takes its pose from its single collider, so Colliders must not be empty when
    /// Owner is null; Attach depends on this.
    /// </summary>
    public Transform Frame => Owner != null ? Owner.transform : Colliders[0].transform;
}

/// <summary>
/// The 2D physics of one world on Aether.Physics2D, in the world's XY plane. As in 3D, transforms moved by
/// game code are pushed to the bodies before each step and the bodies' poses written back after it; contact
/// begin and end are counted per collider pair (a chain touches with several edges) and queued for
/// <see cref="DispatchCallbacks"/>. Triggers make no contacts: after each step their overlaps are found and
/// kept as pairs by the same rule as in 3D (<see cref="TriggerPairs{T}"/>), once per collider pair.
/// Replacing or removing a collider wakes the bodies around it.
/// </summary>
internal sealed class PhysicsWorld2D : ITriggerSink<Collider2D>
{
    /// <summary>
    /// Null until something first needs a body. Go through J to create it; read _j where the world
    /// must not be created just for the question.
    /// </summary>
    private AWorld? _j;
    private Vector2 _gravity = new(0f, -9.81f);
    private readonly List<PhysicsBody2D> _bodies = new();
    /// <summary>
    /// Number of live Aether contacts per collider pair. An entry exists only while the count is at
    /// least 1.
    /// </summary>
    private readonly Dictionary<(Collider2D, Collider2D), int> _touching = new();
    private readonly List<Event2D> _events = new();
    private readonly List<Collider2D> _scratch = new();
    private readonly List<Body> _woken = new();
    private readonly LayerMatrix _layers = new();
    /// <summary>
    /// One object per side, filled again for each event, so a receiver that wants to keep the
    /// values must copy them.
    /// </summary>
    private readonly Collision2D _forA = new(), _forB = new();
    private readonly QueryReportFixtureDelegate _wakeQuery;
    private readonly QueryReportFixtureDelegate _overlapQuery;
    private readonly List<Fixture> _found = new();
    private readonly TriggerPairs<Collider2D> _triggerPairs;
    private int _nextColliderId;
    private bool _dispatching;

    public PhysicsWorld2D()
    {
        _triggerPairs = new TriggerPairs<Collider2D>(this);
        // A fixture is reported once for each of its proxies that the box meets, hence the
        // Contains check. Returning true lets the query go on to the next proxy.
        _overlapQuery = f =>
        {
            if (!_found.Contains(f)) _found.Add(f);
            return true;
        };
        _wakeQuery = f =>
        {
            if (f.Body.BodyType == BodyType.Dynamic && !_woken.Contains(f.Body)) _woken.Add(f.Body);
            return true;
        };
    }

    private enum Kind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }

    private struct Event2D
    {
        public Kind Kind;
        public Collider2D A, B;
        public Vector2 RelativeVelocity; // A relative to B
    }

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_j != null) _j.Gravity = new AVec(value.X, value.Y);
            // Step skips sleeping bodies when it adds gravity, so without this a resting body
            // would ignore the new value until something else woke it.
            foreach (PhysicsBody2D pb in _bodies)
                if (pb.Owner != null) pb.J.Awake = true;
        }
    }

    internal int BodyCount => _bodies.Count;

    private AWorld J
    {
        get
        {
            if (_j != null) return _j;
            _j = new AWorld(new AVec(_gravity.X, _gravity.Y));
            _j.ContactManager.BeginContact = OnBegin;
            _j.ContactManager.EndContact = OnEnd;
            // Sensors are refused here, so a trigger never reaches OnBegin or OnEnd;
            // CollectTriggers finds its overlaps instead.
            _j.ContactManager.ContactFilter = (a, b) => !a.IsSensor && !b.IsSensor && a.Tag is Collider2D ca && b.Tag is Collider2D cb && ShouldInteract(ca, cb);
            return _j;
        }
    }

    // ----- layers -----

    public void IgnoreLayerCollision(int a, int b, bool ignore) => _layers.SetIgnored(a, b, ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => _layers.IsIgnored(a, b);

    /// <summary>
    /// Colliders of the same body never interact, whatever their layers. Both the contact filter
    /// and the trigger search use this test.
    /// </summary>
    private bool ShouldInteract(Collider2D a, Collider2D b)
        => a._body != b._body && _layers.Interact(a.gameObject.layer, b.gameObject.layer);

    // ----- registration -----

    internal void AddRigidbody(Rigidbody2D rb)
    {
        if (rb._body != null) return;
        Body body = J.CreateBody(AVec.Zero, 0f, BodyType.Dynamic);
        var pb = new PhysicsBody2D(this, body, rb);
        body.Tag = pb;
        rb._body = pb;
        // rb._body is already set at this point, and it has to be: FindOwner passes over
        // rigidbodies without a body, so the loops below would not find rb as an owner.
        _bodies.Add(pb);
        ApplySettings(pb);
        // The body takes its pose before it gets fixtures, because their boxes, which WakeAround
        // queries, are placed from the body's pose.
        Teleport(pb);
        rb.gameObject.GetComponentsInChildren(false, _scratch);
        // Takes over colliders that so far hung on a static holder or on a body further up. A
        // collider below a nearer registered rigidbody has another owner and stays there.
        foreach (Collider2D c in _scratch)
            if (c._body != null && c._body != pb && FindOwner(c) == rb) Detach(c);
        foreach (Collider2D c in _scratch)
            if (c.isActiveAndEnabled && c._body == null && FindOwner(c) == rb) AttachFixture(c, pb);
        _scratch.Clear();
        // ApplySettings set the mass while the body had no fixtures; now that the shapes are
        // there, the inertia has to be worked out again.
        ApplyMass(pb);
        // A velocity assigned while there was no body is kept in the component and handed over
        // here.
        Vector2 v = rb.StoredVelocity;
        if (v != Vector2.Zero && rb.bodyType == RigidbodyType2D.Dynamic) body.LinearVelocity = Collider2D.A(v);
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        PhysicsBody2D? pb = rb._body;
        if (pb == null) return;
        // Works on a copy, since Detach removes each collider from pb.Colliders.
        _scratch.Clear();
        _scratch.AddRange(pb.Colliders);
        foreach (Collider2D c in _scratch) Detach(c);
        _j!.Remove(pb.J);
        _bodies.Remove(pb);
        // Must come before the colliders are attached again: FindOwner then passes over rb and
        // picks a registered ancestor, or none, in which case the collider gets a static holder.
        rb._body = null;
        foreach (Collider2D c in _scratch)
            if (c.isActiveAndEnabled) Attach(c);
        _scratch.Clear();
    }

    internal void AddCollider(Collider2D c)
    {
        // Ids start at 1, so 0 means not yet numbered. A collider keeps its id when it is disabled
        // and enabled again.
        if (c._id == 0) c._id = ++_nextColliderId;
        // The collider may have a body already if its rigidbody was registered first and collected
        // it in AddRigidbody.
        if (c._body == null) Attach(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (c._body != null) Detach(c);
    }

    private void Attach(Collider2D c)
    {
        Rigidbody2D? owner = FindOwner(c);
        if (owner?._body != null)
        {
            AttachFixture(c, owner._body);
            ApplyMass(owner._body);
            return;
        }
        Body body = J.CreateBody(AVec.Zero, 0f, BodyType.Static);
        var pb = new PhysicsBody2D(this, body, null);
        body.Tag = pb;
        // The collider is listed only for the moment, because Teleport reads Frame, which is
        // Colliders[0] for a static holder. The entry is taken back below so that AttachFixture
        // does not add it twice.
        pb.Colliders.Add(c);
        c._body = pb;
        _bodies.Add(pb);
        Teleport(pb);
        pb.Colliders.Clear();
        c._body = null;
        AttachFixture(c, pb);
    }

    private void AttachFixture(Collider2D c, PhysicsBody2D pb)
    {
        c._body = pb;
        pb.Colliders.Add(c);
        CreateFixture(c);
        WakeAround(c);
    }

    private void CreateFixture(Collider2D c)
    {
        PhysicsBody2D pb = c._body!;
        Vector2 scale = LossyScale2D(c.transform);
        Shape? shape = c.CreateShape(ToBody(c.transform, pb), scale);
        // Version and scale are recorded even when there is no shape, so a collider without one is
        // not tried again at each sync, only after its transform or shape changes.
        c._syncedVersion = c.transform.version;
        c._shapeScale = scale;
        if (shape == null) return;
        Fixture f = pb.J.CreateFixture(shape);
        f.Tag = c;
        f.IsSensor = c.isTrigger;
        f.Friction = 0.4f;
        f.Restitution = 0f;
        c._fixture = f;
    }

    private void Detach(Collider2D c)
    {
        PhysicsBody2D? pb = c._body;
        if (pb == null) return;
        // Needs the fixture's box, so it must run before the fixture is destroyed; otherwise
        // bodies resting on the collider would sleep on in mid-air.
        WakeAround(c);
        DestroyFixture(c); // ends its contacts (queued as exits)
        _triggerPairs.Forget(c, raiseExit: true);
        pb.Colliders.Remove(c);
        c._body = null;
        c._syncedVersion = -1;
        // A static holder exists for one collider and goes with it. A rigidbody's body stays and
        // has its inertia worked out from the shapes left.
        if (pb.Owner == null)
        {
            _j!.Remove(pb.J);
            _bodies.Remove(pb);
        }
        else ApplyMass(pb);
    }

    /// <summary>
    /// Needs c._body, so it has to run before that link is cleared. Aether ends the fixture's
    /// contacts during the removal, which calls OnEnd while the Tag still names the collider.
    /// </summary>
    private static void DestroyFixture(Collider2D c)
    {
        if (c._fixture == null) return;
        c._body!.J.Remove(c._fixture);
        c._fixture = null;
    }

    internal void OnShapeChanged(Collider2D c)
    {
        if (c._body == null) return;
        // Woken twice on purpose: here for the bodies at the old shape, and after the rebuild for
        // those that the new shape reaches.
        WakeAround(c);
        DestroyFixture(c);
        CreateFixture(c);
        WakeAround(c);
        if (c._body.Owner != null) ApplyMass(c._body);
    }

    /// <summary>Wakes every dynamic body whose shapes reach into the collider's box.</summary>
    internal void WakeAround(Collider2D c)
    {
        Fixture? f = c._fixture;
        if (f == null || _j == null) return;
        _woken.Clear();
        for (int i = 0; i < f.ProxyCount; i++)
        {
            f.GetAABB(out AABB box, i);
            _j.QueryAABB(_wakeQuery, ref box);
        }
        foreach (Body b in _woken) b.Awake = true;
        _woken.Clear();
    }

    /// <summary>
    /// Walks from the collider's own object to the root. A rigidbody that is not registered, for
    /// instance a disabled one, is passed over and the search goes on above it.
    /// </summary>
    private static Rigidbody2D? FindOwner(Collider2D c)
    {
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            Rigidbody2D? rb = t.gameObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb._body != null) return rb;
        }
        return null;
    }

    // ----- body state -----

    private static Vector2 LossyScale2D(Transform t)
    {
        Vector3 s = t.lossyScale;
        return new Vector2(s.X, s.Y);
    }

    private static float Angle(Quaternion q) => q.eulerAngles.Z * (MathF.PI / 180f);

    /// <summary>Maps a point in the collider's local space (z = 0) into its body's frame.</summary>
    private static Matrix3x2 ToBody(Transform t, PhysicsBody2D pb)
    {
        Matrix4x4 m = t.localToWorldMatrix;
        var toWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        Transform frame = pb.Frame;
        Vector3 p = frame.position;
        // World units are kept: only the frame's position and angle are taken out, not its scale,
        // because an Aether body has none. With the frame at (5, 0) turned by 90 degrees, the
        // world point (5, 2) becomes (0, 2) and then (2, 0).
        return toWorld * Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(-Angle(frame.rotation));
    }

    private static void Teleport(PhysicsBody2D pb)
    {
        Transform frame = pb.Frame;
        Vector3 p = frame.position;
        pb.J.SetTransform(new AVec(p.X, p.Y), Angle(frame.rotation));
        // Marks this pose as known, so the next sync does not take it for a move.
        pb.SyncedVersion = frame.version;
    }

    private static void ApplySettings(PhysicsBody2D pb)
    {
        Rigidbody2D rb = pb.Owner!;
        BodyType want = rb.bodyType switch
        {
            RigidbodyType2D.Kinematic => BodyType.Kinematic,
            RigidbodyType2D.Static => BodyType.Static,
            _ => BodyType.Dynamic,
        };
        if (pb.J.BodyType != want)
        {
            pb.J.BodyType = want;
            // Step does not use up _pendingDv on a body that is not dynamic, so a force queued
            // before the change would otherwise strike when the body becomes dynamic again.
            if (want != BodyType.Dynamic) { pb.J.LinearVelocity = AVec.Zero; pb.J.AngularVelocity = 0f; rb._pendingDv = Vector2.Zero; }
        }
        pb.J.LinearDamping = 0f;
        pb.J.AngularDamping = 0f;
        pb.J.FixedRotation = rb.freezeRotation;
        pb.J.IsBullet = rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        pb.J.IgnoreGravity = true; // gravity is applied here, scaled per body
        pb.J.Awake = true;
        ApplyMass(pb);
    }

    /// <summary>
    /// Shapes are made with density 1, so ResetMassData gives a mass equal to their area. The
    /// inertia is scaled by the ratio to the wanted mass: a 2 by 2 box has mass 4, and a target of
    /// 2 halves its inertia. Call it after every change of fixtures, type or rotation lock.
    /// </summary>
    private static void ApplyMass(PhysicsBody2D pb)
    {
        if (pb.Owner == null || pb.J.BodyType != BodyType.Dynamic) return;
        pb.J.ResetMassData();
        float m = pb.J.Mass;
        float target = pb.Owner.mass;
        if (m > 0f && !pb.J.FixedRotation) pb.J.Inertia *= target / m;
        pb.J.Mass = target;
    }

    internal void OnBodySettingsChanged(Rigidbody2D rb)
    {
        if (rb._body != null) ApplySettings(rb._body);
    }

    internal Vector2 GetVelocity(PhysicsBody2D pb) { AVec v = pb.J.LinearVelocity; return new Vector2(v.X, v.Y); }

    internal void SetVelocity(Rigidbody2D rb, Vector2 v)
    {
        PhysicsBody2D pb = rb._body!;
        if (pb.J.BodyType == BodyType.Static || !float.IsFinite(v.X + v.Y)) return;
        pb.J.LinearVelocity = Collider2D.A(v);
        pb.J.Awake = true;
    }

    internal void Wake(Rigidbody2D rb)
    {
        if (rb._body != null) rb._body.J.Awake = true;
    }

    // ----- stepping -----

    internal void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody2D pb = _bodies[i];
            Transform frame = pb.Frame;
            bool moved = frame.version != pb.SyncedVersion;
            List<Collider2D> cs = pb.Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                Collider2D c = cs[k];
                // A collider may sit on a child and move without its body, so each one carries its
                // own version.
                if (c.transform.version == c._syncedVersion) continue;
                // A collider on the body's own object keeps its place when the body moves; others are rebuilt.
                if (c.transform != frame || LossyScale2D(c.transform) != c._shapeScale) OnShapeChanged(c);
                c._syncedVersion = c.transform.version;
            }
            if (moved)
            {
                Teleport(pb);
                // Has to follow Teleport, so that the boxes queried are those at the new place.
                if (pb.Owner == null) foreach (Collider2D c in cs) WakeAround(c);
            }
        }
    }

    internal void Step(float dt)
    {
        if (_j == null || _bodies.Count == 0) return;
        SyncTransforms();
        Vector2 g = _gravity * dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody2D pb = _bodies[i];
            Rigidbody2D? rb = pb.Owner;
            if (rb == null) continue;
            Body b = pb.J;
            if (rb._hasMovePosition)
            {
                rb._hasMovePosition = false;
                // A kinematic body gets the velocity that brings it to the target within this
                // step, so it can push what it meets: 0.1 units in 0.02 s gives 5 units per
                // second. Other types are placed there directly and keep their angle.
                if (b.BodyType == BodyType.Kinematic)
                    b.LinearVelocity = Collider2D.A((rb._movePosition - GetPosition(b)) / dt);
                else b.SetTransform(Collider2D.A(rb._movePosition), b.Rotation);
            }
            else if (b.BodyType == BodyType.Kinematic) b.LinearVelocity = AVec.Zero;
            if (b.BodyType != BodyType.Dynamic) continue;
            if (rb._pendingDv != Vector2.Zero) b.Awake = true;
            // Setting a nonzero velocity wakes an Aether body, so adding gravity to sleepers would
            // keep them from ever resting. A queued force has already woken its body on the line
            // above.
            if (!b.Awake) continue;
            // Drag scales only the old velocity, not this step's gravity or forces. With drag 2
            // and dt 0.02 the factor is 0.96; with drag 100 the product is 2, and the limit of 1
            // makes the factor 0 instead of -1, which would turn the body back.
            Vector2 v = GetVelocity(pb) * (1f - MathF.Min(1f, rb.drag * dt)) + g * rb.gravityScale + rb._pendingDv;
            rb._pendingDv = Vector2.Zero;
            b.LinearVelocity = Collider2D.A(v);
            b.AngularVelocity *= 1f - MathF.Min(1f, rb.angularDrag * dt);
        }
        _j.Step(dt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody2D pb = _bodies[i];
            Rigidbody2D? rb = pb.Owner;
            if (rb == null || !pb.J.Awake || pb.J.BodyType == BodyType.Static) continue;
            // The velocity served only to reach the target in this step; left in place, it would
            // be reported by later reads.
            if (pb.J.BodyType == BodyType.Kinematic) { pb.J.LinearVelocity = AVec.Zero; }
            WriteBack(pb);
        }
        CollectTriggers();
    }

    // ----- triggers -----

    /// <summary>Every trigger's overlaps after the step, reported to the pairs (which keep the rule and raise the events).</summary>
    private void CollectTriggers()
    {
        _triggerPairs.BeginStep();
        for (int i = 0; i < _bodies.Count; i++)
        {
            List<Collider2D> cs = _bodies[i].Colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                Collider2D t = cs[k];
                Fixture? f = t._fixture;
                if (!t.isTrigger || f == null) continue;
                bool tBody = t._body!.Owner != null;
                _found.Clear();
                for (int p = 0; p < f.ProxyCount; p++)
                {
                    f.GetAABB(out AABB box, p);
                    _j!.QueryAABB(_overlapQuery, ref box);
                }
                for (int n = 0; n < _found.Count; n++)
                {
                    Fixture g = _found[n];
                    if (g == f || g.Tag is not Collider2D o || o._body == null) continue;
                    // When both are triggers, each finds the other, and only the one with the
                    // lower id reports. Of ids 3 and 7, the visit to 7 skips the pair and the
                    // visit to 3 reports it.
                    if (o.isTrigger && o._id < t._id) continue; // that trigger tests this pair itself
                    bool oBody = o._body.Owner != null;
                    // The query compares boxes only, so the exact shape test comes last, after the
                    // cheaper checks.
                    if (!TriggerPairs<Collider2D>.CanPair(tBody, oBody) || !ShouldInteract(t, o) || !Overlaps(f, g)) continue;
                    _triggerPairs.Touch(t, t._id, tBody, o, o._id, oBody);
                }
            }
        }
        _found.Clear();
        _triggerPairs.EndStep();
    }

    /// <summary>
    /// Compares every child of one shape with every child of the other, since a chain has one child
    /// per edge.
    /// </summary>
    private static bool Overlaps(Fixture a, Fixture b)
    {
        a.Body.GetTransform(out ATransform xa);
        b.Body.GetTransform(out ATransform xb);
        for (int i = 0; i < a.Shape.ChildCount; i++)
            for (int j = 0; j < b.Shape.ChildCount; j++)
                if (AOverlap.TestOverlap(a.Shape, i, b.Shape, j, ref xa, ref xb)) return true;
        return false;
    }

    void ITriggerSink<Collider2D>.RaiseTrigger(TriggerPhase phase, Collider2D a, Collider2D b)
    {
        if (phase == TriggerPhase.Stay) return; // the 2D callbacks are enter and exit
        // A side whose fixture is already gone, as when Detach raises the exit, counts as standing
        // still.
        AVec va = a._fixture?.Body.LinearVelocity ?? AVec.Zero;
        AVec vb = b._fixture?.Body.LinearVelocity ?? AVec.Zero;
        _events.Add(new Event2D
        {
            Kind = phase == TriggerPhase.Enter ? Kind.TriggerEnter : Kind.TriggerExit,
            A = a, B = b, RelativeVelocity = new Vector2(va.X - vb.X, va.Y - vb.Y),
        });
    }

    private static Vector2 GetPosition(Body b) { AVec p = b.Position; return new Vector2(p.X, p.Y); }

    private static void WriteBack(PhysicsBody2D pb)
    {
        Transform t = pb.Frame;
        Vector3 old = t.position;
        Vector2 p = GetPosition(pb.J);
        float angle = pb.J.Rotation;
        float delta = angle - Angle(t.rotation);
        // Turns the transform about the world's Z axis by the difference only, which keeps any
        // tilt about X and Y. The two angles may be whole turns apart: 370 degrees in the body and
        // 10 in the transform give a turn of 360, which leaves the orientation as it was.
        if (MathF.Abs(delta) > 1e-6f) t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, delta) * t.rotation;
        t.position = new Vector3(p.X, p.Y, old.Z);
        // Versions are stored after the writes, so the next sync does not take the simulation's
        // own movement for one by game code and rebuild the child colliders.
        pb.SyncedVersion = t.version;
        foreach (Collider2D c in pb.Colliders) c._syncedVersion = c.transform.version;
    }

    // ----- contacts -----

    private static (Collider2D, Collider2D) PairOf(Contact contact, out bool ok)
    {
        ok = contact.FixtureA.Tag is Collider2D && contact.FixtureB.Tag is Collider2D;
        if (!ok) return default;
        var a = (Collider2D)contact.FixtureA.Tag;
        var b = (Collider2D)contact.FixtureB.Tag;
        // Puts the lower identity hash first, so hashes 10 and 20 give the same key whichever of
        // the two is fixture A.
        return System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) <= System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b) ? (a, b) : (b, a);
    }

    private bool OnBegin(Contact contact)
    {
        (Collider2D, Collider2D) key = PairOf(contact, out bool ok);
        if (!ok) return true;
        _touching.TryGetValue(key, out int n);
        _touching[key] = n + 1;
        // Only the first contact of a pair raises the enter. A box on two edges of a chain counts
        // 1, then 2, and the exit follows when OnEnd has brought it back through 1 to none.
        if (n == 0)
        {
            // Read now, because by the time of dispatch the solver has already changed the
            // velocities.
            AVec va = key.Item1._fixture?.Body.LinearVelocity ?? AVec.Zero;
            AVec vb = key.Item2._fixture?.Body.LinearVelocity ?? AVec.Zero;
            _events.Add(new Event2D
            {
                Kind = Kind.CollisionEnter,
                A = key.Item1, B = key.Item2,
                RelativeVelocity = new Vector2(va.X - vb.X, va.Y - vb.Y),
            });
        }
        return true;
    }

    private void OnEnd(Contact contact)
    {
        (Collider2D, Collider2D) key = PairOf(contact, out bool ok);
        if (!ok || !_touching.TryGetValue(key, out int n)) return;
        if (n > 1) { _touching[key] = n - 1; return; }
        _touching.Remove(key);
        _events.Add(new Event2D { Kind = Kind.CollisionExit, A = key.Item1, B = key.Item2 });
    }

    internal void DispatchCallbacks()
    {
        // A call from inside a callback returns at once; the loop already running reads Count anew
        // each time and so also delivers events queued meanwhile.
        if (_events.Count == 0 || _dispatching) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                Event2D e = _events[i];
                Send(e.A, e.B, e.Kind, e.RelativeVelocity, _forA);
                Send(e.B, e.A, e.Kind, -e.RelativeVelocity, _forB);
            }
        }
        finally
        {
            // Runs even if a callback throws: the remaining events are dropped and the flag is
            // released, so later dispatches still work.
            _events.Clear();
            _dispatching = false;
        }
    }

    private static void Send(Collider2D self, Collider2D other, Kind kind, Vector2 relVel, Collision2D collision)
    {
        // Tested at delivery, not when the event was queued, so a side destroyed or switched off
        // by an earlier callback hears nothing more.
        if (self._destroyed || !self.gameObject.activeInHierarchy) return;
        PhysicsCallbacks.Kind k = kind switch
        {
            Kind.TriggerEnter => PhysicsCallbacks.Kind.TriggerEnter2D,
            Kind.TriggerExit => PhysicsCallbacks.Kind.TriggerExit2D,
            Kind.CollisionEnter => PhysicsCallbacks.Kind.CollisionEnter2D,
            _ => PhysicsCallbacks.Kind.CollisionExit2D,
        };
        collision.collider = other;
        collision.otherCollider = self;
        collision.relativeVelocity = relVel;
        GameObject go = self.gameObject;
        PhysicsCallbacks.Send2D(go, k, other, collision);
        GameObject? bodyObject = self.attachedRigidbody?.gameObject;
        // The rigidbody's object is told as well, but only if it is not the collider's own, which
        // would get the call twice.
        if (bodyObject != null && bodyObject != go) PhysicsCallbacks.Send2D(bodyObject, k, other, collision);
    }
}
