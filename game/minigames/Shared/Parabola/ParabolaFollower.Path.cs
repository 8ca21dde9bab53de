using Engine;

namespace GameMechBehaviours.MiniGames;

public abstract partial class ParabolaFollower
{
    /// <summary>
    /// The path: the root's active descendants sorted by name, taken three by three as arcs that share their end
    /// points (P0 P1 P2, then P2 P3 P4, ...). Time runs linearly along each arc's chord.
    /// </summary>
    public sealed class ParabolaFly
    {
        public const string OddPointsMessage = "ParabolaRoot needs odd number of points";

        public Transform[] Points;
        public Parabola3D?[] parabolas;
        public float[] partDuration;
        public float completeDuration;

        /// <summary>Collects and sorts the points; throws <see cref="ArgumentException"/> for an even number of them.</summary>
        public ParabolaFly(Transform root)
        {
            var found = new List<Transform>();
            root.gameObject.GetComponentsInChildren(false, found);
            found.Remove(root);
            found.Sort(static (x, y) => string.CompareOrdinal(x.name, y.name));
            if (found.Count % 2 == 0) throw new ArgumentException(OddPointsMessage, nameof(root));
            Points = found.ToArray();
            parabolas = new Parabola3D?[(Points.Length - 1) / 2];
            partDuration = new float[parabolas.Length];
        }

        /// <summary>Rebuilds the arcs from the points' current world positions; <paramref name="divisor"/> turns an arc's length into seconds.</summary>
        internal void Refresh(float divisor)
        {
            float total = 0f;
            for (int j = 0; j < parabolas.Length; j++)
            {
                Parabola3D arc = parabolas[j] ??= new Parabola3D();
                arc.Set(Points[2 * j].position, Points[2 * j + 1].position, Points[2 * j + 2].position);
                partDuration[j] = arc.Length / divisor;
                total += partDuration[j];
            }
            completeDuration = total;
        }

        /// <summary>
        /// The arc that holds <paramref name="time"/> and the time left into it. A time before 0 stays in the first
        /// arc, a time after the end in the last one.
        /// </summary>
        public void GetParabolaIndexAtTime(float time, out int parabolaIndex, out float timeInParabola)
        {
            parabolaIndex = 0;
            timeInParabola = time;
            while (parabolaIndex < parabolas.Length - 1 && partDuration[parabolaIndex] < timeInParabola)
            {
                timeInParabola -= partDuration[parabolaIndex];
                parabolaIndex++;
            }
        }

        /// <summary>The position at <paramref name="time"/> seconds into the path (not a finite point on a degenerate arc or a path without arcs).</summary>
        public Vector3 GetPositionAtTime(float time)
        {
            if (parabolas.Length == 0 || parabolas[0] == null) return new Vector3(float.NaN);
            GetParabolaIndexAtTime(time, out int index, out float rest);
            Parabola3D arc = parabolas[index]!;
            return arc.GetPositionAtLength(rest / partDuration[index] * arc.Length);
        }

        public float GetDuration() => completeDuration;
    }

    /// <summary>One arc in space through A, B and C, laid out as a <see cref="Parabola2D"/> profile.</summary>
    public sealed class Parabola3D
    {
        /// <summary>|A − B| + |B − C|: the polyline through the three points, not the curve.</summary>
        public float Length;
        public Vector3 A, B, C;
        public Parabola2D parabola2D = new();
        /// <summary>The direction the profile is laid out in (used normalised).</summary>
        public Vector3 h;
        /// <summary>The arc is vertical: A, B and C are stacked within 0.1 horizontally.</summary>
        public bool tooClose;

        public void Set(Vector3 a, Vector3 b, Vector3 c)
        {
            A = a;
            B = b;
            C = c;
            tooClose = Horizontal(A, B) < 0.1f && Horizontal(B, C) < 0.1f;
            Length = Vector3.Distance(A, B) + Vector3.Distance(B, C);
            if (!tooClose)
            {
                // P: the foot of B on the line through A towards C.
                Vector3 dir = Vector3.Normalize(C - A);
                Vector3 p = A + dir * Vector3.Dot(B - A, dir);
                float bp = Vector3.Distance(B, p);
                parabola2D.Set(Vector2.Zero, new Vector2(Vector3.Distance(A, p), bp), new Vector2(Vector3.Distance(A, C), 0f));
                h = (B - p) / bp * parabola2D.E.Y;
            }
            else
            {
                Vector3 m = (A + C) * 0.5f;
                float s1 = A.Y > B.Y ? -1f : 1f, s2 = A.Y > C.Y ? -1f : 1f;
                parabola2D.Set(Vector2.Zero, new Vector2(1f, s1 * Vector3.Distance(m, B)), new Vector2(2f, s2 * Vector3.Distance(A, C)));
                h = Vector3.UnitY;
            }
        }

        /// <summary>The point at <paramref name="length"/> along the arc (t = length / <see cref="Length"/>: 0 at A, 1 at C; beyond 1 on its extension).</summary>
        public Vector3 GetPositionAtLength(float length)
        {
            float t = length / Length;
            float u = tooClose ? t * 2f : t * Vector3.Distance(C, A);
            float v = parabola2D.a * u * u + parabola2D.b * u + parabola2D.c;
            Vector3 n = Vector3.Normalize(h);
            float y = (1f - t) * A.Y + t * C.Y + n.Y * v;
            if (tooClose) return new Vector3(A.X, y, A.Z);
            return new Vector3((1f - t) * A.X + t * C.X + n.X * v, y, (1f - t) * A.Z + t * C.Z + n.Z * v);
        }

        private static float Horizontal(Vector3 p, Vector3 q) => MathF.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z));
    }

    /// <summary>The parabola y = a·x² + b·x + c through three points of a plane; every profile here starts at the origin.</summary>
    public sealed class Parabola2D
    {
        public float a, b, c;
        /// <summary>The vertex.</summary>
        public Vector2 E;
        /// <summary>Distance from the first to the third defining point.</summary>
        public float Length;

        public Parabola2D() { }

        public Parabola2D(Vector2 A, Vector2 B, Vector2 C) => Set(A, B, C);

        public void Set(Vector2 A, Vector2 B, Vector2 C)
        {
            float d = (C.X - B.X) * (A.X - B.X) * (A.X - C.X);
            if (d == 0f)
            {
                A.X += 0.00001f;
                B.X += 0.00002f;
                C.X += 0.00003f;
                d = (C.X - B.X) * (A.X - B.X) * (A.X - C.X);
            }
            a = ((A.Y - B.Y) * C.X + (C.Y - A.Y) * B.X + (B.Y - C.Y) * A.X) / d;
            b = -((A.Y - B.Y) * C.X * C.X + (C.Y - A.Y) * B.X * B.X + (B.Y - C.Y) * A.X * A.X) / d;
            c = 0f;
            float ex = -b / (2f * a);
            E = new Vector2(ex, a * ex * ex + b * ex + c);
            Length = Vector2.Distance(A, C);
        }
    }
}
