namespace Engine;

public enum ShadowCastingMode { Off = 0, On = 1, TwoSided = 2, ShadowsOnly = 3 }

/// <summary>What kind of geometry a renderer hands the window (so the draw loop switches without type tests).</summary>
internal enum RenderKind { Mesh, Sprite, Text, Line, Trail, Particles }

/// <summary>
/// Base of everything drawn in the world. An enabled renderer on an active object is in the render list;
/// cameras draw it when its object's layer is in their culling mask.
/// </summary>
public abstract class Renderer : Behaviour
{
    [NonSerialized] internal int _registryIndex = -1;
    private Material? _material;
    [NonSerialized] private bool _ownsMaterial;

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;
    /// <summary>Order inside the transparent queue among renderers at similar depth (higher draws later).</summary>
    public int sortingOrder;

    internal abstract RenderKind Kind { get; }

    /// <summary>The material shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read makes a copy of the shared one, so changes stay local.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                Material src = _material ?? DefaultMaterial;
                _material = new Material(src) { name = src.name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _material!;
        }
        set
        {
            _material = value;
            _ownsMaterial = value != null;
        }
    }

    public Material?[] sharedMaterials
    {
        get => new[] { _material };
        set => sharedMaterial = value is { Length: > 0 } ? value[0] : null;
    }

    public Material[] materials
    {
        get => new[] { material };
        set => material = value is { Length: > 0 } ? value[0] : null!;
    }

    /// <summary>The material drawn when none is set.</summary>
    internal virtual Material DefaultMaterial => Primitives.DefaultMaterial;

    /// <summary>The material the window draws with.</summary>
    internal Material DrawMaterial => _material ?? DefaultMaterial;

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Bounds bounds { get; }

    protected override void OnEnable() => RenderRegistry.Add(this);
    protected override void OnDisable() => RenderRegistry.Remove(this);

    /// <summary>Bounds of a local box under a world matrix.</summary>
    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(local.center, m);
        Vector3 e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds { center = c, extents = ext };
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    [NonSerialized] private bool _ownsMesh;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; _ownsMesh = false; }
    }

    /// <summary>This filter's own mesh: the first read copies a shared one (or makes an empty mesh).</summary>
    public Mesh mesh
    {
        get
        {
            if (!_ownsMesh)
            {
                _mesh = _mesh?.Copy() ?? new Mesh();
                _ownsMesh = true;
            }
            return _mesh!;
        }
        set { _mesh = value; _ownsMesh = value != null; }
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? _filter;

    internal override RenderKind Kind => RenderKind.Mesh;

    /// <summary>The mesh drawn this frame (the filter on the same object), or null.</summary>
    internal Mesh? DrawMesh
    {
        get
        {
            if (_filter == null || _filter._destroyed || _filter.gameObject != gameObject) _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    public override Bounds bounds
    {
        get
        {
            Mesh? m = DrawMesh;
            return m == null ? new Bounds(transform.position, Vector3.Zero) : TransformBounds(m.bounds, transform.localToWorldMatrix);
        }
    }
}

/// <summary>A sprite (or a plain coloured quad when it has none) standing in the world, facing -z of its object.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    /// <summary>Size in world units when there is no sprite.</summary>
    public Vector2 size = Vector2.One;

    internal override RenderKind Kind => RenderKind.Sprite;

    private static Material? _spriteMaterial;
    internal override Material DefaultMaterial => _spriteMaterial ??= new Material(Color.white, lit: false) { name = "Sprite", renderQueue = RenderQueue.Transparent, doubleSided = true };

    /// <summary>World size of the drawn quad before the transform's scale.</summary>
    internal Vector2 DrawSize => sprite?.size ?? size;

    /// <summary>Pivot offset: where the object's origin sits in the quad (0..1).</summary>
    internal Vector2 NormalisedPivot => sprite == null ? new Vector2(0.5f, 0.5f)
        : new Vector2(sprite.rect.width > 0 ? sprite.pivot.X / sprite.rect.width : 0.5f, sprite.rect.height > 0 ? sprite.pivot.Y / sprite.rect.height : 0.5f);

    public override Bounds bounds
    {
        get
        {
            Vector2 s = DrawSize, p = NormalisedPivot;
            var local = new Bounds(new Vector3((0.5f - p.X) * s.X, (0.5f - p.Y) * s.Y, 0), new Vector3(s.X, s.Y, 0));
            return TransformBounds(local, transform.localToWorldMatrix);
        }
    }

    [StaticReset]
    internal static void ResetStatics() => _spriteMaterial = null;
}
