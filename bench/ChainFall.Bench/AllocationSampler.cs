using System.Diagnostics.Tracing;

namespace ChainFall.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated, with the type that crossed the mark), counted
/// by type from its creation: enough to tell Jitter2's allocations from the game's over many frames. The runtime hands
/// the samples over on a thread of its own, a little later.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, int> _types = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        int at = e.PayloadNames!.IndexOf("TypeName");
        if (at < 0) return;
        string type = e.Payload[at] as string ?? "?";
        lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
    }

    public IEnumerable<(string type, int samples)> Types()
    {
        lock (_types) return _types.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
    }
}
