using Engine;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.Tutorial;
using Managers;

/// <summary>The colours of the rings; <see cref="None"/> is no ring.</summary>
public enum RingColors { None = 0, Pink = 1, Green = 2, Red = 3, Orange = 4, Yellow = 5 }

/// <summary>One level variant: its poles, left to right.</summary>
public sealed class RingStackLevelHandler : MonoBehaviour
{
    internal List<PolesController> levelPoles = new();

    public IReadOnlyList<PolesController> LevelPoles => levelPoles;
}

/// <summary>
/// RingStack: poles stand in a row, each holding a stack of coloured rings. The player presses a pole, drags its top
/// ring over another pole and lets go: the ring drops there when that pole is empty, or not full and topped by the
/// same colour, and otherwise back where it came from. The level is won when every pole holds one colour only and no
/// colour is spread over two poles. There is no score, no failure and no second chance; once won, no ring is lifted
/// again while the win plays out.
/// </summary>
public sealed class RingStackMiniGameManager : MiniGameManager
{
    public const float TutorialDelay = 2f;
    public const float FinishDelay = 1.2f;
    public const float WinHapticSeconds = 0.5f, WinHapticsPerSecond = 1f;

    internal static RingStackMiniGameManager? _instance;

    internal Camera _ringStackCamera = null!;
    internal Canvas? _miniGameCanvas;
    internal EasyTutorialHandler _tutorialHandler = null!;
    internal List<RingStackLevelHandler> _levelsList = new();
    internal RingStackLevelHandler? _currentLevel;

    /// <summary>A ring may be lifted; false while a ring is in the air.</summary>
    [NonSerialized] public bool MoveEnabled;
    [NonSerialized] private bool _polesAllClean;
    [NonSerialized] private bool _isTutorialFinished;
    [NonSerialized] private bool _won;

    public RingStackLevelHandler? CurrentLevel => _currentLevel;

    /// <summary>The last win test found every pole of one colour (its first half).</summary>
    public bool PolesAllClean => _polesAllClean;

    /// <summary>The level is won: the win plays out and no ring is lifted any more.</summary>
    public bool IsWon => _won;

    public override Camera MiniGameCamera => _ringStackCamera;
    public override Canvas? MiniGameCanvas => _miniGameCanvas;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;

    /// <summary>Plays the level at the index (modulo the levels, never negative) and sets its poles up.</summary>
    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        if (_levelsList.Count > 0)
        {
            int n = _levelsList.Count;
            _currentLevel = _levelsList[(minigameLevelIndex % n + n) % n];
        }
        MoveEnabled = true;
        _polesAllClean = false;
        _won = false;
        if (_currentLevel == null) return;
        _currentLevel.gameObject.SetActive(true);
        foreach (PolesController pole in _currentLevel.levelPoles) pole.Initialize();
        PlaceTutorialHand();
        _tutorialHandler.ShowTutorial(0, TutorialDelay);
    }

    /// <summary>Starts; a level that is not there is a configuration error that ends the level as failed at once.</summary>
    protected override void OnJustAfterMiniGameActivated()
    {
        StartMiniGame();
        if (_currentLevel != null) return;
        Debug.LogError("RingStack has no level to play");
        FinishMiniGame(false);
    }

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>The tutorial hand drags the first pole's top ring onto the second pole of the level being played.</summary>
    private void PlaceTutorialHand()
    {
        List<PolesController> poles = _currentLevel!.levelPoles;
        if (_tutorialHandler.TutorialPhases.Count == 0 || poles.Count < 2 || poles[0].TopRing == null || poles[1].possibleTransform == null) return;
        EasyTutorialHandler.HandMovementDataWithTransforms phase = _tutorialHandler.TutorialPhases[0];
        if (phase.FromObject != null) phase.FromObject.position = poles[0].TopRing!.transform.position;
        if (phase.ToObject != null) phase.ToObject.position = poles[1].possibleTransform!.position;
    }

    /// <summary>Hides the tutorial hand, the first time.</summary>
    public void FinishTutorial()
    {
        if (_isTutorialFinished) return;
        _isTutorialFinished = true;
        _tutorialHandler.Finish();
    }

    /// <summary>
    /// The win test, after a ring changed poles: every pole must hold one colour only (an empty pole does) and no
    /// colour may top two poles. Then the win: a short buzz, the poles and rings celebrate, and the level ends 1.2 s
    /// later.
    /// </summary>
    public void EvaluateConditions()
    {
        if (_currentLevel == null || _won) return;
        _polesAllClean = true;
        List<PolesController> poles = _currentLevel.levelPoles;
        foreach (PolesController pole in poles)
        {
            if (pole.IsCleaned) continue;
            MoveEnabled = true;
            _polesAllClean = false;
            return;
        }
        for (int i = 0; i < poles.Count; i++)
        {
            if (poles[i].currentCapacity == 0) continue;
            for (int j = i + 1; j < poles.Count; j++)
            {
                if (poles[j].currentCapacity == 0 || poles[j].topRingColor != poles[i].topRingColor) continue;
                MoveEnabled = true;
                return;
            }
        }
        _won = true;
        VibrationManager.TriggerVibration(HapticTypes.MediumImpact, WinHapticSeconds, WinHapticsPerSecond, false);
        PlayCompleteLevelAnimations();
        Tween.DelayedCall(gameObject, FinishDelay, () => FinishMiniGame(true));
    }

    public void PlayCompleteLevelAnimations()
    {
        foreach (PolesController pole in _currentLevel!.levelPoles)
        {
            pole.PlayCompleteAnimation();
            foreach (RingController ring in pole.Rings) ring.LevelCompletedMovement();
        }
    }
}
