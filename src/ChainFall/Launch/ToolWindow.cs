using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Storage;

namespace ChainFall.Launch;

/// <summary>
/// The window every showcase and designers' tool opens: refused with the Xvfb hint where no display is
/// reachable, F12 pointed at the data folder's screenshots, and a window the graphics library cannot make
/// turned into exit code 2 with the reason.
/// </summary>
internal static class ToolWindow
{
    /// <param name="editor">Run as the stage editor, where behaviours that stand in for a device may do so.</param>
    /// <param name="play">Builds the scene into the open window and runs it; returns the exit code.</param>
    public static int Run(LaunchSettings settings, ConsoleOutput context, string title, bool editor, Func<GameRuntime, WindowHost, int> play)
    {
        if (WindowDisplay.Problem() is { } display)
        {
            context.Error.WriteLine($"chainfall: {display}");
            return 2;
        }
        string? screenshotFolder = null;
        try { screenshotFolder = Path.Combine(DataFolder.Resolve(settings.DataDir).Path, "screenshots"); }
        catch (DataFolderException e) { context.Error.WriteLine($"chainfall: F12 screenshots are off: {e.Message}"); }

        using var runtime = new GameRuntime();
        if (editor) settings.Mode(editor: true).ApplyTo(runtime);
        if (settings.LogToStderr) runtime.Log.AddWriter(context.Error);
        try
        {
            using var window = new WindowHost(runtime, settings.Window(screenshotFolder) with { Title = title });
            context.ReportScreenshots(window);
            return play(runtime, window);
        }
        catch (NoDisplayException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
    }
}
