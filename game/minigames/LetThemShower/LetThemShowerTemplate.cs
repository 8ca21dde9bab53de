using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Triggers;
using static Managers.MiniGameSystemManager;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower;

/// <summary>
/// Builds the LetThemShower template from the art kit: a camera looking at a vertical slice of beach, the finger
/// that digs, and three level layouts. Each layout is a wall of sand between two rock cliffs with water drops
/// resting on it (or in pockets inside it, some blue and some plain), rock slabs in the sand where a level asks
/// for them, bands across the sand that lower the camera, a funnel under the sand into a glass tank over a beach
/// shower (the collect area), and the shower scene below: the shower head with its spray and two bathers waiting
/// under it who dance once it runs.
/// </summary>
public static class LetThemShowerTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; the sand's face at z = 0, the camera at z = −17).</summary>
    public static class Layout
    {
        public const float CameraDistance = 17f, FieldOfView = 46f;
        /// <summary>The sand: its lower-left corner, block size and blocks across and up.</summary>
        public static readonly Vector3 SandCorner = new(-3.3f, -6.3f, 0f);
        public const float Block = 1.1f;
        public const int Columns = 6, Rows = 13;
        public const float SandLeft = -3.3f, SandRight = 3.3f, SandBottom = -6.3f, SandTop = 8f;
        /// <summary>The cliffs' inner faces are the sand's sides; their tops.</summary>
        public const float CliffTop = 10.8f, CliffBottom = -10.6f, CliffWidth = 7f;
        /// <summary>The glass tank under the funnel (inner half width, top, bottom): the collect area fills it.</summary>
        public const float TankHalfWidth = 1.3f, TankTop = -8.6f, TankBottom = -10.4f, Glass = 0.12f;
        /// <summary>The beach under the shower.</summary>
        public const float Ground = -15.2f;
        public static readonly Vector3 ShowerHead = new(0f, -11.7f, 0f);
        /// <summary>Where the camera starts and ends (its height), and the heights of the bands that lower it.</summary>
        public const float CameraStart = 4.6f, CameraEnd = -11.9f;
        [NoStaticReset("layout data nobody writes")]
        public static readonly float[] CameraBands = { 3f, -1f, -5f };
        public const float DropDiameter = 0.36f;
    }

    /// <summary>A drop's start (level space) and whether it is coloured.</summary>
    public readonly record struct DropSpec(Vector2 At, bool Collected);

    /// <summary>A rock slab in or on the sand: its middle, size and turn about z (degrees).</summary>
    public readonly record struct RockSpec(Vector2 At, Vector2 Size, float Angle = 0f);

    /// <summary>A hole cut out of the sand as the level starts: its middle and diameter.</summary>
    public readonly record struct HoleSpec(Vector2 At, float Diameter);

    public sealed record LevelSpec(DropSpec[] Drops, RockSpec[] Rocks, HoleSpec[] Holes);

    public const string ShowerTrigger = "Shower", WaitState = "Wait";

    /// <summary>The three levels.</summary>
    [field: NoStaticReset("layout data nobody writes")]
    public static IReadOnlyList<LevelSpec> Levels { get; } =
    [
        // One heap of blue drops in a dip on top: dig them a way down.
        new(Heap(new Vector2(0f, 8.1f), 5, 3, true), [], [new(new Vector2(0f, 8f), 2.6f)]),
        // Blue drops on the left, plain ones on the right of a rock on the sand; a slab under the blue ones.
        new([.. Heap(new Vector2(-1.9f, 8.1f), 4, 3, true), .. Heap(new Vector2(1.9f, 8.1f), 4, 2, false)],
            [new(new Vector2(0f, 9f), new Vector2(0.5f, 2.2f)), new(new Vector2(-1.7f, 2.6f), new Vector2(3.8f, 0.6f), -6f)],
            [new(new Vector2(-1.9f, 8f), 2.2f), new(new Vector2(1.9f, 8f), 2.2f)]),
        // Plain drops on top behind a slab; blue ones in two pockets inside the sand; a slab across the middle.
        new([.. Heap(new Vector2(0f, 8.1f), 5, 2, false), .. Heap(new Vector2(-2f, 4.1f), 3, 2, true), .. Heap(new Vector2(2f, 3.1f), 3, 2, true)],
            [new(new Vector2(0f, 6.6f), new Vector2(3.2f, 0.55f)), new(new Vector2(0.9f, -1.2f), new Vector2(4.2f, 0.6f), 8f)],
            [new(new Vector2(0f, 8f), 2.6f), new(new Vector2(-2f, 4.5f), 1.7f), new(new Vector2(2f, 3.5f), 1.7f)]),
    ];

    /// <summary>The registry line: "Ma" to "Mc" play the three levels; further ids of M are not levels of this kind.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.LetThemShower, Build, LevelVariants.Validate(Levels.Count));

    /// <summary>Drops in <paramref name="rows"/> rows of <paramref name="across"/> from <paramref name="bottom"/> (the lowest row's middle) up.</summary>
    private static DropSpec[] Heap(Vector2 bottom, int across, int rows, bool collected)
    {
        const float step = 0.4f;
        var drops = new DropSpec[across * rows];
        for (int r = 0; r < rows; r++)
        for (int i = 0; i < across; i++)
        {
            float x = bottom.X + (i - (across - 1) * 0.5f) * step + (r % 2) * step * 0.25f;
            drops[r * across + i] = new DropSpec(new Vector2(x, bottom.Y + Layout.DropDiameter * 0.5f + r * step), collected);
        }
        return drops;
    }

    public static readonly Color Plain = new(0.86f, 0.9f, 0.94f);
    public static readonly Color Blue = new(0.12f, 0.52f, 0.98f);
    private static readonly Color Cliff = new(0.72f, 0.6f, 0.5f);
    private static readonly Color CliffDark = new(0.64f, 0.52f, 0.43f);
    private static readonly Color CliffLight = new(0.8f, 0.68f, 0.56f);
    /// <summary>The stone bands on the cliffs: height, thickness and how far in from the sand they start.</summary>
    [NoStaticReset("layout data nobody writes")]
    private static readonly (float Y, float Thickness, float Inset)[] Strata =
        [(9.6f, 0.35f, 0.3f), (7.1f, 0.22f, 0.6f), (4.3f, 0.5f, 0.2f), (1.2f, 0.25f, 0.8f), (-1.9f, 0.42f, 0.35f), (-4.8f, 0.28f, 0.5f), (-8.2f, 0.4f, 1.6f)];
    private static readonly Color CliffTopColor = new(0.5f, 0.78f, 0.36f);
    private static readonly Color Dug = new(0.58f, 0.44f, 0.3f);
    private static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    private static readonly Color GlassColor = new(0.75f, 0.92f, 1f, 0.35f);

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        LetThemShowerMiniGameManager manager = MiniGameManager.NewTemplate<LetThemShowerMiniGameManager>(MiniGameTypes.LetThemShower);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        LetThemShowerController controller = root.AddComponent<LetThemShowerController>();
        CameraController cameraController = root.AddComponent<CameraController>();

        // The play looks along +z at the sand's face: its own sun from behind the camera, high on the left.
        Light sun = Props.Sun(r, "Sun");
        sun.transform.localEulerAngles = new Vector3(42f, 20f, 0f);
        manager._customSun = sun;

        Vector3 start = new(0f, Layout.CameraStart, -Layout.CameraDistance);
        Camera camera = Shapes.Camera(r, start, start + Vector3.UnitZ, Layout.FieldOfView, far: 80f);
        cameraController.miniGameCamera = camera;
        cameraController.cameraLerpSpeed = 1.6f;

        manager._controller = controller;
        controller._manager = manager;
        controller._camera = cameraController;
        controller._digger = SandTerrainBuilder.Digger(r, null!, camera, cameraDistance: Layout.CameraDistance);

        Transform holder = LevelLayouts.Holder("LetThemShower levels");
        controller.levels = new Level[Levels.Count];
        for (int i = 0; i < Levels.Count; i++) controller.levels[i] = BuildLevel(holder, i, Levels[i]);
        return root;
    }

    private static Level BuildLevel(Transform holder, int index, LevelSpec spec)
    {
        Transform t = Shapes.Node(holder, "Level" + index);
        Level level = t.gameObject.AddComponent<Level>();
        level.cameraStartTransform = Shapes.Node(t, "CameraStart", new Vector3(0f, Layout.CameraStart, -Layout.CameraDistance)).gameObject;
        level.cameraEndTransform = Shapes.Node(t, "CameraEnd", new Vector3(0f, Layout.CameraEnd, -Layout.CameraDistance)).gameObject;

        BuildScenery(t);
        DestructibleTerrain sand = SandTerrainBuilder.Terrain(t, Layout.SandCorner, new SandTerrainBuilder.Options
        {
            BlockSize = Layout.Block, ResolutionX = Layout.Columns, ResolutionY = Layout.Rows, Depth = 1f, SimplifyEpsilonPercent = 1f,
        });
        foreach (HoleSpec h in spec.Holes) SandTerrainBuilder.Hole(t, sand, new Vector3(h.At, 0f), h.Diameter);
        Transform rocks = Shapes.Node(t, "Rocks");
        for (int i = 0; i < spec.Rocks.Length; i++)
        {
            RockSpec rock = spec.Rocks[i];
            MeshRenderer slab = Shapes.Box(rocks, "Rock" + i, Palette.Rock, new Vector3(rock.At, 0.45f), new Vector3(rock.Size, 1.1f), new Vector3(0f, 0f, rock.Angle));
            slab.gameObject.AddComponent<BoxCollider2D>();
        }

        Transform bands = Shapes.Node(t, "CameraBands");
        foreach (float y in Layout.CameraBands)
        {
            Transform band = Shapes.Node(bands, "Band" + y.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0f, y, 0f));
            var box = band.gameObject.AddComponent<BoxCollider2D>();
            box.size = new Vector2(Layout.SandRight - Layout.SandLeft, 0.3f);
            box.isTrigger = true;
            band.gameObject.AddComponent<CameraMoveTrigger>();
        }

        BuildTank(t);
        BuildShower(t, level);
        BuildDrops(t, spec.Drops);
        return level;
    }

    // ----- what never moves -----

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        float w = Layout.CliffWidth, midY = (Layout.CliffTop + Layout.CliffBottom) * 0.5f, h = Layout.CliffTop - Layout.CliffBottom;
        foreach (int side in new[] { -1, 1 })
        {
            string n = side < 0 ? "L" : "R";
            float inner = side < 0 ? Layout.SandLeft : Layout.SandRight;
            Shapes.Box(s, "Cliff" + n, Cliff, new Vector3(inner + side * w * 0.5f, midY, 0.5f), new Vector3(w, h, 1.4f));
            // Bands of stone across the cliff's face.
            for (int k = 0; k < Strata.Length; k++)
            {
                (float y, float thickness, float inset) = Strata[k];
                Shapes.Box(s, $"Stratum{n}{k}", k % 2 == 0 ? CliffDark : CliffLight, new Vector3(inner + side * (w * 0.5f + inset), y, -0.22f), new Vector3(w, thickness, 0.04f));
            }
            Shapes.Box(s, "Grass" + n, CliffTopColor, new Vector3(inner + side * w * 0.5f, Layout.CliffTop + 0.12f, 0.5f), new Vector3(w, 0.24f, 1.5f));
            // The funnel's sides, from the sand's lower corner to the tank's rim: thick rock under a slope.
            (Vector2 mid, Vector2 normal, float length, float angle) = Funnel(side);
            Shapes.Box(s, "Funnel" + n, Cliff, new Vector3(mid - normal * 1.5f, 0.5f), new Vector3(length + 0.3f, 3f, 1.3f), new Vector3(0f, 0f, angle));
            Props.PalmTree(s, new Vector3(inner + side * 0.9f, Layout.CliffTop + 0.2f, 0.6f), 3.4f, side * 12f, "Palm" + n);
            Props.PalmTree(s, new Vector3(side * 5.6f, Layout.Ground, 2.5f), 4.2f, side * -8f, "BeachPalm" + n);
        }
        // Behind the sand: the dug-out wall seen through the channels.
        Shapes.Quad(s, "DugWall", Dug, new Vector3(0f, (Layout.SandTop + Layout.TankTop) * 0.5f, 1.05f),
            new Vector2(Layout.SandRight - Layout.SandLeft, Layout.SandTop - Layout.TankTop));
        // The beach under the shower, and the sea behind it.
        Shapes.Box(s, "Beach", Palette.Sand, new Vector3(0f, Layout.Ground - 2f, 4f), new Vector3(60f, 4f, 14f));
        Shapes.Box(s, "Sea", Palette.Sea, new Vector3(0f, Layout.Ground + 0.2f, 24f), new Vector3(160f, 0.5f, 26f));
        Props.Umbrella(s, new Vector3(-3.4f, Layout.Ground, 3.5f), Palette.Coral, 2.4f, 8f);
        Props.Lounger(s, new Vector3(3.3f, Layout.Ground, 3.2f), Palette.Mint, 90f);

        // The colliders of the cliffs' faces, the funnel and what is under it.
        Transform solid = Shapes.Node(parent, "Walls");
        foreach (int side in new[] { -1, 1 })
        {
            float inner = side < 0 ? Layout.SandLeft : Layout.SandRight;
            Wall(solid, "Cliff" + side, new Vector2(inner + side * 0.5f, midY), new Vector2(1f, h), 0f);
            (Vector2 mid, Vector2 normal, float length, float angle) = Funnel(side);
            Wall(solid, "Funnel" + side, mid - normal * 0.25f, new Vector2(length + 0.3f, 0.5f), angle);
        }
        StaticBatchingUtility.Combine(s.gameObject);
    }

    /// <summary>A side of the funnel: the slope's middle, its normal into the funnel, its length and its turn about z.</summary>
    private static (Vector2 Mid, Vector2 Normal, float Length, float Angle) Funnel(int side)
    {
        Vector2 from = new(side < 0 ? Layout.SandLeft : Layout.SandRight, Layout.SandBottom);
        Vector2 to = new(side * (Layout.TankHalfWidth + Layout.Glass), Layout.TankTop);
        Vector2 d = to - from;
        Vector2 normal = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (side < 0 ? 1f : -1f);
        return ((from + to) * 0.5f, normal, d.Length(), MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
    }

    private static void Wall(Transform parent, string name, Vector2 at, Vector2 size, float angle)
    {
        Transform t = Shapes.Node(parent, name, new Vector3(at, 0f), new Vector3(0f, 0f, angle));
        t.gameObject.AddComponent<BoxCollider2D>().size = size;
    }

    /// <summary>The glass tank (its walls solid to the drops) with the collect area inside, on a steel frame.</summary>
    private static void BuildTank(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Tank");
        float hw = Layout.TankHalfWidth, g = Layout.Glass, top = Layout.TankTop, bottom = Layout.TankBottom, h = top - bottom;
        foreach (int side in new[] { -1, 1 })
        {
            MeshRenderer wall = Shapes.Box(t, side < 0 ? "GlassL" : "GlassR", GlassColor, new Vector3(side * (hw + g * 0.5f), (top + bottom) * 0.5f, 0.5f), new Vector3(g, h, 1.1f));
            wall.gameObject.AddComponent<BoxCollider2D>();
            Shapes.Box(t, side < 0 ? "FrameL" : "FrameR", Steel, new Vector3(side * (hw + g + 0.05f), (top + bottom) * 0.5f, -0.1f), new Vector3(0.1f, h + 0.2f, 0.1f));
        }
        MeshRenderer floor = Shapes.Box(t, "Floor", Steel, new Vector3(0f, bottom - g * 0.5f, 0.5f), new Vector3(hw * 2f + g * 2f + 0.2f, g, 1.2f));
        floor.gameObject.AddComponent<BoxCollider2D>();
        Shapes.Box(t, "Back", GlassColor, new Vector3(0f, (top + bottom) * 0.5f, 1.05f), new Vector3(hw * 2f, h, 0.04f));

        Transform area = Shapes.Node(t, "CollectArea", new Vector3(0f, (top + bottom) * 0.5f - 0.1f, 0f));
        var box = area.gameObject.AddComponent<BoxCollider2D>();
        box.size = new Vector2(hw * 2f - 0.1f, h - 0.2f);
        box.isTrigger = true;
        area.gameObject.AddComponent<CollectAreaTrigger>();
    }

    /// <summary>The shower under the tank: a pipe, the head with its spray (hidden until the first drop), two bathers.</summary>
    private static void BuildShower(Transform parent, Level level)
    {
        Transform t = Shapes.Node(parent, "Shower");
        Vector3 head = Layout.ShowerHead;
        Shapes.Cylinder(t, "Pipe", Steel, new Vector3(0f, (Layout.TankBottom + head.Y) * 0.5f, 0.3f), 0.22f, Layout.TankBottom - head.Y);
        Shapes.Cylinder(t, "Pole", Steel, new Vector3(0.9f, (head.Y + Layout.Ground) * 0.5f, 0.6f), 0.16f, head.Y - Layout.Ground);
        Shapes.Box(t, "Arm", Steel, new Vector3(0.45f, head.Y + 0.05f, 0.45f), new Vector3(0.9f, 0.1f, 0.1f));

        Transform headNode = Shapes.Node(t, "Head", new Vector3(0f, head.Y, 0.3f));
        Shapes.Cone(headNode, "Rose", Palette.White, new Vector3(0f, -0.2f, 0f), 0.9f, 0.4f);
        Shapes.Cylinder(headNode, "Face", Palette.Sky, new Vector3(0f, -0.41f, 0f), 0.86f, 0.04f);
        AnimatorController headStates = StateMachines.Build("ShowerHead", false, ClipLibrary.Pulse("", WaitState, 1f, 0f), ClipLibrary.Pulse("", ShowerTrigger, 0.3f, 0.08f));
        headStates.PlayOnTrigger(ShowerTrigger, ShowerTrigger);
        Animator headAnimator = StateMachines.Attach(headNode.gameObject, headStates);

        ParticleSystem spray = Shapes.Node(headNode, "Spray", new Vector3(0f, -0.45f, -0.2f), new Vector3(90f, 0f, 0f)).gameObject.AddComponent<ParticleSystem>();
        spray.shape.shapeType = ParticleSystemShapeType.Cone;
        spray.shape.angle = 16f;
        spray.shape.radius = 0.3f;
        spray.main.loop = true;
        spray.main.duration = 1f;
        spray.main.startLifetime = new MinMaxCurve(0.55f, 0.7f);
        spray.main.startSpeed = new MinMaxCurve(5f, 6.5f);
        spray.main.startSize = new MinMaxCurve(0.16f, 0.26f);
        spray.main.startColor = new MinMaxGradient(Palette.White, Palette.Sky);
        spray.main.gravityModifier = 0.3f;
        spray.main.simulationSpace = ParticleSystemSimulationSpace.World;
        spray.main.playOnAwake = true;
        spray.main.maxParticles = 120;
        spray.emission.rateOverTime = 120f;
        spray.gameObject.SetActive(false);
        level.finishParticle = spray;

        var animators = new List<Animator> { headAnimator };
        (Outfit outfit, float x, float scale)[] bathers = [(Outfit.Swimmer, -0.55f, 1.25f), (Outfit.Green, 0.6f, 0.9f)];
        foreach ((Outfit outfit, float x, float scale) in bathers)
        {
            string name = "Bather" + animators.Count;
            Transform spot = Shapes.Node(t, name, new Vector3(x, Layout.Ground, 0.4f), new Vector3(0f, 180f, 0f));
            spot.localScale = new Vector3(scale);
            FigureRig rig = FigureRig.Build(outfit, spot);
            AnimatorController states = StateMachines.Build(name, false, ClipLibrary.Idle(WaitState, 2f), ClipLibrary.Dance(ShowerTrigger, 0.9f, 1.2f));
            states.PlayOnTrigger(ShowerTrigger, ShowerTrigger);
            animators.Add(StateMachines.Attach(rig.gameObject, states));
        }
        level.finishAnimators = animators.ToArray();
        level.finishAnimatorKey = ShowerTrigger;
    }

    private static void BuildDrops(Transform parent, DropSpec[] drops)
    {
        Transform t = Shapes.Node(parent, "Drops");
        Material plain = Palette.Lit(Plain), blue = Palette.Lit(Blue);
        for (int i = 0; i < drops.Length; i++)
        {
            DropSpec d = drops[i];
            MeshRenderer r = Shapes.Sphere(t, "Drop" + i, d.Collected ? Blue : Plain, new Vector3(d.At, 0f), Layout.DropDiameter);
            GameObject go = r.gameObject;
            go.AddComponent<CircleCollider2D>().radius = 0.5f;
            Rigidbody2D body = go.AddComponent<Rigidbody2D>();
            body.angularDrag = 0.5f;
            Transform trailNode = Shapes.Node(go.transform, "Trail");
            TrailRenderer trail = trailNode.gameObject.AddComponent<TrailRenderer>();
            trail.time = 0.25f;
            trail.minVertexDistance = 0.08f;
            trail.startWidth = Layout.DropDiameter * 0.8f;
            trail.endWidth = 0f;
            trail.sharedMaterial = d.Collected ? blue : plain;
            Ball ball = go.AddComponent<Ball>();
            ball.collected = d.Collected;
            ball.renderer = r;
            ball.trailRenderer = trail;
            ball.collectedDropMat = blue;
        }
    }
}
