/*
 * Checks that consent-gated work waits until Continue is pressed on the privacy alert. Tests start
 * with Launch, which attaches an event log and steps one frame, and most then use Answer to act on
 * the open alert and step again. They compare the queued actions, the stored consent, the alerts
 * shown and the logged events. A later Launch replaces both fields, so a test that launches twice
 * must dispose the first launch itself.
 */
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;
using static com.movarta.sdk.SDKConstants;

namespace Sdk.Services.Tests;

/// <summary>The privacy alert: queued consent-gated actions, the two buttons, dismissal, and what waits for consent.</summary>
public sealed class ConsentTests : IDisposable
{
    private Services? _s;
    /// <summary>
    /// Created anew in every launch, so its counts cover the current launch alone.
    /// </summary>
    private SdkEventLog _log = null!;

    public void Dispose() => _s?.Dispose();

    private Services Launch(bool consentGiven = false, string? dataDirectory = null)
    {
        // The log is attached in beforeHooks because the start-up itself opens the alert; attached
        // later, it would miss the first SHOWN.
        _s = Services.Start(dataDirectory, consentGiven: consentGiven, beforeHooks: _ =>
            _log = new SdkEventLog(MovartaEvent.Consent.SHOWN, MovartaEvent.Consent.PP_OPEN, MovartaEvent.Consent.ACCEPTED));
        _s.Host.Step();
        return _s;
    }

    /// <summary>Answers the open alert and lets the answer arrive.</summary>
    private static void Answer(Services s, Action<NativeAlert> answer)
    {
        // IsType rejects null, so answering while no alert is open fails here.
        answer(Assert.IsType<NativeAlert>(s.Dialog.Open));
        s.Host.Step();
    }

    [Fact]
    public void Actions_asked_for_while_the_alert_is_open_all_run_on_continue_the_waiting_ones_first()
    {
        Services s = Launch();
        var ran = new List<string>();
        MovartaSDK.DoConsentRequiringAction(() => ran.Add("first"));
        MovartaSDK.DoConsentRequiringAction(() => ran.Add("second"));
        // One alert, opened by the first consent-gated step of the start-up (the ad network's flags).
        NativeAlert alert = Assert.Single(s.Dialog.Shown);
        Assert.Same(alert, s.Dialog.Open);
        Assert.Equal("Privacy Policy", alert.Title);
        Assert.Equal("Please press \"CONTINUE\" to agree our Privacy Policy and start using the app.", alert.Message);
        Assert.Equal(("Continue", "Privacy Policy"), (alert.FirstButton, alert.SecondButton));
        Assert.Empty(ran);

        Answer(s, a => a.Press(0));
        Assert.Equal(["first", "second"], ran);
        Assert.True(UserData.Load(UserDataKeys.USER_CONSENT, false));
        Assert.Null(s.Dialog.Open);
        Assert.Equal(1, _log.Count(MovartaEvent.Consent.SHOWN));
        Assert.Equal(1, _log.Count(MovartaEvent.Consent.ACCEPTED));
    }

    [Fact]
    public void The_privacy_policy_opens_the_page_and_brings_the_alert_back_until_continue()
    {
        Services s = Launch();
        var opener = (RecordingUrlOpener)Platform.UrlOpener;
        bool ran = false;
        MovartaSDK.DoConsentRequiringAction(() => ran = true);
        // Button 1 is the policy button and button 0 is Continue. Each policy press logs PP_OPEN
        // and then a fresh SHOWN, so two presses and one Continue give three SHOWN, two PP_OPEN
        // and one ACCEPTED.
        Answer(s, a => a.Press(1));
        Answer(s, a => a.Press(1));
        Assert.False(ran);
        Assert.False(UserData.Load(UserDataKeys.USER_CONSENT, false));
        Answer(s, a => a.Press(0));

        Assert.True(ran);
        Assert.Equal([MovartaEvent.Consent.SHOWN, MovartaEvent.Consent.PP_OPEN, MovartaEvent.Consent.SHOWN, MovartaEvent.Consent.PP_OPEN,
            MovartaEvent.Consent.SHOWN, MovartaEvent.Consent.ACCEPTED], _log.Names);
        Assert.Equal(["https://movarta.com/privacy-policy", "https://movarta.com/privacy-policy"], opener.Opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void Dismissing_the_alert_gives_no_consent_and_shows_it_again()
    {
        Services s = Launch();
        bool ran = false;
        MovartaSDK.DoConsentRequiringAction(() => ran = true);
        Answer(s, a => a.Dismiss());
        Assert.False(ran);
        Assert.False(UserData.Load(UserDataKeys.USER_CONSENT, false));
        Assert.NotNull(s.Dialog.Open);
        Assert.Equal(0, _log.Count(MovartaEvent.Consent.ACCEPTED));
        Assert.Equal(2, _log.Count(MovartaEvent.Consent.SHOWN));

        // Escape dismisses too; only "Continue", clicked in the window, gives consent.
        s.Host.Input.KeyDown(KeyCode.Escape);
        s.Host.Step();
        s.Host.Input.KeyUp(KeyCode.Escape);
        s.Host.Step();
        Assert.Equal(3, _log.Count(MovartaEvent.Consent.SHOWN));
        // The tap must land on the Continue button, so these offsets from the screen centre depend
        // on the layout of the alert window.
        s.Host.Tap(new Vector2(Screen.width / 2f - 110f, Screen.height / 2f - 100f));
        s.Host.Step();
        Assert.True(ran);
        Assert.True(UserData.Load(UserDataKeys.USER_CONSENT, false));
    }

    [Fact]
    public void The_networks_consent_flags_are_set_only_after_continue()
    {
        Services s = Launch();
        // Steps up to 600 times until the ad network is ready while the alert is still unanswered:
        // readiness must not depend on consent.
        Assert.True(s.Host.StepUntil(() => MovartaSDK.IsEventEmitted(AdKit.ReadyEvent), 600));
        Assert.DoesNotContain(s.Ads.MetaData, m => m.Key == "tapjoy_coppa");
        Assert.Null(s.Ads.Consent);
        // These two entries are set before consent. The check after Continue passes over them by
        // position with Skip(2), so another early entry would have to change both places.
        Assert.Equal([("is_child_directed", "false"), ("Tapjoy_optOutAdvertisingID", "false")], s.Ads.MetaData);

        Answer(s, a => a.Press(0));
        Assert.True(s.Ads.Consent);
        Assert.True(s.Ads.AdQualityConsent);
        Assert.True(s.Ads.ManualRewardedLoading);
        Assert.Equal(["tapjoy_coppa", MovartaIronSource.EngineMakerNetworkCoppaKey, "Vungle_coppa", "Pangle_COPPA", "Meta_Mixed_Audience", "InMobi_AgeRestricted",
            "AdMob_TFCD", "AdMob_TFUA", "AdMob_MaxContentRating", "AppLovin_AgeRestrictedUser"], s.Ads.MetaData.Skip(2).Select(m => m.Key));
    }

    [Fact]
    public void Consent_given_in_an_earlier_launch_runs_every_action_at_once_without_an_alert()
    {
        using var dir = new TempDir();
        // Both launches share one data directory, and the first quits and is disposed before the
        // second starts, so the second finds the consent in the stored data.
        Services first = Launch(dataDirectory: dir.Path);
        Answer(first, a => a.Press(0));
        first.Quit();
        first.Dispose();

        Services s = Launch(dataDirectory: dir.Path);
        bool ran = false;
        MovartaSDK.DoConsentRequiringAction(() => ran = true);
        // No frame is stepped between the call and this check, so the action must have run inside
        // the call.
        Assert.True(ran);
        Assert.Empty(s.Dialog.Shown);
        Assert.Equal(0, _log.Count(MovartaEvent.Consent.SHOWN));
    }
}
