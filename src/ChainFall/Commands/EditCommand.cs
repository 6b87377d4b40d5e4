using System.CommandLine;
using ChainFall.Engine.Input;
using ChainFall.Game.Grid;
using ChainFall.Authoring;
using ChainFall.Launch;
using ChainFall.Editor;

namespace ChainFall.Commands;

/// <summary>
/// <c>chainfall edit STAGE.json</c>: the stage editor in the window. A file that does not exist yet is
/// started empty and written on the first save. The grid and curve options set what the Grid and Curve
/// buttons lay out.
/// </summary>
public static class EditCommand
{
    public static Command Create(CommandContext context)
    {
        var file = new Argument<string>("STAGE") { Description = "The stage file to edit (made on the first save if it does not exist)" };
        var grid = new GridOptions(sizeRequired: false);
        var curve = new CurveOptions(pointsRequired: false);
        var edit = new Command("edit", "Edit a stage file in the window: add, move, turn and delete dominoes, crystals and obstacles, choose the table, run the generators and the check, undo, save");
        edit.Arguments.Add(file);
        grid.AddTo(edit);
        curve.AddTo(edit);
        edit.SetAction(parse => context.Guard(parse, settings => AuthorCommand.Guarded(context, () =>
            Run(settings, context, parse.GetValue(file) ?? "", grid.Read(parse, colorRequired: false), curve.Read(parse)))));
        return edit;
    }

    internal static int Run(LaunchSettings settings, CommandContext context, string path, GridLayout gridLayout, CurveLayout curveLayout)
    {
        var (json, exists) = ReadStage(path);
        return ToolWindow.Run(settings, context, $"ChainFall editor — {Path.GetFileName(path)}", editor: true, (runtime, window) =>
        {
            using var keys = KeyboardInput.Install(runtime);
            EditSession session;
            try { session = EditScene.Build(runtime, json, path, exists, gridLayout, curveLayout); }
            catch (StageFileException e) { throw new UsageException(e.Message); }
            context.Output.WriteLine(session.Status);
            // Quit, Escape and the window's close button all ask first when there is unsaved work.
            session.OnQuit = window.Close;
            window.CloseRequested = session.RequestQuit;
            int code = window.Run();
            if (session.HasUnsavedChanges) context.Output.WriteLine($"{path}: closed with changes that were not saved");
            return code;
        });
    }

    /// <summary>
    /// The stage's text, checked before a window opens: a missing file is a new empty stage (its folder
    /// must exist); one that cannot be read or is not a stage file is refused.
    /// </summary>
    internal static (string json, bool exists) ReadStage(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException("STAGE names no file");
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is null || !Directory.Exists(folder)) throw new UsageException($"{path}: the folder {folder} does not exist");
            return (AuthorLayouts.EmptyStage(3, GameGrid.TableMain), false);
        }
        var json = StageFiles.Read(path, out var problem) ?? throw new UsageException($"{path}: {problem}");
        try { StageJson.Parse(json, path); }
        catch (StageFileException e) { throw new UsageException(e.Message); }
        return (json, true);
    }
}
