using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The preference store: int, float and string values by key, kept in memory and saved to one file in the
/// data directory at the end of a frame in which something changed, and synchronously on focus loss,
/// pause and quit. A file that cannot be read or parsed is moved aside (left in place when even that
/// fails), an error is logged, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    private const string Format = "prefs-1";
    [NoStaticReset("a table nobody writes")]
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly SnapshotWriter? _writer;
    private bool _dirty;

    public string? FilePath { get; }

    /// <summary>A store kept in memory only.</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by <paramref name="filePath"/>, loaded now.</summary>
    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        _writer = new SnapshotWriter(filePath);
        Load();
    }

    public int Count => _values.Count;
    public bool IsDirty => _dirty;

    private void Load()
    {
        string path = FilePath!;
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        string? why;
        try
        {
            if (TryParse(File.ReadAllBytes(path), _values, out why)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable (no permission, a directory in its place, an I/O error) counts as corrupt.
            why = "it cannot be read: " + e.Message;
        }
        _values.Clear();
        string? aside = AtomicFile.TryMoveAside(path, "corrupt", out string? moveFailure);
        Debug.LogError(aside != null
            ? $"preferences file {path} is unreadable ({why}); kept as {aside}, starting empty"
            : $"preferences file {path} is unreadable ({why}) and cannot be moved aside ({moveFailure}); left in place, starting empty");
    }

    internal static bool TryParse(byte[] bytes, Dictionary<string, object> into, out string? why)
    {
        why = null;
        if (bytes.Length == 0) { why = "empty file"; return false; }
        // A UTF-8 byte-order mark (an editor's) is no part of the JSON.
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out JsonElement f) || f.GetString() != Format)
            {
                why = "not a preferences file";
                return false;
            }
            if (root.TryGetProperty("ints", out JsonElement ints))
                foreach (JsonProperty p in ints.EnumerateObject()) into[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("floats", out JsonElement floats))
                foreach (JsonProperty p in floats.EnumerateObject()) into[p.Name] = ReadFloat(p.Value);
            if (root.TryGetProperty("strings", out JsonElement strings))
                foreach (JsonProperty p in strings.EnumerateObject()) into[p.Name] = p.Value.GetString() ?? "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    private static float ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
            return float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture);
        return e.GetSingle();
    }

    internal byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteStartObject("ints");
            foreach (var kv in _values) if (kv.Value is int i) w.WriteNumber(kv.Key, i);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in _values)
                if (kv.Value is float f)
                {
                    if (float.IsFinite(f)) w.WriteNumber(kv.Key, f);
                    else w.WriteString(kv.Key, f.ToString(CultureInfo.InvariantCulture));
                }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in _values) if (kv.Value is string s) w.WriteString(kv.Key, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(Key(key), out object? v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(Key(key), out object? v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(Key(key), out object? v) && v is string s ? s : defaultValue;
    public bool HasKey(string key) => _values.ContainsKey(Key(key));

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string? value) => Set(key, value ?? "");

    private void Set(string key, object value)
    {
        key = Key(key);
        if (_values.TryGetValue(key, out object? old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(Key(key))) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    private static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));

    /// <summary>End of a frame: a changed store is handed to the background writer.</summary>
    internal void EndOfFrame()
    {
        if (!_dirty || _writer == null) return;
        _dirty = false;
        _writer.Submit(Serialize());
    }

    /// <summary>Writes the current state now and waits for it (focus loss, pause, quit, explicit save).</summary>
    public void Save()
    {
        if (_writer == null) { _dirty = false; return; }
        _dirty = false;
        _writer.WriteNow(Serialize());
    }

    /// <summary>Waits for background writes (tests and shutdown).</summary>
    public void WaitForWrites() => _writer?.Drain();
}

/// <summary>The running world's preference store.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => World.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void SetInt(string key, int value) { World.RequireMainThread(); Store.SetInt(key, value); }
    public static void SetFloat(string key, float value) { World.RequireMainThread(); Store.SetFloat(key, value); }
    public static void SetString(string key, string value) { World.RequireMainThread(); Store.SetString(key, value); }
    public static void DeleteKey(string key) { World.RequireMainThread(); Store.DeleteKey(key); }
    public static void DeleteAll() { World.RequireMainThread(); Store.DeleteAll(); }
    public static void Save() => Store.Save();
}
