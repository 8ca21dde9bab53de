using System.Collections;
using Engine;
using Game.Art;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl.Control;
using GameMechBehaviours.Tutorial;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl;

/// <summary>
/// Plays a SaveTheGirl level: lays out its obstacles, lights the girl's circle and shows the tutorial; when the boy
/// reaches her (+50) steering pauses while she runs to her spot and dances, then she follows him and the finish
/// circle lights up; reaching it together (+100) ends in the pair's pose and wins a second later. Once the level is
/// won nothing steers the boy any more. Circles and the boy reach it through <see cref="Instance"/>.
/// </summary>
public sealed class SaveTheGirlGameController : MonoBehaviour
{
    public static SaveTheGirlGameController? Instance { get; private set; }

    public static readonly int On = Animator.StringToHash("On");
    public static readonly int Off = Animator.StringToHash("Off");
    public static readonly int Run = Animator.StringToHash("Run");
    public static readonly int Dance = Animator.StringToHash("Dance");
    public static readonly int Idle = Animator.StringToHash("Idle");

    public const int TargetScore = 50, FinishScore = 100;
    /// <summary>How long steering pauses at the girl's circle, how long she runs, and how long after the finish the level is won.</summary>
    public const float TargetPause = 1.1f, GirlRunSeconds = 1f, WinDelay = 1f;

    internal Camera miniGameCamera = null!;
    internal Canvas miniGameCanvas = null!;
    internal InputContainer inputContainer = null!;
    internal GameObject[] levels = [];
    [NonSerialized] internal GameObject? _currentLevel;
    internal Rigidbody characterRigidbody = null!;
    internal GameObject characterObject = null!;
    internal Animator targetAnimator = null!;
    internal GameObject targetObject = null!;
    internal Transform targetMovePos = null!;
    internal Animator[] targetCircleAnimator = [];
    internal GameObject finishParticle = null!;
    internal GameObject boy = null!, girl = null!;
    internal Transform boyPos = null!, girlPos = null!;
    internal Transform parentPos = null!;

    // Set by the template builder: the manager on the same object, the finger tracking and the tutorial hand there too.
    internal SaveTheGirlMiniGameManager _manager = null!;
    internal FingerTracker _fingerTracking = null!;
    internal EasyTutorialHandler _tutorial = null!;
    [NonSerialized] private Action? _closeTutorial;
    [NonSerialized] private bool _won;

    public bool IsWon => _won;
    public GameObject? CurrentLevel => _currentLevel;
    public FingerChaseBody Steering => characterObject.GetComponent<FingerChaseBody>()!;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (_closeTutorial != null) inputContainer.PointerDown -= _closeTutorial;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Lays out level <paramref name="levelIndex"/>, lights the girl's circle and starts the tutorial. False, with an
    /// error, for an index that is no level of this game (the levels do not wrap).
    /// </summary>
    public bool Init(int levelIndex)
    {
        _currentLevel = LevelLayouts.InstantiateExactly(levels, levelIndex, transform, name);
        if (_currentLevel == null) return false;
        targetCircleAnimator[0].SetTrigger(On);
        StartCoroutine(TutorialPhaseLate());
        inputContainer.PointerDown += _closeTutorial ??= CloseTutorial;
        return true;
    }

    /// <summary>The first press: a repeating tutorial call would stop here (this game never starts one, so the hand plays out).</summary>
    public void CloseTutorial() => CancelInvoke("TutorialPhase");

    private IEnumerator TutorialPhaseLate()
    {
        yield return new WaitForSeconds(0.1f);
        _tutorial.ShowTutorial(0, 0f);
        yield return new WaitForSeconds(1.1f);
        TutorialManager.HideHand();
        yield return new WaitForSeconds(0.1f);
        _tutorial.ShowTutorial(1, 0f);
        yield return new WaitForSeconds(1.1f);
        TutorialManager.HideHand();
    }

    /// <summary>The boy reached the girl's circle.</summary>
    public void TargetReached() => StartCoroutine(TargetReachedLate());

    /// <summary>The two reached the finish circle.</summary>
    public void Win()
    {
        if (_won) return;
        _won = true;
        StartCoroutine(WinLate());
    }

    /// <summary>The girl is on her spot: she dances.</summary>
    public void GirlPosSet() => targetAnimator.SetTrigger(Dance);

    private IEnumerator TargetReachedLate()
    {
        _fingerTracking.enabled = false;
        characterRigidbody.velocity = Vector3.Zero;
        characterRigidbody.isKinematic = true;

        _manager.GainScore(TargetScore);
        targetAnimator.SetTrigger(Run);
        Vector3 spot = targetMovePos.position, from = targetObject.transform.position;
        var look = new Vector3(spot.X - from.X, 0f, spot.Z - from.Z);
        if (look.LengthSquared() > 1e-6f) targetObject.transform.rotation = Quaternion.LookRotation(look);
        Tween.Move(targetObject, spot, GirlRunSeconds).OnComplete(GirlPosSet);
        targetCircleAnimator[0].SetTrigger(Off);

        yield return new WaitForSeconds(TargetPause);
        targetCircleAnimator[0].SetTrigger(Off);
        targetCircleAnimator[1].SetTrigger(On);
        targetObject.transform.SetParent(characterObject.transform, true);
        // She runs along whenever he does.
        if (targetObject.GetComponentInChildren<MovingFigure>(true) is { } follows) follows.enabled = true;
        if (_won) yield break;
        _fingerTracking.enabled = true;
        characterRigidbody.velocity = Vector3.Zero;
        characterRigidbody.isKinematic = false;
    }

    private IEnumerator WinLate()
    {
        // Nothing steers the boy from here on: he rests in the pair's pose.
        Steering.Stop();
        characterRigidbody.isKinematic = true;
        boy.transform.SetParent(parentPos, true);
        girl.transform.SetParent(parentPos, true);
        boy.transform.SetPositionAndRotation(boyPos.position, boyPos.rotation);
        if (boy.GetComponentInChildren<Animator>() is { } boyAnimator) boyAnimator.SetTrigger(Idle);
        girl.transform.SetPositionAndRotation(girlPos.position, girlPos.rotation);
        finishParticle.SetActive(true);
        _manager.GainScore(FinishScore);
        yield return new WaitForSeconds(WinDelay);
        _manager.FinishMiniGame(true);
    }

    [StaticReset]
    internal static void ResetStatics() => Instance = null;
}
