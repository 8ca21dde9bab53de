/*
 * Runs a whole game world frame by frame and checks what the player sees in the HUD, the loading
 * screen, the description overlay and the no-connection popup. The tests build a GameWorld into
 * _w, act on it through the current mini-game, clicks, taps or SDK events, step simulated time and
 * then read the UI components' fields. Stored preferences and remote values go in through the
 * constructor, because the scene reads them while it starts. Most of the expected states hang on
 * delays, so the lengths passed to StepSeconds are part of what is tested.
 */
using com.movarta.sdk;
using Engine;
using Managers;
using Managers.Data;
using MiniGameSystem.UI.Scripts.Popups.PopupTypes.LevelEndingPopups;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Panels;
using UI.Panels.Enums;
using UI.Popups.Enums;
using Xunit;

namespace Game.Tests.Flow;

/// <summary>The HUD, the loading screen, the description overlay and the no-connection popup as the player sees them.</summary>
public sealed class HudAndScreensTests : IDisposable
{
    /// <summary>
    /// Built inside each test, as they need different preferences, remote values and data
    /// directories. Dispose accepts null because a GameWorld constructor that throws leaves the
    /// field unset.
    /// </summary>
    private GameWorld _w = null!;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// Looked up on every use, so it can be read only once the scene exists; in the test that
    /// builds in parts, Scene is null during the first frames.
    /// </summary>
    private GamePanelUI Hud => _w.Scene.Hud;

    [Fact]
    public void Gains_and_losses_show_their_word_and_amount_and_the_total_follows_after_085_seconds_even_with_time_stopped()
    {
        _w = new GameWorld(prefs: () => PlayerPrefs.SetInt(GameData.SCOREKEY, 200));
        Assert.True(_w.WaitForLoadingScreen());
        Assert.Equal("200", Hud._currentScoreText!.text);
        // With scaled time stopped, the total can reach 250 only if its delay runs on unscaled
        // time.
        Time.timeScale = 0f;
        _w.Current.GainScore(50);
        Assert.Equal("+50", Hud._gainedScoreText!.text);
        Assert.True(Hud._positiveFeedbackAnimator!.gameObject.activeSelf);
        Assert.Contains(Hud._positiveFeedbackText!.text, Hud._positiveFeedbacks);
        // The 0.85 s delay is bracketed: at 0.8 s the HUD still shows 200, and 0.1 s later, at 0.9
        // s, it shows 200 + 50 = 250.
        _w.StepSeconds(0.8f);
        Assert.Equal("200", Hud._currentScoreText.text);
        _w.StepSeconds(0.1f);
        Assert.Equal("250", Hud._currentScoreText.text);

        _w.Current.GainScore(0); // nothing gained counts as a loss
        Assert.Equal("0", Hud._lostScoreText!.text);
        Assert.True(Hud._negativeFeedbackAnimator!.gameObject.activeSelf);
        Assert.False(Hud._positiveFeedbackAnimator.gameObject.activeSelf);
        // Comes before the total has caught up with the gain of 0, so the next total covers both
        // changes: 250 + 0 - 20 = 230.
        _w.Current.GainScore(-20);
        Assert.Equal("-20", Hud._lostScoreText.text);
        _w.StepSeconds(2f);
        Assert.Equal("230", Hud._currentScoreText.text);
        Assert.False(Hud._negativeFeedbackAnimator.gameObject.activeSelf); // the word's animation ended
    }

    [Fact]
    public void The_haptics_switch_toggles_the_stored_value_and_its_icon()
    {
        _w = new GameWorld();
        Assert.True(_w.WaitForLoadingScreen());
        Assert.True(Hud._vibrateOn!.activeSelf);
        _w.Click(Hud._vibrateButton!);
        // The default of 1 makes this strict: a missing key would read as 1, so 0 proves that the
        // click stored a value.
        Assert.Equal(0, PlayerPrefs.GetInt(GameData.VIBRATIONKEY, 1));
        Assert.False(GameDataManager.IsVibrateEnabled);
        Assert.True(Hud._vibrateOff!.activeSelf);
        Assert.False(Hud._vibrateOn.activeSelf);
        _w.Click(Hud._vibrateButton!);
        // No default here, so a missing key would read as 0 and the 1 must have been stored by the
        // second click.
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.VIBRATIONKEY));
    }

    [Fact]
    public void The_menu_hides_under_the_level_end_popup_and_comes_back_when_it_closes()
    {
        _w = new GameWorld();
        _w.Current.FinishMiniGame(true);
        // The level's end is handled half a second after FinishMiniGame, so 0.6 s lands just after
        // the popup has opened.
        _w.StepSeconds(0.6f);
        Assert.All(Hud.menuObjects, o => Assert.False(o.activeSelf));
        Assert.True(_w.StepUntilNextLevel(0));
        // The next level loads while the popup is still closing above it, so the menu needs this
        // extra time to come back.
        _w.StepSeconds(1f);
        Assert.All(Hud.menuObjects, o => Assert.True(o.activeSelf));
    }

    [Fact]
    public void The_full_screen_relay_takes_presses_only_once_a_mini_game_asked_for_it_in_this_level()
    {
        _w = new GameWorld();
        Assert.True(_w.WaitForLoadingScreen());
        int downs = 0;
        Vector2 middle = new(270f, 400f);
        _w.Host.Tap(middle);
        InputEventHandler relay = Hud.InputDetector!;
        // Attached after the first tap, so only the second one can be counted. The handler is not
        // removed before the restart: a count still at 1 after the third tap shows that the new
        // load stopped the relay from passing presses on.
        relay.PointerDowned += _ => downs++;
        _w.Host.Tap(middle);
        Assert.Equal(1, downs);
        _w.Current.RestartMiniGame(); // the next load
        _w.Host.Tap(middle);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void The_loading_screen_waits_for_the_remote_configuration_then_fills_and_goes()
    {
        _w = new GameWorld(fetched: false);
        LoadingScreenController loading = _w.Scene.LoadingScreen;
        // Held in a local so that the final fill can still be read after the loading screen is
        // gone.
        Image bar = loading._fillingBar!;
        _w.StepSeconds(2.9f);
        Assert.Equal(0f, bar.fillAmount);
        _w.StepSeconds(3f);
        Assert.InRange(bar.fillAmount, 0.89f, 0.97f); // slow fill stops at 0.9, about one step a frame
        Assert.True(loading.IsAlive);
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
        // After the event the bar still has to run from about 0.9 to 1 and the screen has to
        // leave; that ends between 1.6 s and 1.9 s.
        _w.StepSeconds(1.6f);
        Assert.True(loading.IsAlive);
        _w.StepSeconds(0.3f);
        Assert.False(loading.IsAlive);
        Assert.Equal(1f, bar.fillAmount);
    }

    [Fact]
    public void Built_a_part_a_frame_as_the_program_does_the_first_frame_shows_the_loading_screen_alone_and_the_level_starts_under_it()
    {
        string? firstFrame = null;
        _w = new GameWorld(fetched: false, inParts: true);
        string[] roots = ["LoadingScreen", "UI", "MiniGameSystem", "Managers", "GameManager"];
        // The ??= keeps the text of the first rendered frame only. Roots that do not exist yet are
        // filtered out, so the names left show how much of the scene was built by then.
        _w.Host.World.RenderHook = () => firstFrame ??= $"{Camera.allCamerasCount} cameras: " + string.Join(",", roots.Where(n => GameObject.Find(n) != null));
        // Scene stays null until the last part is built, so nothing that goes through Scene or Hud
        // may be read before this returns.
        Assert.True(_w.Host.StepUntil(() => _w.Scene is not null, 10));
        Assert.Equal("0 cameras: LoadingScreen", firstFrame);

        // Behind it the game is whole: the HUD shows the first level, whose mini-game runs.
        _w.Step();
        Assert.Equal(PanelTypes.GamePanel, UIManager.ActivePanelType);
        Assert.Equal("Level 1", Hud._levelText!.text);
        Assert.NotNull(MiniGameSystemManager.CurrentMiniGameManager);
        // Five seconds without a configuration are still inside the wait limit, so the screen must
        // stay up although the level under it is running.
        _w.StepSeconds(5f);
        Assert.True(_w.Scene.LoadingScreen.IsAlive);
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
        Assert.True(_w.WaitForLoadingScreen());
    }

    [Fact]
    public void An_early_remote_configuration_leaves_the_bar_empty_for_a_second_then_fills_it_in_075_seconds()
    {
        _w = new GameWorld();
        Image bar = _w.Scene.LoadingScreen._fillingBar!;
        _w.StepSeconds(0.95f);
        Assert.Equal(0f, bar.fillAmount);
        // Now at 1.35 s: the fill began at 1 s and takes 0.75 s, so the bar should be near 0.35 /
        // 0.75 = 0.47. The range leaves room for frame steps. Another 0.5 s gives 1.85 s, past the
        // end at 1.75 s.
        _w.StepSeconds(0.4f);
        Assert.InRange(bar.fillAmount, 0.4f, 0.7f);
        _w.StepSeconds(0.5f);
        Assert.False(_w.Scene.LoadingScreen.IsAlive);
    }

    [Fact]
    public void Without_any_remote_configuration_the_loading_screen_goes_after_its_wait_limit()
    {
        _w = new GameWorld(fetched: false);
        // FetchingCompleted is never sent here, so only the screen's own time limit can let it go.
        _w.StepSeconds(12.5f);
        Assert.True(_w.WaitForLoadingScreen());
        Assert.NotNull(MiniGameSystemManager.CurrentMiniGameManager); // the level was running under it all along
    }

    [Fact]
    public void Descriptions_switched_on_at_scene_start_show_the_game_letters_text_at_each_level_start()
    {
        // The configuration counts as fetched from the start unless fetched: false is passed, so
        // the switch is already on when the scene is built.
        _w = new GameWorld(remote: r => r["GameDescriptions"] = true);
        Assert.True(UIManager.Instance!.IsOverlayOpen(OverlayTypes.MiniGameDescriptionOverlayUI));
        var overlay = UIManager.Instance.GetOverlayUI<MiniGameDescriptionOverlayUI>(OverlayTypes.MiniGameDescriptionOverlayUI)!;
        Assert.Equal("Throw the Water Ball", overlay._descriptionText!.text);
    }

    [Fact]
    public void Descriptions_switched_on_after_the_scene_started_are_not_shown_in_that_run()
    {
        _w = new GameWorld(fetched: false, remote: r => r["GameDescriptions"] = true);
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
        Assert.True(GameConfig.IsDescriptionsActive);
        // A restart is a new level start, which would open the overlay if the switch were read
        // again. The empty text below shows that the overlay was not even filled.
        _w.Current.RestartMiniGame();
        Assert.False(UIManager.Instance!.IsOverlayOpen(OverlayTypes.MiniGameDescriptionOverlayUI));
        Assert.Equal("", UIManager.Instance.GetOverlayUI<MiniGameDescriptionOverlayUI>(OverlayTypes.MiniGameDescriptionOverlayUI)!._descriptionText!.text);
    }

    [Fact]
    public void The_no_connection_popup_closed_before_it_fully_showed_reports_no_close()
    {
        _w = new GameWorld();
        var popup = UIManager.Instance!.GetPopupUI<NoConnectionPopupUI>(PopupTypes.NoConnectionPopup)!;
        ConnectionCheckerManager.OpenPopup();
        // Closes the popup while it is still opening. The open event has been sent by then, but
        // the close event belongs to a popup that was fully shown, so its count stays 0.
        _w.StepSeconds(0.1f);
        ConnectionCheckerManager.ClosePopup();
        _w.StepSeconds(0.5f);
        Assert.Equal(1, _w.Count(NoConnectionPopupUI.OpenEvent));
        Assert.Equal(0, _w.Count(NoConnectionPopupUI.CloseEvent));
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void A_corrupt_preferences_file_is_set_aside_and_the_game_starts_from_the_beginning()
    {
        string dir = Path.Combine(Path.GetTempPath(), "flow-corrupt-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The JSON breaks off without its closing braces and holds a word where a number belongs,
        // so the file cannot be read as preferences.
        File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "{\"format\":\"prefs-1\",\"ints\":{\"__SCORESAVEKEY__\":\"lots\"");
        try
        {
            _w = new GameWorld(dataDirectory: dir);
            Assert.Equal(0, _w.Session.CurrentLevelIndex);
            Assert.Equal(0, _w.Session.Score);
            Assert.NotNull(MiniGameSystemManager.CurrentMiniGameManager);
            Assert.True(_w.WaitForLoadingScreen());
        }
        finally
        {
            // The world goes before its data directory is deleted, and the field is cleared so
            // that Dispose does not dispose it a second time.
            _w.Dispose();
            _w = null!;
            Directory.Delete(dir, true);
        }
    }
}
