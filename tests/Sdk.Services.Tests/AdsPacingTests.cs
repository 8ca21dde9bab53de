/*
 * Drives interstitial requests through the SDK facade on a simulated clock and checks which events
 * they cause, so the pacing rules can be tested to a fraction of a second. Launch starts the
 * services, notes when the ad network became ready, and attaches the event log; Request then makes
 * one call and returns the events it sent. Settings that must hold from the start go into the hook
 * passed to Launch, which runs before the network is up. The later tests answer a remote config
 * fetch to change the gaps, or make loads fail to measure the retry waits and the error mapping.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;
using static com.movarta.sdk.SDKConfig;

namespace Sdk.Services.Tests;

/// <summary>Interstitial pacing on the stepped clock: the start gap, the gap after a close, after a rewarded ad, and the remote gaps.</summary>
public sealed class AdsPacingTests : IDisposable
{
    /// <summary>
    /// Sent for each request while interstitials are enabled, whether or not an ad can show.
    /// </summary>
    private const string Opp = MovartaEvent.InternalAnalytics.OnAdIntOpp;
    /// <summary>
    /// Follows the opportunity when a loaded ad is held back by the gap alone.
    /// </summary>
    private const string GOpp = MovartaEvent.InternalAnalytics.OnAdIntGOpp;
    /// <summary>
    /// Sent once as the gap runs out, without any request being made.
    /// </summary>
    private const string MOpp = MovartaEvent.InternalAnalytics.OnAdIntMOpp;
    private const string Start = MovartaEvent.InternalAnalytics.OnAdIntStart;
    private const string JustBefore = MovartaEvent.Advertisement.Interstitial.OnJustBeforeAdStartEvent;
    private const string Hidden = MovartaEvent.Advertisement.Interstitial.OnAdHiddenEvent;

    private Services? _s;
    private SdkEventLog _log = null!;
    /// <summary>
    /// Unscaled time at which the network was ready. The start gap is measured from here, 30
    /// seconds unless a test configures another length.
    /// </summary>
    private float _readyAt;

    public void Dispose() => _s?.Dispose();

    private Services Launch(Action<Services>? beforeHooks = null)
    {
        _s = AdKit.StartReady(beforeHooks);
        _readyAt = Time.unscaledTime;
        // The log is attached after the launch, so events sent while starting up are not in it.
        _log = new SdkEventLog(Opp, GOpp, MOpp, Start, JustBefore, Hidden);
        return _s;
    }

    /// <summary>One level-load request; the SDK events it caused.</summary>
    private string[] Request(string placement = "Level")
    {
        // Clearing first limits the result to this call, and also drops earlier entries such as
        // the close event. No frame is stepped, so the events must be sent inside the call itself.
        // The array is a copy that later clears leave alone.
        _log.Clear();
        MovartaSDK.ShowInterstitialAd(placement);
        return _log.Names.ToArray();
    }

    [Fact]
    public void Inside_the_start_gap_a_ready_interstitial_is_an_opportunity_lost_to_the_gap_and_nothing_shows()
    {
        Services s = Launch();
        s.UntilInterstitialReady();
        Assert.True(MovartaSDK.IsInterstitialInGap());
        Assert.Equal([Opp, GOpp], Request());
        Assert.Empty(s.Ads.ShowCalls);
    }

    [Fact]
    public void Inside_the_start_gap_without_a_ready_interstitial_only_the_opportunity_is_counted()
    {
        // Without fill no ad is loaded, and three seconds later the 30-second gap is still
        // running. Both reasons to refuse hold, and the missing ad decides: no gap event is sent.
        Services s = Launch(s => s.Ads.ForceNoFill = true);
        s.Host.StepSeconds(3f);
        Assert.False(MovartaSDK.IsInterstitialAdReady());
        Assert.Equal([Opp], Request());
        Assert.Empty(s.Ads.ShowCalls);
    }

    [Fact]
    public void After_the_gap_a_ready_interstitial_shows_with_the_game_paused_and_its_close_starts_the_gap_again()
    {
        Services s = Launch();
        // Half speed serves two checks. The gap must run on unscaled time, since a scaled clock
        // would be near 15 seconds when 30 have passed, and the close must restore 0.5 and not
        // simply 1.
        Time.timeScale = 0.5f;
        s.StepTo(_readyAt + 29.5f);
        Assert.Equal(0, _log.Count(MOpp));
        s.StepTo(_readyAt + 30.1f);
        Assert.Equal(1, _log.Count(MOpp));

        Assert.Equal([Opp, Start, JustBefore], Request());
        Assert.Equal(["Level"], s.Ads.ShowCalls);
        MovartaAdInfo start = Assert.Single(_log.Data<MovartaAdInfo>(Start));
        Assert.Equal("Level", start.ImpressionSource);
        Assert.Equal(s.Ads.Showing!.NetworkName, start.AdNetwork);
        // The pause is checked one frame after the show.
        s.Host.Step();
        Assert.Equal(0f, Time.timeScale);

        s.UntilAdClosed();
        // Read before the next Request, which clears the log. The second gap is measured from this
        // close, not from the show.
        float closedAt = _log.All.Single(e => e.Name == Hidden).At;
        Assert.Equal(0.5f, Time.timeScale);
        Assert.True(MovartaSDK.IsInterstitialInGap());
        // The next interstitial is loading: only the opportunity; once loaded, the gap holds it back.
        Assert.Equal([Opp], Request());
        s.UntilInterstitialReady();
        Assert.Equal([Opp, GOpp], Request());
        s.StepTo(closedAt + 29.9f);
        Assert.Equal([Opp, GOpp], Request());
        s.StepTo(closedAt + 30.1f);
        Assert.Equal([Opp, Start, JustBefore], Request("Next"));
        Assert.Equal(["Level", "Next"], s.Ads.ShowCalls);
    }

    [Fact]
    public void A_request_without_a_placement_shows_as_not_set_and_a_request_while_interstitials_are_off_only_stores_it()
    {
        // A gap of 0 leaves nothing to hold a request back, so the disabled state is the single
        // reason for the empty event list below.
        Services s = Launch(_ => SetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 0));
        s.UntilInterstitialReady();
        MovartaSDK.DisableInterstitial();
        Assert.Empty(Request());
        MovartaSDK.EnableInterstitial();
        _log.Clear();
        // Called directly because Request would pass its default placement "Level".
        MovartaSDK.ShowInterstitialAd();
        Assert.Equal([Opp, Start, JustBefore], _log.Names);
        // The one entry shows that the request made while interstitials were off is not shown
        // later.
        Assert.Equal([MovartaSDK.NOT_SET], s.Ads.ShowCalls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_close_restarts_the_gap_with_its_own_length_only_when_the_setting_says_so(bool resetAfterRewarded)
    {
        Services s = Launch(_ =>
        {
            // 45 differs from the plain 30, so the checks below can tell which of the two lengths
            // is in force.
            SetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, 45);
            SetConfig(SDKConfigKeys.BOOL_RESET_INTERSTITIAL_GAP_AFTER_REWARDED, resetAfterRewarded);
        });
        // The start gap is over by now, so any gap seen after the rewarded ad was started by its
        // close.
        s.StepTo(_readyAt + 31f);
        Assert.False(MovartaSDK.IsInterstitialInGap());
        s.UntilRewardedReady();
        MovartaSDK.ShowRewardedAd("Chest");
        s.UntilAdClosed();
        // UntilAdClosed makes one more step after the close, so this time is slightly late. The
        // margins of 44.5 and 45.2 seconds around 45 leave room for that.
        float closedAt = Time.unscaledTime;
        s.UntilInterstitialReady();
        if (resetAfterRewarded)
        {
            Assert.Equal([Opp, GOpp], Request());
            s.StepTo(closedAt + 44.5f);
            Assert.Equal([Opp, GOpp], Request());
            s.StepTo(closedAt + 45.2f);
            Assert.Equal([Opp, Start, JustBefore], Request());
        }
        else
        {
            // The gap is left as it was (run out), and the last ad was a rewarded one, so a new plain gap
            // length is only stored.
            MovartaSDK.SetInterstitialGapDuration(100);
            Assert.Equal(100, MovartaSDK.GetInterstitialGapDuration());
            Assert.False(MovartaSDK.IsInterstitialInGap());
            Assert.Equal([Opp, Start, JustBefore], Request());
        }
    }

    [Fact]
    public void Remote_gaps_arriving_after_the_start_gap_start_a_full_new_gap()
    {
        // The short gap of 5 has run out at 6 seconds, when the remote values arrive.
        Services s = Launch(_ => SetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 5));
        s.StepTo(_readyAt + 6f);
        Assert.False(MovartaSDK.IsInterstitialInGap());
        s.RemoteConfig.AnswerFetch(new Dictionary<string, string> { ["InterstitialShowGap"] = "20", ["AftRewIntShowGap"] = "40" });
        s.Host.StepUntil(() => s.FetchingCompleted.Count > 0, 60);
        float fetchedAt = Time.unscaledTime;
        Assert.True(MovartaSDK.IsInterstitialInGap());
        Assert.Equal(20, MovartaSDK.GetInterstitialGapDuration());
        Assert.Equal(40, MovartaSDK.GetInterstitialGapDurationAfterRewarded());
        // The new 20 seconds count in full from the arrival of the values, not from the network
        // start, by which reckoning 6 would already be used up.
        s.StepTo(fetchedAt + 19.8f);
        Assert.True(MovartaSDK.IsInterstitialInGap());
        s.StepTo(fetchedAt + 20.2f);
        Assert.False(MovartaSDK.IsInterstitialInGap());
    }

    /// <summary>
    /// Each row gives the two remote values, the two gaps expected afterwards and the number of
    /// errors. The values are judged one by one: in the last row the lowest int is refused while
    /// the 0 beside it is accepted.
    /// </summary>
    [Theory]
    [InlineData("-5", "-1", 30, 30, 2)]   // refused, each with an error; the compiled gaps stay
    [InlineData("0", "-1", 0, 30, 1)]     // 0 is the publisher's "no gap"
    [InlineData("-2147483648", "0", 30, 0, 1)]
    public void A_negative_remote_gap_is_refused_and_the_one_in_force_kept(string gap, string afterRewarded, int expectedGap, int expectedAfterRewarded, int errors)
    {
        Services s = Launch();
        s.RemoteConfig.AnswerFetch(new Dictionary<string, string> { ["InterstitialShowGap"] = gap, ["AftRewIntShowGap"] = afterRewarded });
        s.Host.StepUntil(() => s.FetchingCompleted.Count > 0, 60);
        // A changed length is applied on the next frame, so a gap of 0 ends the running start gap
        // here.
        s.Host.Step();
        Assert.Equal(expectedGap, MovartaSDK.GetInterstitialGapDuration());
        Assert.Equal(expectedAfterRewarded, MovartaSDK.GetInterstitialGapDurationAfterRewarded());
        // A refused value must not reach the stored configuration either, so both places are
        // compared.
        Assert.Equal(expectedGap, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal(expectedAfterRewarded, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
        Assert.Equal(errors, s.ErrorMessages.Count(m => m.Contains("is negative")));
        Assert.Equal(expectedGap > 0, MovartaSDK.IsInterstitialInGap());
    }

    [Fact]
    public void Remote_gaps_arriving_inside_the_start_gap_only_change_its_length_and_a_shorter_one_ends_it_on_the_next_frame()
    {
        Services s = Launch();
        // Eight seconds of the gap have passed when its length becomes 6, so it is already over.
        // Had the change restarted the gap, it would still be running at the check.
        s.StepTo(_readyAt + 8f);
        s.RemoteConfig.AnswerFetch(new Dictionary<string, string> { ["InterstitialShowGap"] = "6" });
        s.Host.StepUntil(() => s.FetchingCompleted.Count > 0, 60);
        s.Host.Step();
        Assert.False(MovartaSDK.IsInterstitialInGap());
        Assert.Equal(1, _log.Count(MOpp));
    }

    [Fact]
    public void Load_failures_retry_after_1_2_4_up_to_64_seconds_and_a_success_starts_the_schedule_again()
    {
        var requests = new List<float>();
        var failures = new List<float>();
        // The hook attaches the listeners before the network starts, so the very first load
        // request and failure are recorded.
        Services s = Services.Start(beforeHooks: s =>
        {
            s.Ads.ForceNoFill = true;
            s.Ads.Settings.InterstitialLoadSeconds = 0;
            // A short gap, so that the show further down is not held back.
            SetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 1);
            MovartaSDK.AddListener(MovartaEvent.Advertisement.Interstitial.OnAdLoadRequested, (object _) => requests.Add(Time.unscaledTime));
            MovartaSDK.AddListener(MovartaEvent.Advertisement.Interstitial.OnAdLoadFailedEvent, (object _) => failures.Add(Time.unscaledTime));
        });
        _s = s;
        // Nine requests enclose eight waits, which add up to 191 seconds. The limit of 60 * 200
        // steps covers 200 seconds at 60 steps a second.
        Assert.True(s.Host.StepUntil(() => requests.Count == 9, 60 * 200));
        // Each wait runs from a failure to the request after it. Rounding absorbs the frame or so
        // by which the steps overshoot.
        float[] waits = Enumerable.Range(0, 8).Select(i => requests[i + 1] - failures[i]).ToArray();
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 32f, 64f, 64f], waits.Select(w => MathF.Round(w)));

        s.Ads.ForceNoFill = false;
        s.UntilInterstitialReady();
        MovartaSDK.ShowInterstitialAd("Level");
        // Switched while the ad is still open, so that the load following its close fails.
        s.Ads.ForceNoFill = true;
        int before = failures.Count;
        s.UntilAdClosed();
        // Waits for a new failure and then for the request that answers it. A wait of 1 second,
        // not 64, shows that the successful load reset the schedule.
        Assert.True(s.Host.StepUntil(() => failures.Count > before && requests[^1] > failures[^1], 600));
        Assert.Equal(1f, MathF.Round(requests[^1] - failures[^1]));
    }

    /// <summary>
    /// Columns are the network's code, the SDK's error kind, whether a no-fill event is sent, and
    /// the reason given to GameAnalytics. Codes without a mapping of their own, such as 0 and 400,
    /// end as Custom and Unknown.
    /// </summary>
    public static TheoryData<int, MovartaAdErrorType, bool, GAAdError> ErrorCodes => new()
    {
        { 509, MovartaAdErrorType.NoFill, true, GAAdError.NoFill },
        { 510, MovartaAdErrorType.NoFill, true, GAAdError.NoFill },
        { 520, MovartaAdErrorType.NoConnection, false, GAAdError.Offline },
        { 0, MovartaAdErrorType.Custom, false, GAAdError.Unknown },
        { 400, MovartaAdErrorType.Custom, false, GAAdError.Unknown },
    };

    [Theory]
    [MemberData(nameof(ErrorCodes))]
    public void A_load_failure_is_reported_with_its_code_mapped_to_the_error_kind(int code, MovartaAdErrorType kind, bool noFill, GAAdError gaError)
    {
        var analytics = default(AnalyticLog)!;
        Services s = Launch(s =>
        {
            s.Ads.ForceNoFill = true;
            s.Ads.Settings.InterstitialErrorCode = code;
            // Created in the hook so that failures during the launch are logged as well.
            analytics = new AnalyticLog();
        });
        var failed = new List<MovartaAdError>();
        MovartaSDK.AddListener(MovartaEvent.Advertisement.Interstitial.OnAdLoadFailedEvent, (object e) => failed.Add((MovartaAdError)e));
        Assert.True(s.Host.StepUntil(() => failed.Count > 0, 600));

        MovartaAdError error = failed[0];
        Assert.Equal(kind, error.AdErrorType);
        Assert.Equal(code.ToString(), error.Error);
        Assert.Equal(MovartaAdType.INTERSTITIAL, error.AdInfo.AdType);
        // A failed load has no network to name, so the record carries the undefined marker.
        Assert.Equal(MovartaAdInfo.UNDEFINED_VALUE, error.AdInfo.AdNetwork);
        Dictionary<string, object> parameters = analytics.Last("AD_INT_REQ_ERROR")!;
        // The same number is sent under two parameter names, and both are checked.
        Assert.Equal(code, parameters["code"]);
        Assert.Equal(code, parameters["error_code"]);
        Assert.Equal(noFill, analytics.Names.Contains("AD_INT_NO_FILL"));
        Assert.Contains(s.GameAnalytics.AdEvents, e => e.Action == GAAdAction.Undefined && e.Type == GAAdType.Interstitial && e.NoAdReason == gaError);
    }
}
