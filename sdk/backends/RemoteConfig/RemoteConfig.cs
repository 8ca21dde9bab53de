using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// One remote value. The service keeps every value as text; the typed readings parse it the way the
/// platform does and say when the text is not of that type.
/// </summary>
public readonly struct RemoteConfigValue : IEquatable<RemoteConfigValue>
{
    public RemoteConfigValue(string text) => StringValue = text ?? "";

    public string StringValue { get; }

    public bool TryGetDouble(out double value)
        => double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>A whole number, also written with a zero fraction or an exponent ("30", "30.0", "3e1").</summary>
    public bool TryGetLong(out long value)
    {
        if (long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        if (TryGetDouble(out double d) && Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758E18)
        {
            value = (long)d;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>"1", "true", "t", "yes", "y", "on" are true; "0", "false", "f", "no", "n", "off" and "" are false (any case).</summary>
    public bool TryGetBoolean(out bool value)
    {
        switch (StringValue.Trim().ToLowerInvariant())
        {
            case "1": case "true": case "t": case "yes": case "y": case "on": value = true; return true;
            case "0": case "false": case "f": case "no": case "n": case "off": case "": value = false; return true;
            default: value = false; return false;
        }
    }

    public bool Equals(RemoteConfigValue other) => string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is RemoteConfigValue o && Equals(o);
    public override int GetHashCode() => StringValue.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => StringValue;
}

/// <summary>How a fetch ended: success with the number of values received, or the reason it failed.</summary>
public sealed record FetchResult(bool Succeeded, int ValueCount, string? Error)
{
    public static FetchResult Success(int count) => new(true, count, null);
    public static FetchResult Failure(string error) => new(false, 0, error);
}

/// <summary>How an activation ended: faulted, or completed with whether fetched values became active.</summary>
public sealed record ActivationResult(bool Faulted, bool Activated, string? Error);

/// <summary>
/// The remote configuration service: fetch the newest values (kept aside), activate them (they become
/// the values read), read all active values. Answers come on the main thread on a later frame.
/// </summary>
public interface IRemoteConfigBackend
{
    /// <summary>Asks the source for its values; a zero <paramref name="cacheExpiration"/> always asks it, never a cache.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<FetchResult> onDone);

    /// <summary>Makes the last fetched values active; <see cref="ActivationResult.Activated"/> is false when there were none new.</summary>
    void Activate(Action<ActivationResult> onDone);

    /// <summary>The active values.</summary>
    IReadOnlyDictionary<string, RemoteConfigValue> AllValues { get; }
}

/// <summary>Reads the remote configuration's JSON: one object of keys and values.</summary>
public static class RemoteConfigDocument
{
    /// <summary>Most bytes of one configuration; a bigger source is refused.</summary>
    public const int MaxBytes = WebRequest.MaxBodyBytes;

    /// <summary>
    /// Texts stay texts; numbers keep their written form; true and false become "true" and "false"; nested
    /// objects and arrays become their JSON text; a null leaves the key out. Anything but one object fails.
    /// </summary>
    public static bool TryParse(string text, out Dictionary<string, RemoteConfigValue> values, out string? error)
    {
        values = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
        error = null;
        if (Encoding.UTF8.GetByteCount(text) > MaxBytes)
        {
            error = $"larger than {MaxBytes} bytes";
            return false;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"a JSON {doc.RootElement.ValueKind} where an object of values was expected";
                return false;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Null: values.Remove(p.Name); break;
                    case JsonValueKind.String: values[p.Name] = new RemoteConfigValue(p.Value.GetString()!); break;
                    case JsonValueKind.True: values[p.Name] = new RemoteConfigValue("true"); break;
                    case JsonValueKind.False: values[p.Name] = new RemoteConfigValue("false"); break;
                    default: values[p.Name] = new RemoteConfigValue(p.Value.GetRawText()); break;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            values.Clear();
            return false;
        }
        catch (InvalidOperationException e)
        {
            // Valid JSON the reader cannot turn into text: a lone surrogate escape ("\ud800") in a key or a value.
            error = "not readable text: " + e.Message;
            values.Clear();
            return false;
        }
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, RemoteConfigValue> values)
    {
        var plain = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, RemoteConfigValue> kv in values) plain[kv.Key] = kv.Value.StringValue;
        return JsonSerializer.SerializeToUtf8Bytes(plain, new JsonSerializerOptions { WriteIndented = true });
    }
}

/// <summary>
/// Values from a local JSON file or an http(s) address (the address wins when both are set). Every
/// successful fetch is written to "remote-config-cache.json" before it is answered, and at the start the cached values of
/// the earlier launch are the active ones, so an activation without a new fetch serves them. With no
/// source the fetch answers on the next frame, successfully, with no values.
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfigBackend
{
    public const string CacheFileName = "remote-config-cache.json";

    private readonly string _dataDirectory;
    private readonly RemoteConfigSettings _settings;
    private readonly string _cachePath;
    private readonly ConfigSlots _values = new();

    public DesktopRemoteConfig(string dataDirectory, RemoteConfigSettings settings)
    {
        _dataDirectory = dataDirectory;
        _settings = settings;
        _cachePath = Path.Combine(dataDirectory, CacheFileName);
        _values.Active = ReadCache(_cachePath);
    }

    public IReadOnlyDictionary<string, RemoteConfigValue> AllValues => _values.Active;

    /// <summary>Where the values come from, as the settings give it ("" when there is no source).</summary>
    public string Source => !string.IsNullOrWhiteSpace(_settings.Url) ? _settings.Url.Trim()
        : !string.IsNullOrWhiteSpace(_settings.File) ? Path.GetFullPath(Path.Combine(_dataDirectory, _settings.File.Trim()))
        : "";

    public void Fetch(TimeSpan cacheExpiration, Action<FetchResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        TimeSpan timeout = TimeSpan.FromSeconds(double.IsFinite(_settings.TimeoutSeconds) && _settings.TimeoutSeconds > 0 ? _settings.TimeoutSeconds : 20);
        if (!string.IsNullOrWhiteSpace(_settings.Url))
        {
            WebRequest.Get(_settings.Url.Trim(), timeout, r =>
            {
                string? body = r.Succeeded ? r.Body : null;
                string? error = r.Succeeded ? null : r.Error ?? $"HTTP {r.StatusCode}";
                _ = Task.Run(() => Complete(body, error, onDone));
            });
            return;
        }
        if (!string.IsNullOrWhiteSpace(_settings.File))
        {
            string path = Source;
            _ = Task.Run(() =>
            {
                string? text = null, error = null;
                try
                {
                    var info = new FileInfo(path);
                    if (!info.Exists) error = $"no file {path}";
                    else if (info.Length > RemoteConfigDocument.MaxBytes) error = $"{path} is larger than {RemoteConfigDocument.MaxBytes} bytes";
                    else text = File.ReadAllText(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
                Complete(text, error, onDone);
            });
            return;
        }
        MainThread.Post(() =>
        {
            _values.Fetched = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
            onDone(FetchResult.Success(0));
        });
    }

    /// <summary>
    /// On a worker: parses the answer and writes the cache before the fetch is answered on the main thread.
    /// Whatever goes wrong here, the fetch is answered (as failed): a worker that died would leave it waiting.
    /// </summary>
    private void Complete(string? text, string? error, Action<FetchResult> onDone)
    {
        Dictionary<string, RemoteConfigValue>? values = null;
        try { values = ParseAndCache(text, ref error); }
        catch (Exception e)
        {
            values = null;
            error = $"{Source}: the answer could not be handled ({e.GetType().Name}: {e.Message})";
        }
        MainThread.Post(() =>
        {
            if (values == null)
            {
                onDone(FetchResult.Failure(error ?? "no answer"));
                return;
            }
            _values.Fetched = values;
            onDone(FetchResult.Success(values.Count));
        });
    }

    private Dictionary<string, RemoteConfigValue>? ParseAndCache(string? text, ref string? error)
    {
        Dictionary<string, RemoteConfigValue>? values = null;
        if (text != null)
        {
            if (RemoteConfigDocument.TryParse(text, out Dictionary<string, RemoteConfigValue> parsed, out string? why))
            {
                values = parsed;
                try { AtomicFile.Write(_cachePath, RemoteConfigDocument.Serialize(parsed)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"could not write the remote configuration cache {_cachePath}: {e.Message}");
                }
            }
            else error = $"{Source}: {why}";
        }
        return values;
    }

    public void Activate(Action<ActivationResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        MainThread.Post(() => onDone(new ActivationResult(false, _values.Activate(), null)));
    }

    private static Dictionary<string, RemoteConfigValue> ReadCache(string path)
    {
        var empty = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
        if (!File.Exists(path)) return empty;
        string? why;
        try
        {
            if (RemoteConfigDocument.TryParse(File.ReadAllText(path), out Dictionary<string, RemoteConfigValue> values, out why)) return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = e.Message; }
        try
        {
            string aside = AtomicFile.MoveAside(path, "corrupt");
            Debug.LogError($"the remote configuration cache {path} is unreadable ({why}); kept as {aside}, starting without a cache");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"the remote configuration cache {path} is unreadable ({why}) and could not be moved aside: {e.Message}");
        }
        return empty;
    }
}

/// <summary>
/// A remote configuration a test drives: fetches wait until the test answers them, activations answer
/// on the next frame (or fault when told), and <see cref="Cached"/> plays the values of an earlier launch.
/// </summary>
public sealed class FakeRemoteConfig : IRemoteConfigBackend
{
    private readonly List<Action<FetchResult>> _pendingFetches = new();
    private readonly ConfigSlots _values = new();

    public int Fetches { get; private set; }
    public int Activations { get; private set; }
    public int PendingFetches => _pendingFetches.Count;
    public TimeSpan? LastCacheExpiration { get; private set; }

    /// <summary>The activation faults (as after a broken fetch) instead of completing.</summary>
    public bool FaultActivation { get; set; }

    /// <summary>Sets the values that are active before any activation (what the earlier launch cached).</summary>
    public void SetCached(IReadOnlyDictionary<string, string> values) => _values.Active = ToValues(values);

    public IReadOnlyDictionary<string, RemoteConfigValue> AllValues => _values.Active;

    public void Fetch(TimeSpan cacheExpiration, Action<FetchResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Fetches++;
        LastCacheExpiration = cacheExpiration;
        _pendingFetches.Add(onDone);
    }

    /// <summary>Answers the waiting fetches with these values (they become active at the next activation).</summary>
    public void AnswerFetch(IReadOnlyDictionary<string, string> values)
    {
        _values.Fetched = ToValues(values);
        Complete(FetchResult.Success(values.Count));
    }

    public void FailFetch(string error) => Complete(FetchResult.Failure(error));

    private void Complete(FetchResult r)
    {
        Action<FetchResult>[] waiting = _pendingFetches.ToArray();
        _pendingFetches.Clear();
        foreach (Action<FetchResult> a in waiting) a(r);
    }

    public void Activate(Action<ActivationResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Activations++;
        MainThread.Post(() =>
        {
            if (FaultActivation)
            {
                onDone(new ActivationResult(true, false, "activation faulted"));
                return;
            }
            onDone(new ActivationResult(false, _values.Activate(), null));
        });
    }

    private static Dictionary<string, RemoteConfigValue> ToValues(IReadOnlyDictionary<string, string> values)
    {
        var d = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> kv in values) d[kv.Key] = new RemoteConfigValue(kv.Value);
        return d;
    }
}

/// <summary>The active values and the fetched ones that wait for the next activation.</summary>
internal sealed class ConfigSlots
{
    public Dictionary<string, RemoteConfigValue> Active { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, RemoteConfigValue>? Fetched { get; set; }

    /// <summary>Makes the fetched values active; false when nothing was fetched since the last activation.</summary>
    public bool Activate()
    {
        if (Fetched == null) return false;
        Active = Fetched;
        Fetched = null;
        return true;
    }
}
