/*
 * Plays CannonShot inside a whole game world and checks what a win, a loss, a rewarded retry and
 * the settings leave behind. Open builds the world with a level order holding just the chosen
 * variant, then puts a scripted player on it. Level events are written to a shared list, which the
 * tests read to learn whether the level completed or restarted. The constructor already opens
 * variant 0, and a test that needs another setup calls Open again, which disposes the earlier
 * world first.
 */
using com.movarta.sdk;
using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.Level;
using GameMechBehaviours.MiniGames;
using Managers;
using Managers.Data;
using UI.Popups;
using UI.Popups.Enums;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests;

/// <summary>CannonShot as a level of the game: the money of its bursts, the second chance and the stored progress.</summary>
public sealed class CannonShotLevelTests : IDisposable
{
    private GameWorld _w = null!;
    private ScriptedPlayer _player = null!;
    /// <summary>
    /// Restarts and completions in the order they were raised; cleared on every Open so that a test
    /// sees only its own world's events.
    /// </summary>
    private readonly List<string> _road = new();
    private RecordingHaptics _haptics = null!;

    public CannonShotLevelTests() => Open();

    private void Open(int variant = 0, bool vibration = true)
    {
        _w?.Dispose();
        _road.Clear();
        // The id goes into the remote value wrapped in quotes, as a JSON string.
        string id = LevelVariants.IdOf(MiniGameTypes.CannonShot, variant).ToString();
        _w = new GameWorld([CannonShotTemplate.Entry], prefs: () =>
        {
            PlayerPrefs.SetInt(GameData.VIBRATIONKEY, vibration ? 1 : 0);
            Platform.Haptics = _haptics = new RecordingHaptics();
            LevelManager.LevelRestarted += () => _road.Add("restarted");
            LevelManager.LevelSessionCompleted += ok => _road.Add($"completed {ok}");
        }, remote: r => r["LevelOrder"] = $"\"{id}\"");
        _player = new ScriptedPlayer(_w);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Looked up on every use because a restart replaces the manager; a test that needs the old one
    /// keeps it in a local.
    /// </summary>
    private CannonMiniGameManager? Game => CurrentMiniGameManager as CannonMiniGameManager;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Bursting_enough_bags_wins_the_level_and_books_fifty_a_burst(int variant)
    {
        Open(variant);
        CannonMiniGameManager game = Game!;
        Assert.Equal(variant, _w.Session.MiniGameLevelIndex);
        // Spraying stops at the first recorded event, so the check below also proves that no
        // restart came before the win.
        CannonShotPlay.SprayAtBags(_w.Host, () => Game, () => _road.Count > 0);
        Assert.Equal(new[] { "completed True" }, _road);
        Assert.True(game.Counter >= game.MaxCount);
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 3f, "the level-end popup");
        // Counted from the actual bursts, since the counter may pass the number needed: 11 bursts
        // would book 550.
        Assert.Equal(50 * game.Counter, _player.HudMoney);
        Assert.Equal(50 * game.Counter, _player.StoredMoney);
        Assert.Equal(1, _player.StoredLevel);
        _player.WaitForNextLevel();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_enough_bursts_declining_or_no_reward_loses_the_level_and_keeps_the_money_of_the_bursts(bool decline)
    {
        Open(4); // 20 bags, 10 to win
        CannonMiniGameManager game = Game!;
        // Two bags burst, then the player stops.
        CannonShotPlay.SprayAtBags(_w.Host, () => Game, () => game.Counter >= 2);
        _player.WaitForSecondChance(40f);
        // With 2 bursts, 20 + 2 - fired first drops below 10 at the 13th shot, which is 11 + 2.
        Assert.Equal(11 + game.Counter, game.Fired); // the first step with 20 + bursts - fired < 10
        _w.AnswerRewarded = false;
        if (decline) _player.DeclineSecondChance();
        else _player.AcceptSecondChance();
        Assert.False(_player.WaitForLevelEnd(3f));
        Assert.Equal(decline ? 0 : 1, _w.RewardedRequests.Count(p => p == CannonMiniGameManager.RewardedPlacement));
        Assert.Equal(50 * game.Counter, _player.StoredMoney);
        // A lost level moves the stored progress on just as a won one does.
        Assert.Equal(1, _player.StoredLevel);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_plays_the_level_again_from_its_first_bag()
    {
        Open(5);
        CannonMiniGameManager first = Game!;
        _player.WaitForSecondChance(40f);
        _player.AcceptSecondChance();
        // A reward for another placement must not restart this level, so the list stays empty
        // until the answer carrying the cannon's own placement.
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: ("WaterTank", true));
        Assert.Empty(_road);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (CannonMiniGameManager.RewardedPlacement, true));
        Assert.Equal(new[] { "restarted" }, _road);
        _w.Step();
        Assert.NotSame(first, Game);
        Assert.Equal("20", Game!.Bar.RemainingText);
        Assert.Equal("0/10", Game.Bar.PoppedText);
        // The retry repeats the same level: the counters start afresh and the level index has not
        // moved.
        Assert.Equal(0, _w.Session.CurrentLevelIndex);
        _w.StepSeconds(2.5f);
        Assert.Equal(1, Game.Fired);
    }

    [Fact]
    public void With_the_vibration_switch_off_the_shots_play_no_haptic()
    {
        Open(0, vibration: false);
        _player.Wait(6.5f);
        // Without shots the haptics check would pass trivially, so at least three must have been
        // fired; Stop entries are allowed because they play nothing.
        Assert.True(Game!.Fired >= 3);
        Assert.DoesNotContain(_haptics.Played, e => e.Kind != HapticKind.Stop);
    }

    [Fact]
    public void The_tutorial_hand_shows_at_the_start_and_goes_at_the_first_press()
    {
        static bool HandShown() => TutorialManager.Overlay!.Hand.gameObject.activeInHierarchy;
        _player.WaitUntil(HandShown, 3f, "the tutorial hand");
        _player.Press(CannonShotPlay.PressPoint);
        Assert.False(HandShown());
        Assert.True(Game!.Gun.Spraying);
        _player.Release();
        // Waits as long as the hand was given to appear at first, to show that idling after a
        // press does not bring it back.
        _player.Wait(3f);
        Assert.False(HandShown());
    }
}
