using System.Collections;
using System.Globalization;
using Engine;
using GameMechBehaviours.Tutorial;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>
/// The game: counts the balls in the bucket and the throws, and decides. Three balls in the bucket win (2.2 s after
/// the last one, when the bucket has closed); five throws without them open the second chance, which gives three
/// more in place. Throws stop at the limit, and the decision is made once: a later score only moves the pending
/// check on, and nothing decides again until a second chance has given new balls.
/// </summary>
public sealed class ThrowBeachBallController : MonoBehaviour
{
    public const int HitScore = 50;
    /// <summary>Seconds from a ball in the bucket to the decision.</summary>
    public const float DecisionDelay = 2.2f;
    /// <summary>Seconds from the bucket closing to the level's end.</summary>
    public const float CloseSeconds = 0.36f;
    /// <summary>Seconds from a rewarded second chance to the new balls.</summary>
    public const float RetryDelay = 0.2f;
    public const int RetryBalls = 3;
    /// <summary>Seconds of the tutorial hand at least, before the first touch hides it.</summary>
    public const float TutorialDelay = 0.5f, TutorialMinimum = 4f;

    private static ThrowBeachBallController? _instance;

    /// <summary>The controller of the running copy (set when its object is created).</summary>
    public static ThrowBeachBallController? Instance => _instance;

    internal ThrowBeachBallMiniGameManager miniGame = null!;
    internal InputEventHandler inputEventHandler = null!;
    internal EasyTutorialHandler easyTutorialHandler = null!;
    internal TextMesh textRemain = null!;
    internal Camera miniGameCamera = null!;
    internal BallPositionController ballPosController = null!;
    internal BucketPositionController bucketPositionController = null!;
    internal RouteControl routeControl = null!;
    internal BucketTrigger bucketTrigger = null!;
    internal int _scoreTarget = 3;
    [NonSerialized] internal int _scoreCounter;
    [NonSerialized] internal int _throwCounter;
    internal int _throwLimit = 5;

    [NonSerialized] private bool _decided;
    [NonSerialized] private bool _closeInputAtEndOfFrame;
    [NonSerialized] private TweenWrapper? _pendingCheck;
    [NonSerialized] private Action<PointerEventData>? _startInput, _endInput;

    public int ScoreCounter => _scoreCounter;
    public int ThrowCounter => _throwCounter;
    public int ThrowLimit => _throwLimit;
    public int ScoreTarget => _scoreTarget;

    /// <summary>Another throw may start: throws are left, the bucket still wants balls and nothing was decided.</summary>
    public bool HasThrowsLeft => !_decided && _throwCounter < _throwLimit && _scoreCounter < _scoreTarget && !miniGame.IsFinished;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;

    /// <summary>Play begins (the level index is not used).</summary>
    public void Init(int levelIndex)
    {
        textRemain.text = "0/" + _scoreTarget.ToString(CultureInfo.InvariantCulture);
        miniGame.StartMiniGame();
        inputEventHandler.PointerDowned += _startInput ??= StartInput;
        inputEventHandler.PointerUpped += _endInput ??= EndInput;
        ballPosController.SetBalls(_throwLimit);
        bucketPositionController.Init();
        routeControl.closeAllInputs = true;
        easyTutorialHandler.ShowTutorial(0, TutorialDelay);
        StartCoroutine(FinishTutorialAtFirstTouch());
    }

    private IEnumerator FinishTutorialAtFirstTouch()
    {
        yield return new WaitForSeconds(TutorialMinimum);
        yield return new WaitUntil(static () => InputManager._handling);
        easyTutorialHandler.Finish();
    }

    /// <summary>A press on the play area opens the input.</summary>
    public void StartInput(PointerEventData pointer)
    {
        _closeInputAtEndOfFrame = false;
        routeControl.closeAllInputs = false;
    }

    /// <summary>The release closes it at the end of the frame, so the release itself still throws.</summary>
    public void EndInput(PointerEventData pointer) => _closeInputAtEndOfFrame = true;

    protected override void LateUpdate()
    {
        if (!_closeInputAtEndOfFrame) return;
        _closeInputAtEndOfFrame = false;
        routeControl.closeAllInputs = true;
    }

    /// <summary>A ball in the bucket: 50, the counter, the bucket moves on, and the decision 2.2 s later.</summary>
    public void SetScore()
    {
        miniGame.GainScore(HitScore);
        _scoreCounter++;
        _throwCounter++;
        textRemain.text = _scoreCounter.ToString(CultureInfo.InvariantCulture) + "/" + _scoreTarget.ToString(CultureInfo.InvariantCulture);
        bucketPositionController.MoveNext();
        // One check pending at a time: a later ball moves it on.
        _pendingCheck.CancelIfAny();
        _pendingCheck = Tween.DelayedCall(gameObject, DecisionDelay, ControlWinLoose).GetWrapped(gameObject);
    }

    /// <summary>A lost ball: counted, and decided at once.</summary>
    public void SetFail()
    {
        _throwCounter++;
        ControlWinLoose();
    }

    /// <summary>Three in the bucket win; the throws used up without them open the second chance; once only.</summary>
    public void ControlWinLoose()
    {
        if (_decided || miniGame.IsFinished) return;
        if (_scoreCounter >= _scoreTarget)
        {
            Decide();
            bucketTrigger.FinishAnim();
            Tween.DelayedCall(gameObject, CloseSeconds, () => miniGame.FinishMiniGame(true));
        }
        else if (_throwCounter >= _throwLimit)
        {
            Decide();
            Retry();
        }
    }

    private void Decide()
    {
        _decided = true;
        _pendingCheck.CancelIfAny();
        _pendingCheck = null;
    }

    /// <summary>The second chance: input closed and the popup open.</summary>
    public void Retry()
    {
        routeControl.closeAllInputs = true;
        miniGame.OfferRetry(RetryLoadLate);
    }

    /// <summary>A rewarded second chance: three more balls a moment later; the score stays.</summary>
    public void RetryLoadLate()
    {
        Tween.DelayedCall(gameObject, RetryDelay, () =>
        {
            _throwCounter = 0;
            _throwLimit = RetryBalls;
            ballPosController.SetBalls(RetryBalls);
            ballPosController.counter = 0;
            _decided = false;
            routeControl.inputAllowed = true;
        });
    }
}
