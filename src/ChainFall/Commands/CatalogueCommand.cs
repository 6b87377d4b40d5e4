using System.CommandLine;
using System.Globalization;
using ChainFall.Content;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Rendering;
using ChainFall.Game.Levels;
using ChainFall.Authoring;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall catalogue</c>: loads every stage file of the level catalogue into a grid, with its level's
/// scheme, decodes each scheme's sky picture, and lists the levels in play order as
/// <c>INDEX&lt;TAB&gt;STAGES&lt;TAB&gt;SCHEME</c>. Exits 2, with the reasons on stderr, when the catalogue,
/// a stage file or a picture does not load in full. Names and paths from the content are escaped before
/// they reach the terminal.
/// </summary>
public static class CatalogueCommand
{
    public static Command Create(CommandContext context)
    {
        var catalogue = new Command("catalogue", "Load every level and stage file of the catalogue and list the levels in play order: INDEX<TAB>STAGES<TAB>SCHEME");
        catalogue.SetAction(parse => context.Guard(parse, settings => Run(context, settings.ContentDir, settings.LogToStderr)));
        return catalogue;
    }

    internal static int Run(CommandContext context, string? contentDir, bool log = false)
    {
        var (host, stage) = StageHost.Headless();
        if (log) host.Runtime.Log.AddWriter(context.Error);
        void Error(string message) => context.Error.WriteLine($"chainfall: {TerminalText.Guard(message)}");
        try
        {
            Game.Settings.GameSettingsInstaller settings;
            try { settings = CatalogueReader.Read(ContentFolder.Locate(contentDir), stage.Templates.Domino, stage.Templates.Crystal); }
            catch (ContentException e)
            {
                Error(e.Message);
                return 2;
            }

            int failed = 0;
            var lines = new List<string>(settings.Levels.Count);
            var pictured = new HashSet<Scheme>();
            for (int i = 0; i < settings.Levels.Count; i++)
            {
                var level = settings.Levels[i];
                // The game plays on without a sky it cannot show; a designer hears of it here, once per scheme.
                if (pictured.Add(level.Scheme) && SkyProblem(level.Scheme) is { } sky)
                {
                    Error($"{sky} (level {i}, {level.Name})");
                    failed++;
                }
                foreach (var file in level.Stages)
                {
                    string problem;
                    Game.Grid.GameGrid? grid;
                    // Stage files are read when they are asked for: one that cannot be read is named here.
                    try { grid = StageFiles.Load(stage, file.Text, level.Scheme.TablePostfix, level.Scheme.ObstaclesPostfix, file.Name, out problem); }
                    catch (Game.Grid.StageFileException e) { (grid, problem) = (null, e.Message); }
                    if (grid is null)
                    {
                        Error($"{problem} (level {i}, {level.Name})");
                        failed++;
                        continue;
                    }
                    var problems = new List<string>(grid.LoadWarnings);
                    problems.AddRange(StageFiles.SetUp(host, grid, file.Name));
                    foreach (var warning in problems) Error($"{warning} (level {i}, {level.Name})");
                    if (problems.Count > 0) failed++;
                    grid.Dispose();
                    host.Step();
                }
                lines.Add(string.Create(CultureInfo.InvariantCulture, $"{i}\t{level.Stages.Count}\t{TerminalText.Escape(level.Scheme.Name)}"));
            }
            foreach (var line in lines) context.Output.WriteLine(line);
            return failed == 0 ? 0 : 2;
        }
        finally { stage.Dispose(); }
    }

    private static string? SkyProblem(Scheme scheme)
    {
        if (scheme.Background.Length == 0) return null;
        try
        {
            Texture2D.LoadPng(scheme.Background);
            return null;
        }
        catch (InvalidDataException e) { return $"scheme '{scheme.Name}': {e.Message}"; }
    }
}
