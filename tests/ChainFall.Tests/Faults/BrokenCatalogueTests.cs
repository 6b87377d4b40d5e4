/*
 * Builds a small valid catalogue on disk, spoils one file of it and runs the headless game on the
 * result in this process. WriteCatalogue comes first, then Write replaces the file under test, and
 * HeadlessRun.Start hands back the exit code, both output streams and the log. Where a test needs
 * an earlier save, it writes prefs.json into the data folder before the run and examines it
 * afterwards.
 */
using ChainFall.Testing;
namespace ChainFall.Tests.Faults;

/// <summary>
/// A catalogue whose levels, schemes, stages or sky pictures are missing, lie outside the content folder or
/// are no files at all, met by the player's own start: one line on stderr naming the file that names the
/// path and what is wrong, exit code 2, and the save left exactly as it was. A sky picture that is there
/// but cannot be decoded is no reason to stop: the level plays on its old sky.
/// </summary>
public sealed class BrokenCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder, with content
    /// and data side by side in it.
    /// </summary>
    private readonly string _root = TempFolder.Make("chainfall-catalogue-fault-");
    private string Content => Path.Combine(_root, "content");
    private string Data => Path.Combine(_root, "data");

    public void Dispose()
    {
        TempFolder.Remove(_root);
    }

    private void Write(string relative, string text)
    {
        // For "catalogue.json" the parent is the content folder itself, so the first write creates
        // it; a later write to the same path replaces the text.
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void WriteCatalogue()
    {
        Write("catalogue.json", """{"levels":["levels/1.json","levels/2.json"]}""");
        Write("levels/1.json", """{"stages":["stages/a.json"],"scheme":"schemes/a.json"}""");
        Write("levels/2.json", """{"stages":["stages/a.json"],"scheme":"schemes/a.json"}""");
        Write("schemes/a.json", """{"name":"A"}""");
        Write("stages/a.json", """{"cells":[{"coords":{"x":0,"y":3}}],"tryCount":2}""");
        // This lies beside the content folder and is a well-formed level, so '../outside.json' can
        // be refused only for where it is, not for being absent or malformed.
        File.WriteAllText(Path.Combine(_root, "outside.json"), """{"stages":["stages/a.json"],"scheme":"schemes/a.json"}""");
    }

    /// <summary>
    /// Each row holds the file to replace, its new text, and the expected message after "chainfall:
    /// ". Indexes count from zero, so levels[1] is the second entry.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "catalogue.json", """{"levels":["levels/1.json","levels/missing.json"]}""", "catalogue.json (levels[1]): 'levels/missing.json' does not exist in the content folder" },
        { "catalogue.json", """{"levels":["levels/1.json","../outside.json"]}""", "catalogue.json (levels[1]): the path '../outside.json' points outside the content folder" },
        { "catalogue.json", """{"levels":["levels/1.json","/etc/hostname"]}""", "catalogue.json (levels[1]): the path '/etc/hostname' points outside the content folder" },
        { "catalogue.json", """{"levels":["levels/1.json",null]}""", "catalogue.json (levels[1]): an empty path" },
        { "catalogue.json", """{"levels":["levels/1.json","levels"]}""", "catalogue.json (levels[1]): 'levels' is a folder, not a regular file" },
        { "levels/2.json", """{"stages":["stages/a.json","../../etc/passwd"],"scheme":"schemes/a.json"}""", "levels/2.json: the path '../../etc/passwd' points outside the content folder" },
        { "levels/2.json", """{"stages":["stages/a.json"],"scheme":"schemes/none.json"}""", "levels/2.json: 'schemes/none.json' does not exist in the content folder" },
        { "schemes/a.json", """{"background":"../../../../../../dev/zero"}""", "schemes/a.json: the path '../../../../../../dev/zero' points outside the content folder" },
        { "schemes/a.json", """{"background":"textures/sky.png"}""", "schemes/a.json: the background 'textures/sky.png' does not exist in the content folder" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AStartOnABrokenCatalogueNamesTheFileAndLeavesTheSaveAsItWas(string file, string text, string expected)
    {
        WriteCatalogue();
        // Must follow WriteCatalogue, which would otherwise put the valid text back.
        Write(file, text);
        Directory.CreateDirectory(Data);
        var save = Path.Combine(Data, "prefs.json");
        File.WriteAllText(save, """{"format":1,"values":{"collected":{"int":240},"lastLevel":{"int":1},"levelsPassed":{"int":9}}}""");
        // Raw bytes are kept, so even a rewrite with equal values but different formatting would
        // fail the test.
        var before = File.ReadAllBytes(save);

        var run = HeadlessRun.Start(Data, "--headless", "--bot", "--frames", "60", "--ads", "off", "--content", Content);

        Assert.Equal(2, run.Code);
        Assert.Equal("", run.Output);
        // Only trailing newlines are trimmed, so a second message line would break the equality.
        Assert.Equal($"chainfall: {expected}", run.Error.TrimEnd('\n'));
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    /// <summary>
    /// Unlike a stage path that leads outside the content folder, which ends the start with code 2,
    /// a missing stage file costs only its level. The stored lastLevel of 1 is levels/2.json, so
    /// play falls to level 0.
    /// </summary>
    [Fact]
    public void AStoredLevelWhoseStageFileIsGoneIsSkippedWithOneLineAndTheLevelsThatLoadArePlayed()
    {
        WriteCatalogue();
        Write("levels/2.json", """{"stages":["stages/gone.json"],"scheme":"schemes/a.json"}""");
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "prefs.json"), """{"format":1,"values":{"collected":{"int":240},"lastLevel":{"int":1},"levelsPassed":{"int":9}}}""");

        var run = HeadlessRun.Start(Data, "--headless", "--frames", "60", "--ads", "off", "--content", Content);

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal(0, run.Count("level"));
        Assert.Equal("chainfall: levels: warning: levels/2.json: 'stages/gone.json' does not exist in the content folder (level 1, levels/2.json); the level is skipped",
            run.Error.TrimEnd('\n'));
        // The values are compared here, not the bytes: lastLevel stays 1 although level 0 was
        // played.
        var save = Engine.Storage.PreferenceStore.Open(Path.Combine(Data, "prefs.json"));
        Assert.Equal((240, 1, 9), (save.GetInt("collected"), save.GetInt("lastLevel"), save.GetInt("levelsPassed")));
    }

    [Fact]
    public void ASkyPictureThatCannotBeDecodedIsLoggedAndTheLevelPlays()
    {
        WriteCatalogue();
        Write("schemes/a.json", """{"name":"A","background":"textures/sky.png"}""");
        // The file exists, so the path check passes and only the decoding can fail.
        Write("textures/sky.png", "not a picture at all");

        // Ten seconds at 60 frames a second, giving the bot time to fire at least once.
        var run = HeadlessRun.Start(Data, "--headless", "--bot", "--frames", "600", "--ads", "off", "--content", Content);

        Assert.True(run.Code == 0, run.Error);
        Assert.True(run.Count("balls_fired") >= 1, run.Output);
        Assert.Contains(run.LogLines, l => l.Contains("textures/sky.png", StringComparison.Ordinal));
        Assert.True(run.Failures.Length == 0, string.Join("\n", run.Failures));
    }
}
