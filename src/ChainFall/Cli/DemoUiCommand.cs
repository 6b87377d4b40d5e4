using System.CommandLine;
using ChainFall.Demo;
using ChainFall.Engine;
using ChainFall.Engine.Hosting;

namespace ChainFall.Cli;

/// <summary>
/// <c>chainfall demo ui</c> (a subcommand of <c>demo</c>): the UI showcase over the rendering
/// showcase in a window. With --screenshot FILE it renders --frames frames, saves the picture and
/// exits. Without a display it exits with 2 and says how to run under Xvfb.
/// </summary>
public static class DemoUiCommand
{
    public static Command Create(CommandContext context)
    {
        var ui = new Command("ui", "Open the UI showcase: panels, buttons, toggles, a slider, a drop-down list and a countdown over the table");
        ui.SetAction(parse => context.Guard(parse, settings => Run(settings, context)));
        return ui;
    }

    internal static int Run(LaunchSettings settings, CommandContext context)
    {
        if (WindowDisplay.Problem() is { } problem)
        {
            context.Error.WriteLine($"chainfall: {problem}");
            return 2;
        }
        var runtime = new GameRuntime();
        if (settings.LogToStderr) runtime.Log.AddWriter(context.Error);
        RenderShowcase.Build(runtime);
        UiShowcase.Build(runtime);
        try
        {
            using var window = new WindowHost(runtime, settings.Window() with { Title = "ChainFall — UI showcase" });
            context.ReportScreenshots(window);
            return window.Run();
        }
        catch (NoDisplayException e)
        {
            context.Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
    }
}
