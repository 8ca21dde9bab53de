/*
 * Checks how ad revenue becomes a lifetime value and which events that value sets off. Launch
 * starts the services with a known attribution and runs an optional callback in which tests set
 * configuration and stored values that must be there when the modules start. It then waits for
 * analytics and attribution and clears the Firebase events of the start-up. After that the tests
 * change the value, either directly or by showing an ad, and compare events, stored values and
 * remaining goals.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Xunit;
using static com.movarta.sdk.SDKConfig;
using static com.movarta.sdk.SDKConstants;

namespace Sdk.Services.Tests;

/// <summary>Lifetime value: the grid, the step events, counting shows and their revenue, opportunities, and the revenue goals.</summary>
public sealed class ValueTrackingTests : IDisposable
{
    private Services? _s;

    public void Dispose() => _s?.Dispose();

    /// <summary>The services with the first analytics platform and the attribution ready.</summary>
    private Services Launch(Action<Services>? beforeHooks = null)
    {
        // The attribution is set before the test's own callback, so a test could still replace it
        // there.
        _s = Services.Start(beforeHooks: s =>
        {
            s.Attribution.Attribution = new AttributionInfo("tr", "Organic", "Organic", null, "adid-1");
            beforeHooks?.Invoke(s);
        });
        // Both have to be ready, since the tests look at the events of both; otherwise a missing
        // event might only mean a slow start.
        if (!_s.Host.StepUntil(() => MovartaSDK.IsEventEmitted(MovartaEvent.InternalAppTracking.AppTrackerInitialized)
                                    && MovartaSDK.IsEventEmitted(MovartaEvent.ThirdParties.Firebase.AnalyticsInitialized), 600))
            throw new InvalidOperationException("the analytics or the attribution never became ready");
        _s.Firebase.Events.Clear();
        return _s;
    }

    /// <summary>
    /// The expected results show a grid that gets coarser: steps of 0.001 below 0.05, 0.002 up to
    /// 0.1, 0.005 up to 0.6 and 0.01 above. So 0.0734 gives 0.072 and 0.1074 gives 0.105. The
    /// result can also lie just above the input: 0.5999 gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.0023, 0.002)]
    [InlineData(0.049, 0.049)]
    [InlineData(0.0511, 0.050)]
    [InlineData(0.0734, 0.072)]
    [InlineData(0.1074, 0.105)]
    [InlineData(0.105, 0.105)]
    [InlineData(0.109, 0.105)]
    [InlineData(0.5999, 0.6)]
    [InlineData(0.6431, 0.64)]
    [InlineData(1.2345, 1.23)]
    public void The_value_is_snapped_down_to_the_grid(double value, double snapped)
        => Assert.Equal(snapped, MovartaAppTracking.ProcessDouble(value), 9);

    /// <summary>
    /// The last reported point is left out and the new one included. From 0.59 to 0.62 the step
    /// changes at 0.6, giving 0.595, 0.600, 0.610 and 0.620. The default of -0.001 lies one step
    /// below zero, so a first report begins with 0f000. A move from 0.002 to 0.0021 stays on the
    /// same point and reports nothing.
    /// </summary>
    public static TheoryData<double?, double, string[]> Ladders => new()
    {
        // last reported (none: the default -0.001), new LTV, step events
        { null, 0.0023, ["TL_conv_est_0f000", "TL_conv_est_0f001", "TL_conv_est_0f002"] },
        { 0.049, 0.06, ["TL_conv_est_0f050", "TL_conv_est_0f052", "TL_conv_est_0f054", "TL_conv_est_0f056", "TL_conv_est_0f058", "TL_conv_est_0f060"] },
        { 0.1, 0.1074, ["TL_conv_est_0f105"] },
        { 0.1, 0.105, ["TL_conv_est_0f105"] },
        { 0.59, 0.62, ["TL_conv_est_0f595", "TL_conv_est_0f600", "TL_conv_est_0f610", "TL_conv_est_0f620"] },
        { 0.002, 0.0021, [] },
    };

    [Theory]
    [MemberData(nameof(Ladders))]
    public void A_growing_value_reports_every_grid_point_since_the_last_report_once_to_the_first_platform_only(double? lastSent, double ltv, string[] steps)
    {
        // The last reported value is stored before the start; null leaves it absent, so the
        // default applies.
        Services s = Launch(_ =>
        {
            if (lastSent is double last) UserData.Save(UserDataKeys.LastSentEstLTV, last);
        });
        MovartaSDK.UpdateUserProperty(UserDataKeys.UserProperties.TL_estLTV_INT, ltv);
        s.Host.Step();

        Assert.Equal(steps, s.Firebase.EventNames.Where(n => n.StartsWith(MovartaAppTracking.EVENT_PREFIX)));
        Assert.DoesNotContain(s.GameAnalytics.EventIds, n => n.StartsWith(MovartaAppTracking.EVENT_PREFIX));
        // The interstitial value is the only one set, so the total over all kinds must equal it,
        // and it is stored unsnapped.
        Assert.Equal(ltv, UserData.Load(UserDataKeys.UserProperties.TL_estLTV_ALL, -1.0), 9);
        // What is remembered as reported is the snapped value, so the next ladder starts from a
        // grid point.
        if (steps.Length > 0) Assert.Equal(MovartaAppTracking.ProcessDouble(ltv), UserData.Load(UserDataKeys.LastSentEstLTV, -1.0), 9);
    }

    [Fact]
    public void A_shown_interstitial_is_counted_its_negative_revenue_adds_nothing_and_the_start_events_carry_the_show_order()
    {
        var analytics = default(AnalyticLog)!;
        Services s = Launch(s =>
        {
            // The show gap of 0 lets the second interstitial follow at once, and the log is
            // created here to catch events from the start on.
            s.Ads.Settings.InterstitialRevenue = -0.5;
            SetConfig(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP, 0);
            analytics = new AnalyticLog();
        });
        s.UntilInterstitialReady();
        MovartaSDK.ShowInterstitialAd("Level");
        // Read before any step, so the opportunity event has to be sent within the show call
        // itself.
        Dictionary<string, object> opportunity = analytics.Last("AD_INT_OPP")!;
        Assert.Equal("showed", opportunity["status"]);
        Assert.True(opportunity.ContainsKey("first"));
        Assert.Equal(UserData.Load(UserDataKeys.USER_APP_WISE_UID, ""), opportunity["is_user_id"]);
        Assert.Equal("adid-1", opportunity["adjust_ad_id"]);
        s.Host.Step();

        // The fallback of -1 tells a stored 0 from a missing value. The show is still counted,
        // though its -0.5 is kept out of the sum.
        Assert.Equal(0.0, UserData.Load(UserDataKeys.UserProperties.TL_estLTV_INT, -1.0));
        Assert.Equal(1, UserData.Load(UserDataKeys.UserProperties.TL_count_INT, 0));
        Dictionary<string, object> start = analytics.Last("AD_INT_START_IronSource")!;
        Assert.Equal("1", start["ShowOrder"]);
        Assert.Equal("Level", start["impSource"]);
        AttributionEvent attribution = s.Attribution.Events.Last(e => e.Token == (string)GetConfig(SDKConfigKeys.STR_ADJUST_INTERSTITIAL_EVENT_ID)!);
        // The order of the callback parameters is part of the check, up to LevelIndex, where the
        // comparison stops.
        Assert.Equal(["ShowOrder", "med", "auctionId", "adUnit", "country", "ab", "segmentName", "adNetwork", "instanceName", "instanceId", "precision",
            "encryptedCPM", "impSource", "is_user_id", "adjust_ad_id", "revenue", "lifetimeRevenue", "UserLTV"],
            attribution.CallbackParameters.Select(p => p.Key).TakeWhile(k => k != "LevelIndex"));
        // The event carries the revenue as reported, negative and with six decimals, although the
        // lifetime value ignored it.
        Assert.Contains(new KeyValuePair<string, string>("revenue", "-0.500000"), attribution.CallbackParameters);

        s.UntilAdClosed();
        MovartaSDK.ShowInterstitialAd("Level");
        // The first opportunity had the key "first"; a later one carries "gap" because there is
        // now an earlier show.
        Assert.True(analytics.Last("AD_INT_OPP")!.ContainsKey("gap"));
    }

    [Fact]
    public void Revenue_goals_above_the_stored_value_fire_once_each_when_the_value_passes_them()
    {
        Services s = Launch(_ =>
        {
            SetConfig(SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, "a=0.5&b=0.1&c=2");
            UserData.Save(UserDataKeys.UserProperties.TL_estLTV_ALL, 0.2);
        });
        // With 0.2 stored at launch, b at 0.1 is already passed and dropped without an event. The
        // goals left are in rising order.
        Assert.Equal([(0.5, "a"), (2.0, "c")], MovartaRoasGoalTracking.RemainingGoals);
        // Saving the total is what triggers the goal check. A value equal to the goal is not
        // enough: 0.5 fires nothing and 0.51 fires a, which 0.52 does not repeat.
        UserData.Save(UserDataKeys.UserProperties.TL_estLTV_ALL, 0.5);
        Assert.DoesNotContain(s.AppTrackingEvents, e => e.Token is "a" or "b" or "c");
        UserData.Save(UserDataKeys.UserProperties.TL_estLTV_ALL, 0.51);
        UserData.Save(UserDataKeys.UserProperties.TL_estLTV_ALL, 0.52);
        Assert.Equal(["a"], s.AppTrackingEvents.Select(e => e.Token).Where(t => t is "a" or "b" or "c"));
        UserData.Save(UserDataKeys.UserProperties.TL_estLTV_ALL, 2.5);
        Assert.Equal(["a", "c"], s.AppTrackingEvents.Select(e => e.Token).Where(t => t is "a" or "b" or "c"));
    }

    [Fact]
    public void A_goal_equal_to_the_stored_value_at_launch_is_kept()
    {
        Launch(_ =>
        {
            SetConfig(SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, "a=0.5&c=2");
            UserData.Save(UserDataKeys.UserProperties.TL_estLTV_ALL, 0.5);
        });
        // The same strict comparison holds at launch: 0.5 has not passed a goal of 0.5, so that
        // goal can still fire later.
        Assert.Equal([(0.5, "a"), (2.0, "c")], MovartaRoasGoalTracking.RemainingGoals);
    }

    [Theory]
    [InlineData("a=0.5&b")]
    [InlineData("a=half")]
    public void A_malformed_goal_list_tracks_no_goal(string goals)
    {
        Services s = Launch(_ => SetConfig(SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, goals));
        // One bad entry discards the whole list, even the valid a=0.5 beside a b without a value.
        // The level goals differ, as they skip only the bad entry.
        Assert.Empty(MovartaRoasGoalTracking.RemainingGoals);
        Assert.Contains(s.ErrorMessages, m => m.Contains("the revenue goals are malformed"));
    }
}
