namespace Engine;

/// <summary>
/// Lets pointers hit the 3D colliders its camera sees, within its clip range and on a layer of both its culling
/// mask and <see cref="eventMask"/>. Each such camera's nearest hit competes with the world-space and
/// camera-space canvases: the highest camera depth wins, then the nearest hit (<see cref="CameraHit"/>).
/// </summary>
[RequireComponent(typeof(Camera))]
public sealed class PhysicsRaycaster : MonoBehaviour
{
    /// <summary>Layers the pointer may hit through this camera (besides the camera's culling mask).</summary>
    public LayerMask eventMask = new(LayerMask.Everything);

    [NoStaticReset("a scratch pool, emptied after each use")]
    [ThreadStatic] private static List<Camera>? _cameras;

    /// <summary>Offers <paramref name="best"/> the nearest collider each camera with an enabled caster has under a screen point.</summary>
    internal static void Raycast(Vector2 point, ref CameraHit best)
    {
        List<Camera> cams = _cameras ??= new List<Camera>(4);
        Camera.GetCamerasByDepth(cams);
        try
        {
            for (int i = cams.Count - 1; i >= 0; i--)
            {
                Camera cam = cams[i];
                if (best.Found && cam.depth < best.Depth) break;
                if (cam.targetTexture != null || !cam.pixelRect.Contains(point)) continue;
                PhysicsRaycaster? caster = cam.GetComponent<PhysicsRaycaster>();
                if (caster == null || !caster._live) continue;
                Ray ray = cam.ScreenPointToRay(point);
                float along = Vector3.Dot(ray.direction, cam.transform.forward);
                float range = along > 1E-6f ? (cam.farClipPlane - cam.nearClipPlane) / along : cam.farClipPlane;
                if (!Physics.Raycast(ray, out RaycastHit hit, range, cam.cullingMask & caster.eventMask.value)) continue;
                best.Offer(new RaycastResult
                {
                    gameObject = hit.collider.gameObject, worldPosition = hit.point, worldNormal = hit.normal,
                    distance = hit.distance, screenPosition = point, isUI = false,
                }, cam.depth, 0);
            }
        }
        finally { cams.Clear(); }
    }
}
