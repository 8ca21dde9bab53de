/*
 * Follows one level from its load to the next level's load and checks the order of events, the
 * money and progress stored, what the SDK is told, and the wait while offline. Start builds the
 * world and records the game's events in _events; the other tests create the GameWorld themselves
 * when they need special entries or reachability. FinishMiniGame only begins the end of a level:
 * about half a second later the result is booked and the level-end popup opens, and
 * StepUntilNextLevel then carries the game on.
 */
using Engine;
using GameMechBehaviours.Level.Enums;
using Managers;
using Managers.Data;
using UI.Popups;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Flow;

/// <summary>The road of one level, from its load to the next level's load, as the player and the SDK see it.</summary>
public sealed class LevelRoadTests : IDisposable
{
    /// <summary>
    /// Holds the events in the order they arrived. xUnit creates a new instance of the class for
    /// each test, so the list starts empty.
    /// </summary>
    private readonly List<string> _events = new();
    private GameWorld _w = null!;

    public void Dispose() => _w?.Dispose();

    /// <summary>
    /// Subscribes inside the prefs callback because the first level loads and starts within the
    /// GameWorld constructor; handlers attached afterwards would miss the first "loaded" and
    /// "started". The caller's own preferences are written first.
    /// </summary>
    private void Start(Action? prefs = null)
    {
        _w = new GameWorld(prefs: () =>
        {
            prefs?.Invoke();
            LevelManager.LevelDataLoaded += () => _events.Add("loaded");
            LevelManager.LevelSessionStarted += () => _events.Add("started");
            LevelManager.Scored += n => _events.Add($"scored {n}");
            LevelManager.LevelSessionCompleted += ok => _events.Add($"completed {ok}");
            LevelManager.LevelRestarted += () => _events.Add("restarted");
            MiniGameFinished += (_, ok) => _events.Add($"finished {ok}");
            LevelEndPopupUI.NextLevelClicked += () => _events.Add("next");
        });
    }

    [Fact]
    public void A_won_level_books_its_money_advances_the_stored_level_reports_it_and_moves_on_exactly_once()
    {
        Start(() => PlayerPrefs.SetInt(GameData.SCOREKEY, 100));
        // Loading the first level has already shown one interstitial; the next load brings the
        // count to 2.
        Assert.Equal(1, _w.Interstitials);
        Assert.Equal(0, _w.Session.CurrentLevelIndex);
        Assert.Equal(0, _w.Current.ActivatedWith);
        Assert.Equal(new[] { "loaded", "started" }, _events);

        // The session moves at once, 100 + 50 - 10 = 140, while the stored score stays at 100
        // until the level ends.
        _w.Current.GainScore(50);
        _w.Current.GainScore(-10);
        Assert.Equal(140, _w.Session.Score);
        Assert.Equal(100, PlayerPrefs.GetInt(GameData.SCOREKEY)); // booked only at the end
        // Kept in a local because the checks below still need this mini-game after it has been
        // taken down, when _w.Current no longer stands for it.
        TestMiniGame played = _w.Current;
        played.FinishMiniGame(true);
        played.FinishMiniGame(true); // a second finish is not heard
        played.GainScore(1000);      // nor a late gain

        _w.StepSeconds(0.45f);
        Assert.DoesNotContain("finished True", _events); // the last frame stays on screen for half a second
        Assert.True(played.IsAlive);
        // Brings the time since the finish to 0.55 s, just past the half second for which the last
        // frame is held.
        _w.StepSeconds(0.1f);
        Assert.False(played.IsAlive);
        Assert.Equal(1, played.Deactivations);
        Assert.Equal(140, PlayerPrefs.GetInt(GameData.SCOREKEY));
        // The stored number is the zero-based index of the next level, while LevelNumber in the
        // report below is the one-based number of the level just played. Both are 1 here.
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.LEVELKEY));
        // The played mark is kept per letter, not per level id, so Ka marks all of K as played.
        Assert.Equal(1, PlayerPrefs.GetInt(LevelManager.MiniGamePlayedKeyPrefix + "K"));
        Assert.Equal(PopupTypes.LevelEndPopup, UIManager.ActivePopupType);
        var report = Assert.Single(_w.Analytics, a => a.Name == LevelEndPopupUI.LevelCompleteEvent);
        Assert.Equal(1, report.Data!["LevelNumber"]);
        Assert.Equal("Ka", report.Data["LevelTag"]);

        Assert.True(_w.StepUntilNextLevel(0));
        // Leaves time for a second move to the next level to show up. The exact list below would
        // then hold another "next", just as it would show the late gain of 1000.
        _w.StepSeconds(5f);
        Assert.Equal(new[] { "loaded", "started", "scored 50", "scored -10", "finished True", "completed True", "next", "loaded", "started" }, _events);
        Assert.Equal(1, _w.Session.CurrentLevelIndex);
        Assert.Equal(2, _w.Interstitials);
        Assert.True(_w.Session.HasPlayedThisMiniGameBefore);
        Assert.Null(UIManager.ActivePopupType); // the popup closed itself over the new level
        Assert.Equal("Level 2", _w.Scene.Hud._levelText!.text);
    }

    [Fact]
    public void A_lost_level_still_books_what_it_scored_and_advances_the_stored_level()
    {
        Start();
        _w.Current.GainScore(30);
        _w.Current.FinishMiniGame(false);
        _w.StepSeconds(0.6f);
        Assert.Contains("completed False", _events);
        Assert.Equal(30, PlayerPrefs.GetInt(GameData.SCOREKEY));
        // The stored level moves on after a loss too, so the player does not repeat a failed
        // level.
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.LEVELKEY));
        Assert.Equal(1, _w.Count(LevelEndPopupUI.LevelCompleteEvent));
        Assert.Equal("Failed", UIManager.Instance!.GetPopupUI<LevelEndPopupUI>(PopupTypes.LevelEndPopup)!._resultText!.text);
        Assert.True(_w.StepUntilNextLevel(0));
    }

    // stored money, then changes ("m" a mini-game's score, "b" booked at once as the merge board does) -> the
    // amounts taken (what the HUD animates), its total, and what is stored once the level is lost
    [Theory]
    [InlineData(0, "m-15", "0", "0", 0)]                       // a new player's penalty takes nothing
    [InlineData(10, "m-15", "-10", "0", 0)]
    [InlineData(0, "m+50 m-80 m+5", "50 -50 5", "5", 5)]
    [InlineData(100, "m-30 b-90", "-30 -70", "0", 0)]          // the spending leaves what the level's penalty still takes
    [InlineData(20, "b-50 m+7", "-20 7", "7", 7)]
    [InlineData(-15, "m+5", "5", "5", 5)]                       // a balance below 0 stored by an earlier build reads as 0
    public void A_penalty_takes_at_most_what_the_player_has_and_the_balance_never_goes_below_zero(int stored, string changes,
        string taken, string hudTotal, int booked)
    {
        // Traced for 100 with "m-30 b-90": the pending -30 leaves 70 to spend, so the 90 is cut to
        // 70 and the store drops to 30. At the level's end the pending -30 is booked and leaves 0.
        // For "m+50 m-80 m+5" from 0, the 80 is cut to 50, and the last 5 remain.
        Start(() => PlayerPrefs.SetInt(GameData.SCOREKEY, stored));
        var shown = new List<int>();
        // Mini-game changes and directly booked ones are announced by different events. One list
        // for both keeps the amounts in the order they were applied.
        LevelManager.Scored += shown.Add;
        LevelManager.NonMiniGameRelatedScoreUpdated += shown.Add;
        foreach (string change in changes.Split(' '))
        {
            int amount = int.Parse(change[1..], System.Globalization.CultureInfo.InvariantCulture);
            if (change[0] == 'm') _w.Current.GainScore(amount);
            else GameDataManager.OnMergeGemsMoneyChanged(amount);
            // Checked after each change, so a balance that dips below 0 and recovers is caught
            // too. In the row that starts at -15, the stored value must already be corrected after
            // the first change.
            Assert.InRange(PlayerPrefs.GetInt(GameData.SCOREKEY), 0, int.MaxValue);
            Assert.InRange(_w.Session.Score, 0, int.MaxValue);
        }
        Assert.Equal(taken, string.Join(" ", shown));
        // The HUD total follows a change after 0.85 s, so one second is enough for the last one to
        // show.
        _w.StepSeconds(1f);
        Assert.Equal(hudTotal, _w.Scene.Hud._currentScoreText!.text);
        _w.Current.FinishMiniGame(false);
        _w.StepSeconds(0.6f);
        Assert.Contains("completed False", _events);
        Assert.Equal(booked, PlayerPrefs.GetInt(GameData.SCOREKEY));
        // The value in memory must agree with the stored one once the level is booked.
        Assert.Equal(booked, GameDataManager.Score);
    }

    [Fact]
    public void Progress_money_and_the_played_mark_survive_a_restart_of_the_game()
    {
        string dir = Path.Combine(Path.GetTempPath(), "flow-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Start();
            _w.Dispose();
            _w = new GameWorld(dataDirectory: dir);
            _w.Current.GainScore(50);
            _w.Current.FinishMiniGame(true);
            // Waits beyond the half second after the finish, since money, level and played mark
            // are stored only then.
            _w.StepSeconds(0.6f);
            _w.Host.Quit();
            _w.Dispose();
            // A second world on the same directory stands for the next launch: it can know the
            // level, the 50 and the played mark only from what was saved there.
            _w = new GameWorld(dataDirectory: dir);
            Assert.Equal(1, _w.Session.CurrentLevelIndex);
            Assert.Equal(50, _w.Session.Score);
            Assert.True(_w.Session.HasPlayedThisMiniGameBefore);
            Assert.Equal("50", _w.Scene.Hud._currentScoreText!.text);
        }
        finally
        {
            // The world is disposed before its directory is deleted, and the field is cleared so
            // that the class's Dispose does not repeat it.
            _w.Dispose();
            _w = null!;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_game_answers_the_sdk_with_the_one_based_level_and_its_tag_and_fails_before_a_level()
    {
        // The check for the failing case sits in the callback because that runs before any level
        // is loaded; once Start returns, a level is already running.
        Start(() => Assert.Throws<InvalidOperationException>(() => com.movarta.sdk.InGameAnalyticsProvider.GetCurrentLevelIndex()));
        Assert.Equal(1, com.movarta.sdk.InGameAnalyticsProvider.GetCurrentLevelIndex());
        Assert.Equal("Ka", com.movarta.sdk.InGameAnalyticsProvider.GetCurrentLevelTag());
        Assert.Null(com.movarta.sdk.InGameAnalyticsProvider.GetAdditionalAnalytics());
    }

    [Fact]
    public void The_sdk_finds_the_games_answers_by_name()
    {
        Start();
        _w.Current.FinishMiniGame(true);
        Assert.True(_w.StepUntilNextLevel(0));
        // Finds the class and its methods by text, so renaming either, or moving the class to
        // another namespace or assembly, breaks this at run time without any compile error.
        Type sdkHalf = Type.GetType("com.movarta.sdk.InGameAnalyticsProvider, Sdk.Services", throwOnError: true)!;
        object? index = sdkHalf.GetMethod("GetCurrentLevelIndex")!.Invoke(null, null);
        object? tag = sdkHalf.GetMethod("GetCurrentLevelTag")!.Invoke(null, null);
        // The second level is running, index 1 counted from one. This world has only Ka to play,
        // so the tag is the same as for the first level.
        Assert.Equal(2, index);
        Assert.Equal("Ka", tag);
    }

    [Fact]
    public void A_mini_game_that_hides_the_restart_button_hides_it_from_its_start_to_its_end()
    {
        // Starting is held back so that the time between creation and start can be seen; the
        // button has to stay visible until StartMiniGame.
        _w = new GameWorld([TestMiniGames.Entry(hideRestart: true, startOnActivation: false)]);
        Assert.True(_w.Scene.Hud.IsRestartButtonShown); // created, not started yet
        _w.Current.StartMiniGame();
        Assert.False(_w.Scene.Hud.IsRestartButtonShown);
        _w.Current.FinishMiniGame(true);
        _w.StepSeconds(0.6f);
        Assert.True(_w.Scene.Hud.IsRestartButtonShown);
        // The button's own state is shown again, but activeInHierarchy also depends on its
        // parents, and the menu is hidden while the popup is open.
        Assert.False(_w.Scene.Hud._refreshLevelButton!.gameObject.activeInHierarchy); // under the level-end popup
    }

    [Fact]
    public void Offline_the_level_waits_behind_the_no_connection_popup_and_asks_for_the_interstitial_once_back_online()
    {
        // Put in place through the prefs callback so that the game is already offline when it
        // loads its first level.
        var net = new FakeReachability { Current = NetworkReachability.NotReachable };
        _w = new GameWorld(prefs: () => Platform.Reachability = net);
        Assert.NotNull(CurrentMiniGameManager); // created behind the popup
        var popup = UIManager.Instance!.GetPopupUI<MiniGameSystem.UI.Scripts.Popups.PopupTypes.LevelEndingPopups.NoConnectionPopupUI>(PopupTypes.NoConnectionPopup)!;
        Assert.True(popup.IsOpen);
        Assert.Null(UIManager.ActivePopupType); // opened outside the popup slot
        // Two seconds offline must not bring an interstitial; it is asked for only after the popup
        // has closed.
        _w.StepSeconds(2f);
        Assert.Equal(0, _w.Interstitials);
        Assert.Equal(1, _w.Count("NoConnectionPopUp_Open"));
        net.Current = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Two frames are enough to notice the connection, close the popup and ask for the
        // interstitial, which is shown once.
        _w.Step(2);
        Assert.False(popup.IsOpen);
        Assert.Equal(1, _w.Interstitials);
        Assert.Equal(1, _w.Count("NoConnectionPopUp_Close"));
    }
}
