using Engine;
using GameMechBehaviours.MiniGames;
using Managers;
using Xunit;

namespace Game.Tests;

/// <summary>CannonShot played on its own (as the manipulator runs it): a copy of the template, activated, the water gun pressed and dragged.</summary>
public sealed class CannonShotTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly RecordingHaptics _haptics = new();
    private CannonMiniGameManager _game = null!;
    private readonly List<string> _events = new();

    public CannonShotTests()
    {
        Platform.Haptics = _haptics;
        new GameObject("Assets").AddComponent<AssetsManager>().Initialize();
    }

    public void Dispose() => _host.Dispose();

    private void Start(int levelIndex = 0)
    {
        GameObject copy = SceneObject.Instantiate(CannonShotTemplate.Build());
        _game = copy.GetComponent<CannonMiniGameManager>()!;
        _game.Scored += s => _events.Add($"scored {s}");
        _game.Finished += ok => _events.Add($"finished {ok}");
        _game.ActivateMiniGame(levelIndex);
    }

    private static void NoThreeInARow(IReadOnlyList<int> order)
    {
        for (int k = 2; k < order.Count; k++)
            Assert.False(order[k] == order[k - 1] && order[k] == order[k - 2], $"cannon {order[k]} fires three times from shot {k - 2}");
    }

    [Theory]
    [InlineData(0, 25, 15, true)]
    [InlineData(1, 30, 20, true)]
    [InlineData(2, 25, 15, false)]
    [InlineData(3, 30, 20, false)]
    [InlineData(4, 20, 10, true)]
    [InlineData(5, 20, 10, false)]
    [InlineData(7, CannonShotTemplate.Layout.EditorBags, CannonShotTemplate.Layout.EditorBursts, false)]
    public void Each_level_index_sets_the_bags_the_bursts_to_win_and_the_cannons_order(int index, int bags, int bursts, bool alternating)
    {
        Start(index);
        Assert.Equal(bags, _game.Bags.Count);
        Assert.Equal(bursts, _game.MaxCount);
        Assert.Equal($"0/{bursts}", _game.Bar.PoppedText);
        Assert.Equal(bags.ToString(System.Globalization.CultureInfo.InvariantCulture), _game.Bar.RemainingText);
        Assert.Equal(bags, _game.CannonOrder.Count);
        if (alternating)
            for (int k = 0; k < bags; k++) Assert.Equal(k % 2, _game.CannonOrder[k]);
        else
        {
            NoThreeInARow(_game.CannonOrder);
            Assert.Contains(0, _game.CannonOrder);
            Assert.Contains(1, _game.CannonOrder);
        }
        Assert.All(_game.Bags, b => Assert.False(b.gameObject.activeSelf));
    }

    [Fact]
    public void A_loaded_bag_waits_in_the_muzzle_for_a_second_and_flies_only_when_shot()
    {
        Start(0);
        CannonController cannon = _game.Cannons[0];
        _host.StepSeconds(CannonMiniGameManager.FirstStep + 0.05f);
        WaterBagTrajectory bag = _game.Bags[0];
        Assert.Same(bag, cannon.Loaded);
        Assert.True(bag.gameObject.activeInHierarchy);
        Assert.True(bag.Initialized);
        Assert.True(cannon.Turning);
        for (int i = 0; i < 50; i++)
        {
            _host.Step();
            Assert.False(bag.Animation, "no flight before the shot");
            Assert.True(Vector3.Distance(cannon.transform.TransformPoint(cannon.instantiatePos), bag.transform.position) < 1e-3f);
        }
        Assert.Equal(0, _haptics.Count(HapticTypes.HeavyImpact));
        Assert.True(_host.StepUntil(() => bag.Animation, 10));
        Assert.Equal(CannonController.ShotState, cannon.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(1, _haptics.Count(HapticTypes.HeavyImpact));
        Assert.Equal("24", _game.Bar.RemainingText);
        Assert.True(bag.GetComponent<Rigidbody>()!.useGravity);
        // It flies its arc to the end point, falls and is gone when it reaches the sand whole.
        Assert.True(_host.StepUntil(() => !bag.IsAlive, 180));
        Assert.Equal(0, _game.Counter);
    }

    /// <summary>Puts the water gun just in front of <paramref name="at"/>, aimed at it, and presses.</summary>
    private void SprayAt(Vector3 at)
    {
        Transform gun = _game.Gun.transform;
        gun.position = at + new Vector3(0f, -0.1f, -2.2f);
        _host.Input.PointerDown(new Vector2(270f, 400f));
        _host.Step();
    }

    [Fact]
    public void A_bag_burst_in_the_muzzle_is_not_fired_it_only_counts_off_the_bags_to_come()
    {
        Start(0);
        _host.StepSeconds(CannonMiniGameManager.FirstStep + 0.05f);
        CannonController cannon = _game.Cannons[0];
        WaterBagTrajectory bag = _game.Bags[0];
        SprayAt(bag.transform.position);
        Assert.True(_host.StepUntil(() => bag.GetComponent<WaterBag>()!.Popped, 40), "the stream never reached the bag");
        Assert.Equal(new[] { "scored 50" }, _events);
        Assert.Equal("1/15", _game.Bar.PoppedText);
        Assert.True(_host.StepUntil(() => !cannon.Turning, 120)); // the shot's moment
        _host.StepSeconds(0.5f);
        Assert.Equal("24", _game.Bar.RemainingText);
        Assert.Equal(0, _haptics.Count(HapticTypes.HeavyImpact));
        Assert.NotEqual(CannonController.ShotState, cannon.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
        Rigidbody body = bag.GetComponent<Rigidbody>()!;
        Assert.True(body.isKinematic);
        Assert.False(body.useGravity);
        Assert.False(bag.Animation);
        // It stays in the muzzle (turning with the cannon).
        Assert.True(Vector3.Distance(cannon.transform.TransformPoint(cannon.instantiatePos), bag.transform.position) < 1e-3f);
    }

    [Fact]
    public void A_bag_hit_in_flight_bursts_where_it_is_scores_fifty_and_fills_the_bar()
    {
        Start(4); // 20 bags, 10 to win
        WaterBagTrajectory bag = _game.Bags[0];
        Assert.True(_host.StepUntil(() => bag.Initialized && bag.Animation, 200));
        // The stream across the bag's way down from its end point.
        SprayAt(_game.Cannons[0].EndPos + new Vector3(0f, -0.5f, 0f));
        Assert.True(_host.StepUntil(() => bag.GetComponent<WaterBag>()!.Popped || !bag.IsAlive, 90));
        Assert.True(bag.IsAlive, "the bag reached the sand before the stream");
        Assert.Equal(WaterBag.ExplosionState, bag.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal("1/10", _game.Bar.PoppedText);
        Vector3 burst = bag.transform.position;
        _host.StepSeconds(0.2f);
        Assert.Equal(burst, bag.transform.position);
        Assert.Equal(0.1f, _game.Bar.Filling, 3);
        Assert.All(bag.Guides, g => Assert.False(g.activeSelf));
    }

    [Fact]
    public void The_winning_burst_wins_a_second_later_and_a_burst_in_that_second_scores_without_a_second_finish()
    {
        Start(4);
        for (int i = 0; i < 10; i++) _game.Pop();
        Assert.True(_game.GameFinished);
        float won = Time.time;
        _host.StepSeconds(0.5f);
        _game.Pop();
        Assert.True(_host.StepUntil(() => _events.Contains("finished True"), 120));
        Assert.InRange(Time.time - won, CannonMiniGameManager.WinDelay - 0.02f, CannonMiniGameManager.WinDelay + 0.02f);
        _host.StepSeconds(2f);
        Assert.Equal(11, _events.Count(e => e == "scored 50"));
        Assert.Single(_events, e => e.StartsWith("finished", StringComparison.Ordinal));
        Assert.Equal("11/10", _game.Bar.PoppedText);
        int loaded = _game.Fired;
        _host.StepSeconds(4f);
        Assert.Equal(loaded, _game.Fired); // no bag after the win
    }

    [Fact]
    public void With_no_bursts_the_second_chance_comes_at_the_step_where_the_bags_left_cannot_make_it()
    {
        Start(0);
        // Played alone there are no screens: the offer ends the level as failed at once.
        Assert.True(_host.StepUntil(() => _events.Contains("finished False"), 60 * 30));
        Assert.Equal(11, _game.Fired); // 25 + 0 - 11 = 14 < 15
        float at = Time.time;
        Assert.InRange(at, CannonMiniGameManager.FirstStep + 11 * CannonMiniGameManager.StepInterval - 0.05f, CannonMiniGameManager.FirstStep + 11 * CannonMiniGameManager.StepInterval + 0.05f);
        Assert.True(_game.SecondChanceOpened);
        _host.StepSeconds(5f);
        Assert.Equal(11, _game.Fired);
    }

    [Fact]
    public void The_gun_sprays_while_pressed_and_each_drag_turns_it_from_where_the_last_one_left_it()
    {
        Start(0);
        NerfController gun = _game.Gun;
        Vector2 press = new(100f, 300f);
        _host.Input.PointerDown(press);
        _host.Step();
        Assert.True(gun.Stream.emission.enabled);
        _host.StepFrames(5);
        Assert.True(gun.Stream.particleCount > 0);
        for (int i = 1; i <= 8; i++)
        {
            _host.Input.PointerMove(press + new Vector2(400f * i / 8f, 0f));
            _host.Step();
        }
        Assert.Equal(35f, gun.TargetYaw, 3); // 40 degrees, clamped
        Assert.Equal(35f, gun.transform.localEulerAngles.Y, 2);
        Assert.True(_haptics.Count(HapticTypes.LightImpact) > 0);
        _host.Input.PointerUp();
        _host.Step();
        Assert.False(gun.Stream.emission.enabled);
        // The next drag: 100 pixels left and 50 up from a fresh press.
        _host.Input.PointerDown(press);
        _host.Step();
        _host.Input.PointerMove(press + new Vector2(-50f, 25f));
        _host.Step();
        _host.Input.PointerMove(press + new Vector2(-100f, 50f));
        _host.Step();
        Assert.Equal(25f, gun.TargetYaw, 2);
        Assert.Equal(CannonShotTemplate.Layout.GunPitch - 5f, gun.TargetPitch, 2);
        _host.Input.PointerMove(press + new Vector2(0f, 400f));
        _host.Step();
        Assert.Equal(-20f, gun.TargetPitch, 2); // aimed up as far as it goes
    }
}

/// <summary>How a sharp player plays CannonShot: the finger stays down and drags the gun onto each bag as it waits in its cannon, or onto its end point once it flies.</summary>
internal static class CannonShotPlay
{
    public static readonly Vector2 PressPoint = new(270f, 330f);

    /// <summary>Plays until <paramref name="done"/> or <paramref name="frames"/> have passed; the finger is lifted at the end.</summary>
    public static void SprayAtBags(HeadlessHost host, Func<CannonMiniGameManager?> game, Func<bool> done, int frames = 60 * 90)
    {
        bool pressed = false;
        for (int f = 0; f < frames && !done(); f++)
        {
            CannonMiniGameManager? g = game();
            CannonController? coming = null;
            if (g != null && !g.IsFinished)
                foreach (CannonController c in g.Cannons)
                    if (c.Loaded is { IsAlive: true } bag && !bag.GetComponent<WaterBag>()!.Popped && (c.Turning || bag.Animation)) coming = c;
            if (coming == null)
            {
                if (pressed) host.Input.PointerUp();
                pressed = false;
                host.Step();
                continue;
            }
            NerfController gun = g!.Gun;
            if (!pressed)
            {
                host.Input.PointerDown(PressPoint);
                host.Step();
                pressed = true;
            }
            Vector3 d = AimPoint(coming, gun) - gun.transform.position;
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI - 2f;
            float lastYaw = Signed(gun._lastClickEulerY), lastPitch = Signed(gun._lastClickEulerX);
            // 0.1 degree per pixel: right turns right, up aims higher.
            Vector2 at = PressPoint + new Vector2((yaw - lastYaw) * 10f, -(pitch - lastPitch) * 10f);
            host.Input.PointerMove(at + new Vector2(0f, (f & 1) * 0.5f));
            host.Step();
        }
        if (pressed)
        {
            host.Input.PointerUp();
            host.Step();
        }
    }

    /// <summary>The winning play in the game: the bags sprayed as they come until the mini-game has finished.</summary>
    public static void Win(Play.ScriptedPlayer player)
    {
        CannonMiniGameManager game = player.GameAs<CannonMiniGameManager>();
        SprayAtBags(player.Host, () => game, () => game.IsFinished);
    }

    /// <summary>
    /// Where to aim for a bag: at the bag itself while it waits in the muzzle, where it holds still (high by what the
    /// stream falls on the way), else a little below the end of its arc.
    /// </summary>
    private static Vector3 AimPoint(CannonController cannon, NerfController gun)
    {
        if (!cannon.Turning || cannon.Loaded is not { } bag) return cannon.EndPos + new Vector3(0f, -0.2f, 0f);
        Vector3 at = bag.transform.position;
        float t = Vector3.Distance(at, gun.transform.position) / CannonShotTemplate.Layout.StreamSpeed;
        return at + new Vector3(0f, 0.5f * 9.81f * CannonShotTemplate.Layout.StreamGravity * t * t, 0f);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
