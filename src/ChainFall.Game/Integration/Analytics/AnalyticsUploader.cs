using ChainFall.Engine.Storage;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// Posts analytics events in batches to a collector. Every event is first appended to a queue file in
/// the data folder, so events survive a collector that cannot be reached and a restart. After the
/// collector confirmed a batch (any 2xx answer), the queue file is rewritten without it, atomically.
/// Each event carries its id: should the game stop between the confirmation and the rewrite, the batch
/// is sent again with the same ids and the collector drops what it already holds.
/// </summary>
/// <remarks>
/// Body of a post: <c>{"events": [{"service": "service1", "id": ID, "event": LINE}, ...]}</c>.
/// </remarks>
public sealed class AnalyticsUploader : IDisposable
{
    public const string QueueFileName = "upload-queue.jsonl";

    private readonly object _fileGate = new();
    private readonly string _queuePath;
    private readonly JsonLinesFile _queue;
    private readonly Uri _collector;
    private readonly HttpClient _http;
    private readonly DebugLog? _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Task _loop;

    /// <summary>Most events in one post.</summary>
    public int BatchSize { get; init; } = 100;
    /// <summary>Wait before trying again after a failed post; doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(2);

    public AnalyticsUploader(string dataFolder, Uri collector, DebugLog? log = null, HttpMessageHandler? handler = null, TimeSpan? requestTimeout = null)
    {
        if (collector.Scheme != Uri.UriSchemeHttp && collector.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"--analytics-url must be an http or https address, got '{collector}'", nameof(collector));
        _collector = collector;
        _log = log;
        _queuePath = Path.Combine(dataFolder, "analytics", QueueFileName);
        _queue = new JsonLinesFile(_queuePath);
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = requestTimeout ?? TimeSpan.FromSeconds(10);
        _loop = Task.Run(RunAsync);
        _wake.Release(); // send what an earlier run left
    }

    /// <summary>Events written but not yet confirmed by the collector.</summary>
    public int PendingCount
    {
        get { lock (_fileGate) return ReadQueue().Count; }
    }

    /// <summary>Queues one event line (it must carry an "id"). Called on the main thread; returns at once.</summary>
    public void Enqueue(string service, string line)
    {
        var node = JsonNode.Parse(line)!;
        var id = node["id"]?.GetValue<string>() ?? throw new ArgumentException("an analytics line must carry an id", nameof(line));
        var entry = new JsonObject { ["service"] = service, ["id"] = id, ["event"] = node };
        lock (_fileGate)
        {
            try
            {
                _queue.Append(entry.ToJsonString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Write("analytics upload: cannot queue an event in {0}: {1}", _queuePath, e.Message);
                return;
            }
        }
        _wake.Release();
    }

    /// <summary>Waits until the queue is empty or <paramref name="timeout"/> passed; true when empty.</summary>
    public bool WaitUntilSent(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (PendingCount > 0)
        {
            if (DateTime.UtcNow >= deadline) return false;
            _wake.Release();
            Thread.Sleep(20);
        }
        return true;
    }

    private async Task RunAsync()
    {
        var delay = RetryDelay;
        while (!_stop.IsCancellationRequested)
        {
            try { await _wake.WaitAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            while (!_stop.IsCancellationRequested)
            {
                List<(string Id, string Json)> batch;
                lock (_fileGate) batch = ReadQueue();
                if (batch.Count == 0) break;
                if (batch.Count > BatchSize) batch.RemoveRange(BatchSize, batch.Count - BatchSize);
                if (await PostAsync(batch).ConfigureAwait(false))
                {
                    delay = RetryDelay;
                    RemoveSent(batch);
                    continue;
                }
                try { await Task.Delay(delay, _stop.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, MaxRetryDelay.Ticks));
            }
        }
    }

    private async Task<bool> PostAsync(List<(string Id, string Json)> batch)
    {
        var body = new StringBuilder("{\"events\":[");
        for (int i = 0; i < batch.Count; i++)
        {
            if (i > 0) body.Append(',');
            body.Append(batch[i].Json);
        }
        body.Append("]}");
        try
        {
            using var content = new StringContent(body.ToString(), Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await _http.PostAsync(_collector, content, _stop.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return true;
            _log?.Write("analytics upload: {0} answered {1}; {2} events stay queued", _collector, (int)response.StatusCode, batch.Count);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            if (_stop.IsCancellationRequested) return false;
            _log?.Write("analytics upload: {0} cannot be reached ({1}); {2} events stay queued", _collector, e.Message, batch.Count);
        }
        return false;
    }

    private void RemoveSent(List<(string Id, string Json)> sent)
    {
        var ids = new HashSet<string>();
        foreach (var (id, _) in sent) ids.Add(id);
        lock (_fileGate)
        {
            var text = new StringBuilder();
            foreach (var (id, json) in ReadQueue())
                if (!ids.Contains(id)) text.Append(json).Append('\n');
            try
            {
                AtomicFile.WriteAllText(_queuePath, text.ToString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The batch goes out again later under the same ids, which the collector drops.
                _log?.Write("analytics upload: cannot rewrite {0}: {1}", _queuePath, e.Message);
            }
        }
    }

    // Caller holds _fileGate. A line torn by a crash is skipped: it was never confirmed either way.
    private List<(string Id, string Json)> ReadQueue()
    {
        var result = new List<(string, string)>();
        if (!File.Exists(_queuePath)) return result;
        foreach (var line in File.ReadAllLines(_queuePath))
        {
            if (line.Length == 0) continue;
            try
            {
                var id = JsonNode.Parse(line)?["id"]?.GetValue<string>();
                if (id is not null) result.Add((id, line));
            }
            catch (JsonException) { }
            catch (InvalidOperationException) { }
        }
        return result;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _http.Dispose();
        _stop.Dispose();
    }
}
