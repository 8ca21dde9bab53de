/*
 * Runs the simulated ad network inside a headless engine host and checks the texts and the layout
 * its ads put on screen. Open builds the host and the network on a temporary directory, and Show
 * then loads one ad, opens it and hands it back, so Open has to come first. The tests step the
 * host to move the ad's clock and read the view through the scene's objects, not through the
 * network. A settings file counts only if it is written before Open, which loads it.
 */
using com.movarta.sdk.Backends;
using Engine;
using Xunit;

namespace Sdk.Services.Tests;

/// <summary>
/// What the simulated network's full-screen ads show: a rewarded video says so and what it gives, an
/// interstitial says neither; the parts of either keep clear of each other at every window size.
/// </summary>
public sealed class SimulatedAdViewTests : IDisposable
{
    private readonly TempDir _dir = new();
    private HeadlessHost? _host;
    private SimulatedAdNetwork _network = null!;

    public void Dispose()
    {
        // The host is disposed before the directory because it was given that directory as its
        // data directory. It is null if a test fails before Open has created it.
        _host?.Dispose();
        _dir.Dispose();
    }

    private void Open(int width = 540, int height = 960)
    {
        _host = HeadlessHost.Create(new HostOptions { DataDirectory = _dir.Path, ScreenWidth = width, ScreenHeight = height });
        // The settings come from the test's own directory, so a file placed there beforehand is
        // merged in. The values set below then override whatever it says about fill, failure and
        // load time.
        AdNetworkSettings settings = BackendSettings.Load(_dir.Path, new System.Collections.Hashtable()).AdNetwork;
        // A fill rate of 1, a failure chance of 0 and a load time of 0 take chance and waiting out
        // of the tests.
        settings.InterstitialFillRate = settings.RewardedFillRate = 1;
        settings.InterstitialShowFailureChance = settings.RewardedShowFailureChance = 0;
        settings.InterstitialLoadSeconds = settings.RewardedLoadSeconds = 0;
        // The ad stays open until a test calls Close, so its texts can still be read after its
        // full length has passed.
        _network = new SimulatedAdNetwork(settings, closesByItself: false, seed: 5);
    }

    /// <summary>
    /// Loads an ad of the wanted kind, waits for it, shows it and returns the open ad. The network
    /// allows the show only through its own load and ready calls, so a failure points at the stage
    /// that broke.
    /// </summary>
    private FullScreenAd Show(bool rewarded, string placement)
    {
        if (rewarded) _network.LoadRewardedVideo();
        else _network.LoadInterstitial();
        Assert.True(_host!.StepUntil(() => rewarded ? _network.IsRewardedVideoAvailable() : _network.IsInterstitialReady(), 60));
        if (rewarded) _network.ShowRewardedVideo(placement);
        else _network.ShowInterstitial(placement);
        // One frame runs between the show call and the first look at the ad and its view.
        _host.Step();
        return _network.Showing ?? throw new InvalidOperationException("no ad opened");
    }

    /// <summary>
    /// Looked up anew on every use, so it follows the ad that is open now; with no view in the
    /// scene the read fails.
    /// </summary>
    private static Transform View => GameObject.Find(SimulatedAdView.RootName)!.transform;

    /// <summary>
    /// Children are collected with the inactive ones included and then filtered by
    /// activeInHierarchy, which also drops a text whose parent is hidden. The list is a snapshot,
    /// so it must be read again after stepping.
    /// </summary>
    private static List<string> Texts() => View.GetComponentsInChildren<Text>(true).Where(t => t.gameObject.activeInHierarchy).Select(t => t.text).ToList();

    [Theory]
    [InlineData("WaterBall", "A second chance")]
    [InlineData("MoneyBubble", "500 coins")]
    [InlineData("3MoreKeys", "3 more keys")]
    [InlineData("RewardedChest", "The mega chest")]
    [InlineData("SomeNewPlacement", AdNetworkSettings.DefaultReward)]
    public void A_rewarded_video_says_so_and_what_it_gives_and_an_interstitial_says_neither(string placement, string reward)
    {
        Open();
        FullScreenAd ad = Show(rewarded: true, placement);
        Assert.Equal(reward, ad.Reward);
        List<string> texts = Texts();
        Assert.Contains(SimulatedAdView.RewardedTitle, texts);
        Assert.Contains(SimulatedAdView.RewardLead, texts);
        Assert.Contains(reward, texts);
        // The extra 0.1 s carries the ad past its end. The reward is checked before Close, so it
        // has to come from watching to the end and not from closing.
        _host!.StepSeconds((float)ad.LengthSeconds + 0.1f);
        Assert.True(ad.RewardGranted);
        Assert.Contains(SimulatedAdView.RewardEarned, Texts());
        Assert.Contains(reward, Texts());
        // The rewarded ad has to be gone before the interstitial opens, or its texts could be
        // mistaken for the second ad's.
        ad.Close();
        _host.Step();

        FullScreenAd interstitial = Show(rewarded: false, "NOT-SET");
        Assert.Null(interstitial.Reward);
        Assert.DoesNotContain(Texts(), t => t.Contains("reward", StringComparison.OrdinalIgnoreCase) || t == reward);
        // Checked a second time after the end, because that is when a rewarded ad adds its text
        // about the earned reward.
        _host.StepSeconds((float)interstitial.LengthSeconds + 0.1f);
        Assert.DoesNotContain(Texts(), t => t.Contains("reward", StringComparison.OrdinalIgnoreCase) || t == reward);
    }

    [Fact]
    public void The_settings_file_adds_and_replaces_rewards_and_keeps_the_others()
    {
        // WaterBall replaces a built-in reward and Bonus adds a new one, while MoneyBubble is left
        // out and must keep its 500 coins.
        File.WriteAllText(_dir.File(BackendSettings.FileName),
            """{ "AdNetwork": { "RewardedPlacements": { "WaterBall": "Three fresh tries", "Bonus": "A bonus" } } }""");
        Open();
        Assert.Equal("Three fresh tries", _network.Settings.RewardOf("WaterBall"));
        Assert.Equal("A bonus", _network.Settings.RewardOf("Bonus"));
        Assert.Equal("500 coins", _network.Settings.RewardOf("MoneyBubble"));
        Assert.Equal(AdNetworkSettings.DefaultReward, _network.Settings.RewardOf(null));
        Show(rewarded: true, "WaterBall");
        Assert.Contains("Three fresh tries", Texts());
    }

    /// <summary>
    /// Three tall windows and one wider than tall, each with both kinds of ad.
    /// </summary>
    public static TheoryData<int, int, bool> Sizes => new()
    {
        { 540, 960, false }, { 540, 960, true }, { 360, 640, false }, { 360, 640, true },
        { 800, 700, false }, { 800, 700, true }, { 1080, 1920, false }, { 1080, 1920, true },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_part_of_an_ad_is_on_screen_and_clear_of_the_others(int width, int height, bool rewarded)
    {
        Open(width, height);
        FullScreenAd ad = Show(rewarded, "WaterBall");
        // The close button appears only after CloseAfterSeconds, and it has to be visible to take
        // part in the layout check.
        _host!.StepSeconds((float)ad.CloseAfterSeconds + 0.1f);
        Assert.True(ad.CloseVisible);
        // An interstitial has no Kind and no RewardPanel, so asking for them there would throw.
        string[] names = rewarded
            ? ["Badge", "Network", "Countdown", "Close", "Kind", "Creative", "RewardPanel", "Placement"]
            : ["Badge", "Network", "Countdown", "Close", "Creative", "Placement"];
        var screen = new Rect(0, 0, width, height);
        var rects = names.Select(n => (Name: n, Rect: PixelRect(View.Find(n) ?? throw new InvalidOperationException($"no {n}")))).ToList();
        foreach ((string name, Rect r) in rects)
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= screen.width && r.yMax <= screen.height, $"{name} {r} is not inside {screen}");
        // Starting j after i compares each pair once and no part with itself: 28 pairs for the
        // eight rewarded parts, 15 for the six others.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Rect.Overlaps(rects[j].Rect), $"{rects[i].Name} {rects[i].Rect} overlaps {rects[j].Name} {rects[j].Rect}");
    }

    private static Rect PixelRect(Transform t)
    {
        // Corners 0 and 2 are the bottom left and the top right, which give the minimum and
        // maximum as long as the part is not rotated. Comparing them with the window size relies
        // on world units being pixels.
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return Rect.MinMaxRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
