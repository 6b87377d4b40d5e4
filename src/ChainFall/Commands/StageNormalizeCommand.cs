using System.CommandLine;
using ChainFall.Game.Grid;
using ChainFall.Authoring;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall stage normalize FILE</c>: fills a grid from FILE as the level service would (the colour
/// matcher included) and prints what the grid writes back: the compact JSON of a stage file. When the
/// file does not load in full nothing is printed, so a redirect never writes a stage with parts missing.
/// Template names are written without the postfixes the stage was loaded with, so the output loads under
/// the same postfixes again (a scheme appends its postfix to every name it reads).
/// </summary>
public static class StageNormalizeCommand
{
    public static Command Create(CommandContext context)
    {
        var file = new Argument<string>("FILE") { Description = "The stage file to normalize" };
        var tablePostfix = StageFiles.TablePostfix();
        var obstaclePostfix = StageFiles.ObstaclePostfix();
        var normalize = new Command("normalize", "Load a stage file into a grid and print the stage file the grid writes back (compact JSON)");
        normalize.Arguments.Add(file);
        normalize.Options.Add(tablePostfix);
        normalize.Options.Add(obstaclePostfix);
        normalize.SetAction(parse => context.Guard(parse, settings =>
            Run(context, parse.GetValue(file) ?? "", parse.GetValue(tablePostfix) ?? "", parse.GetValue(obstaclePostfix) ?? "", settings.LogToStderr)));
        return normalize;
    }

    internal static int Run(CommandContext context, string file, string tablePostfix, string obstaclePostfix, bool log = false)
    {
        var json = StageFiles.Read(file, out var problem);
        if (json is null)
        {
            context.Error.WriteLine($"chainfall: {file}: {problem}");
            return 2;
        }
        var (host, stage) = StageHost.Headless();
        if (log) host.Runtime.Log.AddWriter(context.Error);
        try
        {
            var grid = StageFiles.Load(stage, json, tablePostfix, obstaclePostfix, file, out problem);
            if (grid is null)
            {
                context.Error.WriteLine($"chainfall: {problem}");
                return 2;
            }
            if (grid.LoadWarnings.Count > 0)
            {
                foreach (var warning in grid.LoadWarnings) context.Error.WriteLine($"chainfall: {warning}");
                context.Error.WriteLine($"chainfall: {file} was not normalized: it does not load in full");
                return 2;
            }
            context.Output.WriteLine(WithoutPostfixes(grid.Serialize(), tablePostfix, obstaclePostfix));
            return 0;
        }
        finally { stage.Dispose(); }
    }

    /// <summary>
    /// The grid writes the names of the templates it made, postfix and all ("Bomb_Dusk"); a stage file
    /// names base templates ("Bomb"), which the scheme's postfix completes when the stage is read.
    /// </summary>
    internal static string WithoutPostfixes(string json, string tablePostfix, string obstaclePostfix)
    {
        var written = StageJson.Parse(json);
        written.tablePrefab = WithoutPostfix(written.tablePrefab, tablePostfix);
        foreach (var obstacle in written.obstacles) obstacle.prefabName = WithoutPostfix(obstacle.prefabName, obstaclePostfix);
        return StageJson.Write(written);
    }

    private static string WithoutPostfix(string name, string postfix) =>
        postfix.Length > 0 && name.Length > postfix.Length && name.EndsWith(postfix, StringComparison.Ordinal) ? name[..^postfix.Length] : name;
}
