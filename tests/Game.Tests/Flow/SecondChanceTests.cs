/*
 * Plays the rewarded second chance from the offer to its answer, with a small mini-game whose Fail
 * opens the popup. Accepting requests a rewarded ad, and the SDK event OnRewardedResulted brings
 * back the placement and whether the reward was earned. The answer runs one of two callbacks:
 * continue restarts the mini-game, failed finishes the level. Answers records these per copy,
 * while _road records what the level flow made of them. The cases of declining, missing ads, late
 * results, reloads and outside closing check that an offer is answered at most once.
 */
using com.movarta.sdk;
using Engine;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using Managers;
using UI.Popups;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Flow;

/// <summary>A mini-game that offers the rewarded second chance with the placement "Test" when told it failed.</summary>
public sealed class SecondChanceMiniGame : MiniGameManager
{
    /// <summary>
    /// Results are matched by this text: one sent for another placement leaves the offer open.
    /// </summary>
    public const string Placement = "Test";
    internal Camera? _camera;
    /// <summary>
    /// Kept per copy, so a late result that reached the wrong copy after a reload would show up
    /// there.
    /// </summary>
    [NonSerialized] public readonly List<string> Answers = new();

    public override Camera MiniGameCamera => _camera!;
    public override Canvas? MiniGameCanvas => null;
    public override bool HideRestartButton => false;
    /// <summary>
    /// With no restart system of its own, RestartMiniGame reloads the level, so a continue ends in
    /// a new copy.
    /// </summary>
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) { }
    protected override void OnJustAfterMiniGameActivated() => StartMiniGame();
    protected override void OnJustBeforeMiniGameDeActivated() { }
    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>The player failed: the second chance is offered (its answers noted, then the default continue or end).</summary>
    public void Fail() => OfferSecondChance(Placement,
        onContinue: () => { Answers.Add("continue"); RestartMiniGame(); },
        onEndAsFailed: () => { Answers.Add("failed"); FinishMiniGame(false); });

    /// <summary>
    /// The factory builds a fresh tree at each call and returns it still inactive, so nothing wakes
    /// before the type and the camera are set; MiniGameCamera needs _camera to be there.
    /// </summary>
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
    }, LevelVariants.Wrap(1));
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

    /// <summary>
    /// Looked up at each use, so after a reload it gives the new copy; tests keep the old one in a
    /// local.
    /// </summary>
    private SecondChanceMiniGame Game => (SecondChanceMiniGame)CurrentMiniGameManager!;

    /// <summary>
    /// Brings the popup from the offer to the point where both buttons respond, and checks on the
    /// way that a click during the opening animation requests no ad.
    /// </summary>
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
        // The popup closes on accepting, before any result has come; the offer itself stays open
        // until then.
        Assert.Null(UIManager.ActivePopupType);
        var report = Assert.Single(_w.Analytics, a => a.Name == RewardedOptionPopupUI.SecondChanceEvent);
        // The report counts levels from 1, so the first level, session index 0, appears as 1.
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
        // The world now answers the ad request itself with "not rewarded", so this test sends no
        // result event.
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
        // The ad goes away after the popup opened, so the click finds out: nothing is requested
        // and the popup stays, with the decline button and the countdown as ways out.
        _w.RewardedReady = false;
        _w.Click(content.RetryButton!);
        Assert.False(content.RetryButton!.interactable);
        Assert.True(content.NoThanksButton!.interactable);
        Assert.Empty(_w.RewardedRequests);
        Assert.Empty(_road);
        // The extra 0.7 covers the half second or so between the finish and the completed event.
        _w.StepSeconds(RewardedOptionPopupVariantUI.CountdownSeconds + 0.7f);
        Assert.Equal(new[] { "completed False" }, _road);
    }

    [Fact]
    public void An_accept_that_finds_no_ad_at_the_popup_ends_the_level_instead_of_waiting_for_an_answer()
    {
        RewardedOptionPopupVariantUI content = OpenPopup();
        int asked = 0;
        // The old count is compared before it goes up: the first query gives 0 == 0, true, and
        // each later one false.
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsRewardedAdReady, (Func<object?>)(() => asked++ == 0));
        _w.Click(content.RetryButton!); // ready for the content, gone when the popup asks
        _w.StepSeconds(0.6f);
        Assert.Equal(new[] { "completed False" }, _road);
        Assert.Empty(_w.RewardedRequests);
        Assert.Equal(RewardedOptionPopupUI.NoVideoMessage, UIManager.Instance!._feedbackText!.text);
        // The acceptance is reported once even though no ad could be shown.
        Assert.Equal(1, _w.Count(RewardedOptionPopupUI.SecondChanceEvent));
    }
    /// <summary>
    /// Plays the SDK's part; the event data is a tuple of placement and reward flag, in that order.
    /// </summary>
    private static void Result(string placement, bool rewarded)
        => MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (placement, rewarded));

    [Theory]
    [InlineData("decline")]
    [InlineData("unrewarded")]
    [InlineData("rewarded")]
    public void Each_offer_gets_exactly_one_answer_and_later_results_and_buttons_change_nothing(string path)
    {
        RewardedOptionPopupVariantUI content = OpenPopup();
        SecondChanceMiniGame first = Game;
        if (path == "decline") _w.Click(content.NoThanksButton!);
        else
        {
            _w.Click(content.RetryButton!);
            Assert.True(first.IsOfferingSecondChance); // waiting for the ad's result
            Result(SecondChanceMiniGame.Placement, path == "rewarded");
        }
        // Each path has given its answer by now, so the two results and the button handler that
        // follow all come too late.
        Assert.False(first.IsOfferingSecondChance);
        Result(SecondChanceMiniGame.Placement, true);
        Result(SecondChanceMiniGame.Placement, false);
        // Calling the handler directly tests a late press even though the popup has closed.
        content.OnNoThanksClicked();
        _w.StepSeconds(0.6f);
        Assert.Equal(new[] { path == "rewarded" ? "continue" : "failed" }, first.Answers);
        Assert.Equal(new[] { path == "rewarded" ? "restarted" : "completed False" }, _road);
    }

    [Fact]
    public void A_copy_switched_off_while_its_ad_plays_gets_no_answer_and_its_late_result_reaches_no_later_copy()
    {
        _w.Click(OpenPopup().RetryButton!);
        SecondChanceMiniGame first = Game;
        // The reload switches the first copy off, which drops its offer without running either
        // callback.
        _w.Scene.Hud.OnRefreshButtonClicked(); // the level is loaded again while the ad is still open
        _w.Step();
        Assert.NotSame(first, Game);
        Result(SecondChanceMiniGame.Placement, true);
        // Long enough for a wrongly triggered finish to reach _road as a completed entry.
        _w.StepSeconds(0.6f);
        Assert.Empty(first.Answers);
        Assert.Empty(Game.Answers);
        Assert.Equal(new[] { "restarted" }, _road); // the reload only: the late reward restarted nothing
    }

    [Fact]
    public void A_popup_closed_by_something_else_before_an_answer_ends_the_level_as_failed()
    {
        OpenPopup();
        SecondChanceMiniGame first = Game;
        // Neither button nor countdown was used, so the popup treats the closing as a refusal and
        // logs a warning; otherwise the mini-game would wait for an answer forever.
        UIManager.Instance!.CloseCurrentPopup();
        _w.StepSeconds(0.6f);
        Assert.Equal(new[] { "failed" }, first.Answers);
        Assert.Equal(new[] { "completed False" }, _road);
        Assert.Contains(_w.Host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("closed without an answer", StringComparison.Ordinal));
    }
}
