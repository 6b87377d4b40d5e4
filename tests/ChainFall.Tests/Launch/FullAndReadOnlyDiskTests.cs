using ChainFall.Engine.Hosting;
using ChainFall.Testing;
using ChainFall.Commands;
using ChainFall.Launch;

namespace ChainFall.Tests.Launch;

/// <summary>A whole start, a few frames of play and the exit, on a disk of its own that is read-only or full.</summary>
public sealed class FullAndReadOnlyDiskTests
{
    private static RunReport Run(string dataFolder, int collected) => ProjectRun.Run(dataFolder, collected);

    private static int Count(IReadOnlyList<string> lines, string start) => lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    [ScratchDiskFact]
    public void AFreshReadOnlyDataFolderPlaysAndSaysOnceWhatItCannotSave()
    {
        using var disk = ScratchDisk.Mount(256);
        disk.MakeReadOnly();

        var run = Run(disk.Path, collected: 40);

        Assert.Equal(40, run.Collected); // kept in memory for the run
        // Stderr says once that nothing is kept, as the README promises: the log has no file, and the save fails.
        Assert.Collection(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            l => Assert.True(l.StartsWith("chainfall: log: warning: cannot start the log file ") && l.EndsWith("the log goes to no file in this run"), l),
            l => Assert.StartsWith($"chainfall: prefs: warning: cannot save '{Path.Combine(disk.Path, "prefs.json")}' (", l));
        Assert.Equal(1, Count(run.Log, $"prefs: warning: cannot save '{Path.Combine(disk.Path, "prefs.json")}'"));
        Assert.Equal(1, Count(run.Log, "deployment: warning: cannot save generated keys"));
        Assert.Equal(1, Count(run.Log, $"analytics: warning: cannot write {Path.Combine(disk.Path, "analytics", "service1.jsonl")}"));
        Assert.Equal(1, Count(run.Log, $"analytics: warning: cannot write {Path.Combine(disk.Path, "analytics", "service2.jsonl")}"));
        Assert.Empty(Directory.GetFileSystemEntries(disk.Path));
    }

    [ScratchDiskFact]
    public void AFullDiskKeepsWhatWasSavedPlaysOnAndClosesTheLogWithoutAnError()
    {
        using var disk = ScratchDisk.Mount(512);
        var first = Run(disk.Path, collected: 240);
        Assert.Equal("", first.Stderr);
        string[] saved = ["prefs.json", "deployment.json", Path.Combine("attribution", "install.json"), Path.Combine("analytics", "service1.jsonl"), Path.Combine("analytics", "service2.jsonl")];
        var before = saved.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(disk.Path, f)));
        disk.Fill();

        var second = Run(disk.Path, collected: 300);

        Assert.Equal(300, second.Collected);
        foreach (var file in saved.Take(3)) Assert.Equal(before[file], File.ReadAllBytes(Path.Combine(disk.Path, file)));
        // Event files may take a line more where the last block has room, never lose one.
        foreach (var file in saved.Skip(3)) Assert.StartsWith(Convert.ToHexString(before[file]), Convert.ToHexString(File.ReadAllBytes(Path.Combine(disk.Path, file))));
        Assert.Equal(1, Count(second.Log, $"prefs: warning: cannot save '{Path.Combine(disk.Path, "prefs.json")}'"));
        Assert.Equal(1, Count(second.Log, "attribution: cannot write "));
        Assert.Equal(1, Count(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            $"chainfall: log: warning: the log file '{Path.Combine(disk.Path, "logs", "chainfall.log")}' failed ("));
        Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            l => l.StartsWith($"chainfall: prefs: warning: cannot save '{Path.Combine(disk.Path, "prefs.json")}' (No space left on device") && l.Contains("); progress is not kept"));
        Assert.Equal(2, second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(240, ChainFall.Engine.Storage.PreferenceStore.Open(Path.Combine(disk.Path, "prefs.json")).GetInt("collected"));
    }
}

/// <summary>What one run said on stderr and in its log, and the crystal balance it ended with.</summary>
internal sealed record RunReport(string Stderr, IReadOnlyList<string> Log, int Collected);

/// <summary>A run of the game without its window: storage, the project services, a little play, the exit.</summary>
internal static class ProjectRun
{
    /// <summary>Starts as the game does, plays a little (reports, saved values) and exits; throws only if the run does.</summary>
    public static RunReport Run(string dataFolder, int collected, string? analyticsUrl = null)
    {
        var error = new StringWriter();
        var context = new CommandContext(new GlobalOptions(), TextWriter.Null, error);
        var settings = new LaunchSettings { DataDir = dataFolder, Outside = new() { AdsMode = "off", AnalyticsUrl = analyticsUrl } };
        var host = new HeadlessHost();
        int kept;
        using (host.Runtime)
        {
            var storage = ProgramSetup.OpenStorage(settings, context, host.Runtime.Log);
            Assert.NotNull(storage);
            using (storage)
            {
                storage.AttachTo(host.Runtime);
                using var project = ProjectServices.Start(host.Runtime, settings, new ProgramStorageView(storage.Preferences, storage.DataFolder.Path));
                host.Step(2); // the integration service's first frame starts attribution
                project.Integration.OpenGame(collected, 1);
                project.Integration.LevelStart(1, collected);
                storage.Preferences.SetInt("collected", collected);
                host.Step(300); // long enough for the store to try its save again
                project.Integration.LevelStart(1, collected);
                storage.Preferences.SetInt("lastLevel", 1);
                host.Step(2);
                kept = storage.Preferences.GetInt("collected");
            }
        }
        return new RunReport(error.ToString(), host.Runtime.Log.RecentLines(), kept);
    }
}
