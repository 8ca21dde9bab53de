/*
 * Plays small game situations through the physics engine and checks where the bodies end up and
 * which events they raised. Each test builds its scene with Scene3D, steps the headless host for a
 * set time, then reads transforms and the events PhysicsProbe logged. That log is static, so the
 * constructor empties it before each test. Two nested behaviours drive the moving objects, one
 * from Update by transform, the other from FixedUpdate by velocity.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class ScenarioTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public ScenarioTests() => PhysicsProbe.Log.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>Flies its object along a parabola through start, apex and end in a given time, by transform.</summary>
    private sealed class ParabolaFlight : MonoBehaviour
    {
        public Vector3 From, To;
        public float Height, Duration;
        private float _t;

        protected override void Update()
        {
            // Clamping to Duration parks the object at To once the flight is over. Duration must
            // be above zero, because it divides on the next line.
            _t = MathF.Min(_t + Time.deltaTime, Duration);
            float u = _t / Duration;
            Vector3 p = Vector3.Lerp(From, To, u);
            // The added term is zero at both ends and Height at u = 0.5. With the values below,
            // the middle is y = 0.65 + 3 = 3.65, far above the wall's top at 1.
            p.Y += 4f * Height * u * (1f - u);
            transform.position = p;
        }
    }

    [Fact]
    public void A_ball_thrown_on_a_parabola_by_transform_lands_in_the_bucket_trigger()
    {
        GameObject bucket = Scene3D.Box("bucket", new Vector3(0f, 0.5f, 8f), new Vector3(1.2f, 1f, 1.2f), trigger: true);
        Scene3D.Box("wall", new Vector3(0f, 0.5f, 4f), new Vector3(3f, 1f, 0.2f), trigger: true); // under the arc: never touched
        GameObject ball = Scene3D.Sphere("ball", new Vector3(0f, 1f, 0f), 0.2f);
        Scene3D.Body(ball, gravity: false, kinematic: true); // the thrown ball carries a body; the path moves its transform
        var flight = ball.AddComponent<ParabolaFlight>();
        flight.From = new Vector3(0f, 1f, 0f);
        flight.To = new Vector3(0f, 0.3f, 8f);
        flight.Height = 3f;
        flight.Duration = 1.2f;
        // The flight takes 1.2 s, so the ball ends at rest inside the bucket, which is why no exit
        // is expected.
        _host.StepSeconds(1.5f);
        Assert.Equal(new[] { "TriggerEnter(bucket)", "TriggerStay(bucket)" }, PhysicsProbe.Folded("ball"));
        Assert.Equal(new[] { "TriggerEnter(ball)", "TriggerStay(ball)" }, PhysicsProbe.Folded("bucket"));
        _ = bucket;
    }

    /// <summary>Steers its body by setting the velocity every fixed step, as finger-chasing characters do.</summary>
    private sealed class Steer : MonoBehaviour
    {
        public Vector3 Velocity;
        protected override void FixedUpdate()
        {
            Rigidbody rb = GetComponent<Rigidbody>()!;
            // The body's own Y velocity is kept so that gravity still acts; Velocity.Y is ignored.
            rb.velocity = new Vector3(Velocity.X, rb.velocity.Y, Velocity.Z);
        }
    }

    [Fact]
    public void A_capsule_steered_into_a_wall_slides_along_it_without_passing_through()
    {
        Scene3D.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), probe: false);
        Scene3D.Box("wall", new Vector3(2f, 1f, 10f), new Vector3(0.5f, 2f, 40f), probe: false);
        var boy = new GameObject("boy");
        boy.transform.position = new Vector3(0f, 1f, 0f);
        var capsule = boy.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        Rigidbody rb = boy.AddComponent<Rigidbody>();
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        boy.AddComponent<Steer>().Velocity = new Vector3(3f, 0f, 4f);
        _host.StepSeconds(3f);
        Vector3 p = boy.transform.position;
        // The wall's near face is at 2 - 0.25 = 1.75, so the capsule's centre stops at 1.35, with
        // 0.05 of tolerance.
        Assert.True(p.X < 2f - 0.25f - 0.4f + 0.05f, $"the capsule stays on its side of the wall, at {p}");
        Assert.True(p.X > 1f, $"the capsule is against the wall, at {p}");
        Assert.True(p.Z > 6f, $"the capsule slid along the wall, at {p}");
        // Half the capsule's height of 1.8 puts its centre at 0.9 on ground whose top is at 0.
        Assert.InRange(p.Y, 0.85f, 0.95f);
        Assert.Equal(Quaternion.Identity, boy.transform.rotation);
    }

    [Fact]
    public void A_small_fast_ball_does_not_tunnel_through_a_thin_wall()
    {
        Scene3D.Box("wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.1f), probe: false);
        GameObject ball = Scene3D.Sphere("ball", Vector3.Zero, 0.1f);
        Rigidbody rb = Scene3D.Body(ball, gravity: false);
        // Free flight would put the centre at z = 4.8 and then 6.4, so no step would end
        // overlapping the wall, which spans 4.95 to 5.05.
        rb.velocity = new Vector3(0f, 0f, 80f); // 1.6 m per step
        _host.StepSeconds(0.5f);
        Assert.True(ball.transform.position.Z < 5f, $"ball at {ball.transform.position}");
        Assert.Contains("CollisionEnter(wall)", PhysicsProbe.Folded("ball"));
    }
}
