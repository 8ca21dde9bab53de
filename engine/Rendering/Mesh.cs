namespace Engine;

/// <summary>
/// Triangle geometry kept on the CPU: vertices, normals, texture coordinates, colours and one triangle list.
/// Front faces wind clockwise seen from the front (the numeric cross product of (b - a) and (c - a) points
/// out of the surface). The window uploads a mesh when its <see cref="Version"/> changes; meshes replaced
/// every frame should be marked dynamic.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    public string name = "Mesh";

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private int _maxIndex = -1;
    private Bounds _bounds;

    [NoStaticReset("ids stay unique for the whole process")]
    private static int _nextId;
    /// <summary>Identity for batching draws of the same mesh.</summary>
    internal readonly int DrawId = Interlocked.Increment(ref _nextId);

    /// <summary>Bumped on every change; the window re-uploads when it differs.</summary>
    internal int Version;
    /// <summary>The window's GPU copy.</summary>
    internal object? Native;

    public bool isDynamic { get; private set; }
    public bool isReadable => true;

    public Mesh() { }

    /// <summary>Marks the mesh as changing often (its GPU buffers are updated in place).</summary>
    public void MarkDynamic() => isDynamic = true;

    public int vertexCount => _vertices.Length;

    /// <summary>A copy of the vertices; setting replaces them.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set { _vertices = (Vector3[])(value ?? throw new ArgumentNullException(nameof(value))).Clone(); Changed(); }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone(); Changed(); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = (Vector2[])(value ?? Array.Empty<Vector2>()).Clone(); Changed(); }
    }

    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = (Color[])(value ?? Array.Empty<Color>()).Clone(); Changed(); }
    }

    /// <summary>Vertex indices, three per triangle; every index must name an existing vertex.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set => SetTriangles(value, 0);
    }

    public void SetVertices(List<Vector3> list) { _vertices = list.ToArray(); Changed(); }
    public void SetNormals(List<Vector3> list) { _normals = list.ToArray(); Changed(); }
    public void SetUVs(int channel, List<Vector2> list)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), "only texture channel 0 is kept");
        _uv = list.ToArray();
        Changed();
    }
    public void SetColors(List<Color> list) { _colors = list.ToArray(); Changed(); }

    public void SetTriangles(List<int> list, int submesh) => SetTriangles(list.ToArray(), submesh, copy: false);
    public void SetTriangles(int[] indices, int submesh) => SetTriangles(indices, submesh, copy: true);

    private void SetTriangles(int[] indices, int submesh, bool copy)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (submesh != 0) throw new ArgumentOutOfRangeException(nameof(submesh), "a mesh holds one triangle list");
        if (indices.Length % 3 != 0) throw new ArgumentException($"triangle indices come in threes; got {indices.Length}", nameof(indices));
        int max = -1;
        foreach (int i in indices)
        {
            if (i < 0 || i >= _vertices.Length)
                throw new ArgumentException($"triangle index {i} is outside the {_vertices.Length} vertices", nameof(indices));
            if (i > max) max = i;
        }
        _triangles = copy ? (int[])indices.Clone() : indices;
        _maxIndex = max;
        Changed();
    }

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        _maxIndex = -1;
        _bounds = default;
        Version++;
    }

    /// <summary>Local-space bounds of the vertices (kept up to date on every change).</summary>
    public Bounds bounds { get => _bounds; set => _bounds = value; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 mn = _vertices[0], mx = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            mn = Vector3.Min(mn, _vertices[i]);
            mx = Vector3.Max(mx, _vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        _bounds = b;
    }

    /// <summary>Per-vertex normals: the area-weighted average of the faces that share each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : new Vector3(0, 1, 0);
        }
        _normals = n;
        Version++;
    }

    /// <summary>True when the triangles name only existing vertices (a mesh whose vertices shrank under its triangles is not drawn).</summary>
    internal bool IsDrawable => _triangles.Length > 0 && _maxIndex < _vertices.Length;

    // Direct views for the renderer (no copies).
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<Color> ColorSpan => _colors;
    internal ReadOnlySpan<int> TriangleSpan => _triangles;

    private void Changed()
    {
        Version++;
        RecalculateBounds();
    }

    /// <summary>A deep copy (a renderer's own instance of a shared mesh).</summary>
    internal Mesh Copy() => new()
    {
        name = name + " (Instance)",
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uv = (Vector2[])_uv.Clone(),
        _colors = (Color[])_colors.Clone(),
        _triangles = (int[])_triangles.Clone(),
        _maxIndex = _maxIndex,
        _bounds = _bounds,
        isDynamic = isDynamic,
    };
}
