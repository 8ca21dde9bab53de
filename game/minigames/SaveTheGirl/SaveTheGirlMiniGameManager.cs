using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_SaveTheGirl;

/// <summary>
/// SaveTheGirl: the player steers a boy across the beach by dragging a finger (his body chases the point under it).
/// Reaching the glowing circle where a girl waits pays 50; she runs to her spot, dances and then follows him, and a
/// second circle lights up; reaching it together pays 100 and wins. There is no failure and no second chance. The
/// controller on the same object plays the level; the levels do not wrap ("Na" to "Nc" are the three).
/// </summary>
public sealed class SaveTheGirlMiniGameManager : ThinMiniGameManager
{
    internal SaveTheGirlGameController controller = null!;

    public SaveTheGirlGameController Controller => controller;

    public override Camera MiniGameCamera => controller.miniGameCamera;
    public override Canvas? MiniGameCanvas => controller.miniGameCanvas;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override bool InitController(int levelIndex) => controller.Init(levelIndex);
}
