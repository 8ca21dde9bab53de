using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.Tutorial;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

/// <summary>
/// Builds the RingStack template from the art kit: a wooden pier over the shallow sea with a lifeguard's chair and
/// palms on the beach behind, and one inactive level object per variant: white poles in a row on round bases, each
/// with its life-saver rings (coloured, white-banded), its ghost ring and its hanging point above. The camera looks
/// down on the row (so every pointer ray meets the drag plane) and casts pointer rays at the poles; the tutorial phase
/// drags the first pole's top ring onto the second pole.
/// </summary>
public static class RingStackTemplate
{
    /// <summary>Where things stand (world units, the template at the origin).</summary>
    public static class Layout
    {
        public const float PoleSpacing = 1.7f;
        public const float BaseTop = 0.12f, PoleHeight = 1.95f;
        /// <summary>A ring: its outer diameter and height, and the gap between two stacked rings' centres.</summary>
        public const float RingDiameter = 1.2f, RingHeight = 0.36f, RingPitch = 0.38f;
        /// <summary>Where a lifted ring hangs (above the pole); its height is the drag plane.</summary>
        public const float HangY = 2.75f;
        public static readonly Vector3 CameraPos = new(0f, 10.3f, -8.5f);
        public static readonly Vector3 CameraLook = new(0f, 1.2f, 0f);
        public const float FieldOfView = 56f;
        /// <summary>Where a pole takes presses: as wide as its place in the row, deep enough to fill its column of the view, and no higher than the hanging points (from above, a taller one would cover its outer neighbour).</summary>
        public static readonly Vector3 PressArea = new(PoleSpacing * 0.98f, 4f, 14f);

        /// <summary>The x of pole <paramref name="i"/> of <paramref name="count"/> (the row centred).</summary>
        public static float PoleX(int i, int count) => (i - (count - 1) * 0.5f) * PoleSpacing;

        /// <summary>The centre of ring slot <paramref name="i"/> above a pole's foot.</summary>
        public static float SlotY(int i) => BaseTop + RingHeight * 0.5f + i * RingPitch;
    }

    /// <summary>
    /// The level variants: each pole's capacity and its starting rings, bottom first. The first move of each is the
    /// first pole's top ring onto the second pole, as the tutorial hand shows. Each is won in one or two moves, so
    /// random play finds the win in about a minute.
    /// </summary>
    [field: NoStaticReset("a table nobody writes")]
    public static IReadOnlyList<(int Capacity, RingColors[][] Poles)> Levels { get; } = Array.AsReadOnly(new (int, RingColors[][])[]
    {
        (3, [[RingColors.Pink, RingColors.Pink, RingColors.Green], [RingColors.Green], []]),
        (4, [[RingColors.Red, RingColors.Red, RingColors.Red, RingColors.Yellow], [RingColors.Yellow], [RingColors.Yellow]]),
        (3, [[RingColors.Pink, RingColors.Pink, RingColors.Orange], [RingColors.Orange], [RingColors.Green], [RingColors.Green]]),
    });

    /// <summary>The registry line: every level id of W plays a level, the index modulo the levels.</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.RingStack, Build, LevelVariants.Wrap(Levels.Count));

    public static Color ColorOf(RingColors color) => color switch
    {
        RingColors.Pink => Palette.Flamingo,
        RingColors.Green => Palette.Green,
        RingColors.Red => Palette.Stop,
        RingColors.Orange => Palette.Tangerine,
        RingColors.Yellow => Palette.Lemon,
        _ => Palette.White,
    };

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        RingStackMiniGameManager manager = MiniGameManager.NewTemplate<RingStackMiniGameManager>(MiniGameTypes.RingStack);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        camera.gameObject.AddComponent<PhysicsRaycaster>();
        BuildScenery(r);
        Ghosts ghosts = new();
        for (int i = 0; i < Levels.Count; i++)
        {
            RingStackLevelHandler level = BuildLevel(r, i, Levels[i].Capacity, Levels[i].Poles, ghosts);
            manager._levelsList.Add(level);
        }
        manager._currentLevel = manager._levelsList[0];
        manager._ringStackCamera = camera;
        manager._tutorialHandler = tutorial;

        // The tutorial hand drags the first pole's top ring onto the second pole (the first level's places).
        PolesController first = manager._levelsList[0].levelPoles[0], second = manager._levelsList[0].levelPoles[1];
        Transform from = Shapes.Node(r, "TutorialFrom", first.transform.localPosition + new Vector3(0f, Layout.SlotY(first._ringsOnPole.Count - 1), 0f));
        Transform to = Shapes.Node(r, "TutorialTo", second.transform.localPosition + new Vector3(0f, Layout.SlotY(second._ringsOnPole.Count), 0f));
        tutorial.AddPhase(camera, HandActionTypes.Drag, from, to, LoopTypes.Normal, 1.2f);
        return root;
    }

    /// <summary>The ghost-ring materials, one per colour, shared by every pole.</summary>
    private sealed class Ghosts
    {
        public readonly Material Red = Palette.Clear(ColorOf(RingColors.Red).WithAlpha(0.45f));
        public readonly Material Yellow = Palette.Clear(ColorOf(RingColors.Yellow).WithAlpha(0.45f));
        public readonly Material Green = Palette.Clear(ColorOf(RingColors.Green).WithAlpha(0.45f));
        public readonly Material Orange = Palette.Clear(ColorOf(RingColors.Orange).WithAlpha(0.45f));
        public readonly Material Pink = Palette.Clear(ColorOf(RingColors.Pink).WithAlpha(0.45f));
    }

    // ----- the pier -----

    private static void BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        Shapes.Plane(s, "Shallows", Palette.Sea, new Vector3(0f, -0.3f, 0f), new Vector2(60f, 30f));
        Shapes.Plane(s, "Sea", Palette.SeaDeep, new Vector3(0f, -0.32f, 45f), new Vector2(200f, 60f));
        Shapes.Plane(s, "Beach", Palette.Sand, new Vector3(0f, -0.1f, -12.5f), new Vector2(60f, 16f));
        Shapes.Plane(s, "Foam", Palette.Foam, new Vector3(0f, -0.2f, -4.4f), new Vector2(60f, 0.6f));

        // The pier: planks across, two beams under them, posts into the water.
        Transform pier = Shapes.Node(s, "Pier");
        for (int i = 0; i < 15; i++)
            Shapes.Box(pier, "Plank" + i, i % 2 == 0 ? Palette.Deck : Palette.Wood, new Vector3(0f, -0.05f, -4.8f + i * 0.6f), new Vector3(8.4f, 0.1f, 0.56f));
        foreach (float x in new[] { -4f, 4f })
        {
            Shapes.Box(pier, x < 0 ? "BeamL" : "BeamR", Palette.Trunk, new Vector3(x, -0.16f, 0f), new Vector3(0.3f, 0.14f, 8f));
            for (int k = 0; k < 3; k++)
                Shapes.Cylinder(pier, $"Post{(x < 0 ? "L" : "R")}{k}", Palette.TrunkDark, new Vector3(x, -0.4f, -3f + k * 3f), 0.3f, 0.6f);
        }
        // Ropes along the sides.
        foreach (float x in new[] { -4.1f, 4.1f })
            Shapes.Box(pier, x < 0 ? "RopeL" : "RopeR", Palette.White, new Vector3(x, 0.5f, 0f), new Vector3(0.05f, 0.05f, 7.6f));

        Props.PalmTree(s, new Vector3(-5.4f, -0.1f, 7.5f), 4.6f, 12f);
        Props.PalmTree(s, new Vector3(5.6f, -0.1f, 9f), 5.2f, -10f, "Palm2");
        Shapes.Torus(s, "Float", Palette.Coral, new Vector3(-5f, -0.22f, 2f), 1.1f);
        Shapes.Torus(s, "Float2", Palette.Lemon, new Vector3(5.2f, -0.22f, -1.5f), 0.9f);
        BuildLifeguardChair(s, new Vector3(4.6f, 0f, 8.6f));
        // The scenery never moves: one draw per material.
        StaticBatchingUtility.Combine(s.gameObject);
    }

    private static void BuildLifeguardChair(Transform parent, Vector3 at)
    {
        Transform c = Shapes.Node(parent, "LifeguardChair", at);
        foreach (float x in new[] { -0.45f, 0.45f })
            foreach (float z in new[] { -0.4f, 0.4f })
                Shapes.Box(c, $"Leg{x}{z}", Palette.White, new Vector3(x, 0.9f, z), new Vector3(0.1f, 1.8f, 0.1f));
        Shapes.Box(c, "Seat", Palette.Stop, new Vector3(0f, 1.85f, 0f), new Vector3(1.1f, 0.12f, 1f));
        Shapes.Box(c, "Back", Palette.Stop, new Vector3(0f, 2.3f, 0.45f), new Vector3(1.1f, 0.8f, 0.1f));
        Shapes.Cylinder(c, "Pole", Palette.White, new Vector3(0.6f, 2.6f, 0.45f), 0.06f, 1.6f);
        Shapes.Box(c, "Flag", Palette.Stop, new Vector3(0.85f, 3.2f, 0.45f), new Vector3(0.5f, 0.32f, 0.02f));
    }

    // ----- a level -----

    private static RingStackLevelHandler BuildLevel(Transform parent, int index, int capacity, RingColors[][] poles, Ghosts ghosts)
    {
        Transform t = Shapes.Node(parent, "Level" + index);
        t.gameObject.SetActive(false);
        RingStackLevelHandler level = t.gameObject.AddComponent<RingStackLevelHandler>();
        Transform rings = Shapes.Node(t, "Rings");
        for (int i = 0; i < poles.Length; i++)
        {
            PolesController pole = BuildPole(t, i, poles.Length, capacity, ghosts);
            for (int k = 0; k < poles[i].Length; k++)
                pole._ringsOnPole.Add(BuildRing(rings, $"Ring{i}_{k}", poles[i][k], pole._transforms[k].position));
            level.levelPoles.Add(pole);
        }
        return level;
    }

    private static PolesController BuildPole(Transform parent, int i, int count, int capacity, Ghosts ghosts)
    {
        Transform t = Shapes.Node(parent, "Pole" + i, new Vector3(Layout.PoleX(i, count), 0f, 0f));
        Transform post = Shapes.Node(t, "Post");
        Shapes.Cylinder(post, "Base", Palette.White, new Vector3(0f, Layout.BaseTop * 0.5f, 0f), 1.4f, Layout.BaseTop);
        Shapes.Cylinder(post, "BaseRim", Palette.Sky, new Vector3(0f, Layout.BaseTop * 0.5f, 0f), 1.44f, Layout.BaseTop * 0.4f);
        Shapes.Cylinder(post, "Stick", Palette.White, new Vector3(0f, Layout.PoleHeight * 0.5f, 0f), 0.16f, Layout.PoleHeight);
        Shapes.Sphere(post, "Cap", Palette.Sky, new Vector3(0f, Layout.PoleHeight + 0.05f, 0f), 0.26f);

        // The pole takes presses in its whole column of the screen, so a finger need not find the thin stick.
        t.gameObject.AddComponent<InputEventHandler>();
        BoxCollider hit = t.gameObject.AddComponent<BoxCollider>();
        hit.center = new Vector3(0f, 1f, 0f);
        hit.size = Layout.PressArea;

        PolesController pole = t.gameObject.AddComponent<PolesController>();
        pole.maxCapacity = capacity;
        for (int k = 0; k < capacity; k++) pole._transforms.Add(Shapes.Node(t, "Slot" + k, new Vector3(0f, Layout.SlotY(k), 0f)));
        pole._controlTransform = Shapes.Node(t, "Hang", new Vector3(0f, Layout.HangY, 0f));
        MeshRenderer ghost = Shapes.Torus(t, "GhostRing", Palette.White.WithAlpha(0.45f), new Vector3(0f, Layout.SlotY(0), 0f), Layout.RingDiameter);
        ghost.gameObject.SetActive(false);
        pole._ghostRing = ghost;
        pole._ghostRed = ghosts.Red;
        pole._ghostYellow = ghosts.Yellow;
        pole._ghostGreen = ghosts.Green;
        pole._ghostOrange = ghosts.Orange;
        pole._ghostPink = ghosts.Pink;

        var idle = new AnimationClip("Pole_Idle", 0.1f).Scale("Post", (0f, Vector3.One)).Position("Post", (0f, Vector3.Zero)).Euler("Post", (0f, Vector3.Zero));
        var selected = new AnimationClip("Pole_Selected", 0.3f)
            .Scale("Post", (0f, Vector3.One), (0.1f, new Vector3(1.08f, 0.94f, 1.08f)), (0.2f, new Vector3(0.97f, 1.03f, 0.97f)), (0.3f, Vector3.One));
        var jump = new AnimationClip("Pole_FinishJump", 0.7f)
            .Position("Post", (0f, Vector3.Zero), (0.1f, new Vector3(0f, -0.06f, 0f)), (0.3f, new Vector3(0f, 0.5f, 0f)), (0.55f, Vector3.Zero), (0.7f, Vector3.Zero))
            .Scale("Post", (0f, Vector3.One), (0.1f, new Vector3(1.1f, 0.9f, 1.1f)), (0.3f, new Vector3(0.95f, 1.08f, 0.95f)), (0.6f, new Vector3(1.06f, 0.94f, 1.06f)), (0.7f, Vector3.One));
        var dance = new AnimationClip("Pole_FinishDance", 0.9f)
            .Euler("Post", (0f, Vector3.Zero), (0.3f, new Vector3(0f, 0f, 12f)), (0.6f, new Vector3(0f, 0f, -12f)), (0.9f, Vector3.Zero))
            .Position("Post", (0f, Vector3.Zero), (0.45f, new Vector3(0f, 0.25f, 0f)), (0.9f, Vector3.Zero));
        AnimatorController states = StateMachines.Build("Pole", false, idle, selected, jump, dance);
        states.PlayOnTrigger(PolesController.SelectedTrigger, selected.name);
        states.PlayOnTrigger(PolesController.FinishJumpTrigger, jump.name);
        states.PlayOnTrigger(PolesController.FinishDanceTrigger, dance.name);
        states.ThenPlay(selected.name, idle.name);
        pole._polesAnimator = StateMachines.Attach(t.gameObject, states);
        return pole;
    }

    /// <summary>A life-saver ring: a coloured ring with a white rope round its rim.</summary>
    private static RingController BuildRing(Transform parent, string name, RingColors color, Vector3 at)
    {
        Transform t = Shapes.Node(parent, name, at);
        Shapes.Torus(t, "Tube", ColorOf(color), Vector3.Zero, Layout.RingDiameter);
        Shapes.Torus(t, "Rope", Palette.White, Vector3.Zero, Layout.RingDiameter * 1.04f, 0.22f);
        RingController ring = t.gameObject.AddComponent<RingController>();
        ring.ringColor = color;
        return ring;
    }
}
