using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.ChickenFight;

/// <summary>
/// The fight's input and dials: a tap is judged by where the turn's dial is in its loop (0.28 to 0.85, both
/// strict, is good) 0.3 s after it; on the finish-him prompt the fatality bar's place grades the blow. While a dial
/// waits, one medium haptic marks each entry into its window. The hearts of both fighters break from the highest
/// index down.
/// </summary>
public sealed class UIHandler : MonoBehaviour
{
    public const string EnterTrigger = "Enter", ExitTrigger = "Exit", FinishHimTrigger = "FinishHimEnter", BrokenTrigger = "Broken";
    public const float WindowStart = 0.28f, WindowEnd = 0.85f;
    public const float HapticWindowStart = 0.3f;
    public const float InputDelay = 0.2f, JudgeDelay = 0.3f, FatalityBarDelay = 2f;
    /// <summary>The fatality bar's loop: ignored before <see cref="FatalityIgnored"/>, then red, yellow, green, yellow, red.</summary>
    public const float FatalityIgnored = 0.11f, RedEnd = 0.32f, YellowEnd = 0.352f, GreenEnd = 0.76f, YellowAgainEnd = 0.82f;

    internal InputEventHandler _inputEventHandler = null!;
    internal Animator _uiAnimator = null!;
    internal Animator _attackAnimator = null!;
    internal Animator _defenceAnimator = null!;
    internal Animator _fatalityBarAnimator = null!;
    internal List<Animator> _playerHearts = new();
    internal List<Animator> _enemyHearts = new();
    [NonSerialized] private ChickenFightMiniGameManager? _manager;
    /// <summary>A tap is taken only while true.</summary>
    [NonSerialized] public bool WaitingForInput;
    /// <summary>The dial has been outside its haptic window since the last haptic.</summary>
    [NonSerialized] public bool vibrateReady;
    [NonSerialized] private MovementState _movementState;
    [NonSerialized] private Action<PointerEventData>? _onClicked;
    [NonSerialized] private Action? _takeInput;

    public MovementState MovementState => _movementState;
    public Animator AttackDial => _attackAnimator;
    public Animator DefenceDial => _defenceAnimator;
    public Animator FatalityBar => _fatalityBarAnimator;
    public IReadOnlyList<Animator> PlayerHearts => _playerHearts;
    public IReadOnlyList<Animator> EnemyHearts => _enemyHearts;

    /// <summary>Where the turn's dial (or, on the finish-him prompt, the fatality bar) is in its loop, 0 to 1.</summary>
    public float LoopPosition => _movementState switch
    {
        MovementState.NormalAttack => Position(_attackAnimator),
        MovementState.Defence => Position(_defenceAnimator),
        MovementState.Fatality => Position(_fatalityBarAnimator),
        _ => 0f,
    };

    private static float Position(Animator animator) => animator.GetCurrentAnimatorStateInfo(0).normalizedTime % 1f;

    /// <summary>Takes the owner and listens to the touch area.</summary>
    public void InitializeUIHandler(ChickenFightMiniGameManager manager)
    {
        _manager = manager;
        _inputEventHandler.PointerDowned -= _onClicked ??= OnClicked;
        _inputEventHandler.PointerDowned += _onClicked;
    }

    protected override void OnDestroy()
    {
        if (_onClicked != null && _inputEventHandler != null && _inputEventHandler.IsAlive) _inputEventHandler.PointerDowned -= _onClicked;
    }

    public void ShowAttackCircle() => ShowCircle(MovementState.NormalAttack, _attackAnimator);

    public void ShowDefenceCircle() => ShowCircle(MovementState.Defence, _defenceAnimator);

    private void ShowCircle(MovementState state, Animator dial)
    {
        _movementState = state;
        dial.SetTrigger(EnterTrigger);
        Tween.DelayedCall(gameObject, InputDelay, _takeInput ??= TakeInput);
    }

    private void TakeInput() => WaitingForInput = true;

    /// <summary>The finish-him prompt: input is taken at once; the fatality bar enters 2 s later.</summary>
    public void ShowFatality()
    {
        WaitingForInput = true;
        _movementState = MovementState.Fatality;
        _uiAnimator.SetTrigger(FinishHimTrigger);
        Tween.DelayedCall(gameObject, FatalityBarDelay, () => _fatalityBarAnimator.SetTrigger(EnterTrigger));
    }

    public void DropOnePlayerHeart(int currentHealth) => Break(_playerHearts, currentHealth);

    public void DropOneEnemyHeart(int currentHealth) => Break(_enemyHearts, currentHealth);

    private static void Break(List<Animator> hearts, int index)
    {
        if (index >= 0 && index < hearts.Count) hearts[index].SetTrigger(BrokenTrigger);
    }

    /// <summary>One pulse each time the waiting dial enters its window.</summary>
    protected override void Update()
    {
        if (!WaitingForInput || (_movementState != MovementState.NormalAttack && _movementState != MovementState.Defence)) return;
        float x = LoopPosition;
        if (!(x > HapticWindowStart && x < WindowEnd)) vibrateReady = true;
        else if (vibrateReady)
        {
            VibrationManager.Vibrate(HapticTypes.MediumImpact);
            vibrateReady = false;
        }
    }

    /// <summary>A press on the touch area while a tap is awaited.</summary>
    public void OnClicked(PointerEventData eventData)
    {
        if (!WaitingForInput) return;
        WaitingForInput = false;
        VibrationManager.Vibrate(HapticTypes.MediumImpact);
        switch (_movementState)
        {
            case MovementState.NormalAttack:
            case MovementState.Defence:
            {
                MovementState state = _movementState;
                Animator dial = state == MovementState.NormalAttack ? _attackAnimator : _defenceAnimator;
                bool good = IsGood(Position(dial));
                dial.SetTrigger(ExitTrigger);
                Tween.DelayedCall(gameObject, JudgeDelay, () =>
                {
                    if (good) _manager!.CorrectTap(state);
                    else _manager!.FalseTap(state);
                });
                break;
            }
            case MovementState.Fatality:
            {
                float c = Position(_fatalityBarAnimator);
                if (c < FatalityIgnored)
                {
                    WaitingForInput = true;
                    return;
                }
                _manager!.FatalityTap(Grade(c));
                _fatalityBarAnimator.SetTrigger(ExitTrigger);
                break;
            }
            default:
                WaitingForInput = true;
                break;
        }
    }

    /// <summary>A dial tap in the good window (both ends excluded).</summary>
    public static bool IsGood(float c) => c > WindowStart && c < WindowEnd;

    /// <summary>The grade of a fatality tap at or after the ignored start of the bar's loop.</summary>
    public static FatalityState Grade(float c)
    {
        if (c < RedEnd || c >= YellowAgainEnd) return FatalityState.Red;
        if (c < YellowEnd || c >= GreenEnd) return FatalityState.Yellow;
        return FatalityState.Green;
    }
}
