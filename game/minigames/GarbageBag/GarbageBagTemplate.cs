using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Control;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.MiniGame_GarbageBag;

/// <summary>
/// Builds the GarbageBag template from the art kit: a stretch of beach between low dunes with the sea beyond, the
/// walker (his body chasing the finger, the garbage bag of three bones over his shoulder), the confetti that slides
/// in at the win, the touch surface over the camera's view, the tutorial's two drags, and three levels of rubbish
/// (bottles, cans, cups, paper, pizza boxes, banana peels; a few things to walk round) parked outside the template.
/// The play area is centred on z = 32, where the win's confetti ends up.
/// </summary>
public static class GarbageBagTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; the floor at y = 0).</summary>
    public static class Layout
    {
        public const float CentreZ = GarbageBagController.DoneZ;
        /// <summary>The play area's half width (x) and its near and far ends (z).</summary>
        public const float HalfWidth = 4.4f, Near = CentreZ - 7.4f, Far = CentreZ + 7f;
        public static readonly Vector3 WalkerStart = new(0f, 0f, Near + 1.6f);
        public static readonly Vector3 CameraPos = new(0f, 19f, CentreZ - 15.8f);
        public static readonly Vector3 CameraLook = new(0f, 0f, CentreZ + 0.3f);
        public const float FieldOfView = 45f;
        public const float BodyDrag = 5f, BodyRadius = 0.45f, FigureScale = 1.3f;
        /// <summary>How far the walker reaches for an item (his sensor), and an item's own size for it.</summary>
        public const float Reach = 0.6f, ItemRadius = 0.5f;
        /// <summary>The rubbish is drawn this much larger than life, to read well from above.</summary>
        public const float ItemScale = 1.7f;
        /// <summary>Where the win's confetti starts, before it slides to <see cref="CentreZ"/>.</summary>
        public static readonly Vector3 DoneStart = new(0f, 3f, Near - 2f);
    }

    public enum Rubbish { Bottle, Can, Cup, Paper, PizzaBox, Peel }

    public enum Obstacle { Lounger, Umbrella, Rock }

    public readonly record struct ItemSpot(Rubbish Kind, float X, float Z, float Yaw = 0f);

    public readonly record struct ObstacleSpot(Obstacle Kind, float X, float Z, float Yaw = 0f);

    /// <summary>A level: its rubbish (positions from the play area's centre), how many of them win, and what stands about.</summary>
    public sealed record LevelSpec(ItemSpot[] Items, int ItemCount, ObstacleSpot[] Obstacles);

    [NoStaticReset("level data nobody writes")]
    public static readonly IReadOnlyList<LevelSpec> Levels =
    [
        new([new(Rubbish.Can, -1.2f, -3.2f), new(Rubbish.Bottle, 1.4f, -2f, 40f), new(Rubbish.Paper, -2.2f, 0f), new(Rubbish.Cup, 0.6f, 0.8f),
                new(Rubbish.PizzaBox, 2.6f, 2.6f, 20f), new(Rubbish.Peel, -1f, 3.4f)],
            6, [new(Obstacle.Umbrella, 3f, -4.5f)]),
        new([new(Rubbish.Bottle, -2.8f, -3.6f, -30f), new(Rubbish.Can, 0.4f, -2.8f), new(Rubbish.Cup, 2.8f, -1.6f), new(Rubbish.Paper, -0.8f, -0.6f),
                new(Rubbish.Peel, 1.8f, 0.8f), new(Rubbish.PizzaBox, -3.4f, 0.8f, -15f), new(Rubbish.Can, 0.2f, 2.6f), new(Rubbish.Bottle, 3.2f, 3.8f, 70f),
                new(Rubbish.Paper, -1.6f, 4.6f)],
            8, [new(Obstacle.Lounger, -1.8f, 1.9f, 90f), new(Obstacle.Rock, 1.6f, -0.6f)]),
        new([new(Rubbish.Can, -3.2f, -4.6f), new(Rubbish.Paper, -0.4f, -4f), new(Rubbish.Bottle, 2.6f, -3.6f, 10f), new(Rubbish.Cup, -2f, -2f),
                new(Rubbish.Peel, 0.9f, -1.6f), new(Rubbish.PizzaBox, 3.4f, -0.2f, 35f), new(Rubbish.Can, -3.4f, 0.4f), new(Rubbish.Bottle, -0.6f, 1f, -60f),
                new(Rubbish.Paper, 2f, 1.8f), new(Rubbish.Cup, -2.4f, 3.4f), new(Rubbish.Peel, 0.1f, 4.7f), new(Rubbish.Can, 3.2f, 4.8f)],
            10, [new(Obstacle.Lounger, 1.4f, 3.2f, 0f), new(Obstacle.Rock, -1.2f, -0.4f), new(Obstacle.Umbrella, 1.6f, 0f)]),
    ];

    /// <summary>The registry line: "Ta" to "Tc" play the three levels; further ids of T are not levels of this kind.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.GarbageBag, Build, LevelVariants.Validate(Levels.Count));

    [NoStaticReset("a colour nobody writes")]
    private static readonly Color BagColour = new(0.2f, 0.24f, 0.32f);

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        GarbageBagMiniGameManager manager = MiniGameManager.NewTemplate<GarbageBagMiniGameManager>(MiniGameTypes.GarbageBag);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        GarbageBagController controller = root.AddComponent<GarbageBagController>();
        manager.controller = controller;
        controller._manager = manager;
        root.AddComponent<FingerTracker>();
        EasyTutorialHandler tutorial = controller._tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, 90f);
        controller.miniGameCamera = camera;
        controller.miniGameCanvas = TapSurface.Build(r, camera, out InputContainer relay, "TapSurface");
        controller.inputContainer = relay;

        BuildBeach(r);
        controller._walker = BuildWalker(r, camera);

        ParticleSystem confetti = Particles.Confetti(r, "Done", Layout.DoneStart, 0.8f, 70, 1.8f, new MinMaxCurve(3f, 6.5f), new MinMaxCurve(0.12f, 0.24f),
            new MinMaxGradient(Palette.Lemon, Palette.Mint));
        confetti.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        controller.doneParticle = confetti.gameObject;

        Transform holder = LevelLayouts.Holder("GarbageBag levels");
        controller.levels = new GameObject[Levels.Count];
        for (int i = 0; i < Levels.Count; i++) controller.levels[i] = BuildLevel(holder, i, Levels[i]);

        Transform from = Shapes.Node(r, "TutorialFrom", Layout.WalkerStart + new Vector3(0f, 0.9f, 0f));
        Transform left = Shapes.Node(r, "TutorialLeft", new Vector3(-1.6f, 0.3f, Layout.CentreZ - 2.6f));
        Transform right = Shapes.Node(r, "TutorialRight", new Vector3(1.6f, 0.3f, Layout.CentreZ - 0.6f));
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, left, LoopTypes.None, 1f);
        tutorial.AddPhase(camera, HandActionTypes.Drag, left, right, LoopTypes.None, 1f);
        return root;
    }

    // ----- the beach -----

    /// <summary>The sand, dunes with grass along the sides, the sea beyond, a litter bin and palms; walls keep the walker in.</summary>
    private static void BuildBeach(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Beach");
        float z = Layout.CentreZ;
        Props.Shore(s, Layout.Far + 1.6f);
        foreach (float x in new[] { -Layout.HalfWidth - 1.1f, Layout.HalfWidth + 1.1f })
        {
            string side = x < 0 ? "L" : "R";
            for (int i = 0; i < 6; i++)
            {
                float dz = Layout.Near + 1f + i * 2.6f;
                Shapes.Sphere(s, $"Dune{side}{i}", Palette.SandShade, new Vector3(x + (i % 2) * 0.3f * MathF.Sign(x), 0f, dz), new Vector3(2.2f, 0.8f, 3f));
                for (int g = 0; g < 3; g++)
                    Shapes.Cone(s, $"Grass{side}{i}{g}", Palette.Leaf, new Vector3(x + (g - 1) * 0.35f, 0.45f, dz + (g - 1) * 0.5f), 0.16f, 0.6f, new Vector3(0f, 0f, (g - 1) * 15f));
            }
        }
        Transform bin = Shapes.Node(s, "Bin", new Vector3(-Layout.HalfWidth + 0.4f, 0f, Layout.Far - 0.5f));
        Shapes.Cylinder(bin, "Can", Palette.Green, new Vector3(0f, 0.5f, 0f), 0.7f, 1f);
        Shapes.Cylinder(bin, "Lid", Palette.Lime, new Vector3(0f, 1.04f, 0f), 0.78f, 0.08f);
        Shapes.Box(bin, "Sign", Palette.White, new Vector3(0f, 0.55f, -0.36f), new Vector3(0.3f, 0.3f, 0.02f));
        Props.PalmTree(s, new Vector3(-6.6f, 0f, z + 3f), 5f, 9f);
        Props.PalmTree(s, new Vector3(6.8f, 0f, z + 0.5f), 5.4f, -8f, "Palm2");
        Props.PalmTree(s, new Vector3(-6.9f, 0f, z - 6f), 4.4f, 6f, "Palm3");
        Props.Umbrella(s, new Vector3(5.8f, 0f, z - 5f), Palette.Coral, 2.4f, -6f, "Umbrella");
        StaticBatchingUtility.Combine(s.gameObject);

        ChaseArena.Walls(parent, Layout.HalfWidth, Layout.Near, Layout.Far);
    }

    // ----- the walker and his bag -----

    private static FingerChaseBody BuildWalker(Transform parent, Camera camera)
    {
        var spec = new ChaseArena.ChaserSpec(Outfit.Green, ClipLibrary.Idle("Walker_Idle", 2f), ClipLibrary.Walk("Walker_Walk", 0.6f, 34f),
            Layout.BodyRadius, Layout.Reach, Layout.BodyDrag, Layout.FigureScale);
        FingerChaseBody chase = ChaseArena.Chaser(parent, "Walker", Layout.WalkerStart, camera, spec, out _, out _);
        Transform t = chase.transform;

        // The bag over his shoulder: three bones swell with the fill; its mouth is where the rubbish goes.
        Transform bag = Shapes.Node(t, "Bag", new Vector3(0.42f, 1.35f, -0.45f));
        var bones = new GameObject[3];
        (float y, float d)[] parts = [(0f, 0.62f), (0.3f, 0.52f), (0.55f, 0.34f)];
        for (int i = 0; i < bones.Length; i++)
        {
            Transform bone = Shapes.Node(bag, "Bone" + i, new Vector3(0f, parts[i].y, 0f));
            Shapes.Sphere(bone, "Skin", BagColour, Vector3.Zero, new Vector3(parts[i].d, parts[i].d * 0.9f, parts[i].d));
            bones[i] = bone.gameObject;
        }
        Shapes.Cylinder(bag, "Tie", Palette.Lemon, new Vector3(0f, 0.74f, 0f), 0.12f, 0.08f);
        Transform mouth = Shapes.Node(bag, "Mouth", new Vector3(0f, 0.8f, 0f));
        var bagStates = StateMachines.Build("Bag", false, new AnimationClip("Bag_Idle", 1f, loop: true).Scale("", (0f, Vector3.One)),
            ClipLibrary.Squash("", "Bag_Collect", 0.25f, 0.15f));
        bagStates.ThenPlay("Bag_Collect", "Bag_Idle");
        bagStates.PlayOnTrigger("Collect", "Bag_Collect");

        PlayerCharacter player = t.gameObject.AddComponent<PlayerCharacter>();
        player.collectPosition = mouth;
        player.collectAnimator = StateMachines.Attach(bag.gameObject, bagStates);
        player.bagBones = bones;
        return chase;
    }

    // ----- a level -----

    private static GameObject BuildLevel(Transform holder, int index, LevelSpec spec)
    {
        Transform t = Shapes.Node(holder, "Level" + index);
        Level level = t.gameObject.AddComponent<Level>();
        level.itemCount = spec.ItemCount;
        Transform props = Shapes.Node(t, "Props");
        for (int i = 0; i < spec.Obstacles.Length; i++) BuildObstacle(props, spec.Obstacles[i], i);
        StaticBatchingUtility.Combine(props.gameObject);
        for (int i = 0; i < spec.Items.Length; i++) level.itemsRemaining.Add(BuildItem(t, spec.Items[i], i));
        return t.gameObject;
    }

    private static void BuildObstacle(Transform parent, ObstacleSpot spot, int index)
    {
        Transform t = Shapes.Node(parent, spot.Kind.ToString() + index, new Vector3(spot.X, 0f, Layout.CentreZ + spot.Z), new Vector3(0f, spot.Yaw, 0f));
        switch (spot.Kind)
        {
            case Obstacle.Lounger:
                ChaseArena.Lounger(t, index % 2 == 0 ? Palette.Mint : Palette.Coral);
                break;
            case Obstacle.Umbrella:
                ChaseArena.Umbrella(t, Palette.Sky);
                break;
            default:
                ChaseArena.Rock(t);
                break;
        }
    }

    /// <summary>
    /// A piece of rubbish: its trigger, its model under "Model", a yellow ring under it shown while it blinks, and its
    /// states: at rest, and "Indicate" (blinking, with a hop) once it is one of the last two.
    /// </summary>
    private static CollectibleTrigger BuildItem(Transform parent, ItemSpot spot, int index)
    {
        Transform t = Shapes.Node(parent, spot.Kind.ToString() + index, new Vector3(spot.X, 0f, Layout.CentreZ + spot.Z), new Vector3(0f, spot.Yaw, 0f));
        SphereCollider trigger = t.gameObject.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = Layout.ItemRadius;
        trigger.center = new Vector3(0f, 0.35f, 0f);
        Transform m = Shapes.Node(t, "Model");
        Transform k = Shapes.Node(m, "Shape");
        k.localScale = new Vector3(Layout.ItemScale);
        switch (spot.Kind)
        {
            case Rubbish.Bottle:
                Shapes.Cylinder(k, "Body", new Color(0.35f, 0.8f, 0.55f), new Vector3(0f, 0.11f, 0f), 0.22f, 0.5f, new Vector3(0f, 0f, 90f));
                Shapes.Cylinder(k, "Neck", new Color(0.35f, 0.8f, 0.55f), new Vector3(0.33f, 0.11f, 0f), 0.1f, 0.18f, new Vector3(0f, 0f, 90f));
                Shapes.Cylinder(k, "Cap", Palette.Sky, new Vector3(0.44f, 0.11f, 0f), 0.11f, 0.05f, new Vector3(0f, 0f, 90f));
                Shapes.Cylinder(k, "Label", Palette.White, new Vector3(-0.05f, 0.11f, 0f), 0.23f, 0.2f, new Vector3(0f, 0f, 90f));
                break;
            case Rubbish.Can:
                Shapes.Cylinder(k, "Body", Palette.Stop, new Vector3(0f, 0.1f, 0f), 0.2f, 0.34f, new Vector3(90f, 0f, 0f));
                Shapes.Cylinder(k, "Band", Palette.White, new Vector3(0f, 0.1f, 0f), 0.21f, 0.08f, new Vector3(90f, 0f, 0f));
                break;
            case Rubbish.Cup:
                Shapes.Cone(k, "Body", Palette.White, new Vector3(0f, 0.12f, 0f), 0.3f, 0.34f, new Vector3(0f, 0f, 100f));
                Shapes.Cylinder(k, "Straw", Palette.Flamingo, new Vector3(0.05f, 0.25f, 0f), 0.04f, 0.3f, new Vector3(0f, 0f, 60f));
                break;
            case Rubbish.Paper:
                Shapes.Sphere(k, "Ball", Palette.White, new Vector3(0f, 0.14f, 0f), new Vector3(0.3f, 0.26f, 0.28f));
                Shapes.Sphere(k, "Crease", new Color(0.88f, 0.88f, 0.84f), new Vector3(0.07f, 0.2f, -0.05f), new Vector3(0.16f, 0.12f, 0.14f));
                break;
            case Rubbish.PizzaBox:
                Shapes.Box(k, "Box", Palette.Deck, new Vector3(0f, 0.04f, 0f), new Vector3(0.62f, 0.08f, 0.62f));
                Shapes.Box(k, "Lid", Palette.Tangerine, new Vector3(0f, 0.085f, 0f), new Vector3(0.3f, 0.01f, 0.3f));
                break;
            default:
                for (int i = 0; i < 3; i++)
                    Shapes.Capsule(k, "Strip" + i, Palette.Lemon, new Vector3(0f, 0.05f, 0f), 0.1f, 0.4f, new Vector3(90f, i * 120f, 0f));
                Shapes.Sphere(k, "Tip", Palette.Wood, new Vector3(0f, 0.08f, 0f), 0.09f);
                break;
        }
        MeshRenderer ring = Shapes.Torus(t, "Blink", Palette.Lemon, new Vector3(0f, 0.02f, 0f), 1.2f, 0.16f);
        ring.gameObject.SetActive(false);

        var idle = new AnimationClip("Item_Idle", 1f, loop: true).Active("Blink", (0f, false)).Position("Model", (0f, Vector3.Zero));
        var indicate = new AnimationClip("Item_Indicate", 0.6f, loop: true)
            .Active("Blink", (0f, true), (0.3f, false))
            .Position("Model", (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0.18f, 0f)), (0.3f, Vector3.Zero), (0.6f, Vector3.Zero));
        var states = StateMachines.Build("Rubbish", false, idle, indicate);
        states.PlayOnTrigger("Indicate", "Item_Indicate");
        CollectibleTrigger item = t.gameObject.AddComponent<CollectibleTrigger>();
        item.animator = StateMachines.Attach(t.gameObject, states);
        return item;
    }
}
