/*
 * Turns a position over 0..1, plus an optional random number, into a colour or a float. Gradient
 * keeps colour keys and alpha keys in two separately sorted arrays; its setters sort on
 * assignment, so Evaluate only scans forward for the two keys around t. MinMaxCurve and
 * MinMaxGradient wrap a constant, a range or a curve or gradient behind one Evaluate that switches
 * on mode. Their constructors set mode together with the matching fields, and the implicit
 * conversions let a plain float, Color or Gradient be assigned directly.
 */
namespace Engine;

public struct GradientColorKey
{
    /// <summary>
    /// Gradient.Evaluate overwrites the alpha of this colour with the one from the alpha keys.
    /// </summary>
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>Colour keys and alpha keys over 0..1, blended linearly (colour over a particle's life, a line's length).</summary>
[Serializable]
public sealed class Gradient
{
    /// <summary>
    /// Both arrays stay non-empty and sorted by time; Evaluate indexes the first and last key
    /// without checking.
    /// </summary>
    private GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientColorKey[] colorKeys
    {
        // Hands out a copy, so editing an element changes nothing until the array is assigned
        // back, which also sorts it again.
        get => (GradientColorKey[])_colorKeys.Clone();
        // Null or empty input becomes a single white key, which keeps the array non-empty.
        set => _colorKeys = Sorted(value is { Length: > 0 } ? value : new[] { new GradientColorKey(Color.white, 0f) }, static k => k.time);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = Sorted(value is { Length: > 0 } ? value : new[] { new GradientAlphaKey(1f, 0f) }, static k => k.time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>A gradient from one colour (and its alpha) to another.</summary>
    public static Gradient FromTo(Color a, Color b)
    {
        var g = new Gradient();
        // The alphas need keys of their own because Evaluate ignores alpha in colour keys.
        g.SetKeys(new[] { new GradientColorKey(a, 0f), new GradientColorKey(b, 1f) }, new[] { new GradientAlphaKey(a.a, 0f), new GradientAlphaKey(b.a, 1f) });
        return g;
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time)
    {
        // Sorting a copy leaves the caller's array in its order. Array.Sort is not stable, so keys
        // with equal times may end up in either order.
        var copy = (T[])keys.Clone();
        Array.Sort(copy, (x, y) => time(x).CompareTo(time(y)));
        return copy;
    }

    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        GradientColorKey[] ck = _colorKeys;
        // Stops at the first key at or after t. With keys at 0.2 and 0.6, t = 0.3 gives i = 1 and
        // a fraction of 0.1 / 0.4 = 0.25; t = 0.1 gives i = 0 and holds the first key, t = 0.9
        // gives i = 2 and holds the last.
        int i = 0;
        while (i < ck.Length && ck[i].time < t) i++;
        Color c = i == 0 ? ck[0].color : i == ck.Length ? ck[^1].color
            : Color.LerpUnclamped(ck[i - 1].color, ck[i].color, Fraction(ck[i - 1].time, ck[i].time, t));
        GradientAlphaKey[] ak = _alphaKeys;
        // Alpha needs its own search, since its keys may differ from the colour keys in number and
        // times.
        int j = 0;
        while (j < ak.Length && ak[j].time < t) j++;
        c.a = j == 0 ? ak[0].alpha : j == ak.Length ? ak[^1].alpha
            : ak[j - 1].alpha + (ak[j].alpha - ak[j - 1].alpha) * Fraction(ak[j - 1].time, ak[j].time, t);
        return c;
    }

    /// <summary>
    /// The test prevents a division by zero when both times are equal; the result 1 then selects
    /// the later key.
    /// </summary>
    private static float Fraction(float t0, float t1, float t) => t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
}

public enum ParticleSystemCurveMode { Constant = 0, Curve = 1, TwoCurves = 2, TwoConstants = 3 }

/// <summary>A value that is a constant, a random pick between two constants, or a curve over 0..1 times a multiplier.</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    /// <summary>
    /// TwoConstants blends across the range: min 2, max 6 and random 0.25 give 3. The default
    /// random of 0.5 gives the midpoint.
    /// </summary>
    public float constantMin, constantMax;
    public AnimationCurve? curve;
    /// <summary>
    /// Scales the curve's result, and is itself the result when a curve mode has no curve.
    /// </summary>
    public float curveMultiplier;

    public MinMaxCurve(float constant) { mode = ParticleSystemCurveMode.Constant; constantMin = constantMax = constant; curve = null; curveMultiplier = 1f; }
    public MinMaxCurve(float min, float max) { mode = ParticleSystemCurveMode.TwoConstants; constantMin = min; constantMax = max; curve = null; curveMultiplier = 1f; }
    public MinMaxCurve(float multiplier, AnimationCurve curve) { mode = ParticleSystemCurveMode.Curve; constantMin = constantMax = multiplier; this.curve = curve; curveMultiplier = multiplier; }

    /// <summary>
    /// Setting it forces Constant mode but leaves curve and curveMultiplier as they were.
    /// </summary>
    public float constant { readonly get => constantMax; set { constantMin = constantMax = value; mode = ParticleSystemCurveMode.Constant; } }

    public static implicit operator MinMaxCurve(float v) => new(v);

    /// <summary>The value at <paramref name="t"/> (0..1) with <paramref name="random"/> (0..1) choosing between the two constants.</summary>
    public readonly float Evaluate(float t, float random = 0.5f) => mode switch
    {
        ParticleSystemCurveMode.Constant => constantMax,
        ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * random,
        _ => curve != null ? curve.Evaluate(t) * curveMultiplier : curveMultiplier,
    };

    /// <summary>The largest value it can take (constants only; curves report the multiplier).</summary>
    public readonly float MaxValue => mode == ParticleSystemCurveMode.TwoConstants ? MathF.Max(constantMin, constantMax) : mode == ParticleSystemCurveMode.Constant ? constantMax : curveMultiplier;
}

public enum ParticleSystemGradientMode { Color = 0, Gradient = 1, TwoColors = 2, TwoGradients = 3 }

/// <summary>A colour that is constant, a random pick between two colours, or a gradient.</summary>
[Serializable]
public struct MinMaxGradient
{
    public ParticleSystemGradientMode mode;
    public Color colorMin, colorMax;
    /// <summary>
    /// A reference, so copies of this struct share one Gradient and see each other's key changes.
    /// </summary>
    public Gradient? gradient;

    public MinMaxGradient(Color c) { mode = ParticleSystemGradientMode.Color; colorMin = colorMax = c; gradient = null; }
    public MinMaxGradient(Color min, Color max) { mode = ParticleSystemGradientMode.TwoColors; colorMin = min; colorMax = max; gradient = null; }
    public MinMaxGradient(Gradient g) { mode = ParticleSystemGradientMode.Gradient; colorMin = colorMax = Color.white; gradient = g; }

    /// <summary>
    /// Reads white after construction from a gradient; setting it switches to Color mode and keeps
    /// the gradient reference.
    /// </summary>
    public Color color { readonly get => colorMax; set { colorMin = colorMax = value; mode = ParticleSystemGradientMode.Color; } }

    public static implicit operator MinMaxGradient(Color c) => new(c);
    public static implicit operator MinMaxGradient(Gradient g) => new(g);

    /// <summary>
    /// The blend is unclamped, so random outside 0..1 overshoots the two colours. A gradient mode
    /// without a gradient yields white.
    /// </summary>
    public readonly Color Evaluate(float t, float random = 0.5f) => mode switch
    {
        ParticleSystemGradientMode.Color => colorMax,
        ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, random),
        _ => gradient?.Evaluate(t) ?? Color.white,
    };
}
