/*
 * Checks the in-memory global entries, the configuration table and the session values. The runner
 * builds a new class instance for each test, so each one opens its own bare world in a field
 * initializer and closes it in Dispose. A restart is played by opening a second bare world inside
 * the test and asserting before it closes. The entry tests collect notifications as text in
 * _calls, and their order is part of what is asserted.
 */
using com.movarta.sdk;
using Engine;
using Xunit;
using static com.movarta.sdk.GlobalData;
using Keys = com.movarta.sdk.SDKConfig.SDKConfigKeys;

namespace Sdk.Core.Tests;

public sealed class GlobalDataTests : IDisposable
{
    private readonly HeadlessHost _host = SdkHost.Bare();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// State and value become text at the moment of the call, so a later change of the same entry
    /// cannot alter the record. Reading as object accepts a value of whatever type.
    /// </summary>
    private Action<GlobalDataObject> Rec(string tag) => e => _calls.Add($"{tag}:{e.CurrentState}:{e.GetData<object?>()}");

    [Fact]
    public void An_entry_observed_before_its_first_value_notifies_created_then_updated()
    {
        GlobalDataObject e = Get("MovartaLT_LevelIndex");
        Assert.Equal(GlobalDataState.Empty, e.CurrentState);
        e.SetListener(Rec("all"));
        e.SetListener(GlobalDataState.Empty, Rec("never"));
        Set("MovartaLT_LevelIndex", 1);
        Assert.Same(e, Set("MovartaLT_LevelIndex", 2));
        Assert.Equal(["all:Created:1", "all:Updated:2"], _calls);
        Assert.Equal(2, e.GetData<int>());
        // The stored int is neither widened to long nor turned into text; the type asked for has
        // to fit the value as it is.
        Assert.Throws<InvalidCastException>(() => e.GetData<long>());
        Assert.Throws<InvalidCastException>(() => e.GetData<string>());
    }

    [Fact]
    public void Delete_notifies_once_then_the_held_entry_ignores_values_and_the_key_starts_fresh()
    {
        GlobalDataObject e = Set("k", "v");
        e.SetListener(Rec("all"));
        Delete("k");
        Assert.Equal(["all:Deleted:v"], _calls);
        Assert.False(Contains("k"));
        // The detached object drops what is set on it and notifies nobody, so code that still
        // holds it cannot revive the key.
        e.Set("again");
        Assert.Null(e.GetData<string>());
        Assert.Single(_calls);

        GlobalDataObject fresh = Get("k");
        Assert.NotSame(e, fresh);
        Assert.Equal(GlobalDataState.Empty, fresh.CurrentState);
        Assert.Throws<KeyNotFoundException>(() => Delete("missing"));
    }

    [Fact]
    public void Removing_a_listener_takes_its_last_registration_and_a_failing_listener_stops_the_rest()
    {
        GlobalDataObject e = Get(SampleEvents.LevelWon);
        Action<GlobalDataObject> a = Rec("a");
        e.SetListener(GlobalDataState.Created, _ => throw new InvalidOperationException("listener"));
        e.SetListener(GlobalDataState.Created, a);
        e.SetListener(GlobalDataState.Updated, a);
        // The same delegate sits under Created and Updated, and the later registration goes.
        // Set(1) then throws in the first Created listener before a is reached, though the state
        // has already moved on. Had the earlier registration gone instead, Set(2) would record
        // a:Updated:2.
        e.RemoveListener(a);
        Assert.Throws<InvalidOperationException>(() => e.Set(1));
        Assert.Equal(GlobalDataState.Created, e.CurrentState);
        e.Set(2);
        Assert.Empty(_calls);
        Assert.True(Contains("LevelWon"));
    }
}

public sealed class ConfigTests : IDisposable
{
    private readonly HeadlessHost _host = SdkHost.Bare();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Safe_reads_fall_back_for_absent_rows_and_plain_reads_fail()
    {
        Assert.True(SDKConfig.GetConfigSafe(Keys.BOOL_SHOW_BANNER_AUTOMATICALLY, true));
        Assert.Null(SDKConfig.GetConfigSafe(Keys.STR_ADJUST_FACEBOOK_ILRD_EVENT_ID));
        Assert.Throws<KeyNotFoundException>(() => SDKConfig.GetConfig(Keys.STR_BANNER_CUSTOM_POSITION));
        Assert.Throws<KeyNotFoundException>(() => SDKConfig.GetConfig<string>(Keys.STR_BANNER_CUSTOM_POSITION));
        Assert.Equal(30, SDKConfig.GetConfigSafe(Keys.INT_INTERSTITIAL_SHOW_GAP, 0));
        Assert.Equal(new[] { 1, 2, 4, 8, 16, 32, 64 }, SDKConfig.GetConfig<int[]>(Keys.ARRAY_INT_AD_REQUEST_GAPS));
        Assert.Equal(Color.white, SDKConfig.GetConfigSafe(Keys.COLOR_BANNER_BACKGROUND_COLOR, Color.black));
        Assert.Equal("Spraymoor!", SDKConfig.GetConfig<string>(Keys.STR_FACEBOOK_APP_NAME));
        // The fallback decides the type asked for, here string, while the row holds an int. A safe
        // read forgives a missing row, not one of another type.
        Assert.Throws<InvalidCastException>(() => SDKConfig.GetConfigSafe(Keys.INT_INTERSTITIAL_SHOW_GAP, "x"));
    }

    [Fact]
    public void Set_rows_are_read_back_and_every_launch_starts_from_the_defaults()
    {
        SDKConfig.SetConfig(Keys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED, 45);
        Assert.Equal(45, SDKConfig.GetConfigSafe(Keys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
        SDKConfig.GetDictionary(out var table);
        Assert.Equal(45, table[Keys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED]);
        using (SdkHost.Bare())
            Assert.Equal(30, SDKConfig.GetConfigSafe(Keys.INT_INTERSTITIAL_SHOW_GAP_AFTER_REWARDED));
    }

    /// <summary>
    /// Rows split into pairs at &amp; and into name and value at =. A third piece is dropped, so
    /// tok=3=ignored gives tok and 3, while a null or blank row yields the caller's list.
    /// </summary>
    [Theory]
    [InlineData(null, "default")]
    [InlineData("", "default")]
    [InlineData("  ", "default")]
    [InlineData("a=1&b=2", "a:1,b:2")]
    [InlineData("tok=3=ignored", "tok:3")]
    public void Special_formatted_rows_give_their_pairs_in_order(string? row, string expected)
    {
        var def = new List<(string, string)> { ("default", "") };
        SDKConfig.SetConfig(Keys.STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS, row);
        var pairs = SDKConfig.GetSpecialFormattedConfigSafe(Keys.STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS, def);
        Assert.Equal(expected, string.Join(",", pairs.Select(p => p.Item2 == "" ? p.Item1 : $"{p.Item1}:{p.Item2}")));
        Assert.Same(def, SDKConfig.GetSpecialFormattedConfigSafe(Keys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, def));
    }

    [Fact]
    public void Secret_rows_come_from_the_environment_not_the_build()
    {
        Assert.True(SDKConfig.IsSecretKey(Keys.STR_GAMEANALYTICS_SECRET_KEY_ANDROID));
        Assert.False(SDKConfig.IsSecretKey(Keys.STR_GAMEANALYTICS_GAME_KEY_ANDROID));
        // The variable's name is the key's name behind MOVARTA_. It is set before the nested world
        // opens and cleared in the finally block, because the environment belongs to the process
        // and would reach later tests.
        Environment.SetEnvironmentVariable("MOVARTA_STR_GAMEANALYTICS_SECRET_KEY_IOS", "0123456789abcdef0123456789abcdef01234567");
        try
        {
            using (SdkHost.Bare())
                Assert.Equal("0123456789abcdef0123456789abcdef01234567", SDKConfig.GetConfig<string>(Keys.STR_GAMEANALYTICS_SECRET_KEY_IOS));
        }
        finally { Environment.SetEnvironmentVariable("MOVARTA_STR_GAMEANALYTICS_SECRET_KEY_IOS", null); }
        using (SdkHost.Bare())
            Assert.Equal("", SDKConfig.GetConfig<string>(Keys.STR_GAMEANALYTICS_SECRET_KEY_IOS));
    }

    [Fact]
    public void Session_values_live_for_the_launch_only()
    {
        // The second argument answers only for an absent key: -1 before the set, and 0 in the new
        // world, where the 3 is gone.
        Assert.Equal(-1, UserSessionData.GetUserSessionValue("USER_SESSION_EVENT_COUNT", -1));
        UserSessionData.SetUserSessionValue("USER_SESSION_EVENT_COUNT", 3);
        Assert.Equal(3, UserSessionData.GetUserSessionValue("USER_SESSION_EVENT_COUNT", -1));
        using (SdkHost.Bare())
            Assert.Equal(0, UserSessionData.GetUserSessionValue("USER_SESSION_EVENT_COUNT", 0));
    }
}
