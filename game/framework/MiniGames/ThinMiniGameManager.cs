using Engine;

namespace GameMechBehaviours.MiniGames;

/// <summary>
/// The thin manager of a kind whose play lives in a controller on the same template: it keeps the mini-game level
/// index while the copy is inactive and, once it is active, has the controller lay out that level
/// (<see cref="InitController"/>) and then reports the start. A level the controller cannot play (it logs why)
/// ends at once as failed, so the game goes on. Subscriptions are the controller's; the deactivation hooks do nothing.
/// </summary>
public abstract class ThinMiniGameManager : MiniGameManager
{
    [NonSerialized] private int _levelIndex;

    /// <summary>The controller's <c>Init(levelIndex)</c>: false when the level cannot be played.</summary>
    protected abstract bool InitController(int levelIndex);

    protected override void OnJustBeforeMiniGameActivated(int minigameLevelIndex) => _levelIndex = minigameLevelIndex;

    protected override void OnJustAfterMiniGameActivated()
    {
        bool playable = InitController(_levelIndex);
        StartMiniGame();
        if (!playable) FinishMiniGame(false);
    }

    protected override void OnJustBeforeMiniGameDeActivated() { }

    protected override void OnJustAfterMiniGameDeActivated() { }
}
