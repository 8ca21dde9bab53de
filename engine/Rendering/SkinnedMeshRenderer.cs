namespace Engine;

/// <summary>One blend shape: a name and an offset for every vertex of the mesh it belongs to (shared by copies).</summary>
public sealed class BlendShape : ISharedAsset
{
    public BlendShape(string name, Vector3[] deltas)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        Deltas = deltas ?? throw new ArgumentNullException(nameof(deltas));
    }

    public string name { get; }
    internal Vector3[] Deltas { get; }
}

/// <summary>
/// The blend shapes of the mesh drawn on its object (the <see cref="MeshFilter"/> and <see cref="MeshRenderer"/>
/// there), as the skinned meshes of the engine the game was written for offer them; bones are not part of it. A shape's
/// weight runs from 0 to 100: at 100 its offsets are added whole to <see cref="sharedMesh"/>'s vertices. Setting a
/// weight rewrites the filter's own copy of the mesh at once (the shared mesh is never changed), so weights are for
/// changes now and then, not every frame.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    /// <summary>The mesh without any shape.</summary>
    public Mesh? sharedMesh;
    internal List<BlendShape> _shapes = new();
    internal List<float> _weights = new();
    [NonSerialized] private Vector3[]? _scratch;

    public int blendShapeCount => _shapes.Count;

    /// <summary>Adds a shape of <paramref name="deltas"/> (one per vertex of <see cref="sharedMesh"/>) at weight 0; returns its index.</summary>
    public int AddBlendShape(string name, Vector3[] deltas)
    {
        if (sharedMesh == null) throw new InvalidOperationException($"'{gameObject.name}': set the mesh before its blend shapes");
        if (deltas.Length != sharedMesh.vertexCount)
            throw new ArgumentException($"a blend shape of {sharedMesh.name} needs {sharedMesh.vertexCount} offsets, not {deltas.Length}", nameof(deltas));
        _shapes.Add(new BlendShape(name, deltas));
        _weights.Add(0f);
        return _shapes.Count - 1;
    }

    public string GetBlendShapeName(int index) => _shapes[index].name;

    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Count ? _weights[index] : 0f;

    /// <summary>Sets a shape's weight (0 to 100) and deforms the drawn mesh; an index without a shape is an error and changes nothing.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index >= (uint)_weights.Count)
        {
            Debug.LogError($"'{gameObject.name}' has no blend shape {index} (it has {_weights.Count})");
            return;
        }
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        Apply();
    }

    private void Apply()
    {
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (filter == null || sharedMesh == null) return;
        ReadOnlySpan<Vector3> basis = sharedMesh.VertexSpan;
        if (_scratch == null || _scratch.Length != basis.Length) _scratch = new Vector3[basis.Length];
        basis.CopyTo(_scratch);
        for (int s = 0; s < _shapes.Count; s++)
        {
            float w = _weights[s] / 100f;
            if (w == 0f) continue;
            Vector3[] d = _shapes[s].Deltas;
            for (int i = 0; i < _scratch.Length; i++) _scratch[i] += d[i] * w;
        }
        Mesh own = filter.mesh;
        own.SetVertices(_scratch);
        own.RecalculateBounds();
    }
}
