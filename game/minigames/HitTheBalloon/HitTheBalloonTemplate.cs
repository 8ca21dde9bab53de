using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.HitTheBalloon;

/// <summary>
/// Builds the HitTheBalloon template from the art kit: a boardwalk along the beach with a row of water balloons
/// hanging from stakes beside it, the lifeguard with a pool noodle at its start, the camera behind his shoulder,
/// the tap ring in front of the current balloon, the invisible tap surface over the camera's view and the
/// tutorial phase (a tap on the ring). Every state the mini-game plays is built here.
/// </summary>
public static class HitTheBalloonTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; the walker starts at the origin facing +z).</summary>
    public static class Layout
    {
        public const int BalloonCount = 5;
        /// <summary>The balloon the walker hits from his k-th stop: beside the boardwalk, a little ahead.</summary>
        public static Vector3 Balloon(int k) => new(1.35f, 1.3f, k * HitTheWaterBalloonCharacter.WalkDistance + 0.6f);
        public const float BalloonSize = 0.5f;
        public static readonly Vector3 CameraPos = new(-0.9f, 3.9f, -5.0f);
        public static readonly Vector3 CameraLook = new(1.45f, 1.0f, 3.2f);
        public const float FieldOfView = 50f;
        /// <summary>How far along the camera's line to the balloon the ring sits (in front of it), and the ring's size there.</summary>
        public const float RingDepth = 0.8f, RingSize = 0.62f, CloserStart = 2.3f;
    }

    /// <summary>The seconds each balloon's window stays open after its ring has closed: shorter along the row.</summary>
    public static readonly IReadOnlyList<float> Windows = Array.AsReadOnly([0.9f, 0.8f, 0.7f, 0.6f, 0.5f]);

    /// <summary>Lengths of the ring's states and of the walker's hit (the next ring comes when the hit has played out).</summary>
    public const float EnterSeconds = 0.35f, ShrinkSeconds = 1f, ExitSeconds = 0.25f, HitSeconds = 0.6f, JumpHitSeconds = 1f, FallSeconds = 1.3f;

    /// <summary>The registry line: every level id of X plays the one game (any variant gives the same game).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.HitTheBalloon, Build, LevelVariants.Wrap(1));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        HitTheWaterBalloonMiniGameManager manager = MiniGameManager.NewTemplate<HitTheWaterBalloonMiniGameManager>(MiniGameTypes.HitTheBalloon);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView, 150f);
        Transform scenery = BuildScenery(r);
        for (int k = 0; k < Layout.BalloonCount; k++) manager._balloons.Add(BuildBalloon(r, scenery, k));
        StaticBatchingUtility.Combine(scenery.gameObject);
        manager._percentages.AddRange(Windows);
        manager._character = BuildWalker(r);
        manager._bar = BuildBar(camera, out Transform target);
        manager._mainCamera = camera;
        manager._mainCanvas = TapSurface.Build(r, camera, out InputEventHandler relay, "Canvas");
        manager._inputController = relay.gameObject.AddComponent<HitTheWaterBalloonInput>();
        tutorial.AddPhase(camera, HandActionTypes.Click, target, target);
        return root;
    }

    /// <summary>The beach with the sea on the left, the boardwalk the walker follows, and sunshades and palms on the right.</summary>
    private static Transform BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        float end = Layout.BalloonCount * HitTheWaterBalloonCharacter.WalkDistance + 12f;
        Props.Ground(s, new Vector2(24f, end + 16f), Palette.Sand, new Vector3(7f, -0.02f, end * 0.5f - 4f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(-55f, -0.1f, 40f), new Vector2(100f, 200f));
        Shapes.Plane(s, "Surf", Palette.Foam, new Vector3(-5.6f, -0.06f, 40f), new Vector2(1.2f, 200f));
        Shapes.Plane(s, "WetSand", Palette.SandShade, new Vector3(-4.4f, -0.04f, 40f), new Vector2(1.6f, 200f));

        // The boardwalk: planks across, on two rails.
        Transform walk = Shapes.Node(s, "Boardwalk");
        for (int i = 0; i * 0.6f < end + 4f; i++)
            Shapes.Box(walk, "Plank" + i, i % 2 == 0 ? Palette.Deck : Palette.Trunk, new Vector3(0f, 0.04f, -3f + i * 0.6f), new Vector3(1.6f, 0.08f, 0.52f));
        Shapes.Box(walk, "RailL", Palette.Wood, new Vector3(-0.82f, 0.03f, end * 0.5f - 1f), new Vector3(0.1f, 0.06f, end + 4f));
        Shapes.Box(walk, "RailR", Palette.Wood, new Vector3(0.82f, 0.03f, end * 0.5f - 1f), new Vector3(0.1f, 0.06f, end + 4f));

        // The far end: a flag with a finish banner over the boardwalk.
        float last = Layout.Balloon(Layout.BalloonCount - 1).Z + 2.2f;
        Transform arch = Shapes.Node(s, "Finish", new Vector3(0f, 0f, last));
        Shapes.Cylinder(arch, "PostL", Palette.White, new Vector3(-1.3f, 1.3f, 0f), 0.14f, 2.6f);
        Shapes.Cylinder(arch, "PostR", Palette.White, new Vector3(1.3f, 1.3f, 0f), 0.14f, 2.6f);
        Shapes.Box(arch, "Banner", Palette.Coral, new Vector3(0f, 2.45f, 0f), new Vector3(2.7f, 0.45f, 0.06f));
        Shapes.Box(arch, "Stripe", Palette.White, new Vector3(0f, 2.45f, -0.035f), new Vector3(2.7f, 0.1f, 0.01f));

        // Along the right of the boardwalk, behind the balloons.
        for (int i = 0; i < 5; i++)
        {
            float z = 1.5f + i * 4.5f;
            Props.Umbrella(s, new Vector3(4.2f + (i % 2) * 1.4f, 0f, z), Palette.Brights[(i * 3) % Palette.Brights.Length], 2.2f, i % 2 == 0 ? 5f : -6f, "Umbrella" + i);
            Props.Lounger(s, new Vector3(3.2f + (i % 2) * 1.4f, 0f, z - 0.4f), Palette.Brights[(i * 3 + 2) % Palette.Brights.Length], 20f - i * 8f, "Lounger" + i);
        }
        for (int i = 0; i < 4; i++)
            Props.PalmTree(s, new Vector3(7.5f + (i % 2) * 2f, 0f, 3f + i * 6f), 4f + (i % 3) * 0.4f, i % 2 == 0 ? 9f : -7f, "Palm" + i);
        Props.PalmTree(s, new Vector3(-2.6f, 0f, 6f), 3.6f, -10f, "PalmSea");
        Props.PalmTree(s, new Vector3(-2.9f, 0f, 15f), 4.2f, 8f, "PalmSea2");
        return s;
    }

    // ----- the balloons -----

    /// <summary>A balloon of the row, hanging from its stake (which joins the still <paramref name="scenery"/>).</summary>
    private static HitTheWaterBalloonBalloon BuildBalloon(Transform parent, Transform scenery, int k)
    {
        Vector3 at = Layout.Balloon(k);
        // The stake on the far side of the boardwalk, with an arm reaching over to the string.
        Transform stake = Shapes.Node(scenery, "Stake" + k, new Vector3(at.X + 0.62f, 0f, at.Z));
        Shapes.Cylinder(stake, "Post", Palette.White, new Vector3(0f, 1.0f, 0f), 0.1f, 2.0f);
        Shapes.Box(stake, "Arm", Palette.White, new Vector3(-0.33f, 1.95f, 0f), new Vector3(0.72f, 0.07f, 0.07f));
        Shapes.Box(stake, "String", Palette.Ink, new Vector3(-0.62f, 1.95f - (1.95f - at.Y - Layout.BalloonSize * 0.62f) * 0.5f, 0f),
            new Vector3(0.015f, 1.95f - at.Y - Layout.BalloonSize * 0.62f, 0.015f));
        Shapes.Cylinder(stake, "Foot", Palette.SandShade, new Vector3(0f, 0.03f, 0f), 0.3f, 0.06f);

        Transform node = Shapes.Node(parent, "Balloon" + k, at);
        Color color = Palette.Brights[(k * 5 + 1) % Palette.Brights.Length];
        Props.Balloon(node, Vector3.Zero, color, Layout.BalloonSize, "Shell");
        Transform burst = Shapes.Node(node, "Burst");
        for (int i = 0; i < 10; i++)
        {
            float a = i * 36f * MathF.PI / 180f;
            Shapes.Sphere(burst, "Drop" + i, i % 3 == 0 ? color : Palette.Foam,
                new Vector3(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f, 0f), i % 3 == 0 ? 0.1f : 0.14f);
        }
        burst.gameObject.SetActive(false);

        const string popState = "Balloon_Pop";
        var idle = new AnimationClip("Balloon_Idle", 2.4f, loop: true)
            .Euler("Shell", (0f, new Vector3(0f, 0f, -4f)), (1.2f, new Vector3(0f, 0f, 4f)), (2.4f, new Vector3(0f, 0f, -4f)))
            .Active("Shell", (0f, true)).Active("Burst", (0f, false));
        var pop = new AnimationClip(popState, 0.55f)
            .Scale("Shell", (0f, Vector3.One), (0.07f, new Vector3(1.3f)))
            .Active("Shell", (0f, true), (0.08f, false))
            .Active("Burst", (0f, false), (0.06f, true), (0.55f, false))
            .Scale("Burst", (0.06f, new Vector3(0.4f)), (0.2f, new Vector3(1.3f)), (0.55f, new Vector3(2f)))
            .Position("Burst", (0.06f, Vector3.Zero), (0.55f, new Vector3(0f, -0.45f, 0f)));
        StateMachines.Attach(node.gameObject, StateMachines.Build("Balloon", false, idle, pop));
        HitTheWaterBalloonBalloon balloon = node.gameObject.AddComponent<HitTheWaterBalloonBalloon>();
        balloon._popAnim = popState;
        return balloon;
    }

    // ----- the walker -----

    private const string Figure = "Figure";

    private static HitTheWaterBalloonCharacter BuildWalker(Transform parent)
    {
        Transform t = Shapes.Node(parent, "Walker");
        FigureRig rig = FigureRig.Build(Outfit.Lifeguard, t);
        // The pool noodle in the right hand, along the arm.
        Transform noodle = Shapes.Node(rig.HandR, "Noodle", Vector3.Zero, new Vector3(-20f, 0f, 0f));
        Shapes.Cylinder(noodle, "Foam", Palette.Lemon, new Vector3(0f, -0.5f, 0f), 0.11f, 1.05f);
        Shapes.Cylinder(noodle, "Grip", Palette.Flamingo, new Vector3(0f, -0.04f, 0f), 0.13f, 0.14f);

        var controller = StateMachines.Build("Walker", false, WalkerIdle(), WalkerWalk(), WalkerHit(), WalkerJumpHit(), WalkerFall(),
            ClipLibrary.Dance("Walker_Cheer", 1.1f, 1f, Figure));
        controller.ThenPlay("Walker_Walk", "Walker_Idle");
        controller.ThenPlay("Walker_Hit", "Walker_Idle");
        controller.ThenPlay("Walker_JumpHit", "Walker_Cheer");
        Animator animator = StateMachines.Attach(t.gameObject, controller);

        HitTheWaterBalloonCharacter walker = t.gameObject.AddComponent<HitTheWaterBalloonCharacter>();
        walker._animator = animator;
        walker._walkAnim = "Walker_Walk";
        walker._hitAnim = "Walker_Hit";
        walker._jumpHit = "Walker_JumpHit";
        walker._fallAnim = "Walker_Fall";
        return walker;
    }

    /// <summary>Resets the nodes the swing, the hop and the fall move, so each state starts from the standing figure.</summary>
    private static AnimationClip Standing(this AnimationClip clip)
    {
        var p = new RigPaths(Figure);
        return clip.Euler(p.Root, (0f, Vector3.Zero)).Position(p.Root, (0f, Vector3.Zero)).Scale(p.Root, (0f, Vector3.One))
            .Euler(p.Torso, (0f, Vector3.Zero)).Euler(p.Head, (0f, Vector3.Zero));
    }

    private static AnimationClip WalkerIdle()
        => ClipLibrary.Idle("Walker_Idle", 2f, prefix: Figure).Standing()
            .Euler(new RigPaths(Figure).ShoulderR, (0f, new Vector3(-35f, 0f, 8f)), (1f, new Vector3(-38f, 0f, 10f)), (2f, new Vector3(-35f, 0f, 8f)));

    /// <summary>
    /// The swing of the noodle down onto the balloon at the right front, from <paramref name="at"/> over
    /// <paramref name="length"/>: raised, struck down, and (with <paramref name="rest"/>) back to the rest pose.
    /// </summary>
    private static AnimationClip Swing(this AnimationClip clip, float at, float length, bool rest = false)
    {
        var p = new RigPaths(Figure);
        float up = at + length * (rest ? 0.35f : 0.4f), down = at + length * (rest ? 0.6f : 0.8f);
        clip.Euler(p.ShoulderR, (at, new Vector3(-35f, 0f, 8f)), (up, new Vector3(-160f, 0f, 35f)), (down, new Vector3(-75f, 0f, 55f)))
            .Euler(p.Torso, (at, Vector3.Zero), (up, new Vector3(-6f, -12f, 0f)), (down, new Vector3(10f, 28f, 0f)));
        if (rest) clip.Euler(p.ShoulderR, (at + length, new Vector3(-35f, 0f, 8f))).Euler(p.Torso, (at + length, Vector3.Zero));
        return clip;
    }

    /// <summary>The walk on to the next balloon; it follows a hit at once, so it opens with the swing that burst the balloon.</summary>
    private static AnimationClip WalkerWalk()
    {
        const float swing = 0.35f;
        var clip = new AnimationClip("Walker_Walk", HitTheWaterBalloonCharacter.WalkSeconds).Standing().Swing(0f, swing);
        ClipLibrary.Walk(length: HitTheWaterBalloonCharacter.WalkSeconds - swing, stride: 26f, cycles: 2, prefix: Figure, into: clip, at: swing);
        clip.loop = false;
        return clip;
    }

    private static AnimationClip WalkerHit() => new AnimationClip("Walker_Hit", HitSeconds).Standing().Swing(0f, HitSeconds, rest: true);

    /// <summary>A hop with a big swing at its top (where the last balloon bursts), landing with a squash.</summary>
    private static AnimationClip WalkerJumpHit()
    {
        var p = new RigPaths(Figure);
        const float crouch = 0.12f, top = HitTheWaterBalloonMiniGameManager.JumpHitPopDelay, land = 0.72f, end = JumpHitSeconds;
        return new AnimationClip("Walker_JumpHit", end).Standing()
            .Position(p.Root, (0f, Vector3.Zero), (crouch, Vector3.Zero), (top, new Vector3(0f, 0.55f, 0.15f)), (land, new Vector3(0f, 0f, 0.2f)), (end, new Vector3(0f, 0f, 0.2f)))
            .Scale(p.Root, (0f, Vector3.One), (crouch, new Vector3(1.08f, 0.86f, 1.08f)), (top * 0.8f, new Vector3(0.94f, 1.08f, 0.94f)),
                (land, new Vector3(1.08f, 0.9f, 1.08f)), (end, Vector3.One))
            .Euler(p.HipL, (0f, Vector3.Zero), (top, new Vector3(-40f, 0f, 0f)), (land, Vector3.Zero))
            .Euler(p.HipR, (0f, Vector3.Zero), (top, new Vector3(-20f, 0f, 0f)), (land, Vector3.Zero))
            .Euler(p.ShoulderL, (0f, Vector3.Zero), (top, new Vector3(-30f, 0f, -70f)), (end, Vector3.Zero))
            .Euler(p.ShoulderR, (0f, new Vector3(-35f, 0f, 8f)), (top - 0.15f, new Vector3(-170f, 0f, 35f)), (top, new Vector3(-75f, 0f, 55f)),
                (end, new Vector3(-35f, 0f, 8f)))
            .Euler(p.Torso, (0f, Vector3.Zero), (top - 0.15f, new Vector3(-8f, -12f, 0f)), (top, new Vector3(12f, 28f, 0f)), (end, Vector3.Zero));
    }

    /// <summary>Slipping: a jolt, then toppling over backwards onto the boardwalk.</summary>
    private static AnimationClip WalkerFall()
    {
        var clip = new AnimationClip("Walker_Fall", FallSeconds).Standing();
        ClipLibrary.Hit(length: 0.4f, amount: 1.1f, prefix: Figure, into: clip);
        ClipLibrary.Fall(length: 0.8f, prefix: Figure, into: clip, at: 0.4f);
        return clip;
    }

    // ----- the tap ring, in front of the current balloon -----

    private static HitTheWaterBalloonBar BuildBar(Camera camera, out Transform target)
    {
        Transform cam = camera.transform;
        // Where the first balloon is seen from the camera at its start; every later balloon is seen there too,
        // since the camera moves on with the walker.
        Vector3 local = cam.InverseTransformPoint(Layout.Balloon(0));
        Transform t = Shapes.Node(cam, "TapBar", local * Layout.RingDepth);
        Sprite ring = Sprite.Create(UiArt.Ring, UiArt.Ring.width);
        Sprite disc = Sprite.Create(UiArt.Circle, UiArt.Circle.width);
        float size = Layout.RingSize;
        Ring(t, "Glow", disc, Palette.White.WithAlpha(0.28f), size * 0.92f, 10);
        target = Ring(t, "Target", ring, Palette.White, size, 11).transform;
        Ring(t, "Closer", ring, Palette.Tangerine, size * Layout.CloserStart, 12);

        Vector3 big = new(size * Layout.CloserStart), near = new(size), one = Vector3.One;
        Color wait = Palette.Tangerine, go = Palette.Go, white = Palette.White;
        var enter = new AnimationClip(HitTheWaterBalloonBar.EnterState, EnterSeconds)
            .Scale("", (0f, Vector3.Zero), (EnterSeconds * 0.65f, new Vector3(1.15f)), (EnterSeconds, one))
            .Scale("Closer", (0f, big)).Tint("Closer", (0f, wait)).Tint("Target", (0f, white));
        var shrink = new AnimationClip(HitTheWaterBalloonBar.ScaleDownState, ShrinkSeconds)
            .Scale("", (0f, one))
            .Scale("Closer", (0f, big), (ShrinkSeconds, near))
            .Tint("Closer", (0f, wait), (ShrinkSeconds * 0.5f, wait), (ShrinkSeconds * 0.5f + 0.02f, go))
            .Tint("Target", (0f, white), (ShrinkSeconds * 0.5f, white), (ShrinkSeconds * 0.5f + 0.02f, go));
        var idle = new AnimationClip(HitTheWaterBalloonBar.IdleState, 0.5f, loop: true)
            .Scale("", (0f, one))
            .Scale("Closer", (0f, near), (0.25f, near * 1.1f), (0.5f, near))
            .Tint("Closer", (0f, go)).Tint("Target", (0f, go));
        var exit = new AnimationClip(HitTheWaterBalloonBar.ExitState, ExitSeconds)
            .Scale("", (0f, one), (ExitSeconds * 0.35f, new Vector3(1.2f)), (ExitSeconds, Vector3.Zero));
        HitTheWaterBalloonBar bar = t.gameObject.AddComponent<HitTheWaterBalloonBar>();
        bar._animator = StateMachines.Attach(t.gameObject, StateMachines.Build("TapBar", false, enter, shrink, idle, exit));
        return bar;
    }

    private static SpriteRenderer Ring(Transform parent, string name, Sprite sprite, Color color, float size, int order)
    {
        Transform t = Shapes.Node(parent, name);
        t.localScale = new Vector3(size);
        SpriteRenderer sr = t.gameObject.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = color;
        sr.sortingOrder = order;
        return sr;
    }
}
