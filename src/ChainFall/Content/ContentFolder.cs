namespace ChainFall.Content;

/// <summary>
/// The folder that holds the level catalogue, the levels, schemes and stage files: content/ beside the
/// program, or the folder given with --content. Paths named in content files are resolved inside it;
/// a path that leads outside is refused.
/// </summary>
public sealed class ContentFolder
{
    public const string CatalogueFileName = "catalogue.json";

    private ContentFolder(string root) => Root = root;

    /// <summary>Full path of the folder, without a trailing separator.</summary>
    public string Root { get; }

    /// <summary>The folder asked for on the command line, or content/ beside the program.</summary>
    public static ContentFolder Locate(string? requested)
    {
        if (!string.IsNullOrWhiteSpace(requested))
        {
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(requested));
            if (!Directory.Exists(full)) throw new ContentException($"content folder '{requested}' does not exist");
            return new ContentFolder(full);
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (!Directory.Exists(beside))
            throw new ContentException($"no content folder beside the program (looked for '{beside}'); name one with --content DIR");
        return new ContentFolder(Path.TrimEndingDirectorySeparator(Path.GetFullPath(beside)));
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> inside the folder. <paramref name="namedIn"/> is the
    /// file that named it, for the message when it is refused.
    /// </summary>
    public string Resolve(string relative, string namedIn)
    {
        if (string.IsNullOrWhiteSpace(relative)) throw new ContentException($"{namedIn}: an empty path");
        if (relative.IndexOf('\0') >= 0) throw new ContentException($"{namedIn}: the path '{relative.Replace("\0", "\\0")}' holds a NUL character");
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!IsInside(full)) throw new ContentException($"{namedIn}: the path '{relative}' points outside the content folder");
        // A link inside the folder must not lead out of it either.
        if (File.Exists(full) && new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target
            && !IsInside(Path.GetFullPath(target.FullName)))
            throw new ContentException($"{namedIn}: the path '{relative}' is a link to a file outside the content folder");
        return full;
    }

    /// <summary>The text of a file inside the folder, with a message naming it when it cannot be read.</summary>
    public string ReadText(string relative, string namedIn)
    {
        var full = Resolve(relative, namedIn);
        try { return File.ReadAllText(full); }
        catch (FileNotFoundException) { throw new ContentException($"{namedIn}: '{relative}' does not exist in the content folder"); }
        catch (DirectoryNotFoundException) { throw new ContentException($"{namedIn}: '{relative}' does not exist in the content folder"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException($"{namedIn}: '{relative}' cannot be read: {e.Message}"); }
    }

    /// <summary>A path as shown in messages: relative to the folder, with forward slashes.</summary>
    public string Display(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    private bool IsInside(string full) =>
        full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}

/// <summary>Content that cannot be used; the message names the file and the problem.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
