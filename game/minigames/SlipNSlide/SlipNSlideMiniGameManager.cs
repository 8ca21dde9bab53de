using Engine;
using GameMechBehaviours.Tutorial;
using Utilities;

namespace GameMechBehaviours.MiniGames.SlipNSlide;

/// <summary>
/// SlipNSlide: a character waits at the top of a water slide while an arrow sweeps over a timing bar. A tap with
/// the arrow in the green zone sends the character down the slide into the pool (15, and the level is won); a tap
/// outside plays one of six fail animations, costs 15 and two of the four hearts, and the next try has a wider
/// green zone. The second miss offers the rewarded second chance. The mini-game level index is not used.
/// </summary>
public sealed class SlipNSlideMiniGameManager : MiniGameManager
{
    public const string RewardedPlacement = "SlipNSlideRewarded";
    public const int SlideScore = 15;
    public const float StartHealth = 4f;
    public const float FinishDelay = 0.5f;
    public const float NextTryDelay = 1.5f;
    public const float DeclineDelay = 0.1f;

    internal Camera _slipNSlideCamera = null!;
    internal TimingBarController _timingBar = null!;
    internal SlipNSlideAnimatorsController _environmentAnimations = null!;
    internal AnimEventTriggerDetector _animEventTriggerDetector = null!;
    internal Canvas _miniGameCanvas = null!;
    internal EasyTutorialHandler _tutorialHandler = null!;
    internal List<float> _barPercents = new() { 30f, 40f, 50f };
    [NonSerialized] private int _percentIndex;
    [NonSerialized] public bool isCurrentSlideSuccess;
    [NonSerialized] private float _currentHealth = StartHealth;
    [NonSerialized] private Action? _evaluate;

    public TimingBarController TimingBar => _timingBar;
    public SlipNSlideAnimatorsController Animations => _environmentAnimations;
    public float CurrentHealth => _currentHealth;
    public int PercentIndex => _percentIndex;

    public override Camera MiniGameCamera => _slipNSlideCamera;
    public override Canvas? MiniGameCanvas => _miniGameCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => InitializeMiniGame();

    protected override void OnJustAfterMiniGameActivated() => StartMiniGame();

    protected override void OnJustBeforeMiniGameDeActivated()
    {
        if (_evaluate != null) _animEventTriggerDetector.AnimEventOccuredNonParam -= _evaluate;
    }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>Full health, the first try's green zone, the character at the top, the tutorial hand after 2 s.</summary>
    public void InitializeMiniGame()
    {
        _currentHealth = StartHealth;
        _percentIndex = 0;
        _timingBar.gameObject.SetActive(true);
        _timingBar.InitializeBar(this);
        SetStageParameters();
        _tutorialHandler.ShowTutorial(0, 2f);
        _animEventTriggerDetector.AnimEventOccuredNonParam -= _evaluate ??= EvaluateStage;
        _animEventTriggerDetector.AnimEventOccuredNonParam += _evaluate;
    }

    /// <summary>Starts the current try: its green zone (the last width once the tries outrun the list) and the idle character.</summary>
    public void SetStageParameters()
    {
        float percent = _barPercents[Math.Min(_percentIndex, _barPercents.Count - 1)];
        _timingBar.SetNewTry(percent);
        _environmentAnimations.InitializeAnimators();
    }

    public void FinishTutorial() => _tutorialHandler.Finish();

    /// <summary>A tap in the green zone: the slide into the pool.</summary>
    public void CorrectTap()
    {
        _environmentAnimations.SetSuccessAnimation();
        isCurrentSlideSuccess = true;
        _currentHealth -= 1f;
    }

    /// <summary>A tap outside the green zone: one of the fail animations.</summary>
    public void FalseTap()
    {
        _environmentAnimations.SetAFailAnimation();
        isCurrentSlideSuccess = false;
        _currentHealth -= 2f;
    }

    /// <summary>
    /// The slide's end (its animation's event): a success scores and wins half a second later; a fail costs 15 and
    /// starts the next try 1.5 s later, or with no health left offers the second chance at once.
    /// </summary>
    public void EvaluateStage()
    {
        if (isCurrentSlideSuccess)
        {
            GainScore(SlideScore);
            Tween.DelayedCall(gameObject, FinishDelay, () => FinishMiniGame(true));
        }
        else
        {
            GainScore(-SlideScore);
            if (_currentHealth != 0f)
            {
                Tween.DelayedCall(gameObject, NextTryDelay, () =>
                {
                    _percentIndex += 1;
                    SetStageParameters();
                    if (_currentHealth == 2f) _timingBar.HeartIndex = 3;
                });
            }
            else
            {
                OfferSecondChance(RewardedPlacement, onDeclined: OnNoThanksPressed);
            }
        }
        if (_currentHealth == 2f) _timingBar.HeartIndex = 3;
    }

    /// <summary>The second chance declined (or its countdown ran out): the level is lost a tenth of a second later.</summary>
    public void OnNoThanksPressed()
        => StartCoroutine(CoroutineManager.Instance.RunDelayedCoroutine(DeclineDelay, () => FinishMiniGame(false)));
}
