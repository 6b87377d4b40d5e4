/*
 * Parses the arguments, reports parse errors itself and otherwise invokes the parsed command,
 * whose exit code Run returns. A null writer leaves that stream at the library's default.
 */
using System.CommandLine;

namespace ChainFall.Cli;

/// <summary>The command line: global options and the subcommands. Unknown options exit with code 2.</summary>
public static class ChainFallCommandLine
{
    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        var root = new RootCommand("ChainFall: aim, fire, and knock every domino down.");
        root.SetAction(_ => 0);
        var config = new InvocationConfiguration();
        if (stdout is not null) config.Output = stdout;
        if (stderr is not null) config.Error = stderr;
        var parse = root.Parse(args);
        // Handled before Invoke, whose own error action would exit with 1 instead of 2.
        if (parse.Errors.Count > 0)
        {
            var err = stderr ?? Console.Error;
            foreach (var e in parse.Errors) err.WriteLine($"chainfall: {e.Message}");
            err.WriteLine("Try 'chainfall --help' for the options.");
            return 2;
        }
        return parse.Invoke(config);
    }
}
