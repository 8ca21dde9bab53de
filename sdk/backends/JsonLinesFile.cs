using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// A log of records, one compact JSON object a line, appended to a file in the data directory. Each
/// record is written whole by one append, so a crash or a full disk can at most cut the last line, and
/// the next append starts on a fresh line; readers skip a line that does not parse. A failing write is
/// reported once and the record is dropped.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly object _lock = new();
    private bool _reported;
    /// <summary>This object's last append ended the file with its line break (unknown at first and after a failure).</summary>
    private bool _endsWithNewline;

    public JsonLinesFile(string path) => Path = path;

    public string Path { get; }

    /// <summary>Appends one record: <paramref name="write"/> fills the object after its "time" (UTC, ISO 8601).</summary>
    public void Append(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", BackendClock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            write(w);
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        lock (_lock)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
                using var fs = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                // A record cut short (a full disk, a kill) stays a line of its own: the next one starts on a fresh line.
                bool freshLine = _endsWithNewline || fs.Length == 0 || LastByte(fs) == '\n';
                fs.Seek(0, SeekOrigin.End);
                if (!freshLine) fs.Write("\n"u8);
                _endsWithNewline = false;
                fs.Write(buffer.WrittenSpan);
                _endsWithNewline = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_reported) return;
                _reported = true;
                Debug.LogError($"could not append to {Path}: {e.Message}; records are dropped until it works again");
                return;
            }
            _reported = false;
        }
    }

    private static int LastByte(FileStream fs)
    {
        fs.Seek(-1, SeekOrigin.End);
        return fs.ReadByte();
    }

    /// <summary>Every record of a file that parses (a cut last line is skipped); for tools and tests.</summary>
    public static List<JsonElement> ReadAll(string path)
    {
        var r = new List<JsonElement>();
        if (!File.Exists(path)) return r;
        foreach (string line in File.ReadLines(path))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            try
            {
                using JsonDocument d = JsonDocument.Parse(line);
                r.Add(d.RootElement.Clone());
            }
            catch (JsonException) { }
        }
        return r;
    }

    /// <summary>Writes a value of an open type: text, bool, whole and floating numbers as JSON, anything else as its invariant text.</summary>
    public static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case uint u: w.WriteNumberValue(u); break;
            case ulong ul: w.WriteNumberValue(ul); break;
            case short sh: w.WriteNumberValue(sh); break;
            case ushort us: w.WriteNumberValue(us); break;
            case byte by: w.WriteNumberValue(by); break;
            case sbyte sb: w.WriteNumberValue(sb); break;
            case decimal m: w.WriteNumberValue(m); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            default: w.WriteStringValue(Convert.ToString(v, CultureInfo.InvariantCulture)); break;
        }
    }
}

/// <summary>
/// The clock the services and their stand-ins stamp with: the wall-clock moment the world started plus
/// the world's real time since. Headless, real time only moves as frames are stepped, so tests control it.
/// </summary>
public static class BackendClock
{
    private static DateTime _origin = DateTime.UtcNow;

    public static DateTime UtcNow
    {
        get
        {
            double seconds = World.Exists && World.Current.Options.RealtimeClock is { } live ? live() : Time.realtimeSinceStartupAsDouble;
            return _origin.AddSeconds(seconds);
        }
    }

    [StaticReset]
    internal static void Reset() => _origin = DateTime.UtcNow;
}
