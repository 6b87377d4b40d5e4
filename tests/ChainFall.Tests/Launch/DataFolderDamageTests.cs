using ChainFall.Game.Integration.Deployment;
using ChainFall.Testing;

namespace ChainFall.Tests.Launch;

/// <summary>
/// Something wrong in the place of each file the game reads or writes in its data folder: the start
/// ends in a message naming it, or the run goes on (the thing set aside, or named in the log), never
/// in an unhandled exception or a start that waits for ever.
/// </summary>
public sealed class DataFolderDamageTests : IDisposable
{
    private readonly string _data = TempFolder.Make("chainfall-damage-");

    public void Dispose()
    {
        TempFolder.Remove(_data);
    }

    private static readonly string[] Files =
    [
        "prefs.json", "deployment.json", "remote-config.json", "remote-config-cache.json", "logs/chainfall.log",
        "logs/chainfall.previous.log", "analytics/service1.jsonl", "analytics/service2.jsonl", "analytics/upload-queue.jsonl",
        "attribution/install.json",
    ];

    private static readonly string[] Folders = ["logs", "analytics", "attribution"];

    public static TheoryData<string, string> Damage()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var kind in new[] { "a folder", "a named pipe", "bytes that are not text" })
                cases.Add(file, kind);
        foreach (var folder in Folders) cases.Add(folder, "a file");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task AnythingInTheWayOfADataFolderFileIsNamedOrSetAsideNeverACrash(string name, string kind)
    {
        if (kind == "a named pipe" && !OperatingSystem.IsLinux()) return;
        var path = Path.Combine(_data, name.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "a folder": Directory.CreateDirectory(path); break;
            case "a named pipe": NamedPipe.Create(path); break;
            case "bytes that are not text": File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x0A, 0x80]); break;
            case "a file": File.WriteAllText(path, "in the way"); break;
        }
        var dead = $"http://127.0.0.1:{ChainFall.Game.Tests.Integration.LoopbackServer.FreePort()}/events";

        // A start that waited on a pipe would never end; its own thread lets the test say so.
        var run = Task.Run(() =>
        {
            try { return (Report: ProjectRun.Run(_data, collected: 5, analyticsUrl: dead), Refusal: (string?)null); }
            catch (DeploymentSettingsException e) { return (Report: (RunReport?)null, Refusal: e.Message); }
        });
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))));
        var (report, refusal) = await run;

        if (refusal is not null)
        {
            // Only the deployment settings stop the start, and then with the file's name.
            Assert.Equal("deployment.json", name);
            Assert.Contains(path, refusal);
            return;
        }
        Assert.Equal(5, report!.Collected);
        if (kind == "bytes that are not text" && name.StartsWith("analytics/service", StringComparison.Ordinal))
        {
            // The game only adds to its event files: what was there stays, and the new events follow on lines of their own.
            var bytes = File.ReadAllBytes(path);
            Assert.Equal([0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x0A, 0x80, 0x0A], bytes[..9]);
            Assert.Equal(2 + 3, bytes.Count(b => b == (byte)'\n')); // the old two lines, closed off, and three events
            return;
        }
        var said = report.Stderr + string.Join("\n", report.Log);
        Assert.True(said.Contains(path) || Path.Exists(path + ".unreadable") || Directory.GetFiles(_data, "prefs.json.corrupt-*").Length > 0
                    || name.StartsWith("logs/chainfall.", StringComparison.Ordinal), $"nothing names {path}:\n{said}");
    }
}
