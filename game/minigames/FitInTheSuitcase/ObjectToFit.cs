using Engine;
using Utilities;

namespace GameMechBehaviours.MiniGames.MiniGame_Suitcase;

/// <summary>
/// A thing that belongs in the suitcase: its spot (<see cref="triggerId"/>), where it sits in the suitcase and
/// where it lies outside, and the outline of its spot shown while it is held. While it is out, its trigger
/// volume over its own spot's <see cref="SuitcaseTrigger"/> marks it as in place.
/// </summary>
public sealed class ObjectToFit : MonoBehaviour
{
    public const float SnapSeconds = 0.3f;

    internal int triggerId;
    internal Transform placedLocation = null!;
    internal Transform unplacedLocation = null!;
    internal GameObject ghost = null!;
    internal Animator _animator = null!;
    internal DragObject _dragObject = null!;
    [NonSerialized] internal bool placed = true;
    [NonSerialized] internal bool objectInPlace;
    [NonSerialized] private TweenWrapper? _snap;

    public int TriggerId => triggerId;
    public bool Placed => placed;
    public bool ObjectInPlace => objectInPlace;
    public Transform PlacedLocation => placedLocation;
    public Transform UnplacedLocation => unplacedLocation;
    public GameObject Ghost => ghost;
    public Animator Animator => _animator;
    /// <summary>The slide to a location is still running.</summary>
    public bool IsSnapping => _snap is { HasActiveTween: true } w && w.Descriptor.IsAlive;

    /// <summary>In the suitcase or out: a thing in the suitcase takes no pointer (its drag relay is off).</summary>
    internal void SetPlaced(bool value)
    {
        placed = value;
        if (value) objectInPlace = false;
        _dragObject.enabled = !value;
    }

    /// <summary>Slides to <paramref name="location"/> in 0.3 s, slowing down at the end; a slide still running is dropped.</summary>
    public void SnapObject(Transform location)
    {
        StopSnap();
        _snap = Tween.Move(gameObject, location.position, SnapSeconds).SetEase(Ease.OutQuart).GetWrapped(gameObject);
    }

    /// <summary>Drops a slide still running (the thing is picked up again).</summary>
    internal void StopSnap() => _snap.CancelIfAny();

    protected override void OnTriggerEnter(Collider other)
    {
        if (placed || other.GetComponent<SuitcaseTrigger>() is not { } spot || spot.triggerId != triggerId) return;
        objectInPlace = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (placed || other.GetComponent<SuitcaseTrigger>() is not { } spot || spot.triggerId != triggerId) return;
        objectInPlace = false;
    }
}
