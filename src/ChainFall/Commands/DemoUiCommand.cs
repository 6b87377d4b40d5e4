using System.CommandLine;
using ChainFall.Launch;
using ChainFall.Demos;

namespace ChainFall.Commands;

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
        return ToolWindow.Run(settings, context, "ChainFall — UI showcase", editor: false, (runtime, window) =>
        {
            RenderShowcase.Build(runtime);
            UiShowcase.Build(runtime);
            return window.Run();
        });
    }
}
