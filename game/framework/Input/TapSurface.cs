using Engine;

namespace Utilities;

/// <summary>
/// The surface of a mini-game that takes taps anywhere: a clear image over the whole view of the mini-game's own
/// camera, on a camera-space canvas far out on that view (just inside its far plane), with an
/// <see cref="InputEventHandler"/> for the mini-game's <see cref="PlayerInputBase"/>. Pointer hits follow camera
/// depth, then distance, so it never swallows a press meant for something with its own pointer handlers: the
/// balloons on the overlay camera (of higher depth), or a collider in front of it on the same camera when that
/// camera has a <see cref="PhysicsRaycaster"/>. The screens' canvases still cover it.
/// </summary>
public static class TapSurface
{
    /// <summary>How far out on the camera's clip range the surface lies (0 = near plane, 1 = far plane).</summary>
    public const float Depth = 0.98f;

    /// <summary>
    /// Builds the canvas under <paramref name="parent"/> (on the camera object's layer, which the camera must
    /// draw) and returns it, the mini-game's canvas; <paramref name="relay"/> is the surface's pointer relay.
    /// </summary>
    public static Canvas Build(Transform parent, Camera camera, out InputEventHandler relay, string name = "TapSurface")
        => Build<InputEventHandler>(parent, camera, out relay, name);

    /// <summary>The same surface with a relay of another kind (a <see cref="UIInputEventHandler"/> hands on screen positions).</summary>
    public static Canvas Build<TRelay>(Transform parent, Camera camera, out TRelay relay, string name = "TapSurface") where TRelay : MonoBehaviour, new()
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = camera.gameObject.layer };
        go.transform.SetParent(parent, false);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvas.planeDistance = Mathf.Lerp(camera.nearClipPlane, camera.farClipPlane, Depth);
        go.AddComponent<GraphicRaycaster>();
        RectTransform area = RectTransform.CreateFilling((RectTransform)go.transform, "TapArea");
        area.gameObject.layer = go.layer;
        Image surface = area.gameObject.AddComponent<Image>();
        surface.color = Color.clear;
        surface.raycastTarget = true;
        relay = area.gameObject.AddComponent<TRelay>();
        return canvas;
    }
}
