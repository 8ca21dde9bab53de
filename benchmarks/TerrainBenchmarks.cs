using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Engine;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

namespace Benchmarks;

/// <summary>
/// One cut of the diggable sand: a circle of the default digger (1.2 across, 10 sides) over the corner of one unit
/// block of a 10 x 10 terrain, the block's sand put back before each cut (a cheap copy, no rebuild). Each cut is
/// followed by a frame, as in play (the 2D physics takes in the new colliders there; without frames Aether's list
/// of moved shapes only grows). The frame alone is the baseline; the cut and rebuild (the clipper's difference, the
/// simplification, the triangulation, the mesh and the edge colliders) costs the difference. The clipper alone and
/// the rebuild alone show where the time and the bytes go.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class TerrainCutBenchmarks
{
    private const float Dt = 1f / 60f;
    private World _world = null!;
    private DestructibleTerrain _terrain = null!;
    private DestructibleBlock _block = null!;
    private OneBlockCutter _cutter = null!;
    private readonly Paths64 _solution = new();
    private readonly Clipper64 _clipper = new();

    /// <summary>A circle that touches only block (4, 4), so exactly one block is cut and rebuilt.</summary>
    private sealed class OneBlockCutter : IClip
    {
        private readonly Path64 _vertices = new();
        private readonly Vector2 _centre, _block;

        public OneBlockCutter(Vector2 centre, Vector2 blockCentre)
        {
            _centre = centre;
            _block = blockCentre;
            for (int i = 0; i < 10; i++)
            {
                float a = (-36f * i - 90f) * MathF.PI / 180f;
                _vertices.Add((centre + 0.6f * new Vector2(MathF.Cos(a), MathF.Sin(a))).ToIntPoint());
            }
        }

        public Path64 Vertices => _vertices;
        public ClipBounds GetBounds() => new() { lowerPoint = _centre - new Vector2(0.6f), upperPoint = _centre + new Vector2(0.6f) };
        public Path64 GetVertices() => _vertices;
        public bool CheckBlockOverlapping(Vector2 p, float size) => p == _block;
    }

    [GlobalSetup]
    public void SetUp()
    {
        _world = PhysicsScenes.NewWorld("terrain");
        var level = new GameObject("Level");
        _terrain = SandTerrainBuilder.Terrain(level.transform, Vector3.Zero, new SandTerrainBuilder.Options { ResolutionX = 10, ResolutionY = 10 });
        _block = _terrain.Block(4, 4);
        _cutter = new OneBlockCutter(new Vector2(4.15f, 4.2f), new Vector2(4.5f, 4.5f));
        // Warm the pools, the mesh's buffers and the block's colliders.
        for (int i = 0; i < 4; i++) FrameWithCutAndRebuild();
    }

    /// <summary>Puts the block's whole square back (no rebuild: its mesh and colliders stay as the last cut left them).</summary>
    private void Restore()
    {
        foreach (Path64 p in _block.polygons) BlockSimplification.Return(p);
        _block.polygons.Clear();
        Path64 square = BlockSimplification.RentPath();
        square.Add(new Point64(400000, 500000));
        square.Add(new Point64(400000, 400000));
        square.Add(new Point64(500000, 400000));
        square.Add(new Point64(500000, 500000));
        _block.polygons.Add(square);
    }

    [Benchmark(Baseline = true, Description = "a frame")]
    public void Frame() => _world.Step(Dt);

    [Benchmark(Description = "a frame with a cut and rebuild of one block")]
    public int FrameWithCutAndRebuild()
    {
        Restore();
        _terrain.ExecuteClip(_cutter);
        _world.Step(Dt);
        return _block.polygons.Count;
    }

    [Benchmark(Description = "the clipper's difference alone")]
    public int ClipperDifference()
    {
        Restore();
        _clipper.Clear();
        _solution.Clear();
        _clipper.AddSubject(_block.polygons);
        _clipper.AddClip(_cutter.Vertices);
        _clipper.Execute(ClipType.Difference, FillRule.NonZero, _solution);
        return _solution.Count;
    }

    [Benchmark(Description = "a frame with the rebuild alone (simplify, triangulate, mesh, colliders)")]
    public int FrameWithRebuild()
    {
        if (_solution.Count == 0) ClipperDifference();
        BlockSimplification.currentLowerPoint = new Point64(400000, 400000);
        BlockSimplification.currentUpperPoint = new Point64(500000, 500000);
        _block.UpdateGeometryWithMoreVertices(_solution, 10f, 10f, 1f);
        _world.Step(Dt);
        return _block.polygons.Count;
    }
}
