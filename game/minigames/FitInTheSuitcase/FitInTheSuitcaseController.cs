using Engine;
using GameMechBehaviours.Tutorial;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_Suitcase;

/// <summary>
/// The suitcase's logic, on the manager's object: sets a level up (every thing in its spot, then the level's
/// row taken out and shown a second later), counts the placements and closes the suitcase after the last, and
/// shakes the camera at a wrong drop, one shake at a time.
/// </summary>
public sealed class FitInTheSuitcaseController : MonoBehaviour
{
    public const string EnterTrigger = "Enter", ExitTrigger = "Exit", AppearTrigger = "Appear", PlaceTrigger = "Place";
    public const float AppearDelay = 1f;
    public const float ExitDelay = 0.1f, FinishDelay = 1f;
    public const float ShakeAngle = 0.4f, ShakeSeconds = 0.3f;

    /// <summary>The things taken out, by mini-game level index (indices into <see cref="objectToFits"/>); the rows wrap round.</summary>
    [field: NoStaticReset("a table nobody writes")]
    public static IReadOnlyList<int[]> RemovedItems { get; } =
    [
        [0, 3, 6, 8, 7],
        [0, 1, 2, 4, 5, 6, 8],
        [0, 1, 2, 3, 4, 5, 6, 7, 8],
    ];

    /// <summary>The one copy alive, set when its object is created; the things reach it.</summary>
    public static FitInTheSuitcaseController? Instance { get; private set; }

    internal Camera miniGameCamera = null!;
    internal ObjectToFit[] objectToFits = Array.Empty<ObjectToFit>();
    [NonSerialized] internal Animator? _suitcaseAnimator;
    internal EasyTutorialHandler? easyTutorialHandler;
    [NonSerialized] internal Quaternion defCameraRot = Quaternion.Identity;
    [NonSerialized] internal int _pointCounter = 1;
    [NonSerialized] internal int _targetPoint;
    [NonSerialized] internal bool _tutorialFinished;
    /// <summary>A camera shake is running (one at a time, whichever thing was dropped).</summary>
    [NonSerialized] internal bool _isCameraShaking;
    [NonSerialized] private FitInTheSuitcaseMiniGameManager? _manager;
    [NonSerialized] private Action? _shakeEnded;
    [NonSerialized] private readonly List<ObjectToFit> _removed = new();

    public IReadOnlyList<ObjectToFit> Items => objectToFits;
    /// <summary>The things the level took out, in the row's order.</summary>
    public IReadOnlyList<ObjectToFit> Removed => _removed;
    public int PointCounter => _pointCounter;
    public int TargetPoint => _targetPoint;
    public bool IsCameraShaking => _isCameraShaking;
    internal FitInTheSuitcaseMiniGameManager Manager => _manager ??= GetComponent<FitInTheSuitcaseMiniGameManager>()!;

    protected override void Awake() => Instance = this;

    [StaticReset]
    internal static void ResetStatics() => Instance = null;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The row of things a mini-game level index takes out.</summary>
    public static int[] RowOf(int levelIndex) => RemovedItems[GameMechBehaviours.Level.LevelLayouts.IndexOf(levelIndex, RemovedItems.Count)];

    /// <summary>
    /// Sets a level up: the suitcase opens, every thing sits in it, the level's row is taken out; the tutorial hand
    /// after 2 s. False when the row takes out nothing that is there (the level could never end).
    /// </summary>
    public bool Init(int levelIndex)
    {
        defCameraRot = miniGameCamera.transform.rotation;
        _suitcaseAnimator = GetComponent<Animator>();
        _suitcaseAnimator?.SetTrigger(EnterTrigger);
        ResetObjects();
        _pointCounter = 1;
        ActivateLevel(levelIndex);
        if (_removed.Count == 0)
        {
            Debug.LogError($"{name}: level {levelIndex} takes out nothing that is there; the level has nothing to win");
            return false;
        }
        easyTutorialHandler?.ShowTutorial(0, 2f);
        return true;
    }

    /// <summary>Every thing to its place in the suitcase.</summary>
    public void ResetObjects()
    {
        foreach (ObjectToFit item in objectToFits)
        {
            item.StopSnap();
            item.transform.position = item.placedLocation.position;
            item.SetPlaced(true);
        }
    }

    /// <summary>Takes out the level's row: each thing hidden, moved to where it lies outside and shown a second later.</summary>
    public void ActivateLevel(int levelIndex)
    {
        _removed.Clear();
        foreach (int i in RowOf(levelIndex))
        {
            if (i < 0 || i >= objectToFits.Length)
            {
                Debug.LogError($"{name}: level {levelIndex} takes out thing {i}, but there are {objectToFits.Length}");
                continue;
            }
            _removed.Add(objectToFits[i]);
        }
        _targetPoint = _removed.Count + 1;
        foreach (ObjectToFit item in _removed)
        {
            item.gameObject.SetActive(false);
            item.transform.position = item.unplacedLocation.position;
            item.SetPlaced(false);
            ActivateLate(item.gameObject);
        }
    }

    /// <summary>Shows a thing a second from now, appearing.</summary>
    public void ActivateLate(GameObject item)
        => Tween.DelayedCall(gameObject, AppearDelay, () =>
        {
            item.SetActive(true);
            item.GetComponent<ObjectToFit>()?._animator.SetTrigger(AppearTrigger);
        });

    /// <summary>Counts a placement; the last starts the win.</summary>
    public void GetScore()
    {
        _pointCounter += 1;
        if (_pointCounter == _targetPoint) WinGameLate();
    }

    /// <summary>The suitcase closes 0.1 s from now and the level is won a second after that.</summary>
    public void WinGameLate()
        => Tween.DelayedCall(gameObject, ExitDelay, () =>
        {
            _suitcaseAnimator?.SetTrigger(ExitTrigger);
            Tween.DelayedCall(gameObject, FinishDelay, () => Manager.FinishMiniGame(true));
        });

    /// <summary>The first press of the level finishes the tutorial hand; later ones do nothing.</summary>
    public void TutorialFinish()
    {
        if (_tutorialFinished) return;
        _tutorialFinished = true;
        easyTutorialHandler?.Finish();
    }

    /// <summary>A wrong drop's shake of the camera (its roll, on the shake curve), unless one is running.</summary>
    public void ShakeCamera()
    {
        if (_isCameraShaking) return;
        _isCameraShaking = true;
        Tween.RotateZ(miniGameCamera.gameObject, ShakeAngle, ShakeSeconds).SetEase(Ease.Shake).OnComplete(_shakeEnded ??= ShakeEnded);
    }

    private void ShakeEnded()
    {
        miniGameCamera.transform.rotation = defCameraRot;
        _isCameraShaking = false;
    }
}
