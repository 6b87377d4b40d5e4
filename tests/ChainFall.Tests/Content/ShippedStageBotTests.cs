using ChainFall.Content;
using ChainFall.Game.Levels;
using ChainFall.Game.Tests.Flow;
using ChainFall.Launch;
using ChainFall.Solving;

namespace ChainFall.Tests.Content;

/// <summary>
/// Every shipped stage is won within its tries by the bot playing the stage's stored line, from a fresh load
/// in the game's own timing (spawn, drags, the grid's outcome), on the headless run's physics.
/// </summary>
public class ShippedStageBotTests
{
    public static TheoryData<int, int> Stages()
    {
        var data = new TheoryData<int, int>();
        var catalogue = Shipped();
        for (int level = 0; level < catalogue.Levels.Count; level++)
            for (int stage = 0; stage < catalogue.Levels[level].Stages.Count; stage++)
                data.Add(level, stage);
        return data;
    }

    private static ChainFall.Game.Settings.GameSettingsInstaller Shipped() =>
        CatalogueReader.Read(ContentFolder.Locate(null), GameFixture.Templates.Domino, GameFixture.Templates.Crystal);

    [Theory]
    [MemberData(nameof(Stages))]
    public void TheStoredLineWinsTheStageWithItsTries(int level, int stage)
    {
        var shipped = Shipped();
        var played = shipped.Levels[level];
        // The stage alone as a level of its own, on its level's scheme; the catalogue's second level follows it.
        var alone = new Level(played.Name, new[] { played.Stages[stage] }, played.Scheme);
        using var f = new GameFixture(new(shipped.CommonSettings, shipped.GridSettings, new[] { alone, shipped.Levels[1] }));
        var lines = StoredLines.Read(ContentFolder.Locate(null));
        Assert.NotNull(lines.For(played.Stages[stage].Name));
        var bot = f.Game.Add<BotPlayer>();
        bot.Lines = lines;
        var heard = new List<string>();
        f.Flow.OnNextTry += (_, _) => heard.Add($"next try ({f.Level.CurrentGrid!.FallenCount} of {f.Level.CurrentGrid.Cells.Count} down)");
        f.Flow.OnLoose += (_, _) => heard.Add($"lost ({f.Level.CurrentGrid!.FallenCount} of {f.Level.CurrentGrid.Cells.Count} down)");
        f.Flow.OnLevelChanging += (_, _) => heard.Add("won");
        Assert.True(f.Host.StepUntil(() => heard.Count > 0 && heard[^1] is "won" || heard.Any(h => h.StartsWith("lost")), 60 * 60),
            $"{played.Stages[stage].Name}: undecided after a minute: {string.Join(", ", heard)}");
        Assert.True(heard[^1] == "won", $"{played.Stages[stage].Name}: {string.Join(", ", heard)}");
    }
}
