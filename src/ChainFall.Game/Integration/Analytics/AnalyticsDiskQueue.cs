using System.Text;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// The events waiting to be sent, oldest first, and their copy in the queue file of the data folder,
/// so that they survive a collector that cannot be reached and a restart. New events are appended;
/// after confirmed batches or dropped events the file is rewritten atomically to hold exactly the queue.
/// Used by the uploader's thread only (and by its Dispose once that thread has ended).
/// </summary>
internal sealed class AnalyticsDiskQueue
{
    /// <summary>The largest queue file read at start; a bigger one, left by an older build, is set aside.</summary>
    private const int MaximumQueueFileBytes = 64 * 1024 * 1024;

    private readonly Queue<AnalyticsEntry> _queued = new();
    private readonly JsonLinesFile _file;
    private readonly DiskRoom _room;
    private readonly DebugLog? _log;
    private readonly Action? _beforeDiskWork;
    private readonly int _maxQueuedEvents;
    private bool _fileBehind;
    private bool _fileFailing;
    private int _confirmedSinceRewrite;
    private int _onDisk;

    public AnalyticsDiskQueue(string path, int maxQueuedEvents, DebugLog? log, Action? beforeDiskWork)
    {
        Path = path;
        _room = new DiskRoom(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _file = new JsonLinesFile(path, log, room: _room);
        _maxQueuedEvents = Math.Max(1, maxQueuedEvents);
        _log = log;
        _beforeDiskWork = beforeDiskWork;
    }

    public string Path { get; }
    public int Count => _queued.Count;

    /// <summary>How many events the queue file holds as far as this queue knows (it may be behind after a failed write).</summary>
    public int OnDisk => Volatile.Read(ref _onDisk);

    /// <summary>Reads what earlier runs left, oldest first; returns how many events were taken in.</summary>
    public int Load()
    {
        _beforeDiskWork?.Invoke();
        byte[] content;
        try
        {
            // What a link points at is no queue of the game's: it is neither read nor sent.
            if (DataFolderLinks.DropLink(Path))
            {
                _log?.Write("analytics upload: {0} was a link; a link in the data folder is not followed, so a new queue is started", Path);
                return 0;
            }
            content = BoundedFile.ReadAllBytes(Path, MaximumQueueFileBytes);
        }
        catch (BoundedFileException e) when (e.Kind == BoundedFileProblem.Missing)
        {
            return 0;
        }
        catch (Exception e) when (e is BoundedFileException or IOException)
        {
            _log?.Write("analytics upload: warning: cannot read the queue {0}; its events are not sent and a new queue is started", e.Message);
            SetAsideQueueFile();
            _fileBehind = true;
            return 0;
        }
        int loaded = 0, skipped = 0;
        foreach (var line in Lines(content))
        {
            // A line torn by a crash is skipped: it was never confirmed either way.
            if (AnalyticsEntry.TryRead(line) is { } entry)
            {
                _queued.Enqueue(entry);
                loaded++;
            }
            else skipped++;
        }
        if (skipped > 0) _log?.Write("analytics upload: skipped {0} lines of the queue {1} that are not events", skipped, Path);
        Volatile.Write(ref _onDisk, loaded);
        return loaded;
    }

    /// <summary>
    /// Adds events at the end of the queue, dropping the oldest beyond the limit, and the file gets them
    /// too (appended, or rewritten when it is behind). Returns how many of the oldest were dropped.
    /// </summary>
    public int Add(IReadOnlyList<AnalyticsEntry> entries)
    {
        var lines = new StringBuilder();
        foreach (var entry in entries)
        {
            _queued.Enqueue(entry);
            lines.Append(entry.Json).Append('\n');
        }
        int dropped = DropOldest();
        if (_fileBehind) Rewrite();
        else Append(lines.ToString(), entries.Count);
        return dropped;
    }

    /// <summary>Drops the oldest events beyond the limit; returns how many went. The file then holds them still and is rewritten.</summary>
    public int DropOldest()
    {
        int drop = Math.Max(0, _queued.Count - _maxQueuedEvents);
        for (int i = 0; i < drop; i++) _queued.Dequeue();
        if (drop > 0) _fileBehind = true;
        return drop;
    }

    /// <summary>The oldest events, at most <paramref name="size"/> of them.</summary>
    public List<AnalyticsEntry> FirstBatch(int size)
    {
        var batch = new List<AnalyticsEntry>(Math.Min(size, _queued.Count));
        foreach (var entry in _queued)
        {
            if (batch.Count == size) break;
            batch.Add(entry);
        }
        return batch;
    }

    /// <summary>
    /// Removes a batch the collector confirmed. The file is rewritten when the queue is empty or after
    /// <paramref name="rewriteEveryBatches"/> batches; should the game stop before that, the batches go
    /// out again under the same ids, which the collector drops.
    /// </summary>
    public void Confirmed(int count, int rewriteEveryBatches)
    {
        for (int i = 0; i < count; i++) _queued.Dequeue();
        _confirmedSinceRewrite++;
        if (_queued.Count == 0 || _confirmedSinceRewrite >= rewriteEveryBatches) Rewrite();
    }

    /// <summary>Brings the file up to date with what was confirmed or dropped (before a wait, and at the end).</summary>
    public void CatchUp()
    {
        if (_confirmedSinceRewrite > 0 || _fileBehind) Rewrite();
    }

    /// <summary>Adds events to the file only, for the end of a run whose queue file was never read: nothing in it may be rewritten.</summary>
    public void AppendOnly(IReadOnlyList<AnalyticsEntry> entries)
    {
        var lines = new StringBuilder();
        foreach (var entry in entries) lines.Append(entry.Json).Append('\n');
        Append(lines.ToString(), entries.Count);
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
        var aside = Path + ".unreadable";
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, aside);
            else File.Move(Path, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Write("analytics upload: cannot keep {0} aside as {1}: {2}", Path, aside, e.Message);
        }
    }

    private void Append(string lines, int count)
    {
        if (lines.Length == 0) return;
        _beforeDiskWork?.Invoke();
        try
        {
            _file.AppendLines(Encoding.UTF8.GetBytes(lines));
            Interlocked.Add(ref _onDisk, count);
            FileWorks();
        }
        catch (IOException e)
        {
            FileFails(e.Message);
        }
    }

    // The file becomes exactly the queue. Its new copy stands beside the old one until the rename, so it
    // must fit in what the save leaves free too.
    private void Rewrite()
    {
        _beforeDiskWork?.Invoke();
        try
        {
            long bytes = 0;
            foreach (var entry in _queued) bytes += entry.Json.Length + 1;
            if (!_room.Allows(bytes))
                throw new IOException($"the disk is nearly full, and the last {_room.ReserveBytes / 1024} KB are kept for the save");
            AtomicFile.Write(Path, stream =>
            {
                using var writer = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true);
                foreach (var entry in _queued) { writer.Write(entry.Json); writer.Write('\n'); }
            }, LinkRule.StayInFolder);
            _confirmedSinceRewrite = 0;
            _fileBehind = false;
            Volatile.Write(ref _onDisk, _queued.Count);
            FileWorks();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileFails(e.Message);
        }
    }

    private void FileFails(string reason)
    {
        _fileBehind = true;
        if (_fileFailing) return;
        _fileFailing = true;
        _log?.Write("analytics upload: warning: cannot write the queue {0} ({1}); events are kept in memory (at most {2}) and sent while the game runs",
            Path, reason, _maxQueuedEvents);
    }

    private void FileWorks()
    {
        if (!_fileFailing) return;
        _fileFailing = false;
        _log?.Write("analytics upload: writing the queue {0} again", Path);
    }
}
