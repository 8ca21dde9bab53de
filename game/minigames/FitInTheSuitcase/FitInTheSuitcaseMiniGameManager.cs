using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_Suitcase;

/// <summary>
/// FitInTheSuitcase: an open suitcase holds a set of beach things, each in its own spot. Some are taken out and
/// shown beside it a second later; the player drags each back. Let go over its own spot it snaps in (+10);
/// anywhere else it slides back to where it lay and the camera shakes. When every one is back the suitcase
/// closes and the level is won. Which things are taken out depends on the mini-game level index (three rows,
/// wrapping round). There is no way to lose; the HUD's restart button stays. The logic is the
/// <see cref="FitInTheSuitcaseController"/> on the same object.
/// </summary>
public sealed class FitInTheSuitcaseMiniGameManager : ThinMiniGameManager
{
    internal FitInTheSuitcaseController controller = null!;

    public FitInTheSuitcaseController Controller => controller;

    public override Camera MiniGameCamera => controller.miniGameCamera;
    public override Canvas? MiniGameCanvas => null;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override bool InitController(int levelIndex) => controller.Init(levelIndex);
}
