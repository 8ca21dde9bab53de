namespace Engine;

/// <summary>
/// A coloured rectangle, optionally showing a sprite or a texture, optionally filled only in part (a progress bar:
/// horizontally, vertically or radially by <see cref="fillAmount"/>).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    public enum Type { Simple = 0, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    private float _fillAmount = 1f;

    /// <summary>What the image shows inside its rectangle, tinted by its colour (none: plain colour).</summary>
    public Sprite? sprite;
    /// <summary>A whole texture to show when there is no sprite (a camera's snapshot, for one).</summary>
    public Texture? texture;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>The side or direction a fill starts from (the Origin enum of the fill method, as a number).</summary>
    public int fillOrigin;
    public bool fillClockwise = true;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => 0f;
    /// <summary>The sprite's size in canvas units (its pixels at 100 pixels per unit), else the texture's pixels, or 0.</summary>
    public float preferredWidth => sprite != null ? sprite.rect.width * (100f / sprite.pixelsPerUnit) : texture?.width ?? 0f;
    public float flexibleWidth => -1f;
    public float minHeight => 0f;
    public float preferredHeight => sprite != null ? sprite.rect.height * (100f / sprite.pixelsPerUnit) : texture?.height ?? 0f;
    public float flexibleHeight => -1f;
    public int layoutPriority => 0;

    internal override void Emit(UiDrawList list, in Matrix4x4 space, float alpha)
    {
        Color c = DrawColor(alpha);
        if (c.a <= 0f) return;
        Rect r = rectTransform.rect;
        Matrix4x4 m = rectTransform.localToWorldMatrix * space;
        Texture? shown = sprite?.texture ?? texture;
        Rect uv = sprite?.textureRect ?? new Rect(0, 0, 1, 1);
        if (type != Type.Filled || fillMethod != FillMethod.Radial360)
        {
            Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;
            if (type == Type.Filled)
            {
                if (_fillAmount <= 0f) return;
                int axis = fillMethod == FillMethod.Horizontal ? 0 : 1;
                bool fromEnd = fillOrigin == 1;
                float f = _fillAmount;
                if (axis == 0)
                {
                    if (fromEnd) { r = Rect.MinMaxRect(r.xMax - r.width * f, r.yMin, r.xMax, r.yMax); uvMin.X = 1f - f; }
                    else { r = Rect.MinMaxRect(r.xMin, r.yMin, r.xMin + r.width * f, r.yMax); uvMax.X = f; }
                }
                else
                {
                    if (fromEnd) { r = Rect.MinMaxRect(r.xMin, r.yMax - r.height * f, r.xMax, r.yMax); uvMin.Y = 1f - f; }
                    else { r = Rect.MinMaxRect(r.xMin, r.yMin, r.xMax, r.yMin + r.height * f); uvMax.Y = f; }
                }
            }
            list.AddQuad(P(m, r.xMin, r.yMin), P(m, r.xMin, r.yMax), P(m, r.xMax, r.yMax), P(m, r.xMax, r.yMin), c, shown,
                UvAt(uv, uvMin), UvAt(uv, uvMax));
            return;
        }
        EmitRadial(list, m, r, c, shown, uv);
    }

    private static Vector2 UvAt(Rect uv, Vector2 f) => new(uv.x + uv.width * f.X, uv.y + uv.height * f.Y);

    // The sweep is measured in the unit square the rectangle is stretched from, so equal fill steps are equal angles.
    private void EmitRadial(UiDrawList list, in Matrix4x4 m, Rect r, Color c, Texture? texture, Rect uv)
    {
        if (_fillAmount <= 0f) return;
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * _fillAmount * (fillClockwise ? -1f : 1f);
        float end = start + sweep;
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = start;
        float step = fillClockwise ? -90f : 90f;
        // Corners of the square lie at 45 + k * 90 degrees.
        float corner = fillClockwise ? MathF.Floor((start - 45f) / 90f) * 90f + 45f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
        if (corner == start) corner += step;
        while (fillClockwise ? corner > end : corner < end)
        {
            angles[n++] = corner;
            corner += step;
        }
        angles[n++] = end;
        Vector2 centre = P(m, r.center.X, r.center.Y);
        Vector2 uvCentre = new(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            Vector2 a = OnSquare(angles[i]), b = OnSquare(angles[i + 1]);
            Vector2 ua = (a + Vector2.One) * 0.5f, ub = (b + Vector2.One) * 0.5f;
            list.AddTriangle(
                new UiVertex { position = centre, uv = UvAt(uv, uvCentre), color = c },
                new UiVertex { position = P(m, r.xMin + ua.X * r.width, r.yMin + ua.Y * r.height), uv = UvAt(uv, ua), color = c },
                new UiVertex { position = P(m, r.xMin + ub.X * r.width, r.yMin + ub.Y * r.height), uv = UvAt(uv, ub), color = c },
                texture);
        }
    }

    private static Vector2 OnSquare(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float x = MathF.Cos(rad), y = MathF.Sin(rad);
        float k = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(x / k, y / k);
    }

    internal static Vector2 P(in Matrix4x4 m, float x, float y)
    {
        Vector3 v = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(v.X, v.Y);
    }
}

/// <summary>A texture (a render texture too: a camera's snapshot) shown in a rectangle, tinted by its colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>The part of the texture shown, 0..1 from its bottom-left.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Emit(UiDrawList list, in Matrix4x4 space, float alpha)
    {
        Color c = DrawColor(alpha);
        if (c.a <= 0f) return;
        Rect r = rectTransform.rect;
        Matrix4x4 m = rectTransform.localToWorldMatrix * space;
        list.AddQuad(Image.P(m, r.xMin, r.yMin), Image.P(m, r.xMin, r.yMax), Image.P(m, r.xMax, r.yMax), Image.P(m, r.xMax, r.yMin),
            c, texture, uvRect.min, uvRect.max);
    }
}
