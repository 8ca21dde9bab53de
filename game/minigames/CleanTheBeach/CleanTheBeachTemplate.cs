using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.CleanTheBeach;

/// <summary>
/// Builds the CleanTheBeach template from the art kit: a sunny beach running out to the sea, the water-jet cannon
/// at the near end with the camera behind it, and three layouts of sand castles (each with its timer bar) among
/// buckets, spades and beach balls that the jet knocks away (the balls float on the sea, the rest sinks). The
/// tutorial hand drags across the beach.
/// </summary>
public static class CleanTheBeachTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; the cannon at the origin aims along +z).</summary>
    public static class Layout
    {
        public static readonly Vector3 CameraPos = new(0f, 5.0f, -4.4f);
        public static readonly Vector3 CameraLook = new(0f, 0.3f, 4.8f);
        public const float FieldOfView = 64f;
        /// <summary>The beach ends and the sea begins at this z.</summary>
        public const float Shore = 11f;
        public const float SeaY = -0.15f;
        public const float CannonPitch = 10f;
        /// <summary>Castle height at scale 1 (the trigger's top).</summary>
        public const float CastleHeight = 1.6f;
    }

    /// <summary>A castle of a layout: where it stands, its kill time and its size.</summary>
    public readonly record struct CastleSpot(float X, float Z, float KillTime, float Scale = 1f);

    /// <summary>A scenery object of a layout.</summary>
    public enum Loose { Bucket, Spade, Ball }

    public readonly record struct LooseSpot(Loose Kind, float X, float Z, float Yaw = 0f);

    public sealed record LayoutSpec(CastleSpot[] Castles, LooseSpot[] Scenery);

    /// <summary>The three layouts: three, four and five castles (150, 200 and 250 to win).</summary>
    [NoStaticReset("layout data nobody writes")]
    public static readonly LayoutSpec[] Layouts =
    [
        new([new(-1.9f, 4.8f, 1f), new(0f, 5.66f, 1f), new(1.9f, 4.8f, 1f)],
            [new(Loose.Bucket, -0.8f, 3.0f), new(Loose.Ball, 1.0f, 3.2f)]),
        new([new(-2.1f, 4.08f, 1.2f), new(-0.8f, 6.1f, 1.2f), new(0.9f, 4.66f, 1.2f), new(2.2f, 6.24f, 1.2f)],
            [new(Loose.Bucket, 1.8f, 2.9f), new(Loose.Spade, -1.3f, 2.7f, 30f), new(Loose.Ball, 0f, 3.2f), new(Loose.Ball, -2.2f, 7.2f)]),
        new([new(-2.3f, 3.94f, 1.2f), new(-1.1f, 5.95f, 1.4f), new(0.3f, 4.22f, 1.2f), new(1.5f, 6.38f, 2f, 1.35f), new(2.5f, 4.58f, 1.2f)],
            [new(Loose.Bucket, -1.5f, 2.8f), new(Loose.Spade, 1.4f, 2.9f, -25f), new(Loose.Ball, -0.2f, 7.0f), new(Loose.Bucket, 2.9f, 7.4f)]),
    ];

    /// <summary>The registry line: "Sa" to "Sc" play the three layouts, any further id of S plays them round.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.CleanTheBeach, Build, LevelVariants.Wrap(Layouts.Length));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        CleanTheBeachMiniGameManager manager = MiniGameManager.NewTemplate<CleanTheBeachMiniGameManager>(MiniGameTypes.CleanTheBeach);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, 150f);
        BuildBeach(r);
        WaterJetCannonBuilder.Build<CleanBeachPlayerController>(r, Vector3.Zero, camera, out Canvas canvas,
            new WaterJetCannonBuilder.Options { Pitch = Layout.CannonPitch, Body = Palette.Sky, Trim = Palette.White });
        manager._mainCamera = camera;
        manager._mainCanvas = canvas;

        Transform layouts = LevelLayouts.Holder("CleanTheBeach layouts");
        for (int i = 0; i < Layouts.Length; i++) manager.LevelPrefabs.Add(BuildLayout(layouts, i, Layouts[i]));

        Transform from = Shapes.Node(r, "TutorialFrom", new Vector3(-1.8f, 0.6f, 6.4f));
        Transform to = Shapes.Node(r, "TutorialTo", new Vector3(1.8f, 0.6f, 6.4f));
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, to, LoopTypes.PingPong, 1.2f);
        return root;
    }

    // ----- the beach -----

    /// <summary>The sand (solid), the wet shore, the sea with its surface on layer 29 and its floor, palms and a sunshade at the sides.</summary>
    private static void BuildBeach(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Beach");
        float length = Layout.Shore + 7f;
        MeshRenderer sand = Shapes.Box(s, "Sand", Palette.Sand, new Vector3(0f, -0.5f, Layout.Shore - length * 0.5f), new Vector3(40f, 1f, length));
        sand.gameObject.AddComponent<BoxCollider>();
        Shapes.Box(s, "WetSand", Palette.SandShade, new Vector3(0f, -0.49f, Layout.Shore - 0.6f), new Vector3(40f, 1f, 1.2f));
        Shapes.Box(s, "Foam", Palette.Surf, new Vector3(0f, Layout.SeaY + 0.05f, Layout.Shore + 0.25f), new Vector3(40f, 0.04f, 0.5f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, Layout.SeaY - 0.02f, Layout.Shore + 40f), new Vector2(200f, 80f));
        for (int i = 0; i < 4; i++)
            Shapes.Box(s, "Wave" + i, Palette.Surf, new Vector3((i % 2 - 0.5f) * 6f, Layout.SeaY + 0.01f, Layout.Shore + 3f + i * 3.5f), new Vector3(5f - i * 0.6f, 0.02f, 0.18f));

        // The water the loose things land on: solid on layer 29, so what may sink falls through it.
        Transform surface = Shapes.Node(s, "SeaSurface", new Vector3(0f, Layout.SeaY - 0.5f, Layout.Shore + 40f));
        surface.gameObject.layer = EnvironmentObjectCollider.SinkLayer;
        surface.gameObject.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);

        Props.PalmTree(s, new Vector3(-4.6f, 0f, 7.5f), 4.2f, 10f);
        Props.PalmTree(s, new Vector3(4.9f, 0f, 9.5f), 4.6f, -8f, "Palm2");
        Props.PalmTree(s, new Vector3(-5.4f, 0f, 12.5f), 3.6f, 6f, "Palm3");
        Props.Umbrella(s, new Vector3(4.2f, 0f, 3.4f), Palette.Coral, 2.2f, -6f);
        Shapes.Box(s, "Towel", Palette.Mint, new Vector3(3.6f, 0.01f, 2.6f), new Vector3(1.0f, 0.02f, 1.8f), new Vector3(0f, 12f, 0f));
        Shapes.Box(s, "TowelStripe", Palette.White, new Vector3(3.6f, 0.02f, 2.6f), new Vector3(1.0f, 0.02f, 0.25f), new Vector3(0f, 12f, 0f));
        for (int i = 0; i < 6; i++)
            Shapes.Sphere(s, "Pebble" + i, Palette.Rock, new Vector3(-3.5f + i * 1.4f, 0.02f, 1.5f + (i * 37 % 5) * 0.9f), new Vector3(0.22f, 0.1f, 0.18f));
        StaticBatchingUtility.Combine(s.gameObject);
    }

    // ----- a layout -----

    private static CleanBeachLevelData BuildLayout(Transform holder, int index, LayoutSpec spec)
    {
        Transform t = Shapes.Node(holder, "Layout" + index);
        CleanBeachLevelData data = t.gameObject.AddComponent<CleanBeachLevelData>();
        for (int i = 0; i < spec.Castles.Length; i++) data.CastleColliders.Add(BuildCastle(t, "Castle" + i, spec.Castles[i], i));
        for (int i = 0; i < spec.Scenery.Length; i++) BuildLoose(t, spec.Scenery[i], i);
        return data;
    }

    [NoStaticReset("layout data nobody writes")]
    private static readonly Color[] Flags = [Palette.Coral, Palette.Lemon, Palette.Flamingo, Palette.Mint, Palette.Tangerine];

    /// <summary>A castle: its trigger volume on the root, the model under "Model" (which its states move), the timer bar above.</summary>
    private static CastleCollider BuildCastle(Transform parent, string name, CastleSpot spot, int index)
    {
        float k = spot.Scale;
        Transform t = Shapes.Node(parent, name, new Vector3(spot.X, 0f, spot.Z));
        BoxCollider trigger = t.gameObject.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.6f, Layout.CastleHeight, 1.2f) * k;
        trigger.center = new Vector3(0f, Layout.CastleHeight * 0.5f * k, 0f);

        Transform model = Shapes.Node(t, "Model");
        Transform m = Shapes.Node(model, "Shape", Vector3.Zero, new Vector3(0f, (index * 23 % 30) - 15f, 0f));
        m.localScale = new Vector3(k, k * Layout.CastleHeight / 1.25f, k); // the model is 1.25 tall at scale 1
        Shapes.Box(m, "Base", Palette.Sand, new Vector3(0f, 0.22f, 0f), new Vector3(1.3f, 0.44f, 1.0f));
        for (int i = 0; i < 5; i++)
            Shapes.Box(m, "Merlon" + i, Palette.Sand, new Vector3(-0.52f + i * 0.26f, 0.5f, -0.45f), new Vector3(0.14f, 0.12f, 0.1f));
        Shapes.Box(m, "Gate", Palette.SandShade, new Vector3(0f, 0.16f, -0.5f), new Vector3(0.3f, 0.32f, 0.04f));
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            string side = x < 0 ? "L" : "R";
            Shapes.Cylinder(m, "Tower" + side, Palette.Sand, new Vector3(x, 0.42f, -0.3f), 0.36f, 0.84f);
            Shapes.Cone(m, "Roof" + side, Palette.SandShade, new Vector3(x, 0.96f, -0.3f), 0.44f, 0.26f);
        }
        Shapes.Cylinder(m, "Keep", Palette.Sand, new Vector3(0f, 0.6f, 0.15f), 0.56f, 0.8f);
        Shapes.Cylinder(m, "KeepRing", Palette.SandShade, new Vector3(0f, 1.02f, 0.15f), 0.62f, 0.08f);
        Shapes.Cylinder(m, "FlagPole", Palette.White, new Vector3(0f, 1.22f, 0.15f), 0.03f, 0.36f);
        Shapes.Box(m, "Flag", Flags[index % Flags.Length], new Vector3(0.1f, 1.33f, 0.15f), new Vector3(0.2f, 0.13f, 0.01f));
        Shapes.Sphere(m, "Shell", Palette.Flamingo, new Vector3(0.3f, 0.3f, -0.51f), new Vector3(0.12f, 0.1f, 0.04f));

        Animator animator = StateMachines.Attach(t.gameObject, StateMachines.Build("Castle", false, CastleIdle(), CastleDamage(), CastleCrash()));

        CastleCollider castle = t.gameObject.AddComponent<CastleCollider>();
        castle._killTime = spot.KillTime;
        castle._animator = animator;
        castle._barUI = BuildBar(t, Layout.CastleHeight * k + 0.45f);
        return castle;
    }

    private static AnimationClip CastleIdle()
        => new AnimationClip(CastleCollider.IdleState, 0.1f).Position("Model", (0f, Vector3.Zero)).Scale("Model", (0f, Vector3.One)).Euler("Model", (0f, Vector3.Zero));

    /// <summary>Shaking under the jet, dripping a little.</summary>
    private static AnimationClip CastleDamage()
    {
        var clip = new AnimationClip(CastleCollider.DamageState, 0.24f, loop: true)
            .Position("Model", (0f, Vector3.Zero), (0.06f, new Vector3(0.05f, 0f, 0f)), (0.12f, Vector3.Zero), (0.18f, new Vector3(-0.05f, 0f, 0f)), (0.24f, Vector3.Zero))
            .Euler("Model", (0f, Vector3.Zero), (0.06f, new Vector3(0f, 0f, -2.5f)), (0.18f, new Vector3(0f, 0f, 2.5f)), (0.24f, Vector3.Zero))
            .Scale("Model", (0f, Vector3.One), (0.12f, new Vector3(1.03f, 0.97f, 1.03f)), (0.24f, Vector3.One));
        return clip;
    }

    /// <summary>Washed down to a wet heap of sand.</summary>
    private static AnimationClip CastleCrash()
        => new AnimationClip(CastleCollider.CrashState, 0.6f)
            .Position("Model", (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0.08f, 0f)), (0.6f, new Vector3(0f, -0.05f, 0.1f)))
            .Scale("Model", (0f, Vector3.One), (0.15f, new Vector3(0.95f, 1.08f, 0.95f)), (0.6f, new Vector3(1.45f, 0.22f, 1.4f)))
            .Euler("Model", (0f, Vector3.Zero), (0.6f, new Vector3(8f, 0f, 0f)));

    /// <summary>A vertical timer bar on a dark frame; the green fill shrinks from its foot.</summary>
    private static CleanBeachBarUI BuildBar(Transform castle, float height)
    {
        const float unit = 0.4f; // the fill's height at scale 1 (full: 1.5 of them)
        Transform t = Shapes.Node(castle, "Bar", new Vector3(0f, height, 0f));
        float full = unit * CleanBeachBarUI.FullHeight;
        Sprite(t, "Frame", Palette.Ink, new Vector3(0f, 0f, 0.01f), new Vector2(0.26f, full + 0.1f), 20);
        Transform fill = Shapes.Node(t, "Fill", new Vector3(0f, -full * 0.5f, 0f));
        fill.localScale = new Vector3(1f, CleanBeachBarUI.FullHeight, 1f);
        Sprite(fill, "Green", Palette.Go, new Vector3(0f, unit * 0.5f, 0f), new Vector2(0.16f, unit), 21);
        CleanBeachBarUI bar = t.gameObject.AddComponent<CleanBeachBarUI>();
        bar._bar = fill;
        return bar;
    }

    private static void Sprite(Transform parent, string name, Color color, Vector3 at, Vector2 size, int order)
    {
        Transform t = Shapes.Node(parent, name, at);
        SpriteRenderer sr = t.gameObject.AddComponent<SpriteRenderer>();
        sr.color = color;
        sr.size = size;
        sr.sortingOrder = order;
    }

    // ----- loose scenery -----

    /// <summary>A bucket, a spade (both sink) or a beach ball (it floats): a kinematic body with a trigger until the jet knocks it loose.</summary>
    private static void BuildLoose(Transform parent, LooseSpot spot, int index)
    {
        Transform t = Shapes.Node(parent, spot.Kind.ToString() + index, new Vector3(spot.X, 0f, spot.Z), new Vector3(0f, spot.Yaw, 0f));
        Rigidbody body = t.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.drag = 0.6f;
        body.angularDrag = 1.5f;
        EnvironmentObjectCollider loose = t.gameObject.AddComponent<EnvironmentObjectCollider>();
        switch (spot.Kind)
        {
            case Loose.Bucket:
            {
                body.mass = 2f;
                loose.Sink = true;
                Shapes.Cylinder(t, "Pail", Palette.Sky, new Vector3(0f, 0.2f, 0f), 0.42f, 0.4f);
                Shapes.Cylinder(t, "Sand", Palette.SandShade, new Vector3(0f, 0.39f, 0f), 0.36f, 0.03f);
                Shapes.Torus(t, "Handle", Palette.Lemon, new Vector3(0f, 0.42f, 0f), 0.44f, 0.12f, new Vector3(90f, 0f, 0f));
                TriggerBox(t, new Vector3(0.44f, 0.42f, 0.44f), new Vector3(0f, 0.21f, 0f));
                break;
            }
            case Loose.Spade:
            {
                body.mass = 2f;
                loose.Sink = true;
                Shapes.Box(t, "Blade", Palette.Coral, new Vector3(0f, 0.05f, 0.3f), new Vector3(0.26f, 0.06f, 0.34f));
                Shapes.Cylinder(t, "Shaft", Palette.Lemon, new Vector3(0f, 0.05f, -0.1f), 0.06f, 0.5f, new Vector3(90f, 0f, 0f));
                Shapes.Box(t, "Grip", Palette.Coral, new Vector3(0f, 0.05f, -0.37f), new Vector3(0.2f, 0.06f, 0.06f));
                TriggerBox(t, new Vector3(0.3f, 0.1f, 0.85f), new Vector3(0f, 0.05f, 0.05f));
                break;
            }
            case Loose.Ball:
            {
                body.mass = 2.5f;
                const float d = 0.5f;
                Shapes.Sphere(t, "Ball", Palette.White, new Vector3(0f, d * 0.5f, 0f), d);
                Shapes.Sphere(t, "StripeA", Palette.Coral, new Vector3(0f, d * 0.5f, 0f), new Vector3(d * 1.01f, d * 1.01f, d * 0.34f));
                Shapes.Sphere(t, "StripeB", Palette.Sky, new Vector3(0f, d * 0.5f, 0f), new Vector3(d * 0.34f, d * 1.01f, d * 1.01f));
                var c = t.gameObject.AddComponent<SphereCollider>();
                c.radius = d * 0.5f;
                c.center = new Vector3(0f, d * 0.5f, 0f);
                c.isTrigger = true;
                break;
            }
        }
    }

    private static void TriggerBox(Transform t, Vector3 size, Vector3 centre)
    {
        BoxCollider c = t.gameObject.AddComponent<BoxCollider>();
        c.size = size;
        c.center = centre;
        c.isTrigger = true;
    }
}
