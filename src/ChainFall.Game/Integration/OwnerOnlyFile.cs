using System.Text;
using ChainFall.Engine.Storage;

namespace ChainFall.Game.Integration;

/// <summary>
/// Writes a file that only its owner may read (chmod 600), atomically: the temporary file is created
/// with owner-only permissions before the content goes in, so a secret is never readable by others,
/// not even for the moment between writing and renaming. As with every save, the file and its folder
/// are synced before the rename and the folder again after it.
/// </summary>
internal static class OwnerOnlyFile
{
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = $"{full}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = Mode;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            var folder = Path.GetDirectoryName(full)!;
            FolderSync.Sync(folder);
            File.Move(temp, full, overwrite: true);
            FolderSync.Sync(folder);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
