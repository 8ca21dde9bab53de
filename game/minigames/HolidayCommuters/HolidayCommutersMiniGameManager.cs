using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_HolidayCommuters;

/// <summary>
/// HolidayCommuters: a crowd waits on a wharf and ferries come in one after the other. While the player holds a
/// finger on the screen the passengers walk on board; when it is lifted they stop, the player earns 5 for every
/// passenger that reached the ferry and it leaves. The fifteenth passenger to reach a ferry explodes it with those on
/// board. The level is won when nobody is left on the wharf, unless more than 70 % of its passengers were lost; then
/// the rewarded second chance is offered. The manager keeps the level index and leaves the play to the
/// <see cref="HolidayCommutersController"/> on the same object.
/// </summary>
public sealed class HolidayCommutersMiniGameManager : MiniGameManager
{
    [NonSerialized] private int _levelIndex;
    [NonSerialized] private HolidayCommutersController? _controller;

    public HolidayCommutersController Controller => _controller ??= GetComponent<HolidayCommutersController>()!;

    public override Camera MiniGameCamera => Controller.miniGameCamera;
    public override Canvas? MiniGameCanvas => Controller.miniGameCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    /// <summary>Keeps the level index for the controller (the second chance subscribes itself when it is offered).</summary>
    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => _levelIndex = minigameLevelIndex;

    protected override void OnJustAfterMiniGameActivated()
    {
        Controller.Init(_levelIndex);
        StartMiniGame();
    }

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>Too many passengers were lost: the rewarded second chance (watched to the end, the level is played again).</summary>
    internal void OpenSecondChance() => OfferSecondChance(HolidayCommutersController.RewardedPlacement, Controller.Retry);
}
