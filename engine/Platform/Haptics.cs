namespace Engine;

/// <summary>The kinds of haptic a device plays (the phone's preset patterns).</summary>
public enum HapticTypes
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
    None = 9,
}

/// <summary>What a haptics call asked the device for.</summary>
public enum HapticKind
{
    /// <summary>A plain vibration of the platform.</summary>
    Vibrate,
    /// <summary>One preset haptic of a <see cref="HapticTypes"/>.</summary>
    Preset,
    /// <summary>One short tap of an intensity and a sharpness.</summary>
    Transient,
    /// <summary>A buzz of an intensity held for a duration.</summary>
    Continuous,
    /// <summary>Everything playing was stopped.</summary>
    Stop,
}

/// <summary>One haptic as the device played it: what, how strong, how long, and when (unscaled seconds and frame).</summary>
public readonly record struct HapticEvent(HapticKind Kind, HapticTypes Type, float Intensity, float Sharpness, float Duration, double Time, int Frame)
{
    public override string ToString() => Kind switch
    {
        HapticKind.Preset => $"{Type} at {Time:F3}s",
        HapticKind.Transient => $"transient {Intensity:F2}/{Sharpness:F2} at {Time:F3}s",
        HapticKind.Continuous => $"continuous {Intensity:F2} for {Duration:F2}s at {Time:F3}s",
        _ => $"{Kind} at {Time:F3}s",
    };
}

/// <summary>
/// The device's haptics facility. Intensity and sharpness run from 0 to 1. On a device without haptics
/// support (<see cref="SupportsHaptics"/> false) only plain vibrations play, and the calls that allow it fall
/// back to one.
/// </summary>
public interface IHaptics
{
    bool SupportsHaptics { get; }
    /// <summary>A plain vibration.</summary>
    void Vibrate();
    /// <summary>One preset haptic; without haptics support a plain vibration when <paramref name="fallBackToVibrate"/>, else nothing.</summary>
    void PlayPreset(HapticTypes type, bool fallBackToVibrate);
    void PlayTransient(float intensity, float sharpness);
    /// <summary>A buzz of <paramref name="intensity"/> for <paramref name="duration"/> seconds; without haptics support a plain vibration when allowed.</summary>
    void PlayContinuous(float intensity, float sharpness, float duration, bool fallBackToVibrate);
    /// <summary>Stops whatever plays.</summary>
    void StopAll();
}

/// <summary>
/// The shared rules of a haptics device: the fall-back to a plain vibration, clamped values and the stamp of
/// time and frame. A device only says what it does with each played haptic.
/// </summary>
public abstract class HapticsDevice : IHaptics
{
    public bool SupportsHaptics { get; set; } = true;

    /// <summary>Receives every haptic that plays.</summary>
    protected abstract void OnPlayed(in HapticEvent e);

    private void Play(HapticKind kind, HapticTypes type, float intensity, float sharpness, float duration)
        => OnPlayed(new HapticEvent(kind, type, Math.Clamp(intensity, 0f, 1f), Math.Clamp(sharpness, 0f, 1f), MathF.Max(0f, duration),
            Engine.Time.unscaledTimeAsDouble, Engine.Time.frameCount));

    public void Vibrate() => Play(HapticKind.Vibrate, HapticTypes.None, 1f, 0.5f, 0.4f);

    public void PlayPreset(HapticTypes type, bool fallBackToVibrate)
    {
        if (type == HapticTypes.None) return;
        if (!SupportsHaptics) { if (fallBackToVibrate) Vibrate(); return; }
        Play(HapticKind.Preset, type, PresetIntensity(type), PresetSharpness(type), 0f);
    }

    public void PlayTransient(float intensity, float sharpness)
    {
        if (!SupportsHaptics) return;
        Play(HapticKind.Transient, HapticTypes.None, intensity, sharpness, 0f);
    }

    public void PlayContinuous(float intensity, float sharpness, float duration, bool fallBackToVibrate)
    {
        if (!SupportsHaptics) { if (fallBackToVibrate) Vibrate(); return; }
        Play(HapticKind.Continuous, HapticTypes.None, intensity, sharpness, duration);
    }

    public void StopAll() => Play(HapticKind.Stop, HapticTypes.None, 0f, 0f, 0f);

    /// <summary>How strong a preset feels, for devices that show or scale it.</summary>
    public static float PresetIntensity(HapticTypes type) => type switch
    {
        HapticTypes.Selection => 0.3f,
        HapticTypes.LightImpact or HapticTypes.SoftImpact => 0.45f,
        HapticTypes.MediumImpact or HapticTypes.Success => 0.7f,
        HapticTypes.Warning => 0.8f,
        _ => 1f,
    };

    public static float PresetSharpness(HapticTypes type) => type switch
    {
        HapticTypes.SoftImpact => 0.2f,
        HapticTypes.RigidImpact or HapticTypes.Selection => 1f,
        HapticTypes.HeavyImpact => 0.4f,
        _ => 0.6f,
    };
}

/// <summary>Haptics where there is nothing to shake and no window to show them in: they play nowhere.</summary>
public sealed class NoHaptics : HapticsDevice
{
    protected override void OnPlayed(in HapticEvent e) { }
}

/// <summary>Keeps every played haptic in order (headless runs and tests read <see cref="Played"/>).</summary>
public sealed class RecordingHaptics : HapticsDevice
{
    private readonly List<HapticEvent> _played = new();

    public IReadOnlyList<HapticEvent> Played => _played;

    protected override void OnPlayed(in HapticEvent e) => _played.Add(e);

    public void Clear() => _played.Clear();

    /// <summary>How many haptics of a kind played (preset, transient, ...).</summary>
    public int Count(HapticKind kind)
    {
        int n = 0;
        foreach (HapticEvent e in _played) if (e.Kind == kind) n++;
        return n;
    }

    /// <summary>How many presets of a type played.</summary>
    public int Count(HapticTypes type)
    {
        int n = 0;
        foreach (HapticEvent e in _played) if (e.Kind == HapticKind.Preset && e.Type == type) n++;
        return n;
    }
}
