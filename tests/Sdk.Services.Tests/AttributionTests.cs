/*
 * Runs the attribution module against a recording service that the tests also use to raise
 * callbacks. Launch starts a Services on the test's own temporary directory and closes the
 * previous one, so calling it again acts as the next start of the same install, with the saved
 * UserData still there. Tests then step frames, because the tracking answer and the service start
 * come with the first frame, and read the recorded events, reports and stored properties.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;
using static com.movarta.sdk.SDKConfig;
using static com.movarta.sdk.SDKConstants;

namespace Sdk.Services.Tests;

/// <summary>The attribution module: first-frame start, attribution polling, consent reports, events and failures.</summary>
public sealed class AttributionTests : IDisposable
{
    private readonly TempDir _dir = new();
    private Services? _s;

    /// <summary>
    /// The Services goes first because it works on the directory that is deleted after it.
    /// </summary>
    public void Dispose()
    {
        _s?.Dispose();
        _dir.Dispose();
    }

    private Services Launch(Action<Services>? beforeHooks = null)
    {
        _s?.Dispose();
        _s = Services.Start(_dir.Path, beforeHooks: beforeHooks);
        return _s;
    }

    /// <summary>
    /// Single throws when the parameter is missing or given twice, so a malformed report fails the
    /// test.
    /// </summary>
    private static string Consent(AttributionEvent e) => e.CallbackParameters.Single(p => p.Key == "consent_status").Value;

    /// <summary>
    /// Selects the consent reports by their event token and keeps the order in which they were
    /// recorded.
    /// </summary>
    private List<string> ConsentReports(Services s)
        => s.Attribution.Events.Where(e => e.Token == GetConfig<string>(SDKConfigKeys.STR_ADJUST_UCS_ID)).Select(Consent).ToList();

    [Fact]
    public void The_first_frame_answers_the_tracking_question_and_starts_the_service_in_production()
    {
        Services s = Launch();
        Assert.False(MovartaSDK.IsEventEmitted(MovartaEvent.InternalAppTracking.ATTResulted));
        s.Host.Step();
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.InternalAppTracking.ATTResulted));
        Assert.Equal(1, s.Attribution.Starts);
        Assert.Equal(1, s.Attribution.AuthorizationRequests);
        Assert.Equal(GetConfig<string>(SDKConfigKeys.STR_ADJUST_APP_TOKEN), s.Attribution.Config!.AppToken);
        Assert.Equal(AttributionConfig.EnvironmentProduction, s.Attribution.Config.Environment);
        Assert.NotNull(GameObject.Find(MovartaAdjust.ObjectName));
        // Further frames must not start the service a second time.
        s.Host.StepFrames(5);
        Assert.Equal(1, s.Attribution.Starts);
    }

    [Fact]
    public void The_attribution_is_polled_until_known_and_what_it_lacks_reads_NULL()
    {
        Services s = Launch();
        // Thirty frames without an attribution: polling goes on and the initialized event is held
        // back.
        s.Host.StepFrames(30);
        Assert.False(MovartaSDK.IsEventEmitted(MovartaEvent.InternalAppTracking.AppTrackerInitialized));
        // The name and the id are null and the campaign is empty. Both kinds of gap must turn into
        // the NULL_ texts below, while the token is stored as it is.
        s.Attribution.Attribution = new AttributionInfo("tok123", null, "Organic", "", null);
        s.Host.StepFrames(2);

        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.InternalAppTracking.AppTrackerInitialized));
        Assert.Equal("tok123", UserData.Load(UserDataKeys.UserProperties.TL_Tracker, ""));
        Assert.Equal("NULL_NAME", UserData.Load(UserDataKeys.UserProperties.TL_TrackerName, ""));
        Assert.Equal("NULL_CAMPAIGN", UserData.Load(UserDataKeys.UserProperties.TL_Campaign, ""));
        Assert.Equal("NULL_UID", UserData.Load(UserDataKeys.UserProperties.TL_UID, ""));
        Assert.Contains(("TL_Campaign", "NULL_CAMPAIGN"), s.Firebase.UserProperties);

        // The service may report a changed attribution at any later time.
        s.Attribution.RaiseAttributionChanged(new AttributionInfo("tok9", "Paid", "net", "summer", "adid-1"));
        Assert.Equal("summer", UserData.Load(UserDataKeys.UserProperties.TL_Campaign, ""));
        Assert.Equal("adid-1", UserData.Load(UserDataKeys.UserProperties.TL_UID, ""));
    }

    [Fact]
    public void Consent_is_reported_zero_once_on_a_first_launch_then_one_at_acceptance_and_never_after()
    {
        Services first = Launch();
        first.Host.StepFrames(2);
        Assert.Equal(["0"], ConsentReports(first));
        // The fallback is true, so a false result proves that a refusal was really stored, not
        // just that the key is absent.
        Assert.False(UserData.Load(UserDataKeys.USER_CONSENT, true));
        first.Quit();

        Services second = Launch();
        second.Host.StepFrames(2);
        // The stored false marks this as a later launch, so the "0" is not sent again.
        Assert.Empty(ConsentReports(second));
        MovartaSDK.SendSDKEvent(MovartaEvent.Consent.ACCEPTED);
        Assert.Equal(["1"], ConsentReports(second));
        // The test stores the consent itself, as it sent just the event. The third launch finds
        // true and stays silent even when ACCEPTED arrives again.
        UserData.Save(UserDataKeys.USER_CONSENT, true);
        second.Quit();

        Services third = Launch();
        third.Host.StepFrames(2);
        MovartaSDK.SendSDKEvent(MovartaEvent.Consent.ACCEPTED);
        Assert.Empty(ConsentReports(third));
    }

    [Fact]
    public void An_event_is_handed_over_with_its_parameters_in_order_and_revenue_only_with_a_currency()
    {
        Services s = Launch();
        s.Host.Step();
        var withoutCurrency = new AppTrackingEvent("abc123");
        // A revenue without a currency is dropped: 0.5 is set here, yet the recorded event has
        // null. The empty transaction id below becomes null as well.
        withoutCurrency.setRevenue(0.5, "");
        withoutCurrency.addCallbackParameter("a", "1");
        withoutCurrency.addPartnerParameter("p", "x");
        withoutCurrency.setTransactionId("");
        withoutCurrency.setCallbackId("cb-1");
        // The extra dictionary is appended behind the event's own parameters and its values become
        // text, so a, b, c arrive as "1", "2", "1.5".
        MovartaAdjust.TrackEvent(withoutCurrency, new Dictionary<string, object> { ["b"] = 2, ["c"] = 1.5 });
        var paid = new AppTrackingEvent("def456");
        paid.setRevenue(1.25, "EUR");
        paid.addCallbackParameters(new Dictionary<string, string> { ["x"] = "y", ["z"] = "w" });
        MovartaAdjust.TrackEvent(paid, null);

        // Counted from the end, so events recorded during the launch do not shift the result.
        AttributionEvent first = s.Attribution.Events[^2];
        Assert.Equal("abc123", first.Token);
        Assert.Null(first.Revenue);
        Assert.Equal([new("a", "1"), new("b", "2"), new("c", "1.5")], first.CallbackParameters);
        Assert.Equal([new KeyValuePair<string, string>("p", "x")], first.PartnerParameters);
        Assert.Null(first.TransactionId);
        Assert.Equal("cb-1", first.CallbackId);
        AttributionEvent second = s.Attribution.Events[^1];
        Assert.Equal(1.25, second.Revenue);
        Assert.Equal("EUR", second.Currency);
        Assert.Equal(["x", "z"], second.CallbackParameters.Select(p => p.Key));
    }

    [Fact]
    public void A_failed_event_becomes_an_analytic_event_with_the_game_progress()
    {
        Services s = Launch();
        s.Host.StepFrames(2);
        s.Attribution.RaiseEventFailure(new AttributionEventFailure("adid-7", "2026-12-27T10:00:00Z", "rejected", "cb", "abc123"));
        Dictionary<string, object> p = s.FirebaseEvents("MovartaAdjust.OnEventFailure").Single();
        Assert.Equal("adid-7", p["AdID"]);
        Assert.Equal("rejected", p["Message"]);
        Assert.Equal("abc123", p["EventToken"]);
        // This value does not come from the failure; it is the game progress added to the event.
        Assert.Equal("Aa", p["LevelTag"]);
        Assert.Contains("[MovartaSDK] -> [MovartaAdjust] OnEventFailure: AdIDadid-7 2026-12-27T10:00:00Z", s.ErrorMessages);
    }

    [Theory]
    [InlineData("38400000-8cf0-11bd-b23e-10b96e40000d", true)]
    [InlineData(MovartaAdjust.ZeroAdvertisingId, false)]
    [InlineData("", false)]
    public void Information_is_gatherable_only_with_a_real_advertising_id(string id, bool gatherable)
    {
        Services s = Launch();
        s.Attribution.GoogleAdId = id;
        // Starts as null so that a callback that does not come fails the test, also in the rows
        // that expect false.
        bool? answer = null;
        MovartaAdjust.RetrieveIfInformationIsGatherable(a => answer = a);
        s.Host.Step();
        Assert.Equal(gatherable, answer);
    }

    [Fact]
    public void Ad_revenue_is_reported_in_dollars_when_known()
    {
        Services s = Launch();
        MovartaAdjust.TrackRevenue(0.002, "unity", "main", "LevelEnd");
        // An unknown amount is still reported, but without a currency.
        MovartaAdjust.TrackRevenue(null, "unity", "main", "LevelEnd");
        Assert.Equal(new AdRevenueReport(MovartaAdjust.RevenueSource, 0.002, "USD", "unity", "main", "LevelEnd"), s.Attribution.AdRevenue[0]);
        Assert.Null(s.Attribution.AdRevenue[1].Currency);
    }
}
