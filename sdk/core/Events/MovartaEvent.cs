/*
 * Holds the event names as compile-time strings, grouped in nested classes by the area they
 * concern. Apart from ON_SDK_READY and the two names directly in Advertisement, a name is its
 * group's PREFIX plus a suffix, so groups can reuse short names such as OnAdLoadedEvent without
 * clashing. Sender and listener meet only on the text, and two constants with equal text would be
 * one event. The compiler copies constants into the assemblies that use them, so after a value
 * changes, those assemblies must be rebuilt too.
 */
namespace com.movarta.sdk;

/// <summary>
/// Every SDK event name: the contract between the SDK core, its service modules, the game and the
/// developer tools. Modules meet only through these names.
/// </summary>
public static class MovartaEvent
{
    /// <summary>Sent on the first frame on which mediation, remote configuration, attribution and analytics are all up.</summary>
    public const string ON_SDK_READY = "OnSDKReady";

    /// <summary>Engine lifecycle relayed by <see cref="MovartaRuntime"/>.</summary>
    public static class Engine
    {
        /// <summary>
        /// Inside MovartaEvent the simple name Engine means this class and hides the Engine
        /// namespace.
        /// </summary>
        public const string PREFIX = "Engine_";
        public const string OnAwake = PREFIX + "OnAwake";
        public const string OnStart = PREFIX + "OnStart";
        public const string OnUpdate = PREFIX + "OnUpdate";
        /// <summary>
        /// UserData listens here to hand a changed store to its writer thread, so without this
        /// event changes would reach the disk only through the forced saves.
        /// </summary>
        public const string OnLateUpdate = PREFIX + "OnLateUpdate";
        public const string OnApplicationFocusTrue = PREFIX + "OnApplicationFocusTrue";
        /// <summary>
        /// UserData saves synchronously on this event and on OnApplicationPauseTrue, so a slow disk
        /// holds up the sender until the bytes are written.
        /// </summary>
        public const string OnApplicationFocusFalse = PREFIX + "OnApplicationFocusFalse";
        public const string OnApplicationPauseTrue = PREFIX + "OnApplicationPauseTrue";
        public const string OnApplicationPauseFalse = PREFIX + "OnApplicationPauseFalse";
        /// <summary>
        /// UserData does not save on this event; its last save hangs on Application.quitting
        /// instead.
        /// </summary>
        public const string OnApplicationQuit = PREFIX + "OnApplicationQuit";

        public static class CoroutineRunner
        {
            /// <summary>
            /// Qualified with Engine because this PREFIX hides the outer one, and a bare PREFIX on
            /// the right would refer to itself. OnReady becomes "Engine_CoroutineRunner_OnReady",
            /// so a test for the "Engine_" prefix matches it as well.
            /// </summary>
            public const string PREFIX = Engine.PREFIX + "CoroutineRunner_";
            public const string OnReady = PREFIX + "OnReady";
        }
    }

    public static class BackgroundHandling
    {
        /// <summary>
        /// The text differs from the class name; code that matches on strings has to use
        /// "BGHANDLE_".
        /// </summary>
        public const string PREFIX = "BGHANDLE_";
        public const string OnBackground = PREFIX + "OnBackground";
        public const string OnForeground = PREFIX + "OnForeground";
    }

    public static class Advertisement
    {
        /// <summary>
        /// This name and ImpressionDataReady carry no prefix, so their bare text must stay distinct
        /// from every other event name.
        /// </summary>
        public const string OnMediationSdkInitializedEvent = "OnMediationSdkInitializedEvent";
        /// <summary>Data: the impression record.</summary>
        public const string ImpressionDataReady = "ImpressionDataReady";

        public static class Rewarded
        {
            /// <summary>
            /// Keeps rewarded events apart from the interstitial and banner ones with the same
            /// suffix: OnAdLoadedEvent is "MediationRV_OnAdLoadedEvent" here and
            /// "MediationInt_OnAdLoadedEvent" there.
            /// </summary>
            public const string PREFIX = "MediationRV_";
            public const string OnAdLoadRequested = PREFIX + "OnAdLoadRequested";
            public const string OnAdLoadedEvent = PREFIX + "OnAdLoadedEvent";
            public const string OnAdLoadFailedEvent = PREFIX + "OnAdLoadFailedEvent";
            public const string OnJustBeforeAdStartEvent = PREFIX + "OnJustBeforeAdStartEvent";
            public const string OnAdDisplayedEvent = PREFIX + "OnAdDisplayedEvent";
            public const string OnAdDisplayFailedEvent = PREFIX + "OnAdDisplayFailedEvent";
            public const string OnAdClickedEvent = PREFIX + "OnAdClickedEvent";
            public const string OnAdRevenuePaidEvent = PREFIX + "OnAdRevenuePaidEvent";
            public const string OnAdReceivedRewardEvent = PREFIX + "OnAdReceivedRewardEvent";
            public const string OnAdHiddenEvent = PREFIX + "OnAdHiddenEvent";
        }

        public static class RewardHandling
        {
            /// <summary>
            /// "MediationRVHandle_" does not begin with "MediationRV_", because the underscore
            /// comes later, so a prefix test for the Rewarded group leaves this result out.
            /// </summary>
            public const string PREFIX = "MediationRVHandle_";
            /// <summary>Data: the pair (placement, rewarded) as a <c>(string, bool)</c> tuple.</summary>
            public const string OnRewardedResulted = PREFIX + "OnRewardedResulted";
        }

        public static class Interstitial
        {
            /// <summary>
            /// Has the same suffixes as Rewarded except OnAdReceivedRewardEvent, so a listener
            /// shared by both formats must treat the reward as optional.
            /// </summary>
            public const string PREFIX = "MediationInt_";
            public const string OnAdLoadRequested = PREFIX + "OnAdLoadRequested";
            public const string OnAdLoadedEvent = PREFIX + "OnAdLoadedEvent";
            public const string OnAdLoadFailedEvent = PREFIX + "OnAdLoadFailedEvent";
            public const string OnJustBeforeAdStartEvent = PREFIX + "OnJustBeforeAdStartEvent";
            public const string OnAdDisplayedEvent = PREFIX + "OnAdDisplayedEvent";
            public const string OnAdDisplayFailedEvent = PREFIX + "OnAdDisplayFailedEvent";
            public const string OnAdClickedEvent = PREFIX + "OnAdClickedEvent";
            public const string OnAdRevenuePaidEvent = PREFIX + "OnAdRevenuePaidEvent";
            public const string OnAdHiddenEvent = PREFIX + "OnAdHiddenEvent";
        }

        public static class Banner
        {
            /// <summary>
            /// Banners have no just-before-start, displayed, display-failed or hidden event; code
            /// that waits for one of those in the other formats needs another signal here.
            /// </summary>
            public const string PREFIX = "MediationBan_";
            public const string OnAdLoadRequested = PREFIX + "OnAdLoadRequested";
            public const string OnAdLoadedEvent = PREFIX + "OnAdLoadedEvent";
            public const string OnAdLoadFailedEvent = PREFIX + "OnAdLoadFailedEvent";
            public const string OnAdClickedEvent = PREFIX + "OnAdClickedEvent";
            public const string OnAdRevenuePaidEvent = PREFIX + "OnAdRevenuePaidEvent";
        }
    }

    public static class InternalAnalytics
    {
        /// <summary>
        /// The text has no final "s", unlike the class name. One name in this group is only a stem:
        /// with "FIREBASE" appended it becomes "InternalAnalytic_EventOccuredForPlatform_FIREBASE",
        /// and a listener must use that full text.
        /// </summary>
        public const string PREFIX = "InternalAnalytic_";
        /// <summary>Data: (event name, parameters, options) as a <c>(string, Dictionary, Dictionary)</c> tuple.</summary>
        public const string EventOccured = PREFIX + "EventOccured";
        /// <summary>
        /// EventOccured is the beginning of this name and of the per-platform one, so compare whole
        /// names; a StartsWith test for the general event would catch all three.
        /// </summary>
        public const string EventOccuredForAllPlatforms = PREFIX + "EventOccuredForAllPlatforms";
        /// <summary>Followed by a platform name ("FIREBASE", "GAME_ANALYTICS").</summary>
        public const string EventOccuredForPlatform = PREFIX + "EventOccuredForPlatform_";
        public const string UserPropertyUpdated = PREFIX + "UserPropertyUpdated";
        public const string OnAdErrorEvent = PREFIX + "OnAdErrorEvent";
        /// <summary>
        /// This name and the next two differ by a single letter or none before "Opp", yet they are
        /// separate events, and listening to one does not bring the others.
        /// </summary>
        public const string OnAdIntOpp = PREFIX + "OnAdIntOpp";
        public const string OnAdIntGOpp = PREFIX + "OnAdIntGOpp";
        public const string OnAdIntMOpp = PREFIX + "OnAdIntMOpp";
        /// <summary>
        /// Ends in capital "OPP" where the interstitial names end in "Opp"; string equality in C#
        /// is case-sensitive, so literals must keep this casing.
        /// </summary>
        public const string OnAdRewOPP = PREFIX + "OnAdRewOPP";
        public const string OnAdIntStart = PREFIX + "OnAdIntStart";
        public const string OnAdRewStart = PREFIX + "OnAdRewStart";
        public const string OnAdBannerStart = PREFIX + "OnAdBannerStart";
        public const string OnROASUpdateEvent = PREFIX + "OnROASUpdateEvent";
    }

    public static class Analytics
    {
        public const string PREFIX = "Analytics_";
        /// <summary>
        /// The full text is "Analytics_ANALYTICS_INITIALIZED". It is a different event from
        /// Firebase.AnalyticsInitialized, whose text is "FBase_AnalyticsInitialized".
        /// </summary>
        public const string ANALYTICS_INITIALIZED = PREFIX + "ANALYTICS_INITIALIZED";
    }

    public static class InternalAppTracking
    {
        public const string PREFIX = "InternalAppTracking_";
        public const string ATTResulted = PREFIX + "ATTResulted";
        /// <summary>
        /// A separate event from ATTResulted; nothing in the names fixes which of the two arrives
        /// first.
        /// </summary>
        public const string AppTrackerInitialized = PREFIX + "AppTrackerInitialized";
        /// <summary>Data: (event token, parameters, options).</summary>
        public const string AppTrackerCustomEvent = PREFIX + "AppTrackerCustomEvent";
        /// <summary>Data: (token, transaction id, currency, revenue, parameters, options).</summary>
        public const string AppTrackerIAPEvent = PREFIX + "AppTrackerIAPEvent";
    }

    public static class LevelTracking
    {
        public const string PREFIX = "LT_";
        public const string BeginTracking = PREFIX + "BeginTracking";
        public const string EndTracking = PREFIX + "EndTracking";
        public const string FirstTouch = PREFIX + "FirstTouch";
    }

    public static class QualityTracking
    {
        public const string PREFIX = "QT_";
        public const string AppReadyToInteract = PREFIX + "AppReadyToInteract";
    }

    public static class RemoteConfig
    {
        /// <summary>
        /// The comment on CachedValuesActivated quotes a name built from this prefix, so change
        /// both together.
        /// </summary>
        public const string PREFIX = "RConf_";
        public const string FetchingStarted = PREFIX + "FetchingStarted";
        /// <summary>
        /// At start-up, when an earlier launch left values: the getters serve them from now on, before this
        /// launch's fetch (whose values replace them at "RConf_FetchingCompleted").
        /// </summary>
        public const string CachedValuesActivated = PREFIX + "CachedValuesActivated";
        /// <summary>Sent first with the success flag, then a second time without data.</summary>
        public const string FetchingCompleted = PREFIX + "FetchingCompleted";
    }

    public static class ThirdParties
    {
        public static class Firebase
        {
            /// <summary>
            /// ThirdParties adds nothing to the text: Initialized is plain "FBase_Initialized".
            /// </summary>
            public const string PREFIX = "FBase_";
            public const string Initialized = PREFIX + "Initialized";
            public const string InitializationError = PREFIX + "InitializationError";
            public const string RemoteConfigInitializationStarted = PREFIX + "RemoteConfigInitializationStarted";
            /// <summary>
            /// Not the same event as RemoteConfig.FetchingCompleted, which has the "RConf_" prefix
            /// and reports the fetch.
            /// </summary>
            public const string RemoteConfigInitialized = PREFIX + "RemoteConfigInitialized";
            public const string AnalyticsInitialized = PREFIX + "AnalyticsInitialized";
        }
    }

    public static class Consent
    {
        /// <summary>
        /// The suffixes in this group are upper case as well, giving "CONSENT_SHOWN" for the first.
        /// </summary>
        public const string PREFIX = "CONSENT_";
        public const string SHOWN = PREFIX + "SHOWN";
        public const string ACCEPTED = PREFIX + "ACCEPTED";
        public const string PP_OPEN = PREFIX + "PP_OPEN";
    }

    public static class IPLocation
    {
        public const string PREFIX = "IPLocation_";
        public const string OnObtained = PREFIX + "OnObtained";
    }

    public static class AppRating
    {
        /// <summary>
        /// Gives "AppRating_OnRateEvent"; a new event here should build on this prefix too, to stay
        /// distinct from other groups.
        /// </summary>
        public const string PREFIX = "AppRating_";
        public const string OnRateEvent = PREFIX + "OnRateEvent";
    }
}
