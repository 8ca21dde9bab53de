using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.Toma;
using Managers;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// Toma in the game scene: the crowd sprayed by the scripted player, people thrown into the pools or out of the
/// play area, and the level's end as the counts of caught and lost people say.
/// </summary>
public sealed class TomaTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;
    private readonly List<int> _gains = new();

    public void Dispose() => _world?.Dispose();

    private void Play(int variant, Action<GameObject>? content = null)
    {
        _world = GameWorld.Playing(TomaTemplate.Entry, variant, content);
        _player = new ScriptedPlayer(_world);
        LevelManager.Scored += _gains.Add;
    }

    private TomaMiniGameManager Game => _player.GameAs<TomaMiniGameManager>();

    /// <summary>
    /// Sprays each person still on the pier (standing: at <paramref name="height"/>; lying where a push left them:
    /// at their body), round after round, until the level ends.
    /// </summary>
    private bool SprayEveryone(float height)
    {
        int before = _player.Results.Count;
        SprayEveryone(_player, height);
        _player.WaitUntil(() => _player.Results.Count > before, 10f, "the level's end");
        return _player.Results[^1];
    }

    private static void SprayEveryone(ScriptedPlayer player, float height)
    {
        var cannon = new CannonAim(player);
        TomaMiniGameManager game = player.GameAs<TomaMiniGameManager>();
        for (int round = 0; round < 5 && !game.IsFinished; round++)
            foreach (RagdollActivator person in game.People)
            {
                if (!person.IsAlive || person.transform.position.Y < -0.5f) continue;
                Vector3 at = person.IsRagdoll ? person.GetComponentInChildren<CapsuleCollider>()!.bounds.center : person.transform.position + new Vector3(0f, height, 0f);
                cannon.SprayFor(at, 0.15f);
                player.Wait(1.5f);
                if (game.IsFinished) break;
            }
    }

    /// <summary>The winning play: everyone on the pier sprayed towards the pools, round after round.</summary>
    internal static void Win(ScriptedPlayer player) => SprayEveryone(player, 0.35f);

    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 8)]
    [InlineData(2, 10)]
    public void Spraying_the_crowd_into_the_pools_pays_each_pool_once_per_person_and_wins(int variant, int people)
    {
        Play(variant);
        Assert.Equal(people, Game.People.Count);
        Assert.True(_world.Scene.Hud._refreshLevelButton!.gameObject.activeInHierarchy); // the restart button stays
        TomaMiniGameManager game = Game;
        Assert.True(SprayEveryone(0.35f));
        Assert.True(game.Left <= TomaMiniGameManager.FewLeft, $"{game.Left} left");
        Assert.Equal(game.Caught, _gains.Count); // every person caught paid once, whatever parts entered
        Assert.All(_gains, g => Assert.Contains(g, TomaTemplate.Pools.Select(p => p.Score)));
        int money = _gains.Sum();
        Assert.True(money > 0);
        Assert.Equal((money, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, money), (_player.LevelNumber, _player.HudMoney));
        Assert.Empty(_player.Host.Errors);
    }

    [Fact]
    public void People_thrown_out_of_the_play_area_are_lost_and_the_level_still_ends()
    {
        // No pool catches anybody: everyone the jet throws off the pier is lost.
        Play(2, root =>
        {
            foreach (CatchingArea area in root.GetComponentsInChildren<CatchingArea>(true)) SceneObject.DestroyImmediate(area);
        });
        TomaMiniGameManager game = Game;
        Assert.True(SprayEveryone(1.05f));
        Assert.Equal(0, game.Caught);
        Assert.True(game.Lost >= 7, $"{game.Lost} lost");
        Assert.Empty(_gains);
        Assert.Equal((0, 1), (_player.StoredMoney, _player.StoredLevel));
    }

    public enum Step { Catch, Lose, Wait }

    /// <summary>A crowd of ten: catches and losses (as the pools and the bounds report them) and waits, and when the level is won.</summary>
    public static TheoryData<string, int> Ends => new()
    {
        { "CCCCCC W", -1 },               // six of ten: no timer
        { "CCCCCCC W", 7 },               // seven: the timer runs, a second later the level is won with three left
        { "CCCCCCC w C w w", 10 },        // a catch within the second starts it again
        { "CCCCCCCCCC", 9 },              // the tenth wins at once
        { "LLLLCCC W", 7 },               // four lost and three caught: three left, the timer runs
        { "LLLLLLLLLL", 9 },              // everyone lost: nobody left
        { "CCCCCC L W", 7 },              // a loss counts like a catch
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_level_ends_when_nobody_is_left_or_a_second_after_the_last_change_with_three_or_fewer_left(string steps, int wonAt)
    {
        Play(2);
        TomaMiniGameManager game = Game;
        string[] parts = steps.Replace(" ", "", StringComparison.Ordinal).Select(c => c.ToString()).ToArray();
        int? ended = null;
        for (int i = 0; i < parts.Length && ended == null; i++)
        {
            switch (parts[i])
            {
                case "C": game.BodyHit(10); break;
                case "L": game.BodyLost(); break;
                case "W": _player.Wait(TomaMiniGameManager.EndDelay + 0.1f); break;
                case "w": _player.Wait(TomaMiniGameManager.EndDelay * 0.5f); break;
            }
            _player.Host.Step();
            if (game.IsFinished) ended = i;
        }
        Assert.Equal(wonAt < 0 ? null : wonAt, ended);
        if (ended != null) Assert.True(_player.WaitForLevelEnd());
    }

    [Fact]
    public void A_hit_pushes_along_world_plus_z_whatever_the_person_faces_and_a_head_three_times_as_hard_as_a_leg()
    {
        Play(0);
        RagdollActivator a = Game.People[0], b = Game.People[2];
        // Turned away from the cannon, and lifted off the deck so that nothing but the push moves them at first.
        a.transform.SetPositionAndRotation(a.transform.position + new Vector3(0f, 0.6f, 0f), Quaternion.Euler(0f, 90f, 0f));
        b.transform.SetPositionAndRotation(b.transform.position + new Vector3(0f, 0.6f, 0f), Quaternion.Euler(0f, -140f, 0f));
        a.HitOnLeg();
        b.HitOnHead();
        _player.Host.StepFrames(3); // a fixed step or two
        Vector3 va = a.Body.velocity, vb = b.Body.velocity;
        Assert.True(a.IsRagdoll && b.IsRagdoll);
        Assert.True(MathF.Abs(va.X) < 0.01f && MathF.Abs(vb.X) < 0.01f && va.Z > 0f, $"{va} {vb}");
        Assert.Equal(3f, vb.Z / va.Z, 2);
        Assert.Equal(RagdollActivator.HeadForce, b.Force);
    }
}
