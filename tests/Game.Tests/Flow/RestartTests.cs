/*
 * Restarts a mini-game at different moments, from its own RestartMiniGame or from the HUD button,
 * and checks event counts, live copies and stored PlayerPrefs. Start has to run first: it builds
 * the world, ties three static events to the counters and waits for the loading screen. A reload
 * replaces _w.Current, so the tests keep the earlier copy in a local to compare with. Completion
 * follows a finish by about half a second, hence the 0.6 second steps before results are read.
 */
using Engine;
using Managers;
using Managers.Data;
using UI.Panels;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Flow;

/// <summary>Restarts from the mini-game and from the HUD's button, with and without the mini-game's own restart system.</summary>
public sealed class RestartTests : IDisposable
{
    /// <summary>
    /// Holds null until Start has run, which is why Dispose uses a null-conditional call.
    /// </summary>
    private GameWorld _w = null!;
    private int _completions, _restarts, _finished;

    public void Dispose() => _w?.Dispose();

    private void Start(bool ownRestart = false)
    {
        _w = new GameWorld([TestMiniGames.Entry(ownRestart: ownRestart)], prefs: () =>
        {
            LevelManager.LevelSessionCompleted += _ => _completions++;
            LevelManager.LevelRestarted += () => _restarts++;
            MiniGameFinished += (_, _) => _finished++;
        });
        Assert.True(_w.WaitForLoadingScreen());
    }

    private void PressRestart() => _w.Click(_w.Scene.Hud._refreshLevelButton!);

    [Fact]
    public void Without_its_own_restart_system_a_restart_replaces_the_copy_at_once_and_the_level_completes_once()
    {
        Start();
        _w.Current.GainScore(40);
        TestMiniGame first = _w.Current;
        first.RestartMiniGame();
        // The swap happens within the call, but the old copy is destroyed only with a frame, so
        // IsAlive is read after Step.
        Assert.False(ReferenceEquals(first, _w.Current));
        _w.Step();
        Assert.False(first.IsAlive);
        Assert.Equal(1, _restarts);
        Assert.Equal(0, _finished);
        Assert.Equal(0, _w.Session.CurrentLevelIndex);
        Assert.Equal(0, _w.Session.Score); // the reloaded session starts from the stored balance
        // The two presses below raise this from 2 to 4, one for each reload; a restart handled by
        // the mini-game itself leaves it at 1, as the next test shows.
        Assert.Equal(2, _w.Interstitials);

        PressRestart();
        PressRestart();
        Assert.Equal(3, _restarts);
        Assert.Equal(4, _w.Interstitials);
        Assert.Single(FindObjectsOfTypeMiniGames());
        _w.Current.GainScore(10);
        _w.Current.FinishMiniGame(true);
        _w.StepSeconds(0.6f);
        Assert.Equal(1, _completions);
        Assert.Equal(10, PlayerPrefs.GetInt(GameData.SCOREKEY)); // the gains before the restarts were dropped
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.LEVELKEY));
    }

    [Fact]
    public void With_its_own_restart_system_the_copy_stays_and_only_the_pending_money_is_dropped()
    {
        Start(ownRestart: true);
        TestMiniGame copy = _w.Current;
        copy.GainScore(40);
        copy.RestartMiniGame();
        _w.Step();
        Assert.Same(copy, _w.Current);
        Assert.Equal(1, _restarts);
        Assert.Equal(1, _w.Interstitials);
        Assert.Equal(40, _w.Session.Score); // the HUD's total keeps the points
        // The restart cleared the pending 40, and the finish stores only pending money, so
        // SCOREKEY stays 0 below although the session total still reads 40.
        Assert.Equal(0, GameDataManager.PendingSessionScore);
        copy.FinishMiniGame(true);
        _w.StepSeconds(0.6f);
        Assert.Equal(0, PlayerPrefs.GetInt(GameData.SCOREKEY));
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void The_hud_restart_on_a_mini_game_with_its_own_restart_system_leaves_one_copy_alive()
    {
        Start(ownRestart: true);
        TestMiniGame first = _w.Current;
        // Unlike RestartMiniGame in the test above, the button reloads the level even when the
        // mini-game can restart itself, so the first copy goes.
        PressRestart();
        _w.Step();
        Assert.False(first.IsAlive);
        Assert.Single(FindObjectsOfTypeMiniGames());
        Assert.Equal(0, _finished);
        _w.Current.FinishMiniGame(false);
        _w.StepSeconds(0.6f);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_restart_in_the_finish_window_or_between_levels_is_ignored_and_the_next_level_is_not_skipped()
    {
        Start();
        TestMiniGame copy = _w.Current;
        copy.GainScore(25);
        copy.FinishMiniGame(true);
        // At 0.2 seconds the finish is still pending, so both restart routes are tried inside the
        // window; 0.5 more makes 0.7 and passes its end.
        _w.StepSeconds(0.2f);
        PressRestart(); // in the half second the last frame stays on screen
        copy.RestartMiniGame();
        _w.StepSeconds(0.5f);
        Assert.Equal(0, _restarts);
        Assert.Equal(1, _finished);
        Assert.Equal(1, _completions);
        Assert.Equal(25, PlayerPrefs.GetInt(GameData.SCOREKEY));
        Assert.Null(CurrentMiniGameManager);

        _w.Scene.Hud.OnRefreshButtonClicked(); // no copy at all: the level-end popup is showing
        Assert.Equal(0, _restarts);
        // The one finish moves the session from level 0 to 1; a second completion would show as a
        // higher index or stored level.
        Assert.True(_w.StepUntilNextLevel(0));
        Assert.Equal(1, _w.Session.CurrentLevelIndex);
        Assert.Equal(1, PlayerPrefs.GetInt(GameData.LEVELKEY));
        Assert.Empty(_w.Host.Errors);
    }

    /// <summary>
    /// A replaced copy may exist until the next frame, so inactive objects are filtered out and
    /// only copies in play are counted.
    /// </summary>
    private static TestMiniGame[] FindObjectsOfTypeMiniGames()
        => SceneObject.FindObjectsOfType<TestMiniGame>().Where(m => m.gameObject.activeInHierarchy).ToArray();
}
