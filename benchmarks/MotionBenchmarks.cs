using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// 1,000 running tweens (moves, scales, values, shakes; endless loops) and 200 animators playing looping clips
/// of 10 curves each, with one event per cycle: the tween and animator passes of one frame, and a whole frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MotionBenchmarks
{
    private World _world = null!;

    private sealed class Listener : MonoBehaviour, IAnimationEventReceiver
    {
        public int heard;
        public void OnAnimationTag(string tag) => heard++;
    }

    private static float _sink;

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bench-motion-" + Environment.ProcessId);
        Debug.EchoToConsole = false;
        _world = World.Create(new WorldOptions { DataDirectory = dir });

        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("t" + i);
            switch (i % 4)
            {
                case 0: Tween.MoveLocal(go, new Vector3(i, 1, 0), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.PingPong).SetEase(Ease.InOutSine); break;
                case 1: Tween.Scale(go, new Vector3(2, 2, 2), 0.5f).SetLoops(-1).SetEase(Ease.OutBack); break;
                case 2: Tween.Value(go, 0f, 1f, 0.75f, static v => _sink = v).SetLoops(-1, LoopType.PingPong).SetEase(Ease.OutQuad); break;
                default: Tween.RotateAroundLocal(go, Vector3.right, 2f, 0.42f).SetEase(Ease.Shake).SetLoops(-1); break;
            }
        }

        var clip = new AnimationClip("dance", 1f, loop: true).AddTag(0.5f, "beat");
        for (int c = 0; c < 10; c++)
        {
            string node = "n" + c;
            switch (c % 3)
            {
                case 0: clip.Position(node, (0f, Vector3.zero), (0.5f, new Vector3(0, 1, 0)), (1f, Vector3.zero)); break;
                case 1: clip.Euler(node, (0f, Vector3.zero), (1f, new Vector3(0, 360, 0))); break;
                default: clip.Scale(node, (0f, Vector3.one), (0.25f, new Vector3(1.2f, 0.8f, 1.2f)), (1f, Vector3.one)); break;
            }
        }
        var controller = new AnimatorController("dancer");
        controller.AddState("Dance", clip);
        for (int i = 0; i < 200; i++)
        {
            var root = new GameObject("a" + i);
            for (int c = 0; c < 10; c++) new GameObject("n" + c).transform.SetParent(root.transform);
            root.AddComponent<Listener>();
            root.AddComponent<Animator>().runtimeAnimatorController = controller;
        }
        for (int i = 0; i < 240; i++) _world.Step(1f / 60f);
    }

    /// <summary>The tween and animator passes of one frame (clips, poses and events included).</summary>
    [Benchmark]
    public void TweensAndAnimators()
    {
        _world.Tweens.Update();
        _world.Animators.Update();
    }

    /// <summary>A whole frame of the loop with the same load.</summary>
    [Benchmark]
    public void FrameStep() => _world.Step(1f / 60f);
}
