namespace ChainFall.Engine.Diagnostics;

/// <summary>
/// The debug log: plain text lines. Output goes to any attached writers (stderr with --log, a file in
/// the data folder, see <see cref="LogSetup"/>) and to a bounded list of recent lines.
/// <see cref="SwitchOff"/> silences every output for the rest of the run, --log included. Lines are
/// escaped as <see cref="TerminalText"/> says. Safe to call from any thread.
/// </summary>
public sealed partial class DebugLog
{
    private readonly object _gate = new();
    private readonly List<TextWriter> _writers = new();
    private readonly Queue<string> _recent = new();

    /// <summary>How many recent lines are kept in memory.</summary>
    public int RecentCapacity { get; init; } = 2000;

    /// <summary>False once the log was switched off; it never comes back on in the same run.</summary>
    public bool IsOn { get; private set; } = true;

    /// <summary>Raised for every line written while the log is on.</summary>
    public event Action<string>? LineWritten;

    /// <summary>
    /// Raised once for a writer that failed (a full disk, a closed pipe) and was detached, with the
    /// line that says so, after that line went to the other outputs.
    /// </summary>
    public event Action<TextWriter, string>? WriterFailed;

    /// <summary>Sends lines also to <paramref name="writer"/> (flushed after every line).</summary>
    public void AddWriter(TextWriter writer)
    {
        lock (_gate) _writers.Add(writer);
    }

    /// <summary>Stops sending lines to <paramref name="writer"/>; false when it was not attached.</summary>
    public bool RemoveWriter(TextWriter writer)
    {
        lock (_gate) return _writers.Remove(writer);
    }

    /// <summary>Turns output off for the rest of the run.</summary>
    public void SwitchOff()
    {
        lock (_gate) IsOn = false;
    }

    /// <summary>
    /// Writes one line. Its text is escaped the one way every text from outside is (<see cref="TerminalText"/>):
    /// a key, a path or an answer quoted in it can neither steer a terminal nor break the line in two.
    /// </summary>
    public void Write(string line)
    {
        line = TerminalText.Guard(line);
        Action<string>? handler;
        List<(TextWriter Writer, string Note)>? failed = null;
        lock (_gate)
        {
            if (!IsOn) return;
            Send(line, ref failed);
            // A failed output is detached, so a full disk or a closed pipe costs one note, not a try per line.
            for (int i = 0; failed is not null && i < failed.Count; i++)
            {
                _writers.Remove(failed[i].Writer);
                Send(failed[i].Note, ref failed);
            }
            handler = LineWritten;
        }
        handler?.Invoke(line);
        if (failed is null) return;
        foreach (var (writer, note) in failed)
        {
            handler?.Invoke(note);
            WriterFailed?.Invoke(writer, note);
        }
    }

    // Caller holds _gate.
    private void Send(string line, ref List<(TextWriter, string)>? failed)
    {
        _recent.Enqueue(line);
        while (_recent.Count > RecentCapacity) _recent.Dequeue();
        foreach (var w in _writers)
        {
            if (failed is not null && HasFailed(failed, w)) continue;
            try { w.WriteLine(line); w.Flush(); }
            catch (IOException e) { (failed ??= new()).Add((w, $"log: warning: {Describe(w)} failed ({e.Message}); no further lines go there in this run")); }
            catch (ObjectDisposedException) { }
        }
    }

    private static bool HasFailed(List<(TextWriter Writer, string)> failed, TextWriter writer)
    {
        foreach (var f in failed) if (ReferenceEquals(f.Writer, writer)) return true;
        return false;
    }

    private static string Describe(TextWriter writer) => writer is LogFile file ? $"the log file '{file.Path}'" : "an output of the log";

    public void Write(string format, object? arg0) => Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, arg0));

    public void Write(string format, params object?[] args) => Write(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    /// <summary>A copy of the recent lines, oldest first.</summary>
    public IReadOnlyList<string> RecentLines()
    {
        lock (_gate) return _recent.ToArray();
    }

    /// <summary>Forgets the recent lines (tests use it between steps).</summary>
    public void ClearRecent()
    {
        lock (_gate) _recent.Clear();
    }
}
