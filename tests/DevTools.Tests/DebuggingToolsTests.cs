using com.Movarta.InGameConsole;
using com.movarta.ingamepopups;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using com.movarta.sdk.Internal;
using Engine;
using Xunit;
using static DevTools.Tests.PanelDriver;

namespace DevTools.Tests;

/// <summary>The SDK's debugging commands, each through the console's commands panel, and what the SDK then did.</summary>
public sealed class DebuggingToolsTests : IDisposable
{
    private readonly ToolsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_panel_lists_the_consoles_own_commands_first_then_the_sdk_tools_group_by_group()
    {
        // Rebuilds the panel's layout as text, one string per group. A child named "~text" is a
        // group heading and starts a new string; the children after it are appended to that
        // string, so a heading has to come before the first command.
        var lines = new List<string>();
        foreach (Transform child in Panel._commandsContentRT!)
        {
            // Only the part of the label before " <" is kept, which drops any markup that follows
            // the command's name.
            if (child.name == "~text") lines.Add(child.GetComponent<Text>()!.text + ":");
            else lines[^1] += " " + Label(child).Split(" <")[0] + ";";
        }
        Assert.Equal(
        [
            "In Game Console: Set Tracking Log Types; Set Buffered Log Count; Stop Tracking After An Exception;",
            "RESOLUTION: Incr Res; Decr Res; CurrentResolution;",
            "SDK CONFIG: Show Config Values;",
            "MEDIATION DEBUGGING: Copy User Id; IronSource Validator; Show IronSrc Debugger; AreBannerAdsEnabled; AreInterstitialAdsEnabled;",
            "ANALYTICS DEBUGGING: Show Analytic Events; Firebase Log Level; Crashlytics-FakeCrash;",
            "TIMING DEBUGGING: Toggle TimeScale Display;",
            "PERFORMANCE DEBUGGING: Toggle FPS Counter;",
            "USER DATA: Delete User Data;",
            "App Info: Version;",
        ], lines);
        // The version is read each time the panel is shown.
        Assert.Equal(["Version", ToolsWorld.Version + "(10203)"], Texts(_w.Panel.Block("Version")));
    }

    /// <summary>
    /// The expected sizes follow from 540 x 960: one decrease gives three quarters, 405 x 720, and
    /// one increase gives five quarters of that, 506.25 x 900, with the fraction dropped. A further
    /// increase would give about 632 x 1125, so it is held at 540 x 960.
    /// </summary>
    [Fact]
    public void The_resolution_commands_scale_the_scene_and_its_resolution_is_shown()
    {
        _w.Panel.Call("Decr Res");
        Assert.Equal((405, 720), (Screen.currentResolution.width, Screen.currentResolution.height));
        _w.Panel.Call("Incr Res");
        Assert.Equal((506, 900), (Screen.currentResolution.width, Screen.currentResolution.height));
        _w.Panel.Tap("CurrentResolution", "Call Getter");
        Assert.Contains("get result: 506 x 900 @ 60Hz", Texts(_w.Panel.Block("CurrentResolution")));
        // Never beyond the window's own.
        _w.Panel.Call("Incr Res");
        _w.Panel.Call("Incr Res");
        Assert.Equal((540, 960), (Screen.currentResolution.width, Screen.currentResolution.height));
    }

    [Fact]
    public void The_user_id_is_copied_and_the_ad_network_checks_its_integration()
    {
        _w.Panel.Call("Copy User Id");
        // The id is read back from the user data store, so the clipboard is compared with what the
        // SDK saved and not with a value the panel shows.
        string id = UserData.Load(SDKConstants.UserDataKeys.USER_APP_WISE_UID, "");
        Assert.Equal(64, id.Length);
        Assert.Equal(id, Platform.Clipboard.Text);

        _w.Panel.Call("IronSource Validator");
        // The line must say that an app key was used, but must not contain this piece of the key
        // itself.
        Assert.Contains(_w.Messages, m => m.StartsWith("[SimulatedAds] Init: done (app key ", StringComparison.Ordinal) && !m.Contains("1c7e4f02", StringComparison.Ordinal));
        Assert.Contains("[SimulatedAds] Consent: given", _w.Messages);
        foreach (string network in _w.Ads.NetworkNames) Assert.Contains($"[SimulatedAds] Adapter {network} - VERIFIED", _w.Messages);
        Assert.Empty(_w.Host.Errors);
    }

    [Fact]
    public void The_ad_switches_turn_banners_and_interstitials_off_and_on()
    {
        // The getter is called before and after the switch, so the panel's answer is checked as
        // well as the SDK's own state.
        _w.Panel.Tap("AreBannerAdsEnabled", "Call Getter");
        Assert.Contains("get result: True", Texts(_w.Panel.Block("AreBannerAdsEnabled")));
        _w.Panel.SetSwitch("AreBannerAdsEnabled", false);
        Assert.True(MovartaSDK.AreBannerAdsDisabled());
        Assert.True(_w.Ads.BannerDestroyed);
        _w.Panel.Tap("AreBannerAdsEnabled", "Call Getter");
        Assert.Contains("get result: False", Texts(_w.Panel.Block("AreBannerAdsEnabled")));

        _w.Panel.SetSwitch("AreInterstitialAdsEnabled", false);
        // Counts the interstitial opportunities the SDK announces. While the switch is off, the
        // request and the three frames after it must leave this at 0 and cause no show call; after
        // switching on, the same request must raise it to exactly 1.
        int opportunities = 0;
        MovartaSDK.AddListener(MovartaEvent.InternalAnalytics.OnAdIntOpp, () => opportunities++);
        MovartaSDK.ShowInterstitialAdGapless("Debugging");
        _w.Host.StepFrames(3);
        Assert.Equal(0, opportunities);
        Assert.Empty(_w.Ads.ShowCalls);

        // On again: a new load is asked for, and a request is an opportunity again.
        int loads = _w.Routed.Count(e => e.Name == "AD_INT_LOAD_REQUESTED");
        // The load requests were counted just before this, because earlier ones may already be in
        // the list; switching on must add exactly one.
        _w.Panel.SetSwitch("AreInterstitialAdsEnabled", true);
        Assert.Equal(loads + 1, _w.Routed.Count(e => e.Name == "AD_INT_LOAD_REQUESTED"));
        MovartaSDK.ShowInterstitialAdGapless("Debugging");
        Assert.Equal(1, opportunities);
    }

    [Fact]
    public void The_analytics_log_level_reaches_the_platform_and_a_fake_crash_is_logged_while_the_game_goes_on()
    {
        // Set before the fake crash, because the test logs an exception on purpose and then goes
        // on using the panel.
        InGameConsoleConfig.StopAfterAnyException = false;
        Assert.Equal(LogLevel.Info, _w.FirebaseApp.LogLevel);
        // The command takes its level from the block's dropdown, so the entry is picked first and
        // the command called afterwards.
        _w.Panel.Pick(All<Dropdown>(_w.Panel.Block("Firebase Log Level"))[0], "Debug");
        _w.Panel.Call("Firebase Log Level");
        Assert.Equal(LogLevel.Debug, _w.FirebaseApp.LogLevel);

        _w.Panel.Call("Crashlytics-FakeCrash");
        // Single also proves that the crash is logged once and that no other error came with it.
        LogEntry crash = Assert.Single(_w.Host.Errors);
        Assert.Equal(LogType.Exception, crash.Type);
        Assert.Contains(Debugging.FakeCrashMessage, crash.Message, StringComparison.Ordinal);
        // The app goes on: frames run and the panel still calls commands.
        int frame = Time.frameCount;
        _w.Host.StepFrames(5);
        Assert.Equal(frame + 5, Time.frameCount);
        _w.Panel.Call("Copy User Id");
        Assert.NotEmpty(Platform.Clipboard.Text);
    }

    [Fact]
    public void The_time_scale_display_toggles_and_the_frame_rate_is_counted_in_real_time_even_at_time_scale_0()
    {
        _w.Panel.Call("Toggle TimeScale Display");
        Assert.Contains(Debugging.TimeScaleDrawerId, Debugging.ScreenDrawer.Registered);
        Time.timeScale = 0f; // as in the chest room
        // One frame has to run after the time scale changes before the box's text is read.
        _w.Host.Step();
        Assert.Equal("0.0", Debugging._timeScaleBox!.Text);
        _w.Panel.Call("Toggle TimeScale Display");
        Assert.DoesNotContain(Debugging.TimeScaleDrawerId, Debugging.ScreenDrawer.Registered);
        _w.Panel.Call("Toggle TimeScale Display");
        Assert.Contains(Debugging.TimeScaleDrawerId, Debugging.ScreenDrawer.Registered);

        _w.Panel.Call("Toggle FPS Counter");
        // The time scale is still 0 here, so a counter working in scaled time would have no
        // elapsed time to divide by.
        _w.Host.StepFrames(20);
        Assert.Equal("60.0", Debugging._fpsBox!.Text);
        // Twenty frames of 1/30 s replace the earlier rate completely. An average over all 40
        // frames would be 40 / (20/60 + 20/30) = 40.0, so 30.0 shows that the old frames no longer
        // count.
        _w.Host.StepFrames(20, 1f / 30f);
        Assert.Equal("30.0", Debugging._fpsBox.Text);
        _w.Panel.Call("Toggle FPS Counter");
        Assert.Null(Debugging._fpsBox);
        Assert.DoesNotContain(Debugging.FpsDrawerId, Debugging.ScreenDrawer.Registered);
        Assert.Empty(_w.Host.Errors);
    }

    [Fact]
    public void The_configuration_shows_in_eleven_pages_with_keys_and_tokens_masked_by_name()
    {
        // Set before the popup opens, so that this row has a value to mask: "a-secret" must appear
        // as eight asterisks.
        SDKConfig.SetConfig(SDKConfig.SDKConfigKeys.STR_GAMEANALYTICS_SECRET_KEY_IOS, "a-secret"); // as the environment gives it
        _w.Panel.Call("Show Config Values");
        var pages = new List<(string Title, string Text, string[] Buttons)>();
        // Walks the pages by tapping "Next" until a page has no such button. Single requires
        // exactly one configuration popup at a time, so the previous page must be gone once the
        // tap returns.
        while (true)
        {
            InGamePopup popup = SceneObject.FindObjectsOfType<InGamePopup>().Single(p => p.name == "~InGamePopup");
            string[] buttons = popup.GetComponentsInChildren<Button>().Select(b => b.GetComponentInChildren<Text>()!.text).ToArray();
            pages.Add((popup.TitleText!.text, popup.ContentText!.text, buttons));
            if (!buttons.Contains("Next")) break;
            _w.Console.Tap(popup.GetComponentsInChildren<Button>().First(b => b.GetComponentInChildren<Text>()!.text == "Next"));
        }
        Assert.Equal(11, pages.Count);
        Assert.Equal("SDK Configuration[1/11]", pages[0].Title);
        // The first page lacks "Prev", the last lacks "Next", and a middle page has both.
        Assert.Equal(["Next", "Close"], pages[0].Buttons);
        Assert.Equal(["Next", "Prev", "Close"], pages[5].Buttons);
        Assert.Equal("SDK Configuration[11/11]", pages[10].Title);
        Assert.Equal(["Prev", "Close"], pages[10].Buttons);
        Assert.Equal("STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS :\n\nSTR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS :\n", pages[10].Text);

        string all = string.Join("\n", pages.Select(p => p.Text));
        // An entry takes two lines, the key followed by " :" and then its value, so the value is
        // the line after the key. An absent value leaves that line empty.
        string Row(SDKConfig.SDKConfigKeys key)
        {
            string[] rows = all.Split('\n');
            return rows[Array.IndexOf(rows, key + " :") + 1];
        }
        // Keys and tokens by their names, whatever their row: the app keys, the attribution's tokens, the game keys.
        foreach (SDKConfig.SDKConfigKeys key in new[]
        {
            SDKConfig.SDKConfigKeys.STR_IRON_SRC_APP_KEY_IOS, SDKConfig.SDKConfigKeys.STR_ADJUST_APP_TOKEN,
            SDKConfig.SDKConfigKeys.STR_ADJUST_REMOTE_CONFIG_ID, SDKConfig.SDKConfigKeys.STR_GAMEANALYTICS_GAME_KEY_ANDROID,
            SDKConfig.SDKConfigKeys.STR_GAMEANALYTICS_SECRET_KEY_IOS,
        })
        {
            // The mask keeps the length of the value, so the expected text is built from the
            // configured value and not written out here.
            string value = SDKConfig.GetConfig<string>(key)!;
            Assert.Equal(new string('*', value.Length), Row(key));
        }
        Assert.Equal("", Row(SDKConfig.SDKConfigKeys.STR_ADJUST_FACEBOOK_ILRD_EVENT_ID)); // an absent row
        // Everything else as it is: numbers, lists, and texts exactly as written.
        Assert.Equal(RichText.Escape("1604839271"), Row(SDKConfig.SDKConfigKeys.STR_APPLE_APP_ID));
        Assert.Equal(RichText.Escape("ca-app-pub-4928173650284917~3057194826"), Row(SDKConfig.SDKConfigKeys.STR_ADMOB_APP_ID_ANDROID));
        Assert.Equal(RichText.Escape("30"), Row(SDKConfig.SDKConfigKeys.INT_INTERSTITIAL_SHOW_GAP));
        Assert.Equal(RichText.Escape("1, 2, 4, 8, 16, 32, 64"), Row(SDKConfig.SDKConfigKeys.ARRAY_INT_AD_REQUEST_GAPS));
    }

    [Fact]
    public void Deleting_the_user_data_removes_every_copy_and_the_preferences_and_quits_cleanly()
    {
        string data = _w.Host.DataDirectory;
        PlayerPrefs.SetInt("__SCORESAVEKEY__", 500);
        UserData.Save("SDK_USER_SESSION_COUNT", 3);
        // Forces the store to disk now, so that there is a real file for the command to delete.
        UserData.ForceSyncSaveData();
        // A set-aside copy whose name begins with the store's file name; the pattern used below
        // matches it together with the store.
        File.WriteAllText(Path.Combine(data, UserData.FileName + ".corrupt-20240101T000000"), "old");
        Assert.True(File.Exists(Path.Combine(data, UserData.FileName)));

        _w.Panel.Call("Delete User Data");
        Assert.True(_w.Host.World.QuitRequested);
        _w.Host.Quit(); // what the window does when the frame that asked to quit has ended
        // Checked after Quit, so a store written again during shutdown would be noticed.
        Assert.Empty(Directory.EnumerateFileSystemEntries(data, UserData.FileName + "*"));
        Assert.False(PlayerPrefs.HasKey("__SCORESAVEKEY__"));
        // The preferences file itself must still exist, since reading a missing file throws; only
        // the key has to be gone from it.
        Assert.DoesNotContain("__SCORESAVEKEY__", File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)), StringComparison.Ordinal);
        Assert.Empty(_w.Host.Errors);
    }
}
