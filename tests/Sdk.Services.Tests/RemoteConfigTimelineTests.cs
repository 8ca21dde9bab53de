/*
 * Follows the remote configuration from launch to completion, with the backend answering, failing
 * or staying silent when a test says so. Each test starts the services, steps the clock to a
 * chosen moment, and then checks the completion event, the getters, the copied SDK settings and
 * the reported ConfigTag. The data is picked so that a value shows its source: the show gap is 45
 * when fresh, 20 when cached and 30 by default. Completion carries true for fresh values and false
 * otherwise, and must happen once per launch.
 */
using com.movarta.sdk;
using Engine;
using Xunit;
using static com.movarta.sdk.SDKConfig;

namespace Sdk.Services.Tests;

/// <summary>The remote configuration's launch on a stepped clock: fresh answer, timeout to the cache, late answer, background.</summary>
public sealed class RemoteConfigTimelineTests : IDisposable
{
    /// <summary>
    /// Leaves out AftRewIntShowGap, and the cached set leaves out LevelOrder, so a mix of the two
    /// sets would be noticed.
    /// </summary>
    private static readonly Dictionary<string, string> Fresh = new()
    {
        ["ConfigID"] = "cfg-fresh",
        ["InterstitialShowGap"] = "45",
        ["LevelOrder"] = "\"K\",\"J\"",
    };

    private static readonly Dictionary<string, string> Cached = new()
    {
        ["ConfigID"] = "cfg-cached",
        ["InterstitialShowGap"] = "20",
        ["AftRewIntShowGap"] = "25",
    };

    /// <summary>
    /// Tests that need another start assign this themselves; whichever way it is set, Dispose ends
    /// those services.
    /// </summary>
    private Services? _s;

    public void Dispose() => _s?.Dispose();

    /// <summary>
    /// The cache is filled before the start-up hooks run, because the earlier launch's values are
    /// announced during start-up.
    /// </summary>
    private Services Start(int seed = 7)
    {
        _s = Services.Start(seed: seed, beforeHooks: s => s.RemoteConfig.SetCached(Cached));
        return _s;
    }

    /// <summary>
    /// Also fails when the event was sent twice, so each use checks that one configuration was
    /// reported.
    /// </summary>
    private static Dictionary<string, object> ConfigTag(Services s) => Assert.Single(s.FirebaseEvents("ConfigTag"));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_answer_after_3_s_applies_the_fresh_values_once_and_reports_the_response_time(int seed)
    {
        Services s = Start(seed);
        // Until this launch's values are in, the earlier launch's serve (announced at start-up).
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.RemoteConfig.CachedValuesActivated));
        // 20 comes from the cache; the 30 passed in would mean the getter found nothing.
        // LevelOrder is not cached, so it falls back to the caller's default.
        Assert.Equal(20, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        Assert.Equal("", MovartaSDK.RC_GetString("LevelOrder", ""));
        Assert.Empty(s.ErrorMessages);
        Assert.Equal(30, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP)); // copied only when the fetch completes

        s.Host.StepSeconds(3f);
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.RemoteConfig.FetchingStarted));
        Assert.Empty(s.FetchingCompleted);
        Assert.Equal(1, s.RemoteConfig.Fetches);
        // An expiration of zero asks for values from the server instead of accepting recently
        // fetched ones.
        Assert.Equal(TimeSpan.Zero, s.RemoteConfig.LastCacheExpiration);
        s.RemoteConfig.AnswerFetch(Fresh);
        s.Host.StepFrames(3);

        Assert.Equal([true, null], s.FetchingCompleted);
        Assert.Equal(45, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        Assert.Equal("\"K\",\"J\"", MovartaSDK.RC_GetString("LevelOrder", ""));
        // The key is in neither set, so the caller's own default comes back.
        Assert.Equal(7, MovartaSDK.RC_GetInt("NotThere", 7));
        Assert.Equal(45, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        // Absent from the server: the gap after a rewarded ad keeps its compiled value.
        Assert.Equal(30, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));

        Dictionary<string, object> tag = ConfigTag(s);
        // Describes what was in the cache according to user data, where no earlier launch had
        // stored an id, even though the backend itself held cached values.
        Assert.Equal("FirstTime", tag["InCacheConfig"]);
        Assert.Equal("cfg-fresh", tag["AppliedConfig"]);
        Assert.Equal("NOT-SET", tag["CountryCode"]);
        Assert.Equal("cfg-fresh", UserData.Load(SDKConstants.UserDataKeys.UserProperties.TL_ConfigInCache, ""));
        Assert.Equal("cfg-fresh", UserData.Load(SDKConstants.UserDataKeys.UserProperties.TL_ConfigApplied, ""));

        (string token, Dictionary<string, object>? p) = Assert.Single(s.AppTrackingEvents);
        Assert.Equal(GetConfig<string>(SDKConfigKeys.STR_ADJUST_REMOTE_CONFIG_ID), token);
        Assert.Equal("cfg-fresh", p!["CT"]);
        Assert.Equal(Application.version, p["AV"]);

        // Not an "m_" name: the analytics platform gets the seconds as text.
        double responseTime = double.Parse((string)Assert.Single(s.FirebaseEvents("RC_ResponseTime"))["rsp_time"], System.Globalization.CultureInfo.InvariantCulture);
        // The answer came after 3 s of stepping; the range leaves room for the frames around it.
        Assert.InRange(responseTime, 2.9, 3.2);

        // Steps well past the 12 s timeout, at about 23 s in all, to prove that the timeout does
        // not complete or activate a second time.
        s.Host.StepSeconds(20f);
        Assert.Equal(2, s.FetchingCompleted.Count);
        Assert.Equal(1, s.RemoteConfig.Activations);
    }

    [Fact]
    public void Without_an_answer_the_cache_applies_after_12_s_with_false_and_no_response_time()
    {
        Services s = Start();
        // 11.8 s is just short of the 12 s timeout, and 11.8 + 0.5 = 12.3 s is just past it.
        s.Host.StepSeconds(11.8f);
        Assert.Empty(s.FetchingCompleted);
        s.Host.StepSeconds(0.5f);

        Assert.Equal([false, null], s.FetchingCompleted);
        Assert.Equal(20, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        Assert.Equal(20, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        // Unlike the fresh set, the cached one has this key, so 25 replaces the compiled 30.
        Assert.Equal(25, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
        Assert.Equal("cfg-cached", ConfigTag(s)["AppliedConfig"]);
        Assert.Empty(s.FirebaseEvents("RC_ResponseTime"));
    }

    [Fact]
    public void A_first_launch_without_network_or_cache_reports_FirstTime_and_Failed()
    {
        // No cache is set and no answer is given, so the getter returns the caller's default and
        // logs that it was called too early.
        _s = Services.Start();
        Assert.False(MovartaSDK.IsEventEmitted(MovartaEvent.RemoteConfig.CachedValuesActivated));
        Assert.Equal(30, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        Assert.Contains("[MovartaSDK] -> Called Before RC Callback : RC_GetInt:InterstitialShowGap", _s.ErrorMessages);
        _s.Host.StepSeconds(12.5f);
        Assert.Equal([false, null], _s.FetchingCompleted);
        Dictionary<string, object> tag = ConfigTag(_s);
        Assert.Equal("FirstTime", tag["InCacheConfig"]);
        Assert.Equal("Failed", tag["AppliedConfig"]);
        Assert.Equal(30, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
    }

    [Fact]
    public void An_answer_after_15_s_does_not_apply_a_second_configuration()
    {
        Services s = Start();
        s.Host.StepSeconds(15f);
        Assert.Equal([false, null], s.FetchingCompleted);
        // Arrives 3 s after the timeout has already settled on the cache. The values, the tag and
        // the activation count must all stay as they were.
        s.RemoteConfig.AnswerFetch(Fresh);
        s.Host.StepSeconds(2f);

        Assert.Equal([false, null], s.FetchingCompleted);
        Assert.Equal(1, s.RemoteConfig.Activations);
        Assert.Equal(20, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        Assert.Equal("cfg-cached", ConfigTag(s)["AppliedConfig"]);
        Assert.Single(s.AppTrackingEvents);
    }

    [Fact]
    public void Time_in_the_background_does_not_count_towards_the_timeout()
    {
        Services s = Start();
        s.Host.StepSeconds(5f);
        s.Host.SetPaused(true);
        s.Host.StepSeconds(30f);
        s.Host.SetPaused(false);
        // 5 + 6.5 = 11.5 s in the foreground, still under 12 s. Had the 30 s in the background
        // counted, the total would be 41.5 s and the cache would have been applied.
        s.Host.StepSeconds(6.5f);
        Assert.Empty(s.FetchingCompleted);
        // Brings the foreground time to 12.5 s, past the limit.
        s.Host.StepSeconds(1f);
        Assert.Equal([false, null], s.FetchingCompleted);
    }

    [Fact]
    public void A_failed_fetch_applies_the_cache_at_once_with_false()
    {
        Services s = Start();
        s.Host.StepSeconds(1f);
        s.RemoteConfig.FailFetch("HTTP 500");
        // Completion is due within three frames of the failure, at about 1 s, without waiting for
        // the timeout.
        s.Host.StepFrames(3);
        Assert.Equal([false, null], s.FetchingCompleted);
        Assert.Equal(20, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        Assert.Contains(s.ErrorMessages, m => m.Contains("HTTP 500"));
    }

    /// <summary>Without a cache the placeholders stay; with one, the earlier launch's values go on serving.</summary>
    [Theory]
    [InlineData(false, 30, "Failed")]
    [InlineData(true, 20, "cfg-cached")]
    public void A_faulted_activation_keeps_the_getters_it_had_and_still_completes(bool cached, int gap, string applied)
    {
        // Both branches store the services in the field, the first one inside Start, so Dispose
        // reaches them either way.
        Services s = cached ? Start() : _s = Services.Start();
        s.RemoteConfig.FaultActivation = true;
        s.CompleteRemoteConfig(Fresh);
        Assert.Equal([false, null], s.FetchingCompleted);
        // Clears the errors of the faulted activation, so the check below sees only what the
        // getter logs.
        s.Host.ClearLogs();
        Assert.Equal(gap, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        // The early-call error is expected exactly when there was no cache, because then the
        // placeholder getters are still in place.
        Assert.Equal(!cached, s.ErrorMessages.Contains("[MovartaSDK] -> Called Before RC Callback : RC_GetInt:InterstitialShowGap"));
        Assert.Equal(applied, ConfigTag(s)["AppliedConfig"]);
    }

    [Fact]
    public void A_failed_dependency_check_completes_with_false_and_starts_nothing()
    {
        // The answer must be set before the hooks run, since start-up is what asks for the
        // dependency check.
        _s = Services.Start(beforeHooks: s => s.App.AutoAnswer = com.movarta.sdk.Backends.DependencyStatus.UnavailableOther);
        _s.Host.StepFrames(3);
        Assert.Equal([false, null], _s.FetchingCompleted);
        Assert.Contains("[MovartaSDK] -> Could not resolve all Firebase dependencies: UnavailableOther", _s.ErrorMessages);
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.ThirdParties.Firebase.InitializationError));
        Assert.Equal(0, _s.RemoteConfig.Fetches);
        // Passes the 12 s timeout to show that it does not add a second completion.
        _s.Host.StepSeconds(13f);
        Assert.Equal(2, _s.FetchingCompleted.Count);
        Assert.Equal(30, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
    }
}
