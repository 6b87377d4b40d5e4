/*
 * Writes small content folders to disk and checks how CatalogueReader turns them into settings, or
 * which message it refuses them with. Most tests call WriteTwoLevels for a valid folder, overwrite
 * or relink one file, then read, so the planted fault is the one that gets reported. Problems with
 * paths, levels and schemes surface while the catalogue is read, as ContentException; a stage's
 * text is read later, through its Text property, and fails there with StageFileException.
 * WriteCatalogue builds larger catalogues for the tests on sharing, memory and the level limit.
 */
using System.Text.Json;
using ChainFall.Content;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Game.Grid;
using ChainFall.Testing;

namespace ChainFall.Tests.Content;

public sealed class ContentTests : IDisposable
{
    private readonly string _dir = TempFolder.Make("chainfall-content-");

    public void Dispose() => TempFolder.Remove(_dir);

    /// <summary>
    /// Creates missing parent folders and replaces a file that is already there. Tests rely on the
    /// latter to break one file of a valid folder, so they must call this after WriteTwoLevels or
    /// WriteCatalogue, not before.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Shared by all the tests; the settings must carry this very object, which is compared by
    /// reference.
    /// </summary>
    private static readonly Template<Cell> CellTemplate = new("Cell", go => go.AddComponent<Cell>());
    private static readonly Template<Crystal> CrystalTemplate = new("Crystal", go => go.AddComponent<Crystal>());

    /// <summary>
    /// The two levels overlap on purpose: both use stages/a.json and, by default, the same scheme.
    /// Level 1 leaves out the optional values so that their defaults show, while level 2 sets them.
    /// The scheme path goes into the JSON as it stands, so it must not need escaping.
    /// </summary>
    private void WriteTwoLevels(string secondLevelScheme = "schemes/a.json")
    {
        Write("catalogue.json", """{"levels":["levels/1.json","levels/2.json"],"gridSettings":{"yOffset":0.6}}""");
        Write("levels/1.json", """{"stages":["stages/a.json","stages/b.json"],"scheme":"schemes/a.json"}""");
        Write("levels/2.json", $$"""{"stages":["stages/a.json"],"scheme":"{{secondLevelScheme}}","stageSpacing":30,"cameraMoveTime":0.5,"isBrightScene":true}""");
        Write("schemes/a.json", """{"name":"A","tablePostfix":"_A","obstaclesPostfix":"_B","indicatorColor":{"r":1,"g":0.5,"b":0,"a":1}}""");
        Write("stages/a.json", """{"tryCount":2}""");
        Write("stages/b.json", """{"tryCount":3}""");
    }

    [Fact]
    public void TheCatalogueListsLevelsInOrderWithTheirStagesAndSharedSchemes()
    {
        WriteTwoLevels();
        var settings = CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate);

        Assert.Equal(2, settings.Levels.Count);
        var first = settings.Levels[0];
        // A stage's name is its path within the content folder, not its bare file name.
        Assert.Equal(new[] { "stages/a.json", "stages/b.json" }, first.Stages.Select(s => s.Name));
        Assert.Equal("""{"tryCount":3}""", first.Stages[1].Text);
        Assert.Equal(25f, first.StagesSpacing);     // defaults of a level without authored values
        Assert.Equal(1f, first.CameraMoveTime);
        Assert.False(first.IsBrightScene);
        Assert.Equal(30f, settings.Levels[1].StagesSpacing);
        // Both levels name schemes/a.json, and one scheme object must serve them both.
        Assert.Same(first.Scheme, settings.Levels[1].Scheme);
        Assert.Equal("_A", first.Scheme.TablePostfix);
        Assert.Equal("_B", first.Scheme.ObstaclesPostfix);
        Assert.Equal(new Color(1, 0.5f, 0, 1), first.Scheme.IndicatorColor);
        Assert.Equal(0.6f, settings.GridSettings.YOffset);
        Assert.Same(CellTemplate, settings.GridSettings.CellPrefab);
    }

    [Fact]
    public void TheSettingsRecordBindsItsRecordsAndTheCatalogueForTheServices()
    {
        WriteTwoLevels();
        var settings = CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate);
        var host = new ChainFall.Engine.Hosting.HeadlessHost();
        // The scope is built from the settings alone, so the records resolved below can only be
        // the ones the catalogue reader made.
        using var scope = ChainFall.Engine.Container.ContainerScope.Create(host.Runtime.Scenes.CreateScene("GameScene"), settings);

        Assert.Same(settings.CommonSettings, scope.Resolve<ChainFall.Game.Settings.CommonSettings>());
        Assert.Same(settings.GridSettings, scope.Resolve<ChainFall.Game.Settings.GridSettings>());
        Assert.Same(settings.Levels, scope.Resolve<IReadOnlyList<ChainFall.Game.Levels.Level>>());
    }

    /// <summary>
    /// The last path goes down one folder and up two, which ends one above the root. Level 1 stays
    /// valid, so the message has to name levels/2.json.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("/etc/passwd")]
    [InlineData("schemes/../../x.json")]
    public void APathLeadingOutOfTheContentFolderIsRefused(string path)
    {
        WriteTwoLevels(secondLevelScheme: path);
        var e = Assert.Throws<ContentException>(() => CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate));
        Assert.Equal($"levels/2.json: the path '{path}' points outside the content folder", e.Message);
    }

    /// <summary>
    /// The parameter link chooses the setup: "file" swaps b.json for a link, "deep" chains two
    /// links, and anything else is a folder to link to under stages. OUTSIDE stands for a temporary
    /// folder whose name is known only at run time and is filled in before comparing.
    /// </summary>
    [Theory]
    [InlineData("stages/b.json", "file", "OUTSIDE/b.json")]             // the last link of the path
    [InlineData("stages/etc/passwd", "/etc", "/etc/passwd")]            // a linked folder on the way
    [InlineData("stages/dev/zero", "/dev", "/dev/zero")]
    [InlineData("stages/deep/etc/passwd", "deep", "/etc/passwd")]       // a link inside the folder, then one that leads out
    public void APathThatLeadsOutThroughAnyLinkOnTheWayIsRefused(string stage, string link, string real)
    {
        WriteTwoLevels();
        var outside = TempFolder.Make("chainfall-outside-");
        // The outside folder does not lie under _dir, so Dispose would leave it behind; the
        // finally block removes it.
        try
        {
            File.WriteAllText(Path.Combine(outside, "b.json"), "{}");
            switch (link)
            {
                case "file":
                    // A link cannot be created where a file already stands, so the file goes
                    // first.
                    File.Delete(Path.Combine(_dir, "stages/b.json"));
                    File.CreateSymbolicLink(Path.Combine(_dir, "stages/b.json"), Path.Combine(outside, "b.json"));
                    break;
                case "deep":
                    Directory.CreateSymbolicLink(Path.Combine(_dir, "stages/etc"), "/etc");
                    // A relative target counts from the link's own folder, so "." makes
                    // stages/deep lead back to stages. The path stages/deep/etc/passwd then
                    // becomes stages/etc/passwd, and the second link takes it to /etc/passwd.
                    Directory.CreateSymbolicLink(Path.Combine(_dir, "stages/deep"), ".");
                    break;
                default:
                    // The leading slash has to go, because Path.Combine drops what comes before a
                    // rooted part and the link would be created at /etc itself. With it trimmed,
                    // "/etc" gives stages/etc.
                    Directory.CreateSymbolicLink(Path.Combine(_dir, "stages", link.TrimStart('/')), link);
                    break;
            }
            Write("levels/1.json", $$"""{"stages":["stages/a.json","{{stage}}"],"scheme":"schemes/a.json"}""");

            // The refusal comes from reading the catalogue, before any stage text is asked for.
            var e = Assert.Throws<ContentException>(() => CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate));
            Assert.Equal($"levels/1.json: the path '{stage}' leads through a link to '{real.Replace("OUTSIDE", outside)}', outside the content folder", e.Message);
        }
        finally { TempFolder.Remove(outside); }
    }

    [Fact]
    public void LinksThatStayInsideTheFolderAndAFolderReachedThroughALinkAreRead()
    {
        WriteTwoLevels();
        Directory.CreateSymbolicLink(Path.Combine(_dir, "shared"), "stages");
        // The second path goes through the link and back out with "..", and must come out under
        // the plain name stages/b.json. The first keeps the name it was written with, though it
        // reaches the same file as stages/a.json.
        Write("levels/1.json", """{"stages":["shared/a.json","shared/../stages/b.json"],"scheme":"schemes/a.json"}""");
        // The root itself is reached through a link here, so a file's real path does not begin
        // with the folder path that was given. The link sits beside _dir, not in it, and needs its
        // own clean-up; deleting it leaves the folder it points to.
        var linkedRoot = Path.Combine(Path.GetTempPath(), $"chainfall-linked-content-{Guid.NewGuid():N}");
        Directory.CreateSymbolicLink(linkedRoot, _dir);
        try
        {
            var settings = CatalogueReader.Read(ContentFolder.Locate(linkedRoot), CellTemplate, CrystalTemplate);
            Assert.Equal(new[] { "shared/a.json", "stages/b.json" }, settings.Levels[0].Stages.Select(s => s.Name));
            Assert.Equal(new[] { """{"tryCount":2}""", """{"tryCount":3}""" }, settings.Levels[0].Stages.Select(s => s.Text));
        }
        finally { Directory.Delete(linkedRoot); }
    }

    [Fact]
    public void LinksThatLeadRoundInACircleAreRefused()
    {
        WriteTwoLevels();
        // The link's target is its own name in its own folder, so following it never arrives
        // anywhere.
        Directory.CreateSymbolicLink(Path.Combine(_dir, "stages/loop"), "loop");
        Write("levels/1.json", """{"stages":["stages/loop/a.json"],"scheme":"schemes/a.json"}""");
        var e = Assert.Throws<ContentException>(() => CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate));
        Assert.Equal("levels/1.json: the path 'stages/loop/a.json' goes through links that lead round in a circle", e.Message);
    }

    // A stage file is read when its level loads, so that a catalogue holds names, not texts: one that cannot
    // be read is then that level's problem, which the game skips.
    [Theory]
    [InlineData("missing", "'stages/b.json' does not exist in the content folder")]
    [InlineData("pipe", "'stages/b.json' is a named pipe, not a regular file")]
    [InlineData("folder", "'stages/b.json' is a folder, not a regular file")]
    [InlineData("large", "'stages/b.json' is 16777217 bytes, more than the 16777216 allowed")]
    [InlineData("utf8", "'stages/b.json' is not valid UTF-8 text: byte 0xFF at offset 14 (line 1, column 15)")]
    public void AStageThatIsNoSmallRegularUtf8FileIsRefusedByTheBoundedReader(string kind, string expected)
    {
        WriteTwoLevels();
        var stage = Path.Combine(_dir, "stages/b.json");
        // Deleting is the whole setup for "missing". The pipe and the folder need it too, since
        // neither can be created over an existing file.
        File.Delete(stage);
        switch (kind)
        {
            case "pipe": NamedPipe.Create(stage); break;
            case "folder": Directory.CreateDirectory(stage); break;
            // One byte over the limit, which gives the 16777217 in the message.
            case "large": File.WriteAllBytes(stage, new byte[ContentFolder.MaxTextBytes + 1]); break;
            // The text before the bad byte is 14 bytes long, so 0xFF sits at offset 14, which is
            // column 15 counted from one.
            case "utf8": File.WriteAllBytes(stage, [.. "{\"tryCount\":3,"u8, 0xFF, (byte)'}']); break;
        }
        // Reading must succeed despite the bad stage, and the good stage beside it must stay
        // usable. The fault appears when the second stage's Text is asked for, with the level file
        // in front of the message.
        var settings = CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate);
        Assert.Equal("""{"tryCount":2}""", settings.Levels[0].Stages[0].Text);
        var e = Assert.Throws<StageFileException>(() => settings.Levels[0].Stages[1].Text);
        Assert.Equal($"levels/1.json: {expected}", e.Message);
    }

    /// <summary>
    /// The largest float is about 3.4e38, so 3.5e38 and 1e39 are valid JSON numbers that a float
    /// cannot hold. The values -0.5 and -2 fit a float but break the rule for their key. A nested
    /// key is reported with its path, as in lightColor.g. The level and catalogue texts keep their
    /// required entries, because a catalogue of one level, for example, is refused for that
    /// instead.
    /// </summary>
    [Theory]
    [InlineData("schemes/a.json", """{"lightIntense":1e39}""", "lightIntense holds a number beyond the range of a float")]
    [InlineData("schemes/a.json", """{"lightIntense":-0.5}""", "lightIntense is -0.5; a light's intensity is zero or more")]
    [InlineData("schemes/a.json", """{"lightColor":{"r":1,"g":-1e39,"b":1,"a":1}}""", "lightColor.g holds a number beyond the range of a float")]
    [InlineData("schemes/a.json", """{"indicatorColor":{"a":3.5e38}}""", "indicatorColor.a holds a number beyond the range of a float")]
    [InlineData("levels/2.json", """{"stages":["stages/a.json"],"scheme":"schemes/a.json","stageSpacing":-1e40}""", "stageSpacing holds a number beyond the range of a float")]
    [InlineData("levels/2.json", """{"stages":["stages/a.json"],"scheme":"schemes/a.json","cameraMoveTime":-2}""", "cameraMoveTime is -2; a camera move takes zero seconds or more")]
    [InlineData("catalogue.json", """{"levels":["levels/1.json","levels/2.json"],"commonSettings":{"endLevelDelay":1e39}}""", "commonSettings.endLevelDelay holds a number beyond the range of a float")]
    [InlineData("catalogue.json", """{"levels":["levels/1.json","levels/2.json"],"gridSettings":{"yOffset":1e39}}""", "gridSettings.yOffset holds a number beyond the range of a float")]
    public void ANumberThatCannotBePlayedIsRefusedNamingTheFileAndTheKey(string file, string text, string expected)
    {
        WriteTwoLevels();
        Write(file, text);
        var e = Assert.Throws<ContentException>(() => CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate));
        Assert.Equal($"{file}: {expected}", e.Message);
    }

    [Theory]
    [InlineData("catalogue.json", """{"levels":["levels/1.json"]}""", "catalogue.json: the catalogue lists 1 level(s)")]
    [InlineData("levels/2.json", """{"stages":[],"scheme":"schemes/a.json"}""", "levels/2.json: a level needs at least one stage file")]
    [InlineData("schemes/a.json", """{"name":"A",""", "schemes/a.json: line 1")]
    [InlineData("schemes/a.json", """{"background":"textures/none.png"}""", "schemes/a.json: the background 'textures/none.png' does not exist")]
    public void BrokenContentIsReportedWithTheFileAndTheProblem(string file, string text, string expected)
    {
        WriteTwoLevels();
        Write(file, text);
        var e = Assert.Throws<ContentException>(() => CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate));
        // Compares the start only, so the detail that follows, such as the JSON parser's own
        // wording, can change without breaking the test.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void AMissingContentFolderIsNamed()
    {
        var e = Assert.Throws<ContentException>(() => ContentFolder.Locate(Path.Combine(_dir, "nope")));
        Assert.Contains("nope' does not exist", e.Message);
    }

    [Fact]
    public void TheShippedCatalogueReads()
    {
        // With null, Locate finds the shipped content by itself.
        var settings = CatalogueReader.Read(ContentFolder.Locate(null), CellTemplate, CrystalTemplate);
        Assert.True(settings.Levels.Count >= 30, $"{settings.Levels.Count} levels");
        Assert.All(settings.Levels, l => Assert.InRange(l.Stages.Count, 3, 5));
        // Four schemes, each with a table look of its own.
        var schemes = settings.Levels.Select(l => l.Scheme).DistinctBy(s => s.Name).ToList();
        Assert.Equal(4, schemes.Count);
        // The schemes above are distinct by name; this adds that no two of them share a table
        // postfix.
        Assert.Equal(4, schemes.Select(s => s.TablePostfix).Distinct().Count());
        // Reading the catalogue does not open the stage texts, so a malformed stage would go
        // unnoticed without parsing each one here.
        foreach (var level in settings.Levels)
            foreach (var stage in level.Stages)
                StageJson.Parse(stage.Text, stage.Name);
    }

    // A catalogue costs memory by the distinct stage files it names, not by its levels: stage texts are read
    // when their level loads, and levels naming the same file share it.
    private void WriteCatalogue(int levels)
    {
        // Three stage files of 14 KB each, as large as the shipped ones, named by every level.
        var row = "{\"cells\":[" + string.Join(",", Enumerable.Range(0, 280).Select(i => $"{{\"coords\":{{\"x\":{i % 14 - 6},\"y\":{i / 14 - 10}}}}}")) + "],\"tryCount\":3}";
        // The row holds 280 cells in 14 columns and 20 rows: i = 0 gives (-6, -10) and i = 279
        // gives (7, 9).
        foreach (var name in new[] { "a", "b", "c" }) Write($"stages/{name}.json", row);
        Write("levels/1.json", """{"stages":["stages/a.json","stages/b.json","stages/c.json"],"scheme":"schemes/s.json"}""");
        // Names two of the first level's files in another order, one of them spelled with "./", so
        // that sharing has to go by the file and not by the position or the spelling.
        Write("levels/2.json", """{"stages":["stages/c.json","./stages/a.json"],"scheme":"schemes/s.json"}""");
        Write("schemes/s.json", """{"name":"S"}""");
        // Even entries name the first level file and odd ones the second, so a catalogue of any
        // length rests on two level files, and its levels average 2.5 stages.
        var list = Enumerable.Range(0, levels).Select(i => i % 2 == 0 ? "levels/1.json" : "levels/2.json");
        Write("catalogue.json", JsonSerializer.Serialize(new { levels = list }));
    }

    [Fact]
    public void LevelsNamingTheSameStageFileShareItAndItIsReadOnlyWhenAsked()
    {
        WriteCatalogue(4);
        var settings = CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate);

        // The four levels list a, b, c; then c, a; then a, b, c; then c, a. The checks cover
        // sharing between different level files and between two entries that name the same one.
        var first = settings.Levels[0].Stages;
        Assert.Same(first[0], settings.Levels[1].Stages[1]); // "./stages/a.json" is the same file
        Assert.Same(first[2], settings.Levels[3].Stages[0]);
        Assert.Same(first[1], settings.Levels[2].Stages[1]);
        // Changed after the catalogue was read: the level reads what the file holds when it loads.
        Write("stages/b.json", """{"tryCount":7}""");
        // Nothing has asked for this text before, so the new count of 7 shows that reading the
        // catalogue did not keep the old one.
        Assert.Equal(7, StageJson.Parse(settings.Levels[2].Stages[1].Text).tryCount);
    }

    [Fact]
    public void ReadingACatalogueOfManyLevelsCostsAFewKilobytesALevelNotItsStageTexts()
    {
        WriteCatalogue(2000);
        // Located once, outside the measured call, so that finding the folder is not counted.
        var folder = ContentFolder.Locate(_dir);
        CatalogueReader.Read(folder, CellTemplate, CrystalTemplate); // warm up the reader

        // The limit below, 16 KB a level, allows about 32 MB for the 2000 levels together.
        long bytes = ThreadAllocations.During(() => CatalogueReader.Read(folder, CellTemplate, CrystalTemplate));

        // Reading each level's level file costs a few kilobytes that are dropped at once; reading its stage
        // texts too would cost 2.5 × 28 KB more (14 KB files held as UTF-16), and keep them.
        Assert.True(bytes / 2000 < 16 * 1024, $"{bytes / 2000} bytes a level");
    }

    [Fact]
    public void ACatalogueOfMoreLevelsThanItMayListIsRefusedBeforeItsLevelsAreRead()
    {
        WriteCatalogue(CatalogueReader.MaxLevels + 1);
        // The second entry now names a missing file. If the levels were read before the count is
        // checked, the error would be about that file instead of the limit.
        File.Delete(Path.Combine(_dir, "levels/2.json"));
        var e = Assert.Throws<ContentException>(() => CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate));
        Assert.Equal($"catalogue.json: the catalogue lists {CatalogueReader.MaxLevels + 1} levels; it may list at most 10000", e.Message);
    }
}
