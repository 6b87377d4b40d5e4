namespace ChainFall.Testing;

/// <summary>
/// Holds the display for one test process's window tests at a time. The test projects run side by side on
/// one X server, and a window opened by one takes the keyboard focus from another's (whose game then pauses)
/// and may cover it while its screenshot is read back. The lock is a file named after the display, locked
/// exclusively: the system drops it when the holder ends, however it ends.
/// </summary>
public sealed class DisplayLock : IDisposable
{
    private readonly FileStream? _held;

    public DisplayLock()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } display) return; // the window tests skip
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chainfall-display-" + Sanitised(display) + ".lock");
        while (_held is null)
        {
            try { _held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            // Another test process has the display: wait until it lets go.
            catch (IOException) { Thread.Sleep(20); }
        }
    }

    private static string Sanitised(string display) =>
        string.Concat(display.Select(c => char.IsAsciiLetterOrDigit(c) || c == '.' ? c : '_'));

    public void Dispose() => _held?.Dispose();
}
