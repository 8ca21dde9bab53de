using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>
/// Settings of the desktop stand-ins for the outside services, one section per service. They come from the
/// optional file "backend-settings.json" in the data directory; whatever it leaves out keeps the compiled
/// default. An environment variable MOVARTA_BACKEND_&lt;SECTION&gt;_&lt;SETTING&gt; (upper case, e.g.
/// MOVARTA_BACKEND_REMOTECONFIG_URL) overrides one setting, for tests and quick trials.
/// <para>
/// To add a service: add a section class with public settable properties of simple types (text, bool,
/// whole or floating numbers) and defaults, and one property of that class here. The file and the
/// environment pick it up without further code.
/// </para>
/// </summary>
public sealed class BackendSettings
{
    public const string FileName = "backend-settings.json";
    public const string EnvironmentPrefix = "MOVARTA_BACKEND_";

    public AnalyticsSettings Analytics { get; set; } = new();
    public FirebaseAppSettings FirebaseApp { get; set; } = new();
    public RemoteConfigSettings RemoteConfig { get; set; } = new();
    public AttributionSettings Attribution { get; set; } = new();
    public DeviceSettings Device { get; set; } = new();
    public AdNetworkSettings AdNetwork { get; set; } = new();
    public ConsentSettings Consent { get; set; } = new();
    public CountrySettings Country { get; set; } = new();

    [NoStaticReset("serializer settings, fixed once used")]
    private static readonly JsonSerializerOptions SectionOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static PropertyInfo[] Sections => typeof(BackendSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// The settings of the data directory: compiled defaults, then the file, then the environment. A file
    /// that does not parse, or a section that does not fit, is reported as an error and that part keeps its
    /// defaults; nothing here throws.
    /// </summary>
    public static BackendSettings Load(string dataDirectory, IDictionary? environment = null)
    {
        var s = new BackendSettings();
        string path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path)) s.ReadFile(path);
        s.ApplyEnvironment(environment ?? Environment.GetEnvironmentVariables());
        s.ClampToRanges();
        return s;
    }

    /// <summary>A number outside its setting's range (a timeout of 1e300 s overflows every clock) is clamped, with a warning.</summary>
    private void ClampToRanges()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        foreach (PropertyInfo section in Sections)
        {
            object target = section.GetValue(this)!;
            foreach (PropertyInfo setting in section.PropertyType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!setting.CanWrite || setting.GetCustomAttribute<SettingRangeAttribute>() is not { } range) continue;
                double value = Convert.ToDouble(setting.GetValue(target), c);
                double clamped = double.IsNaN(value) ? range.Min : Math.Clamp(value, range.Min, range.Max);
                if (clamped == value) continue;
                setting.SetValue(target, Convert.ChangeType(clamped, setting.PropertyType, c));
                Debug.LogWarning(string.Format(c, "backend settings: {0}.{1} = {2} is outside {3} to {4}; {5} is used",
                    section.Name, setting.Name, value, range.Min, range.Max, clamped));
            }
        }
    }

    private void ReadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"backend settings: could not read {path}: {e.Message}; using the defaults");
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Debug.LogError($"backend settings: {path} is not valid JSON ({e.Message}); using the defaults");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError($"backend settings: {path} must hold one JSON object; using the defaults");
                return;
            }
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                PropertyInfo? section = Array.Find(Sections, x => string.Equals(x.Name, p.Name, StringComparison.OrdinalIgnoreCase));
                if (section == null)
                {
                    Debug.LogWarning($"backend settings: unknown section \"{p.Name}\" in {path} is ignored");
                    continue;
                }
                try
                {
                    object? value = p.Value.Deserialize(section.PropertyType, SectionOptions);
                    if (value != null) section.SetValue(this, value);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    Debug.LogError($"backend settings: section \"{p.Name}\" in {path} does not fit ({e.Message}); it keeps its defaults");
                }
            }
        }
    }

    private void ApplyEnvironment(IDictionary environment)
    {
        foreach (PropertyInfo section in Sections)
        {
            object target = section.GetValue(this)!;
            foreach (PropertyInfo setting in section.PropertyType.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!setting.CanWrite) continue;
                string name = EnvironmentPrefix + section.Name.ToUpperInvariant() + "_" + setting.Name.ToUpperInvariant();
                if (environment[name] is not string raw) continue;
                if (TryParse(raw, setting.PropertyType, out object? v)) setting.SetValue(target, v);
                else Debug.LogError($"backend settings: {name}=\"{raw}\" is not a {setting.PropertyType.Name}; ignored");
            }
        }
    }

    private static bool TryParse(string raw, Type type, out object? value)
    {
        value = null;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = raw; return true; }
        if (type == typeof(bool) && bool.TryParse(raw, out bool b)) { value = b; return true; }
        if (type == typeof(int) && int.TryParse(raw, NumberStyles.Integer, c, out int i)) { value = i; return true; }
        if (type == typeof(long) && long.TryParse(raw, NumberStyles.Integer, c, out long l)) { value = l; return true; }
        if (type == typeof(double) && double.TryParse(raw, NumberStyles.Float, c, out double d) && double.IsFinite(d)) { value = d; return true; }
        if (type == typeof(float) && float.TryParse(raw, NumberStyles.Float, c, out float f) && float.IsFinite(f)) { value = f; return true; }
        return false;
    }
}

/// <summary>The values a numeric setting may take; one outside them is clamped when the settings are read.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>The two analytics platforms: JSON lines files in the data directory.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>Off: events are accepted and dropped (nothing is written).</summary>
    public bool WriteFiles { get; set; } = true;
}

/// <summary>The app-start dependency check of the analytics and remote-configuration platform.</summary>
public sealed class FirebaseAppSettings
{
    /// <summary>The answer: "Available" or one of the failure names of <see cref="DependencyStatus"/>.</summary>
    public string DependencyStatus { get; set; } = nameof(Backends.DependencyStatus.Available);
}

/// <summary>Where the remote configuration comes from; with neither set the fetch answers at once with no values.</summary>
public sealed class RemoteConfigSettings
{
    /// <summary>A JSON file of key/value pairs; a relative path is taken from the data directory.</summary>
    public string File { get; set; } = "";

    /// <summary>An http or https address answering with the same JSON; used instead of <see cref="File"/> when set.</summary>
    public string Url { get; set; } = "";

    /// <summary>How long a fetch may take before it fails (seconds).</summary>
    [SettingRange(0.1, 3600)]
    public double TimeoutSeconds { get; set; } = 20;
}

/// <summary>The attribution service: what it answers and how late.</summary>
public sealed class AttributionSettings
{
    /// <summary>Seconds of real time after the start until the attribution is known.</summary>
    [SettingRange(0, 3600)]
    public double AttributionDelaySeconds { get; set; } = 2;

    public string TrackerToken { get; set; } = "organic";
    public string TrackerName { get; set; } = "Organic";
    public string Network { get; set; } = "Organic";
    /// <summary>Empty: the attribution has no campaign.</summary>
    public string Campaign { get; set; } = "";
}

/// <summary>Facts of this device.</summary>
public sealed class DeviceSettings
{
    /// <summary>Empty: a per-install id is made once and kept in the file "advertising-id" of the data directory.</summary>
    public string AdvertisingId { get; set; } = "";

    /// <summary>
    /// Empty: the internet is reachable while the name <see cref="ReachabilityHost"/> resolves.
    /// "NotReachable", "ReachableViaCarrierDataNetwork" or "ReachableViaLocalAreaNetwork" answer that instead
    /// (a desktop without a network can still be played while the game waits for a connection at each level).
    /// </summary>
    public string Reachability { get; set; } = "";

    /// <summary>The name whose look-up tells whether the internet is reachable.</summary>
    public string ReachabilityHost { get; set; } = SystemReachability.DefaultHost;

    /// <summary>The <see cref="Reachability"/> setting as an answer, none for the system's; a value that is none of them is reported and ignored.</summary>
    public NetworkReachability? ReachabilityOverride()
    {
        if (string.IsNullOrWhiteSpace(Reachability)) return null;
        if (Enum.TryParse(Reachability.Trim(), ignoreCase: true, out NetworkReachability r) && Enum.IsDefined(r) && !int.TryParse(Reachability, out _)) return r;
        Debug.LogError($"backend settings: Device.Reachability '{Reachability}' is none of {string.Join(", ", Enum.GetNames<NetworkReachability>())}; the system's answer is used");
        return null;
    }
}
