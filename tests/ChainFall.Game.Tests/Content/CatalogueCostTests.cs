using System.Text.Json;
using ChainFall.Content;
using ChainFall.Engine.Scenes;
using ChainFall.Game.Grid;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Content;

/// <summary>
/// A catalogue costs memory by the distinct stage files it names, not by its levels: stage texts are read
/// when their level loads, and levels naming the same file share it. A catalogue lists at most
/// <see cref="CatalogueReader.MaxLevels"/> levels.
/// </summary>
public sealed class CatalogueCostTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chainfall-catalogue-cost-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly Template<Cell> CellTemplate = new("Cell", go => go.AddComponent<Cell>());
    private static readonly Template<Crystal> CrystalTemplate = new("Crystal", go => go.AddComponent<Crystal>());

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void WriteCatalogue(int levels)
    {
        // Three stage files of 14 KB each, as large as the shipped ones, named by every level.
        var row = "{\"cells\":[" + string.Join(",", Enumerable.Range(0, 280).Select(i => $"{{\"coords\":{{\"x\":{i % 14 - 6},\"y\":{i / 14 - 10}}}}}")) + "],\"tryCount\":3}";
        foreach (var name in new[] { "a", "b", "c" }) Write($"stages/{name}.json", row);
        Write("levels/1.json", """{"stages":["stages/a.json","stages/b.json","stages/c.json"],"scheme":"schemes/s.json"}""");
        Write("levels/2.json", """{"stages":["stages/c.json","./stages/a.json"],"scheme":"schemes/s.json"}""");
        Write("schemes/s.json", """{"name":"S"}""");
        var list = Enumerable.Range(0, levels).Select(i => i % 2 == 0 ? "levels/1.json" : "levels/2.json");
        Write("catalogue.json", JsonSerializer.Serialize(new { levels = list }));
    }

    [Fact]
    public void LevelsNamingTheSameStageFileShareItAndItIsReadOnlyWhenAsked()
    {
        WriteCatalogue(4);
        var settings = CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate);

        var first = settings.Levels[0].Stages;
        Assert.Same(first[0], settings.Levels[1].Stages[1]); // "./stages/a.json" is the same file
        Assert.Same(first[2], settings.Levels[3].Stages[0]);
        Assert.Same(first[1], settings.Levels[2].Stages[1]);
        // Changed after the catalogue was read: the level reads what the file holds when it loads.
        Write("stages/b.json", """{"tryCount":7}""");
        Assert.Equal(7, StageJson.Parse(settings.Levels[2].Stages[1].Text).tryCount);
    }

    [Fact]
    public void ReadingACatalogueOfManyLevelsCostsAFewKilobytesALevelNotItsStageTexts()
    {
        WriteCatalogue(2000);
        var folder = ContentFolder.Locate(_dir);
        CatalogueReader.Read(folder, CellTemplate, CrystalTemplate); // warm up the reader

        long bytes = ThreadAllocations.During(() => CatalogueReader.Read(folder, CellTemplate, CrystalTemplate));

        // Reading each level's level file costs a few kilobytes that are dropped at once; reading its stage
        // texts too would cost 2.5 × 28 KB more (14 KB files held as UTF-16), and keep them.
        Assert.True(bytes / 2000 < 16 * 1024, $"{bytes / 2000} bytes a level");
    }

    [Fact]
    public void ACatalogueOfMoreLevelsThanItMayListIsRefusedBeforeItsLevelsAreRead()
    {
        WriteCatalogue(CatalogueReader.MaxLevels + 1);
        File.Delete(Path.Combine(_dir, "levels/2.json"));
        var e = Assert.Throws<ContentException>(() => CatalogueReader.Read(ContentFolder.Locate(_dir), CellTemplate, CrystalTemplate));
        Assert.Equal($"catalogue.json: the catalogue lists {CatalogueReader.MaxLevels + 1} levels; it may list at most 10000", e.Message);
    }
}
