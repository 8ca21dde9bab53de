/*
 * Checks the order in which startup hooks run around the building of the first scene, and that
 * static resets run when a world is created. The hooks in StageHooks append a stage digit and a
 * letter to one shared list, and the tests let their scene, splash and frame callbacks write to
 * the same list. A test clears the list, boots a host or calls the boot code directly, then
 * compares the whole sequence. The list and the reset counter are static and outlive a host, so
 * the list must be cleared before a boot.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

public static class StageHooks
{
    public static readonly List<string> Log = new();
    public static int ResetCount;

    /// <summary>
    /// The count keeps growing across hosts and tests, so only the difference between two readings
    /// means anything.
    /// </summary>
    [StaticReset] internal static void Reset() => ResetCount++;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.SubsystemRegistration)] static void R1() => Log.Add("1a");
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.SubsystemRegistration)] static void R2() => Log.Add("1b");
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)] static void A1() => Log.Add("2a");
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)] static void A2() => Log.Add("2b");
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)] static void A3() => Log.Add("2c");
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSplashScreen)] static void S1() => Log.Add("3a");
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)] static void B1() => Log.Add("4a");
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)] static void B2() => Log.Add("4b");
    /// <summary>
    /// Logs nothing, so stage 4 shows two entries for its three hooks. The exception has to reach
    /// the host's errors while the remaining hooks and stage 5 still run.
    /// </summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)] static void B3() => throw new InvalidOperationException("hook failed");
    /// <summary>
    /// Without an argument the hook falls in the after-scene stage. The entry reads 5a:True when
    /// the scene object could already be found.
    /// </summary>
    [RuntimeInitializeOnLoadMethod] static void L1() => Log.Add("5a:" + (GameObject.Find("scene root") != null));
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)] static void L2() => Log.Add("5b");
}

public sealed class StartupTests
{
    private static List<string> Boot(int? seed, out HeadlessHost host)
    {
        StageHooks.Log.Clear();
        host = HeadlessHost.Create(new HostOptions
        {
            RunStartupHooks = true,
            HookAssemblies = new[] { typeof(StageHooks).Assembly },
            HookShuffleSeed = seed,
            BuildScene = () => { StageHooks.Log.Add("scene"); _ = new GameObject("scene root"); },
        });
        // A copy, because the next boot clears the shared list.
        return StageHooks.Log.ToList();
    }

    [Fact]
    public void Stages_run_in_order_around_the_first_scene_with_any_order_inside_a_stage()
    {
        var orders = new HashSet<string>();
        // A single seed might happen to keep the declared order, so eight are tried and the
        // distinct sequences counted.
        for (int seed = 1; seed <= 8; seed++)
        {
            List<string> log = Boot(seed, out HeadlessHost host);
            using (host)
            {
                // stage of each entry is its first character; "scene" sits between stage 4 and 5
                string stages = string.Concat(log.Select(l => l == "scene" ? 'S' : l[0]));
                Assert.Equal("11222344S55", stages);
                // Sorting hides the shuffled order but still shows a hook that was lost or run
                // twice.
                Assert.Equal(new[] { "2a", "2b", "2c" }, log.Where(l => l[0] == '2').Order());
                Assert.Contains("5a:True", log);
                Assert.Contains(host.Errors, e => e.Message.Contains("hook failed"));
                orders.Add(string.Join(",", log));
            }
        }
        Assert.True(orders.Count > 1, "shuffling never changed the order inside a stage");
    }

    [Fact]
    public void The_splash_is_presented_after_the_splash_stage_and_before_the_scene_stage()
    {
        StageHooks.Log.Clear();
        using HeadlessHost host = HeadlessHost.Create();
        host.World.SplashHook = () => StageHooks.Log.Add("splash");
        // Boot by itself would name the helper method of this class, hence the full name. The host
        // was created without startup hooks, so the log holds the entries of this one call.
        global::Engine.Boot.Start(host.World, new[] { typeof(StageHooks).Assembly }, null, () => StageHooks.Log.Add("scene"));
        string stages = string.Concat(StageHooks.Log.Select(l => l == "scene" ? 'S' : l == "splash" ? 'P' : l[0]));
        Assert.Equal("112223P44S55", stages);
    }

    [Fact]
    public void A_scene_built_in_parts_shows_each_part_in_a_frame_before_the_next_and_the_after_scene_stage_follows_the_last()
    {
        StageHooks.Log.Clear();
        static System.Collections.IEnumerator Parts()
        {
            StageHooks.Log.Add("part 1");
            yield return null;
            StageHooks.Log.Add("part 2");
            yield return null;
            _ = new GameObject("scene root");
            StageHooks.Log.Add("part 3");
        }
        using HeadlessHost host = HeadlessHost.Create(new HostOptions
        {
            RunStartupHooks = true,
            HookAssemblies = new[] { typeof(StageHooks).Assembly },
            BuildSceneInParts = Parts,
        });
        host.World.RenderHook = () => StageHooks.Log.Add("frame");
        Assert.True(host.World.SceneLoading);
        // Parts 1 and 2 take a frame each, part 3 shares the third frame with stage 5, and the
        // fourth frame shows that nothing follows.
        host.StepFrames(4);
        Assert.False(host.World.SceneLoading);
        // Drops the stages before the first part and cuts 5a:True down to 5a.
        List<string> after = StageHooks.Log.SkipWhile(l => l[0] != 'p').Select(l => l[0] == '5' ? l[..2] : l).ToList();
        Assert.Equal(["part 1", "frame", "part 2", "frame", "part 3", "5a", "5b", "frame", "frame"], after);
        Assert.Contains("5a:True", StageHooks.Log); // the after-scene stage sees the whole scene
    }

    [Fact]
    public void Creating_a_world_runs_every_static_reset()
    {
        int before = StageHooks.ResetCount;
        using (HeadlessHost.Create()) { }
        using (HeadlessHost.Create()) { }
        Assert.Equal(before + 2, StageHooks.ResetCount);
    }
}
