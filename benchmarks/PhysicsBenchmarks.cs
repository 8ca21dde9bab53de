using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Benchmarks;

/// <summary>Scenes for the physics benchmarks: built in a fresh world, stepped by the physics worlds directly.</summary>
internal static class PhysicsScenes
{
    public const float Dt = 0.02f;

    public static World NewWorld(string name)
    {
        Debug.EchoToConsole = false;
        return World.Create(new WorldOptions { DataDirectory = Path.Combine(Path.GetTempPath(), $"bench-{name}-{Environment.ProcessId}") });
    }

    /// <summary>300 boxes dropped in a loose grid over a ground plane, with 50 trigger volumes among them.</summary>
    public static World Bodies3D()
    {
        World w = NewWorld("physics3d");
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        var rnd = new System.Random(7);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("box" + i);
            int x = i % 10, z = i / 10 % 10, y = i / 100;
            go.transform.position = new Vector3(x * 1.6f - 8f + (float)rnd.NextDouble() * 0.2f, 0.6f + y * 1.3f, z * 1.6f - 8f);
            go.transform.rotation = Quaternion.Euler(0f, (float)rnd.NextDouble() * 90f, 0f);
            if (i % 3 == 0) go.AddComponent<SphereCollider>().radius = 0.45f;
            else go.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.9f, 0.9f);
            go.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 50; i++)
        {
            var t = new GameObject("zone" + i);
            t.transform.position = new Vector3((i % 10) * 1.8f - 9f, 0.5f, (i / 10) * 3.6f - 9f);
            var c = t.AddComponent<BoxCollider>();
            c.size = new Vector3(1.5f, 1f, 1.5f);
            c.isTrigger = true;
        }
        return w;
    }

    /// <summary>500 circles of 0.15 m dropped onto a terrain of edge polylines (20 blocks of zigzag surface).</summary>
    public static World Drops2D()
    {
        World w = NewWorld("physics2d");
        for (int b = 0; b < 20; b++)
        {
            var block = new GameObject("block" + b);
            var pts = new Vector2[9];
            for (int k = 0; k < pts.Length; k++)
                pts[k] = new Vector2(b * 2f - 20f + k * 0.25f, (k % 2) * 0.15f + (b % 3) * 0.1f);
            block.AddComponent<EdgeCollider2D>().points = pts;
        }
        var left = new GameObject("left");
        left.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(-20f, 10f), new Vector2(-20f, 0f) };
        var right = new GameObject("right");
        right.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(20f, 0f), new Vector2(20f, 10f) };
        for (int i = 0; i < 500; i++)
        {
            var d = new GameObject("drop" + i);
            d.transform.position = new Vector3((i % 50) * 0.7f - 17.5f + (i / 50 % 2) * 0.3f, 1f + (i / 50) * 0.5f, 0f);
            d.AddComponent<CircleCollider2D>().radius = 0.15f;
            d.AddComponent<Rigidbody2D>();
        }
        return w;
    }
}

/// <summary>
/// One physics step while the scene settles (the first 3 s after the drop, 150 steps per iteration, each
/// iteration on a freshly built scene), and one step of the settled scene (allocation check).
/// </summary>
[MemoryDiagnoser, MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class PhysicsSettlingBenchmarks
{
    private World _world = null!;
    private const int Steps = 150;

    [IterationSetup(Target = nameof(Settle3D))]
    public void Setup3D() => _world = PhysicsScenes.Bodies3D();

    [IterationSetup(Target = nameof(Settle2D))]
    public void Setup2D() => _world = PhysicsScenes.Drops2D();

    [Benchmark(OperationsPerInvoke = Steps, Description = "3D: 300 bodies settling, 50 triggers (per step)")]
    public void Settle3D()
    {
        PhysicsWorld3D p = _world.Physics3D;
        for (int i = 0; i < Steps; i++)
        {
            p.Step(PhysicsScenes.Dt);
            p.DispatchCallbacks();
        }
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "2D: 500 circles on chains (per step)")]
    public void Settle2D()
    {
        PhysicsWorld2D p = _world.Physics2D;
        for (int i = 0; i < Steps; i++)
        {
            p.Step(PhysicsScenes.Dt);
            p.DispatchCallbacks();
        }
    }
}

/// <summary>One step of each scene once it has come to rest: the steady state, where nothing may be allocated.</summary>
[MemoryDiagnoser, MedianColumn]
public class PhysicsRestingBenchmarks
{
    private World _world3D = null!;
    private World _world2D = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Two worlds side by side: World.Create only switches the current one; each keeps its own physics.
        _world3D = PhysicsScenes.Bodies3D();
        for (int i = 0; i < 500; i++) { _world3D.Physics3D.Step(PhysicsScenes.Dt); _world3D.Physics3D.DispatchCallbacks(); }
        _world2D = PhysicsScenes.Drops2D();
        for (int i = 0; i < 500; i++) { _world2D.Physics2D.Step(PhysicsScenes.Dt); _world2D.Physics2D.DispatchCallbacks(); }
    }

    [Benchmark(Description = "3D resting step")]
    public void Resting3D()
    {
        _world3D.Physics3D.Step(PhysicsScenes.Dt);
        _world3D.Physics3D.DispatchCallbacks();
    }

    [Benchmark(Description = "2D resting step")]
    public void Resting2D()
    {
        _world2D.Physics2D.Step(PhysicsScenes.Dt);
        _world2D.Physics2D.DispatchCallbacks();
    }
}
