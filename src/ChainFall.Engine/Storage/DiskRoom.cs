namespace ChainFall.Engine.Storage;

/// <summary>
/// Keeps the game's own logs and analytics files from taking the room the save needs: before such a
/// file grows, the disk must keep at least <see cref="ReserveBytes"/> free afterwards. The free space is
/// looked up again only after a writer has used a quarter of what was left above the reserve, so a
/// steady trickle of lines costs no system call each.
/// </summary>
public sealed class DiskRoom
{
    /// <summary>
    /// Room kept free for prefs.json, its temporary copy and the folder entries of an atomic save: a
    /// player's save is one or two kilobytes, so this is a margin of some twenty times.
    /// </summary>
    public const long DefaultReserveBytes = 64 * 1024;

    private const long BlockBytes = 4096;

    private readonly string _folder;
    private readonly Func<string, long> _freeBytes;
    private long _budget;

    /// <param name="folder">A folder on the disk the file is on.</param>
    /// <param name="reserveBytes">Free room no write may take.</param>
    /// <param name="freeBytes">Reads the free bytes of the disk holding a folder (tests give their own).</param>
    public DiskRoom(string folder, long reserveBytes = DefaultReserveBytes, Func<string, long>? freeBytes = null)
    {
        _folder = folder;
        ReserveBytes = reserveBytes;
        _freeBytes = freeBytes ?? FreeBytes;
    }

    public long ReserveBytes { get; }

    /// <summary>True when <paramref name="bytes"/> more can be written and still leave the reserve free.</summary>
    public bool Allows(long bytes)
    {
        // A write can take a whole new block of the disk however few its bytes: count it as one.
        bytes = (Math.Max(bytes, 1) + BlockBytes - 1) / BlockBytes * BlockBytes;
        if (bytes <= _budget)
        {
            _budget -= bytes;
            return true;
        }
        long above = _freeBytes(_folder) - ReserveBytes - bytes;
        if (above < 0)
        {
            _budget = 0;
            return false;
        }
        _budget = above / 4;
        return true;
    }

    /// <summary>The free bytes for an unprivileged writer on the disk of <paramref name="folder"/>; unknown counts as plenty.</summary>
    public static long FreeBytes(string folder)
    {
        try
        {
            // DriveInfo looks up any path on Unix; Windows wants the drive's root.
            var name = OperatingSystem.IsWindows() ? Path.GetPathRoot(Path.GetFullPath(folder))! : Path.GetFullPath(folder);
            return new DriveInfo(name).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }
}
