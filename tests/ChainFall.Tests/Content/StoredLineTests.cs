using ChainFall.Testing;
using ChainFall.Content;
using ChainFall.Solving;

namespace ChainFall.Tests.Content;

/// <summary>The shipped catalogue against its stored lines: solved figures, crystals, layouts and the tutorial's shot.</summary>
public class StoredLineTests
{
    private static readonly ContentFolder Folder = ContentFolder.Locate(ShippedContent.Folder);
    private static readonly IReadOnlyList<ShippedStage> Stages = ShippedStages.Read(Folder);
    private static readonly StoredLines Lines = StoredLines.Read(Folder);

    [Fact]
    public void EveryStageHasAStoredLineAndEveryCrystalIsTakenBySomeWinningLine()
    {
        foreach (var stage in Stages)
        {
            var line = Lines.For(stage.Name);
            Assert.True(line is { shots.Count: > 0 }, $"{stage.Name} has no stored line");
            Assert.InRange(line.shots.Count, 1, stage.Source().Tries);
            Assert.True(line.winShare > 0, $"{stage.Name}: no first shot wins");
            int crystals = Game.Grid.StageJson.Parse(stage.Text, stage.Name).crystals.Count;
            Assert.True(Enumerable.Range(0, crystals).All(line.crystalsWon.Contains),
                $"{stage.Name}: winning lines take crystals {string.Join(", ", line.crystalsWon)} of {crystals}");
        }
        // A stage file two levels name is stored once.
        Assert.Equal(Stages.Select(s => s.Name).Distinct().Order(StringComparer.Ordinal), Lines.Lines.Keys);
    }

    /// <summary>One stage of one ball, one of several balls with a bomb, and the last stage: solved in full again.</summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(12, 1)]
    [InlineData(-1, -1)]
    public void AStageSolvedInFullAgreesWithItsStoredFigures(int level, int stage)
    {
        var shipped = level < 0 ? Stages[^1] : Stages.First(s => s.Level == level && s.Stage == stage);
        var stored = Lines.For(shipped.Name)!;
        var solution = StageSolver.Solve(shipped.Source(), SolveOptions.Default());
        Assert.Equal(stored.winShare, Math.Round(solution.WinShare, 4));
        // The stored line is the best winning line, or the next best when a better one lost in the whole game.
        var line = solution.Ranked[stored.rank - 1];
        Assert.Equal(stored.Shots, line.Line);
        Assert.Equal(stored.crystals, line.Crystals);
        Assert.Equal(stored.crystalsWon, solution.CrystalsWon);
    }

    [Fact]
    public void TheTutorialLevelIsWonByTheStraightShotItTeaches()
    {
        foreach (var stage in Stages.Where(s => s.Level == 0))
        {
            // Straight up the table, as firm as the stored line's first shot: one ball wins.
            var straight = new Shot(0f, Lines.For(stage.Name)!.Shots[0].Strength);
            using var runner = stage.Source().MakeRunner();
            var play = runner.Play([straight]);
            Assert.True(play is { Outcome: ShotOutcome.Win, BallsUsed: 1 }, $"{stage.Name}: the straight shot at {straight} leaves {play.Fallen.Count(c => c == '0')} standing");
        }
    }

    [Fact]
    public void TheCatalogueHoldsSixtyLayoutsAtLeastAndUsesNoneMoreThanTwice()
    {
        var groups = CatalogueLayouts.Groups(Stages);
        Assert.True(groups.Count >= 60, CatalogueLayouts.Summary(Stages));
        Assert.True(groups.All(g => g.Count <= 2), CatalogueLayouts.Summary(Stages));
    }
}
