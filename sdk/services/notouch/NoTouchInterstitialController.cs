using System.Collections;
using com.movarta.sdk;
using Engine;

/// <summary>
/// The idle-time interstitial: while it is switched on (during levels), 5 seconds of game time without a
/// touch start a countdown animation of 3.35 seconds, after which an interstitial is requested with the
/// placement "NoTouch", past the interstitial gap. A touch cancels the countdown; lifting the finger starts
/// the idle wait again. With no interstitial ready when the idle wait ends, it waits for the next load.
/// </summary>
public sealed class NoTouchInterstitialController : MonoBehaviour
{
    public const string AD_INT_SHOWN = "AD_INT_SHOWN_NT";
    public const string ANIMATION_PLAY_STR = "CountDownParent_Enter";
    public const string ANIMATION_TOUCH_EXIT_STR = "CountDownParent_TouchExit";
    public const string Placement = "NoTouch";

    [NonSerialized] private bool _canShow;
    [NonSerialized] private bool _interacting;
    [NonSerialized] private bool _waitingForAd;
    [NonSerialized] private Coroutine? _routine;
    private float _animationStartTime = 5f;
    private float _animationDuration = 3.35f;
    private Engine.Animation? _animation;

    [NonSerialized] private bool _listeningForLoad, _listeningForDisplay;
    [NonSerialized] private readonly Action<object> _startFlowOnLoad, _playAd, _onIntDisplayed, _onIntDisplayFailed;

    public NoTouchInterstitialController()
    {
        _startFlowOnLoad = _ => StartFlow();
        _playAd = PlayAd;
        _onIntDisplayed = OnIntDisplayed;
        _onIntDisplayFailed = OnIntDisplayFailed;
    }

    /// <summary>Seconds of game time without a touch before the countdown (5 unless set).</summary>
    public float AnimationStartTime { get => _animationStartTime; set => _animationStartTime = value; }

    /// <summary>Seconds the countdown runs (3.35 unless set).</summary>
    public float AnimationDuration { get => _animationDuration; set => _animationDuration = value; }

    /// <summary>Plays the countdown states "CountDownParent_Enter" and "CountDownParent_TouchExit"; may be none.</summary>
    public Engine.Animation? CountdownAnimation { get => _animation; set => _animation = value; }

    public bool WaitingForAd => _waitingForAd;

    protected override void Awake()
    {
        MovartaSDK.AddListener(MovartaEvent.Advertisement.Interstitial.OnAdLoadedEvent, _startFlowOnLoad);
        Debug.LogError("NoTouchInterstitialController active!");
    }

    protected override void OnDestroy()
    {
        StopListeningForLoad();
        StopListeningForDisplay();
        MovartaSDK.RemoveListener(MovartaEvent.Advertisement.Interstitial.OnAdLoadedEvent, _startFlowOnLoad);
    }

    public void Enable()
    {
        _canShow = true;
        StartFlow();
    }

    public void Disable()
    {
        StopFlow();
        _canShow = false;
    }

    public void StartFlow()
    {
        StopFlow();
        if (_canShow && !_waitingForAd) _routine = StartCoroutine(IdleWait());
    }

    public void StopFlow()
    {
        if (_routine == null) return;
        StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator IdleWait()
    {
        if (!_canShow)
        {
            StopFlow();
            yield break;
        }
        yield return new WaitForSeconds(_animationStartTime);
        if (MovartaSDK.IsInterstitialAdReady())
        {
            yield return Countdown();
            yield break;
        }
        if (!_listeningForLoad)
        {
            _listeningForLoad = true;
            MovartaSDK.AddListener(MovartaEvent.Advertisement.Interstitial.OnAdLoadedEvent, _playAd);
        }
        _waitingForAd = true;
        _routine = null;
    }

    /// <summary>The interstitial the idle wait was waiting for has loaded.</summary>
    public void PlayAd(object _)
    {
        _waitingForAd = false;
        StopListeningForLoad();
        if (_canShow)
        {
            StopFlow();
            _routine = StartCoroutine(Countdown());
        }
        else StopFlow();
    }

    private IEnumerator Countdown()
    {
        StopListeningForLoad();
        if (!_canShow)
        {
            StopFlow();
            yield break;
        }
        if (_animation != null) _animation.Play(ANIMATION_PLAY_STR);
        yield return new WaitForSeconds(_animationDuration);
        _routine = null;
        // Listen for the display only when one can come; a request that shows nothing leaves no listener behind.
        if (MovartaSDK.IsInterstitialAdReady() && !MovartaSDK.AreInterstitialAdsDisabled() && !_listeningForDisplay)
        {
            _listeningForDisplay = true;
            MovartaSDK.AddListener(MovartaEvent.Advertisement.Interstitial.OnAdDisplayedEvent, _onIntDisplayed);
            MovartaSDK.AddListener(MovartaEvent.Advertisement.Interstitial.OnAdDisplayFailedEvent, _onIntDisplayFailed);
        }
        MovartaSDK.ShowInterstitialAdGapless(Placement);
    }

    public void OnIntDisplayed(object _)
    {
        StopListeningForDisplay();
        MovartaSDK.SendAnalyticEvent(AD_INT_SHOWN);
        StartFlow();
    }

    /// <summary>The requested interstitial failed to show: nothing more to wait for (the next load restarts the flow).</summary>
    private void OnIntDisplayFailed(object _) => StopListeningForDisplay();

    public void OnStartedInteracting()
    {
        if (_animation != null && _animation.IsPlaying(ANIMATION_PLAY_STR)) _animation.Play(ANIMATION_TOUCH_EXIT_STR);
        StopFlow();
    }

    protected override void Update()
    {
        int touches = Input.touchCount;
        if (touches > 0 && !_interacting)
        {
            OnStartedInteracting();
            _interacting = true;
        }
        else if (touches == 0 && _interacting)
        {
            StartFlow();
            _interacting = false;
        }
    }

    private void StopListeningForLoad()
    {
        if (!_listeningForLoad) return;
        _listeningForLoad = false;
        MovartaSDK.RemoveListener(MovartaEvent.Advertisement.Interstitial.OnAdLoadedEvent, _playAd);
    }

    private void StopListeningForDisplay()
    {
        if (!_listeningForDisplay) return;
        _listeningForDisplay = false;
        MovartaSDK.RemoveListener(MovartaEvent.Advertisement.Interstitial.OnAdDisplayedEvent, _onIntDisplayed);
        MovartaSDK.RemoveListener(MovartaEvent.Advertisement.Interstitial.OnAdDisplayFailedEvent, _onIntDisplayFailed);
    }
}
