using Clipper2Lib;
using Engine;
using GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;
using Xunit;

namespace Game.Tests.Shared;

/// <summary>
/// The diggable sand in a headless world: a 6 x 4 terrain of unit blocks whose lower-left corner is at (-3, -2),
/// seen by a camera 17 units in front of it, dug with scripted fingers through the frame loop. Checks what a
/// player sees (the front face covering exactly the sand left, facing the camera), what the water drops meet
/// (edge colliders along the exposed surface only) and which finger digs.
/// </summary>
public sealed class DestructibleTerrainTests : IDisposable
{
    private const int Cols = 6, Rows = 4;
    private const double Unit = 1e10; // integer units² per world unit²
    private static readonly Vector3 Corner = new(-3f, -2f, 0f);
    /// <summary>A regular 10-gon of radius 0.6: the default cutter's area.</summary>
    private static readonly double CircleArea = 5 * 0.36 * Math.Sin(Math.PI / 5);

    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly Camera _camera;
    private DestructibleTerrain _terrain = null!;
    private RuntimeCircleClipper _digger = null!;

    public DestructibleTerrainTests()
    {
        _camera = new GameObject("Camera").AddComponent<Camera>();
        _camera.transform.position = new Vector3(0f, 0f, -17f);
    }

    public void Dispose() => _host.Dispose();

    private void Build(float epsilonPercent = 1f, float blockSize = 1f, int cols = Cols, int rows = Rows)
    {
        var level = new GameObject("Level");
        _terrain = SandTerrainBuilder.Terrain(level.transform, Corner, new SandTerrainBuilder.Options
        {
            BlockSize = blockSize, ResolutionX = cols, ResolutionY = rows, SimplifyEpsilonPercent = epsilonPercent,
        });
        _digger = SandTerrainBuilder.Digger(level.transform, _terrain, _camera);
        _host.Step();
    }

    /// <summary>The screen point over a point of terrain space.</summary>
    private Vector2 Screen(Vector2 terrain)
    {
        Vector3 s = _camera.WorldToScreenPoint(Corner + new Vector3(terrain, 0f));
        return new Vector2(s.X, s.Y);
    }

    private double SandArea() => _terrain.Blocks.Sum(b => b.Polygons.Sum(p => Clipper.Area(p))) / Unit;

    private void Tap(int finger, Vector2 terrain)
    {
        _host.Input.TouchDown(finger, Screen(terrain));
        _host.Step();
        _host.Input.TouchUp(finger);
        _host.Step();
    }

    /// <summary>Every segment of the block's colliders, in world units (terrain space).</summary>
    private static IEnumerable<(Vector2 P, Vector2 Q)> Segments(DestructibleBlock b)
    {
        foreach (EdgeCollider2D c in b.Colliders)
        {
            Vector2[] pts = c.points;
            for (int i = 0; i + 1 < pts.Length; i++) yield return (pts[i], pts[i + 1]);
        }
    }

    /// <summary>
    /// The front face covers the block's sand exactly (no part left out, nothing drawn twice) with triangles that
    /// face the camera, and the sand is kept as outer polygons only.
    /// </summary>
    private static void AssertFaceCoversSand(DestructibleBlock b)
    {
        int front = b.Polygons.Sum(p => p.Count);
        Vector3[] v = b.Mesh.vertices;
        int[] t = b.Mesh.triangles;
        double covered = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            if (t[i] >= front) continue; // a side wall
            Vector3 a = v[t[i]], c = v[t[i + 1]], d = v[t[i + 2]];
            Vector3 n = Vector3.Cross(c - a, d - a);
            Assert.True(n.Z <= 1e-9f, $"a front triangle faces away from the camera ({n})");
            covered += -n.Z / 2;
        }
        double sand = 0;
        foreach (Path64 p in b.Polygons)
        {
            Assert.True(Clipper.Area(p) > 0, "a polygon of the sand runs clockwise (a hole)");
            sand += Clipper.Area(p) / Unit;
        }
        Assert.Equal(sand, covered, 3);
    }

    [Fact]
    public void New_sand_is_one_square_a_block_with_walls_and_colliders_only_along_the_terrains_outer_border()
    {
        Build();
        Assert.Equal(Cols * Rows, _terrain.Blocks.Count);
        Assert.Equal(Cols * Rows, SandArea(), 6);
        double exposed = 0;
        foreach (DestructibleBlock b in _terrain.Blocks)
        {
            Assert.Equal(DestructibleTerrain.BlockName, b.name);
            AssertFaceCoversSand(b);
            int segments = 0;
            foreach ((Vector2 p, Vector2 q) in Segments(b))
            {
                segments++;
                exposed += Vector2.Distance(p, q);
                bool onBorder = (p.X == 0 && q.X == 0) || (p.X == Cols && q.X == Cols) || (p.Y == 0 && q.Y == 0) || (p.Y == Rows && q.Y == Rows);
                Assert.True(onBorder, $"a collider along {p}-{q}, inside the terrain");
            }
            Assert.Equal(segments * 2, b.Mesh.triangles.Length / 3 - 2); // two front triangles, two per wall segment
        }
        Assert.Equal(2 * (Cols + Rows), exposed, 4);
        Assert.Empty(_terrain.Block(2, 1).Colliders); // an inner block: all four sides are seams
    }

    public static TheoryData<float, float> Cuts => new()
    {
        { 2f, 2f },    // where four blocks meet
        { 2.5f, 1.5f }, // a block's centre (the cutter is wider than the block: no hole)
        { 0f, 3.7f },  // over the terrain's corner and rim
        { 5.8f, 0.2f },
        { 3.3f, 2.9f },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_tap_digs_the_cutter_out_of_the_sand_and_every_face_still_covers_its_sand_towards_the_camera(float x, float y)
    {
        Build();
        Tap(0, new Vector2(x, y));
        // What the cutter took, by an independent clip of a fine circle against the terrain's rectangle.
        Path64 circle = Clipper.Ellipse(new Point64((long)(x * 1e5), (long)(y * 1e5)), 0.6 * 1e5 * Math.Cos(Math.PI / 10), 0, 10);
        var rect = new Paths64 { Clipper.MakePath(new long[] { 0, 0, Cols * 100000L, 0, Cols * 100000L, Rows * 100000L, 0, Rows * 100000L }) };
        double inside = Clipper.Area(Clipper.Intersect(new Paths64 { circle }, rect, FillRule.NonZero)) / Unit;
        double removed = Cols * Rows - SandArea();
        // Between the 10-gon's inscribed circle cut by the rim and the whole 10-gon.
        Assert.InRange(removed, inside * 0.97, CircleArea + 1e-4);
        foreach (DestructibleBlock b in _terrain.Blocks) AssertFaceCoversSand(b);
    }

    [Fact]
    public void A_touch_off_the_sand_digs_nothing()
    {
        Build();
        Tap(0, new Vector2(-1f, 2f));
        Tap(0, new Vector2(3f, Rows + 0.7f));
        Assert.Equal(Cols * Rows, SandArea(), 6);
    }

    [Fact]
    public void A_drag_digs_a_trench_from_the_last_cut_point_once_the_finger_has_moved_far_enough()
    {
        Build();
        Vector2 start = new(1f, 2f);
        _host.Input.TouchDown(0, Screen(start));
        _host.Step();
        double afterTap = SandArea();
        Assert.Equal(Cols * Rows - CircleArea, afterTap, 3);
        for (int i = 1; i <= 2; i++)
        {
            _host.Input.TouchMove(0, Screen(start + new Vector2(0.045f * i, 0f)));
            _host.Step();
            Assert.True(Vector2.Distance(start, _digger.PreviousTouchPoint) < 1e-4f); // 0.09 from the last cut: nothing yet
        }
        Assert.Equal(afterTap, SandArea(), 9);
        _host.Input.TouchMove(0, Screen(start + new Vector2(0.135f, 0f)));
        _host.Step();
        Assert.Equal(0.135f, _digger.PreviousTouchPoint.X - start.X, 3);
        for (int i = 1; i <= 10; i++)
        {
            _host.Input.TouchMove(0, Screen(start + new Vector2(0.135f + 0.3f * i, 0f)));
            _host.Step();
        }
        _host.Input.TouchUp(0);
        _host.Step();
        // A trench 1.2 wide and 3.135 long with round ends: about 1.2 × 3.135 plus the circle.
        Assert.InRange(Cols * Rows - SandArea(), 1.2 * 3.135 + CircleArea * 0.9, 1.2 * 3.135 + CircleArea * 1.01);
        foreach (DestructibleBlock b in _terrain.Blocks) AssertFaceCoversSand(b);
    }

    [Fact]
    public void Only_the_first_finger_digs_and_a_finger_still_down_when_it_lifts_digs_nothing()
    {
        Build();
        _host.Input.TouchDown(0, Screen(new Vector2(1f, 1f)));
        _host.Step();
        _host.Input.TouchDown(1, Screen(new Vector2(5f, 3f)));
        _host.Step();
        double oneHole = Cols * Rows - CircleArea;
        Assert.Equal(oneHole, SandArea(), 3);

        _host.Input.TouchUp(0);
        _host.Step();
        Assert.Equal(-1, _digger.DiggingFinger);
        for (int i = 1; i <= 5; i++)
        {
            _host.Input.TouchMove(1, Screen(new Vector2(5f - 0.4f * i, 3f)));
            _host.Step();
        }
        Assert.Equal(oneHole, SandArea(), 3); // no trench from the first finger's point, nor from its own

        _host.Input.TouchDown(2, Screen(new Vector2(2f, 3f)));
        _host.Step();
        Assert.Equal(2, _digger.DiggingFinger);
        Assert.Equal(Cols * Rows - 2 * CircleArea, SandArea(), 3);
    }

    [Fact]
    public void A_block_dug_away_draws_nothing_has_no_colliders_and_stays_so()
    {
        Build();
        DestructibleBlock block = _terrain.Block(0, 0);
        Assert.NotEmpty(block.Colliders);
        foreach (Vector2 at in new[] { new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.2f), new Vector2(0.2f, 0.8f), new Vector2(0.8f, 0.8f), new Vector2(0.5f, 0.5f) })
            Tap(0, at);
        Assert.Empty(block.Polygons);
        Assert.Equal(0, block.Mesh.vertexCount);
        Assert.Empty(block.Colliders);
        _host.Step();
        Assert.Empty(block.GetComponents<EdgeCollider2D>());
        Tap(0, new Vector2(0.5f, 0.5f));
        Assert.Empty(block.Polygons);
        Assert.Empty(block.GetComponents<EdgeCollider2D>());
    }

    [Fact]
    public void With_no_simplification_a_block_keeps_exactly_what_the_clipper_left()
    {
        Build(epsilonPercent: 0f);
        Tap(0, new Vector2(1.5f, 1.85f));
        Vector2 c = _digger.CurrentTouchPoint;
        var cutter = new Path64();
        for (int i = 0; i < 10; i++)
        {
            float a = (-36f * i - 90f) * MathF.PI / 180f;
            cutter.Add((c + 0.6f * new Vector2(MathF.Cos(a), MathF.Sin(a))).ToIntPoint());
        }
        var square = new Paths64 { Clipper.MakePath(new long[] { 100000, 300000, 100000, 200000, 200000, 200000, 200000, 300000 }) };
        Assert.Equal(Clipper.Difference(square, new Paths64 { cutter }, FillRule.NonZero).Single(), _terrain.Block(1, 2).Polygons.Single());
    }

    [Theory]
    [InlineData(0f, 9)]
    [InlineData(20f, 6)]
    public void Simplification_drops_points_near_the_surface_line_but_never_one_near_a_block_side(float epsilonPercent, int kept)
    {
        // An inner unit block dug from below to a wavy edge at about 0.3; the points 0.1 from the sides stay.
        BlockSimplification.epsilon = (long)(epsilonPercent / 100f * 100000f);
        BlockSimplification.currentLowerPoint = new Point64(0, 0);
        BlockSimplification.currentUpperPoint = new Point64(100000, 100000);
        Path64 polygon = Clipper.MakePath(new long[]
        {
            100000, 100000, 0, 100000, 0, 30000, 10000, 32000, 30000, 35000, 50000, 33000, 70000, 36000, 90000, 31000, 100000, 30000,
        });
        var edges = new List<List<Vector2>>();
        Path64 s = BlockSimplification.Execute(polygon, edges)!;
        Assert.Equal(kept, s.Count);
        Assert.Contains(new Point64(10000, 32000), s);
        Assert.Contains(new Point64(90000, 31000), s);
        // One exposed polyline, from the left side to the right side along the dug edge.
        List<Vector2> edge = Assert.Single(edges);
        Assert.Equal((new Vector2(0f, 0.3f), new Vector2(1f, 0.3f)), (edge[0], edge[^1]));
        Assert.Equal(kept - 2, edge.Count);
    }

    [Fact]
    public void A_hole_placed_in_the_level_is_cut_once_before_the_first_frame()
    {
        var level = new GameObject("Level");
        level.SetActive(false);
        _terrain = SandTerrainBuilder.Terrain(level.transform, Corner, new SandTerrainBuilder.Options { ResolutionX = Cols, ResolutionY = Rows });
        AwakeCircleClipper hole = SandTerrainBuilder.Hole(level.transform, _terrain, Corner + new Vector3(4f, 1f, 0f));
        level.SetActive(true);
        _host.Step();
        Assert.Equal(new Vector2(4f, 1f), hole.ClipPosition);
        Assert.Equal(Cols * Rows - CircleArea, SandArea(), 3);
        _host.StepFrames(3);
        Assert.Equal(Cols * Rows - CircleArea, SandArea(), 3);
    }

    [Fact]
    public void A_drop_rests_on_the_sand_and_falls_through_a_channel_dug_under_it()
    {
        Build();
        var drop = new GameObject("Drop");
        drop.transform.position = Corner + new Vector3(3f, Rows + 1f, 0f);
        drop.AddComponent<CircleCollider2D>().radius = 0.15f;
        drop.AddComponent<Rigidbody2D>();
        _host.StepSeconds(1.5f);
        Assert.InRange(drop.transform.position.Y - Corner.Y, Rows + 0.1f, Rows + 0.2f);

        _host.Input.TouchDown(0, Screen(new Vector2(3f, Rows)));
        _host.Step();
        for (int i = 1; i <= 12; i++)
        {
            _host.Input.TouchMove(0, Screen(new Vector2(3f, Rows - 0.4f * i)));
            _host.Step();
        }
        _host.Input.TouchUp(0);
        _host.StepSeconds(1.5f);
        Assert.True(drop.transform.position.Y < Corner.Y, $"the drop stayed at {drop.transform.position}");
    }

    [Fact]
    public void Blocks_wider_than_the_cutter_are_warned_about_and_the_hole_left_keeps_its_colliders_but_no_face()
    {
        Build(blockSize: 2f, cols: 3, rows: 2);
        Assert.Contains(_host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("inner width"));
        Tap(0, new Vector2(3f, 1f)); // inside block (1, 0)
        DestructibleBlock b = _terrain.Block(1, 0);
        Assert.Equal(2, b.Polygons.Count);
        // The block's bottom on the terrain's rim, and the hole's ring.
        Assert.Equal(2, b.Colliders.Count);
        Assert.Contains(b.Colliders, c => c.points.All(p => MathF.Abs(Vector2.Distance(p, new Vector2(3f, 1f)) - 0.6f) < 0.05f));
        Assert.Equal(2, b.Mesh.triangles.Count(i => i < 4) / 3); // the square's face, nothing for the hole
    }

    [Fact]
    public void Ear_clipping_covers_polygons_that_a_sweep_of_three_steps_a_vertex_leaves_partly_open()
    {
        // Spiral strips of one and two turns, written clockwise as the front face is.
        foreach (int turns in new[] { 1, 2 })
        {
            List<Vector3> spiral = Spiral(turns);
            var tris = new List<int>();
            Triangulate.Execute(spiral, 0, spiral.Count, tris);
            Assert.Equal(spiral.Count - 2, tris.Count / 3);
            double area = 0, covered = 0;
            for (int i = 0; i < spiral.Count; i++)
            {
                Vector3 p = spiral[i], q = spiral[(i + 1) % spiral.Count];
                area -= (p.X * q.Y - q.X * p.Y) / 2.0;
            }
            for (int i = 0; i < tris.Count; i += 3)
            {
                Vector3 a = spiral[tris[i]], b = spiral[tris[i + 1]], c = spiral[tris[i + 2]];
                Assert.True(Triangulate.TriangleIsClockwise(a, b, c));
                covered += -Vector3.Cross(b - a, c - a).Z / 2.0;
            }
            Assert.Equal(area, covered, 4);
        }
    }

    private static List<Vector3> Spiral(int turns)
    {
        var outer = new List<Vector3>();
        var inner = new List<Vector3>();
        for (int i = 0; i <= 12 * turns; i++)
        {
            float a = i * MathF.PI / 6f, r = 1f + i * 0.15f;
            outer.Add(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f));
            inner.Add(new Vector3((r - 0.1f) * MathF.Cos(a), (r - 0.1f) * MathF.Sin(a), 0f));
        }
        inner.Reverse();
        return outer.Concat(inner).Reverse().ToList();
    }
}
