using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Triangle geometry kept on the CPU: vertices, normals, texture coordinates, colours and one triangle list.
/// Front faces wind clockwise seen from the front (the numeric cross product of (b - a) and (c - a) points
/// out of the surface). The window uploads a mesh when its <see cref="Version"/> changes; meshes replaced
/// every frame should be marked dynamic. The list and span setters copy into buffers the mesh keeps, so a
/// mesh rebuilt again and again allocates only when it outgrows its largest earlier geometry.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    public string name = "Mesh";

    private Buffer<Vector3> _vertices;
    private Buffer<Vector3> _normals;
    private Buffer<Vector2> _uv;
    private Buffer<Color> _colors;
    private Buffer<int> _triangles;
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

    public int vertexCount => _vertices.Count;

    /// <summary>A copy of the vertices; setting replaces them.</summary>
    public Vector3[] vertices
    {
        get => _vertices.ToArray();
        set { _vertices.Set(value ?? throw new ArgumentNullException(nameof(value))); Changed(); }
    }

    public Vector3[] normals
    {
        get => _normals.ToArray();
        set { _normals.Set(value); Changed(); }
    }

    public Vector2[] uv
    {
        get => _uv.ToArray();
        set { _uv.Set(value); Changed(); }
    }

    public Color[] colors
    {
        get => _colors.ToArray();
        set { _colors.Set(value); Changed(); }
    }

    /// <summary>Vertex indices, three per triangle; every index must name an existing vertex.</summary>
    public int[] triangles
    {
        get => _triangles.ToArray();
        set => SetTriangles(value, 0);
    }

    public void SetVertices(List<Vector3> list) => SetVertices(CollectionsMarshal.AsSpan(list));
    public void SetVertices(ReadOnlySpan<Vector3> span) { _vertices.Set(span); Changed(); }
    public void SetNormals(List<Vector3> list) { _normals.Set(CollectionsMarshal.AsSpan(list)); Changed(); }
    public void SetUVs(int channel, List<Vector2> list) => SetUVs(channel, CollectionsMarshal.AsSpan(list));
    public void SetUVs(int channel, ReadOnlySpan<Vector2> span)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), "only texture channel 0 is kept");
        _uv.Set(span);
        Changed();
    }
    public void SetColors(List<Color> list) { _colors.Set(CollectionsMarshal.AsSpan(list)); Changed(); }

    public void SetTriangles(List<int> list, int submesh) => SetTriangles(CollectionsMarshal.AsSpan(list), submesh);
    public void SetTriangles(int[] indices, int submesh) => SetTriangles((ReadOnlySpan<int>)(indices ?? throw new ArgumentNullException(nameof(indices))), submesh);

    public void SetTriangles(ReadOnlySpan<int> indices, int submesh)
    {
        if (submesh != 0) throw new ArgumentOutOfRangeException(nameof(submesh), "a mesh holds one triangle list");
        if (indices.Length % 3 != 0) throw new ArgumentException($"triangle indices come in threes; got {indices.Length}", nameof(indices));
        int max = -1;
        foreach (int i in indices)
        {
            if (i < 0 || i >= _vertices.Count)
                throw new ArgumentException($"triangle index {i} is outside the {_vertices.Count} vertices", nameof(indices));
            if (i > max) max = i;
        }
        _triangles.Set(indices);
        _maxIndex = max;
        Changed();
    }

    /// <summary>Removes all geometry (the buffers are kept for the next geometry).</summary>
    public void Clear()
    {
        _vertices.Count = _normals.Count = _uv.Count = _colors.Count = _triangles.Count = 0;
        _maxIndex = -1;
        _bounds = default;
        Version++;
    }

    /// <summary>Local-space bounds of the vertices (kept up to date on every change).</summary>
    public Bounds bounds { get => _bounds; set => _bounds = value; }

    public void RecalculateBounds()
    {
        ReadOnlySpan<Vector3> v = _vertices.Span;
        if (v.Length == 0) { _bounds = default; return; }
        Vector3 mn = v[0], mx = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            mn = Vector3.Min(mn, v[i]);
            mx = Vector3.Max(mx, v[i]);
        }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        _bounds = b;
    }

    /// <summary>Per-vertex normals: the area-weighted average of the faces that share each vertex.</summary>
    public void RecalculateNormals()
    {
        ReadOnlySpan<Vector3> v = _vertices.Span;
        ReadOnlySpan<int> tri = _triangles.Span;
        Span<Vector3> n = _normals.Resize(v.Length);
        n.Clear();
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            int a = tri[t], b = tri[t + 1], c = tri[t + 2];
            Vector3 face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : new Vector3(0, 1, 0);
        }
        Version++;
    }

    /// <summary>True when the triangles name only existing vertices (a mesh whose vertices shrank under its triangles is not drawn).</summary>
    internal bool IsDrawable => _triangles.Count > 0 && _maxIndex < _vertices.Count;

    // Direct views for the renderer (no copies).
    internal ReadOnlySpan<Vector3> VertexSpan => _vertices.Span;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals.Span;
    internal ReadOnlySpan<Vector2> UvSpan => _uv.Span;
    internal ReadOnlySpan<Color> ColorSpan => _colors.Span;
    internal ReadOnlySpan<int> TriangleSpan => _triangles.Span;

    private void Changed()
    {
        Version++;
        RecalculateBounds();
    }

    /// <summary>A deep copy (a renderer's own instance of a shared mesh).</summary>
    internal Mesh Copy() => new()
    {
        name = name + " (Instance)",
        _vertices = _vertices.Clone(),
        _normals = _normals.Clone(),
        _uv = _uv.Clone(),
        _colors = _colors.Clone(),
        _triangles = _triangles.Clone(),
        _maxIndex = _maxIndex,
        _bounds = _bounds,
        isDynamic = isDynamic,
    };

    /// <summary>An array that only grows, and the part of it in use.</summary>
    private struct Buffer<T>
    {
        private T[]? _items;
        public int Count;

        public readonly ReadOnlySpan<T> Span => _items == null ? default : _items.AsSpan(0, Count);

        public readonly T[] ToArray() => Span.ToArray();

        public void Set(ReadOnlySpan<T> from) => from.CopyTo(Resize(from.Length));

        /// <summary>Makes room for <paramref name="count"/> items (old contents are not kept) and hands them out.</summary>
        public Span<T> Resize(int count)
        {
            if (_items == null || _items.Length < count) _items = count == 0 ? Array.Empty<T>() : new T[count];
            Count = count;
            return _items.AsSpan(0, count);
        }

        public readonly Buffer<T> Clone() => new() { _items = Span.ToArray(), Count = Count };
    }
}
