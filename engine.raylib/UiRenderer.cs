namespace Engine.Raylib;

/// <summary>
/// Draws the UI: world-space canvases inside each camera's pass, screen canvases after the cameras, then the
/// immediate-mode GUI. Both come as <see cref="UiDrawList"/>s (triangles and glyphs, bottom-left pixels); this
/// class turns them into Rlgl quads and triangles, with glyphs cut from the font atlases (italic is slanted).
/// </summary>
public sealed class UiRenderer : IUiLayer
{
    private readonly FontLibrary _fonts;
    private readonly UiDrawList _screen = new();
    private readonly UiDrawList _worldList = new();
    private readonly List<Canvas> _canvases = new();

    public UiRenderer(FontLibrary fonts) => _fonts = fonts;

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
        World.Current.Ui.GetWorldCanvases(_canvases);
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
        bool scissor = false;
        for (int c = 0; c < list.CommandCount; c++)
        {
            ref UiDrawCommand cmd = ref list.Commands[c];
            if (screen)
            {
                if (cmd.clipped)
                {
                    int x = (int)MathF.Floor(cmd.clip.xMin), top = (int)MathF.Floor(Screen.height - cmd.clip.yMax);
                    int w = (int)MathF.Ceiling(cmd.clip.xMax) - x, h = (int)MathF.Ceiling(Screen.height - cmd.clip.yMin) - top;
                    if (w <= 0 || h <= 0) continue;
                    RL.BeginScissorMode(x, top, w, h);
                    scissor = true;
                }
                else if (scissor)
                {
                    RL.EndScissorMode();
                    scissor = false;
                }
            }
            if (cmd.kind == UiCommandKind.Triangles) DrawTriangles(list, cmd, toWorld, screen);
            else DrawGlyphs(list, cmd, toWorld, screen);
        }
        if (scissor) RL.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawTriangles(UiDrawList list, in UiDrawCommand cmd, in Matrix4x4 toWorld, bool screen)
    {
        uint tex = cmd.texture != null ? GpuCache.GetTexture(cmd.texture).Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(tex);
        for (int i = cmd.start; i + 2 < cmd.start + cmd.count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            for (int k = 0; k < 3; k++)
            {
                ref UiVertex v = ref list.Vertices[i + k];
                Color32 col = v.color;
                Rlgl.Color4ub(col.r, col.g, col.b, col.a);
                Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                Vertex(v.position, toWorld, screen);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private void DrawGlyphs(UiDrawList list, in UiDrawCommand cmd, in Matrix4x4 toWorld, bool screen)
    {
        for (int i = cmd.start; i < cmd.start + cmd.count; i++)
        {
            ref UiGlyph g = ref list.Glyphs[i];
            if (g.color.a <= 0f || g.size <= 0f) continue;
            bool bold = (g.style & FontStyle.Bold) != 0;
            bool italic = (g.style & FontStyle.Italic) != 0;
            RlFont font = _fonts.Get(bold);
            GlyphQuad q = _fonts.Glyph(g.codepoint, bold);
            float k = g.size / _fonts.BaseSize(bold);
            // In the glyph's own frame: x right, y down from the top of its line box.
            float x0 = q.OffsetX * k, y0 = q.OffsetY * k, w = q.Source.Width * k, h = q.Source.Height * k;
            float slant = italic ? h * 0.2f : 0f;
            float rad = g.rotation * (MathF.PI / 180f);
            Vector2 right = new(MathF.Cos(rad), MathF.Sin(rad)), down = new(right.Y, -right.X);
            Vector2 o = g.position;
            Vector2 tl = o + right * (x0 + slant) + down * y0, tr = o + right * (x0 + w + slant) + down * y0;
            Vector2 bl = o + right * x0 + down * (y0 + h), br = o + right * (x0 + w) + down * (y0 + h);
            float tw = font.Texture.Width, th = font.Texture.Height;
            float u0 = q.Source.X / tw, u1 = (q.Source.X + q.Source.Width) / tw;
            float v0 = q.Source.Y / th, v1 = (q.Source.Y + q.Source.Height) / th;
            Color32 col = g.color;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(col.r, col.g, col.b, col.a);
            Rlgl.TexCoord2f(u0, v0); Vertex(tl, toWorld, screen);
            Rlgl.TexCoord2f(u0, v1); Vertex(bl, toWorld, screen);
            Rlgl.TexCoord2f(u1, v1); Vertex(br, toWorld, screen);
            Rlgl.TexCoord2f(u1, v0); Vertex(tr, toWorld, screen);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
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
