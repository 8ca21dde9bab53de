using Engine;

namespace UI;

/// <summary>The colours of the game's screens: bright summer beach.</summary>
internal static class UiColors
{
    public static readonly Color Sea = Color.FromBytes(0, 168, 214);
    public static readonly Color DeepSea = Color.FromBytes(0, 105, 148);
    public static readonly Color Sky = Color.FromBytes(120, 214, 255);
    public static readonly Color Sand = Color.FromBytes(255, 226, 160);
    public static readonly Color Sun = Color.FromBytes(255, 196, 36);
    public static readonly Color Coral = Color.FromBytes(255, 111, 97);
    public static readonly Color Palm = Color.FromBytes(46, 196, 120);
    public static readonly Color Foam = Color.FromBytes(255, 253, 245);
    public static readonly Color Ink = Color.FromBytes(22, 58, 82);
    public static readonly Color Shade = new(0.03f, 0.12f, 0.2f, 0.55f);
}

/// <summary>Small helpers that build the screens' rectangles, images, labels and rounded shapes in code.</summary>
internal static class UiBuild
{
    private static readonly Dictionary<(int w, int h, int r), Texture2D> Rounded = new();

    [StaticReset]
    internal static void ResetStatics() => Rounded.Clear();

    /// <summary>A child rectangle at a point of its parent (anchor 0..1 each way).</summary>
    public static RectTransform At(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => RectTransform.Create(parent, name, anchor, anchor, position, size);

    public static Image Image(RectTransform rt, Color color, bool raycastTarget = false)
    {
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = raycastTarget;
        return img;
    }

    /// <summary>An image with rounded corners of <paramref name="radius"/> pixels (a pill when the radius is half the height).</summary>
    public static Image RoundedImage(RectTransform rt, Color color, int radius, bool raycastTarget = false)
    {
        Image img = Image(rt, color, raycastTarget);
        img.texture = RoundedTexture((int)MathF.Round(rt.sizeDelta.X), (int)MathF.Round(rt.sizeDelta.Y), radius);
        return img;
    }

    public static Text Label(RectTransform rt, string text, int size, Color color, FontStyle style = FontStyle.Bold,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.fontStyle = style;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    /// <summary>A label child of its own, centred in <paramref name="parent"/> with the parent's size.</summary>
    public static Text Caption(RectTransform parent, string name, string text, int size, Color color)
    {
        RectTransform rt = RectTransform.CreateFilling(parent, name);
        return Label(rt, text, size, color);
    }

    /// <summary>
    /// A label filling <paramref name="parent"/> with a dark copy of itself just below and to the right, so it
    /// reads over the bright game scene; the copy follows the label's text.
    /// </summary>
    public static Text ShadowedLabel(RectTransform parent, string name, string text, int size, Color color)
    {
        RectTransform shadowRect = RectTransform.Create(parent, name + "Shadow", Vector2.Zero, Vector2.One, new Vector2(3f, -4f), Vector2.Zero);
        Text shadow = Label(shadowRect, text, size, UiColors.DeepSea);
        Text main = Label(RectTransform.CreateFilling(parent, name), text, size, color);
        TextShadow follow = shadowRect.gameObject.AddComponent<TextShadow>();
        follow._source = main;
        follow._shadow = shadow;
        return main;
    }

    /// <summary>
    /// The green "watch an ad" pill under <paramref name="parent"/> at <paramref name="anchor"/>: the play triangle
    /// on its left, <paramref name="label"/> beside it.
    /// </summary>
    public static Button WatchButton(RectTransform parent, string name, Vector2 anchor, Vector2 size, string label)
    {
        RectTransform rt = At(parent, name, anchor, Vector2.Zero, size);
        Button button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = RoundedImage(rt, UiColors.Palm, (int)(size.Y / 2f), raycastTarget: true);
        Image(At(rt, "Play", new Vector2(0.5f, 0.5f), new Vector2(-size.X * 0.5f + 66f, 0f), new Vector2(46f, 46f)), UiColors.Foam).texture = UiIcons.Play;
        Label(At(rt, "Label", new Vector2(0.5f, 0.5f), new Vector2(25f, 0f), new Vector2(size.X - 100f, 80f)), label, 40, UiColors.Foam);
        return button;
    }

    /// <summary>A button that is its text on a plain back (clear for none), such as "No, thanks".</summary>
    public static Button TextButton(RectTransform parent, string name, Vector2 anchor, Vector2 size, string text, int fontSize, Color textColor,
        Color back = default)
    {
        RectTransform rt = At(parent, name, anchor, Vector2.Zero, size);
        Button button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = RoundedImage(rt, back, (int)(size.Y / 2f), raycastTarget: true);
        Caption(rt, "Label", text, fontSize, textColor);
        return button;
    }

    /// <summary>
    /// A screen-space canvas scaled from the portrait reference resolution so that the whole reference layout
    /// fits the window (the smaller of the two ratios): a landscape window shows it whole, with room at the sides.
    /// </summary>
    public static Canvas ScreenCanvas(GameObject go, int sortingOrder)
    {
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540f, 960f);
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A white texture of the given size whose corners are rounded (antialiased), for tinting.</summary>
    public static Texture2D RoundedTexture(int width, int height, int radius)
    {
        width = Math.Clamp(width, 2, 1024);
        height = Math.Clamp(height, 2, 1024);
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        if (Rounded.TryGetValue((width, height, radius), out Texture2D? cached)) return cached;
        var tex = new Texture2D(width, height) { name = $"rounded {width}x{height} r{radius}", filterMode = FilterMode.Bilinear };
        var pixels = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, radius, width - radius), cy = Math.Clamp(py, radius, height - radius);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                float a = radius == 0 ? 1f : Math.Clamp(radius - d + 0.5f, 0f, 1f);
                pixels[y * width + x] = new Color(1f, 1f, 1f, a);
            }
        tex.SetPixels(pixels);
        tex.Apply();
        Rounded[(width, height, radius)] = tex;
        return tex;
    }
}

/// <summary>Keeps a shadow label's text the same as its source label's.</summary>
internal sealed class TextShadow : MonoBehaviour
{
    internal Text? _source;
    internal Text? _shadow;

    protected override void LateUpdate()
    {
        if (_source != null && _shadow != null && !ReferenceEquals(_shadow.text, _source.text)) _shadow.text = _source.text;
    }
}

/// <summary>Small white icons drawn into textures (for tinting): the restart arrow and the play triangle.</summary>
internal static class UiIcons
{
    private static Texture2D? _restart, _play;

    [StaticReset]
    internal static void ResetStatics() => _restart = _play = null;

    /// <summary>A circular arrow: an open ring with an arrowhead at its upper end.</summary>
    public static Texture2D Restart => _restart ??= Draw("restart", 64, (x, y) =>
    {
        float dx = x - 32f, dy = y - 32f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dy, dx) * 180f / MathF.PI; // 0 = right, 90 = up
        float ring = Math.Clamp(4f - MathF.Abs(r - 19f) + 0.5f, 0f, 1f);
        if (angle > 55f && angle < 110f) ring = 0f; // the gap at the top
        // Arrowhead at the gap's right end, pointing up and to the left along the ring.
        float head = Triangle(x, y, new Vector2(22f, 51f), new Vector2(34f, 62f), new Vector2(36f, 40f));
        return MathF.Max(ring, head);
    });

    /// <summary>A play triangle pointing right.</summary>
    public static Texture2D Play => _play ??= Draw("play", 64, (x, y) => Triangle(x, y, new Vector2(14f, 8f), new Vector2(14f, 56f), new Vector2(56f, 32f)));

    private static Texture2D Draw(string name, int n, Func<float, float, float> alpha)
    {
        var t = new Texture2D(n, n) { name = name, filterMode = FilterMode.Bilinear };
        var pixels = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                pixels[y * n + x] = new Color(1f, 1f, 1f, alpha(x + 0.5f, y + 0.5f));
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    /// <summary>1 inside the triangle, fading to 0 over a pixel at its edges.</summary>
    private static float Triangle(float x, float y, Vector2 a, Vector2 b, Vector2 c)
    {
        var p = new Vector2(x, y);
        float d = MathF.Min(Edge(p, a, b, c), MathF.Min(Edge(p, b, c, a), Edge(p, c, a, b)));
        return Math.Clamp(d + 0.5f, 0f, 1f);
    }

    /// <summary>Signed distance of p from the line a-b, positive on the side of <paramref name="inside"/>.</summary>
    private static float Edge(Vector2 p, Vector2 a, Vector2 b, Vector2 inside)
    {
        Vector2 ab = b - a;
        var n = Vector2.Normalize(new Vector2(-ab.Y, ab.X));
        if (Vector2.Dot(inside - a, n) < 0) n = -n;
        return Vector2.Dot(p - a, n);
    }
}
