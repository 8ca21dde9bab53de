using Engine;

namespace GameMechBehaviours.MiniGames.DuckShoot;

/// <summary>
/// A duck of the pool swimming from right to left along its lane; a bag knocks it over, and past the left edge it
/// is missed. Hidden, only its model goes: the duck itself stays in the scene (parked out of every shot's reach), so
/// sending it off again costs no new physics body.
/// </summary>
public sealed class DuckBehaviour : MonoBehaviour
{
    public const string Tag = "DuckPlayer";
    public const string DieState = "Die";
    public const string SwimState = "Swim";
    public const float NormalSpeed = 4f, BonusSpeed = 7f;
    /// <summary>The world x past which a duck is missed.</summary>
    public const float MissedX = -20f;

    /// <summary>A duck was knocked over (true for a bonus duck).</summary>
    public static event Action<bool>? DuckDown;

    /// <summary>A duck swam past the left edge.</summary>
    public static event Action? DuckMissed;

    internal Animator _duckAnimator = null!;
    /// <summary>The visible duck.</summary>
    internal GameObject _model = null!;
    internal bool isBonusDuck;
    internal Collider _collider = null!;
    internal float _speed = NormalSpeed;
    [NonSerialized] private bool _isMoving;

    public bool IsBonusDuck => isBonusDuck;
    public bool IsMoving => _isMoving;
    public bool IsShown => _model.activeSelf;

    [StaticReset]
    internal static void ResetStatics()
    {
        DuckDown = null;
        DuckMissed = null;
    }

    /// <summary>Shows the duck, swimming.</summary>
    public void Show()
    {
        _model.SetActive(true);
        _duckAnimator.Play(SwimState, 0, 0f);
    }

    public void Hide() => _model.SetActive(false);

    /// <summary>Sets off from <paramref name="pos"/>.</summary>
    public void SpawnDuck(Vector3 pos)
    {
        transform.position = pos;
        _isMoving = true;
        _collider.enabled = true;
        if (isBonusDuck) _speed = BonusSpeed;
    }

    protected override void Update()
    {
        if (!_isMoving) return;
        transform.Translate(new Vector3(-(_speed + Random.Range(-0.2f, 0.2f)) * Time.deltaTime, 0f, 0f));
        if (transform.position.X >= MissedX) return;
        _isMoving = false;
        Hide();
        DuckMissed?.Invoke();
    }

    /// <summary>Hit by a bag: it stops, counts and tips over.</summary>
    public void HitDuck()
    {
        _collider.enabled = false;
        _isMoving = false;
        DuckDown?.Invoke(isBonusDuck);
        _duckAnimator.SetTrigger(DieState);
    }

    /// <summary>The end of the fall (an event of the "Die" clip): the duck goes.</summary>
    public void KillDuckWithAnimEvent() => Hide();
}
