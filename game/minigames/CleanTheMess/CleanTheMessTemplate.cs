using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

/// <summary>
/// Builds the CleanTheMess template from the art kit: a long beach (the rake's whole range, x -10..10 and z -30..15)
/// running out to the sea, the rake at the near end with its head on layer 27, the sea, the touch surface over the
/// camera's view, the tutorial's drag forward, and three levels of junk (bottles, cans, flip-flops, cups, bags; some
/// with their body on a child, as a template may have it), sand castles and the flat mess surfaces (dark wet
/// seaweed whose z scale the clearing shrinks from 2500), parked outside the template.
/// </summary>
public static class CleanTheMessTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; the sand at y = 0).</summary>
    public static class Layout
    {
        public static readonly Vector3 RackStart = new(0f, 0f, -24f);
        /// <summary>The sea begins beyond the rake's reach.</summary>
        public const float Waterline = 17.5f;
        public static readonly Vector3 CameraPos = new(0f, 30f, -50f);
        public static readonly Vector3 CameraLook = new(0f, 0f, -8f);
        public const float FieldOfView = 52f;
        /// <summary>The rake's head (its layer-27 trigger) and the junk's and castles' triggers.</summary>
        public static readonly Vector3 RackHead = new(4.2f, 1.6f, 1.2f);
        public static readonly Vector3 JunkBox = new(2.2f, 1.6f, 2.2f), CastleBox = new(3f, 2.8f, 3f);
        /// <summary>Junk and castles are drawn this much larger than life, to read well over the long beach.</summary>
        public const float JunkScale = 3.4f, CastleScale = 2f;
        /// <summary>A mess surface's length (z) at its full scale of 2500.</summary>
        public const float MessLength = 7f;
    }

    public enum Thing { Castle, Bottle, Can, FlipFlop, Cup, Bag }

    /// <summary>One object to clear: what it is, where it lies, how it is turned; junk may carry its body on a child.</summary>
    public readonly record struct Spot(Thing Kind, float X, float Z, float Yaw = 0f, bool BodyOnChild = false);

    /// <summary>A flat mess surface: its middle and width (x); its length is <see cref="Layout.MessLength"/>.</summary>
    public readonly record struct Mess(float X, float Z, float Width);

    public sealed record LevelSpec(Spot[] Objects, Mess[] Surfaces);

    [NoStaticReset("level data nobody writes")]
    public static readonly IReadOnlyList<LevelSpec> Levels =
    [
        new([new(Thing.Bottle, -4f, -12f, 30f), new(Thing.Can, 1.5f, -14f, 0f, true), new(Thing.FlipFlop, 5f, -9f, -20f), new(Thing.Castle, -2f, -4f),
                new(Thing.Cup, 3f, -2f, 10f, true), new(Thing.Bag, -6f, 2f), new(Thing.Castle, 5.5f, 5f), new(Thing.Bottle, 0f, 7f, -50f)],
            [new(-3f, -8f, 6f), new(3.5f, 2f, 6f)]),
        new([new(Thing.Can, -6f, -15f), new(Thing.Bottle, -1f, -13f, 60f, true), new(Thing.Cup, 4f, -14f), new(Thing.Castle, 7f, -8f),
                new(Thing.FlipFlop, -3f, -7f, 15f), new(Thing.Bag, 1.5f, -5f, 0f, true), new(Thing.Castle, -7f, -1f), new(Thing.Can, 4f, 0f, 40f),
                new(Thing.Bottle, -2f, 3f, -30f), new(Thing.Cup, 6f, 6f, 0f, true), new(Thing.Castle, 0f, 9f), new(Thing.FlipFlop, -5.5f, 10f, 70f)],
            [new(-4f, -10f, 7f), new(4f, -3f, 6f), new(-1f, 6f, 8f)]),
        new([new(Thing.Bottle, -7f, -16f, 20f), new(Thing.Can, -2.5f, -15f, 0f, true), new(Thing.FlipFlop, 2f, -16f), new(Thing.Cup, 6.5f, -13f),
                new(Thing.Castle, -5f, -9f), new(Thing.Bag, 0f, -9f, 0f, true), new(Thing.Castle, 5f, -6f), new(Thing.Bottle, -8f, -3f, 80f),
                new(Thing.Can, -2f, -2f), new(Thing.Cup, 2.5f, 0f, 0f, true), new(Thing.FlipFlop, 7.5f, 1f, -40f), new(Thing.Castle, -4.5f, 4f),
                new(Thing.Bottle, 0.5f, 5f, -10f, true), new(Thing.Bag, 5f, 8f), new(Thing.Castle, -1f, 11f), new(Thing.Can, 8f, 10f, 25f)],
            [new(-5f, -12f, 7f), new(3f, -10f, 6f), new(-3f, 0f, 7f), new(4f, 7f, 7f)]),
    ];

    /// <summary>The registry line: "Ua" to "Uc" play the three levels, any further id of U plays them round.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.CleanTheMess, Build, LevelVariants.Wrap(Levels.Count));

    [NoStaticReset("a colour nobody writes")]
    private static readonly Color Seaweed = new(0.25f, 0.48f, 0.22f), WetSand = new(0.6f, 0.49f, 0.32f);

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        CleanTheMessMiniGameManager manager = MiniGameManager.NewTemplate<CleanTheMessMiniGameManager>(MiniGameTypes.CleanTheMess);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, 240f);
        manager._mainCamera = camera;
        manager._mainCanvas = TapSurface.Build(r, camera, out InputEventHandler relay, "TapSurface");
        CleanTheMessInput input = relay.gameObject.AddComponent<CleanTheMessInput>();
        manager._inputController = input;

        BuildBeach(r);
        manager._sea = BuildSea(r);
        manager._rack = input._rack = BuildRack(r);

        Transform holder = LevelLayouts.Holder("CleanTheMess levels");
        for (int i = 0; i < Levels.Count; i++) manager.LevelPrefabs.Add(BuildLevel(holder, i, Levels[i]));

        Transform from = Shapes.Node(r, "TutorialFrom", Layout.RackStart + new Vector3(0f, 0.5f, 1f));
        Transform to = Shapes.Node(r, "TutorialTo", Layout.RackStart + new Vector3(0f, 0.5f, 13f));
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, to, LoopTypes.Normal, 1.2f);
        return root;
    }

    // ----- the beach, the sea, the rake -----

    private static void BuildBeach(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Beach");
        // The sea runs out past the top of the view, so no background shows above it (wide enough for a landscape window).
        Props.Shore(s, Layout.Waterline, sand: 70f, sea: 150f, width: 160f);
        Props.PalmTree(s, new Vector3(-13f, 0f, 8f), 6f, 10f);
        Props.PalmTree(s, new Vector3(13.5f, 0f, 2f), 6.5f, -9f, "Palm2");
        Props.PalmTree(s, new Vector3(-13.5f, 0f, -14f), 5.5f, 8f, "Palm3");
        Props.PalmTree(s, new Vector3(13f, 0f, -20f), 5.8f, -7f, "Palm4");
        Props.Umbrella(s, new Vector3(-12f, 0f, -4f), Palette.Coral, 2.6f, -6f);
        Props.Umbrella(s, new Vector3(12f, 0f, 11f), Palette.Mint, 2.6f, 6f, "Umbrella2");
        Shapes.Box(s, "Towel", Palette.Flamingo, new Vector3(12.2f, 0.01f, -9f), new Vector3(1.4f, 0.02f, 2.6f), new Vector3(0f, -12f, 0f));
        Shapes.Box(s, "Towel2", Palette.Sky, new Vector3(-12.4f, 0.01f, -24f), new Vector3(1.4f, 0.02f, 2.6f), new Vector3(0f, 10f, 0f));
        StaticBatchingUtility.Combine(s.gameObject);
    }

    /// <summary>The sea's volume beyond the water line, where the thrown junk flies off to.</summary>
    private static CleanTheMessSeaCollider BuildSea(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Sea", new Vector3(0f, -1f, Layout.Waterline + 30f));
        BoxCollider volume = t.gameObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(120f, 2f, 60f);
        return t.gameObject.AddComponent<CleanTheMessSeaCollider>();
    }

    /// <summary>The rake: a wide head of teeth facing +z (its trigger on layer 27, on a kinematic body), the handle running back towards the camera.</summary>
    private static CleanTheMessRack BuildRack(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Rake", Layout.RackStart);
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        Transform head = Shapes.Node(t, "Head", new Vector3(0f, 0f, 0.4f));
        head.gameObject.layer = CleanTheMessObjectCollider.RackLayer;
        BoxCollider teeth = head.gameObject.AddComponent<BoxCollider>();
        teeth.isTrigger = true;
        teeth.size = Layout.RackHead;
        teeth.center = new Vector3(0f, Layout.RackHead.Y * 0.5f, 0f);
        Shapes.Box(head, "Bar", Palette.Tangerine, new Vector3(0f, 0.55f, 0f), new Vector3(Layout.RackHead.X, 0.3f, 0.35f));
        for (int i = 0; i < 9; i++)
            Shapes.Box(head, "Tooth" + i, Palette.Tangerine, new Vector3(-Layout.RackHead.X * 0.5f + 0.2f + i * (Layout.RackHead.X - 0.4f) / 8f, 0.2f, 0.15f),
                new Vector3(0.14f, 0.5f, 0.14f));
        Shapes.Cylinder(t, "Handle", Palette.Wood, new Vector3(0f, 1.4f, -2.6f), 0.22f, 6f, new Vector3(-72f, 0f, 0f));
        Shapes.Sphere(t, "Grip", Palette.Lemon, new Vector3(0f, 2.3f, -5.4f), 0.36f);
        return t.gameObject.AddComponent<CleanTheMessRack>();
    }

    // ----- a level -----

    private static CleanTheMessLevelData BuildLevel(Transform holder, int index, LevelSpec spec)
    {
        Transform t = Shapes.Node(holder, "Level" + index);
        CleanTheMessLevelData data = t.gameObject.AddComponent<CleanTheMessLevelData>();
        for (int i = 0; i < spec.Surfaces.Length; i++) data.Planes.Add(BuildMess(t, "Mess" + i, spec.Surfaces[i]));
        for (int i = 0; i < spec.Objects.Length; i++) data.CollectableObjects.Add(BuildObject(t, spec.Objects[i], i));
        return data;
    }

    /// <summary>
    /// A flat mess surface: its node's z scale is 2500 at a whole mess (the shape under it is made that much shorter),
    /// its pivot at the sea end, so a smaller scale draws it back towards the sea.
    /// </summary>
    private static GameObject BuildMess(Transform parent, string name, Mess mess)
    {
        Transform t = Shapes.Node(parent, name, new Vector3(mess.X, 0.02f, mess.Z + Layout.MessLength * 0.5f));
        t.localScale = new Vector3(1f, 1f, CleanTheMessMiniGameManager.FullMess);
        float unit = 1f / CleanTheMessMiniGameManager.FullMess, l = Layout.MessLength;
        // Blobs of wet, dark sand with seaweed lying on it, from the sea end (the pivot) back towards the camera.
        for (int i = 0; i < 5; i++)
        {
            float x = (i % 2 == 0 ? -0.22f : 0.22f) * mess.Width, z = -(0.12f + i * 0.19f) * l;
            Shapes.Sphere(t, "Blob" + i, WetSand, new Vector3(x * 0.6f, 0f, z * unit), new Vector3(mess.Width * (0.75f - (i % 3) * 0.08f), 0.05f, l * 0.32f * unit));
        }
        for (int i = 0; i < 6; i++)
        {
            float x = -mess.Width * 0.34f + i * mess.Width * 0.14f, z = -(0.15f + (i * 37 % 7) * 0.11f) * l;
            // Unturned: a turned part under the node's stretched z would shear.
            Shapes.Box(t, "Strand" + i, Seaweed, new Vector3(x, 0.035f, z * unit), new Vector3(0.3f, 0.04f, 1.4f * unit));
        }
        return t.gameObject;
    }

    /// <summary>An object to clear: its trigger on the root, its model, and for junk a kinematic body (on the root, or on the child that holds the model).</summary>
    private static CleanTheMessObjectCollider BuildObject(Transform parent, Spot spot, int index)
    {
        Transform t = Shapes.Node(parent, spot.Kind.ToString() + index, new Vector3(spot.X, 0f, spot.Z), new Vector3(0f, spot.Yaw, 0f));
        CleanTheMessObjectCollider o = t.gameObject.AddComponent<CleanTheMessObjectCollider>();
        BoxCollider trigger = t.gameObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        if (spot.Kind == Thing.Castle)
        {
            o._IsCastle = true;
            trigger.size = Layout.CastleBox;
            trigger.center = new Vector3(0f, Layout.CastleBox.Y * 0.5f, 0f);
            Props.SandCastle(t, Vector3.Zero, Palette.Brights[index % Palette.Brights.Length]).localScale = new Vector3(Layout.CastleScale);
            return o;
        }
        trigger.size = Layout.JunkBox;
        trigger.center = new Vector3(0f, Layout.JunkBox.Y * 0.5f, 0f);
        Transform model = Shapes.Node(t, "Model");
        model.localScale = new Vector3(Layout.JunkScale);
        Rigidbody body = (spot.BodyOnChild ? model.gameObject : t.gameObject).AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 1f;
        body.drag = 0.3f;
        switch (spot.Kind)
        {
            case Thing.Bottle:
                Shapes.Cylinder(model, "Body", new Color(0.4f, 0.78f, 0.9f), new Vector3(0f, 0.12f, 0f), 0.24f, 0.5f, new Vector3(0f, 0f, 90f));
                Shapes.Cylinder(model, "Neck", new Color(0.4f, 0.78f, 0.9f), new Vector3(0.34f, 0.12f, 0f), 0.11f, 0.18f, new Vector3(0f, 0f, 90f));
                Shapes.Cylinder(model, "Cap", Palette.Coral, new Vector3(0.45f, 0.12f, 0f), 0.12f, 0.05f, new Vector3(0f, 0f, 90f));
                break;
            case Thing.Can:
                Shapes.Cylinder(model, "Body", Palette.Lime, new Vector3(0f, 0.1f, 0f), 0.2f, 0.34f, new Vector3(90f, 0f, 0f));
                Shapes.Cylinder(model, "Band", Palette.White, new Vector3(0f, 0.1f, 0f), 0.21f, 0.08f, new Vector3(90f, 0f, 0f));
                break;
            case Thing.FlipFlop:
                Shapes.Box(model, "Sole", Palette.Purple, new Vector3(0f, 0.03f, 0f), new Vector3(0.26f, 0.05f, 0.6f));
                Shapes.Box(model, "Strap", Palette.Lemon, new Vector3(0f, 0.08f, 0.08f), new Vector3(0.24f, 0.04f, 0.05f));
                break;
            case Thing.Cup:
                Shapes.Cone(model, "Body", Palette.White, new Vector3(0f, 0.12f, 0f), 0.3f, 0.34f, new Vector3(0f, 0f, 100f));
                Shapes.Cylinder(model, "Straw", Palette.Flamingo, new Vector3(0.05f, 0.25f, 0f), 0.04f, 0.3f, new Vector3(0f, 0f, 60f));
                break;
            default:
                Shapes.Sphere(model, "Bag", new Color(0.85f, 0.92f, 0.98f), new Vector3(0f, 0.12f, 0f), new Vector3(0.5f, 0.24f, 0.42f));
                Shapes.Sphere(model, "Knot", new Color(0.85f, 0.92f, 0.98f), new Vector3(0.26f, 0.16f, 0f), new Vector3(0.14f, 0.12f, 0.12f));
                break;
        }
        return o;
    }
}
