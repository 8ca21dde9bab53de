using Engine;
using UI;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Panels;
using UI.Panels.Enums;
using UI.Popups;
using UI.Popups.Enums;
using UI.Transition;
using UI.Transition.Enums;
using Utilities;

namespace Managers;

/// <summary>
/// The registry of the screens under it, by slot: one open panel, at most one popup in the popup slot, any
/// number of overlays (each once), and self-closing particle transitions. Screens open and close through it.
/// </summary>
public sealed class UIManager : MonoBehaviour
{
    public const string FeedbackTrigger = "Show";

    /// <summary>The open panel, none before the first.</summary>
    public static PanelTypes? ActivePanelType { get; private set; }

    /// <summary>The popup shown in the popup slot, or none.</summary>
    public static PopupTypes? ActivePopupType { get; private set; }

    private static List<OverlayTypes> _activeOverlayTypes = new();

    /// <summary>Open overlays in opening order.</summary>
    public static IReadOnlyList<OverlayTypes> ActiveOverlayTypes => _activeOverlayTypes;

    private static UIManager? _instance;

    /// <summary>The manager, once initialised.</summary>
    public static UIManager? Instance => _instance;

    // Set by the scene builder.
    internal Canvas? _canvas;
    internal Text? _feedbackText;
    internal Animator? _feedbackAnimator;
    internal Floating3DItemOverlayUIsHandler? _floating3DItemOverlayUIsHandler;
    internal PanelTypes _startPanel = PanelTypes.GamePanel;
    internal List<TransitionParticleTypes> _defaultTransitions = new();

    [NonSerialized] private readonly Dictionary<PanelTypes, PanelUI> _panels = new();
    [NonSerialized] private readonly Dictionary<PopupTypes, PopupUI> _popups = new();
    [NonSerialized] private readonly Dictionary<OverlayTypes, OverlayUI> _overlays = new();
    [NonSerialized] private readonly Dictionary<TransitionParticleTypes, TransitionParticleUI> _transitions = new();

    public Canvas? Canvas => _canvas;

    /// <summary>Registers every screen below the manager (inactive ones too), initialises them and opens the start panel.</summary>
    public void Initialize()
    {
        _instance = this;
        var found = new List<BaseUI>();
        Register(found, _panels, static p => p.PanelType);
        Register(found, _popups, static p => p.PopupType);
        Register(found, _overlays, static o => o.OverlayType);
        Register(found, _transitions, static t => t.TransitionType);
        foreach (BaseUI screen in found) screen.Initialize();
        ChangePanel(_startPanel, null);
        if (_floating3DItemOverlayUIsHandler != null) _floating3DItemOverlayUIsHandler.Initialize();
    }

    private void Register<TScreen, TKey>(List<BaseUI> found, Dictionary<TKey, TScreen> map, Func<TScreen, TKey> slot)
        where TScreen : BaseUI where TKey : notnull
    {
        foreach (TScreen screen in GetComponentsInChildren<TScreen>(true))
        {
            TKey key = slot(screen);
            if (!map.TryAdd(key, screen))
            {
                Debug.LogError($"two screens fill the slot {key}: {map[key].name} and {screen.name}; the second is ignored");
                continue;
            }
            found.Add(screen);
        }
    }

    public void ChangePanel(PanelTypes panelType, Action? onComplete)
    {
        if (!_panels.TryGetValue(panelType, out PanelUI? next)) { MissingSlot(panelType); return; }
        if (ActivePanelType is PanelTypes active && _panels.TryGetValue(active, out PanelUI? current)) current.Close();
        ActivePanelType = panelType;
        next.Open(null);
        onComplete?.Invoke();
    }

    /// <summary>Shows a popup in the slot; the popup shown before (the same one too) runs its whole closing first.</summary>
    public void ChangeToPopup(PopupTypes popupType, object? parameters, Action? onComplete = null)
    {
        if (!_popups.TryGetValue(popupType, out PopupUI? next)) { MissingSlot(popupType); return; }
        if (ActivePopupType is PopupTypes active && _popups.TryGetValue(active, out PopupUI? current)) current.Close();
        ActivePopupType = popupType;
        next.Open(parameters);
        onComplete?.Invoke();
    }

    public void CloseCurrentPopup(Action? onComplete = null)
    {
        if (ActivePopupType is PopupTypes active)
        {
            ActivePopupType = null;
            if (_popups.TryGetValue(active, out PopupUI? current)) current.Close();
        }
        onComplete?.Invoke();
    }

    public void OpenOverlay(OverlayTypes overlayType, Action? onComplete = null)
    {
        if (!_activeOverlayTypes.Contains(overlayType))
        {
            if (_overlays.TryGetValue(overlayType, out OverlayUI? overlay))
            {
                _activeOverlayTypes.Add(overlayType);
                overlay.Open(null);
            }
            else MissingSlot(overlayType);
        }
        onComplete?.Invoke();
    }

    public void CloseOverlay(OverlayTypes overlayType, Action? onComplete = null)
    {
        if (_activeOverlayTypes.Remove(overlayType) && _overlays.TryGetValue(overlayType, out OverlayUI? overlay)) overlay.Close();
        onComplete?.Invoke();
    }

    public bool IsOverlayOpen(OverlayTypes overlayType) => _activeOverlayTypes.Contains(overlayType);

    public T? GetPanelUI<T>(PanelTypes panelType) where T : PanelUI => _panels.TryGetValue(panelType, out PanelUI? p) ? p as T : null;

    public T? GetOverlayUI<T>(OverlayTypes overlayType) where T : OverlayUI => _overlays.TryGetValue(overlayType, out OverlayUI? o) ? o as T : null;

    public T? GetPopupUI<T>(PopupTypes popupType) where T : PopupUI => _popups.TryGetValue(popupType, out PopupUI? p) ? p as T : null;

    /// <summary>Shows a transition; a negative value picks one of the default transitions at random.</summary>
    public void ShowTransition(TransitionParticleTypes transitionType)
    {
        if (transitionType < 0) transitionType = _defaultTransitions.PickRandom();
        if (_transitions.TryGetValue(transitionType, out TransitionParticleUI? t)) t.Open(null);
        else MissingSlot(transitionType);
    }

    /// <summary>Shows a short message (a rewarded ad not being available, for example).</summary>
    public void ShowFeedBackText(string message)
    {
        if (_feedbackText != null) _feedbackText.text = message;
        if (_feedbackAnimator != null) _feedbackAnimator.SetTrigger(FeedbackTrigger);
    }

    private static void MissingSlot(object slot) => Debug.LogError($"no screen is registered for {slot}");

    [StaticReset]
    internal static void ResetStatics()
    {
        ActivePanelType = null;
        ActivePopupType = null;
        _activeOverlayTypes = new List<OverlayTypes>();
        _instance = null;
    }
}
