using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace com.movarta.sdk;

/// <summary>
/// The SDK's persisted key/value store, kept whole in memory and in the file "playerData.bin" in the data
/// directory: one compact JSON object, UTF-16 little-endian without a byte-order mark. Whole numbers are
/// written as JSON integers and floating values always with a fraction or exponent, so each reads back as
/// the kind it was (a 64-bit integer or a double). The file is written at most once a frame after a
/// change, on a worker thread (one writer at a time, the newest state wins), and synchronously on focus
/// loss, pause and quit. Every write goes to a temporary file renamed over the old one, so a kill never
/// leaves a half-written file; a file that cannot be read or does not parse is moved aside, logged, and the
/// store starts empty. A stored value of the wrong type reads as absent (logged). Modules may register a
/// callback per key that runs whenever the key is saved. Main thread only.
/// </summary>
public sealed class UserData
{
    public const string FileName = "playerData.bin";

    private static string _dataPath = "";
    private static UserData? _instance;

    private readonly ConcurrentDictionary<string, Action<object?>[]> _dataChangeCallbacks = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, object?> _data = new(StringComparer.Ordinal);
    private readonly HashSet<string> _convertedPlayerPrefKeys = new(StringComparer.Ordinal);
    /// <summary>The writer threads: one at a time holds the file, a newer request supersedes older pending ones.</summary>
    private readonly SnapshotWriter _writerThreads;
    private readonly HashSet<string> _reportedUnwritable = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte> _reportedWrongType = new(StringComparer.Ordinal);
    private volatile bool _hasChanges;
    private volatile bool _deleted;

    [NoStaticReset("an encoding, never changed")]
    private static readonly UnicodeEncoding Utf16 = new(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);

    private UserData(string path)
    {
        _writerThreads = new SnapshotWriter(path);
    }

    private static UserData Instance => _instance ?? Construct();

    private static UserData Construct()
    {
        _dataPath = Path.Combine(Application.persistentDataPath, FileName);
        var d = new UserData(_dataPath);
        _instance = d;
        try { d.LoadFile(); }
        catch (Exception e)
        {
            // Whatever went wrong, the store starts empty and its saves are registered below.
            d._data.Clear();
            Debug.LogError($"the user data {_dataPath} could not be loaded ({e.GetType().Name}: {e.Message}); starting empty");
        }
        MovartaSDK.AddListener(MovartaEvent.Engine.OnLateUpdate, d.SaveIfUpdated);
        MovartaSDK.AddListener(MovartaEvent.Engine.OnApplicationFocusFalse, d.ForceSave);
        MovartaSDK.AddListener(MovartaEvent.Engine.OnApplicationPauseTrue, d.ForceSave);
        Application.quitting += d.ForceSave;
        return d;
    }

    /// <summary>Start-up hook (after assemblies are loaded): loads the file and registers the saves.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void Init() => _ = Instance;

    // ----- loading the file -----

    private void LoadFile()
    {
        if (!File.Exists(_dataPath) && !Directory.Exists(_dataPath)) return;
        string? why;
        try
        {
            if (TryParse(File.ReadAllBytes(_dataPath), _data, out why)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "it cannot be read: " + e.Message;
        }
        _data.Clear();
        string? aside = AtomicFile.TryMoveAside(_dataPath, "corrupt", out string? moveFailure);
        Debug.LogError(aside != null
            ? $"the user data {_dataPath} is unreadable ({why}); kept as {aside}, starting empty"
            : $"the user data {_dataPath} is unreadable ({why}) and cannot be moved aside ({moveFailure}); starting empty");
    }

    /// <summary>Reads the file's bytes into <paramref name="into"/>: empty text and JSON null give an empty store.</summary>
    internal static bool TryParse(byte[] bytes, IDictionary<string, object?> into, out string? why)
    {
        why = null;
        string text;
        try { text = Decode(bytes); }
        catch (DecoderFallbackException e)
        {
            why = "not UTF-16 text: " + e.Message;
            return false;
        }
        if (string.IsNullOrWhiteSpace(text)) return true;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return true;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = $"a JSON {root.ValueKind} where an object was expected";
                return false;
            }
            foreach (JsonProperty p in root.EnumerateObject()) into[p.Name] = FromJson(p.Value);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Text the reader cannot turn into a string (a lone surrogate escape) is as corrupt as bad JSON.
            why = e.Message;
            return false;
        }
    }

    /// <summary>UTF-16 little-endian unless a byte-order mark at the start says otherwise.</summary>
    private static string Decode(byte[] b)
    {
        if (b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) return new UTF8Encoding(false, true).GetString(b, 3, b.Length - 3);
        if (b.Length >= 2 && b[0] == 0xFE && b[1] == 0xFF) return new UnicodeEncoding(true, false, true).GetString(b, 2, b.Length - 2);
        if (b.Length >= 2 && b[0] == 0xFF && b[1] == 0xFE) return Utf16.GetString(b, 2, b.Length - 2);
        return Utf16.GetString(b);
    }

    private static object? FromJson(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Null: return null;
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.Number:
                string raw = e.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0 && e.TryGetInt64(out long l)) return l;
                return e.GetDouble();
            default: return e.Clone();
        }
    }

    // ----- writing the file -----

    /// <summary>Late-frame: hands a changed store to the writer thread (at most one write a frame).</summary>
    private void SaveIfUpdated()
    {
        if (!_hasChanges || _deleted) return;
        _hasChanges = false;
        _writerThreads.Submit(Producer());
    }

    /// <summary>The store as it is now, serialised later by whichever thread writes it.</summary>
    private Func<byte[]> Producer()
    {
        KeyValuePair<string, object?>[] snapshot = _data.ToArray();
        return () => Serialize(snapshot);
    }

    /// <summary>Writes the store now and returns once its bytes are on disk (focus loss, pause, quit).</summary>
    private void ForceSave()
    {
        if (_deleted) return;
        _hasChanges = false;
        _writerThreads.WriteNow(Producer());
    }

    private byte[] Serialize(KeyValuePair<string, object?>[] snapshot)
    {
        var utf8 = new ArrayBufferWriter<byte>(256 + snapshot.Length * 32);
        using (var w = new Utf8JsonWriter(utf8))
        {
            w.WriteStartObject();
            foreach (KeyValuePair<string, object?> kv in snapshot)
            {
                if (!UserDataJson.TryWriteValue(kv.Value, out byte[]? complex, out string? failure))
                {
                    lock (_reportedUnwritable)
                        if (_reportedUnwritable.Add(kv.Key))
                            Debug.LogError($"the user data key '{kv.Key}' holds a value that cannot be written as JSON and is left out of the file: {failure}");
                    continue;
                }
                w.WritePropertyName(kv.Key);
                if (complex != null) w.WriteRawValue(complex, skipInputValidation: true);
                else UserDataJson.WriteSimple(w, kv.Value);
            }
            w.WriteEndObject();
        }
        return Utf16.GetBytes(Encoding.UTF8.GetString(utf8.WrittenSpan));
    }

    // ----- the operations -----

    /// <summary>Stores the value, marks the store for writing, then calls the key's change callbacks (a failing one reaches the caller).</summary>
    public static void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        UserData d = Instance;
        d._data[key] = value;
        d._hasChanges = true;
        if (!d._reportedWrongType.IsEmpty) d._reportedWrongType.TryRemove(key, out _);
        if (d._dataChangeCallbacks.TryGetValue(key, out Action<object?>[]? callbacks))
            foreach (Action<object?> c in callbacks) c(value);
    }

    /// <summary>
    /// The stored value as <typeparamref name="T"/>; a missing key throws <see cref="KeyNotFoundException"/>.
    /// A value of another type reads as absent (null), with an error logged.
    /// </summary>
    public static T? Load<T>(string key) where T : class
    {
        if (!Instance._data.TryGetValue(key, out object? v)) throw new KeyNotFoundException($"The user data has no key '{key}'.");
        try
        {
            return v switch
            {
                null => null,
                T t => t,
                JsonElement { ValueKind: JsonValueKind.Array } a => UserDataJson.FromArray<T>(a),
                _ => throw new InvalidCastException($"it holds a {v.GetType().Name}, not a {typeof(T).Name}"),
            };
        }
        catch (InvalidCastException e)
        {
            return WrongType<T?>(key, e, null);
        }
    }

    /// <summary>
    /// <paramref name="defaultValue"/> when the key is missing, else the stored value converted to
    /// <typeparamref name="T"/>: numbers, booleans and text convert to each other in the invariant culture
    /// (rounding to the nearest, ties to even), JSON arrays element by element. A value that does not convert
    /// (text that does not parse, a number out of range, another kind) reads as absent: the default, with an
    /// error logged; the next save of the key replaces it.
    /// </summary>
    public static T Load<T>(string key, T defaultValue)
    {
        if (!Instance._data.TryGetValue(key, out object? v)) return defaultValue;
        try { return UserDataJson.Convert<T>(v, key); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return WrongType(key, e, defaultValue);
        }
    }

    /// <summary>Reports a stored value of the wrong type once until the key is saved again; the caller gets <paramref name="absent"/>.</summary>
    private static T WrongType<T>(string key, Exception e, T absent)
    {
        if (Instance._reportedWrongType.TryAdd(key, 0))
            Debug.LogError($"the user data key '{key}' does not hold a {typeof(T).Name.TrimEnd('?')} ({e.Message}); it reads as absent until it is saved again");
        return absent;
    }

    public static long Load(string key, long defaultValue) => Load<long>(key, defaultValue);
    public static byte Load(string key, byte defaultValue) => Load<byte>(key, defaultValue);
    public static short Load(string key, short defaultValue) => Load<short>(key, defaultValue);
    public static double Load(string key, double defaultValue) => Load<double>(key, defaultValue);

    /// <summary>
    /// With <paramref name="tryPlayerPrefsFirst"/>, the first load of the key in this run takes its value
    /// over from the preference store (when the preference store has the key) and saves it here.
    /// </summary>
    public static int Load(string key, int defaultValue, bool tryPlayerPrefsFirst)
        => TakeOver(key, tryPlayerPrefsFirst) ? SaveAndReturn(key, PlayerPrefs.GetInt(key, defaultValue)) : Load(key, defaultValue);

    public static string Load(string key, string defaultValue, bool tryPlayerPrefsFirst)
        => TakeOver(key, tryPlayerPrefsFirst) ? SaveAndReturn(key, PlayerPrefs.GetString(key, defaultValue)) : Load(key, defaultValue);

    public static float Load(string key, float defaultValue, bool tryPlayerPrefsFirst)
        => TakeOver(key, tryPlayerPrefsFirst) ? SaveAndReturn(key, PlayerPrefs.GetFloat(key, defaultValue)) : Load(key, defaultValue);

    private static bool TakeOver(string key, bool tryPlayerPrefsFirst)
    {
        if (!tryPlayerPrefsFirst || !Instance._convertedPlayerPrefKeys.Add(key)) return false;
        // Without the key in the preference store there is nothing to take over: a default must never
        // overwrite what this store already holds.
        return PlayerPrefs.HasKey(key);
    }

    private static T SaveAndReturn<T>(string key, T value)
    {
        Save(key, value);
        return value;
    }

    public static bool HasKey(string key) => Instance._data.ContainsKey(key);

    /// <summary>Appends a callback that runs with the new value whenever the key is saved.</summary>
    public static void AddAlteringCallback(string key, Action<object?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Instance._dataChangeCallbacks.AddOrUpdate(key, _ => [callback], (_, list) => [.. list, callback]);
    }

    /// <summary>Removes the first registration of the callback; nothing when it is not registered.</summary>
    public static void RemoveAlteringCallback(string key, Action<object?> callback)
    {
        ConcurrentDictionary<string, Action<object?>[]> table = Instance._dataChangeCallbacks;
        if (!table.TryGetValue(key, out Action<object?>[]? list)) return;
        int at = Array.IndexOf(list, callback);
        if (at < 0) return;
        table[key] = [.. list[..at], .. list[(at + 1)..]];
    }

    /// <summary>Writes the store now and waits for it (the developer tools, after changing a flag).</summary>
    public static void ForceSyncSaveData() => Instance.ForceSave();

    /// <summary>
    /// Deletes the file and every copy of it, clears the engine's whole preference store and quits. Pending and running writes
    /// are cancelled first and nothing writes the file again in this run, so the deletion sticks.
    /// </summary>
    public static void DeleteUserData()
    {
        UserData d = Instance;
        d._deleted = true;
        d._writerThreads.Cancel();
        // Every copy goes: the file, its temporary file and the unreadable ones moved aside.
        foreach (string copy in AtomicFile.Copies(_dataPath))
        {
            try
            {
                if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
                else File.Delete(copy);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"could not delete the user data {copy}: {e.Message}");
            }
        }
        PlayerPrefs.DeleteAll();
        Application.Quit();
    }

    /// <summary>Waits for background writes (tests and shutdown).</summary>
    internal static void WaitForWrites() => _instance?._writerThreads.Drain();

    internal static string DataPath => _dataPath;

    [StaticReset]
    internal static void Reset()
    {
        // Writers of the previous world never touch a file again.
        _instance?._writerThreads.Cancel();
        _instance = null;
        _dataPath = "";
    }
}
