using Engine;
using Game.Tests.Flow;
using GameMechBehaviours.MiniGames;
using Managers;
using UI.Popups;
using UI.Popups.Enums;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Play;

/// <summary>
/// Plays the game scene with random input (seeded): taps and drags anywhere on the screen at random moments, over
/// the mini-games, the HUD, balloons, popups and the chest room alike; now and then it presses a button that is
/// there to be pressed (a tap at random seldom finds a small one), and it presses the second chance's watch button
/// while no ad can be shown. It fails (throws <see cref="RandomPlayFailure"/>) when a level neither ends, opens a
/// popup nor scores within the time limit (a soft lock: a kind without a way to lose, won by many small gains,
/// progresses by its gains), when one level lasts longer than <see cref="LevelTimeLimitSeconds"/>, when anything
/// logs an error or an exception, when a mini-game finishes twice, or when two copies of a mini-game are alive at
/// once. It leaves the HUD's restart button alone, so that a level can end at all.
/// </summary>
public sealed class RandomPlayer
{
    /// <summary>Play without a level end or a new popup for this long counts as a soft lock.</summary>
    public float TimeLimitSeconds { get; init; } = 180f;

    /// <summary>One level that goes on for this long, gains or not, counts as a soft lock too.</summary>
    public float LevelTimeLimitSeconds { get; init; } = 1200f;

    /// <summary>
    /// For a kind that random input alone cannot win (a puzzle without a way to lose): one purposeful move towards
    /// the win, made through the player's input in place of a random action now and then (<see cref="HelpChance"/>)
    /// while the level plays. The random actions in between still come, so they must never make the level unwinnable.
    /// </summary>
    public Action? Help { get; init; }

    public double HelpChance { get; init; } = 0.2;

    private readonly GameWorld _world;
    private readonly System.Random _random;
    private readonly List<bool> _results = new();
    private readonly Dictionary<MiniGameManager, int> _finishes = new();
    private readonly List<string> _problems = new();
    private int _completedThisLoad;
    private float _lastProgress;
    private float _levelLoaded;
    private PopupTypes? _lastPopup;
    private MiniGameManager? _watched;
    private Action<bool>? _onFinished;

    /// <summary>Takes over a game world (no ad can be shown in it from now on) and waits for the loading screen to go.</summary>
    public RandomPlayer(GameWorld world, int seed)
    {
        _world = world;
        _random = new System.Random(seed);
        world.RewardedReady = false;
        LevelManager.LevelDataLoaded += () =>
        {
            _completedThisLoad = 0;
            _levelLoaded = Time.unscaledTime;
            Progress();
        };
        LevelManager.Scored += _ => Progress();
        LevelManager.LevelSessionCompleted += ok =>
        {
            _results.Add(ok);
            if (++_completedThisLoad > 1) Fail($"level {world.Session.CurrentLevelIndex + 1} completed {_completedThisLoad} times");
            Progress();
        };
        if (!world.WaitForLoadingScreen()) Fail("the loading screen never went");
        Progress();
    }

    /// <summary>The results of the levels that ended, in order.</summary>
    public IReadOnlyList<bool> Results => _results;

    /// <summary>Taps and drags seen so far.</summary>
    public int Actions { get; private set; }

    private HeadlessHost Host => _world.Host;

    private void Progress() => _lastProgress = Time.unscaledTime;

    private void Fail(string problem) => _problems.Add(problem);

    /// <summary>Plays until <paramref name="levels"/> more levels have ended and the level after the last has started.</summary>
    public void Play(int levels)
    {
        int target = _results.Count + levels;
        float nextAction = Time.unscaledTime;
        int frame = 0;
        while (true)
        {
            if (_results.Count >= target && CurrentMiniGameManager != null && !_world.Scene.Host.IsDisposing) break;
            if (Time.unscaledTime >= nextAction)
            {
                Act();
                nextAction = Time.unscaledTime + 0.1f + (float)_random.NextDouble() * 0.7f;
            }
            else Host.Step();
            WatchFinishes();
            if (++frame % 10 == 0) Check();
            if (_problems.Count > 0) throw new RandomPlayFailure(Describe());
        }
        Check();
        if (_problems.Count > 0) throw new RandomPlayFailure(Describe());
    }

    private string Describe()
    {
        string where = LevelManager.Session is { } s && LevelManager.Instance?.CurrentLevelData != null
            ? $"level {s.CurrentLevelIndex + 1} ({s.CurrentLevelID}, {s.MiniGameType} variant {s.MiniGameLevelIndex})"
            : "no level";
        MiniGameManager? game = CurrentMiniGameManager;
        string state = $"time scale {Time.timeScale}, popup {UIManager.ActivePopupType?.ToString() ?? "none"}, chest room {(RewardedKeysManager.IsChestGameOn ? "on" : "off")}, "
            + $"rewarded requests [{string.Join(", ", _world.RewardedRequests)}], "
            + (game == null ? "no mini-game" : $"{game.name}{(_world.Scene.Host.IsDisposing ? " finishing" : "")}{(game.IsOfferingSecondChance ? " offering its second chance" : "")}");
        return $"{string.Join("; ", _problems)} at {where}, {Time.unscaledTime:F1} s, after {Actions} actions ({state})";
    }

    /// <summary>One random action: the second chance's watch button when it is up, else a tap (mostly) or a drag.</summary>
    private void Act()
    {
        Actions++;
        if (UIManager.ActivePopupType == PopupTypes.RewardedOptionPopup
            && UIManager.Instance!.GetPopupUI<RewardedOptionPopupUI>(PopupTypes.RewardedOptionPopup)!.CurrentContent is { RetryButton.interactable: true } content
            && _random.NextDouble() < 0.5)
        {
            Host.Tap(GameWorld.ScreenCentre(content.RetryButton!));
            return;
        }
        if (Help != null && UIManager.ActivePopupType == null && CurrentMiniGameManager is { IsFinished: false } && _random.NextDouble() < HelpChance)
        {
            Help();
            return;
        }
        if (_random.NextDouble() < 0.2 && RandomButton() is { } button)
        {
            Host.Tap(GameWorld.ScreenCentre(button));
            return;
        }
        Vector2 from = RandomPoint();
        if (_random.NextDouble() < 0.7) Host.Tap(from);
        else Host.Drag(from, RandomPoint(), 3 + _random.Next(25));
    }

    private readonly List<Button> _buttons = new();

    /// <summary>A button the player could press now, on a screen canvas (a tap at random seldom finds a small one).</summary>
    private Button? RandomButton()
    {
        _buttons.Clear();
        foreach (Button b in SceneObject.FindObjectsOfType<Button>())
            if (b.interactable && b.isActiveAndEnabled && b != _world.Scene.Hud._refreshLevelButton
                && b.GetComponentInParent<Canvas>() is { } canvas && canvas.isActiveAndEnabled && canvas.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay)
                _buttons.Add(b);
        return _buttons.Count == 0 ? null : _buttons[_random.Next(_buttons.Count)];
    }

    private Vector2 RandomPoint()
    {
        while (true)
        {
            var p = new Vector2((float)_random.NextDouble() * Screen.width, (float)_random.NextDouble() * Screen.height);
            if (!OnRestartButton(p)) return p;
        }
    }

    private bool OnRestartButton(Vector2 p)
    {
        if (_world.Scene.Hud._refreshLevelButton is not { } button || !button.gameObject.activeInHierarchy) return false;
        var c = new Vector3[4];
        ((RectTransform)button.transform).GetWorldCorners(c);
        return p.X >= c[0].X - 4 && p.X <= c[2].X + 4 && p.Y >= c[0].Y - 4 && p.Y <= c[2].Y + 4;
    }

    private void Check()
    {
        foreach (LogEntry e in Host.Errors) Fail($"{e.Type}: {e.Message}\n{e.StackTrace}");
        Host.ClearLogs();

        int alive = 0;
        foreach (MiniGameManager m in SceneObject.FindObjectsOfType<MiniGameManager>())
            if (m.IsAlive && m.gameObject.activeInHierarchy) alive++;
        if (alive > 1) Fail($"{alive} mini-game copies are alive at once");

        if (UIManager.ActivePopupType != _lastPopup)
        {
            _lastPopup = UIManager.ActivePopupType;
            if (_lastPopup != null) Progress();
        }
        if (Time.unscaledTime - _lastProgress > TimeLimitSeconds)
            Fail($"soft lock: no level end, no new popup and no gain for {TimeLimitSeconds} s");
        else if (_completedThisLoad == 0 && Time.unscaledTime - _levelLoaded > LevelTimeLimitSeconds)
            Fail($"soft lock: the level has gone on for {LevelTimeLimitSeconds} s");
    }

    /// <summary>Counts the finishes each copy reports (the host stops listening after the first; a second is a fault).</summary>
    private void WatchFinishes()
    {
        MiniGameManager? current = CurrentMiniGameManager;
        if (current == _watched) return;
        if (current != null)
        {
            MiniGameManager copy = current;
            _finishes[copy] = 0;
            _onFinished = _ =>
            {
                if (++_finishes[copy] > 1) Fail($"{copy.GameType} finished {_finishes[copy]} times");
            };
            copy.Finished += _onFinished;
        }
        _watched = current;
        // Dead copies need no counting any more (a long soak would keep them all).
        List<MiniGameManager>? gone = null;
        foreach (MiniGameManager m in _finishes.Keys)
            if (!m.IsAlive) (gone ??= new()).Add(m);
        if (gone != null) foreach (MiniGameManager m in gone) _finishes.Remove(m);
    }
}

/// <summary>What the random player found wrong, with where and when.</summary>
public sealed class RandomPlayFailure(string message) : Exception(message);
