/*
 * Sends events through the static MovartaSDK and compares what the two analytics platforms,
 * Firebase and GameAnalytics, have recorded. A test starts a Services, usually steps its host a
 * few frames so that start-up can go on, sends its events and then reads the recorded lists.
 * Several tests assert on both platforms after one call, to show where their handling differs. The
 * running Services is kept in a field, which lets Dispose shut it down even when an assertion
 * throws.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Xunit;
using static com.movarta.sdk.SDKConstants;

namespace Sdk.Services.Tests;

/// <summary>The two analytics sinks: typing, queuing until the first platform is up, context fields, failures.</summary>
public sealed class AnalyticsSinkTests : IDisposable
{
    private Services? _s;

    public void Dispose() => _s?.Dispose();

    /// <summary>
    /// Rows hold the name, the value, the expected kind and the expected sent value. A number stays
    /// a number when its name starts with lower-case m_ and its type is int, long, float or double:
    /// 7 under m_count goes out as the long 7, but under count or M_count as the text "7". The
    /// short and the decimal become text despite the prefix. The float row uses 0.5 because that
    /// widens to double without rounding.
    /// </summary>
    public static TheoryData<string, object, ParameterKind, object> Typing => new()
    {
        { "m_count", 7, ParameterKind.Integer, 7L },
        { "count", 7, ParameterKind.Text, "7" },
        { "m_big", 5_000_000_000L, ParameterKind.Integer, 5_000_000_000L },
        { "m_ratio", 0.25, ParameterKind.Float, 0.25 },
        { "m_half", 0.5f, ParameterKind.Float, 0.5 },
        { "ratio", 0.25, ParameterKind.Text, "0.25" },
        { "m_short", (short)3, ParameterKind.Text, "3" },
        { "m_money", 1.5m, ParameterKind.Text, "1.5" },
        { "m_flag", true, ParameterKind.Text, "True" },
        { "M_count", 7, ParameterKind.Text, "7" },
        { "name", "text", ParameterKind.Text, "text" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Numbers_reach_the_first_platform_as_numbers_only_under_m_names(string name, object value, ParameterKind kind, object sent)
    {
        _s = Services.Start();
        _s.Host.StepFrames(2);
        MovartaSDK.SendAnalyticEvent("Typed", new Dictionary<string, object> { [name] = value });
        // Index 0 is the caller's own parameter, because the SDK puts its additions after it.
        AnalyticsParameter p = _s.Firebase.Events.Single(e => e.Name == "Typed").Parameters[0];
        Assert.Equal(name, p.Name);
        Assert.Equal(kind, p.Kind);
        Assert.Equal(sent, p.Value);
    }

    [Fact]
    public void A_missing_value_is_skipped_by_the_first_platform_and_passed_on_by_the_second()
    {
        _s = Services.Start();
        _s.Host.StepFrames(2);
        MovartaSDK.SendAnalyticEvent("Holes", new Dictionary<string, object> { ["gone"] = null!, ["kept"] = 1 });
        // Compared in order: the null entry is gone, and the session and sequence parameters
        // follow what the caller passed.
        Assert.Equal(["kept", "session_num", "sequence_id"], _s.Firebase.Events.Single(e => e.Name == "Holes").Parameters.Select(p => p.Name));
        Assert.Contains("[MovartaSDK] -> Value of \"gone\" is Null! Skipping...", _s.ErrorMessages);
        Dictionary<string, object?> fields = _s.DesignEvents("Holes").Single();
        // ContainsKey tells a field handed over as null from a field that was left out.
        Assert.True(fields.ContainsKey("gone"));
        Assert.Null(fields["gone"]);
        Assert.Contains("[MovartaSDK] -> [MovartaGAnalytics] Value for parameter \"gone\"is NULL!", _s.ErrorMessages);
    }

    [Fact]
    public void Events_and_user_properties_wait_for_the_first_platform_and_replay_in_order()
    {
        // With no automatic answer the dependency check stays open, so the test decides when the
        // first platform comes up.
        _s = Services.Start(beforeHooks: s => s.App.AutoAnswer = null);
        _s.Host.StepFrames(2);
        MovartaSDK.SendAnalyticEvent("A");
        // B is meant for Firebase alone and C for GameAnalytics alone, while A, without options,
        // goes to both. The queue must therefore hold A and B but not C.
        MovartaSDK.SendAnalyticEvent("B", null, new() { [AnalyticOptions.SelectedPlatforms] = new[] { AnalyticPlatforms.FIREBASE } });
        MovartaSDK.SendAnalyticEvent("C", null, new() { [AnalyticOptions.SelectedPlatforms] = new[] { AnalyticPlatforms.GAME_ANALYTICS } });
        MovartaSDK.UpdateUserProperty("TL_Tracker", "early");

        Assert.Equal(["A", "C"], _s.GameAnalytics.EventIds);
        Assert.Empty(_s.Firebase.Events);
        Assert.Empty(_s.Firebase.UserProperties);
        // The user data has the value at once; only the platform waits.
        Assert.Equal("early", UserData.Load(UserDataKeys.UserProperties.TL_Tracker, ""));
        Assert.False(MovartaSDK.IsEventEmitted(MovartaEvent.Analytics.ANALYTICS_INITIALIZED));

        // The answer releases the queue. No frame is stepped afterwards, so D and "late" also show
        // that new calls line up behind the replayed ones.
        _s.App.Answer(DependencyStatus.Available);
        MovartaSDK.SendAnalyticEvent("D");
        MovartaSDK.UpdateUserProperty("TL_Tracker", "late");

        // The length filter keeps the one-letter test events and ignores whatever else was logged.
        Assert.Equal(["A", "B", "D"], _s.Firebase.EventNames.Where(n => n.Length == 1));
        // The queued property comes out before the ad personalisation signal, and the later update
        // after it.
        Assert.Equal([("TL_Tracker", "early"), (FirebaseAnalyticsNames.UserPropertyAllowAdPersonalizationSignals, "true"), ("TL_Tracker", "late")],
            _s.Firebase.UserProperties);
        Assert.True(_s.Firebase.CollectionEnabled);
        Assert.Equal("late", UserData.Load(UserDataKeys.UserProperties.TL_Tracker, ""));
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.ThirdParties.Firebase.AnalyticsInitialized, MovartaEvent.Analytics.ANALYTICS_INITIALIZED));
        // Ids are compared relative to the first recorded event, so the starting number does not
        // matter. If A has 5, then B has 6, C takes 7 and D has 8, which gives 0, 1, 3. The gap
        // shows that an id is used up when an event is sent, even if Firebase does not receive it.
        Assert.Equal([0, 1, 3], _s.Firebase.Events.Where(e => e.Name.Length == 1)
            .Select(e => int.Parse((string)e.Parameters.Single(p => p.Name == "sequence_id").Value) - int.Parse((string)_s.Firebase.Events[0].Parameters.Single(p => p.Name == "sequence_id").Value)));
    }

    [Fact]
    public void Until_the_player_consents_ad_personalisation_and_collection_stay_off_and_the_rest_starts()
    {
        _s = Services.Start(consentGiven: false);
        _s.Host.StepFrames(2);
        MovartaSDK.SendAnalyticEvent("E");
        Assert.Contains("E", _s.Firebase.EventNames);
        // Null means the switch was not touched at all, which is different from being set to
        // false.
        Assert.Null(_s.Firebase.CollectionEnabled);
        Assert.DoesNotContain(_s.Firebase.UserProperties, p => p.Name == FirebaseAnalyticsNames.UserPropertyAllowAdPersonalizationSignals);

        // Pressing button 0 gives the consent; one frame is stepped before its effects are
        // checked.
        _s.Dialog.Open!.Press(0);
        _s.Host.Step();
        Assert.True(_s.Firebase.CollectionEnabled);
        Assert.Contains(_s.Firebase.UserProperties, p => p.Name == FirebaseAnalyticsNames.UserPropertyAllowAdPersonalizationSignals && p.Value == "true");
    }

    [Fact]
    public void A_failed_dependency_check_keeps_the_first_platform_queuing()
    {
        // Here the check does get an answer, but a negative one, and the event must still reach
        // the second platform.
        _s = Services.Start(beforeHooks: s => s.App.AutoAnswer = DependencyStatus.UnavailableMissing);
        _s.Host.StepFrames(3);
        MovartaSDK.SendAnalyticEvent("E");
        Assert.Empty(_s.Firebase.Events);
        Assert.Contains("E", _s.GameAnalytics.EventIds);
        Assert.False(MovartaSDK.IsEventEmitted(MovartaEvent.Analytics.ANALYTICS_INITIALIZED));
    }

    /// <summary>
    /// Builds the ad data for the revenue event; a null revenue stands for an amount that is not
    /// known.
    /// </summary>
    private static MovartaAdInfo Impression(MovartaAdType format, double? revenue)
    {
        MovartaAdInfo r = MovartaAdInfo.New(format);
        r.AdNetwork = "unity";
        r.AdUnit = "main";
        r.Revenue = revenue;
        return r;
    }

    [Fact]
    public void An_impression_with_revenue_is_logged_twice_with_the_standard_parameters()
    {
        _s = Services.Start();
        _s.Host.StepFrames(2);
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnROASUpdateEvent, data: Impression(MovartaAdType.INTERSTITIAL, 0.004));
        // This impression has no revenue and must add nothing, so the name list below holds just
        // the two entries of the interstitial.
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnROASUpdateEvent, data: Impression(MovartaAdType.BANNER, null));
        Assert.Equal(["ad_impression", "custom_ad_impression"], _s.Firebase.EventNames.Where(n => n.Contains("impression")));
        foreach (string name in new[] { "ad_impression", "custom_ad_impression" })
        {
            Dictionary<string, object> p = _s.FirebaseEvents(name).Single();
            // The keys are compared as a sequence, so a missing, extra or moved parameter fails
            // the test.
            Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], p.Keys);
            Assert.Equal("ironsource", p["ad_platform"]);
            Assert.Equal("unity", p["ad_source"]);
            Assert.Equal("INTERSTITIAL", p["ad_format"]);
            Assert.Equal(0.004, p["value"]);
            Assert.Equal("USD", p["currency"]);
        }
    }

    [Fact]
    public void The_second_platform_gets_its_context_fields_without_overwriting_or_leaking_them()
    {
        _s = Services.Start();
        _s.Host.StepFrames(2);
        TestGame.LevelIndex = () => 2;
        // The caller supplies its own Country, which must win over the context field of that name.
        // The other values probe conversion: the date and the bool arrive as text, while the uint
        // keeps its type.
        MovartaSDK.SendAnalyticEvent("Own", new Dictionary<string, object> { ["Country"] = "TR", ["when"] = new DateTime(2026, 1, 2), ["ok"] = true, ["n"] = 3u });
        Dictionary<string, object?> early = _s.DesignEvents("Own").Single();
        Assert.Equal("TR", early["Country"]);
        Assert.Equal("Own", early["event_name"]);
        Assert.Equal("NOT-SET-YET", early["AppliedConfig"]);
        Assert.Equal(2, early["LevelIndex"]);
        Assert.Equal("Aa", early["LevelTag"]);
        Assert.Equal("True", early["ok"]);
        Assert.Equal(3u, early["n"]);
        Assert.IsType<string>(early["when"]);
        // The context fields must not show up in the Firebase copy of the same event.
        Assert.DoesNotContain(_s.Firebase.Events.Single(e => e.Name == "Own").Parameters, p => p.Name is "event_name" or "LevelIndex");

        // AppliedConfig follows the ConfigID of the completed remote config, so it changes from
        // NOT-SET-YET to cfg-7 for later events.
        _s.CompleteRemoteConfig(new Dictionary<string, string> { ["ConfigID"] = "cfg-7" });
        MovartaSDK.SendAnalyticEvent("Later");
        Assert.Equal("cfg-7", _s.DesignEvents("Later").Single()["AppliedConfig"]);
        // The TR passed with the earlier event must not stick: this event gets the default again.
        Assert.Equal("NOT-SET", _s.DesignEvents("Later").Single()["Country"]);
    }

    [Fact]
    public void A_failing_second_platform_loses_that_event_only()
    {
        _s = Services.Start();
        _s.Host.StepFrames(2);
        _s.GameAnalytics.FailNext = new InvalidOperationException("platform down");
        MovartaSDK.SendAnalyticEvent("Lost");
        MovartaSDK.SendAnalyticEvent("Fine");
        // Lost is absent, so it was not retried, and Fine shows that the sink goes on after the
        // exception.
        Assert.Equal(["Fine"], _s.GameAnalytics.EventIds.Where(e => e is "Lost" or "Fine"));
        Assert.Contains("Lost", _s.Firebase.EventNames);
        // Just the start is compared, because further text follows the line break.
        Assert.Contains(_s.ErrorMessages, m => m.StartsWith("[MovartaSDK] -> [MovartaGAnalytics] Exception Occured While Sending the Event: Lost \n", StringComparison.Ordinal));
    }

    [Fact]
    public void The_second_platform_is_started_with_the_game_key_and_submission_on()
    {
        _s = Services.Start();
        // No frame has been stepped: the second platform is already up when Start returns.
        Assert.True(_s.GameAnalytics.Initialized);
        Assert.Equal(SDKConfig.GetConfig<string>(SDKConfig.SDKConfigKeys.STR_GAMEANALYTICS_GAME_KEY_ANDROID), _s.GameAnalytics.GameKey);
        Assert.True(_s.GameAnalytics.SubmissionEnabled);
        Assert.True(_s.GameAnalytics.ImpressionsSubscribed);
        Assert.NotNull(Engine.GameObject.Find(MovartaGAnalytics.ObjectName));
    }
}
