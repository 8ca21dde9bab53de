/*
 * Checks that combining a template's scenery merges the opaque parts that share a material into a
 * single mesh and leaves the others untouched. The test builds an inactive template with a local
 * helper, combines it, then instantiates and activates a copy to see what would be drawn. The copy
 * must use the very same mesh object and show it where the separate parts stood.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class StaticBatchingTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_template_s_scenery_draws_as_one_mesh_per_material_in_its_place_and_copies_share_it()
    {
        Material sand = Material.Lit(Color.yellow), wood = Material.Lit(Color.red), glass = Material.Transparent(new Color(0f, 0f, 1f, 0.5f));
        var template = new GameObject("Template");
        template.SetActive(false);
        Transform scenery = new GameObject("Scenery").transform;
        scenery.SetParent(template.transform, false);
        scenery.localPosition = new Vector3(10f, 0f, 0f);
        GameObject Part(string name, Material m, Vector3 at, float scale = 1f)
        {
            GameObject go = Primitives.Create(PrimitiveType.Cube, m, scenery, name);
            go.transform.localPosition = at;
            go.transform.localScale = new Vector3(scale, scale, scale);
            return go;
        }
        Part("A", sand, new Vector3(0f, 0f, 0f));
        Part("B", sand, new Vector3(0f, 3f, 0f), 2f);
        Part("C", sand, new Vector3(5f, 0f, 0f));
        Part("Post", wood, Vector3.Zero);
        Part("Water", glass, Vector3.Zero);
        // This part and the next use sand as well but are switched off, one by its object and the
        // other by its renderer, so they must not be merged.
        Part("Hidden", sand, Vector3.Zero).SetActive(false);
        Part("Off", sand, Vector3.Zero).GetComponent<MeshRenderer>()!.enabled = false;

        Assert.Equal(3, StaticBatchingUtility.Combine(scenery.gameObject));

        // The template is inactive, so the search must include inactive objects, and the filter
        // reads activeSelf, each object's own switch, as activeInHierarchy would be false
        // throughout.
        MeshRenderer[] renderers = scenery.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        MeshRenderer[] shown = renderers.Where(r => r.enabled && r.gameObject.activeSelf).ToArray();
        MeshRenderer combined = Assert.Single(shown, r => r.sharedMaterial == sand);
        Assert.Equal(scenery, combined.transform.parent);
        // The translucent part, the lone wood part and the parts that were off keep their own renderers as they were.
        Assert.Equal(new[] { "Post", "Water", "Combined Mesh (" + sand.name + ")" }, shown.Select(r => r.gameObject.name));
        Assert.False(scenery.Find("Off")!.GetComponent<MeshRenderer>()!.enabled);

        GameObject copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        MeshRenderer drawn = copy.GetComponentsInChildren<MeshRenderer>().Single(r => r.enabled && r.sharedMaterial == sand);
        Mesh mesh = drawn.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Same(combined.GetComponent<MeshFilter>()!.sharedMesh, mesh);
        Assert.Equal(3 * Primitives.GetMesh(PrimitiveType.Cube).triangles.Length, mesh.triangles.Length);
        // Where the parts stood: cubes at x 0 and 5 (unit size) and one twice the size at y 3, all 10 along x.
        Bounds b = drawn.bounds;
        // B, doubled, spans x 9 to 11, y 2 to 4 and z -1 to 1; A reaches down to y -0.5 and C out
        // to x 10 + 5 + 0.5 = 15.5.
        Assert.Equal(new Vector3(9f, -0.5f, -1f), b.min, new Vec3Tolerance());
        Assert.Equal(new Vector3(15.5f, 4f, 1f), b.max, new Vec3Tolerance());
        // Under the copy these are the merged mesh, Post and Water.
        Assert.Equal(3, RenderRegistry.Renderers.Count(r => r.gameObject.transform.IsChildOf(copy.transform)));
    }

    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
