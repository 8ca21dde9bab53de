using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_JumpPillow;

/// <summary>
/// The power gauge: opened in slow motion, every tap (or drag longer than 20 pixels) sets its target a fifth above
/// the current fill, and the fill rises towards it (half the way every 1/40 s); the needle turns with the target.
/// At the finish line it closes and, 0.4 s later, grades the fill and pushes the catapulted character on. The
/// fill never drains.
/// </summary>
public sealed class ThrowPowerController : MonoBehaviour
{
    public static readonly int Close = Animator.StringToHash("Close");

    /// <summary>The time scale while the gauge is open.</summary>
    public const float SlowMotion = 0.6f;

    /// <summary>What a tap adds to the target (over the current fill).</summary>
    public const float Step = 0.2f;

    /// <summary>Seconds from the close to the grade.</summary>
    public const float GradeDelay = 0.4f;

    /// <summary>A drag adds power when its delta is longer than this (pixels).</summary>
    public const float DragThreshold = 20f;

    internal GameObject throwPowerUi = null!;
    internal Image fillImage = null!;
    internal RectTransform needleRect = null!;
    internal Animator uiAnimator = null!;
    internal float[] throwPowers = [0f, 0f, 0f];
    [NonSerialized] private float _throwPower;
    internal float _needleStartRotZ = 90f;
    [NonSerialized] private float _targetFillValue;
    [NonSerialized] public Vector3 targetRotZ;
    internal float _lerpSpeed = 40f;
    [NonSerialized] private bool _open;
    [NonSerialized] private Action? _tap, _grade;
    [NonSerialized] private Action<PointerEventData>? _drag;

    /// <summary>The gauge takes taps.</summary>
    public bool IsOpen => _open;

    /// <summary>The fill (0 to 1), what is graded.</summary>
    public float Fill => fillImage.fillAmount;

    public float TargetFill => _targetFillValue;

    /// <summary>The push of the last grade.</summary>
    public float ThrowPower => _throwPower;

    public GameObject Panel => throwPowerUi;

    /// <summary>The money and haptic of a fill: above 0.6, above 0.3, or below (compared in double precision).</summary>
    public static (int Grade, int Money, HapticTypes Haptic) GradeOf(float fill)
    {
        double f = fill;
        if (f > 0.6) return (2, 150, HapticTypes.Success);
        if (f > 0.3) return (1, 100, HapticTypes.HeavyImpact);
        return (0, 50, HapticTypes.MediumImpact);
    }

    /// <summary>Shows the gauge, slows time and takes taps and drags; the tutorial hand shows how 0.1 s later.</summary>
    public void OpenThrowPower()
    {
        throwPowerUi.SetActive(true);
        RemoveInput();
        _open = true;
        InputContainer.OnPointerDownInput += _tap ??= AddPower;
        InputContainer.OnDragInput += _drag ??= AddPower;
        Time.timeScale = SlowMotion;
        WaterFallingController.Instance?.Tutorial?.ShowTutorial(1, 0.1f);
    }

    /// <summary>A tap: one light haptic; the target becomes the current fill plus a fifth (at most full).</summary>
    public void AddPower()
    {
        VibrationManager.Vibrate(HapticTypes.LightImpact);
        _targetFillValue = MathF.Min(fillImage.fillAmount + Step, 1f);
        targetRotZ = new Vector3(0f, 0f, _needleStartRotZ - 180f * _targetFillValue);
    }

    /// <summary>A drag adds power only when it moved more than <see cref="DragThreshold"/> pixels since the last drag event.</summary>
    public void AddPower(PointerEventData e)
    {
        if (e.delta.Length() > DragThreshold) AddPower();
    }

    protected override void Update()
    {
        float k = Mathf.Clamp01(1f - MathF.Pow(0.5f, Time.deltaTime * _lerpSpeed));
        float fill = fillImage.fillAmount;
        if (fill < _targetFillValue) fillImage.fillAmount = Mathf.Lerp(fill, _targetFillValue, k);
        Vector3 needle = needleRect.localEulerAngles;
        float z = needle.Z > 180f ? needle.Z - 360f : needle.Z;
        float to = _needleStartRotZ - 180f * _targetFillValue;
        if (MathF.Abs(to - z) > 0.01f) needleRect.localEulerAngles = new Vector3(0f, 0f, Mathf.Lerp(z, to, k));
    }

    /// <summary>The finish line: normal time, the hand goes, the gauge closes and the fill is graded <see cref="GradeDelay"/> later.</summary>
    public void CloseThrowPower()
    {
        Time.timeScale = 1f;
        WaterFallingController.Instance?.Tutorial?.Finish();
        uiAnimator.SetTrigger(Close);
        Tween.DelayedCall(gameObject, GradeDelay, _grade ??= Grade);
    }

    private void Grade()
    {
        (int grade, int money, HapticTypes haptic) = GradeOf(fillImage.fillAmount);
        _throwPower = throwPowers[grade];
        WaterFallingController controller = WaterFallingController.Instance!;
        controller.GetScore(money);
        VibrationManager.Vibrate(haptic);
        Rigidbody body = controller.thrownCharacter.mainRigidbody;
        body.AddForce(Vector3.UnitZ * -_throwPower, ForceMode.Force);
        body.AddForce(Vector3.UnitY * (0.4f * _throwPower), ForceMode.Force);
        RemoveInput();
    }

    /// <summary>The gauge takes no more taps or drags.</summary>
    public void RemoveInput()
    {
        _open = false;
        if (_tap != null) InputContainer.OnPointerDownInput -= _tap;
        if (_drag != null) InputContainer.OnDragInput -= _drag;
    }
}
