using System.Collections;
using Engine;

namespace com.Movarta.InGameConsole.ViewElements;

/// <summary>
/// The console's persistent object "~InGameConsole" (made on first use, on every device) with its two routine pumps,
/// and the building of the view once the device is admitted.
/// </summary>
public static class InGameConsoleViewManager
{
    public const string ObjectName = "~InGameConsole";
    public const string SwitchingButtonName = "~_switchingButton";
    public const int SortingOrder = 32766;
    public static readonly Vector2 ReferenceResolution = new(2436f, 1125f);
    public static readonly Color SwitchingButtonColor = new(1f, 1f, 1f, 0.05f);
    public static readonly Color ExceptionButtonColor = new(1f, 0f, 1f, 1f);

    private static InGameConsoleView? _instance;
    private static readonly Queue<(Func<bool> Condition, Func<IEnumerator> Factory)> _mainThreadLoopedRoutines = new();
    private static readonly Queue<Func<IEnumerator>> _mainThreadRoutines = new();
    private static readonly Action _init = Init;

    /// <summary>The console's canvas (none until the view is built).</summary>
    public static Canvas? Canvas => _instance != null ? _instance.Canvas : null;

    internal static InGameConsoleView? View => _instance;

    /// <summary>Makes the persistent object and starts the pumps, once (main thread).</summary>
    internal static InGameConsoleView EnsureStarted()
    {
        if (_instance != null && _instance.IsAlive) return _instance;
        var go = new GameObject(ObjectName);
        SceneObject.DontDestroyOnLoad(go);
        _instance = go.AddComponent<InGameConsoleView>();
        _instance.StartCoroutine(RunOnMainCoroutines());
        _instance.StartCoroutine(RunOnMainCoroutinesLooped());
        return _instance;
    }

    // ----- routine queues (any thread) -----

    public static void StartCoroutineOnMain(Func<IEnumerator> routineFactory)
    {
        ArgumentNullException.ThrowIfNull(routineFactory);
        lock (_mainThreadRoutines) _mainThreadRoutines.Enqueue(routineFactory);
    }

    public static void StartLoopedCoroutineOnMain(Func<bool> condition, Func<IEnumerator> routineFactory)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(routineFactory);
        lock (_mainThreadLoopedRoutines) _mainThreadLoopedRoutines.Enqueue((condition, routineFactory));
    }

    /// <summary>Starts each queued routine, in queue order, each running on its own; checks the queue every frame.</summary>
    public static IEnumerator RunOnMainCoroutines()
    {
        while (true)
        {
            Func<IEnumerator>? next = null;
            lock (_mainThreadRoutines)
                if (_mainThreadRoutines.Count > 0) next = _mainThreadRoutines.Dequeue();
            if (next == null) yield return null;
            else _instance!.StartCoroutine(StartMainThreadRoutines(next));
        }
    }

    public static IEnumerator RunOnMainCoroutinesLooped()
    {
        while (true)
        {
            (Func<bool>, Func<IEnumerator>)? next = null;
            lock (_mainThreadLoopedRoutines)
                if (_mainThreadLoopedRoutines.Count > 0) next = _mainThreadLoopedRoutines.Dequeue();
            if (next is not { } pair) yield return null;
            else _instance!.StartCoroutine(StartMainThreadRoutinesConditionallyLooped(pair));
        }
    }

    public static IEnumerator StartMainThreadRoutines(Func<IEnumerator> routineFactory)
    {
        yield return routineFactory();
    }

    /// <summary>For ever: wait until the condition holds (checked once a frame), then run the routine to its end.</summary>
    public static IEnumerator StartMainThreadRoutinesConditionallyLooped((Func<bool> Condition, Func<IEnumerator> Factory) pair)
    {
        var wait = new WaitUntil(pair.Condition);
        while (true)
        {
            yield return wait;
            yield return pair.Factory();
        }
    }

    // ----- the view -----

    /// <summary>Posts the building of the view to the main-thread queue (from any thread).</summary>
    public static void Initialize() => InGameConsole.RunOnMainThread(_init);

    /// <summary>Builds the view: the overlay canvas, both panels (hidden) and the corner button that switches them.</summary>
    public static void Init()
    {
        InGameConsoleView view = EnsureStarted();
        if (view.Canvas != null) return;
        GameObject go = view.gameObject;
        if (go.GetComponent<RectTransform>() == null) go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.overrideSorting = true;
        canvas.sortingOrder = SortingOrder;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = ReferenceResolution;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        scaler.matchWidthOrHeight = 0.5f;
        go.AddComponent<GraphicRaycaster>();
        Canvas.ForceUpdateCanvases(); // the canvas takes its scaled size before the panels measure it
        view.SetCanvas(canvas);
        view.SetLogsPanel(InGameConsoleLogsPanel.InitializePanel(view.transform));
        view.SetCommandsPanel(InGameConsoleCommandsPanel.InitializePanel(view.transform));

        RectTransform button = ConsoleUi.Rect(view.transform, SwitchingButtonName);
        button.anchorMin = button.anchorMax = button.pivot = new Vector2(0f, 1f);
        button.anchoredPosition = Vector2.Zero;
        float side = 0.125f * Math.Min(Screen.width, Screen.height);
        button.sizeDelta = new Vector2(side, side);
        Image image = ConsoleUi.Image(button, SwitchingButtonColor);
        Button switching = button.gameObject.AddComponent<Button>();
        switching.transition = Selectable.Transition.None;
        view.SetSwitchingButton(switching);

        bool marked = false;
        InGameConsole.ExceptionOccured += () =>
        {
            // Once is enough: the button stays magenta for the rest of the run.
            if (marked) return;
            marked = true;
            InGameConsole.RunOnMainThread(() => image.color = ExceptionButtonColor);
        };

        switching.onClick.RemoveAllListeners();
        int panelCount = Enum.GetValues<ActivePanelTypes>().Length;
        switching.onClick.AddListener(() =>
        {
            view.SetActivePanel((ActivePanelTypes)(((int)view.ActivePanel + 1) % panelCount));
            foreach (KeyValuePair<ActivePanelTypes, GameObject?> entry in view.PanelsDict)
                entry.Value?.SetActive(entry.Key == view.ActivePanel);
        });
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _instance = null;
        lock (_mainThreadRoutines) _mainThreadRoutines.Clear();
        lock (_mainThreadLoopedRoutines) _mainThreadLoopedRoutines.Clear();
    }
}

public enum ActivePanelTypes { None = 0, Logs = 1, Commands = 2 }

/// <summary>The behaviour on "~InGameConsole": the canvas, the corner button and the panels it switches.</summary>
public sealed class InGameConsoleView : MonoBehaviour
{
    [NonSerialized] public Canvas? Canvas;
    [NonSerialized] public Button? SwitchingButton;
    [NonSerialized] public InGameConsoleLogsPanel? LogsPanel;
    [NonSerialized] public InGameConsoleCommandsPanel? CommandsPanel;
    [NonSerialized] public readonly Dictionary<ActivePanelTypes, GameObject?> PanelsDict = new() { [ActivePanelTypes.None] = null };
    [NonSerialized] public ActivePanelTypes ActivePanel = ActivePanelTypes.None;

    public void SetCanvas(Canvas canvas) => Canvas = canvas;
    public void SetSwitchingButton(Button button) => SwitchingButton = button;
    public void SetActivePanel(ActivePanelTypes panel) => ActivePanel = panel;

    public void SetLogsPanel(InGameConsoleLogsPanel panel)
    {
        LogsPanel = panel;
        PanelsDict[ActivePanelTypes.Logs] = panel.gameObject;
    }

    public void SetCommandsPanel(InGameConsoleCommandsPanel panel)
    {
        CommandsPanel = panel;
        PanelsDict[ActivePanelTypes.Commands] = panel.gameObject;
    }
}
