using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.Tutorial;
using Managers;
using Utilities;

/// <summary>
/// CleanTheMess: a beach littered with junk and sand castles. The player drags a rake across it: junk the rake
/// pushes forward flies off into the sea, a castle shrinks with each stroke and vanishes at the third. Every cleared
/// object pays 10 and shrinks the flat mess surfaces. The level is won when everything is cleared, or 1.5 s after the
/// last clearance once at most five objects are left. There is no failure and no second chance; hits after the end
/// count nothing. The level templates are picked by the level index, wrapping round.
/// </summary>
public sealed class CleanTheMessMiniGameManager : MiniGameManager
{
    public const int ClearScore = 10;
    /// <summary>The end comes this long after the last clearance once at most <see cref="FewLeft"/> objects are left.</summary>
    public const float EndDelay = 1.5f;
    public const int FewLeft = 5;
    /// <summary>The mess surfaces' z scale, from a whole mess down to what is left of it, and the time of each shrink.</summary>
    public const float FullMess = 2500f, LeastMess = 200f, ShrinkSeconds = 0.2f;

    internal List<CleanTheMessLevelData> LevelPrefabs = new();
    [NonSerialized] internal CleanTheMessLevelData? _currentLevel;
    internal Camera _mainCamera = null!;
    internal Canvas _mainCanvas = null!;
    internal CleanTheMessRack _rack = null!;
    internal CleanTheMessSeaCollider _sea = null!;
    internal CleanTheMessInput _inputController = null!;
    [NonSerialized] internal List<GameObject> _flatSurfaces = new();
    [NonSerialized] internal List<TweenWrapper?> _tweens = new();
    [NonSerialized] internal TweenWrapper? _gameEndWrapper;
    [NonSerialized] internal EasyTutorialHandler? _easyTutorialHandler;
    [NonSerialized] public bool GameFinished;
    [NonSerialized] public int Counter;

    public CleanTheMessLevelData? CurrentLevel => _currentLevel;
    public CleanTheMessRack Rack => _rack;

    public override Camera MiniGameCamera => _mainCamera;
    public override Canvas? MiniGameCanvas => _mainCanvas;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        _easyTutorialHandler = GetComponent<EasyTutorialHandler>();
        _currentLevel = LevelLayouts.Instantiate(LevelPrefabs, minigameLevelIndex, transform, name);
        if (_currentLevel != null && _currentLevel.Problem() is { } problem)
        {
            Debug.LogError($"{name}: the level {_currentLevel.name} {problem}; the level cannot be played");
            Destroy(_currentLevel.gameObject);
            _currentLevel = null;
        }
        if (_currentLevel == null) return;
        _flatSurfaces = _currentLevel.Planes;
        foreach (GameObject _ in _flatSurfaces) _tweens.Add(null);
    }

    protected override void OnJustAfterMiniGameActivated()
    {
        if (_currentLevel == null)
        {
            // Content that cannot be played (logged as the level loaded): the level ends at once, so the game goes on.
            StartMiniGame();
            FinishMiniGame(false);
            return;
        }
        _easyTutorialHandler?.ShowWithCustomCamera(0, _mainCamera, 2f);
        foreach (CleanTheMessObjectCollider o in _currentLevel.CollectableObjects) o.Initialize(this);
        _sea.Initialize(this);
        _rack.Initialize(this);
        _inputController.Initialize(this);
        StartMiniGame();
    }

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>An object was cleared: it pays, the mess shrinks, and the end comes at once or 1.5 s after the last clearance.</summary>
    public void ObjectHitSea()
    {
        if (GameFinished || _currentLevel == null) return;
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        Counter++;
        GainScore(ClearScore);
        int n = _currentLevel.CollectableObjects.Count;
        float z = Math.Clamp((n - Counter) * FullMess / n, LeastMess, FullMess);
        for (int i = 0; i < _flatSurfaces.Count; i++)
        {
            _tweens[i]?.CancelIfAny();
            _tweens[i] = Tween.ScaleZ(_flatSurfaces[i], z, ShrinkSeconds).GetWrapped(_flatSurfaces[i]);
        }
        if (Counter >= n)
        {
            _gameEndWrapper?.CancelIfAny();
            GameFinished = true;
            FinishMiniGame(true);
        }
        else if (Counter >= n - FewLeft)
        {
            _gameEndWrapper?.CancelIfAny();
            _gameEndWrapper = Tween.DelayedCall(gameObject, EndDelay, EndNow).GetWrapped(gameObject);
        }
    }

    private void EndNow()
    {
        if (GameFinished) return;
        GameFinished = true;
        FinishMiniGame(true);
    }

    /// <summary>An object at <paramref name="pos"/> lies ahead of the rake (further along z) while the rake goes forward: junk is cleared only so.</summary>
    public bool RackIsHittingFromBelow(Vector3 pos) => pos.Z > _rack.transform.position.Z && _rack.GoingForward;

    public void FinishTutorial() => _easyTutorialHandler?.Finish();
}
