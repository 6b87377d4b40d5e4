using System.CommandLine;
using ChainFall.Content;
using ChainFall.Game.Levels;
using ChainFall.Solving;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall stage solve FILE... [--scheme NAME] [--json] [--threads N]</c>: plays each stage headless
/// over a grid of first shots (and, with several balls, the best undecided outcomes on), and prints the
/// share of first shots that win, the best line, the crystals winning lines take and the time taken.
/// A stage of the catalogue is played under its level's scheme unless --scheme names another.
/// </summary>
public static class StageSolveCommand
{
    public static Command Create(CommandContext context)
    {
        var files = new Argument<string[]>("FILE") { Description = "Stage files to solve", Arity = ArgumentArity.OneOrMore };
        var scheme = new Option<string?>("--scheme") { Description = "Name of a scheme of the catalogue whose table and obstacles to play on (default: the level's that lists the stage, else the first level's)" };
        var json = new Option<bool>("--json") { Description = "Print one JSON object per stage" };
        var threads = new Option<int?>("--threads") { Description = "Worker threads, one physics world each (default: the machine's cores)" };
        var players = new Option<int>("--players") { Description = "Also play the stage N times with the player bot (aiming for the best line) and once with the naive bot" };
        var solve = new Command("solve", "Play a stage's shots headless and print how many first shots win, the best line and the crystals taken");
        solve.Arguments.Add(files);
        solve.Options.Add(scheme);
        solve.Options.Add(json);
        solve.Options.Add(threads);
        solve.Options.Add(players);
        solve.SetAction(parse => context.Guard(parse, settings =>
            Run(context, settings.ContentDir, parse.GetValue(files) ?? [], parse.GetValue(scheme), parse.GetValue(json), parse.GetValue(threads), parse.GetValue(players))));
        return solve;
    }

    internal static int Run(CommandContext context, string? contentDir, IReadOnlyList<string> files, string? schemeName, bool json, int? threads, int players = 0)
    {
        if (threads is < 1 || players < 0)
        {
            context.Error.WriteLine($"chainfall: --threads must be 1 or more and --players 0 or more, got {(players < 0 ? players : threads)}");
            return 2;
        }
        var options = SolveOptions.Default(threads);
        int failed = 0;
        foreach (var file in files)
        {
            var text = StageFiles.Read(file, out var problem);
            if (text is null)
            {
                context.Error.WriteLine($"chainfall: {file}: {problem}");
                failed++;
                continue;
            }
            StageSolution solution;
            PlayerFigures? player = null;
            bool naive = false;
            try
            {
                var scheme = SchemeFor(contentDir, file, schemeName);
                var source = new StageSource(file, text, scheme?.TablePostfix ?? "", scheme?.ObstaclesPostfix ?? "");
                solution = StageSolver.Solve(source, options);
                if (players > 0)
                {
                    player = PlayerRuns.Play(source, solution.BestLine, players, PlayerHand.Average, options.Workers);
                    naive = PlayerRuns.NaiveWins(source);
                }
            }
            catch (Exception e) when (e is ContentException or Game.Grid.StageFileException or InvalidOperationException)
            {
                context.Error.WriteLine($"chainfall: {file}: {e.Message}");
                failed++;
                continue;
            }
            context.Output.WriteLine(json ? SolveReport.Json(solution, player, naive) : SolveReport.Text(solution, options.Workers, player, naive));
        }
        return failed == 0 ? 0 : 2;
    }

    /// <summary>The named scheme; else the scheme of the level that lists the file; else the first level's.</summary>
    private static Scheme? SchemeFor(string? contentDir, string file, string? name)
    {
        if (name is not null) return DemoStageCommand.FindScheme(contentDir, name);
        var catalogue = ShippedStages.TryRead(contentDir);
        if (catalogue is null) return null;
        string full = Path.GetFullPath(file);
        foreach (var stage in catalogue) if (string.Equals(Path.GetFullPath(stage.Path), full, StringComparison.Ordinal)) return stage.Scheme;
        return catalogue.Count > 0 ? catalogue[0].Scheme : null;
    }
}
