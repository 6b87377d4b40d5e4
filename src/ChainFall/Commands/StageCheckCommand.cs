using System.CommandLine;
using System.Globalization;
using ChainFall.Authoring;
using ChainFall.Game.Grid;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall stage check FILE...</c>: reads each stage file into a grid and prints one line per file:
/// <c>NAME&lt;TAB&gt;N dominoes&lt;TAB&gt;N obstacles&lt;TAB&gt;N crystals&lt;TAB&gt;N tries&lt;TAB&gt;table NAME</c>.
/// The stage is then set up: dominoes off the table, overlapping another or an obstacle, and bombs with a
/// domino in their reach are problems, decided from geometry so the verdict never changes from run to run.
/// A stage without them stands for a second on real physics, and what moves then is printed as a note.
/// Exits 0 when every file loads in full without problems, 2 otherwise, with the reasons on stderr.
/// </summary>
public static class StageCheckCommand
{
    public static Command Create(CommandContext context)
    {
        var files = new Argument<string[]>("FILE") { Description = "Stage files to check", Arity = ArgumentArity.OneOrMore };
        var tablePostfix = StageFiles.TablePostfix();
        var obstaclePostfix = StageFiles.ObstaclePostfix();
        var check = new Command("check", "Load each stage file into a grid and print what it holds; exit 2 when any does not load in full");
        check.Arguments.Add(files);
        check.Options.Add(tablePostfix);
        check.Options.Add(obstaclePostfix);
        check.SetAction(parse => context.Guard(parse, settings =>
            Run(context, parse.GetValue(files) ?? [], parse.GetValue(tablePostfix) ?? "", parse.GetValue(obstaclePostfix) ?? "", settings.LogToStderr)));
        return check;
    }

    internal static int Run(CommandContext context, IReadOnlyList<string> files, string tablePostfix, string obstaclePostfix, bool log = false)
    {
        var (host, stage) = StageHost.Headless();
        if (log) host.Runtime.Log.AddWriter(context.Error);
        int failed = 0;
        foreach (var file in files)
        {
            var json = StageFiles.Read(file, out var problem);
            if (json is not null && TooLarge(json, file) is { } size)
            {
                context.Error.WriteLine($"chainfall: {size}");
                failed++;
                continue;
            }
            var grid = json is null ? null : StageFiles.Load(stage, json, tablePostfix, obstaclePostfix, file, out problem);
            if (grid is null)
            {
                context.Error.WriteLine($"chainfall: {(json is null ? $"{file}: {problem}" : problem)}");
                failed++;
                continue;
            }
            context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{file}\t{grid.Cells.Count} dominoes\t{grid.Obstacles.Count} obstacles\t{grid.Crystals.Count} crystals\t{grid.TryCount} tries\ttable {grid.TablePrefab?.Name ?? "none"}"));
            var verdict = StageSetUp.Check(host, grid, file);
            var problems = new List<string>(grid.LoadWarnings);
            problems.AddRange(verdict.Problems);
            foreach (var warning in problems) context.Error.WriteLine($"chainfall: {warning}");
            foreach (var note in verdict.Notes) context.Error.WriteLine($"chainfall: note: {note}");
            if (problems.Count > 0) failed++;
            grid.Dispose();
            host.Step();
        }
        stage.Dispose();
        return failed == 0 ? 0 : 2;
    }

    /// <summary>
    /// Why a stage holds more dominoes than a stage may, or null: counted from the file before a grid
    /// is filled, so a huge file is refused at once. A file that is no stage is left to the fill to describe.
    /// </summary>
    internal static string? TooLarge(string json, string file)
    {
        int cells;
        try { cells = StageJson.Parse(json, file).cells.Count; }
        catch (StageFileException) { return null; }
        return cells > StageLimits.MaxDominoes
            ? $"{file}: the stage holds {cells} dominoes, more than the {StageLimits.MaxDominoes} a stage may hold"
            : null;
    }
}
