using System.Collections;
using com.movarta.sdk;
using Engine;
using UI;

/// <summary>
/// The loading screen over the game scene: its bar fills slowly, and once the remote configuration is known
/// it fills up and the screen goes. It lives on an object of its own, which it destroys at the end.
/// </summary>
public sealed class LoadingScreenController : MonoBehaviour
{
    internal Image? _fillingBar;
    [NonSerialized] private bool _gameLoaded;
    [NonSerialized] private bool? _fetchComplete;
    [NonSerialized] private bool _mainSceneLoaded;
    [NonSerialized] private bool runOnce = true;
    [NonSerialized] private float _startTime;
    internal float _fetchWaitDuration = 12f;
    [NonSerialized] private bool _listening;
    [NonSerialized] private readonly Action _onFetched;
    private static LoadingScreenController? _shown;

    public LoadingScreenController() => _onFetched = OnFetchCompleted;

    /// <summary>The fill has begun its last run to full.</summary>
    public bool IsFinishing => _gameLoaded;

    /// <summary>
    /// A loading screen covers the game now. The first level already runs under it, so a mini-game whose
    /// start shows the player something to remember waits for this to go.
    /// </summary>
    public static bool IsShowing => _shown != null && _shown.IsAlive;

    [StaticReset]
    internal static void ResetStatics() => _shown = null;

    protected override void Awake()
    {
        _shown = this;
        _startTime = Time.unscaledTime;
        if (MovartaSDK.IsEventEmitted(MovartaEvent.RemoteConfig.FetchingCompleted)) OnFetchCompleted();
        else
        {
            MovartaSDK.AddListener(MovartaEvent.RemoteConfig.FetchingCompleted, _onFetched);
            _listening = true;
        }
        StartCoroutine(SlowFill());
    }

    private IEnumerator SlowFill()
    {
        yield return new WaitForSecondsRealtime(3f);
        while (_fillingBar != null && _fillingBar.fillAmount < 0.9f && !_gameLoaded)
        {
            _fillingBar.fillAmount += 0.064f;
            yield return null;
        }
    }

    private void OnFetchCompleted()
    {
        StopListening();
        _mainSceneLoaded = true;
        _fetchComplete = true;
    }

    /// <summary>
    /// The final fill starts once the remote configuration is known; when it has not come within the wait
    /// limit, the screen goes as well, so the game is never left covered.
    /// </summary>
    protected override void Update()
    {
        if (_fetchComplete.HasValue && (_mainSceneLoaded || _fetchComplete == false) && runOnce)
        {
            runOnce = false;
            FinalFill();
        }
        if (!_fetchComplete.HasValue && Time.unscaledTime - _startTime > _fetchWaitDuration)
        {
            _fetchComplete = false;
            Debug.LogWarning("the remote configuration did not come in time; the game starts with the settings it has");
        }
    }

    private void FinalFill()
    {
        _gameLoaded = true;
        float from = _fillingBar != null ? _fillingBar.fillAmount : 0f;
        Tween.Value(gameObject, from, 1f, 0.75f, v => { if (_fillingBar != null) _fillingBar.fillAmount = v; })
            .SetDelay(1f)
            .SetIgnoreTimeScale()
            .OnComplete(() => StartCoroutine(DestroyAtEndOfFrame()));
    }

    private IEnumerator DestroyAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (_shown == this) _shown = null;
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        MovartaSDK.RemoveListener(MovartaEvent.RemoteConfig.FetchingCompleted, _onFetched);
    }

    /// <summary>The splash the window shows before the scene is built has the loading screen's sky, so the one follows the other.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSplashScreen)]
    internal static void SplashInTheLoadingScreensSky() => SplashScreen.backgroundColor = UiColors.Sky;

    /// <summary>The loading screen: a beach picture with the title and the bar, on its own canvas over everything.</summary>
    internal static LoadingScreenController Build()
    {
        var root = new GameObject("LoadingScreen", typeof(RectTransform));
        root.SetActive(false);
        UiBuild.ScreenCanvas(root, 500);
        RectTransform rt = (RectTransform)root.transform;
        UiBuild.Image(RectTransform.CreateFilling(rt, "Blocker"), UiColors.Sky, raycastTarget: true);
        UiBuild.Image(RectTransform.Create(rt, "Sea", Vector2.Zero, new Vector2(1f, 0.42f), Vector2.Zero, Vector2.Zero), UiColors.Sea);
        UiBuild.Image(RectTransform.Create(rt, "Foam", new Vector2(0f, 0.40f), new Vector2(1f, 0.43f), Vector2.Zero, Vector2.Zero), UiColors.Foam);
        UiBuild.Image(RectTransform.Create(rt, "Sand", Vector2.Zero, new Vector2(1f, 0.25f), Vector2.Zero, Vector2.Zero), UiColors.Sand);
        UiBuild.RoundedImage(UiBuild.At(rt, "Sun", new Vector2(0.78f, 0.86f), Vector2.Zero, new Vector2(120f, 120f)), UiColors.Sun, 60);

        UiBuild.Label(UiBuild.At(rt, "TitleShadow", new Vector2(0.5f, 0.64f), new Vector2(3f, -4f), new Vector2(480f, 150f)),
            "Beach\nMini Games", 58, UiColors.DeepSea);
        UiBuild.Label(UiBuild.At(rt, "Title", new Vector2(0.5f, 0.64f), Vector2.Zero, new Vector2(480f, 150f)),
            "Beach\nMini Games", 58, UiColors.Foam);

        RectTransform frame = UiBuild.At(rt, "Bar", new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(380f, 34f));
        UiBuild.RoundedImage(frame, UiColors.DeepSea, 17);
        RectTransform fillRect = UiBuild.At(frame, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(368f, 24f));
        Image fill = UiBuild.RoundedImage(fillRect, UiColors.Sun, 12);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        UiBuild.Label(UiBuild.At(rt, "Loading", new Vector2(0.5f, 0.195f), Vector2.Zero, new Vector2(380f, 40f)), "Loading...", 24, UiColors.Ink);

        LoadingScreenController c = root.AddComponent<LoadingScreenController>();
        c._fillingBar = fill;
        return c;
    }
}
