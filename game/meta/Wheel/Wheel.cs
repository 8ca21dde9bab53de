using Engine;
using Managers;
using Utilities;

/// <summary>
/// A six-slice wheel of fortune. A press or a drag on it asks for a spin (<see cref="OnTurnClicked"/>); a spin
/// turns it for 3 s, easing out, to a random slice, which then shows its money and pays it, and the turn is
/// complete (<see cref="OnTurnComplete"/>). Ticks of light haptics run while it turns.
/// </summary>
public class Wheel : PlayerInputBase
{
    public const float SpinSeconds = 3f, GrowSeconds = 0.5f;
    public const int SliceCount = 6;
    /// <summary>The angle of one slice, and how far from a slice's middle a stop may land.</summary>
    public const float SliceDegrees = 60f, StopSpread = 22.5f;

    /// <summary>A press or a drag on the wheel.</summary>
    public event Action? OnTurnClicked;

    /// <summary>A spin has ended and its slice has paid.</summary>
    public event Action? OnTurnComplete;

    internal Transform? WheelObject;
    [NonSerialized] public float time;
    [NonSerialized] public bool rotateStarted;
    [NonSerialized] public int rotationCount;
    [NonSerialized] public int vibrationCount;
    internal List<Slice> Slices = new();
    internal GameObject? Particles;

    [NonSerialized] private Slice? _winning;
    [NonSerialized] private float _stopAngle;
    [NonSerialized] private readonly Action _onSpinEnd, _onSliceShown;

    public Wheel()
    {
        _onSpinEnd = OnSpinEnd;
        _onSliceShown = OnSliceShown;
    }

    /// <summary>The slice the running (or last) spin stops on.</summary>
    public Slice? WinningSlice => _winning;

    /// <summary>The angle the running (or last) spin stops at (degrees about z, before normalising).</summary>
    public float StopAngle => _stopAngle;

    public IReadOnlyList<Slice> SliceList => Slices;

    public override void OnObjectDragged(PointerEventData pointerEventData) => OnTurnClicked?.Invoke();

    public override void OnObjectSelected(PointerEventData pointerEventData) => OnTurnClicked?.Invoke();

    public override void OnObjectReleased(PointerEventData pointerEventData) { }

    public override void InitOnActivate() { }

    /// <summary>Spins the wheel (nothing while a spin runs).</summary>
    public virtual void RotateWheel() => Spin();

    /// <summary>
    /// Draws the slice (r, 0 to 5) and the whole turns (a, 2 to 4), and turns the wheel from its angle, first
    /// brought into [0, 360), to -30 - (u + 360a + 60r) degrees with u within 22.5 of the slice's middle: the slice
    /// at (6 - r) mod 6 stops under the pointer.
    /// </summary>
    protected void Spin()
    {
        if (rotateStarted || WheelObject == null || Slices.Count < SliceCount) return;
        int r = Random.Range(0, SliceCount);
        int a = Random.Range(2, 5);
        rotateStarted = true;
        rotationCount = vibrationCount = r + SliceCount * a;
        time = 0f;
        _winning = Slices[(SliceCount - r) % SliceCount];
        Vector3 e = WheelObject.localEulerAngles;
        WheelObject.localEulerAngles = new Vector3(0f, 0f, Mathf.Repeat(e.Z, 360f));
        float u = Random.Range(-StopSpread, StopSpread);
        _stopAngle = -SliceDegrees * 0.5f - (u + 360f * a + SliceDegrees * r);
        Tween.RotateLocal(WheelObject.gameObject, new Vector3(0f, 0f, _stopAngle), SpinSeconds).SetEase(Ease.OutExpo).OnComplete(_onSpinEnd);
    }

    /// <summary>The haptic ticks: fast at first, one a frame once past the threshold, until the count runs out.</summary>
    protected override void Update()
    {
        if (!rotateStarted || vibrationCount < 0) return;
        time = Mathf.Lerp(time, 1f, Mathf.Clamp01(2f / Math.Max(1, vibrationCount)));
        if (time >= 2f / Math.Max(1, rotationCount))
        {
            vibrationCount -= 1;
            VibrationManager.Vibrate(HapticTypes.LightImpact);
        }
    }

    private void OnSpinEnd()
    {
        if (Particles != null) Particles.SetActive(true);
        if (_winning != null) _winning.OnSelected(_onSliceShown);
        else OnSliceShown();
    }

    private void OnSliceShown()
    {
        time = 0f;
        rotateStarted = false;
        OnTurnComplete?.Invoke();
    }

    /// <summary>Shows the wheel, growing it to full size in 0.5 s, then runs <paramref name="done"/>.</summary>
    public void Activate(Action? done)
    {
        gameObject.SetActive(true);
        Tween.Scale(gameObject, Vector3.One, GrowSeconds).AddOnComplete(done);
    }

    /// <summary>Shrinks the wheel away in 0.5 s, hides it, then runs <paramref name="done"/>.</summary>
    public void Deactivate(Action? done)
    {
        Tween.Scale(gameObject, Vector3.Zero, GrowSeconds).OnComplete(() =>
        {
            gameObject.SetActive(false);
            done?.Invoke();
        });
    }

    /// <summary>At once: no size, hidden.</summary>
    public void HideAtOnce()
    {
        transform.localScale = Vector3.Zero;
        gameObject.SetActive(false);
    }
}

/// <summary>The free-spin wheel: a plate under it counts the spins left and turns white when none is.</summary>
public sealed class SoftWheel : Wheel
{
    internal TextMesh? _remainingText;
    internal MeshRenderer? _meshRenderer;
    internal Material? _greenMat;
    internal Material? _whiteMat;

    public TextMesh? RemainingText => _remainingText;
    public MeshRenderer? Plate => _meshRenderer;

    public override void RotateWheel() => Spin();

    /// <summary>Shows "left/right"; the plate is white when no spin is left, else green.</summary>
    public void SetRemainingText(int left, int right)
    {
        if (_meshRenderer != null) _meshRenderer.sharedMaterial = left <= 0 ? _whiteMat : _greenMat;
        if (_remainingText != null)
            _remainingText.text = left.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + right.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The mega wheel: gold, with bigger slices; it shines as its one spin starts.</summary>
public sealed class RewardedWheel : Wheel
{
    public const string ShineState = "Mega_Wheel_Gold_Shine";

    internal Animator? _animator;

    public override void RotateWheel()
    {
        if (rotateStarted) return;
        if (_animator != null && _animator.isActiveAndEnabled)
        {
            _animator.SetFloat(AnimationWait.DirectionParameter, 0f);
            _animator.Play(ShineState, 0, 0f);
        }
        Spin();
    }
}

/// <summary>
/// A 3D button of the wheel: a press raises <see cref="OnTurnClicked"/> and plays its click state; it grows in
/// and shrinks away with its own states.
/// </summary>
public sealed class Wheel3DButton : PlayerInputBase
{
    internal string EnableName = "Enable";
    internal string DisableName = "Disable";
    internal string OnClickAnimName = "Click";

    public event Action? OnTurnClicked;

    [NonSerialized] private Animator? _animator;
    [NonSerialized] private readonly Action _hide;

    public Wheel3DButton() => _hide = () => gameObject.SetActive(false);

    protected override void Awake()
    {
        base.Awake();
        _animator = GetComponent<Animator>();
    }

    public override void OnObjectSelected(PointerEventData pointerEventData)
    {
        OnTurnClicked?.Invoke();
        if (_animator != null && _animator.isActiveAndEnabled) _animator.Play(OnClickAnimName, 0, 0f);
    }

    public override void OnObjectDragged(PointerEventData pointerEventData) { }

    public override void OnObjectReleased(PointerEventData pointerEventData) { }

    public override void InitOnActivate() { }

    /// <summary>Shows the button and plays its grow state.</summary>
    public void Activate()
    {
        gameObject.SetActive(true);
        if (_animator != null) this.PlayAnimationNamed(EnableName, _animator, null, 1f);
    }

    /// <summary>Plays the shrink state and hides the button when it ends.</summary>
    public void Deactivate()
    {
        if (!gameObject.activeInHierarchy || _animator == null)
        {
            gameObject.SetActive(false);
            return;
        }
        this.PlayAnimationNamed(DisableName, _animator, _hide, 1f);
    }
}

/// <summary>A slice of a wheel, with its money. Chosen, it comes forward, pays, rises away and goes back in place.</summary>
public sealed class Slice : MonoBehaviour
{
    public const float ShowSeconds = 0.5f, ShowScale = 1.4f, ResetSeconds = 0.25f;
    /// <summary>Where a chosen slice shows and where it rises to (in the wheel template's frame).</summary>
    public static readonly Vector3 ShowPosition = new(0f, 2f, -10f), AwayPosition = new(0f, 6f, -10f);

    internal int _money;
    [NonSerialized] private Vector3 _beforePos;
    [NonSerialized] private Vector3 _beforeRot;
    [NonSerialized] private Action? _done;
    [NonSerialized] private readonly Action _shown, _raised, _gone;

    public Slice()
    {
        _shown = Shown;
        _raised = Raised;
        _gone = Gone;
    }

    public int Money => _money;

    /// <summary>Comes forward (0.5 s), pays its money, rises away and shrinks (0.5 s each), goes back; then <paramref name="done"/>.</summary>
    public void OnSelected(Action done)
    {
        _done = done;
        _beforePos = transform.position;
        _beforeRot = transform.eulerAngles;
        Tween.Rotate(gameObject, Vector3.Zero, ShowSeconds);
        Tween.Scale(gameObject, new Vector3(ShowScale), ShowSeconds);
        Tween.Move(gameObject, Frame(ShowPosition), ShowSeconds).OnComplete(_shown);
    }

    private static Vector3 Frame(Vector3 p) => WheelOfFortuneManager.Instance is { } m && m.IsAlive ? m.transform.TransformPoint(p) : p;

    private void Shown()
    {
        WheelOfFortuneManager.Instance?.GainScore(_money);
        Tween.Move(gameObject, Frame(AwayPosition), ShowSeconds).SetDelay(ShowSeconds).OnComplete(_raised);
    }

    private void Raised() => Tween.Scale(gameObject, Vector3.Zero, ShowSeconds).OnComplete(_gone);

    private void Gone()
    {
        Tween.Scale(gameObject, Vector3.One, ResetSeconds);
        transform.eulerAngles = _beforeRot;
        transform.position = _beforePos;
        Action? done = _done;
        _done = null;
        done?.Invoke();
    }
}

namespace GameMechBehaviours.MetaMiniGames.WheelOfFortune
{
    /// <summary>
    /// The confetti shown at the end of a spin; each time it is shown it hides itself 3.5 s later. (In the wheel's
    /// namespace, not the global one with the wheel's other classes: the art kit has a <c>Particles</c> of its own.)
    /// </summary>
    public sealed class Particles : MonoBehaviour
    {
        internal float secs = 3.5f;
        [NonSerialized] private TweenHandle _hide;
        [NonSerialized] private readonly Action _hideNow;

        public Particles() => _hideNow = () => gameObject.SetActive(false);

        protected override void OnEnable()
        {
            _hide.Cancel(false);
            _hide = Tween.DelayedCall(gameObject, secs, _hideNow);
        }
    }
}
