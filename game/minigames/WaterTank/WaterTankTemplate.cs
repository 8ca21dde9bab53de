using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.WaterTank;

/// <summary>
/// Builds the WaterTank template from the art kit: a beach fair with a dunk tank (a tank of water on a base, a
/// frame with a cage, the seat on its hinge and the man sitting on it), a round target on a post beside it, the toy
/// ball gun in front of the camera with its loaded ball and the rack of spare balls, the shared aim path, the
/// full-screen input surface and the tutorial phase (a drag upwards). The three level variants differ in where the
/// tank and the target stand, the man's outfit and the tank's colour.
/// </summary>
public static class WaterTankTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; the player looks along +z).</summary>
    public static class Layout
    {
        public static readonly Vector3 CameraPos = new(0f, 3.2f, -3.5f);
        public static readonly Vector3 CameraLook = new(0f, 1.25f, 4.6f);
        public const float FieldOfView = 54f;
        /// <summary>The gun's muzzle, where the loaded ball sits; the aim path's root is here too.</summary>
        public static readonly Vector3 Muzzle = new(0f, 1.1f, 0.4f);
        /// <summary>The end point's height against the muzzle: a ball's radius above the sand, where the path lands.</summary>
        public const float PointEndY = -0.95f;
        public const float BallSize = 0.3f;
        public const int GuideDots = 14;
        public const float DotSize = 0.11f;
        /// <summary>The spare balls' rack slots, right of the gun.</summary>
        [NoStaticReset("a table nobody writes")]
        public static readonly Vector3[] Rack = { new(0.42f, 0.9f, 0.95f), new(0.74f, 0.9f, 0.95f), new(1.06f, 0.9f, 0.95f) };
        public const float TargetDiameter = 0.9f;
        /// <summary>The targets' centres above the sand.</summary>
        public const float TargetHeight = 1.35f;
        public const float TankWidth = 1.9f, TankDepth = 1.4f, TankHeight = 1.45f, SeatHeight = 1.85f, FrameHeight = 3.25f;
    }

    /// <summary>A level variant: where the tank and the target stand (world, on the ground), who sits on the seat, the tank's colour.</summary>
    public sealed record Variant(string Name, Vector3 Tank, Vector3 Target, Outfit Guy, Color Trim);

    /// <summary>The three level variants ("Ha", "Hb", "Hc"); the mini-game takes an index modulo their count.</summary>
    [field: NoStaticReset("a table nobody writes")]
    public static IReadOnlyList<Variant> Variants { get; } =
    [
        new("Level0", new Vector3(0.85f, 0f, 6.3f), new Vector3(-1.05f, 0f, 5.6f), Outfit.Lifeguard, Palette.Sky),
        new("Level1", new Vector3(-0.9f, 0f, 6.7f), new Vector3(1.25f, 0f, 6.0f), Outfit.Tourist, Palette.Flamingo),
        new("Level2", new Vector3(0.7f, 0f, 7.6f), new Vector3(-1.0f, 0f, 6.9f), Outfit.Green, Palette.Tangerine),
    ];

    /// <summary>The registry line: the ids of H play the variants in turn.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.WaterTank, Build, LevelVariants.Wrap(3));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        WaterTankMiniGameController manager = MiniGameManager.NewTemplate<WaterTankMiniGameController>(MiniGameTypes.WaterTank);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        BuildScenery(r);
        Transform level = Shapes.Node(r, "Level");
        Transform templates = Shapes.Node(r, "LevelTemplates");
        templates.gameObject.SetActive(false);
        foreach (Variant v in Variants) manager.LevelPrefabs.Add(BuildVariant(templates, v));

        Transform route = Shapes.Node(r, "Route");
        RouteControl control = route.gameObject.AddComponent<RouteControl>();
        Transform path = Shapes.Node(route, "Path", Layout.Muzzle);
        // Sorted by name, the path runs start, middle, end.
        control.startPoint = Shapes.Node(path, "P1Start");
        control.midPoint = Shapes.Node(path, "P2Mid", new Vector3(0f, 0.5f, 2.5f));
        control.endPoint = Shapes.Node(path, "P3End", new Vector3(0f, Layout.PointEndY, 5f));
        control.pointEndY = Layout.PointEndY;
        control.normalMaterial = Palette.Lit(Palette.White);
        control.greenMaterial = Palette.Lit(Palette.Go);
        control._waterTankMiniGameController = manager;

        GameObject gun = BuildGun(r, out Transform loadSlot, out Animator gunAnimator);
        control._ballgun = gun;
        GameObject dot = BuildGuideDot(r, control.normalMaterial);
        BallPlacer placer = BuildBalls(r, loadSlot, path.gameObject, dot, out ParabolaController[] followers);
        control.parabolaControllers = followers;

        Canvas canvas = TapSurface.Build(r, camera, out InputEventHandler relay, "ScreenButton");
        relay.gameObject.AddComponent<WaterTankScreenButton>()._routeControl = control;

        manager._mainCamera = camera;
        manager._mainCanvas = canvas;
        manager._ballPlacer = placer;
        manager._gunAnimator = gunAnimator;
        manager._levelParent = level;
        manager.RouteControl = control;

        // The hand drags from the gun up towards the tank.
        Transform from = Shapes.Node(r, "TutorialFrom", Layout.Muzzle + new Vector3(0f, -0.25f, 0.6f));
        Transform to = Shapes.Node(r, "TutorialTo", new Vector3(-0.4f, 1.5f, 5.2f));
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, to, time: 1.2f);
        return root;
    }

    /// <summary>A solid box the balls can hit, on a physics layer.</summary>
    private static BoxCollider Solid(Transform parent, string name, Vector3 center, Vector3 size, int layer = 0)
    {
        Transform t = Shapes.Node(parent, name, center);
        t.gameObject.layer = layer;
        BoxCollider c = t.gameObject.AddComponent<BoxCollider>();
        c.size = size;
        return c;
    }

    /// <summary>The sand, the fair's fence, the sea and the beach things around.</summary>
    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Props.Ground(s, new Vector2(30f, 26f), Palette.Sand, new Vector3(0f, 0f, 6f));
        Solid(s, "GroundCollider", new Vector3(0f, -0.25f, 6f), new Vector3(30f, 0.5f, 26f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.05f, 42f), new Vector2(160f, 44f));
        // A low striped fence behind the stall: a ball that flies long lands against it.
        Transform fence = Shapes.Node(s, "Fence", new Vector3(0f, 0f, 10.5f));
        for (int i = -7; i <= 7; i++)
            Shapes.Box(fence, "Board" + (i + 7), (i & 1) == 0 ? Palette.White : Palette.Coral, new Vector3(i * 0.6f, 0.45f, 0f), new Vector3(0.56f, 0.9f, 0.1f));
        Shapes.Box(fence, "Rail", Palette.Wood, new Vector3(0f, 0.92f, -0.02f), new Vector3(9.2f, 0.08f, 0.12f));
        Solid(fence, "FenceCollider", new Vector3(0f, 0.5f, 0f), new Vector3(9.2f, 1f, 0.2f));
        Props.PalmTree(s, new Vector3(-3.2f, 0f, 9.5f), 4.2f, 9f);
        Props.PalmTree(s, new Vector3(3.4f, 0f, 10.2f), 4.6f, -7f, "Palm2");
        Props.PalmTree(s, new Vector3(-5.5f, 0f, 13f), 3.6f, 4f, "Palm3");
        Props.Umbrella(s, new Vector3(2.9f, 0f, 5.2f), Palette.Lemon, 2.1f, -5f);
        Props.Lounger(s, new Vector3(3.2f, 0f, 4.1f), Palette.Mint, -20f);
        Props.Umbrella(s, new Vector3(-3.1f, 0f, 4.8f), Palette.Coral, 2.2f, 6f, "Umbrella2");
        Props.Bucket(s, new Vector3(-1.9f, 0f, 2.4f), Palette.Sky, name: "Bucket");
        StaticBatchingUtility.Combine(s.gameObject);
    }

    // ----- a level variant: the tank, the target and the man -----

    private const string GuyFigure = "Figure";

    private static TankLevelData BuildVariant(Transform parent, Variant v)
    {
        Transform root = Shapes.Node(parent, v.Name);
        TankLevelData data = root.gameObject.AddComponent<TankLevelData>();
        Transform tank = Shapes.Node(root, "Tank", v.Tank);
        // Face the player (the camera looks along +z).
        tank.localEulerAngles = new Vector3(0f, 180f, 0f);
        float w = Layout.TankWidth, d = Layout.TankDepth, h = Layout.TankHeight;
        // What never moves under "Frame" (drawn merged); the seat, the splash and the man move under the tank.
        Transform frame = Shapes.Node(tank, "Frame");

        Shapes.Box(frame, "Base", v.Trim, new Vector3(0f, 0.1f, 0f), new Vector3(w + 0.2f, 0.2f, d + 0.2f));
        Shapes.Box(frame, "Water", Palette.PoolWater, new Vector3(0f, 0.2f + (h - 0.2f) * 0.5f, 0f), new Vector3(w, h - 0.2f, d));
        // The tank's glass is its water's own surface (a second translucent box would cost a software rasteriser its fill).
        Shapes.Box(frame, "Rim", Palette.White, new Vector3(0f, 0.2f + h, 0f), new Vector3(w + 0.08f, 0.08f, d + 0.08f));
        foreach ((string n, float x, float z) in new[] { ("PostA", -1f, -1f), ("PostB", 1f, -1f), ("PostC", -1f, 1f), ("PostD", 1f, 1f) })
            Shapes.Cylinder(frame, n, v.Trim, new Vector3(x * w * 0.5f, Layout.FrameHeight * 0.5f, z * d * 0.5f), 0.12f, Layout.FrameHeight);
        Shapes.Box(frame, "Roof", v.Trim, new Vector3(0f, Layout.FrameHeight, 0f), new Vector3(w + 0.3f, 0.14f, d + 0.3f));
        Shapes.Box(frame, "Awning", Palette.White, new Vector3(0f, Layout.FrameHeight + 0.12f, 0f), new Vector3(w + 0.1f, 0.1f, d + 0.1f));
        // The cage in front of the man (the tank's front is its local -z... turned to face the player: +z).
        float front = d * 0.5f + 0.02f;
        for (int i = 0; i < 7; i++)
            Shapes.Cylinder(frame, "Bar" + i, Palette.White, new Vector3(-w * 0.5f + (i + 0.5f) * w / 7f, 2.55f, front), 0.05f, 1.3f);
        Shapes.Box(frame, "CageRail", Palette.White, new Vector3(0f, 1.9f, front), new Vector3(w, 0.06f, 0.06f));
        Solid(tank, "CageCollider", new Vector3(0f, 2.55f, front), new Vector3(w, 1.35f, 0.12f), WaterTankMiniGameController.DodgeLayer);
        Solid(tank, "TankCollider", new Vector3(0f, 0.2f + h * 0.5f, 0f), new Vector3(w, h + 0.4f, d), WaterTankMiniGameController.DodgeLayer);
        StaticBatchingUtility.Combine(frame.gameObject);

        // The seat on its hinge at the back: "Success" drops its front into the water.
        Transform hinge = Shapes.Node(tank, "SeatHinge", new Vector3(0f, Layout.SeatHeight, -0.2f));
        Shapes.Box(hinge, "Seat", Palette.Wood, new Vector3(0f, 0f, 0.28f), new Vector3(1.05f, 0.08f, 0.56f));
        Shapes.Box(hinge, "SeatEdge", Palette.White, new Vector3(0f, -0.05f, 0.28f), new Vector3(1.08f, 0.03f, 0.58f));
        Transform splash = Props.Splash(tank, new Vector3(0f, 0.2f + h - 0.1f, 0.15f), 1.4f, "Splash");
        splash.gameObject.SetActive(false);
        data.LevelAnimator = StateMachines.Attach(tank.gameObject, StateMachines.Build("Tank", false, TankIdle(), TankSuccess()));

        // The man on the seat, facing the player, legs hanging over the front.
        Transform guy = Shapes.Node(tank, "Guy", new Vector3(0f, Layout.SeatHeight + 0.04f - FigureRig.Rest.Hips.Y, 0.25f));
        FigureRig.Build(v.Guy, guy, GuyFigure);
        AnimatorController guyStates = StateMachines.Build("Guy", false, SittingIdle(), SittingClap(), SittingDodge(), FallingIn());
        guyStates.ThenPlay(WaterTankMiniGameController.ClapState, "Sitting Idle");
        guyStates.ThenPlay(WaterTankMiniGameController.DodgeState, "Sitting Idle");
        data.GuyAnimator = StateMachines.Attach(guy.gameObject, guyStates);

        BuildTarget(root, v);
        return data;
    }

    /// <summary>A round red and white target on a post with its arm reaching to the tank; the disc is the layer-24 solid.</summary>
    private static void BuildTarget(Transform parent, Variant v)
    {
        Transform t = Shapes.Node(parent, "Target", v.Target);
        float cy = Layout.TargetHeight;
        float top = cy + 0.6f;
        Shapes.Cylinder(t, "Post", Palette.White, new Vector3(0f, top * 0.5f, 0.12f), 0.12f, top);
        Shapes.Box(t, "Foot", v.Trim, new Vector3(0f, 0.06f, 0.12f), new Vector3(0.6f, 0.12f, 0.6f));
        float toTank = v.Tank.X - v.Target.X;
        float reach = MathF.Abs(toTank) - Layout.TankWidth * 0.5f;
        Shapes.Box(t, "Arm", Palette.White, new Vector3(MathF.Sign(toTank) * reach * 0.5f, cy + 0.55f, 0.12f), new Vector3(reach, 0.07f, 0.07f));
        Transform disc = Shapes.Node(t, "Disc", new Vector3(0f, cy, 0f), new Vector3(90f, 0f, 0f));
        float dd = Layout.TargetDiameter;
        Shapes.Cylinder(disc, "Ring0", Palette.Stop, Vector3.Zero, dd, 0.05f);
        Shapes.Cylinder(disc, "Ring1", Palette.White, new Vector3(0f, -0.012f, 0f), dd * 0.7f, 0.05f);
        Shapes.Cylinder(disc, "Ring2", Palette.Stop, new Vector3(0f, -0.024f, 0f), dd * 0.4f, 0.05f);
        Shapes.Cylinder(disc, "Bull", Palette.Gold, new Vector3(0f, -0.036f, 0f), dd * 0.14f, 0.05f);
        Solid(t, "TargetCollider", new Vector3(0f, cy, 0.05f), new Vector3(dd, dd, 0.4f), WaterTankMiniGameController.TargetLayer);
        StaticBatchingUtility.Combine(t.gameObject);
    }

    private static AnimationClip TankIdle()
        => new AnimationClip("Idle", 0.1f).Euler("SeatHinge", (0f, Vector3.Zero)).Active("Splash", (0f, false));

    /// <summary>The seat's front drops into the water, the water splashes up.</summary>
    private static AnimationClip TankSuccess()
        => new AnimationClip(WaterTankMiniGameController.SuccessState, 1.4f)
            .Euler("SeatHinge", (0f, Vector3.Zero), (0.12f, new Vector3(72f, 0f, 0f)), (0.2f, new Vector3(64f, 0f, 0f)), (1.4f, new Vector3(68f, 0f, 0f)))
            .Active("Splash", (0f, false), (0.4f, true), (1.3f, false))
            .Scale("Splash", (0f, Vector3.Zero), (0.4f, new Vector3(0.3f)), (0.6f, new Vector3(1.1f, 1.5f, 1.1f)), (1.3f, new Vector3(1.3f, 0.2f, 1.3f)));

    // ----- the man's states: all seated -----

    /// <summary>The seated pose under a clip: legs forward over the seat's edge.</summary>
    private static AnimationClip Seated(this AnimationClip clip, RigPaths p, float length)
        => clip.Position(GuyFigure, (0f, Vector3.Zero), (length, Vector3.Zero))
            .Euler(GuyFigure, (0f, Vector3.Zero), (length, Vector3.Zero))
            .Euler(p.HipL, (0f, new Vector3(-62f, 0f, -4f)), (length, new Vector3(-62f, 0f, -4f)))
            .Euler(p.HipR, (0f, new Vector3(-58f, 0f, 4f)), (length, new Vector3(-58f, 0f, 4f)));

    private static AnimationClip SittingIdle()
    {
        var p = new RigPaths(GuyFigure);
        AnimationClip clip = ClipLibrary.Idle("Sitting Idle", 2f, 1.4f, GuyFigure).Seated(p, 2f);
        // A taunting wave now and then.
        clip.Euler(p.ShoulderR, (0f, new Vector3(0f, 0f, 5f)), (0.6f, new Vector3(0f, 0f, 5f)), (0.9f, new Vector3(0f, 0f, 150f)),
            (1.1f, new Vector3(0f, 0f, 130f)), (1.3f, new Vector3(0f, 0f, 150f)), (1.6f, new Vector3(0f, 0f, 5f)), (2f, new Vector3(0f, 0f, 5f)));
        return clip;
    }

    /// <summary>Claps three times with a laugh (the head bobbing).</summary>
    private static AnimationClip SittingClap()
    {
        var p = new RigPaths(GuyFigure);
        const float length = 1.2f;
        var clip = new AnimationClip(WaterTankMiniGameController.ClapState, length).Seated(p, length);
        Vector3 apartL = new(-70f, 0f, -30f), apartR = new(-70f, 0f, 30f), togetherL = new(-80f, 0f, 14f), togetherR = new(-80f, 0f, -14f);
        var left = new List<(float, Vector3)> { (0f, Vector3.Zero) };
        var right = new List<(float, Vector3)> { (0f, Vector3.Zero) };
        for (int i = 0; i < 3; i++)
        {
            float t = 0.15f + i * 0.3f;
            left.Add((t, apartL));
            right.Add((t, apartR));
            left.Add((t + 0.15f, togetherL));
            right.Add((t + 0.15f, togetherR));
        }
        left.Add((length, Vector3.Zero));
        right.Add((length, Vector3.Zero));
        return clip.Euler(p.ShoulderL, left.ToArray()).Euler(p.ShoulderR, right.ToArray())
            .Euler(p.Torso, (0f, Vector3.Zero), (0.2f, new Vector3(-12f, 0f, 0f)), (1f, new Vector3(-10f, 0f, 0f)), (length, Vector3.Zero))
            .Euler(p.Head, (0f, Vector3.Zero), (0.3f, new Vector3(-18f, 0f, 0f)), (0.5f, new Vector3(-6f, 0f, 0f)), (0.7f, new Vector3(-18f, 0f, 0f)),
                (0.9f, new Vector3(-6f, 0f, 0f)), (length, Vector3.Zero));
    }

    /// <summary>Ducks to one side with the arms over the head.</summary>
    private static AnimationClip SittingDodge()
    {
        var p = new RigPaths(GuyFigure);
        const float length = 1f;
        return new AnimationClip(WaterTankMiniGameController.DodgeState, length).Seated(p, length)
            .Euler(p.Torso, (0f, Vector3.Zero), (0.15f, new Vector3(30f, 0f, 28f)), (0.7f, new Vector3(26f, 0f, 24f)), (length, Vector3.Zero))
            .Euler(p.Head, (0f, Vector3.Zero), (0.15f, new Vector3(20f, 0f, 10f)), (length, Vector3.Zero))
            .Euler(p.ShoulderL, (0f, Vector3.Zero), (0.15f, new Vector3(-160f, 0f, 30f)), (0.7f, new Vector3(-150f, 0f, 25f)), (length, Vector3.Zero))
            .Euler(p.ShoulderR, (0f, Vector3.Zero), (0.15f, new Vector3(-160f, 0f, -30f)), (0.7f, new Vector3(-150f, 0f, -25f)), (length, Vector3.Zero));
    }

    /// <summary>The seat gives way: he drops into the water with his arms up and bobs there.</summary>
    private static AnimationClip FallingIn()
    {
        var p = new RigPaths(GuyFigure);
        const float length = 1.6f;
        Vector3 under = new(0f, -1.15f, -0.1f);
        return new AnimationClip(WaterTankMiniGameController.FallState, length)
            .Position(GuyFigure, (0f, Vector3.Zero), (0.1f, new Vector3(0f, 0.05f, 0f)), (0.45f, under), (0.9f, under + new Vector3(0f, 0.22f, 0f)),
                (1.25f, under + new Vector3(0f, 0.12f, 0f)), (length, under + new Vector3(0f, 0.18f, 0f)))
            .Euler(GuyFigure, (0f, Vector3.Zero), (0.3f, new Vector3(-20f, 0f, 0f)), (0.6f, Vector3.Zero), (length, Vector3.Zero))
            .Euler(p.HipL, (0f, new Vector3(-62f, 0f, -4f)), (0.4f, new Vector3(-10f, 0f, -6f)), (length, new Vector3(-15f, 0f, -6f)))
            .Euler(p.HipR, (0f, new Vector3(-58f, 0f, 4f)), (0.4f, new Vector3(-20f, 0f, 6f)), (length, new Vector3(-10f, 0f, 6f)))
            .Euler(p.ShoulderL, (0f, Vector3.Zero), (0.25f, new Vector3(-170f, 0f, -35f)), (0.9f, new Vector3(-160f, 0f, -50f)), (length, new Vector3(-170f, 0f, -35f)))
            .Euler(p.ShoulderR, (0f, Vector3.Zero), (0.25f, new Vector3(-170f, 0f, 35f)), (0.9f, new Vector3(-160f, 0f, 50f)), (length, new Vector3(-170f, 0f, 35f)))
            .Euler(p.Head, (0f, Vector3.Zero), (0.25f, new Vector3(-25f, 0f, 0f)), (length, Vector3.Zero));
    }

    // ----- the gun, the balls and the guide -----

    /// <summary>A chunky toy ball gun whose pivot is its muzzle (the loaded ball sits there); "BallGun_animation" kicks it back.</summary>
    private static GameObject BuildGun(Transform parent, out Transform loadSlot, out Animator animator)
    {
        Transform gun = Shapes.Node(parent, "BallGun", Layout.Muzzle);
        Transform model = Shapes.Node(gun, "Model");
        // The loaded ball sits in a cup on top of the breech; the barrel runs forward below it.
        Shapes.Cylinder(model, "Barrel", Palette.Lime, new Vector3(0f, -0.24f, 0.2f), 0.3f, 0.62f, new Vector3(90f, 0f, 0f));
        Shapes.Torus(model, "MuzzleRing", Palette.Tangerine, new Vector3(0f, -0.24f, 0.5f), 0.36f, 0.6f, new Vector3(90f, 0f, 0f));
        Shapes.Torus(model, "Cup", Palette.Tangerine, new Vector3(0f, -0.13f, 0f), 0.32f, 0.5f);
        Shapes.Box(model, "Body", Palette.Purple, new Vector3(0f, -0.28f, -0.22f), new Vector3(0.4f, 0.3f, 0.5f));
        Shapes.Box(model, "Stripe", Palette.Lemon, new Vector3(0f, -0.12f, -0.3f), new Vector3(0.22f, 0.04f, 0.36f));
        Shapes.Box(model, "Grip", Palette.Grape, new Vector3(0f, -0.55f, -0.38f), new Vector3(0.15f, 0.36f, 0.17f), new Vector3(-18f, 0f, 0f));
        Shapes.Cylinder(model, "Tank", Palette.Sky, new Vector3(0f, -0.24f, -0.5f), 0.24f, 0.1f, new Vector3(90f, 0f, 0f));
        StaticBatchingUtility.Combine(model.gameObject);
        loadSlot = Shapes.Node(gun, "LoadSlot");
        var idle = new AnimationClip("Idle", 0.1f).Position("Model", (0f, Vector3.Zero));
        var shot = new AnimationClip(WaterTankMiniGameController.GunState, 0.35f)
            .Position("Model", (0f, Vector3.Zero), (0.05f, new Vector3(0f, 0.03f, -0.18f)), (0.35f, Vector3.Zero));
        AnimatorController states = StateMachines.Build("BallGun", false, idle, shot);
        states.ThenPlay(WaterTankMiniGameController.GunState, "Idle");
        animator = StateMachines.Attach(gun.gameObject, states);
        return gun.gameObject;
    }

    /// <summary>The guide dot template (inactive): a small dot with its hit sensor (a trigger on a kinematic body).</summary>
    private static GameObject BuildGuideDot(Transform parent, Material material)
    {
        GameObject dot = Primitives.Create(PrimitiveType.Sphere, material, parent, "GuideDot");
        dot.transform.localScale = new Vector3(Layout.DotSize);
        dot.SetActive(false);
        SphereCollider c = dot.AddComponent<SphereCollider>();
        c.isTrigger = true;
        Rigidbody body = dot.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        dot.AddComponent<TrajectoryHitControl>();
        return dot;
    }

    [NoStaticReset("a table nobody writes")]
    private static readonly Color[] BallColors = { Palette.Coral, Palette.Lemon, Palette.Sky, Palette.Lime };

    /// <summary>The four balls (the first loaded in the gun, three in the rack) with their followers on the shared path.</summary>
    private static BallPlacer BuildBalls(Transform parent, Transform loadSlot, GameObject path, GameObject dot, out ParabolaController[] followers)
    {
        Transform rack = Shapes.Node(parent, "BallRack");
        Transform stand = Shapes.Node(rack, "Stand");
        Shapes.Box(stand, "Shelf", Palette.Wood, Layout.Rack[1] + new Vector3(0f, -0.2f, 0f), new Vector3(1.2f, 0.06f, 0.34f));
        for (int i = 0; i < Layout.Rack.Length; i++)
            Shapes.Torus(stand, "Cup" + i, Palette.White, Layout.Rack[i] + new Vector3(0f, -0.15f, 0f), 0.3f, 0.5f);
        Shapes.Box(stand, "Leg", Palette.Wood, Layout.Rack[1] + new Vector3(0f, -0.55f, 0f), new Vector3(0.1f, 0.66f, 0.1f));
        StaticBatchingUtility.Combine(stand.gameObject);

        BallPlacer placer = rack.gameObject.AddComponent<BallPlacer>();
        var places = new Transform[Layout.Rack.Length + 1];
        places[0] = loadSlot;
        for (int i = 0; i < Layout.Rack.Length; i++) places[i + 1] = Shapes.Node(rack, "Slot" + (i + 1), Layout.Rack[i]);
        placer.places = places;

        followers = new ParabolaController[WaterTankMiniGameController.BallCount];
        placer.balls = new GameObject[followers.Length];
        for (int i = 0; i < followers.Length; i++)
        {
            Transform ball = Shapes.Node(rack, "Ball" + (i + 1));
            ball.position = i == 0 ? Layout.Muzzle : Layout.Rack[i - 1];
            Shapes.Sphere(ball, "Skin", BallColors[i], Vector3.Zero, Layout.BallSize);
            Shapes.Sphere(ball, "Shine", Palette.White, new Vector3(-0.06f, 0.07f, -0.09f), 0.07f);
            SphereCollider collider = ball.gameObject.AddComponent<SphereCollider>();
            collider.radius = Layout.BallSize * 0.5f;
            Rigidbody body = ball.gameObject.AddComponent<Rigidbody>();
            body.mass = 0.3f;
            body.useGravity = false;
            body.drag = 0.2f;
            ball.gameObject.AddComponent<Ball>();
            ParabolaController f = ball.gameObject.AddComponent<ParabolaController>();
            f.ParabolaRoot = path;
            f.parabolaPointCount = Layout.GuideDots;
            f.parabolaPointObject = dot;
            followers[i] = f;
            placer.balls[i] = ball.gameObject;
        }
        return placer;
    }
}
