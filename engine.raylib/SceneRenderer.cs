/*
 * Turns the registered renderers into one presented frame per DrawFrame call, which needs an open
 * window with its OpenGL context. DrawFrame runs the texture cameras, then the window cameras,
 * through DrawCamera, which sets viewport, matrices and blending, sorts renderers into lists and
 * draws them. Opaque meshes go out in instanced groups, while sprites, text, lines, trails and
 * particles queue quads in Raylib's batch. Queued quads are drawn with the state in force at the
 * flush, so DrawRenderBatchActive calls mark where state may change. View vectors, item lists and
 * Stats are shared fields that each pass overwrites, so passes must not overlap.
 */
namespace Engine.Raylib;

/// <summary>
/// Draws the engine's render list with Raylib: cameras in depth order (each with its clear flags, culling mask
/// and viewport, into the window or its render texture), opaque geometry, then transparent geometry back to
/// front, then the UI's world-space canvases for that camera; after all cameras the screen-space UI and the
/// immediate-mode GUI. The scene is drawn at <see cref="Screen.renderScale"/> and scaled to the window.
/// The z mirror between the engine's left-handed world and OpenGL lives in the view matrix only.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly FontLibrary _fonts;
    // The surface shaders: one mesh or many instances, textured or plain colour.
    private LitShader _lit = null!, _litInstanced = null!, _plain = null!, _plainInstanced = null!;
    private RlShader _sky;
    /// <summary>
    /// Wraps Raylib's built-in default texture, bound wherever a material has none. It is not
    /// loaded here, so Dispose leaves it alone.
    /// </summary>
    private RlTexture _white;
    /// <summary>
    /// An Id of 0 means no target exists yet; EnsureSceneTarget creates it the first time a frame
    /// is drawn at reduced scale.
    /// </summary>
    private RlRenderTexture _sceneTarget;
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// Only the first _transparentCount entries belong to the current camera. The array doubles
    /// when full and is reused by later cameras and frames; _opaque works the same way.
    /// </summary>
    private TransparentItem[] _transparent = new TransparentItem[256];
    private int _transparentCount;
    private static readonly Comparison<TransparentItem> TransparentCompare = new TransparentOrder().Compare;

    private OpaqueItem[] _opaque = new OpaqueItem[1024];
    private int _opaqueCount;
    private static readonly Comparison<OpaqueItem> OpaqueCompare = new OpaqueOrder().Compare;
    /// <summary>
    /// Holds one group's world matrices, already transposed for Raylib, and is refilled from index
    /// 0 for each instanced draw.
    /// </summary>
    private Matrix4x4[] _instanceMatrices = new Matrix4x4[256];
    private int _skyInvViewProj, _skyTop, _skyHorizon, _skyGround, _skySunDir, _skySunColor, _skyOrtho;

    // Per-camera state of the pass being drawn.
    private Vector3 _viewPos, _viewFwd, _viewRight, _viewUp;
    private bool _viewOrtho;

    /// <summary>The UI layers (world canvases, overlays, immediate-mode GUI), or none.</summary>
    public IUiLayer? Ui { get; set; }

    /// <summary>Draws between the cameras and the UI (test tooling, debug drawing); none by default.</summary>
    public Action? AfterCameras { get; set; }

    /// <summary>Set to save the next presented frame as a PNG at this path.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Frames presented so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Draw calls and triangles of the last presented frame.</summary>
    public RenderStats LastFrame { get; private set; }

    // The frame being drawn.
    private RenderStats Stats;

    /// <summary>
    /// Loads the shaders and looks up their uniform locations once, so drawing needs no lookups by
    /// name. The window must already be open, because shader loading needs its OpenGL context.
    /// Attach comes last, so manual camera renders cannot arrive before the shaders exist.
    /// </summary>
    public SceneRenderer(FontLibrary fonts)
    {
        _fonts = fonts;
        _lit = new LitShader(Shaders.LitVertex, Shaders.LitFragment, instanced: false);
        _litInstanced = new LitShader(Shaders.LitInstancedVertex, Shaders.LitFragment, instanced: true);
        _plain = new LitShader(Shaders.LitVertex, Shaders.PlainFragment, instanced: false);
        _plainInstanced = new LitShader(Shaders.LitInstancedVertex, Shaders.PlainFragment, instanced: true);
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        if (_sky.Id == 0) throw new InvalidOperationException("the renderer's shaders did not compile (OpenGL 3.3 is needed)");
        _skyInvViewProj = RL.GetShaderLocation(_sky, "invViewProj");
        _skyTop = RL.GetShaderLocation(_sky, "skyTop");
        _skyHorizon = RL.GetShaderLocation(_sky, "skyHorizon");
        _skyGround = RL.GetShaderLocation(_sky, "skyGround");
        _skySunDir = RL.GetShaderLocation(_sky, "sunDir");
        _skySunColor = RL.GetShaderLocation(_sky, "sunColor");
        _skyOrtho = RL.GetShaderLocation(_sky, "ortho");
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Attach();
    }

    /// <summary>Takes <see cref="Camera.Render"/> calls (again after a new world reset the statics).</summary>
    public void Attach() => Camera.ManualRenderer = RenderManually;

    // ----- the frame -----

    /// <summary>Draws and presents one frame (the world's render hook).</summary>
    public void DrawFrame()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        RL.BeginDrawing();
        // Counting starts from zero here and reaches LastFrame only after EndDrawing, so readers
        // of LastFrame see the figures of a whole frame and no partial sums.
        Stats = default;
        RL.ClearBackground(new RlColor(0, 0, 0, 255));

        float scale = Screen.renderScale;
        // From 0.999 up the cameras draw straight into the window at its own size, so a scale
        // above 1 adds no pixels. At 0.5 a 1280 by 720 window gets a 640 by 360 target, and
        // Math.Max keeps each side at 1 or more.
        bool scaled = scale < 0.999f;
        int sw = Math.Max(1, (int)MathF.Round(w * scale)), sh = Math.Max(1, (int)MathF.Round(h * scale));
        if (scaled) EnsureSceneTarget(sw, sh);

        // Cameras drawing into textures go first (in depth order), so the window's cameras can show their output.
        Camera.GetCamerasByDepth(_cameras);
        // These passes must end before the scene target is bound, because Raylib's texture modes
        // do not nest: EndTextureMode returns to the window's framebuffer, and the remaining
        // cameras would miss the scene target.
        for (int i = 0; i < _cameras.Count; i++)
            if (_cameras[i].targetTexture != null) DrawIntoTexture(_cameras[i]);
        if (scaled) { RL.BeginTextureMode(_sceneTarget); RL.ClearBackground(new RlColor(0, 0, 0, 255)); }
        for (int i = FirstVisibleWindowCamera(); i < _cameras.Count; i++)
            if (_cameras[i].targetTexture == null)
            {
                DrawCamera(_cameras[i], scaled ? sw : w, scaled ? sh : h, scaled ? scale : 1f);
                Stats.Cameras++;
            }
        if (scaled) RL.EndTextureMode();
        // The cameras leave their own viewport and matrices behind. What follows, from the scaled
        // scene picture to the GUI, is placed in window pixels, so the 2D state has to be back
        // first.
        Back2D(w, h);
        if (scaled && _sceneTarget.Id != 0)
            RL.DrawTexturePro(_sceneTarget.Texture, GpuCache.SourceRect(_sceneTarget.Texture), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));

        AfterCameras?.Invoke();
        Ui?.DrawScreenOverlays();
        Ui?.DrawGui();
        // The UI keeps its own counts, and taking them here, after both UI passes, adds them to
        // the same frame's total.
        if (Ui is UiRenderer ui)
        {
            RenderStats u = ui.TakeStats();
            Stats.DrawCalls += u.DrawCalls;
            Stats.Triangles += u.Triangles;
        }
        // Quads still waiting in the batch would be missing from the screenshot, so they are drawn
        // before the pixels are read. The read itself comes before EndDrawing, which swaps the
        // buffers.
        Rlgl.DrawRenderBatchActive();
        if (ScreenshotPath is { } path)
        {
            // The path is cleared before saving, so a failed save is logged once and not tried
            // again on the next frame.
            ScreenshotPath = null;
            SaveScreen(path);
        }
        RL.EndDrawing();
        FramesDrawn++;
        LastFrame = Stats;
    }

    /// <summary>
    /// The first window camera whose picture can show: a camera that clears the whole window to a colour (sky or
    /// solid) paints over everything the cameras before it drew, so those are not drawn at all.
    /// </summary>
    private int FirstVisibleWindowCamera()
    {
        // Searches from the last camera down, since the last full clear hides the most. With
        // full-window cameras Solid, Depth, Skybox, Depth the result is 2, so cameras 2 and 3 are
        // drawn. Index 0 needs no test, being the answer when nothing else matches.
        for (int i = _cameras.Count - 1; i > 0; i--)
        {
            Camera c = _cameras[i];
            if (c.targetTexture != null || c.clearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor)) continue;
            // The rect is in fractions of the window. A camera covering only part of it, such as a
            // split-screen half, leaves earlier pictures visible and does not count.
            Rect r = c.rect;
            if (r.x <= 0f && r.y <= 0f && r.xMax >= 1f && r.yMax >= 1f) return i;
        }
        return 0;
    }

    /// <summary>
    /// Reads the window's pixels back and writes them to the path, creating missing folders first.
    /// The image lives in native memory, which the garbage collector does not free, so it is
    /// unloaded whether or not the export worked.
    /// </summary>
    private static void SaveScreen(string path)
    {
        RlImage img = RL.LoadImageFromScreen();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        if (!RL.ExportImage(img, path)) Debug.LogError($"could not save the screenshot to {path}");
        RL.UnloadImage(img);
    }

    /// <summary>
    /// Keeps the target while the size stays the same, so a steady window allocates nothing per
    /// frame. After a resize or a new scale the old target is unloaded before its handle is
    /// overwritten, as nothing else here holds it. Bilinear filtering smooths the stretch to the
    /// window.
    /// </summary>
    private void EnsureSceneTarget(int w, int h)
    {
        if (_sceneTarget.Id != 0 && _sceneTarget.Texture.Width == w && _sceneTarget.Texture.Height == h) return;
        if (_sceneTarget.Id != 0) RL.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = RL.LoadRenderTexture(w, h);
        RL.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Flushes what was queued under the old matrices, then sets a projection where one unit is one
    /// pixel, with the origin at the top left and y downwards. Depth writes are turned on although
    /// the depth test is off, because OpenGL's depth clear obeys the depth mask.
    /// </summary>
    private static void Back2D(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary><see cref="Camera.Render"/>: one frame of a camera, now, into its texture (a camera without one is drawn with the window's cameras).</summary>
    private void RenderManually(Camera cam)
    {
        // A camera without a texture is left for the next DrawFrame. One with a texture is drawn
        // at once, and Back2D then restores the window's viewport and projection, which the pass
        // replaced.
        if (cam.targetTexture == null) return;
        Rlgl.DrawRenderBatchActive();
        DrawIntoTexture(cam);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        Back2D(w, h);
    }

    /// <summary>
    /// The caller must have checked targetTexture for null. The pixel scale is 1, since renderScale
    /// applies only to the window's cameras.
    /// </summary>
    private void DrawIntoTexture(Camera cam)
    {
        RenderTexture rt = cam.targetTexture!;
        RlRenderTexture target = GpuCache.GetTarget(rt);
        RL.BeginTextureMode(target);
        DrawCamera(cam, rt.width, rt.height, 1f);
        RL.EndTextureMode();
    }

    // ----- one camera -----

    private void DrawCamera(Camera cam, int targetW, int targetH, float pixelScale)
    {
        Rect pr = cam.pixelRect;
        // Position and size are rounded apart, so their sum can pass the edge by a pixel. On a
        // target 50 wide, x = 25.5 and width = 25 give 26 + 25 = 51, and the limit cuts the width
        // to 24.
        int x = (int)MathF.Round(pr.x * pixelScale), y = (int)MathF.Round(pr.y * pixelScale);
        int vw = (int)MathF.Round(pr.width * pixelScale), vh = (int)MathF.Round(pr.height * pixelScale);
        vw = Math.Min(vw, targetW - x);
        vh = Math.Min(vh, targetH - y);
        // A viewport with no area ends the pass before any state has changed, so there is nothing
        // to restore.
        if (vw <= 0 || vh <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, vw, vh);
        // Clears ignore the viewport but obey the scissor, so without this a split-screen camera's
        // clear would wipe its neighbours' pictures too.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, vw, vh);

        Matrix4x4 view = cam.GlViewMatrix, proj = cam.GlProjectionMatrix;
        Transform ct = cam.transform;
        // Kept for the whole pass: the shaders take position and forward, ribbons turn towards the
        // eye with them, and particles are spread along right and up.
        _viewPos = ct.position;
        _viewFwd = ct.forward;
        _viewRight = ct.right;
        _viewUp = ct.up;
        _viewOrtho = cam.orthographic;

        Light? sun = RenderSettings.ActiveSun;
        // Without a sun the light points straight down in black, which gives the shaders a valid
        // direction and no sunlight.
        Vector3 sunDir = sun != null ? sun.transform.forward : new Vector3(0, -1, 0);
        Color sunColor = sun != null ? sun.color * sun.intensity : Color.black;
        RenderSettings.GetAmbient(out Color ambSky, out Color ambGround);

        // The sky is drawn after the opaque scene, at the far plane, so the depth test leaves out every pixel
        // something covers.
        Material? sky = null;
        // With a skybox material only depth is cleared, because DrawSky later fills each pixel the
        // opaque scene left open. Skybox without a material clears to black. Flags not listed here
        // clear nothing, so the earlier picture and its depth remain.
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox when RenderSettings.skybox != null:
                Gl.Clear(Gl.DepthBufferBit);
                sky = RenderSettings.skybox;
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Color bg = cam.clearFlags == CameraClearFlags.SolidColor ? cam.backgroundColor : Color.black;
                Rlgl.ClearColor(B(bg.r), B(bg.g), B(bg.b), B(bg.a));
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Gl.Clear(Gl.DepthBufferBit);
                break;
        }

        // The engine's matrices multiply row vectors, while Raylib expects the transposed layout.
        // Each matrix handed over is therefore transposed, including world matrices and the sky's
        // inverse.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Front faces wind clockwise on screen (the engine's convention; the z mirror keeps screen winding),
        // while OpenGL's default front is counter-clockwise: cull the other side while drawing the scene.
        Rlgl.SetCullFace(CullFront);
        // Blend colour as usual but let alpha only grow, so a target keeps alpha 1 under translucent things
        // (the scene target and render textures are drawn again later, blended).
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // The separate factors set above are only stored; choosing this mode makes Raylib apply
        // them.
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        SetFrameUniforms(sunDir, sunColor, ambSky, ambGround);

        int mask = cam.cullingMask;
        Matrix4x4 worldToCam = cam.worldToCameraMatrix;
        // View times projection takes a world point straight to clip space, so the planes come out
        // in world space and bounds can be tested without moving them into the camera's.
        SetFrustum(view * proj);
        _transparentCount = 0;
        _opaqueCount = 0;
        List<Renderer> all = RenderRegistry.Renderers;
        // Each renderer takes one of three ways: transparent ones are stored for sorting, opaque
        // meshes are culled and stored for grouping, and other opaque kinds are drawn at once.
        // Only opaque meshes are tested against the frustum.
        for (int i = 0; i < all.Count; i++)
        {
            Renderer r = all[i];
            // The mask holds one bit per layer: a renderer on layer 3 is drawn only if the bit of
            // value 8 is set.
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            Material m = r.DrawMaterial;
            if (m.isTransparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                // Depth is taken at the transform's position, not at the nearest point of the
                // shape, so large overlapping surfaces are ordered by their origins. Seq is the
                // place in the registry list and settles ties.
                _transparent[_transparentCount] = new TransparentItem
                {
                    Renderer = r, Order = r.sortingOrder, Seq = i, Depth = Vector3.Transform(r.transform.position, worldToCam).Z,
                };
                _transparentCount++;
                continue;
            }
            if (r.Kind == RenderKind.Mesh)
            {
                Mesh? mesh = ((MeshRenderer)r).DrawMesh;
                if (mesh == null) continue;
                Matrix4x4 world = r.transform.localToWorldMatrix;
                if (!InFrustum(Renderer.TransformBounds(mesh.bounds, world))) continue;
                if (_opaqueCount == _opaque.Length) Array.Resize(ref _opaque, _opaque.Length * 2);
                _opaque[_opaqueCount++] = new OpaqueItem { Mesh = mesh, Material = m, World = world, Depth = Vector3.Transform(world.Translation, worldToCam).Z };
                continue;
            }
            Draw(r, m);
        }
        DrawOpaqueMeshes();
        // This has to come after the opaque meshes have written depth, and before the transparent
        // items, which blend over the sky's colours.
        if (sky != null) DrawSky(sky, view * proj, sunDir, sunColor);

        _transparent.AsSpan(0, _transparentCount).Sort(TransparentCompare);
        // Transparent surfaces are still tested against opaque depth but do not write their own,
        // so a near one cannot block another drawn after it. What shows is decided by the sorted
        // order.
        if (_transparentCount > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparentCount; i++)
            {
                Renderer r = _transparent[i].Renderer;
                Draw(r, r.DrawMaterial);
            }
            // Drops the references, so the reused array does not keep removed renderers alive
            // until a later frame overwrites them.
            Array.Clear(_transparent, 0, _transparentCount);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Ui?.DrawWorldCanvases(cam);
        Rlgl.DrawRenderBatchActive();
        // Depth writes must be on again before the next camera starts, or its depth clear would
        // have no effect. Culling, blending and scissor are likewise put back to what 2D drawing
        // expects.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableScissorTest();
    }

    private const int CullFront = 0, CullBack = 1;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>
    /// Overwritten for each camera by SetFrustum. The planes are not scaled to unit length, which
    /// suits InFrustum because both sides of its comparison grow by the same factor.
    /// </summary>
    private readonly Vector4[] _frustum = new Vector4[6];

    /// <summary>The six clip planes of a view-projection (row-vector form), as (normal, distance) in world space.</summary>
    private void SetFrustum(Matrix4x4 m)
    {
        // With row vectors, each clip coordinate is the point's dot product with one column. A
        // visible point satisfies -w <= x <= w, which gives the planes c4 + c1 and c4 - c1, with y
        // and z alike. Inside is where the result is not negative.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _frustum[0] = c4 + c1;
        _frustum[1] = c4 - c1;
        _frustum[2] = c4 + c2;
        _frustum[3] = c4 - c2;
        _frustum[4] = c4 + c3;
        _frustum[5] = c4 - c3;
    }

    /// <summary>
    /// Rejects a box only if it lies wholly behind one plane; a box near a corner may pass while
    /// out of sight, which costs a draw but loses nothing. For the plane (1, 0, 0, 5) and an extent
    /// of 2, a centre at x = -6 gives d = -1, not below -2, so it stays; x = -8 gives -3 and is
    /// dropped.
    /// </summary>
    private bool InFrustum(Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _frustum[i];
            float d = p.X * b.center.X + p.Y * b.center.Y + p.Z * b.center.Z + p.W;
            float r = MathF.Abs(p.X) * b.extents.X + MathF.Abs(p.Y) * b.extents.Y + MathF.Abs(p.Z) * b.extents.Z;
            if (d < -r) return false;
        }
        return true;
    }

    /// <summary>
    /// Clamping keeps bright colours from wrapping round: 2.0 gives 510 and ends at 255, where a
    /// bare cast to byte would give 254. 0.5 gives 127.5, rounded to 128.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
    private static RlColor ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    /// <summary>
    /// Uniform values belong to one shader program, so all four get the camera's light and view.
    /// Surface may choose any of them during the pass.
    /// </summary>
    private void SetFrameUniforms(Vector3 sunDir, Color sunColor, Color ambSky, Color ambGround)
    {
        _lit.SetFrame(sunDir, sunColor, ambSky, ambGround, _viewPos, _viewFwd, _viewOrtho);
        _litInstanced.SetFrame(sunDir, sunColor, ambSky, ambGround, _viewPos, _viewFwd, _viewOrtho);
        _plain.SetFrame(sunDir, sunColor, ambSky, ambGround, _viewPos, _viewFwd, _viewOrtho);
        _plainInstanced.SetFrame(sunDir, sunColor, ambSky, ambGround, _viewPos, _viewFwd, _viewOrtho);
    }

    private static void SetVec3(RlShader s, int loc, Vector3 v) => RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Fills the pixels still at the cleared depth with one quad, using the three sky colours and
    /// the sun. Blending is off because these pixels may hold an old picture, and depth writes are
    /// off so the sky leaves the scene's depth as it was.
    /// </summary>
    private void DrawSky(Material sky, Matrix4x4 viewProj, Vector3 sunDir, Color sunColor)
    {
        Matrix4x4.Invert(viewProj, out Matrix4x4 inv);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(_sky);
        RL.SetShaderValueMatrix(_sky, _skyInvViewProj, Matrix4x4.Transpose(inv));
        Color top = sky.GetColor(Material.SkyTopProperty), hor = sky.GetColor(Material.SkyHorizonProperty), gr = sky.GetColor(Material.SkyGroundProperty);
        // A material without the sky's top property gives one flat sky in its main colour.
        if (!sky.HasProperty(Material.SkyTopProperty)) top = hor = gr = sky.color;
        SetVec3(_sky, _skyTop, new Vector3(top.r, top.g, top.b));
        SetVec3(_sky, _skyHorizon, new Vector3(hor.r, hor.g, hor.b));
        SetVec3(_sky, _skyGround, new Vector3(gr.r, gr.g, gr.b));
        SetVec3(_sky, _skySunDir, sunDir);
        SetVec3(_sky, _skySunColor, new Vector3(sunColor.r, sunColor.g, sunColor.b));
        RL.SetShaderValue(_sky, _skyOrtho, _viewOrtho ? 1 : 0, ShaderUniformDataType.Int);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.Vertex3f(1, -1, 0);
        Rlgl.Vertex3f(1, 1, 0);
        Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        // Begin and End only queue the quad, so it must be flushed while the sky shader and the
        // states above are still set. Without this flush it would be drawn later with the default
        // shader.
        Rlgl.DrawRenderBatchActive();
        Stats.Count(2);
        RL.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // ----- renderers -----

    private void Draw(Renderer r, Material m)
    {
        // Kind must agree with the renderer's class, since each case casts without a check. Opaque
        // meshes do not come this way; DrawCamera sends them to DrawOpaqueMeshes.
        switch (r.Kind)
        {
            case RenderKind.Mesh: DrawMesh((MeshRenderer)r, m); break;
            case RenderKind.Sprite: DrawSprite((SpriteRenderer)r, m); break;
            case RenderKind.Text: DrawText((TextMesh)r, m); break;
            case RenderKind.Line: DrawLine((LineRenderer)r, m); break;
            case RenderKind.Trail: DrawTrail((TrailRenderer)r, m); break;
            case RenderKind.Particles: DrawParticles((ParticleSystem)r, m); break;
        }
    }

    /// <summary>
    /// Draws one transparent mesh in its sorted place. A renderer with no mesh, or one the cache
    /// cannot supply, is skipped and not counted.
    /// </summary>
    private void DrawMesh(MeshRenderer r, Material m)
    {
        Mesh? mesh = r.DrawMesh;
        if (mesh == null || !GpuCache.TryGetMesh(mesh, out RlMesh gpu)) return;
        // RL.DrawMesh draws at once, while sprites and text wait in the batch. Without the flush,
        // farther quads queued earlier would be drawn after this mesh and break the back-to-front
        // order.
        Rlgl.DrawRenderBatchActive();
        LitShader shader = Surface(m, instanced: false);
        shader.Prepare(m, _white);
        SetCulling(m);
        RL.DrawMesh(gpu, shader.Material, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        Stats.Count(gpu.TriangleCount, 1);
    }

    /// <summary>
    /// Mirrors whether SetOpaqueBlending has switched blending off, which saves repeated state
    /// calls. Code that switches blending directly, as DrawSky does, has to leave it on again or
    /// this flag goes stale.
    /// </summary>
    private bool _blendOff;

    /// <summary>
    /// An opaque surface of a solid colour covers what is behind it: drawing it without blending saves reading
    /// back every pixel it covers (a software rasteriser's largest cost). Textured or not quite solid surfaces
    /// blend as before; null turns blending back on.
    /// </summary>
    private void SetOpaqueBlending(Material? m)
    {
        bool off = m != null && m.mainTexture == null && m.color.a >= 1f;
        if (off == _blendOff) return;
        _blendOff = off;
        if (off) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
    }

    /// <summary>Meshes cull their back faces unless the material is double-sided (immediate drawing turns culling off).</summary>
    private static void SetCulling(Material m)
    {
        if (m.doubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The choice depends only on whether there is a texture and whether the draw is instanced; the
    /// other material settings are passed by Prepare as uniforms.
    /// </summary>
    private LitShader Surface(Material m, bool instanced)
        => m.mainTexture != null ? (instanced ? _litInstanced : _lit) : (instanced ? _plainInstanced : _plain);

    private OpaqueGroup[] _groups = new OpaqueGroup[256];
    private static readonly Comparison<OpaqueGroup> NearestFirst = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>
    /// The opaque meshes of a camera, grouped by material and mesh (front to back inside a group): each group is
    /// one instanced draw, and the groups go nearest first, so the depth test turns away what they cover before
    /// it is shaded (what a software rasteriser spends its time on).
    /// </summary>
    private unsafe void DrawOpaqueMeshes()
    {
        if (_opaqueCount == 0) return;
        // Opaque sprites and text drawn during the renderer loop may still be queued. They go out
        // now, before culling and blending change for the meshes.
        Rlgl.DrawRenderBatchActive();
        _opaque.AsSpan(0, _opaqueCount).Sort(OpaqueCompare);
        int groupCount = 0;
        // The sort has put equal material and mesh pairs side by side, so one walk finds the runs:
        // A A A B gives the groups 0 to 3 and 3 to 4, with End exclusive. The first item of a run
        // is its nearest, so its depth stands for the group.
        for (int i = 0; i < _opaqueCount;)
        {
            int j = i + 1;
            while (j < _opaqueCount && ReferenceEquals(_opaque[j].Mesh, _opaque[i].Mesh) && ReferenceEquals(_opaque[j].Material, _opaque[i].Material)) j++;
            if (groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
            _groups[groupCount++] = new OpaqueGroup { Start = i, End = j, Depth = _opaque[i].Depth };
            i = j;
        }
        _groups.AsSpan(0, groupCount).Sort(NearestFirst);
        for (int g = 0; g < groupCount; g++)
        {
            int i = _groups[g].Start, j = _groups[g].End;
            Mesh mesh = _opaque[i].Mesh;
            Material m = _opaque[i].Material;
            if (GpuCache.TryGetMesh(mesh, out RlMesh gpu))
            {
                SetCulling(m);
                SetOpaqueBlending(m);
                // A lone mesh takes the ordinary shader and draw call, so the instance buffer is
                // used only for two or more.
                if (j - i == 1)
                {
                    LitShader shader = Surface(m, instanced: false);
                    shader.Prepare(m, _white);
                    RL.DrawMesh(gpu, shader.Material, Matrix4x4.Transpose(_opaque[i].World));
                }
                else
                {
                    LitShader shader = Surface(m, instanced: true);
                    shader.Prepare(m, _white);
                    int n = j - i;
                    // The old contents need no copying, as the loop below fills every entry the
                    // draw reads.
                    if (_instanceMatrices.Length < n) _instanceMatrices = new Matrix4x4[Math.Max(n, _instanceMatrices.Length * 2)];
                    for (int k = 0; k < n; k++) _instanceMatrices[k] = Matrix4x4.Transpose(_opaque[i + k].World);
                    // The native call reads the array through a pointer, so it is pinned to keep
                    // the garbage collector from moving it meanwhile.
                    fixed (Matrix4x4* p = _instanceMatrices) RL.DrawMeshInstanced(gpu, shader.Material, p, n);
                }
                // Five instances of a 12-triangle mesh count as one draw call, 60 triangles and 5
                // meshes.
                Stats.Count(gpu.TriangleCount * (j - i), j - i);
            }
        }
        // The last group may have left blending off, and the sky, transparent items and UI after
        // it expect it on.
        SetOpaqueBlending(null);
        Array.Clear(_opaque, 0, _opaqueCount);
    }

    /// <summary>
    /// Prepares state for quads that follow and counts one draw call with no triangles; Quad and
    /// Ribbon add those as they go. The given texture wins over the material's, and white stands in
    /// when there is neither. Callers return before this when they have nothing to draw, so empty
    /// items are not counted.
    /// </summary>
    private void BeginImmediate(Material m, Texture? texture)
    {
        Stats.Count(0);
        Rlgl.DisableBackfaceCulling();
        RlTexture tex = texture != null ? GpuCache.GetTexture(texture) : m.mainTexture != null ? GpuCache.GetTexture(m.mainTexture) : _white;
        Rlgl.SetTexture(tex.Id);
    }

    /// <summary>
    /// Colour and texture coordinate must be set first, because Vertex3f records the vertex with
    /// the values current at that moment.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>One textured quad; corners in order around it, UV rect (u0, v0)-(u1, v1) with v up.</summary>
    private void Quad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, float u0, float v0, float u1, float v1, RlColor c)
    {
        Stats.Triangles += 2;
        // Makes room for all four vertices before the quad starts, so a full batch is flushed
        // between quads and never inside one.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Vertex(tl, u0, v1, c);
        Vertex(bl, u0, v0, c);
        Vertex(br, u1, v0, c);
        Vertex(tr, u1, v1, c);
        Rlgl.End();
    }

    private static RlColor Tint(Color a, Color b) => ToRl(a * b);

    private void DrawSprite(SpriteRenderer s, Material m)
    {
        Matrix4x4 w = s.transform.localToWorldMatrix;
        Vector2 size = s.DrawSize, p = s.NormalisedPivot;
        // The pivot is a fraction of the size and lands on the transform's origin. A size of 2 by
        // 1 with pivot (0.5, 0.5) spans x from -1 to 1 and y from -0.5 to 0.5.
        float x0 = -p.X * size.X, x1 = x0 + size.X, y0 = -p.Y * size.Y, y1 = y0 + size.Y;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (s.sprite != null)
        {
            Rect tr = s.sprite.textureRect;
            u0 = tr.x; v0 = tr.y; u1 = tr.xMax; v1 = tr.yMax;
        }
        // Flipping swaps texture coordinates and not corners, so the picture is mirrored inside
        // the same rectangle and the pivot has no part in it.
        if (s.flipX) (u0, u1) = (u1, u0);
        if (s.flipY) (v0, v1) = (v1, v0);
        BeginImmediate(m, s.sprite?.texture);
        Quad(Vector3.Transform(new Vector3(x0, y0, 0), w), Vector3.Transform(new Vector3(x1, y0, 0), w),
            Vector3.Transform(new Vector3(x1, y1, 0), w), Vector3.Transform(new Vector3(x0, y1, 0), w), u0, v0, u1, v1, Tint(s.color, m.color));
    }

    /// <summary>
    /// Works in two passes over the text: the first finds the widest line and so the block's size,
    /// which BlockTopLeft needs, and the second places the glyphs from that corner. Widths come
    /// from the font at size 1 and are multiplied by em, while k turns the font's pixels into the
    /// text's units.
    /// </summary>
    private void DrawText(TextMesh t, Material m)
    {
        string text = t.text;
        if (text.Length == 0) return;
        bool bold = t.IsBold, italic = t.IsItalic;
        RlFont font = _fonts.Get(bold, italic);
        float em = t.EmSize;
        float k = em / _fonts.BaseSize(bold);
        float lineH = _fonts.LineHeight(1f) * em;
        float step = lineH * t.lineSpacing;
        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float blockW = 0f;
        int start = 0;
        // The loop runs one step past the end, so the last line is handled like one closed by a
        // newline. "ab\ncd" is cut at i = 2 and i = 5; a trailing newline adds an empty line.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            blockW = MathF.Max(blockW, LineWidth(text.AsSpan(start, i - start), bold) * em);
            start = i + 1;
        }
        // The first line takes its full height and each further one a step: lineH 1.2 with spacing
        // 1.5 makes a step of 1.8, so three lines are 4.8 high.
        var size = new Vector2(blockW, lineH + (lines - 1) * step);
        Vector2 tl = t.BlockTopLeft(size);
        Matrix4x4 w = t.transform.localToWorldMatrix;
        RlColor color = Tint(t.color, m.color);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        BeginImmediate(m, null);
        // Replaces the texture BeginImmediate has just bound, since glyphs must be read from the
        // font's own atlas.
        Rlgl.SetTexture(font.Texture.Id);
        float lineTop = tl.Y;
        start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            ReadOnlySpan<char> line = text.AsSpan(start, i - start);
            float lw = LineWidth(line, bold) * em;
            float pen = tl.X + t.alignment switch
            {
                TextAlignment.Center => (blockW - lw) * 0.5f,
                TextAlignment.Right => blockW - lw,
                _ => 0f,
            };
            for (int c = 0; c < line.Length; c++)
            {
                int cp = line[c];
                // A surrogate pair makes one code point, and the extra c++ steps over its second
                // half so that it is not drawn as a glyph of its own.
                if (char.IsHighSurrogate(line[c]) && c + 1 < line.Length) { cp = char.ConvertToUtf32(line[c], line[c + 1]); c++; }
                GlyphQuad g = _fonts.Glyph(cp, bold, italic);
                // Spaces and glyphs without a picture draw nothing but still move the pen below.
                if (cp != ' ' && g.Source.Width > 0)
                {
                    float gx0 = pen + g.OffsetX * k, gx1 = gx0 + g.Source.Width * k;
                    // Glyph offsets grow downwards from the line's top while the text's y grows
                    // upwards, hence the subtraction. The atlas also counts rows downwards, so vb,
                    // the larger value, goes to the quad's bottom edge.
                    float gy1 = lineTop - g.OffsetY * k, gy0 = gy1 - g.Source.Height * k;
                    float u0 = g.Source.X / texW, u1 = (g.Source.X + g.Source.Width) / texW;
                    float vt = g.Source.Y / texH, vb = (g.Source.Y + g.Source.Height) / texH;
                    Quad(Vector3.Transform(new Vector3(gx0, gy0, 0), w), Vector3.Transform(new Vector3(gx1, gy0, 0), w),
                        Vector3.Transform(new Vector3(gx1, gy1, 0), w), Vector3.Transform(new Vector3(gx0, gy1, 0), w), u0, vb, u1, vt, color);
                }
                pen += _fonts.Advance(cp, 1f, bold) * em;
            }
            lineTop -= step;
            start = i + 1;
        }
    }

    private float LineWidth(ReadOnlySpan<char> line, bool bold)
    {
        float w = 0f;
        for (int i = 0; i < line.Length; i++) w += _fonts.Advance(line[i], 1f, bold);
        return w;
    }

    /// <summary>Half-width offset of a ribbon point: across the path, in the plane facing the camera.</summary>
    private Vector3 Side(Vector3 p, Vector3 tangent, float halfWidth)
    {
        // In perspective the direction to the eye differs from point to point; an orthographic
        // camera has one for all.
        Vector3 toEye = _viewOrtho ? -_viewFwd : _viewPos - p;
        Vector3 s = Vector3.Cross(tangent, toEye);
        float len = s.Length();
        // When the path runs straight at the eye the cross product is almost zero and has no
        // usable direction, so the camera's right is used instead of dividing by that length.
        return len < 1e-6f ? _viewRight * halfWidth : s * (halfWidth / len);
    }

    /// <summary>
    /// Draws a strip of quads facing the camera. along maps a point's index to the position that
    /// width and color are read at. Four points give three segments, or four with loop, where the
    /// last joins point 3 to point 0.
    /// </summary>
    private void Ribbon(int count, Func<int, Vector3> point, Func<int, float> along, Func<float, float> width, Func<float, Color> color, Color tint, bool loop)
    {
        if (count < 2) return;
        int segs = loop ? count : count - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % count;
            Vector3 a = point(i), b = point(j);
            // Two points in the same place give no direction and no area, so the segment is left
            // out.
            if (Vector3.DistanceSquared(a, b) < 1e-12f) continue;
            // Tangents span the neighbours on both sides, so quads that share an inner point also
            // share its edge and bends show no gap. In segment 1 of four open points, ta is p2 -
            // p0 and tb is p3 - p1. If the neighbours coincide, the segment's own direction is
            // used.
            Vector3 ta = point(Math.Min(count - 1, j)) - point(Math.Max(0, i - 1));
            Vector3 tb = point(loop ? (j + 1) % count : Math.Min(count - 1, j + 1)) - a;
            if (ta.LengthSquared() < 1e-12f) ta = b - a;
            if (tb.LengthSquared() < 1e-12f) tb = b - a;
            float fa = along(i), fb = along(j);
            Vector3 sa = Side(a, ta, width(fa) * 0.5f), sb = Side(b, tb, width(fb) * 0.5f);
            RlColor ca = ToRl(color(fa) * tint), cb = ToRl(color(fb) * tint);
            Rlgl.CheckRenderBatchLimit(4);
            Stats.Triangles += 2;
            // Written out here because Quad takes a single colour, while each end of a segment has
            // its own. u runs from 0 to 1 on every segment, so a texture repeats per segment.
            Rlgl.Begin(DrawMode.Quads);
            Vertex(a + sa, 0, 1, ca);
            Vertex(a - sa, 0, 0, ca);
            Vertex(b - sb, 1, 0, cb);
            Vertex(b + sb, 1, 1, cb);
            Rlgl.End();
        }
    }

    // Delegates for the ribbons are made once and read the current line or trail from fields.
    private LineRenderer? _line;
    private Matrix4x4 _lineToWorld;
    private TrailRenderer? _trail;
    private Func<int, Vector3>? _linePoint, _trailPoint;
    private Func<int, float>? _lineAlong, _trailAlong;
    private Func<float, float>? _lineWidth, _trailWidth;
    private Func<float, Color>? _lineColor, _trailColor;

    private void DrawLine(LineRenderer l, Material m)
    {
        int n = l.positionCount;
        if (n < 2) return;
        _line = l;
        // World-space points are used as they are; others follow the transform.
        _lineToWorld = l.useWorldSpace ? Matrix4x4.Identity : l.transform.localToWorldMatrix;
        // These lambdas may capture only this object. Capturing l or n would tie every later line
        // to the first one drawn, so _line and _lineToWorld must be set before Ribbon runs.
        _linePoint ??= i => Vector3.Transform(_line!.RawPositions[i], _lineToWorld);
        // Spreads the points evenly from 0 to 1 by index, whatever their distances: five points
        // give 0, 0.25, 0.5, 0.75 and 1.
        _lineAlong ??= i => _line!.positionCount > 1 ? i / (float)(_line.positionCount - 1) : 0f;
        _lineWidth ??= t => _line!.WidthAt(t);
        _lineColor ??= t => _line!.ColorAt(t);
        BeginImmediate(m, null);
        Ribbon(n, _linePoint, _lineAlong, _lineWidth, _lineColor, m.color, l.loop);
        _line = null;
    }

    private void DrawTrail(TrailRenderer t, Material m)
    {
        int n = t.positionCount;
        if (n < 2) return;
        _trail = t;
        // Index 0 is the oldest point; the ribbon's start (width and colour at 0) is the newest.
        _trailPoint ??= i => _trail!.PointAt(i).Position;
        _trailAlong ??= i => _trail!.AgeAt(i);
        _trailWidth ??= a => _trail!.WidthAt(a);
        _trailColor ??= a => _trail!.ColorAt(a);
        BeginImmediate(m, null);
        Ribbon(n, _trailPoint, _trailAlong, _trailWidth, _trailColor, m.color, false);
        // Cleared once the ribbon is done, so the renderer does not keep a removed trail alive.
        _trail = null;
    }

    private void DrawParticles(ParticleSystem ps, Material m)
    {
        ReadOnlySpan<ParticleSystem.Particle> parts = ps.Particles;
        if (parts.Length == 0) return;
        bool world = ps.main.simulationSpace == ParticleSystemSimulationSpace.World;
        // The matrix moves only the particle's centre. The quad's size is added afterwards along
        // the camera's axes, so the transform's scale spreads particles out without enlarging
        // them.
        Matrix4x4 toWorld = world ? Matrix4x4.Identity : ps.transform.localToWorldMatrix;
        BeginImmediate(m, null);
        Color tint = m.color;
        for (int i = 0; i < parts.Length; i++)
        {
            ps.Look(parts[i], out float size, out Color c);
            // Particles with no size or no opacity would change no pixel, so they add no quad.
            if (size <= 0f || c.a <= 0f) continue;
            Vector3 p = Vector3.Transform(parts[i].Position, toWorld);
            Vector3 r = _viewRight * (size * 0.5f), u = _viewUp * (size * 0.5f);
            Quad(p - r - u, p + r - u, p + r + u, p - r + u, 0, 0, 1, 1, ToRl(c * tint));
        }
    }

    public void Dispose()
    {
        // Another renderer may have attached itself since, and its hook must stay. The comparison
        // works although a new delegate is made here, because delegates with the same target and
        // method are equal.
        if (Camera.ManualRenderer == RenderManually) Camera.ManualRenderer = null;
        if (_sceneTarget.Id != 0) RL.UnloadRenderTexture(_sceneTarget);
        _lit.Dispose();
        _litInstanced.Dispose();
        _plain.Dispose();
        _plainInstanced.Dispose();
        RL.UnloadShader(_sky);
        // Releases the shared cache as a whole, so this belongs at shutdown, while the window's
        // OpenGL context still exists.
        GpuCache.ReleaseAll();
    }

    private struct OpaqueGroup
    {
        public int Start, End;
        public float Depth;
    }

    private struct OpaqueItem
    {
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 World;
        public float Depth;
    }

    /// <summary>
    /// Orders by material, then mesh, then near to far. The ids bring equal pairs together, which
    /// the grouping in DrawOpaqueMeshes depends on: it compares neighbours only.
    /// </summary>
    private sealed class OpaqueOrder : IComparer<OpaqueItem>
    {
        public int Compare(OpaqueItem a, OpaqueItem b)
            => a.Material.DrawId != b.Material.DrawId ? a.Material.DrawId.CompareTo(b.Material.DrawId)
               : a.Mesh.DrawId != b.Mesh.DrawId ? a.Mesh.DrawId.CompareTo(b.Mesh.DrawId)
               : a.Depth.CompareTo(b.Depth);
    }

    /// <summary>A flat-shaded surface shader (one mesh or instanced; textured or plain) with its uniform locations and material.</summary>
    private sealed unsafe class LitShader : IDisposable
    {
        public readonly RlShader Shader;
        public RlMaterial Material;
        private readonly int _lit, _uv, _sunDir, _sunColor, _ambSky, _ambGround, _viewPos, _viewFwd, _ortho;
        /// <summary>
        /// Remember the last uploaded values, so that equal settings in a row are not sent again.
        /// -1 is neither lighting value and NaN equals nothing, so the first Prepare after a reset
        /// uploads both.
        /// </summary>
        private int _lastLit = -1;
        private Vector4 _lastUv = new(float.NaN);

        public LitShader(string vertex, string fragment, bool instanced)
        {
            Shader = RL.LoadShaderFromMemory(vertex, fragment);
            if (Shader.Id == 0) throw new InvalidOperationException("the renderer's shaders did not compile (OpenGL 3.3 is needed)");
            // Raylib's instanced draw looks for the per-instance matrix attribute in this slot,
            // which otherwise names the model matrix uniform.
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            _lit = RL.GetShaderLocation(Shader, "lit");
            _uv = RL.GetShaderLocation(Shader, "uvTransform");
            _sunDir = RL.GetShaderLocation(Shader, "sunDir");
            _sunColor = RL.GetShaderLocation(Shader, "sunColor");
            _ambSky = RL.GetShaderLocation(Shader, "ambSky");
            _ambGround = RL.GetShaderLocation(Shader, "ambGround");
            _viewPos = RL.GetShaderLocation(Shader, "viewPos");
            _viewFwd = RL.GetShaderLocation(Shader, "viewFwd");
            _ortho = RL.GetShaderLocation(Shader, "ortho");
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void SetFrame(Vector3 sunDir, Color sunColor, Color ambSky, Color ambGround, Vector3 viewPos, Vector3 viewFwd, bool ortho)
        {
            SetVec3(Shader, _sunDir, sunDir);
            SetVec3(Shader, _sunColor, new Vector3(sunColor.r, sunColor.g, sunColor.b));
            SetVec3(Shader, _ambSky, new Vector3(ambSky.r, ambSky.g, ambSky.b));
            SetVec3(Shader, _ambGround, new Vector3(ambGround.r, ambGround.g, ambGround.b));
            SetVec3(Shader, _viewPos, viewPos);
            SetVec3(Shader, _viewFwd, viewFwd);
            RL.SetShaderValue(Shader, _ortho, ortho ? 1 : 0, ShaderUniformDataType.Int);
            _lastLit = -1;
            _lastUv = new Vector4(float.NaN);
        }

        /// <summary>Sets the material's lighting switch, tiling, colour and texture for the next draw.</summary>
        public void Prepare(Material m, RlTexture white)
        {
            int l = m.lit ? 1 : 0;
            if (l != _lastLit) { RL.SetShaderValue(Shader, _lit, l, ShaderUniformDataType.Int); _lastLit = l; }
            // The location is negative when the shader has no such uniform, as may be the case for
            // one that reads no texture.
            if (_uv >= 0)
            {
                var uv = new Vector4(m.mainTextureScale.X, m.mainTextureScale.Y, m.mainTextureOffset.X, m.mainTextureOffset.Y);
                if (uv != _lastUv) { RL.SetShaderValue(Shader, _uv, uv, ShaderUniformDataType.Vec4); _lastUv = uv; }
            }
            // Slot 0 is the map Raylib's mesh draw takes base colour and texture from. Both are
            // written every time, so nothing carries over from the material drawn before.
            Material.Maps[0].Color = ToRl(m.color);
            Material.Maps[0].Texture = m.mainTexture != null ? GpuCache.GetTexture(m.mainTexture) : white;
        }

        public void Dispose()
        {
            // The material's maps are Raylib's; the shader is unloaded here, once.
            RL.UnloadShader(Shader);
        }
    }

    private struct TransparentItem
    {
        public Renderer Renderer;
        public int Order, Seq;
        public float Depth;
    }

    /// <summary>Sorting order first, then far to near, then enable order (so equal items keep a steady order).</summary>
    private sealed class TransparentOrder : IComparer<TransparentItem>
    {
        public int Compare(TransparentItem a, TransparentItem b)
        {
            // The sort itself does not keep equal items in order, so Seq decides ties and stops
            // flicker between frames. Items of order and depth (0, 5), (0, 9) and (1, 20) are
            // drawn as 9, 5, 20: a higher order comes later even when farther away.
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
            return a.Seq.CompareTo(b.Seq);
        }
    }
}
