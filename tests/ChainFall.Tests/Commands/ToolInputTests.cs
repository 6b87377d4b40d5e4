/*
 * Feeds the command-line tools and the demo stage scene with unreadable stage files, damaged skies
 * and names holding control characters, and pins what comes out. The tool tests plant the input
 * under _dir, go through Run and check the exit code, output and errors; the scene test builds its
 * scene directly on a headless host. xUnit makes a new instance for each test case, so no case
 * sees another's folder, and Dispose removes it afterwards.
 */
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Levels;
using ChainFall.Testing;
using ChainFall.Commands;
using ChainFall.Demos;

namespace ChainFall.Tests.Commands;

/// <summary>What the tools and the stage scene do with files that are not what they should be.</summary>
public sealed class ToolInputTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("chainfall-tool-input-");

    public void Dispose() => TempFolder.Remove(_dir);

    private static (int code, string output, string error) Run(params string[] args) => StageToolTests.Run(args);

    [Theory]
    [InlineData("/dev/zero", "is a device, not a regular file")]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    [InlineData("folder", "is a folder, not a regular file")]
    [InlineData("large", "is 16777217 bytes, more than the 16777216 allowed")]
    [InlineData("utf8", "is not valid UTF-8 text: byte 0xFE at offset 23 (line 2, column 9)")]
    public void StageCheckRefusesWhatIsNoSmallRegularUtf8FileWithAMessage(string kind, string problem)
    {
        // A kind that starts with a slash is already a full path to something the system provides,
        // so the switch has no case for it.
        var path = kind.StartsWith('/') ? kind : Path.Combine(_dir, kind);
        switch (kind)
        {
            case "pipe": NamedPipe.Create(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            // One byte over the limit: 16777216 + 1. Zero bytes are valid UTF-8, so the size is
            // the reason that must be reported.
            case "large": File.WriteAllBytes(path, new byte[StageFiles.MaxBytes + 1]); break;
            case "utf8": File.WriteAllBytes(path, [.. "{\"tryCount\":1,\n\"tablePr"u8, 0xFE, .. "efab\":\"\"}"u8]); break;
        }

        var (code, output, error) = Run("stage", "check", path);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal($"chainfall: {path}: {problem}", error.TrimEnd());
    }

    /// <summary>
    /// A PNG opens with an 8-byte signature and a 25-byte IHDR chunk, so byte 33 is where the
    /// second chunk starts. 8193 × 8193 is 67125249 pixels, just past 64 Mpixel (8192 × 8192 =
    /// 67108864).
    /// </summary>
    [Theory]
    [InlineData("huge chunk", "a chunk of 2147483632 bytes at byte 33 runs past the end of the file")]
    [InlineData("8193 square", "8193 × 8193 pixels is too large (a texture holds at most 64 Mpixel)")]
    public void TheCatalogueDecodesEachSkyAndReportsADamagedOneOnce(string damage, string problem)
    {
        var content = ShippedContent.CopyTo(Path.Combine(_dir, "content"));
        var sky = Path.Combine(content, "textures", "sky-dusk.png");
        File.WriteAllBytes(sky, damage == "huge chunk" ? TestPictures.WithHugeChunkLength(File.ReadAllBytes(sky)) : TestPictures.Blank(8193, 8193));

        var (code, output, error) = Run("catalogue", "--content", content);

        // The bad sky makes the run fail even though the list below comes out complete.
        Assert.Equal(2, code);
        // The levels are still all listed; the scheme shared by levels is named once, at its first level.
        Assert.Equal("0\t3\tMeadow\n1\t3\tDusk\n2\t3\tGlacier\n3\t3\tNight\n4\t3\tMeadow\n5\t3\tDusk\n6\t3\tGlacier\n7\t3\tNight\n8\t3\tMeadow\n9\t3\tDusk\n10\t3\tGlacier\n11\t3\tNight\n12\t3\tMeadow\n13\t3\tDusk\n14\t3\tGlacier\n15\t3\tNight\n16\t3\tMeadow\n17\t3\tDusk\n18\t3\tGlacier\n19\t3\tNight\n20\t3\tMeadow\n21\t3\tDusk\n22\t3\tGlacier\n23\t3\tNight\n24\t3\tMeadow\n25\t3\tDusk\n26\t3\tGlacier\n27\t3\tNight\n28\t3\tMeadow\n29\t3\tDusk\n", output.Replace("\r", ""));
        // Levels count from zero and their files from one, hence level 1 beside level-02.json. An
        // exact match also proves that the later Dusk levels (5, 9, 13 and so on) add no further
        // message.
        Assert.Equal($"chainfall: scheme 'Dusk': picture '{sky}': {problem} (level 1, levels/level-02.json)", error.TrimEnd());
    }

    /// <summary>
    /// The planted text holds JSON escapes, which become real control characters once the file is
    /// parsed. The scheme name is harmless to the run and comes out in the list with code 0; the
    /// changed stage path names no existing file, so it comes out in the error with code 2.
    /// </summary>
    [Theory]
    [InlineData("schemes/dusk.json", "\"Dusk\"", "\"Dusk\\u001b[2J\\u202e\"", 0, "1\t3\tDusk\\u001b[2J\\u202e\n")]
    [InlineData("levels/level-01.json", "stages/row-01.json", "stages/\\u001b]0;owned\\u0007\\u009b.json", 2, "'stages/\\u001b]0;owned\\u0007\\u009b.json'")]
    public void ASchemeNameOrStagePathWithEscapeCodesReachesTheTerminalEscaped(string file, string text, string planted, int stream, string shown)
    {
        var content = ShippedContent.CopyTo(Path.Combine(_dir, "content"));
        var path = Path.Combine(content, file);
        File.WriteAllText(path, File.ReadAllText(path).Replace(text, planted, StringComparison.Ordinal));

        var (code, output, error) = Run("catalogue", "--content", content);

        Assert.Equal(stream == 0 ? 0 : 2, code);
        // U+202E reverses the text direction but is a format character, which char.IsControl does
        // not report, so it is checked by itself.
        foreach (var said in new[] { output, error })
            Assert.DoesNotContain(said, c => (char.IsControl(c) && c is not '\n' and not '\t' and not '\r') || c == '\u202e');
        Assert.Contains(shown, (stream == 0 ? output : error).Replace("\r", ""));
    }

    [Theory]
    [InlineData("huge chunk")]
    [InlineData("8193 square")]
    [InlineData("device")]
    public void TheStageScenePlaysWithoutASkyItCannotShowAndSaysWhy(string damage)
    {
        var sky = damage == "device" ? "/dev/zero" : Path.Combine(_dir, "sky.png");
        var shipped = Path.Combine(ShippedContent.Folder, "textures", "sky-dusk.png");
        if (damage == "huge chunk") File.WriteAllBytes(sky, TestPictures.WithHugeChunkLength(File.ReadAllBytes(shipped)));
        if (damage == "8193 square") File.WriteAllBytes(sky, TestPictures.Blank(8193, 8193));
        // Built by hand rather than read from a catalogue, so the bad picture reaches the scene
        // itself.
        var scheme = new Scheme("Dusk", sky, 0.9f, Color.White, "", Color.White, "_Dusk", "_Dusk");
        var stage = File.ReadAllText(Path.Combine(ShippedContent.Folder, "stages", "row-01.json"));
        var host = new HeadlessHost();
        var output = new StringWriter();

        var driver = DemoStageScene.Build(host.Runtime, stage, "first-row.json", scheme, output, pushAt: 0.2f);

        Assert.StartsWith($"warning: scheme 'Dusk': picture '{sky}'", output.ToString());
        Assert.Null(RenderSettings.Of(host.Runtime).Skybox);
        // The stage must still be won within 1200 steps, which shows that the missing sky costs
        // the look and not the play. On failure the collected output is the message.
        Assert.True(host.StepUntil(() => output.ToString().Contains("stage won"), 1200), output.ToString());
        Assert.NotEmpty(driver.Grid!.Cells);
    }
}
