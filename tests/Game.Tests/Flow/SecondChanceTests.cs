using com.movarta.sdk;
using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.Level.Enums;
using GameMechBehaviours.MiniGames;
using Managers;
using UI.Popups;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Flow;

/// <summary>A mini-game that follows the second-chance protocol with the placement "Test".</summary>
public sealed class SecondChanceMiniGame : MiniGameManager
{
    public const string Placement = "Test";
    internal Camera? _camera;
    [NonSerialized] private readonly Action<object> _onResult;
    [NonSerialized] private readonly Action _onWatch;
    [NonSerialized] private readonly Action _onNoThanks;

    public SecondChanceMiniGame()
    {
        _onResult = OnRewardedAdWatched;
        _onWatch = () => MovartaSDK.ShowRewardedAd(Placement);
        _onNoThanks = () => FinishMiniGame(false);
    }

    public override Camera MiniGameCamera => _camera!;
    public override Canvas? MiniGameCanvas => null;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex)
    {
        MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onResult);
        RewardedOptionPopupUI.WatchRewardedButtonClicked += _onWatch;
        RewardedOptionPopupUI.NoThanksClicked += _onNoThanks;
    }

    protected override void OnJustAfterMiniGameActivated() => StartMiniGame();

    protected override void OnJustBeforeMiniGameDeActivated()
    {
        MovartaSDK.RemoveListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, _onResult);
        RewardedOptionPopupUI.WatchRewardedButtonClicked -= _onWatch;
        RewardedOptionPopupUI.NoThanksClicked -= _onNoThanks;
    }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>The player failed: the second chance is offered.</summary>
    public void Fail() => UIManager.Instance!.ChangeToPopup(PopupTypes.RewardedOptionPopup, null);

    private void OnRewardedAdWatched(object data)
    {
        var (placement, rewarded) = ((string, bool))data;
        if (placement != Placement) return;
        if (rewarded) RestartMiniGame();
        else FinishMiniGame(false);
    }

    public static MiniGameEntry Entry => new(MiniGameTypes.WaterBall, () =>
    {
        var root = new GameObject("SecondChance");
        root.SetActive(false);
        var cam = new GameObject("Camera");
        cam.transform.SetParent(root.transform, false);
        SecondChanceMiniGame m = root.AddComponent<SecondChanceMiniGame>();
        m._gameType = MiniGameTypes.WaterBall;
        m._camera = cam.AddComponent<Camera>();
        return root;
    }, [new LevelData(LevelIDs.Ka, MiniGameTypes.WaterBall, 0)]);
}

/// <summary>The second-chance popup and its protocol, played with the pointer.</summary>
public sealed class SecondChanceTests : IDisposable
{
    private readonly GameWorld _w;
    private readonly List<string> _road = new();

    public SecondChanceTests()
    {
        _w = new GameWorld([SecondChanceMiniGame.Entry], prefs: () =>
        {
            LevelManager.LevelRestarted += () => _road.Add("restarted");
            LevelManager.LevelSessionCompleted += ok => _road.Add($"completed {ok}");
        });
        Assert.True(_w.WaitForLoadingScreen());
    }

    public void Dispose() => _w.Dispose();

    private SecondChanceMiniGame Game => (SecondChanceMiniGame)CurrentMiniGameManager!;

    private RewardedOptionPopupVariantUI OpenPopup()
    {
        Game.Fail();
        RewardedOptionPopupVariantUI content = UIManager.Instance!.GetPopupUI<RewardedOptionPopupUI>(PopupTypes.RewardedOptionPopup)!.CurrentContent!;
        Assert.False(content.RetryButton!.interactable); // off until the opening animation ends
        _w.Click(content.RetryButton);
        Assert.Empty(_w.RewardedRequests);
        _w.StepSeconds(0.5f);
        Assert.True(content.RetryButton.interactable);
        Assert.True(content.NoThanksButton!.interactable);
        return content;
    }

    [Fact]
    public void Accepting_with_an_ad_ready_shows_the_ad_and_a_rewarded_result_plays_the_level_again()
    {
        RewardedOptionPopupVariantUI content = OpenPopup();
        SecondChanceMiniGame first = Game;
        _w.Click(content.RetryButton!);
        Assert.Equal(new[] { "Test" }, _w.RewardedRequests);
        Assert.Null(UIManager.ActivePopupType);
        var report = Assert.Single(_w.Analytics, a => a.Name == RewardedOptionPopupUI.SecondChanceEvent);
        Assert.Equal(1, report.Data!["LevelIndex"]);
        Assert.Equal("Ka", report.Data["LevelTag"]);

        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: ("MoneyBubble", true));
        Assert.Empty(_road); // another placement's result changes nothing
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: ("Test", true));
        Assert.Equal(new[] { "restarted" }, _road);
        Assert.NotSame(first, Game);
        _w.Step();
        Assert.False(content.IsAlive); // the content copy went with the popup
    }

    [Fact]
    public void A_result_that_is_not_rewarded_ends_the_level_as_failed()
    {
        _w.AnswerRewarded = false;
        _w.Click(OpenPopup().RetryButton!);
        _w.StepSeconds(0.6f);
        Assert.Equal(new[] { "completed False" }, _road);
    }

    [Fact]
    public void Declining_ends_the_level_as_failed()
    {
        _w.Click(OpenPopup().NoThanksButton!);
        _w.StepSeconds(0.6f);
        Assert.Equal(new[] { "completed False" }, _road);
        Assert.Empty(_w.RewardedRequests);
    }

    [Fact]
    public void Without_an_ad_the_watch_button_goes_off_and_the_countdown_declines()
    {
        RewardedOptionPopupVariantUI content = OpenPopup();
        _w.RewardedReady = false;
        _w.Click(content.RetryButton!);
        Assert.False(content.RetryButton!.interactable);
        Assert.True(content.NoThanksButton!.interactable);
        Assert.Empty(_w.RewardedRequests);
        Assert.Empty(_road);
        _w.StepSeconds(RewardedOptionPopupVariantUI.CountdownSeconds + 0.7f);
        Assert.Equal(new[] { "completed False" }, _road);
    }

    [Fact]
    public void An_accept_that_finds_no_ad_at_the_popup_ends_the_level_instead_of_waiting_for_an_answer()
    {
        RewardedOptionPopupVariantUI content = OpenPopup();
        int asked = 0;
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsRewardedAdReady, (Func<object?>)(() => asked++ == 0));
        _w.Click(content.RetryButton!); // ready for the content, gone when the popup asks
        _w.StepSeconds(0.6f);
        Assert.Equal(new[] { "completed False" }, _road);
        Assert.Empty(_w.RewardedRequests);
        Assert.Equal(RewardedOptionPopupUI.NoVideoMessage, UIManager.Instance!._feedbackText!.text);
        Assert.Equal(1, _w.Count(RewardedOptionPopupUI.SecondChanceEvent));
    }
}
