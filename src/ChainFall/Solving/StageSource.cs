using ChainFall.Game.Levels;

namespace ChainFall.Solving;

/// <summary>
/// A stage as the solver and the bots play it: its file's text, the scheme it is played under (the
/// postfixes pick its table and obstacles), and what a first load found in it.
/// </summary>
public sealed class StageSource
{
    public StageSource(string name, string json, string tablePostfix, string obstaclePostfix)
    {
        Name = name;
        Json = json;
        TablePostfix = tablePostfix;
        ObstaclePostfix = obstaclePostfix;
        using var runner = MakeRunner();
        Tries = runner.TryCount;
        Dominoes = runner.Grid.Cells.Count;
        CrystalCount = runner.Grid.Crystals.Count;
    }

    public static StageSource Of(TextAsset stage, Scheme scheme) => new(stage.Name, stage.Text, scheme.TablePostfix, scheme.ObstaclesPostfix);

    public string Name { get; }
    public string Json { get; }
    public string TablePostfix { get; }
    public string ObstaclePostfix { get; }
    public int Tries { get; }
    public int Dominoes { get; }
    public int CrystalCount { get; }

    public StageRunner MakeRunner() => new(Json, TablePostfix, ObstaclePostfix, Name);
}
