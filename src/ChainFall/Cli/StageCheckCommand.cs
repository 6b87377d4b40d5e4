/*
 * Loads stage files one after another into a single headless stage and reports on each. A file
 * goes through StageFiles.Read and then StageFiles.Load, either of which can give null and a
 * reason; such a file is counted and the loop moves on, so one bad file does not hide the state of
 * the rest. The count of failed files only decides the exit code, 0 or 2.
 */
using System.CommandLine;
using System.Globalization;

namespace ChainFall.Cli;

/// <summary>
/// <c>chainfall stage check FILE...</c>: reads each stage file into a grid and prints one line per file:
/// <c>NAME&lt;TAB&gt;N dominoes&lt;TAB&gt;N obstacles&lt;TAB&gt;N crystals&lt;TAB&gt;N tries&lt;TAB&gt;table NAME</c>.
/// Exits 0 when every file loads in full, 2 otherwise, with the reasons on stderr.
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
            // Load asks for no play, so the grid is neither reset nor started and the counts
            // printed below are those of the fill.
            var grid = json is null ? null : StageFiles.Load(stage, json, tablePostfix, obstaclePostfix, file, out problem);
            if (grid is null)
            {
                // Read's reasons lack the file name, so it is put in front; Load's are printed as
                // they come.
                context.Error.WriteLine($"chainfall: {(json is null ? $"{file}: {problem}" : problem)}");
                failed++;
                continue;
            }
            context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{file}\t{grid.Cells.Count} dominoes\t{grid.Obstacles.Count} obstacles\t{grid.Crystals.Count} crystals\t{grid.TryCount} tries\ttable {grid.TablePrefab?.Name ?? "none"}"));
            foreach (var warning in grid.LoadWarnings) context.Error.WriteLine($"chainfall: {warning}");
            // A file that loads with warnings still gets its line on stdout but counts as failed,
            // once however many warnings it has.
            if (grid.LoadWarnings.Count > 0) failed++;
            grid.Dispose();
            host.Step();
        }
        stage.Dispose();
        return failed == 0 ? 0 : 2;
    }
}
