using System.Collections;
using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;

/// <summary>
/// A ring on a place. Lifted, it shows its place's ghost; dragged over a free place it claims it (the place it
/// left is free again); let go, it lands on the last place it claimed and the beds are checked. A ring on a
/// finished bed cannot be picked up.
/// </summary>
public sealed class ObjectToSort : MonoBehaviour, IInteractable
{
    public static readonly int Placed = Animator.StringToHash("Placed");
    public static readonly int Done = Animator.StringToHash("Done");
    public const float LiftHeight = 0.2f;
    public const float LandSeconds = 0.3f;

    [NonSerialized] internal bool isPlacedRight;
    [NonSerialized] internal ObjectToSortType objectToSortType;
    internal Renderer objectRenderer = null!;
    internal Transform modelTransform = null!;
    internal Animator modelAnimator = null!;
    [NonSerialized] private bool _onDrag;
    [NonSerialized] internal ObjectPlace triggeredObjectPlace = null!;
    [NonSerialized] private TweenHandle _landing;

    public bool IsPlacedRight => isPlacedRight;
    public ObjectToSortType Type => objectToSortType;
    public ObjectPlace Place => triggeredObjectPlace;
    public bool IsDragged => _onDrag;
    public Transform Model => modelTransform;

    public void Init(ObjectToSortType type, Material material, ObjectPlace startPlace)
    {
        triggeredObjectPlace = startPlace;
        objectToSortType = type;
        objectRenderer.sharedMaterial = material;
        startPlace.objectToSort = this;
    }

    public bool AllowInteract() => !isPlacedRight;

    public void OnPointerDown()
    {
        VibrationManager.Vibrate(HapticTypes.Selection);
        // A ring picked up again on its way down stops there and follows the finger.
        _landing.Cancel(false);
        modelTransform.position += new Vector3(0f, LiftHeight, 0f);
        triggeredObjectPlace.ghostObject.SetActive(true);
        _onDrag = true;
    }

    public void OnDrag() { }

    public void OnPointerUp()
    {
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        modelTransform.position -= new Vector3(0f, LiftHeight, 0f);
        _onDrag = false;
        ObjectPlace place = triggeredObjectPlace;
        _landing = Tween.Move(gameObject, place.objectPlacePivot.position, LandSeconds).SetEase(Ease.OutQuart);
        place.objectToSort = this;
        SunBedSortingController controller = SunBedSortingController.Instance!;
        controller.ControlLevel();
        place.ghostObject.SetActive(false);
        StartCoroutine(SettleLate(controller));
    }

    private IEnumerator SettleLate(SunBedSortingController controller)
    {
        while (!controller.controlLevelFinished) yield return null;
        if (!isPlacedRight) modelAnimator.SetTrigger(Placed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_onDrag || other.GetComponent<ObjectPlace>() is not { } place || place.objectToSort != null) return;
        SunBedSortingController controller = SunBedSortingController.Instance!;
        ObjectPlace old = triggeredObjectPlace;
        old.GhostObjectRenderer.sharedMaterial = controller.ghostMat;
        old.ghostObject.SetActive(true);
        if (old.objectToSort == this) old.objectToSort = null;
        triggeredObjectPlace = place;
        place.objectToSort = this;
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        place.GhostObjectRenderer.sharedMaterial = controller.ghostPlaceMat;
    }
}
