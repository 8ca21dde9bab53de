using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.Toma;

/// <summary>
/// Builds the Toma template from the art kit: a wooden pier out over the sea with the water-jet cannon at its near
/// end and the camera behind it, three crowd layouts at its far end (six, eight and ten people in beachwear, each a
/// body on layer 23 with its leg, torso and head zones), three floating pools out on the water that catch the
/// people (10, 25 and 50 points, nearest first), and the bounds of the play area below and around them. The
/// tutorial hand drags across the crowd.
/// </summary>
public static class TomaTemplate
{
    /// <summary>Where things stand (world units; the pier's deck is y = 0, the cannon at the origin aims along +z).</summary>
    public static class Layout
    {
        public static readonly Vector3 CameraPos = new(0f, 7.4f, -5.6f);
        public static readonly Vector3 CameraLook = new(0f, -1.2f, 10.4f);
        public const float FieldOfView = 60f;
        public const float DeckEnd = 7f, DeckHalfWidth = 3.4f;
        public const float WaterY = -1.6f;
        public const float CannonPitch = 3f;
        public const float PersonMass = 80f;
        /// <summary>The crowd stands with its front row here.</summary>
        public const float CrowdFront = 6.2f;
    }

    /// <summary>A catching pool: its near and far edge (z), its half width and its points.</summary>
    public readonly record struct PoolSpec(float Near, float Far, float HalfWidth, int Score, Color Rim);

    [NoStaticReset("layout data nobody writes")]
    public static readonly PoolSpec[] Pools =
    [
        new(7.2f, 10.6f, 3.3f, 10, Palette.Lemon),
        new(11.0f, 14.6f, 3.5f, 25, Palette.Coral),
        new(15.0f, 19.4f, 3.7f, 50, Palette.Purple),
    ];

    /// <summary>The crowds: where each person stands (x, z on the deck).</summary>
    [NoStaticReset("layout data nobody writes")]
    public static readonly Vector2[][] Crowds =
    [
        [new(-1.6f, 6.2f), new(0f, 6.2f), new(1.6f, 6.2f), new(-0.8f, 5.2f), new(0.8f, 5.2f), new(0f, 4.3f)],
        [new(-2.1f, 6.2f), new(-0.7f, 6.2f), new(0.7f, 6.2f), new(2.1f, 6.2f), new(-1.4f, 5.2f), new(0f, 5.2f), new(1.4f, 5.2f), new(0f, 4.2f)],
        [new(-2.2f, 6.3f), new(-0.75f, 6.3f), new(0.75f, 6.3f), new(2.2f, 6.3f), new(-1.5f, 5.4f), new(0f, 5.4f), new(1.5f, 5.4f),
            new(-0.75f, 4.5f), new(0.75f, 4.5f), new(0f, 3.6f)],
    ];

    /// <summary>The registry line: "Ea", "Eb" and "Ec" play the three crowds, further ids of E play them round.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.Toma, Build, LevelVariants.Wrap(Crowds.Length));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        TomaMiniGameManager manager = MiniGameManager.NewTemplate<TomaMiniGameManager>(MiniGameTypes.Toma);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, 150f);
        BuildPier(r);
        for (int i = 0; i < Pools.Length; i++) BuildPool(r, i, Pools[i]);
        BuildBounds(r);
        WaterJetCannonBuilder.Build<PlayerController>(r, Vector3.Zero, camera, out Canvas canvas,
            new WaterJetCannonBuilder.Options { Pitch = Layout.CannonPitch, Body = Palette.Coral, Trim = Palette.White });
        manager._camera = camera;
        manager._mainCanvas = canvas;
        manager._npcParent = Shapes.Node(r, "People");

        Transform crowds = LevelLayouts.Holder("Toma crowds");
        for (int i = 0; i < Crowds.Length; i++) manager.LevelPrefabs.Add(BuildCrowd(crowds, i, Crowds[i]));

        Transform from = Shapes.Node(r, "TutorialFrom", new Vector3(-1.6f, 1f, Layout.CrowdFront - 0.5f));
        Transform to = Shapes.Node(r, "TutorialTo", new Vector3(1.6f, 1f, Layout.CrowdFront - 0.5f));
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, to, LoopTypes.PingPong, 1.2f);
        return root;
    }

    // ----- the scene -----

    /// <summary>The sea, a beach far behind, and the pier: a solid plank deck on posts with a rail at the sides.</summary>
    private static void BuildPier(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, Layout.WaterY, 30f), new Vector2(200f, 120f));
        for (int i = 0; i < 6; i++)
            Shapes.Box(s, "Wave" + i, Palette.Surf, new Vector3((i % 3 - 1) * 5.5f, Layout.WaterY + 0.01f, 9f + i * 3.1f), new Vector3(2.6f, 0.02f, 0.16f));
        Shapes.Box(s, "FarBeach", Palette.Sand, new Vector3(0f, Layout.WaterY - 0.3f, 62f), new Vector3(200f, 1f, 14f));
        Props.PalmTree(s, new Vector3(-12f, Layout.WaterY + 0.2f, 60f), 5f, 8f);
        Props.PalmTree(s, new Vector3(9f, Layout.WaterY + 0.2f, 58f), 5.5f, -6f, "Palm2");

        float length = Layout.DeckEnd + 6f;
        MeshRenderer deck = Shapes.Box(s, "Deck", Palette.Wood, new Vector3(0f, -0.15f, Layout.DeckEnd - length * 0.5f), new Vector3(Layout.DeckHalfWidth * 2f, 0.3f, length));
        deck.gameObject.AddComponent<BoxCollider>();
        for (int i = 0; i < 12; i++)
            Shapes.Box(s, "Plank" + i, Palette.Trunk, new Vector3(0f, 0.005f, Layout.DeckEnd - 0.5f - i * 1.05f), new Vector3(Layout.DeckHalfWidth * 2f, 0.01f, 0.08f));
        for (int i = 0; i < 4; i++)
            foreach (float x in new[] { -Layout.DeckHalfWidth + 0.2f, Layout.DeckHalfWidth - 0.2f })
                Shapes.Cylinder(s, $"Post{i}{(x < 0 ? "L" : "R")}", Palette.TrunkDark, new Vector3(x, (Layout.WaterY - 0.3f) * 0.5f, Layout.DeckEnd - 0.3f - i * 3.4f), 0.3f, -Layout.WaterY + 0.3f);
        foreach (float x in new[] { -Layout.DeckHalfWidth + 0.1f, Layout.DeckHalfWidth - 0.1f })
        {
            string side = x < 0 ? "L" : "R";
            Shapes.Box(s, "Rail" + side, Palette.White, new Vector3(x, 0.75f, Layout.DeckEnd - 4.5f), new Vector3(0.1f, 0.08f, 9f));
            for (int i = 0; i < 5; i++)
                Shapes.Box(s, $"Baluster{side}{i}", Palette.White, new Vector3(x, 0.37f, Layout.DeckEnd - 0.6f - i * 2f), new Vector3(0.08f, 0.75f, 0.08f));
        }
        Shapes.Box(s, "Step", Palette.TrunkDark, new Vector3(0f, -0.32f, Layout.DeckEnd + 0.12f), new Vector3(Layout.DeckHalfWidth * 2f, 0.08f, 0.24f));
        StaticBatchingUtility.Combine(s.gameObject);
    }

    /// <summary>A floating pool: coloured rims around clear water, its catch volume over the whole pool and its points above.</summary>
    private static void BuildPool(Transform parent, int index, PoolSpec p)
    {
        float z = (p.Near + p.Far) * 0.5f, depth = p.Far - p.Near, w = p.HalfWidth * 2f;
        Transform t = Shapes.Node(parent, "Pool" + index, new Vector3(0f, Layout.WaterY, z));
        Transform body = Shapes.Node(t, "Body");
        const float rim = 0.45f, h = 0.5f;
        Shapes.Box(body, "RimNear", p.Rim, new Vector3(0f, h * 0.5f, -depth * 0.5f + rim * 0.5f), new Vector3(w, h, rim));
        Shapes.Box(body, "RimFar", p.Rim, new Vector3(0f, h * 0.5f, depth * 0.5f - rim * 0.5f), new Vector3(w, h, rim));
        Shapes.Box(body, "RimLeft", p.Rim, new Vector3(-p.HalfWidth + rim * 0.5f, h * 0.5f, 0f), new Vector3(rim, h, depth - rim * 2f));
        Shapes.Box(body, "RimRight", p.Rim, new Vector3(p.HalfWidth - rim * 0.5f, h * 0.5f, 0f), new Vector3(rim, h, depth - rim * 2f));
        Shapes.Box(body, "Stripe", Palette.White, new Vector3(0f, h + 0.01f, -depth * 0.5f + rim * 0.5f), new Vector3(w, 0.02f, rim * 0.3f));
        Shapes.Box(body, "Water", Palette.PoolWater.WithAlpha(1f), new Vector3(0f, h * 0.45f, 0f), new Vector3(w - rim * 2f, h * 0.7f, depth - rim * 2f));
        Shapes.Box(body, "Floor", Palette.PoolTileBlue, new Vector3(0f, 0.02f, 0f), new Vector3(w - rim * 2f, 0.04f, depth - rim * 2f));
        TextMesh label = Labels.Text(t, "Points", p.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(0f, 0.75f, 0.2f), 1.1f + index * 0.2f, Palette.White, shadow: Palette.Ink.WithAlpha(0.5f));
        label.transform.localEulerAngles = new Vector3(55f, 0f, 0f);

        // The catch: the whole pool, from below the water to a little above it (a person flying higher goes on).
        BoxCollider volume = t.gameObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, -0.1f, 0f);
        volume.size = new Vector3(w, 1f, depth);

        var idle = new AnimationClip("Idle", 0.1f).Scale("Body", (0f, Vector3.One)).Position("Body", (0f, Vector3.Zero));
        var caught = new AnimationClip("Catch", 0.5f)
            .Scale("Body", (0f, Vector3.One), (0.12f, new Vector3(1.06f, 0.8f, 1.06f)), (0.3f, new Vector3(0.98f, 1.08f, 0.98f)), (0.5f, Vector3.One))
            .Position("Body", (0f, Vector3.Zero), (0.12f, new Vector3(0f, -0.12f, 0f)), (0.5f, Vector3.Zero));
        caught.Scale("Points", (0f, Vector3.One), (0.15f, new Vector3(1.35f)), (0.5f, Vector3.One));
        Animator animator = StateMachines.Attach(t.gameObject, StateMachines.Build("Pool", false, idle, caught));
        CatchingArea area = t.gameObject.AddComponent<CatchingArea>();
        area.Score = p.Score;
        area._animName = "Catch";
        area._animator = animator;
    }

    /// <summary>The bounds of the play area: under the water and the pools, beyond the last pool, at both sides and behind.</summary>
    private static void BuildBounds(Transform parent)
    {
        Transform t = Shapes.Node(parent, "PlayAreaBounds");
        Bound(t, "Below", new Vector3(0f, Layout.WaterY - 3f, 12f), new Vector3(60f, 2f, 60f));
        Bound(t, "Beyond", new Vector3(0f, 0f, 27f), new Vector3(60f, 20f, 2f));
        Bound(t, "Left", new Vector3(-14f, 0f, 12f), new Vector3(2f, 20f, 60f));
        Bound(t, "Right", new Vector3(14f, 0f, 12f), new Vector3(2f, 20f, 60f));
        Bound(t, "Behind", new Vector3(0f, 0f, -10f), new Vector3(60f, 20f, 2f));
    }

    private static void Bound(Transform parent, string name, Vector3 centre, Vector3 size)
    {
        Transform b = Shapes.Node(parent, name, centre);
        BoxCollider box = b.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        b.gameObject.AddComponent<PlayAreaBounds>();
    }

    // ----- the people -----

    [NoStaticReset("layout data nobody writes")]
    private static readonly Outfit[] Outfits = [Outfit.Tourist, Outfit.Swimmer, Outfit.Green, Outfit.Purple, Outfit.Lifeguard];

    private static GameObject BuildCrowd(Transform holder, int index, Vector2[] spots)
    {
        Transform t = Shapes.Node(holder, "Crowd" + index);
        for (int i = 0; i < spots.Length; i++)
            BuildPerson(t, "Person" + i, new Vector3(spots[i].X, 0f, spots[i].Y), Outfits[(i + index * 2) % Outfits.Length], i);
        return t.gameObject;
    }

    private const string Figure = "Facing/Figure";

    /// <summary>
    /// A person: the animator and the body (one rigid body, its solid capsule on layer 23, off while standing), the
    /// figure facing the cannon, and the three hit zones (triggers on layer 23) from the feet up.
    /// </summary>
    private static RagdollActivator BuildPerson(Transform parent, string name, Vector3 at, Outfit outfit, int index)
    {
        Transform t = Shapes.Node(parent, name, at);
        t.gameObject.layer = RagdollActivator.PeopleLayer;
        Animator animator = StateMachines.Attach(t.gameObject, PersonStates());
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.mass = Layout.PersonMass;
        body.useGravity = false;
        body.angularDrag = 0.5f;

        Transform facing = Shapes.Node(t, "Facing", Vector3.Zero, new Vector3(0f, 180f + (index * 37 % 40) - 20f, 0f));
        // Seen small at the pier's far end: coarser round parts, the faces and hands kept.
        FigureRig.Build(outfit, facing, "Figure").UseCrowdDetail(keepFaces: true);

        Transform shape = Shapes.Node(t, "Body");
        shape.gameObject.layer = RagdollActivator.PeopleLayer;
        CapsuleCollider capsule = shape.gameObject.AddComponent<CapsuleCollider>();
        capsule.direction = 1;
        capsule.radius = 0.3f;
        capsule.height = FigureRig.Rest.Height;
        capsule.center = new Vector3(0f, FigureRig.Rest.Height * 0.5f, 0f);

        RagdollActivator person = t.gameObject.AddComponent<RagdollActivator>();
        person._animator = animator;
        person._rigidbody = body;
        Zone<LegCollider>(t, person, "LegZone", 0.1f, 0.6f);
        Zone<TorsoCollider>(t, person, "TorsoZone", 0.85f, 1.25f);
        Zone<HeadCollider>(t, person, "HeadZone", 1.5f, 1.85f);
        return person;
    }

    private static void Zone<T>(Transform person, RagdollActivator owner, string name, float from, float to) where T : HitZone, new()
    {
        Transform z = Shapes.Node(person, name, new Vector3(0f, (from + to) * 0.5f, 0f));
        z.gameObject.layer = RagdollActivator.PeopleLayer;
        BoxCollider box = z.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.6f, to - from, 0.45f);
        z.gameObject.AddComponent<T>().RagdollActivator = owner;
    }

    /// <summary>
    /// Cheering on the spot, each person at their own point of the loop: the loop is entered from a short first state,
    /// when the float "Start" (set by the person as it wakes) is read as the loop's cycle offset.
    /// </summary>
    private static AnimatorController PersonStates()
    {
        AnimationClip wait = ClipLibrary.Idle("Wait", 0.05f, prefix: Figure);
        AnimationClip cheer = ClipLibrary.Dance("Cheer", 1.4f, 0.7f, Figure);
        cheer.loop = true;
        var c = new AnimatorController("Person");
        c.AddFloat("Start", 0f);
        AnimatorState first = c.AddState(wait.name, wait);
        AnimatorState loop = c.AddState(cheer.name, cheer);
        loop.cycleOffsetParameter = "Start";
        first.AddTransition(loop).AtExitTime();
        return c;
    }
}
