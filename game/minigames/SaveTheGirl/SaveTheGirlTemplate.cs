using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Control;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Triggers;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl;

/// <summary>
/// Builds the SaveTheGirl template from the art kit: a fenced stretch of beach with the sea beyond, the boy (a
/// lifeguard, his body chasing the finger) near the front, the girl waving in her glowing circle, the finish circle
/// at the back with the pair's end pose and its confetti, the touch surface over the camera's view, the tutorial's
/// two drags, and three layouts of obstacles (sun loungers, windbreaks, sand castles, rocks, a paddling pool) parked
/// outside the template: the levels.
/// </summary>
public static class SaveTheGirlTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; the play area's floor at y = 0).</summary>
    public static class Layout
    {
        /// <summary>The fenced play area's half width (x) and its near and far ends (z).</summary>
        public const float HalfWidth = 4.6f, Near = -7.6f, Far = 7.6f;
        public static readonly Vector3 BoyStart = new(0f, 0f, -6f);
        public static readonly Vector3 GirlCircle = new(-2.3f, 0f, 0.2f);
        /// <summary>Where the girl runs to when the boy reaches her: behind him (his local space).</summary>
        public static readonly Vector3 GirlSpot = new(0.35f, 0f, -1.25f);
        public static readonly Vector3 FinishCircle = new(2.5f, 0f, 5.6f);
        public const float CircleRadius = 1.05f;
        public static readonly Vector3 CameraPos = new(0f, 19.5f, -15.8f);
        public static readonly Vector3 CameraLook = new(0f, 0f, 0.4f);
        public const float FieldOfView = 45f;
        /// <summary>The boy's glide once the finger stops (the body's drag), and his size for the walls.</summary>
        public const float BodyDrag = 5f, BodyRadius = 0.45f;
        /// <summary>The two characters are drawn this much larger than the kit's figures, to read well from above.</summary>
        public const float FigureScale = 1.3f;
    }

    /// <summary>An obstacle of a layout: what it is, where it stands and how it is turned.</summary>
    public enum Piece { Lounger, Windbreak, Castle, Rock, Pool, Umbrella }

    public readonly record struct Spot(Piece Kind, float X, float Z, float Yaw = 0f);

    /// <summary>The three layouts: a few things to walk round, two windbreaks to zigzag through, a crowded beach.</summary>
    [NoStaticReset("layout data nobody writes")]
    public static readonly IReadOnlyList<Spot[]> Layouts =
    [
        [new(Piece.Lounger, 1.6f, -2.6f, 90f), new(Piece.Umbrella, 3.1f, -1.2f), new(Piece.Castle, -0.6f, 3.2f), new(Piece.Rock, 0.8f, 1.5f)],
        [new(Piece.Windbreak, -2.2f, -2.8f), new(Piece.Windbreak, 1.0f, 3.1f), new(Piece.Rock, 3.3f, -3.4f), new(Piece.Castle, -3.3f, 5.2f)],
        [new(Piece.Pool, 0.6f, -1.2f), new(Piece.Castle, -1.4f, 3.4f), new(Piece.Lounger, 3.6f, 2.2f, 0f), new(Piece.Rock, -3.6f, -3.4f),
            new(Piece.Umbrella, -0.3f, 5.6f), new(Piece.Windbreak, 3.0f, -4.4f, 90f)],
    ];

    /// <summary>The registry line: "Na" to "Nc" play the three layouts; further ids of N are not levels of this kind.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.SaveTheGirl, Build, LevelVariants.Validate(Layouts.Count));

    private const string Figure = "Figure";

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        SaveTheGirlMiniGameManager manager = MiniGameManager.NewTemplate<SaveTheGirlMiniGameManager>(MiniGameTypes.SaveTheGirl);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        SaveTheGirlGameController controller = root.AddComponent<SaveTheGirlGameController>();
        manager.controller = controller;
        controller._manager = manager;
        controller._fingerTracking = root.AddComponent<FingerTracker>();
        EasyTutorialHandler tutorial = controller._tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, 90f);
        controller.miniGameCamera = camera;
        controller.miniGameCanvas = TapSurface.Build(r, camera, out InputContainer relay, "TapSurface");
        controller.inputContainer = relay;

        BuildBeach(r);
        Transform circles = Shapes.Node(r, "Circles");
        controller.targetCircleAnimator = [Circle<TargetTrigger>(circles, "GirlCircle", Layout.GirlCircle, Palette.Flamingo),
            Circle<FinishTrigger>(circles, "FinishCircle", Layout.FinishCircle, Palette.Go)];

        BuildBoy(r, camera, controller);
        BuildGirl(r, controller);
        // Her spot is right behind the boy, wherever he stands: from there she follows him, keeping behind him.
        controller.targetMovePos = Shapes.Node(controller.characterObject.transform, "GirlSpot", Layout.GirlSpot);

        // The end pose on the finish circle, facing the camera, with confetti over it.
        Transform pose = Shapes.Node(r, "EndPose", Layout.FinishCircle, new Vector3(0f, 180f, 0f));
        controller.parentPos = pose;
        controller.boyPos = Shapes.Node(pose, "BoyPos", new Vector3(0.45f, 0f, 0f));
        controller.girlPos = Shapes.Node(pose, "GirlPos", new Vector3(-0.45f, 0f, 0f), new Vector3(0f, 15f, 0f));
        ParticleSystem confetti = Particles.Confetti(r, "Confetti", Layout.FinishCircle + new Vector3(0f, 2.2f, 0f), 0.6f, 60, 1.6f,
            new MinMaxCurve(3f, 6f), new MinMaxCurve(0.12f, 0.22f), new MinMaxGradient(Palette.Lemon, Palette.Flamingo));
        controller.finishParticle = confetti.gameObject;

        Transform layouts = LevelLayouts.Holder("SaveTheGirl layouts");
        controller.levels = new GameObject[Layouts.Count];
        for (int i = 0; i < Layouts.Count; i++) controller.levels[i] = BuildLayout(layouts, i, Layouts[i]);

        Transform boyHand = Shapes.Node(r, "TutorialBoy", Layout.BoyStart + new Vector3(0f, 0.9f, 0f));
        Transform girlHand = Shapes.Node(r, "TutorialGirl", Layout.GirlCircle + new Vector3(0f, 0.2f, 0f));
        Transform finishHand = Shapes.Node(r, "TutorialFinish", Layout.FinishCircle + new Vector3(0f, 0.2f, 0f));
        tutorial.AddPhase(camera, HandActionTypes.Drag, boyHand, girlHand, LoopTypes.None, 1f);
        tutorial.AddPhase(camera, HandActionTypes.Drag, girlHand, finishHand, LoopTypes.None, 1f);
        return root;
    }

    // ----- the beach -----

    /// <summary>The sand, the sea beyond the far end, low fences along the sides (and the walls behind them), palms and beach huts.</summary>
    private static void BuildBeach(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Beach");
        Props.Shore(s, 16.2f);
        foreach (float x in new[] { -Layout.HalfWidth - 0.25f, Layout.HalfWidth + 0.25f })
        {
            string side = x < 0 ? "L" : "R";
            for (int i = 0; i <= 8; i++)
            {
                float z = Layout.Near + i * (Layout.Far - Layout.Near) / 8f;
                Shapes.Cylinder(s, $"Post{side}{i}", Palette.Wood, new Vector3(x, 0.35f, z), 0.16f, 0.7f);
            }
            Shapes.Box(s, "Rope" + side, Palette.White, new Vector3(x, 0.55f, 0f), new Vector3(0.05f, 0.05f, Layout.Far - Layout.Near));
            Shapes.Box(s, "Rope2" + side, Palette.White, new Vector3(x, 0.3f, 0f), new Vector3(0.05f, 0.05f, Layout.Far - Layout.Near));
        }
        // Beach huts along the far end.
        Color[] huts = [Palette.Coral, Palette.Sky, Palette.Lemon, Palette.Mint];
        for (int i = 0; i < huts.Length; i++)
        {
            Transform hut = Shapes.Node(s, "Hut" + i, new Vector3(-3.9f + i * 2.6f, 0f, Layout.Far + 1.4f));
            Shapes.Box(hut, "Walls", huts[i], new Vector3(0f, 0.9f, 0f), new Vector3(1.9f, 1.8f, 1.6f));
            Shapes.Box(hut, "Door", Palette.White, new Vector3(0f, 0.65f, -0.81f), new Vector3(0.6f, 1.2f, 0.02f));
            Shapes.Box(hut, "RoofL", Palette.White, new Vector3(-0.5f, 2.05f, 0f), new Vector3(1.2f, 0.12f, 1.8f), new Vector3(0f, 0f, 30f));
            Shapes.Box(hut, "RoofR", Palette.White, new Vector3(0.5f, 2.05f, 0f), new Vector3(1.2f, 0.12f, 1.8f), new Vector3(0f, 0f, -30f));
        }
        Props.PalmTree(s, new Vector3(-6.4f, 0f, 4f), 5f, 9f);
        Props.PalmTree(s, new Vector3(6.6f, 0f, 1f), 5.4f, -8f, "Palm2");
        Props.PalmTree(s, new Vector3(-6.8f, 0f, -6f), 4.4f, 6f, "Palm3");
        Props.PalmTree(s, new Vector3(6.3f, 0f, -7.5f), 4.6f, -6f, "Palm4");
        StaticBatchingUtility.Combine(s.gameObject);

        // The walls that keep the boy inside: the fences, the huts, the near end below the screen.
        ChaseArena.Walls(parent, Layout.HalfWidth, Layout.Near, Layout.Far);
    }

    /// <summary>A glowing circle with its trigger: a rim always there, its glow (a disc and a brighter rim) shown by "On" and hidden by "Off".</summary>
    private static Animator Circle<T>(Transform parent, string name, Vector3 at, Color color) where T : MonoBehaviour, new()
    {
        Transform t = Shapes.Node(parent, name, at);
        float d = Layout.CircleRadius * 2f;
        Shapes.Torus(t, "Rim", color.WithAlpha(0.55f), new Vector3(0f, 0.03f, 0f), d, 0.12f);
        Transform glow = Shapes.Node(t, "Glow");
        Shapes.Cylinder(glow, "Disc", color.WithAlpha(0.45f), new Vector3(0f, 0.02f, 0f), d * 0.92f, 0.02f);
        Shapes.Torus(glow, "Bright", color, new Vector3(0f, 0.05f, 0f), d * 1.02f, 0.14f);
        SphereCollider area = t.gameObject.AddComponent<SphereCollider>();
        area.isTrigger = true;
        area.radius = Layout.CircleRadius * 0.8f;
        area.center = new Vector3(0f, 0.5f, 0f);
        t.gameObject.AddComponent<T>();

        var off = new AnimationClip("Circle_Off", 0.3f).Active("Glow", (0f, false)).Scale("Glow", (0f, Vector3.One));
        var on = ClipLibrary.Pulse("Glow", "Circle_On", 1f, 0.08f).Active("Glow", (0f, true));
        var states = StateMachines.Build("Circle", false, off, on);
        states.PlayOnTrigger("On", "Circle_On");
        states.PlayOnTrigger("Off", "Circle_Off");
        return StateMachines.Attach(t.gameObject, states);
    }

    // ----- the two characters -----

    /// <summary>The boy: a lifeguard on a body that chases the finger (no gravity, no tipping over), with his sensor for the circles.</summary>
    private static void BuildBoy(Transform parent, Camera camera, SaveTheGirlGameController controller)
    {
        var spec = new ChaseArena.ChaserSpec(Outfit.Lifeguard, ClipLibrary.Idle("Boy_Idle", 2f), ClipLibrary.Run("Boy_Run", 0.5f),
            Layout.BodyRadius, 0.45f, Layout.BodyDrag, Layout.FigureScale);
        FingerChaseBody chase = ChaseArena.Chaser(parent, "Boy", Layout.BoyStart, camera, spec, out _, out AnimatorController states);
        states.PlayOnTrigger("Idle", "Boy_Idle");
        chase.gameObject.AddComponent<CharacterTrigger>();
        controller.characterRigidbody = chase.Body;
        controller.characterObject = chase.gameObject;
        controller.boy = chase.gameObject;
    }

    /// <summary>The girl in her circle: waving for help, then running ("Run"), dancing ("Dance"), and running along behind the boy once she follows him.</summary>
    private static void BuildGirl(Transform parent, SaveTheGirlGameController controller)
    {
        Transform t = Shapes.Node(parent, "Girl", Layout.GirlCircle, new Vector3(0f, 180f, 0f));
        FigureRig rig = FigureRig.Build(Outfit.Swimmer, t, Figure);
        rig.transform.localScale = new Vector3(Layout.FigureScale);
        var p = new RigPaths("");
        AnimationClip wave = new AnimationClip("Girl_Wave", 1f, loop: true)
            .Euler(p.ShoulderR, (0f, new Vector3(0f, 0f, 150f)), (0.5f, new Vector3(0f, 0f, 120f)), (1f, new Vector3(0f, 0f, 150f)))
            .Euler(p.ShoulderL, (0f, new Vector3(0f, 0f, -120f)), (0.5f, new Vector3(0f, 0f, -150f)), (1f, new Vector3(0f, 0f, -120f)))
            .Euler(p.Head, (0f, new Vector3(0f, 0f, 6f)), (0.5f, new Vector3(0f, 0f, -6f)), (1f, new Vector3(0f, 0f, 6f)));
        AnimationClip run = ClipLibrary.Run("Girl_Run", 0.45f);
        AnimationClip dance = ClipLibrary.Dance("Girl_Dance", 1.2f);
        AnimationClip follow = ClipLibrary.Run("Girl_Follow", 0.45f);
        var states = StateMachines.Build("Girl", false, wave, run, dance, follow);
        states.PlayOnTrigger("Run", "Girl_Run");
        states.PlayOnTrigger("Dance", "Girl_Dance");
        MovingFigure.Wire(states, "Girl_Dance", "Girl_Follow");
        Animator animator = StateMachines.Attach(rig.gameObject, states);
        // She runs along only once she follows the boy (switched on then).
        MovingFigure moving = rig.gameObject.AddComponent<MovingFigure>();
        moving.body = controller.characterRigidbody;
        moving.animator = animator;
        moving.enabled = false;

        controller.targetAnimator = animator;
        controller.targetObject = t.gameObject;
        controller.girl = t.gameObject;
    }

    // ----- a layout of obstacles -----

    private static GameObject BuildLayout(Transform holder, int index, Spot[] spots)
    {
        Transform t = Shapes.Node(holder, "Layout" + index);
        for (int i = 0; i < spots.Length; i++) BuildPiece(t, spots[i], i);
        StaticBatchingUtility.Combine(t.gameObject);
        return t.gameObject;
    }

    private static void BuildPiece(Transform parent, Spot spot, int index)
    {
        Transform t = Shapes.Node(parent, spot.Kind.ToString() + index, new Vector3(spot.X, 0f, spot.Z), new Vector3(0f, spot.Yaw, 0f));
        switch (spot.Kind)
        {
            case Piece.Lounger:
                ChaseArena.Lounger(t, index % 2 == 0 ? Palette.Sky : Palette.Flamingo);
                break;
            case Piece.Windbreak:
            {
                // A striped screen on poles, 4.4 long.
                for (int i = 0; i < 8; i++)
                    Shapes.Box(t, "Panel" + i, i % 2 == 0 ? Palette.Coral : Palette.White, new Vector3(-1.925f + i * 0.55f, 0.6f, 0f), new Vector3(0.55f, 0.9f, 0.05f));
                for (int i = 0; i < 5; i++)
                    Shapes.Cylinder(t, "Pole" + i, Palette.Wood, new Vector3(-2.2f + i * 1.1f, 0.6f, 0f), 0.08f, 1.2f);
                ChaseArena.Solid(t, new Vector3(4.5f, 1.2f, 0.4f), new Vector3(0f, 0.6f, 0f));
                break;
            }
            case Piece.Castle:
            {
                Props.SandCastle(t, Vector3.Zero, Palette.Brights[index % Palette.Brights.Length]);
                ChaseArena.Solid(t, new Vector3(1.5f, 1f, 1.5f), new Vector3(0f, 0.5f, 0f));
                break;
            }
            case Piece.Rock:
                ChaseArena.Rock(t);
                break;
            case Piece.Pool:
            {
                // A round paddling pool: an inflated ring with water inside.
                Shapes.Torus(t, "Ring", Palette.Sky, new Vector3(0f, 0.25f, 0f), 2.6f, 0.5f);
                Shapes.Cylinder(t, "Water", Palette.PoolFloor, new Vector3(0f, 0.12f, 0f), 2.2f, 0.2f);
                Shapes.Torus(t, "Stripe", Palette.White, new Vector3(0f, 0.36f, 0f), 2.3f, 0.12f);
                ChaseArena.Solid(t, new Vector3(2.5f, 0.6f, 2.5f), new Vector3(0f, 0.3f, 0f));
                break;
            }
            case Piece.Umbrella:
                ChaseArena.Umbrella(t, Palette.Tangerine);
                break;
        }
    }
}
