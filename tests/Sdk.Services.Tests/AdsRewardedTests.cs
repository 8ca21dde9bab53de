/*
 * Follows rewarded requests from the facade call to their (placement, rewarded) answer, using a
 * simulated network whose next outcome, fill and reward delay the tests choose. Launch steps the
 * services until the network is ready; a test then attaches its listeners, waits for a loaded ad,
 * requests it and steps until it closes. Tests about stored data run two launches on one temporary
 * directory, and the first is quit and disposed before the second starts. That way they check the
 * per-install user id and the record of the last loaded ad. The remaining tests cover the fallback
 * record of an interstitial and the life of the banner.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;
using static com.movarta.sdk.SDKConstants;

namespace Sdk.Services.Tests;

/// <summary>Rewarded ads: exactly one result per request, the anti-spam interval, the stored ad record, and the banner.</summary>
public sealed class AdsRewardedTests : IDisposable
{
    /// <summary>
    /// The latest launch, ended by Dispose. A test that launches twice disposes the first itself,
    /// because Launch overwrites this field.
    /// </summary>
    private Services? _s;

    public void Dispose() => _s?.Dispose();

    private Services Launch(Action<Services>? beforeHooks = null, string? dataDirectory = null)
        => _s = AdKit.StartReady(beforeHooks, dataDirectory);

    public static TheoryData<ShowOutcome, bool, int> Outcomes => new()
    {
        // how the ad goes, rewarded, display failures
        { ShowOutcome.Normal, true, 0 },
        { ShowOutcome.SkipReward, false, 0 },
        { ShowOutcome.ShowFailure, false, 1 },
        { ShowOutcome.RewardAfterClose, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Every_shown_rewarded_ad_is_answered_once_for_its_placement(ShowOutcome outcome, bool rewarded, int displayFailures)
    {
        Services s = Launch();
        // Counts the events beside the answers, since an answer alone does not tell a failed
        // display from a skipped reward.
        var log = new SdkEventLog(MovartaEvent.Advertisement.Rewarded.OnAdDisplayFailedEvent, MovartaEvent.Advertisement.Rewarded.OnAdReceivedRewardEvent,
            MovartaEvent.Advertisement.Rewarded.OnAdHiddenEvent);
        List<(string Placement, bool Rewarded)> results = AdKit.RewardedResults();
        s.UntilRewardedReady();
        // Queued before the request, because the show takes its outcome from this queue.
        s.Ads.EnqueueShowOutcome(outcome);
        MovartaSDK.ShowRewardedAd("WaterBall");
        s.UntilAdClosed();
        // An ad closed without its reward is answered after the wait for a late one.
        s.Host.StepSeconds(MovartaIronSource.LateRewardWait + 0.1f);

        Assert.Equal([("WaterBall", rewarded)], results);
        Assert.Equal(displayFailures, log.Count(MovartaEvent.Advertisement.Rewarded.OnAdDisplayFailedEvent));
        // A reward reported just after the close is reported, and counts.
        Assert.Equal(outcome is ShowOutcome.Normal or ShowOutcome.RewardAfterClose ? 1 : 0, log.Count(MovartaEvent.Advertisement.Rewarded.OnAdReceivedRewardEvent));
        // A failed display is left out here, as that ad was never open to be hidden.
        if (displayFailures == 0) Assert.Equal("WaterBall", Assert.Single(log.Data<MovartaAdInfo>(MovartaEvent.Advertisement.Rewarded.OnAdHiddenEvent)).ImpressionSource);
        // The next rewarded ad is loading.
        s.UntilRewardedReady();
    }

    [Fact]
    public void The_reward_comes_when_the_countdown_completes_before_the_close_and_the_time_scale_is_restored()
    {
        Services s = Launch();
        s.UntilRewardedReady();
        // A game already stopped before the ad must still be stopped afterwards. The zero also
        // shows that the ad's countdown does not depend on scaled time.
        Time.timeScale = 0f;
        List<(string Placement, bool Rewarded)> results = AdKit.RewardedResults();
        float shownAt = Time.unscaledTime;
        MovartaSDK.ShowRewardedAd("RewardedChest");
        var rewards = new List<float>();
        // Attached after the request without missing anything, as the reward comes about ten
        // seconds later.
        MovartaSDK.AddListener(MovartaEvent.Advertisement.Rewarded.OnAdReceivedRewardEvent, (object _) => rewards.Add(Time.unscaledTime));
        s.Host.StepSeconds(1f);
        Assert.True(s.Ads.Showing is { IsRewarded: true, CloseVisible: false });
        s.UntilAdClosed();
        // Single proves one reward event, and the range places it at ten seconds plus a few
        // frames.
        Assert.InRange(Assert.Single(rewards) - shownAt, 10f, 10.2f);
        Assert.Equal([("RewardedChest", true)], results);
        // The chest room had stopped the game: it stays stopped.
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void The_close_button_appears_after_a_few_seconds_and_a_click_on_it_closes_the_ad()
    {
        // With closing by itself switched off, the tap is what can end the ad.
        Services s = Launch(s => s.Ads.ClosesByItself = false);
        List<(string Placement, bool Rewarded)> results = AdKit.RewardedResults();
        s.UntilRewardedReady();
        MovartaSDK.ShowRewardedAd("WaterBall");
        s.Host.StepSeconds(2f);
        // The close button's corner of a 540 x 960 screen, 40 px in from the top-right.
        var closeButton = new Vector2(Screen.width - 40f, Screen.height - 40f);
        // Two seconds in, a tap on the corner must have no effect, as the button is not shown yet.
        s.Host.Tap(closeButton);
        Assert.NotNull(s.Ads.Showing);
        // Eleven seconds in total, past the ten-second countdown, so the reward is granted before
        // the ad is closed.
        s.Host.StepSeconds(9f);
        Assert.True(s.Ads.Showing!.CloseVisible);
        Assert.True(s.Ads.Showing.RewardGranted);
        s.Host.Tap(closeButton);
        // Gives the tap two frames to be handled.
        s.Host.StepFrames(2);
        Assert.Null(s.Ads.Showing);
        Assert.Equal([("WaterBall", true)], results);
    }

    [Fact]
    public void Requests_that_cannot_show_are_answered_at_once_with_no_reward_and_do_not_disturb_the_ad_on_screen()
    {
        Services s = Launch();
        var opportunities = new SdkEventLog(MovartaEvent.InternalAnalytics.OnAdRewOPP, MovartaEvent.InternalAnalytics.OnAdRewStart);
        List<(string Placement, bool Rewarded)> results = AdKit.RewardedResults();
        s.UntilRewardedReady();
        MovartaSDK.ShowRewardedAd("First");
        s.Host.StepSeconds(0.5f);
        // Inside the one-second anti-spam interval, and no second ad available.
        MovartaSDK.ShowRewardedAd("Second");
        // Answered inside the call, ahead of "First", which is still on screen.
        Assert.Equal([("Second", false)], results);
        // Now 1.5 seconds after the first request, so the interval no longer applies and the
        // missing ad is the remaining reason to refuse "Third".
        s.Host.StepSeconds(1f);
        MovartaSDK.ShowRewardedAd("Third");
        Assert.Equal([("Second", false), ("Third", false)], results);
        s.UntilAdClosed();
        Assert.Equal([("Second", false), ("Third", false), ("First", true)], results);
        // Refused requests count as opportunities too, but a start is sent for the one ad shown.
        Assert.Equal(3, opportunities.Count(MovartaEvent.InternalAnalytics.OnAdRewOPP));
        Assert.Equal(1, opportunities.Count(MovartaEvent.InternalAnalytics.OnAdRewStart));
        Assert.Equal(["First"], s.Ads.ShowCalls);
    }

    /// <summary>
    /// The delays lie on both sides of the wait of about a second: 0.9 still counts, 1.5 is too
    /// late. The skipped reward has no delay, hence NaN.
    /// </summary>
    public static TheoryData<ShowOutcome, double, bool> LateRewards => new()
    {
        // how the ad ends, seconds from the close to the network's reward, rewarded
        { ShowOutcome.RewardAfterClose, 0, true },
        { ShowOutcome.RewardAfterClose, 0.9, true },
        { ShowOutcome.RewardAfterClose, 1.5, false },
        { ShowOutcome.SkipReward, double.NaN, false },
    };

    [Theory]
    [MemberData(nameof(LateRewards))]
    public void A_reward_reported_within_a_second_after_the_close_counts_and_the_request_is_answered_once(ShowOutcome outcome, double rewardAfter, bool rewarded)
    {
        Services s = Launch(s => s.Ads.RewardAfterCloseSeconds = rewardAfter);
        var rewards = new SdkEventLog(MovartaEvent.Advertisement.Rewarded.OnAdReceivedRewardEvent);
        List<(string Placement, bool Rewarded)> results = AdKit.RewardedResults();
        s.UntilRewardedReady();
        s.Ads.EnqueueShowOutcome(outcome);
        MovartaSDK.ShowRewardedAd("SecondChance");
        // Steps directly instead of calling UntilAdClosed, whose extra step would make the close
        // time below late.
        Assert.True(s.Host.StepUntil(() => s.Ads.Showing == null));
        double closedAt = Time.realtimeSinceStartupAsDouble;

        Assert.True(s.Host.StepUntil(() => results.Count > 0, 600));
        double answeredAfter = Time.realtimeSinceStartupAsDouble - closedAt;
        Assert.Equal([("SecondChance", rewarded)], results);
        // Answered as the reward comes, else when the second of waiting is over.
        double expected = rewarded ? rewardAfter : MovartaIronSource.LateRewardWait;
        // Allows a millisecond of rounding below and two and a half frames at 60 a second, about
        // 42 ms, above.
        Assert.InRange(answeredAfter, expected - 1e-3, expected + 2.5 / 60);

        // By now even the reward delayed by 1.5 seconds has arrived. Its event is still sent, as
        // the count below shows, but it adds no second answer.
        s.Host.StepSeconds(2f);
        Assert.Single(results);
        Assert.Equal(outcome == ShowOutcome.RewardAfterClose ? 1 : 0, rewards.Count(MovartaEvent.Advertisement.Rewarded.OnAdReceivedRewardEvent));
        // The next request shows and is answered on its own.
        s.UntilRewardedReady();
        MovartaSDK.ShowRewardedAd("Next");
        s.UntilAdClosed();
        // The late reward must not be credited to "Next" either, which gets its own single answer.
        Assert.Equal([("SecondChance", rewarded), ("Next", true)], results);
    }

    [Fact]
    public void The_network_starts_with_the_app_key_the_three_ad_units_and_an_id_made_once_per_install()
    {
        // Both launches use this directory, so what the second one knows of the first has to come
        // from here.
        using var dir = new TempDir();
        Services first = Launch(dataDirectory: dir.Path);
        string id = UserData.Load(UserDataKeys.USER_APP_WISE_UID, "");
        Assert.Equal(64, id.Length);
        // Between 'Z' and 'a' lie six signs that the scrambling helpers can produce. The id may
        // not contain them.
        Assert.DoesNotContain(id, c => c is > 'Z' and < 'a');
        Assert.Equal(SDKConfig.GetConfig<string>(SDKConfig.SDKConfigKeys.STR_IRON_SRC_APP_KEY_ANDROID), first.Ads.AppKey);
        Assert.Equal([MediationAdUnit.RewardedVideo, MediationAdUnit.Interstitial, MediationAdUnit.Banner], first.Ads.AdUnits);
        Assert.Equal((first.Ads.AppKey!, id, true), first.Ads.AdQuality);
        Assert.Equal(id, first.Ads.UserId);
        Assert.True(first.Ads.PausesGame);
        first.Quit();
        first.Dispose();

        Services second = Launch(dataDirectory: dir.Path);
        // The same id in a new launch shows that it was stored and read back, not made again.
        Assert.Equal(id, second.Ads.UserId);
    }

    [Fact]
    public void App_wise_user_ids_are_64_letters_whatever_the_time_and_the_machine_names()
    {
        // The fixed seed gives the same names on every run, so a failure can be repeated.
        var rng = new System.Random(20);
        var letters = new HashSet<char>();
        for (int n = 0; n < 2000; n++)
        {
            // Names of any characters (accents, symbols, surrogates), empty ones, and now and then none at all.
            var scramblers = new string[6];
            // Every hundredth round leaves all six names empty, so the time alone must still yield
            // 64 letters.
            for (int k = 0; k < scramblers.Length; k++)
                scramblers[k] = n % 100 == 0 ? "" : new string(Enumerable.Range(0, rng.Next(0, 24)).Select(_ => (char)rng.Next(0, 0x10000)).ToArray());
            string id = MovartaIronSource.MakeAppWiseUserId(rng.NextInt64(0, DateTime.MaxValue.Ticks), scramblers);
            Assert.Equal(64, id.Length);
            foreach (char c in id)
                if (!char.IsAsciiLetter(c)) Assert.Fail($"'{c}' in the id {id}");
            letters.UnionWith(id);
        }
        // All 26 capitals and 26 small letters have to turn up across the 2000 ids, which rules
        // out a mapping that passes by never using some of them.
        Assert.Equal(52, letters.Count);
    }

    /// <summary>
    /// The third value has the right length, 62 + 2 = 64, but ends in two signs, so length alone
    /// does not qualify. The last has 32 + 32 letters in both cases and is kept.
    /// </summary>
    public static TheoryData<string, bool> StoredIds => new()
    {
        // stored id, kept
        { "", false },
        { "abc", false },
        { new string('Q', 62) + "\"&", false },
        { new string('Q', 65), false },
        { new string('Q', 32) + new string('q', 32), true },
    };

    [Theory]
    [MemberData(nameof(StoredIds))]
    public void A_stored_id_that_is_not_64_letters_is_made_anew(string stored, bool kept)
    {
        using var dir = new TempDir();
        Services first = Launch(dataDirectory: dir.Path);
        // Replaces the valid id which the first launch made for itself.
        UserData.Save(UserDataKeys.USER_APP_WISE_UID, stored);
        first.Quit();
        first.Dispose();

        Services second = Launch(dataDirectory: dir.Path);
        string id = second.Ads.UserId!;
        Assert.True(MovartaIronSource.IsAppWiseUserId(id), id);
        Assert.Equal(kept, id == stored);
        // The id in use must also be the stored one, or the next launch would have to make
        // another.
        Assert.Equal(id, UserData.Load(UserDataKeys.USER_APP_WISE_UID, ""));
    }

    [Fact]
    public void A_network_that_loses_its_rewarded_ad_is_asked_again_after_the_retry_wait()
    {
        Services s = Launch();
        s.UntilRewardedReady();
        var requests = new List<float>();
        MovartaSDK.AddListener(MovartaEvent.Advertisement.Rewarded.OnAdLoadRequested, (object _) => requests.Add(Engine.Time.unscaledTime));
        // Withdraws the loaded ad without a show or a failed load, so a new request has to come
        // from the retry schedule, whose first wait is one second.
        s.Ads.ReportRewardedUnavailable();
        s.Host.Step();
        float lostAt = Engine.Time.unscaledTime;
        Assert.True(s.Host.StepUntil(() => requests.Count > 0, 300));
        Assert.Equal(1f, MathF.Round(requests[0] - lostAt));
        s.UntilRewardedReady();
    }

    [Fact]
    public void Before_the_network_is_ready_a_rewarded_request_is_logged_and_answered_with_no_reward()
    {
        // Started without stepping to readiness, so the request below comes before the network is
        // up.
        _s = Services.Start();
        List<(string Placement, bool Rewarded)> results = AdKit.RewardedResults();
        MovartaSDK.ShowRewardedAd("MoneyBubble");
        // Answered at once, so a game waiting for the result is not left hanging.
        Assert.Equal([("MoneyBubble", false)], results);
        Assert.Contains("[MovartaSDK] -> Called Before SDK Initialization : ShowRewardedAd : MoneyBubble", _s.ErrorMessages);
        Assert.False(MovartaSDK.IsRewardedAdReady());
    }

    /// <summary>A launch in which a rewarded ad is available without a load callback: the start record of a request for it.</summary>
    private MovartaAdInfo StartOfAnAdKeptFromEarlier(string dataDirectory)
    {
        // The ad is made available with no load callback, so this launch has no record of its own
        // and must take the stored one or the fallback. The listener is attached in the hook, and
        // Single checks that the request sends one start inside the call.
        var starts = new List<MovartaAdInfo>();
        Services s = Launch(s =>
        {
            s.Ads.MakeAvailableWithoutCallback(MediationAdUnit.RewardedVideo);
            MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdRewStart, (object r) => starts.Add((MovartaAdInfo)r));
        }, dataDirectory);
        // Past the anti-spam second that starts with the network.
        s.Host.StepSeconds(1f);
        MovartaSDK.ShowRewardedAd("WaterBall");
        return Assert.Single(starts);
    }

    [Fact]
    public void A_rewarded_ad_available_from_an_earlier_launch_starts_with_the_stored_record()
    {
        using var dir = new TempDir();
        Services first = Launch(dataDirectory: dir.Path);
        first.UntilRewardedReady();
        // The record is written when the ad loads. It needs no show.
        string stored = UserData.Load(UserDataKeys.IronSrcWorkAround_LastLoadedAdInfo, "");
        Assert.Contains("\"adNetwork\":", stored);
        first.Quit();
        first.Dispose();

        MovartaAdInfo start = StartOfAnAdKeptFromEarlier(dir.Path);
        // Comparing with the stored text avoids naming a network here. Country and revenue also
        // differ from the fallback, which has an unknown country and a revenue of 0.
        Assert.Contains($"\"adNetwork\":\"{start.AdNetwork}\"", stored);
        Assert.Equal("US", start.Country);
        Assert.Equal(0.025, start.Revenue);
        Assert.Equal("WaterBall", start.ImpressionSource);
    }

    /// <summary>
    /// Three ways to be unreadable: JSON cut short, valid JSON that is an array and not an object,
    /// and text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{\"adNetwork\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"revenue\":\"lots\"}")]
    public void A_corrupt_stored_record_is_discarded_with_an_error_and_the_start_falls_back(string stored)
    {
        using var dir = new TempDir();
        // This launch is not stepped to readiness, so no loaded ad replaces the bad record before
        // it quits.
        Services first = Services.Start(dir.Path);
        UserData.Save(UserDataKeys.IronSrcWorkAround_LastLoadedAdInfo, stored);
        first.Quit();
        first.Dispose();

        MovartaAdInfo start = StartOfAnAdKeptFromEarlier(dir.Path);
        // The field now holds the second launch, which is the one that reads the record and logs
        // the error.
        Assert.Contains(_s!.ErrorMessages, m => m.Contains("is unreadable and is discarded"));
        Assert.Equal(MovartaIronSource.NullAdInfoNetwork, start.AdNetwork);
        Assert.Equal(0, start.Revenue);
        Assert.Equal(MovartaLocation.Unknown, start.Country);
    }

    [Fact]
    public void An_interstitial_ready_without_a_load_callback_starts_with_the_fallback_record()
    {
        var starts = new List<MovartaAdInfo>();
        Services s = Launch(s =>
        {
            // Real loads fail, so no load callback can supply a record, while the next line makes
            // an ad available all the same.
            s.Ads.ForceNoFill = true;
            s.Ads.MakeAvailableWithoutCallback(MediationAdUnit.Interstitial);
            // Without this the start gap would hold the request back.
            SDKConfig.SetConfig(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 0);
            MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdIntStart, (object r) => starts.Add((MovartaAdInfo)r));
        });
        s.Host.Step();
        MovartaSDK.ShowInterstitialAd("Level");
        MovartaAdInfo start = Assert.Single(starts);
        Assert.Equal(MovartaIronSource.NullAdInfoNetwork, start.AdNetwork);
        Assert.Equal(0, start.Revenue);
        Assert.Equal("Level", start.ImpressionSource);
        Assert.Equal(["Level"], s.Ads.ShowCalls);
    }

    [Fact]
    public void The_banner_is_shown_at_start_its_height_is_known_once_drawn_and_disabling_hides_and_destroys_it()
    {
        Services s = _s = Services.Start();
        // -1 stands for a height not known yet, here before the network has created a banner.
        Assert.Equal(-1f, MovartaSDK.GetBannerHeight(true));
        Assert.Equal(-1f, MovartaSDK.GetBannerHeight(false));
        Assert.True(s.Host.StepUntil(() => MovartaSDK.IsEventEmitted(AdKit.ReadyEvent), 600));
        Assert.True(s.Ads.BannerDisplayed);
        Assert.True(s.Host.StepUntil(() => s.Ads.BannerVisible, 300));
        s.Host.Step();
        // The banner is 50 density-independent units high, and 160 dpi is one pixel per unit: at
        // 320 dpi that makes 100 pixels.
        float expected = 50f * Screen.dpi / 160f;
        Assert.Equal(expected, MovartaSDK.GetBannerHeight(false), 3);
        Assert.Equal(expected, MovartaSDK.GetBannerHeight(true), 3);

        MovartaSDK.DisableBanner();
        Assert.True(MovartaSDK.AreBannerAdsDisabled());
        Assert.False(s.Ads.BannerDisplayed);
        Assert.True(s.Ads.BannerDestroyed);
        // Disabling destroyed the banner, so enabling has to load a new one. The count before it
        // makes that one extra load visible.
        int loads = s.Ads.BannerLoads;
        MovartaSDK.EnableBanner();
        Assert.Equal(loads + 1, s.Ads.BannerLoads);
        Assert.True(s.Ads.BannerDisplayed);
    }

    [Fact]
    public void The_banner_keeps_its_longest_retry_wait_after_a_success()
    {
        var requests = new List<float>();
        var failures = new List<float>();
        Services s = Launch(s =>
        {
            s.Ads.ForceNoFill = true;
            s.Ads.Settings.BannerLoadSeconds = 0;
            MovartaSDK.AddListener(MovartaEvent.Advertisement.Banner.OnAdLoadRequested, (object _) => requests.Add(Time.unscaledTime));
            MovartaSDK.AddListener(MovartaEvent.Advertisement.Banner.OnAdLoadFailedEvent, (object _) => failures.Add(Time.unscaledTime));
        });
        // Eight failures enclose the waits 1, 2, 4, 8, 16, 32 and 64, together 127 seconds, which
        // brings the schedule to its longest wait.
        Assert.True(s.Host.StepUntil(() => failures.Count == 8, 60 * 200));
        s.Ads.ForceNoFill = false;
        // The ninth request comes 64 seconds later and succeeds, hence the limit of 70 seconds'
        // worth of steps.
        Assert.True(s.Host.StepUntil(() => s.Ads.BannerInfo != null, 60 * 70));
        // A new banner that fails: the wait before the next try is still the longest.
        s.Ads.ForceNoFill = true;
        MovartaSDK.DisableBanner();
        MovartaSDK.EnableBanner();
        // Eleven requests are eight failed, one filled, one failed for the new banner, and the
        // retry after it. Interstitials differ here: their schedule goes back to 1 second after a
        // success.
        Assert.True(s.Host.StepUntil(() => failures.Count == 9 && requests.Count == 11, 60 * 70));
        Assert.Equal(64f, MathF.Round(requests[^1] - failures[^1]));
    }
}
