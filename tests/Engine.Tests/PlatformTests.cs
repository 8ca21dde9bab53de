/*
 * Tests the services between the engine and its surroundings: opening addresses, JSON, hashing,
 * text resources and network reachability. The static Platform class holds the replaceable
 * services; the headless host binds recording fakes to it, and a newly created world binds the
 * desktop ones. Reachability is tested on its own instance of SystemReachability, whose name
 * look-ups go to ScriptedResolver, so a test decides when and how each one ends. Time passes there
 * by stepping the host.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Xunit;

namespace Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("  https://example.com/a?b=c  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-rf /", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        var opener = new RecordingUrlOpener();
        Platform.UrlOpener = opener;
        Application.OpenURL(url);
        // An address is either opened once or refused with a logged error, and the two checks
        // together rule out both and neither.
        Assert.Equal(opened, opener.Opened.Count == 1);
        Assert.Equal(!opened, _host.Errors.Any(e => e.Message.Contains("only http and https")));
    }

    private sealed class Save
    {
        public int level;
        public float money;
        public string name = "";
        /// <summary>
        /// Must start as a list and not null, because the initializer `cells = { 1, 2 }` in the
        /// test adds to the existing one.
        /// </summary>
        public List<int> cells = new();
    }

    [Fact]
    public void Json_of_whole_objects_and_sha256_and_text_resources()
    {
        string json = JsonUtility.ToJson(new Save { level = 3, money = 1.5f, name = "a", cells = { 1, 2 } });
        // The whole text is compared, so the order of the fields and the way numbers are written
        // are fixed too.
        Assert.Equal("{\"level\":3,\"money\":1.5,\"name\":\"a\",\"cells\":[1,2]}", json);
        Save back = JsonUtility.FromJson<Save>(json);
        Assert.Equal(new[] { 1, 2 }, back.cells);
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Save>("{not json"));

        // This is the widely known SHA-256 digest of "abc", written in lower case.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Hashing.Sha256Hex("abc"));

        Resources.RegisterText("Config/Test", "hello");
        Assert.Equal("hello", Resources.Load<TextAsset>("Config/Test")!.text);
        // A name that climbs out of a folder is treated like any unregistered name: the result is
        // null, not an exception.
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
        Assert.Null(Resources.Load<TextAsset>("missing/thing"));
    }

    /// <summary>A resolver the test answers: each look-up waits until the test completes it.</summary>
    private sealed class ScriptedResolver
    {
        /// <summary>
        /// Kept in the order of the calls, so its length counts the look-ups made and `[^1]` is the
        /// newest.
        /// </summary>
        public readonly List<TaskCompletionSource<IPAddress[]>> LookUps = new();
        public Task<IPAddress[]> Resolve(string host)
        {
            Assert.Equal("probe.test", host);
            var t = new TaskCompletionSource<IPAddress[]>();
            LookUps.Add(t);
            // The task is handed back unfinished, so a caller that blocked on it would hang the
            // test.
            return t.Task;
        }
    }

    /// <summary>
    /// The names are keys into the switch of the test below. \"no answer\" has no case there and
    /// takes the default branch, as would a new name added here alone.
    /// </summary>
    public static TheoryData<string, NetworkReachability> LookUpOutcomes => new()
    {
        { "addresses", NetworkReachability.ReachableViaLocalAreaNetwork },
        { "none", NetworkReachability.NotReachable },
        { "no name server", NetworkReachability.NotReachable },
        { "no answer", NetworkReachability.NotReachable },
    };

    [Theory]
    [MemberData(nameof(LookUpOutcomes))]
    public void Reachability_is_a_name_that_resolves_looked_up_without_holding_up_a_frame(string outcome, NetworkReachability expected)
    {
        var dns = new ScriptedResolver();
        var r = new SystemReachability("probe.test", dns.Resolve);
        // Not known yet: reachable, and the look-up runs while frames go on.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
        _host.StepFrames(10);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);
        // Current was read twice with ten frames between, yet one look-up was made: a pending one
        // is not started again.
        Assert.Single(dns.LookUps);
        switch (outcome)
        {
            case "addresses": dns.LookUps[0].SetResult([IPAddress.Parse("93.184.215.14")]); break;
            case "none": dns.LookUps[0].SetResult([]); break;
            case "no name server": dns.LookUps[0].SetException(new SocketException((int)SocketError.TryAgain)); break;
            // The task is left open while the host steps past the time limit, so the result must
            // come from the timeout. An empty address list and a failed look-up count as offline
            // as well.
            default: _host.StepSeconds((float)SystemReachability.TimeoutSeconds); break;
        }
        Assert.Equal(expected, r.Current);
        // A look-up that answers after it timed out changes nothing.
        if (outcome == "no answer")
        {
            dns.LookUps[0].SetResult([IPAddress.Loopback]);
            Assert.Equal(NetworkReachability.NotReachable, r.Current);
        }
    }

    [Fact]
    public void Reachability_is_looked_up_again_every_few_seconds_sooner_while_offline_and_a_setting_overrides_it()
    {
        var dns = new ScriptedResolver();
        var r = new SystemReachability("probe.test", dns.Resolve);
        _ = r.Current;
        dns.LookUps[^1].SetResult([IPAddress.Loopback]);
        _host.StepSeconds((float)SystemReachability.RefreshSeconds - 0.5f);
        // The value is thrown away; Current is read so that a look-up that is due has the chance
        // to start before the count is checked. Half a second short of the refresh time there must
        // be none.
        _ = r.Current;
        Assert.Single(dns.LookUps);
        _host.StepSeconds(0.5f);
        _ = r.Current;
        Assert.Equal(2, dns.LookUps.Count);
        dns.LookUps[^1].SetResult([]);
        Assert.Equal(NetworkReachability.NotReachable, r.Current);
        // Offline, the network is asked again after a second, and its coming back is seen.
        _host.StepSeconds((float)SystemReachability.OfflineRefreshSeconds);
        // The third look-up is now pending, and until it is answered the last known state stands.
        Assert.Equal(NetworkReachability.NotReachable, r.Current);
        Assert.Equal(3, dns.LookUps.Count);
        dns.LookUps[^1].SetResult([IPAddress.Loopback]);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, r.Current);

        r.Override = NetworkReachability.NotReachable;
        // With the override set, neither the passing time nor the read of Current leads to another
        // look-up; the count stays at 3.
        _host.StepSeconds(30f);
        Assert.Equal(NetworkReachability.NotReachable, r.Current);
        Assert.Equal(3, dns.LookUps.Count);
    }

    [Fact]
    public void A_new_world_has_the_desktop_platform_and_no_product_name_and_the_test_host_binds_fakes()
    {
        Assert.IsType<FakeReachability>(Platform.Reachability);
        Assert.IsType<RecordingUrlOpener>(Platform.UrlOpener);
        Assert.IsType<RecordingHaptics>(Platform.Haptics);
        // Creating a world replaces the services that the host had bound, which the types checked
        // before and after show.
        World.Create(new WorldOptions { DataDirectory = _host.DataDirectory });
        Assert.IsType<SystemReachability>(Platform.Reachability);
        Assert.IsType<DesktopUrlOpener>(Platform.UrlOpener);
        Assert.IsType<NoHaptics>(Platform.Haptics);
        Assert.Equal("", Application.productName + Application.companyName + Application.identifier + Application.version);
    }
}
