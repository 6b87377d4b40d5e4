using System.Globalization;
using System.Text;
using ChainFall.Game.Tests.Grid;
using ChainFall.Solving;

namespace ChainFall.Game.Tests.Solving;

/// <summary>The shot solver on small stages, on the headless run's physics.</summary>
public class ShotSolverTests
{
    private static StageSource Stage(string json) => new("test stage", json, "", "");

    /// <summary>Single dominoes standing square to the ball's line, one at each x, all at z.</summary>
    private static string Singles(float z, int tries, params float[] xs)
    {
        var sb = new StringBuilder("{\"cells\":[");
        for (int i = 0; i < xs.Length; i++)
            sb.Append(i > 0 ? "," : "").Append(string.Create(CultureInfo.InvariantCulture, $"{{\"coords\":{{\"x\":{xs[i]},\"y\":{z}}},\"angle\":0}}"));
        return sb.Append("],\"tryCount\":").Append(tries).Append('}').ToString();
    }

    [Fact]
    public void TheShotGridsSpanSeventyFiveDegreesEitherWayAndTheWholeDrag()
    {
        var first = ShotGrid.First;
        Assert.Equal((41, 8, 328), (first.Angles, first.Strengths, first.Count));
        Assert.Equal(new Shot(-75f, 0f), first[0]);
        Assert.Equal(new Shot(0f, 0f), first[20]);
        Assert.Equal(new Shot(75f, 1f), first[first.Count - 1]);
        Assert.Equal(3.75f, first[1].Angle - first[0].Angle, 3);
        Assert.Equal((21, 4), (ShotGrid.Later.Angles, ShotGrid.Later.Strengths));
        // A corner has three neighbours, a shot inside eight.
        Assert.Equal(new[] { 1, 41, 42 }, first.Neighbours(0).Order());
        Assert.Equal(8, first.Neighbours(41 + 5).Count());
        // Straight up the table is away from the player (−z); positive aims go right (+x).
        Assert.Equal(-1f, new Shot(0f, 1f).Direction().Z, 5);
        Assert.True(new Shot(30f, 1f).Direction().X > 0.49f);
        Assert.Equal((0.3f, 1.08f), (new Shot(0f, 0f).Power(0.3f, 1.08f), new Shot(0f, 1f).Power(0.3f, 1.08f)));
    }

    [Fact]
    public void ARowStraightAheadIsWonStraightAndARowToTheSideNeedsTheAngleToIt()
    {
        var options = new SolveOptions(new ShotGrid(21, 2), ShotGrid.Later, 4, 3);
        var ahead = StageSolver.Solve(Stage(StageText.Row(6, 0.52f, 3f, tries: 1)), options);
        Assert.Equal(0f, ahead.BestLine!.Single().Angle);
        Assert.InRange(ahead.WinShare, 0.01, 0.5);

        // The row at x = 3 from z = 3 on: about 34° right of straight up from the ball at 0, 7.5.
        var side = Stage(StageText.Row(6, 0.52f, 3f, x: 3f, tries: 1));
        var aside = StageSolver.Solve(side, options);
        Assert.InRange(aside.BestLine!.Single().Angle, 20f, 45f);
        using var runner = side.MakeRunner();
        Assert.Equal(ShotOutcome.Loss, runner.Play([new Shot(0f, 1f)]).Outcome);
        Assert.Equal(ShotOutcome.Win, runner.Play(aside.BestLine!).Outcome);
    }

    [Fact]
    public void ThreeDominoesFarApartAreWonByALineOfThreeBallsTheLaterOnesFoundFromTheUndecidedOutcomes()
    {
        var stage = Stage(Singles(-8f, 3, -4.2f, 0f, 4.2f));
        var options = new SolveOptions(new ShotGrid(21, 2), new ShotGrid(21, 2), 4, 4);
        var solution = StageSolver.Solve(stage, options);
        Assert.Equal(3, solution.BestLine!.Count);
        // Each ball takes one domino: the three aims are the three directions, in some order.
        Assert.Equal(new[] { -15f, 0f, 15f }, solution.BestLine.Select(s => s.Angle).Order());
        Assert.True(solution.WinShare > 0);
        using var runner = stage.MakeRunner();
        var replay = runner.Play(solution.BestLine);
        Assert.Equal((ShotOutcome.Win, 3, 3), (replay.Outcome, replay.BallsUsed, replay.FallenCount));
        // Two balls are not enough, however they are aimed: that line stays undecided with a ball left.
        Assert.Equal(ShotOutcome.Pending, runner.Play(solution.BestLine.Take(2).ToArray()).Outcome);
    }

    [Fact]
    public void TheFiguresAreTheSameOnOneThreadAndOnMany()
    {
        var stage = Stage(Singles(-2f, 2, -1.5f, 1.5f));
        string Solve(int workers) => SolveReport.Json(StageSolver.Solve(stage, new SolveOptions(new ShotGrid(21, 3), new ShotGrid(11, 2), 4, workers)) with { Time = TimeSpan.Zero });
        Assert.Equal(Solve(1), Solve(5));
    }
    [Theory]
    [InlineData(new int[0], new int[0], 1, "takes no crystal", "crystals some winning line takes: 0 of 1")]
    [InlineData(new[] { 0 }, new[] { 0 }, 1, "takes crystal #0", "crystals some winning line takes: 1 of 1 (#0)")]
    [InlineData(new[] { 1 }, new[] { 0, 1 }, 2, "takes crystal #1", "crystals some winning line takes: 2 of 2 (#0, #1)")]
    public void TheReportSaysHowManyCrystalsAreTakenAndNamesThemByTheirPlaceInTheFile(int[] best, int[] won, int count, string bestText, string wonText)
    {
        var solution = new StageSolution("s.json", 1, 5, count, 0.25, [new Shot(-7.5f, 0.5f)], best, 0.75, won, 3, TimeSpan.FromSeconds(1.24));
        var lines = SolveReport.Text(solution, workers: 4).Split(Environment.NewLine);
        Assert.Equal($"s.json: 5 dominoes, {count} {(count == 1 ? "crystal" : "crystals")}, 1 ball", lines[0]);
        Assert.Equal($"  best line: -7.5° at 50% ({bestText}; 75% of its last shot's neighbours win too)", lines[2]);
        Assert.Equal("  " + wonText, lines[3]);
        Assert.Equal("  time: 1.2 s on 4 threads", lines[4]);
    }
}
