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

    /// <summary>A quad facing -z of its parent (towards a camera in front), <paramref name="size"/> across.</summary>
    public static MeshRenderer Quad(Transform? parent, string name, Color color, Vector3 position, Vector2 size, Vector3 euler = default)
        => Part(PrimitiveType.Quad, parent, name, color, position, new Vector3(size.X, size.Y, 1f), euler);
}
