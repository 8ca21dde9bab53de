using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;

namespace Benchmarks;

/// <summary>
/// One presented frame of a 540 x 960 window with 1,000 primitives (a tenth of them translucent), 50 world
/// texts and a full UI canvas (<see cref="UiBenchmarkScene"/>), frame cap off: the renderer under load. Needs
/// a display: run under xvfb-run (software GL), see README. (Multisampling is no parameter: the window never
/// asks for it under a software rasteriser, so it would measure the same thing twice.)
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private World _world = null!;
    private WindowHost _window = null!;

    /// <summary>With the full UI canvas over the scene, or the scene alone (to see what the UI costs).</summary>
    [Params(true, false)]
    public bool Ui { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bench-render-" + Environment.ProcessId);
        Debug.EchoToConsole = false;
        _world = World.Create(new WorldOptions { DataDirectory = dir, Input = new RaylibInput() });
        Application.targetFrameRate = -1;
        _window = new WindowHost(_world, new WindowOptions { Title = "render benchmark" });
        BuildScene(Ui);
        for (int i = 0; i < 60; i++) _world.Step(1f / 60f);
    }

    /// <summary>The benchmark scene: a 10 x 10 x 10 block of mixed primitives under a sun, with 50 labels.</summary>
    public static void BuildScene(bool ui = true)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().fieldOfView = 60f;
        cam.transform.position = new Vector3(0, 8, -26);
        cam.transform.LookAt(new Vector3(0, 0, 4));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50, 30, 0);
        var palette = new Material[8];
        for (int i = 0; i < palette.Length; i++) palette[i] = Material.Lit(Color.HSVToRGB(i / 8f, 0.6f, 0.95f));
        Material glass = Material.Transparent(new Color(0.3f, 0.7f, 1f, 0.45f));
        var types = new[] { PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Cone, PrimitiveType.Capsule, PrimitiveType.Torus, PrimitiveType.Quad, PrimitiveType.Box };
        for (int i = 0; i < 1000; i++)
        {
            int x = i % 10, y = i / 10 % 10, z = i / 100;
            GameObject go = Primitives.Create(types[i % types.Length], i % 10 == 9 ? glass : palette[(i * 7) % palette.Length]);
            go.transform.position = new Vector3((x - 4.5f) * 1.6f, (y - 4.5f) * 1.3f, z * 1.6f);
            go.transform.rotation = Quaternion.Euler(i * 13 % 360, i * 29 % 360, 0);
            go.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        }
        for (int i = 0; i < 50; i++)
        {
            var t = new GameObject("label" + i).AddComponent<TextMesh>();
            t.text = "Label " + i + " \u2600";
            t.characterSize = 0.25f;
            t.anchor = TextAnchor.MiddleCenter;
            t.color = Color.white;
            t.transform.position = new Vector3((i % 5 - 2) * 3.2f, (i / 5 - 4.5f) * 1.3f, -1.5f);
        }
        if (ui) UiBenchmarkScene.Build();
    }

    [Benchmark]
    public void PresentFrame() => _world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _window.Dispose();
}
