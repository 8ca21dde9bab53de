using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class HitOrderTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private static readonly Vector2 Centre = new(270, 480);

    public HitOrderTests()
    {
        PointerRecorder.Log.Clear();
        PointerRecorder.Data.Clear();
        _host.Input.PointerMove(new Vector2(1, 1));
    }

    public void Dispose() => _host.Dispose();

    private static Camera Cam(string name, Vector3 position, float depth, int cullingMask, bool raycaster = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        Camera cam = go.AddComponent<Camera>();
        cam.depth = depth;
        cam.cullingMask = cullingMask;
        if (raycaster) go.AddComponent<PhysicsRaycaster>();
        return cam;
    }

    private static T Body<T>(string name, Vector3 position, int layer) where T : Collider, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        T c = go.AddComponent<T>();
        go.AddComponent<PointerRecorder>();
        return c;
    }

    private List<string> TapCentre()
    {
        _host.Tap(Centre);
        var r = PointerRecorder.Log.Where(e => e.EndsWith(":Down")).ToList();
        PointerRecorder.Log.Clear();
        return r;
    }

    [Fact]
    public void Ui_is_hit_before_3d_and_the_overlay_camera_before_the_main_one()
    {
        const int overlayLayer = 8;
        Cam("main", new Vector3(0, 0, -10), 0, ~(1 << overlayLayer));
        Camera overlay = Cam("overlay", new Vector3(100, 0, -10), 1, 1 << overlayLayer);
        overlay.clearFlags = CameraClearFlags.Depth;
        Body<BoxCollider>("box", Vector3.Zero, 0);
        SphereCollider balloon = Body<SphereCollider>("balloon", new Vector3(100, 0, 0), overlayLayer);
        _host.Step();

        Assert.Equal(new[] { "balloon:Down" }, TapCentre());

        // A disabled collider, or the overlay's ray caster switched off, lets the main camera's box take it.
        balloon.enabled = false;
        Assert.Equal(new[] { "box:Down" }, TapCentre());
        balloon.enabled = true;
        overlay.GetComponent<PhysicsRaycaster>()!.enabled = false;
        Assert.Equal(new[] { "box:Down" }, TapCentre());
        overlay.GetComponent<PhysicsRaycaster>()!.enabled = true;
        // The ray caster's event mask narrows the camera's culling mask.
        overlay.GetComponent<PhysicsRaycaster>()!.eventMask = 1 << 3;
        Assert.Equal(new[] { "box:Down" }, TapCentre());
        overlay.GetComponent<PhysicsRaycaster>()!.eventMask = LayerMask.Everything;

        // A screen canvas graphic in front of both takes the press; made no raycast target it lets it through.
        Canvas canvas = UiKit.Canvas();
        Image panel = UiKit.Image(canvas, "panel", Vector2.Zero, new(200, 200));
        panel.gameObject.AddComponent<PointerRecorder>();
        _host.Step();
        Assert.Equal(new[] { "panel:Down" }, TapCentre());
        panel.raycastTarget = false;
        Assert.Equal(new[] { "balloon:Down" }, TapCentre());
    }

    [Fact]
    public void Cameras_without_a_ray_caster_see_nothing_for_pointers_and_misses_fall_through_to_lower_depths()
    {
        Cam("plain", new Vector3(0, 0, -10), 5, -1, raycaster: false);
        Cam("low", new Vector3(0, 0, -10), 0, -1);
        Cam("high-but-empty", new Vector3(500, 0, -10), 3, -1);
        Body<BoxCollider>("box", Vector3.Zero, 0);
        _host.Step();
        Assert.Equal(new[] { "box:Down" }, TapCentre());
        RaycastResult press = EventSystem.current.GetLastPointerEventData(0)!.pointerPressRaycast;
        Assert.False(press.isUI);
        Assert.Equal(-0.5f, press.worldPosition.Z, 3);
        Assert.Equal(9.5f - 0.3f, press.distance, 2); // from the near plane
    }

    [Fact]
    public void World_space_canvas_is_hit_through_its_camera()
    {
        Camera cam = Cam("main", new Vector3(0, 0, -10), 0, -1, raycaster: false);
        cam.tag = Camera.MainCameraTag;
        Canvas world = UiKit.Canvas("world");
        world.renderMode = RenderMode.WorldSpace;
        world.rectTransform.sizeDelta = new Vector2(4, 2);
        world.transform.position = Vector3.Zero;
        Image sign = UiKit.Image(world, "sign", Vector2.Zero, new(4, 2));
        sign.gameObject.AddComponent<PointerRecorder>();
        Body<BoxCollider>("behind", new Vector3(0, 0, 3), 0);
        _host.Step();
        Assert.Equal(new[] { "sign:Down" }, TapCentre());
        // Turned away from the camera it is not hit.
        world.transform.rotation = Quaternion.Euler(0, 180, 0);
        _host.Step();
        Assert.Empty(TapCentre());
    }
}
