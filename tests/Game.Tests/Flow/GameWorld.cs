using com.movarta.sdk;
using Engine;
using Game.Scene;
using GameMechBehaviours.Level;
using GameMechBehaviours.Level.Enums;
using GameMechBehaviours.MiniGames;
using Managers;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Flow;

/// <summary>A mini-game for the framework's tests: it starts when activated and otherwise does what the test tells it.</summary>
public sealed class TestMiniGame : MiniGameManager
{
    internal Camera? _camera;
    internal bool _hideRestart;
    internal bool _ownRestart;
    internal bool _startOnActivation = true;
    [NonSerialized] public int ActivatedWith = -1;
    [NonSerialized] public int Deactivations;

    public override Camera MiniGameCamera => _camera!;
    public override Canvas? MiniGameCanvas => null;
    public override bool HideRestartButton => _hideRestart;
    public override bool HasOwnRestartSystem => _ownRestart;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => ActivatedWith = minigameLevelIndex;

    protected override void OnJustAfterMiniGameActivated()
    {
        if (_startOnActivation) StartMiniGame();
    }

    protected override void OnJustBeforeMiniGameDeActivated() => Deactivations++;
    protected override void OnJustAfterMiniGameDeActivated() { }
}

public static class TestMiniGames
{
    /// <summary>A template builder for <paramref name="type"/> and its level variants (one that wraps: every id of the letter plays).</summary>
    public static MiniGameEntry Entry(MiniGameTypes type = MiniGameTypes.WaterBall, bool hideRestart = false, bool ownRestart = false,
        bool startOnActivation = true, LevelVariants? variants = null)
        => new(type, () => Build(type, hideRestart, ownRestart, startOnActivation), variants ?? LevelVariants.Wrap(1));

    private static GameObject Build(MiniGameTypes type, bool hideRestart, bool ownRestart, bool startOnActivation)
    {
        var root = new GameObject("Test " + type);
        root.SetActive(false);
        var cam = new GameObject("Camera");
        cam.transform.SetParent(root.transform, false);
        cam.transform.position = new Vector3(0f, 3f, -8f);
        Camera camera = cam.AddComponent<Camera>();
        camera.tag = Camera.MainCameraTag;
        Primitives.Create(PrimitiveType.Cube, Material.Lit(Color.FromBytes(255, 150, 60))).transform.SetParent(root.transform, false);
        TestMiniGame m = root.AddComponent<TestMiniGame>();
        m._gameType = type;
        m._camera = camera;
        m._hideRestart = hideRestart;
        m._ownRestart = ownRestart;
        m._startOnActivation = startOnActivation;
        return root;
    }
}

/// <summary>
/// The game scene in a headless world, with the SDK's outside answers scripted: remote values, a rewarded ad
/// that is or is not ready, and the interstitial and rewarded requests and analytic events recorded.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public GameScene Scene { get; private set; } = null!;
    public Dictionary<string, object> Remote { get; } = new(StringComparer.Ordinal);
    public List<(string Name, Dictionary<string, object>? Data)> Analytics { get; } = new();
    public List<string> RewardedRequests { get; } = new();
    public int Interstitials { get; private set; }
    public bool RewardedReady { get; set; } = true;
    /// <summary>When set, a rewarded request is answered at once with this result for its placement (without a ready ad, not rewarded).</summary>
    public bool? AnswerRewarded { get; set; }

    /// <summary>
    /// Builds the world. <paramref name="prefs"/> fills the preference store first; <paramref name="remote"/> the
    /// remote values; the remote configuration counts as fetched before the scene unless <paramref name="fetched"/> is false.
    /// The window is <paramref name="screenWidth"/> x <paramref name="screenHeight"/> pixels. With <paramref name="inParts"/>
    /// the scene is built as the program builds it, a part a frame, and <see cref="Scene"/> is set after the last part.
    /// </summary>
    public GameWorld(IReadOnlyList<MiniGameEntry>? entries = null, Action? prefs = null, Action<Dictionary<string, object>>? remote = null,
        bool fetched = true, string? dataDirectory = null, int screenWidth = 540, int screenHeight = 960, bool inParts = false)
    {
        entries ??= [TestMiniGames.Entry()];
        void Prepare()
        {
            prefs?.Invoke();
            remote?.Invoke(Remote);
            BindSdk();
            if (fetched) MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
        }
        System.Collections.IEnumerator Parts()
        {
            Prepare();
            System.Collections.IEnumerator parts = GameSceneBuilder.BuildInParts(entries, s => Scene = s);
            while (parts.MoveNext()) yield return parts.Current;
        }
        Host = HeadlessHost.Create(new HostOptions
        {
            DataDirectory = dataDirectory,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            RunStartupHooks = true,
            HookAssemblies = [typeof(MovartaSDK).Assembly, typeof(GameManager).Assembly],
            BuildScene = inParts ? null : () =>
            {
                Prepare();
                Scene = GameSceneBuilder.Build(entries);
            },
            BuildSceneInParts = inParts ? Parts : null,
        });
    }

    private void BindSdk()
    {
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.EventOccured, (Action<object>)(d =>
        {
            var (name, data, _) = ((string, Dictionary<string, object>?, Dictionary<string, object>?))d;
            Analytics.Add((name, data));
        }));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowInterstitialAd, (Action<object?>)(_ => { Interstitials++; }));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsRewardedAdReady, (Func<object?>)(() => RewardedReady));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowRewardedAd, (Action<object?>)(p =>
        {
            RewardedRequests.Add((string)p!);
            // As the ad module does: a request it cannot show is answered at once, not rewarded.
            if ((AnswerRewarded ?? (RewardedReady ? null : false)) is bool r)
                MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: ((string)p!, r));
        }));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetString, (Func<object?, object?, object?>)((k, d) => Remote.GetValueOrDefault((string)k!, d!)));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetInt, (Func<object?, object?, object?>)((k, d) => Remote.GetValueOrDefault((string)k!, d!)));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetBool, (Func<object?, object?, object?>)((k, d) => Remote.GetValueOrDefault((string)k!, d!)));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.RemoteConfig.GetFloat, (Func<object?, object?, object?>)((k, d) => Remote.GetValueOrDefault((string)k!, d!)));
    }

    /// <summary>
    /// The game playing one variant of a kind as its only level: <paramref name="content"/> changes the kind's template
    /// (the whole inactive tree) as it is built, for a test of other level data; <paramref name="remote"/> adds remote values.
    /// </summary>
    public static GameWorld Playing(MiniGameEntry entry, int variant, Action<GameObject>? content = null, Action<Dictionary<string, object>>? remote = null)
    {
        if (content != null)
        {
            Func<GameObject> build = entry.BuildTemplate;
            entry = entry with
            {
                BuildTemplate = () =>
                {
                    GameObject root = build();
                    content(root);
                    return root;
                },
            };
        }
        string id = entry.IdOf(variant).ToString();
        return new GameWorld([entry], remote: r =>
        {
            r["LevelOrder"] = $"\"{id}\"";
            remote?.Invoke(r);
        });
    }

    public TestMiniGame Current => (TestMiniGame)(CurrentMiniGameManager ?? throw new InvalidOperationException("no mini-game is running"));

    public LevelManager.SessionData Session => LevelManager.Session!;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until the next level's mini-game runs (through the finish window and the level-end popup).</summary>
    public bool StepUntilNextLevel(int afterIndex) => Host.StepUntil(() => LevelManager.Session is { } s && s.CurrentLevelIndex > afterIndex && CurrentMiniGameManager != null, 1200);

    /// <summary>Steps until the loading screen has gone (it covers every press until then).</summary>
    public bool WaitForLoadingScreen() => Host.StepUntil(() => !Scene.LoadingScreen.IsAlive, 600);

    /// <summary>Presses and releases the pointer on the centre of a UI element.</summary>
    public void Click(Component element) => Host.Tap(ScreenCentre(element));

    public static Vector2 ScreenCentre(Component element)
    {
        var corners = new Vector3[4];
        ((RectTransform)element.transform).GetWorldCorners(corners);
        Vector3 c = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(c.X, c.Y);
    }

    public int Count(string analyticEvent) => Analytics.Count(a => a.Name == analyticEvent);

    public void Dispose() => Host.Dispose();
}
