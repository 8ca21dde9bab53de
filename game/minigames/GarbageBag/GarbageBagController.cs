using System.Collections;
using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Control;
using GameMechBehaviours.Tutorial;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_GarbageBag;

/// <summary>
/// Plays a GarbageBag level: lays out its rubbish, repeats the tutorial until the first press (which also hides the
/// press relay, so touches reach the scene), books every item the walker collects and wins, once, when the level's
/// item count is reached. Items and the walker reach it through <see cref="Instance"/>.
/// </summary>
public sealed class GarbageBagController : MonoBehaviour
{
    public static GarbageBagController? Instance { get; private set; }

    public const int ItemScore = 50;
    /// <summary>When the tutorial first shows and how often it comes again; the "done" slide and the wait after it.</summary>
    public const float TutorialStart = 1f, TutorialRepeat = 3.5f, DoneSlideSeconds = 0.5f, WinDelay = 0.7f;
    public const float DoneZ = 32f;

    internal Camera miniGameCamera = null!;
    internal Canvas miniGameCanvas = null!;
    internal GameObject[] levels = [];
    [NonSerialized] internal int _collectedItemCounter;
    [NonSerialized] internal Level? currentLevel;
    internal InputContainer inputContainer = null!;
    internal GameObject doneParticle = null!;

    // Set by the template builder: the manager, the finger tracking and the tutorial hand on the same object, the walker.
    internal GarbageBagMiniGameManager _manager = null!;
    internal EasyTutorialHandler _tutorial = null!;
    internal FingerChaseBody _walker = null!;
    [NonSerialized] private Action? _closeTutorial;
    [NonSerialized] private bool _won;
    [NonSerialized] private int _tutorialStep;
    [NonSerialized] private Action? _tutorialNext;

    public bool IsWon => _won;
    public int Collected => _collectedItemCounter;
    public Level? CurrentLevel => currentLevel;
    public FingerChaseBody Walker => _walker;

    /// <summary>The share of the level's item count collected so far.</summary>
    public float CollectingPercent => _collectedItemCounter / (float)currentLevel!.itemCount;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (_closeTutorial != null) inputContainer.PointerDown -= _closeTutorial;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Lays out level <paramref name="levelIndex"/> and starts the tutorial's repeats. False, with an error, for an
    /// index that is no level of this game (the levels do not wrap) or a level that could never be won: its item
    /// count must be at least one (a count of 0 is never "reached") and at most the items it holds.
    /// </summary>
    public bool Init(int levelIndex)
    {
        GameObject? copy = LevelLayouts.InstantiateExactly(levels, levelIndex, transform, name);
        if (copy == null) return false;
        currentLevel = copy.GetComponent<Level>();
        if ((currentLevel == null ? "has no Level" : currentLevel.Problem()) is { } problem)
        {
            Debug.LogError($"{name}: level {levelIndex} {problem}; the level cannot be played");
            Destroy(copy);
            currentLevel = null;
            return false;
        }
        InvokeRepeating(nameof(TutorialPhase), TutorialStart, TutorialRepeat);
        inputContainer.PointerDown += _closeTutorial ??= CloseTutorial;
        return true;
    }

    public void TutorialPhase()
    {
        _tutorialStep = 0;
        TutorialPhaseLate();
    }

    /// <summary>The tutorial's showing, one step a call: wait 0.1 s, phase 0, 1.1 s, hide, 0.1 s, phase 1, 1.1 s, hide.
    /// It runs on delayed calls (pooled) rather than a routine, so a repeat allocates nothing while the player waits.</summary>
    private void TutorialPhaseLate()
    {
        switch (_tutorialStep++)
        {
            case 0: break;
            case 1: _tutorial.ShowTutorial(0, 0f); break;
            case 2: TutorialManager.HideHand(); break;
            case 3: _tutorial.ShowTutorial(1, 0f); break;
            default: TutorialManager.HideHand(); return;
        }
        // 0.1 s before a phase shows, 1.1 s while it shows.
        Tween.DelayedCall(gameObject, _tutorialStep % 2 == 1 ? 0.1f : 1.1f, _tutorialNext ??= TutorialPhaseLate);
    }

    /// <summary>The first press anywhere: no more tutorial repeats (one showing plays out), and the relay goes so touches reach the scene.</summary>
    public void CloseTutorial()
    {
        CancelInvoke(nameof(TutorialPhase));
        if (_closeTutorial != null) inputContainer.PointerDown -= _closeTutorial;
        inputContainer.gameObject.SetActive(false);
    }

    /// <summary>An item went into the bag: it pays, and reaching the level's item count wins (once; items after it still pay).</summary>
    public void OnCollect()
    {
        VibrationManager.Vibrate(HapticTypes.Success);
        _manager.GainScore(ItemScore);
        _collectedItemCounter++;
        if (_collectedItemCounter >= currentLevel!.itemCount && !_won)
        {
            _won = true;
            StartCoroutine(Win());
        }
    }

    private IEnumerator Win()
    {
        doneParticle.SetActive(true);
        Tween.MoveZ(doneParticle, DoneZ, DoneSlideSeconds);
        yield return new WaitForSeconds(WinDelay);
        _manager.FinishMiniGame(true);
    }

    [StaticReset]
    internal static void ResetStatics() => Instance = null;
}
