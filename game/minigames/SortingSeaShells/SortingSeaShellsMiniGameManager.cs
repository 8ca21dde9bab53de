using Engine;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.Tutorial;
using Managers;
using Utilities;

/// <summary>The kinds of shell; <see cref="Turquois"/> is shown by the objects named yellow.</summary>
public enum ShellTypes { Green = 0, Pink = 1, Blue = 2, Purple = 3, Turquois = 4 }

/// <summary>Where a dragged shell would go: back to its start, or one of the three stacks.</summary>
public enum StackLocation { Default = 0, Left = 1, Right = 2, Mid = 3 }

/// <summary>
/// SortingSeaShells: three stacks stand side by side, each showing the kind of shell it collects, and shells arrive
/// in a pile. One shell at a time can be dragged; let go, it flies into the stack nearest to it (20 for the right
/// kind, -20 for a wrong one) or, let go nearest to where it started, slides back. The level is won 0.8 s after its
/// last shell is sorted; there is no failure and no second chance.
/// </summary>
public sealed class SortingSeaShellsMiniGameManager : MiniGameManager
{
    /// <summary>One level variant: the kinds the left, middle and right stack collect and how many shells to sort.</summary>
    [Serializable]
    public sealed class SortingMoneyLevel
    {
        public ShellTypes firstPrice;
        public ShellTypes secondPrice;
        public ShellTypes thirdPrice;
        public int moneySize;
    }

    public const string MoneyEntranceCompletedEvent = "MoneyEntranceCompleted";
    public const string LevelCompletedTrigger = "LevelCompleted";
    public const int ShellScore = 20;
    public const float FinishDelay = 0.8f;
    public const float TutorialDelay = 2f;

    /// <summary>
    /// How long the shells' entrance may take to report its end: without that report no shell would ever be enabled
    /// (the restart is hidden), so after this long the first shell comes anyway.
    /// </summary>
    public const float EntranceTimeout = 4f;

    private static SortingSeaShellsMiniGameManager? _instance;

    internal Camera _sortingSeaShellsCamera = null!;
    internal Canvas? _miniGameCanvas;
    internal EasyTutorialHandler _tutorial = null!;
    internal List<SortableMoneyBehaviour> _shellBehaviours = new();
    internal AnimEventTriggerDetector _moneyEnteranceAnimEventTriggerDetector = null!;
    internal SortingAreasBehaviour _leftStack = null!;
    internal SortingAreasBehaviour _midStack = null!;
    internal SortingAreasBehaviour _rightStack = null!;
    internal Animator _stacksContainerAnimator = null!;
    internal List<SortingMoneyLevel> _sortingMoneyLevelsList = new();
    [NonSerialized] private SortingMoneyLevel? _currentLevel;
    [NonSerialized] private int _currentLevelMoneyCount;
    [NonSerialized] private int _currentSessionLeftMoney;
    [NonSerialized] private bool _firstInputTaken;
    [NonSerialized] private bool _entranceCompleted;
    [NonSerialized] private readonly List<ShellTypes> _levelKinds = new(3);
    [NonSerialized] private Action? _onCorrect, _onWrong, _onFirstInput;
    [NonSerialized] private Action<StackLocation>? _onRaise;
    [NonSerialized] private Action<string>? _onEntrance;

    public static SortingMoneyStackBehaviour LeftStack => _instance!._leftStack.Stack;
    public static SortingMoneyStackBehaviour MidStack => _instance!._midStack.Stack;
    public static SortingMoneyStackBehaviour RightStack => _instance!._rightStack.Stack;

    /// <summary>The camera that turns pointer positions into world points.</summary>
    internal static Camera PointerCamera => _instance!._sortingSeaShellsCamera;

    public SortingMoneyLevel? CurrentLevel => _currentLevel;
    public int CurrentLevelMoneyCount => _currentLevelMoneyCount;
    public int ShellsLeft => _currentSessionLeftMoney;
    public IReadOnlyList<SortableMoneyBehaviour> Shells => _shellBehaviours;
    public SortingAreasBehaviour LeftArea => _leftStack;
    public SortingAreasBehaviour MidArea => _midStack;
    public SortingAreasBehaviour RightArea => _rightStack;

    /// <summary>The shell the player may drag now (enabled, not yet sorted), or none.</summary>
    public SortableMoneyBehaviour? ActiveShell
    {
        get
        {
            int i = _currentSessionLeftMoney - 1;
            return i >= 0 && i < _shellBehaviours.Count && _shellBehaviours[i].enabled && !_shellBehaviours[i].IsSorted ? _shellBehaviours[i] : null;
        }
    }

    public override Camera MiniGameCamera => _sortingSeaShellsCamera;
    public override Canvas? MiniGameCanvas => _miniGameCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
        if (_onEntrance != null && _moneyEnteranceAnimEventTriggerDetector != null && _moneyEnteranceAnimEventTriggerDetector.IsAlive)
            _moneyEnteranceAnimEventTriggerDetector.AnimEventOccured -= _onEntrance;
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        _instance = this;
        InitializeMiniGame(minigameLevelIndex);
        StartMiniGame();
        _tutorial.ShowTutorial(0, TutorialDelay);
    }

    protected override void OnJustAfterMiniGameActivated() { }

    protected override void OnJustBeforeMiniGameDeActivated()
    {
        SortingMoneyStackBehaviour.MoneyMovedToCorrectStack -= _onCorrect;
        SortingMoneyStackBehaviour.MoneyMovedToWrongStack -= _onWrong;
        SortableMoneyBehaviour.MoneyRaisedAStack -= _onRaise;
        SortableMoneyBehaviour.FirstInput -= _onFirstInput;
    }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>
    /// Sets the level up: its entry (the index modulo the list, never negative), the kinds the three stacks collect,
    /// the shells to sort and their random kinds, and the subscriptions. A level list that is empty, or a number of
    /// shells the pool cannot hold, is a configuration error: it is logged and the level plays what there is (no
    /// shell at all: the level completes as soon as the shells' entrance has ended).
    /// </summary>
    public void InitializeMiniGame(int levelIndex)
    {
        int count = _sortingMoneyLevelsList.Count;
        int moneySize = 0;
        _levelKinds.Clear();
        if (count == 0)
        {
            Debug.LogError("SortingSeaShells has no level to play");
            _currentLevel = null;
        }
        else
        {
            _currentLevel = _sortingMoneyLevelsList[Math.Abs(levelIndex % count)];
            _leftStack.SetStackObject(_currentLevel.firstPrice);
            _midStack.SetStackObject(_currentLevel.secondPrice);
            _rightStack.SetStackObject(_currentLevel.thirdPrice);
            _levelKinds.Add(_currentLevel.firstPrice);
            _levelKinds.Add(_currentLevel.secondPrice);
            _levelKinds.Add(_currentLevel.thirdPrice);
            moneySize = _currentLevel.moneySize;
            if (moneySize > _shellBehaviours.Count || moneySize < 0)
            {
                Debug.LogError($"SortingSeaShells level {levelIndex % count} asks for {moneySize} shells; the pool holds {_shellBehaviours.Count}");
                moneySize = Math.Clamp(moneySize, 0, _shellBehaviours.Count);
            }
        }

        _currentLevelMoneyCount = moneySize;
        _moneyEnteranceAnimEventTriggerDetector.AnimEventOccured -= _onEntrance ??= OnMoneyEntranceAnimEventOccured;
        _moneyEnteranceAnimEventTriggerDetector.AnimEventOccured += _onEntrance;
        SortingMoneyStackBehaviour.MoneyMovedToCorrectStack -= _onCorrect ??= OnMoneyPlacedToCorrectStack;
        SortingMoneyStackBehaviour.MoneyMovedToCorrectStack += _onCorrect;
        SortingMoneyStackBehaviour.MoneyMovedToWrongStack -= _onWrong ??= OnMoneyPlacedToWrongStack;
        SortingMoneyStackBehaviour.MoneyMovedToWrongStack += _onWrong;
        SortableMoneyBehaviour.MoneyRaisedAStack -= _onRaise ??= RaiseStack;
        SortableMoneyBehaviour.MoneyRaisedAStack += _onRaise;
        SortableMoneyBehaviour.FirstInput -= _onFirstInput ??= FirstInputTaken;
        SortableMoneyBehaviour.FirstInput += _onFirstInput;

        _firstInputTaken = false;
        _entranceCompleted = false;
        _currentSessionLeftMoney = moneySize;
        SetGameMoneySkins();
        Tween.DelayedCall(gameObject, EntranceTimeout, OnEntranceTimedOut);
    }

    /// <summary>Hides every shell, then gives the level's shells a kind each, drawn from the level's three.</summary>
    public void SetGameMoneySkins()
    {
        foreach (SortableMoneyBehaviour shell in _shellBehaviours) shell.SetData(null);
        if (_levelKinds.Count == 0) return;
        for (int i = 0; i < _currentLevelMoneyCount && i < _shellBehaviours.Count; i++)
            _shellBehaviours[i].SetData(_levelKinds.PickRandom());
    }

    /// <summary>Enables the next shell (from the highest index down to 0), or after the last one completes the level.</summary>
    public void UpdateActiveMoneyItem()
    {
        if (_currentSessionLeftMoney > 0)
        {
            _shellBehaviours[_currentSessionLeftMoney - 1].enabled = true;
            return;
        }
        _stacksContainerAnimator.SetTrigger(LevelCompletedTrigger);
        StartCoroutine(CoroutineManager.Instance.RunDelayedCoroutine(FinishDelay, () => FinishMiniGame(true)));
    }

    /// <summary>Default lands all three areas; a stack raises its area and lands the other two.</summary>
    public void RaiseStack(StackLocation location)
    {
        switch (location)
        {
            case StackLocation.Default:
                _leftStack.LandStack();
                _midStack.LandStack();
                _rightStack.LandStack();
                break;
            case StackLocation.Left:
                _leftStack.RaiseStack();
                _midStack.LandStack();
                _rightStack.LandStack();
                break;
            case StackLocation.Mid:
                _midStack.RaiseStack();
                _leftStack.LandStack();
                _rightStack.LandStack();
                break;
            case StackLocation.Right:
                _rightStack.RaiseStack();
                _leftStack.LandStack();
                _midStack.LandStack();
                break;
        }
    }

    public void OnMoneyPlacedToCorrectStack() => OnShellSorted(HapticTypes.Success, ShellScore);

    public void OnMoneyPlacedToWrongStack() => OnShellSorted(HapticTypes.Warning, -ShellScore);

    private void OnShellSorted(HapticTypes haptic, int score)
    {
        VibrationManager.Vibrate(haptic);
        RaiseStack(StackLocation.Default);
        _currentSessionLeftMoney -= 1;
        UpdateActiveMoneyItem();
        GainScore(score);
    }

    public void FirstInputTaken()
    {
        if (_firstInputTaken) return;
        _firstInputTaken = true;
        _tutorial.Finish();
    }

    /// <summary>The shells' entrance has ended: the first shell is enabled (once; a repeated report changes nothing).</summary>
    public void OnMoneyEntranceAnimEventOccured(string eventTag)
    {
        if (eventTag != MoneyEntranceCompletedEvent || _entranceCompleted) return;
        _entranceCompleted = true;
        UpdateActiveMoneyItem();
    }

    private void OnEntranceTimedOut()
    {
        if (_entranceCompleted) return;
        Debug.LogWarning($"the shells' entrance did not report its end within {EntranceTimeout} s; the first shell comes anyway");
        OnMoneyEntranceAnimEventOccured(MoneyEntranceCompletedEvent);
    }
}
