/*
 * Plays LetThemShower levels in a simulated game world and checks what the water, the money, the
 * camera and the win do over time. A test that plays a level calls Play first: it builds the world
 * and the scripted player and starts recording scores and haptics, and the Controller and Drops
 * lookups work only after it. Tests that need a drop at an exact place pass a content callback,
 * which holds the drop still in the level template, and let it go later with Drop. The recorded
 * times of the scores then show how long the win waited. Dispose takes down what Play set up.
 */
using Engine;
using Game.Scene;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower;
using Managers;
using Managers.Data;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// LetThemShower as a level of the game: channels dug into the sand with a finger, the drops that run down them
/// into the tank, what they pay or cost, the shower that starts, the camera that follows and the win that comes
/// once the drops stop coming.
/// </summary>
public sealed class LetThemShowerTests : IDisposable
{
    /// <summary>
    /// Stays null in a test that never calls Play, such as the one for a level out of range, which
    /// is why Dispose uses a null check.
    /// </summary>
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;
    /// <summary>
    /// Scores in the order they were raised, each with its game time, so tests can check both the
    /// amounts and the delay between an arrival and the win.
    /// </summary>
    private readonly List<(int Gain, float At)> _gains = new();
    /// <summary>
    /// The exact delegate that Play subscribed, kept so that Dispose can remove that same one.
    /// </summary>
    private Action<int>? _onGain;

    public void Dispose()
    {
        // LevelManager.Scored is static and outlives the test; a handler left on it would go on
        // adding later tests' scores to this instance's list.
        if (_onGain != null) LevelManager.Scored -= _onGain;
        _world?.Dispose();
    }

    /// <summary>
    /// Starts a game whose level order holds just the chosen variant, with the given money already
    /// stored. The optional content callback changes that variant's level in the template, so its
    /// edits are in place before the level is played.
    /// </summary>
    private void Play(int variant, int money = 0, Action<Level>? content = null)
    {
        // The "with" expression below makes a changed copy, so the shared template entry stays as
        // it was for other tests.
        MiniGameEntry entry = LetThemShowerTemplate.Entry;
        if (content != null)
            entry = entry with
            {
                BuildTemplate = () =>
                {
                    GameObject root = LetThemShowerTemplate.Build();
                    content(root.GetComponent<LetThemShowerController>()!.levels[variant]);
                    return root;
                },
            };
        string id = entry.IdOf(variant).ToString();
        // The money goes into the preferences while the world is being set up, so the game starts
        // with it, and the level id carries its own quotation marks inside the remote value.
        _world = new GameWorld([entry], prefs: () => PlayerPrefs.SetInt(GameData.SCOREKEY, money), remote: r => r["LevelOrder"] = $"\"{id}\"");
        _player = new ScriptedPlayer(_world);
        // Subscribed once the world exists, so scores count from here on.
        LevelManager.Scored += _onGain = g => _gains.Add((g, Time.time));
        Platform.Haptics = Haptics;
    }

    private RecordingHaptics Haptics { get; } = new();
    private LetThemShowerController Controller => _player.GameAs<LetThemShowerMiniGameManager>().Controller;
    /// <summary>
    /// Looked up afresh at each call, so a test that needs the same drops after the level has ended
    /// must keep the array. Tests rely on index i being the template's "Drop" + i.
    /// </summary>
    private Ball[] Drops => Controller.CurrentLevel!.GetComponentsInChildren<Ball>();
    private int[] Gains => _gains.Select(g => g.Gain).ToArray();

    /// <summary>Holds drop <paramref name="i"/> of a level template at <paramref name="at"/> until the test lets it go (<see cref="Drop"/>).</summary>
    private static void Hold(Level level, int i, Vector2 at)
    {
        // The drop is found by name under "Drops", and its position is local to that parent. A
        // kinematic body ignores gravity, so it hangs there until Drop makes it dynamic.
        Transform d = level.transform.Find("Drops/Drop" + i)!;
        d.localPosition = new Vector3(at, 0f);
        d.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Kinematic;
    }

    /// <summary>Holds drop <paramref name="i"/> just over the tank.</summary>
    private static void OverTheTank(Level level, int i, float x = 0f) => Hold(level, i, new Vector2(x, LetThemShowerTemplate.Layout.TankTop + 0.6f));

    private static void Drop(params Ball[] drops)
    {
        foreach (Ball d in drops) d.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Dynamic;
    }

    /// <summary>
    /// Goes by height alone, with both borders excluded and no look at x. It is the test's own
    /// measure, apart from the game's Counted mark, so the two can be compared.
    /// </summary>
    private bool InTank(Ball drop) => drop.transform.position.Y < LetThemShowerTemplate.Layout.TankTop && drop.transform.position.Y > LetThemShowerTemplate.Layout.TankBottom;

    /// <summary>The winning play: the level's ways dug stroke by stroke until the win begins.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        // The strokes come from the session's current level index, so this works for whichever
        // variant is playing. It returns once the win has begun; callers still have to wait for
        // the level's end.
        LetThemShowerController controller = player.GameAs<LetThemShowerMiniGameManager>().Controller;
        SandDigging.Dig(player, controller, SandDigging.BlueWays[LevelManager.Session!.MiniGameLevelIndex]);
        player.WaitUntil(() => controller.IsFinished, 10f, "the win");
    }

    // variant -> blue drops in the level (all of them reach the tank; the plain ones stay where they are)
    [Theory]
    [InlineData(0, 15, 0)]
    [InlineData(1, 12, 8)]
    [InlineData(2, 12, 10)]
    public void Blue_drops_led_down_to_the_tank_pay_twenty_each_and_the_shower_wins_a_hundred(int variant, int blue, int plain)
    {
        Play(variant);
        Assert.True(_world.Scene.Hud.IsRestartButtonShown);
        // The fifteen or more drops are split by colour first, because the expected money below
        // depends on the number of blue ones.
        Assert.Equal((blue, plain), (Drops.Count(d => d.Collected), Drops.Count(d => !d.Collected)));
        _player.Wait(0.5f);
        Assert.Equal(0, Drops.Count(InTank)); // nothing runs before the player digs

        // Kept now, so the same drops can still be checked once the level is over.
        Ball[] drops = Drops;
        Win(_player);
        Assert.True(_player.WaitForLevelEnd(20f));
        Assert.Equal(blue, drops.Count(d => d.Collected && d.Counted));
        Assert.Equal(0, drops.Count(d => !d.Collected && d.Counted));
        // For variant 0 this is 15 * 20 + 100 = 400; for the other two it is 12 * 20 + 100 = 340.
        int money = blue * LetThemShowerController.DropScore + LetThemShowerController.WinScore;
        // The order matters too: the win's hundred must come after the last drop's twenty.
        Assert.Equal([.. Enumerable.Repeat(LetThemShowerController.DropScore, blue), LetThemShowerController.WinScore], Gains);
        Assert.Equal((money, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, money), (_player.LevelNumber, _player.HudMoney));
    }

    [Fact]
    public void The_camera_follows_the_blue_water_down_and_never_up_and_goes_to_the_shower_at_the_first_arrival()
    {
        Play(0);
        Transform camera = Controller.Camera.miniGameCamera.transform;
        // The height before any digging, against which the downward move is checked.
        float start = camera.position.Y;
        SandDigging.Stroke(_player, Controller, SandDigging.BlueWays[0][0]);
        _player.Wait(3f);
        // The drops lie at the channel's end, below the band at -1: the camera eases down to it.
        Assert.Equal(-1f, Controller.Camera.Target.Y, 3);
        // The camera eases towards its target, so its own height gets a margin of 0.3 while the
        // target is checked to three decimals.
        Assert.InRange(camera.position.Y, -1.3f, -0.7f);
        Assert.True(camera.position.Y < start);
        SandDigging.Stroke(_player, Controller, SandDigging.BlueWays[0][1]);
        _player.WaitUntil(() => Controller.Camera.FinishMove, 5f, "the first arrival");
        // Every arrival moves it there anew from where it is, in 0.35 s.
        _player.WaitUntil(() => Vector3.Distance(Controller.CurrentLevel!.CameraEnd, camera.position) < 1e-3f, 5f, "the camera over the shower");
    }

    [Fact]
    public void The_first_arrival_starts_the_spray_and_then_the_shower_once_and_each_arrival_puts_the_win_off_five_seconds()
    {
        // Two blue drops over the tank drop in together; a third is dropped in two seconds after the first.
        Play(0, content: level =>
        {
            // Set 0.8 apart, so the two drops fall side by side.
            OverTheTank(level, 0, -0.4f);
            OverTheTank(level, 1, 0.4f);
        });
        Drop(Drops[0], Drops[1]);
        _player.WaitUntil(() => Controller.FinishAnimStarted, 3f, "the first arrival");
        float first = Time.time;
        Assert.True(Controller.CurrentLevel!.FinishParticle!.gameObject.activeInHierarchy);
        Animator head = Controller.CurrentLevel.FinishAnimators[0];
        // The spray is already on at the first arrival while the shower head has not yet entered
        // its shower state; 0.35 s later all the heads must have.
        Assert.False(head.GetCurrentAnimatorStateInfo(0).IsName(LetThemShowerTemplate.ShowerTrigger));
        _player.Wait(0.35f);
        Assert.All(Controller.CurrentLevel.FinishAnimators, a => Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName(LetThemShowerTemplate.ShowerTrigger)));
        _player.WaitUntil(() => Drops.Take(2).All(d => d.Counted), 2f, "both drops in the tank");
        Assert.Equal([20, 20], Gains);

        // Waits only the rest of the two seconds: if 0.5 s have passed since the first arrival, it
        // waits 1.5 s more.
        _player.Wait(2f - (Time.time - first));
        // This drop was never held, so it may be moving; its speed is cleared before the move so
        // that it falls from rest over the tank.
        Ball third = Drops[7];
        third.GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        third.transform.position = new Vector3(0f, LetThemShowerTemplate.Layout.TankTop + 0.6f, 0f);
        _player.WaitUntil(() => third.Counted, 2f, "the third drop in the tank");
        // Must be read before the win, which adds its own entry at the end of the list.
        float last = _gains[^1].At, finished = 0f;
        _player.Game.Finished += _ => finished = Time.time;
        _player.WaitUntil(() => Gains.Contains(LetThemShowerController.WinScore), 8f, "the win");
        // Counted from the third drop, not the first. Had the third arrival not restarted the
        // wait, the win would come well before this and miss the 0.05 s tolerance.
        Assert.Equal(last + 5.5f, _gains[^1].At, 0.05f);
        // Three arrivals but one success haptic, so the shower started a single time.
        Assert.Equal(1, Haptics.Count(HapticTypes.Success));
        Assert.True(_player.WaitForLevelEnd(3f));
        // The level finishes two seconds after the win is paid: 7.5 - 5.5.
        Assert.Equal(last + 7.5f, finished, 0.05f);
    }

    [Fact]
    public void A_drop_bobbing_in_and_out_of_the_tank_counts_once_and_does_not_put_the_win_off()
    {
        Play(0, content: level => OverTheTank(level, 0));
        Ball drop = Drops[0];
        Drop(drop);
        _player.WaitUntil(() => drop.Counted, 3f, "the drop in the tank");
        float arrived = Time.time;
        Rigidbody2D body = drop.GetComponent<Rigidbody2D>()!;
        // Each round first waits until the drop is at least half a unit under the rim, so it has
        // truly come back in. At 7 units a second it can rise up to 1.4 units in 0.2 s, enough to
        // clear the rim again.
        for (int i = 0; i < 4; i++)
        {
            // Thrown up out of the tank, it falls back in.
            _player.WaitUntil(() => InTank(drop) && drop.transform.position.Y < LetThemShowerTemplate.Layout.TankTop - 0.5f, 2f, "the drop back in the tank");
            body.velocity = new Vector2(0f, 7f);
            _player.Wait(0.2f);
            Assert.True(drop.transform.position.Y > LetThemShowerTemplate.Layout.TankTop, "the drop left the tank");
        }
        _player.WaitUntil(() => Gains.Contains(LetThemShowerController.WinScore), 6f, "the win");
        // Four returns add nothing: one twenty for the drop, then the hundred.
        Assert.Equal([20, 100], Gains);
        // Timed from the one counted arrival; a return that restarted the wait would push the win
        // past this. It is 0.3 s more than after the third drop in the test above, which was not
        // the first arrival.
        Assert.Equal(arrived + 5.8f, _gains[^1].At, 0.05f);
        Assert.True(_player.WaitForLevelEnd(3f));
        Assert.Equal(120, _player.StoredMoney);
    }

    [Theory]
    [InlineData(0, 100)]     // the cost takes nothing from an empty purse
    [InlineData(10, 100)]    // nor more than there is
    [InlineData(300, 380)]
    public void A_plain_drop_in_the_tank_costs_twenty_with_a_light_haptic_no_more_than_the_player_has_and_still_starts_the_shower(int money, int booked)
    {
        // Variant 1 has 12 blue and 8 plain drops; the Collected check below guards the choice of
        // index 15.
        Play(1, money, level => OverTheTank(level, 15)); // one of the plain drops on the right
        Ball plain = Drops[15];
        Assert.False(plain.Collected);
        Drop(plain);
        _player.WaitUntil(() => plain.Counted, 3f, "the plain drop in the tank");
        // The score reports what was really taken: with 10 in the purse it is -10, with 0 it is 0,
        // and an entry is recorded even then.
        Assert.Equal([-Math.Min(money, 20)], Gains);
        Assert.Contains(HapticTypes.LightImpact, Haptics.Played.Select(h => h.Type));
        Assert.True(Controller.FinishAnimStarted);
        // Checked before the win's hundred arrives, while the cost alone shows: 300 becomes 280,
        // and 10 becomes 0.
        _player.WaitUntil(() => _player.HudMoney == Math.Max(0, money - 20), 2f, "the HUD's money");
        Assert.True(_player.WaitForLevelEnd(10f));
        // The cost stops at zero before the win is added, so 10 ends as 0 + 100 = 100 and not 90,
        // while 300 ends as 280 + 100 = 380.
        Assert.Equal(booked, _player.StoredMoney);
    }

    [Fact]
    public void A_plain_drop_that_touches_a_blue_one_turns_blue_for_good_with_a_light_haptic()
    {
        // A plain drop set down on the blue heap.
        Play(0, content: level =>
        {
            // Variant 0 has no plain drops, so its last blue one is made plain: the flag and the
            // material are both changed, as the level template is edited by hand here.
            Ball ball = level.transform.Find("Drops/Drop14")!.GetComponent<Ball>()!;
            ball.collected = false;
            ball.renderer.sharedMaterial = Game.Art.Palette.Lit(LetThemShowerTemplate.Plain);
            Hold(level, 14, new Vector2(0f, 10f));
        });
        Ball drop = Drops[14];
        Assert.False(drop.Collected);
        Drop(drop);
        _player.WaitUntil(() => drop.Collected, 2f, "the plain drop to turn blue");
        // The ball and its trail must both switch to the drop's own blue material.
        Assert.Same(drop.collectedDropMat, drop.renderer.sharedMaterial);
        Assert.Same(drop.collectedDropMat, drop.trailRenderer!.sharedMaterial);
        // One haptic for the change, though the drop lands on a whole heap of blue ones.
        Assert.Equal(1, Haptics.Count(HapticTypes.LightImpact));
        _player.Wait(1f);
        Assert.True(drop.Collected);
    }

    /// <summary>
    /// Clipper's area is signed by the winding of the contour, so a hole wound opposite to its
    /// outline is subtracted from the sum.
    /// </summary>
    private double SandArea()
        => Controller.CurrentLevel!.GetComponentInChildren<GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain.DestructibleTerrain>()!
            .Blocks.Sum(b => b.Polygons.Sum(p => Clipper2Lib.Clipper.Area(p)));

    [Fact]
    public void The_key_balloon_takes_its_tap_and_gives_the_key_and_the_tap_digs_nothing()
    {
        Play(0);
        _player.Wait(0.5f);
        double sand = SandArea();
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        // Compared exactly: untouched polygons give the very same sum, so even a tiny dig by the
        // tap would show.
        Assert.Equal(sand, SandArea());
        Win(_player);
        Assert.True(_player.WaitForLevelEnd(20f));
    }

    [Fact]
    public void A_level_beyond_the_three_is_refused_with_an_error_and_ends_at_once()
    {
        // Three levels mean indices 0 to 2, so the 3 passed below is the first one out of range.
        // The scene is built directly on a host, without Play.
        Assert.Equal(["Ma", "Mb", "Mc"], LetThemShowerTemplate.Entry.Levels.Select(l => l.LevelID.ToString()));
        using HeadlessHost host = HeadlessHost.Create(new HostOptions { BuildScene = () => ManipulatorSceneBuilder.Build(MiniGameTypes.LetThemShower, 3) });
        host.Step();
        Assert.True(SceneObject.FindObjectOfType<LetThemShowerMiniGameManager>()!.IsFinished);
        Assert.Contains(host.Errors, e => e.Message.Contains("there is no level 3", StringComparison.Ordinal));
    }
}
