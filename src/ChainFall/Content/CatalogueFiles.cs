/*
 * Holds what the JSON serializer reads from the content files until CatalogueReader checks it and
 * builds the settings records. Field names are the JSON keys, so renaming one breaks existing
 * files. A key left out keeps the initializer's value, while an explicit null overwrites it.
 */
using ChainFall.Engine.Mathematics;

namespace ChainFall.Content;

// The storage form of the catalogue, level and scheme files. Paths are relative to the content folder.

internal sealed class CatalogueFile
{
    public List<string> levels = new();
    public CommonSettingsFile commonSettings = new();
    public GridSettingsFile gridSettings = new();
}

internal sealed class CommonSettingsFile
{
    public float endLevelDelay = 2f;
}

internal sealed class GridSettingsFile
{
    public float yOffset = 0.5f;
    public bool ballSpawnDelay = true;
}

internal sealed class LevelFile
{
    public List<string> stages = new();
    public bool isBrightScene;
    public float stageSpacing = Game.Levels.Level.DefaultStageSpacing;
    public float cameraMoveTime = Game.Levels.Level.DefaultCameraMoveTime;
    public string scheme = "";
}

internal sealed class SchemeFile
{
    /// <summary>
    /// When blank, the reader takes the scheme file's name without its extension.
    /// </summary>
    public string name = "";
    public string background = "";
    public float lightIntense = 1f;
    public Color lightColor = Color.White;
    public string reflectionProbe = "";
    public Color indicatorColor = Color.White;
    public string tablePostfix = "";
    public string obstaclesPostfix = "";
}
