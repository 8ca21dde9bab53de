/*
 * Connects the mediation network's events to this class's handlers, and holds the interstitial
 * handlers and the impression relay. The interstitial handlers share a pattern: convert the
 * network's info into an SDK record, send it as an SDK event, then send an analytics event. They
 * also keep the load cycle going: a failed load schedules a retry, a successful one resets the
 * retry index, and a close or failed show requests the next ad at once. SubscribeCallbacks needs
 * _network to be set, and a second call on the same network would make every handler run twice per
 * callback.
 */
using com.movarta.sdk.Backends;

namespace com.movarta.sdk;

public sealed partial class MovartaIronSource
{
    /// <summary>Every mediation callback to its handler, rewarded first, then interstitial, banner, initialisation and impressions.</summary>
    private void SubscribeCallbacks()
    {
        IMediationNetwork n = _network;
        n.RewardedOpened += OnRewardedAdDisplayedEvent;
        n.RewardedClicked += OnRewardedAdClickedEvent;
        n.RewardedClosed += OnRewardedAdHiddenEvent;
        // Handlers of one event run in the order they are added, so the revenue is reported before
        // the reward.
        n.RewardedGranted += OnRewardedAdRevenuePaidEvent;
        n.RewardedGranted += OnRewardedAdReceivedRewardEvent;
        n.RewardedLoadFailed += OnRewardedAdLoadFailedEvent;
        // Ready and available share one handler, so a network that raises both for one ad runs it
        // twice.
        n.RewardedReady += OnRewardedAdLoadedEvent;
        n.RewardedAvailable += OnRewardedAdLoadedEvent;
        n.RewardedShowFailed += OnRewardedAdFailedToDisplayEvent;
        n.RewardedUnavailable += OnRewardedVideoAdUnavailable;
        n.InterstitialOpened += OnInterstitialDisplayedEvent;
        n.InterstitialClicked += OnInterstitialClickedEvent;
        n.InterstitialClosed += OnInterstitialHiddenEvent;
        // A successful show is what counts as paid revenue for an interstitial; the opened
        // callback only reports the display.
        n.InterstitialShowSucceeded += OnInterstitialAdRevenuePaidEvent;
        n.InterstitialLoadFailed += OnInterstitialLoadFailedEvent;
        n.InterstitialReady += OnInterstitialLoadedEvent;
        n.InterstitialShowFailed += OnInterstitialAdFailedToDisplayEvent;
        n.BannerClicked += OnBannerAdClickedEvent;
        // Runs before the loaded handler and returns early without a revenue, so such a banner
        // sends only its loaded event.
        n.BannerLoaded += OnBannerAdRevenuePaidEvent;
        n.BannerLoaded += OnBannerAdLoadedEvent;
        n.BannerLoadFailed += OnBannerAdLoadFailedEvent;
        n.InitializationCompleted += OnSdkInitialized;
        n.ImpressionDataReady += OnImpressionDataReadyEvent;
        // The backdrop is not drawn over a full-screen ad: from the show call until its close or failure.
        n.RewardedClosed += _ => _fullScreenAdOnScreen = false;
        // Added after OnInterstitialHiddenEvent, so the flag is still set while that handler and
        // its synchronous listeners run.
        n.InterstitialClosed += _ => _fullScreenAdOnScreen = false;
        n.RewardedShowFailed += (_, _) => _fullScreenAdOnScreen = false;
        n.InterstitialShowFailed += (_, _) => _fullScreenAdOnScreen = false;
    }

    // ----- interstitial callbacks -----

    private void OnInterstitialDisplayedEvent(MediationAdInfo info)
    {
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnAdDisplayedEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.INTERSTITIAL, info));
        MovartaSDK.SendAnalyticEvent("AD_INT_DISPLAYED");
    }

    private void OnInterstitialClickedEvent(MediationAdInfo info)
    {
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnAdClickedEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.INTERSTITIAL, info));
        MovartaSDK.SendAnalyticEvent("AD_INT_CLICKED");
    }

    /// <summary>A closed interstitial: the next one loads at once, and the gap starts over (through the hidden event's listener).</summary>
    private void OnInterstitialHiddenEvent(MediationAdInfo info)
    {
        LoadInterstitial();
        // Cleared before the hidden event goes out, so its listeners already read the new value.
        _isLastAdRewarded = false;
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnAdHiddenEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.INTERSTITIAL, info));
        MovartaSDK.SendAnalyticEvent("AD_INT_HIDDEN");
    }

    private void OnInterstitialAdRevenuePaidEvent(MediationAdInfo info)
    {
        // Only a missing revenue stops here; a reported revenue of 0 is still sent.
        if (info.Revenue == null) return;
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnAdRevenuePaidEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.INTERSTITIAL, info));
        MovartaSDK.SendAnalyticEvent("AD_INT_REVENUE_PAID");
    }

    private void OnInterstitialLoadFailedEvent(MediationError error)
    {
        // The index is passed by reference so it can carry over between failures;
        // OnInterstitialLoadedEvent sets it back to 0. The timer must exist before the first
        // failure arrives, as the "!" checks nothing at run time.
        ScheduleRetry(_interstitialRetryRequestTimer!, ref _intRequestRetryIndex);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnAdLoadFailedEvent, data: Error(MovartaAdType.INTERSTITIAL, error, null));
        SendErrorEvent("AD_INT_REQ_ERROR", error);
        CheckForNoFillError(error, "AD_INT_NO_FILL");
    }

    private void OnInterstitialLoadedEvent(MediationAdInfo info)
    {
        // Keeps the network's own info object, not the converted record that listeners get.
        _lastLoadedIntAdInfo = info;
        _intRequestRetryIndex = 0;
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnAdLoadedEvent, data: MovartaIronSourceAdapter.Record(MovartaAdType.INTERSTITIAL, info));
        MovartaSDK.SendAnalyticEvent("AD_INT_LOADED");
    }

    /// <summary>A failed show reloads at once; the gap is left as it is, so the next ready interstitial may show right away.</summary>
    private void OnInterstitialAdFailedToDisplayEvent(MediationError error, MediationAdInfo info)
    {
        LoadInterstitial();
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.Interstitial.OnAdDisplayFailedEvent, data: Error(MovartaAdType.INTERSTITIAL, error, info));
        // Unlike a failed load, a failed show has an ad info, so the error event can name the ad's
        // network.
        SendErrorEvent("AD_INT_SHOW_ERROR", error, NetworkOf(info));
        CheckForNoFillError(error, "AD_INT_NO_FILL");
    }

    // ----- initialisation and impressions -----

    private void OnImpressionDataReadyEvent(MediationImpressionData impression)
        => MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.ImpressionDataReady, data: MovartaIronSourceAdapter.ConvertToMovartaAdImpressionData(impression));
}
