using System.Diagnostics;
using ChainFall.Commands;
using ChainFall.Engine.Diagnostics;
using ChainFall.Launch;

namespace ChainFall.Tests.Launch;

/// <summary>
/// Two copies of the game on one data folder would write over each other's progress: the second says the
/// folder is in use and exits with 2, touching nothing there. The lock dies with the copy that held it,
/// and the commands that only read the folder are never blocked by it.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("chainfall-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ChainFallCommandLine.Run([.. args, "--data-dir", _data], output, error);
        return (code, output.ToString(), error.ToString());
    }

    private string InUse => $"chainfall: the data folder '{_data}' is in use by another copy of the game; close it first, or give this one a folder of its own with --data-dir\n";

    [Fact]
    public void ASecondCopySaysTheFolderIsInUseAndLeavesTheFirstCopysFilesAlone()
    {
        var context = new CommandContext(new GlobalOptions(), TextWriter.Null, TextWriter.Null);
        var log = new DebugLog();
        using (var first = ProgramSetup.OpenStorage(new LaunchSettings { DataDir = _data }, context, log)!)
        {
            first.Preferences.SetInt("collected", 240);
            first.Preferences.Save();
            log.Write("the first copy plays");
            var save = File.ReadAllBytes(Path.Combine(_data, "prefs.json"));

            var (code, output, error) = Run("--headless", "--bot", "--frames", "60", "--ads", "off");

            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Equal(InUse, error.ReplaceLineEndings("\n"));
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(_data, "prefs.json")));
            // The first copy's log was not set aside as a previous run's.
            Assert.False(File.Exists(Path.Combine(_data, "logs", "chainfall.previous.log")));
            Assert.EndsWith("the first copy plays", File.ReadAllLines(Path.Combine(_data, "logs", "chainfall.log"))[^1]);

            var dump = Run("prefs", "dump");
            Assert.Equal((0, "collected\tint\t240\n"), (dump.code, dump.output.ReplaceLineEndings("\n")));
        }

        var after = Run("--headless", "--frames", "10", "--ads", "off");
        Assert.True(after.code == 0, after.error);
    }

    [Fact]
    public void ALockLeftByAKilledCopyDoesNotBlockTheNextStart()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chainfall.dll"), "--headless", "--bot", "--frames", "10000000", "--ads", "instant", "--data-dir", _data })
            start.ArgumentList.Add(a);
        using (var game = Process.Start(start)!)
        {
            try
            {
                // Once the copy plays it holds the lock: another copy is turned away.
                (int code, string output, string error) second = default;
                for (int i = 0; i < 600 && !game.HasExited; i++)
                {
                    if (File.Exists(Path.Combine(_data, "prefs.json")) && (second = Run("--headless", "--frames", "10", "--ads", "off")).code == 2) break;
                    Thread.Sleep(50);
                }
                Assert.Equal((2, InUse), (second.code, second.error?.ReplaceLineEndings("\n")));
            }
            finally
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }

        var next = Run("--headless", "--frames", "10", "--ads", "off");
        Assert.True(next.code == 0, next.error);
    }
}
