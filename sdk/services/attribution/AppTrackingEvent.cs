/*
 * Gathers the data of one attribution event in memory; MovartaAdjust.TrackEvent later reads it
 * back and copies it into the service's own event.
 */
namespace com.movarta.sdk;

/// <summary>One attribution event before it is handed to the attribution service.</summary>
public sealed class AppTrackingEvent
{
    private string? currency;
    private readonly string eventToken;
    private string? callbackId;
    private string? transactionId;
    private double? revenue;
    /// <summary>
    /// Both lists stay null until a first parameter is added, so readers must accept null.
    /// </summary>
    private List<string>? partnerList;
    private List<string>? callbackList;

    public AppTrackingEvent(string eventToken) => this.eventToken = eventToken;

    public string EventToken => eventToken;
    public string? Currency => currency;
    public string? TransactionId => transactionId;
    public double? Revenue => revenue;
    /// <summary>Partner parameters as key, value, key, value, ...</summary>
    public List<string>? PartnerList => partnerList;
    /// <summary>Callback parameters as key, value, key, value, ...</summary>
    public List<string>? CallbackList => callbackList;
    public string? CallbackId => callbackId;

    /// <summary>
    /// Sets both together because TrackEvent forwards revenue only with a non-empty currency; a
    /// second call replaces both.
    /// </summary>
    public void setRevenue(double amount, string currency)
    {
        revenue = amount;
        this.currency = currency;
    }

    /// <summary>
    /// Adding key and value together keeps the count even, as AddPairs reads by twos. A repeated
    /// key is appended, not replaced: a=1 then a=2 gives a, 1, a, 2.
    /// </summary>
    public void addCallbackParameter(string key, string value) => (callbackList ??= new List<string>()).AddRange([key, value]);
    public void addPartnerParameter(string key, string value) => (partnerList ??= new List<string>()).AddRange([key, value]);

    /// <summary>
    /// An empty dictionary leaves the list as it was, possibly null; a null one throws.
    /// </summary>
    public void addCallbackParameters(Dictionary<string, string> parameters)
    {
        foreach (KeyValuePair<string, string> kv in parameters) addCallbackParameter(kv.Key, kv.Value);
    }

    public void setTransactionId(string transactionId) => this.transactionId = transactionId;
    public void setCallbackId(string callbackId) => this.callbackId = callbackId;
}
