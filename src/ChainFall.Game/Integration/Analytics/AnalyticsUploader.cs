using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>Timings and limits of the analytics uploader; tests shorten them.</summary>
public sealed record AnalyticsUploaderOptions
{
    /// <summary>Most events in one post.</summary>
    public int BatchSize { get; init; } = 100;
    /// <summary>Wait before trying again after a failed post; doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(2);
    /// <summary>Most events kept for sending; the oldest go first when more arrive.</summary>
    public int MaxQueuedEvents { get; init; } = 10_000;
    /// <summary>Confirmed batches after which the queue file is rewritten even while more are being sent.</summary>
    public int RewriteEveryBatches { get; init; } = 10;
    /// <summary>Longest one post may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Replaces the network stack (tests).</summary>
    public HttpMessageHandler? Handler { get; init; }
    /// <summary>Called on the uploader's thread before it touches the disk (tests hold it there).</summary>
    internal Action? BeforeDiskWork { get; init; }
}

/// <summary>
/// Sends analytics events in batches to a collector. The main thread only hands events over
/// (<see cref="Enqueue"/> takes a short lock and touches neither disk nor network); the uploader's own
/// thread keeps them in the disk queue and posts them with the sender. Each event carries its id: should
/// the game stop between a confirmation and the queue file's rewrite, the batch is sent again with the
/// same ids and the collector drops what it already holds. Every failure of a post, or of the loop
/// itself, is logged and the loop goes on.
/// </summary>
/// <remarks>
/// At most <see cref="AnalyticsUploaderOptions.MaxQueuedEvents"/> are kept, in the queue and in what was
/// handed over alike, so events never pile up in memory while the loop is busy or failing; past that
/// the oldest are dropped, and the log counts them.
/// </remarks>
public sealed class AnalyticsUploader : IDisposable
{
    public const string QueueFileName = "upload-queue.jsonl";

    // The one lock the main thread takes: events handed over and the count of those not yet confirmed.
    private readonly object _handOverGate = new();
    private Queue<(string Service, string Line)> _handedOver = new();
    private Queue<(string Service, string Line)> _spare = new();
    private int _pending;
    private long _dropped;

    // Pulsed whenever the uploader's thread has done a step, for those who wait on its progress.
    private readonly object _progressGate = new();

    private readonly AnalyticsUploaderOptions _options;
    private readonly AnalyticsDiskQueue _queue;
    private readonly AnalyticsSender _sender;
    private readonly DebugLog? _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Thread _thread;
    private volatile bool _loaded;

    public AnalyticsUploader(string dataFolder, Uri collector, DebugLog? log = null, AnalyticsUploaderOptions? options = null)
    {
        if (!collector.IsAbsoluteUri || (collector.Scheme != Uri.UriSchemeHttp && collector.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"--analytics-url must be an http or https address, got '{AddressText.ForLog(collector)}'");
        _options = options ?? new AnalyticsUploaderOptions();
        _log = log;
        if (AddressText.HasUserInfo(collector)) _log?.Write(AddressText.UserInfoNotUsed("--analytics-url"));
        _queue = new AnalyticsDiskQueue(Path.Combine(dataFolder, "analytics", QueueFileName), _options.MaxQueuedEvents, log, _options.BeforeDiskWork);
        _sender = new AnalyticsSender(collector, log, _options.Handler, _options.RequestTimeout);
        // A thread of its own: a busy thread pool must not hold the queue back, nor the end of the run.
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics upload" };
        _thread.Start();
    }

    private int MaxQueued => Math.Max(1, _options.MaxQueuedEvents);

    /// <summary>Events handed over or queued and not yet confirmed by the collector.</summary>
    public int PendingCount
    {
        get { lock (_handOverGate) return _pending; }
    }

    /// <summary>Events dropped in this run because the queue was full (the oldest first).</summary>
    public long DroppedCount => Interlocked.Read(ref _dropped);

    /// <summary>How many events the queue file holds as far as the uploader knows.</summary>
    internal int EventsOnDisk => _queue.OnDisk;

    /// <summary>Hands one event line (it must carry an "id") to the uploader. Called on the main thread; touches no disk.</summary>
    public void Enqueue(string service, string line)
    {
        int dropped = 0;
        lock (_handOverGate)
        {
            _handedOver.Enqueue((service, line));
            _pending++;
            // While the uploader's thread cannot take them (stuck on a disk), the hand-over keeps the same limit.
            while (_handedOver.Count > MaxQueued)
            {
                _handedOver.Dequeue();
                _pending--;
                dropped++;
            }
        }
        CountDropped(dropped, fromQueue: false);
        if (_wake.CurrentCount == 0) _wake.Release();
    }

    /// <summary>Waits until the queue (with what earlier runs left) is empty or <paramref name="timeout"/> passed; true when empty.</summary>
    public bool WaitUntilSent(TimeSpan timeout) => WaitFor(() => _loaded && PendingCount == 0, timeout);

    /// <summary>Waits until <paramref name="condition"/> holds, looking again after every step of the uploader's thread.</summary>
    internal bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_progressGate)
        {
            while (!condition())
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !_thread.IsAlive && !condition()) return condition();
                // A step may end between the look and the wait; waking now and then keeps that from costing the whole timeout.
                Monitor.Wait(_progressGate, (int)Math.Min(left, 250));
            }
            return true;
        }
    }

    private void Progressed()
    {
        lock (_progressGate) Monitor.PulseAll(_progressGate);
    }

    private void Run()
    {
        try
        {
            int loaded = _queue.Load();
            lock (_handOverGate) _pending += loaded;
            CountDropped(_queue.DropOldest(), fromQueue: true);
        }
        catch (Exception e)
        {
            _log?.Write("analytics upload: warning: reading the queue failed ({0}); a new queue is started", e.Message);
        }
        _loaded = true;
        Progressed();

        var delay = _options.RetryDelay;
        long nextPost = Environment.TickCount64;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                TakeHandedOver();
                if (_queue.Count > 0 && Environment.TickCount64 >= nextPost)
                {
                    var batch = _queue.FirstBatch(_options.BatchSize);
                    if (_sender.Post(batch, _queue.Count, _stop.Token))
                    {
                        _queue.Confirmed(batch.Count, _options.RewriteEveryBatches);
                        lock (_handOverGate) _pending -= batch.Count;
                        delay = _options.RetryDelay;
                        Progressed();
                        continue;
                    }
                    if (_stop.IsCancellationRequested) break;
                    // Before waiting, the file drops what was confirmed so far.
                    _queue.CatchUp();
                    nextPost = Environment.TickCount64 + (long)delay.TotalMilliseconds;
                    delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, _options.MaxRetryDelay.Ticks));
                }
            }
            catch (Exception e)
            {
                // A fault of the loop's own must not end sending for the rest of the run.
                _log?.Write("analytics upload: warning: {0}; trying again later", e.Message);
                nextPost = Environment.TickCount64 + (long)delay.TotalMilliseconds;
            }
            Progressed();
            // New events are written to the file as they come, also while a retry waits.
            long wait = _queue.Count == 0 ? Timeout.Infinite : Math.Max(0, nextPost - Environment.TickCount64);
            try { _wake.Wait((int)Math.Min(wait, int.MaxValue), _stop.Token); }
            catch (OperationCanceledException) { break; }
        }
    }

    // Uploader thread: moves what the main thread handed over into the queue and onto the disk.
    private void TakeHandedOver()
    {
        Queue<(string Service, string Line)> taken;
        lock (_handOverGate)
        {
            if (_handedOver.Count == 0) return;
            taken = _handedOver;
            _handedOver = _spare;
            _spare = taken;
        }
        var entries = Entries(taken, out int unusable);
        if (unusable > 0)
        {
            lock (_handOverGate) _pending -= unusable;
            _log?.Write("analytics upload: {0} events without an id were not queued", unusable);
        }
        CountDropped(_queue.Add(entries), fromQueue: true);
    }

    private static List<AnalyticsEntry> Entries(Queue<(string Service, string Line)> taken, out int unusable)
    {
        var entries = new List<AnalyticsEntry>(taken.Count);
        unusable = 0;
        while (taken.TryDequeue(out var item))
        {
            if (AnalyticsEntry.TryMake(item.Service, item.Line) is { } entry) entries.Add(entry);
            else unusable++;
        }
        return entries;
    }

    private void CountDropped(int dropped, bool fromQueue)
    {
        if (dropped == 0) return;
        if (fromQueue) lock (_handOverGate) _pending -= dropped;
        if (Interlocked.Add(ref _dropped, dropped) == dropped)
            _log?.Write("analytics upload: the queue holds at most {0} events; the oldest are dropped from now on", MaxQueued);
    }

    /// <summary>Stops sending. What is still queued stays in the file and goes out at the next run.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        if (_thread.Join(TimeSpan.FromSeconds(10)))
        {
            // The uploader's thread has ended: what it had not written yet is written here.
            try
            {
                if (_loaded) TakeHandedOver();
                else AppendHandedOverOnly();
                _queue.CatchUp();
            }
            catch (Exception e)
            {
                _log?.Write("analytics upload: warning: the last events could not be kept ({0})", e.Message);
            }
        }
        if (DroppedCount > 0)
            _log?.Write("analytics upload: dropped {0} of the oldest events in this run (the queue holds at most {1})", DroppedCount, MaxQueued);
        Progressed();
        _sender.Dispose();
        _stop.Dispose();
    }

    // The file was never read in this run: nothing in it may be rewritten, only added to.
    private void AppendHandedOverOnly()
    {
        List<AnalyticsEntry> entries;
        lock (_handOverGate) entries = Entries(_handedOver, out _);
        _queue.AppendOnly(entries);
    }
}
