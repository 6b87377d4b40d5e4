using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// An analytics service on this machine: every event becomes one JSON line in analytics/NAME.jsonl in
/// the data folder (at most <see cref="MaximumFileBytes"/>, with the older lines in NAME.previous.jsonl),
/// and with an uploader the same line is also queued for sending. A full disk, a read-only folder or
/// something else in the file's place loses the event from the file, not the game: the trouble is
/// logged once, and again only after a write has worked.
/// </summary>
public abstract class FileAnalytics
{
    /// <summary>Size at which a service's file is set aside and a new one started (some 300 levels of events).</summary>
    public const long MaximumFileBytes = 2 * 1024 * 1024;

    private readonly JsonLinesFile _file;
    private readonly AnalyticsUploader? _uploader;
    private readonly DebugLog? _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Func<string> _newId;
    private readonly string _service;
    private bool _failing;

    protected FileAnalytics(string service, string dataFolder, AnalyticsUploader? uploader, DebugLog? log, Func<DateTimeOffset>? clock, Func<string>? newId)
    {
        _service = service;
        _file = new JsonLinesFile(Path.Combine(dataFolder, "analytics", service + ".jsonl"), log, MaximumFileBytes);
        _uploader = uploader;
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
        _newId = newId ?? (() => Guid.NewGuid().ToString("N"));
    }

    public string FilePath => _file.FilePath;

    /// <summary>Where the file's older lines are once it reached <see cref="MaximumFileBytes"/>.</summary>
    public string PreviousFilePath => _file.PreviousPath;

    /// <summary>Writes the line <paramref name="makeLine"/> makes from a new id and the time, and queues it for the uploader.</summary>
    protected void Report(Func<string, DateTimeOffset, string> makeLine)
    {
        var line = makeLine(_newId(), _clock());
        try
        {
            _file.Append(line);
            if (_failing) _log?.Write("analytics: writing {0} again", _file.FilePath);
            _failing = false;
        }
        catch (IOException e)
        {
            if (!_failing) _log?.Write("analytics: warning: cannot write {0} ({1}); events are not kept there until it can be written", _file.FilePath, e.Message);
            _failing = true;
        }
        _uploader?.Enqueue(_service, line);
    }
}

/// <summary>Analytics service 1 on this machine: analytics/service1.jsonl, parameters as typed records.</summary>
public sealed class TypedFileAnalytics : FileAnalytics, ITypedAnalytics
{
    public TypedFileAnalytics(string dataFolder, AnalyticsUploader? uploader = null, DebugLog? log = null, Func<DateTimeOffset>? clock = null, Func<string>? newId = null)
        : base("service1", dataFolder, uploader, log, clock, newId)
    {
    }

    public bool IsInitialized { get; private set; }

    // The key and secret would authenticate a real upload; the local files need neither, and the
    // secret is not kept.
    public void Initialize(string appKey, string secret) => IsInitialized = true;

    public void ReportEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        Report((id, time) => AnalyticsLine.Typed(name, parameters, id, time));
}

/// <summary>Analytics service 2 on this machine: analytics/service2.jsonl, parameters as a name-to-value object in the order given.</summary>
public sealed class MapFileAnalytics : FileAnalytics, IMapAnalytics
{
    public MapFileAnalytics(string dataFolder, AnalyticsUploader? uploader = null, DebugLog? log = null, Func<DateTimeOffset>? clock = null, Func<string>? newId = null)
        : base("service2", dataFolder, uploader, log, clock, newId)
    {
    }

    public void LogEvent(string name, OrderedDictionary<string, object> parameters) =>
        Report((id, time) => AnalyticsLine.Map(name, parameters, id, time));
}
