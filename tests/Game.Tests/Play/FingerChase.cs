using Engine;

namespace Game.Tests.Play;

/// <summary>
/// Steering a body that chases the finger (SaveTheGirl's boy, GarbageBag's walker) as a player does: a finger
/// pressed where the body stands and led along a route at about the pace the body can follow, and routes round the
/// obstacles of the level found on a grid over the floor.
/// </summary>
internal static class FingerChase
{
    /// <summary>
    /// Presses where <paramref name="body"/> stands and leads the finger through <paramref name="route"/> at
    /// <paramref name="pace"/> (world units a second; the bodies' top speed is about 1.8), keeps it moving a pixel to
    /// and fro at the end (a finger that holds still does not steer) until the body is there or
    /// <paramref name="until"/> holds (for at most <paramref name="settle"/> seconds), then lifts it.
    /// </summary>
    public static void Lead(ScriptedPlayer player, Rigidbody body, IReadOnlyList<Vector3> route, float pace = 1.5f, Func<bool>? until = null, float settle = 4f)
    {
        HeadlessHost host = player.Host;
        // A finger that goes down on the interface (a balloon floating over the body) does not steer.
        player.WaitUntil(() => !Utilities.FingerTracker.IsOverGui(player.ScreenPointOf(body.position)), 10f, "the interface to leave the body's place free");
        Vector3 at = body.position;
        host.Input.PointerDown(player.ScreenPointOf(at));
        host.Step();
        foreach (Vector3 to in route)
        {
            int frames = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(Flat(at), Flat(to)) / pace / HeadlessHost.DefaultDelta));
            for (int i = 1; i <= frames && (until == null || !until()); i++)
            {
                host.Input.PointerMove(player.ScreenPointOf(Vector3.LerpClamped(at, to, i / (float)frames)));
                host.Step();
            }
            at = to;
        }
        until ??= () => Vector3.Distance(Flat(body.position), Flat(at)) < 0.3f;
        Vector2 end = player.ScreenPointOf(at);
        for (int i = 0; i < settle / HeadlessHost.DefaultDelta && !until(); i++)
        {
            host.Input.PointerMove(end + new Vector2(i % 2, 0f));
            host.Step();
        }
        host.Input.PointerUp();
        host.Step();
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// A way on the floor (y = 0) from <paramref name="from"/> to <paramref name="to"/> inside <paramref name="min"/>
    /// to <paramref name="max"/> (x and z) that keeps <paramref name="clearance"/> from every solid collider but the
    /// body's own: grid cells of <paramref name="cell"/>, searched breadth first; the start's and the goal's cells are taken as free.
    /// With <paramref name="reach"/>, the way may end at any free cell that close to the goal (something next to a wall).
    /// None when there is no way.
    /// </summary>
    public static List<Vector3>? Route(Vector3 from, Vector3 to, Rigidbody body, Vector2 min, Vector2 max, float clearance = 0.45f, float cell = 0.3f, float reach = 0f)
    {
        int nx = (int)((max.X - min.X) / cell) + 1, nz = (int)((max.Y - min.Y) / cell) + 1;
        Vector3 Centre(int x, int z) => new(min.X + x * cell, 0f, min.Y + z * cell);
        (int, int) CellOf(Vector3 p) => (Math.Clamp((int)MathF.Round((p.X - min.X) / cell), 0, nx - 1), Math.Clamp((int)MathF.Round((p.Z - min.Y) / cell), 0, nz - 1));
        (int sx, int sz) = CellOf(from);
        (int tx, int tz) = CellOf(to);
        var known = new bool?[nx, nz];
        bool Free(int x, int z)
        {
            if (known[x, z] is bool k) return k;
            bool free = (x, z) == (tx, tz);
            if (!free)
            {
                free = true;
                foreach (Collider c in Physics.OverlapSphere(Centre(x, z) + new Vector3(0f, 0.6f, 0f), clearance, Physics.AllLayers, QueryTriggerInteraction.Ignore))
                    if (c.attachedRigidbody != body) free = false;
            }
            known[x, z] = free;
            return free;
        }
        var previous = new Dictionary<(int, int), (int, int)>();
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue((sx, sz));
        previous[(sx, sz)] = (sx, sz);
        while (queue.Count > 0)
        {
            (int x, int z) = queue.Dequeue();
            bool there = (x, z) == (tx, tz);
            if (there || (reach > 0f && Vector3.Distance(Centre(x, z), Flat(to)) <= reach))
            {
                var way = new List<Vector3> { there ? to : Centre(x, z) };
                for ((int, int) c = previous[(x, z)]; c != (sx, sz); c = previous[c]) way.Add(Centre(c.Item1, c.Item2));
                way.Reverse();
                return way;
            }
            foreach ((int dx, int dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                int ax = x + dx, az = z + dz;
                if (ax < 0 || az < 0 || ax >= nx || az >= nz || previous.ContainsKey((ax, az)) || !Free(ax, az)) continue;
                if (dx != 0 && dz != 0 && (!Free(x + dx, z) || !Free(x, z + dz))) continue;
                previous[(ax, az)] = (x, z);
                queue.Enqueue((ax, az));
            }
        }
        return null;
    }
}
