namespace Engine;

/// <summary>Standard render queues: opaque geometry first, then transparent (sorted back to front).</summary>
public static class RenderQueue
{
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>
/// How a surface looks: a colour with alpha, an optional texture, lit by the sun and ambient light or unlit,
/// and its queue. Transparent materials (queue from 2501 up) are blended and drawn after every opaque one.
/// Materials are shared between renderers; <see cref="Renderer.material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material : ISharedAsset
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string SkyTopProperty = "_SkyTop";
    public const string SkyHorizonProperty = "_SkyHorizon";
    public const string SkyGroundProperty = "_SkyGround";

    public string name = "Material";
    public Color color = Color.white;
    public Texture? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;
    /// <summary>Lit by the sun and ambient light (false: the colour as it is).</summary>
    public bool lit = true;
    /// <summary>Draw both faces (planes and quads seen from behind, water surfaces).</summary>
    public bool doubleSided;
    public int renderQueue = RenderQueue.Geometry;

    [NoStaticReset("ids stay unique for the whole process")]
    private static int _nextId;
    /// <summary>Identity for batching draws of the same material.</summary>
    internal readonly int DrawId = Interlocked.Increment(ref _nextId);

    private Dictionary<string, Color>? _colors;
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Texture?>? _textures;

    public Material() { }

    public Material(Color color, bool lit = true) { this.color = color; this.lit = lit; }

    /// <summary>A copy with every setting and property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        CopyPropertiesFromMaterial(source);
        name = source.name;
    }

    /// <summary>Queue from 2501 up: blended, no depth writes, drawn after the opaque queue.</summary>
    public bool isTransparent => renderQueue > 2500;

    /// <summary>Switches between the opaque and the transparent queue.</summary>
    public bool transparent
    {
        get => isTransparent;
        set => renderQueue = value ? RenderQueue.Transparent : RenderQueue.Geometry;
    }

    public void CopyPropertiesFromMaterial(Material m)
    {
        color = m.color;
        mainTexture = m.mainTexture;
        mainTextureScale = m.mainTextureScale;
        mainTextureOffset = m.mainTextureOffset;
        lit = m.lit;
        doubleSided = m.doubleSided;
        renderQueue = m.renderQueue;
        _colors = m._colors == null ? null : new Dictionary<string, Color>(m._colors);
        _floats = m._floats == null ? null : new Dictionary<string, float>(m._floats);
        _textures = m._textures == null ? null : new Dictionary<string, Texture?>(m._textures);
    }

    public void SetColor(string property, Color value)
    {
        if (property == ColorProperty) { color = value; return; }
        (_colors ??= new Dictionary<string, Color>())[property] = value;
    }

    public Color GetColor(string property)
    {
        if (property == ColorProperty) return color;
        return _colors != null && _colors.TryGetValue(property, out Color c) ? c : Color.clear;
    }

    public void SetFloat(string property, float value) => (_floats ??= new Dictionary<string, float>())[property] = value;
    public float GetFloat(string property) => _floats != null && _floats.TryGetValue(property, out float f) ? f : 0f;

    public void SetTexture(string property, Texture? value)
    {
        if (property == MainTexProperty) { mainTexture = value; return; }
        (_textures ??= new Dictionary<string, Texture?>())[property] = value;
    }

    public Texture? GetTexture(string property)
        => property == MainTexProperty ? mainTexture : _textures != null && _textures.TryGetValue(property, out Texture? t) ? t : null;

    public bool HasProperty(string property)
        => property is ColorProperty or MainTexProperty
           || (_colors?.ContainsKey(property) ?? false) || (_floats?.ContainsKey(property) ?? false) || (_textures?.ContainsKey(property) ?? false);

    /// <summary>An opaque lit material.</summary>
    public static Material Lit(Color color) => new(color) { name = "Lit" };

    /// <summary>An opaque unlit material.</summary>
    public static Material Unlit(Color color) => new(color, lit: false) { name = "Unlit" };

    /// <summary>A blended material in the transparent queue (alpha from the colour).</summary>
    public static Material Transparent(Color color, bool lit = true) => new(color, lit) { name = "Transparent", renderQueue = RenderQueue.Transparent };

    /// <summary>A sky material: a vertical gradient from <paramref name="ground"/> below the horizon through <paramref name="horizon"/> to <paramref name="top"/>.</summary>
    public static Material CreateSky(Color top, Color horizon, Color ground)
    {
        var m = new Material(top, lit: false) { name = "Sky" };
        m.SetColor(SkyTopProperty, top);
        m.SetColor(SkyHorizonProperty, horizon);
        m.SetColor(SkyGroundProperty, ground);
        return m;
    }

    public override string ToString() => name;
}
