using BenchmarkDotNet.Attributes;
using com.movarta.sdk;
using Engine;

namespace Benchmarks;

/// <summary>A send without data to 10 listeners: nanoseconds per send and bytes allocated (target 0).</summary>
[MemoryDiagnoser, MedianColumn]
public class SdkEventBenchmarks
{
    private const string Name = "Bench_OnTick";
    private int _count;

    [GlobalSetup]
    public void Setup()
    {
        Debug.EchoToConsole = false;
        World.Create(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "bench-sdk-events-" + Environment.ProcessId) });
        for (int i = 0; i < 10; i++) MovartaSDK.AddListener(Name, () => _count++);
    }

    [Benchmark]
    public void SendWithoutDataTo10Listeners() => MovartaSDK.SendSDKEvent(Name);
}

/// <summary>
/// The main thread's share of the user data: a frame in which 1,000 keys changed (the saves and the
/// late-frame write request; the file itself is written on a worker thread), against a frame without changes.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class SdkUserDataBenchmarks
{
    private World _world = null!;
    private readonly string[] _keys = Enumerable.Range(0, 1000).Select(i => "TL_key_" + i).ToArray();
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        Debug.EchoToConsole = false;
        _world = World.Create(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "bench-sdk-userdata-" + Environment.ProcessId) });
        Boot.Start(_world, [typeof(UserData).Assembly], null, null);
        for (int i = 0; i < _keys.Length; i++) UserData.Save(_keys[i], i);
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
        UserData.WaitForWrites();
    }

    [GlobalCleanup]
    public void Cleanup() => UserData.WaitForWrites();

    [Benchmark(Baseline = true)]
    public void FrameWithoutChanges() => _world.Step(1f / 60f);

    [Benchmark]
    public void FrameWith1000KeysChanged()
    {
        int v = ++_value;
        for (int i = 0; i < _keys.Length; i++) UserData.Save(_keys[i], v);
        _world.Step(1f / 60f);
    }
}
