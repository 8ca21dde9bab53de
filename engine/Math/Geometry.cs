/*
 * Provides the shapes used for spatial queries: rays, axis-aligned boxes, 2D rectangles and
 * helpers on planes. Ray keeps its direction at unit length, which lets Bounds.IntersectRay and
 * the plane Raycast return their ray parameter directly as a distance. Bounds stores centre and
 * extents and derives its corners on demand, while Rect stores its minimum corner and size. Their
 * edge rules differ: Bounds counts its whole surface as inside, whereas Rect leaves out its
 * maximum edges.
 */
namespace Engine;

/// <summary>A ray with a normalised direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        // A direction too short to normalise (length up to 1E-05) becomes zero, and GetPoint then
        // returns the origin for any finite distance.
        _direction = direction.normalized;
    }

    public Vector3 direction { readonly get => _direction; set => _direction = value.normalized; }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;
    public override readonly string ToString() => $"Origin: {origin}, Dir: {_direction}";
}

/// <summary>Axis-aligned box given by centre and extents.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    /// <summary>
    /// Takes the full size, not the extents, and stores half of it.
    /// </summary>
    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>
    /// The extents must be set first because the centre is computed from them: min 2 and max 6 give
    /// extents 2, then centre 4.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max) { extents = (max - min) * 0.5f; center = min + extents; }

    /// <summary>
    /// Grows the present box and never shrinks it. A default Bounds is a point at the origin, so
    /// start from the first point if the origin shouldn't be included.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public readonly bool Contains(Vector3 p)
        => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    /// <summary>
    /// Boxes that only touch at a face, edge or corner count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds o)
        => min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>Slab test; distance along the ray to the entry point (0 when the origin is inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // The range of distances at which the ray is inside every slab tested so far; it starts
        // unbounded and each axis narrows it.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        Vector3 mn = min, mx = max;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? ray.origin.X : i == 1 ? ray.origin.Y : ray.origin.Z;
            float d = i == 0 ? ray.direction.X : i == 1 ? ray.direction.Y : ray.direction.Z;
            float lo = i == 0 ? mn.X : i == 1 ? mn.Y : mn.Z;
            float hi = i == 0 ? mx.X : i == 1 ? mx.Y : mx.Z;
            // A ray parallel to this slab never crosses its faces, so it misses if it starts
            // outside and otherwise leaves the range as it is. This also avoids dividing by zero.
            if (MathF.Abs(d) < 1E-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // A negative direction meets the high face first; the swap keeps t1 as entry and t2 as
            // exit.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // The box lies wholly behind the origin. For a box from 2 to 4 along +x, starting at 0
        // gives distance 2, starting at 3 gives 0, and starting at 5 ends here with an exit at -1.
        if (tmax < 0f) return false;
        distance = MathF.Max(0f, tmin);
        return true;
    }

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A 2D rectangle: position is the minimum corner.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    /// <summary>
    /// Setting the position moves the rectangle without resizing it, so xMax and yMax move too.
    /// </summary>
    public Vector2 position { readonly get => new(x, y); set { x = value.X; y = value.Y; } }
    public Vector2 size { readonly get => new(width, height); set { width = value.X; height = value.Y; } }
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public readonly Vector2 min => new(xMin, yMin);
    public readonly Vector2 max => new(xMax, yMax);

    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>
    /// The maximum edges are excluded, so a point on the edge shared by two adjoining rectangles
    /// falls in just one. A zero width or height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= xMin && p.X < xMax && p.Y >= yMin && p.Y < yMax;
    /// <summary>
    /// Strict comparisons: rectangles that only share an edge don't overlap.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})";
}

/// <summary>Plane helpers on <see cref="Plane"/> (normal and distance, n·p + d = 0).</summary>
public static class PlaneExtensions
{
    extension(Plane)
    {
        /// <summary>The plane with the given normal through <paramref name="point"/>.</summary>
        public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
        {
            // The normal may have any length except zero. Normal (0, 2, 0) through (0, 3, 0) gives
            // (0, 1, 0) with distance -3.
            Vector3 n = Vector3.Normalize(normal);
            return new Plane(n, -Vector3.Dot(n, point));
        }
    }

    extension(Plane p)
    {
        /// <summary>Distance along the ray to the plane; false (and the signed distance) when parallel or behind.</summary>
        public bool Raycast(Ray ray, out float enter)
        {
            // Puts origin + direction * enter into the plane equation and solves for enter. From
            // height 5 straight down onto the plane y = 0, vdot and ndot are -1 and -5, so enter
            // is 5; straight up it is -5 and the result is false.
            float vdot = Vector3.Dot(ray.direction, p.Normal);
            float ndot = -Vector3.Dot(ray.origin, p.Normal) - p.D;
            if (MathF.Abs(vdot) < 1E-12f)
            {
                enter = 0f;
                return false;
            }
            enter = ndot / vdot;
            // A ray that starts on the plane gets 0 and counts as a miss.
            return enter > 0f;
        }

        // Signed, positive on the side the normal points to. This is a true distance only if the
        // normal has unit length, which ClosestPointOnPlane needs as well.
        public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;
        public Vector3 ClosestPointOnPlane(Vector3 point) => point - p.Normal * (Vector3.Dot(p.Normal, point) + p.D);
        // A point exactly on the plane gives false.
        public bool GetSide(Vector3 point) => Vector3.Dot(p.Normal, point) + p.D > 0f;
    }
}
