namespace Engine.Raylib;

/// <summary>
/// Draws the UI: camera-space and world-space canvases inside each camera's pass, screen canvases after the cameras, then the
/// immediate-mode GUI. Both come as <see cref="UiDrawList"/>s (triangles and glyphs, bottom-left pixels); this
/// class turns them into Rlgl quads and triangles, with glyphs cut from the font atlases.
/// </summary>
public sealed class UiRenderer : IUiLayer
{
    private readonly FontLibrary _fonts;
    private readonly UiDrawList _screen = new();
    private readonly UiDrawList _worldList = new();
    private readonly List<Canvas> _canvases = new();
    private uint _bound;

    /// <summary>Draw runs and triangles of the UI drawn since the last <see cref="TakeStats"/>.</summary>
    private RenderStats _stats;

    public UiRenderer(FontLibrary fonts) => _fonts = fonts;

    /// <summary>The UI's draw runs and triangles since the last call (the scene renderer adds them to its frame).</summary>
    public RenderStats TakeStats()
    {
        RenderStats s = _stats;
        _stats = default;
        return s;
    }

    // Plain shapes sample Rlgl's 1 x 1 white texture (point sampled: one cheap fetch per pixel) rather than a
    // white corner of a mipmapped font atlas, whose filtering a software rasteriser pays for at every pixel;
    // a change of texture starts a new draw inside Rlgl's batch, which costs far less than that filtering.
    private void Bind(uint texture)
    {
        if (texture == _bound) return;
        _bound = texture;
        _stats.DrawCalls++;
        Rlgl.SetTexture(texture);
    }

    public void DrawScreenOverlays()
    {
        if (!World.Exists) return;
        UiWalk.BuildScreen(World.Current.Ui, _screen);
        DrawList(_screen, Matrix4x4.Identity, screen: true);
    }

    public void DrawGui()
    {
        if (World.Exists) DrawList(World.Current.Gui.DrawList, Matrix4x4.Identity, screen: true);
    }

    public void DrawWorldCanvases(Camera camera)
    {
        if (!World.Exists) return;
        // The camera's own canvases first: they lie on their planes farther out than the world canvases it sees.
        World.Current.Ui.GetCameraCanvases(camera, _canvases);
        DrawCanvases(camera);
        World.Current.Ui.GetWorldCanvases(_canvases);
        DrawCanvases(camera);
    }

    private void DrawCanvases(Camera camera)
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if ((camera.cullingMask & (1 << c.gameObject.layer)) == 0) continue;
            Matrix4x4 toWorld = UiWalk.BuildWorldCanvas(c, _worldList);
            DrawList(_worldList, toWorld, screen: false);
        }
        _canvases.Clear();
    }

    /// <summary>Draws a list: in window pixels (<paramref name="screen"/>), or in a canvas plane placed by <paramref name="toWorld"/>.</summary>
    private void DrawList(UiDrawList list, in Matrix4x4 toWorld, bool screen)
    {
        if (list.CommandCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Enter quad mode before any texture is set (see DrawTriangles).
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.End();
        _bound = uint.MaxValue;
        bool scissor = false;
        Rect scissorRect = default;
        for (int c = 0; c < list.CommandCount; c++)
        {
            ref UiDrawCommand cmd = ref list.Commands[c];
            if (screen)
            {
                // Changing the scissor flushes Rlgl's batch, so it is changed only when the clip changes.
                if (cmd.clipped && (!scissor || cmd.clip != scissorRect))
                {
                    int x = (int)MathF.Floor(cmd.clip.xMin), top = (int)MathF.Floor(Screen.height - cmd.clip.yMax);
                    int w = (int)MathF.Ceiling(cmd.clip.xMax) - x, h = (int)MathF.Ceiling(Screen.height - cmd.clip.yMin) - top;
                    if (w <= 0 || h <= 0) continue;
                    RL.BeginScissorMode(x, top, w, h);
                    _bound = uint.MaxValue; // the flush dropped the texture
                    scissor = true;
                    scissorRect = cmd.clip;
                }
                else if (!cmd.clipped && scissor)
                {
                    RL.EndScissorMode();
                    _bound = uint.MaxValue;
                    scissor = false;
                }
            }
            if (cmd.kind == UiCommandKind.Triangles) DrawTriangles(list, cmd, toWorld, screen);
            else DrawGlyphs(list, cmd, toWorld, screen);
        }
        if (scissor) RL.EndScissorMode();
        Rlgl.SetTexture(0);
        _bound = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Rlgl flushes its batch when asked to make room; asking once per chunk of quads saves native calls.
    private const int Chunk = 256;

    private void DrawTriangles(UiDrawList list, in UiDrawCommand cmd, in Matrix4x4 toWorld, bool screen)
    {
        bool plain = cmd.texture == null;
        Bind(plain ? Rlgl.GetTextureIdDefault() : GpuCache.GetTexture(cmd.texture!).Id);
        Rlgl.Begin(DrawMode.Quads);
        Color32 current = default;
        bool first = true;
        int n = 0;
        // Each triangle goes out as a quad with its last corner doubled: staying in one draw mode keeps
        // Rlgl from dropping the texture (it resets it whenever the mode changes).
        for (int i = cmd.start; i + 2 < cmd.start + cmd.count; i += 3)
        {
            if (n++ % Chunk == 0) Rlgl.CheckRenderBatchLimit(4 * Chunk);
            _stats.Triangles++;
            for (int k = 0; k < 4; k++)
            {
                ref UiVertex v = ref list.Vertices[i + Math.Min(k, 2)];
                Color32 col = v.color;
                if (first || !col.Equals(current))
                {
                    Rlgl.Color4ub(col.r, col.g, col.b, col.a);
                    current = col;
                    first = false;
                }
                if (plain) Rlgl.TexCoord2f(0.5f, 0.5f);
                else Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Vertex(v.position, toWorld, screen);
            }
        }
        Rlgl.End();
    }

    private unsafe void DrawGlyphs(UiDrawList list, in UiDrawCommand cmd, in Matrix4x4 toWorld, bool screen)
    {
        int n = 0;
        Color32 current = default;
        Rlgl.Begin(DrawMode.Quads);
        for (int i = cmd.start; i < cmd.start + cmd.count; i++)
        {
            ref UiGlyph g = ref list.Glyphs[i];
            if (g.color.a <= 0f || g.size <= 0f) continue;
            bool bold = (g.style & FontStyle.Bold) != 0;
            bool italic = (g.style & FontStyle.Italic) != 0;
            RlFont font = _fonts.Get(bold, italic);
            GlyphQuad q;
            float baseSize, slant = 0f;
            if (italic && font.Texture.Id != _fonts.Get(bold).Texture.Id)
            {
                int index = RL.GetGlyphIndex(font, g.codepoint);
                GlyphInfo info = font.Glyphs[index];
                q = new GlyphQuad(font.Recs[index], info.OffsetX, info.OffsetY, info.AdvanceX);
                baseSize = font.BaseSize;
            }
            else
            {
                q = _fonts.Glyph(g.codepoint, bold);
                baseSize = _fonts.BaseSize(bold);
                // No oblique face: slant the upright one.
                if (italic) slant = 0.2f;
            }
            float k = g.size / MathF.Max(1f, baseSize);
            // In the glyph's own frame: x right, y down from the top of its line box.
            float x0 = q.OffsetX * k, y0 = q.OffsetY * k, w = q.Source.Width * k, h = q.Source.Height * k;
            float lean = slant * h;
            float rad = g.rotation * (MathF.PI / 180f);
            Vector2 right = new(MathF.Cos(rad), MathF.Sin(rad)), down = new(right.Y, -right.X);
            Vector2 o = g.position;
            Vector2 tl = o + right * (x0 + lean) + down * y0, tr = o + right * (x0 + w + lean) + down * y0;
            Vector2 bl = o + right * x0 + down * (y0 + h), br = o + right * (x0 + w) + down * (y0 + h);
            float tw = font.Texture.Width, th = font.Texture.Height;
            float u0 = q.Source.X / tw, u1 = (q.Source.X + q.Source.Width) / tw;
            float v0 = q.Source.Y / th, v1 = (q.Source.Y + q.Source.Height) / th;
            Color32 col = g.color;
            if (n++ % Chunk == 0) Rlgl.CheckRenderBatchLimit(4 * Chunk);
            _stats.Triangles += 2;
            Bind(font.Texture.Id);
            if (n == 1 || !col.Equals(current))
            {
                Rlgl.Color4ub(col.r, col.g, col.b, col.a);
                current = col;
            }
            Rlgl.TexCoord2f(u0, v0); Vertex(tl, toWorld, screen);
            Rlgl.TexCoord2f(u0, v1); Vertex(bl, toWorld, screen);
            Rlgl.TexCoord2f(u1, v1); Vertex(br, toWorld, screen);
            Rlgl.TexCoord2f(u1, v0); Vertex(tr, toWorld, screen);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector2 p, in Matrix4x4 toWorld, bool screen)
    {
        if (screen)
        {
            Rlgl.Vertex2f(p.X, Screen.height - p.Y);
            return;
        }
        Vector3 w = Vector3.Transform(new Vector3(p, 0f), toWorld);
        Rlgl.Vertex3f(w.X, w.Y, w.Z);
    }
}
