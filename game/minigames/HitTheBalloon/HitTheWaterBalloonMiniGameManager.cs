using Engine;
using GameMechBehaviours.Tutorial;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.HitTheBalloon;

/// <summary>
/// HitTheBalloon: a walker goes along a row of water balloons; a tap bar (a ring closing in on the balloon) shows
/// in front of each. The first tap of the level starts the first ring; after that every tap is judged: from the
/// middle of the ring's shrink until the balloon's own window after it, the walker hits the balloon (+25) and
/// walks on to the next, whose ring closes in by itself. An early tap, or none before the window ends, makes the
/// walker fall and offers the rewarded second chance. After the last balloon a jump-hit wins the level. The
/// mini-game level index is not used. Every animation wait of the mini-game runs on this manager
/// (<c>manager.PlayAnimationNamed</c>, the animation wait's call on its host).
/// </summary>
public sealed class HitTheWaterBalloonMiniGameManager : MiniGameManager
{
    public const string RewardedPlacement = "HitTheWaterBalloon";
    public const int HitScore = 25;
    /// <summary>When the last balloon bursts in the jump-hit, and how long after it the level is won.</summary>
    public const float JumpHitPopDelay = 0.41666666f, WinDelay = 0.75f;

    internal Camera _mainCamera = null!;
    internal Canvas _mainCanvas = null!;
    internal HitTheWaterBalloonInput _inputController = null!;
    internal HitTheWaterBalloonCharacter _character = null!;
    internal HitTheWaterBalloonBar _bar = null!;
    internal List<HitTheWaterBalloonBalloon> _balloons = new();
    internal List<float> _percentages = new();
    [NonSerialized] private EasyTutorialHandler? _easyTutorialHandler;

    /// <summary>The level has been decided (the jump-hit played out, or a failure).</summary>
    [NonSerialized] public bool GameFinished;

    /// <summary>The first tap has been completed.</summary>
    [NonSerialized] public bool GameStarted;

    /// <summary>The balloon whose bar is current: the balloons hit so far.</summary>
    [NonSerialized] public int Counter;

    [NonSerialized] private bool _waitForInput;

    /// <summary>The next tap is judged.</summary>
    public bool WaitingForInput => _waitForInput;

    public HitTheWaterBalloonBar Bar => _bar;
    public HitTheWaterBalloonCharacter Character => _character;
    public IReadOnlyList<HitTheWaterBalloonBalloon> Balloons => _balloons;

    public override Camera MiniGameCamera => _mainCamera;
    public override Canvas? MiniGameCanvas => _mainCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
        => _easyTutorialHandler = GetComponent<EasyTutorialHandler>();

    protected override void OnJustAfterMiniGameActivated()
    {
        _easyTutorialHandler?.ShowWithCustomCamera(0, _mainCamera, 2f);
        foreach (HitTheWaterBalloonBalloon balloon in _balloons) balloon.Initialize(this);
        _bar.Initialize(this);
        _inputController._hitTheWaterBalloonMiniGameManager = this;
        _character.Initialize(this);
        StartMiniGame();
        _bar.Enable(WindowAfterShrink(0), null);
    }

    // The second chance's subscriptions are the helper's: it listens only while its offer is open.
    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>
    /// The seconds the good window of balloon <paramref name="index"/> stays open after its shrink. A list
    /// shorter than the row gives its last value to the balloons beyond it.
    /// </summary>
    public float WindowAfterShrink(int index)
    {
        if (_percentages.Count == 0) return 0f;
        return _percentages[Math.Min(index, _percentages.Count - 1)];
    }

    /// <summary>A press on the play area: only the level's very first press starts the first shrink.</summary>
    public void OnInput()
    {
        if (GameStarted) return;
        _waitForInput = true;
        _bar.StartScale();
        _easyTutorialHandler?.Finish();
    }

    /// <summary>A click (press and release) on the play area: the first only starts the game, the others are judged.</summary>
    public void OnClick()
    {
        VibrationManager.ReleaseVibration();
        if (!GameStarted)
        {
            GameStarted = true;
            return;
        }
        if (GameFinished || !_waitForInput) return;
        _waitForInput = false;
        if (!_bar.IsIndicatorInGreen())
        {
            Fail();
            return;
        }
        GainScore(HitScore);
        _bar.Disable();
        int k = Counter;
        Counter += 1;
        HitTheWaterBalloonBalloon balloon = _balloons[k];
        if (k < _balloons.Count - 1)
        {
            _character.Hit(balloon.Pop, NextBalloon);
            _character.Walk(null);
            return;
        }
        _character.HitJump(
            () => Tween.DelayedCall(gameObject, JumpHitPopDelay, balloon.Pop),
            () =>
            {
                VibrationManager.Vibrate(HapticTypes.Success);
                GameFinished = true;
                Tween.DelayedCall(gameObject, WinDelay, () => FinishMiniGame(true));
            });
    }

    /// <summary>After a hit: the next balloon's bar comes in and, once in, starts closing.</summary>
    private void NextBalloon()
    {
        VibrationManager.Vibrate(HapticTypes.Success);
        _bar.Enable(WindowAfterShrink(Counter), () =>
        {
            _waitForInput = true;
            _bar.StartScale();
        });
    }

    /// <summary>A tap too early, or none in time: the walker falls and the second chance is offered.</summary>
    public void Fail()
    {
        VibrationManager.ReleaseVibration();
        VibrationManager.Vibrate(HapticTypes.Warning);
        _bar.Disable();
        GameFinished = true;
        _character.Fall(OpenUpRewardedUI);
    }

    /// <summary>The second chance: a rewarded ad watched to the end plays the level again; otherwise it is lost.</summary>
    public void OpenUpRewardedUI() => OfferSecondChance(RewardedPlacement);
}
