/*
 * Supplies the kind and size checks that ReadAllBytes makes twice, on the path before opening and
 * on the handle afterwards. On Linux both Of overloads ask Posix.TryStat first; when it returns
 * false, or on another system, they fall back to .NET's own file calls. TryStat answers on two
 * levels: its return value says whether statx could be called, errno whether that call succeeded,
 * so look counts only when the first is true and the second 0.
 */
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ChainFall.Engine.Storage;

public static partial class BoundedFile
{
    private enum FileKind { Missing, Regular, Folder, NamedPipe, Device, Socket, Other }

    private readonly record struct FileLook(FileKind Kind, long Size);

    /// <summary>
    /// The kind and size of a file as the system sees it. .NET shows neither devices nor pipes (their
    /// length reads 0), so on Linux the answer comes from statx, whose record has the same layout on
    /// every architecture.
    /// </summary>
    private static class FileKinds
    {
        public static FileLook Of(string path)
        {
            // Flags of 0 make statx follow symbolic links, so a link to a folder comes back as
            // Folder. ENOENT and ENOTDIR become a Missing look, which RefuseUnlessRegular turns
            // into the exception; other errors throw here.
            if (OperatingSystem.IsLinux() && Posix.TryStat(Posix.AT_FDCWD, path, 0, out var look, out int errno))
                return errno == 0 ? look : errno is Posix.ENOENT or Posix.ENOTDIR ? new FileLook(FileKind.Missing, 0) : throw Refusal(path, errno);
            if (Directory.Exists(path)) return new FileLook(FileKind.Folder, 0);
            var info = new FileInfo(path);
            return info.Exists ? new FileLook(FileKind.Regular, info.Length) : new FileLook(FileKind.Missing, 0);
        }

        public static FileLook Of(SafeFileHandle handle, string path)
        {
            // An empty path with AT_EMPTY_PATH makes statx describe the descriptor itself, so
            // swapping the file at the path cannot change the answer. The handle must stay open
            // during the call.
            if (OperatingSystem.IsLinux() && Posix.TryStat((int)handle.DangerousGetHandle(), "", Posix.AT_EMPTY_PATH, out var look, out int errno))
                return errno == 0 ? look : throw Refusal(path, errno);
            // Regular is assumed here, not looked up; only the length is measured.
            return new FileLook(FileKind.Regular, RandomAccess.GetLength(handle));
        }
    }

    private static unsafe class Posix
    {
        public const int AT_FDCWD = -100;
        public const int AT_EMPTY_PATH = 0x1000;
        public const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public const int ENOENT = 2, ENOTDIR = 20;

        private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        private const int StatxRecordSize = 256, ModeOffset = 28, SizeOffset = 40;
        private const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;

        /// <summary>
        /// Set once the entry point or library fails to load, so later calls skip the costly
        /// exception.
        /// </summary>
        private static bool _statxMissing;

        /// <summary>False when this C library has no statx; otherwise the look, or the errno of the failure.</summary>
        public static bool TryStat(int folder, string path, int flags, out FileLook look, out int errno)
        {
            look = default;
            errno = 0;
            if (_statxMissing) return false;
            byte* record = stackalloc byte[StatxRecordSize];
            int result;
            try { result = statx(folder, path, flags, STATX_TYPE | STATX_SIZE, record); }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _statxMissing = true;
                return false;
            }
            if (result != 0)
            {
                // Must be read before another interop call replaces the saved errno.
                errno = Marshal.GetLastPInvokeError();
                return true;
            }
            // The type is the top four of 16 mode bits: 0x81A4 & 0xF000 gives 0x8000, Regular.
            int mode = *(ushort*)(record + ModeOffset);
            long size = (long)*(ulong*)(record + SizeOffset);
            var kind = (mode & S_IFMT) switch
            {
                S_IFREG => FileKind.Regular,
                S_IFDIR => FileKind.Folder,
                S_IFIFO => FileKind.NamedPipe,
                S_IFCHR or S_IFBLK => FileKind.Device,
                S_IFSOCK => FileKind.Socket,
                _ => FileKind.Other,
            };
            look = new FileLook(kind, size);
            return true;
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, byte* statxbuf);

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        private static extern int OpenFile([MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags);

        public static int Open(string path, int flags) => OpenFile(path, flags);
    }
}
