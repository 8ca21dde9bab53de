/*
 * Runs the mini-game with the SDK, its services and a simulated ad network all started in one
 * headless host. The constructor registers the backends, boots the modules, builds the scene,
 * answers the consent prompt and waits until a level can be played. Tests then throw by placing
 * the indicator and tapping. They follow the consequences through the recorded level outcomes, the
 * rewarded-ad answers and the ad on show.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Game.Scene;
using Game.Tests.Flow;
using GameMechBehaviours.MiniGames.WaterBall;
using Managers;
using UI.Popups;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// WaterBall inside the whole program: the SDK core and every service module started through their hooks,
/// the simulated ad network behind the ads, the desktop analytics and remote configuration in a temporary
/// data directory. The second chance plays a real (simulated) rewarded ad, and level loads ask for interstitials.
/// </summary>
public sealed class WaterBallWithServicesTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SimulatedAdNetwork _ads;
    /// <summary>
    /// Level restarts and completions in the order they were raised; tests compare the whole list,
    /// so a second outcome for one level would show up.
    /// </summary>
    private readonly List<string> _road = new();
    private readonly List<(string Placement, bool Rewarded)> _results = new();
    private GameScene _scene = null!;

    public WaterBallWithServicesTests()
    {
        _host = HeadlessHost.Create();
        // Fill rates of 1 and failure chances of 0 take luck out of the run. A test that wants a
        // skipped reward or a failed show queues that outcome itself.
        _ads = new SimulatedAdNetwork(new AdNetworkSettings
        {
            InterstitialFillRate = 1, RewardedFillRate = 1, BannerFillRate = 1,
            InterstitialShowFailureChance = 0, RewardedShowFailureChance = 0,
        }, closesByItself: true, seed: 3);
        // The backends go into the registry before Boot.Start, so the modules started there can
        // find them.
        BackendRegistry.Mediation = _ads;
        var dialog = new DesktopNativeDialog();
        BackendRegistry.NativeDialog = dialog;
        BackendRegistry.Settings.Country.Url = ""; // no network in tests
        Boot.Start(_host.World,
            [typeof(MovartaSDK).Assembly, typeof(MovartaAnalytics).Assembly, typeof(BackendRegistry).Assembly, typeof(GameManager).Assembly],
            shuffleSeed: 11,
            () =>
            {
                // The listeners are attached before the scene is built, so nothing the first level
                // raises is missed.
                LevelManager.LevelRestarted += () => _road.Add("restarted");
                LevelManager.LevelSessionCompleted += ok => _road.Add($"completed {ok}");
                MovartaSDK.AddListener(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, (object d) => _results.Add(((string, bool))d));
                _scene = GameSceneBuilder.Build([WaterBallTemplate.Entry]);
            });
        // The first launch asks for consent; the player presses "Continue".
        Assert.True(_host.StepUntil(() => dialog.Open != null, 600), "no consent prompt");
        dialog.Open!.Press(0);
        // All three conditions are needed: the ad service has started, a mini-game exists, and the
        // loading screen is gone and no longer covers the scene.
        Assert.True(_host.StepUntil(() => MovartaSDK.IsEventEmitted(MovartaEvent.Advertisement.OnMediationSdkInitializedEvent)
            && CurrentMiniGameManager != null && !_scene.LoadingScreen.IsAlive, 1200));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up at each use, because a restart or a new level puts another manager in place.
    /// </summary>
    private WaterBallMiniGameManager Game => (WaterBallMiniGameManager)CurrentMiniGameManager!;

    private void Throw(float indicatorX)
    {
        Assert.True(_host.StepUntil(() => Game.MatchBar.WaitingForInput, 1200), "the bar never opened");
        Transform t = Game.MatchBar._indicator.transform;
        t.localPosition = new Vector3(indicatorX, t.localPosition.Y, t.localPosition.Z);
        _host.Tap(new Vector2(270f, 420f));
    }

    private RewardedOptionPopupVariantUI MissThreeTimes()
    {
        for (int i = 0; i < 3; i++)
        {
            Throw(-8f);
            // The text is read after the tap, which relies on a miss being counted some frames
            // later, once the throw has played.
            string before = Game.MoveCounter.text;
            Assert.True(_host.StepUntil(() => Game.MoveCounter.text != before, 600));
        }
        // No frame is stepped after the last count changes, so the popup must already be the
        // active one. The half second that follows lets it finish opening before its button is
        // tapped.
        Assert.Equal(PopupTypes.RewardedOptionPopup, UIManager.ActivePopupType);
        _host.StepSeconds(0.5f);
        return UIManager.Instance!.GetPopupUI<RewardedOptionPopupUI>(PopupTypes.RewardedOptionPopup)!.CurrentContent!;
    }

    /// <summary>
    /// Normal shows the ad and grants the reward, so the level restarts. SkipReward shows the ad
    /// without a reward, and ShowFailure shows no ad at all; both still deliver one answer of
    /// false, and the level is lost.
    /// </summary>
    [Theory]
    [InlineData(ShowOutcome.Normal, true)]
    [InlineData(ShowOutcome.SkipReward, false)]
    [InlineData(ShowOutcome.ShowFailure, false)]
    public void The_second_chance_plays_a_rewarded_ad_and_restarts_only_when_it_was_watched_to_the_end(ShowOutcome outcome, bool restarts)
    {
        Assert.True(_host.StepUntil(() => _ads.IsRewardedVideoAvailable(), 1200), "no rewarded ad loaded");
        RewardedOptionPopupVariantUI content = MissThreeTimes();
        // Queued before the retry button is tapped, so that it applies to the ad this tap asks
        // for.
        _ads.EnqueueShowOutcome(outcome);
        WaterBallMiniGameManager first = Game;
        _host.StepSeconds(1.1f); // past the anti-spam second after the ad became ready
        _host.Tap(GameWorld.ScreenCentre(content.RetryButton!));

        bool sawAd = false;
        Assert.True(_host.StepUntil(() =>
        {
            // Noted on each polled frame, because the ad is gone again by the time the level has
            // an outcome.
            if (_ads.Showing is { IsRewarded: true }) sawAd = true;
            return _road.Count > 0;
        }, 3600), "the level neither restarted nor ended");
        Assert.Equal(outcome != ShowOutcome.ShowFailure, sawAd);
        Assert.Null(_ads.Showing); // the answer comes once the ad is gone
        Assert.Equal([(WaterBallMiniGameManager.RewardedPlacement, restarts)], _results);
        if (restarts)
        {
            Assert.Equal(["restarted"], _road);
            // One frame is allowed after the restart event for the new manager to take over.
            _host.Step();
            Assert.NotSame(first, Game);
            Assert.Equal("3/3", Game.MoveCounter.text);
            Assert.Equal(1f, Time.timeScale); // the game runs again after the ad
        }
        else Assert.Equal(["completed False"], _road);
    }

    [Fact]
    public void Level_loads_ask_for_interstitials_and_the_gap_paces_them()
    {
        var shown = new List<float>();
        MovartaSDK.AddListener(MovartaEvent.Advertisement.Interstitial.OnAdDisplayedEvent, (object _) => shown.Add(Time.unscaledTime));
        int levels = 0;
        // Unscaled time keeps running while an ad holds the game's time scale down. With a gap of
        // 30 s, 75 s leaves room for interstitials at about 30 s and 60 s, and the limit of 40
        // levels bounds the loop.
        while (Time.unscaledTime < 75f && levels < 40)
        {
            int index = LevelManager.Session!.CurrentLevelIndex;
            Throw(0f); // a hit: the level is won
            bool next = _host.StepUntil(() =>
            {
                // Every third key (a won key-balloon level) opens the chest room: the player leaves it at once.
                if (RewardedKeysManager.ChestOpeningMetaMiniGameManager is { IsShown: true } room) room.OnNoThanksClicked();
                // Wait for the ad to close as well as for the next level, or the next throw would
                // be tapped while an ad is showing.
                return LevelManager.Session is { } s && s.CurrentLevelIndex > index && CurrentMiniGameManager != null && _ads.Showing == null;
            }, 3600);
            Assert.True(next, $"level {index} at {Time.unscaledTime} s (scale {Time.timeScale}, tries {Game.CurrentMatchCount}, counter {Game.MoveCounter.text}, waiting {Game.MatchBar.WaitingForInput}): session {LevelManager.Session?.CurrentLevelIndex}, game {CurrentMiniGameManager?.name}, ad {_ads.Showing?.Format}, road {string.Join(",", _road)}, errors {string.Join(" | ", _host.Errors.Select(e => e.Message))}");
            levels++;
        }
        // Guards against a run too short to say anything about pacing.
        Assert.True(levels >= 5, $"only {levels} levels played");
        Assert.NotEmpty(shown);
        Assert.True(shown[0] >= 30f, $"an interstitial inside the first gap, at {shown[0]} s");
        // The gap is measured from one display to the next, so the time an ad stays on screen is
        // part of it.
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] - shown[i - 1] >= 30f, $"interstitials {shown[i - 1]} s and {shown[i]} s are closer than the gap");
    }
}
