/*
 * Builds the subcommands that ChainFallCommandLine.Run adds to the root command, creating each one
 * lazily as the caller enumerates.
 */
using System.CommandLine;

namespace ChainFall.Commands;

/// <summary>The subcommands, one line each; each command lives in its own file.</summary>
public static class CommandCatalog
{
    public static IEnumerable<Command> Build(CommandContext context)
    {
        yield return PrefsCommand.Create(context);
        // DemoRenderCommand creates the demo command with render and ui inside; stage and aim join
        // it here before it is handed out.
        var demo = DemoRenderCommand.Create(context);
        demo.Subcommands.Add(DemoStageCommand.Create(context));
        demo.Subcommands.Add(DemoAimCommand.Create(context));
        yield return demo;
        yield return StageCommand.Create(context);
        yield return CatalogueCommand.Create(context);
        yield return DifficultyCommand.Create(context);
        yield return AuthorCommand.Create(context);
        yield return EditCommand.Create(context);
    }
}
