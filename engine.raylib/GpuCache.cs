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
        public bool Unsupported;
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

    /// <summary>The uploaded mesh, or false when it has nothing to draw (or more vertices than 16-bit indices reach).</summary>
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
            e.Unsupported = false;
            if (!mesh.IsDrawable) { gpu = default; return false; }
            if (mesh.vertexCount > ushort.MaxValue)
            {
                e.Unsupported = true;
                Debug.LogError($"mesh '{mesh.name}' has {mesh.vertexCount} vertices; the renderer draws meshes of up to {ushort.MaxValue}");
            }
            else
            {
                e.Mesh = Build(mesh);
                RL.UploadMesh(ref e.Mesh, mesh.isDynamic);
                e.Uploaded = true;
            }
        }
        gpu = e.Mesh;
        return e.Uploaded && !e.Unsupported;
    }

    private static unsafe RlMesh Build(Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        ReadOnlySpan<Vector3> n = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        ReadOnlySpan<Color> col = mesh.ColorSpan;
        ReadOnlySpan<int> tri = mesh.TriangleSpan;
        var m = new RlMesh { VertexCount = v.Length, TriangleCount = tri.Length / 3 };
        m.Vertices = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        for (int i = 0; i < v.Length; i++) { m.Vertices[i * 3] = v[i].X; m.Vertices[i * 3 + 1] = v[i].Y; m.Vertices[i * 3 + 2] = v[i].Z; }
        m.Normals = (float*)RL.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 nn = i < n.Length ? n[i] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
        }
        m.TexCoords = (float*)RL.MemAlloc((uint)(v.Length * 2 * sizeof(float)));
        for (int i = 0; i < v.Length; i++)
        {
            Vector2 t = i < uv.Length ? uv[i] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
        }
        if (col.Length == v.Length)
        {
            m.Colors = (byte*)RL.MemAlloc((uint)(v.Length * 4));
            for (int i = 0; i < v.Length; i++)
            {
                Color32 c = col[i];
                m.Colors[i * 4] = c.r; m.Colors[i * 4 + 1] = c.g; m.Colors[i * 4 + 2] = c.b; m.Colors[i * 4 + 3] = c.a;
            }
        }
        m.Indices = (ushort*)RL.MemAlloc((uint)(tri.Length * sizeof(ushort)));
        for (int i = 0; i < tri.Length; i++) m.Indices[i] = (ushort)tri[i];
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
