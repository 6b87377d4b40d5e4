using System.CommandLine;
using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Hosting;
using ChainFall.Game.Grid;

namespace ChainFall.Cli;

/// <summary>What the stage tools share: the postfix options, reading a stage file, and loading it into a grid.</summary>
internal static class StageFiles
{
    /// <summary>Stage files are small; a file this large is surely not one.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public static Option<string> TablePostfix() => new("--table-postfix") { Description = "Postfix appended to the table's template name, as a scheme's tablePostfix (default: none)", DefaultValueFactory = _ => "" };

    public static Option<string> ObstaclePostfix() => new("--obstacle-postfix") { Description = "Postfix appended to each obstacle's template name, as a scheme's obstaclesPostfix (default: none)", DefaultValueFactory = _ => "" };

    /// <summary>The text of <paramref name="path"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static string? Read(string path, out string problem)
    {
        problem = "";
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) { problem = "is a folder, not a stage file"; return null; }
            if (!info.Exists) { problem = "no such file"; return null; }
            if (info.Length > MaxBytes) { problem = $"is {info.Length} bytes; a stage file is at most {MaxBytes}"; return null; }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be read: {e.Message}";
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
