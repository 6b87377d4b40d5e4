using System.Diagnostics;
using ChainFall.Testing;

namespace ChainFall.Tests.Launch;

/// <summary>Two headless runs with the same arguments play the same game, to the last bit of every domino.</summary>
public sealed class ReproducibleRunTests
{
    private static string RunInItsOwnProcess(string dataFolder)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each run is a process of its own: what differs between runs is how a process happens to lay out its memory.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chainfall.dll"), "--headless", "--bot", "--frames", "400",
                     "--ads", "off", "--data-dir", dataFolder })
            start.ArgumentList.Add(a);
        using var program = Process.Start(start)!;
        var error = program.StandardError.ReadToEndAsync();
        string output = program.StandardOutput.ReadToEnd();
        program.WaitForExit();
        Assert.True(program.ExitCode == 0, error.Result);
        return output.Trim();
    }

    [Fact]
    public void RunsWithTheSameArgumentsGiveTheSameSummaryAndLeaveEveryDominoWhereTheOtherDid()
    {
        var folders = Enumerable.Range(0, 4).Select(_ => TempFolder.Make("chainfall-repro-")).ToArray();
        try
        {
            var summaries = folders.AsParallel().Select(RunInItsOwnProcess).ToArray();
            // 400 frames: the first stage is won and the second is being played, its chain still falling.
            Assert.Contains("\"stage_wins\":1", summaries[0]);
            Assert.Contains("\"dominoes_hash\":", summaries[0]);
            foreach (var other in summaries.Skip(1)) Assert.Equal(summaries[0], other);
        }
        finally
        {
            foreach (var f in folders) TempFolder.Remove(f);
        }
    }
}
