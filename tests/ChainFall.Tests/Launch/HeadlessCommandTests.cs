/*
 * Runs the command line inside the test process and checks its exit code, stdout and stderr. Each
 * test goes through Run, which collects both streams as text, and then reads the JSON summary, the
 * error line or the files left in the data folder. xUnit makes a new instance for each case, so a
 * case starts with a folder of its own and Dispose removes it afterwards. Successful runs exit
 * with 0; refused arguments or content exit with 2 and leave stdout empty.
 */
using System.Text.Json;
using ChainFall.Commands;
using ChainFall.Testing;

namespace ChainFall.Tests.Launch;

/// <summary>`chainfall --headless`: the game on a fixed clock without a window, summed up in one JSON line.</summary>
public sealed class HeadlessCommandTests : IDisposable
{
    private readonly string _data = TempFolder.Make("chainfall-headless-");

    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ChainFallCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void TheBotWinsStagesOfTheCatalogueAndTheSummaryNamesWhatWasPlayed()
    {
        var (code, output, error) = Run("--headless", "--bot", "--frames", "2400", "--ads", "off", "--data-dir", _data);
        Assert.True(code == 0, error);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var summary = JsonDocument.Parse(line).RootElement;
        // Names are compared as a sequence, so adding, renaming or reordering a summary field
        // fails here.
        Assert.Equal(new[] { "frames", "level", "stage", "balls_fired", "stage_wins", "stage_losses", "levels_won", "crystals", "levels_passed", "dominoes_hash" },
            summary.EnumerateObject().Select(p => p.Name));
        Assert.Equal(2400, summary.GetProperty("frames").GetInt32());
        Assert.True(summary.GetProperty("balls_fired").GetInt32() >= 1, line);
        Assert.True(summary.GetProperty("stage_wins").GetInt32() >= 1, line);
        // Every level of the catalogue has three stages: the bot has moved on from the first.
        Assert.True(summary.GetProperty("level").GetInt32() * 3 + summary.GetProperty("stage").GetInt32() >= 1, line);
        // The first level is won and left through the level-won panel, which the bot tapped.
        Assert.True(summary.GetProperty("levels_won").GetInt32() >= 1, line);
        // Both counts start from a data folder without an earlier save, so they can be compared
        // directly.
        Assert.Equal(summary.GetProperty("levels_won").GetInt32(), summary.GetProperty("levels_passed").GetInt32());
        // The run played through the analytics and left its saves in the data folder.
        Assert.Contains("\"Mini_level_end\"", File.ReadAllText(Path.Combine(_data, "analytics", "service1.jsonl")));
        Assert.Contains("\"Mini_level_end\"", File.ReadAllText(Path.Combine(_data, "analytics", "service2.jsonl")));
        Assert.True(File.Exists(Path.Combine(_data, "prefs.json")));
    }

    [Fact]
    public void TheChosenLevelIsPlayedAndStoredAsTheLevelReached()
    {
        // Without --bot nothing shoots, which is why balls_fired is expected to stay 0 over the 30
        // frames.
        var (code, output, error) = Run("--headless", "--frames", "30", "--level", "2", "--ads", "off", "--data-dir", _data);
        Assert.True(code == 0, error);
        var summary = JsonDocument.Parse(output).RootElement;
        Assert.Equal(2, summary.GetProperty("level").GetInt32());
        Assert.Equal(0, summary.GetProperty("balls_fired").GetInt32());
        // A second command on the same folder reads back what the finished run stored; the dump
        // separates name, type and value with tabs.
        var (_, prefs, _) = Run("prefs", "dump", "--data-dir", _data);
        Assert.Contains("lastLevel\tint\t2", prefs);
    }

    /// <summary>
    /// Each row fails for one reason: no --frames, a level given as a word, as -1 or as 30, zero
    /// frames, or a --screenshot without a window.
    /// </summary>
    [Theory]
    [InlineData("--headless")]
    [InlineData("--headless", "--frames", "10", "--level", "two")]
    [InlineData("--headless", "--frames", "10", "--level", "-1")]
    [InlineData("--headless", "--frames", "10", "--level", "30")]
    [InlineData("--headless", "--frames", "0")]
    [InlineData("--headless", "--frames", "10", "--screenshot", "x.png")]
    public void BadArgumentsAreNamedOnStderrWithExitCode2(params string[] args)
    {
        // The valid data folder is added to each row, so the refusal comes from the row's own
        // arguments.
        var (code, output, error) = Run([.. args, "--data-dir", _data]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.StartsWith("chainfall: ", error);
    }

    [Theory]
    [InlineData("--headless", "--frames", "10")]
    [InlineData("prefs", "dump")]
    public void AnEmptyDataFolderIsAMalformedValueWithExitCode2(params string[] args)
    {
        // The option is present with an empty string as its value, which is a different case from
        // leaving --data-dir out.
        var (code, output, error) = Run([.. args, "--data-dir", ""]);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal("chainfall: --data-dir is empty; give a folder\n", error.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void WhenNoLevelCanBeReadTheStartEndsWithOneLineNamingTheFileAndExitCode2()
    {
        var content = Directory.CreateDirectory(Path.Combine(_data, "content")).FullName;
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        Directory.CreateDirectory(Path.Combine(content, "stages"));
        Directory.CreateDirectory(Path.Combine(content, "schemes"));
        // The same level is listed twice, so one broken stage makes both entries, level 0 and
        // level 1, unplayable.
        File.WriteAllText(Path.Combine(content, "catalogue.json"), """{"levels":["levels/1.json","levels/1.json"]}""");
        File.WriteAllText(Path.Combine(content, "levels", "1.json"), """{"stages":["stages/bad.json"],"scheme":"schemes/a.json"}""");
        File.WriteAllText(Path.Combine(content, "schemes", "a.json"), """{"name":"A"}""");
        File.WriteAllText(Path.Combine(content, "stages", "bad.json"), """{"cells":[{"coords":""");
        var data = Directory.CreateDirectory(Path.Combine(_data, "d")).FullName;
        var save = Path.Combine(data, "prefs.json");
        // Existing progress, 240 collected and 9 levels passed, has to survive the failed start
        // byte for byte.
        File.WriteAllText(save, """{"format":1,"values":{"collected":{"int":240},"levelsPassed":{"int":9}}}""");
        var before = File.ReadAllBytes(save);

        var (code, output, error) = Run("--headless", "--frames", "10", "--content", content, "--ads", "off", "--data-dir", data);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The three checks cover the start, middle and end of one line that lists both failures in
        // catalogue order; the column numbers are left open.
        Assert.StartsWith("chainfall: no level of the catalogue can be played: stages/bad.json: line 1, column ", line);
        Assert.Contains("(level 0, levels/1.json), stages/bad.json: line 1, column ", line);
        Assert.EndsWith("(level 1, levels/1.json)", line);
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    public void Dispose()
    {
        TempFolder.Remove(_data);
    }
}
