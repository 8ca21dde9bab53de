/*
 * Times a step of one world that lives through the whole run: Setup fills it and runs it in, then
 * FrameStep advances it by a fixed 1/60 s, so state carries over between calls.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>One frame of the loop with 2,000 updating objects and 200 routines waiting on seconds.</summary>
[MemoryDiagnoser, MedianColumn]
public class FrameBenchmarks
{
    private World _world = null!;

    private sealed class Spinner : MonoBehaviour
    {
        public float angle;
        protected override void Update() => angle += Time.deltaTime * 90f;
    }

    private sealed class Waiter : MonoBehaviour
    {
        /// <summary>
        /// One shared instance, so looping allocates no new wait; 3600 s is 216,000 steps, far
        /// beyond the 120 warm-up steps.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(3600f);
        protected override void Start() => StartCoroutine(Loop());
        private IEnumerator Loop()
        {
            while (true) yield return Wait;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bench-frame-" + Environment.ProcessId);
        Debug.EchoToConsole = false;
        _world = World.Create(new WorldOptions { DataDirectory = dir });
        // Objects name no world: they join the current one, so World.Create must come first.
        for (int i = 0; i < 2000; i++) new GameObject("spin" + i).AddComponent<Spinner>();
        for (int i = 0; i < 200; i++) new GameObject("wait" + i).AddComponent<Waiter>();
        // Two seconds of game time, keeping start-up work out of the timing.
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameStep() => _world.Step(1f / 60f);
}
