using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_GarbageBag;

/// <summary>
/// GarbageBag: a walker with a garbage bag, steered by a finger he chases, goes round a beach littered with rubbish.
/// Every item he touches flies into the bag (+50) and the bag swells; when two items are left they blink. Collecting
/// the level's item count wins. There is no failure and no second chance. The controller on the same object plays
/// the level; the levels do not wrap ("Ta" to "Tc" are the three).
/// </summary>
public sealed class GarbageBagMiniGameManager : ThinMiniGameManager
{
    internal GarbageBagController controller = null!;

    public GarbageBagController Controller => controller;

    public override Camera MiniGameCamera => controller.miniGameCamera;
    public override Canvas? MiniGameCanvas => controller.miniGameCanvas;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override bool InitController(int levelIndex) => controller.Init(levelIndex);
}
