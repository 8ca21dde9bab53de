using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.CrossRoad;

/// <summary>
/// Builds the CrossySharks template from the art kit: a sandy shore at the near side where the swimmers queue,
/// open water with buoy lines at the lanes' ends, a wooden dock at the far side with three towels to park on and
/// the saved count, the camera looking down over the swimmer's shoulder, the tap surface, and three layouts of
/// swimmers and patrolling sharks.
/// </summary>
public static class CrossySharksTemplate
{
    /// <summary>Where things stand (world units; the water's surface is y = 0, the start at the origin, the dock along +z).</summary>
    public static class Layout
    {
        public static readonly Vector3 CameraPos = new(0f, 6.5f, -CrossySharkCamera.Behind);
        public const float CameraPitch = 55f, FieldOfView = 64f;
        /// <summary>The finish line: a stroke from within a stroke's reach of it climbs onto the dock.</summary>
        public const float FinishZ = 7.35f;
        public const float DockTop = 0.45f, DockFar = 9.7f, DockHalfWidth = 2.3f;
        public const float QueueZ = -0.4f, QueueSpacing = 0.85f;
        public const float SwimmerScale = 0.62f;
        [NoStaticReset("the dock's slot places, nobody writes them")]
        public static readonly float[] SlotX = [-1.3f, 0f, 1.3f];
    }

    /// <summary>A shark of a layout: its lane (in strokes from the start), where it sets off, its first direction and seconds per leg.</summary>
    public readonly record struct SharkSpec(int Row, float X, bool GoingLeft, float LegSeconds);

    public sealed record LayoutSpec(int Swimmers, SharkSpec[] Sharks);

    /// <summary>Three layouts: three lanes with room between, five lanes, six lanes in pairs.</summary>
    [NoStaticReset("layout data nobody writes")]
    public static readonly LayoutSpec[] Layouts =
    [
        new(5, [new(3, 1.5f, true, 4.5f), new(6, -2f, false, 4f), new(9, 0.5f, true, 3.6f)]),
        new(5, [new(2, -1f, false, 4.2f), new(4, 2f, true, 3.8f), new(6, -2.5f, false, 3.4f), new(8, 0f, true, 3.8f), new(10, 2.5f, false, 3.2f)]),
        new(6, [new(2, 2.2f, true, 3.6f), new(3, -2.2f, false, 3.9f), new(5, 0.4f, true, 3.3f), new(7, -1.2f, false, 3.6f), new(9, 1.8f, true, 3.1f), new(10, -2.6f, false, 3.8f)]),
    ];

    /// <summary>The registry line: "Aa", "Ab" and "Ac" play the three layouts, any further id of A plays them round.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.CrossySharks, Build, LevelVariants.Wrap(Layouts.Length));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        CrossySharkMiniGameManager manager = MiniGameManager.NewTemplate<CrossySharkMiniGameManager>(MiniGameTypes.CrossySharks);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Vector3 ahead = Quaternion.Euler(Layout.CameraPitch, 0f, 0f) * Vector3.UnitZ;
        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraPos + ahead, Layout.FieldOfView, 150f);
        camera.gameObject.AddComponent<CrossySharkCamera>();

        BuildScenery(r);
        manager._crossRoadSuitcase = BuildDock(r);
        manager._mainCamera = camera;
        Canvas canvas = TapSurface.Build(r, camera, out InputEventHandler relay, "TapSurface");
        relay.gameObject.AddComponent<CrossySharkButton>()._crossRoadMiniGameManager = manager;
        manager._mainCanvas = canvas;

        Transform layouts = LevelLayouts.Holder("CrossySharks layouts");
        for (int i = 0; i < Layouts.Length; i++) manager.LevelPrefabs.Add(BuildLayout(layouts, i, Layouts[i]));

        Transform tap = Shapes.Node(r, "TutorialTap", new Vector3(0f, 0.6f, 0.5f));
        tutorial.AddPhase(camera, HandActionTypes.Click, tap, tap, LoopTypes.Normal, 1f);
        return root;
    }

    // ----- the scene -----

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.02f, 30f), new Vector2(120f, 80f));
        Shapes.Box(s, "Sand", Palette.Sand, new Vector3(0f, -0.45f, -6f), new Vector3(60f, 1f, 12f));
        Shapes.Box(s, "WetSand", Palette.SandShade, new Vector3(0f, -0.46f, 0.15f), new Vector3(60f, 1f, 0.5f));
        Shapes.Box(s, "Foam", Palette.Surf, new Vector3(0f, 0f, 0.45f), new Vector3(60f, 0.03f, 0.2f));
        for (int i = 0; i < 8; i++)
            Shapes.Box(s, "Wave" + i, Palette.Surf, new Vector3((i % 3 - 1) * 2.6f + (i % 2) * 0.8f, 0.005f, 1.3f + i * 1.1f), new Vector3(1.1f, 0.01f, 0.07f));
        // Buoy lines at the lanes' ends.
        foreach (float x in new[] { -CrossySharkShark.LaneEnd - 0.7f, CrossySharkShark.LaneEnd + 0.7f })
        {
            string side = x < 0 ? "L" : "R";
            Shapes.Cylinder(s, "Rope" + side, Palette.White, new Vector3(x, 0.04f, 3.6f), 0.04f, 6.6f, new Vector3(90f, 0f, 0f));
            for (int i = 0; i < 12; i++)
                Shapes.Sphere(s, $"Buoy{side}{i}", i % 2 == 0 ? Palette.Stop : Palette.White, new Vector3(x, 0.05f, 0.6f + i * 0.55f), 0.2f);
        }
        Props.PalmTree(s, new Vector3(-4.6f, 0f, -1.8f), 3.4f, 12f);
        Props.PalmTree(s, new Vector3(4.4f, 0f, -2.4f), 3.8f, -10f, "Palm2");
        Props.Umbrella(s, new Vector3(3.4f, 0f, -1.2f), Palette.Flamingo, 2f, -8f);
        Shapes.Box(s, "Towel", Palette.Lemon, new Vector3(2.6f, 0.06f, -0.9f), new Vector3(0.7f, 0.02f, 1.2f), new Vector3(0f, 20f, 0f));
        StaticBatchingUtility.Combine(s.gameObject);
    }

    private static CrossySharkDock BuildDock(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Dock");
        Transform deck = Shapes.Node(t, "Deck");
        float length = Layout.DockFar - Layout.FinishZ, mid = (Layout.DockFar + Layout.FinishZ) * 0.5f;
        Shapes.Box(deck, "Boards", Palette.Wood, new Vector3(0f, Layout.DockTop - 0.08f, mid), new Vector3(Layout.DockHalfWidth * 2f, 0.16f, length));
        for (int i = 0; i < 6; i++)
            Shapes.Box(deck, "Seam" + i, Palette.Trunk, new Vector3(0f, Layout.DockTop + 0.002f, Layout.FinishZ + 0.3f + i * 0.38f), new Vector3(Layout.DockHalfWidth * 2f, 0.004f, 0.05f));
        foreach (float x in new[] { -Layout.DockHalfWidth + 0.15f, Layout.DockHalfWidth - 0.15f })
            foreach (float z in new[] { Layout.FinishZ + 0.15f, Layout.DockFar - 0.15f })
                Shapes.Cylinder(deck, $"Post{x:0}{z:0}", Palette.TrunkDark, new Vector3(x, (Layout.DockTop - 0.6f) * 0.5f + 0.1f, z), 0.22f, 0.9f);
        Shapes.Box(deck, "Ladder", Palette.White, new Vector3(0f, Layout.DockTop * 0.5f, Layout.FinishZ - 0.04f), new Vector3(0.5f, Layout.DockTop, 0.06f));
        // The count's board on a post in the water before the dock, leaning back to face the camera (below the HUD).
        var tilt = new Vector3(Layout.CameraPitch, 0f, 0f);
        Vector3 board = new(-1.45f, 0.95f, Layout.FinishZ - 0.35f), toCamera = Quaternion.Euler(tilt) * -Vector3.UnitZ;
        Shapes.Box(deck, "BoardFrame", Palette.Coral, board - toCamera * 0.03f, new Vector3(1.25f, 0.75f, 0.06f), tilt);
        Shapes.Box(deck, "Board", Palette.White, board, new Vector3(1.12f, 0.62f, 0.06f), tilt);
        Shapes.Cylinder(deck, "BoardPost", Palette.TrunkDark, new Vector3(board.X, (board.Y - 0.4f) * 0.5f, board.Z + 0.12f), 0.1f, board.Y + 0.4f);

        CrossySharkDock dock = t.gameObject.AddComponent<CrossySharkDock>();
        Color[] towels = [Palette.Mint, Palette.Lemon, Palette.Flamingo];
        for (int i = 0; i < Layout.SlotX.Length; i++)
        {
            float x = Layout.SlotX[i];
            Shapes.Box(deck, "Towel" + i, towels[i], new Vector3(x, Layout.DockTop + 0.01f, Layout.FinishZ + 0.95f), new Vector3(0.8f, 0.02f, 1.1f));
            // A parked swimmer keeps the height and depth it climbed out at; the slot only takes its x.
            dock.Positions.Add(Shapes.Node(t, "Slot" + i, new Vector3(x, 0f, Layout.FinishZ - CrossySharkMiniGameManager.Step)).gameObject);
        }
        StaticBatchingUtility.Combine(deck.gameObject);
        dock._text = Labels.Text(t, "Count", "0/3", board + toCamera * 0.05f, 0.48f, Palette.Ink);
        dock._text.transform.localEulerAngles = tilt;
        return dock;
    }

    // ----- a layout -----

    [NoStaticReset("outfits nobody writes")]
    private static readonly Outfit[] Outfits = [Outfit.Swimmer, Outfit.Green, Outfit.Tourist, Outfit.Purple, Outfit.Lifeguard, Outfit.Swimmer];

    private static CrossySharkLevelData BuildLayout(Transform holder, int index, LayoutSpec spec)
    {
        Transform t = Shapes.Node(holder, "Layout" + index);
        CrossySharkLevelData data = t.gameObject.AddComponent<CrossySharkLevelData>();
        data.FinishLine = Shapes.Node(t, "FinishLine", new Vector3(0f, 0f, Layout.FinishZ));
        for (int i = 0; i < spec.Swimmers; i++)
        {
            Vector3 at = i == 0 ? Vector3.Zero : new Vector3(-0.2f - i * Layout.QueueSpacing, 0f, Layout.QueueZ);
            data.RoadMoneys.Add(BuildSwimmer(t, "Swimmer" + i, at, Outfits[(i + index) % Outfits.Length]));
        }
        for (int i = 0; i < spec.Sharks.Length; i++) data.SheredderCars.Add(BuildShark(t, "Shark" + i, spec.Sharks[i]));
        return data;
    }

    private const string Body = "Body", Figure = "Body/Figure";

    /// <summary>A swimmer: its collider on layer 25 at the root, the pose node "Body" that its states move, and the figure under it.</summary>
    private static CrossySharkSwimmer BuildSwimmer(Transform parent, string name, Vector3 at, Outfit outfit)
    {
        Transform t = Shapes.Node(parent, name, at);
        t.gameObject.layer = CrossySharkSwimmer.SwimmerLayer;
        BoxCollider box = t.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(0.4f, 0.5f, 0.42f);
        box.center = new Vector3(0f, 0.1f, 0f);
        Transform body = Shapes.Node(t, Body);
        body.localScale = new Vector3(Layout.SwimmerScale);
        FigureRig.Build(outfit, body, "Figure");
        Transform splash = Props.Splash(t, Vector3.Zero, 0.9f, "Splash");
        splash.gameObject.SetActive(false);
        // Foam around a swimmer in the water.
        Transform wake = Shapes.Node(t, "Wake");
        Shapes.Torus(wake, "Foam", Palette.Foam.WithAlpha(0.7f), new Vector3(0f, -0.01f, 0.05f), 0.5f, 0.12f);
        Shapes.Sphere(Shapes.Node(wake, "Kick", new Vector3(0f, 0f, -0.42f)), "Spray", Palette.Foam.WithAlpha(0.7f), Vector3.Zero, new Vector3(0.2f, 0.04f, 0.18f));
        wake.gameObject.SetActive(false);

        Animator animator = StateMachines.Attach(t.gameObject, StateMachines.Build("Swimmer", false, SwimmerIdle(), Swim(), Climb(), Death()));
        CrossySharkSwimmer swimmer = t.gameObject.AddComponent<CrossySharkSwimmer>();
        swimmer._animator = animator;
        return swimmer;
    }

    private static readonly Vector3 Standing = Vector3.Zero, Lying = new(80f, 0f, 0f);
    /// <summary>Lying in the water, the body's middle over the root.</summary>
    private static readonly Vector3 LyingAt = new(0f, -0.22f, -0.5f);
    private static readonly Vector3 OnDock = new(0f, Layout.DockTop, 0.95f);

    private static AnimationClip SwimmerIdle()
    {
        AnimationClip clip = ClipLibrary.Idle("Idle", 1.6f, prefix: Figure);
        clip.loop = true;
        return clip.Euler(Body, (0f, Standing)).Position(Body, (0f, Vector3.Zero)).Active("Splash", (0f, false)).Active("Wake", (0f, false));
    }

    /// <summary>One crawl stroke, lying in the water.</summary>
    private static AnimationClip Swim()
    {
        var p = new RigPaths(Figure);
        const float l = 0.3f;
        return new AnimationClip(CrossySharkSwimmer.SwimState, l)
            .Euler(Body, (0f, Lying)).Position(Body, (0f, LyingAt))
            .Euler(p.ShoulderR, (0f, new Vector3(-170f, 0f, 0f)), (l * 0.5f, new Vector3(-60f, 0f, 0f)), (l, new Vector3(10f, 0f, 0f)))
            .Euler(p.ShoulderL, (0f, new Vector3(10f, 0f, 0f)), (l * 0.5f, new Vector3(-90f, 0f, 0f)), (l, new Vector3(-170f, 0f, 0f)))
            .Euler(p.HipL, (0f, new Vector3(-15f, 0f, 0f)), (l * 0.5f, new Vector3(15f, 0f, 0f)), (l, new Vector3(-15f, 0f, 0f)))
            .Euler(p.HipR, (0f, new Vector3(15f, 0f, 0f)), (l * 0.5f, new Vector3(-15f, 0f, 0f)), (l, new Vector3(15f, 0f, 0f)))
            .Active("Splash", (0f, false)).Active("Wake", (0f, true))
            .Scale("Wake/Kick", (0f, new Vector3(0.7f)), (l * 0.5f, new Vector3(1.3f)), (l, new Vector3(0.7f)));
    }

    /// <summary>Up the ladder onto the dock, arms up.</summary>
    private static AnimationClip Climb()
    {
        var p = new RigPaths(Figure);
        const float l = 0.7f;
        return new AnimationClip(CrossySharkSwimmer.ClimbState, l)
            .Euler(Body, (0f, Lying), (0.3f, new Vector3(20f, 0f, 0f)), (l, Standing))
            .Position(Body, (0f, LyingAt), (0.3f, new Vector3(0f, 0.2f, 0.45f)), (0.5f, OnDock + new Vector3(0f, 0.15f, 0f)), (l, OnDock))
            .Euler(p.ShoulderL, (0f, new Vector3(-160f, 0f, 0f)), (0.5f, new Vector3(-170f, 0f, -20f)), (l, new Vector3(-160f, 0f, -35f)))
            .Euler(p.ShoulderR, (0f, new Vector3(-160f, 0f, 0f)), (0.5f, new Vector3(-170f, 0f, 20f)), (l, new Vector3(-160f, 0f, 35f)))
            .Euler(p.HipL, (0f, Vector3.Zero)).Euler(p.HipR, (0f, Vector3.Zero))
            .Active("Splash", (0f, false)).Active("Wake", (0f, true), (0.3f, false));
    }

    /// <summary>Dragged under with a splash.</summary>
    private static AnimationClip Death()
    {
        const float l = 0.9f;
        return new AnimationClip(CrossySharkSwimmer.DeathState, l)
            .Euler(Body, (0f, Lying), (l, new Vector3(80f, 300f, 0f)))
            .Position(Body, (0f, LyingAt), (0.25f, LyingAt + new Vector3(0f, 0.1f, 0f)), (l, LyingAt + new Vector3(0f, -1.4f, 0f)))
            .Active("Splash", (0f, true), (0.6f, false)).Active("Wake", (0f, false))
            .Scale("Splash", (0f, new Vector3(0.2f)), (0.2f, new Vector3(1.2f, 1.5f, 1.2f)), (0.6f, new Vector3(1.4f, 0.2f, 1.4f)));
    }

    /// <summary>A shark: its nose along -x (it faces left at rest), half out of the water, a trigger on a kinematic body.</summary>
    private static CrossySharkShark BuildShark(Transform parent, string name, SharkSpec spec)
    {
        float z = spec.Row * CrossySharkMiniGameManager.Step;
        Transform t = Shapes.Node(parent, name, new Vector3(spec.X, 0f, z));
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        BoxCollider trigger = t.gameObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.5f, 0.8f, 0.4f);
        trigger.center = new Vector3(-0.1f, 0f, 0f);

        // The shark's root is rolled 15 degrees as it turns; the hull is rolled back level under the animated "Model".
        Transform m = Shapes.Node(Shapes.Node(t, "Model"), "Hull", Vector3.Zero, new Vector3(0f, 0f, 15f));
        Color grey = new(0.45f, 0.55f, 0.66f), belly = new(0.9f, 0.93f, 0.95f);
        Shapes.Capsule(m, "Body", grey, new Vector3(0f, -0.05f, 0f), 0.46f, 1.5f, new Vector3(0f, 0f, 90f));
        Shapes.Capsule(m, "Belly", belly, new Vector3(-0.05f, -0.14f, 0f), 0.36f, 1.2f, new Vector3(0f, 0f, 90f));
        Shapes.Cone(m, "Snout", grey, new Vector3(-0.8f, -0.03f, 0f), 0.36f, 0.3f, new Vector3(0f, 0f, 90f));
        // Fins: flattened cones, thin across the body.
        Shapes.Part(PrimitiveType.Cone, m, "Fin", grey, new Vector3(0.05f, 0.38f, 0f), new Vector3(0.4f, 0.42f, 0.1f), new Vector3(0f, 0f, -18f));
        Shapes.Cone(m, "TailStem", grey, new Vector3(0.86f, -0.03f, 0f), 0.3f, 0.4f, new Vector3(0f, 0f, -90f));
        Shapes.Part(PrimitiveType.Cone, m, "TailUp", grey, new Vector3(1.08f, 0.14f, 0f), new Vector3(0.26f, 0.42f, 0.08f), new Vector3(0f, 0f, -35f));
        Shapes.Part(PrimitiveType.Cone, m, "TailDown", grey, new Vector3(1.06f, -0.17f, 0f), new Vector3(0.2f, 0.3f, 0.08f), new Vector3(0f, 0f, -145f));
        Shapes.Box(m, "FinL", grey, new Vector3(-0.15f, -0.18f, -0.24f), new Vector3(0.3f, 0.04f, 0.22f), new Vector3(0f, 25f, 0f));
        Shapes.Box(m, "FinR", grey, new Vector3(-0.15f, -0.18f, 0.24f), new Vector3(0.3f, 0.04f, 0.22f), new Vector3(0f, -25f, 0f));
        Shapes.Sphere(m, "EyeL", Palette.Eye, new Vector3(-0.58f, 0.05f, -0.16f), 0.07f);
        Shapes.Sphere(m, "EyeR", Palette.Eye, new Vector3(-0.58f, 0.05f, 0.16f), 0.07f);
        Shapes.Box(m, "Mouth", Palette.White, new Vector3(-0.62f, -0.1f, 0f), new Vector3(0.18f, 0.03f, 0.3f));

        AnimationClip swim = ClipLibrary.Shake("Model", "Swim", 0.8f, 0.04f, axis: Vector3.UnitZ);
        swim.loop = true;
        AnimationClip attack = new AnimationClip(CrossySharkShark.AttackState, 0.7f)
            .Position("Model", (0f, Vector3.Zero), (0.2f, new Vector3(0f, 0.45f, 0f)), (0.45f, new Vector3(0f, 0.3f, 0f)), (0.7f, Vector3.Zero))
            .Euler("Model", (0f, Vector3.Zero), (0.2f, new Vector3(0f, 0f, -25f)), (0.45f, new Vector3(0f, 0f, 10f)), (0.7f, Vector3.Zero));
        AnimatorController states = StateMachines.Build("Shark", false, swim, attack);
        states.ThenPlay(CrossySharkShark.AttackState, "Swim");
        CrossySharkShark shark = t.gameObject.AddComponent<CrossySharkShark>();
        shark._animator = StateMachines.Attach(t.gameObject, states);
        shark._goingLeft = spec.GoingLeft;
        shark._animTime = spec.LegSeconds;
        return shark;
    }
}
