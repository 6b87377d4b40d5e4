using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// Analytics service 1 on this machine: every event becomes one JSON line in analytics/service1.jsonl,
/// parameters as typed records. With an uploader, the same line is also queued for sending.
/// </summary>
public sealed class TypedFileAnalytics : ITypedAnalytics
{
    private readonly JsonLinesFile _file;
    private readonly AnalyticsUploader? _uploader;
    private readonly DebugLog? _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Func<string> _newId;
    private bool _failing;

    public TypedFileAnalytics(string dataFolder, AnalyticsUploader? uploader = null, DebugLog? log = null, Func<DateTimeOffset>? clock = null, Func<string>? newId = null)
    {
        _newId = newId ?? FileAnalyticsWriting.NewId;
        _file = new JsonLinesFile(System.IO.Path.Combine(dataFolder, "analytics", "service1.jsonl"));
        _uploader = uploader;
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath => _file.FilePath;
    public bool IsInitialized { get; private set; }

    // The key and secret would authenticate a real upload; the local files need neither, and the
    // secret is not kept.
    public void Initialize(string appKey, string secret) => IsInitialized = true;

    public void ReportEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var line = AnalyticsLine.Typed(name, parameters, _newId(), _clock());
        FileAnalyticsWriting.Write(_file, line, _log, ref _failing);
        _uploader?.Enqueue("service1", line);
    }
}

/// <summary>
/// Analytics service 2 on this machine: every event becomes one JSON line in analytics/service2.jsonl,
/// parameters as a name-to-value object in the order given.
/// </summary>
public sealed class MapFileAnalytics : IMapAnalytics
{
    private readonly JsonLinesFile _file;
    private readonly AnalyticsUploader? _uploader;
    private readonly DebugLog? _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Func<string> _newId;
    private bool _failing;

    public MapFileAnalytics(string dataFolder, AnalyticsUploader? uploader = null, DebugLog? log = null, Func<DateTimeOffset>? clock = null, Func<string>? newId = null)
    {
        _newId = newId ?? FileAnalyticsWriting.NewId;
        _file = new JsonLinesFile(System.IO.Path.Combine(dataFolder, "analytics", "service2.jsonl"));
        _uploader = uploader;
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath => _file.FilePath;

    public void LogEvent(string name, OrderedDictionary<string, object> parameters)
    {
        var line = AnalyticsLine.Map(name, parameters, _newId(), _clock());
        FileAnalyticsWriting.Write(_file, line, _log, ref _failing);
        _uploader?.Enqueue("service2", line);
    }
}

internal static class FileAnalyticsWriting
{
    public static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// A full disk, a read-only folder or something else in the file's place loses the event from the
    /// file, not the game; the trouble is logged once, and again only after a write has worked.
    /// </summary>
    public static void Write(JsonLinesFile file, string line, DebugLog? log, ref bool failing)
    {
        try
        {
            file.Append(line);
        }
        catch (IOException e)
        {
            if (!failing) log?.Write("analytics: warning: cannot write {0} ({1}); events are not kept there until it can be written", file.FilePath, e.Message);
            failing = true;
            return;
        }
        if (failing) log?.Write("analytics: writing {0} again", file.FilePath);
        failing = false;
    }
}
