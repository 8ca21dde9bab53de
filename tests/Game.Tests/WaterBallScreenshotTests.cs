using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib.Tests;
using Game.Scene;
using GameMechBehaviours.MiniGames.WaterBall;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// A WaterBall level drawn in a real window: the program runs the mini-game alone under its own virtual X
/// server, saves a frame, and known pixels are checked: the sea and sky, the pool water, the deck, the timing
/// bar's green and red zones, the tries counter, the purple thrower and the green target. Where the moving
/// things are in that frame comes from playing the same frames headless.
/// </summary>
public sealed class WaterBallScreenshotTests
{
    private const int Frames = 100;

    private sealed record Shot(Png Image, Dictionary<string, Vector2> Probes, (Vector2 Min, Vector2 Max) Counter);

    private static readonly Lazy<Shot> Rendered = new(Render);

    private static Shot Render()
    {
        string dir = Path.Combine(Path.GetTempPath(), "waterball-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string png = Path.Combine(dir, "waterball.png"), data = Path.Combine(dir, "data");
        // A returning player: privacy consent given in an earlier launch, so no alert covers the scene.
        using (HeadlessHost earlier = HeadlessHost.Create(new HostOptions { DataDirectory = data }))
        {
            com.movarta.sdk.UserData.Save("USER_CONSENT", true);
            com.movarta.sdk.UserData.ForceSyncSaveData();
        }
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "App.dll"),
                     "--data-dir", data, "--minigame", "WaterBall", "--index", "0",
                     "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png })
            psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("xvfb-run did not start (install xvfb)");
        Task<string> err = p.StandardError.ReadToEndAsync(), output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the WaterBall window did not finish in 120 s");
        }
        if (p.ExitCode != 0 || !File.Exists(png))
            throw new InvalidOperationException($"the WaterBall window failed (exit {p.ExitCode}):\n{output.Result}\n{err.Result}");
        Shot shot = Probe(Png.Read(png));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return shot;
    }

    /// <summary>Plays the same frames headless and projects the points to check into the picture (top-left origin).</summary>
    private static Shot Probe(Png image)
    {
        using HeadlessHost host = HeadlessHost.Create(new HostOptions { BuildScene = () => ManipulatorSceneBuilder.Build(MiniGameTypes.WaterBall, 0) });
        host.StepFrames(Frames);
        var game = SceneObject.FindObjectOfType<WaterBallMiniGameManager>()!;
        Camera cam = game.MiniGameCamera;
        Vector2 At(Vector3 world)
        {
            Vector3 s = cam.WorldToScreenPoint(world);
            return new Vector2(s.X, Screen.height - s.Y);
        }
        WaterBallMatchBar bar = game.MatchBar;
        float away = bar.IndicatorX > 0 ? -1f : 1f; // zone probes on the side away from the indicator
        Transform barT = bar.transform;
        var probes = new Dictionary<string, Vector2>
        {
            ["Top"] = new(Screen.width * 0.5f, 6f),
            ["Water"] = At(WaterBallTemplate.Layout.PoolCentre + new Vector3(1.4f, -0.13f, -0.9f)),
            ["Deck"] = At(new Vector3(-1.3f, 0f, -1.0f)),
            ["GreenZone"] = At(barT.TransformPoint(new Vector3(3f * away, 0f, 0f))),
            ["RedZone"] = At(barT.TransformPoint(new Vector3(7.5f * away, 0f, 0f))),
            ["Thrower"] = At(game.Thrower.GetComponentInChildren<Game.Art.FigureRig>()!.Torso.TransformPoint(new Vector3(0f, 0.3f, 0f))),
            ["Target"] = At(game.Target.GetComponentInChildren<Game.Art.FigureRig>()!.Torso.TransformPoint(new Vector3(0f, 0.3f, 0f))),
        };
        foreach ((string name, Vector2 at) in probes)
            if (at.X < 0 || at.Y < 0 || at.X >= Screen.width || at.Y >= Screen.height - 60) throw new InvalidOperationException($"probe {name} at {at} is off the picture");
        Vector3 c = game.MoveCounter.transform.position;
        Vector2 a = At(c + cam.transform.right * -0.3f + cam.transform.up * 0.2f), b = At(c + cam.transform.right * 0.3f - cam.transform.up * 0.2f);
        return new Shot(image, probes, (Vector2.Min(a, b), Vector2.Max(a, b)));
    }

    private static (float R, float G, float B) At(string probe)
    {
        Shot s = Rendered.Value;
        Vector2 p = s.Probes[probe];
        return s.Image[(int)MathF.Round(p.X), (int)MathF.Round(p.Y)];
    }

    private static string Show((float R, float G, float B) c) => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", c.R, c.G, c.B);

    public static TheoryData<string> Probes => new() { "Top", "Water", "Deck", "GreenZone", "RedZone", "Thrower", "Target" };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_pool_scene_shows_each_part_in_its_colour(string probe)
    {
        var c = At(probe);
        bool ok = probe switch
        {
            "Top" => c.B > c.R + 0.2f && c.B > 0.6f,                                   // sea and sky
            "Water" => c.B > 0.7f && c.G > 0.6f && c.R < 0.5f,                         // bright translucent pool water
            "Deck" => c.R > c.G && c.G > c.B + 0.1f && c.R > 0.7f,                    // warm wooden deck
            "GreenZone" => c.G > c.R + 0.3f && c.G > c.B + 0.2f,
            "RedZone" => c.R > c.G + 0.4f && c.R > c.B + 0.4f,
            "Thrower" => c.R > c.G + 0.15f && c.B > c.G + 0.25f,                       // purple top
            "Target" => c.G > c.R + 0.2f && c.G > c.B + 0.2f,                          // green tee
            _ => false,
        };
        Assert.True(ok, $"{probe} at {Rendered.Value.Probes[probe]} is {Show(c)}");
    }

    [Fact]
    public void The_tries_counter_is_written_in_white_over_the_scene()
    {
        Shot s = Rendered.Value;
        (Vector2 min, Vector2 max) = s.Counter;
        int white = 0, total = 0;
        for (int y = (int)min.Y; y <= (int)max.Y; y++)
            for (int x = (int)min.X; x <= (int)max.X; x++)
            {
                var c = s.Image[x, y];
                total++;
                if (c.R > 0.9f && c.G > 0.9f && c.B > 0.9f) white++;
            }
        Assert.True(total > 200, $"counter box {s.Counter}");
        Assert.InRange(white / (float)total, 0.08f, 0.7f);
    }
}
