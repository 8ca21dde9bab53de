using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using com.Movarta.InGameConsole.ViewElements;
using Engine;

namespace Benchmarks;

/// <summary>
/// The commands panel's discovery of the console bindings over the whole program (every type of every program
/// assembly, once they are loaded): the first scan of a process, as the console makes it (target under 20 ms), and
/// a scan again in a warm process.
/// </summary>
public static class ConsoleDiscovery
{
    public static int Scan() => InGameConsoleCommandsPanel.Discover(InGameConsoleCommandsPanel.ProgramModules()).Count;

    /// <summary>A world, and the program's assemblies loaded, as they are in the running game.</summary>
    public static void Setup()
    {
        Debug.EchoToConsole = false;
        GC.KeepAlive(typeof(App.Program));
        World.Create(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "bench-console-" + Environment.ProcessId) });
        StartupHooks.ProgramAssemblies();
    }
}

[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
[MedianColumn]
public class ConsoleDiscoveryColdBenchmarks
{
    [GlobalSetup]
    public void Setup() => ConsoleDiscovery.Setup();

    [Benchmark]
    public int FirstScanOfTheProgram() => ConsoleDiscovery.Scan();
}

[MemoryDiagnoser, MedianColumn]
public class ConsoleDiscoveryBenchmarks
{
    [GlobalSetup]
    public void Setup() => ConsoleDiscovery.Setup();

    [Benchmark]
    public int ScanOfTheProgram() => ConsoleDiscovery.Scan();
}
