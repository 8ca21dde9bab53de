using System.Text.Json;

namespace com.movarta.sdk.Backends;

/// <summary>What happened to an ad, as the second analytics platform counts it.</summary>
public enum GAAdAction { Undefined = 0, Clicked = 1, Show = 2, FailedShow = 3, RewardReceived = 4, Request = 5, Loaded = 6 }

public enum GAAdType { Undefined = 0, RewardedVideo = 1, Interstitial = 2, Banner = 3 }

/// <summary>Why no ad came.</summary>
public enum GAAdError { Undefined = 0, Unknown = 1, Offline = 2, NoFill = 3 }

/// <summary>The second analytics platform: design events with custom fields, and ad events.</summary>
public interface IGameAnalytics
{
    /// <summary>Starts the platform with the game's key and secret (the secret is never written anywhere).</summary>
    void Initialize(string gameKey, string secretKey);
    void SetEnabledEventSubmission(bool enabled);
    /// <summary>Lets the platform take ad impressions from the mediation SDK by itself.</summary>
    void SubscribeMediationImpressions();
    void NewDesignEvent(string eventId, IReadOnlyDictionary<string, object?> customFields, bool mergeFields);
    void NewAdEvent(GAAdAction action, GAAdType adType, string adSdkName, string adPlacement, GAAdError noAdReason = GAAdError.Undefined);
}

/// <summary>
/// Records as JSON lines in "analytics-gameanalytics.jsonl": {"time", "design", "fields"} and
/// {"time", "ad", "type", "sdk", "placement", "noAdReason"}. Events before <see cref="Initialize"/> or with
/// submission off are dropped, as the platform does.
/// </summary>
public sealed class DesktopGameAnalytics : IGameAnalytics
{
    public const string EventsFileName = "analytics-gameanalytics.jsonl";

    private readonly JsonLinesFile _events;
    private readonly bool _write;
    private bool _initialized;
    private bool _submission = true;

    public DesktopGameAnalytics(string dataDirectory, AnalyticsSettings settings)
    {
        _write = settings.WriteFiles;
        _events = new JsonLinesFile(Path.Combine(dataDirectory, EventsFileName));
    }

    public bool ImpressionsSubscribed { get; private set; }

    public void Initialize(string gameKey, string secretKey)
    {
        _initialized = true;
        if (_write) _events.Append(w => w.WriteString("initialized", Secrets.Mask(gameKey)));
    }

    public void SetEnabledEventSubmission(bool enabled) => _submission = enabled;

    public void SubscribeMediationImpressions() => ImpressionsSubscribed = true;

    public void NewDesignEvent(string eventId, IReadOnlyDictionary<string, object?> customFields, bool mergeFields)
    {
        if (!Live) return;
        _events.Append(w =>
        {
            w.WriteString("design", eventId);
            w.WriteStartObject("fields");
            foreach (KeyValuePair<string, object?> kv in customFields)
            {
                w.WritePropertyName(kv.Key);
                JsonLinesFile.WriteValue(w, kv.Value);
            }
            w.WriteEndObject();
        });
    }

    public void NewAdEvent(GAAdAction action, GAAdType adType, string adSdkName, string adPlacement, GAAdError noAdReason = GAAdError.Undefined)
    {
        if (!Live) return;
        _events.Append(w =>
        {
            w.WriteString("ad", action.ToString());
            w.WriteString("type", adType.ToString());
            w.WriteString("sdk", adSdkName);
            w.WriteString("placement", adPlacement);
            if (noAdReason != GAAdError.Undefined) w.WriteString("noAdReason", noAdReason.ToString());
        });
    }

    private bool Live => _write && _initialized && _submission;
}

/// <summary>Records every call for tests.</summary>
public sealed class FakeGameAnalytics : IGameAnalytics
{
    public string? GameKey { get; private set; }
    public bool Initialized { get; private set; }
    public bool? SubmissionEnabled { get; private set; }
    public bool ImpressionsSubscribed { get; private set; }
    public List<(string EventId, Dictionary<string, object?> Fields, bool Merge)> DesignEvents { get; } = new();
    public List<(GAAdAction Action, GAAdType Type, string Sdk, string Placement, GAAdError NoAdReason)> AdEvents { get; } = new();

    /// <summary>Makes the next design event fail, as a broken platform call would.</summary>
    public Exception? FailNext { get; set; }

    public void Initialize(string gameKey, string secretKey) { GameKey = gameKey; Initialized = true; }
    public void SetEnabledEventSubmission(bool enabled) => SubmissionEnabled = enabled;
    public void SubscribeMediationImpressions() => ImpressionsSubscribed = true;

    public void NewDesignEvent(string eventId, IReadOnlyDictionary<string, object?> customFields, bool mergeFields)
    {
        if (FailNext is { } e)
        {
            FailNext = null;
            throw e;
        }
        DesignEvents.Add((eventId, new Dictionary<string, object?>(customFields), mergeFields));
    }

    public void NewAdEvent(GAAdAction action, GAAdType adType, string adSdkName, string adPlacement, GAAdError noAdReason = GAAdError.Undefined)
        => AdEvents.Add((action, adType, adSdkName, adPlacement, noAdReason));

    public IEnumerable<string> EventIds => DesignEvents.Select(e => e.EventId);
}

/// <summary>How keys and tokens appear in files and logs: never in the clear.</summary>
public static class Secrets
{
    /// <summary>The first four characters and the length ("5e0c... (32 chars)"); empty stays empty.</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return "";
        return secret.Length <= 8 ? $"... ({secret.Length} chars)" : $"{secret[..4]}... ({secret.Length} chars)";
    }
}
