using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.CleanTheBeach;

/// <summary>
/// A sand castle: while the water jet (its trigger volume on layer 15) touches the castle's trigger it shakes
/// ("Castle_damage") and its timer bar shrinks; once the contact time, summed over every spray, passes the kill
/// time, it crashes ("Castle_crash") and tells its mini-game. A lifted finger sets a standing castle back to "Idle".
/// </summary>
public sealed class CastleCollider : MonoBehaviour
{
    public const string IdleState = "Idle", DamageState = "Castle_damage", CrashState = "Castle_crash";

    /// <summary>The shortest kill time a castle is played with.</summary>
    public const float MinKillTime = 0.25f;

    [NonSerialized] internal bool _colliding;
    [NonSerialized] internal bool _dead;
    [NonSerialized] internal float _timeCounter;
    internal float _killTime = 2f;
    internal Animator? _animator;
    internal CleanBeachBarUI _barUI = null!;
    [NonSerialized] private CleanTheBeachMiniGameManager? _manager;

    public bool Colliding => _colliding;
    public bool Dead => _dead;
    /// <summary>Seconds of jet contact so far.</summary>
    public float TimeCounter => _timeCounter;
    public float KillTime => _killTime;
    public CleanBeachBarUI Bar => _barUI;

    protected override void Awake() => _manager = GetComponentInParent<CleanTheBeachMiniGameManager>();

    /// <summary>Plays a kill time below <see cref="MinKillTime"/> (zero, negative or not a number) as that minimum, with an error.</summary>
    internal void ValidateKillTime(string owner)
    {
        if (_killTime >= MinKillTime) return;
        Debug.LogError($"{owner}: the castle {name} has a kill time of {_killTime} s; it is played as {MinKillTime} s");
        _killTime = MinKillTime;
    }

    public void Initialize() => _barUI.Initialize(_killTime);

    /// <summary>The finger was lifted: a standing castle is no longer under the jet.</summary>
    public void OnInputRemoved()
    {
        if (_dead) return;
        _colliding = false;
        Play(IdleState);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_dead || other.gameObject.layer != WaterJetCannon.JetLayer) return;
        _colliding = true;
        Play(DamageState);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_dead || other.gameObject.layer != WaterJetCannon.JetLayer) return;
        _colliding = false;
        Play(IdleState);
    }

    protected override void Update()
    {
        if (_dead || !_colliding) return;
        _timeCounter += Time.deltaTime;
        _barUI.Resize(_timeCounter);
        if (_timeCounter > _killTime)
        {
            _barUI.Resize(_killTime);
            _colliding = false;
            _dead = true;
            Play(CrashState);
            Manager?.CastleDown();
        }
    }

    private CleanTheBeachMiniGameManager? Manager => _manager ??= MiniGameSystemManager.CurrentMiniGameManager as CleanTheBeachMiniGameManager;

    private void Play(string state)
    {
        if (_animator != null) _animator.Play(state, 0, 0f);
    }
}

/// <summary>A castle's timer bar, in the world above it: its <see cref="_bar"/> shrinks from 1.5 to 0 over the kill time, then the bar hides.</summary>
public sealed class CleanBeachBarUI : MonoBehaviour
{
    public const float FullHeight = 1.5f;

    internal Transform _bar = null!;
    [NonSerialized] internal float maxTime;

    public Transform Fill => _bar;

    /// <summary>Takes the kill time and turns the bar to face the mini-game's camera (its forward points away from it).</summary>
    public void Initialize(float time)
    {
        maxTime = time;
        Camera? camera = GetComponentInParent<MiniGameManager>()?.MiniGameCamera ?? MiniGameSystemManager.CurrentMiniGameManager?.MiniGameCamera;
        if (camera == null) return;
        Vector3 away = transform.position - camera.transform.position;
        if (away.LengthSquared() > 1e-6f) transform.forward = away;
    }

    /// <summary>Shows the time left after <paramref name="current"/> seconds of contact; hides the bar once the time is up.</summary>
    public void Resize(float current)
    {
        if (current >= maxTime) gameObject.SetActive(false);
        Vector3 s = _bar.localScale;
        s.Y = FullHeight - current * FullHeight / maxTime;
        _bar.localScale = s;
    }
}

/// <summary>
/// A scenery object of the beach (a bucket, a spade, a ball) with a collider and a rigid body on itself or a child:
/// the water jet knocks it loose and pushes it along +z; the rake (layer 27) carries it; one marked
/// <see cref="Sink"/> falls through the water (layer 29) it lands on.
/// </summary>
public sealed class EnvironmentObjectCollider : MonoBehaviour
{
    public const int RakeLayer = 27, SinkLayer = 29;
    public static readonly Vector3 JetForce = new(0f, 0f, 1000f);

    /// <summary>The object may sink when it touches layer 29.</summary>
    internal bool Sink;

    protected override void OnTriggerEnter(Collider other) => React(other.gameObject.layer);

    protected override void OnCollisionEnter(Collision collision) => React(collision.collider.gameObject.layer);

    private void React(int layer)
    {
        switch (layer)
        {
            case WaterJetCannon.JetLayer:
                VibrationManager.Vibrate(HapticTypes.MediumImpact);
                SetTrigger(false);
                if (Body is { } body)
                {
                    body.isKinematic = false;
                    body.AddForce(JetForce, ForceMode.Force);
                }
                break;
            case RakeLayer:
                SetTrigger(true);
                if (Body is { } carried) carried.isKinematic = true;
                break;
            case SinkLayer when Sink:
                SetTrigger(true);
                if (Body is { } sinking) sinking.isKinematic = false;
                break;
        }
    }

    private Rigidbody? Body => GetComponentInChildren<Rigidbody>(true);

    private void SetTrigger(bool trigger)
    {
        Collider? c = GetComponentInChildren<Collider>(true);
        if (c != null) c.isTrigger = trigger;
    }
}
