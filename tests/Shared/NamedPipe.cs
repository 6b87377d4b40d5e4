using System.Runtime.InteropServices;

namespace ChainFall.Testing;

/// <summary>Makes named pipes for tests of readers that must refuse them rather than hang.</summary>
public static class NamedPipe
{
    /// <summary>Creates a named pipe at <paramref name="path"/> that no one writes to.</summary>
    public static void Create(string path)
    {
        if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0)
            throw new IOException($"mkfifo '{path}' failed: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
