using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower;

/// <summary>
/// LetThemShower: a vertical slice of beach. Water drops rest on a wall of sand; the player digs channels with a
/// finger and the drops run down them to a tank over a beach shower. Coloured drops pay 20 as they reach the tank,
/// plain ones cost 20 (no more than the player has); a plain drop that touches a coloured one turns coloured. The
/// camera follows the coloured water down; the first drop in the tank starts the shower, and the level is won five
/// seconds after the drops stop coming (+100). Each drop counts once. There is no way to lose; the HUD's restart
/// button stays. The three level layouts are the three ids of M; an index beyond them is no level. The
/// <see cref="LetThemShowerController"/> on the same object plays the level.
/// </summary>
public sealed class LetThemShowerMiniGameManager : ThinMiniGameManager
{
    internal LetThemShowerController _controller = null!;

    public LetThemShowerController Controller => _controller;

    public override Camera MiniGameCamera => _controller.Camera.miniGameCamera;
    public override Canvas? MiniGameCanvas => _controller.miniGameCanvas;
    public override bool HideRestartButton => false;
    public override bool HasOwnRestartSystem => false;

    protected override bool InitController(int levelIndex) => _controller.Init(levelIndex);
}
