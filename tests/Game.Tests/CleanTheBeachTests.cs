/*
 * Plays CleanTheBeach in the game scene by aiming the water jet at castles and loose things and
 * reading back timers, bars, score and physics. Every test first calls Play, which builds the
 * world, the scripted player and the cannon aim on top of each other; the other helpers rely on
 * them. Castles fall by summed contact time, so most checks compare a castle's counter before and
 * after a spray of known length.
 */
using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.CleanTheBeach;
using Managers;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// CleanTheBeach played in the game scene by the scripted player: the cannon aimed at each castle and held on it
/// until it crashes, as a player does; what the HUD shows, what is stored, and the castles' timers and bars.
/// </summary>
public sealed class CleanTheBeachTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;
    private CannonAim _cannon = null!;

    /// <summary>
    /// The world is made by Play and not by a constructor, so it is still null if a test fails
    /// before that.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// The optional action receives the manager from the content root, so a test can change its
    /// level prefabs; with no action, null is passed on.
    /// </summary>
    private void Play(int variant, Action<CleanTheBeachMiniGameManager>? content = null)
    {
        _world = GameWorld.Playing(CleanTheBeachTemplate.Entry, variant, content == null ? null : root => content(root.GetComponent<CleanTheBeachMiniGameManager>()!));
        _player = new ScriptedPlayer(_world);
        _cannon = new CannonAim(_player);
    }

    private CleanTheBeachMiniGameManager Game => _player.GameAs<CleanTheBeachMiniGameManager>();

    private IReadOnlyList<CastleCollider> Castles => Game.CurrentLevel!.Castles;

    /// <summary>The middle of a castle, where the player aims.</summary>
    private static Vector3 Middle(CastleCollider castle) => castle.transform.position + new Vector3(0f, CleanTheBeachTemplate.Layout.CastleHeight * 0.45f, 0f);

    /// <summary>The winning play: the jet held on every castle still standing until it is down.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        // Makes its own aim from the given player, so it also works for callers that never ran
        // Play.
        var cannon = new CannonAim(player);
        // Dead is read when a castle's turn comes, not up front, and each spray lasts until that
        // castle falls.
        foreach (CastleCollider castle in player.GameAs<CleanTheBeachMiniGameManager>().CurrentLevel!.Castles)
            if (!castle.Dead) cannon.Spray(Middle(castle), () => castle.Dead, what: $"{castle.name} down");
    }

    /// <summary>
    /// Each castle pays 50, so three castles store 150. The stored level counts from zero and the
    /// shown number from one: after the win they are 1 and 2.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    public void Holding_the_jet_on_every_castle_fells_them_pays_fifty_each_and_wins(int variant, int castles)
    {
        Play(variant);
        Assert.Equal(castles, Castles.Count);
        Assert.True(_world.Scene.Hud._refreshLevelButton!.gameObject.activeInHierarchy); // the restart button stays
        Win(_player); // a castle felled on the way to another takes no spray of its own
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal((50 * castles, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, 50 * castles), (_player.LevelNumber, _player.HudMoney));
        Assert.Empty(_player.Host.Errors);
    }

    [Fact]
    public void Contact_time_adds_up_over_sprays_lifting_the_finger_pauses_it_and_the_bar_runs_from_full_to_hidden()
    {
        Play(0);
        CastleCollider castle = Castles[1]; // the middle one, alone on its line
        Transform fill = castle.Bar.Fill;
        Assert.Equal(CleanBeachBarUI.FullHeight, fill.localScale.Y, 3);

        // A timed spray that ends with the finger lifted, so the castle must be back in its idle
        // state and its counter must stand still.
        _cannon.SprayFor(Middle(castle), 0.5f);
        Assert.False(castle.Colliding);
        Assert.Equal(CastleCollider.IdleState, castle.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
        float afterOne = castle.TimeCounter;
        Assert.InRange(afterOne, 0.45f, 0.6f); // the aim's frames too
        _player.Wait(1f); // no finger, no time
        // Exact equality on purpose: the counter neither grows nor drains while nothing touches
        // the castle.
        Assert.Equal(afterOne, castle.TimeCounter);
        // The bar shows the share of the kill time still left: with half of it used up, the fill
        // has half its full height.
        Assert.Equal(CleanBeachBarUI.FullHeight * (1f - afterOne / castle.KillTime), fill.localScale.Y, 3);

        // The finger stays down here, so the damage state can be read while the jet is on the
        // castle.
        _cannon.PressAndAim(Middle(castle));
        Assert.Equal(CastleCollider.DamageState, castle.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
        _player.WaitUntil(() => castle.Dead, 2f, "the castle down");
        _player.Release();
        // The counter grows by whole frames and may pass the kill time slightly; 0.05 seconds
        // allows about three frames.
        Assert.InRange(castle.TimeCounter, castle.KillTime, castle.KillTime + 0.05f);
        Assert.False(castle.Bar.gameObject.activeSelf);
        Assert.Equal(0f, fill.localScale.Y, 3);
        Assert.Equal(CastleCollider.CrashState, castle.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(1, Game.CastlesDown);
        Assert.Equal(50, _world.Session.Score);
    }

    [Fact]
    public void A_press_again_before_the_jet_has_run_out_still_wears_the_castle_down()
    {
        Play(0);
        CastleCollider castle = Castles[1];
        _cannon.SprayFor(Middle(castle), 0.3f);
        // Read while the first jet is still running out, so the difference below measures what is
        // added from here on.
        float before = castle.TimeCounter;
        Assert.True(_cannon.Cannon.WaterJet.activeSelf); // still running out
        // Pressing on an open spot without moving leaves the aim as it was, which makes the new
        // press alone responsible for the contact.
        _player.Press(_player.OpenSpot()); // no drag: the cannon stays on the castle
        _player.Wait(0.4f);
        Assert.True(castle.Colliding);
        _player.Release();
        Assert.InRange(castle.TimeCounter - before, 0.3f, 0.45f);
    }

    /// <summary>
    /// NaN is listed because it compares false with every number, so a plain "less than the
    /// minimum" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_kill_time_below_the_minimum_is_a_content_error_played_as_the_minimum(float killTime)
    {
        Play(0, m => m.LevelPrefabs[0]!.CastleColliders[1]._killTime = killTime);
        CastleCollider castle = Castles[1];
        // Exactly one error is expected, for the one changed castle. The log is then cleared so
        // that the last check covers only errors raised during play.
        LogEntry error = Assert.Single(_player.Host.Errors);
        Assert.Contains("kill time", error.Message, StringComparison.Ordinal);
        _player.Host.ClearLogs();
        Assert.Equal(CastleCollider.MinKillTime, castle.KillTime);

        _cannon.PressAndAim(Middle(castle));
        _player.Wait(0.1f);
        Assert.False(castle.Dead); // a first touch crashes nothing
        // The bar's height comes from a division by the kill time, which with 0 or NaN could give
        // a scale that is not finite.
        Assert.True(float.IsFinite(castle.Bar.Fill.localScale.Y));
        _player.WaitUntil(() => castle.Dead, 1f, "the castle down");
        _player.Release();
        Assert.InRange(castle.TimeCounter, CastleCollider.MinKillTime, CastleCollider.MinKillTime + 0.05f);
        Assert.Empty(_player.Host.Errors);
    }

    private Transform Loose(string kind) => _player.FindAll<EnvironmentObjectCollider>().First(e => e.name.StartsWith(kind, StringComparison.Ordinal)).transform;

    /// <summary>
    /// Uses the collider's bounds in the world, so aiming and measuring follow the body itself
    /// wherever it has rolled.
    /// </summary>
    private static Vector3 Centre(Transform loose) => loose.GetComponentInChildren<Collider>()!.bounds.center;

    /// <summary>Sprays a loose thing, again wherever it went, until it is out at sea.</summary>
    private void ChaseIntoTheSea(Transform loose)
    {
        // The target is read again before each spray, and the pause lets the thing travel. The
        // loop also ends after six tries, so the check after it decides whether the sea was
        // reached.
        for (int i = 0; i < 6 && Centre(loose).Z < CleanTheBeachTemplate.Layout.Shore; i++)
        {
            _cannon.SprayFor(Centre(loose), 0.2f);
            _player.Wait(1.5f);
        }
        Assert.True(Centre(loose).Z > CleanTheBeachTemplate.Layout.Shore, $"{loose.name} at {Centre(loose)}");
    }

    [Fact]
    public void Loose_things_hit_by_the_jet_are_knocked_along_plus_z_and_out_at_sea_the_bucket_sinks_and_the_ball_floats()
    {
        Play(0);
        Transform bucket = Loose("Bucket"), ball = Loose("Ball");
        Vector3 start = Centre(bucket);
        _cannon.SprayFor(start, 0.2f);
        _player.Wait(0.3f);
        Assert.True(Centre(bucket).Z > start.Z + 1f, $"bucket at {Centre(bucket)}");
        // The push goes along Z, so X may drift by no more than 0.3.
        Assert.Equal(start.X, Centre(bucket).X, 0.3f);

        ChaseIntoTheSea(bucket);
        ChaseIntoTheSea(ball);
        // Time to settle, so that sinking and floating can be told apart: the bucket must end more
        // than 1 below the sea's surface, the ball at most 0.5 above it.
        _player.Wait(2f);
        Assert.True(Centre(bucket).Y < CleanTheBeachTemplate.Layout.SeaY - 1f, $"bucket at {Centre(bucket)}"); // sunk
        Assert.InRange(Centre(ball).Y, CleanTheBeachTemplate.Layout.SeaY, CleanTheBeachTemplate.Layout.SeaY + 0.5f); // afloat
    }
}
