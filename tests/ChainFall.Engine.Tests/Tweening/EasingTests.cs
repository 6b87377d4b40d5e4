/*
 * Checks Easing.Evaluate, which maps progress to an eased value, and the lookup of an Ease by
 * name. The curves are tested by rules they share, such as their end points and the symmetry of
 * the InOut forms, and by single values that can be worked out by hand. Comparisons of curve
 * values allow 1e-5 for float rounding.
 */
using ChainFall.Engine.Tweening;

namespace ChainFall.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Takes the cases from the enum itself, so a newly added Ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEasings()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEasings))]
    public void EveryEasingStartsAtZeroEndsAtOneAndStaysFinite(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
        // Progress outside 0..1 is held at the ends rather than extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 1e-5f);
        // Samples 101 points, ends included, to catch a curve that yields NaN or infinity
        // somewhere between its correct ends.
        for (int i = 0; i <= 100; i++)
            Assert.True(float.IsFinite(Easing.Evaluate(ease, i / 100f)), $"{ease} at {i / 100f}");
    }

    /// <summary>
    /// The values follow from the usual formulas. InQuad at 0.5 is 0.5 squared, 0.25, and OutQuad
    /// mirrors it to 0.75. InOutCubic at 0.25 is 4 * 0.25^3 = 0.0625, and at 0.75 it is 1 - 0.0625.
    /// InExpo at 0.5 is 2^-5 = 0.03125. InBack dips below 0 by as much as OutBack rises above 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    public void KnownPointsOfTheCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBounce)]
    public void InOutCurvesPassTheMiddleAtHalfAndArePointSymmetric(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-5f);
        // Compares t from 0.05 to 0.45 with its mirror point 1 - t, so both halves are covered;
        // the middle is checked above. For InOutCubic at 0.25, 1 - 0.9375 equals 0.0625.
        for (int i = 1; i < 10; i++)
        {
            float t = i / 20f;
            Assert.Equal(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), 1e-5f);
        }
    }

    [Fact]
    public void OvershootingCurvesLeaveTheRangeAndOthersStayInIt()
    {
        // Back and elastic curves must go past their target, so code that uses them cannot rely on
        // values within 0..1.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
        for (int i = 0; i <= 50; i++)
        {
            float t = i / 50f;
            float v = Easing.Evaluate(Ease.OutBounce, t);
            // The upper bound leaves a little room for rounding at the peaks, where the bounce
            // touches 1.
            Assert.InRange(v, 0f, 1.00001f);
        }
    }

    /// <summary>
    /// Names match whatever their case, with an ease prefix, with the long forms Quadratic,
    /// Exponential and Circular, and with spaces around them. Parse and TryParse must agree.
    /// </summary>
    [Theory]
    [InlineData("OutBounce", Ease.OutBounce)]
    [InlineData("InOutCubic", Ease.InOutCubic)]
    [InlineData("outquad", Ease.OutQuad)]
    [InlineData("easeInOutSine", Ease.InOutSine)]
    [InlineData("InOutQuadratic", Ease.InOutQuad)]
    [InlineData("OutExponential", Ease.OutExpo)]
    [InlineData("InCircular", Ease.InCirc)]
    [InlineData(" Linear ", Ease.Linear)]
    public void EasingsAreFoundByName(string name, Ease expected)
    {
        Assert.Equal(expected, Easing.Parse(name));
        Assert.True(Easing.TryParse(name, out var found));
        Assert.Equal(expected, found);
    }

    /// <summary>
    /// Enum.TryParse would accept "3" as a number and "InQuad,OutQuad" as combined values, so a
    /// lookup that passed the text straight to it would fail these cases.
    /// </summary>
    [Theory]
    [InlineData("Wobble")]
    [InlineData("3")]
    [InlineData("InQuad,OutQuad")]
    [InlineData("")]
    public void UnknownNamesAreRefusedWithTheNameInTheMessage(string name)
    {
        Assert.False(Easing.TryParse(name, out _));
        var error = Assert.Throws<FormatException>(() => Easing.Parse(name));
        Assert.Contains($"'{name}'", error.Message);
    }
}
