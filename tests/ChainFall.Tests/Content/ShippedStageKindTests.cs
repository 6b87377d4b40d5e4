using System.Numerics;
using System.Text.Json.Nodes;
using ChainFall.Content;
using ChainFall.Game.Grid;
using ChainFall.Game.Grid.Templates;
using ChainFall.Solving;
using ChainFall.Testing;

namespace ChainFall.Tests.Content;

/// <summary>
/// The shipped stages built around one idea each keep it: bank shots off a bumper, measured shots that full power
/// loses, and one ball for two chains. Every play starts from a fresh load of the stage, as the game meets it.
/// </summary>
public class ShippedStageKindTests
{
    private static readonly ContentFolder Folder = ContentFolder.Locate(ShippedContent.Folder);
    private static readonly IReadOnlyList<ShippedStage> Stages = ShippedStages.Read(Folder);
    private static readonly StoredLines Lines = StoredLines.Read(Folder);

    private static ShippedStage Stage(string name) => Stages.First(s => s.Name == $"stages/{name}.json");
    private static IReadOnlyList<Shot> LineOf(ShippedStage stage) => Lines.For(stage.Name)!.Shots;

    [Theory]
    [InlineData("bank-01")]
    [InlineData("bank-02")]
    [InlineData("bank-03")]
    [InlineData("soft-bank-01")]
    [InlineData("soft-bank-02")]
    public void ABankShotStageIsWonOffItsBumperAndByNoStraightShot(string name)
    {
        var stage = Stage(name);
        using var runner = stage.Source().MakeRunner();
        var bumper = Assert.Single(runner.Grid.Obstacles.OfType<Bumper>());
        var downAtStrikes = new List<int>();
        bumper.OnStruck += (_, _) => downAtStrikes.Add(runner.Grid.FallenCount);

        var play = runner.Play(LineOf(stage));

        Assert.True(play is { Outcome: ShotOutcome.Win, BallsUsed: 1 }, $"{name}: {play}");
        Assert.True(downAtStrikes is [0, ..], $"{name}: the ball struck the bumper with {string.Join(", ", downAtStrikes)} dominoes down");
        // The walls and pillars hide the chain from the ball: without the bumper no first shot of the grid wins.
        var straight = new StageSource(stage.Name, WithoutBumpers(stage.Text), stage.Scheme.TablePostfix, stage.Scheme.ObstaclesPostfix);
        Assert.Equal(0, StageSolver.Solve(straight, SolveOptions.Default()).WinShare);
    }

    [Theory]
    [InlineData("soft-loop-01")]
    [InlineData("soft-loop-02")]
    [InlineData("soft-bank-01")]
    [InlineData("soft-bank-02")]
    public void AMeasuredShotWinsWhereTheSameAimAtFullPowerLoses(string name)
    {
        var stage = Stage(name);
        var line = LineOf(stage);
        Assert.True(line[0].Strength < 1f, $"{name}: the stored line opens at {line[0]}");

        using (var measured = stage.Source().MakeRunner())
            Assert.Equal(ShotOutcome.Win, measured.Play(line).Outcome);
        using var full = stage.Source().MakeRunner();
        var hard = full.Play([line[0] with { Strength = 1f }]);
        Assert.True(hard.Outcome != ShotOutcome.Win, $"{name}: {line[0].Angle}° at full power wins too ({hard.FallenCount} down)");
    }

    /// <summary>Each stage lays two chains, the first <paramref name="firstPiece"/> dominoes and the rest, apart and at a turn.</summary>
    [Theory]
    [InlineData("relay-01", 11)]
    [InlineData("relay-02", 11)]
    [InlineData("relay-03", 13)]
    public void OneBallFellsAChainThatKnocksIntoASecondOne(string name, int firstPiece)
    {
        var stage = Stage(name);
        using var runner = stage.Source().MakeRunner();
        var cells = runner.Grid.Cells;
        // The second chain stands off the first one's end: a wider gap than the chains' own pitch, and turned.
        float widestPitch = 0f;
        for (int i = 1; i < cells.Count; i++)
            if (i != firstPiece) widestPitch = MathF.Max(widestPitch, Vector2.Distance(Spot(cells[i - 1]), Spot(cells[i])));
        float gap = Vector2.Distance(Spot(cells[firstPiece - 1]), Spot(cells[firstPiece]));
        Assert.True(gap > widestPitch + 0.04f, $"{name}: the chains are {gap:0.00} apart, their dominoes up to {widestPitch:0.00}");
        Assert.InRange(Turn(cells[firstPiece - 1], cells[firstPiece]), 15f, 90f);

        var play = runner.Play(LineOf(stage));

        Assert.Equal((ShotOutcome.Win, 1), (play.Outcome, play.BallsUsed));
        Assert.Equal(new string('1', cells.Count), play.Fallen);
    }

    private static Vector2 Spot(Cell cell) => new(cell.Transform.Position.X, cell.Transform.Position.Z);

    // How far apart two dominoes stand turned, as lines (a domino's two faces are alike): 0 to 90 degrees.
    private static float Turn(Cell a, Cell b)
    {
        float d = MathF.Abs(a.Transform.EulerAngles.Y - b.Transform.EulerAngles.Y) % 180f;
        return MathF.Min(d, 180f - d);
    }

    private static string WithoutBumpers(string json)
    {
        var root = JsonNode.Parse(json)!;
        var obstacles = root["obstacles"]!.AsArray();
        for (int i = obstacles.Count - 1; i >= 0; i--)
            if ((string?)obstacles[i]!["prefabName"] == ObstacleTemplates.Bumper) obstacles.RemoveAt(i);
        return root.ToJsonString();
    }
}
