/*
 * Takes a rewarded ad from request to answer, loads the next one, and keeps the last loaded ad's
 * details across runs. ShowRewarded evaluates a pipeline that either starts the ad through
 * ShowRewardedStep or refuses it; the network's callbacks then report the reward, the close or a
 * display failure. _rewardedResult and _rewardedUnanswered carry the state between those
 * callbacks, and a coroutine bridges the time when the close comes before the reward. Failed loads
 * go through ScheduleRetry, whose timer calls LoadRewarded again. The anti-spam timer and
 * BuildRewardedPipeline must be in place before the first request.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using com.movarta.sdk.Backends;
using Engine;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

public sealed partial class MovartaIronSource
{
    /// <summary>Seconds that must pass between the starts of two rewarded ads.</summary>
    public const float RewardedSpamInterval = 1f;

    /// <summary>Seconds of real time a rewarded ad closed without its reward waits for the network to report it late.</summary>
    public const float LateRewardWait = 1f;

    /// <summary>
    /// The placement of the newest request, even one refused while another ad is on screen. The ad
    /// being shown keeps its own copy in _rewardedImpressionSource: with "shop" on screen, a
    /// request for "bonus" is refused as ("bonus", false) and the later answer still names "shop".
    /// </summary>
    [NonSerialized] private string? _requestedRewardedPlacement;
    /// <summary>A rewarded ad was started and its request has not been answered yet (on screen, or closed and
    /// waiting for a late reward).</summary>
    [NonSerialized] private bool _rewardedUnanswered;
    /// <summary>
    /// Set at the close and held until the answer, because the close already clears
    /// _rewardedImpressionSource.
    /// </summary>
    [NonSerialized] private string? _unansweredPlacement;
    /// <summary>
    /// Not null only between a close without reward and its answer; the reward callback uses this
    /// to tell a late reward from one that comes while the ad is still open.
    /// </summary>
    [NonSerialized] private Coroutine? _lateRewardWait;

    private void BuildRewardedPipeline()
    {
        // The conditions are lambdas over fields, so they see the values at each request, not
        // those at build time.
        _rewardedPipeline
            .AddSuccessCondition(() => _rewardedSpamPreventTimer!.IsDone)
            .AddSuccessCondition(IsRewardedReady)
            .AddSuccessCondition(() => !_rewardedUnanswered)
            .AddSuccessCallback(ShowRewardedStep)
            .AddFailCallback(RefuseRewardedRequest)
            .SetRunRepeatedly();
    }

    /// <summary>
    /// A rewarded request: shown when the anti-spam interval has passed, an ad is available and no other
    /// rewarded request is still unanswered; answered later by the ad's close (at once when the reward came
    /// first, else when it comes within <see cref="LateRewardWait"/> or that wait ends) or its display
    /// failure. A request that cannot be shown is answered at once with rewarded false, so every request
    /// gets exactly one answer.
    /// </summary>
    public void ShowRewarded(string? placement)
    {
        _requestedRewardedPlacement = placement;
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdRewOPP);
        _rewardedPipeline.Evaluate();
    }

    private void RefuseRewardedRequest() => SendRewardedResult(_requestedRewardedPlacement, false);

    /// <summary>
    /// The event's data is a (placement, rewarded) tuple, and a null placement is passed on as null
    /// despite the "!".
    /// </summary>
    private static void SendRewardedResult(string? placement, bool rewarded)
        => MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (placement!, rewarded));

    private void ShowRewardedStep()
    {
        // Cleared before each show, so a reward earned by the previous ad cannot count for this
        // one.
        _rewardedResult = false;
        _rewardedUnanswered = true;
        string? placement = _rewardedImpressionSource = _requestedRewardedPlacement;
        MovartaAdInfo record = StartRecord(MovartaAdType.REWARDED, _lastLoadedRewAdInfo, placement);
        MovartaSDK.SendSDKEvent(MovartaEvent.InternalAnalytics.OnAdRewStart, data: record);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnJustBeforeAdStartEvent);
        _fullScreenAdOnScreen = true;
        _network.ShowRewardedVideo(placement);
        // The interval counts from the start of the ad: a second request 0.4 seconds after this
        // one is refused, whatever became of the first ad.
        _rewardedSpamPreventTimer!.Restart();
    }

    public bool IsRewardedReady() => _network.IsRewardedVideoAvailable();

    /// <summary>Rewarded videos load only when asked (after start-up, every close and display failure, and on retries).</summary>
    public void LoadRewarded()
    {
        // Announces the load before asking the network for it, so listeners hear of the request
        // ahead of its result. The retry timer also ends here, through its completion callback.
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnAdLoadRequested, data: MovartaAdInfo.New(MovartaAdType.REWARDED));
        _network.LoadRewardedVideo();
        MovartaSDK.SendAnalyticEvent("AD_REW_LOAD_REQUESTED");
    }

    // ----- rewarded callbacks -----

    private void OnRewardedAdDisplayedEvent(MediationAdInfo info)
    {
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnAdDisplayedEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.REWARDED, info));
        MovartaSDK.SendAnalyticEvent("AD_REW_DISPLAYED");
    }

    private void OnRewardedAdClickedEvent(MediationPlacement placement, MediationAdInfo info)
    {
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnAdClickedEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.REWARDED, placement, info));
        MovartaSDK.SendAnalyticEvent("AD_REW_CLICKED");
    }

    private void OnRewardedAdHiddenEvent(MediationAdInfo info)
    {
        // The next ad is requested first, so loading does not wait for the late-reward wait below.
        LoadRewarded();
        (string? placement, bool rewarded) = (_rewardedImpressionSource, _rewardedResult);
        MovartaAdInfo record = MovartaIronSourceAdapter.Record(MovartaAdType.REWARDED, info);
        // Replaces whatever placement the adapter filled in with the one given to ShowRewarded.
        record.ImpressionSource = placement ?? MovartaAdInfo.UNDEFINED_VALUE;
        _rewardedImpressionSource = null;
        _unansweredPlacement = placement;
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnAdHiddenEvent, data: record);
        // A network may report the reward just after the close: the answer waits a moment for it.
        if (rewarded) AnswerRewardedRequest(true);
        else _lateRewardWait = StartCoroutine(AnswerAfterLateRewardWait());
        MovartaSDK.SendAnalyticEvent("AD_REW_HIDDEN");
        // From here on the interstitial countdown is taken to be the after-rewarded one, which
        // decides which gap setter may alter it.
        _isLastAdRewarded = true;
    }

    private IEnumerator AnswerAfterLateRewardWait()
    {
        // Real time, so a game that holds its time scale at zero still gets the answer.
        yield return new WaitForSecondsRealtime(LateRewardWait);
        // Cleared before answering, so a reward reported after the wait has ended finds nothing to
        // stop and sends no second answer.
        _lateRewardWait = null;
        AnswerRewardedRequest(false);
    }

    private void AnswerRewardedRequest(bool rewarded)
    {
        // The guard that keeps the answer single: whichever of close, late reward or end of wait
        // comes first clears the flag, and a later call returns here.
        if (!_rewardedUnanswered) return;
        _rewardedUnanswered = false;
        // Flag and placement are both cleared before sending, so a listener that requests a new ad
        // while handling the answer meets no leftover state of the old one.
        string? placement = _unansweredPlacement;
        _unansweredPlacement = null;
        SendRewardedResult(placement, rewarded);
    }

    private void OnRewardedAdRevenuePaidEvent(MediationPlacement placement, MediationAdInfo info)
    {
        // An impression without a known revenue is not reported at all; a revenue of 0 still is.
        if (info.Revenue == null) return;
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnAdRevenuePaidEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.REWARDED, placement, info));
        MovartaSDK.SendAnalyticEvent("AD_REW_REVENUE_PAID");
    }

    private void OnRewardedAdReceivedRewardEvent(MediationPlacement placement, MediationAdInfo info)
    {
        // For a reward before the close this is the whole effect on the answer:
        // OnRewardedAdHiddenEvent reads it. For one during the wait, say 0.3 seconds after the
        // close, the block below stops the coroutine and answers true at once.
        _rewardedResult = true;
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnAdReceivedRewardEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.REWARDED, placement, info));
        if (_lateRewardWait != null)
        {
            StopCoroutine(_lateRewardWait);
            _lateRewardWait = null;
            AnswerRewardedRequest(true);
        }
    }

    private void OnRewardedAdLoadFailedEvent(MediationError error)
    {
        ScheduleRetry(_rewardedRetryRequestTimer!, ref _rewRequestRetryIndex);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnAdLoadFailedEvent, data: Error(MovartaAdType.REWARDED, error, null));
        SendErrorEvent("AD_REW_REQ_ERROR", error);
        CheckForNoFillError(error, "AD_REW_NO_FILL");
    }

    private void OnRewardedAdLoadedEvent(MediationAdInfo info)
    {
        // Also saved to the user data, so a start record in a later run can be filled before that
        // run has loaded an ad.
        _lastLoadedRewAdInfo = info;
        _rewRequestRetryIndex = 0;
        UserData.Save(UserDataKeys.IronSrcWorkAround_LastLoadedAdInfo, ToJson(info));
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnAdLoadedEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.REWARDED, info));
        MovartaSDK.SendAnalyticEvent("AD_REW_LOADED");
    }

    private void OnRewardedAdFailedToDisplayEvent(MediationError error, MediationAdInfo info)
    {
        LoadRewarded();
        _rewardedUnanswered = false;
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Rewarded.OnAdDisplayFailedEvent, data: Error(MovartaAdType.REWARDED, error, info));
        // Answers directly rather than through AnswerRewardedRequest, because _unansweredPlacement
        // is filled only at a close and there was none.
        SendRewardedResult(_rewardedImpressionSource, _rewardedResult);
        SendErrorEvent("AD_REW_SHOW_ERROR", error, NetworkOf(info));
    }

    /// <summary>
    /// Shares timer and index with the load failures, so both kinds of setback lengthen the same
    /// back-off.
    /// </summary>
    private void OnRewardedVideoAdUnavailable() => ScheduleRetry(_rewardedRetryRequestTimer!, ref _rewRequestRetryIndex);

    // ----- shared by the formats -----

    /// <summary>The next load after a failure waits the gap at the retry index; the index moves on, capped at the last gap.</summary>
    private void ScheduleRetry(Timer retryTimer, ref int retryIndex)
    {
        // With gaps of 5, 10 and 30 the waits are 5, 10, 30, 30 and so on: at index 2 the next
        // index is min(3, 2) = 2. A successful rewarded load puts its index back to 0.
        retryTimer.SetDuration(_requestGaps[retryIndex]).Restart();
        retryIndex = Math.Min(retryIndex + 1, _requestGaps.Length - 1);
    }

    /// <summary>
    /// Load failures pass no ad, so their error carries only the type and the error's own details.
    /// </summary>
    private static MovartaAdError Error(MovartaAdType type, MediationError error, MediationAdInfo? failedAd)
    {
        var e = new MovartaAdError(type, GetMovartaAdErrorType(error));
        MovartaIronSourceAdapter.Set(e, error);
        if (failedAd != null) MovartaIronSourceAdapter.Set(e.AdInfo, failedAd);
        return e;
    }

    private static Dictionary<string, object> NetworkOf(MediationAdInfo info)
        => new() { ["adNetwork"] = info.AdNetwork ?? MovartaAdInfo.UNDEFINED_VALUE };

    // ----- the stored last loaded rewarded ad -----

    [NoStaticReset("a table nobody writes")]
    private static readonly string[] StoredTextFields =
        ["auctionId", "adUnit", "country", "ab", "segmentName", "adNetwork", "instanceName", "instanceId", "precision", "encryptedCPM"];

    /// <summary>
    /// The names written here must match StoredTextFields and the lookups in FromJson. A null text
    /// is written as JSON null and reads back as null.
    /// </summary>
    internal static string ToJson(MediationAdInfo info)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("auctionId", info.AuctionId);
            w.WriteString("adUnit", info.AdUnit);
            w.WriteString("country", info.Country);
            w.WriteString("ab", info.Ab);
            w.WriteString("segmentName", info.SegmentName);
            w.WriteString("adNetwork", info.AdNetwork);
            w.WriteString("instanceName", info.InstanceName);
            w.WriteString("instanceId", info.InstanceId);
            WriteNumber(w, "revenue", info.Revenue);
            w.WriteString("precision", info.Precision);
            WriteNumber(w, "lifetimeRevenue", info.LifetimeRevenue);
            w.WriteString("encryptedCPM", info.EncryptedCpm);
            w.WriteEndObject();
        }
        // The inner using has flushed the writer by now. GetBuffer returns the whole backing
        // array, which may be longer than the text, so the length limits what is decoded.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteNumber(Utf8JsonWriter w, string name, double? value)
    {
        // JSON has no NaN or infinity and the writer throws on them, so they are stored as null,
        // as an unknown value is.
        if (value is double v && double.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    /// <summary>The stored record, or null with a logged error when it does not read as one.</summary>
    internal static MediationAdInfo? FromJson(string json)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement o = doc.RootElement;
            // TryGetProperty works only on an object, so other JSON, such as an array, is rejected
            // first. One field of the wrong kind discards the whole record, while a missing field
            // only becomes null.
            if (o.ValueKind != JsonValueKind.Object) throw new FormatException($"a JSON {o.ValueKind} where an object was expected");
            var text = new Dictionary<string, string?>(StringComparer.Ordinal);
            foreach (string field in StoredTextFields)
                text[field] = o.TryGetProperty(field, out JsonElement v) && v.ValueKind != JsonValueKind.Null
                    ? v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException($"\"{field}\" is not text")
                    : null;
            // Every text name looked up here must be in StoredTextFields: a missing one throws
            // KeyNotFoundException, which the catch below does not handle.
            return new MediationAdInfo
            {
                AuctionId = text["auctionId"], AdUnit = text["adUnit"], Country = text["country"], Ab = text["ab"],
                SegmentName = text["segmentName"], AdNetwork = text["adNetwork"], InstanceName = text["instanceName"],
                InstanceId = text["instanceId"], Revenue = Number(o, "revenue"), Precision = text["precision"],
                LifetimeRevenue = Number(o, "lifetimeRevenue"), EncryptedCpm = text["encryptedCPM"],
            };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            MovartaSDK.LogError(LogLabel, $"the stored last loaded rewarded ad ({UserDataKeys.IronSrcWorkAround_LastLoadedAdInfo}) is unreadable and is discarded: {e.Message}");
            return null;
        }
    }

    private static double? Number(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out JsonElement v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw new FormatException($"\"{name}\" is not a number");
    }

    private void RestoreLastLoadedRewardedAdInfo()
    {
        string stored;
        try { stored = UserData.Load(UserDataKeys.IronSrcWorkAround_LastLoadedAdInfo, ""); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            MovartaSDK.LogError(LogLabel, $"the stored last loaded rewarded ad ({UserDataKeys.IronSrcWorkAround_LastLoadedAdInfo}) is not text and is discarded: {e.Message}");
            return;
        }
        // Nothing stored, as on a first run, is not an error and leaves the info null; FromJson
        // would log it as unreadable.
        if (!string.IsNullOrEmpty(stored)) _lastLoadedRewAdInfo = FromJson(stored);
    }
}
