namespace Engine;

/// <summary>A corner of a UI triangle, in screen pixels from the bottom-left.</summary>
public struct UiVertex
{
    public Vector2 position;
    /// <summary>Texture coordinates, 0..1 from the texture's bottom-left.</summary>
    public Vector2 uv;
    public Color color;
}

/// <summary>One character to draw: the top-left of its line box in screen pixels (y up), its size in pixels, colour and style.</summary>
public struct UiGlyph
{
    public int codepoint;
    public Vector2 position;
    public float size;
    public Color color;
    public FontStyle style;
    /// <summary>Counter-clockwise rotation in degrees around <see cref="position"/> (for rotated elements).</summary>
    public float rotation;
}

public enum UiCommandKind { Triangles = 0, Glyphs = 1 }

/// <summary>A run of triangles (three vertices each) or glyphs drawn with one texture and one clip rectangle.</summary>
public struct UiDrawCommand
{
    public UiCommandKind kind;
    public int start, count;
    /// <summary>The texture of a triangle run (null: plain colour).</summary>
    public Texture? texture;
    /// <summary>When set, nothing outside <see cref="clip"/> (screen pixels, bottom-left origin) is drawn.</summary>
    public bool clipped;
    public Rect clip;
}

/// <summary>
/// What the UI draws in one frame, in order: triangle and glyph runs with their clip rectangles. The canvases
/// and the immediate-mode GUI fill one each; the window draws them after the cameras. Buffers are reused.
/// </summary>
public sealed class UiDrawList
{
    public UiVertex[] Vertices = new UiVertex[1024];
    public int VertexCount;
    public UiGlyph[] Glyphs = new UiGlyph[1024];
    public int GlyphCount;
    public UiDrawCommand[] Commands = new UiDrawCommand[64];
    public int CommandCount;

    private bool _clipped;
    private Rect _clip;

    public void Clear()
    {
        VertexCount = GlyphCount = CommandCount = 0;
        _clipped = false;
    }

    /// <summary>Clips what follows to <paramref name="clip"/> (screen pixels), or stops clipping when null.</summary>
    public void SetClip(Rect? clip)
    {
        _clipped = clip.HasValue;
        _clip = clip ?? default;
    }

    internal bool Clipped => _clipped;
    internal Rect Clip => _clip;

    /// <summary>Whether something with these bounds would be clipped away entirely (it is then not added).</summary>
    private bool ClippedAway(float xMin, float yMin, float xMax, float yMax)
        => _clipped && (xMax <= _clip.xMin || xMin >= _clip.xMax || yMax <= _clip.yMin || yMin >= _clip.yMax);

    /// <summary>A quad from four corners in order around it (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Color color, Texture? texture = null,
        Vector2 uvMin = default, Vector2 uvMax = default)
    {
        if (ClippedAway(MathF.Min(MathF.Min(bl.X, tl.X), MathF.Min(tr.X, br.X)), MathF.Min(MathF.Min(bl.Y, tl.Y), MathF.Min(tr.Y, br.Y)),
                MathF.Max(MathF.Max(bl.X, tl.X), MathF.Max(tr.X, br.X)), MathF.Max(MathF.Max(bl.Y, tl.Y), MathF.Max(tr.Y, br.Y))))
            return;
        if (uvMin == default && uvMax == default) uvMax = Vector2.One;
        ref UiDrawCommand cmd = ref Command(UiCommandKind.Triangles, texture);
        EnsureVertices(6);
        Vector2 uvTl = new(uvMin.X, uvMax.Y), uvBr = new(uvMax.X, uvMin.Y);
        Put(bl, uvMin, color); Put(tl, uvTl, color); Put(tr, uvMax, color);
        Put(bl, uvMin, color); Put(tr, uvMax, color); Put(br, uvBr, color);
        cmd.count += 6;
    }

    /// <summary>An axis-aligned rectangle in screen pixels.</summary>
    public void AddRect(Rect r, Color color)
        => AddQuad(new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin), color);

    /// <summary>One triangle.</summary>
    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c, Texture? texture = null)
    {
        Vector2 min = Vector2.Min(Vector2.Min(a.position, b.position), c.position), max = Vector2.Max(Vector2.Max(a.position, b.position), c.position);
        if (ClippedAway(min.X, min.Y, max.X, max.Y)) return;
        ref UiDrawCommand cmd = ref Command(UiCommandKind.Triangles, texture);
        EnsureVertices(3);
        Vertices[VertexCount++] = a;
        Vertices[VertexCount++] = b;
        Vertices[VertexCount++] = c;
        cmd.count += 3;
    }

    /// <summary>A glyph; one whose line box (size wide and 1.5 sizes high, a generous bound) is clipped away is left out.</summary>
    public void AddGlyph(in UiGlyph glyph)
    {
        float r = glyph.size * 1.5f;
        if (ClippedAway(glyph.position.X - r, glyph.position.Y - r, glyph.position.X + r, glyph.position.Y + r)) return;
        ref UiDrawCommand cmd = ref Command(UiCommandKind.Glyphs, null);
        if (GlyphCount == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
        Glyphs[GlyphCount++] = glyph;
        cmd.count++;
    }

    private void Put(Vector2 p, Vector2 uv, Color c) => Vertices[VertexCount++] = new UiVertex { position = p, uv = uv, color = c };

    private void EnsureVertices(int n)
    {
        if (VertexCount + n > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + n));
    }

    private ref UiDrawCommand Command(UiCommandKind kind, Texture? texture)
    {
        if (CommandCount > 0)
        {
            ref UiDrawCommand last = ref Commands[CommandCount - 1];
            if (last.kind == kind && ReferenceEquals(last.texture, texture) && last.clipped == _clipped && (!_clipped || last.clip == _clip))
                return ref last;
        }
        if (CommandCount == Commands.Length) Array.Resize(ref Commands, Commands.Length * 2);
        ref UiDrawCommand cmd = ref Commands[CommandCount++];
        cmd = new UiDrawCommand
        {
            kind = kind, texture = texture, clipped = _clipped, clip = _clip,
            start = kind == UiCommandKind.Triangles ? VertexCount : GlyphCount,
        };
        return ref cmd;
    }
}
