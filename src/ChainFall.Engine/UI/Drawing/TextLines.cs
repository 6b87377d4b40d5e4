using System.Text;

namespace ChainFall.Engine.UI.Drawing;

/// <summary>
/// A text broken into lines that fit a width, each kept as null-terminated UTF-8 for drawing without
/// allocating. Widths are in canvas units, so scaling a text in a tween does not break it anew.
/// </summary>
internal sealed class TextLines
{
    private readonly List<byte[]> _lines = new();
    private readonly List<float> _widths = new();

    public int Version = -1;
    public float WrapWidth = -1;
    public float FontSize = -1;
    public FontWeight Weight;
    public int LastUsedFrame;

    public int Count => _lines.Count;
    public byte[] Line(int i) => _lines[i];
    /// <summary>Width of line <paramref name="i"/> in canvas units.</summary>
    public float Width(int i) => _widths[i];

    /// <summary>
    /// Breaks <paramref name="text"/> at spaces (and line feeds) so that no line is wider than
    /// <paramref name="maxWidth"/>, or at line feeds only when <paramref name="wrap"/> is off. A single
    /// word wider than the line is broken between letters.
    /// </summary>
    public void Build(string text, float maxWidth, bool wrap, Func<string, float> measure)
    {
        _lines.Clear();
        _widths.Clear();
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        var line = new StringBuilder();
        foreach (var paragraph in paragraphs)
        {
            if (!wrap || maxWidth <= 0) { Add(paragraph, measure); continue; }
            line.Clear();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth) { line.Clear().Append(candidate); continue; }
                if (line.Length > 0) { Add(line.ToString(), measure); line.Clear(); }
                if (measure(word) <= maxWidth) { line.Append(word); continue; }
                // A word longer than the line: as many letters as fit on each line.
                var rest = word;
                while (rest.Length > 0)
                {
                    int take = rest.Length;
                    while (take > 1 && measure(rest[..take]) > maxWidth) take--;
                    if (take == rest.Length) { line.Append(rest); break; }
                    Add(rest[..take], measure);
                    rest = rest[take..];
                }
            }
            Add(line.ToString(), measure);
        }
    }

    private void Add(string line, Func<string, float> measure)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, 0, line.Length, bytes, 0);
        _lines.Add(bytes);
        _widths.Add(line.Length == 0 ? 0 : measure(line));
    }
}
