/*
 * Sends events through the SDK facade and checks what comes out at each end of the router: the
 * routed SDK events, the Firebase sink and the game analytics sink. RouterTests covers platform
 * selection, merging of game progress and the numbers added to events, starting each test with
 * empty logs. SessionTests covers how those numbers move across launches and time in the
 * background, using a data directory where state must survive a restart. Firebase parameters are
 * compared as text, except names with the "m_" prefix, while the design events keep whole numbers.
 */
using com.movarta.sdk;
using Xunit;
using static com.movarta.sdk.SDKConstants;

namespace Sdk.Services.Tests;

/// <summary>The analytics router: options, game progress, numbering, and what each sink receives.</summary>
public sealed class RouterTests : IDisposable
{
    private readonly Services _s;
    /// <summary>
    /// Entries read "target:event name" in the order they were routed, such as "FIREBASE:E".
    /// </summary>
    private readonly List<string> _routed = new();

    public RouterTests()
    {
        _s = Services.Start();
        foreach (string e in new[]
                 {
                     MovartaEvent.InternalAnalytics.EventOccuredForAllPlatforms,
                     MovartaEvent.InternalAnalytics.EventOccuredForPlatform + AnalyticPlatforms.FIREBASE,
                     MovartaEvent.InternalAnalytics.EventOccuredForPlatform + AnalyticPlatforms.GAME_ANALYTICS,
                 })
        {
            // Keeps the text after the last underscore, so the GAME_ANALYTICS event is logged as
            // "ANALYTICS".
            string shortName = e[(e.LastIndexOf('_') + 1)..];
            MovartaSDK.AddListener(e, (object d) => _routed.Add(shortName + ":" + (((string, Dictionary<string, object>))d).Item1));
        }
        // Completing the configuration sends events of its own, so the logs are cleared only
        // afterwards.
        _s.CompleteRemoteConfig(new Dictionary<string, string>());
        _routed.Clear();
        _s.Firebase.Events.Clear();
        _s.GameAnalytics.DesignEvents.Clear();
    }

    public void Dispose() => _s.Dispose();

    private static Dictionary<string, object> Options(string key, object value) => new() { [key] = value };

    /// <summary>
    /// Columns are the options, the routed events expected in order, and whether Firebase and game
    /// analytics receive the event. Missing or unknown options mean all platforms, a selection is
    /// routed in the order it was given, and an empty selection reaches nobody.
    /// </summary>
    public static TheoryData<Dictionary<string, object>?, string[], bool, bool> PlatformCases => new()
    {
        { null, ["EventOccuredForAllPlatforms:E"], true, true },
        { Options("Unknown", 1), ["EventOccuredForAllPlatforms:E"], true, true },
        { Options(AnalyticOptions.SelectedPlatforms, new[] { "FIREBASE" }), ["FIREBASE:E"], true, false },
        { Options(AnalyticOptions.SelectedPlatforms, new[] { "GAME_ANALYTICS" }), ["ANALYTICS:E"], false, true },
        { Options(AnalyticOptions.SelectedPlatforms, new[] { "FIREBASE", "GAME_ANALYTICS" }), ["FIREBASE:E", "ANALYTICS:E"], true, true },
        { Options(AnalyticOptions.SelectedPlatforms, new List<string> { "GAME_ANALYTICS", "FIREBASE" }), ["ANALYTICS:E", "FIREBASE:E"], true, true },
        { Options(AnalyticOptions.SelectedPlatforms, Array.Empty<string>()), [], false, false },
    };

    [Theory]
    [MemberData(nameof(PlatformCases))]
    public void Platform_selection_decides_which_routed_events_and_sinks_see_the_event(Dictionary<string, object>? options, string[] routed, bool firebase, bool gameAnalytics)
    {
        // The number "E" is about to take, so "Next" must get first + 1 whatever the selection
        // was.
        int first = Services.NextSequence;
        MovartaSDK.SendAnalyticEvent("E", null, options);
        MovartaSDK.SendAnalyticEvent("Next");
        Assert.Equal([.. routed, "EventOccuredForAllPlatforms:Next"], _routed);
        Assert.Equal(firebase, _s.Firebase.EventNames.Contains("E"));
        Assert.Equal(gameAnalytics, _s.GameAnalytics.EventIds.Contains("E"));
        // An event sent nowhere still uses up its number.
        Assert.Equal((first + 1).ToString(), _s.FirebaseEvents("Next").Single()[MovartaAnalytics.SequenceIdParameter]);
    }

    [Fact]
    public void An_event_without_options_gets_exactly_the_session_and_sequence_numbers_and_the_callers_dictionary_is_untouched()
    {
        var mine = new Dictionary<string, object> { ["m_score"] = 5 };
        MovartaSDK.SendAnalyticEvent("GD_LevelComplete", mine);
        // Sends the same dictionary again: had the router written its numbers into it, this call
        // would bring its own and log an error.
        MovartaSDK.SendAnalyticEvent("GD_LevelComplete", mine);
        Assert.Equal(["m_score", "session_num", "sequence_id"], _s.Firebase.Events[0].Parameters.Select(p => p.Name));
        Assert.Equal(["m_score"], mine.Keys);
        Assert.Empty(_s.ErrorMessages);
    }

    [Fact]
    public void Game_progress_is_merged_without_overwriting_the_events_own_values()
    {
        TestGame.LevelIndex = () => 6;
        TestGame.LevelTag = () => "Ga";
        // Three sources compete. The event's own LevelIndex of 99 beats the game's 6, and the
        // extras' LevelTag beats "Ga".
        TestGame.Extras = () => new Dictionary<string, object> { ["Mode"] = "daily", ["LevelTag"] = "extra-wins-over-tag" };
        MovartaSDK.SendAnalyticEvent("WithProgress", new Dictionary<string, object> { ["LevelIndex"] = 99 }, Options(AnalyticOptions.WithGameProgress, true));
        MovartaSDK.SendAnalyticEvent("WithoutProgress", null, Options(AnalyticOptions.WithGameProgress, false));

        Dictionary<string, object> with = _s.FirebaseEvents("WithProgress").Single();
        Assert.Equal("99", with["LevelIndex"]);
        // No ad opportunity has occurred yet in this test, hence -1.
        Assert.Equal("-1", with["PrevOppLevelIndex"]);
        Assert.Equal("extra-wins-over-tag", with["LevelTag"]);
        Assert.Equal("daily", with["Mode"]);
        Assert.Equal("[NO_CLICKS_YET]", with["TriggerAction"]);
        // Switching the option off leaves just the two numbers that events without options get
        // too.
        Assert.Equal(["session_num", "sequence_id"], _s.FirebaseEvents("WithoutProgress").Single().Keys);
    }

    [Fact]
    public void A_game_that_reports_nothing_leaves_the_level_index_out_but_keeps_the_tag_minus_one()
    {
        // Exceptions from the game must not lose the event. The two values differ on purpose: the
        // index is left out, while the tag is sent as "-1".
        TestGame.LevelIndex = () => throw new InvalidOperationException("no level yet");
        TestGame.LevelTag = () => throw new InvalidOperationException("no level yet");
        MovartaSDK.SendAnalyticEvent("E", null, Options(AnalyticOptions.WithGameProgress, true));
        Dictionary<string, object> p = _s.FirebaseEvents("E").Single();
        Assert.False(p.ContainsKey("LevelIndex"));
        Assert.Equal("-1", p["LevelTag"]);
    }

    [Fact]
    public void The_previous_opportunity_level_follows_the_ad_opportunities()
    {
        TestGame.LevelIndex = () => 3;
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdIntOpp);
        TestGame.LevelIndex = () => 4;
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdRewOPP);
        MovartaSDK.SendAnalyticEvent("E", null, Options(AnalyticOptions.WithGameProgress, true));
        // The latest opportunity was at level 4, so the one before it, at level 3, is reported.
        // Interstitial and rewarded opportunities share this memory.
        Assert.Equal("3", _s.FirebaseEvents("E").Single()["PrevOppLevelIndex"]);
    }

    [Fact]
    public void A_callers_own_numbers_are_replaced_and_reported_but_the_event_is_delivered()
    {
        int sequence = Services.NextSequence;
        MovartaSDK.SendAnalyticEvent("Mine", new Dictionary<string, object> { ["session_num"] = 77, ["sequence_id"] = 88 });
        Dictionary<string, object> p = _s.FirebaseEvents("Mine").Single();
        Assert.Equal("0", p["session_num"]);
        Assert.Equal(sequence.ToString(), p["sequence_id"]);
        // One error for each of the two replaced keys.
        Assert.Equal(2, _s.ErrorMessages.Count(m => m.Contains("brought its own")));
        Assert.Single(_s.GameAnalytics.EventIds, "Mine");
    }

    [Fact]
    public void Platforms_that_are_not_a_list_of_names_lose_the_event_with_an_error()
    {
        // A single string instead of an array: the event is dropped, not sent to all platforms.
        MovartaSDK.SendAnalyticEvent("Bad", null, Options(AnalyticOptions.SelectedPlatforms, "FIREBASE"));
        Assert.Empty(_routed);
        Assert.Contains(_s.ErrorMessages, m => m.Contains("must be an array of platform names"));
    }

    [Fact]
    public void Sequence_numbers_count_the_launchs_events_in_routing_order()
    {
        int first = Services.NextSequence;
        MovartaSDK.SendAnalyticEvent("Count", null, Options(AnalyticOptions.SelectedPlatforms, new[] { "FIREBASE" }));
        MovartaSDK.SendAnalyticEvent("Count", null, Options(AnalyticOptions.SelectedPlatforms, new[] { "GAME_ANALYTICS" }));
        MovartaSDK.SendAnalyticEvent("Count");
        // If first is 5, the three events get 5, 6 and 7. Firebase sees 5 and 7, game analytics 6
        // and 7, so the numbering is shared and not kept per platform.
        Assert.Equal([first, first + 2], _s.FirebaseEvents("Count").Select(p => int.Parse((string)p["sequence_id"])));
        Assert.Equal([first + 1, first + 2], _s.DesignEvents("Count").Select(p => (int)p["sequence_id"]!));
    }
}

/// <summary>Numbering across launches and sessions, on a real data directory.</summary>
public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// Shared by the launches inside one test, so the stored session count carries over from one to
    /// the next.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static List<(int Session, int Sequence)> Numbers(Services s, string eventName)
        => s.DesignEvents(eventName).Select(p => ((int)p["session_num"]!, (int)p["sequence_id"]!)).ToList();

    [Fact]
    public void Each_launch_is_a_new_session_and_restarts_the_sequence()
    {
        // Each pass is a complete launch on the same directory, giving session 0 and then session
        // 1. The services are disposed at the end of the pass, before the next launch begins.
        for (int launch = 0; launch < 2; launch++)
        {
            using Services s = Services.Start(_dir.Path);
            s.Host.StepFrames(2);
            for (int i = 0; i < 3; i++) MovartaSDK.SendAnalyticEvent("E");
            List<(int Session, int Sequence)> n = Numbers(s, "E");
            Assert.All(n, x => Assert.Equal(launch, x.Session));
            // Compared with the first number found, because start-up may already have used some.
            Assert.Equal([n[0].Sequence, n[0].Sequence + 1, n[0].Sequence + 2], n.Select(x => x.Sequence));
            // The fallback of -9 cannot be a real session, so a count that was not stored makes
            // this fail.
            Assert.Equal(launch, UserData.Load<int>(UserDataKeys.SDK_USER_SESSION_COUNT, -9));
            s.Quit();
        }
    }

    /// <summary>
    /// One second on either side of the 120 s limit.
    /// </summary>
    [Theory]
    [InlineData(119f, 0, false)]
    [InlineData(121f, 1, true)]
    public void A_return_from_more_than_120_s_in_the_background_starts_a_new_session(float seconds, int session, bool restarts)
    {
        using Services s = Services.Start(_dir.Path);
        s.Host.StepFrames(2);
        MovartaSDK.SendAnalyticEvent("Before");
        s.Host.SetPaused(true);
        s.Host.StepSeconds(seconds);
        s.Host.SetPaused(false);
        MovartaSDK.SendAnalyticEvent("After");

        (int beforeSession, int beforeSequence) = Numbers(s, "Before").Single();
        (int afterSession, int afterSequence) = Numbers(s, "After").Single();
        Assert.Equal(0, beforeSession);
        Assert.Equal(session, afterSession);
        // The 119 s case must stay in session 0, with no new-session event and with its numbering
        // carrying on.
        Assert.Equal(restarts, s.GameAnalytics.EventIds.Contains("SDK_NEW_SESSION_AFTER_BG"));
        // After a new session the numbering restarts: the new-session event, the came-to-front event, then this one.
        if (restarts) Assert.Equal(2, afterSequence);
        else Assert.True(afterSequence > beforeSequence);
        // Each case makes one trip to the background, so both events are due once, whether or not
        // the session changes.
        Assert.Equal(1, s.GameAnalytics.EventIds.Count(e => e == "SDK_APP_WENT_BG"));
        Assert.Equal(1, s.GameAnalytics.EventIds.Count(e => e == "SDK_APP_CAME_FG"));
    }

    [Fact]
    public void A_repeated_pause_callback_sends_one_background_event()
    {
        using Services s = Services.Start();
        int background = 0;
        MovartaSDK.AddListener(MovartaEvent.BackgroundHandling.OnBackground, () => background++);
        s.Host.StepFrames(2);
        // Sends the engine's pause event directly and twice, without going through the host; the
        // repeat must be ignored.
        MovartaSDK.SendSDKEvent(MovartaEvent.Engine.OnApplicationPauseTrue);
        MovartaSDK.SendSDKEvent(MovartaEvent.Engine.OnApplicationPauseTrue);
        Assert.Equal(1, background);
        Assert.Single(s.GameAnalytics.EventIds, "SDK_APP_WENT_BG");
        // The same rule for the way back: two resume events in a row report one return to the
        // front.
        MovartaSDK.SendSDKEvent(MovartaEvent.Engine.OnApplicationPauseFalse);
        MovartaSDK.SendSDKEvent(MovartaEvent.Engine.OnApplicationPauseFalse);
        Assert.Single(s.GameAnalytics.EventIds, "SDK_APP_CAME_FG");
    }
}
