using Engine;

namespace Game.Art;

/// <summary>
/// Soft round textures drawn in code for UI pieces (discs and rings, tinted by the image colour), and a
/// builder for plain UI images placed by their centre. Screens and overlays make rounded shapes from these.
/// </summary>
public static class UiArt
{
    private const int Size = 64;
    private static Texture2D? _circle, _ring, _heart;

    /// <summary>A white disc with a soft edge.</summary>
    public static Texture2D Circle => _circle ??= Round("circle", 0f);

    /// <summary>A white ring a sixth of its size thick.</summary>
    public static Texture2D Ring => _ring ??= Round("ring", 0.66f);

    /// <summary>A white heart with a soft edge (lives, health), point down.</summary>
    public static Texture2D Heart => _heart ??= HeartShape();

    private static Texture2D HeartShape()
    {
        var t = new Texture2D(Size, Size) { name = "heart", filterMode = FilterMode.Bilinear };
        var px = new Color[Size * Size];
        const int samples = 4;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // The classic implicit heart (x² + y² - 1)³ - x²y³ <= 0, over about [-1.3, 1.3] x [-1.2, 1.4], supersampled.
                int inside = 0;
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float u = ((x + (sx + 0.5f) / samples) / Size - 0.5f) * 2.6f;
                        float v = ((y + (sy + 0.5f) / samples) / Size - 0.5f) * 2.6f + 0.1f;
                        float a = u * u + v * v - 1f;
                        if (a * a * a - u * u * v * v * v <= 0f) inside++;
                    }
                px[y * Size + x] = new Color(1f, 1f, 1f, inside / (float)(samples * samples));
            }
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    private static Texture2D Round(string name, float inner)
    {
        var t = new Texture2D(Size, Size) { name = name, filterMode = FilterMode.Bilinear };
        var px = new Color[Size * Size];
        float r = Size * 0.5f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp((1f - d) * r, 0f, 1f);
                if (inner > 0f) a *= Math.Clamp((d - inner) * r, 0f, 1f);
                px[y * Size + x] = new Color(1f, 1f, 1f, a);
            }
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    /// <summary>
    /// A UI image under <paramref name="parent"/>, centred at <paramref name="position"/> from the parent's
    /// centre, <paramref name="size"/> across, turned by <paramref name="angle"/> degrees; it takes no pointer
    /// presses unless <paramref name="raycastTarget"/>.
    /// </summary>
    public static Image Image(Transform parent, string name, Color color, Vector2 position, Vector2 size,
        Texture? texture = null, float angle = 0f, bool raycastTarget = false)
    {
        RectTransform rt = RectTransform.Create(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        GameObject go = rt.gameObject;
        if (angle != 0f) rt.localEulerAngles = new Vector3(0f, 0f, angle);
        Image img = go.AddComponent<Image>();
        img.color = color;
        img.texture = texture;
        img.raycastTarget = raycastTarget;
        return img;
    }

    /// <summary>
    /// A life heart under <paramref name="parent"/>: a dark heart-shaped slot that stays, the red heart over it with a
    /// shine, and on the heart an animator that pops it away on <paramref name="breakTrigger"/> (see
    /// <see cref="StateMachines.PopAway"/>). Returns the heart's animator.
    /// </summary>
    public static Animator LifeHeart(Transform parent, string name, Vector2 position, float size, string breakTrigger)
    {
        Image(parent, name + "Slot", Palette.Ink.WithAlpha(0.45f), position + new Vector2(0f, -size * 0.04f), new Vector2(size, size) * 1.12f, Heart);
        Image heart = Image(parent, name, Palette.Stop, position, new Vector2(size, size), Heart);
        Image(heart.transform, "Shine", Palette.White.WithAlpha(0.55f), new Vector2(-size * 0.2f, size * 0.16f), new Vector2(size * 0.2f, size * 0.14f), Circle);
        return StateMachines.Attach(heart.gameObject, StateMachines.PopAway(name, breakTrigger));
    }

    /// <summary>
    /// A mini-game's own screen canvas under <paramref name="parent"/> (its bars, dials, hearts): laid out on
    /// <paramref name="reference"/> and fitted whole into the window, drawn over the scene and under the screens'
    /// canvas, taking no presses (the kind's taps go to its tap surface). Return it as the kind's MiniGameCanvas so
    /// the chest room hides it.
    /// </summary>
    public static Canvas MiniGameCanvas(Transform parent, Vector2 reference, int sortingOrder = 5, string name = "Canvas")
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = reference;
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        return canvas;
    }

    /// <summary>A rectangle stretched over the whole of <paramref name="parent"/>.</summary>
    public static RectTransform Stretch(Transform parent, string name) => RectTransform.CreateFilling(parent, name);

    [StaticReset]
    internal static void ResetStatics() => _circle = _ring = _heart = null;
}
