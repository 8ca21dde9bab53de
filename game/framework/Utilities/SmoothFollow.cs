using Engine;

namespace Utilities;

/// <summary>A thing that glides after a target point and does something once it is there (dragged shells and rings).</summary>
public static class SmoothFollow
{
    /// <summary>
    /// Moves <paramref name="t"/> towards <paramref name="target"/> by critically damped smoothing over
    /// <paramref name="smoothTime"/>; once it is within <paramref name="arriveDistance"/>, clears
    /// <paramref name="onArrival"/> and runs it (which may set the next one).
    /// </summary>
    public static void Step(Transform t, Vector3 target, ref Vector3 velocity, float smoothTime, float arriveDistance, ref Action? onArrival)
    {
        Vector3 at = Vector3.SmoothDamp(t.position, target, ref velocity, smoothTime);
        t.position = at;
        if (onArrival == null || Vector3.Distance(at, target) >= arriveDistance) return;
        Action run = onArrival;
        onArrival = null;
        run();
    }
}
