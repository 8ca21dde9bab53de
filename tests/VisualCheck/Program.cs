using System.Globalization;
using System.Text;
using Engine;
using Engine.Raylib;

// Renders the visual-check scene in a window and saves it: VisualCheck OUT.png [probes.json]
// Every primitive, a lit box (two faces in different light), a translucent sheet over an opaque box, world
// text over the sky, an inset camera with its own viewport, background and culling mask, and a quad showing
// what a disabled camera rendered once into a texture. The probe file lists where each thing landed on screen (PNG pixels, top-left).
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: VisualCheck OUT.png [PROBES.json]");
    return 2;
}
string png = Path.GetFullPath(args[0]);
string probes = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.ChangeExtension(png, ".json");
string data = Path.Combine(Path.GetTempPath(), "visual-check-" + Environment.ProcessId);

World world = World.Create(new WorldOptions { DataDirectory = data, Input = new RaylibInput() });
using var window = new WindowHost(world, new WindowOptions { Frames = 3, ScreenshotPath = png, FixedStep = true, Title = "Visual check" });
CheckScene scene = CheckScene.Build();
window.Run();
File.WriteAllText(probes, scene.ProbesJson());
try { Directory.Delete(data, true); } catch (IOException) { }
return File.Exists(png) ? 0 : 1;

/// <summary>The scene of the visual check and where its parts are on screen.</summary>
internal sealed class CheckScene
{
    private readonly List<(string Name, Vector3 World)> _points = new();
    private readonly List<(string Name, Vector2 Viewport)> _screenPoints = new();
    private Camera _camera = null!;
    private TextMesh _text = null!;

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
        return s;
    }

    public string ProbesJson()
    {
        var sb = new StringBuilder("{\n  \"height\": ").Append(Screen.height).Append(",\n  \"probes\": [\n");
        var all = new List<(string Name, Vector2 Screen)>();
        foreach ((string name, Vector3 world) in _points)
        {
            Vector3 p = _camera.WorldToScreenPoint(world);
            all.Add((name, new Vector2(p.X, p.Y)));
        }
        foreach ((string name, Vector2 v) in _screenPoints) all.Add((name, new Vector2(v.X * Screen.width, v.Y * Screen.height)));
        for (int i = 0; i < all.Count; i++)
        {
            sb.Append(CultureInfo.InvariantCulture, $"    {{ \"name\": \"{all[i].Name}\", \"x\": {all[i].Screen.X:F1}, \"y\": {Screen.height - all[i].Screen.Y:F1} }}");
            sb.Append(i + 1 < all.Count ? ",\n" : "\n");
        }
        Bounds b = _text.bounds;
        Vector3 a = _camera.WorldToScreenPoint(b.min), c = _camera.WorldToScreenPoint(b.max);
        sb.Append(CultureInfo.InvariantCulture, $"  ],\n  \"text\": {{ \"x0\": {MathF.Min(a.X, c.X):F1}, \"y0\": {Screen.height - MathF.Max(a.Y, c.Y):F1}, \"x1\": {MathF.Max(a.X, c.X):F1}, \"y1\": {Screen.height - MathF.Min(a.Y, c.Y):F1} }}\n}}\n");
        return sb.ToString();
    }
}
