using Engine;
using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.HitTheBalloon;
using UI.Popups.Enums;
using Xunit;

namespace Game.Tests;

/// <summary>
/// HitTheBalloon won and lost by the scripted player in the game scene, timing each tap on the ring as it closes
/// in on the balloon (nothing of the mini-game is set by hand): the money booked, the stored level, the level-end
/// popup and the second chance.
/// </summary>
public sealed class HitTheBalloonScriptedPlayTests : IDisposable
{
    private readonly GameWorld _world = new([HitTheBalloonTemplate.Entry]);
    private readonly ScriptedPlayer _player;

    public HitTheBalloonScriptedPlayTests() => _player = new ScriptedPlayer(_world);

    public void Dispose() => _world.Dispose();

    private HitTheWaterBalloonMiniGameManager Game => _player.GameAs<HitTheWaterBalloonMiniGameManager>();

    /// <summary>How far the ring has closed in (below 1 while closing, 1 once it waits on the balloon), or -1 while it is not closing.</summary>
    private static float ClosedOf(HitTheWaterBalloonMiniGameManager game)
    {
        AnimatorStateInfo s = game.Bar.Animator.GetCurrentAnimatorStateInfo(0);
        if (!game.Bar.gameObject.activeInHierarchy) return -1f;
        if (s.IsName(HitTheWaterBalloonBar.IdleState)) return 1f;
        return s.IsName(HitTheWaterBalloonBar.ScaleDownState) ? MathF.Min(s.normalizedTime, 0.999f) : -1f;
    }

    private void TapWhenClosed(float from, float to = 2f) => TapWhenClosed(_player, from, to);

    /// <summary>Taps when the ring has closed in past <paramref name="from"/> (and before <paramref name="to"/>).</summary>
    private static void TapWhenClosed(ScriptedPlayer player, float from, float to = 2f)
    {
        HitTheWaterBalloonMiniGameManager game = player.GameAs<HitTheWaterBalloonMiniGameManager>();
        player.WaitUntil(() => game.WaitingForInput && ClosedOf(game) > from && ClosedOf(game) < to, 10f, $"the ring closed in past {from}");
        player.TapMiniGame();
    }

    private void Begin() => Begin(_player);

    /// <summary>The first tap of the level: it starts the first ring.</summary>
    private static void Begin(ScriptedPlayer player)
    {
        HitTheWaterBalloonMiniGameManager game = player.GameAs<HitTheWaterBalloonMiniGameManager>();
        player.WaitUntil(() => game.Bar.gameObject.activeInHierarchy, 5f, "the first ring");
        player.TapMiniGame();
    }

    private void HitEvery(int balloons) => HitEvery(_player, balloons);

    private static void HitEvery(ScriptedPlayer player, int balloons)
    {
        for (int k = 0; k < balloons; k++) TapWhenClosed(player, 0.6f);
    }

    /// <summary>The winning play: the first tap, then a good tap on every balloon.</summary>
    internal static void Win(ScriptedPlayer player)
    {
        Begin(player);
        HitEvery(player, HitTheBalloonTemplate.Layout.BalloonCount);
    }

    [Fact]
    public void Five_good_taps_burst_every_balloon_win_125_and_the_next_level_follows()
    {
        Assert.Equal((1, 0, 0), (_player.LevelNumber, _player.HudMoney, _player.StoredLevel));
        Begin();
        Assert.Equal(0, Game.Counter); // the first tap neither scores nor fails
        HitEvery(HitTheBalloonTemplate.Layout.BalloonCount);
        HitTheWaterBalloonMiniGameManager game = Game;
        Assert.True(_player.WaitForLevelEnd());
        Assert.All(game.Balloons, b => Assert.True(b.Popped));
        Assert.Equal((125, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitUntil(() => _player.Popup == PopupTypes.LevelEndPopup, 5f, "the level-end popup");
        _player.WaitForNextLevel();
        Assert.Equal((2, 125), (_player.LevelNumber, _player.HudMoney));
    }

    // how the second balloon is missed -> whether the second chance is answered
    [Theory]
    [InlineData("too early", "declined")]
    [InlineData("too late", "declined")]
    [InlineData("too early", "not rewarded")]
    public void A_miss_on_the_second_balloon_falls_and_without_a_second_chance_the_level_is_lost_with_the_first_hit_booked(string miss, string answer)
    {
        Begin();
        TapWhenClosed(0.6f);
        if (miss == "too early") TapWhenClosed(0.05f, 0.4f);
        HitTheWaterBalloonMiniGameManager game = Game;
        _player.WaitUntil(() => game.IsOfferingSecondChance, 10f, "the second chance"); // too late: the window ran out by itself
        Assert.Equal(game.Character.FallState, game.Character.Animator.GetCurrentAnimatorStateInfo(0).name);
        Assert.False(game.Balloons[1].Popped);
        if (answer == "declined") _player.DeclineSecondChance();
        else
        {
            _world.AnswerRewarded = false;
            _player.AcceptSecondChance();
        }
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal((25, 1), (_player.StoredMoney, _player.StoredLevel)); // a lost level books its money and moves on
        _player.WaitForNextLevel();
        Assert.Equal((2, 25), (_player.LevelNumber, _player.HudMoney));
    }

    [Fact]
    public void A_rewarded_second_chance_plays_the_level_again_from_the_first_balloon()
    {
        Begin();
        TapWhenClosed(0.05f, 0.4f);
        HitTheWaterBalloonMiniGameManager first = Game;
        _player.WaitUntil(() => first.IsOfferingSecondChance, 10f, "the second chance");
        _world.AnswerRewarded = true;
        _player.AcceptSecondChance();
        Assert.Equal(new[] { HitTheWaterBalloonMiniGameManager.RewardedPlacement }, _world.RewardedRequests);
        _player.WaitUntil(() => Engine.SceneObject.Alive(Managers.MiniGameSystemManager.CurrentMiniGameManager)
            && Managers.MiniGameSystemManager.CurrentMiniGameManager != first, 5f, "the level again");
        Assert.Equal((1, 0), (_player.LevelNumber, Game.Counter));
        Begin();
        HitEvery(HitTheBalloonTemplate.Layout.BalloonCount);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal((125, 1), (_player.StoredMoney, _player.StoredLevel));
    }
}
