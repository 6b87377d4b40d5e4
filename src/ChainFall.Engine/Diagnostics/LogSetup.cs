using ChainFall.Engine.Storage;

namespace ChainFall.Engine.Diagnostics;

/// <summary>
/// Connects the debug log to its outputs at start-up: the log file in the data folder always, and
/// stderr when --log was given. A log file that cannot be started, or that fails later (a full disk), is
/// noted once in the log and on stderr, even without --log, and the run goes on.
/// </summary>
public static class LogSetup
{
    /// <summary>
    /// Attaches the outputs, stderr too when <paramref name="toStderr"/> (--log); dispose the result at
    /// exit to detach and close the file.
    /// </summary>
    public static LogOutputs Attach(DebugLog log, bool toStderr, DataFolder dataFolder, TextWriter? stderr = null)
    {
        var console = stderr ?? Console.Error;
        TextWriter? error = null;
        if (toStderr)
        {
            error = console;
            log.AddWriter(error);
        }
        LogFile? file = null;
        try
        {
            file = LogFile.Start(dataFolder.LogsFolder);
            log.AddWriter(file);
        }
        catch (IOException e)
        {
            Note(log, error, console, $"log: warning: {e.Message}; the log goes to no file in this run");
        }
        return new LogOutputs(log, file, error, console);
    }

    /// <summary>A note on the log's own trouble: in the log, and on stderr when the log does not go there already.</summary>
    internal static void Note(DebugLog log, TextWriter? logStderr, TextWriter console, string note)
    {
        log.Write(note);
        if (logStderr is null) WriteQuietly(console, note);
    }

    internal static void WriteQuietly(TextWriter console, string note)
    {
        try { console.WriteLine($"chainfall: {note}"); }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }
}

/// <summary>The outputs <see cref="LogSetup.Attach"/> connected.</summary>
public sealed class LogOutputs : IDisposable
{
    private readonly DebugLog _log;
    private readonly LogFile? _file;
    private readonly TextWriter? _stderr;

    private readonly TextWriter _console;

    internal LogOutputs(DebugLog log, LogFile? file, TextWriter? stderr, TextWriter console)
    {
        _log = log;
        _file = file;
        _stderr = stderr;
        _console = console;
        if (file is not null) log.WriterFailed += OnWriterFailed;
        log.NoticeWritten += OnNotice;
    }

    // A notice is for the player: with --log it went to stderr with the other lines, without it it goes there alone.
    private void OnNotice(string line)
    {
        if (_stderr is null) LogSetup.WriteQuietly(_console, line);
    }

    // The note is already in the log and, with --log, on stderr; without --log stderr is the only place left to say it.
    private void OnWriterFailed(TextWriter writer, string note)
    {
        if (ReferenceEquals(writer, _file) && _stderr is null) LogSetup.WriteQuietly(_console, note);
    }

    /// <summary>The log file being written; null when it could not be started.</summary>
    public string? FilePath => _file?.Path;

    public bool WritesToStderr => _stderr is not null;

    public void Dispose()
    {
        _log.NoticeWritten -= OnNotice;
        if (_stderr is not null) _log.RemoveWriter(_stderr);
        if (_file is not null)
        {
            _log.WriterFailed -= OnWriterFailed;
            _log.RemoveWriter(_file);
            _file.Dispose();
        }
    }
}
