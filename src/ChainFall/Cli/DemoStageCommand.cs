using System.CommandLine;

namespace ChainFall.Cli;

/// <summary><c>chainfall demo stage FILE</c>: shows a stage file on its table in the window.</summary>
public static class DemoStageCommand
{
    public static Command Create(CommandContext context)
    {
        var file = new Argument<string>("FILE") { Description = "The stage file to show" };
        var stage = new Command("stage", "Show a stage file on its table; press Space to knock the first domino over");
        stage.Arguments.Add(file);
        stage.SetAction(parse => context.Guard(parse, _ =>
        {
            context.Error.WriteLine("chainfall: the stage demo is not available in this build yet");
            return 2;
        }));
        return stage;
    }
}
