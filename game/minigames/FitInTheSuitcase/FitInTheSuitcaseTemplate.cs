using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.MiniGame_Suitcase;

/// <summary>
/// Builds the FitInTheSuitcase template from the art kit: an open coral suitcase on the sand, its lining split
/// into nine spots, each with the trigger volume and the outline of the thing that belongs there; nine beach
/// things (sunglasses, flip-flops, sun cream, a rolled towel, a sun hat, a camera, a book, a swim ring and a
/// folded T-shirt) in the spots, each with its drag relay, its trigger volume on a kinematic body and the place
/// on the beach towel in front where it lies when taken out. The camera looks down from the front and casts
/// pointer rays; the suitcase's state machine opens and closes the lid; the tutorial hand drags the sunglasses home.
/// </summary>
public static class FitInTheSuitcaseTemplate
{
    /// <summary>Where things stand (world units, the template at the origin, the sand at y = 0).</summary>
    public static class Layout
    {
        public static readonly Vector3 CameraPos = new(0f, 13.2f, -7.4f);
        public static readonly Vector3 CameraLook = new(0f, 0f, 1.0f);
        public const float FieldOfView = 50f;
        /// <summary>The suitcase's middle (on the sand) and its outer size.</summary>
        public static readonly Vector3 Suitcase = new(0f, 0f, 2.5f);
        public const float Width = 5.1f, Depth = 3.7f, Height = 0.65f, Wall = 0.12f;
        /// <summary>The lining's top: where the things sit in the suitcase.</summary>
        public const float Floor = 0.16f;
        public const float LidOpen = 104f;
        /// <summary>The spots' middles across (x) and from back to front (z, from the suitcase's middle).</summary>
        [NoStaticReset("layout data nobody writes")]
        public static readonly float[] Columns = { -1.58f, 0f, 1.58f };
        [NoStaticReset("layout data nobody writes")]
        public static readonly float[] Rows = { 1.14f, 0f, -1.14f };
        public static readonly Vector2 Spot = new(1.46f, 1.06f);
        /// <summary>Where the things lie outside, on the towel in front (x, z), by place.</summary>
        [NoStaticReset("layout data nobody writes")]
        public static readonly Vector2[] Outside =
        [
            new(-1.75f, -0.5f), new(0f, -0.55f), new(1.75f, -0.45f),
            new(-1.8f, -1.85f), new(0.05f, -1.8f), new(1.8f, -1.9f),
            new(-1.7f, -3.15f), new(0f, -3.2f), new(1.75f, -3.1f),
        ];
        /// <summary>The place outside each thing lies on (so no thing lies just below its own spot).</summary>
        [NoStaticReset("layout data nobody writes")]
        public static readonly int[] OutsidePlace = { 4, 0, 8, 2, 6, 1, 7, 3, 5 };
        /// <summary>A thing's trigger volume (its footprint).</summary>
        public static readonly Vector3 ItemVolume = new(1.2f, 0.4f, 0.82f);
    }

    /// <summary>The registry line: "Ga", "Gb" and "Gc" play the three rows; further ids of G play them round.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.FitInTheSuitcase, Build, LevelVariants.Wrap(FitInTheSuitcaseController.RemovedItems.Count));

    public const string ClosedState = "Closed", IdleState = "Idle";

    /// <summary>The names of the nine things, by index.</summary>
    [NoStaticReset("a table nobody writes")]
    public static readonly string[] Things = { "Sunglasses", "FlipFlops", "SunCream", "Towel", "SunHat", "PhotoCamera", "Book", "SwimRing", "TShirt" };

    /// <summary>The world position of spot <paramref name="i"/> (on the lining).</summary>
    public static Vector3 SpotPosition(int i) => Layout.Suitcase + new Vector3(Layout.Columns[i % 3], Layout.Floor, Layout.Rows[i / 3]);

    /// <summary>Where thing <paramref name="i"/> lies when taken out.</summary>
    public static Vector3 OutsidePosition(int i)
    {
        Vector2 p = Layout.Outside[Layout.OutsidePlace[i]];
        return new Vector3(p.X, 0f, p.Y);
    }

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        FitInTheSuitcaseMiniGameManager manager = MiniGameManager.NewTemplate<FitInTheSuitcaseMiniGameManager>(MiniGameTypes.FitInTheSuitcase);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        FitInTheSuitcaseController controller = root.AddComponent<FitInTheSuitcaseController>();
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        camera.gameObject.AddComponent<PhysicsRaycaster>();
        BuildScenery(r);
        Transform suitcase = BuildSuitcase(r);
        StateMachines.Attach(root, SuitcaseStates());

        Transform places = Shapes.Node(r, "Places");
        Transform items = Shapes.Node(r, "Items");
        var fits = new ObjectToFit[Things.Length];
        for (int i = 0; i < fits.Length; i++)
        {
            Transform inside = Shapes.Node(places, Things[i] + "In", SpotPosition(i));
            Transform outside = Shapes.Node(places, Things[i] + "Out", OutsidePosition(i));
            BuildSpot(suitcase, i);
            fits[i] = BuildThing(items, i, inside, outside, BuildGhost(suitcase, i));
        }

        manager.controller = controller;
        controller.miniGameCamera = camera;
        controller.objectToFits = fits;
        controller.easyTutorialHandler = tutorial;
        tutorial.AddPhase(camera, HandActionTypes.Drag, fits[0].unplacedLocation, fits[0].placedLocation);
        return root;
    }

    // ----- the scene -----

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Props.Ground(s, new Vector2(40f, 24f), Palette.SandShade, new Vector3(0f, 0f, 2f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.05f, 39f), new Vector2(160f, 55f));
        Shapes.Box(s, "Surf", Palette.Foam, new Vector3(0f, -0.02f, 14.1f), new Vector3(60f, 0.02f, 0.5f));
        // The towel the things are laid out on.
        Transform towel = Shapes.Node(s, "Towel", new Vector3(0f, 0f, -1.85f), new Vector3(0f, 2f, 0f));
        Color[] stripes = { Palette.Mint, Palette.White, Palette.Lemon, Palette.White, Palette.Mint, Palette.White, Palette.Lemon, Palette.White, Palette.Mint };
        const float towelWidth = 5.6f, towelDepth = 4.2f;
        float stripe = towelWidth / stripes.Length;
        for (int i = 0; i < stripes.Length; i++)
            Shapes.Box(towel, "Stripe" + i, stripes[i], new Vector3(-towelWidth * 0.5f + stripe * (i + 0.5f), 0.005f, 0f), new Vector3(stripe, 0.01f, towelDepth));
        Props.PalmTree(s, new Vector3(-4.6f, 0f, 9f), 5f, 10f);
        Props.PalmTree(s, new Vector3(4.4f, 0f, 11f), 5.6f, -8f, "Palm2");
        Props.Umbrella(s, new Vector3(-3.6f, 0f, 5.6f), Palette.Coral, 2.4f, 8f);
        Props.BeachBall(s, new Vector3(3.3f, 0.3f, 5.2f), 0.6f);
        StaticBatchingUtility.Combine(s.gameObject);
    }

    private const string HingePath = "Suitcase/Hinge";

    /// <summary>The suitcase: a hard shell with a lining, its handle and latches at the front, the lid on a hinge at the back.</summary>
    private static Transform BuildSuitcase(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Suitcase", Layout.Suitcase);
        Transform shell = Shapes.Node(t, "Shell");
        float w = Layout.Width, d = Layout.Depth, h = Layout.Height, wall = Layout.Wall;
        Color body = Palette.Coral, trim = Palette.White;
        Shapes.Box(shell, "Bottom", body, new Vector3(0f, 0.06f, 0f), new Vector3(w, 0.12f, d));
        Shapes.Box(shell, "Front", body, new Vector3(0f, h * 0.5f, -d * 0.5f + wall * 0.5f), new Vector3(w, h, wall));
        Shapes.Box(shell, "Back", body, new Vector3(0f, h * 0.5f, d * 0.5f - wall * 0.5f), new Vector3(w, h, wall));
        Shapes.Box(shell, "Left", body, new Vector3(-w * 0.5f + wall * 0.5f, h * 0.5f, 0f), new Vector3(wall, h, d - wall * 2f));
        Shapes.Box(shell, "Right", body, new Vector3(w * 0.5f - wall * 0.5f, h * 0.5f, 0f), new Vector3(wall, h, d - wall * 2f));
        Shapes.Box(shell, "Rim", trim, new Vector3(0f, h + 0.01f, -d * 0.5f + wall * 0.5f), new Vector3(w, 0.02f, wall));
        Shapes.Box(shell, "Lining", Lining, new Vector3(0f, Layout.Floor - 0.02f, 0f), new Vector3(w - wall * 2f, 0.04f, d - wall * 2f));
        // The straps between the spots.
        for (int i = 0; i < 2; i++)
        {
            float x = (Layout.Columns[i] + Layout.Columns[i + 1]) * 0.5f, z = (Layout.Rows[i] + Layout.Rows[i + 1]) * 0.5f;
            Shapes.Box(shell, "StrapX" + i, trim, new Vector3(x, Layout.Floor + 0.02f, 0f), new Vector3(0.07f, 0.04f, d - wall * 2f));
            Shapes.Box(shell, "StrapZ" + i, trim, new Vector3(0f, Layout.Floor + 0.02f, z), new Vector3(w - wall * 2f, 0.04f, 0.07f));
        }
        Shapes.Box(shell, "Handle", Palette.Ink, new Vector3(0f, h * 0.55f, -d * 0.5f - 0.12f), new Vector3(1.1f, 0.12f, 0.12f));
        foreach (float x in new[] { -1.6f, 1.6f })
            Shapes.Box(shell, x < 0 ? "LatchL" : "LatchR", Palette.Gold, new Vector3(x, h * 0.7f, -d * 0.5f - 0.03f), new Vector3(0.32f, 0.2f, 0.08f));
        foreach (float x in new[] { -w * 0.5f + 0.15f, w * 0.5f - 0.15f })
            foreach (float z in new[] { -d * 0.5f + 0.15f, d * 0.5f - 0.15f })
                Shapes.Box(shell, $"Corner{(x < 0 ? "L" : "R")}{(z < 0 ? "F" : "B")}", trim, new Vector3(x, h * 0.5f, z), new Vector3(0.34f, h + 0.04f, 0.34f));

        // The lid, closed over the shell when its hinge is at 0 and standing open behind it at LidOpen.
        Transform hinge = Shapes.Node(t, "Hinge", new Vector3(0f, h, d * 0.5f));
        Transform lid = Shapes.Node(hinge, "Lid", new Vector3(0f, 0f, -d * 0.5f));
        Shapes.Box(lid, "Panel", body, new Vector3(0f, 0.2f, 0f), new Vector3(w, 0.3f, d));
        Shapes.Box(lid, "Inside", Lining, new Vector3(0f, 0.04f, 0f), new Vector3(w - wall * 2f, 0.02f, d - wall * 2f));
        Shapes.Box(lid, "Pocket", new Color(0.72f, 0.90f, 0.98f), new Vector3(0f, 0.02f, -0.5f), new Vector3(w - 0.8f, 0.02f, 1.6f));
        Shapes.Box(lid, "Band", trim, new Vector3(0f, 0.36f, 0f), new Vector3(0.5f, 0.02f, d));
        return t;
    }

    private static readonly Color Lining = new(0.52f, 0.80f, 0.95f);

    /// <summary>A spot's trigger volume: over its part of the lining and high enough to meet a thing held above it.</summary>
    private static void BuildSpot(Transform suitcase, int i)
    {
        Transform t = Shapes.Node(suitcase, "Spot" + i, SpotPosition(i) - Layout.Suitcase);
        BoxCollider box = t.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0f, 0.8f, 0f);
        box.size = new Vector3(Layout.Spot.X - 0.12f, 1.6f, Layout.Spot.Y - 0.12f);
        t.gameObject.AddComponent<SuitcaseTrigger>().triggerId = i;
    }

    /// <summary>The outline of a thing's spot: a pale patch of its footprint, shown while the thing is held.</summary>
    private static GameObject BuildGhost(Transform suitcase, int i)
    {
        Transform t = Shapes.Node(suitcase, "Ghost" + i, SpotPosition(i) - Layout.Suitcase + new Vector3(0f, 0.01f, 0f));
        Shapes.Box(t, "Patch", Palette.White.WithAlpha(0.6f), Vector3.Zero, new Vector3(Layout.ItemVolume.X, 0.02f, Layout.ItemVolume.Z));
        Shapes.Box(t, "Edge", Palette.Lemon, new Vector3(0f, 0.005f, -Layout.ItemVolume.Z * 0.5f), new Vector3(Layout.ItemVolume.X, 0.03f, 0.05f));
        Shapes.Box(t, "Edge2", Palette.Lemon, new Vector3(0f, 0.005f, Layout.ItemVolume.Z * 0.5f), new Vector3(Layout.ItemVolume.X, 0.03f, 0.05f));
        Shapes.Box(t, "Edge3", Palette.Lemon, new Vector3(-Layout.ItemVolume.X * 0.5f, 0.005f, 0f), new Vector3(0.05f, 0.03f, Layout.ItemVolume.Z));
        Shapes.Box(t, "Edge4", Palette.Lemon, new Vector3(Layout.ItemVolume.X * 0.5f, 0.005f, 0f), new Vector3(0.05f, 0.03f, Layout.ItemVolume.Z));
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>A thing: its model, its trigger volume on a kinematic body, its drag relay and its states.</summary>
    private static ObjectToFit BuildThing(Transform parent, int i, Transform inside, Transform outside, GameObject ghost)
    {
        Transform t = Shapes.Node(parent, Things[i], inside.position);
        Transform model = Shapes.Node(t, "Model");
        Models[i](model);
        BoxCollider volume = t.gameObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, Layout.ItemVolume.Y * 0.5f, 0f);
        volume.size = Layout.ItemVolume;
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        AnimatorController states = StateMachines.Build(Things[i], false,
            new AnimationClip(IdleState, 0.2f).Scale("Model", (0f, Vector3.One)),
            ClipLibrary.Pop("Model", FitInTheSuitcaseController.AppearTrigger, 0.35f),
            ClipLibrary.Squash("Model", FitInTheSuitcaseController.PlaceTrigger, 0.35f, 0.18f));
        states.PlayOnTrigger(FitInTheSuitcaseController.AppearTrigger, FitInTheSuitcaseController.AppearTrigger);
        states.PlayOnTrigger(FitInTheSuitcaseController.PlaceTrigger, FitInTheSuitcaseController.PlaceTrigger);
        states.ThenPlay(FitInTheSuitcaseController.AppearTrigger, IdleState);
        states.ThenPlay(FitInTheSuitcaseController.PlaceTrigger, IdleState);

        ObjectToFit fit = t.gameObject.AddComponent<ObjectToFit>();
        fit.triggerId = i;
        fit.placedLocation = inside;
        fit.unplacedLocation = outside;
        fit.ghost = ghost;
        fit._animator = StateMachines.Attach(t.gameObject, states);
        fit._dragObject = t.gameObject.AddComponent<DragObject>();
        return fit;
    }

    /// <summary>The suitcase's states: closed, "Enter" (the lid swings open and stays), "Exit" (it shuts and stays).</summary>
    private static AnimatorController SuitcaseStates()
    {
        Vector3 shut = Vector3.Zero, open = new(Layout.LidOpen, 0f, 0f);
        var closed = new AnimationClip(ClosedState, 0.2f).Euler(HingePath, (0f, shut));
        var enter = new AnimationClip(FitInTheSuitcaseController.EnterTrigger, 0.55f)
            .Euler(HingePath, (0f, shut), (0.45f, open + new Vector3(6f, 0f, 0f)), (0.55f, open));
        var exit = new AnimationClip(FitInTheSuitcaseController.ExitTrigger, 0.6f)
            .Euler(HingePath, (0f, open), (0.5f, shut - new Vector3(2f, 0f, 0f)), (0.6f, shut))
            .Scale("Suitcase", (0f, Vector3.One), (0.5f, Vector3.One), (0.55f, new Vector3(1.04f, 0.92f, 1.04f)), (0.6f, Vector3.One));
        AnimatorController c = StateMachines.Build("Suitcase", false, closed, enter, exit);
        c.PlayOnTrigger(FitInTheSuitcaseController.EnterTrigger, FitInTheSuitcaseController.EnterTrigger);
        c.PlayOnTrigger(FitInTheSuitcaseController.ExitTrigger, FitInTheSuitcaseController.ExitTrigger);
        return c;
    }

    // ----- the things, each built around its root at the middle of its footprint, lying on y = 0 -----

    [NoStaticReset("a table nobody writes")]
    private static readonly Action<Transform>[] Models =
    [
        m => // sunglasses
        {
            foreach (float x in new[] { -0.29f, 0.29f })
            {
                Shapes.Cylinder(m, x < 0 ? "LensL" : "LensR", Palette.Ink, new Vector3(x, 0.05f, -0.05f), 0.46f, 0.06f);
                Shapes.Torus(m, x < 0 ? "RimL" : "RimR", Palette.Coral, new Vector3(x, 0.07f, -0.05f), 0.52f, 0.25f);
                Shapes.Box(m, x < 0 ? "ArmL" : "ArmR", Palette.Coral, new Vector3(x * 1.8f, 0.07f, 0.2f), new Vector3(0.06f, 0.05f, 0.56f));
            }
            Shapes.Box(m, "Bridge", Palette.Coral, new Vector3(0f, 0.08f, 0.08f), new Vector3(0.2f, 0.05f, 0.06f));
        },
        m => // flip-flops
        {
            foreach (float x in new[] { -0.27f, 0.27f })
            {
                string side = x < 0 ? "L" : "R";
                Shapes.Box(m, "Sole" + side, Palette.Lemon, new Vector3(x, 0.04f, 0f), new Vector3(0.42f, 0.08f, 0.84f), new Vector3(0f, x * 12f, 0f));
                Shapes.Box(m, "StrapA" + side, Palette.Flamingo, new Vector3(x - 0.09f, 0.11f, 0.1f), new Vector3(0.05f, 0.05f, 0.4f), new Vector3(0f, 28f, 0f));
                Shapes.Box(m, "StrapB" + side, Palette.Flamingo, new Vector3(x + 0.09f, 0.11f, 0.1f), new Vector3(0.05f, 0.05f, 0.4f), new Vector3(0f, -28f, 0f));
            }
        },
        m => // sun cream
        {
            Shapes.Capsule(m, "Bottle", Palette.Tangerine, new Vector3(-0.08f, 0.17f, 0f), 0.34f, 0.9f, new Vector3(0f, 0f, 90f));
            Shapes.Cylinder(m, "Cap", Palette.White, new Vector3(0.47f, 0.17f, 0f), 0.26f, 0.18f, new Vector3(0f, 0f, 90f));
            Shapes.Box(m, "Label", Palette.White, new Vector3(-0.1f, 0.33f, 0f), new Vector3(0.4f, 0.02f, 0.2f));
            Shapes.Sphere(m, "Sun", Palette.Gold, new Vector3(-0.1f, 0.345f, 0f), new Vector3(0.14f, 0.02f, 0.14f));
        },
        m => // rolled towel
        {
            Shapes.Cylinder(m, "Roll", Palette.Mint, new Vector3(0f, 0.18f, 0f), 0.36f, 1.1f, new Vector3(0f, 0f, 90f));
            foreach (float x in new[] { -0.3f, 0.3f })
                Shapes.Cylinder(m, x < 0 ? "StripeL" : "StripeR", Palette.White, new Vector3(x, 0.18f, 0f), 0.37f, 0.12f, new Vector3(0f, 0f, 90f));
            Shapes.Cylinder(m, "End", Palette.White, new Vector3(0.56f, 0.18f, 0f), 0.2f, 0.02f, new Vector3(0f, 0f, 90f));
        },
        m => // sun hat
        {
            Shapes.Cylinder(m, "Brim", Palette.Lemon, new Vector3(0f, 0.02f, 0f), 1.0f, 0.04f);
            Shapes.Cylinder(m, "Crown", Palette.Lemon, new Vector3(0f, 0.14f, 0f), 0.52f, 0.22f);
            Shapes.Cylinder(m, "HatBand", Palette.Coral, new Vector3(0f, 0.08f, 0f), 0.54f, 0.07f);
        },
        m => // camera
        {
            Shapes.Box(m, "Body", Palette.Shoe, new Vector3(0f, 0.13f, 0f), new Vector3(0.95f, 0.26f, 0.56f));
            Shapes.Cylinder(m, "Lens", Palette.Ink, new Vector3(0.12f, 0.3f, 0f), 0.36f, 0.12f);
            Shapes.Cylinder(m, "Glass", Palette.Sky, new Vector3(0.12f, 0.365f, 0f), 0.24f, 0.02f);
            Shapes.Box(m, "Flash", Palette.White, new Vector3(-0.3f, 0.27f, 0.12f), new Vector3(0.2f, 0.02f, 0.12f));
            Shapes.Box(m, "Strap", Palette.Coral, new Vector3(0f, 0.02f, 0.33f), new Vector3(0.9f, 0.03f, 0.08f));
        },
        m => // book
        {
            Shapes.Box(m, "Cover", Palette.Purple, new Vector3(0f, 0.08f, 0f), new Vector3(1.0f, 0.16f, 0.72f));
            Shapes.Box(m, "Pages", Palette.White, new Vector3(0.04f, 0.08f, 0f), new Vector3(0.96f, 0.12f, 0.68f));
            Shapes.Box(m, "Title", Palette.Lemon, new Vector3(0f, 0.165f, 0.1f), new Vector3(0.5f, 0.01f, 0.14f));
        },
        m => // swim ring
        {
            Shapes.Torus(m, "Ring", Palette.Flamingo, new Vector3(0f, 0.1f, 0f), 0.86f, 0.45f);
            for (int k = 0; k < 4; k++)
            {
                float a = (45f + k * 90f) * MathF.PI / 180f;
                Shapes.Box(m, "Patch" + k, Palette.White, new Vector3(MathF.Cos(a) * 0.33f, 0.18f, MathF.Sin(a) * 0.33f), new Vector3(0.14f, 0.04f, 0.14f), new Vector3(0f, -45f - k * 90f, 0f));
            }
        },
        m => // folded T-shirt
        {
            Shapes.Box(m, "Shirt", Palette.Sky, new Vector3(0f, 0.07f, 0f), new Vector3(1.02f, 0.14f, 0.74f));
            Shapes.Box(m, "Fold", new Color(0.38f, 0.66f, 0.92f), new Vector3(0f, 0.145f, -0.12f), new Vector3(1.0f, 0.01f, 0.04f));
            Shapes.Box(m, "Collar", Palette.White, new Vector3(0f, 0.145f, 0.26f), new Vector3(0.32f, 0.01f, 0.12f));
            Shapes.Box(m, "Star", Palette.Lemon, new Vector3(0.2f, 0.15f, 0.05f), new Vector3(0.16f, 0.01f, 0.16f), new Vector3(0f, 45f, 0f));
        },
    ];
}
