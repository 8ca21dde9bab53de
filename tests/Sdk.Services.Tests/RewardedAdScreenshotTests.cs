using System.Diagnostics;
using System.Text.Json;
using Engine.Raylib.Tests;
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
    private sealed record Shot(Png Image, JsonElement State);

    private static readonly Lazy<Shot> Rendered = new(Render);

    private static Shot Render()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rewarded-ad-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "rewarded-ad.png"), state = Path.Combine(dir, "state.json");
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "AdScreenshot.dll"), png, state })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start (install xvfb)");
        Task<string> err = p.StandardError.ReadToEndAsync(), output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the rewarded-ad window did not finish in 180 s");
        }
        if (p.ExitCode != 0 || !File.Exists(png) || !File.Exists(state))
            throw new InvalidOperationException($"the rewarded-ad window failed (exit {p.ExitCode}):\n{output.Result}\n{err.Result}");
        var shot = new Shot(Png.Read(png), JsonDocument.Parse(File.ReadAllText(state)).RootElement.Clone());
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return shot;
    }

    private static (float R, float G, float B) At(int x, int y) => Rendered.Value.Image[x, y];

    private static float Distance((float R, float G, float B) a, (float R, float G, float B) b)
        => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [Fact]
    public void The_ad_plays_over_the_stopped_level_with_its_close_button_and_before_its_reward()
    {
        JsonElement s = Rendered.Value.State;
        Assert.True(s.GetProperty("open").GetBoolean());
        Assert.True(s.GetProperty("rewarded").GetBoolean());
        Assert.Equal("WaterBall", s.GetProperty("placement").GetString());
        Assert.True(s.GetProperty("levelUnderneath").GetBoolean());
        Assert.True(s.GetProperty("closeVisible").GetBoolean());
        Assert.False(s.GetProperty("rewardGranted").GetBoolean());
        Assert.InRange(s.GetProperty("secondsLeft").GetInt32(), 1, 9);
        Assert.Equal(0f, s.GetProperty("timeScale").GetSingle());
        Assert.True(s.GetProperty("bannerLoaded").GetBoolean());
    }

    [Fact]
    public void The_ad_fills_the_screen_with_its_badge_card_and_close_button_and_hides_the_banner()
    {
        (float R, float G, float B) backdrop = At(20, 300);
        (float R, float G, float B) badge = At(20, 28);
        Assert.True(badge.R > 0.9f && badge.G > 0.7f && badge.B < 0.2f, $"the badge is {badge}");
        Assert.True(Distance(At(90, 440), backdrop) > 0.3f, $"the card {At(90, 440)} looks like the backdrop {backdrop}");
        (float R, float G, float B) close = At(480, 20);
        Assert.True(close.R + close.G + close.B < backdrop.R + backdrop.G + backdrop.B - 0.15f, $"the close button {close} is not darker than {backdrop}");
        // The bottom strip where the banner is drawn during play shows the ad's backdrop.
        Assert.True(Distance(At(270, 950), backdrop) < 0.05f, $"the bottom {At(270, 950)} is not the backdrop {backdrop}");
        Assert.True(Distance(At(520, 940), backdrop) < 0.05f, $"the bottom corner {At(520, 940)} is not the backdrop {backdrop}");
    }
}
