using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using Managers;
using Managers.Data;
using UI.Popups.Enums;
using Xunit;

namespace Game.Tests;

/// <summary>How a player moves a shell: press on it, drag it over a basket, hold there a moment, let go.</summary>
internal static class ShellHands
{
    /// <summary>Where the player sees a basket (the middle of its rim).</summary>
    public static Vector3 BasketTop(SortingAreasBehaviour area) => area.Stack.transform.position + new Vector3(0f, 0.7f, 0f);

    /// <summary>The area collecting <paramref name="kind"/>, or (wrong) the first that does not.</summary>
    public static SortingAreasBehaviour AreaFor(SortingSeaShellsMiniGameManager game, ShellTypes kind, bool right)
    {
        foreach (SortingAreasBehaviour a in new[] { game.LeftArea, game.MidArea, game.RightArea })
            if ((a.Stack.AreaType == kind) == right) return a;
        throw new InvalidOperationException($"no area {(right ? "collects" : "refuses")} {kind}");
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over half a second, holds for 0.3 s, lets go.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int finger = 0, bool release = true)
    {
        host.Input.PointerDown(from);
        host.Step();
        for (int i = 1; i <= 30; i++)
        {
            host.Input.PointerMove(Vector2.LerpClamped(from, to, i / 30f));
            host.Step();
        }
        host.StepSeconds(0.3f);
        if (!release) return;
        host.Input.PointerUp();
        host.Step();
    }
}

/// <summary>
/// SortingSeaShells as a level of the game, played by the scripted player: each shell that comes up is dragged onto a
/// basket, the right one or a wrong one, and what the HUD shows and the store keeps afterwards. R is a key-balloon
/// letter: a won level gives its key.
/// </summary>
public sealed class SortingSeaShellsLevelTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;
    private readonly List<string> _road = new();

    public SortingSeaShellsLevelTests() => Open();

    private void Open(int money = 0)
    {
        _world?.Dispose();
        _road.Clear();
        _world = new GameWorld([SortingSeaShellsTemplate.Entry], prefs: () =>
        {
            PlayerPrefs.SetInt(GameData.SCOREKEY, money);
            LevelManager.LevelSessionCompleted += ok => _road.Add($"completed {ok}");
        });
        _player = new ScriptedPlayer(_world);
    }

    public void Dispose() => _world.Dispose();

    private SortingSeaShellsMiniGameManager Game => _player.GameAs<SortingSeaShellsMiniGameManager>();

    private SortableMoneyBehaviour WaitForShell() => WaitForShell(_player);

    private static SortableMoneyBehaviour WaitForShell(ScriptedPlayer player)
    {
        SortingSeaShellsMiniGameManager game = player.GameAs<SortingSeaShellsMiniGameManager>();
        SortableMoneyBehaviour? shell = null;
        player.WaitUntil(() => (shell = game.ActiveShell) != null && shell.InitialPosition != Vector3.Zero && !Tween.IsTweening(game.MidArea.gameObject),
            5f, "the next shell");
        return shell!;
    }

    private SortableMoneyBehaviour Sort(bool right) => Sort(_player, right);

    /// <summary>Drags the shell that is up onto the basket of its kind (or a wrong one) and waits until it is counted.</summary>
    private static SortableMoneyBehaviour Sort(ScriptedPlayer player, bool right)
    {
        SortingSeaShellsMiniGameManager game = player.GameAs<SortingSeaShellsMiniGameManager>();
        SortableMoneyBehaviour shell = WaitForShell(player);
        int left = game.ShellsLeft;
        player.WaitUntilReached(shell); // a key balloon floating over it takes the press
        ShellHands.Drag(player.Host, player.ScreenPointOf(shell), player.ScreenPointOf(ShellHands.BasketTop(ShellHands.AreaFor(game, shell.PriceType, right))));
        Assert.True(shell.IsSorted, $"the shell of {shell.PriceType} went back instead of into a basket");
        Assert.Equal(left - 1, game.ShellsLeft);
        return shell;
    }

    /// <summary>The winning play: every shell of the level onto the basket of its kind.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        SortingSeaShellsMiniGameManager game = player.GameAs<SortingSeaShellsMiniGameManager>();
        while (game.ShellsLeft > 0) Sort(player, right: true);
    }

    [Fact]
    public void Every_shell_on_the_basket_of_its_kind_pays_twenty_and_the_last_wins_with_the_key_eight_tenths_later()
    {
        Assert.True(Game.HideRestartButton);
        Assert.Equal((9, 0), (Game.CurrentLevelMoneyCount, _player.StoredKeys));
        SortingSeaShellsMiniGameManager game = Game;
        float? finished = null;
        game.Finished += _ => finished = Time.time;
        for (int i = 0; i < 9; i++) Sort(right: true);
        float last = Time.time;
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(SortingSeaShellsMiniGameManager.FinishDelay, finished!.Value - last, 0.05f);
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        Assert.Equal((180, 1, 1), (_player.StoredMoney, _player.StoredLevel, _player.StoredKeys));
        _player.WaitForNextLevel();
        Assert.Equal((2, 180), (_player.LevelNumber, _player.HudMoney));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 0)]
    [InlineData(250, 70)]
    public void A_wrong_basket_still_takes_the_shell_and_costs_twenty_down_to_an_empty_purse(int money, int after)
    {
        Open(money);
        for (int i = 0; i < 9; i++) Sort(right: false);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal((after, 1), (_player.StoredMoney, _player.StoredLevel));
    }

    [Fact]
    public void A_tap_on_the_key_balloon_gives_the_key()
    {
        _player.TapKeyBalloon();
        _player.WaitUntil(() => _player.StoredKeys == 1, 5f, "the key");
        // The level plays on.
        Sort(right: true);
        Assert.Equal(8, Game.ShellsLeft);
    }

    [Fact]
    public void A_second_finger_letting_go_of_a_flying_shell_counts_it_once_and_the_level_is_won_once()
    {
        for (int i = 0; i < 8; i++) Sort(right: true);
        SortableMoneyBehaviour shell = WaitForShell();
        var scores = new List<int>();
        int finishes = 0;
        SortingSeaShellsMiniGameManager game = Game;
        game.Scored += scores.Add;
        game.Finished += _ => finishes++;

        // A second finger rests on the shell while the first drags it onto its basket and lets go.
        _world.Host.Input.TouchDown(1, _player.ScreenPointOf(shell));
        ShellHands.Drag(_world.Host, _player.ScreenPointOf(shell), _player.ScreenPointOf(ShellHands.BasketTop(ShellHands.AreaFor(game, shell.PriceType, true))));
        Assert.True(shell.IsSorted);
        // The second finger lets go while the shell flies into the basket.
        Assert.True(shell.gameObject.activeSelf);
        _world.Host.Input.TouchUp(1);
        _world.Step();

        Assert.True(_player.WaitForLevelEnd());
        _player.WaitForNextLevel();
        Assert.Equal(new[] { SortingSeaShellsMiniGameManager.ShellScore }, scores);
        Assert.Equal(1, finishes);
        Assert.Equal(new[] { "completed True" }, _road);
        Assert.Equal((180, 1), (_player.StoredMoney, _player.StoredKeys));
    }
}

/// <summary>
/// SortingSeaShells played on its own (as the manipulator runs it): a copy of the template activated and dragged with
/// the pointer, and level data that does not fit the template.
/// </summary>
public sealed class SortingSeaShellsTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private readonly List<string> _events = new();
    private SortingSeaShellsMiniGameManager _game = null!;

    public SortingSeaShellsTests()
    {
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    private void Start(Action<SortingSeaShellsMiniGameManager>? edit = null)
    {
        GameObject template = SortingSeaShellsTemplate.Build();
        edit?.Invoke(template.GetComponent<SortingSeaShellsMiniGameManager>()!);
        _game = SceneObject.Instantiate(template).GetComponent<SortingSeaShellsMiniGameManager>()!;
        _game.Scored += s => _events.Add($"scored {s}");
        _game.Finished += ok => _events.Add($"finished {ok}");
        _game.ActivateMiniGame(0);
    }

    private Vector2 Screen(Vector3 world)
    {
        Vector3 s = _game.MiniGameCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private SortableMoneyBehaviour WaitForShell(float seconds = 3f)
    {
        SortableMoneyBehaviour? shell = null;
        Assert.True(_host.StepUntil(() => (shell = _game.ActiveShell) != null && shell.InitialPosition != Vector3.Zero, (int)(seconds * 60)), "no shell came up");
        return shell!;
    }

    private void SortAll()
    {
        for (int i = _game.ShellsLeft; i > 0; i--)
        {
            SortableMoneyBehaviour shell = WaitForShell();
            _host.StepSeconds(0.2f);
            ShellHands.Drag(_host, Screen(shell.transform.position), Screen(ShellHands.BasketTop(ShellHands.AreaFor(_game, shell.PriceType, true))));
            Assert.True(shell.IsSorted);
        }
    }

    [Fact]
    public void A_press_and_release_without_a_drag_slides_the_shell_back_with_nothing_scored()
    {
        Start();
        SortableMoneyBehaviour shell = WaitForShell();
        Vector3 start = shell.InitialPosition;
        _host.Tap(Screen(start));
        Assert.Contains(_haptics.Played, e => e.Kind == HapticKind.Preset && e.Type == HapticTypes.LightImpact);
        _host.StepSeconds(1f);
        Assert.False(shell.IsSorted);
        Assert.Same(shell, _game.ActiveShell);
        Assert.True(Vector3.Distance(start, shell.transform.position) < 0.02f);
        Assert.Empty(_events);

        // Dragged over the middle basket, it is raised; let go short of every basket, the shell goes home and they land.
        ShellHands.Drag(_host, Screen(start), Screen(ShellHands.BasketTop(_game.MidArea)), release: false);
        Assert.True(_game.MidArea.transform.position.Y > 0.35f);
        ShellHands.Drag(_host, Screen(ShellHands.BasketTop(_game.MidArea)), Screen(start));
        _host.StepSeconds(1f);
        Assert.False(shell.IsSorted);
        Assert.Equal(0f, _game.MidArea.transform.position.Y, 0.01f);
        Assert.Empty(_events);
    }

    public static TheoryData<string, int, int> BadLevels => new()
    {
        // fixture, shells it plays, errors logged
        { "more shells than the pool", 12, 1 },
        { "no level at all", 0, 1 },
        { "an entrance that never reports its end", 9, 0 },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Level_data_that_does_not_fit_still_plays_to_a_win(string fixture, int shells, int errors)
    {
        Start(m =>
        {
            switch (fixture)
            {
                case "more shells than the pool": m._sortingMoneyLevelsList[0].moneySize = 40; break;
                case "no level at all": m._sortingMoneyLevelsList.Clear(); break;
                default: m._moneyEnteranceAnimEventTriggerDetector.GetComponent<Animator>()!.enabled = false; break;
            }
        });
        Assert.Equal(shells, _game.CurrentLevelMoneyCount);
        Assert.Equal(errors, _host.Errors.Count);
        if (shells > 0)
        {
            // Without its entrance's report the first shell comes after the time-out, with a warning.
            WaitForShell(SortingSeaShellsMiniGameManager.EntranceTimeout + 0.5f);
            SortAll();
        }
        Assert.True(_host.StepUntil(() => _events.Contains("finished True"), 600), string.Join(", ", _events));
        Assert.Equal(shells, _events.Count(e => e == $"scored {SortingSeaShellsMiniGameManager.ShellScore}"));
        Assert.Equal(fixture.StartsWith("an entrance", StringComparison.Ordinal), _host.Logs.Any(l => l.Type == LogType.Warning && l.Message.Contains("entrance")));
    }
}
