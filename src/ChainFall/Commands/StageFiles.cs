using System.CommandLine;
using ChainFall.Content;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;
using ChainFall.Game.Grid;
using ChainFall.Authoring;

namespace ChainFall.Commands;

/// <summary>What the stage tools share: the postfix options, reading a stage file, and loading it into a grid.</summary>
internal static class StageFiles
{
    /// <summary>Stage files are small; a file this large is surely not one.</summary>
    public const long MaxBytes = ContentFolder.MaxTextBytes;

    public static Option<string> TablePostfix() => new("--table-postfix") { Description = "Postfix appended to the table's template name, as a scheme's tablePostfix (default: none)", DefaultValueFactory = _ => "" };

    public static Option<string> ObstaclePostfix() => new("--obstacle-postfix") { Description = "Postfix appended to each obstacle's template name, as a scheme's obstaclesPostfix (default: none)", DefaultValueFactory = _ => "" };

    /// <summary>
    /// The text of <paramref name="path"/>, or null with the reason in <paramref name="problem"/>. Only a
    /// regular file of at most <see cref="MaxBytes"/> in UTF-8 is read: a device, a pipe or a folder is
    /// refused before it is opened.
    /// </summary>
    public static string? Read(string path, out string problem)
    {
        problem = "";
        try { return BoundedFile.ReadAllText(path, MaxBytes); }
        catch (BoundedFileException e)
        {
            problem = e.Kind switch
            {
                BoundedFileProblem.Missing => "no such file",
                _ => e.Problem,
            };
            return null;
        }
    }

    /// <summary>
    /// Loads <paramref name="json"/> into a new grid of <paramref name="stage"/> as the level service would.
    /// Returns the grid, or null with the reason; problems that did not stop the fill are in the grid's warnings.
    /// </summary>
    public static GameGrid? Load(StageHost stage, string json, string tablePostfix, string obstaclePostfix, string name, out string problem)
    {
        problem = "";
        try { return stage.LoadStage(json, tablePostfix, obstaclePostfix, name, play: false); }
        catch (StageFileException e) { problem = e.Message; }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            problem = $"{name}: {e.Message}";
        }
        return null;
    }

    /// <summary>
    /// Sets the stage up as for an attempt and returns the placement mistakes a designer needs to hear of
    /// (off the table, overlapping, inside an obstacle, setting a bomb off), the same on every run.
    /// </summary>
    public static List<string> SetUp(HeadlessHost host, GameGrid grid, string name) => StageSetUp.Check(host, grid, name).Problems;
}
