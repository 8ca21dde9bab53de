using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.DuckShoot;
using Managers;
using UI.Popups.Enums;
using Utilities;
using Xunit;

namespace Game.Tests;

/// <summary>
/// DuckShoot in the game scene, played by the scripted player: it drags the cannon onto a duck's channel ahead of
/// the duck and lets go when the bag will meet it, as a player leads a moving target; what it sees is the progress
/// bar, the money and the stored progress.
/// </summary>
public sealed class DuckShootTests : IDisposable
{
    private readonly GameWorld _world;
    private readonly ScriptedPlayer _player;
    private float _startedAt;

    public DuckShootTests()
    {
        _world = new GameWorld([DuckShootTemplate.Entry], prefs: () => LevelManager.LevelSessionStarted += () => _startedAt = Time.time);
        _player = new ScriptedPlayer(_world);
    }

    public void Dispose() => _world.Dispose();

    private DuckShootMiniGameManager Game => _player.GameAs<DuckShootMiniGameManager>();
    private DuckCannonController Cannon => Game.Cannon;
    private Transform Guide => _player.Find("Cannon/Yaw/Rolled/Pitch/CrosshairGuide").transform;

    /// <summary>
    /// Drags from the middle of the play area so that the crosshair comes to (x, y), and holds the press; the drag
    /// turns the cannon from where it was by 430 / 6 degrees per inch of travel.
    /// </summary>
    private static void AimAt(ScriptedPlayer player, float x, float y)
    {
        DuckCannonController cannon = player.GameAs<DuckShootMiniGameManager>().Cannon;
        Vector3 pivot = DuckShootTemplate.Layout.Cannon;
        float reach = DuckShootTemplate.Layout.AimReach;
        float pitch = MathF.Asin((y - pivot.Y) / reach) * 180f / MathF.PI;
        float yaw = MathF.Asin(x / (reach * MathF.Cos(pitch * MathF.PI / 180f))) * 180f / MathF.PI;
        float perDegree = 6f * Screen.dpi / 430f;
        var pull = new Vector2((yaw - cannon.TargetYaw) * perDegree, (pitch - cannon.TargetPitch) * perDegree);
        Vector2 from = player.OpenSpot();
        player.Press(from);
        for (int i = 1; i <= 6; i++)
        {
            player.Host.Input.PointerMove(from + pull * (i / 6f));
            player.Host.Step();
        }
        player.Wait(0.3f); // the crosshair settles on its target
    }

    /// <summary>Leads a swimming duck: aims at its channel ahead of it and lets go when the bag will meet it there.</summary>
    private static void Shoot(ScriptedPlayer player, DuckBehaviour duck)
    {
        const float meetX = -1.5f;
        AimAt(player, meetX, duck.transform.position.Y);
        Vector3 muzzle = player.Find("Cannon/Yaw/Rolled/Pitch/Muzzle").transform.position;
        Vector3 aim = player.GameAs<DuckShootMiniGameManager>().Cannon.Crosshair.transform.position + DuckCannonController.AimBeyondCrosshair;
        float flight = Vector3.Distance(muzzle, aim) / 30f;
        float speed = duck.IsBonusDuck ? DuckBehaviour.BonusSpeed : DuckBehaviour.NormalSpeed;
        player.WaitUntil(() => duck.transform.position.X <= meetX + speed * flight, 5f, "the duck to come in range");
        player.Release();
    }

    /// <summary>Waits for the next duck that <paramref name="wanted"/> picks, as it comes into view.</summary>
    private static DuckBehaviour NextDuck(ScriptedPlayer player, Func<DuckBehaviour, bool> wanted)
    {
        DuckShootMiniGameManager game = player.GameAs<DuckShootMiniGameManager>();
        DuckBehaviour? next = null;
        player.WaitUntil(() => (next = game.Spawner.Ducks.FirstOrDefault(d => d.IsMoving && wanted(d)
            && d.transform.position.X is < 5.6f and > 3.5f)) != null, 40f, "a duck to shoot");
        return next!;
    }

    /// <summary>Shoots ducks that <paramref name="wanted"/> picks, one at a time as each comes into view, until ten hits.</summary>
    private static void HitTen(ScriptedPlayer player, Func<int, Func<DuckBehaviour, bool>> wanted)
    {
        DuckShootMiniGameManager game = player.GameAs<DuckShootMiniGameManager>();
        while (game.CurrentDuckHit < 10)
        {
            int before = game.CurrentDuckHit;
            Shoot(player, NextDuck(player, wanted(before)));
            player.WaitUntil(() => game.CurrentDuckHit > before, 3f, "the duck to be hit");
        }
    }

    /// <summary>The winning play: ten hits on the ducks as they come.</summary>
    internal static void Win(ScriptedPlayer player) => HitTen(player, _ => _ => true);

    public static TheoryData<int, string, int> Rounds => new()
    {
        { 0, "10/10", 150 },  // the bonus ducks only: two of them, 5 hits and 75 each
        { 9, "14/10", 210 },  // nine ducks, then a bonus duck
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Ten_hits_win_half_a_second_later_with_the_money_of_the_ducks_hit(int ducksFirst, string bar, int money)
    {
        Assert.Equal("0/10", Game.Hud.Text);
        HitTen(_player, hits => d => d.IsBonusDuck == hits >= ducksFirst);
        float tenth = Time.time;
        _player.WaitUntil(() => Game.IsFinished, 2f, "the win");
        Assert.InRange(Time.time - tenth, 0.45f, 0.55f);
        Assert.Equal((bar, 1f), (Game.Hud.Text, Game.Hud.Fill));
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(PopupTypes.LevelEndPopup, _player.Popup);
        Assert.Equal((money, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal((2, money), (_player.LevelNumber, _player.HudMoney));
        Assert.Equal("0/10", _player.GameAs<DuckShootMiniGameManager>().Hud.Text);
    }

    [Fact]
    public void Without_input_the_ducks_swim_past_from_changing_channels_are_missed_and_nothing_ends()
    {
        var points = new List<Transform>();
        _player.WaitUntil(() =>
        {
            Transform? p = Game.Spawner.CurrentSpawnPoint;
            if (p != null && (points.Count == 0 || Game.Spawner.LastSpawnedDuck!.transform.position.X > 6f && points[^1] != p)) points.Add(p);
            return points.Count >= 7;
        }, 40f, "seven ducks");
        Assert.Equal(3, points.Take(3).Distinct().Count()); // the first three from three channels
        for (int i = 1; i < points.Count; i++) Assert.NotSame(points[i - 1], points[i]);
        _player.WaitUntil(() => Game.MissedDuck >= 3, 20f, "ducks to swim past");
        Assert.All(Game.Spawner.Ducks.Where(d => !d.IsMoving), d => Assert.False(d.IsShown));
        Assert.Equal(0, Game.CurrentDuckHit);
        Assert.False(Game.IsFinished);
        Assert.Null(_player.Popup);
    }

    public static TheoryData<float, float, float, float> Drags => new()
    {
        // half an inch of the 540-pixel window (200 dots per inch) to the right: 35.8 degrees
        { 100f, 0f, 35.8f, 0f },
        { -100f, 0f, -35.8f, 0f },
        { 400f, 0f, 40f, 0f },     // held at the limits
        { 0f, 60f, 0f, 21.5f },
        { 0f, -60f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_turns_the_cannon_by_its_finger_travel_from_where_the_last_drag_left_it(float dx, float dy, float yaw, float pitch)
    {
        Vector2 from = _player.OpenSpot();
        _player.Drag(from, from + new Vector2(dx, dy), 0.2f);
        Assert.InRange(Cannon.TargetYaw, yaw - 0.2f, yaw + 0.2f);
        Assert.InRange(Cannon.TargetPitch, pitch - 0.2f, pitch + 0.2f);
        _player.Wait(0.6f);
        _player.Drag(from, from + new Vector2(dx, dy) * 0.5f, 0.2f); // half as far again, from there
        Assert.InRange(Cannon.TargetYaw, Math.Clamp(yaw * 1.5f, -40f, 40f) - 0.2f, Math.Clamp(yaw * 1.5f, -40f, 40f) + 0.2f);
        Assert.InRange(Cannon.TargetPitch, Math.Clamp(pitch * 1.5f, 0f, 35f) - 0.2f, Math.Clamp(pitch * 1.5f, 0f, 35f) + 0.2f);
    }

    [Theory]
    [InlineData(0f, ScreenDpi.Nominal)]
    [InlineData(float.NaN, ScreenDpi.Nominal)]
    [InlineData(-96f, ScreenDpi.Nominal)]
    [InlineData(float.PositiveInfinity, ScreenDpi.Nominal)]
    [InlineData(326f, 326f)]
    public void A_screen_that_reports_no_density_counts_as_the_nominal_one(float reported, float used)
        => Assert.Equal(used, ScreenDpi.Or(reported));

    [Fact]
    public void A_bag_fired_again_soon_after_it_burst_is_not_hidden_in_flight_by_its_earlier_burst()
    {
        // At rest the cannon aims below the ducks: every shot flies on to the caravan wall.
        WaterBagBehaviour first = Cannon.Bags[0];
        float fired = Time.time;
        _player.TapMiniGame();
        Assert.True(first.IsMoving);
        _player.TapMiniGame(); // within the half-second cooldown: no second bag
        Assert.Equal(1, Cannon.Bags.Count(b => b.IsMoving));
        _player.WaitUntil(() => !first.IsMoving, 1f, "the first bag to burst on the wall");
        float burst = Time.time;
        Assert.Equal(1, Game.MissedDuck);
        for (int shot = 1; shot < DuckShootTemplate.Layout.Bags; shot++)
        {
            _player.WaitUntil(() => Cannon.FireEnabled, 1f, "the cooldown");
            _player.TapMiniGame();
        }
        // The pool comes round: the first bag again, less than three seconds after its burst, still in the air
        // when that burst's hide comes due.
        _player.WaitUntil(() => Time.time - burst > WaterBagBehaviour.HideDelay - 0.25f && Cannon.FireEnabled, 4f, "the first bag's turn");
        _player.TapMiniGame();
        Assert.True(first.IsMoving && Time.time - fired < 4f);
        _player.WaitUntil(() => Time.time - burst > WaterBagBehaviour.HideDelay + 0.02f, 1f, "the earlier hide's time");
        Assert.True(first.IsShown && first.IsMoving, "the bag was hidden in flight");
        _player.WaitUntil(() => !first.IsMoving, 1f, "the bag to reach the wall");
        Assert.Equal(DuckShootTemplate.Layout.Bags + 1, Game.MissedDuck);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 20f)]
    [InlineData(1f / 10f)]
    public void A_bag_bursts_on_the_wall_or_the_duck_in_its_way_also_when_the_frames_are_slow(float frame)
    {
        // At rest the cannon aims below the ducks, at the caravan wall.
        for (int shot = 0; shot < 3; shot++)
        {
            _player.WaitUntil(() => Cannon.FireEnabled, 1f, "the cooldown");
            _player.TapMiniGame();
            WaterBagBehaviour bag = Cannon.Bags.Single(b => b.IsMoving);
            Assert.True(_world.Host.StepUntil(() => !bag.IsMoving, 30, frame), "the bag flew through the wall");
            Assert.Equal(shot + 1, Game.MissedDuck);
        }
        DuckBehaviour duck = NextDuck(_player, d => !d.IsBonusDuck);
        AimAt(_player, -1.5f, duck.transform.position.Y);
        _player.WaitUntil(() => duck.transform.position.X <= -1.2f, 5f, "the duck under the crosshair");
        _player.Release();
        Assert.True(_world.Host.StepUntil(() => Game.CurrentDuckHit == 1, 30, frame), "the bag flew through the duck");
    }

    [Fact]
    public void The_tutorial_hand_shows_two_seconds_into_the_level_and_goes_at_the_first_press()
    {
        static bool HandShown() => TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy;
        _player.WaitUntil(HandShown, 4f, "the tutorial hand");
        Assert.InRange(Time.time - _startedAt, 1.9f, 2.2f);
        _player.Press(_player.OpenSpot());
        Assert.False(HandShown());
        _player.Release();
    }
}
