using System.Globalization;
using System.Text;
using ChainFall.Engine.Storage;

namespace ChainFall.Engine.Diagnostics;

/// <summary>
/// The log file in the data folder (logs/chainfall.log). Each run starts it fresh and keeps the
/// previous run's file as chainfall.previous.log. A file that reaches <see cref="MaximumBytes"/> becomes
/// chainfall.previous.log in turn and a new one starts, so the oldest lines go first and the two never
/// hold more than twice that. No line is written that would leave the disk less room than the save needs
/// (<see cref="DiskRoom"/>). Each line starts with its UTC time.
/// </summary>
public sealed class LogFile : TextWriter
{
    /// <summary>The file's name in the logs folder.</summary>
    public const string FileName = "chainfall.log";

    /// <summary>The previous run's file.</summary>
    public const string PreviousFileName = "chainfall.previous.log";

    private StreamWriter _writer;
    private readonly Func<Stream>? _startAfresh;
    private readonly long _maximumBytes;
    private readonly DiskRoom? _room;
    private long _written;
    private bool _full;
    private bool _holdingBack;

    private LogFile(string path, StreamWriter writer, long maximumBytes, DiskRoom? room, Func<Stream>? startAfresh)
    {
        Path = path;
        _writer = writer;
        _startAfresh = startAfresh;
        _maximumBytes = maximumBytes;
        _room = room;
    }

    /// <summary>Bytes (roughly: characters) a log file holds at most before the next one starts.</summary>
    public const long DefaultMaximumBytes = 4L * 1024 * 1024;

    public string Path { get; }

    public long MaximumBytes => _maximumBytes;

    public override Encoding Encoding => _writer.Encoding;

    /// <summary>
    /// Keeps the last run's log as chainfall.previous.log and starts a fresh chainfall.log in
    /// <paramref name="logsFolder"/> (created when missing).
    /// </summary>
    /// <exception cref="IOException">The folder or the file cannot be made; the message names it.</exception>
    public static LogFile Start(string logsFolder, long maximumBytes = DefaultMaximumBytes, DiskRoom? room = null)
    {
        var path = System.IO.Path.Combine(logsFolder, FileName);
        try
        {
            Directory.CreateDirectory(logsFolder);
            Stream Rotate()
            {
                // A link in the data folder is not followed: the new file is the game's own, wherever the link pointed.
                DataFolderLinks.DropLink(path);
                if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(logsFolder, PreviousFileName), overwrite: true);
                // Others may read and rename the file while it is open (a second run rotates it on Windows too).
                return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }
            return new LogFile(path, Writer(Rotate()), maximumBytes, room ?? new DiskRoom(logsFolder), Rotate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot start the log file '{path}': {e.Message}", e);
        }
    }

    /// <summary>A log file writing to <paramref name="stream"/>, which stops at its limit (tests give one whose disk is full).</summary>
    internal static LogFile Over(Stream stream, string path, long maximumBytes = DefaultMaximumBytes, DiskRoom? room = null) =>
        new(path, Writer(stream), maximumBytes, room, startAfresh: null);

    private static StreamWriter Writer(Stream stream) => new(stream, new UTF8Encoding(false));

    public override void WriteLine(string? value)
    {
        if (_full) return;
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {value}";
        if (_written + line.Length + 1 > _maximumBytes)
        {
            const string Closing = "(the log reached its limit of {0} bytes; {1})";
            if (_startAfresh is null)
            {
                _full = true;
                _writer.WriteLine(string.Format(CultureInfo.InvariantCulture, Closing, _maximumBytes, "later lines are not written to this file"));
                return;
            }
            _writer.WriteLine(string.Format(CultureInfo.InvariantCulture, Closing, _maximumBytes, $"the lines after this one are in {FileName}"));
            _writer.Dispose();
            _writer = Writer(_startAfresh());
            _written = 0;
        }
        // The save needs the disk's last room more than the log does; lines wait until there is room again.
        if (_room is not null && !_room.Allows(line.Length + 1))
        {
            if (!_holdingBack) _writer.WriteLine("(the disk is nearly full; lines are left out of this file to keep room for the save)");
            _holdingBack = true;
            return;
        }
        _holdingBack = false;
        _written += line.Length + 1;
        _writer.WriteLine(line);
    }

    public override void Write(char value)
    {
        // Lines arrive whole through WriteLine; single characters are passed on uncounted.
        if (!_full) _writer.Write(value);
    }

    public override void Flush() => _writer.Flush();

    /// <summary>Closes the file. On a full disk the lines still held are lost; closing never throws.</summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            try { _writer.Dispose(); }
            catch (IOException) { /* the disk is full: what was not written is lost, and the game still ends cleanly */ }
        }
        base.Dispose(disposing);
    }
}
