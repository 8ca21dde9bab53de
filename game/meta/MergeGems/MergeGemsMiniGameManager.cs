using System.Collections;
using System.Globalization;
using com.movarta.sdk;
using Engine;
using GameMechBehaviours.MiniGames;
using Managers;
using Utilities;

namespace GameMechBehaviours.MetaMiniGames.MergeGems;

/// <summary>
/// The merge board, hosted like a mini-game: a persistent 10 x 10 board seen from above on which the player
/// drags gems onto empty cells, and three equal gems that touch become one of the next tier. Each move costs
/// one of the visit's budget (4, 6, 8, then 10 moves); when it is spent a popup offers four more for a rewarded
/// ad. Money buys the money parcel, a rewarded ad the rewarded parcel, a button three more gems; the skip button
/// leaves. The visit always ends as a success; its purchases are booked at once.
/// </summary>
public sealed class MergeGemsMiniGameManager : MiniGameManager
{
    public const string MoreMovesPlacement = "MergeGemsMoreMoves";
    public const string MoreObjectsPlacement = "MergeGemsMoreObjects";
    public const string MoreMovesEvent = "UI_Button_Rewarded_MoreMoves";
    public const string MoreObjectsEvent = "UI_Button_Rewarded_Merge_MoreObjects";
    public const string SkipEvent = "UI_Button_Merge_Skip";
    public const string MoreItemsCaption = "MORE\nITEMS";
    public const string NoMoreItemsCaption = "NO MORE\nITEMS";
    public const int MovesPerAd = 4, MovesAddedPerVisit = 2, MostMoves = 10;

    internal Camera? _camera;
    internal Canvas? _canvas;
    internal Text? _moveCountText;
    internal Text? _noMoreObjectsText;
    internal GameObject? _noMoreMovesPopup;
    internal Button? _moreObjectButton;
    internal Button? _skipButton;
    internal MergeGemsGrid? MergeGemsGrid;

    [NonSerialized] private MergebleGemsDataManager? _mergebleGemsDataManager;
    [NonSerialized] public MergebleObject? SelectedMergebleObject;
    [NonSerialized] public MergeGemGridTile? SelectedTile;
    [NonSerialized] public int MoveCount;
    [NonSerialized] private int _chains;
    [NonSerialized] private bool _ended;
    [NonSerialized] private bool _waitingForMoreObjects;
    [NonSerialized] private bool _listening;
    [NonSerialized] private readonly Action<object> _onRewardedResult;
    [NonSerialized] private readonly Action _onMoreObjects, _onSkip, _onMoreMovesAccepted, _onMoreMoves, _onLeave;

    public MergeGemsMiniGameManager()
    {
        _onRewardedResult = OnRewardedResult;
        _onMoreObjects = OnMoreObjectsClicked;
        _onSkip = OnSkipClicked;
        _onMoreMovesAccepted = OnMoreMovesAccepted;
        _onMoreMoves = OnMoreMovesRewarded;
        _onLeave = Leave;
    }

    public override Camera MiniGameCamera => _camera!;
    public override Canvas? MiniGameCanvas => _canvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    public MergebleGemsDataManager? DataManager => _mergebleGemsDataManager;
    public Text? MoveCountText => _moveCountText;
    public Button? MoreObjectButton => _moreObjectButton;
    public Button? SkipButton => _skipButton;
    public Text? NoMoreObjectsText => _noMoreObjectsText;

    /// <summary>The visit has not ended: the board still takes the player's presses.</summary>
    public bool TakesInput => !_ended && !IsFinished;

    /// <summary>A gem may be picked up: nothing else is on its way, merging or bought, and a move is left.</summary>
    public bool CanPickUp => TakesInput && SelectedMergebleObject == null && _chains == 0 && MoveCount > 0;

    /// <summary>A merge chain (a move, a purchase's check and the merges that follow) is playing out.</summary>
    public bool IsBusy => _chains > 0;

    /// <summary>The more-gems ad was asked for and its answer has not come.</summary>
    public bool IsWaitingForMoreObjects => _waitingForMoreObjects;

    /// <summary>What a purchase can take: the player's money as the HUD shows it, and no more than is stored.</summary>
    public int SpendableMoney
    {
        get
        {
            int stored = GameDataManager.Score;
            return LevelManager.Session is { } s && LevelManager.Instance?.CurrentLevelData != null ? Math.Min(s.Score, stored) : stored;
        }
    }

    /// <summary>The 1-based level number, when a level is running.</summary>
    public static int? LevelNumber => LevelManager.Session is { } s && LevelManager.Instance?.CurrentLevelData != null ? s.CurrentLevelIndex + 1 : null;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        _ended = false;
        _chains = 0;
        _waitingForMoreObjects = false;
        SelectedMergebleObject = null;
        SelectedTile = null;
        if (MergebleGemsDataManager.LastMoveCount <= MostMoves - MovesAddedPerVisit) MergebleGemsDataManager.LastMoveCount += MovesAddedPerVisit;
        MoveCount = MergebleGemsDataManager.LastMoveCount;
        ShowMoveCount();
        if (!_listening)
        {
            _listening = true;
            MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
        }
        _moreObjectButton?.onClick.AddListener(_onMoreObjects);
        _skipButton?.onClick.AddListener(_onSkip);
    }

    /// <summary>
    /// The board is set up once the copy is active (its cells' animators play only then), then the visit starts.
    /// </summary>
    protected override void OnJustAfterMiniGameActivated()
    {
        _mergebleGemsDataManager = GetComponent<MergebleGemsDataManager>();
        if (_mergebleGemsDataManager != null && MergeGemsGrid != null)
            MergeGemsGrid.Initialize(this, _mergebleGemsDataManager, _mergebleGemsDataManager.GetDictionary());
        RefreshMoreObjectsButton();
        StartMiniGame();
    }

    protected override void OnJustBeforeMiniGameDeActivated()
    {
        if (_listening)
        {
            _listening = false;
            MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
        }
        _moreObjectButton?.onClick.RemoveListener(_onMoreObjects);
        _skipButton?.onClick.RemoveListener(_onSkip);
        if (MergeGemsGrid != null)
            for (int x = 0; x < MergeGemsGrid.Size; x++)
                for (int y = 0; y < MergeGemsGrid.Size; y++)
                    MergeGemsGrid.Tile(x, y).StopListening();
    }

    protected override void OnJustAfterMiniGameDeActivated() { }

    protected override void OnDestroy()
    {
        if (_listening) MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onRewardedResult);
        _listening = false;
    }

    // ----- moves -----

    private void ShowMoveCount()
    {
        if (_moveCountText != null)
            _moveCountText.text = "MOVE\n" + MoveCount.ToString(CultureInfo.InvariantCulture) + "/" + MergebleGemsDataManager.LastMoveCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A move was made: one less, the zoom follows, the more-gems button too.</summary>
    public void UseMove()
    {
        MoveCount -= 1;
        ShowMoveCount();
        MergeGemsGrid?.SetCameraPosition();
        RefreshMoreObjectsButton();
    }

    /// <summary>A merge chain begins (a move, or a purchase's check); <see cref="AfterMerge"/> ends it.</summary>
    public void BeginChain() => _chains++;

    /// <summary>
    /// The end of a move's (or purchase's) merges: no gem is selected; with no moves left the popup offers more
    /// for a rewarded ad.
    /// </summary>
    public void AfterMerge()
    {
        SelectedMergebleObject = null;
        if (_chains > 0) _chains--;
        if (MoveCount <= 0 && _chains == 0 && TakesInput && !IsOfferingSecondChance)
            OfferSecondChance(MoreMovesPlacement, _onMoreMoves, _onLeave, _noMoreMovesPopup, onAccept: _onMoreMovesAccepted);
        RefreshMoreObjectsButton();
    }

    private void OnMoreMovesAccepted()
        => MovartaSDK.SendAnalyticEvent(MoreMovesEvent, MoveParameters());

    /// <summary>Four more moves for this visit (the stored budget stays).</summary>
    private void OnMoreMovesRewarded()
    {
        MoveCount += MovesPerAd;
        ShowMoveCount();
        RefreshMoreObjectsButton();
    }

    private Dictionary<string, object> MoveParameters()
    {
        var data = new Dictionary<string, object>(3, StringComparer.Ordinal);
        if (LevelNumber is int level) data["LevelIndex"] = level;
        data["TotalMoves"] = MergebleGemsDataManager.LastMoveCount;
        data["MovesLeft"] = MoveCount.ToString(CultureInfo.InvariantCulture);
        return data;
    }

    // ----- buttons and ads -----

    /// <summary>The more-gems button: on while gems can be placed and its ad is not waiting for its answer.</summary>
    public void RefreshMoreObjectsButton()
    {
        bool can = MergeGemsGrid != null && MergeGemsGrid.CanCreateMoreObjects();
        if (_noMoreObjectsText != null) _noMoreObjectsText.text = can ? MoreItemsCaption : NoMoreItemsCaption;
        if (_moreObjectButton != null) _moreObjectButton.interactable = can && !_waitingForMoreObjects && TakesInput;
    }

    private void OnMoreObjectsClicked()
    {
        if (!TakesInput || _waitingForMoreObjects || MergeGemsGrid == null || !MergeGemsGrid.CanCreateMoreObjects()) return;
        var data = new Dictionary<string, object>(1, StringComparer.Ordinal);
        if (LevelNumber is int level) data["LevelIndex"] = level;
        MovartaSDK.SendAnalyticEvent(MoreObjectsEvent, data);
        _waitingForMoreObjects = true;
        RefreshMoreObjectsButton();
        MovartaSDK.ShowRewardedAd(MoreObjectsPlacement);
    }

    private void OnSkipClicked()
    {
        if (!TakesInput) return;
        MovartaSDK.SendAnalyticEvent(SkipEvent, MoveParameters());
        Leave();
    }

    /// <summary>The answer to the more-gems ad: three gems, or (not rewarded) the visit ends.</summary>
    private void OnRewardedResult(object data)
    {
        if (data is not ValueTuple<string, bool>(var placement, var rewarded) || placement != MoreObjectsPlacement || !_waitingForMoreObjects) return;
        _waitingForMoreObjects = false;
        if (!rewarded)
        {
            Leave();
            return;
        }
        if (TakesInput) MergeGemsGrid?.GenerateRandomObjects();
        RefreshMoreObjectsButton();
    }

    /// <summary>Ends the visit (once), always as a success.</summary>
    private void Leave()
    {
        if (_ended) return;
        _ended = true;
        RefreshMoreObjectsButton();
        if (_skipButton != null) _skipButton.interactable = false;
        FinishMiniGame(true);
    }

    // ----- the animation wait, with this manager as the host -----

    public Coroutine? PlayAnimationNamed(string animationName, Animator stateMachine, float animationPercentage, Action? onPercentageReached, float animationSpeed = 1f)
        => AnimationWait.PlayAnimationNamed(this, animationName, stateMachine, animationPercentage, onPercentageReached, animationSpeed);

    public IEnumerator WaitUntilPercentageReached(string name, Animator stateMachine, float percentage, Action? action)
        => AnimationWait.WaitUntilPercentageReached(name, stateMachine, percentage, action);
}
