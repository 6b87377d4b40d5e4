/*
 * Checks the values an AnimationCurve gives between, at and beyond its keys, how it keeps its keys
 * in order and which keys it refuses. Expected numbers are worked out from the cubic Hermite
 * formula or from a straight line, so they do not depend on the code under test. The last test
 * guards against allocation during evaluation.
 */
using ChainFall.Engine.Mathematics;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Mathematics;

public sealed class AnimationCurveTests
{
    // Two keys: 0 at time 1 leaving with slope 2, 4 at time 3 arriving with slope −1.
    private static AnimationCurve TwoKeys() => new(new Keyframe(1f, 0f, 0f, 2f), new Keyframe(3f, 4f, -1f, 0f));

    /// <summary>
    /// At time 2, t is 0.5 and the sum is 0.125·2·2 + 0.5·4 + (−0.125)·2·(−1) = 0.5 + 2 + 0.25 =
    /// 2.75. The extra factor 2 on both tangents is the time between the keys: slopes are per unit
    /// of time, while t runs from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]    // before the first key: its value
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 1.28125f)]
    [InlineData(2f, 2.75f)]
    [InlineData(2.5f, 3.84375f)]
    [InlineData(3f, 4f)]
    [InlineData(100f, 4f)]   // after the last key: its value
    public void BetweenKeysTheCurveIsTheHermiteCubicOfTheirValuesAndTangents(float time, float expected)
    {
        // Worked by hand from h00·0 + h10·2·2 + h01·4 + h11·2·(−1), with t = (time − 1) ÷ 2.
        Assert.Equal(expected, TwoKeys().Evaluate(time), 5);
    }

    [Fact]
    public void TheSlopeAtEachKeyIsItsTangentOnThatSide()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, 3f), new Keyframe(1f, 2f, 0.5f, -2f), new Keyframe(2f, 0f, 0f, 0f));
        // Slopes are measured as the rise over this small step, which is close but not exact,
        // hence the single decimal of precision below.
        const float h = 1e-3f;
        Assert.Equal(3f, (curve.Evaluate(h) - curve.Evaluate(0f)) / h, 1);
        // The middle key has two slopes, 0.5 arriving and −2 leaving, so it is measured once from
        // each side.
        Assert.Equal(0.5f, (curve.Evaluate(1f) - curve.Evaluate(1f - h)) / h, 1);
        Assert.Equal(-2f, (curve.Evaluate(1f + h) - curve.Evaluate(1f)) / h, 1);
    }

    [Fact]
    public void KeysAddedOutOfOrderAreSortedAndTheRightPairIsUsed()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f), new Keyframe(1f, 10f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(5f, curve.Evaluate(0.5f), 5);   // flat tangents: the S-curve half-way
        Assert.Equal(15f, curve.Evaluate(1.5f), 5);
        // The result is the index the key took after sorting: 0.5 falls between the keys at 0 and
        // 1.
        Assert.Equal(1, curve.AddKey(new Keyframe(0.5f, 7f)));
        Assert.Equal(7f, curve.Evaluate(0.5f));
    }

    [Fact]
    public void ALinearCurveIsAStraightLineAndAnEmptyOneIsZero()
    {
        var line = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        // The line rises 8 over 4, a slope of 2, so time 1 gives 2 + 2 = 4 and time 3 gives 2 + 6
        // = 8.
        Assert.Equal(4f, line.Evaluate(1f), 5);
        Assert.Equal(8f, line.Evaluate(3f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        // A single key holds its value everywhere, here even before its own time.
        Assert.Equal(3f, new AnimationCurve(new Keyframe(5f, 3f)).Evaluate(-1f));
    }

    [Fact]
    public void AnInfiniteTangentHoldsTheLeftValueUntilTheNextKey()
    {
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // Putting an infinite slope into the cubic would give infinity or NaN, so this case has to
        // be a step that jumps exactly at the next key.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void BadKeysAreRefusedNamingTheProblem()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 0f));
        Assert.Contains("already has a key at time 1", Assert.Throws<ArgumentException>(() => curve.AddKey(new Keyframe(1f, 2f))).Message);
        Assert.Contains("finite", Assert.Throws<ArgumentException>(() => curve.AddKey(new Keyframe(float.NaN, 2f))).Message);
        Assert.Contains("finite", Assert.Throws<ArgumentException>(() => curve.AddKey(new Keyframe(2f, float.PositiveInfinity))).Message);
        // NaN is refused as a tangent, while infinity is allowed there because it means a step.
        Assert.Contains("tangent", Assert.Throws<ArgumentException>(() => curve.AddKey(new Keyframe(2f, 1f, float.NaN))).Message);
        // A refused key must leave the curve untouched, so just the first key is still there.
        Assert.Equal(1, curve.Length);
    }

    [Fact]
    public void EvaluatingAllocatesNothing()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f, 1f, 1f), new Keyframe(1f, 0.2f));
        // Evaluated once before measuring, so that first-call costs stay out of the count.
        float sum = curve.Evaluate(0.5f);
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i / 1000f);
        }));
        // Uses the sum, so the evaluations have a result that matters.
        Assert.True(sum > 0f);
    }
}
