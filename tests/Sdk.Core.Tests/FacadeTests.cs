/*
 * Checks how the static SDK facade routes its calls, on a bare host where nothing is bound at the
 * start. Requests and queries look up a delegate in FunctionBinder under an SDKQuery key, while
 * events go to listeners registered by name. A test therefore looks at the unbound outcome first,
 * if it covers both, then binds a function and calls the facade again. What happens without a
 * binding depends on the operation: ad requests answer with an event, banner calls do nothing, and
 * the plain operations throw.
 */
using com.movarta.sdk;
using Engine;
using Xunit;
using static com.movarta.sdk.MovartaSDK;

namespace Sdk.Core.Tests;

public sealed class FacadeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so bindings, listeners and
    /// logs start from a new host and Dispose ends it. The unbound cases rely on this.
    /// </summary>
    private readonly HeadlessHost _host = SdkHost.Bare();

    public void Dispose() => _host.Dispose();

    private const string RewardedResulted = MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted;
    private const string InterstitialHidden = MovartaEvent.Advertisement.Interstitial.OnAdHiddenEvent;

    [Fact]
    public void Unbound_rewarded_request_answers_its_own_placement_as_not_rewarded_before_returning()
    {
        var results = new List<(string, bool)>();
        AddListener(RewardedResulted, d =>
        {
            // The payload is a boxed tuple, so the cast must name exactly (string, bool). The
            // filter keeps the answer to the second request, for SecondChance, out of the list.
            var (placement, rewarded) = ((string, bool))d;
            if (placement == "MoneyBubble") results.Add((placement, rewarded));
        });
        ShowRewardedAd("MoneyBubble");
        // Checked with no frame stepped in between, which proves that the answer is sent inside
        // the ShowRewardedAd call.
        Assert.Equal([("MoneyBubble", false)], results);
        ShowRewardedAd("SecondChance");
        Assert.Single(results);
    }

    [Fact]
    public void Bound_rewarded_request_only_runs_the_binding()
    {
        object? asked = null;
        bool answered = false;
        // Once a function is bound, the facade sends no result event of its own; reporting the
        // outcome is left to the bound function.
        FunctionBinder.Bind(SDKQuery.Mediation.ShowRewardedAd, (object? p) => { asked = p; });
        AddListener(RewardedResulted, _ => answered = true);
        ShowRewardedAd("Chest");
        Assert.Equal("Chest", asked);
        Assert.False(answered);
    }

    [Fact]
    public void Interstitial_requests_pass_NOT_SET_and_fall_back_to_a_hidden_event_with_empty_text()
    {
        var data = new List<object>();
        // Counts calls of a listener without a parameter. It stays 0 because an event sent with
        // data, even an empty text, reaches only listeners that take the data.
        int plain = 0;
        AddListener(InterstitialHidden, d => data.Add(d));
        AddListener(InterstitialHidden, () => plain++);

        ShowInterstitialAd();
        ShowInterstitialAdGapless("LevelStart");
        Assert.Equal(["", ""], data);
        Assert.Equal(0, plain);

        // A binding of the wrong arity is invisible: the facade reads the one-argument table.
        FunctionBinder.Bind(SDKQuery.Mediation.ShowInterstitialAd, () => throw new InvalidOperationException("wrong table"));
        // With only a zero-argument binding present, the request still falls back to the hidden
        // event, so the count goes from 2 to 3 and the throwing lambda is not run.
        ShowInterstitialAd(null);
        Assert.Equal(3, data.Count);

        var sources = new List<object?>();
        FunctionBinder.Bind(SDKQuery.Mediation.ShowInterstitialAd, (object? s) => sources.Add(s));
        FunctionBinder.Bind(SDKQuery.Mediation.ShowGaplessInterstitialAd, (object? s) => sources.Add("gapless " + s));
        ShowInterstitialAd(null);
        ShowInterstitialAdGapless("LevelStart");
        // A null placement reaches the binding as "NOT-SET", while a given one passes unchanged.
        // The event count below stays at 3, since a bound request sends no hidden event.
        Assert.Equal(["NOT-SET", "gapless LevelStart"], sources);
        Assert.Equal(3, data.Count);
    }

    [Fact]
    public void Banner_calls_do_nothing_unbound_and_the_last_binding_of_a_key_wins()
    {
        ShowBanner();
        HideBanner();
        var calls = new List<string>();
        FunctionBinder.Bind(SDKQuery.Mediation.ShowBannerField, () => calls.Add("first"));
        FunctionBinder.Bind(SDKQuery.Mediation.ShowBannerField, () => calls.Add("second"));
        ShowBanner();
        Assert.Equal(["second"], calls);

        // The cast selects the Action overload, as a bare null has no type to choose by. SafeRun
        // reports whether the key is present, not whether a delegate ran. With an argument it
        // searches the one-argument table, where this key is missing, and returns false.
        FunctionBinder.Bind(SDKQuery.Mediation.HideBannerField, (Action?)null);
        Assert.True(FunctionBinder.SafeRun(SDKQuery.Mediation.HideBannerField)); // an empty binding counts as bound
        Assert.False(FunctionBinder.SafeRun(SDKQuery.Mediation.HideBannerField, 1));
    }

    /// <summary>
    /// Pairs of a label and a deferred call. Building the list runs none of the operations, which
    /// matters because xUnit may read member data before a test instance, and so a host, exists.
    /// The lambdas around queries drop their return value to fit Action.
    /// </summary>
    public static IEnumerable<object[]> PlainOperations() => new (string, Action)[]
    {
        ("DisableBanner", DisableBanner),
        ("EnableInterstitial", EnableInterstitial),
        ("SetInterstitialGapDuration", () => SetInterstitialGapDuration(30)),
        ("GetInterstitialGapDuration", () => GetInterstitialGapDuration()),
        ("IsRewardedAdReady", () => IsRewardedAdReady()),
        ("GetBannerHeight", () => GetBannerHeight(true)),
        ("RC_GetString", () => RC_GetString("LevelOrder", "")),
        ("RC_GetBool", () => RC_GetBool("IsNoConnectionPopupActive", true)),
        ("UpdateUserProperty", () => UpdateUserProperty("TL_CGI", 1)),
        ("DoConsentRequiringAction", () => DoConsentRequiringAction(() => { })),
        ("GetCountry", () => GetCountry()),
        ("CoroutineRunner", () => _ = CoroutineRunner),
        ("GetRemoteDocument", () => GetRemoteDocument(false, _ => { }, ["a"])),
    }.Select(x => new object[] { x.Item1, x.Item2 });

    [Theory]
    [MemberData(nameof(PlainOperations))]
    public void Plain_operations_fail_with_not_found_when_nothing_is_bound(string name, Action op)
    {
        var e = Assert.Throws<KeyNotFoundException>(op);
        Assert.NotNull(name);
        Assert.Empty(_host.Logs); // the binder logs nothing
        Assert.NotNull(e.Message);
    }

    /// <summary>
    /// Rows hold the bound result, the type asked for and whether the query succeeds. Unboxing does
    /// not convert: 30L fails as int and 1.5 (a double) fails as float. Null passes as string but
    /// fails as bool.
    /// </summary>
    public static IEnumerable<object?[]> QueryResults() =>
    [
        [30, typeof(int), true],
        [30L, typeof(int), false],
        [30, typeof(long), false],
        [1.5f, typeof(float), true],
        [1.5, typeof(float), false],
        [true, typeof(bool), true],
        [null, typeof(bool), false],
        [null, typeof(string), true],
        ["DE", typeof(string), true],
        [5, typeof(string), false],
    ];

    [Theory]
    [MemberData(nameof(QueryResults))]
    public void Queries_give_value_types_only_as_exactly_that_type(object? result, Type asked, bool ok)
    {
        FunctionBinder.Bind("Q", () => result);
        // The type argument is known only at run time, so Get is closed over it by reflection.
        // Single throws if more than one public Get has exactly one parameter.
        var get = typeof(FunctionBinder).GetMethods().Single(m => m.Name == "Get" && m.GetParameters().Length == 1).MakeGenericMethod(asked);
        Exception? failure = null;
        object? got = null;
        try { got = get.Invoke(null, ["Q"]); }
        catch (System.Reflection.TargetInvocationException e) { failure = e.InnerException; }
        if (ok)
        {
            Assert.Null(failure);
            Assert.Equal(result, got);
        }
        else Assert.IsType<InvalidCastException>(failure);
    }

    [Fact]
    public void Queries_pass_their_inputs_and_failures_of_bound_functions_reach_the_caller()
    {
        // The binding receives the key and the caller's default, and is itself responsible for
        // returning that default: "Other" gives back 3, "WheelTurnCount" gives 7.
        FunctionBinder.Bind(SDKQuery.RemoteConfig.GetInt, (object? k, object? d) => (string)k! == "WheelTurnCount" ? 7 : d);
        Assert.Equal(7, RC_GetInt("WheelTurnCount", 3));
        Assert.Equal(3, RC_GetInt("Other", 3));
        FunctionBinder.Bind(SDKQuery.Mediation.IsRewardedAdReady, () => throw new TimeoutException("mediation"));
        Assert.Throws<TimeoutException>(() => IsRewardedAdReady());
        // A lambda that only throws also fits a delegate that returns a value, so the cast is
        // needed to bind it as an Action.
        FunctionBinder.Bind(SDKQuery.Mediation.DisableBannerAds, (Action)(() => throw new TimeoutException("banner")));
        Assert.Throws<TimeoutException>(DisableBanner);

        var doc = new List<object?>();
        FunctionBinder.Bind(SDKQuery.RemoteDocument.GetDoc, (object? p, object? cb, object? force) => doc.AddRange([p, cb, force]));
        Action<Dictionary<string, object>> callback = _ => { };
        GetRemoteDocument(true, callback, ["users", "u1"]);
        // The facade takes force, callback, path, but hands the binding path, callback, force. A
        // bound function must declare its parameters in that second order.
        Assert.Equal(new object?[] { new[] { "users", "u1" }, callback, true }, doc);
    }

    [Fact]
    public void Event_operations_send_their_payloads()
    {
        var got = new List<object>();
        AddListener(MovartaEvent.InternalAnalytics.EventOccured, got.Add);
        AddListener(MovartaEvent.InternalAppTracking.AppTrackerIAPEvent, got.Add);
        var p = new Dictionary<string, object> { ["LevelIndex"] = 4 };
        SendAnalyticEvent("GD_LevelComplete", p);
        SendIAPTrackingEvent("tok", "tx1", 0.99, "EUR", p);
        var (name, data, options) = ((string, Dictionary<string, object>?, Dictionary<string, object>?))got[0];
        Assert.Equal(("GD_LevelComplete", p, null), (name, data, options));
        // The payload order differs from the call: the currency comes before the price. Listeners
        // have to cast to this exact tuple type, with a last element that is null when no options
        // are given.
        Assert.Equal(("tok", "tx1", "EUR", 0.99, p, (Dictionary<string, object>?)null),
            ((string, string, string, double, Dictionary<string, object>?, Dictionary<string, object>?))got[1]);

        // No listener is registered for these four; the check rests on the mark that sending an
        // event leaves behind.
        ShowRateUs();
        TrackLevelStart();
        TrackLevelEnd();
        TrackAppBecameAvailableToInteract();
        Assert.True(IsEventEmitted(MovartaEvent.AppRating.OnRateEvent, MovartaEvent.LevelTracking.BeginTracking,
            MovartaEvent.LevelTracking.EndTracking, MovartaEvent.QualityTracking.AppReadyToInteract));
    }

    [Fact]
    public void A_country_callback_runs_now_when_known_else_on_every_later_obtained_event()
    {
        string country = "NOT-SET";
        // The binding reads the local variable at call time, so assigning country changes what the
        // next lookup returns. Both "NOT-SET" and "none" count as unknown.
        FunctionBinder.Bind(SDKQuery.IPLocation.GetIPLocation, () => country);
        var got = new List<string>();
        GetCountry(got.Add);
        country = "none";
        GetCountry(got.Add);
        Assert.Empty(got); // unknown: both wait
        country = "TR"; // stored by an earlier launch: known, though no lookup announces it
        GetCountry(c => got.Add("stored " + c));
        Assert.Equal(["stored TR"], got);
        country = "DE";
        SendSDKEvent(MovartaEvent.IPLocation.OnObtained);
        country = "FR";
        SendSDKEvent(MovartaEvent.IPLocation.OnObtained);
        // The immediate call gives one entry, then each of the two events runs all three callbacks
        // in the order they were added: 1 + 3 + 3 = 7. A callback that already ran at once stays
        // subscribed.
        Assert.Equal(["stored TR", "DE", "DE", "stored DE", "FR", "FR", "stored FR"], got);
        GetCountry(c => got.Add("now " + c));
        Assert.Equal("now FR", got[^1]);
        Assert.Equal(8, got.Count); // once, not twice, after the event
    }

    /// <summary>
    /// The separator is the three characters quote, comma, quote, so a,b stays one item and an
    /// empty text gives one empty item. For "","a" the outer quotes cannot be stripped as a run
    /// before splitting: that would leave ,"a with no separator in it.
    /// </summary>
    [Theory]
    [InlineData("\"K\",\"J\",\"T\"", new[] { "K", "J", "T" })]
    [InlineData("\"a\",\"b\",\"\"", new[] { "a", "b", "" })]
    [InlineData("\"\",\"a\"", new[] { "", "a" })]
    [InlineData("a,b", new[] { "a,b" })]
    [InlineData("\"Aa\"", new[] { "Aa" })]
    [InlineData("", new[] { "" })]
    public void Remote_lists_split_at_quote_comma_quote(string text, string[] expected)
        => Assert.Equal(expected, CsvToStringArray(text));

    [Fact]
    public void Error_lines_carry_the_sdk_prefix_and_label()
    {
        LogError("plain");
        LogError("RatingSystem", "PlayStoreNotFound");
        LogErrorFormat("n={0}", 3);
        // A string in second place makes the first one the label. In the call above, the second
        // argument is a number, so the first is the format.
        LogErrorFormat("Ads", "gap {0}s", 30);
        Assert.Equal(
            ["[MovartaSDK] -> plain", "[MovartaSDK] - [RatingSystem] -> PlayStoreNotFound", "[MovartaSDK] -> n=3", "[MovartaSDK] - [Ads] -> gap 30s"],
            _host.Errors.Select(e => e.Message));
        Log("info lines exist only in builds with MOVARTA_DEBUGLOG");
        // Logs holds the four errors too, so a count of 4 means that the Log call added nothing.
        Assert.Equal(4, _host.Logs.Count);
    }
}
