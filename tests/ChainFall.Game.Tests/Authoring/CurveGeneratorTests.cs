/*
 * Checks how CurveGenerator lays dominoes along a spline, in its two modes. With equal steps it
 * walks the curve by distance, starting one step in, and blends the colour on the way; otherwise
 * it samples the curve's parameter from the start, without blending. The Generator helper wires a
 * spline and a grid to a fresh generator; a test then sets the step or colours, calls PlaceByCurve
 * and reads LastGenerated. That list holds the latest run only, and ClearGenerated works from it.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Authoring;
using ChainFall.Game.Tests.Grid;

namespace ChainFall.Game.Tests.Authoring;

public class CurveGeneratorTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Step, mode and colours keep their defaults here, and tests lean on that: the default step is
    /// 0.5 and the default mode is equal steps.
    /// </summary>
    private static (StageFixture f, GameGrid grid, CurveGenerator generator) Generator(params Vector3[] points)
    {
        var f = new StageFixture();
        var grid = f.Stage.CreateGrid();
        var curve = new GameObject("Curve");
        var spline = curve.AddComponent<Spline>();
        foreach (var p in points) spline.Curve.Add(p);
        var generator = curve.AddComponent<CurveGenerator>();
        generator.GameGrid = grid;
        generator.Spline = spline;
        return (f, grid, generator);
    }

    /// <summary>
    /// The curves measured with this run from the origin towards −z, so the negated z is the
    /// distance travelled. Rounding hides the float error of adding steps.
    /// </summary>
    private static float[] Along(IEnumerable<Cell> cells) => cells.Select(c => MathF.Round(-c.Transform.Position.Z, 3)).ToArray();

    [Fact]
    public void EqualStepsWalkTheCurveAStepAtATimeFromOneStepInToTheEndShadingAlongTheWay()
    {
        var (f, grid, generator) = Generator(Vector3.Zero, new Vector3(0f, 0f, -2f));
        generator.ColorFrom = Red;
        generator.ColorTo = new Color(0f, 0f, 1f, 1f);
        // Lines logged while the fixture was set up must go, since the last assertion expects a
        // single recent line that reads as a number.
        f.Stage.Runtime.Log.ClearRecent();

        generator.PlaceByCurve();

        var cells = generator.LastGenerated;
        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f }, Along(cells));
        Assert.All(cells, c => Assert.Same(grid.Transform, c.Transform.Parent));
        // Coords holds the world x and z, so its Y is a z and not a height.
        Assert.All(cells, c => Assert.Equal(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), c.Coords));
        // The shade is the blend at t ÷ 1 after each step: a quarter, a half, three quarters, all the way.
        var blues = cells.Select(c => MathF.Round(c.Color.B, 2)).ToArray();
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, blues);
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f, 0f }, cells.Select(c => MathF.Round(c.Color.R, 2)));
        // Every domino but the first faces back towards its predecessor (+z, yaw 180); the first faces forward.
        Assert.Equal(0f, cells[0].Angle, 2);
        Assert.All(cells.Skip(1), c => Assert.Equal(180f, c.Angle, 2));
        Assert.All(cells, c => Assert.Equal(c.Transform.EulerAngles.Y, c.Angle, 3));
        // The one numeric line matches the curve's length of 2, not the four dominoes laid.
        Assert.Equal("2", f.Stage.Runtime.Log.RecentLines().Single(l => float.TryParse(l, out _)));
    }

    [Fact]
    public void SampledStepsStartAtTheCurvesStartAndFollowItsParameterUnshaded()
    {
        // The first piece is one unit long and the second three: the parameter runs slowly, then fast.
        var points = new[] { Vector3.Zero, new Vector3(0f, 0f, -1f), new Vector3(0f, 0f, -4f) };
        var (_, _, walked) = Generator(points);
        walked.Step = 1f;
        walked.PlaceByCurve();
        var (_, _, sampled) = Generator(points);
        sampled.Step = 1f;
        sampled.EqualSteps = false;
        // Set to show that sampling ignores it: the dominoes below still have the default start
        // colour.
        sampled.ColorTo = Red;

        sampled.PlaceByCurve();

        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, Along(walked.LastGenerated));
        var at = Along(sampled.LastGenerated);
        // The curve is 4 long and the step 1, so the parameter moves by 1 ÷ 4: samples fall at 0,
        // 0.25, 0.5 and 0.75, and the end itself gets none.
        Assert.Equal(4, at.Length);
        Assert.Equal(0f, at[0]);
        // At a quarter of the parameter the curve is still inside its short first piece, at half it is at
        // the middle point, and at three quarters halfway along the long piece: unevenly spaced.
        Assert.InRange(at[1], 0.2f, 0.6f);
        Assert.Equal(1f, at[2], 2);
        Assert.InRange(at[3], 2f, 3f);
        Assert.All(sampled.LastGenerated, c => Assert.Equal(CurveGenerator.DefaultColorFrom, c.Color));
    }

    /// <summary>
    /// The modes part ways at length 0: sampling yields an empty list, while walking still lays one
    /// domino at the point, with no predecessor to turn to.
    /// </summary>
    [Fact]
    public void ACurveOfNoLengthPlacesNothingWhenSampledAndOneDominoInTheTemplatesYawWhenWalked()
    {
        var (_, grid, sampled) = Generator(new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 1f));
        sampled.EqualSteps = false;
        sampled.PlaceByCurve();
        Assert.Empty(sampled.LastGenerated);
        Assert.Equal(0, grid.Transform.ChildCount);

        var (_, _, walked) = Generator(new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 1f));
        walked.PlaceByCurve();
        var single = Assert.Single(walked.LastGenerated);
        Assert.Equal(new Vector2(1f, 1f), single.Coords);
        Assert.Equal(0f, single.Angle);
    }

    [Fact]
    public void ClearingAfterSomeDominoesWereDeletedByHandRemovesOnlyTheRestAndOnlyTheLastRun()
    {
        var (_, grid, generator) = Generator(Vector3.Zero, new Vector3(0f, 0f, -3f));
        generator.PlaceByCurve();
        // Copied because LastGenerated moves on to the next run, and the first run's dominoes are
        // checked again at the end.
        var first = generator.LastGenerated.ToList();
        generator.Step = 0.7f;
        generator.PlaceByCurve();
        var second = generator.LastGenerated.ToList();
        Assert.Equal(6, first.Count);
        // 3 ÷ 0.7 is about 4.29: four whole steps, and the remainder still gets a fifth domino.
        // Step 0.5 divides 3 evenly into 6.
        Assert.Equal(5, second.Count);
        Assert.Equal(11, grid.Transform.ChildCount);

        // The two destroyed dominoes were part of the last run, so ClearGenerated has to cope with
        // entries that are already gone.
        GameObject.DestroyImmediate(second[1].GameObject);
        GameObject.DestroyImmediate(second[3].GameObject);
        generator.ClearGenerated();

        Assert.Empty(generator.LastGenerated);
        Assert.All(second, c => Assert.True(c.GameObject.IsDestroyed));
        Assert.All(first, c => Assert.False(c.GameObject.IsDestroyed));
        Assert.Equal(6, grid.Transform.ChildCount);
        // A second clear finds nothing to remove. It must not reach back to the six dominoes of
        // the first run.
        generator.ClearGenerated();
        Assert.Equal(6, grid.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, false)]     // black shades nothing
    [InlineData(0.2f, 0.4f, 0.6f, true)] // a colour with no channel at full shades too
    [InlineData(0f, 1f, 0f, true)]
    public void OnlyABlackEndColourLeavesTheRowUnshaded(float r, float g, float b, bool shaded)
    {
        var (_, _, generator) = Generator(Vector3.Zero, new Vector3(0f, 0f, -2f));
        generator.ColorFrom = Red;
        generator.ColorTo = new Color(r, g, b, 1f);
        generator.PlaceByCurve();
        // The last domino stands at the curve's end, where the blend is complete, so a shaded row
        // shows ColorTo itself there. Alpha is 1 in the black row too, so black is judged by red,
        // green and blue alone.
        var last = generator.LastGenerated[^1].Color;
        var expected = shaded ? generator.ColorTo : Red;
        Assert.Equal((expected.R, expected.G, expected.B), (MathF.Round(last.R, 4), MathF.Round(last.G, 4), MathF.Round(last.B, 4)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void AStepOfNothingIsRefusedRatherThanWalkingForever(float step)
    {
        var (_, grid, generator) = Generator(Vector3.Zero, new Vector3(0f, 0f, -2f));
        generator.Step = step;
        var e = Assert.Throws<InvalidOperationException>(generator.PlaceByCurve);
        Assert.Contains("step must be above 0", e.Message);
        Assert.Equal(0, grid.Transform.ChildCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACurveThatWouldLayMoreThanAStageHoldsIsRefusedBeforeADominoIsMade(bool equalSteps)
    {
        // 10,001 long in steps of 0.5: up to 20,003 dominoes, just over the stage's 20,000.
        var (_, grid, generator) = Generator(Vector3.Zero, new Vector3(0f, 0f, -10_001f));
        generator.Step = 0.5f;
        generator.EqualSteps = equalSteps;
        // 10,001 ÷ 0.5 is 20,002 steps, over the limit in either mode. The count has to come from
        // length and step before the loop, or dominoes would already be in the grid when it
        // throws.
        var e = Assert.Throws<InvalidOperationException>(generator.PlaceByCurve);
        Assert.Equal("a curve 10001 long in steps of 0.5 lays more than the 20000 dominoes a stage may hold", e.Message);
        Assert.Equal(0, grid.Transform.ChildCount);
    }
}
