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
    /// <paramref name="path"/>. A stage that cannot be made, or that <c>stage check</c> would refuse, is
    /// refused with the reason and exit 2, and nothing is written.
    /// </summary>
    internal static int WriteStage(CommandContext context, int tries, string table, string path, Func<Game.Grid.GameGrid, Laid> lay)
    {
        AuthorArguments.Tries(tries);
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException("--out names no file");
        var (_, scene) = AuthorScene.Headless();
        try
        {
            if (!scene.BaseTables().Contains(table, StringComparer.Ordinal))
                throw new UsageException($"--table: '{table}' is not a table (the tables are {string.Join(", ", scene.BaseTables())}; a scheme adds its own postfix when the stage is played)");
            var grid = scene.OpenStage(AuthorLayouts.EmptyStage(tries, table));
            var laid = lay(grid);
            if (laid.Problem is { } problem) throw new UsageException(problem);
            // Written as laid: standing the stage up to check it turns each domino through a quaternion and back.
            var json = grid.Serialize();
            grid.Reset();
            if (Game.Grid.StageLayout.Check(grid, path) is { Count: > 0 } problems) throw new UsageException(string.Join("\nchainfall: ", problems));
            if (laid.Note is { } note) context.Error.WriteLine($"chainfall: note: {note}");
            try { AuthorLayouts.Write(json, grid, path, context.Output); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                context.Error.WriteLine($"chainfall: {path}: the stage was not written: {e.Message}");
                return 2;
            }
            return 0;
        }
        finally { scene.Dispose(); }
    }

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
