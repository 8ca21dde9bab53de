using Clipper2Lib;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>
/// Conversions between terrain-space points (world units) and the integer points the polygons are kept in:
/// an integer point is (truncate(x × 100000), truncate(y × 100000)), so clipping is exact and the seams between
/// blocks stay identical.
/// </summary>
public static class VectorEx
{
    /// <summary>Integer units per world unit.</summary>
    public static float float2int64 = 100000f;

    public static Point64 ToIntPoint(this Vector2 v) => new((long)(v.X * float2int64), (long)(v.Y * float2int64));

    public static Vector2 ToVector2(this Point64 p) => new(p.X / float2int64, p.Y / float2int64);

    public static Vector3 ToVector3(this Point64 p) => new(p.X / float2int64, p.Y / float2int64, 0f);

    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0f);

    [Engine.StaticReset]
    internal static void ResetStatics() => float2int64 = 100000f;

    /// <summary>The line through two points in normalised form a·x + b·y + c = 0, with its direction in degrees.</summary>
    public readonly struct Line
    {
        public readonly double a, b, c, angle;

        /// <summary>The line through <paramref name="p"/> and <paramref name="q"/>; (a, b) is the unit normal (−dy, dx) / length.</summary>
        public Line(double px, double py, double qx, double qy)
        {
            double dx = qx - px, dy = qy - py, length = Math.Sqrt(dx * dx + dy * dy);
            a = -dy / length;
            b = dx / length;
            c = -(a * px + b * py);
            angle = Math.Atan2(dy, dx) * (180.0 / Math.PI);
        }

        public double Distance(double x, double y) => Math.Abs(a * x + b * y + c);
    }
}
