using System.Text;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// Appends one line at a time to a text file of the data folder and hands it to the operating system at
/// once, so that an event written survives the game stopping. It is not forced to the disk: writes
/// happen on the main thread, and waiting for the disk there would stall a frame. A line torn by a crash
/// in an earlier run, or by a write that failed half way (a full disk), is closed off first, so it
/// cannot spoil the next one.
/// </summary>
/// <remarks>
/// A link in the file's place is replaced by a file of its own, never written through. With a size
/// limit, a file that would pass it is kept as NAME.previous.jsonl (replacing the one before) and a new
/// one is started, so the two hold the newest events. No write may leave less free room on the disk
/// than the save needs.
/// </remarks>
internal sealed class JsonLinesFile
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly string _path;
    private readonly DebugLog? _log;
    private readonly long _maximumBytes;
    private readonly DiskRoom _room;
    private bool _checkedTail;
    private bool _linkNoted;

    /// <param name="maximumBytes">Size at which the file is set aside as NAME.previous.jsonl; 0 for no limit (a queue bounded by its own count).</param>
    public JsonLinesFile(string path, DebugLog? log = null, long maximumBytes = 0, DiskRoom? room = null)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        _maximumBytes = maximumBytes;
        _room = room ?? new DiskRoom(Path.GetDirectoryName(_path)!);
    }

    public string FilePath => _path;

    /// <summary>Where the older lines go once the file reached its limit.</summary>
    public string PreviousPath => Path.ChangeExtension(_path, null) + ".previous" + Path.GetExtension(_path);

    /// <summary>Adds <paramref name="line"/> and a line break; the folder is made when missing.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written (a full or read-only disk, something else in its place), or the save needs the room left.</exception>
    public void Append(string line) => AppendLines(Utf8.GetBytes(line + "\n"));

    /// <summary>Adds text that already ends with a line break, in one write.</summary>
    public void AppendLines(ReadOnlySpan<byte> lines)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            if (DataFolderLinks.DropLink(_path))
            {
                _checkedTail = false;
                if (!_linkNoted) _log?.Write("analytics: {0} was a link; a link in the data folder is not followed, so a file of its own took its place", _path);
                _linkNoted = true;
            }
            if (!_room.Allows(lines.Length + 1))
                throw new IOException($"the disk is nearly full, and the last {_room.ReserveBytes / 1024} KB are kept for the save");
            using var stream = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A named pipe or a device in the file's place would take lines nowhere, or wait for a reader for ever.
            if (!stream.CanSeek) throw new IOException($"'{_path}' is not a regular file");
            if (_maximumBytes > 0 && stream.Length > 0 && stream.Length + lines.Length > _maximumBytes)
            {
                stream.Dispose();
                StartAfresh();
                AppendLines(lines);
                return;
            }
            if (!_checkedTail)
            {
                _checkedTail = true;
                if (stream.Length > 0)
                {
                    stream.Seek(-1, SeekOrigin.End);
                    if (stream.ReadByte() != '\n') { stream.Seek(0, SeekOrigin.End); stream.WriteByte((byte)'\n'); }
                }
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(lines);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Part of the line may have reached the file: the next write closes it off first.
            _checkedTail = false;
            throw e as IOException ?? new IOException(e.Message, e);
        }
    }

    // The oldest lines go first: the full file replaces the previous one, and a new file starts.
    private void StartAfresh()
    {
        DataFolderLinks.DropLink(PreviousPath);
        File.Move(_path, PreviousPath, overwrite: true);
        _checkedTail = true;
        _log?.Write("analytics: {0} reached {1} KB; its older lines are in {2}, and the ones before them are gone", _path, _maximumBytes / 1024, PreviousPath);
    }
}
