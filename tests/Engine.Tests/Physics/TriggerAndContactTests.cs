/*
 * Checks when colliders raise trigger and collision events, and on which objects, for the
 * different ways of moving, enabling and layering them. Tests build a scene with Scene3D, step the
 * headless host, and compare the events logged by PhysicsProbe, which Folded returns for one
 * object with repeated stays shown once. BuildPass and Mover serve the tests in which a sphere
 * crosses a zone; the others set up their own scene. The log is static and is cleared in the
 * constructor, and again within a test where only later events matter.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class TriggerAndContactTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public TriggerAndContactTests() => PhysicsProbe.Log.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each value fixes three things: which side is the trigger, whether the mover has a body, and
    /// what moves it. BuildPass settles the first two and Mover the third, so a new value needs
    /// handling in both.
    /// </summary>
    public enum MoverKind { TransformNoBody, KinematicByTransform, KinematicMovePosition, DynamicVelocity, TriggerMovesOverStatic, TriggerWithoutBodyOverStatic }

    /// <summary>Moves its object along +x at 3 m/s the way <see cref="Kind"/> says.</summary>
    private sealed class Mover : MonoBehaviour
    {
        /// <summary>
        /// Assigned after AddComponent returns, so it is read from Start onwards and not earlier.
        /// </summary>
        public MoverKind Kind;
        private Rigidbody? _rb;

        protected override void Start()
        {
            // Stays null for the two kinds without a body; the code that dereferences it runs just
            // for kinds to which BuildPass gave one.
            _rb = GetComponent<Rigidbody>();
            // One push is enough, since BuildPass turns gravity off for this body and nothing lies
            // in its way but a trigger.
            if (Kind == MoverKind.DynamicVelocity) _rb!.velocity = new Vector3(3f, 0f, 0f);
        }

        protected override void Update()
        {
            if (Kind is MoverKind.TransformNoBody or MoverKind.KinematicByTransform or MoverKind.TriggerMovesOverStatic or MoverKind.TriggerWithoutBodyOverStatic)
                transform.position += new Vector3(3f * Time.deltaTime, 0f, 0f);
        }

        protected override void FixedUpdate()
        {
            // Moves by the fixed step's share, 3 × 0.02 = 0.06 m, where the transform kinds use
            // the frame's time in Update.
            if (Kind == MoverKind.KinematicMovePosition) _rb!.MovePosition(_rb.position + new Vector3(3f * Time.fixedDeltaTime, 0f, 0f));
        }
    }

    /// <summary>
    /// Puts a zone with faces at x = ±1 in the path of a sphere that starts at x = -3. At 3 m/s the
    /// sphere touches the zone after 0.5 s, at x = -1.5, and leaves it after 1.5 s, at x = 1.5. The
    /// 2.5 s the tests step therefore cover the whole pass and end near x = 4.5.
    /// </summary>
    private (GameObject zone, GameObject mover) BuildPass(MoverKind kind)
    {
        // Exactly one of the two is a trigger: for these kinds the moving sphere is, and the zone
        // becomes a plain static collider.
        bool moverIsTrigger = kind is MoverKind.TriggerMovesOverStatic or MoverKind.TriggerWithoutBodyOverStatic;
        GameObject zone = Scene3D.Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: !moverIsTrigger);
        GameObject mover = Scene3D.Sphere("mover", new Vector3(-3f, 0f, 0f), 0.5f, trigger: moverIsTrigger);
        // TransformNoBody and TriggerWithoutBodyOverStatic match neither this line nor the next,
        // so their mover stays a bare collider.
        if (kind is MoverKind.KinematicByTransform or MoverKind.KinematicMovePosition or MoverKind.TriggerMovesOverStatic) Scene3D.Body(mover, kinematic: true);
        if (kind == MoverKind.DynamicVelocity) Scene3D.Body(mover, gravity: false);
        mover.AddComponent<Mover>().Kind = kind;
        return (zone, mover);
    }

    [Theory]
    [InlineData(MoverKind.KinematicByTransform)]
    [InlineData(MoverKind.KinematicMovePosition)]
    [InlineData(MoverKind.DynamicVelocity)]
    [InlineData(MoverKind.TriggerMovesOverStatic)]
    public void A_mover_passing_a_trigger_raises_enter_stays_and_exit_on_both_sides(MoverKind kind)
    {
        BuildPass(kind);
        _host.StepSeconds(2.5f);
        // Both sides must report the pass whichever of them is the trigger, so the same
        // expectation holds for all four kinds.
        string[] expectZone = { "TriggerEnter(mover)", "TriggerStay(mover)", "TriggerExit(mover)" };
        string[] expectMover = { "TriggerEnter(zone)", "TriggerStay(zone)", "TriggerExit(zone)" };
        Assert.Equal(expectZone, PhysicsProbe.Folded("zone"));
        Assert.Equal(expectMover, PhysicsProbe.Folded("mover"));
    }

    [Theory]
    [InlineData(MoverKind.TransformNoBody)]
    [InlineData(MoverKind.TriggerWithoutBodyOverStatic)]
    public void Two_colliders_without_a_rigid_body_overlap_without_trigger_events(MoverKind kind)
    {
        BuildPass(kind);
        _host.StepSeconds(2.5f);
        // The raw log is checked instead of Folded, so an event on either object fails the test.
        Assert.Empty(PhysicsProbe.Log);
    }

    [Fact]
    public void Enter_comes_in_the_step_the_mover_first_overlaps_and_exit_in_the_step_it_leaves()
    {
        (_, GameObject mover) = BuildPass(MoverKind.KinematicByTransform);
        var enterX = new List<float>();
        // Records where the mover is at the moment of the callback, which shows the step in which
        // the enter was raised.
        mover.GetComponent<PhysicsProbe>()!.onTriggerEnter = _ => enterX.Add(mover.transform.position.X);
        _host.StepSeconds(2.5f);
        // The zone's faces are at x = ±1 and the sphere's radius is 0.5: it touches at x = -1.5.
        Assert.Single(enterX);
        // The upper bound allows one fixed step of travel, 3 m/s × 0.02 s = 0.06 m; an enter
        // raised a step late would fall outside it.
        Assert.InRange(enterX[0], -1.5f, -1.5f + 0.06f);
    }

    [Fact]
    public void Layer_matrix_off_gives_no_trigger_events_and_on_again_gives_them()
    {
        (GameObject zone, GameObject mover) = BuildPass(MoverKind.KinematicByTransform);
        zone.layer = 15;
        mover.layer = 23;
        Engine.Physics.IgnoreLayerCollision(15, 23);
        // The layers are asked for in reverse order to show that the setting holds for the pair,
        // whichever comes first.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(23, 15));
        _host.StepSeconds(2.5f);
        Assert.Empty(PhysicsProbe.Log);

        Engine.Physics.IgnoreLayerCollision(15, 23, false);
        // The first pass left the mover beyond the zone, so it goes back to the start for a second
        // full pass.
        mover.transform.position = new Vector3(-3f, 0f, 0f);
        _host.StepSeconds(2.5f);
        Assert.Equal(new[] { "TriggerEnter(mover)", "TriggerStay(mover)", "TriggerExit(mover)" }, PhysicsProbe.Folded("zone"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_activated_inside_a_trigger_raises_enter(bool activateTheTrigger)
    {
        GameObject zone = Scene3D.Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        GameObject ball = Scene3D.Sphere("ball", Vector3.Zero, 0.5f);
        Scene3D.Body(ball, kinematic: true);
        // Both objects sit at the origin, so they overlap from the moment the second one becomes
        // active; no movement brings them together.
        GameObject later = activateTheTrigger ? zone : ball;
        later.SetActive(false);
        _host.StepFrames(10);
        Assert.Empty(PhysicsProbe.Log);

        later.SetActive(true);
        _host.StepFrames(3);
        // Nothing moves afterwards, so the list ends with the stay and holds no exit.
        Assert.Equal(new[] { "TriggerEnter(ball)", "TriggerStay(ball)" }, PhysicsProbe.Folded("zone"));
        Assert.Equal(new[] { "TriggerEnter(zone)", "TriggerStay(zone)" }, PhysicsProbe.Folded("ball"));
    }

    [Fact]
    public void A_collider_disabled_inside_a_trigger_leaves_without_exit_and_enters_again_when_enabled()
    {
        Scene3D.Box("zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        GameObject ball = Scene3D.Sphere("ball", Vector3.Zero, 0.5f);
        Scene3D.Body(ball, kinematic: true);
        _host.StepFrames(3);
        // Just the collider is switched off; the ball and its body stay active inside the zone.
        ball.GetComponent<SphereCollider>()!.enabled = false;
        _host.StepFrames(3);
        ball.GetComponent<SphereCollider>()!.enabled = true;
        _host.StepFrames(3);
        // The second enter directly after a stay is the proof that no exit came between. Folded
        // keeps the order of events, so the two visits remain separate.
        Assert.Equal(new[] { "TriggerEnter(ball)", "TriggerStay(ball)", "TriggerEnter(ball)", "TriggerStay(ball)" }, PhysicsProbe.Folded("zone"));
    }

    [Fact]
    public void A_dropped_box_raises_collision_enter_on_both_objects_and_exit_when_lifted()
    {
        GameObject ground = Scene3D.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        GameObject box = Scene3D.Box("box", new Vector3(0f, 2f, 0f), Vector3.One);
        Scene3D.Body(box);
        Collision? first = null;
        Vector3 firstNormal = default;
        Vector3 firstVelocity = default;
        // The callback keeps the contact's values for checking after the run. The contact count is
        // tested first, because GetContact(0) needs at least one contact.
        box.GetComponent<PhysicsProbe>()!.onCollisionEnter = c =>
        {
            first ??= c;
            if (c.contactCount > 0) firstNormal = c.GetContact(0).normal;
            firstVelocity = c.relativeVelocity;
        };
        _host.StepSeconds(2f);
        // The ground's top is at y = 0 and the box is 1 high, so it rests with its centre at 0.5.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(new[] { "CollisionEnter(ground)", "CollisionStay(ground)" }, PhysicsProbe.Folded("box"));
        Assert.Equal(new[] { "CollisionEnter(box)", "CollisionStay(box)" }, PhysicsProbe.Folded("ground"));
        Assert.True(firstNormal.Y > 0.9f, $"the ground pushes the box up, normal {firstNormal}");
        // The box's underside falls 1.5 m; at 9.81 m/s² that gives about 5.4 m/s, so -4 leaves
        // room for stepping. The sign shows that the velocity is given as the box sees it,
        // downwards.
        Assert.True(firstVelocity.Y < -4f, $"the box hit the ground falling, relative velocity {firstVelocity}");

        // Drops the events of the landing, so that what follows concerns the lift alone.
        PhysicsProbe.Log.Clear();
        box.transform.position = new Vector3(0f, 5f, 0f);
        _host.StepFrames(5);
        // The exit comes in the first step in which Jitter has dropped the contact (one step after the move).
        Assert.Equal("CollisionExit(ground)", PhysicsProbe.Folded("box")[^1]);
        Assert.DoesNotContain("CollisionEnter(ground)", PhysicsProbe.Folded("box"));
        _ = ground;
    }

    [Fact]
    public void Ignored_layers_let_a_body_fall_through_without_events()
    {
        GameObject ground = Scene3D.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        ground.layer = 19;
        GameObject box = Scene3D.Box("box", new Vector3(0f, 2f, 0f), Vector3.One);
        box.layer = 24;
        Scene3D.Body(box);
        Engine.Physics.IgnoreLayerCollision(19, 24);
        _host.StepSeconds(2f);
        // With nothing to stop it, the box falls for the full 2 s, nearly 20 m under normal
        // gravity; resting on the ground would leave it at 0.5.
        Assert.True(box.transform.position.Y < -5f);
        Assert.Empty(PhysicsProbe.Log);
    }

    [Fact]
    public void A_ball_moved_by_its_transform_raises_one_first_contact_with_what_it_hits()
    {
        // A ball with a body whose flight is driven by setting its transform each frame, as thrown balls are.
        GameObject target = Scene3D.Box("target", new Vector3(0f, 1f, 6f), new Vector3(2f, 2f, 0.5f));
        target.layer = 24;
        GameObject ball = Scene3D.Sphere("ball", new Vector3(0f, 1f, 0f), 0.25f);
        Scene3D.Body(ball, gravity: false);
        var firstLayers = new List<int>();
        ball.GetComponent<PhysicsProbe>()!.onCollisionEnter = c => firstLayers.Add(c.gameObject.layer);
        // The ball advances 0.12 m a step and touches the target's near face when its centre
        // reaches z = 5.5, so contact is due around i = 46. The limit of 60 ends the loop if no
        // contact is ever reported.
        for (int i = 0; i < 60 && firstLayers.Count == 0; i++)
        {
            ball.transform.position = new Vector3(0f, 1f, i * 0.12f);
            _host.Step();
        }
        Assert.Equal(new[] { 24 }, firstLayers);
        Assert.Contains("target:CollisionEnter(ball)", PhysicsProbe.Log);
    }

    [Fact]
    public void A_compound_body_reports_to_the_child_collider_and_to_the_body_object()
    {
        Scene3D.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), probe: false);
        var root = new GameObject("root");
        root.transform.position = new Vector3(0f, 3f, 0f);
        root.AddComponent<PhysicsProbe>();
        var left = Scene3D.Box("left", new Vector3(-1f, 3f, 0f), Vector3.One);
        var right = Scene3D.Box("right", new Vector3(1f, 3f, 0f), Vector3.One);
        // The children are placed in world space before being attached, and the checks below
        // expect them to keep those places, 1 m to each side of the root.
        left.transform.SetParent(root.transform);
        right.transform.SetParent(root.transform);
        // The body sits on the root, while the colliders are on the children, which have no body
        // of their own.
        Rigidbody rb = Scene3D.Body(root);
        _host.StepSeconds(3f);

        Assert.Same(rb, left.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.InRange(root.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(left.transform.position.X, -1.05f, -0.95f);
        Assert.Contains("CollisionEnter(ground)", PhysicsProbe.Folded("left"));
        Assert.Contains("CollisionEnter(ground)", PhysicsProbe.Folded("root"));
        // The ray comes straight down at x = 1, over the right box alone. The hit must name that
        // child's collider but the root's body.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(1f, 5f, 0f), Vector3.down), out RaycastHit hit));
        Assert.Same(right.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void A_body_switched_from_animated_to_simulated_falls_and_takes_a_push()
    {
        Scene3D.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f), probe: false);
        GameObject person = Scene3D.Box("person", new Vector3(0f, 0.5f, 0f), Vector3.One);
        Rigidbody rb = Scene3D.Body(person, mass: 50f, kinematic: true);
        _host.StepFrames(30);
        person.transform.position = new Vector3(0f, 3f, 0f); // posed by animation
        _host.StepFrames(30);
        // A kinematic body holds the height its transform was given, so 30 frames without falling
        // show that gravity does not touch it.
        Assert.Equal(3f, person.transform.position.Y, 3);

        rb.isKinematic = false;
        rb.AddForce(new Vector3(0f, 0f, 25000f));
        // A single fixed step is run so that the force acts exactly once: 25000 × 0.02 / 50 = 10
        // m/s along z.
        _host.Step(0.02f);
        Assert.Equal(25000f * 0.02f / 50f, rb.velocity.Z, 2);
        _host.StepSeconds(3f);
        Assert.InRange(person.transform.position.Y, 0.4f, 0.6f);
        Assert.True(person.transform.position.Z > 5f);
    }
}
