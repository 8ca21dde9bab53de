using Game.Tests.Flow;
using Game.Tests.Play;
using GameMechBehaviours.MiniGames.WaterBall;
using Xunit;

namespace Game.Tests;

/// <summary>
/// WaterBall won and lost by the scripted player in the game scene, timing its taps on the sweeping indicator as
/// a player does (nothing of the mini-game is set by hand): what the HUD shows and what is stored afterwards.
/// </summary>
public sealed class WaterBallScriptedPlayTests : IDisposable
{
    private readonly GameWorld _world = new([WaterBallTemplate.Entry]);
    private readonly ScriptedPlayer _player;

    public WaterBallScriptedPlayTests() => _player = new ScriptedPlayer(_world);

    public void Dispose() => _world.Dispose();

    private void Throw(bool hit) => Throw(_player, hit);

    /// <summary>Waits for the bar and taps the scene when the indicator is inside (or well outside) the green zone.</summary>
    internal static void Throw(ScriptedPlayer player, bool hit)
    {
        WaterBallMatchBar bar = player.Find<WaterBallMatchBar>();
        // One frame of sweep is a third of a unit: keep that far from the zone's edges at +-5.
        player.WaitUntil(() => bar.WaitingForInput && (hit ? MathF.Abs(bar.IndicatorX) < 4f : MathF.Abs(bar.IndicatorX) > 6f), 10f,
            hit ? "the indicator inside the green zone" : "the indicator in a red zone");
        player.TapMiniGame(); // not on the key balloon, which takes its own taps
    }

    /// <summary>The winning play: one throw in the green zone.</summary>
    internal static void Win(ScriptedPlayer player) => Throw(player, hit: true);

    [Fact]
    public void A_throw_in_the_green_zone_wins_fifty_the_hud_shows_them_and_the_next_level_is_stored()
    {
        Assert.Equal((1, 0, 0), (_player.LevelNumber, _player.HudMoney, _player.StoredLevel));
        Throw(hit: true);
        Assert.True(_player.WaitForLevelEnd());
        Assert.Equal((50, 1), (_player.StoredMoney, _player.StoredLevel));
        _player.WaitForNextLevel();
        Assert.Equal((2, 50), (_player.LevelNumber, _player.HudMoney));
    }

    [Fact]
    public void Three_throws_in_the_red_and_a_declined_second_chance_lose_the_level_and_the_next_one_follows()
    {
        WaterBallMiniGameManager game = _player.GameAs<WaterBallMiniGameManager>();
        for (int i = 0; i < 3; i++) Throw(hit: false);
        _player.WaitUntil(() => game.IsOfferingSecondChance, 10f, "the second chance");
        Assert.Equal("0/3", game.MoveCounter.text);
        _player.DeclineSecondChance();
        Assert.False(_player.WaitForLevelEnd());
        Assert.Equal((0, 1), (_player.StoredMoney, _player.StoredLevel)); // a lost level moves on too
        _player.WaitForNextLevel();
        Assert.Equal((2, 0), (_player.LevelNumber, _player.HudMoney));
        Assert.Equal("3/3", _player.GameAs<WaterBallMiniGameManager>().MoveCounter.text);
    }
}
