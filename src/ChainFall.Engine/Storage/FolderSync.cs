using System.Runtime.InteropServices;

namespace ChainFall.Engine.Storage;

/// <summary>
/// Forces a folder's entries to the disk. A renamed file is only safe from a power cut once the folder
/// that names it is on the disk too; on Linux and macOS that takes an fsync of the folder itself. Windows
/// journals renames and gives no handle to a folder for this, so there it does nothing.
/// </summary>
public static class FolderSync
{
    private const int ReadOnly = 0;
    private const int LinuxDirectory = 0x10000; // O_DIRECTORY on x86-64 and arm64
    private const int MacDirectory = 0x100000;

    /// <summary>Syncs <paramref name="folder"/>; a file system that cannot sync a folder (some network ones) is left as it is.</summary>
    /// <exception cref="IOException">The folder cannot be opened or the sync failed (the disk failed).</exception>
    public static void Sync(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int flags = ReadOnly | (OperatingSystem.IsMacOS() ? MacDirectory : LinuxDirectory);
        int fd = Native.open(folder, flags);
        if (fd < 0) throw new IOException($"cannot open the folder '{folder}' to sync it (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Native.fsync(fd) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                // EINVAL: the file system does not sync folders; nothing more can be done there.
                if (error != 22) throw new IOException($"cannot sync the folder '{folder}' (error {error})");
            }
        }
        finally { Native.close(fd); }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
