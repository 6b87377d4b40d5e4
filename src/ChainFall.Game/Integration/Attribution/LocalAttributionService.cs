/*
 * Keeps a per-install record across runs and exposes its values as properties. The setters only
 * store values, so they have to run before StartSdk, which does all the work once: it reads the
 * old record, fills the properties from it or from fresh values, and writes the updated record
 * back. ReadRecord answers null when it has no usable record, and StartSdk then treats the run as
 * a first launch. The read and write problems handled here are logged rather than thrown, so they
 * do not stop the game from starting.
 */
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
    /// <summary>
    /// Null until StartSdk has passed its key check; FirstLaunch and LaunchCount likewise hold
    /// their type's default until then.
    /// </summary>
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
        // A null argument falls back to the key from SetDeveloperKey. Returning here leaves
        // IsStarted false, so a later call with a key can still start the service.
        if (string.IsNullOrEmpty(developerKey ?? _developerKey))
        {
            _log.Write("attribution: no developer key; not started");
            return;
        }
        IsStarted = true;
        CallbackObjectName = callbackObjectName;
        // Read once, so that on a first launch firstLaunch and lastLaunch in the file are the same
        // instant.
        var now = _clock();
        var record = ReadRecord();
        bool first = record is null;
        InstallId = record?.Id ?? Guid.NewGuid().ToString("D");
        FirstLaunch = record?.FirstLaunch ?? now;
        // A record with 4 launches gives 5, and no record gives 1.
        LaunchCount = (record?.Launches ?? 0) + 1;
        // Has to follow the assignments above, because WriteRecord takes the id, first launch and
        // count from the properties.
        WriteRecord(now);
        if (_debug || first)
            _log.Write(first
                ? "attribution: first launch of install {0} ({1})"
                : "attribution: launch {2} of install {0} ({1})", InstallId, _storeIdentifier, LaunchCount);
    }

    /// <summary>Longest record read; a real one is a few hundred bytes.</summary>
    private const int MaximumRecordBytes = 64 * 1024;

    private (string Id, DateTimeOffset FirstLaunch, int Launches)? ReadRecord()
    {
        string text;
        try
        {
            // The record is the game's own: a link in its place is not followed out of the data folder.
            if (DataFolderLinks.DropLink(_path))
            {
                _log.Write("attribution: {0} was a link; a link in the data folder is not followed, so a new install is recorded", _path);
                return null;
            }
            text = BoundedFile.ReadAllText(_path, MaximumRecordBytes);
        }
        catch (IOException e) when (e is not BoundedFileException)
        {
            _log.Write("attribution: cannot read {0} ({1}); a new install is recorded", _path, e.Message);
            return null;
        }
        catch (BoundedFileException e) when (e.Kind == BoundedFileProblem.Missing)
        {
            // No file is the normal state of a new install, so nothing is logged or set aside.
            return null;
        }
        catch (BoundedFileException e)
        {
            // Oversized or non-UTF-8 content is copied; for other kinds the entry itself is moved
            // out of the way.
            return SetAside(e.Message, copy: e.Kind is BoundedFileProblem.TooLarge or BoundedFileProblem.NotUtf8);
        }
        try
        {
            var record = InstallRecord.Parse(text);
            if (record is not null) return record;
            _log.Write("attribution: {0} lacks an install id or first launch; a new install is recorded", _path);
            // The reason is already logged, so null keeps SetAside from logging a second one.
            return SetAside(null, copy: true);
        }
        catch (Exception e) when (e is JsonException or InstallRecordException)
        {
            return SetAside(e.Message, copy: true);
        }
    }

    /// <summary>
    /// Keeps an unusable record beside the new one rather than losing it: a file is copied to
    /// install.json.unreadable, anything else (a folder, a pipe) is moved there.
    /// </summary>
    private (string, DateTimeOffset, int)? SetAside(string? problem, bool copy)
    {
        var aside = _path + ".unreadable";
        if (problem is not null) _log.Write("attribution: cannot read {0} ({1}); a new install is recorded", _path, problem);
        try
        {
            // A copy or file move replaces an earlier .unreadable file, but Directory.Move throws
            // when the target exists; that is logged below and the folder stays where it is.
            if (copy) File.Copy(_path, aside, overwrite: true);
            else if (File.Exists(_path)) File.Move(_path, aside, overwrite: true);
            else if (Directory.Exists(_path)) Directory.Move(_path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("attribution: cannot keep {0} aside as {1}: {2}", _path, aside, e.Message);
        }
        // Null even when keeping the old record failed, so the caller goes on with a new install.
        return null;
    }

    /// <summary>
    /// Times are written in UTC round-trip form, which InstallRecord.Parse reads back without loss.
    /// Parse ignores lastLaunch and storeIdentifier.
    /// </summary>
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
            AtomicFile.WriteAllText(_path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", LinkRule.StayInFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The properties keep their values for this run, but the next run will not see this
            // launch counted.
            _log.Write("attribution: cannot write {0}: {1}", _path, e.Message);
        }
    }
}
