using Engine;
using Game.Scene;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.CrossRoad;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// CrossySharks in the game scene, played by the scripted player: taps timed on where the sharks are (a stroke only
/// when the lanes ahead stay clear for it, as a player watches them), or into a shark on purpose; the dock's count,
/// the analytic events, the second chance and the level's end.
/// </summary>
public sealed class CrossySharksTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;

    public void Dispose() => _world?.Dispose();

    private void Play(int variant, Action<GameObject>? content = null)
    {
        _world = GameWorld.Playing(CrossySharksTemplate.Entry, variant, content);
        _player = new ScriptedPlayer(_world);
    }

    private CrossySharkMiniGameManager Game => _player.GameAs<CrossySharkMiniGameManager>();

    private IEnumerable<(string Name, Dictionary<string, object>? Data)> Stages => _world.Analytics.Where(a => a.Name == CrossySharkMiniGameManager.StageCompleteEvent);

    /// <summary>Where a shark will be after <paramref name="seconds"/>, bouncing between the lane's ends as it does.</summary>
    private static float SharkXAfter(CrossySharkShark shark, float seconds)
    {
        float x = shark.transform.position.X, speed = 2f * CrossySharkShark.LaneEnd / shark.LegSeconds;
        float dir = shark.GoingLeft ? -1f : 1f;
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            x += dir * speed * 0.02f;
            if (x < -CrossySharkShark.LaneEnd || x > CrossySharkShark.LaneEnd) dir = -dir;
        }
        return x;
    }

    private static int RowOf(float z) => (int)MathF.Round(z / CrossySharkMiniGameManager.Step);

    /// <summary>Sharks whose lane is row <paramref name="row"/>.</summary>
    private static IEnumerable<CrossySharkShark> SharksIn(ScriptedPlayer player, int row) => player.GameAs<CrossySharkMiniGameManager>().Level!.Sharks.Where(s => RowOf(s.transform.position.Z) == row);

    /// <summary>True when no shark of the rows the next strokes cross comes near the swimmer's line while it crosses them.</summary>
    private static bool ClearAhead(ScriptedPlayer player, CrossySharkSwimmer swimmer)
    {
        int row = RowOf(swimmer.transform.position.Z);
        // Cross every shark row up to the next free one; each stroke takes a little over its tween.
        int rows = 1;
        while (SharksIn(player, row + rows).Any()) rows++;
        float x = swimmer.transform.position.X;
        for (int k = 1; k <= rows; k++)
            foreach (CrossySharkShark shark in SharksIn(player, row + k))
                for (float t = (k - 1) * 0.27f; t <= k * 0.27f + 0.35f; t += 0.05f)
                    if (MathF.Abs(SharkXAfter(shark, t) - x) < 1.35f) return false;
        return true;
    }

    /// <summary>One stroke, tapped when the stroke before has ended and the camera is back.</summary>
    private static void Stroke(ScriptedPlayer player, CrossySharkSwimmer swimmer)
    {
        Ready(player, swimmer);
        if (!swimmer.Saved) player.TapMiniGame();
    }

    /// <summary>Waits until the stroke under way has ended and the camera is back (or the stroke reached the dock).</summary>
    private static void Ready(ScriptedPlayer player, CrossySharkSwimmer swimmer)
    {
        CrossySharkMiniGameManager game = player.GameAs<CrossySharkMiniGameManager>();
        player.WaitUntil(() => swimmer.Saved || swimmer.Dead || (!swimmer.Swimming && !game.WaitForCamera), 5f, "the swimmer ready");
    }

    private void CrossSafely() => CrossSafely(_player);

    /// <summary>Brings the current swimmer across, waiting in the free rows until the lanes ahead are clear.</summary>
    private static void CrossSafely(ScriptedPlayer player)
    {
        CrossySharkMiniGameManager game = player.GameAs<CrossySharkMiniGameManager>();
        CrossySharkSwimmer swimmer = game.CurrentSwimmer!;
        while (!swimmer.Saved)
        {
            Ready(player, swimmer);
            Assert.False(swimmer.Dead, "the swimmer was eaten");
            if (swimmer.Saved) break;
            if (!SharksIn(player, RowOf(swimmer.transform.position.Z) + 1).Any() || ClearAhead(player, swimmer))
            {
                int rows = 1;
                while (SharksIn(player, RowOf(swimmer.transform.position.Z) + rows).Any()) rows++;
                for (int i = 0; i < rows && !swimmer.Saved; i++) Stroke(player, swimmer);
            }
            else player.Wait(0.05f);
        }
        player.WaitUntil(() => game.GameFinished || (game.CurrentSwimmer != swimmer && !game.WaitForCamera) || game.IsOfferingSecondChance, 5f, "the next swimmer");
    }

    private void SwimIntoShark() => SwimIntoShark(_player);

    /// <summary>Swims the current swimmer into the first shark lane as its shark passes the swimmer's line.</summary>
    private static void SwimIntoShark(ScriptedPlayer player)
    {
        CrossySharkMiniGameManager game = player.GameAs<CrossySharkMiniGameManager>();
        CrossySharkSwimmer swimmer = game.CurrentSwimmer!;
        int lane = game.Level!.Sharks.Min(s => RowOf(s.transform.position.Z));
        for (int n = lane - 1 - RowOf(swimmer.transform.position.Z); n > 0; n--) Stroke(player, swimmer);
        Ready(player, swimmer);
        Assert.False(swimmer.Dead);
        CrossySharkShark shark = SharksIn(player, lane).First();
        player.WaitUntil(() => !swimmer.Swimming && MathF.Abs(SharkXAfter(shark, 0.2f) - swimmer.transform.position.X) < 0.3f, 20f, "the shark at the swimmer's line");
        player.TapMiniGame();
        player.WaitUntil(() => swimmer.Dead, 2f, "the swimmer eaten");
    }

    /// <summary>The winning play: three swimmers brought across, each waiting in the free rows until the lanes ahead are clear.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        for (int i = 0; i < 3; i++) CrossSafely(player);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 6)]
    public void Three_swimmers_brought_across_between_the_sharks_win_the_level(int variant, int swimmers)
    {
        Play(variant);
        Assert.Equal(swimmers, Game.Level!.Swimmers.Count);
        Assert.False(_world.Scene.Hud._refreshLevelButton!.gameObject.activeInHierarchy); // the restart is hidden
        Assert.Equal("0/3", Game.Dock.Count);
        Win(_player);
        Assert.Equal("3/3", Game.Dock.Count);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal((0, 1), (_player.StoredMoney, _player.StoredLevel)); // no score in this game
        var stages = Stages.Select(s => ((int)s.Data!["LevelNumber"], (int)s.Data["StageIndex"], (int)s.Data["SwimmersLeft"])).ToArray();
        Assert.Equal([(1, 1, swimmers - 1), (1, 2, swimmers - 2), (1, 3, swimmers - 3)], stages);
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal(2, _player.LevelNumber);
        Assert.Empty(_player.Host.Errors);
    }

    [Fact]
    public void Three_swimmers_eaten_of_five_offer_the_second_chance_and_a_declined_one_loses_the_level()
    {
        Play(0);
        for (int i = 0; i < 3; i++)
        {
            SwimIntoShark();
            if (i < 2) _player.WaitUntil(() => !Game.WaitForCamera, 3f, "the camera back");
        }
        _player.WaitUntil(() => Game.IsOfferingSecondChance, 3f, "the second chance");
        var stages = Stages.Select(s => ((int)s.Data!["StageIndex"], (int)s.Data["SwimmersLeft"])).ToArray();
        Assert.Equal([(0, 4), (0, 3), (0, 2)], stages); // every death, the failing one too
        CrossySharkSwimmer last = Game.CurrentSwimmer!;
        Vector3 at = last.transform.position;
        Game.JumpCurrentMoney(); // what a tap does (the popup covers the screen): after the end, nothing
        _player.Wait(0.5f);
        Assert.Equal(at, last.transform.position);
        _player.DeclineSecondChance();
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal((0, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal(2, _player.LevelNumber);
    }

    [Fact]
    public void A_watched_second_chance_plays_the_level_again_from_the_start()
    {
        Play(0);
        _world.AnswerRewarded = true;
        for (int i = 0; i < 3; i++)
        {
            SwimIntoShark();
            if (i < 2) _player.WaitUntil(() => !Game.WaitForCamera, 3f, "the camera back");
        }
        CrossySharkMiniGameManager first = Game;
        _player.AcceptSecondChance();
        _player.WaitUntil(() => CurrentMiniGameManager != first && CurrentMiniGameManager is CrossySharkMiniGameManager { IsAlive: true }, 5f, "the level again");
        Assert.Equal(["CrossRoadRewarded"], _world.RewardedRequests);
        Assert.Equal(1, _player.LevelNumber);
        Assert.Equal("0/3", Game.Dock.Count);
        Assert.False(Game.CurrentSwimmer!.Dead);
        CrossSafely();
        Assert.Equal("1/3", Game.Dock.Count);
    }

    [Fact]
    public void A_shark_touching_a_swimmer_who_is_not_crossing_eats_nobody_and_after_the_end_nothing_acts()
    {
        Play(0);
        CrossySharkSwimmer crossing = Game.CurrentSwimmer!, queued = Game.Level!.Swimmers[2];
        CrossySharkShark shark = Game.Level.Sharks[0];
        Vector3 place = queued.transform.position;
        queued.transform.position = shark.transform.position; // a queued swimmer in a shark's way
        _player.Wait(0.1f);
        queued.transform.position = place;
        _player.Wait(0.1f);
        Assert.False(queued.Dead);
        Assert.False(crossing.Dead);
        Assert.Same(crossing, Game.CurrentSwimmer);
        Assert.Empty(Stages);

        Assert.False(Game.HitCar(queued)); // whoever is touched, only the crossing swimmer can be eaten
        Assert.True(Game.HitCar(crossing));
        Assert.True(crossing.Dead);
        Assert.Same(Game.Level.Swimmers[1], Game.CurrentSwimmer);
    }

    [Fact]
    public void With_fewer_than_three_swimmers_the_first_save_offers_the_second_chance_and_the_saved_one_stays_where_it_climbed_out()
    {
        Play(0, root =>
        {
            List<CrossySharkSwimmer> queue = root.GetComponent<CrossySharkMiniGameManager>()!.LevelPrefabs[0]!.RoadMoneys;
            queue.RemoveRange(2, queue.Count - 2);
        });
        CrossySharkSwimmer swimmer = Game.CurrentSwimmer!;
        Transform layout = swimmer.transform.parent!;
        CrossSafely();
        Assert.True(Game.IsOfferingSecondChance);
        Assert.Empty(Stages); // the save that fails sends nothing
        Assert.Equal("0/3", Game.Dock.Count);
        Vector3 climbedOut = swimmer.transform.position;
        _player.Wait(1.5f);
        Assert.Same(layout, swimmer.transform.parent); // not parked
        Assert.Equal(climbedOut, swimmer.transform.position); // and not sliding on
        Assert.Equal(0f, swimmer.transform.position.X, 3);
        _player.DeclineSecondChance();
        Assert.False(_player.WaitForLevelEnd());
    }

    [Fact]
    public void A_tap_while_the_camera_comes_back_brings_it_back_at_once_and_moves_nobody()
    {
        Play(0);
        SwimIntoShark();
        Assert.True(Game.WaitForCamera);
        CrossySharkSwimmer next = Game.CurrentSwimmer!;
        Vector3 at = next.transform.position;
        _player.TapMiniGame();
        _player.Wait(CrossySharkCamera.ReturnSeconds + 0.05f);
        Assert.False(Game.WaitForCamera);
        Assert.Equal(Game.FollowCamera!.StartPosition, Game.MiniGameCamera.transform.position);
        Assert.Equal(at, next.transform.position);
        Assert.False(next.Swimming);
    }

    [Fact]
    public void Played_alone_a_death_brings_on_the_next_swimmer_who_swims_after_the_cameras_return()
    {
        using HeadlessHost host = HeadlessHost.Create(new HostOptions { BuildScene = () => ManipulatorSceneBuilder.Build(MiniGameTypes.CrossySharks, 0) });
        host.StepFrames(2);
        Assert.Null(CurrentMiniGameManager); // alone: no current mini-game to reach
        var game = SceneObject.FindObjectOfType<CrossySharkMiniGameManager>()!;
        CrossySharkSwimmer first = game.CurrentSwimmer!;
        CrossySharkShark shark = game.Level!.Sharks[0];
        Vector3 lane = shark.transform.position;
        shark.transform.position = first.transform.position; // bitten where it stands
        Assert.True(host.StepUntil(() => first.Dead, 30));
        shark.transform.position = lane;
        Assert.True(host.StepUntil(() => !game.WaitForCamera, 120), "the camera never told its mini-game it was back");
        CrossySharkSwimmer next = game.CurrentSwimmer!;
        Assert.NotSame(first, next);
        float z = next.transform.position.Z;
        game.JumpCurrentMoney();
        host.StepFrames(20);
        Assert.Equal(z + CrossySharkMiniGameManager.Step, next.transform.position.Z, 3);
        Assert.Empty(host.Errors);
    }
}
