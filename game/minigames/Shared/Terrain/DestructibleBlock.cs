using Clipper2Lib;
using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>
/// One square block of the terrain: its remaining sand as polygons in integer points, drawn as a front face
/// (z = 0, facing the camera at −z) with side walls along the exposed surface (towards +z), and 2D edge
/// colliders along the same surface.
/// </summary>
public sealed class DestructibleBlock : MonoBehaviour
{
    [NonSerialized] internal Paths64 polygons = new();
    [NonSerialized] internal List<EdgeCollider2D> colliders = new();
    [NonSerialized] internal Mesh mesh = null!;
    [NonSerialized] internal MeshRenderer meshRenderer = null!;

    // One rebuild at a time (main thread): the lists are shared by every block.
    [NoStaticReset("handed back to the pool and cleared at the start of each rebuild")]
    private static readonly List<List<Vector2>> Edges = new();
    [NoStaticReset("cleared at the start of each rebuild")]
    private static readonly List<Vector3> Vertices = new();
    [NoStaticReset("cleared at the start of each rebuild")]
    private static readonly List<Vector2> Uvs = new();
    [NoStaticReset("cleared at the start of each rebuild")]
    private static readonly List<int> Triangles = new();

    /// <summary>The block's remaining sand.</summary>
    public Paths64 Polygons => polygons;
    public IReadOnlyList<EdgeCollider2D> Colliders => colliders;
    public Mesh Mesh => mesh;

    protected override void Awake()
    {
        mesh = new Mesh { name = "DestructableBlock" };
        mesh.MarkDynamic();
        gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        meshRenderer = gameObject.AddComponent<MeshRenderer>();
        meshRenderer.shadowCastingMode = ShadowCastingMode.Off;
        meshRenderer.receiveShadows = false;
    }

    /// <summary>Replaces the block's sand by <paramref name="inPolygons"/> and rebuilds its mesh and colliders (block bounds set in <see cref="BlockSimplification"/>).</summary>
    public void UpdateGeometryWithMoreVertices(Paths64 inPolygons, float width, float height, float depth)
    {
        foreach (Path64 p in polygons) BlockSimplification.Return(p);
        polygons.Clear();
        foreach (List<Vector2> e in Edges) BlockSimplification.ReturnLine(e);
        Edges.Clear();
        foreach (Path64 polygon in inPolygons)
        {
            Path64? s = BlockSimplification.Execute(polygon, Edges);
            if (s != null) polygons.Add(s);
        }

        Vertices.Clear();
        Uvs.Clear();
        Triangles.Clear();
        float scale = VectorEx.float2int64;
        foreach (Path64 s in polygons)
        {
            int begin = Vertices.Count;
            for (int i = s.Count - 1; i >= 0; i--)
            {
                float x = s[i].X / scale, y = s[i].Y / scale;
                Vertices.Add(new Vector3(x, y, 0f));
                Uvs.Add(new Vector2(x / width, y / height));
            }
            // A hole (clockwise as the clipper gives it) would cover what it leaves out: its outline keeps its
            // walls and colliders, its face is not drawn. Blocks no larger than the cutters never get one.
            if (Clipper.Area(s) > 0) Triangulate.Execute(Vertices, begin, Vertices.Count, Triangles);
        }
        foreach (List<Vector2> e in Edges)
        {
            for (int i = 0; i + 1 < e.Count; i++)
            {
                Vector2 p = e[i], q = e[i + 1];
                int v = Vertices.Count;
                Vertices.Add(new Vector3(p, 0f));
                Vertices.Add(new Vector3(p, depth));
                Vertices.Add(new Vector3(q, 0f));
                Vertices.Add(new Vector3(q, depth));
                for (int k = 0; k < 4; k++) Uvs.Add(Vector2.Zero);
                Triangles.Add(v); Triangles.Add(v + 2); Triangles.Add(v + 1);
                Triangles.Add(v + 2); Triangles.Add(v + 3); Triangles.Add(v + 1);
            }
        }

        mesh.Clear();
        mesh.SetVertices(Vertices);
        mesh.SetUVs(0, Uvs);
        mesh.SetTriangles(Triangles, 0);
        mesh.RecalculateNormals();
        UpdateColliders(Edges);
    }

    /// <summary>As many edge colliders as polylines (new ones added, surplus destroyed from the end), each on its polyline.</summary>
    private void UpdateColliders(List<List<Vector2>> edges)
    {
        while (colliders.Count > edges.Count)
        {
            EdgeCollider2D last = colliders[^1];
            colliders.RemoveAt(colliders.Count - 1);
            last.enabled = false;
            Destroy(last);
        }
        while (colliders.Count < edges.Count) colliders.Add(gameObject.AddComponent<EdgeCollider2D>());
        for (int i = 0; i < edges.Count; i++) colliders[i].SetPoints(edges[i]);
    }
}
