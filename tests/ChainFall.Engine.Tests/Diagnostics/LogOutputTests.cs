using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;
using ChainFall.Engine.Tests.Storage;

namespace ChainFall.Engine.Tests.Diagnostics;

public class LogOutputTests
{
    private static string[] FileLines(string path) =>
        File.ReadAllLines(path).Select(l => l.Length > 24 ? l[24..] : l).ToArray(); // drop the time stamp

    [Fact]
    public void LinesGoToTheLogFileAndWithLogAlsoToStderr()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        var stderr = new StringWriter();
        var outputs = LogSetup.Attach(log, toStderr: true, DataFolder.At(temp.Path), stderr);
        log.Write("grid reset");
        log.Write("switching stage");
        outputs.Dispose();
        log.Write("after exit");

        Assert.Equal(temp.File("logs/chainfall.log"), outputs.FilePath);
        Assert.Equal(new[] { "grid reset", "switching stage" }, FileLines(outputs.FilePath!));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} grid reset$", File.ReadAllLines(outputs.FilePath!)[0]);
        Assert.Equal("grid reset\nswitching stage\n", stderr.ToString().Replace(Environment.NewLine, "\n"));
    }

    [Fact]
    public void WithoutLogNothingReachesStderr()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        var stderr = new StringWriter();
        using var outputs = LogSetup.Attach(log, toStderr: false, DataFolder.At(temp.Path), stderr);
        log.Write("grid reset");
        Assert.Equal("", stderr.ToString());
        Assert.False(outputs.WritesToStderr);
    }

    [Fact]
    public void SwitchingTheLogOffSilencesTheFileAndStderrForTheRestOfTheRun()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        var stderr = new StringWriter();
        using (var outputs = LogSetup.Attach(log, toStderr: true, DataFolder.At(temp.Path), stderr))
        {
            log.Write("before");
            log.SwitchOff();
            log.Write("Remote settings updated!!!");
        }
        Assert.Equal(new[] { "before" }, FileLines(temp.File("logs/chainfall.log")));
        Assert.DoesNotContain("Remote", stderr.ToString());
        Assert.Equal(new[] { "before" }, log.RecentLines());
    }

    [Fact]
    public void EachRunStartsAFreshFileAndKeepsOnlyThePreviousRun()
    {
        using var temp = new TempFolder();
        var folder = DataFolder.At(temp.Path);
        for (int run = 1; run <= 3; run++)
        {
            var log = new DebugLog();
            using var outputs = LogSetup.Attach(log, toStderr: false, folder);
            log.Write($"run {run}");
        }
        Assert.Equal(new[] { "chainfall.log", "chainfall.previous.log" }, Directory.GetFiles(folder.LogsFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "run 3" }, FileLines(temp.File("logs/chainfall.log")));
        Assert.Equal(new[] { "run 2" }, FileLines(temp.File("logs/chainfall.previous.log")));
    }

    [Fact]
    public void TheFileStopsAtItsLimitWithANote()
    {
        using var temp = new TempFolder();
        var log = new DebugLog();
        using (var file = LogFile.Start(temp.Path, maximumBytes: 200))
        {
            log.AddWriter(file);
            for (int i = 0; i < 50; i++) log.Write($"line {i}");
        }
        var text = File.ReadAllText(temp.File("chainfall.log"));
        Assert.InRange(text.Length, 100, 400);
        Assert.Contains("line 0", text);
        Assert.DoesNotContain("line 49", text);
        Assert.Contains("limit of 200 bytes", File.ReadAllLines(temp.File("chainfall.log"))[^1]);
        Assert.Equal(50, log.RecentLines().Count); // the other outputs go on
    }

    [Fact]
    public void ALogFileThatCannotBeStartedIsNotedAndTheRunGoesOn()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("logs"), "a file where the logs folder should be");
        var log = new DebugLog();
        var stderr = new StringWriter();
        using var outputs = LogSetup.Attach(log, toStderr: true, DataFolder.At(temp.Path), stderr);
        Assert.Null(outputs.FilePath);
        Assert.Contains(temp.File("logs"), stderr.ToString());
        log.Write("still logging");
        Assert.Contains("still logging", stderr.ToString());
    }
}
