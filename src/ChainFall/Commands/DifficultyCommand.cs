using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using ChainFall.Content;
using ChainFall.Solving;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall difficulty [--runs N] [--csv FILE] [--chart FILE.png] [--store-lines] [--threads N]</c>: solves
/// every stage of the catalogue, replays the stored lines in the whole game, plays each stage N times with the
/// player bot and once with the simple bot, and writes one CSV row per stage and a chart of the curve.
/// With --store-lines the solver's best lines are written beside the catalogue first (the one command that
/// makes them again after play changes).
/// </summary>
public static class DifficultyCommand
{
    public static Command Create(CommandContext context)
    {
        var runs = new Option<int>("--runs") { Description = "Player-bot plays per stage", DefaultValueFactory = _ => DifficultyRun.DefaultRuns };
        var csv = new Option<string>("--csv") { Description = "Where to write the table", DefaultValueFactory = _ => "difficulty.csv" };
        var chart = new Option<string>("--chart") { Description = "Where to write the chart (PNG)", DefaultValueFactory = _ => "difficulty.png" };
        var store = new Option<bool>("--store-lines") { Description = $"Write each stage's best line into the content folder's {StoredLines.FileName} first" };
        var threads = new Option<int?>("--threads") { Description = "Worker threads, one physics world each (default: the machine's cores)" };
        var layouts = new Option<bool>("--layouts") { Description = "Only list how many distinct layouts the catalogue holds and which stages share one" };
        var command = new Command("difficulty", "Measure every stage of the catalogue: solver win share, player-bot win rate, balls used, crystals taken");
        foreach (var o in new Option[] { runs, csv, chart, store, threads, layouts }) command.Options.Add(o);
        command.SetAction(parse => context.Guard(parse, settings =>
        {
            int n = parse.GetValue(runs);
            int? t = parse.GetValue(threads);
            if (n < 1 || t is < 1)
            {
                context.Error.WriteLine($"chainfall: --runs and --threads must be 1 or more, got {(n < 1 ? n : t)}");
                return 2;
            }
            if (parse.GetValue(layouts))
            {
                try { context.Output.WriteLine(CatalogueLayouts.Summary(ShippedStages.Read(ContentFolder.Locate(settings.ContentDir)))); }
                catch (ContentException e)
                {
                    context.Error.WriteLine($"chainfall: {e.Message}");
                    return 2;
                }
                return 0;
            }
            var clock = Stopwatch.StartNew();
            IReadOnlyList<DifficultyRow> rows;
            try { rows = DifficultyRun.Measure(settings.ContentDir, n, parse.GetValue(store), t ?? Environment.ProcessorCount, context.Error); }
            catch (ContentException e)
            {
                context.Error.WriteLine($"chainfall: {e.Message}");
                return 2;
            }
            var csvPath = parse.GetValue(csv)!;
            File.WriteAllText(csvPath, DifficultyRun.Csv(rows));
            DifficultyChart.Write(rows, parse.GetValue(chart)!);
            context.Output.WriteLine(CatalogueLayouts.Summary(rows.Select(r => r.Stage).ToArray()));
            context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{rows.Count} stages measured in {clock.Elapsed.TotalSeconds:0} s; wrote {csvPath} and {parse.GetValue(chart)}"));
            return rows.All(r => r.LineWins && r.Solution.WinShare > 0) ? 0 : 1;
        }));
        return command;
    }
}
