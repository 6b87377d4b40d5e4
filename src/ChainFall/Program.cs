/*
 * Hands the arguments to the command line and returns its exit code.
 */
namespace ChainFall;

public static class Program
{
    public static int Main(string[] args) => Cli.ChainFallCommandLine.Run(args);
}
