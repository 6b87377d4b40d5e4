/*
 * Groups the check, normalize and solve subcommands under one stage command, which has no action
 * of its own; each subcommand gets the same context and sets up its own arguments and action.
 */
using System.CommandLine;

namespace ChainFall.Commands;

/// <summary><c>chainfall stage</c>: the designers' tools for stage files.</summary>
public static class StageCommand
{
    public static Command Create(CommandContext context)
    {
        var stage = new Command("stage", "Tools for stage files: check that they load, write them in their normal form");
        stage.Subcommands.Add(StageCheckCommand.Create(context));
        stage.Subcommands.Add(StageNormalizeCommand.Create(context));
        stage.Subcommands.Add(StageSolveCommand.Create(context));
        return stage;
    }
}
