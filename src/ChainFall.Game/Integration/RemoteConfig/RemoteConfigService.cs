using ChainFall.Engine.Storage;
using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Settings;
using ChainFall.Game.Utils;

namespace ChainFall.Game.Integration.RemoteConfig;

/// <summary>
/// Remote configuration from, in this order: the cached copy of the last good document in the data
/// folder; a local file (named by --remote-config PATH, or remote-config.json in the data folder),
/// watched while the game runs, even when its folder appears only later; an http or https address
/// (--remote-config URL), fetched at start and every few minutes after. The newest good document wins
/// and is cached: at start a local file last changed before the cache was written gives way to it. A
/// document that does not parse, or a local file that is not a regular file (a pipe, a device), is
/// ignored, a value of the wrong type is ignored for its key; each is logged with the source.
/// </summary>
/// <remarks>
/// Values are read and replaced on the main thread only; documents that arrive later (file changes,
/// refreshes, a slow first fetch) are handed over through the dispatcher, which then raises
/// <see cref="Updated"/>. The start never waits longer than <see cref="RemoteConfigOptions.StartTimeout"/>.
/// </remarks>
public sealed class RemoteConfigService : IRemoteConfigService, IDisposable
{
    public const string CacheFileName = "remote-config-cache.json";
    public const string LocalFileName = "remote-config.json";

    private readonly MainThreadDispatcher _dispatcher;
    private readonly DebugLog _log;
    private readonly RemoteConfigOptions _options;
    private readonly string _cachePath;
    private readonly string _filePath;
    private readonly Uri? _url;
    private readonly string? _shownUrl;
    private readonly bool _fileNamed;
    private readonly HttpClient? _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _deliveryGate = new();
    private string? _lastDeliveredText;
    private FileSystemWatcher? _watcher;
    private Timer? _fileSettle;
    private Timer? _folderPoll;
    private Task? _refreshLoop;
    private RemoteConfigDocument _current = RemoteConfigDocument.Empty;
    private bool _started;

    /// <param name="dataFolder">The game's data folder; the cache and the default local file live there.</param>
    /// <param name="source">What --remote-config gave: a file path, an http(s) address, or null.</param>
    public RemoteConfigService(string dataFolder, string? source, MainThreadDispatcher dispatcher, DebugLog log, RemoteConfigOptions? options = null)
    {
        _dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _options = options ?? new RemoteConfigOptions();
        _cachePath = Path.Combine(dataFolder, CacheFileName);
        _filePath = Path.GetFullPath(Path.Combine(dataFolder, LocalFileName));
        if (!string.IsNullOrWhiteSpace(source))
        {
            if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
                _url = uri;
            else if (source.Contains("://", StringComparison.Ordinal))
                throw new ArgumentException($"--remote-config must be a file path or an http or https address, got '{AddressText.ForLog(source)}'");
            else
            {
                _filePath = Path.GetFullPath(source);
                _fileNamed = true;
            }
        }
        if (_url is not null)
        {
            _shownUrl = AddressText.ForLog(_url);
            if (AddressText.HasUserInfo(_url)) _log.Write(AddressText.UserInfoNotUsed("--remote-config"));
            _http = _options.Handler is null ? new HttpClient() : new HttpClient(_options.Handler, disposeHandler: false);
            _http.Timeout = _options.RequestTimeout;
            _http.MaxResponseContentBufferSize = _options.MaxDocumentBytes;
        }
    }

    public event Action? Updated;

    /// <summary>Where the values in use came from.</summary>
    public string CurrentSource => _current.Source;

    public float GetFloat(string key, float defaultValue) => _current.TryGetFloat(key, out var v, _log.Write) ? v : defaultValue;
    public int GetInt(string key, int defaultValue) => _current.TryGetInt(key, out var v, _log.Write) ? v : defaultValue;
    public bool GetBool(string key, bool defaultValue) => _current.TryGetBool(key, out var v, _log.Write) ? v : defaultValue;

    /// <summary>
    /// Loads the cache and the local file, fetches the address for at most the start timeout, then
    /// watches the file and refreshes the address in the background. Call once, on the main thread,
    /// before anyone reads.
    /// </summary>
    public void Start()
    {
        if (_started) throw new InvalidOperationException("the remote configuration was started already");
        _started = true;

        // The cache is the game's own file: a link in its place is not followed out of the data folder.
        if (DropCacheLink()) _log.Write("remote config: the cache {0} was a link; a link in the data folder is not followed, so it is not read", _cachePath);
        var cached = ReadFile(_cachePath, "cache " + _cachePath, missingIsQuiet: true);
        if (cached is not null) Use(cached, cache: false);
        // A file named on the command line should be there; the one in the data folder is optional.
        if (ReadFile(_filePath, _filePath, missingIsQuiet: !_fileNamed) is { } local)
        {
            // The cache holds the newest document seen by the last run; an older local file must not undo it.
            if (cached is not null && LastWrite(_filePath) < LastWrite(_cachePath))
                _log.Write("remote config: {0} was last changed before the cached document; starting on {1}", _filePath, cached.Source);
            else
                Use(local, cache: true);
        }
        WatchFile();

        if (_url is null) return;
        var first = FetchAsync(_stop.Token);
        bool inTime;
        try { inTime = first.Wait(_options.StartTimeout); }
        catch (AggregateException) { inTime = true; }
        if (inTime)
        {
            if (first.Status == TaskStatus.RanToCompletion && first.Result is { } fetched) Use(fetched, cache: true);
        }
        else
        {
            _log.Write("remote config: {0} did not answer within {1:0.#} s; starting on {2}", _shownUrl, _options.StartTimeout.TotalSeconds, _current.Source);
            first.ContinueWith(t =>
            {
                if (t.Status == TaskStatus.RanToCompletion && t.Result is { } late) Deliver(late);
            }, TaskScheduler.Default);
        }
        _refreshLoop = Task.Run(() => RefreshLoopAsync(_stop.Token));
    }

    // Main thread.
    private void Use(RemoteConfigDocument doc, bool cache)
    {
        _current = doc;
        lock (_deliveryGate)
        {
            _lastDeliveredText = doc.Text;
            if (cache) CacheIfUsable(doc);
        }
    }

    /// <summary>Hands a document that arrived on a worker thread to the main thread.</summary>
    private void Deliver(RemoteConfigDocument doc)
    {
        lock (_deliveryGate)
        {
            if (doc.Text == _lastDeliveredText) return;
            _lastDeliveredText = doc.Text;
            CacheIfUsable(doc);
        }
        _dispatcher.Enqueue(() =>
        {
            _current = doc;
            _log.Write("remote config: new values from {0}", doc.Source);
            Updated?.Invoke();
        });
    }

    private RemoteConfigDocument? ReadFile(string path, string source, bool missingIsQuiet)
    {
        string text;
        try
        {
            // Only a regular file is read, and only up to the largest document: a pipe would hold the start for ever.
            text = BoundedFile.ReadAllText(path, _options.MaxDocumentBytes);
        }
        catch (BoundedFileException e) when (e.Kind == BoundedFileProblem.Missing)
        {
            if (!missingIsQuiet) _log.Write("remote config: {0} does not exist; it is read when it appears", path);
            return null;
        }
        catch (BoundedFileException e)
        {
            _log.Write("remote config: {0} {1}; ignored", source, e.Problem);
            return null;
        }
        return Parse(source, text);
    }

    private bool DropCacheLink()
    {
        try { return DataFolderLinks.DropLink(_cachePath); }
        catch (IOException e)
        {
            _log.Write("remote config: {0}", e.Message);
            return false;
        }
    }

    private static DateTime LastWrite(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
    }

    private RemoteConfigDocument? Parse(string source, string text)
    {
        var doc = RemoteConfigDocument.TryParse(source, text, out var problem);
        if (doc is null) _log.Write("remote config: {0}: {1}; the document is ignored", source, problem);
        return doc;
    }

    private async Task<RemoteConfigDocument?> FetchAsync(CancellationToken stop)
    {
        try
        {
            using var response = await _http!.GetAsync(_url, stop).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                _log.Write("remote config: {0} answered {1}; keeping the current values", _shownUrl, (int)response.StatusCode);
                return null;
            }
            var text = await response.Content.ReadAsStringAsync(stop).ConfigureAwait(false);
            return Parse(_shownUrl!, text);
        }
        catch (Exception e) when (!stop.IsCancellationRequested)
        {
            // Whatever went wrong (a refused connection, a redirect to an address that is no web address),
            // it is said, and the next refresh tries again.
            _log.Write("remote config: cannot fetch {0} ({1}); keeping the current values", _shownUrl, e is TaskCanceledException ? "timed out" : e.Message);
            return null;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    private async Task RefreshLoopAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try { await Task.Delay(_options.RefreshInterval, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            try
            {
                if (await FetchAsync(stop).ConfigureAwait(false) is { } doc) Deliver(doc);
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                // A fault of the loop's own must not end the refreshes for the rest of the run.
                _log.Write("remote config: refreshing {0} failed ({1}); trying again in {2:0.#} s", _shownUrl, e.Message, _options.RefreshInterval.TotalSeconds);
            }
        }
    }

    private void WatchFile()
    {
        var folder = Path.GetDirectoryName(_filePath)!;
        if (!Directory.Exists(folder))
        {
            // A watcher needs its folder: look for it now and then, and watch from when it appears.
            lock (_deliveryGate) _folderPoll = new Timer(_ => FolderPoll(folder), null, _options.FolderPollInterval, _options.FolderPollInterval);
            return;
        }
        try
        {
            var watcher = new FileSystemWatcher(folder, Path.GetFileName(_filePath))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            watcher.Changed += (_, _) => FileTouched();
            watcher.Created += (_, _) => FileTouched();
            watcher.Renamed += (_, _) => FileTouched();
            watcher.EnableRaisingEvents = true;
            lock (_deliveryGate)
            {
                // A folder that appeared while the game was closing is not watched any more.
                if (_stop.IsCancellationRequested) watcher.Dispose();
                else _watcher = watcher;
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            _log.Write("remote config: cannot watch {0} for changes: {1}", _filePath, e.Message);
        }
    }

    // Timer thread.
    private void FolderPoll(string folder)
    {
        lock (_deliveryGate)
        {
            if (_stop.IsCancellationRequested || _folderPoll is null || !Directory.Exists(folder)) return;
            _folderPoll.Dispose();
            _folderPoll = null;
        }
        WatchFile();
        // The file may have come with its folder, before the watcher was there to see it.
        FileTouched();
    }

    // Watcher threads: wait for the writes to settle, then read once.
    private void FileTouched()
    {
        if (_stop.IsCancellationRequested) return;
        lock (_deliveryGate)
        {
            _fileSettle ??= new Timer(_ =>
            {
                if (_stop.IsCancellationRequested) return;
                if (ReadFile(_filePath, _filePath, missingIsQuiet: true) is { } doc) Deliver(doc);
            });
            _fileSettle.Change(_options.FileSettleTime, Timeout.InfiniteTimeSpan);
        }
    }

    // A document none of whose values the game can use (all of the wrong type, or none of its keys)
    // is played with, but it does not replace a cache that gave values.
    private void CacheIfUsable(RemoteConfigDocument doc)
    {
        if (doc.UsableValues(RemoteSettingsHandler.Parameters) > 0) WriteCache(doc);
        else _log.Write("remote config: {0} gave no usable value; the cache keeps the last document that did", doc.Source);
    }

    private void WriteCache(RemoteConfigDocument doc)
    {
        try
        {
            AtomicFile.WriteAllText(_cachePath, doc.Text, LinkRule.StayInFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write("remote config: cannot write the cache {0}: {1}", _cachePath, e.Message);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        FileSystemWatcher? watcher;
        lock (_deliveryGate)
        {
            _fileSettle?.Dispose();
            _folderPoll?.Dispose();
            _folderPoll = null;
            watcher = _watcher;
        }
        watcher?.Dispose();
        try { _refreshLoop?.Wait(TimeSpan.FromSeconds(1)); } catch (AggregateException) { }
        _http?.Dispose();
    }
}
