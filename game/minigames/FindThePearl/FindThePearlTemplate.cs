using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.MiniGame_FindThePearl;

/// <summary>
/// Builds the FindThePearl template from the art kit: three identical pink clam shells on a striped beach towel
/// in the sand, the pearl in the left one, the sea, palms and a sunshade behind. The scene's state machine (on
/// "Shells") plays the opening hop and the three shuffles, each a run of swaps in which two shells trade places
/// along arcs, one in front of the other; each shell's own state machine opens and closes its lid. The camera
/// looks down over the towel and casts pointer rays at the shells; the tutorial hand taps the middle place.
/// </summary>
public static class FindThePearlTemplate
{
    /// <summary>Where things stand (world units, the template at the origin).</summary>
    public static class Layout
    {
        public static readonly Vector3 CameraPos = new(0f, 9.4f, -8.2f);
        public static readonly Vector3 CameraLook = new(0f, 0f, 1.4f);
        public const float FieldOfView = 50f;
        /// <summary>The three places the shells stand on (x), all at z = 0.</summary>
        [NoStaticReset("layout data nobody writes")]
        public static readonly float[] Slots = { -1.85f, 0f, 1.85f };
        /// <summary>How far in front of and behind its line a shell swings while trading places.</summary>
        public const float ArcDepth = 0.85f;
        public const float HopHeight = 0.35f;
        public const float LidOpen = 68f;
        public const float ShellScale = 1.2f;
        /// <summary>The shell that holds the pearl.</summary>
        public const int PearlShell = 0;
    }

    /// <summary>A shuffle: the places traded, in order, and the seconds one trade takes.</summary>
    public readonly record struct Shuffle(string Key, (int A, int B)[] Swaps, float SwapSeconds);

    [NoStaticReset("layout data nobody writes")]
    public static readonly Shuffle[] Shuffles =
    [
        new("0", [(0, 1), (1, 2), (0, 2)], 0.6f),
        new("1", [(0, 2), (0, 1), (1, 2), (0, 1), (0, 2)], 0.45f),
        new("2", [(1, 2), (0, 1), (0, 2), (1, 2), (0, 1), (1, 2), (0, 2), (0, 1)], 0.34f),
    ];

    /// <summary>The pause between two trades.</summary>
    public const float SwapGap = 0.08f;

    public const string IdleState = "Idle", OpeningState = "Opening";
    public const string ShellIdle = "Idle", ShellOpen = "Open", ShellChoosen = "Choosen", ShellEmpty = "Empty", ShellClose = "Close";

    /// <summary>The registry line: "Ja", "Jb" and "Jc" play the three shuffles; further ids of J play them round.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.FindThePearl, Build, LevelVariants.Wrap(Shuffles.Length));

    /// <summary>The place (x) each shell ends on after a shuffle, by shell.</summary>
    public static float[] EndPlaces(Shuffle shuffle)
    {
        int[] at = { 0, 1, 2 }; // shell -> place
        foreach ((int a, int b) in shuffle.Swaps)
            for (int s = 0; s < at.Length; s++)
                at[s] = at[s] == a ? b : at[s] == b ? a : at[s];
        return Array.ConvertAll(at, p => Layout.Slots[p]);
    }

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        FindThePearlMinigameManager manager = MiniGameManager.NewTemplate<FindThePearlMinigameManager>(MiniGameTypes.FindThePearl);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        FindThePearlController controller = root.AddComponent<FindThePearlController>();
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        camera.gameObject.AddComponent<PhysicsRaycaster>();
        BuildScenery(r);

        Transform shells = Shapes.Node(r, "Shells");
        var clickables = new ObjectToClick[Layout.Slots.Length];
        for (int i = 0; i < clickables.Length; i++)
            clickables[i] = BuildShell(shells, i, i == Layout.PearlShell);
        var clips = new List<AnimationClip> { Still(IdleState, 0.2f), Hop() };
        foreach (Shuffle s in Shuffles) clips.Add(ShuffleClip(s));
        AnimatorController level = StateMachines.Build("Shells", false, clips.ToArray());
        level.PlayOnTrigger(OpeningState, OpeningState);
        level.ThenPlay(OpeningState, IdleState);
        foreach (Shuffle s in Shuffles) level.PlayOnTrigger(s.Key, s.Key);

        controller.miniGameCamera = camera;
        controller.objectToClicks = clickables;
        controller.levelAnimator = StateMachines.Attach(shells.gameObject, level);
        controller._levelAnimatorKeys = Array.ConvertAll(Shuffles, s => s.Key);

        Transform target = Shapes.Node(r, "TutorialTarget", new Vector3(Layout.Slots[1], 0.45f, 0f));
        tutorial.AddPhase(camera, HandActionTypes.Click, target, target);
        return root;
    }

    // ----- the scene -----

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Props.Ground(s, new Vector2(40f, 22f), Palette.SandShade, new Vector3(0f, 0f, 1f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.05f, 37f), new Vector2(160f, 50f));
        Shapes.Box(s, "Surf", Palette.Foam, new Vector3(0f, -0.02f, 12.1f), new Vector3(60f, 0.02f, 0.5f));

        // The towel: stripes across, a fringe at both ends.
        Transform towel = Shapes.Node(s, "Towel", new Vector3(0f, 0f, 0.1f), new Vector3(0f, -3f, 0f));
        Color[] stripes = { Palette.Coral, Palette.White, Palette.Sky, Palette.White, Palette.Coral, Palette.White, Palette.Sky };
        const float towelWidth = 6.4f, towelDepth = 3.6f;
        float stripe = towelDepth / stripes.Length;
        for (int i = 0; i < stripes.Length; i++)
            Shapes.Box(towel, "Stripe" + i, stripes[i], new Vector3(0f, 0.01f, -towelDepth * 0.5f + stripe * (i + 0.5f)), new Vector3(towelWidth, 0.02f, stripe));
        for (int i = 0; i < 12; i++)
            foreach (float x in new[] { -towelWidth * 0.5f - 0.08f, towelWidth * 0.5f + 0.08f })
                Shapes.Box(towel, $"Fringe{(x < 0 ? "L" : "R")}{i}", Palette.White, new Vector3(x, 0.01f, -towelDepth * 0.5f + 0.15f + i * 0.3f), new Vector3(0.16f, 0.015f, 0.06f));

        Props.PalmTree(s, new Vector3(-4.4f, 0f, 7.5f), 4.6f, 12f);
        Props.PalmTree(s, new Vector3(4.8f, 0f, 9.5f), 5.2f, -9f, "Palm2");
        Props.Umbrella(s, new Vector3(3.2f, 0f, 4.2f), Palette.Lemon, 2.4f, -8f);
        Props.Bucket(s, new Vector3(-2.9f, 0f, 3.1f), Palette.Sky, 0);
        Props.BeachBall(s, new Vector3(2.7f, 0.25f, -2.6f), 0.5f);
        // A starfish and a few small shells in the sand.
        Transform star = Shapes.Node(s, "Starfish", new Vector3(-2.7f, 0.03f, -2.3f), new Vector3(0f, 20f, 0f));
        for (int i = 0; i < 5; i++)
            Shapes.Box(star, "Arm" + i, Palette.Tangerine, Vector3.Zero, new Vector3(0.14f, 0.05f, 0.62f), new Vector3(0f, i * 72f, 0f));
        Shapes.Sphere(s, "Pebble", Palette.SandShade, new Vector3(1.6f, 0.03f, 3.0f), new Vector3(0.3f, 0.1f, 0.22f));
        Shapes.Sphere(s, "Pebble2", Palette.Flamingo, new Vector3(-1.2f, 0.03f, 3.6f), new Vector3(0.22f, 0.08f, 0.18f));
        StaticBatchingUtility.Combine(s.gameObject);
    }

    // ----- the shells -----

    /// <summary>A clam shell at its place: the lower half, the lid on a hinge at its back, and the pearl when it holds one.</summary>
    private static ObjectToClick BuildShell(Transform parent, int index, bool pearl)
    {
        Transform t = Shapes.Node(parent, "Shell" + index, new Vector3(Layout.Slots[index], 0f, 0f));
        t.localScale = new Vector3(Layout.ShellScale);
        Transform model = Shapes.Node(t, "Model");
        Shapes.Sphere(model, "Bottom", Palette.Flamingo, new Vector3(0f, 0.16f, 0f), new Vector3(1.3f, 0.36f, 1.05f));
        Shapes.Sphere(model, "Inside", new Color(0.86f, 0.36f, 0.56f), new Vector3(0f, 0.3f, -0.02f), new Vector3(1.08f, 0.08f, 0.86f));
        Transform hinge = Shapes.Node(model, "Hinge", new Vector3(0f, 0.28f, 0.48f));
        Shapes.Sphere(hinge, "Lid", Palette.Flamingo, new Vector3(0f, 0.02f, -0.48f), new Vector3(1.32f, 0.42f, 1.08f));
        for (int i = -2; i <= 2; i++)
            Shapes.Sphere(hinge, "Ridge" + (i + 2), RidgeColor, new Vector3(i * 0.22f, 0.035f, -0.5f), new Vector3(0.12f, 0.4f, 1.0f), new Vector3(0f, i * 7f, 0f));
        Shapes.Sphere(hinge, "Knob", Palette.Coral, new Vector3(0f, 0.1f, 0.02f), new Vector3(0.34f, 0.22f, 0.2f));
        if (pearl) Shapes.Sphere(model, "Pearl", Palette.White, new Vector3(0f, 0.32f, -0.05f), 0.3f);

        BoxCollider hit = t.gameObject.AddComponent<BoxCollider>();
        hit.center = new Vector3(0f, 0.3f, 0f);
        hit.size = new Vector3(1.4f, 0.8f, 1.2f);

        ObjectToClick shell = t.gameObject.AddComponent<ObjectToClick>();
        shell.isTrueChoice = pearl;
        shell._animator = StateMachines.Attach(t.gameObject, ShellStates());
        return shell;
    }

    private const string HingePath = "Model/Hinge";
    private static readonly Color RidgeColor = new(1f, 0.72f, 0.82f);

    /// <summary>
    /// The shell's states: closed ("Idle"); "Open" shows what it holds for the 2 s the shells stay open; "Choosen"
    /// (with a hop) and "Empty" open and stay open, and "Idle" from there closes it ("Close"). An "Idle" while
    /// closed changes nothing.
    /// </summary>
    private static AnimatorController ShellStates()
    {
        Vector3 shut = Vector3.Zero, open = new(Layout.LidOpen, 0f, 0f);
        var idle = new AnimationClip(ShellIdle, 0.2f).Euler(HingePath, (0f, shut)).Position("Model", (0f, Vector3.Zero));
        var show = new AnimationClip(ShellOpen, 2f).Euler(HingePath, (0f, shut), (0.3f, open), (1.65f, open), (1.95f, shut));
        var chosen = new AnimationClip(ShellChoosen, 0.5f)
            .Euler(HingePath, (0f, shut), (0.3f, open))
            .Position("Model", (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0.25f, 0f)), (0.35f, Vector3.Zero));
        var empty = new AnimationClip(ShellEmpty, 0.4f).Euler(HingePath, (0f, shut), (0.4f, open));
        var close = new AnimationClip(ShellClose, 0.3f).Euler(HingePath, (0f, open), (0.3f, shut)).Position("Model", (0f, Vector3.Zero));
        AnimatorController c = StateMachines.Build("Shell", false, idle, show, chosen, empty, close);
        c.PlayOnTrigger(ShellOpen, ShellOpen);
        c.PlayOnTrigger(ShellChoosen, ShellChoosen);
        c.PlayOnTrigger(ShellEmpty, ShellEmpty);
        c.ThenPlay(ShellOpen, ShellIdle);
        c.ThenPlay(ShellClose, ShellIdle);
        c.AddTrigger(ShellIdle);
        AnimatorState closed = c.FindState(ShellIdle)!, closing = c.FindState(ShellClose)!;
        c.FindState(ShellChoosen)!.AddTransition(closing).When(ShellIdle);
        c.FindState(ShellEmpty)!.AddTransition(closing).When(ShellIdle);
        closed.AddTransition(closed).When(ShellIdle); // takes the trigger, so none is left to fire later
        return c;
    }

    // ----- the scene's state machine -----

    private static Vector3 Place(int slot) => new(Layout.Slots[slot], 0f, 0f);

    /// <summary>Every shell on its own place.</summary>
    private static AnimationClip Still(string name, float length)
    {
        var clip = new AnimationClip(name, length);
        for (int i = 0; i < Layout.Slots.Length; i++) clip.Position("Shell" + i, (0f, Place(i)));
        return clip;
    }

    /// <summary>The opening: every shell hops once on its place.</summary>
    private static AnimationClip Hop()
    {
        var clip = new AnimationClip(OpeningState, 0.3f);
        for (int i = 0; i < Layout.Slots.Length; i++)
            clip.Position("Shell" + i, (0f, Place(i)), (0.15f, Place(i) + new Vector3(0f, Layout.HopHeight, 0f)), (0.3f, Place(i)));
        return clip;
    }

    /// <summary>
    /// A shuffle: for each trade the two shells on its places travel to each other's along arcs, the one from the
    /// left in front and the other behind; the third waits. Every shell has a key at each trade's start and end.
    /// </summary>
    private static AnimationClip ShuffleClip(Shuffle s)
    {
        int n = Layout.Slots.Length;
        float step = s.SwapSeconds + SwapGap;
        var clip = new AnimationClip(s.Key, s.Swaps.Length * step);
        int[] at = new int[n];
        var keys = new List<(float, Vector3)>[n];
        for (int i = 0; i < n; i++)
        {
            at[i] = i;
            keys[i] = new List<(float, Vector3)> { (0f, Place(i)) };
        }
        for (int k = 0; k < s.Swaps.Length; k++)
        {
            (int a, int b) = s.Swaps[k];
            int left = Math.Min(a, b), right = Math.Max(a, b);
            float t0 = k * step, t1 = t0 + s.SwapSeconds;
            for (int shell = 0; shell < n; shell++)
            {
                int from = at[shell];
                if (from != left && from != right)
                {
                    keys[shell].Add((t1, Place(from)));
                    continue;
                }
                int to = from == left ? right : left;
                float side = from == left ? -Layout.ArcDepth : Layout.ArcDepth;
                keys[shell].Add((t0 + s.SwapSeconds * 0.5f, (Place(from) + Place(to)) * 0.5f + new Vector3(0f, 0f, side)));
                keys[shell].Add((t1, Place(to)));
                at[shell] = to;
            }
            for (int shell = 0; shell < n; shell++) keys[shell].Add((t1 + SwapGap, Place(at[shell])));
        }
        for (int i = 0; i < n; i++) clip.Position("Shell" + i, keys[i].ToArray());
        return clip;
    }
}
