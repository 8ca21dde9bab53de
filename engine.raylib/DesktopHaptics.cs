namespace Engine.Raylib;

/// <summary>
/// Haptics on the desktop: there is nothing to shake, so every haptic is kept (the last few, in a ring) and
/// shown discreetly in the window's top-right corner as a small ripple with the haptic's name, fading out in
/// about half a second; a continuous haptic holds its dot for its duration. Nothing is allocated per haptic.
/// </summary>
public sealed class DesktopHaptics : HapticsDevice
{
    private const int Capacity = 8;
    private const float FadeSeconds = 0.55f;

    private readonly HapticEvent[] _recent = new HapticEvent[Capacity];
    private int _next, _count;
    private readonly FontLibrary? _fonts;

    [NoStaticReset("a table nobody writes")]
    private static readonly string[] TypeNames = Enum.GetNames<HapticTypes>();

    public DesktopHaptics(FontLibrary? fonts) => _fonts = fonts;

    /// <summary>Haptics played since the window opened.</summary>
    public int TotalPlayed { get; private set; }

    /// <summary>The most recent haptic, if any.</summary>
    public HapticEvent? Last => _count == 0 ? null : _recent[(_next + Capacity - 1) % Capacity];

    protected override void OnPlayed(in HapticEvent e)
    {
        _recent[_next] = e;
        _next = (_next + 1) % Capacity;
        if (_count < Capacity) _count++;
        TotalPlayed++;
    }

    /// <summary>Draws the recent haptics (call in the window's 2D pass, after the cameras).</summary>
    public void Draw()
    {
        if (_count == 0) return;
        double now = Time.unscaledTimeAsDouble;
        int w = RL.GetScreenWidth();
        float unit = MathF.Max(1f, RL.GetScreenHeight() / 960f);
        var centre = new Vector2(w - 16f * unit, 16f * unit);
        HapticEvent? label = null;
        for (int k = 0; k < _count; k++)
        {
            ref readonly HapticEvent e = ref _recent[(_next + Capacity - 1 - k) % Capacity];
            if (e.Kind == HapticKind.Stop) continue;
            float hold = e.Kind == HapticKind.Continuous ? e.Duration : 0f;
            float age = (float)(now - e.Time);
            if (age < 0f || age > hold + FadeSeconds) continue;
            float fade = age <= hold ? 1f : 1f - (age - hold) / FadeSeconds;
            float strength = 0.35f + 0.65f * e.Intensity;
            byte alpha = (byte)(200 * fade);
            float r = (3f + 9f * strength * MathF.Min(1f, age / 0.25f + (hold > 0 ? 1f : 0f))) * unit;
            RL.DrawCircleLinesV(centre, r, new RlColor((byte)255, (byte)255, (byte)255, alpha));
            RL.DrawCircleV(centre, 2.5f * unit, new RlColor((byte)255, (byte)255, (byte)255, (byte)(alpha / 2 + 40)));
            label ??= e;
        }
        if (label is { } l && _fonts != null)
        {
            string text = l.Kind switch
            {
                HapticKind.Preset => TypeNames[(int)l.Type],
                HapticKind.Transient => "Transient",
                HapticKind.Continuous => "Continuous",
                _ => "Vibrate",
            };
            float size = 11f * unit;
            float age = (float)(now - l.Time);
            float hold = l.Kind == HapticKind.Continuous ? l.Duration : 0f;
            float fade = age <= hold ? 1f : Math.Clamp(1f - (age - hold) / FadeSeconds, 0f, 1f);
            float width = 0f;
            foreach (char c in text) width += _fonts.Advance(c, size, false);
            _fonts.DrawLine(text, new Vector2(centre.X - 16f * unit - width, centre.Y - size * 0.6f), size,
                new RlColor((byte)255, (byte)255, (byte)255, (byte)(170 * fade)));
        }
    }
}
