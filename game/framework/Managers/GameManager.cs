using Engine;
using DefaultNamespace;
using Managers;
using UI.Overlays.Enums;
using UI.Popups;
using UI.Popups.Enums;

/// <summary>
/// The game scene's root: when its object is created it sets the frame rate and initialises every manager in
/// a fixed order (the level manager, near the end, loads the first level).
/// </summary>
public sealed class GameManager : MonoBehaviour
{
    private static GameManager? _instance;

    // Set by the scene builder; managers not part of the game yet stay empty.
    internal AssetsManager? _assetsManager;
    internal GameDataManager? _gameDataManager;
    internal LevelManager? _levelManager;
    internal UIManager? _uIManager;
    internal MiniGameSystemManager? _miniGameSystemManager;
    internal RewardedKeysManager? _rewardedKeysManager;
    internal TutorialManager? _tutorialManager;
    internal ConnectionCheckerManager? _connectionCheckerManager;
    internal NoTouchInterstitialManager? _noTouchInterstitialManager;
    internal RateUsManager? _rateUsManager;

    public static AssetsManager? AssetsManager => _instance?._assetsManager;
    public static UIManager? UIManager => _instance?._uIManager;
    public static LevelManager? LevelManager => _instance?._levelManager;
    public static GameDataManager? GameDataManager => _instance?._gameDataManager;
    public static MiniGameSystemManager? MiniGameSystemManager => _instance?._miniGameSystemManager;
    public static TutorialManager? TutorialManager => _instance?._tutorialManager;
    public static ConnectionCheckerManager? ConnectionCheckerManager => _instance?._connectionCheckerManager;

    protected override void Awake()
    {
        _instance = this;
        Application.targetFrameRate = 60;
        InitializeManagers();
    }

    public void InitializeManagers()
    {
        RegisterToGamePlayEventsBeforeInitialization();
        _assetsManager?.Initialize();
        _gameDataManager?.Initialize();
        _uIManager?.Initialize();
        _miniGameSystemManager?.Initialize();
        _rewardedKeysManager?.Initialize();
        _tutorialManager?.Initialize();
        _connectionCheckerManager?.Initialize();
        _noTouchInterstitialManager?.Initialize();
        _levelManager?.Initialize();
        _rateUsManager?.Initialize();
    }

    /// <summary>Subscribed first, so these run before every other listener of the two level events.</summary>
    public void RegisterToGamePlayEventsBeforeInitialization()
    {
        LevelEndPopupUI.NextLevelClicked += OnNextLevelClicked;
        Managers.LevelManager.LevelSessionCompleted += OnLevelSessionCompleted;
        Managers.LevelManager.LevelSessionStarted += OnLevelSessionStarted;
    }

    /// <summary>A money-balloon level shows the money balloon.</summary>
    public void OnLevelSessionStarted()
    {
        if (Managers.LevelManager.Session is { IsMoneyBubbledLevel: true }) _uIManager?.OpenOverlay(OverlayTypes.Floating3DRewardedMoneyOverlayUI);
    }

    public void OnLevelSessionCompleted(bool isSuccesful)
    {
        _uIManager?.CloseOverlay(OverlayTypes.Floating3DRewardedMoneyOverlayUI);
        _uIManager?.ChangeToPopup(PopupTypes.LevelEndPopup, isSuccesful);
    }

    public void OnNextLevelClicked() => _levelManager?.LoadNextLevel();

    [StaticReset]
    internal static void ResetStatics() => _instance = null;
}
