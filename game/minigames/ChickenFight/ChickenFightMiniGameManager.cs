using Engine;
using GameMechBehaviours.Tutorial;

namespace GameMechBehaviours.MiniGames.ChickenFight;

/// <summary>Whose turn it is: the player defends in <see cref="PlayerTurn"/> and attacks in <see cref="EnemyTurn"/>.</summary>
public enum Gamestate { PlayerTurn = 0, EnemyTurn = 1 }

/// <summary>What a tap means now (<see cref="Combo"/> is never entered).</summary>
public enum MovementState { NormalAttack = 1, Defence = 2, Combo = 3, Fatality = 4 }

/// <summary>The grade of the finishing blow.</summary>
public enum FatalityState { Red = 1, Yellow = 2, Green = 3 }

/// <summary>
/// ChickenFight: a duel in the pool between the player's fighter and an enemy fighter, each riding on someone's
/// shoulders with three hearts. Turns alternate, attack first: a tap while the turn's dial is in its good window
/// lands the attack (the enemy loses a heart) or holds the defence; a tap outside it is blocked or lets the enemy
/// hit (the player loses a heart). With the enemy out of hearts a fatality bar grades the finishing blow and the
/// level is won; with the player out of hearts the fighter falls and the rewarded second chance is offered. It
/// never scores money and ignores the mini-game level index.
/// </summary>
public sealed class ChickenFightMiniGameManager : MiniGameManager
{
    public const string RewardedPlacement = "ChickenFightRewarded";
    public const float DeclineDelay = 0.1f;
    public const float DeathToPopup = 2.25f;
    public const float ToFinishHim = 1f;
    public const float ToNextTurn = 1.5f;

    internal Camera _chickenFightCamera = null!;
    internal Canvas _miniGameCanvas = null!;
    internal EasyTutorialHandler _tutorialHandler = null!;
    internal CharactersAnimationsHandler _characterAnimationsHelper = null!;
    internal GameStatesHandler _gameStatesHandler = null!;
    internal UIHandler _uIHandler = null!;
    internal int _fightersMaxHealth = 3;
    [NonSerialized] private int _enemyCurrentHealth;
    [NonSerialized] private int _playerCurrentHealth;

    public int EnemyHealth => _enemyCurrentHealth;
    public int PlayerHealth => _playerCurrentHealth;
    public UIHandler UI => _uIHandler;
    public GameStatesHandler States => _gameStatesHandler;
    public CharactersAnimationsHandler Fighters => _characterAnimationsHelper;

    public override Camera MiniGameCamera => _chickenFightCamera;
    public override Canvas? MiniGameCanvas => _miniGameCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => InitializeMiniGame();

    /// <summary>Play begins: the attack turn first, the fighters and the input wired, the tutorial hand after 2 s.</summary>
    protected override void OnJustAfterMiniGameActivated()
    {
        StartMiniGame();
        _gameStatesHandler.Initialize(this);
        _uIHandler.InitializeUIHandler(this);
        _characterAnimationsHelper._manager = this;
        _tutorialHandler.ShowTutorial(0, 2f);
    }

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>Both fighters at full health (the second chance subscribes when it is offered).</summary>
    public void InitializeMiniGame()
    {
        _enemyCurrentHealth = _fightersMaxHealth;
        _playerCurrentHealth = _fightersMaxHealth;
    }

    /// <summary>A tap in the dial's window: the attack lands, or the defence holds.</summary>
    public void CorrectTap(MovementState state)
    {
        FinishTutorial();
        if (state == MovementState.Defence) _characterAnimationsHelper.PlayEnemyAttack(true);
        else if (state == MovementState.NormalAttack) _characterAnimationsHelper.PlayPlayerAttack(true);
    }

    /// <summary>A tap outside the dial's window: the attack is blocked, or the enemy's lands.</summary>
    public void FalseTap(MovementState state)
    {
        FinishTutorial();
        if (state == MovementState.Defence) _characterAnimationsHelper.PlayEnemyAttack(false);
        else if (state == MovementState.NormalAttack) _characterAnimationsHelper.PlayPlayerAttack(false);
    }

    /// <summary>The graded finishing blow; a grade outside the three does nothing.</summary>
    public void FatalityTap(FatalityState state)
    {
        if (state is FatalityState.Red or FatalityState.Yellow or FatalityState.Green) _characterAnimationsHelper.PlayFatalityHit(state);
    }

    public void PlayerGetDamaged()
    {
        _playerCurrentHealth -= 1;
        _uIHandler.DropOnePlayerHeart(_playerCurrentHealth);
        EvaluateConditions();
    }

    public void EnemyGetDamaged()
    {
        _enemyCurrentHealth -= 1;
        _uIHandler.DropOneEnemyHeart(_enemyCurrentHealth);
        EvaluateConditions();
    }

    /// <summary>
    /// After an exchange: with the player out of hearts the fighter falls and the second chance opens 2.25 s
    /// later; with the enemy out of hearts the finish-him prompt comes a second later; else the other kind of
    /// turn begins 1.5 s later.
    /// </summary>
    public void EvaluateConditions()
    {
        if (_playerCurrentHealth == 0)
        {
            _characterAnimationsHelper.PlayerDied();
            Tween.DelayedCall(gameObject, DeathToPopup, () => OfferSecondChance(RewardedPlacement, onDeclined: OnNoThanksPressed));
        }
        else if (_enemyCurrentHealth == 0)
        {
            Tween.DelayedCall(gameObject, ToFinishHim, () =>
            {
                _gameStatesHandler.StartFinishHimState();
                _characterAnimationsHelper.SetFatalityScene();
            });
        }
        else
        {
            Tween.DelayedCall(gameObject, ToNextTurn, _gameStatesHandler.SetNewState);
        }
    }

    /// <summary>The second chance declined (or its countdown ran out): the level is lost a tenth of a second later.</summary>
    public void OnNoThanksPressed()
        => StartCoroutine(CoroutineManager.Instance.RunDelayedCoroutine(DeclineDelay, () => FinishMiniGame(false)));

    /// <summary>Ends the level as won (offered for the scene's animation events; the flow above does not need it).</summary>
    public void MiniGameCompleted() => FinishMiniGame(true);

    /// <summary>The other kind of turn (offered for the scene's animation events).</summary>
    public void TurnOver() => _gameStatesHandler.SetNewState();

    public void FinishTutorial() => _tutorialHandler.Finish();
}

/// <summary>The turn switch: attack and defence turns in turn, attack first, and the finish-him state.</summary>
public sealed class GameStatesHandler : MonoBehaviour
{
    [NonSerialized] private Gamestate _state;
    internal UIHandler _uiHandler = null!;
    [NonSerialized] private ChickenFightMiniGameManager? _manager;

    public Gamestate State => _state;

    /// <summary>The first turn is an attack (the enemy's turn to be hit).</summary>
    public void Initialize(ChickenFightMiniGameManager manager)
    {
        _manager = manager;
        _state = Gamestate.EnemyTurn;
        ApplyStateConditions();
    }

    public void ApplyStateConditions()
    {
        if (_state == Gamestate.PlayerTurn) _uiHandler.ShowDefenceCircle();
        else _uiHandler.ShowAttackCircle();
    }

    public void SetNewState()
    {
        _state = _state == Gamestate.PlayerTurn ? Gamestate.EnemyTurn : Gamestate.PlayerTurn;
        ApplyStateConditions();
    }

    public void StartFinishHimState() => _uiHandler.ShowFatality();
}
