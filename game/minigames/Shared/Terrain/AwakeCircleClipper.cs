/*
 * Start converts the object's world position to terrain space and passes this object to the
 * terrain, which calls back for vertices, bounds and overlap tests during the cut, so radius and
 * clipPosition must be set before that call.
 */
using Clipper2Lib;
using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>A circle placed in a level that cuts its hole out of the terrain once, before its first frame.</summary>
public sealed class AwakeCircleClipper : MonoBehaviour, IClip
{
    internal DestructibleTerrain? terrain;
    internal float diameter = 1.2f;
    [NonSerialized] internal float radius = 1.2f;
    internal int segmentCount = 10;
    [NonSerialized] internal Vector2 clipPosition;

    public Vector2 ClipPosition => clipPosition;

    /// <summary>
    /// Replaces the field's initial 1.2: the default diameter of 1.2 gives 0.6.
    /// </summary>
    protected override void Awake() => radius = diameter * 0.5f;

    protected override void Start()
    {
        if (terrain == null)
        {
            Debug.LogError($"{name}: the level cutter has no terrain");
            return;
        }
        Vector3 offset = terrain.GetPositionOffset();
        Vector3 at = transform.position;
        // Drops z; a circle at (5, 4) on a terrain at (2, 1) gives (3, 3).
        clipPosition = new Vector2(at.X - offset.X, at.Y - offset.Y);
        terrain.ExecuteClip(this);
    }

    public ClipBounds GetBounds() => CircleCutter.CircleBounds(clipPosition, radius);

    public Path64 GetVertices()
    {
        var p = new Path64(segmentCount);
        CircleCutter.Circle(p, clipPosition, radius, segmentCount);
        return p;
    }

    /// <summary>
    /// Tests the circle's bounding square, so a block reached only by that square's corner is
    /// rebuilt too.
    /// </summary>
    public bool CheckBlockOverlapping(Vector2 p, float size) => CircleCutter.CircleOverlaps(clipPosition, radius, p, size);
}
