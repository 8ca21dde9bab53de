using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.ChickenFight;

/// <summary>
/// The fighters' animations and what their events do: a landing attack's event (tagged with its trigger's name)
/// hurts the other fighter, a block's event ("Block") only buzzes; the player's attack event during the finishing
/// blow drops the enemy into the pool with the graded fatality and wins the level 2.5 s later.
/// </summary>
public sealed class CharactersAnimationsHandler : MonoBehaviour
{
    public const string Attack1 = "Attack1", Block1 = "Block1", Death = "Death", FatalityReady = "FatalityReady", Stop = "Stop";
    public const string BlockTag = "Block", Damage1 = "Damage1", Damage2 = "Damage2", CameraFinishHim = "FinishHimEnter";
    public const float BlockedToEvaluate = 0.5f, FatalityToWin = 2.5f, FatalitySceneDelay = 1.2f;

    internal Animator _playerAnimator = null!;
    internal Animator _enemyAnimator = null!;
    internal Animator _bottomEnemyAnimator = null!;
    internal Animator _cameraAnimator = null!;
    internal AnimEventTriggerDetector _enemyAnimEventTriggerDetector = null!;
    internal AnimEventTriggerDetector _playerAnimEventTriggerDetector = null!;
    internal List<string> _animsList = new() { "Attack2", "Attack3", "Attack4" };
    [NonSerialized] internal ChickenFightMiniGameManager? _manager;
    [NonSerialized] private bool _eventTriggerEnabled;
    [NonSerialized] private bool _isFatality;
    [NonSerialized] private FatalityState _fatalityState;
    [NonSerialized] private Action<string>? _onEnemyEvent, _onPlayerEvent;
    [NonSerialized] private Action? _evaluate;

    public Animator Player => _playerAnimator;
    public Animator Enemy => _enemyAnimator;
    public Animator BottomEnemy => _bottomEnemyAnimator;
    public Animator CameraAnimator => _cameraAnimator;
    public bool IsFatality => _isFatality;
    public FatalityState Grade => _fatalityState;

    protected override void Start()
    {
        _enemyAnimEventTriggerDetector.AnimEventOccured += _onEnemyEvent ??= EnemyAnimEventOccured;
        _playerAnimEventTriggerDetector.AnimEventOccured += _onPlayerEvent ??= PlayerAnimEventOccured;
    }

    protected override void OnDestroy()
    {
        if (_onEnemyEvent != null && _enemyAnimEventTriggerDetector.IsAlive) _enemyAnimEventTriggerDetector.AnimEventOccured -= _onEnemyEvent;
        if (_onPlayerEvent != null && _playerAnimEventTriggerDetector.IsAlive) _playerAnimEventTriggerDetector.AnimEventOccured -= _onPlayerEvent;
    }

    /// <summary>The player's attack: a landing one (picked at random) or one the enemy blocks.</summary>
    public void PlayPlayerAttack(bool isCorrectTap)
    {
        _eventTriggerEnabled = isCorrectTap;
        if (isCorrectTap)
        {
            _playerAnimator.SetTrigger(_animsList.PickRandom());
            return;
        }
        _playerAnimator.SetTrigger(Attack1);
        _enemyAnimator.SetTrigger(Block1);
        EvaluateSoon();
    }

    /// <summary>The enemy's attack: parried by the player, or landing (picked at random).</summary>
    public void PlayEnemyAttack(bool isCorrectTap)
    {
        _eventTriggerEnabled = !isCorrectTap;
        if (!isCorrectTap)
        {
            _enemyAnimator.SetTrigger(_animsList.PickRandom());
            return;
        }
        _playerAnimator.SetTrigger(Block1);
        _enemyAnimator.SetTrigger(Attack1);
        EvaluateSoon();
    }

    private void EvaluateSoon() => Tween.DelayedCall(gameObject, BlockedToEvaluate, _evaluate ??= () => _manager!.EvaluateConditions());

    /// <summary>The finishing blow: the player's next attack event ends the fight with this grade.</summary>
    public void PlayFatalityHit(FatalityState state)
    {
        _fatalityState = state;
        _eventTriggerEnabled = true;
        _isFatality = true;
        _playerAnimator.SetTrigger(Attack1);
    }

    /// <summary>1.2 s after the finish-him prompt: the enemy reels and the camera closes in.</summary>
    public void SetFatalityScene()
        => Tween.DelayedCall(gameObject, FatalitySceneDelay, () =>
        {
            _enemyAnimator.SetTrigger(FatalityReady);
            _cameraAnimator.SetTrigger(CameraFinishHim);
        });

    public void PlayerDied() => _playerAnimator.SetTrigger(Death);

    /// <summary>The enemy's animation events: its landing attack hurts the player.</summary>
    public void EnemyAnimEventOccured(string eventTag) => OnAttackEvent(eventTag, fromPlayer: false);

    /// <summary>The player's animation events: a landing attack hurts the enemy, the finishing blow ends the fight.</summary>
    public void PlayerAnimEventOccured(string eventTag) => OnAttackEvent(eventTag, fromPlayer: true);

    private void OnAttackEvent(string eventTag, bool fromPlayer)
    {
        if (!_eventTriggerEnabled)
        {
            if (eventTag == BlockTag) VibrationManager.Vibrate(HapticTypes.Warning);
            return;
        }
        if (fromPlayer && _isFatality)
        {
            Tween.DelayedCall(gameObject, FatalityToWin, () => _manager!.FinishMiniGame(true));
            _bottomEnemyAnimator.Play(Stop, 0, 0f);
            VibrationManager.Vibrate(HapticTypes.Success);
            _enemyAnimator.SetTrigger(_fatalityState switch
            {
                FatalityState.Green => "FatalityGreen",
                FatalityState.Yellow => "FatalityYellow",
                _ => "FatalityRed",
            });
            return;
        }
        string? reaction = eventTag switch
        {
            "Attack1" or "Attack2" or "Attack4" => Damage1,
            "Attack3" => Damage2,
            _ => null,
        };
        if (reaction == null) return;
        VibrationManager.Vibrate(HapticTypes.Success);
        if (fromPlayer)
        {
            _enemyAnimator.SetTrigger(reaction);
            _manager!.EnemyGetDamaged();
        }
        else
        {
            _playerAnimator.SetTrigger(reaction);
            _manager!.PlayerGetDamaged();
        }
    }
}
