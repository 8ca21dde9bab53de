namespace com.movarta.sdk;

/// <summary>The keys the service modules keep in the SDK's stores, and the analytics platform names.</summary>
public static class SDKConstants
{
    /// <summary>Keys of <see cref="UserData"/>.</summary>
    public static class UserDataKeys
    {
        public const string USER_CONSENT = "USER_CONSENT";
        public const string USER_APP_WISE_UID = "USER_APP_WISE_UID";
        public const string SDK_USER_SESSION_COUNT = "SDK_USER_SESSION_COUNT";
        /// <summary>The mediation test suite is switched on (the debugging tools write it).</summary>
        public const string USER_MED_TEST_SUITE_STATUS = "USER_MED_TEST_SUITE_STATUS";
        /// <summary>The last loaded rewarded ad's info as JSON text.</summary>
        public const string IronSrcWorkAround_LastLoadedAdInfo = "IronSrcWorkAround_LastLoadedAdInfo";
        /// <summary>The country as last obtained; "NOT-SET" and "none" mean unknown.</summary>
        public const string IPLocation_UserLocation = "IPLocation_UserLocation";
        /// <summary>The last lifetime-value step reported.</summary>
        public const string LastSentEstLTV = "_lastSentEstLTV";

        /// <summary>User properties: each is also kept in the user data under its own name.</summary>
        public static class UserProperties
        {
            public const string TL_ConfigInCache = "TL_ConfigInCache";
            public const string TL_ConfigApplied = "TL_ConfigApplied";
            public const string TL_Tracker = "TL_Tracker";
            public const string TL_TrackerName = "TL_TrackerName";
            public const string TL_UID = "TL_UID";
            public const string TL_Campaign = "TL_Campaign";
            public const string TL_estLTV_INT = "TL_estLTV_INT";
            public const string TL_estLTV_RV = "TL_estLTV_RV";
            public const string TL_estLTV_Banner = "TL_estLTV_Banner";
            public const string TL_estLTV_ALL = "TL_estLTV_ALL";
            public const string TL_count_INT = "TL_count_INT";
            public const string TL_count_RV = "TL_count_RV";
            public const string TL_CGI = "TL_CGI";
        }
    }

    /// <summary>Keys of <see cref="UserSessionData"/>.</summary>
    public static class UserSessionDataKeys
    {
        public const string USER_SESSION_EVENT_COUNT = "USER_SESSION_EVENT_COUNT";
        public const string INT_SHOW_COUNT = "INT_SHOW_COUNT";
        public const string REW_SHOW_COUNT = "REW_SHOW_COUNT";
    }

    /// <summary>Keys of <see cref="GlobalData"/>.</summary>
    public static class GlobalDataKeys
    {
        public static class LevelTracking
        {
            public const string PREFIX = "MovartaLT_";
            public const string LevelIndex = PREFIX + "LevelIndex";
            public const string LevelTag = PREFIX + "LevelTag";
        }

        public static class MovartaQualityTracking
        {
            public const string PREFIX = "MovartaQT_";
            public const string SubsystemRegistrationDateTime = PREFIX + "SubsystemRegistrationDateTime";
            public const string AssemblyLoadDateTime = PREFIX + "AssemblyLoadDateTime";
            public const string BeforeSplashScreenLoadDateTime = PREFIX + "BeforeSplashScreenLoadDateTime";
            public const string BeforeSceneLoadDateTime = PREFIX + "BeforeSceneLoadDateTime";
            public const string AfterSceneLoadDateTime = PREFIX + "AfterSceneLoadDateTime";
            public const string RC_FetchingStartDateTime = PREFIX + "RC_FetchingStartDateTime";
            public const string RC_FetchingCompletedDateTime = PREFIX + "RC_FetchingCompletedDateTime";
            public const string RC_FetchingDuration = PREFIX + "RC_FetchingDuration";
            public const string UserFirstTouchTime = PREFIX + "UserFirstTouchTime";
        }
    }

    /// <summary>The analytics platforms an event can be sent to ("SelectedPlatforms").</summary>
    public static class AnalyticPlatforms
    {
        public const string FIREBASE = "FIREBASE";
        public const string GAME_ANALYTICS = "GAME_ANALYTICS";
        /// <summary>The router's own list meaning every platform.</summary>
        public const string All = "All";
    }

    /// <summary>The options of an analytic event.</summary>
    public static class AnalyticOptions
    {
        public const string WithGameProgress = "WithGameProgress";
        public const string SelectedPlatforms = "SelectedPlatforms";
    }
}
