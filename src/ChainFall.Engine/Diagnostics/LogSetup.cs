using ChainFall.Engine.Storage;

namespace ChainFall.Engine.Diagnostics;

/// <summary>
/// Connects the debug log to its outputs at start-up: the log file in the data folder always, and
/// stderr when --log was given. A log file that cannot be started is noted in the log and the run goes on.
/// </summary>
public static class LogSetup
{
    /// <summary>
    /// Attaches the outputs, stderr too when <paramref name="toStderr"/> (--log); dispose the result at
    /// exit to detach and close the file.
    /// </summary>
    public static LogOutputs Attach(DebugLog log, bool toStderr, DataFolder dataFolder, TextWriter? stderr = null)
    {
        TextWriter? error = null;
        if (toStderr)
        {
            error = stderr ?? Console.Error;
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
            log.Write($"log: warning: {e.Message}; the log goes to no file in this run");
        }
        return new LogOutputs(log, file, error);
    }
}

/// <summary>The outputs <see cref="LogSetup.Attach"/> connected.</summary>
public sealed class LogOutputs : IDisposable
{
    private readonly DebugLog _log;
    private readonly LogFile? _file;
    private readonly TextWriter? _stderr;

    internal LogOutputs(DebugLog log, LogFile? file, TextWriter? stderr)
    {
        _log = log;
        _file = file;
        _stderr = stderr;
    }

    /// <summary>The log file being written; null when it could not be started.</summary>
    public string? FilePath => _file?.Path;

    public bool WritesToStderr => _stderr is not null;

    public void Dispose()
    {
        if (_stderr is not null) _log.RemoveWriter(_stderr);
        if (_file is not null)
        {
            _log.RemoveWriter(_file);
            _file.Dispose();
        }
    }
}
