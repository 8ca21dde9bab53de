/*
 * Runs the desktop remote configuration against real files and a loopback HTTP server, and checks
 * which values the game ends up reading. A test writes the settings and a source with Settings and
 * RemoteFile, or sets a server response, and Launch then starts the services and waits for the
 * fetch to complete. Results are read through the config getters, the error messages and the
 * analytics events file. The data directory outlives each launch within a test, so the cache, user
 * data and events carry over to the next one.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Xunit;
using static com.movarta.sdk.SDKConfig;

namespace Sdk.Services.Tests;

/// <summary>The desktop remote configuration on a real data directory: a local file, its cache, hostile files, a real HTTP server.</summary>
public sealed class DesktopRemoteConfigTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case begins with its
    /// own directory.
    /// </summary>
    private readonly TempDir _dir = new();
    private Services? _s;

    public void Dispose()
    {
        // The services go first, since they work in the directory that is disposed next.
        _s?.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Writes the backend settings file with just a RemoteConfig section, so it must be called
    /// before Launch. A relative File name, such as "remote.json", is looked up in the data
    /// directory.
    /// </summary>
    private void Settings(object remoteConfig)
        => File.WriteAllText(_dir.File(BackendSettings.FileName), JsonSerializer.Serialize(new { RemoteConfig = remoteConfig }));

    private void RemoteFile(string json) => File.WriteAllText(_dir.File("remote.json"), json);

    /// <summary>One launch on the directory with the desktop remote configuration and analytics; ends by quitting.</summary>
    private Services Launch(bool quit = true)
    {
        // The previous launch is disposed first, so two launches don't work on the same directory
        // at once.
        _s?.Dispose();
        _s = Services.Start(_dir.Path, desktopRemoteConfig: true, desktopAnalytics: true);
        // A finished fetch leaves two entries: first whether it succeeded, then null. The tests
        // compare the pair, as [true, null] or [false, null].
        Assert.True(_s.WaitFor(() => _s.FetchingCompleted.Count == 2), "the remote configuration never completed");
        // Tests that read the events file or launch again on the directory leave quit on; with
        // quit off the services keep running for further checks.
        if (quit) _s.Quit();
        return _s;
    }

    /// <summary>
    /// Keeps the lines whose "event" equals the name; lines without that property are passed over.
    /// </summary>
    private List<JsonElement> FirebaseLines(string eventName)
        => JsonLinesFile.ReadAll(_dir.File(DesktopFirebaseAnalytics.EventsFileName))
            .Where(l => l.TryGetProperty("event", out JsonElement e) && e.GetString() == eventName).ToList();

    /// <summary>
    /// Turns the parameter list of an event into a dictionary by name. A parameter with a "string"
    /// property gives that text; any other gives the raw JSON of its last property, so a session
    /// number of 0 becomes "0". The value must therefore come after the name in the file, and a
    /// repeated name would throw.
    /// </summary>
    private static Dictionary<string, string> Params(JsonElement line)
        => line.GetProperty("params").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!,
            p => p.TryGetProperty("string", out JsonElement v) ? v.GetString()! : p.EnumerateObject().Last().Value.GetRawText());

    [Fact]
    public void The_configuration_tag_carries_the_previous_launch_and_a_broken_source_falls_back_to_the_cache()
    {
        Settings(new { File = "remote.json" });
        RemoteFile("""{"ConfigID": "cfg-A", "InterstitialShowGap": 45}""");
        Services first = Launch();
        Assert.Equal([true, null], first.FetchingCompleted);
        Assert.Equal(45, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));

        // This version leaves out InterstitialShowGap on purpose: the last check of the test uses
        // its absence to tell which launch filled the cache.
        RemoteFile("""{"ConfigID": "cfg-B"}""");
        Launch();
        RemoteFile("{ this is not json");
        Services third = Launch();

        // The three launches append to one events file, so the tags come in launch order.
        // InCacheConfig runs one launch behind AppliedConfig: "FirstTime" with cfg-A, cfg-A with
        // cfg-B, then cfg-B with cfg-B, as the broken source leaves the cached values in force.
        List<Dictionary<string, string>> tags = FirebaseLines("ConfigTag").Select(Params).ToList();
        Assert.Equal(["FirstTime", "cfg-A", "cfg-B"], tags.Select(t => t["InCacheConfig"]));
        Assert.Equal(["cfg-A", "cfg-B", "cfg-B"], tags.Select(t => t["AppliedConfig"]));
        Assert.Equal(["0", "1", "2"], tags.Select(t => t["session_num"]));
        // The third launch could not read its source: the values of the second one serve, reported as a failure.
        Assert.Equal([false, null], third.FetchingCompleted);
        Assert.Contains(third.ErrorMessages, m => m.Contains("not valid JSON"));
        // 30 is the default. A result of 45 would mean that the value from the first launch had
        // survived in the cache, so the second fetch must replace the cached values and not merge
        // with them.
        Assert.Equal(30, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
    }

    [Fact]
    public void Without_a_source_the_fetch_answers_at_once_with_no_values()
    {
        _s = Services.Start(_dir.Path, desktopRemoteConfig: true);
        _s.Host.StepFrames(4);
        // Having no source configured counts as success with nothing fetched, unlike a source that
        // is configured and can't be read, which gives false.
        Assert.Equal([true, null], _s.FetchingCompleted);
        Assert.Equal(30, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        Assert.Equal("Failed", MovartaSDK.RC_GetString("ConfigID", "Failed"));
    }

    /// <summary>A value that is no 32-bit whole number; some still read as a double or a 64-bit number.</summary>
    public static TheoryData<string, string, bool, bool> WrongTypes => new()
    {
        { "InterstitialShowGap", "\"abc\"", false, false },
        { "InterstitialShowGap", "{\"a\": 1}", false, false },
        { "InterstitialShowGap", "[1, 2]", false, false },
        { "InterstitialShowGap", "true", false, false },
        { "InterstitialShowGap", "\"" + new string('9', 200_000) + "\"", false, false },
        { "InterstitialShowGap", "99999999999", true, true },
        { "InterstitialShowGap", "12.5", true, false },
        { "Ratio", "1e400", false, false },
        { "Flag", "\"maybe\"", false, false },
    };

    /// <summary>
    /// Each row is a key, the raw JSON placed after it, and whether a double and a long can still
    /// be read. 99999999999 is too large for an int but fits a long; 12.5 reads as a double alone;
    /// 1e400 is beyond the range of a double.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_value_of_the_wrong_type_gives_the_default_and_an_error(string key, string json, bool readsAsDouble, bool readsAsLong)
    {
        Settings(new { File = "remote.json" });
        RemoteFile($$"""{"ConfigID": "cfg-odd", "{{key}}": {{json}}}""");
        Services s = Launch(quit: false);
        Assert.Equal([true, null], s.FetchingCompleted);
        // Clears what the start-up logged, so the errors checked below come from the reads that
        // follow.
        s.Host.ClearLogs();

        Assert.Equal(30, MovartaSDK.RC_GetInt(key, 30));
        // The defaults 0.5 and -3 serve as markers: no row holds either number, so a result that
        // differs from them must have been read from the source.
        Assert.Equal(readsAsDouble, MovartaSDK.RC_GetDouble(key, 0.5) != 0.5);
        Assert.Equal(readsAsLong, MovartaSDK.RC_GetLong(key, -3L) != -3L);
        Assert.NotEmpty(s.ErrorMessages);
        // Matters for the row with 200,000 digits, whose message must shorten the value.
        Assert.All(s.ErrorMessages, m => Assert.True(m.Length < 400, "an error quotes a huge value whole"));
        // In the "Ratio" and "Flag" rows the source has no InterstitialShowGap, so the default
        // applies there as well.
        Assert.Equal(30, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal("cfg-odd", MovartaSDK.RC_GetString("ConfigID", "Failed"));
    }

    /// <summary>
    /// The first two rows sit on either side of the limit: a text of exactly MaxRemoteTextLength
    /// characters is taken, one more is refused.
    /// </summary>
    [Theory]
    [InlineData(MovartaFirebase.MaxRemoteTextLength, true)]
    [InlineData(MovartaFirebase.MaxRemoteTextLength + 1, false)]
    [InlineData(500_000, false)]
    public void A_remote_text_longer_than_the_limit_is_refused_and_the_default_kept(int length, bool taken)
    {
        string huge = new('x', length);
        Settings(new { File = "remote.json" });
        RemoteFile($$"""{"ConfigID": "{{huge}}", "LevelOrder": "{{huge}}", "InterstitialShowGap": 45}""");
        Services s = Launch();
        Assert.Equal([true, null], s.FetchingCompleted);
        // Single also checks that a launch writes one ConfigTag. When ConfigID is refused, the tag
        // carries "Failed".
        string applied = Params(FirebaseLines("ConfigTag").Single())["AppliedConfig"];
        Assert.Equal(taken ? huge : "Failed", applied);
        Assert.Equal(taken ? huge : "", MovartaSDK.RC_GetString("LevelOrder", ""));
        Assert.Equal(taken ? huge : "Failed", MovartaSDK.RC_GetString("ConfigID", "Failed"));
        Assert.Equal(45, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP)); // the other keys still apply
        // The two errors are one for ConfigID and one for LevelOrder, the keys that hold the long
        // text.
        Assert.Equal(taken ? 0 : 2, s.ErrorMessages.Count(m => m.Contains("characters long"))); // once a key, however often read
        // The size bounds hold in every row: even the 500,000 character text must not swell the
        // user data or the events file.
        Assert.True(new FileInfo(_dir.File(UserData.FileName)).Length < 16 * 1024);
        Assert.True(new FileInfo(_dir.File(DesktopFirebaseAnalytics.EventsFileName)).Length < 64 * 1024);
    }

    [Fact]
    public void Texts_numbers_and_nested_values_read_as_the_platform_reads_them()
    {
        Settings(new { File = "remote.json" });
        // The rules in one source: a number in quotes reads as an int or a long, "yes" as true,
        // null as if the key were absent, and an object as its JSON text with the spacing kept.
        // "30.0" reads as the int 30 because it is whole, whereas 12.5 is refused in the test
        // above.
        RemoteFile("""{"I": "42", "D": 2.5, "B": "yes", "N": null, "Obj": {"k": [1, 2]}, "S": "text", "Z": "30.0"}""");
        Launch(quit: false);
        Assert.Equal(42, MovartaSDK.RC_GetInt("I", 0));
        Assert.Equal(2.5, MovartaSDK.RC_GetDouble("D", 0));
        Assert.Equal(2.5f, MovartaSDK.RC_GetFloat("D", 0));
        Assert.True(MovartaSDK.RC_GetBool("B", false));
        Assert.Equal("fallback", MovartaSDK.RC_GetString("N", "fallback"));
        Assert.Equal("""{"k": [1, 2]}""", MovartaSDK.RC_GetString("Obj", ""));
        Assert.Equal(30, MovartaSDK.RC_GetInt("Z", 0));
        Assert.Equal(42L, MovartaSDK.RC_GetLong("I", 0));
    }

    /// <summary>
    /// The root must be a JSON object, so a valid array or string fails just like broken text or an
    /// empty file. A first launch has no cache to fall back on, which leaves the defaults.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a text\"")]
    [InlineData("")]
    [InlineData("{\"a\": ")]
    [InlineData("{\"ConfigID\": \"\\ud800\"}")]   // valid JSON, but no text: a lone surrogate
    [InlineData("{\"\\udc00\": \"cfg\"}")]
    public void An_unreadable_source_on_a_first_launch_leaves_every_default(string content)
    {
        Settings(new { File = "remote.json" });
        RemoteFile(content);
        Services s = Launch(quit: false);
        Assert.Equal([false, null], s.FetchingCompleted);
        Assert.Contains(s.ErrorMessages, m => m.Contains("the remote configuration fetch failed"));
        Assert.Equal(30, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        Assert.Equal("Failed", MovartaSDK.RC_GetString("ConfigID", "Failed"));
    }

    [Fact]
    public void A_source_larger_than_the_limit_is_refused()
    {
        Settings(new { File = "remote.json" });
        // The text is well-formed JSON, so its size is the one reason to refuse it. The x's alone
        // exceed MaxBytes by 10.
        RemoteFile("{\"ConfigID\": \"" + new string('x', RemoteConfigDocument.MaxBytes + 10) + "\"}");
        Services s = Launch(quit: false);
        Assert.Equal([false, null], s.FetchingCompleted);
        Assert.Contains(s.ErrorMessages, m => m.Contains("larger than"));
        Assert.Equal("Failed", MovartaSDK.RC_GetString("ConfigID", "Failed"));
    }

    [Theory]
    [InlineData("\u0000\u0001 garbage")]
    [InlineData("{\"ConfigID\": \"\\ud800\"}")]
    public void A_corrupt_cache_is_kept_aside_and_the_launch_goes_on(string cache)
    {
        File.WriteAllText(_dir.File(DesktopRemoteConfig.CacheFileName), cache);
        // The named source doesn't exist, so the fetch fails and the launch has just the corrupt
        // cache to turn to.
        Settings(new { File = "missing.json" });
        Services s = Launch(quit: false);
        Assert.Equal([false, null], s.FetchingCompleted);
        Assert.False(File.Exists(_dir.File(DesktopRemoteConfig.CacheFileName)));
        // The bad cache is moved to a name with a ".corrupt-" suffix, so its content stays
        // available while the next launch finds no cache under the normal name.
        Assert.Single(Directory.GetFiles(_dir.Path, DesktopRemoteConfig.CacheFileName + ".corrupt-*"));
        Assert.Contains(s.ErrorMessages, m => m.Contains("no file"));
    }

    [Fact]
    public void Values_come_from_a_real_http_server_and_an_error_status_falls_back_to_the_cache()
    {
        using var server = new OneShotHttpServer();
        Settings(new { Url = server.Url });
        // The gap is sent as the text "50" and still has to arrive as the number 50.
        server.Respond(200, """{"ConfigID": "cfg-http", "InterstitialShowGap": "50"}""");
        Services first = Launch();
        Assert.Equal([true, null], first.FetchingCompleted);
        Assert.Equal(50, GetConfig<int>(SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        // Single shows that one launch makes one request, and the line shows that it asks for the
        // path given in Url.
        Assert.Equal("GET / HTTP/1.1", server.RequestLines.Single());

        // The new response must be set before the second launch, which fetches during its
        // start-up. Its 500 is reported as a failure, while the values cached by the first launch
        // stay readable.
        server.Respond(500, "oops");
        Services second = Launch(quit: false);
        Assert.Equal([false, null], second.FetchingCompleted);
        Assert.Equal("cfg-http", MovartaSDK.RC_GetString("ConfigID", "Failed"));
        Assert.Equal(50, MovartaSDK.RC_GetInt("InterstitialShowGap", 30));
        Assert.Contains(second.ErrorMessages, m => m.Contains("HTTP 500"));
    }
}

/// <summary>An HTTP/1.1 server on 127.0.0.1 that answers every request with the response set last.</summary>
internal sealed class OneShotHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Volatile because the test thread replaces it while the server task reads it. Until Respond
    /// is called, requests get a 503.
    /// </summary>
    private volatile string _response = "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
    private readonly List<string> _requestLines = new();

    public OneShotHttpServer()
    {
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Returns a copy made under the lock, so a test can go through it while the server adds lines.
    /// </summary>
    public List<string> RequestLines { get { lock (_requestLines) return _requestLines.ToList(); } }

    public void Respond(int status, string body)
    {
        byte[] b = Encoding.UTF8.GetBytes(body);
        // The whole response is built first and put in place by one assignment, so a request gets
        // either the old or the new one, not a mixture. The length is counted in UTF-8 bytes,
        // matching how Serve encodes the text.
        _response = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {b.Length}\r\nConnection: close\r\n\r\n{body}";
    }

    /// <summary>
    /// Connections are served one after another, so a client that is slow to send its headers holds
    /// up the next. Disposing the client closes the connection, as the "Connection: close" header
    /// announces.
    /// </summary>
    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                NetworkStream stream = client.GetStream();
                var reader = new StreamReader(stream, Encoding.ASCII);
                string? first = await reader.ReadLineAsync();
                // Skips the remaining headers up to the blank line. A null line, from a connection
                // closed early, ends the loop too.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                // Recorded before the response is sent, so a test that has seen the answer also
                // finds its request line.
                lock (_requestLines) _requestLines.Add(first ?? "");
                byte[] bytes = Encoding.UTF8.GetBytes(_response);
                await stream.WriteAsync(bytes);
            }
        }
    }

    public void Dispose()
    {
        // Cancelling and stopping both make a pending accept throw, which ends Serve.
        _stop.Cancel();
        _listener.Stop();
    }
}
