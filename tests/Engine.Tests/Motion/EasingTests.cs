/*
 * Checks the easing functions against fixed numbers at chosen times, then their two ends, then the
 * ease that reads a curve. The calls go straight to Easing.Evaluate, so no host is needed.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Motion;

public sealed class EasingTests
{
    /// <summary>
    /// Rows can be checked against each other. An Out ease mirrors its In ease: OutQuad at 0.5 is 1
    /// - 0.25 = 0.75. In the first half most InOut eases are the In ease at double time and half
    /// size: InOutCubic at 0.25 is 0.125 / 2 = 0.0625. The Back and Elastic InOut rows do not
    /// follow that halving.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.292893f)]
    [InlineData(Ease.OutSine, 0.5f, 0.707107f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.146447f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.133975f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.866025f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.066987f)]
    [InlineData(Ease.InBack, 0.5f, -0.087698f)]
    [InlineData(Ease.OutBack, 0.5f, 1.087698f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.099682f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.011969f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.117188f)]
    [InlineData(Ease.Shake, 0.25f, 1f)]
    [InlineData(Ease.Shake, 0.5f, 0f)]
    [InlineData(Ease.Shake, 0.75f, -1f)]
    public void Ease_matches_known_values(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1_except_shake_which_returns_to_0()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            // Custom has no shape of its own; it needs a curve passed in.
            if (e == Ease.Custom) continue;
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(e == Ease.Shake ? 0f : 1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    [Fact]
    public void A_custom_ease_reads_its_curve()
    {
        // Rises to 2 instead of 1, so the middle reads 1. A plain linear ease would give 0.5,
        // which shows that the curve is really used.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        Assert.Equal(1f, Easing.Evaluate(Ease.Custom, 0.5f, curve), 4);
    }
}
