using System.Collections;
using Engine;
using GameMechBehaviours.Tutorial;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.WaterBall;

/// <summary>
/// WaterBall: a thrower at a pool and a target walking across it on a plank. A tap while the timing bar's
/// indicator is in the green zone throws the balloon at the target (a hit: 50 and the level is won); a tap
/// outside throws it into the pool on that side and the target dodges. Three tries; after the third miss the
/// second-chance popup offers a rewarded restart. The mini-game level index is not used.
/// </summary>
public sealed class WaterBallMiniGameManager : MiniGameManager
{
    public const string RewardedPlacement = "WaterBall";
    public const int HitScore = 50;
    public const int GreenZonePercent = 50;

    internal WaterBallMatchBar _waterBallMatchBar = null!;
    [NonSerialized] private int _currentMatchCount;
    [NonSerialized] private int _allMatchCount = 3;
    internal Camera _mainCamera = null!;
    internal Canvas _mainCanvas = null!;
    internal GreenGuy _greenGuy = null!;
    internal PurpleGuy _purpleGuy = null!;
    internal TextMesh _moveCounter = null!;
    [NonSerialized] private EasyTutorialHandler? _easyTutorialHandler;

    /// <summary>Tries used so far.</summary>
    public int CurrentMatchCount => _currentMatchCount;
    public WaterBallMatchBar MatchBar => _waterBallMatchBar;
    public GreenGuy Target => _greenGuy;
    public PurpleGuy Thrower => _purpleGuy;
    public TextMesh MoveCounter => _moveCounter;

    public override Camera MiniGameCamera => _mainCamera;
    public override Canvas? MiniGameCanvas => _mainCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        _easyTutorialHandler = GetComponent<EasyTutorialHandler>();
        _waterBallMatchBar.Initialize(this);
        _greenGuy.Initialize(this);
        _purpleGuy._waterBallMiniGameManager = this;
        _currentMatchCount = 0;
        _allMatchCount = 3;
    }

    protected override void OnJustAfterMiniGameActivated()
    {
        _easyTutorialHandler?.ShowWithCustomCamera(0, _mainCamera, 2f);
        _purpleGuy.PlayPickUpAnim(OpenUpBar);
        _greenGuy.LoopGreenGuy();
        _moveCounter.text = "3/3";
        StartMiniGame();
    }

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    public void OpenUpBar() => _waterBallMatchBar.Enable(GreenZonePercent, _currentMatchCount);

    public void AfterEachTap()
    {
        VibrationManager.ReleaseVibration();
        _easyTutorialHandler?.Finish();
        _waterBallMatchBar.Disable();
    }

    /// <summary>A tap in the green zone: the throw hits, the target falls in, the thrower dances, the level is won.</summary>
    public void CurrentMatchCorrectTap()
    {
        AfterEachTap();
        _purpleGuy.ThrowSuccessAnim(() =>
        {
            GainScore(HitScore);
            _greenGuy.PlayGettingHitAnim(() =>
            {
                VibrationManager.Vibrate(HapticTypes.Success);
                _purpleGuy.VictoryDanceAnim(() => FinishMiniGame(true));
            });
        });
    }

    public void CurrentMatchFalseTapLeft() => Miss(left: true);

    public void CurrentMatchFalseTapRight() => Miss(left: false);

    private void Miss(bool left)
    {
        AfterEachTap();
        VibrationManager.Vibrate(HapticTypes.Warning);
        if (left) _purpleGuy.ThrowToLeftAnim(SetNewMatch, _greenGuy.PlayDodgeAnim);
        else _purpleGuy.ThrowToRightAnim(SetNewMatch, _greenGuy.PlayDodgeAnim);
    }

    /// <summary>Counts a miss: the next try, or the second chance after the last one.</summary>
    public void SetNewMatch()
    {
        _moveCounter.text = (2 - _currentMatchCount).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/3";
        _currentMatchCount += 1;
        if (_currentMatchCount >= _allMatchCount)
        {
            OpenUpRewardedUI();
            return;
        }
        _purpleGuy.PlayPickUpAnim(() =>
        {
            OpenUpBar();
            _easyTutorialHandler?.ShowWithCustomCamera(0, _mainCamera, 2f);
        });
    }

    /// <summary>The second chance: a rewarded ad watched to the end restarts the level with three fresh tries; otherwise it is lost.</summary>
    public void OpenUpRewardedUI() => OfferSecondChance(RewardedPlacement);

    // ----- the animation wait, with this manager as the host of every wait of the mini-game -----

    /// <summary>Plays a state and calls back at its end; hands back the wait.</summary>
    public Coroutine? PlayAnimationNamed(string animName, Animator stateMachine, Action? action, float speed)
        => AnimationWait.PlayAnimationNamed(this, animName, stateMachine, action, speed);

    /// <summary>Plays a state and calls back at a fraction of its length; hands back the wait.</summary>
    public Coroutine? PlayAnimationNamed(string animationName, Animator stateMachine, float animationPercentage, Action? onPercentageReached, float animationSpeed)
        => AnimationWait.PlayAnimationNamed(this, animationName, stateMachine, animationPercentage, onPercentageReached, animationSpeed);

    /// <summary>Plays a state, calls back at a fraction of its length and at its end; hands back the end wait.</summary>
    public Coroutine? PlayAnimationNamed(string animationName, Animator stateMachine, float animationPercentage, Action? onFinish, Action? onPercentageReached, float animationSpeed)
        => AnimationWait.PlayAnimationNamed(this, animationName, stateMachine, animationPercentage, onFinish, onPercentageReached, animationSpeed);

    public IEnumerator WaitUntilAnimFinish(string name, Animator stateMachine, Action? action) => AnimationWait.WaitUntilAnimFinish(name, stateMachine, action);

    public IEnumerator WaitUntilPercentageReached(string name, Animator stateMachine, float percentage, Action? action)
        => AnimationWait.WaitUntilPercentageReached(name, stateMachine, percentage, action);
}
