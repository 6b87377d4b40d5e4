using System.Text;

namespace ChainFall.Engine.Storage;

/// <summary>
/// Writes files so that a reader, or the next run after a crash or power cut, sees either the old
/// content or the new one and never a mix: the content goes to a temporary file in the same folder,
/// the file and then its folder are synced to the disk, the temporary file is renamed over the target,
/// and the folder is synced again so that the rename itself survives a power cut. A failed write
/// leaves the old file as it was and removes its temporary file. A path that exists and is not a
/// regular file (a device, a named pipe, a folder, a socket) is refused and left as it is.
/// </summary>
/// <remarks>
/// Each caller says how a target that is a symbolic link is treated (<see cref="LinkRule"/>): with
/// <see cref="LinkRule.StayInFolder"/>, the rule of every file in the data folder, the link itself is
/// replaced by the new file and whatever it pointed at is left untouched.
/// </remarks>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/> in UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text, LinkRule links = LinkRule.StayInFolder) =>
        Write(path, stream =>
        {
            var bytes = Utf8NoBom.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
        }, links);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, LinkRule links = LinkRule.StayInFolder)
    {
        var (temporary, target) = BeginWrite(path, links, out var stream);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            Replace(temporary, target);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="writeContent"/> writes to the stream
    /// it is given. When it throws, the target is left untouched.
    /// </summary>
    public static void Write(string path, Action<Stream> writeContent, LinkRule links = LinkRule.StayInFolder)
    {
        var (temporary, target) = BeginWrite(path, links, out var stream);
        try
        {
            using (stream)
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }
            Replace(temporary, target);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Adds <paramref name="text"/> to the end of <paramref name="path"/> (created when missing) by
    /// rewriting the whole file atomically, so a crash never leaves a half-written last line. Meant for
    /// small files such as queues; the cost grows with the file.
    /// </summary>
    public static void AppendAllText(string path, string text) =>
        Write(path, stream =>
        {
            if (File.Exists(path))
            {
                using var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                old.CopyTo(stream);
            }
            var bytes = Utf8NoBom.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
        });

    /// <summary>True when <paramref name="candidate"/> is a temporary file of a write to <paramref name="path"/>.</summary>
    public static bool IsTemporaryFileOf(string path, string candidate)
    {
        var target = Path.GetFileName(path);
        var name = Path.GetFileName(candidate);
        return name.Length > target.Length + 1 + TemporarySuffix.Length
            && name.StartsWith(target + ".", StringComparison.Ordinal)
            && name.EndsWith(TemporarySuffix, StringComparison.Ordinal)
            && string.Equals(Path.GetDirectoryName(Path.GetFullPath(candidate)), Path.GetDirectoryName(Path.GetFullPath(path)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Removes temporary files that interrupted writes to <paramref name="path"/> left behind (a crash
    /// between creating and renaming one). Returns how many were removed; files that cannot be removed
    /// are left alone.
    /// </summary>
    public static int DeleteLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder)) return 0;
        int removed = 0;
        string[] candidates;
        try { candidates = Directory.GetFiles(folder, Path.GetFileName(path) + ".*" + TemporarySuffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var candidate in candidates)
        {
            if (IsTemporaryFileOf(path, candidate) && TryDelete(candidate)) removed++;
        }
        return removed;
    }

    /// <summary>Steps of a write as they happen ("file synced", "folder synced", "renamed"); tests watch the order.</summary>
    internal static readonly AsyncLocal<Action<string>?> StepObserver = new();

    // The temporary file is synced already. Its folder is synced before the rename, so the new file's
    // entry is on the disk before it takes the old one's name, and after it, so the name is.
    private static void Replace(string temporary, string target)
    {
        var folder = Path.GetDirectoryName(temporary)!;
        StepObserver.Value?.Invoke("file synced");
        FolderSync.Sync(folder);
        StepObserver.Value?.Invoke("folder synced");
        // The target was resolved by the caller's rule: a link written through is already its final file,
        // and a link in the data folder is replaced by the file itself, so nothing outside it is written.
        File.Move(temporary, target, overwrite: true);
        StepObserver.Value?.Invoke("renamed");
        FolderSync.Sync(folder);
        StepObserver.Value?.Invoke("folder synced");
    }

    private static (string temporary, string target) BeginWrite(string path, LinkRule links, out FileStream stream)
    {
        var target = Target(path, links);
        // A fresh name per write: two writers never share a temporary file, and a crash leftover is never reopened.
        var temporary = $"{target}.{Guid.NewGuid():N}{TemporarySuffix}";
        stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 4096);
        return (temporary, target);
    }

    /// <summary>
    /// The file a write to <paramref name="path"/> replaces. A designer's output is written through a
    /// link into the file it points at, and its folder must already be there (a mistyped folder is a
    /// mistake to hear of, not one to make); the data folder's own files get their folder made.
    /// </summary>
    private static string Target(string path, LinkRule links)
    {
        if (string.IsNullOrEmpty(path) || path.IndexOf('\0') >= 0) throw new IOException($"'{path}' names no file that can be written");
        var target = Path.GetFullPath(path);
        if (links == LinkRule.WriteThrough && new FileInfo(target) is { LinkTarget: not null } link && link.ResolveLinkTarget(returnFinalTarget: true) is { } final)
            target = final.FullName;
        if (BoundedFile.NonRegularKind(target) is { } kind)
            throw new IOException($"'{path}' is {kind}, not a regular file: it is left as it is");
        var folder = Path.GetDirectoryName(target);
        if (folder is null || Path.GetFileName(target).Length == 0) throw new IOException($"'{path}' names a folder, not a file");
        if (links == LinkRule.StayInFolder) Directory.CreateDirectory(folder);
        else if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"the folder '{folder}' does not exist");
        return target;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
