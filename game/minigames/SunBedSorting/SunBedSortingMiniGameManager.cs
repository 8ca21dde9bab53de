using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;

/// <summary>
/// SunBedSorting: twelve places lie on four sun beds of three; swim rings in red, blue and green lie on some of
/// them. The player drags rings from place to place; a bed holding three rings of one colour is finished (its rings
/// play "Done", stay put and pay 50). When every ring lies on a finished bed the level is won, a second later.
/// There is no failure, no second chance and the restart button is hidden. The controller plays the level.
/// </summary>
public sealed class SunBedSortingMiniGameManager : ThinMiniGameManager
{
    internal SunBedSortingController _sunBedSortingController = null!;

    public SunBedSortingController Controller => _sunBedSortingController;

    public override Camera MiniGameCamera => _sunBedSortingController.miniGameCamera;
    public override Canvas? MiniGameCanvas => _sunBedSortingController.miniGameCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override bool InitController(int levelIndex) => _sunBedSortingController.Init(levelIndex);
}
