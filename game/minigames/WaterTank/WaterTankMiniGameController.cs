using System.Collections;
using Engine;
using GameMechBehaviours.Tutorial;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.WaterTank;

/// <summary>
/// WaterTank: a man sits on the seat of a dunk tank and the player has a ball gun with four balls. A drag aims the
/// next ball (its path shows as a row of guide dots that turn green over the target), the release throws it. A ball
/// whose first contact is the target (layer 24) dunks the man and wins; one that first hits the tank's cage (layer 23)
/// makes him dodge, one that lands anywhere else makes him clap. Three seconds after the fourth throw without a hit the
/// second-chance popup offers a rewarded restart. The level variant picks one of the tank layouts. No money is scored.
/// </summary>
public sealed class WaterTankMiniGameController : MiniGameManager
{
    public const string RewardedPlacement = "WaterTank";
    public const int BallCount = 4;
    public const int DodgeLayer = 23, TargetLayer = 24;
    /// <summary>Seconds from the fourth throw to the second-chance popup.</summary>
    public const float OutOfBallsDelay = 3f;
    /// <summary>The level is won at this fraction of the tank's "Success".</summary>
    public const float SuccessFraction = 0.7f;
    public const string GunState = "BallGun_animation";
    public const string ClapState = "Sitting Clap", DodgeState = "Sitting Dodges", FallState = "Falling Into Pool";
    public const string SuccessState = "Success";

    internal List<TankLevelData> LevelPrefabs = new();
    internal Camera _mainCamera = null!;
    internal Canvas _mainCanvas = null!;
    [NonSerialized] private EasyTutorialHandler? _easyTutorialHandler;
    internal BallPlacer _ballPlacer = null!;
    [NonSerialized] private Animator? _guyAnimator;
    internal Animator _gunAnimator = null!;
    /// <summary>The target was hit.</summary>
    [NonSerialized] public bool GameFinished;
    internal Transform _levelParent = null!;
    internal RouteControl RouteControl = null!;
    [NonSerialized] private TankLevelData? _tankLevel;
    /// <summary>Balls thrown: the index of the next ball.</summary>
    [NonSerialized] public int Counter;
    /// <summary>The balls ran out without a hit and the second chance was offered: a late hit no longer wins.</summary>
    [NonSerialized] private bool _outOfBallsDecided;
    [NonSerialized] private TweenWrapper? _outOfBallsTimer;

    public override Camera MiniGameCamera => _mainCamera;
    public override Canvas? MiniGameCanvas => _mainCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    /// <summary>The level variant playing.</summary>
    public TankLevelData? TankLevel => _tankLevel;
    public BallPlacer BallPlacer => _ballPlacer;
    public Animator GunAnimator => _gunAnimator;
    public Animator? GuyAnimator => _guyAnimator;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        _easyTutorialHandler = GetComponent<EasyTutorialHandler>();
        if (LevelPrefabs.Count == 0)
        {
            Debug.LogError($"{name}: WaterTank has no level templates");
            return;
        }
        TankLevelData template = LevelPrefabs[(int)((uint)minigameLevelIndex % (uint)LevelPrefabs.Count)];
        _tankLevel = Instantiate(template, _levelParent);
        Transform t = _tankLevel.transform;
        t.localPosition = Vector3.Zero;
        t.localRotation = Quaternion.Identity;
        _tankLevel.gameObject.SetActive(true);
        _guyAnimator = _tankLevel.GuyAnimator;
    }

    protected override void OnJustAfterMiniGameActivated()
    {
        _easyTutorialHandler?.ShowWithCustomCamera(0, _mainCamera, 2f);
        StartMiniGame();
    }

    protected override void OnJustBeforeMiniGameDeActivated() => _outOfBallsTimer.CancelIfAny();

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>A press was taken: the tutorial hand goes.</summary>
    public void OnClicked() => _easyTutorialHandler?.Finish();

    /// <summary>After each throw: the gun fires, the next ball is loaded, or, after the fourth, the popup follows unless the level is won by then.</summary>
    public void AfterThrown()
    {
        VibrationManager.ReleaseVibration();
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        GunShootAnim();
        Counter += 1;
        if (Counter < BallCount)
        {
            _ballPlacer.PushOne(Counter);
            return;
        }
        _outOfBallsTimer = Tween.DelayedCall(gameObject, OutOfBallsDelay, () =>
        {
            VibrationManager.ReleaseVibration();
            if (!GameFinished) OpenUpRewardedUI();
        }).GetWrapped(gameObject);
    }

    public void GunShootAnim() => _gunAnimator.Play(GunState, 0, 0f);

    /// <summary>
    /// The first contact of the ball in flight with something that is not a ball: the man reacts to what it hit and
    /// the next ball may be aimed. A ball whose throw was already counted (it timed out) changes nothing, and so does
    /// a ball that is not in flight (a spare one knocked about keeps its reaction for its own throw).
    /// </summary>
    internal void OnBallContact(Ball ball, int layer)
    {
        if (ball._alreadyClapped || !RouteControl.EndFlight(ball)) return;
        ball._alreadyClapped = true;
        switch (layer)
        {
            case DodgeLayer: GuyPlayDodgeAnim(); break;
            case TargetLayer: ThrownSuccess(); break;
            default: GuyPlayClapAnim(); break;
        }
    }

    /// <summary>The thrown ball flew out and touched nothing: its throw counts as a miss.</summary>
    internal void OnBallMissed(Ball ball)
    {
        if (ball._alreadyClapped) return;
        ball._alreadyClapped = true;
        GuyPlayClapAnim();
    }

    /// <summary>The target was hit: the seat gives way and the man falls in; the level is won at 0.7 of the tank's "Success".</summary>
    public void ThrownSuccess()
    {
        if (GameFinished || _outOfBallsDecided) return;
        VibrationManager.ReleaseVibration();
        VibrationManager.Vibrate(HapticTypes.HeavyImpact);
        RouteControl.inputAllowed = false;
        GameFinished = true;
        if (_tankLevel != null && _tankLevel.LevelAnimator != null)
            PlayAnimationNamed(SuccessState, _tankLevel.LevelAnimator, SuccessFraction, () => FinishMiniGame(true), 1f);
        else FinishMiniGame(true);
        GuyPlaySuccessAnim();
    }

    public void GuyPlaySuccessAnim() => _guyAnimator?.Play(FallState, 0, 0f);

    public void GuyPlayClapAnim()
    {
        VibrationManager.Vibrate(HapticTypes.Warning);
        _guyAnimator?.Play(ClapState, 0, 0f);
    }

    public void GuyPlayDodgeAnim()
    {
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        _guyAnimator?.Play(DodgeState, 0, 0f);
    }

    /// <summary>The second chance: a rewarded ad watched to the end loads the level again with four balls; otherwise it is lost.</summary>
    public void OpenUpRewardedUI()
    {
        _outOfBallsDecided = true;
        OfferSecondChance(RewardedPlacement);
    }

    // ----- the animation wait, with this manager as the host of every wait of the mini-game -----

    public Coroutine? PlayAnimationNamed(string animName, Animator stateMachine, Action? action, float speed)
        => AnimationWait.PlayAnimationNamed(this, animName, stateMachine, action, speed);

    public Coroutine? PlayAnimationNamed(string animationName, Animator stateMachine, float animationPercentage, Action? onPercentageReached, float animationSpeed)
        => AnimationWait.PlayAnimationNamed(this, animationName, stateMachine, animationPercentage, onPercentageReached, animationSpeed);

    public IEnumerator WaitUntilAnimFinish(string name, Animator stateMachine, Action? action) => AnimationWait.WaitUntilAnimFinish(name, stateMachine, action);

    public IEnumerator WaitUntilPercentageReached(string name, Animator stateMachine, float percentage, Action? action)
        => AnimationWait.WaitUntilPercentageReached(name, stateMachine, percentage, action);
}
