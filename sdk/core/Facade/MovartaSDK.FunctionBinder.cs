/*
 * Connects facade calls to module code through text keys, so neither side refers to the other's
 * types. A module stores a delegate with Bind; a later Run, SafeRun, Get or TryGet looks the key
 * up at the moment of the call and invokes what it finds. The argument count, and whether the call
 * is a command or a query, pick one of eight static tables, so binder and caller must agree on
 * both as well as on the key. Values travel as object, and query results are checked against the
 * type the caller asks for. A key has to be bound before Run or Get uses it, while SafeRun and
 * TryGet report a missing one as false.
 */
namespace com.movarta.sdk;

public static partial class MovartaSDK
{
    /// <summary>
    /// Commands and queries bound under text keys, one table per kind and argument count: a key is only
    /// looked up in the table of the calling operation, and the last binding of a key wins. Main thread only.
    /// </summary>
    public static class FunctionBinder
    {
        /// <summary>
        /// Command tables may hold null for a key. That is a binding that does nothing, and it is
        /// not the same as a missing key.
        /// </summary>
        private static readonly Dictionary<string, Action?> _action_binder00 = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, Action<object?>?> _action_binder01 = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, Action<object?, object?>?> _action_binder02 = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, Action<object?, object?, object?>?> _action_binder03 = new(StringComparer.Ordinal);
        /// <summary>
        /// Query tables hold no null, since Bind refuses one; a query has to produce an answer, so
        /// callers invoke the delegate unchecked.
        /// </summary>
        private static readonly Dictionary<string, Func<object?>> _func_binder00 = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, Func<object?, object?>> _func_binder01 = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, Func<object?, object?, object?>> _func_binder02 = new(StringComparer.Ordinal);
        private static readonly Dictionary<string, Func<object?, object?, object?, object?>> _func_binder03 = new(StringComparer.Ordinal);

        // ----- binding -----
        // A lambda whose body is an expression with a value (x => _field = x) binds as a query; write a
        // command with a block body (x => { _field = x; }) so it lands in the command table.

        public static void Bind(string key, Action? command) => _action_binder00[Key(key)] = command;
        /// <summary>
        /// Binding null keeps the key present: SafeRun then returns true without running anything,
        /// so ShowRewardedAd, for example, does not send its "not rewarded" answer.
        /// </summary>
        public static void Bind(string key, Action<object?>? command) => _action_binder01[Key(key)] = command;
        public static void Bind(string key, Action<object?, object?>? command) => _action_binder02[Key(key)] = command;
        public static void Bind(string key, Action<object?, object?, object?>? command) => _action_binder03[Key(key)] = command;
        /// <summary>
        /// Required throws before the table is written, so a refused null query leaves the earlier
        /// binding in place.
        /// </summary>
        public static void Bind(string key, Func<object?> query) => _func_binder00[Key(key)] = Required(query);
        public static void Bind(string key, Func<object?, object?> query) => _func_binder01[Key(key)] = Required(query);
        public static void Bind(string key, Func<object?, object?, object?> query) => _func_binder02[Key(key)] = Required(query);
        public static void Bind(string key, Func<object?, object?, object?, object?> query) => _func_binder03[Key(key)] = Required(query);

        private static string Key(string key) => key ?? throw new ArgumentNullException(nameof(key));

        // ----- commands -----

        /// <summary>Runs the command bound under <paramref name="key"/>; an unbound key throws <see cref="KeyNotFoundException"/>.</summary>
        public static void Run(string key) => Command(_action_binder00, key, 0)?.Invoke();
        /// <summary>
        /// The argument arrives as object and the command must cast it itself:
        /// SetInterstitialGapDuration(30) hands over a boxed int 30.
        /// </summary>
        public static void Run(string key, object? a) => Command(_action_binder01, key, 1)?.Invoke(a);
        public static void Run(string key, object? a, object? b) => Command(_action_binder02, key, 2)?.Invoke(a, b);
        public static void Run(string key, object? a, object? b, object? c) => Command(_action_binder03, key, 3)?.Invoke(a, b, c);

        /// <summary>Runs the command when one is bound under the key (an empty binding runs nothing) and says whether one was.</summary>
        public static bool SafeRun(string key)
        {
            // Only a missing key is absorbed here; an exception thrown by the command itself still
            // reaches the caller.
            if (!_action_binder00.TryGetValue(Key(key), out Action? f)) return false;
            f?.Invoke();
            return true;
        }

        public static bool SafeRun(string key, object? a)
        {
            // ShowRewardedAd and the interstitial calls send their fallback event on this false,
            // so it must mean that no command was started.
            if (!_action_binder01.TryGetValue(Key(key), out Action<object?>? f)) return false;
            f?.Invoke(a);
            return true;
        }

        public static bool SafeRun(string key, object? a, object? b)
        {
            if (!_action_binder02.TryGetValue(Key(key), out Action<object?, object?>? f)) return false;
            f?.Invoke(a, b);
            return true;
        }

        public static bool SafeRun(string key, object? a, object? b, object? c)
        {
            if (!_action_binder03.TryGetValue(Key(key), out Action<object?, object?, object?>? f)) return false;
            f?.Invoke(a, b, c);
            return true;
        }

        // ----- queries -----

        /// <summary>
        /// Runs the query bound under the key and returns its result as <typeparamref name="T"/>. Value types
        /// must come back as exactly that type; reference types may come back absent. An unbound key throws
        /// <see cref="KeyNotFoundException"/>, a result of another type <see cref="InvalidCastException"/>.
        /// </summary>
        public static T Get<T>(string key) => As<T>(Query(_func_binder00, key, 0)(), key);
        public static T Get<T>(string key, object? a) => As<T>(Query(_func_binder01, key, 1)(a), key);
        /// <summary>
        /// RC_GetInt("x", 5) passes "x" and a boxed 5 to the query, which must return a boxed int;
        /// a long 5 would end in InvalidCastException.
        /// </summary>
        public static T Get<T>(string key, object? a, object? b) => As<T>(Query(_func_binder02, key, 2)(a, b), key);
        public static T Get<T>(string key, object? a, object? b, object? c) => As<T>(Query(_func_binder03, key, 3)(a, b, c), key);

        /// <summary>The answer of the query without inputs bound under <paramref name="key"/>; false when none is bound or it is no <typeparamref name="T"/>.</summary>
        internal static bool TryGet<T>(string key, out T? value) where T : class
        {
            // The cast with "as" turns an answer of another type into null, so a missing binding,
            // a null answer and a wrong type all give false. An exception inside the query is not
            // caught.
            value = _func_binder00.TryGetValue(Key(key), out Func<object?>? f) ? f() as T : null;
            return value != null;
        }

        internal static T As<T>(object? value, string what)
        {
            if (value == null)
            {
                // For a reference type default(T) is null and the missing answer is passed on as
                // null. For int, bool or float it is 0 or false, so the call throws rather than
                // invent a value.
                if (default(T) == null) return default!;
                throw new InvalidCastException($"'{what}' gave no value where a {typeof(T).Name} was expected.");
            }
            // A boxed value is not converted between number types, so a double 1.5 fails for
            // float; reference types also accept derived classes and implementations of an
            // interface.
            if (typeof(T).IsValueType ? value.GetType() == typeof(T) : value is T) return (T)value;
            throw new InvalidCastException($"'{what}' gave a {value.GetType().Name} where a {typeof(T).Name} was expected.");
        }

        /// <summary>
        /// Returns null for a key bound to nothing and throws for an absent one. The message
        /// carries the argument count because the same key may be bound in another table.
        /// </summary>
        private static TDelegate? Command<TDelegate>(Dictionary<string, TDelegate?> table, string key, int arity) where TDelegate : Delegate
        {
            if (table.TryGetValue(Key(key), out TDelegate? f)) return f;
            throw new KeyNotFoundException($"No command with {arity} argument(s) is bound under '{key}'.");
        }

        private static TDelegate Query<TDelegate>(Dictionary<string, TDelegate> table, string key, int arity) where TDelegate : Delegate
        {
            if (table.TryGetValue(Key(key), out TDelegate? f)) return f;
            throw new KeyNotFoundException($"No query with {arity} input(s) is bound under '{key}'.");
        }

        /// <summary>
        /// Hides the outer class's method of the same name, so the exception names "query" as the
        /// bad parameter.
        /// </summary>
        private static T Required<T>(T query) where T : Delegate => query ?? throw new ArgumentNullException(nameof(query));

        /// <summary>
        /// Afterwards Run and Get throw and SafeRun and TryGet return false until modules bind
        /// again. A new table must be cleared here too, or its delegates outlive the reset.
        /// </summary>
        [Engine.StaticReset]
        internal static void Reset()
        {
            _action_binder00.Clear();
            _action_binder01.Clear();
            _action_binder02.Clear();
            _action_binder03.Clear();
            _func_binder00.Clear();
            _func_binder01.Clear();
            _func_binder02.Clear();
            _func_binder03.Clear();
        }
    }

    /// <summary>The binder keys, grouped by the module that binds them.</summary>
    public static class SDKQuery
    {
        /// <summary>
        /// Keys are constants, copied into the assemblies that use them at compile time, so
        /// changing a text means rebuilding binder and callers together. Matching is
        /// case-sensitive.
        /// </summary>
        public static class Mediation
        {
            public const string PREFIX = "MediationQ_";
            public const string ShowRewardedAd = PREFIX + "ShowRewardedAd";
            public const string ShowInterstitialAd = PREFIX + "ShowInterstitialAd";
            public const string ShowGaplessInterstitialAd = PREFIX + "ShowGaplessInterstitialAd";
            public const string ShowBannerField = PREFIX + "ShowBannerField";
            public const string HideBannerField = PREFIX + "HideBannerField";
            /// <summary>
            /// The facade calls these four switches with Run, so they throw while unbound, unlike
            /// the show and hide banner keys.
            /// </summary>
            public const string DisableBannerAds = PREFIX + "DisableBannerAds";
            public const string EnableBannerAds = PREFIX + "EnableBannerAds";
            public const string DisableInterstitialAds = PREFIX + "DisableInterstitialAds";
            public const string EnableInterstitialAds = PREFIX + "EnableInterstitialAds";
            public const string SetInterstitialGapTimerDuration = PREFIX + "SetInterstitialGapTimerDuration";
            public const string SetInterstitialAfterRewardedGapDuration = PREFIX + "SetInterstitialAfterRewardedGapDuration";
            public const string GetInterstitialGapTimerDuration = PREFIX + "GetInterstitialGapTimerDuration";
            public const string GetInterstitialAfterRewardedGapDuration = PREFIX + "GetInterstitialAfterRewardedGapDuration";
            public const string IsInterstitialAdReady = PREFIX + "IsInterstitialAdReady";
            public const string IsInterstitialAdInGap = PREFIX + "IsInterstitialAdInGap";
            public const string IsRewardedAdReady = PREFIX + "IsRewardedAdReady";
            public const string AreBannerAdsDisabled = PREFIX + "AreBannerAdsDisabled";
            public const string AreInterstitialAdsDisabled = PREFIX + "AreInterstitialAdsDisabled";
            /// <summary>
            /// Takes one bool and must answer with a float.
            /// </summary>
            public const string GetBannerHeight = PREFIX + "GetBannerHeight";
        }

        public static class Analytics
        {
            public const string PREFIX = "Analytics_";
            public const string UpdateUserProperty = PREFIX + "UpdateUserProperty";
        }

        public static class Privacy
        {
            public const string PREFIX = "Privacy_";
            /// <summary>
            /// The argument is the Action to run, so it is bound as a one-argument command.
            /// </summary>
            public const string ConsentCheckAction = PREFIX + "ConsentCheckAction";
        }

        public static class Coroutines
        {
            public const string PREFIX = "Coroutines_";
            public const string GetCoroutineRunner = PREFIX + "GetCoroutineRunner";
        }

        public static class RemoteConfig
        {
            public const string PREFIX = "RC_";
            public const string GetString = PREFIX + "GetString";
            public const string GetInt = PREFIX + "GetInt";
            public const string GetLong = PREFIX + "GetLong";
            public const string GetFloat = PREFIX + "GetFloat";
            public const string GetDouble = PREFIX + "GetDouble";
            public const string GetBool = PREFIX + "GetBool";
        }

        public static class RemoteDocument
        {
            public const string PREFIX = "RD_";
            /// <summary>
            /// Arguments arrive as path, callback, force flag, which is not the parameter order of
            /// GetRemoteDocument.
            /// </summary>
            public const string GetDoc = PREFIX + "GetDoc";
        }

        public static class IPLocation
        {
            public const string PREFIX = "IPL_";
            /// <summary>
            /// Queried with both Get and TryGet; the facade treats the answers "", "NOT-SET" and
            /// "none" as an unknown country.
            /// </summary>
            public const string GetIPLocation = PREFIX + "GetIPLocation";
        }
    }
}
