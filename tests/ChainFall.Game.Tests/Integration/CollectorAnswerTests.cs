using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Integration.Analytics;

namespace ChainFall.Game.Tests.Integration;

/// <summary>
/// What the collector answers decides whether a batch was delivered: only a 2xx to the post itself
/// counts. A redirect is a failure that names where it pointed, the events stay queued and are never
/// handed to another address; the answer's body is not read; and no answer ends the upload loop.
/// </summary>
public sealed class CollectorAnswerTests : IDisposable
{
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);
    private readonly string _data = Directory.CreateTempSubdirectory("chainfall-collector-").FullName;
    private readonly DebugLog _log = new();

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private AnalyticsUploader Uploader(Uri url, Action? beforeDiskWork = null) => new(_data, url, _log, new AnalyticsUploaderOptions
    {
        RequestTimeout = TimeSpan.FromSeconds(20),
        RetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryDelay = TimeSpan.FromMilliseconds(50),
        BeforeDiskWork = beforeDiskWork,
    });

    private static string Line(int i) => $"{{\"event\":\"Level_Start\",\"params\":{{\"level\":{i}}},\"id\":\"e{i}\"}}";

    private static int EventsIn(string body) => JsonNode.Parse(body)!["events"]!.AsArray().Count;

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public void ARedirectIsAFailureThatNamesItsTargetAndNoEventGoesThere(int status)
    {
        using var elsewhere = new ScriptedServer((_, _) => "HTTP/1.1 200 OK");
        using var collector = new ScriptedServer((_, _) => $"HTTP/1.1 {status} Moved\r\nLocation: {elsewhere.At("/landing?token=abc")}");
        // The uploader waits at its first disk work until all three are handed over, so they go in one post.
        using var handedOver = new ManualResetEventSlim();
        using var uploader = Uploader(collector.At("/events"), beforeDiskWork: handedOver.Wait);
        for (int i = 0; i < 3; i++) uploader.Enqueue("service1", Line(i));
        handedOver.Set();

        Assert.True(uploader.WaitFor(() => collector.Requests().Length >= 2, Guard), "the collector was asked less than twice");

        Assert.Equal(3, uploader.PendingCount);
        Assert.All(collector.Requests(), r => Assert.Equal(("POST", "/events", 3), (r.Method, r.Path, EventsIn(r.Body))));
        Assert.Empty(elsewhere.Requests());
        Assert.Contains(_log.RecentLines(), l => l == $"analytics upload: {collector.At("/events")} answered {status}, a redirect to "
                                                    + $"http://127.0.0.1:{elsewhere.Port}/landing?token=…, which is not followed; 3 events stay queued");

        // Once the collector takes posts itself, the same three events go, once.
        collector.Answer = (_, _) => "HTTP/1.1 204 No Content";
        Assert.True(uploader.WaitUntilSent(Guard));
        Assert.Empty(elsewhere.Requests());
    }

    [Theory]
    [InlineData("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd")]
    [InlineData("HTTP/1.1 302 Found\r\nLocation: http://[::1")]
    [InlineData("HTTP/1.1 302 Found")]
    [InlineData("HTTP/1.1 500 Internal Server Error")]
    [InlineData("SSH-2.0-OpenSSH_9.6")]
    public void NoAnswerEndsTheUploadLoop(string answer)
    {
        using var collector = new ScriptedServer((_, _) => answer);
        using var uploader = Uploader(collector.At("/events"));
        uploader.Enqueue("service2", Line(1));
        Assert.True(uploader.WaitFor(() => collector.Requests().Length >= 1, Guard));

        collector.Answer = (_, _) => "HTTP/1.1 200 OK";
        uploader.Enqueue("service2", Line(2));

        // Both were confirmed, the first one after its failure.
        Assert.True(uploader.WaitUntilSent(Guard), $"{uploader.PendingCount} events still pending");
        Assert.Contains(collector.Requests(), r => r.Body.Contains("\"e2\"", StringComparison.Ordinal));
        Assert.Contains(_log.RecentLines(), l => l.StartsWith($"analytics upload: {collector.At("/events")} ", StringComparison.Ordinal) && l.EndsWith("; 1 events stay queued", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCollectorsAnswerIsNotReadPastItsHead()
    {
        const long announced = 256L * 1024 * 1024;
        using var collector = new ScriptedServer((_, _) => $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {announced}")
        {
            BodyBytes = announced,
        };
        using (var uploader = Uploader(collector.At("/events")))
        {
            uploader.Enqueue("service1", Line(1));
            Assert.True(uploader.WaitUntilSent(Guard));
        }

        // What the server could hand over before the client hung up: socket buffers, not the whole answer.
        Assert.True(collector.BodySent < 32L * 1024 * 1024, $"{collector.BodySent} bytes of the answer were taken");
    }

    [Fact]
    public void TheCollectorsAddressIsLoggedWithoutItsUserAndPasswordOrItsQueryValues()
    {
        using var collector = new ScriptedServer((_, _) => "HTTP/1.1 503 Busy");
        var address = new Uri($"http://player:hunter2@127.0.0.1:{collector.Port}/events?apikey=s3cret");
        var failed = $"analytics upload: http://127.0.0.1:{collector.Port}/events?apikey=… answered 503; 1 events stay queued";
        using (var uploader = Uploader(address))
        {
            uploader.Enqueue("service1", Line(1));
            // The answer is logged after the collector has the request: wait for the line itself.
            Assert.True(uploader.WaitFor(() => _log.RecentLines().Contains(failed), Guard), "the 503 was not logged as expected");
        }

        var lines = _log.RecentLines();
        Assert.DoesNotContain(lines, l => l.Contains("hunter2") || l.Contains("s3cret") || l.Contains("player"));
        Assert.Single(lines, "--analytics-url: the user and password in the address are not used (they are not sent, and not shown)");
        Assert.DoesNotContain(collector.Requests(), r => r.Path.Contains("hunter2"));
    }
}
