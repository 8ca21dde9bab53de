using System.Diagnostics;
using Engine;
using Engine.Raylib;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        return Run(options);
    }

    public static int Run(AppOptions options)
    {
        try { return RunIn(options); }
        finally
        {
            if (options.ThrowawayDataDirectory) DeleteThrowaway(options.DataDirectory);
        }
    }

    private static void DeleteThrowaway(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"could not delete the temporary data directory {dir}: {e.Message}");
        }
    }

    private static int RunIn(AppOptions options)
    {
        Debug.EchoToConsole = true;
        var clock = Stopwatch.StartNew();
        World world = World.Create(new WorldOptions
        {
            DataDirectory = options.DataDirectory,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            MaxFrameDelta = 0.1f,
            RealtimeClock = () => clock.Elapsed.TotalSeconds,
            Input = options.Headless ? null : new RaylibInput(),
        });
        Composition.NameProduct();
        if (options.Headless)
        {
            Composition.BindDesktopServices(null);
            Boot.Start(world, StartupHooks.ProgramAssemblies(), null, Composition.FirstScene(options));
            RunHeadless(world, options.Frames);
            world.Quit();
            return 0;
        }
        using var window = new WindowHost(world, new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FixedStep = options.ScreenshotPath != null,
        });
        Composition.BindDesktopServices(window);
        Boot.Start(world, StartupHooks.ProgramAssemblies(), null, Composition.FirstScene(options));
        window.Run();
        if (window.FirstFrameMs is double ms) Debug.Log($"first frame presented {ms:F0} ms after the process started");
        return 0;
    }

    /// <summary>Runs the loop without a window: as fast as possible for a frame budget, else paced at the target rate.</summary>
    private static void RunHeadless(World world, int? frames)
    {
        const float dt = 1f / 60f;
        var pace = Stopwatch.StartNew();
        for (int i = 0; frames == null || i < frames; i++)
        {
            world.Step(dt);
            if (world.QuitRequested) break;
            if (frames == null)
            {
                double wait = (i + 1) * dt - pace.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
    }
}
