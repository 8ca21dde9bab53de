/*
 * Drives pointer input through a canvas surface and the event system to check how presses, drags
 * and releases reach their listeners, and how a screen point becomes a point in the world. A
 * counting input component and a list of reported positions record what arrives. The constructor
 * builds the surface that the relay tests attach their components to, while the projection test
 * needs just a camera.
 */
using Engine;
using Utilities;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Counts each callback of the tappable base, so a missed or doubled call shows as a wrong number.
/// </summary>
public sealed class CountingInput : PlayerInputBase
{
    public int Selected, Dragged, Released, Activations;
    public Vector2 LastDown;

    public override void OnObjectDragged(PointerEventData pointerEventData) => Dragged++;
    public override void OnObjectSelected(PointerEventData pointerEventData) { Selected++; LastDown = pointerEventData.position; }
    public override void OnObjectReleased(PointerEventData pointerEventData) => Released++;
    public override void InitOnActivate() => Activations++;
}

/// <summary>The pointer relays and the tappable base, driven through the event system by a scripted pointer.</summary>
public sealed class InputRelayTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly GameObject _surface;

    public InputRelayTests()
    {
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        _surface = RectTransform.CreateFilling(canvasGo.transform, "Surface").gameObject;
        // Fully transparent, but still a graphic that the raycaster can hit; without one the
        // pointer would find nothing on the canvas.
        _surface.AddComponent<Image>().color = Color.clear;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_tappable_object_hears_down_drag_and_up_only_while_its_relay_is_on()
    {
        _surface.AddComponent<InputEventHandler>();
        var input = _surface.AddComponent<CountingInput>();
        _host.Step();
        _host.Drag(new Vector2(100, 200), new Vector2(300, 400));
        Assert.Equal((1, 1), (input.Selected, input.Released));
        // How many drag events arrive depends on the frames the drag takes, so just their presence
        // is checked.
        Assert.True(input.Dragged > 0);
        Assert.Equal(new Vector2(100, 200), input.LastDown);

        input.DeactivateController();
        _host.Drag(new Vector2(100, 200), new Vector2(300, 400));
        Assert.Equal((1, 1), (input.Selected, input.Released));

        input.ActivateController();
        // The repeated activation runs the init hook again but must not attach the relay twice:
        // the tap below raises each count from 1 to 2, where a double attachment would give 3.
        input.ActivateController();
        Assert.Equal(2, input.Activations);
        _host.Tap(new Vector2(50, 50));
        Assert.Equal((2, 2), (input.Selected, input.Released));
    }

    [Fact]
    public void The_screen_relay_reports_the_pointer_position_with_z_zero()
    {
        var relay = _surface.AddComponent<UIInputEventHandler>();
        var seen = new List<(string, Vector3)>();
        relay.PointerDowned += p => seen.Add(("down", p));
        relay.PointerDragged += p => seen.Add(("drag", p));
        relay.PointerUpped += p => seen.Add(("up", p));
        _host.Drag(new Vector2(10, 20), new Vector2(110, 20), frames: 2);
        Assert.Equal(("down", new Vector3(10, 20, 0)), seen[0]);
        Assert.Equal(("up", new Vector3(110, 20, 0)), seen[^1]);
        // Searched for anywhere in the list, as the number of drag reports in between is not
        // fixed.
        Assert.Contains(("drag", new Vector3(110, 20, 0)), seen);
        Assert.All(seen, s => Assert.Equal(0f, s.Item2.Z));
    }

    [Theory]
    [InlineData(90f, 270f, 480f)]  // straight down, screen centre
    [InlineData(40f, 100f, 700f)]  // oblique
    [InlineData(60f, 500f, 50f)]
    public void Screen_points_land_on_the_horizontal_plane_along_the_camera_ray(float pitch, float x, float y)
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(1, 12, -4);
        cam.transform.rotation = Quaternion.Euler(pitch, 10f, 0f);
        Vector3 p = InputPositionUtil.ScreenToWorldPosition(new Vector2(x, y), cam, 2f);
        Assert.Equal(2f, p.Y, 3);
        Ray r = cam.ScreenPointToRay(new Vector2(x, y));
        Vector3 along = Vector3.Normalize(p - r.origin);
        // The dot product of two unit vectors is 1 when they point the same way; 0.9999 allows
        // under one degree and also rules out a point behind the camera.
        Assert.True(Vector3.Dot(along, Vector3.Normalize(r.direction)) > 0.9999f);
        // Looking straight down through the centre keeps x and z, so the ray from (1, 12, -4)
        // meets height 2 at (1, 2, -4).
        if (pitch == 90f && x == 270f && y == 480f)
            Assert.Equal(new Vector3(1, 2, -4), p, new Vec3Near(1e-3f));
    }
}

/// <summary>
/// Treats vectors within the tolerance as equal. The constant hash keeps the comparer's contract,
/// since equal values must share a hash and near ones could otherwise differ.
/// </summary>
internal sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
