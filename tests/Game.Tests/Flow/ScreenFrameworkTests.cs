/*
 * Builds a small UI tree by hand, with two panels, two popups, two overlays and a particle
 * transition, and checks how UIManager opens and closes them. The probe screens write their hooks
 * into one shared HookLog, so a test can compare the exact order across screens. The constructor
 * ends with Initialize, which already opens the start panel and logs it; tests that check a later
 * sequence therefore clear the log first. Further cases cover direct calls on a screen, stopped
 * time, and errors logged for missing defaults or screens.
 */
using Engine;
using Managers;
using UI;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Panels;
using UI.Panels.Enums;
using UI.Popups;
using UI.Popups.Enums;
using UI.Transition;
using UI.Transition.Enums;
using Xunit;

namespace Game.Tests.Flow;

/// <summary>Counts a screen's hooks and events in the order they ran.</summary>
public sealed class HookLog
{
    /// <summary>
    /// Tests clear this list in place, because the probes all hold the same HookLog.
    /// </summary>
    public readonly List<string> Calls = new();
}

/// <summary>
/// The after hooks also log whether the object is active, which proves that a panel is switched on
/// before OnAfterOpen and off before OnAfterClose. A null parameter leaves a trailing space, as in
/// "A before-open ".
/// </summary>
public sealed class ProbePanel : PanelUI
{
    /// <summary>
    /// Begins with a log of its own so that no hook meets null; Screen then swaps in the shared
    /// one.
    /// </summary>
    [NonSerialized] public HookLog Log = new();
    protected override void OnInitialize() => Log.Calls.Add(name + " init");
    protected override void OnBeforeOpen(object? parameters) => Log.Calls.Add($"{name} before-open {parameters}");
    protected override void OnAfterOpen(object? parameters) => Log.Calls.Add($"{name} after-open {(gameObject.activeSelf ? "on" : "off")}");
    protected override void OnBeforeClose() => Log.Calls.Add(name + " before-close");
    protected override void OnAfterClose() => Log.Calls.Add($"{name} after-close {(gameObject.activeSelf ? "on" : "off")}");
}

/// <summary>
/// Logs no initialisation, which is why the start-up sequence in the first test names only the two
/// panels.
/// </summary>
public sealed class ProbePopup : PopupUI
{
    [NonSerialized] public HookLog Log = new();
    protected override void OnBeforeOpen(object? parameters) => Log.Calls.Add($"{name} before-open {parameters}");
    protected override void OnAfterOpen(object? parameters) => Log.Calls.Add(name + " after-open");
    protected override void OnBeforeClose() => Log.Calls.Add(name + " before-close");
    protected override void OnAfterClose() => Log.Calls.Add(name + " after-close");
}

/// <summary>
/// One entry per opening and one per closing are enough to show whether a repeated call ran the
/// hooks again.
/// </summary>
public sealed class ProbeOverlay : OverlayUI
{
    [NonSerialized] public HookLog Log = new();
    protected override void OnBeforeOpen(object? parameters) => Log.Calls.Add(name + " open");
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() => Log.Calls.Add(name + " close");
    protected override void OnAfterClose() { }
}

/// <summary>The screen framework's rules: one panel, one popup, overlays once, idempotent open and close, transitions.</summary>
public sealed class ScreenFrameworkTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly HookLog _log = new();
    private readonly UIManager _ui;
    private readonly ProbePanel _a, _b;
    private readonly ProbePopup _p0, _p1;
    private readonly ProbeOverlay _o4, _o5;
    private readonly MinigameTransitionParticleUI _bubbles;

    public ScreenFrameworkTests()
    {
        var root = new GameObject("UI");
        // The tree stays inactive while it is put together, so no component wakes before its type,
        // log and particle system are set.
        root.SetActive(false);
        _ui = root.AddComponent<UIManager>();
        _a = Screen<ProbePanel>(root, "A", p => p._type = PanelTypes.GamePanel);
        _b = Screen<ProbePanel>(root, "B", p => p._type = (PanelTypes)1);
        _p0 = Screen<ProbePopup>(root, "P0", p => p._type = PopupTypes.LevelEndPopup);
        _p1 = Screen<ProbePopup>(root, "P1", p => p._type = PopupTypes.RewardedOptionPopup);
        _o4 = Screen<ProbeOverlay>(root, "O4", o => o._type = OverlayTypes.MiniGameDescriptionOverlayUI);
        _o5 = Screen<ProbeOverlay>(root, "O5", o => o._type = OverlayTypes.TutorialHandOverlayUI);
        var fx = new GameObject("Bubbles");
        fx.SetActive(false);
        fx.transform.SetParent(root.transform, false);
        ParticleSystem ps = new GameObject("P").AddComponent<ParticleSystem>();
        ps.transform.SetParent(fx.transform, false);
        // A duration of 0.5 plus the longest lifetime of 1 gives 1.5 seconds, the closing time
        // that the transition test checks from both sides.
        ps.main.duration = 0.5f;
        ps.main.startLifetime = new MinMaxCurve(0.3f, 1f);
        // Lets the particles run on while Time.timeScale is 0, which the transition test relies
        // on.
        ps.main.useUnscaledTime = true;
        _bubbles = fx.AddComponent<MinigameTransitionParticleUI>();
        _bubbles._type = TransitionParticleTypes.BubbleSplashParticles;
        _bubbles._particleSystem = ps;
        // Initialize opens this panel, so it has to be set before the call below.
        _ui._startPanel = PanelTypes.GamePanel;
        root.SetActive(true);
        _ui.Initialize();
    }

    /// <summary>
    /// Creates an inactive child, lets the caller set its type, then connects its log. A new probe
    /// type needs its own case in the switch, or its hooks go to a private log that no test reads.
    /// </summary>
    private T Screen<T>(GameObject root, string name, Action<T> set) where T : BaseUI, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(root.transform, false);
        T s = go.AddComponent<T>();
        set(s);
        switch (s)
        {
            case ProbePanel p: p.Log = _log; break;
            case ProbePopup p: p.Log = _log; break;
            case ProbeOverlay o: o.Log = _log; break;
        }
        return s;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Initialisation_registers_inactive_screens_initialises_each_once_and_opens_the_start_panel()
    {
        // Both panels are initialised before the first one opens.
        Assert.Equal(new[] { "A init", "B init", "A before-open ", "A after-open on" }, _log.Calls);
        Assert.Equal(PanelTypes.GamePanel, UIManager.ActivePanelType);
        // A second Initialize must add nothing, so the count stays at the four entries above.
        _a.Initialize();
        Assert.Equal(4, _log.Calls.Count);
    }

    [Fact]
    public void One_panel_is_open_at_a_time()
    {
        _log.Calls.Clear();
        // The old panel closes completely before the new one opens, and the callback comes last.
        _ui.ChangePanel((PanelTypes)1, () => _log.Calls.Add("done"));
        Assert.Equal(new[] { "A before-close", "A after-close off", "B before-open ", "B after-open on", "done" }, _log.Calls);
        Assert.False(_a.IsOpen);
        Assert.True(_b.IsOpen);
    }

    [Fact]
    public void One_popup_is_shown_and_asking_for_the_same_one_again_runs_its_whole_sequence_anew()
    {
        _log.Calls.Clear();
        _ui.ChangeToPopup(PopupTypes.LevelEndPopup, true);
        _ui.ChangeToPopup(PopupTypes.RewardedOptionPopup, null);
        Assert.False(_p0.IsOpen);
        // Unlike Open on an open screen, this closes the shown popup and opens it again, which is
        // how the new parameter reaches it.
        _ui.ChangeToPopup(PopupTypes.RewardedOptionPopup, "again");
        Assert.Equal(new[]
        {
            "P0 before-open True", "P0 after-open", "P0 before-close", "P0 after-close",
            "P1 before-open ", "P1 after-open", "P1 before-close", "P1 after-close", "P1 before-open again", "P1 after-open",
        }, _log.Calls);
        Assert.Equal(PopupTypes.RewardedOptionPopup, UIManager.ActivePopupType);
        int done = 0;
        _ui.CloseCurrentPopup(() => done++);
        // No popup is left to close, yet the callback still runs, so a caller that continues from
        // it is not left hanging; done ends at 2.
        _ui.CloseCurrentPopup(() => done++);
        Assert.Null(UIManager.ActivePopupType);
        Assert.Equal(2, done);
        Assert.False(_p1.IsOpen);
    }

    [Fact]
    public void Overlays_open_once_each_and_close_callbacks_run_in_every_case()
    {
        _log.Calls.Clear();
        int done = 0;
        _ui.OpenOverlay(OverlayTypes.TutorialHandOverlayUI, () => done++);
        _ui.OpenOverlay(OverlayTypes.MiniGameDescriptionOverlayUI, () => done++);
        _ui.OpenOverlay(OverlayTypes.TutorialHandOverlayUI, () => done++);
        // The types are listed in the order of opening, and the repeated request adds no second
        // entry.
        Assert.Equal(new[] { OverlayTypes.TutorialHandOverlayUI, OverlayTypes.MiniGameDescriptionOverlayUI }, UIManager.ActiveOverlayTypes);
        _ui.CloseOverlay(OverlayTypes.TutorialHandOverlayUI, () => done++);
        _ui.CloseOverlay(OverlayTypes.TutorialHandOverlayUI, () => done++);
        Assert.Equal(new[] { "O5 open", "O4 open", "O5 close" }, _log.Calls);
        // Three opens and two closes make five callbacks, though the repeated open and the
        // repeated close ran no hooks: the log has three entries.
        Assert.Equal(5, done);
        Assert.True(_ui.IsOverlayOpen(OverlayTypes.MiniGameDescriptionOverlayUI));
        Assert.False(_ui.IsOverlayOpen(OverlayTypes.TutorialHandOverlayUI));
    }

    [Fact]
    public void Opening_an_open_screen_and_closing_a_closed_one_do_nothing_at_all()
    {
        int opened = 0, closed = 0;
        // The popup is driven directly here, without UIManager. Open(2) meets an open popup and is
        // dropped, so only parameter 1 appears in the log.
        _p0.Opened += () => opened++;
        _p0.Closed += () => closed++;
        _log.Calls.Clear();
        _p0.Close();
        _p0.Open(1);
        _p0.Open(2);
        _p0.Close();
        _p0.Close();
        Assert.Equal(new[] { "P0 before-open 1", "P0 after-open", "P0 before-close", "P0 after-close" }, _log.Calls);
        Assert.Equal(1, opened);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_transition_closes_itself_after_its_particles_even_with_time_stopped()
    {
        Time.timeScale = 0f;
        _ui.ShowTransition(TransitionParticleTypes.BubbleSplashParticles);
        Assert.True(_bubbles.IsOpen);
        // 1.4 seconds is short of the 1.5 the particles need; the next 0.2 makes 1.6 and passes
        // it.
        _host.StepSeconds(1.4f);
        Assert.True(_bubbles.IsOpen);
        _host.StepSeconds(0.2f);
        Assert.False(_bubbles.IsOpen);
    }

    [Fact]
    public void A_random_transition_with_no_defaults_logs_the_error_and_shows_the_first_kind()
    {
        // The value -1 asks for a random kind. The constructor sets no defaults to pick from, so
        // the error is logged and the first kind is shown, here the bubbles.
        _ui.ShowTransition((TransitionParticleTypes)(-1));
        Assert.Contains(_host.Errors, e => e.Message == "PickRandom() --> There is no item in the list!");
        Assert.True(_bubbles.IsOpen);
    }

    [Fact]
    public void A_slot_without_a_screen_is_reported_and_changes_nothing()
    {
        // The constructor adds screens for two other popup kinds only, so this request finds none
        // and the active type stays null.
        _ui.ChangeToPopup(PopupTypes.NoConnectionPopup, null);
        Assert.Null(UIManager.ActivePopupType);
        Assert.Contains(_host.Errors, e => e.Message.Contains("NoConnectionPopup", StringComparison.Ordinal));
    }
}
