using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace ChainFall.Testing;

/// <summary>
/// Paths that exist and are not regular files, for writers that must refuse them and leave them as
/// they are: a device node (made with mknod, which needs root), a named pipe, a folder and a socket.
/// </summary>
public static class OddFiles
{
    private static readonly List<Socket> OpenSockets = new();

    public static readonly string[] Kinds = ["a device", "a named pipe", "a folder", "a socket"];

    /// <summary>The kinds this run can make (a device needs root).</summary>
    public static IEnumerable<string> Makeable => Kinds.Where(k => CannotMake(k) is null);

    /// <summary>Why <paramref name="kind"/> cannot be made here, or null when it can.</summary>
    public static string? CannotMake(string kind) =>
        kind == "a device" && !IsRoot() ? "making a device node with mknod needs root" : null;

    /// <summary>Makes <paramref name="kind"/> at <paramref name="path"/>; a device is one like /dev/null (character 1, 3).</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "a device":
                if (mknod(path, CharacterDevice | Convert.ToUInt32("644", 8), NullDevice) != 0)
                    throw new IOException($"mknod '{path}' failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                break;
            case "a named pipe": NamedPipe.Create(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                // Closing the socket removes its file, so it stays open for the rest of the run.
                lock (OpenSockets) OpenSockets.Add(socket);
                break;
            default: throw new ArgumentException($"no such kind of file: {kind}", nameof(kind));
        }
    }

    /// <summary>What <paramref name="path"/> is now, in the same words: a file made over it shows as "a regular file".</summary>
    public static string KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? "a folder" : "a regular file";
        return (StatMode(path) & 0xF000) switch
        {
            0x2000 or 0x6000 => "a device",
            0x1000 => "a named pipe",
            0x4000 => "a folder",
            0xA000 => "a link",
            0xC000 => "a socket",
            0x8000 => "a regular file",
            _ => "something else",
        };
    }

    private static bool IsRoot() => OperatingSystem.IsLinux() && geteuid() == 0;

    // statx's mode field, read as the readers do.
    private static int StatMode(string path)
    {
        var record = new byte[256];
        if (statx(-100, path, 0x100 /* do not follow a link */, 0x1, record) != 0)
            throw new IOException($"statx '{path}' failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        return BitConverter.ToUInt16(record, 28);
    }

    private const uint CharacterDevice = 0x2000;
    private const ulong NullDevice = (1 << 8) | 3;

    [DllImport("libc", SetLastError = true)]
    private static extern int mknod([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode, ulong dev);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string pathname, int flags, uint mask, byte[] statxbuf);
}
