/*
 * Checks 2D physics through falling circles, edge chains and trigger boxes: resting, contact and
 * trigger events, fast motion, gravity and colliders moved or changed at run time. Drop and Sand
 * build most of the objects and attach a PhysicsProbe, _host advances time, and the tests then
 * compare positions or the folded log. Comparing whole lists also proves that no extra enter or
 * exit was raised. The probe's log is static, so the constructor empties it before each test case.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class Physics2DTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public Physics2DTests() => PhysicsProbe.Log.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a falling circle. The body keeps its default settings, so tests that need it to hover
    /// set gravityScale to 0 afterwards.
    /// </summary>
    private static GameObject Drop(string name, Vector2 at, float radius = 0.2f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at.X, at.Y, 0f);
        go.AddComponent<CircleCollider2D>().radius = radius;
        go.AddComponent<Rigidbody2D>();
        go.AddComponent<PhysicsProbe>();
        return go;
    }

    /// <summary>
    /// Builds terrain as an open polyline without a rigid body, so it stays put under load. The
    /// points are relative to the object, which starts at the origin, so they equal world
    /// coordinates until its transform is moved.
    /// </summary>
    private static GameObject Sand(string name, params Vector2[] points)
    {
        var go = new GameObject(name);
        go.AddComponent<EdgeCollider2D>().points = points;
        go.AddComponent<PhysicsProbe>();
        return go;
    }

    [Fact]
    public void A_drop_rests_on_a_chain_and_falls_through_the_gap_when_the_chain_is_cut_and_replaced()
    {
        // The middle point lies exactly under the drop, so the drop has to come to rest on a joint
        // between two segments.
        GameObject block = Sand("block", new(-5f, 0f), new(0f, 0f), new(5f, 0f));
        GameObject drop = Drop("drop", new Vector2(0f, 1f));
        _host.StepSeconds(4f);
        // The surface is at y = 0 and the radius is 0.2, so the centre rests at 0.2, with 0.02 of
        // tolerance.
        Assert.InRange(drop.transform.position.Y, 0.18f, 0.22f);
        Assert.True(drop.GetComponent<Rigidbody2D>()!.IsSleeping(), "the drop came to rest");
        Assert.Equal(new[] { "CollisionEnter2D(block)" }, PhysicsProbe.Folded("drop"));

        // The terrain is dug: the block's surface becomes two polylines with a gap under the drop.
        block.GetComponent<EdgeCollider2D>()!.points = new[] { new Vector2(-5f, 0f), new Vector2(-0.5f, 0f) };
        // The gap runs from x = -0.5 to 0.5, 1 unit wide against a drop 0.4 across. The drop is
        // asleep at this point, so changing the edge has to wake it or it would hang in the air.
        block.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(0.5f, 0f), new Vector2(5f, 0f) };
        _host.StepSeconds(1f);
        // One second of free fall covers about 4.9 units, so a drop that was released at once is
        // far below -2.
        Assert.True(drop.transform.position.Y < -2f, $"drop at {drop.transform.position}");
        // Folded does not empty the log, so the enter from the first phase is still listed before
        // the exit.
        Assert.Equal(new[] { "CollisionEnter2D(block)", "CollisionExit2D(block)" }, PhysicsProbe.Folded("drop"));
        Assert.Equal(new[] { "CollisionEnter2D(drop)", "CollisionExit2D(drop)" }, PhysicsProbe.Folded("block"));
    }

    [Fact]
    public void A_drop_falling_through_a_sensor_raises_enter_and_exit_on_both()
    {
        var area = new GameObject("area");
        area.transform.position = new Vector3(0f, -2f, 0f);
        var box = area.AddComponent<BoxCollider2D>();
        // The sensor spans y = -2.5 to -1.5. A drop of radius 0.2 touches it from about -1.3 to
        // -2.7, and two seconds of falling take it well past that.
        box.size = new Vector2(4f, 1f);
        box.isTrigger = true;
        area.AddComponent<PhysicsProbe>();
        Drop("drop", new Vector2(0f, 0f));
        _host.StepSeconds(2f);
        Assert.Equal(new[] { "TriggerEnter2D(drop)", "TriggerExit2D(drop)" }, PhysicsProbe.Folded("area"));
        Assert.Equal(new[] { "TriggerEnter2D(area)", "TriggerExit2D(area)" }, PhysicsProbe.Folded("drop"));
    }

    /// <summary>Slides its object along +x at 3 units a second by its transform.</summary>
    private sealed class Slide2D : MonoBehaviour
    {
        /// <summary>
        /// Moving the transform rather than a body's velocity lets the mover work with or without a
        /// Rigidbody2D.
        /// </summary>
        protected override void Update() => transform.position += new Vector3(3f * Time.deltaTime, 0f, 0f);
    }

    /// <summary>
    /// The four cases are every combination of bodies on the trigger and the mover; only the one
    /// with none stays silent. The bodies are kinematic so that gravity cannot pull either object
    /// off the line.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_trigger_fires_only_where_one_of_the_two_has_a_rigid_body(bool triggerHasBody, bool moverHasBody)
    {
        var area = new GameObject("area");
        var box = area.AddComponent<BoxCollider2D>();
        box.size = new Vector2(2f, 2f);
        box.isTrigger = true;
        area.AddComponent<PhysicsProbe>();
        if (triggerHasBody) area.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var mover = new GameObject("mover");
        mover.transform.position = new Vector3(-3f, 0f, 0f);
        mover.AddComponent<CircleCollider2D>().radius = 0.5f;
        mover.AddComponent<PhysicsProbe>();
        mover.AddComponent<Slide2D>();
        if (moverHasBody) mover.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        // At 3 units a second the mover goes from x = -3 to 4.5. It overlaps the area between -1.5
        // and 1.5 (half size 1 plus radius 0.5), so both enter and exit fall within the run.
        _host.StepSeconds(2.5f);
        bool fires = triggerHasBody || moverHasBody;
        Assert.Equal(fires ? new[] { "TriggerEnter2D(mover)", "TriggerExit2D(mover)" } : [], PhysicsProbe.Folded("area"));
        Assert.Equal(fires ? new[] { "TriggerEnter2D(area)", "TriggerExit2D(area)" } : [], PhysicsProbe.Folded("mover"));
    }

    [Fact]
    public void A_trigger_disabled_around_a_body_raises_its_exit_and_enabled_again_its_enter()
    {
        var area = new GameObject("area");
        var box = area.AddComponent<BoxCollider2D>();
        box.size = new Vector2(4f, 4f);
        box.isTrigger = true;
        area.AddComponent<PhysicsProbe>();
        GameObject drop = Drop("drop", Vector2.zero);
        // Without gravity the drop stays at the centre, so toggling the collider is the only thing
        // that can cause events.
        drop.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        _host.StepFrames(3);
        box.enabled = false;
        _host.StepFrames(3);
        box.enabled = true;
        _host.StepFrames(3);
        Assert.Equal(new[] { "TriggerEnter2D(area)", "TriggerExit2D(area)", "TriggerEnter2D(area)" }, PhysicsProbe.Folded("drop"));
    }

    [Fact]
    public void Two_drops_touching_each_report_the_other()
    {
        Sand("floor", new(-5f, 0f), new(5f, 0f));
        Drop("plain", new Vector2(0f, 0.2f));
        // The sideways offset of 0.1 is less than the two radii together, 0.4, so the upper drop
        // lands on the lower one.
        Drop("coloured", new Vector2(0.1f, 1.5f));
        _host.StepSeconds(2f);
        // Contains is used because both drops may also log contacts with the floor.
        Assert.Contains("CollisionEnter2D(coloured)", PhysicsProbe.Folded("plain"));
        Assert.Contains("CollisionEnter2D(plain)", PhysicsProbe.Folded("coloured"));
    }

    [Fact]
    public void A_small_fast_drop_does_not_pass_through_a_thin_edge()
    {
        Sand("floor", new(-5f, 0f), new(5f, 0f));
        GameObject drop = Drop("drop", new Vector2(0f, 5f), radius: 0.05f);
        // At 200 units a second a step of 0.02 s would cover 4 units, 40 times the drop's diameter
        // of 0.1. Testing for overlap only at the end of each step could miss the edge altogether.
        drop.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0f, -200f);
        _host.StepSeconds(1f);
        Assert.True(drop.transform.position.Y > 0f, $"drop at {drop.transform.position}");
    }

    [Fact]
    public void Gravity_2D_is_settable_and_scaled_per_body()
    {
        GameObject a = Drop("a", new Vector2(0f, 0f));
        GameObject b = Drop("b", new Vector2(5f, 0f));
        b.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        Vector2 saved = Physics2D.gravity;
        Physics2D.gravity = new Vector2(0f, -5f);
        _host.Step(0.02f);
        // One step at -5 gives -0.1, and the next at the restored -9.81 brings it to -0.2962. Body
        // b, with scale 0, stays at exactly 0.
        Assert.Equal(-5f * 0.02f, a.GetComponent<Rigidbody2D>()!.velocity.Y, 4);
        Assert.Equal(0f, b.GetComponent<Rigidbody2D>()!.velocity.Y);
        Physics2D.gravity = saved;
        _host.Step(0.02f);
        Assert.Equal((-5f - 9.81f) * 0.02f, a.GetComponent<Rigidbody2D>()!.velocity.Y, 4);
    }

    [Fact]
    public void A_static_edge_moved_by_its_transform_carries_its_collision_along()
    {
        GameObject floor = Sand("floor", new(-5f, 0f), new(5f, 0f));
        GameObject drop = Drop("drop", new Vector2(0f, 1f));
        _host.StepSeconds(3f);
        // The floor has no body, so its transform alone must carry the collider down. The drop
        // then has to follow and rest at -3 + 0.2 = -2.8.
        floor.transform.position = new Vector3(0f, -3f, 0f);
        _host.StepSeconds(2f);
        Assert.InRange(drop.transform.position.Y, -2.82f, -2.78f);
    }
}
