using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.DuckShoot;

/// <summary>
/// A water bag of the cannon's pool: it flies straight on until it meets a duck (which it knocks over) or the
/// caravan behind them (a miss), bursts there, and is hidden three seconds later. Fired again, it cancels the
/// hide still pending from its earlier flight, so a quick refire is not hidden mid-air. Hidden, only its model
/// goes: the bag stays where it burst (a bag that is not flying takes no trigger), so firing it again costs no new
/// physics body. The flight places the bag frame by frame, so a slow frame could carry it through a duck or the
/// thin caravan wall between two physics steps: each frame's move is swept, and a duck or the wall on the way is met
/// there.
/// </summary>
public sealed class WaterBagBehaviour : MonoBehaviour
{
    public const string BackdropTag = "Caravana";
    public const float HideDelay = 3f;
    public static readonly int FireTrigger = Animator.StringToHash("Fire");
    public static readonly int ExplodeTrigger = Animator.StringToHash("Explode");

    /// <summary>A bag hit the caravan.</summary>
    public static event Action? DuckMissed;

    internal Animator _waterBagAnim = null!;
    /// <summary>The visible bag.</summary>
    internal GameObject _model = null!;
    internal ParticleSystem _explodeParticle = null!;
    [NonSerialized] private bool _isMoving;
    internal float _bagSpeed = 30f;
    [NonSerialized] private Vector3 _fireDirection;
    [NonSerialized] private TweenWrapper? _hide;
    [NonSerialized] private Action? _destroy;

    public bool IsMoving => _isMoving;
    public bool IsShown => _model.activeSelf;

    [StaticReset]
    internal static void ResetStatics() => DuckMissed = null;

    /// <summary>Shows the bag.</summary>
    public void Show() => _model.SetActive(true);

    /// <summary>Sets off along <paramref name="direction"/> (a unit vector of the bag's own axes).</summary>
    public void Fire(Vector3 direction)
    {
        _hide.CancelIfAny();
        _waterBagAnim.SetTrigger(FireTrigger);
        _fireDirection = direction;
        _isMoving = true;
    }

    protected override void Update()
    {
        if (!_isMoving) return;
        Vector3 from = transform.position;
        transform.Translate(_fireDirection * (_bagSpeed * Time.deltaTime));
        Sweep(from);
    }

    /// <summary>The bag moved from <paramref name="from"/> this frame: a duck or the wall on the way (the nearest solid thing) is met there.</summary>
    private void Sweep(Vector3 from)
    {
        Vector3 move = transform.position - from;
        float length = move.Length();
        if (length < 1e-5f || !TryGetComponent(out SphereCollider sphere)) return;
        Vector3 direction = move / length;
        float radius = sphere.radius;
        if (!Physics.Raycast(from, direction, out RaycastHit hit, length + radius, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        Collider other = hit.collider;
        if (!other.CompareTag(BackdropTag) && !other.CompareTag(DuckBehaviour.Tag)) return;
        transform.position = from + direction * Math.Max(0f, hit.distance - radius);
        Meet(other);
    }

    protected override void OnTriggerEnter(Collider other) => Meet(other);

    /// <summary>The flying bag meets <paramref name="other"/>: a duck is knocked over, the wall counts a miss; either way it bursts.</summary>
    private void Meet(Collider other)
    {
        if (!_isMoving) return;
        _hide.CancelIfAny();
        TweenHandle hide = Tween.DelayedCall(gameObject, HideDelay, _destroy ??= Destroy);
        if (_hide == null) _hide = hide.GetWrapped(gameObject);
        else _hide.Wrap(hide, gameObject);
        if (other.CompareTag(BackdropTag))
        {
            VibrationManager.Vibrate(HapticTypes.Warning);
            DuckMissed?.Invoke();
        }
        else if (other.CompareTag(DuckBehaviour.Tag))
        {
            VibrationManager.Vibrate(HapticTypes.Success);
            other.GetComponentInParent<DuckBehaviour>()?.HitDuck();
        }
        else return; // something else: the bag flies on
        _waterBagAnim.SetTrigger(ExplodeTrigger);
        _explodeParticle.Play();
        _isMoving = false;
    }

    /// <summary>Hides the bag (also the event at the end of its burst).</summary>
    public void Destroy() => _model.SetActive(false);
}
