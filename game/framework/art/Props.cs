using Engine;

namespace Game.Art;

/// <summary>A built pool: its root, the height of the water's surface and its inner size.</summary>
public readonly record struct PoolParts(Transform Root, Transform Water, float WaterY, float Width, float Length);

/// <summary>
/// Ready-made beach and pool pieces of the art kit, each built from the primitives in palette colours under a
/// parent: the ground, a pool, palm trees, sunshades, loungers, buckets, water balloons, splashes, the sun.
/// Positions are local to the parent; y = 0 is the ground.
/// </summary>
public static class Props
{
    /// <summary>The warm sun: a directional light from the upper left behind the camera, slightly golden.</summary>
    public static Light Sun(Transform? parent = null, string name = "Sun", float intensity = 0.85f)
    {
        Transform t = Shapes.Node(parent, name, new Vector3(0f, 10f, 0f), new Vector3(52f, -35f, 0f));
        Light l = t.gameObject.AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = new Color(1f, 0.95f, 0.84f);
        l.intensity = intensity;
        return l;
    }

    /// <summary>A flat ground of <paramref name="size"/> (x, z) in a colour (sand by default).</summary>
    public static MeshRenderer Ground(Transform? parent, Vector2 size, Color? color = null, Vector3 position = default, string name = "Ground")
        => Shapes.Plane(parent, name, color ?? Palette.Sand, position, size);

    /// <summary>
    /// A beach running out to the sea along x: sand (<paramref name="sand"/> deep) up to the water line at z =
    /// <paramref name="waterline"/>, a band of wet sand on it, the surf just beyond and the sea (<paramref name="sea"/>
    /// deep), all <paramref name="width"/> wide. Big flat parts: put it under the scenery that is batched.
    /// </summary>
    public static Transform Shore(Transform? parent, float waterline, float sand = 40f, float sea = 46f, float width = 60f, string name = "Shore")
    {
        Transform root = Shapes.Node(parent, name);
        Ground(root, new Vector2(width, sand), Palette.Sand, new Vector3(0f, 0f, waterline - sand * 0.5f), "Sand");
        Shapes.Plane(root, "WetSand", Palette.SandShade, new Vector3(0f, 0.01f, waterline), new Vector2(width, 1.2f));
        Shapes.Plane(root, "Surf", Palette.Foam, new Vector3(0f, 0.02f, waterline + 0.8f), new Vector2(width, 0.5f));
        Shapes.Plane(root, "Sea", Palette.Sea, new Vector3(0f, -0.02f, waterline + sea * 0.5f), new Vector2(width * 1.5f, sea));
        return root;
    }

    /// <summary>
    /// A tiled pool sunk into the ground: white coping around it, pale blue walls, a floor with lane marks and
    /// translucent water just below the coping. <paramref name="width"/> runs along x, <paramref name="length"/> along z.
    /// With a <paramref name="deck"/> size, the ground around the hole (x, z across, centred on the pool) is built
    /// too, in <paramref name="deckColor"/> (a plain ground plane would cover the hole).
    /// </summary>
    public static PoolParts Pool(Transform? parent, Vector3 position, float width, float length, float depth = 1.2f,
        Vector2 deck = default, Color? deckColor = null, string name = "Pool")
    {
        Transform root = Shapes.Node(parent, name, position);
        const float rim = 0.32f, rimH = 0.1f, wall = 0.08f;
        float hw = width * 0.5f, hl = length * 0.5f;
        if (deck.X > width && deck.Y > length)
        {
            Color c = deckColor ?? Palette.Deck;
            float dx = deck.X * 0.5f, dz = deck.Y * 0.5f;
            Shapes.Box(root, "DeckNear", c, new Vector3(0f, -0.05f, (-dz - hl) * 0.5f), new Vector3(deck.X, 0.1f, dz - hl));
            Shapes.Box(root, "DeckFar", c, new Vector3(0f, -0.05f, (dz + hl) * 0.5f), new Vector3(deck.X, 0.1f, dz - hl));
            Shapes.Box(root, "DeckLeft", c, new Vector3((-dx - hw) * 0.5f, -0.05f, 0f), new Vector3(dx - hw, 0.1f, length));
            Shapes.Box(root, "DeckRight", c, new Vector3((dx + hw) * 0.5f, -0.05f, 0f), new Vector3(dx - hw, 0.1f, length));
        }
        // Coping: four slabs, the long ones covering the corners.
        Shapes.Box(root, "RimNear", Palette.PoolTile, new Vector3(0f, rimH * 0.5f, -hl - rim * 0.5f), new Vector3(width + rim * 2f, rimH, rim));
        Shapes.Box(root, "RimFar", Palette.PoolTile, new Vector3(0f, rimH * 0.5f, hl + rim * 0.5f), new Vector3(width + rim * 2f, rimH, rim));
        Shapes.Box(root, "RimLeft", Palette.PoolTile, new Vector3(-hw - rim * 0.5f, rimH * 0.5f, 0f), new Vector3(rim, rimH, length));
        Shapes.Box(root, "RimRight", Palette.PoolTile, new Vector3(hw + rim * 0.5f, rimH * 0.5f, 0f), new Vector3(rim, rimH, length));
        // Walls and floor inside the hole.
        Shapes.Box(root, "WallNear", Palette.PoolTileBlue, new Vector3(0f, -depth * 0.5f, -hl + wall * 0.5f), new Vector3(width, depth, wall));
        Shapes.Box(root, "WallFar", Palette.PoolTileBlue, new Vector3(0f, -depth * 0.5f, hl - wall * 0.5f), new Vector3(width, depth, wall));
        Shapes.Box(root, "WallLeft", Palette.PoolTileBlue, new Vector3(-hw + wall * 0.5f, -depth * 0.5f, 0f), new Vector3(wall, depth, length));
        Shapes.Box(root, "WallRight", Palette.PoolTileBlue, new Vector3(hw - wall * 0.5f, -depth * 0.5f, 0f), new Vector3(wall, depth, length));
        Shapes.Box(root, "Floor", Palette.PoolFloor, new Vector3(0f, -depth, 0f), new Vector3(width, 0.05f, length));
        for (int i = -1; i <= 1; i++)
            Shapes.Box(root, "Lane" + (i + 1), Palette.SeaDeep, new Vector3(i * width * 0.25f, -depth + 0.03f, 0f), new Vector3(0.08f, 0.02f, length * 0.8f));
        // A band of darker tiles just below the water line.
        Shapes.Box(root, "Band", Palette.Sea, new Vector3(0f, -0.2f, hl - wall - 0.005f), new Vector3(width - wall * 2f, 0.12f, 0.01f));
        const float waterY = -0.12f;
        MeshRenderer water = Shapes.Box(root, "Water", Palette.PoolWater, new Vector3(0f, (waterY - depth) * 0.5f, 0f),
            new Vector3(width - wall * 2f, depth + waterY, length - wall * 2f));
        return new PoolParts(root, water.transform, waterY + position.Y, width, length);
    }

    /// <summary>
    /// A coconut is a few pixels across: a sphere of a quarter of the usual faces is enough, and keeps a palm (a
    /// row of them lines most beaches) 480 triangles lighter in the software rasteriser.
    /// </summary>
    [NoStaticReset("a mesh built once and never changed")]
    private static readonly Mesh CoconutMesh = Primitives.BuildSphere(0.5f, 8, 5);

    /// <summary>A palm tree of about <paramref name="height"/> with a gently bent trunk, drooping fronds and coconuts.</summary>
    public static Transform PalmTree(Transform? parent, Vector3 position, float height = 3.6f, float lean = 8f, string name = "Palm")
    {
        Transform root = Shapes.Node(parent, name, position);
        const int segments = 6;
        float seg = height / segments;
        Transform at = root;
        for (int i = 0; i < segments; i++)
        {
            Transform joint = Shapes.Node(at, "Trunk" + i, i == 0 ? Vector3.Zero : new Vector3(0f, seg, 0f), new Vector3(0f, 0f, i == 0 ? 0f : lean / segments * 1.5f));
            float d = 0.34f - i * 0.025f;
            Shapes.Cylinder(joint, "Bark", i % 2 == 0 ? Palette.Trunk : Palette.TrunkDark,
                new Vector3(0f, seg * 0.5f, 0f), d, seg * 1.02f);
            at = joint;
        }
        Transform crown = Shapes.Node(at, "Crown", new Vector3(0f, seg, 0f));
        for (int i = 0; i < 7; i++)
        {
            float yaw = i * (360f / 7f) + 10f;
            Transform frond = Shapes.Node(crown, "Frond" + i, Vector3.Zero, new Vector3(0f, yaw, 0f));
            Color c = i % 2 == 0 ? Palette.Leaf : Palette.LeafDark;
            Shapes.Box(frond, "LeafIn", c, new Vector3(0f, 0.12f, 0.55f), new Vector3(0.42f, 0.05f, 1.1f), new Vector3(-12f, 0f, 0f));
            Shapes.Box(frond, "LeafOut", c, new Vector3(0f, -0.12f, 1.35f), new Vector3(0.34f, 0.05f, 0.8f), new Vector3(28f, 0f, 0f));
        }
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f * MathF.PI / 180f;
            MeshRenderer nut = Shapes.Sphere(crown, "Coconut" + i, Palette.Wood, new Vector3(MathF.Cos(a) * 0.16f, -0.12f, MathF.Sin(a) * 0.16f), 0.2f);
            nut.GetComponent<MeshFilter>()!.sharedMesh = CoconutMesh;
        }
        return root;
    }

    /// <summary>A beach sunshade: a white pole under a wide canopy in <paramref name="color"/> with a white rim.</summary>
    public static Transform Umbrella(Transform? parent, Vector3 position, Color color, float height = 2.2f, float tilt = 6f, string name = "Umbrella")
    {
        Transform root = Shapes.Node(parent, name, position, new Vector3(0f, 0f, tilt));
        Shapes.Cylinder(root, "Pole", Palette.White, new Vector3(0f, height * 0.5f, 0f), 0.07f, height);
        Shapes.Cone(root, "Canopy", color, new Vector3(0f, height - 0.05f, 0f), 2.1f, 0.55f);
        Shapes.Torus(root, "Rim", Palette.White, new Vector3(0f, height - 0.3f, 0f), 2.1f, 0.35f);
        Shapes.Sphere(root, "Top", Palette.White, new Vector3(0f, height + 0.25f, 0f), 0.14f);
        return root;
    }

    /// <summary>A deck chair with a cushion in <paramref name="color"/>, its back towards -z.</summary>
    public static Transform Lounger(Transform? parent, Vector3 position, Color color, float yaw = 0f, string name = "Lounger")
    {
        Transform root = Shapes.Node(parent, name, position, new Vector3(0f, yaw, 0f));
        Shapes.Box(root, "Frame", Palette.White, new Vector3(0f, 0.22f, 0.2f), new Vector3(0.7f, 0.06f, 1.3f));
        Shapes.Box(root, "Seat", color, new Vector3(0f, 0.28f, 0.25f), new Vector3(0.62f, 0.07f, 1.15f));
        Shapes.Box(root, "Back", color, new Vector3(0f, 0.5f, -0.5f), new Vector3(0.62f, 0.07f, 0.65f), new Vector3(-55f, 0f, 0f));
        foreach ((string n, float x, float z) in new[] { ("LegA", -0.3f, -0.35f), ("LegB", 0.3f, -0.35f), ("LegC", -0.3f, 0.8f), ("LegD", 0.3f, 0.8f) })
            Shapes.Box(root, n, Palette.White, new Vector3(x, 0.1f, z), new Vector3(0.05f, 0.2f, 0.05f));
        return root;
    }

    /// <summary>A sand castle of three tiers under a pointed top with a small flag in <paramref name="flag"/>, 1.5 across and 1.6 high.</summary>
    public static Transform SandCastle(Transform? parent, Vector3 position, Color flag, string name = "SandCastle")
    {
        Transform root = Shapes.Node(parent, name, position);
        Shapes.Cylinder(root, "Base", Palette.Sand, new Vector3(0f, 0.2f, 0f), 1.5f, 0.4f);
        Shapes.Cylinder(root, "Middle", Palette.Sand, new Vector3(0f, 0.55f, 0f), 1.05f, 0.3f);
        Shapes.Cylinder(root, "Top", Palette.SandShade, new Vector3(0f, 0.85f, 0f), 0.6f, 0.3f);
        Shapes.Cone(root, "Roof", Palette.SandShade, new Vector3(0f, 1.15f, 0f), 0.6f, 0.3f);
        Shapes.Box(root, "Flag", flag, new Vector3(0.12f, 1.45f, 0f), new Vector3(0.24f, 0.14f, 0.01f));
        Shapes.Cylinder(root, "Mast", Palette.White, new Vector3(0f, 1.4f, 0f), 0.03f, 0.3f);
        return root;
    }

    /// <summary>A water balloon (an egg with a knot) <paramref name="size"/> across.</summary>
    public static Transform Balloon(Transform? parent, Vector3 position, Color color, float size = 0.3f, string name = "Balloon")
    {
        Transform root = Shapes.Node(parent, name, position);
        Shapes.Sphere(root, "Skin", color, Vector3.Zero, new Vector3(size, size * 1.12f, size));
        Shapes.Cone(root, "Knot", color, new Vector3(0f, size * 0.6f, 0f), size * 0.22f, size * 0.2f, new Vector3(180f, 0f, 0f));
        Shapes.Sphere(root, "Shine", Palette.White, new Vector3(-size * 0.2f, size * 0.22f, -size * 0.36f), size * 0.16f);
        return root;
    }

    /// <summary>A beach ball <paramref name="diameter"/> across: white, with three coloured panels meeting at its poles and a yellow cap.</summary>
    public static Transform BeachBall(Transform? parent, Vector3 position, float diameter = 0.4f, string name = "BeachBall")
    {
        Transform root = Shapes.Node(parent, name, position);
        Shapes.Sphere(root, "Skin", Palette.White, Vector3.Zero, diameter);
        Color[] panels = { Palette.Coral, Palette.Sky, Palette.Lemon };
        for (int i = 0; i < panels.Length; i++)
            Shapes.Sphere(root, "Panel" + i, panels[i], Vector3.Zero, new Vector3(diameter * 1.06f, diameter * 1.06f, diameter * 0.6f), new Vector3(0f, i * 60f, 0f));
        Shapes.Sphere(root, "Cap", Palette.Lemon, new Vector3(0f, diameter * 0.47f, 0f), new Vector3(diameter * 0.3f, diameter * 0.1f, diameter * 0.3f));
        return root;
    }

    /// <summary>A bucket of balloons in the bright colours.</summary>
    public static Transform Bucket(Transform? parent, Vector3 position, Color color, int balloons = 4, string name = "Bucket")
    {
        Transform root = Shapes.Node(parent, name, position);
        Shapes.Cylinder(root, "Pail", color, new Vector3(0f, 0.22f, 0f), 0.55f, 0.44f);
        Shapes.Torus(root, "Lip", Palette.White, new Vector3(0f, 0.44f, 0f), 0.6f, 0.4f);
        for (int i = 0; i < balloons; i++)
        {
            float a = i * (360f / balloons) * MathF.PI / 180f;
            Balloon(root, new Vector3(MathF.Cos(a) * 0.12f, 0.48f + (i % 2) * 0.05f, MathF.Sin(a) * 0.12f), Palette.Brights[i % Palette.Brights.Length], 0.22f, "Balloon" + i);
        }
        return root;
    }

    /// <summary>
    /// A splash on the water: a white foam ring with droplets around a central spout, <paramref name="size"/>
    /// across. Animate its scale (for example <see cref="ClipLibrary.Pop"/>) to burst it.
    /// </summary>
    public static Transform Splash(Transform? parent, Vector3 position, float size = 1f, string name = "Splash")
    {
        Transform root = Shapes.Node(parent, name, position);
        Shapes.Torus(root, "Foam", Palette.Foam, new Vector3(0f, 0.02f, 0f), size * 0.9f, 0.5f);
        Shapes.Cylinder(root, "Spout", Palette.Foam, new Vector3(0f, size * 0.25f, 0f), size * 0.22f, size * 0.5f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * MathF.PI / 180f;
            float r = size * (i % 2 == 0 ? 0.42f : 0.3f), y = size * (i % 2 == 0 ? 0.35f : 0.6f);
            Shapes.Sphere(root, "Drop" + i, Palette.Foam, new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), size * 0.13f);
        }
        return root;
    }
}
