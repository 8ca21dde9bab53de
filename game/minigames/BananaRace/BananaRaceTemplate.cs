using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

/// <summary>
/// Builds the BananaRace template from the art kit: the sea between two beaches with the lane's floats along its
/// borders, the banana boat at the origin facing +z (a white duck in front and two riders behind it), the camera
/// rig behind it, the touch surface over the camera's view and the tutorial phase (a drag across the boat). The
/// three courses (walls of inflatable tubes and buoy lines with a gap to steer through, rocks, buoys and moored
/// boats, coins, hills and the finish arch) are parked outside the template; each level copies the one it plays.
/// </summary>
public static class BananaRaceTemplate
{
    /// <summary>What a course holds at a place (x across, z along the course, world units; the boat starts at the origin).</summary>
    public enum Piece { Buoy, Rocks, Moored, Hill, HillLong }

    /// <summary>A wall across the course with a gap of <paramref name="Width"/> around <paramref name="GapX"/>; tubes or a buoy line.</summary>
    public readonly record struct Gate(float Z, float GapX, float Width, bool Tubes);

    /// <summary>One course: its gates, loose pieces and finish line (coins lead into every gap and along the start).</summary>
    public sealed record Course(IReadOnlyList<Gate> Gates, IReadOnlyList<(Piece Piece, float X, float Z)> Pieces, float FinishZ);

    public static class Layout
    {
        /// <summary>The course's walls reach this far either side (the boat stays within 22).</summary>
        public const float WallReach = 24f;
        /// <summary>Where the beaches begin either side, and how far along the scenery runs.</summary>
        public const float BeachX = 31f, SceneryLength = 560f;
        /// <summary>The coins before the first gate, straight ahead of the boat.</summary>
        public const float StartCoinsFrom = 12f, CoinSpacing = 4f;
        public const int StartCoins = 5;
        /// <summary>The camera's place and aim in the rig (which keeps level with the boat).</summary>
        public static readonly Vector3 CameraPos = new(0f, 7.4f, -13.5f);
        public static readonly Vector3 CameraLook = new(0f, 0.4f, 16f);
        public const float FieldOfView = 58f, Far = 150f;
        /// <summary>The scenery and the course are merged in stretches this long (the camera sees about two of them).</summary>
        public const float StretchLength = 80f;
        /// <summary>The obstacles' trigger volumes reach from below the water to this height.</summary>
        public const float ObstacleHeight = 3.6f;

        /// <summary>The three courses, easy to hard. Each begins with a wall across the middle, so a boat never steered hits it.</summary>
        public static readonly IReadOnlyList<Course> Courses = Array.AsReadOnly(new[]
        {
            new Course(
                [new(50f, -6f, 10f, true), new(110f, 8f, 10f, false), new(170f, -10f, 10f, true), new(230f, 4f, 9f, false), new(290f, -3f, 9f, true)],
                [(Piece.Rocks, -12f, 80f), (Piece.Buoy, 7f, 140f), (Piece.Hill, -1f, 140f), (Piece.Moored, 13f, 200f), (Piece.Buoy, -12f, 262f),
                 (Piece.HillLong, 0.5f, 256f)],
                330f),
            new Course(
                [new(45f, 7f, 9f, false), new(100f, -9f, 9f, true), new(150f, 2f, 8f, false), new(205f, 14f, 8f, true), new(260f, -4f, 8f, false),
                 new(315f, -15f, 8f, true), new(365f, 0f, 8f, false)],
                [(Piece.Moored, -8f, 70f), (Piece.Hill, -1f, 72f), (Piece.Rocks, 9f, 125f), (Piece.Buoy, -14f, 128f), (Piece.HillLong, 8f, 176f),
                 (Piece.Rocks, -4f, 180f), (Piece.Buoy, 20f, 232f), (Piece.Moored, 2f, 235f), (Piece.Rocks, -17f, 290f), (Piece.Hill, -9.5f, 287f),
                 (Piece.Buoy, -6f, 340f)],
                400f),
            new Course(
                [new(42f, -9f, 8f, true), new(88f, 10f, 8f, false), new(130f, -2f, 7.5f, true), new(172f, -16f, 7.5f, false), new(214f, 5f, 7.5f, true),
                 new(256f, 17f, 7.5f, false), new(298f, -1f, 7f, true), new(340f, -14f, 7f, false), new(382f, 6f, 7f, true)],
                [(Piece.Buoy, 3f, 64f), (Piece.Rocks, -4f, 110f), (Piece.Hill, 4f, 109f), (Piece.Moored, 8f, 151f), (Piece.Buoy, -12f, 150f),
                 (Piece.HillLong, -9f, 193f), (Piece.Rocks, -3f, 195f), (Piece.Buoy, 9f, 236f), (Piece.Moored, 2f, 277f), (Piece.Rocks, 13f, 280f),
                 (Piece.Hill, 8f, 319f), (Piece.Buoy, -18f, 355f), (Piece.Rocks, -7f, 368f)],
                420f),
        });
    }

    /// <summary>The registry line: La, Lb and Lc play the three courses (any further id of L wraps round them).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.BananaRace, Build, LevelVariants.Wrap(3));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        BananaRacersMiniGameManager manager = MiniGameManager.NewTemplate<BananaRacersMiniGameManager>(MiniGameTypes.BananaRace);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        BuildScenery(r);
        BananaPlayerController boat = BuildBoat(r, out AnimatorsController animators, out Transform left, out Transform right);

        Transform rig = Shapes.Node(r, "CameraRig");
        CameraBehaviour cameraRig = rig.gameObject.AddComponent<CameraBehaviour>();
        Camera camera = Shapes.Camera(rig, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, Layout.Far);
        Canvas canvas = TapSurface.Build(r, camera, out BananaInputArea area, "InputArea");
        boat._uIInputEventHandler = area;

        Transform courses = LevelLayouts.Holder("BananaRace courses");
        for (int i = 0; i < Layout.Courses.Count; i++) manager._miniGameLevels.Add(BuildCourse(courses, "Course" + i, Layout.Courses[i]));

        manager._bananaRaceCamera = camera;
        manager._miniGameCanvas = canvas;
        manager._tutorialHandler = tutorial;
        manager._animators = animators;
        manager._cameraBehaviour = cameraRig;
        manager._player = boat;
        tutorial.AddPhase(camera, HandActionTypes.Drag, left, right, LoopTypes.PingPong);
        return root;
    }

    // ----- the sea and the beaches -----

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        // The sea, beaches, surf and ropes run the whole course; the props along it go in stretches, so those behind
        // the boat or past the far plane are not drawn.
        Transform open = Shapes.Node(s, "Open");
        var props = new Stretches(s, Layout.StretchLength);
        float mid = Layout.SceneryLength * 0.5f - 40f;
        Shapes.Plane(open, "Sea", Palette.Sea, new Vector3(0f, 0f, mid), new Vector2(Layout.BeachX * 2f + 4f, Layout.SceneryLength));
        foreach (float side in new[] { -1f, 1f })
        {
            string n = side < 0f ? "L" : "R";
            float x = side * (Layout.BeachX + 20f);
            Shapes.Plane(open, "Beach" + n, Palette.Sand, new Vector3(x, 0.05f, mid), new Vector2(40f, Layout.SceneryLength));
            Shapes.Plane(open, "Surf" + n, Palette.Foam.WithAlpha(1f), new Vector3(side * (Layout.BeachX + 0.3f), 0.03f, mid), new Vector2(1.2f, Layout.SceneryLength));
            // The lane's border: a rope threaded through drum floats just inside the beach, out of the boat's reach.
            for (int i = 0; i < 56; i++)
            {
                float z = -20f + i * 10f;
                Shapes.Cylinder(props.At(z), $"Float{n}{i}", i % 2 == 0 ? Palette.Coral : Palette.White, new Vector3(side * 27f, 0.2f, z), 0.8f, 0.7f, new Vector3(90f, 0f, 0f));
            }
            Shapes.Box(open, "Rope" + n, Palette.White, new Vector3(side * 27f, 0.2f, mid), new Vector3(0.08f, 0.06f, Layout.SceneryLength));
            for (int i = 0; i < 12; i++)
            {
                float z = -10f + i * 46f + (i % 3) * 7f;
                if (i % 2 == 0)
                    Props.PalmTree(props.At(z), new Vector3(side * (Layout.BeachX + 5f + (i % 4) * 2f), 0.05f, z), 4.5f + (i % 3) * 0.7f, side * -9f, $"Palm{n}{i}");
                if (i % 3 == 1)
                    Props.Umbrella(props.At(z + 12f), new Vector3(side * (Layout.BeachX + 3.5f), 0.05f, z + 12f), i % 2 == 0 ? Palette.Flamingo : Palette.Mint, 2.4f, 6f, $"Umbrella{n}{i}");
            }
        }
        // The scenery never moves: one draw per material (and stretch).
        StaticBatchingUtility.Combine(open.gameObject);
        props.Combine();
    }

    // ----- the boat and its riders -----

    private const string Figure = "Figure";

    private static BananaPlayerController BuildBoat(Transform parent, out AnimatorsController animators, out Transform left, out Transform right)
    {
        Transform t = Shapes.Node(parent, "Boat");
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        BoxCollider hull = t.gameObject.AddComponent<BoxCollider>();
        hull.isTrigger = true;
        hull.center = new Vector3(0f, 0.55f, 0f);
        hull.size = new Vector3(1.6f, 1.3f, 6f);
        t.gameObject.AddComponent<MeshesInteractionController>();

        Transform model = Shapes.Node(t, "Model");
        // The banana: a long yellow tube with its tips curling up, two side floats and a handle before each seat.
        Shapes.Capsule(model, "Banana", Palette.Lemon, new Vector3(0f, 0.5f, 0f), 1.15f, 5.4f, new Vector3(90f, 0f, 0f));
        Shapes.Capsule(model, "Nose", Palette.Lemon, new Vector3(0f, 0.85f, 2.75f), 0.85f, 1.6f, new Vector3(55f, 0f, 0f));
        Shapes.Cylinder(model, "NoseTip", Palette.Wood, new Vector3(0f, 1.28f, 3.2f), 0.32f, 0.3f, new Vector3(55f, 0f, 0f));
        Shapes.Capsule(model, "Tail", Palette.Lemon, new Vector3(0f, 0.7f, -2.8f), 0.8f, 1.2f, new Vector3(-60f, 0f, 0f));
        Shapes.Cylinder(model, "TailTip", Palette.LeafDark, new Vector3(0f, 1.02f, -3.15f), 0.3f, 0.25f, new Vector3(-60f, 0f, 0f));
        foreach (float side in new[] { -1f, 1f })
            Shapes.Capsule(model, side < 0f ? "FloatL" : "FloatR", Palette.Tangerine, new Vector3(side * 0.72f, 0.22f, -0.3f), 0.36f, 3.6f, new Vector3(90f, 0f, 0f));
        foreach ((string n, float z) in new[] { ("Handle0", 0.75f), ("Handle1", -0.85f) })
            Shapes.Torus(model, n, Palette.Ink, new Vector3(0f, 1.12f, z), 0.42f, 0.6f, new Vector3(90f, 0f, 0f));

        Animator duck = BuildDuck(model, new Vector3(0f, 0f, 1.55f));
        Animator front = BuildRider(model, "Rider0", Outfit.Tourist, new Vector3(0f, 0f, 0.1f));
        Animator back = BuildRider(model, "Rider1", Outfit.Purple, new Vector3(0f, 0f, -1.5f));
        Animator banana = StateMachines.Attach(model.gameObject, BananaStates());

        ParticleSystem wake = Wake(t, "BananaWake", new Vector3(0f, 0.15f, -3.1f), 26f, 0.4f);
        ParticleSystem spray = Wake(t, "DuckWake", new Vector3(0f, 0.2f, 2.8f), 18f, 0.3f);

        animators = t.gameObject.AddComponent<AnimatorsController>();
        animators._duckAnimator = duck;
        animators._bananaAnimator = banana;
        animators._childAnimators.Add(front);
        animators._childAnimators.Add(back);

        BananaPlayerController boat = t.gameObject.AddComponent<BananaPlayerController>();
        boat._playerBody = body;
        boat._bananaIdleWaterEffect = wake;
        boat._duckIdleWaterEffect = spray;
        left = Shapes.Node(t, "SteerLeft", new Vector3(-3.2f, 0.6f, 2f));
        right = Shapes.Node(t, "SteerRight", new Vector3(3.2f, 0.6f, 2f));
        return boat;
    }

    /// <summary>A rider's sensor: a kinematic body of its own (so the boat's coin sensor hears only the hull) with a trigger.</summary>
    private static Transform Sensor(Transform parent, string name, Vector3 position)
    {
        Transform t = Shapes.Node(parent, name, position);
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        t.gameObject.AddComponent<PlayerInteractionController>();
        return t;
    }

    private static Animator BuildDuck(Transform parent, Vector3 seat)
    {
        Transform t = Sensor(parent, "Duck", seat);
        t.gameObject.tag = PlayerInteractionController.DuckPlayerTag;
        SphereCollider sphere = t.gameObject.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.center = new Vector3(0f, 1.45f, 0.1f);
        sphere.radius = 0.65f;

        Transform m = Shapes.Node(t, "DuckModel", new Vector3(0f, 0.95f, 0f));
        Shapes.Sphere(m, "Body", Palette.White, new Vector3(0f, 0.45f, 0f), new Vector3(1.15f, 0.95f, 1.4f));
        Shapes.Sphere(m, "Tail", Palette.White, new Vector3(0f, 0.72f, -0.62f), new Vector3(0.45f, 0.4f, 0.45f));
        Shapes.Torus(m, "Ring", Palette.Coral, new Vector3(0f, 0.32f, 0f), 1.35f, 0.55f);
        Shapes.Sphere(m, "WingL", Palette.White, new Vector3(-0.55f, 0.52f, -0.05f), new Vector3(0.22f, 0.5f, 0.8f), new Vector3(0f, 0f, -12f));
        Shapes.Sphere(m, "WingR", Palette.White, new Vector3(0.55f, 0.52f, -0.05f), new Vector3(0.22f, 0.5f, 0.8f), new Vector3(0f, 0f, 12f));
        Transform head = Shapes.Node(m, "Head", new Vector3(0f, 1.15f, 0.38f));
        Shapes.Sphere(head, "Skull", Palette.White, Vector3.Zero, 0.78f);
        Shapes.Sphere(head, "Beak", Palette.Tangerine, new Vector3(0f, -0.08f, 0.42f), new Vector3(0.42f, 0.16f, 0.4f));
        Shapes.Sphere(head, "EyeL", Palette.Ink, new Vector3(-0.2f, 0.12f, 0.32f), 0.12f);
        Shapes.Sphere(head, "EyeR", Palette.Ink, new Vector3(0.2f, 0.12f, 0.32f), 0.12f);
        Shapes.Cone(head, "Cap", Palette.Sky, new Vector3(0f, 0.42f, 0f), 0.42f, 0.35f);
        return StateMachines.Attach(t.gameObject, DuckStates());
    }

    private static Animator BuildRider(Transform parent, string name, Outfit outfit, Vector3 seat)
    {
        Transform t = Sensor(parent, name, seat);
        CapsuleCollider capsule = t.gameObject.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.center = new Vector3(0f, 1.5f, 0f);
        capsule.radius = 0.36f;
        capsule.height = 1.3f;
        Transform figure = Shapes.Node(t, "Seat", new Vector3(0f, 0.55f, 0f));
        FigureRig rig = FigureRig.Build(outfit, figure, Figure);
        Shapes.Box(rig.Torso, "Vest", Palette.Coral, new Vector3(0f, 0.3f, 0f), new Vector3(0.52f, 0.36f, 0.52f));
        return StateMachines.Attach(figure.gameObject, RiderStates());
    }

    /// <summary>A wake behind (or a spray before) the boat: foam thrown up and out while the race runs.</summary>
    private static ParticleSystem Wake(Transform parent, string name, Vector3 position, float rate, float size)
    {
        ParticleSystem p = Shapes.Node(parent, name, position, new Vector3(-60f, 180f, 0f)).gameObject.AddComponent<ParticleSystem>();
        p.main.loop = true;
        p.main.duration = 1f;
        p.main.playOnAwake = false;
        p.main.startLifetime = new MinMaxCurve(0.5f, 0.9f);
        p.main.startSpeed = new MinMaxCurve(1.5f, 3f);
        p.main.startSize = new MinMaxCurve(size * 0.6f, size);
        p.main.startColor = Palette.Foam;
        p.main.gravityModifier = 0.6f;
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.main.maxParticles = 60;
        p.emission.rateOverTime = rate;
        p.shape.shapeType = ParticleSystemShapeType.Cone;
        p.shape.angle = 35f;
        p.shape.radius = 0.4f;
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = Gradient.FromTo(Color.white, new Color(1f, 1f, 1f, 0f));
        return p;
    }

    // ----- the riders' states -----

    private static AnimatorController BananaStates()
    {
        var idle = new AnimationClip("Banana_Idle", 2f, loop: true)
            .Position("", (0f, Vector3.Zero), (1f, new Vector3(0f, 0.07f, 0f)), (2f, Vector3.Zero))
            .Euler("", (0f, new Vector3(0f, 0f, -1.5f)), (1f, new Vector3(0f, 0f, 1.5f)), (2f, new Vector3(0f, 0f, -1.5f)));
        // Up the hill and off: the nose rises, the whole boat flies and lands with a bounce.
        var jump = new AnimationClip("Banana_Jump", 1f)
            .Position("", (0f, Vector3.Zero), (0.35f, new Vector3(0f, 1.5f, 0f)), (0.75f, new Vector3(0f, -0.15f, 0f)), (1f, Vector3.Zero))
            .Euler("", (0f, Vector3.Zero), (0.2f, new Vector3(-10f, 0f, 0f)), (0.6f, new Vector3(6f, 0f, 0f)), (1f, Vector3.Zero));
        // Into the obstacle: the banana rolls over on its side and settles low in the water.
        var fail = new AnimationClip("Banana_Fail", 1.2f)
            .Position("", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0.5f, 0f)), (1.2f, new Vector3(0.4f, -0.35f, 0f)))
            .Euler("", (0f, Vector3.Zero), (0.3f, new Vector3(-8f, 0f, 25f)), (0.8f, new Vector3(0f, 0f, 78f)), (1.2f, new Vector3(0f, 0f, 72f)));
        AnimatorController c = StateMachines.Build("Banana", false, idle, jump, fail);
        c.ThenPlay("Banana_Jump", "Banana_Idle");
        c.PlayOnTrigger("Jump", "Banana_Jump");
        c.PlayOnTrigger("Fail", "Banana_Fail");
        return c;
    }

    private static AnimatorController DuckStates()
    {
        const string m = "DuckModel", head = "DuckModel/Head";
        Vector3 rest = new(0f, 0.95f, 0f), headRest = new(0f, 1.15f, 0.38f);
        var idle = new AnimationClip("Duck_Idle", 1.6f, loop: true)
            .Position(m, (0f, rest))
            .Euler(m, (0f, Vector3.Zero), (0.8f, new Vector3(0f, 0f, 3f)), (1.6f, Vector3.Zero))
            .Position(head, (0f, headRest), (0.8f, headRest + new Vector3(0f, 0.06f, 0.04f)), (1.6f, headRest));
        var jump = new AnimationClip("Duck_Jump", 1f)
            .Position(m, (0f, rest), (0.4f, rest + new Vector3(0f, 0.7f, 0f)), (0.8f, rest), (1f, rest))
            .Euler(m, (0f, Vector3.Zero), (0.4f, new Vector3(-15f, 0f, 0f)), (1f, Vector3.Zero))
            .Euler("DuckModel/WingL", (0f, new Vector3(0f, 0f, -12f)), (0.2f, new Vector3(0f, 0f, -70f)), (0.4f, new Vector3(0f, 0f, -20f)),
                (0.6f, new Vector3(0f, 0f, -70f)), (1f, new Vector3(0f, 0f, -12f)))
            .Euler("DuckModel/WingR", (0f, new Vector3(0f, 0f, 12f)), (0.2f, new Vector3(0f, 0f, 70f)), (0.4f, new Vector3(0f, 0f, 20f)),
                (0.6f, new Vector3(0f, 0f, 70f)), (1f, new Vector3(0f, 0f, 12f)))
            .Position(head, (0f, headRest));
        // Thrown off: a backward somersault that ends beside the boat in the water.
        var fail = new AnimationClip("Duck_Fail", 1.3f)
            .Position(m, (0f, rest), (0.4f, rest + new Vector3(1f, 1.6f, -0.6f)), (1.3f, new Vector3(2.2f, -0.3f, -1.5f)))
            .Euler(m, (0f, Vector3.Zero), (0.4f, new Vector3(-140f, 0f, 30f)), (1.3f, new Vector3(-300f, 0f, 60f)))
            .Position(head, (0f, headRest));
        AnimatorController c = StateMachines.Build("Duck", false, idle, jump, fail);
        c.ThenPlay("Duck_Jump", "Duck_Idle");
        c.PlayOnTrigger("Jump", "Duck_Jump");
        c.PlayOnTrigger("Fail", "Duck_Fail");
        return c;
    }

    /// <summary>Astride the banana, legs out either side, hands on the handle in front.</summary>
    private static readonly RigPose Astride = RigPose.Stand with
    {
        HipL = new Vector3(-78f, 0f, -28f),
        HipR = new Vector3(-78f, 0f, 28f),
        ShoulderL = new Vector3(-62f, 0f, -6f),
        ShoulderR = new Vector3(-62f, 0f, 6f),
        Torso = new Vector3(12f, 0f, 0f),
    };

    private static AnimatorController RiderStates()
    {
        RigPose bounce = Astride with { Torso = new Vector3(18f, 0f, 0f), Head = new Vector3(-8f, 0f, 0f) };
        var idle = new AnimationClip("Idle", 0.8f, loop: true).Pose(0f, Astride, Figure).Pose(0.4f, bounce, Figure).Pose(0.8f, Astride, Figure);
        RigPose flail = Astride.Arms(new Vector3(0f, 0f, -150f), new Vector3(0f, 0f, 130f)) with { Torso = new Vector3(-25f, 0f, 10f), Head = new Vector3(-20f, 0f, 0f) };
        RigPose flail2 = Astride.Arms(new Vector3(0f, 0f, -120f), new Vector3(0f, 0f, 160f)) with { Torso = new Vector3(-30f, 0f, -10f), Head = new Vector3(-15f, 0f, 10f) };
        var fail = new AnimationClip(BananaRacersMiniGameManager.FailState, 0.6f, loop: true)
            .Pose(0f, flail, Figure).Pose(0.3f, flail2, Figure).Pose(0.6f, flail, Figure);
        RigPose cheer = Astride.Arms(new Vector3(0f, 0f, -165f), new Vector3(0f, 0f, 165f)) with { Torso = Vector3.Zero };
        RigPose cheer2 = Astride.Arms(new Vector3(-20f, 0f, -140f), new Vector3(-20f, 0f, 140f)) with { Torso = Vector3.Zero, Head = new Vector3(-12f, 0f, 0f) };
        var completed = new AnimationClip(BananaRacersMiniGameManager.CompletedState, 0.7f, loop: true)
            .Pose(0f, cheer, Figure).Pose(0.35f, cheer2, Figure).Pose(0.7f, cheer, Figure);
        return StateMachines.Build("Rider", false, idle, fail, completed);
    }

    // ----- the courses -----

    private static GameObject BuildCourse(Transform holder, string name, Course course)
    {
        Transform t = Shapes.Node(holder, name);
        Transform still = Shapes.Node(t, "Static");
        var stretches = new Stretches(still, Layout.StretchLength);
        Transform volumes = Shapes.Node(t, "Volumes");
        Transform coins = Shapes.Node(t, "Coins");
        int coin = 0;
        for (int i = 0; i < Layout.StartCoins; i++)
            Coin(coins, "Coin" + coin++, new Vector3(0f, 0f, Layout.StartCoinsFrom + i * Layout.CoinSpacing));
        for (int g = 0; g < course.Gates.Count; g++)
        {
            Gate gate = course.Gates[g];
            BuildGate(stretches.At(gate.Z), volumes, "Gate" + g, gate);
            for (int k = -2; k <= 1; k++) Coin(coins, "Coin" + coin++, new Vector3(gate.GapX, 0f, gate.Z + k * Layout.CoinSpacing));
        }
        for (int i = 0; i < course.Pieces.Count; i++)
        {
            (Piece piece, float x, float z) = course.Pieces[i];
            BuildPiece(stretches.At(z), volumes, piece + i.ToString(System.Globalization.CultureInfo.InvariantCulture), piece, new Vector3(x, 0f, z));
        }
        BuildFinish(stretches.At(course.FinishZ), volumes, course.FinishZ);
        stretches.Combine();
        return t.gameObject;
    }

    /// <summary>A trigger volume tagged for the riders' or the boat's sensors.</summary>
    private static void Volume(Transform parent, string name, string tag, Vector3 centre, Vector3 size)
    {
        Transform v = Shapes.Node(parent, name, centre);
        v.gameObject.tag = tag;
        BoxCollider box = v.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
    }

    private static void Obstacle(Transform volumes, string name, float x0, float x1, float z, float depth)
        => Volume(volumes, name, PlayerInteractionController.EnemyTag, new Vector3((x0 + x1) * 0.5f, Layout.ObstacleHeight * 0.5f - 0.5f, z),
            new Vector3(x1 - x0, Layout.ObstacleHeight + 1f, depth));

    /// <summary>A wall from one side to the gap and from the gap to the other side: striped tubes, or buoys on a rope.</summary>
    private static void BuildGate(Transform still, Transform volumes, string name, Gate gate)
    {
        Transform t = Shapes.Node(still, name, new Vector3(0f, 0f, gate.Z));
        float half = gate.Width * 0.5f;
        (float From, float To)[] walls = [(-Layout.WallReach, gate.GapX - half), (gate.GapX + half, Layout.WallReach)];
        foreach ((float from, float to) in walls)
        {
            if (to - from < 0.5f) continue;
            string n = from < gate.GapX ? "L" : "R";
            if (gate.Tubes)
            {
                int segments = Math.Max(1, (int)MathF.Round((to - from) / 3f));
                float length = (to - from) / segments;
                for (int s = 0; s < segments; s++)
                    Shapes.Capsule(t, $"Tube{n}{s}", s % 2 == 0 ? Palette.Coral : Palette.White, new Vector3(from + (s + 0.5f) * length, 0.35f, 0f),
                        0.9f, length + 0.4f, new Vector3(0f, 0f, 90f));
            }
            else
            {
                Shapes.Box(t, "Rope" + n, Palette.Ink, new Vector3((from + to) * 0.5f, 0.55f, 0f), new Vector3(to - from, 0.07f, 0.07f));
                int count = Math.Max(2, (int)MathF.Round((to - from) / 2.4f) + 1);
                for (int b = 0; b < count; b++)
                    Shapes.Sphere(t, $"Float{n}{b}", b % 2 == 0 ? Palette.Lemon : Palette.Tangerine, new Vector3(from + (to - from) * b / (count - 1), 0.4f, 0f), 0.95f);
            }
            // The gap's posts: a tall buoy at each end, easy to see from afar.
            float post = n == "L" ? to : from;
            if (MathF.Abs(post) < Layout.WallReach - 0.5f) TallBuoy(t, "Post" + n, new Vector3(post, 0f, 0f));
            Obstacle(volumes, $"{name}{n}", from, to, gate.Z, 1.6f);
        }
    }

    private static void TallBuoy(Transform parent, string name, Vector3 at)
    {
        Transform b = Shapes.Node(parent, name, at);
        Shapes.Cylinder(b, "Base", Palette.Coral, new Vector3(0f, 0.45f, 0f), 1.2f, 0.9f);
        Shapes.Cylinder(b, "Band", Palette.White, new Vector3(0f, 1.05f, 0f), 0.9f, 0.35f);
        Shapes.Cylinder(b, "Top", Palette.Coral, new Vector3(0f, 1.55f, 0f), 0.7f, 0.7f);
        Shapes.Cone(b, "Cap", Palette.Lemon, new Vector3(0f, 1.9f, 0f), 0.6f, 0.5f);
    }

    private static void BuildPiece(Transform still, Transform volumes, string name, Piece piece, Vector3 at)
    {
        Transform t = Shapes.Node(still, name, at);
        switch (piece)
        {
            case Piece.Buoy:
                TallBuoy(t, "Buoy", Vector3.Zero);
                Obstacle(volumes, name, at.X - 1f, at.X + 1f, at.Z, 1.6f);
                break;
            case Piece.Rocks:
                Shapes.Sphere(t, "RockA", Palette.Rock, new Vector3(-0.7f, 0.3f, 0f), new Vector3(2f, 1.8f, 1.8f), new Vector3(0f, 20f, 8f));
                Shapes.Sphere(t, "RockB", Palette.Rock, new Vector3(0.9f, 0.2f, 0.3f), new Vector3(1.5f, 1.3f, 1.5f), new Vector3(10f, 60f, 0f));
                Shapes.Sphere(t, "RockC", Palette.Rock, new Vector3(0.2f, 0.9f, -0.2f), new Vector3(1.1f, 1.2f, 1.1f));
                Shapes.Torus(t, "Foam", Palette.White, new Vector3(0f, 0.04f, 0f), 3.6f, 0.08f);
                Obstacle(volumes, name, at.X - 1.8f, at.X + 1.8f, at.Z, 2.4f);
                break;
            case Piece.Moored:
                // A small moored motorboat, side on to the course.
                Transform hull = Shapes.Node(t, "Hull", Vector3.Zero, new Vector3(0f, 90f, 0f));
                Shapes.Box(hull, "Body", Palette.White, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.9f, 4.4f));
                Shapes.Box(hull, "Stripe", Palette.Sky, new Vector3(0f, 0.55f, 0f), new Vector3(1.84f, 0.18f, 4.44f));
                Shapes.Sphere(hull, "Bow", Palette.White, new Vector3(0f, 0.45f, 2.2f), new Vector3(1.8f, 0.9f, 1.6f));
                Shapes.Box(hull, "Cabin", Palette.Sky, new Vector3(0f, 1.2f, -0.4f), new Vector3(1.4f, 0.7f, 1.6f));
                Shapes.Box(hull, "Window", Palette.Ink, new Vector3(0f, 1.25f, 0.42f), new Vector3(1.2f, 0.35f, 0.04f));
                Obstacle(volumes, name, at.X - 3.2f, at.X + 3.2f, at.Z, 2.2f);
                break;
            case Piece.Hill:
            case Piece.HillLong:
                float length = piece == Piece.Hill ? 4f : 9f;
                // A hump of water with a foam crest: the riders fly over it.
                Shapes.Sphere(t, "Hump", Palette.Sky, new Vector3(0f, -0.05f, 0f), new Vector3(6f, 0.9f, length));
                Shapes.Sphere(t, "Crest", Palette.White, new Vector3(0f, 0.32f, length * 0.12f), new Vector3(4.2f, 0.2f, length * 0.3f));
                Volume(volumes, name, piece == Piece.Hill ? PlayerInteractionController.HillTag : PlayerInteractionController.HillLongTag,
                    new Vector3(at.X, 1f, at.Z), new Vector3(6f, 3f, length));
                break;
        }
    }

    private static void BuildFinish(Transform still, Transform volumes, float z)
    {
        Transform t = Shapes.Node(still, "Finish", new Vector3(0f, 0f, z));
        foreach (float side in new[] { -1f, 1f })
            Shapes.Capsule(t, side < 0f ? "TowerL" : "TowerR", Palette.Coral, new Vector3(side * 24.5f, 4.5f, 0f), 2f, 9f);
        Shapes.Capsule(t, "Top", Palette.Lemon, new Vector3(0f, 9f, 0f), 1.8f, 51f, new Vector3(0f, 0f, 90f));
        for (int i = 0; i < 24; i++)
            for (int row = 0; row < 2; row++)
                Shapes.Box(t, $"Check{i}{row}", (i + row) % 2 == 0 ? Palette.Ink : Palette.White,
                    new Vector3(-23f + i * 2f, 7.6f - row * 1f, -0.3f), new Vector3(2f, 1f, 0.1f));
        Labels.Text(t, "Label", "FINISH", new Vector3(0f, 9f, -1f), 2.4f, Palette.White, shadow: Palette.Ink.WithAlpha(0.6f));
        Volume(volumes, "FinishLine", PlayerInteractionController.FinishLineTag, new Vector3(0f, 4f, z), new Vector3(60f, 10f, 2f));
    }

    /// <summary>A gold coin standing on the water, turning; collected, it jumps up and pops away.</summary>
    private static void Coin(Transform parent, string name, Vector3 at)
    {
        Transform t = Shapes.Node(parent, name, at);
        t.gameObject.tag = MeshesInteractionController.CoinTag;
        SphereCollider sphere = t.gameObject.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.center = new Vector3(0f, 1f, 0f);
        sphere.radius = 0.9f;
        Transform spin = Shapes.Node(t, "Spin", new Vector3(0f, 1f, 0f));
        Shapes.Cylinder(spin, "Face", Palette.Gold, Vector3.Zero, 1.1f, 0.16f, new Vector3(90f, 0f, 0f));
        Shapes.Cylinder(spin, "Mark", Palette.Tangerine, new Vector3(0f, 0f, -0.09f), 0.55f, 0.04f, new Vector3(90f, 0f, 0f));
        var turn = new AnimationClip("Coin_Idle", 1.6f, loop: true)
            .Euler("Spin", (0f, Vector3.Zero), (0.8f, new Vector3(0f, 180f, 0f)), (1.6f, new Vector3(0f, 360f, 0f)))
            .Scale("Spin", (0f, Vector3.One)).Position("Spin", (0f, new Vector3(0f, 1f, 0f)));
        var collected = new AnimationClip("Coin_Collected", 0.4f)
            .Position("Spin", (0f, new Vector3(0f, 1f, 0f)), (0.4f, new Vector3(0f, 2.6f, 0f)))
            .Scale("Spin", (0f, Vector3.One), (0.15f, new Vector3(1.3f)), (0.4f, Vector3.Zero));
        AnimatorController c = StateMachines.Build("Coin", false, turn, collected);
        c.PlayOnTrigger("Collected", "Coin_Collected");
        t.gameObject.AddComponent<GoldBehaviour>()._goldAnimator = StateMachines.Attach(t.gameObject, c);
    }
}
