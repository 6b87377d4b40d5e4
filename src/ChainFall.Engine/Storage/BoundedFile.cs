using System.Runtime.InteropServices;
using System.Text.Unicode;
using Microsoft.Win32.SafeHandles;

namespace ChainFall.Engine.Storage;

/// <summary>
/// Reads whole files that come from outside the program (content, configuration, deployment files)
/// without trusting them: only regular files are read (a folder, device, named pipe or socket is
/// refused before it is opened, and the file is opened without blocking so a pipe swapped in at the
/// last moment cannot hang the reader), at most the number of bytes the caller allows is ever read
/// (a device whose length reads 0 cannot run memory out), and text must be valid UTF-8.
/// Every problem is a <see cref="BoundedFileException"/> whose message names the path.
/// </summary>
public static partial class BoundedFile
{
    private static readonly byte[] Utf8ByteOrderMark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, refused when it holds more than
    /// <paramref name="maxBytes"/>. The length the system reports is checked first, and the read
    /// stops at the cap whatever that length said (files under /proc report none).
    /// </summary>
    /// <exception cref="BoundedFileException">The file is missing, not a regular file, too large or unreadable.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        // No array holds more, whatever the caller allows.
        maxBytes = Math.Min(maxBytes, Array.MaxLength);
        if (string.IsNullOrEmpty(path)) throw new BoundedFileException(path ?? "", BoundedFileProblem.Missing, "names no file");
        if (path.IndexOf('\0') >= 0) throw new BoundedFileException(path, BoundedFileProblem.Missing, "holds a NUL character");

        var before = FileKinds.Of(path);
        RefuseUnlessRegular(path, before.Kind);
        if (before.Size > maxBytes) throw TooLarge(path, before.Size, maxBytes);

        using var handle = OpenWithoutBlocking(path);
        // What was opened may not be what was looked at: check the open file itself.
        var opened = FileKinds.Of(handle, path);
        RefuseUnlessRegular(path, opened.Kind);
        if (opened.Size > maxBytes) throw TooLarge(path, opened.Size, maxBytes);
        return ReadAtMost(handle, path, opened.Size, maxBytes);
    }

    /// <summary>
    /// The text of the regular file at <paramref name="path"/>, decoded as strict UTF-8 (a leading
    /// byte-order mark is dropped). Refused when the file holds more than <paramref name="maxBytes"/>
    /// or has a byte sequence that is not UTF-8; the message gives the offset of the first bad byte.
    /// </summary>
    /// <exception cref="BoundedFileException">The file is missing, not a regular file, too large, unreadable or not UTF-8.</exception>
    public static string ReadAllText(string path, long maxBytes) => DecodeUtf8(ReadAllBytes(path, maxBytes), path);

    /// <summary>
    /// <paramref name="bytes"/> decoded as strict UTF-8, a leading byte-order mark dropped; invalid
    /// bytes are a <see cref="BoundedFileException"/> naming <paramref name="path"/> and the offset.
    /// </summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes, string path)
    {
        int start = bytes.StartsWith(Utf8ByteOrderMark) ? Utf8ByteOrderMark.Length : 0;
        var source = bytes[start..];
        var chars = new char[source.Length];
        var status = Utf8.ToUtf16(source, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status == System.Buffers.OperationStatus.Done) return new string(chars, 0, written);
        int offset = start + read;
        var before = bytes[..offset];
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        int line = before.Count((byte)'\n') + 1;
        throw new BoundedFileException(path, BoundedFileProblem.NotUtf8,
            $"is not valid UTF-8 text: byte 0x{bytes[offset]:X2} at offset {offset} (line {line}, column {offset - lineStart + 1})");
    }

    private static void RefuseUnlessRegular(string path, FileKind kind)
    {
        switch (kind)
        {
            case FileKind.Regular: return;
            case FileKind.Missing: throw Missing(path);
            case FileKind.Folder: throw NotRegular(path, "a folder");
            case FileKind.NamedPipe: throw NotRegular(path, "a named pipe");
            case FileKind.Device: throw NotRegular(path, "a device");
            case FileKind.Socket: throw NotRegular(path, "a socket");
            default: throw NotRegular(path, "not a file that can be read");
        }
    }

    private static BoundedFileException NotRegular(string path, string what) =>
        new(path, BoundedFileProblem.NotRegularFile, what.StartsWith("not ", StringComparison.Ordinal) ? $"is {what}" : $"is {what}, not a regular file");

    private static BoundedFileException TooLarge(string path, long size, long maxBytes) =>
        new(path, BoundedFileProblem.TooLarge, $"is {size} bytes, more than the {maxBytes} allowed");

    private static SafeFileHandle OpenWithoutBlocking(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            int fd = Posix.Open(path, Posix.O_RDONLY | Posix.O_NONBLOCK | Posix.O_CLOEXEC | Posix.O_NOCTTY);
            if (fd < 0) throw Refusal(path, Marshal.GetLastPInvokeError());
            return new SafeFileHandle(fd, ownsHandle: true);
        }
        try { return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { throw Missing(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw Unreadable(path, e.Message, e); }
    }

    private static byte[] ReadAtMost(SafeFileHandle handle, string path, long expected, long maxBytes)
    {
        // The length seen at open is only a hint: the file may grow or shrink while it is read.
        var buffer = new byte[(int)Math.Min(Math.Max(expected, 0), maxBytes)];
        Span<byte> probe = stackalloc byte[1];
        int total = 0;
        try
        {
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (RandomAccess.Read(handle, probe, total) == 0) return buffer;
                    if (total >= maxBytes)
                        throw new BoundedFileException(path, BoundedFileProblem.TooLarge, $"holds more than the {maxBytes} bytes allowed");
                    Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), maxBytes));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
            }
        }
        // NotSupportedException: where the kind of file cannot be looked up, a pipe shows only here.
        catch (Exception e) when (e is not BoundedFileException && (e is IOException or UnauthorizedAccessException or NotSupportedException))
        {
            throw Unreadable(path, e.Message, e);
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    private static BoundedFileException Missing(string path) => new(path, BoundedFileProblem.Missing, "does not exist");

    private static BoundedFileException Unreadable(string path, string reason, Exception? inner = null) =>
        new(path, BoundedFileProblem.Unreadable, $"cannot be read: {reason}", inner);

    /// <summary>The refusal for a failed system call on <paramref name="path"/>.</summary>
    internal static BoundedFileException Refusal(string path, int errno) =>
        errno is Posix.ENOENT or Posix.ENOTDIR ? Missing(path) : Unreadable(path, Marshal.GetPInvokeErrorMessage(errno));
}

/// <summary>What kind of problem a <see cref="BoundedFileException"/> reports.</summary>
public enum BoundedFileProblem
{
    /// <summary>Nothing is at the path.</summary>
    Missing,
    /// <summary>A folder, device, named pipe or socket.</summary>
    NotRegularFile,
    /// <summary>More bytes than the reader allows.</summary>
    TooLarge,
    /// <summary>Bytes that are not UTF-8 where text was asked for.</summary>
    NotUtf8,
    /// <summary>The system refused to open or read it (permissions, a failing disk).</summary>
    Unreadable,
}

/// <summary>
/// A file that <see cref="BoundedFile"/> would not read. <see cref="Exception.Message"/> is the path
/// in quotes followed by <see cref="Problem"/>, ready to show.
/// </summary>
public sealed class BoundedFileException : IOException
{
    /// <summary>Makes the exception for <paramref name="path"/>; <paramref name="problem"/> reads on from the path ("is a device, not a regular file").</summary>
    public BoundedFileException(string path, BoundedFileProblem kind, string problem, Exception? inner = null)
        : base($"'{path}' {problem}", inner)
    {
        Path = path;
        Kind = kind;
        Problem = problem;
    }

    /// <summary>The path as the caller gave it.</summary>
    public string Path { get; }

    /// <summary>What kind of problem it is.</summary>
    public BoundedFileProblem Kind { get; }

    /// <summary>The problem in words, to follow the file's name ("is 200000000 bytes, more than the 16777216 allowed").</summary>
    public string Problem { get; }
}
