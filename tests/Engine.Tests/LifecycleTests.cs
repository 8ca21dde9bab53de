/*
 * Pins down the order in which lifecycle callbacks run as objects are created, activated, updated,
 * moved and destroyed. Probe components write their callbacks to one static log; a test acts on
 * the scene, steps the host and compares what Take returns with the expected sequence. Take also
 * empties the log, so a later comparison covers only what happened since. The log outlives a test,
 * so the constructor clears it before each one.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>Records every lifecycle call as "name.Callback".</summary>
public sealed class Probe : MonoBehaviour
{
    /// <summary>
    /// Shared by the probes, so that calls on different objects land in one sequence.
    /// </summary>
    public static readonly List<string> Log = new();
    /// <summary>
    /// Run after the callback's own entry is logged, so whatever a hook causes is logged behind it.
    /// </summary>
    public Action<Probe>? onAwake, onStart, onUpdate;

    private void Add(string what) => Log.Add($"{name}.{what}");
    protected override void Awake() { Add("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() { Add("Start"); onStart?.Invoke(this); }
    protected override void Update() { Add("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public LifecycleTests() => Probe.Log.Clear();
    public void Dispose() => _host.Dispose();

    private static List<string> Take()
    {
        // Copied before the Clear, which would otherwise empty the returned list as well.
        var r = Probe.Log.ToList();
        Probe.Log.Clear();
        return r;
    }

    [Fact]
    public void Add_to_active_object_runs_awake_enable_now_and_start_before_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        // AddComponent itself runs Awake and OnEnable; Start waits for the next frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Take());
        _host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Take());
        _host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, Take());
    }

    [Fact]
    public void Inactive_parent_defers_awake_until_activation_in_preorder()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        root.AddComponent<Probe>();
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.AddComponent<Probe>();
        var grand = new GameObject("grand");
        grand.transform.SetParent(child.transform);
        grand.AddComponent<Probe>();
        Assert.Empty(Take());

        // Activation goes down the tree, and an object gets both Awake and OnEnable before its
        // child gets either.
        root.SetActive(true);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "grand.Awake", "grand.OnEnable" }, Take());
        Assert.True(grand.activeInHierarchy);

        // Takes grand out of the active hierarchy but leaves its own activeSelf flag true.
        child.SetActive(false);
        Assert.Equal(new[] { "child.OnDisable", "grand.OnDisable" }, Take());
        Assert.False(grand.activeInHierarchy);
        Assert.True(grand.activeSelf);

        root.SetActive(false);
        root.SetActive(true); // child stays inactive by itself
        Assert.Equal(new[] { "root.OnDisable", "root.OnEnable" }, Take());
    }

    [Fact]
    public void Disabled_component_is_awoken_but_gets_no_enable_start_or_update()
    {
        var go = new GameObject("d");
        // With the object inactive, enabled can be cleared before Awake runs; on an active one,
        // AddComponent would already have called OnEnable.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.enabled = false;
        go.SetActive(true);
        _host.StepFrames(2);
        Assert.Equal(new[] { "d.Awake" }, Take());
        p.enabled = true;
        _host.Step();
        Assert.Equal(new[] { "d.OnEnable", "d.Start", "d.Update", "d.LateUpdate" }, Take());
        // Switching off and on repeats OnDisable and OnEnable, but Start runs only once.
        p.enabled = false;
        p.enabled = true;
        _host.Step();
        Assert.Equal(new[] { "d.OnDisable", "d.OnEnable", "d.Update", "d.LateUpdate" }, Take());
    }

    [Fact]
    public void Destroy_inside_update_is_deferred_to_end_of_frame_and_runs_disable_then_destroy()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        _host.Step();
        Take();
        // The teardown follows the order of the Destroy calls, so b goes before a although a was
        // created first.
        a.onUpdate = self => { SceneObject.Destroy(b.gameObject); SceneObject.Destroy(self.gameObject); };
        _host.Step();
        // b still updates this frame (destroy is deferred), both are torn down at the end.
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy", "a.OnDisable", "a.OnDestroy" }, Take());
        Assert.False(a.IsAlive);
        Assert.False(b.gameObject.IsAlive);
        _host.Step();
        Assert.Empty(Take());
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame_and_one_added_in_start_chain_starts_same_pass()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        _host.Step();
        Take();
        a.onUpdate = self =>
        {
            // Clears the hook so that the second frame does not create another late object.
            self.onUpdate = null;
            var late = new GameObject("late").AddComponent<Probe>();
            // Runs inside the next frame's Start pass, which also picks up the object added here:
            // chained starts before the first Update of that frame.
            late.onStart = s => new GameObject("chained").AddComponent<Probe>();
        };
        _host.Step();
        Assert.Equal(new[] { "a.Update", "late.Awake", "late.OnEnable", "a.LateUpdate" }, Take());
        _host.Step();
        Assert.Equal(new[] { "late.Start", "chained.Awake", "chained.OnEnable", "chained.Start", "a.Update", "late.Update", "chained.Update", "a.LateUpdate", "late.LateUpdate", "chained.LateUpdate" }, Take());
    }

    /// <summary>
    /// OnDestroy is paired with Awake: a component that never awoke is removed without either.
    /// </summary>
    [Fact]
    public void Never_activated_object_destroyed_gets_no_on_destroy()
    {
        var go = new GameObject("n");
        go.SetActive(false);
        go.AddComponent<Probe>();
        SceneObject.Destroy(go);
        _host.Step();
        Assert.Empty(Take());
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Execution_order_runs_lower_first()
    {
        var order = new List<string>();
        // Created in the reverse of the expected order, so creation order alone could not pass.
        // The plain class has no attribute and falls between -100 and 100.
        new GameObject("late").AddComponent<OrderedLate>().log = order;
        new GameObject("plain").AddComponent<OrderedPlain>().log = order;
        new GameObject("early").AddComponent<OrderedEarly>().log = order;
        _host.Step();
        Assert.Equal(new[] { "early", "plain", "late" }, order);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_with_stack_and_the_frame_goes_on()
    {
        var a = new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        // a was created first and throws in both frames, yet b still gets its two updates.
        a.onUpdate = _ => throw new InvalidOperationException("boom");
        _host.Step();
        _host.Step();
        Assert.Equal(2, Probe.Log.Count(l => l == "b.Update"));
        // The exception is logged once per frame, so only the first entry is taken before Single
        // checks it.
        LogEntry e = Assert.Single(_host.Errors.Where(x => x.Type == LogType.Exception).Take(1));
        Assert.Contains("boom", e.Message);
        // The throwing lambda's stack frame carries the name of the method it is written in.
        Assert.Contains(nameof(Exceptions_in_callbacks_are_logged_with_stack_and_the_frame_goes_on), e.StackTrace);
    }

    [Fact]
    public void Scene_objects_refuse_other_threads_and_posted_work_runs_next_frame()
    {
        Exception? caught = null;
        var t = new Thread(() =>
        {
            // Caught on the thread itself, because an exception that escapes a thread ends the
            // process; the test thread reads it after Join.
            try { _ = new GameObject("off"); }
            catch (Exception e) { caught = e; }
            MainThread.Post(() => new GameObject("posted"));
        });
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(caught);
        // Posting only queues the work: after Join the object still does not exist, and the next
        // Step creates it.
        Assert.Null(GameObject.Find("posted"));
        _host.Step();
        Assert.NotNull(GameObject.Find("posted"));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose_and_moves_activation()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        parent.transform.rotation = Quaternion.Euler(0, 90, 0);
        var child = new GameObject("c");
        child.transform.position = new Vector3(1, 2, 3);
        child.transform.SetParent(parent.transform, true);
        AssertNear(new Vector3(1, 2, 3), child.transform.position);
        // The parent's scale of 2 is offset by a local scale of 1 / 2, which keeps the world size.
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), child.transform.localScale);
        // Without the flag the local pose is kept, and with no parent that is the world pose as
        // well.
        child.transform.SetParent(null, false);
        AssertNear(child.transform.localPosition, child.transform.position);

        parent.SetActive(false);
        // The child has no parent now and is active, so Awake and OnEnable run here; Take drops
        // them to leave only what the move causes.
        child.AddComponent<Probe>();
        Take();
        child.transform.SetParent(parent.transform, false);
        Assert.Equal(new[] { "c.OnDisable" }, Take());
        Assert.False(child.activeInHierarchy);
    }

    /// <summary>
    /// Passes when the points are less than eps apart, which absorbs float rounding. A NaN in
    /// either one fails, since comparisons with NaN are false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}

/// <summary>
/// The three Ordered classes differ only in execution order and the word they log; log has to be
/// set before the first Step, as Update uses it unchecked.
/// </summary>
[DefaultExecutionOrder(-100)]
public sealed class OrderedEarly : MonoBehaviour { public List<string> log = null!; protected override void Update() => log.Add("early"); }
public sealed class OrderedPlain : MonoBehaviour { public List<string> log = null!; protected override void Update() => log.Add("plain"); }
[DefaultExecutionOrder(100)]
public sealed class OrderedLate : MonoBehaviour { public List<string> log = null!; protected override void Update() => log.Add("late"); }
