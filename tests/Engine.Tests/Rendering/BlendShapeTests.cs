/*
 * Tests blend shapes on a skinned mesh: weighted vertex offsets are added to a private copy of the
 * mesh, while the shared mesh stays as it was. The shapes are added once to an inactive template,
 * and its instances carry them along, each with its own weights.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class BlendShapeTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Weights_add_their_shapes_share_of_the_offsets_to_a_copy_of_the_mesh_and_each_copy_keeps_its_own()
    {
        Mesh cube = Primitives.GetMesh(PrimitiveType.Cube);
        var template = Primitives.Create(PrimitiveType.Cube, Material.Lit(Color.white));
        template.SetActive(false);
        SkinnedMeshRenderer skin = template.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = cube;
        Vector3[] basis = cube.vertices;
        // Shape 0 widens along x (each vertex moves out by its own x), shape 1 lifts everything by 2.
        Assert.Equal(0, skin.AddBlendShape("Wide", basis.Select(v => new Vector3(v.X, 0f, 0f)).ToArray()));
        Assert.Equal(1, skin.AddBlendShape("Up", basis.Select(_ => new Vector3(0f, 2f, 0f)).ToArray()));
        // A shape needs one offset for each vertex of the mesh, so an array of 3 is refused.
        Assert.Throws<ArgumentException>(() => skin.AddBlendShape("Short", new Vector3[3]));

        GameObject a = SceneObject.Instantiate(template), b = SceneObject.Instantiate(template);
        SkinnedMeshRenderer sa = a.GetComponent<SkinnedMeshRenderer>()!;
        sa.SetBlendShapeWeight(0, 50f);
        sa.SetBlendShapeWeight(1, 25f);
        Mesh drawn = a.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.NotSame(cube, drawn);
        Vector3[] v = drawn.vertices;
        // Weights are percentages: 50 adds half of x, and 25 adds a quarter of the lift of 2,
        // which is 0.5. A vertex at x = 0.5 would move to 0.75.
        for (int i = 0; i < basis.Length; i++)
            Assert.Equal(basis[i] + new Vector3(basis[i].X * 0.5f, 0.5f, 0f), v[i]);
        Assert.Equal((50f, "Up"), (sa.GetBlendShapeWeight(0), sa.GetBlendShapeName(1)));
        Assert.Equal(basis, cube.vertices); // the shared mesh is left alone
        Assert.Same(cube, b.GetComponent<MeshFilter>()!.sharedMesh); // so is the other copy
        Assert.Equal(0f, b.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0));

        sa.SetBlendShapeWeight(0, 0f);
        sa.SetBlendShapeWeight(1, 0f);
        // The mesh fetched earlier is read again, so the weights must update that copy in place,
        // from the basis and not from the last result.
        Assert.Equal(basis, drawn.vertices);
        // Just shapes 0 and 1 exist; an index beyond them logs one error and does not throw.
        sa.SetBlendShapeWeight(2, 10f);
        Assert.Single(_host.Errors);
    }
}
