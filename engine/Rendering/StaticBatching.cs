namespace Engine;

/// <summary>
/// Static scenery drawn in one draw per material: <see cref="Combine"/> merges the opaque meshes under a root
/// into one mesh per (material, layer), drawn by a new child of the root, and switches the merged renderers
/// off (their objects, transforms and colliders stay). For scenery that never moves, hides or changes its
/// material on its own: the merged copy goes with the root (moving, hiding or destroying the root moves,
/// hides or destroys it), not with the parts. Translucent renderers keep their own draws (they are sorted back
/// to front one by one), and so do renderers off at the time of the call. Call it at the end of a template's
/// builder, on the node that holds its scenery; copies of the template share the merged meshes.
/// </summary>
public static class StaticBatchingUtility
{
    /// <summary>Merges the static scenery under <paramref name="root"/>; the number of renderers merged (0 when
    /// no material has two of them).</summary>
    public static int Combine(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        World.RequireMainThread();
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out Matrix4x4 toRoot);
        var groups = new Dictionary<(Material, int), List<MeshRenderer>>();
        var order = new List<(Material, int)>();
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.enabled || !OnUnder(r.transform, root.transform)) continue;
            Mesh? mesh = r.DrawMesh;
            Material m = r.DrawMaterial;
            if (mesh == null || !mesh.IsDrawable || m.isTransparent) continue;
            (Material, int) key = (m, r.gameObject.layer);
            if (!groups.TryGetValue(key, out List<MeshRenderer>? list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }
        int merged = 0;
        foreach ((Material material, int layer) in order)
        {
            List<MeshRenderer> parts = groups[(material, layer)];
            if (parts.Count < 2) continue;
            var go = new GameObject($"Combined Mesh ({material.name})") { layer = layer };
            go.transform.SetParent(root.transform, false);
            go.AddComponent<MeshFilter>().sharedMesh = Merge(parts, toRoot, go.name);
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            foreach (MeshRenderer r in parts) r.enabled = false;
            merged += parts.Count;
        }
        return merged;
    }

    /// <summary>The object is on under the root: it and every object between it and the root are active.</summary>
    private static bool OnUnder(Transform t, Transform root)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            if (!p.gameObject.activeSelf) return false;
            if (p == root) return true;
        }
        return false;
    }

    /// <summary>One mesh in the root's space: the parts' vertices placed by their transforms, their triangles one after another.</summary>
    private static Mesh Merge(List<MeshRenderer> parts, Matrix4x4 toRoot, string name)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        bool anyColors = false;
        foreach (MeshRenderer r in parts) anyColors |= r.DrawMesh!.ColorSpan.Length > 0;
        foreach (MeshRenderer r in parts)
        {
            Mesh mesh = r.DrawMesh!;
            Matrix4x4 m = r.transform.localToWorldMatrix * toRoot;
            Matrix4x4.Invert(m, out Matrix4x4 inv);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inv);
            int start = vertices.Count;
            ReadOnlySpan<Vector3> v = mesh.VertexSpan, n = mesh.NormalSpan;
            ReadOnlySpan<Vector2> t = mesh.UvSpan;
            ReadOnlySpan<Color> c = mesh.ColorSpan;
            for (int i = 0; i < v.Length; i++)
            {
                vertices.Add(Vector3.Transform(v[i], m));
                normals.Add(i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY);
                uv.Add(i < t.Length ? t[i] : Vector2.Zero);
                if (anyColors) colors.Add(c.Length == v.Length ? c[i] : Color.white);
            }
            foreach (int index in mesh.TriangleSpan) triangles.Add(start + index);
        }
        var merged = new Mesh { name = name };
        merged.SetVertices(vertices);
        merged.SetNormals(normals);
        merged.SetUVs(0, uv);
        if (anyColors) merged.SetColors(colors);
        merged.SetTriangles(triangles, 0);
        merged.RecalculateBounds();
        return merged;
    }
}
