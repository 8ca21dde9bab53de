using Engine;
using Game.Scene;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames.MiniGame_GarbageBag;
using Managers;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// GarbageBag played in the game scene by the scripted player: the walker led by a finger round the obstacles to
/// the rubbish, nearest first; what the HUD shows and what is stored; the last two blinking, the bag's swell, the
/// tutorial's repeats, the key balloon, and the checks of the level data.
/// </summary>
public sealed class GarbageBagTests : IDisposable
{
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;

    public void Dispose() => _world?.Dispose();

    private void Play(int variant, Action<GarbageBagController>? content = null)
    {
        _world = GameWorld.Playing(GarbageBagTemplate.Entry, variant, content == null ? null : root => content(root.GetComponent<GarbageBagController>()!));
        _player = new ScriptedPlayer(_world);
    }

    private GarbageBagController Controller => _player.GameAs<GarbageBagMiniGameManager>().Controller;
    private Rigidbody Walker => Controller.Walker.Body;

    private void CollectNearest() => CollectNearest(_player);

    /// <summary>Leads the walker round the obstacles to the item nearest him until he has it.</summary>
    private static void CollectNearest(ScriptedPlayer player)
    {
        GarbageBagController controller = player.GameAs<GarbageBagMiniGameManager>().Controller;
        Rigidbody walker = controller.Walker.Body;
        CollectibleTrigger item = Nearest(controller);
        var min = new Vector2(-GarbageBagTemplate.Layout.HalfWidth + 0.3f, GarbageBagTemplate.Layout.Near + 0.3f);
        var max = new Vector2(GarbageBagTemplate.Layout.HalfWidth - 0.3f, GarbageBagTemplate.Layout.Far - 0.3f);
        List<Vector3> way = FingerChase.Route(FingerChase.Flat(walker.position), FingerChase.Flat(item.transform.position), walker, min, max, reach: 0.8f)
            ?? throw new InvalidOperationException($"no way to {item.name}");
        FingerChase.Lead(player, walker, way, until: () => item.IsCollected);
        Assert.True(item.IsCollected, $"{item.name} was not collected");
    }

    private static CollectibleTrigger Nearest(GarbageBagController controller)
    {
        Rigidbody walker = controller.Walker.Body;
        CollectibleTrigger? best = null;
        foreach (CollectibleTrigger c in controller.CurrentLevel!.ItemsRemaining)
            if (!c.IsCollected && (best == null || Vector3.Distance(c.transform.position, walker.position) < Vector3.Distance(best.transform.position, walker.position)))
                best = c;
        return best!;
    }

    /// <summary>The winning play: the nearest item collected, again and again, until the level's count.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        GarbageBagController controller = player.GameAs<GarbageBagMiniGameManager>().Controller;
        while (!controller.IsWon) CollectNearest(player);
    }

    // variant -> items in the level, items that win
    [Theory]
    [InlineData(0, 6, 6)]
    [InlineData(1, 9, 8)]
    [InlineData(2, 12, 10)]
    public void Collecting_the_level_s_item_count_pays_fifty_each_and_wins(int variant, int items, int count)
    {
        Play(variant);
        Assert.True(_world.Scene.Hud.IsRestartButtonShown);
        Assert.Equal((items, count), (Controller.CurrentLevel!.ItemsRemaining.Count, Controller.CurrentLevel.ItemCount));
        while (!Controller.IsWon) CollectNearest();
        Assert.Equal(count, Controller.Collected);
        Assert.True(_player.WaitForLevelEnd(3f));
        Assert.Equal((count * GarbageBagController.ItemScore, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, count * GarbageBagController.ItemScore), (_player.LevelNumber, _player.HudMoney));
    }

    [Fact]
    public void The_last_two_items_blink_and_the_bag_swells_from_one_to_two_by_the_count()
    {
        Play(1); // nine items, eight win
        GameObject[] bones = _player.Find<PlayerCharacter>().bagBones;
        for (int i = 0; i < 4; i++) CollectNearest();
        _player.Wait(0.5f); // the flight into the bag, then the swell
        Assert.Equal(1f + 4f / 8f, bones[0].transform.localScale.X, 3);
        for (int i = 0; i < 3; i++) CollectNearest();
        _player.Wait(0.5f); // the flight into the bag, then the swell
        // Seven of nine collected: the two left blink (by the items left, not by the count).
        Assert.All(Controller.CurrentLevel!.ItemsRemaining, c => Assert.True(c.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Item_Indicate")));
        Assert.Equal(2, Controller.CurrentLevel.ItemsRemaining.Count);
        CollectNearest();
        _player.Wait(0.5f); // the flight into the bag, then the swell
        Assert.All(bones, b => Assert.Equal(2f, b.transform.localScale.X, 3));
        Assert.True(_player.WaitForLevelEnd(2f));
    }

    [Fact]
    public void Items_past_the_count_still_pay_but_the_level_finishes_once()
    {
        // The level's last two items lie on one spot: the walker takes both in one step, the second past the count.
        Play(0, c =>
        {
            Level level = c.levels[0].GetComponent<Level>()!;
            level.itemCount = 5;
            level.itemsRemaining[5].transform.position = level.itemsRemaining[4].transform.position;
        });
        int finishes = 0;
        _player.Game.Finished += _ => finishes++;
        while (Controller.Collected < 6) CollectNearest();
        Assert.True(_player.WaitForLevelEnd(3f));
        _player.Wait(1f);
        Assert.Equal(1, finishes);
        Assert.Equal(300, _player.StoredMoney);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_level_whose_count_is_never_reached_is_refused_with_an_error_and_ends_at_once(int count)
    {
        Play(0, c => c.levels[0].GetComponent<Level>()!.itemCount = count);
        Assert.False(_player.WaitForLevelEnd(2f));
        Assert.Contains(_world.Host.Errors, e => e.Message.Contains($"asks for {count} items", StringComparison.Ordinal) && e.Message.Contains("cannot be played", StringComparison.Ordinal));
        _world.Host.ClearLogs();
    }

    [Fact]
    public void A_level_beyond_the_three_is_refused_with_an_error_and_ends_at_once()
    {
        Assert.Equal(["Ta", "Tb", "Tc"], GarbageBagTemplate.Entry.Levels.Select(l => l.LevelID.ToString()));
        using HeadlessHost host = HeadlessHost.Create(new HostOptions { BuildScene = () => ManipulatorSceneBuilder.Build(MiniGameTypes.GarbageBag, 3) });
        host.Step();
        Assert.True(SceneObject.FindObjectOfType<GarbageBagMiniGameManager>()!.IsFinished);
        Assert.Contains(host.Errors, e => e.Message.Contains("there is no level 3", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tutorial_repeats_until_the_first_press_which_lets_the_one_showing_play_out_and_hides_the_relay()
    {
        Play(0);
        var overlay = UIManager.Instance!.GetOverlayUI<TutorialHandOverlayUI>(OverlayTypes.TutorialHandOverlayUI)!;
        bool Shown() => overlay.Hand.gameObject.activeInHierarchy;
        GarbageBagController c = Controller;
        _player.WaitUntil(Shown, 3f, "the tutorial hand");
        _player.WaitUntil(() => !Shown(), 3f, "the hand to go");
        _player.WaitUntil(Shown, 6f, "the tutorial's repeat");
        _player.TapMiniGame(); // the first press, while the repeat shows
        Assert.False(c.inputContainer.gameObject.activeInHierarchy);
        Assert.False(c.IsInvoking(nameof(GarbageBagController.TutorialPhase)));
        _player.WaitUntil(() => !Shown(), 3f, "the showing sequence to end");
        _player.Wait(5f);
        Assert.False(Shown());
    }

    [Fact]
    public void A_tap_on_the_key_balloon_gives_the_key_and_neither_steers_nor_ends_the_tutorial()
    {
        Play(0);
        Vector3 start = Walker.position;
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        Assert.True(Controller.inputContainer.gameObject.activeInHierarchy);
        Assert.True(Controller.IsInvoking(nameof(GarbageBagController.TutorialPhase)));
        Assert.Equal(start, Walker.position);
        while (!Controller.IsWon) CollectNearest();
        Assert.True(_player.WaitForLevelEnd(3f));
        Assert.Equal(1, _player.StoredKeys); // the level's key came once, from the balloon
    }
}
