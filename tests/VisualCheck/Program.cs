using System.Globalization;
using Engine;
using Engine.Raylib;
using TestSupport;

// Renders the visual-check scene in a window and saves it: VisualCheck OUT.png [PROBES.json] [--render-scale S]
// Every primitive, a lit box (two faces in different light), a translucent sheet over an opaque box, world
// text over the sky, an inset camera with its own viewport, background and culling mask, a quad showing what
// a disabled camera rendered once into a texture, a UI canvas (a bar image with a text and a button) and an
// immediate-mode window. The probe file lists where each thing landed on screen (PNG pixels, top-left).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: VisualCheck OUT.png [PROBES.json] [--render-scale S]");
    return 2;
}
string png = Path.GetFullPath(args[0]);
string probes = args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? Path.GetFullPath(args[1]) : Path.ChangeExtension(png, ".json");
int scaleAt = Array.IndexOf(args, "--render-scale");
float renderScale = scaleAt >= 0 && scaleAt + 1 < args.Length ? float.Parse(args[scaleAt + 1], CultureInfo.InvariantCulture) : 1f;
string data = Path.Combine(Path.GetTempPath(), "visual-check-" + Environment.ProcessId);

World world = World.Create(new WorldOptions { DataDirectory = data, Input = new RaylibInput() });
// A test run never reaches the desktop: no address opens, no clipboard or network is asked.
Platform.BindFakes();
using var window = new WindowHost(world, new WindowOptions { Frames = 3, ScreenshotPath = png, FixedStep = true, Title = "Visual check" });
CheckScene scene = CheckScene.Build();
if (renderScale < 1f) Screen.SetResolution((int)(Screen.width * renderScale), (int)(Screen.height * renderScale), false);
window.Run();
scene.Probes().Save(probes);
try { Directory.Delete(data, true); } catch (IOException) { }
return File.Exists(png) ? 0 : 1;

/// <summary>The scene of the visual check and where its parts are on screen.</summary>
internal sealed class CheckScene
{
    private readonly List<(string Name, Vector3 World)> _points = new();
    private readonly List<(string Name, Vector2 Viewport)> _screenPoints = new();
    private Camera _camera = null!;
    private TextMesh _text = null!;
    private Text _uiText = null!;

    public static readonly Color BarColor = new(0.05f, 0.45f, 0.55f);
    public static readonly Color ButtonColor = new(1f, 0.55f, 0.1f);
    public static readonly Color GuiButtonColor = new(0.85f, 0.15f, 0.55f);

    public static readonly (PrimitiveType Type, Color Color)[] Shapes =
    {
        (PrimitiveType.Box, new Color(0.90f, 0.20f, 0.15f)),
        (PrimitiveType.Sphere, new Color(0.98f, 0.55f, 0.10f)),
        (PrimitiveType.Cylinder, new Color(0.20f, 0.75f, 0.30f)),
        (PrimitiveType.Cone, new Color(0.95f, 0.85f, 0.15f)),
        (PrimitiveType.Capsule, new Color(0.60f, 0.30f, 0.85f)),
        (PrimitiveType.Torus, new Color(0.95f, 0.40f, 0.70f)),
        (PrimitiveType.Plane, new Color(0.92f, 0.82f, 0.60f)),
        (PrimitiveType.Quad, new Color(0.15f, 0.80f, 0.85f)),
    };

    public static CheckScene Build()
    {
        var s = new CheckScene();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        s._camera = camGo.AddComponent<Camera>();
        s._camera.fieldOfView = 60f;
        camGo.transform.position = new Vector3(0, 0, -10);

        var sunGo = new GameObject("Sun");
        Light sun = sunGo.AddComponent<Light>();
        sun.intensity = 1.0f;
        sunGo.transform.rotation = Quaternion.Euler(50f, 30f, 0f);
        RenderSettings.sun = sun;

        for (int i = 0; i < Shapes.Length; i++)
        {
            (PrimitiveType type, Color color) = Shapes[i];
            float x = i % 2 == 0 ? -1.6f : 1.6f, y = 3.0f - (i / 2) * 1.7f;
            GameObject go = Primitives.Create(type, Material.Lit(color), name: type.ToString());
            go.transform.position = new Vector3(x, y, 0);
            Vector3 probe = go.transform.position;
            switch (type)
            {
                case PrimitiveType.Box:
                    go.transform.rotation = Quaternion.Euler(25f, 35f, 0f);
                    break;
                case PrimitiveType.Cylinder:
                case PrimitiveType.Capsule:
                    go.transform.localScale = new Vector3(1f, 0.6f, 1f);
                    break;
                case PrimitiveType.Torus:
                    go.transform.rotation = Quaternion.Euler(-60f, 0f, 0f);
                    go.transform.localScale = new Vector3(1.6f, 1.6f, 1.6f);
                    probe += new Vector3(0.42f, 0f, 0f);
                    break;
                case PrimitiveType.Plane:
                    go.transform.rotation = Quaternion.Euler(-70f, 0f, 0f);
                    go.transform.localScale = new Vector3(0.12f, 1f, 0.12f);
                    break;
            }
            s._points.Add((type.ToString(), probe));
        }

        // The lit box: two faces turned to the sun differently, probed just off the centre towards each face.
        GameObject lit = Primitives.Create(PrimitiveType.Box, Material.Lit(new Color(0.95f, 0.95f, 0.95f)), name: "LitBox");
        lit.transform.position = new Vector3(-1.6f, -3.9f, 0f);
        lit.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        lit.transform.localScale = new Vector3(1.3f, 1.3f, 1.3f);
        s._points.Add(("LitLeft", lit.transform.position + new Vector3(-0.35f, 0f, -0.5f)));
        s._points.Add(("LitRight", lit.transform.position + new Vector3(0.35f, 0f, -0.5f)));

        // An opaque red box half behind a translucent blue sheet.
        GameObject back = Primitives.Create(PrimitiveType.Box, Material.Unlit(new Color(0.9f, 0.1f, 0.1f)), name: "Behind");
        back.transform.position = new Vector3(1.6f, -3.9f, 1f);
        back.transform.localScale = new Vector3(1.4f, 1.2f, 0.5f);
        GameObject sheet = Primitives.Create(PrimitiveType.Quad, Material.Transparent(new Color(0.1f, 0.3f, 1f, 0.5f), lit: false), name: "Sheet");
        sheet.transform.position = new Vector3(2.0f, -3.9f, 0f);
        sheet.transform.localScale = new Vector3(1.4f, 1.6f, 1f);
        s._points.Add(("Through", new Vector3(1.6f, -3.9f, 0f)));
        s._points.Add(("SheetOnly", new Vector3(2.55f, -3.9f, 0f)));
        s._points.Add(("BehindOnly", new Vector3(1.05f, -3.9f, 0.75f)));

        var textGo = new GameObject("Title");
        s._text = textGo.AddComponent<TextMesh>();
        s._text.text = "Beach \u2600 \u2191\u2193";
        s._text.characterSize = 0.7f;
        s._text.anchor = TextAnchor.MiddleCenter;
        s._text.alignment = TextAlignment.Center;
        s._text.fontStyle = FontStyle.Bold;
        s._text.color = new Color(0.1f, 0.15f, 0.35f);
        textGo.transform.position = new Vector3(0, 4.7f, 0);
        s._points.Add(("Sky", new Vector3(2.9f, 5.5f, 0)));

        // A line renderer down the middle, between the two columns of shapes.
        LineRenderer line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 2.8f, 0), new Vector3(0, -2.4f, 0) });
        line.startWidth = line.endWidth = 0.16f;
        line.startColor = line.endColor = new Color(0.85f, 0.1f, 0.9f);
        s._points.Add(("Line", new Vector3(0, 0.2f, 0)));
        s._points.Add(("BesideLine", new Vector3(0.4f, 0.2f, 0)));

        // Layer 8 is seen only by an inset camera in the bottom-right corner (depth 1, its own background);
        // one of its objects stands right in front of the main camera's sky probe, which must not show it.
        const int InsetLayer = 8, SnapshotLayer = 9;
        s._camera.cullingMask = ~((1 << InsetLayer) | (1 << SnapshotLayer));
        GameObject hidden = Primitives.Create(PrimitiveType.Sphere, Material.Unlit(Color.black), name: "Hidden");
        hidden.layer = InsetLayer;
        hidden.transform.position = new Vector3(2.9f, 5.5f, 0);
        hidden.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        var insetGo = new GameObject("Inset Camera");
        Camera inset = insetGo.AddComponent<Camera>();
        inset.depth = 1;
        inset.rect = new Rect(0.55f, 0.005f, 0.43f, 0.07f);
        inset.clearFlags = CameraClearFlags.SolidColor;
        inset.backgroundColor = new Color(0.05f, 0.35f, 0.1f);
        inset.cullingMask = 1 << InsetLayer;
        inset.orthographic = true;
        inset.orthographicSize = 1f;
        insetGo.transform.position = new Vector3(50, 0, -10);
        GameObject marker = Primitives.Create(PrimitiveType.Box, Material.Unlit(new Color(1f, 0.9f, 0.1f)), name: "InsetMarker");
        marker.layer = InsetLayer;
        marker.transform.position = new Vector3(50, 0, 0);
        marker.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        s._screenPoints.Add(("InsetMarker", new Vector2(0.765f, 0.04f)));
        s._screenPoints.Add(("InsetBackground", new Vector2(0.58f, 0.04f)));

        // A disabled camera renders once into a texture (magenta background, a green box), shown on a quad.
        var rt = new RenderTexture(256, 128, 16);
        var snapGo = new GameObject("Snapshot Camera");
        Camera snap = snapGo.AddComponent<Camera>();
        snap.enabled = false;
        snap.targetTexture = rt;
        snap.clearFlags = CameraClearFlags.SolidColor;
        snap.backgroundColor = new Color(0.9f, 0.1f, 0.8f);
        snap.cullingMask = 1 << SnapshotLayer;
        snapGo.transform.position = new Vector3(-50, 0, -5);
        GameObject subject = Primitives.Create(PrimitiveType.Box, Material.Unlit(new Color(0.1f, 0.9f, 0.2f)), name: "SnapSubject");
        subject.layer = SnapshotLayer;
        subject.transform.position = new Vector3(-50, 0, 0);
        snap.Render();
        GameObject screen = Primitives.Create(PrimitiveType.Quad, new Material(Color.white, lit: false) { mainTexture = rt }, name: "SnapScreen");
        screen.transform.position = new Vector3(-1.8f, -5.25f, 0);
        screen.transform.localScale = new Vector3(1.6f, 0.8f, 1f);
        s._points.Add(("SnapCentre", new Vector3(-1.8f, -5.25f, 0)));
        s._points.Add(("SnapEdge", new Vector3(-1.8f - 0.65f, -5.25f + 0.25f, 0)));
        s.BuildUi();
        return s;
    }

    /// <summary>A bar with a score text and a button at the top-left of a scaled screen canvas, and a GUI window below the title.</summary>
    private void BuildUi()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        CanvasScaler scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        canvasGo.AddComponent<GraphicRaycaster>();

        GameObject bar = DefaultControls.CreateImage(BarColor);
        var barRect = (RectTransform)bar.transform;
        barRect.SetParent(canvasGo.transform, false);
        barRect.anchorMin = barRect.anchorMax = new Vector2(0, 1);
        barRect.pivot = new Vector2(0, 1);
        barRect.sizeDelta = new Vector2(780, 96);
        barRect.anchoredPosition = Vector2.Zero;
        HorizontalLayoutGroup row = bar.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(24, 12, 10, 10);
        row.spacing = 24;
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childForceExpandHeight = true;
        row.childForceExpandWidth = false;

        GameObject label = DefaultControls.CreateText("Score <b>120</b> \u2600", 40);
        label.transform.SetParent(barRect, false);
        _uiText = label.GetComponent<Text>()!;
        _uiText.color = Color.white;
        _uiText.alignment = TextAnchor.MiddleLeft;
        label.AddComponent<LayoutElement>().flexibleWidth = 1;

        GameObject button = DefaultControls.CreateButton("Play");
        button.transform.SetParent(barRect, false);
        button.GetComponent<Image>()!.color = ButtonColor;
        Text caption = button.GetComponentInChildren<Text>()!;
        caption.fontSize = 36;
        caption.fontStyle = FontStyle.Bold;
        LayoutElement size = button.AddComponent<LayoutElement>();
        size.preferredWidth = 240;

        new GameObject("Debug GUI").AddComponent<DebugWindow>();
    }

    /// <summary>An immediate-mode window with a label and a button.</summary>
    private sealed class DebugWindow : MonoBehaviour
    {
        public static readonly Rect Area = new(212, 132, 116, 104);
        private Rect _rect = Area;
        private readonly GUIStyle _button = new(GUI.skin.button) { normal = { backgroundColor = GuiButtonColor } };

        protected override void OnGUI() => _rect = GUILayout.Window(7, _rect, Draw, "Debug");

        public static readonly Rect ButtonArea = new(8, 50, 100, 40);

        private void Draw(int id)
        {
            GUILayout.Label("FPS 60");
            GUI.Button(ButtonArea, "Pause", _button);
        }
    }

    /// <summary>Where each part landed on screen, and the boxes of the world text and the UI text.</summary>
    public Probes Probes()
    {
        var probes = new Probes();
        foreach ((string name, Vector3 world) in _points) probes.Point(name, _camera, world);
        foreach ((string name, Vector2 v) in _screenPoints) probes.Point(name, new Vector2(v.X * Screen.width, v.Y * Screen.height));
        var bar = (RectTransform)_uiText.transform.parent!;
        probes.Point("UiBar", bar, new Vector2(0.5f, 0.08f));
        probes.Point("UiButton", (RectTransform)bar.GetChild(1), new Vector2(0.12f, 0.5f));
        Rect w = DebugWindow.Area, wb = DebugWindow.ButtonArea;
        probes.Point("GuiWindow", new Vector2(w.x + 4, Screen.height - (w.y + 12)));
        probes.Point("GuiButton", new Vector2(w.x + wb.x + 6, Screen.height - (w.y + wb.y + wb.height / 2)));
        probes.Box("UiText", _uiText.rectTransform);
        probes.Box("Text", _camera, _text.bounds);
        return probes;
    }
}
