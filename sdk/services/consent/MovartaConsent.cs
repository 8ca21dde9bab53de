using com.movarta.sdk.Backends;
using Engine;
using static com.movarta.sdk.SDKConfig;
using static com.movarta.sdk.SDKConstants;

namespace com.movarta.sdk;

/// <summary>
/// The facade's consent-gated action: an action that needs the player's privacy consent runs at once when
/// consent was given before (in this or an earlier launch), and otherwise once the player has pressed
/// "Continue" on the privacy alert. Actions asked for while the alert is open wait for that answer. The
/// alert comes back until "Continue" is pressed: after "Privacy Policy" (which opens the policy page) and
/// after a dismissal.
/// </summary>
public static class MovartaConsent
{
    public const string Title = "Privacy Policy";
    public const string Message = "Please press \"CONTINUE\" to agree our Privacy Policy and start using the app.";
    public const string ContinueButton = "Continue";
    public const string PrivacyPolicyButton = "Privacy Policy";
    /// <summary>The policy page when the configuration has none.</summary>
    public const string DefaultPrivacyPolicyUrl = "https://movarta.com/privacy-policy";

    private static bool _isPopupOpen;
    private static readonly object _mutex = new();

    /// <summary>Start-up hook (after assemblies load): binds the consent-gated action.</summary>
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterAssembliesLoaded)]
    public static void Initialize()
        => MovartaSDK.FunctionBinder.Bind(MovartaSDK.SDKQuery.Privacy.ConsentCheckAction, (object? action) => { CheckConsentAndDo(action); });

    /// <summary>Runs the action (a no-argument callback) now or once the player has accepted.</summary>
    public static void CheckConsentAndDo(object? action)
    {
        if (action is not Action run) throw new ArgumentException($"a consent-gated action is a callback without arguments, not {action?.GetType().Name ?? "nothing"}", nameof(action));
        CheckConsentAndDo(run, forceShowing: false);
    }

    private static void CheckConsentAndDo(Action action, bool forceShowing)
    {
        if (UserData.Load(UserDataKeys.USER_CONSENT, false))
        {
            action();
            return;
        }
        lock (_mutex)
        {
            if (_isPopupOpen && !forceShowing)
            {
                MovartaSDK.DoIfOrWhenOccured(MovartaEvent.Consent.ACCEPTED, action);
                return;
            }
            _isPopupOpen = true;
        }
        ShowAlert(action);
    }

    private static void ShowAlert(Action action)
    {
        BackendRegistry.NativeDialog.ShowTwoButtonAlert(Title, Message, ContinueButton, PrivacyPolicyButton, answer => OnAnswer(answer, action));
        Report(MovartaEvent.Consent.SHOWN);
    }

    private static void OnAnswer(int answer, Action action)
    {
        switch (answer)
        {
            case 0:
                Report(MovartaEvent.Consent.ACCEPTED);
                UserData.Save(UserDataKeys.USER_CONSENT, true);
                action();
                lock (_mutex) _isPopupOpen = false;
                break;
            case 1:
                Report(MovartaEvent.Consent.PP_OPEN);
                Application.OpenURL(PrivacyPolicyUrl);
                CheckConsentAndDo(action, forceShowing: true);
                break;
            default:
                // Dismissed without an answer: only "Continue" gives consent, so the alert comes back.
                CheckConsentAndDo(action, forceShowing: true);
                break;
        }
    }

    /// <summary>The analytic event, then the SDK event of the same name.</summary>
    private static void Report(string name)
    {
        MovartaSDK.SendAnalyticEvent(name);
        MovartaSDK.SendSDKEvent(name);
    }

    /// <summary>The desktop setting's page when set, else the configuration's (its default when absent).</summary>
    public static string PrivacyPolicyUrl
    {
        get
        {
            string fromSettings = BackendRegistry.Settings.Consent.PrivacyPolicyUrl;
            if (!string.IsNullOrWhiteSpace(fromSettings)) return fromSettings;
            string configured = GetConfigSafe(SDKConfigKeys.STR_IRON_SRC_URL_PRIVACY_POLICY, "");
            return string.IsNullOrWhiteSpace(configured) ? DefaultPrivacyPolicyUrl : configured;
        }
    }

    [StaticReset]
    internal static void Reset()
    {
        lock (_mutex) _isPopupOpen = false;
    }
}
