/*
 * Covers the state that drawing relies on, without checking pixels: meshes and materials, the list
 * of live renderers, text bounds, lighting, resolution, lines and trails. Tests build objects on
 * the headless host and read their state back, stepping frames only where time or deferred
 * destruction matters. Shared assets must stay unchanged when one object's own copy is edited, and
 * a renderer is listed only while it is enabled on an active object. Vec3Near supplies approximate
 * vector equality to the assertions.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class RenderModelTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    public static TheoryData<PrimitiveType> AllPrimitives => new()
    {
        PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Cone,
        PrimitiveType.Capsule, PrimitiveType.Torus, PrimitiveType.Plane, PrimitiveType.Quad,
    };

    [Theory]
    [MemberData(nameof(AllPrimitives))]
    public void Primitives_face_outwards_and_have_their_unit_size(PrimitiveType type)
    {
        Mesh m = Primitives.GetMesh(type);
        Vector3[] v = m.vertices, n = m.normals;
        int[] t = m.triangles;
        Assert.True(t.Length >= 6);
        // Every triangle's numeric cross product points the way the surface faces (clockwise seen from the front).
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The three vertex normals are summed because on a curved surface they differ; the sum
            // stands for the side the triangle should face. A triangle with no area gives 0 and
            // fails as well.
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0, $"{type} triangle {i / 3} faces inwards");
        }
        Vector3 size = m.bounds.size;
        Vector3 expected = type switch
        {
            PrimitiveType.Box or PrimitiveType.Sphere or PrimitiveType.Cone => Vector3.One,
            PrimitiveType.Cylinder or PrimitiveType.Capsule => new Vector3(1, 2, 1),
            PrimitiveType.Torus => new Vector3(1, 0.3f, 1),
            PrimitiveType.Plane => new Vector3(10, 0, 10),
            _ => new Vector3(1, 1, 0),
        };
        // The 0.02 allowance leaves room for round shapes built from flat facets, whose width can
        // fall a little short of the nominal size.
        Assert.True(Vector3.Distance(expected, size) < 0.02f, $"{type} is {size}");
        Assert.Equal(Vector3.Zero, m.bounds.center, new Vec3Near(0.02f));
    }

    [Fact]
    public void Quad_faces_a_default_camera()
    {
        Mesh q = Primitives.GetMesh(PrimitiveType.Quad);
        // A camera without rotation looks along +z, so a quad must face -z to show it its front.
        Assert.All(q.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(Primitives.GetMesh(PrimitiveType.Plane).normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Mesh_rejects_triangles_outside_its_vertices_and_recalculates_normals()
    {
        var m = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX } };
        // With three vertices the highest valid index is 2, and the array length must be a
        // multiple of 3; both bad arrays are refused on assignment.
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 3 });
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        m.triangles = new[] { 0, 1, 2 };
        m.RecalculateNormals();
        // The edges from the first vertex are +y then +x, and their cross product is -z.
        Assert.All(m.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.True(m.IsDrawable);
        // Shrinking the vertices is allowed although the indices 0, 1, 2 now point past the end;
        // the mesh reports itself undrawable instead of throwing, and its bounds shrink to the
        // single point.
        m.vertices = new[] { Vector3.Zero };
        Assert.False(m.IsDrawable);
        Assert.Equal(new Vector3(0, 0, 0), m.bounds.size);
    }

    [Fact]
    public void Renderer_material_is_a_private_copy_and_shared_material_is_shared()
    {
        Material shared = Material.Lit(Color.red);
        GameObject a = Primitives.Create(PrimitiveType.Box, shared);
        // Copied before material is read, so both renderers still hold the same shared material.
        GameObject b = SceneObject.Instantiate(a);
        var ra = a.GetComponent<MeshRenderer>()!;
        var rb = b.GetComponent<MeshRenderer>()!;
        Assert.Same(shared, rb.sharedMaterial);
        // Reading material gives ra its own copy and puts that copy in its sharedMaterial too,
        // which is why shared stays red while ra's sharedMaterial turns blue. Later reads return
        // the same copy.
        ra.material.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        Assert.Equal(Color.blue, ra.sharedMaterial!.color);
        Assert.Same(ra.material, ra.material);
        // The copy made from an object with its own material makes its own again.
        GameObject c = SceneObject.Instantiate(a);
        var rc = c.GetComponent<MeshRenderer>()!;
        rc.material.color = Color.green;
        Assert.Equal(Color.blue, ra.material.color);
        // Swapping at run time.
        Material swap = Material.Unlit(Color.white);
        rb.sharedMaterial = swap;
        Assert.Same(swap, rb.DrawMaterial);
        Assert.False(Material.Lit(Color.white).isTransparent);
        Assert.True(Material.Transparent(new Color(1, 1, 1, 0.5f)).isTransparent);
    }

    [Fact]
    public void Mesh_filter_mesh_copies_the_shared_mesh_before_it_is_edited()
    {
        GameObject go = Primitives.Create(PrimitiveType.Quad);
        MeshFilter f = go.GetComponent<MeshFilter>()!;
        Mesh own = f.mesh;
        Assert.NotSame(Primitives.GetMesh(PrimitiveType.Quad), own);
        own.vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One };
        Assert.Equal(4, Primitives.GetMesh(PrimitiveType.Quad).vertexCount);
        // Both meshes have four vertices, so the count can't tell them apart; the corner at (-0.5,
        // -0.5, 0) shows that the edit stayed in the private copy.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), Primitives.GetMesh(PrimitiveType.Quad).vertices[0]);
    }

    [Fact]
    public void Render_list_holds_enabled_renderers_on_active_objects()
    {
        GameObject go = Primitives.Create(PrimitiveType.Box);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Contains(r, RenderRegistry.Renderers);
        r.enabled = false;
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
        r.enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
        // Reactivated first, so that destruction is what takes it off the list; Destroy is
        // deferred, hence the step before the check.
        go.SetActive(true);
        SceneObject.Destroy(go);
        _host.Step();
        Assert.DoesNotContain(r, RenderRegistry.Renderers);
    }

    [Fact]
    public void World_text_bounds_follow_the_anchor()
    {
        var go = new GameObject("t");
        TextMesh t = go.AddComponent<TextMesh>();
        t.text = "ab\nabc";
        Vector2 size = t.LocalSize;
        Assert.Equal(TextMetrics.Measure("ab\nabc", 1f) * t.EmSize, size);
        // The newline gives two lines, so the height must come close to twice LineHeight.
        Assert.True(size.Y > TextMetrics.Current.LineHeight(t.EmSize) * 1.9f);
        t.anchor = TextAnchor.MiddleCenter;
        Assert.Equal(Vector3.Zero, t.bounds.center, new Vec3Near(1e-4f));
        t.anchor = TextAnchor.LowerRight;
        // The anchor names the point of the block that sits at the object's origin: with the lower
        // right corner there, the text extends left and up, so the centre is (-w/2, +h/2).
        Assert.Equal(new Vector3(-size.X / 2, size.Y / 2, 0), t.bounds.center, new Vec3Near(1e-4f));
        t.anchor = TextAnchor.UpperLeft;
        go.transform.position = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1 + size.X / 2, 2 - size.Y / 2, 3), t.bounds.center, new Vec3Near(1e-4f));
    }

    [Fact]
    public void Lighting_settings_give_the_ambient_and_the_sun()
    {
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.2f, 0.3f, 0.4f);
        RenderSettings.GetAmbient(out Color sky, out Color ground);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), sky);
        Assert.Equal(sky, ground);

        RenderSettings.ambientMode = AmbientMode.Skybox;
        // White has equal channels, so the blue and red leanings checked below must come from the
        // sky material.
        RenderSettings.ambientLight = Color.white;
        RenderSettings.skybox = Material.CreateSky(Color.blue, Color.white, Color.red);
        RenderSettings.GetAmbient(out sky, out ground);
        Assert.True(sky.b > sky.r && ground.r > ground.b, $"sky {sky}, ground {ground}");

        Assert.Null(RenderSettings.ActiveSun);
        var first = new GameObject("s1").AddComponent<Light>();
        var second = new GameObject("s2").AddComponent<Light>();
        Assert.Same(first, RenderSettings.ActiveSun);
        // Until a sun is set, the first light serves. Once set, it is the only candidate:
        // switching it off gives null though the first light is still active.
        RenderSettings.sun = second;
        Assert.Same(second, RenderSettings.ActiveSun);
        second.gameObject.SetActive(false);
        Assert.Null(RenderSettings.ActiveSun);
    }

    [Fact]
    public void Set_resolution_is_a_render_scale_that_keeps_the_window_size()
    {
        Assert.Equal(new Resolution { width = 540, height = 960, refreshRate = 60 }, Screen.currentResolution);
        // The scale is 270 / 540 = 0.5. The window keeps its 540 pixels, currentResolution reports
        // the request, and asking for full screen has no effect.
        Screen.SetResolution(270, 480, true);
        Assert.Equal(0.5f, Screen.renderScale);
        Assert.Equal(540, Screen.width);
        Assert.Equal("270 x 480 @ 60Hz", Screen.currentResolution.ToString());
        Assert.False(Screen.fullScreen);
        // The scale is held between 0.1 and 1: 5000 / 540 is cut to 1, and 1 / 540 is raised to
        // 0.1. A zero width is refused with a logged error and leaves the scale as it was.
        Screen.SetResolution(5000, 5000, false);
        Assert.Equal(1f, Screen.renderScale);
        Screen.SetResolution(1, 1, false);
        Assert.Equal(0.1f, Screen.renderScale);
        Screen.SetResolution(0, 480, false);
        Assert.Equal(0.1f, Screen.renderScale);
        Assert.Contains(_host.Errors, e => e.Message.Contains("0 x 480"));
    }

    [Fact]
    public void Line_positions_grow_and_refuse_indices_past_the_end()
    {
        LineRenderer l = new GameObject("l").AddComponent<LineRenderer>();
        l.positionCount = 3;
        l.SetPosition(2, new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), l.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => l.SetPosition(3, Vector3.One));
        // SetPositions also sets the count, here down from 3 to 2.
        l.SetPositions(new[] { Vector3.Zero, Vector3.UnitX });
        Assert.Equal(2, l.positionCount);
        l.startColor = Color.red;
        l.endColor = Color.blue;
        Assert.Equal(Color.LerpUnclamped(Color.red, Color.blue, 0.5f), l.ColorAt(0.5f));
    }

    [Fact]
    public void Trail_drops_points_as_the_object_moves_and_forgets_them_after_its_time()
    {
        var go = new GameObject("t");
        TrailRenderer t = go.AddComponent<TrailRenderer>();
        t.time = 0.5f;
        t.minVertexDistance = 0.1f;
        // Each move of 0.25 exceeds minVertexDistance, so each adds a point, the last at 9 × 0.25
        // = 2.25. Ten frames take about 0.17 s, less than the 0.5 s after which points expire.
        for (int i = 0; i < 10; i++)
        {
            go.transform.position = new Vector3(i * 0.25f, 0, 0);
            _host.Step();
        }
        Assert.InRange(t.positionCount, 9, 11);
        Assert.Equal(new Vector3(2.25f, 0, 0), t.GetPosition(t.positionCount - 1));
        _host.StepSeconds(0.6f);
        // While emitting, a still object may keep up to two points; with emitting off the trail
        // must empty fully.
        Assert.True(t.positionCount <= 2);
        t.emitting = false;
        _host.StepSeconds(0.6f);
        Assert.Equal(0, t.positionCount);
    }
}

/// <summary>Vector equality within a distance.</summary>
internal sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Closeness isn't transitive, so a finer hash could differ for two vectors that Equals
    /// accepts; a constant keeps the two consistent.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
