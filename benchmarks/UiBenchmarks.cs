/*
 * Measures what a dense UI screen costs per frame without a window. Setup creates a world driven
 * by scripted input, builds the canvas, adds an immediate-mode window beside it and runs warm-up
 * frames, so the benchmarks start from a screen already in use. Two benchmarks then step that
 * world through one shared frame method, the second changing a text first, while the third only
 * turns the world's UI into a draw list. The frame counter is shared: it places the pointer and
 * picks the text.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// A full game screen of UI on one scaled canvas: a HUD bar (texts, an icon, buttons), a progress bar, a
/// scrolling list of 40 rows (text, fill bar, button each) in a vertical layout, and a popup with a grid of
/// toggles and a dropdown. The rendering benchmark draws it; <see cref="UiBenchmarks"/> runs it headless.
/// </summary>
public static class UiBenchmarkScene
{
    public static Canvas Build()
    {
        var go = new GameObject("Benchmark Canvas", typeof(RectTransform));
        Canvas canvas = go.AddComponent<Canvas>();
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        // Sizes and positions below are in units of the 1080 x 1920 reference, which the scaler
        // maps to the screen.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        go.AddComponent<GraphicRaycaster>();

        RectTransform hud = Stretch(DefaultControls.CreateImage(new Color(0f, 0f, 0f, 0.35f)), go.transform, new(0, 1), Vector2.One, 150);
        HorizontalLayoutGroup row = hud.gameObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(30, 30, 20, 20);
        row.spacing = 20;
        // Spare width goes only to children with a flexible width: the two labels share it, while
        // the icon and buttons stay at 110.
        row.childForceExpandWidth = false;
        Add(DefaultControls.CreateImage(new Color(1f, 0.8f, 0.2f)), hud).AddComponent<LayoutElement>().preferredWidth = 110;
        Label(hud, "Level <b>12</b>", 54, 1f);
        // Setup finds this label by its index, 1, among the canvas's texts. A text placed before
        // it would make the changing-text benchmark rewrite another one.
        Label(hud, "\u2600 12,480", 54, 1f);
        for (int i = 0; i < 2; i++) Button(hud, i == 0 ? "\u2191" : "II", 110);

        RectTransform bar = Stretch(DefaultControls.CreateImage(new Color(0.1f, 0.1f, 0.1f, 0.6f)), go.transform, new(0, 1), Vector2.One, 40);
        // Must follow Stretch, which zeroes the position. The HUD is 150 high, so a top edge at
        // -170 leaves a gap of 20.
        bar.anchoredPosition = new Vector2(0, -170);
        Image fill = Add(DefaultControls.CreateImage(new Color(0.2f, 0.9f, 0.4f)), bar).GetComponent<Image>()!;
        Fill(fill.rectTransform);
        fill.type = Image.Type.Filled;
        fill.fillAmount = 0.64f;

        GameObject scroll = DefaultControls.CreateScrollView(new Vector2(900, 900));
        scroll.transform.SetParent(go.transform, false);
        ((RectTransform)scroll.transform).anchoredPosition = new Vector2(0, -100);
        RectTransform content = scroll.GetComponent<ScrollRect>()!.content!;
        VerticalLayoutGroup list = content.gameObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 8;
        list.padding = new RectOffset(10, 10, 10, 10);
        list.childForceExpandHeight = false;
        // Takes the content's height from its rows so that the list can scroll: 40 rows of 90, 39
        // gaps of 8 and 20 of padding make 3932, far more than the 900 of the scroll view.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 40; i++)
        {
            RectTransform item = Add(DefaultControls.CreateImage(i % 2 == 0 ? new Color(1, 1, 1, 0.9f) : new Color(0.9f, 0.95f, 1f, 0.9f)), content).GetComponent<RectTransform>()!;
            item.gameObject.AddComponent<LayoutElement>().preferredHeight = 90;
            HorizontalLayoutGroup h = item.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.padding = new RectOffset(16, 16, 12, 12);
            h.spacing = 12;
            h.childForceExpandWidth = false;
            Label(item, $"Mini-game {i + 1}: <color=#E06010>best {i * 37}</color>", 34, 1f).color = new Color(0.2f, 0.2f, 0.2f);
            Image progress = Add(DefaultControls.CreateImage(new Color(0.3f, 0.6f, 1f)), item).GetComponent<Image>()!;
            progress.gameObject.AddComponent<LayoutElement>().preferredWidth = 160;
            progress.type = Image.Type.Filled;
            progress.fillMethod = Image.FillMethod.Radial360;
            // Runs from 0 to 0.9 and repeats every ten rows: i = 13 gives 0.3.
            progress.fillAmount = (i % 10) / 10f;
            Button(item, "Play", 160);
        }

        RectTransform popup = Add(DefaultControls.CreateImage(new Color(0.15f, 0.2f, 0.3f, 0.95f)), go.transform).GetComponent<RectTransform>()!;
        popup.sizeDelta = new Vector2(700, 420);
        popup.anchoredPosition = new Vector2(0, -750);
        GridLayoutGroup grid = popup.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(320, 70);
        grid.spacing = new Vector2(20, 20);
        grid.padding = new RectOffset(20, 20, 20, 20);
        // Two columns of 320, a gap of 20 and 40 of padding fill the popup's 700. Six toggles take
        // three rows and the dropdown starts a fourth: 4 x 70 + 3 x 20 + 40 = 380, within the
        // height of 420.
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        for (int i = 0; i < 6; i++)
        {
            Text label = Add(DefaultControls.CreateToggle("Option " + i), popup).GetComponentInChildren<Text>()!;
            label.fontSize = 34;
            label.color = Color.white;
        }
        Dropdown dd = Add(DefaultControls.CreateDropdown(), popup).GetComponent<Dropdown>()!;
        dd.AddOptions(new List<string> { "Verbose", "Debug", "Info", "Warning", "Error" });
        return canvas;
    }

    private static void Button(Transform parent, string caption, float width)
    {
        GameObject b = Add(DefaultControls.CreateButton(caption), parent);
        b.GetComponentInChildren<Text>()!.fontSize = 40;
        b.AddComponent<LayoutElement>().preferredWidth = width;
    }

    private static GameObject Add(GameObject child, Transform parent)
    {
        // False keeps the child's local placement instead of preserving its world position under
        // the new parent.
        child.transform.SetParent(parent, false);
        return child;
    }

    /// <summary>
    /// Spans the width between the anchors and hangs down from them, because the pivot is at the
    /// top. The height holds only when both anchors have the same y, as sizeDelta is added to the
    /// anchored span.
    /// </summary>
    private static RectTransform Stretch(GameObject child, Transform parent, Vector2 anchorMin, Vector2 anchorMax, float height)
    {
        var rt = (RectTransform)child.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, height);
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    private static void Fill(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Returns the text so that a caller can replace the white colour, as the light list rows do.
    /// </summary>
    private static Text Label(Transform parent, string text, int size, float flexible)
    {
        GameObject go = Add(DefaultControls.CreateText(text, size), parent);
        Text t = go.GetComponent<Text>()!;
        t.color = Color.white;
        t.alignment = TextAnchor.MiddleLeft;
        go.AddComponent<LayoutElement>().flexibleWidth = flexible;
        return t;
    }
}

/// <summary>An immediate-mode debug window with a label, a row of buttons and a scrolling list (as the console's tools draw).</summary>
public sealed class BenchmarkGuiWindow : MonoBehaviour
{
    /// <summary>
    /// Built once, so drawing the list formats no strings; entry 7 is "event 7 [00:00:07]".
    /// </summary>
    private static readonly string[] Lines = Enumerable.Range(0, 30).Select(i => $"event {i} [00:00:{i:00}]").ToArray();
    private Rect _rect = new(20, 200, 300, 400);
    private Vector2 _scroll;
    private GUI.WindowFunction? _draw;

    protected override void OnGUI()
    {
        GUI.Box(new Rect(Screen.width - 200, 0, 200, 60), "60.0");
        // The returned rectangle is stored and passed in again, or a drag would be lost on the
        // next pass. Caching the delegate avoids allocating one per pass, which would show up in
        // the measured bytes.
        _rect = GUILayout.Window(3, _rect, _draw ??= Draw, "Events");
    }

    private void Draw(int id)
    {
        GUILayout.BeginHorizontal();
        GUILayout.Button("Hide");
        GUILayout.Button("Close");
        GUILayout.EndHorizontal();
        _scroll = GUILayout.BeginScrollView(_scroll, GUILayout.Height(250));
        foreach (string line in Lines) GUILayout.Label(line);
        GUILayout.EndScrollView();
        // Comes last so that the buttons and the list get the pointer's events before the drag
        // area, which covers the whole window.
        GUI.DragWindow();
    }
}

/// <summary>
/// Headless frames of the UI (no window): the full canvas with a pointer moving over it (hit tests, enter and
/// exit every frame), a HUD text changing every frame (text and layout rebuilt), the draw lists built as the
/// window would, and the immediate-mode window. Reports time and bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private World _world = null!;
    private readonly ScriptedInput _input = new();
    private readonly UiDrawList _list = new();
    private Text _money = null!;
    /// <summary>
    /// Formatted ahead so that the benchmark measures the UI's work and not number formatting. The
    /// length is a power of two, which lets a mask of 63 wrap the index.
    /// </summary>
    private readonly string[] _amounts = Enumerable.Range(0, 64).Select(i => $"\u2600 {12480 + i:N0}").ToArray();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bench-ui-" + Environment.ProcessId);
        Debug.EchoToConsole = false;
        _world = World.Create(new WorldOptions { DataDirectory = dir, Input = _input });
        Canvas canvas = UiBenchmarkScene.Build();
        _money = canvas.GetComponentsInChildren<Text>()[1];
        new GameObject("gui").AddComponent<BenchmarkGuiWindow>();
        // Two simulated seconds, so first-time layout and buffer growth fall outside the
        // measurements.
        for (int i = 0; i < 120; i++) Frame();
    }

    private void Frame()
    {
        // Advancing first gives frame 1 the position (107, 213). x stays within 100 to 439 and y
        // within 200 to 699, and the path repeats after 8500 frames.
        _frame++;
        // The pointer sweeps across the list (hovering: enter and exit as it crosses rows).
        _input.PointerMove(new Vector2(100 + (_frame * 7) % 340, 200 + (_frame * 13) % 500));
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public void HoverFrame() => Frame();

    [Benchmark]
    public void FrameWithChangingText()
    {
        // Set before the step so that the same frame handles the change. Frame advances the
        // counter, so successive calls use neighbouring amounts: at 120 the index is 56 and the
        // amount 12536, then 12537.
        _money.text = _amounts[_frame & 63];
        Frame();
    }

    /// <summary>
    /// Steps no frame, so repeated calls walk the same UI state and pass the same list.
    /// </summary>
    [Benchmark]
    public void BuildScreenDrawList() => UiWalk.BuildScreen(_world.Ui, _list);
}
