namespace ChainFall.Engine.Storage;

public static partial class BoundedFile
{
    /// <summary>
    /// What <paramref name="path"/> is when it exists and is not a regular file ("a device", "a named
    /// pipe", "a folder", "a socket"), following links; null for a regular file or nothing at all.
    /// A writer asks before it replaces a path, so a device or a folder is never swapped for a file.
    /// </summary>
    internal static string? NonRegularKind(string path) => FileKinds.Of(path).Kind switch
    {
        FileKind.Regular or FileKind.Missing => null,
        FileKind.Folder => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };
}
