using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;

namespace ChainFall.Game.Integration.Attribution;

/// <summary>
/// Install attribution on this machine: on start it records the install's first launch and a random
/// install id in attribution/install.json in the data folder, and counts launches. The developer key
/// is only checked for being set; it is not written anywhere.
/// </summary>
public sealed class LocalAttributionService : IAttributionService
{
    private readonly string _path;
    private readonly DebugLog _log;
    private readonly Func<DateTimeOffset> _clock;
    private string? _developerKey;
    private string _storeIdentifier = "";
    private bool _debug;

    public LocalAttributionService(string dataFolder, DebugLog log, Func<DateTimeOffset>? clock = null)
    {
        _path = Path.Combine(dataFolder, "attribution", "install.json");
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath => _path;
    public bool IsStarted { get; private set; }
    public string? InstallId { get; private set; }
    public DateTimeOffset FirstLaunch { get; private set; }
    public int LaunchCount { get; private set; }
    public string? CallbackObjectName { get; private set; }

    public void SetDeveloperKey(string key) => _developerKey = key;
    public void SetIsDebug(bool debug) => _debug = debug;
    public void SetAppId(string storeIdentifier) => _storeIdentifier = storeIdentifier;

    public void StartSdk(string developerKey, string callbackObjectName)
    {
        if (IsStarted) return;
        if (string.IsNullOrEmpty(developerKey ?? _developerKey))
        {
            _log.Write("attribution: no developer key; not started");
            return;
        }
        IsStarted = true;
        CallbackObjectName = callbackObjectName;
        var now = _clock();
        var record = ReadRecord();
        bool first = record is null;
        InstallId = record?.Id ?? Guid.NewGuid().ToString("D");
        FirstLaunch = record?.FirstLaunch ?? now;
        LaunchCount = (record?.Launches ?? 0) + 1;
        WriteRecord(now);
        if (_debug || first)
            _log.Write(first
                ? "attribution: first launch of install {0} ({1})"
                : "attribution: launch {2} of install {0} ({1})", InstallId, _storeIdentifier, LaunchCount);
    }

    private (string Id, DateTimeOffset FirstLaunch, int Launches)? ReadRecord()
    {
        if (!File.Exists(_path)) return null;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject;
            var id = node?["installId"]?.GetValue<string>();
            var first = node?["firstLaunch"]?.GetValue<string>();
            var launches = node?["launches"]?.GetValue<int>() ?? 0;
            if (id is not null && Guid.TryParse(id, out _) && first is not null
                && DateTimeOffset.TryParse(first, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var firstLaunch))
                return (id, firstLaunch, Math.Max(0, launches));
            _log.Write("attribution: {0} lacks an install id or first launch; a new install is recorded", _path);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _log.Write("attribution: cannot read {0} ({1}); a new install is recorded", _path, e.Message);
        }
        // Keep the unreadable record beside the new one rather than losing it.
        try { File.Copy(_path, _path + ".unreadable", overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return null;
    }

    private void WriteRecord(DateTimeOffset now)
    {
        var obj = new JsonObject
        {
            ["installId"] = InstallId,
            ["firstLaunch"] = FirstLaunch.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
            ["lastLaunch"] = now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
            ["launches"] = LaunchCount,
            ["storeIdentifier"] = _storeIdentifier,
        };
        try
        {
            AtomicFile.WriteAllText(_path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("attribution: cannot write {0}: {1}", _path, e.Message);
        }
    }
}
