using System.Text;

namespace ChainFall.Game.Integration.Analytics;

/// <summary>
/// Appends one line at a time to a text file and hands it to the operating system at once, so that an
/// event written survives the game stopping. It is not forced to the disk: writes happen on the main
/// thread, and waiting for the disk there would stall a frame. A line torn by a crash in an earlier run
/// is closed off first, so it cannot spoil the next one.
/// </summary>
internal sealed class JsonLinesFile
{
    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly string _path;
    private bool _checkedTail;

    public JsonLinesFile(string path)
    {
        _path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    public string FilePath => _path;

    public void Append(string line)
    {
        using var stream = new FileStream(_path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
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
        stream.Write(Utf8.GetBytes(line + "\n"));
        stream.Flush();
    }
}
