/*
 * Checks four helpers that run beside the levels: the review request, the idle interstitial, the
 * connection popup and the resolution optimiser. Most tests start a MetaWorld, whose constructor
 * returns only once the first level is running, so remote values, SDK bindings and platform
 * replacements have to go in through its callbacks. The optimiser is tested twice: inside the
 * game, where level changes apply the ratio, and alone, where Sample feeds it frames and the test
 * calls ResolutionSet itself. Its ratios are static, so they are read from the class and not from
 * the instance.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using DefaultNamespace;
using Engine;
using GameMechBehaviours.Level.Enums;
using Managers;
using MiniGameSystem.UI.Scripts.Popups.PopupTypes.LevelEndingPopups;
using Utilities;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Meta;

/// <summary>Rate-us, the idle-interstitial switch, the connection check and the resolution optimiser in the game scene.</summary>
public sealed class SideManagerTests
{
    [Fact]
    public void A_review_is_asked_for_after_every_completed_level_from_level_8_on_won_or_lost()
    {
        // The stored level counts from 0, so 6 means that the seventh level is played first.
        // Ending it asks for nothing; the eighth is the first to ask, and it is lost on purpose to
        // show that the result doesn't matter.
        using var m = new MetaWorld(level: 6);
        m.NextLevel(won: true); // level 7
        Assert.Equal(0, m.RateRequests);
        m.NextLevel(won: false); // level 8
        Assert.Equal(1, m.RateRequests);
        m.NextLevel(won: true); // level 9
        Assert.Equal(2, m.RateRequests);
    }

    [Fact]
    public void A_remote_threshold_of_0_asks_after_the_first_level()
    {
        using var m = new MetaWorld(remote: r => r["ShowRateUsAfterLevel"] = 0);
        m.NextLevel();
        Assert.Equal(1, m.RateRequests);
    }

    [Fact]
    public void The_games_own_rate_us_overlay_shows_on_every_third_call_until_rated()
    {
        using var m = new MetaWorld();
        AndroidRateUs overlay = UIManager.Instance!.GetOverlayUI<AndroidRateUs>(UI.Overlays.Enums.OverlayTypes.AndroidRateUsOverlayUI)!;
        var shown = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            overlay.Enable();
            shown.Add(overlay.IsOpen);
            m.Seconds(0.5f);
            // Only an open overlay has a button to press, and the calls that show nothing must
            // pass through the same waits.
            if (overlay.IsOpen) m.W.Click(overlay.NoThanksButton!);
            m.Seconds(0.5f);
            Assert.False(overlay.IsOpen);
        }
        // Calls 1 and 4 show the overlay, which makes four attempts but two showings. The attempt
        // count goes on from here, so call 7 is the next to show.
        Assert.Equal([true, false, false, true], shown);
        Assert.Equal(4, PlayerPrefs.GetInt(AndroidRateUs.AttemptCountKey, 0));
        Assert.Equal(2, PlayerPrefs.GetInt(AndroidRateUs.ShowCountKey, 0));
        Assert.False(overlay.IsOpen);

        for (int i = 0; i < 3; i++) overlay.Enable(); // the 7th call shows
        Assert.True(overlay.IsOpen);
        m.Seconds(0.5f);
        m.W.Click(overlay.RateButton!);
        Assert.Equal(1, m.RateRequests);
        Assert.Equal(1, PlayerPrefs.GetInt(AndroidRateUs.StateKey, 0));
        m.Seconds(0.5f);
        Assert.False(overlay.IsOpen);
        // These would be calls 8 to 13, and 10 and 13 would be due to show. Once rated, Enable
        // neither opens the overlay nor counts, so the attempts stay at 7.
        for (int i = 0; i < 6; i++) overlay.Enable();
        Assert.False(overlay.IsOpen);
        Assert.Equal(7, PlayerPrefs.GetInt(AndroidRateUs.AttemptCountKey, 0));
    }

    /// <summary>
    /// Answers the consent check at once by calling the continuation passed as its argument. Left
    /// unbound, the check never reaches that continuation, which is how the theory below plays a
    /// missing consent.
    /// </summary>
    private static void BindConsent() => MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Privacy.ConsentCheckAction, (Action<object?>)(a => ((Action)a!)()));

    /// <summary>An interstitial always ready; the idle-time requests (gapless, placement "NoTouch") are counted.</summary>
    private static void BindInterstitials(List<string> idleRequests)
    {
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.IsInterstitialAdReady, (Func<object?>)(() => true));
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.AreInterstitialAdsDisabled, (Func<object?>)(() => false));
        // Showing only records the placement, so the list holds one entry for each request.
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Mediation.ShowGaplessInterstitialAd, (Action<object?>)(p => idleRequests.Add((string)p!)));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void The_idle_interstitial_runs_during_levels_only_when_the_remote_flag_and_the_consent_allow_it(bool flag, bool consent, bool runs)
    {
        var idle = new List<string>();
        // Bound in the callback because the level is already running when the constructor returns.
        using var m = new MetaWorld(prefs: () =>
        {
            if (consent) BindConsent();
            BindInterstitials(idle);
        }, remote: r => r[NoTouchInterstitialManager.EnabledKey] = flag);
        // The true includes inactive objects; without it the controller couldn't be found in the
        // two cases where it must be switched off.
        NoTouchInterstitialController controller = SceneObject.FindObjectOfType<NoTouchInterstitialController>(true)!;
        Assert.Equal(runs, controller.gameObject.activeSelf);
        // From the last touch: 5 s without one, then the 3.35 s countdown, then the request.
        m.Host.Tap(new Vector2(270f, 300f));
        // The request is due 5 + 3.35 = 8.35 s after the tap. The checks stand 0.15 s on either
        // side of it, at 8.2 s and 8.5 s.
        m.Seconds(8.2f);
        Assert.Empty(idle);
        m.Seconds(0.3f);
        Assert.Equal(runs ? [NoTouchInterstitialController.Placement] : [], idle);
    }

    [Theory]
    [InlineData("ReachableViaLocalAreaNetwork", false)]
    [InlineData("notreachable", true)]
    public void The_reachability_setting_answers_for_the_system_so_a_desktop_without_network_can_play(string setting, bool popup)
    {
        var env = new Dictionary<string, string> { ["MOVARTA_BACKEND_DEVICE_REACHABILITY"] = setting };
        // A new, empty directory, so that no settings file on the machine can mix with the value
        // given in env. The second case also shows that the value is recognised in lower case.
        string dir = Path.Combine(Path.GetTempPath(), "reach-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            BackendSettings settings = BackendSettings.Load(dir, env);
            using var m = new MetaWorld(prefs: () => Platform.Reachability = new SystemReachability { Override = settings.Device.ReachabilityOverride() });
            var noConnection = SceneObject.FindObjectOfType<NoConnectionPopupUI>(true)!;
            Assert.Equal(popup, noConnection.IsOpen);
            // With the popup open the interstitial is held back; otherwise exactly one has been
            // shown by now.
            Assert.Equal(popup ? 0 : 1, m.W.Interstitials);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_reachability_setting_that_is_no_answer_is_reported_and_the_system_answers()
    {
        using HeadlessHost host = HeadlessHost.Create();
        var settings = new DeviceSettings { Reachability = "2" };
        // Null means no override, which leaves the answer to the system. A bad value also logs an
        // error naming the setting; an unset one gives null as well.
        Assert.Null(settings.ReachabilityOverride());
        Assert.Contains(host.Errors, e => e.Message.Contains("Device.Reachability", StringComparison.Ordinal));
        Assert.Null(new DeviceSettings().ReachabilityOverride());
    }

    [Fact]
    public void In_the_game_a_slow_device_plays_the_next_levels_at_a_lower_resolution()
    {
        using var m = new MetaWorld(type: MiniGameTypes.CrossySharks);
        // The first level samples 60 frames a second: the full resolution stays.
        m.Seconds(1.5f);
        Assert.Equal(1f, Screen.renderScale, 3);
        // Steady at 30 frames a second through the next level: the level after it is drawn at about half the
        // display's size (the first second's sample still holds some frames of the level before).
        Assert.True(NextLevelStarted(m));
        // The slow frames only collect samples. The scale changes when the next level starts, so
        // it is read after that.
        m.Host.StepSeconds(3.2f, 1f / 30f);
        Assert.True(NextLevelStarted(m));
        float set = Screen.renderScale;
        Assert.InRange(set, 0.5f, 0.7f);
        Assert.InRange(ResolutionOptimizer.CurrentSetRatio - set, -0.01f, 0.01f);
        // Fast again: the resolution does not rise.
        m.Host.StepSeconds(3.2f, 1f / 120f);
        Assert.True(NextLevelStarted(m));
        Assert.Equal(set, Screen.renderScale, 3);
    }

    /// <summary>
    /// Unlike MetaWorld.NextLevel, this returns as soon as the next level has started, without
    /// waiting for the popup to go, so few frames at another rate get into the samples. The index
    /// is read first because finishing the level moves it on.
    /// </summary>
    private static bool NextLevelStarted(MetaWorld m)
    {
        int index = m.W.Session.CurrentLevelIndex;
        m.W.Current.FinishMiniGame(true);
        return m.W.StepUntilNextLevel(index);
    }

    /// <summary>An optimiser of its own, its level starts and frames driven by hand.</summary>
    private static ResolutionOptimizer Optimizer(HeadlessHost host)
    {
        ResolutionOptimizer o = new GameObject("Optimizer").AddComponent<ResolutionOptimizer>();
        host.Step();
        return o;
    }

    private static void Sample(ResolutionOptimizer o, float fps, float seconds = 1.05f)
    {
        // The default of 1.05 s goes just past one whole second, enough for one sample: at 30
        // frames a second the loop adds 32 frames, about 1.07 s.
        for (float t = 0f; t < seconds; t += 1f / fps) o.AddFrame(1f / fps);
    }

    [Theory]
    [InlineData(30f, 0.5f)] // max(30 x 1 / 60, 0.5)
    [InlineData(60f, 1f)]
    [InlineData(45f, 0.75f)]
    [InlineData(20f, 0.5f)] // never below the lowest ratio
    [InlineData(240f, 1f)] // never above the full resolution
    public void A_steady_frame_rate_sets_its_ratio_of_the_display(float fps, float ratio)
    {
        using HeadlessHost host = HeadlessHost.Create();
        ResolutionOptimizer o = Optimizer(host);
        Sample(o, fps);
        // Sampling alone changes only the average; ResolutionSet then carries it over to the set
        // ratio, the render scale and the target size. At 45 frames a second the ratio is 0.75 and
        // the target width 540 x 0.75 = 405.
        Assert.Equal(ratio, ResolutionOptimizer.AverageRatio, 4);
        o.ResolutionSet();
        Assert.Equal(ratio, ResolutionOptimizer.CurrentSetRatio, 4);
        Assert.Equal(ratio, Screen.renderScale, 2);
        Assert.Equal(540f * ratio, o.TargetResolution.X, 2);
    }

    [Fact]
    public void After_a_level_at_half_the_ratio_never_rises_again()
    {
        using HeadlessHost host = HeadlessHost.Create();
        ResolutionOptimizer o = Optimizer(host);
        Sample(o, 30f);
        o.ResolutionSet();
        // A full 60 frames a second was reached at half the resolution, so it is weighed by that
        // ratio and gives 0.5 again, in each of the three whole seconds.
        Sample(o, 60f, 3.2f); // max(60 x 0.5 / 60, 0.5) each second
        Assert.Equal(0.5f, ResolutionOptimizer.AverageRatio, 4);
        o.ResolutionSet();
        Assert.Equal(0.5f, Screen.renderScale, 3);
    }

    [Fact]
    public void Without_a_whole_second_sampled_or_with_frames_of_no_time_no_ratio_of_0_is_set()
    {
        using HeadlessHost host = HeadlessHost.Create();
        ResolutionOptimizer o = Optimizer(host);
        o.ResolutionSet();
        Assert.Equal(1f, Screen.renderScale);
        Assert.Equal(1f, ResolutionOptimizer.CurrentSetRatio);
        // Frames of no time never add up to a second, so the average stays 0, and ResolutionSet
        // must not apply that 0 as a scale.
        for (int i = 0; i < 500; i++) o.AddFrame(0f);
        o.ResolutionSet();
        Assert.Equal(1f, Screen.renderScale);
        Assert.Equal(0f, ResolutionOptimizer.AverageRatio);
        Sample(o, 30f);
        for (int i = 0; i < 500; i++) o.AddFrame(0f);
        Assert.Equal(0.5f, ResolutionOptimizer.AverageRatio, 4);
        // The expression is 0 only when FrameRate is above 0, so this asserts that the empty
        // frames left a positive rate; a rate of 0 or NaN gives 1 and fails.
        Assert.Equal(0f, o.FrameRate > 0f ? 0f : 1f);
    }
}
