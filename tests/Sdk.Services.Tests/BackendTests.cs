/*
 * Exercises the desktop backends with real files in a temporary directory: how BackendSettings is
 * put together, and what the analytics, attribution, dependency check and install id code write or
 * answer. Settings tests call BackendSettings.Load with a Hashtable as the environment, under a
 * HeadlessHost that captures the log. The others write a settings file if they need one, start a
 * Services on the directory, step frames and inspect the output. The file has to exist before Load
 * or Start, since that is when it is read.
 */
using System.Collections;
using System.Text.Json;
using com.movarta.sdk;
using com.movarta.sdk.Backends;
using Engine;
using Xunit;

namespace Sdk.Services.Tests;

/// <summary>The desktop stand-ins and their settings, on a real data directory.</summary>
public sealed class BackendTests : IDisposable
{
    private readonly TempDir _dir = new();
    private Services? _s;

    public void Dispose()
    {
        _s?.Dispose();
        _dir.Dispose();
    }

    private void WriteSettings(string json) => File.WriteAllText(_dir.File(BackendSettings.FileName), json);

    [Fact]
    public void Settings_come_from_the_defaults_then_the_file_then_the_environment()
    {
        using var host = HeadlessHost.Create(new HostOptions { DataDirectory = _dir.Path });
        // With no file and an empty environment, the defaults alone are loaded.
        Assert.Equal("", BackendSettings.Load(_dir.Path, new Hashtable()).RemoteConfig.Url);

        // The sections are spelled in different cases on purpose, as names are matched without
        // regard to case. TrackerName is left out and must keep its default.
        WriteSettings("""
            {
              // comments and trailing commas are fine
              "remoteConfig": { "url": "https://config.example/app.json", "timeoutSeconds": 5, },
              "Attribution": { "AttributionDelaySeconds": 0.5, "Campaign": "summer" },
              "Ads": { "FillRate": 0.5 },
            }
            """);
        // A variable name is the prefix, the section and the setting in upper case. The timeout is
        // also in the file, so 7.5 winning over 5 shows that the environment is applied last.
        var env = new Hashtable { ["MOVARTA_BACKEND_REMOTECONFIG_TIMEOUTSECONDS"] = "7.5", ["MOVARTA_BACKEND_ANALYTICS_WRITEFILES"] = "false" };
        BackendSettings s = BackendSettings.Load(_dir.Path, env);
        Assert.Equal("https://config.example/app.json", s.RemoteConfig.Url);
        Assert.Equal(7.5, s.RemoteConfig.TimeoutSeconds);
        Assert.Equal("summer", s.Attribution.Campaign);
        Assert.Equal("Organic", s.Attribution.TrackerName);
        Assert.False(s.Analytics.WriteFiles);
        // An unknown section is logged, and the known ones are applied all the same.
        Assert.Contains(host.Logs, l => l.Message.Contains("unknown section \"Ads\""));
    }

    /// <summary>
    /// The rows break the file in four ways: bad syntax, an array at the top, a value of the wrong
    /// type, and an unknown setting inside a known section. The second argument is a piece of the
    /// error expected for it.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "must hold one JSON object")]
    [InlineData("""{"RemoteConfig": {"TimeoutSeconds": "soon"}}""", "section \"RemoteConfig\"")]
    [InlineData("""{"RemoteConfig": {"Timeout": 3}}""", "section \"RemoteConfig\"")]
    public void A_bad_settings_file_is_reported_and_leaves_the_defaults(string json, string error)
    {
        using var host = HeadlessHost.Create(new HostOptions { DataDirectory = _dir.Path });
        WriteSettings(json);
        // The environment value shows that a rejected file does not stop the later step from being
        // applied.
        BackendSettings s = BackendSettings.Load(_dir.Path, new Hashtable { ["MOVARTA_BACKEND_FIREBASEAPP_DEPENDENCYSTATUS"] = "UnavailableOther" });
        Assert.Equal(20, s.RemoteConfig.TimeoutSeconds);
        Assert.Equal("UnavailableOther", s.FirebaseApp.DependencyStatus);
        Assert.Contains(host.Errors, l => l.Message.Contains(error));
    }

    [Fact]
    public void An_environment_value_of_the_wrong_type_is_reported_and_ignored()
    {
        using var host = HeadlessHost.Create(new HostOptions { DataDirectory = _dir.Path });
        // NaN parses as a double in .NET, so turning it down takes more than a successful parse.
        BackendSettings s = BackendSettings.Load(_dir.Path, new Hashtable { ["MOVARTA_BACKEND_ATTRIBUTION_ATTRIBUTIONDELAYSECONDS"] = "NaN" });
        Assert.Equal(2, s.Attribution.AttributionDelaySeconds);
        Assert.Contains(host.Errors, l => l.Message.Contains("MOVARTA_BACKEND_ATTRIBUTION_ATTRIBUTIONDELAYSECONDS"));
    }

    [Fact]
    public void Out_of_range_settings_are_clamped_with_a_warning_and_a_huge_timeout_still_fetches_and_looks_up()
    {
        using var country = new CountryServer();
        File.WriteAllText(_dir.File("remote.json"), """{"ConfigID": "cfg-far"}""");
        WriteSettings("""
            {
              "RemoteConfig": { "File": "remote.json", "TimeoutSeconds": 1e300 },
              "Attribution": { "AttributionDelaySeconds": -1 },
              "AdNetwork": { "InterstitialFillRate": 7, "RewardedLoadSeconds": -3, "BannerRevenue": 0.5 }
            }
            """);
        // Start takes no environment argument, so the real process variable is set. The finally
        // block clears it again, or later tests in this process would see it.
        Environment.SetEnvironmentVariable("MOVARTA_BACKEND_COUNTRY_TIMEOUTSECONDS", "1e300");
        int obtained = 0;
        try
        {
            _s = Services.Start(_dir.Path, desktopRemoteConfig: true, beforeHooks: _ =>
            {
                // The server's address is known only at run time, so it is put into the loaded
                // settings before the hooks run. The listener is added at the same point so that
                // an early answer is not missed.
                BackendRegistry.Settings.Country.Url = country.Url;
                MovartaSDK.AddListener(MovartaEvent.IPLocation.OnObtained, () => obtained++);
            });
        }
        finally { Environment.SetEnvironmentVariable("MOVARTA_BACKEND_COUNTRY_TIMEOUTSECONDS", null); }

        BackendSettings s = BackendRegistry.Settings;
        // 1e300 seconds is far more than a TimeSpan can hold, so the value has to be limited
        // before it is used as a timeout.
        Assert.Equal(3600, s.RemoteConfig.TimeoutSeconds);
        Assert.Equal(3600, s.Country.TimeoutSeconds);
        Assert.Equal(0, s.Attribution.AttributionDelaySeconds);
        Assert.Equal(1, s.AdNetwork.InterstitialFillRate);
        Assert.Equal(0, s.AdNetwork.RewardedLoadSeconds);
        Assert.Equal(0.5, s.AdNetwork.BannerRevenue); // in range: kept
        // One warning for each corrected value: the two timeouts, the negative delay, the fill
        // rate of 7 and the negative load time.
        Assert.Equal(5, _s.Host.Logs.Count(l => l.Type == LogType.Warning && l.Message.Contains("is outside")));
        Assert.Contains(_s.Host.Logs, l => l.Message == "backend settings: RemoteConfig.TimeoutSeconds = 1E+300 is outside 0.1 to 3600; 3600 is used");

        // The fetch and the lookup may finish in either order, so the wait ends only when both
        // have answered.
        Assert.True(_s.WaitFor(() => _s.FetchingCompleted.Count == 2 && obtained > 0), "the fetch or the country lookup never answered");
        Assert.Equal([true, null], _s.FetchingCompleted);
        // "Failed" is the fallback, so getting cfg-far proves that the configured file was read.
        Assert.Equal("cfg-far", MovartaSDK.RC_GetString("ConfigID", "Failed"));
        Assert.Equal("TR", MovartaSDK.GetCountry());
        Assert.DoesNotContain(_s.Host.Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void The_desktop_platforms_write_typed_events_user_properties_and_masked_keys()
    {
        _s = Services.Start(_dir.Path, desktopAnalytics: true, desktopRemoteConfig: true);
        _s.Host.StepFrames(4);
        MovartaSDK.SendAnalyticEvent("GD_LevelComplete", new Dictionary<string, object> { ["m_LevelIndex"] = 4, ["m_time"] = 1.5, ["LevelTag"] = "Ea" });
        MovartaSDK.UpdateUserProperty("TL_Campaign", "summer");
        // The run is ended before its files are read.
        _s.Quit();

        // Lines differ in shape, so each is asked for the property first. Single also checks that
        // the event was written once.
        JsonElement level = JsonLinesFile.ReadAll(_dir.File(DesktopFirebaseAnalytics.EventsFileName)).Single(l => l.TryGetProperty("event", out JsonElement e) && e.GetString() == "GD_LevelComplete");
        // Parameters keep their sending order, and the property name shows the type: the two m_
        // numbers are stored as int and double, the tag as string.
        JsonElement[] p = level.GetProperty("params").EnumerateArray().ToArray();
        Assert.Equal(4, p[0].GetProperty("int").GetInt64());
        Assert.Equal(1.5, p[1].GetProperty("double").GetDouble());
        Assert.Equal("Ea", p[2].GetProperty("string").GetString());
        Assert.True(DateTime.TryParse(level.GetProperty("time").GetString(), out _));

        JsonElement design = JsonLinesFile.ReadAll(_dir.File(DesktopGameAnalytics.EventsFileName)).Single(l => l.TryGetProperty("design", out JsonElement e) && e.GetString() == "GD_LevelComplete");
        Assert.Equal(4, design.GetProperty("fields").GetProperty("m_LevelIndex").GetInt32());
        Assert.Equal("GD_LevelComplete", design.GetProperty("fields").GetProperty("event_name").GetString());

        string properties = File.ReadAllText(_dir.File(DesktopFirebaseAnalytics.UserPropertiesFileName));
        Assert.Equal("summer", JsonDocument.Parse(properties).RootElement.GetProperty("TL_Campaign").GetString());
        // Joins the content of the analytics files so that one search shows that the game key is
        // in none of them.
        string all = string.Concat(Directory.GetFiles(_dir.Path, "analytics-*").Select(File.ReadAllText));
        Assert.DoesNotContain(SDKConfig.GetConfig<string>(SDKConfig.SDKConfigKeys.STR_GAMEANALYTICS_GAME_KEY_ANDROID)!, all);
    }

    /// <summary>
    /// Info writes no line, Debug writes one without parameters, and Verbose writes one that
    /// includes them.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, 0, false)]
    [InlineData(LogLevel.Debug, 1, false)]
    [InlineData(LogLevel.Verbose, 1, true)]
    public void The_desktop_analytics_platform_logs_each_event_from_the_debug_level_on(LogLevel level, int lines, bool withParameters)
    {
        _s = Services.Start(_dir.Path, desktopAnalytics: true, beforeHooks: s => s.App.LogLevel = level);
        _s.Host.StepFrames(4);
        MovartaSDK.SendAnalyticEvent("GD_LevelComplete", new Dictionary<string, object> { ["LevelTag"] = "Ea" });
        // The space at the end of the prefix keeps out events whose names merely begin the same
        // way.
        string[] logged = _s.Host.Logs.Select(l => l.Message).Where(m => m.StartsWith("[Firebase] logged event GD_LevelComplete ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(lines, logged.Length);
        // With no line logged there is no first element to look at.
        if (lines > 0) Assert.Equal(withParameters, logged[0].Contains("\n  LevelTag = Ea", StringComparison.Ordinal));
    }

    [Fact]
    public void The_desktop_attribution_answers_after_its_delay_and_logs_events_to_its_file()
    {
        WriteSettings("""{"Attribution": {"AttributionDelaySeconds": 1.5, "Campaign": "summer"}, "Device": {"AdvertisingId": "ad-42"}}""");
        _s = Services.Start(_dir.Path, desktopAttribution: true);
        // The delay is 1.5 s: after 1.2 s nothing may have arrived, and after 1.7 s in total the
        // answer must be there.
        _s.Host.StepSeconds(1.2f);
        Assert.False(MovartaSDK.IsEventEmitted(MovartaEvent.InternalAppTracking.AppTrackerInitialized));
        _s.Host.StepSeconds(0.5f);
        Assert.True(MovartaSDK.IsEventEmitted(MovartaEvent.InternalAppTracking.AppTrackerInitialized));
        Assert.Equal("Organic", UserData.Load(SDKConstants.UserDataKeys.UserProperties.TL_TrackerName, ""));
        Assert.Equal("summer", UserData.Load(SDKConstants.UserDataKeys.UserProperties.TL_Campaign, ""));
        string uid = UserData.Load(SDKConstants.UserDataKeys.UserProperties.TL_UID, "");
        // The settings give no attribution id, so a generated one is expected; it is kept for
        // comparison with the second launch.
        Assert.True(Guid.TryParse(uid, out _));
        MovartaAdjust.TrackRevenue(0.01, "unity", "main", "LevelEnd");
        bool? gatherable = null;
        MovartaAdjust.RetrieveIfInformationIsGatherable(g => gatherable = g);
        _s.Host.Step();
        Assert.True(gatherable);
        _s.Quit();

        List<JsonElement> lines = JsonLinesFile.ReadAll(_dir.File(DesktopAttribution.FileName));
        // The first line records the start with its environment, and the app token must not be
        // readable in it.
        Assert.Equal("production", lines[0].GetProperty("started").GetString());
        Assert.DoesNotContain(SDKConfig.GetConfig<string>(SDKConfig.SDKConfigKeys.STR_ADJUST_APP_TOKEN)!, lines[0].GetRawText());
        Assert.Contains(lines, l => l.TryGetProperty("event", out JsonElement e) && e.GetString() == SDKConfig.GetConfig<string>(SDKConfig.SDKConfigKeys.STR_ADJUST_UCS_ID));
        // The simulated banner's impressions are reported too; this one is the test's.
        JsonElement revenue = lines.Single(l => l.TryGetProperty("adRevenue", out _) && l.GetProperty("placement").GetString() == "LevelEnd");
        Assert.Equal(0.01, revenue.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", revenue.GetProperty("currency").GetString());

        // The attribution id belongs to the install: the next launch reports the same one.
        _s.Dispose();
        _s = Services.Start(_dir.Path, desktopAttribution: true);
        // The settings file is still in place, so 2 s is again longer than the delay.
        _s.Host.StepSeconds(2f);
        Assert.Equal(uid, UserData.Load(SDKConstants.UserDataKeys.UserProperties.TL_UID, ""));
    }

    [Fact]
    public void The_desktop_dependency_check_fails_when_the_settings_say_so()
    {
        WriteSettings("""{"FirebaseApp": {"DependencyStatus": "UnavailableUpdateRequired"}}""");
        // The settings are read inside the callback, when those of this launch have been loaded
        // from the file written above.
        _s = Services.Start(_dir.Path, beforeHooks: _ => BackendRegistry.FirebaseApp = new DesktopFirebaseApp(BackendRegistry.Settings.FirebaseApp));
        // The failure is not reported during Start; it takes frames to arrive.
        Assert.Empty(_s.FetchingCompleted);
        _s.Host.StepFrames(2);
        Assert.Equal([false, null], _s.FetchingCompleted);
        Assert.Contains("[MovartaSDK] -> Could not resolve all Firebase dependencies: UnavailableUpdateRequired", _s.ErrorMessages);
    }

    [Fact]
    public void An_install_id_survives_launches_and_a_damaged_one_is_replaced()
    {
        string path = _dir.File(InstallIds.AdvertisingIdFileName);
        using var host = HeadlessHost.Create(new HostOptions { DataDirectory = _dir.Path });
        string id = InstallIds.AdvertisingId(_dir.Path, new DeviceSettings());
        // A fresh DeviceSettings carries no id, so the equal result must come from the directory.
        Assert.Equal(id, InstallIds.AdvertisingId(_dir.Path, new DeviceSettings()));
        // An id given in the settings wins over the stored one.
        Assert.Equal("fixed", InstallIds.AdvertisingId(_dir.Path, new DeviceSettings { AdvertisingId = "fixed" }));
        File.WriteAllText(path, "garbage");
        string fresh = InstallIds.AdvertisingId(_dir.Path, new DeviceSettings());
        Assert.NotEqual(id, fresh);
        // The replacement must be written back, or the next launch would get yet another id.
        Assert.Equal(fresh, File.ReadAllText(path));
    }
}
