using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.WaterBall;

/// <summary>
/// The timing bar: an indicator sweeps its local x from end to end (1.5 s a leg) for as long as the player
/// waits; inside the green zone (the middle <c>_currentPercentage</c> of each half) it turns green, gives one
/// light haptic and runs at the green-zone duration of the try (1 s plus half a second per try used).
/// </summary>
public sealed class WaterBallMatchBar : MonoBehaviour
{
    public const string EnableState = "On_Enable";
    public const string DisableState = "On_Disable";
    public const float LegDuration = 1.5f;

    [NonSerialized] private WaterBallMiniGameManager? _waterBallMiniGameManager;
    internal GameObject _indicator = null!;
    internal SpriteRenderer _indicatorRenderer = null!;
    internal Color _indicatorRed;
    internal Color _indicatorGreen;
    [NonSerialized] private Animator? _animator;
    internal float _indicatorLeftX = -10f;
    internal float _indicatorRightX = 10f;
    [NonSerialized] private float _currentPercentage;
    /// <summary>A tap is judged only while true.</summary>
    [NonSerialized] public bool WaitingForInput;
    [NonSerialized] private TweenWrapper? _tween;
    /// <summary>True while the sweep runs at its green-zone duration.</summary>
    [NonSerialized] public bool slowed;
    /// <summary>Seconds added to the green-zone duration for the current try.</summary>
    [NonSerialized] public float extratime;
    [NonSerialized] private Action<float>? _moved;

    /// <summary>The indicator's local x.</summary>
    public float IndicatorX => _indicator.transform.localPosition.X;

    /// <summary>The running sweep, if any.</summary>
    public TweenWrapper? Sweep => _tween;

    public void Initialize(WaterBallMiniGameManager manager)
    {
        _animator = GetComponent<Animator>();
        gameObject.SetActive(false);
        _waterBallMiniGameManager = manager;
    }

    /// <summary>Opens the bar for one try: the green zone is <paramref name="value"/> percent of each half.</summary>
    public void Enable(float value, int moveCounter)
    {
        WaitingForInput = false;
        _currentPercentage = value / 100f;
        Transform t = _indicator.transform;
        Vector3 p = t.localPosition;
        t.localPosition = new Vector3(_indicatorLeftX, p.Y, p.Z);
        gameObject.SetActive(true);
        _waterBallMiniGameManager!.PlayAnimationNamed(EnableState, _animator!, () =>
        {
            StartIndicatorMovement(moveCounter * 0.5f);
            WaitingForInput = true;
        }, 1f);
    }

    public void Disable()
        => _waterBallMiniGameManager!.PlayAnimationNamed(DisableState, _animator!, () => gameObject.SetActive(false), 1f);

    public void StartIndicatorMovement(float time)
    {
        extratime = time;
        TweenHandle sweep = Tween.MoveLocalX(_indicator, _indicatorRightX, LegDuration)
            .SetLoops(-1, LoopType.PingPong)
            .SetOnUpdate(_moved ??= TweenMoved);
        _tween = sweep.GetWrapped(_indicator);
    }

    /// <summary>Each update of the sweep: entering the green zone slows it (one haptic), leaving it speeds it up again.</summary>
    public void TweenMoved(float val)
    {
        bool inGreen = IsIndicatorInGreen();
        if (inGreen && !slowed)
        {
            VibrationManager.Vibrate(HapticTypes.LightImpact);
            _tween?.SetTimer(extratime + 1f);
            _indicatorRenderer.color = _indicatorGreen;
            slowed = true;
        }
        else if (!inGreen && slowed)
        {
            VibrationManager.ReleaseVibration();
            _tween?.SetTimer(LegDuration);
            _indicatorRenderer.color = _indicatorRed;
            slowed = false;
        }
    }

    /// <summary>Judges a tap: a hit in the green zone, else a miss to the side the indicator is on.</summary>
    public void OnClick()
    {
        VibrationManager.ReleaseVibration();
        if (!WaitingForInput) return;
        _tween.CancelIfAny(false);
        WaitingForInput = false;
        WaterBallMiniGameManager m = _waterBallMiniGameManager!;
        if (IsIndicatorInGreen()) m.CurrentMatchCorrectTap();
        else if (ThrownToLeft()) m.CurrentMatchFalseTapLeft();
        else m.CurrentMatchFalseTapRight();
    }

    public bool IsIndicatorInGreen()
    {
        float x = IndicatorX;
        return x >= _indicatorLeftX * _currentPercentage && x <= _currentPercentage * _indicatorRightX;
    }

    public bool ThrownToLeft() => IndicatorX <= _indicatorLeftX * _currentPercentage;
}
