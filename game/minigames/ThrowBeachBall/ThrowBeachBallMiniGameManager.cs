using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_ThrowBallToBucket;

/// <summary>
/// ThrowBeachBall: pull back on the play area to aim a beach ball at a bucket (the guide dots turn green when the
/// path goes in) and let go to throw. Three balls in the bucket win, 50 each; five throws without them offer a
/// rewarded second chance that gives three more balls in place: the only kind with its own restart.
/// </summary>
public sealed class ThrowBeachBallMiniGameManager : MiniGameManager
{
    public const string RewardedPlacement = "ThrowBulkToShredder";

    internal Canvas miniGameCanvas = null!;
    [NonSerialized] private int _levelIndex;

    public ThrowBeachBallController Controller => GetComponent<ThrowBeachBallController>()!;

    /// <summary>The mini-game level index it was activated with (kept, not used).</summary>
    public int LevelIndex => _levelIndex;

    public override Camera MiniGameCamera => Controller.miniGameCamera;
    public override Canvas? MiniGameCanvas => miniGameCanvas;
    public override bool HideRestartButton => true;
    public override bool HasOwnRestartSystem => true;

    // The second chance's subscriptions are made when it is offered and removed at its answer or when the copy
    // is switched off (the shared helper of every kind).
    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => _levelIndex = minigameLevelIndex;

    protected override void OnJustAfterMiniGameActivated() => Controller.Init(0);

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }

    /// <summary>Offers the rewarded second chance: watched to the end, <paramref name="onContinue"/> plays on in place; otherwise the level is lost.</summary>
    public void OfferRetry(Action onContinue) => OfferSecondChance(RewardedPlacement, onContinue);
}
