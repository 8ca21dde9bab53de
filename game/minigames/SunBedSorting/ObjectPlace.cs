using Engine;

namespace GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;

/// <summary>One place on a bed: where a ring rests, which ring holds it, and its ghost marker (shown while it is free).</summary>
public sealed class ObjectPlace : MonoBehaviour
{
    internal Transform objectPlacePivot = null!;
    [NonSerialized] internal ObjectToSort? objectToSort;
    internal GameObject ghostObject = null!;
    internal MeshRenderer GhostObjectRenderer = null!;

    public Transform Pivot => objectPlacePivot;
    public ObjectToSort? Occupant => objectToSort;
    public GameObject Ghost => ghostObject;
}

/// <summary>A bed of three places: after every move it checks whether it now holds three rings of one colour.</summary>
public sealed class ObjectPlaceControl : MonoBehaviour
{
    internal List<ObjectPlace> objectsInPlaces = new();
    [NonSerialized] private Action? _control;

    public IReadOnlyList<ObjectPlace> Places => objectsInPlaces;

    /// <summary>The bed was finished: its rings lie right.</summary>
    public bool IsFinished
    {
        get
        {
            foreach (ObjectPlace place in objectsInPlaces)
                if (place.objectToSort is { isPlacedRight: true }) return true;
            return false;
        }
    }

    protected override void OnEnable()
    {
        if (SunBedSortingController.Instance is not { } controller) return;
        _control ??= Control;
        controller.ControlPlacements -= _control;
        controller.ControlPlacements += _control;
    }

    protected override void OnDestroy()
    {
        if (_control != null && SunBedSortingController.Instance is { } controller) controller.ControlPlacements -= _control;
    }

    /// <summary>Three rings of one colour and nothing else finish the bed: they play "Done", stay put and pay.</summary>
    public void Control()
    {
        if (IsFinished) return;
        ObjectToSortType? type = null;
        int count = 0;
        bool other = false;
        foreach (ObjectPlace place in objectsInPlaces)
        {
            if (place.objectToSort is not { } item) continue;
            type ??= item.objectToSortType;
            if (item.objectToSortType == type) count++;
            else other = true;
        }
        if (count != SunBedSortingController.PlacesPerBed || other) return;
        foreach (ObjectPlace place in objectsInPlaces)
        {
            ObjectToSort item = place.objectToSort!;
            item.isPlacedRight = true;
            item.modelAnimator.SetTrigger(ObjectToSort.Done);
        }
        SunBedSortingController.Instance!.GetScore(SunBedSortingController.BedScore);
    }
}
