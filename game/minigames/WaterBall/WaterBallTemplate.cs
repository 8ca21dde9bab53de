/*
 * Builds the whole mini-game object in code: scenery, two rigged figures, timing bar, counter, tap
 * surface and the animation clips they play. Build runs the steps in dependency order, since the
 * bar and counter hang from the camera and both figures need the water height that the scenery
 * step returns. It then hands the finished pieces to the manager, which drives them at play time.
 * The clips are tied to the scene by node path and to the behaviour classes by state name, so a
 * renamed node or state has to change on both sides. Several clip times also match callback
 * fractions used by the thrower's methods.
 */
using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.WaterBall;

/// <summary>
/// Builds the WaterBall template from the art kit: a sunny pool deck with a plank across the pool, the purple
/// thrower at the near edge with a bucket of balloons, the green target on the plank, the timing bar and the
/// tries counter in front of the camera, the invisible tap surface over the camera's view and the tutorial phase (a tap
/// on the green zone). Every state the mini-game plays is built here.
/// </summary>
public static class WaterBallTemplate
{
    /// <summary>Where things stand (world units, the template at the origin).</summary>
    public static class Layout
    {
        /// <summary>
        /// With the width and length below, the water area spans x -2.5 to 2.5 and z -0.2 to 3.4.
        /// The plank, the floating rings and the landing points of both missed throws are placed to
        /// fall inside it.
        /// </summary>
        public static readonly Vector3 PoolCentre = new(0f, 0f, 1.6f);
        public const float PoolWidth = 5f, PoolLength = 3.6f;
        /// <summary>
        /// PlankTop is the height of the walking surface, so it is also the y of both target
        /// positions; the board, edge and posts are measured down from it.
        /// </summary>
        public const float PlankZ = 2.0f, PlankTop = 0.42f;
        public static readonly Vector3 LoopPos = new(-1.9f, PlankTop, PlankZ);
        public static readonly Vector3 CenterPos = new(0f, PlankTop, PlankZ);
        /// <summary>
        /// The walk starts at x -1.9 and covers 3.8, so it ends at 1.9, the mirror of its start
        /// about the centre. Changing LoopPos.X or WalkLength alone makes the walk lopsided.
        /// </summary>
        public const float WalkLength = 3.8f, WalkSeconds = 2.6f;
        public static readonly Vector3 Thrower = new(0f, 0f, -1.25f);
        public static readonly Vector3 CameraPos = new(0f, 6.6f, -7.4f);
        public static readonly Vector3 CameraLook = new(0f, 1.3f, 1.9f);
        public const float FieldOfView = 46f;
        /// <summary>The bar in front of the camera (camera-local), and its scale (the sweep runs over 20 local units).</summary>
        public static readonly Vector3 Bar = new(0f, 0.92f, 5f);
        /// <summary>
        /// The sweep from -10 to 10 becomes 20 * 0.085 = 1.7 units wide in camera space. The open
        /// and close clips animate this same scale, so they are built from it too.
        /// </summary>
        public const float BarScale = 0.085f;
        public static readonly Vector3 Counter = new(0f, 1.3f, 5f);
    }

    /// <summary>The registry line: every level id of K plays the one game (any variant gives the same game).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.WaterBall, Build, LevelVariants.Wrap(1));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        WaterBallMiniGameManager manager = MiniGameManager.NewTemplate<WaterBallMiniGameManager>(MiniGameTypes.WaterBall);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        // The water height is needed by the target's splash and by the landing points of the
        // missed throws, so the scenery comes before both figures.
        float waterY = BuildScenery(r);
        WaterBallMatchBar bar = BuildBar(camera.transform, out Transform greenZone);
        TextMesh counter = BuildCounter(camera.transform);
        GreenGuy green = BuildTarget(r, waterY);
        PurpleGuy purple = BuildThrower(r, waterY);
        Canvas canvas = BuildCanvas(r, camera, bar);

        // These references must be in place before activation, because the manager initializes the
        // bar and the target through them just before the game starts.
        manager._waterBallMatchBar = bar;
        manager._mainCamera = camera;
        manager._mainCanvas = canvas;
        manager._greenGuy = green;
        manager._purpleGuy = purple;
        manager._moveCounter = counter;
        // The tutorial hand points at the green strip itself, so it follows the bar if the layout
        // moves.
        tutorial.AddPhase(camera, HandActionTypes.Click, greenZone, greenZone);
        return root;
    }

    /// <summary>The deck, the pool, the plank, the beach and the sea behind; returns the water's height.</summary>
    private static float BuildScenery(Transform parent)
    {
        // Everything under this node is merged by static batching at the end of the method.
        // Anything that moves or is switched on and off (figures, flying balloon, splashes)
        // therefore hangs from the template root or a figure, not from here.
        Transform s = Shapes.Node(parent, "Scenery");
        PoolParts pool = Props.Pool(s, Layout.PoolCentre, Layout.PoolWidth, Layout.PoolLength, 1.3f, deck: new Vector2(16f, 13f), deckColor: Palette.Deck);
        // Deck boards: lighter strips across the near deck.
        for (int i = 0; i < 5; i++)
            Shapes.Box(s, "Board" + i, Palette.Sand, new Vector3(0f, 0.002f, -1.9f - i * 0.9f), new Vector3(16f, 0.004f, 0.08f));
        Shapes.Plane(s, "Beach", Palette.Sand, new Vector3(0f, -0.04f, 12.1f), new Vector2(40f, 8f));
        // The sea starts at z 16, just under the beach's far edge at 16.1, and lies 0.04 lower, so
        // the overlap leaves neither a gap nor two surfaces at one height.
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.08f, 46f), new Vector2(160f, 60f));

        // The plank across the pool, on two posts.
        Transform plank = Shapes.Node(s, "Plank", new Vector3(0f, 0f, Layout.PlankZ));
        // The board is 0.12 thick and centred 0.06 below PlankTop, so its upper face is exactly
        // where the target stands. At 6.6 long it overhangs the 5-wide pool, which lets the posts
        // at x -3.05 and 3.05 stand on the deck; they are 0.30 high and meet the board's
        // underside.
        Shapes.Box(plank, "Board", Palette.Wood, new Vector3(0f, Layout.PlankTop - 0.06f, 0f), new Vector3(6.6f, 0.12f, 0.55f));
        Shapes.Box(plank, "Edge", Palette.Trunk, new Vector3(0f, Layout.PlankTop - 0.13f, 0f), new Vector3(6.6f, 0.04f, 0.6f));
        foreach (float x in new[] { -3.05f, 3.05f })
            Shapes.Box(plank, x < 0 ? "PostL" : "PostR", Palette.White, new Vector3(x, (Layout.PlankTop - 0.12f) * 0.5f, 0f), new Vector3(0.3f, Layout.PlankTop - 0.12f, 0.5f));

        // Around the pool.
        Props.PalmTree(s, new Vector3(-3.4f, 0f, 5.6f), 3.8f, 10f);
        Props.PalmTree(s, new Vector3(3.6f, 0f, 6.4f), 4.3f, -8f, "Palm2");
        Props.PalmTree(s, new Vector3(-1.2f, 0f, 9.5f), 3.2f, 5f, "Palm3");
        Props.Umbrella(s, new Vector3(2.4f, 0f, 4.6f), Palette.Coral);
        Props.Lounger(s, new Vector3(1.4f, 0f, 4.3f), Palette.Lemon, 15f);
        Props.Umbrella(s, new Vector3(-2.2f, 0f, 4.9f), Palette.Mint, 2.1f, -5f, "Umbrella2");
        Props.Lounger(s, new Vector3(-1.2f, 0f, 4.6f), Palette.Flamingo, -10f, "Lounger2");
        // Both rings are set from the returned water height rather than a fixed y, so they keep
        // floating if the pool's depth changes.
        Shapes.Torus(s, "Ring", Palette.Flamingo, new Vector3(-1.95f, pool.WaterY + 0.02f, 0.25f), 0.7f, 0.9f);
        Shapes.Torus(s, "Ring2", Palette.Lemon, new Vector3(1.95f, pool.WaterY + 0.02f, 3.0f), 0.6f, 0.9f);
        // The scenery never moves: one draw per material.
        StaticBatchingUtility.Combine(s.gameObject);
        return pool.WaterY;
    }

    // ----- the timing bar and the counter, in front of the camera -----

    private static SpriteRenderer Sprite(Transform parent, string name, Color color, Vector3 at, Vector2 size, int order)
    {
        Transform t = Shapes.Node(parent, name, at);
        SpriteRenderer sr = t.gameObject.AddComponent<SpriteRenderer>();
        sr.color = color;
        sr.size = size;
        // The bar's pieces lie almost in one plane, so this order decides what covers what: frame
        // 10, zones 11, shine 12, indicator outline 13, marker 14.
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Builds the bar in its own units, 20 wide, and scales it down as a whole, so the sprites
    /// share the coordinates in which the indicator is moved and judged. The green strip is handed
    /// out for the tutorial.
    /// </summary>
    private static WaterBallMatchBar BuildBar(Transform camera, out Transform greenZone)
    {
        Transform t = Shapes.Node(camera, "MatchBar", Layout.Bar);
        var baseScale = new Vector3(Layout.BarScale);
        t.localScale = baseScale;
        Sprite(t, "Frame", Palette.Ink, new Vector3(0f, 0f, 0.02f), new Vector2(21.6f, 3.6f), 10);
        Sprite(t, "RedLeft", Palette.Stop, new Vector3(-7.5f, 0f, 0f), new Vector2(5f, 2.4f), 11);
        Sprite(t, "RedRight", Palette.Stop, new Vector3(7.5f, 0f, 0f), new Vector2(5f, 2.4f), 11);
        // Ten units wide about zero, the strip covers -5 to 5, which is what the bar accepts at
        // GreenZonePercent 50 (0.5 * 10 on each side). The red strips fill -10 to -5 and 5 to 10.
        // The strips are only a picture: a different percentage needs different sizes here.
        greenZone = Sprite(t, "Green", Palette.Go, Vector3.Zero, new Vector2(10f, 2.4f), 11).transform;
        Sprite(t, "Shine", Palette.White.WithAlpha(0.3f), new Vector3(0f, 0.7f, -0.005f), new Vector2(20f, 0.5f), 12);

        // The start x equals the bar's left limit, and the outline and marker are children, so
        // moving this one node moves the whole indicator.
        Transform indicator = Shapes.Node(t, "Indicator", new Vector3(-10f, 0f, -0.04f));
        Sprite(indicator, "Outline", Palette.White, new Vector3(0f, 0f, 0.01f), new Vector2(1.3f, 5f), 13);
        SpriteRenderer marker = Sprite(indicator, "Marker", Palette.Stop, Vector3.Zero, new Vector2(0.8f, 4.5f), 14);

        WaterBallMatchBar bar = t.gameObject.AddComponent<WaterBallMatchBar>();
        bar._indicator = indicator.gameObject;
        bar._indicatorRenderer = marker;
        bar._indicatorRed = Palette.Stop;
        bar._indicatorGreen = Palette.Go;
        // The empty path animates the bar's own node, and the keys are absolute scales, hence the
        // multiples of baseScale; a plain 1 would open the bar almost twelve times too large. Taps
        // count only after this state ends, so its 0.3 s also delays the start of the sweep.
        var enable = new AnimationClip(WaterBallMatchBar.EnableState, 0.3f)
            .Scale("", (0f, Vector3.Zero), (0.2f, baseScale * 1.15f), (0.3f, baseScale));
        // Ends at scale zero, so the bar has already vanished when its end callback deactivates
        // the object.
        var disable = new AnimationClip(WaterBallMatchBar.DisableState, 0.25f)
            .Scale("", (0f, baseScale), (0.08f, baseScale * 1.1f), (0.25f, Vector3.Zero));
        // The animator has to sit on the same object as the bar component, which looks it up with
        // GetComponent when it is initialized.
        StateMachines.Attach(t.gameObject, StateMachines.Build("MatchBar", false, enable, disable));
        return bar;
    }

    /// <summary>
    /// Hangs from the camera like the bar, so it stays put on screen. The balloon icon is a child
    /// of the text and moves with it.
    /// </summary>
    private static TextMesh BuildCounter(Transform camera)
    {
        TextMesh text = Labels.Text(camera, "MoveCounter", "3/3", Layout.Counter, 0.34f, Palette.White, shadow: Palette.Ink.WithAlpha(0.6f));
        Transform icon = Props.Balloon(text.transform, new Vector3(-0.5f, 0.02f, 0f), Palette.Coral, 0.2f, "Icon");
        icon.localEulerAngles = new Vector3(0f, 0f, 15f);
        return text;
    }

    // ----- the target -----

    private const string GreenFigure = "Mover/Facing/Figure";

    /// <summary>
    /// Stacks four nodes so that separate movements don't overwrite each other: the root is placed
    /// by GreenGuy's code, Mover carries the walk and the fall, Facing holds a fixed half turn, and
    /// the figure below it is posed by the clips. The GreenFigure path spells out the last three
    /// names and must match them.
    /// </summary>
    private static GreenGuy BuildTarget(Transform parent, float waterY)
    {
        Transform t = Shapes.Node(parent, "GreenGuy", Layout.LoopPos);
        Transform mover = Shapes.Node(t, "Mover");
        Transform facing = Shapes.Node(mover, "Facing", Vector3.Zero, new Vector3(0f, 180f, 0f));
        FigureRig.Build(Outfit.Green, facing);
        // Sits beside the animator and is the source of the event that GreenGuy subscribes to in
        // Initialize; the tag in the hit clip reaches the splash through it.
        AnimEventTriggerDetector detector = t.gameObject.AddComponent<AnimEventTriggerDetector>();
        Animator animator = StateMachines.Attach(t.gameObject, StateMachines.Build("GreenGuy", true, TargetWalk(), TargetHit(), TargetDodge()));

        // The balloon bursting on the target's head at the centre.
        Transform burstAt = Shapes.Node(parent, "BalloonHit", Layout.CenterPos + new Vector3(0f, 1.55f, 0f));
        // The drops hang from a child so that the clips can hide them while the parent, which
        // holds the animator, stays active and can still be told to play the burst.
        Transform burst = Shapes.Node(burstAt, "Burst");
        for (int i = 0; i < 10; i++)
        {
            // Ten drops at 36 degree steps form a ring of radius 0.35. For i = 3 the angle is 108
            // degrees, giving about (-0.11, 0.33), and as a multiple of three it is a small coral
            // drop.
            float a = i * 36f * MathF.PI / 180f;
            Shapes.Sphere(burst, "Drop" + i, i % 3 == 0 ? Palette.Coral : Palette.Foam,
                new Vector3(MathF.Cos(a) * 0.35f, MathF.Sin(a) * 0.35f, -0.1f), i % 3 == 0 ? 0.12f : 0.16f);
        }
        // Keeps the drops hidden until GreenGuy plays the burst state on this animator.
        var idle = new AnimationClip("Idle", 0.1f).Active("Burst", (0f, false));
        var pop = new AnimationClip(GreenGuy.BurstState, 0.5f)
            .Active("Burst", (0f, true), (0.5f, false))
            .Scale("Burst", (0f, new Vector3(0.3f)), (0.15f, new Vector3(1.2f)), (0.5f, new Vector3(1.8f)));
        Animator burstAnimator = StateMachines.Attach(burstAt.gameObject, StateMachines.Build("BalloonHit", false, idle, pop));

        // The splash where the target lands in the pool, shown by the "Fall" event.
        Transform splash = Props.Splash(parent, new Vector3(Layout.CenterPos.X, waterY, Layout.PlankZ + 0.75f), 1.3f, "Splash");
        // The splash node is placed 0.75 behind the plank, the same offset at which the hit clip
        // drops the target into the water, so the two must change together.
        var splashClip = new AnimationClip("Splash", 1.2f)
            .Scale("", (0f, new Vector3(0.2f)), (0.25f, new Vector3(1.1f, 1.4f, 1.1f)), (0.7f, new Vector3(1.2f, 0.5f, 1.2f)), (1.2f, new Vector3(1.3f, 0.15f, 1.3f)));
        StateMachines.Attach(splash.gameObject, StateMachines.Build("Splash", false, splashClip));
        // Left inactive until the target's fall event activates it.
        splash.gameObject.SetActive(false);

        GreenGuy green = t.gameObject.AddComponent<GreenGuy>();
        green._loopPos = Layout.LoopPos;
        green._centerPos = Layout.CenterPos;
        green._greenAnimator = animator;
        green._balloonHitAnimator = burstAnimator;
        green._splashObject = splash.gameObject;
        green._animEventTriggerDetector = detector;
        return green;
    }

    /// <summary>Resets the nodes other states move, so every state starts from the standing figure on the plank.</summary>
    private static AnimationClip Standing(this AnimationClip clip)
        => clip.Position("Mover", (0f, Vector3.Zero))
            .Euler(GreenFigure, (0f, Vector3.Zero)).Position(GreenFigure, (0f, Vector3.Zero)).Scale(GreenFigure, (0f, Vector3.One));

    /// <summary>
    /// One leg of the walk, left to right; GreenGuy plays it backwards for the way back, so this
    /// clip serves both directions.
    /// </summary>
    private static AnimationClip TargetWalk()
    {
        var clip = new AnimationClip(GreenGuy.WalkState, Layout.WalkSeconds);
        ClipLibrary.Walk(length: Layout.WalkSeconds, stride: 24f, cycles: 4, prefix: GreenFigure, into: clip);
        // The offset is relative to the root, which GreenGuy puts at LoopPos at the start of each
        // cycle: -1.9 + 3.8 = 1.9 at the far end.
        clip.Position("Mover", (0f, Vector3.Zero), (Layout.WalkSeconds, new Vector3(Layout.WalkLength, 0f, 0f)));
        // Restores an upright, full-size figure, in case the state played before left it tilted or
        // scaled.
        clip.Euler(GreenFigure, (0f, Vector3.Zero)).Scale(GreenFigure, (0f, Vector3.One));
        // The clip must hold its last pose: GreenGuy reverses it only after a full length has
        // passed, and a looping clip would already have jumped back to the left end.
        clip.loop = false;
        return clip;
    }

    /// <summary>
    /// A duck with the arms over the head, ending with the joints it moves back at rest. It starts
    /// at 0.3 of a 1.1 s throw, about 0.33 s in, so the crouch held from 0.18 to 0.7 s covers
    /// roughly 0.51 to 1.03 s of the throw, including the splash at 0.6 s.
    /// </summary>
    private static AnimationClip TargetDodge()
    {
        var p = new RigPaths(GreenFigure);
        Vector3 hips = FigureRig.Rest.Hips, low = hips - new Vector3(0f, 0.24f, 0f);
        return new AnimationClip(GreenGuy.DodgeState, 1f).Standing()
            .Position(p.Hips, (0f, hips), (0.18f, low), (0.7f, low), (1f, hips))
            .Euler(p.Torso, (0f, Vector3.Zero), (0.18f, new Vector3(38f, 0f, 0f)), (0.7f, new Vector3(34f, 0f, 0f)), (1f, Vector3.Zero))
            .Euler(p.Head, (0f, Vector3.Zero), (0.18f, new Vector3(20f, 0f, 0f)), (1f, Vector3.Zero))
            .Euler(p.ShoulderL, (0f, Vector3.Zero), (0.18f, new Vector3(-155f, 0f, 25f)), (0.7f, new Vector3(-150f, 0f, 20f)), (1f, Vector3.Zero))
            .Euler(p.ShoulderR, (0f, Vector3.Zero), (0.18f, new Vector3(-155f, 0f, -25f)), (0.7f, new Vector3(-150f, 0f, -20f)), (1f, Vector3.Zero))
            .Euler(p.HipL, (0f, Vector3.Zero), (0.18f, new Vector3(-20f, 0f, -8f)), (1f, Vector3.Zero))
            .Euler(p.HipR, (0f, Vector3.Zero), (0.18f, new Vector3(-20f, 0f, 8f)), (1f, Vector3.Zero));
    }

    /// <summary>Knocked back by the balloon, tipping off the plank into the pool ("Fall" as the water is hit), bobbing up, arms up.</summary>
    private static AnimationClip TargetHit()
    {
        var p = new RigPaths(GreenFigure);
        // Standing puts Mover back to zero at the start. The root has just been moved to
        // CenterPos, so a leftover walk offset of up to 3.8 would otherwise place the target away
        // from the burst.
        var clip = new AnimationClip(GreenGuy.HitState, 1.9f).Standing();
        ClipLibrary.Hit(length: 0.6f, amount: 1.2f, prefix: GreenFigure, into: clip);
        // Begins where the 0.6 s hit reaction ends and lasts until 1.15 s, the moment Mover
        // reaches its lowest point and the fall event fires.
        ClipLibrary.Fall(length: 0.55f, prefix: GreenFigure, into: clip, at: 0.6f);
        // Continues from the fall's tilt and brings the figure upright by 1.7 s, while it bobs in
        // the water.
        clip.Euler(GreenFigure, (1.45f, new Vector3(-25f, 0f, 0f)), (1.7f, Vector3.Zero), (1.9f, Vector3.Zero));
        // Up and back off the plank, down to -1.3 at 1.15 s, then up to -1.02 and settling at
        // -1.12. The z of 0.75 matches the splash position.
        clip.Position("Mover", (0.6f, Vector3.Zero), (0.8f, new Vector3(0f, 0.25f, 0.3f)), (1.15f, new Vector3(0f, -1.3f, 0.75f)),
            (1.5f, new Vector3(0f, -1.02f, 0.75f)), (1.9f, new Vector3(0f, -1.12f, 0.75f)));
        clip.Euler(p.ShoulderL, (1.5f, new Vector3(-150f, 0f, -40f)), (1.7f, new Vector3(-170f, 0f, -20f)), (1.9f, new Vector3(-150f, 0f, -40f)));
        clip.Euler(p.ShoulderR, (1.5f, new Vector3(-150f, 0f, 40f)), (1.7f, new Vector3(-170f, 0f, 20f)), (1.9f, new Vector3(-150f, 0f, 40f)));
        // Must stay at the time of Mover's lowest key; moved alone, the splash would show before
        // or after the target lands.
        clip.AddTag(1.15f, GreenGuy.FallEvent);
        return clip;
    }

    // ----- the thrower -----

    private const string PurpleFigure = "Figure";
    /// <summary>
    /// Follows the rig's joints down to the balloon that BuildThrower attaches to the right hand.
    /// The clips find the balloon only through this path, so the node name there and the last part
    /// here must agree.
    /// </summary>
    private const string Held = PurpleFigure + "/Hips/Torso/ShoulderR/ArmR/HandR/HeldBalloon";

    /// <summary>
    /// Uses two balloons for one throw: one fixed to the hand and one under the thrower's root. The
    /// throw clips hide the first and show the second at the moment of release, so the flight isn't
    /// dragged along by the arm.
    /// </summary>
    private static PurpleGuy BuildThrower(Transform parent, float waterY)
    {
        Transform t = Shapes.Node(parent, "PurpleGuy", Layout.Thrower);
        FigureRig rig = FigureRig.Build(Outfit.Purple, t);
        Props.Balloon(rig.HandR, new Vector3(0f, -0.1f, 0.05f), Palette.Coral, 0.3f, "HeldBalloon");
        Props.Balloon(t, Vector3.Zero, Palette.Coral, 0.3f, "Flight");
        Props.Bucket(parent, Layout.Thrower + new Vector3(0.8f, 0f, -0.05f), Palette.Sky);
        // Flight and splash positions are local to the thrower, so the water height is converted
        // by subtracting the thrower's own y.
        Vector3 splashY = new(0f, waterY - Layout.Thrower.Y, 0f);
        // From the thrower at z -1.25 these points land at x -1.5 or 1.5 and z 0.85, inside the
        // pool and in front of the plank.
        Vector3 left = new Vector3(-1.5f, 0f, 2.1f) + splashY, right = new Vector3(1.5f, 0f, 2.1f) + splashY;
        Props.Splash(t, left, 1.2f, "SplashLeft");
        Props.Splash(t, right, 1.2f, "SplashRight");

        // The thrower-local point where the flying balloon takes over from the held one; it is a
        // fixed estimate of the hand's place at release, not read from the rig.
        Vector3 hand = new(0.3f, 2.05f, 0.25f);
        // The burst's position made local to the thrower: (0, 0.42 + 1.55, 2.0 + 1.25) = (0, 1.97,
        // 3.25). The 1.55 must equal the offset of the burst node, or the balloon vanishes in one
        // place and bursts in another.
        Vector3 head = Layout.CenterPos + new Vector3(0f, 1.55f, 0f) - Layout.Thrower;
        var controller = StateMachines.Build("PurpleGuy", true,
            ThrowerIdle(), PickUp(),
            Miss(PurpleGuy.ThrowLeftState, -22f, hand, left, "SplashLeft"),
            Miss(PurpleGuy.ThrowRightState, 22f, hand, right, "SplashRight"),
            HitThrow(hand, head), Victory());
        // The pick-up and both misses fall back to idle, so the thrower keeps moving while the
        // player aims. The hit throw and the dance have no follow-up, since the win sequence goes
        // from one to the other.
        controller.ThenPlay(PurpleGuy.PickUpState, "PurpleChar_idle");
        controller.ThenPlay(PurpleGuy.ThrowLeftState, "PurpleChar_idle");
        controller.ThenPlay(PurpleGuy.ThrowRightState, "PurpleChar_idle");
        Animator animator = StateMachines.Attach(t.gameObject, controller);
        PurpleGuy purple = t.gameObject.AddComponent<PurpleGuy>();
        purple._purpleAnimator = animator;
        return purple;
    }

    /// <summary>Which balloons and splashes show at the start of a state.</summary>
    private static AnimationClip Shows(this AnimationClip clip, bool held)
        => clip.Active(Held, (0f, held)).Active("Flight", (0f, false)).Active("SplashLeft", (0f, false)).Active("SplashRight", (0f, false));

    /// <summary>
    /// Keeps the balloon in the hand, because this state plays between the pick-up and the tap.
    /// </summary>
    private static AnimationClip ThrowerIdle()
        => ClipLibrary.Idle("PurpleChar_idle", 2f, prefix: PurpleFigure).Shows(held: true);

    /// <summary>
    /// The hand starts empty and the balloon appears at 0.45 s, while the body is bent and turned
    /// towards the bucket on the right. The bar opens when this 0.9 s state ends.
    /// </summary>
    private static AnimationClip PickUp()
    {
        var p = new RigPaths(PurpleFigure);
        Vector3 hips = FigureRig.Rest.Hips;
        return new AnimationClip(PurpleGuy.PickUpState, 0.9f).Shows(held: false)
            .Active(Held, (0.45f, true))
            .Position(p.Hips, (0f, hips), (0.35f, hips - new Vector3(0f, 0.14f, 0f)), (0.55f, hips - new Vector3(0f, 0.12f, 0f)), (0.9f, hips))
            .Euler(p.Torso, (0f, Vector3.Zero), (0.35f, new Vector3(42f, 28f, 0f)), (0.55f, new Vector3(38f, 24f, 0f)), (0.9f, Vector3.Zero))
            .Euler(p.ShoulderR, (0f, Vector3.Zero), (0.35f, new Vector3(-40f, 0f, 22f)), (0.55f, new Vector3(-45f, 0f, 18f)), (0.9f, new Vector3(-20f, 0f, 10f)))
            .Euler(p.ShoulderL, (0f, Vector3.Zero), (0.35f, new Vector3(-20f, 0f, -25f)), (0.9f, new Vector3(0f, 0f, -5f)))
            .Euler(p.Head, (0f, Vector3.Zero), (0.35f, new Vector3(15f, 0f, 0f)), (0.9f, Vector3.Zero));
    }

    /// <summary>A throw into the pool on one side: the balloon leaves the hand early and splashes at 0.6 s.</summary>
    private static AnimationClip Miss(string name, float aim, Vector3 hand, Vector3 target, string splash)
    {
        // Release is a fraction of the length, but impact is in seconds. The balloon leaves the
        // hand at 1.1 * 0.25 = 0.275 s and lands at 0.6 s.
        const float length = 1.1f, release = 0.25f, impact = 0.6f;
        float rel = length * release;
        AnimationClip clip = ClipLibrary.Throw(name, length, release, aim, PurpleFigure).Shows(held: true);
        // The peak lies 1.3 above the midpoint of the path and is reached halfway through the
        // flight, at (0.275 + 0.6) / 2 = 0.4375 s.
        Vector3 top = (hand + target) * 0.5f + new Vector3(0f, 1.3f, 0f);
        // The held balloon disappears at the same instant the flying one appears, and the flying
        // one disappears as the splash comes up, so one balloon shows at a time. The splash peaks
        // 0.15 s after impact, then flattens until the state ends.
        return clip.Active(Held, (rel, false))
            .Active("Flight", (rel, true), (impact, false))
            .Position("Flight", (0f, hand), (rel, hand), ((rel + impact) * 0.5f, top), (impact, target))
            .Active(splash, (impact, true), (length, false))
            .Scale(splash, (0f, Vector3.Zero), (impact, new Vector3(0.2f)), (impact + 0.15f, new Vector3(1.1f, 1.3f, 1.1f)), (length, new Vector3(1.2f, 0.2f, 1.2f)));
    }

    /// <summary>The throw at the target: the balloon reaches its head at half the state's length.</summary>
    private static AnimationClip HitThrow(Vector3 hand, Vector3 head)
    {
        // Here impact is a fraction, unlike in Miss. It must equal the 0.5 that ThrowSuccessAnim
        // passes, since that callback scores and starts the burst and the target's reaction.
        const float length = 1f, release = 0.25f, impact = 0.5f;
        float rel = length * release;
        AnimationClip clip = ClipLibrary.Throw(PurpleGuy.ThrowHitState, length, release, 0f, PurpleFigure).Shows(held: true);
        // A flatter arc than a miss: 0.9 above the midpoint, so the peak is at y (2.05 + 1.97) / 2
        // + 0.9 = 2.91.
        Vector3 top = (hand + head) * 0.5f + new Vector3(0f, 0.9f, 0f);
        return clip.Active(Held, (rel, false))
            .Active("Flight", (rel, true), (impact * length, false))
            .Position("Flight", (0f, hand), (rel, hand), ((rel + impact * length) * 0.5f, top), (impact * length, head));
    }

    /// <summary>
    /// The hand stays empty, as the balloon has just been thrown at the target.
    /// </summary>
    private static AnimationClip Victory()
        => ClipLibrary.Dance(PurpleGuy.VictoryState, 1.5f, 1.2f, PurpleFigure).Shows(held: false);

    // ----- the tap surface -----

    private static Canvas BuildCanvas(Transform parent, Camera camera, WaterBallMatchBar bar)
    {
        Canvas canvas = TapSurface.Build(parent, camera, out InputEventHandler relay, "Canvas");
        // The button goes on the object that relays the input, so a press there reaches the bar's
        // OnClick. The surface needs no switching off between tries, because the bar judges a tap
        // only while it is waiting for one.
        relay.gameObject.AddComponent<WaterBallInvisButton>()._waterBallMatchBar = bar;
        return canvas;
    }
}
