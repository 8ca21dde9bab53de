/*
 * Starts the service modules on stored files that were damaged beforehand, then checks what they
 * report, what they write back and what the next launch reads. The tests put the bad file in a
 * temporary directory, call Launch and then UntilReady, which supplies the remote configuration
 * and steps until the modules are ready. Launch can be called again on the same directory to play
 * a second session. Files that the modules append to are read after Quit.
 */
using System.Text;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;
using static com.movarta.sdk.SDKConstants;

namespace Sdk.Services.Tests;

/// <summary>Every service module started on stored files that are damaged, of the wrong types or unreadable.</summary>
public sealed class StoredDataTests : IDisposable
{
    private readonly TempDir _dir = new();
    private Services? _s;

    public void Dispose()
    {
        _s?.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Ends the previous run, if there is one, before starting the next on the same directory, so
    /// two runs never share the files. The new run replaces the old one in _s, so a Services kept
    /// from an earlier call is already disposed.
    /// </summary>
    private Services Launch(bool consentGiven = true, bool desktopAnalytics = false)
    {
        _s?.Quit();
        _s?.Dispose();
        _s = Services.Start(_dir.Path, consentGiven: consentGiven, desktopAnalytics: desktopAnalytics, desktopAttribution: true);
        return _s;
    }

    /// <summary>Steps until every module reported ready ("OnSDKReady"), the remote configuration answered with no values.</summary>
    private void UntilReady(Services s)
    {
        // The empty answer leaves the modules without remote values. It is given before the wait,
        // whose limit of 1200 turns a module that hangs into a failed assertion.
        s.CompleteRemoteConfig(new Dictionary<string, string>());
        Assert.True(s.Host.StepUntil(() => MovartaSDK.IsEventEmitted(MovartaEvent.ON_SDK_READY), 1200), "not every module became ready");
    }

    [Fact]
    public void Wrongly_typed_stored_values_stop_no_module_and_are_replaced_by_the_modules()
    {
        // Each value has a type its reader does not expect, such as a text for the session count
        // and an object for the user id. The file is UTF-16, as Encoding.Unicode writes it, and
        // must exist before the launch.
        File.WriteAllBytes(_dir.File(UserData.FileName), Encoding.Unicode.GetBytes(
            "{\"USER_CONSENT\":\"yes\",\"SDK_USER_SESSION_COUNT\":\"many\",\"USER_APP_WISE_UID\":{\"id\":7},"
            + "\"USER_MED_TEST_SUITE_STATUS\":[1],\"_lastSentEstLTV\":\"lots\",\"TL_estLTV_ALL\":\"rich\",\"IPLocation_UserLocation\":false}"));
        Services s = Launch(consentGiven: false);
        // The prompt is waited for and answered first, since the launch was made without consent.
        Assert.True(s.Host.StepUntil(() => s.Dialog.Open != null, 120), "the consent prompt never came");
        s.Dialog.Open!.Press(0); // "yes" was no consent: the player is asked
        UntilReady(s);
        // The bad values must surface as error messages that name the key, not as exceptions in
        // the log.
        Assert.DoesNotContain(s.Host.Logs, l => l.Type == LogType.Exception);
        Assert.Contains(s.ErrorMessages, m => m.Contains("'SDK_USER_SESSION_COUNT'") && m.Contains("reads as absent"));
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.Advertisement.OnMediationSdkInitializedEvent));
        Assert.Contains(s.Firebase.EventNames, n => n == "AD_MED_SDK_INITIALIZED");

        Assert.True(UserData.Load(UserDataKeys.USER_CONSENT, false));
        // The fallback of -1 tells a stored 0 from a missing value, so this also proves that the
        // count was written.
        Assert.Equal(0, UserData.Load(UserDataKeys.SDK_USER_SESSION_COUNT, -1)); // the first session of a fresh count
        string id = UserData.Load(UserDataKeys.USER_APP_WISE_UID, "");
        Assert.Equal(64, id.Length);

        // The next launch finds the values the modules wrote and asks nothing.
        s = Launch(consentGiven: false);
        UntilReady(s);
        Assert.Null(s.Dialog.Open);
        // The count goes from 0 to 1, so the second launch read the stored number instead of
        // starting afresh.
        Assert.Equal(1, UserData.Load(UserDataKeys.SDK_USER_SESSION_COUNT, -1));
        Assert.Equal(id, UserData.Load(UserDataKeys.USER_APP_WISE_UID, ""));
        Assert.DoesNotContain(s.ErrorMessages, m => m.Contains("reads as absent") && !m.Contains("'USER_MED_TEST_SUITE_STATUS'"));
        Assert.Contains(s.ErrorMessages, m => m.Contains("'USER_MED_TEST_SUITE_STATUS'")); // only the debugging tools write it
    }

    [Fact]
    public void An_unreadable_user_property_file_counts_as_missing_and_analytics_starts()
    {
        string properties = _dir.File(DesktopFirebaseAnalytics.UserPropertiesFileName);
        // A directory under the file's name makes reading it as a file fail, whatever the
        // permissions.
        Directory.CreateDirectory(properties); // unreadable even for root
        Services s = Launch(desktopAnalytics: true);
        UntilReady(s);
        Assert.Contains(s.ErrorMessages, m => m.Contains(DesktopFirebaseAnalytics.UserPropertiesFileName) && m.Contains("cannot be read"));
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.Analytics.ANALYTICS_INITIALIZED));
        MovartaSDK.SendAnalyticEvent("after_start");
        MovartaSDK.UpdateUserProperty("TL_Campaign", "summer");
        // The run is ended before its files are read back, so what it writes on quitting is
        // included.
        s.Quit();
        Assert.Contains(JsonLinesFile.ReadAll(_dir.File(DesktopFirebaseAnalytics.EventsFileName)),
            l => l.TryGetProperty("event", out System.Text.Json.JsonElement e) && e.GetString() == "after_start");
        // The path now reads as an ordinary file, so the directory was moved out of the way; the
        // check after this one finds it under its .corrupt- name.
        Assert.Contains("\"TL_Campaign\":\"summer\"", File.ReadAllText(properties));
        Assert.Single(Directory.GetDirectories(_dir.Path, DesktopFirebaseAnalytics.UserPropertiesFileName + ".corrupt-*"));
    }

    [Fact]
    public void A_record_cut_short_stays_a_line_of_its_own_and_the_next_one_is_whole()
    {
        string events = _dir.File(DesktopFirebaseAnalytics.EventsFileName);
        const string cut = "{\"time\":\"2024-06-01T10:00:00.0000000Z\",\"event\":\"GD_Lev";
        // The first record ends with a newline and the cut one does not, so a plain append would
        // glue the next record to it.
        File.WriteAllText(events, "{\"time\":\"2024-06-01T09:59:59.0000000Z\",\"event\":\"before\",\"params\":[]}\n" + cut);
        Services s = Launch(desktopAnalytics: true);
        UntilReady(s);
        MovartaSDK.SendAnalyticEvent("one");
        MovartaSDK.SendAnalyticEvent("two");
        s.Quit();
        string[] lines = File.ReadAllLines(events);
        // An exact match shows that a line break was added before the next record and that the
        // broken text was left untouched.
        Assert.Equal(cut, lines[1]);
        // A record without an event name gives null instead of being dropped, so the list has one
        // entry for each parsed record and can be counted against the lines.
        List<string?> names = JsonLinesFile.ReadAll(events).Select(l => l.TryGetProperty("event", out System.Text.Json.JsonElement e) ? e.GetString() : null).ToList();
        Assert.Equal("before", names[0]);
        Assert.Contains("one", names);
        Assert.Contains("two", names);
        Assert.Equal(lines.Length - 1, names.Count); // every line but the cut one parses
    }
}
