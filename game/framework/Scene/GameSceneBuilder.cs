using DefaultNamespace;
using Engine;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Game.Art;
using GameMechBehaviours.Level;
using Managers;
using MiniGameSystem.UI.Scripts.Popups.PopupTypes.LevelEndingPopups;
using UI;
using UI.Overlays;
using UI.Panels;
using UI.Popups;
using UI.Transition;
using UI.Transition.Enums;

namespace Game.Scene;

/// <summary>What the game scene is made of, for the code that drives or inspects it (the app, tests, benchmarks).</summary>
public sealed record GameScene(
    GameManager GameManager,
    MiniGameSystemManager Host,
    LevelManager LevelManager,
    GameDataManager GameDataManager,
    UIManager UIManager,
    GamePanelUI Hud,
    LoadingScreenController LoadingScreen,
    Light Sun);

/// <summary>
/// Builds the game scene in code: the loading screen, the canvas with every screen and the transition effects,
/// the sun and sky, the mini-game host with its snapshot and transition cameras, the managers, the chest room,
/// and last the game manager, whose creation initialises everything and loads the first level.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The layer of the transition effects and of the camera that shows them over the game.</summary>
    public const int EffectsLayer = 30;

    /// <summary>The layer of the snapshot image that the transition camera shows between two levels.</summary>
    public const int SnapshotLayer = 29;

    public static readonly Color SkyTop = Color.FromBytes(64, 168, 245);
    public static readonly Color SkyHorizon = Color.FromBytes(196, 236, 255);
    public static readonly Color SkyGround = Color.FromBytes(250, 226, 170);

    /// <summary>A game scene is being built and its game manager has not started the managers yet.</summary>
    public static bool IsBuilding { get; private set; }

    /// <summary>Raised once (then emptied) when a game scene's build ends: its managers started and its first level loaded.</summary>
    public static event Action? Built;

    [StaticReset]
    internal static void ResetStatics()
    {
        IsBuilding = false;
        Built = null;
    }

    /// <summary>Builds the whole scene now with the given mini-games (the registry's by default).</summary>
    public static GameScene Build(IReadOnlyList<MiniGameEntry>? entries = null)
    {
        GameScene? scene = null;
        System.Collections.IEnumerator parts = BuildInParts(entries, s => scene = s);
        while (parts.MoveNext()) { }
        return scene!;
    }

    /// <summary>
    /// The same scene part by part, for <see cref="World.LoadScene(string, System.Collections.IEnumerator, Action?)"/>,
    /// which presents a frame after each part: first the loading screen alone (so the window shows the game at
    /// once), then the screens, the host and managers, the chest room, each kept switched off; the last part
    /// switches them on in the order the whole scene has always woken them (host, managers, screens) and creates
    /// the game manager, which initialises the managers in their fixed order and loads the first level.
    /// <paramref name="built"/> gets the scene after the last part.
    /// </summary>
    public static System.Collections.IEnumerator BuildInParts(IReadOnlyList<MiniGameEntry>? entries = null, Action<GameScene>? built = null)
    {
        IsBuilding = true;
        try
        {
            foreach (object? part in Parts(entries ?? MiniGameRegistry.Entries, built)) yield return part;
        }
        finally
        {
            // Also when the build is given up (a part failed, another scene replaced this one).
            IsBuilding = false;
            Action? done = Built;
            Built = null;
            done?.Invoke();
        }
    }

    private static IEnumerable<object?> Parts(IReadOnlyList<MiniGameEntry> entries, Action<GameScene>? built)
    {
        if (LayerMask.LayerToName(EffectsLayer).Length == 0) LayerMask.SetLayerName(EffectsLayer, "Effects");
        if (LayerMask.LayerToName(SnapshotLayer).Length == 0) LayerMask.SetLayerName(SnapshotLayer, "Snapshot");

        LoadingScreenController loading = LoadingScreenController.Build();
        loading.gameObject.SetActive(true);
        StartupProfile.Mark("scene: loading screen");
        yield return null;

        (UIManager ui, GamePanelUI hud, NoConnectionPopupUI noConnection) = BuildUi();
        StartupProfile.Mark("scene: screens");
        yield return null;

        Material sky = Material.CreateSky(SkyTop, SkyHorizon, SkyGround);
        RenderSettings.skybox = sky;
        Light sun = Props.Sun();
        GameObject backdrop = BuildBackdropCamera();
        MiniGameSystemManager host = BuildHost(sky, sun, entries);

        var managers = new GameObject("Managers");
        managers.SetActive(false);
        AssetsManager assets = Child<AssetsManager>(managers, "AssetsManager");
        GameDataManager data = Child<GameDataManager>(managers, "GameDataManager");
        LevelManager levels = Child<LevelManager>(managers, "LevelManager");
        levels._levels = MiniGameRegistry.LevelRecords(entries);
        RewardedKeysManager keys = Child<RewardedKeysManager>(managers, "RewardedKeysManager");
        TutorialManager tutorial = Child<TutorialManager>(managers, "TutorialManager");
        ConnectionCheckerManager connection = Child<ConnectionCheckerManager>(managers, "ConnectionCheckerManager");
        (RateUsManager rateUs, NoTouchInterstitialManager noTouch) = MetaSceneBuilder.BuildSideManagers(managers.transform);
        connection._noConnectionPopupUI = noConnection;
        StartupProfile.Mark("scene: host and managers");
        yield return null;

        // Hidden until three keys open it.
        keys._chestOpeningMetaMiniGameManager = ChestRoomTemplate.Build();
        StartupProfile.Mark("scene: chest room");
        yield return null;

        backdrop.SetActive(true);
        host.gameObject.SetActive(true);
        managers.SetActive(true);
        ui.gameObject.SetActive(true);
        var root = new GameObject("GameManager");
        root.SetActive(false);
        GameManager game = root.AddComponent<GameManager>();
        game._assetsManager = assets;
        game._gameDataManager = data;
        game._levelManager = levels;
        game._uIManager = ui;
        game._miniGameSystemManager = host;
        game._rewardedKeysManager = keys;
        game._tutorialManager = tutorial;
        game._connectionCheckerManager = connection;
        game._noTouchInterstitialManager = noTouch;
        game._rateUsManager = rateUs;
        root.SetActive(true);
        StartupProfile.Mark("scene: game manager");
        built?.Invoke(new GameScene(game, host, levels, data, ui, hud, loading, sun));
    }

    private static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>A camera behind everything that shows the sky, so the window is never black between levels.</summary>
    private static GameObject BuildBackdropCamera()
    {
        var go = new GameObject("BackdropCamera");
        go.SetActive(false);
        Camera cam = go.AddComponent<Camera>();
        cam.depth = -100f;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.cullingMask = 0;
        return go;
    }

    private static MiniGameSystemManager BuildHost(Material sky, Light sun, IReadOnlyList<MiniGameEntry> entries)
    {
        var go = new GameObject("MiniGameSystem");
        go.SetActive(false);
        MiniGameSystemManager host = go.AddComponent<MiniGameSystemManager>();
        host._defaultSkybox = sky;
        host._defaultSun = sun;
        host._defaultShadowDistance = 50f;
        host._templateSources = entries;

        var snap = new GameObject("SnapshotCamera");
        snap.transform.SetParent(go.transform, false);
        Camera snapshot = snap.AddComponent<Camera>();
        snapshot.enabled = false;
        host._snapshotCamera = snapshot;

        // The transition camera shows the snapshot image over the mini-game's view until the next mini-game
        // starts: an orthographic camera far below the play areas, drawn after the mini-games' cameras and before
        // the transition effects, looking at a world canvas that its fitter keeps the size of its view.
        var transition = new GameObject("TransitionCamera");
        transition.transform.SetParent(go.transform, false);
        transition.transform.position = new Vector3(0f, -1000f, 0f);
        Camera tc = transition.AddComponent<Camera>();
        tc.orthographic = true;
        tc.orthographicSize = 5f;
        tc.depth = 50f;
        tc.clearFlags = CameraClearFlags.SolidColor;
        tc.backgroundColor = SkyHorizon;
        tc.cullingMask = 1 << SnapshotLayer;
        var canvasGo = new GameObject("SnapshotCanvas", typeof(RectTransform));
        canvasGo.layer = SnapshotLayer;
        canvasGo.transform.SetParent(transition.transform, false);
        Canvas snapshotCanvas = canvasGo.AddComponent<Canvas>();
        snapshotCanvas.renderMode = RenderMode.WorldSpace;
        canvasGo.transform.localPosition = new Vector3(0f, 0f, 5f);
        canvasGo.transform.localRotation = Quaternion.Identity;
        snapshotCanvas.worldCamera = tc;
        RectTransform imageRect = RectTransform.CreateFilling((RectTransform)canvasGo.transform, "Snapshot");
        RawImage image = imageRect.gameObject.AddComponent<RawImage>();
        image.raycastTarget = false;
        transition.AddComponent<SnapshotScreenFitter>()._canvas = (RectTransform)canvasGo.transform;
        host._transitionCamera = tc;
        host._backgroundImage = image;
        transition.SetActive(false);
        return host;
    }

    private static (UIManager, GamePanelUI, NoConnectionPopupUI) BuildUi()
    {
        var root = new GameObject("UI");
        root.SetActive(false);
        UIManager ui = root.AddComponent<UIManager>();

        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.layer = LayerMask.NameToLayer("UI");
        canvasGo.transform.SetParent(root.transform, false);
        Canvas canvas = UiBuild.ScreenCanvas(canvasGo, 10);
        var rt = (RectTransform)canvasGo.transform;

        GamePanelUI hud = GamePanelUI.Build(rt);
        MiniGameDescriptionOverlayUI.Build(rt);
        TutorialHandOverlayUI.Build(rt);
        LevelEndPopupUI.Build(rt);
        RewardedOptionPopupUI.Build(rt);
        NoConnectionPopupUI noConnection = NoConnectionPopupUI.Build(rt);
        (Text feedback, Animator feedbackAnimator) = BuildFeedbackToast(rt);

        ui._canvas = canvas;
        ui._feedbackText = feedback;
        ui._feedbackAnimator = feedbackAnimator;
        ui._startPanel = UI.Panels.Enums.PanelTypes.GamePanel;
        ui._defaultTransitions =
        [
            TransitionParticleTypes.BubbleSplashParticles, TransitionParticleTypes.WaterSplashParticles,
            TransitionParticleTypes.WaterSpreadParticles, TransitionParticleTypes.CoinParticles,
        ];
        BuildTransitions(root.transform);
        AndroidRateUs.Build(rt);
        ui._floating3DItemOverlayUIsHandler = MetaSceneBuilder.BuildOverlay(root.transform, canvas);
        return (ui, hud, noConnection);
    }

    private static (Text, Animator) BuildFeedbackToast(RectTransform canvas)
    {
        RectTransform toast = UiBuild.At(canvas, "FeedbackText", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(420f, 70f));
        toast.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        UiBuild.RoundedImage(UiBuild.At(toast, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, toast.sizeDelta), new Color(0.03f, 0.2f, 0.3f, 0.85f), 35);
        Text text = UiBuild.Label(RectTransform.CreateFilling(toast, "Text"), "", 28, UiColors.Foam);
        Animator animator = toast.gameObject.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = UiClips.Toast(1.4f);
        return (text, animator);
    }

    // ----- transition effects -----

    private static readonly Vector3 EffectsOrigin = new(0f, 1000f, 0f);

    /// <summary>
    /// The particle transitions: each a screen of the framework whose particles play in front of an effects
    /// camera, drawn over the game (under the screens' canvas), in unscaled time.
    /// </summary>
    private static void BuildTransitions(Transform uiRoot)
    {
        var holder = new GameObject("Transitions");
        holder.transform.SetParent(uiRoot, false);
        holder.transform.position = EffectsOrigin;

        var camGo = new GameObject("EffectsCamera");
        camGo.transform.SetParent(holder.transform, false);
        camGo.transform.localPosition = new Vector3(0f, 0f, -10f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.depth = 80f;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.cullingMask = 1 << EffectsLayer;

        Color white = UiColors.Foam, sea = UiColors.Sea, sky = UiColors.Sky, sun = UiColors.Sun;
        Transition(holder, TransitionParticleTypes.BubbleSplashParticles, p =>
        {
            Burst(p, 60, 0.9f, new MinMaxCurve(3f, 7f), new MinMaxCurve(0.25f, 0.7f), new MinMaxGradient(white, sky));
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.shape.radius = 0.4f;
        });
        Transition(holder, TransitionParticleTypes.GoldenKeyParticles, p =>
        {
            Burst(p, 70, 1.1f, new MinMaxCurve(2f, 6f), new MinMaxCurve(0.15f, 0.4f), new MinMaxGradient(sun, white));
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.shape.radius = 0.3f;
        });
        Transition(holder, TransitionParticleTypes.WaterShowerParticles, p =>
        {
            Burst(p, 90, 1.2f, new MinMaxCurve(1f, 3f), new MinMaxCurve(0.2f, 0.45f), new MinMaxGradient(sky, sea));
            p.shape.shapeType = ParticleSystemShapeType.Box;
            p.shape.scale = new Vector3(6f, 0.2f, 0.2f);
            p.transform.localPosition = new Vector3(0f, 5.2f, 0f);
            p.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
            p.main.gravityModifier = 1.2f;
        });
        Transition(holder, TransitionParticleTypes.WaterSplashParticles, p =>
        {
            Burst(p, 80, 1.1f, new MinMaxCurve(7f, 11f), new MinMaxCurve(0.25f, 0.6f), new MinMaxGradient(sky, white));
            FromBelow(p, 30f, 1.4f);
            p.shape.radius = 0.6f;
        });
        Transition(holder, TransitionParticleTypes.WaterSpreadParticles, p =>
        {
            Burst(p, 70, 0.9f, new MinMaxCurve(4f, 6f), new MinMaxCurve(0.3f, 0.6f), new MinMaxGradient(sea, sky));
            p.shape.shapeType = ParticleSystemShapeType.Circle;
            p.shape.radius = 0.2f;
        });
        Transition(holder, TransitionParticleTypes.WaterVortexParticles, p =>
        {
            Burst(p, 60, 1.0f, new MinMaxCurve(1.5f, 3f), new MinMaxCurve(0.3f, 0.6f), new MinMaxGradient(sea, white));
            p.shape.shapeType = ParticleSystemShapeType.Circle;
            p.shape.radius = 2.5f;
        });
        Transition(holder, TransitionParticleTypes.CoinParticles, p =>
        {
            Burst(p, 40, 1.2f, new MinMaxCurve(6f, 9f), new MinMaxCurve(0.35f, 0.55f), new MinMaxGradient(sun, Color.FromBytes(255, 170, 0)));
            FromBelow(p, 35f, 1.6f);
        });
    }

    private static void Transition(GameObject holder, TransitionParticleTypes type, Action<ParticleSystem> setUp)
    {
        var go = new GameObject(type.ToString());
        go.layer = EffectsLayer;
        go.SetActive(false);
        go.transform.SetParent(holder.transform, false);
        var fx = new GameObject("Particles");
        fx.layer = EffectsLayer;
        fx.transform.SetParent(go.transform, false);
        ParticleSystem ps = fx.AddComponent<ParticleSystem>();
        setUp(ps);
        MinigameTransitionParticleUI screen = go.AddComponent<MinigameTransitionParticleUI>();
        screen._type = type;
        screen._particleSystem = ps;
    }

    /// <summary>A fountain from the bottom edge of the view that falls back.</summary>
    private static void FromBelow(ParticleSystem p, float angle, float gravity)
    {
        p.shape.shapeType = ParticleSystemShapeType.Cone;
        p.shape.angle = angle;
        p.transform.localPosition = new Vector3(0f, -5.5f, 0f);
        p.transform.localRotation = Quaternion.Euler(-90f, 0f, 0f);
        p.main.gravityModifier = gravity;
    }

    private static void Burst(ParticleSystem p, int count, float lifetime, MinMaxCurve speed, MinMaxCurve size, MinMaxGradient color)
    {
        Particles.SetBurst(p, count, lifetime, speed, size, color);
        p.main.useUnscaledTime = true;
        p.sizeOverLifetime.enabled = true;
        p.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.4f));
        p.randomSeed = (uint)(count * 7919 + (int)(lifetime * 1000));
    }
}

/// <summary>Keeps the snapshot's world canvas exactly the size of the transition camera's view (the window may be resized).</summary>
internal sealed class SnapshotScreenFitter : MonoBehaviour
{
    internal RectTransform? _canvas;
    [NonSerialized] private int _w = -1, _h = -1;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_canvas == null || (Screen.width == _w && Screen.height == _h)) return;
        _w = Math.Max(1, Screen.width);
        _h = Math.Max(1, Screen.height);
        Camera? cam = GetComponent<Camera>();
        float height = cam != null ? cam.orthographicSize * 2f : 10f;
        _canvas.sizeDelta = new Vector2(_w, _h);
        _canvas.localScale = new Vector3(height / _h, height / _h, 1f);
    }
}
