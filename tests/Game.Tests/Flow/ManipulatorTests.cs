/*
 * Builds one mini-game through ManipulatorSceneBuilder in a headless host, then scores and
 * finishes it while LevelManager.Session and CurrentMiniGameManager stay null. The second case
 * asks for a kind with no entry and expects false plus a logged error. xUnit creates the class
 * anew for each test, so each has its own host.
 */
using Engine;
using Game.Scene;
using GameMechBehaviours.Level;
using Managers;
using Xunit;
using static Managers.MiniGameSystemManager;

namespace Game.Tests.Flow;

/// <summary>One mini-game alone: its lighting applied, activated with the chosen variant, no level flow around it.</summary>
public sealed class ManipulatorTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_mini_game_runs_with_its_variant_and_nothing_of_the_framework()
    {
        Assert.True(ManipulatorSceneBuilder.Build(MiniGameTypes.WaterBall, 2, [TestMiniGames.Entry()]));
        TestMiniGame game = SceneObject.FindObjectOfType<TestMiniGame>()!;
        Assert.True(game.gameObject.activeInHierarchy);
        Assert.Equal(2, game.ActivatedWith);
        Assert.NotNull(RenderSettings.sun);
        Assert.Equal(AmbientMode.Skybox, RenderSettings.ambientMode);
        game.GainScore(10);
        game.FinishMiniGame(true);
        // Stepping a full second lets work delayed by the finish run, so the error check below
        // covers it too.
        _host.StepSeconds(1f);
        Assert.Null(LevelManager.Session);
        Assert.Null(CurrentMiniGameManager);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_kind_that_is_not_playable_is_reported()
    {
        Assert.False(ManipulatorSceneBuilder.Build(MiniGameTypes.RingStack, 0, Array.Empty<MiniGameEntry>()));
        Assert.Contains(_host.Errors, e => e.Message.Contains("RingStack", StringComparison.Ordinal));
    }
}
