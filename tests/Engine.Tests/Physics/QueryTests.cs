/*
 * Checks raycasts, sphere overlaps and collider bounds against distances worked out by hand. Most
 * tests call BuildRow, which lines up a trigger, a sphere and a far box along +z, and then query
 * at once without stepping the host, so new colliders must be visible to queries immediately.
 * Layer masks, trigger handling and maximum distance decide which of the three objects may answer.
 * The scenes here carry no probes, so the callback log plays no part.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>A sphere of radius 1 at z = 5 (layer 0), a trigger box of half size 0.5 at z = 2 (layer 0), a box at z = 10 on layer 8.</summary>
    private void BuildRow()
    {
        // Seen from the origin along +z, the near surfaces are at 2 - 0.5 = 1.5 for the trigger, 5
        // - 1 = 4 for the sphere and 10 - 0.5 = 9.5 for the far box. The expected distances in the
        // tests follow from these.
        Scene3D.Sphere("sphere", new Vector3(0f, 0f, 5f), 1f, probe: false);
        Scene3D.Box("trigger", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true, probe: false);
        Scene3D.Box("far", new Vector3(0f, 0f, 10f), Vector3.One, probe: false).layer = 8;
    }

    /// <summary>
    /// The limits 3.9 and 4.1 sit on either side of the sphere's surface at 4, and 9 falls short of
    /// the far box at 9.5. Mask 1 &lt;&lt; 8 accepts only the far box, and 1 &lt;&lt; 3 matches no
    /// object in the row. Where null is expected, the distance of 0 is never compared.
    /// </summary>
    public static TheoryData<float, int, QueryTriggerInteraction, string?, float> RayCases => new()
    {
        // max distance, layer mask, triggers, expected object, expected distance
        { float.PositiveInfinity, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "trigger", 1.5f },
        { float.PositiveInfinity, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "sphere", 4f },
        { 3.9f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, null, 0f },
        { 4.1f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "sphere", 4f },
        { float.PositiveInfinity, 1 << 8, QueryTriggerInteraction.Collide, "far", 9.5f },
        { 9f, 1 << 8, QueryTriggerInteraction.Collide, null, 0f },
        { float.PositiveInfinity, 1 << 3, QueryTriggerInteraction.Collide, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_along_z_hits_the_nearest_accepted_collider_at_its_surface(float max, int mask, QueryTriggerInteraction q, string? expected, float distance)
    {
        BuildRow();
        bool hit = Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.forward), out RaycastHit h, max, mask, q);
        Assert.Equal(expected != null, hit);
        // After a miss there is no collider to read, so the checks below apply to hits only.
        if (expected == null) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 3);
        // The ray starts at the origin and runs along z, so the hit point's z equals the distance.
        // The normal points back towards the ray, hence -1.
        Assert.Equal(distance, h.point.Z, 3);
        Assert.Equal(-1f, h.normal.Z, 3);
    }

    [Fact]
    public void Global_setting_decides_whether_triggers_are_hit()
    {
        BuildRow();
        Engine.Physics.queriesHitTriggers = false;
        // No trigger option is passed, so the global switch decides: the trigger at 1.5 is skipped
        // and the sphere behind it answers.
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.forward), out RaycastHit h));
        Assert.Equal("sphere", h.collider.name);
    }

    [Fact]
    public void Ray_starting_inside_a_collider_sees_only_what_lies_beyond_it()
    {
        BuildRow();
        // The ray starts at the sphere's centre. The sphere itself is not reported, the trigger
        // lies behind the origin, and AllLayers lets the box on layer 8 answer.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.forward), out RaycastHit h, float.PositiveInfinity, Engine.Physics.AllLayers));
        Assert.Equal("far", h.collider.name);
    }

    [Fact]
    public void Oblique_ray_meets_the_sphere_where_geometry_says()
    {
        BuildRow();
        // From (0, 0.6, 0) along +z the ray meets the unit sphere at z = 5 - sqrt(1 - 0.36) = 4.2, normal (0, 0.6, -0.8).
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 0.6f, 0f), Vector3.forward, out RaycastHit h, 100f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal(4.2f, h.distance, 3);
        Assert.Equal(0.6f, h.normal.Y, 2);
        Assert.Equal(-0.8f, h.normal.Z, 2);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        BuildRow();
        // Starting at z = -1 adds 1 to each surface distance: 1.5, 4 and 9.5 become 2.5, 5 and
        // 10.5.
        RaycastHit[] hits = Engine.Physics.RaycastAll(new Ray(new Vector3(0f, 0f, -1f), Vector3.forward), 100f, Engine.Physics.AllLayers);
        Assert.Equal(new[] { "trigger", "sphere", "far" }, hits.Select(h => h.collider.name));
        // Rounding removes float noise, because comparing the arrays requires exact equality.
        Assert.Equal(new[] { 2.5f, 5f, 10.5f }, hits.Select(h => MathF.Round(h.distance, 3)));
    }

    [Fact]
    public void Queries_see_transforms_moved_while_time_stands_still()
    {
        BuildRow();
        _host.StepFrames(2);
        // With time stopped, the frames below advance no simulated time, so the moved transform
        // has to reach the queries by some way other than a physics step.
        Time.timeScale = 0f;
        GameObject sphere = GameObject.Find("sphere")!;
        sphere.transform.position = new Vector3(3f, 0f, 5f);
        _host.StepFrames(2);
        // The limit of 9 keeps the far box at 9.5 out of range, so a hit here could only be the
        // sphere at its old place.
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.forward), out _, 9f, Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(3f, 0f, 0f), Vector3.forward), out RaycastHit h));
        Assert.Equal(4f, h.distance, 3);
        // The sphere's centre is 1.5 away and the radii add up to 1.6, so they overlap by 0.1.
        Collider[] near = Engine.Physics.OverlapSphere(new Vector3(3f, 0f, 3.5f), 0.6f);
        Assert.Equal(new[] { "sphere" }, near.Select(c => c.name));
    }

    [Fact]
    public void OverlapSphere_honours_mask_and_triggers_and_touching_distance()
    {
        BuildRow();
        // From z = 3.2 the trigger's back face at 2.5 is 0.7 away and the sphere's surface at 4 is
        // 0.8 away. A radius of 0.75 reaches only the first, and 0.85 reaches both.
        Assert.Equal(new[] { "trigger" }, Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 3.2f), 0.75f).Select(c => c.name));
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 3.2f), 0.75f, Engine.Physics.AllLayers, QueryTriggerInteraction.Ignore));
        // The names are sorted because the order of overlap results is not part of what is
        // checked.
        Assert.Equal(new[] { "sphere", "trigger" }, Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 3.2f), 0.85f).Select(c => c.name).Order());
        // The query is centred on the far box, but the mask accepts every layer except 8, and the
        // sphere ends at z = 6, out of reach.
        Assert.Empty(Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 10f), 1f, ~(1 << 8)));
    }

    [Fact]
    public void Bounds_follow_scale_and_rotation()
    {
        GameObject box = Scene3D.Box("b", new Vector3(1f, 2f, 3f), new Vector3(2f, 1f, 1f), probe: false);
        box.transform.localScale = new Vector3(1f, 2f, 1f);
        box.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        // Scaling turns the size (2, 1, 1) into (2, 2, 1), and the quarter turn about y swaps x
        // and z, giving (1, 2, 2). No step runs first, so bounds must reflect the transform at
        // once.
        Bounds b = box.GetComponent<BoxCollider>()!.bounds;
        Assert.Equal(new Vector3(1f, 2f, 3f), b.center);
        Assert.Equal(1f, b.size.X, 3);
        Assert.Equal(2f, b.size.Y, 3);
        Assert.Equal(2f, b.size.Z, 3);
        // The ray sees the scaled, turned box too: its near face along x is at 1 - 0.5.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(-5f, 2f, 3f), Vector3.right), out RaycastHit h));
        // The near face is at x = 0.5 and the ray starts at -5, hence 5.5. Without the turn the
        // half width would be 1 and the distance 5.
        Assert.Equal(5.5f, h.distance, 3);
    }
}
