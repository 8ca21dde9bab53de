using Engine;
using Utilities;

namespace Managers;

/// <summary>
/// The game's front end to the haptics facility. Every haptic honours the stored haptics switch and one
/// priority lock: while a haptic holds the lock, haptics of the same or a lower priority are dropped and a
/// higher one takes the lock over (its release timer replaces the older one). The lock's release timer runs
/// in unscaled time; repetitions and end timers follow the caller's <c>ignoreTimeScale</c>. The timers are
/// tweens bound to the object of <see cref="AssetsManager"/>.
/// </summary>
public static class VibrationManager
{
    private const float ShortLock = 0.2f;

    private static int _androidVibrating = -1;
    private static TweenWrapper? _androidDelayWrapper;
    private static TweenWrapper? _triggerWrapper;
    private static TweenWrapper? _delayWrapper;
    private static TweenWrapper? _continuousTransientWrapper;
    private static TweenWrapper? _continuousTransientDelayWrapper;
    private static int _triggerIndex;

    private static readonly Action FreeLock = static () => _androidVibrating = -1;

    /// <summary>The priority holding the lock (1 to 6), or -1 when it is free.</summary>
    public static int LockPriority => _androidVibrating;

    private static IHaptics Device => Platform.Haptics;

    private static GameObject? Host => AssetsManager.Instance?.gameObject;

    /// <summary>Priority 1, 0.2 s: a plain vibration.</summary>
    public static void Vibrate()
    {
        if (TakeLock(1, ShortLock)) Device.Vibrate();
    }

    /// <summary>Priority 2, 0.2 s: one haptic of <paramref name="hapticType"/> (no plain-vibration fall-back).</summary>
    public static void Vibrate(HapticTypes hapticType)
    {
        if (TakeLock(2, ShortLock)) Device.PlayPreset(hapticType, fallBackToVibrate: false);
    }

    /// <summary>Priority 3, 0.2 s: one transient haptic (intensity and sharpness 0 to 1).</summary>
    public static void TransientVibration(float intensity, float sharpness)
    {
        if (TakeLock(3, ShortLock)) Device.PlayTransient(intensity, sharpness);
    }

    /// <summary>
    /// Priority 4 for <paramref name="duration"/>: transient haptics at <paramref name="vibrateAmountForSecond"/>
    /// a second, each shaped by the two curves at the fraction of the duration passed; all haptics stop at the end.
    /// </summary>
    public static void TransientVibrationWithACurve(AnimationCurve intensityCurve, AnimationCurve sharpnessCurve, float duration,
        float vibrateAmountForSecond, bool ignoreTimeScale)
    {
        if (!TakeLock(4, duration)) return;
        float t = 0f;
        float step = 1f / vibrateAmountForSecond;
        _continuousTransientWrapper.CancelIfAny();
        _continuousTransientDelayWrapper.CancelIfAny();
        GameObject? host = Host;
        TweenHandle ticks = Tween.DelayedCall(host, step, () =>
            {
                t = Math.Clamp(t + step / duration, 0f, 1f);
                if (IsVibrateEnabled()) Device.PlayTransient(intensityCurve.Evaluate(t), sharpnessCurve.Evaluate(t));
            })
            .SetLoops(-1).SetOnCompleteOnRepeat().SetIgnoreTimeScale(ignoreTimeScale);
        Hold(ref _continuousTransientWrapper, ticks, host);
        TweenHandle end = Tween.DelayedCall(host, duration, static () =>
            {
                Device.StopAll();
                _continuousTransientWrapper.CancelIfAny();
                _androidVibrating = -1;
            })
            .SetIgnoreTimeScale(ignoreTimeScale);
        Hold(ref _continuousTransientDelayWrapper, end, host);
    }

    /// <summary>
    /// Priority 5 for <paramref name="duration"/>: one continuous haptic of <paramref name="intensity"/>, a plain
    /// vibration where the device has no haptics. The sharpness, component and thread flag are not used.
    /// </summary>
    public static void ContinuousHaptic(float intensity, float sharpness, float duration, Component? component = null, bool threaded = false)
    {
        if (TakeLock(5, duration)) Device.PlayContinuous(intensity, sharpness, duration, fallBackToVibrate: true);
    }

    /// <summary>
    /// Priority 6 for <paramref name="seconds"/>: <paramref name="hapticType"/> at the start, then
    /// <paramref name="vibrateAmountForSecond"/> times a second, and once more at the end.
    /// </summary>
    public static void TriggerVibration(HapticTypes hapticType, float seconds, float vibrateAmountForSecond, bool ignoreTimeScale)
    {
        if (!TakeLock(6, seconds)) return;
        StartRepeated(() => Device.PlayPreset(hapticType, fallBackToVibrate: false), seconds, vibrateAmountForSecond, ignoreTimeScale);
    }

    /// <summary>
    /// Priority 6 for <paramref name="seconds"/>: like the single-type form, each haptic taken from the array:
    /// at random when <paramref name="isRandom"/>, else in order from the first, wrapping round.
    /// </summary>
    public static void TriggerVibration(HapticTypes[] hapticType, float seconds, bool isRandom, float vibrateAmountForSecond, bool ignoreTimeScale)
    {
        ArgumentNullException.ThrowIfNull(hapticType);
        if (!TakeLock(6, seconds)) return;
        _triggerIndex = 0;
        StartRepeated(() =>
        {
            HapticTypes type;
            if (isRandom) type = hapticType[Random.Range(0, hapticType.Length)];
            else
            {
                type = hapticType[_triggerIndex];
                _triggerIndex = (_triggerIndex + 1) % hapticType.Length;
            }
            Device.PlayPreset(type, fallBackToVibrate: false);
        }, seconds, vibrateAmountForSecond, ignoreTimeScale);
    }

    private static void StartRepeated(Action play, float seconds, float vibrateAmountForSecond, bool ignoreTimeScale)
    {
        _triggerWrapper.CancelIfAny();
        _delayWrapper.CancelIfAny();
        GameObject? host = Host;
        TweenHandle repeat = Tween.Value(host, 0f, 1f, 1f / vibrateAmountForSecond)
            .SetLoops(-1).SetOnCompleteOnRepeat().SetIgnoreTimeScale(ignoreTimeScale)
            .SetOnStart(play).OnComplete(play);
        Hold(ref _triggerWrapper, repeat, host);
        TweenHandle end = Tween.DelayedCall(host, seconds, static () =>
            {
                _androidVibrating = -1;
                _triggerWrapper.CancelIfAny(callOnComplete: true);
            })
            .SetIgnoreTimeScale(ignoreTimeScale);
        Hold(ref _delayWrapper, end, host);
    }

    /// <summary>
    /// Stops everything and frees the lock: a repeated haptic still running ends as its end timer would (with
    /// one last haptic); the facility stops all haptics whatever the switch says.
    /// </summary>
    public static void ReleaseVibration()
    {
        _androidDelayWrapper.CancelIfAny();
        _androidVibrating = -1;
        _delayWrapper.CancelIfAny(callOnComplete: true);
        _triggerWrapper.CancelIfAny(callOnComplete: true);
        _continuousTransientWrapper.CancelIfAny();
        _continuousTransientDelayWrapper.CancelIfAny();
        Device.StopAll();
    }

    /// <summary>One haptic of <paramref name="hapticType"/> played on the facility itself, outside the priority lock, when the switch is on.</summary>
    public static void PlayDirect(HapticTypes hapticType)
    {
        if (IsVibrateEnabled()) Device.PlayPreset(hapticType, fallBackToVibrate: false);
    }

    /// <summary>The facility's stop-all, when the switch is on.</summary>
    public static void StopAllHaptics()
    {
        if (IsVibrateEnabled()) Device.StopAll();
    }

    /// <summary>The stored haptics switch.</summary>
    public static bool IsVibrateEnabled() => GameDataManager.IsVibrateEnabled;

    /// <summary>One plain vibration of the platform, outside the switch and the lock.</summary>
    public static void ManifestAdder() => Device.Vibrate();

    /// <summary>Takes the lock for <paramref name="priority"/> for <paramref name="lockLength"/> unscaled seconds; false when the haptic must not play.</summary>
    private static bool TakeLock(int priority, float lockLength)
    {
        if (!IsVibrateEnabled()) return false;
        if (_androidVibrating > priority - 1) return false;
        _androidVibrating = priority;
        _androidDelayWrapper.CancelIfAny();
        GameObject? host = Host;
        TweenHandle release = Tween.Value(host, 0f, 1f, lockLength).SetIgnoreTimeScale().OnComplete(FreeLock);
        Hold(ref _androidDelayWrapper, release, host);
        return true;
    }

    /// <summary>Keeps <paramref name="tween"/> in the holder, reusing the holder object so a haptic allocates nothing.</summary>
    private static void Hold(ref TweenWrapper? holder, TweenHandle tween, GameObject? host)
    {
        if (holder == null) holder = new TweenWrapper(tween, host);
        else holder.Wrap(tween, host);
    }

    [StaticReset]
    internal static void ResetStatics()
    {
        _androidVibrating = -1;
        _androidDelayWrapper = _triggerWrapper = _delayWrapper = _continuousTransientWrapper = _continuousTransientDelayWrapper = null;
        _triggerIndex = 0;
    }
}
