/*
 * Follows a saved flag across simulated launches: pressing the debugger command arms it, the next
 * launch opens the ad network's test suite, and the launch after that is ordinary again. A launch
 * is a tools world built on this class's data directory, so the worlds must share the directory
 * and be disposed one before the next. The nested helper reads and taps the suite's screen through
 * object names in the scene. One further test checks that a screen drawer's identifier can be
 * registered only once.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using com.movarta.sdk.Internal;
using Engine;
using Xunit;

namespace DevTools.Tests;

/// <summary>"Show IronSrc Debugger" across launches: armed in one, the simulated network's test suite in the next.</summary>
public sealed class TestSuiteTests : IDisposable
{
    /// <summary>
    /// A unique directory for each test, since xUnit creates a new instance of the class per test.
    /// Launches within one test share it, which is how the flag survives from one to the next.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "suite-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing directory also raises an IOException, so cleaning up doesn't fail a test that
        // has already finished.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Reads the stored flag; false stands for a flag that was never saved.
    /// </summary>
    private static bool Armed => UserData.Load(SDKConstants.UserDataKeys.USER_MED_TEST_SUITE_STATUS, false);

    [Fact]
    public void The_debugger_asks_for_a_new_launch_and_pressed_again_shows_the_same_notice()
    {
        using var w = new ToolsWorld(_data);
        w.Panel.Call("Show IronSrc Debugger");
        Assert.True(Armed);
        Assert.NotNull(GameObject.Find(Debugging.ScreenDrawer.ObjectPrefix + Debugging.RestartNoticeId));
        // Arming has no effect on the running launch: only the notice appears, and the suite stays
        // closed.
        Assert.False(w.Ads.TestSuiteOpen);

        w.Panel.Call("Show IronSrc Debugger");
        w.Host.StepFrames(2);
        // The notice uses a fixed identifier, and a second drawer under it would log an error. One
        // drawer and an empty error list together show that the second press made no new one.
        Assert.Single(SceneObject.FindObjectsOfType<Debugging.ScreenDrawer.ScreenDrawerBehaviour>());
        Assert.Empty(w.Host.Errors);
    }

    [Fact]
    public void A_second_drawer_under_a_registered_identifier_is_refused_with_an_error_and_draws_nothing()
    {
        using var w = new ToolsWorld(_data);
        var first = new Debugging.ScreenDrawer("Overlay");
        var second = new Debugging.ScreenDrawer("Overlay");
        // A null identifier marks the refused drawer. Its methods can still be called, but its
        // draw action must never run.
        Assert.Null(second.identifier);
        Assert.Contains("[MovartaSDK] - [Debugging] -> A screen drawer with this identifier already exists: Overlay", w.Host.Errors.Select(e => e.Message));
        int draws = 0;
        second.SetDrawAction(() => draws++);
        second.Destroy();
        w.Host.StepFrames(2);
        Assert.Equal(0, draws);
        // Destroying the refused drawer must not remove the registration held by the first one
        // under the same name; only the first one's own destruction frees it.
        Assert.Contains("Overlay", Debugging.ScreenDrawer.Registered);
        first.Destroy();
        Assert.DoesNotContain("Overlay", Debugging.ScreenDrawer.Registered);
    }

    [Fact]
    public void In_the_next_launch_the_test_suite_opens_and_loads_and_shows_each_ad_kind()
    {
        // The first launch is disposed at the end of this statement, before the second one starts
        // on the same data.
        using (var first = new ToolsWorld(_data)) first.Panel.Call("Show IronSrc Debugger");

        using (var w = new ToolsWorld(_data))
        {
            Assert.True(w.Ads.TestSuiteEnabled);
            // Interstitials off in the SDK, so only the suite loads them.
            w.Panel.SetSwitch("AreInterstitialAdsEnabled", false);
            w.Panel.Call("Show IronSrc Debugger");
            Assert.True(w.Ads.TestSuiteOpen);
            Assert.False(Armed); // the launch after this one is an ordinary one
            var suite = new Suite(w);

            // What the SDK loaded at start.
            Assert.True(w.Host.StepUntil(() => suite.Status("Interstitial").StartsWith("Ready", StringComparison.Ordinal)
                && suite.Status("RewardedVideo").StartsWith("Ready", StringComparison.Ordinal), 600));
            suite.Tap("Interstitial", "Show");
            Assert.Equal(MediationAdUnit.Interstitial, w.Ads.Showing?.Format);
            Assert.Equal(SimulatedAdNetwork.TestSuitePlacement, w.Ads.ShowCalls[^1]);
            // The ad's canvas must sort above the suite's, or the suite would cover the ad it has
            // just started.
            Assert.True(GameObject.Find("~SimulatedAd")!.GetComponent<Canvas>()!.sortingOrder > GameObject.Find("~SimulatedTestSuite")!.GetComponent<Canvas>()!.sortingOrder);
            Assert.StartsWith("On screen", suite.Status("Interstitial"), StringComparison.Ordinal);
            // The simulated ads close by themselves, so the test only waits. The extra step
            // afterwards gives the card a frame to take up the close before its lines are read.
            Assert.True(w.Host.StepUntil(() => w.Ads.Showing == null, 900));
            w.Host.Step();
            // Showing uses up the loaded ad, so the card goes back to its unloaded state and has
            // to be loaded again by hand.
            Assert.Equal("Not loaded", suite.Status("Interstitial"));
            Assert.StartsWith("Shown and closed", suite.Outcome("Interstitial"), StringComparison.Ordinal);
            suite.Tap("Interstitial", "Load");
            Assert.Equal("Loading\u2026", suite.Status("Interstitial"));
            Assert.True(w.Host.StepUntil(() => suite.Status("Interstitial").StartsWith("Ready", StringComparison.Ordinal), 600));

            suite.Tap("RewardedVideo", "Show");
            Assert.Equal(MediationAdUnit.RewardedVideo, w.Ads.Showing?.Format);
            Assert.True(w.Host.StepUntil(() => w.Ads.Showing == null, 1200));
            w.Host.Step();
            Assert.Equal("Reward granted: " + SimulatedAdNetwork.RewardName + " x1", suite.Outcome("RewardedVideo"));

            suite.Tap("Banner", "Hide"); // the SDK's own banner may be up
            // The SDK may have loaded banners of its own, so the count is taken just before the
            // tap and only the increase of one is checked.
            int bannerLoads = w.Ads.BannerLoads;
            suite.Tap("Banner", "Load");
            Assert.Equal(bannerLoads + 1, w.Ads.BannerLoads);
            Assert.True(w.Host.StepUntil(() => suite.Status("Banner").StartsWith("Ready", StringComparison.Ordinal), 600));
            suite.Tap("Banner", "Show");
            Assert.True(w.Ads.BannerVisible);
            Assert.StartsWith("On screen", suite.Status("Banner"), StringComparison.Ordinal);
            suite.Tap("Banner", "Hide");
            Assert.False(w.Ads.BannerVisible);

            suite.TapClose();
            Assert.False(w.Ads.TestSuiteOpen);
            Assert.Empty(w.Host.Errors);
        }

        using var third = new ToolsWorld(_data);
        // The second launch used up the flag, so a third one on the same data starts without the
        // suite.
        Assert.False(third.Ads.TestSuiteEnabled);
    }

    /// <summary>The suite's screen: each ad kind's card with its status and outcome lines and its buttons.</summary>
    private sealed class Suite(ToolsWorld w)
    {
        /// <summary>
        /// Looked up at each use, so the helper can be created once and still read the current
        /// objects. It works only while the suite is open, as the lookup finds nothing after it
        /// closes.
        /// </summary>
        private static Transform Root => GameObject.Find("~SimulatedTestSuite")!.transform;

        private static Transform Card(string kind) => Root.Find(kind)!;

        public string Status(string kind) => Card(kind).Find("Status")!.GetComponent<Text>()!.text;
        public string Outcome(string kind) => Card(kind).Find("Outcome")!.GetComponent<Text>()!.text;

        /// <summary>
        /// The caption doubles as the name of the button's object under the card, so a renamed
        /// object breaks the lookup even if its text stays the same.
        /// </summary>
        public void Tap(string kind, string caption) => w.Console.Tap(Card(kind).Find(caption)!);
        public void TapClose() => w.Console.Tap(Root.Find("Close")!);
    }
}
