using TestSupport;
using Xunit;

namespace Sdk.Services.Tests;

/// <summary>
/// A rewarded ad of the simulated network drawn over a WaterBall level in a real window: the program asks for
/// the ad as the level's second-chance button does, under its own virtual X server, and saves a frame while
/// the ad plays. Known pixels are checked: the network's badge, the backdrop, the advert's card, the close
/// button, and the bottom of the screen where the banner would be.
/// </summary>
public sealed class RewardedAdScreenshotTests
{
    private static readonly Lazy<Shot> Rendered = new(() => Screenshot.OfProgram("AdScreenshot", timeout: TimeSpan.FromSeconds(180)));

    private static Rgb At(int x, int y) => Rendered.Value.Image[x, y];

    [Fact]
    public void The_ad_plays_over_the_stopped_level_with_its_close_button_and_before_its_reward()
    {
        Probes s = Rendered.Value.Probes;
        Assert.True(s.Flag("open"));
        Assert.True(s.Flag("rewarded"));
        Assert.Equal("WaterBall", s.Text("placement"));
        Assert.True(s.Flag("levelUnderneath"));
        Assert.True(s.Flag("closeVisible"));
        Assert.False(s.Flag("rewardGranted"));
        Assert.InRange(s.Number("secondsLeft"), 1, 9);
        Assert.Equal(0, s.Number("timeScale"));
        Assert.True(s.Flag("bannerLoaded"));
    }

    [Fact]
    public void The_ad_fills_the_screen_with_its_badge_card_and_close_button_and_hides_the_banner()
    {
        Rgb backdrop = At(20, 300);
        Rgb badge = At(20, 28);
        Assert.True(badge.R > 0.9f && badge.G > 0.7f && badge.B < 0.2f, $"the badge is {badge}");
        Assert.True(Rgb.Distance(At(90, 440), backdrop) > 0.3f, $"the card {At(90, 440)} looks like the backdrop {backdrop}");
        Rgb close = At(480, 20);
        Assert.True(close.R + close.G + close.B < backdrop.R + backdrop.G + backdrop.B - 0.15f, $"the close button {close} is not darker than {backdrop}");
        // The bottom strip where the banner is drawn during play shows the ad's backdrop.
        Assert.True(Rgb.Distance(At(270, 950), backdrop) < 0.05f, $"the bottom {At(270, 950)} is not the backdrop {backdrop}");
        Assert.True(Rgb.Distance(At(520, 940), backdrop) < 0.05f, $"the bottom corner {At(520, 940)} is not the backdrop {backdrop}");
    }
}
