/*
 * Drives the level, frame-rate, goal and start-up tracking with simulated frames and checks the
 * events that come out. The constructor starts the services and answers the remote configuration
 * in half-second steps, and the helpers Steps, Touch and Pause advance time by known amounts. A
 * test plays a level between TrackLevelStart and TrackLevelEnd, then reads the newest event with
 * Last. Durations are therefore worked out by counting steps, and an added step anywhere shifts
 * the expected numbers.
 */
using com.movarta.sdk;
using Engine;
using Xunit;
using static com.movarta.sdk.SDKConfig;

namespace Sdk.Services.Tests;

/// <summary>Level timing, the frame-rate summary, level goals and the start-up quality events.</summary>
public sealed class TrackingTests : IDisposable
{
    /// <summary>
    /// 0.5 is a power of two, so adding it up in floating point leaves no rounding error. The
    /// rounding tests depend on hitting values such as 2.5 exactly.
    /// </summary>
    private const float Half = 0.5f;
    private readonly Services _s = Services.Start();

    // Whole half seconds from the start, so every duration below is exact.
    public TrackingTests() => _s.CompleteRemoteConfig(new Dictionary<string, string>(), Half);

    public void Dispose()
    {
        // The time scale is static and outlives the test, so it is put back to 1 after the test
        // that freezes the game.
        Time.timeScale = 1f;
        _s.Dispose();
    }

    private void Steps(int count, float dt = Half) => _s.Host.StepFrames(count, dt);

    /// <summary>
    /// Takes two steps, one with the finger down and one after it is lifted. The touch counts from
    /// the first, so after Steps(4) it falls at 2.5 s and the helper ends at 3 s.
    /// </summary>
    private void Touch(float dt = Half)
    {
        _s.Host.Input.TouchDown(1, new Vector2(100, 100));
        _s.Host.Step(dt);
        _s.Host.Input.TouchUp(1);
        _s.Host.Step(dt);
    }

    /// <summary>
    /// The step after the post lets the pause be handled, and it adds half a second of its own to
    /// the timeline.
    /// </summary>
    private void Pause(bool paused)
    {
        _s.Host.World.PostPause(paused);
        _s.Host.Step(Half);
    }

    /// <summary>
    /// Returns the newest event of that name and throws if there is none, so a missing event fails
    /// the test here.
    /// </summary>
    private Dictionary<string, object?> Last(string eventName) => _s.DesignEvents(eventName).Last();

    /// <summary>
    /// The casts unbox, so they also require the values to be doubles; a boxed int or float would
    /// throw.
    /// </summary>
    private static (double Duration, double Delay, double FromTouch) Durations(Dictionary<string, object?> p)
        => ((double)p["m_LevelDurationInSeconds"]!, (double)p["m_LevelFirstTouchDelayInSeconds"]!, (double)p["m_LevelDurationFromFirstTouch"]!);

    [Fact]
    public void Level_durations_are_whole_seconds_rounded_half_to_even()
    {
        // 10.5 s with the first touch at 2.5 s.
        MovartaSDK.TrackLevelStart();
        Steps(4);
        Touch();
        Steps(15);
        MovartaSDK.TrackLevelEnd();
        // The steps are 4 + 2 + 15 = 21, or 10.5 s. Rounding half to even gives 10 for 10.5 and 2
        // for 2.5, where rounding half up would give 11 and 3.
        Assert.Equal((10.0, 2.0, 8.0), Durations(Last("SDK_LevelComplete")));

        // 11.5 s with the first touch at 3.5 s.
        MovartaSDK.TrackLevelStart();
        Steps(6);
        Touch();
        Steps(15);
        MovartaSDK.TrackLevelEnd();
        // Here 6 + 2 + 15 = 23 steps make 11.5 s, which goes up to 12, and 3.5 goes up to 4,
        // because those are the even neighbours.
        Assert.Equal((12.0, 4.0, 8.0), Durations(Last("SDK_LevelComplete")));
        Assert.Equal(2, _s.DesignEvents("SDK_LevelStart").Count);
        Assert.Equal(2, _s.DesignEvents("SDK_LevelFirstTouch").Count);
        Assert.Equal("Aa", Last("SDK_LevelComplete")["LevelTag"]);
        // Firebase gets the durations as numbers.
        Assert.Equal(12.0, _s.FirebaseEvents("SDK_LevelComplete").Last()["m_LevelDurationInSeconds"]);
    }

    [Fact]
    public void Time_in_the_background_is_left_out_of_the_level_and_the_first_touch_delay()
    {
        MovartaSDK.TrackLevelStart();
        Steps(2);
        Pause(true);       // from 1.5 s
        Steps(15);
        Pause(false);      // to 9.5 s: 8 s in the background
        Steps(1);
        Touch();           // at 10.5 s, 2.5 s of it in front
        Steps(19);         // ends at 20.5 s, 12.5 s in front
        MovartaSDK.TrackLevelEnd();
        // The 12.5 s in front round to 12 and the 2.5 s delay to 2, while 10 s from touch to end
        // is exact. Had the background counted, the level would have lasted 20.5 s.
        Assert.Equal((12.0, 2.0, 10.0), Durations(Last("SDK_LevelComplete")));
        Assert.Single(_s.DesignEvents("SDK_Health_FPS_BG"));
    }

    [Fact]
    public void The_first_touch_is_counted_once_and_only_while_the_level_runs()
    {
        int firstTouches = 0;
        MovartaSDK.AddListener(MovartaEvent.LevelTracking.FirstTouch, () => firstTouches++);
        MovartaSDK.TrackLevelStart();
        Touch();
        Touch();
        MovartaSDK.TrackLevelEnd();
        // This touch comes after the level has ended and the one before it is the level's second;
        // neither may raise the count above 1.
        Touch();
        Assert.Equal(1, firstTouches);
        Assert.Single(_s.DesignEvents("SDK_LevelFirstTouch"));

        // A level without a touch: the delay is 0 and the whole level counts from it.
        MovartaSDK.TrackLevelStart();
        Steps(6);
        MovartaSDK.TrackLevelEnd();
        Assert.Equal((3.0, 0.0, 3.0), Durations(Last("SDK_LevelComplete")));
    }

    /// <summary>
    /// The average drops its fraction: 30, 60, 58 and 59 sum to 207, and 207 / 4 = 51.75 gives 51.
    /// Median and quartiles are actual samples, not interpolated: sorted as 30, 58, 59, 60 they are
    /// the second, first and third. Without samples every figure is -1.
    /// </summary>
    public static TheoryData<int[], int[]> FpsSummaries => new()
    {
        // samples -> average, median, min, max, first quartile, third quartile
        { [30, 60, 58, 59], [51, 58, 30, 60, 30, 59] },
        { [10, 20, 30], [20, 20, 10, 30, 10, 30] },
        { [60], [60, 60, 60, 60, 60, 60] },
        { [], [-1, -1, -1, -1, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(FpsSummaries))]
    public void The_frame_rate_summary_of_a_level(int[] rates, int[] summary)
    {
        // Taken before the level starts, in whole seconds. The check below allows one more because
        // a second may tick over between the two readings.
        long start = new DateTimeOffset(com.movarta.sdk.Backends.BackendClock.UtcNow).ToUnixTimeSeconds();
        MovartaSDK.TrackLevelStart();
        int samples = 0;
        foreach (int rate in rates)
        {
            // One one-second window at this rate: step until the tracker has taken its sample.
            int before = samples;
            // Runs until the sample count changes instead of for a fixed number of frames, since
            // float frame times may not add up to exactly one second. The limit of 500 frames
            // stops an endless loop if no sample ever comes.
            for (int frame = 0; samples == before; frame++)
            {
                Assert.True(frame < 500, $"no sample after {frame} frames at {rate} fps");
                _s.Host.Step(1f / rate);
                samples = SampleCount();
            }
        }
        MovartaSDK.TrackLevelEnd();
        Dictionary<string, object?> p = Last("SDK_Health_FPS");
        Assert.Equal(summary, new[] { "average_fps", "median_fps", "min_fps", "max_fps", "first_quartile_fps", "third_quartile_fps" }.Select(k => (int)p[k]!));
        Assert.InRange((long)p["interval_start_ts"]!, start, start + 1);
        Assert.True((long)p["interval_end_ts"]! >= (long)p["interval_start_ts"]!);
    }

    /// <summary>
    /// Reads the tracker's private static field by reflection. Renaming _fpsTracker still compiles
    /// but makes this fail at run time with a null reference.
    /// </summary>
    private static int SampleCount()
        => ((MovartaLevelTracking.FPSTracker)typeof(MovartaLevelTracking).GetField("_fpsTracker", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .GetValue(null)!).Samples.Count;

    [Fact]
    public void Frame_rate_samples_use_the_real_frame_time_when_the_game_is_frozen()
    {
        // With a time scale of 0 the scaled frame time is 0, so a rate of 60 can come only from
        // the unscaled time.
        Time.timeScale = 0f;
        MovartaSDK.TrackLevelStart();
        // Long enough for three one-second sampling windows, with 0.2 s to spare for rounding.
        _s.Host.StepSeconds(3.2f);
        MovartaSDK.TrackLevelEnd();
        Dictionary<string, object?> p = Last("SDK_Health_FPS");
        Assert.Equal(60, p["average_fps"]);
        Assert.Equal(60, p["min_fps"]);
    }

    [Fact]
    public void A_background_move_without_levels_reports_minus_one_everywhere()
    {
        Pause(true);
        Dictionary<string, object?> p = Last("SDK_Health_FPS_BG");
        Assert.Equal(-1, p["median_fps"]);
        // With no level played there is no interval to cover, so start and end are the same
        // moment.
        Assert.Equal(p["interval_start_ts"], p["interval_end_ts"]);
    }

    [Fact]
    public void Level_goals_fire_one_per_update_once_the_level_index_reaches_them()
    {
        // Set before the level starts, because the complaint about the bad entry is expected
        // straight after TrackLevelStart. That entry is skipped alone and the others still work;
        // tokOld is never among the fired goals.
        SetConfig(SDKConfigKeys.STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS, "tokA=3&tokB=1&tokC=5&tokOld=0&bad=x");
        MovartaSDK.TrackLevelStart();
        Assert.Contains(_s.ErrorMessages, m => m.Contains("\"bad=x\""));
        Assert.Empty(Goals());

        // Every read of the game's level index (ad opportunities and analytic events read it) updates the global entry.
        GlobalData.GlobalDataObject level = GlobalData.Get(SDKConstants.GlobalDataKeys.LevelTracking.LevelIndex);
        // Level 3 reaches both tokB at 1 and tokA at 3, but one update fires one goal, the lowest
        // first and not in list order. Setting the same value again still counts as an update and
        // brings tokA; the third update has nothing left.
        level.Set(3);
        Assert.Equal(["tokB"], Goals());
        level.Set(3);
        level.Set(3);
        Assert.Equal(["tokB", "tokA"], Goals());
        level.Set(7);
        level.Set(7);
        Assert.Equal(["tokB", "tokA", "tokC"], Goals());
    }

    /// <summary>
    /// Keeps only the tokens of this test's goals, in the order they were sent, since other
    /// tracking events may share the list.
    /// </summary>
    private List<string> Goals() => _s.AppTrackingEvents.Select(e => e.Token).Where(t => t.StartsWith("tok", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Ready_to_interact_and_the_first_touch_report_the_start_up_durations()
    {
        Steps(4);
        MovartaSDK.TrackAppBecameAvailableToInteract();
        Dictionary<string, object?> ready = Last("AppIsReadyToInteract");
        // Compares the first six keys in order, so reordering the parameters breaks the test as
        // much as renaming them.
        Assert.Equal(["m_duration_AssemblyLoad", "m_duration_AssemblyToSplash", "m_duration_SplashToSceneLoadStart", "m_duration_FirstSceneLoad",
            "m_duration_SceneLoadToInteractable", "m_duration_AppOpenToInteractable"], ready.Keys.Take(6));
        double toReady = (double)ready["m_duration_SceneLoadToInteractable"]!;
        Steps(3);
        Touch();
        Touch();
        Dictionary<string, object?> touch = Assert.Single(_s.DesignEvents("FirstUserInteraction"));
        // Three steps and the touch's first step make 4 x 0.5 = 2 s after the app was reported
        // ready. The second touch adds no event, as Assert.Single has shown.
        Assert.Equal(toReady + 2.0, (double)touch["m_duration_SceneLoadToTouch"]!, 6);
        // Both durations end at the same touch, so being equal means they start at the same moment
        // in this host.
        Assert.Equal((double)touch["m_duration_AppOpenToTouch"]!, (double)touch["m_duration_SceneLoadToTouch"]!, 6);
        Assert.IsType<double>(_s.FirebaseEvents("FirstUserInteraction").Single()["m_duration_AppOpenToTouch"]);
    }
}
