using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;
using UI.Popups.Enums;
using Xunit;
using static GameMechBehaviours.MiniGames.MiniGame_SunBedSorting.ObjectToSortType;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// SunBedSorting played in the game scene by the scripted player: rings dragged from place to place (held still a
/// moment over the place they go to, as a player settles a drop), what the HUD shows and what is stored, the beds'
/// checks, the checks of the level data, and the fingers: a second one, a release that never comes, a pointer ray
/// that never meets the rings' height.
/// </summary>
public sealed class SunBedSortingTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;

    public void Dispose() => _world?.Dispose();

    private void Play(int variant, Action<SunBedSortingController>? content = null, Action<Dictionary<string, object>>? remote = null)
    {
        _world = GameWorld.Playing(SunBedSortingTemplate.Entry, variant, content == null ? null : root => content(root.GetComponent<SunBedSortingController>()!), remote);
        _player = new ScriptedPlayer(_world);
    }

    private SunBedSortingController Controller => _player.GameAs<SunBedSortingMiniGameManager>().Controller;

    private Vector2 ScreenOf(ObjectPlace place) => _player.ScreenPointOf(place.Pivot.position);

    private void Move(ObjectPlace from, ObjectPlace to) => Move(_player, from, to);

    /// <summary>Drags the ring on <paramref name="from"/> onto <paramref name="to"/> and lets it settle.</summary>
    private static void Move(ScriptedPlayer player, ObjectPlace from, ObjectPlace to)
    {
        player.Drag(player.ScreenPointOf(from.Pivot.position), player.ScreenPointOf(to.Pivot.position), 0.3f, hold: 0.1f);
        player.Wait(0.4f);
    }

    /// <summary>The winning play: the solver's moves until every bed is sorted.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        SunBedSortingController controller = player.GameAs<SunBedSortingMiniGameManager>().Controller;
        var solver = new SunBedSortingSolver(controller.Places);
        for (int moves = 0; !controller.IsWon; moves++)
        {
            Assert.True(moves < 30, "the level was not sorted in 30 moves");
            (ObjectPlace from, ObjectPlace to) = solver.Next();
            Move(player, from, to);
        }
    }

    private int FinishedBeds()
    {
        int n = 0;
        foreach (ObjectPlaceControl bed in _player.FindAll<ObjectPlaceControl>()) if (bed.IsFinished) n++;
        return n;
    }

    // variant -> beds finished in all (every one pays 50)
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    public void Every_level_is_won_by_sorting_its_rings_onto_beds_of_one_colour(int variant, int beds)
    {
        Play(variant);
        Assert.False(_world.Scene.Hud.IsRestartButtonShown); // the restart is hidden: the level must always be winnable
        var solver = new SunBedSortingSolver(Controller.Places);
        int moves = 0;
        while (!Controller.IsWon)
        {
            Assert.True(++moves <= 30, "the level was not sorted in 30 moves");
            (ObjectPlace from, ObjectPlace to) = solver.Next();
            Move(from, to);
            Assert.True(from.Occupant == null && to.Occupant != null, "the ring landed where it was dropped");
        }
        Assert.Equal(beds, FinishedBeds());
        Assert.True(_player.WaitForLevelEnd(3f));
        Assert.Equal((beds * SunBedSortingController.BedScore, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, beds * SunBedSortingController.BedScore), (_player.LevelNumber, _player.HudMoney));
    }

    [Fact]
    public void A_ring_let_go_over_no_free_place_goes_back_and_a_ring_on_a_finished_bed_stays_put()
    {
        Play(0);
        ObjectPlace[] p = [.. Controller.Places];
        ObjectToSort blue = p[3].Occupant!;
        // Over the occupied place next to it only: no place is claimed, the ring lands where it was.
        _player.Drag(ScreenOf(p[3]), ScreenOf(p[4]), 0.3f, hold: 0.1f);
        Assert.True(blue.IsDragged == false && blue.Place == p[3] && p[3].Occupant == blue);
        _player.Wait(0.05f);
        Assert.Equal("Ring_Placed", StateOf(blue));
        _player.Wait(0.4f);
        Assert.Equal(p[3].Pivot.position, blue.transform.position);

        // The red ring of the second bed finishes the first: its rings play "Done", stay put and pay 50.
        Move(p[5], p[2]);
        Assert.Equal(1, FinishedBeds());
        ObjectToSort red = p[0].Occupant!;
        Assert.True(red.IsPlacedRight);
        Assert.Equal("Ring_Done", StateOf(red));
        _player.Wait(0.6f); // the HUD shows a new total 0.85 s after the gain
        Assert.Equal(50, _player.HudMoney);
        Move(p[0], p[5]);
        Assert.True(p[0].Occupant == red && p[5].Occupant == null && !red.IsDragged);
        Assert.False(Controller.IsWon);
    }

    private static string StateOf(ObjectToSort ring)
    {
        AnimatorStateInfo s = ring.Model.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        foreach (string name in new[] { "Ring_Idle", "Ring_Placed", "Ring_Done", "Ring_Finished" })
            if (s.IsName(name)) return name;
        return "?";
    }

    [Fact]
    public void Three_of_a_colour_over_two_beds_finish_nothing_and_a_bed_of_three_at_the_start_pays_at_once()
    {
        Play(0, c => c.levels[0].levelObjects = [Red, Red, Empty, Blue, Blue, Blue, Red, Empty, Empty, Green, Green, Green]);
        Assert.Equal(2, FinishedBeds()); // the blue and the green bed, before any move
        Assert.Equal(100, _player.HudMoney);
        ObjectPlace[] p = [.. Controller.Places];
        Assert.False(p[0].Occupant!.IsPlacedRight);
        Move(p[6], p[2]);
        Assert.True(_player.WaitForLevelEnd(3f));
        Assert.Equal(150, _player.StoredMoney);
    }

    public static TheoryData<ObjectToSortType[], string> BadLevels => new()
    {
        { [Red, Red, Red, Empty], "needs 12 entries" },
        { [Red, Red, Blue, Blue, Empty, Empty, Empty, Empty, Empty, Empty, Empty, Empty], "2 Red items" },
        { [Red, Red, Red, Blue, Blue, Blue, Green, Green, Green, Green, Green, Green], "no free place" },
        { [Red, Red, Red, (ObjectToSortType)7, Empty, Empty, Empty, Empty, Empty, Empty, Empty, Empty], "no kind of item" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_level_that_could_never_be_won_is_refused_with_an_error_and_ends_at_once(ObjectToSortType[] level, string problem)
    {
        Play(0, c => c.levels[0].levelObjects = level);
        Assert.False(_player.WaitForLevelEnd(2f));
        Assert.Contains(_world.Host.Errors, e => e.Message.Contains(problem, StringComparison.Ordinal) && e.Message.Contains("cannot be played", StringComparison.Ordinal));
        _world.Host.ClearLogs();
    }

    [Fact]
    public void Every_level_of_the_template_is_one_that_can_be_won()
    {
        foreach (ObjectToSortType[] level in SunBedSortingTemplate.Levels)
            Assert.Null(SunBedSortingController.LevelProblem(new SunBedSortingLevel { levelObjects = level }));
        // A dragged ring's box never covers two places at once, so the place it claims last is the one under it.
        Vector3 box = SunBedSortingTemplate.Layout.GrabBox, place = SunBedSortingTemplate.Layout.PlaceBox;
        Assert.True(box.X < SunBedSortingTemplate.Layout.BedX[1] - SunBedSortingTemplate.Layout.BedX[0] - place.X);
        Assert.True(box.Z < SunBedSortingTemplate.Layout.PlaceZ[1] - SunBedSortingTemplate.Layout.PlaceZ[0] - place.Z);
        Assert.Equal(3, SunBedSortingTemplate.Entry.Levels.Count); // "Qa" to "Qc"; "Qd" is no level
    }

    [Fact]
    public void A_key_balloon_over_the_beds_takes_its_tap_and_lifts_no_ring()
    {
        Play(0, remote: r => r["KeyBubbleGames"] = "\"Q\"");
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        Assert.All(Controller.Items, ring => Assert.False(ring.IsDragged));
        Assert.Null(_player.Find<InputContainer>().Held);
    }

    [Fact]
    public void A_second_finger_neither_takes_the_held_ring_nor_lets_it_go()
    {
        Play(0);
        ObjectPlace[] p = [.. Controller.Places];
        ObjectToSort red = p[5].Occupant!, blue = p[6].Occupant!;
        HeadlessHost host = _world.Host;
        host.Input.TouchDown(1, ScreenOf(p[5]));
        host.Step();
        Assert.True(red.IsDragged);
        host.Input.TouchDown(2, ScreenOf(p[6]));
        host.Step();
        host.Input.TouchMove(2, ScreenOf(p[7]));
        host.StepFrames(5);
        host.Input.TouchUp(2);
        host.StepFrames(5);
        Assert.True(red.IsDragged && !blue.IsDragged && blue.Place == p[6]);
        // The first finger still carries its ring to the free place and drops it there.
        Vector2 from = ScreenOf(p[5]), to = ScreenOf(p[2]);
        for (int i = 1; i <= 10; i++)
        {
            host.Input.TouchMove(1, Vector2.LerpClamped(from, to, i / 10f));
            host.Step();
        }
        host.StepFrames(6);
        host.Input.TouchUp(1);
        host.StepFrames(30);
        Assert.True(p[2].Occupant == red && !red.IsDragged && p[5].Occupant == null);
        Assert.Equal(1, FinishedBeds());
    }

    [Fact]
    public void A_release_that_never_comes_lets_the_ring_go_where_it_claimed_when_the_touch_surface_goes_off()
    {
        Play(0);
        ObjectPlace[] p = [.. Controller.Places];
        ObjectToSort red = p[5].Occupant!;
        HeadlessHost host = _world.Host;
        host.Input.PointerDown(ScreenOf(p[5]));
        host.Step();
        Vector2 from = ScreenOf(p[5]), to = ScreenOf(p[2]);
        for (int i = 1; i <= 10; i++)
        {
            host.Input.PointerMove(Vector2.LerpClamped(from, to, i / 10f));
            host.Step();
        }
        host.StepFrames(6);
        Assert.Equal(p[2], red.Place);
        InputContainer surface = _player.Find<InputContainer>();
        surface.gameObject.SetActive(false); // the surface goes off with the finger still down: its release is lost
        host.Step();
        Assert.True(!red.IsDragged && surface.Held == null && p[2].Occupant == red && p[5].Occupant == null);
        Assert.Equal(1, FinishedBeds()); // it was let go, and the beds were checked
        host.Input.PointerUp();
        surface.gameObject.SetActive(true);
        host.StepFrames(30);
        Assert.Equal(p[2].Pivot.position, red.transform.position);
    }

    // how the ring follows the finger, and the camera's pitch that lays the middle row of the screen parallel to that plane
    [Theory]
    [InlineData(PositionSetType.StaticY, 0f)]
    [InlineData(PositionSetType.StaticZ, 90f)]
    public void A_pointer_ray_parallel_to_the_rings_plane_leaves_the_ring_where_it_is(PositionSetType mode, float pitch)
    {
        Play(0);
        ObjectPlace[] p = [.. Controller.Places];
        ObjectToSort red = p[5].Occupant!;
        InputContainer surface = _player.Find<InputContainer>();
        surface.positionSetType = mode;
        HeadlessHost host = _world.Host;
        host.Input.PointerDown(ScreenOf(p[5]));
        host.Step();
        host.Input.PointerMove(ScreenOf(p[5]) + new Vector2(30f, 0f));
        host.StepFrames(2);
        Vector3 before = red.transform.position;
        // The camera turns (in front of the ring) so that the middle row of the screen looks along the ring's plane.
        Camera cam = Controller.miniGameCamera;
        cam.transform.position = before + new Vector3(0f, 0f, -8f);
        cam.transform.rotation = Quaternion.Euler(pitch, 0f, 0f);
        host.Input.PointerMove(new Vector2(Screen.width * 0.5f + 5f, Screen.height * 0.5f));
        host.StepFrames(3);
        Vector3 after = red.transform.position;
        Assert.True(float.IsFinite(after.X) && float.IsFinite(after.Y) && float.IsFinite(after.Z), $"the ring went to {after}");
        Assert.Equal(before, after);
        host.Input.PointerUp();
        host.StepFrames(30);
        Assert.True(!red.IsDragged && red.Place.Occupant == red);
        Assert.Equal(red.Place.Pivot.position, red.transform.position);
    }
}
