using System.Text.Json;

namespace com.movarta.sdk.Backends;

public enum ParameterKind { Text = 0, Integer = 1, Float = 2 }

/// <summary>One typed event parameter of the analytics platform: text, a 64-bit whole number or a double.</summary>
public readonly record struct AnalyticsParameter(string Name, ParameterKind Kind, string? Text, long Integer, double Float)
{
    public static AnalyticsParameter OfText(string name, string value) => new(name, ParameterKind.Text, value, 0, 0);
    public static AnalyticsParameter OfInteger(string name, long value) => new(name, ParameterKind.Integer, null, value, 0);
    public static AnalyticsParameter OfFloat(string name, double value) => new(name, ParameterKind.Float, null, 0, value);

    /// <summary>The value as an object: a string, a long or a double.</summary>
    public object Value => Kind switch
    {
        ParameterKind.Integer => Integer,
        ParameterKind.Float => Float,
        _ => Text ?? "",
    };
}

/// <summary>Names the analytics platform defines for its standard parameters and user properties.</summary>
public static class FirebaseAnalyticsNames
{
    public const string UserPropertyAllowAdPersonalizationSignals = "allow_personalized_ads";
    public const string ParameterAdPlatform = "ad_platform";
    public const string ParameterAdSource = "ad_source";
    public const string ParameterAdUnitName = "ad_unit_name";
    public const string ParameterAdFormat = "ad_format";
    public const string ParameterValue = "value";
    public const string ParameterCurrency = "currency";
}

/// <summary>The first analytics platform: events with typed parameters, and user properties.</summary>
public interface IFirebaseAnalytics
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
    void SetUserProperty(string name, string? value);
    void SetAnalyticsCollectionEnabled(bool enabled);
}

/// <summary>
/// Events as JSON lines in "analytics-firebase.jsonl" ({"time", "event", "params": [{"name", "int"|"double"|"string"}]}),
/// user properties in "analytics-firebase-user-properties.json" (one object, rewritten whole on each change).
/// </summary>
public sealed class DesktopFirebaseAnalytics : IFirebaseAnalytics
{
    public const string EventsFileName = "analytics-firebase.jsonl";
    public const string UserPropertiesFileName = "analytics-firebase-user-properties.json";

    private readonly JsonLinesFile _events;
    private readonly UserPropertyFile _properties;
    private readonly bool _write;

    public DesktopFirebaseAnalytics(string dataDirectory, AnalyticsSettings settings)
    {
        _write = settings.WriteFiles;
        _events = new JsonLinesFile(Path.Combine(dataDirectory, EventsFileName));
        _properties = new UserPropertyFile(Path.Combine(dataDirectory, UserPropertiesFileName));
    }

    public bool CollectionEnabled { get; private set; } = true;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!CollectionEnabled) return;
        if (BackendRegistry.FirebaseApp.LogLevel <= LogLevel.Debug) Engine.Debug.Log(LogLine(name, parameters));
        if (!_write) return;
        _events.Append(w =>
        {
            w.WriteString("event", name);
            w.WriteStartArray("params");
            foreach (AnalyticsParameter p in parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case ParameterKind.Integer: w.WriteNumber("int", p.Integer); break;
                    case ParameterKind.Float:
                        if (double.IsFinite(p.Float)) w.WriteNumber("double", p.Float);
                        else w.WriteString("double", p.Float.ToString(System.Globalization.CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", p.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    public void SetUserProperty(string name, string? value)
    {
        if (_write) _properties.Set(name, value);
    }

    /// <summary>"[Firebase] logged event NAME with N parameters"; at Verbose the parameters follow, one "name = value" each.</summary>
    private static string LogLine(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var line = new System.Text.StringBuilder("[Firebase] logged event ").Append(name).Append(" with ").Append(parameters.Count).Append(" parameters");
        if (BackendRegistry.FirebaseApp.LogLevel == LogLevel.Verbose)
            foreach (AnalyticsParameter p in parameters)
                line.Append("\n  ").Append(p.Name).Append(" = ").Append(System.Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture));
        return line.ToString();
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        CollectionEnabled = enabled;
        if (_write) _events.Append(w => w.WriteBoolean("collectionEnabled", enabled));
    }
}

/// <summary>Records every call for tests.</summary>
public sealed class FakeFirebaseAnalytics : IFirebaseAnalytics
{
    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();
    public List<(string Name, string? Value)> UserProperties { get; } = new();
    public bool? CollectionEnabled { get; private set; }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));
    public void SetUserProperty(string name, string? value) => UserProperties.Add((name, value));
    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public IEnumerable<string> EventNames => Events.Select(e => e.Name);
}

/// <summary>A JSON object of user properties kept in memory and written whole (atomically, off the main thread) on each change, and waited for at quit.</summary>
internal sealed class UserPropertyFile
{
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);
    private readonly Engine.SnapshotWriter _writer;

    public UserPropertyFile(string path)
    {
        _writer = new Engine.SnapshotWriter(path);
        // The last change is on disk before the program ends.
        Engine.Application.quitting += _writer.Drain;
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                _values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // Treated as missing: the platform starts with no user properties and writes a new file.
            _values.Clear();
            string? aside = Engine.AtomicFile.TryMoveAside(path, "corrupt", out string? moveFailure);
            Engine.Debug.LogError($"{path} cannot be read ({e.Message}); user properties start empty"
                + (aside != null ? $", the old file is kept as {aside}" : $", and it cannot be moved aside ({moveFailure})"));
        }
    }

    public void Set(string name, string? value)
    {
        _values[name] = value;
        _writer.Submit(JsonSerializer.SerializeToUtf8Bytes(_values));
    }
}
