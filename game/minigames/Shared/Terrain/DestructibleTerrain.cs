using Clipper2Lib;
using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>
/// A rectangle of diggable sand: <see cref="resolutionX"/> × <see cref="resolutionY"/> square blocks of edge
/// <see cref="blockSize"/>, with the terrain object's position as the lower-left corner of block (0, 0), x to
/// the right and y up. A cutter (<see cref="IClip"/>) is subtracted from the blocks it overlaps (integer
/// difference, non-zero fill) and each touched block is rebuilt. The blocks on the rim count the terrain's outer
/// border as exposed surface; seams between neighbours carry neither walls nor colliders.
/// Keep <see cref="blockSize"/> below a cutter's inner width (<see cref="LargestBlockForCutter"/>): a cutter
/// that fits inside a block would leave a hole, whose face is not drawn.
/// </summary>
public sealed class DestructibleTerrain : MonoBehaviour
{
    public const string BlockName = "DestructableBlock";

    internal Material? material;
    internal float blockSize = 1f;
    [NonSerialized] internal long blockSizeScaled;
    internal float simplifyEpsilonPercent;
    internal int resolutionX = 10;
    internal int resolutionY = 10;
    internal float depth = 1f;
    [NonSerialized] internal float width, height;
    [NonSerialized] internal DestructibleBlock[] blocks = Array.Empty<DestructibleBlock>();

    // The cutting of one block at a time (main thread): one clipper and its lists for every terrain.
    [NoStaticReset("cleared before each cut")]
    private static readonly Clipper64 Clipper = new();
    [NoStaticReset("cleared before and after each cut")]
    private static readonly Paths64 ClipPaths = new(1);
    [NoStaticReset("cleared before and after each cut")]
    private static readonly Paths64 Solution = new();

    public IReadOnlyList<DestructibleBlock> Blocks => blocks;
    public float BlockSize => blockSize;
    public int ResolutionX => resolutionX;
    public int ResolutionY => resolutionY;

    /// <summary>The largest block edge that no cutter of this diameter and segment count fits inside (its polygon's inner width).</summary>
    public static float LargestBlockForCutter(float diameter, int segmentCount)
        => diameter * MathF.Cos(MathF.PI / Math.Max(3, segmentCount));

    protected override void Awake()
    {
        SetEpsilon();
        width = resolutionX * blockSize;
        height = resolutionY * blockSize;
        blockSizeScaled = (long)(blockSize * VectorEx.float2int64);
        long s = blockSizeScaled;
        blocks = new DestructibleBlock[Math.Max(0, resolutionX * resolutionY)];
        Path64 square = BlockSimplification.RentPath();
        var squares = new Paths64(1) { square };
        for (int x = 0; x < resolutionX; x++)
        {
            for (int y = 0; y < resolutionY; y++)
            {
                square.Clear();
                square.Add(new Point64(x * s, (y + 1) * s));
                square.Add(new Point64(x * s, y * s));
                square.Add(new Point64((x + 1) * s, y * s));
                square.Add(new Point64((x + 1) * s, (y + 1) * s));
                DestructibleBlock block = CreateBlock();
                blocks[x + resolutionX * y] = block;
                SetBlockBounds(x, y);
                block.UpdateGeometryWithMoreVertices(squares, width, height, depth);
            }
        }
        BlockSimplification.Return(square);
    }

    /// <summary>The terrain's world position: subtract it from a world point to get terrain space.</summary>
    public Vector3 GetPositionOffset() => transform.position;

    /// <summary>The block at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public DestructibleBlock Block(int x, int y) => blocks[x + resolutionX * y];

    /// <summary>Cuts <paramref name="clip"/> out of every block it may touch and rebuilds those blocks.</summary>
    public void ExecuteClip(IClip clip)
    {
        SetEpsilon();
        Path64 p = clip.GetVertices();
        ClipBounds b = clip.GetBounds();
        int x0 = Math.Max(0, (int)(b.lowerPoint.X / blockSize));
        if (x0 > resolutionX - 1) return;
        int y0 = Math.Max(0, (int)(b.lowerPoint.Y / blockSize));
        if (y0 > resolutionY - 1) return;
        int x1 = Math.Min(resolutionX - 1, (int)(b.upperPoint.X / blockSize));
        if (x1 < 0) return;
        int y1 = Math.Min(resolutionY - 1, (int)(b.upperPoint.Y / blockSize));
        if (y1 < 0) return;
        if (x0 > x1) return;

        ClipPaths.Clear();
        ClipPaths.Add(p);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                if (!clip.CheckBlockOverlapping(new Vector2((x + 0.5f) * blockSize, (y + 0.5f) * blockSize), blockSize)) continue;
                DestructibleBlock block = blocks[x + resolutionX * y];
                Clipper.Clear();
                Solution.Clear();
                Clipper.AddSubject(block.polygons);
                Clipper.AddClip(ClipPaths);
                Clipper.Execute(ClipType.Difference, FillRule.NonZero, Solution);
                SetBlockBounds(x, y);
                block.UpdateGeometryWithMoreVertices(Solution, width, height, depth);
            }
        }
        ClipPaths.Clear();
        Solution.Clear();
    }

    /// <summary>
    /// The bounds of block (x, y) for the rebuild: the block itself, but one block farther out on the terrain's
    /// rim, so the outer border is exposed surface while the seams between blocks are not.
    /// </summary>
    private void SetBlockBounds(int x, int y)
    {
        long s = blockSizeScaled;
        BlockSimplification.currentLowerPoint = new Point64((x == 0 ? -1 : x) * s, (y == 0 ? -1 : y) * s);
        BlockSimplification.currentUpperPoint = new Point64(
            (x + 1 == resolutionX ? resolutionX + 1 : x + 1) * s,
            (y + 1 == resolutionY ? resolutionY + 1 : y + 1) * s);
    }

    private void SetEpsilon() => BlockSimplification.epsilon = (long)(simplifyEpsilonPercent / 100f * blockSize * VectorEx.float2int64);

    private DestructibleBlock CreateBlock()
    {
        var go = new GameObject(BlockName);
        go.layer = gameObject.layer;
        go.transform.SetParent(transform, false);
        go.transform.localPosition = Vector3.Zero;
        DestructibleBlock block = go.AddComponent<DestructibleBlock>();
        block.meshRenderer.sharedMaterial = material;
        return block;
    }
}
