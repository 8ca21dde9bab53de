/*
 * Checks 3D rigid body motion against hand-computed numbers: force modes, gravity, drag,
 * constraints, kinematic moves, pushing and cloning. A test builds its scene with Scene3D,
 * advances the simulation through _host, then reads velocities and transforms or the callbacks
 * that PhysicsProbe wrote to its static log. xUnit makes a new instance of the class for each test
 * case, so a case begins with its own host and an emptied log, and Dispose ends the host
 * afterwards.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    /// <summary>
    /// The log is static and outlives a test instance, so entries left by earlier tests would
    /// otherwise show up in Folded. The _host initializer has already run when this body executes.
    /// </summary>
    public BodyTests() => PhysicsProbe.Log.Clear();
    public void Dispose() => _host.Dispose();

    private const float Dt = 0.02f;

    /// <summary>
    /// With F = 10, m = 2 and Dt = 0.02 the expected speeds are 0.1 for Force (F * Dt / m), 5 for
    /// Impulse (F / m), 10 for VelocityChange (F alone) and 0.2 for Acceleration (F * Dt). Only the
    /// first two divide by mass.
    /// </summary>
    [Theory]
    // force (10, 0, 0) on a 2 kg body for one fixed step of 0.02 s
    [InlineData(ForceMode.Force, 10f * Dt / 2f)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    [InlineData(ForceMode.Acceleration, 10f * Dt)]
    public void Each_force_mode_changes_velocity_once_by_the_hand_computed_amount(ForceMode mode, float expected)
    {
        GameObject go = Scene3D.Sphere("s", Vector3.Zero, 0.5f, probe: false);
        Rigidbody rb = Scene3D.Body(go, mass: 2f, gravity: false);
        rb.AddForce(new Vector3(10f, 0f, 0f), mode);
        _host.Step(Dt);
        Assert.Equal(expected, rb.velocity.X, 4);
        // No force is added before this second step, so an unchanged velocity proves that the
        // first step used the force up.
        _host.Step(Dt);
        Assert.Equal(expected, rb.velocity.X, 4);
        // The factor 2 means the first step already moves the body with its new velocity. For
        // VelocityChange that is 10 * 2 * 0.02 = 0.4; moving before updating the velocity would
        // give 0.2.
        Assert.Equal(expected * 2f * Dt, go.transform.position.X, 4);
    }

    /// <summary>
    /// The Y velocity goes to -0.1962 after one step, -0.2962 after a step at -5, and -0.4924 after
    /// a step at the restored -9.81. It then stays there once useGravity is off.
    /// </summary>
    [Fact]
    public void Gravity_is_applied_from_the_first_step_and_a_changed_gravity_at_once()
    {
        GameObject go = Scene3D.Sphere("s", new Vector3(0f, 100f, 0f), 0.5f, probe: false);
        Rigidbody rb = Scene3D.Body(go);
        _host.Step(Dt);
        Assert.Equal(-9.81f * Dt, rb.velocity.Y, 4);
        // Gravity is a static setting shared by all bodies, so it is saved here and put back
        // before the third step, which expects -9.81 again.
        Vector3 saved = Engine.Physics.gravity;
        Engine.Physics.gravity = new Vector3(0f, -5f, 0f);
        _host.Step(Dt);
        Assert.Equal((-9.81f - 5f) * Dt, rb.velocity.Y, 4);
        Engine.Physics.gravity = saved;
        _host.Step(Dt);
        Assert.Equal((-9.81f * 2f - 5f) * Dt, rb.velocity.Y, 4);
        rb.useGravity = false;
        _host.Step(Dt);
        Assert.Equal((-9.81f * 2f - 5f) * Dt, rb.velocity.Y, 4);
    }

    [Fact]
    public void Drag_and_constraints_shape_the_velocity()
    {
        GameObject go = Scene3D.Sphere("s", Vector3.Zero, 0.5f, probe: false);
        Rigidbody rb = Scene3D.Body(go, gravity: false);
        rb.drag = 5f;
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        rb.velocity = new Vector3(2f, 3f, 0f);
        // The frozen axis is already dropped when the velocity is assigned, before any step runs.
        // This depends on constraints being set first.
        Assert.Equal(0f, rb.velocity.Y);
        _host.Step(Dt);
        // Drag scales the velocity by 1 - drag * Dt = 1 - 5 * 0.02 = 0.9 in a step, so 2 becomes
        // 1.8.
        Assert.Equal(2f * (1f - 5f * Dt), rb.velocity.X, 4);
        Assert.Equal(0f, go.transform.position.Y);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_goes_where_MovePosition_says()
    {
        GameObject go = Scene3D.Box("k", Vector3.Zero, Vector3.One, probe: false);
        Rigidbody rb = Scene3D.Body(go, kinematic: true);
        // VelocityChange ignores mass, so on a dynamic body this would show up as a large move
        // within the ten frames.
        rb.AddForce(Vector3.up * 100f, ForceMode.VelocityChange);
        _host.StepFrames(10);
        Assert.Equal(Vector3.Zero, go.transform.position);
        rb.MovePosition(new Vector3(1f, 2f, 3f));
        rb.MoveRotation(Quaternion.Euler(0f, 90f, 0f));
        _host.Step(Dt);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.position);
        Assert.Equal(90f, go.transform.eulerAngles.Y, 2);
        // More frames without a new target show that the body stops where it was sent, with no
        // speed left over from the jump.
        _host.StepFrames(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.position);
    }

    /// <summary>
    /// The pusher's front face starts at x = -1.5 and the crate's near face at -0.5. A hundred
    /// steps of 0.04 carry the pusher 4 units to x = 2, so its front ends near 2.5 and the crate's
    /// centre near 3, well past the 1.5 asked for.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_one()
    {
        Scene3D.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f), probe: false);
        GameObject pusher = Scene3D.Box("pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One);
        Rigidbody k = Scene3D.Body(pusher, kinematic: true);
        GameObject crate = Scene3D.Box("crate", new Vector3(0f, 0.5f, 0f), Vector3.One, probe: false);
        Scene3D.Body(crate);
        for (int i = 0; i < 100; i++)
        {
            // The target is relative to the body's current position, so each move needs the step
            // after it before the next one is computed.
            k.MovePosition(k.position + new Vector3(2f * Dt, 0f, 0f));
            _host.Step(Dt);
        }
        Assert.True(crate.transform.position.X > 1.5f, $"crate at {crate.transform.position}");
        Assert.Contains("CollisionEnter(crate)", PhysicsProbe.Folded("pusher"));
    }

    [Fact]
    public void Heavy_forces_move_heavy_bodies_like_light_forces_move_light_ones()
    {
        Scene3D.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), probe: false);
        GameObject light = Scene3D.Box("light", new Vector3(-5f, 0.5f, 0f), Vector3.One, probe: false);
        GameObject heavy = Scene3D.Box("heavy", new Vector3(5f, 0.5f, 0f), Vector3.One, probe: false);
        Rigidbody l = Scene3D.Body(light, mass: 1f);
        Rigidbody h = Scene3D.Body(heavy, mass: 75f);
        // Both boxes settle on the ground before they are pushed, so they start from the same
        // state.
        _host.StepSeconds(1f);
        // The push per kilogram is equal: 1000 / 1 = 75000 / 75 along z and 400 / 1 = 30000 / 75
        // upwards. The paths must therefore agree to one decimal despite the mass ratio of 75.
        l.AddForce(new Vector3(0f, 400f, 1000f));
        h.AddForce(new Vector3(0f, 30000f, 75000f));
        _host.StepSeconds(2f);
        Assert.True(light.transform.position.Z > 10f);
        Assert.Equal(light.transform.position.Z, heavy.transform.position.Z, 1);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_keeps_its_settings_and_simulates_once_active()
    {
        Scene3D.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), probe: false);
        var template = new GameObject("ball");
        // The template is switched off before its collider and body are added, so it is assembled
        // without taking part in the simulation. The collider sits on a child and the Rigidbody on
        // the parent, so the copy must link the two again.
        template.SetActive(false);
        var child = new GameObject("shell");
        child.transform.SetParent(template.transform);
        child.AddComponent<SphereCollider>().radius = 0.5f;
        Rigidbody trb = template.AddComponent<Rigidbody>();
        trb.mass = 3f;
        trb.drag = 0.5f;
        template.AddComponent<PhysicsProbe>();

        GameObject copy = SceneObject.Instantiate(template);
        copy.transform.position = new Vector3(0f, 3f, 0f);
        copy.SetActive(true);
        _host.StepSeconds(2f);
        Rigidbody rb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, rb.mass);
        Assert.Equal(0.5f, rb.drag);
        // The ground's top is at y = 0 and the ball's radius is 0.5, so a resting copy has its
        // centre at 0.5.
        Assert.InRange(copy.transform.position.Y, 0.45f, 0.55f);
        // Either name is accepted for the copy, so the test does not depend on whether Instantiate
        // adds a suffix.
        Assert.Contains("CollisionEnter(ground)", PhysicsProbe.Folded("ball(Clone)").Concat(PhysicsProbe.Folded("ball")));
        Assert.Equal(0f, template.transform.position.Y);
    }
}
