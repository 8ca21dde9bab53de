using com.movarta.sdk;
using Engine;
using Game.Tests.Flow;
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
    private readonly List<string> _road = new();
    private RecordingHaptics _haptics = null!;

    public CannonShotLevelTests() => Open();

    private void Open(int variant = 0, bool vibration = true)
    {
        _w?.Dispose();
        _road.Clear();
        string id = LevelVariants.IdOf(MiniGameTypes.CannonShot, variant).ToString();
        _w = new GameWorld([CannonShotTemplate.Entry], prefs: () =>
        {
            PlayerPrefs.SetInt(GameData.VIBRATIONKEY, vibration ? 1 : 0);
            Platform.Haptics = _haptics = new RecordingHaptics();
            LevelManager.LevelRestarted += () => _road.Add("restarted");
            LevelManager.LevelSessionCompleted += ok => _road.Add($"completed {ok}");
        }, remote: r => r["LevelOrder"] = $"\"{id}\"");
        Assert.True(_w.WaitForLoadingScreen());
    }

    public void Dispose() => _w.Dispose();

    private CannonMiniGameManager? Game => CurrentMiniGameManager as CannonMiniGameManager;

    private RewardedOptionPopupVariantUI WaitForSecondChance()
    {
        Assert.True(_w.Host.StepUntil(() => UIManager.ActivePopupType == PopupTypes.RewardedOptionPopup, 60 * 70), "no second chance");
        RewardedOptionPopupVariantUI content = UIManager.Instance!.GetPopupUI<RewardedOptionPopupUI>(PopupTypes.RewardedOptionPopup)!.CurrentContent!;
        _w.StepSeconds(0.5f);
        return content;
    }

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
        CannonShotPlay.SprayAtBags(_w.Host, () => Game, () => _road.Count > 0);
        Assert.Equal(new[] { "completed True" }, _road);
        Assert.True(game.Counter >= game.MaxCount);
        Assert.Equal(50 * game.Counter, GameDataManager.Score);
        Assert.True(_w.Host.StepUntil(() => UIManager.ActivePopupType == PopupTypes.LevelEndPopup, 120));
        Assert.Equal(1, GameDataManager.CurrentLevel);
        Assert.True(_w.StepUntilNextLevel(0));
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
        RewardedOptionPopupVariantUI content = WaitForSecondChance();
        Assert.Equal(11 + game.Counter, game.Fired); // the first step with 20 + bursts - fired < 10
        _w.AnswerRewarded = false;
        _w.Click(decline ? content.NoThanksButton! : content.RetryButton!);
        Assert.True(_w.Host.StepUntil(() => _road.Count > 0, 120));
        Assert.Equal(new[] { "completed False" }, _road);
        Assert.Equal(decline ? 0 : 1, _w.RewardedRequests.Count(p => p == CannonMiniGameManager.RewardedPlacement));
        Assert.Equal(50 * game.Counter, GameDataManager.Score);
        Assert.Equal(1, GameDataManager.CurrentLevel);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_plays_the_level_again_from_its_first_bag()
    {
        Open(5);
        CannonMiniGameManager first = Game!;
        RewardedOptionPopupVariantUI content = WaitForSecondChance();
        _w.Click(content.RetryButton!);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: ("WaterTank", true));
        Assert.Empty(_road);
        MovartaSDK.SendSDKEvent(MovartaEvent.Advertisement.RewardHandling.OnRewardedResulted, data: (CannonMiniGameManager.RewardedPlacement, true));
        Assert.Equal(new[] { "restarted" }, _road);
        _w.Step();
        Assert.NotSame(first, Game);
        Assert.Equal("20", Game!.Bar.RemainingText);
        Assert.Equal("0/10", Game.Bar.PoppedText);
        Assert.Equal(0, _w.Session.CurrentLevelIndex);
        _w.StepSeconds(2.5f);
        Assert.Equal(1, Game.Fired);
    }

    [Fact]
    public void With_the_vibration_switch_off_the_shots_play_no_haptic()
    {
        Open(0, vibration: false);
        _w.StepSeconds(6.5f);
        Assert.True(Game!.Fired >= 3);
        Assert.DoesNotContain(_haptics.Played, e => e.Kind != HapticKind.Stop);
    }
}
