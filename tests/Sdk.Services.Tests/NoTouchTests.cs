/*
 * Runs the idle-time interstitial controller against the simulated ad network, stepping the clock
 * by hand. The constructor brings the ads up, waits for a loaded interstitial and builds a
 * controller whose two animation clips have fixed lengths, so the expected moments can be worked
 * out. Tests enable the controller, step time or touch the screen, then compare the recorded
 * request times with 5 s of idling plus 3.35 s of countdown. The analytic log tells whether an ad
 * that was shown was counted as an idle-time one.
 */
using com.movarta.sdk;
using Engine;
using Xunit;
using Animation = Engine.Animation;

namespace Sdk.Services.Tests;

/// <summary>The idle-time interstitial on the stepped clock: 5 s idle, a 3.35 s countdown, touches, time scale 0, and its listeners.</summary>
public sealed class NoTouchTests : IDisposable
{
    private readonly Services _s;
    private readonly NoTouchInterstitialController _controller;
    private readonly Animation _countdown;
    private readonly AnalyticLog _analytics;
    private readonly List<float> _requests = new();

    public NoTouchTests()
    {
        _s = AdKit.StartReady();
        _analytics = new AnalyticLog();
        // The timing tests need an ad in hand: without one the controller waits for a load after
        // the idle time, which would delay the countdown.
        _s.UntilInterstitialReady();
        var go = new GameObject("NoTouch");
        _countdown = go.AddComponent<Animation>();
        _countdown.playAutomatically = false;
        _countdown.AddClip(new AnimationClip(NoTouchInterstitialController.ANIMATION_PLAY_STR, 3.35f));
        _countdown.AddClip(new AnimationClip(NoTouchInterstitialController.ANIMATION_TOUCH_EXIT_STR, 0.3f));
        _controller = go.AddComponent<NoTouchInterstitialController>();
        _controller.CountdownAnimation = _countdown;
        // Notes the scaled game time of each interstitial opportunity, the same clock the tests
        // take their starting points from.
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdIntOpp, () => _requests.Add(Time.time));
    }

    public void Dispose() => _s.Dispose();

    private int ShownCount => _analytics.Count(NoTouchInterstitialController.AD_INT_SHOWN);

    [Fact]
    public void Five_idle_seconds_start_the_countdown_and_the_interstitial_is_asked_for_8_35_s_after_the_last_touch()
    {
        float t0 = Time.time;
        _controller.Enable();
        // Checks both sides of the 5 s limit: nothing plays at 4.9 s, and the countdown is running
        // at 5.1 s.
        _s.Host.StepSeconds(4.9f);
        Assert.False(_countdown.IsPlaying(NoTouchInterstitialController.ANIMATION_PLAY_STR));
        _s.Host.StepSeconds(0.2f);
        Assert.True(_countdown.IsPlaying(NoTouchInterstitialController.ANIMATION_PLAY_STR));
        Assert.True(_s.Host.StepUntil(() => _requests.Count > 0, 600));
        // 5 s idle + 3.35 s countdown = 8.35 s. The margin is two and a half frames at 60 per
        // second, about 0.04 s, because each step can only act on a frame boundary.
        Assert.InRange(_requests[0] - t0, 8.35f, 8.35f + 2.5f / 60f);
        Assert.Equal([NoTouchInterstitialController.Placement], _s.Ads.ShowCalls);

        // The gap does not hold it back; once displayed it is counted, and the idle wait starts over.
        Assert.True(MovartaSDK.IsInterstitialInGap());
        _s.UntilAdClosed();
        Assert.Equal(1, ShownCount);
    }

    [Fact]
    public void A_touch_during_the_countdown_cancels_it_and_lifting_the_finger_starts_a_new_wait()
    {
        _controller.Enable();
        // One second into the countdown, with 2.35 s of it left.
        _s.Host.StepSeconds(6f);
        _s.Host.Input.TouchDown(0, new Vector2(200, 300));
        _s.Host.Step();
        Assert.True(_countdown.IsPlaying(NoTouchInterstitialController.ANIMATION_TOUCH_EXIT_STR));
        // Longer than the 2.35 s that were left, so a countdown that had not been cancelled would
        // have made its request by now. The finger is still down, so no new wait has begun either.
        _s.Host.StepSeconds(4f);
        Assert.Empty(_requests);

        _s.Host.Input.TouchUp(0);
        _s.Host.Step();
        float lifted = Time.time;
        Assert.True(_s.Host.StepUntil(() => _requests.Count > 0, 900));
        // The full 8.35 s is measured from the lift, not from the press 4 s earlier.
        Assert.InRange(_requests[0] - lifted, 8.35f - 1.5f / 60f, 8.35f + 1.5f / 60f);
    }

    [Fact]
    public void With_the_game_stopped_the_idle_wait_never_ends()
    {
        Time.timeScale = 0f;
        _controller.Enable();
        // More than twice the 8.35 s that would bring a request at normal speed.
        _s.Host.StepSeconds(20f);
        Assert.Empty(_requests);
        Assert.False(_countdown.isPlaying);
    }

    [Fact]
    public void Disable_during_the_countdown_cancels_it_and_enable_starts_a_fresh_wait()
    {
        _controller.Enable();
        _s.Host.StepSeconds(6f);
        _controller.Disable();
        // Outlasts the 2.35 s that remained, so a countdown still running would show up as a
        // request.
        _s.Host.StepSeconds(5f);
        Assert.Empty(_requests);
        float enabled = Time.time;
        _controller.Enable();
        Assert.True(_s.Host.StepUntil(() => _requests.Count > 0, 900));
        Assert.InRange(_requests[0] - enabled, 8.35f - 1.5f / 60f, 8.35f + 1.5f / 60f);
    }

    [Fact]
    public void Without_a_ready_interstitial_it_waits_for_the_next_load_then_counts_down()
    {
        // Set before the ad is shown, so the load that follows it is slow and no interstitial is
        // ready when the idle wait runs out.
        _s.Ads.Settings.InterstitialLoadSeconds = 10;
        MovartaSDK.ShowInterstitialAdGapless("Other");
        _s.UntilAdClosed();
        Assert.False(MovartaSDK.IsInterstitialAdReady());
        // Drops whatever the gapless ad recorded, so the first entry can only come from the
        // controller.
        _requests.Clear();
        _controller.Enable();
        _s.Host.StepSeconds(5.5f);
        Assert.True(_controller.WaitingForAd);
        Assert.True(_s.Host.StepUntil(() => MovartaSDK.IsInterstitialAdReady(), 900));
        float loaded = Time.time;
        Assert.False(_controller.WaitingForAd);
        Assert.True(_s.Host.StepUntil(() => _requests.Count > 0, 600));
        // The idle time had already passed before the load, so only the 3.35 s countdown remains.
        Assert.InRange(_requests[0] - loaded, 3.35f - 1.5f / 60f, 3.35f + 1.5f / 60f);
    }

    [Fact]
    public void A_request_that_shows_nothing_leaves_no_listener_so_a_later_interstitial_is_not_counted_as_idle_time()
    {
        // Requests are still made but show nothing, which is the case where a listener could be
        // left waiting for a display.
        MovartaSDK.DisableInterstitial();
        _controller.Enable();
        for (int i = 0; i < 3; i++)
        {
            // Each countdown ends in a request that shows nothing; a tap starts the next one.
            _s.Host.StepSeconds(8.5f);
            _s.Host.Tap(new Vector2(200, 300));
        }
        Assert.Empty(_s.Ads.ShowCalls);

        _controller.Disable();
        MovartaSDK.EnableInterstitial();
        // With no gap, nothing but the ad's own readiness can hold back the ordinary interstitial
        // below.
        MovartaSDK.SetInterstitialGapDuration(0);
        _s.Host.Step();
        MovartaSDK.ShowInterstitialAd("Level");
        _s.UntilAdClosed();
        Assert.Equal(["Level"], _s.Ads.ShowCalls);
        // A listener left over from one of the three empty requests would have counted the "Level"
        // ad here.
        Assert.Equal(0, ShownCount);

        // An idle-time interstitial that does show is counted exactly once.
        _s.UntilInterstitialReady();
        _controller.Enable();
        // The first call is the "Level" ad, so the second must be the controller's.
        Assert.True(_s.Host.StepUntil(() => _s.Ads.ShowCalls.Count == 2, 900));
        _s.UntilAdClosed();
        Assert.Equal(1, ShownCount);
    }
}
