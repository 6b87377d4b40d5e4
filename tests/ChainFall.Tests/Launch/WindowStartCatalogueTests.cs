using ChainFall.Testing;

namespace ChainFall.Tests.Launch;

/// <summary>
/// The window's start reads the catalogue on a worker while it opens the window: a catalogue it cannot play still
/// ends the start with one line naming the problem and exit code 2, before the splash, and the save stays as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowStartCatalogueTests
{
    private const string Save = """{"format":1,"values":{"collected":{"int":240},"lastLevel":{"int":1},"levelsPassed":{"int":9}}}""";

    [WindowFact]
    public void AWindowStartOnACatalogueItCannotPlayNamesTheProblemExitsWithTwoAndLeavesTheSaveAsItWas()
    {
        (string Case, string[] Args, string Catalogue, string Expected)[] cases =
        [
            ("broken catalogue", [], """{"levels":["levels/1.json","levels/missing.json"]}""",
                "chainfall: catalogue.json (levels[1]): 'levels/missing.json' does not exist in the content folder"),
            ("level beyond it", ["--level", "2"], """{"levels":["levels/1.json","levels/1.json"]}""",
                "chainfall: --level 2 is beyond the catalogue, which has levels 0 to 1"),
        ];
        foreach (var (name, args, catalogue, expected) in cases)
        {
            using var folder = new TempFolder();
            var content = folder.File("content");
            Write(content, "catalogue.json", catalogue);
            Write(content, "levels/1.json", """{"stages":["stages/a.json"],"scheme":"schemes/a.json"}""");
            Write(content, "schemes/a.json", """{"name":"A"}""");
            Write(content, "stages/a.json", """{"cells":[{"coords":{"x":0,"y":3}}],"tryCount":2}""");
            var data = folder.File("data");
            Write(data, "prefs.json", Save);

            var (code, error) = ChildProgram.Run(folder.Path, [.. args, "--content", content, "--data-dir", data, "--ads", "off", "--screenshot", folder.File("x.png"), "--frames", "300"]);

            Assert.True((2, expected) == (code, error.TrimEnd('\n')), $"{name}: exit {code}, {error}");
            Assert.Equal(Save, File.ReadAllText(Path.Combine(data, "prefs.json")));
        }
    }

    private static void Write(string root, string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
