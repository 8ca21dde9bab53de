using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_JumpPillow.Triggers;
using GameMechBehaviours.Tutorial;
using UI;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.MiniGame_JumpPillow;

/// <summary>
/// Builds the JumpPillow template from the art kit: a diving tower on the beach, the fall curve from its board down
/// to an inflatable pillow on the sea with coins along the way, the second character on the pillow's far end, the
/// lane over the water with its buoys, the gauge's finish line, two scoring rafts and the end line, the power gauge
/// in front of the camera, the touch surface over the camera's view, and the tutorial phases (a tap on the jumper,
/// taps on the gauge). The catapulted character flies towards -z; every number of the level is here.
/// </summary>
public static class JumpPillowTemplate
{
    /// <summary>Where things stand and how hard they are pushed (world units, the template at the origin; the sea at y = 0).</summary>
    public static class Layout
    {
        /// <summary>The fall curve, from the springboard's tip to the pillow's near end.</summary>
        public static readonly IReadOnlyList<Vector3> FallCurve = Array.AsReadOnly(new Vector3[]
        {
            new(0f, 14f, 13.4f), new(0f, 15.3f, 12.1f), new(0f, 13.2f, 10.2f), new(0f, 8.6f, 7.6f), new(0f, 4.3f, 4.7f), new(0f, 1.35f, 2.3f),
        });
        /// <summary>The camera's place on the jumper during the fall, and where it looks at the start.</summary>
        public static readonly Vector3 FallCameraOffset = new(-1.7f, 4.2f, 6.2f);
        public static readonly Vector3 StartLook = new(-0.5f, 7.5f, 3.5f);
        public const float FieldOfView = 60f;
        /// <summary>The flight view the camera flies to before the impact, and where it looks from there.</summary>
        public static readonly Vector3 FlightCamera = new(0f, 6.4f, 9.5f);
        public static readonly Vector3 FlightLook = new(0f, 1.2f, -12f);
        /// <summary>The follow of the flight: behind and above the hips (y and z used), its rate.</summary>
        public static readonly Vector3 FlightOffset = new(0f, 3.6f, 6f);
        public const float SmoothTime = 8f;
        /// <summary>
        /// Steering: world units per pixel per second of drag (negative: the camera looks towards -z, so a drag to
        /// the right of the screen is towards -x), and the border either side.
        /// </summary>
        public const float DirectionSpeed = -0.6f, XClampBorder = 2.2f;
        /// <summary>Percents of the fall at which the camera stops following and flies to the flight view.</summary>
        public const float AfterPoolAt = 0.56f, CameraChangeAt = 0.6f;
        /// <summary>The coins on the way down: percent of the fall and x.</summary>
        public static readonly IReadOnlyList<(float At, float X)> Coins = Array.AsReadOnly(new[]
        {
            (0.2f, -1.3f), (0.3f, 1.2f), (0.4f, -0.5f), (0.5f, 1.7f), (0.66f, -1.6f), (0.8f, 0.7f),
        });

        public static readonly Vector3 PillowCentre = new(0f, 0.62f, -1.2f);
        public const float PillowLength = 9.4f, PillowWidth = 3.1f;
        /// <summary>The pillow's impact: its push (forces over one physics step on a body of mass 1) and its money.</summary>
        public const float HitPower = 1100f;
        public const int HitScore = 20;
        /// <summary>Where the catapulted character sits (its feet) on the pillow's far end.</summary>
        public static readonly Vector3 Seat = new(0f, 1.18f, -4.7f);
        /// <summary>The gauge's pushes for a low, middle and high fill.</summary>
        public static readonly IReadOnlyList<float> ThrowPowers = Array.AsReadOnly(new[] { 250f, 600f, 1000f });
        /// <summary>The gauge's finish line across the lane (reached 1.5 s after the impact).</summary>
        public const float FinishLineZ = -40f;
        /// <summary>The scoring rafts (centre z, length, money) and the end line (z, money).</summary>
        public static readonly IReadOnlyList<(float Z, float Length, int Score)> Rafts = Array.AsReadOnly(new[] { (-65f, 20f, 50), (-87.5f, 25f, 100) });
        public const float EndLineZ = -115f;
        public const int EndLineScore = 200;
    }

    /// <summary>The registry line: every level id of B plays the one game (any variant gives the same game).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.JumpPillow, Build, LevelVariants.Wrap(1));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        JumpPillowMinigameManager manager = MiniGameManager.NewTemplate<JumpPillowMinigameManager>(MiniGameTypes.JumpPillow);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        WaterFallingController controller = root.AddComponent<WaterFallingController>();
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();
        manager.controller = controller;
        controller.miniGame = manager;
        // The play looks towards -z: its own sun from behind the camera.
        Light sun = Props.Sun(r, "Sun");
        sun.transform.localEulerAngles = new Vector3(48f, 150f, 0f);
        manager._customSun = sun;

        Camera camera = Shapes.Camera(r, Layout.FallCurve[0] + Layout.FallCameraOffset, Layout.StartLook, Layout.FieldOfView, 280f);
        CameraController rig = camera.gameObject.AddComponent<CameraController>();
        rig.gameCamera = camera;
        rig.cameraOffset = Layout.FallCameraOffset;
        rig.cameraOffset2 = Layout.FlightOffset;
        rig.smoothTime = Layout.SmoothTime;

        BuildScenery(r);
        Spline path = BuildFallPath(r);
        CharacterJumper jumper = BuildJumper(r, path, out Transform tapPoint);
        controller.pillowAnimator = BuildPillow(r);
        CharacterThrown thrown = BuildThrown(r);
        BuildFallMarkers(r, path);
        BuildLane(r);
        controller.splashParticle1 = Splash(r, "SplashDrops", 30, new MinMaxCurve(4f, 7f), new MinMaxCurve(0.18f, 0.34f), 1.1f, 22f);
        controller.splashParticle2 = Splash(r, "SplashFoam", 24, new MinMaxCurve(1.5f, 3f), new MinMaxCurve(0.4f, 0.7f), 0.15f, 80f);

        controller.jumperCharacter = jumper;
        controller.thrownCharacter = thrown;
        controller.cameraController = rig;
        controller.gameCanvas = TapSurface.Build<InputContainer>(r, camera, out _, "Canvas");
        controller.throwPowerController = BuildGauge(camera, out RectTransform dial);

        tutorial.AddPhase(camera, HandActionTypes.Click, tapPoint, tapPoint);
        tutorial.AddPhase(camera, HandActionTypes.Click, dial, dial);
        return root;
    }

    // ----- scenery -----

    /// <summary>The sea, the beach behind the tower, the diving tower, palms and sunshades.</summary>
    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, 0f, -80f), new Vector2(320f, 330f));
        Shapes.Plane(s, "Beach", Palette.Sand, new Vector3(0f, 0.06f, 45f), new Vector2(320f, 56f));
        Shapes.Plane(s, "WetSand", Palette.SandShade, new Vector3(0f, 0.04f, 16.6f), new Vector2(320f, 1.4f));
        Shapes.Plane(s, "Surf", Palette.Foam, new Vector3(0f, 0.03f, 15.7f), new Vector2(320f, 0.9f));

        // The diving tower at the water's edge, its springboard reaching out over the sea.
        Transform tower = Shapes.Node(s, "Tower", new Vector3(0f, 0f, 17.2f));
        const float top = 13.75f;
        foreach ((string n, float x, float z) in new[] { ("PostA", -1.2f, -1.2f), ("PostB", 1.2f, -1.2f), ("PostC", -1.2f, 1.2f), ("PostD", 1.2f, 1.2f) })
            Shapes.Cylinder(tower, n, Palette.White, new Vector3(x, top * 0.5f, z), 0.22f, top);
        for (int i = 1; i < 4; i++)
        {
            float y = top * i / 4f;
            Shapes.Box(tower, "BraceL" + i, Palette.Coral, new Vector3(-1.2f, y, 0f), new Vector3(0.12f, 0.12f, 2.4f));
            Shapes.Box(tower, "BraceR" + i, Palette.Coral, new Vector3(1.2f, y, 0f), new Vector3(0.12f, 0.12f, 2.4f));
            Shapes.Box(tower, "BraceB" + i, Palette.Coral, new Vector3(0f, y, 1.2f), new Vector3(2.4f, 0.12f, 0.12f));
        }
        Shapes.Box(tower, "Deck", Palette.Deck, new Vector3(0f, top, 0f), new Vector3(3f, 0.3f, 3f));
        Shapes.Box(tower, "RailL", Palette.White, new Vector3(-1.45f, top + 0.55f, 0f), new Vector3(0.08f, 0.08f, 3f));
        Shapes.Box(tower, "RailR", Palette.White, new Vector3(1.45f, top + 0.55f, 0f), new Vector3(0.08f, 0.08f, 3f));
        Shapes.Box(tower, "RailB", Palette.White, new Vector3(0f, top + 0.55f, 1.45f), new Vector3(3f, 0.08f, 0.08f));
        Shapes.Box(tower, "Board", Palette.Lemon, new Vector3(0f, top + 0.18f, -2.6f), new Vector3(0.85f, 0.1f, 3.4f));
        Shapes.Box(tower, "BoardStripe", Palette.Coral, new Vector3(0f, top + 0.235f, -2.6f), new Vector3(0.86f, 0.01f, 0.18f));
        Shapes.Box(tower, "Flag", Palette.Coral, new Vector3(1.45f, top + 2.2f, 1.45f), new Vector3(0.05f, 0.5f, 0.8f));
        Shapes.Cylinder(tower, "FlagPole", Palette.White, new Vector3(1.45f, top + 1.4f, 1.45f), 0.06f, 2.4f);

        for (int i = 0; i < 6; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * (5f + i * 1.6f);
            Props.PalmTree(s, new Vector3(x, 0f, 20f + (i % 3) * 2.5f), 4.2f + (i % 3) * 0.6f, i % 2 == 0 ? 10f : -9f, "Palm" + i);
        }
        Props.Umbrella(s, new Vector3(-4.2f, 0f, 19f), Palette.Flamingo, 2.3f, 6f, "Umbrella");
        Props.Umbrella(s, new Vector3(4.6f, 0f, 18.6f), Palette.Mint, 2.3f, -5f, "Umbrella2");
        StaticBatchingUtility.Combine(s.gameObject);
    }

    // ----- the jumper and his fall -----

    private static Spline BuildFallPath(Transform parent)
    {
        Transform t = Shapes.Node(parent, "FallPath");
        Spline spline = t.gameObject.AddComponent<Spline>();
        spline.type = SplineType.CatmullRom;
        spline.SetPoints(Layout.FallCurve);
        return spline;
    }

    private const string Figure = "Figure";

    private static CharacterJumper BuildJumper(Transform parent, Spline path, out Transform tapPoint)
    {
        Transform t = Shapes.Node(parent, "Jumper", Layout.FallCurve[0]);
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        SplineFollower follower = t.gameObject.AddComponent<SplineFollower>();
        follower.spline = path;
        follower.follow = false;
        follower.followMode = FollowMode.Time;
        follower.applyRotation = false;

        Transform target = Shapes.Node(t, "SteeringTarget");
        Transform model = Shapes.Node(t, "Model");
        Transform facing = Shapes.Node(model, "Facing", Vector3.Zero, new Vector3(0f, 180f, 0f));
        FigureRig.Build(Outfit.Swimmer, facing);
        CapsuleCollider capsule = model.gameObject.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        tapPoint = Shapes.Node(model, "TapPoint", new Vector3(0f, 1.1f, 0f));
        Transform cameraPoint = Shapes.Node(t, "CameraPoint", Layout.FallCameraOffset);

        var controller = StateMachines.Build("Jumper", false, JumperIdle(), JumperJump(), JumperFall(), JumperLand());
        controller.ThenPlay("Jumper_Jump", "Jumper_Fall");
        controller.PlayOnTrigger("Jump", "Jumper_Jump");
        controller.PlayOnTrigger("Hit", "Jumper_Land");
        Animator animator = StateMachines.Attach(facing.gameObject, controller);

        CharacterJumper jumper = t.gameObject.AddComponent<CharacterJumper>();
        jumper.characterAnimator = animator;
        jumper.charNewPosXTransform = target;
        jumper.charModelTransform = model;
        jumper.cameraFollowTransform = cameraPoint;
        jumper.directionSpeed = Layout.DirectionSpeed;
        jumper.xClampBorder = Layout.XClampBorder;
        jumper.follower = follower;
        return jumper;
    }

    private static AnimationClip Posed(this AnimationClip clip)
    {
        var p = new RigPaths(Figure);
        return clip.Position(p.Root, (0f, Vector3.Zero)).Euler(p.Root, (0f, Vector3.Zero)).Scale(p.Root, (0f, Vector3.One));
    }

    private static AnimationClip JumperIdle() => ClipLibrary.Idle("Jumper_Idle", 2f, prefix: Figure).Posed();

    /// <summary>The take-off: a crouch, then arms up as he leaves the board.</summary>
    private static AnimationClip JumperJump()
    {
        var p = new RigPaths(Figure);
        Vector3 hips = FigureRig.Rest.Hips;
        return new AnimationClip("Jumper_Jump", 0.5f).Posed()
            .Position(p.Hips, (0f, hips), (0.15f, hips - new Vector3(0f, 0.18f, 0f)), (0.35f, hips))
            .Euler(p.HipL, (0f, Vector3.Zero), (0.15f, new Vector3(-40f, 0f, 0f)), (0.4f, new Vector3(-10f, 0f, -8f)))
            .Euler(p.HipR, (0f, Vector3.Zero), (0.15f, new Vector3(-40f, 0f, 0f)), (0.4f, new Vector3(-10f, 0f, 8f)))
            .Euler(p.ShoulderL, (0f, Vector3.Zero), (0.15f, new Vector3(40f, 0f, -10f)), (0.45f, new Vector3(0f, 0f, -160f)))
            .Euler(p.ShoulderR, (0f, Vector3.Zero), (0.15f, new Vector3(40f, 0f, 10f)), (0.45f, new Vector3(0f, 0f, 160f)))
            .Euler(p.Torso, (0f, Vector3.Zero), (0.15f, new Vector3(25f, 0f, 0f)), (0.4f, Vector3.Zero));
    }

    /// <summary>The fall: spread out like a star, arms and legs paddling. Loops.</summary>
    private static AnimationClip JumperFall()
    {
        var p = new RigPaths(Figure);
        return new AnimationClip("Jumper_Fall", 0.8f, loop: true).Posed()
            .Position(p.Hips, (0f, FigureRig.Rest.Hips))
            .Euler(p.Torso, (0f, Vector3.Zero))
            .Euler(p.ShoulderL, (0f, new Vector3(0f, 0f, -130f)), (0.4f, new Vector3(-15f, 0f, -110f)), (0.8f, new Vector3(0f, 0f, -130f)))
            .Euler(p.ShoulderR, (0f, new Vector3(-15f, 0f, 110f)), (0.4f, new Vector3(0f, 0f, 130f)), (0.8f, new Vector3(-15f, 0f, 110f)))
            .Euler(p.HipL, (0f, new Vector3(-10f, 0f, -25f)), (0.4f, new Vector3(20f, 0f, -20f)), (0.8f, new Vector3(-10f, 0f, -25f)))
            .Euler(p.HipR, (0f, new Vector3(20f, 0f, 20f)), (0.4f, new Vector3(-10f, 0f, 25f)), (0.8f, new Vector3(20f, 0f, 20f)))
            .Euler(p.Head, (0f, new Vector3(-10f, 0f, 0f)));
    }

    /// <summary>The impact: a squash into the pillow, then sitting on it cheering.</summary>
    private static AnimationClip JumperLand()
    {
        var p = new RigPaths(Figure);
        Vector3 hips = FigureRig.Rest.Hips, sit = hips - new Vector3(0f, 0.42f, 0f);
        return new AnimationClip("Jumper_Land", 0.9f).Posed()
            .Scale(p.Root, (0f, Vector3.One), (0.12f, new Vector3(1.15f, 0.75f, 1.15f)), (0.35f, new Vector3(0.95f, 1.05f, 0.95f)), (0.6f, Vector3.One))
            .Position(p.Hips, (0f, hips), (0.35f, sit), (0.9f, sit))
            .Euler(p.HipL, (0f, Vector3.Zero), (0.35f, new Vector3(-80f, 0f, -10f)), (0.9f, new Vector3(-85f, 0f, -10f)))
            .Euler(p.HipR, (0f, Vector3.Zero), (0.35f, new Vector3(-80f, 0f, 10f)), (0.9f, new Vector3(-85f, 0f, 10f)))
            .Euler(p.ShoulderL, (0f, new Vector3(0f, 0f, -120f)), (0.35f, new Vector3(-20f, 0f, -60f)), (0.9f, new Vector3(0f, 0f, -150f)))
            .Euler(p.ShoulderR, (0f, new Vector3(0f, 0f, 120f)), (0.35f, new Vector3(-20f, 0f, 60f)), (0.9f, new Vector3(0f, 0f, 150f)))
            .Euler(p.Torso, (0f, Vector3.Zero), (0.12f, new Vector3(20f, 0f, 0f)), (0.9f, new Vector3(-5f, 0f, 0f)));
    }

    /// <summary>The camera's two cues and the coins along the fall; the pillow's volume at its end.</summary>
    private static void BuildFallMarkers(Transform parent, Spline path)
    {
        Transform m = Shapes.Node(parent, "FallMarkers");
        Slab<AfterPoolTrigger>(m, "AfterPool", path.EvaluatePosition(Layout.AfterPoolAt));
        Slab<CameraChangeTrigger>(m, "CameraChange", path.EvaluatePosition(Layout.CameraChangeAt));

        // Just over the pillow's top where the curve ends, as wide as the steering goes.
        Transform pillowTop = Shapes.Node(m, "PillowHit", Layout.FallCurve[^1] + new Vector3(0f, -0.2f, 0f));
        BoxCollider hitBox = pillowTop.gameObject.AddComponent<BoxCollider>();
        hitBox.isTrigger = true;
        hitBox.size = new Vector3(Layout.XClampBorder * 2f + 2f, 0.8f, 3f);
        HitTrigger hit = pillowTop.gameObject.AddComponent<HitTrigger>();
        hit.throwPower = Layout.HitPower;
        hit.score = Layout.HitScore;

        for (int i = 0; i < Layout.Coins.Count; i++)
        {
            (float at, float x) = Layout.Coins[i];
            Vector3 on = path.EvaluatePosition(at) + new Vector3(x, 0.9f, 0f);
            Transform coin = Shapes.Node(m, "Coin" + i, on);
            Transform spin = Shapes.Node(coin, "Spin");
            Shapes.Cylinder(spin, "Face", Palette.Gold, Vector3.Zero, 0.8f, 0.12f, new Vector3(90f, 0f, 0f));
            Shapes.Cylinder(spin, "Rim", Palette.Tangerine, Vector3.Zero, 0.86f, 0.08f, new Vector3(90f, 0f, 0f));
            BoxCollider box = coin.gameObject.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(1f, 1.2f, 1f);
            var turn = ClipLibrary.Spin("Spin", "Coin_Idle", 1.6f).Active("Spin", (0f, true)).Scale("Spin", (0f, Vector3.One));
            var collect = new AnimationClip("Coin_Collect", 0.35f)
                .Scale("Spin", (0f, Vector3.One), (0.12f, new Vector3(1.5f)), (0.35f, Vector3.Zero))
                .Position("Spin", (0f, Vector3.Zero), (0.35f, new Vector3(0f, 0.8f, 0f)))
                .Active("Spin", (0f, true), (0.35f, false));
            var states = StateMachines.Build("Coin", false, turn, collect);
            states.PlayOnTrigger("Collect", "Coin_Collect");
            ObjectPickTrigger pick = coin.gameObject.AddComponent<ObjectPickTrigger>();
            pick.animator = StateMachines.Attach(coin.gameObject, states);
        }
    }

    /// <summary>A wide flat trigger across the fall at <paramref name="at"/>.</summary>
    private static void Slab<T>(Transform parent, string name, Vector3 at) where T : MonoBehaviour, new()
    {
        Transform t = Shapes.Node(parent, name, at);
        BoxCollider box = t.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(14f, 0.6f, 14f);
        t.gameObject.AddComponent<T>();
    }

    // ----- the pillow and the catapulted character -----

    private static Animator BuildPillow(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Pillow", Layout.PillowCentre);
        Transform shape = Shapes.Node(t, "Shape");
        Transform flat = Shapes.Node(shape, "Flat");
        flat.localScale = new Vector3(1f, 0.42f, 1f);
        Shapes.Capsule(flat, "Body", Palette.Sky, Vector3.Zero, Layout.PillowWidth, Layout.PillowLength, new Vector3(90f, 0f, 0f));
        for (int i = -1; i <= 1; i++)
            Shapes.Cylinder(flat, "Band" + (i + 1), Palette.White, new Vector3(0f, 0f, i * 2.6f), Layout.PillowWidth + 0.04f, 0.45f, new Vector3(0f, 0f, 90f));
        Shapes.Box(shape, "Rope", Palette.Ink, new Vector3(Layout.PillowWidth * 0.5f, 0.25f, 0f), new Vector3(0.05f, 0.05f, Layout.PillowLength * 0.7f));
        Shapes.Box(shape, "Rope2", Palette.Ink, new Vector3(-Layout.PillowWidth * 0.5f, 0.25f, 0f), new Vector3(0.05f, 0.05f, Layout.PillowLength * 0.7f));
        Shapes.Torus(t, "Ripple", Palette.Foam, new Vector3(0f, -Layout.PillowCentre.Y + 0.03f, 0f), 1f, 0.04f).transform.localScale = new Vector3(4.6f, 0.25f, 11f);

        var idle = new AnimationClip("Pillow_Idle", 3f, loop: true)
            .Euler("Shape", (0f, Vector3.Zero), (1.5f, new Vector3(1.2f, 0f, 0.6f)), (3f, Vector3.Zero))
            .Position("Shape", (0f, Vector3.Zero), (1.5f, new Vector3(0f, -0.05f, 0f)), (3f, Vector3.Zero))
            .Scale("Shape", (0f, Vector3.One));
        // The near end dips under the jumper and the far end flicks up; then it wobbles back.
        var hit = new AnimationClip("Pillow_Hit", 1.6f)
            .Euler("Shape", (0f, Vector3.Zero), (0.12f, new Vector3(9f, 0f, 0f)), (0.3f, new Vector3(-6f, 0f, 0f)), (0.6f, new Vector3(3f, 0f, 0f)),
                (1f, new Vector3(-1.5f, 0f, 0f)), (1.6f, Vector3.Zero))
            .Scale("Shape", (0f, Vector3.One), (0.12f, new Vector3(1.08f, 0.8f, 1f)), (0.4f, new Vector3(0.97f, 1.06f, 1f)), (0.8f, Vector3.One))
            .Position("Shape", (0f, Vector3.Zero), (0.12f, new Vector3(0f, -0.2f, 0f)), (0.5f, Vector3.Zero));
        var states = StateMachines.Build("Pillow", false, idle, hit);
        states.ThenPlay("Pillow_Hit", "Pillow_Idle");
        states.PlayOnTrigger("Hit", "Pillow_Hit");
        return StateMachines.Attach(t.gameObject, states);
    }

    private static CharacterThrown BuildThrown(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Thrown");
        Transform b = Shapes.Node(t, "Body", Layout.Seat);
        Rigidbody body = b.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 1f;
        body.drag = 0f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        CapsuleCollider capsule = b.gameObject.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.75f, 0f);
        capsule.radius = 0.4f;
        capsule.height = 1.5f;
        CharacterThrownTrigger sensor = b.gameObject.AddComponent<CharacterThrownTrigger>();
        FigureRig rig = FigureRig.Build(Outfit.Tourist, b);

        // Sitting on the pillow, facing the tower, waving the jumper on: the same pose carries through the flight.
        var p = new RigPaths("");
        Vector3 sit = FigureRig.Rest.Hips - new Vector3(0f, 0.45f, 0f);
        var wave = new AnimationClip("Thrown_Wave", 1.2f, loop: true)
            .Position(p.Hips, (0f, sit))
            .Euler(p.HipL, (0f, new Vector3(-80f, 0f, -12f)))
            .Euler(p.HipR, (0f, new Vector3(-80f, 0f, 12f)))
            .Euler(p.ShoulderL, (0f, new Vector3(0f, 0f, -150f)), (0.6f, new Vector3(0f, 0f, -120f)), (1.2f, new Vector3(0f, 0f, -150f)))
            .Euler(p.ShoulderR, (0f, new Vector3(0f, 0f, 120f)), (0.6f, new Vector3(0f, 0f, 150f)), (1.2f, new Vector3(0f, 0f, 120f)))
            .Euler(p.Head, (0f, new Vector3(0f, 0f, 6f)), (0.6f, new Vector3(0f, 0f, -6f)), (1.2f, new Vector3(0f, 0f, 6f)));
        StateMachines.Attach(rig.gameObject, StateMachines.Build("Thrown", false, wave));

        Transform pose = Shapes.Node(t, "FlightCamera", Layout.FlightCamera);
        pose.LookAt(Layout.FlightLook);

        CharacterThrown thrown = t.gameObject.AddComponent<CharacterThrown>();
        thrown.mainRigidbody = body;
        thrown.cameraFollowTransform = pose;
        thrown.hips = rig.Hips;
        thrown.sensor = sensor;
        sensor.character = thrown;
        return thrown;
    }

    // ----- the lane over the water -----

    /// <summary>The buoys along the lane, the gauge's finish line, the scoring rafts, the end line and the water itself.</summary>
    private static void BuildLane(Transform parent)
    {
        Transform lane = Shapes.Node(parent, "Lane");
        Transform buoys = Shapes.Node(lane, "Buoys");
        for (int i = 0; i < 14; i++)
        {
            float z = -10f - i * 9f;
            foreach (float x in new[] { -7f, 7f })
                Shapes.Sphere(buoys, $"Buoy{i}{(x < 0 ? "L" : "R")}", i % 2 == 0 ? Palette.Coral : Palette.White, new Vector3(x, 0.15f, z), 0.7f);
        }
        // The gauge's finish line: a row of yellow buoys across the lane, over a tall invisible volume.
        for (int i = -6; i <= 6; i++)
            Shapes.Sphere(buoys, "Float" + (i + 6), Palette.Lemon, new Vector3(i * 1.1f, 0.12f, Layout.FinishLineZ), 0.5f);
        StaticBatchingUtility.Combine(buoys.gameObject);
        Transform finish = Shapes.Node(lane, "GaugeFinish", new Vector3(0f, 0f, Layout.FinishLineZ));
        Volume<ThrowPowerFinishTrigger>(finish, new Vector3(0f, 12f, 0f), new Vector3(60f, 34f, 3f));

        Color[] raftColours = [Palette.Lemon, Palette.Tangerine];
        for (int i = 0; i < Layout.Rafts.Count; i++)
        {
            (float z, float length, int score) = Layout.Rafts[i];
            Transform raft = Shapes.Node(lane, "Raft" + score, new Vector3(0f, 0f, z));
            Transform deck = Shapes.Node(raft, "Deck");
            Shapes.Box(deck, "Float", raftColours[i], new Vector3(0f, 0.12f, 0f), new Vector3(11f, 0.3f, length - 0.6f));
            Shapes.Box(deck, "Edge", Palette.White, new Vector3(0f, 0.06f, 0f), new Vector3(11.4f, 0.2f, length));
            // Its money on a sign either side, facing the way the character comes from.
            foreach (float x in new[] { -4.3f, 4.3f })
            {
                Transform sign = Shapes.Node(deck, x < 0f ? "SignL" : "SignR", new Vector3(x, 0f, 0f), new Vector3(0f, 180f, 0f));
                Shapes.Box(sign, "Board", raftColours[i], new Vector3(0f, 1.7f, 0.05f), new Vector3(2.8f, 1.5f, 0.15f));
                Shapes.Box(sign, "Post", Palette.White, new Vector3(0f, 0.5f, 0.1f), new Vector3(0.2f, 1f, 0.15f));
                Labels.Text(sign, "Score", score.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0f, 1.7f, -0.05f), 1.1f,
                    Palette.White, shadow: Palette.Ink.WithAlpha(0.5f));
            }
            var rest = new AnimationClip("Raft_Idle", 1f, loop: true).Scale("Deck", (0f, Vector3.One));
            var hitClip = ClipLibrary.Squash("Deck", "Raft_Hit", 0.5f, 0.25f);
            var states = StateMachines.Build("Raft", false, rest, hitClip);
            states.ThenPlay("Raft_Hit", "Raft_Idle");
            states.PlayOnTrigger("Hit", "Raft_Hit");
            PointPlaneTrigger plane = Volume<PointPlaneTrigger>(raft, new Vector3(0f, 0.1f, 0f), new Vector3(14f, 1.4f, length));
            plane.pointAnimator = StateMachines.Attach(raft.gameObject, states);
            plane.score = score;
        }

        // The end line: an inflatable arch with a net the character sticks to.
        Transform end = Shapes.Node(lane, "EndLine", new Vector3(0f, 0f, Layout.EndLineZ));
        Transform arch = Shapes.Node(end, "Arch");
        Shapes.Capsule(arch, "TowerL", Palette.Coral, new Vector3(-7f, 5f, 0f), 1.6f, 10f);
        Shapes.Capsule(arch, "TowerR", Palette.Coral, new Vector3(7f, 5f, 0f), 1.6f, 10f);
        Shapes.Capsule(arch, "Top", Palette.Lemon, new Vector3(0f, 10f, 0f), 1.6f, 15.6f, new Vector3(0f, 0f, 90f));
        Shapes.Quad(arch, "Net", Palette.White.WithAlpha(0.45f), new Vector3(0f, 5f, 0.1f), new Vector2(12.4f, 9.2f));
        Transform banner = Shapes.Node(arch, "Banner", new Vector3(0f, 10f, 0.9f), new Vector3(0f, 180f, 0f));
        Labels.Text(banner, "Score", Layout.EndLineScore.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero, 1.6f,
            Palette.Coral, shadow: Palette.White);
        var still = new AnimationClip("EndLine_Idle", 1f, loop: true).Scale("Arch", (0f, Vector3.One));
        var shake = ClipLibrary.Squash("Arch", "EndLine_Hit", 0.6f, 0.08f);
        var lineStates = StateMachines.Build("EndLine", false, still, shake);
        lineStates.ThenPlay("EndLine_Hit", "EndLine_Idle");
        lineStates.PlayOnTrigger("Hit", "EndLine_Hit");
        ThrowedEndLineTrigger line = Volume<ThrowedEndLineTrigger>(end, new Vector3(0f, 6f, 0f), new Vector3(40f, 20f, 3f));
        line.endLineAnimator = StateMachines.Attach(end.gameObject, lineStates);
        line.score = Layout.EndLineScore;

        // The water under everything: whatever comes down on it stops there.
        Volume<PoolTrigger>(lane, new Vector3(0f, -2f, -80f), new Vector3(300f, 4f, 300f));
    }

    private static T Volume<T>(Transform parent, Vector3 centre, Vector3 size) where T : MonoBehaviour, new()
    {
        BoxCollider box = parent.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = centre;
        box.size = size;
        return parent.gameObject.AddComponent<T>();
    }

    /// <summary>One splash effect (shown where the character comes down in the water): a burst of foam thrown upwards.</summary>
    private static ParticleSystem Splash(Transform parent, string name, int count, MinMaxCurve speed, MinMaxCurve size, float gravity, float angle)
    {
        ParticleSystem ps = Particles.Burst(parent, name, count, 1.2f, speed, size, Palette.Foam);
        ps.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        ps.main.gravityModifier = gravity;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = angle;
        ps.shape.radius = 0.5f;
        ps.gameObject.SetActive(false);
        return ps;
    }

    // ----- the power gauge, in front of the camera -----

    private static ThrowPowerController BuildGauge(Camera camera, out RectTransform dial)
    {
        var go = new GameObject("GaugeCanvas", typeof(RectTransform)) { layer = camera.gameObject.layer };
        go.transform.SetParent(camera.transform, false);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = camera.nearClipPlane + 0.2f;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var root = (RectTransform)go.transform;

        // Low on the screen: the HUD keeps the top, the flight fills the middle.
        RectTransform panel = UiBuild.At(root, "ThrowPower", new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(400f, 260f));
        RectTransform window = RectTransform.CreateFilling(panel, "Window");
        UiBuild.RoundedImage(UiBuild.At(window, "Shade", new Vector2(0.5f, 0.5f), new Vector2(4f, -6f), new Vector2(400f, 250f)), UiColors.Shade, 34);
        UiBuild.RoundedImage(UiBuild.At(window, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 250f)), Palette.White, 34);

        // The dial: three zones over the top half (a fill of 0.3 and 0.6 mark their borders), a hub, the needle.
        Vector2 centre = new(0f, -40f);
        dial = UiBuild.At(window, "Dial", new Vector2(0.5f, 0.5f), centre, new Vector2(300f, 300f));
        Zone(dial, "High", Palette.Go, 0.5f);
        Zone(dial, "Mid", Palette.Lemon, 0.3f);
        Zone(dial, "Low", Palette.Stop, 0.15f);
        UiArt.Image(dial, "Hub", Palette.White, Vector2.Zero, new Vector2(176f, 176f), UiArt.Circle);
        foreach ((string text, float at) in new[] { ("50", 0.15f), ("100", 0.45f), ("150", 0.8f) })
        {
            float a = (180f - 180f * at) * MathF.PI / 180f;
            RectTransform mark = UiBuild.At(dial, "Mark" + text, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 119f, new Vector2(70f, 36f));
            UiBuild.Label(mark, text, 22, Palette.White);
        }
        RectTransform needle = RectTransform.Create(dial, "Needle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12f, 132f), new Vector2(0.5f, 0.06f));
        UiBuild.RoundedImage(needle, Palette.Ink, 6);
        needle.localEulerAngles = new Vector3(0f, 0f, 90f);
        UiArt.Image(dial, "Cap", Palette.Ink, Vector2.Zero, new Vector2(34f, 34f), UiArt.Circle);

        // The fill bar under the dial.
        RectTransform barBack = UiBuild.At(window, "FillBack", new Vector2(0.5f, 0.5f), new Vector2(0f, -82f), new Vector2(300f, 28f));
        UiBuild.RoundedImage(barBack, Palette.Ink.WithAlpha(0.8f), 14);
        RectTransform barFill = UiBuild.At(barBack, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(292f, 20f));
        Image fill = UiBuild.RoundedImage(barFill, Palette.Gold, 10);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        RectTransform title = UiBuild.At(window, "Title", new Vector2(0.5f, 1f), new Vector2(0f, 30f), new Vector2(400f, 60f));
        UiBuild.ShadowedLabel(title, "Text", "TAP FAST!", 40, Palette.White);

        var open = new AnimationClip("Gauge_Open", 0.3f).Scale("Window", (0f, new Vector3(0.3f)), (0.2f, new Vector3(1.08f)), (0.3f, Vector3.One));
        var close = new AnimationClip("Gauge_Close", 0.35f).Scale("Window", (0f, Vector3.One), (0.1f, new Vector3(1.1f)), (0.35f, Vector3.Zero));
        var states = StateMachines.Build("Gauge", false, open, close);
        states.PlayOnTrigger("Close", "Gauge_Close");
        Animator animator = StateMachines.Attach(panel.gameObject, states);
        panel.gameObject.SetActive(false);

        ThrowPowerController gauge = go.AddComponent<ThrowPowerController>();
        gauge.throwPowerUi = panel.gameObject;
        gauge.fillImage = fill;
        gauge.needleRect = needle;
        gauge.uiAnimator = animator;
        gauge.throwPowers = [Layout.ThrowPowers[0], Layout.ThrowPowers[1], Layout.ThrowPowers[2]];
        return gauge;
    }

    /// <summary>One zone of the dial: a disc filled clockwise from the left over <paramref name="fill"/> of a turn.</summary>
    private static void Zone(RectTransform dial, string name, Color color, float fill)
    {
        Image zone = UiArt.Image(dial, name, color, Vector2.Zero, new Vector2(300f, 300f), UiArt.Circle);
        zone.type = Image.Type.Filled;
        zone.fillMethod = Image.FillMethod.Radial360;
        zone.fillOrigin = 3;
        zone.fillClockwise = true;
        zone.fillAmount = fill;
    }
}
