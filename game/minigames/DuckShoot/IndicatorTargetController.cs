using Engine;

namespace GameMechBehaviours.MiniGames.DuckShoot;

/// <summary>
/// The crosshair: it follows the cannon's aim on its own plane in front of the ducks and looks straight ahead; green
/// with a duck behind it, which the cannon then fires at by itself (at most once every 1.2 s), red otherwise.
/// </summary>
public sealed class IndicatorTargetController : MonoBehaviour
{
    public const float ShotInterval = 1.2f;

    internal Color _redCross, _greenCross;
    internal DuckCannonController _cannon = null!;
    internal SpriteRenderer _crossHair = null!;
    [NonSerialized] private RaycastHit vision;
    internal float _rayLength = 8f;
    [NonSerialized] private DuckBehaviour? _duckOnTarget;
    [NonSerialized] private bool _duckInVision;
    internal Transform _crosshairFollowTransform = null!;
    [NonSerialized] private Vector3 _targetPosition;
    [NonSerialized] private bool _shooting;
    [NonSerialized] private Vector3 refVelocity;
    internal float _smoothTime = 0.08f;
    [NonSerialized] private Action? _endShooting;

    public DuckBehaviour? DuckOnTarget => _duckOnTarget;
    public bool DuckInVision => _duckInVision;
    public bool Shooting => _shooting;
    public Color Colour => _crossHair.color;

    /// <summary>Starts from where it stands.</summary>
    public void Initialize() => _targetPosition = transform.position;

    protected override void Update()
    {
        Vector3 follow = _crosshairFollowTransform.position;
        _targetPosition = new Vector3(follow.X, follow.Y, _targetPosition.Z);
        transform.position = Vector3.SmoothDamp(transform.position, _targetPosition, ref refVelocity, _smoothTime);
        // Solid things only: the bags in flight are triggers and do not block the view.
        if (!Physics.Raycast(transform.position, transform.forward, out vision, _rayLength, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return;
        if (vision.collider.CompareTag(DuckBehaviour.Tag))
        {
            _duckInVision = true;
            _duckOnTarget = vision.collider.GetComponentInParent<DuckBehaviour>();
            _crossHair.color = _greenCross;
            if (_shooting) return;
            _shooting = true;
            _cannon.FireBall(transform.position + DuckCannonController.AimBeyondCrosshair);
            Tween.DelayedCall(gameObject, ShotInterval, _endShooting ??= () => _shooting = false);
        }
        else
        {
            _duckInVision = false;
            _crossHair.color = _redCross;
            _duckOnTarget = null;
        }
    }
}
