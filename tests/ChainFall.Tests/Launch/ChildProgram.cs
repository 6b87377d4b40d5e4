using System.Diagnostics;

namespace ChainFall.Tests.Launch;

/// <summary>
/// The game started in a process of its own, as a player starts it: what the window's start sets up for the
/// whole process (the runtime's compile profile among it) never reaches the test process.
/// </summary>
internal static class ChildProgram
{
    public static (int Code, string Error) Run(string workingFolder, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingFolder };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "chainfall.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var program = Process.Start(start)!;
        var error = program.StandardError.ReadToEndAsync();
        program.StandardOutput.ReadToEnd();
        program.WaitForExit();
        return (program.ExitCode, error.Result);
    }
}
