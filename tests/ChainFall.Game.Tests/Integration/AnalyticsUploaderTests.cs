/*
 * Tests how AnalyticsUploader carries events from the game to a collector: they are handed over in
 * memory, kept in a queue file by the uploader's own thread, and posted in batches until the
 * collector accepts them. Each test builds an uploader over a temporary data folder, aims it at a
 * LoopbackServer or at a port where no server was started, and compares event ids in the queue
 * file or the received posts. Disposing an uploader comes before reading its file or starting the
 * next one on the same folder.
 */
using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Integration.Analytics;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Integration;

public class AnalyticsUploaderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the folder and the log start empty
    /// every time.
    /// </summary>
    private readonly string _data = TempFolder.Make("chainfall-upload-");
    private readonly DebugLog _log = new();

    public void Dispose()
    {
        // Runs after the test method has returned, when its using blocks have already disposed the
        // uploaders that write here.
        TempFolder.Remove(_data);
    }

    // Waits below are on the uploader's own progress; the time given is only a guard against a hang.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The delays are short so that retries against a dead or refusing collector cost milliseconds.
    /// A batch of 7 is small enough that the 22 events of the restart test need several posts. The
    /// beforeDiskWork hook runs on the uploader's thread, which lets a test hold that thread still.
    /// </summary>
    private AnalyticsUploader Uploader(Uri url, int maxQueued = 10_000, Action? beforeDiskWork = null) => new(_data, url, _log, new AnalyticsUploaderOptions
    {
        RequestTimeout = TimeSpan.FromSeconds(5),
        RetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        BatchSize = 7,
        MaxQueuedEvents = maxQueued,
        BeforeDiskWork = beforeDiskWork,
    });

    private static Uri Nobody() => new($"http://127.0.0.1:{LoopbackServer.FreePort()}/events");

    private string QueuePath => Path.Combine(_data, "analytics", AnalyticsUploader.QueueFileName);

    /// <summary>
    /// The id repeats the number, so a list of ids shows at once which events survived and in what
    /// order.
    /// </summary>
    private static string Line(int i) => $"{{\"event\":\"Level_Start\",\"params\":{{\"level\":{i}}},\"id\":\"e{i}\"}}";

    private List<string> QueuedIds() =>
        File.ReadAllLines(QueuePath).Select(l => JsonNode.Parse(l)!["id"]!.GetValue<string>()).ToList();

    /// <summary>
    /// Makes two events for each number, one through each service, so counts in the tests are twice
    /// the numbers reported.
    /// </summary>
    private static void Report(ITypedAnalytics a, IMapAnalytics b, int i)
    {
        a.ReportEvent("Level_Start", new[] { AnalyticsParameter.Int("level", i) });
        b.LogEvent("Level_Start", new OrderedDictionary<string, object> { ["level"] = i });
    }

    /// <summary>
    /// Keeps repeats and the order of arrival, so that an event posted twice or out of turn shows
    /// up in the result.
    /// </summary>
    private static List<string> SentIds(LoopbackServer server)
    {
        var ids = new List<string>();
        foreach (var body in server.Posts())
            foreach (var e in JsonNode.Parse(body)!["events"]!.AsArray())
                ids.Add(e!["id"]!.GetValue<string>());
        return ids;
    }

    [Fact]
    public void EventsQueuedWhileTheCollectorIsDownAreSentOnceAfterARestart()
    {
        var down = new Uri($"http://127.0.0.1:{LoopbackServer.FreePort()}/events");
        var written = new List<string>();
        // The block ends before the second uploader starts, so the queue file has one owner at a
        // time and the events can only reach the second one through the disk.
        using (var offline = Uploader(down))
        {
            var a = new TypedFileAnalytics(_data, offline);
            var b = new MapFileAnalytics(_data, offline);
            for (int i = 1; i <= 10; i++) Report(a, b, i);
            Assert.Equal(20, offline.PendingCount);
        }
        // Read before event 11 is reported, so this holds the ids of the first 20 events only.
        foreach (var file in new[] { "service1.jsonl", "service2.jsonl" })
            foreach (var line in File.ReadAllLines(Path.Combine(_data, "analytics", file)))
                written.Add(JsonNode.Parse(line)!["id"]!.GetValue<string>());

        using var server = new LoopbackServer();
        var up = new Uri($"http://127.0.0.1:{server.Port}/events");
        using (var restarted = Uploader(up))
        {
            // The old queue must empty with no new event to prompt it.
            Assert.True(restarted.WaitUntilSent(Guard), "the queue never emptied");
            Report(new TypedFileAnalytics(_data, restarted), new MapFileAnalytics(_data, restarted), 11);
            Assert.True(restarted.WaitUntilSent(Guard));
        }

        var sent = SentIds(server);
        Assert.Equal(sent.Count, sent.Distinct().Count());
        // 10 numbers through two services before the restart and 1 after it: 20 + 2 = 22.
        Assert.Equal(22, sent.Count);
        // The first argument is the superset: everything logged while offline must be among what
        // was sent, under the same id.
        Assert.Subset(sent.ToHashSet(), written.ToHashSet());
        Assert.All(server.Posts(), body => Assert.True(JsonNode.Parse(body)!["events"]!.AsArray().Count <= 7));
        Assert.Equal("", File.ReadAllText(Path.Combine(_data, "analytics", AnalyticsUploader.QueueFileName)));
    }

    [Fact]
    public void ARefusedBatchStaysQueuedUntilTheCollectorTakesIt()
    {
        using var server = new LoopbackServer { PostStatus = 503 };
        using var uploader = Uploader(new Uri($"http://127.0.0.1:{server.Port}/events"));
        var a = new TypedFileAnalytics(_data, uploader);
        a.ReportEvent("Open_Game", new[] { AnalyticsParameter.Int("coins", 1) });

        // Wait for the refusal itself: on a busy machine the first post can come late.
        Assert.True(uploader.WaitFor(() => server.Refused >= 1, Guard), "the collector was never asked");
        // However many retries have run by now, each was answered 503, so the event must still be
        // pending.
        Assert.Equal(1, uploader.PendingCount);
        server.PostStatus = 200;
        Assert.True(uploader.WaitUntilSent(Guard));
        Assert.Single(SentIds(server));
        Assert.Contains(_log.RecentLines(), l => l.Contains("answered 503"));
    }

    [Fact]
    public void HandingAnEventOverNeverWaitsOnTheUploadersDiskWork()
    {
        using var disk = new ManualResetEventSlim(false);
        using var atDisk = new ManualResetEventSlim(false);
        // The hook reports that the thread has arrived, then blocks it until disk is set. The
        // uploader is declared last and so is disposed first, while both events it uses still
        // exist.
        using var uploader = Uploader(Nobody(), beforeDiskWork: () => { atDisk.Set(); disk.Wait(); });
        Assert.True(atDisk.Wait(Guard), "the uploader never reached the disk");

        // The uploader's thread is stuck in its disk work; the main thread hands events over all the same,
        // on this very thread, and is done while the disk is still held.
        for (int i = 0; i < 1000; i++) uploader.Enqueue("service1", Line(i));
        Assert.False(disk.IsSet);
        // Pending counts events that are still in memory only, since the disk work has not yet
        // been let through.
        Assert.Equal(1000, uploader.PendingCount);

        disk.Set();
        Assert.True(uploader.WaitFor(() => uploader.EventsOnDisk == 1000, Guard), $"{uploader.EventsOnDisk} events on disk");
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => $"e{i}"), QueuedIds());
    }

    [Fact]
    public void AFullQueueDropsItsOldestEventsAndCountsThemInTheLog()
    {
        using (var offline = Uploader(Nobody(), maxQueued: 50))
        {
            for (int i = 0; i < 120; i++) offline.Enqueue("service1", Line(i));
            Assert.True(offline.WaitFor(() => offline.PendingCount == 50, Guard), $"{offline.PendingCount} pending");
            // 120 handed over less the 50 that fit leaves 70 dropped, e0 to e69.
            Assert.Equal(70, offline.DroppedCount);
        }
        Assert.Equal(Enumerable.Range(70, 50).Select(i => $"e{i}"), QueuedIds()); // the newest fifty, in order
        // Single, because the limit is announced when dropping starts and not again for each of
        // the 70 events; the total has a line of its own.
        Assert.Single(_log.RecentLines(), "analytics upload: the queue holds at most 50 events; the oldest are dropped from now on");
        Assert.Contains("analytics upload: dropped 70 of the oldest events in this run (the queue holds at most 50)", _log.RecentLines());

        // A queue left larger by an earlier run is cut the same way when it is read.
        _log.ClearRecent();
        // The file still holds e70 to e119. A limit of 20 drops the first 30 of them, so only e100
        // to e119 reach the server.
        using var server = new LoopbackServer();
        using (var smaller = Uploader(new Uri($"http://127.0.0.1:{server.Port}/events"), maxQueued: 20))
            Assert.True(smaller.WaitUntilSent(Guard));
        Assert.Equal(Enumerable.Range(100, 20).Select(i => $"e{i}"), SentIds(server));
        Assert.Contains("analytics upload: dropped 30 of the oldest events in this run (the queue holds at most 20)", _log.RecentLines());
    }

    [Fact]
    public void EventsHandedOverWhileTheUploaderIsStuckKeepTheQueuesLimit()
    {
        using var disk = new ManualResetEventSlim(false);
        using var atDisk = new ManualResetEventSlim(false);
        using (var uploader = Uploader(Nobody(), maxQueued: 50, beforeDiskWork: () => { atDisk.Set(); disk.Wait(); }))
        {
            Assert.True(atDisk.Wait(Guard), "the uploader never reached the disk");
            for (int i = 0; i < 200; i++) uploader.Enqueue("service1", Line(i));

            // Nothing was taken from the hand-over, and still no more than the limit is held.
            Assert.Equal(50, uploader.PendingCount);
            // The limit has to hold on the hand-over itself, as the thread that could trim the
            // queue is blocked: 200 - 50 = 150.
            Assert.Equal(150, uploader.DroppedCount);
            // Released inside the block, so that the fifty events left can be written before the
            // file is read below.
            disk.Set();
        }
        Assert.Equal(Enumerable.Range(150, 50).Select(i => $"e{i}"), QueuedIds());
    }

    [Fact]
    public void AQueueThatCannotBeWrittenIsNamedOnceAndItsEventsAreStillSent()
    {
        // A file with the folder's name makes the queue path impossible to create, so writing
        // fails without depending on permissions or a full disk.
        File.WriteAllText(Path.Combine(_data, "analytics"), "a file where the analytics folder should be");
        using var server = new LoopbackServer();
        using var uploader = Uploader(new Uri($"http://127.0.0.1:{server.Port}/events"));
        for (int i = 0; i < 30; i++) uploader.Enqueue("service2", Line(i));

        Assert.True(uploader.WaitUntilSent(Guard));
        Assert.Equal(Enumerable.Range(0, 30).Select(i => $"e{i}"), SentIds(server));
        // Thirty events give one warning. Only its start is compared, because the reason in the
        // brackets comes from the failed write.
        Assert.Single(_log.RecentLines(), l => l.StartsWith($"analytics upload: warning: cannot write the queue {QueuePath} ("));
    }
}
