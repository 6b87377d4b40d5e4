/*
 * Plays the stages of the content folder in a StageFixture, with the catalogue supplying one test
 * case per stage. One test looks up the templates each scheme names, one lets a stage stand
 * untouched and expects no crystal collected, and one shoots the first domino and expects a win
 * with each bomb set off. A stage added to the catalogue is covered without a change here.
 */
using ChainFall.Content;
using ChainFall.Game.Grid;
using ChainFall.Game.Tests.Grid;

namespace ChainFall.Game.Tests.Levels;

/// <summary>The shipped stages play: one push on the first domino runs the chain through, bombs included.</summary>
public class ShippedStageTests
{
    /// <summary>
    /// Pairs each stage's file name with its level's table postfix. The fixture built here only
    /// supplies the domino and crystal templates the catalogue reader asks for; each test makes its
    /// own.
    /// </summary>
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
        // The appended empty postfix also checks the plain TableMain and Bomb, which no scheme
        // need name.
        foreach (var postfix in settings.Levels.Select(l => l.Scheme.TablePostfix).Append(""))
        {
            Assert.NotNull(f.Stage.Holder.PrefabByName("TableMain" + postfix));
            Assert.NotNull(f.Stage.Holder.PrefabByName("Bomb" + postfix));
        }
        Assert.Equal("_Dusk", settings.Levels[1].Scheme.ObstaclesPostfix);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void NoCrystalIsCollectedWhileTheStageIsSetUp(string stage, string postfix)
    {
        var f = new StageFixture();
        var grid = f.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", stage)), postfix, postfix);
        f.Host.StepSeconds(1f);
        // The stage stands for a second both after loading and after a reset, since either way of
        // setting it up could leave a domino against a crystal.
        grid.Reset();
        f.Host.StepSeconds(1f);
        // A crystal that a standing domino touches would be a free crystal on every attempt.
        var touched = grid.Crystals.Where(c => c.IsCollected).Select(c => c.Transform.Position);
        Assert.True(f.Stage.Crystals.CollectedCount == 0,
            $"{stage}: {f.Stage.Crystals.CollectedCount} crystal(s) collected with every domino standing, at {string.Join(", ", touched)}");
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void OnePushOnTheFirstDominoTopplesTheStageAndSetsOffItsBombs(string stage, string postfix)
    {
        var f = new StageFixture();
        var grid = f.Load(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", stage)), postfix, postfix);
        // Checked before the shot, so that a domino already leaning cannot pass for one toppled by
        // the push.
        Assert.All(grid.Cells, c => Assert.True(StageFixture.Standing(c) > 0.999f, $"domino {grid.IndexOf(c)} at {c.Transform.Position} does not stand"));

        float fired = f.Now;
        f.Shoot(grid, grid.Cells[0]);
        // Returns once the flow has recorded its first outcome, whose time is then set against the
        // moment of the shot.
        f.StepUntilOutcomes(1);
        // A shot is counted for ten seconds at most: a chain must finish well within that.
        float took = f.Flow.Outcomes[0].time - fired;
        f.Host.StepSeconds(1.5f);   // the last domino is counted as it starts to fall; let it land

        int bombs = grid.Obstacles.Count(o => o is Bomb);
        int blown = grid.Obstacles.Count(o => o is Bomb { IsActivated: true });
        // One assertion joins the win, the bombs and the time, so a failure prints all the figures
        // together. A stage without bombs passes that part as 0 of 0. The standing list picks the
        // cells that still carry the domino tag.
        Assert.True(f.Flow.Outcomes[0].outcome == "win" && blown == bombs && took < 9f,
            $"{stage}: after {took:F1} s, {grid.FallenCount} of {grid.Cells.Count} fell, {f.Stage.Crystals.CollectedCount} of {grid.Crystals.Count} crystals, {blown} of {bombs} bombs; standing: {string.Join(", ", grid.Cells.Where(c => c.CompareTag(GameGrid.DominoTag)).Select(c => grid.IndexOf(c)))}");
    }
}
