using Engine;
using GameMechBehaviours.Tutorial;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver;

/// <summary>
/// The ride: its speed from the level's entry of <see cref="levelSpeeds"/>, the tutorial cycle every 4 s until the
/// first press starts the ride, and what the rider's sensor meets: an obstacle stops it (a failure haptic, the
/// camera's shake, the rider's fall and the second chance 1.5 s later), a score volume pays 20, the finish line wins.
/// </summary>
public sealed class FlyboardGameController : MonoBehaviour
{
    public const int ScoreAmount = 20;
    public const float TutorialRepeat = 4f, FailToPopup = 1.5f;
    /// <summary>The tutorial cycle: a short wait, a phase, a longer one, the hand gone (twice, phase 0 then 1).</summary>
    public const float PhaseDelay = 0.1f, PhaseShown = 1.1f;
    /// <summary>The shake: a turn of the camera about its right axis (degrees) over one leg, fading out over <see cref="ShakeFade"/>.</summary>
    public const float ShakeDegrees = 2f, ShakeLeg = 0.42f, ShakeFade = 1.6f;
    /// <summary>Where a second chance sets the rider's and the camera's followers on their paths (which run from 1 towards 0).</summary>
    public const double RetryRiderPercent = 0.995, RetryCameraPercent = 0.98;
    /// <summary>The physics layer of the rider's sensor (what the course's decorations react to).</summary>
    public const int RiderLayer = 9;

    internal Camera miniGameCamera = null!;
    internal Canvas miniGameCanvas = null!;
    internal FlyboardMiniGameManager miniGame = null!;
    internal EasyTutorialHandler tutorialHandler = null!;
    internal PlayerCharacter playerCharacter = null!;
    internal int[] levelSpeeds = [];
    internal GameObject finishParticle = null!;

    [NonSerialized] private bool _started, _stopped, _finished;
    [NonSerialized] private TweenHandle _shake, _fade;
    [NonSerialized] private Quaternion _cameraRest;
    [NonSerialized] private Action? _start, _killShake, _offer, _phase0, _phase1, _hideThenPhase1, _hideLast;
    [NonSerialized] private Action<float>? _fadeShake;

    public bool IsStarted => _started;
    /// <summary>An obstacle stopped the ride and no second chance has carried it on yet.</summary>
    public bool IsStopped => _stopped;
    public bool IsShaking => _shake.IsAlive;
    public int Speed => levelSpeeds.Length == 0 ? 0 : levelSpeeds[SpeedIndex(_levelIndex, levelSpeeds.Length)];
    public PlayerCharacter Player => playerCharacter;

    [NonSerialized] private int _levelIndex;

    /// <summary>The entry of <paramref name="count"/> speeds that a level index plays (modulo, never negative).</summary>
    public static int SpeedIndex(int levelIndex, int count) => ((levelIndex % count) + count) % count;

    /// <summary>
    /// The level's speed, the tutorial cycle every 4 s (the first at once), and the first press to start. False (and
    /// an error) when there is no speed above 0 to ride at: a rider who never moves would leave the player stuck.
    /// </summary>
    public bool Init(int levelIndex)
    {
        _levelIndex = levelIndex;
        if (!(Speed > 0))
        {
            Debug.LogError($"{miniGame.name}: the ride has no speed for level {levelIndex}; the level cannot be played");
            return false;
        }
        playerCharacter.characterMoveSpeed = Speed;
        _cameraRest = miniGameCamera.transform.localRotation;
        InvokeRepeating(nameof(TutorialCycle), 0f, TutorialRepeat);
        InputContainer.OnClickInput -= _start ??= StartTheGame;
        InputContainer.OnClickInput += _start;
        return true;
    }

    /// <summary>One round of the tutorial: phase 0, then phase 1, each shown for 1.1 s after a tenth of a second.</summary>
    private void TutorialCycle()
    {
        Tween.DelayedCall(gameObject, PhaseDelay, _phase0 ??= () =>
        {
            tutorialHandler.ShowTutorial(0, 0f);
            Tween.DelayedCall(gameObject, PhaseShown, _hideThenPhase1 ??= () =>
            {
                tutorialHandler.Finish();
                Tween.DelayedCall(gameObject, PhaseDelay, _phase1 ??= () =>
                {
                    tutorialHandler.ShowTutorial(1, 0f);
                    Tween.DelayedCall(gameObject, PhaseShown, _hideLast ??= tutorialHandler.Finish);
                });
            });
        });
    }

    /// <summary>The first press: the tutorial stops repeating (a round already running plays out) and the ride begins.</summary>
    public void StartTheGame()
    {
        if (_started) return;
        _started = true;
        CancelInvoke(nameof(TutorialCycle));
        InputContainer.OnClickInput -= _start;
        playerCharacter.Move();
    }

    public void OnObstacle()
    {
        // Two obstacles met in one step stop the ride once.
        if (_stopped || _finished) return;
        _stopped = true;
        VibrationManager.Vibrate(HapticTypes.Failure);
        Shake();
        playerCharacter.Stop();
        playerCharacter.characterAnimator.SetTrigger(PlayerCharacter.Fail);
        Tween.DelayedCall(gameObject, FailToPopup, _offer ??= miniGame.OfferRetry);
    }

    public void OnScore()
    {
        VibrationManager.Vibrate(HapticTypes.Success);
        miniGame.GainScore(ScoreAmount);
    }

    public void OnFinishLine()
    {
        if (_finished) return;
        _finished = true;
        playerCharacter.Stop();
        miniGame.FinishMiniGame(true);
    }

    public void OnFinishParticle() => finishParticle.SetActive(true);

    /// <summary>
    /// The camera's shake: a back-and-forth turn about its right axis, repeated, whose size fades from 2 degrees to
    /// none over 1.6 s; at the fade's end the repetition stops and the camera is back as it was.
    /// </summary>
    private void Shake()
    {
        KillShake();
        GameObject cam = miniGameCamera.gameObject;
        _shake = Tween.RotateAroundLocal(cam, Vector3.UnitX, ShakeDegrees, ShakeLeg).SetEase(Ease.Shake).SetLoops(-1);
        _fade = Tween.Value(cam, ShakeDegrees, 0f, ShakeFade, _fadeShake ??= v => _shake.SetTo(v)).SetEase(Ease.OutQuad)
            .OnComplete(_killShake ??= KillShake);
    }

    private void KillShake() => KillShake(restore: true);

    /// <summary>Stops the shake and its fade; with <paramref name="restore"/>, the camera turns back to where it was if it shook.</summary>
    private void KillShake(bool restore)
    {
        bool shaking = _shake.IsAlive || _fade.IsAlive;
        _shake.Cancel();
        _fade.Cancel();
        _shake = _fade = default;
        if (shaking && restore) miniGameCamera.transform.localRotation = _cameraRest;
    }

    /// <summary>The second chance watched: the shake stops, both followers go back near the path's start and the ride goes on (the drag offset kept).</summary>
    public void Retry()
    {
        KillShake();
        _stopped = false;
        playerCharacter.splineFollower.SetPercent(RetryRiderPercent);
        playerCharacter.cameraSplineFollower.SetPercent(RetryCameraPercent);
        playerCharacter.Move();
    }

    /// <summary>The copy is going away: no press, drag, tutorial round or shake of it goes on.</summary>
    public void Release()
    {
        if (_start != null) InputContainer.OnClickInput -= _start;
        CancelInvoke(nameof(TutorialCycle));
        playerCharacter.Stop();
        KillShake();
    }

    protected override void OnDestroy() => KillShake(restore: false);
}
