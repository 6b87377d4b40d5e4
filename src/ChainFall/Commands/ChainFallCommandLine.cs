using System.CommandLine;
using ChainFall.Launch;

namespace ChainFall.Commands;

/// <summary>
/// The command line: global options, the default action (play) and the subcommands. A parse error or a
/// malformed value prints a message naming it and exits with code 2.
/// </summary>
public static class ChainFallCommandLine
{
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        var output = stdout ?? Console.Out;
        var error = stderr ?? Console.Error;
        var options = new GlobalOptions();
        var root = new RootCommand("ChainFall: drag back from the ball, release to fire, and knock every domino down.");
        options.AddTo(root);
        var play = new PlayOptions();
        play.AddTo(root);
        var context = new CommandContext(options, output, error);
        root.SetAction(parse => context.Guard(parse, settings => PlayCommand.Play(parse, play, settings, context)));
        foreach (var command in CommandCatalog.Build(context)) root.Subcommands.Add(command);

        var parseResult = root.Parse(args);
        if (parseResult.Errors.Count > 0)
        {
            foreach (var e in parseResult.Errors) error.WriteLine($"chainfall: {e.Message}");
            error.WriteLine("Try 'chainfall --help' for the options.");
            return 2;
        }
        var config = new InvocationConfiguration { Output = output, Error = error };
        return parseResult.Invoke(config);
    }
}

/// <summary>What a command's action needs: the global options and where to print.</summary>
public sealed class CommandContext(GlobalOptions options, TextWriter output, TextWriter error) : ConsoleOutput(output, error)
{
    public GlobalOptions Options { get; } = options;

    /// <summary>Reads the launch settings and runs <paramref name="action"/>; a bad value exits with 2.</summary>
    public int Guard(ParseResult parse, Func<LaunchSettings, int> action)
    {
        LaunchSettings settings;
        try { settings = Options.Read(parse); }
        catch (UsageException e)
        {
            Error.WriteLine($"chainfall: {e.Message}");
            return 2;
        }
        return action(settings);
    }
}
