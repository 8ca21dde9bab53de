using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_Suitcase;

/// <summary>
/// Drags a thing on a horizontal plane a little above where it lies (<see cref="_fixedY"/>), through the
/// camera's pointer rays. The press, the drag and the offset between the finger and the thing all use that one
/// projection, so the thing keeps its place under the finger from the press on (it only rises along the
/// camera's line of sight). Let go over its own spot it snaps in and scores; anywhere else it slides back and
/// the camera shakes. A thing in the suitcase ignores the pointer.
/// </summary>
public sealed class DragObject : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How much higher than it lies a thing is dragged.</summary>
    public const float Lift = 0.35f;
    /// <summary>How far beyond the finger's point (along +z) the drag puts the thing.</summary>
    public const float Lead = 0.2f;
    public const int PlaceScore = 10;

    [NonSerialized] internal Vector3 _mOffset;
    [NonSerialized] internal float _mZCoord;
    [NonSerialized] internal ObjectToFit _objectToFit = null!;
    [NonSerialized] internal Camera _cam = null!;
    [NonSerialized] internal float _fixedY;
    [NonSerialized] private bool _held;

    /// <summary>The thing is held by the finger now.</summary>
    public bool IsHeld => _held;

    private static FitInTheSuitcaseController? Controller => FitInTheSuitcaseController.Instance;

    protected override void Start()
    {
        _cam = Controller?.miniGameCamera ?? Camera.main!;
        _fixedY = transform.position.Y + Lift;
        _objectToFit = GetComponent<ObjectToFit>()!;
    }

    /// <summary>Where the pointer's ray meets the drag plane (y = <see cref="_fixedY"/>).</summary>
    public Vector3 GetMouseAsWorldPoint(Vector2 screen) => InputPositionUtil.ScreenToWorldPosition(screen, _cam, _fixedY);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_objectToFit.placed) return;
        Controller?.TutorialFinish();
        _objectToFit.StopSnap();
        Vector3 screen = _cam.WorldToScreenPoint(transform.position);
        _mZCoord = screen.Z;
        // The thing's own point on the drag plane, less the finger's, less the lead the drag adds.
        Vector3 onPlane = GetMouseAsWorldPoint(new Vector2(screen.X, screen.Y));
        _mOffset = onPlane - GetMouseAsWorldPoint(eventData.position) - new Vector3(0f, 0f, Lead);
        _held = true;
        VibrationManager.Vibrate(HapticTypes.Selection);
        _objectToFit.ghost.SetActive(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_objectToFit.placed || !_held) return;
        Vector3 p = GetMouseAsWorldPoint(eventData.position);
        transform.position = new Vector3(p.X + _mOffset.X, _fixedY, p.Z + _mOffset.Z + Lead);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_objectToFit.placed || !_held) return;
        _held = false;
        _objectToFit.ghost.SetActive(false);
        FitInTheSuitcaseController? controller = Controller;
        if (_objectToFit.objectInPlace)
        {
            _objectToFit.SnapObject(_objectToFit.placedLocation);
            _objectToFit.SetPlaced(true);
            _objectToFit._animator.SetTrigger(FitInTheSuitcaseController.PlaceTrigger);
            VibrationManager.Vibrate(HapticTypes.Success);
            controller?.GetScore();
            controller?.Manager.GainScore(PlaceScore);
            return;
        }
        _objectToFit.SnapObject(_objectToFit.unplacedLocation);
        VibrationManager.Vibrate(HapticTypes.Failure);
        controller?.ShakeCamera();
    }

    protected override void OnDisable() => _held = false;
}
