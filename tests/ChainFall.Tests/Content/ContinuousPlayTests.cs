using ChainFall.Content;
using ChainFall.Solving;

namespace ChainFall.Tests.Content;

/// <summary>
/// The shipped catalogue played on and on in the whole game, headless at the fixed frame time, by the bot on the
/// stored lines: a stage plays the same however many stages came before it, so every stored line that wins from a
/// fresh load wins in one long run too.
/// </summary>
public class ContinuousPlayTests
{
    // Snake-19's level: its line won from a fresh load of the level and lost after a level before it.
    private const int Target = 16;

    [Fact]
    public void ALevelMetAfterThreeOthersEndsEveryStageExactlyAsFromAFreshLoad()
    {
        var fresh = GameReplay.Play(null, Target, levels: 1, stagesToPlay: 3, stopAtLoss: false, adsMode: "off");
        var after = GameReplay.Play(null, Target - 3, levels: 4, stagesToPlay: 12, stopAtLoss: false, adsMode: "off");

        var expected = fresh.Stages.Where(s => s.Level == Target).ToList();
        var met = after.Stages.Where(s => s.Level == Target).ToList();
        Assert.Equal(3, expected.Count);
        Assert.All(expected, s => Assert.True(s.Won, $"{s.Name} lost from a fresh load"));
        Assert.True(after.Stages.Count(s => s.Level < Target) >= 9, "fewer than nine stages were played before the level");
        Assert.Equal(expected, met);
    }

    [Theory]
    [InlineData("off")]
    [InlineData("instant")]
    public void OneRunThroughTheWholeCatalogueWinsEveryStageWithoutALoss(string ads)
    {
        var stages = ShippedStages.Read(ContentFolder.Locate(null));
        int levels = stages.Max(s => s.Level) + 1;
        var run = GameReplay.Play(null, 0, levels, stagesToPlay: stages.Count, stopAtLoss: false, adsMode: ads);

        Assert.Null(run.Problem);
        Assert.Empty(run.Lost.Select(s => $"{s.Name} (level {s.Level}, stage {s.Stage})"));
        Assert.Equal(levels, run.LevelsWon);
        Assert.Equal(stages.Select(s => s.Name), run.Stages.Select(s => s.Name));
    }
}
