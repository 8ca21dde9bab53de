using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.SlipNSlide;

/// <summary>
/// Builds the SlipNSlide template from the art kit: a beach with a water slide (a tower with a platform and a
/// ladder, a blue chute with yellow rails curving down into a pool), the character waiting at the top, the timing
/// bar with its arrow and green zone low on the screen, the four hearts under the HUD, the tap surface over the
/// camera's view and the tutorial phase (a tap on the bar). Every state the mini-game plays is built here
/// (<see cref="SlipNSlideClips"/>).
/// </summary>
public static class SlipNSlideTemplate
{
    /// <summary>Where things stand (world units, the template at the origin).</summary>
    public static class Layout
    {
        /// <summary>The top of the chute, where the character sits down, and the platform it stands on.</summary>
        public static readonly Vector3 Top = new(0f, 3.0f, 3.6f);
        public const float ChuteLength = 4.6f;
        public const float ChuteBottomY = 0.32f;
        public const float ChuteWidth = 1.2f;
        public static readonly Vector3 PoolCentre = new(0f, 0f, -2.75f);
        public const float PoolWidth = 3.2f, PoolLength = 3.1f, PoolDepth = 1.5f;
        public static readonly Vector2 Deck = new(6.4f, 6.6f);
        /// <summary>The character is a big-headed figure a little larger than the kit's people.</summary>
        public const float FigureScale = 1.3f;
        public static readonly Vector3 CameraPos = new(3f, 9f, -13f);
        public static readonly Vector3 CameraLook = new(0.5f, 1.5f, -1.5f);
        public const float FieldOfView = 52f;

        /// <summary>The chute's centre line at <paramref name="s"/> (0 at the top, 1 at the bottom): flat at both ends, steep between.</summary>
        public static Vector3 Chute(float s)
        {
            s = Math.Clamp(s, 0f, 1f);
            float y = ChuteBottomY + (Top.Y - ChuteBottomY) * (1f + MathF.Cos(MathF.PI * s)) * 0.5f;
            return new Vector3(Top.X, y, Top.Z - ChuteLength * s);
        }

        /// <summary>The chute's slope at <paramref name="s"/> in degrees (positive: going down towards -z).</summary>
        public static float SlopeDegrees(float s)
        {
            Vector3 a = Chute(s - 0.01f), b = Chute(s + 0.01f);
            return MathF.Atan2(a.Y - b.Y, a.Z - b.Z) * 180f / MathF.PI;
        }
    }

    /// <summary>UI layout, in units of the 1080 x 1920 reference canvas.</summary>
    public static class UiLayout
    {
        public static readonly Vector2 Reference = new(1080f, 1920f);
        /// <summary>The bar's centre above the bottom edge.</summary>
        public const float BarY = 340f;
        /// <summary>The hearts' centre above the bottom edge: just over the bar (clear of the banner in a landscape window too).</summary>
        public const float HeartsY = BarY + 128f;
        public const float HeartSize = 80f, HeartGap = 100f;
    }

    /// <summary>The registry line: every level id of C plays the one game (the level index is not used).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.SlipNSlide, Build, LevelVariants.Wrap(1));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        SlipNSlideMiniGameManager manager = MiniGameManager.NewTemplate<SlipNSlideMiniGameManager>(MiniGameTypes.SlipNSlide);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, 140f);
        PoolParts pool = BuildScenery(r);
        Animator environment = BuildEnvironment(r, pool);
        Animator chibi = BuildCharacter(r, pool, out AnimEventTriggerDetector detector);
        Canvas canvas = BuildUi(r, out TimingBarController bar);
        TapSurface.Build(r, camera, out InputEventHandler relay);
        bar._inputEventHandler = relay;

        SlipNSlideAnimatorsController animations = root.AddComponent<SlipNSlideAnimatorsController>();
        animations._chibiAnimator = chibi;
        animations._environmentAnimator = environment;

        manager._slipNSlideCamera = camera;
        manager._timingBar = bar;
        manager._environmentAnimations = animations;
        manager._animEventTriggerDetector = detector;
        manager._miniGameCanvas = canvas;
        manager._tutorialHandler = tutorial;

        Transform tapHere = Shapes.OnScreen(camera, "TutorialTarget", UiLayout.BarY / UiLayout.Reference.Y);
        tutorial.AddPhase(camera, HandActionTypes.Click, tapHere, tapHere);
        return root;
    }

    // ----- the beach, the slide and the pool -----

    private static PoolParts BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        PoolParts pool = Props.Pool(s, Layout.PoolCentre, Layout.PoolWidth, Layout.PoolLength, Layout.PoolDepth, deck: Layout.Deck, deckColor: Palette.Deck);
        // Sand all round the deck (a plane under the deck would cover the pool's hole).
        float deckBack = Layout.PoolCentre.Z + Layout.Deck.Y * 0.5f, deckFront = Layout.PoolCentre.Z - Layout.Deck.Y * 0.5f, deckSide = Layout.Deck.X * 0.5f;
        Shapes.Plane(s, "Beach", Palette.Sand, new Vector3(0f, -0.04f, deckBack + 20f), new Vector2(80f, 40f));
        Shapes.Plane(s, "BeachFront", Palette.Sand, new Vector3(0f, -0.04f, deckFront - 10f), new Vector2(80f, 20f));
        Shapes.Plane(s, "BeachLeft", Palette.Sand, new Vector3(-deckSide - 20f, -0.04f, Layout.PoolCentre.Z), new Vector2(40f, Layout.Deck.Y));
        Shapes.Plane(s, "BeachRight", Palette.Sand, new Vector3(deckSide + 20f, -0.04f, Layout.PoolCentre.Z), new Vector2(40f, Layout.Deck.Y));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.08f, 50f), new Vector2(200f, 60f));
        Shapes.Plane(s, "Shore", Palette.Foam, new Vector3(0f, -0.06f, 24f), new Vector2(200f, 1.2f));

        BuildTower(s);
        BuildChute(s);

        Props.PalmTree(s, new Vector3(-3.0f, 0f, 5.6f), 4.4f, 8f);
        Props.PalmTree(s, new Vector3(3.6f, 0f, 7.4f), 3.8f, -10f, "Palm2");
        Props.PalmTree(s, new Vector3(-4.4f, 0f, -1.6f), 3.6f, 12f, "Palm3");
        Props.Umbrella(s, new Vector3(3.0f, 0f, 2.6f), Palette.Coral);
        Props.Lounger(s, new Vector3(2.6f, 0f, 1.5f), Palette.Lemon, 25f);
        Props.Umbrella(s, new Vector3(-2.5f, 0f, 2.2f), Palette.Mint, 2.1f, -8f, "Umbrella2");
        Props.Lounger(s, new Vector3(-2.1f, 0f, 1.1f), Palette.Flamingo, -15f, "Lounger2");
        Props.Bucket(s, new Vector3(1.8f, 0f, -0.5f), Palette.Sky);
        Shapes.Torus(s, "Ring", Palette.Flamingo, new Vector3(-0.85f, pool.WaterY + 0.02f, -3.6f), 0.7f, 0.95f);
        Shapes.Torus(s, "Ring2", Palette.Lemon, new Vector3(1.0f, pool.WaterY + 0.02f, -2.0f), 0.55f, 0.95f);
        // The scenery never moves: one draw per material.
        StaticBatchingUtility.Combine(s.gameObject);
        return pool;
    }

    /// <summary>The tower: four white posts, a platform with a railing behind the top of the chute, and a ladder at the back.</summary>
    private static void BuildTower(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Tower", new Vector3(Layout.Top.X, 0f, Layout.Top.Z + 0.9f));
        float h = Layout.Top.Y;
        const float w = 1.6f, d = 2.0f;
        Shapes.Box(t, "Platform", Palette.Sky, new Vector3(0f, h - 0.08f, 0f), new Vector3(w + 0.1f, 0.16f, d + 0.1f));
        Shapes.Box(t, "Edge", Palette.White, new Vector3(0f, h - 0.2f, 0f), new Vector3(w + 0.16f, 0.08f, d + 0.16f));
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * w * 0.45f, z = (i < 2 ? -1f : 1f) * d * 0.45f;
            Shapes.Box(t, "Post" + i, Palette.White, new Vector3(x, (h - 0.2f) * 0.5f, z), new Vector3(0.14f, h - 0.2f, 0.14f));
            Shapes.Box(t, "Rail" + i, Palette.Coral, new Vector3(x, h + 0.45f, z), new Vector3(0.08f, 0.9f, 0.08f));
        }
        Shapes.Box(t, "RailBack", Palette.Coral, new Vector3(0f, h + 0.88f, d * 0.45f), new Vector3(w * 0.9f, 0.08f, 0.08f));
        Shapes.Box(t, "RailLeft", Palette.Coral, new Vector3(-w * 0.45f, h + 0.88f, 0f), new Vector3(0.08f, 0.08f, d * 0.9f));
        Shapes.Box(t, "RailRight", Palette.Coral, new Vector3(w * 0.45f, h + 0.88f, 0f), new Vector3(0.08f, 0.08f, d * 0.9f));
        Shapes.Box(t, "Brace", Palette.White, new Vector3(0f, h * 0.45f, -d * 0.45f), new Vector3(w * 0.9f, 0.1f, 0.1f));
        // The ladder at the back.
        Transform ladder = Shapes.Node(t, "Ladder", new Vector3(0f, 0f, d * 0.5f + 0.35f), new Vector3(-14f, 0f, 0f));
        Shapes.Box(ladder, "SideL", Palette.Lemon, new Vector3(-0.3f, h * 0.5f, 0f), new Vector3(0.08f, h + 0.1f, 0.08f));
        Shapes.Box(ladder, "SideR", Palette.Lemon, new Vector3(0.3f, h * 0.5f, 0f), new Vector3(0.08f, h + 0.1f, 0.08f));
        for (int i = 0; i < 6; i++)
            Shapes.Box(ladder, "Rung" + i, Palette.White, new Vector3(0f, 0.35f + i * 0.5f, 0f), new Vector3(0.6f, 0.06f, 0.08f));
    }

    /// <summary>The chute: a smooth blue bed with yellow rails along the centre line and a film of water, on white legs.</summary>
    private static void BuildChute(Transform parent)
    {
        Transform c = Shapes.Node(parent, "Chute");
        const int samples = 28;
        var centres = new Vector3[samples + 1];
        for (int i = 0; i <= samples; i++) centres[i] = Layout.Chute(i / (float)samples);
        float w = Layout.ChuteWidth * 0.5f;
        const float rail = 0.13f, rise = 0.16f, under = 0.1f;
        Extrude(c, "Bed", Palette.SeaDeep, centres, [new(-w, 0f), new(w, 0f), new(w, -under), new(-w, -under)]);
        Extrude(c, "RailL", Palette.Lemon, centres, [new(-w - rail, rise), new(-w, rise), new(-w, -under), new(-w - rail, -under)]);
        Extrude(c, "RailR", Palette.Lemon, centres, [new(w, rise), new(w + rail, rise), new(w + rail, -under), new(w, -under)]);
        Extrude(c, "Film", Palette.PoolWater, centres, [new(-w + 0.06f, 0.03f), new(w - 0.06f, 0.03f), new(w - 0.06f, 0.005f), new(-w + 0.06f, 0.005f)]);
        for (int i = 3; i < samples; i += 5)
        {
            Vector3 m = centres[i];
            if (m.Y < 0.6f) continue;
            Shapes.Box(c, "LegL" + i, Palette.White, new Vector3(-w * 0.8f, (m.Y - 0.1f) * 0.5f, m.Z), new Vector3(0.1f, m.Y - 0.1f, 0.1f));
            Shapes.Box(c, "LegR" + i, Palette.White, new Vector3(w * 0.8f, (m.Y - 0.1f) * 0.5f, m.Z), new Vector3(0.1f, m.Y - 0.1f, 0.1f));
        }
    }

    /// <summary>
    /// A closed convex cross-section (x across, y up from the path) swept along a path that runs down in the y-z
    /// plane, with both ends capped: one mesh of one colour.
    /// </summary>
    private static void Extrude(Transform parent, string name, Color color, Vector3[] path, Vector2[] section)
    {
        int n = section.Length, rings = path.Length;
        var vertices = new List<Vector3>(rings * n);
        for (int i = 0; i < rings; i++)
        {
            Vector3 t = Vector3.Normalize(path[Math.Min(i + 1, rings - 1)] - path[Math.Max(i - 1, 0)]);
            var up = Vector3.Normalize(new Vector3(0f, -t.Z, t.Y));
            if (up.Y < 0f) up = -up;
            foreach (Vector2 p in section) vertices.Add(path[i] + Vector3.UnitX * p.X + up * p.Y);
        }
        var triangles = new List<int>();
        void Face(int a, int b, int c, Vector3 outward)
        {
            Vector3 normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (Vector3.Dot(normal, outward) >= 0f) triangles.AddRange([a, b, c]);
            else triangles.AddRange([a, c, b]);
        }
        for (int i = 0; i + 1 < rings; i++)
        {
            Vector3 centre = Vector3.Zero;
            for (int j = 0; j < n; j++) centre += vertices[i * n + j] + vertices[(i + 1) * n + j];
            centre /= 2 * n;
            for (int j = 0; j < n; j++)
            {
                int a = i * n + j, b = i * n + (j + 1) % n, c = a + n, d = b + n;
                Vector3 mid = (vertices[a] + vertices[b] + vertices[c] + vertices[d]) * 0.25f;
                Face(a, b, d, mid - centre);
                Face(a, d, c, mid - centre);
            }
        }
        Vector3 startOut = path[0] - path[1], endOut = path[rings - 1] - path[rings - 2];
        for (int j = 1; j + 1 < n; j++)
        {
            Face(0, j, j + 1, startOut);
            int e = (rings - 1) * n;
            Face(e, e + j, e + j + 1, endOut);
        }
        var mesh = new Mesh { name = name };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = color.a < 0.999f ? Palette.Clear(color) : Palette.Lit(color);
    }

    // ----- what the slide's state machine shows: splashes, sand, dizzy stars -----

    private static Animator BuildEnvironment(Transform parent, PoolParts pool)
    {
        Transform env = Shapes.Node(parent, "Environment");
        Props.Splash(env, new Vector3(0f, pool.WaterY, SlipNSlideClips.PoolLanding.Z), 1.5f, SlipNSlideClips.PoolSplash);
        SandPuff(env, SlipNSlideClips.SideLanding, SlipNSlideClips.SidePuff);
        SandPuff(env, SlipNSlideClips.DeckLanding, SlipNSlideClips.DeckPuff);
        SandPuff(env, SlipNSlideClips.FarLanding, SlipNSlideClips.FarPuff);
        Stars(env, Layout.Top + new Vector3(0f, 0.55f, 1.75f), SlipNSlideClips.LyingStars);
        Stars(env, Layout.Top + new Vector3(0f, 1.85f, 0.35f), SlipNSlideClips.SittingStars);
        Stars(env, Layout.Chute(0.55f) + new Vector3(0f, 0.55f, 0f), SlipNSlideClips.ChuteStars);
        env.gameObject.AddComponent<EnvironmentHitVibrationDetector>();
        return StateMachines.Attach(env.gameObject, SlipNSlideClips.EnvironmentController());
    }

    private static void SandPuff(Transform parent, Vector3 at, string name)
    {
        Transform t = Shapes.Node(parent, name, at);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 51f * MathF.PI / 180f;
            Shapes.Sphere(t, "Puff" + i, i % 2 == 0 ? Palette.Sand : Palette.SandShade,
                new Vector3(MathF.Cos(a) * 0.4f, 0.12f + (i % 3) * 0.08f, MathF.Sin(a) * 0.4f), 0.22f + (i % 3) * 0.05f);
        }
        t.gameObject.SetActive(false);
    }

    private static void Stars(Transform parent, Vector3 at, string name)
    {
        Transform t = Shapes.Node(parent, name, at);
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f * MathF.PI / 180f;
            Transform star = Shapes.Node(t, "Star" + i, new Vector3(MathF.Cos(a) * 0.32f, 0f, MathF.Sin(a) * 0.32f), new Vector3(0f, 0f, 45f));
            Shapes.Box(star, "A", Palette.Gold, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.05f));
            Shapes.Box(star, "B", Palette.Gold, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.05f), new Vector3(0f, 0f, 45f));
        }
        t.gameObject.SetActive(false);
    }

    // ----- the character -----

    private static Animator BuildCharacter(Transform parent, PoolParts pool, out AnimEventTriggerDetector detector)
    {
        Transform t = Shapes.Node(parent, "Chibi", Layout.Top);
        Transform mover = Shapes.Node(t, "Mover");
        Transform facing = Shapes.Node(mover, "Facing", Vector3.Zero, new Vector3(0f, 180f, 0f));
        FigureRig.Build(Outfit.Swimmer, facing).transform.localScale = new Vector3(Layout.FigureScale);
        detector = t.gameObject.AddComponent<AnimEventTriggerDetector>();
        t.gameObject.AddComponent<CharacterHitVibrationDetector>();
        return StateMachines.Attach(t.gameObject, SlipNSlideClips.CharacterController(pool.WaterY));
    }

    // ----- the timing bar and the hearts -----

    private static Canvas BuildUi(Transform parent, out TimingBarController bar)
    {
        Canvas canvas = UiArt.MiniGameCanvas(parent, UiLayout.Reference);
        var rt = (RectTransform)canvas.transform;

        bar = BuildBar(rt);
        RectTransform hearts = RectTransform.Create(rt, "Hearts", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, UiLayout.HeartsY), new Vector2(4f * UiLayout.HeartGap, UiLayout.HeartSize));
        for (int i = 0; i < 4; i++)
            bar._hearts.Add(UiArt.LifeHeart(hearts, "Heart" + i, new Vector2((i - 1.5f) * UiLayout.HeartGap, 0f), UiLayout.HeartSize, TimingBarController.EndTrigger));
        return canvas;
    }

    private static TimingBarController BuildBar(RectTransform canvas)
    {
        RectTransform t = RectTransform.Create(canvas, "TimingBar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, UiLayout.BarY), new Vector2(880f, 150f));
        Image frame = UiArt.Image(t, "Frame", Palette.Ink, Vector2.Zero, new Vector2(880f, 132f));
        frame.texture = UI.UiBuild.RoundedTexture(880, 132, 40);
        Image red = UiArt.Image(t, "Red", Palette.Stop, Vector2.Zero, new Vector2(TimingBarController.FULL_WIDTH_GREEN, TimingBarController.HEIGHT_GREEN));
        red.texture = UI.UiBuild.RoundedTexture(780, 70, 16);
        Image green = UiArt.Image(t, "Green", Palette.Go, Vector2.Zero, new Vector2(TimingBarController.FULL_WIDTH_GREEN * 0.3f, TimingBarController.HEIGHT_GREEN));
        UiArt.Image(t, "Shine", Palette.White.WithAlpha(0.28f), new Vector2(0f, 20f), new Vector2(760f, 14f));

        RectTransform arrow = RectTransform.Create(t, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-375f, 0f), new Vector2(40f, 170f));
        UiArt.Image(arrow, "Outline", Palette.Ink, new Vector2(0f, -6f), new Vector2(26f, 150f));
        UiArt.Image(arrow, "Needle", Palette.White, new Vector2(0f, -6f), new Vector2(14f, 138f));
        UiArt.Image(arrow, "Head", Palette.White, new Vector2(0f, 78f), new Vector2(54f, 54f), UI.UiIcons.Play, angle: -90f);

        TimingBarController bar = t.gameObject.AddComponent<TimingBarController>();
        bar._arrow = arrow;
        bar._greenBar = (RectTransform)green.transform;
        bar._barAnimator = StateMachines.Attach(t.gameObject, SlipNSlideClips.BarController());
        return bar;
    }
}
