/*
 * Checks a spline through control points: its points by t, its approximate length, and walking it
 * in steps of a given distance. Line and QuarterCircle build curves whose true lengths are known,
 * and Walk calls Advance until t reaches 1, feeding each new t into the next call. Further tests
 * cover degenerate, very long and refused input. The last one checks that the scene component
 * gives the same answers in world space.
 */
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tests.Mathematics;

public class CubicSplineTests
{
    /// <summary>
    /// Spaces the points evenly along x. It needs at least two, since a single one would divide
    /// zero by zero and give NaN.
    /// </summary>
    private static CubicSpline Line(int points, float length) =>
        new(Enumerable.Range(0, points).Select(i => new Vector3(i * length / (points - 1), 0f, 0f)));

    // A quarter circle of radius 5 in the xz plane, through 9 points.
    private static CubicSpline QuarterCircle() =>
        new(Enumerable.Range(0, 9).Select(i => { float a = i / 8f * MathF.PI / 2f; return new Vector3(5f * MathF.Cos(a), 0f, 5f * MathF.Sin(a)); }));

    /// <summary>
    /// The cap on the count makes a walk whose t stops growing end in a failed assertion instead of
    /// a test that hangs.
    /// </summary>
    private static List<Vector3> Walk(CubicSpline spline, float step, out List<float> ts)
    {
        var points = new List<Vector3>();
        ts = new List<float>();
        float t = 0f;
        while (t < 1f && points.Count < 10_000) { points.Add(spline.Advance(ref t, step)); ts.Add(t); }
        return points;
    }

    [Fact]
    public void TheCurvePassesThroughItsControlPointsAndClampsOutside0To1()
    {
        var spline = QuarterCircle();
        // Control points sit at even steps of t, so of nine points number i is at i/8.
        for (int i = 0; i < spline.Points.Count; i++)
            Assert.True(Vector3.Distance(spline.Points[i], spline.GetPoint(i / 8f)) < 1e-4f, $"point {i}");
        // Outside 0 to 1 the curve stops at its ends and is not extended.
        Assert.Equal(spline.Points[0], spline.GetPoint(-3f));
        Assert.Equal(spline.Points[^1], spline.GetPoint(7f));
        // Between two inner points it stays on the circle.
        Assert.InRange(spline.GetPoint(7f / 16f).Length(), 4.99f, 5.01f);
    }

    /// <summary>
    /// The last row has three points but a single piece: on a straight line even that measures the
    /// full length.
    /// </summary>
    [Theory]
    [InlineData(2, 10f, 100, 10f)]
    [InlineData(6, 10f, 100, 10f)]
    [InlineData(3, 4f, 1, 4f)]
    public void AStraightLineMeasuresItsLength(int points, float length, int accuracy, float expected) =>
        Assert.Equal(expected, Line(points, length).ApproximateLength(0f, 1f, accuracy), 3);

    [Fact]
    public void ASinglePointIsACurveOfNoLengthThatAWalkEndsOnAtOnce()
    {
        var spline = new CubicSpline([new Vector3(1f, 2f, 3f)]);
        Assert.Equal(0f, spline.ApproximateLength());
        float t = 0f;
        Assert.Equal(new Vector3(1f, 2f, 3f), spline.Advance(ref t, 0.5f));
        // With no length to cover, t must still jump to 1, or a loop that runs until t reaches 1
        // would never finish.
        Assert.Equal(1f, t);
    }

    [Fact]
    public void AQuarterCircleMeasuresAQuarterOfItsCircumferenceMoreCloselyWithMoreAccuracy()
    {
        var spline = QuarterCircle();
        float truth = MathF.PI / 2f * 5f;
        float rough = spline.ApproximateLength(0f, 1f, 4), fine = spline.ApproximateLength(0f, 1f, 100);
        Assert.InRange(fine, truth * 0.995f, truth * 1.005f);
        // Straight pieces cut across the bend, so the sum falls short of the true length, and by
        // more when the pieces are fewer.
        Assert.True(truth - rough > truth - fine, $"4 pieces {rough}, 100 pieces {fine}");
        // Half the range with half the pieces keeps the pieces the same size, so the two results
        // can be compared fairly.
        Assert.Equal(fine / 2f, spline.ApproximateLength(0f, 0.5f, 50), 2);
        // A range that ends before it starts has no length; it is neither negative nor refused.
        Assert.Equal(0f, spline.ApproximateLength(0.7f, 0.2f));
    }

    [Fact]
    public void AdvancingAlongALineMovesThePointByTheDistanceUntilTheEnd()
    {
        var points = Walk(Line(5, 10f), 0.5f, out var ts);
        // A length of 10 in steps of 0.5 takes 20 steps. The fifth has covered 2.5, a quarter of
        // the line, so its t is 0.25.
        Assert.Equal(20, points.Count);
        for (int i = 0; i < points.Count; i++) Assert.Equal((i + 1) * 0.5f, points[i].X, 3);
        Assert.Equal(1f, ts[^1]);
        Assert.Equal(0.25f, ts[4], 3);
    }

    [Fact]
    public void AdvancingAlongACurveKeepsEachStepTheDistanceAndTheLastPointAtTheEnd()
    {
        var spline = QuarterCircle();
        var points = Walk(spline, 0.5f, out var ts);
        var previous = spline.GetPoint(0f);
        // The last step is left out, because it stops at the end of the curve and may be shorter
        // than the rest.
        for (int i = 0; i < points.Count - 1; i++)
        {
            Assert.InRange(Vector3.Distance(previous, points[i]), 0.495f, 0.505f);
            previous = points[i];
        }
        Assert.Equal(spline.Points[^1], points[^1]);
        Assert.Equal(1f, ts[^1]);
        Assert.True(ts.Zip(ts.Skip(1)).All(p => p.Second > p.First), "t must grow with every step");
        Assert.InRange(points.Count, 15, 16);   // a quarter circle of about 7.85 in steps of 0.5
    }

    [Fact]
    public void AWalkOverRepeatedPointsStillReachesTheEnd()
    {
        // The first three points coincide, so for the early part of t the curve hardly moves.
        // Advance has to get through that stretch without stalling or dividing by a zero length.
        var spline = new CubicSpline([Vector3.Zero, Vector3.Zero, Vector3.Zero, new Vector3(2f, 0f, 0f)]);
        var points = Walk(spline, 0.5f, out var ts);
        Assert.Equal(1f, ts[^1]);
        Assert.Equal(new Vector3(2f, 0f, 0f), points[^1]);
    }

    [Theory]
    [InlineData(1f - 5e-6f)]
    [InlineData(1f - 1e-5f)]
    [InlineData(1f - 6e-8f)]
    public void AStepNearTheEndOfALongCurveNeverThrowsAndEndsAtMostAtTheEnd(float start)
    {
        // Two million units long: a step of 0.05 is far finer than a float's t can tell near 1.
        var line = new CubicSpline([new Vector3(-1e6f, 0f, 0f), new Vector3(1e6f, 0f, 0f)]);
        // The step is worth 0.05 ÷ 2,000,000 = 2.5e-8 in t, less than half the gap of about 6e-8
        // between floats just below 1.
        float t = start;
        var point = line.Advance(ref t, 0.05f);
        // Staying at the start is accepted, because t may be unable to show so small a step; going
        // backwards or past 1 is not.
        Assert.InRange(t, start, 1f);
        Assert.Equal(line.GetPoint(t), point);
    }

    [Fact]
    public void BadInputIsRefusedWithWhatIsWrong()
    {
        var empty = new CubicSpline();
        Assert.Equal("the spline has no control points", Assert.Throws<InvalidOperationException>(() => empty.GetPoint(0.5f)).Message);
        // The number in the message is the index the point would have had, 0 in an empty spline.
        Assert.Contains("control point 0 must be finite", Assert.Throws<ArgumentException>(() => empty.Add(new Vector3(float.NaN, 0f, 0f))).Message);
        float t = 0f;
        var line = Line(2, 1f);
        // NaN needs a check of its own kind, as a plain test for a negative number would let it
        // through.
        Assert.Contains("must be finite and not negative", Assert.Throws<ArgumentOutOfRangeException>(() => line.Advance(ref t, float.NaN)).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.ApproximateLength(0f, 1f, 0));
    }

    [Fact]
    public void ASplineInTheSceneAnswersInWorldSpace()
    {
        _ = new HeadlessHost();
        var go = new GameObject("curve");
        go.Transform.Position = new Vector3(1f, 0f, 2f);
        // Doubles lengths, so the local line of 5 measures 10 in the world, and its middle at
        // local 2.5 lands on x = 1 + 2·2.5 = 6.
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var spline = go.AddComponent<Spline>();
        foreach (var p in Line(3, 5f).Points) spline.Curve.Add(p);

        Assert.Equal(10f, spline.ApproximateLength(), 3);
        Assert.Equal(new Vector3(6f, 0f, 2f), spline.GetPoint(0.5f));
        float t = 0f;
        // The distance is in world units too: 2 of the 10 moves x from 1 to 3 and t to 0.2. Taken
        // as a local distance it would go twice as far.
        Assert.Equal(3f, spline.Advance(ref t, 2f).X, 3);
        Assert.Equal(0.2f, t, 3);
    }
}
