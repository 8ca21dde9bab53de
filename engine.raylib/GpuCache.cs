using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// GPU copies of the engine's meshes and textures, made on first use and refreshed when the engine copy's
/// version changes. GPU textures hold rows bottom-up (texture coordinate v = 0 is the image's bottom), so 2D
/// draws of them (UI images) flip the source rectangle: use <see cref="SourceRect"/>.
/// </summary>
public static class GpuCache
{
    private sealed class MeshEntry
    {
        public RlMesh Mesh;
        public int Version = -1;
        public bool Uploaded;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version = -1;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    private sealed class TargetEntry
    {
        public RlRenderTexture Target;
        public FilterMode Filter = (FilterMode)(-1);
    }

    [NoStaticReset("the GPU copies of the window, released when it closes (ReleaseAll)")]
    private static readonly List<object> Owned = new();

    /// <summary>The uploaded mesh, or false when it has nothing to draw.</summary>
    public static unsafe bool TryGetMesh(Mesh mesh, out RlMesh gpu)
    {
        var e = mesh.Native as MeshEntry;
        if (e == null)
        {
            e = new MeshEntry();
            mesh.Native = e;
            Owned.Add(e);
        }
        if (e.Version != mesh.Version)
        {
            e.Version = mesh.Version;
            if (e.Uploaded) { RL.UnloadMesh(e.Mesh); e.Uploaded = false; }
            if (!mesh.IsDrawable) { gpu = default; return false; }
            e.Mesh = Build(mesh);
            RL.UploadMesh(ref e.Mesh, mesh.isDynamic);
            e.Uploaded = true;
        }
        gpu = e.Mesh;
        return e.Uploaded;
    }

    /// <summary>
    /// The GPU copy of a mesh: every triangle gets three vertices of its own carrying its face normal
    /// (cross(b - a, c - a), the front side), so the vertex stage can light each face flat; drawn without an
    /// index buffer, so the copy has no 16-bit vertex limit.
    /// </summary>
    private static unsafe RlMesh Build(Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        ReadOnlySpan<Color> col = mesh.ColorSpan;
        ReadOnlySpan<int> tri = mesh.TriangleSpan;
        int count = tri.Length / 3 * 3;
        var m = new RlMesh { VertexCount = count, TriangleCount = count / 3 };
        m.Vertices = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(count * 2 * sizeof(float)));
        bool colours = col.Length == v.Length;
        if (colours) m.Colors = (byte*)RL.MemAlloc((uint)(count * 4));
        for (int t = 0; t < count; t += 3)
        {
            Vector3 a = v[tri[t]], b = v[tri[t + 1]], c = v[tri[t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            for (int k = 0; k < 3; k++)
            {
                int src = tri[t + k], dst = t + k;
                Vector3 p = v[src];
                m.Vertices[dst * 3] = p.X; m.Vertices[dst * 3 + 1] = p.Y; m.Vertices[dst * 3 + 2] = p.Z;
                m.Normals[dst * 3] = n.X; m.Normals[dst * 3 + 1] = n.Y; m.Normals[dst * 3 + 2] = n.Z;
                Vector2 st = src < uv.Length ? uv[src] : Vector2.Zero;
                m.TexCoords[dst * 2] = st.X; m.TexCoords[dst * 2 + 1] = st.Y;
                if (colours)
                {
                    Color32 c32 = col[src];
                    m.Colors[dst * 4] = c32.r; m.Colors[dst * 4 + 1] = c32.g; m.Colors[dst * 4 + 2] = c32.b; m.Colors[dst * 4 + 3] = c32.a;
                }
            }
        }
        return m;
    }

    /// <summary>The GPU texture of an engine texture (a render texture's colour buffer, or an uploaded image).</summary>
    public static RlTexture GetTexture(Texture texture)
    {
        if (texture is RenderTexture rt) return GetTarget(rt).Texture;
        var t2 = (Texture2D)texture;
        var e = t2.Native as TextureEntry;
        if (e == null)
        {
            e = new TextureEntry();
            t2.Native = e;
            Owned.Add(e);
        }
        if (e.Version != t2.Version || e.Texture.Id == 0)
        {
            bool sameSize = e.Texture.Id != 0 && e.Texture.Width == t2.width && e.Texture.Height == t2.height;
            if (!sameSize)
            {
                if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
                e.Texture = Upload(t2);
            }
            else RL.UpdateTexture(e.Texture, t2.Pixels);
            e.Version = t2.Version;
            e.Filter = (FilterMode)(-1);
        }
        if (e.Filter != t2.filterMode || e.Wrap != t2.wrapMode)
        {
            e.Filter = t2.filterMode;
            e.Wrap = t2.wrapMode;
            RL.SetTextureFilter(e.Texture, ToFilter(t2.filterMode));
            RL.SetTextureWrap(e.Texture, t2.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return e.Texture;
    }

    private static unsafe RlTexture Upload(Texture2D t)
    {
        fixed (Color32* p = t.Pixels)
        {
            var img = new RlImage { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(img);
        }
    }

    private static TextureFilter ToFilter(FilterMode f) => f switch
    {
        FilterMode.Point => TextureFilter.Point,
        _ => TextureFilter.Bilinear,
    };

    /// <summary>The GPU target of a render texture, made (or remade after a release) on demand.</summary>
    public static RlRenderTexture GetTarget(RenderTexture rt)
    {
        var e = rt.Native as TargetEntry;
        if (e != null && rt.ReleaseRequested)
        {
            RL.UnloadRenderTexture(e.Target);
            e.Target = default;
            rt.ReleaseRequested = false;
        }
        if (e == null)
        {
            e = new TargetEntry();
            rt.Native = e;
            Owned.Add(e);
        }
        if (e.Target.Id == 0)
        {
            e.Target = RL.LoadRenderTexture(rt.width, rt.height);
            e.Filter = (FilterMode)(-1);
            rt.Create();
        }
        if (e.Filter != rt.filterMode)
        {
            e.Filter = rt.filterMode;
            RL.SetTextureFilter(e.Target.Texture, ToFilter(rt.filterMode));
        }
        return e.Target;
    }

    /// <summary>The source rectangle that draws a whole GPU texture upright with Raylib's 2D calls.</summary>
    public static Rectangle SourceRect(RlTexture t) => new(0, t.Height, t.Width, -t.Height);

    /// <summary>The source rectangle of a sprite (its texture pixels, bottom-up) for Raylib's 2D calls.</summary>
    public static Rectangle SourceRect(Sprite s, RlTexture t) => new(s.rect.x, t.Height - s.rect.y, s.rect.width, -s.rect.height);

    /// <summary>Frees every GPU copy (the window is closing).</summary>
    internal static void ReleaseAll()
    {
        foreach (object o in Owned)
            switch (o)
            {
                case MeshEntry { Uploaded: true } m: RL.UnloadMesh(m.Mesh); m.Uploaded = false; m.Version = -1; break;
                case TextureEntry { Texture.Id: not 0 } t: RL.UnloadTexture(t.Texture); t.Texture = default; t.Version = -1; break;
                case TargetEntry { Target.Id: not 0 } r: RL.UnloadRenderTexture(r.Target); r.Target = default; break;
            }
        Owned.Clear();
    }
}

/// <summary>The few OpenGL calls Rlgl does not wrap.</summary>
internal static class Gl
{
    public const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    public static extern void Clear(uint mask);
}
