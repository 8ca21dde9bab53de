/*
 * Checks the engine's rotations, angles, interpolation, smoothing, transforms and seeded random
 * numbers against values worked out by hand. Most rotations are compared by the angle between
 * them, because different Euler triples, and a quaternion and its negative, can stand for the same
 * rotation. The host provides the world for the tests that create transforms and the frame step
 * for the one that reads the scaled delta time.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class MathTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 0f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(89f, 0f, 0f)]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back_in_0_to_360(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        // In a quaternion product the rightmost factor acts first, so this turns about z, then x,
        // then y.
        Quaternion manual = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        Assert.True(Quaternion.Angle(q, manual) < 0.01f);
        Vector3 back = q.eulerAngles;
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(back)) < 0.01f);
        Assert.InRange(back.X, 0f, 360f); Assert.InRange(back.Y, 0f, 360f); Assert.InRange(back.Z, 0f, 360f);
        // Negative angles come back in the 0 to 360 range: -10 reads as 350.
        Assert.Equal(350f, Quaternion.Euler(-10f, 0, 0).eulerAngles.X, 3);
    }

    [Theory]
    [InlineData(89.9f, 30f, 20f)]
    [InlineData(-89.9f, 30f, 20f)]
    [InlineData(89.5f, 200f, 75f)]
    [InlineData(-89.75f, 10f, 300f)]
    public void Euler_read_back_near_vertical_keeps_yaw_and_roll_apart(float x, float y, float z)
    {
        Vector3 back = Quaternion.Euler(x, y, z).eulerAngles;
        // DeltaAngle ignores whole turns, so -89.9 read back as 270.1 still counts as equal.
        Assert.Equal(0f, Mathf.DeltaAngle(x, back.X), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(y, back.Y), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(z, back.Z), 2);
    }

    /// <summary>
    /// At 90 degrees of pitch, yaw and roll turn about the same vertical axis and cannot be told
    /// apart, so roll reads 0. For yaw 30 and roll 20 the yaw becomes 10 at +90 and 50 at -90.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Euler_read_back_at_vertical_puts_the_whole_turn_in_the_yaw(float x)
    {
        Quaternion q = Quaternion.Euler(x, 30f, 20f);
        Vector3 back = q.eulerAngles;
        Assert.Equal(0f, back.Z);
        Assert.Equal(0f, Mathf.DeltaAngle(x, back.X), 3);
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(back)) < 0.01f);
    }

    /// <summary>
    /// With a time step of 0, a velocity worked out as distance over time would be infinite or NaN,
    /// which would then spoil later frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(3f, 10f, 4f)]
    public void Smooth_damp_with_no_time_passing_stays_put_with_a_finite_velocity(float current, float target, float velocity)
    {
        // A copy, because SmoothDamp writes the new velocity back through the ref argument.
        float v = velocity;
        Assert.Equal(current, Mathf.SmoothDamp(current, target, ref v, 0.3f, float.PositiveInfinity, 0f));
        Assert.True(float.IsFinite(v), $"velocity {v}");
        var vv = new Vector3(velocity, 0f, 0f);
        Assert.Equal(current, Vector3.SmoothDamp(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), ref vv, 0.3f, float.PositiveInfinity, 0f).X);
        Assert.True(float.IsFinite(vv.X));
        // Time scale 0: the scalar form reads the scaled delta time.
        Time.timeScale = 0f;
        // Steps a frame so that the delta time takes on the new scale; the call below passes no
        // time step of its own.
        _host.Step();
        v = velocity;
        Assert.Equal(current, Mathf.SmoothDamp(current, target, ref v, 0.3f));
        Assert.True(float.IsFinite(v));
        // Time is static and shared between tests, so the normal scale is put back.
        Time.timeScale = 1f;
    }

    [Fact]
    public void Rotations_and_angles_from_degenerate_vectors_stay_defined()
    {
        // A zero vector has no direction to turn from or to, so the result is no rotation rather
        // than NaN.
        Assert.Equal(Quaternion.Identity, Quaternion.FromToRotation(Vector3.zero, Vector3.up));
        Assert.Equal(Quaternion.Identity, Quaternion.FromToRotation(Vector3.up, Vector3.zero));
        // Only direction matters: a vector of length 3 gives the same quarter turn.
        Assert.True(Quaternion.Angle(Quaternion.AngleAxis(90f, Vector3.forward), Quaternion.FromToRotation(Vector3.right * 3f, Vector3.up)) < 0.01f);
        var nan = new Vector3(float.NaN, 0f, 0f);
        // NaN input must come out as NaN, not as a plausible angle.
        Assert.True(float.IsNaN(Vector3.SignedAngle(nan, Vector3.up, Vector3.forward)));
        Assert.True(float.IsNaN(Vector2.SignedAngle(new Vector2(float.NaN, 1f), Vector2.up)));
        Assert.Equal(-90f, Vector3.SignedAngle(Vector3.up, Vector3.right, Vector3.forward), 3);
        Assert.Equal(90f, Vector2.SignedAngle(Vector2.right, Vector2.up), 3);
    }

    [Theory]
    [InlineData(-0.5f, 0f, -0.5f)]
    [InlineData(0.25f, 0.25f, 0.25f)]
    [InlineData(1.5f, 1f, 1.5f)]
    public void Interpolations_clamp_t_unless_asked_not_to(float t, float clamped, float unclamped)
    {
        Vector3 a = new(0f, 0f, 0f), b = new(8f, 4f, 0f);
        Assert.Equal(a + (b - a) * clamped, Vector3.LerpClamped(a, b, t));
        // With t = -0.5 this goes backwards past a, to (-4, -2, 0); the clamped form stays at a.
        Assert.Equal(a + (b - a) * unclamped, Vector3.LerpUnclamped(a, b, t));
        Assert.Equal(new Vector2(8f, 4f) * clamped, Vector2.LerpClamped(Vector2.zero, new Vector2(8f, 4f), t));
        Assert.Equal(new Vector4(8f) * unclamped, Vector4.LerpUnclamped(Vector4.Zero, new Vector4(8f), t));
        Quaternion from = Quaternion.identity, to = Quaternion.Euler(0f, 80f, 0f);
        Assert.Equal(80f * clamped, Quaternion.Angle(from, Quaternion.SlerpClamped(from, to, t)), 2);
        // Angle has no sign, hence the Abs: t = -0.5 gives 40 degrees on the far side of from. At
        // t = 1.5 the turn is 120, still under the 180 where Angle would start to shrink.
        Assert.Equal(80f * MathF.Abs(unclamped), Quaternion.Angle(from, Quaternion.SlerpUnclamped(from, to, t)), 2);
        Assert.InRange(Quaternion.Angle(from, Quaternion.LerpClamped(from, to, t)), 80f * clamped - 1f, 80f * clamped + 1f); // not even in angle
        Assert.Equal(8f * clamped, Mathf.Lerp(0f, 8f, t));
    }

    [Fact]
    public void Left_handed_axes_look_rotation_and_transform_points()
    {
        // +90 degrees about y turns forward (+z) into right (+x)
        LifecycleTests.AssertNear(Vector3.right, Quaternion.Euler(0, 90, 0) * Vector3.forward);
        Quaternion look = Quaternion.LookRotation(new Vector3(1, 0, 1));
        LifecycleTests.AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), look * Vector3.forward);
        LifecycleTests.AssertNear(Vector3.up, look * Vector3.up);

        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 0, 0);
        a.rotation = Quaternion.Euler(0, 90, 0);
        a.localScale = new Vector3(2, 2, 2);
        var b = new GameObject("b").transform;
        b.SetParent(a, false);
        b.localPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is scaled to 2, turned from +z to +x and moved by (1, 0, 0), giving
        // (3, 0, 0).
        LifecycleTests.AssertNear(new Vector3(3, 0, 0), b.position);
        LifecycleTests.AssertNear(new Vector3(0, 0, 1), a.InverseTransformPoint(b.position));
        a.LookAt(new Vector3(1, 0, -5));
        LifecycleTests.AssertNear(Vector3.back, a.forward);
        // Now facing -z, a carries its child along: (1, 0, 0) plus 2 along -z.
        LifecycleTests.AssertNear(new Vector3(1, 0, -2), b.position);
    }

    /// <summary>
    /// Crossing zero takes the short way, so 350 to 10 is 20 and not -340. Half a turn is a tie,
    /// and comes out positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void Delta_angle_is_the_shortest_signed_difference(float from, float to, float expected)
        => Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    [Fact]
    public void Smooth_damp_converges_without_overshoot_and_ping_pong_repeat()
    {
        float v = 0f, x = 0f;
        // 120 steps of 1/60 make two seconds, against a smoothing time of 0.3, and no step may
        // pass the target.
        for (int i = 0; i < 120; i++)
        {
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x <= 10f);
        }
        Assert.Equal(10f, x, 2);
        // PingPong runs up to 1 and back in a period of 2, so 2.5 is 0.5 into the second run.
        // Repeat wraps upwards, so -0.5 gives 0.5 and not a negative remainder.
        Assert.Equal(0.5f, Mathf.PingPong(2.5f, 1f), 4);
        Assert.Equal(0.5f, Mathf.Repeat(-0.5f, 1f), 4);
        Assert.True(Plane.FromNormalAndPoint(Vector3.up, new Vector3(0, 2, 0)).Raycast(new Ray(Vector3.zero, Vector3.up), out float d));
        Assert.Equal(2f, d, 4);
    }

    [Fact]
    public void Seeded_random_ranges()
    {
        Random.InitState(5);
        // The integer upper bound is left out, so only 0, 1 and 2 occur. ToArray matters: the
        // query is lazy, and would otherwise draw fresh numbers whenever it is read.
        var ints = Enumerable.Range(0, 2000).Select(_ => Random.Range(0, 3)).ToArray();
        Assert.Equal(new[] { 0, 1, 2 }, ints.Distinct().Order());
        // The same seed has to replay the same first ten numbers.
        Random.InitState(5);
        Assert.Equal(ints.Take(10), Enumerable.Range(0, 10).Select(_ => Random.Range(0, 3)));
        for (int i = 0; i < 1000; i++) Assert.InRange(Random.Range(-1f, 1f), -1f, 1f);
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(4, Random.Range(4, 4));
    }
}
