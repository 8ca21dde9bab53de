using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.DuckShoot;

/// <summary>
/// A water bag of the cannon's pool: it flies straight on until it meets a duck (which it knocks over) or the
/// caravan behind them (a miss), bursts there, and is hidden three seconds later. Fired again, it cancels the
/// hide still pending from its earlier flight, so a quick refire is not hidden mid-air. Hidden, only its model
/// goes: the bag stays where it burst (a bag that is not flying takes no trigger), so firing it again costs no new
/// physics body.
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
        if (_isMoving) transform.Translate(_fireDirection * (_bagSpeed * Time.deltaTime));
    }

    protected override void OnTriggerEnter(Collider other)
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
