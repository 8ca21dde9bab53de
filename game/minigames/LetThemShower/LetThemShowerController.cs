using System.Collections;
using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower;

/// <summary>
/// Plays a LetThemShower level: lays out its copy of the level's layout, puts the camera at its start and books
/// the drops the collect area reports. The first arrival shows the shower's spray and, 0.3 s later, starts the
/// shower scene; each arrival starts the finish countdown anew, and the level is won
/// <see cref="controlFinishConditionAfterBallDrop"/> seconds after the last one. The triggers reach it through
/// <see cref="Instance"/>.
/// </summary>
public sealed class LetThemShowerController : MonoBehaviour
{
    public static LetThemShowerController? Instance { get; private set; }

    public const int DropScore = 20, WinScore = 100;
    /// <summary>From the first arrival to the shower scene's trigger; from the win's start to its +100; from there to the end.</summary>
    public const float FinishAnimDelay = 0.3f, WinScoreDelay = 0.5f, WinFinishDelay = 2f;

    internal Canvas? miniGameCanvas;
    internal Level[] levels = [];
    [NonSerialized] internal Level? currentLevel;
    internal float controlFinishConditionAfterBallDrop = 5f;
    [NonSerialized] internal bool _finished;
    [NonSerialized] internal bool _finishAnimStarted;

    // Set by the template builder: the manager and the camera on the same object, the finger that digs.
    internal LetThemShowerMiniGameManager _manager = null!;
    internal CameraController _camera = null!;
    internal RuntimeCircleClipper _digger = null!;
    [NonSerialized] private Coroutine? _countdown;

    public Level? CurrentLevel => currentLevel;
    public CameraController Camera => _camera;
    public RuntimeCircleClipper Digger => _digger;
    /// <summary>The win has begun.</summary>
    public bool IsFinished => _finished;
    public bool FinishAnimStarted => _finishAnimStarted;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Lays out level <paramref name="levelIndex"/> and puts the camera at its start; false, with an error, for an
    /// index that is no level of this game (the levels do not wrap) or a layout without sand.
    /// </summary>
    public bool Init(int levelIndex)
    {
        currentLevel = LevelLayouts.InstantiateExactly(levels, levelIndex, transform, name);
        if (currentLevel == null) return false;
        DestructibleTerrain? sand = currentLevel.GetComponentInChildren<DestructibleTerrain>();
        if (sand == null)
        {
            Debug.LogError($"{name}: level {levelIndex} has no sand to dig; the level cannot be played");
            return false;
        }
        _digger.terrain = sand;
        _camera.Init(currentLevel.CameraStart);
        return true;
    }

    /// <summary>A coloured drop reached the collect area: +20.</summary>
    public void OnObjectCollect()
    {
        RestartFinishCountdown();
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        _manager.GainScore(DropScore);
    }

    /// <summary>A plain drop reached the collect area: −20 (no more than the player has).</summary>
    public void OnObjectCollectFail()
    {
        RestartFinishCountdown();
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        _manager.GainScore(-DropScore);
    }

    private void RestartFinishCountdown()
    {
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = StartCoroutine(FinishCountdown());
    }

    private IEnumerator FinishCountdown()
    {
        if (!_finishAnimStarted)
        {
            _finishAnimStarted = true;
            ParticleSystem? spray = currentLevel!.finishParticle;
            if (spray != null)
            {
                spray.gameObject.SetActive(true);
                spray.Play();
            }
            // The shower scene's own routine: a later arrival restarts the countdown, never this.
            StartCoroutine(StartShowerScene());
            yield return new WaitForSeconds(FinishAnimDelay);
        }
        yield return new WaitForSeconds(controlFinishConditionAfterBallDrop);
        _countdown = null;
        if (_finished) yield break;
        _finished = true;
        StartCoroutine(Win());
    }

    private IEnumerator StartShowerScene()
    {
        yield return new WaitForSeconds(FinishAnimDelay);
        Level level = currentLevel!;
        foreach (Animator animator in level.finishAnimators)
            if (animator != null) animator.SetTrigger(level.finishAnimatorKey);
    }

    private IEnumerator Win()
    {
        yield return new WaitForSeconds(WinScoreDelay);
        VibrationManager.Vibrate(HapticTypes.Success);
        _manager.GainScore(WinScore);
        yield return new WaitForSeconds(WinFinishDelay);
        _manager.FinishMiniGame(true);
    }

    [StaticReset]
    internal static void ResetStatics() => Instance = null;
}
