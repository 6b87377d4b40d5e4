using System.Text;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// Appends one line at a time to a text file and hands it to the operating system at once, so that an
/// event written survives the game stopping. It is not forced to the disk: writes happen on the main
/// thread, and waiting for the disk there would stall a frame. A line torn by a crash in an earlier run,
/// or by a write that failed half way (a full disk), is closed off first, so it cannot spoil the next one.
/// </summary>
internal sealed class JsonLinesFile
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly string _path;
    private bool _checkedTail;

    public JsonLinesFile(string path)
    {
        _path = path;
    }

    public string FilePath => _path;

    /// <summary>Adds <paramref name="line"/> and a line break; the folder is made when missing.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written (a full or read-only disk, something else in its place).</exception>
    public void Append(string line) => AppendLines(Utf8.GetBytes(line + "\n"));

    /// <summary>Adds text that already ends with a line break, in one write.</summary>
    public void AppendLines(ReadOnlySpan<byte> lines)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using var stream = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A named pipe or a device in the file's place would take lines nowhere, or wait for a reader for ever.
            if (!stream.CanSeek) throw new IOException($"'{_path}' is not a regular file");
            if (!_checkedTail)
            {
                _checkedTail = true;
                if (stream.Length > 0)
                {
                    stream.Seek(-1, SeekOrigin.End);
                    if (stream.ReadByte() != '\n') { stream.Seek(0, SeekOrigin.End); stream.WriteByte((byte)'\n'); }
                }
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(lines);
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Part of the line may have reached the file: the next write closes it off first.
            _checkedTail = false;
            throw e as IOException ?? new IOException(e.Message, e);
        }
    }
}
