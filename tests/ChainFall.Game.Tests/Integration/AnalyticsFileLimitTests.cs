using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;
using ChainFall.Game.Integration.Analytics;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Integration;

/// <summary>
/// The analytics files never grow without bound: at their limit the file becomes NAME.previous.jsonl and
/// a new one starts, so the oldest events go first; and no event takes the room the save needs.
/// </summary>
public sealed class AnalyticsFileLimitTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("chainfall-limits-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static int Level(string line) => int.Parse(line[(line.IndexOf("\"level\":", StringComparison.Ordinal) + 8)..].Split('}', ',')[0]);

    [Fact]
    public void AServicesFileStopsAtTwoMegabytesAndKeepsTheNewestEventsInTwoFiles()
    {
        var log = new DebugLog();
        var analytics = new MapFileAnalytics(_data, log: log);
        int events = 0;
        // A little more than two files' worth.
        while (!File.Exists(analytics.PreviousFilePath) || new FileInfo(analytics.FilePath).Length < 64 * 1024)
            analytics.LogEvent("Level_Start", new OrderedDictionary<string, object> { ["level"] = events++ });

        Assert.Equal(Path.Combine(_data, "analytics", "service2.previous.jsonl"), analytics.PreviousFilePath);
        Assert.InRange(new FileInfo(analytics.PreviousFilePath).Length, 2 * 1024 * 1024 - 512, 2 * 1024 * 1024);
        var kept = File.ReadAllLines(analytics.PreviousFilePath).Concat(File.ReadAllLines(analytics.FilePath)).Select(Level).ToArray();
        Assert.Equal(Enumerable.Range(events - kept.Length, kept.Length), kept);
        Assert.Contains($"analytics: {analytics.FilePath} reached 2048 KB; its older lines are in {analytics.PreviousFilePath}, and the ones before them are gone", log.RecentLines());
    }

    [Fact]
    public void ASecondRotationDropsTheOldestFile()
    {
        var file = new JsonLinesFile(Path.Combine(_data, "analytics", "service1.jsonl"), maximumBytes: 100);
        for (int i = 0; i < 30; i++) file.Append($"{{\"level\":{i}}}"); // 13 bytes a line: 7 a file

        var previous = File.ReadAllLines(file.PreviousPath).Select(Level);
        var current = File.ReadAllLines(file.FilePath).Select(Level);
        Assert.Equal(Enumerable.Range(0, 30).TakeLast(previous.Count() + current.Count()), previous.Concat(current));
        Assert.All(new[] { file.FilePath, file.PreviousPath }, f => Assert.InRange(new FileInfo(f).Length, 1, 100));
    }

    [Fact]
    public void AnEventIsNotWrittenWhereTheSaveNeedsTheRoom()
    {
        // One block of the disk above the save's room: one line, however short, may take it.
        long free = DiskRoom.DefaultReserveBytes + 4096;
        var file = new JsonLinesFile(Path.Combine(_data, "analytics", "service1.jsonl"), room: new DiskRoom(_data, freeBytes: _ => free));

        file.Append("""{"level":1}""");
        free -= 4096;
        var e = Assert.Throws<IOException>(() => file.Append("""{"level":2}"""));

        Assert.Equal("the disk is nearly full, and the last 64 KB are kept for the save", e.Message);
        Assert.Equal(new[] { """{"level":1}""" }, File.ReadAllLines(file.FilePath));
    }

    [ScratchDiskFact]
    public void TheGamesOwnLogAnalyticsAndUploadQueueFillingADiskLeaveTheSaveItsRoom()
    {
        using var disk = ScratchDisk.Mount(384);
        var log = new DebugLog();
        var said = new List<string>();
        log.LineWritten += line => { if (!line.StartsWith("ads: ", StringComparison.Ordinal)) said.Add(line); };
        // The upload queue, appended and rewritten on the same disk, for a collector that is down.
        var uploader = new AnalyticsUploader(disk.Path, new Uri($"http://127.0.0.1:{LoopbackServer.FreePort()}/events"), log);
        var analytics = new TypedFileAnalytics(disk.Path, uploader, log);
        using (uploader)
        using (var file = LogFile.Start(Path.Combine(disk.Path, "logs")))
        {
            log.AddWriter(file);
            // Far more than the disk holds: some 1,200 levels' worth of events and lines.
            for (int i = 0; i < 6000; i++)
            {
                analytics.ReportEvent("Mini_level_end", new[] { AnalyticsParameter.Int("level", i), AnalyticsParameter.Text("version", "1.0.0") });
                log.Write($"ads: MINI LEVEL END level {i} step 0 coins 3 missShoot 0 secSession 12");
            }
        }

        Assert.True(DiskRoom.FreeBytes(disk.Path) >= DiskRoom.DefaultReserveBytes - 8 * 1024, $"{DiskRoom.FreeBytes(disk.Path)} bytes left");
        // Said when it starts (and again only if a write worked in between, as the queue's failed rewrite frees its room).
        Assert.Contains(said, l => l.StartsWith($"analytics: warning: cannot write {analytics.FilePath} (the disk is nearly full", StringComparison.Ordinal));
        var store = PreferenceStore.Open(Path.Combine(disk.Path, "prefs.json"), log);
        store.SetInt("collected", 129);
        store.SetString("name", new string('n', 4096));
        store.Save();
        Assert.Equal(129, PreferenceStore.Open(Path.Combine(disk.Path, "prefs.json")).GetInt("collected"));
        Assert.DoesNotContain(said, l => l.StartsWith("prefs: warning", StringComparison.Ordinal));
    }
}
