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
        StartJitProfile(options);
        return Run(options);
    }

    /// <summary>
    /// What the runtime had to compile while the program started in its earlier launches (generic code over
    /// our value types that no precompiled image holds, mostly) is compiled again on a background thread from
    /// the start, ahead of the main thread that needs it, while the window opens. The list of those methods is
    /// a profile the runtime keeps in the user's cache folder, one per way of starting (the game, a kind alone;
    /// windowed or not); the first launch writes it. A cache that cannot be written only loses the head start.
    /// </summary>
    private static void StartJitProfile(AppOptions options)
    {
        string name = (options.MiniGame != null || options.ChestRoom ? "one-kind" : "game") + (options.Headless ? "-headless" : "") + ".jitprofile";
        try
        {
            Directory.CreateDirectory(options.CacheDirectory);
            System.Runtime.ProfileOptimization.SetProfileRoot(options.CacheDirectory);
            System.Runtime.ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
        StartupProfile.Enabled = options.ProfileStartup;
        StartupProfile.Mark("runtime");
        var clock = Stopwatch.StartNew();
        // Work that needs neither window nor world runs on worker threads while the window opens: the
        // program's types are searched for start-up hooks and static resets, the fonts are rasterised.
        Task scan = StartupHooks.Prescan();
        using WindowHost? window = options.Headless ? null : new WindowHost(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FixedStep = options.ScreenshotPath != null,
        }, FontLibrary.Prepare());
        scan.Wait();
        StartupProfile.Mark("types scanned");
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
        StartupProfile.Mark("world");
        if (window == null)
        {
            Composition.BindDesktopServices(null);
            Boot.StartInParts(world, StartupHooks.ProgramAssemblies(), null, Composition.FirstScene(options));
            RunHeadless(world, options.Frames);
            world.Quit();
            return 0;
        }
        window.Attach(world);
        Composition.BindDesktopServices(window);
        StartupProfile.Mark("services");
        Boot.StartInParts(world, StartupHooks.ProgramAssemblies(), null, Composition.FirstScene(options));
        window.Run();
        if (options.ProfileStartup) Console.WriteLine("start-up profile (ms): " + StartupProfile.Summary());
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
