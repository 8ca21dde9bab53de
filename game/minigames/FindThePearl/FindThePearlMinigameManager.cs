using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_FindThePearl;

/// <summary>
/// FindThePearl: a shell game. The shells open to show which one holds the pearl, close and are shuffled; the
/// player then taps the shell that holds it. The right shell pays 50 and wins; a wrong one costs 20 and, 2 s
/// later, offers the rewarded second chance, after which the player picks again among the same shells in place
/// (no reload, no new shuffle). The mini-game level index picks the shuffle, wrapping round the three there are.
/// The logic is the <see cref="FindThePearlController"/> on the same object.
/// </summary>
public sealed class FindThePearlMinigameManager : MiniGameManager
{
    public const string RewardedPlacement = "FindThePearl";

    [NonSerialized] internal int _levelIndex;
    [NonSerialized] private FindThePearlController? _controller;
    [NonSerialized] private Action? _retry;

    /// <summary>The controller on the same object.</summary>
    public FindThePearlController Controller => _controller ??= GetComponent<FindThePearlController>()!;

    public override Camera MiniGameCamera => Controller.miniGameCamera;
    public override Canvas? MiniGameCanvas => null;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => false;

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => _levelIndex = minigameLevelIndex;

    protected override void OnJustAfterMiniGameActivated()
    {
        Controller.InitLate(_levelIndex);
        StartMiniGame();
    }

    /// <summary>Switching off withdraws an open second chance (the base does it): no answer comes after.</summary>
    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>
    /// After a wrong pick: the second-chance popup. An ad watched to the end lets the player pick again in place
    /// (<see cref="FindThePearlController.Retry"/>); a decline, the countdown or an unrewarded answer loses the level.
    /// </summary>
    internal void OfferRetry() => OfferSecondChance(RewardedPlacement, _retry ??= Controller.Retry);
}
