/*
 * Pins down Easing.Evaluate at its ends, at known points between them and for an undefined curve.
 * The end checks run over the whole Ease enum, while the known values cover a chosen set of
 * curves.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the cases from the enum, so a curve added to Ease is tested at its ends without a
    /// change here.
    /// </summary>
    public static TheoryData<Ease> AllCurves()
    {
        var data = new TheoryData<Ease>();
        foreach (var ease in Enum.GetValues<Ease>())
            data.Add(ease);
        return data;
    }

    /// <summary>
    /// The comparisons have no tolerance, so rounding at the ends is not accepted. Input below 0 or
    /// above 1 is held to the nearer end, and NaN yields 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// The values follow from the usual formulas. InOutQuad at 0.25 is 2 × 0.25² = 0.125, and
    /// InOutQuint at 0.75 is 1 − 16 × 0.25⁵ = 0.984375. OutBack passes 1 before it settles, so
    /// results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_take_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Unknown_curve_counts_as_linear()
    {
        Assert.Equal(0.3f, Easing.Evaluate((Ease)999, 0.3f));
    }
}
