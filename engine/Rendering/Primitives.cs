/*
 * Builds simple meshes in code and wraps them in ready-made objects. GetMesh builds each primitive
 * once through Build and caches it, and Create puts that shared mesh and a material on a new
 * object. Each shape builder fills a Builder with vertices, normals and texture coordinates, joins
 * them into triangles with Tri, Quad, Grid or Cap, and ends with ToMesh. Tri settles the winding
 * from the normals, so builders may list corners in either direction but must supply outward
 * normals.
 */
namespace Engine;

/// <summary>The built-in shapes. <see cref="Box"/> is <see cref="Cube"/>.</summary>
public enum PrimitiveType { Sphere = 0, Capsule = 1, Cylinder = 2, Cube = 3, Plane = 4, Quad = 5, Cone = 6, Torus = 7, Box = Cube }

/// <summary>
/// Low-poly meshes of the art kit's primitives, in the usual unit sizes: box 1 x 1 x 1; sphere of diameter 1;
/// cylinder and capsule of diameter 1 and height 2; cone of base diameter 1 and height 1 (apex up); torus of
/// outer diameter 1 lying flat; plane 10 x 10 facing up; quad 1 x 1 facing -z (towards a default camera).
/// All are centred on the origin. The shared meshes must not be edited; take a copy (<see cref="MeshFilter.mesh"/>).
/// </summary>
public static class Primitives
{
    /// <summary>
    /// One slot for each enum value from 0 to 7. A new primitive needs a larger array as well as an
    /// arm in Build.
    /// </summary>
    [NoStaticReset("the shared primitive meshes, built once and never changed (a renderer that changes its mesh gets a copy)")]
    private static readonly Mesh?[] Shared = new Mesh?[8];

    /// <summary>The shared mesh of a primitive, built once.</summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        int i = (int)type;
        if ((uint)i >= Shared.Length) throw new ArgumentOutOfRangeException(nameof(type));
        return Shared[i] ??= Build(type);
    }

    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => BuildBox(Vector3.One),
        PrimitiveType.Sphere => BuildSphere(0.5f, 16, 8),
        PrimitiveType.Cylinder => BuildCylinder(0.5f, 2f, 16),
        PrimitiveType.Cone => BuildCone(0.5f, 1f, 16),
        PrimitiveType.Capsule => BuildCapsule(0.5f, 2f, 16, 3),
        PrimitiveType.Torus => BuildTorus(0.35f, 0.15f, 16, 8),
        PrimitiveType.Plane => BuildPlane(10f),
        PrimitiveType.Quad => BuildQuad(1f),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>A new object showing a primitive with a material (no collider; add one for physics or pointer hits).</summary>
    public static GameObject Create(PrimitiveType type, Material? material = null, Transform? parent = null, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        if (parent != null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = GetMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = material ?? DefaultMaterial;
        return go;
    }

    private static Material? _default;

    /// <summary>The light grey lit material shapes get when none is given.</summary>
    public static Material DefaultMaterial => _default ??= new Material(new Color(0.85f, 0.85f, 0.85f)) { name = "Default" };

    [StaticReset]
    internal static void ResetStatics() => _default = null;

    // ----- builders -----

    private sealed class Builder
    {
        /// <summary>
        /// V, N and U run in step, with one entry each per vertex, so vertices must go in through
        /// Add. T holds indices into them, three per triangle.
        /// </summary>
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            V.Add(p);
            N.Add(n);
            U.Add(uv);
            return V.Count - 1;
        }

        /// <summary>Adds a triangle wound so that it faces along its vertices' normals.</summary>
        public void Tri(int a, int b, int c)
        {
            // The cross product gives the side the corners face. If it points against the summed
            // normals, swapping b and c turns the triangle round, so callers need not care about
            // the direction.
            Vector3 face = Vector3.Cross(V[b] - V[a], V[c] - V[a]);
            // Drops triangles with no area, which appear where a ring of vertices shrinks to a
            // point at a pole or where two rings coincide. They have no facing to test.
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, N[a] + N[b] + N[c]) < 0) (b, c) = (c, b);
            T.Add(a); T.Add(b); T.Add(c);
        }

        /// <summary>
        /// Corners must go round the edge in order, either way, since the split runs along the
        /// diagonal from a to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh { name = name };
            m.SetVertices(V);
            m.SetNormals(N);
            m.SetUVs(0, U);
            m.SetTriangles(T, 0);
            return m;
        }
    }

    public static Mesh BuildBox(Vector3 size)
    {
        var b = new Builder();
        Vector3 h = size * 0.5f;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 n in axes)
        {
            // u is an axis across n, and the cross product gives the other. For the top and bottom
            // faces UnitY lies along n and would make v zero, so UnitX is used.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            // Each corner is a sum of unit axes scaled per component by the half size: the +x face
            // has u = y and v = z, so its first corner is (1, -1, -1) * h. Faces keep their own
            // four vertices, 24 in all, so edges stay sharp.
            int i0 = b.Add((n - u - v) * h, n, new Vector2(0, 0));
            int i1 = b.Add((n + u - v) * h, n, new Vector2(1, 0));
            int i2 = b.Add((n + u + v) * h, n, new Vector2(1, 1));
            int i3 = b.Add((n - u + v) * h, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh("Box");
    }

    public static Mesh BuildPlane(float size)
    {
        var b = new Builder();
        float h = size * 0.5f;
        Vector3 up = Vector3.UnitY;
        int a = b.Add(new Vector3(-h, 0, -h), up, new Vector2(0, 0));
        int c = b.Add(new Vector3(h, 0, -h), up, new Vector2(1, 0));
        int d = b.Add(new Vector3(h, 0, h), up, new Vector2(1, 1));
        int e = b.Add(new Vector3(-h, 0, h), up, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.ToMesh("Plane");
    }

    public static Mesh BuildQuad(float size)
    {
        var b = new Builder();
        float h = size * 0.5f;
        Vector3 n = -Vector3.UnitZ;
        int a = b.Add(new Vector3(-h, -h, 0), n, new Vector2(0, 0));
        int c = b.Add(new Vector3(h, -h, 0), n, new Vector2(1, 0));
        int d = b.Add(new Vector3(h, h, 0), n, new Vector2(1, 1));
        int e = b.Add(new Vector3(-h, h, 0), n, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.ToMesh("Quad");
    }

    public static Mesh BuildSphere(float radius, int segments, int rings)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            // 0 at the bottom pole and PI at the top, as y is -cos(phi).
            float phi = MathF.PI * r / rings;
            // One column more than segments: the last repeats the first position with u = 1
            // instead of 0, so the texture does not run backwards across the seam. 16 segments and
            // 8 rings give 17 * 9 = 153 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                b.Add(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        Grid(b, 0, segments, rings);
        return b.ToMesh("Sphere");
    }

    /// <summary>Quads between consecutive rows of a (segments + 1)-wide vertex grid.</summary>
    private static void Grid(Builder b, int start, int segments, int rows)
    {
        // Needs rows + 1 rows of vertices from start on. With start 0 and 16 segments, r = 1 and s
        // = 2 give a = 19 and the quad 19, 20, 37, 36.
        int w = segments + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * w + s;
                b.Quad(a, a + 1, a + w + 1, a + w);
            }
    }

    /// <summary>
    /// A flat disc with its own vertices: sharing the side's would blend the normals and round off
    /// the edge.
    /// </summary>
    private static void Cap(Builder b, float y, float radius, int segments, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.V.Count;
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            float c = MathF.Cos(th), sn = MathF.Sin(th);
            b.Add(new Vector3(c * radius, y, sn * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (int s = 0; s < segments; s++) b.Tri(centre, first + s, first + s + 1);
    }

    public static Mesh BuildCylinder(float radius, float height, int segments)
    {
        var b = new Builder();
        float h = height * 0.5f;
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
                b.Add(n * radius + new Vector3(0, row == 0 ? -h : h, 0), n, new Vector2(s / (float)segments, row));
            }
        Grid(b, 0, segments, 1);
        Cap(b, h, radius, segments, true);
        Cap(b, -h, radius, segments, false);
        return b.ToMesh("Cylinder");
    }

    public static Mesh BuildCone(float radius, float height, int segments)
    {
        var b = new Builder();
        float h = height * 0.5f;
        // The side rises by height while closing in by radius, so its normal leans up by radius /
        // height: 0.5 for the built-in cone, giving (cos, 0.5, sin) before normalising.
        float slope = radius / height;
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2 * MathF.PI * s / segments, t1 = 2 * MathF.PI * (s + 1) / segments, tm = (t0 + t1) * 0.5f;
            Vector3 N(float t) => Vector3.Normalize(new Vector3(MathF.Cos(t), slope, MathF.Sin(t)));
            int a = b.Add(new Vector3(MathF.Cos(t0) * radius, -h, MathF.Sin(t0) * radius), N(t0), new Vector2(s / (float)segments, 0));
            int c = b.Add(new Vector3(MathF.Cos(t1) * radius, -h, MathF.Sin(t1) * radius), N(t1), new Vector2((s + 1) / (float)segments, 0));
            // The tip has no single normal, so each segment gets its own apex vertex with the
            // normal of its middle angle.
            int apex = b.Add(new Vector3(0, h, 0), N(tm), new Vector2((s + 0.5f) / segments, 1));
            b.Tri(a, c, apex);
        }
        Cap(b, -h, radius, segments, false);
        return b.ToMesh("Cone");
    }

    public static Mesh BuildCapsule(float radius, float height, int segments, int capRings)
    {
        var b = new Builder();
        // Half the straight part: height 2 and radius 0.5 leave 0.5. A height below the diameter
        // gives 0, and the shape is then a sphere.
        float half = MathF.Max(0f, height * 0.5f - radius);
        int rows = 0;
        // Bottom hemisphere, then the top one: each ring is a full row; the cylinder is the gap between them.
        for (int r = 0; r <= capRings * 2 + 1; r++)
        {
            bool top = r > capRings;
            // The equator is laid twice. With capRings 3, r runs from 0 to 7; r = 3 and r = 4 both
            // give k = 3 and phi = PI / 2, once at y = -half and once at +half, and Grid bridges
            // them with the straight wall.
            int k = top ? r - 1 : r;
            float phi = MathF.PI * 0.5f * k / capRings; // 0 (bottom pole) .. PI (top pole)
            float y = -MathF.Cos(phi) * radius + (top ? half : -half);
            float ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float th = 2 * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Cos(th), -MathF.Cos(phi), ring * MathF.Sin(th));
                b.Add(new Vector3(ring * radius * MathF.Cos(th), y, ring * radius * MathF.Sin(th)), n,
                    new Vector2(s / (float)segments, (y + height * 0.5f) / height));
            }
            rows++;
        }
        Grid(b, 0, segments, rows - 1);
        return b.ToMesh("Capsule");
    }

    public static Mesh BuildTorus(float ringRadius, float tubeRadius, int segments, int sides)
    {
        var b = new Builder();
        for (int s = 0; s <= segments; s++)
        {
            float th = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            for (int k = 0; k <= sides; k++)
            {
                float ph = 2 * MathF.PI * k / sides;
                // Goes round the tube in the plane of dir and up: ph = 0 points outwards, PI / 2
                // up and PI towards the hole.
                Vector3 n = dir * MathF.Cos(ph) + Vector3.UnitY * MathF.Sin(ph);
                b.Add(dir * ringRadius + n * tubeRadius, n, new Vector2(s / (float)segments, k / (float)sides));
            }
        }
        // Rows here go round the ring and columns round the tube, so sides is the grid's width and
        // segments its row count.
        Grid(b, 0, sides, segments);
        return b.ToMesh("Torus");
    }
}
