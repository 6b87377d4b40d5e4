using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Services;

/// <summary>
/// The developer menu's test crash. It ends the program at once, the way a real crash would, so that
/// testers can see what a crash leaves behind (the log, the saves of the last finished frame). Only
/// development builds show the button that calls it.
/// </summary>
public sealed class DebugService
{
    public const string CrashLine = "developer menu: test crash";

    private readonly DebugLog _log;

    public DebugService(DebugLog log) => _log = log;

    /// <summary>
    /// Ends the program with the given message: <see cref="Environment.FailFast(string)"/>, so no handler,
    /// finally block or save runs. Tests put a recorder here.
    /// </summary>
    public Action<string> Crash { get; set; } = Environment.FailFast;

    /// <summary>
    /// Crashes the program. Named for the endless recursion such a button classically runs; an
    /// overflowing stack is not a dependable crash on every runtime, so it fails fast instead.
    /// Returns only when the crash was not carried out (a test's stand-in).
    /// </summary>
    public bool StackOverflowException()
    {
        _log.Write(CrashLine);
        Crash(CrashLine);
        return false;
    }
}
