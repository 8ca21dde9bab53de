using Engine;
using Game.Art;

namespace GameMechBehaviours.MiniGames.MiniGame_HolidayCommuters;

/// <summary>
/// One passenger of the pool: a walker (a navigation agent on a kinematic body with a trigger capsule) dressed as a
/// boy or a girl at random. Entering the zone between wharf and ferry marks it as there; entering the wharf stops it,
/// and so does every physics step on the wharf while it is told to stop.
/// </summary>
public sealed class Passenger : MonoBehaviour
{
    public const float MinAnimationSpeed = 0.5f, MaxAnimationSpeed = 1.6f;

    internal NavMeshAgent agent = null!;
    internal Rigidbody body = null!;
    internal Animator[] passengerAnimators = [];
    internal GameObject[] passengerModels = [];
    [NonSerialized] private GameObject? currentPassengerModel;
    [NonSerialized] private Animator? currentPassengerAnimator;
    [NonSerialized] public bool isInShip;
    [NonSerialized] public bool isInPurgatory;
    [NonSerialized] public bool needStop;
    /// <summary>The girl's two hair parts, the boy's hat parts, and each one's body.</summary>
    internal MeshRenderer[] girlHair = [];
    internal MeshRenderer[] boyHat = [];
    internal MeshRenderer boyBody = null!;
    internal MeshRenderer girlBody = null!;
    [NonSerialized] private float _randomSpeed = 1f;
    /// <summary>The walking speed at an animation speed of 1 (world units a second).</summary>
    internal float walkSpeed = 0.7f;

    public GameObject CurrentModel => currentPassengerModel!;
    public Animator CurrentAnimator => currentPassengerAnimator!;
    public float RandomSpeed => _randomSpeed;
    /// <summary>0 the boy, 1 the girl.</summary>
    public int ModelIndex { get; private set; }

    /// <summary>
    /// Dresses the passenger: a boy or a girl, the hat and hair in one of the first four colours, the body in one of
    /// them, and an animation speed from 0.5 to 1.6 (its walking speed follows, so the legs match the pace).
    /// </summary>
    public void Init(Material[] charColors)
    {
        int model = Random.Range(0, 2);
        ModelIndex = model;
        for (int i = 0; i < passengerModels.Length; i++) passengerModels[i].SetActive(false);
        currentPassengerModel = passengerModels[model];
        currentPassengerAnimator = passengerAnimators[model];
        Material hat = charColors[Random.Range(0, 4)], bodyColour = charColors[Random.Range(0, 4)];
        foreach (MeshRenderer r in boyHat) r.sharedMaterial = hat;
        foreach (MeshRenderer r in girlHair) r.sharedMaterial = hat;
        boyBody.sharedMaterial = bodyColour;
        girlBody.sharedMaterial = bodyColour;
        _randomSpeed = Random.Range(MinAnimationSpeed, MaxAnimationSpeed);
        currentPassengerAnimator.speed = _randomSpeed;
        agent.speed = walkSpeed * _randomSpeed;
        currentPassengerModel.SetActive(true);
    }

    public void SetDestination(Vector3 to)
    {
        if (agent.isActiveAndEnabled) agent.SetDestination(to);
    }

    /// <summary>Plays Walk or Idle (the other trigger is dropped: see <see cref="StateMachines.SetOnlyTrigger"/>).</summary>
    public void SetAnimation(int trigger) => currentPassengerAnimator?.SetOnlyTrigger(trigger);

    /// <summary>On a leaving ferry: carried by it, no longer walking.</summary>
    public void Embark(Transform ferry)
    {
        body.isKinematic = true;
        agent.enabled = false;
        transform.SetParent(ferry, true);
        SetAnimation(HolidayCommutersController.Idle);
    }

    private void Stop()
    {
        SetDestination(transform.position);
        SetAnimation(HolidayCommutersController.Idle);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Purgatory>() != null) isInPurgatory = true;
        else if (other.GetComponent<WharfTrigger>() != null) Stop();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (needStop && other.GetComponent<WharfTrigger>() != null) Stop();
    }
}

/// <summary>The ferry's boarding zone: a passenger not yet on board that enters it asks the controller to board.</summary>
public sealed class ShipEnterTrigger : MonoBehaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        Passenger? p = other.GetComponent<Passenger>();
        if (p == null || p.isInShip || HolidayCommutersController.Instance is not { } controller) return;
        p.isInShip = controller.PassengerEnter(p);
    }
}

/// <summary>Marks the wharf: a passenger entering it stops.</summary>
public sealed class WharfTrigger : MonoBehaviour { }

/// <summary>Marks the zone between wharf and ferry.</summary>
public sealed class Purgatory : MonoBehaviour { }

/// <summary>The ferry: its door, its animator and whether it has exploded.</summary>
public sealed class Ship : MonoBehaviour
{
    public const float OpenSeconds = 0.3f, CloseSeconds = 0.2f;

    internal GameObject door = null!;
    internal Animator shipAnimator = null!;
    internal Transform doorOpenTransform = null!;
    internal Transform doorCloseTransform = null!;
    [NonSerialized] public bool exploded;

    /// <summary>Plays the ferry's state of <paramref name="trigger"/> (Idle, Success, Explode).</summary>
    public void Play(int trigger) => shipAnimator.SetOnlyTrigger(trigger);

    public void OpenDoor() => Tween.MoveLocalY(door, doorOpenTransform.localPosition.Y, OpenSeconds).SetEase(Ease.InOutElastic);

    public void CloseDoor() => Tween.MoveLocalY(door, doorCloseTransform.localPosition.Y, CloseSeconds).SetEase(Ease.InOutElastic);
}
