namespace Engine;

public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }
public enum TextureWrapMode { Repeat = 0, Clamp = 1 }
public enum RenderTextureFormat { ARGB32 = 0, Default = 7 }

/// <summary>Base of the images the renderer can sample. The window keeps a GPU copy keyed by the texture.</summary>
public abstract class Texture : ISharedAsset
{
    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    public abstract int width { get; }
    public abstract int height { get; }

    /// <summary>The window's GPU copy (engine.raylib sets it); none headless.</summary>
    internal object? Native;
}

/// <summary>
/// An RGBA image kept on the CPU; <see cref="Apply"/> marks it for upload (the window re-uploads changed
/// textures before drawing). Pixel (0, 0) is the bottom-left.
/// </summary>
public sealed class Texture2D : Texture
{
    private int _width, _height;
    private Color32[] _pixels;

    /// <summary>Bumped by <see cref="Apply"/>; the window re-uploads when it differs from its copy's.</summary>
    internal int Version;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width} x {height}");
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        Array.Fill(_pixels, new Color32(255, 255, 255, 255));
    }

    public override int width => _width;
    public override int height => _height;

    /// <summary>The pixels, rows from the bottom up.</summary>
    internal Color32[] Pixels => _pixels;

    public Color GetPixel(int x, int y)
        => _pixels[Math.Clamp(y, 0, _height - 1) * _width + Math.Clamp(x, 0, _width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = c;
    }

    public Color[] GetPixels()
    {
        var r = new Color[_pixels.Length];
        for (int i = 0; i < r.Length; i++) r[i] = _pixels[i];
        return r;
    }

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _pixels.Length) throw new ArgumentException($"expected {_pixels.Length} colours, got {colors.Length}", nameof(colors));
        for (int i = 0; i < colors.Length; i++) _pixels[i] = colors[i];
    }

    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        Version++;
    }

    /// <summary>Marks the pixels as changed so the window uploads them before the next draw.</summary>
    public void Apply() => Version++;

    private static Texture2D? _white;

    /// <summary>A shared 1 x 1 white texture.</summary>
    public static Texture2D whiteTexture => _white ??= new Texture2D(1, 1) { name = "white" };

    [StaticReset]
    internal static void ResetStatics() => _white = null;
}

/// <summary>8-bit RGBA colour.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    public static implicit operator Color32(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    private static byte B(float f) => (byte)MathF.Round(Mathf.Clamp01(f) * 255f);

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}

/// <summary>
/// A texture the renderer draws into: a camera with it as <see cref="Camera.targetTexture"/>, or one
/// <see cref="Camera.Render"/>. A UI raw image can show it.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _width, _height;

    public int depth { get; }
    public RenderTextureFormat format { get; }

    /// <summary>How many frames were rendered into it (also headless, where nothing is drawn).</summary>
    public int renderCount { get; internal set; }

    public bool IsCreated() => _created;
    private bool _created;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width} x {height}");
        _width = width;
        _height = height;
        this.depth = depth;
        this.format = format;
    }

    public override int width => _width;
    public override int height => _height;

    /// <summary>Gives the texture a new size (a render target that follows the window); nothing when it has that size.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a render texture needs a positive size, not {width} x {height}");
        if (width == _width && height == _height) return;
        World.RequireMainThread();
        _width = width;
        _height = height;
        Release();
    }

    /// <summary>Allocates the GPU side (the window does it on first use anyway).</summary>
    public bool Create() { _created = true; return true; }

    /// <summary>Frees the GPU side; drawing into it again creates it anew.</summary>
    public void Release()
    {
        _created = false;
        ReleaseRequested = true;
    }

    internal bool ReleaseRequested;
}

/// <summary>A rectangle of a texture with a pivot, drawn by sprite renderers and UI images.</summary>
public sealed class Sprite : ISharedAsset
{
    public string name = "";
    public Texture texture { get; }
    /// <summary>The area in texture pixels (from the bottom-left).</summary>
    public Rect rect { get; }
    /// <summary>Pivot in pixels from the rect's bottom-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite over <paramref name="rect"/> of the texture; <paramref name="pivot"/> is normalised (0.5, 0.5 = centre).</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.width, pivot.Y * rect.height), pixelsPerUnit);
    }

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f)
        => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Texture coordinates of the rect's corners (0..1, from the bottom-left).</summary>
    public Rect textureRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
