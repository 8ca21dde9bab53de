using System.Net;

namespace Engine;

/// <summary>Result of one GET: a status code (0 when nothing came back), the body, and an error text when it failed.</summary>
public sealed record WebResponse(int StatusCode, string Body, string? Error)
{
    public bool Succeeded => Error == null && StatusCode is >= 200 and < 300;
}

/// <summary>One HTTP(S) GET with a timeout, answered on the main thread; other schemes are refused.</summary>
public static class WebRequest
{
    // Made by the first request, on its worker thread: setting up the HTTP stack takes the main thread
    // several milliseconds at start-up otherwise.
    [NoStaticReset("one HTTP client for the whole process")]
    private static HttpClient? _client;

    private static HttpClient Client => LazyInitializer.EnsureInitialized(ref _client, static () =>
        new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 }) { Timeout = Timeout.InfiniteTimeSpan });

    /// <summary>Most bytes read from a body; the rest is dropped.</summary>
    public const int MaxBodyBytes = 1 << 20;

    public static void Get(string url, TimeSpan timeout, Action<WebResponse> onDone)
    {
        if (!Platform.IsWebUrl(url, out Uri? uri))
        {
            MainThread.Post(() => onDone(new WebResponse(0, "", $"refused address '{url}': only http and https")));
            return;
        }
        _ = Task.Run(async () =>
        {
            WebResponse r;
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                using HttpResponseMessage resp = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                await using Stream s = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var buf = new MemoryStream();
                var chunk = new byte[8192];
                int read;
                while ((read = await s.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0 && buf.Length < MaxBodyBytes)
                    buf.Write(chunk, 0, (int)Math.Min(read, MaxBodyBytes - buf.Length));
                string body = System.Text.Encoding.UTF8.GetString(buf.GetBuffer(), 0, (int)buf.Length);
                r = new WebResponse((int)resp.StatusCode, body, resp.IsSuccessStatusCode ? null : $"HTTP {(int)resp.StatusCode}");
            }
            catch (OperationCanceledException) { r = new WebResponse(0, "", "timeout"); }
            catch (Exception e) when (e is HttpRequestException or IOException or WebException)
            {
                r = new WebResponse(0, "", e.Message);
            }
            catch (Exception e) { r = new WebResponse(0, "", e.GetType().Name + ": " + e.Message); }
            MainThread.Post(() => onDone(r));
        });
    }
}
