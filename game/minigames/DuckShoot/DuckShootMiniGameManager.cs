using Engine;
using GameMechBehaviours.Tutorial;

namespace GameMechBehaviours.MiniGames.DuckShoot;

/// <summary>
/// DuckShoot: rubber ducks swim across a beach stall and the player aims a water-bag cannon by dragging; letting go
/// fires at the crosshair, and a duck under the crosshair draws a shot by itself. A duck is 1 hit and 15, a bonus
/// duck 5 hits and 75; ten hits win half a second later. Nothing is lost: there is no failure and no second chance,
/// and every level of the kind plays the same.
/// </summary>
public sealed class DuckShootMiniGameManager : MiniGameManager
{
    public const int DuckScore = 15, BonusDuckScore = 75, BonusDuckHits = 5;
    public const float FinishDelay = 0.5f;

    private static DuckShootMiniGameManager? _instance;

    public static DuckShootMiniGameManager? Instance => _instance;

    internal Camera _duckShootCamera = null!;
    internal Canvas _miniGameCanvas = null!;
    internal DuckCannonController _player = null!;
    internal DuckSpawner _duckSpawner = null!;
    internal DuckShootUIHandler _uiHandler = null!;
    internal EasyTutorialHandler _tutorialHandler = null!;
    internal int _maxDuckHit = 10;
    [NonSerialized] private int _currentDuckHit;
    [NonSerialized] private int _missedDuck;
    [NonSerialized] private bool _won;
    [NonSerialized] private Action? _onMissed, _onFinishTutorial;
    [NonSerialized] private Action<bool>? _onDown;

    public int CurrentDuckHit => _currentDuckHit;
    public int MissedDuck => _missedDuck;
    public DuckCannonController Cannon => _player;
    public DuckSpawner Spawner => _duckSpawner;
    public DuckShootUIHandler Hud => _uiHandler;

    public override Camera MiniGameCamera => _duckShootCamera;
    public override Canvas? MiniGameCanvas => _miniGameCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    [StaticReset]
    internal static void ResetStatics() => _instance = null;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => InitializeMiniGame();

    protected override void OnJustAfterMiniGameActivated()
    {
        StartMiniGame();
        _tutorialHandler.ShowTutorial(0, 2f);
    }

    protected override void OnJustBeforeMiniGameDeActivated()
    {
        DuckBehaviour.DuckMissed -= _onMissed;
        WaterBagBehaviour.DuckMissed -= _onMissed;
        DuckBehaviour.DuckDown -= _onDown;
        DuckCannonController.FinishTutorial -= _onFinishTutorial;
    }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>Set-up: listens to the ducks, the bags and the cannon, and starts the HUD, the ducks and the cannon.</summary>
    public void InitializeMiniGame()
    {
        DuckBehaviour.DuckMissed += _onMissed ??= DuckMissed;
        WaterBagBehaviour.DuckMissed += _onMissed;
        DuckBehaviour.DuckDown += _onDown ??= DuckDown;
        DuckCannonController.FinishTutorial += _onFinishTutorial ??= FinishTutorial;
        _currentDuckHit = 0;
        _missedDuck = 0;
        _won = false;
        _uiHandler.Initialize(_maxDuckHit);
        _duckSpawner.Initialize();
        _player.Initialize();
    }

    public void DuckMissed() => _missedDuck++;

    public void DuckDown(bool isBonusDuck)
    {
        if (isBonusDuck)
        {
            GainScore(BonusDuckScore);
            _currentDuckHit += BonusDuckHits;
        }
        else
        {
            GainScore(DuckScore);
            _currentDuckHit += 1;
        }
        _uiHandler.ADuckHit(_currentDuckHit);
        EvaluateResult();
    }

    /// <summary>The tenth hit wins: no more ducks, the cannon's cooldown stays, and the level ends half a second later (once).</summary>
    public void EvaluateResult()
    {
        if (_won || _currentDuckHit < _maxDuckHit) return;
        _won = true;
        _duckSpawner.StopSpawning();
        _player.CancelCooldown();
        Tween.DelayedCall(gameObject, FinishDelay, () => FinishMiniGame(true));
    }

    public void FinishTutorial() => _tutorialHandler.Finish();
}
