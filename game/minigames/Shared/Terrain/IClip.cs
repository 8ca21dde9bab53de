using Clipper2Lib;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>A shape cut out of the terrain.</summary>
public interface IClip
{
    /// <summary>The cutter's bounds (terrain space).</summary>
    ClipBounds GetBounds();

    /// <summary>The cutter polygon in integer points.</summary>
    Path64 GetVertices();

    /// <summary>Whether the square block of edge <paramref name="size"/> centred at <paramref name="p"/> may be touched (a cheap, generous test).</summary>
    bool CheckBlockOverlapping(Vector2 p, float size);
}

/// <summary>A box in terrain space.</summary>
public struct ClipBounds
{
    public Vector2 lowerPoint;
    public Vector2 upperPoint;
}

/// <summary>Reads the platform's touch list.</summary>
public static class TouchUtility
{
    public static int TouchCount => Engine.Input.touchCount;

    public static Engine.Touch GetTouch(int index) => Engine.Input.GetTouch(index);
}
