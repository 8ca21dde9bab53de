using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver.Triggers;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver;

/// <summary>
/// Builds the FlyBoardRiver template from the art kit: a river winding between sandy, grassy banks with palms, the
/// rider on a water-jet board over it, the rider's path and the camera's path behind it (both followed from percent 1
/// towards 0), the course along the path (gold rings, rock stacks, footbridges, a log jam, the finish arch and its
/// confetti), floating flamingos and gulls on posts that stir as the rider passes, the touch surface over the
/// camera's view and the two tutorial phases (a drag across, a drag down). Every place of the course is given by its
/// distance along the path and its offset in the rider's window (x across, y up from the path).
/// </summary>
public static class FlyBoardRiverTemplate
{
    public enum Piece
    {
        /// <summary>A gold ring the rider's feet pass through at the offset (it pays).</summary>
        Ring,
        /// <summary>A rock stack from the water up, across x ± 1.5.</summary>
        Pillar,
        /// <summary>A footbridge across the river whose deck and rail cover y - 0.5 to y + 1.5.</summary>
        Bridge,
        /// <summary>A jam of logs on the water, up to y = -1.5.</summary>
        Logs,
    }

    public static class Layout
    {
        /// <summary>The river's course: the rider's path from its start to its end, 4 above the water.</summary>
        public static readonly IReadOnlyList<Vector3> Course = Array.AsReadOnly(new Vector3[]
        {
            new(0f, 4f, 0f), new(0f, 4f, 25f), new(4f, 4f, 60f), new(12f, 4f, 100f), new(14f, 4f, 135f), new(6f, 4f, 170f),
            new(-6f, 4f, 205f), new(-12f, 4f, 240f), new(-8f, 4f, 270f), new(0f, 4f, 300f), new(4f, 4f, 320f),
        });
        public const float PathHeight = 4f;
        /// <summary>The ride's speed for the level indices 0, 1 and 2 (units a second along the path).</summary>
        public static readonly IReadOnlyList<int> Speeds = Array.AsReadOnly(new[] { 10, 12, 14 });
        public const float ControlLerpSensitivity = 6f;
        /// <summary>How far behind the rider the camera keeps (along the path) and how high above the path it rides.</summary>
        public const float CameraGap = 10f, CameraHeight = 3.2f, CameraPitch = 12f, FieldOfView = 60f, Far = 160f;
        /// <summary>The banks and the course are merged in stretches this long along the path, so those out of view are not drawn.</summary>
        public const float StretchLength = 60f;
        /// <summary>Half the river's width, and the width of the banks' sand and grass.</summary>
        public const float RiverHalf = 16f, SandWidth = 2f, GrassWidth = 30f;
        /// <summary>The finish's confetti and the finish line, by distance along the path.</summary>
        public const float FinishParticleAt = 275f, FinishLineAt = 288f;

        /// <summary>The course's pieces: distance along the path, x and y in the rider's window.</summary>
        public static readonly IReadOnlyList<(Piece Piece, float S, float X, float Y)> Pieces = Array.AsReadOnly(new[]
        {
            (Piece.Ring, 28f, 0f, 0f), (Piece.Ring, 45f, -3f, 1f), (Piece.Pillar, 58f, 2.5f, 0f), (Piece.Ring, 62f, -2.5f, 0f),
            (Piece.Ring, 78f, 3f, 2.5f), (Piece.Bridge, 95f, 0f, 0f), (Piece.Ring, 95f, 0f, 3f), (Piece.Ring, 112f, 3.5f, -1.5f),
            (Piece.Pillar, 125f, -2f, 0f), (Piece.Ring, 128f, 3f, 0f), (Piece.Logs, 145f, 0f, 0f), (Piece.Ring, 148f, -1f, 1.5f),
            (Piece.Pillar, 165f, 3f, 0f), (Piece.Pillar, 165f, -3.5f, 0f), (Piece.Ring, 165f, -0.3f, 0f), (Piece.Bridge, 185f, 0f, 3f),
            (Piece.Ring, 185f, 0f, -1.5f), (Piece.Ring, 202f, -4f, 2f), (Piece.Pillar, 218f, 0f, 0f), (Piece.Ring, 218f, 3.5f, 0.5f),
            (Piece.Bridge, 238f, 0f, 0.5f), (Piece.Ring, 238f, 0f, -2.6f), (Piece.Ring, 255f, 1f, 1f), (Piece.Ring, 268f, -2f, 2.5f),
        });

        /// <summary>Floating flamingos (x beside the path) and gulls on posts (x near a bank), by distance along the path.</summary>
        public static readonly IReadOnlyList<(float S, float X, bool Gull)> Decorations = Array.AsReadOnly(new[]
        {
            (40f, 8f, false), (70f, -11f, true), (105f, -8f, false), (140f, 11.5f, true), (178f, 8.5f, false), (210f, 11f, true),
            (250f, -8f, false), (262f, -11.5f, true),
        });

        /// <summary>The rider's capsule above its feet: how wide either side and how tall.</summary>
        public const float RiderRadius = 0.4f, RiderHeight = 1.8f;
    }

    /// <summary>The registry line: Da, Db and Dc ride at the three speeds (any further id of D wraps round them).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.FlyBoardRiver, Build, LevelVariants.Wrap(3));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        FlyboardMiniGameManager manager = MiniGameManager.NewTemplate<FlyboardMiniGameManager>(MiniGameTypes.FlyBoardRiver);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        FlyboardGameController controller = root.AddComponent<FlyboardGameController>();
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();
        manager.controller = controller;
        controller.miniGame = manager;
        controller.tutorialHandler = tutorial;
        controller.levelSpeeds = [.. Layout.Speeds];

        Spline path = Path(r, "RiderPath", Layout.Course);
        var course = new CourseFrame(path);
        Spline cameraPath = Path(r, "CameraPath", CameraPoints(course));

        SplineFollower cameraFollower = Follower(Shapes.Node(r, "CameraRig"), cameraPath,
            1.0 - (FlyboardGameController.RetryRiderPercent - FlyboardGameController.RetryCameraPercent));
        Camera camera = Shapes.Camera(cameraFollower.transform, Vector3.Zero, Vector3.UnitZ, Layout.FieldOfView, Layout.Far);
        camera.transform.localEulerAngles = new Vector3(Layout.CameraPitch, 0f, 0f);
        controller.miniGameCamera = camera;
        controller.miniGameCanvas = TapSurface.Build(r, camera, out InputContainer _, "InputArea");

        controller.playerCharacter = BuildRider(r, path, cameraFollower, controller, out Transform left, out Transform right, out Transform up, out Transform down);
        BuildRiver(r, course);
        BuildCourse(r, course, controller);
        tutorial.AddPhase(camera, HandActionTypes.Drag, left, right, LoopTypes.None);
        tutorial.AddPhase(camera, HandActionTypes.Drag, up, down, LoopTypes.None);
        return root;
    }

    // ----- the paths -----

    /// <summary>A path through <paramref name="course"/> (given from its start), its points stored from the end, so percent 1 is the start.</summary>
    private static Spline Path(Transform parent, string name, IReadOnlyList<Vector3> course)
    {
        Transform t = Shapes.Node(parent, name);
        Spline spline = t.gameObject.AddComponent<Spline>();
        spline.type = SplineType.CatmullRom;
        var points = new List<Vector3>(course);
        points.Reverse();
        spline.SetPoints(points);
        t.gameObject.AddComponent<SplineFixer>();
        return spline;
    }

    private static SplineFollower Follower(Transform t, Spline path, double start)
    {
        SplineFollower f = t.gameObject.AddComponent<SplineFollower>();
        f.spline = path;
        f.followMode = FollowMode.Uniform;
        f.direction = SplineDirection.Backward;
        f.followSpeed = 0f;
        f.startPercent = start;
        return f;
    }

    /// <summary>
    /// The camera's path: the rider's, <see cref="Layout.CameraHeight"/> higher and begun behind its start, so that the
    /// camera keeps <see cref="Layout.CameraGap"/> behind the rider at the start and after a second chance alike.
    /// </summary>
    private static List<Vector3> CameraPoints(CourseFrame course)
    {
        float lead = (float)(FlyboardGameController.RetryRiderPercent - FlyboardGameController.RetryCameraPercent) * course.Length;
        float back = Layout.CameraGap + lead;
        var points = new List<Vector3>();
        const int steps = 60;
        for (int i = 0; i <= steps; i++)
            points.Add(course.At(-back + course.Length * i / steps, 0f, Layout.CameraHeight));
        return points;
    }

    /// <summary>Places on the rider's path by distance from its start (before it, straight back along its first direction).</summary>
    private sealed class CourseFrame(Spline path)
    {
        public float Length { get; } = path.length;

        public Vector3 Forward(float s)
        {
            float a = Math.Clamp(s, 0f, Length - 0.5f);
            return Vector3.Normalize(Point(a + 0.5f) - Point(a));
        }

        private Vector3 Point(float s) => path.EvaluatePosition(1.0 - s / Length);

        /// <summary>The point <paramref name="x"/> across and <paramref name="y"/> up from the path at distance <paramref name="s"/>.</summary>
        public Vector3 At(float s, float x, float y)
        {
            Vector3 f = Forward(s), right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
            Vector3 centre = s < 0f ? Point(0f) + f * s : s > Length ? Point(Length) + f * (s - Length) : Point(s);
            return centre + right * x + Vector3.UnitY * y;
        }

        /// <summary>A node at distance <paramref name="s"/> on the path (y up from it), turned to the way the rider flies.</summary>
        public Transform Node(Transform parent, string name, float s, float x = 0f, float y = 0f)
        {
            Transform t = Shapes.Node(parent, name, At(s, x, y));
            t.rotation = Quaternion.LookRotation(Forward(s), Vector3.UnitY);
            return t;
        }
    }

    // ----- the rider -----

    private const string Figure = "Pose/Figure";

    private static PlayerCharacter BuildRider(Transform parent, Spline path, SplineFollower cameraFollower, FlyboardGameController controller,
        out Transform left, out Transform right, out Transform up, out Transform down)
    {
        Transform t = Shapes.Node(parent, "Rider");
        SplineFollower follower = Follower(t, path, 1.0);
        Transform target = Shapes.Node(t, "SteeringPoint");
        Transform model = Shapes.Node(t, "Model");
        model.gameObject.layer = FlyboardGameController.RiderLayer;
        Rigidbody body = model.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        CapsuleCollider capsule = model.gameObject.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = Layout.RiderRadius;
        capsule.height = Layout.RiderHeight;
        capsule.center = new Vector3(0f, Layout.RiderHeight * 0.5f, 0f);
        model.gameObject.AddComponent<PlayerTrigger>().controller = controller;

        Transform pose = Shapes.Node(model, "Pose");
        FigureRig.Build(Outfit.Lifeguard, pose, "Figure");
        // The board under the feet, its two nozzles and the jets of water that hold it up.
        Transform board = Shapes.Node(pose, "Board");
        Shapes.Box(board, "Deck", Palette.Ink, new Vector3(0f, -0.05f, 0f), new Vector3(0.75f, 0.1f, 1.1f));
        Shapes.Box(board, "Stripe", Palette.Lemon, new Vector3(0f, 0.005f, 0f), new Vector3(0.77f, 0.02f, 0.25f));
        foreach (float side in new[] { -1f, 1f })
        {
            string n = side < 0f ? "L" : "R";
            Shapes.Cylinder(board, "Nozzle" + n, Palette.Rock, new Vector3(side * 0.25f, -0.22f, -0.05f), 0.22f, 0.3f);
            Shapes.Cone(board, "Jet" + n, Palette.Foam.WithAlpha(0.6f), new Vector3(side * 0.25f, -1.95f, -0.05f), 0.8f, 3.2f);
        }
        Animator animator = StateMachines.Attach(model.gameObject, RiderStates());

        PlayerCharacter rider = t.gameObject.AddComponent<PlayerCharacter>();
        rider.splineFollower = follower;
        rider.cameraSplineFollower = cameraFollower;
        rider.characterModel = target;
        rider.realCharacterModel = model;
        rider.characterAnimator = animator;
        rider.controlLerpSensitivity = Layout.ControlLerpSensitivity;
        left = Shapes.Node(t, "HandLeft", new Vector3(-3f, 1.2f, 0f));
        right = Shapes.Node(t, "HandRight", new Vector3(3f, 1.2f, 0f));
        up = Shapes.Node(t, "HandUp", new Vector3(0f, 3.5f, 0f));
        down = Shapes.Node(t, "HandDown", new Vector3(0f, -0.6f, 0f));
        return rider;
    }

    /// <summary>Balanced on the board, arms out.</summary>
    private static readonly RigPose Balance = RigPose.Stand.Arms(new Vector3(0f, 0f, -70f), new Vector3(0f, 0f, 70f)) with
    {
        HipL = new Vector3(-8f, 0f, -6f),
        HipR = new Vector3(8f, 0f, 6f),
    };

    private static AnimatorController RiderStates()
    {
        var hover = new AnimationClip("Rider_Hover", 1.6f, loop: true)
            .Position("Pose", (0f, Vector3.Zero), (0.8f, new Vector3(0f, 0.15f, 0f)), (1.6f, Vector3.Zero))
            .Euler("Pose", (0f, Vector3.Zero))
            .Pose(0f, Balance, Figure).Pose(0.8f, Balance with { Torso = new Vector3(4f, 0f, 3f) }, Figure).Pose(1.6f, Balance, Figure);
        RigPose lean = Balance.Arms(new Vector3(-20f, 0f, -80f), new Vector3(-20f, 0f, 80f)) with { Torso = new Vector3(14f, 0f, 0f), Head = new Vector3(-10f, 0f, 0f) };
        var fly = new AnimationClip("Rider_Fly", 1f, loop: true)
            .Position("Pose", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0.1f, 0f)), (1f, Vector3.Zero))
            .Euler("Pose", (0f, new Vector3(8f, 0f, -3f)), (0.5f, new Vector3(8f, 0f, 3f)), (1f, new Vector3(8f, 0f, -3f)))
            .Pose(0f, lean, Figure).Pose(0.5f, lean with { Torso = new Vector3(18f, 0f, 0f) }, Figure).Pose(1f, lean, Figure);
        RigPose flail = Balance.Arms(new Vector3(0f, 0f, -160f), new Vector3(0f, 0f, 140f)) with { Torso = new Vector3(-25f, 0f, 0f), Head = new Vector3(-20f, 0f, 0f) };
        var fail = new AnimationClip("Rider_Fail", 1.2f)
            .Position("Pose", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0.4f, -0.5f)), (1.2f, new Vector3(0f, -0.6f, -1.4f)))
            .Euler("Pose", (0f, Vector3.Zero), (0.3f, new Vector3(-35f, 0f, 10f)), (1.2f, new Vector3(-80f, 0f, 25f)))
            .Pose(0f, flail, Figure).Pose(0.6f, flail.Arms(new Vector3(0f, 0f, -120f), new Vector3(0f, 0f, 165f)), Figure).Pose(1.2f, flail, Figure);
        AnimatorController c = StateMachines.Build("Rider", false, hover, fly, fail);
        c.PlayOnTrigger("Idle", "Rider_Fly");
        c.PlayOnTrigger("Fail", "Rider_Fail");
        return c;
    }

    // ----- the river -----

    private static void BuildRiver(Transform parent, CourseFrame course)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Vector3 mid = course.At(course.Length * 0.5f, 0f, -Layout.PathHeight);
        Shapes.Plane(s, "Water", Palette.Sea, new Vector3(mid.X, 0f, mid.Z), new Vector2(240f, course.Length + 200f));
        var banks = new Stretches(s, Layout.StretchLength);
        const float step = 12f;
        int i = 0;
        for (float d = -40f; d < course.Length + 60f; d += step, i++)
        {
            Transform seg = course.Node(banks.At(d), "Bank" + i, d + step * 0.5f, 0f, -Layout.PathHeight);
            foreach (float side in new[] { -1f, 1f })
            {
                string n = side < 0f ? "L" : "R";
                float sand = Layout.RiverHalf + Layout.SandWidth * 0.5f, grass = Layout.RiverHalf + Layout.SandWidth + Layout.GrassWidth * 0.5f;
                Shapes.Box(seg, "Sand" + n, Palette.Sand, new Vector3(side * sand, 0.1f, 0f), new Vector3(Layout.SandWidth + 0.6f, 0.4f, step + 2.5f));
                Shapes.Box(seg, "Grass" + n, i % 2 == 0 ? Palette.Leaf : Color.Lerp(Palette.LeafDark, Palette.Leaf, 0.6f),
                    new Vector3(side * grass, 0.25f, 0f), new Vector3(Layout.GrassWidth, 0.5f, step + 2.5f));
                // A palm on every fourth stretch of a bank, the two banks taking turns.
                if ((i + (side < 0f ? 0 : 2)) % 4 == 0)
                    Props.PalmTree(seg, new Vector3(side * (Layout.RiverHalf + 4.5f + (i % 3) * 2.5f), 0.5f, 0f), 4.6f + (i % 3) * 0.8f, side * -10f, "Palm" + n);
                else if (i % 3 == 0)
                    Shapes.Sphere(seg, "Rock" + n, Palette.Rock, new Vector3(side * (Layout.RiverHalf + 1.2f), 0.3f, 1.5f), new Vector3(1.6f, 1f, 1.3f));
            }
        }
        banks.Combine();
    }

    // ----- the course -----

    private static void BuildCourse(Transform parent, CourseFrame course, FlyboardGameController controller)
    {
        Transform still = Shapes.Node(parent, "Course");
        var stretches = new Stretches(still, Layout.StretchLength);
        Transform volumes = Shapes.Node(parent, "Volumes");
        for (int i = 0; i < Layout.Pieces.Count; i++)
        {
            (Piece piece, float s, float x, float y) = Layout.Pieces[i];
            string name = piece.ToString() + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Transform at = course.Node(stretches.At(s), name, s);
            switch (piece)
            {
                case Piece.Ring:
                    // The rider's feet at the offset: the ring round the middle of the body.
                    float c = y + Layout.RiderHeight * 0.5f;
                    Shapes.Torus(at, "Hoop", Palette.Gold, new Vector3(x, c, 0f), 2.4f, 0.12f, new Vector3(90f, 0f, 0f));
                    Shapes.Torus(at, "Glow", Palette.Lemon, new Vector3(x, c, 0.05f), 2.05f, 0.06f, new Vector3(90f, 0f, 0f));
                    Volume<ScoreTrigger>(volumes, course, name, s, new Vector3(x, c, 0f), new Vector3(2f, 2f, 0.8f));
                    break;
                case Piece.Pillar:
                    Pillar(at, x);
                    Volume<ObstacleTrigger>(volumes, course, name, s, new Vector3(x, 3f, 0f), new Vector3(3f, 16f, 3f));
                    break;
                case Piece.Bridge:
                    Bridge(at, y);
                    Volume<ObstacleTrigger>(volumes, course, name, s, new Vector3(0f, y + 0.5f, 0f), new Vector3(Layout.RiverHalf * 2f, 2f, 3f));
                    break;
                case Piece.Logs:
                    Logs(at);
                    Volume<ObstacleTrigger>(volumes, course, name, s, new Vector3(0f, -Layout.PathHeight + 1.25f, 0f), new Vector3(Layout.RiverHalf * 2f, 2.5f, 2.4f));
                    break;
            }
        }
        for (int i = 0; i < Layout.Decorations.Count; i++)
        {
            (float s, float x, bool gull) = Layout.Decorations[i];
            Decoration(parent, course, "Decoration" + i, s, x, gull);
        }
        Finish(stretches.At(Layout.FinishLineAt), volumes, course, controller);
        stretches.Combine();
    }

    /// <summary>A course volume across the path at <paramref name="s"/>, <paramref name="centre"/> in the rider's window.</summary>
    private static void Volume<T>(Transform parent, CourseFrame course, string name, float s, Vector3 centre, Vector3 size) where T : MonoBehaviour, new()
    {
        Transform t = course.Node(parent, name, s);
        BoxCollider box = t.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = centre;
        box.size = size;
        t.gameObject.AddComponent<T>();
    }

    private static void Pillar(Transform at, float x)
    {
        float water = -Layout.PathHeight;
        Shapes.Cylinder(at, "Base", Palette.Rock, new Vector3(x, water + 4f, 0f), 3f, 8f);
        Shapes.Cylinder(at, "Middle", Color.Lerp(Palette.Rock, Palette.White, 0.15f), new Vector3(x + 0.2f, water + 10f, 0.1f), 2.6f, 5f, new Vector3(0f, 30f, 3f));
        Shapes.Sphere(at, "Top", Palette.Rock, new Vector3(x + 0.1f, water + 12.8f, 0f), new Vector3(2.6f, 1.4f, 2.6f));
        Shapes.Sphere(at, "Moss", Palette.Leaf, new Vector3(x + 0.1f, water + 13.4f, 0f), new Vector3(2f, 0.6f, 2f));
        Shapes.Torus(at, "Foam", Palette.White, new Vector3(x, water + 0.05f, 0f), 3.8f, 0.08f);
    }

    private static void Bridge(Transform at, float y)
    {
        float span = Layout.RiverHalf * 2f + 2f;
        Shapes.Box(at, "Deck", Palette.Wood, new Vector3(0f, y - 0.25f, 0f), new Vector3(span, 0.5f, 2.6f));
        foreach (float z in new[] { -1.2f, 1.2f })
        {
            Shapes.Box(at, z < 0f ? "RailNear" : "RailFar", Palette.White, new Vector3(0f, y + 1.1f, z), new Vector3(span, 0.14f, 0.14f));
            for (int k = 0; k < 9; k++)
                Shapes.Box(at, $"Post{(z < 0f ? "N" : "F")}{k}", Palette.White, new Vector3(-span * 0.5f + 0.5f + k * (span - 1f) / 8f, y + 0.55f, z), new Vector3(0.14f, 1.1f, 0.14f));
        }
        foreach (float x in new[] { -Layout.RiverHalf + 1f, Layout.RiverHalf - 1f })
        {
            float h = y + Layout.PathHeight;
            Shapes.Box(at, x < 0f ? "LegL" : "LegR", Palette.Wood, new Vector3(x, y - h * 0.5f, 0f), new Vector3(0.8f, h, 0.8f));
        }
    }

    private static void Logs(Transform at)
    {
        float water = -Layout.PathHeight;
        float width = Layout.RiverHalf * 2f;
        Shapes.Cylinder(at, "LogA", Palette.Wood, new Vector3(0f, water + 0.45f, -0.5f), 0.9f, width, new Vector3(0f, 0f, 90f));
        Shapes.Cylinder(at, "LogB", Palette.Trunk, new Vector3(0.5f, water + 0.5f, 0.5f), 0.9f, width - 1f, new Vector3(0f, 8f, 90f));
        Shapes.Cylinder(at, "LogC", Palette.TrunkDark, new Vector3(-0.3f, water + 1.25f, 0f), 0.85f, width - 2f, new Vector3(0f, -4f, 90f));
        Shapes.Cylinder(at, "LogD", Palette.Wood, new Vector3(0.2f, water + 2f, 0.1f), 0.8f, width - 6f, new Vector3(0f, 3f, 90f));
        Shapes.Box(at, "Flag", Palette.Stop, new Vector3(4f, water + 3.2f, 0f), new Vector3(0.05f, 0.6f, 0.9f));
        Shapes.Cylinder(at, "FlagPole", Palette.White, new Vector3(4f, water + 2.6f, 0f), 0.08f, 1.8f);
    }

    /// <summary>A floating flamingo that bobs and turns, or a gull on a post that flaps, as the rider passes (its volume spans the window).</summary>
    private static void Decoration(Transform parent, CourseFrame course, string name, float s, float x, bool gull)
    {
        Transform t = course.Node(parent, name, s);
        Transform model = Shapes.Node(t, "Model", new Vector3(x, -Layout.PathHeight, 0f));
        AnimationClip idle, play;
        if (gull)
        {
            Shapes.Cylinder(model, "Post", Palette.Wood, new Vector3(0f, 1.2f, 0f), 0.35f, 2.4f);
            Transform bird = Shapes.Node(model, "Bird", new Vector3(0f, 2.55f, 0f));
            Shapes.Sphere(bird, "Body", Palette.White, Vector3.Zero, new Vector3(0.4f, 0.35f, 0.7f));
            Shapes.Sphere(bird, "Head", Palette.White, new Vector3(0f, 0.22f, 0.3f), 0.26f);
            Shapes.Cone(bird, "Beak", Palette.Tangerine, new Vector3(0f, 0.2f, 0.5f), 0.08f, 0.18f, new Vector3(90f, 0f, 0f));
            Shapes.Box(bird, "WingL", Color.Lerp(Palette.Rock, Palette.White, 0.5f), new Vector3(-0.3f, 0.05f, 0f), new Vector3(0.45f, 0.05f, 0.4f));
            Shapes.Box(bird, "WingR", Color.Lerp(Palette.Rock, Palette.White, 0.5f), new Vector3(0.3f, 0.05f, 0f), new Vector3(0.45f, 0.05f, 0.4f));
            Vector3 perch = new(0f, 2.55f, 0f);
            idle = new AnimationClip("Gull_Idle", 2f, loop: true)
                .Position("Model/Bird", (0f, perch)).Euler("Model/Bird", (0f, Vector3.Zero), (1f, new Vector3(0f, 20f, 0f)), (2f, Vector3.Zero))
                .Euler("Model/Bird/WingL", (0f, Vector3.Zero)).Euler("Model/Bird/WingR", (0f, Vector3.Zero));
            play = new AnimationClip("Gull_Flap", 1.2f)
                .Position("Model/Bird", (0f, perch), (0.6f, perch + new Vector3(0f, 1.4f, 0f)), (1.2f, perch))
                .Euler("Model/Bird/WingL", (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0f, -60f)), (0.3f, new Vector3(0f, 0f, 30f)), (0.45f, new Vector3(0f, 0f, -60f)),
                    (0.6f, new Vector3(0f, 0f, 30f)), (0.9f, new Vector3(0f, 0f, -40f)), (1.2f, Vector3.Zero))
                .Euler("Model/Bird/WingR", (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0f, 60f)), (0.3f, new Vector3(0f, 0f, -30f)), (0.45f, new Vector3(0f, 0f, 60f)),
                    (0.6f, new Vector3(0f, 0f, -30f)), (0.9f, new Vector3(0f, 0f, 40f)), (1.2f, Vector3.Zero));
        }
        else
        {
            model.localScale = new Vector3(1.8f);
            Transform bird = Shapes.Node(model, "Float");
            Shapes.Torus(bird, "Ring", Palette.Flamingo, new Vector3(0f, 0.25f, 0f), 1.9f, 0.6f);
            Shapes.Capsule(bird, "Neck", Palette.Flamingo, new Vector3(0f, 1.05f, 0.75f), 0.3f, 1.5f, new Vector3(-10f, 0f, 0f));
            Shapes.Sphere(bird, "Head", Palette.Flamingo, new Vector3(0f, 1.85f, 0.9f), 0.45f);
            Shapes.Cone(bird, "Beak", Palette.Ink, new Vector3(0f, 1.75f, 1.2f), 0.18f, 0.3f, new Vector3(110f, 0f, 0f));
            idle = new AnimationClip("Flamingo_Idle", 2.4f, loop: true)
                .Position("Model/Float", (0f, Vector3.Zero), (1.2f, new Vector3(0f, 0.08f, 0f)), (2.4f, Vector3.Zero))
                .Euler("Model/Float", (0f, Vector3.Zero), (1.2f, new Vector3(3f, 0f, 2f)), (2.4f, Vector3.Zero));
            play = new AnimationClip("Flamingo_Spin", 1.4f)
                .Position("Model/Float", (0f, Vector3.Zero), (0.3f, new Vector3(0f, -0.25f, 0f)), (0.7f, new Vector3(0f, 0.2f, 0f)), (1.4f, Vector3.Zero))
                .Euler("Model/Float", (0f, Vector3.Zero), (0.7f, new Vector3(0f, 180f, 8f)), (1.4f, new Vector3(0f, 360f, 0f)));
        }
        AnimatorController c = StateMachines.Build(gull ? "Gull" : "Flamingo", false, idle, play);
        c.ThenPlay(play.name, idle.name);
        StateMachines.Attach(t.gameObject, c);
        BoxCollider box = t.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 1f, 0f);
        box.size = new Vector3(Layout.RiverHalf * 2f, 12f, 2f);
        CollideAnimationScript script = t.gameObject.AddComponent<CollideAnimationScript>();
        script.AnimationName = play.name;
        script.NotInterruptibleAnimations = [play.name];
        script.CollisionLayerIndex = FlyboardGameController.RiderLayer;
    }

    /// <summary>The finish arch across the river, its line, and the confetti let off just before it.</summary>
    private static void Finish(Transform still, Transform volumes, CourseFrame course, FlyboardGameController controller)
    {
        Transform t = course.Node(still, "Finish", Layout.FinishLineAt);
        float water = -Layout.PathHeight;
        foreach (float side in new[] { -1f, 1f })
            Shapes.Capsule(t, side < 0f ? "TowerL" : "TowerR", Palette.Coral, new Vector3(side * 8f, water + 6f, 0f), 1.6f, 12f);
        Shapes.Capsule(t, "Top", Palette.Lemon, new Vector3(0f, water + 12f, 0f), 1.5f, 17.5f, new Vector3(0f, 0f, 90f));
        for (int i = 0; i < 12; i++)
            for (int row = 0; row < 2; row++)
                Shapes.Box(t, $"Check{i}{row}", (i + row) % 2 == 0 ? Palette.Ink : Palette.White,
                    new Vector3(-6.6f + i * 1.2f, water + 10.8f - row * 0.8f, -0.2f), new Vector3(1.2f, 0.8f, 0.1f));
        Labels.Text(t, "Label", "FINISH", new Vector3(0f, water + 12f, -0.9f), 1.6f, Palette.White, shadow: Palette.Ink.WithAlpha(0.6f));
        Vector3 window = new(0f, 1f, 0f), size = new(16f, 14f, 1f);
        Volume<FinishLineTrigger>(volumes, course, "FinishLine", Layout.FinishLineAt, window, size);
        Volume<FinishParticleTrigger>(volumes, course, "FinishParticle", Layout.FinishParticleAt, window, size);

        Transform confetti = course.Node(volumes, "Confetti", Layout.FinishLineAt, 0f, 6f);
        ParticleSystem p = Particles.Burst(confetti, "Burst", 90, 2.2f, new MinMaxCurve(5f, 10f), new MinMaxCurve(0.2f, 0.4f),
            new MinMaxGradient(Palette.Coral, Palette.Lemon));
        p.main.gravityModifier = 0.5f;
        p.main.playOnAwake = true;
        p.shape.shapeType = ParticleSystemShapeType.Sphere;
        p.shape.radius = 3f;
        confetti.gameObject.SetActive(false);
        controller.finishParticle = confetti.gameObject;
    }
}
