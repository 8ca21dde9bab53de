using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>Ids made once per install and kept in their own small files in the data directory.</summary>
public static class InstallIds
{
    public const string AdvertisingIdFileName = "advertising-id";
    public const string AttributionIdFileName = "attribution-id";

    /// <summary>The device's advertising id: the setting when given, else the per-install one.</summary>
    public static string AdvertisingId(string dataDirectory, DeviceSettings settings)
        => !string.IsNullOrWhiteSpace(settings.AdvertisingId) ? settings.AdvertisingId.Trim() : GetOrCreate(Path.Combine(dataDirectory, AdvertisingIdFileName));

    /// <summary>
    /// The id kept in <paramref name="path"/>, made (a new GUID) and written atomically when the file is
    /// missing or does not hold one. When it cannot be written the id still serves this launch.
    /// </summary>
    public static string GetOrCreate(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                string kept = File.ReadAllText(path).Trim();
                if (Guid.TryParse(kept, out _)) return kept;
                Debug.LogWarning($"{path} does not hold an id; making a new one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"could not read {path}: {e.Message}; making a new id");
        }
        string id = Guid.NewGuid().ToString("D");
        try { AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(id)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"could not keep the id in {path}: {e.Message}");
        }
        return id;
    }
}
