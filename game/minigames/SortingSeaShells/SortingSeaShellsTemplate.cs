using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.Tutorial;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

/// <summary>
/// Builds the SortingSeaShells template from the art kit: a beach with a striped towel near the camera where the
/// shells arrive in a pile, three wicker baskets in a row further up the sand (left, middle, right; each area holds a
/// basket for every kind of shell and shows the one it collects, with that shell on a sign), the sea behind, the pile's
/// entrance, and the tutorial phase (a drag from the pile to the middle basket). Every state the mini-game plays is
/// built here.
/// </summary>
public static class SortingSeaShellsTemplate
{
    /// <summary>Where things stand (world units, the template at the origin).</summary>
    public static class Layout
    {
        /// <summary>
        /// The baskets' row and spacing, and the pile's centre. The camera looks towards -z, so the left basket stands at
        /// +x; a shell lifted to drag height shows over a basket from a point nearer the camera, which is where the
        /// basket's drop point lies (<see cref="SortableMoneyBehaviour.DropPointOffset"/> along +z).
        /// </summary>
        public const float BasketZ = -4.6f, BasketSpacing = 2.3f;
        public static readonly Vector3 Pile = new(0f, 0f, 2.9f);
        /// <summary>Where the pile comes from (below the screen).</summary>
        public static readonly Vector3 PileFrom = new(0f, 0f, 9.5f);
        public const float EntranceSeconds = 1.2f;
        public const int PoolSize = 12;
        public static readonly Vector3 CameraPos = new(0f, 7.6f, 10.2f);
        public static readonly Vector3 CameraLook = new(0f, 0.2f, -1.2f);
        public const float FieldOfView = 50f;
        /// <summary>The touch area of the shell to sort: the whole pile, so a press anywhere on it takes the shell on top.</summary>
        public static readonly Vector3 TouchArea = new(3.2f, 1.2f, 2.6f);

        /// <summary>The slots of the pile (local to the pile): higher indexes lie higher, so each shell to sort is on top.</summary>
        public static Vector3 Slot(int i)
        {
            // A heap: five round the bottom, four above, two, and one on top.
            (int ring, int at, int of, float y, float r) = i switch
            {
                < 5 => (0, i, 5, 0.12f, 0.75f),
                < 9 => (1, i - 5, 4, 0.34f, 0.45f),
                < 11 => (2, i - 9, 2, 0.54f, 0.22f),
                _ => (3, 0, 1, 0.72f, 0f),
            };
            float a = (at + ring * 0.5f) / of * MathF.PI * 2f;
            return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r * 0.8f);
        }
    }

    /// <summary>The kinds' colours, by <see cref="ShellTypes"/>.</summary>
    public static Color ColorOf(ShellTypes type) => type switch
    {
        ShellTypes.Green => Palette.Green,
        ShellTypes.Pink => Palette.Flamingo,
        ShellTypes.Blue => Palette.Sky,
        ShellTypes.Purple => Palette.Purple,
        _ => Palette.Lemon,
    };

    /// <summary>The level variants (left, middle, right kinds; shells to sort).</summary>
    [field: NoStaticReset("a table nobody writes")]
    public static IReadOnlyList<(ShellTypes First, ShellTypes Second, ShellTypes Third, int Shells)> Levels { get; } =
        Array.AsReadOnly(new[] { (ShellTypes.Green, ShellTypes.Pink, ShellTypes.Blue, 9) });

    /// <summary>The registry line: every level id of R plays the level list modulo its length.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.SortingSeaShells, Build, LevelVariants.Wrap(1));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        SortingSeaShellsMiniGameManager manager = MiniGameManager.NewTemplate<SortingSeaShellsMiniGameManager>(MiniGameTypes.SortingSeaShells);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        camera.gameObject.AddComponent<PhysicsRaycaster>();
        // The play looks towards -z: its own sun from behind the camera.
        Light sun = Props.Sun(r, "Sun");
        sun.transform.localEulerAngles = new Vector3(50f, 150f, 0f);
        manager._customSun = sun;
        BuildScenery(r);
        Animator container = BuildStacks(r, out SortingAreasBehaviour left, out SortingAreasBehaviour mid, out SortingAreasBehaviour right);
        AnimEventTriggerDetector entrance = BuildPile(r, manager._shellBehaviours);

        manager._sortingSeaShellsCamera = camera;
        manager._miniGameCanvas = BuildCanvas(r);
        manager._tutorial = tutorial;
        manager._moneyEnteranceAnimEventTriggerDetector = entrance;
        manager._leftStack = left;
        manager._midStack = mid;
        manager._rightStack = right;
        manager._stacksContainerAnimator = container;
        foreach ((ShellTypes first, ShellTypes second, ShellTypes third, int shells) in Levels)
            manager._sortingMoneyLevelsList.Add(new SortingSeaShellsMiniGameManager.SortingMoneyLevel
            {
                firstPrice = first, secondPrice = second, thirdPrice = third, moneySize = shells,
            });

        Transform from = Shapes.Node(r, "TutorialFrom", Layout.Pile + new Vector3(0f, 0.8f, 0f));
        Transform to = Shapes.Node(r, "TutorialTo", new Vector3(0f, 0.8f, Layout.BasketZ));
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, to, LoopTypes.Normal, 1.2f);
        return root;
    }

    // ----- the beach -----

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Props.Ground(s, new Vector2(40f, 28f), Palette.Sand, new Vector3(0f, 0f, 1f), "Sand");
        Shapes.Plane(s, "Shore", Palette.Foam, new Vector3(0f, -0.02f, -13.4f), new Vector2(80f, 1.2f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.05f, -18f), new Vector2(80f, 8f));
        Shapes.Plane(s, "DeepSea", Palette.SeaDeep, new Vector3(0f, -0.06f, -52f), new Vector2(200f, 60f));

        // The towel under the pile: white and coral stripes.
        Transform towel = Shapes.Node(s, "Towel", Layout.Pile + new Vector3(0f, 0.01f, 0f));
        for (int i = 0; i < 6; i++)
            Shapes.Box(towel, "Stripe" + i, i % 2 == 0 ? Palette.Coral : Palette.White, new Vector3(-1.375f + i * 0.55f, 0f, 0f), new Vector3(0.55f, 0.02f, 2.6f));

        // Dunes and plants round the sides, out of the way of the drags.
        Props.PalmTree(s, new Vector3(3.9f, 0f, -10.5f), 4.6f, -10f);
        Props.PalmTree(s, new Vector3(-4.4f, 0f, -11.6f), 5f, 8f, "Palm2");
        Props.Umbrella(s, new Vector3(-2.3f, 0f, -9.8f), Palette.Coral, 2.3f, 6f);
        Props.Lounger(s, new Vector3(-1.2f, 0f, -9.2f), Palette.Lemon, 200f);
        Props.Bucket(s, new Vector3(-3.2f, 0f, 3.6f), Palette.Lemon, 0, "Pail");
        Shapes.Sphere(s, "Dune", Palette.SandShade, new Vector3(4.3f, -0.3f, -2.6f), new Vector3(3.4f, 1.1f, 2.6f));
        Shapes.Sphere(s, "Dune2", Palette.SandShade, new Vector3(-4.4f, -0.35f, -2.2f), new Vector3(3.0f, 1.0f, 2.4f));
        Shapes.Sphere(s, "Pebble", Palette.Rock, new Vector3(2.5f, 0.05f, 4.6f), new Vector3(0.4f, 0.2f, 0.3f));
        Shapes.Sphere(s, "Pebble2", Palette.Rock, new Vector3(-2.6f, 0.05f, 5.2f), new Vector3(0.3f, 0.16f, 0.26f));
        // The scenery never moves: one draw per material.
        StaticBatchingUtility.Combine(s.gameObject);
    }

    // ----- the shells -----

    /// <summary>A shell of <paramref name="type"/> under <paramref name="parent"/>, about <paramref name="size"/> across, lying flat.</summary>
    public static Transform Shell(Transform parent, string name, ShellTypes type, Vector3 position, float size)
    {
        Transform t = Shapes.Node(parent, name, position);
        t.localScale = new Vector3(size);
        Color c = ColorOf(type);
        Color light = Color.Lerp(c, Palette.White, 0.45f);
        switch (type)
        {
            case ShellTypes.Pink:
                // A conch: a cone lying along z with rings, an opening lip.
                Shapes.Cone(t, "Spire", c, new Vector3(0f, 0.2f, 0.1f), 0.55f, 0.8f, new Vector3(90f, 0f, 0f));
                Shapes.Torus(t, "Ring", light, new Vector3(0f, 0.2f, 0.05f), 0.5f, 0.5f, new Vector3(90f, 0f, 0f));
                Shapes.Torus(t, "Ring2", light, new Vector3(0f, 0.2f, 0.3f), 0.34f, 0.5f, new Vector3(90f, 0f, 0f));
                Shapes.Sphere(t, "Lip", light, new Vector3(0f, 0.18f, -0.28f), new Vector3(0.62f, 0.34f, 0.34f));
                break;
            case ShellTypes.Purple:
                // A snail: a coiled ring round a dome.
                Shapes.Torus(t, "Coil", c, new Vector3(0f, 0.16f, 0f), 0.8f, 0.7f, new Vector3(0f, 0f, 90f));
                Shapes.Sphere(t, "Core", light, new Vector3(0f, 0.16f, 0f), new Vector3(0.3f, 0.42f, 0.42f));
                Shapes.Sphere(t, "Foot", c, new Vector3(0f, 0.05f, -0.32f), new Vector3(0.28f, 0.12f, 0.36f));
                break;
            default:
                // A scallop: a fan with ridges and a hinge.
                Shapes.Sphere(t, "Fan", c, new Vector3(0f, 0.1f, 0.06f), new Vector3(0.86f, 0.2f, 0.74f));
                for (int i = 0; i < 5; i++)
                {
                    float a = (i - 2) * 26f;
                    float rad = a * MathF.PI / 180f;
                    Shapes.Box(t, "Ridge" + i, light, new Vector3(MathF.Sin(rad) * 0.18f, 0.19f, 0.06f + MathF.Cos(rad) * 0.18f),
                        new Vector3(0.06f, 0.05f, 0.5f), new Vector3(0f, a, 0f));
                }
                Shapes.Box(t, "Hinge", light, new Vector3(0f, 0.08f, -0.33f), new Vector3(0.34f, 0.12f, 0.14f));
                break;
        }
        return t;
    }

    private static AnimEventTriggerDetector BuildPile(Transform parent, List<SortableMoneyBehaviour> pool)
    {
        Transform pile = Shapes.Node(parent, "Pile", Layout.Pile);
        for (int i = 0; i < Layout.PoolSize; i++)
        {
            Vector3 at = Layout.Slot(i);
            Transform slot = Shapes.Node(pile, "Slot" + i, at, new Vector3(0f, i * 47f % 360f, (i % 3 - 1) * 8f));
            Transform shell = Shapes.Node(slot, "Shell" + i);
            shell.gameObject.AddComponent<InputEventHandler>();
            BoxCollider touch = shell.gameObject.AddComponent<BoxCollider>();
            touch.size = Layout.TouchArea;
            touch.center = new Vector3(0f, 0.2f, 0f);
            touch.enabled = false;
            SortableMoneyBehaviour behaviour = shell.gameObject.AddComponent<SortableMoneyBehaviour>();
            behaviour.enabled = false;
            behaviour._touchArea = touch;
            behaviour._greenShellSkin = Shell(shell, "Green", ShellTypes.Green, Vector3.Zero, 0.8f).gameObject;
            behaviour._pinkShellSkin = Shell(shell, "Pink", ShellTypes.Pink, Vector3.Zero, 0.8f).gameObject;
            behaviour._blueShellSkin = Shell(shell, "Blue", ShellTypes.Blue, Vector3.Zero, 0.8f).gameObject;
            behaviour._purpleShellSkin = Shell(shell, "Purple", ShellTypes.Purple, Vector3.Zero, 0.8f).gameObject;
            behaviour._yellowShellSkin = Shell(shell, "Yellow", ShellTypes.Turquois, Vector3.Zero, 0.8f).gameObject;
            pool.Add(behaviour);
        }

        // The pile slides in from below the screen, settles, and reports its end.
        float t = Layout.EntranceSeconds;
        var entrance = new AnimationClip("MoneyEntrance", t)
            .Position("", (0f, Layout.PileFrom), (t * 0.6f, Layout.Pile - new Vector3(0f, 0f, 0.35f)), (t * 0.8f, Layout.Pile + new Vector3(0f, 0f, 0.1f)), (t, Layout.Pile))
            .Scale("", (0f, new Vector3(0.7f)), (t * 0.6f, new Vector3(1.05f)), (t, Vector3.One));
        entrance.loop = false;
        entrance.AddTag(t, SortingSeaShellsMiniGameManager.MoneyEntranceCompletedEvent);
        StateMachines.Attach(pile.gameObject, StateMachines.Build("Pile", false, entrance));
        return pile.gameObject.AddComponent<AnimEventTriggerDetector>();
    }

    // ----- the baskets -----

    [NoStaticReset("a table nobody writes")]
    private static readonly string[] AreaNames = ["Left", "Mid", "Right"];

    private static Animator BuildStacks(Transform parent, out SortingAreasBehaviour left, out SortingAreasBehaviour mid, out SortingAreasBehaviour right)
    {
        Transform container = Shapes.Node(parent, "Stacks");
        var areas = new SortingAreasBehaviour[3];
        for (int i = 0; i < 3; i++)
        {
            Transform area = Shapes.Node(container, AreaNames[i], new Vector3((1 - i) * Layout.BasketSpacing, 0f, Layout.BasketZ));
            Transform hop = Shapes.Node(area, "Hop");
            SortingAreasBehaviour a = area.gameObject.AddComponent<SortingAreasBehaviour>();
            a._greenShellStack = BuildStack(hop, ShellTypes.Green);
            a._pinkShellStack = BuildStack(hop, ShellTypes.Pink);
            a._blueShellStack = BuildStack(hop, ShellTypes.Blue);
            a._purpleShellStack = BuildStack(hop, ShellTypes.Purple);
            a._yellowShellStack = BuildStack(hop, ShellTypes.Turquois);
            areas[i] = a;
        }
        (left, mid, right) = (areas[0], areas[1], areas[2]);

        var idle = new AnimationClip("Idle", 0.1f);
        var completed = new AnimationClip("Stacks_LevelCompleted", 1.2f);
        for (int i = 0; i < 3; i++)
        {
            float s = i * 0.12f;
            completed.Position(AreaNames[i] + "/Hop", (0f, Vector3.Zero), (s, Vector3.Zero), (s + 0.2f, new Vector3(0f, 0.8f, 0f)),
                (s + 0.4f, Vector3.Zero), (s + 0.55f, new Vector3(0f, 0.35f, 0f)), (s + 0.7f, Vector3.Zero));
            completed.Euler(AreaNames[i] + "/Hop", (0f, Vector3.Zero), (s + 0.2f, new Vector3(0f, 180f, 0f)), (s + 0.4f, new Vector3(0f, 360f, 0f)));
        }
        AnimatorController states = StateMachines.Build("Stacks", false, idle, completed);
        states.PlayOnTrigger(SortingSeaShellsMiniGameManager.LevelCompletedTrigger, completed.name);
        return StateMachines.Attach(container.gameObject, states);
    }

    /// <summary>The basket of one kind, with its sign behind it.</summary>
    private static SortingMoneyStackBehaviour BuildStack(Transform parent, ShellTypes type)
    {
        Transform stack = Shapes.Node(parent, type.ToString());
        Transform visual = Shapes.Node(stack, "Visual");
        Color c = ColorOf(type);
        Shapes.Cylinder(visual, "Basket", Palette.Trunk, new Vector3(0f, 0.35f, 0f), 1.6f, 0.7f);
        Shapes.Cylinder(visual, "Weave", Palette.TrunkDark, new Vector3(0f, 0.22f, 0f), 1.62f, 0.12f);
        Shapes.Cylinder(visual, "Band", c, new Vector3(0f, 0.5f, 0f), 1.63f, 0.14f);
        Shapes.Torus(visual, "Rim", Palette.Wood, new Vector3(0f, 0.7f, 0f), 1.75f, 0.3f);
        Shapes.Cylinder(visual, "Inside", Palette.SandShade, new Vector3(0f, 0.66f, 0f), 1.4f, 0.04f);
        Shell(visual, "Heap0", type, new Vector3(-0.3f, 0.7f, 0.1f), 0.55f);
        Shell(visual, "Heap1", type, new Vector3(0.3f, 0.72f, -0.1f), 0.55f).localEulerAngles = new Vector3(0f, 70f, 0f);
        // The sign behind the basket shows the kind big.
        Shapes.Box(visual, "Post", Palette.Wood, new Vector3(0f, 0.9f, -0.85f), new Vector3(0.1f, 1.8f, 0.1f));
        Shapes.Box(visual, "Board", Palette.White, new Vector3(0f, 1.75f, -0.8f), new Vector3(1.1f, 0.9f, 0.08f), new Vector3(-20f, 0f, 0f));
        Shell(visual, "Sign", type, new Vector3(0f, 1.77f, -0.72f), 0.95f).localEulerAngles = new Vector3(-70f, 180f, 0f);

        Transform check = Shapes.Node(visual, "Check", new Vector3(0f, 1.1f, 0f));
        Shapes.Torus(check, "Ring", Palette.Go, Vector3.Zero, 1.2f, 0.4f);
        Transform cross = Shapes.Node(visual, "Cross", new Vector3(0f, 1.1f, 0f));
        Shapes.Box(cross, "Bar1", Palette.Stop, Vector3.Zero, new Vector3(1.1f, 0.16f, 0.2f), new Vector3(0f, 45f, 0f));
        Shapes.Box(cross, "Bar2", Palette.Stop, Vector3.Zero, new Vector3(1.1f, 0.16f, 0.2f), new Vector3(0f, -45f, 0f));

        Transform into = Shapes.Node(visual, "Into", new Vector3(0f, 0.85f, 0f));
        var idle = new AnimationClip("Idle", 0.1f).Active("Visual/Check", (0f, false)).Active("Visual/Cross", (0f, false)).Scale("Visual", (0f, Vector3.One));
        var correct = new AnimationClip("Stack_AddMoneyCorrect", 0.6f)
            .Scale("Visual", (0f, Vector3.One), (0.12f, new Vector3(1.18f, 0.85f, 1.18f)), (0.3f, new Vector3(0.94f, 1.1f, 0.94f)), (0.6f, Vector3.One))
            .Active("Visual/Check", (0f, true), (0.6f, false))
            .Scale("Visual/Check", (0f, new Vector3(0.3f)), (0.2f, new Vector3(1.1f)), (0.6f, new Vector3(1.4f)));
        Vector3 home = Vector3.Zero;
        var fail = new AnimationClip("Stack_AddMoneyFail", 0.6f)
            .Position("Visual", (0f, home), (0.1f, home + new Vector3(-0.15f, 0f, 0f)), (0.2f, home + new Vector3(0.15f, 0f, 0f)),
                (0.3f, home + new Vector3(-0.12f, 0f, 0f)), (0.4f, home + new Vector3(0.1f, 0f, 0f)), (0.6f, home))
            .Active("Visual/Cross", (0f, true), (0.6f, false))
            .Scale("Visual/Cross", (0f, new Vector3(0.4f)), (0.2f, Vector3.One), (0.6f, Vector3.One));
        AnimatorController states = StateMachines.Build("Stack", false, idle, correct, fail);
        states.PlayOnTrigger(SortingMoneyStackBehaviour.AddMoneyCorrectTrigger, correct.name);
        states.PlayOnTrigger(SortingMoneyStackBehaviour.AddMoneyFailTrigger, fail.name);
        states.ThenPlay(correct.name, idle.name);
        states.ThenPlay(fail.name, idle.name);

        SortingMoneyStackBehaviour behaviour = stack.gameObject.AddComponent<SortingMoneyStackBehaviour>();
        behaviour._animator = StateMachines.Attach(stack.gameObject, states);
        behaviour._animationStartPoint = into;
        behaviour._areaType = type;
        return behaviour;
    }

    /// <summary>The mini-game's canvas: nothing on it takes a press (the shells are touched in the scene).</summary>
    private static Canvas BuildCanvas(Transform parent)
    {
        var go = new GameObject("Canvas", typeof(RectTransform));
        go.transform.SetParent(parent, false);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 1;
        return canvas;
    }
}
