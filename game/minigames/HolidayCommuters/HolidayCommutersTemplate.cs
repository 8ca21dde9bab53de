using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.MiniGame_HolidayCommuters;

/// <summary>
/// Builds the HolidayCommuters template from the art kit: a wooden wharf on the left with the crowd of holiday-makers
/// (a pool of 30, boys in caps and girls with buns), a narrow gangway (the zone between wharf and ferry), the water
/// on the right where the ferry berths alongside (a round hull that swells as it fills, a deck with rails and a door
/// that slides up, a wheelhouse at the bow), the ferry's arrival, berth and departure marks along z, the walking
/// targets on its deck, the touch surface over the camera's view and the tutorial phase (a press on the wharf).
/// </summary>
public static class HolidayCommutersTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; the wharf's top at y = 0).</summary>
    public static class Layout
    {
        /// <summary>The wharf's edge towards the water and its far side; the gangway between the edge and the ferry.</summary>
        public const float WharfEdgeX = 0f, WharfBackX = -4.2f, GangwayX = 0.5f;
        public const float WharfFrontZ = -4f, WharfBackZ = 4.6f;
        /// <summary>The ferry's centre line and its length and beam.</summary>
        public const float FerryX = 1.95f, FerryLength = 6.6f, FerryBeam = 2.5f;
        public const float ArriveZ = -16f, BerthZ = 0f, LeaveZ = 30f;
        public const float WaterY = -0.45f;
        public const int PoolSize = 30;
        public static readonly Vector3 WharfTarget = new(-2.2f, 0f, 0.3f);
        public static readonly Vector3 CameraPos = new(-0.6f, 11.6f, -7.4f);
        public static readonly Vector3 CameraLook = new(0.15f, 0f, 0.5f);
        public const float FieldOfView = 55f;
        public const float FigureScale = 0.55f;

        /// <summary>Where pool passenger <paramref name="i"/> waits: the front columns first, so a small level's crowd stands nearest the ferry.</summary>
        public static Vector3 Spot(int i)
        {
            int column = i / 6, row = i % 6;
            float jitterX = ((i * 37) % 11 - 5) * 0.03f, jitterZ = ((i * 53) % 13 - 6) * 0.03f;
            return new Vector3(-0.5f - column * 0.62f + jitterX, 0f, -2.4f + row * 0.96f + (column % 2) * 0.3f + jitterZ);
        }
    }

    /// <summary>Passengers per level variant (Va, Vb, Vc); a ferry explodes at its fifteenth.</summary>
    [field: NoStaticReset("a table nobody writes")]
    public static IReadOnlyList<int> LevelPassengers { get; } = Array.AsReadOnly(new[] { 16, 21, 28 });

    /// <summary>The registry line: Va, Vb and Vc are the levels (the index is not wrapped; an id beyond them is no level).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.HolidayCommuters, Build, LevelVariants.Validate(LevelPassengers.Count));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        HolidayCommutersMiniGameManager manager = MiniGameManager.NewTemplate<HolidayCommutersMiniGameManager>(MiniGameTypes.HolidayCommuters);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        HolidayCommutersController controller = root.AddComponent<HolidayCommutersController>();
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        BuildScenery(r);
        BuildZones(r);
        Ship ship = BuildFerry(r, out SkinnedMeshRenderer hull);
        Canvas canvas = TapSurface.Build(r, camera, out InputEventHandler relay);

        controller.miniGameCamera = camera;
        controller.miniGameCanvas = canvas;
        controller.inputHandler = relay;
        controller.ship = ship;
        controller.shipSkinnedMeshRenderer = hull;
        controller.shipMaterial = hull.GetComponent<MeshRenderer>()!.sharedMaterial!;
        controller.shipMaterialColors = LoadColours();
        controller.shipStartPos = Shapes.Node(r, "ShipStart", new Vector3(Layout.FerryX, 0f, Layout.ArriveZ));
        controller.shipMiddlePos = Shapes.Node(r, "ShipBerth", new Vector3(Layout.FerryX, 0f, Layout.BerthZ));
        controller.shipEndPos = Shapes.Node(r, "ShipEnd", new Vector3(Layout.FerryX, 0f, Layout.LeaveZ));
        controller.wharfTarget = Shapes.Node(r, "WharfTarget", Layout.WharfTarget);
        controller.passengersTargets = BuildTargets(r);
        controller.charColors = [Palette.Lit(Palette.Coral), Palette.Lit(Palette.Lemon), Palette.Lit(Palette.Mint), Palette.Lit(Palette.Sky), Palette.Lit(Palette.Flamingo)];
        controller.passengers = BuildPassengers(r);
        controller.levelPassengerCount = LevelPassengers.ToArray();

        Transform press = Shapes.Node(r, "TutorialPress", new Vector3(-1.4f, 0.4f, 0f));
        tutorial.AddPhase(camera, HandActionTypes.Click, press, press);
        return root;
    }

    /// <summary>The hull's colour by passengers on board: white when empty, through yellow and orange to red at fourteen.</summary>
    private static Color[] LoadColours()
    {
        var colours = new Color[15];
        colours[0] = Palette.White;
        for (int k = 1; k < colours.Length; k++)
        {
            float t = (k - 1) / 13f;
            colours[k] = t < 0.5f ? Color.Lerp(Palette.White, Palette.Lemon, t * 2f) : Color.Lerp(Palette.Tangerine, Palette.Stop, (t - 0.5f) * 2f);
        }
        return colours;
    }

    // ----- the harbour -----

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Shapes.Plane(s, "Water", Palette.Sea, new Vector3(4f, Layout.WaterY, 6f), new Vector2(40f, 60f));
        Shapes.Plane(s, "DeepWater", Palette.SeaDeep, new Vector3(0f, Layout.WaterY - 0.02f, 50f), new Vector2(200f, 60f));

        // The wharf: boards along z on a frame standing in the water, a kerb along its edge.
        float width = Layout.WharfEdgeX - Layout.WharfBackX, length = Layout.WharfBackZ - Layout.WharfFrontZ;
        float cx = (Layout.WharfEdgeX + Layout.WharfBackX) * 0.5f, cz = (Layout.WharfBackZ + Layout.WharfFrontZ) * 0.5f;
        Transform wharf = Shapes.Node(s, "Wharf");
        int boards = 14;
        for (int i = 0; i < boards; i++)
        {
            float x = Layout.WharfBackX + (i + 0.5f) * width / boards;
            Shapes.Box(wharf, "Board" + i, i % 2 == 0 ? Palette.Deck : Palette.Trunk, new Vector3(x, -0.06f, cz), new Vector3(width / boards - 0.02f, 0.12f, length));
        }
        Shapes.Box(wharf, "Frame", Palette.TrunkDark, new Vector3(cx, -0.3f, cz), new Vector3(width, 0.36f, length));
        Shapes.Box(wharf, "Kerb", Palette.White, new Vector3(Layout.WharfEdgeX - 0.06f, 0.03f, cz), new Vector3(0.12f, 0.06f, length));
        for (int k = 0; k < 4; k++)
            Shapes.Cylinder(wharf, "Bollard" + k, Palette.Ink, new Vector3(Layout.WharfEdgeX - 0.2f, 0.12f, -3.6f + k * 2.6f + (k > 1 ? 0.4f : 0f)), 0.16f, 0.24f);
        // Land behind the wharf: a promenade with palms and a ticket booth.
        Shapes.Plane(s, "Promenade", Palette.Sand, new Vector3(Layout.WharfBackX - 10f, -0.02f, 6f), new Vector2(20f, 60f));
        Props.PalmTree(s, new Vector3(-4.8f, 0f, 5.4f), 4.2f, 8f);
        Props.PalmTree(s, new Vector3(-5.2f, 0f, 1.2f), 3.6f, -6f, "Palm2");
        Props.Umbrella(s, new Vector3(-4.8f, 0f, -2.4f), Palette.Coral, 2.2f, 5f);
        Transform booth = Shapes.Node(s, "Booth", new Vector3(-3.2f, 0f, 4.05f));
        Shapes.Box(booth, "Walls", Palette.Sky, new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 0.9f));
        Shapes.Box(booth, "Roof", Palette.Stop, new Vector3(0f, 1.3f, 0f), new Vector3(1.6f, 0.18f, 1.1f));
        Shapes.Box(booth, "Sign", Palette.White, new Vector3(0f, 1.55f, -0.2f), new Vector3(1.1f, 0.32f, 0.06f));

        // The gangway between wharf and ferry.
        Transform gangway = Shapes.Node(s, "Gangway");
        float gw = Layout.GangwayX - Layout.WharfEdgeX;
        Shapes.Box(gangway, "Plank", Palette.Wood, new Vector3(Layout.WharfEdgeX + gw * 0.5f, -0.05f, 0f), new Vector3(gw, 0.1f, 5.4f));
        Shapes.Box(gangway, "StripeL", Palette.Lemon, new Vector3(Layout.WharfEdgeX + gw * 0.5f, 0.005f, -2.55f), new Vector3(gw, 0.02f, 0.3f));
        Shapes.Box(gangway, "StripeR", Palette.Lemon, new Vector3(Layout.WharfEdgeX + gw * 0.5f, 0.005f, 2.55f), new Vector3(gw, 0.02f, 0.3f));

        // Ripples on the water and the far shore across the bay.
        for (int i = 0; i < 9; i++)
        {
            float x = 4.2f + (i * 37 % 7) * 0.9f - (i % 2) * 9.5f, z = -4f + i * 2.6f;
            if (x < Layout.GangwayX + Layout.FerryBeam + 0.6f && x > Layout.WharfBackX) x += 6.5f;
            Shapes.Sphere(s, "Ripple" + i, Palette.Foam, new Vector3(x, Layout.WaterY + 0.01f, z), new Vector3(0.9f, 0.02f, 0.25f));
        }
        Shapes.Plane(s, "FarShore", Palette.Sand, new Vector3(0f, Layout.WaterY + 0.02f, 34f), new Vector2(80f, 6f));
        Props.PalmTree(s, new Vector3(-3f, Layout.WaterY, 34.5f), 5f, 6f, "FarPalm");
        Props.PalmTree(s, new Vector3(5.5f, Layout.WaterY, 35.5f), 5.6f, -8f, "FarPalm2");
        // Buoys on the water, out of the ferry's lane.
        Shapes.Sphere(s, "Buoy", Palette.Stop, new Vector3(4.1f, Layout.WaterY + 0.1f, 4.5f), 0.4f);
        Shapes.Sphere(s, "Buoy2", Palette.White, new Vector3(4.3f, Layout.WaterY + 0.1f, -2.6f), 0.36f);
        // The scenery never moves: one draw per material.
        StaticBatchingUtility.Combine(s.gameObject);
    }

    /// <summary>The wharf's zone and the zone between wharf and ferry: triggers the passengers' bodies meet.</summary>
    private static void BuildZones(Transform parent)
    {
        float width = Layout.WharfEdgeX - Layout.WharfBackX, length = Layout.WharfBackZ - Layout.WharfFrontZ;
        Transform wharf = Shapes.Node(parent, "WharfZone", new Vector3((Layout.WharfEdgeX + Layout.WharfBackX) * 0.5f, 1f, (Layout.WharfBackZ + Layout.WharfFrontZ) * 0.5f));
        wharf.gameObject.AddComponent<WharfTrigger>();
        BoxCollider w = wharf.gameObject.AddComponent<BoxCollider>();
        w.isTrigger = true;
        w.size = new Vector3(width, 2f, length);

        float gw = Layout.GangwayX - Layout.WharfEdgeX;
        Transform between = Shapes.Node(parent, "Purgatory", new Vector3(Layout.WharfEdgeX + gw * 0.5f, 1f, (Layout.WharfBackZ + Layout.WharfFrontZ) * 0.5f));
        between.gameObject.AddComponent<Purgatory>();
        BoxCollider p = between.gameObject.AddComponent<BoxCollider>();
        p.isTrigger = true;
        p.size = new Vector3(gw, 2f, length);
    }

    /// <summary>Places on the ferry's deck at its berth (five rows of three), where boarding passengers walk to.</summary>
    private static Transform[] BuildTargets(Transform parent)
    {
        Transform t = Shapes.Node(parent, "PassengerTargets");
        var targets = new Transform[15];
        for (int i = 0; i < targets.Length; i++)
        {
            int row = i / 3, column = i % 3;
            targets[i] = Shapes.Node(t, "Target" + i, new Vector3(Layout.FerryX - 0.62f + column * 0.62f, 0f, Layout.BerthZ - 2f + row * 0.95f));
        }
        return targets;
    }

    // ----- the ferry -----

    private static Ship BuildFerry(Transform parent, out SkinnedMeshRenderer hull)
    {
        Transform t = Shapes.Node(parent, "Ferry", new Vector3(Layout.FerryX, 0f, Layout.ArriveZ));
        t.gameObject.SetActive(false);
        Transform model = Shapes.Node(t, "Model");
        float beam = Layout.FerryBeam, length = Layout.FerryLength;

        // The round hull, its own material (its colour shows the load) and blend shape 0 that swells it.
        var hullMaterial = new Material(Palette.White) { name = "FerryHull" };
        MeshRenderer hullRenderer = Shapes.Part(PrimitiveType.Sphere, model, "Hull", hullMaterial, new Vector3(0f, -0.5f, 0f), new Vector3(beam + 0.3f, 0.95f, length));
        hull = hullRenderer.gameObject.AddComponent<SkinnedMeshRenderer>();
        hull.sharedMesh = Shapes.Mesh(PrimitiveType.Sphere);
        Vector3[] basis = hull.sharedMesh.vertices;
        var swell = new Vector3[basis.Length];
        for (int i = 0; i < basis.Length; i++)
            swell[i] = new Vector3(basis[i].X * 3.6f, MathF.Min(basis[i].Y, 0f) * 1.4f, basis[i].Z * 0.35f);
        hull.AddBlendShape("Swell", swell);
        Shapes.Box(model, "Stripe", Palette.Sky, new Vector3(0f, -0.05f, 0f), new Vector3(beam + 0.02f, 0.1f, length - 1.4f));
        Shapes.Box(model, "Deck", Palette.Deck, new Vector3(0f, -0.02f, 0f), new Vector3(beam, 0.06f, length - 1f));

        // Rails round the deck; the door on the wharf side slides up to open.
        float side = -beam * 0.5f;
        Shapes.Box(model, "RailFar", Palette.White, new Vector3(-side, 0.2f, 0f), new Vector3(0.08f, 0.4f, length - 1.2f));
        Shapes.Box(model, "RailStern", Palette.White, new Vector3(0f, 0.2f, -(length - 1.2f) * 0.5f), new Vector3(beam, 0.4f, 0.08f));
        Shapes.Box(model, "RailNearBack", Palette.White, new Vector3(side, 0.2f, -2.6f), new Vector3(0.08f, 0.4f, 0.9f));
        Shapes.Box(model, "RailNearFront", Palette.White, new Vector3(side, 0.2f, 2.6f), new Vector3(0.08f, 0.4f, 0.9f));
        Transform door = Shapes.Node(model, "Door", new Vector3(side, 0.2f, 0f));
        Shapes.Box(door, "Panel", Palette.Stop, Vector3.Zero, new Vector3(0.1f, 0.38f, 4.2f));
        Shapes.Box(door, "Trim", Palette.White, new Vector3(0f, 0.17f, 0f), new Vector3(0.12f, 0.05f, 4.2f));
        Transform open = Shapes.Node(model, "DoorOpen", new Vector3(side, 1.1f, 0f));
        Transform closed = Shapes.Node(model, "DoorClosed", new Vector3(side, 0.2f, 0f));

        // The wheelhouse at the bow, its funnel and its horn's puff.
        Transform house = Shapes.Node(model, "Wheelhouse", new Vector3(0f, 0f, length * 0.5f - 1.1f));
        Shapes.Box(house, "Cabin", Palette.White, new Vector3(0f, 0.5f, 0f), new Vector3(beam - 0.3f, 1f, 1.1f));
        Shapes.Box(house, "Windows", Palette.Ink, new Vector3(0f, 0.68f, -0.56f), new Vector3(beam - 0.6f, 0.3f, 0.02f));
        Shapes.Box(house, "Roof", Palette.Sky, new Vector3(0f, 1.06f, 0f), new Vector3(beam - 0.1f, 0.12f, 1.3f));
        Shapes.Cylinder(house, "Funnel", Palette.Stop, new Vector3(0f, 1.4f, 0.25f), 0.36f, 0.6f);
        Shapes.Cylinder(house, "FunnelBand", Palette.White, new Vector3(0f, 1.55f, 0.25f), 0.38f, 0.12f);
        Transform puff = Shapes.Node(house, "Puff", new Vector3(0f, 1.9f, 0.25f));
        Shapes.Sphere(puff, "Cloud", Palette.White, Vector3.Zero, 0.5f);
        Shapes.Sphere(puff, "Cloud2", Palette.White, new Vector3(0.25f, 0.2f, 0f), 0.36f);
        puff.gameObject.SetActive(false);

        // The burst of an explosion.
        Transform burst = Shapes.Node(t, "Burst", new Vector3(0f, 0.4f, 0f));
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f * MathF.PI / 180f;
            Color c = i % 3 == 0 ? Palette.Stop : i % 3 == 1 ? Palette.Tangerine : Palette.Lemon;
            Shapes.Sphere(burst, "Flame" + i, c, new Vector3(MathF.Cos(a) * 1.1f, 0.2f + (i % 2) * 0.4f, MathF.Sin(a) * 2.4f), 0.9f);
        }
        Shapes.Sphere(burst, "Smoke", Palette.Rock, new Vector3(0f, 1f, 0f), 2f);
        burst.gameObject.SetActive(false);

        // The boarding zone over the deck.
        Transform deck = Shapes.Node(t, "BoardingZone", new Vector3(0f, 0.5f, -0.3f));
        deck.gameObject.AddComponent<ShipEnterTrigger>();
        BoxCollider zone = deck.gameObject.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.size = new Vector3(beam - 0.2f, 1f, length - 1.8f);

        AnimationClip idle = new AnimationClip("Ferry_Idle", 2f, true)
            .Active("Model", (0f, true)).Active("Burst", (0f, false)).Active("Model/Wheelhouse/Puff", (0f, false))
            .Scale("Model", (0f, Vector3.One)).Euler("Model", (0f, Vector3.Zero))
            .Position("Model", (0f, Vector3.Zero), (1f, new Vector3(0f, 0.04f, 0f)), (2f, Vector3.Zero));
        AnimationClip success = new AnimationClip("Ferry_Success", 0.9f)
            .Active("Model/Wheelhouse/Puff", (0f, true), (0.9f, false))
            .Scale("Model/Wheelhouse/Puff", (0f, new Vector3(0.3f)), (0.3f, new Vector3(1.2f)), (0.9f, new Vector3(1.8f)))
            .Position("Model/Wheelhouse/Puff", (0f, new Vector3(0f, 1.9f, 0.25f)), (0.9f, new Vector3(0f, 2.8f, -0.3f)))
            .Euler("Model", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0f, 3f)), (0.6f, new Vector3(0f, 0f, -3f)), (0.9f, Vector3.Zero));
        AnimationClip explode = new AnimationClip("Ferry_Explode", 1.1f)
            .Active("Model", (0f, true), (0.45f, false))
            .Scale("Model", (0f, Vector3.One), (0.4f, new Vector3(1.18f, 1.25f, 1.06f)))
            .Position("Model", (0f, Vector3.Zero), (0.1f, new Vector3(0.08f, 0f, 0f)), (0.2f, new Vector3(-0.08f, 0f, 0f)), (0.3f, new Vector3(0.08f, 0f, 0f)), (0.4f, Vector3.Zero))
            .Active("Burst", (0f, false), (0.45f, true), (1.1f, false))
            .Scale("Burst", (0.45f, new Vector3(0.3f)), (0.7f, new Vector3(1.1f)), (1.1f, new Vector3(1.4f)));
        AnimatorController states = StateMachines.Build("Ferry", false, idle, success, explode);
        states.PlayOnTrigger("Idle", idle.name);
        states.PlayOnTrigger("Success", success.name);
        states.PlayOnTrigger("Explode", explode.name);
        states.ThenPlay(success.name, idle.name);

        Ship ship = t.gameObject.AddComponent<Ship>();
        ship.shipAnimator = StateMachines.Attach(t.gameObject, states);
        ship.door = door.gameObject;
        ship.doorOpenTransform = open;
        ship.doorCloseTransform = closed;
        return ship;
    }

    // ----- the passengers -----

    [NoStaticReset("a table nobody writes")]
    private static readonly Color[] Skins = [Palette.SkinLight, Palette.SkinTan, Palette.SkinBrown, Palette.SkinDeep];

    private static Passenger[] BuildPassengers(Transform parent)
    {
        Transform pool = Shapes.Node(parent, "Passengers");
        AnimationClip walk = ClipLibrary.Walk("Passenger_Walk", 0.6f, 30f);
        AnimationClip idle = ClipLibrary.Idle("Passenger_Idle", 2f);
        AnimatorController states = StateMachines.Build("Passenger", false, idle, walk);
        states.PlayOnTrigger("Walk", walk.name);
        states.PlayOnTrigger("Idle", idle.name);

        var passengers = new Passenger[Layout.PoolSize];
        for (int i = 0; i < passengers.Length; i++)
        {
            Transform t = Shapes.Node(pool, "Passenger" + i, Layout.Spot(i), new Vector3(0f, 90f, 0f));
            t.gameObject.SetActive(false);
            NavMeshAgent agent = t.gameObject.AddComponent<NavMeshAgent>();
            agent.speed = 0.7f;
            agent.acceleration = 8f;
            agent.angularSpeed = 720f;
            agent.radius = 0.24f;
            Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            CapsuleCollider capsule = t.gameObject.AddComponent<CapsuleCollider>();
            capsule.isTrigger = true;
            capsule.radius = 0.2f;
            capsule.height = 1f;
            capsule.center = new Vector3(0f, 0.5f, 0f);

            Color skin = Skins[i % Skins.Length];
            var boyLook = new Outfit("Boy", skin, Palette.HairDark, HairStyle.Cap, Palette.Sky, Palette.Ink, Palette.Shoe, Accent: Palette.Coral);
            var girlLook = new Outfit("Girl", skin, i % 3 == 0 ? Palette.HairBlond : Palette.HairRed, HairStyle.Bun, Palette.Flamingo, Palette.White, Palette.Mint, Tank: true);
            FigureRig boy = Figure(t, "Boy", boyLook, states), girl = Figure(t, "Girl", girlLook, states);

            Passenger p = t.gameObject.AddComponent<Passenger>();
            p.agent = agent;
            p.body = body;
            p.passengerModels = [boy.gameObject, girl.gameObject];
            p.passengerAnimators = [boy.GetComponent<Animator>()!, girl.GetComponent<Animator>()!];
            p.boyHat = [Part(boy.Head, "Cap"), Part(boy.Head, "Brim")];
            p.girlHair = [Part(girl.Head, "Hair"), Part(girl.Head, "Bun")];
            p.boyBody = Part(boy.Torso, "Body");
            p.girlBody = Part(girl.Torso, "Body");
            passengers[i] = p;
        }
        return passengers;
    }

    private static FigureRig Figure(Transform parent, string name, Outfit look, AnimatorController states)
    {
        FigureRig rig = FigureRig.Build(look, parent, name);
        rig.UseCrowdDetail();
        rig.transform.localScale = new Vector3(Layout.FigureScale);
        StateMachines.Attach(rig.gameObject, states);
        rig.gameObject.SetActive(false);
        return rig;
    }

    private static MeshRenderer Part(Transform node, string name)
        => node.Find(name)?.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException($"the figure has no {name} under {node.name}");
}
