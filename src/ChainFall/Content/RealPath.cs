namespace ChainFall.Content;

/// <summary>
/// Where a path really leads once every link on the way is followed: links to folders in the middle
/// of the path as well as a link at its end, and links whose targets hold links again. Parts of the
/// path that do not exist are kept as they are written.
/// </summary>
internal static class RealPath
{
    /// <summary>As many links as the system itself follows before it gives up.</summary>
    private const int MaxLinks = 40;

    /// <summary>The real path of the full path <paramref name="full"/>; null when the links go round in a circle or too deep.</summary>
    public static string? Of(string full)
    {
        var root = Path.GetPathRoot(full) ?? throw new ArgumentException($"'{full}' is not a full path", nameof(full));
        var pending = new Stack<string>();
        Push(pending, full[root.Length..]);
        string resolved = root;
        int links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                resolved = Path.GetDirectoryName(resolved) ?? resolved;
                continue;
            }
            var next = Path.Join(resolved, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { target = null; }
            if (target is null)
            {
                resolved = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            // A link's target is read from the folder the link stands in, or from the root when it is absolute.
            if (Path.IsPathRooted(target))
            {
                resolved = Path.GetPathRoot(target)!;
                target = target[resolved.Length..];
            }
            Push(pending, target);
        }
        return resolved;
    }

    private static void Push(Stack<string> pending, string relative)
    {
        var parts = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }
}
