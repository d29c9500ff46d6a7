/*
 * Checks Easing.Evaluate, which turns a time from 0 to 1 into progress, in three ways: exact end
 * values for each Ease member, known points on chosen curves, and the overall shape of Back and
 * InOut curves.
 */
using Kelvane.Engine.Tweens;

namespace Kelvane.Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so a new Ease member is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Time past the end is held at 1, so overshooting the duration still gives the end value.
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The points can be worked out by hand. InCirc at 0.6 is 1 - sqrt(1 - 0.36) = 0.2, and
    /// InBounce at 0.5 mirrors OutBounce: 1 - 0.765625 = 0.234375.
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
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Curves_give_their_values_at_chosen_times(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_curves_overshoot_and_in_out_curves_are_symmetric()
    {
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.1f) < 0f);
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.9f) > 1f);
        // Symmetry about the middle means f(t) + f(1 - t) = 1; for InOutQuad that is 0.18 + 0.82.
        foreach (var ease in new[] { Ease.InOutQuad, Ease.InOutCubic, Ease.InOutExpo, Ease.InOutBounce })
            Assert.Equal(1f, Easing.Evaluate(ease, 0.3f) + Easing.Evaluate(ease, 0.7f), 4);
    }
}
