using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.Tutorial;
using Managers;

/// <summary>
/// BananaRace: a banana boat with a duck and two riders on it runs straight ahead along a water course. The first
/// press starts the race; drags steer it sideways between the obstacles and through the coins (10 each), and
/// hills make the riders jump. An obstacle fails the run (the rewarded second chance reloads the level); the
/// finish line wins it. The mini-game level index picks one of the three courses (modulo three).
/// </summary>
public sealed class BananaRacersMiniGameManager : MiniGameManager
{
    public const string RewardedPlacement = "BananaRewarded";
    public const int CoinScore = 10;
    public const float JumpSeconds = 2f;
    public const float FinishToWin = 0.5f;
    public const float FailToPopup = 1.5f;
    public const float DeclineDelay = 0.1f;
    public const float FailSpeed = 1f;
    public const string CompletedState = "Completed";
    public const string FailState = "Fail";
    public static readonly int JumpTrigger = Animator.StringToHash("Jump");
    public static readonly int FailTrigger = Animator.StringToHash("Fail");

    internal Camera _bananaRaceCamera = null!;
    internal List<GameObject?> _miniGameLevels = new();
    internal Canvas _miniGameCanvas = null!;
    internal EasyTutorialHandler _tutorialHandler = null!;
    internal AnimatorsController _animators = null!;
    internal CameraBehaviour _cameraBehaviour = null!;
    internal BananaPlayerController _player = null!;
    [NonSerialized] private bool _isRunStarted;
    [NonSerialized] private bool _isLevelEnded;
    [NonSerialized] private bool _isPlayerJumping;
    internal float _playerForwardSpeed = 20f;
    internal float _clampBorder = 22f;

    [NonSerialized] private GameObject? _level;
    [NonSerialized] private Action? _onGold, _onFinished, _onFails, _onJump, _endJump, _offer, _win;

    public bool IsRunStarted => _isRunStarted;
    public bool IsLevelEnded => _isLevelEnded;
    public bool IsPlayerJumping => _isPlayerJumping;
    public BananaPlayerController Player => _player;
    public CameraBehaviour CameraRig => _cameraBehaviour;
    public AnimatorsController Animators => _animators;

    /// <summary>The course this level plays (a copy of its layout), or none when the layout is missing.</summary>
    public GameObject? Level => _level;

    public override Camera MiniGameCamera => _bananaRaceCamera;
    public override Canvas? MiniGameCanvas => _miniGameCanvas;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        _level = LevelLayouts.Instantiate(_miniGameLevels, minigameLevelIndex, transform, name);
        if (_level != null) _level.SetActive(true);
        Initialize();
    }

    /// <summary>Play begins; the tutorial hand shows 2 s later. A level without its course ends at once, as failed.</summary>
    protected override void OnJustAfterMiniGameActivated()
    {
        StartMiniGame();
        if (_level == null)
        {
            FinishMiniGame(false);
            return;
        }
        _tutorialHandler.ShowTutorial(0, 2f);
    }

    protected override void OnJustBeforeMiniGameDeActivated()
    {
        MeshesInteractionController.GoldCollected -= _onGold;
        PlayerInteractionController.LevelFinished -= _onFinished;
        PlayerInteractionController.PlayerFails -= _onFails;
        PlayerInteractionController.Jump -= _onJump;
        _player.RemoveInput();
    }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>Subscribes to the course's events, clears the flags and readies the boat, the riders and the camera rig.</summary>
    private void Initialize()
    {
        MeshesInteractionController.GoldCollected += _onGold ??= OnGoldCollected;
        PlayerInteractionController.LevelFinished += _onFinished ??= EndLevel;
        PlayerInteractionController.PlayerFails += _onFails ??= OnPlayerFails;
        PlayerInteractionController.Jump += _onJump ??= OnJump;
        _isRunStarted = false;
        _isLevelEnded = false;
        _isPlayerJumping = false;
        _player.InitializeController(this, _playerForwardSpeed, _clampBorder);
        _animators._manager = this;
        _cameraBehaviour.Initialize(_player);
    }

    /// <summary>The first press: the race is on and the tutorial hand goes.</summary>
    public void StartRace()
    {
        _isRunStarted = true;
        _tutorialHandler.Finish();
    }

    private void OnGoldCollected()
    {
        if (_isLevelEnded) return;
        GainScore(CoinScore);
        VibrationManager.Vibrate(HapticTypes.LightImpact);
    }

    private void OnJump()
    {
        if (_isPlayerJumping) return;
        _isPlayerJumping = true;
        _animators.Jump();
        Tween.DelayedCall(gameObject, JumpSeconds, _endJump ??= () => _isPlayerJumping = false);
    }

    /// <summary>The finish line: the riders cheer, a long buzz, and the level is won half a second later.</summary>
    public void EndLevel()
    {
        if (_isLevelEnded) return;
        _isLevelEnded = true;
        _cameraBehaviour._gameEnds = true;
        _animators.Completed();
        VibrationManager.TriggerVibration(HapticTypes.MediumImpact, 0.6f, 1f, false);
        Tween.DelayedCall(gameObject, FinishToWin, _win ??= () => FinishMiniGame(true));
    }

    /// <summary>An obstacle: the boat all but stops, the riders fall about, and the second chance opens 1.5 s later.</summary>
    private void OnPlayerFails()
    {
        if (_isLevelEnded) return;
        _isLevelEnded = true;
        _cameraBehaviour._gameEnds = true;
        _animators.Fail();
        _player.SetForwardSpeed(FailSpeed);
        VibrationManager.Vibrate(HapticTypes.Warning);
        Tween.DelayedCall(gameObject, FailToPopup, _offer ??= () => OfferSecondChance(RewardedPlacement, onDeclined: OnNoThanks));
    }

    /// <summary>The second chance declined (or its countdown ran out): the level is lost a tenth of a second later.</summary>
    private void OnNoThanks() => StartCoroutine(CoroutineManager.Instance.RunDelayedCoroutine(DeclineDelay, () => FinishMiniGame(false)));
}
