using com.movarta.sdk.Backends;
using Engine;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// The player's country for analytics and attribution: read from the user data, or, while it is unknown,
/// asked once per launch from the country service (one GET whose whole answer is the country code). Only
/// an answer that is a country code is kept; anything else leaves the country unknown, to be asked again at
/// the next launch. A stored value that is no country code is dropped and asked again. The request never holds up a frame; its answer is handled on the main thread.
/// </summary>
public static class MovartaLocation
{
    public const string LogLabel = "MovartaLocation";
    public const string Unknown = "NOT-SET";
    /// <summary>The service's own word for a country it could not tell.</summary>
    public const string UnknownByService = "none";

    private static string _country = Unknown;
    /// <summary>Counts the lookups' lives: an answer for an earlier world (tests start many) is dropped.</summary>
    private static int _generation;

    /// <summary>The service's address (a setting of the build); empty switches the lookup off.</summary>
    public static string Address => BackendRegistry.Settings.Country.Url;

    /// <summary>Start-up hook (after assemblies load): starts the lookup, then binds the country query.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void EarlyBind()
    {
        FetchCountry();
        MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.IPLocation.GetIPLocation, static () => _country);
    }

    public static void FetchCountry()
    {
        _country = UserData.Load(UserDataKeys.IPLocation_UserLocation, Unknown);
        if (!IsUnknown(_country) && !LooksLikeCountryCode(_country))
        {
            // Held to the same check as a fresh answer: anything else would be reported as the country for good.
            MovartaSDK.LogError(LogLabel, $"the stored country is not a country code ({Clip(_country)}); it is looked up again");
            _country = Unknown;
            UserData.Save(UserDataKeys.IPLocation_UserLocation, _country);
        }
        if (!IsUnknown(_country)) return;
        if (string.IsNullOrWhiteSpace(Address))
        {
            // No service configured: the country stays unknown, and whoever waits for it is told so.
            MovartaSDK.SendSDKEvent(MovartaEvent.IPLocation.OnObtained);
            return;
        }
        double seconds = BackendRegistry.Settings.Country.TimeoutSeconds;
        TimeSpan timeout = TimeSpan.FromSeconds(double.IsFinite(seconds) && seconds > 0 ? seconds : 10);
        int generation = _generation;
        WebRequest.Get(Address, timeout, r =>
        {
            if (generation == _generation) OnAnswer(r);
        });
    }

    private static void OnAnswer(WebResponse response)
    {
        string code = response.Body.Trim();
        if (response.Succeeded && LooksLikeCountryCode(code)) _country = code.ToUpperInvariant();
        else MovartaSDK.LogError(LogLabel, "the country lookup failed: " + Why(response, code));
        UserData.Save(UserDataKeys.IPLocation_UserLocation, _country);
        MovartaSDK.SendSDKEvent(MovartaEvent.IPLocation.OnObtained);
    }

    private static string Why(WebResponse r, string code)
    {
        if (!r.Succeeded) return r.Error ?? $"HTTP {r.StatusCode}";
        return code.Length == 0 ? "the answer is empty" : $"the answer is not a country code ({Clip(code)})";
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>Two ASCII letters (an ISO 3166 country code).</summary>
    public static bool LooksLikeCountryCode(string text)
        => text.Length == 2 && char.IsAsciiLetter(text[0]) && char.IsAsciiLetter(text[1]);

    public static bool IsUnknown(string country) => country is Unknown or UnknownByService;

    [StaticReset]
    internal static void Reset()
    {
        _country = Unknown;
        _generation++;
    }
}
