using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using UI;
using Utilities;
using static Managers.MiniGameSystemManager;
using static Managers.TutorialManager.HandMovementData;

namespace GameMechBehaviours.MiniGames.ChickenFight;

/// <summary>
/// Builds the ChickenFight template from the art kit: a pool on a sunny deck with two pairs standing in the water
/// face to face, each a rider on a carrier's shoulders (the player's in purple on the left, the enemy in red on
/// the right); the hearts of both under the HUD, the attack and defence dials and the fatality bar low on the
/// screen, the finish-him prompt, the tap surface over the camera's view and the tutorial phase (a tap on the dial).
/// Every state the mini-game plays is built here (<see cref="ChickenFightClips"/>).
/// </summary>
public static class ChickenFightTemplate
{
    /// <summary>Where things stand (world units, the template at the origin; fighter space: +z towards the other fighter).</summary>
    public static class Layout
    {
        public static readonly Vector3 PoolCentre = new(0f, 0f, 0.3f);
        public const float PoolWidth = 5.6f, PoolLength = 3.8f, PoolDepth = 1.2f;
        public static readonly Vector2 Deck = new(12f, 9f);
        public const float FighterX = 0.95f;
        /// <summary>The carriers stand on the pool's floor, chest-deep.</summary>
        public const float CarrierY = -1.15f;
        /// <summary>Where a rider sits on its carrier's shoulders (fighter space).</summary>
        public static readonly Vector3 RiderSeat = new(0f, CarrierY + 0.66f, -0.3f);
        /// <summary>How far a fallen rider ends up from its seat: behind it, under the water.</summary>
        public static readonly Vector3 Sunk = new(0f, -0.85f, -0.8f);
        public static readonly Vector3 CameraPos = new(0f, 3.2f, -9.2f);
        public static readonly Vector3 CameraLook = new(0f, 0.75f, 0.3f);
        public static readonly Vector3 CloseCameraPos = new(0.1f, 2.1f, -7.0f);
        public static readonly Vector3 CloseCameraLook = new(0.45f, 0.85f, 0.3f);
        public const float FieldOfView = 44f;
    }

    /// <summary>UI layout, in units of the 1080 x 1920 reference canvas.</summary>
    public static class UiLayout
    {
        public static readonly Vector2 Reference = new(1080f, 1920f);
        /// <summary>The dials' and the fatality bar's centre above the bottom edge.</summary>
        public const float DialY = 390f;
        public const float DialSize = 290f;
        public const float FatalityWidth = 820f, FatalityHeight = 96f;
        /// <summary>The hearts' row below the top edge, and how far out from the middle each fighter's row is.</summary>
        public const float HeartsY = -500f, HeartsX = 330f, HeartSize = 84f, HeartGap = 96f;
    }

    /// <summary>The registry line: Fa, Fb and Fc (and any id of F) play the one fight (the level index is not used).</summary>
    public static MiniGameEntry Entry { get; } = new(MiniGameTypes.ChickenFight, Build, LevelVariants.Wrap(1));

    /// <summary>The inactive template with every field of its components filled in.</summary>
    public static GameObject Build()
    {
        ChickenFightMiniGameManager manager = MiniGameManager.NewTemplate<ChickenFightMiniGameManager>(MiniGameTypes.ChickenFight);
        GameObject root = manager.gameObject;
        Transform r = root.transform;
        EasyTutorialHandler tutorial = root.AddComponent<EasyTutorialHandler>();

        Camera camera = Shapes.Camera(r, Layout.CameraPos, Layout.CameraLook, Layout.FieldOfView);
        float waterY = BuildScenery(r);
        Fighter player = BuildFighter(r, "Player", -1f, Outfit.Purple, Outfit.Swimmer, waterY);
        Fighter enemy = BuildFighter(r, "Enemy", 1f, Outfit.Lifeguard, Outfit.Green, waterY);
        Canvas canvas = BuildUi(r, out UIHandler ui);
        TapSurface.Build(r, camera, out InputEventHandler relay);
        ui._inputEventHandler = relay;

        CharactersAnimationsHandler fighters = root.AddComponent<CharactersAnimationsHandler>();
        fighters._playerAnimator = player.Animator;
        fighters._enemyAnimator = enemy.Animator;
        fighters._bottomEnemyAnimator = enemy.Carrier;
        fighters._playerAnimEventTriggerDetector = player.Events;
        fighters._enemyAnimEventTriggerDetector = enemy.Events;
        Transform cam = camera.transform;
        Quaternion close = Quaternion.LookRotation(Vector3.Normalize(Layout.CloseCameraLook - Layout.CloseCameraPos), Vector3.UnitY);
        fighters._cameraAnimator = StateMachines.Attach(cam.gameObject,
            ChickenFightClips.CameraController(cam.localPosition, cam.localRotation, Layout.CloseCameraPos, close));

        GameStatesHandler states = root.AddComponent<GameStatesHandler>();
        states._uiHandler = ui;

        manager._chickenFightCamera = camera;
        manager._miniGameCanvas = canvas;
        manager._tutorialHandler = tutorial;
        manager._characterAnimationsHelper = fighters;
        manager._gameStatesHandler = states;
        manager._uIHandler = ui;

        Transform tapHere = Shapes.OnScreen(camera, "TutorialTarget", UiLayout.DialY / UiLayout.Reference.Y);
        tutorial.AddPhase(camera, HandActionTypes.Click, tapHere, tapHere);
        return root;
    }

    // ----- the pool and the deck -----

    private static float BuildScenery(Transform parent)
    {
        Transform s = Shapes.Node(parent, "Scenery");
        PoolParts pool = Props.Pool(s, Layout.PoolCentre, Layout.PoolWidth, Layout.PoolLength, Layout.PoolDepth, deck: Layout.Deck, deckColor: Palette.Deck);
        float deckBack = Layout.PoolCentre.Z + Layout.Deck.Y * 0.5f;
        Shapes.Plane(s, "Beach", Palette.Sand, new Vector3(0f, -0.04f, deckBack + 8f), new Vector2(80f, 16f));
        Shapes.Plane(s, "Sea", Palette.Sea, new Vector3(0f, -0.08f, deckBack + 46f), new Vector2(200f, 60f));
        Shapes.Plane(s, "Shore", Palette.Foam, new Vector3(0f, -0.06f, deckBack + 16f), new Vector2(200f, 1.2f));
        for (int i = 0; i < 6; i++)
            Shapes.Box(s, "Board" + i, Palette.Sand, new Vector3(0f, 0.002f, Layout.PoolCentre.Z - Layout.PoolLength * 0.5f - 0.7f - i * 0.7f), new Vector3(12f, 0.004f, 0.06f));
        Props.PalmTree(s, new Vector3(-3.3f, 0f, 4.4f), 4.2f, 10f);
        Props.PalmTree(s, new Vector3(3.5f, 0f, 5.2f), 4.6f, -8f, "Palm2");
        Props.Umbrella(s, new Vector3(2.6f, 0f, 4.6f), Palette.Coral);
        Props.Lounger(s, new Vector3(1.6f, 0f, 4.3f), Palette.Lemon, 10f);
        Props.Umbrella(s, new Vector3(-2.4f, 0f, 4.8f), Palette.Mint, 2.1f, -5f, "Umbrella2");
        Props.Lounger(s, new Vector3(-1.4f, 0f, 4.4f), Palette.Flamingo, -12f, "Lounger2");
        Shapes.Torus(s, "Ring", Palette.Lemon, new Vector3(-2.1f, pool.WaterY + 0.02f, -0.7f), 0.7f, 0.9f);
        Shapes.Torus(s, "Ring2", Palette.Flamingo, new Vector3(2.2f, pool.WaterY + 0.02f, 1.3f), 0.6f, 0.9f);
        // The scenery never moves: one draw per material.
        StaticBatchingUtility.Combine(s.gameObject);
        return pool.WaterY;
    }

    // ----- the fighters -----

    private readonly record struct Fighter(Animator Animator, Animator Carrier, AnimEventTriggerDetector Events);

    /// <summary>A pair in the water: the carrier on the pool's floor and the rider on its shoulders, facing the middle.</summary>
    private static Fighter BuildFighter(Transform parent, string name, float side, Outfit rider, Outfit carrier, float waterY)
    {
        Transform t = Shapes.Node(parent, name, new Vector3(side * Layout.FighterX, 0f, Layout.PoolCentre.Z), new Vector3(0f, side < 0f ? 90f : -90f, 0f));
        Transform c = Shapes.Node(t, "Carrier", new Vector3(0f, Layout.CarrierY, 0f));
        FigureRig.Build(carrier, c);
        Animator carrierAnimator = StateMachines.Attach(c.gameObject, ChickenFightClips.CarrierController());
        Transform seat = Shapes.Node(t, ChickenFightClips.Rider, Layout.RiderSeat);
        FigureRig.Build(rider, seat);
        Transform splash = Props.Splash(t, new Vector3(0f, waterY, Layout.Sunk.Z - 0.2f), 1.3f, ChickenFightClips.Splash);
        splash.gameObject.SetActive(false);
        AnimEventTriggerDetector events = t.gameObject.AddComponent<AnimEventTriggerDetector>();
        Animator animator = StateMachines.Attach(t.gameObject, ChickenFightClips.FighterController(name));
        return new Fighter(animator, carrierAnimator, events);
    }

    // ----- the UI: hearts, dials, the fatality bar and the prompt -----

    private static Canvas BuildUi(Transform parent, out UIHandler ui)
    {
        Canvas canvas = UiArt.MiniGameCanvas(parent, UiLayout.Reference);
        var rt = (RectTransform)canvas.transform;
        ui = canvas.gameObject.AddComponent<UIHandler>();

        Hearts(rt, "PlayerHearts", -1f, "YOU", ui._playerHearts);
        Hearts(rt, "EnemyHearts", 1f, "RIVAL", ui._enemyHearts);
        ui._attackAnimator = Dial(rt, "AttackDial", "ATTACK!", Palette.Tangerine);
        ui._defenceAnimator = Dial(rt, "DefenceDial", "DEFEND!", Palette.Sky);
        ui._fatalityBarAnimator = FatalityBar(rt);

        RectTransform prompt = RectTransform.Create(rt, "FinishHim", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(1000f, 200f));
        UiBuild.ShadowedLabel(prompt, "Text", "FINISH HIM!", 120, Palette.Lemon);
        ui._uiAnimator = StateMachines.Attach(prompt.gameObject, ChickenFightClips.PromptController());
        return canvas;
    }

    /// <summary>A fighter's three hearts under the HUD, breaking from the middle of the screen outwards (index 2 first).</summary>
    private static void Hearts(RectTransform canvas, string name, float side, string label, List<Animator> hearts)
    {
        RectTransform row = RectTransform.Create(canvas, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(side * UiLayout.HeartsX, UiLayout.HeartsY),
            new Vector2(3f * UiLayout.HeartGap, UiLayout.HeartSize));
        for (int i = 0; i < 3; i++)
            hearts.Add(UiArt.LifeHeart(row, "Heart" + i, new Vector2(side * (1 - i) * UiLayout.HeartGap, 0f), UiLayout.HeartSize, UIHandler.BrokenTrigger));
        RectTransform title = RectTransform.Create(row, "Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(300f, 70f));
        UiBuild.ShadowedLabel(title, "Text", label, 52, Palette.White);
    }

    /// <summary>
    /// A dial: a dark disc with the good window as a green arc (from 0.28 to 0.85 of a turn, clockwise from the top)
    /// and a needle that turns once a loop, with its name above it.
    /// </summary>
    private static Animator Dial(RectTransform canvas, string name, string label, Color color)
    {
        float size = UiLayout.DialSize;
        RectTransform t = RectTransform.Create(canvas, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, UiLayout.DialY), new Vector2(size, size));
        UiArt.Image(t, "Rim", color, Vector2.Zero, new Vector2(size, size) * 1.1f, UiArt.Circle);
        UiArt.Image(t, "Back", Palette.Ink, Vector2.Zero, new Vector2(size, size), UiArt.Circle);
        Image window = UiArt.Image(t, "Window", Palette.Go, Vector2.Zero, new Vector2(size, size) * 0.94f, UiArt.Circle, angle: -360f * UIHandler.WindowStart);
        window.type = Image.Type.Filled;
        window.fillMethod = Image.FillMethod.Radial360;
        window.fillOrigin = 2;
        window.fillClockwise = true;
        window.fillAmount = UIHandler.WindowEnd - UIHandler.WindowStart;
        UiArt.Image(t, "Inner", Palette.Ink, Vector2.Zero, new Vector2(size, size) * 0.56f, UiArt.Circle);
        RectTransform needle = RectTransform.Create(t, "Needle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, size * 0.46f), new Vector2(0.5f, 0f));
        UiBuild.Image(needle, Palette.White);
        UiArt.Image(needle, "Tip", color, new Vector2(0f, size * 0.23f), new Vector2(34f, 34f), UiArt.Circle);
        UiArt.Image(t, "Hub", color, Vector2.Zero, new Vector2(46f, 46f), UiArt.Circle);
        RectTransform title = RectTransform.Create(t, "Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, size * 0.5f + 60f), new Vector2(600f, 100f));
        UiBuild.ShadowedLabel(title, "Text", label, 72, color);
        return StateMachines.Attach(t.gameObject, ChickenFightClips.DialController(name));
    }

    /// <summary>The fatality bar: grey at its start, then red, yellow, green, yellow and red zones, and a marker that runs across.</summary>
    private static Animator FatalityBar(RectTransform canvas)
    {
        float w = UiLayout.FatalityWidth, h = UiLayout.FatalityHeight;
        RectTransform t = RectTransform.Create(canvas, "FatalityBar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, UiLayout.DialY), new Vector2(w + 60f, h + 60f));
        Image frame = UiArt.Image(t, "Frame", Palette.Ink, Vector2.Zero, new Vector2(w + 50f, h + 44f));
        frame.texture = UiBuild.RoundedTexture((int)(w + 50f), (int)(h + 44f), 36);
        (float from, float to, Color color, string zone)[] zones =
        [
            (0f, UIHandler.FatalityIgnored, Palette.Rock, "Start"),
            (UIHandler.FatalityIgnored, UIHandler.RedEnd, Palette.Stop, "Red"),
            (UIHandler.RedEnd, UIHandler.YellowEnd, Palette.Lemon, "Yellow"),
            (UIHandler.YellowEnd, UIHandler.GreenEnd, Palette.Go, "Green"),
            (UIHandler.GreenEnd, UIHandler.YellowAgainEnd, Palette.Lemon, "YellowAgain"),
            (UIHandler.YellowAgainEnd, 1f, Palette.Stop, "RedAgain"),
        ];
        foreach ((float from, float to, Color color, string zone) in zones)
            UiArt.Image(t, zone, color, new Vector2(-w * 0.5f + w * (from + to) * 0.5f, 0f), new Vector2(w * (to - from), h));
        UiArt.Image(t, "Shine", Palette.White.WithAlpha(0.25f), new Vector2(0f, h * 0.28f), new Vector2(w - 10f, 12f));
        RectTransform marker = RectTransform.Create(t, "Marker", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-w * 0.5f, 0f), new Vector2(40f, h + 60f));
        UiArt.Image(marker, "Outline", Palette.Ink, Vector2.Zero, new Vector2(28f, h + 50f));
        UiArt.Image(marker, "Needle", Palette.White, Vector2.Zero, new Vector2(16f, h + 40f));
        return StateMachines.Attach(t.gameObject, ChickenFightClips.FatalityBarController(w * 0.5f));
    }
}
