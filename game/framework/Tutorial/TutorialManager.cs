using Engine;
using UI.Overlays;
using UI.Overlays.Enums;

namespace Managers;

/// <summary>
/// Owns the tutorial-hand overlay (opened once at start-up, open for the life of the game) and decides
/// whether the current level's game may show the hand at all (the "TutorialHandGames" list of the game
/// configuration).
/// </summary>
public sealed class TutorialManager : MonoBehaviour
{
    private static TutorialManager? _instance;
    [NonSerialized] private TutorialHandOverlayUI? _tutorialHandOverlayUi;

    /// <summary>One request to move the hand between two world points seen through a camera.</summary>
    public sealed class HandMovementData
    {
        public enum HandActionTypes { Free = 0, Drag = 1, Click = 2 }

        public enum LoopTypes { None = 0, Normal = 1, PingPong = 2 }

        public Camera RenderingCam;
        public HandActionTypes HandActionType;
        public Vector3 StartWorldPos;
        public Vector3 EndWorldPos;
        public LoopTypes LoopType;
        /// <summary>Seconds of one movement.</summary>
        public float Time;

        public HandMovementData(Camera renderingCam, HandActionTypes handActionType, Vector3 startWorldPos, Vector3 endWorldPos, LoopTypes loopType, float time)
        {
            RenderingCam = renderingCam;
            HandActionType = handActionType;
            StartWorldPos = startWorldPos;
            EndWorldPos = endWorldPos;
            LoopType = loopType;
            Time = time;
        }
    }

    /// <summary>The overlay the hand is drawn on, once initialised.</summary>
    public static TutorialHandOverlayUI? Overlay => _instance?._tutorialHandOverlayUi;

    /// <summary>Called once by the game manager: takes the overlay from the screen framework and opens it.</summary>
    public void Initialize()
    {
        _instance = this;
        UIManager ui = UIManager.Instance ?? throw new InvalidOperationException("the tutorial manager needs the UI manager initialised first");
        _tutorialHandOverlayUi = ui.GetOverlayUI<TutorialHandOverlayUI>(OverlayTypes.TutorialHandOverlayUI)
            ?? throw new InvalidOperationException("no tutorial-hand overlay is registered under the UI manager");
        ui.OpenOverlay(OverlayTypes.TutorialHandOverlayUI);
    }

    /// <summary>Shows and moves the hand when the current level's game may show it; otherwise nothing.</summary>
    public static void ShowHand(HandMovementData handMovementData)
    {
        if (_instance?._tutorialHandOverlayUi is not { } overlay) return;
        // Without a running level (a mini-game played on its own) there is no list to consult.
        if (LevelManager.Instance?.CurrentLevelData != null && !GameConfig.CanGameTutorialHand(LevelManager.Session!.GameType)) return;
        overlay.DoHandMovement(handMovementData);
    }

    /// <summary>Stops and hides the hand.</summary>
    public static void HideHand() => _instance?._tutorialHandOverlayUi?.HideHand();

    [StaticReset]
    internal static void ResetStatics() => _instance = null;
}
