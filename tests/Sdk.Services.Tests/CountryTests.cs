/*
 * Exercises the country lookup over real sockets, with a small loopback HTTP server standing in
 * for the service. A test sets the server's Answer, then Launch points the settings at its address
 * and counts the OnObtained events. The lookup runs while WaitFor drives the host, after which the
 * tests compare the country, the stored value, the error messages and the number of requests
 * received. The server works on pool threads while the test changes and reads it, hence the lock
 * and the interlocked counter. Launches that share a data directory show which answers are kept
 * between runs.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Xunit;
using static com.movarta.sdk.SDKConstants;

namespace Sdk.Services.Tests;

/// <summary>A country service on 127.0.0.1 for one test: answers each GET as told, or holds it without answering.</summary>
internal sealed class CountryServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so tests don't collide; Url reads the real port
    /// once the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Connections left unanswered on purpose. Holding them here keeps them open until Dispose
    /// closes them; the lock is needed because handlers add from pool threads.
    /// </summary>
    private readonly List<TcpClient> _held = new();
    private int _requests;

    /// <summary>(status, body); null status: keep the connection open and never answer.</summary>
    public (int? Status, string Body) Answer { get; set; } = (200, "TR");

    public CountryServer()
    {
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>
    /// Each connection gets its own task, so a held one doesn't stop the next from being accepted.
    /// Cancelling or stopping the listener makes the accept throw, which ends the loop.
    /// </summary>
    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        NetworkStream stream = client.GetStream();
        var buffer = new byte[4096];
        var request = new StringBuilder();
        try
        {
            // Reads up to the blank line that ends the headers. A request may arrive in several
            // pieces, so the whole text gathered so far is searched; a GET has no body to wait
            // for.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // Counted once the headers are complete but before any answer, so a request that is
            // held also counts. The test of the silent service waits on this.
            Interlocked.Increment(ref _requests);
            (int? status, string body) = Answer;
            if (status == null)
            {
                lock (_held) _held.Add(client);
                return;
            }
            // Content-Length is a count of bytes, so the body is encoded before the header is
            // built.
            byte[] payload = Encoding.UTF8.GetBytes(body);
            string head = $"HTTP/1.1 {status} X\r\nContent-Type: text/plain\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
            await stream.WriteAsync(payload, _stop.Token);
        }
        catch (Exception) { }
        client.Dispose();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (TcpClient c in _held) c.Dispose();
    }
}

/// <summary>The country lookup against a real HTTP server: a code, an error, a web page, silence, and the stored answer.</summary>
public sealed class CountryTests : IDisposable
{
    private readonly CountryServer _server = new();
    private Services? _s;
    /// <summary>
    /// The number of OnObtained events in the current launch; Launch sets it back to zero.
    /// </summary>
    private int _obtained;

    public void Dispose()
    {
        _s?.Dispose();
        _server.Dispose();
    }

    private Services Launch(string? dataDirectory = null, double timeoutSeconds = 10)
    {
        _obtained = 0;
        // The address, the timeout and the listener are set in beforeHooks so that they are in
        // place before the start-up can begin a lookup.
        _s = Services.Start(dataDirectory, beforeHooks: _ =>
        {
            BackendRegistry.Settings.Country.Url = _server.Url;
            BackendRegistry.Settings.Country.TimeoutSeconds = timeoutSeconds;
            MovartaSDK.AddListener(MovartaEvent.IPLocation.OnObtained, () => _obtained++);
        });
        return _s;
    }

    /// <summary>
    /// Each row is a status, a body and the expected country. Codes are trimmed and put in upper
    /// case, so " de " gives "DE". A 500 with a valid code in its body still counts as unknown, and
    /// the null status ends by timeout.
    /// </summary>
    public static TheoryData<int?, string, string> Answers => new()
    {
        { 200, "TR\n", "TR" },
        { 200, " de ", "DE" },
        { 500, "TR", MovartaLocation.Unknown },
        { 404, "", MovartaLocation.Unknown },
        { 200, "<!DOCTYPE html><html><body>Country service</body></html>", MovartaLocation.Unknown },
        { 200, "", MovartaLocation.Unknown },
        { 200, "none", MovartaLocation.Unknown },
        { null, "", MovartaLocation.Unknown },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_a_country_code_is_kept_and_anything_else_leaves_the_country_unknown(int? status, string body, string country)
    {
        _server.Answer = (status, body);
        Services s = Launch(timeoutSeconds: 0.5);
        Assert.Equal(MovartaLocation.Unknown, MovartaSDK.GetCountry());
        // OnObtained is raised for a failed lookup too, so this wait ends in every row; the row
        // without an answer needs the 0.5 second timeout to get there.
        Assert.True(s.WaitFor(() => _obtained > 0));

        Assert.Equal(1, _server.Requests);
        Assert.Equal(country, MovartaSDK.GetCountry());
        Assert.Equal(country, UserData.Load(UserDataKeys.IPLocation_UserLocation, ""));
        Assert.Equal(country == MovartaLocation.Unknown, s.ErrorMessages.Any(m => m.Contains("the country lookup failed")));
        string? obtained = null;
        // With the lookup finished, the callback is answered within the call: no frame runs before
        // the check.
        MovartaSDK.GetCountry(c => obtained = c);
        Assert.Equal(country, obtained);
    }

    [Fact]
    public void A_known_country_is_never_asked_again_and_an_unknown_one_is_asked_at_the_next_launch()
    {
        using var dir = new TempDir();
        _server.Answer = (503, "busy");
        Services first = Launch(dir.Path);
        Assert.True(first.WaitFor(() => _obtained > 0));
        first.Quit();
        first.Dispose();

        _server.Answer = (200, "FR");
        Services second = Launch(dir.Path);
        Assert.True(second.WaitFor(() => _obtained > 0));
        Assert.Equal("FR", MovartaSDK.GetCountry());
        // One request got the 503 and one got "FR". The third launch must leave this total at 2,
        // as the server lives through all three launches.
        Assert.Equal(2, _server.Requests);
        second.Quit();
        second.Dispose();

        Launch(dir.Path);
        Assert.Equal("FR", MovartaSDK.GetCountry());
        Assert.Equal(0, _obtained);
        Assert.Equal(2, _server.Requests);
    }

    /// <summary>A stored country answers a waiting caller at once; a stored value that is no country code is dropped and asked again.</summary>
    [Theory]
    [InlineData("FR", "FR", 0)]
    [InlineData("<html>", "TR", 1)]
    [InlineData("TRX", "TR", 1)]
    [InlineData("none", "TR", 1)]
    public void A_stored_country_is_checked_like_an_answer_and_answers_a_caller_at_once(string stored, string country, int requests)
    {
        using var dir = new TempDir();
        // The user data file is UTF-16 text, so the test must write it, and read it back below,
        // with Encoding.Unicode.
        File.WriteAllBytes(dir.File(UserData.FileName), Encoding.Unicode.GetBytes($"{{\"IPLocation_UserLocation\":\"{stored}\"}}"));
        Services s = Launch(dir.Path);
        var answers = new List<string>();
        MovartaSDK.GetCountry(answers.Add);
        if (requests == 0) Assert.Equal([stored], answers); // at once, before any frame
        else Assert.True(s.WaitFor(() => _obtained > 0));
        s.Host.StepFrames(10);
        // One answer exactly: the frames in between would reveal a second call of the same
        // callback.
        Assert.Equal([country], answers);
        Assert.Equal(country, MovartaSDK.GetCountry());
        Assert.Equal(requests, _server.Requests);
        // "<html>" and "TRX" are reported as bad stored values; "none" leads to a new request
        // without that message.
        Assert.Equal(stored is not ("FR" or "none"), s.ErrorMessages.Any(m => m.Contains("the stored country is not a country code")));
        s.Quit();
        Assert.Contains($"\"IPLocation_UserLocation\":\"{country}\"", Encoding.Unicode.GetString(File.ReadAllBytes(dir.File(UserData.FileName))));
    }

    [Fact]
    public void While_the_service_is_silent_the_game_runs_on_with_the_country_unknown()
    {
        _server.Answer = (null, "");
        Services s = Launch(timeoutSeconds: 30);
        // Waits until the request has reached the server, so the frames below run with the lookup
        // truly pending. The 30 second timeout keeps it from ending as a failure meanwhile.
        Assert.True(s.WaitFor(() => _server.Requests == 1));
        s.Host.StepFrames(60);
        Assert.Equal(0, _obtained);
        Assert.Equal(MovartaLocation.Unknown, MovartaSDK.GetCountry());
    }
}
