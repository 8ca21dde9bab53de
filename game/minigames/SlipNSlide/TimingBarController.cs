using Engine;
using Managers;
using Utilities;

namespace GameMechBehaviours.MiniGames.SlipNSlide;

/// <summary>
/// The timing bar: an arrow sweeps its local x between the bar's ends (half a second a leg, starting half a second
/// after the try begins) over a green zone in the middle. A tap stops the arrow where it is, breaks the next two
/// hearts, and 0.7 s later judges the spot: inside the green zone (strictly) a hit, else a miss. A tap taken
/// before the arrow moves is judged at the left end: a miss.
/// </summary>
public sealed class TimingBarController : MonoBehaviour
{
    public const float FULL_WIDTH_GREEN = 780f;
    public const float HEIGHT_GREEN = 70f;
    public const string EnterTrigger = "Enter";
    public const string EndTrigger = "End";
    public const float LegSeconds = 0.5f;
    public const float StartDelay = 0.5f;
    public const float JudgeDelay = 0.7f;

    internal Animator _barAnimator = null!;
    internal RectTransform _arrow = null!;
    internal RectTransform _greenBar = null!;
    internal List<Animator> _hearts = new();
    internal InputEventHandler _inputEventHandler = null!;
    [NonSerialized] private float _currentPercentage;
    [NonSerialized] private double _greenHalfWidth;
    internal float _arrowLeftX = -375f;
    internal float _arrowRightX = 375f;
    [NonSerialized] private SlipNSlideMiniGameManager? _miniGameManager;
    [NonSerialized] private TweenWrapper? _tween;
    /// <summary>A tap is judged only while true.</summary>
    [NonSerialized] public bool WaitingForInput;
    /// <summary>The higher index of the pair of hearts that the next tap breaks.</summary>
    [NonSerialized] public int HeartIndex;
    [NonSerialized] private Action<PointerEventData>? _onClick;
    [NonSerialized] private Action? _judge;

    /// <summary>The arrow's local x.</summary>
    public float ArrowX => _arrow.localPosition.X;

    /// <summary>The green zone as a fraction of the sweep's half-width.</summary>
    public float CurrentPercentage => _currentPercentage;

    public RectTransform Arrow => _arrow;
    public RectTransform GreenBar => _greenBar;
    public IReadOnlyList<Animator> Hearts => _hearts;

    /// <summary>Takes the owner and listens to the bar's touch area.</summary>
    public void InitializeBar(SlipNSlideMiniGameManager manager)
    {
        HeartIndex = 0;
        _miniGameManager = manager;
        _inputEventHandler.PointerDowned -= _onClick ??= OnClick;
        _inputEventHandler.PointerDowned += _onClick;
    }

    protected override void OnDestroy()
    {
        if (_onClick != null && _inputEventHandler != null && _inputEventHandler.IsAlive) _inputEventHandler.PointerDowned -= _onClick;
    }

    /// <summary>Starts a try with a green zone of <paramref name="value"/> percent.</summary>
    public void SetNewTry(float value)
    {
        Vector3 p = _arrow.localPosition;
        _arrow.localPosition = new Vector3(_arrowLeftX, p.Y, p.Z);
        HeartIndex += 1;
        _currentPercentage = value / 100f;
        // Worked out in double from the percentage itself, so a zone of 30 ends at exactly 112.5.
        _greenHalfWidth = Math.Abs((double)_arrowLeftX) * value / 100.0;
        _greenBar.sizeDelta = new Vector2(FULL_WIDTH_GREEN * _currentPercentage, HEIGHT_GREEN);
        _barAnimator.SetTrigger(EnterTrigger);
        StartIndicatorMovement();
    }

    /// <summary>The sweep: to the right end and back, half a second a leg, after half a second; taps count at once.</summary>
    public void StartIndicatorMovement()
    {
        _tween.CancelIfAny();
        _tween = Tween.MoveLocalX(_arrow.gameObject, _arrowRightX, LegSeconds)
            .SetDelay(StartDelay)
            .SetLoops(-1, LoopType.PingPong)
            .GetWrapped(_arrow.gameObject);
        WaitingForInput = true;
    }

    /// <summary>A press on the bar's touch area.</summary>
    public void OnClick(PointerEventData eventData)
    {
        _miniGameManager!.FinishTutorial();
        if (!WaitingForInput) return;
        BreakHeart(HeartIndex);
        BreakHeart(HeartIndex - 1);
        _tween.CancelIfAny(false);
        WaitingForInput = false;
        Tween.DelayedCall(gameObject, JudgeDelay, _judge ??= Judge);
    }

    private void BreakHeart(int index)
    {
        if (index >= 0 && index < _hearts.Count) _hearts[index].SetTrigger(EndTrigger);
    }

    /// <summary>0.7 s after the tap: the bar closes, one light haptic, and the spot where the arrow stopped is judged.</summary>
    private void Judge()
    {
        _barAnimator.SetTrigger(EndTrigger);
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        if (IsIndicatorInGreen()) _miniGameManager!.CorrectTap();
        else _miniGameManager!.FalseTap();
    }

    /// <summary>The arrow is strictly inside the green zone (the sweep's half-width times the zone's fraction).</summary>
    public bool IsIndicatorInGreen() => Math.Abs((double)ArrowX) < _greenHalfWidth;

    /// <summary>Half the green zone's width on the sweep (112.5 for a zone of 30 percent).</summary>
    public float GreenHalfWidth => (float)_greenHalfWidth;
}
