using System.Text;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Core;

namespace ChainFall.Engine.Storage;

/// <summary>
/// The preference store kept in prefs.json. Values live in memory; a change is written once at the end
/// of the frame in which it was made (<see cref="AttachTo"/> hooks the runtime's EndOfFrame phase), or at
/// once by <see cref="Save"/>. Every write is atomic (<see cref="AtomicFile"/>), so a crash leaves the last
/// completed save. A corrupt file is moved aside under a timestamped name and the store starts empty; a
/// failing write logs a warning, keeps the values in memory and leaves the old file intact. Floats come
/// back bit for bit, −0, NaN and the infinities included (any NaN comes back as the standard NaN).
/// </summary>
public sealed class PreferenceStore : IPreferenceStore, IDisposable
{
    /// <summary>Frames to wait after a failed write before the end-of-frame flush tries again.</summary>
    public const int RetryFrames = 120;

    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly DebugLog _log;
    private readonly Action<string, byte[]> _writeFile;
    private readonly Func<DateTime> _clock;
    // At least the size the file would have (PreferenceFile.EntryBytesAtMost), kept with every change.
    private long _fileBytesAtMost;
    private bool _dirty;
    private bool _failing;
    private int _framesUntilRetry;
    private IDisposable? _frameHook;

    private PreferenceStore(string? path, Dictionary<string, PreferenceValue> values, DebugLog log, Action<string, byte[]> writeFile, Func<DateTime> clock)
    {
        FilePath = path;
        _values = values;
        _log = log;
        _writeFile = writeFile;
        _clock = clock;
        _fileBytesAtMost = PreferenceFile.FrameBytesAtMost;
        foreach (var (key, value) in values) _fileBytesAtMost += PreferenceFile.EntryBytesAtMost(key, value);
    }

    /// <summary>The file the store saves to; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// False when the file could be neither read nor moved aside: the store then never writes it, so
    /// nothing there is overwritten, and changes of this run stay in memory.
    /// </summary>
    public bool WritesToDisk { get; private set; }

    /// <summary>True while a change has not reached the disk yet (also after a failed write).</summary>
    public bool HasUnsavedChanges
    {
        get { lock (_gate) return _dirty; }
    }

    /// <summary>True when the last attempt to write failed.</summary>
    public bool LastWriteFailed
    {
        get { lock (_gate) return _failing; }
    }

    /// <summary>At least the size in bytes the file has when the values held now are saved.</summary>
    internal long FileBytesAtMost
    {
        get { lock (_gate) return _fileBytesAtMost; }
    }

    /// <summary>Number of keys held.</summary>
    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    /// <summary>Opens the store in prefs.json of <paramref name="folder"/>, creating nothing until a value is saved.</summary>
    public static PreferenceStore Open(DataFolder folder, DebugLog? log = null) => Open(folder.PreferencesFile, log);

    /// <summary>Opens the store kept in <paramref name="path"/> (read now; missing means empty).</summary>
    public static PreferenceStore Open(string path, DebugLog? log = null) => Open(path, log, static (file, bytes) => AtomicFile.WriteAllBytes(file, bytes), () => DateTime.UtcNow);

    /// <summary>A store that keeps values in memory only (tests, tools).</summary>
    public static PreferenceStore InMemory(DebugLog? log = null) =>
        new(null, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), log ?? new DebugLog(), static (_, _) => { }, () => DateTime.UtcNow);

    /// <summary>Opens with a chosen file writer and clock, so tests can make writes fail.</summary>
    internal static PreferenceStore Open(string path, DebugLog? log, Action<string, byte[]> writeFile, Func<DateTime> clock)
    {
        log ??= new DebugLog();
        path = Path.GetFullPath(path);
        var read = PreferenceFile.Read(path);
        var store = new PreferenceStore(path, read.Values, log, writeFile, clock) { WritesToDisk = true };
        switch (read.Status)
        {
            case PreferenceReadStatus.Corrupt:
                store.WritesToDisk = MoveAside(path, read.Problem!, log, clock);
                break;
            case PreferenceReadStatus.Unreadable:
                log.Notice($"prefs: warning: cannot read '{path}' ({read.Problem}); starting with no saved preferences, and progress made in this run is not kept");
                store.WritesToDisk = false;
                break;
        }
        if (store.WritesToDisk) AtomicFile.DeleteLeftovers(path);
        return store;
    }

    /// <summary>
    /// Writes pending changes at the end of every frame of <paramref name="runtime"/> and registers the
    /// store as the runtime's <see cref="IPreferenceStore"/>. Dispose the result to unhook.
    /// </summary>
    public IDisposable AttachTo(GameRuntime runtime, int order = 1000)
    {
        _frameHook?.Dispose();
        _frameHook = runtime.Hook(FramePhase.EndOfFrame, FlushAtEndOfFrame, order);
        runtime.SetService<IPreferenceStore>(this);
        return _frameHook;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate) return _values.TryGetValue(Check(key), out var v) && v.Type == PreferenceType.Int ? v.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate) return _values.TryGetValue(Check(key), out var v) && v.Type == PreferenceType.Float ? v.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(Check(key), out var v) && v.Type == PreferenceType.String ? v.StringValue : defaultValue;
    }

    /// <summary>The stored value under <paramref name="key"/>, whatever its type.</summary>
    public bool TryGetValue(string key, out PreferenceValue value)
    {
        lock (_gate) return _values.TryGetValue(Check(key), out value);
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    /// <summary>
    /// Stores a text. The file is UTF-8, so a broken surrogate pair becomes U+FFFD; that happens here, so
    /// this run reads the same text as the next.
    /// </summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF')) value = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(value));
        Set(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(Check(key));
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (!_values.Remove(Check(key), out var old)) return;
            _fileBytesAtMost -= PreferenceFile.EntryBytesAtMost(key, old);
            _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _fileBytesAtMost = PreferenceFile.FrameBytesAtMost;
            _dirty = true;
        }
    }

    /// <summary>Writes pending changes now. A failure is logged and the changes stay pending.</summary>
    public void Save()
    {
        lock (_gate) WriteIfDirty();
    }

    /// <summary>Saves what is pending and unhooks from the runtime.</summary>
    public void Dispose()
    {
        _frameHook?.Dispose();
        _frameHook = null;
        Save();
    }

    /// <summary>
    /// Stores the value unless the save would then be larger than its reader accepts
    /// (<see cref="PreferenceFile.MaximumSize"/>): such a value is refused with a warning and the key keeps
    /// what it held, so the next start does not find the whole save too large and set it aside.
    /// </summary>
    private void Set(string key, PreferenceValue value)
    {
        Check(key);
        lock (_gate)
        {
            bool existed = _values.TryGetValue(key, out var old);
            if (existed && old == value) return;
            long grown = _fileBytesAtMost + PreferenceFile.EntryBytesAtMost(key, value) - (existed ? PreferenceFile.EntryBytesAtMost(key, old) : 0);
            if (grown > PreferenceFile.MaximumSize)
            {
                _log.Write($"prefs: warning: refused to set \"{Shorten(key)}\" ({value.TypeName} of {ValueSize(value)}): the save would grow to about {grown} bytes, " +
                           $"more than the {PreferenceFile.MaximumSize} it may have; the key keeps {(existed ? "its earlier value" : "no value")} and the rest is saved as before");
                return;
            }
            _values[key] = value;
            _fileBytesAtMost = grown;
            _dirty = true;
        }
    }

    private static string Shorten(string key) => key.Length <= 64 ? key : key[..64] + "…";

    private static string ValueSize(in PreferenceValue value) => value.Type == PreferenceType.String ? $"{value.StringValue.Length} characters" : "one number";

    private void FlushAtEndOfFrame()
    {
        lock (_gate)
        {
            if (!_dirty) return;
            if (_failing && --_framesUntilRetry > 0) return;
            WriteIfDirty();
        }
    }

    private void WriteIfDirty()
    {
        if (!_dirty || FilePath is null || !WritesToDisk) return;
        try
        {
            _writeFile(FilePath, PreferenceFile.Serialize(_values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_failing)
                _log.Notice($"prefs: warning: cannot save '{FilePath}' ({e.Message}); progress is not kept until saving works again (the last saved file is left as it was; retrying)");
            _failing = true;
            _framesUntilRetry = RetryFrames;
            return;
        }
        _dirty = false;
        if (_failing) _log.Notice($"prefs: saved '{FilePath}' again after the earlier failure; progress is kept");
        _failing = false;
    }

    /// <summary>Renames a corrupt file to a timestamped name beside it; false when that fails.</summary>
    private static bool MoveAside(string path, string problem, DebugLog log, Func<DateTime> clock)
    {
        var stamp = clock().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Notice($"prefs: warning: '{path}' is corrupt ({problem}) and cannot be moved aside ({e.Message}); starting with no saved preferences, and progress made in this run is not kept");
            return false;
        }
        // A player who opens the game on a fresh level and an empty balance must be told why, and where the old save went.
        log.Notice($"prefs: warning: '{path}' is corrupt ({problem}); moved it to '{aside}' and started with no saved preferences");
        return true;
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key), "a preference key cannot be null");
}
