using System.Text.Json;
using Engine;

namespace com.Movarta.InGameConsole;

/// <summary>
/// The console's settings: three change events the attached console listens to (a change made while it is
/// detached has no effect), and the allow-list of the device gate, read from the text resource
/// "InGameConsole/Config" on every access.
/// </summary>
public static class InGameConsoleConfig
{
    public const string ConfigResourcePath = "InGameConsole/Config";
    public const string Group = "In Game Console";

    public static event Action<IReadOnlySet<LogType>>? LogTypeHandlingIsChanged;
    public static event Action<int>? MaxTrackedLogCountIsChanged;
    public static event Action<bool>? StopAfterAnyExceptionFlagIsChanged;

    /// <summary>Records only the message types whose switch is on.</summary>
    [InGameConsoleBindMethod("Set Tracking Log Types", Group)]
    public static void SetTrackingLogTypes(bool trackError, bool trackAssert, bool trackWarning, bool trackLog, bool trackException = true)
    {
        var set = new HashSet<LogType>();
        if (trackError) set.Add(LogType.Error);
        if (trackAssert) set.Add(LogType.Assert);
        if (trackWarning) set.Add(LogType.Warning);
        if (trackLog) set.Add(LogType.Log);
        if (trackException) set.Add(LogType.Exception);
        LogTypeHandlingIsChanged?.Invoke(set);
    }

    /// <summary>How many records the console keeps (at least 1; the oldest go first).</summary>
    [InGameConsoleBindMethod("Set Buffered Log Count", Group)]
    public static void SetMaxTrackedLogCount(int maxTrackedLogCount) => MaxTrackedLogCountIsChanged?.Invoke(maxTrackedLogCount);

    /// <summary>When on, the first Exception or Assert message is recorded and the console then stops for good.</summary>
    [InGameConsoleBindProperty("Stop Tracking After An Exception", Group)]
    public static bool StopAfterAnyException
    {
        get => InGameConsole.StopAfterAnyException;
        set
        {
            if (value != InGameConsole.StopAfterAnyException) StopAfterAnyExceptionFlagIsChanged?.Invoke(value);
        }
    }

    // ----- the allow-list -----

    /// <summary>
    /// The allow-list as shipped: an empty one when the resource is missing. A resource that is not the expected JSON
    /// (not JSON, not an object, or a "_hashedIDFAs" that is null or not a list of texts) throws <see cref="FormatException"/>.
    /// </summary>
    public static InGameConsoleConfigObject GetFromResources()
    {
        TextAsset? text = Resources.Load<TextAsset>(ConfigResourcePath);
        return text == null ? new InGameConsoleConfigObject() : InGameConsoleConfigObject.Deserialize(text.text);
    }

    public static InGameConsoleConfigObject _configObject => GetFromResources();

    public static List<string> AllowedUsers => GetFromResources()._hashedIDFAs;

    [StaticReset]
    internal static void ResetStatics()
    {
        LogTypeHandlingIsChanged = null;
        MaxTrackedLogCountIsChanged = null;
        StopAfterAnyExceptionFlagIsChanged = null;
    }
}

/// <summary>The allow-list resource: SHA-256 digests (64 lower-case hex digits) of the admitted advertising ids.</summary>
[Serializable]
public sealed class InGameConsoleConfigObject
{
    public const string MemberName = "_hashedIDFAs";

    internal List<string> _hashedIDFAs = new();

    public List<string> AllowedUserAdIds => _hashedIDFAs;

    /// <summary>
    /// Reads the resource's text: members other than "_hashedIDFAs" are ignored, a missing one leaves the list empty.
    /// Anything else than the expected form throws <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static InGameConsoleConfigObject Deserialize(string configAsJson)
    {
        string where = $"the allow-list \"{InGameConsoleConfig.ConfigResourcePath}\"";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(configAsJson ?? ""); }
        catch (JsonException e) { throw new FormatException($"{where} is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} must hold one JSON object, not {root.ValueKind}");
            var result = new InGameConsoleConfigObject();
            if (!root.TryGetProperty(MemberName, out JsonElement list)) return result;
            if (list.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{where} has \"{MemberName}\" = {(list.ValueKind == JsonValueKind.Null ? "null" : list.ValueKind.ToString())}: it must be a list of digests");
            foreach (JsonElement e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) throw new FormatException($"{where} lists a {e.ValueKind} in \"{MemberName}\": every entry must be a digest text");
                result._hashedIDFAs.Add(e.GetString()!);
            }
            return result;
        }
    }
}
