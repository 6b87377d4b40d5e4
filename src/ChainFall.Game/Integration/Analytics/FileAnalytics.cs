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
        FileAnalyticsWriting.Write(_file, line, _log);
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
        FileAnalyticsWriting.Write(_file, line, _log);
        _uploader?.Enqueue("service2", line);
    }
}

internal static class FileAnalyticsWriting
{
    public static string NewId() => Guid.NewGuid().ToString("N");

    // A full disk or a locked file loses the event from the file, not the game.
    public static void Write(JsonLinesFile file, string line, DebugLog? log)
    {
        try
        {
            file.Append(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write("analytics: cannot write {0}: {1}", file.FilePath, e.Message);
        }
    }
}
