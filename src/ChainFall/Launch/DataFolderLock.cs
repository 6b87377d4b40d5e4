namespace ChainFall.Launch;

/// <summary>
/// One copy of the game at a time on a data folder: two would write over each other's progress. The
/// copy that plays holds an operating-system lock on <see cref="FileName"/> for its whole run; the system
/// drops it with the process, so a copy that was killed never blocks the next start. Commands that only
/// read the folder (<c>prefs dump</c>) and the benches, which play in folders of their own, never take it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "chainfall.lock";

    // What the runtime reports when another handle holds the lock: a sharing violation on Windows, the
    // system's "would block" (EWOULDBLOCK) from flock on Linux and macOS.
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int WouldBlockLinux = 11, WouldBlockMac = 35;

    private readonly FileStream? _held;

    private DataFolderLock(FileStream? held) => _held = held;

    /// <summary>False when the folder could not hold a lock file (a read-only disk): nothing can be saved there either.</summary>
    public bool IsHeld => _held is not null;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; null, with the message for the player in
    /// <paramref name="problem"/>, when another copy of the game holds it.
    /// </summary>
    public static DataFolderLock? Take(string folder, out string? problem)
    {
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            // A link in the lock's place is not followed out of the folder: a new lock file takes its place.
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                var mode = access == FileAccess.ReadWrite ? FileMode.OpenOrCreate : FileMode.Open;
                return new DataFolderLock(new FileStream(path, mode, access, FileShare.None));
            }
            catch (IOException e) when (e.HResult is SharingViolation || (e.HResult == (OperatingSystem.IsMacOS() ? WouldBlockMac : WouldBlockLinux) && !OperatingSystem.IsWindows()))
            {
                problem = $"the data folder '{folder}' is in use by another copy of the game; close it first, or give this one a folder of its own with --data-dir";
                return null;
            }
            // A folder that takes no new file (read-only) may still hold the lock file of an earlier run.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return new DataFolderLock(null);
    }

    public void Dispose() => _held?.Dispose();
}
