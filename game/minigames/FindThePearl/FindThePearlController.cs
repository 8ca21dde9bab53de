using System.Collections;
using Engine;
using GameMechBehaviours.Tutorial;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_FindThePearl;

/// <summary>
/// The shell game's logic, on the manager's object: the timed opening and shuffle (<see cref="InitLate"/>), the
/// player's pick (<see cref="OnObjectClick"/>), the outcomes and the second chance's pick again in place
/// (<see cref="Retry"/>). Every wait is a routine of this component.
/// </summary>
public sealed class FindThePearlController : MonoBehaviour
{
    /// <summary>Seconds the shuffle state is waited for before the shells become tappable anyway.</summary>
    public const float ShuffleStateWait = 1f;
    public const int WinScore = 50;
    public const int FailScore = -20;

    /// <summary>The one copy alive, set when its object is created; the shells reach it.</summary>
    public static FindThePearlController? Instance { get; private set; }

    internal Camera miniGameCamera = null!;
    internal ObjectToClick[] objectToClicks = Array.Empty<ObjectToClick>();
    [NonSerialized] internal bool _isObjectsInteractable;
    [NonSerialized] internal bool _showTutorial = true;
    internal Animator levelAnimator = null!;
    internal string[] _levelAnimatorKeys = { "0", "1", "2" };
    private readonly int _levelOpening = Animator.StringToHash("Opening");
    private readonly int _objectToClickOpen = Animator.StringToHash("Open");
    private readonly int _objectToClickChoosen = Animator.StringToHash("Choosen");
    private readonly int _objectToClickEmpty = Animator.StringToHash("Empty");
    private readonly int _objectToClickIdle = Animator.StringToHash("Idle");
    internal float _waitFirstInit = 0.3f;
    internal float _waitOpeningAnim = 0.3f;
    internal float _waitObjectsOpeningAnim = 2f;
    internal float _waitShuffleAnim = 0.5f;
    internal float _waitTutorial = 5f;
    internal float _waitAfterInteractFail = 2f;
    internal float _waitAfterInteractWin = 2f;
    [NonSerialized] private EasyTutorialHandler? _tutorial;
    [NonSerialized] private FindThePearlMinigameManager? _manager;
    [NonSerialized] private string _shuffleKey = "";

    /// <summary>A tap on a shell is taken now.</summary>
    public bool IsObjectsInteractable => _isObjectsInteractable;
    public IReadOnlyList<ObjectToClick> Shells => objectToClicks;
    /// <summary>The shuffle trigger the level plays.</summary>
    public string ShuffleKey => _shuffleKey;

    private EasyTutorialHandler? Tutorial => _tutorial ??= GetComponent<EasyTutorialHandler>();
    private FindThePearlMinigameManager Manager => _manager ??= GetComponent<FindThePearlMinigameManager>()!;

    protected override void Awake() => Instance = this;

    [StaticReset]
    internal static void ResetStatics() => Instance = null;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The shuffle trigger of a mini-game level index: the keys wrap round (index 3 plays the first again).</summary>
    public string KeyOf(int levelIndex)
    {
        int n = _levelAnimatorKeys.Length;
        if (n == 0) return "";
        int i = levelIndex % n;
        return _levelAnimatorKeys[i < 0 ? i + n : i];
    }

    /// <summary>The timed opening and shuffle, after which the shells take a tap.</summary>
    public void InitLate(int levelIndex) => StartCoroutine(Showing(levelIndex));

    private IEnumerator Showing(int levelIndex)
    {
        // The opening is the player's one look at the pearl: a loading screen over the game would hide it.
        while (LoadingScreenController.IsShowing) yield return null;
        yield return new WaitForSeconds(_waitFirstInit);
        levelAnimator.SetTrigger(_levelOpening);
        yield return new WaitForSeconds(_waitOpeningAnim);
        foreach (ObjectToClick shell in objectToClicks) shell.Animator.SetTrigger(_objectToClickOpen);
        yield return new WaitForSeconds(_waitObjectsOpeningAnim);

        _shuffleKey = KeyOf(levelIndex);
        if (levelAnimator.HasState(_shuffleKey)) levelAnimator.SetTrigger(_shuffleKey);
        else Debug.LogError($"{name}: the level animation has no shuffle \"{_shuffleKey}\"; the shells are not shuffled");
        yield return new WaitForSeconds(0.2f);
        // The shuffle's state, once it is current, for what is left of it.
        if (levelAnimator.HasState(_shuffleKey))
        {
            float waited = 0f;
            while (!levelAnimator.GetCurrentAnimatorStateInfo(0).IsName(_shuffleKey) && waited < ShuffleStateWait)
            {
                waited += Time.deltaTime;
                yield return null;
            }
            AnimatorStateInfo state = levelAnimator.GetCurrentAnimatorStateInfo(0);
            if (state.IsName(_shuffleKey))
                yield return new WaitForSeconds(state.length * (1f - Mathf.Clamp01(state.normalizedTime)));
        }
        yield return new WaitForSeconds(_waitShuffleAnim);

        _isObjectsInteractable = true;
        if (_showTutorial) Tutorial?.ShowTutorial(0, _waitTutorial);
    }

    /// <summary>The player's pick: taken only while the shells are tappable, once.</summary>
    public void OnObjectClick(ObjectToClick objectClicked)
    {
        if (!_isObjectsInteractable) return;
        _showTutorial = false;
        objectClicked.Animator.SetTrigger(_objectToClickChoosen);
        Tutorial?.Finish();
        _isObjectsInteractable = false;
        if (objectClicked.isTrueChoice) WinLate();
        else FailLate();
    }

    /// <summary>The right shell: the others show they are empty, +50, won 2 s later.</summary>
    public void WinLate()
    {
        foreach (ObjectToClick shell in objectToClicks)
            if (!shell.isTrueChoice) shell.Animator.SetTrigger(_objectToClickEmpty);
        Manager.GainScore(WinScore);
        VibrationManager.Vibrate(HapticTypes.Success);
        StartCoroutine(After(_waitAfterInteractWin, win: true));
    }

    /// <summary>A wrong shell: -20 (no more than the player has), the second chance 2 s later.</summary>
    public void FailLate()
    {
        Manager.GainScore(FailScore);
        VibrationManager.Vibrate(HapticTypes.Failure);
        StartCoroutine(After(_waitAfterInteractFail, win: false));
    }

    private IEnumerator After(float seconds, bool win)
    {
        yield return new WaitForSeconds(seconds);
        if (win) Manager.FinishMiniGame(true);
        else Manager.OfferRetry();
    }

    /// <summary>The second chance: the shells close where they are and take a pick again; the pearl stays where it was.</summary>
    public void Retry()
    {
        foreach (ObjectToClick shell in objectToClicks) shell.Animator.SetTrigger(_objectToClickIdle);
        _isObjectsInteractable = true;
        _showTutorial = true;
        Tutorial?.ShowTutorial(0, _waitTutorial * 0.5f);
    }
}
