/*
 * Exercises a ferry-boarding mini-game in two settings: one class plays it inside the whole game
 * through a scripted player, the other runs a bare copy of its template in a headless host. In
 * both, holding a press lets passengers board and the release sends the ferry off, while the tests
 * watch the controller's remaining and lost passengers together with the scores and end events.
 * Input takes effect as frames are stepped, so a press or lift is followed by a step and then by a
 * wait on a condition with a time limit.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_HolidayCommuters;
using Managers;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// HolidayCommuters as a level of the game, played by the scripted player: it holds a finger on the screen while
/// passengers board and lifts it in time (or too late), as a player does, and reads the money, the popups and the
/// stored progress.
/// </summary>
public sealed class HolidayCommutersLevelTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;
    /// <summary>
    /// Level events in the order they arrive, so a test can compare the whole sequence and notice
    /// an extra restart or completion.
    /// </summary>
    private readonly List<string> _road = new();

    public HolidayCommutersLevelTests() => Open(0);

    /// <summary>
    /// Builds a world whose level order holds just the chosen variant. The constructor has already
    /// opened variant 0, so a test calling this again replaces that world: the old one is disposed
    /// and its recorded events are cleared first.
    /// </summary>
    private void Open(int variant)
    {
        _world?.Dispose();
        _road.Clear();
        _world = new GameWorld([HolidayCommutersTemplate.Entry], remote: r => r["LevelOrder"] = $"\"{LevelVariants.IdOf(MiniGameTypes.HolidayCommuters, variant)}\"",
            prefs: () =>
            {
                LevelManager.LevelRestarted += () => _road.Add("restarted");
                LevelManager.LevelSessionCompleted += ok => _road.Add($"completed {ok}");
            });
        _player = new ScriptedPlayer(_world);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up afresh on each use, because a restart replaces the mini-game; a stored controller
    /// would still point at the abandoned one.
    /// </summary>
    private HolidayCommutersController Controller => _player.GameAs<HolidayCommutersMiniGameManager>().Controller;

    private void WaitForFerry() => _player.WaitUntil(() => Controller.Boarding, 8f, "a ferry at the berth");

    /// <summary>Presses (finger 0 or another) where only the mini-game takes it.</summary>
    private void Press(int finger = 0)
    {
        Vector2 at = _player.OpenSpot();
        if (finger == 0) _world.Host.Input.PointerDown(at);
        else _world.Host.Input.TouchDown(finger, at);
        // The event is queued on the host's input; stepping a frame lets the game react before the
        // caller looks at the result.
        _world.Step();
    }

    private void Lift(int finger = 0)
    {
        if (finger == 0) _world.Host.Input.PointerUp();
        else _world.Host.Input.TouchUp(finger);
        _world.Step();
    }

    /// <summary>Holds until <paramref name="aboard"/> passengers reached the ferry (or it exploded).</summary>
    private void HoldUntil(int aboard)
        => _player.WaitUntil(() => Controller.CurrentPassenger >= aboard || Controller.Ship.exploded, 12f, $"{aboard} passengers on board");

    private void BoardEveryone() => Win(_player);

    /// <summary>The winning play: ferries of at most twelve until nobody is left on the wharf.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        HolidayCommutersController c = player.GameAs<HolidayCommutersMiniGameManager>().Controller;
        while (c.PassengersRemaining.Count > 0)
        {
            player.WaitUntil(() => c.Boarding, 8f, "a ferry at the berth");
            // Sixteen passengers go as 12 and 4, twenty-one as 12 and 9, twenty-eight as 12, 12
            // and 4. Twelve stays below the load at which the ferry explodes.
            int goal = Math.Min(12, c.PassengersRemaining.Count);
            player.Host.Input.PointerDown(player.OpenSpot());
            player.Host.Step();
            player.WaitUntil(() => c.CurrentPassenger >= goal || c.Ship.exploded, 12f, $"{goal} passengers on board");
            player.Host.Input.PointerUp();
            player.Host.Step();
            Assert.False(c.Ship.exploded);
            // After the last ferry no other one berths, so the finished game must end this wait as
            // well; the loop condition then sees an empty wharf.
            player.WaitUntil(() => c.Boarding || player.Game.IsFinished, 8f, "the next ferry or the end");
        }
    }

    /// <summary>
    /// Variant index and the passengers it must start with.
    /// </summary>
    public static TheoryData<int, int> Variants => new() { { 0, 16 }, { 1, 21 }, { 2, 28 } };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Everyone_boarded_in_ferries_of_twelve_wins_five_a_passenger(int variant, int passengers)
    {
        Open(variant);
        Assert.True(_player.Game.HideRestartButton);
        Assert.Equal(passengers, Controller.CurrentLevelTotalPassenger);
        BoardEveryone();
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        // Sixteen passengers store 80, twenty-one 105 and twenty-eight 140. The stored level
        // counts completed levels, so it is 1 here while the level number shown next is 2.
        Assert.Equal((5 * passengers, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal((2, 5 * passengers), (_player.LevelNumber, _player.HudMoney));
    }

    /// <summary>
    /// Both answers must end the level as failed: declining asks for no rewarded video, while
    /// accepting asks for one that comes back without a reward.
    /// </summary>
    [Theory]
    [InlineData("decline")]
    [InlineData("unrewarded")]
    public void A_ferry_exploded_with_fourteen_of_sixteen_fails_at_the_next_ferry_and_the_second_chance_not_taken_ends_the_level(string answer)
    {
        WaitForFerry();
        Press();
        // Fifteen is one more than the ferry bears, so this wait ends through the explosion.
        HoldUntil(15);
        Assert.True(Controller.Ship.exploded);
        Lift(); // too late: nothing is paid for an exploded ferry
        Assert.Equal(14, Controller.PassengersLost.Count);
        // Losing 14 of 16 is 87.5 percent, too many for the level to go on.
        _player.WaitUntil(() => _player.Game.IsOfferingSecondChance, 4f, "the second chance");
        Assert.Equal(2, Controller.PassengersRemaining.Count); // the fifteenth walked back and is still in play
        // Set before accepting, so that the request made by accepting meets this answer.
        _world.AnswerRewarded = false;
        if (answer == "decline") _player.DeclineSecondChance();
        else _player.AcceptSecondChance();
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal(answer == "decline" ? 0 : 1, _world.RewardedRequests.Count);
        // A failed level pays nothing, yet progress still moves on by one.
        Assert.Equal((0, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal(2, _player.LevelNumber);
    }

    [Fact]
    public void The_second_chance_watched_to_the_end_plays_the_level_again_with_everyone_on_the_wharf()
    {
        // Kept to recognise the replay: the level has started again once the player's game is a
        // different object from this one.
        HolidayCommutersMiniGameManager first = _player.GameAs<HolidayCommutersMiniGameManager>();
        WaitForFerry();
        Press();
        HoldUntil(15);
        Lift();
        _world.AnswerRewarded = true;
        _player.AcceptSecondChance();
        Assert.Equal(new[] { HolidayCommutersController.RewardedPlacement }, _world.RewardedRequests);
        _player.WaitUntil(() => _player.Game != first && Controller.Boarding, 10f, "the level again");
        // The failed attempt must not be reported as a completed session; the restart is the sole
        // event so far.
        Assert.Equal(new[] { "restarted" }, _road);
        Assert.Equal((16, 0), (Controller.PassengersRemaining.Count, Controller.PassengersLost.Count));
        BoardEveryone();
        Assert.True(_player.WaitForLevelEnd());
        // Sixteen passengers at five each, all from the second attempt.
        Assert.Equal(80, _player.StoredMoney);
    }

    /// <summary>
    /// Fourteen lost of 21 is about 67 percent, so the level continues. The seven left fit in one
    /// ferry and pay 35.
    /// </summary>
    [Fact]
    public void With_twenty_one_one_explosion_still_allows_the_win()
    {
        Open(1);
        WaitForFerry();
        Press();
        HoldUntil(15);
        Lift();
        Assert.Equal(14, Controller.PassengersLost.Count);
        BoardEveryone();
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(5 * 7, _player.StoredMoney);
    }

    [Fact]
    public void Two_fingers_send_the_ferry_off_once_at_the_first_release_and_the_level_ends_once()
    {
        var scores = new List<int>();
        int finishes = 0;
        HolidayCommutersMiniGameManager game = _player.GameAs<HolidayCommutersMiniGameManager>();
        // Subscribed before the first press, so a doubled payment or a doubled finish would show
        // up in these two counters.
        game.Scored += scores.Add;
        game.Finished += _ => finishes++;
        WaitForFerry();
        Press(0);
        Press(1);
        HoldUntil(10);
        // The second finger lifts first while finger 0 still holds; this release alone must send
        // the ferry off.
        Lift(1);
        // Read after the release instead of assuming ten, because the wait stops at ten or more.
        int aboard = Controller.CurrentPassenger;
        Assert.True(Controller.ShipSuccess && !Controller.Boarding);
        // The ferry has already gone, so this release must add no second entry to the scores.
        Lift(0);
        Assert.Equal(new[] { 5 * aboard }, scores);

        // The last ferry too: two fingers, two releases, one win.
        while (Controller.PassengersRemaining.Count > 0)
        {
            WaitForFerry();
            Press(0);
            Press(1);
            HoldUntil(Math.Min(12, Controller.PassengersRemaining.Count));
            Lift(0);
            Lift(1);
            _player.WaitUntil(() => Controller.Boarding || game.IsFinished, 8f, "the next ferry or the end");
        }
        Assert.True(_player.WaitForLevelEnd());
        _player.WaitForNextLevel();
        // All sixteen passengers are paid once: 16 times 5, however they were split between the
        // ferries.
        Assert.Equal(80, scores.Sum());
        Assert.Equal(1, finishes);
        Assert.Equal(new[] { "completed True" }, _road);
    }
}

/// <summary>
/// HolidayCommuters played on its own (as the manipulator runs it): a copy of the template activated and pressed on
/// its touch surface, with level data that does or does not fit the pool. Without the screens a failure ends the
/// level at once.
/// </summary>
public sealed class HolidayCommutersTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private readonly List<string> _events = new();
    private HolidayCommutersMiniGameManager _game = null!;
    /// <summary>
    /// One fixed screen point is enough for every press here, as nothing but the mini-game is on
    /// screen.
    /// </summary>
    private static readonly Vector2 Spot = new(270f, 300f);

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with its own host, haptics
    /// recorder and asset manager.
    /// </summary>
    public HolidayCommutersTests()
    {
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    private HolidayCommutersController Controller => _game.Controller;

    /// <summary>
    /// Applies the edit to the template before copying it, so the copy starts with the changed
    /// data. The events are hooked up before activation so that nothing raised during it is missed.
    /// </summary>
    private void Start(int index, Action<HolidayCommutersController>? edit = null)
    {
        GameObject template = HolidayCommutersTemplate.Build();
        edit?.Invoke(template.GetComponent<HolidayCommutersController>()!);
        _game = SceneObject.Instantiate(template).GetComponent<HolidayCommutersMiniGameManager>()!;
        _game.Scored += s => _events.Add($"scored {s}");
        _game.Finished += ok => _events.Add($"finished {ok}");
        _game.ActivateMiniGame(index);
    }

    /// <summary>
    /// At 60 frames a second, 600 frames allow ten seconds.
    /// </summary>
    private void WaitForFerry() => Assert.True(_host.StepUntil(() => Controller.Boarding, 600), "no ferry berthed");

    [Fact]
    public void A_release_with_nobody_aboard_pays_nothing_with_a_failure_haptic_and_the_empty_ferry_leaves()
    {
        Start(0);
        WaitForFerry();
        // Press and release follow each other too quickly for anyone to reach the ferry.
        _host.Tap(Spot);
        Assert.Equal(new[] { "scored 0" }, _events);
        Assert.Contains(_haptics.Played, e => e.Kind == HapticKind.Preset && e.Type == HapticTypes.Failure);
        Assert.True(Controller.ShipSuccess);
        Assert.True(_host.StepUntil(() => Controller.Ship.transform.position.Z >= HolidayCommutersTemplate.Layout.LeaveZ - 0.01f, 180));
        WaitForFerry(); // the next one comes for the same sixteen
        Assert.Equal(16, Controller.PassengersRemaining.Count);
    }

    [Fact]
    public void Passengers_let_go_between_wharf_and_ferry_walk_back_and_stop_on_the_wharf()
    {
        Start(0);
        WaitForFerry();
        _host.Input.PointerDown(Spot);
        Assert.True(_host.StepUntil(() => Controller.PassengersRemaining.Any(p => p.isInPurgatory), 300));
        _host.Input.PointerUp();
        _host.Step();
        // The array fixes who was between wharf and ferry at this moment; a lazy query would run
        // again later, when the flags have changed.
        Passenger[] between = Controller.PassengersRemaining.Where(p => p.isInPurgatory).ToArray();
        // Needed because a check over an empty collection passes without testing anything.
        Assert.NotEmpty(between);
        _host.StepSeconds(2f);
        // Back at the wharf's edge, standing.
        Assert.All(between, p => Assert.True(p.transform.position.X < HolidayCommutersTemplate.Layout.GangwayX * 0.5f && p.agent.velocity.Length() < 0.05f,
            $"{p.name} at {p.transform.position} moving {p.agent.velocity}"));
    }

    [Fact]
    public void A_ferry_fills_its_colour_and_swells_as_passengers_board()
    {
        Start(0);
        WaitForFerry();
        SkinnedMeshRenderer hull = Controller.shipSkinnedMeshRenderer;
        // The material is shared by reference, so the colour read from it further down is the
        // current one.
        Material hullMaterial = hull.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // An empty ferry starts at weight 1, not 0; once passengers are aboard the weight equals
        // their number.
        Assert.Equal(1f, hull.GetBlendShapeWeight(0));
        _host.Input.PointerDown(Spot);
        Assert.True(_host.StepUntil(() => Controller.CurrentPassenger >= 6, 600));
        Assert.Equal(Controller.CurrentPassenger, hull.GetBlendShapeWeight(0));
        Assert.Equal(Controller.shipMaterialColors[Controller.CurrentPassenger], hullMaterial.color);
        _host.Input.PointerUp();
        _host.Step();
    }

    /// <summary>
    /// Seventy percent of 19 is 13.3, which fourteen lost exceeds; seventy percent of 21 is 14.7,
    /// which it does not.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(21, true)]
    public void One_explosion_fails_a_level_only_when_its_fourteen_are_more_than_seventy_percent(int passengers, bool wins)
    {
        Start(0, c => c.levelPassengerCount = [passengers]);
        WaitForFerry();
        _host.Input.PointerDown(Spot);
        Assert.True(_host.StepUntil(() => Controller.Ship.exploded, 900));
        _host.Input.PointerUp();
        _host.Step();
        Assert.Equal(14, Controller.PassengersLost.Count);
        // Alone, a failure answers the second chance at once: the level ends as failed before another ferry comes.
        Assert.True(_host.StepUntil(() => _events.Any(e => e.StartsWith("finished", StringComparison.Ordinal)) || Controller.Boarding, 300));
        // A level still in play brings another ferry, while a failed one finishes without it.
        Assert.Equal(wins, Controller.Boarding);
        Assert.DoesNotContain(_events, e => e.StartsWith("scored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Forty is cut to the pool's 30, an index past the end plays the last count, and a negative
    /// count plays nobody.
    /// </summary>
    public static TheoryData<int, int[], int> BadCounts => new()
    {
        // index, counts, passengers played
        { 0, [40], 30 },
        { 5, [16, 21, 28], 28 },
        { 0, [-3], 0 },
    };

    [Theory]
    [MemberData(nameof(BadCounts))]
    public void A_level_outside_the_data_is_an_error_and_plays_what_the_pool_holds(int index, int[] counts, int played)
    {
        Start(index, c => c.levelPassengerCount = counts);
        Assert.Single(_host.Errors);
        Assert.Equal(played, Controller.CurrentLevelTotalPassenger);
        Assert.Equal(played, Controller.PassengersRemaining.Count);
        // The remaining steps concern the empty level; the other rows are done here.
        if (played > 0) return;
        // No passenger at all: the first ferry leaves empty and the level is won.
        WaitForFerry();
        _host.Tap(Spot);
        Assert.True(_host.StepUntil(() => _events.Contains("finished True"), 300), string.Join(", ", _events));
    }
}
