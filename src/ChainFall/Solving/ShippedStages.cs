using ChainFall.Content;
using ChainFall.Engine.Scenes;
using ChainFall.Game.Grid;
using ChainFall.Game.Levels;

namespace ChainFall.Solving;

/// <summary>One stage of the catalogue: where it stands in play order, its file and the scheme it is played under.</summary>
public sealed record ShippedStage(int Level, int Stage, string Name, string Path, string Text, Scheme Scheme)
{
    public StageSource Source() => new(Name, Text, Scheme.TablePostfix, Scheme.ObstaclesPostfix);
}

/// <summary>Every stage of a content folder's catalogue, in play order.</summary>
public static class ShippedStages
{
    public static IReadOnlyList<ShippedStage> Read(ContentFolder folder)
    {
        var catalogue = CatalogueReader.Read(folder, new Template<Cell>("Cell", go => go.AddComponent<Cell>()),
            new Template<Crystal>("Crystal", go => go.AddComponent<Crystal>()));
        var stages = new List<ShippedStage>();
        for (int l = 0; l < catalogue.Levels.Count; l++)
        {
            var level = catalogue.Levels[l];
            for (int s = 0; s < level.Stages.Count; s++)
            {
                var stage = level.Stages[s];
                stages.Add(new ShippedStage(l, s, stage.Name, System.IO.Path.Combine(folder.Root, stage.Name), stage.Text, level.Scheme));
            }
        }
        return stages;
    }

    /// <summary>The catalogue's stages, or null when there is no content folder to read.</summary>
    public static IReadOnlyList<ShippedStage>? TryRead(string? contentDir)
    {
        try { return Read(ContentFolder.Locate(contentDir)); }
        catch (ContentException) when (contentDir is null) { return null; }
    }
}
