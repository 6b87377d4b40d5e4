using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using ChainFall.Engine.Scenes;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;
using ChainFall.Game.Settings;

namespace ChainFall.Content;

/// <summary>
/// Reads catalogue.json, the level files it lists, their schemes and stage files into the settings
/// records. Levels that name the same scheme file share one <see cref="Scheme"/>.
/// </summary>
public static class CatalogueReader
{
    /// <summary>The most levels a catalogue may list; each costs a little memory for as long as the game runs.</summary>
    public const int MaxLevels = 10_000;

    public static GameSettingsInstaller Read(ContentFolder folder, Template<Cell> cellPrefab, Template<Crystal> crystalPrefab)
    {
        const string catalogueName = ContentFolder.CatalogueFileName;
        var catalogue = Parse(folder.ReadText(catalogueName, "content folder"), CatalogueJson.Default.CatalogueFile, catalogueName);
        catalogue.levels ??= new();
        catalogue.commonSettings ??= new();
        catalogue.gridSettings ??= new();
        if (catalogue.levels.Count < 2)
            throw new ContentException($"{catalogueName}: the catalogue lists {catalogue.levels.Count} level(s); it needs at least two (play continues with the second after the last)");
        if (catalogue.levels.Count > MaxLevels)
            throw new ContentException($"{catalogueName}: the catalogue lists {catalogue.levels.Count} levels; it may list at most {MaxLevels}");
        Checked(catalogueName, () =>
        {
            ContentNumbers.NotNegative(catalogue.commonSettings.endLevelDelay, "commonSettings.endLevelDelay", "a delay is zero seconds or more");
            return ContentNumbers.Finite(catalogue.gridSettings.yOffset, "gridSettings.yOffset");
        });

        var shared = new SharedFiles();
        var levels = new List<Level>(catalogue.levels.Count);
        for (int i = 0; i < catalogue.levels.Count; i++)
            levels.Add(ReadLevel(folder, catalogue.levels[i], $"{catalogueName} (levels[{i}])", shared));

        return new GameSettingsInstaller(
            new CommonSettings(catalogue.commonSettings.endLevelDelay),
            new GridSettings(catalogue.gridSettings.yOffset, cellPrefab, crystalPrefab, catalogue.gridSettings.ballSpawnDelay),
            levels);
    }

    // Levels that name the same scheme file share one Scheme, and those that name the same stage file one
    // TextAsset, so a catalogue costs memory by the distinct files it names.
    private sealed class SharedFiles
    {
        public readonly Dictionary<string, Scheme> Schemes = new(StringComparer.Ordinal);
        // By the path as written and as resolved: a path met before costs no look at the disk.
        public readonly Dictionary<string, TextAsset> Stages = new(StringComparer.Ordinal);
        public readonly Dictionary<string, TextAsset> StagesAsWritten = new(StringComparer.Ordinal);
    }

    private static Level ReadLevel(ContentFolder folder, string path, string namedIn, SharedFiles shared)
    {
        var full = folder.Resolve(path, namedIn);
        var name = folder.Display(full);
        var file = Parse(folder.ReadText(path, namedIn), CatalogueJson.Default.LevelFile, name);
        file.stages ??= new();
        if (file.stages.Count == 0) throw new ContentException($"{name}: a level needs at least one stage file");
        if (string.IsNullOrWhiteSpace(file.scheme)) throw new ContentException($"{name}: the level names no scheme");

        var stages = new List<TextAsset>(file.stages.Count);
        for (int i = 0; i < file.stages.Count; i++)
        {
            var written = file.stages[i] ?? "";
            if (!shared.StagesAsWritten.TryGetValue(written, out var stage))
            {
                var stagePath = folder.Resolve(written, name);
                if (!shared.Stages.TryGetValue(stagePath, out stage))
                    shared.Stages.Add(stagePath, stage = StageText(folder, written, name, folder.Display(stagePath)));
                shared.StagesAsWritten.Add(written, stage);
            }
            stages.Add(stage);
        }

        var schemePath = folder.Resolve(file.scheme, name);
        if (!shared.Schemes.TryGetValue(schemePath, out var scheme))
        {
            scheme = ReadScheme(folder, file.scheme, name);
            shared.Schemes.Add(schemePath, scheme);
        }
        return Checked(name, () => new Level(name, stages, scheme, file.stageSpacing, file.cameraMoveTime, file.isBrightScene));
    }

    // A stage file is read when its level loads, not with the catalogue: a file that cannot be read then
    // is a problem of that level alone, which the game skips.
    private static TextAsset StageText(ContentFolder folder, string relative, string namedIn, string shown) => new(shown, () =>
    {
        try { return folder.ReadText(relative, namedIn); }
        catch (ContentException e) { throw new StageFileException(e.Message, e); }
    });

    private static Scheme ReadScheme(ContentFolder folder, string path, string namedIn)
    {
        var name = folder.Display(folder.Resolve(path, namedIn));
        var file = Parse(folder.ReadText(path, namedIn), CatalogueJson.Default.SchemeFile, name);
        string background = "";
        if (!string.IsNullOrWhiteSpace(file.background))
        {
            // The picture itself is decoded where it is shown, and by `chainfall catalogue`: a damaged one is a warning there.
            background = folder.ResolveReal(file.background, name);
            if (!File.Exists(background)) throw new ContentException($"{name}: the background '{file.background}' does not exist in the content folder");
        }
        var schemeName = string.IsNullOrWhiteSpace(file.name) ? Path.GetFileNameWithoutExtension(name) : file.name;
        return Checked(name, () => new Scheme(schemeName, background, file.lightIntense, file.lightColor, file.reflectionProbe ?? "",
            file.indicatorColor, file.tablePostfix ?? "", file.obstaclesPostfix ?? ""));
    }

    /// <summary>Makes a record whose constructor refuses numbers it cannot use, naming <paramref name="file"/> in the message.</summary>
    private static T Checked<T>(string file, Func<T> make)
    {
        // Only ArgumentException and its subclasses are translated; other exceptions pass through
        // unchanged.
        try { return make(); }
        catch (ArgumentException e) { throw new ContentException($"{file}: {e.Message}", e); }
    }

    private static T Parse<T>(string json, JsonTypeInfo<T> shape, string name) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(json, shape) ?? throw new ContentException($"{name}: the text is 'null', not an object");
        }
        catch (JsonException e)
        {
            var position = e.LineNumber is long line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: " : "";
            var message = e.Message;
            int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            throw new ContentException($"{name}: {position}{message}", e);
        }
    }
}
