using Engine;

namespace Utilities;

/// <summary>Projects screen points onto horizontal planes of the world.</summary>
public static class InputPositionUtil
{
    /// <summary>
    /// The point where the camera's ray through <paramref name="screenPos"/> meets the horizontal plane
    /// y = <paramref name="targetPositionY"/>, for a ray that points downward from above the plane. A ray
    /// parallel to the plane has no finite answer: callers use cameras that look down.
    /// </summary>
    public static Vector3 ScreenToWorldPosition(Vector3 screenPos, Camera targetCam, float targetPositionY)
    {
        Ray ray = targetCam.ScreenPointToRay(screenPos);
        Vector3 d = Vector3.Normalize(ray.direction);
        // The angle between the ray and its horizontal projection (90 degrees straight down).
        float horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float a = MathF.Atan2(MathF.Abs(d.Y), horizontal) * (180f / MathF.PI);
        float s = MathF.Sin(a * MathF.PI / 180f);
        float h = ray.origin.Y - targetPositionY;
        return ray.origin + d * h / s;
    }

    public static Vector3 ScreenToWorldPosition(Vector2 screenPos, Camera targetCam, float targetPositionY)
        => ScreenToWorldPosition(new Vector3(screenPos, 0f), targetCam, targetPositionY);
}
