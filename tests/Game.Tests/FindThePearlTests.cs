/*
 * Plays the shell game twice over: as a level of the whole game with a scripted player, and alone
 * in a headless host chosen by level index. In the first class each test starts with Play, which
 * builds the world and the player that the helpers read. Taps are aimed at the screen point where
 * a shell is at that moment, so they depend on waiting for the shuffle to end. The outcome is read
 * from the recorded gains and haptics, the stored progress and the popups, with times measured on
 * the game's clock.
 */
using com.movarta.sdk;
using Engine;
using Game.Scene;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using GameMechBehaviours.MiniGames.MiniGame_FindThePearl;
using Managers;
using Managers.Data;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>
/// FindThePearl as a level of the game, played by the scripted player: the shells shown, shuffled and tapped
/// where they are on screen, the money, the stored progress, the second chance's pick again in place.
/// </summary>
public sealed class FindThePearlTests : IDisposable
{
    /// <summary>
    /// Set by Play rather than by a constructor, because each test picks its own variant, purse and
    /// loading state; a helper used before Play fails on null.
    /// </summary>
    private GameWorld _world = null!;
    private ScriptedPlayer _player = null!;
    /// <summary>
    /// The amounts raised by LevelManager.Scored, in order, with penalties negative: a wrong pick
    /// and then the pearl give -20, 50, which a net sum would hide.
    /// </summary>
    private readonly List<int> _gains = new();

    /// <summary>
    /// The null check matters when Play throws before the world exists: the test class is still
    /// disposed then.
    /// </summary>
    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Starts the game on one shuffle variant with the given money in the purse. With fetched false
    /// the configuration has not arrived, so no player is made and the caller must create it later.
    /// </summary>
    private void Play(int variant, int money = 0, bool fetched = true)
    {
        string id = LevelVariants.IdOf(MiniGameTypes.FindThePearl, variant).ToString();
        // The level order holds this one id, which is how the wanted variant becomes the level
        // that is played.
        _world = new GameWorld([FindThePearlTemplate.Entry], prefs: () => PlayerPrefs.SetInt(GameData.SCOREKEY, money),
            remote: r => r["LevelOrder"] = $"\"{id}\"", fetched: fetched);
        if (fetched) _player = new ScriptedPlayer(_world);
        // Subscribed only once the world stands, so the list starts empty for the round under
        // test.
        LevelManager.Scored += _gains.Add;
        Platform.Haptics = Haptics;
    }

    private RecordingHaptics Haptics { get; } = new();
    private FindThePearlMinigameManager Game => _player.GameAs<FindThePearlMinigameManager>();
    private FindThePearlController Controller => Game.Controller;
    /// <summary>
    /// Single also checks the rule that exactly one shell holds the pearl; it throws on none or
    /// two.
    /// </summary>
    private ObjectToClick Pearl => Controller.Shells.Single(s => s.IsTrueChoice);
    /// <summary>
    /// The first empty shell in list order, not by place on the towel, so reading it again after a
    /// tap gives the same shell.
    /// </summary>
    private ObjectToClick Empty => Controller.Shells.First(s => !s.IsTrueChoice);

    private void Tap(ObjectToClick shell) => Tap(_player, shell);

    /// <summary>Taps a shell where the player sees it (its middle, a little above the towel).</summary>
    private static void Tap(ScriptedPlayer player, ObjectToClick shell) => player.Tap(ScreenPointOf(player, shell));

    /// <summary>
    /// Worked out from the shell's current position on each call, so during a shuffle the point is
    /// good only for that moment.
    /// </summary>
    private static Vector2 ScreenPointOf(ScriptedPlayer player, ObjectToClick shell) => player.ScreenPointOf(shell.transform.position + new Vector3(0f, 0.3f, 0f));

    private void WaitForPicking() => WaitForPicking(_player);

    /// <summary>
    /// The limit of 15 seconds has to cover the showing of the shells, the whole shuffle and the
    /// half second after it.
    /// </summary>
    private static void WaitForPicking(ScriptedPlayer player)
    {
        FindThePearlController controller = player.GameAs<FindThePearlMinigameManager>().Controller;
        player.WaitUntil(() => controller.IsObjectsInteractable, 15f, "the shells to take a pick");
    }

    /// <summary>The winning play: once the shells take a pick, a tap on the pearl's.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        // The wait comes first because the screen point below is computed once, before waiting for
        // it to be free; a shell still moving would have left it.
        WaitForPicking(player);
        ObjectToClick pearl = player.GameAs<FindThePearlMinigameManager>().Controller.Shells.Single(s => s.IsTrueChoice);
        player.WaitUntilFree(ScreenPointOf(player, pearl)); // a key balloon floating over the shell takes the tap
        Tap(player, pearl);
    }

    /// <summary>
    /// The name of the state on the animator's layer 0, compared below with the template's state
    /// names.
    /// </summary>
    private string StateOf(ObjectToClick shell) => shell.Animator.GetCurrentAnimatorStateInfo(0).name;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_shell_with_the_pearl_after_the_variants_shuffle_pays_fifty_and_wins_two_seconds_later(int variant)
    {
        Play(variant);
        FindThePearlController controller = Controller;
        WaitForPicking();
        Assert.Equal(variant.ToString(System.Globalization.CultureInfo.InvariantCulture), controller.ShuffleKey);
        // The pearl's shell ends where the variant's shuffle takes it.
        float[] ends = FindThePearlTemplate.EndPlaces(FindThePearlTemplate.Shuffles[variant]);
        // Both lists are indexed by shell, not by place: the shells keep their list order while
        // they move, so ends[i] is where shell i comes to rest, compared to three decimals.
        for (int i = 0; i < ends.Length; i++) Assert.Equal(ends[i], controller.Shells[i].transform.localPosition.X, 3);
        FindThePearlMinigameManager game = Game;
        // The time is caught in the event itself, since WaitForLevelEnd may return later than the
        // finish and would blur the two seconds.
        float? finished = null;
        game.Finished += _ => finished = Time.time;
        Tap(Pearl);
        float picked = Time.time;
        // The pick locks the shells at once, long before the result is announced.
        Assert.False(controller.IsObjectsInteractable);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(2f, finished!.Value - picked, 0.05f);
        Assert.Equal(new[] { 50 }, _gains);
        Assert.Contains(HapticTypes.Success, Haptics.Played.Select(h => h.Type));
        Assert.Equal((50, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, 50), (_player.LevelNumber, _player.HudMoney));
        Assert.Empty(_player.Host.Errors);
    }

    [Theory]
    [InlineData(0, 0, 0)]      // the penalty takes nothing from an empty purse
    [InlineData(1, 10, 0)]     // nor more than there is
    [InlineData(2, 100, 80)]
    public void A_wrong_shell_costs_twenty_offers_the_second_chance_two_seconds_later_and_a_decline_loses(int variant, int money, int booked)
    {
        Play(variant, money);
        WaitForPicking();
        Tap(Empty);
        float picked = Time.time;
        Assert.Equal(FindThePearlTemplate.ShellChoosen, StateOf(Empty));
        Assert.Contains(HapticTypes.Failure, Haptics.Played.Select(h => h.Type));
        _player.WaitUntil(() => Game.IsOfferingSecondChance, 3f, "the second chance");
        Assert.Equal(2f, Time.time - picked, 0.05f);
        _player.DeclineSecondChance();
        Assert.False(_player.WaitForLevelEnd());
        // The stored level is 1 after this loss just as after a win; only the money tells them
        // apart.
        Assert.Equal((booked, 1), (_player.StoredMoney, _player.StoredLevel));
        Assert.Empty(_world.RewardedRequests);
    }

    [Fact]
    public void A_rewarded_second_chance_lets_the_player_pick_again_in_place_among_the_same_shells()
    {
        Play(1, money: 100);
        WaitForPicking();
        FindThePearlMinigameManager game = Game;
        // Taken after the shuffle has ended and fixed by ToArray, so the later comparison shows
        // whether anything moved.
        Vector3[] places = Controller.Shells.Select(s => s.transform.position).ToArray();
        Tap(Empty);
        // The answer must be set before accepting, because accepting is what requests the ad.
        _world.AnswerRewarded = true;
        _player.AcceptSecondChance();
        Assert.Equal(new[] { FindThePearlMinigameManager.RewardedPlacement }, _world.RewardedRequests);
        Assert.True(Controller.IsObjectsInteractable);
        // Gives the animators time to come back to idle, and a reload time to show itself if there
        // were one.
        _player.Wait(0.5f);
        Assert.Same(game, CurrentMiniGameManager); // no reload
        Assert.All(Controller.Shells, s => Assert.Equal(FindThePearlTemplate.ShellIdle, StateOf(s)));
        Assert.Equal(places, Controller.Shells.Select(s => s.transform.position).ToArray()); // no new shuffle
        Tap(Pearl);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(new[] { -20, 50 }, _gains);
        // 100 - 20 + 50 = 130: the penalty for the first pick is not refunded by the second
        // chance.
        Assert.Equal((130, 1), (_player.StoredMoney, _player.StoredLevel));
    }

    [Fact]
    public void An_ad_that_is_not_rewarded_loses_the_level_at_once()
    {
        Play(0, money: 40);
        WaitForPicking();
        Tap(Empty);
        _world.AnswerRewarded = false;
        _player.AcceptSecondChance();
        // One second is shorter than the two that follow a wrong pick, so the loss has to come
        // without that delay.
        Assert.False(_player.WaitForLevelEnd(1f));
        Assert.Equal((20, 1), (_player.StoredMoney, _player.StoredLevel));
    }

    [Fact]
    public void A_second_wrong_pick_after_a_second_chance_offers_it_again_two_seconds_later()
    {
        Play(2, money: 100);
        WaitForPicking();
        Tap(Empty);
        _world.AnswerRewarded = true;
        _player.AcceptSecondChance();
        // Taken from the end of the list, while Empty takes the first, so that with two empty
        // shells the second mistake falls on an untouched one.
        ObjectToClick other = Controller.Shells.Last(s => !s.IsTrueChoice);
        Tap(other);
        float picked = Time.time;
        _player.WaitUntil(() => Game.IsOfferingSecondChance, 3f, "the second chance again");
        Assert.Equal(2f, Time.time - picked, 0.05f);
        Assert.Equal(new[] { -20, -20 }, _gains);
        _player.DeclineSecondChance();
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal(60, _player.StoredMoney);
    }

    [Fact]
    public void Rewarded_results_count_only_while_the_second_chance_waits_for_its_ad()
    {
        Play(0, money: 50);
        // Raises the ad's result directly, with the right placement and a true reward, so the
        // moment it arrives is the only reason to ignore it.
        void Reward() => MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (FindThePearlMinigameManager.RewardedPlacement, true));
        Reward(); // while the shells are shown
        WaitForPicking();
        Tap(Empty);
        Reward(); // between the wrong pick and the popup
        Assert.False(Controller.IsObjectsInteractable);
        _player.WaitForSecondChance();
        Reward(); // the popup is open, but nobody accepted
        Assert.False(Controller.IsObjectsInteractable);
        Assert.True(Game.IsOfferingSecondChance);
        _player.DeclineSecondChance();
        Assert.False(_player.WaitForLevelEnd());
        // 50 - 20 = 30: none of the three rewards changed the purse or reopened the pick.
        Assert.Equal(30, _player.StoredMoney);
    }

    [Fact]
    public void The_shells_show_the_pearl_only_once_the_loading_screen_over_the_game_has_gone()
    {
        Play(0, fetched: false); // the loading screen stays until the remote configuration comes; the level runs under it
        // The world is stepped directly as there is no player yet. Six seconds is ample: once the
        // loading screen has gone, one second is enough to find the shells open.
        _world.StepSeconds(6f);
        // Looked up in the scene because the Controller property goes through the player, which is
        // still null here.
        var controller = SceneObject.FindObjectOfType<FindThePearlController>()!;
        Assert.All(controller.Shells, s => Assert.Equal(FindThePearlTemplate.ShellIdle, StateOf(s)));
        MovartaSDK.SendSDKEvent(MovartaEvent.RemoteConfig.FetchingCompleted);
        _player = new ScriptedPlayer(_world); // past the loading screen
        _player.Wait(1f);
        Assert.All(Controller.Shells, s => Assert.Equal(FindThePearlTemplate.ShellOpen, StateOf(s)));
        WaitForPicking();
        Tap(Pearl);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal(new[] { 50 }, _gains);
    }

    [Fact]
    public void Taps_before_the_shells_take_a_pick_and_after_the_pick_change_nothing()
    {
        Play(0);
        _player.Wait(1f);
        Tap(Empty); // while the shells are open
        _player.Wait(2.2f);
        Tap(Pearl); // during the shuffle
        Assert.Empty(_gains);
        WaitForPicking();
        Tap(Pearl);
        Tap(Empty);
        Assert.True(_player.WaitForLevelEnd());
        // Exactly one gain: a counted early tap would have added an entry, and the late tap on the
        // empty shell a -20.
        Assert.Equal(new[] { 50 }, _gains);
    }

    [Fact]
    public void The_key_balloon_takes_its_tap_and_gives_the_key_while_the_shells_are_shown()
    {
        Play(0);
        _player.TapKeyBalloon();
        Assert.Equal(1, _player.StoredKeys);
        // Going on to win shows that the balloon's tap was not also taken as a pick.
        WaitForPicking();
        Tap(Pearl);
        Assert.True(_player.WaitForLevelEnd());
    }
}

/// <summary>FindThePearl alone (as <c>--minigame</c> runs it): the shuffles by level index and the timing of the shuffle's end.</summary>
public sealed class FindThePearlAloneTests : IDisposable
{
    private HeadlessHost _host = null!;

    public void Dispose() => _host?.Dispose();

    private FindThePearlController Start(int index)
    {
        // No screens, purse or level order here: the index alone selects the shuffle.
        _host = HeadlessHost.Create(new HostOptions { BuildScene = () => ManipulatorSceneBuilder.Build(MiniGameTypes.FindThePearl, index) });
        _host.Step();
        return SceneObject.FindObjectOfType<FindThePearlController>()!;
    }

    /// <summary>
    /// The expected keys follow the index modulo three: 3 gives 0, and 7 = 2 * 3 + 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(2, "2")]
    [InlineData(3, "0")] // the shuffles wrap round: an index beyond them still plays one
    [InlineData(7, "1")]
    public void Every_level_index_plays_a_shuffle_and_the_shells_take_a_pick_half_a_second_after_it_ends(int index, string key)
    {
        FindThePearlController controller = Start(index);
        Animator level = controller.levelAnimator;
        float? entered = null;
        Assert.True(_host.StepUntil(() =>
        {
            // Notes the first frame in which the shuffle's state is current. It is checked before
            // the return, so the start is known by the time the wait ends.
            if (entered == null && level.GetCurrentAnimatorStateInfo(0).IsName(key)) entered = Time.time;
            return controller.IsObjectsInteractable;
        }, 900), "the shells never took a pick");
        Assert.Equal(key, controller.ShuffleKey);
        // Each swap counts with the gap after it, the last one included: 4 swaps of 0.5 s with
        // gaps of 0.1 s would make 2.4 s. The pattern only names the shuffle found by its key.
        float length = FindThePearlTemplate.Shuffles.Single(s => s.Key == key) is var s ? s.Swaps.Length * (s.SwapSeconds + FindThePearlTemplate.SwapGap) : 0f;
        // The shuffle's own length and the half second after it: no more, whatever its normalised time was when it was read.
        Assert.Equal(length + 0.5f, Time.time - entered!.Value, 0.04f);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Played_alone_a_wrong_pick_ends_the_round_as_failed_for_there_is_no_second_chance_without_the_screens()
    {
        FindThePearlController controller = Start(0);
        var manager = controller.GetComponent<FindThePearlMinigameManager>()!;
        // Nullable so that the last check fails if Finished never comes: null is not accepted as
        // false.
        bool? result = null;
        manager.Finished += ok => result = ok;
        Assert.True(_host.StepUntil(() => controller.IsObjectsInteractable, 900));
        // The click goes straight to the controller, without a pointer or a screen point.
        controller.OnObjectClick(controller.Shells.First(s => !s.IsTrueChoice));
        // Just past the two seconds between a wrong pick and its consequence.
        _host.StepSeconds(2.1f);
        Assert.False(result);
    }
}
