using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using Utilities;
using static GameMechBehaviours.MiniGames.MiniGame_SunBedSorting.ObjectToSortType;
using static Managers.MiniGameSystemManager;

namespace GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;

/// <summary>
/// Builds the SunBedSorting template from the art kit: four sun loungers side by side on the sand, each with three
/// places along its cushion (a ghost ring marks a free one), sunshades and palms behind them and the sea beyond,
/// the swim ring every level copies (red, blue or green), the camera looking down on the beds and the touch
/// surface over its view. Places go bed by bed, nearest the camera first, so place i lies on bed i / 3.
/// </summary>
public static class SunBedSortingTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; the beds' long side along z).</summary>
    public static class Layout
    {
        /// <summary>The beds' centre lines, left to right.</summary>
        public static readonly IReadOnlyList<float> BedX = [-3.3f, -1.1f, 1.1f, 3.3f];
        /// <summary>The places along a bed, nearest the camera first.</summary>
        public static readonly IReadOnlyList<float> PlaceZ = [-1.55f, 0f, 1.55f];
        /// <summary>The top of the cushions, where the rings rest.</summary>
        public const float CushionTop = 0.46f;
        public static readonly Vector3 CameraPos = new(0f, 14.2f, -10.6f);
        public static readonly Vector3 CameraLook = new(0f, 0f, 1.3f);
        public const float FieldOfView = 50f;
        /// <summary>A ring across, and the box a finger picks it up by (wider than the ring, so a press near it counts).</summary>
        public const float RingSize = 1.15f;
        public static readonly Vector3 GrabBox = new(1.5f, 0.6f, 1.3f);
        /// <summary>
        /// The volume of a place, about its middle: a dragged ring claims the place once its box covers it. Small
        /// enough that the box never covers two places at once (the box is less deep than the places' spacing minus
        /// this), so the place claimed last is the one under the ring.
        /// </summary>
        public static readonly Vector3 PlaceBox = new(0.2f, 0.8f, 0.2f);
    }

    /// <summary>
    /// The three levels, places bed by bed (nearest the camera first). The first needs two moves, the second
    /// brings the third colour, the third mixes nine rings across three beds with the fourth one free.
    /// </summary>
    [NoStaticReset("level data nobody writes")]
    public static readonly IReadOnlyList<ObjectToSortType[]> Levels =
    [
        [Red, Red, Empty, Blue, Blue, Red, Blue, Empty, Empty, Empty, Empty, Empty],
        [Red, Green, Blue, Green, Red, Empty, Blue, Blue, Red, Green, Empty, Empty],
        [Green, Blue, Red, Red, Green, Blue, Blue, Red, Green, Empty, Empty, Empty],
    ];

    /// <summary>The registry line: "Qa" to "Qc" play the three levels; further ids of Q are not levels of this kind.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.SunBedSorting, Build, LevelVariants.Validate(Levels.Count));

    [NoStaticReset("colours nobody writes")]
    private static readonly Color Cushion = new(0.58f, 0.84f, 0.95f);

    [NoStaticReset("colours nobody writes")]
    private static readonly Color RingRed = new(0.93f, 0.2f, 0.22f), RingBlue = new(0.16f, 0.42f, 0.95f), RingGreen = new(0.2f, 0.8f, 0.3f);

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        SunBedSortingMiniGameManager manager = MiniGameManager.NewTemplate<SunBedSortingMiniGameManager>(MiniGameTypes.SunBedSorting);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        SunBedSortingController controller = root.AddComponent<SunBedSortingController>();
        manager._sunBedSortingController = controller;
        controller._sunBedSortingMiniGameManager = manager;

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, 80f);
        controller.miniGameCamera = camera;
        controller.miniGameCanvas = TapSurface.Build(r, camera, out InputContainer input, "TapSurface");
        input.cam = camera;
        input.positionSetType = PositionSetType.StaticY;

        BuildScenery(r);
        controller.ghostMat = Palette.Clear(Palette.White.WithAlpha(0.8f));
        controller.ghostPlaceMat = Palette.Clear(Palette.Lemon.WithAlpha(0.85f));
        controller.objectPlaces = BuildBeds(r, controller.ghostMat);
        controller.redMat = Palette.Lit(RingRed);
        controller.blueMat = Palette.Lit(RingBlue);
        controller.greenMat = Palette.Lit(RingGreen);
        controller.objectToSortsParent = Shapes.Node(r, "Rings");
        controller.objectToSortRotation = Shapes.Node(r, "RingRotation", Vector3.Zero, new Vector3(0f, 12f, 0f));
        controller.objectToSortPrefab = BuildRing(LevelLayouts.Holder("SunBedSorting ring"));

        controller.levels = new SunBedSortingLevel[Levels.Count];
        for (int i = 0; i < Levels.Count; i++) controller.levels[i] = new SunBedSortingLevel { levelObjects = [.. Levels[i]] };
        return root;
    }

    // ----- the beach -----

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Props.Shore(s, 9.6f);

        // A lounger under each bed of places: a white frame, a cream cushion with a stripe, the back raised behind.
        for (int b = 0; b < Layout.BedX.Count; b++)
        {
            Transform bed = Shapes.Node(s, "Lounger" + b, new Vector3(Layout.BedX[b], 0f, 0f));
            Shapes.Box(bed, "Frame", Palette.White, new Vector3(0f, 0.28f, 0f), new Vector3(1.7f, 0.1f, 5.1f));
            Shapes.Box(bed, "Cushion", Cushion, new Vector3(0f, 0.4f, 0f), new Vector3(1.55f, 0.12f, 4.9f));
            Shapes.Box(bed, "Stripe", b % 2 == 0 ? Palette.Tangerine : Palette.White, new Vector3(0f, 0.405f, 0f), new Vector3(0.3f, 0.12f, 4.92f));
            Shapes.Box(bed, "Back", Cushion, new Vector3(0f, 0.85f, 3f), new Vector3(1.55f, 0.12f, 1.3f), new Vector3(-50f, 0f, 0f));
            Shapes.Box(bed, "BackFrame", Palette.White, new Vector3(0f, 0.8f, 3.06f), new Vector3(1.7f, 0.08f, 1.36f), new Vector3(-50f, 0f, 0f));
            foreach ((string n, float x, float z) in new[] { ("LegA", -0.75f, -2.4f), ("LegB", 0.75f, -2.4f), ("LegC", -0.75f, 2.4f), ("LegD", 0.75f, 2.4f) })
                Shapes.Box(bed, n, Palette.White, new Vector3(x, 0.12f, z), new Vector3(0.1f, 0.24f, 0.1f));
        }

        // Sunshades between the beds' backs, a towel and sandals in front, palms at the sides.
        Props.Umbrella(s, new Vector3(-2.2f, 0f, 4.6f), Palette.Coral, 2.6f, -5f, "Umbrella");
        Props.Umbrella(s, new Vector3(2.2f, 0f, 4.6f), Palette.Mint, 2.6f, 5f, "Umbrella2");
        Props.PalmTree(s, new Vector3(-5.3f, 0f, 6.4f), 5f, 9f);
        Props.PalmTree(s, new Vector3(5.5f, 0f, 7.4f), 5.4f, -8f, "Palm2");
        Props.PalmTree(s, new Vector3(-5.8f, 0f, -4f), 4.2f, 6f, "Palm3");
        Shapes.Box(s, "Towel", Palette.Flamingo, new Vector3(5.3f, 0.01f, -1.5f), new Vector3(1.1f, 0.02f, 2.2f), new Vector3(0f, -14f, 0f));
        Shapes.Box(s, "TowelStripe", Palette.White, new Vector3(5.3f, 0.02f, -1.5f), new Vector3(1.1f, 0.02f, 0.3f), new Vector3(0f, -14f, 0f));
        Shapes.Box(s, "SandalL", Palette.Lemon, new Vector3(-1.7f, 0.02f, -3.4f), new Vector3(0.22f, 0.04f, 0.5f), new Vector3(0f, 10f, 0f));
        Shapes.Box(s, "SandalR", Palette.Lemon, new Vector3(-1.4f, 0.02f, -3.5f), new Vector3(0.22f, 0.04f, 0.5f), new Vector3(0f, 18f, 0f));
        Props.BeachBall(s, new Vector3(4.9f, 0.3f, 3.4f), 0.6f);
        Props.BeachBall(s, new Vector3(2.6f, 0.25f, -4.3f), 0.5f, "BeachBall2");
        Transform cooler = Shapes.Node(s, "Cooler", new Vector3(-2.9f, 0f, -4.8f), new Vector3(0f, 18f, 0f));
        Shapes.Box(cooler, "Box", Palette.Sky, new Vector3(0f, 0.3f, 0f), new Vector3(1.1f, 0.6f, 0.7f));
        Shapes.Box(cooler, "Lid", Palette.White, new Vector3(0f, 0.64f, 0f), new Vector3(1.16f, 0.1f, 0.76f));
        Shapes.Box(cooler, "Handle", Palette.White, new Vector3(0f, 0.72f, 0f), new Vector3(0.5f, 0.06f, 0.12f));
        Shapes.Box(s, "Towel2", Palette.Mint, new Vector3(-5.4f, 0.01f, 1.2f), new Vector3(1.1f, 0.02f, 2.2f), new Vector3(0f, 8f, 0f));
        Shapes.Box(s, "Towel2Stripe", Palette.White, new Vector3(-5.4f, 0.02f, 1.2f), new Vector3(1.1f, 0.02f, 0.3f), new Vector3(0f, 8f, 0f));
        for (int i = 0; i < 5; i++)
            Shapes.Box(s, "Wave" + i, Palette.Foam.WithAlpha(0.6f), new Vector3((i % 2 - 0.5f) * 7f + i, 0.01f, 12f + i * 2.4f), new Vector3(4f - i * 0.4f, 0.02f, 0.2f));
        StaticBatchingUtility.Combine(s.gameObject);
    }

    /// <summary>
    /// The twelve places (a trigger volume on layer 2, which pointer rays pass through; the pivot on the cushion;
    /// the ghost ring) under four bed nodes, each checking its three.
    /// </summary>
    private static ObjectPlace[] BuildBeds(Transform parent, Material ghost)
    {
        var places = new ObjectPlace[SunBedSortingController.PlaceCount];
        Transform beds = Shapes.Node(parent, "Beds");
        for (int b = 0; b < Layout.BedX.Count; b++)
        {
            Transform bed = Shapes.Node(beds, "Bed" + b, new Vector3(Layout.BedX[b], 0f, 0f));
            ObjectPlaceControl control = bed.gameObject.AddComponent<ObjectPlaceControl>();
            for (int k = 0; k < Layout.PlaceZ.Count; k++)
            {
                Transform t = Shapes.Node(bed, "Place" + k, new Vector3(0f, Layout.CushionTop, Layout.PlaceZ[k]));
                t.gameObject.layer = 2;
                BoxCollider volume = t.gameObject.AddComponent<BoxCollider>();
                volume.isTrigger = true;
                volume.size = Layout.PlaceBox;
                ObjectPlace place = t.gameObject.AddComponent<ObjectPlace>();
                place.objectPlacePivot = Shapes.Node(t, "Pivot");
                MeshRenderer marker = Shapes.Part(PrimitiveType.Torus, t, "Ghost", ghost, new Vector3(0f, 0.02f, 0f),
                    new Vector3(Layout.RingSize, 0.25f, Layout.RingSize));
                place.ghostObject = marker.gameObject;
                place.GhostObjectRenderer = marker;
                marker.gameObject.SetActive(false);
                control.objectsInPlaces.Add(place);
                places[b * Layout.PlaceZ.Count + k] = place;
            }
        }
        return places;
    }

    // ----- the ring every item is a copy of -----

    /// <summary>
    /// A swim ring: the ring (its material is the item's colour), four white bands, a kinematic body with the box a
    /// finger picks it up by, and its states under "Model" (which rises when it is lifted): at rest, "Placed" (a
    /// squash as it lands) and "Done" (a hop and a turn, then a gentle bob on its finished bed).
    /// </summary>
    private static GameObject BuildRing(Transform holder)
    {
        Transform t = Shapes.Node(holder, "SwimRing");
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        BoxCollider grab = t.gameObject.AddComponent<BoxCollider>();
        grab.size = Layout.GrabBox;
        grab.center = new Vector3(0f, Layout.GrabBox.Y * 0.5f, 0f);

        Transform model = Shapes.Node(t, "Model");
        Transform shape = Shapes.Node(model, "Shape");
        MeshRenderer ring = Shapes.Part(PrimitiveType.Torus, shape, "Ring", Palette.Lit(RingRed), new Vector3(0f, 0.14f, 0f),
            new Vector3(Layout.RingSize, 0.9f, Layout.RingSize));
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * MathF.PI / 180f;
            Shapes.Box(shape, "Band" + i, Palette.White, new Vector3(MathF.Cos(a) * 0.42f, 0.14f, MathF.Sin(a) * 0.42f), new Vector3(0.16f, 0.24f, 0.3f),
                new Vector3(0f, -(45f + i * 90f), 0f));
        }

        var idle = new AnimationClip("Ring_Idle", 1f, loop: true).Scale("Shape", (0f, Vector3.One)).Position("Shape", (0f, Vector3.Zero)).Euler("Shape", (0f, Vector3.Zero));
        AnimationClip placed = ClipLibrary.Squash("Shape", "Ring_Placed", 0.3f, 0.18f);
        var done = new AnimationClip("Ring_Done", 0.7f)
            .Position("Shape", (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0.55f, 0f)), (0.5f, Vector3.Zero), (0.6f, new Vector3(0f, 0.08f, 0f)), (0.7f, Vector3.Zero))
            .Euler("Shape", (0f, Vector3.Zero), (0.5f, new Vector3(0f, 180f, 0f)))
            .Scale("Shape", (0f, Vector3.One), (0.5f, Vector3.One), (0.58f, new Vector3(1.15f, 0.8f, 1.15f)), (0.7f, Vector3.One));
        AnimationClip finished = ClipLibrary.Pulse("Shape", "Ring_Finished", 1.4f, 0.04f);
        var states = StateMachines.Build("SwimRing", false, idle, placed, done, finished);
        states.ThenPlay("Ring_Placed", "Ring_Idle");
        states.ThenPlay("Ring_Done", "Ring_Finished");
        states.PlayOnTrigger("Placed", "Ring_Placed");
        states.PlayOnTrigger("Done", "Ring_Done");
        Animator animator = StateMachines.Attach(model.gameObject, states);

        ObjectToSort item = t.gameObject.AddComponent<ObjectToSort>();
        item.objectRenderer = ring;
        item.modelTransform = model;
        item.modelAnimator = animator;
        return t.gameObject;
    }
}
