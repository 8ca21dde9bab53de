using Clipper2Lib;
using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>
/// Thins a block's polygon and finds its exposed surface. Points closer than <see cref="epsilon"/> to the
/// surface line are dropped (Ramer–Douglas–Peucker) unless they lie on or near a side of the block being
/// rebuilt (<see cref="currentLowerPoint"/>, <see cref="currentUpperPoint"/>), so neighbouring blocks keep
/// matching seams. The polylines that do not run along a block side are the exposed surface: they get side
/// walls and colliders. Everything works on pooled lists.
/// </summary>
public static class BlockSimplification
{
    /// <summary>Tolerance in integer units (below 1: nothing is removed).</summary>
    public static long epsilon;
    public static Point64 currentLowerPoint;
    public static Point64 currentUpperPoint;

    [NoStaticReset("scratch space, cleared before each use")]
    private static bool[] _removed = new bool[64];
    [NoStaticReset("scratch space, written before each use")]
    private static int[] _mask = new int[64];
    [NoStaticReset("a pool of empty lists")]
    private static readonly Stack<Path64> PathPool = new();
    [NoStaticReset("a pool of empty lists")]
    private static readonly Stack<List<Vector2>> LinePool = new();

    [StaticReset]
    internal static void ResetStatics()
    {
        epsilon = 0;
        currentLowerPoint = currentUpperPoint = default;
    }

    /// <summary>
    /// The simplified polygon (a pooled list; hand it back with <see cref="Return(Path64)"/>), or null for fewer
    /// than 2 points; appends the polygon's exposed polylines (world units, pooled lists) to <paramref name="outEdges"/>.
    /// </summary>
    public static Path64? Execute(Path64 polygon, List<List<Vector2>> outEdges)
    {
        int n = polygon.Count;
        if (n < 2) return null;
        if (_removed.Length < n)
        {
            _removed = new bool[Math.Max(n, _removed.Length * 2)];
            _mask = new int[_removed.Length];
        }
        Array.Clear(_removed, 0, n);
        if (epsilon >= 1) Rdp(polygon, 0, n - 1);

        Path64 result = RentPath();
        for (int i = 0; i < n; i++)
            if (!_removed[i]) result.Add(polygon[i]);
        int m = result.Count;
        for (int k = 0; k < m; k++) _mask[k] = SideMask(result[k]);

        List<Vector2> current = RentLine();
        for (int k = 0; k < m; k++)
        {
            int prev = (m + k - 1) % m;
            if ((_mask[k] & _mask[prev]) != 0) current = Close(current, outEdges);
            current.Add(result[k].ToVector2());
        }
        if ((_mask[0] & _mask[m - 1]) != 0) current = Close(current, outEdges);
        current.Add(result[0].ToVector2());
        if (current.Count >= 2) outEdges.Add(current);
        else ReturnLine(current);
        return result;
    }

    /// <summary>Bits of the block sides a point lies on: 1 left, 2 right, 4 bottom, 8 top.</summary>
    public static int SideMask(Point64 p)
    {
        int mask = 0;
        if (p.X == currentLowerPoint.X) mask |= 1;
        if (p.X == currentUpperPoint.X) mask |= 2;
        if (p.Y == currentLowerPoint.Y) mask |= 4;
        if (p.Y == currentUpperPoint.Y) mask |= 8;
        return mask;
    }

    /// <summary>Ends a polyline at a segment along a block side: keeps it when it has a segment, and starts the next.</summary>
    private static List<Vector2> Close(List<Vector2> current, List<List<Vector2>> outEdges)
    {
        if (current.Count < 2)
        {
            current.Clear();
            return current;
        }
        outEdges.Add(current);
        return RentLine();
    }

    private static void Rdp(Path64 pts, int first, int last)
    {
        if (last - first < 2) return;
        Point64 p = pts[first], q = pts[last];
        bool chord = p.X != q.X || p.Y != q.Y;
        var line = chord ? new VectorEx.Line(p.X, p.Y, q.X, q.Y) : default;
        double best = 0;
        int index = 0;
        for (int i = first + 1; i < last; i++)
        {
            Point64 r = pts[i];
            // A closed chord (the same point twice) measures from that point.
            double d = chord ? line.Distance(r.X, r.Y) : Math.Sqrt((double)(r.X - p.X) * (r.X - p.X) + (double)(r.Y - p.Y) * (r.Y - p.Y));
            if (d > best)
            {
                best = d;
                index = i;
            }
        }
        if (best > epsilon)
        {
            Rdp(pts, first, index);
            Rdp(pts, index, last);
            return;
        }
        Point64 lo = currentLowerPoint, hi = currentUpperPoint;
        for (int i = first + 1; i < last; i++)
        {
            Point64 r = pts[i];
            if (r.X - lo.X > epsilon && r.Y - lo.Y > epsilon && hi.X - r.X > epsilon && hi.Y - r.Y > epsilon) _removed[i] = true;
        }
    }

    internal static Path64 RentPath()
    {
        if (PathPool.TryPop(out Path64? p)) return p;
        return new Path64(16);
    }

    /// <summary>Hands a polygon from <see cref="Execute"/> back to the pool.</summary>
    public static void Return(Path64 path)
    {
        path.Clear();
        PathPool.Push(path);
    }

    private static List<Vector2> RentLine() => LinePool.TryPop(out List<Vector2>? l) ? l : new List<Vector2>(16);

    /// <summary>Hands a polyline from <see cref="Execute"/> back to the pool.</summary>
    public static void ReturnLine(List<Vector2> line)
    {
        line.Clear();
        LinePool.Push(line);
    }
}
