/*
 * Chains the ResetStatics methods of the game's managers, panels, popups and other static holders
 * into one call, leaving each class to define its own start state.
 */
using Engine;
using Managers;
using UI.Panels;
using UI.Popups;

/// <summary>The game's static state, returned to its start state whenever a world is created.</summary>
internal static class GameStatics
{
    [StaticReset]
    internal static void ResetStatics()
    {
        // The calls run one after another with no catch, so an exception in one leaves those below
        // it unreset.
        CoroutineManager.ResetStatics();
        // Afterwards AssetsManager.Instance is null until Initialize runs again.
        Managers.AssetsManager.ResetStatics();
        GameConfig.ResetStatics();
        GameManager.ResetStatics();
        GameDataManager.ResetStatics();
        LevelManager.ResetStatics();
        MiniGameSystemManager.ResetStatics();
        RewardedKeysManager.ResetStatics();
        ConnectionCheckerManager.ResetStatics();
        UIManager.ResetStatics();
        GamePanelUI.ResetStatics();
        LevelEndPopupUI.ResetStatics();
        RewardedOptionPopupUI.ResetStatics();
        UI.Overlays.MiniGameDescriptionOverlayUI.ResetStatics();
        Game.Art.Palette.ResetStatics();
        Game.Art.UiArt.ResetStatics();
        // Frees the priority lock and forgets the timer holders without cancelling their tweens or
        // stopping the device, so it does not replace ReleaseVibration.
        VibrationManager.ResetStatics();
        TutorialManager.ResetStatics();
        UI.Overlays.TutorialHandOverlayUI.ResetStatics();
        GameMechBehaviours.MetaMiniGames.ChestOpening.BaseChestBehaviour.ResetStatics();
        GameMechBehaviours.MetaMiniGames.ChestOpening.ChestBehaviour.ResetStatics();
        UI.Overlays.Floating3DItemOverlayUIsHandler.ResetStatics();
        UI.Overlays.Floating3DItemOverlayUIElements.Floating3DRewardedKeyBubbleUIElement.ResetStatics();
        UI.Overlays.Floating3DItemOverlayUIElements.Floating3DRewardedMoneyBubbleUIElement.ResetStatics();
        Utilities.ResolutionOptimizer.ResetStatics();
    }
}
