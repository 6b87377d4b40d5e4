using System.CommandLine;
using ChainFall.Authoring;

namespace ChainFall.Commands;

/// <summary><c>chainfall author</c>: the generators that write stage files from a picture or along a curve.</summary>
public static class AuthorCommand
{
    public static Command Create(CommandContext context)
    {
        var author = new Command("author", "Write stage files from a picture (author grid) or along a curve (author curve)");
        author.Subcommands.Add(AuthorGridCommand.Create(context));
        author.Subcommands.Add(AuthorCurveCommand.Create(context));
        return author;
    }

    /// <summary>The options both generators share.</summary>
    internal static (Option<int> tries, Option<string> table, Option<string> output) StageOptions() => (
        new Option<int>("--tries") { Description = "Balls the player gets for the stage (default 3)", DefaultValueFactory = _ => 3 },
        new Option<string>("--table") { Description = "Base name of the table template (default TableMain; a scheme's postfix is added when the stage is played)", DefaultValueFactory = _ => "TableMain" },
        new Option<string>("--out") { Description = "The stage file to write (replaced atomically if it exists)", Required = true });

    /// <summary>
    /// Runs <paramref name="lay"/> on a new stage of a headless authoring scene and writes it to
    /// <paramref name="path"/>; a stage that cannot be made is refused with the reason and exit 2.
    /// </summary>
    internal static int WriteStage(CommandContext context, int tries, string table, string path, Func<Game.Grid.GameGrid, string?> lay)
    {
        AuthorArguments.AtLeastOne("--tries", tries);
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException("--out names no file");
        var (_, scene) = AuthorScene.Headless();
        try
        {
            var grid = scene.OpenStage(AuthorLayouts.EmptyStage(tries, table));
            if (grid.TablePrefab is null)
                throw new UsageException($"--table: no table template named '{table}' (the tables are {string.Join(", ", TableNames(scene))})");
            if (lay(grid) is { } problem) throw new UsageException(problem);
            try { AuthorLayouts.Write(grid, path, context.Output); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                context.Error.WriteLine($"chainfall: {path}: the stage could not be written: {e.Message}");
                return 2;
            }
            return 0;
        }
        finally { scene.Dispose(); }
    }

    private static IEnumerable<string> TableNames(AuthorScene scene) =>
        scene.Templates.Obstacles.Select(t => t.Name).Where(n => n.StartsWith(Game.Grid.GameGrid.TableMain, StringComparison.Ordinal));

    /// <summary>Runs an author command's body: a bad value is a message and exit 2.</summary>
    internal static int Guarded(CommandContext context, Func<int> body)
    {
        try { return body(); }
        catch (UsageException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
    }
}
