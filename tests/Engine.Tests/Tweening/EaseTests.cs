/*
 * Checks the easing curves and the enum numbers behind them. Easing.Evaluate is called directly at
 * the two ends and at the middle of each listed ease, with no host or running tween. The other
 * tests pin the integer values of several enum members and what a tweener does with a code outside
 * the enum.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    // The value at t = 0.5 worked out from each ease's formula by hand.
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.InSine, 0.2928932), InlineData(Ease.OutSine, 0.7071068), InlineData(Ease.InOutSine, 0.5)]
    [InlineData(Ease.InQuad, 0.25), InlineData(Ease.OutQuad, 0.75), InlineData(Ease.InOutQuad, 0.5)]
    [InlineData(Ease.InCubic, 0.125), InlineData(Ease.OutCubic, 0.875), InlineData(Ease.InOutCubic, 0.5)]
    [InlineData(Ease.InQuart, 0.0625), InlineData(Ease.OutQuart, 0.9375), InlineData(Ease.InOutQuart, 0.5)]
    [InlineData(Ease.InQuint, 0.03125), InlineData(Ease.OutQuint, 0.96875), InlineData(Ease.InOutQuint, 0.5)]
    [InlineData(Ease.InExpo, 0.03125), InlineData(Ease.OutExpo, 0.96875), InlineData(Ease.InOutExpo, 0.5)]
    [InlineData(Ease.InCirc, 0.1339746), InlineData(Ease.OutCirc, 0.8660254), InlineData(Ease.InOutCirc, 0.5)]
    [InlineData(Ease.InElastic, 0.0216337), InlineData(Ease.OutElastic, 0.9783663), InlineData(Ease.InOutElastic, 0.5)]
    [InlineData(Ease.InBack, -0.0876975), InlineData(Ease.OutBack, 1.0876975), InlineData(Ease.InOutBack, 0.5)]
    [InlineData(Ease.InBounce, 0.234375), InlineData(Ease.OutBounce, 0.765625), InlineData(Ease.InOutBounce, 0.5)]
    public void Each_ease_starts_at_0_ends_at_1_and_follows_its_formula_halfway(Ease ease, double half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The ends must match exactly, while the midpoint is compared to five decimals because the
        // expected values are rounded, as 0.2928932 is for 1 - cos(45°).
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void The_numeric_codes_scripts_pass_are_stable()
    {
        // Callers that pass plain numbers depend on these values, so inserting or reordering enum
        // members would silently select another ease, loop type or axis.
        Assert.Equal(1, (int)Ease.Linear);
        Assert.Equal(6, (int)Ease.OutQuad);
        Assert.Equal(27, (int)Ease.OutBack);
        Assert.Equal(31, (int)Ease.InOutBounce);
        Assert.Equal(1, (int)LoopType.Yoyo);
        Assert.Equal(4, (int)AxisConstraint.Y);
    }

    [Fact]
    public void An_unknown_code_falls_back_to_the_default_ease()
    {
        // The tweener is constructed directly, so no host or frame is involved; SetEase alone must
        // replace 999 with OutQuad.
        var t = new ValueTweener<float, FloatMath>(() => 0f, _ => { }, 1f, 1f);
        t.SetEase((Ease)999);
        Assert.Equal(Ease.OutQuad, t.ease);
    }
}
