using Engine;

/// <summary>
/// The race's camera rig: every frame until the race ends it keeps level with the boat along the course, rises and
/// falls with it slowly, and follows it sideways (or keeps the side it started at, without <see cref="_followPlayer"/>).
/// </summary>
public sealed class CameraBehaviour : MonoBehaviour
{
    [NonSerialized] private Transform? _player;
    internal float _smoothTimeX = 0.3f;
    internal float _smoothTimeY = 2f;
    [NonSerialized] private float _smoothVelocityY;
    [NonSerialized] private float _smoothVelocityX;
    [NonSerialized] private Vector3 _currentCameraPosition;
    internal bool _followPlayer = true;
    [NonSerialized] internal bool _gameEnds;

    public bool GameEnds => _gameEnds;

    /// <summary>Remembers the boat and where the rig starts; it follows again.</summary>
    public void Initialize(BananaPlayerController player)
    {
        _player = player.transform;
        _currentCameraPosition = transform.position;
        _gameEnds = false;
    }

    protected override void LateUpdate()
    {
        if (_gameEnds || _player == null) return;
        Vector3 rig = transform.position, boat = _player.position;
        float y = Mathf.SmoothDamp(rig.Y, boat.Y, ref _smoothVelocityY, _smoothTimeY);
        float x = _followPlayer ? Mathf.SmoothDamp(rig.X, boat.X, ref _smoothVelocityX, _smoothTimeX) : _currentCameraPosition.X;
        transform.position = new Vector3(x, y, boat.Z);
    }
}

/// <summary>The riders' animators: the duck and the banana jump and fall, the people on the banana fall about or cheer.</summary>
public sealed class AnimatorsController : MonoBehaviour
{
    internal Animator _duckAnimator = null!;
    internal Animator _bananaAnimator = null!;
    internal List<Animator> _childAnimators = new();
    [NonSerialized] internal BananaRacersMiniGameManager? _manager;

    public Animator Duck => _duckAnimator;
    public Animator Banana => _bananaAnimator;
    public IReadOnlyList<Animator> Children => _childAnimators;

    public void Jump()
    {
        _duckAnimator.SetTrigger(BananaRacersMiniGameManager.JumpTrigger);
        _bananaAnimator.SetTrigger(BananaRacersMiniGameManager.JumpTrigger);
    }

    public void Fail()
    {
        _duckAnimator.SetTrigger(BananaRacersMiniGameManager.FailTrigger);
        _bananaAnimator.SetTrigger(BananaRacersMiniGameManager.FailTrigger);
        for (int i = 0; i < _childAnimators.Count; i++) _childAnimators[i].Play(BananaRacersMiniGameManager.FailState);
    }

    public void Completed()
    {
        for (int i = 0; i < _childAnimators.Count; i++) _childAnimators[i].Play(BananaRacersMiniGameManager.CompletedState);
    }
}

/// <summary>The boat's coin sensor: a coin it passes through plays its collect animation and <see cref="GoldCollected"/> is raised (every entry).</summary>
public sealed class MeshesInteractionController : MonoBehaviour
{
    public const string CoinTag = "Coin";

    public static event Action? GoldCollected;

    [NonSerialized] private GoldBehaviour? _collectedGold;

    public GoldBehaviour? LastCoin => _collectedGold;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CoinTag)) return;
        _collectedGold = other.GetComponentInParent<GoldBehaviour>();
        _collectedGold?.Collect();
        GoldCollected?.Invoke();
    }

    [StaticReset]
    internal static void ResetStatics() => GoldCollected = null;
}

/// <summary>
/// A rider's sensor: the finish line raises <see cref="LevelFinished"/>, else an obstacle <see cref="PlayerFails"/>;
/// a hill (short or long) raises <see cref="Jump"/> when this rider is the duck.
/// </summary>
public sealed class PlayerInteractionController : MonoBehaviour
{
    public const string FinishLineTag = "FinishLine", EnemyTag = "Enemy", HillTag = "Hill", HillLongTag = "HillLong", DuckPlayerTag = "DuckPlayer";

    public static event Action? LevelFinished;
    public static event Action? Jump;
    public static event Action? PlayerFails;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(FinishLineTag)) LevelFinished?.Invoke();
        else if (other.CompareTag(EnemyTag)) PlayerFails?.Invoke();
        if ((other.CompareTag(HillTag) || other.CompareTag(HillLongTag)) && gameObject.CompareTag(DuckPlayerTag)) Jump?.Invoke();
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        LevelFinished = null;
        Jump = null;
        PlayerFails = null;
    }
}

/// <summary>A coin of the course: collected, it plays "Collected" (it spins up and pops away).</summary>
public sealed class GoldBehaviour : MonoBehaviour
{
    public static readonly int CollectedTrigger = Animator.StringToHash("Collected");

    internal Animator _goldAnimator = null!;

    public void Collect() => _goldAnimator.SetTrigger(CollectedTrigger);
}
