using ChainFall.Engine.Storage;

namespace ChainFall.Content;

/// <summary>
/// The folder that holds the level catalogue, the levels, schemes and stage files: content/ beside the
/// program, or the folder given with --content. Paths named in content files are resolved inside it;
/// a path that leads outside, by its own ".." or through a linked folder or file, is refused. Files are
/// read through the bounded reader: regular files only, at most <see cref="MaxTextBytes"/>, strict UTF-8.
/// </summary>
public sealed class ContentFolder
{
    public const string CatalogueFileName = "catalogue.json";

    /// <summary>Content files are small texts; anything larger is surely not one of them.</summary>
    public const long MaxTextBytes = 16 * 1024 * 1024;

    private readonly string _realRoot;

    private ContentFolder(string root)
    {
        Root = root;
        _realRoot = RealPath.Of(root) ?? root;
    }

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
    /// The full path of <paramref name="relative"/> inside the folder, as written (links not followed),
    /// once it is known not to lead outside. <paramref name="namedIn"/> is the file that named it, for
    /// the message when it is refused.
    /// </summary>
    public string Resolve(string relative, string namedIn) => Find(relative, namedIn).Full;

    /// <summary>
    /// The path that <paramref name="relative"/> really leads to, every link on the way followed; it
    /// lies inside the folder. Open this one, so that what was checked is what is read.
    /// </summary>
    public string ResolveReal(string relative, string namedIn) => Find(relative, namedIn).Real;

    /// <summary>The text of a file inside the folder, with a message naming it when it cannot be read.</summary>
    public string ReadText(string relative, string namedIn)
    {
        var real = ResolveReal(relative, namedIn);
        try { return BoundedFile.ReadAllText(real, MaxTextBytes); }
        catch (BoundedFileException e) when (e.Kind == BoundedFileProblem.Missing)
        {
            throw new ContentException($"{namedIn}: '{relative}' does not exist in the content folder", e);
        }
        catch (BoundedFileException e) { throw new ContentException($"{namedIn}: '{relative}' {e.Problem}", e); }
    }

    private (string Full, string Real) Find(string relative, string namedIn)
    {
        if (string.IsNullOrWhiteSpace(relative)) throw new ContentException($"{namedIn}: an empty path");
        if (relative.IndexOf('\0') >= 0) throw new ContentException($"{namedIn}: the path '{relative.Replace("\0", "\\0")}' holds a NUL character");
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!IsInside(full, Root)) throw new ContentException($"{namedIn}: the path '{relative}' points outside the content folder");
        // Every link on the way counts, a linked folder in the middle as much as a linked file at the end.
        var real = RealPath.Of(full)
            ?? throw new ContentException($"{namedIn}: the path '{relative}' goes through links that lead round in a circle");
        if (!IsInside(real, _realRoot))
            throw new ContentException($"{namedIn}: the path '{relative}' leads through a link to '{real}', outside the content folder");
        return (full, real);
    }

    /// <summary>A path as shown in messages: relative to the folder, with forward slashes.</summary>
    public string Display(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    private static bool IsInside(string full, string root) =>
        full.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}

/// <summary>Content that cannot be used; the message names the file and the problem.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
