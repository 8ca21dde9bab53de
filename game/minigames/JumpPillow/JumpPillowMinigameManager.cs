using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_JumpPillow;

/// <summary>
/// JumpPillow: a jumper falls from a high tower along a fixed curve onto an inflatable pillow on the water, steered
/// sideways by dragging to collect pick-ups (+10 each); the impact catapults the character sitting on the pillow's
/// far end. Half a second later a power gauge opens in slow motion (time at 0.6): each tap, or fast drag, fills it by
/// a fifth. Where the gauge's finish line is passed the fill is graded (150, 100 or 50) and pushes the character on;
/// the scoring raft or the end line it comes down on adds its score, and the level is won 2 s later. It always ends
/// in success, has no second chance and does not use the mini-game level index. Gravity is lowered for the play.
/// </summary>
public sealed class JumpPillowMinigameManager : MiniGameManager
{
    internal WaterFallingController controller = null!;
    [NonSerialized] private int _levelIndex;

    public WaterFallingController Controller => controller;

    public override Camera MiniGameCamera => controller.cameraController.gameCamera;
    public override Canvas? MiniGameCanvas => controller.gameCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => _levelIndex = minigameLevelIndex;

    protected override void OnJustAfterMiniGameActivated()
    {
        controller.Init(_levelIndex);
        StartMiniGame();
    }

    /// <summary>Left early (or at the end): gravity, the time scale and the touch listeners of this copy are given back.</summary>
    protected override void OnJustBeforeMiniGameDeActivated() => controller.Restore();

    protected override void OnJustAfterMiniGameDeActivated() { }
}
