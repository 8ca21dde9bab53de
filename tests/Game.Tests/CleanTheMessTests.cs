using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using Managers;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// CleanTheMess played in the game scene by the scripted player: the rake moved by drags (20 units of x per screen
/// width, 75 of z per screen height) behind each object and pushed forward through it, a castle raked through three
/// times; what the HUD shows and what is stored, the end's countdown, the shrinking mess, the rake's range, and the
/// level data's check.
/// </summary>
public sealed class CleanTheMessTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;

    public void Dispose() => _world?.Dispose();

    private void Play(int variant, Action<CleanTheMessMiniGameManager>? content = null, Action<Dictionary<string, object>>? remote = null)
    {
        _world = GameWorld.Playing(CleanTheMessTemplate.Entry, variant, content == null ? null : root => content(root.GetComponent<CleanTheMessMiniGameManager>()!), remote);
        _player = new ScriptedPlayer(_world);
    }

    private CleanTheMessMiniGameManager Game => _game ??= _player.GameAs<CleanTheMessMiniGameManager>();
    private CleanTheMessMiniGameManager? _game;
    private CleanTheMessRack Rack => Game.Rack;
    private HeadlessHost Host => _world.Host;

    private void RakeTo(Vector3 to) => RakeTo(_player, to);

    /// <summary>Moves the rake to <paramref name="to"/> (x and z) by one drag, held until it is there, then lifted.</summary>
    private static void RakeTo(ScriptedPlayer player, Vector3 to)
    {
        HeadlessHost host = player.Host;
        Vector3 at = player.GameAs<CleanTheMessMiniGameManager>().Rack.transform.position;
        var delta = new Vector2((to.X - at.X) * Screen.width / CleanTheMessRack.XRange, (to.Z - at.Z) * Screen.height / CleanTheMessRack.ZRange);
        // Pressed where the whole drag stays on the touch surface, below the HUD.
        var from = new Vector2(Math.Clamp(Screen.width * 0.5f - delta.X * 0.5f, 20f, Screen.width - 20f), Math.Clamp(Screen.height * 0.45f - delta.Y * 0.5f, 20f, Screen.height * 0.8f));
        host.Input.PointerDown(from);
        host.Step();
        const int frames = 20;
        for (int i = 1; i <= frames; i++)
        {
            host.Input.PointerMove(from + delta * (i / (float)frames));
            host.Step();
        }
        host.StepSeconds(0.5f);
        host.Input.PointerUp();
        host.Step();
    }

    private void Clear(CleanTheMessObjectCollider o) => Clear(_player, o);

    /// <summary>Rakes through an object from behind it, forward (a castle until its third stroke), unless the level is over.</summary>
    private static void Clear(ScriptedPlayer player, CleanTheMessObjectCollider o)
    {
        CleanTheMessMiniGameManager game = player.GameAs<CleanTheMessMiniGameManager>();
        Vector3 p = o.transform.position;
        for (int i = 0; i < 6 && !o.Dead && !game.GameFinished; i++) RakeTo(player, p + new Vector3(0f, 0f, i % 2 == 0 ? -3f : 2.5f));
    }

    /// <summary>The winning play: every object raked through, nearest the start first (the end may come with a few left).</summary>
    internal static void Win(ScriptedPlayer player)
    {
        foreach (CleanTheMessObjectCollider o in player.GameAs<CleanTheMessMiniGameManager>().CurrentLevel!.CollectableObjects.OrderBy(o => o.transform.position.Z).ToList())
            Clear(player, o);
    }

    // variant -> objects in the level
    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 12)]
    [InlineData(2, 16)]
    public void Raking_everything_into_the_sea_pays_ten_each_and_wins(int variant, int objects)
    {
        Play(variant);
        Assert.True(_world.Scene.Hud.IsRestartButtonShown);
        Assert.Equal(objects, Game.CurrentLevel!.CollectableObjects.Count);
        CleanTheMessMiniGameManager game = Game;
        Win(_player);
        // The end may already have come while the rake went on (at most five left, 1.5 s after the last).
        _player.WaitUntil(() => _player.Results.Count == 1, 5f, "the level's end");
        Assert.True(_player.Results[0]);
        int cleared = game.Counter;
        Assert.True(cleared >= objects - CleanTheMessMiniGameManager.FewLeft, $"{cleared} of {objects} cleared");
        Assert.Equal((cleared * CleanTheMessMiniGameManager.ClearScore, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, cleared * CleanTheMessMiniGameManager.ClearScore), (_player.LevelNumber, _player.HudMoney));
    }

    [Fact]
    public void Junk_is_cleared_only_when_pushed_forward_and_a_castle_takes_three_strokes_either_way()
    {
        Play(0);
        CleanTheMessObjectCollider bottle = Game.CurrentLevel!.CollectableObjects[0], castle = Game.CurrentLevel.CollectableObjects[3];
        Vector3 b = bottle.transform.position;
        // Past it in another lane, across, and back through it from the far side: nothing.
        RakeTo(new Vector3(b.X + 5f, 0f, b.Z + 3f));
        RakeTo(new Vector3(b.X, 0f, b.Z + 3f));
        RakeTo(new Vector3(b.X, 0f, b.Z - 3f));
        Assert.False(bottle.Dead);
        // Forward through it: it flies off towards the sea.
        RakeTo(new Vector3(b.X, 0f, b.Z + 2.5f));
        Assert.True(bottle.Dead);
        Rigidbody body = bottle.GetComponentInChildren<Rigidbody>()!;
        Assert.True(!body.isKinematic && body.velocity.Z > 10f, $"the bottle's body: kinematic {body.isKinematic}, velocity {body.velocity}");
        int cleared = Game.Counter;

        Vector3 c = castle.transform.position;
        RakeTo(new Vector3(c.X, 0f, c.Z + 3f)); // through it forward: a first stroke
        RakeTo(new Vector3(c.X, 0f, c.Z - 3f)); // and back: a second
        Assert.Equal((2, false), (castle.Strokes, castle.Dead));
        _player.Wait(0.4f);
        Assert.Equal(1f / 3f, castle.transform.localScale.X, 2); // a third of it is left
        RakeTo(new Vector3(c.X, 0f, c.Z + 3f));
        Assert.True(castle.Dead);
        _player.Wait(0.2f);
        Assert.Equal(0f, castle.transform.localScale.X, 3);
        Assert.Equal(cleared + 1, Game.Counter);
    }

    [Fact]
    public void The_tutorial_hand_shows_the_rake_pushed_forward_two_seconds_in_until_the_first_press()
    {
        Play(0);
        static bool HandShown() => TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy;
        _player.WaitUntil(HandShown, 3f, "the tutorial hand");
        _player.Wait(3f);
        Assert.True(HandShown(), "the hand goes on showing until the player presses");
        RakeTo(Rack.transform.position + new Vector3(0f, 0f, 2f));
        Assert.False(HandShown());
    }

    [Fact]
    public void Junk_whose_body_is_on_a_child_is_thrown_by_that_body()
    {
        Play(0);
        CleanTheMessObjectCollider can = Game.CurrentLevel!.CollectableObjects[1];
        Assert.Null(can.GetComponent<Rigidbody>()); // its body is on the child that holds the model
        Rigidbody body = can.GetComponentInChildren<Rigidbody>()!;
        Vector3 p = can.transform.position;
        RakeTo(new Vector3(p.X, 0f, p.Z - 3f));
        RakeTo(new Vector3(p.X, 0f, p.Z + 2.5f));
        Assert.True(can.Dead);
        Assert.True(!body.isKinematic && body.velocity.Z > 10f, $"the can's body: kinematic {body.isKinematic}, velocity {body.velocity}");
        _player.Wait(0.5f);
        Assert.True(body.position.Z > p.Z + 10f, "the can flew off towards the sea");
    }

    [Fact]
    public void The_mess_shrinks_with_every_clearance_and_the_end_waits_for_the_last_of_a_few()
    {
        Play(0); // eight objects: from the third clearance on, at most five are left
        CleanTheMessMiniGameManager game = Game;
        var objects = game.CurrentLevel!.CollectableObjects.Where(o => !o.IsCastle).OrderBy(o => o.transform.position.Z).ToList();
        Clear(objects[0]);
        Clear(objects[1]);
        _player.Wait(0.3f);
        Assert.Equal(2, game.Counter);
        Assert.All(game.CurrentLevel.Planes, p => Assert.Equal(6 * 2500f / 8, p.transform.localScale.Z, 1));
        Assert.Null(game._gameEndWrapper); // six left: no countdown yet
        Clear(objects[2]);
        Assert.NotNull(game._gameEndWrapper);
        Assert.False(game.GameFinished);
        Assert.True(_player.WaitForLevelEnd(CleanTheMessMiniGameManager.EndDelay + 1f));
        Assert.Equal(30, _player.StoredMoney);
    }

    // junk kept in the level -> whether its first clearance ends it at once (or starts the end's countdown)
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void In_a_level_of_a_few_the_first_clearance_wins_at_once_or_starts_the_end(int kept, bool atOnce)
    {
        Play(0, m =>
        {
            List<CleanTheMessObjectCollider> list = m.LevelPrefabs[0].CollectableObjects;
            var junk = list.Where(o => !o.IsCastle).Take(kept).ToList();
            list.Clear();
            list.AddRange(junk);
        });
        CleanTheMessMiniGameManager game = Game;
        CleanTheMessObjectCollider first = game.CurrentLevel!.CollectableObjects.OrderBy(o => o.transform.position.Z).First();
        Clear(first);
        Assert.Equal((1, atOnce, !atOnce), (game.Counter, game.GameFinished, game._gameEndWrapper != null));
        _player.WaitUntil(() => _player.Results.Count == 1, CleanTheMessMiniGameManager.EndDelay + 1f, "the level's end");
        Assert.True(_player.Results[0]);
        Assert.Equal((10, 1), (_player.StoredMoney, _player.StoredLevel));
    }

    [Fact]
    public void A_hit_after_the_end_counts_nothing()
    {
        Play(0);
        CleanTheMessMiniGameManager game = Game;
        var junk = game.CurrentLevel!.CollectableObjects.Where(o => !o.IsCastle).OrderBy(o => o.transform.position.Z).ToList();
        for (int i = 0; i < 3; i++) Clear(junk[i]);
        _player.WaitUntil(() => game.GameFinished, 3f, "the end");
        int scored = 0;
        game.Scored += _ => scored++;
        // While the level's last frame still shows, the rake goes on through the next junk.
        Vector3 p = junk[3].transform.position;
        Host.Input.PointerDown(new Vector2(Screen.width * 0.5f, Screen.height * 0.2f));
        Host.Step();
        for (int i = 1; i <= 15; i++)
        {
            Host.Input.PointerMove(new Vector2(Screen.width * 0.5f + (p.X - Rack.transform.position.X) * Screen.width / 20f, Screen.height * 0.2f + i * 30f));
            Host.Step();
        }
        Host.Input.PointerUp();
        Assert.Equal((3, 0, false), (game.Counter, scored, junk[3].Dead));
        Assert.True(_player.WaitForLevelEnd(2f));
        Assert.Equal(30, _player.StoredMoney);
    }

    [Fact]
    public void The_rake_stays_within_its_range_however_far_the_finger_goes()
    {
        Play(0);
        float y = Rack.transform.position.Y;
        (Vector2 From, Vector2 To)[] drags =
        [
            (new(20f, 20f), new(Screen.width - 20f, Screen.height * 0.8f)),
            (new(Screen.width - 20f, Screen.height * 0.8f), new(20f, 20f)),
        ];
        foreach ((Vector2 from, Vector2 to) in drags)
            for (int k = 0; k < 2; k++)
            {
                _player.Drag(from, to, 0.3f, hold: 0.6f);
                Vector3 p = Rack.transform.position, t = Rack.Target;
                Assert.InRange(t.X, CleanTheMessRack.MinX, CleanTheMessRack.MaxX);
                Assert.InRange(t.Z, CleanTheMessRack.MinZ, CleanTheMessRack.MaxZ);
                Assert.InRange(p.X, CleanTheMessRack.MinX - 0.01f, CleanTheMessRack.MaxX + 0.01f);
                Assert.InRange(p.Z, CleanTheMessRack.MinZ - 0.01f, CleanTheMessRack.MaxZ + 0.01f);
                Assert.Equal(y, t.Y);
            }
        Assert.Equal(CleanTheMessRack.MinX, Rack.Target.X, 3);
        Assert.Equal(CleanTheMessRack.MinZ, Rack.Target.Z, 3);
    }

    [Fact]
    public void A_level_with_nothing_to_clear_is_refused_with_an_error_and_ends_at_once()
    {
        Play(0, m => m.LevelPrefabs[0].CollectableObjects.Clear());
        Assert.False(_player.WaitForLevelEnd(2f));
        Assert.Contains(_world.Host.Errors, e => e.Message.Contains("has no object to clear", StringComparison.Ordinal));
        _world.Host.ClearLogs();
    }

    [Fact]
    public void A_key_balloon_over_the_beach_takes_its_tap_and_moves_no_rake()
    {
        Play(0, remote: r => r["KeyBubbleGames"] = "\"U\"");
        Vector3 start = Rack.transform.position;
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        Assert.False(Rack.IsMoving);
        Assert.Equal(start, Rack.transform.position);
    }

    [Fact]
    public void Every_level_of_the_template_has_something_to_clear_and_ids_of_U_wrap()
    {
        Assert.All(CleanTheMessTemplate.Levels, l => Assert.NotEmpty(l.Objects));
        Assert.Equal(26, CleanTheMessTemplate.Entry.Levels.Count);
        Assert.Equal(0, CleanTheMessTemplate.Entry.Levels[3].MiniGameLevel); // "Ud" plays the first again
    }
}
