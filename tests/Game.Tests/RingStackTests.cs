using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using Managers;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>How a player moves a ring: press its pole, drag until the ring hangs over the other pole, hold, let go.</summary>
internal sealed class RingHands(HeadlessHost host, Func<RingStackMiniGameManager> game)
{
    public RingStackMiniGameManager Game => game();
    public PolesController Pole(int i) => Game.CurrentLevel!.levelPoles[i];

    public Vector2 Screen(Vector3 world)
    {
        Vector3 s = Game.MiniGameCamera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where the finger goes for the ring to hang over <paramref name="pole"/> (the ring hangs above the finger).</summary>
    public Vector2 FingerFor(PolesController pole)
        => Screen(pole.ControlTransform.position) - new Vector2(0f, PolesController.DragLiftPixels * Engine.Screen.height / PolesController.ReferenceScreenHeight);

    /// <summary>Presses pole <paramref name="from"/> (its middle) and holds.</summary>
    public void Lift(int from, int finger = 0)
    {
        Vector2 at = Screen(Pole(from).transform.position + new Vector3(0f, 0.6f, 0f));
        if (finger == 0) host.Input.PointerDown(at);
        else host.Input.TouchDown(finger, at);
        host.Step();
    }

    /// <summary>Drags the lifted ring over pole <paramref name="to"/> and holds there a moment.</summary>
    public void Over(int from, int to)
    {
        Vector2 a = Screen(Pole(from).transform.position + new Vector3(0f, 0.6f, 0f)), b = FingerFor(Pole(to));
        for (int i = 1; i <= 20; i++)
        {
            host.Input.PointerMove(Vector2.LerpClamped(a, b, i / 20f));
            host.Step();
        }
        host.StepSeconds(0.3f);
    }

    /// <summary>Lets go and waits for the drop to end (a ring may be lifted again).</summary>
    public void Drop()
    {
        host.Input.PointerUp();
        host.Step();
        Assert.True(host.StepUntil(() => Game.MoveEnabled, 120), "the ring never dropped");
    }

    public void Move(int from, int to)
    {
        Lift(from);
        Over(from, to);
        Drop();
    }

    /// <summary>Each pole's colours, bottom first ("PPG|G|").</summary>
    public string Colours => string.Join("|", Game.CurrentLevel!.levelPoles.Select(p => string.Concat(p.Rings.Reverse().Select(r => r.ringColor.ToString()[0]))));
}

/// <summary>
/// RingStack as a level of the game, played by the scripted player: each variant solved move by move, what the
/// player sees afterwards, and what a press can still do once the level is won.
/// </summary>
public sealed class RingStackLevelTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;
    private RingHands _hands = null!;

    public RingStackLevelTests() => Open(0);

    private void Open(int variant)
    {
        _world?.Dispose();
        _world = new GameWorld([RingStackTemplate.Entry], remote: r => r["LevelOrder"] = $"\"{LevelVariants.IdOf(MiniGameTypes.RingStack, variant)}\"");
        _player = new ScriptedPlayer(_world);
        _hands = new RingHands(_world.Host, () => _player.GameAs<RingStackMiniGameManager>());
    }

    public void Dispose() => _world.Dispose();

    /// <summary>The moves (from-to) that win each variant.</summary>
    private static readonly string[] Moves = ["0-1", "0-1 2-1", "0-1 3-2"];

    public static TheoryData<int, string, string> Solutions => new()
    {
        // variant, moves, the poles when won
        { 0, Moves[0], "PP|GG|" },
        { 1, Moves[1], "RRR|YYY|" },
        { 2, Moves[2], "PP|OO|GG|" },
    };

    /// <summary>The winning play: the running variant's moves.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        var hands = new RingHands(player.Host, () => player.GameAs<RingStackMiniGameManager>());
        foreach (string move in Moves[LevelManager.Session!.MiniGameLevelIndex].Split(' ')) hands.Move(move[0] - '0', move[2] - '0');
    }

    [Theory]
    [MemberData(nameof(Solutions))]
    public void Each_variant_is_won_by_its_moves_and_ends_a_second_and_a_fifth_after_the_last_drop(int variant, string moves, string won)
    {
        Open(variant);
        RingStackLevelTests t = this;
        RingStackMiniGameManager game = t._hands.Game;
        Assert.True(t._world.Scene.Hud.IsRestartButtonShown);
        float? finished = null;
        game.Finished += _ => finished = Time.time;
        foreach (string move in moves.Split(' '))
        {
            Assert.False(game.IsWon);
            t._hands.Move(move[0] - '0', move[2] - '0');
        }
        float last = Time.time;
        Assert.True(game.IsWon);
        Assert.Equal(won, t._hands.Colours);
        Assert.True(t._player.WaitForLevelEnd());
        Assert.Equal(RingStackMiniGameManager.FinishDelay, finished!.Value - last, 0.05f);
        Assert.Equal(PopupTypes.LevelEndPopup, t._player.Popup);
        Assert.Equal((0, 1), (t._player.StoredMoney, t._player.StoredLevel));
        t._player.WaitForNextLevel();
        Assert.Equal(2, t._player.LevelNumber);
    }

    [Fact]
    public void Once_won_no_ring_is_lifted_while_the_win_plays_out_and_the_level_ends_once()
    {
        RingStackMiniGameManager game = _hands.Game;
        int finishes = 0;
        game.Finished += _ => finishes++;
        _hands.Move(0, 1);
        Assert.True(game.IsWon && game.MoveEnabled);
        // The player goes on: presses the pole with the green rings and drags them onto the empty one.
        _hands.Lift(1);
        Assert.False(_hands.Pole(1).IsSelected);
        Assert.All(_hands.Game.CurrentLevel!.levelPoles.SelectMany(p => p.Rings), r => Assert.False(r.IsSelected));
        _hands.Over(1, 2);
        _world.Host.Input.PointerUp();
        Assert.True(_player.WaitForLevelEnd());
        _player.WaitForNextLevel();
        Assert.Equal(1, finishes);
        Assert.Equal(new[] { true }, _player.Results);
    }
}

/// <summary>
/// RingStack played on its own (as the manipulator runs it): a copy of the template activated and played with the
/// pointer, move by move, checking where the rings end up.
/// </summary>
public sealed class RingStackTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private readonly List<string> _events = new();
    private RingStackMiniGameManager _game = null!;
    private readonly RingHands _hands;

    public RingStackTests()
    {
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
        _hands = new RingHands(_host, () => _game);
    }

    public void Dispose() => _host.Dispose();

    private void Start(int index, Action<RingStackMiniGameManager>? edit = null)
    {
        GameObject template = RingStackTemplate.Build();
        edit?.Invoke(template.GetComponent<RingStackMiniGameManager>()!);
        _game = SceneObject.Instantiate(template).GetComponent<RingStackMiniGameManager>()!;
        _game.Finished += ok => _events.Add($"finished {ok}");
        _game.ActivateMiniGame(index);
        _host.Step();
    }

    [Theory]
    [InlineData(0, "PPG|G|")]
    [InlineData(4, "RRRY|Y|Y")]
    [InlineData(-1, "PPO|O|G|G")]
    public void The_level_index_wraps_round_the_levels(int index, string poles)
    {
        Start(index);
        Assert.Equal(poles, _hands.Colours);
        Assert.True(_game.CurrentLevel!.gameObject.activeSelf);
        Assert.Single(_game.GetComponentsInChildren<RingStackLevelHandler>(), l => l.gameObject.activeSelf);
    }

    [Fact]
    public void A_ring_goes_back_from_a_full_pole_or_another_colour_and_two_poles_of_one_colour_do_not_win()
    {
        Start(1); // RRRY | Y | Y, four to a pole
        _hands.Move(1, 0); // yellow over a full pole: back home
        Assert.Equal("RRRY|Y|Y", _hands.Colours);
        Assert.False(_game.PolesAllClean); // no pole changed: no win test ran

        _hands.Move(0, 1);
        Assert.Equal("RRR|YY|Y", _hands.Colours);
        Assert.True(_game.PolesAllClean); // every pole of one colour, but yellow on two poles
        Assert.False(_game.IsWon);
        _hands.Move(2, 0); // yellow over red: back home
        Assert.Equal("RRR|YY|Y", _hands.Colours);
        _hands.Move(2, 1);
        Assert.Equal("RRR|YYY|", _hands.Colours);
        Assert.True(_game.IsWon); // an empty pole does not stop the win
        Assert.True(_host.StepUntil(() => _events.Count > 0, 120));
        Assert.Equal(new[] { "finished True" }, _events);
        Assert.True(_haptics.Count(HapticKind.Preset) >= 4);
    }

    [Fact]
    public void An_empty_pole_takes_any_colour_and_a_press_on_it_or_during_a_drop_lifts_nothing()
    {
        Start(0); // PPG | G | (empty)
        _hands.Lift(2);
        Assert.True(_game.MoveEnabled);
        Assert.False(_hands.Pole(2).IsSelected);
        _host.Input.PointerUp();
        _host.Step();

        _hands.Lift(0);
        RingController green = _hands.Pole(0).TopRing!;
        Assert.True(green.IsSelected && !_game.MoveEnabled);
        _hands.Lift(1, finger: 1); // a second finger on the other pole while the ring is in the air
        Assert.False(_hands.Pole(1).IsSelected);
        _host.Input.TouchUp(1);
        _host.Step();
        Assert.True(green.IsSelected);
        _hands.Over(0, 2);
        Assert.Same(_hands.Pole(2), green.TargetPole);
        Assert.True(_hands.Pole(2).GhostRing.gameObject.activeSelf);
        _hands.Drop();
        Assert.Equal("PP|G|G", _hands.Colours);
        Assert.False(_hands.Pole(2).GhostRing.gameObject.activeSelf);
        Assert.False(_game.IsWon); // green on two poles
    }

    [Fact]
    public void A_press_whose_release_never_reaches_the_pole_lets_the_ring_go_so_play_goes_on()
    {
        Start(0);
        _hands.Lift(0);
        _hands.Over(0, 1);
        // The release is lost: the pole's relay does not hear it.
        InputEventHandler relay = _hands.Pole(0).GetComponent<InputEventHandler>()!;
        relay.enabled = false;
        _host.Input.PointerUp();
        _host.Step();
        relay.enabled = true;
        Assert.True(_host.StepUntil(() => _game.MoveEnabled, 120), "the ring stayed in the air");
        Assert.Equal("PP|GG|", _hands.Colours);
        Assert.True(_game.IsWon);
    }

    [Fact]
    public void A_template_without_its_level_ends_the_level_as_failed_with_an_error()
    {
        Start(0, m =>
        {
            m._levelsList.Clear();
            m._currentLevel = null;
        });
        Assert.Equal(new[] { "finished False" }, _events);
        Assert.Single(_host.Errors);
    }
}
