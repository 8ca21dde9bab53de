using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.Toma;

/// <summary>
/// A person of the crowd: standing and animated while its three hit zones wait for the water jet; struck, it
/// goes limp (every collider on, gravity on, the animation off) and its body is pushed along +z, harder the
/// higher the hit. Each new hit pushes again.
/// </summary>
public sealed class RagdollActivator : MonoBehaviour
{
    /// <summary>Physics layer of the people's parts.</summary>
    public const int PeopleLayer = 23;
    public static readonly Vector3 LegForce = new(0f, 0f, 25000f), TorsoForce = new(0f, 0f, 50000f), HeadForce = new(0f, 0f, 75000f);

    private static readonly int StartHash = Animator.StringToHash("Start");

    [NonSerialized] internal HeadCollider? HeadCollider;
    [NonSerialized] internal TorsoCollider? TorsoCollider;
    [NonSerialized] internal LegCollider? LegCollider;
    [NonSerialized] internal Collider[] AllColliders = [];
    [NonSerialized] internal Rigidbody[] AllRigibodies = [];
    /// <summary>The person has been caught.</summary>
    [NonSerialized] public bool Scored;
    /// <summary>The person left the play area outside every catching area.</summary>
    [NonSerialized] public bool Lost;
    internal Animator? _animator;
    internal Rigidbody _rigidbody = null!;
    [NonSerialized] internal Vector3 _force;
    [NonSerialized] private bool _ragdoll;

    /// <summary>Limp after a hit.</summary>
    public bool IsRagdoll => _ragdoll;
    public Rigidbody Body => _rigidbody;
    /// <summary>The push of the last hit.</summary>
    public Vector3 Force => _force;

    protected override void Awake()
    {
        Scored = false;
        AllColliders = GetComponentsInChildren<Collider>(true);
        AllRigibodies = GetComponentsInChildren<Rigidbody>(true);
        HeadCollider = GetComponentInChildren<HeadCollider>(true);
        TorsoCollider = GetComponentInChildren<TorsoCollider>(true);
        LegCollider = GetComponentInChildren<LegCollider>(true);
        DoRagdoll(false);
        EnableZone(HeadCollider);
        EnableZone(TorsoCollider);
        EnableZone(LegCollider);
        _animator?.SetFloat(StartHash, Random.Range(0.1f, 1f));
    }

    private static void EnableZone(Component? zone)
    {
        if (zone != null && zone.GetComponent<BoxCollider>() is { } box) box.enabled = true;
    }

    /// <summary>Limp (every collider on, gravity, pushed by the last hit's force) or standing and animated.</summary>
    public void DoRagdoll(bool isRagdoll)
    {
        _ragdoll = isRagdoll;
        foreach (Collider c in AllColliders) c.enabled = isRagdoll;
        foreach (Rigidbody b in AllRigibodies) b.useGravity = isRagdoll;
        if (_animator != null) _animator.enabled = !isRagdoll;
        if (isRagdoll && _rigidbody != null) _rigidbody.AddForce(_force, ForceMode.Force);
    }

    public void HitOnLeg() => Hit(HapticTypes.MediumImpact, LegForce);

    public void HitOnTorso() => Hit(HapticTypes.MediumImpact, TorsoForce);

    public void HitOnHead() => Hit(HapticTypes.HeavyImpact, HeadForce);

    private void Hit(HapticTypes haptic, Vector3 force)
    {
        VibrationManager.Vibrate(haptic);
        _force = force;
        DoRagdoll(true);
    }
}

/// <summary>A hit zone of a person (a box collider on its own object): the water jet (layer 15) touching it strikes the person.</summary>
public abstract class HitZone : MonoBehaviour
{
    internal RagdollActivator RagdollActivator = null!;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer == WaterJetCannon.JetLayer) Strike();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider.gameObject.layer == WaterJetCannon.JetLayer) Strike();
    }

    private void Strike()
    {
        if (RagdollActivator != null && RagdollActivator.IsAlive) OnStruck(RagdollActivator);
    }

    protected abstract void OnStruck(RagdollActivator person);
}

public sealed class HeadCollider : HitZone
{
    protected override void OnStruck(RagdollActivator person) => person.HitOnHead();
}

public sealed class TorsoCollider : HitZone
{
    protected override void OnStruck(RagdollActivator person) => person.HitOnTorso();
}

public sealed class LegCollider : HitZone
{
    protected override void OnStruck(RagdollActivator person) => person.HitOnLeg();
}

/// <summary>A volume that people (their parts on layer 23) fall into: each person is taken once, caught or lost, and is gone.</summary>
public abstract class PersonVolume : MonoBehaviour
{
    [NonSerialized] private TomaMiniGameManager? _manager;

    protected override void Awake() => _manager = GetComponentInParent<TomaMiniGameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != RagdollActivator.PeopleLayer) return;
        RagdollActivator? person = other.GetComponentInParent<RagdollActivator>();
        if (person == null || person.Scored || person.Lost) return;
        Take(person, _manager ?? MiniGameSystemManager.CurrentMiniGameManager as TomaMiniGameManager);
        Destroy(person.gameObject);
    }

    /// <summary>Marks the person caught or lost and tells the mini-game.</summary>
    protected abstract void Take(RagdollActivator person, TomaMiniGameManager? manager);
}

/// <summary>A catching area out on the water: a person landing in it is caught once, the area pays its <see cref="Score"/> and plays its catch.</summary>
public sealed class CatchingArea : PersonVolume
{
    internal int Score;
    internal string _animName = "";
    internal Animator? _animator;

    public int Points => Score;

    protected override void Take(RagdollActivator person, TomaMiniGameManager? manager)
    {
        person.Scored = true;
        manager?.BodyHit(Score);
        if (_animator != null && _animName.Length > 0) _animator.Play(_animName, 0, 0f);
    }
}

/// <summary>
/// The bounds of the play area: a person who reaches them has landed outside every catching area and is lost: the
/// mini-game no longer waits for them.
/// </summary>
public sealed class PlayAreaBounds : PersonVolume
{
    protected override void Take(RagdollActivator person, TomaMiniGameManager? manager)
    {
        person.Lost = true;
        manager?.BodyLost();
    }
}
