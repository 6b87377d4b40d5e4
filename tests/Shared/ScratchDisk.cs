using System.Runtime.InteropServices;

namespace ChainFall.Testing;

/// <summary>
/// A small file system of its own (a tmpfs) for tests of full and read-only disks: it can be filled to
/// the last byte and made read-only, which a folder owned by root can never be. Only root on Linux can
/// mount one; elsewhere <see cref="Unavailable"/> says why and the tests that need it are skipped.
/// </summary>
public sealed class ScratchDisk : IDisposable
{
    private const ulong MS_RDONLY = 1, MS_REMOUNT = 32;
    private const int MNT_DETACH = 2;

    private static readonly Lazy<string?> WhyNot = new(Probe);

    private ScratchDisk(string path, int kilobytes)
    {
        Path = path;
        Kilobytes = kilobytes;
    }

    /// <summary>Why no scratch disk can be mounted here, or null when one can.</summary>
    public static string? Unavailable => WhyNot.Value;

    /// <summary>Where the file system is mounted.</summary>
    public string Path { get; }

    public int Kilobytes { get; }

    /// <summary>Mounts an empty, writable file system of <paramref name="kilobytes"/>.</summary>
    public static ScratchDisk Mount(int kilobytes)
    {
        var path = TempFolder.Make("chainfall-disk-");
        if (mount("tmpfs", path, "tmpfs", 0, $"size={kilobytes}k,mode=700") != 0)
        {
            var error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            Directory.Delete(path);
            throw new IOException($"cannot mount a tmpfs on '{path}': {error}");
        }
        return new ScratchDisk(path, kilobytes);
    }

    /// <summary>From now on nothing can be written, created or removed on it.</summary>
    public void MakeReadOnly()
    {
        if (mount("tmpfs", Path, "tmpfs", MS_REMOUNT | MS_RDONLY, $"size={Kilobytes}k") != 0)
            throw new IOException($"cannot remount '{Path}' read-only: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
    }

    /// <summary>Takes every free byte with a filler file, so the next write that needs room fails.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var chunk = new byte[4096];
        foreach (int size in new[] { 4096, 1 })
        {
            try
            {
                while (true) filler.Write(chunk, 0, size);
            }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        umount2(Path, MNT_DETACH);
        TempFolder.Remove(Path);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux to mount a small file system of its own (tmpfs)";
        if (!Environment.IsPrivilegedProcess) return "needs root to mount a small file system of its own (tmpfs)";
        try
        {
            using var probe = Mount(64);
            return null;
        }
        catch (IOException e)
        {
            return "needs a small file system of its own: " + e.Message;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mount(string source, string target, string type, ulong flags, string data);

    [DllImport("libc", SetLastError = true)]
    private static extern int umount2(string target, int flags);
}

/// <summary>A test that needs a <see cref="ScratchDisk"/>: skipped, saying why, where none can be mounted.</summary>
public sealed class ScratchDiskFactAttribute : FactAttribute
{
    public ScratchDiskFactAttribute()
    {
        if (ScratchDisk.Unavailable is { } why) Skip = why;
    }
}
