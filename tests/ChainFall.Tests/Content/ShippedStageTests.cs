using ChainFall.Content;
using ChainFall.Game.Grid;
using ChainFall.Game.Tests.Grid;

namespace ChainFall.Tests.Content;

/// <summary>The shipped stages play: one push on the first domino of each chain runs it through, bombs included.</summary>
public class ShippedStageTests
{
    public static TheoryData<string, string> Stages()
    {
        var data = new TheoryData<string, string>();
        var f = new StageFixture();
        var settings = CatalogueReader.Read(ContentFolder.Locate(null), f.Stage.Templates.Domino, f.Stage.Templates.Crystal);
        foreach (var level in settings.Levels)
            foreach (var stage in level.Stages)
                data.Add(stage.Name, level.Scheme.TablePostfix);
        return data;
    }

    [Fact]
    public void EverySchemeFindsItsTableAndBombTemplates()
    {
        var f = new StageFixture();
        var settings = CatalogueReader.Read(ContentFolder.Locate(null), f.Stage.Templates.Domino, f.Stage.Templates.Crystal);
        foreach (var postfix in settings.Levels.Select(l => l.Scheme.TablePostfix).Append(""))
        {
            Assert.NotNull(f.Stage.Holder.PrefabByName("TableMain" + postfix));
            Assert.NotNull(f.Stage.Holder.PrefabByName("Bomb" + postfix));
        }
        Assert.Contains(settings.Levels, l => l.Scheme.ObstaclesPostfix == "_Dusk");
    }

    [Fact]
    public void TheFirstLevelTeachesOnPlainRowsWithBallsToSpare()
    {
        var f = new StageFixture();
        var settings = CatalogueReader.Read(ContentFolder.Locate(null), f.Stage.Templates.Domino, f.Stage.Templates.Crystal);
        // A new player learns to aim here: one chain per stage, nothing in the way, three balls.
        foreach (var stage in settings.Levels[0].Stages)
        {
            var file = StageJson.Parse(stage.Text, stage.Name);
            Assert.True(file.obstacles.Count == 0 && file.tryCount >= 3 && ChainsOf(stage.Name) == 1,
                $"{stage.Name}: {file.obstacles.Count} obstacles, {file.tryCount} balls, {ChainsOf(stage.Name)} chains");
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void NoCrystalIsCollectedWhileTheStageIsSetUp(string stage, string postfix)
    {
        var f = new StageFixture();
        var grid = f.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", stage)), postfix, postfix);
        f.Host.StepSeconds(1f);
        grid.Reset();
        f.Host.StepSeconds(1f);
        // A crystal that a standing domino touches would be a free crystal on every attempt.
        var touched = grid.Crystals.Where(c => c.IsCollected).Select(c => c.Transform.Position);
        Assert.True(f.Stage.Crystals.CollectedCount == 0,
            $"{stage}: {f.Stage.Crystals.CollectedCount} crystal(s) collected with every domino standing, at {string.Join(", ", touched)}");
    }

    /// <summary>
    /// How many chains a stage is laid out in, one ball each: a stage of two separate chains is named
    /// "twin", of three "triple"; every other stage is one chain, however it branches.
    /// </summary>
    public static int ChainsOf(string stage) =>
        stage.Contains("-triple") ? 3 : stage.Contains("-twin") ? 2 : 1;

    [Theory]
    [MemberData(nameof(Stages))]
    public void EachChainToppledByOnePushOnItsFirstDominoClearsTheStageAndSetsOffItsBombs(string stage, string postfix)
    {
        var f = new StageFixture();
        var grid = f.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", stage)), postfix, postfix);
        Assert.All(grid.Cells, c => Assert.True(StageFixture.Standing(c) > 0.999f, $"domino {grid.IndexOf(c)} at {c.Transform.Position} does not stand"));
        int chains = ChainsOf(stage);
        Assert.True(grid.TryCount >= chains, $"{stage}: {chains} chains but {grid.TryCount} balls");

        // Each push goes to the first domino still standing, as the chains are listed in the order they
        // are started; every chain but the last must leave the stage to the next ball.
        var took = new List<float>();
        for (int push = 0; push < chains; push++)
        {
            var first = grid.Cells.First(c => c.CompareTag(GameGrid.DominoTag));
            float fired = f.Now;
            f.Shoot(grid, first);
            f.StepUntilOutcomes(push + 1);
            // A shot is counted for ten seconds at most: a chain must finish well within that.
            took.Add(f.Flow.Outcomes[push].time - fired);
            f.Host.StepSeconds(1.5f);   // the last domino is counted as it starts to fall; let it land
        }

        int bombs = grid.Obstacles.Count(o => o is Bomb);
        int blown = grid.Obstacles.Count(o => o is Bomb { IsActivated: true });
        var expected = Enumerable.Repeat("next try", chains - 1).Append("win");
        Assert.True(f.Flow.Outcomes.Select(o => o.outcome).SequenceEqual(expected) && blown == bombs && took.All(t => t < 9f),
            $"{stage}: {string.Join(", ", f.Flow.Outcomes.Select((o, i) => $"{o.outcome} after {took[i]:F1} s"))}; {grid.FallenCount} of {grid.Cells.Count} fell, {f.Stage.Crystals.CollectedCount} of {grid.Crystals.Count} crystals, {blown} of {bombs} bombs; standing: {string.Join(", ", grid.Cells.Where(c => c.CompareTag(GameGrid.DominoTag)).Select(c => grid.IndexOf(c)))}");
    }
}
