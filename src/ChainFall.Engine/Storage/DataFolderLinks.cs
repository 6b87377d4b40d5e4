namespace ChainFall.Engine.Storage;

/// <summary>
/// The rule of every file in the data folder (<see cref="LinkRule.StayInFolder"/>): a write never follows
/// a symbolic link out of it. A file the game appends to (the log, the analytics files, the upload queue)
/// that turns out to be a link is replaced by a file of its own before the write, as the atomic writer's
/// rename replaces one; the file the link pointed at is never opened.
/// </summary>
public static class DataFolderLinks
{
    /// <summary>Removes <paramref name="path"/> when it is a symbolic link (only the link); true when it was one.</summary>
    /// <exception cref="IOException">The link cannot be removed; the message names it.</exception>
    public static bool DropLink(string path)
    {
        // The link itself is looked at, whatever it points at (a file, a folder, nothing).
        if (new FileInfo(path).LinkTarget is null) return false;
        try
        {
            // Deleting a link removes the link, never what it points at.
            File.Delete(path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"'{path}' is a link, which is not followed out of the data folder, and it cannot be removed: {e.Message}", e);
        }
        return true;
    }
}
