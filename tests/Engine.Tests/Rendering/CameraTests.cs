/*
 * Checks camera projections against positions worked out by hand, for perspective and orthographic
 * views, partial viewports and render targets. Each test builds its cameras through MakeCamera on
 * a live headless host, then compares points through Near, which allows for float rounding. Screen
 * points carry pixels in X and Y, counted from the bottom left, and depth along the view in Z.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Screen, viewport and world conversions against hand-worked answers (540 x 960 window).</summary>
public sealed class CameraTests : IDisposable
{
    private const float Aspect = 540f / 960f;
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The defaults keep the sums simple: at 90° the half-height of the view equals the depth,
    /// because tan 45° is 1, and an orthographic size of 5 is half the view's height in world
    /// units.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, bool orthographic = false, float fov = 90f, float size = 5f)
    {
        var go = new GameObject("cam");
        go.transform.SetPositionAndRotation(position, rotation);
        Camera c = go.AddComponent<Camera>();
        c.orthographic = orthographic;
        c.fieldOfView = fov;
        c.orthographicSize = size;
        return c;
    }

    /// <summary>
    /// Fails unless the distance is strictly below tol. Viewport checks pass 1e-5, as their X and Y
    /// run from 0 to 1 across the view and 1e-3 there would be almost a whole pixel of the 960.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    // Perspective, 90° vertical field of view: at depth d the view spans ±d vertically and ±d·aspect across.
    public static TheoryData<Vector3, Vector3> PerspectiveCases => new()
    {
        { new Vector3(0, 0, 5), new Vector3(270, 480, 5) },
        { new Vector3(5 * Aspect, 5, 5), new Vector3(540, 960, 5) },
        { new Vector3(-5 * Aspect, -5, 5), new Vector3(0, 0, 5) },
        { new Vector3(1 * Aspect, -0.5f, 2), new Vector3(270 + 135, 480 - 120, 2) },
        { new Vector3(0, 0, -3), new Vector3(270, 480, -3) },
    };

    /// <summary>
    /// Fourth row: at depth 2 the view spans ±1.125 across and ±2 up, so x 0.5625 is half way right
    /// (270 + 135) and y -0.5 a quarter down (480 - 120). The last row lies behind the camera and
    /// keeps its negative depth; it sits on the axis, so the sign of the divide can't move it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PerspectiveCases))]
    public void Perspective_world_to_screen_and_back(Vector3 world, Vector3 screen)
    {
        Camera c = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Near(screen, c.WorldToScreenPoint(world));
        Near(world, c.ScreenToWorldPoint(screen));
        Near(new Vector3(screen.X / 540f, screen.Y / 960f, screen.Z), c.WorldToViewportPoint(world), 1e-5f);
        Near(world, c.ViewportToWorldPoint(new Vector3(screen.X / 540f, screen.Y / 960f, screen.Z)));
    }

    [Fact]
    public void A_moved_and_turned_camera_projects_in_its_own_frame()
    {
        // Turned 90° about y the camera looks along +x; its right is -z, its up stays +y.
        Camera c = MakeCamera(new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0));
        Near(new Vector3(270, 480, 4), c.WorldToScreenPoint(new Vector3(5, 2, 3)));
        // Seen from the camera this point is 4 forward, 4 up and 4·aspect to the right: the top
        // right corner at depth 4.
        Near(new Vector3(540, 960, 4), c.WorldToScreenPoint(new Vector3(5, 6, 3 - 4 * Aspect)));
        Near(new Vector3(5, 6, 3 - 4 * Aspect), c.ScreenToWorldPoint(new Vector3(540, 960, 4)));
    }

    [Fact]
    public void Orthographic_camera_looking_down_maps_the_ground_linearly()
    {
        // Looking straight down, screen up is world +z; the view spans ±5 up and ±5·aspect across at any depth.
        Camera c = MakeCamera(new Vector3(0, 10, 0), Quaternion.Euler(90, 0, 0), orthographic: true, size: 5f);
        Near(new Vector3(270, 480, 10), c.WorldToScreenPoint(Vector3.Zero));
        Near(new Vector3(540, 960, 10), c.WorldToScreenPoint(new Vector3(5 * Aspect, 0, 5)));
        // Depth is 10 - 6 = 4. Both offsets are half of the view's half-extent, so the pixel is
        // 270 - 135 and 480 - 240.
        Near(new Vector3(135, 240, 4), c.WorldToScreenPoint(new Vector3(-2.5f * Aspect, 6, -2.5f)));
        Near(new Vector3(-2.5f * Aspect, 6, -2.5f), c.ScreenToWorldPoint(new Vector3(135, 240, 4)));
        Near(new Vector3(0.25f, 0.25f, 4), c.WorldToViewportPoint(new Vector3(-2.5f * Aspect, 6, -2.5f)), 1e-5f);
    }

    [Fact]
    public void Perspective_screen_rays_start_on_the_near_plane_and_pass_through_the_pixel()
    {
        Camera c = MakeCamera(new Vector3(0, 1, -10), Quaternion.Identity);
        c.nearClipPlane = 0.5f;
        Ray centre = c.ScreenPointToRay(new Vector2(270, 480));
        Near(new Vector3(0, 1, -9.5f), centre.origin);
        Near(Vector3.UnitZ, centre.direction);
        Ray corner = c.ScreenPointToRay(new Vector2(540, 960));
        Near(Vector3.Normalize(new Vector3(Aspect, 1, 1)), corner.direction);
        // The near distance of 0.5 is measured along the view and not along the ray, so the offset
        // from the camera is (0.5·aspect, 0.5, 0.5).
        Near(new Vector3(0.5f * Aspect, 1.5f, -9.5f), corner.origin);
        // The ray reaches the world point the same pixel maps to at depth 10.
        Vector3 target = c.ScreenToWorldPoint(new Vector3(540, 960, 10));
        Assert.True(new Plane(Vector3.UnitZ, 0).Raycast(corner, out float enter));
        Near(target, corner.GetPoint(enter));
    }

    [Fact]
    public void Orthographic_screen_rays_are_parallel_to_the_view()
    {
        Camera c = MakeCamera(new Vector3(0, 10, 0), Quaternion.Euler(90, 0, 0), orthographic: true, size: 5f);
        Ray r = c.ScreenPointToRay(new Vector2(540, 0));
        Near(-Vector3.UnitY, r.direction);
        Near(new Vector3(5 * Aspect, 10 - c.nearClipPlane, -5), r.origin);
        Assert.True(new Plane(Vector3.UnitY, 0).Raycast(r, out float enter));
        Near(new Vector3(5 * Aspect, 0, -5), r.GetPoint(enter));
    }

    [Fact]
    public void Viewport_rect_limits_the_camera_to_part_of_the_screen()
    {
        Camera c = MakeCamera(Vector3.Zero, Quaternion.Identity);
        c.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(270, 0, 270, 960), c.pixelRect);
        Assert.Equal(270f / 960f, c.aspect, 5);
        // Screen points stay in whole-window pixels, so the centre of the right half is 270 + 135
        // = 405, while viewport points are relative to the rect and give 0.5.
        Near(new Vector3(405, 480, 5), c.WorldToScreenPoint(new Vector3(0, 0, 5)));
        Near(new Vector3(0.5f, 0.5f, 5), c.WorldToViewportPoint(new Vector3(0, 0, 5)), 1e-5f);
        Near(Vector3.UnitZ, c.ScreenPointToRay(new Vector2(405, 480)).direction);
        // The rect is cut to the unit square by its edges: x runs 0.8 to 1.3 and ends at 1, y runs
        // -1 to 2 and becomes 0 to 1.
        c.rect = new Rect(0.8f, -1f, 0.5f, 3f);
        Assert.Equal(Rect.MinMaxRect(0.8f, 0f, 1f, 1f), c.rect);
    }

    [Fact]
    public void A_target_texture_gives_the_camera_its_size()
    {
        Camera c = MakeCamera(Vector3.Zero, Quaternion.Identity);
        c.targetTexture = new RenderTexture(200, 100, 16);
        Assert.Equal(2f, c.aspect, 5);
        Near(new Vector3(100, 50, 3), c.WorldToScreenPoint(new Vector3(0, 0, 3)));
        c.Render();
        Assert.Equal(1, c.targetTexture.renderCount);
        // A copy of the camera's object draws into the same texture.
        Camera copy = SceneObject.Instantiate(c.gameObject).GetComponent<Camera>()!;
        Assert.Same(c.targetTexture, copy.targetTexture);
    }

    [Fact]
    public void Main_camera_and_depth_order_follow_enabled_cameras()
    {
        Camera a = MakeCamera(Vector3.Zero, Quaternion.Identity);
        a.depth = 5;
        Camera b = MakeCamera(Vector3.Zero, Quaternion.Identity);
        b.depth = -1;
        Camera m = MakeCamera(Vector3.Zero, Quaternion.Identity);
        m.gameObject.tag = Camera.MainCameraTag;
        // m and d keep the default depth, so their order shows that equal depths stay in creation
        // order.
        Camera d = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Same(m, Camera.main);
        var order = new List<Camera>();
        Camera.GetCamerasByDepth(order);
        Assert.Equal(new[] { b, m, d, a }, order);
        m.enabled = false;
        // Disabling the tagged camera leaves no main camera; the other enabled ones don't stand in
        // for it.
        Assert.Null(Camera.main);
        a.gameObject.SetActive(false);
        // The same list is passed again, so its old contents must be replaced and not appended to.
        Camera.GetCamerasByDepth(order);
        Assert.Equal(new[] { b, d }, order);
        Assert.Equal(2, Camera.allCamerasCount);
    }
}
