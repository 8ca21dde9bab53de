/*
 * Forwards ad lifecycle events from the SDK's event bus to the GameAnalytics backend. One start-up
 * method subscribes a listener per event; each listener casts the payload and passes it, directly
 * or through a helper, to NewAdEvent. The two mapping switches translate the SDK's ad formats and
 * error causes into the platform's enums. Nothing is stored here, and the backend is looked up at
 * each event rather than at subscription.
 */
using com.movarta.sdk.Backends;
using Engine;

namespace com.movarta.sdk;

public static partial class MovartaAppTracking
{
    /// <summary>Start-up hook (after assemblies load): the ad lifecycle as the second analytics platform's ad events.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void InitGAnalyticsTracking()
    {
        // The action is fixed per group, while the format comes from the record's AdType, so one
        // listener body serves all three formats.
        foreach (string e in (ReadOnlySpan<string>)[MovartaEvent.Advertisement.Banner.OnAdLoadRequested, MovartaEvent.Advertisement.Rewarded.OnAdLoadRequested, MovartaEvent.Advertisement.Interstitial.OnAdLoadRequested])
            MovartaSDK.AddListener(e, static (object r) => AdEvent(GAAdAction.Request, (MovartaAdInfo)r));
        foreach (string e in (ReadOnlySpan<string>)[MovartaEvent.Advertisement.Banner.OnAdLoadedEvent, MovartaEvent.Advertisement.Rewarded.OnAdLoadedEvent, MovartaEvent.Advertisement.Interstitial.OnAdLoadedEvent])
            MovartaSDK.AddListener(e, static (object r) => AdEvent(GAAdAction.Loaded, (MovartaAdInfo)r));
        // Failure events carry a MovartaAdError, not a MovartaAdInfo; the wrong cast would throw
        // when the event arrives. A failed load is sent with the action Undefined, so only the
        // error type tells what happened.
        foreach (string e in (ReadOnlySpan<string>)[MovartaEvent.Advertisement.Banner.OnAdLoadFailedEvent, MovartaEvent.Advertisement.Rewarded.OnAdLoadFailedEvent, MovartaEvent.Advertisement.Interstitial.OnAdLoadFailedEvent])
            MovartaSDK.AddListener(e, static (object r) => AdErrorEvent(GAAdAction.Undefined, (MovartaAdError)r));
        // Banners are not subscribed for display or display failure, only for request, load, load
        // failure and click.
        foreach (string e in (ReadOnlySpan<string>)[MovartaEvent.Advertisement.Rewarded.OnAdDisplayedEvent, MovartaEvent.Advertisement.Interstitial.OnAdDisplayedEvent])
            MovartaSDK.AddListener(e, static (object r) => AdEvent(GAAdAction.Show, (MovartaAdInfo)r));
        foreach (string e in (ReadOnlySpan<string>)[MovartaEvent.Advertisement.Rewarded.OnAdDisplayFailedEvent, MovartaEvent.Advertisement.Interstitial.OnAdDisplayFailedEvent])
            MovartaSDK.AddListener(e, static (object r) => AdErrorEvent(GAAdAction.FailedShow, (MovartaAdError)r));
        foreach (string e in (ReadOnlySpan<string>)[MovartaEvent.Advertisement.Banner.OnAdClickedEvent, MovartaEvent.Advertisement.Rewarded.OnAdClickedEvent, MovartaEvent.Advertisement.Interstitial.OnAdClickedEvent])
            MovartaSDK.AddListener(e, static (object r) => AdEvent(GAAdAction.Clicked, (MovartaAdInfo)r));
        // The format is set to RewardedVideo outright, so the record's AdType plays no part.
        MovartaSDK.AddListener(MovartaEvent.Advertisement.Rewarded.OnAdReceivedRewardEvent,
            static (object r) => BackendRegistry.GameAnalytics.NewAdEvent(GAAdAction.RewardReceived, GAAdType.RewardedVideo, ((MovartaAdInfo)r).AdNetwork, ((MovartaAdInfo)r).AdPlacement));
    }

    private static void AdEvent(GAAdAction action, MovartaAdInfo r)
        => BackendRegistry.GameAnalytics.NewAdEvent(action, GetGAAdType(r.AdType), r.AdNetwork, r.AdPlacement);

    /// <summary>
    /// Format, network and placement come from the AdInfo nested in the error, which must therefore
    /// be set.
    /// </summary>
    private static void AdErrorEvent(GAAdAction action, MovartaAdError e)
        => BackendRegistry.GameAnalytics.NewAdEvent(action, GetGAAdType(e.AdInfo.AdType), e.AdInfo.AdNetwork, e.AdInfo.AdPlacement, GetGAAdErrorType(e.AdErrorType));

    public static GAAdType GetGAAdType(MovartaAdType type) => type switch
    {
        MovartaAdType.BANNER => GAAdType.Banner,
        MovartaAdType.REWARDED => GAAdType.RewardedVideo,
        MovartaAdType.INTERSTITIAL => GAAdType.Interstitial,
        _ => GAAdType.Undefined,
    };

    /// <summary>
    /// Causes other than these two are reported as Unknown, including values added to the enum
    /// later.
    /// </summary>
    public static GAAdError GetGAAdErrorType(MovartaAdErrorType type) => type switch
    {
        MovartaAdErrorType.NoConnection => GAAdError.Offline,
        MovartaAdErrorType.NoFill => GAAdError.NoFill,
        _ => GAAdError.Unknown,
    };
}
