using Engine;

namespace Game.Art;

/// <summary>
/// The art kit's primitive meshes (the engine's low-poly box, sphere, cylinder, cone, capsule, torus, plane
/// and quad) placed as coloured parts of a model: each call adds one child with a mesh and a shared palette
/// material at a local position, scale and rotation (Euler degrees). Sizes are those of the unit primitives:
/// box 1, sphere 1 across, cylinder and capsule 1 across and 2 tall, cone 1 across and 1 tall, torus 1 across.
/// </summary>
public static class Shapes
{
    /// <summary>The shared mesh of a primitive.</summary>
    public static Mesh Mesh(PrimitiveType type) => Primitives.GetMesh(type);

    /// <summary>An empty node (a pivot for clips, a socket, a group).</summary>
    public static Transform Node(Transform? parent, string name, Vector3 localPosition = default, Vector3 euler = default)
    {
        var go = new GameObject(name);
        Transform t = go.transform;
        if (parent != null) t.SetParent(parent, false);
        t.localPosition = localPosition;
        if (euler != default) t.localEulerAngles = euler;
        return t;
    }

    /// <summary>
    /// A mini-game's perspective camera at <paramref name="position"/> looking at <paramref name="lookAt"/>, clearing
    /// to the sky.
    /// </summary>
    public static Camera Camera(Transform? parent, Vector3 position, Vector3 lookAt, float fieldOfView, float far = 120f, string name = "Camera")
    {
        Transform t = Node(parent, name, position);
        t.LookAt(lookAt);
        Camera cam = t.gameObject.AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = far;
        cam.clearFlags = CameraClearFlags.Skybox;
        return cam;
    }

    /// <summary>
    /// A node in front of <paramref name="camera"/> that it shows at the middle of the screen's width and at
    /// <paramref name="viewportY"/> of its height, whatever the window's width: where a tutorial phase points at a
    /// UI element laid out there (a bar or a dial centred low on a screen canvas that fits the window's height).
    /// </summary>
    public static Transform OnScreen(Camera camera, string name, float viewportY, float distance = 3f)
    {
        float half = MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f) * distance;
        return Node(camera.transform, name, new Vector3(0f, half * (viewportY * 2f - 1f), distance));
    }

    /// <summary>A primitive part with a material.</summary>
    public static MeshRenderer Part(PrimitiveType type, Transform? parent, string name, Material material,
        Vector3 localPosition, Vector3 scale, Vector3 euler = default)
    {
        GameObject go = Primitives.Create(type, material, parent, name);
        Transform t = go.transform;
        t.localPosition = localPosition;
        t.localScale = scale;
        if (euler != default) t.localEulerAngles = euler;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>A primitive part in a palette colour (lit; translucent when the colour's alpha is below 1).</summary>
    public static MeshRenderer Part(PrimitiveType type, Transform? parent, string name, Color color,
        Vector3 localPosition, Vector3 scale, Vector3 euler = default)
        => Part(type, parent, name, color.a < 0.999f ? Palette.Clear(color) : Palette.Lit(color), localPosition, scale, euler);

    public static MeshRenderer Box(Transform? parent, string name, Color color, Vector3 position, Vector3 size, Vector3 euler = default)
        => Part(PrimitiveType.Box, parent, name, color, position, size, euler);

    /// <summary>A sphere (or an egg or a lens, with an uneven scale) of the given diameters.</summary>
    public static MeshRenderer Sphere(Transform? parent, string name, Color color, Vector3 position, Vector3 diameters, Vector3 euler = default)
        => Part(PrimitiveType.Sphere, parent, name, color, position, diameters, euler);

    public static MeshRenderer Sphere(Transform? parent, string name, Color color, Vector3 position, float diameter)
        => Part(PrimitiveType.Sphere, parent, name, color, position, new Vector3(diameter));

    /// <summary>An upright cylinder <paramref name="diameter"/> across and <paramref name="height"/> tall.</summary>
    public static MeshRenderer Cylinder(Transform? parent, string name, Color color, Vector3 position, float diameter, float height, Vector3 euler = default)
        => Part(PrimitiveType.Cylinder, parent, name, color, position, new Vector3(diameter, height * 0.5f, diameter), euler);

    /// <summary>A cone, apex up, <paramref name="diameter"/> across and <paramref name="height"/> tall.</summary>
    public static MeshRenderer Cone(Transform? parent, string name, Color color, Vector3 position, float diameter, float height, Vector3 euler = default)
        => Part(PrimitiveType.Cone, parent, name, color, position, new Vector3(diameter, height, diameter), euler);

    /// <summary>An upright capsule <paramref name="diameter"/> across and <paramref name="height"/> tall (caps included).</summary>
    public static MeshRenderer Capsule(Transform? parent, string name, Color color, Vector3 position, float diameter, float height, Vector3 euler = default)
        => Part(PrimitiveType.Capsule, parent, name, color, position, new Vector3(diameter, height * 0.5f, diameter), euler);

    /// <summary>A ring lying flat, <paramref name="diameter"/> across; <paramref name="thickness"/> scales its tube.</summary>
    public static MeshRenderer Torus(Transform? parent, string name, Color color, Vector3 position, float diameter, float thickness = 1f, Vector3 euler = default)
        => Part(PrimitiveType.Torus, parent, name, color, position, new Vector3(diameter, diameter * thickness, diameter), euler);

    /// <summary>A flat ground plane, <paramref name="size"/> (x, z) across, facing up.</summary>
    public static MeshRenderer Plane(Transform? parent, string name, Color color, Vector3 position, Vector2 size)
        => Part(PrimitiveType.Plane, parent, name, color, position, new Vector3(size.X / 10f, 1f, size.Y / 10f));

    /// <summary>
    /// A flat slice of a ring (a wheel's segment), facing -z of its parent: the ring between
    /// <paramref name="innerRadius"/> and <paramref name="outerRadius"/> around the parent's origin, over
    /// <paramref name="degrees"/> centred on +y, <paramref name="depth"/> thick towards +z.
    /// </summary>
    public static MeshRenderer Sector(Transform? parent, string name, Color color, float innerRadius, float outerRadius, float degrees, float depth,
        Vector3 position = default, int segments = 10)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        float from = (90f - degrees * 0.5f) * MathF.PI / 180f, step = degrees * MathF.PI / 180f / segments;
        Vector3 At(float r, int i, float z) => new(MathF.Cos(from + step * i) * r, MathF.Sin(from + step * i) * r, z);
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            int k = v.Count;
            v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            n.Add(outward); n.Add(outward); n.Add(outward); n.Add(outward);
            // Clockwise seen from the front: the cross product of the first two edges points out.
            bool flip = Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f;
            if (flip) { t.Add(k); t.Add(k + 2); t.Add(k + 1); t.Add(k); t.Add(k + 3); t.Add(k + 2); }
            else { t.Add(k); t.Add(k + 1); t.Add(k + 2); t.Add(k); t.Add(k + 2); t.Add(k + 3); }
        }
        for (int i = 0; i < segments; i++)
        {
            Vector3 i0 = At(innerRadius, i, 0f), i1 = At(innerRadius, i + 1, 0f), o0 = At(outerRadius, i, 0f), o1 = At(outerRadius, i + 1, 0f);
            Vector3 back = new(0f, 0f, depth);
            Face(i0, o0, o1, i1, -Vector3.UnitZ);
            Face(i0 + back, o0 + back, o1 + back, i1 + back, Vector3.UnitZ);
            Vector3 mid = Vector3.Normalize(new Vector3(o0.X + o1.X, o0.Y + o1.Y, 0f));
            Face(o0, o0 + back, o1 + back, o1, mid);
            if (innerRadius > 0f) Face(i0, i1, i1 + back, i0 + back, -mid);
        }
        Vector3 s0 = At(innerRadius, 0, 0f), s1 = At(outerRadius, 0, 0f), e0 = At(innerRadius, segments, 0f), e1 = At(outerRadius, segments, 0f);
        Vector3 depthV = new(0f, 0f, depth);
        Face(s0, s1, s1 + depthV, s0 + depthV, Vector3.Normalize(new Vector3(MathF.Sin(from), -MathF.Cos(from), 0f)));
        float to = from + step * segments;
        Face(e0, e1, e1 + depthV, e0 + depthV, Vector3.Normalize(new Vector3(-MathF.Sin(to), MathF.Cos(to), 0f)));
        var mesh = new Mesh { name = name };
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetTriangles(t, 0);
        mesh.RecalculateBounds();
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = color.a < 0.999f ? Palette.Clear(color) : Palette.Lit(color);
        return renderer;
    }

    /// <summary>A quad facing -z of its parent (towards a camera in front), <paramref name="size"/> across.</summary>
    public static MeshRenderer Quad(Transform? parent, string name, Color color, Vector3 position, Vector2 size, Vector3 euler = default)
        => Part(PrimitiveType.Quad, parent, name, color, position, new Vector3(size.X, size.Y, 1f), euler);
}
