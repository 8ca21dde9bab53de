using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_FlyBoardRiver;

/// <summary>
/// FlyBoardRiver: a rider on a water-jet board flies along a fixed path over a river, the camera following on a path
/// of its own. The first press starts the ride; drags move the rider inside a window around the path, through the
/// gold rings (20 each) and around the rocks, bridges and logs. An obstacle stops the ride and offers the rewarded
/// second chance, which rides again from the start of the path; the finish line wins at once. The mini-game level
/// index picks the ride's speed (modulo the speeds given). The HUD's restart button is hidden.
/// </summary>
public sealed class FlyboardMiniGameManager : ThinMiniGameManager
{
    public const string RewardedPlacement = "FlyboardRiver";

    internal FlyboardGameController controller = null!;
    [NonSerialized] private Action? _retry;

    public FlyboardGameController Controller => controller;

    public override Camera MiniGameCamera => controller.miniGameCamera;
    public override Canvas? MiniGameCanvas => controller.miniGameCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override bool InitController(int levelIndex) => controller.Init(levelIndex);

    /// <summary>Left early or at the end: nothing of this copy listens to the touch surface, repeats or shakes any more.</summary>
    protected override void OnJustBeforeMiniGameDeActivated() => controller.Release();

    /// <summary>After an obstacle: the second chance; watched to the end, the ride goes on from the start of the path.</summary>
    public void OfferRetry() => OfferSecondChance(RewardedPlacement, onContinue: _retry ??= controller.Retry);
}
