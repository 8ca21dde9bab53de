using com.movarta.sdk;
using Engine;
using GameMechBehaviours.MiniGames;
using Managers;

/// <summary>
/// The wheel of fortune, hosted like a mini-game: a number of free spins of the normal wheel ("WheelTurnCount",
/// 3 by default), each paying its slice's money; then the normal wheel shrinks away and the mega wheel offers one
/// spin for a rewarded ad, or no thanks. It always ends as a success; the money is the level's, booked at its end.
/// </summary>
public sealed class WheelOfFortuneManager : MiniGameManager
{
    public const string RewardedPlacement = "WheelRewarded";
    public const string SpinMegaEvent = "UI_Button_Rewarded_SpinMega";
    public const string NoVideoText = "No video available!";

    /// <summary>The running wheel (set at activation); the slices pay through it.</summary>
    public static WheelOfFortuneManager? Instance { get; private set; }

    internal Wheel? _softWheel;
    internal Wheel? _rewardedWheel;
    internal Wheel3DButton? _turnButton;
    internal Wheel3DButton? _noThanksButton;
    internal Wheel3DButton? _rewardedButton;
    internal Camera? _camera;

    [NonSerialized] private Wheel? _currentWheel;
    [NonSerialized] private bool _currentIsRewarded;
    [NonSerialized] private bool _animInProgress;
    [NonSerialized] private int _freeSpinCounter;
    [NonSerialized] private int _turns;
    [NonSerialized] private bool _waitingForAd;
    [NonSerialized] private bool _listening;
    [NonSerialized] private bool _ended;
    [NonSerialized] private readonly Action _onTurnButtonClicked, _onNoThanksClicked, _onTurnComplete, _onSoftGrown, _onSoftGone, _onMegaGrown;
    [NonSerialized] private readonly Action<object> _onRewardedResult;

    public WheelOfFortuneManager()
    {
        _onTurnButtonClicked = OnTurnButtonClicked;
        _onNoThanksClicked = OnNoThanksClicked;
        _onTurnComplete = OnTurnComplete;
        _onSoftGrown = OnSoftGrown;
        _onSoftGone = OnSoftGone;
        _onMegaGrown = OnMegaGrown;
        _onRewardedResult = OnRewardedResult;
    }

    public override Camera MiniGameCamera => _camera!;
    public override Canvas? MiniGameCanvas => null;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    public Wheel? SoftWheel => _softWheel;
    public Wheel? RewardedWheel => _rewardedWheel;
    public Wheel? CurrentWheel => _currentWheel;
    public Wheel3DButton? TurnButton => _turnButton;
    public Wheel3DButton? NoThanksButton => _noThanksButton;
    public Wheel3DButton? RewardedButton => _rewardedButton;

    /// <summary>The mega phase has begun.</summary>
    public bool IsMegaPhase => _currentIsRewarded;

    /// <summary>Input is locked (a wheel grows, shrinks or turns, or the mega ad waits for its answer).</summary>
    public bool IsLocked => _animInProgress;

    public int FreeSpinsUsed => _freeSpinCounter;

    /// <summary>The free spins of this visit: "WheelTurnCount" as configured, at least 1.</summary>
    public int FreeSpins => _turns;

    /// <summary>The mega spin's ad was asked for and its answer has not come.</summary>
    public bool IsWaitingForAd => _waitingForAd;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        Instance = this;
        _ended = false;
        _waitingForAd = false;
        if (_turnButton != null) _turnButton.OnTurnClicked += _onTurnButtonClicked;
        if (_rewardedButton != null) _rewardedButton.OnTurnClicked += _onTurnButtonClicked;
        if (_noThanksButton != null) _noThanksButton.OnTurnClicked += _onNoThanksClicked;
        foreach (Wheel? w in (ReadOnlySpan<Wheel?>)[_softWheel, _rewardedWheel])
        {
            if (w == null) continue;
            w.OnTurnClicked += _onTurnButtonClicked;
            w.OnTurnComplete += _onTurnComplete;
            w.HideAtOnce();
        }
        if (!_listening)
        {
            _listening = true;
            MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
        }
    }

    protected override void OnJustAfterMiniGameActivated()
    {
        _noThanksButton?.gameObject.SetActive(false);
        _rewardedButton?.gameObject.SetActive(false);
        _turnButton?.Activate();
        _currentWheel = _softWheel;
        _currentIsRewarded = false;
        _freeSpinCounter = 0;
        _turns = Math.Max(1, GameConfig.WheelTurnChance);
        _animInProgress = true;
        (_softWheel as SoftWheel)?.SetRemainingText(_turns, _turns);
        if (_softWheel != null) _softWheel.Activate(_onSoftGrown);
        else OnSoftGrown();
    }

    private void OnSoftGrown()
    {
        StartMiniGame();
        _animInProgress = false;
    }

    protected override void OnJustBeforeMiniGameDeActivated()
    {
        RemoveButtonSubscriptions();
        if (_turnButton != null) _turnButton.OnTurnClicked -= _onTurnButtonClicked;
        foreach (Wheel? w in (ReadOnlySpan<Wheel?>)[_softWheel, _rewardedWheel])
        {
            if (w == null) continue;
            w.OnTurnClicked -= _onTurnButtonClicked;
            w.OnTurnComplete -= _onTurnComplete;
        }
        StopListening();
        if (Instance == this) Instance = null;
    }

    protected override void OnJustAfterMiniGameDeActivated() { }

    protected override void OnDestroy()
    {
        StopListening();
        if (Instance == this) Instance = null;
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
    }

    private void RemoveButtonSubscriptions()
    {
        if (_rewardedButton != null) _rewardedButton.OnTurnClicked -= _onTurnButtonClicked;
        if (_noThanksButton != null) _noThanksButton.OnTurnClicked -= _onNoThanksClicked;
    }

    // ----- spins -----

    /// <summary>A press on the spin button, the rewarded button or a wheel: a free spin, or in the mega phase the ad for the mega spin.</summary>
    public void OnTurnButtonClicked()
    {
        if (_animInProgress || _ended) return;
        if (_currentIsRewarded)
        {
            RewardedRequest();
            return;
        }
        if (_currentWheel == null) return;
        _animInProgress = true;
        _freeSpinCounter += 1;
        (_softWheel as SoftWheel)?.SetRemainingText(_turns - _freeSpinCounter, _turns);
        _currentWheel.RotateWheel();
    }

    private void OnTurnComplete()
    {
        if (_currentIsRewarded)
        {
            Leave();
            return;
        }
        if (_freeSpinCounter >= _turns)
        {
            _turnButton?.Deactivate();
            if (_softWheel != null) _softWheel.Deactivate(_onSoftGone);
            else OnSoftGone();
            return;
        }
        _animInProgress = false;
    }

    private void OnSoftGone()
    {
        _rewardedButton?.Activate();
        _noThanksButton?.Activate();
        _currentWheel = _rewardedWheel;
        if (_rewardedWheel != null) _rewardedWheel.Activate(_onMegaGrown);
        else OnMegaGrown();
    }

    private void OnMegaGrown()
    {
        _currentIsRewarded = true;
        _animInProgress = false;
    }

    // ----- the mega spin -----

    /// <summary>
    /// The rewarded button (or a press on the mega wheel): asks once for the mega spin's ad; from the request until
    /// its one answer the wheel takes no presses.
    /// </summary>
    private void RewardedRequest()
    {
        if (_waitingForAd) return;
        _waitingForAd = true;
        _animInProgress = true;
        var data = new Dictionary<string, object>(2, StringComparer.Ordinal);
        if (LevelManager.Session is { } s && LevelManager.Instance?.CurrentLevelData != null)
        {
            data["LevelIndex"] = s.CurrentLevelIndex + 1;
            data["LevelTag"] = s.CurrentLevelID.ToString();
        }
        MovartaSDK.SendAnalyticEvent(SpinMegaEvent, data);
        if (!GameSdk.IsRewardedAdReady()) UIManager.Instance?.ShowFeedBackText(NoVideoText);
        MovartaSDK.ShowRewardedAd(RewardedPlacement);
    }

    private void OnRewardedResult(object data)
    {
        if (data is not ValueTuple<string, bool>(var placement, var rewarded) || placement != RewardedPlacement || !_waitingForAd) return;
        _waitingForAd = false;
        RemoveButtonSubscriptions();
        if (!rewarded || _rewardedWheel == null)
        {
            Leave();
            return;
        }
        _animInProgress = true;
        _rewardedWheel.RotateWheel();
    }

    private void OnNoThanksClicked()
    {
        if (_animInProgress || _waitingForAd) return;
        Leave();
    }

    /// <summary>Ends the visit (once), always as a success.</summary>
    private void Leave()
    {
        if (_ended) return;
        _ended = true;
        _animInProgress = true;
        FinishMiniGame(true);
    }

    [StaticReset]
    internal static void ResetStatics() => Instance = null;
}
