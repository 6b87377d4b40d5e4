namespace ChainFall.Engine.Diagnostics;

// Notices: the few lines a player must hear of (progress that is not saved, a level that is skipped).
// They reach every output even after the splash switched the log off, and are kept for a view that
// shows them in the game.
public sealed partial class DebugLog
{
    /// <summary>How many notices <see cref="Notices"/> keeps, newest last.</summary>
    public const int NoticeCapacity = 8;

    private readonly Queue<string> _notices = new();

    /// <summary>Raised for every notice, after it went to the outputs; on the thread that wrote it.</summary>
    public event Action<string>? NoticeWritten;

    /// <summary>
    /// Writes <paramref name="line"/> to every output even when the log is switched off, and keeps it
    /// for <see cref="Notices"/>: for what the player must learn, such as progress that is not saved.
    /// </summary>
    public void Notice(string line)
    {
        Action<string>? handler;
        List<(TextWriter Writer, string Note)>? failed = null;
        lock (_gate)
        {
            Send(line, ref failed);
            for (int i = 0; failed is not null && i < failed.Count; i++) _writers.Remove(failed[i].Writer);
            _notices.Enqueue(line);
            while (_notices.Count > NoticeCapacity) _notices.Dequeue();
            handler = IsOn ? LineWritten : null;
        }
        handler?.Invoke(line);
        if (failed is not null)
            foreach (var (writer, note) in failed) WriterFailed?.Invoke(writer, note);
        NoticeWritten?.Invoke(line);
    }

    /// <summary>The latest notices, oldest first.</summary>
    public IReadOnlyList<string> Notices()
    {
        lock (_gate) return _notices.ToArray();
    }
}
