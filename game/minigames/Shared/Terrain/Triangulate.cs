namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>
/// Ear clipping on x and y of a polygon written clockwise (the front face of a block: its polygon in reverse).
/// A corner is an ear when it turns clockwise or runs straight (cross ≤ 0) and no other remaining vertex lies
/// strictly inside its triangle. The sweep goes on while it finds ears; should a full round find none (a polygon
/// that touches itself), it takes corners with points inside, then any corner, so every polygon ends fully
/// covered and never partly drawn.
/// </summary>
public static class Triangulate
{
    [Engine.NoStaticReset("scratch space, cleared before each use")]
    private static bool[] _removed = new bool[64];

    /// <summary>Appends the triangles (vertex indices) of the polygon <paramref name="vertices"/>[<paramref name="begin"/>..<paramref name="end"/>) to <paramref name="triangles"/>.</summary>
    public static void Execute(List<Vector3> vertices, int begin, int end, List<int> triangles)
    {
        int n = end - begin;
        if (n < 3) return;
        if (n == 3)
        {
            triangles.Add(begin);
            triangles.Add(begin + 1);
            triangles.Add(begin + 2);
            return;
        }
        if (_removed.Length < n) _removed = new bool[Math.Max(n, _removed.Length * 2)];
        Array.Clear(_removed, 0, n);

        int a = begin, b = begin + 1, c = begin + 2, remaining = n;
        int misses = 0, relax = 0;
        while (true)
        {
            Vector3 A = vertices[a], B = vertices[b], C = vertices[c];
            float cross = (B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X);
            bool ear = relax >= 2 || (cross <= 0f && (relax >= 1 || !AnyInside(vertices, begin, n, a, b, c)));
            if (ear)
            {
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
                if (remaining == 3) return;
                _removed[b - begin] = true;
                remaining--;
                misses = relax = 0;
            }
            else
            {
                a = b;
                // A whole round without an ear: accept more.
                if (++misses >= remaining)
                {
                    misses = 0;
                    relax++;
                }
            }
            int next = c;
            for (int k = 0; k < n; k++)
            {
                next = next + 1 == end ? begin : next + 1;
                if (!_removed[next - begin]) break;
            }
            b = c;
            c = next;
        }
    }

    /// <summary>True when the triangle turns clockwise (or is flat) in x and y.</summary>
    public static bool TriangleIsClockwise(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 0f;

    /// <summary>True when <paramref name="p"/> lies strictly inside the triangle (all three edge cross products of one non-zero sign).</summary>
    public static bool TriangleContainsPoint(Vector3 a, Vector3 b, Vector3 c, Vector3 p)
    {
        float d1 = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float d2 = (c.X - b.X) * (p.Y - b.Y) - (c.Y - b.Y) * (p.X - b.X);
        float d3 = (a.X - c.X) * (p.Y - c.Y) - (a.Y - c.Y) * (p.X - c.X);
        return (d1 > 0f && d2 > 0f && d3 > 0f) || (d1 < 0f && d2 < 0f && d3 < 0f);
    }

    private static bool AnyInside(List<Vector3> vertices, int begin, int n, int a, int b, int c)
    {
        Vector3 A = vertices[a], B = vertices[b], C = vertices[c];
        for (int i = 0; i < n; i++)
        {
            int v = begin + i;
            if (_removed[i] || v == a || v == b || v == c) continue;
            if (TriangleContainsPoint(A, B, C, vertices[v])) return true;
        }
        return false;
    }
}
