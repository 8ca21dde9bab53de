/*
 * Checks child lookup by path and the cloning of object trees. Holder carries one field for each
 * kind of value the cloner treats in its own way, and the main test fills them on a template,
 * clones it and compares the two field by field. References to objects inside the cloned tree must
 * point at their copies, while references to objects outside it stay as they are.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// Being serializable, it is copied as a new instance, and the references inside it are remapped
/// too.
/// </summary>
[Serializable]
public sealed class Settings
{
    public int count;
    public GameObject? target;
}

/// <summary>
/// The marker interface makes a clone share the instance instead of copying it.
/// </summary>
public sealed class Mesh0 : ISharedAsset { }

public sealed class Holder : MonoBehaviour
{
    public int number;
    public string label = "";
    public Vector3 offset;
    public GameObject? self;
    public Transform? child;
    public Holder? sibling;
    public GameObject? outside;
    public GameObject[] array = Array.Empty<GameObject>();
    public List<Holder> list = new();
    public Settings settings = new();
    public Mesh0? mesh;
    /// <summary>
    /// Not carried over: the clone keeps the empty dictionary from its own initializer.
    /// </summary>
    public Dictionary<string, int> runtime = new();
    [NonSerialized] public int notCopied;
    public Action? callback;
    /// <summary>
    /// An auto-property's value is copied as a public field's is.
    /// </summary>
    public int Auto { get; set; }
    public bool awoke;
    protected override void Awake() => awoke = true;
}

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tree is Body/Arm/Hand. An empty path gives the node itself, names must match in full,
    /// and a missing step gives null.
    /// </summary>
    [Theory]
    [InlineData("Arm", "Arm")]
    [InlineData("Arm/Hand", "Hand")]
    [InlineData("/Arm//Hand/", "Hand")]   // empty names between the slashes are passed over
    [InlineData("", "Body")]
    [InlineData("Arm/Foot", null)]
    [InlineData("Ar", null)]
    [InlineData("Hand", null)]            // a grandchild only by its path
    public void A_node_is_found_by_its_name_or_a_path_of_names(string path, string? found)
    {
        var body = new GameObject("Body");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(body.transform, false);
        new GameObject("Hand").transform.SetParent(arm.transform, false);
        Assert.Equal(found, body.transform.Find(path)?.name);
    }

    [Fact]
    public void Clone_copies_fields_and_remaps_references_inside_the_tree()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("T");
        // Inactive before the Holders are added, so Awake runs on neither the template nor, at
        // first, the clone.
        template.SetActive(false);
        template.layer = 7;
        template.tag = "Player";
        var child = new GameObject("C");
        child.transform.SetParent(template.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        var hc = child.AddComponent<Holder>();
        h.number = 42; h.label = "x"; h.offset = new Vector3(1, 0, 0);
        h.self = template; h.child = child.transform; h.sibling = hc; h.outside = outside;
        h.array = new[] { template, child, outside };
        h.list = new List<Holder> { hc, h };
        h.settings = new Settings { count = 3, target = child };
        h.mesh = new Mesh0();
        h.runtime["k"] = 1;
        h.notCopied = 9;
        h.callback = () => { };
        h.Auto = 5;
        hc.enabled = false;

        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Equal(7, copy.layer);
        Assert.Equal("Player", copy.tag);
        var ch = copy.GetComponent<Holder>()!;
        Transform cChild = copy.transform.GetChild(0);
        Assert.NotSame(h, ch);
        Assert.Equal(42, ch.number);
        Assert.Equal("x", ch.label);
        Assert.Equal(new Vector3(1, 0, 0), ch.offset);
        Assert.Same(copy, ch.self);
        Assert.Same(cChild, ch.child);
        Assert.Same(cChild.GetComponent<Holder>(), ch.sibling);
        Assert.Same(outside, ch.outside);
        // A new array in the same order, with its elements remapped one by one: the two inside the
        // tree become copies, outside stays.
        Assert.Equal(new[] { copy, cChild.gameObject, outside }, ch.array);
        Assert.NotSame(h.array, ch.array);
        Assert.Equal(new[] { ch.sibling!, ch }, ch.list);
        Assert.NotSame(h.settings, ch.settings);
        Assert.Equal(3, ch.settings.count);
        Assert.Same(cChild.gameObject, ch.settings.target);
        Assert.Same(h.mesh, ch.mesh);
        Assert.Empty(ch.runtime);
        Assert.Equal(0, ch.notCopied);
        Assert.Null(ch.callback);
        Assert.Equal(5, ch.Auto);
        Assert.False(ch.sibling!.enabled);
        Assert.Equal(new Vector3(1, 2, 3), cChild.localPosition);
        Assert.False(ch.awoke);

        // Wakes the copy alone; the template's own flag must stay false.
        copy.SetActive(true);
        Assert.True(ch.awoke);
        Assert.False(h.awoke);
    }

    [Fact]
    public void Clone_of_active_template_awakes_at_once_and_parent_placement_follows_world_flag()
    {
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        var t = new GameObject("T");
        t.transform.position = new Vector3(0, 5, 0);
        t.AddComponent<Holder>();

        // Without the flag the local position (0, 5, 0) is kept, so the parent's (10, 0, 0) is
        // added to it.
        var local = SceneObject.Instantiate(t, parent.transform);
        Assert.True(local.GetComponent<Holder>()!.awoke);
        LifecycleTests.AssertNear(new Vector3(10, 5, 0), local.transform.position);

        // With the flag the world position is kept, which makes the local one (-10, 5, 0).
        var world = SceneObject.Instantiate(t, parent.transform, true);
        LifecycleTests.AssertNear(new Vector3(0, 5, 0), world.transform.position);

        // Given a component, Instantiate clones its whole game object and returns the matching
        // component on the copy.
        Holder comp = SceneObject.Instantiate(t.GetComponent<Holder>()!, new Vector3(1, 1, 1), Quaternion.Identity);
        LifecycleTests.AssertNear(new Vector3(1, 1, 1), comp.transform.position);
        Assert.NotSame(t, comp.gameObject);
    }
}
