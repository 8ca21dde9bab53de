using BenchmarkDotNet.Attributes;
using com.movarta.sdk;
using Engine;
using Game.Scene;
using GameMechBehaviours.Level;
using GameMechBehaviours.Level.Enums;
using GameMechBehaviours.MiniGames;
using Managers;
using static Managers.MiniGameSystemManager;

namespace Benchmarks;

/// <summary>A mini-game of about the size of a real one: a camera, forty primitives, an animator and a small canvas.</summary>
public sealed class BenchMiniGame : MiniGameManager
{
    internal Camera? _camera;
    internal Canvas? _canvas;

    public override Camera MiniGameCamera => _camera!;
    public override Canvas? MiniGameCanvas => _canvas;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) { }
    protected override void OnJustAfterMiniGameActivated() => StartMiniGame();
    protected override void OnJustBeforeMiniGameDeActivated() { }
    protected override void OnJustAfterMiniGameDeActivated() { }

    public static MiniGameEntry Entry => new(MiniGameTypes.WaterBall, Build, LevelVariants.Wrap(1));

    private static GameObject Build()
    {
        var root = new GameObject("BenchMiniGame");
        root.SetActive(false);
        var cam = new GameObject("Camera");
        cam.transform.SetParent(root.transform, false);
        cam.transform.position = new Vector3(0f, 6f, -10f);
        Material sand = Material.Lit(Color.FromBytes(250, 220, 160)), water = Material.Transparent(Color.FromBytes(0, 170, 220, 180));
        for (int i = 0; i < 40; i++)
        {
            GameObject part = Primitives.Create(i % 3 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cube, i % 2 == 0 ? sand : water, root.transform);
            part.transform.localPosition = new Vector3(i % 8 - 4f, 0f, i / 8);
        }
        var clip = new AnimationClip("Bob", 1f, loop: true).Position("", (0f, Vector3.Zero), (0.5f, Vector3.UnitY), (1f, Vector3.Zero));
        var controller = new AnimatorController("Bench");
        controller.AddState("Bob", clip);
        root.transform.GetChild(1).gameObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.transform.SetParent(root.transform, false);
        Canvas canvas = canvasGo.AddComponent<Canvas>();
        for (int i = 0; i < 5; i++)
        {
            var img = new GameObject("Image" + i, typeof(RectTransform));
            img.transform.SetParent(canvasGo.transform, false);
            img.AddComponent<Image>().color = Color.white;
        }
        BenchMiniGame m = root.AddComponent<BenchMiniGame>();
        m._gameType = MiniGameTypes.WaterBall;
        m._camera = cam.AddComponent<Camera>();
        m._canvas = canvas;
        return root;
    }
}

/// <summary>
/// A level load in the game scene, headless: the mini-game's template built (its first level) or taken from the
/// cache, the copy created and activated, the previous copy gone, and the frame after it.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class LevelLoadBenchmarks
{
    private HeadlessHost _host = null!;
    private GameScene _scene = null!;

    /// <summary>"Bench" is the stand-in above; the others are the game's playable kinds.</summary>
    [ParamsSource(nameof(Kinds))]
    public string Kind { get; set; } = "Bench";

    public static IEnumerable<string> Kinds() => ["Bench", .. MiniGameRegistry.Entries.Select(e => e.Name)];

    [GlobalSetup]
    public void Setup()
    {
        Debug.EchoToConsole = false;
        IReadOnlyList<MiniGameEntry> entries = Kind == "Bench" ? [BenchMiniGame.Entry] : MiniGameRegistry.Entries;
        _host = HeadlessHost.Create(new HostOptions
        {
            RunStartupHooks = true,
            HookAssemblies = [typeof(MovartaSDK).Assembly, typeof(GameManager).Assembly],
            BuildScene = () =>
            {
                MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
                if (MiniGameRegistry.Find(entries, Kind) is { } entry) GameConfig.SetLevelOrder([entry.IdOf(0)]);
                _scene = GameSceneBuilder.Build(entries);
            },
        });
        _host.StepSeconds(3f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The first level of a kind: its template is built, then copied and activated.</summary>
    [Benchmark]
    public void LoadWithTemplateBuilt()
    {
        foreach (MiniGameManager t in _scene.Host._miniGamePrefabs) SceneObject.Destroy(t.gameObject);
        _scene.Host._miniGamePrefabs.Clear();
        _scene.Hud.OnRefreshButtonClicked();
        _host.Step();
    }

    /// <summary>A later level of the kind: the template is already there.</summary>
    [Benchmark]
    public void LoadWithCachedTemplate()
    {
        _scene.Hud.OnRefreshButtonClicked();
        _host.Step();
    }
}
