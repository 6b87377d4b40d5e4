using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Integration.Analytics;

namespace ChainFall.Game.Tests.Integration;

public class AnalyticsUploaderTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("chainfall-upload-").FullName;
    private readonly DebugLog _log = new();

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private AnalyticsUploader Uploader(Uri url) => new(_data, url, _log, requestTimeout: TimeSpan.FromSeconds(5))
    {
        RetryDelay = TimeSpan.FromMilliseconds(50),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        BatchSize = 7,
    };

    private static void Report(ITypedAnalytics a, IMapAnalytics b, int i)
    {
        a.ReportEvent("Level_Start", new[] { AnalyticsParameter.Int("level", i) });
        b.LogEvent("Level_Start", new OrderedDictionary<string, object> { ["level"] = i });
    }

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
        using (var offline = Uploader(down))
        {
            var a = new TypedFileAnalytics(_data, offline);
            var b = new MapFileAnalytics(_data, offline);
            for (int i = 1; i <= 10; i++) Report(a, b, i);
            Assert.Equal(20, offline.PendingCount);
        }
        foreach (var file in new[] { "service1.jsonl", "service2.jsonl" })
            foreach (var line in File.ReadAllLines(Path.Combine(_data, "analytics", file)))
                written.Add(JsonNode.Parse(line)!["id"]!.GetValue<string>());

        using var server = new LoopbackServer();
        var up = new Uri($"http://127.0.0.1:{server.Port}/events");
        using (var restarted = Uploader(up))
        {
            Assert.True(restarted.WaitUntilSent(TimeSpan.FromSeconds(15)), "the queue never emptied");
            Report(new TypedFileAnalytics(_data, restarted), new MapFileAnalytics(_data, restarted), 11);
            Assert.True(restarted.WaitUntilSent(TimeSpan.FromSeconds(15)));
        }

        var sent = SentIds(server);
        Assert.Equal(sent.Count, sent.Distinct().Count());
        Assert.Equal(22, sent.Count);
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
        Assert.True(SpinWait.SpinUntil(() => server.Refused >= 1, TimeSpan.FromSeconds(15)), "the collector was never asked");
        Assert.Equal(1, uploader.PendingCount);
        server.PostStatus = 200;
        Assert.True(uploader.WaitUntilSent(TimeSpan.FromSeconds(15)));
        Assert.Single(SentIds(server));
        Assert.Contains(_log.RecentLines(), l => l.Contains("answered 503"));
    }
}
