using Clipper2Lib;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>The shapes and tests the cutters share (angles in degrees, points in terrain space).</summary>
internal static class CircleCutter
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Fills <paramref name="into"/> with the circle polygon around <paramref name="c"/>: point i at angle −360 / count × i − 90.</summary>
    public static void Circle(Path64 into, Vector2 c, float radius, int segmentCount)
    {
        into.Clear();
        for (int i = 0; i < segmentCount; i++)
        {
            float a = (-360f / segmentCount * i - 90f) * Deg;
            into.Add((c + radius * new Vector2(MathF.Cos(a), MathF.Sin(a))).ToIntPoint());
        }
    }

    public static ClipBounds CircleBounds(Vector2 c, float radius)
        => new() { lowerPoint = c - new Vector2(radius), upperPoint = c + new Vector2(radius) };

    /// <summary>The circle may touch the square block of edge <paramref name="size"/> centred at <paramref name="p"/>.</summary>
    public static bool CircleOverlaps(Vector2 c, float radius, Vector2 p, float size)
        => MathF.Abs(c.X - p.X) - radius - size / 2f < 0f && MathF.Abs(c.Y - p.Y) - radius - size / 2f < 0f;
}
