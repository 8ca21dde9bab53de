using Engine;
using UI.Overlays.Enums;
using UI.Panels.Enums;
using UI.Popups.Enums;
using UI.Transition.Enums;

namespace UI.Panels.Enums
{
    public enum PanelTypes { GamePanel = 0 }
}

namespace UI.Popups.Enums
{
    public enum PopupTypes { LevelEndPopup = 0, RewardedOptionPopup = 1, NoConnectionPopup = 2 }
}

namespace UI.Overlays.Enums
{
    public enum OverlayTypes
    {
        Floating3DRewardedMoneyOverlayUI = 0,
        Floating3DRewardedKeyOverlayUI = 1,
        KeySlotsRect3DOverlayUI = 2,
        AndroidRateUsOverlayUI = 3,
        MiniGameDescriptionOverlayUI = 4,
        TutorialHandOverlayUI = 5,
    }
}

namespace UI.Transition.Enums
{
    public enum TransitionParticleTypes
    {
        BubbleSplashParticles = 0,
        GoldenKeyParticles = 1,
        WaterShowerParticles = 2,
        WaterSplashParticles = 3,
        WaterSpreadParticles = 4,
        WaterVortexParticles = 5,
        CoinParticles = 6,
    }
}

namespace UI.Panels
{
    /// <summary>A full-screen panel; one is open at a time.</summary>
    public abstract class PanelUI : BaseUI
    {
        internal PanelTypes _type;
        public PanelTypes PanelType => _type;
    }
}

namespace UI.Popups
{
    /// <summary>A popup; the popup slot holds at most one.</summary>
    public abstract class PopupUI : BaseUI
    {
        internal PopupTypes _type;
        /// <summary>The full-screen image that blocks touches behind the popup.</summary>
        internal Image? _backGroundInputBlocker;
        public PopupTypes PopupType => _type;
    }
}

namespace UI.Overlays
{
    /// <summary>An overlay; any number may be open, each at most once.</summary>
    public abstract class OverlayUI : BaseUI
    {
        internal OverlayTypes _type;
        public OverlayTypes OverlayType => _type;
    }
}
