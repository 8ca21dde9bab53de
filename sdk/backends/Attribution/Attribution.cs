/*
 * Carries install attribution, events and ad revenue from the SDK's modules to a service behind
 * one interface, with a desktop implementation that records to a file and a fake that records in
 * memory. BackendRegistry makes the desktop one on first use unless another was set. A caller
 * builds a config, passes it to Start, then asks GetAttribution repeatedly until it stops
 * answering null; on the desktop that answer depends on the start time taken in Start. Events and
 * revenue reports don't wait for the attribution: each call appends its own JSON line. Answers to
 * the tracking question and the advertising id go through MainThread.Post instead of being
 * returned.
 */
using Engine;

namespace com.movarta.sdk.Backends;

/// <summary>Where the attribution service says this install came from.</summary>
public sealed record AttributionInfo(string? TrackerToken, string? TrackerName, string? Network, string? Campaign, string? Adid);

/// <summary>An event the service could not deliver.</summary>
public sealed record AttributionEventFailure(string? Adid, string? Timestamp, string? Message, string? CallbackId, string? EventToken);

/// <summary>How the attribution service is started.</summary>
public sealed class AttributionConfig
{
    public const string EnvironmentProduction = "production";
    public const string EnvironmentSandbox = "sandbox";

    /// <summary>
    /// Neither value is null afterwards: a missing token becomes empty text and a missing
    /// environment becomes production, not sandbox, so a test setup has to name the sandbox itself.
    /// </summary>
    public AttributionConfig(string appToken, string environment)
    {
        AppToken = appToken ?? "";
        Environment = environment ?? EnvironmentProduction;
    }

    public string AppToken { get; }
    public string Environment { get; }
    public bool ErrorsOnlyLogging { get; set; }
    public string SceneName { get; set; } = "";
    public Action<AttributionInfo>? AttributionChanged { get; set; }
    public Action<AttributionEventFailure>? EventFailed { get; set; }
}

/// <summary>One event as handed to the service.</summary>
public sealed class AttributionEvent
{
    public AttributionEvent(string token) => Token = token ?? "";

    public string Token { get; }
    public double? Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? TransactionId { get; set; }
    public string? CallbackId { get; set; }
    /// <summary>
    /// A list of pairs and not a dictionary, so a key added twice stays twice and the order of
    /// adding is kept through to the written line.
    /// </summary>
    public List<KeyValuePair<string, string>> CallbackParameters { get; } = new();
    public List<KeyValuePair<string, string>> PartnerParameters { get; } = new();

    /// <summary>
    /// The one way to set either value, which keeps amount and currency together; a second call
    /// replaces both.
    /// </summary>
    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => CallbackParameters.Add(new(key, value));
    public void AddPartnerParameter(string key, string value) => PartnerParameters.Add(new(key, value));
}

/// <summary>An ad-revenue report.</summary>
public sealed record AdRevenueReport(string Source, double? Revenue, string? Currency, string? AdNetwork, string? AdUnit, string? Placement);

/// <summary>The attribution service: start, the attribution once known, events, ad revenue, the advertising id.</summary>
public interface IAttributionBackend
{
    /// <summary>Asks the player whether the app may track (answered on the main thread).</summary>
    void RequestTrackingAuthorization(Action<int> onAnswer);
    void Start(AttributionConfig config);
    /// <summary>The attribution, or null while the service does not know it yet.</summary>
    AttributionInfo? GetAttribution();
    void TrackEvent(AttributionEvent e);
    void TrackAdRevenue(AdRevenueReport report);
    /// <summary>The device's advertising id (answered on the main thread).</summary>
    void GetGoogleAdId(Action<string> onAnswer);
}

/// <summary>
/// Events and ad-revenue reports as JSON lines in "attribution.jsonl". The attribution is the organic
/// one of the settings and becomes known the configured seconds of real time after the start.
/// </summary>
public sealed class DesktopAttribution : IAttributionBackend
{
    public const string FileName = "attribution.jsonl";
    /// <summary>The status the tracking question answers: authorised.</summary>
    public const int Authorized = 3;

    private readonly AttributionSettings _settings;
    private readonly string _dataDirectory;
    private readonly DeviceSettings _device;
    private readonly JsonLinesFile _file;
    /// <summary>
    /// Null until the first Start; it serves both as the "already started" mark and as the zero
    /// point of the attribution delay.
    /// </summary>
    private double? _startedAt;
    /// <summary>
    /// Filled once by GetAttribution and then returned as the same object, so later changes to the
    /// settings no longer show in it.
    /// </summary>
    private AttributionInfo? _known;

    public DesktopAttribution(string dataDirectory, AttributionSettings settings, DeviceSettings device)
    {
        _dataDirectory = dataDirectory;
        _settings = settings;
        _device = device;
        _file = new JsonLinesFile(System.IO.Path.Combine(dataDirectory, FileName));
    }

    public string FilePath => _file.Path;

    public void RequestTrackingAuthorization(Action<int> onAnswer) => MainThread.Post(() => onAnswer(Authorized));

    /// <summary>
    /// A repeated start returns before anything changes: the delay keeps counting from the first
    /// one and no second "started" line is written. The token goes through Secrets.Mask, so a
    /// 12-character token leaves its first four characters and its length in the file.
    /// </summary>
    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_startedAt != null) return;
        _startedAt = Time.realtimeSinceStartupAsDouble;
        _file.Append(w =>
        {
            w.WriteString("started", config.Environment);
            w.WriteString("appToken", Secrets.Mask(config.AppToken));
        });
    }

    /// <summary>
    /// Nothing runs in the background; the elapsed time is compared at each call. With a start at
    /// 10.0 s and a delay of 2, a call at 11.5 answers null and one at 12.0 builds the attribution.
    /// </summary>
    public AttributionInfo? GetAttribution()
    {
        if (_known != null) return _known;
        if (_startedAt is not double t0) return null;
        // BackendSettings.Load clamps this setting, but settings built in code skip that. A
        // negative or non-finite delay counts as 0 here; an infinite one would otherwise keep the
        // answer null for good.
        double delay = double.IsFinite(_settings.AttributionDelaySeconds) ? Math.Max(0, _settings.AttributionDelaySeconds) : 0;
        if (Time.realtimeSinceStartupAsDouble - t0 < delay) return null;
        _known = new AttributionInfo(Blank(_settings.TrackerToken), Blank(_settings.TrackerName), Blank(_settings.Network), Blank(_settings.Campaign),
            InstallIds.GetOrCreate(System.IO.Path.Combine(_dataDirectory, InstallIds.AttributionIdFileName)));
        return _known;
    }

    /// <summary>
    /// Turns a setting left empty into "no value": the default Campaign of "" reaches callers as
    /// null.
    /// </summary>
    private static string? Blank(string s) => string.IsNullOrEmpty(s) ? null : s;

    public void TrackEvent(AttributionEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _file.Append(w =>
        {
            w.WriteString("event", e.Token);
            // Revenue is written with its currency or not at all, since an amount without a
            // currency can't be read back.
            if (e.Revenue is double r && e.Currency != null)
            {
                w.WriteNumber("revenue", r);
                w.WriteString("currency", e.Currency);
            }
            if (e.TransactionId != null) w.WriteString("transactionId", e.TransactionId);
            if (e.CallbackId != null) w.WriteString("callbackId", e.CallbackId);
            WritePairs(w, "callback", e.CallbackParameters);
            WritePairs(w, "partner", e.PartnerParameters);
        });
    }

    /// <summary>
    /// Writes each pair as a two-element array, for example [["a","1"],["a","2"]], because an
    /// object would end up with repeated names. An empty list still gives [], so both properties
    /// are present on every event line.
    /// </summary>
    private static void WritePairs(System.Text.Json.Utf8JsonWriter w, string name, List<KeyValuePair<string, string>> pairs)
    {
        w.WriteStartArray(name);
        foreach (KeyValuePair<string, string> kv in pairs)
        {
            w.WriteStartArray();
            w.WriteStringValue(kv.Key);
            w.WriteStringValue(kv.Value);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    public void TrackAdRevenue(AdRevenueReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        _file.Append(w =>
        {
            w.WriteString("adRevenue", report.Source);
            // Utf8JsonWriter throws on NaN and infinity, so such an amount is left out and the
            // rest of the report is still recorded. Unlike in TrackEvent, the currency is written
            // even when the amount is missing.
            if (report.Revenue is double r && double.IsFinite(r)) w.WriteNumber("revenue", r);
            if (report.Currency != null) w.WriteString("currency", report.Currency);
            // These three are written without a check: a null becomes a JSON null, so the
            // properties are present on every revenue line.
            w.WriteString("network", report.AdNetwork);
            w.WriteString("unit", report.AdUnit);
            w.WriteString("placement", report.Placement);
        });
    }

    public void GetGoogleAdId(Action<string> onAnswer)
    {
        // Looked up during the call, on the caller's thread; the posted callback just delivers the
        // result.
        string id = InstallIds.AdvertisingId(_dataDirectory, _device);
        MainThread.Post(() => onAnswer(id));
    }
}

/// <summary>An attribution service a test drives: it sets the attribution and raises failures; every call is recorded.</summary>
public sealed class FakeAttribution : IAttributionBackend
{
    public AttributionConfig? Config { get; private set; }
    public int Starts { get; private set; }
    public int AuthorizationRequests { get; private set; }
    public List<AttributionEvent> Events { get; } = new();
    public List<AdRevenueReport> AdRevenue { get; } = new();

    /// <summary>What <see cref="GetAttribution"/> answers (null: not known yet).</summary>
    public AttributionInfo? Attribution { get; set; }
    public string GoogleAdId { get; set; } = "38400000-8cf0-11bd-b23e-10b96e40000d";

    public void RequestTrackingAuthorization(Action<int> onAnswer)
    {
        AuthorizationRequests++;
        MainThread.Post(() => onAnswer(DesktopAttribution.Authorized));
    }

    /// <summary>
    /// Counts every call and keeps the latest config, where the desktop service ignores repeats, so
    /// a test can detect a double start. The Raise methods reach their callbacks through this
    /// config and do nothing before the first start.
    /// </summary>
    public void Start(AttributionConfig config)
    {
        Config = config;
        Starts++;
    }

    public AttributionInfo? GetAttribution() => Attribution;
    public void TrackEvent(AttributionEvent e) => Events.Add(e);
    public void TrackAdRevenue(AdRevenueReport report) => AdRevenue.Add(report);
    /// <summary>
    /// The id is copied before posting, so changing GoogleAdId afterwards doesn't alter an answer
    /// already under way.
    /// </summary>
    public void GetGoogleAdId(Action<string> onAnswer) { string id = GoogleAdId; MainThread.Post(() => onAnswer(id)); }

    /// <summary>Raises the service's event-failure callback.</summary>
    public void RaiseEventFailure(AttributionEventFailure failure) => Config?.EventFailed?.Invoke(failure);

    /// <summary>Raises the service's attribution-changed callback.</summary>
    public void RaiseAttributionChanged(AttributionInfo info) => Config?.AttributionChanged?.Invoke(info);
}
