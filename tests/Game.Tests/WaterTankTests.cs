using Engine;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.WaterTank;
using Managers;
using Xunit;

namespace Game.Tests;

/// <summary>WaterTank played on its own (as the manipulator runs it): a copy of the template, activated, aimed and thrown with the pointer.</summary>
public sealed class WaterTankTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private WaterTankMiniGameController _game = null!;
    private readonly List<string> _events = new();

    public WaterTankTests()
    {
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    private void Start(int levelIndex = 0)
    {
        GameObject copy = SceneObject.Instantiate(WaterTankTemplate.Build());
        _game = copy.GetComponent<WaterTankMiniGameController>()!;
        _game.Scored += s => _events.Add($"scored {s}");
        _game.Finished += ok => _events.Add($"finished {ok}");
        _game.ActivateMiniGame(levelIndex);
        _host.StepSeconds(0.2f);
    }

    private RouteControl Route => _game.RouteControl;
    private string GuyState => _game.GuyAnimator!.GetCurrentAnimatorStateInfo(0).name;
    private ParabolaController Ball(int i) => Route.Balls[i];

    /// <summary>Aims by the finger's travel (fractions of the screen, left and up positive as the player drags) and releases.</summary>
    private void Throw(float left, float up) => WaterTankPlay.Throw(_host, left, up);

    private void WaitForInput() => Assert.True(_host.StepUntil(() => Route.inputAllowed, 600), "the next ball never came");

    [Theory]
    [InlineData(1f / 6f, 0f, -25f / 36f, 2f, 0.5f)]
    [InlineData(0.6f, 0f, -2.5f, 2f, 0.5f)]
    [InlineData(-0.6f, 0f, 2.5f, 2f, 0.5f)]
    [InlineData(0f, -0.1f, 0f, 2.4f, 0.5f)]
    [InlineData(0f, 0.1f, 0f, 2f, 0.6f)]
    [InlineData(0f, -1f, 0f, 8f, 0.5f)]
    public void A_drag_aims_the_end_point_sideways_and_farther_and_the_points_follow_a_fifth_of_the_way(float x, float y, float endX, float endZ, float midY)
    {
        Start();
        Vector3 end0 = Route.EndPoint.localPosition, mid0 = Route.MidPoint.localPosition;
        Route.PointControl(x, y);
        Vector3 end = new(endX, WaterTankTemplate.Layout.PointEndY, endZ), mid = new(0.7f * endX, midY, 0.5f * endZ);
        Assert.True(Vector3.Distance(end, Route.pointEnd) < 1e-4f, $"end {Route.pointEnd}");
        Assert.True(Vector3.Distance(mid, Route.pointMid) < 1e-4f, $"middle {Route.pointMid}");
        Assert.True(Vector3.Distance(end0 + (end - end0) * 0.2f, Route.EndPoint.localPosition) < 1e-4f);
        Assert.True(Vector3.Distance(mid0 + (mid - mid0) * 0.2f, Route.MidPoint.localPosition) < 1e-4f);
        Assert.Equal(Ball(0).transform.position, Route.StartPoint.position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_ball_on_the_target_dunks_the_man_and_wins_at_seven_tenths_of_the_tank_s_success(int levelIndex)
    {
        Start(levelIndex);
        WaterTankPlay.ThrowAtTarget(_host, levelIndex);
        Assert.True(_host.StepUntil(() => _game.GameFinished, 120), "the target was not hit");
        Assert.Equal(WaterTankMiniGameController.FallState, GuyState);
        Assert.Equal(1, _haptics.Count(HapticTypes.HeavyImpact)); // the hit's (the throw's falls inside the medium haptic's lock)
        Assert.False(Route.inputAllowed);
        float hit = Time.time;
        Animator tank = _game.TankLevel!.Level;
        Assert.True(tank.GetCurrentAnimatorStateInfo(0).IsName(WaterTankMiniGameController.SuccessState));
        Assert.True(_host.StepUntil(() => _events.Contains("finished True"), 300));
        Assert.InRange(Time.time - hit, 0.7f * 1.4f - 0.05f, 0.7f * 1.4f + 0.05f);
        Assert.Equal(new[] { "finished True" }, _events); // WaterTank never scores
        Throw(0.1f, -0.2f); // a won game takes no more throws
        Assert.Equal(1, _game.Counter);
    }

    [Theory]
    [InlineData(0, 1f / 20f)]
    [InlineData(1, 1f / 15f)]
    public void A_ball_on_the_target_hits_it_also_when_the_frames_are_slow(int levelIndex, float frame)
    {
        Start(levelIndex);
        (float left, float up) = WaterTankPlay.TargetAims[levelIndex];
        _host.Input.PointerDown(WaterTankPlay.PressPoint);
        _host.Step();
        WaterTankPlay.DragTo(_host, WaterTankPlay.PressPoint, left, up);
        Assert.True(Route.GuideOnTarget);
        _host.Input.PointerUp();
        // A slow frame carries the ball farther than the target is thick; it still stops on it and dunks the man.
        Assert.True(_host.StepUntil(() => _game.GameFinished, 60, frame), "the ball flew through the target");
        Assert.Equal(WaterTankMiniGameController.FallState, GuyState);
    }

    [Fact]
    public void A_short_throw_makes_him_clap_one_on_the_cage_makes_him_dodge_and_each_waits_for_its_first_contact()
    {
        Start(0);
        Throw(0f, 0.05f); // the end point near the gun: it lands on the sand
        Assert.False(Route.inputAllowed);
        Throw(0.2f, -0.3f); // pressed while the first flies: neither its drag nor its release (after the landing) throws
        Assert.True(Route.inputAllowed);
        Assert.Equal(1, _game.Counter);
        WaitForInput();
        Assert.Equal(WaterTankMiniGameController.ClapState, GuyState); // (its haptic fell inside the throw's lock)

        Throw(-0.3f, 0.3f); // right, into the tank's cage
        WaitForInput();
        Assert.Equal(WaterTankMiniGameController.DodgeState, GuyState);
        Assert.Equal(3, _haptics.Count(HapticTypes.MediumImpact)); // two throws and the dodge
        Assert.Equal(2, _game.Counter);
        // The rest of the row moved up: the third ball is loaded in the gun.
        _host.StepSeconds(0.2f);
        Assert.True(Vector3.Distance(_game.BallPlacer.Places[0].position, Ball(2).transform.position) < 1e-3f);
        Assert.True(Vector3.Distance(_game.BallPlacer.Places[1].position, Ball(3).transform.position) < 1e-3f);
    }

    [Fact]
    public void An_earlier_ball_bouncing_again_does_not_let_the_next_ball_be_aimed_early()
    {
        Start(0);
        Throw(0f, 0.05f);
        WaitForInput();
        Throw(0.3f, 0.3f);
        Assert.True(Ball(1).Animation);
        // The first ball hits the sand again while the second is in flight.
        Ball(0).transform.position = new Vector3(2f, 0.2f, 3f);
        Ball(0).GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -4f, 0f);
        _host.StepFrames(3);
        Assert.True(Ball(1).Animation, "the second ball is still flying");
        Assert.False(Route.inputAllowed);
        Assert.Equal(WaterTankMiniGameController.ClapState, GuyState);
        Assert.True(_host.StepUntil(() => _game.GameFinished, 120)); // the second ball's own first contact counts
    }

    [Fact]
    public void A_spare_ball_knocked_onto_the_sand_before_its_throw_still_reacts_to_its_own_first_contact()
    {
        Start(0);
        // The second ball is knocked off the rack onto the sand (as a ball bouncing back would) and comes to rest there.
        Rigidbody spare = Ball(1).GetComponent<Rigidbody>()!;
        spare.velocity = new Vector3(0f, -4f, 0f);
        _host.StepSeconds(0.5f);
        spare.velocity = Vector3.Zero;
        Assert.False(Ball(1).GetComponent<Ball>()!.AlreadyReacted);
        Throw(0f, 0.05f);
        WaitForInput();
        Throw(0.3f, 0.3f); // the second ball, loaded into the gun from the sand, onto the target
        Assert.True(_host.StepUntil(() => _game.GameFinished, 120), "the second ball's contact with the target was not its reaction");
    }

    [Fact]
    public void A_ball_that_touches_nothing_counts_as_a_miss_after_a_time_out_and_the_next_ball_can_be_aimed()
    {
        Start(0);
        SceneObject.FindObjectsOfType<BoxCollider>().First(c => c.name == "GroundCollider").enabled = false;
        Throw(0f, 0.05f);
        Assert.True(_host.StepUntil(() => !Ball(0).Animation, 120));
        float ended = Time.time;
        Assert.True(_host.StepUntil(() => Route.inputAllowed, 600), "input never came back");
        Assert.InRange(Time.time - ended, RouteControl.MissTimeout - 0.05f, RouteControl.MissTimeout + 0.05f);
        Assert.Equal(WaterTankMiniGameController.ClapState, GuyState);
        Assert.True(Ball(0).GetComponent<Ball>()!.AlreadyReacted);
        Assert.True(_game.HideRestartButton);
        Throw(0.3f, -0.3f); // and the next ball flies
        Assert.Equal(2, _game.Counter);
    }

    [Fact]
    public void A_ball_that_touches_another_ball_first_keeps_its_reaction_for_its_next_contact()
    {
        Start(0);
        Throw(0f, 0.05f);
        WaitForInput();
        Throw(0.3f, 0.3f);
        // The first ball is put in the second's way: their touch changes nothing, the second flies on.
        _host.Step();
        ParabolaFollower.ParabolaFly path = Ball(1).Path!;
        Ball(0).transform.position = path.GetPositionAtTime(Ball(1).animationTime + 2f * HeadlessHost.DefaultDelta);
        _host.StepFrames(4);
        Assert.True(Ball(1).Animation);
        Assert.False(Ball(1).GetComponent<Ball>()!.AlreadyReacted);
        Assert.False(Route.inputAllowed);
        Assert.True(_host.StepUntil(() => _game.GameFinished, 120)); // its first contact that counts: the target
    }

    [Fact]
    public void The_guide_shows_while_dragging_turns_green_over_the_target_and_hides_at_the_throw()
    {
        Start(0);
        IReadOnlyList<GameObject> dots = Ball(0).Guides;
        Assert.All(dots, d => Assert.False(d.activeInHierarchy));
        Vector2 from = WaterTankPlay.PressPoint;
        _host.Input.PointerDown(from);
        _host.Step();
        (float left, float up) = WaterTankPlay.TargetAims[0];
        WaterTankPlay.DragTo(_host, from, left, up);
        Assert.All(dots, d => Assert.True(d.activeInHierarchy));
        Assert.True(Route.GuideOnTarget);
        Material green = Route.greenMaterial;
        Assert.All(dots, d => Assert.Same(green, d.GetComponent<MeshRenderer>()!.sharedMaterial));
        Assert.Equal(1, _haptics.Count(HapticTypes.LightImpact));
        int stops = _haptics.Count(HapticKind.Stop);
        WaterTankPlay.DragTo(_host, from, 0f, 0.05f); // off the target
        Assert.False(Route.GuideOnTarget);
        Assert.All(dots, d => Assert.Same(Route.normalMaterial, d.GetComponent<MeshRenderer>()!.sharedMaterial));
        Assert.True(_haptics.Count(HapticKind.Stop) > stops);
        _host.Input.PointerUp();
        _host.Step();
        Assert.All(dots, d => Assert.False(d.activeInHierarchy));
        Assert.Equal(1, _game.Counter);
    }

    [Fact]
    public void The_next_throw_s_aim_starts_from_the_last_drag_and_a_tap_throws_along_the_path_as_it_was_left()
    {
        Start(0);
        Throw(0f, 0.05f);
        WaitForInput();
        Vector3 end = Route.EndPoint.localPosition;
        _host.Tap(WaterTankPlay.PressPoint); // no drag: the same path
        Assert.Equal(2, _game.Counter);
        Assert.Equal(end, Route.EndPoint.localPosition);
        Assert.True(_host.StepUntil(() => !Ball(1).Animation, 60));
        Assert.True(Vector3.Distance(Route.EndPoint.position, Ball(1).transform.position) < 0.5f);
        WaitForInput();
        // A tiny drag now aims from the first throw's offset, not from the middle.
        _host.Input.PointerDown(WaterTankPlay.PressPoint);
        _host.Step();
        WaterTankPlay.DragTo(_host, WaterTankPlay.PressPoint, 0.02f, 0f);
        Assert.Equal(2f, Route.pointEnd.Z, 3); // 0.05 down + nothing: still the near end
        Assert.InRange(Route.pointEnd.X, -0.1f, -0.07f); // -25/6 x 0.02 ≈ -0.083
        _host.Input.PointerUp();
        _host.Step();
    }

    [Fact]
    public void The_level_templates_differ_and_an_index_beyond_them_plays_one_modulo_their_count()
    {
        var seen = new List<(Vector3 Tank, Vector3 Target, string Outfit)>();
        for (int index = 0; index < 4; index++)
        {
            Start(index);
            TankLevelData level = _game.TankLevel!;
            seen.Add((level.transform.Find("Tank")!.position, level.transform.Find("Target")!.position,
                level.GetComponentInChildren<Game.Art.FigureRig>()!.OutfitName));
            Assert.Same(level.Guy, _game.GuyAnimator);
            Assert.Single(_game.GetComponentsInChildren<TankLevelData>(), l => l.gameObject.activeInHierarchy);
        }
        Assert.Equal(3, seen.Take(3).Distinct().Count());
        Assert.Equal(seen[0], seen[3]);
    }
}

/// <summary>How a player aims and throws in WaterTank: press, drag by fractions of the screen, release.</summary>
internal static class WaterTankPlay
{
    public static readonly Vector2 PressPoint = new(300f, 260f);

    /// <summary>A drag (left, up: fractions of the screen) that puts the ball on each level template's target.</summary>
    public static readonly (float Left, float Up)[] TargetAims = { (0.3f, 0.3f), (-0.3f, 0.3f), (0.15f, 0.32f) };

    /// <summary>Moves the pressed finger to the travel (<paramref name="left"/>, <paramref name="up"/>) and holds it there until the points have followed.</summary>
    public static void DragTo(HeadlessHost host, Vector2 from, float left, float up)
    {
        Vector2 to = from + new Vector2(-left * Screen.width, up * Screen.height);
        Vector2 start = host.Input.PointerPosition;
        for (int i = 1; i <= 40; i++)
        {
            Vector2 p = Vector2.LerpClamped(start, to, Math.Min(1f, i / 8f));
            host.Input.PointerMove(p + new Vector2(0f, (i & 1) * 0.25f));
            host.Step();
        }
    }

    public static void Throw(HeadlessHost host, float left, float up)
    {
        host.Input.PointerDown(PressPoint);
        host.Step();
        DragTo(host, PressPoint, left, up);
        host.Input.PointerUp();
        host.Step();
    }

    public static void ThrowAtTarget(HeadlessHost host, int levelIndex)
    {
        (float left, float up) = TargetAims[levelIndex % TargetAims.Length];
        Throw(host, left, up);
    }

    /// <summary>The winning play in the game: once a ball may be aimed, one throw onto the running level's target.</summary>
    public static void Win(Play.ScriptedPlayer player)
    {
        var game = player.GameAs<WaterTankMiniGameController>();
        player.WaitUntil(() => game.RouteControl.inputAllowed, 10f, "the first ball");
        player.WaitUntilFree(PressPoint); // a key balloon floating there takes the press
        ThrowAtTarget(player.Host, LevelManager.Session!.MiniGameLevelIndex);
    }
}
