using System.Globalization;
using System.Text;

namespace ChainFall.Engine.Diagnostics;

/// <summary>
/// The log file in the data folder (logs/chainfall.log). Each run starts it fresh and keeps the
/// previous run's file as chainfall.previous.log; within a run it stops at <see cref="MaximumBytes"/>
/// with a closing note, so it never grows without bound. Each line starts with its UTC time.
/// </summary>
public sealed class LogFile : TextWriter
{
    /// <summary>The file's name in the logs folder.</summary>
    public const string FileName = "chainfall.log";

    /// <summary>The previous run's file.</summary>
    public const string PreviousFileName = "chainfall.previous.log";

    private readonly StreamWriter _writer;
    private readonly long _maximumBytes;
    private long _written;
    private bool _full;

    private LogFile(string path, StreamWriter writer, long maximumBytes)
    {
        Path = path;
        _writer = writer;
        _maximumBytes = maximumBytes;
    }

    /// <summary>Bytes (roughly: characters) one run writes at most.</summary>
    public const long DefaultMaximumBytes = 8L * 1024 * 1024;

    public string Path { get; }

    public long MaximumBytes => _maximumBytes;

    public override Encoding Encoding => _writer.Encoding;

    /// <summary>
    /// Keeps the last run's log as chainfall.previous.log and starts a fresh chainfall.log in
    /// <paramref name="logsFolder"/> (created when missing).
    /// </summary>
    /// <exception cref="IOException">The folder or the file cannot be made; the message names it.</exception>
    public static LogFile Start(string logsFolder, long maximumBytes = DefaultMaximumBytes)
    {
        var path = System.IO.Path.Combine(logsFolder, FileName);
        try
        {
            Directory.CreateDirectory(logsFolder);
            if (File.Exists(path)) File.Move(path, System.IO.Path.Combine(logsFolder, PreviousFileName), overwrite: true);
            // Others may read and rename the file while it is open (a second run rotates it on Windows too).
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return Over(stream, path, maximumBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot start the log file '{path}': {e.Message}", e);
        }
    }

    /// <summary>A log file writing to <paramref name="stream"/> (tests give one whose disk is full).</summary>
    internal static LogFile Over(Stream stream, string path, long maximumBytes = DefaultMaximumBytes) =>
        new(path, new StreamWriter(stream, new UTF8Encoding(false)), maximumBytes);

    public override void WriteLine(string? value)
    {
        if (_full) return;
        var line = $"{DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {value}";
        if (_written + line.Length + 1 > _maximumBytes)
        {
            _full = true;
            _writer.WriteLine($"(the log reached its limit of {_maximumBytes} bytes for this run; later lines are not written to this file)");
            return;
        }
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
