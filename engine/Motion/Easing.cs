/*
 * Turns the travelled fraction of a tween leg into an eased fraction. Evaluate selects a formula
 * by Ease, and the caller applies the result between its own start and end values. Each Out shape
 * is its In shape turned around, 1 - f(1 - t), and each InOut shape passes 0.5 at t = 0.5. The
 * class holds no state; only Custom depends on something further, the curve handed in with the
 * call.
 */
namespace Engine;

/// <summary>The easing shapes of tweens. <see cref="Custom"/> is set by giving a tween a curve.</summary>
public enum Ease
{
    /// <summary>
    /// Linear has the value 0, so a field of this type that nobody sets eases linearly.
    /// </summary>
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>One full swing out and back through the start (0, 1, 0, -1, 0): the tween oscillates around its start by the end value.</summary>
    Shake,
    /// <summary>An authored <see cref="AnimationCurve"/> over [0, 1].</summary>
    Custom,
}

/// <summary>
/// Easing functions on [0, 1] (the usual closed forms; back, elastic and shake leave [0, 1] on purpose).
/// </summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    /// <summary>
    /// InOutBack squeezes each swing into half the height; the factor 1.525 enlarges the overshoot
    /// so that it still dips to about -0.1, as InBack does.
    /// </summary>
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so InBack ends exactly on target: BackC3 - BackC1 = 1 at t = 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// The sine argument advances by 10 per unit of t, so one wobble lasts 3 / 10 = 0.3 of the leg.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value of <paramref name="t"/> (0 at the start, 1 at the end of a leg).</summary>
    public static float Evaluate(Ease ease, float t, AnimationCurve? curve = null)
    {
        // t is not clamped here: InQuad gives 2.25 for 1.5, so the range is the caller's to keep.
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow3(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: return 1f - Pow2(Pow2(1f - t)) * (1f - t);
            case Ease.InOutQuint:
                if (t < 0.5f) return 16f * Pow2(t * t) * t;
                // Falls from 1 at the midpoint to 0 at the end, so both halves meet at 0.5.
                float q = -2f * t + 2f;
                return 1f - Pow2(q * q) * q / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // Without the guard the start would be 2^-10, about 0.001, and the target would jump.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Max keeps a t slightly past 1 from giving the root of a negative number, which is
            // NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - Pow2(t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Pow2(2f * t)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow2(-2f * t + 2f))) + 1f) / 2f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1f + BackC3 * Pow3(t - 1f) + BackC1 * Pow2(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow2(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Pow2(2f * t - 2f) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;
            case Ease.InElastic:
                // The formula misses 0 here by about 0.0005, so the ends are returned exactly.
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // The explicit 0 at the end brings the target back exactly to its start, which the
            // rounded sine would miss.
            case Ease.Shake: return t <= 0f || t >= 1f ? 0f : MathF.Sin(2f * MathF.PI * t);
            // Custom without a curve falls back to linear.
            case Ease.Custom: return curve?.Evaluate(t) ?? t;
            default: return t;
        }
    }

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;

    /// <summary>
    /// Four arcs of one parabola, each shifted to its own centre and raised so that it touches 1
    /// where it meets the next. The second spans 1 / 2.75 to 2 / 2.75: at either edge t is 0.5 /
    /// 2.75 from the centre, giving 0.25 + 0.75 = 1. Changing n1, d1 or an offset alone breaks
    /// these joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
