using ChainFall.Engine.Storage;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// Posts analytics events in batches to a collector. Every event is kept in a queue file in the data
/// folder, so events survive a collector that cannot be reached and a restart. After the collector
/// confirmed batches (any 2xx answer), the queue file is rewritten without them, atomically. Each event
/// carries its id: should the game stop between a confirmation and the rewrite, the batch is sent again
/// with the same ids and the collector drops what it already holds.
/// </summary>
/// <remarks>
/// <para>Body of a post: <c>{"events": [{"service": "service1", "id": ID, "event": LINE}, ...]}</c>.</para>
/// <para>
/// The main thread only hands events over (<see cref="Enqueue"/> takes a short lock and touches no disk);
/// the uploader's own thread writes the queue file, posts and rewrites. The queue holds at most
/// <see cref="MaxQueuedEvents"/>: past that the oldest are dropped, and the log counts them.
/// </para>
/// </remarks>
public sealed class AnalyticsUploader : IDisposable
{
    public const string QueueFileName = "upload-queue.jsonl";

    /// <summary>The largest queue file read at start; a bigger one, left by an older build, is set aside.</summary>
    private const int MaximumQueueFileBytes = 64 * 1024 * 1024;

    // The one lock the main thread takes: events handed over and the count of those not yet confirmed.
    private readonly object _handOverGate = new();
    private List<(string Service, string Line)> _handedOver = new();
    private List<(string Service, string Line)> _spare = new();
    private int _pending;

    // The uploader's thread only, and Dispose once that thread has ended.
    private readonly Queue<Entry> _queued = new();
    private readonly JsonLinesFile _queueFile;
    private volatile bool _loaded;
    private bool _fileBehind;
    private bool _fileFailing;
    private int _sentSinceRewrite;
    private long _dropped;

    private readonly string _queuePath;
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
    /// <summary>Most events kept for sending; the oldest go first when more arrive.</summary>
    public int MaxQueuedEvents { get; init; } = 10_000;
    /// <summary>Confirmed batches after which the queue file is rewritten even while more are being sent.</summary>
    public int RewriteEveryBatches { get; init; } = 10;
    /// <summary>Called on the uploader's thread before it touches the disk (tests hold it there).</summary>
    internal Action? BeforeDiskWork { get; init; }

    public AnalyticsUploader(string dataFolder, Uri collector, DebugLog? log = null, HttpMessageHandler? handler = null, TimeSpan? requestTimeout = null)
    {
        if (collector.Scheme != Uri.UriSchemeHttp && collector.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"--analytics-url must be an http or https address, got '{collector}'", nameof(collector));
        _collector = collector;
        _log = log;
        _queuePath = Path.Combine(dataFolder, "analytics", QueueFileName);
        _queueFile = new JsonLinesFile(_queuePath);
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = requestTimeout ?? TimeSpan.FromSeconds(10);
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Events handed over or queued and not yet confirmed by the collector.</summary>
    public int PendingCount
    {
        get { lock (_handOverGate) return _pending; }
    }

    /// <summary>Events dropped in this run because the queue was full (the oldest first).</summary>
    public long DroppedCount => Interlocked.Read(ref _dropped);

    /// <summary>Hands one event line (it must carry an "id") to the uploader. Called on the main thread; touches no disk.</summary>
    public void Enqueue(string service, string line)
    {
        lock (_handOverGate)
        {
            _handedOver.Add((service, line));
            _pending++;
        }
        if (_wake.CurrentCount == 0) _wake.Release();
    }

    /// <summary>Waits until the queue (with what earlier runs left) is empty or <paramref name="timeout"/> passed; true when empty.</summary>
    public bool WaitUntilSent(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!_loaded || PendingCount > 0)
        {
            if (DateTime.UtcNow >= deadline) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    private async Task RunAsync()
    {
        Load();
        var delay = RetryDelay;
        var nextPost = DateTime.UtcNow;
        while (!_stop.IsCancellationRequested)
        {
            TakeHandedOver();
            if (_queued.Count > 0 && DateTime.UtcNow >= nextPost)
            {
                var batch = FirstBatch();
                if (await PostAsync(batch).ConfigureAwait(false))
                {
                    Confirmed(batch.Count);
                    delay = RetryDelay;
                    continue;
                }
                if (_stop.IsCancellationRequested) break;
                // Before waiting, the file drops what was confirmed so far.
                if (_sentSinceRewrite > 0) Rewrite();
                nextPost = DateTime.UtcNow + delay;
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, MaxRetryDelay.Ticks));
            }
            // New events are written to the file as they come, also while a retry waits.
            var wait = _queued.Count == 0 ? Timeout.InfiniteTimeSpan : Max(nextPost - DateTime.UtcNow, TimeSpan.Zero);
            try { await _wake.WaitAsync(wait, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
        }
    }

    // Uploader thread: the file's events from earlier runs, oldest first, at most MaxQueuedEvents.
    private void Load()
    {
        BeforeDiskWork?.Invoke();
        byte[] content;
        try
        {
            content = BoundedFile.ReadAllBytes(_queuePath, MaximumQueueFileBytes);
        }
        catch (BoundedFileException e) when (e.Kind == BoundedFileProblem.Missing)
        {
            _loaded = true;
            return;
        }
        catch (BoundedFileException e)
        {
            _log?.Write("analytics upload: warning: cannot read the queue {0}; its events are not sent and a new queue is started", e.Message);
            SetAsideQueueFile();
            _loaded = true;
            _fileBehind = true;
            return;
        }
        int loaded = 0, skipped = 0;
        foreach (var line in Lines(content))
        {
            // A line torn by a crash is skipped: it was never confirmed either way.
            if (Entry.TryRead(line) is { } entry)
            {
                _queued.Enqueue(entry);
                loaded++;
            }
            else skipped++;
        }
        if (skipped > 0) _log?.Write("analytics upload: skipped {0} lines of the queue {1} that are not events", skipped, _queuePath);
        lock (_handOverGate) _pending += loaded;
        _loaded = true;
        if (DropOldest() > 0) _fileBehind = true;
    }

    private static IEnumerable<ReadOnlyMemory<byte>> Lines(byte[] content)
    {
        int start = 0;
        for (int i = 0; i <= content.Length; i++)
        {
            if (i < content.Length && content[i] != (byte)'\n') continue;
            if (i > start) yield return content.AsMemory(start, i - start);
            start = i + 1;
        }
    }

    private void SetAsideQueueFile()
    {
        var aside = _queuePath + ".unreadable";
        try
        {
            if (Directory.Exists(_queuePath)) Directory.Move(_queuePath, aside);
            else File.Move(_queuePath, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write("analytics upload: cannot keep {0} aside as {1}: {2}", _queuePath, aside, e.Message);
        }
    }

    // Uploader thread: moves what the main thread handed over into the queue and onto the disk.
    private void TakeHandedOver()
    {
        List<(string Service, string Line)> taken;
        lock (_handOverGate)
        {
            if (_handedOver.Count == 0) return;
            taken = _handedOver;
            _handedOver = _spare;
            _spare = taken;
        }
        var lines = new StringBuilder();
        int unusable = 0;
        foreach (var (service, line) in taken)
        {
            if (Entry.TryMake(service, line) is { } entry)
            {
                _queued.Enqueue(entry);
                lines.Append(entry.Json).Append('\n');
            }
            else unusable++;
        }
        taken.Clear();
        if (unusable > 0)
        {
            lock (_handOverGate) _pending -= unusable;
            _log?.Write("analytics upload: {0} events without an id were not queued", unusable);
        }
        // Past the limit the oldest go; the file then holds them still and is rewritten.
        if (DropOldest() > 0) _fileBehind = true;
        if (_fileBehind) Rewrite();
        else Append(lines.ToString());
    }

    /// <summary>Drops the oldest events beyond <see cref="MaxQueuedEvents"/>; returns how many went.</summary>
    private int DropOldest()
    {
        int drop = Math.Max(0, _queued.Count - Math.Max(1, MaxQueuedEvents));
        if (drop == 0) return 0;
        for (int i = 0; i < drop; i++) _queued.Dequeue();
        lock (_handOverGate) _pending -= drop;
        if (Interlocked.Add(ref _dropped, drop) == drop)
            _log?.Write("analytics upload: the queue holds at most {0} events; the oldest are dropped from now on", MaxQueuedEvents);
        return drop;
    }

    private void Append(string lines)
    {
        if (lines.Length == 0) return;
        BeforeDiskWork?.Invoke();
        try
        {
            _queueFile.AppendLines(Encoding.UTF8.GetBytes(lines));
            FileWorks();
        }
        catch (IOException e)
        {
            FileFails(e.Message);
        }
    }

    // Uploader thread: the file becomes exactly the queue.
    private void Rewrite()
    {
        BeforeDiskWork?.Invoke();
        try
        {
            AtomicFile.Write(_queuePath, stream =>
            {
                using var writer = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true);
                foreach (var entry in _queued) { writer.Write(entry.Json); writer.Write('\n'); }
            });
            _sentSinceRewrite = 0;
            _fileBehind = false;
            FileWorks();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The batch goes out again later under the same ids, which the collector drops.
            _fileBehind = true;
            FileFails(e.Message);
        }
    }

    private void FileFails(string reason)
    {
        _fileBehind = true;
        if (_fileFailing) return;
        _fileFailing = true;
        _log?.Write("analytics upload: warning: cannot write the queue {0} ({1}); events are kept in memory (at most {2}) and sent while the game runs",
            _queuePath, reason, MaxQueuedEvents);
    }

    private void FileWorks()
    {
        if (!_fileFailing) return;
        _fileFailing = false;
        _log?.Write("analytics upload: writing the queue {0} again", _queuePath);
    }

    private List<Entry> FirstBatch()
    {
        var batch = new List<Entry>(Math.Min(BatchSize, _queued.Count));
        foreach (var entry in _queued)
        {
            if (batch.Count == BatchSize) break;
            batch.Add(entry);
        }
        return batch;
    }

    private void Confirmed(int count)
    {
        for (int i = 0; i < count; i++) _queued.Dequeue();
        lock (_handOverGate) _pending -= count;
        _sentSinceRewrite++;
        if (_queued.Count == 0 || _sentSinceRewrite >= RewriteEveryBatches) Rewrite();
    }

    private async Task<bool> PostAsync(List<Entry> batch)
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
            _log?.Write("analytics upload: {0} answered {1}; {2} events stay queued", _collector, (int)response.StatusCode, _queued.Count);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            if (_stop.IsCancellationRequested) return false;
            _log?.Write("analytics upload: {0} cannot be reached ({1}); {2} events stay queued", _collector, e.Message, _queued.Count);
        }
        return false;
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>Stops sending. What is still queued stays in the file and goes out at the next run.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        bool ended;
        try { ended = _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { ended = true; }
        if (ended)
        {
            // The uploader's thread has ended: what it had not written yet is written here.
            if (_loaded) TakeHandedOver();
            else AppendHandedOverOnly();
            if (_sentSinceRewrite > 0) Rewrite();
        }
        if (DroppedCount > 0)
            _log?.Write("analytics upload: dropped {0} of the oldest events in this run (the queue holds at most {1})", DroppedCount, MaxQueuedEvents);
        _http.Dispose();
        _stop.Dispose();
    }

    // The file was never read in this run: nothing in it may be rewritten, only added to.
    private void AppendHandedOverOnly()
    {
        var lines = new StringBuilder();
        lock (_handOverGate)
        {
            foreach (var (service, line) in _handedOver)
                if (Entry.TryMake(service, line) is { } entry) lines.Append(entry.Json).Append('\n');
            _handedOver.Clear();
        }
        Append(lines.ToString());
    }

    /// <summary>One queued event: its id and the line the queue file holds for it.</summary>
    private sealed record Entry(string Id, string Json)
    {
        public static Entry? TryMake(string service, string line)
        {
            try
            {
                var node = JsonNode.Parse(line);
                if (node?["id"] is not JsonValue idValue || !idValue.TryGetValue<string>(out var id)) return null;
                return new Entry(id, new JsonObject { ["service"] = service, ["id"] = id, ["event"] = node }.ToJsonString());
            }
            catch (JsonException) { return null; }
        }

        public static Entry? TryRead(ReadOnlyMemory<byte> line)
        {
            try
            {
                using var document = JsonDocument.Parse(line);
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String) return null;
                return new Entry(id.GetString()!, Encoding.UTF8.GetString(line.Span));
            }
            catch (JsonException) { return null; }
        }
    }
}
