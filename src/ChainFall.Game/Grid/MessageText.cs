using System.Globalization;
using System.Text;
using ChainFall.Engine.Diagnostics;

namespace ChainFall.Game.Grid;

/// <summary>
/// Text from a stage file shown in a message: a template name can be megabytes long or hold control
/// characters that would garble a terminal, so it is cut and escaped before it is printed.
/// </summary>
public static class MessageText
{
    /// <summary>Characters of a name shown before it is cut.</summary>
    public const int NameLimit = 48;

    /// <summary><paramref name="name"/> in single quotes, cut after <see cref="NameLimit"/> characters (its length then follows), escaped as <see cref="TerminalText"/> says.</summary>
    public static string Quote(string name) => Shown(name, NameLimit, quoted: true);

    /// <summary>A key path from the JSON reader, cut and escaped the same way (a skipped key can be any length).</summary>
    public static string Path(string path) => Shown(path, NameLimit * 2, quoted: false);

    /// <summary>
    /// A message from the JSON reader, which can quote any length of the file (an invalid literal runs to the
    /// end of its line): cut after <paramref name="limit"/> characters and its control characters escaped.
    /// </summary>
    public static string Clean(string text, int limit = 4 * NameLimit) => Shown(text, limit, quoted: false);

    private static string Shown(string text, int limit, bool quoted)
    {
        bool cut = text.Length > limit;
        // Never cut between the two halves of a character outside the basic plane.
        int length = cut && char.IsHighSurrogate(text[limit - 1]) ? limit - 1 : limit;
        var shown = cut ? text.AsSpan(0, length) : text.AsSpan();
        var result = new StringBuilder(shown.Length + 32);
        if (quoted) result.Append('\'');
        TerminalText.AppendEscaped(result, shown);
        if (cut) result.Append('…');
        if (quoted) result.Append('\'');
        if (cut) result.Append(CultureInfo.InvariantCulture, $" ({text.Length} characters)");
        return result.ToString();
    }

    /// <summary>A stage position as designers write it: "(x, y)" in the shortest form that reads back the same.</summary>
    public static string At(float x, float y) => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");
}
