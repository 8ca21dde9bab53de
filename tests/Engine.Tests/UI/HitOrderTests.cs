/*
 * Checks which object takes a press when UI canvases and 3D colliders lie under the same pointer.
 * The helpers build cameras, colliders and canvases whose objects carry a PointerRecorder, and a
 * tap then leaves the name of the pressed object in the recorder's static log. The expected order
 * is screen canvases first, then cameras from high to low depth, then distance within one camera.
 * The log is shared by the tests, so the constructor clears it, and the tap helpers empty it after
 * reading so that taps in one test stay apart.
 */
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class HitOrderTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    /// <summary>
    /// Middle of the 540 by 960 view, where an object straight ahead of a full-view camera appears.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    public HitOrderTests()
    {
        PointerRecorder.Log.Clear();
        PointerRecorder.Data.Clear();
        _host.Input.PointerMove(new Vector2(1, 1));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a PhysicsRaycaster the camera still draws, but pointers do not hit colliders through
    /// it. A mask of -1 has every bit set and so includes every layer.
    /// </summary>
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

    /// <summary>
    /// Keeps just the Down entries, since hover, release and click events would blur the question
    /// of who took the press. An empty result means that no recorder was pressed.
    /// </summary>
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
        // Shifting gives the bit of layer 8 and the complement leaves every layer but that one, so
        // the main camera cannot see the balloon.
        Cam("main", new Vector3(0, 0, -10), 0, ~(1 << overlayLayer));
        // Stands 100 units to the side, straight in front of the balloon, so box and balloon both
        // appear at the view centre at the same distance. Only the camera depth, 1 against 0,
        // decides between them.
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
        // The mask now admits layer 3 alone while the camera sees layer 8 alone. No layer is in
        // both, so the overlay hits nothing.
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
        // Has the highest depth and sees the box, yet must be passed over for lack of a ray
        // caster.
        Cam("plain", new Vector3(0, 0, -10), 5, -1, raycaster: false);
        Cam("low", new Vector3(0, 0, -10), 0, -1);
        // Looks along x = 500 where nothing stands, so its miss has to fall through to the camera
        // of depth 0.
        Cam("high-but-empty", new Vector3(500, 0, -10), 3, -1);
        Body<BoxCollider>("box", Vector3.Zero, 0);
        _host.Step();
        Assert.Equal(new[] { "box:Down" }, TapCentre());
        RaycastResult press = EventSystem.current.GetLastPointerEventData(0)!.pointerPressRaycast;
        Assert.False(press.isUI);
        // The front face of a box one unit deep, centred on the origin.
        Assert.Equal(-0.5f, press.worldPosition.Z, 3);
        // From the camera at -10 to the face at -0.5 is 9.5, less the 0.3 of the near plane: 9.2.
        Assert.Equal(9.5f - 0.3f, press.distance, 2); // from the near plane
    }

    [Fact]
    public void World_space_canvas_is_hit_through_its_camera()
    {
        Camera cam = Cam("main", new Vector3(0, 0, -10), 0, -1, raycaster: false);
        // The canvas below is given no worldCamera, so the tag is what marks this camera as the
        // one to look through.
        cam.tag = Camera.MainCameraTag;
        Canvas world = UiKit.Canvas("world");
        world.renderMode = RenderMode.WorldSpace;
        world.rectTransform.sizeDelta = new Vector2(4, 2);
        world.transform.position = Vector3.Zero;
        Image sign = UiKit.Image(world, "sign", Vector2.Zero, new(4, 2));
        sign.gameObject.AddComponent<PointerRecorder>();
        // With no ray caster on the camera this box cannot take a press, which is also why the tap
        // on the turned canvas ends with an empty log.
        Body<BoxCollider>("behind", new Vector3(0, 0, 3), 0);
        _host.Step();
        Assert.Equal(new[] { "sign:Down" }, TapCentre());
        // Turned away from the camera it is not hit.
        world.transform.rotation = Quaternion.Euler(0, 180, 0);
        _host.Step();
        Assert.Empty(TapCentre());
    }

    /// <summary>A full-view image on a camera-space canvas of <paramref name="cam"/>, <paramref name="plane"/> ahead of it.</summary>
    private static Canvas CameraCanvas(Camera cam, float plane, string name = "surface")
    {
        Canvas c = UiKit.Canvas(name + "Canvas");
        c.renderMode = RenderMode.ScreenSpaceCamera;
        c.worldCamera = cam;
        c.planeDistance = plane;
        // Anchors at opposite corners with no extra size stretch the area over the whole canvas,
        // whatever size the camera gives it.
        RectTransform area = UiKit.Rect(c, name, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Fully transparent, yet still expected to take presses.
        area.gameObject.AddComponent<Image>().color = Color.clear;
        area.gameObject.AddComponent<PointerRecorder>();
        return c;
    }

    /// <summary>
    /// The box is hit 9.2 units past the near plane, so a surface at 5 wins and one at 15 or 50
    /// loses. A balloon on a higher camera beats even the nearer surface, and a screen canvas beats
    /// the balloon. The last row does not use its distance.
    /// </summary>
    public static TheoryData<string, float, string> DepthCases => new()
    {
        // what competes with the box 10 units ahead of the main camera (depth 0) -> what takes the press
        { "camera canvas 5 ahead", 5f, "surface:Down" },
        { "camera canvas 50 ahead", 50f, "box:Down" },
        { "camera canvas 5 ahead and a balloon on a higher camera", 5f, "balloon:Down" },
        { "world canvas 5 ahead", 5f, "sign:Down" },
        { "world canvas 15 ahead", 15f, "box:Down" },
        { "screen canvas and a balloon on a higher camera", 0f, "panel:Down" },
    };

    [Theory]
    [MemberData(nameof(DepthCases))]
    public void Canvases_seen_through_cameras_and_3d_hits_go_by_camera_depth_then_distance(string setup, float ahead, string expected)
    {
        const int overlayLayer = 8;
        Camera main = Cam("main", new Vector3(0, 0, -10), 0, ~(1 << overlayLayer));
        main.tag = Camera.MainCameraTag;
        Body<BoxCollider>("box", Vector3.Zero, 0);
        // The wording of a case decides what gets built: a label can match this test and one of
        // the prefixes below, so rewording a row changes its setup.
        if (setup.Contains("balloon"))
        {
            Cam("overlay", new Vector3(100, 0, -10), 60, 1 << overlayLayer).clearFlags = CameraClearFlags.Depth;
            Body<SphereCollider>("balloon", new Vector3(100, 0, 0), overlayLayer);
        }
        if (setup.StartsWith("camera canvas")) CameraCanvas(main, ahead);
        if (setup.StartsWith("world canvas"))
        {
            Canvas world = UiKit.Canvas("world");
            world.renderMode = RenderMode.WorldSpace;
            world.rectTransform.sizeDelta = new Vector2(40, 40);
            // With 5 ahead the canvas stands at z -4.7, which is 5 from the near plane at -9.7;
            // with 15 it stands at 5.3, behind the box.
            world.transform.position = new Vector3(0, 0, -10 + ahead + 0.3f); // distances run from the near plane
            UiKit.Image(world, "sign", Vector2.Zero, new(40, 40)).gameObject.AddComponent<PointerRecorder>();
        }
        if (setup.StartsWith("screen canvas"))
            UiKit.Image(UiKit.Canvas(), "panel", Vector2.Zero, new(200, 200)).gameObject.AddComponent<PointerRecorder>();
        _host.Step();
        Assert.Equal(new[] { expected }, TapCentre());
    }

    [Fact]
    public void A_camera_space_canvas_covers_its_cameras_view_on_its_plane_and_follows_the_camera()
    {
        Camera cam = Cam("main", new Vector3(0, 2, -10), 0, -1, raycaster: false);
        cam.fieldOfView = 50f;
        cam.rect = new Rect(0f, 0.5f, 1f, 0.5f); // the top half of the window
        Canvas canvas = CameraCanvas(cam, 20f);
        // The camera's rectangle is 540 by 480 pixels, so at two pixels per unit the canvas
        // measures 270 by 240.
        canvas.gameObject.AddComponent<CanvasScaler>().scaleFactor = 2f;
        _host.Step();
        // Laid out as a screen canvas of the camera's pixel rectangle, in units of two pixels.
        Assert.Equal(new Vector2(270, 240), canvas.rectTransform.rect.size);
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        // Corners run from the bottom left round by the top left, so 0 and 2 are opposite.
        // Projected back they must meet the edges of the camera's rectangle, y 480 to 960, with
        // the plane distance as depth.
        Vector3 bottomLeft = cam.WorldToScreenPoint(corners[0]), topRight = cam.WorldToScreenPoint(corners[2]);
        Assert.Equal(0f, bottomLeft.X, 2);
        Assert.Equal(480f, bottomLeft.Y, 2);
        Assert.Equal(20f, bottomLeft.Z, 3);
        Assert.Equal(540f, topRight.X, 2);
        Assert.Equal(960f, topRight.Y, 2);

        // Only inside the camera's rectangle, and wherever the camera goes.
        Assert.Equal(new[] { "surface:Down" }, Tap(new Vector2(400, 900)));
        // Height 300 lies below the camera's rectangle, which starts at 480.
        Assert.Empty(Tap(new Vector2(400, 300)));
        cam.transform.position = new Vector3(50, 0, 0);
        cam.transform.rotation = Quaternion.Euler(0, 90, 0);
        // The canvas is placed again during a step, so one must pass before its new position is
        // checked.
        _host.Step();
        Assert.Equal(20f, cam.WorldToScreenPoint(canvas.transform.position).Z, 3);
        Assert.Equal(new[] { "surface:Down" }, Tap(new Vector2(10, 490)));

        // The camera switched off takes the canvas with it; without a camera the canvas is an overlay.
        cam.enabled = false;
        Assert.Empty(Tap(new Vector2(400, 900)));
        canvas.worldCamera = null;
        _host.Step();
        // As an overlay it covers the whole window, 540 by 960 pixels at two per unit, and the
        // point that missed before now hits.
        Assert.Equal(new Vector2(270, 480), canvas.rectTransform.rect.size);
        Assert.Equal(new[] { "surface:Down" }, Tap(new Vector2(400, 300)));
    }

    private List<string> Tap(Vector2 at)
    {
        _host.Tap(at);
        var r = PointerRecorder.Log.Where(e => e.EndsWith(":Down")).ToList();
        PointerRecorder.Log.Clear();
        return r;
    }
}
