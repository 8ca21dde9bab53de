using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.Tutorial;
using Managers;

namespace GameMechBehaviours.MiniGames.CleanTheBeach;

/// <summary>
/// CleanTheBeach: sand castles stand on a beach and the player fells them with the water-jet cannon
/// (<see cref="CleanBeachPlayerController"/>), holding and dragging to aim. A castle under the jet shakes and its
/// timer bar shrinks; once the jet has touched it for its kill time in all, it crashes and pays 50. When every
/// castle has crashed the level is won 0.1 s later. There is no way to lose; the HUD's restart button stays. The
/// mini-game level index picks the layout (<see cref="LevelPrefabs"/>, modulo their count).
/// </summary>
public sealed class CleanTheBeachMiniGameManager : MiniGameManager, IWaterJetInputRemovedListener
{
    public const int CastleScore = 50;
    public const float WinDelay = 0.1f;

    internal List<CleanBeachLevelData?> LevelPrefabs = new();
    [NonSerialized] internal CleanBeachLevelData? _currentLevel;
    internal Camera _mainCamera = null!;
    internal Canvas? _mainCanvas;
    [NonSerialized] internal EasyTutorialHandler? _easyTutorialHandler;
    [NonSerialized] internal int Counter;

    /// <summary>The layout in play (none when the content could not be played).</summary>
    public CleanBeachLevelData? CurrentLevel => _currentLevel;

    /// <summary>Castles crashed so far.</summary>
    public int CastlesDown => Counter;

    public override Camera MiniGameCamera => _mainCamera;
    public override Canvas? MiniGameCanvas => _mainCanvas;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        _easyTutorialHandler = GetComponent<EasyTutorialHandler>();
        Counter = 0;
        _currentLevel = LevelLayouts.Instantiate(LevelPrefabs, minigameLevelIndex, transform, name);
        if (_currentLevel != null && !_currentLevel.Validate(name))
        {
            Destroy(_currentLevel.gameObject);
            _currentLevel = null;
        }
    }

    protected override void OnJustAfterMiniGameActivated()
    {
        if (_currentLevel == null)
        {
            // Content that cannot be played (logged when the level loaded): the level ends at once, so the game goes on.
            StartMiniGame();
            FinishMiniGame(false);
            return;
        }
        _easyTutorialHandler?.ShowWithCustomCamera(0, _mainCamera, 2f);
        foreach (CastleCollider castle in _currentLevel.CastleColliders) castle.Initialize();
        StartMiniGame();
    }

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>The tutorial hand goes (the cannon's first press).</summary>
    public void FinishTutorial() => _easyTutorialHandler?.Finish();

    /// <summary>A castle crashed: 50, and 0.1 s after the last one the level is won.</summary>
    public void CastleDown()
    {
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        Counter += 1;
        GainScore(CastleScore);
        if (_currentLevel != null && Counter >= _currentLevel.CastleColliders.Count)
            Tween.DelayedCall(gameObject, WinDelay, () => FinishMiniGame(true));
    }

    /// <summary>The finger was lifted: every castle still standing goes back to idle.</summary>
    public void OnInputRemoved()
    {
        if (_currentLevel == null) return;
        foreach (CastleCollider castle in _currentLevel.CastleColliders) castle.OnInputRemoved();
    }
}

/// <summary>The root of a CleanTheBeach layout: its castles.</summary>
public sealed class CleanBeachLevelData : MonoBehaviour
{
    internal List<CastleCollider> CastleColliders = new();

    public IReadOnlyList<CastleCollider> Castles => CastleColliders;

    /// <summary>
    /// Checks the layout as it loads: it must hold castles (none would leave nothing to win), and every kill time
    /// must be at least <see cref="CastleCollider.MinKillTime"/> (0 would divide the timer bar by zero, a negative
    /// one would crash a castle at its first touch): a kill time below it is logged and played as that minimum.
    /// False, with an error, when the layout cannot be played.
    /// </summary>
    public bool Validate(string owner)
    {
        if (CastleColliders.Count == 0)
        {
            Debug.LogError($"{owner}: the layout {name} has no castles; the level has nothing to win");
            return false;
        }
        for (int i = 0; i < CastleColliders.Count; i++)
        {
            CastleCollider? castle = CastleColliders[i];
            if (castle == null || !castle.IsAlive)
            {
                Debug.LogError($"{owner}: castle {i} of the layout {name} is missing; the level cannot be won");
                return false;
            }
            castle.ValidateKillTime(owner);
        }
        return true;
    }
}
